using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Prefs kept in a JSON file (default "prefs.json" in the user data folder), read once at construction and
/// written atomically on <see cref="Save"/> (the runtime also saves when it quits). Values keep their type:
/// the file has one object per type, <c>{"ints":{..},"floats":{..},"strings":{..}}</c>, and a read only
/// succeeds with the type the key holds. Floats round-trip exactly.
/// Only a regular file of at most <see cref="MaxFileBytes"/> is read. Anything else at the path (a file that
/// cannot be read, has the wrong shape or holds text that does not decode, a pipe, a device, a file too
/// large) is moved aside to "prefs.json.corrupt-&lt;yyyyMMddHHmmss&gt;" (UTC) and the store starts empty; a
/// folder in the way is reported once and the store never saves over it. Values never reach the log; key
/// names read from the file reach it escaped.
/// </summary>
public sealed class FilePrefsStore : IPrefsStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _saveBlocked;
    private string _blockReason = "";
    private bool _failureReported;

    /// <summary>A file larger than this is not read (a link to an endless device cannot fill the memory).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public string FilePath { get; }

    /// <summary>Where a corrupt file was moved at load, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Opens the store at <paramref name="path"/>, or "prefs.json" in the user data folder.</summary>
    public FilePrefsStore(string? path = null)
    {
        FilePath = path ?? UserData.Path(DefaultFileName);
        Load();
    }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);
    public int GetInt(string key, int d) => key != null && _values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => key != null && _values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d) => key != null && _values.TryGetValue(key, out var v) && v is string s ? s : d;

    public void SetInt(string key, int value)
    {
        if (!PrefsChecks.KeyOk(key)) return;
        if (_values.TryGetValue(key, out var old) && old is int o && o == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!PrefsChecks.KeyOk(key) || !PrefsChecks.FloatOk(key, value)) return;
        if (_values.TryGetValue(key, out var old) && old is float o && o.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (!PrefsChecks.KeyOk(key)) return;
        value ??= "";
        if (_values.TryGetValue(key, out var old) && old is string o && o == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file when anything changed since the last load or save. Failures are logged (once
    /// until a save succeeds again, since the game saves often), never thrown.</summary>
    public void Save()
    {
        if (!_dirty) return;
        if (_saveBlocked)
        {
            if (_failureReported) return;
            _failureReported = true;
            Log.Error("Saved preferences were not written: " + _blockReason + " at \"" + LogText.Escape(FilePath) + "\"");
            return;
        }
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _dirty = false;
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_failureReported) return;
            _failureReported = true;
            Log.Error("Saved preferences could not be written to \"" + LogText.Escape(FilePath) + "\": " + e.GetType().Name +
                      "; the changes are kept and written on the next save that works");
        }
    }

    /// <summary>Whether a change waits to be written.</summary>
    public bool HasUnsavedChanges => _dirty;

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in _values) if (kv.Value is int i) w.WriteNumber(kv.Key, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _values) if (kv.Value is float f) w.WriteNumber(kv.Key, f);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _values) if (kv.Value is string s) w.WriteString(kv.Key, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        byte[]? bytes;
        switch (FileKind.Of(FilePath))
        {
            case FileKindResult.Missing:
                return;
            case FileKindResult.Directory:
                // A folder cannot be moved aside safely (it may hold anything): keep it and never save over it.
                _saveBlocked = true;
                _blockReason = "a folder is in the way";
                Log.Error("Saved preferences: \"" + LogText.Escape(FilePath) + "\" is a folder, not a file; starting from defaults and not saving this session");
                return;
            case FileKindResult.Other:
                SetAside("it is not a regular file");
                return;
        }
        try
        {
            bytes = ReadCapped(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            SetAside("the file could not be read (" + e.GetType().Name + ")");
            return;
        }
        if (bytes == null)
        {
            SetAside("the file is larger than " + (MaxFileBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KiB");
            return;
        }
        string? problem;
        try
        {
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bad UTF-8 or a lone surrogate in a key or a string surfaces only when the text is read.
            problem = "the file holds text that cannot be read (" + e.GetType().Name + ")";
        }
        if (problem != null)
        {
            _values.Clear();
            SetAside(problem);
        }
    }

    // The whole file, or null when it holds more than maxBytes.
    internal static byte[]? ReadCapped(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > maxBytes) return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
            }
            int n = fs.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
            if (length > maxBytes) return null;
        }
        Array.Resize(ref buffer, length);
        return buffer;
    }

    // Fills _values; returns a description of the fault (never containing values), or null.
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException)
        {
            return "the file is not valid JSON";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in root.EnumerateObject())
            {
                int kind = section.Name switch { "ints" => 0, "floats" => 1, "strings" => 2, _ => -1 };
                if (kind < 0) return "unknown section \"" + LogText.Escape(section.Name) + "\"";
                if (section.Value.ValueKind != JsonValueKind.Object) return "section \"" + section.Name + "\" is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    object value;
                    var v = p.Value;
                    switch (kind)
                    {
                        case 0:
                            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                                return "key \"" + LogText.Escape(p.Name) + "\" in \"ints\" does not hold an int";
                            value = i;
                            break;
                        case 1:
                            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                                return "key \"" + LogText.Escape(p.Name) + "\" in \"floats\" does not hold a finite float";
                            value = f;
                            break;
                        default:
                            if (v.ValueKind != JsonValueKind.String)
                                return "key \"" + LogText.Escape(p.Name) + "\" in \"strings\" does not hold a string";
                            value = v.GetString()!;
                            break;
                    }
                    if (!_values.TryAdd(p.Name, value)) return "key \"" + LogText.Escape(p.Name) + "\" appears more than once";
                }
            }
        }
        return null;
    }

    private void SetAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target, false);
            MovedAsidePath = target;
            Log.Error("Saved preferences in \"" + LogText.Escape(FilePath) + "\" were unusable (" + problem + "); moved to \"" +
                      LogText.Escape(Path.GetFileName(target)) + "\" and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the file as it is: saving over it would lose it for good.
            _saveBlocked = true;
            _blockReason = "the unreadable file could not be moved aside";
            Log.Error("Saved preferences in \"" + LogText.Escape(FilePath) + "\" were unusable (" + problem + ") and could not be moved aside (" +
                      e.GetType().Name + "); starting from defaults and not saving this session");
        }
    }
}
