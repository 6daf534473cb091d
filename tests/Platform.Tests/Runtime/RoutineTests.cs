/*
 * Checks when coroutines and delayed calls resume, measured against frames, fixed steps and the
 * time scale. RoutineHost offers iterators that write to Trace around their yields, so the trace
 * shows how far a routine has got after a given number of steps. Most tests get their host from
 * Host, which also runs one frame, and then start routines between frames. UpdateStarter instead
 * starts one from inside Update, for the case where a wait begins in the middle of a frame.
 */
using System.Collections;
using System.Globalization;
using Platform;
using Testing;

namespace Platform.Tests;

public class RoutineHost : Behaviour
{
    public readonly List<string> Trace = new();
    public readonly WaitForSeconds HalfSecond = new(0.5f);

    /// <summary>
    /// Three segments parted by two yields: the first runs in the start call, and the other two
    /// need one frame each.
    /// </summary>
    public IEnumerator Steps(string tag)
    {
        Trace.Add(tag + ":0");
        yield return null;
        Trace.Add(tag + ":1");
        yield return null;
        Trace.Add(tag + ":2");
    }

    public IEnumerator WaitZero()
    {
        Trace.Add("z:before");
        yield return new WaitForSeconds(0f);
        Trace.Add("z:after");
    }

    public IEnumerator WaitScaled()
    {
        yield return HalfSecond;
        Trace.Add("scaled");
    }

    public IEnumerator WaitReal()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        Trace.Add("real");
    }

    public IEnumerator WaitFixed()
    {
        yield return WaitForFixedUpdate.Instance;
        // Records whether the routine resumed inside a fixed step, which "fixed:True" in the trace
        // confirms.
        Trace.Add("fixed:" + Time.InFixedTimeStep);
    }

    public IEnumerator Outer()
    {
        Trace.Add("outer:start");
        // The inner routine runs its first segment while this expression is evaluated, so
        // "inner:0" is traced before the outer one begins to wait.
        yield return StartCoroutine(Steps("inner"));
        Trace.Add("outer:end");
    }

    public IEnumerator Nested()
    {
        // Yields the bare iterator without StartCoroutine; it has to be run to its end before this
        // routine goes on.
        yield return Steps("nested");
        Trace.Add("nested:done");
    }

    /// <summary>
    /// Counts fixed steps, while FixedDelta keeps the delta time seen in the latest one.
    /// </summary>
    public int FixedDeltaSeen;
    public float FixedDelta;

    protected override void FixedUpdate()
    {
        FixedDeltaSeen++;
        FixedDelta = Time.DeltaTime;
    }

    public int Invoked;
    public void Ping() => Invoked++;
}

/// <summary>Starts a routine from its Update, so a wait can begin inside a frame before the routines run.</summary>
public class UpdateStarter : Behaviour
{
    public readonly List<string> Trace = new();
    public IEnumerator? StartInUpdate;

    public IEnumerator WaitOn(Coroutine other)
    {
        Trace.Add("wait@" + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        yield return other;
        Trace.Add("after@" + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Finishes inside the start call, so its Coroutine is already done when the caller receives
    /// it.
    /// </summary>
    public IEnumerator Empty() { yield break; }

    public IEnumerator OneFrame() { yield return null; }

    protected override void Update()
    {
        if (StartInUpdate == null) return;
        var r = StartInUpdate;
        // Cleared before the start, so the routine is started once and later frames do nothing.
        StartInUpdate = null;
        StartCoroutine(r);
    }
}

public class RoutineTests
{
    private static RoutineHost Host(HeadlessFixture f)
    {
        RoutineHost h = null!;
        f.BuildScene(_ => h = new SceneObject("Host").AddComponent<RoutineHost>());
        f.Step();
        return h;
    }

    [Fact]
    public void FirstSegmentRunsInsideTheStartCallThenOneSegmentPerFrame()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.StartCoroutine(h.Steps("a"));
        Assert.Equal(new[] { "a:0" }, h.Trace);
        f.Step();
        Assert.Equal(new[] { "a:0", "a:1" }, h.Trace);
        // Two segments are left for three frames; the spare frame shows that a finished routine
        // adds nothing more.
        f.Step(3);
        Assert.Equal(new[] { "a:0", "a:1", "a:2" }, h.Trace);
    }

    [Fact]
    public void StopByNameStopsEveryInstanceOfThatName()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.StartCoroutine("Steps", "a");
        h.StartCoroutine("Steps", "b");
        h.StartCoroutine(h.Steps("c")); // not started by name
        h.StopCoroutine("Steps");
        f.Step(3);
        // Both named routines had run their first segment before the stop, so their ":0" entries
        // remain; only the one started from an iterator goes on.
        Assert.Equal(new[] { "a:0", "b:0", "c:0", "c:1", "c:2" }, h.Trace);
    }

    [Fact]
    public void DeactivatingTheObjectStopsRoutinesButDisablingTheComponentDoesNot()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.StartCoroutine(h.Steps("a"));
        h.Enabled = false;
        f.Step(2);
        Assert.Equal(new[] { "a:0", "a:1", "a:2" }, h.Trace);

        h.Trace.Clear();
        h.Enabled = true;
        h.StartCoroutine(h.Steps("b"));
        // Deactivation ends the routine for good: activating the object again doesn't resume it,
        // so "b:0" stays the only entry.
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        f.Step(2);
        Assert.Equal(new[] { "b:0" }, h.Trace);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAnErrorAndDoesNothing()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.SceneObject.SetActive(false);
        // The call returns null and the iterator isn't entered, so not even "a:0" is traced.
        Assert.Null(h.StartCoroutine(h.Steps("a")));
        Assert.Empty(h.Trace);
        Assert.Single(f.Errors);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void ZeroSecondWaitTakesAFrameAndScaledWaitsFreezeAtTimeScaleZero(float timeScale, bool scaledDone)
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        Time.TimeScale = timeScale;
        h.StartCoroutine(h.WaitZero());
        Assert.Equal(new[] { "z:before" }, h.Trace);
        f.Step();
        Assert.Equal(new[] { "z:before", "z:after" }, h.Trace);

        h.StartCoroutine(h.WaitScaled());
        h.StartCoroutine(h.WaitReal());
        // 0.6 s is enough for both half-second waits at time scale 1. At 0 the scaled wait gets no
        // time at all, while the realtime one still ends.
        f.StepSeconds(0.6f);
        Assert.Equal(scaledDone, h.Trace.Contains("scaled"));
        Assert.Contains("real", h.Trace);
    }

    [Fact]
    public void WaitingOnAnotherRoutineAndYieldingANestedIterator()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.StartCoroutine(h.Outer());
        h.StartCoroutine(h.Nested());
        f.Step(4);
        // The two routines advance side by side. inner:2 ends the inner routine, but the outer one
        // resumes only after nested:2 and nested:done have been traced.
        Assert.Equal(new[] { "outer:start", "inner:0", "nested:0", "inner:1", "nested:1", "inner:2", "nested:2", "nested:done", "outer:end" },
            h.Trace);
    }

    [Fact]
    public void NoFixedStepsAtTimeScaleZeroAndDeltaTimeIsTheFixedStepInsideOne()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        Time.FixedDeltaTime = 0.02f;
        // Host has already run a frame, so the counter is reset before the ten frames that are
        // counted.
        h.FixedDeltaSeen = 0;
        f.Step(10, 0.02f);
        Assert.Equal(10, h.FixedDeltaSeen);
        Assert.Equal(0.02f, h.FixedDelta, 6);

        Time.TimeScale = 0f;
        h.FixedDeltaSeen = 0;
        // With no fixed steps the wait stays pending through ten frames, and the first fixed step
        // after time resumes releases it.
        h.StartCoroutine(h.WaitFixed());
        f.Step(10, 0.02f);
        Assert.Equal(0, h.FixedDeltaSeen);
        Assert.DoesNotContain("fixed:True", h.Trace);

        Time.TimeScale = 1f;
        f.Step(1, 0.02f);
        Assert.Equal(1, h.FixedDeltaSeen);
        Assert.Contains("fixed:True", h.Trace);
    }

    [Fact]
    public void DeltaTimeIsClampedAndScaled()
    {
        using var f = new HeadlessFixture();
        Host(f);
        f.Step(1, 2f);
        // A frame of 2 s is capped at a third of a second for DeltaTime, while the unscaled value
        // keeps the full 2 s.
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 0.5f;
        f.Step(1, 0.1f);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
    }

    [Fact]
    public void DelayedCallsRunInScaledTimeAndSurviveDisable()
    {
        using var f = new HeadlessFixture();
        var h = Host(f);
        h.Invoke(nameof(RoutineHost.Ping), 0.5f);
        h.InvokeRepeating(nameof(RoutineHost.Ping), 1f, 1f);
        Assert.True(h.IsInvoking(nameof(RoutineHost.Ping)));
        h.Enabled = false;
        f.StepSeconds(0.6f);
        // At 0.6 s only the single call set for 0.5 s is due. By 3.1 s the repeating one has added
        // its calls at 1, 2 and 3 s, which makes four.
        Assert.Equal(1, h.Invoked);
        f.StepSeconds(2.5f);
        Assert.Equal(4, h.Invoked);
        h.CancelInvoke(nameof(RoutineHost.Ping));
        f.StepSeconds(2f);
        Assert.Equal(4, h.Invoked);
        Assert.False(h.IsInvoking());

        // An unknown method name is reported as an error within the call itself, with no frame
        // needed.
        h.Invoke("NoSuchMethod", 0f);
        Assert.Single(f.Errors);
    }

    // A routine that has already finished, and one that finishes later in the frame the wait began.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitingOnARoutineLastsAtLeastOneFrame(bool alreadyFinished)
    {
        using var f = new HeadlessFixture();
        UpdateStarter s = null!;
        f.BuildScene(_ => s = new SceneObject("Starter").AddComponent<UpdateStarter>());
        f.Step();
        // Empty is done on return, whereas OneFrame finishes during the next step, the same frame
        // in which the wait on it begins.
        var other = s.StartCoroutine(alreadyFinished ? s.Empty() : s.OneFrame())!;
        Assert.Equal(alreadyFinished, other.IsDone);
        s.StartInUpdate = s.WaitOn(other);
        f.Step();
        int frame = Time.FrameCount;
        Assert.True(other.IsDone);
        // The routine waited on is done by now in both cases, yet the waiting one hasn't moved on;
        // it resumes in the frame after, hence frame + 1 below.
        Assert.Equal(new[] { "wait@" + frame.ToString(CultureInfo.InvariantCulture) }, s.Trace);
        f.Step();
        Assert.Equal(new[] { "wait@" + frame.ToString(CultureInfo.InvariantCulture), "after@" + (frame + 1).ToString(CultureInfo.InvariantCulture) }, s.Trace);
    }
}
