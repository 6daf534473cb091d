using Platform;

/// <summary>A label's localized text: the current language's value of <see cref="ContentKey"/>, filled with
/// <see cref="Params"/> (themselves looked up when <see cref="LocalizeParameters"/> is set), written to the plain
/// label or, without <see cref="UseEngineText"/>, to the rich-text label in the language's font. Follows every
/// language change while enabled.</summary>
public class LocalizationUITextAssign : LocalizationAssignBase
{
    public string ContentKey = "";
    public string[] Params = Array.Empty<string>();
    public int FontIndex = -1;
    public bool UseEngineText = true;
    public Text? EngineText;
    public RichText? RichText;
    public bool ShouldSubscribeAndSetupInEnable = true;
    public bool ShouldSubscribeAndSetupOnFirstExternalSetup;
    public int ParamsLength;
    public bool LocalizeParameters;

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
        ContentKey = newKey;
        if (parameters != null && parameters.Length > 0)
        {
            Params = parameters;
            ParamsLength = parameters.Length;
        }
        if (ShowCurrentLanguage() && ShouldSubscribeAndSetupOnFirstExternalSetup) Setup();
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

    protected override void UpdateContent(LocalizationRuntimeManager service)
    {
        ApplyLanguageFont(service);
        SetTextRaw(Compose(service));
    }

    private void ApplyLanguageFont(LocalizationRuntimeManager service)
    {
        if (!UseEngineText && Alive(RichText)) LocalizationAssign.ApplyFont(RichText, service.GetCurrentLanguageFontAsset(FontIndex));
    }

    private string Compose(LocalizationRuntimeManager service) =>
        LocalizationAssign.KeyText(service, ContentKey, Params, ParamsLength, LocalizeParameters, this);
}
