using Platform;

/// <summary>Hands what enters a child trigger to the <see cref="ITriggerEnterDispatchReceiver"/> on its object or
/// the nearest one above it. Without a receiver it switches itself off.</summary>
public class OnTriggerEnterDispatch : Behaviour
{
    public ITriggerEnterDispatchReceiver? Receiver;
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;

    protected override void OnEnable()
    {
        Receiver = GetComponentInParent<ITriggerEnterDispatchReceiver>();
        if (Receiver != null) return;
        Log.Warning("OnTriggerEnterDispatch - no ITriggerEnterDispatchReceiver on \"" + SceneObject.Name + "\" or above it, disabled", this);
        Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Receiver == null || !ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, other.SceneObject)) return;
        Receiver.ProcessTriggerEnter(other);
    }
}
