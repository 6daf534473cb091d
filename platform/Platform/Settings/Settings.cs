using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Named settings of one runtime: values the game needs but must not carry in its content (service keys,
/// app tokens). A setting is read from the environment variable of the same name, else from the optional
/// file "settings.json" in the user data folder (a JSON object of strings, written by hand and kept out of
/// every repository); absent, it is empty. Names are capital letters, digits and underscores.
///
/// A setting read with <see cref="GetSecret"/> is secret from then on: its value comes back only inside a
/// <see cref="SecretValue"/> (whose text is "set, N chars"), a plain <see cref="Get"/> of it is refused, and
/// the value is masked in every log entry and every recorded service call. Problems with the file are
/// logged with names escaped and never with values; the file is read once per runtime (see <see cref="Reload"/>).
/// </summary>
public sealed class SettingsModule : IRuntimeModule
{
    public const string FileName = "settings.json";

    /// <summary>A larger file is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const int MaxNameLength = 64;

    private readonly HashSet<string> _secretNames = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _file;

    /// <summary>Reads an environment variable (tests replace it).</summary>
    internal Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    public void Attach(Runtime runtime) { }

    /// <summary>True for names of capital letters, digits and underscores, starting with a letter.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] is < 'A' or > 'Z') return false;
        foreach (char c in name)
            if (c is not (>= 'A' and <= 'Z') and not (>= '0' and <= '9') and not '_') return false;
        return true;
    }

    /// <summary>The setting's value, or "" when it is absent. A secret setting is refused (logged) and reads "".</summary>
    public string Get(string name)
    {
        if (!CheckName(name)) return "";
        if (_secretNames.Contains(name))
        {
            Log.Error("Settings: \"" + name + "\" is a secret setting and is read only as a secret; the plain read gives \"\"");
            return "";
        }
        return Lookup(name);
    }

    /// <summary>The setting as a secret (marking it secret for the rest of the runtime); empty when absent.</summary>
    public SecretValue GetSecret(string name)
    {
        if (!CheckName(name)) return default;
        _secretNames.Add(name);
        string value = Lookup(name);
        if (value.Length > 0) SecretRedaction.Add(value);
        return new SecretValue(value);
    }

    public bool IsSecret(string name) => name != null && _secretNames.Contains(name);

    /// <summary>Forgets what was read from the file, so the next lookup reads it again.</summary>
    public void Reload() => _file = null;

    private static bool CheckName(string name)
    {
        if (IsValidName(name)) return true;
        Log.Error("Settings: \"" + LogText.Escape(name) + "\" is not a setting name (capital letters, digits and underscores); it reads as empty");
        return false;
    }

    private string Lookup(string name)
    {
        string? fromEnvironment = null;
        try { fromEnvironment = Environment(name); }
        catch (System.Security.SecurityException) { }
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        _file ??= LoadFile();
        return _file.TryGetValue(name, out var v) ? v : "";
    }

    private static Dictionary<string, string> LoadFile()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string path;
        try { path = UserData.Path(FileName); }
        catch (ArgumentException) { return values; }
        switch (FileKind.Of(path))
        {
            case FileKindResult.Missing:
                return values;
            case FileKindResult.Directory:
            case FileKindResult.Other:
                Log.Error("Settings: \"" + FileName + "\" in the user data folder is not a regular file; it is ignored");
                return values;
        }
        byte[]? bytes;
        try { bytes = FilePrefsStore.ReadCapped(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("Settings: \"" + FileName + "\" could not be read (" + e.GetType().Name + "); it is ignored");
            return values;
        }
        if (bytes == null)
        {
            Log.Error("Settings: \"" + FileName + "\" is larger than " + (MaxFileBytes / 1024).ToString(CultureInfo.InvariantCulture) +
                      " KiB; it is ignored");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Settings: \"" + FileName + "\" is not a JSON object of strings; it is ignored");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!IsValidName(p.Name))
                    Log.Warning("Settings: entry \"" + LogText.Escape(p.Name) + "\" in \"" + FileName + "\" is not a setting name; it is ignored");
                else if (p.Value.ValueKind != JsonValueKind.String)
                    Log.Warning("Settings: entry \"" + p.Name + "\" in \"" + FileName + "\" is not a string; it is ignored");
                else if (!values.TryAdd(p.Name, p.Value.GetString()!))
                    Log.Warning("Settings: entry \"" + p.Name + "\" appears more than once in \"" + FileName + "\"; the first one holds");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // The parser's message may quote the file: only the kind of fault is logged.
            values.Clear();
            Log.Error("Settings: \"" + FileName + "\" is not valid JSON (" + e.GetType().Name + "); it is ignored");
        }
        return values;
    }
}

/// <summary>Engine-style access to the current runtime's settings.</summary>
public static class Settings
{
    private static SettingsModule M => Runtime.Require().GetModule<SettingsModule>();

    /// <summary>The setting's value, or "" when absent (secret settings are refused).</summary>
    public static string Get(string name) => M.Get(name);

    /// <summary>The setting as a secret value; empty when absent.</summary>
    public static SecretValue GetSecret(string name) => M.GetSecret(name);
}

/// <summary>
/// The value of a secret setting. Its text (<see cref="ToString"/>) is only "set, N chars" or "not set", so it
/// can be logged or shown safely; <see cref="Reveal"/> gives the value itself, for handing to the outside
/// service that needs it and nothing else.
/// </summary>
public readonly struct SecretValue
{
    private readonly string? _value;

    internal SecretValue(string? value) => _value = value;

    public bool IsSet => !string.IsNullOrEmpty(_value);
    public int Length => _value?.Length ?? 0;

    /// <summary>The value itself: pass it to the service, never to a log, a text on screen or a file.</summary>
    public string Reveal() => _value ?? "";

    public override string ToString() => ServiceCall.Redact(_value);
}

/// <summary>
/// Content's reference to a secret setting: the setting's name, never its value, so scenes, templates and
/// clones hold nothing secret. <see cref="Read"/> looks the value up in the current runtime's settings.
/// </summary>
[Serializable]
public sealed class SecretSetting
{
    public string Name = "";

    public SecretSetting() { }
    public SecretSetting(string name) => Name = name ?? "";

    public SecretValue Read() => Settings.GetSecret(Name);

    public override string ToString() => Name + " (secret setting)";
}

/// <summary>Values of the secret settings read so far; the log and the service record mask them.</summary>
internal static class SecretRedaction
{
    public const string Mask = "[secret]";

    /// <summary>Shorter values are not masked: they would blank out ordinary text.</summary>
    public const int MinLength = 4;

    private static string[] s_values = Array.Empty<string>();

    static SecretRedaction()
    {
        Runtime.RegisterStaticReset(static () => s_values = Array.Empty<string>());
    }

    public static bool Any => s_values.Length > 0;

    public static void Add(string value)
    {
        if (value == null || value.Length < MinLength) return;
        var values = s_values;
        foreach (var v in values) if (v == value) return;
        var grown = new string[values.Length + 1];
        Array.Copy(values, grown, values.Length);
        grown[^1] = value;
        // Longer values first, so a value holding a shorter one is masked whole.
        Array.Sort(grown, static (a, b) => b.Length.CompareTo(a.Length));
        s_values = grown;
    }

    public static bool Holds(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var v in s_values) if (text.Contains(v, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string Scrub(string text)
    {
        foreach (var v in s_values)
            if (text.Contains(v, StringComparison.Ordinal)) text = text.Replace(v, Mask, StringComparison.Ordinal);
        return text;
    }
}
