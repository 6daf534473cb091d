/*
 * Checks what surrounds a level: when the drag input is on, how a drag turns the rings, and how
 * time slows after a win and recovers. Win lifts the glasses off and steps to the won state;
 * changing to GameStatePostOver then leads into the next setup. Time.TimeScale and
 * Time.FixedDeltaTime are global and are also set by the countdown and other services, so several
 * tests check who has the last word on them.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class GlassFlowTests
{
    /// <summary>
    /// The loop also stops at a state derived from T, but IsType wants exactly T, so such a state
    /// fails the test.
    /// </summary>
    private static void StepUntil<T>(HeadlessFixture f, GlassRig rig, int frames = 240) where T : State
    {
        for (int i = 0; i < frames && rig.Current is not T; i++) f.Step();
        Assert.IsType<T>(rig.Current);
    }

    // Wins the level at once: every glass is taken off the platform.
    private static void Win(HeadlessFixture f, GlassRig rig)
    {
        foreach (var glass in rig.Glasses.GlassInstances) GlassRig.Put(glass, new Vector3(0f, 30f, 0f));
        StepUntil<GameStateLevelWon>(f, rig, 30);
    }

    [Fact]
    public void The_drag_switches_on_a_quarter_second_after_setup_and_a_pause_in_between_keeps_it_off_until_the_resume()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Input.CanUseInput = true;
        rig.Play(f);
        Assert.False(rig.InputManager.CanUseInput);
        // At 0.2 seconds the delay of 0.25 is still running; 0.1 more takes it past the end.
        f.StepSeconds(0.2f);
        Assert.False(rig.InputManager.CanUseInput);
        f.StepSeconds(0.1f);
        Assert.True(rig.InputManager.CanUseInput);

        // The next level: paused during the delay, the input stays off until the resume switches it on.
        Win(f, rig);
        Assert.False(rig.InputManager.CanUseInput);
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        StepUntil<GameStateGameplay>(f, rig, 5);
        f.StepSeconds(0.1f);
        rig.InputManager.Pause();
        // Half a second is longer than what was left of the delay, so the input would be on by now
        // if the pause didn't hold it back.
        f.StepSeconds(0.5f);
        Assert.False(rig.InputManager.CanUseInput);
        rig.InputManager.Resume();
        Assert.True(rig.InputManager.CanUseInput);
        rig.InputManager.Stop();
        Assert.False(rig.InputManager.CanUseInput);
    }

    [Fact]
    public void A_drag_turns_the_rings_one_degree_per_unit_of_input()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 4, 0f)));
        rig.Play(f);
        // The drag needs the input on, which happens a quarter second after setup.
        f.StepSeconds(0.3f);
        var glass = rig.Glasses.GlassInstances[0];
        var script = new ScriptedInputSource();
        f.Runtime.Input.Source = script;
        script.MoveTo(new Vector2(100f, 300f));
        script.PressButton(0);
        // This step takes in the press at x = 100. The move to 190 in the next one is then a drag
        // of 90 units, which gives 90 degrees.
        f.Step();
        script.MoveTo(new Vector2(190f, 300f));
        f.Step();
        script.ReleaseButton(0);
        f.Step();
        Assert.Equal(90f, rig.Input.CurrentValue, 3);
        Assert.Equal(90f, rig.RingCenter.EulerAngles.Y, 2);
        // The glass at angle 0 rode along: a turn of +90 degrees takes +x to -z.
        f.StepSeconds(0.2f);
        TemplateRig.Near(new Vector3(0f, 0.1f, -1.5f), glass.Transform.Position, 0.02f);
        Assert.True(glass.HasParent);
    }

    [Fact]
    public void After_a_win_the_game_runs_slowed_down_until_the_next_setup_restores_it()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Glasses.TimeScaleSlowCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rig.Play(f);
        Win(f, rig);
        // With a straight curve the slowdown is gradual, so after five frames the scale is below 1
        // but not necessarily at its floor of 0.1.
        f.Step(5);
        Assert.InRange(Time.TimeScale, 0.1f, 0.99f);
        // The physics step shrinks with the scale: at 0.1 it is 0.1 * 0.02 = 0.002.
        Assert.Equal(Time.TimeScale * 0.02f, Time.FixedDeltaTime, 6);
        f.StepSeconds(0.5f);
        Assert.Equal(0.1f, Time.TimeScale, 6);
        Assert.Equal(0.002f, Time.FixedDeltaTime, 6);

        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        StepUntil<GameStateGameplay>(f, rig, 5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_next_level_started_during_the_slowdown_ends_it()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Glasses.TimeScaleSlowCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rig.Play(f);
        Win(f, rig);
        f.Step(3);
        Assert.True(Time.TimeScale < 1f);
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        StepUntil<GameStateGameplay>(f, rig, 5);
        Assert.Equal(1f, Time.TimeScale);
        // The wait shows that the slowdown was really ended: one still running would pull the
        // scale down again after the setup had restored it.
        f.StepSeconds(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_countdown_running_at_the_next_setup_keeps_the_world_still_and_the_physics_step_is_restored()
    {
        using var f = new HeadlessFixture();
        StartCountdownView countdown = null!;
        var rig = GlassRig.Build(f, extra: _ => countdown = new SceneObject("Countdown").AddComponent<StartCountdownView>());
        rig.Play(f);
        Assert.True(countdown.IsFrozen);
        // The first countdown has to finish before the level can be won; 400 steps bound the wait.
        for (int i = 0; i < 400 && countdown.IsFrozen; i++) f.Step();
        Assert.Equal(1f, Time.TimeScale);
        Win(f, rig);
        f.StepSeconds(0.5f);
        Assert.Equal(0.1f, Time.TimeScale, 6);

        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        StepUntil<GameStateGameplay>(f, rig, 5);
        Assert.True(countdown.IsFrozen);
        // The setup must not put the scale back to 1 over the countdown's 0, or the glasses would
        // move before the go. The physics step is restored all the same.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // The glasses stand still until the countdown's go.
        var glass = rig.Glasses.GlassInstances[0];
        var start = glass.Transform.Position;
        f.StepSeconds(1f);
        Assert.Equal(start, glass.Transform.Position);
        for (int i = 0; i < 400 && countdown.IsFrozen; i++) f.Step();
        // After the go the scale is 1, not the 0.1 that the slow motion had left behind.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_time_scale_another_service_set_after_the_slow_motion_is_left_alone()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Play(f);
        Win(f, rig);
        f.StepSeconds(0.5f);
        // The scale no longer has the 0.1 of the slow motion, so the next setup leaves it at 0.5.
        // The physics step still returns to 0.02.
        Time.TimeScale = 0.5f;
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        StepUntil<GameStateGameplay>(f, rig, 5);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    /// <summary>
    /// Destroyed while the scale is 0.1, the glass game must set it back to 1, since no later setup
    /// will. If another service has set 0.5 by then, that value stays; the physics step returns to
    /// 0.02 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void The_glass_game_destroyed_in_slow_motion_leaves_normal_time_behind_unless_another_service_set_it(bool otherSetsIt, float expected)
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        rig.Play(f);
        Win(f, rig);
        f.StepSeconds(0.5f);
        if (otherSetsIt) Time.TimeScale = 0.5f;
        EngineObject.Destroy(rig.Glasses.SceneObject);
        f.Step();
        Assert.Equal(expected, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }
}
