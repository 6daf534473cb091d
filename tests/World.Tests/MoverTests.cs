using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class MoverTests
{
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static Movement2DAxisStraightWrap Wrap(HeadlessFixture f, Vector2 at)
    {
        Movement2DAxisStraightWrap mover = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Marker");
            o.Transform.Position = new Vector3(at, 0f);
            var body = o.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            mover = o.AddComponent<Movement2DAxisStraightWrap>();
            mover.EditorReset();
        });
        return mover;
    }

    // One step from x (y = 0.5), then the physics step that takes the kinematic move.
    [Theory]
    [InlineData(7.9f, 1f, 0f, 2f, 0.1f, -7.8f, 0.5f)] // ends at 8.1: wraps to the lower limit plus twice the overshoot
    [InlineData(7.7f, 1f, 0f, 2f, 0.1f, 7.9f, 0.5f)] // inside the limits: straight on
    [InlineData(8f, 1f, 0f, 0f, 0.1f, 8f, 0.5f)] // exactly on the limit does not wrap
    [InlineData(-7.9f, 1f, 0f, -2f, 0.1f, -8.1f, 0.5f)] // against the axis nothing is limited
    [InlineData(3.6f, 2f, 0f, 1f, 0.25f, -27.5f, 0.5f)] // the axis is never normalised: at 4.1 its projection is 8.2
    [InlineData(0f, 0f, 1f, 2f, 0.5f, 0f, 1.5f)] // along y
    public void A_step_moves_along_the_axis_and_wraps_past_the_upper_limit(float x, float ax, float ay, float speed, float dt, float ex, float ey)
    {
        using var f = new HeadlessFixture();
        var mover = Wrap(f, new Vector2(x, 0.5f));
        mover.MovementAxis = new Vector2(ax, ay);
        mover.Speed = speed;
        f.Step();
        mover.CustomUpdate(dt);
        f.Step(2, 0.02f);
        Assert.Equal(F(ex) + "," + F(ey), F(mover.RB!.Position.X) + "," + F(mover.RB.Position.Y));
    }

    [Fact]
    public void SetLimits_takes_only_the_horizontal_limits()
    {
        using var f = new HeadlessFixture();
        var mover = Wrap(f, new Vector2(0.9f, 0f));
        mover.SetLimits(new Vector2(-1f, 1f), new Vector2(-50f, 50f));
        Assert.Equal(new Vector2(-1f, 1f), mover.Limits);
        f.Step();
        mover.CustomUpdate(0.1f); // to 1.1: 0.1 past the new upper limit
        f.Step(2, 0.02f);
        Assert.Equal("-0.8", F(mover.RB!.Position.X));
    }

    [Fact]
    public void MoveTo_places_the_body_at_once_between_its_two_events_and_the_start_is_remembered()
    {
        using var f = new HeadlessFixture();
        var mover = Wrap(f, new Vector2(2f, 3f));
        Assert.Equal(new Vector3(2f, 3f, 0f), mover.InitialPosition);
        var journal = new List<string>();
        mover.OnBeforeMove.AddListener(() => journal.Add("before at " + F(mover.RB!.Position.X)));
        mover.OnAfterMove.AddListener(() => journal.Add("after at " + F(mover.RB!.Position.X)));
        mover.MoveTo(new Vector3(-4f, 1f, 9f));
        Assert.Equal("before at 2|after at -4", string.Join("|", journal));
        Assert.Equal(new Vector2(-4f, 1f), mover.RB!.Position);
    }

    // A car facing +z with a body of mass 1 and no gravity, after one physics step of 0.02 s.
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, 0f)] // no throttle: nothing at all
    [InlineData(1f, 1f, 0f, 2f, 0f)] // at rest: pushed forward (5000 x 0.02 = 100 N for 0.02 s), no turn
    [InlineData(1f, 1f, 4f, 6f, -0.4f)] // moving forward: a positive x turns to negative yaw, by 4 x 1 x 0.02 x 5
    [InlineData(1f, -1f, 4f, 2f, 0.4f)] // reversing: the other way
    [InlineData(0.005f, 1f, 4f, 6f, 0f)] // inside the dead zone: no turn
    [InlineData(-0.5f, 0.5f, 4f, 5f, 0.2f)]
    public void Drift_pushes_along_the_nose_and_turns_with_speed(float x, float y, float speed, float expectedSpeed, float yaw)
    {
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        DriftMovementBehaviour car = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Car");
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            car = o.AddComponent<DriftMovementBehaviour>();
            car.EditorReset();
            car.MyRigidbody = body;
        });
        f.Step();
        Assert.Equal(car.Transform, car.MyTransform);
        car.MyRigidbody!.Velocity = new Vector3(0f, 0f, speed);
        car.ExternalInputDirection = new Vector2(x, y);
        f.Step();
        Assert.Equal(F(expectedSpeed), F(car.MyRigidbody.Velocity.Z));
        Assert.Equal(F(yaw), F(Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Y)));
    }

    private static List<Vector3> Ballistic(Vector3 start, Vector3 velocity, float dt, int steps)
    {
        var points = new List<Vector3>();
        var g = Physics.Gravity;
        for (int n = 1; n <= steps; n++) points.Add(start + velocity * (n * dt) + g * (dt * dt * n * (n + 1) * 0.5f));
        return points;
    }

    private static void AssertPath(List<Vector3> expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, "point " + i + ": expected " + expected[i] + ", got " + actual[i]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_path_of_no_steps_is_empty(int steps)
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        Assert.Empty(TrajectoryUtility.GetTrajectoryPath(Vector3.Zero, Vector3.UnitX, 0.2f, 5f, 0.8f, 0.02f, steps, "Bouncy", Physics.AllLayers));
    }

    // A floor tagged (or not) "Bouncy" whose top is at y = floorTop; the ball starts 2 units up, thrown along +x.
    private static void Floor(float floorTop, string tag)
    {
        var floor = new SceneObject("Floor") { Tag = tag };
        floor.Transform.Position = new Vector3(0f, floorTop - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
    }

    // Without an overlap, with an untagged surface, or with an overlap the bounce cast cannot reach (a big
    // sphere far above the floor), the path is the plain ballistic one, first point included.
    [Theory]
    [InlineData(null, 0.2f)]
    [InlineData("Untagged", 0.2f)]
    [InlineData("Bouncy", 2.5f)]
    public void Without_a_bounce_the_path_is_the_plain_ballistic_one(string? floorTag, float sphereRadius)
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { if (floorTag != null) Floor(-5f, floorTag); });
        f.Step();
        var start = new Vector3(0f, 2f, 0f);
        var path = TrajectoryUtility.GetTrajectoryPath(start, Vector3.UnitX, sphereRadius, 3f, 0.8f, 0.05f, 20, "Bouncy", Physics.AllLayers);
        AssertPath(Ballistic(start, new Vector3(3f, 0f, 0f), 0.05f, 20), path);
    }

    // Thrown down at 45 degrees in steps of 0.1 s: the fourth point meets the floor, bounces up off it with 80 %
    // of the step, and the path goes on forward. (Each bounce cast starts clear of the floor here: in this
    // engine a cast that starts inside a collider reports it at distance 0 with the push-out normal.)
    [Fact]
    public void A_tagged_surface_bounces_the_path_back_up_and_keeps_going_forward()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => Floor(0f, "Bouncy"));
        f.Step();
        var path = TrajectoryUtility.GetTrajectoryPath(new Vector3(0f, 3f, 0f), Vector3.Normalize(new Vector3(1f, -1f, 0f)), 0.3f, 8f, 0.8f, 0.1f, 16,
            "Bouncy", Physics.AllLayers);
        Assert.Equal(16, path.Count);
        Assert.True(path[3].Y > 0f && path[3].Y < path[2].Y, "the fourth point should sit on the floor: " + path[3]);
        for (int i = 4; i < 9; i++) Assert.True(path[i].Y > path[i - 1].Y, "point " + i + " should rise: " + path[i]);
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(path[i].X > path[i - 1].X, "point " + i + " went back: " + path[i]);
            Assert.True(path[i].Y > 0f, "point " + i + " is under the floor: " + path[i]);
        }
    }

    // An aim preview refills its own list: the same points as a new list, and after the first fill no allocation.
    [Fact]
    public void A_path_refilled_into_a_kept_list_matches_a_new_one_and_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => Floor(0f, "Bouncy"));
        f.Step();
        var start = new Vector3(0f, 3f, 0f);
        var kept = new List<Vector3> { new(9f, 9f, 9f) };
        TrajectoryUtility.GetTrajectoryPath(kept, start, Vector3.UnitX, 0.3f, 8f, 0.8f, 0.1f, 16, "Bouncy", Physics.AllLayers);
        Assert.Equal(TrajectoryUtility.GetTrajectoryPath(start, Vector3.UnitX, 0.3f, 8f, 0.8f, 0.1f, 16, "Bouncy", Physics.AllLayers), kept);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            var direction = Vector3.Normalize(new Vector3(1f, -0.05f * i, 0.02f * i));
            TrajectoryUtility.GetTrajectoryPath(kept, start, direction, 0.3f, 8f, 0.8f, 0.1f, 16, "Bouncy", Physics.AllLayers);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, kept.Count);
        Assert.Equal(TrajectoryUtility.GetTrajectoryPath(start, Vector3.Normalize(new Vector3(1f, -0.95f, 0.38f)), 0.3f, 8f, 0.8f, 0.1f, 16, "Bouncy",
            Physics.AllLayers), kept);
    }
}
