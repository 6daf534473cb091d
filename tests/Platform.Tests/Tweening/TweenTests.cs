/*
 * Checks the tween library from easing curves up to sequences and the TweenComponent. Most tests
 * build a HeadlessFixture scene, start tweens through Tween.To or the transform shortcuts, step
 * the frame loop and compare the value with one worked out by hand; Linear easing makes that value
 * proportional to time. Tweens live in static state behind Tween.ActiveCount and Tween.Kill, so
 * each test that runs them disposes its fixture, and a count covers every live tween rather than
 * one test's own variables. EventProbe and Vec3Comparer at the end are helpers for counting events
 * and comparing positions.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class TweenTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Gives a scene with one object at the origin. The caller disposes the fixture; the transform
    /// is assigned inside the build callback, so it is valid only once BuildScene has run it.
    /// </summary>
    private static (HeadlessFixture f, Transform t) Setup()
    {
        var f = new HeadlessFixture();
        Transform? tr = null;
        f.BuildScene(_ => tr = new SceneObject("Box").Transform);
        return (f, tr!);
    }

    /// <summary>
    /// Rows come from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // Just inside the ends the value is close to them (no jumps at the ends).
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        // The 0.02 margin leaves room for steep ends: a square-root curve is already at 0.01 when
        // t is 1e-4.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }

    /// <summary>
    /// Expected values are worked by hand: OutQuad is 1 - 0.5² = 0.75, OutSine at a third is
    /// sin(30°) = 0.5, and InOutQuint in its first half is 16 * 0.25^5 = 0.015625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    public void Eases_follow_their_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_inside_the_range()
    {
        // Only the side of the overshoot is checked, not its size, so the amplitude can change
        // without breaking this test.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void A_tween_reaches_its_end_on_time_then_completes_and_dies()
    {
        var (f, tr) = Setup();
        using var _ = f;
        int completes = 0, starts = 0;
        var tw = tr.DoMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnStart(() => starts++);
        // Step without a delta advances 1/60 s per frame, so 30 frames are half of the one-second
        // tween.
        f.Step(30);
        Assert.Equal(5f, tr.Position.X, 3);
        Assert.True(tw.IsPlaying);
        f.Step(29);
        // After 59 frames x is about 9.83. Together with the next step this pins completion to
        // frame 60, neither earlier nor later.
        Assert.True(tr.Position.X < 10f);
        Assert.Equal(0, completes);
        f.Step(1);
        Assert.Equal(10f, tr.Position.X, 4);
        Assert.Equal(1, completes);
        Assert.Equal(1, starts);
        Assert.False(tw.IsActive);
        // Frames after the end must not fire the callback again, and the finished tween must have
        // left the active list.
        f.Step(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_fire_each_step()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        int steps = 0, completes = 0;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        f.Step(15);
        Assert.Equal(0.25f, v, 3);
        f.Step(60); // 1.25 s: a quarter of the way back
        Assert.Equal(0.75f, v, 3);
        Assert.Equal(1, steps);
        // Frame 120 is 2 s, the end of the second loop. The last loop raises its step event as
        // well as the completion, so steps is 2 while completes is 1.
        f.Step(45);
        Assert.Equal(0f, v, 4);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Each loop lasts 1 s and there are three. At 2.5 s Restart and Yoyo are both halfway through
    /// a forward pass; at 1.75 s Yoyo is three quarters of the way back, at 0.25. Incremental adds
    /// 1 per loop, giving 2.5, and at 3.5 s it has stopped at the final 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 0.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 2.5f)]
    [InlineData(LoopType.Incremental, 3.5f, 3f)]
    public void Loop_types_place_the_value(LoopType type, float seconds, float expected)
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        f.StepSeconds(seconds);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Infinite_loops_never_complete_and_ignore_Complete()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        bool completed = false;
        var tw = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);
        f.StepSeconds(10.5f);
        Assert.Equal(0.5f, v, 3);
        // With endless loops there is no end to jump to, so the call leaves the tween running and
        // fires nothing.
        tw.Complete();
        Assert.False(completed);
        Assert.True(tw.IsActive);
        Assert.Equal(10, tw.CompletedLoops);
    }

    [Fact]
    public void Sequence_places_appends_joins_inserts_and_callbacks()
    {
        var (f, tr) = Setup();
        using var _ = f;
        var log = new List<string>();
        // Join starts together with the tween appended before it, and the next Append waits for
        // the longer of the two, so the third tween begins at 2 s. Insert uses an absolute time
        // and does not move that point. The total is therefore 3 s.
        var seq = Tween.Sequence()
            .Append(tr.DoMoveX(1f, 1f).SetEase(Ease.Linear))        // 0..1
            .Join(tr.DoMoveY(2f, 2f).SetEase(Ease.Linear))          // 0..2
            .Append(tr.DoMoveX(3f, 1f).SetEase(Ease.Linear))        // 2..3, starts where the first ended
            .Insert(0.5f, tr.DoMoveZ(1f, 0.5f).SetEase(Ease.Linear)) // 0.5..1
            .InsertCallback(0.5f, () => log.Add("half"))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(3f, seq.Duration(), 4);

        f.Step(30); // 0.5 s
        // At exactly 0.5 s the inserted z tween is only starting, so z is still 0, while the
        // callback placed at that time has already run.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), tr.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(new[] { "half" }, log);
        f.Step(60); // 1.5 s: x waits at 1 for the third tween
        Assert.Equal(new Vector3(1f, 1.5f, 1f), tr.Position, new Vec3Comparer(1e-3f));
        f.Step(60); // 2.5 s
        // The third tween took its start when it was reached: 1 + (3 - 1) * 0.5 = 2. A start of 0,
        // read when the sequence was built, would give 1.5.
        Assert.Equal(new Vector3(2f, 2f, 1f), tr.Position, new Vec3Comparer(1e-3f));
        f.Step(30);
        Assert.Equal(new Vector3(3f, 2f, 1f), tr.Position, new Vec3Comparer(1e-3f));
        // The callback at the very end of the sequence runs before the sequence reports
        // completion.
        Assert.Equal(new[] { "half", "end", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_rewinds_its_tweens_in_reverse_so_the_first_start_wins()
    {
        var (f, tr) = Setup();
        using var _ = f;
        int rewinds = 0;
        var seq = Tween.Sequence()
            .Append(tr.DoMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(tr.DoMoveX(3f, 1f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .OnRewind(() => rewinds++);
        f.StepSeconds(2.5f);
        Assert.Equal(3f, tr.Position.X, 3);
        seq.Rewind();
        // The second tween started from x = 1 and the first from 0. Undoing the second first and
        // the first last leaves 0; the opposite order would leave 1.
        Assert.Equal(0f, tr.Position.X, 4);
        Assert.Equal(1, rewinds);
        seq.Restart();
        f.StepSeconds(1.5f);
        // 1.5 s is halfway through the second tween again: 1 + 2 * 0.5 = 2.
        Assert.Equal(2f, tr.Position.X, 3);
    }

    [Fact]
    public void Prepend_and_intervals_shift_what_is_there()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float a = 0f, b = 0f;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .Prepend(Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .AppendInterval(0.5f);
        // The resulting timeline is a gap to 0.5 s, b from 0.5 to 1.5, a from 1.5 to 2.5, and a
        // gap to 3. Each prepend pushes everything already there later.
        Assert.Equal(3f, seq.Duration(), 4);
        f.StepSeconds(1f);
        Assert.Equal(0.5f, b, 3);
        Assert.Equal(0f, a, 4);
        f.StepSeconds(1f);
        Assert.Equal(1f, b, 4);
        Assert.Equal(0.5f, a, 3);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_and_waits_the_delay_again()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        var tw = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        f.StepSeconds(0.25f);
        Assert.Equal(0f, v);
        f.StepSeconds(0.75f); // 1 s: 0.5 s into the tween
        Assert.Equal(0.5f, v, 3);
        tw.Restart();
        Assert.Equal(0f, v, 4);
        // Still inside the 0.5 s delay, which Restart applies again by default.
        f.StepSeconds(0.25f);
        Assert.Equal(0f, v, 4);
        f.StepSeconds(0.75f);
        Assert.Equal(0.5f, v, 3);
        tw.Restart(includeDelay: false);
        f.StepSeconds(0.25f);
        // With the delay skipped, 0.25 s of stepping is 0.25 s of tween; if the delay had been
        // kept, v would still be 0.
        Assert.Equal(0.25f, v, 3);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_once()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        int completes = 0;
        var keep = Tween.To(() => v, x => v = x, 4f, 2f).SetAutoKill(false).SetDelay(1f).OnComplete(() => completes++);
        // Called before any frame, while the delay is still pending: completing skips both the
        // delay and the duration.
        keep.Complete();
        Assert.Equal(4f, v);
        Assert.Equal(1, completes);
        Assert.True(keep.IsActive);
        Assert.True(keep.IsComplete);
        // A tween that is already complete ignores a second call, and later frames do not fire the
        // event either.
        keep.Complete();
        f.Step(5);
        Assert.Equal(1, completes);

        float w = 0f;
        int wc = 0, kills = 0;
        var killed = Tween.To(() => w, x => w = x, 2f, 2f).OnComplete(() => wc++).OnKill(() => kills++);
        // Killing with completion writes the end value and fires OnComplete as well as OnKill; the
        // tween is then inactive, unlike the kept one above.
        killed.Kill(complete: true);
        Assert.Equal(2f, w);
        Assert.Equal(1, wc);
        Assert.Equal(1, kills);
        Assert.False(killed.IsActive);
    }

    [Fact]
    public void Backwards_play_reaches_the_start_and_fires_rewind()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        int rewinds = 0, completes = 0;
        var tw = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnRewind(() => rewinds++).OnComplete(() => completes++);
        // Pausing and completing puts the tween at v = 1 without stepping a frame, and already
        // accounts for the first completion. PlayBackwards then sets the paused tween moving
        // again.
        tw.Pause();
        tw.Complete();
        tw.PlayBackwards();
        f.StepSeconds(0.5f);
        Assert.Equal(0.5f, v, 3);
        tw.Flip();
        f.StepSeconds(0.25f);
        Assert.Equal(0.75f, v, 3);
        tw.Flip();
        // Only 0.75 s remain to the start, so the full second runs past it: the value holds at 0,
        // rewind fires once and playing stops.
        f.StepSeconds(1f);
        Assert.Equal(0f, v, 4);
        Assert.Equal(1, rewinds);
        Assert.Equal(1, completes);
        Assert.False(tw.IsPlaying);
        tw.PlayForward();
        f.StepSeconds(1f);
        // Reaching the end again after a rewind counts as a new completion.
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Goto_moves_without_playing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float v = 0f;
        var tw = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2).SetAutoKill(false);
        tw.Goto(1.25f);
        // 1.25 s lies in the second loop, a quarter of the way in. Goto writes the value at once,
        // and without andPlay it leaves the tween stopped, as the ten idle frames show.
        Assert.Equal(0.25f, v, 4);
        Assert.False(tw.IsPlaying);
        f.Step(10);
        Assert.Equal(0.25f, v, 4);
        tw.Goto(0.5f, andPlay: true);
        f.StepSeconds(0.25f);
        Assert.Equal(0.75f, v, 3);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float scaled = 0f, real = 0f;
        Tween.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Scaled time stands still from here, so only the tween given SetUpdate(true) advances, by
        // real frame time.
        Time.TimeScale = 0f;
        f.StepSeconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void Destroyed_targets_stop_their_tweens_quietly()
    {
        var (f, tr) = Setup();
        using var _ = f;
        SceneObject linked = null!;
        linked = new SceneObject("Linked");
        float v = 0f;
        bool setterRanAfterDeath = false;
        tr.DoMove(new Vector3(5f, 0f, 0f), 1f);
        tr.DoScale(2f, 1f);
        // Tween.To has only delegates and no object to watch, so SetLink ties its life to the
        // object. The setter records any call made after that object has died.
        Tween.To(() => v, x => { v = x; if (!linked.IsAlive) setterRanAfterDeath = true; }, 1f, 1f).SetLink(linked);
        f.Step(10);
        EngineObject.Destroy(tr.SceneObject);
        EngineObject.Destroy(linked);
        // The tweens have run for ten frames before their objects go, so this covers dying in
        // mid-flight. No error may be logged and nothing may remain registered.
        f.Step(10);
        Assert.Empty(f.Errors);
        Assert.False(setterRanAfterDeath);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.False(Tween.IsTweening(tr));
    }

    [Fact]
    public void Kill_by_target_and_by_id()
    {
        var (f, tr) = Setup();
        using var _ = f;
        float v = 0f;
        tr.DoMoveX(3f, 1f);
        tr.DoScale(3f, 1f);
        var other = Tween.To(() => v, x => v = x, 1f, 1f).SetId("fade");
        Assert.True(Tween.IsTweening(tr));
        // Kill returns how many tweens it ended: here the move and the scale on this transform.
        // The one known only by its id survives until it is named.
        Assert.Equal(2, Tween.Kill(tr));
        Assert.False(Tween.IsTweening(tr));
        Assert.True(other.IsActive);
        Assert.Equal(1, Tween.Kill("fade"));
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void From_and_relative_set_the_ends()
    {
        var (f, tr) = Setup();
        using var _ = f;
        tr.Position = new Vector3(1f, 0f, 0f);
        // From swaps the ends: x jumps to 5 and travels back to the 1 it had before, so halfway is
        // 3.
        tr.DoMoveX(5f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(5f, tr.Position.X, 4); // applied at once
        f.StepSeconds(0.5f);
        Assert.Equal(3f, tr.Position.X, 3);
        f.StepSeconds(0.5f);
        Assert.Equal(1f, tr.Position.X, 4);

        tr.DoMoveY(2f, 1f).SetRelative().SetLoops(2, LoopType.Incremental).SetEase(Ease.Linear);
        // Moved after the tween was created but before its first frame. The start is read on that
        // first frame, so y = 1 + 2 loops * 2 = 5; reading it at creation would end at 4.
        tr.Position = new Vector3(1f, 1f, 0f);
        f.StepSeconds(2f);
        Assert.Equal(5f, tr.Position.Y, 3);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_only_that_tween_dies()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        float ok = 0f;
        // The exception must stay within this one tween: it is logged and the tween dies, while
        // the frame loop goes on to update the other.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var good = Tween.To(() => ok, x => ok = x, 1f, 1f);
        f.Step(3);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.True(ok > 0f);
        Assert.Contains(f.Log.Messages(LogLevel.Exception), e => e.Contains("bad setter"));
    }

    [Fact]
    public void Rotation_and_punch_shortcuts_end_where_they_should()
    {
        var (f, tr) = Setup();
        using var _ = f;
        tr.DoRotate(new Vector3(0f, 90f, 0f), 1f);
        tr.DoPunchScale(new Vector3(0.5f), 0.5f);
        f.StepSeconds(0.25f);
        // Halfway through the 0.5 s punch the scale is off its rest value; this proves the punch
        // ran, since the final check alone would pass without it.
        Assert.NotEqual(Vector3.One, tr.LocalScale);
        f.StepSeconds(1f);
        Assert.True(Rotations.Angle(tr.Rotation, Rotations.Euler(0f, 90f, 0f)) < 0.01f);
        // Compared exactly: a punch has to put back the scale it started from, without leftover
        // rounding error.
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (f, tr) = Setup();
        using var _ = f;
        // The frame loop's own cost with the tween module present but idle is the baseline.
        Assert.Equal(0, Tween.ActiveCount);
        // Warm-up frames keep one-time allocations out of the baseline.
        f.Step(10);
        long idle = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long idleCost = GC.GetAllocatedBytesForCurrentThread() - idle;

        float v = 0f;
        Color c = Color.White;
        // Endless loops keep every tween alive while measuring, so no tween finishes and drops out
        // of the count.
        for (int i = 0; i < 10; i++) Tween.To(() => v, x => v = x, 1f, 5f).SetLoops(-1, LoopType.Yoyo);
        Tween.To(() => c, x => c = x, Color.Red, 2f).SetLoops(-1, LoopType.Yoyo);
        tr.DoRotate(new Vector3(0, 180, 0), 3f).SetLoops(-1);
        Tween.Sequence().Append(tr.DoMoveX(2f, 1f)).Join(tr.DoScale(2f, 1f)).AppendInterval(0.5f).SetLoops(-1, LoopType.Yoyo);
        // Lets the new tweens take their start values before measuring. The 120 measured frames
        // then run from 0.5 s to 2.5 s, which includes the turn of the sequence at 1.5 s and of
        // the colour at 2 s.
        f.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Equality with the idle cost, not with zero, because the loop itself may allocate. The
        // counter covers the current thread only.
        Assert.Equal(idleCost, after - before);
    }

    [Fact]
    public void Tween_component_builds_from_settings_and_raises_its_events()
    {
        using var f = new HeadlessFixture();
        TweenComponent comp = null!;
        EventProbe probe = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Banner");
            probe = o.AddComponent<EventProbe>();
            comp = o.AddComponent<TweenComponent>();
            comp.EditorReset();
            comp.AnimationType = TweenAnimationType.LocalMove;
            comp.EndValue = new Vector3(0f, 2f, 0f);
            comp.Duration = 0.5f;
            comp.Ease = Ease.Linear;
            comp.AutoPlay = false;
            comp.AutoKill = false;
            comp.HasOnComplete = true;
            comp.OnComplete.Bind(probe.Hit);
        });
        f.Step(10);
        // AutoPlay is off, so the tween exists after these frames but has not moved the object.
        Assert.NotNull(comp.Tween);
        Assert.Equal(Vector3.Zero, comp.Transform.LocalPosition);
        comp.DoPlay();
        f.StepSeconds(0.25f);
        Assert.Equal(1f, comp.Transform.LocalPosition.Y, 3);
        // 0.75 s in total runs past the 0.5 s duration; the value stops at 2 and the event arrives
        // once.
        f.StepSeconds(0.5f);
        Assert.Equal(2f, comp.Transform.LocalPosition.Y, 4);
        Assert.Equal(1, probe.Hits);
        // Possible only because AutoKill is off; the finished tween is kept and can be rewound and
        // restarted, which raises the event a second time.
        comp.DoRewind();
        Assert.Equal(0f, comp.Transform.LocalPosition.Y, 4);
        comp.DoRestart();
        f.StepSeconds(0.6f);
        Assert.Equal(2, probe.Hits);
    }
}

public sealed class TweenComponentInSequenceTests
{
    [Fact]
    public void Destroying_a_component_whose_tween_is_in_a_sequence_leaves_the_tween_to_the_sequence()
    {
        using var f = new HeadlessFixture();
        TweenComponent comp = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Part");
            comp = o.AddComponent<TweenComponent>();
            comp.EditorReset();
            comp.AnimationType = TweenAnimationType.LocalMove;
            comp.EndValue = new Vector3(1f, 0f, 0f);
            comp.AutoPlay = false;
        });
        // The appended interval keeps the sequence longer than 1 s. Only ten frames, about 0.17 s,
        // are stepped, so it cannot have ended by itself when IsActive is checked.
        var sequence = Tween.Sequence().Append(comp.CreateTween()!).AppendInterval(1f);
        f.Step(5);
        // Once appended, the tween belongs to the sequence, so the dying component must not kill
        // it or cause a warning; the sequence is ended explicitly below.
        EngineObject.Destroy(comp.SceneObject);
        f.Step(5);
        Assert.Empty(f.Warnings);
        Assert.True(sequence.IsActive);
        sequence.Kill();
        Assert.Empty(f.Warnings);
    }
}

/// <summary>
/// Counts calls so that a component's bound event can be checked; the count is never reset, so
/// tests compare running totals.
/// </summary>
public sealed class EventProbe : Behaviour
{
    public int Hits;
    public void Hit() => Hits++;
}

public sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Comparer(float eps) => _eps = eps;
    /// <summary>
    /// Compares by distance between the points, with the tolerance itself included, not axis by
    /// axis.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= _eps;
    /// <summary>
    /// Vectors within tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
