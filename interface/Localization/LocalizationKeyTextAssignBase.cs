using Platform;

/// <summary>
/// What the keyed text assigns share: a key's value in the current language, filled with <see cref="Params"/>
/// (themselves looked up when <see cref="LocalizeParameters"/> is set), shown when enabled or when content gives a
/// new key. Each assign says which field holds its key and where the text goes.
/// </summary>
public abstract class LocalizationKeyTextAssignBase : LocalizationAssignBase
{
    public string[] Params = Array.Empty<string>();
    public int FontIndex = -1;
    public bool ShouldSubscribeAndSetupInEnable = true;
    public bool ShouldSubscribeAndSetupOnFirstExternalSetup;
    public int ParamsLength;
    public bool LocalizeParameters;

    /// <summary>The key whose value is shown.</summary>
    protected abstract string Key { get; set; }

    protected override void OnEnable()
    {
        ParamsLength = Params?.Length ?? 0;
        if (!ShouldSubscribeAndSetupInEnable) return;
        if (ShowCurrentLanguage()) SubscribeOnce();
    }

    /// <summary>Subscribes to language changes, once in the component's life.</summary>
    public void Setup() => SubscribeOnce();

    /// <summary>Shows a new key (and parameters: an absent or empty array keeps the ones before) now.</summary>
    public void SetupKeyAndLocalize(string newKey, string[]? parameters = null, bool localizeParameters = false)
    {
        LocalizeParameters = localizeParameters;
        Key = newKey;
        if (parameters != null && parameters.Length > 0)
        {
            Params = parameters;
            ParamsLength = parameters.Length;
        }
        if (ShowCurrentLanguage() && ShouldSubscribeAndSetupOnFirstExternalSetup) Setup();
    }

    /// <summary>The key's value in the service's current language, with its parameters.</summary>
    protected string KeyText(LocalizationRuntimeManager service)
    {
        if (ParamsLength == 0) return service.GetCurrentLanguageValueForKey(Key, this);
        var parameters = Params ?? Array.Empty<string>();
        if (LocalizeParameters) parameters = LocalizationAssign.LocalizedParameters(service, parameters, this);
        return service.GetCurrentLanguageValueForKey(Key, this, parameters);
    }
}
