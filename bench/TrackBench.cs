using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>Builds a seeded random chain of <paramref name="segments"/> joined Bezier segments (each 4-12
/// units on from the last, turning and climbing a little) under a track generator at the origin.</summary>
internal static class BenchTrack
{
    public static BezierSegment3DMeshGenerator Create(int segments, int pointCount)
    {
        var random = new Random(4321);
        var o = new SceneObject("Track");
        var track = o.AddComponent<BezierSegment3DMeshGenerator>();
        track.MeshFilter = o.AddComponent<MeshFilter>();
        track.PointCount = pointCount;
        var start = Point(Vector3.Zero);
        var heading = Vector3.UnitZ;
        for (int s = 0; s < segments; s++)
        {
            float length = 4f + (float)random.NextDouble() * 8f;
            var turn = Rotations.Euler(0f, (float)random.NextDouble() * 60f - 30f, 0f);
            var next = Vector3.Normalize(Vector3.Transform(heading, turn) + new Vector3(0f, (float)random.NextDouble() * 0.4f - 0.2f, 0f));
            var end = start.Position + next * length;
            var segment = new SceneObject("Segment").AddComponent<BezierSegment>();
            segment.SegmentPoints = new[] { start, Point(start.Position + heading * length / 3f), Point(end - next * length / 3f), Point(end) };
            track.BezierSegmentList.Add(segment);
            start = segment.SegmentPoints[3];
            heading = next;
        }
        return track;
    }

    private static Transform Point(Vector3 position)
    {
        var t = new SceneObject("Point").Transform;
        t.Position = position;
        return t;
    }
}

/// <summary>Track generation (mesh, length and table) for 1, 8 and 64 segments at 100 and 1,000 samples per
/// segment.</summary>
[MemoryDiagnoser]
public class TrackBench
{
    [Params(1, 8, 64)]
    public int Segments;

    [Params(100, 1000)]
    public int PointCount;

    private Runtime _runtime = null!;
    private BezierSegment3DMeshGenerator _track = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        _track = BenchTrack.Create(Segments, PointCount);
        _track.GenerateMesh();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    // The old mesh goes at once, as no frame runs here to take the deferred destroy.
    [Benchmark(Description = "GenerateMesh")]
    public Mesh? Generate()
    {
        var old = _track.MeshFilter!.SharedMesh;
        _track.MeshFilter.SharedMesh = null;
        EngineObject.DestroyImmediate(old);
        _track.GenerateMesh();
        return _track.MeshFilter.SharedMesh;
    }
}

/// <summary>100,000 global-t lookups with forward and normal, evenly over a measured 64-segment track.</summary>
[MemoryDiagnoser]
public class TrackLookupBench
{
    public const int Lookups = 100_000;

    private Runtime _runtime = null!;
    private BezierSegment3DMeshGenerator _track = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        _track = BenchTrack.Create(64, 100);
        _track.CalculateLength();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "GetPositionForwardNormalForT x 100,000")]
    public Vector3 Lookup()
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < Lookups; i++)
        {
            sum += _track.GetPositionForwardNormalForT(i / (float)Lookups, out var normal, out var forward);
            sum += normal + forward;
        }
        return sum;
    }
}

/// <summary>Regenerating a tube of 6-vertex rings whose layout did not change: around a 64-segment track
/// (samples read one by one from the track) and around a Catmull-Rom path through 64 points (samples
/// walked into new arrays).</summary>
[MemoryDiagnoser]
public class TubeBench
{
    [Params(100, 1000, 10_000)]
    public int Rings;

    private Runtime _runtime = null!;
    private BezierSegmentPipeMeshGenerator _pipe = null!;
    private CatmullRomSegmentMeshGenerator _catmullRom = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var track = BenchTrack.Create(64, 100);
        track.CalculateLength();
        _pipe = Tube<BezierSegmentPipeMeshGenerator>();
        _pipe.BezierMeshGenerator = track;
        _catmullRom = Tube<CatmullRomSegmentMeshGenerator>();
        var points = new Transform[65];
        points[0] = track.BezierSegmentList[0].SegmentPoints![0];
        for (int i = 0; i < 64; i++) points[i + 1] = track.BezierSegmentList[i].SegmentPoints![3];
        _catmullRom.SegmentPoints = points;
        _pipe.Generate();
        _catmullRom.Generate();
    }

    private T Tube<T>() where T : CurveTubeMeshGenerator, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent<MeshFilter>();
        var tube = o.AddComponent<T>();
        tube.EditorReset();
        tube.SampleCount = Rings;
        tube.GenerateCaps = true;
        return tube;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Bezier pipe regeneration")]
    public void Pipe() => _pipe.Generate();

    [Benchmark(Description = "Catmull-Rom tube regeneration")]
    public void CatmullRom() => _catmullRom.Generate();
}
