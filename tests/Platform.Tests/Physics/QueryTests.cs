/*
 * Checks physics queries against scenes whose hit distances can be worked out by hand. Most tests
 * create a headless fixture, build colliders through its scene callback and then ask for rays,
 * overlaps or casts, comparing object names and distances. The wall tests share one layout and
 * vary the layer mask, trigger mode, range and buffer. Further tests cover texture coordinates on
 * mesh triangles, closest points and bounds, and the colliders that primitives come with.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class QueryTests
{
    // Three walls along +x at 2, 5 and 8; the middle one is a trigger, the last one on layer 8.
    private static void Walls(HeadlessFixture f)
    {
        // The walls are created from far to near, the reverse of the order a ray from the origin
        // meets them, so a result in creation order would fail the sorting check.
        f.BuildScene(_ =>
        {
            Make.Box("Far", new Vector3(8, 0, 0), new Vector3(0.5f, 4, 4), body: false).Layer = 8;
            var mid = Make.Box("Mid", new Vector3(5, 0, 0), new Vector3(0.5f, 4, 4), body: false);
            mid.GetComponent<BoxCollider>()!.IsTrigger = true;
            Make.Box("Near", new Vector3(2, 0, 0), new Vector3(0.5f, 4, 4), body: false);
        });
    }

    private static string Names(IEnumerable<RaycastHit> hits) => string.Join(",", hits.Select(h => h.Collider.SceneObject.Name));

    [Fact]
    public void Raycast_all_is_sorted_by_distance_and_filtered_by_layer_and_trigger_mode()
    {
        using var f = new HeadlessFixture();
        Walls(f);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX);
        Assert.Equal("Near,Mid,Far", Names(all));
        // The near wall is centred at 2 and 0.5 thick, so its front face is at 2 - 0.25 = 1.75.
        Assert.Equal(1.75f, all[0].Distance, 3);
        Assert.Equal(new Vector3(-1, 0, 0), all[0].Normal);
        Assert.Equal("Near,Far", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)));
        // Inverting 1 << 8 leaves every layer bit set except that of layer 8, which removes Far
        // and keeps the trigger.
        Assert.Equal("Near,Mid", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, ~(1 << 8))));
        // A range of 3 reaches the face at 1.75 but not the next one at 4.75.
        Assert.Equal("Near", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 3f)));

        // This switch decides for queries that name no trigger mode. The second call below passes
        // Collide and gets the trigger back even while the switch is off.
        Physics.QueriesHitTriggers = false;
        Assert.Equal("Near,Far", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX)));
        Assert.Equal("Near,Mid,Far", Names(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide)));

        // The switch is still off here, so the trigger is skipped and the two solid walls exactly
        // fill the buffer. With it on, three hits would compete for two places.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer));
        Assert.Equal("Near,Far", Names(buffer));
    }

    [Fact]
    public void Raycast_returns_the_nearest_accepted_hit()
    {
        using var f = new HeadlessFixture();
        Walls(f);
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal("Far", hit.Collider.SceneObject.Name);
        // Coming from x = 10 the ray meets the back of the far wall, at 8 + 0.25 = 8.25.
        Assert.Equal(new Vector3(8.25f, 0, 0), hit.Point);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(-1, hit.TriangleIndex);
        // The mask holds layer 0 alone, so the ray passes through Far on layer 8 and stops at the
        // trigger, which counts as a hit by default.
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit, 100f, 1 << 0));
        Assert.Equal("Mid", hit.Collider.SceneObject.Name);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero), "a zero direction hits nothing");
    }

    [Fact]
    public void Overlaps_and_sphere_casts_see_the_colliders_they_touch()
    {
        using var f = new HeadlessFixture();
        Walls(f);
        // The near face is at x = 1.75. A sphere at x = 1 reaches 2 with radius 1 and touches it,
        // but only 1.5 with radius 0.5.
        Assert.Equal(new[] { "Near" }, Physics.OverlapSphere(new Vector3(1, 0, 0), 1f).Select(c => c.SceneObject.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(1, 0, 0), 0.5f));
        // The size argument is half extents: 3.2 around x = 5 spans 1.8 to 8.2, which cuts into
        // the outer walls. Read as a full size it would span 3.4 to 6.6 and find Mid alone.
        // Sorting by name keeps the check independent of the order of the results.
        var names = Physics.OverlapBox(new Vector3(5, 0, 0), new Vector3(3.2f, 0.5f, 0.5f), Quaternion.Identity).Select(c => c.SceneObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Far", "Mid", "Near" }, names);
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        var buffer = new Collider[4];
        // The wall's top is at y = 2 and the sphere reaches down to 2.2 - 0.5 = 1.7, so it
        // overlaps although its centre is above the wall.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(2, 2.2f, 0), 0.5f, buffer));

        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit));
        Assert.Equal("Near", hit.Collider.SceneObject.Name);
        // The distance is how far the sphere's centre travels, 1.75 - 0.5 = 1.25, while the hit
        // point lies on the wall's face at 1.75.
        Assert.Equal(1.25f, hit.Distance, 2);
        Assert.Equal(1.75f, hit.Point.X, 2);
    }

    [Fact]
    public void Mesh_collider_hits_carry_triangle_barycentric_and_texture_coordinates()
    {
        using var f = new HeadlessFixture();
        MeshCollider mc = null!;
        f.BuildScene(_ =>
        {
            // A 4 x 2 quad in the xz plane, lifted to y = 1 and scaled twice along x.
            var o = new SceneObject("Quad");
            o.Transform.Position = new Vector3(0, 1, 0);
            o.Transform.LocalScale = new Vector3(2, 1, 1);
            mc = o.AddComponent<MeshCollider>();
            mc.SetMeshData(
                new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
                new[] { 0, 2, 1, 0, 3, 2 },
                new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        });
        // World x = 1 is local 0.5 under the double scale, so u = (0.5 + 1) / 2 = 0.75, and z =
        // -0.3 gives v = (-0.3 + 1) / 2 = 0.35. Local x is greater than z, which is the side of
        // the diagonal covered by the first triangle.
        Assert.True(Physics.Raycast(new Vector3(1, 5, -0.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(mc, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(0.75f, hit.TextureCoord.X, 3);
        Assert.Equal(0.35f, hit.TextureCoord.Y, 3);
        Assert.Equal(0, hit.TriangleIndex);
        Assert.Equal(1f, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 3);
        Assert.True(hit.Normal.Y > 0.99f, "the normal faces the ray's origin");

        // Local x is -0.75 and z is 0.8, across the diagonal in the second triangle: u = 0.25 / 2
        // = 0.125 and v = 1.8 / 2 = 0.9.
        Assert.True(Physics.Raycast(new Vector3(-1.5f, 5, 0.8f), -Vector3.UnitY, out hit));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(0.125f, hit.TextureCoord.X, 3);
        Assert.Equal(0.9f, hit.TextureCoord.Y, 3);
    }

    [Fact]
    public void Closest_point_and_bounds_of_a_collider()
    {
        using var f = new HeadlessFixture();
        BoxCollider box = null!;
        f.BuildScene(_ => box = Make.Box("B", new Vector3(0, 1, 0), new Vector3(2, 2, 2), body: false).GetComponent<BoxCollider>()!);
        f.Step();
        // The box spans -1 to 1 in x and 0 to 2 in y, so an outside point is clamped to the face
        // at x = 1. The point tested after it lies inside and comes back unchanged.
        var p = box.ClosestPoint(new Vector3(5, 1, 0));
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(new Vector3(0.2f, 1.1f, 0), box.ClosestPoint(new Vector3(0.2f, 1.1f, 0)));
        box.GetWorldBounds(out var min, out var max);
        Assert.True(min.X <= -0.99f && max.X >= 0.99f && min.Y <= 0.01f && max.Y >= 1.99f);
    }
}

public class PrimitiveColliderTests
{
    [Fact]
    public void Primitives_get_colliders_and_plane_hits_read_the_mesh_texture_coordinates()
    {
        using var f = new HeadlessFixture();
        SceneObject plane = null!, cube = null!;
        f.BuildScene(_ =>
        {
            plane = Primitives.CreatePrimitive(PrimitiveType.Plane);
            cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(0, 3, 0);
        });
        Assert.NotNull(cube.GetComponent<BoxCollider>());
        var mc = plane.GetComponent<MeshCollider>();
        Assert.NotNull(mc);
        Assert.Same(plane.GetComponent<MeshFilter>()!.SharedMesh, mc!.SharedMesh);
        // The ray starts at y = 1, below the cube at y = 3, so the plane is what it can hit. The
        // later ray from y = 10 meets the cube first.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 1, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(mc, hit.Collider);
        Assert.True(hit.TriangleIndex >= 0);
        Assert.InRange(hit.TextureCoord.X, 0.01f, 0.99f);
        Assert.InRange(hit.TextureCoord.Y, 0.01f, 0.99f);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(cube.GetComponent<BoxCollider>(), hit.Collider);
    }
}
