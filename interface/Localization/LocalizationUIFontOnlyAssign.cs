using Platform;

/// <summary>Keeps a rich-text label in the current language's font (its text is left alone).</summary>
public class LocalizationUIFontOnlyAssign : Behaviour
{
    public int FontIndex = -1;
    public RichText? Text;
    public bool ShouldSubscribeAndSetupInEnable = true;
    public int LastLanguageIndexAssigned = -1;
    private bool _didFirstEnable;

    private LocalizationRuntimeManager? _subscribedTo;

    protected override void OnEnable()
    {
        if (!ShouldSubscribeAndSetupInEnable) return;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        LastLanguageIndexAssigned = service.CurrentLanugageIndex;
        UpdateContent(service);
        if (_didFirstEnable) return;
        _didFirstEnable = true;
        _subscribedTo = service;
        service.OnLanguageChanged.AddListener(HandleLanguageChanged);
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null && LocalizationRuntimeManager.HasRawInstance) _subscribedTo.OnLanguageChanged.RemoveListener(HandleLanguageChanged);
    }

    /// <summary>Applies the current language's font now.</summary>
    public void ForceUpdate()
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }

    private void HandleLanguageChanged(int previousIndex, int newIndex)
    {
        if (!IsActiveAndEnabled || newIndex == LastLanguageIndexAssigned) return;
        LastLanguageIndexAssigned = newIndex;
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }

    private void UpdateContent(LocalizationRuntimeManager service) =>
        LocalizationAssign.ApplyFont(Text, service.GetCurrentLanguageFontAsset(FontIndex));
}
