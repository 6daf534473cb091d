/*
 * Gives game code static access to typed saved values held by the current runtime's store. Prefs
 * forwards each call to that store and adds only default arguments. The memory and file stores
 * pass writes through PrefsChecks, so a null key or non-finite float is logged and dropped,
 * leaving any earlier value in place. With the file store, changes reach disk only on Save.
 */
namespace Platform;

/// <summary>
/// A key-value store of ints, floats and strings. A key holds one value of one type: setting another type
/// replaces it, and a read succeeds only with the type last written (an int read as float gives the default).
/// </summary>
public interface IPrefsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>Prefs kept in memory only (tests).</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    /// <summary>
    /// Boxed values carry their own type, so one dictionary serves all three kinds; keys compare
    /// ordinally, so "Volume" and "volume" differ.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);
    /// <summary>
    /// The type test never converts: after SetFloat("a", 1f), GetInt("a", 7) finds a boxed float
    /// and returns 7.
    /// </summary>
    public int GetInt(string key, int d) => key != null && _values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => key != null && _values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d) => key != null && _values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int value) { if (PrefsChecks.KeyOk(key)) _values[key] = value; }
    public void SetFloat(string key, float value) { if (PrefsChecks.KeyOk(key) && PrefsChecks.FloatOk(key, value)) _values[key] = value; }
    /// <summary>
    /// Null is stored as an empty string, so the key then exists and GetString returns "" instead
    /// of the caller's default.
    /// </summary>
    public void SetString(string key, string value) { if (PrefsChecks.KeyOk(key)) _values[key] = value ?? ""; }
    public void DeleteKey(string key) { if (key != null) _values.Remove(key); }
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}

internal static class PrefsChecks
{
    public static bool KeyOk(string? key)
    {
        if (key != null) return true;
        Log.Error("Prefs: a value was set with a null key; ignored");
        return false;
    }

    /// <summary>
    /// Keeps NaN and infinities out of the stores: JSON has no number for them, so Utf8JsonWriter
    /// would throw while the file store saves.
    /// </summary>
    public static bool FloatOk(string key, float value)
    {
        if (float.IsFinite(value)) return true;
        Log.Error("Prefs: refused a non-finite float for key \"" + key + "\"");
        return false;
    }
}

/// <summary>Engine-style access to the current runtime's saved preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, not cached, so calls follow a change of runtime.
    /// </summary>
    private static IPrefsStore S => Runtime.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
