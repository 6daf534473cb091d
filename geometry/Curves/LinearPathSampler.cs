using System.Numerics;
using Platform;

/// <summary>
/// A polyline through a list of scene transforms, measured once by <see cref="CalculateLength"/> and then
/// queried by distance or by fraction of its length from that cache: moving the transforms changes
/// nothing until the next measuring. The linear path mover walks it.
/// </summary>
public class LinearPathSampler : Behaviour
{
    public List<Transform> TransformList = new();
    public bool CanDrawGizmos = true;
    public bool CanDrawGizmosAlways;
    public Color GizmoColor = Color.Yellow;
    public float GizmoRadius = 0.5f;
    public float GizmoT;
    public float TotalLength;
    public List<float> LengthPerSegmentList = new();
    public List<Vector3> PositionsPerPointList = new();

    /// <summary>Rebuilds the caches from the transforms' world positions (missing transforms are left out).</summary>
    public void CalculateLength()
    {
        TotalLength = 0f;
        LengthPerSegmentList.Clear();
        PositionsPerPointList.Clear();
        for (int i = 0; i < TransformList.Count; i++)
        {
            var t = TransformList[i];
            if (!EngineObject.Alive(t)) continue;
            var p = t.Position;
            if (PositionsPerPointList.Count > 0)
            {
                float length = Vector3.Distance(PositionsPerPointList[^1], p);
                LengthPerSegmentList.Add(length);
                TotalLength += length;
            }
            PositionsPerPointList.Add(p);
        }
    }

    /// <summary>The point at distance <paramref name="pathLength"/> from the start along the cached polyline
    /// and the direction of the segment that holds it (a point on a segment's end belongs to that segment);
    /// at or past the end the last point, below 0 the first. Before any measuring, or with one point, the
    /// point (or the origin) and a zero forward.</summary>
    public void GetPositionForwardFromLength(float pathLength, out Vector3 position, out Vector3 forward)
    {
        var points = PositionsPerPointList;
        int n = points.Count;
        if (n < 2)
        {
            // Nothing to walk: the end case would read the last two cached points.
            position = n == 1 ? points[0] : Vector3.Zero;
            forward = Vector3.Zero;
            return;
        }
        if (pathLength < TotalLength)
        {
            var lengths = LengthPerSegmentList;
            for (int k = 0; k < lengths.Count; k++)
            {
                float length = lengths[k];
                if (pathLength > length)
                {
                    pathLength -= length;
                    continue;
                }
                // A segment of no length holds only its start (0 / 0 is no fraction).
                position = Mathx.Lerp(points[k], points[k + 1], length > 0f ? pathLength / length : 0f);
                forward = Mathx.NormalizeSafe(points[k + 1] - points[k]);
                return;
            }
        }
        position = points[n - 1];
        forward = Mathx.NormalizeSafe(points[n - 1] - points[n - 2]);
    }

    /// <summary><see cref="GetPositionForwardFromLength"/> at <see cref="TotalLength"/> × t.</summary>
    public void GetPositionForwardFromT(float t, out Vector3 position, out Vector3 forward) =>
        GetPositionForwardFromLength(TotalLength * t, out position, out forward);

    protected override void OnDrawGizmos()
    {
        if (CanDrawGizmosAlways) DrawPath();
    }

    protected override void OnDrawGizmosSelected()
    {
        if (!CanDrawGizmosAlways) DrawPath();
    }

    // Measures again each time it draws, as the designer moves the points.
    private void DrawPath()
    {
        if (!CanDrawGizmos || TransformList.Count < 2) return;
        CalculateLength();
        var previousColor = Gizmos.Color;
        Gizmos.Color = GizmoColor;
        for (int i = 1; i < PositionsPerPointList.Count; i++) Gizmos.DrawLine(PositionsPerPointList[i - 1], PositionsPerPointList[i]);
        GetPositionForwardFromT(GizmoT, out var marker, out _);
        Gizmos.DrawWireSphere(marker, GizmoRadius);
        Gizmos.Color = previousColor;
    }
}
