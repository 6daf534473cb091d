using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>1,000 brush steps (<see cref="RectangleSpreadingMeshController.UpdateMesh"/>) on a slab of 4 and 64
/// points a side, the brush circling the outline; each step moves the points in reach and rebuilds the mesh
/// (vertices, triangles, UVs, normals and bounds). The outline is laid out afresh first
/// (<see cref="RectangleSpreadingMeshController.GenerateMesh"/>), with a strength small enough that no step
/// finds the slab finished.</summary>
[MemoryDiagnoser]
public class SpreadingBench
{
    public const int Steps = 1_000;

    [Params(4, 64)]
    public int PerSide;

    private Runtime _runtime = null!;
    private RectangleSpreadingMeshController _slab = null!;
    private readonly Vector3[] _brush = new Vector3[64];

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var o = new SceneObject("Slab");
        o.AddComponent<MeshFilter>();
        _slab = o.AddComponent<RectangleSpreadingMeshController>();
        _slab.EditorReset();
        for (int i = 0; i < _brush.Length; i++)
        {
            float a = i * MathF.PI * 2f / _brush.Length;
            _brush[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.9f;
        }
        Spread();
        if (_slab.MyMesh!.VertexCount != 20 * PerSide - 15) throw new InvalidOperationException("unexpected vertex count");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "Brush step", OperationsPerInvoke = Steps)]
    public void Spread()
    {
        _slab.GenerateMesh(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f), PerSide);
        var curve = _slab.DebugBrushAnimationCurveFalloff;
        for (int i = 0; i < Steps; i++) _slab.UpdateMesh(_brush[i & 63], 1f, 0.0005f, curve);
    }
}
