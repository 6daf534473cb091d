/*
 * Checks how the movement controller carries a body along a straight track, lets it be steered
 * sideways and brings it to rest beyond the track's end. Build wires the scene, generates the
 * track and adds listeners that collect progress values, speed factors and a journal of end and
 * stop events; Start then hands the level builder to Setup. After that a test steps frames and
 * compares positions and those lists with worked-out values. The numbers rest on a speed of 10
 * units a second and frames of 1/60 second, so one frame moves the body by 1/6 unit.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class CurveMovementTests
{
    /// <summary>
    /// Progress, Factors and Journal grow over the whole test and are not cleared by Start, so a
    /// second run appends to the first.
    /// </summary>
    private sealed class Rig
    {
        public GenericCurveLevelController Builder = null!;
        public GenericCurveMovementController Mover = null!;
        public Rigidbody Body = null!;
        public Transform Centre = null!;
        public Transform Turn = null!;
        public readonly List<float> Progress = new();
        public readonly List<float> Factors = new();
        public readonly List<string> Journal = new();

        public void Start()
        {
            Mover.Setup(Builder);
        }
    }

    /// <summary>
    /// The level builder serves here just as the holder of the track: its own Setup is not called,
    /// so Build generates the mesh itself once the scene is complete. Listeners are added before
    /// Start, because Setup already reports a progress of 0. The setup callback runs after the
    /// wiring and can change the mover's fields.
    /// </summary>
    private static Rig Build(HeadlessFixture f, float length = 100f, float gap = 0f, Action<GenericCurveMovementController>? setup = null)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            var track = StraightTrack("Track", length, gap);
            rig.Builder = new SceneObject("Builder").AddComponent<GenericCurveLevelController>();
            rig.Builder.MeshGenerator = track;
            var player = new SceneObject("Player");
            player.AddComponent<BoxCollider>();
            rig.Body = player.AddComponent<Rigidbody>();
            rig.Body.IsKinematic = true;
            // Centre gets no parent, so steering the player cannot drag it off the centre line;
            // Turn hangs below the player and moves with it.
            rig.Centre = new SceneObject("Centre").Transform;
            rig.Turn = new SceneObject("Turn").Transform;
            rig.Turn.SetParent(player.Transform, false);
            rig.Mover = new SceneObject("Mover").AddComponent<GenericCurveMovementController>();
            rig.Mover._myRigidbody = rig.Body;
            rig.Mover._myTransform = player.Transform;
            rig.Mover._curveAlignedTransformCenteredPosition = rig.Centre;
            rig.Mover._curveAlignedTransformRotation = rig.Turn;
            setup?.Invoke(rig.Mover);
        });
        rig.Builder.MeshGenerator!.GenerateMesh();
        rig.Mover.OnProgressChanged.AddListener(rig.Progress.Add);
        rig.Mover.OnMovementSpeedFactorChanged.AddListener(rig.Factors.Add);
        rig.Mover.OnReachTrackEnd.AddListener(() => rig.Journal.Add("end"));
        rig.Mover.OnStopped.AddListener(() => rig.Journal.Add("stopped"));
        return rig;
    }

    /// <summary>
    /// The limits apply at each step and not to the sum: 1 gives 8, cut to 2.5, and -0.1 then takes
    /// off 0.8, leaving 1.7, where the sum 0.9 would end at 2.5. The fourth row goes 0.8, 1.6, 2.4
    /// and back to 2 without touching a limit. Start is not called, so steering works before a run.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, 2.5f)]
    [InlineData(new[] { -10f }, -2.5f)]
    [InlineData(new[] { 0.1f }, 0.8f)]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, -0.05f }, 2f)]
    [InlineData(new[] { 1f, -0.1f }, 1.7f)]
    public void Steering_moves_by_eight_times_the_delta_within_the_limits(float[] deltas, float x)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        foreach (var d in deltas) rig.Mover.MoveDeltaXLocal(d);
        Assert.Equal(x, rig.Mover.XCurrent, 4);
        rig.Mover.SetXCurrent(-7f);
        Assert.Equal(-2.5f, rig.Mover.XCurrent);
    }

    [Fact]
    public void Setup_places_the_body_at_the_start_and_steering_shows_on_the_right_hand_side()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        // Steers to 0.8 before the run, so the zero asserted after Start shows that Setup resets
        // the offset.
        rig.Mover.MoveDeltaXLocal(0.1f);
        rig.Start();
        Assert.Equal(new[] { 0f }, rig.Progress);
        Assert.Equal(0f, rig.Mover.XCurrent);
        Near(Vector3.Zero, rig.Body.Position);
        // 0.25 * 8 = 2, the x expected of the body after the next frame.
        rig.Mover.MoveDeltaXLocal(0.25f);
        f.Step();
        // The aligned transforms look along the track with the world's up; the centre stays on the centre line.
        Near(new Vector3(2f, 0f, rig.Mover.DistanceCurrent), rig.Body.Position);
        Near(rig.Body.Position, rig.Body.Transform.Position);
        Near(new Vector3(0f, 0f, rig.Mover.DistanceCurrent), rig.Centre.Position);
        Near(Vector3.UnitZ, rig.Turn.Forward);
        Near(Vector3.UnitZ, rig.Centre.Forward);
    }

    [Fact]
    public void Ten_units_a_second_cover_a_track_of_a_hundred_in_ten_seconds_reporting_progress_every_frame()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        Assert.Equal(100f, rig.Builder.MeshGenerator!.TotalLength, 2);
        rig.Start();
        // 9.9 seconds are 594 frames or 99 units, just short of the end; the next 0.15 seconds add
        // 9 frames and pass frame 600, where the end is due. Keeping away from exactly 10 seconds
        // stops float rounding from deciding the result.
        f.StepSeconds(9.9f);
        Assert.True(rig.Mover._tCurrent < 1f);
        Assert.False(rig.Mover._isMovingForwardAfterFinishLine);
        f.StepSeconds(0.15f);
        Assert.Equal(1f, rig.Mover._tCurrent);
        Assert.True(rig.Mover._isMovingForwardAfterFinishLine);

        Assert.Equal(0f, rig.Progress[0]);
        Assert.Equal(1f, rig.Progress[^1]);
        // The value 1 comes once: the run-out that follows reports no progress.
        Assert.Single(rig.Progress, p => p == 1f);
        for (int i = 1; i < rig.Progress.Count; i++) Assert.True(rig.Progress[i] > rig.Progress[i - 1]);
        // One report at setup, then one per frame of the ten seconds.
        Assert.InRange(rig.Progress.Count, 600, 602);
        // Entry 0 is the report from Setup, so entry 300 belongs to frame 300: 10 * 300 / 60 / 100
        // = 0.5.
        Assert.Equal(rig.Progress[300], rig.Mover.InitialUnitSpeed * 300f / 60f / 100f, 2);
    }

    [Fact]
    public void The_run_out_keeps_its_speed_then_slows_to_a_stop_and_ends_the_run()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 10f, setup: m =>
        {
            m._movementTimeAfterFinishLineConstant = 1f;
            m._movementTimeAfterFinishLineSlowdownToStop = 2f;
        });
        rig.Start();
        // 10 units at 10 units a second take 60 frames, so the body is now at the end of the
        // track.
        f.Step(60);
        Assert.True(rig.Mover._isMovingForwardAfterFinishLine);
        var end = rig.Builder.MeshGenerator!.GetPositionForT(1f);
        float startZ = rig.Body.Position.Z;
        Assert.Equal(end.Z, startZ, 3);

        // Frame by frame until the run ends: note where the slowdown begins.
        float slowdownZ = float.NaN;
        int frames = 0;
        // The cap of 400 frames keeps a run that does not end from hanging the test; about 180 are
        // expected.
        while (rig.Journal.Count == 0 && frames++ < 400)
        {
            f.Step();
            // Factors are reported during the slowdown and not during the constant part, so the
            // first one marks where the slowdown begins.
            if (float.IsNaN(slowdownZ) && rig.Factors.Count > 0) slowdownZ = rig.Body.Position.Z;
        }
        Assert.Equal(new[] { "end" }, rig.Journal);
        // One second at 10 units a second, then two seconds of slowing down: 10 more units on average.
        Assert.InRange(frames, 180, 183);
        Assert.InRange(slowdownZ - end.Z, 9.8f, 10.4f);
        Assert.InRange(rig.Body.Position.Z - end.Z, 19.7f, 20.4f);
        // One factor for each frame of the slowdown, 2 * 60 = 120, give or take a few at either
        // end.
        Assert.InRange(rig.Factors.Count, 119, 123);
        Assert.InRange(rig.Factors[0], 0.98f, 1f);
        // The last entry is left out of the strict comparison and checked on its own below, since
        // it is the closing 0.
        for (int i = 1; i < rig.Factors.Count - 1; i++) Assert.True(rig.Factors[i] < rig.Factors[i - 1]);
        // One frame before the stop about 1/120 of the speed is left, roughly 0.008.
        Assert.True(rig.Factors[^2] < 0.02f);
        Assert.Equal(0f, rig.Factors[^1]);
        // The centre stays at the end of the track.
        Near(end, rig.Centre.Position);
        Assert.False(rig.Mover.CanUpdate);
        var stopped = rig.Body.Position;
        f.Step(10);
        Assert.Equal(stopped, rig.Body.Position);

        // A second run starts its run-out at the end of the track again.
        rig.Start();
        // 60 frames for the track and two to spare, at 1/6 unit each, which stays within the 0.5
        // allowed. Had the first run-out of about 20 units been carried over, the body would be
        // far beyond that.
        f.Step(62);
        Assert.True(rig.Mover._isMovingForwardAfterFinishLine);
        Assert.InRange(rig.Body.Position.Z, end.Z - 0.01f, end.Z + 0.5f);
    }

    [Fact]
    public void The_run_out_without_a_unit_speed_reports_a_factor_of_zero()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 10f, setup: m => m._movementTimeAfterFinishLineSlowdownToStop = 0.5f);
        rig.Start();
        f.Step(60);
        Assert.True(rig.Mover._isMovingForwardAfterFinishLine);
        // The factor is a share of UnitSpeed, so a speed of 0 would make it 0 / 0; the asserts
        // below demand 0 and not NaN. The speed is cleared after the end is reached, since the
        // body could not get there without it.
        rig.Mover.UnitSpeed = 0f;
        // 40 frames outlast the slowdown of 0.5 seconds, which takes 30.
        f.Step(40);
        Assert.Equal(new[] { "end" }, rig.Journal);
        Assert.NotEmpty(rig.Factors);
        Assert.All(rig.Factors, factor => Assert.Equal(0f, factor));
    }

    /// <summary>
    /// With the default times there is no slowdown to follow, so a single factor of 0 comes with
    /// the end event. Reaching the end of the track and ending the run still happen on two separate
    /// frames.
    /// </summary>
    [Fact]
    public void With_the_defaults_the_run_out_ends_on_the_frame_after_the_end()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 10f);
        rig.Start();
        f.Step(60);
        Assert.True(rig.Mover._isMovingForwardAfterFinishLine);
        Assert.Empty(rig.Journal);
        f.Step();
        Assert.Equal(new[] { "end" }, rig.Journal);
        Assert.Equal(new[] { 0f }, rig.Factors);
    }

    [Fact]
    public void UpdateToDistance_past_the_end_places_the_body_at_the_end_without_a_run_out()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Start();
        // Switches off the movement per frame, so that UpdateToDistance alone places the body. The
        // body is held on the track: 250 puts it at 100 and -5 at 0. These calls report no
        // progress, which is why the list still holds just the 0 from Setup.
        rig.Mover.CanUpdate = false;
        rig.Mover.UpdateToDistance(250f);
        Assert.Equal(100f, rig.Mover.DistanceCurrent, 2);
        Near(rig.Builder.MeshGenerator!.GetPositionForT(1f), rig.Body.Position);
        Assert.False(rig.Mover._isMovingForwardAfterFinishLine);
        Assert.Equal(new[] { 0f }, rig.Progress);
        rig.Mover.UpdateToDistance(-5f);
        Near(Vector3.Zero, rig.Body.Position);
        rig.Mover.UpdateToDistance(50f);
        Near(new Vector3(0f, 0f, 50f), rig.Body.Position, 0.05f);
    }

    [Fact]
    public void Stop_halts_the_run_and_steering_while_idle_only_allows_forward_motion()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Start();
        f.Step(30);
        rig.Mover.Stop();
        Assert.Equal(new[] { "stopped" }, rig.Journal);
        float distance = rig.Mover.DistanceCurrent;
        // Steering sets _canMove, but CanUpdate is still off and blocks the run, so the distance
        // stays put for the next 30 frames.
        rig.Mover.MoveDeltaXLocal(0.1f);
        Assert.True(rig.Mover._canMove);
        f.Step(30);
        Assert.Equal(distance, rig.Mover.DistanceCurrent);
        rig.Mover.CanUpdate = true;
        f.Step(30);
        // The run goes on from where it stopped: starting over from 0, another 30 frames would
        // just reach the old distance and not pass it.
        Assert.True(rig.Mover.DistanceCurrent > distance);
    }

    [Fact]
    public void Segments_that_do_not_join_still_end_the_run()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 30f, gap: 10f);
        rig.Start();
        // 30 units take 180 frames and 3.1 seconds are 186, so the end has been reached and the
        // short default run-out can finish.
        f.StepSeconds(3.1f);
        Assert.Equal(1f, rig.Progress[^1]);
        f.Step(2);
        Assert.Equal(new[] { "end" }, rig.Journal);
    }

    [Fact]
    public void Without_a_track_the_run_does_not_start()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        // Taken away after Build, which itself needs the track to generate its mesh.
        rig.Builder.MeshGenerator = null;
        rig.Start();
        f.Step(5);
        Assert.False(rig.Mover.CanUpdate);
        // Setup gives up before its first report, so not even the 0 arrives.
        Assert.Empty(rig.Progress);
        Assert.Equal(new[] { "GenericCurveMovementController - the level builder has no track: the run does not start" }, f.Errors);
    }
}
