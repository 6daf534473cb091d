/*
 * Proves that a running scene allocates no managed memory per frame. SteadyWorker keeps
 * transforms, an event listener and two endless coroutines busy, and the test measures this
 * thread's allocations over 600 frames of 200 workers.
 */
using System.Collections;
using Platform;
using Testing;

namespace Platform.Tests;

public class SteadyWorker : Behaviour
{
    public readonly EngineEvent<int> Tick = new();
    /// <summary>
    /// One wait object is reused for each round, since a new one per yield would itself allocate.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0.1f);
    public int Count;
    public int Heard;

    protected override void Start()
    {
        Tick.AddListener(OnTick);
        StartCoroutine(Loop());
        StartCoroutine(Timed());
    }

    private void OnTick(int n) => Heard += n;

    protected override void Update()
    {
        Count++;
        Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;
        Tick.Invoke(1);
    }

    protected override void LateUpdate() => Transform.Rotate(System.Numerics.Vector3.UnitY, 1f);
    protected override void FixedUpdate() => Count++;

    private IEnumerator Loop()
    {
        while (true) yield return null;
    }

    private IEnumerator Timed()
    {
        while (true) yield return _wait;
    }
}

public class AllocationTests
{
    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            for (int i = 0; i < 200; i++)
            {
                var o = new SceneObject("W" + i);
                o.AddComponent<SteadyWorker>();
                // Every tenth worker gets a child, so moving transforms with children is measured
                // too.
                if (i % 10 == 0) new SceneObject("Child").Transform.SetParent(o.Transform, false);
            }
        });
        // First-use costs such as compilation and growing buffers must fall before the measurement
        // starts.
        f.Step(120); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against passing because nothing ran: each Update adds 1 to Heard, over 720 frames
        // in all.
        Assert.True(EngineObject.FindObjectOfType<SteadyWorker>()!.Heard >= 600);
    }
}
