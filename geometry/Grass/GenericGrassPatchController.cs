using System.Numerics;
using Platform;

/// <summary>
/// A patch of grass as a trigger zone: a body rolling into it is handed to the patch's particle kill and rotation
/// controllers and to its painter, so the blades around the body are cut or lean toward it and the ground is
/// painted where it goes. The patch follows one body at a time; the latest tracked body to enter wins. It lets go
/// when a tracked body leaves the trigger or, with the box overlap, once no body is left inside the box.
/// </summary>
public class GenericGrassPatchController : Behaviour
{
    [ContentField] internal ParticleSystemPeriodicRotationController? _rotationController;
    [ContentField] internal ParticleSystemPeriodicProximityKillController? _proximityKillController;
    [ContentField] internal WorldSpaceUVPaintingController? _paintingController;

    /// <summary>The layers of the bodies the patch follows.</summary>
    [ContentField] internal LayerMask _trackedLayerRigidbody = Physics.AllLayers;

    public EngineEvent OnEnter = new();

    [ContentField] internal bool _hasTransform;
    [ContentField] internal bool _canUseBoxOverlap;

    /// <summary>The centre of the overlap box (the patch's own transform when unset).</summary>
    [ContentField] internal Transform? _boxTransform;

    [ContentField] internal Vector3 _boxSize = Vector3.One;
    [ContentField] internal bool _isUsingBoxOverlap;

    private readonly List<Collider> _overlaps = new();

    /// <summary>Whether the patch follows a body.</summary>
    public bool HasTransform => _hasTransform;

    /// <summary>Follows <paramref name="t"/> (none lets go): hands it to the kill controller, the rotation controller
    /// and the painter, in this order.</summary>
    public void SetTransform(Transform? t)
    {
        _hasTransform = EngineObject.Alive(t);
        if (EngineObject.Alive(_proximityKillController)) _proximityKillController!.SetTargetTransform(t);
        if (EngineObject.Alive(_rotationController)) _rotationController!.SetTargetTransform(t);
        if (EngineObject.Alive(_paintingController)) _paintingController!.SetTargetTransform(t);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = TrackedBody(other);
        if (body == null) return;
        SetTransform(body.Transform);
        OnEnter.Invoke();
        if (_canUseBoxOverlap) _isUsingBoxOverlap = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_canUseBoxOverlap) return;
        if (TrackedBody(other) != null) SetTransform(null);
    }

    protected override void FixedUpdate()
    {
        if (!_isUsingBoxOverlap) return;
        var centre = (EngineObject.Alive(_boxTransform) ? _boxTransform! : Transform).Position;
        int n = Physics.OverlapBox(centre, _boxSize / 2f, Quaternion.Identity, _overlaps, _trackedLayerRigidbody, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (_overlaps[i].GetComponentInParent<Rigidbody>() != null) return;
        SetTransform(null);
    }

    // The body of the collider (on it or a parent), when it is on a tracked layer.
    private Rigidbody? TrackedBody(Collider other)
    {
        var body = other.GetComponentInParent<Rigidbody>();
        if (body == null || !body.SceneObject.IsInLayerMask(_trackedLayerRigidbody)) return null;
        return body;
    }
}
