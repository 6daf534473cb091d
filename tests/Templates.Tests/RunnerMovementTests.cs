/*
 * Checks two parts of a straight runner on a headless runtime: the mover that steers a body along
 * x and carries it forward along z, and the generator that keeps placing objects beyond the finish
 * line. Runner and EndlessLane build a small scene, wire its fields by hand and hand back the
 * parts a test needs. A test then changes an input, steps frames and compares positions. Order
 * matters: the objects awaken when the scene builder returns, so fields are set inside it, and a
 * move is read back after the step that applies it.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TemplateRig;

namespace Templates.Tests;

public class RunnerMovementTests
{
    /// <summary>
    /// The body is kinematic and free of gravity, so its motion comes from the mover and not from
    /// forces. With selfCall false the mover does not run its own fixed step, and the test has to
    /// call CustomFixedUpdate.
    /// </summary>
    private static GenericStraightRunnerMovementController Runner(HeadlessFixture f, Vector3 start, bool selfCall = true)
    {
        GenericStraightRunnerMovementController mover = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Runner");
            o.Transform.Position = start;
            o.AddComponent<BoxCollider>();
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            mover = o.AddComponent<GenericStraightRunnerMovementController>();
            mover._rigidbody = body;
            mover._transform = o.Transform;
            mover._selfCallFixedUpdate = selfCall;
        });
        return mover;
    }

    /// <summary>
    /// The returned list is live and grows as reports arrive. It misses whatever was reported
    /// before the call, so attach it before the action under test.
    /// </summary>
    private static List<float> Reports(GenericStraightRunnerMovementController mover)
    {
        var reports = new List<float>();
        mover.OnXPositionChangedNormalized.AddListener(reports.Add);
        return reports;
    }

    /// <summary>
    /// The range is 2 to either side and the normalized value is (x + 2) / 4. Move(10) therefore
    /// ends at 2 and reports 1, and Move(-1) from there gives 1 and 0.75. Move(1) at the edge
    /// changes nothing, so it must add no report.
    /// </summary>
    [Fact]
    public void Steering_stops_at_the_range_and_reports_only_changes()
    {
        using var f = new HeadlessFixture();
        var mover = Runner(f, Vector3.Zero);
        var reports = Reports(mover);
        f.Step();
        mover.Move(10f);
        f.Step();
        Assert.Equal(2f, mover.PositionX, 4);
        Assert.Equal(new[] { 1f }, reports);
        mover.Move(1f);
        f.Step();
        Assert.Equal(new[] { 1f }, reports);
        mover.Move(-1f);
        f.Step();
        Assert.Equal(1f, mover.PositionX, 4);
        Assert.Equal(0.75f, reports[^1], 4);
        Assert.Equal(0.75f, mover.PositionXNormalized, 4);
        // Nothing moves forward until Setup.
        Assert.Equal(0f, mover.PositionZ, 4);
    }

    /// <summary>
    /// A report worked out from the body at 1.5 would be (1.5 + 2) / 4 = 0.875. Setup must report
    /// 0.5 and still leave the body where it is.
    /// </summary>
    [Fact]
    public void Setup_reports_the_middle_whatever_the_body_x_and_starts_the_forward_motion()
    {
        using var f = new HeadlessFixture();
        var mover = Runner(f, new Vector3(1.5f, 0f, 0f));
        var reports = Reports(mover);
        mover.Setup();
        Assert.Equal(new[] { 0.5f }, reports);
        f.StepSeconds(1f);
        Assert.Equal(mover.Speed, mover.PositionZ, 2);
        Assert.Equal(1.5f, mover.PositionX, 4);
        mover.Stop();
        float z = mover.PositionZ;
        f.Step(10);
        // Compared without a tolerance, so even a slight drift after Stop fails.
        Assert.Equal(z, mover.PositionZ);
        mover.SetSpeed(12f);
        Assert.Equal(12f, mover.Speed);
    }

    /// <summary>
    /// In either order the body must end at x = 1 and z = 5 / 60, about 0.083. If the later call
    /// replaced the target set by the earlier one, x or z would stay at 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Steering_and_the_forward_step_before_one_physics_step_both_take_effect(bool steerFirst)
    {
        using var f = new HeadlessFixture();
        var mover = Runner(f, Vector3.Zero, selfCall: false);
        f.Step();
        mover.Setup();
        if (steerFirst) mover.Move(1f);
        // Driven from outside a physics step, the forward step uses the frame time.
        mover.CustomFixedUpdate();
        if (!steerFirst) mover.Move(1f);
        f.Step();
        Near(new Vector3(1f, 0f, f.FrameDelta * 5f), mover._rigidbody!.Position, 1e-4f);
    }

    /// <summary>
    /// Thirty moves of 0.05 add up to 1.5, inside the range of 2, so clamping cannot hide a lost
    /// move.
    /// </summary>
    [Fact]
    public void Steering_every_frame_while_running_keeps_both_motions()
    {
        using var f = new HeadlessFixture();
        var mover = Runner(f, Vector3.Zero);
        f.Step();
        mover.Setup();
        // One steering call per frame (as the input does), over frames that each hold one physics step.
        for (int i = 0; i < 30; i++)
        {
            mover.Move(0.05f);
            f.Step(1, Time.FixedDeltaTime);
        }
        Assert.Equal(1.5f, mover.PositionX, 3);
        Assert.Equal(30 * Time.FixedDeltaTime * 5f, mover.PositionZ, 3);
    }

    private sealed class Endless
    {
        public GenericStraightRunnerInfiniteLaneObjectGenerationController Generator = null!;
        public Transform Source = null!;
        public Transform Root = null!;

        /// <summary>
        /// Keeps the order of the generator's list and rounds to three decimals, so tests can
        /// compare whole arrays exactly.
        /// </summary>
        public float[] Zs() => Generator._instanceList.Select(t => MathF.Round(t.Position.Z, 3)).ToArray();
    }

    /// <summary>
    /// The generator is not handed the level controller, yet its start must follow from the finish
    /// line at 44. It stays disabled here because enabling it fixes that start; tests first set
    /// what they need and then enable it.
    /// </summary>
    private static Endless EndlessLane(HeadlessFixture f)
    {
        var e = new Endless();
        var template = Piece(f, "Bonus", recorder: false);
        f.BuildScene(_ =>
        {
            var builder = new SceneObject("Builder").AddComponent<GenericStraightRunnerLevelController>();
            builder.FinishLineTransform = new SceneObject("Finish").Transform;
            builder.FinishLineTransform.Position = new Vector3(0f, 0f, 44f);
            e.Source = new SceneObject("Player").Transform;
            e.Source.Position = new Vector3(0f, 0f, -3f);
            e.Root = new SceneObject("Endless").Transform;
            e.Generator = e.Root.SceneObject.AddComponent<GenericStraightRunnerInfiniteLaneObjectGenerationController>();
            e.Generator._myTransform = e.Root;
            e.Generator._sourceTransform = e.Source;
            e.Generator._objectTemplate = template;
            e.Generator.Enabled = false;
        });
        return e;
    }

    /// <summary>
    /// The numbers fit an edge that starts at 49 and moves on by 10 per object, each object lying 5
    /// past the old edge, as long as source + 50 is beyond the edge. At -1 the reach is exactly 49,
    /// which is not enough; at -0.9 it is 49.1 and 54 appears. At 30 it is 80, past both 69 and 79,
    /// so one frame places two.
    /// </summary>
    [Fact]
    public void The_endless_lane_starts_after_the_finish_and_keeps_fifty_ahead_of_the_source()
    {
        using var f = new HeadlessFixture();
        var e = EndlessLane(f);
        f.Step();
        e.Generator.Enabled = true;
        Assert.Equal(49f, e.Generator._lastPickupZPosition);
        e.Source.Position = new Vector3(0f, 0f, -1f);
        f.Step();
        Assert.Empty(e.Zs());
        e.Source.Position = new Vector3(0f, 0f, -0.9f);
        f.Step();
        Assert.Equal(new[] { 54f }, e.Zs());
        e.Source.Position = new Vector3(0f, 0f, 9.5f);
        f.Step();
        Assert.Equal(new[] { 54f, 64f }, e.Zs());
        e.Source.Position = new Vector3(0f, 0f, 30f);
        f.Step();
        Assert.Equal(new[] { 54f, 64f, 74f, 84f }, e.Zs());
        Assert.All(e.Generator._instanceList, t =>
        {
            Assert.Contains(t.Position.X, new[] { -2f, 0f, 2f });
            Assert.Same(e.Root, t.Parent);
        });
    }

    [Fact]
    public void Objects_left_behind_go_only_on_frames_that_place_one()
    {
        using var f = new HeadlessFixture();
        var e = EndlessLane(f);
        // Objects less than 20 ahead of the source count as left behind.
        e.Generator._despawnInstancesZOffset = 20f;
        e.Generator.Enabled = true;
        e.Source.Position = new Vector3(0f, 0f, 40f);
        f.Step();
        Assert.Equal(new[] { 54f, 64f, 74f, 84f, 94f }, e.Zs());
        // 54 and 64 are behind now, but the lane already reaches past 45 + 50: nothing happens.
        e.Source.Position = new Vector3(0f, 0f, 45f);
        f.Step();
        Assert.Equal(new[] { 54f, 64f, 74f, 84f, 94f }, e.Zs());
        // The reach of 100 passes the edge at 99, so 104 is placed. In that same frame the objects
        // short of 50 + 20 = 70 go, which takes 54 and 64 but leaves 74.
        e.Source.Position = new Vector3(0f, 0f, 50f);
        f.Step();
        Assert.Equal(new[] { 74f, 84f, 94f, 104f }, e.Zs());
        // Counts the children as well, since an object could leave the list without being
        // destroyed.
        Assert.Equal(4, e.Root.ChildCount);
    }

    [Fact]
    public void Enabling_again_restarts_from_the_finish_line_and_forgets_objects_destroyed_elsewhere()
    {
        using var f = new HeadlessFixture();
        var e = EndlessLane(f);
        e.Generator.Enabled = true;
        e.Source.Position = new Vector3(0f, 0f, 10f);
        f.Step();
        Assert.Equal(new[] { 54f, 64f }, e.Zs());
        e.Generator.Enabled = false;
        // Nothing tells the generator about this. The step below lets the destruction finish while
        // it is still disabled.
        foreach (var placed in e.Generator._instanceList) EngineObject.Destroy(placed.SceneObject);
        e.Source.Position = new Vector3(0f, 0f, 0f);
        f.Step();
        e.Generator.Enabled = true;
        Assert.Equal(49f, e.Generator._lastPickupZPosition);
        f.Step();
        // From 0 the reach is 50, past 49 but short of 59, so one object is due. Entries kept from
        // the first run would make the array longer.
        Assert.Equal(new[] { 54f }, e.Zs());
        Assert.Empty(f.Errors);
    }
}
