using System.Numerics;
using Platform;

/// <summary>
/// A uniform Catmull-Rom path through any number of scene transforms, queried by a global parameter t
/// (each segment gets an equal share of t whatever its length), with a normal that turns with the
/// transforms' rotations. Every query reads the transforms at the moment it is made.
/// </summary>
public class CatmullRomSegment : Behaviour
{
    public const int MinSampleCount = 3;
    public const int MinSegmentPointCount = 2;
    private const float ForwardOffset = 0.001f;
    private const float GizmoMarkerRadius = 0.1f;

    public Transform[] SegmentPoints = Array.Empty<Transform>();
    public bool DrawGizmos = true;
    public bool DrawGizmosAlways = true;
    public float GizmoT;
    public int GizmoSampleCount = 100;
    public float GizmoVectorLength = 0.1f;
    public Color GizmoPathColor = Color.White;
    public Color GizmoNormalColor = Color.Green;
    public Color GizmoForwardColor = Color.Blue;

    /// <summary>The path position at global t; one point gives that point, none the zero vector; t below 0
    /// gives the first point.</summary>
    public Vector3 GetPosition(float t)
    {
        var p = SegmentPoints;
        if (p.Length == 0) return Vector3.Zero;
        if (p.Length == 1) return p[0].Position;
        Locate(t, out int k, out float local);
        Points(k, out var a, out var b, out var c, out var d);
        return GetPositionCatmullRomCubic(local, a, b, c, d);
    }

    /// <summary>The position at global t with the unit forward (a 0.001 difference) and the normal: the up
    /// axis turned by the rotation blended between the segment's two transforms. One point gives its
    /// position, forward and up axes; no points give zero vectors.</summary>
    public Vector3 GetPositionForwardNormal(float t, out Vector3 forward, out Vector3 normal)
    {
        var p = SegmentPoints;
        if (p.Length == 0)
        {
            forward = Vector3.Zero;
            normal = Vector3.Zero;
            return Vector3.Zero;
        }
        if (p.Length == 1)
        {
            forward = p[0].Forward;
            normal = p[0].Up;
            return p[0].Position;
        }
        Locate(t, out int k, out float local);
        Points(k, out var a, out var b, out var c, out var d);
        return GetPositionForwardNormalCatmullRomCubic(local, a, b, c, d, p[k].Rotation, p[k + 1].Rotation, out forward, out normal, ForwardOffset);
    }

    /// <summary>The uniform Catmull-Rom formula on the four points.</summary>
    public Vector3 GetPositionCatmullRomCubic(float t, Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        CurveUtilityQor.CatmullRomCubic(a, b, c, d, t);

    /// <summary>The position with its forward (a difference of <paramref name="offset"/>, backwards once t
    /// is past it) and the normal turned from <paramref name="bUp"/> to <paramref name="cUp"/> at t.</summary>
    public Vector3 GetPositionForwardNormalCatmullRomCubic(float t, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Quaternion bUp, Quaternion cUp, out Vector3 forward, out Vector3 normal, float offset = ForwardOffset)
    {
        var p = CurveUtilityQor.CatmullRomCubic(a, b, c, d, t);
        forward = t > offset
            ? Mathx.NormalizeSafe(p - CurveUtilityQor.CatmullRomCubic(a, b, c, d, t - offset))
            : Mathx.NormalizeSafe(CurveUtilityQor.CatmullRomCubic(a, b, c, d, t + offset) - p);
        normal = Vector3.Transform(Vector3.UnitY, Quaternion.Slerp(bUp, cUp, Mathx.Clamp01(t)));
        return p;
    }

    // Global t to segment and local parameter (n >= 2). Below 0 is the start: the segment index would go
    // negative otherwise.
    private void Locate(float t, out int k, out float local)
    {
        int segments = SegmentPoints.Length - 1;
        if (t >= 1f)
        {
            k = segments - 1;
            local = 1f;
            return;
        }
        if (!(t > 0f))
        {
            k = 0;
            local = 0f;
            return;
        }
        float scaled = segments * t;
        // Rounding can carry a t just below 1 onto the last point.
        k = Math.Min((int)MathF.Floor(scaled), segments - 1);
        local = scaled - k;
    }

    private void Points(int k, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        var p = SegmentPoints;
        int n = p.Length;
        if (n == 2)
        {
            a = b = p[0].Position;
            c = d = p[1].Position;
        }
        else if (k == 0)
        {
            a = b = p[0].Position;
            c = p[1].Position;
            d = p[2].Position;
        }
        else if (k == n - 2)
        {
            a = p[n - 3].Position;
            b = p[n - 2].Position;
            c = d = p[n - 1].Position;
        }
        else
        {
            a = p[k - 1].Position;
            b = p[k].Position;
            c = p[k + 1].Position;
            d = p[k + 2].Position;
        }
    }

    protected override void OnDrawGizmos()
    {
        if (DrawGizmosAlways) DrawPath();
    }

    protected override void OnDrawGizmosSelected()
    {
        if (!DrawGizmosAlways) DrawPath();
    }

    private void DrawPath()
    {
        if (!DrawGizmos || SegmentPoints.Length < MinSegmentPointCount) return;
        for (int i = 0; i < SegmentPoints.Length; i++) if (!EngineObject.Alive(SegmentPoints[i])) return;
        if (GizmoSampleCount <= 2) GizmoSampleCount = MinSampleCount;
        var previousColor = Gizmos.Color;
        var previous = Vector3.Zero;
        for (int i = 0; i < GizmoSampleCount; i++)
        {
            var p = GetPositionForwardNormal(i / (float)(GizmoSampleCount - 1), out var forward, out var normal);
            if (i > 0)
            {
                Gizmos.Color = GizmoPathColor;
                Gizmos.DrawLine(previous, p);
            }
            Gizmos.Color = GizmoNormalColor;
            Gizmos.DrawLine(p, p + normal * GizmoVectorLength);
            Gizmos.Color = GizmoForwardColor;
            Gizmos.DrawLine(p, p + forward * GizmoVectorLength);
            previous = p;
        }
        Gizmos.Color = Color.Green;
        Gizmos.DrawWireSphere(GetPosition(GizmoT), GizmoMarkerRadius);
        Gizmos.Color = previousColor;
    }
}
