using System.Globalization;
using System.Text;

namespace Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly struct LogEntry
{
    public readonly LogLevel Level;
    public readonly string Message;
    public readonly EngineObject? Context;
    public readonly Exception? Exception;

    public LogEntry(LogLevel level, string message, EngineObject? context, Exception? exception)
    {
        Level = level;
        Message = message;
        Context = context;
        Exception = exception;
    }

    public override string ToString()
    {
        string ctx = Context is null ? "" : " [" + Context.Name + "]";
        return Level.ToString().ToUpperInvariant() + ": " + Message + ctx;
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Keeps every entry in memory; tests assert on it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;
    public void Write(in LogEntry entry) => _entries.Add(entry);
    public void Clear() => _entries.Clear();

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in _entries)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in _entries) if (e.Level == level) yield return e.Message;
    }
}

/// <summary>Writes entries to the console (warnings and errors to standard error). A console that fails
/// (a closed pipe) turns the sink off.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel = LogLevel.Info;
    private bool _failed;

    public void Write(in LogEntry entry)
    {
        if (_failed || entry.Level < MinimumLevel) return;
        try
        {
            var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine(LogText.Cut(entry.ToString()));
            if (entry.Exception != null) w.WriteLine(LogText.Cut(entry.Exception.ToString()));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            _failed = true;
        }
    }
}

/// <summary>
/// Appends to a log file, rolling it over to "name.1" (replacing the older one) whenever the next entry
/// would take it past the limit, at open and during the session. Each entry is cut at
/// <see cref="LogText.MaxEntryChars"/>. A file that cannot be opened or written (a folder the player cannot
/// write, a full disk) is reported once on the console and the sink turns itself off: it never throws into
/// the code that logged.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;

    public RollingFileLogSink(string path, long maxBytes = 1 << 20)
    {
        _path = path;
        _maxBytes = Math.Max(1024, maxBytes);
    }

    public string FilePath => _path;

    /// <summary>True once the sink has failed and turned itself off.</summary>
    public bool IsOff => _failed;

    public void Write(in LogEntry entry)
    {
        if (_failed) return;
        try
        {
            string text = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + entry.ToString();
            if (entry.Exception != null) text += "\n" + entry.Exception.ToString();
            text = LogText.Cut(text) + "\n";
            long bytes = s_utf8.GetByteCount(text);
            if (_writer == null) Open();
            if (_length > 0 && _length + bytes > _maxBytes)
            {
                _writer!.Dispose();
                _writer = null;
                File.Move(_path, _path + ".1", true);
                Open();
            }
            _writer!.Write(text);
            _length += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            _failed = true;
            try { _writer?.Dispose(); } catch (Exception) { }
            _writer = null;
            try
            {
                Console.Error.WriteLine("Log: the log file \"" + LogText.Escape(_path) + "\" cannot be written (" + e.GetType().Name +
                                        "); logging to it is off for this session");
            }
            catch (Exception) { }
        }
    }

    private static readonly UTF8Encoding s_utf8 = new(false);

    private void Open()
    {
        string? dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes)
            File.Move(_path, _path + ".1", true);
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        _writer = new StreamWriter(stream, s_utf8) { AutoFlush = true };
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }
}

/// <summary>Log text helpers: outside text quoted safely, entries kept to a bounded length.</summary>
public static class LogText
{
    /// <summary>The longest entry a sink writes; longer ones are cut with a note of how long they were.</summary>
    public const int MaxEntryChars = 8 * 1024;

    /// <summary>Text read from outside (a key from a file, a path) made safe for one log line: backslash,
    /// quote and control characters escaped, so a newline cannot start a forged entry; at most 400 characters.</summary>
    public static string Escape(string? text)
    {
        if (text == null) return "";
        const int max = 400;
        bool clean = text.Length <= max;
        if (clean)
            foreach (char c in text)
                if (c < 0x20 || c == 0x7F || c == '"' || c == '\\' || char.IsSurrogate(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return text;
        int end = Math.Min(text.Length, max);
        if (end < text.Length && char.IsHighSurrogate(text[end - 1])) end--;
        var sb = new StringBuilder(end + 16);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    bool lone = char.IsHighSurrogate(c) ? !(i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                        : char.IsLowSurrogate(c) && !(i > 0 && char.IsHighSurrogate(text[i - 1]));
                    if (c < 0x20 || c == 0x7F || lone || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > max) sb.Append("...");
        return sb.ToString();
    }

    /// <summary>The text, or its first <see cref="MaxEntryChars"/> characters and a note when longer.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MaxEntryChars) return text;
        int keep = MaxEntryChars;
        if (char.IsHighSurrogate(text[keep - 1])) keep--;
        return text.Substring(0, keep) + " ... [cut: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters]";
    }
}

/// <summary>The engine log. Sinks are process-wide; <see cref="Reset"/> returns to the console sink only.</summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new() { new ConsoleLogSink() };
    private static ILogSink[] s_snapshot = s_sinks.ToArray();

    public static void AddSink(ILogSink sink)
    {
        s_sinks.Add(sink);
        s_snapshot = s_sinks.ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        s_sinks.Remove(sink);
        s_snapshot = s_sinks.ToArray();
    }

    public static void ClearSinks()
    {
        s_sinks.Clear();
        s_snapshot = Array.Empty<ILogSink>();
    }

    public static void Reset()
    {
        s_sinks.Clear();
        s_sinks.Add(new ConsoleLogSink());
        s_snapshot = s_sinks.ToArray();
    }

    /// <summary>Adds a rolling log file, "log.txt" in the user data folder. Call once, from the host.</summary>
    public static RollingFileLogSink EnableFileSink()
    {
        var sink = new RollingFileLogSink(UserData.Path("log.txt"));
        AddSink(sink);
        return sink;
    }

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context, null);
    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context, null);
    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context, null);

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, context, exception);

    /// <summary>An exception with what was being done when it was thrown.</summary>
    public static void Exception(Exception exception, string what, EngineObject? context = null) =>
        Write(LogLevel.Exception, what + ": " + exception.GetType().Name + ": " + exception.Message, context, exception);

    private static void Write(LogLevel level, string message, EngineObject? context, Exception? ex)
    {
        if (SecretRedaction.Any)
        {
            // Values of secret settings never reach a sink, not even inside an exception's text.
            message = SecretRedaction.Scrub(message ?? "");
            if (ex != null && SecretRedaction.Holds(ex.ToString()))
            {
                ex = null;
                message += " (exception details withheld: they hold a secret value)";
            }
        }
        var entry = new LogEntry(level, message, context, ex);
        var sinks = s_snapshot;
        for (int i = 0; i < sinks.Length; i++)
        {
            // A sink that throws is taken out: logging never takes the game down.
            try { sinks[i].Write(entry); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                RemoveSink(sinks[i]);
                try { Console.Error.WriteLine("Log: a log sink (" + sinks[i].GetType().Name + ") failed with " + e.GetType().Name + " and was turned off"); }
                catch (Exception) { }
            }
        }
    }
}
