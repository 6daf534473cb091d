using Platform;

/// <summary>Hands the collisions of a child collider to the <see cref="ICollisionDispatchReceiver"/> on its object
/// or the nearest one above it, so one content component can hear every part of a compound object. Without a
/// receiver it switches itself off.</summary>
public class OnCollisionEnterStayDispatch : Behaviour
{
    public ICollisionDispatchReceiver? Receiver;
    public bool InvokeEnter = true;
    public bool InvokeStay = true;
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;

    protected override void OnEnable()
    {
        Receiver = GetComponentInParent<ICollisionDispatchReceiver>();
        if (Receiver != null) return;
        Log.Warning("OnCollisionEnterStayDispatch - no ICollisionDispatchReceiver on \"" + SceneObject.Name + "\" or above it, disabled", this);
        Enabled = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (InvokeEnter) Dispatch(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (InvokeStay) Dispatch(collision);
    }

    private void Dispatch(Collision collision)
    {
        if (Receiver == null || !ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, collision.SceneObject)) return;
        Receiver.ProcessCollision(collision);
    }
}
