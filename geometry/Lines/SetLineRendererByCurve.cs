using System.Numerics;
using Platform;

/// <summary>
/// Lays a line between two anchors, inset a little at both ends, and bends it by a curve: a cable, a
/// rope or an arc drawn with a line renderer. Generated on demand.
/// </summary>
public class SetLineRendererByCurve : Behaviour
{
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public LineRenderer? LineRenderer;
    public new Transform? Start;
    public Transform? End;
    /// <summary>Points on the line; fewer than 2 count as 2.</summary>
    public int PointCount = 50;
    public float OffsetToCenter = 0.1f;
    public Vector3 CurveOffset = new(0f, 0.5f, 0f);
    public Vector3 CurveVector = new(0f, 0.25f, 0f);

    protected override void Reset() => LineRenderer = GetComponent<LineRenderer>();

    public void Generate()
    {
        if (!EngineObject.Alive(Start) || !EngineObject.Alive(End) || !EngineObject.Alive(LineRenderer)) return;
        var from = Start!.Position;
        var to = End!.Position;
        // Anchors in one place have no direction: the ends are not inset then.
        var u = Mathx.NormalizeSafe(to - from);
        var p0 = from + u * OffsetToCenter;
        var p1 = to - u * OffsetToCenter;
        // One point would sit at t = 0 / 0: the line always has both ends.
        int count = Math.Max(2, PointCount);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            points[i] = Mathx.LerpUnclamped(p0, p1, t) + CurveOffset + CurveVector * Curve.Evaluate(t);
        }
        LineRenderer!.SetPositions(points);
    }
}
