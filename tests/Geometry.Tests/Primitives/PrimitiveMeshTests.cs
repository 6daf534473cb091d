/*
 * Checks the meshes built by the arc, ring, wedge, floor and cylinder generators. A test makes a
 * generator in a headless fixture, may set its parameters in a callback, runs the generate call
 * and reads the mesh back through FilterMesh; the wedge's static GenerateMesh returns its mesh
 * directly. Vertex positions are then checked by index, so the tests depend on the order in which
 * the generators write their rings and caps. The fixture is made per test and disposed at its end,
 * so no scene state carries over.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.MeshChecks;

namespace Geometry.Tests;

public class PrimitiveMeshTests
{
    // Each generator with its defaults (the wedge with its test defaults), built once.
    public static IEnumerable<object[]> Defaults() => new[]
    {
        new object[] { "arc", 136, 372 },
        new object[] { "arc 2", 128, 348 },
        new object[] { "ring", 72, 210 },
        new object[] { "wedge", 278, 804 },
        new object[] { "wedge, step above span", 18, 24 },
        new object[] { "floor", 8, 24 },
        new object[] { "cylinder", 4736, 27258 },
    };

    /// <summary>
    /// Turns a kind from the test data into a built mesh. The cylinder is the default branch, so a
    /// misspelt kind builds a cylinder and shows up as wrong counts, not as an unknown name.
    /// </summary>
    private static Mesh Build(HeadlessFixture f, string kind)
    {
        switch (kind)
        {
            case "arc": { var c = Make<GenerateArcModel>(f); c.Generate(); return FilterMesh(c); }
            case "arc 2": { var c = Make<GenerateArcModel2>(f); c.Generate(); return FilterMesh(c); }
            case "ring": { var c = Make<GenerateRingModel>(f); c.Generate(); return FilterMesh(c); }
            case "wedge": { var c = Make<GenerateCylinderSliceMesh>(f); c.TestGenerateMesh(); return FilterMesh(c); }
            // A step of 90° over a span of 45° leaves just the two ends of the span as rim points,
            // which gives the smallest wedge: 18 vertices and 8 triangles.
            case "wedge, step above span": return GenerateCylinderSliceMesh.GenerateMesh(90f, 1f, 1f, 45f, 0f)!;
            case "floor": { var c = Make<GenerateFloorWithHoleMesh>(f); c.Generate(); return FilterMesh(c); }
            default: { var c = Make<CylinderMeshGeneratorMono>(f); c.GenerateMesh(); return FilterMesh(c); }
        }
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Defaults_give_the_known_vertex_and_index_counts(string kind, int vertices, int indices)
    {
        using var f = new HeadlessFixture();
        var mesh = Build(f, kind);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.GetIndexCount(0));
        Assert.True(AllFinite(mesh));
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// The wedge is left out here; its faces are tested against a point inside the solid instead.
    /// </summary>
    [Theory]
    [InlineData("arc")]
    [InlineData("arc 2")]
    [InlineData("ring")]
    [InlineData("floor")]
    [InlineData("cylinder")]
    public void Triangles_face_the_way_their_normals_point(string kind)
    {
        using var f = new HeadlessFixture();
        FrontsAgreeWithNormals(Build(f, kind));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(45f)] // one step: the two-point branch
    [InlineData(7f)]  // a shorter last step
    public void A_wedge_is_closed_outward_all_round(float span)
    {
        // Convex for spans up to half a turn: every face then points away from the solid's inside.
        var mesh = GenerateCylinderSliceMesh.GenerateMesh(20f, 1f, 1f, span, 10f)!;
        float mid = (10f + span / 2f) * GenerateArcModel.DegToRad;
        // Z is negated because the wedge runs toward negative angles, as the last assertion shows.
        // A span of 90° puts this point at -55°, well inside the solid.
        var inside = new Vector3(MathF.Cos(mid) * 0.3f, 0.5f, -MathF.Sin(mid) * 0.3f);
        var v = mesh.VertexSpan;
        var tris = mesh.TriangleSpan(0);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var face = Mesh.FaceNormal(a, v[tris[t + 1]], v[tris[t + 2]]);
            // Area comes first: a triangle without area has a zero normal, and the next check
            // would then report it as facing inward.
            Assert.True(face.LengthSquared() > 1e-10f, "triangle " + t / 3 + " has no area");
            // Any corner of the triangle would do, since the dot product with the face normal is
            // the same for every point of its plane.
            Assert.True(Vector3.Dot(face, a - inside) > 0f, "triangle " + t / 3 + " faces inward");
        }
        Assert.Equal(GenerateCylinderSliceMesh.GeneratedMeshName, mesh.Name);
        Assert.Equal(0, mesh.UvSpan.Length);
        // The last rim point lies on the end of the span.
        Assert.Equal(-(10f + span), AngleDegrees(v[(v.Length - 10) / 4]), 3);
    }

    [Theory]
    [InlineData(0f, 60f, 4f)]
    [InlineData(0f, 4f, 4f)]
    [InlineData(10f, 100f, 7f)]
    public void An_arc_without_caps_or_UVs_has_eight_rings_of_m_points(float start, float end, float step)
    {
        using var f = new HeadlessFixture();
        var arc = Make<GenerateArcModel>(f, c =>
        {
            c.StartAngle = start;
            c.EndAngle = end;
            c.AngleDegreesPerPoint = step;
            // With the defaults the caps add 8 vertices and 12 indices (136 = 8 * 16 + 8), so they
            // must be off for the plain ring formula to hold.
            c.GenerateCaps = false;
            c.GenerateUV = false;
        });
        arc.Generate();
        var mesh = FilterMesh(arc);
        int m = GenerateArcModel.GetCountForAngles(start, end, step) + 1;
        Assert.Equal(8 * m, mesh.VertexCount);
        // Four faces run along the arc, and a step adds one quad to each: 4 * 2 * 3 = 24 indices.
        // With m = 2 that makes 16 vertices and 24 indices.
        Assert.Equal(24 * (m - 1), mesh.GetIndexCount(0));
        Assert.Equal(0, mesh.UvSpan.Length);
        FrontsAgreeWithNormals(mesh);
    }

    /// <summary>
    /// The span is the distance between the two angles, laid off upward from the start: 60 to 0
    /// gives 60 to 120. The two generators place a different number of points on it, hence m = 16
    /// and m = 15.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_above_the_end_still_runs_from_the_start_upward(bool second)
    {
        using var f = new HeadlessFixture();
        Mesh mesh;
        int m;
        if (second)
        {
            var arc = Make<GenerateArcModel2>(f, c => { c.StartAngle = 60f; c.EndAngle = 0f; });
            arc.Generate();
            mesh = FilterMesh(arc);
            m = 15;
        }
        else
        {
            var arc = Make<GenerateArcModel>(f, c => { c.StartAngle = 60f; c.EndAngle = 0f; });
            arc.Generate();
            mesh = FilterMesh(arc);
            m = 16;
        }
        var v = mesh.VertexSpan;
        Assert.Equal(60f, AngleDegrees(v[0]), 3);
        Assert.Equal(120f, AngleDegrees(v[m - 1]), 3);
        for (int i = 1; i < m; i++) Assert.True(AngleDegrees(v[i]) > AngleDegrees(v[i - 1]));
        Assert.Equal(new Vector2(1f, 0f), mesh.UvSpan[m - 1]);
    }

    [Fact]
    public void Arc_vertices_sit_on_their_rings_with_the_cross_section_texture()
    {
        using var f = new HeadlessFixture();
        var arc = Make<GenerateArcModel>(f);
        arc.Generate();
        var mesh = FilterMesh(arc);
        const int m = 16;
        var v = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        float[] radius = { 1.5f, 1.5f, 1f, 1f, 1.5f, 1.5f, 1f, 1f };
        float[] height = { -0.5f, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f };
        // The blocks are the four corners of the cross-section, two rings apiece, so the two faces
        // that meet at a corner can hold their own normals and V. Blocks 0-3 are the bottom, 4-7
        // the top.
        for (int block = 0; block < 8; block++)
        {
            for (int i = 0; i < m; i++)
            {
                var p = v[block * m + i];
                Assert.Equal(radius[block], new Vector2(p.X, p.Z).Length(), 4);
                Assert.Equal(height[block], p.Y);
                Assert.Equal(GenerateArcModel.BlockV[block], uv[block * m + i].Y);
            }
        }
        // U runs from 0 to 1 over the 15 steps between 16 points, so point 7 has 7 / 15.
        Assert.Equal(7f / 15f, uv[7].X, 5);
    }

    [Fact]
    public void Cap_normals_are_shorter_than_one_off_the_middle_plane()
    {
        using var f = new HeadlessFixture();
        var arc = Make<GenerateArcModel>(f, c => { c.YStart = 0f; c.YEnd = 0.5f; c.InnerRadius = 1f; });
        arc.Generate();
        var mesh = FilterMesh(arc);
        // The caps follow the eight rings of 16 points: four start cap vertices from 128, then
        // four end cap vertices from 132.
        int c = 8 * 16;
        var n = mesh.NormalSpan;
        // [c + 3] is the top inner corner at the start angle: radius 1, height 0.5.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), mesh.VertexSpan[c + 3]);
        // The length equals the corner's distance from the Y axis over its distance from the
        // origin: 1 / sqrt(1 + 0.25) = 0.894. Normalising the cap normals in the generator would
        // break this check.
        Assert.Equal(1f / MathF.Sqrt(1.25f), n[c + 3].Length(), 5);
        Assert.Equal(1f, n[c + 1].Length(), 5); // bottom inner, in the plane y = 0
        // The start cap faces back along the arc, the end cap on along it.
        Assert.True(n[c].Z < 0f);
        // The vector is the direction of travel at the end angle of 60°, or π / 3: about (-0.866,
        // 0, 0.5).
        Assert.True(Vector3.Dot(n[c + 4], new Vector3(-MathF.Sin(MathF.PI / 3f), 0f, MathF.Cos(MathF.PI / 3f))) > 0f);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) }, mesh.UvSpan[c..(c + 4)].ToArray());
    }
}
