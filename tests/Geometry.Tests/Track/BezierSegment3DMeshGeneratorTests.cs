/*
 * Tests a generator that measures a chain of cubic segments and lays a flat ribbon mesh along it.
 * CalculateLength and GenerateMesh both fill a table with one row per segment (length, start t,
 * end t), which the position queries use to turn a global t into a segment and its local
 * parameter. GenerateMesh also replaces the filter's mesh and updates the collider, material scale
 * and end transforms where they are set. Expected points come from evaluating the cubic directly
 * on each segment, so the tests pin the mapping and the layout, not the curve formula.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.TrackRig;

namespace Geometry.Tests;

public class BezierSegment3DMeshGeneratorTests
{
    // A gentle S in the x-z plane that also climbs: two chained segments whose parameter speed is uneven.
    private static readonly Vector3[] Rise = { new(0f, 0f, 0f), new(0f, 0f, 1f), new(4f, 2f, 9f), new(6f, 3f, 10f) };
    /// <summary>
    /// Starts on the last point of Rise and leaves it by the same step (2, 1, 1), so neither
    /// position nor direction jumps at the seam.
    /// </summary>
    private static readonly Vector3[] Bend = { new(6f, 3f, 10f), new(8f, 4f, 11f), new(14f, 3f, 10f), new(16f, 2f, 14f) };

    // Straight segments of the given lengths, chained along +x -> the expected (length, tStart, tEnd) rows.
    public static IEnumerable<object[]> Tables() => new[]
    {
        new object[] { new[] { 30f }, new[] { 30f, 0f, 1f } },
        new object[] { new[] { 30f, 10f }, new[] { 30f, 0f, 0.75f, 10f, 0.75f, 1f } },
        new object[] { new[] { 10f, 0f, 10f }, new[] { 10f, 0f, 0.5f, 0f, 0.5f, 0.5f, 10f, 0.5f, 1f } },
        // No length at all: no fractions to take, so every segment ends at 0 but the last.
        new object[] { new[] { 0f, 0f, 0f }, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f } },
        new object[] { Array.Empty<float>(), Array.Empty<float>() },
    };

    /// <summary>
    /// Each row's span is its share of the total: lengths 30 and 10 give 30 / 40 = 0.75, so the
    /// first segment owns 0 to 0.75 and the second the rest. A segment of no length between two
    /// others keeps its row but gets an empty span, 0.5 to 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void The_table_splits_t_among_the_segments_by_their_measured_lengths(float[] lengths, float[] rows)
    {
        using var f = new HeadlessFixture();
        var segments = new Vector3[lengths.Length][];
        float x = 0f;
        for (int i = 0; i < lengths.Length; i++)
        {
            segments[i] = Straight(x, lengths[i]);
            x += lengths[i];
        }
        var track = Track(f, segments);
        // Both entry points have to give the same table. They run one after the other on the same
        // track, so the row count also shows that a second measuring replaces the rows and does
        // not append to them.
        foreach (bool generate in new[] { false, true })
        {
            if (generate) track.GenerateMesh();
            else track.CalculateLength();
            var table = track.SegmentLengthTStartEndList;
            Assert.Equal(lengths.Length, table.Count);
            for (int i = 0; i < table.Count; i++)
            {
                Assert.Equal(rows[3 * i], table[i].X, 3);
                Assert.Equal(rows[3 * i + 1], table[i].Y, 5);
                Assert.Equal(rows[3 * i + 2], table[i].Z, 5);
            }
            // Compared without a tolerance: the last span has to close at exactly 1, whatever
            // rounding the running sum picked up.
            if (table.Count > 0) Assert.Equal(1f, table[^1].Z);
            Assert.Equal(lengths.Sum(), track.TotalLength, 3);
        }
        Assert.Empty(f.Errors);
    }

    // On segments of 30 and 10 along +x: global t -> the segment and its local parameter.
    [Theory]
    [InlineData(0.75f, 0, 1f)]
    [InlineData(0.875f, 1, 0.5f)]
    [InlineData(0.375f, 0, 0.5f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(-3f, 0, 0f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(7f, 1, 1f)]
    [InlineData(1.0001f, 1, 1f)]
    public void Global_t_finds_its_segment_and_local_parameter(float t, int segment, float local)
    {
        using var f = new HeadlessFixture();
        var track = Track(f, Straight(0f, 30f), Straight(30f, 10f));
        // The table is now 0 to 0.75 and 0.75 to 1. A t of 0.875 falls in the second row, and
        // (0.875 - 0.75) / 0.25 gives the local 0.5, at x = 35. Values outside 0 to 1 are held to
        // the ends of the track, and the seam at 0.75 is x = 30.
        track.CalculateLength();
        var points = track.BezierSegmentList[segment].SegmentPoints!;
        var expected = CurveUtilityQor.BezierCubicFrom4Array(out var expectedForward, out var expectedNormal, points, local);
        Near(expected, track.GetPositionForT(t));
        Near(expected, track.GetPositionForwardNormalForT(t, out var normal, out var forward));
        Near(expectedForward, forward, 1e-5f);
        Near(expectedNormal, normal, 1e-5f);
    }

    [Fact]
    public void Within_one_segment_t_is_the_cubic_parameter_not_a_share_of_its_length()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, Rise);
        track.CalculateLength();
        var table = track.SegmentLengthTStartEndList;
        // A single segment owns the whole range, so the global t passes through unchanged as the
        // cubic parameter. For Rise at 0.5 that is (2.25, 1.125, 5), which is not the halfway
        // point by length because the curve starts slower than it ends.
        Assert.Equal(new Vector3(track.TotalLength, 0f, 1f), table[0]);
        Near(CurveUtilityQor.BezierCubicFrom4Array(track.BezierSegmentList[0].SegmentPoints!, 0.5f), track.GetPositionForT(0.5f));
        // The measured length is the polyline through the samples: a little short of the curve, never long.
        float fine = 0f;
        var previous = Rise[0];
        for (int i = 1; i <= 10_000; i++)
        {
            var p = CurveUtilityQor.BezierCubicFrom4Array(Rise, i / 10_000f);
            fine += Vector3.Distance(previous, p);
            previous = p;
        }
        // Chords cut corners, so a coarser polyline can only be shorter than the curve. The small
        // allowance above is for float rounding over ten thousand additions.
        Assert.InRange(track.TotalLength, fine - 0.01f, fine + 1e-3f);
    }

    [Fact]
    public void The_ribbon_runs_both_sides_of_the_track_with_running_length_u_and_faces_the_normal()
    {
        using var f = new HeadlessFixture();
        var material = new Material(Shader.Find("Standard"));
        Transform start = null!, end = null!;
        MeshCollider collider = null!;
        var track = Track(f, t =>
        {
            t.PointCount = 12;
            t.Width = 1f; // narrower than the bends, so the ribbon never folds over itself
            t.UVPerUnit = 0.05f;
            t.Material = material;
            collider = t.SceneObject.AddComponent<MeshCollider>();
            t.MeshCollider = collider;
            start = new SceneObject("Start").Transform;
            end = new SceneObject("End").Transform;
            t.StartTransform = start;
            t.EndTransform = end;
        }, Rise, Bend);
        track.GenerateMesh();

        var mesh = track.MeshFilter!.SharedMesh!;
        Assert.Equal("BezierSegment3D", mesh.Name);
        Assert.True(track.HasGeneratedMesh);
        // Two vertices per sample, 12 samples and 2 segments make 48 vertices. The 11 gaps between
        // samples in each segment are quads of 6 indices, 132 in all. Segments share no vertices,
        // so the seam point is there twice.
        Assert.Equal(2 * 12 * 2, mesh.VertexCount);
        Assert.Equal(6 * 11 * 2, mesh.GetIndexCount(0));
        var vertices = mesh.Vertices;
        var uvs = mesh.Uv;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        float running = 0f;
        for (int i = 0; i < 2; i++)
        {
            var points = track.BezierSegmentList[i].SegmentPoints!;
            // Each segment fills a block of 24 vertices; within it, sample j owns the even index
            // 2j on one edge and the odd index 2j + 1 on the other.
            int block = 2 * 12 * i;
            var previous = Vector3.Zero;
            for (int j = 0; j < 12; j++)
            {
                var p = CurveUtilityQor.BezierCubicFrom4Array(out var forward, out var normal, points, j / 11f);
                // The first sample of a segment adds nothing, since it repeats the last point of
                // the segment before. The running length therefore carries on across the seam
                // instead of restarting, and u stays continuous.
                if (j > 0) running += Vector3.Distance(previous, p);
                previous = p;
                // With the normal along +y and the forward along +z, this cross product points
                // along +x, so even vertices lie on the -x edge with v = 0 and odd ones on the +x
                // edge with v = 1. It is normalised because on a climb the normal and forward are
                // not at right angles and the product is shorter than 1.
                var side = Vector3.Normalize(Vector3.Cross(normal, forward));
                Near(p - side * 0.5f, vertices[block + 2 * j]);
                Near(p + side * 0.5f, vertices[block + 2 * j + 1]);
                Assert.Equal(0f, uvs[block + 2 * j].Y);
                Assert.Equal(1f, uvs[block + 2 * j + 1].Y);
                Assert.Equal(running, uvs[block + 2 * j].X, 3);
                Assert.Equal(running, uvs[block + 2 * j + 1].X, 3);
                // Only a rough match is asked for, within about 45 degrees: the curve climbs, so
                // the surface tilts away from the +y of its points.
                Assert.True(Vector3.Dot(normals[block + 2 * j], normal) > 0.7f, "the ribbon faces the track normal");
            }
        }
        // Triangles stay inside their segment, wound clockwise seen from the normal's side.
        for (int k = 0; k < triangles.Length; k += 3)
        {
            int a = triangles[k], b = triangles[k + 1], c = triangles[k + 2];
            // With 24 vertices per segment, integer division gives the segment an index belongs
            // to: 23 / 24 is 0 and 24 / 24 is 1. Equal results mean that no triangle bridges two
            // segments.
            Assert.Equal(a / 24, b / 24);
            Assert.Equal(a / 24, c / 24);
            var face = Mesh.FaceNormal(vertices[a], vertices[b], vertices[c]);
            Assert.True(Vector3.Dot(face, normals[a]) > 0f, "triangle " + k + " face " + face + " normal " + normals[a] + " " + vertices[a] + vertices[b] + vertices[c]);
        }
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, triangles[..6]);
        Assert.Equal(track.TotalLength, uvs[^1].X, 3);
        // The mesh keeps u in plain length; UVPerUnit acts through the material's texture scale
        // instead, so both have to be kept in step with the total length.
        Assert.Equal(new Vector2(0.05f * track.TotalLength, 1f), material.MainTextureScale);
        Assert.Same(mesh, collider.SharedMesh);
        Near(Rise[0], start.Position);
        Near(Bend[3], end.Position);
        track.GetPositionForwardNormalForT(1f, out var endNormal, out var endForward);
        Near(endForward, end.Forward, 1e-4f);
        // Looking along the forward with the normal as up: the up is the normal made square to the forward.
        Near(Vector3.Normalize(endNormal - Vector3.Dot(endNormal, endForward) * endForward), end.Up, 1e-4f);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Counts below 2 are taken as 2, which leaves just the end points of each segment: 4 vertices
    /// and one quad, with the second quad starting at vertex 4. The measured length is then the
    /// straight chord, for Rise the root of 36 + 9 + 100, about 12.04.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Two_samples_or_fewer_make_one_quad_per_segment_along_its_chord(int pointCount)
    {
        using var f = new HeadlessFixture();
        var track = Track(f, t => t.PointCount = pointCount, Rise, Bend);
        track.GenerateMesh();
        var mesh = track.MeshFilter!.SharedMesh!;
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3, 4, 6, 5, 5, 6, 7 }, mesh.Triangles);
        Assert.Equal(Vector3.Distance(Rise[0], Rise[3]), track.SegmentLengthTStartEndList[0].X, 4);
        Assert.Equal(Vector3.Distance(Bend[0], Bend[3]), track.SegmentLengthTStartEndList[1].X, 4);
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }

    [Fact]
    public void Each_generation_is_a_new_identical_mesh_and_the_old_one_is_destroyed()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, t => t.PointCount = 20, Rise, Bend);
        track.GenerateMesh();
        var first = track.MeshFilter!.SharedMesh!;
        // The arrays are read before the second generation, while the first mesh is still there to
        // be read.
        var firstVertices = first.Vertices;
        var firstUvs = first.Uv;
        var firstTriangles = first.Triangles;
        track.GenerateMesh();
        var second = track.MeshFilter.SharedMesh!;
        Assert.NotSame(first, second);
        Assert.Equal(firstVertices, second.Vertices);
        Assert.Equal(firstUvs, second.Uv);
        Assert.Equal(firstTriangles, second.Triangles);
        f.Step();
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
    }

    // A filter that started with a mesh other objects draw (a shared primitive) must not blank them.
    [Fact]
    public void A_shared_mesh_the_filter_held_before_stays_alive_for_its_other_users()
    {
        using var f = new HeadlessFixture();
        MeshFilter other = null!;
        var shared = new Mesh("Shared");
        var track = Track(f, t =>
        {
            t.MeshFilter!.SharedMesh = shared;
            other = new SceneObject("Other").AddComponent<MeshFilter>();
            other.SharedMesh = shared;
            t.MeshCollider = t.SceneObject.AddComponent<MeshCollider>();
            t.MeshCollider.SharedMesh = shared;
        }, Rise, Bend);
        // The generator may destroy only a mesh it made itself. The first run swaps the shared
        // mesh out of the filter and the collider but leaves it alive; the second run replaces the
        // generator's own mesh, and that one does die.
        track.GenerateMesh();
        var generated = track.MeshFilter!.SharedMesh!;
        Assert.NotSame(shared, generated);
        Assert.Same(generated, track.MeshCollider!.SharedMesh);
        f.Step();
        Assert.True(shared.IsAlive);
        Assert.Same(shared, other.SharedMesh);
        track.GenerateMesh();
        f.Step();
        Assert.False(generated.IsAlive);
    }

    [Fact]
    public void After_DestroyMesh_the_queries_still_answer_from_the_last_measuring()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, Straight(0f, 30f), Straight(30f, 10f));
        track.GenerateMesh();
        var mesh = track.MeshFilter!.SharedMesh!;
        track.DestroyMesh();
        Assert.Null(track.MeshFilter.SharedMesh);
        f.Step();
        Assert.False(mesh.IsAlive);
        // The flag and the length table outlive the mesh, so callers cannot take HasGeneratedMesh
        // to mean that the filter holds one. The query at 0.875 still lands halfway along the
        // second segment, at x = 35.
        Assert.True(track.HasGeneratedMesh);
        Assert.Equal(40f, track.TotalLength, 3);
        Near(new Vector3(35f, 0f, 0f), track.GetPositionForT(0.875f));
        track.DestroyMesh(); // nothing left to destroy
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_ribbon_of_no_width_has_its_two_vertices_per_sample_together()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, t => t.Width = 0f, Rise);
        track.GenerateMesh();
        var vertices = track.MeshFilter!.SharedMesh!.Vertices;
        // Half of a zero width moves neither edge off the curve, so each even and odd pair matches
        // exactly. The vertices are still laid out in pairs rather than dropped.
        for (int j = 0; j < vertices.Length; j += 2) Assert.Equal(vertices[j], vertices[j + 1]);
    }

    [Fact]
    public void A_track_without_segments_is_empty_and_answers_the_origin_with_no_directions()
    {
        using var f = new HeadlessFixture();
        var end = new Transform[1];
        var track = Track(f, t =>
        {
            end[0] = new SceneObject("End").Transform;
            // Placed away from the origin so that the move shows: with no segments, generation
            // still writes the end transform, which takes the origin that the queries answer.
            end[0].Position = new Vector3(3f, 3f, 3f);
            t.EndTransform = end[0];
        });
        track.GenerateMesh();
        var mesh = track.MeshFilter!.SharedMesh!;
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndexCount(0));
        Assert.Equal(0f, track.TotalLength);
        Assert.Empty(track.SegmentLengthTStartEndList);
        foreach (float t in new[] { -1f, 0f, 0.5f, 1f, 2f })
        {
            Assert.Equal(Vector3.Zero, track.GetPositionForT(t));
            Assert.Equal(Vector3.Zero, track.GetPositionForwardNormalForT(t, out var normal, out var forward));
            Assert.Equal(Vector3.Zero, normal);
            Assert.Equal(Vector3.Zero, forward);
        }
        Assert.Equal(Vector3.Zero, end[0].Position);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Before_any_measuring_t_is_the_first_segments_parameter_held_to_its_ends()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, Rise, Bend);
        // With no table yet, 0.4 is used directly as the parameter of the first segment, and a
        // negative t is held to its start. A t of 1 is different: it answers the end of the last
        // segment, Bend[3], not the end of Rise.
        Near(CurveUtilityQor.BezierCubicFrom4Array(Rise, 0.4f), track.GetPositionForT(0.4f));
        Near(Rise[0], track.GetPositionForT(-3f));
        Near(Bend[3], track.GetPositionForT(1f));
    }

    [Fact]
    public void Without_a_filter_or_material_the_track_is_still_measured()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, t => t.MeshFilter = null, Straight(0f, 30f));
        track.GenerateMesh();
        Assert.Equal(30f, track.TotalLength, 3);
        // The length is computed even though no mesh can be assigned. The rig sets no material
        // either, and the single error, about the filter, shows that this goes unreported.
        Assert.Single(f.Errors);
        Assert.Contains("no MeshFilter", f.Errors[0]);
    }

    [Fact]
    public void The_debug_marks_sit_at_GizmoT_when_selected_or_always()
    {
        using var f = new HeadlessFixture();
        var track = Track(f, t =>
        {
            t.GizmoT = 0.875f;
            t.GizmoVectorLength = 2f;
        }, Straight(0f, 30f), Straight(30f, 10f));
        // The segments' own gizmos are switched off so that the lines collected below come from
        // the generator.
        foreach (var segment in track.BezierSegmentList) segment.DrawGizmos = false;
        track.CalculateLength();
        var rm = f.Runtime.GetModule<RenderingModule>();
        DebugLine[] Drawn()
        {
            // Cleared first so that each call returns the lines of its own pass; otherwise the
            // empty checks would see lines from an earlier one.
            rm.DebugDraw.Clear();
            rm.DrawComponentGizmos();
            return rm.DebugDraw.Lines.ToArray();
        }
        Assert.Empty(Drawn());
        rm.Selected = track.SceneObject;
        var lines = Drawn();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(Color.Yellow, l.Color));
        // GizmoT 0.875 is x = 35 on this track. From there one line of length 2 follows the normal
        // to (35, 2, 0) and another follows the forward to (37, 0, 0).
        Assert.Contains(lines, l => l.From == new Vector3(35f, 0f, 0f) && Vector3.Distance(l.To, new Vector3(35f, 2f, 0f)) < 1e-4f);
        Assert.Contains(lines, l => l.From == new Vector3(35f, 0f, 0f) && Vector3.Distance(l.To, new Vector3(37f, 0f, 0f)) < 1e-4f);
        rm.Selected = null;
        track.CanDrawGizmosAlways = true;
        Assert.NotEmpty(Drawn());
        // CanDrawGizmos overrules CanDrawGizmosAlways, which is still on here.
        track.CanDrawGizmos = false;
        Assert.Empty(Drawn());
    }
}
