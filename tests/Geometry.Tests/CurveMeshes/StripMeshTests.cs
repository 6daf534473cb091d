/*
 * Covers strips that turn a 2D outline into a flat mesh: the outline forms the top row, a copy of
 * it at MinY forms the bottom row, and two triangles fill each gap between neighbours.
 * FixedOutlineMeshGenerator lets a test supply the outline, and editing that list and calling
 * Generate again is enough to change the shape. The tests also follow the life of the mesh and its
 * buffers: the mesh is reused between calls, the buffers while the point count stays, and the mesh
 * is destroyed with the strip.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

/// <summary>A strip whose outline the test sets.</summary>
public sealed class FixedOutlineMeshGenerator : BaseHorizontalMeshGenerator
{
    public List<Vector2> Outline = new();

    /// <summary>
    /// Hands out the live list and not a copy, so later edits to Outline reach the next Generate.
    /// </summary>
    protected override List<Vector2> GeneratePointList_Internal() => Outline;
}

public class StripMeshTests
{
    private static FixedOutlineMeshGenerator Strip(HeadlessFixture f, params Vector2[] outline)
    {
        FixedOutlineMeshGenerator strip = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Strip");
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<PolygonCollider2D>();
            strip = o.AddComponent<FixedOutlineMeshGenerator>();
            // Runs after the filter, renderer and collider are added, so they are already on the
            // object when the reset looks at it.
            strip.EditorReset();
            strip.Outline.AddRange(outline);
        });
        return strip;
    }

    [Fact]
    public void A_two_point_outline_fills_down_to_the_floor_wound_towards_negative_z()
    {
        using var f = new HeadlessFixture();
        var strip = Strip(f, new Vector2(0f, 1f), new Vector2(4f, 2f));
        strip.UsePolygonCollider = true;
        strip.Generate();
        var mesh = strip.MyMeshFilter!.SharedMesh!;
        Assert.Same(strip.MyMesh, mesh);
        var vertices = mesh.Vertices;
        // Top row first, then the floor row at the default MinY of -10; with n points, vertex i
        // sits above vertex i + n.
        Assert.Equal(new[] { new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0f), new Vector3(0f, -10f, 0f), new Vector3(4f, -10f, 0f) }, vertices);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, mesh.Triangles);
        Assert.Equal(new[] { new Vector2(0f, 1f), new Vector2(4f, 2f), new Vector2(0f, -10f), new Vector2(4f, -10f) }, mesh.Uv);
        Assert.Empty(mesh.Normals);
        var triangles = mesh.Triangles;
        for (int k = 0; k < triangles.Length; k += 3)
        {
            // For triangle 0, 1, 2 the edges are (4, 1) and (0, -11), whose cross product has z =
            // 4 * -11 = -44, so the face looks towards negative z.
            var face = Mesh.FaceNormal(vertices[triangles[k]], vertices[triangles[k + 1]], vertices[triangles[k + 2]]);
            Assert.True(face.Z < 0f, "clockwise seen from negative z");
        }
        // The floor comes back in reverse order, right to left, so the path runs round the shape;
        // repeating the mesh order would make it cross itself.
        Assert.Equal(new[] { new Vector2(0f, 1f), new Vector2(4f, 2f), new Vector2(4f, -10f), new Vector2(0f, -10f) }, strip.MyPolygonCollider!.GetPath(0));

        // The local mesh still refers to the strip's mesh, as Generate refills it; the earlier
        // texture coordinates must be cleared from it.
        strip.UseUVs = false;
        strip.MinY = -2f;
        strip.Generate();
        Assert.Empty(mesh.Uv);
        Assert.Equal(new Vector3(4f, -2f, 0f), mesh.Vertices[3]);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Without_the_collider_switch_the_collider_keeps_its_path()
    {
        using var f = new HeadlessFixture();
        var strip = Strip(f, new Vector2(0f, 1f), new Vector2(4f, 2f), new Vector2(6f, 0f));
        var before = strip.MyPolygonCollider!.GetPath(0);
        strip.Generate();
        Assert.Same(before, strip.MyPolygonCollider.GetPath(0));
        // Three points leave two gaps of six indices each.
        Assert.Equal(12, strip.MyMesh!.GetIndexCount(0));
    }

    [Fact]
    public void The_buffers_and_the_mesh_are_kept_while_the_point_count_stays()
    {
        using var f = new HeadlessFixture();
        var strip = Strip(f, new Vector2(0f, 1f), new Vector2(4f, 2f), new Vector2(6f, 0f));
        strip.Generate();
        var mesh = strip.MyMesh;
        var (vertices, indices, uvs) = (strip._vertices, strip._indices, strip._uvs);
        strip.Outline[1] = new Vector2(3f, 5f);
        strip.Generate();
        Assert.Same(mesh, strip.MyMesh);
        Assert.Same(vertices, strip._vertices);
        Assert.Same(indices, strip._indices);
        Assert.Same(uvs, strip._uvs);
        Assert.Equal(new Vector3(3f, 5f, 0f), mesh!.Vertices[1]);

        strip.Outline.Add(new Vector2(9f, 1f));
        strip.Generate();
        Assert.Same(mesh, strip.MyMesh);
        Assert.NotSame(vertices, strip._vertices);
        // Four points need 2 * 4 vertices and (4 - 1) * 6 = 18 indices, so the vertex array is
        // replaced while the mesh object stays.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(18, mesh.GetIndexCount(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_outline_of_fewer_than_two_points_builds_an_empty_mesh_and_warns(int points)
    {
        using var f = new HeadlessFixture();
        var strip = Strip(f, new Vector2(0f, 1f), new Vector2(4f, 2f));
        strip.UsePolygonCollider = true;
        // Builds a good strip first, so the second Generate has old geometry to clear and an old
        // path to leave alone.
        strip.Generate();
        var path = strip.MyPolygonCollider!.GetPath(0);
        strip.Outline.RemoveRange(points, strip.Outline.Count - points);
        strip.Generate();
        Assert.Equal(0, strip.MyMesh!.VertexCount);
        Assert.Equal(0, strip.MyMesh.GetIndexCount(0));
        Assert.Same(path, strip.MyPolygonCollider.GetPath(0));
        Assert.Single(f.Warnings);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_curve_and_Bezier_strips_take_their_outlines_from_their_segments()
    {
        using var f = new HeadlessFixture();
        AnimationCurveHorizontalMeshGenerator fromCurve = null!;
        BezierSegmentHorizontalMeshGenerator fromBezier = null!;
        f.BuildScene(_ =>
        {
            var a = new SceneObject("Curve Strip");
            a.AddComponent<MeshFilter>();
            var profile = new SceneObject("Profile").AddComponent<AnimationCurveSegment>();
            profile.EditorReset();
            profile.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            profile.SampleCount = 5;
            fromCurve = a.AddComponent<AnimationCurveHorizontalMeshGenerator>();
            fromCurve.EditorReset();
            fromCurve.AnimationCurveSegment = profile;

            var b = new SceneObject("Bezier Strip");
            b.AddComponent<MeshFilter>();
            var segment = TrackRig.Segment(new[] { new Vector3(0f, 0f, 5f), new Vector3(1f, 3f, 5f), new Vector3(3f, 3f, 5f), new Vector3(4f, 0f, 5f) });
            // The segment has to hang below the strip before EditorReset, since nothing here
            // assigns it; the curve strip is given its segment by hand.
            segment.SceneObject.Transform.SetParent(b.Transform, false);
            segment.SampleCount = 7;
            fromBezier = b.AddComponent<BezierSegmentHorizontalMeshGenerator>();
            fromBezier.EditorReset();
        });
        Assert.NotNull(fromBezier.BezierSegment);
        fromCurve.Generate();
        fromBezier.Generate();
        var curveTop = fromCurve.MyMesh!.Vertices;
        Assert.Equal(10, curveTop.Length);
        // Sample 2 of 5 lies halfway along, where the curve gives 0.5; the point comes out ten
        // times larger, at (5, 5).
        Assert.Equal(new Vector3(5f, 5f, 0f), curveTop[2]);
        var bezierTop = fromBezier.MyMesh!.Vertices;
        Assert.Equal(14, bezierTop.Length);
        var expected = fromBezier.BezierSegment!.GetPoints2D();
        for (int i = 0; i < 7; i++) Assert.Equal(new Vector3(expected[i], 0f), bezierTop[i]); // z is dropped
    }

    [Fact]
    public void The_strip_replaces_the_filters_mesh_once_and_destroying_it_destroys_its_mesh()
    {
        using var f = new HeadlessFixture();
        var strip = Strip(f, new Vector2(0f, 1f), new Vector2(4f, 2f));
        var placeholder = new Mesh("Placeholder");
        strip.MyMeshFilter!.SharedMesh = placeholder;
        strip.Generate();
        // The second call finds the strip's own mesh in the filter and must not destroy it as the
        // first did the placeholder.
        strip.Generate();
        f.Step();
        Assert.False(placeholder.IsAlive);
        Assert.True(strip.MyMesh!.IsAlive);
        Assert.Same(strip.MyMesh, strip.MyMeshFilter.SharedMesh);
        var mesh = strip.MyMesh!;
        var filter = strip.MyMeshFilter!;
        EngineObject.Destroy(strip);
        f.Step();
        Assert.Null(filter.SharedMesh);
        Assert.False(mesh.IsAlive);
    }
}
