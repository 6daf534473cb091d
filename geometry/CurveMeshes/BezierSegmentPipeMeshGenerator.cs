using System.Numerics;
using Platform;

/// <summary>A tube of constant radius around the track of a <see cref="BezierSegment3DMeshGenerator"/>,
/// each ring framed by the track's forward and normal at its share of the track.</summary>
public class BezierSegmentPipeMeshGenerator : CurveTubeMeshGenerator
{
    public BezierSegment3DMeshGenerator? BezierMeshGenerator;

    /// <summary>Editor add or reset: the base's, then the track generator of the same object.</summary>
    protected override void Reset()
    {
        base.Reset();
        BezierMeshGenerator = GetComponent<BezierSegment3DMeshGenerator>();
    }

    protected override bool BeginSamples(int sampleCount)
    {
        if (EngineObject.Alive(BezierMeshGenerator)) return true;
        Log.Error("BezierSegmentPipeMeshGenerator - no BezierMeshGenerator set: the mesh is left as it was", this);
        return false;
    }

    protected override void GetSample(int k, int sampleCount, out Vector3 position, out Vector3 forward, out Vector3 up, out Vector3 side)
    {
        position = BezierMeshGenerator!.GetPositionForwardNormalForT(k / (float)(sampleCount - 1), out up, out forward);
        side = Vector3.Cross(up, forward);
    }

    // The side follows the replaced up: the ring turns with it.
    protected override Vector3 SideAfterUpReplacement(Vector3 up, Vector3 forward, Vector3 side) => Vector3.Cross(up, forward);
}
