using Platform;

/// <summary>
/// What the localization assign components share: showing the current language's content and following
/// every later language change while enabled, subscribed once in the component's life. Each component says
/// what its content is.
/// </summary>
public abstract class LocalizationAssignBase : Behaviour
{
    public int LastLanguageIndexAssigned = -1;
    private bool _didFirstEnable;

    private LocalizationRuntimeManager? _subscribedTo;

    protected override void OnDestroy()
    {
        if (_subscribedTo != null && LocalizationRuntimeManager.HasRawInstance) _subscribedTo.OnLanguageChanged.RemoveListener(HandleLanguageChanged);
    }

    /// <summary>Shows the content in the current language now; false without a localization service.</summary>
    protected bool ShowCurrentLanguage()
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return false;
        LastLanguageIndexAssigned = service.CurrentLanugageIndex;
        UpdateContent(service);
        return true;
    }

    /// <summary>Subscribes to language changes, once in the component's life.</summary>
    protected void SubscribeOnce()
    {
        if (_didFirstEnable) return;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        _didFirstEnable = true;
        _subscribedTo = service;
        service.OnLanguageChanged.AddListener(HandleLanguageChanged);
    }

    /// <summary>Writes the content in the service's current language.</summary>
    protected abstract void UpdateContent(LocalizationRuntimeManager service);

    private void HandleLanguageChanged(int previousIndex, int newIndex)
    {
        if (!IsActiveAndEnabled || newIndex == LastLanguageIndexAssigned) return;
        LastLanguageIndexAssigned = newIndex;
        var service = LocalizationRuntimeManager.Instance;
        if (service != null) UpdateContent(service);
    }
}
