/*
 * Checks the camera components over simulated frames: following a target, widening the view with
 * speed, dragging the camera over a plane and setting the near plane. Follower, Fov and Pan each
 * build a scene in the fixture the test owns and return the live objects as a tuple. Where a
 * builder takes a configure callback, it runs inside BuildScene, so the settings are in place
 * before the first step. The tests then move the target, speed or finger by hand, step the fixture
 * where frames matter, and read the transform or camera.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

/// <summary>A speed source set by the test.</summary>
public sealed class FixedSpeedSource : FovSpeedEntityMono
{
    /// <summary>
    /// The expected views in the speed tests are worked out from the bounds 2 and 12. Current
    /// starts at 0, below the lower bound.
    /// </summary>
    public float Min = 2f, Max = 12f, Current;

    public override float GetFovMinSpeed() => Min;
    public override float GetFovMaxSpeed() => Max;
    public override float GetFovCurrentSpeed() => Current;
}

public class CameraRigTests
{
    private static (FollowTargetTransformController follow, Transform target, Transform rig) Follower(HeadlessFixture f,
        Action<FollowTargetTransformController>? configure = null)
    {
        FollowTargetTransformController follow = null!;
        Transform target = null!, rig = null!;
        f.BuildScene(_ =>
        {
            target = new SceneObject("Runner").Transform;
            target.Position = new Vector3(0f, 0f, 0f);
            rig = new SceneObject("Rig").Transform;
            // Starts away from the target at the origin, so an axis that is not followed can be
            // told by its value of 1.
            rig.Position = new Vector3(1f, 1f, 1f);
            follow = rig.SceneObject.AddComponent<FollowTargetTransformController>();
            follow.CameraTransform = rig;
            follow.Target = target;
            // Runs last, so a test can override the settings made above, and still inside the
            // scene build.
            configure?.Invoke(follow);
        });
        return (follow, target, rig);
    }

    /// <summary>
    /// Followed axes read target plus offset, (2, 3, 4) + (1, 1, 1) = (3, 4, 5). The others keep
    /// the rig's starting 1, without the offset.
    /// </summary>
    [Theory]
    [InlineData(FollowTargetTransformController.FollowType.AllAxes, 3f, 4f, 5f)]
    [InlineData(FollowTargetTransformController.FollowType.YZ, 1f, 4f, 5f)]
    [InlineData(FollowTargetTransformController.FollowType.Z, 1f, 1f, 5f)]
    [InlineData(FollowTargetTransformController.FollowType.Y, 1f, 4f, 1f)] // only the height follows
    [InlineData(FollowTargetTransformController.FollowType.X, 3f, 1f, 1f)]
    [InlineData(FollowTargetTransformController.FollowType.XZ, 3f, 1f, 5f)]
    [InlineData(FollowTargetTransformController.FollowType.XY, 3f, 4f, 1f)]
    public void The_rig_takes_the_followed_axes_from_the_target_and_keeps_the_others(FollowTargetTransformController.FollowType mode, float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var (follow, target, rig) = Follower(f, c =>
        {
            c.FollowMode = mode;
            // Without smoothing a single step reaches the goal, which allows an exact comparison.
            c.IsInstant = true;
            c.UsePositionOffset = true;
            c.PositionOffset = new Vector3(1f, 1f, 1f);
        });
        target.Position = new Vector3(2f, 3f, 4f);
        f.Step();
        Assert.Equal(new Vector3(x, y, z), rig.Position);
    }

    [Fact]
    public void With_no_move_back_in_z_the_rig_never_turns_back_even_while_it_is_still_catching_up()
    {
        using var f = new HeadlessFixture();
        var (follow, target, rig) = Follower(f, c =>
        {
            c.CanMoveBackInZ = false;
            c.CameraFollowLerpSpeed = 3f;
        });
        var zs = new List<float>();
        target.Position = new Vector3(0f, 0f, 10f);
        // Three steps at this speed leave the rig well short of z = 10, so the target turns round
        // while the rig is still catching up.
        f.Step(3);
        zs.Add(rig.Position.Z);
        // The target turns round: the rig, still behind the highest z reached, keeps closing in on it.
        target.Position = new Vector3(2f, 0f, -5f);
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            zs.Add(rig.Position.Z);
        }
        // Equal neighbours are allowed, because the rig settles once it has arrived.
        for (int i = 1; i < zs.Count; i++) Assert.True(zs[i] >= zs[i - 1], "z went back from " + zs[i - 1] + " to " + zs[i]);
        Assert.InRange(zs[1], zs[0] + 0.1f, 9f); // after the turn it still glides forward, it does not jump
        Assert.Equal(10f, rig.Position.Z, 1);
        // Exact, because this is the highest z of the target and not of the rig, which only
        // approaches it.
        Assert.Equal(10f, follow.MaxPositionReached.Z);
        Assert.Equal(2f, rig.Position.X, 2); // the other axes still follow
    }

    [Fact]
    public void Smoothing_moves_by_the_speed_times_the_frame_time_and_setting_a_target_starts_the_clamp_there()
    {
        using var f = new HeadlessFixture();
        var (follow, target, rig) = Follower(f, c => c.CameraFollowLerpSpeed = 6f);
        // X and Y equal the rig's start, so only Z has a way to go: 10 units, from 1 to 11.
        target.Position = new Vector3(1f, 1f, 11f);
        f.Step(1, 0.05f); // 6 x 0.05 = 30 % of the way
        // 1 + 10 x 0.3 = 4.
        Assert.Equal(4f, rig.Position.Z, 4);
        // The factor here is 6 x 0.3 = 1.8. Without the clamp the rig would go from 4 to 4 + 7 x
        // 1.8 = 16.6, past the target.
        f.Step(1, 0.3f); // more than the whole way: clamped to it
        Assert.Equal(11f, rig.Position.Z, 4);

        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(0f, 2f, 3f);
        follow.Target = other;
        // No step in between: assigning the target alone must replace the highest position, even
        // though the old z of 11 was larger.
        Assert.Equal(new Vector3(0f, 2f, 3f), follow.MaxPositionReached);
    }

    // IsSelfUpdating, whether the level was set up, whether the rig follows
    [Theory]
    [InlineData(true, false, true)]    // left self-updating it follows outside play too
    [InlineData(false, false, false)]  // tied to the update gate
    [InlineData(false, true, true)]
    public void Following_outside_play_needs_self_updating(bool selfUpdating, bool setUp, bool follows)
    {
        using var f = new HeadlessFixture();
        var (follow, target, rig) = Follower(f, c =>
        {
            c.IsSelfUpdating = selfUpdating;
            c.IsInstant = true;
        });
        // Setup also moves the rig onto the target, which still stands at the origin, so it must
        // come before the target is moved.
        if (setUp) follow.Setup();
        target.Position = new Vector3(0f, 0f, 7f);
        f.Step();
        // In the row that does not follow, Setup was not called, so the rig is still at its
        // starting z of 1.
        Assert.Equal(follows ? 7f : (setUp ? 0f : 1f), rig.Position.Z);
    }

    [Fact]
    public void Setup_puts_the_rig_on_the_target_and_physics_steps_can_drive_the_follow()
    {
        using var f = new HeadlessFixture();
        var (follow, target, rig) = Follower(f, c =>
        {
            // Moves the follow from the late update to the physics steps, so a frame without such
            // a step must leave the rig alone.
            c.UseLateUpdate = false;
            c.IsInstant = true;
            c.UsePositionOffset = true;
            c.PositionOffset = new Vector3(0f, 5f, 0f);
        });
        target.Position = new Vector3(4f, 0f, 0f);
        follow.Setup();
        Assert.Equal(new Vector3(4f, 0f, 0f), rig.Position); // exactly on it, no offset
        f.Step(1, 0.001f); // no physics step in this frame
        Assert.Equal(new Vector3(4f, 0f, 0f), rig.Position);
        // Long enough for a physics step, and with it the offset shows up for the first time.
        f.Step(1, 0.03f);
        Assert.Equal(new Vector3(4f, 5f, 0f), rig.Position);
    }

    [Fact]
    public void The_rotation_follows_with_its_offset_and_the_timed_correction_ends_on_its_angles_unless_stopped()
    {
        using var f = new HeadlessFixture();
        Transform pivot = null!;
        var (follow, target, rig) = Follower(f, c =>
        {
            pivot = new SceneObject("Pivot").Transform;
            c.UseRotationFollow = true;
            c.RotationFollowTransform = pivot;
            c.CorrectRotation = new Vector3(0f, 90f, 0f);
            c.CorrectRotationTime = 0.5f;
        });
        target.Rotation = Rotations.Euler(0f, 30f, 0f);
        f.Step();
        // The offset is multiplied on the right, so the 60 degree pitch applies in the frame
        // already turned by 30 degrees; swapping the factors gives another rotation. The test does
        // not set the 60, so it is the component's own default.
        Assert.True(Mathx.Approximately(Rotations.Euler(0f, 30f, 0f) * Rotations.Euler(60f, 0f, 0f), pivot.Rotation));

        // Otherwise the follow would keep writing the same pivot that the correction turns.
        follow.UseRotationFollow = false;
        var start = pivot.Rotation;
        follow.ApplyRotationCorrection();
        f.StepSeconds(0.25f);
        float angle = Rotations.Angle(start, pivot.Rotation);
        // Halfway through the 0.5 seconds the pivot must be at least one degree from both ends,
        // which rules out no movement as well as a jump.
        Assert.InRange(angle, 1f, Rotations.Angle(start, Rotations.Euler(0f, 90f, 0f)) - 1f); // on its way
        // 0.25 + 0.4 = 0.65 seconds in total, past the correction time.
        f.StepSeconds(0.4f);
        Assert.True(Mathx.Approximately(Rotations.Euler(0f, 90f, 0f), pivot.Rotation));

        // Back to the same start for a second run, which is cut off after two steps.
        pivot.Rotation = start;
        follow.ApplyRotationCorrection();
        f.Step(2);
        follow.Stop();
        var stopped = pivot.Rotation;
        // Twice the correction time: a correction still running would have turned the pivot by
        // now.
        f.StepSeconds(1f);
        Assert.Equal(stopped, pivot.Rotation);
    }

    /// <summary>
    /// Builds a tagged main camera with its CameraManager, a speed source and the view component.
    /// The component is not handed the camera and has to find it through the camera service.
    /// </summary>
    private static (CameraFovBySpeed fov, FixedSpeedSource source, Camera camera) Fov(HeadlessFixture f, Action<FixedSpeedSource>? configure = null)
    {
        CameraFovBySpeed fov = null!;
        FixedSpeedSource source = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = c.AddComponent<Camera>();
            // Deliberately not 60, so the test can see Setup bring the view to its default.
            camera.FieldOfView = 50f;
            c.AddComponent<CameraManager>();
            source = new SceneObject("Speed").AddComponent<FixedSpeedSource>();
            // The component copies the speed bounds when it is enabled, so they have to be set
            // before that; a later change to the source would come too late.
            configure?.Invoke(source);
            fov = new SceneObject("Fov").AddComponent<CameraFovBySpeed>();
            fov.FovSpeedEntity = source;
        });
        return (fov, source, camera);
    }

    // speed, target view (speeds 2..12 widen 60..75)
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(2f, 60f)]     // at the start speed: still the default
    [InlineData(7f, 67.5f)]
    [InlineData(12f, 75f)]    // at the full speed
    [InlineData(40f, 75f)]    // above it
    public void The_view_widens_between_the_speed_bounds_and_is_reached_gradually(float speed, float target)
    {
        using var f = new HeadlessFixture();
        var (fov, source, camera) = Fov(f);
        Assert.Same(camera, fov.FovCamera); // the camera service's camera
        Assert.Equal((2f, 12f), (fov.StartFovSpeed, fov.MaxFovSpeed)); // taken from the source when enabled
        fov.Setup();
        Assert.Equal(60f, camera.FieldOfView);
        source.Current = speed;
        f.Step(1, 0.02f); // one physics step: 5 x 0.02 = 10 % of the way
        // Speed 7 lies at (7 - 2) / (12 - 2) = 0.5 of the range, so the target is 60 + 15 x 0.5 =
        // 67.5. Speeds outside the bounds are held at 60 or 75.
        Assert.Equal(target, fov.TargetFov, 3);
        // For speed 7 the first step gives 60 + 7.5 x 0.1 = 60.75.
        Assert.Equal(60f + (target - 60f) * 0.1f, camera.FieldOfView, 3);
        f.StepSeconds(3f);
        Assert.Equal(target, camera.FieldOfView, 2);

        fov.Unsetup(false);
        Assert.False(fov.CanUpdate);
        // Checked without a step: Unsetup puts the default view back at once instead of gliding to
        // it.
        Assert.Equal(60f, camera.FieldOfView);
        // Would call for a view of 75, so any update still running shows.
        source.Current = 40f;
        f.StepSeconds(0.5f);
        Assert.Equal(60f, camera.FieldOfView); // not updated outside play
    }

    [Fact]
    public void Equal_speed_bounds_keep_the_default_view()
    {
        using var f = new HeadlessFixture();
        // The range has zero width, so dividing by it would give infinity or NaN. Speed 9 is above
        // both bounds and still has to leave the default view.
        var (fov, source, camera) = Fov(f, s => s.Min = s.Max = 5f);
        fov.Setup();
        source.Current = 9f;
        f.StepSeconds(1f);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Builds a main camera that carries its own pan controller. Position is set before LookAt,
    /// because the direction is worked out from it.
    /// </summary>
    private static (CameraDragPanController pan, Camera camera) Pan(HeadlessFixture f, PanModeType mode, Vector3 position, Vector3 lookAt)
    {
        CameraDragPanController pan = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = c.AddComponent<Camera>();
            c.AddComponent<CameraManager>();
            c.Transform.Position = position;
            c.Transform.LookAt(lookAt);
            pan = c.AddComponent<CameraDragPanController>();
            pan._cameraTransform = c.Transform;
            pan._panMode = mode;
            // Wide enough that the limits do not cut short the drags of the plane tests; the box
            // test sets tighter ones.
            pan._cameraLimitsMin = new Vector3(-50f, -50f, -50f);
            pan._cameraLimitsMax = new Vector3(50f, 50f, 50f);
        });
        return (pan, camera);
    }

    /// <summary>
    /// Vectors cannot be attribute constants, so the rows come from a member. Each camera stands
    /// off its pan plane, at y = 10, z = -10 and x = -8, and looks at the origin.
    /// </summary>
    public static IEnumerable<object[]> PlaneCases() => new[]
    {
        new object[] { PanModeType.XZ, new Vector3(0f, 10f, -6f), Vector3.Zero },
        new object[] { PanModeType.XY, new Vector3(2f, 3f, -10f), new Vector3(0f, 0f, 0f) },
        new object[] { PanModeType.YZ, new Vector3(-8f, 2f, 1f), new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(PlaneCases))]
    public void The_world_point_under_the_finger_stays_under_it(PanModeType mode, Vector3 position, Vector3 lookAt)
    {
        using var f = new HeadlessFixture();
        var (pan, camera) = Pan(f, mode, position, lookAt);
        var from = new Vector3(200f, 400f, 0f);
        var to = new Vector3(320f, 520f, 0f);
        // Must be taken before the drag, which moves the camera and with it the ray through any
        // screen point.
        var grabbed = PlanePoint(camera.ScreenPointToRay(from), mode);
        pan.Drag(from, to);
        // The camera has moved, so the ray through the new finger position has to meet the plane
        // at the world point grabbed before.
        Assert.True(Vector3.Distance(grabbed, PlanePoint(camera.ScreenPointToRay(to), mode)) < 1e-3f);
        Assert.NotEqual(position, camera.Transform.Position);
    }

    /// <summary>
    /// Meets the ray with the plane through the origin whose normal is the axis missing from the
    /// mode. Height o and slope d on that axis give the distance -o / d: from y = 10 with slope
    /// -0.5 that is 20 units along the ray. The ray must not run parallel to the plane, since d
    /// would then be 0.
    /// </summary>
    private static Vector3 PlanePoint(Ray ray, PanModeType mode)
    {
        int axis = mode == PanModeType.XY ? 2 : mode == PanModeType.XZ ? 1 : 0;
        float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
        float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
        return ray.Origin - ray.Direction * (o / d);
    }

    [Fact]
    public void A_pan_that_would_leave_the_box_stops_at_its_faces()
    {
        using var f = new HeadlessFixture();
        var (pan, camera) = Pan(f, PanModeType.XZ, new Vector3(0f, 4f, -2f), new Vector3(0f, 0f, 2f));
        pan._cameraLimitsMin = new Vector3(-3f, 0f, -4f);
        // The top face lies at the camera's own height of 4, so the camera starts on the edge of
        // the box and that height must still count as inside.
        pan._cameraLimitsMax = new Vector3(3f, 4f, 1f);
        var center = new Vector3(270f, 480f, 0f);
        // Drag acts at once, without a step. Ten repeats carry the camera beyond the box, and it
        // moves against the finger: a drag to the left and down pushes it right and forward.
        for (int i = 0; i < 10; i++) pan.Drag(center, center + new Vector3(-200f, -300f, 0f)); // far right and forward
        Assert.Equal(new Vector3(3f, 4f, 1f), camera.Transform.Position);
        for (int i = 0; i < 10; i++) pan.Drag(center, center + new Vector3(200f, 300f, 0f));
        Assert.Equal(new Vector3(-3f, 4f, -4f), camera.Transform.Position);
    }

    [Fact]
    public void A_ray_parallel_to_the_pan_plane_leaves_the_camera_where_it_is()
    {
        using var f = new HeadlessFixture();
        // Level with the horizon: the ray through the middle row of the screen never meets y = 0 (NaN reached the camera).
        var (pan, camera) = Pan(f, PanModeType.XZ, new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 10f));
        // The camera looks level, so this ray has no Y part and the distance to the plane would be
        // a division by zero.
        var middle = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        pan.Drag(middle, middle + new Vector3(0f, -100f, 0f));
        // The parallel ray is the start of the first drag and the end of this one, so both ends
        // are covered.
        pan.Drag(middle + new Vector3(0f, -100f, 0f), middle);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // unset: the main camera
    public void The_near_plane_effect_sets_its_camera_or_the_main_one(bool ownCamera)
    {
        using var f = new HeadlessFixture();
        SetCameraNearPlaneEffect effect = null!;
        Camera main = null!, other = null!;
        f.BuildScene(_ =>
        {
            // This scene has no CameraManager, so the effect must reach the main camera without
            // that component.
            main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            other = new SceneObject("Other").AddComponent<Camera>();
            effect = new SceneObject("Effect").AddComponent<SetCameraNearPlaneEffect>();
            effect.NearClipPlaneValue = 0.05f;
            if (ownCamera) effect.Camera = other;
        });
        float before = main.NearClipPlane;
        effect.Execute();
        Assert.Equal(0.05f, (ownCamera ? other : main).NearClipPlane);
        // Checked only when the effect has its own camera; in the other row the main camera is the
        // one that changes.
        if (ownCamera) Assert.Equal(before, main.NearClipPlane);
    }
}
