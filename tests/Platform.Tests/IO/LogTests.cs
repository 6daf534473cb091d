/*
 * Checks how logging copes with trouble: a file sink that cannot open its file, a file that
 * reaches its size limit, an oversized entry, a sink that throws, and text that could break up a
 * log line. The sink tests add a sink to the static Platform.Log, write through it, and then
 * compare the files, the fixture's recorded entries and the text sent to standard error.
 * Console.Error is process-wide, so the constructor swaps in a StringWriter and Dispose puts the
 * earlier writer back.
 */
using Platform;
using Testing;

namespace Platform.Tests.IO;

public sealed class LogTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    private readonly TempUserData _dir = new();
    private readonly StringWriter _console = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real error writer and
    /// not _console.
    /// </summary>
    private readonly TextWriter _oldError = Console.Error;

    public LogTests() => Console.SetError(_console);

    public void Dispose()
    {
        Console.SetError(_oldError);
        _dir.Dispose();
        _f.Dispose();
    }

    // A log file the game cannot open: its name taken by a folder (opening it is refused as access denied),
    // or its folder being a file.
    public static TheoryData<string> UnwritablePlaces => new() { "log.txt is a folder", "the folder is a file" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_file_sink_that_cannot_write_reports_once_and_turns_itself_off(string place)
    {
        string path;
        if (place == "log.txt is a folder")
        {
            path = _dir.PathOf("log.txt");
            Directory.CreateDirectory(path);
        }
        else
        {
            // An ordinary file stands where the path needs a folder, so "blocker/log.txt" can be
            // neither opened nor created.
            File.WriteAllText(_dir.PathOf("blocker"), "");
            path = Path.Combine(_dir.PathOf("blocker"), "log.txt");
        }
        using var sink = new RollingFileLogSink(path);
        Platform.Log.AddSink(sink);

        Platform.Log.Error("first");
        Platform.Log.Info("second");
        Platform.Log.Exception(new InvalidOperationException("third"));

        // Three entries were sent, yet one line on standard error is allowed: the first failure
        // must switch the sink off so that the later entries do not repeat the report.
        Assert.True(sink.IsOff);
        var reports = _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reports);
        Assert.Contains("cannot be written", reports[0]);
        Assert.Equal(3, _f.Log.Entries.Count); // the other sinks still hear everything
    }

    [Fact]
    public void The_log_file_rolls_over_during_a_session_when_it_reaches_its_limit()
    {
        string path = _dir.PathOf("log.txt");
        using var sink = new RollingFileLogSink(path, maxBytes: 4096);
        Platform.Log.AddSink(sink);

        // Each entry carries at least 87 characters ("entry 0" plus 80 x), so 100 of them exceed
        // 8,700 bytes and must pass the 4,096 limit at least twice.
        for (int i = 0; i < 100; i++) Platform.Log.Info("entry " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 80));

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 4096);
        Assert.Contains("entry 99", File.ReadAllText(path));
        Assert.False(sink.IsOff);
    }

    [Fact]
    public void A_huge_entry_is_cut_at_a_bounded_length()
    {
        string path = _dir.PathOf("log.txt");
        using var sink = new RollingFileLogSink(path);
        Platform.Log.AddSink(sink);

        Platform.Log.Error(new string('y', 200_000));
        Platform.Log.Info("after");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The 100 characters of slack leave room for what is added around the kept text, such as
        // the level and the cut notice. The notice must stay on the same line, or the count of two
        // lines above would fail.
        Assert.InRange(lines[0].Length, LogText.MaxEntryChars, LogText.MaxEntryChars + 100);
        Assert.EndsWith(" characters]", lines[0]);
        Assert.Contains("... [cut: ", lines[0]);
        Assert.EndsWith("INFO: after", lines[1]);
    }

    [Fact]
    public void A_sink_that_throws_is_taken_out_and_the_caller_goes_on()
    {
        var bad = new ThrowingSink();
        Platform.Log.AddSink(bad);

        Platform.Log.Error("one");
        Platform.Log.Error("two");

        // The second error must not reach the sink again, while the fixture's own log still
        // receives both entries.
        Assert.Equal(1, bad.Calls);
        Assert.Equal(2, _f.Log.Entries.Count);
        Assert.Contains("ThrowingSink", _console.ToString());
    }

    [Theory]
    [InlineData("plain key", "plain key")]
    [InlineData("a\nERROR: forged", "a\\nERROR: forged")]
    [InlineData("quote \" and \\ slash", "quote \\\" and \\\\ slash")]
    [InlineData("bell \u0007 and \u2028", "bell \\u0007 and \\u2028")]
    [InlineData("lone <D800> surrogate", "lone \\ud800 surrogate")]
    [InlineData("pair \uD83D\uDE00 kept", "pair \uD83D\uDE00 kept")]
    public void Outside_text_is_escaped_for_one_log_line(string text, string expected)
    {
        // A lone surrogate does not survive the test runner's own text handling: it is made here.
        text = text.Replace("<D800>", "\uD800", StringComparison.Ordinal);
        Assert.Equal(expected, LogText.Escape(text));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(in LogEntry entry)
        {
            Calls++;
            throw new UnauthorizedAccessException("no");
        }
    }
}
