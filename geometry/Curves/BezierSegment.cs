using System.Numerics;
using Platform;

/// <summary>
/// One cubic Bezier segment given by four scene transforms: start, first control, second control, end.
/// Tracks chain these segments and strips take their outline from one; every query reads the transforms'
/// world positions at the moment it is made.
/// </summary>
public class BezierSegment : Behaviour
{
    private const float MinGizmoSampleRate = 0.001f;

    /// <summary>Start, first control, second control, end; further entries are ignored.</summary>
    public Transform[]? SegmentPoints;
    public int SampleCount = 100;
    public bool DrawGizmos = true;
    public float GizmoSampleRate = 0.02f;
    public float GizmoCurveT;
    public Color GizmoCurveColor = Color.Red;
    public Color GizmoCurveColorForward = Color.Blue;
    public Color GizmoCurveColorUp = Color.Green;
    public float GizmoDirectionLength = 1f;

    /// <summary>The world position of the cubic at t (not clamped).</summary>
    public Vector3 GetPosition(float t) => CurveUtilityQor.BezierCubicFrom4Array(SegmentPoints!, t);

    /// <summary>The position at t with the end-aware forward and the normal blended from the up vectors.</summary>
    public Vector3 GetPosition(float t, out Vector3 normal, out Vector3 forward) =>
        CurveUtilityQor.BezierCubicFrom4Array(out forward, out normal, SegmentPoints!, t);

    /// <summary><see cref="SampleCount"/> points at t = i / (SampleCount − 1), from positions read once.</summary>
    public List<Vector3> GetPoints3D()
    {
        int count = Math.Max(0, SampleCount);
        var points = new List<Vector3>(count);
        if (count == 0) return points;
        var p = SegmentPoints!;
        Vector3 p0 = p[0].Position, p1 = p[1].Position, p2 = p[2].Position, p3 = p[3].Position;
        // A single sample is the start (i / 0 would be no parameter at all).
        float last = count > 1 ? count - 1 : 1f;
        for (int i = 0; i < count; i++) points.Add(CurveUtilityQor.BezierCubic(p0, p1, p2, p3, i / last));
        return points;
    }

    /// <summary>The points of <see cref="GetPoints3D"/> reduced to x and y.</summary>
    public List<Vector2> GetPoints2D()
    {
        var points3 = GetPoints3D();
        var points = new List<Vector2>(points3.Count);
        for (int i = 0; i < points3.Count; i++) points.Add(new Vector2(points3[i].X, points3[i].Y));
        return points;
    }

    protected override void OnDrawGizmos()
    {
        if (!DrawGizmos || !HasFourPoints()) return;
        if (GizmoSampleRate < MinGizmoSampleRate) GizmoSampleRate = MinGizmoSampleRate;
        CurveUtilityQor.GizmosDrawBezierForwardUp(SegmentPoints!, GizmoCurveColor, GizmoCurveColorForward, GizmoCurveColorUp,
            GizmoSampleRate, GizmoDirectionLength);
        var previous = Gizmos.Color;
        Gizmos.Color = Color.White;
        var p = GetPosition(GizmoCurveT);
        var top = p + new Vector3(0f, 10f, 0f);
        Gizmos.DrawWireSphere(top, 1f);
        Gizmos.DrawLine(p, top);
        Gizmos.Color = previous;
    }

    private bool HasFourPoints()
    {
        var p = SegmentPoints;
        if (p == null || p.Length <= 3) return false;
        for (int i = 0; i < 4; i++) if (!EngineObject.Alive(p[i])) return false;
        return true;
    }
}
