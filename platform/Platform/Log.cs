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

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine(entry.ToString());
        if (entry.Exception != null) w.WriteLine(entry.Exception.ToString());
    }
}

/// <summary>Appends to a log file, rolling it over to "name.1" when it grows past the limit.</summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;

    public RollingFileLogSink(string path, long maxBytes = 1 << 20)
    {
        _path = path;
        _maxBytes = maxBytes;
    }

    public void Write(in LogEntry entry)
    {
        try
        {
            if (_writer == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                if (File.Exists(_path) && new FileInfo(_path).Length > _maxBytes)
                    File.Move(_path, _path + ".1", true);
                _writer = new StreamWriter(_path, true, new UTF8Encoding(false)) { AutoFlush = true };
            }
            _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            _writer.Write(' ');
            _writer.WriteLine(entry.ToString());
            if (entry.Exception != null) _writer.WriteLine(entry.Exception.ToString());
        }
        catch (IOException)
        {
            // Logging must never take the game down.
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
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

    private static void Write(LogLevel level, string message, EngineObject? context, Exception? ex)
    {
        var entry = new LogEntry(level, message, context, ex);
        var sinks = s_snapshot;
        for (int i = 0; i < sinks.Length; i++) sinks[i].Write(entry);
    }
}
