using Platform;

/// <summary>A label's localized text: the current language's value of <see cref="ContentKey"/>, filled with
/// <see cref="Params"/> (themselves looked up when <see cref="LocalizeParameters"/> is set), written to the plain
/// label or, without <see cref="UseEngineText"/>, to the rich-text label in the language's font. Follows every
/// language change while enabled.</summary>
public class LocalizationUITextAssign : LocalizationKeyTextAssignBase
{
    public string ContentKey = "";
    public bool UseEngineText = true;
    public Text? EngineText;
    public RichText? RichText;

    protected override string Key
    {
        get => ContentKey;
        set => ContentKey = value;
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
        SetTextRaw(KeyText(service));
    }

    private void ApplyLanguageFont(LocalizationRuntimeManager service)
    {
        if (!UseEngineText && Alive(RichText)) LocalizationAssign.ApplyFont(RichText, service.GetCurrentLanguageFontAsset(FontIndex));
    }
}
