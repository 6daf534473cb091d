/*
 * Checks the ballistic maths and the firing of Projectile, and the line view that draws its path.
 * The arc and aiming tests call static methods with plain numbers, so they need no scene, while
 * the others start from Build, which makes a shell at the origin and steps the fixture once before
 * returning it. Expected values come from the flight formula v t + g t^2 / 2 or from the range s^2
 * / g rather than from recorded output. Tests that fire or redraw then drive frames through the
 * fixture's Step and look at the body, the line or the arrow.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class ProjectileTests
{
    /// <summary>
    /// A layer index, not a mask: the wall's Layer takes 8 itself, while CastMask and CheckSphere
    /// take 1 &lt;&lt; 8.
    /// </summary>
    private const int WallLayer = 8;

    /// <summary>
    /// The shell starts with its collider off and its body kinematic, so it stays at the origin
    /// until a test fires it. EditorReset runs before Collider is assigned and before configure, so
    /// the values set by those two are the ones that remain.
    /// </summary>
    private static Projectile Build(HeadlessFixture f, Action<Projectile>? configure = null, bool withWall = false)
    {
        Projectile p = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Shell");
            var collider = o.AddComponent<SphereCollider>();
            collider.Radius = 0.2f;
            collider.Enabled = false;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            p = o.AddComponent<Projectile>();
            p.EditorReset();
            p.Collider = collider;
            if (withWall)
            {
                var wall = new SceneObject("Wall") { Layer = WallLayer };
                // With a depth of 1 the near face is at z = 29.5. The height of 40 spans y from
                // -20 to 20, so an arc that has already dropped below the origin still meets it.
                wall.Transform.Position = new Vector3(0f, 0f, 30f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 40f, 1f);
            }
            configure?.Invoke(p);
        });
        f.Step(); // the query world sees the wall
        return p;
    }

    // speed, target (from the origin), gravity magnitude, solutions
    [Theory]
    [InlineData(10f, 100f, 0f, 0f, 10f, 0)]   // beyond the range s^2 / g
    [InlineData(10f, 10f, 0f, 0f, 10f, 1)]    // exactly at the range: one 45 degree arc
    [InlineData(10f, 6f, 0f, 0f, 10f, 2)]
    [InlineData(20f, 3f, 4f, 12f, 9.81f, 2)]  // above and to the side
    [InlineData(20f, 0f, -5f, 0f, 9.81f, 2)]  // straight below, no ground direction: straight down, or up and back
    [InlineData(20f, 0f, 5f, 0f, 9.81f, 1)]   // straight above: straight up
    public void The_ballistic_arc_has_zero_one_or_two_solutions_that_pass_through_the_target(float speed, float x, float y, float z, float g, int solutions)
    {
        var target = new Vector3(x, y, z);
        int n = Projectile.SolveBallisticArc(Vector3.Zero, speed, target, g, out var s0, out var s1);
        // The range decides the count: at speed 10 and g 10 it is 100 / 10 = 10 units. A target at
        // 6 gives sin(2a) = 0.6, hence two arcs of about 18 and 72 degrees; at 10 they merge into
        // one.
        Assert.Equal(solutions, n);
        if (n == 0)
        {
            Assert.Equal(Vector3.Zero, s0);
            return;
        }
        var arcs = n == 1 ? new[] { s0 } : new[] { s0, s1 };
        foreach (var v in arcs)
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), "finite velocity " + v);
            Assert.Equal(speed, v.Length(), 3);
            Assert.True(MissDistance(v, target, g) < 0.01f, "the arc " + v + " misses " + target + " by " + MissDistance(v, target, g));
        }
        if (n == 2) Assert.True(s0.Y < s1.Y, "the first solution is the flatter one");
    }

    // Closest approach of the flight from the origin with velocity v to the target.
    private static float MissDistance(Vector3 v, Vector3 target, float g)
    {
        float best = float.MaxValue;
        // At about 20 units per second the samples lie roughly 0.01 apart, so a true hit measures
        // about 0.005 at worst, under the caller's limit of 0.01. A coarser step would fail
        // correct arcs.
        for (float t = 0f; t < 10f; t += 0.0005f)
        {
            var p = v * t + new Vector3(0f, -0.5f * g * t * t, 0f);
            best = MathF.Min(best, Vector3.Distance(p, target));
        }
        return best;
    }

    [Theory]
    [InlineData(true, false)]   // the flatter arc
    [InlineData(false, true)]   // UseSmallerAngle off takes the steep arc
    public void The_aiming_rotation_takes_the_flat_or_the_steep_arc(bool useSmallerAngle, bool steep)
    {
        using var f = new HeadlessFixture();
        var target = new Vector3(0f, 0f, 20f);
        var rotation = Projectile.GetRotationToFireAtPosition(useSmallerAngle, Vector3.Zero, target, 20f, 1f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The rotated unit vector has length 1, so its Y is the sine of the elevation. For speed
        // 20 and distance 20, sin(2a) = 9.81 * 20 / 400, which gives about 15 degrees for the flat
        // arc and 75 for the steep one.
        float elevation = MathF.Asin(forward.Y) * 180f / MathF.PI;
        if (steep) Assert.InRange(elevation, 45f, 89f);
        else Assert.InRange(elevation, 1f, 45f);
        Assert.Equal(0f, forward.X, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // double gravity halves the reach
    public void A_target_out_of_reach_gives_the_identity_rotation(float gravityScale)
    {
        using var f = new HeadlessFixture();
        // 400 / 9.81 is about 40.8 units at scale 1 and 20.4 at scale 2. Testing 5 percent to
        // either side pins the limit without depending on rounding exactly at it.
        float reach = 20f * 20f / (9.81f * gravityScale);
        Assert.Equal(Quaternion.Identity, Projectile.GetRotationToFireAtPosition(true, Vector3.Zero, new Vector3(0f, 0f, reach * 1.05f), 20f, gravityScale));
        Assert.NotEqual(Quaternion.Identity, Projectile.GetRotationToFireAtPosition(true, Vector3.Zero, new Vector3(0f, 0f, reach * 0.95f), 20f, gravityScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a sphere cast between points instead of an overlap at each point
    public void The_path_has_500_points_with_the_defaults_or_ends_at_its_first_touch(bool overlap)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, x =>
        {
            x.Speed = 20f;
            x.UseSphereOverlap = overlap;
            x.SphereRadius = 0.5f;
        }, withWall: true);
        // A negative pitch raises the nose, here by 10 degrees.
        p.Rigidbody!.Rotation = Rotations.Euler(-10f, 0f, 0f);

        var free = p.GetPath(); // CastMask none: nothing stops it
        Assert.Equal(500, free.Count);
        Assert.Equal(p.Rigidbody.Position, free[0]);
        // Points 0.02 s apart along v t + g t^2 / 2.
        var v = Vector3.Transform(Vector3.UnitZ, p.Rigidbody.Rotation) * 20f;
        // Point 0 is the launch, so the last of 500 points is 499 steps later, at 9.98 s.
        var expected = v * (499 * 0.02f) + 0.5f * Physics.Gravity * MathF.Pow(499 * 0.02f, 2f);
        Assert.True(Vector3.Distance(expected, free[499]) < 0.05f);

        p.CastMask = 1 << WallLayer;
        var stopped = p.GetPath();
        Assert.InRange(stopped.Count, 2, 499);
        var last = stopped[^1];
        // A sphere of radius 0.5 first touches the face at 29.5 when its centre is at z = 29. The
        // lower bound allows another 0.5 plus one step of 20 * 0.02 = 0.4.
        Assert.InRange(last.Z, 29f - 0.5f - 20f * 0.02f, 30f); // within a step of the wall's face
        Assert.Equal(free.GetRange(0, stopped.Count), stopped); // the same arc, cut short
        if (overlap)
        {
            // Only the overlap mode promises that the last point itself touches and the one before
            // it does not.
            Assert.True(Physics.CheckSphere(last, 0.5f, 1 << WallLayer));
            Assert.False(Physics.CheckSphere(stopped[^2], 0.5f, 1 << WallLayer));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_path_without_steps_is_empty(int steps)
    {
        using var f = new HeadlessFixture();
        Assert.Empty(Projectile.GetPath(true, steps, 0, Vector3.Zero, Quaternion.Identity, 10f, 1f, 1f, 1f));
    }

    [Fact]
    public void The_step_time_is_never_below_the_physics_step_and_a_projectile_without_a_body_has_no_path()
    {
        using var f = new HeadlessFixture();
        var p = Build(f, x =>
        {
            x.GizmoStepTime = 0.001f;
            x.GizmoTime = 1f;
        });
        // One second at the 0.02 s physics step gives 50 points; the requested 0.001 s would have
        // given 1000. The raised value is also what the field holds afterwards.
        Assert.Equal(50, p.GetPath().Count);
        Assert.Equal(Time.FixedDeltaTime, p.GizmoStepTime);
        p.Rigidbody = null;
        Assert.Empty(p.GetPath());
    }

    [Fact]
    public void Firing_at_a_position_lands_the_body_there_and_the_path_keeps_the_launch()
    {
        using var f = new HeadlessFixture();
        var target = new Vector3(6f, 1f, 15f);
        var p = Build(f, x =>
        {
            x.Speed = 18f;
            var t = new SceneObject("Test Target");
            t.Transform.Position = target;
            x.GizmosTestTransform = t.Transform;
        });
        p.FireToTestPosition();
        Assert.True(p.IsFired);
        Assert.True(p.Collider!.Enabled);
        Assert.False(p.Rigidbody!.IsKinematic);
        // Taken before any frame runs, so the comparison at the end shows that the flight did not
        // move the path's start.
        var path = p.GetPath();
        Assert.Equal(Vector3.Zero, path[0]);

        float best = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            // The body covers about 0.36 units per physics step at speed 18, so it can jump past
            // the exact point; the 0.35 tolerance below absorbs that. The target has no collider
            // and does not stop the shell.
            best = MathF.Min(best, Vector3.Distance(p.Transform.Position, target));
        }
        Assert.True(best < 0.35f, "the shell passed " + best + " from the target");
        Assert.Equal(path, p.GetPath()); // computed from the launch, wherever the body is now
    }

    [Fact]
    public void The_line_draws_the_path_with_the_arrow_at_its_end_looking_back()
    {
        using var f = new HeadlessFixture();
        ProjectileTrajectoryLineRenderer view = null!;
        LineRenderer line = null!;
        Transform arrow = null!;
        var p = Build(f, x =>
        {
            x.Speed = 10f;
            x.GizmoTime = 1f;
            var o = new SceneObject("Path");
            line = o.AddComponent<LineRenderer>();
            line.Enabled = false;
            arrow = new SceneObject("Arrow").Transform;
            arrow.SceneObject.SetActive(false);
            view = o.AddComponent<ProjectileTrajectoryLineRenderer>();
            view.Projectile = x;
            view.LineRenderer = line;
            view.EndArrowTransform = arrow;
        });
        var path = p.GetPath();
        // The line and arrow were switched off in the setup, so finding them on and filled shows
        // that the view did it during Build's single step.
        Assert.Equal(50, line.PositionCount);
        Assert.Equal(path[49], line.GetPosition(49));
        Assert.True(line.Enabled);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Equal(path[49], arrow.Position);
        var back = Vector3.Normalize(path[48] - path[49]);
        Assert.True(Vector3.Dot(back, arrow.Forward) > 0.9999f);

        // A single point: the arrow goes there and keeps its rotation.
        var turned = arrow.Rotation;
        // 0.02 s is one step, hence one point, with no earlier point to give the arrow a
        // direction.
        p.GizmoTime = 0.02f;
        f.Step();
        Assert.Equal(1, line.PositionCount);
        Assert.Equal(p.Transform.Position, arrow.Position);
        Assert.Equal(turned, arrow.Rotation);

        // Disabling the view must hide both objects it drives, or a stale path would stay on
        // screen.
        view.Enabled = false;
        Assert.False(line.Enabled);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }
}
