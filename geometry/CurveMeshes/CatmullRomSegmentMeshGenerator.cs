using System.Numerics;
using Platform;

/// <summary>A tube of constant radius around a Catmull-Rom path through transforms, each ring framed by the
/// path's forward and a right vector that turns with the transforms' rotations.</summary>
public class CatmullRomSegmentMeshGenerator : CurveTubeMeshGenerator
{
    public const int MinSegmentPointCount = 3;

    public Transform[] SegmentPoints = Array.Empty<Transform>();
    public bool DrawGizmos = true;
    public Color GizmoCurvePositionColor = Color.Green;
    public Color GizmoCurveRightColor = Color.Red;
    public Color GizmoCurveForwardColor = Color.Blue;
    public Color GizmoCurveUpColor = Color.Green;
    public float GizmoRightScale = 1f;
    public float GizmoForwardScale = 1f;
    public float GizmoUpScale = 1f;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _forwards = Array.Empty<Vector3>();
    private Vector3[] _rights = Array.Empty<Vector3>();

    protected override bool BeginSamples(int sampleCount)
    {
        if (SegmentPoints == null || SegmentPoints.Length < MinSegmentPointCount)
        {
            Log.Error("Generating mesh requires at least 3 segment points", this);
            return false;
        }
        _positions = CurveUtilityQor.CatmullRomPrecalculatePositions(out _forwards, out _rights, SegmentPoints, sampleCount);
        return true;
    }

    protected override void GetSample(int k, int sampleCount, out Vector3 position, out Vector3 forward, out Vector3 up, out Vector3 side)
    {
        position = _positions[k];
        forward = _forwards[k];
        side = _rights[k];
        up = Vector3.Cross(forward, side);
    }

    // The side stays the turned right vector whatever the up became.
    protected override Vector3 SideAfterUpReplacement(Vector3 up, Vector3 forward, Vector3 side) => side;

    /// <summary>The sampled path with each sample's forward, right and up, while <see cref="DrawGizmos"/> is
    /// set and the path has at least three points, none missing.</summary>
    protected override void OnDrawGizmos()
    {
        if (!DrawGizmos || SegmentPoints == null || SegmentPoints.Length < MinSegmentPointCount) return;
        for (int i = 0; i < SegmentPoints.Length; i++) if (!EngineObject.Alive(SegmentPoints[i])) return;
        if (SampleCount <= 2) SampleCount = MinSampleCount;
        var positions = CurveUtilityQor.CatmullRomPrecalculatePositions(out var forwards, out var rights, SegmentPoints, SampleCount);
        var previousColor = Gizmos.Color;
        for (int k = 0; k < positions.Length; k++)
        {
            var p = positions[k];
            if (k > 0)
            {
                Gizmos.Color = GizmoCurvePositionColor;
                Gizmos.DrawLine(positions[k - 1], p);
            }
            Gizmos.Color = GizmoCurveForwardColor;
            Gizmos.DrawLine(p, p + forwards[k] * GizmoForwardScale);
            Gizmos.Color = GizmoCurveRightColor;
            Gizmos.DrawLine(p, p + rights[k] * GizmoRightScale);
            Gizmos.Color = GizmoCurveUpColor;
            Gizmos.DrawLine(p, p + Vector3.Cross(forwards[k], rights[k]) * GizmoUpScale);
        }
        Gizmos.Color = previousColor;
    }
}
