using Platform;

/// <summary>Raises its events when something leaves its trigger volume, behind the shared layer filter.</summary>
public class OnTriggerExitEngineEvent : Behaviour
{
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;
    public EngineEvent OnTriggerExitEvent = new();
    public readonly SafeEvent<Collider> OnTriggerExitColliderEvent = new();

    protected override void OnTriggerExit(Collider other)
    {
        if (!ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, other.SceneObject)) return;
        OnTriggerExitEvent.Invoke();
        OnTriggerExitColliderEvent.Invoke(other);
    }
}
