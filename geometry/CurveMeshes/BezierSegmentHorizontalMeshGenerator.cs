using System.Numerics;

/// <summary>A strip under a <see cref="BezierSegment"/> seen in the x–y plane (its z is dropped).</summary>
public class BezierSegmentHorizontalMeshGenerator : BaseHorizontalMeshGenerator
{
    public BezierSegment? BezierSegment;

    /// <summary>Editor add or reset: the base's, then the first Bezier segment on the object or its children.</summary>
    protected override void Reset()
    {
        base.Reset();
        BezierSegment = GetComponentInChildren<BezierSegment>();
    }

    // Without a segment there is no outline (the strip then stays empty, with its warning).
    protected override List<Vector2> GeneratePointList_Internal() =>
        Platform.EngineObject.Alive(BezierSegment) ? BezierSegment!.GetPoints2D() : new List<Vector2>();
}
