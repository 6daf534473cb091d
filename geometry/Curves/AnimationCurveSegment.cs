using System.Numerics;
using Platform;

/// <summary>
/// A 2D profile standing in the vertical plane of its transform: x runs between two offsets with t, y
/// follows an animation curve between two offsets. Strips take their outline from it.
/// </summary>
public class AnimationCurveSegment : Behaviour
{
    private const float MinGizmoSampleRate = 0.001f;

    /// <summary>The profile's origin; the editor reset sets it to this component's own transform (and
    /// the profile uses that transform while it is missing).</summary>
    public Transform? MyTransform;
    public AnimationCurve? Curve = new();
    public int SampleCount = 100;
    public float LeftOffsetX;
    public float RightOffsetX = 10f;
    public float DownOffsetY;
    public float UpOffsetY = 10f;
    public bool DrawGizmos = true;
    public float GizmoSampleRate = 0.02f;
    public float GizmoCurveT;
    public Color GizmoCurveColor = Color.Red;

    protected override void Reset() => MyTransform = Transform;

    /// <summary>The origin plus (x between the side offsets at t, y between the height offsets at the curve's
    /// value at t, 0); both blends hold at their ends outside 0 … 1.</summary>
    public Vector3 TtoPosition(float t)
    {
        var origin = EngineObject.Alive(MyTransform) ? MyTransform!.Position : Transform.Position;
        float value = Curve?.Evaluate(t) ?? 0f;
        return origin + new Vector3(Mathx.Lerp(LeftOffsetX, RightOffsetX, t), Mathx.Lerp(DownOffsetY, UpOffsetY, value), 0f);
    }

    /// <summary><see cref="SampleCount"/> points (x, y) of the profile at t = i / (SampleCount − 1).</summary>
    public List<Vector2> GetPoints()
    {
        int count = Math.Max(0, SampleCount);
        var points = new List<Vector2>(count);
        // A single sample is the start (i / 0 would be no parameter at all).
        float last = count > 1 ? count - 1 : 1f;
        for (int i = 0; i < count; i++)
        {
            var p = TtoPosition(i / last);
            points.Add(new Vector2(p.X, p.Y));
        }
        return points;
    }

    protected override void OnDrawGizmos()
    {
        if (!DrawGizmos || !EngineObject.Alive(MyTransform) || Curve == null) return;
        if (GizmoSampleRate < MinGizmoSampleRate) GizmoSampleRate = MinGizmoSampleRate;
        var previousColor = Gizmos.Color;
        Gizmos.Color = GizmoCurveColor;
        var previous = TtoPosition(0f);
        for (float t = GizmoSampleRate; t <= 1f; t += GizmoSampleRate)
        {
            var p = TtoPosition(t);
            Gizmos.DrawLine(previous, p);
            previous = p;
        }
        Gizmos.DrawLine(previous, TtoPosition(1f));
        Gizmos.Color = previousColor;

        Gizmos.Color = Color.White;
        var marker = TtoPosition(GizmoCurveT);
        var top = marker + new Vector3(0f, 10f, 0f);
        Gizmos.DrawWireSphere(top, 1f);
        Gizmos.DrawLine(marker, top);
        Gizmos.Color = previousColor;
    }
}
