using Platform;

/// <summary>Turns the collisions that begin on its object into designer events: the first accepted one, with its
/// contact point, once per life, then every accepted one; a layer filter and a custom-ID filter choose what counts.</summary>
public class OnCollisionEnterEngineEvent : Behaviour
{
    public bool UseLayerMaskFilter;
    public LayerMask LayerMaskFilter;
    public bool UseCustomIDFilter;
    public List<string> CustomIDList = new();
    public EngineEvent OnFirstCollisionEnterEvent = new();
    public EngineEventVector3 OnFirstCollisionEnterPositionEvent = new();
    public EngineEvent OnCollisionEnterEvent = new();
    public EngineEventVector3 OnCollisionEnterPositionEvent = new();
    public readonly SafeEvent<Collision> OnCollisionEnterEventCollision = new();

    // Run-time state: a clone starts with it clear.
    internal bool _didInvokeFirstCollisionEnter;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ContactFilter.Passes(UseLayerMaskFilter, LayerMaskFilter, collision.SceneObject)) return;
        if (UseCustomIDFilter && !HasAcceptedID(collision.Collider)) return;

        var point = ContactFilter.FirstContactPoint(collision);
        if (!_didInvokeFirstCollisionEnter)
        {
            _didInvokeFirstCollisionEnter = true;
            OnFirstCollisionEnterEvent.Invoke();
            OnFirstCollisionEnterPositionEvent.Invoke(point);
        }
        OnCollisionEnterEvent.Invoke();
        OnCollisionEnterPositionEvent.Invoke(point);
        OnCollisionEnterEventCollision.Invoke(collision);
    }

    private bool HasAcceptedID(Collider other)
    {
        var id = other.GetComponentInParent<CustomID>();
        if (id == null) return false;
        var list = CustomIDList;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], id.ID, StringComparison.Ordinal)) return true;
        return false;
    }
}
