using Platform;

/// <summary>Keeps a rich-text label in the current language's font (its text is left alone).</summary>
public class LocalizationUIFontOnlyAssign : LocalizationAssignBase
{
    public int FontIndex = -1;
    public RichText? Text;
    public bool ShouldSubscribeAndSetupInEnable = true;

    protected override void OnEnable()
    {
        if (!ShouldSubscribeAndSetupInEnable) return;
        if (ShowCurrentLanguage()) SubscribeOnce();
    }

    /// <summary>Applies the current language's font now.</summary>
    public void ForceUpdate()
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }

    protected override void UpdateContent(LocalizationRuntimeManager service) =>
        LocalizationAssign.ApplyFont(Text, service.GetCurrentLanguageFontAsset(FontIndex));
}
