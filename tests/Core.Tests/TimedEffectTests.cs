/*
 * Exercises time-driven and lifecycle-driven effects against a simulated runtime, judging them by
 * how often and when they invoke a bound callback. Build creates a scene holding a hit counter and
 * the effect under test. Each test then advances frames with Step or StepSeconds, toggles or
 * destroys objects in between, and compares the counts. Delays are checked from both sides,
 * typically at 0.9 s and again at 1.1 s for a one second wait, so exact frame boundaries do not
 * matter.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>Counts the calls content binds to it.</summary>
public class TimedEffectHitCounter : Behaviour
{
    public int Hits;
    /// <summary>
    /// Gains one entry per hit, in order, so neighbouring entries give the gap between two hits.
    /// </summary>
    public List<float> Times = new();

    public void Hit()
    {
        Hits++;
        Times.Add(Time.TimeSinceStart);
    }
}

public class TimedEffectTests
{
    /// <summary>
    /// Runs configure inside the BuildScene callback because events have to be bound before the
    /// effect wakes: the Awake row below expects a hit before any Step. The locals are filled by
    /// that callback and are valid once BuildScene returns. The caller owns the fixture and
    /// disposes it.
    /// </summary>
    private static (HeadlessFixture f, T effect, TimedEffectHitCounter counter) Build<T>(Action<T, TimedEffectHitCounter> configure)
        where T : Behaviour, new()
    {
        var f = new HeadlessFixture();
        T effect = null!;
        TimedEffectHitCounter counter = null!;
        f.BuildScene(_ =>
        {
            counter = new SceneObject("Counter").AddComponent<TimedEffectHitCounter>();
            effect = new SceneObject("Effect").AddComponent<T>();
            configure(effect, counter);
        });
        return (f, effect, counter);
    }

    // Life: created and enabled, first frame, disabled, enabled, disabled, destroyed.
    [Theory]
    [InlineData(EffectSelfActivatedBase.TriggerType.Awake, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(EffectSelfActivatedBase.TriggerType.Start, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(EffectSelfActivatedBase.TriggerType.OnEnable, new[] { 1, 1, 1, 2, 2, 2 })]
    [InlineData(EffectSelfActivatedBase.TriggerType.OnDisable, new[] { 0, 0, 1, 1, 2, 2 })]
    [InlineData(EffectSelfActivatedBase.TriggerType.OnDestroy, new[] { 0, 0, 0, 0, 0, 1 })]
    public void A_self_activated_effect_runs_only_at_its_moment(EffectSelfActivatedBase.TriggerType trigger, int[] hitsAfterEachStep)
    {
        // Takes six snapshots, one after each life step, and compares the whole history. For
        // OnEnable the count rises at snapshots one and four, giving 1, 1, 1, 2, 2, 2.
        var (f, effect, counter) = Build<EffectConditionEventBase>((e, c) =>
        {
            e.ActivationTriggerType = trigger;
            e.Event.Bind(c.Hit);
        });
        using var _ = f;
        var hits = new List<int> { counter.Hits };
        f.Step();
        hits.Add(counter.Hits);
        effect.SceneObject.SetActive(false);
        hits.Add(counter.Hits);
        effect.SceneObject.SetActive(true);
        hits.Add(counter.Hits);
        effect.SceneObject.SetActive(false);
        hits.Add(counter.Hits);
        // The object is already inactive here, so destruction adds no further disable hit and the
        // OnDisable row stays at 2. The Step lets the destruction complete before the last
        // snapshot.
        EngineObject.Destroy(effect.SceneObject);
        f.Step();
        hits.Add(counter.Hits);
        Assert.Equal(hitsAfterEachStep, hits);
    }

    [Theory]
    [InlineData(EffectSelfActivatedBase.TriggerType.OnDisable)]
    [InlineData(EffectSelfActivatedBase.TriggerType.OnDestroy)]
    public void Disable_and_destroy_moments_stay_silent_while_quitting(EffectSelfActivatedBase.TriggerType trigger)
    {
        var (f, _, counter) = Build<EffectConditionEventBase>((e, c) =>
        {
            e.ActivationTriggerType = trigger;
            e.Event.Bind(c.Hit);
        });
        using var __ = f;
        f.Step();
        // The object is still alive and enabled at this point, so a hit could only come from the
        // shutdown itself.
        f.Runtime.Quit();
        Assert.Equal(0, counter.Hits);
    }

    [Fact]
    public void A_repeated_effect_fires_at_once_then_every_half_to_one_second_until_stopped()
    {
        var (f, effect, counter) = Build<RepeatedRandomTimedEffect>((e, c) => e.Event.Bind(c.Hit));
        using var _ = f;
        f.Step();
        effect.Execute();
        Assert.Equal(1, counter.Hits); // same frame

        f.StepSeconds(10f);
        // The immediate hit plus ten gaps of 1 s gives 11; plus twenty gaps of 0.5 s gives 21.
        Assert.InRange(counter.Hits, 11, 21);
        // Starts at 1 because each time is compared with the one before it. The lower tolerance
        // absorbs float rounding; the larger upper one allows for a wait that is only noticed on
        // the frame after it ends.
        for (int i = 1; i < counter.Times.Count; i++)
            Assert.InRange(counter.Times[i] - counter.Times[i - 1], 0.5f - 1e-3f, 1f + 0.02f);

        effect.Stop();
        int stopped = counter.Hits;
        // Three seconds is three times the longest gap, so a loop that survived Stop would show up
        // in the count.
        f.StepSeconds(3f);
        Assert.Equal(stopped, counter.Hits);
    }

    [Fact]
    public void A_repeated_effect_waits_its_initial_delay_and_freezes_with_time()
    {
        var (f, effect, counter) = Build<RepeatedRandomTimedEffect>((e, c) =>
        {
            // Equal ends take the randomness out: both the initial and the loop delay become
            // exactly 1 s, which makes the hit times below predictable.
            e._initialDelayRange = new Vector2(1f, 1f);
            e._loopDelayRange = new Vector2(1f, 1f);
            e._startOnEnable = true;
            e.Event.Bind(c.Hit);
        });
        using var _ = f;
        f.StepSeconds(0.9f);
        Assert.Equal(0, counter.Hits);
        f.StepSeconds(0.2f);
        Assert.Equal(1, counter.Hits);

        Time.TimeScale = 0f;
        // About 1.1 s of scaled time has passed. These five seconds add none, so the next hit is
        // still due at about 2 s, and the one second stepped after the scale is restored reaches
        // it.
        f.StepSeconds(5f);
        Assert.Equal(1, counter.Hits);
        Time.TimeScale = 1f;
        f.StepSeconds(1f);
        Assert.Equal(2, counter.Hits);

        effect.SceneObject.SetActive(false); // ends its routines
        effect.SceneObject.SetActive(true);  // and starts a new one
        // The new routine is only halfway through its 1 s initial delay, so this shows that
        // re-enabling does not fire at once.
        f.StepSeconds(0.5f);
        Assert.Equal(2, counter.Hits);
    }

    [Fact]
    public void A_delayed_trigger_fires_a_second_after_each_enable_and_a_disable_cancels_it()
    {
        var (f, trigger, counter) = Build<InvokeTimedTrigger>((e, c) => e.Event.Bind(c.Hit));
        using var _ = f;
        f.StepSeconds(0.9f);
        Assert.Equal(0, counter.Hits);
        f.StepSeconds(0.2f);
        Assert.Equal(1, counter.Hits);

        // The re-enable starts a fresh one second wait. The disable comes 0.5 s into it, and the
        // two seconds that follow would expose a call that was still pending.
        trigger.SceneObject.SetActive(false);
        trigger.SceneObject.SetActive(true);
        f.StepSeconds(0.5f);
        trigger.SceneObject.SetActive(false); // cancelled
        f.StepSeconds(2f);
        Assert.Equal(1, counter.Hits);

        // The second request does not replace the first. Both delays end within the next second,
        // taking the count from 1 to 3.
        trigger.TriggerDelayedInvokeCustomDelay(0.3f);
        trigger.TriggerDelayedInvokeCustomDelay(0.6f);
        f.StepSeconds(1f);
        Assert.Equal(3, counter.Hits); // calls stack up; they run on an inactive object too
    }

    [Fact]
    public void A_delayed_trigger_waits_in_scaled_time()
    {
        var (f, trigger, counter) = Build<InvokeTimedTrigger>((e, c) => e.Event.Bind(c.Hit));
        using var _ = f;
        // The wait began when the scene was built, so it is frozen before its first frame. Three
        // seconds of frames use up none of it, and the full second still has to pass once the
        // scale is back at 1.
        Time.TimeScale = 0f;
        f.StepSeconds(3f);
        Assert.Equal(0, counter.Hits);
        Time.TimeScale = 1f;
        f.StepSeconds(1.1f);
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void A_delayed_trigger_without_InvokeOnEnable_ignores_enable_and_disable()
    {
        var (f, trigger, counter) = Build<InvokeTimedTrigger>((e, c) =>
        {
            // Has to be set during configure, before the first enable, or that enable would
            // already have scheduled a call.
            e.InvokeOnEnable = false;
            e.Event.Bind(c.Hit);
        });
        using var _ = f;
        f.StepSeconds(2f);
        Assert.Equal(0, counter.Hits);

        trigger.TriggerDelayedInvoke();
        trigger.Enabled = false; // does not cancel
        f.StepSeconds(1.1f);
        Assert.Equal(1, counter.Hits);

        // The cancel drops the pending call and the direct trigger adds one hit, so the count goes
        // from 1 to 2; a surviving delayed call would make it 3. The component is still disabled
        // here, which does not block the direct trigger.
        trigger.TriggerDelayedInvoke();
        trigger.CancelDelayedInvoke();
        trigger.TriggerEventInvoke();
        f.StepSeconds(2f);
        Assert.Equal(2, counter.Hits);
    }

    [Fact]
    public void An_object_list_is_shown_one_object_at_a_time_in_a_loop()
    {
        SceneObject a = null!, b = null!;
        var (f, effect, _) = Build<EnableObjectListTimedEffect>((e, c) =>
        {
            // Keeps the enable from starting the cycle, so that time zero is the explicit Execute
            // below.
            e.ExecuteOnEnable = false;
            a = new SceneObject("A");
            b = new SceneObject("B"); // active before its turn
            a.SetActive(false);
            e.SceneObjectList.Add(a);
            e.SceneObjectList.Add(b);
        });
        using var __ = f;
        f.Step();
        effect.Execute();
        var seen = new List<string>();
        // Records one two-letter state per look: upper case for active, lower case for inactive.
        void Look() => seen.Add((a.ActiveSelf ? "A" : "a") + (b.ActiveSelf ? "B" : "b"));
        Look();
        f.StepSeconds(0.125f); // look in the middle of each quarter second
        Look();
        // With the looks at 0 and 0.125 s, these eight at 0.375 to 2.125 s make ten samples. The
        // cycle lasts one second: A on, gap, B on, gap, a quarter second each. That is why A shows
        // again at 1.125 s and at 2.125 s.
        for (int i = 0; i < 8; i++)
        {
            f.StepSeconds(0.25f);
            Look();
        }
        // A on, off; B on (it was on already), off; A on ...
        Assert.Equal(new[] { "AB", "AB", "aB", "aB", "ab", "Ab", "ab", "aB", "ab", "Ab" }, seen);
    }

    [Fact]
    public void An_object_list_that_is_or_becomes_empty_ends_quietly()
    {
        SceneObject a = null!;
        var (f, effect, _) = Build<EnableObjectListTimedEffect>((e, c) => { });
        using var __ = f;
        // Lets a second pass with nothing in the list, before the second half of the test fills
        // it.
        f.StepSeconds(1f);

        a = new SceneObject("A");
        a.SetActive(false);
        effect.SceneObjectList.Add(a);
        effect.Execute();
        Assert.True(a.ActiveSelf);
        // Empties the list while A is being shown. The running routine must still switch A off and
        // then end, rather than loop over nothing, which the running count of zero confirms.
        effect.SceneObjectList.Clear();
        f.StepSeconds(2f);
        Assert.False(a.ActiveSelf);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);
        Assert.Empty(f.Errors);
    }
}
