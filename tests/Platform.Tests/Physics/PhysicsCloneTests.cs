/*
 * Checks that EngineObject.Instantiate carries physics components over with their settings, and
 * that the clone works as an object of its own. Two tests, one for 3D and one for 2D, fill a
 * source object with components, clone it and compare property by property. The third lets a ball
 * fall onto a cloned wall, which shows that the copied collider takes part in the simulation at
 * the clone's position. A comparison proves copying where the source value differs from the one a
 * new component starts with, so keep that in mind when adding properties.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class PhysicsCloneTests
{
    [Fact]
    public void A_clone_keeps_the_shapes_and_settings_of_its_colliders_bodies_and_joints()
    {
        using var f = new HeadlessFixture();
        SceneObject source = null!;
        f.BuildScene(_ =>
        {
            source = new SceneObject("Source");
            // One collider of each kind is added, since the checks fetch them by type and a second
            // of the same kind would make it unclear which one was compared.
            var box = source.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 3f, 0.5f);
            box.Center = new Vector3(0f, 1f, 0f);
            box.IsTrigger = true;
            var sphere = source.AddComponent<SphereCollider>();
            sphere.Radius = 0.25f;
            sphere.Center = new Vector3(1f, 0f, 0f);
            var capsule = source.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 3f;
            capsule.Direction = 2;
            var mesh = source.AddComponent<MeshCollider>();
            mesh.SharedMesh = PrimitiveMeshes.Cube;
            mesh.Convex = true;
            var body = source.AddComponent<Rigidbody>();
            body.Mass = 3f;
            body.Drag = 0.5f;
            body.AngularDrag = 0.7f;
            body.UseGravity = false;
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeRotationX;
            body.MaxAngularVelocity = 20f;
            // Flags such as this are set to the less usual state, so that a clone made with fresh
            // settings would stand out.
            body.DetectCollisions = false;
            var hinge = source.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0f, 2f, 0f);
            hinge.Axis = Vector3.UnitZ;
            hinge.UseLimits = true;
            hinge.MaxAngle = 30f;
            hinge.BreakForce = 100f;
        });

        // The clone is taken straight after the scene is built, with no step in between, so the
        // values compared are the ones assigned above.
        var clone = EngineObject.Instantiate(source);
        var box = clone.GetComponent<BoxCollider>()!;
        // Grouping the properties in a tuple checks them in one assertion. The floats are compared
        // without tolerance, because a copied value should be identical and not merely close.
        Assert.Equal((new Vector3(4f, 3f, 0.5f), new Vector3(0f, 1f, 0f), true), (box.Size, box.Center, box.IsTrigger));
        var sphere = clone.GetComponent<SphereCollider>()!;
        Assert.Equal((0.25f, new Vector3(1f, 0f, 0f)), (sphere.Radius, sphere.Center));
        var capsule = clone.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 3f, 2), (capsule.Radius, capsule.Height, capsule.Direction));
        var mesh = clone.GetComponent<MeshCollider>()!;
        Assert.True(mesh.Convex);
        // Compares the vertices that the two colliders expose, element by element, so it tests the
        // collision shape and not just the mesh reference.
        Assert.Equal(source.GetComponent<MeshCollider>()!.Vertices, mesh.Vertices);
        var body = clone.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, 0.5f, 0.7f, false, true), (body.Mass, body.Drag, body.AngularDrag, body.UseGravity, body.IsKinematic));
        Assert.Equal((RigidbodyConstraints.FreezeRotationX, 20f, false), (body.Constraints, body.MaxAngularVelocity, body.DetectCollisions));
        var hinge = clone.GetComponent<HingeJoint>()!;
        Assert.Equal((new Vector3(0f, 2f, 0f), Vector3.UnitZ, true, 30f, 100f), (hinge.Anchor, hinge.Axis, hinge.UseLimits, hinge.MaxAngle, hinge.BreakForce));
    }

    [Fact]
    public void A_clone_keeps_the_shapes_and_settings_of_its_2D_colliders_and_body()
    {
        using var f = new HeadlessFixture();
        SceneObject source = null!;
        f.BuildScene(_ =>
        {
            source = new SceneObject("Source");
            var box = source.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(4f, 0.5f);
            box.Offset = new Vector2(0f, 1f);
            box.IsTrigger = true;
            source.AddComponent<CircleCollider2D>().Radius = 0.25f;
            var capsule = source.AddComponent<CapsuleCollider2D>();
            capsule.Size = new Vector2(1f, 3f);
            capsule.Direction = CapsuleDirection2D.Horizontal;
            // The points are held in an array, a reference type, so a clone could end up sharing
            // it with the source. The last check of this test is about that.
            source.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(0f, 2f) };
            source.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-3f, 0f), new Vector2(3f, 1f) };
            var body = source.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Mass = 3f;
            body.GravityScale = 0.5f;
            body.Drag = 0.2f;
            body.AngularDrag = 0.4f;
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        });

        var clone = EngineObject.Instantiate(source);
        var box = clone.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(4f, 0.5f), new Vector2(0f, 1f), true), (box.Size, box.Offset, box.IsTrigger));
        Assert.Equal(0.25f, clone.GetComponent<CircleCollider2D>()!.Radius);
        var capsule = clone.GetComponent<CapsuleCollider2D>()!;
        Assert.Equal((new Vector2(1f, 3f), CapsuleDirection2D.Horizontal), (capsule.Size, capsule.Direction));
        // A new array with the same values is enough here, since xUnit compares arrays by their
        // elements and not by reference.
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(0f, 2f) }, clone.GetComponent<PolygonCollider2D>()!.Points);
        Assert.Equal(new[] { new Vector2(-3f, 0f), new Vector2(3f, 1f) }, clone.GetComponent<EdgeCollider2D>()!.Points);
        var body = clone.GetComponent<Rigidbody2D>()!;
        Assert.Equal((RigidbodyType2D.Kinematic, 3f, 0.5f, 0.2f, 0.4f), (body.BodyType, body.Mass, body.GravityScale, body.Drag, body.AngularDrag));
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, body.Constraints);
        // The clone's polygon is its own: editing it leaves the source's alone.
        clone.GetComponent<PolygonCollider2D>()!.Points[0] = new Vector2(9f, 9f);
        // Both polygons began with (0, 0) as first point. A shared array would show (9, 9) here
        // after the write through the clone.
        Assert.Equal(new Vector2(0f, 0f), source.GetComponent<PolygonCollider2D>()!.Points[0]);
    }

    [Fact]
    public void A_cloned_wall_stops_a_ball_at_its_own_face()
    {
        using var f = new HeadlessFixture();
        SceneObject wall = null!;
        f.BuildScene(_ =>
        {
            wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 50f);
            // The source spans z = 30 to 70, far from the ball at z = 0, so it cannot be what
            // stops the fall.
            wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 3f, 40f);
        });
        // The given position replaces the source's. With a height of 3 and its centre at y = -1.5,
        // the copy's top face lies at y = 0, under the ball.
        var copy = EngineObject.Instantiate(wall, new Vector3(0f, -1.5f, 0f), Quaternion.Identity);
        // The ball is created after BuildScene has returned, so this also relies on objects added
        // later joining the simulation.
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        // The steps must be enough to fall 1.5 units, from y = 2 to the resting height of one
        // radius, and settle. If the copied shape had stayed at the source's position, the ball
        // would be far below by now.
        f.Step(120);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1); // resting on the copy's top face at y = 0
        Assert.True(copy.IsAlive);
    }
}
