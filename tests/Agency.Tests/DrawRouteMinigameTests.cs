using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class DrawRouteMinigameTests
{
    private static Vector3 Towards(Vector3 from, float degrees, float distance)
    {
        float a = degrees * (MathF.PI / 180f);
        return from + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * distance;
    }

    // A press sets the first heading at once; one held frame toward the second heading turns by the lerp factor
    // (1/60 s at 5 per second) along the short way, through 180 rather than back through 0.
    [Theory]
    [InlineData(170f, -170f, true, 170f + 20f / 12f)]
    [InlineData(-170f, 170f, true, -170f - 20f / 12f)]
    [InlineData(10f, 30f, true, 10f + 20f / 12f)]
    [InlineData(170f, -9f, true, 170f - 179f / 12f)] // 179 apart: back through 0 is the short way
    [InlineData(170f, -11f, true, 170f + 179f / 12f)]
    [InlineData(170f, -170f, false, -170f)]
    public void The_airplane_turns_toward_its_travel_the_short_way(float first, float second, bool lerp, float applied)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDrawRoute(f);
        rig.Game._lerpAngle = lerp;
        rig.Game.CustomStart();
        var press = Towards(Vector3.Zero, first, 1f);
        var held = Towards(press, second, 0.5f);
        f.Input().MoveTo(rig.ScreenOfWorld(press)).PressButton(0);
        f.Step(2);
        if (lerp) Assert.Equal(first, rig.Game.CurrentAngle, 2);
        f.Input().MoveTo(rig.ScreenOfWorld(held));
        f.Step();

        if (lerp) Assert.Equal(applied, rig.Game.CurrentAngle, 2);
        f.Step(2);
        Assert.Equal(Mathx.DeltaAngle(0f, applied), Mathx.DeltaAngle(0f, rig.Body.Rotation), 1);
        Assert.Equal(held.X, rig.Airplane.Position.X, 3);
        Assert.Equal(held.Y, rig.Airplane.Position.Y, 3);
    }

    // Presses and holds: a press within 0.1 units of the airplane does nothing; a hold that began before the play
    // moves nothing until the next press.
    [Theory]
    [InlineData("press at 0.08", false)]
    [InlineData("press at 0.12", true)]
    [InlineData("hold from before the play", false)]
    [InlineData("hold from before, then a new press", true)]
    public void Only_a_press_in_play_beyond_the_threshold_moves_the_airplane(string script, bool moves)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDrawRoute(f);
        var input = f.Input();
        Vector3 target;
        if (script.StartsWith("press", StringComparison.Ordinal))
        {
            rig.Game.CustomStart();
            target = new Vector3(script.EndsWith("0.08", StringComparison.Ordinal) ? 0.08f : 0.12f, 0f, 0f);
            input.MoveTo(rig.ScreenOfWorld(target)).PressButton(0);
            f.Step(3);
        }
        else
        {
            input.MoveTo(rig.ScreenOfWorld(new Vector3(1f, 1f, 0f))).PressButton(0);
            f.Step(2);
            rig.Game.CustomStart();
            target = new Vector3(1.5f, 1f, 0f);
            input.MoveTo(rig.ScreenOfWorld(target));
            f.Step(3);
            if (script.EndsWith("new press", StringComparison.Ordinal))
            {
                input.ReleaseButton(0);
                f.Step();
                input.PressButton(0);
                f.Step(3);
            }
        }

        Assert.Equal(moves ? target.X : 0f, rig.Airplane.Position.X, 3);
        Assert.Equal(moves ? target.Y : 0f, rig.Airplane.Position.Y, 3);
        Assert.Equal(0f, rig.Airplane.Position.Z);
    }

    [Fact]
    public void Picking_up_every_package_wins_and_a_restart_brings_them_back_to_be_won_again()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDrawRoute(f);
        Assert.Equal(2, rig.Game.PackageList.Count); // the package inactive before the first frame is not in the list
        rig.Game.CustomStart();

        // A body that is not the airplane passes over a package: it stays.
        var stranger = new SceneObject("Stranger");
        stranger.Transform.Position = new Vector3(3f, 3f, 0f);
        var strangerBody = stranger.AddComponent<Rigidbody2D>();
        strangerBody.GravityScale = 0f;
        stranger.AddComponent<CircleCollider2D>().Radius = 0.25f;
        f.Step();
        strangerBody.MovePosition(new Vector2(3f, 0f));
        f.Step(3);
        Assert.False(rig.Packages[0].IsPickedUp);
        Assert.True(rig.Packages[0].SceneObject.ActiveSelf);
        EngineObject.Destroy(stranger);

        for (int round = 0; round < 2; round++)
        {
            rig.PressAt(f, new Vector3(3f, 0f, 0f));
            Assert.True(rig.Packages[0].IsPickedUp);
            Assert.False(rig.Packages[0].SceneObject.ActiveSelf);
            Assert.Equal(StateType.Playing, rig.Game.CurrentState);
            rig.PressAt(f, new Vector3(-2f, 2f, 0f));
            Assert.Equal(StateType.Won, rig.Game.CurrentState);
            Assert.True(rig.ContinueHolder.ActiveSelf);
            Assert.Equal(1f, rig.Game.Score);
            Assert.False(rig.Game.CanMoveAirplane);

            // Input is off after the win.
            rig.PressAt(f, new Vector3(0f, 1f, 0f));
            Assert.Equal(-2f, rig.Airplane.Position.X, 3);

            // Away from the packages before they come back (an airplane left on one picks it up again).
            rig.Body.Position = Vector2.Zero;
            rig.Game.CustomStart();
            Assert.False(rig.ContinueHolder.ActiveSelf);
            Assert.Equal(0f, rig.Game.Score);
            foreach (var package in rig.Packages)
            {
                Assert.False(package.IsPickedUp);
                Assert.True(package.SceneObject.ActiveSelf);
            }
            f.Step();
        }
        // The minigame hears the last pickup (and wins) before the test's own listener does.
        Assert.Equal(new[] { "picked 0", "won", "picked 1", "picked 0", "won", "picked 1" }, rig.Journal);
        Assert.False(rig.Hidden.IsPickedUp);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_route_without_packages_is_logged_and_lost()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDrawRoute(f);
        rig.Game._packageList.Clear();
        rig.Game.CustomStart();
        f.Step();

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Contains(f.Errors, e => e.Contains("no package under the package root", StringComparison.Ordinal));
    }
}
