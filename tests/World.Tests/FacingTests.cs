/*
 * Checks components that turn an object: toward a target or the camera, with the distance or
 * direction it moves, or with a car's speed and steering. A test builds a small scene, often moves
 * the object by hand between frames, and compares the rotation with one worked out from angles.
 * Components that follow motion need a starting position before the first move, which is why
 * several tests step once before they move anything. Rotations are compared as quaternions, or as
 * Euler angles brought into -180 to 180, because a tiny negative angle reads as almost 360.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.MotionTestKit;

namespace World.Tests;

public class FacingTests
{
    /// <summary>
    /// The position is set before LookAt, since the heading is worked out from it. The camera
    /// carries the main tag and is also handed to a CameraManager, so both ways lead to the same
    /// one.
    /// </summary>
    private static Camera SceneCamera(Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        o.AddComponent<CameraManager>().Camera = camera;
        return camera;
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into -180 to 180: 350 becomes -10, so a tilt can be
    /// compared with 0 or with a negative roll.
    /// </summary>
    private static float Signed(float degrees) => Mathx.DeltaAngle(0f, degrees);

    [Theory]
    [InlineData(LookRotationToTarget.AllignmentAxis.X, 0f, 0f, 0f)]
    [InlineData(LookRotationToTarget.AllignmentAxis.Y, 0f, 0f, 0f)]
    [InlineData(LookRotationToTarget.AllignmentAxis.Z, 0f, 0f, 0f)]
    [InlineData(LookRotationToTarget.AllignmentAxis.Custom, 0f, 1f, 1f)]
    [InlineData(LookRotationToTarget.AllignmentAxis.Custom, 1f, 0f, 0f)]
    [InlineData(LookRotationToTarget.AllignmentAxis.Custom, 0f, 0f, 0f)] // no axis at all: still finite
    public void The_2D_look_leaves_only_a_turn_about_local_z(LookRotationToTarget.AllignmentAxis axis, float ax, float ay, float az)
    {
        using var f = new HeadlessFixture();
        LookRotationToTarget look = null!;
        Transform source = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Parent").Transform;
            // The parent's heading and the arrow's tilt on all three axes give the look something
            // to remove; from an identity start, leftover x and y turns might not show up.
            parent.Rotation = Euler(0f, 30f, 0f);
            source = new SceneObject("Arrow").Transform;
            source.SetParent(parent, false);
            source.LocalPosition = new Vector3(1f, 2f, 3f);
            source.LocalRotation = Euler(20f, 40f, 60f);
            var target = new SceneObject("Target").Transform;
            target.Position = new Vector3(-3f, 5f, 7f);
            // The component sits on a third object, so it must turn SourceTransform and not the
            // object that carries it.
            look = new SceneObject("Look").AddComponent<LookRotationToTarget>();
            look.AlignmentAxis = axis;
            look.CustomAxis = new Vector3(ax, ay, az);
            look.SourceTransform = source;
            look.TargetTransform = target;
        });
        f.Step();
        var e = source.LocalEulerAngles;
        Assert.True(AllFinite(e));
        Near(0f, Signed(e.X), 1e-3f);
        Near(0f, Signed(e.Y), 1e-3f);
    }

    // About z the look's turn is what the look leaves in its local Euler z: a quarter either way by the side the
    // target lies on (the look's angle itself goes into Euler x, which the rule drops), none straight above.
    [Theory]
    [InlineData(2f, 0f, 90f)]
    [InlineData(2f, 2f, 90f)]
    [InlineData(1f, -3f, 90f)]
    [InlineData(-2f, 0.5f, 270f)]
    [InlineData(-0.5f, -2f, 270f)]
    [InlineData(0f, 2f, 0f)]
    public void The_2D_look_about_z_turns_by_the_side_the_target_is_on(float dx, float dy, float z)
    {
        using var f = new HeadlessFixture();
        LookRotationToTarget look = null!;
        f.BuildScene(_ =>
        {
            look = new SceneObject("Arrow").AddComponent<LookRotationToTarget>();
            look.SourceTransform = look.Transform;
            look.Transform.Position = new Vector3(1f, 1f, 0f);
            // With the offset at 0 the z angle is the look's own, so the expected 0, 90 and 270
            // need no correction.
            look.RotationOffset = 0f;
            var target = new SceneObject("Target").Transform;
            target.Position = new Vector3(1f + dx, 1f + dy, 4f); // its z is ignored
            look.TargetTransform = target;
        });
        f.Step();
        Near(Euler(0f, 0f, z), look.Transform.LocalRotation, 0.01f);
    }

    [Fact]
    public void A_target_straight_along_the_look_axis_leaves_the_2D_turn_as_it_is()
    {
        using var f = new HeadlessFixture();
        LookRotationToTarget look = null!;
        f.BuildScene(_ =>
        {
            look = new SceneObject("Arrow").AddComponent<LookRotationToTarget>();
            look.SourceTransform = look.Transform;
            look.Transform.Position = new Vector3(1f, 2f, 0f);
            var target = new SceneObject("Target").Transform;
            target.Position = new Vector3(1f, 4f, 3f);
            look.TargetTransform = target;
        });
        f.Step();
        var aimed = look.Transform.LocalRotation;
        look.TargetTransform!.Position = new Vector3(1f, 2f, 5f); // in front along z: nothing to turn toward
        f.Step(3);
        Near(aimed, look.Transform.LocalRotation); // not turned by the offset again, frame after frame
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Facing_the_camera_looks_at_it_or_with_only_y_stays_upright(bool onlyY, bool lateUpdate)
    {
        using var f = new HeadlessFixture();
        RotateToMainCamera face = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            camera = SceneCamera(new Vector3(4f, 9f, -6f), Vector3.Zero);
            // The start is tilted by 10 degrees so that the upright case has to straighten the
            // object, not just leave it alone.
            face = Add<RotateToMainCamera>(new Vector3(1f, 0f, 2f), new Vector3(10f, 0f, 5f), c =>
            {
                c._transformToRotate = c.Transform;
                c._rotateOnlyOnY = onlyY;
                c._useLateUpdate = lateUpdate;
            });
        });
        f.Step();
        var t = face.Transform;
        var toCamera = Vector3.Normalize(camera.Transform.Position - t.Position);
        // With only y turning, the heading is the camera direction with its height dropped and
        // made unit length again, and up must come back to vertical.
        if (onlyY)
        {
            Near(Vector3.UnitY, t.Up, 1e-5f);
            Near(Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z)), t.Forward, 1e-5f);
        }
        else Near(toCamera, t.Forward, 1e-5f);
    }

    [Fact]
    public void Facing_like_the_target_without_one_copies_the_cameras_heading_in_the_first_frame()
    {
        using var f = new HeadlessFixture();
        RotateToTarget face = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            camera = SceneCamera(new Vector3(4f, 9f, -6f), new Vector3(0f, 0f, 3f));
            face = Add<RotateToTarget>(new Vector3(-5f, 1f, 8f), Vector3.Zero, c => c.SourceTransform = c.Transform);
        });
        f.Step();
        Assert.Same(camera.Transform, face.TargetTransform);
        // The heading is copied, not aimed: from (-5, 1, 8), looking at the camera would give
        // another direction.
        Near(camera.Transform.Forward, face.Transform.Forward, 1e-5f);
        Near(camera.Transform.Rotation, face.Transform.Rotation, 0.01f); // the camera has no roll either
    }

    [Theory]
    [InlineData(0f, 1.7632698f, 7f, 10f, 330f)] // aims at height 0: 10 degrees down, raised to 330 (30 up)
    [InlineData(1f, 0f, 3.6397023f, 340f, 340f)] // 20 degrees up: kept
    [InlineData(1f, 0f, 10f, 315f, 330f)] // 45 degrees up: lowered to the minimum too, as Euler x compares
    public void The_billboard_pitch_is_never_below_its_minimum(float yScale, float ownY, float targetY, float computed, float written)
    {
        using var f = new HeadlessFixture();
        CustomBillboardController board = null!;
        f.BuildScene(_ =>
        {
            var target = new SceneObject("Target").Transform;
            target.Position = new Vector3(0f, targetY, 10f);
            board = Add<CustomBillboardController>(new Vector3(0f, ownY, 0f), Vector3.Zero, c =>
            {
                c._myTransform = c.Transform;
                c._targetTransform = target;
                // The scale multiplies the target's height: in the first row 7 x 0 = 0, and aiming
                // 1.763 down over 10 units is 10 degrees. Looking up counts down from 360, so 20
                // degrees up is 340 and 45 up is 315.
                c._yScale = yScale;
            });
        });
        f.Step();
        // The debug field holds the pitch before the minimum of 330 is applied, so the two steps
        // are checked apart: 10 and 315 both end at 330, while 340 passes.
        Near(computed, board._debugEulerAngles.X, 1e-3f);
        Near(Euler(written, 0f, 0f), board.Transform.Rotation, 0.01f);
    }

    [Fact]
    public void The_factor_turn_keeps_its_start_until_told_and_takes_2_s_to_reach_a_factor_of_1()
    {
        using var f = new HeadlessFixture();
        var turn = Build<RotateToTransformByFloatFactorController>(f, Vector3.Zero, new Vector3(0f, 90f, 0f));
        f.Step(30);
        Near(Euler(0f, 90f, 0f), turn.Transform.LocalRotation); // the defaults (-1) keep the start
        Assert.Equal(-1f, turn._currentFactor);

        // Written directly to skip the climb from -1 to 0, which at 0.5 a second would take two
        // seconds more.
        turn._currentFactor = 0f;
        turn.UpdateFactor(1f);
        // Four quarter-second frames add 0.5 to the factor. The share of the turn is the factor
        // times 0.5, so 0.5 x 0.5 = 0.25 of the way, and 90 x 0.75 = 67.5 degrees are left.
        f.Step(4, 0.25f);
        Near(0.5f, turn._currentFactor, 1e-5f);
        Near(Euler(0f, 67.5f, 0f), turn.Transform.LocalRotation, 0.01f); // a quarter of the way to the identity
        f.Step(4, 0.25f);
        Assert.Equal(1f, turn._currentFactor);
        Near(Euler(0f, 45f, 0f), turn.Transform.LocalRotation, 0.01f); // half way: the factor times 0.5
        f.Step(4, 0.25f);
        Assert.Equal(1f, turn._currentFactor); // it stops on the factor set
        turn.UpdateFactor(0.75f);
        // One quarter-second frame at 0.5 a second moves 0.125, from 1 down to 0.875: the same
        // pace applies on the way down.
        f.Step(1, 0.25f);
        Assert.Equal(0.875f, turn._currentFactor);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 90f)]
    [InlineData(0f, 0f, -0.5f, -45f)]
    [InlineData(2f, 3f, 0f, 0f)] // only z counts with the default factor
    public void Rolling_by_distance_turns_90_degrees_per_unit_along_z(float dx, float dy, float dz, float degrees)
    {
        using var f = new HeadlessFixture();
        // The 30-degree heading tells world z from the object's own forward: the expected angles
        // hold for movement along world z, of which its own axis would see only about 0.87.
        var roll = Build<RotateByDistance>(f, new Vector3(1f, 0f, 1f), new Vector3(0f, 30f, 0f), c => c.MyTransform = c.Transform);
        var start = roll.Transform.Rotation;
        for (int i = 1; i <= 4; i++)
        {
            roll.Transform.Position = new Vector3(1f, 0f, 1f) + new Vector3(dx, dy, dz) * (i / 4f);
            f.Step();
        }
        // The turn is the right-hand factor, so it goes about the object's own x axis and keeps
        // the heading.
        Near(start * Euler(degrees, 0f, 0f), roll.Transform.Rotation, 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 0.25f, 90f)] // a quarter of π units along +z: a quarter turn forward about x
    [InlineData(0f, 1f, 1f, 360f)] // π units: once round
    [InlineData(1f, 0f, 0.5f, 180f)] // along +x: about -z
    public void A_ball_of_radius_0_5_turns_once_per_pi_units(float dirX, float dirZ, float turns, float degrees)
    {
        using var f = new HeadlessFixture();
        // The radius keeps its default. At 0.5 the way round is 2 x π x 0.5 = π units, so a travel
        // of turns x π units gives that many full turns.
        var ball = Build<RotateByDistanceInDirection>(f, Vector3.Zero, Vector3.Zero, c => c.MyTransform = c.Transform);
        var direction = new Vector3(dirX, 0f, dirZ);
        const int frames = 16;
        for (int i = 1; i <= frames; i++)
        {
            ball.Transform.Position = direction * (MathF.PI * turns * i / frames);
            f.Step();
        }
        // Up crossed with the direction gives the rolling axis: for +z it is +x, and for +x it is
        // -z.
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        Near(Quaternion.CreateFromAxisAngle(axis, degrees * Mathx.Deg2Rad), ball.Transform.Rotation, 0.05f);
        // Rolling forward, the ball's top goes the way it moves.
        if (degrees == 90f) Near(direction, ball.Transform.Up, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f)] // straight up
    [InlineData(0f, -2f, 0f, 0.5f)] // straight down
    [InlineData(0f, 0f, 1f, 0f)] // a radius of 0
    public void A_ball_moving_straight_up_or_down_or_without_a_radius_keeps_its_rotation(float dx, float dy, float dz, float radius)
    {
        using var f = new HeadlessFixture();
        var ball = Build<RotateByDistanceInDirection>(f, Vector3.Zero, new Vector3(10f, 20f, 30f), c =>
        {
            c.MyTransform = c.Transform;
            // Both cases leave no usable turn: up crossed with a vertical move is zero, and a
            // distance over a radius of 0 gives no finite angle.
            c.Radius = radius;
        });
        var start = ball.Transform.Rotation;
        for (int i = 1; i <= 5; i++)
        {
            ball.Transform.Position = new Vector3(dx, dy, dz) * i;
            f.Step();
        }
        Assert.True(AllFinite(ball.Transform.Rotation));
        Assert.Equal(start, ball.Transform.Rotation);
    }

    [Fact]
    public void Facing_the_movement_turns_only_while_the_object_moves()
    {
        using var f = new HeadlessFixture();
        var face = Build<RotateInMovementDirection>(f, Vector3.Zero, new Vector3(0f, 45f, 0f), c =>
        {
            // The component has a Transform member of its own that needs setting, which is why the
            // test reads the object's through SceneObject.
            c.Transform = c.SceneObject.Transform;
            c.AngleOffset = new Vector3(0f, 0f, 10f);
        });
        var t = face.SceneObject.Transform;
        f.Step();
        Near(Euler(0f, 45f, 0f), t.Rotation); // still: the heading it had
        t.Position = new Vector3(-1f, 0f, 0f);
        f.Step();
        // A move toward -x is a heading of 270 degrees. The offset is the left-hand factor, so its
        // 10 degrees turn about the outer z axis after the heading, not about the object's own z.
        Near(Euler(0f, 0f, 10f) * Euler(0f, 270f, 0f), t.Rotation, 0.01f);
        f.Step(5);
        Near(Euler(0f, 0f, 10f) * Euler(0f, 270f, 0f), t.Rotation, 0.01f);
    }

    [Fact]
    public void The_instant_delta_turn_leans_three_quarters_toward_the_ground_motion()
    {
        using var f = new HeadlessFixture();
        var lean = Build<RotationByDeltaPositionController>(f, Vector3.Zero, Vector3.Zero);
        var t = lean.Transform;
        f.Step(); // the last position is taken before the first frame
        t.Position = new Vector3(1f, 5f, 0f); // the height is ignored
        f.Step();
        // A move along +x is a heading of 90 degrees, and three quarters of that is 67.5.
        Near(Euler(0f, 67.5f, 0f), t.LocalRotation, 0.01f);
        f.Step();
        Near(Quaternion.Identity, t.LocalRotation); // no motion: the identity
    }

    [Fact]
    public void The_smooth_delta_turn_changes_its_target_at_most_ten_times_a_second()
    {
        using var f = new HeadlessFixture();
        var lean = Build<RotationByDeltaPositionController>(f, Vector3.Zero, Vector3.Zero, c => c._useInstantRotation = false);
        var t = lean.Transform;
        f.Step();
        var lastTarget = lean._targetRotation;
        int changes = 0;
        // Sixty frames make one second, and the path turns by 1.3 radians each frame, so an
        // unlimited target would change on nearly every one.
        for (int i = 1; i <= 60; i++)
        {
            // A jittery path: a new direction every frame.
            float a = i * 1.3f;
            t.Position += new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.1f;
            f.Step();
            if (lean._targetRotation != lastTarget) changes++;
            lastTarget = lean._targetRotation;
        }
        Assert.InRange(changes, 8, 10);
        Assert.True(AngleBetween(Quaternion.Identity, t.LocalRotation) > 1f, "it turns toward its targets");
    }

    [Fact]
    public void The_swerve_decays_reverses_twice_as_fast_and_keeps_within_its_limits()
    {
        using var f = new HeadlessFixture();
        var swerve = Build<SwerveXRotateController>(f, Vector3.Zero, Vector3.Zero, c => c._xFactor = 600f);
        var t = swerve.Transform;
        f.Step(); // the last position is taken before the first frame
        var angles = new List<float>();
        // Moves the object first and steps after, so each frame sees exactly one shift of dx. The
        // angle is rounded to three places so that the list below can be compared exactly.
        void Move(float dx, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                t.Position += new Vector3(dx, 0f, 0.3f); // forward motion does not swerve
                f.Step();
                angles.Add(MathF.Round(swerve._currentRotation, 3));
            }
        }
        Move(0.1f, 3); // 0.1 x 600 x 1/60: one degree a frame
        Move(-0.1f, 3); // back the other way: two a frame, until the sign turns
        Assert.Equal(new[] { 1f, 2f, 3f, 1f, -1f, -2f }, angles);
        Near(Euler(0f, -2f, 0f), t.LocalRotation, 0.01f);

        // 0.5 x 600 / 60 is 5 degrees a frame, and 10 while reversing, so 20 frames reach the
        // limit of 15 with plenty to spare; the way back to -15 has 40.
        Move(0.5f, 20);
        Assert.Equal(15f, swerve._currentRotation);
        Move(-0.5f, 40);
        Assert.Equal(-15f, swerve._currentRotation);

        // One still frame takes off 5 / 60 of the angle, so -15 becomes -13.75; the 120 frames
        // after it leave under a thousandth of a degree.
        f.Step();
        Near(-15f * (1f - 5f / 60f), swerve._currentRotation, 1e-4f); // still: eased toward 0
        f.Step(120);
        Assert.InRange(swerve._currentRotation, -0.01f, 0f);

        // Disabling must reset the turn by itself: no frame is stepped before the check.
        swerve.Enabled = false;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)] // at rest: no roll whatever the steering
    [InlineData(5f, 1f, 20f)] // speed x steering x strength 4
    [InlineData(2f, 1f, 8f)]
    [InlineData(5f, -0.5f, -10f)]
    public void The_body_rolls_with_speed_and_steering(float speed, float steer, float roll)
    {
        using var f = new HeadlessFixture();
        BodyTilting tilt = null!;
        Transform side = null!;
        f.BuildScene(_ =>
        {
            var car = new SceneObject("Car");
            car.AddComponent<BoxCollider>();
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, speed);
            side = new SceneObject("Body").Transform;
            side.SetParent(car.Transform, false);
            tilt = car.AddComponent<BodyTilting>();
            tilt.MyRigidbody = body;
            tilt.SideAxis = side;
            tilt.ExternalInputDirection = new Vector2(steer, 0f);
        });
        f.Step(240); // four seconds: the smoothed steering has settled
        // Speed x steering x 4: 5 x 1 x 4 = 20, 2 x 1 x 4 = 8 and 5 x -0.5 x 4 = -10; Signed turns
        // the last one's reading of 350 back into -10.
        Near(roll, Signed(side.EulerAngles.Z), 0.05f);
        Near(0f, Signed(side.EulerAngles.X), 1e-3f);
    }

    [Fact]
    public void The_body_pitches_forward_when_the_car_loses_speed()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        BodyTilting tilt = null!;
        f.BuildScene(_ =>
        {
            var car = new SceneObject("Car");
            car.AddComponent<BoxCollider>();
            body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 5f);
            var chassis = new SceneObject("Chassis").Transform;
            chassis.SetParent(car.Transform, false);
            tilt = car.AddComponent<BodyTilting>();
            tilt.MyRigidbody = body;
            tilt.ForwardAxis = chassis;
        });
        f.Step(10, 0.02f);
        // Starting off from 0 tipped it back; that fades slowly.
        float before = tilt._forwardAngle;
        Assert.True(before < 0f);
        body.Velocity = new Vector3(0f, 0f, 3f); // braking: 2 units a second lost in one step
        f.Step(1, 0.02f);
        // The blend moves 0.02 of the way toward 2, times the strength of 100: about 4 degrees nose down.
        float expected = (before + (2f - before) * 0.02f) * 100f;
        Near(expected, Signed(tilt.ForwardAxis!.EulerAngles.X), 0.01f);
        // The change is checked rather than the angle: it equals 2 x (2 - before), so it is above
        // 4 whatever tilt is left over from the start, as that is negative.
        Assert.True(expected - before * 100f > 3.9f);
        // From 3 to 7 the loss is -4, which pulls the blend below zero; twenty frames on, it must
        // not have faded back past level.
        body.Velocity = new Vector3(0f, 0f, 7f); // speeding up: it tips back
        f.Step(20, 0.02f);
        Assert.True(Signed(tilt.ForwardAxis!.EulerAngles.X) < 0f);
    }
}
