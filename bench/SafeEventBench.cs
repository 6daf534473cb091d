/*
 * Measures what SafeEvent<int> costs to raise compared with a plain delegate: Setup hooks each
 * Listener to both, so the two benchmarks run the same handlers.
 */
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Raising a one-argument event with the same listeners as a multicast delegate.</summary>
[MemoryDiagnoser]
public class SafeEventBench
{
    [Params(1, 10)]
    public int Listeners;

    private readonly SafeEvent<int> _safe = new();
    private Action<int>? _multicast;
    private int _value;

    private sealed class Listener
    {
        public int Sum;
        public void On(int v) => Sum += v;
    }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Listeners; i++)
        {
            var l = new Listener();
            _safe.AddListener(l.On);
            _multicast += l.On;
        }
    }

    [Benchmark(Description = "SafeEvent<int>.Invoke")]
    public void SafeInvoke() => _safe.Invoke(++_value);

    /// <summary>
    /// As the baseline, this is the figure that SafeInvoke's ratio is computed against; both
    /// increment _value, so that cost cancels out.
    /// </summary>
    [Benchmark(Baseline = true, Description = "multicast delegate")]
    public void MulticastInvoke() => _multicast?.Invoke(++_value);
}
