using System.Globalization;

namespace Platform;

/// <summary>The language the device reports.</summary>
public enum SystemLanguage
{
    English, French, German, Spanish, Italian, Portuguese, Russian, Japanese, Korean,
    Chinese, ChineseSimplified, ChineseTraditional, Turkish, Dutch, Polish, Arabic,
    Afrikaans, Basque, Belarusian, Bulgarian, Catalan, Czech, Danish, Estonian, Faroese, Finnish,
    Greek, Hebrew, Hindi, Hungarian, Icelandic, Indonesian, Latvian, Lithuanian, Norwegian, Romanian,
    SerboCroatian, Slovak, Slovenian, Swedish, Thai, Ukrainian, Vietnamese,
    Unknown,
}

/// <summary>
/// Device facts of one runtime: the locale (from the system, or an override), the application's pause and
/// focus as the host reports them (window minimised, focus lost). Screen size and DPI are on <see cref="Screen"/>.
/// </summary>
public sealed class DeviceModule : IApplicationStateModule
{
    private string? _override;
    private string? _detected;

    /// <summary>Reads an environment variable (tests replace it).</summary>
    internal Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The culture the system reports (tests replace it); ignored when invariant.</summary>
    internal Func<CultureInfo> UiCulture { get; set; } = static () => CultureInfo.CurrentUICulture;

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised with the new focus state.</summary>
    public event Action<bool>? FocusChanged;

    public void Attach(Runtime runtime) { }

    /// <summary>A locale identifier ("pt-BR") used instead of the system's; null or empty for the system's.
    /// Malformed values are a logged error and leave the setting unchanged.</summary>
    public string? LocaleOverride
    {
        get => _override;
        set
        {
            if (string.IsNullOrWhiteSpace(value)) { _override = null; return; }
            var n = Normalise(value);
            if (n == null)
            {
                Log.Error("Device: \"" + value + "\" is not a locale identifier; the override is unchanged");
                return;
            }
            _override = n;
        }
    }

    public string LocaleIdentifier => _override ?? (_detected ??= Detect());

    public SystemLanguage SystemLanguage => LanguageOf(LocaleIdentifier);

    /// <summary>Forgets the detected locale so the next read asks the system again.</summary>
    public void Refresh() => _detected = null;

    private string Detect()
    {
        try
        {
            var c = UiCulture();
            if (!string.IsNullOrEmpty(c.Name) && Normalise(c.Name) is { } fromCulture) return fromCulture;
        }
        catch (CultureNotFoundException) { }
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment(name);
            if (!string.IsNullOrEmpty(v) && Normalise(v) is { } n) return n;
        }
        var list = Environment("LANGUAGE");
        if (!string.IsNullOrEmpty(list))
            foreach (var part in list.Split(':'))
                if (Normalise(part) is { } n) return n;
        return "en-US";
    }

    /// <summary>"en_US.UTF-8" → "en-US", "sr_RS@latin" → "sr-RS", "zh-hans-cn" → "zh-Hans-CN"; null for
    /// "C", "POSIX" and anything that is not a language tag.</summary>
    internal static string? Normalise(string raw)
    {
        var s = raw.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s.Length < 2 || s.Length > 35 || s == "C" || s == "POSIX") return null;
        var parts = s.Split('-', '_');
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 0 || p.Length > 8) return null;
            foreach (char ch in p) if (!char.IsAsciiLetterOrDigit(ch)) return null;
            if (i == 0)
            {
                if (p.Length is < 2 or > 3 || !IsLetters(p)) return null;
                sb.Append(p.ToLowerInvariant());
                continue;
            }
            sb.Append('-');
            if (p.Length == 4 && IsLetters(p)) sb.Append(char.ToUpperInvariant(p[0])).Append(p[1..].ToLowerInvariant());
            else if (p.Length == 2) sb.Append(p.ToUpperInvariant());
            else sb.Append(p.ToLowerInvariant());
        }
        return sb.ToString();
    }

    private static bool IsLetters(string s)
    {
        foreach (char c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    public static SystemLanguage LanguageOf(string? localeIdentifier)
    {
        if (string.IsNullOrEmpty(localeIdentifier)) return SystemLanguage.Unknown;
        var n = Normalise(localeIdentifier);
        if (n == null) return SystemLanguage.Unknown;
        var parts = n.Split('-');
        string lang = parts[0];
        if (lang == "zh")
        {
            foreach (var p in parts)
            {
                if (p is "Hant" or "TW" or "HK" or "MO") return SystemLanguage.ChineseTraditional;
                if (p is "Hans" or "CN" or "SG") return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        return lang switch
        {
            "en" => SystemLanguage.English, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian, "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "tr" => SystemLanguage.Turkish, "nl" => SystemLanguage.Dutch, "pl" => SystemLanguage.Polish,
            "ar" => SystemLanguage.Arabic, "af" => SystemLanguage.Afrikaans, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese, "fi" => SystemLanguage.Finnish, "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew, "hi" => SystemLanguage.Hindi, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" or "in" => SystemLanguage.Indonesian, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "ro" => SystemLanguage.Romanian, "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai, "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    void IApplicationStateModule.ApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { Log.Exception(e); }
    }

    void IApplicationStateModule.ApplicationFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        try { FocusChanged?.Invoke(focused); } catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Engine-style access to the current runtime's device facts.</summary>
public static class Device
{
    private static DeviceModule M => Runtime.Require().GetModule<DeviceModule>();

    /// <summary>The locale identifier, such as "en-US" or "pt-BR" (the override when one is set).</summary>
    public static string LocaleIdentifier => M.LocaleIdentifier;

    public static string? LocaleOverride
    {
        get => M.LocaleOverride;
        set => M.LocaleOverride = value;
    }

    public static SystemLanguage SystemLanguage => M.SystemLanguage;
    public static string AppVersion => Application.Version;
    public static bool IsPaused => M.IsPaused;
    public static bool IsFocused => M.IsFocused;
}
