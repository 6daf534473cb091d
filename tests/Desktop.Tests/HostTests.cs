/*
 * Starts the built game as a child process and judges it by its exit code, its output and the
 * files it leaves. The first test runs the game directly with a display address that must fail;
 * the others run it under xvfb-run. The SIGTERM test goes in a fixed order: read the process id
 * from the output, wait for the line that reports level 2, send the signal, wait for the exit,
 * then read the saved preferences.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests;

/// <summary>How the built game behaves as a process: a display that does not exist, a quit signal, a
/// screenshot that cannot be written.</summary>
public class HostTests
{
    [Fact]
    public async Task A_display_that_cannot_be_opened_exits_1_with_a_message()
    {
        // Loading libX11 is only a probe. Where it is missing the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        NativeLibrary.Free(x11);
        var app = AppRunner.FindApp();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        // Replaces any inherited display, and the next line removes the Wayland one, so the game
        // has no working display to fall back on.
        psi.Environment["DISPLAY"] = ":4711";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "desktop-test-data-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs; a full pipe that nobody reads would block it
        // and look like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        p.WaitForExit();
        string text = await output + await errors;
        Assert.True(p.ExitCode == 1, "exit code " + p.ExitCode + ":\n" + text);
        // Awaiting the finished task again returns the same text. The message has to be on the
        // error stream, not just anywhere in the output.
        Assert.Contains("\":4711\" (DISPLAY) cannot be opened", await errors);
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_exits_non_zero()
    {
        var app = AppRunner.FindApp();
        // A plain file stands where the screenshot's folder should be, so no file can be created
        // below it.
        var blocker = Path.Combine(Path.GetTempPath(), "agency-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            var (code, output) = AppRunner.Run(app, "--scene render-gallery --frames 3 --screenshot " + Path.Combine(blocker, "shot.png"), TimeSpan.FromSeconds(60));
            Assert.True(code == 3, "exit code " + code + ":\n" + output);
            Assert.Contains("Screenshot could not be written", output);
        }
        finally { File.Delete(blocker); }
    }

    // The scripted agency demo plays a job into level 2; a SIGTERM then quits like closing the window.
    [DisplayFact]
    public async Task SIGTERM_quits_cleanly_and_saves_the_level_reached()
    {
        var app = AppRunner.FindApp();
        var dataHome = Path.Combine(Path.GetTempPath(), "desktop-test-data-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment["AGENCY_DEMO"] = "1";
        // The shell prints its id and becomes the game, so the signal reaches the game itself.
        foreach (var a in new[] { "-a", "-n", AppRunner.DisplaySearchStart(), "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo pid $$; exec dotnet \"$0\" \"$@\"", app,
                     "--scene", "agency", "--frames", "100000", "--resolution", "270x480" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // Errors are drained in the background while the loop below reads the standard output line
        // by line.
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            int pid = 0;
            bool reached = false;
            // A small window renders fastest, and the limit is generous: the scripted job is slower beside other test runs.
            var until = DateTime.UtcNow.AddSeconds(180);
            while (!reached && DateTime.UtcNow < until)
            {
                var read = p.StandardOutput.ReadLineAsync();
                // A line read can wait forever on a silent game, so it races the time that is
                // left. A timeout or the end of the stream (null) leaves the loop, and the assert
                // below reports the output so far.
                if (await Task.WhenAny(read, Task.Delay(until - DateTime.UtcNow)) != read) break;
                var line = await read;
                if (line == null) break;
                output.AppendLine(line);
                // The shell's line "pid 1234" gives 1234. exec keeps the process id, so it is also
                // the game's.
                if (line.StartsWith("pid ", StringComparison.Ordinal)) pid = int.Parse(line.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
                if (line.Contains("AgencyDemo - reached level 2", StringComparison.Ordinal)) reached = true;
            }
            Assert.True(pid > 0 && reached, "the demo did not reach level 2:\n" + output);

            // 15 is SIGTERM, and kill returns 0 when the signal was sent.
            Assert.Equal(0, kill(pid, 15));
            // Reads on until the output closes, which picks up what the game prints while
            // quitting.
            output.Append(await p.StandardOutput.ReadToEndAsync());
            // WhenAny returns a completed task in either case, so HasExited is what tells an exit
            // from the 30 second limit.
            Assert.True(await Task.WhenAny(p.WaitForExitAsync(), Task.Delay(30_000)) is Task t && t.IsCompleted && p.HasExited, "the game did not quit on SIGTERM");
            Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ":\n" + output + await errors);
            Assert.Contains("Quitting on SIGTERM", output.ToString());
            var prefs = File.ReadAllText(Path.Combine(dataHome, "agency-studio", "prefs.json"));
            // The level reported as 2 in the output is stored as 1.
            Assert.Contains("\"PPKey_CurrentLevel\": 1", prefs);
        }
        finally
        {
            // Killing the whole tree also ends the virtual display and the game under xvfb-run
            // when a check failed early. Errors while deleting the folder must not hide the test's
            // own result.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { if (Directory.Exists(dataHome)) Directory.Delete(dataHome, true); } catch (IOException) { }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
