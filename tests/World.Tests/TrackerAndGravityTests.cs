/*
 * Runs physics-driven components in a headless scene and checks the events they raise and the
 * values they hold: velocity, collision and sleep trackers, and two gravity components. A test
 * creates its objects inside BuildScene, advances time with Step or StepSeconds where the
 * behaviour needs it, then compares a journal, a counter or the resulting state. Listeners are
 * attached inside the BuildScene callback, so events from the first frames are recorded too. Where
 * the order of events matters, they go into one list that is joined into a string, so a missing,
 * extra or misplaced event fails the same assertion.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class TrackerAndGravityTests
{
    /// <summary>
    /// World gravity is switched off, so the body stays at rest, or keeps the velocity a test gives
    /// it, without falling. Callers pass different x values to keep two bodies from touching.
    /// </summary>
    private static Rigidbody FloatingBody(string name, float x = 0f)
    {
        var body = PhysicsKit.Box(name, new Vector3(x, 5f, 0f), Vector3.One).GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        return body;
    }

    // The body rests, is set moving, keeps moving, then is stopped.
    [Theory]
    [InlineData(true, "| higher | | lower")] // at rest at the start: nothing until it first moves
    [InlineData(false, "lower | higher | | lower")] // a tracker that starts out believing "fast" corrects itself
    public void RigidbodyVelocityTracker_raises_on_each_crossing_of_the_threshold(bool startLower, string expected)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            body = FloatingBody("Body");
            var tracker = body.SceneObject.AddComponent<RigidbodyVelocityTracker>();
            tracker.EditorReset();
            // Set after EditorReset, so the value of the test case is the one the tracker starts
            // with.
            tracker.IsLower = startLower;
            tracker.OnHigherVelocityAchieved.AddListener(() => journal.Add("higher"));
            tracker.OnLowerVelocityAchieved.AddListener(() => journal.Add("lower"));
        });
        f.Step(5);
        // The bars cut the journal into four phases, so the expected text also fixes when an event
        // came. In "| higher | | lower" the first phase and the steady third one are empty.
        journal.Add("|");
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        f.Step(5);
        journal.Add("|");
        f.Step(5);
        journal.Add("|");
        // Slow but not zero: the lower event has to come from crossing the threshold, not from a
        // full stop. The threshold left by EditorReset must lie between 0.05 and 0.5 for this test
        // to work.
        body.Velocity = new Vector3(0.05f, 0f, 0f);
        f.Step(5);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    // The tracker reads its body after the engine resolved the contact: a ball landing while rolling sideways
    // still moves, so the hit counts unless the threshold is higher than that speed.
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(100f, false)]
    public void RigidbodyCollisionTracker_raises_only_for_hits_above_the_thresholds(float threshold, bool raised)
    {
        using var f = new HeadlessFixture();
        int hits = 0;
        f.BuildScene(_ =>
        {
            PhysicsKit.Ground();
            var ball = PhysicsKit.Ball("Ball", new Vector3(0f, 1.5f, 0f));
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 0f, 0f);
            var tracker = ball.AddComponent<RigidbodyCollisionTracker>();
            tracker.EditorReset();
            tracker.VelocityThreshold = threshold;
            // Both thresholds get the same value, so at 100 neither the rolling nor the spinning
            // can count as a hit.
            tracker.AngularVelocityThreshold = threshold;
            tracker.OnCollisionAboveThreshold.AddListener(() => hits++);
        });
        // Long enough to land: free fall covers about 4.9 units in one second and the ball starts
        // at 1.5.
        f.StepSeconds(1f);
        // The ball may touch the ground more than once, so the test asks whether a hit was raised,
        // not how many.
        Assert.Equal(raised, hits > 0);
    }

    [Fact]
    public void The_sleep_manager_reports_changes_once_and_turns_true_when_the_last_tracker_goes()
    {
        using var f = new HeadlessFixture();
        Rigidbody a = null!, b = null!;
        RigidbodySleepTrackerManager manager = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            a = FloatingBody("A", -2f);
            b = FloatingBody("B", 2f);
            // The trackers are added before the manager exists, yet both must be in its list after
            // the first steps. Registration may not depend on creation order.
            foreach (var body in new[] { a, b }) body.SceneObject.AddComponent<RigidbodySleepTracker>().EditorReset();
            manager = new SceneObject("Sleep").AddComponent<RigidbodySleepTrackerManager>();
            manager.OnAllSleepChanged.AddListener(v => journal.Add(v ? "asleep" : "awake"));
        });
        f.Step(3);
        Assert.True(manager.AllSleep);
        Assert.Equal(2, manager.TrackerList.Count);
        // The manager already reports all asleep here, but starting in that state is not a change
        // and raises nothing.
        Assert.Empty(journal);

        a.Velocity = new Vector3(1f, 0f, 0f);
        f.Step(3);
        // The second body starts turning while the first still moves. The overall state is already
        // awake, so no second entry may appear.
        b.AngularVelocity = new Vector3(0f, 1f, 0f);
        f.Step(3);
        Assert.Equal("awake", string.Join(" ", journal));

        a.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
        f.Step(3);
        a.Velocity = new Vector3(1f, 0f, 0f);
        f.Step(3);
        // The other body is still moving, so losing this tracker leaves the state awake and adds
        // nothing to the journal.
        EngineObject.Destroy(b.GetComponent<RigidbodySleepTracker>());
        f.Step(2);
        Assert.Equal("awake asleep awake", string.Join(" ", journal));
        // This body is still moving when its tracker goes. The last "asleep" therefore comes from
        // the list becoming empty, which counts as all asleep, and not from a body at rest.
        EngineObject.Destroy(a.GetComponent<RigidbodySleepTracker>());
        f.Step(2);
        Assert.Empty(manager.TrackerList);
        Assert.True(manager.AllSleep);
        Assert.Equal("awake asleep awake asleep", string.Join(" ", journal));
    }

    [Fact]
    public void A_sleep_tracker_without_a_manager_warns_and_is_not_tracked()
    {
        using var f = new HeadlessFixture();
        RigidbodySleepTracker tracker = null!;
        f.BuildScene(_ =>
        {
            var body = FloatingBody("Loner");
            tracker = body.SceneObject.AddComponent<RigidbodySleepTracker>();
            tracker.EditorReset();
        });
        f.Step(2);
        // Leaving without a manager must be quiet as well: the exact list below allows one warning
        // for the whole life of the tracker.
        EngineObject.Destroy(tracker.SceneObject);
        f.Step(2);
        Assert.Equal(new[] { "RigidbodySleepTracker - no RigidbodySleepTrackerManager in the scene, \"Loner\" is not tracked" }, f.Warnings);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Trackers_leaving_while_the_application_quits_keep_their_place()
    {
        using var f = new HeadlessFixture();
        RigidbodySleepTrackerManager manager = null!;
        var journal = new List<bool>();
        f.BuildScene(_ =>
        {
            manager = new SceneObject("Sleep").AddComponent<RigidbodySleepTrackerManager>();
            FloatingBody("A").SceneObject.AddComponent<RigidbodySleepTracker>().EditorReset();
            manager.OnAllSleepChanged.AddListener(journal.Add);
        });
        // One frame lets the tracker register before the application quits.
        f.Step();
        f.Runtime.Quit();
        Assert.Single(manager.TrackerList);
        // Had the tracker left the list during the quit, the manager could have reported a change
        // to its listeners on the way out.
        Assert.Empty(journal);
    }

    // The manager turns gravity up to +5; a constant force created before it keeps the old world gravity.
    [Theory]
    [InlineData(true, -9.81f * 2f)]
    [InlineData(false, 5f * 2f)]
    public void ConstantGravityForce_takes_the_world_gravity_as_it_is_when_created(bool beforeManager, float expectedY)
    {
        using var f = new HeadlessFixture();
        ConstantGravityForce force = null!;
        f.BuildScene(_ =>
        {
            void AddForce()
            {
                var body = FloatingBody("Body");
                force = body.SceneObject.AddComponent<ConstantGravityForce>();
                force.GravityScale = 2f;
            }
            // The same local function runs on one side of the manager or the other, so creation
            // order is the sole difference between the two cases.
            if (beforeManager) AddForce();
            var manager = new SceneObject("Gravity").AddComponent<GravityRuntimeManager>();
            manager.GravityScale = 5f;
            if (!beforeManager) AddForce();
        });
        Assert.Equal(new Vector3(0f, 5f, 0f), Physics.Gravity);
        // World gravity times the scale of 2: -9.81 gives -19.62 before the manager, 5 gives 10
        // after it. No step is needed first.
        Assert.Equal(expectedY, force.Gravity.Y, 3);
        Assert.Same(force.GetComponent<Rigidbody>(), force.MyRigidbody);
    }

    [Fact]
    public void GravityRuntimeManager_defaults_to_the_usual_downward_gravity()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            // An unusual value is set first, so the test can't pass just because gravity was left
            // untouched.
            Physics.Gravity = new Vector3(0f, 3f, 0f);
            new SceneObject("Gravity").AddComponent<GravityRuntimeManager>();
        });
        Assert.Equal(-9.81f, Physics.Gravity.Y, 4);
        Assert.Equal(0f, Physics.Gravity.X);
    }

    // One second of an extra -10 acceleration, measured against a twin without the force, with and without the
    // world's own gravity; kinematic bodies are skipped.
    [Theory]
    [InlineData(false, false, -10f)]
    [InlineData(false, true, -10f)]
    [InlineData(true, false, 0f)]
    public void ConstantGravityForce_accelerates_its_body_on_top_of_the_world(bool kinematic, bool useGravity, float extraVy)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!, twin = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody("Body");
            twin = FloatingBody("Twin", 3f);
            foreach (var b in new[] { body, twin })
            {
                b.UseGravity = useGravity;
                b.IsKinematic = kinematic;
            }
            var force = body.SceneObject.AddComponent<ConstantGravityForce>();
            // Turned off so that the force uses the vector set on the next line instead of the
            // world's gravity.
            force.UsePhysicsGravity = false;
            force.Gravity = new Vector3(0f, -10f, 0f);
        });
        f.Step(60); // one second: fifty physics steps
        // Subtracting the twin cancels the world's share. With gravity on, the body reaches about
        // -19.8 and the twin about -9.8, which leaves -10; two kinematic bodies leave 0.
        Assert.Equal(extraVy, body.Velocity.Y - twin.Velocity.Y, 1);
        // Makes sure the world's gravity really acted in this case, as the difference alone would
        // not show it.
        if (useGravity) Assert.True(twin.Velocity.Y < -9f);
    }
}
