using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>A behaviour whose per-frame call does trivial work, with the same work behind a public virtual
/// call for the baseline loop.</summary>
public abstract class TickBehaviour : Behaviour
{
    public int Ticks;

    public abstract void Tick();
}

public sealed class TickerA : TickBehaviour
{
    protected override void Update() => Ticks++;
    public override void Tick() => Ticks++;
}

public sealed class TickerB : TickBehaviour
{
    protected override void Update() => Ticks += 2;
    public override void Tick() => Ticks += 2;
}

/// <summary>
/// One frame of the runtime over N updating behaviours of two types, against a loop of virtual calls over
/// the same objects in the same order. The types are mixed at random and the update order is shuffled
/// against the order the objects were made in (they start in a shuffled order), so neither side gets a
/// predictable call target or a sequential walk through memory.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    [Params(1_000, 10_000, 100_000)]
    public int Count;

    private Runtime _runtime = null!;
    private TickBehaviour[] _order = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var random = new Random(7);
        var made = new TickBehaviour[Count];
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("T");
            TickBehaviour b = random.Next(2) == 0 ? o.AddComponent<TickerA>() : o.AddComponent<TickerB>();
            b.Enabled = false; // started when enabled below
            made[i] = b;
        }
        _runtime.Step(1f / 60f); // no starts: every one is disabled
        _order = (TickBehaviour[])made.Clone();
        random.Shuffle(_order);
        foreach (var b in _order) b.Enabled = true;
        _runtime.Step(1f / 60f); // the starts, in the shuffled order
        var updated = _runtime.CallList(0);
        for (int i = 0; i < _order.Length; i++)
            if (!ReferenceEquals(updated[i], _order[i])) throw new InvalidOperationException("the runtime updates in another order than the loop");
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
    public void VirtualLoop() => Loop(_order);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Loop(TickBehaviour[] behaviours)
    {
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].Tick();
    }
}
