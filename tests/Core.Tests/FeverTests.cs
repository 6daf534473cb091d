/*
 * Checks two features that depend on the clock: a fever that runs for a set time, and slowdowns
 * that drive the global Time.TimeScale. The fever tests run in a full game flow scene, because the
 * end of a level also ends a fever. The slowdown tests mostly use a bare scene and switch to the
 * game flow only to check a pause. Time moves only when a test steps frames, so each expected
 * value follows from the number of steps and their length.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class FeverTests
{
    /// <summary>
    /// The manager is created through the flow's Extra callback, and the listener is attached
    /// before the first step, so the trace also catches events raised in that frame. In the
    /// recorded pairs the second flag is True for a start or a normal end, and False when the end
    /// of a level causes the event.
    /// </summary>
    private static (GameFlowScene g, FeverManager fever, List<string> trace) Scene(HeadlessFixture f)
    {
        FeverManager fever = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = s => fever = new SceneObject("Fever").AddComponent<FeverManager>(),
        });
        var trace = new List<string>();
        fever.OnIsInFeverChanged.AddListener((on, flag) => trace.Add(on + "," + flag));
        f.Step();
        return (g, fever, trace);
    }

    [Fact]
    public void A_fever_runs_out_after_its_duration_in_scaled_time()
    {
        using var f = new HeadlessFixture();
        var (g, fever, trace) = Scene(f);
        Assert.Same(fever, FeverManager.Instance);
        fever.FeverDuration = 2f;
        fever.StartFever();
        Assert.True(fever.IsInFever);
        // Stops at 1.9 of 2 seconds, then goes on to 2.1, so the end is pinned to the duration
        // within 0.2 seconds.
        f.StepSeconds(1.9f, 0.1f);
        Assert.True(fever.IsInFever);
        f.StepSeconds(0.2f, 0.1f);
        Assert.False(fever.IsInFever);
        Assert.Equal(new[] { "True,True", "False,True" }, trace);
    }

    [Fact]
    public void Starting_a_running_fever_restarts_it_and_it_ends_once()
    {
        using var f = new HeadlessFixture();
        var (_, fever, trace) = Scene(f);
        fever.FeverDuration = 2f;
        fever.StartFever();
        f.StepSeconds(1f, 0.1f);
        // Restarted after 1 second, the fever now ends at 3 seconds, so it is still on at 2.9. The
        // second start is announced again even though the state has not changed.
        fever.StartFever();
        f.StepSeconds(1.9f, 0.1f);
        Assert.True(fever.IsInFever); // the first timer would have run out by now
        Assert.Equal(new[] { "True,True", "True,True" }, trace);
        // Runs well past both possible ends; a first timer left running would add a second
        // "False,True" entry.
        f.StepSeconds(5f, 0.1f);
        Assert.Equal(new[] { "True,True", "True,True", "False,True" }, trace);
    }

    [Fact]
    public void The_end_of_a_level_cuts_a_fever_short_and_also_reports_when_none_runs()
    {
        using var f = new HeadlessFixture();
        var (g, fever, trace) = Scene(f);
        g.Play();
        fever.StartFever();
        f.Step();
        g.Manager.GameOver();
        Assert.False(fever.IsInFever);
        // Six further seconds give a leftover timer the chance to add a third entry, which the
        // count of 2 rules out.
        f.StepSeconds(6f, 0.1f);
        Assert.Equal(2, trace.Count);
        Assert.StartsWith("False,False", trace[1], StringComparison.Ordinal);

        g.Logic.ChangeState<GameStatePostOver>();
        f.Step(2);
        // No fever is running now, yet winning still raises the event, so listeners must accept an
        // end without a matching start.
        g.Manager.GameWon();
        Assert.Equal(3, trace.Count);
        Assert.StartsWith("False,False", trace[2], StringComparison.Ordinal);
    }
}

public class TimeSlowTests
{
    /// <summary>
    /// The setup callback runs inside BuildScene, so options and records are in place before the
    /// first frame is stepped.
    /// </summary>
    private static TimeSlowGameplayController Controller(HeadlessFixture f, Action<TimeSlowGameplayController>? setup = null)
    {
        TimeSlowGameplayController c = null!;
        f.BuildScene(_ =>
        {
            c = new SceneObject("TimeSlow").AddComponent<TimeSlowGameplayController>();
            setup?.Invoke(c);
        });
        f.Step();
        return c;
    }

    [Fact]
    public void A_slowdown_follows_its_curve_in_real_time_and_resets_at_the_end()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f);
        Assert.Same(c, TimeSlowGameplayController.Instance);
        // The scale is 0.2 + 0.8 * t / 2, with t in real seconds. The first value, 0.2, is set
        // during the call itself, and each later block of five 0.1 second frames adds 0.2, giving
        // 0.4, 0.6, 0.8 and 1.
        c.StartSlowdown(AnimationCurve.Linear(0f, 0f, 1f, 1f), 2f, true, 0.2f, 1f);
        Assert.Equal(0.2f, Time.TimeScale, 4);
        Assert.True(c.IsInSlowdown);
        // The curve advances with real time, not with the slowed time.
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Step(5, 0.1f);
            seen.Add(Time.TimeScale);
        }
        Assert.Equal(new[] { 0.4f, 0.6f, 0.8f, 1f }, seen.Select(s => MathF.Round(s, 3)));
        f.Step(2, 0.1f);
        Assert.False(c.IsInSlowdown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_reset_the_last_scale_stays_and_a_zero_duration_only_resets()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f);
        // A constant curve value of 0.5 in the range 0 to 1 gives a scale of 0.5. One second of
        // frames outlasts the 0.3 second duration, and with reset off that scale stays.
        c.StartSlowdown(AnimationCurve.Constant(0f, 1f, 0.5f), 0.3f, false, 0f, 1f);
        f.Step(10, 0.1f);
        Assert.False(c.IsInSlowdown);
        Assert.Equal(0.5f, Time.TimeScale, 4);

        // With a duration of zero the curve is not applied at all, or its value of 0 would freeze
        // time. The scale left by the run before stays, and only the reset flag in the next call
        // brings it back to 1.
        c.StartSlowdown(AnimationCurve.Constant(0f, 1f, 0f), 0f, false, 0f, 1f);
        Assert.False(c.IsInSlowdown);
        Assert.Equal(0.5f, Time.TimeScale, 4);
        c.StartSlowdown(AnimationCurve.Constant(0f, 1f, 0f), 0f, true, 0f, 1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Stop_resets_the_time_scale_and_lets_a_new_slowdown_start_even_without_restarts()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f, x => x.CanRestartSlowdown = false);
        // A curve fixed at 0 always picks the lower end of the range, so the scale shows directly
        // which call is in control: 0.3 or 0.7.
        var slow = AnimationCurve.Constant(0f, 1f, 0f);
        c.StartSlowdown(slow, 5f, false, 0.3f, 1f);
        c.StartSlowdown(slow, 5f, false, 0.7f, 1f); // refused while one runs
        f.Step(3, 0.1f);
        Assert.Equal(0.3f, Time.TimeScale, 4);

        // Resets the scale although the slowdown was started with reset off. The frames stepped
        // afterwards prove that nothing still writes 0.3.
        c.Stop();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(c.IsInSlowdown);
        f.Step(3, 0.1f);
        Assert.Equal(1f, Time.TimeScale);

        c.StartSlowdown(slow, 5f, false, 0.7f, 1f);
        f.Step(1, 0.1f);
        Assert.Equal(0.7f, Time.TimeScale, 4);
        c.Unsetup(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Slowdowns_by_id_start_every_matching_record_and_the_last_one_wins()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f, x =>
        {
            // The lower bounds differ (0.3, 0.9, 0.5), so the resulting scale names the record
            // that won. "Hit" differs only in case and must not be started.
            x.SlowdownDataList.Add(new TimeSlowGameplayController.SlowdownData { ID = "hit", LerpCurve = AnimationCurve.Constant(0f, 1f, 0f), Duration = 5f, TimeScaleRange = new(0.3f, 1f) });
            x.SlowdownDataList.Add(new TimeSlowGameplayController.SlowdownData { ID = "Hit", LerpCurve = AnimationCurve.Constant(0f, 1f, 0f), Duration = 5f, TimeScaleRange = new(0.9f, 1f) });
            x.SlowdownDataList.Add(new TimeSlowGameplayController.SlowdownData { ID = "hit", LerpCurve = AnimationCurve.Constant(0f, 1f, 0f), Duration = 5f, TimeScaleRange = new(0.5f, 1f) });
        });
        // Both "hit" records start in list order and the second replaces the first, which leaves
        // 0.5.
        c.StartSlowdown("hit");
        f.Step(2, 0.1f);
        Assert.Equal(0.5f, Time.TimeScale, 4);

        // The running slowdown has to be stopped first; with restarts off it would refuse the next
        // call. Then the first match starts and blocks the later one, which leaves 0.3.
        c.StopSlowdown();
        c.CanRestartSlowdown = false;
        c.StartSlowdown("hit");
        f.Step(2, 0.1f);
        Assert.Equal(0.3f, Time.TimeScale, 4);
    }

    [Fact]
    public void A_pause_keeps_the_game_frozen_while_a_slowdown_runs()
    {
        using var f = new HeadlessFixture();
        TimeSlowGameplayController c = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = s =>
            {
                c = new SceneObject("TimeSlow").AddComponent<TimeSlowGameplayController>();
                s.Manager.GameplayBehaviourList.Add(c);
            },
        });
        f.Step();
        g.Play();
        c.StartSlowdown(AnimationCurve.Linear(0f, 0f, 1f, 1f), 2f, true, 0f, 1f);
        f.Step(5, 0.1f);
        // 0.5 of 2 seconds on a line from 0 to 1 gives a scale of about 0.25.
        Assert.InRange(Time.TimeScale, 0.2f, 0.3f);

        g.Logic.ChangeState<GameStatePaused>();
        f.Step(5, 0.1f);
        Assert.Equal(0f, Time.TimeScale);

        // Resumed, the slowdown goes on along its curve; it kept its real-time clock during the pause.
        g.Logic.ChangeState<GameStateGameplay>();
        f.Step(1, 0.1f);
        // 0.5 seconds before the pause, 0.5 during it and 0.1 after it make 1.1 of 2 seconds, so
        // about 0.55. A clock that stopped during the pause would give about 0.3.
        Assert.InRange(Time.TimeScale, 0.5f, 0.6f);

        // Paused when it ends: the pause still holds, and the level's stop brings the scale back.
        g.Logic.ChangeState<GameStatePaused>();
        // Another 1.5 seconds bring the total to 2.6, past the duration of 2, so the slowdown ends
        // during the pause. Its reset to 1 must not unfreeze the game, and the scale reads 1 only
        // after play resumes.
        f.Step(15, 0.1f);
        Assert.False(c.IsInSlowdown);
        Assert.Equal(0f, Time.TimeScale);
        g.Logic.ChangeState<GameStateGameplay>();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(f.Errors);
    }
}
