/*
 * Checks components that move or turn an object over time: sine swings, a curve-driven rotation, a
 * mover between two heights, a timed height curve and a circle. Each test builds a small scene in
 * its own HeadlessFixture, sets the component up in a callback, runs a set number of frames with
 * f.Step and compares the pose with one worked out by hand. The clock adds up across Step calls,
 * so each expected value depends on the calls before it. Tests share no state, only the scene
 * helpers and the frame length.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.MotionTestKit;

namespace World.Tests;

public class OscillatorTests
{
    // Frames of 1/8 s keep the game time exact.
    private const float Eighth = 0.125f;

    /// <summary>
    /// Counts whole frames from where the clock stands now, so it reaches the given time only on a
    /// fixture that has not been stepped yet. For 0.625 it runs 5 frames.
    /// </summary>
    private static void StepTo(HeadlessFixture f, float time)
    {
        // Time 0 would round to 0 frames, so one frame of zero length is run instead: the
        // component updates and the clock stays at 0.
        if (time == 0f) f.Step(1, 0f);
        else f.Step((int)MathF.Round(time / Eighth), Eighth);
    }

    /// <summary>
    /// The expected offset is 2.5 + 2.5 * sin(360 degrees * period * time). With period 2 at 0.375
    /// s that is 0.75 of a turn, so the sine is -1 and the offset 0; at 0.625 s it is 1.25 turns,
    /// the top again.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2.5f)]
    [InlineData(1f, 0.25f, 5f)]
    [InlineData(1f, 0.5f, 2.5f)]
    [InlineData(1f, 0.75f, 0f)]
    [InlineData(1f, 1f, 2.5f)]
    [InlineData(2f, 0.125f, 5f)] // Period counts swings per second
    [InlineData(2f, 0.375f, 0f)]
    [InlineData(2f, 0.625f, 5f)]
    public void The_axis_sine_swings_0_to_5_along_x_from_2_5_at_time_0(float period, float time, float x)
    {
        using var f = new HeadlessFixture();
        var sine = Build<SineAxisPosition>(f, new Vector3(1f, 2f, 3f), Vector3.Zero, c => c.Period = period);
        StepTo(f, time);
        Near(new Vector3(1f + x, 2f, 3f), sine.Transform.Position);
    }

    [Fact]
    public void The_axis_sine_follows_the_targets_own_axes_and_goes_back_on_disable()
    {
        using var f = new HeadlessFixture();
        var sine = Build<SineAxisPosition>(f, new Vector3(0f, 1f, 0f), new Vector3(0f, 90f, 0f), c =>
        {
            c.UseLocalDirection = true;
            c.ResetOnDisable = true;
        });
        Near(new Vector3(0f, 0f, -1f), sine.CurrentAxis); // turned a quarter about y, its right is world -z
        StepTo(f, 0.25f);
        // A quarter second is the top of a one-second swing, so the offset is the full 5 along the
        // turned axis: (0, 1, -5).
        Near(new Vector3(0f, 1f, 0f) + sine.CurrentAxis * 5f, sine.Transform.Position);
        // No frame runs after this, so the disable itself has to put the object back.
        sine.Enabled = false;
        Near(new Vector3(0f, 1f, 0f), sine.Transform.Position);
    }

    [Fact]
    public void Bobbers_at_z_0_and_0_25_with_the_position_offset_are_a_quarter_cycle_apart()
    {
        using var f = new HeadlessFixture();
        SineUpDown a = null!, b = null!;
        f.BuildScene(_ =>
        {
            a = Add<SineUpDown>(new Vector3(0f, 1f, 0f), Vector3.Zero, c => c.UsePositionBasedTimeOffset = true, "Near");
            // The two also differ by 2 in x, yet the offset asserted below is 0.25: it comes from
            // z alone.
            b = Add<SineUpDown>(new Vector3(2f, 1f, 0.25f), Vector3.Zero, c => c.UsePositionBasedTimeOffset = true, "Far");
        });
        var heightsA = new List<float>();
        var heightsB = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            f.Step(1, Eighth);
            heightsA.Add(a.Transform.Position.Y);
            heightsB.Add(b.Transform.Position.Y);
        }
        // b at time t is where a is a quarter second (two frames) later.
        for (int i = 0; i + 2 < heightsA.Count; i++) Near(heightsA[i + 2], heightsB[i]);
        Assert.Equal(0.25f, b.TimeOffset);
        // The clock at 2 s plus the offset of 0.25 gives 2.25 swings, so the height is the rest
        // height 1 plus the full 5.
        Near(6f, heightsB[15], 1e-4f); // t = 2: sin of a quarter turn, the top
    }

    [Fact]
    public void The_bobbers_rest_local_clock_and_one_time_cache()
    {
        using var f = new HeadlessFixture();
        var bob = Build<SineUpDown>(f, new Vector3(0f, 1f, 0f), Vector3.Zero, c =>
        {
            c.PositionOffset = new Vector3(0f, 0f, 2f);
            c.UseLocalTimeAccumulation = true;
            c.CachePositionOnlyOnce = true;
            c.OnDisableReset = true;
        });
        StepTo(f, 0.25f);
        Near(new Vector3(0f, 6f, 2f), bob.Transform.Position);
        bob.Enabled = false; // back to rest: the cached position plus the offset
        Near(new Vector3(0f, 1f, 2f), bob.Transform.Position);

        // Moved while disabled: if enabling cached the position again, the bob would rest around
        // (4, 4, 4) and the checks below would fail.
        bob.Transform.Position = new Vector3(4f, 4f, 4f);
        bob.Enabled = true; // the first cache stays; the local clock starts again
        Assert.Equal(0f, bob._localTime);
        // A frame of zero length leaves the local clock at 0, where the sine is 0 and the height
        // is the middle of the swing: 1 + 2.5.
        f.Step(1, 0f);
        Near(new Vector3(0f, 3.5f, 2f), bob.Transform.Position);

        bob.ResetAndDisable();
        Assert.False(bob.Enabled);
        Near(new Vector3(0f, 1f, 2f), bob.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_physics_sine_swings_x_about_the_origin_while_y_and_z_stay(bool useTransform)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Swinger");
            o.Transform.Position = new Vector3(3f, 1f, 2f);
            body = KinematicBody(o);
            var sine = o.AddComponent<SinePositionPhysics>();
            // EditorReset is called by hand and comes first, so that the values set after it are
            // the ones that stay.
            sine.EditorReset();
            sine._transform = o.Transform;
            sine.UseTransform = useTransform;
        });
        float low = float.MaxValue, high = float.MinValue;
        // 80 frames of 1/80 s make one second. The limits checked below are 0 and 5 although the
        // body starts at x = 3, so the start has no part in the swing.
        for (int i = 0; i < 80; i++)
        {
            f.Step(1, 1f / 80f);
            var p = body.Transform.Position;
            low = MathF.Min(low, p.X);
            high = MathF.Max(high, p.X);
            Near(1f, p.Y, 1e-4f);
            Near(2f, p.Z, 1e-4f);
        }
        Near(0f, low, 0.02f);
        Near(5f, high, 0.02f);
    }

    [Fact]
    public void The_physics_bobber_moves_its_body_and_is_placed_back_on_disable()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        SineUpDownPhysics bob = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Platform");
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            body = KinematicBody(o);
            bob = o.AddComponent<SineUpDownPhysics>();
            bob.EditorReset();
            // The offset runs up from the rest height 2, so the top is 2 + 2 = 4.
            bob.MaxYOffset = 2f;
            bob.ResetPositionOnDisable = true;
        });
        float high = float.MinValue;
        for (int i = 0; i < 50; i++)
        {
            f.Step(1, 0.02f);
            high = MathF.Max(high, body.Position.Y);
        }
        Near(4f, high, 0.01f);
        // The body's position is read with no step in between, so a reset that waited for the next
        // physics step would fail here.
        bob.Enabled = false;
        Near(new Vector3(1f, 2f, 3f), body.Position);
    }

    [Fact]
    public void The_rotation_sine_adds_the_swing_to_the_rest_and_resets_on_disable()
    {
        using var f = new HeadlessFixture();
        var swing = Build<SineAxisRotation>(f, Vector3.Zero, new Vector3(10f, 0f, 0f), c =>
        {
            c.CacheInitialRotationOnEnable = true;
            c.ResetOnDisable = true;
        });
        Near(new Vector3(10f, 0f, 0f), swing.InitialRotation);
        StepTo(f, 0.25f);
        Near(Euler(10f, 0f, 45f), swing.Transform.LocalRotation);
        // Four more frames, not StepTo(f, 0.75f), which would add 6 to the 2 already run and end
        // at 1 s.
        f.Step(4, Eighth); // t = 0.75
        Near(Euler(10f, 0f, -45f), swing.Transform.LocalRotation);
        swing.Enabled = false;
        Near(Euler(10f, 0f, 0f), swing.Transform.LocalRotation);
    }

    [Fact]
    public void The_curve_swing_starts_in_the_middle_and_swings_between_minus_and_plus_60_once_per_second()
    {
        using var f = new HeadlessFixture();
        var swing = Build<RotationSineFixedUpdate>(f, Vector3.Zero, Vector3.Zero);
        f.Step(1, 0.02f);
        // Half way through a swing, plus one step: u = 0.52 on the ease-in-out curve, a few degrees past the middle.
        float u = 0.52f, eased = 3f * u * u - 2f * u * u * u;
        // The eased value is about 0.53, and 0.53 of the 120 degrees between the ends lies some
        // 3.6 degrees past the middle.
        Near(Quaternion.Slerp(Euler(-60f, 0f, 0f), Euler(60f, 0f, 0f), eased), swing.Transform.LocalRotation, 0.01f);
        float low = 0f, high = 0f;
        int turns = 0;
        float lastSign = 0f;
        for (int i = 0; i < 100; i++) // two seconds
        {
            f.Step(1, 0.02f);
            var q = swing.Transform.LocalRotation;
            // DeltaAngle turns an Euler angle such as 300 into -60, so that low, high and the sign
            // work on signed angles.
            float pitch = Mathx.DeltaAngle(0f, Rotations.ToEuler(q).X);
            Near(0f, Mathx.DeltaAngle(0f, Rotations.ToEuler(q).Y), 1e-3f);
            low = MathF.Min(low, pitch);
            high = MathF.Max(high, pitch);
            float sign = MathF.Sign(pitch);
            // Compares the last two non-zero signs, so a sample exactly on 0 neither counts as a
            // crossing nor hides one.
            if (sign != 0f && lastSign != 0f && sign != lastSign) turns++;
            if (sign != 0f) lastSign = sign;
        }
        Near(-60f, low, 0.5f);
        Near(60f, high, 0.5f);
        // The loop takes u from 0.52 to 2.52, and the middle is crossed at 1.5 and 2.5.
        Assert.Equal(2, turns); // it crosses the middle once per swing
    }

    [Fact]
    public void A_curve_swing_with_period_0_holds_its_start()
    {
        using var f = new HeadlessFixture();
        // The start is turned 30 degrees about y so that holding it can be told from falling back
        // to no rotation.
        var swing = Build<RotationSineFixedUpdate>(f, Vector3.Zero, new Vector3(0f, 30f, 0f), c => c.Period = 0f);
        f.Step(10, 0.02f);
        Assert.True(AllFinite(swing.Transform.LocalRotation));
        Near(Euler(0f, 30f, 0f), swing.Transform.LocalRotation);
    }

    /// <summary>
    /// Builds a kinematic body with a mover at (2, y, -1). The configure callback runs after
    /// EditorReset, so its values win.
    /// </summary>
    private static (Rigidbody Body, ObjectMoverPhysics Mover) Mover(HeadlessFixture f, float y, Action<ObjectMoverPhysics> configure)
    {
        Rigidbody body = null!;
        ObjectMoverPhysics mover = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Mover");
            o.Transform.Position = new Vector3(2f, y, -1f);
            body = KinematicBody(o);
            mover = o.AddComponent<ObjectMoverPhysics>();
            mover.EditorReset();
            configure(mover);
        });
        return (body, mover);
    }

    [Fact]
    public void The_mover_with_its_empty_curve_holds_the_body_at_MinY()
    {
        using var f = new HeadlessFixture();
        var (body, mover) = Mover(f, 0.6f, m => m.MinY = 0.25f);
        for (int i = 0; i < 30; i++)
        {
            f.Step(1, 0.02f);
            Near(new Vector3(2f, 0.25f, -1f), body.Position, 1e-5f);
        }
        // This 0.6 is 30 steps of 0.02 s, not the starting height, which is the same number: the
        // clock runs on while the body stands still.
        Near(0.6f, mover.AccumTime, 1e-4f);
    }

    [Fact]
    public void The_mover_without_its_curve_bounces_between_its_bounds_landing_on_each()
    {
        using var f = new HeadlessFixture();
        var (body, mover) = Mover(f, 0.5f, m => m.UseCurve = false);
        var turns = new List<(string Bound, float Time)>();
        float lastDirection = mover.CurrentDirection;
        for (int i = 1; i <= 150; i++) // three seconds
        {
            f.Step(1, 0.02f);
            float y = body.Position.Y;
            Assert.InRange(y, -1e-5f, 1f + 1e-5f);
            Near(2f, body.Position.X, 1e-5f);
            // Only a step on which the direction flips is recorded, and on that step the body must
            // already stand on a bound.
            if (mover.CurrentDirection == lastDirection) continue;
            lastDirection = mover.CurrentDirection;
            turns.Add((y > 0.5f ? "top" : "bottom", i * 0.02f));
            Near(y > 0.5f ? 1f : 0f, y, 1e-5f); // exactly on the bound
        }
        // Going up from 0.5, the turns fall near 0.5, 1.5 and 2.5 s; a fourth would come at 3.5 s,
        // after the loop has ended.
        Assert.Equal(new[] { "top", "bottom", "top" }, turns.ConvertAll(t => t.Bound));
        // Up from 0.5 for half a second, then a second per leg (a step late where the sums round below the bound).
        Near(0.5f, turns[0].Time, 0.021f);
        Near(1f, turns[1].Time - turns[0].Time, 0.021f);
        Near(1f, turns[2].Time - turns[1].Time, 0.021f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // equal heights
    [InlineData(0f, 1f, 0f)] // no speed
    [InlineData(2f, 2f, 0f)]
    public void A_mover_curve_without_a_cycle_keeps_the_bodys_height(float minY, float maxY, float speed)
    {
        using var f = new HeadlessFixture();
        var (body, _) = Mover(f, 0.6f, m =>
        {
            m.MinY = minY;
            m.MaxY = maxY;
            m.Speed = speed;
            // A filled curve is needed here: with the empty one the body would be held at MinY
            // instead of keeping its height.
            m.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        f.Step(10, 0.02f);
        Assert.True(AllFinite(body.Position));
        // With both bounds at 2 the body still stays at 0.6, so it is not pulled into the range
        // either.
        Near(new Vector3(2f, 0.6f, -1f), body.Position, 1e-5f);
    }

    [Fact]
    public void The_mover_setup_takes_its_values_and_moves_at_once()
    {
        using var f = new HeadlessFixture();
        var (body, mover) = Mover(f, 0.6f, m => m.UseCurve = false);
        // The body stands at 0.6, below the new lower bound of 2, and is sent down with direction
        // -1.
        mover.Setup(2f, 3f, 1f, -1f);
        // The move at once went below 2: it turned up there and asked for the bound.
        Assert.Equal(1f, mover.CurrentDirection);
        Assert.Equal(3f, mover.MaxY);
        f.Step(1, 0.02f);
        Near(2f, body.Position.Y, 1e-5f);
        // 25 steps at 1 unit per second climb 0.5 from the bound, to about 2.5.
        f.Step(25, 0.02f);
        Assert.InRange(body.Position.Y, 2.3f, 2.6f);
    }

    [Fact]
    public void The_height_curve_plays_twice_then_puts_the_object_back_at_StartY()
    {
        using var f = new HeadlessFixture();
        var hop = Build<ChangeYByTime>(f, new Vector3(1f, 3f, 2f), Vector3.Zero, c =>
        {
            c.YCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            c.MaxCurveTime = 1.2f;
        });
        Assert.Equal(3f, hop.StartY);
        var heights = new List<float>();
        // heights[i] is the height at (i + 1) / 10 s. The checks below keep off 1.2 s itself,
        // where rounding could decide whether the play is over.
        for (int i = 0; i < 16; i++)
        {
            f.Step(1, 0.1f);
            heights.Add(hop.Transform.Position.Y);
        }
        // From StartY - 2 up to StartY over 0.6 s, twice, then StartY and left alone.
        Near(3f - 2f + 2f * 0.1f / 0.6f, heights[0], 1e-4f);
        Near(3f - 1f, heights[2], 1e-4f); // 0.3 s
        Near(3f - 1f, heights[8], 1e-4f); // 0.9 s: the second play
        Near(3f, heights[12], 1e-4f); // past 1.2 s
        hop.Transform.Position = new Vector3(1f, 7f, 2f);
        f.Step(3, 0.1f);
        Assert.Equal(7f, hop.Transform.Position.Y);

        // Content plays it again by resetting the clock; enabling does not.
        hop.Enabled = false;
        hop.Enabled = true;
        f.Step(1, 0.1f);
        Assert.Equal(7f, hop.Transform.Position.Y);
        hop.Lifetime = 0f;
        f.Step(3, 0.1f);
        // The play now runs up to 7, not 3, so StartY was taken again after the object was moved.
        // At 0.3 s it is half way, 1 below.
        Near(7f - 1f, hop.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_height_curve_with_curve_time_0_holds_StartY()
    {
        using var f = new HeadlessFixture();
        var hop = Build<ChangeYByTime>(f, new Vector3(0f, 3f, 0f), Vector3.Zero, c =>
        {
            c.YCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            c.CurveTime = 0f;
        });
        for (int i = 0; i < 10; i++)
        {
            f.Step(1, 0.1f);
            Assert.Equal(new Vector3(0f, 3f, 0f), hop.Transform.Position);
        }
    }

    [Fact]
    public void The_circler_jumps_out_one_unit_circles_the_x_y_plane_and_a_re_enable_moves_its_centre()
    {
        using var f = new HeadlessFixture();
        var circle = Build<CircleMovement>(f, new Vector3(1f, 2f, 3f), Vector3.Zero);
        Assert.Equal(new Vector3(1f, 2f, 3f), circle.CenterPosition);
        // At angle 0 the object belongs one unit along x from its centre, so even a frame of zero
        // length moves it.
        f.Step(1, 0f);
        Near(new Vector3(2f, 2f, 3f), circle.Transform.Position);
        f.Step(8, Eighth); // a quarter turn
        Near(new Vector3(1f, 3f, 3f), circle.Transform.Position);

        circle.Enabled = false;
        circle.Enabled = true; // the centre is where it stands now; the angle goes on from 90
        Near(new Vector3(1f, 3f, 3f), circle.CenterPosition);
        f.Step(8, Eighth);
        // Centre (1, 3, 3) and an angle of 180 degrees put x at 1 - 1 = 0. Had the angle started
        // again from 0, the object would be at (1, 4, 3).
        Near(new Vector3(0f, 3f, 3f), circle.Transform.Position);
    }
}
