using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Platform;

namespace Bench;

/// <summary>
/// Making N scene objects with one behaviour each at run time, as roots of the active scene or as children
/// of one parent, and destroying them again one by one. Each invocation gets a fresh runtime (made and
/// disposed outside the measurement); the global setup first runs the same work for a while, so the code
/// measured is the optimised code even for the short runs of 1,000 objects.
/// <para>
/// Two jobs: the collector as it comes, and one that runs no collection while the objects are made (a
/// 256 MB young generation, and arrays up to 16 MB kept out of the large-object heap, whose growth would
/// start full collections). The difference is the collector copying and marking the live objects it
/// finds (all of them: they stay in the scene), which grows with the number made, not with the engine's
/// own work per object.
/// </para>
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class CreationBench
{
    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var job = Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(2).WithIterationCount(10)
                .WithInvocationCount(1).WithUnrollFactor(1);
            AddJob(job.WithId("default GC"));
            AddJob(job.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCgen0size", "0x10000000"),
                new EnvironmentVariable("DOTNET_GCLOHThreshold", "0x1000000")).WithId("no collection"));
        }
    }

    [Params(1_000, 10_000, 100_000)]
    public int Count;

    [Params("roots", "children")]
    public string Pattern = "roots";

    private Runtime _runtime = null!;
    private SceneObject[] _made = null!;

    [GlobalSetup]
    public void WarmUp()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int count = Count;
        Count = 2_000;
        while (clock.Elapsed.TotalSeconds < 2)
        {
            FilledRuntime();
            Destroy();
            Cleanup();
        }
        Count = count;
    }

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
