using System.Globalization;
using Platform;

/// <summary>
/// The run-time side of localization, one per run of the game (its object survives scene loads): picks the
/// first language, loads a language's table the first time it is used, saves the player's choice under
/// "language", answers the current text, font and sprite of a key (the key itself when it has none) and
/// announces every language change to the assign components on the interface.
/// </summary>
public class LocalizationRuntimeManager : Behaviour
{
    public const string ForcedObjectName = "LocalizationRuntimeManager_FORCED";

    private static LocalizationRuntimeManager? s_instance;

    static LocalizationRuntimeManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public LocalizationDataManager? LocalizationDataManager;
    [NonSerialized] public List<bool> IsDataLoadedList = new();
    [NonSerialized] public int LanguageCount;
    [NonSerialized] public int CurrentLanugageIndex = -1;
    public readonly SafeEvent<int, int> OnLanguageChanged = new();
    [NonSerialized] public List<Dictionary<string, string>> Data = new();
    private bool _didInitialize;
    private int _steamLanguageIndex = -1;
    private int _loadedLanguageIndex = -1;

    private readonly LanguageFontData _noFont = new();

    /// <summary>The cached service; else the scene's single one (cached); else a new object
    /// "LocalizationRuntimeManager_FORCED" with a service of its own. None only without a runtime or while the
    /// application quits.</summary>
    public static LocalizationRuntimeManager? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            if (Runtime.Current == null) return null;
            var found = FindObjectOfType<LocalizationRuntimeManager>();
            if (found == null)
            {
                if (Platform.Application.IsQuitting) return null;
                found = new SceneObject(ForcedObjectName).AddComponent<LocalizationRuntimeManager>();
            }
            if (!Alive(s_instance)) s_instance = found;
            return s_instance;
        }
    }

    /// <summary>Whether a service is cached; neither searches nor creates one.</summary>
    public static bool HasRawInstance => Alive(s_instance);

    public int LoadedLanguageIndex => _loadedLanguageIndex;

    /// <summary>Always -1: nothing sets it.</summary>
    public int SteamLanguageIndex => _steamLanguageIndex;

    protected override void Awake()
    {
        if (!Alive(s_instance)) s_instance = this;
        else if (s_instance != this)
        {
            // One service per run: a later one (a scene loaded after the first) gives way.
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        InitializeLoad();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Builds the data asset's maps, makes an empty unloaded table per language and picks the first
    /// language by the asset's detection mode. Runs once.</summary>
    public void InitializeLoad()
    {
        if (_didInitialize) return;
        _didInitialize = true;
        var data = LocalizationDataManager;
        if (data == null)
        {
            Log.Error("LocalizationRuntimeManager - no LocalizationDataManager set; no language is loaded and every key shows itself", this);
            return;
        }
        data.Initialize();
        LanguageCount = data.LanguageCount;
        IsDataLoadedList.Clear();
        Data.Clear();
        for (int i = 0; i < LanguageCount; i++)
        {
            IsDataLoadedList.Add(false);
            Data.Add(new Dictionary<string, string>(StringComparer.Ordinal));
        }
        switch (data.LanguageDetectionMode)
        {
            case LanguageDetectionMode.ChosenAndSave: LoadLanguage(); break;
            case LanguageDetectionMode.SystemLanguage: SetLanguage(data.GetLanguageIndexBySystemLanguage()); break;
            default: SetLanguage(data.GetLanguageIndexByLanguageID()); break;
        }
    }

    /// <summary>Restores the saved language: the first one when nothing (or an unknown ID) is saved.</summary>
    public void LoadLanguage()
    {
        int index = 0;
        if (LocalizationDataManager != null && SaveLoadManager.Load(SaveLoadManager.LANGUAGE_KEY, out var value))
        {
            _loadedLanguageIndex = LocalizationDataManager.GetIndexForLanguageID(value);
            Log.Info("Localization: Loaded language id \"" + LogText.Escape(value) + "\"");
            if (_loadedLanguageIndex < 0 || _loadedLanguageIndex >= LanguageCount)
            {
                Log.Error("Loaded invalid language index = " + N(_loadedLanguageIndex) + ", resetting to 0", this);
                _loadedLanguageIndex = 0;
            }
            index = _loadedLanguageIndex;
        }
        SetLanguage(index);
    }

    // ---------------------------------------------------------------- changing the language

    /// <summary>Makes <paramref name="index"/> the current language: loads its table the first time, saves its ID
    /// and raises <see cref="OnLanguageChanged"/>. The current index changes nothing; an index that is not a
    /// language is reported and changes nothing.</summary>
    public void SetLanguage(int index)
    {
        if (index == CurrentLanugageIndex) return;
        if (index < 0 || index >= LanguageCount)
        {
            if (LocalizationDataManager != null)
                Log.Error("LocalizationRuntimeManager - language index " + N(index) + " is not one of the " + N(LanguageCount)
                    + " languages; the language stays " + N(CurrentLanugageIndex), this);
            return;
        }
        int previous = CurrentLanugageIndex;
        CurrentLanugageIndex = index;
        if (!IsDataLoadedList[index]) LoadEntireLanguageData(index);
        SaveLanguage();
        OnLanguageChanged.Invoke(previous, index);
    }

    /// <summary>Makes the language with this ID current (the first language for an ID the data does not know).</summary>
    public void SetLanguage(string languageID)
    {
        if (LocalizationDataManager == null) return;
        SetLanguage(LocalizationDataManager.GetIndexForLanguageID(languageID));
    }

    public void SetNextLanguage()
    {
        if (LanguageCount <= 0)
        {
            ReportNoLanguages("SetNextLanguage");
            return;
        }
        SetLanguage((CurrentLanugageIndex + 1) % LanguageCount);
    }

    public void SetPrevLanguage()
    {
        if (LanguageCount <= 0)
        {
            ReportNoLanguages("SetPrevLanguage");
            return;
        }
        SetLanguage((LanguageCount + CurrentLanugageIndex - 1) % LanguageCount);
    }

    private void ReportNoLanguages(string what)
    {
        if (LocalizationDataManager != null)
            Log.Error("LocalizationRuntimeManager - " + what + " with no languages; nothing changes", this);
    }

    /// <summary>Loads a language's table once; a second load is reported and changes nothing.</summary>
    public void LoadEntireLanguageData(int languageIndex)
    {
        if (LocalizationDataManager == null || languageIndex < 0 || languageIndex >= IsDataLoadedList.Count) return;
        if (IsDataLoadedList[languageIndex])
        {
            Log.Error("Language at index " + N(languageIndex) + " already loaded, returning", this);
            return;
        }
        Data[languageIndex] = LocalizationDataManager.LoadLanguage(languageIndex);
        IsDataLoadedList[languageIndex] = true;
    }

    public void SaveLanguage() => SaveLoadManager.Save(SaveLoadManager.LANGUAGE_KEY, GetCurrentLanguageID());

    // ---------------------------------------------------------------- lookups

    /// <summary>The current language's value for <paramref name="key"/>; the key itself, with an error carrying
    /// <paramref name="source"/>, when there is none.</summary>
    public string GetCurrentLanguageValueForKey(string? key, EngineObject? source = null)
    {
        key ??= "";
        return TryGetValue(key, source, false, out var value) ? value : key;
    }

    /// <summary>The current language's value for <paramref name="key"/> as a format string filled with
    /// <paramref name="parameters"/> in order; a miss is the key, unformatted. A value that cannot be filled with
    /// the parameters given is reported and shown as it stands.</summary>
    public string GetCurrentLanguageValueForKey(string? key, EngineObject? source, string[]? parameters)
    {
        key ??= "";
        if (!TryGetValue(key, source, true, out var value)) return key;
        if (parameters == null || parameters.Length == 0) return value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, value, parameters);
        }
        catch (FormatException)
        {
            Log.Error("LocalizationRuntimeManager - the value \"" + LogText.Escape(value) + "\" of key \"" + LogText.Escape(key)
                + "\" is not a format that " + N(parameters.Length) + " parameter(s) can fill; shown unformatted", source);
            return value;
        }
    }

    private bool TryGetValue(string key, EngineObject? source, bool withParameters, out string value)
    {
        value = key;
        // Without a data asset the one error at initialization has said all there is to say.
        if (LocalizationDataManager == null) return false;
        int index = CurrentLanugageIndex;
        if (index < 0 || index >= LanguageCount)
        {
            Log.Error("Invalid current language index = " + N(index) + " Data.Count = " + N(LanguageCount)
                + ", returning key, click for source", source);
            return false;
        }
        if (!IsDataLoadedList[index])
        {
            Log.Error("Language at current index " + N(index) + (withParameters
                ? " is not loaded, returning key, returning key, click for source"
                : " is not loaded, returning key, click for source"), source);
            return false;
        }
        if (Data[index].TryGetValue(key, out var found))
        {
            value = found;
            return true;
        }
        Log.Error("Value not found for language index " + N(index) + " and key \"" + LogText.Escape(key)
            + "\", returning key, click for source", source);
        return false;
    }

    /// <summary>The current language's sprite for a localized image key.</summary>
    public Sprite? GetCurrentLanguageSpriteForKey(string? key)
    {
        var data = LocalizationDataManager;
        if (data == null) return null;
        if (CurrentLanugageIndex >= 0 && CurrentLanugageIndex < LanguageCount) return data.GetSpriteForIndex(key, CurrentLanugageIndex);
        Log.Error("Invalid current language index = " + N(CurrentLanugageIndex) + " Data.Count = " + N(LanguageCount), this);
        return data.DefaultLocalizationSprite;
    }

    /// <summary>The current language's font at <paramref name="fontIndex"/> (-1: its first font).</summary>
    public LanguageFontData GetCurrentLanguageFontAsset(int fontIndex = -1) =>
        LocalizationDataManager?.GetFontAsset(CurrentLanugageIndex, fontIndex) ?? _noFont;

    public LanguageFontData GetDefaultFontAsset() => LocalizationDataManager?.DefaultFontAsset ?? _noFont;

    public LanguageFontData GetNativeLanguageFontAssetForIndex(int languageIndex) =>
        LocalizationDataManager?.GetNativeFontAsset(languageIndex) ?? _noFont;

    /// <summary>The current language's ID (empty without languages).</summary>
    public string GetCurrentLanguageID() => LocalizationDataManager?.GetLanguageDataForIndex(CurrentLanugageIndex)?.LanguageID ?? "";

    public string GetNativeLanguageNameForIndex(int index) =>
        LocalizationDataManager?.GetLanguageDataForIndex(index)?.NativeLanguageName ?? "";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
