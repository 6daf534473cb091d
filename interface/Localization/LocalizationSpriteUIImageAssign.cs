using Platform;

/// <summary>An image showing the current language's sprite for <see cref="ContentKey"/>; follows every language
/// change while enabled.</summary>
public class LocalizationSpriteUIImageAssign : Behaviour
{
    public string ContentKey = "";
    public Image? Image;
    public int LastLanguageIndexAssigned = -1;
    private bool _didFirstEnable;

    private LocalizationRuntimeManager? _subscribedTo;

    protected override void OnEnable()
    {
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

    /// <summary>Shows the sprite of a new key now; does not subscribe.</summary>
    public void SetupKeyAndLocalize(string newKey)
    {
        ContentKey = newKey;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        LastLanguageIndexAssigned = service.CurrentLanugageIndex;
        UpdateContent(service);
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
        if (Alive(Image)) Image!.Sprite = service.GetCurrentLanguageSpriteForKey(ContentKey);
    }
}
