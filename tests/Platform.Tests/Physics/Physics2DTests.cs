/*
 * Covers 2D physics: contact callbacks, collider shapes, ray and overlap queries, and moving
 * bodies from code. Tests build a scene through HeadlessFixture, most of them step it, and then
 * they compare positions, query results or logs. Floor2D and Disc supply common objects, and
 * ContactRecorder2D turns callbacks into strings that Summary condenses for comparison. Simulation
 * runs in x and y, while z is merely a transform coordinate.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>
/// Logs the contact callbacks its object receives, in order of arrival, so that a test can compare
/// the whole sequence as text.
/// </summary>
public class ContactRecorder2D : Behaviour
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Taken from the first contact point on Enter and left alone by Stay and Exit, so it describes
    /// the latest landing. An Enter without contact points resets it to zero.
    /// </summary>
    public Vector2 LastNormal;

    protected override void OnCollisionEnter2D(Collision2D c) { Note("CollisionEnter", c.Collider); LastNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : default; }
    protected override void OnCollisionStay2D(Collision2D c) => Note("CollisionStay", c.Collider);
    protected override void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.Collider);
    protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);

    private void Note(string kind, Collider2D other) => Log.Add(kind + ":" + other.SceneObject.Name);

    /// <summary>
    /// Joins the log with spaces, dropping a Stay entry equal to the one kept just before it:
    /// Enter:A, Stay:A, Stay:A, Exit:A becomes Enter:A Stay:A Exit:A. Repeated Enter or Exit
    /// entries are kept, so a double report shows up in the comparison. Stays that alternate
    /// between two objects are not folded, and an empty log gives an empty string.
    /// </summary>
    public string Summary()
    {
        var parts = new List<string>();
        foreach (var l in Log)
            if (parts.Count == 0 || parts[^1] != l || !l.Contains("Stay")) parts.Add(l);
        return string.Join(" ", parts);
    }
}

public class Physics2DTests
{
    /// <summary>
    /// The y argument is the height of the top surface: the box is 1 high, so its centre goes half
    /// a unit lower. Without a Rigidbody2D the floor stays put.
    /// </summary>
    private static SceneObject Floor2D(float y = 0f)
    {
        var o = new SceneObject("Floor");
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        return o;
    }

    /// <summary>
    /// With radius 0.5, a disc resting on a floor at y = 0 has its centre at y = 0.5, which the
    /// landing test relies on.
    /// </summary>
    private static SceneObject Disc(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        o.AddComponent<Rigidbody2D>();
        return o;
    }

    [Fact]
    public void A_sensor_reports_enter_and_exit_of_a_body_falling_through_it()
    {
        using var f = new HeadlessFixture();
        ContactRecorder2D sensor = null!, disc = null!;
        f.BuildScene(_ =>
        {
            var s = new SceneObject("Sensor");
            // The depth of 5 takes no part in the 2D simulation; it is there so the test can check
            // that writing the body's position back leaves z as it was.
            s.Transform.Position = new Vector3(0, 0, 5);
            var box = s.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(4, 1);
            box.IsTrigger = true;
            sensor = s.AddComponent<ContactRecorder2D>();
            disc = Disc("Disc", new Vector3(0, 3, 5)).AddComponent<ContactRecorder2D>();
        });
        f.StepSeconds(2f);
        Assert.Equal("TriggerEnter:Disc TriggerStay:Disc TriggerExit:Disc", sensor.Summary());
        Assert.Equal("TriggerEnter:Sensor TriggerStay:Sensor TriggerExit:Sensor", disc.Summary());
        Assert.True(disc.Transform.Position.Y < -3f);
        Assert.Equal(5f, disc.Transform.Position.Z);
    }

    [Fact]
    public void A_disc_lands_on_a_floor_and_disabling_the_floor_ends_the_collision()
    {
        using var f = new HeadlessFixture();
        ContactRecorder2D disc = null!;
        SceneObject floor = null!;
        f.BuildScene(_ =>
        {
            floor = Floor2D();
            disc = Disc("Disc", new Vector3(0, 2, 0)).AddComponent<ContactRecorder2D>();
        });
        f.StepSeconds(1.5f);
        Assert.Equal("CollisionEnter:Floor CollisionStay:Floor", disc.Summary());
        Assert.True(disc.LastNormal.Y > 0.9f);
        Assert.InRange(disc.Transform.Position.Y, 0.45f, 0.55f);
        // Removing the support must do two things: report the end of the collision, and wake the
        // disc so that gravity acts on it again.
        floor.GetComponent<BoxCollider2D>()!.Enabled = false;
        f.Step(3);
        Assert.EndsWith("CollisionExit:Floor", disc.Summary());
        f.Step(20);
        Assert.True(disc.Transform.Position.Y < 0f, "the sleeping disc woke up and fell");
    }

    [Fact]
    public void Concave_polygons_with_many_vertices_collide_as_their_outline()
    {
        using var f = new HeadlessFixture();
        PolygonCollider2D poly = null!;
        f.BuildScene(_ =>
        {
            // A U shape of 12 vertices: a cup 6 wide, walls 1 thick, floor from y = 0 to 1.
            var o = new SceneObject("Cup");
            poly = o.AddComponent<PolygonCollider2D>();
            // Eight of these points are corners. The other four, (2, 2), (0, 1), (-2, 2) and (-3,
            // 2), lie on straight edges and raise the vertex count without changing the shape.
            poly.Points = new[]
            {
                new Vector2(-3, 0), new Vector2(3, 0), new Vector2(3, 4), new Vector2(2, 4), new Vector2(2, 2), new Vector2(2, 1),
                new Vector2(0, 1), new Vector2(-2, 1), new Vector2(-2, 2), new Vector2(-2, 4), new Vector2(-3, 4), new Vector2(-3, 2),
            };
        });
        f.Step();
        Assert.True(poly.OverlapPoint(new Vector2(0, 0.5f)), "floor");
        Assert.True(poly.OverlapPoint(new Vector2(2.5f, 3.5f)), "right wall");
        // This point lies within the convex hull of the cup, so it tells the true outline from a
        // hull.
        Assert.False(poly.OverlapPoint(new Vector2(0, 2.5f)), "inside the cup is empty");
        // No convex piece inside the outline can cover two of the left wall, right wall and floor
        // centre, so at least three are needed.
        Assert.True(poly._fixtures.Count >= 3);
        var hit = Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY);
        Assert.True(hit);
        // From y = 10 the ray passes the open top and meets the inner floor at y = 1, after 9
        // units. A hull would have stopped it at y = 4.
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Queries_filter_by_layer_and_trigger_setting()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            var a = new SceneObject("A");
            a.Transform.Position = new Vector3(2, 0, 0);
            a.AddComponent<CircleCollider2D>();
            var b = new SceneObject("B");
            b.Transform.Position = new Vector3(4, 0, 0);
            b.AddComponent<BoxCollider2D>().IsTrigger = true;
            b.Layer = 8;
        });
        Assert.Equal("A", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.SceneObject.Name);
        // The mask has just bit 8 set, so the nearer A on layer 0 is skipped and the ray goes on
        // to B.
        Assert.Equal("B", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 8).Collider!.SceneObject.Name);
        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, all));
        Assert.True(all[0].Distance < all[1].Distance);
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(1, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, all));
        // The setting is static and not tied to this scene. It goes back on here because the
        // overlap queries below must find B, which is a trigger.
        Physics2D.QueriesHitTriggers = true;
        Assert.Equal("A", Physics2D.OverlapPoint(new Vector2(2.2f, 0.1f))!.SceneObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 0f)));
        // B's nearest corner is (4.5, 0.5), about 0.14 from this centre and so within the radius
        // of 0.2.
        Assert.Equal("B", Physics2D.OverlapCircle(new Vector2(4.6f, 0.6f), 0.2f)!.SceneObject.Name);
        // The circle spans x = 2 to 4, which reaches the centres of both objects.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(3f, 0f), 1f).Length);
        Assert.Equal("B", Physics2D.OverlapBox(new Vector2(4, 0), Vector2.One, 45f, 1 << 8)!.SceneObject.Name);
        // Same place as the query above but with the mask for layer 0: B is filtered out, and A is
        // too far left to touch the box.
        Assert.Null(Physics2D.OverlapBox(new Vector2(4, 0), Vector2.One, 0f, 1 << 0));
    }

    [Fact]
    public void Kinematic_2D_bodies_move_by_MovePosition_and_rotation_freezes()
    {
        using var f = new HeadlessFixture();
        Rigidbody2D pusher = null!, box = null!;
        f.BuildScene(_ =>
        {
            Floor2D();
            var p = new SceneObject("Pusher");
            // Both boxes are 1 wide and stand on the floor, with a gap of 2 units between their
            // faces. At 0.06 a step the pusher touches the box after about 33 of the 50 moves.
            p.Transform.Position = new Vector3(-3, 0.5f, 0);
            p.AddComponent<BoxCollider2D>();
            pusher = p.AddComponent<Rigidbody2D>();
            pusher.BodyType = RigidbodyType2D.Kinematic;
            var b = new SceneObject("Box");
            b.Transform.Position = new Vector3(0, 0.5f, 0);
            b.AddComponent<BoxCollider2D>();
            box = b.AddComponent<Rigidbody2D>();
            box.FreezeRotation = true;
        });
        f.Step(10, 0.02f);
        for (int i = 0; i < 50; i++)
        {
            // The target builds on the position reached in the previous step, so move and step
            // must alternate. Fifty moves of 0.06 add up to 3 units, from x = -3 to 0.
            pusher.MovePosition(pusher.Position + new Vector2(0.06f, 0));
            f.Step(1, 0.02f);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        // The pusher's right face ends at x = 0.5, so the box's centre must be near 1 or beyond;
        // 0.9 allows for slight overlap.
        Assert.True(box.Position.X > 0.9f, "pushed: " + box.Position.X);
        Assert.Equal(0f, box.Rotation, 3);
    }

    // The solver caps a body's travel at 2 units a step: a longer kinematic move is a placement, still in one step.
    [Theory]
    [InlineData(1.5f)]
    [InlineData(15.7f)]
    [InlineData(-40f)]
    public void A_kinematic_MovePosition_arrives_at_the_next_step_however_far(float dx)
    {
        using var f = new HeadlessFixture();
        Rigidbody2D body = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Marker");
            // Starting at x = 1, the cases end at 2.5, 16.7 and -39. The first move is below the
            // solver's cap, the other two are above it.
            o.Transform.Position = new Vector3(1f, 2f, 0f);
            o.AddComponent<BoxCollider2D>();
            body = o.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
        });
        f.Step(1, 0.02f);
        body.MovePosition(new Vector2(1f + dx, 2f));
        f.Step(1, 0.02f);
        Assert.Equal(1f + dx, body.Position.X, 4);
        // The transform has to follow in the same step as the body, with no lag of a step.
        Assert.Equal(1f + dx, body.Transform.Position.X, 4);
        // Velocity left over from the move would show as drift during these steps.
        f.Step(2, 0.02f);
        Assert.Equal(1f + dx, body.Position.X, 4); // and stays there
    }

    // A resting dynamic body falls asleep; moving it from code (MovePosition, its position, its transform) wakes it, so
    // its contacts at the new place are reported. Before, a sleeping body moved onto a sensor met nothing there.
    [Theory]
    [InlineData("MovePosition")]
    [InlineData("Position")]
    [InlineData("Transform")]
    public void A_sleeping_body_moved_from_code_meets_what_is_at_its_new_place(string move)
    {
        using var f = new HeadlessFixture();
        ContactRecorder2D sensor = null!;
        Rigidbody2D body = null!;
        f.BuildScene(_ =>
        {
            var s = new SceneObject("Sensor");
            s.Transform.Position = new Vector3(6f, 0f, 0f);
            var box = s.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            sensor = s.AddComponent<ContactRecorder2D>();
            var disc = Disc("Disc", Vector3.Zero);
            body = disc.GetComponent<Rigidbody2D>()!;
            // Without gravity the disc can come to rest in empty space, so no floor is needed and
            // nothing touches it before the move.
            body.GravityScale = 0f;
        });
        f.StepSeconds(2f);
        // Guards the setup: if the body were still awake, the checks below would say nothing about
        // waking it.
        Assert.True(body.IsSleeping);

        switch (move)
        {
            case "MovePosition": body.MovePosition(new Vector2(6f, 0f)); break;
            case "Position": body.Position = new Vector2(6f, 0f); break;
            default: body.Transform.Position = new Vector3(6f, 0f, 0f); break;
        }
        f.StepSeconds(0.1f);

        // No Exit may appear: the disc is placed at the sensor's centre and, having no gravity,
        // stays there.
        Assert.Equal("TriggerEnter:Disc TriggerStay:Disc", sensor.Summary());
        Assert.Equal(6f, body.Position.X, 4);
    }
}
