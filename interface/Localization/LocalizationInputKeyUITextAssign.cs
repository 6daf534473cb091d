using Platform;

/// <summary>A rich-text label's localized text, as <see cref="LocalizationUITextAssign"/> but always into the
/// rich-text label; its raw values take the data's default font.</summary>
public class LocalizationInputKeyUITextAssign : Behaviour
{
    public string NoneKey = "";
    public string[] Params = Array.Empty<string>();
    public int FontIndex = -1;
    public RichText? Text;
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
        NoneKey = newKey;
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

    /// <summary>Shows an unlocalized text in the data's default font.</summary>
    public void SetRawValueExplicit(string rawValue)
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) LocalizationAssign.ApplyFont(Text, service.GetDefaultFontAsset());
        if (Alive(Text)) Text!.Text = rawValue;
    }

    public void ClearText()
    {
        if (Alive(Text)) Text!.Text = "";
    }

    private void HandleLanguageChanged(int previousIndex, int newIndex)
    {
        if (!IsActiveAndEnabled || newIndex == LastLanguageIndexAssigned) return;
        LastLanguageIndexAssigned = newIndex;
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }

    private void UpdateContent(LocalizationRuntimeManager service)
    {
        LocalizationAssign.ApplyFont(Text, service.GetCurrentLanguageFontAsset(FontIndex));
        string text;
        if (ParamsLength == 0) text = service.GetCurrentLanguageValueForKey(NoneKey, this);
        else
        {
            var parameters = Params ?? Array.Empty<string>();
            if (LocalizeParameters) parameters = LocalizationAssign.LocalizedParameters(service, parameters, this);
            text = service.GetCurrentLanguageValueForKey(NoneKey, this, parameters);
        }
        if (Alive(Text)) Text!.Text = text;
    }
}
