using Platform;

/// <summary>Tells code about the collisions and trigger entries of its body, optionally only those of objects on
/// the layers of <see cref="Mask"/>.</summary>
public class RigidbodyCollisionTriggerController : Behaviour
{
    public bool UseLayerMask;
    public LayerMask Mask = Physics.AllLayers;
    public readonly SafeEvent<Collision> OnCollisionEnterEvent = new();
    public readonly SafeEvent<Collider> OnTriggerEnterEvent = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ContactFilter.Passes(UseLayerMask, Mask, collision.SceneObject)) return;
        OnCollisionEnterEvent.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!ContactFilter.Passes(UseLayerMask, Mask, other.SceneObject)) return;
        OnTriggerEnterEvent.Invoke(other);
    }
}
