/*
 * Checks components that move or turn a transform: position and rotation tweens, an axis loop,
 * tweens to an indexed pose, a blend between two poses and a plain position setter. Tests build a
 * scene through Add, IndexedRig or BuildScene, start the effect if it doesn't start by itself, and
 * advance time in steps before reading the transform. Values in the middle of a movement are
 * compared within a range, because they depend on how the frames fall. Final values are often
 * compared exactly, because a finished tween is expected to write its end value itself and not a
 * blend that comes close.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class TransformTweenTests
{
    /// <summary>
    /// Builds one object with the component under test. The position is set before the component is
    /// added, so a component that remembers its starting place sees the right one. The configure
    /// callback runs after EditorReset, so its settings override the reset values.
    /// </summary>
    private static T Add<T>(HeadlessFixture f, Vector3 position, Action<T>? configure = null) where T : Component, new()
    {
        T c = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Tweened");
            o.Transform.Position = position;
            c = o.AddComponent<T>();
            c.EditorReset();
            configure?.Invoke(c);
        });
        return c;
    }

    /// <summary>
    /// For positions that went through arithmetic or depend on frame timing. Tests that demand an
    /// exact final write use Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathx.Approximately(expected, actual), "expected " + expected + ", got " + actual);

    [Fact]
    public void A_position_curve_ending_at_half_stops_half_way_while_the_rotation_twin_ends_exactly()
    {
        using var f = new HeadlessFixture();
        var halfCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        var move = Add<CustomPositionTween>(f, Vector3.Zero, t =>
        {
            t.Curve = halfCurve;
            // The movement starts from the tween's own StartPosition rather than from where the
            // transform stands.
            t.UseTransformPositionAsStartPosition = false;
            t.EndPosition = new Vector3(4f, 0f, 0f);
        });
        var turn = move.SceneObject.AddComponent<CustomRotationTween>();
        turn.EditorReset();
        turn.Curve = halfCurve;
        turn.EndRotationEuler = new Vector3(0f, 90f, 0f);
        // Both tweens run on the same transform at once, one writing its position and the other
        // its rotation.
        move.Tween();
        turn.Tween();
        f.StepSeconds(0.3f);
        // The curve must give 0.3 here, as 4 * 0.3 = 1.2. It rises to 0.5 over its length, so the
        // tween is 0.6 of the way through, which fits a duration of half a second.
        Near(new Vector3(1.2f, 0f, 0f), move.Transform.Position, 0.1f);
        f.StepSeconds(0.5f);
        // The position ends at the curve's last value, 4 * 0.5 = 2. The rotation reaches its full
        // 90 degrees although it uses the same curve, so its final write ignores where the curve
        // ends.
        Assert.Equal(new Vector3(2f, 0f, 0f), move.Transform.Position);
        Assert.Equal(Rotations.Euler(0f, 90f, 0f), move.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 2f, -1f, 0f, 0f, 0f)]
    [InlineData(3f, 2f, -1f, 5f, 5f, 5f)] // only the pair's difference counts
    public void The_end_start_delta_moves_up_by_one_from_anywhere(float x, float y, float z, float sx, float sy, float sz)
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(sx, sy, sz);
        var move = Add<CustomPositionTween>(f, new Vector3(x, y, z), t =>
        {
            t.UseEndStartDeltaAsOffset = true;
            t.StartPosition = start;
            // In the last case the pair is (5, 5, 5) and (5, 6, 5), a difference of (0, 1, 0). The
            // transform goes from (3, 2, -1) to (3, 3, -1) and never visits the pair's own
            // coordinates.
            t.EndPosition = start + Vector3.UnitY;
        });
        move.Tween();
        f.StepSeconds(0.6f);
        Near(new Vector3(x, y + 1f, z), move.Transform.Position);
    }

    [Fact]
    public void Two_tweens_both_write_and_a_stop_leaves_the_transform_where_it_is()
    {
        using var f = new HeadlessFixture();
        var move = Add<CustomPositionTween>(f, Vector3.Zero, t =>
        {
            t.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            t.Duration = 1f;
            t.EndPosition = new Vector3(1f, 0f, 0f);
            t.UseLocalPosition = true;
        });
        move.Tween();
        f.StepSeconds(0.5f);
        move.Tween(); // a second run from the current position; the first keeps writing too
        f.StepSeconds(0.2f);
        // Has to end both runs. A surviving first run would have about 0.3 s left and would carry
        // the transform on to 1 during the wait below.
        move.StopTween();
        var stopped = move.Transform.Position;
        f.StepSeconds(1f);
        Assert.Equal(stopped, move.Transform.Position);
        // After 0.7 s the first run is near 0.7. The second went from about 0.5 toward 1 for 0.2 s
        // and is near 0.6. The range accepts either one as the last writer, but not the start or
        // the end.
        Assert.InRange(stopped.X, 0.5f, 0.9f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_unscaled_rotation_keeps_turning_at_time_scale_zero(bool scaled, bool turned)
    {
        using var f = new HeadlessFixture();
        var turn = Add<CustomRotationTween>(f, Vector3.Zero, t =>
        {
            t.UseScaledTime = scaled;
            t.EndRotationEuler = new Vector3(0f, 0f, 90f);
        });
        Time.TimeScale = 0f;
        // One frame passes at time scale zero before the tween starts.
        f.Step();
        turn.Tween();
        f.StepSeconds(0.7f);
        var end = Rotations.Euler(0f, 0f, 90f);
        // The unscaled tween has finished and must hold its exact end. The scaled one has made no
        // progress, but it may still have written a blend at zero, so it is compared with a
        // tolerance.
        if (turned) Assert.Equal(end, turn.Transform.Rotation);
        else Near(Quaternion.Identity, turn.Transform.Rotation);
    }

    [Fact]
    public void An_euler_blend_goes_the_long_way_from_the_editor_start()
    {
        using var f = new HeadlessFixture();
        var turn = Add<CustomRotationTween>(f, Vector3.Zero, t =>
        {
            t.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            t.Duration = 1f;
            t.UseRotationEuler = true;
            t.EndRotationEuler = new Vector3(0f, 270f, 0f);
        });
        turn.Transform.Rotation = Rotations.Euler(0f, 45f, 0f); // ignored by the Euler blend
        turn.Tween();
        f.StepSeconds(0.5f);
        // Half of 0 -> 270 is 135 (the short way to 270 would pass through 315).
        Assert.InRange(turn.Transform.EulerAngles.Y, 120f, 150f);
        f.StepSeconds(0.6f);
        Near(Rotations.Euler(0f, 270f, 0f), turn.Transform.Rotation);
    }

    [Fact]
    public void A_tween_whose_transform_was_destroyed_skips_its_final_write()
    {
        using var f = new HeadlessFixture();
        CustomPositionTween move = null!;
        CustomRotationTween turn = null!;
        Transform target = null!;
        f.BuildScene(_ =>
        {
            target = new SceneObject("Target").Transform;
            // The tweens live on a separate object, so they keep running when their target is
            // destroyed.
            var driver = new SceneObject("Driver");
            move = driver.AddComponent<CustomPositionTween>();
            move.TransformToTween = target;
            move.EndPosition = new Vector3(4f, 0f, 0f);
            turn = driver.AddComponent<CustomRotationTween>();
            turn.TransformToTween = target;
            turn.EndRotationEuler = new Vector3(0f, 90f, 0f);
        });
        move.Tween();
        turn.Tween();
        f.StepSeconds(0.2f);
        EngineObject.Destroy(target.SceneObject);
        // The destruction takes effect before the pose is recorded, so the values below are those
        // the target was left with.
        f.Step();
        var position = target.LocalPosition;
        var rotation = target.LocalRotation;
        // Carries both tweens past the moment of their final write.
        f.StepSeconds(0.5f);
        Assert.Equal(position, target.LocalPosition);
        Assert.Equal(rotation, target.LocalRotation);
        // Proves the target was lost in mid-movement. At 0 or 4 the comparisons above would show
        // nothing.
        Assert.InRange(position.X, 0.1f, 3.9f);
        Assert.Empty(f.Errors);
    }

    // ---- the axis loop

    [Theory]
    // Defaults: 1 s out by 5 along x, 1 s rest, 1 s back, 1 s rest, again. Mid-leg values allow each rest
    // its extra frame; at 5 units per second that is a few tenths.
    [InlineData(1f, 1f, 0.5f, 2.5f, 0.4f)]
    [InlineData(1f, 1f, 1.5f, 5f, 0f)]
    [InlineData(1f, 1f, 2.5f, 2.5f, 0.4f)]
    [InlineData(1f, 1f, 3.5f, 0f, 0f)]
    [InlineData(1f, 1f, 4.5f, 2.5f, 0.4f)]
    // A long out-leg uses the whole curve over its own duration; the short way back too.
    [InlineData(2f, 0.5f, 1f, 2.5f, 0.2f)]
    [InlineData(2f, 0.5f, 2.5f, 5f, 0f)]
    [InlineData(2f, 0.5f, 3.25f, 2.5f, 0.8f)]
    [InlineData(2f, 0.5f, 4f, 0f, 0f)]
    public void The_axis_loop_goes_out_rests_comes_back_and_rests(float forward, float backward, float seconds, float expectedX, float tolerance)
    {
        using var f = new HeadlessFixture();
        // Nothing starts this loop by hand: it begins once the scene runs. The curve stays at its
        // reset value, so the mid-leg expectations rely on it giving one half at half time.
        var loop = Add<TweenAxisPositionDelayed>(f, new Vector3(1f, 2f, 3f), t =>
        {
            t.DurationForward = forward;
            t.DurationBackward = backward;
        });
        // With 2 s out and 0.5 s back, the object rests from 2 to 3, returns until 3.5 and rests
        // until 4.5. At 3.25 it is half way back, at 2.5. That leg covers 10 units per second,
        // hence its wider tolerance.
        f.StepSeconds(seconds, 0.01f);
        var p = loop.Transform.Position;
        Assert.Equal(2f, p.Y);
        Assert.Equal(3f, p.Z);
        // A tolerance of zero marks the times that fall within a rest, where the object must stand
        // exactly on an end of its path.
        if (tolerance == 0f) Assert.Equal(1f + expectedX, p.X);
        else Assert.InRange(p.X, 1f + expectedX - tolerance, 1f + expectedX + tolerance);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 3.5f)]
    public void Disabling_the_axis_loop_stops_it_and_may_put_it_back(bool resetOnDisable, float expectedX)
    {
        using var f = new HeadlessFixture();
        var loop = Add<TweenAxisPositionDelayed>(f, new Vector3(1f, 0f, 0f), t =>
        {
            t.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            t.ResetOnDisable = resetOnDisable;
        });
        f.StepSeconds(0.5f, 0.01f);
        loop.Enabled = false;
        // Read before any further step, so putting the object back has to happen at the moment of
        // disabling. Without the reset it stays half way along the first leg, at 1 + 2.5 = 3.5.
        float x = loop.Transform.Position.X;
        f.StepSeconds(1f, 0.01f);
        // A full second more must not move it, whether or not it was put back.
        Assert.Equal(x, loop.Transform.Position.X);
        Assert.InRange(x, expectedX - 0.1f, expectedX + 0.1f);
    }

    [Fact]
    public void The_axis_loop_can_run_along_the_transforms_own_axes_in_local_space()
    {
        using var f = new HeadlessFixture();
        TweenAxisPositionDelayed loop = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Parent");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            var o = new SceneObject("Tweened");
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            o.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f); // its right is world -z
            loop = o.AddComponent<TweenAxisPositionDelayed>();
            loop.EditorReset();
            loop.UseLocalPosition = true;
            loop.UseLocalDirection = true;
            loop.Offset = 2f;
        });
        // The remembered start is the local position; in world space it would be (10, 1, 0). It is
        // already known before the first step.
        Assert.Equal(new Vector3(0f, 1f, 0f), loop.InitialPosition);
        Near(new Vector3(0f, 0f, -1f), loop.CurrentAxis);
        f.StepSeconds(1.5f, 0.01f);
        // At 1.5 s the loop rests at its far end: (0, 1, 0) plus 2 along (0, 0, -1). Along the
        // parent's x axis it would have been (2, 1, 0).
        Near(new Vector3(0f, 1f, -2f), loop.Transform.LocalPosition);
    }

    // ---- tweens to an indexed pose

    private sealed class Poses
    {
        public TweenTransformIndexedEffect Effect = null!;
        public Transform Target = null!;
    }

    /// <summary>
    /// Builds three poses and an effect that moves the main camera between them. The linear curve
    /// and the duration of one second make progress equal to elapsed seconds, so 0.5 s toward pose
    /// 1 is about x = 5.
    /// </summary>
    private static Poses IndexedRig(HeadlessFixture f)
    {
        var rig = new Poses();
        f.BuildScene(_ =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            // Registers the camera with the manager, so the effect can find it as the main camera.
            // The rig never assigns TargetTransform itself.
            camera.SceneObject.AddComponent<CameraManager>().Camera = camera;
            rig.Target = camera.Transform;
            var o = new SceneObject("Camera Poses");
            rig.Effect = o.AddComponent<TweenTransformIndexedEffect>();
            rig.Effect.SetTargetTransformToMainCamera = true;
            rig.Effect.TweenDuration = 1f;
            rig.Effect.TweenCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            var poses = new[] { (Vector3.Zero, 0f), (new Vector3(10f, 0f, 0f), 90f), (new Vector3(0f, 10f, 0f), 180f) };
            foreach (var (position, yaw) in poses)
            {
                var pose = new SceneObject("Pose").Transform;
                pose.SetParent(o.Transform, false);
                pose.Position = position;
                pose.Rotation = Rotations.Euler(0f, yaw, 0f);
                rig.Effect.TransformList.Add(pose);
            }
        });
        return rig;
    }

    [Fact]
    public void A_second_index_mid_tween_continues_from_the_current_pose()
    {
        using var f = new HeadlessFixture();
        var rig = IndexedRig(f);
        Assert.Same(rig.Target, rig.Effect.TargetTransform);
        rig.Effect.SetupToIndex(1);
        f.StepSeconds(0.5f, 0.05f);
        var mid = rig.Target.Position;
        // About 5 is expected. A frame of 0.05 s moves the camera by 0.5, so the range leaves two
        // frames either way.
        Assert.InRange(mid.X, 4f, 6f);

        rig.Effect.SetupToIndex(2);
        Assert.Equal(2, rig.Effect.CurrentIndex);
        Assert.Equal(mid, rig.Target.Position); // starts where the first tween left it
        float lastX = mid.X;
        // 24 frames of 0.05 s make 1.2 s, which takes the second tween past its end.
        for (int i = 0; i < 24; i++)
        {
            f.Step(1, 0.05f);
            // Pose 2 lies at x = 0, so x may fall or stay but not rise. A first tween still
            // running would pull it back toward 10.
            Assert.True(rig.Target.Position.X <= lastX, "the first tween still pulls toward pose 1");
            lastX = rig.Target.Position.X;
        }
        Assert.Equal(rig.Effect.TransformList[2].Position, rig.Target.Position);
        Assert.Equal(rig.Effect.TransformList[2].Rotation, rig.Target.Rotation);
        // Another second shows that no late write moves the camera after the tween has landed.
        f.StepSeconds(1f);
        Assert.Equal(rig.Effect.TransformList[2].Position, rig.Target.Position);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_index_outside_the_list_stops_the_tween_and_starts_nothing(int index)
    {
        using var f = new HeadlessFixture();
        var rig = IndexedRig(f);
        rig.Effect.SetupToIndex(1);
        f.StepSeconds(0.5f, 0.05f);
        var stopped = rig.Target.Position;
        // The list holds indexes 0 to 2, so -1 and 3 are the nearest values outside it. The
        // running tween must stop even though no new one can start.
        rig.Effect.SetupToIndex(index);
        f.StepSeconds(1f, 0.05f);
        Assert.Equal(stopped, rig.Target.Position);
        // The rejected index is not stored: the last valid one stays, and the call logs a single
        // error.
        Assert.Equal(1, rig.Effect.CurrentIndex);
        Assert.Single(f.Errors, e => e.StartsWith("TweenTransformIndexedEffect - index ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pose_list_is_read_when_a_tween_starts_and_may_be_refilled_before()
    {
        using var f = new HeadlessFixture();
        var rig = IndexedRig(f);
        var elsewhere = new SceneObject("Elsewhere").Transform;
        elsewhere.Position = new Vector3(0f, 0f, 7f);
        rig.Effect.TransformList.Clear();
        // Index 0 now means this pose, which is not a child of the effect's object. The list
        // decides the target, not the hierarchy.
        rig.Effect.TransformList.Add(elsewhere);
        rig.Effect.SetupToIndex(0);
        f.StepSeconds(0.5f, 0.05f);
        elsewhere.Position = new Vector3(0f, 0f, -7f); // moved after the start: not followed
        f.StepSeconds(0.6f, 0.05f);
        // 1.1 s have passed, so the tween is over. It ends at the 7 read at its start, not at the
        // later -7.
        Assert.Equal(new Vector3(0f, 0f, 7f), rig.Target.Position);
    }

    [Fact]
    public void An_indexed_tween_whose_target_was_destroyed_skips_its_final_write()
    {
        using var f = new HeadlessFixture();
        var rig = IndexedRig(f);
        rig.Effect.SetupToIndex(1);
        f.StepSeconds(0.3f, 0.05f);
        // The effect sits on another object and keeps running. The wait below takes it past its
        // one second, when the final write would come.
        EngineObject.Destroy(rig.Target.SceneObject);
        f.Step();
        var position = rig.Target.LocalPosition;
        f.StepSeconds(1f, 0.05f);
        Assert.Equal(position, rig.Target.LocalPosition);
        Assert.Empty(f.Errors);
    }

    // ---- blend between two poses, set at once

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_blend_clamps_its_factor_and_lands_exactly_on_its_ends(float factor, float expected)
    {
        using var f = new HeadlessFixture();
        LerpTransformEffect lerp = null!;
        Transform a = null!, b = null!;
        f.BuildScene(_ =>
        {
            a = new SceneObject("Start").Transform;
            // Uneven values on purpose: a result computed as start + (end - start) * 1 could miss
            // the end by a rounding error, and the exact comparisons would catch it.
            a.Position = new Vector3(0.3f, 1.7f, -2.9f);
            a.Rotation = Rotations.Euler(10f, 20f, 30f);
            b = new SceneObject("End").Transform;
            b.Position = new Vector3(5.1f, -0.7f, 3.3f);
            b.Rotation = Rotations.Euler(-40f, 200f, 5f);
            lerp = new SceneObject("Lamp").AddComponent<LerpTransformEffect>();
            lerp.TargetTransform = lerp.Transform;
            lerp.StartTransform = a;
            lerp.EndTransform = b;
            lerp.LerpRotation = true;
        });
        // Written at once, so no step is needed. The factors 1.5 and -2 must act as 1 and 0, not
        // overshoot the two poses.
        lerp.Lerp(factor);
        var t = lerp.Transform;
        if (expected == 1f)
        {
            Assert.Equal(b.Position, t.Position);
            Assert.Equal(b.Rotation, t.Rotation);
        }
        else if (expected == 0f)
        {
            Assert.Equal(a.Position, t.Position);
            Assert.Equal(a.Rotation, t.Rotation);
        }
        else
        {
            Near(Vector3.Lerp(a.Position, b.Position, expected), t.Position);
            Near(Quaternion.Slerp(a.Rotation, b.Rotation, expected), t.Rotation);
        }
    }

    [Fact]
    public void A_blend_in_local_space_follows_the_flags_and_a_replaced_target()
    {
        using var f = new HeadlessFixture();
        LerpTransformEffect lerp = null!;
        Transform first = null!, second = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Parent").Transform;
            parent.Position = new Vector3(100f, 0f, 0f);
            var a = new SceneObject("Start").Transform;
            a.LocalPosition = new Vector3(0f, 0f, 0f);
            var b = new SceneObject("End").Transform;
            b.LocalPosition = new Vector3(2f, 0f, 0f);
            b.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            first = new SceneObject("First").Transform;
            second = new SceneObject("Second").Transform;
            second.SetParent(parent, false);
            lerp = new SceneObject("Lerp").AddComponent<LerpTransformEffect>();
            lerp.StartTransform = a;
            lerp.EndTransform = b;
            lerp.IsPositionLocal = true;
            lerp.TargetTransform = first;
        });
        lerp.Lerp(0.5f);
        Near(new Vector3(1f, 0f, 0f), first.Position);
        Assert.Equal(Quaternion.Identity, first.Rotation); // rotation blending is off by default
        // The target is looked up at each call, so the next blend moves the second transform.
        lerp.TargetTransform = second;
        lerp.Lerp(0.5f);
        // Half way is (1, 0, 0) in local space, and the parent at x = 100 makes that 101 in the
        // world.
        Near(new Vector3(101f, 0f, 0f), second.Position);
    }

    [Theory]
    [InlineData(true, 11f)]
    [InlineData(false, 1f)]
    public void Setting_a_position_writes_local_or_world_and_without_a_transform_does_nothing(bool local, float expectedWorldX)
    {
        using var f = new HeadlessFixture();
        EffectSetTransformPosition set = null!, empty = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Parent").Transform;
            parent.Position = new Vector3(10f, 0f, 0f);
            var o = new SceneObject("Set");
            o.Transform.SetParent(parent, false);
            set = o.AddComponent<EffectSetTransformPosition>();
            set.EditorReset();
            set.PositionToSet = new Vector3(1f, 2f, 3f);
            set.IsLocalPosition = local;
            // Created without EditorReset and given no transform, so its Execute has nothing to
            // write to.
            empty = new SceneObject("Empty").AddComponent<EffectSetTransformPosition>();
        });
        set.Execute();
        empty.Execute();
        // A local x of 1 under a parent at 10 lies at 11 in the world; written as a world position
        // it stays 1.
        Assert.Equal(new Vector3(expectedWorldX, 2f, 3f), set.Transform.Position);
        // The object keeps its own place: a missing transform does not fall back to the
        // component's own, and no error is logged.
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
        Assert.Empty(f.Errors);
    }
}
