/*
 * Checks that colliders without a rigid body follow the transform of a parent that moves, turns or
 * scales. Most tests change the parent, bring the physics world up to date by stepping or syncing,
 * and then cast a ray towards the place where the child's transform says it is. Between the change
 * and that update the world still holds the old pose, so the order of change, sync and query
 * matters. The last two tests look at the effects on others: a sleeping body that loses its
 * support, and contact callbacks from carried colliders.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Static colliders (no rigid body) that move with a parent: the world follows them at the next
/// step, or at once when asked to.</summary>
public class StaticSyncTests
{
    // An arm at the origin holding a static wall (0.5 thick) 5 units out along +x, among far statics (so
    // the broad phase is a real tree whose boxes a query trusts).
    private static (SceneObject arm, SceneObject wall) Arm(HeadlessFixture f)
    {
        SceneObject arm = null!, wall = null!;
        f.BuildScene(_ =>
        {
            // The cubes run from x = -18 to 15 in steps of 3, so they do not touch one another,
            // and at y = 30 they stay clear of the rays, which run level at y = 0.
            for (int i = 0; i < 12; i++) Make.Box("Far", new Vector3(i * 3 - 18, 30, 40), Vector3.One, body: false);
            arm = new SceneObject("Arm");
            wall = Make.Box("Wall", Vector3.Zero, new Vector3(0.5f, 2, 2), body: false);
            wall.Transform.SetParent(arm.Transform, false);
            wall.Transform.LocalPosition = new Vector3(5, 0, 0);
        });
        // One step runs before the scene is handed over, so the tests start from a world that
        // already holds the wall at its parented position.
        f.Step(1, 0.02f);
        return (arm, wall);
    }

    private static string HitAlong(Vector3 direction) =>
        Physics.Raycast(Vector3.Zero, direction, out var hit, 50f) ? hit.Collider.SceneObject.Name + "@" + hit.Distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : "miss";

    [Theory]
    [InlineData("none", "Wall@4.75", "miss")]
    [InlineData("step", "miss", "Wall@4.75")]
    [InlineData("auto", "miss", "Wall@4.75")]
    [InlineData("explicit", "miss", "Wall@4.75")]
    public void Queries_see_a_static_moved_by_its_parent_after_the_next_step_or_a_sync(string sync, string alongOld, string alongNew)
    {
        using var f = new HeadlessFixture();
        var (arm, wall) = Arm(f);
        Assert.Equal("Wall@4.75", HitAlong(Vector3.UnitX));

        arm.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        // The transform gives the new position at once, even though the physics world has not been
        // updated. Taking the direction from it also spares the test from knowing which way a
        // positive yaw turns.
        var now = Vector3.Normalize(wall.Transform.Position);
        // "none" matches no case, so the queries run against the old pose. "auto" only sets a
        // flag, which leaves the update to the query that follows.
        switch (sync)
        {
            case "step": f.Step(1, 0.02f); break;
            case "auto": Physics.AutoSyncTransforms = true; break;
            case "explicit": Physics.SyncTransforms(); break;
        }
        Assert.Equal(alongOld, HitAlong(Vector3.UnitX));
        Assert.Equal(alongNew, HitAlong(now));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("move", "Wall@7.75")]
    [InlineData("turn", "Wall@4.75")]
    [InlineData("scale", "Wall@9.50")]
    public void A_static_follows_every_change_of_its_parent(string change, string expected)
    {
        using var f = new HeadlessFixture();
        var (arm, wall) = Arm(f);
        // Moving puts the wall's centre at 3 + 5 = 8 and its face at 7.75. Turning keeps the
        // distance of 4.75. Doubling the scale puts the centre at 10 and the thickness at 1, so
        // the face is at 9.50.
        switch (change)
        {
            case "move": arm.Transform.Position = new Vector3(3, 0, 0); break;
            case "turn": arm.Transform.Rotation = Rotations.Euler(new Vector3(0, -37, 0)); break;
            case "scale": arm.Transform.LocalScale = new Vector3(2, 2, 2); break;
        }
        f.Step(1, 0.02f);
        Assert.Equal(expected, HitAlong(Vector3.Normalize(wall.Transform.Position)));
    }

    [Fact]
    public void A_static_that_keeps_still_for_long_is_still_found_and_followed_when_it_moves_again()
    {
        using var f = new HeadlessFixture();
        var (arm, wall) = Arm(f);
        var other = Make.Box("Other", Vector3.Zero, new Vector3(0.5f, 2, 2), body: false);
        other.Transform.SetParent(arm.Transform, false);
        // The second wall sits opposite the first, so a ray towards the first never crosses it,
        // whatever the arm's angle.
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        f.Step(1, 0.02f);

        // Turning every step, then a destroy in a step where the arm moved.
        for (int i = 0; i < 20; i++)
        {
            arm.Transform.Rotate(new Vector3(0, 10, 0));
            f.Step(1, 0.02f);
            Assert.Equal("Wall@4.75", HitAlong(Vector3.Normalize(wall.Transform.Position)));
        }
        arm.Transform.Rotate(new Vector3(0, 10, 0));
        EngineObject.Destroy(other);
        f.Step(1, 0.02f);

        // Long still, then moving again.
        f.Step(120, 0.02f);
        // The first query since the destroy: it shows that the turn made in that same step reached
        // the remaining wall and lasted through 120 quiet steps.
        Assert.Equal("Wall@4.75", HitAlong(Vector3.Normalize(wall.Transform.Position)));
        arm.Transform.Rotate(new Vector3(0, 45, 0));
        f.Step(1, 0.02f);
        Assert.Equal("Wall@4.75", HitAlong(Vector3.Normalize(wall.Transform.Position)));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_body_resting_on_a_static_wakes_and_falls_when_the_static_is_carried_away()
    {
        using var f = new HeadlessFixture();
        SceneObject lift = null!, crate = null!;
        f.BuildScene(_ =>
        {
            Make.Ground(-6f);
            lift = new SceneObject("Lift");
            var deck = Make.Box("Deck", Vector3.Zero, new Vector3(3, 0.5f, 3), body: false);
            deck.Transform.SetParent(lift.Transform, false);
            // The deck's top is at 0.25 and the crate's half height is 0.5, so at y = 0.75 the
            // crate starts exactly at rest.
            crate = Make.Box("Crate", new Vector3(0, 0.75f, 0), Vector3.One);
        });
        f.StepSeconds(4f, 0.02f); // settles and falls asleep
        Assert.InRange(crate.Transform.Position.Y, 0.7f, 0.8f);

        // The deck is 3 wide and now spans x = 4.5 to 7.5, well clear of the crate. Nothing
        // touches the crate itself, so it has to be woken by the loss of its support. The ground's
        // top at -6 leaves it room to fall past -2.
        lift.Transform.Position = new Vector3(6, 0, 0);
        f.StepSeconds(1f, 0.02f);
        Assert.True(crate.Transform.Position.Y < -2f, "the crate fell: y = " + crate.Transform.Position.Y);
    }

    [Fact]
    public void Statics_carried_into_each_other_report_nothing_and_a_carried_trigger_finds_a_body()
    {
        using var f = new HeadlessFixture();
        SceneObject carrier = null!;
        ContactRecorder block = null!, sensor = null!, still = null!, ball = null!;
        f.BuildScene(_ =>
        {
            carrier = new SceneObject("Carrier");
            var b = Make.Box("Block", new Vector3(-10, 0, 0), Vector3.One, body: false);
            // Keeping the world pose leaves the block at x = -10, so moving the carrier by 10
            // brings it to x = 0.
            b.Transform.SetParent(carrier.Transform, true);
            block = b.AddComponent<ContactRecorder>();
            var s = Make.Box("Sensor", new Vector3(-10, 0, 4), Vector3.One, body: false);
            s.GetComponent<BoxCollider>()!.IsTrigger = true;
            s.Transform.SetParent(carrier.Transform, true);
            sensor = s.AddComponent<ContactRecorder>();
            still = Make.Box("Still", Vector3.Zero, Vector3.One, body: false).AddComponent<ContactRecorder>();
            var r = Make.Ball("Ball", new Vector3(0, 0, 4));
            // Without gravity the ball is still at its starting place when the sensor arrives.
            r.GetComponent<Rigidbody>()!.UseGravity = false;
            ball = r.AddComponent<ContactRecorder>();
        });
        f.Step(2, 0.02f);
        carrier.Transform.Position = new Vector3(10, 0, 0); // the block lands on Still, the sensor on the ball
        f.Step(3, 0.02f);

        // Neither of these two has a rigid body, so their overlap must leave both logs empty.
        Assert.Equal("", block.Summary());
        Assert.Equal("", still.Summary());
        // Only the start is compared, because stay lines may follow the enter during the remaining
        // steps.
        Assert.StartsWith("TriggerEnter:Ball", sensor.Summary());
        Assert.StartsWith("TriggerEnter:Sensor", ball.Summary());
    }
}
