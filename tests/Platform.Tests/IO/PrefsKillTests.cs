/*
 * Tests that saving prefs is atomic even when the saving process dies without any chance to clean
 * up. Each of eight rounds starts PrefsWriter.dll on the same file, waits for its "start" and
 * "saved" lines, kills it after a random delay and loads the file in this process. The generation
 * found is carried into the next round as the lowest one acceptable, so the rounds must run in
 * order and share one path.
 */
using System.Diagnostics;
using Platform;
using Testing;

namespace Platform.Tests.IO;

/// <summary>
/// A child process writes prefs in a loop and is killed (SIGKILL) at random moments: after each kill the
/// file is whole, parseable and holds one generation of values, never older than the last one seen.
/// </summary>
public sealed class PrefsKillTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    private readonly TempUserData _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        _f.Dispose();
    }

    [Fact]
    public async Task The_prefs_file_survives_the_game_being_killed_while_it_saves()
    {
        string path = _dir.PathOf("prefs.json");
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the child program is not built: " + writer);
        var random = new Random();
        var delays = new List<int>();
        int last = 0;
        for (int round = 0; round < 8; round++)
        {
            int delay = random.Next(0, 40);
            delays.Add(delay);
            // The delays come from an unseeded Random, so the failure text carries them; otherwise
            // a failing run could not be told from any other.
            string what = "round " + round + " (delays so far: " + string.Join(",", delays) + " ms)";
            using (var child = Start(writer, path))
            {
                string? line = await ReadLineWithin(child, TimeSpan.FromSeconds(20));
                Assert.True(line != null && line.StartsWith("start ", StringComparison.Ordinal), what + ": the child said " + (line ?? "nothing"));
                // Waiting for "saved" means at least one save has finished before the kill, which
                // is why a generation below 1 counts as a failure even in the first round.
                Assert.Equal("saved", await ReadLineWithin(child, TimeSpan.FromSeconds(20)));
                await Task.Delay(delay);
                child.Kill();
                await child.WaitForExitAsync();
            }

            // Errors quoted in the next message then belong to this round's load alone.
            _f.Log.Clear();
            var store = new FilePrefsStore(path);
            Assert.True(store.MovedAsidePath == null, what + ": the file was unreadable: " + string.Join("; ", _f.Errors));
            Assert.Null(PrefsWriter.Program.Check(store));
            int generation = store.GetInt(PrefsWriter.Program.GenerationKey, -1);
            Assert.True(generation >= Math.Max(1, last), what + ": generation " + generation + " after " + last);
            last = generation;
        }
        Assert.Empty(Directory.GetFiles(_dir.Root, "*.corrupt-*"));
    }

    private static Process Start(string writer, string prefsPath)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(prefsPath);
        var p = Process.Start(psi)!;
        // Standard error is redirected, so it has to be drained: a child that filled the pipe
        // would block on its next write and never reach "saved".
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task<string?> ReadLineWithin(Process p, TimeSpan timeout)
    {
        var read = p.StandardOutput.ReadLineAsync();
        // When the delay wins, the child is killed, which also ends the pending read, and null
        // makes the caller's assertion fail instead of hanging the run.
        if (await Task.WhenAny(read, Task.Delay(timeout)) != read)
        {
            p.Kill();
            return null;
        }
        return await read;
    }
}
