using Platform;

/// <summary>An on/off button: each click flips it; the active object shows while on, the inactive one while
/// off, and every change raises <see cref="OnSetActive"/> or <see cref="OnSetInactive"/>, then
/// <see cref="OnSetActiveValue"/> with the new value.</summary>
public class ButtonToggleController : Behaviour
{
    [ContentField] internal Button? _button;
    [ContentField] internal SceneObject? _activeObject;
    [ContentField] internal SceneObject? _inactiveObject;
    [ContentField] internal bool _initialIsActive = true;
    [ContentField] internal bool _isActive = true;
    public EngineEvent OnSetActive = new();
    public EngineEvent OnSetInactive = new();
    public EngineEventBool OnSetActiveValue = new();

    /// <summary>On or off; setting a new value shows the matching object and raises the events, setting the
    /// present one does nothing.</summary>
    public bool IsActive
    {
        get => _isActive;
        set
        {
            if (value == _isActive) return;
            _isActive = value;
            if (Alive(_activeObject)) _activeObject!.SetActive(value);
            if (Alive(_inactiveObject)) _inactiveObject!.SetActive(!value);
            if (value) OnSetActive.Invoke();
            else OnSetInactive.Invoke();
            OnSetActiveValue.Invoke(value);
        }
    }

    protected override void Awake()
    {
        IsActive = _initialIsActive;
        if (Alive(_button)) _button!.OnClick.AddListener(ToggleActive);
        else Log.Warning("ButtonToggleController - no button on \"" + SceneObject.Name + "\"; only code switches it", this);
    }

    protected override void Reset() => _button = GetComponent<Button>();

    public void ToggleActive() => IsActive = !IsActive;

    public void SetActiveValue(bool value) => IsActive = value;

    public void SetActive() => IsActive = true;

    public void SetInactive() => IsActive = false;
}
