/*
 * Checks the tube meshes generated along a Bezier track and along a Catmull-Rom path, from vertex
 * counts and winding to buffer reuse and clean-up. Tests get their generator from Tube, which
 * builds it in a headless scene, applies the test's settings and leaves the call to Generate to
 * the test. Both kinds run 12 units along +z, so many expectations are plain axis vectors and hold
 * for either kind. Ring vertices are addressed as ring * RadialCount + step, with cap vertices
 * after the last ring. Destruction is checked only after a Step of the fixture.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.TrackRig;

namespace Geometry.Tests;

public class TubeMeshTests
{
    // Along +z with unrotated transforms: forward +z, up (normal) +y, side +x on both kinds of tube.
    private static readonly Vector3[] Along = { new(0f, 0f, 0f), new(0f, 0f, 4f), new(0f, 0f, 8f), new(0f, 0f, 12f) };

    /// <summary>
    /// Returns a tube that is set up but has no mesh requested yet. The component is made inside
    /// the scene callback and handed out through the captured local. EditorReset runs before setup,
    /// so values a test assigns replace the reset ones and not the other way round.
    /// </summary>
    private static CurveTubeMeshGenerator Tube(HeadlessFixture f, bool catmullRom, Action<CurveTubeMeshGenerator>? setup = null)
    {
        CurveTubeMeshGenerator tube = null!;
        f.BuildScene(_ =>
        {
            if (catmullRom)
            {
                var o = new SceneObject("Catmull-Rom Tube");
                o.AddComponent<MeshFilter>();
                var c = o.AddComponent<CatmullRomSegmentMeshGenerator>();
                c.SegmentPoints = new Transform[3];
                for (int i = 0; i < 3; i++)
                {
                    c.SegmentPoints[i] = new SceneObject("Point " + i).Transform;
                    // Points at z = 0, 6 and 12 give the same start and end as Along, so one set
                    // of expected values serves both kinds.
                    c.SegmentPoints[i].Position = new Vector3(0f, 0f, 6f * i);
                }
                // Off from the start, because the gizmo test first expects an empty drawing and
                // then switches it on itself.
                c.DrawGizmos = false;
                tube = c;
            }
            else
            {
                var track = NewTrack(Along);
                var pipe = track.SceneObject.AddComponent<BezierSegmentPipeMeshGenerator>();
                tube = pipe;
            }
            tube.EditorReset();
            setup?.Invoke(tube);
        });
        // The Bezier track is measured once its points are placed and setup has run; the
        // Catmull-Rom tube has no such step here.
        if (tube is BezierSegmentPipeMeshGenerator p) p.BezierMeshGenerator!.CalculateLength();
        return tube;
    }

    /// <summary>
    /// Walls take R * S vertices and 6 * R * (S - 1) indices: 6 * 3 = 18 and 6 * 6 * 2 = 72. Two
    /// caps add a centre and a rim of R vertices apiece, 2 * 7 = 14, and R triangles apiece, 2 * 6
    /// * 3 = 36, giving 32 and 108.
    /// </summary>
    [Theory]
    [InlineData(false, false, 18, 72)]
    [InlineData(false, true, 32, 108)]
    [InlineData(true, false, 18, 72)]
    [InlineData(true, true, 32, 108)]
    public void Six_around_and_three_along_make_18_vertices_and_72_indices_and_caps_add_14_and_36(bool catmullRom, bool caps, int vertexCount, int indexCount)
    {
        using var f = new HeadlessFixture();
        var tube = Tube(f, catmullRom, t =>
        {
            t.RadialCount = 6;
            t.SampleCount = 3;
            t.GenerateCaps = caps;
        });
        tube.Generate();
        var mesh = tube.MyMeshFilter!.SharedMesh!;
        Assert.Same(tube.MyMesh, mesh);
        Assert.Equal(vertexCount, mesh.VertexCount);
        Assert.Equal(indexCount, mesh.GetIndexCount(0));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rings_stand_on_the_side_and_up_and_every_face_looks_outward(bool catmullRom)
    {
        using var f = new HeadlessFixture();
        const float r = 0.5f;
        var tube = Tube(f, catmullRom, t =>
        {
            t.RadialCount = 8;
            t.SampleCount = 5;
            t.Radius = r;
            t.GenerateCaps = true;
        });
        tube.Generate();
        var mesh = tube.MyMesh!;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        for (int k = 0; k < 5; k++)
        {
            var p = Vector3.Zero; // the ring's centre: its vertices stand evenly round it
            // Eight evenly spaced offsets cancel out, so the mean is the centre, with no need to
            // assume where along the path ring k lies.
            for (int l = 0; l < 8; l++) p += vertices[k * 8 + l] / 8f;
            Near(p + Vector3.UnitX * r, vertices[k * 8], 1e-3f); // l = 0: along the side
            Near(p + Vector3.UnitY * r, vertices[k * 8 + 2], 1e-3f); // l = R / 4: along the up
            Near(p - Vector3.UnitX * r, vertices[k * 8 + 4], 1e-3f);
            Near(Vector3.UnitY, normals[k * 8 + 2], 1e-3f);
            Assert.Equal(new Vector2(k / 4f, 0f), uvs[k * 8]);
            Assert.Equal(new Vector2(k / 4f, 1f), uvs[k * 8 + 7]); // the last vertex of a ring, a step short of the seam
        }
        // Caps start after the 5 * 8 = 40 ring vertices: centre 40 with rim 41 to 48, then centre
        // 49 with rim 50 to 57. The rims repeat the positions of the first and last ring (from 0
        // and from 32), while the cap centres have normals along the axis.
        Near(Vector3.Zero, vertices[40], 1e-4f);
        Assert.Equal(-Vector3.UnitZ, normals[40]);
        Near(new Vector3(0f, 0f, 12f), vertices[49], 1e-3f);
        Assert.Equal(Vector3.UnitZ, normals[49]);
        Assert.Equal(vertices[3], vertices[41 + 3]);
        Assert.Equal(vertices[32 + 3], vertices[50 + 3]);

        var triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            // The face normal follows from the order of the three indices, so a flipped winding
            // gives a negative dot product. Of the 240 indices the first 6 * 8 * 4 = 192 are walls
            // and the last 48 are caps, which are told apart by the tube's middle at z = 6.
            var face = Mesh.FaceNormal(a, b, c);
            var centre = (a + b + c) / 3f;
            var outward = i < 6 * 8 * 4
                ? new Vector3(centre.X, centre.Y, 0f) // walls: away from the axis
                : centre.Z < 6f ? -Vector3.UnitZ : Vector3.UnitZ; // caps: away from the tube
            Assert.True(Vector3.Dot(face, outward) > 0f, "triangle " + i / 3 + " faces inward");
        }
    }

    [Fact]
    public void The_buffers_and_the_mesh_are_kept_while_the_layout_stays()
    {
        using var f = new HeadlessFixture();
        var tube = Tube(f, false, t => t.SampleCount = 2);
        tube.Generate();
        Assert.Equal(3, tube.SampleCount); // raised in the field
        var mesh = tube.MyMesh;
        // The buffers of the first layout are held here to compare twice: a new radius must leave
        // them in place, a new sample count must bring another vertex buffer.
        var buffers = (tube._vertices, tube._indices, tube._uvs, tube._normals);
        var triangles = mesh!.Triangles;
        tube.Radius = 1f;
        tube.Generate();
        Assert.Same(mesh, tube.MyMesh);
        Assert.Equal(buffers, (tube._vertices, tube._indices, tube._uvs, tube._normals));
        Assert.Equal(triangles, mesh.Triangles);
        // Vertex 0 lies along the side, +x, from a centre at the origin, so its x equals the new
        // radius.
        Assert.Equal(1f, mesh.Vertices[0].X, 4);

        tube.SampleCount = 5;
        tube.Generate();
        Assert.Same(mesh, tube.MyMesh);
        Assert.NotSame(buffers._vertices, tube._vertices);
        // 5 rings of 6, the radial count after EditorReset, without caps.
        Assert.Equal(30, mesh.VertexCount);
    }

    /// <summary>
    /// Comparing index counts alone cannot detect this change, since both layouts need 72.
    /// Triangles kept from the first layout would point at vertices up to 17 when only 14 exist.
    /// </summary>
    [Fact]
    public void An_equal_index_count_with_another_layout_rebuilds_the_triangles()
    {
        using var f = new HeadlessFixture();
        var tube = Tube(f, false, t =>
        {
            t.SampleCount = 3; // 6 x 6 x 2 = 72 indices over 18 vertices
            t.RadialCount = 6;
        });
        tube.Generate();
        tube.SampleCount = 7; // 6 x 2 x 6 = 72 indices over 14 vertices
        tube.RadialCount = 2;
        tube.Generate();
        var triangles = tube.MyMesh!.Triangles;
        Assert.Equal(72, triangles.Length);
        // A quad is written as (a, b, a + R), (a + R, b, b + R), where b is the next vertex round
        // the ring. With R = 2 the first quad uses 0, 1, 2, 3. The last has a = 5 * 2 + 1 = 11,
        // and b wraps round to 10 in the same ring.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, triangles[..6]);
        Assert.Equal(new[] { 11, 10, 13, 13, 10, 12 }, triangles[66..]);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_replaced_last_up_turns_the_last_ring_of_the_Bezier_tube_half_round()
    {
        using var f = new HeadlessFixture();
        var tube = Tube(f, false, t =>
        {
            t.SampleCount = 4;
            t.RadialCount = 4;
            t.Radius = 1f;
            t.OverrideUpVectors = true;
        });
        tube.Generate();
        var vertices = tube.MyMesh!.Vertices;
        for (int l = 0; l < 4; l++)
        {
            // Four samples over 12 units put rings 2 and 3 at z = 8 and 12. Taking off the centres
            // leaves bare offsets, and a half turn about z negates them, so the up vertex (0, 1,
            // 0) becomes (0, -1, 0). Ring 2 must not share the turn.
            var before = vertices[2 * 4 + l] - new Vector3(0f, 0f, 8f);
            var last = vertices[3 * 4 + l] - new Vector3(0f, 0f, 12f);
            Near(-before, last, 1e-4f);
        }
        Near(new Vector3(1f, 0f, 0f), vertices[0], 1e-4f); // FirstUp is the normal already: the first ring stays
    }

    [Fact]
    public void A_Catmull_Rom_tube_needs_three_points_and_otherwise_keeps_its_mesh()
    {
        using var f = new HeadlessFixture();
        var tube = (CatmullRomSegmentMeshGenerator)Tube(f, true, t => t.SampleCount = 3);
        tube.Generate();
        var vertices = tube.MyMesh!.Vertices;
        // Two points are one too few: Generate logs the error and returns with the earlier
        // vertices still in the mesh.
        tube.SegmentPoints = tube.SegmentPoints[..2];
        tube.Generate();
        Assert.Equal(new[] { "Generating mesh requires at least 3 segment points" }, f.Errors);
        Assert.Equal(vertices, tube.MyMesh.Vertices);
    }

    [Fact]
    public void The_Catmull_Rom_tube_draws_its_frames_while_asked()
    {
        using var f = new HeadlessFixture();
        var tube = (CatmullRomSegmentMeshGenerator)Tube(f, true, t => t.SampleCount = 1);
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DebugDraw.Clear();
        // SampleCount is still 1 here. The later drawing raises it to 3 without a call to
        // Generate, which is why 11 lines are expected.
        rm.DrawComponentGizmos();
        Assert.Empty(rm.DebugDraw.Lines.ToArray());
        tube.DrawGizmos = true;
        rm.DrawComponentGizmos();
        var lines = rm.DebugDraw.Lines.ToArray();
        Assert.Equal(3, tube.SampleCount);
        Assert.Equal(2 + 3 * 3, lines.Length); // the path between samples, then forward, right and up at each
        Assert.Contains(lines, l => l.Color == Color.Red && l.From == Vector3.Zero && Vector3.Distance(l.To, Vector3.UnitX) < 1e-4f);
    }

    [Fact]
    public void A_tube_hands_its_mesh_to_the_filter_each_time_and_destroying_it_destroys_the_mesh()
    {
        using var f = new HeadlessFixture();
        var tube = Tube(f, false);
        tube.Generate();
        var other = new Mesh("Other");
        // A foreign mesh is put in the filter. The next Generate must put the tube's own mesh
        // back, and the displaced one must be dead after the step.
        tube.MyMeshFilter!.SharedMesh = other;
        tube.Generate();
        f.Step();
        Assert.False(other.IsAlive);
        Assert.Same(tube.MyMesh, tube.MyMeshFilter.SharedMesh);
        var mesh = tube.MyMesh!;
        EngineObject.Destroy(tube);
        f.Step();
        // The destroyed component's field can still be read, which lets the test see that the
        // filter no longer refers to the dead mesh.
        Assert.Null(tube.MyMeshFilter!.SharedMesh);
        Assert.False(mesh.IsAlive);
    }
}
