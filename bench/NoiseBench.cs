using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>1,000,000 <see cref="Noise.Evaluate"/> calls over points on a regular lattice and over seeded random
/// points, with seeds 0 and 12345. The set-up refuses to run unless seed 0 gives the known values.</summary>
[MemoryDiagnoser]
public class NoiseBench
{
    public const int Calls = 1_000_000;

    [Params(0, 12345)]
    public int Seed;

    private Noise _noise = null!;
    private Vector3[] _lattice = Array.Empty<Vector3>();
    private Vector3[] _random = Array.Empty<Vector3>();

    [GlobalSetup]
    public void Setup()
    {
        CheckGoldenValues();
        _noise = new Noise(Seed);
        // 100 x 100 x 100 points, 0.173 apart: about 17 units a side, many cells, no point on a cell corner.
        _lattice = new Vector3[Calls];
        int n = 0;
        for (int x = 0; x < 100; x++)
            for (int y = 0; y < 100; y++)
                for (int z = 0; z < 100; z++)
                    _lattice[n++] = new Vector3(x, y, z) * 0.173f;
        var random = new Random(1234);
        _random = new Vector3[Calls];
        for (int i = 0; i < Calls; i++)
            _random[i] = new Vector3((float)random.NextDouble() * 100f - 50f, (float)random.NextDouble() * 100f - 50f, (float)random.NextDouble() * 100f - 50f);
    }

    public static void CheckGoldenValues()
    {
        var noise = new Noise(0);
        Expect(noise.Evaluate(Vector3.Zero), 0f);
        Expect(noise.Evaluate(new Vector3(0.5f, 0.5f, 0.5f)), 0f);
        Expect(noise.Evaluate(new Vector3(0.1f, 0.2f, 0.3f)), 0.6359f);
        Expect(noise.Evaluate(new Vector3(1.5f, -2.25f, 3.75f)), -0.5694f);
    }

    private static void Expect(float actual, float expected)
    {
        if (MathF.Abs(actual - expected) > 5e-5f)
            throw new InvalidOperationException("noise gives " + actual + " where " + expected + " is known; not measuring it");
    }

    [Benchmark(Description = "Evaluate x 1,000,000, lattice")]
    public float Lattice() => Sum(_lattice);

    [Benchmark(Description = "Evaluate x 1,000,000, random points")]
    public float RandomPoints() => Sum(_random);

    private float Sum(Vector3[] points)
    {
        var noise = _noise;
        float sum = 0f;
        for (int i = 0; i < points.Length; i++) sum += noise.Evaluate(points[i]);
        return sum;
    }
}
