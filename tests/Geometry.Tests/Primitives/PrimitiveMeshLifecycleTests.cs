/*
 * Tests the life of generated meshes: when a generator replaces its mesh or refills it, when the
 * old one is destroyed, and what unusable settings do. Destruction waits for the end of the frame
 * and is held back while another filter shows the mesh, so tests keep a reference to the old mesh,
 * generate again, call Step and then look at IsAlive. The later tests call the static arc helpers
 * directly and check vertex layout, where the number of points per ring fixes the expected
 * indices. Make, FilterMesh and the geometry checks come from MeshChecks.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.MeshChecks;

namespace Geometry.Tests;

public class PrimitiveMeshLifecycleTests
{
    [Fact]
    public void A_new_generation_destroys_the_old_mesh_at_the_end_of_the_frame()
    {
        using var f = new HeadlessFixture();
        var arc = Make<GenerateArcModel>(f);
        arc.Generate();
        var first = FilterMesh(arc);
        arc.Generate();
        var second = FilterMesh(arc);
        Assert.NotSame(first, second);
        // Still alive because the frame has not ended. Code that holds the old mesh can go on
        // using it until the next Step.
        Assert.True(first.IsAlive); // deferred
        f.Step();
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal("", second.Name);
    }

    /// <summary>
    /// The rows hold delegates that look up their component when run, because the scene does not
    /// exist yet when the rows are built. The second arc must change its step on each call: with
    /// unchanged settings it refills its mesh, and nothing would be replaced.
    /// </summary>
    public static IEnumerable<object[]> Regenerations() => new[]
    {
        new object[] { "arc", (Action<SceneObject>)(o => o.GetComponent<GenerateArcModel>()!.Generate()) },
        new object[] { "arc 2", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateArcModel2>()!; c.AngleDegreesPerPoint += 1f; c.Generate(); }) },
        new object[] { "ring", (Action<SceneObject>)(o => o.GetComponent<GenerateRingModel>()!.Generate()) },
        new object[] { "wedge", (Action<SceneObject>)(o => o.GetComponent<GenerateCylinderSliceMesh>()!.TestGenerateMesh()) },
        new object[] { "cylinder", (Action<SceneObject>)(o => o.GetComponent<CylinderMeshGeneratorMono>()!.GenerateMesh()) },
    };

    // A clone of a generated object shows the same mesh: regenerating one of them must not blank the other.
    [Theory]
    [MemberData(nameof(Regenerations))]
    public void A_replaced_mesh_that_another_filter_shows_stays_alive(string kind, Action<SceneObject> regenerate)
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ =>
        {
            // The generators all share one object and one filter, but only the one picked by the
            // row is run, so the same body serves each kind.
            o = new SceneObject(kind);
            var filter = o.AddComponent<MeshFilter>();
            o.AddComponent<GenerateArcModel>().MeshFilter = filter;
            o.AddComponent<GenerateArcModel2>().MeshFilter = filter;
            o.AddComponent<GenerateRingModel>().MeshFilter = filter;
            o.AddComponent<GenerateCylinderSliceMesh>().MeshFilter = filter;
            var cyl = o.AddComponent<CylinderMeshGeneratorMono>();
            cyl.MeshFilter = filter;
            cyl.RadialCount = 4;
            cyl.YCount = 2;
        });
        var shown = o.GetComponent<MeshFilter>()!;
        regenerate(o); // the first generation
        var first = shown.SharedMesh!;
        var other = new SceneObject("Clone").AddComponent<MeshFilter>();
        // From here two filters show the first mesh, so the next generation may take it off the
        // generator's filter but must leave it alive for this one.
        other.SharedMesh = first;
        regenerate(o);
        f.Step();
        Assert.True(first.IsAlive);
        Assert.Same(first, other.SharedMesh);

        other.SharedMesh = null; // with nobody else showing it, the next replacement destroys it
        // Only the generator's own filter shows this second mesh, so the following replacement has
        // nothing to hold its destruction back.
        var second = shown.SharedMesh!;
        regenerate(o);
        f.Step();
        Assert.False(second.IsAlive);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_second_arc_reuses_its_mesh_until_the_step_or_the_caps_change()
    {
        using var f = new HeadlessFixture();
        var arc = Make<GenerateArcModel2>(f);
        arc.Generate();
        var mesh = FilterMesh(arc);
        // The working arrays are captured along with the mesh, to show that a repeat with the same
        // settings reuses them instead of allocating new ones.
        var vertices = arc._vertices;
        var indices = arc._indices;

        arc.Generate();
        f.Step();
        Assert.Same(mesh, FilterMesh(arc));
        Assert.True(mesh.IsAlive);
        Assert.Same(vertices, arc._vertices);
        Assert.Same(indices, arc._indices);

        // Only the angles: the same mesh, arrays of the new length.
        arc.EndAngle = 120f; // 30 points per ring
        arc.Generate();
        f.Step();
        Assert.Same(mesh, FilterMesh(arc));
        // Eight rings of 30 points, plus 8 vertices for the two end caps: 248.
        Assert.Equal(8 * 30 + 8, mesh.VertexCount);
        // Thirty points leave 29 gaps, and each gap takes 24 indices, two triangles on each of
        // four surfaces. With 12 for the two cap quads that is 696 + 12 = 708.
        Assert.Equal(24 * 30 - 24 + 12, mesh.GetIndexCount(0));
        // Index 29 is the last point of the first ring. It lies exactly on the end angle, so the
        // points are spread over the whole range and not laid at the nominal step.
        Assert.Equal(120f, AngleDegrees(mesh.VertexSpan[29]), 3);
        FrontsAgreeWithNormals(mesh);

        // The caps switch: a new mesh, the old one destroyed.
        arc.GenerateCaps = false;
        arc.GenerateUV = false;
        arc.Generate();
        var uncapped = FilterMesh(arc);
        Assert.NotSame(mesh, uncapped);
        // Only the rings remain, since the 8 cap vertices are gone. This change in layout is what
        // calls for a new mesh.
        Assert.Equal(8 * 30, uncapped.VertexCount);
        Assert.Equal(0, uncapped.UvSpan.Length);
        f.Step();
        Assert.False(mesh.IsAlive);

        // UV off on a reused mesh of the same size drops the UVs an earlier generation gave it.
        arc.GenerateUV = true;
        arc.Generate();
        Assert.Equal(uncapped.VertexCount, uncapped.UvSpan.Length);
        arc.GenerateUV = false;
        arc.Generate();
        // Switching UVs alone does not lead to a new mesh, so the old UV channel has to be cleared
        // explicitly on the reused one.
        Assert.Same(uncapped, FilterMesh(arc));
        Assert.Equal(0, uncapped.UvSpan.Length);
    }

    [Fact]
    public void Arcs_copy_their_mesh_to_the_collider_on_generating_and_on_enabling()
    {
        using var f = new HeadlessFixture();
        MeshCollider collider = null!;
        // The chained assignment gives the new collider to the component and also hands it to the
        // test.
        var arc = Make<GenerateArcModel>(f, c => collider = c.MeshCollider = c.SceneObject.AddComponent<MeshCollider>());
        arc.Generate();
        Assert.Same(FilterMesh(arc), collider.SharedMesh);

        var other = new Mesh("Other");
        collider.SharedMesh = other;
        // Toggling Enabled copies the filter's mesh to the collider again, which undoes the
        // foreign mesh set above without an explicit Generate call.
        arc.Enabled = false;
        arc.Enabled = true;
        Assert.Same(FilterMesh(arc), collider.SharedMesh);
    }

    [Fact]
    public void DestroyOldMesh_removes_only_meshes_named_CustomMesh_and_keeps_the_reference()
    {
        using var f = new HeadlessFixture();
        var wedge = Make<GenerateCylinderSliceMesh>(f);
        var filter = wedge.GetComponent<MeshFilter>()!;
        var other = new Mesh("Floor");
        filter.SharedMesh = other;
        // Neither the instance method nor the static one may touch this mesh, because its name is
        // not CustomMesh. The Step afterwards gives a deferred destruction time to show.
        wedge.DestroyMesh();
        GenerateCylinderSliceMesh.DestroyOldMesh(filter);
        f.Step();
        Assert.True(other.IsAlive);
        Assert.Same(other, filter.SharedMesh);

        wedge.GenerateMyMesh(2f, 0.5f, 90f);
        var custom = filter.SharedMesh!;
        Assert.Equal("CustomMesh", custom.Name);
        Assert.True(other.IsAlive); // a mesh of another name is replaced, not destroyed
        var elsewhere = new SceneObject("Elsewhere").AddComponent<MeshFilter>();
        elsewhere.SharedMesh = custom;
        // The name matches now, but the second filter still shows the mesh, so the call has no
        // effect until that filter lets go.
        wedge.DestroyMesh();
        f.Step();
        Assert.True(custom.IsAlive); // another filter shows it
        elsewhere.SharedMesh = null;
        wedge.DestroyMesh();
        // The filter is not cleared, so after the Step it refers to a destroyed mesh. Callers that
        // go on using the filter must assign a new one.
        Assert.Same(custom, filter.SharedMesh);
        f.Step();
        Assert.False(custom.IsAlive);
    }

    [Fact]
    public void The_floor_refills_the_mesh_it_keeps()
    {
        using var f = new HeadlessFixture();
        var floor = Make<GenerateFloorWithHoleMesh>(f, c => { c.OuterSizeHalf = 4f; c.HoleSizeHalf = 1f; });
        floor.Generate();
        var mesh = FilterMesh(floor);
        Assert.Same(floor.Mesh, mesh);
        // Only the hole size changes, so the vertex count stays at 8 and the same mesh can take
        // the new positions.
        floor.HoleSizeHalf = 2f;
        floor.Generate();
        f.Step();
        Assert.Same(mesh, FilterMesh(floor));
        Assert.True(mesh.IsAlive);
        // Vertices 0 to 3 are the hole's corners and 4 to 7 the outer ones, so this value shows
        // the new hole size of 2 while vertex 7 keeps the outer size of 4.
        Assert.Equal(new Vector3(2f, 0f, -2f), mesh.VertexSpan[0]);
        Assert.Equal(new Vector3(-4f, 0f, -4f), mesh.VertexSpan[7]);
        // UVs are the x and z position in units, not scaled to 0..1.
        Assert.Equal(new Vector2(-4f, -4f), mesh.UvSpan[7]);
        // Side i joins hole corners i and i + 1 to outer corners i + 4 and i + 5. The last side
        // wraps round to corners 0 and 4.
        Assert.Equal(new[] { 0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4 }, mesh.GetTriangles(0));
        Assert.Equal(Vector3.UnitY, mesh.NormalSpan[3]);
    }

    [Fact]
    public void A_typed_mesh_takes_the_points_in_order_and_refuses_bad_indices()
    {
        using var f = new HeadlessFixture();
        var typed = Make<GenerateMeshFromPoints>(f, c =>
        {
            c.MeshFilter = c.GetComponent<MeshFilter>();
            c.PointList.Add(new PointData(new Vector3(0f, 0f, 0f), new Vector2(0f, 0f)));
            c.PointList.Add(new PointData(new Vector3(0f, 0f, 1f), new Vector2(0f, 1f)));
            c.PointList.Add(new PointData(new Vector3(1f, 0f, 0f), new Vector2(1f, 0f)));
            c.Indices.AddRange(new[] { 0, 1, 2 });
        });
        typed.Generate();
        var mesh = FilterMesh(typed);
        Assert.Equal(new Vector3(0f, 0f, 1f), mesh.VertexSpan[1]);
        Assert.Equal(new Vector2(1f, 0f), mesh.UvSpan[2]);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        // The normal follows from the index order: (0, 0, 1) cross (1, 0, 0) is +Y. Swapping two
        // indices would turn the triangle to face down.
        Assert.Equal(Vector3.UnitY, mesh.NormalSpan[0]);

        // Three more indices keep the count a multiple of 3, so the list is refused only because 3
        // and 4 lie past the last of the three points.
        typed.Indices.Add(3);
        typed.Indices.Add(4);
        typed.Indices.Add(0);
        typed.Generate();
        Assert.NotSame(mesh, FilterMesh(typed));
        // The whole list is dropped, including the valid first triangle, yet a new mesh still
        // replaces the old one on the filter.
        Assert.Equal(0, FilterMesh(typed).GetIndexCount(0));
        Assert.NotEmpty(f.Errors);
    }

    [Fact]
    public void Generators_without_a_filter_log_an_error_and_build_nothing()
    {
        using var f = new HeadlessFixture();
        var typed = Make<GenerateMeshFromPoints>(f);
        typed.Generate();
        // The ring's filter is cleared by hand here, while the typed generator above has none
        // until someone assigns it.
        var ring = Make<GenerateRingModel>(f, c => c.MeshFilter = null);
        ring.Generate();
        Assert.Equal(2, f.Errors.Length);
        Assert.Contains("GenerateRingModel - no mesh filter", f.Errors[1]);
    }

    /// <summary>
    /// Each row leaves no segment to build: a zero span, a zero step that cannot divide the span,
    /// or a ring of fewer than two points. In the one-point row the 3 degree range is shorter than
    /// one step.
    /// </summary>
    public static IEnumerable<object[]> Degenerate() => new[]
    {
        new object[] { "arc, equal angles", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateArcModel>()!; c.EndAngle = c.StartAngle = 30f; c.Generate(); }) },
        new object[] { "arc, no step", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateArcModel>()!; c.AngleDegreesPerPoint = 0f; c.Generate(); }) },
        new object[] { "arc 2, equal angles", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateArcModel2>()!; c.EndAngle = 0f; c.Generate(); }) },
        new object[] { "arc 2, one point", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateArcModel2>()!; c.EndAngle = 3f; c.Generate(); }) },
        new object[] { "ring of 1", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateRingModel>()!; c.RadialCount = 1; c.Generate(); }) },
        new object[] { "ring of 0", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateRingModel>()!; c.RadialCount = 0; c.Generate(); }) },
        new object[] { "wedge, no step", (Action<SceneObject>)(o => { var c = o.GetComponent<GenerateCylinderSliceMesh>()!; c.TestDegreesPerVertex = 0f; c.TestGenerateMesh(); }) },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_counts_build_nothing_and_warn(string name, Action<SceneObject> generate)
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ =>
        {
            o = new SceneObject(name);
            var filter = o.AddComponent<MeshFilter>();
            // An empty mesh stands in the filter beforehand, so the test can tell whether a
            // refused generation replaced it, destroyed it or wrote vertices into it.
            filter.SharedMesh = new Mesh("Before");
            o.AddComponent<GenerateArcModel>().MeshFilter = filter;
            o.AddComponent<GenerateArcModel2>().MeshFilter = filter;
            o.AddComponent<GenerateRingModel>().MeshFilter = filter;
            o.AddComponent<GenerateCylinderSliceMesh>().MeshFilter = filter;
        });
        var before = o.GetComponent<MeshFilter>()!.SharedMesh!;
        generate(o);
        f.Step();
        Assert.Same(before, o.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.True(before.IsAlive);
        Assert.Equal(0, before.VertexCount);
        // Exactly one warning, so a refusal must not be reported again further down the call
        // chain.
        Assert.Single(f.Warnings);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_ring_helpers_give_nothing_for_degenerate_counts()
    {
        using var f = new HeadlessFixture();
        Assert.Empty(GenerateArcModel.GetArcVertices(10f, 10f, Vector3.Zero, 1f, 4f));
        var into = new Vector3[4];
        // With a single point there is no gap to spread the 90 degrees over. A written point would
        // have radius 1, so zeros show that the array was left alone.
        GenerateArcModel.GetArcVertices(into, 0, 1, 0f, 90f, Vector3.Zero, 1f);
        Assert.All(into, p => Assert.Equal(Vector3.Zero, p));
        // One warning from each call above. The count calls come later and are not part of this
        // number.
        Assert.Equal(2, f.Warnings.Length);

        // A negative step or an endless span gives 0 instead of a huge or negative count. A span
        // that runs backwards is fine, because its size is what counts: 90 / 4 = 22.5, rounded up
        // to 23.
        Assert.Equal(0, GenerateArcModel.GetCountForAngles(0f, 90f, -1f));
        Assert.Equal(0, GenerateArcModel.GetCountForAngles(0f, float.PositiveInfinity, 1f));
        Assert.Equal(23, GenerateArcModel.GetCountForAngles(0f, -90f, 4f)); // ⌈22.5⌉
    }

    [Fact]
    public void The_ring_helpers_lay_out_the_band()
    {
        using var f = new HeadlessFixture();
        var list = GenerateArcModel.GetArcVertices(0f, 90f, new Vector3(1f, 2f, 3f), 2f, 30f);
        // The list version includes both ends: 0, 30, 60 and 90 degrees. Angle 0 points along +X
        // and 90 along +Z, so the last point is the centre moved by the radius 2 in z.
        Assert.Equal(4, list.Count);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 5f), list[3]) < 1e-5f);

        var band = GenerateArcModel.GetArc3DVertices(-1f, 1f, 0f, 90f, Vector3.Zero, 1f, 2f, 30f);
        // Eight rings of 4 points, with ring r starting at 4 * r. Index 8 is thus the start of
        // ring 2 and index 16 the start of ring 4.
        Assert.Equal(32, band.Count);
        Assert.Equal(band[0], band[4]);           // each ring twice
        Assert.Equal(new Vector3(1f, -1f, 0f), band[8]); // inner ring at the bottom
        Assert.Equal(new Vector3(2f, 1f, 0f), band[16]); // outer ring at the top

        // The array version takes 90 / 30 = 3 points per ring, one fewer than the list version, so
        // the caller must size the array for that count. The points then lie 45 degrees apart and
        // the last still falls on 90.
        var array = new Vector3[8 * 3];
        GenerateArcModel.GetArc3DVertices(array, -1f, 1f, 0f, 90f, Vector3.Zero, 1f, 2f, 30f);
        Assert.Equal(array[0], array[3]);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 1f), array[6 * 3 + 2]) < 1e-5f); // inner top, its end on 90
    }

    [Fact]
    public void DrawArc3D_draws_four_arcs_and_four_edges_at_each_end()
    {
        using var f = new HeadlessFixture();
        var sink = f.Runtime.GetModule<RenderingModule>().DebugDraw;
        // Cleared first so that only lines from the call below are counted.
        sink.Clear();
        GenerateArcModel.DrawArc3D(-0.5f, 0.5f, 0f, 60f, Vector3.Zero, 1f, 1.5f, 4f);
        var lines = sink.Lines.ToArray();
        // Each arc has 60 / 4 = 15 segments, which gives 60 lines, and the 8 edges at the ends
        // make 68.
        Assert.Equal(4 * 15 + 8, lines.Length);
        Assert.Contains(lines, l => l.From == new Vector3(1f, -0.5f, 0f) && l.To == new Vector3(1f, 0.5f, 0f)); // inner vertical at the start
    }

    [Fact]
    public void A_full_ring_repeats_its_first_column_as_the_last()
    {
        using var f = new HeadlessFixture();
        var ring = Make<GenerateRingModel>(f, c => c.RadialCount = 5);
        ring.Generate();
        var mesh = FilterMesh(ring);
        var v = mesh.VertexSpan;
        // Five columns give four segments of 90 degrees, so column 4 lands on column 0 again. The
        // repeat lets the seam carry two different texture coordinates. The tolerance allows for
        // rounding in the sine and cosine of a full turn.
        Assert.True(Vector3.Distance(v[0], v[4]) < 1e-5f);
        Assert.Equal(-0.05f, v[0].Y);
        Assert.Equal(0.05f, v[5].Y);
        // Index 6 is column 1 of the upper row, as a row has 5 vertices. The first coordinate is 1
        // at the top, and the second runs round the ring as column / (count - 1) = 1 / 4.
        Assert.Equal(new Vector2(1f, 0.25f), mesh.UvSpan[6]);
    }
}
