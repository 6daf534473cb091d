using System.Globalization;
using Platform;

/// <summary>
/// The game's localization content: the supported languages, how the first language is detected, the fonts
/// and localized sprites, and the parser of a language's text tables ("key;;value" lines in every text file
/// of the language's resource folder). Every miss is logged and answered with a fallback; it keeps no current
/// language (the <see cref="LocalizationRuntimeManager"/> does).
/// </summary>
public class LocalizationDataManager : DataAsset
{
    public LanguageDetectionMode LanguageDetectionMode = LanguageDetectionMode.LanguageID;
    public int DefaultLanguageIndex;
    public string ResourcesFolderPrefix = "Localization_GameName/";
    public List<LanguageData> LanguageDataList = new();
    public bool OverrideDeviceLanguageID;
    public string OverrideDeviceLanguageIDValue = "en";
    public List<LocalizationSpriteData> LanguageSpriteData = new();
    private readonly Dictionary<string, int> _languageSpriteDataKeyToIndex = new(StringComparer.Ordinal);
    public Sprite? DefaultLocalizationSprite;
    public LanguageFontData DefaultFontAsset = new();
    public LanguageFontData DefaultInputKeyFontAsset = new();
    public string PureContentDelimiter = ";;";
    public string[] ContentDelimiter = { ";;" };
    public char CommentCharacter = '#';
    public string NewlineToken = "_newline_";
    public string KeyToken = "$";
    public static readonly string[] NewlineSplit = { "\r\n", "\r", "\n" };
    public bool LogDuplicateKeys = true;
    public bool LogInvalidDelimiterLine = true;
    public bool LogInvalidNoDelimiterLine = true;
    public bool DoLogToConsole = true;
    public bool DoLogLoadingProblemsToTempFile = true;
    [NonSerialized] internal readonly List<string> _logProblems = new();
    [NonSerialized] public int LanguageCount;
    private readonly Dictionary<string, int> _languageIDToDataIndex = new(StringComparer.Ordinal);

    private bool _derivedBuilt;

    /// <summary>The loading problems collected by the last <see cref="LoadLanguage"/>.</summary>
    public IReadOnlyList<string> LogProblems => _logProblems;

    public void Initialize() => ReloadData();

    /// <summary>Rebuilds the language count and the ID and sprite-key maps from the lists. A repeated ID or key
    /// keeps its first position and is reported.</summary>
    public void ReloadData()
    {
        _derivedBuilt = true;
        _languageIDToDataIndex.Clear();
        LanguageCount = LanguageDataList.Count;
        for (int i = 0; i < LanguageDataList.Count; i++)
        {
            var id = LanguageDataList[i]?.LanguageID ?? "";
            if (_languageIDToDataIndex.TryGetValue(id, out int first))
            {
                Log.Error("Error - LocalizationDataManager - language id \"" + LogText.Escape(id) + "\" at index " + N(i)
                    + " repeats the one at index " + N(first) + "; the first is kept", this);
                continue;
            }
            _languageIDToDataIndex.Add(id, i);
        }
        _languageSpriteDataKeyToIndex.Clear();
        for (int i = 0; i < LanguageSpriteData.Count; i++)
        {
            var key = LanguageSpriteData[i]?.Key ?? "";
            if (_languageSpriteDataKeyToIndex.TryGetValue(key, out int first))
            {
                Log.Error("Error - LocalizationDataManager - sprite key \"" + LogText.Escape(key) + "\" at index " + N(i)
                    + " repeats the one at index " + N(first) + "; the first is kept", this);
                continue;
            }
            _languageSpriteDataKeyToIndex.Add(key, i);
        }
    }

    // The maps are not content: they are built before the first lookup that needs them.
    private void EnsureDerived()
    {
        if (!_derivedBuilt) ReloadData();
    }

    // ---------------------------------------------------------------- languages

    /// <summary>The language at <paramref name="index"/>; else the first language with an error, or none when
    /// there are no languages.</summary>
    public LanguageData? GetLanguageDataForIndex(int index)
    {
        EnsureDerived();
        if (index >= 0 && index < LanguageCount && index < LanguageDataList.Count) return LanguageDataList[index];
        Log.Error("Error - LocalizationDataManager - Invalid index " + N(index) + " language count = " + N(LanguageCount), this);
        return LanguageDataList.Count > 0 ? LanguageDataList[0] : null;
    }

    /// <summary>The position of the language with this ID; 0 with an error for an unknown ID.</summary>
    public int GetIndexForLanguageID(string? languageID)
    {
        EnsureDerived();
        if (_languageIDToDataIndex.TryGetValue(languageID ?? "", out int index)) return index;
        Log.Error("Error - LocalizationDataManager - unknown language id \"" + LogText.Escape(languageID) + "\"", this);
        return 0;
    }

    /// <summary>The language with this ID; the first language with an error for an unknown ID (none when there are no languages).</summary>
    public LanguageData? GetLanguageDataForID(string? languageID)
    {
        EnsureDerived();
        if (_languageIDToDataIndex.TryGetValue(languageID ?? "", out int index)) return LanguageDataList[index];
        Log.Error("Error - LocalizationDataManager - unknown language id \"" + LogText.Escape(languageID) + "\"", this);
        return LanguageDataList.Count > 0 ? LanguageDataList[0] : null;
    }

    /// <summary>The first language whose system language is the device's; <see cref="DefaultLanguageIndex"/> when none is.</summary>
    public int GetLanguageIndexBySystemLanguage()
    {
        var system = Device.SystemLanguage;
        for (int i = 0; i < LanguageDataList.Count; i++)
            if (LanguageDataList[i] != null && LanguageDataList[i].SystemLanguage == system) return i;
        return DefaultLanguageIndex;
    }

    /// <summary>The first language one of whose identifiers the device's locale equals or begins with, both
    /// lower-cased without '-' and '_' ("pt" selects "pt-BR", "zhhans" selects "zh-Hans-CN");
    /// <see cref="DefaultLanguageIndex"/> when none does.</summary>
    public int GetLanguageIndexByLanguageID()
    {
        var device = NormaliseLanguageID(Device.LocaleIdentifier);
        for (int i = 0; i < LanguageDataList.Count; i++)
        {
            var ids = LanguageDataList[i]?.LanguageIDsList;
            if (ids == null) continue;
            for (int j = 0; j < ids.Count; j++)
            {
                var entry = NormaliseLanguageID(ids[j]);
                // An empty entry would begin every identifier and take every device.
                if (entry.Length > 0 && device.StartsWith(entry, StringComparison.Ordinal)) return i;
            }
        }
        return DefaultLanguageIndex;
    }

    internal static string NormaliseLanguageID(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        var sb = new System.Text.StringBuilder(id.Length);
        foreach (char c in id)
            if (c != '-' && c != '_') sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }

    // ---------------------------------------------------------------- fonts and sprites

    /// <summary>The language's font at <paramref name="fontIndex"/>; a negative index is its first font (the default
    /// when it has none); an index past its fonts is the default font with an error.</summary>
    public LanguageFontData GetFontAsset(int languageIndex, int fontIndex)
    {
        var language = GetLanguageDataForIndex(languageIndex);
        var fonts = language?.FontDataAssetList;
        int count = fonts?.Count ?? 0;
        if (fontIndex < 0) return count > 0 ? fonts![0] ?? DefaultFont : DefaultFont;
        if (fontIndex < count) return fonts![fontIndex] ?? DefaultFont;
        if (language != null)
            Log.Error("Invalid font index " + N(fontIndex) + " for language index " + N(languageIndex) + ", returning default", this);
        return DefaultFont;
    }

    /// <summary>The font that renders the language's own name; the default font with an error when its
    /// <see cref="LanguageData.NativeFontIndex"/> is not one of its fonts.</summary>
    public LanguageFontData GetNativeFontAsset(int languageIndex)
    {
        var language = GetLanguageDataForIndex(languageIndex);
        if (language == null) return DefaultFont;
        int index = language.NativeFontIndex;
        var fonts = language.FontDataAssetList;
        if (fonts != null && index >= 0 && index < fonts.Count) return fonts[index] ?? DefaultFont;
        Log.Error("Invalid font index " + N(index) + " for language index " + N(languageIndex) + ", returning default", this);
        return DefaultFont;
    }

    private LanguageFontData DefaultFont => DefaultFontAsset ??= new LanguageFontData();

    /// <summary>The language's sprite for a localized image key; the default sprite with an error for an unknown key.</summary>
    public Sprite? GetSpriteForIndex(string? key, int languageIndex)
    {
        var language = GetLanguageDataForIndex(languageIndex);
        if (language == null) return DefaultLocalizationSprite;
        var languageID = language.LanguageID;
        if (_languageSpriteDataKeyToIndex.TryGetValue(key ?? "", out int index) && LanguageSpriteData[index] != null)
            return LanguageSpriteData[index].GetSprite(languageID);
        Log.Error("No sprite found for key \"" + LogText.Escape(key) + "\" and language id \"" + LogText.Escape(languageID)
            + "\", returning default sprite", this);
        return DefaultLocalizationSprite;
    }

    // ---------------------------------------------------------------- text tables

    /// <summary>A new key-to-value table made of every text file in the language's resource folder
    /// (<see cref="ResourcesFolderPrefix"/> + its folder). Bad lines are reported and dropped; a folder without
    /// files, or one the resources refuse, gives an empty table.</summary>
    public Dictionary<string, string> LoadLanguage(int languageIndex)
    {
        if (DoLogLoadingProblemsToTempFile) _logProblems.Clear();
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var language = GetLanguageDataForIndex(languageIndex);
        var path = ResourcesFolderPrefix + (language?.RootFolderLocation ?? "");
        var assets = language == null ? Array.Empty<TextAsset>() : Resources.LoadAllText(path);
        if (assets.Length == 0)
        {
            if (DoLogToConsole || DoLogLoadingProblemsToTempFile)
            {
                var message = "No text files found for language index=" + N(languageIndex) + " at location=\"" + LogText.Escape(path) + "\"";
                if (DoLogToConsole) Log.Error(message, this);
                if (DoLogLoadingProblemsToTempFile) _logProblems.Add(message);
            }
            return table;
        }
        for (int i = 0; i < assets.Length; i++) ParseText(assets[i].Name, assets[i].Text, table);
        for (int i = 0; i < assets.Length; i++) Resources.UnloadAsset(assets[i]);
        return table;
    }

    /// <summary>Adds the lines of one text file to <paramref name="table"/>: the first occurrence of a key wins.</summary>
    internal void ParseText(string assetName, string text, Dictionary<string, string> table)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        var lines = text.Split(NewlineSplit, StringSplitOptions.None);
        var delimiters = ContentDelimiter ?? Array.Empty<string>();
        string delimiter = delimiters.Length > 0 ? delimiters[0] : PureContentDelimiter;
        bool log = DoLogToConsole;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == CommentCharacter) continue;
            if (!ContainsAny(line, delimiters))
            {
                if (LogInvalidNoDelimiterLine && log)
                    Log.Error(Head("Invalid line in file ", assetName, i + 1, line) + "\nnot a comment (" + CommentCharacter
                        + ") nor a delimited line (" + delimiter + ")", this);
                continue;
            }
            var parts = line.Split(delimiters, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
            {
                if (LogInvalidDelimiterLine && log)
                    Log.Error(Head("Invalid line in file ", assetName, i + 1, line) + "\nwrong amount of delimited (by \"" + delimiter
                        + "\"content = " + N(parts.Length), this);
                continue;
            }
            var key = parts[0].Trim();
            var raw = parts[1].Trim();
            if (table.TryGetValue(key, out var stored))
            {
                if (LogDuplicateKeys && log)
                    Log.Error(Head("Warning line in file ", assetName, i + 1, line) + "\nKey = \"" + LogText.Escape(key)
                        + "\" already present with value = \"" + LogText.Escape(stored) + "\" new value = \"" + LogText.Escape(raw) + "\"", this);
                continue;
            }
            var value = string.IsNullOrEmpty(NewlineToken) ? raw : raw.Replace(NewlineToken, Environment.NewLine, StringComparison.Ordinal);
            if (value == KeyToken) value = key;
            table.Add(key, value);
        }
    }

    private static bool ContainsAny(string line, string[] delimiters)
    {
        for (int i = 0; i < delimiters.Length; i++)
            if (!string.IsNullOrEmpty(delimiters[i]) && line.Contains(delimiters[i], StringComparison.Ordinal)) return true;
        return false;
    }

    // The asset name is followed by a closing quote without an opening one: the reports have always read so.
    private static string Head(string start, string assetName, int lineNumber, string line) =>
        start + LogText.Escape(assetName) + "\" line " + N(lineNumber) + " \"" + LogText.Escape(line) + "\"";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
