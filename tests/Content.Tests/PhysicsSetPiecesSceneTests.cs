/*
 * Drives the physics set-pieces scene headlessly, from the see-saw and ragdoll to the crate, box
 * stack, bumper and rolling lane. Each test loads its own fixture through Load, feeds in clicks
 * and keys, steps frames or seconds, and then reads the live scene objects. Driver and the other
 * lookups search the loaded scene, so Load has to come first.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PhysicsSetPiecesSceneTests
{
    private static HeadlessFixture Load()
    {
        // The caller owns the fixture and disposes it with using. One step after the load lets the
        // scene run a first frame before a test looks anything up.
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("physics-set-pieces");
        f.Step();
        return f;
    }

    private static Vector2 Screen(Vector3 world)
    {
        // Projects through the main camera, so a click lands where the world point is drawn; the
        // depth in Z is dropped because the pointer is two-dimensional.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float SeeSawAngle()
    {
        float a = SceneObject.Find("See-saw")!.Transform.EulerAngles.Z;
        // Folds angles above 180 to negatives, so a tilt the other way compares as a small number:
        // 350 becomes -10, while 16 stays 16.
        return a > 180f ? a - 360f : a;
    }

    private static PhysicsSetPiecesDriver Driver => EngineObject.FindObjectOfType<PhysicsSetPiecesDriver>()!;

    [Fact]
    public void Clicks_drop_balls_that_tilt_the_see_saw_to_its_limit_and_the_board_lists_only_the_filtered_ones()
    {
        using var f = Load();
        var lamp = EngineObject.FindObjectOfType<SleepLamp>()!;
        f.Step(30);
        Assert.Equal(6f, SeeSawAngle(), 2);
        Assert.True(lamp.ShowsRest);

        // Red, Blue, Gold, Red: the blue one touches the see-saw too but is not listed.
        float[] xs = { -1.8f, -1.2f, 1.5f, -0.6f };
        // Delays of 0, 10, 20 and 30 space the drops out. The order matters, since the ball
        // colours follow the order of the drops.
        for (int i = 0; i < xs.Length; i++) f.Input().Click(Screen(new Vector3(xs[i], 6f, PhysicsSetPiecesScene.DropZ)), delay: i * 10);
        f.Step(5);
        // Checked while a ball is still moving, so the rest check at the end proves the lamp went
        // out and came back.
        Assert.False(lamp.ShowsRest);
        f.StepSeconds(12f);
        Assert.Equal(16f, SeeSawAngle(), 2);
        Assert.Equal(4, Driver.BallCount);

        var board = EngineObject.FindObjectOfType<ContactBoard>()!;
        Assert.StartsWith("first contact at x ", board.First);
        Assert.Contains(board.Entries, e => e.StartsWith("Red ball", StringComparison.Ordinal));
        Assert.Contains(board.Entries, e => e.StartsWith("Gold ball", StringComparison.Ordinal));
        Assert.DoesNotContain(board.Entries, e => e.StartsWith("Blue", StringComparison.Ordinal));
        Assert.True(lamp.ShowsRest, "the balls never came to rest");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void K_drops_the_walker_into_its_ragdoll_and_the_mirrored_copy_follows()
    {
        using var f = Load();
        f.Step(20);
        var walker = Driver.Walker!;
        var copy = SceneObject.Find("Mirror Copy")!;
        Assert.Equal(-1f, copy.Transform.LocalScale.X);
        var walkerHead = walker.RagdollRigidbodies.Find(b => b.Name == "Head")!;
        var copyHead = copy.GetComponent<GenericRagdoll>()!.RagdollRigidbodies.Find(b => b.Name == "Head")!;
        Assert.True(walkerHead.Position.Y > 1.4f);
        Assert.All(copy.GetComponent<GenericRagdoll>()!.RagdollRigidbodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled));

        f.Input().Tap(KeyCode.K);
        f.StepSeconds(3f);
        Assert.True(walker.IsDead);
        Assert.Null(walker.GetComponent<Rigidbody>());
        Assert.True(walkerHead.Position.Y < 0.6f, "the walker's head is at " + walkerHead.Position);
        Assert.True(copyHead.Position.Y < 0.6f, "the copy's head is at " + copyHead.Position);
        Assert.All(walker.RagdollRigidbodies, b => Assert.Equal(PhysicsSetPiecesScene.NonPlayerLayer, b.SceneObject.Layer));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void B_breaks_the_crate_into_pieces_that_go_and_a_new_crate_arrives()
    {
        using var f = Load();
        f.Step(10);
        var first = Driver.Crate!;
        f.Input().Tap(KeyCode.B);
        f.Step(3);
        Assert.False(first.IsAlive);
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 8; i++) pieces.Add(SceneObject.Find("Crate Piece " + i)!);
        // The crate is already dead at this point. Pieces with no parent outlive it, where
        // children would have been destroyed along with it.
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));
        // Within 3.6 seconds the pieces have to be gone and a replacement in place; comparing with
        // first rules out the old crate.
        f.StepSeconds(3.6f);
        Assert.All(pieces, p => Assert.False(p.IsAlive));
        Assert.True(Driver.Crate != null && Driver.Crate.IsAlive && Driver.Crate != first);
    }

    [Fact]
    public void A_right_click_blasts_the_stack_and_G_flips_gravity()
    {
        using var f = Load();
        f.Step(10);
        var boxes = new List<Rigidbody>();
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody>())
            if (b.Name == "Stack Box") boxes.Add(b);
        Assert.Equal(5, boxes.Count);
        f.Input().Click(Screen(new Vector3(-3.1f, 0.3f, 2.8f)), button: 1);
        f.Step(8);
        Assert.Contains(boxes, b => b.Velocity.Length() > 2f);

        f.Input().Tap(KeyCode.G);
        f.Step(2);
        Assert.Equal(9.81f, Physics.Gravity.Y, 3);
        f.Input().Tap(KeyCode.G);
        f.Step(2);
        Assert.Equal(-9.81f, Physics.Gravity.Y, 3);
    }

    [Fact]
    public void The_bumper_kicks_a_ball_that_lands_on_it()
    {
        using var f = Load();
        f.Step(5);
        Driver.DropBall(new Vector3(PhysicsSetPiecesScene.BumperHome.X - 0.25f, 0f, 0f));
        var flash = EngineObject.FindObjectOfType<BumperFlash>()!;
        float fastest = 0f;
        Rigidbody ball = null!;
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody>())
            if (b.Name.EndsWith("Ball(Clone)", StringComparison.Ordinal)) ball = b;
        // Stops on the frame that records the first hit, or after 120 frames. Two more steps let
        // the kick show in the velocity before it is read.
        for (int i = 0; i < 120 && flash.Hits == 0; i++) f.Step();
        f.Step(2);
        fastest = ball.Velocity.Length();
        Assert.True(flash.Hits > 0);
        Assert.True(fastest > 3f, "the ball left at " + fastest);
    }

    [Fact]
    public void The_lane_ball_at_the_wall_loses_the_level_and_the_lane_starts_again()
    {
        using var f = Load();
        f.Step(5);
        var lane = EngineObject.FindObjectOfType<LaneController>()!;
        f.Input().Press(KeyCode.RightArrow);
        // Gives up after 600 frames, so a ball that misses the wall fails the type check below
        // rather than hanging the run.
        for (int i = 0; i < 600 && GameLogic.Instance!.CurrentState is not GameStateGameOver; i++) f.Step();
        f.Input().Release(KeyCode.RightArrow);
        Assert.IsType<GameStateGameOver>(GameLogic.Instance!.CurrentState);
        Assert.All(lane.Coins, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.StartsWith("The lane ball hit the wall", lane.Status!.Text);

        // Game over leads back to gameplay without input. 2.5 seconds covers the wait, after which
        // coins, text and ball are back at their starting values.
        f.StepSeconds(2.5f);
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        Assert.All(lane.Coins, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.Equal("lane coins 0 / 4", lane.Status.Text);
        Assert.True(lane.Ball!.Position.X < PhysicsSetPiecesScene.LaneStartX + 0.5f);
        Assert.Empty(f.Errors);
    }
}
