using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One trajectory prediction of a ball thrown into a yard of 36 crates (and the ground, all copied into
/// the hidden prediction scene), at 10, 100 and 1000 steps; the same over the bare ground for comparison. Each
/// prediction throws the kept clone again and ends its frame (an empty one), as when one prediction runs per
/// frame.</summary>
[MemoryDiagnoser]
public class PredictionBench
{
    [Params(10, 100, 1000)]
    public int Steps = 10;

    [Params(0, 36)]
    public int Crates = 36;

    private Runtime _runtime = null!;
    private PredictionSimulationController _simulation = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        using (_runtime.BeginTemplateBuild())
        {
            _template = new SceneObject("Ball");
            _template.AddComponent<SphereCollider>().Radius = 0.25f;
            _template.AddComponent<Rigidbody>();
        }
        var obstacles = new SceneObject("Obstacles");
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(obstacles.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 60f);
        for (int i = 0; i < Crates; i++)
        {
            var crate = new SceneObject("Crate");
            crate.Transform.SetParent(obstacles.Transform, false);
            crate.Transform.Position = new Vector3(i % 6 * 1.6f - 4f, 0.5f + i / 18, 6f + i / 6 % 3 * 2.5f);
            crate.AddComponent<BoxCollider>();
        }
        var o = new SceneObject("Prediction");
        o.AddComponent<LineRenderer>();
        _simulation = o.AddComponent<PredictionSimulationController>();
        _simulation.CopyAllObstacles(obstacles);
        Predict();
    }

    private void Predict()
    {
        _simulation.CalculatePrediction(_template, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 4f, 11f), Steps);
        _runtime.Step(0f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "One prediction")]
    public void Prediction() => Predict();
}
