using System.Numerics;
using Platform;

/// <summary>
/// Leaves a trail behind a moving object: adds a point to a <see cref="CustomLineRenderer"/> each time the
/// object has moved <see cref="MinDistance"/> from the last one (at a fixed height above the ground by
/// default), and trims the line to its newest points when it grows long.
/// </summary>
public class CustomLineRendererTrailController : Behaviour
{
    public Transform? TrackingTransform;
    public CustomLineRenderer? CLR;
    public float MinDistance = 0.1f;
    public int VertexLimitBeforeClear = 256;
    public int VertexLimitToClearTo = 128;
    /// <summary>Pass the tracked transform's right axis with each point.</summary>
    public bool UseRight;
    /// <summary>Sample after every frame; otherwise every physics step.</summary>
    public bool UseLateUpdate = true;
    public bool UseCustomYPosition = true;
    public float CustomYPosition = 0.01f;
    /// <summary>Editor flag; the trail runs the same either way.</summary>
    public bool ShouldExecuteInEditMode;

    private Vector3 _lastPosition;

    public bool ShouldExecute => true;

    protected override void Reset()
    {
        TrackingTransform = Transform;
        CLR = GetComponent<CustomLineRenderer>();
    }

    protected override void Start() => Clear();

    protected override void LateUpdate()
    {
        if (UseLateUpdate) CustomUpdate();
    }

    protected override void FixedUpdate()
    {
        if (!UseLateUpdate) CustomUpdate();
    }

    /// <summary>Empties the line; the next point comes once the object has moved on from here.</summary>
    public void Clear()
    {
        if (EngineObject.Alive(CLR)) CLR!.Clear();
        _lastPosition = GetTrackingPosition();
    }

    public Vector3 GetTrackingPosition()
    {
        var tracked = EngineObject.Alive(TrackingTransform) ? TrackingTransform! : Transform;
        var position = tracked.Position;
        if (UseCustomYPosition) position.Y = CustomYPosition;
        return position;
    }

    /// <summary>One sampling step.</summary>
    public void CustomUpdate()
    {
        if (!EngineObject.Alive(CLR)) return;
        var q = GetTrackingPosition();
        if (Vector3.DistanceSquared(_lastPosition, q) < MinDistance * MinDistance) return;
        if (UseRight)
        {
            var tracked = EngineObject.Alive(TrackingTransform) ? TrackingTransform! : Transform;
            CLR!.AddPosition(q, tracked.Right);
        }
        else CLR!.AddPosition(q);
        _lastPosition = q;
        if (CLR.PointCount > VertexLimitBeforeClear) CLR.ClearToLastCount(VertexLimitToClearTo);
    }
}
