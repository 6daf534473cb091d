/*
 * Tests UserData itself: which file names it accepts, how it writes, where its root lies by
 * default and under an override, and the log file kept there. The constructor's TempUserData
 * points the root at a temporary folder, and the tests compare paths with its Root. Some tests
 * change state shared by the process (the root override, environment variables, log sinks), so
 * they put it back in finally blocks.
 */
using Platform;
using Testing;

namespace Platform.Tests.IO;

public sealed class UserDataTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    private readonly TempUserData _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        _f.Dispose();
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("x/../y")]
    [InlineData("a..b")]
    [InlineData(".")]
    [InlineData("/abs")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("nul\0.txt")]
    [InlineData("line\nbreak.txt")]
    [InlineData("tab\t.txt")]
    [InlineData("para\u2029.txt")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        // Refusal covers more than real escapes: "a..b" and blank names are turned down as well.
        // The exception comes before any disk access, as the empty root below shows.
        var e = Assert.Throws<ArgumentException>(() => UserData.Path(name));
        Assert.Contains("plain file name", e.Message);
        Assert.Throws<ArgumentException>(() => UserData.WriteAllText(name, "x"));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Root));
    }

    [Theory]
    [InlineData("ok.txt")]
    [InlineData(".hidden")]
    [InlineData("export 2024-01-02.csv")]
    public void Plain_names_resolve_inside_the_folder(string name)
    {
        Assert.Equal(Path.Combine(_dir.Root, name), UserData.Path(name));
        // The result reports whether the write worked. A bad name throws instead, so callers meet
        // two kinds of failure.
        Assert.True(UserData.WriteAllText(name, "hello"));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(_dir.Root, name)));
    }

    [Fact]
    public void Write_creates_the_folder_replaces_atomically_and_reports_failure()
    {
        string sub = Path.Combine(_dir.Root, "nested");
        // The nested folder does not exist yet, so the first write has to create it.
        UserData.OverrideRoot(sub);
        try
        {
            Assert.True(UserData.WriteAllText("a.txt", "one"));
            Assert.True(UserData.WriteAllText("a.txt", "two"));
            Assert.Equal("two", File.ReadAllText(Path.Combine(sub, "a.txt")));
            Assert.Single(Directory.GetFileSystemEntries(sub));

            // A directory that already has the target's name makes the write fail. The caller then
            // gets false, the log gets an error naming the file, and no .tmp file stays behind.
            Directory.CreateDirectory(Path.Combine(sub, "dir.txt"));
            Assert.False(UserData.WriteAllText("dir.txt", "x"));
            Assert.True(_f.Log.Contains(LogLevel.Error, "dir.txt"));
            Assert.False(File.Exists(Path.Combine(sub, "dir.txt.tmp")));
        }
        finally
        {
            // Hand the folder back, so the temporary folder's disposal clears the override for the next tests.
            UserData.OverrideRoot(_dir.Root);
        }
    }

    [Fact]
    public void Default_folder_follows_the_data_home_and_the_override_outlives_a_runtime_restart()
    {
        // Environment variables belong to the whole process, so both are saved here and restored
        // in the finally block, where a null value removes the variable again.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? home = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/agency-studio", UserData.DefaultRoot());
            // A relative XDG_DATA_HOME is ignored just like an unset one: both fall back to
            // .local/share below HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Environment.SetEnvironmentVariable("HOME", "/home/player");
            Assert.Equal("/home/player/.local/share/agency-studio", UserData.DefaultRoot());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal("/home/player/.local/share/agency-studio", UserData.DefaultRoot());

            Assert.Equal(_dir.Root, UserData.Root);
            // A test that restarts the runtime keeps its folder.
            using (new HeadlessFixture())
                Assert.Equal(_dir.Root, UserData.Root);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
        }
    }

    [Fact]
    public void The_file_log_sink_writes_to_the_user_data_folder()
    {
        var sink = Log.EnableFileSink();
        try
        {
            Log.Warning("file sink check");
        }
        finally
        {
            // Detach the sink before disposing it, so that no later message is sent to a closed
            // sink. The log file is read only after both steps.
            Log.RemoveSink(sink);
            sink.Dispose();
        }
        string text = File.ReadAllText(Path.Combine(_dir.Root, "log.txt"));
        Assert.Contains("WARNING: file sink check", text);
    }
}
