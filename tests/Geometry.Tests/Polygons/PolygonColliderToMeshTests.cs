/*
 * Tests how a 2D collider path becomes a flat fill mesh, a solid prism for a mesh collider and an
 * extruded outline band. A shared helper builds a scene with these outputs switched on and wired
 * up, and its callback lets a test change settings before the component is first enabled. The
 * tests then call CreateMesh or toggle Enabled, and read the results back from the filters and
 * colliders. Destruction of replaced meshes is deferred, so the lifetime checks come after a Step.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class PolygonColliderToMeshTests
{
    /// <summary>
    /// Wound counter-clockwise from the origin. The literal vertex, index and bounds values
    /// expected below depend on this order and on the side lengths 4 and 3.
    /// </summary>
    private static readonly Vector2[] Triangle = { new(0f, 0f), new(4f, 0f), new(0f, 3f) };

    /// <summary>
    /// The fill filter and the source collider are not assigned by hand here, yet tests read them
    /// from the result, so both components are added before the mesh builder and its EditorReset.
    /// </summary>
    private static PolygonColliderToMesh Polygon(HeadlessFixture f, Vector2[] path, Action<PolygonColliderToMesh>? setup = null)
    {
        PolygonColliderToMesh polygon = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Polygon");
            o.AddComponent<PolygonCollider2D>().Points = path;
            o.AddComponent<MeshFilter>();
            polygon = o.AddComponent<PolygonColliderToMesh>();
            polygon.EditorReset();
            polygon.UseMeshColliderFill = true;
            polygon.MeshColliderFill = new SceneObject("Prism").AddComponent<MeshCollider>();
            polygon.UseOutline = true;
            polygon.MeshFilterOutline = new SceneObject("Outline").AddComponent<MeshFilter>();
            polygon.UseMeshColliderOutline = true;
            polygon.MeshColliderOutline = polygon.MeshFilterOutline.SceneObject.AddComponent<MeshCollider>();
            // Runs last, so a test can override the wiring above, and still inside BuildScene, so
            // that CreateMeshOnEnable is already set when the component is first enabled.
            setup?.Invoke(polygon);
        });
        return polygon;
    }

    [Fact]
    public void A_three_point_path_gives_one_fill_triangle_a_prism_and_an_outline_band()
    {
        using var f = new HeadlessFixture();
        var polygon = Polygon(f, Triangle);
        polygon.CreateMesh();

        var fill = polygon.MeshFilterFill!.SharedMesh!;
        Assert.Equal("Generated From PolygonCollider", fill.Name);
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(0f, 3f, 0f) }, fill.Vertices);
        Assert.Equal(new[] { 1, 0, 2 }, fill.GetTriangles(0)); // clockwise with +X right and +Y up
        Assert.All(fill.Normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));

        var prism = polygon.MeshColliderFill!.SharedMesh!;
        // The path appears twice: vertices 0 to 2 at z -2.5 and 3 to 5 at z 0, so point i pairs
        // with i + 3. The side quads below rely on that offset.
        Assert.Equal(6, prism.VertexCount);
        Assert.Equal(new Vector3(4f, 0f, -2.5f), prism.Vertices[1]);
        Assert.Equal(new Vector3(4f, 0f, 0f), prism.Vertices[4]);
        Assert.Equal(new[]
        {
            1, 0, 2,            // the fill at OutlineZMin
            5, 3, 4,            // reversed at OutlineZMax
            0, 1, 3, 3, 1, 4,   // the side quads
            1, 2, 4, 4, 2, 5,
            2, 0, 5, 5, 0, 3,
        }, prism.GetTriangles(0));
        Assert.Empty(prism.Normals); // only bounds are recomputed
        // X runs 0 to 4, Y 0 to 3 and Z -2.5 to 0. The centre is the midpoint of each range and
        // the second vector is the full size, not the half size.
        Assert.Equal(new Bounds(new Vector3(2f, 1.5f, -1.25f), new Vector3(4f, 3f, 2.5f)), prism.Bounds);

        var outline = polygon.MeshFilterOutline!.SharedMesh!;
        Assert.Equal("Outline generated from PolygonCollider", outline.Name);
        // Twelve vertices per path point: four rings (path and outer edge, front and back) make 4,
        // and the outer and inner walls add 4 each per edge, so 3 * 12 = 36.
        Assert.Equal(36, outline.VertexCount);
        // Each edge of the closed path has four quads (front, back, outer wall, inner wall) of 6
        // indices, so 3 * 24 = 72.
        Assert.Equal(72, outline.GetIndexCount(0));
        Assert.Same(outline, polygon.MeshColliderOutline!.SharedMesh);
        Assert.Equal(36, polygon.MeshColliderOutline.Vertices.Length);
    }

    [Fact]
    public void The_outline_band_lies_right_of_the_walk_at_the_band_width_on_straight_runs()
    {
        using var f = new HeadlessFixture();
        // A counter-clockwise square (so right of the walk is outside) with a point half way along each side.
        var square = new Vector2[] { new(0f, 0f), new(1f, 0f), new(2f, 0f), new(2f, 1f), new(2f, 2f), new(1f, 2f), new(0f, 2f), new(0f, 1f) };
        // A thickness of 2 is centred on z 0, which puts the front face at z -1 and the back face
        // at z +1.
        var polygon = Polygon(f, square, p => p.ZThickness = 2f);
        polygon.CreateMesh();
        var v = polygon.MeshFilterOutline!.SharedMesh!.Vertices;
        int n = square.Length;
        var h = new Vector3(0f, 0f, 1f);
        Assert.Equal(new Vector3(1f, 0f, 0f) - h, v[1]);                 // the path, front face
        // The rings follow one another in blocks of n: front path from 0, front outer edge from n,
        // back path from 2n, back outer edge from 3n. Point 1 lies on a straight run, so it moves
        // out by exactly the 0.5 band width.
        Assert.Equal(new Vector3(1f, -0.5f, 0f) - h, v[n + 1]);          // its outer edge, one band out
        Assert.Equal(new Vector3(1f, 2.5f, 0f) + h, v[3 * n + 5]);       // back face
        // The corner goes out along its bisector, by the miter: √2 band widths.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -0.5f, 0f), v[n] + h) < 1e-5f);
        // Wall vertices are separate copies, four per edge, with the outer wall starting at 4n and
        // the inner wall at 8n. Edge 0 therefore owns 4n to 4n + 3 and 8n to 8n + 3.
        Assert.Equal(v[n + 1], v[4 * n + 2]);                            // the outer wall of edge 0 ends at outer point 1
        Assert.Equal(v[2 * n + 1], v[8 * n + 3]);                        // the inner wall at path point 1, back
    }

    // Miter factor at a corner: 1 on a straight run, 1 / cos(half the turn), never above MaxMergeVertexDist.
    [Theory]
    [InlineData(180f, 3f, 1f)]
    [InlineData(90f, 3f, 1.4142135f)]
    [InlineData(60f, 3f, 2f)]
    [InlineData(20f, 3f, 3f)]
    [InlineData(2f, 3f, 3f)]
    [InlineData(20f, 1.5f, 1.5f)]
    public void The_miter_factor_grows_at_sharp_corners_up_to_its_bound(float cornerDegrees, float bound, float expected)
    {
        using var f = new HeadlessFixture();
        var polygon = Polygon(f, Triangle, p => p.MaxMergeVertexDist = bound);
        // Come in along +x to the origin and leave at the corner's inner angle.
        float a = (180f - cornerDegrees) * Mathx.Deg2Rad;
        // For a 60 degree corner, a is 120, so the walk turns by 120 and the factor is 1 / cos(60)
        // = 2. For 20 degrees it would be 1 / cos(80), about 5.76, and the bound cuts it to 3 or
        // 1.5.
        float factor = polygon.MiterFactor(new Vector3(-1f, 0f, 0f), Vector3.Zero, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), out var bisector);
        Assert.Equal(expected, factor, 4);
        // The comparison above rounds to 4 decimals, so this one catches a factor that ends up
        // slightly over the bound.
        Assert.True(factor <= bound);
        // The bisector stays a unit vector even when the factor is cut, so the limit shortens the
        // corner without changing its direction.
        Assert.Equal(1f, bisector.Length(), 4);
    }

    [Fact]
    public void A_path_that_doubles_back_gives_a_band_without_holes_in_its_numbers()
    {
        using var f = new HeadlessFixture();
        // The path is closed, so two points give an edge out and the same edge back. The two side
        // directions cancel at each end, and normalising their zero sum would put NaN into the
        // vertices.
        var polygon = Polygon(f, new Vector2[] { new(0f, 0f), new(2f, 0f) });
        polygon.CreateMesh();
        Assert.All(polygon.MeshFilterOutline!.SharedMesh!.Vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y)));
        Assert.Equal(0, polygon.MeshFilterFill!.SharedMesh!.GetIndexCount(0)); // two points: no fill triangle
    }

    [Fact]
    public void Switched_off_or_missing_outputs_are_skipped_and_no_collider_does_nothing()
    {
        using var f = new HeadlessFixture();
        var polygon = Polygon(f, Triangle, p =>
        {
            p.UseMeshColliderFill = false;
            p.MeshColliderOutline = null;
        });
        polygon.CreateMesh();
        Assert.NotNull(polygon.MeshFilterFill!.SharedMesh);
        Assert.Null(polygon.MeshColliderFill!.SharedMesh);
        Assert.NotNull(polygon.MeshFilterOutline!.SharedMesh);

        polygon.UseFill = false; // the prism is only built with the fill
        // The prism's own switch goes back on here, so only UseFill being off can explain why the
        // collider still has no mesh.
        polygon.UseMeshColliderFill = true;
        polygon.CreateMesh();
        Assert.Null(polygon.MeshColliderFill.SharedMesh);

        var fill = polygon.MeshFilterFill.SharedMesh;
        polygon.UseFill = true;
        // With the fill enabled again, the missing source collider is the only thing left to stop
        // a rebuild, and the filter must keep the very same mesh object.
        polygon.PolygonCollider = null;
        polygon.CreateMesh();
        Assert.Same(fill, polygon.MeshFilterFill.SharedMesh);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Enabling_builds_when_asked_and_a_rebuild_destroys_the_old_meshes()
    {
        using var f = new HeadlessFixture();
        var polygon = Polygon(f, Triangle, p => p.CreateMeshOnEnable = true);
        // These references are kept because the filters will point at new meshes after the
        // rebuild. No CreateMesh call is needed: enabling has already built them.
        var fill = polygon.MeshFilterFill!.SharedMesh!;
        var outline = polygon.MeshFilterOutline!.SharedMesh!;
        Assert.NotNull(fill);

        polygon.PolygonCollider!.Points = new Vector2[] { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };
        polygon.Enabled = false;
        polygon.Enabled = true;
        f.Step();
        Assert.False(fill.IsAlive);
        Assert.False(outline.IsAlive); // the outline collider held it too, and gave it up in the same rebuild
        // The new path has four points, so two triangles and 6 indices show that the rebuild read
        // the changed collider.
        Assert.Equal(6, polygon.MeshFilterFill.SharedMesh!.GetIndexCount(0));
    }

    [Fact]
    public void A_mesh_that_other_objects_still_draw_is_not_destroyed_when_replaced()
    {
        using var f = new HeadlessFixture();
        SceneObject cube = null!;
        var polygon = Polygon(f, Triangle, p =>
        {
            // The filter starts out showing a mesh it shares with the cube primitive created next,
            // so replacing it must not destroy it.
            p.MeshFilterFill!.SharedMesh = PrimitiveMeshes.Cube;
            cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        });
        polygon.CreateMesh();
        // Destruction is deferred, so without this step the mesh would still look alive even if it
        // had been marked for destruction.
        f.Step();
        Assert.True(PrimitiveMeshes.Cube.IsAlive);
        Assert.Same(PrimitiveMeshes.Cube, cube.GetComponent<MeshFilter>()!.SharedMesh);
    }
}
