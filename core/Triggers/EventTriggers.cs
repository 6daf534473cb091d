using Platform;

/// <summary>Raises its event when its object is enabled again; with <see cref="TriggerOnFirstEnable"/> also the first time.</summary>
public class EnableTrigger : Behaviour
{
    public bool TriggerOnFirstEnable;
    private bool _wasDisabled;
    public EngineEvent OnEnableEvent = new();

    protected override void OnEnable()
    {
        if (TriggerOnFirstEnable || _wasDisabled) OnEnableEvent.Invoke();
    }

    protected override void OnDisable() => _wasDisabled = true;
}

/// <summary>Raises its event when disabled (only the first time with <see cref="TriggerOnFirstDisable"/>);
/// silent while the application quits.</summary>
public class DisableTrigger : Behaviour
{
    public bool TriggerOnFirstDisable;
    private bool _wasDisabled;
    private bool _isQuitting;
    public EngineEvent OnDisableEvent = new();

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDisable()
    {
        if (_isQuitting || Platform.Application.IsQuitting) return;
        if (!TriggerOnFirstDisable || !_wasDisabled) OnDisableEvent.Invoke();
        _wasDisabled = true;
    }
}
