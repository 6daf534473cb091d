using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace Bench;

/// <summary>
/// Making N scene objects with one behaviour each at run time, as roots of the active scene or as children
/// of one parent, and destroying them again one by one. Each invocation gets a fresh runtime (made and
/// disposed outside the measurement).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class CreationBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Count;

    [Params("roots", "children")]
    public string Pattern = "roots";

    private Runtime _runtime = null!;
    private SceneObject[] _made = null!;

    [IterationSetup(Target = nameof(Create))]
    public void FreshRuntime()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        _made = new SceneObject[Count];
        _runtime.Step(1f / 60f);
    }

    [IterationSetup(Target = nameof(Destroy))]
    public void FilledRuntime()
    {
        FreshRuntime();
        Create();
        _runtime.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "create")]
    public void Create()
    {
        Transform? parent = Pattern == "children" ? new SceneObject("Parent").Transform : null;
        var made = _made;
        for (int i = 0; i < made.Length; i++)
        {
            var o = new SceneObject("O");
            if (parent != null) o.Transform.SetParent(parent, false);
            o.AddComponent<TickerA>();
            made[i] = o;
        }
    }

    [Benchmark(Description = "destroy, then a frame")]
    public void Destroy()
    {
        var made = _made;
        for (int i = 0; i < made.Length; i++) EngineObject.Destroy(made[i]);
        _runtime.Step(1f / 60f);
    }
}
