/*
 * Runs two movers through simulated frames and checks what they send to a body:
 * CurveAlignedMovementController follows a track of cubic segments, LinearPathController a chain
 * of corners. Rider and Walker build the scene and wire path, body and mover together, but leave
 * the call to Setup to the test, so that settings can be changed first. Setup works out the
 * parameter speed and places the body once; from then on each Step is one frame of a sixtieth of a
 * second. TCurrent runs from 0 to 1 along the path, and CanUpdate turns false when the end is
 * reached. RecordingControllable stands at the receiving end and keeps the latest values and the
 * order of the calls.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.TrackRig;
using Mode = CurveAlignedMovementController.UpdateModeType;

namespace Geometry.Tests;

/// <summary>Keeps what a mover sends, in order.</summary>
public sealed class RecordingControllable : AbstractMovementControllable
{
    /// <summary>
    /// Only the kind of call is kept here, one entry each; the fields below hold just the last
    /// value sent.
    /// </summary>
    public readonly List<string> Journal = new();
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    public override void SetPosition(Vector3 position)
    {
        Journal.Add("position");
        Position = position;
    }

    public override void SetRotation(Quaternion rotation)
    {
        Journal.Add("rotation");
        Rotation = rotation;
    }
}

public class MoverTests
{
    // A straight run of 30 along +z whose controls sit close to the start: the cubic crawls out of the start
    // and races at the end, so equal parameter steps are very unequal distances.
    private static readonly Vector3[] Uneven = { new(0f, 0f, 0f), new(0f, 0f, 0.5f), new(0f, 0f, 1f), new(0f, 0f, 30f) };

    // Three chained curved segments of different lengths and parameter speeds.
    private static readonly Vector3[][] Winding =
    {
        new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(6f, 1f, 8f), new Vector3(8f, 1f, 12f) },
        new[] { new Vector3(8f, 1f, 12f), new Vector3(10f, 1f, 16f), new Vector3(2f, 0f, 18f), new Vector3(0f, 0f, 24f) },
        new[] { new Vector3(0f, 0f, 24f), new Vector3(-1f, 0f, 27f), new Vector3(-3f, 0f, 28f), new Vector3(-4f, 0f, 29f) },
    };

    /// <summary>
    /// The locals are filled inside the BuildScene callback and returned after it. Everything the
    /// mover needs is assigned before Setup, and a test that wants another speed or no track must
    /// change it between this call and Setup.
    /// </summary>
    private static (CurveAlignedMovementController mover, RecordingControllable body) Rider(HeadlessFixture f, Mode mode, params Vector3[][] segments)
    {
        CurveAlignedMovementController mover = null!;
        RecordingControllable body = null!;
        f.BuildScene(_ =>
        {
            var track = NewTrack(segments);
            body = new SceneObject("Body").AddComponent<RecordingControllable>();
            mover = new SceneObject("Mover").AddComponent<CurveAlignedMovementController>();
            mover.MeshGenerator = track;
            mover.Controllable = body;
            mover.UpdateMode = mode;
        });
        return (mover, body);
    }

    /// <summary>
    /// Each corner becomes the transform of its own scene object. The order in which they join
    /// TransformList is the order in which they are walked.
    /// </summary>
    private static (LinearPathController mover, RecordingControllable body) Walker(HeadlessFixture f, params Vector3[] corners)
    {
        LinearPathController mover = null!;
        RecordingControllable body = null!;
        f.BuildScene(_ =>
        {
            var path = new SceneObject("Path").AddComponent<LinearPathSampler>();
            foreach (var c in corners)
            {
                var t = new SceneObject("Corner").Transform;
                t.Position = c;
                path.TransformList.Add(t);
            }
            body = new SceneObject("Body").AddComponent<RecordingControllable>();
            mover = new SceneObject("Mover").AddComponent<LinearPathController>();
            mover.LinearPathSampler = path;
            mover.Controllable = body;
        });
        return (mover, body);
    }

    /// <summary>
    /// Turns +z, the forward axis, by the rotation, so that directions can be compared instead of
    /// quaternions.
    /// </summary>
    private static Vector3 Facing(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    // ---------------------------------------------------------------- linear path

    [Fact]
    public void The_linear_mover_crosses_a_path_of_20_at_speed_5_in_4_seconds_facing_each_segment()
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Walker(f, new(0f, 0f, 0f), new(10f, 3f, 0f), new(10f, 3f, 10f));
        mover.Setup();
        // √109 + 10, about 20.44. The speed in the parameter is 5 over this length, so the climb
        // of 3 counts as distance.
        float length = Vector3.Distance(new(0f, 0f, 0f), new(10f, 3f, 0f)) + 10f;
        Assert.Equal(5f / length, mover.TSpeed, 6);
        Assert.True(mover.CanUpdate);
        Assert.Equal(Vector3.Zero, body.Position);
        // Setup has already sent one position and one rotation, in that order, before the first
        // frame.
        Assert.Equal(new[] { "position", "rotation" }, body.Journal);

        f.Step(30); // half a second: on the first segment, facing +x on the ground
        // Half a second at speed 5 is 2.5 units along the sloping first segment.
        Near(Vector3.Normalize(new Vector3(10f, 3f, 0f)) * 2.5f, body.Position, 1e-3f);
        // The segment climbs, yet the body faces plain +x: height is dropped from the facing.
        Near(Vector3.UnitX, Facing(body.Rotation), 1e-5f);
        // One pair comes from Setup and one from each of the 30 frames, 31 in all.
        Assert.Equal(Enumerable.Repeat(new[] { "position", "rotation" }, 31).SelectMany(x => x), body.Journal);

        // Six seconds in total, while the run takes about 4.1. The extra frames show that the body
        // stays at the end.
        f.Step(6 * 60 - 30); // well past the end
        Assert.False(mover.CanUpdate);
        Assert.Equal(1f, mover.TCurrent);
        Near(new Vector3(10f, 3f, 10f), body.Position);
        Near(Vector3.UnitZ, Facing(body.Rotation), 1e-5f);
    }

    [Fact]
    public void On_a_path_of_20_at_speed_5_the_run_ends_after_4_seconds()
    {
        using var f = new HeadlessFixture();
        var (mover, _) = Walker(f, new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f));
        mover.Setup();
        // 5 / 20, exact here because both segments are 10 long.
        Assert.Equal(0.25f, mover.TSpeed);
        f.Step(234); // 3.9 s
        Assert.True(mover.CanUpdate);
        // 3.9 s × 0.25 per second.
        Assert.Equal(0.975f, mover.TCurrent, 3);
        f.Step(8); // 4 s and the frame that finds the end
        Assert.False(mover.CanUpdate);
        Assert.Equal(1f, mover.TCurrent);
    }

    // ---------------------------------------------------------------- speed by mode

    [Theory]
    [InlineData(Mode.PresampledDistance)]
    [InlineData(Mode.TDistance)]
    public void The_distance_modes_move_at_UnitSpeed_whatever_the_parameterisation(Mode mode)
    {
        using var f = new HeadlessFixture();
        // Uneven is 30 long, so the default speed of 10 leaves three seconds of run; the checks
        // stop short of the end.
        var (mover, body) = Rider(f, mode, Uneven);
        mover.Setup();
        for (int second = 1; second <= 2; second++)
        {
            f.Step(60);
            Assert.Equal(10f * second, body.Position.Z, 1);
        }
        // The factor takes effect in mid-run without another Setup: the third second covers 5
        // units instead of 10, from 20 to 25.
        mover.SetTSpeedFactor(0.5f);
        f.Step(60);
        Assert.Equal(25f, body.Position.Z, 1);
    }

    [Fact]
    public void The_parameter_mode_moves_at_the_cubics_own_pace()
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Rider(f, Mode.TSpeed, Uneven);
        mover.Setup();
        // About 10 / 30, so after one second the parameter stands near a third.
        Assert.Equal(10f / mover.MeshGenerator!.TotalLength, mover.TSpeed, 6);
        f.Step(60);
        Assert.Equal(mover.TSpeed, mover.TCurrent, 4);
        Near(CurveUtilityQor.BezierCubicFrom4Array(Uneven, mover.TCurrent), body.Position, 1e-3f);
        // At t = 1/3 the cubic gives z ≈ 0.22 + 0.22 + 1.11 = 1.56, where the distance modes would
        // have reached 10.
        Assert.True(body.Position.Z < 5f, "a third of the parameter is far less than a third of the way");
    }

    [Theory]
    [InlineData(Mode.PresampledDistance)]
    [InlineData(Mode.TDistance)]
    public void Over_several_curved_segments_every_frame_covers_UnitSpeed_times_the_frame_time(Mode mode)
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Rider(f, mode, Winding);
        mover.UnitSpeed = 12f;
        mover.Setup();
        // Read after Setup, which places the body; the first step would otherwise include the jump
        // onto the track.
        var previous = body.Position;
        float travelled = 0f;
        int frames = 0;
        // The cap keeps a run that never finishes from hanging the test; it then fails on TCurrent
        // below.
        while (mover.CanUpdate && frames < 1000)
        {
            f.Step();
            frames++;
            float step = Vector3.Distance(previous, body.Position);
            previous = body.Position;
            travelled += step;
            // 12 units per second over 60 frames is 0.2 a frame, allowed 10 % either way. The
            // frame that reaches the end is left out, because it may be cut short.
            if (mover.TCurrent < 1f) Assert.InRange(step, 0.2f * 0.9f, 0.2f * 1.1f);
        }
        Assert.Equal(1f, mover.TCurrent);
        Near(Winding[2][3], body.Position, 1e-3f);
        // The whole run takes the track's length at 12 units per second.
        Assert.InRange(frames / 60f, mover.MeshGenerator!.TotalLength / 12f - 0.05f, mover.MeshGenerator.TotalLength / 12f + 0.05f);
        // Adding up the steps also catches small errors that pass frame by frame but all lean the
        // same way.
        Assert.InRange(travelled, mover.MeshGenerator.TotalLength * 0.99f, mover.MeshGenerator.TotalLength * 1.01f);
    }

    [Theory]
    [InlineData(Mode.TSpeed)]
    [InlineData(Mode.TDistance)]
    [InlineData(Mode.PresampledDistance)]
    public void A_negative_factor_moves_back_to_the_start_and_waits_there(Mode mode)
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Rider(f, mode, Winding);
        mover.Setup();
        f.Step(60);
        // Makes sure the mover has left the start, or the return to 0 below would prove nothing.
        Assert.True(mover.TCurrent > 0.1f);
        mover.SetTSpeedFactor(-2f);
        // Two seconds at double speed backwards is far more than the one second driven forwards,
        // so the parameter has to be held at 0.
        f.Step(120);
        Assert.Equal(0f, mover.TCurrent);
        // Only the far end finishes a run. At the start the mover goes on updating and could set
        // off again with a positive factor.
        Assert.True(mover.CanUpdate);
        Near(Winding[0][0], body.Position, 1e-3f);
    }

    // ---------------------------------------------------------------- placement

    [Theory]
    [InlineData(10f, 2.5f)]
    [InlineData(-10f, -2.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.25f, -0.5f)]
    public void Sideways_input_is_scaled_and_held_within_the_limits(float xDelta, float x)
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Rider(f, Mode.PresampledDistance, new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 30f) });
        mover.Setup();
        // The input is doubled first and then held within ±2.5: 10 becomes 20 and then 2.5, and
        // 0.5 becomes 1. Limiting before scaling would let 5 through.
        mover.MoveDeltaXLocal(xDelta);
        Assert.Equal(x, mover.XCurrent);
        mover.YCurrent = 0.5f;
        // No frame is stepped, so this call is what sends the offsets to the body, with the
        // parameter still at 0.
        mover.UpdatePosition();
        // Along +z with the normal up, the side is +x.
        Near(new Vector3(x, 0.5f, 0f), body.Position, 1e-5f);
    }

    [Fact]
    public void A_vertical_forward_gives_the_identity_rotation()
    {
        using var f = new HeadlessFixture();
        var up = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, 6f, 0f), new Vector3(0f, 9f, 0f) };
        var (rider, riderBody) = Rider(f, Mode.TSpeed, up);
        rider.Setup();
        // A rotation no mover would send, so that finding the identity afterwards shows it was
        // really written.
        riderBody.Rotation = new Quaternion(1f, 2f, 3f, 4f);
        rider.TCurrent = 0.5f;
        rider.UpdatePosition();
        Assert.Equal(Quaternion.Identity, riderBody.Rotation);

        using var g = new HeadlessFixture();
        var (walker, walkerBody) = Walker(g, new(0f, 0f, 0f), new(0f, 5f, 0f));
        walker.Setup();
        Assert.Equal(Quaternion.Identity, walkerBody.Rotation);
        // The body starts with the identity, so its value alone says little; the journal shows
        // that a rotation was sent.
        Assert.Equal(new[] { "position", "rotation" }, walkerBody.Journal);
    }

    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void GetTForDistance_reads_the_table_and_gives_1_beyond_it(float distance, float t)
    {
        using var f = new HeadlessFixture();
        var (mover, _) = Rider(f, Mode.PresampledDistance, Straight(0f, 30f));
        mover.Setup();
        Assert.Equal(t, mover.GetTForDistance(distance), 5);
        // On a straight, evenly spaced track, half the distance is half the parameter: 15 of 30.
        Assert.Equal(0.5f, mover.GetTForDistance(15f), 3);
    }

    // ---------------------------------------------------------------- degenerate tracks and runs
    // (A track of coincident points away from the origin measures a few rounding errors long: its run takes
    // a frame more, at a huge but finite speed.)

    [Fact]
    public void A_presampled_table_longer_than_the_measured_track_still_ends_the_run()
    {
        using var f = new HeadlessFixture();
        // A gap of 10 between the segments: the measured length leaves it out, the presampled table walks it.
        var (mover, body) = Rider(f, Mode.PresampledDistance, Straight(0f, 10f), Straight(20f, 10f));
        mover.Setup();
        // The segments measure 10 each, but the table runs to 30 because it also crosses the gap.
        // An end test against the measured length alone would not match the table.
        Assert.Equal(20f, mover.MeshGenerator!.TotalLength, 3);
        // At speed 10 the 30 units take three seconds; the fourth is slack.
        f.StepSeconds(4f);
        Assert.False(mover.CanUpdate);
        Assert.Equal(1f, mover.TCurrent);
        Near(new Vector3(30f, 0f, 0f), body.Position, 1e-3f);
    }

    /// <summary>
    /// Each mode meets two kinds of zero length: no segments at all, and segments whose points
    /// coincide. The latter lie at the origin so that the measured length is exactly 0.
    /// </summary>
    public static IEnumerable<object[]> StillTracks() => new[]
    {
        new object[] { Mode.TSpeed, Array.Empty<Vector3[]>() },
        new object[] { Mode.TDistance, Array.Empty<Vector3[]>() },
        new object[] { Mode.PresampledDistance, Array.Empty<Vector3[]>() },
        new object[] { Mode.TSpeed, new[] { Straight(0f, 0f), Straight(0f, 0f) } },
        new object[] { Mode.TDistance, new[] { Straight(0f, 0f), Straight(0f, 0f) } },
        new object[] { Mode.PresampledDistance, new[] { Straight(0f, 0f), Straight(0f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(StillTracks))]
    public void On_a_track_of_no_length_the_run_ends_at_once(Mode mode, Vector3[][] segments)
    {
        using var f = new HeadlessFixture();
        var (mover, body) = Rider(f, mode, segments);
        mover.Setup();
        Assert.Equal(0f, mover.MeshGenerator!.TotalLength);
        // The speed is 0, not a division by the zero length. The run therefore can't end by
        // advancing and must be ended as a special case in the first frame.
        Assert.Equal(0f, mover.TSpeed);
        f.Step();
        Assert.False(mover.CanUpdate);
        Assert.Equal(1f, mover.TCurrent);
        Assert.True(float.IsFinite(body.Position.X) && float.IsFinite(body.Position.Y) && float.IsFinite(body.Position.Z));
        Assert.Equal(Vector3.Zero, body.Position);
    }

    [Fact]
    public void On_a_path_of_no_length_the_linear_run_ends_at_once()
    {
        using var f = new HeadlessFixture();
        // Both corners are the same point away from the origin, so the final position shows that
        // the corner is used, not a default of zero.
        var (mover, body) = Walker(f, new(2f, 0f, 2f), new(2f, 0f, 2f));
        mover.Setup();
        Assert.Equal(0f, mover.TSpeed);
        f.Step();
        Assert.False(mover.CanUpdate);
        Assert.Equal(new Vector3(2f, 0f, 2f), body.Position);
    }

    [Fact]
    public void Without_their_path_the_movers_log_and_stay_idle()
    {
        using var f = new HeadlessFixture();
        var (rider, _) = Rider(f, Mode.PresampledDistance, Straight(0f, 10f));
        // The path is removed after the scene is built but before Setup, which has to notice it.
        rider.MeshGenerator = null;
        rider.Setup();
        f.Step();
        // A fixture of its own keeps the two error lists apart. One error each also means that
        // stepping an idle mover logs nothing more.
        using var g = new HeadlessFixture();
        var (walker, _) = Walker(g, new(0f, 0f, 0f), new(1f, 0f, 0f));
        walker.LinearPathSampler = null;
        walker.Setup();
        g.Step();
        Assert.False(rider.CanUpdate);
        Assert.False(walker.CanUpdate);
        Assert.Single(f.Errors);
        Assert.Single(g.Errors);
    }
}
