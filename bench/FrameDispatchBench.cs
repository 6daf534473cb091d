using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>A component whose per-frame call does trivial work.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;

    protected override void Update() => Ticks++;

    /// <summary>The same work through an ordinary virtual call, for the baseline loop.</summary>
    public void Tick() => Ticks++;
}

public abstract class TickBase
{
    public abstract void Tick();
}

public sealed class RawTicker : TickBase
{
    public int Ticks;
    public override void Tick() => Ticks++;
}

/// <summary>One frame of the runtime over N updating components, against a plain virtual-call loop.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Count;

    private Runtime _runtime = null!;
    private TickBase[] _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("T");
            o.AddComponent<Ticker>();
        }
        _runtime.Step(1f / 60f); // run the starts
        _raw = new TickBase[Count];
        for (int i = 0; i < Count; i++) _raw[i] = new RawTicker();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "Runtime.Step")]
    public void RuntimeStep() => _runtime.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "virtual loop")]
    public void VirtualLoop()
    {
        var a = _raw;
        for (int i = 0; i < a.Length; i++) a[i].Tick();
    }
}
