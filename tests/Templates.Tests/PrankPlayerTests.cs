/*
 * Checks how the joystick, the player's body and the camera move frame by frame, and how the
 * stick-figure animator turns movement and reactions into animator parameters. The movement tests
 * build a PrankRig and start a level, set the knob or a position by hand, step one frame of known
 * length and compare the result with the formula. The animator tests need no rig: they build a
 * small scene with one figure, whose component writes "Speed" during each frame and sets triggers
 * when its methods are called.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankPlayerTests
{
    /// <summary>
    /// The journal is not emptied here, since these tests look only at positions and component
    /// state.
    /// </summary>
    private static PrankRig Playing(HeadlessFixture f)
    {
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"));
        rig.Play(f);
        return rig;
    }

    // One frame of 0.1 s with the knob at (x, y): where the player's body ends up.
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]       // the dead zone is inclusive
    [InlineData(-0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.11f, 0f, -0.055f, 0f)] // knob left (x > 0) moves toward -X
    [InlineData(0f, -0.11f, 0f, -0.055f)]
    [InlineData(-1f, 1f, 0.5f, 0.5f)]     // fully right and up: diagonal, each axis at full speed
    [InlineData(-1f, 0.05f, 0.5f, 0f)]    // one axis in the dead zone, the other moves
    public void The_joystick_moves_the_player_outside_its_dead_zone(float x, float y, float dx, float dz)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        var start = rig.PlayerPosition.Position;
        rig.Joystick.DeltaOffset = new Vector2(x, y);
        f.Step(1, 0.1f);
        // The way is knob times speed 5 times 0.1 s, with the sign of x turned round and that of y
        // kept: x = 0.11 gives -0.055. The dead zone only switches an axis off and is not
        // subtracted, and the diagonal is not shortened to length 1.
        TemplateRig.Near(start + new Vector3(dx, 0f, dz), rig.PlayerPosition.Position, 1e-4f);
    }

    /// <summary>
    /// Two transforms are involved: the joystick moves PlayerPosition, and the body closes a tenth
    /// of the remaining distance to it each frame. Switching control off stops the first and not
    /// the second.
    /// </summary>
    [Fact]
    public void The_speed_comes_from_the_loader_and_the_body_eases_after_the_position_even_while_not_controllable()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        Assert.Equal(5f, rig.Movement.PlayerSpeed);
        rig.Movement.IsControllable = false;
        // Knob fully right would move the position along X if control were on; the exact
        // comparison below shows that it does not.
        rig.Joystick.DeltaOffset = new Vector2(-1f, 0f);
        rig.PlayerPosition.Position = new Vector3(0f, 0f, 10f);
        var body = rig.Player.Position;
        f.Step();
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.PlayerPosition.Position);
        TemplateRig.Near(Vector3.Lerp(body, new Vector3(0f, 0f, 10f), 0.1f), rig.Player.Position);
        TemplateRig.Near(Vector3.UnitZ, rig.Player.Forward);
    }

    /// <summary>
    /// The holder stands still here, so one frame must bring the camera from -20 exactly a tenth of
    /// the way to it. With following switched off, the camera must not move at all.
    /// </summary>
    [Fact]
    public void The_camera_takes_its_holders_turn_and_eases_a_tenth_of_the_way_after_it_each_frame()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        // The dot product of two unit quaternions is close to 1 when they describe the same turn.
        Assert.True(Quaternion.Dot(rig.CameraHolder.Rotation, rig.Camera.Transform.Rotation) > 0.9999f);
        rig.Camera.Transform.Position = new Vector3(0f, 0f, -20f);
        var holder = rig.CameraHolder.Position;
        f.Step();
        TemplateRig.Near(Vector3.Lerp(new Vector3(0f, 0f, -20f), holder, 0.1f), rig.Camera.Transform.Position);
        rig.Movement.IsCameraFollowing = false;
        var still = rig.Camera.Transform.Position;
        f.Step();
        Assert.Equal(still, rig.Camera.Transform.Position);
    }

    /// <summary>
    /// The movement is switched off before the loss, so only the start of the retried level can
    /// have switched it on again.
    /// </summary>
    [Fact]
    public void Every_level_start_enables_the_movement_again()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        rig.Movement.Enabled = false;
        rig.LoseAndRetry(f);
        Assert.True(rig.Movement.Enabled);
    }

    // ---- the stick-figure animator

    [Theory]
    [InlineData(1f, 0.5f, 4f)]
    [InlineData(0f, 0.5f, 4f)] // no time passes: "Speed" keeps its value
    [InlineData(1f, 0f, 0f)]
    public void The_stick_figures_speed_is_the_distance_of_the_frame_over_its_time(float timeScale, float move, float speed)
    {
        using var f = new HeadlessFixture();
        Animator? animator = null;
        Quibbleton_StickmanAnimationController? stickman = null;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Stickman");
            // This point lies exactly 5 from the origin (3, 4, 5), so a first frame of 0.25 s
            // gives 5 / 0.25 = 20.
            o.Transform.Position = new Vector3(3f, 0f, 4f);
            animator = o.AddComponent<Animator>();
            animator.Controller = PrankRig.StickmanController();
            stickman = o.AddComponent<Quibbleton_StickmanAnimationController>();
            stickman.MyAnimator = animator;
        });
        f.Step(1, 0.25f);
        // The first frame counts the way from the origin.
        Assert.Equal(20f, animator!.GetFloat("Speed"), 3);
        // The field holds the distance covered in the frame, 5, while the animator's "Speed" holds
        // that distance divided by time, 20.
        Assert.Equal(5f, stickman!._stickmanSpeeed, 3);
        animator.Transform.Position += new Vector3(0.5f, 0f, 0f);
        f.Step(1, 0.125f);
        // Half a unit in 0.125 s is 4, and this is the value the row with stopped time has to
        // keep.
        Assert.Equal(4f, animator.GetFloat("Speed"), 3);
        Time.TimeScale = timeScale;
        animator.Transform.Position += new Vector3(move, 0f, 0f);
        f.Step(1, 0.125f);
        // With a time scale of 0 the frame lasts no time, and dividing by it would give infinity
        // or NaN, which the animator would then hold.
        Assert.False(float.IsNaN(animator.GetFloat("Speed")));
        Assert.Equal(speed, animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void The_stick_figures_reactions_set_their_triggers()
    {
        using var f = new HeadlessFixture();
        Animator? animator = null;
        Quibbleton_StickmanAnimationController? stickman = null;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Stickman");
            animator = o.AddComponent<Animator>();
            animator.Controller = PrankRig.StickmanController();
            stickman = o.AddComponent<Quibbleton_StickmanAnimationController>();
            stickman.MyAnimator = animator;
        });
        // Pairs each reaction with the one trigger it must set; the two falls and the two ways of
        // being covered or lifted have triggers of their own.
        var calls = new (Action call, string trigger)[]
        {
            (stickman!.FallDown, "Fall"), (stickman.FallDown2, "FallFoil"), (stickman.BucketHead, "Bucket"),
            (stickman.BaloonsFlying, "Baloon"), (stickman.AngryReaction, "Mad"), (stickman.BackToIdle, "Idle"),
        };
        foreach (var (call, trigger) in calls)
        {
            call();
            // Looking at every trigger, not just the expected one, also catches a reaction that
            // sets two.
            foreach (var other in PrankRig.StickmanTriggers) Assert.Equal(other == trigger, animator!.GetBool(other));
            // No frame runs between the calls, so nothing else clears the trigger before the next
            // pair is checked.
            animator!.ResetTrigger(trigger);
        }
    }
}
