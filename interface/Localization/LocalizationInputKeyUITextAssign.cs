using Platform;

/// <summary>A rich-text label's localized text, as <see cref="LocalizationUITextAssign"/> but always into the
/// rich-text label; its raw values take the data's default font.</summary>
public class LocalizationInputKeyUITextAssign : LocalizationAssignBase
{
    public string NoneKey = "";
    public string[] Params = Array.Empty<string>();
    public int FontIndex = -1;
    public RichText? Text;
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
        NoneKey = newKey;
        if (parameters != null && parameters.Length > 0)
        {
            Params = parameters;
            ParamsLength = parameters.Length;
        }
        if (ShowCurrentLanguage() && ShouldSubscribeAndSetupOnFirstExternalSetup) Setup();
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

    protected override void UpdateContent(LocalizationRuntimeManager service)
    {
        LocalizationAssign.ApplyFont(Text, service.GetCurrentLanguageFontAsset(FontIndex));
        string text = LocalizationAssign.KeyText(service, NoneKey, Params, ParamsLength, LocalizeParameters, this);
        if (Alive(Text)) Text!.Text = text;
    }
}
