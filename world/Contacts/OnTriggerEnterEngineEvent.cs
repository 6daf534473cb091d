using Platform;

/// <summary>Raises its events when something enters its trigger volume, behind the shared layer filter.</summary>
public class OnTriggerEnterEngineEvent : Behaviour
{
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;
    public EngineEvent OnTriggerEnterEvent = new();
    public readonly SafeEvent<Collider> OnTriggerEnterColliderEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, other.SceneObject)) return;
        OnTriggerEnterEvent.Invoke();
        OnTriggerEnterColliderEvent.Invoke(other);
    }
}
