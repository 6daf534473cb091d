using System.Numerics;
using Platform;

/// <summary>Shows a collider's bounds next to the box its own transform turns and scales them into.</summary>
public class DebugTestColliderBounds : Behaviour
{
    [ContentField] internal Collider? _collider;
    [ContentField] internal Bounds _rawBounds;
    [ContentField] internal Bounds _transformedBounds;

    public Bounds RawBounds => _rawBounds;
    public Bounds TransformedBounds => _transformedBounds;

    // Takes the first collider on its object or below when none is set.
    protected override void Awake()
    {
        if (!EngineObject.Alive(_collider)) _collider = GetComponentInChildren<Collider>();
    }

    public void Recalculate()
    {
        if (!EngineObject.Alive(_collider)) return;
        _rawBounds = _collider!.Bounds;
        _transformedBounds = TransformBounds(Transform, _rawBounds);
    }

    /// <summary>The same centre, with the axis-aligned half-size of the box after the transform's rotation and scale.</summary>
    public static Bounds TransformBounds(Transform transform, Bounds bounds)
    {
        var e = bounds.Extents;
        var x = transform.TransformVector(new Vector3(e.X, 0f, 0f));
        var y = transform.TransformVector(new Vector3(0f, e.Y, 0f));
        var z = transform.TransformVector(new Vector3(0f, 0f, e.Z));
        var extents = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
        return new Bounds(bounds.Center, extents * 2f);
    }
}
