/*
 * Checks CylinderMeshGeneratorMono through the mesh and the index tables that GenerateMesh leaves
 * behind. Side vertices come first, ring by ring from the bottom, then the top cap, then the
 * bottom cap; the literal indices in the tests follow from that layout. Ring operations change the
 * Vertices array, and the mesh shows the change once it is updated. Each test makes its own
 * component, sets its fields in the Make callback and then generates, unless it is about working
 * without a mesh. Misuse is expected as errors logged to the fixture, not as exceptions.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.MeshChecks;

namespace Geometry.Tests;

public class CylinderMeshGeneratorTests
{
    /// <summary>
    /// Distance from the Y axis. Height is left out, so side and cap vertices of one ring compare
    /// alike.
    /// </summary>
    private static float RadiusOf(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void Defaults_build_rings_with_a_doubled_seam_and_caps_listed_with_their_end_rings()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f);
        cyl.GenerateMesh();
        var mesh = FilterMesh(cyl);
        Assert.Same(cyl.Mesh, mesh);
        Assert.Equal("CylinderGenerated", mesh.Name);
        // 100 ring steps have 101 rings, since both ends count.
        Assert.Equal(101, cyl.RingVertexIndices!.Length);
        // 46 side vertices, from 45 columns and the seam, plus 45 cap vertices, which repeat no
        // seam: 91. Inner rings have just the 46.
        Assert.Equal(2 * 46 - 1, cyl.RingVertexIndices[0].Length);
        Assert.Equal(46, cyl.RingVertexIndices[50].Length);
        Assert.Equal(2 * 46 - 1, cyl.RingVertexIndices[100].Length);
        Assert.Equal(50 * 46, cyl.ReferenceEdgeVertexIndices![50]);

        // 101 rings of 46 make 4646 side vertices, so the top cap starts at 4646 and the bottom
        // cap 45 later.
        var v = cyl.Vertices!;
        Assert.True(Vector3.Distance(v[0], v[45]) < 1e-5f); // the seam column repeats the first
        Assert.Equal(new Vector3(0.5f, -0.5f, 0f), v[0]);
        Assert.Equal(0.5f, v[100 * 46].Y);
        Assert.Equal(0.5f, v[4646].Y);   // first top-cap vertex
        Assert.Equal(-0.5f, v[4646 + 45].Y); // first bottom-cap vertex
        Assert.Contains(4646, cyl.RingVertexIndices[100]);
        Assert.Contains(4646 + 45, cyl.RingVertexIndices[0]);

        var uv = mesh.UvSpan;
        // The side fills the upper half of the texture, v from 0.5 at the bottom ring to 1 at the
        // top; the caps sit next to each other in the lower half.
        Assert.Equal(new Vector2(0f, 0.5f), uv[0]);
        Assert.Equal(new Vector2(1f, 1f), uv[100 * 46 + 45]);
        Assert.Equal(new Vector2(0.5f, 0.25f), uv[4646]);       // top cap, x = radius: right edge of its rect
        Assert.Equal(new Vector2(1f, 0.25f), uv[4646 + 45]);    // bottom cap
        FrontsAgreeWithNormals(mesh);
    }

    /// <summary>
    /// For 8 columns and 4 steps: 5 · 9 + 2 · 8 = 61 vertices and 8 · 4 · 6 + 2 · 6 · 3 = 228
    /// indices, as a cap with n rim vertices has n − 2 triangles. At the minimum: 2 · 4 + 2 · 3 =
    /// 14 vertices and 18 + 6 = 24 indices.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 4, 14, 24)] // three columns are used: 4 per ring, caps of 3 with one triangle each
    [InlineData(3, 0, 4, 14, 24)] // no ring step counts as one
    [InlineData(8, 4, 9, 61, 228)]
    public void Counts_are_raised_to_their_minimum(int radial, int rings, int perRing, int vertices, int indices)
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.RadialCount = radial; c.YCount = rings; });
        cyl.GenerateMesh();
        var mesh = FilterMesh(cyl);
        Assert.Equal(perRing, cyl.ReferenceEdgeVertexIndices![1]); // the second ring starts after the first's side vertices
        Assert.Equal(2 * perRing - 1, cyl.RingVertexIndices![0].Length); // the caps' rims are listed with the end rings
        Assert.Equal(2 * perRing - 1, cyl.RingVertexIndices[^1].Length);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.GetIndexCount(0));
        // Matters most for the row with 0 ring steps, where a height found by dividing by that 0
        // would not be finite.
        Assert.True(AllFinite(mesh));
        FrontsAgreeWithNormals(mesh);
    }

    [Fact]
    public void Inverted_normals_and_no_caps()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.GenerateCaps = false; c.InvertAroundNormals = true; c.RadialCount = 4; c.YCount = 2; });
        cyl.GenerateMesh();
        var mesh = FilterMesh(cyl);
        // Three rings of 5 and no cap vertices, so the end rings list their 5 side vertices only.
        Assert.Equal(15, mesh.VertexCount);
        Assert.Equal(6 * 4 * 2, mesh.GetIndexCount(0));
        Assert.Equal(5, cyl.RingVertexIndices![0].Length);
        // Vertex 0 lies at +X, so its inverted normal points back at the axis.
        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.NormalSpan[0]);

        // The same component is generated again. The caps follow the 15 side vertices, which makes
        // index 15 the first of the top cap, whose normal would otherwise point up.
        cyl.GenerateCaps = true;
        cyl.InvertCapNormals = true;
        cyl.GenerateMesh();
        Assert.Equal(new Vector3(0f, -1f, 0f), cyl.Mesh!.NormalSpan[15]); // top cap, flipped
    }

    [Fact]
    public void Setting_the_first_ring_moves_the_bottom_caps_rim_and_nothing_else()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.RadialCount = 6; c.YCount = 4; });
        cyl.GenerateMesh();
        // A copy, so the old positions survive even when the ring operation writes into the same
        // array.
        var before = (Vector3[])cyl.Vertices!.Clone();
        cyl.SetRingRadius(0, 0.2f);
        var ring0 = new HashSet<int>(cyl.RingVertexIndices![0]);
        for (int i = 0; i < before.Length; i++)
        {
            var now = cyl.Vertices[i];
            Assert.Equal(before[i].Y, now.Y);
            if (ring0.Contains(i)) Assert.Equal(0.2f, RadiusOf(now), 5);
            else Assert.Equal(before[i], now);
        }
        // Five rings of 7 side vertices, then 6 top-cap vertices: the bottom cap starts at 41.
        int bottomCap = 5 * 7 + 6;
        Assert.Equal(0.2f, RadiusOf(cyl.Vertices[bottomCap]), 5);
        Assert.Equal(before[0], cyl.Mesh!.VertexSpan[0]); // the mesh shows it after UpdateMesh
        cyl.UpdateMesh();
        Assert.Equal(cyl.Vertices[0], cyl.Mesh.VertexSpan[0]);

        cyl.SetRingRadius(4, 0.1f);
        Assert.Equal(0.1f, RadiusOf(cyl.Vertices[5 * 7]), 5); // first top-cap vertex
        // Valid rings are 0 to 4. An index outside is ignored, without an error.
        cyl.SetRingRadius(5, 9f);
        cyl.SetRingRadius(-1, 9f);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// With height 1 and 100 steps the ring is (height + 0.5) · 100. So 0.0049 gives 50.49, floored
    /// to 50, and 0.001 gives 50.1, raised to 51. The X and Y queries must share this mapping.
    /// </summary>
    [Theory]
    [InlineData("floor", -0.5f, 0)]
    [InlineData("floor", 0.5f, 100)]
    [InlineData("floor", 0.0049f, 50)]
    [InlineData("ceil", 0.001f, 51)]
    [InlineData("ceil", -0.5f, 0)]
    [InlineData("floor y", 0.25f, 75)]
    [InlineData("ceil y", 0.251f, 76)]
    public void Positions_along_the_height_map_to_ring_indices(string query, float x, int expected)
    {
        using var f = new HeadlessFixture();
        // GenerateMesh is not called: the queries must work from the component's settings alone.
        var cyl = Make<CylinderMeshGeneratorMono>(f);
        int actual = query switch
        {
            "floor" => cyl.GetFloorRingIndexFromXInMeshSpace(x),
            "ceil" => cyl.GetCeilRingIndexFromXInMeshSpace(x),
            "floor y" => cyl.GetFloorRingIndexFromYInMeshSpace(x),
            _ => cyl.GetCeilRingIndexFromYInMeshSpace(x),
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(2f, 5)]
    [InlineData(-3f, 0)]
    [InlineData(2.5f, 6)]  // 5.5 goes to the even ring
    [InlineData(1.5f, 4)]  // 4.5 too
    [InlineData(2.4f, 5)]
    public void The_rounded_ring_index_measures_from_the_objects_world_position(float x, int expected)
    {
        using var f = new HeadlessFixture();
        // Height 10 over 10 steps is one unit per ring, so the unrounded index is x − 2 + 5. The
        // object's Y and Z must have no influence.
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.Height = 10f; c.YCount = 10; c.Transform.Position = new Vector3(2f, 1f, 1f); });
        Assert.Equal(expected, cyl.GetRoundedRingIndexFromX(x));
    }

    [Fact]
    public void A_curve_scales_every_ring_from_the_base_radius()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.RadialCount = 8; c.YCount = 4; });
        cyl.GenerateMesh();
        // Were the curve to scale the current radius, this ring would end at 3 · 0.5 = 1.5.
        cyl.SetRingRadius(2, 3f);
        cyl.TestApplyCurve(); // eases from 1 at the bottom to 0 at the top
        var v = cyl.Vertices!;
        Assert.Equal(0.5f, RadiusOf(v[0]), 5);
        Assert.Equal(0.25f, RadiusOf(v[2 * 9]), 5); // the middle: the base radius, not the 3 it was set to
        Assert.Equal(0f, RadiusOf(v[4 * 9 + 3]), 5);
        Assert.Equal(0f, RadiusOf(v[5 * 9]), 5); // the top cap follows its ring
        // No UpdateMesh call is made here, so TestApplyCurve has to bring the mesh up to date
        // itself.
        Assert.Equal(v[2 * 9 + 1], cyl.Mesh!.VertexSpan[2 * 9 + 1]);
    }

    [Fact]
    public void The_target_distance_sums_each_rings_way_to_its_target()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.RadialCount = 8; c.YCount = 4; });
        cyl.GenerateMesh();
        // Two rings leave the base radius, so that targets scaled from the current shape can be
        // told from radii scaled from the base.
        cyl.SetRingRadius(1, 0.3f);
        cyl.SetRingRadius(3, 0.8f);

        // A curve of 1 everywhere targets the current shape, whatever it is.
        cyl.CalculateTargetVerticesFromCurve(AnimationCurve.Constant(0f, 1f, 1f));
        Assert.Equal(0f, cyl.GetCurrentTargetDistance());

        cyl.CalculateTargetVerticesFromCurve(AnimationCurve.Constant(0f, 1f, 0.5f));
        // One target per ring, for its reference vertex. Ring 1 gets radius 0.3 · 0.5 = 0.15 at
        // height −0.5 + 0.25.
        Assert.Equal(5, cyl.TargetVertices!.Length);
        Assert.Equal(new Vector3(0.15f, -0.25f, 0f), cyl.TargetVertices[1]);
        // Halving a radius leaves half of it to go, so the sum is 0.5 · 2.6 = 1.3.
        float expected = 0.5f * (0.5f + 0.3f + 0.5f + 0.8f + 0.5f);
        Assert.Equal(expected, cyl.GetCurrentTargetDistance(), 5);

        // Halving the base radius everywhere meets the targets of the rings that were at the base radius;
        // the two reshaped rings stay off theirs (targets 0.15 and 0.4, now at 0.25).
        cyl.ApplyCurveToEntireMesh(AnimationCurve.Constant(0f, 1f, 0.5f));
        // Ring 1 is now too wide and ring 3 too narrow; distances are added without a sign, so the
        // two do not cancel.
        Assert.Equal(0.1f + 0.15f, cyl.GetCurrentTargetDistance(), 5);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TestRing_sets_the_ring_at_TestRingX_or_logs_the_range_error()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.TestRingX = 0.1f; c.TestRadius = 0.2f; });
        cyl.GenerateMesh();
        cyl.TestRing();
        // 0.1 maps to ring (0.1 + 0.5) · 100 = 60; column 7 is an arbitrary pick. Reading the mesh
        // shows that TestRing updates it too.
        Assert.Equal(0.2f, RadiusOf(cyl.Mesh!.VertexSpan[60 * 46 + 7]), 5);

        // SetRingRadius ignores such an index in silence, so TestRing has to report the range.
        cyl.TestRingX = 0.75f;
        cyl.TestRing();
        Assert.Equal(new[] { "Ring index for x = 0.75 is equal to 125 which is outside of [0,100] range" }, f.Errors);
    }

    [Fact]
    public void Reference_vertices_print_with_two_decimals()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.YCount = 2; });
        cyl.GenerateMesh();
        // Drops messages from building and generating, so only the printed vertices are compared.
        f.Log.Clear();
        cyl.TestPrintReferenceVertices();
        Assert.Equal(new[] { "(0.50, -0.50, 0.00)", "(0.50, 0.00, 0.00)", "(0.50, 0.50, 0.00)" }, f.Log.Messages(LogLevel.Info).ToArray());
    }

    [Fact]
    public void Ring_operations_walk_the_rings_generation_made_even_after_YCount_changes()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f, c => { c.RadialCount = 4; c.YCount = 0; });
        cyl.GenerateMesh(); // one ring step: two rings
        cyl.ApplyCurveToEntireMesh(AnimationCurve.Linear(0f, 1f, 1f, 2f));
        // Dividing by the YCount of 0 as set would make a ring's place on the curve 0 / 0 and its
        // radius NaN.
        Assert.True(AllFinite(cyl.Mesh!));
        Assert.Equal(1f, RadiusOf(cyl.Vertices![5]), 5); // the top ring at curve(1)
        cyl.SetRingRadius(1, 0.25f);
        Assert.Equal(0.25f, RadiusOf(cyl.Vertices[5]), 5);
        cyl.CalculateTargetVerticesFromCurve(AnimationCurve.Constant(0f, 1f, 1f));
        Assert.Equal(2, cyl.TargetVertices!.Length);
        Assert.Equal(0f, cyl.GetCurrentTargetDistance());
        Assert.Equal(1, cyl.GetFloorRingIndexFromXInMeshSpace(0.5f));

        cyl.YCount = 2; // not regenerated: the rings stay two
        cyl.ApplyCurveToEntireMesh(AnimationCurve.Constant(0f, 1f, 2f));
        Assert.Equal(1f, RadiusOf(cyl.Vertices[5]), 5);
        // Worked out from the new YCount, the answer would be 2, past the last ring, and TestRing
        // below would log an error.
        Assert.Equal(1, cyl.GetFloorRingIndexFromXInMeshSpace(0.5f));
        cyl.TestRingX = 0.5f;
        cyl.TestRing();
        Assert.Empty(f.Errors);
    }

    public static IEnumerable<object[]> RingOperations() => new[]
    {
        new object[] { "SetRingRadius", (Action<CylinderMeshGeneratorMono>)(c => c.SetRingRadius(0, 1f)) },
        new object[] { "ApplyCurveToEntireMesh", (Action<CylinderMeshGeneratorMono>)(c => c.TestApplyCurve()) },
        new object[] { "CalculateTargetVerticesFromCurve", (Action<CylinderMeshGeneratorMono>)(c => c.TestCalculateTargetVertices()) },
        new object[] { "GetCurrentTargetDistance", (Action<CylinderMeshGeneratorMono>)(c => Assert.Equal(0f, c.GetCurrentTargetDistance())) },
        new object[] { "TestRing", (Action<CylinderMeshGeneratorMono>)(c => c.TestRing()) },
        new object[] { "TestPrintReferenceVertices", (Action<CylinderMeshGeneratorMono>)(c => c.TestPrintReferenceVertices()) },
    };

    /// <summary>
    /// Each row pairs a call with the operation its error must name. The Test wrappers are expected
    /// to report what they call: TestApplyCurve appears as ApplyCurveToEntireMesh. A single error
    /// means that a wrapper stops there and does not go on to complain about the mesh.
    /// </summary>
    [Theory]
    [MemberData(nameof(RingOperations))]
    public void Before_GenerateMesh_ring_operations_log_an_error_and_do_nothing(string name, Action<CylinderMeshGeneratorMono> operation)
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f);
        operation(cyl);
        Assert.Null(cyl.Vertices);
        Assert.Null(cyl.TargetVertices);
        Assert.Single(f.Errors);
        Assert.Contains(name + " needs the rings of GenerateMesh", f.Errors[0]);
    }

    [Fact]
    public void Target_distance_before_targets_and_UpdateMesh_without_a_mesh_log_errors()
    {
        using var f = new HeadlessFixture();
        var cyl = Make<CylinderMeshGeneratorMono>(f);
        cyl.GenerateMesh();
        // The rings exist but no targets do. The 0 comes with an error, since alone it would read
        // as being on target.
        Assert.Equal(0f, cyl.GetCurrentTargetDistance());
        Assert.Contains("GetCurrentTargetDistance needs the targets", f.Errors[0]);

        // Targets of an earlier generation with other rings are no targets for these.
        cyl.TestCalculateTargetVertices();
        cyl.YCount = 10;
        cyl.GenerateMesh();
        // 101 old targets face 11 new rings, so they are refused and not summed in part.
        Assert.Equal(0f, cyl.GetCurrentTargetDistance());
        Assert.Equal(2, f.Errors.Length);

        // A destroyed mesh must be treated as missing, although the component may still refer to
        // it.
        EngineObject.DestroyImmediate(cyl.Mesh);
        cyl.UpdateMesh();
        Assert.Equal("Mesh is null!", f.Errors[2]);
    }

    [Fact]
    public void Regenerating_retires_the_previous_mesh_and_refreshes_an_enabled_collider()
    {
        using var f = new HeadlessFixture();
        MeshCollider collider = null!;
        var cyl = Make<CylinderMeshGeneratorMono>(f, c =>
        {
            c.RadialCount = 5;
            c.YCount = 2;
            // The collider has to be on the object before EditorReset runs; after that each
            // generation hands it the new mesh while it is enabled.
            collider = c.SceneObject.AddComponent<MeshCollider>();
            c.EditorReset();
        });
        cyl.GenerateMesh();
        var first = cyl.Mesh!;
        Assert.Same(first, collider.SharedMesh);
        cyl.GenerateMesh();
        var second = cyl.Mesh!;
        Assert.Same(second, collider.SharedMesh);
        Assert.Same(second, FilterMesh(cyl));
        // Retired meshes are checked only after a step. By then filter and collider both hold the
        // second mesh, so nothing needs the first.
        f.Step();
        Assert.False(first.IsAlive);

        // A disabled collider keeps the mesh it was given, and so the mesh stays alive.
        collider.Enabled = false;
        cyl.GenerateMesh();
        f.Step();
        Assert.Same(second, collider.SharedMesh);
        Assert.True(second.IsAlive);
        // The filter moves on to the third mesh even though the collider stays with the second.
        Assert.Same(cyl.Mesh, FilterMesh(cyl));
    }
}
