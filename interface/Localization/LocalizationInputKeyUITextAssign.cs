using Platform;

/// <summary>A rich-text label's localized text, as <see cref="LocalizationUITextAssign"/> but always into the
/// rich-text label; its raw values take the data's default font.</summary>
public class LocalizationInputKeyUITextAssign : LocalizationKeyTextAssignBase
{
    public string NoneKey = "";
    public RichText? Text;

    protected override string Key
    {
        get => NoneKey;
        set => NoneKey = value;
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
        string text = KeyText(service);
        if (Alive(Text)) Text!.Text = text;
    }
}
