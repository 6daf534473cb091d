using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;
using SubStateType = ZembrookMinigameCustomPieThrowingController.SubStateType;

namespace Agency.Tests;

public class PieThrowingMinigameTests
{
    // Throws along the initial aim (45 degrees up) hit the target; a third of a screen down flattens the throw to 15
    // degrees, so the pie lands short, readies the next throw and rolls on onto the target, which still wins; a third
    // of a screen right turns it 30 degrees, past the target.
    [Theory]
    [InlineData("direct", 0f, 0f, new[] { "Aiming", "Throwing", "Win", "fall", "won" })]
    [InlineData("short, rolling on", 0f, -1f / 3f, new[] { "Aiming", "Throwing", "Initial", "Win", "fall", "won" })]
    [InlineData("wide", 1f / 3f, 0f, new[] { "Aiming", "Throwing", "Initial" })]
    public void A_pie_on_the_target_wins_also_after_landing_elsewhere(string throwKind, float right, float up, string[] journal)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPieThrowing(f);
        rig.Game.CustomStart();
        f.Step(2);
        rig.Journal.Clear();
        Assert.True(rig.Simulation.IsSimulating);
        Assert.True(rig.Source.Enabled);
        Assert.False(rig.Line.Enabled);

        rig.Throw(f, right, up);
        Assert.False(rig.Line.Enabled);
        Assert.Single(rig.Game.BallInstanceObjectList);
        f.StepSeconds(6f);

        bool won = throwKind != "wide";
        Assert.Equal(journal, rig.Journal);
        Assert.Equal(won ? StateType.Won : StateType.Playing, rig.Game.CurrentState);
        Assert.Equal(won ? "1 / 1" : "0 / 1", rig.Text.Text);
        Assert.Equal(won ? 1f : 0f, rig.Game.Score);
        Assert.Equal(won, rig.ContinueHolder.ActiveSelf);
        // Ready again once a pie has landed elsewhere: the pie is back in the hand.
        Assert.Equal(throwKind != "direct", rig.Hand.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_predicted_arc_shows_while_aiming_and_follows_the_aim()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPieThrowing(f);
        rig.Game.CustomStart();
        f.Step(2);
        var input = f.Input();
        input.MoveTo(MinigameRigs.Middle).PressButton(0);
        f.Step();
        Assert.True(rig.Line.Enabled);
        Assert.Equal(101, rig.Line.PositionCount);
        float steep = Apex(rig.Line);
        Assert.True(steep > 2.8f, "apex " + steep);

        input.MoveTo(MinigameRigs.Middle + new Vector2(0f, -Screen.Height / 3f));
        f.Step(2);
        // The flatter aim (15 degrees up) flies lower.
        float flat = Apex(rig.Line);
        Assert.True(flat < 1.4f, "apex " + flat);
        Assert.Equal(SubStateType.Aiming, rig.Game.CurrentSubState);
    }

    private static float Apex(LineRenderer line)
    {
        float y = float.MinValue;
        for (int i = 0; i < line.PositionCount; i++) y = MathF.Max(y, line.GetPosition(i).Y);
        return y;
    }

    // Drags in shares of the screen at 90 degrees per screen: down raises the pitch value (flatter), up lowers it,
    // right turns right; both stay in their ranges. A press while a pie flies aims nothing.
    [Theory]
    [InlineData(0f, 0f, 45f, 0f)]
    [InlineData(0f, 0.2f, 27f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, 75f, 0f)]
    [InlineData(-0.1f, 0f, 45f, -9f)]
    [InlineData(2f, 0f, 45f, 30f)]
    [InlineData(-2f, -2f, 75f, -30f)]
    public void The_aim_follows_the_drag_within_its_ranges(float right, float up, float pitch, float yaw)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPieThrowing(f);
        rig.Game.CustomStart();
        f.Step(2);
        var input = f.Input();
        input.MoveTo(MinigameRigs.Middle).PressButton(0);
        f.Step();
        input.MoveTo(MinigameRigs.Middle + new Vector2(right * Screen.Width, up * Screen.Height));
        f.Step();

        Assert.Equal(pitch, rig.Game.XRotation, 3);
        Assert.Equal(yaw, rig.Game.YRotation, 3);
        var forward = rig.Source.ReferenceTransform!.Forward;
        Assert.Equal(MathF.Cos(pitch * MathF.PI / 180f), forward.Y, 3);

        // Thrown; a press and drag while it flies change nothing.
        input.ReleaseButton(0);
        f.Step();
        Assert.Equal(SubStateType.Throwing, rig.Game.CurrentSubState);
        input.MoveTo(MinigameRigs.Middle).PressButton(0);
        f.Step();
        input.MoveTo(MinigameRigs.Middle + new Vector2(0f, 0.3f * Screen.Height));
        f.Step();
        Assert.Equal(pitch, rig.Game.XRotation, 3);
        Assert.False(rig.Line.Enabled);
        input.ReleaseButton(0);
        f.Step();
        Assert.Single(rig.Game.BallInstanceObjectList);
    }

    // As written, a restart within the delay still won the new play when the delay ran out, and a second pie on the
    // target while the win was pending started a second win.
    [Theory]
    [InlineData("restart while the win is pending", StateType.Playing, 0)]
    [InlineData("a second pie onto the target", StateType.Won, 1)]
    [InlineData("no delay", StateType.Won, 1)]
    public void A_hit_wins_once_and_only_the_play_it_was_thrown_in(string script, StateType state, int wins)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPieThrowing(f);
        if (script == "no delay") rig.Game._delayToWin = 0f;
        rig.Game.CustomStart();
        f.Step(2);
        SceneObject? wide = null;
        if (script.StartsWith("a second", StringComparison.Ordinal))
        {
            rig.Throw(f, right: 1f / 3f);
            f.StepSeconds(1.5f);
            wide = rig.Game.BallInstanceObjectList[0];
        }
        int fallFrame = -1, winFrame = -2;
        rig.Game.OnFall.AddListener(() => fallFrame = Time.FrameCount);
        rig.Game.OnWin.AddListener(() => winFrame = Time.FrameCount);
        rig.Throw(f);
        for (int i = 0; i < 200 && fallFrame < 0; i++) f.Step();
        Assert.True(fallFrame >= 0, "the pie never reached the target");

        if (script.StartsWith("restart", StringComparison.Ordinal))
        {
            rig.Game.CustomStart();
            Assert.Empty(rig.Game.BallInstanceObjectList);
        }
        if (wide != null)
        {
            // The first pie, which had missed, is thrown onto the target while the win is pending.
            var body = wide.GetComponent<Rigidbody>()!;
            body.Position = new Vector3(0f, 1.5f, 7f);
            body.Velocity = new Vector3(0f, 0f, 8f);
        }
        f.StepSeconds(2f);

        Assert.Equal(state, rig.Game.CurrentState);
        Assert.Equal(wins, rig.Journal.Count(e => e == "won"));
        if (script == "no delay") Assert.Equal(fallFrame, winFrame);
        Assert.Equal(state == StateType.Won ? "1 / 1" : "0 / 1", rig.Text.Text);
    }
}
