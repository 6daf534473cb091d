using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One kill pass and one rotation pass over a field of 1,000 and 10,000 live particles: the kill pass
/// with its target away from every particle (it reads, tests and writes them all back), the rotation pass with
/// every particle inside its radius (each one blends and writes a new turn).</summary>
[MemoryDiagnoser]
public class ParticlePassBench
{
    public enum Pass { Kill, Rotate }

    [Params(1_000, 10_000)]
    public int Live;

    [Params(Pass.Kill, Pass.Rotate)]
    public Pass Kind;

    private Runtime _runtime = null!;
    private ParticleSystem _field = null!;
    private ParticleSystemPeriodicProximityKillController _kill = null!;
    private ParticleSystemPeriodicRotationController _turn = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var o = new SceneObject("Field");
        _field = o.AddComponent<ParticleSystem>();
        _field.Main.PlayOnAwake = false;
        _field.Main.MaxParticles = Live;
        _field.Main.StartLifetime = 1e6f;
        _field.Main.StartSpeed = 0f;
        _field.Emission.RateOverTime = 0f;
        _field.Shape.ShapeType = ParticleSystemShapeType.Box;
        _field.Shape.Scale = new Vector3(10f, 0f, 10f);
        _field.Emit(Live);
        var target = new SceneObject("Ball").Transform;
        _kill = o.AddComponent<ParticleSystemPeriodicProximityKillController>();
        _kill.PS = _field;
        _kill.TargetTransform = target;
        _kill.TargetRadius = 0.5f;
        _kill.PositionOffset = new Vector3(100f, 0f, 0f); // far from every particle
        _turn = o.AddComponent<ParticleSystemPeriodicRotationController>();
        _turn.PS = _field;
        _turn.TargetTransform = target;
        _turn.TargetRadius = 20f; // every particle within
        _turn.SetParticles(_kill.Particles!);
        _runtime.Step(1f / 60f);
        _kill.Enabled = false; // the benchmark runs the passes itself
        _turn.Enabled = false;
        if (_field.ParticleCount != Live) throw new InvalidOperationException("the field holds " + _field.ParticleCount);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "One pass")]
    public int OnePass()
    {
        if (Kind == Pass.Kill) _kill.CustomUpdate();
        else _turn.CustomUpdate();
        return _field.ParticleCount;
    }
}

/// <summary>The grid fitted to an area of 1,000 triangles (a fan over a 1,000-sided disc) at 20 x 20 cells:
/// each cell centre is tested against the triangles until one holds it.</summary>
[MemoryDiagnoser]
public class AreaGridBench
{
    public const int Triangles = 1_000;

    private Runtime _runtime = null!;
    private ParticleSystemSpawnInGrid _grid = null!;
    private readonly List<Vector2> _vertices = new();
    private int[] _indices = Array.Empty<int>();

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var o = new SceneObject("Grid");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.MaxParticles = 400;
        ps.Emission.RateOverTime = 0f;
        _grid = o.AddComponent<ParticleSystemSpawnInGrid>();
        _grid.PS = ps;
        _grid.UseMinMaxOfDiscardedArea = true;
        _grid.MinCubeSize = 0.01f;
        _grid.MaxCubesInAxis = 20;
        _vertices.Add(Vector2.Zero);
        for (int i = 0; i < Triangles; i++)
        {
            double a = 2.0 * Math.PI * i / Triangles;
            _vertices.Add(new Vector2((float)Math.Cos(a) * 5f, (float)Math.Sin(a) * 5f));
        }
        _indices = new int[3 * Triangles];
        for (int t = 0; t < Triangles; t++)
        {
            _indices[3 * t] = 0;
            _indices[3 * t + 1] = 1 + t;
            _indices[3 * t + 2] = 1 + (t + 1) % Triangles;
        }
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "20 x 20 cells against 1,000 triangles")]
    public int Fill()
    {
        _grid.PS!.Clear();
        _grid.OnSurfaceDiscardedListener(_vertices, _indices);
        return _grid.PS.ParticleCount;
    }
}
