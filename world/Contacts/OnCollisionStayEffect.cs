using Platform;

/// <summary>Raises its events on every physics step a collision with its object goes on (a body resting on a
/// pressure plate, say), behind the shared layer filter.</summary>
public class OnCollisionStayEffect : Behaviour
{
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;
    public EngineEvent OnCollisionStayEvent = new();
    public readonly SafeEvent<Collision> OnCollisionStayEventCollision = new();

    protected override void OnCollisionStay(Collision collision)
    {
        if (!ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, collision.SceneObject)) return;
        OnCollisionStayEvent.Invoke();
        OnCollisionStayEventCollision.Invoke(collision);
    }
}
