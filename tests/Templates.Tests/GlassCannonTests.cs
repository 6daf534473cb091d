/*
 * Checks the cannon, its balls, the glasses they knock off, and the haptics, score and bonus that
 * follow. Tests that need a running level build a rig with GlassRig.Build on their own
 * HeadlessFixture, start it with rig.Play, fire, and then step frames by hand until the state or
 * object they wait for turns up. Balls fly along x = 1.5 towards -z, so the angle in
 * GlassSpawnData decides whether a glass is hit: 0 puts it on that line, 180 keeps it clear.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class GlassCannonTests
{
    private static List<HapticType> Haptics(HeadlessFixture f) =>
        f.Runtime.GetModule<HapticsModule>().Recorder!.Records.Select(r => r.Type).ToList();

    // One glass on the cannon's line: the first ball knocks it off and wins the level.
    private static LevelDataSO_Lumenhop OneGlass(int par = 1) => GlassRig.Level(par, new GlassSpawnData(1.5f, 0f, 1, 0f));

    /// <summary>
    /// The state is checked before each step, so stepping stops as soon as the level is won and
    /// later frames can't disturb what the caller asserts. The default of 3 seconds allows 180
    /// steps; running out of them fails the assertion instead of looping for ever.
    /// </summary>
    private static void StepUntilWon(HeadlessFixture f, GlassRig rig, float seconds = 3f)
    {
        for (int i = 0; i < seconds * 60f && rig.Current is not GameStateLevelWon; i++) f.Step();
        Assert.IsType<GameStateLevelWon>(rig.Current);
    }

    [Fact]
    public void The_cannon_fires_every_two_seconds_and_a_ball_flies_straight_slowing_down_until_it_is_gone()
    {
        using var f = new HeadlessFixture();
        // At 180 degrees the glass stands at x = -1.5, clear of the ball's line, so no collision
        // bends the flight measured below.
        var rig = GlassRig.Build(f, autofire: true, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 1, 180f)));
        var fired = 0;
        rig.Cannon.OnBallFired.AddListener(() => fired++);
        rig.Play(f);
        f.Step();
        Assert.Equal(1, fired);
        var ball = rig.Cannon.CurrentBall!;
        f.StepSeconds(1f);
        var p = ball.MyRigidbody!.Position;
        Assert.Equal(1.5f, p.X, 3);
        Assert.Equal(0.8f, p.Y, 3);
        // -30 slowing by 5 per second: about 27.5 units in the first second.
        Assert.InRange(GlassRig.CannonPosition.Z - p.Z, 26.5f, 28.5f);
        Assert.Equal(-25f, ball.Velocity.Z, 0);
        // The clock is now at about 2.1 seconds: past the second shot at 2, well before a third at
        // 4.
        f.StepSeconds(1.1f);
        Assert.Equal(2, fired);
        Assert.Equal(2, rig.Cannon.UsedBallCountThisLevel);
        Assert.NotSame(ball, rig.Cannon.CurrentBall);
        // At about 3.1 seconds the first ball is gone and the second still flies, which leaves one
        // instance.
        f.StepSeconds(1f);
        Assert.False(ball.IsAlive);
        Assert.Single(rig.Cannon.BallInstances);

        // A stop ends the firing; the unsetup clears the balls and the current ball.
        rig.Cannon.Stop();
        // These 2.5 seconds run past the time of the next shot, so an unchanged count shows that
        // firing has ended.
        f.StepSeconds(2.5f);
        Assert.Equal(2, fired);
        rig.Cannon.Unsetup(false);
        f.Step();
        Assert.Empty(rig.Cannon.BallInstances);
        Assert.Null(rig.Cannon.CurrentBall);
        Assert.Empty(EngineObject.FindObjectsOfType<LumenhopBall>());
    }

    [Fact]
    public void FireInGameplay_fires_only_while_the_game_is_in_gameplay()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        // The call before Play must leave no ball behind; the same call after it adds one ball and
        // counts it as used.
        rig.Cannon.FireInGameplay();
        Assert.Empty(rig.Cannon.BallInstances);
        rig.Play(f);
        rig.Cannon.FireInGameplay();
        Assert.Single(rig.Cannon.BallInstances);
        Assert.Equal(1, rig.Cannon.UsedBallCountThisLevel);
    }

    [Fact]
    public void A_shot_a_first_hit_and_a_win_each_pulse_once_and_the_ball_hitting_more_glasses_adds_nothing()
    {
        using var f = new HeadlessFixture();
        // Two glasses on the ball's line (x = 1.5): at z = 0 and z = 1.32.
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 1, 0f), new GlassSpawnData(2f, 0f, 1, 41.41f)));
        rig.Play(f);
        var hits = new List<Vector3>();
        foreach (var glass in rig.Glasses.GlassInstances) glass.OnCollideWithBall.AddListener(hits.Add);
        rig.Cannon.Fire();
        StepUntilWon(f, rig);
        // Both glasses report their collision, yet the list below holds one light pulse. It is
        // compared in order, so shot, hit and win must also come in that sequence.
        Assert.Equal(2, hits.Count);
        Assert.Equal(new[] { HapticType.MediumImpact, HapticType.LightImpact, HapticType.Success }, Haptics(f));
    }

    [Fact]
    public void A_knocked_glass_flies_off_without_gravity_and_the_pool_gives_it_back_able_to_be_hit_again()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: OneGlass());
        rig.Play(f);
        var glass = rig.Glasses.GlassInstances[0];
        var collider = glass.GetComponent<Collider>()!;
        rig.Cannon.Fire();
        StepUntilWon(f, rig);
        Assert.False(collider.Enabled);
        Assert.False(glass.MyRigidbody!.UseGravity);
        Assert.False(glass.HasParent);
        // Towards the camera: up and along +z.
        Assert.True(glass.MyRigidbody.Velocity.Z > 0f && glass.MyRigidbody.Velocity.Y > 0f, "velocity " + glass.MyRigidbody.Velocity);

        // The next level takes the same glass from the pool: collider and gravity back, hit again, won again.
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        for (int i = 0; i < 5 && rig.Current is not GameStateGameplay; i++) f.Step();
        Assert.IsType<GameStateGameplay>(rig.Current);
        Assert.Same(glass, rig.Glasses.GlassInstances.Single());
        Assert.True(collider.Enabled);
        Assert.True(glass.MyRigidbody.UseGravity);
        // Half a second with gravity back on shows that the reused glass stands on the platform
        // and stays attached to it.
        f.StepSeconds(0.5f);
        Assert.True(glass.HasParent);
        rig.Cannon.Fire();
        StepUntilWon(f, rig);
        Assert.Equal(2, LevelManager.Instance!.CurrentLevelIndex + 1);
    }

    [Fact]
    public void A_knocked_glass_that_leaves_the_screen_goes_back_to_the_pool()
    {
        using var f = new HeadlessFixture();
        // With two glasses, losing one leaves the level unwon, so the despawn can be watched
        // during play.
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 2, 0f)));
        rig.Play(f);
        var glass = rig.Glasses.GlassInstances[0];
        rig.Cannon.Fire();
        for (int i = 0; i < 180 && glass.SceneObject.ActiveSelf; i++) f.Step();
        Assert.False(glass.SceneObject.ActiveSelf);
        Assert.DoesNotContain(glass, rig.Glasses.GlassInstances);
        Assert.Single(rig.Glasses.GlassInstances);
        Assert.Equal(1, rig.Score.CurrentScore);
        // A second despawn of the same glass is refused.
        glass.CustomDestroy(false);
        Assert.Contains("Prevent double despawn", f.Errors);
    }

    /// <summary>
    /// The bonus is 20 minus 5 for each ball over par, never below 0 and never above 20. Three
    /// balls at par 2 give 20 - 5 = 15; nine would give 20 - 35 = -15, which becomes 0; one ball
    /// under par still gives 20.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 20)]
    [InlineData(1, 2, 20)]
    [InlineData(3, 2, 15)]
    [InlineData(4, 2, 10)]
    [InlineData(5, 2, 5)]
    [InlineData(6, 2, 0)]
    [InlineData(9, 2, 0)]
    [InlineData(3, 1, 10)]
    public void The_bonus_loses_five_for_every_ball_over_par(int usedBalls, int par, int bonus)
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f);
        Assert.Equal(bonus, rig.ScoreBridge.GetBonus(usedBalls, par));
    }

    [Fact]
    public void Three_balls_at_a_par_of_one_win_a_bonus_of_ten_and_the_shown_score_catches_up()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 1, 180f)));
        rig.Play(f);
        // A score carried in from before shows that points are added to it: 7 + 1 for the glass +
        // 10 for the bonus = 18.
        rig.Score.SetCurrentScore(7);
        for (int i = 0; i < 3; i++) rig.Cannon.Fire();
        // The glass is off the balls' line, so the win comes from lifting it off the platform,
        // with the used count already at three.
        GlassRig.Put(rig.Glasses.GlassInstances[0], new Vector3(0f, 20f, 0f));
        StepUntilWon(f, rig);
        // One point for the glass, ten for the bonus.
        Assert.Equal(18, rig.Score.CurrentScore);
        Assert.Equal(18, rig.Score.DisplayScore);
    }
}
