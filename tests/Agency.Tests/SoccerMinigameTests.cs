/*
 * Checks the soccer minigame's scoring zones, its swinging aim meter, the flight of a shot, the
 * run of shots up to a win and the loss when the ball is missing. The rig comes from
 * MinigameRigs.BuildSoccer; a shot takes two taps, the first fixing the horizontal aim and the
 * second the vertical one, which also shoots. Because the meters move with frame time, the tests
 * control when the game starts and how long a frame lasts. StartInFrame serves the case where
 * start and first tap must fall in the same frame.
 */
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;
using SubStateType = ZembrookMinigameCustomSoccerPlayerController.SubStateType;

namespace Agency.Tests;

/// <summary>Starts a minigame from inside a frame's update, once armed (as a stage started by a tap would).</summary>
public class StartInFrame : Behaviour
{
    public ZembrookMinigameCustomControllerBase? Game;
    /// <summary>
    /// Set by a test just before it steps; the next Update uses it up.
    /// </summary>
    public bool Armed;

    protected override void Update()
    {
        if (!Armed || Game == null) return;
        // Cleared before the start, so the game is started once per arming and not again in each
        // later frame.
        Armed = false;
        Game.CustomStart();
    }
}

public class SoccerMinigameTests
{
    /// <summary>
    /// The rows pin the edges: horizontal 0.1 and 0.9 and vertical 0.8 still score, while 0.09,
    /// 0.91 and 0.81 miss. A vertical of 0 is no miss by itself.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0.9f, 0.5f, false)]
    [InlineData(0.5f, 0.8f, false)]
    [InlineData(0.5f, 0.81f, true)]
    [InlineData(0.09f, 0.5f, true)]
    [InlineData(0.91f, 0.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    public void Red_zones_at_the_edges_and_above_the_line_miss_and_the_boundaries_score(float horizontal, float vertical, bool miss)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildSoccer(f);
        Assert.Equal(miss, rig.Game.IsMiss(horizontal, vertical));
    }

    /// <summary>
    /// The rows follow a triangle wave of period 2: up to 1 the value is shown as it is, from 1 to
    /// 2 it is 2 minus the value (1.25 gives 0.75), and 2.25 is back at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(1.9f, 0.1f)]
    [InlineData(2.25f, 0.25f)]
    public void A_meter_sweeps_up_from_the_middle_then_down_and_up_again(float running, float shown)
    {
        Assert.Equal(shown, ZembrookMinigameCustomSoccerPlayerController.MeterValue(running), 4);
    }

    // The horizontal meter is fixed at its middle by a tap in the frame the ball appears; the vertical one swings
    // for one frame of 0.3 s (0.8) or 0.31 s (0.81) at 1 per second, then a tap shoots.
    [Theory]
    [InlineData(0.3f, false, 2.4f, 10f, 2f)]
    [InlineData(0.31f, true, 3.645f, 15f, 3f)]
    public void A_shot_flies_to_its_target_in_its_time(float swing, bool miss, float endY, float endZ, float flight)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildSoccer(f);
        // At speed 1 the meter moves by the frame's seconds: 0.5 + 0.3 = 0.8 is on the line and
        // scores, 0.5 + 0.31 = 0.81 is over it.
        rig.Game._aimValue2Speed = 1f;
        var starter = rig.Game.SceneObject.AddComponent<StartInFrame>();
        starter.Game = rig.Game;
        int goals = 0;
        rig.Game.OnGoalScored.AddListener(() => goals++);

        // Arming and tapping before a single step puts the start and the tap into one frame, so
        // the horizontal meter has no time to leave 0.5.
        starter.Armed = true;
        rig.Tap(f);
        f.Step();
        Assert.Equal(0.5f, rig.Game.AimValue1);
        Assert.Equal(SubStateType.Aiming2, rig.Game.CurrentSubState);
        Assert.False(rig.Slider1.ActiveSelf);
        Assert.True(rig.Slider2.ActiveSelf);

        f.Step(1, swing);
        rig.Tap(f);
        f.Step();
        Assert.Equal(SubStateType.Shooting, rig.Game.CurrentSubState);
        Assert.Equal(miss, rig.Game.IsMiss(rig.Game.AimValue1, rig.Game.AimValue2));
        // Kept now, since the controller's property can point to the next ball once this one has
        // landed.
        var ball = rig.Game.BallInstanceTransform!;

        // Looks 0.05 s before and 0.05 s after the expected arrival, which brackets the flight
        // time. The row values fit a goal 3 high at z = 10: 0.8 * 3 = 2.4. A miss goes 1.5 times
        // as far: 0.81 * 3 * 1.5 = 3.645 in height, z = 15, in 3 s instead of 2.
        f.StepSeconds(flight - 0.05f);
        Assert.True(ball.Position.Z < endZ, "arrived early at " + ball.Position.Z);
        f.StepSeconds(0.1f);
        Assert.Equal(0f, ball.Position.X, 4);
        Assert.Equal(endY, ball.Position.Y, 3);
        Assert.Equal(endZ, ball.Position.Z);
        Assert.Equal(miss ? 0 : 1, goals);
        Assert.Equal(miss ? "0 / 10" : "1 / 10", rig.Text.Text);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
    }

    [Fact]
    public void Without_a_pause_the_next_ball_comes_in_the_arrival_frame_and_the_last_goal_wins()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildSoccer(f);
        rig.Game._delayBetweenShooting = 0f;
        rig.Game._travelTimeInGoal = 0.5f;
        rig.Game._goalCount = 2;
        rig.Game.CustomStart();
        var subStates = new List<SubStateType>();
        // Added after CustomStart, so the first Aiming1 is not recorded and the expected list
        // begins with Aiming2.
        rig.Game.OnCurrentSubStateChanged.AddListener(subStates.Add);

        for (int shot = 0; shot < 2; shot++)
        {
            var ball = rig.Game.BallInstanceTransform!;
            rig.Tap(f);
            // Few frames pass between the taps, so both meters stay near the middle and the shot
            // scores.
            f.Step(2);
            rig.Tap(f);
            f.Step();
            while (ball.Position.Z < 10f) f.Step();
            // Not checked for the second shot, which reaches the goal of 2 and wins instead of
            // bringing a ball.
            if (shot == 0) Assert.NotSame(ball, rig.Game.BallInstanceTransform); // the next ball, in the same frame
        }

        Assert.Equal(new[] { SubStateType.Aiming2, SubStateType.Shooting, SubStateType.Aiming1, SubStateType.Aiming2, SubStateType.Shooting, SubStateType.Win },
            subStates);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Equal("2 / 2", rig.Text.Text);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(2, rig.BallRoot.ChildCount); // the balls stay where they landed
        // With no delay between shots, a third ball would have appeared well within this second.
        f.StepSeconds(1f);
        Assert.Equal(2, rig.BallRoot.ChildCount);
    }

    [Fact]
    public void Without_a_ball_the_minigame_is_logged_and_lost()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildSoccer(f);
        rig.Game._ballTemplate = null;
        rig.Game.CustomStart();
        f.Step();

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Contains(f.Errors, e => e.Contains("the ball template or its root is missing", StringComparison.Ordinal));
    }
}
