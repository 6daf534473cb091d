using Platform;

/// <summary>A scene object the player can touch: whether it may be grabbed now, and whether it is being grabbed.</summary>
public abstract class InteractiveObjectBase : Behaviour
{
    public readonly SafeEvent<bool> OnCanBeInteractedChanged = new();

    [ContentField] internal bool _canBeInteracted = true;
    private bool _isInteracting;

    /// <summary>May be grabbed. Every set is announced, also when the value does not change.</summary>
    public bool CanBeInteracted
    {
        get => _canBeInteracted;
        set
        {
            _canBeInteracted = value;
            OnCanBeInteractedChanged.Invoke(value);
        }
    }

    /// <summary>Is being grabbed. Turning it on is refused while the object cannot be interacted with.</summary>
    public bool IsInteracting
    {
        get => _isInteracting;
        set
        {
            if (value && !_canBeInteracted) return;
            _isInteracting = value;
            CustomIsInteractingChanged(value);
        }
    }

    protected virtual void CustomIsInteractingChanged(bool value)
    {
    }

    public void SetCanBeInteracted(bool value) => CanBeInteracted = value;

    public void SetIsInteracting(bool value) => IsInteracting = value;
}
