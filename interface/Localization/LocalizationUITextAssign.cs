using Platform;

/// <summary>A label's localized text: the current language's value of <see cref="ContentKey"/>, filled with
/// <see cref="Params"/> (themselves looked up when <see cref="LocalizeParameters"/> is set), written to the plain
/// label or, without <see cref="UseEngineText"/>, to the rich-text label in the language's font. Follows every
/// language change while enabled.</summary>
public class LocalizationUITextAssign : Behaviour
{
    public string ContentKey = "";
    public string[] Params = Array.Empty<string>();
    public int FontIndex = -1;
    public bool UseEngineText = true;
    public Text? EngineText;
    public RichText? RichText;
    public bool ShouldSubscribeAndSetupInEnable = true;
    public bool ShouldSubscribeAndSetupOnFirstExternalSetup;
    public int LastLanguageIndexAssigned = -1;
    public int ParamsLength;
    private bool _didFirstEnable;
    public bool LocalizeParameters;

    private LocalizationRuntimeManager? _subscribedTo;

    protected override void OnEnable()
    {
        ParamsLength = Params?.Length ?? 0;
        if (!ShouldSubscribeAndSetupInEnable) return;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        LastLanguageIndexAssigned = service.CurrentLanugageIndex;
        UpdateContent(service);
        Setup();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null && LocalizationRuntimeManager.HasRawInstance) _subscribedTo.OnLanguageChanged.RemoveListener(HandleLanguageChanged);
    }

    /// <summary>Subscribes to language changes, once in the component's life.</summary>
    public void Setup()
    {
        if (_didFirstEnable) return;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        _didFirstEnable = true;
        _subscribedTo = service;
        service.OnLanguageChanged.AddListener(HandleLanguageChanged);
    }

    /// <summary>Shows a new key (and parameters: an absent or empty array keeps the ones before) now.</summary>
    public void SetupKeyAndLocalize(string newKey, string[]? parameters = null, bool localizeParameters = false)
    {
        LocalizeParameters = localizeParameters;
        ContentKey = newKey;
        if (parameters != null && parameters.Length > 0)
        {
            Params = parameters;
            ParamsLength = parameters.Length;
        }
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        LastLanguageIndexAssigned = service.CurrentLanugageIndex;
        UpdateContent(service);
        if (ShouldSubscribeAndSetupOnFirstExternalSetup) Setup();
    }

    /// <summary>Writes a text as it is to the label in use.</summary>
    public void SetTextRaw(string text)
    {
        if (UseEngineText)
        {
            if (Alive(EngineText)) EngineText!.Text = text;
            else Log.Error("EngineText is null, but UseEngineText set to true!", this);
            return;
        }
        if (Alive(RichText)) RichText!.Text = text;
        else Log.Error("RichText is null, but UseEngineText set to false!", this);
    }

    /// <summary>Shows an unlocalized text in the language's font.</summary>
    public void SetRawValueExplicit(string rawValue)
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) ApplyLanguageFont(service);
        SetTextRaw(rawValue);
    }

    public void ClearText() => SetTextRaw("");

    private void HandleLanguageChanged(int previousIndex, int newIndex)
    {
        if (!IsActiveAndEnabled || newIndex == LastLanguageIndexAssigned) return;
        LastLanguageIndexAssigned = newIndex;
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }

    private void UpdateContent(LocalizationRuntimeManager service)
    {
        ApplyLanguageFont(service);
        SetTextRaw(Compose(service));
    }

    private void ApplyLanguageFont(LocalizationRuntimeManager service)
    {
        if (!UseEngineText && Alive(RichText)) LocalizationAssign.ApplyFont(RichText, service.GetCurrentLanguageFontAsset(FontIndex));
    }

    private string Compose(LocalizationRuntimeManager service)
    {
        if (ParamsLength == 0) return service.GetCurrentLanguageValueForKey(ContentKey, this);
        var parameters = Params ?? Array.Empty<string>();
        if (LocalizeParameters) parameters = LocalizationAssign.LocalizedParameters(service, parameters, this);
        return service.GetCurrentLanguageValueForKey(ContentKey, this, parameters);
    }
}
