/*
 * Times three curve library calls on one path that Setup builds for each Points value, outside the
 * measurement; each benchmark passes that same array and returns its result, which keeps the call
 * from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>The curve library's sample walks with forwards (10,000 samples) and the Bezier length estimate
/// (100 samples per segment) on seeded random paths; only the result arrays may allocate.</summary>
[MemoryDiagnoser]
public class CurveBench
{
    public const int Samples = 10_000;
    public const int SamplesPerSegment = 100;

    [Params(4, 64, 4096)]
    public int Points;

    private Vector3[] _path = Array.Empty<Vector3>();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        _path = new Vector3[Points];
        var p = Vector3.Zero;
        for (int i = 0; i < Points; i++)
        {
            // x grows by 0.5 to 4.5 a step, so neighbouring points stay apart, while y moves by up
            // to 1 and z by up to 3 either way. The fixed seed makes the 4-point path the start of
            // the 64-point one.
            p += new Vector3((float)random.NextDouble() * 4f + 0.5f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 6f - 3f);
            _path[i] = p;
        }
    }

    [Benchmark(Description = "BezierCubicPrecalculatePositions + forwards")]
    public Vector3[] BezierWithForwards() => CurveUtilityQor.BezierCubicPrecalculatePositions(out _, _path, Samples);

    [Benchmark(Description = "CatmullRomPrecalculatePositions + forwards")]
    public Vector3[] CatmullRomWithForwards() => CurveUtilityQor.CatmullRomPrecalculatePositions(out _, _path, Samples);

    [Benchmark(Description = "BezierCubicLengthEstimate, 100 per segment")]
    public float BezierLength() => CurveUtilityQor.BezierCubicLengthEstimate(_path, SamplesPerSegment);
}
