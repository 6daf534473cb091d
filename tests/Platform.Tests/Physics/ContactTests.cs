/*
 * Steps small 3D scenes and checks which collision and trigger callbacks the physics delivers, to
 * whom and in what order. A test creates a HeadlessFixture, builds objects inside the BuildScene
 * callback, advances time with Step or StepSeconds, then reads positions and the strings that
 * ContactRecorder components logged. The locals start as null! and are filled by that callback, so
 * they can be read once BuildScene has returned. Expected logs have the form kind:name, where the
 * name is that of the other object, with a run of Stay entries shown once. Layer and pair
 * exclusions are set through static Physics calls, not on the fixture.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class ContactTests
{
    [Fact]
    public void Falling_ball_enters_stays_and_exits_a_collision_with_the_ground()
    {
        using var f = new HeadlessFixture();
        ContactRecorder ball = null!, ground = null!;
        f.BuildScene(_ =>
        {
            ground = Make.Ground().AddComponent<ContactRecorder>();
            ball = Make.Ball("Ball", new Vector3(0, 1.5f, 0)).AddComponent<ContactRecorder>();
        });
        // The ball must have landed and still be touching when this ends: the exact comparison
        // below allows one Enter and a run of Stay, so a bounce that broke contact would fail it.
        f.StepSeconds(1.5f);
        Assert.Equal("CollisionEnter:Ground CollisionStay:Ground", ball.Summary());
        Assert.Equal("CollisionEnter:Ball CollisionStay:Ball", ground.Summary());
        // Seen from the ball the normal points up, away from the ground; the ground sees it pointing down.
        Assert.True(ball.LastNormal.Y > 0.9f);
        Assert.True(ground.LastNormal.Y < -0.9f);
        // The sign fits other minus own: the ground's 0 minus the ball's negative falling speed
        // gives a positive Y.
        Assert.True(ball.LastRelativeVelocity.Y > 1f, "the ground approached the ball from below");
        Assert.True(ball.LastContactCount >= 1);
        // A resting centre lies near y = 0.5; the range leaves 0.05 below for slight sinking but
        // 0.02 above.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);

        ball.Transform.Position = new Vector3(0, 5, 0);
        // The exit is reported by stepping, not by the assignment. Two steps are too few to fall
        // back from y = 5 and log a new Enter.
        f.Step(2);
        Assert.EndsWith("CollisionExit:Ground", ball.Summary());
        Assert.EndsWith("CollisionExit:Ball", ground.Summary());
    }

    /// <summary>
    /// The offsets are sideways distances between the centres. The box reaches 0.2 to the side and
    /// the ball about 0.5, so contact needs an offset below 0.7: 0.6 is close to a graze, 0.3 a
    /// fuller hit.
    /// </summary>
    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.45f)]
    [InlineData(0.3f)]
    public void A_fast_ball_that_meets_a_box_within_one_step_still_enters_and_exits(float offset)
    {
        using var f = new HeadlessFixture();
        ContactRecorder box = null!, ball = null!;
        f.BuildScene(_ =>
        {
            var b = Make.Box("Box", Vector3.Zero, new Vector3(0.4f, 0.75f, 0.4f));
            // With gravity off for both bodies, the box stays at the origin and the ball keeps to
            // height 0 until they meet.
            b.GetComponent<Rigidbody>()!.UseGravity = false;
            box = b.AddComponent<ContactRecorder>();
            var o = Make.Ball("Ball", new Vector3(offset, 0f, 4f));
            var body = o.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.Mass = 0.05f;
            o.AddComponent<KeepVelocity>().Velocity = new Vector3(0f, 0f, -30f);
            ball = o.AddComponent<ContactRecorder>();
        });
        // At 30 units a second the ball could cover 15 units, enough to go from z = 4 to well
        // beyond the box, so the exit falls inside the run.
        f.StepSeconds(0.5f);
        // The first and last entries are checked, not the whole log, so the test does not depend
        // on whether a Stay comes between them.
        Assert.Equal("CollisionEnter:Box", ball.Log[0]);
        Assert.Equal("CollisionExit:Box", ball.Log[^1]);
        Assert.Equal("CollisionEnter:Ball", box.Log[0]);
        Assert.Equal("CollisionExit:Ball", box.Log[^1]);
        Assert.True(ball.LastContactCount >= 1);
        // Seen from the box the ball came at it along -z.
        Assert.True(box.LastRelativeVelocity.Z < -20f, "relative velocity " + box.LastRelativeVelocity);
    }

    [Fact]
    public void A_trigger_reports_a_body_passing_through_without_stopping_it()
    {
        using var f = new HeadlessFixture();
        ContactRecorder zone = null!, ball = null!;
        f.BuildScene(_ =>
        {
            // The zone has no body, so it hangs still as a slab from y = -0.5 to 0.5, and the ball
            // starting at y = 3 must cross it completely to log the Exit.
            var z = Make.Box("Zone", new Vector3(0, 0, 0), new Vector3(3, 1, 3), body: false);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = z.AddComponent<ContactRecorder>();
            ball = Make.Ball("Ball", new Vector3(0, 3, 0)).AddComponent<ContactRecorder>();
        });
        f.StepSeconds(2f);
        Assert.Equal("TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball", zone.Summary());
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone TriggerExit:Zone", ball.Summary());
        Assert.True(ball.Transform.Position.Y < -3f, "a trigger never pushes");
    }

    /// <summary>
    /// Pairs a change, matched by name in the test's switch, with the whole log expected from the
    /// zone. Just "disable-enable" leaves the ball able to overlap at the end, hence its second
    /// Enter and Stay. A name without a case would change nothing, and no Exit would be logged.
    /// </summary>
    public static IEnumerable<object[]> MidOverlapCases() => new[]
    {
        new object[] { "disable", "TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball" },
        new object[] { "disable-enable", "TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball TriggerEnter:Ball TriggerStay:Ball" },
        new object[] { "deactivate-object", "TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball" },
        new object[] { "destroy", "TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball" },
        new object[] { "layer-off", "TriggerEnter:Ball TriggerStay:Ball TriggerExit:Ball" },
    };

    [Theory]
    [MemberData(nameof(MidOverlapCases))]
    public void Changing_a_collider_inside_a_trigger_ends_or_restarts_the_overlap(string change, string expected)
    {
        using var f = new HeadlessFixture();
        ContactRecorder zone = null!;
        SceneObject ballObj = null!;
        f.BuildScene(_ =>
        {
            var z = Make.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), body: false);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = z.AddComponent<ContactRecorder>();
            ballObj = Make.Ball("Ball", Vector3.Zero);
            ballObj.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        // These steps let Enter and Stay be logged first, so that the change happens during an
        // overlap. The ball has no gravity and stays at the zone's centre.
        f.Step(6);
        var col = ballObj.GetComponent<SphereCollider>()!;
        switch (change)
        {
            case "disable": col.Enabled = false; break;
            // Both assignments happen between two steps, yet they must not cancel out: the old
            // overlap has to end and a new one begin.
            case "disable-enable": col.Enabled = false; col.Enabled = true; break;
            case "deactivate-object": ballObj.SetActive(false); break;
            // The expected Exit still carries the name Ball, so it has to be reported with the
            // destroyed object's name.
            case "destroy": EngineObject.Destroy(ballObj); break;
            // The rule is set before the ball changes layer. It ends the overlap because the zone
            // was left on layer 0.
            case "layer-off": Physics.IgnoreLayerCollision(0, 9); ballObj.Layer = 9; break;
        }
        f.Step(6);
        Assert.Equal(expected, zone.Summary());
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_and_report_nothing()
    {
        using var f = new HeadlessFixture();
        ContactRecorder ball = null!, zoneRec = null!;
        f.BuildScene(_ =>
        {
            Make.Ground().Layer = 8;
            var z = Make.Box("Zone", new Vector3(0, 2, 0), new Vector3(3, 1, 3), body: false);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            z.Layer = 8;
            zoneRec = z.AddComponent<ContactRecorder>();
            var b = Make.Ball("Ball", new Vector3(0, 4, 0));
            b.Layer = 9;
            ball = b.AddComponent<ContactRecorder>();
        });
        Physics.IgnoreLayerCollision(8, 9);
        // The arguments are swapped on purpose: the rule must hold for the pair in either order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        f.StepSeconds(2f);
        Assert.Empty(ball.Log);
        Assert.Empty(zoneRec.Log);
        // The ball started at y = 4, so being below -2 means it went through both the zone and the
        // ground.
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Ignored_collider_pairs_pass_through_each_other()
    {
        using var f = new HeadlessFixture();
        SceneObject ground = null!, ball = null!;
        f.BuildScene(_ =>
        {
            ground = Make.Ground();
            ball = Make.Ball("Ball", new Vector3(0, 2, 0));
        });
        Physics.IgnoreCollision(ground.GetComponent<Collider>()!, ball.GetComponent<Collider>()!);
        f.StepSeconds(1.5f);
        // A ball held by the ground would rest near y = 0.5.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_of_a_child_collider()
    {
        using var f = new HeadlessFixture();
        ContactRecorder root = null!, child = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            // The body object has no collider of its own; its shape comes from the child, which
            // has no body. Both carry a recorder, because the collision must reach the two of
            // them.
            var r = new SceneObject("Body");
            r.Transform.Position = new Vector3(0, 2, 0);
            r.AddComponent<Rigidbody>();
            root = r.AddComponent<ContactRecorder>();
            var c = Make.Box("Part", new Vector3(0, 2, 0), Vector3.One, body: false);
            c.Transform.SetParent(r.Transform);
            child = c.AddComponent<ContactRecorder>();
        });
        f.StepSeconds(1.5f);
        Assert.StartsWith("CollisionEnter:Ground", root.Summary());
        Assert.StartsWith("CollisionEnter:Ground", child.Summary());
        // Root and child share one position, so the root comes to rest half the unit cube's height
        // above the ground.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
    }
}
