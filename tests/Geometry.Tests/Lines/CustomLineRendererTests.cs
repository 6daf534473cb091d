/*
 * Checks the ribbon mesh that CustomLineRenderer builds from its points, and the trail controller
 * that feeds it points as an object moves. Each test opens its own HeadlessFixture, has Line or
 * Trail build one scene object, adds or moves points, and reads the result back from the mesh on
 * the object's MeshFilter. Expected indices rest on one vertex layout: for n points, the left edge
 * takes vertices 0 to n-1, the right edge n to 2n-1, and spare buffer space follows. Trail tests
 * add points only by moving the transform and stepping frames, so the order of moves and steps
 * matters there.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class CustomLineRendererTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the three axes together. A NaN in either
    /// vector makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// The setup callback runs inside the scene build, after the line component is added and before
    /// any point exists, so options set there apply from the first point on.
    /// </summary>
    private static CustomLineRenderer Line(HeadlessFixture f, Action<CustomLineRenderer>? setup = null)
    {
        CustomLineRenderer line = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Line");
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            line = o.AddComponent<CustomLineRenderer>();
            setup?.Invoke(line);
        });
        return line;
    }

    /// <summary>
    /// Usable only once the line has had two points: before that the filter holds no mesh and the
    /// result is null in spite of the null-forgiving marks.
    /// </summary>
    private static Mesh MeshOf(CustomLineRenderer line) => line.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Sized by PointCount and not by the length of the internal buffer, so spare capacity never
    /// shows up in the result.
    /// </summary>
    private static Vector3[] Points(CustomLineRenderer line)
    {
        var points = new Vector3[line.PointCount];
        line.GetPositions(points);
        return points;
    }

    // ---------------------------------------------------------------- the ribbon

    public static IEnumerable<object[]> TwoPointRibbons()
    {
        // Two points on z, 2 units apart, with width 1: left start, left end, right start, right
        // end, with the left edge at x = -0.5.
        var defaultVertices = new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 2f), new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 0f, 2f) };
        // Each row fills the test's parameters in order. The first entry is also compared as text
        // in the test to choose the options, so a renamed mode would run with the default
        // settings.
        yield return new object[]
        {
            "defaults", defaultVertices,
            new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f) },
            new[] { 0, 1, 2, 2, 1, 3 },
        };
        // By length, with 3 carried over: u 3 then 4 (0.5 per unit over 2 units); v on the other edges.
        yield return new object[]
        {
            "uv by length", defaultVertices,
            new[] { new Vector2(3f, 0.5f), new Vector2(4f, 0.5f), new Vector2(3f, 0f), new Vector2(4f, 0f) },
            new[] { 0, 1, 2, 2, 1, 3 },
        };
        // The same corners with the last two indices of each triangle swapped: 0,1,2 becomes 0,2,1
        // and 2,1,3 becomes 2,3,1, which turns the face to the other side.
        yield return new object[]
        {
            "reversed", defaultVertices,
            new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f) },
            new[] { 0, 2, 1, 2, 3, 1 },
        };
        // Widths 2 → 4 and the level side vector: the same left side, widening along the line.
        yield return new object[]
        {
            "widths, level side",
            new[] { new Vector3(-1f, 0f, 0f), new Vector3(-2f, 0f, 2f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 2f) },
            new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f) },
            new[] { 0, 1, 2, 2, 1, 3 },
        };
        // Side vectors passed in: the left edge is at -right.
        yield return new object[]
        {
            "use right",
            new[] { new Vector3(0f, -0.5f, 0f), new Vector3(0f, -0.5f, 2f), new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 2f) },
            new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f) },
            new[] { 0, 1, 2, 2, 1, 3 },
        };
    }

    [Theory]
    [MemberData(nameof(TwoPointRibbons))]
    public void A_two_point_line_makes_one_quad(string mode, Vector3[] vertices, Vector2[] uvs, int[] triangles)
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l =>
        {
            l.SetUVByLength = mode == "uv by length";
            // Set for every mode, but only the row by length expects u to start at 3; the other
            // rows expect 0 to 1 and so show that the carried length is ignored there.
            l.AccumulatedUVLength = 3f;
            l.ShouldReverseIndices = mode == "reversed";
            if (mode == "widths, level side")
            {
                l.StartWidth = 2f;
                l.EndWidth = 4f;
                l.ForceYOffsetToZero = true;
            }
            l.UseRight = mode == "use right";
        });
        // A side vector goes in with each point in every mode. Only the "use right" row expects it
        // to count, with the left edge at y = -0.5; the others must still work the side out from
        // the line's direction.
        line.AddPosition(Vector3.Zero, new Vector3(0f, 1f, 0f));
        line.AddPosition(new Vector3(0f, 0f, 2f), new Vector3(0f, 1f, 0f));

        var mesh = MeshOf(line);
        Assert.Same(line.GeneratedMesh, mesh);
        Assert.Equal("CustomLineRendererMesh", mesh.Name);
        var got = mesh.Vertices;
        Assert.Equal(vertices.Length, got.Length);
        // Positions are compared with a tolerance because they come out of normalised directions;
        // the uvs and indices below must match exactly.
        for (int i = 0; i < vertices.Length; i++) Near(vertices[i], got[i]);
        Assert.Equal(uvs, mesh.Uv);
        Assert.Equal(triangles, mesh.GetTriangles(0));
        Assert.All(mesh.Colors, c => Assert.Equal(Color.White, c));
        Assert.Equal(2, line.PositionCount);
    }

    [Fact]
    public void Colours_and_widths_follow_the_gradient_and_the_width_curve_over_t()
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l =>
        {
            l.StartColor = Color.Red;
            l.EndColor = Color.Blue;
            // Width falls from 2 to 0 over t. The three points lie at t = 0, 0.5 and 1, so the
            // widths are 2, 1 and 0 and the left edge sits at x = -1, -0.5 and 0.
            l.WidthCurve = AnimationCurve.Linear(0f, 2f, 1f, 0f);
            l.UseWidthCurve = true;
        });
        for (int i = 0; i < 3; i++) line.AddPosition(new Vector3(0f, 0f, i));
        var mesh = MeshOf(line);
        var colors = mesh.Colors;
        var vertices = mesh.Vertices;
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), colors[1]);
        Assert.Equal(Color.Blue, colors[2]);
        Assert.Equal(Color.Blue, colors[5]); // the right edge carries the same colours
        Near(new Vector3(-1f, 0f, 0f), vertices[0]);
        Near(new Vector3(-0.5f, 0f, 1f), vertices[1]);
        Near(new Vector3(0f, 0f, 2f), vertices[2]);

        line.UseGradient = true;
        // Green at both ends makes the expected colour the same at any t, so the check below does
        // not depend on interpolation.
        line.Gradient.SetKeys(new[] { new GradientColorKey(Color.Green, 0f), new GradientColorKey(Color.Green, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        // The colours are refreshed on the existing mesh without touching a point. Index 4 below
        // is the middle point on the right edge: 3 points on the left, then 1.
        line.RebuildMeshColors();
        Assert.Equal(Color.Green, mesh.Colors[4]);
    }

    // Half-width with the side forced across z: 1 / (the direction's z) wider, and the plain half-width when
    // the direction has no z at all.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(60f, 1f)]
    [InlineData(90f, 0.5f)]
    public void Forcing_the_direction_to_forward_widens_by_one_over_its_z(float degreesFromZ, float halfWidth)
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l => l.ForceDirectionToForward = true);
        // At 60° the direction's z is 0.5, so the half-width is 0.5 / 0.5 = 1. At 90° the float
        // cosine is tiny but not exactly zero, so that row also needs a near-zero z to be treated
        // as none; dividing by it would give a huge width.
        float a = degreesFromZ * Mathx.Deg2Rad;
        line.AddPosition(Vector3.Zero);
        line.AddPosition(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 2f);
        var vertices = MeshOf(line).Vertices;
        Near(new Vector3(-halfWidth, 0f, 0f), vertices[0]);
        // With two points the right edge starts at index 2, so this is the first point's right
        // vertex.
        Near(new Vector3(halfWidth, 0f, 0f), vertices[2]);
    }

    /// <summary>
    /// Two equal points have no direction, and normalising a zero vector gives NaN. The expected
    /// result is a pair of zero width, with both vertices on the point itself.
    /// </summary>
    [Fact]
    public void A_repeated_point_closes_its_pair_instead_of_making_no_position()
    {
        using var f = new HeadlessFixture();
        var line = Line(f);
        line.AddPosition(Vector3.Zero);
        line.AddPosition(Vector3.Zero);
        var vertices = MeshOf(line).Vertices;
        Assert.All(vertices, v => Assert.Equal(Vector3.Zero, v));
        line.AddPosition(new Vector3(0f, 3f, 0f)); // straight up: no level side either
        // Only the absence of NaN is checked here, not where the vertices lie, since a vertical
        // line leaves its side direction open.
        Assert.All(MeshOf(line).Vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z)));
    }

    // ---------------------------------------------------------------- buffers, smoothing, trims

    [Theory]
    [InlineData(1, 2, 4)]   // from empty: grown to twice the need
    [InlineData(2, 2, 4)]   // at the capacity: unchanged
    [InlineData(3, 6, 12)]  // above it: grown again
    [InlineData(4, 4, 8)]   // below it: cut to the exact size
    public void Buffers_grow_to_twice_the_need_and_are_cut_back_to_size(int adds, int pointCapacity, int meshVertices)
    {
        using var f = new HeadlessFixture();
        var line = Line(f);
        for (int i = 0; i < adds; i++) line.AddPosition(new Vector3(0f, 0f, i));
        Assert.Equal(pointCapacity, line._points.Length);
        // A single point makes no mesh, so that row can check only the point buffer.
        if (adds < 2) return;
        var mesh = MeshOf(line);
        Assert.Equal(meshVertices, mesh.VertexCount);
        // The spare tail sits at the origin and its triangles are degenerate.
        var vertices = mesh.Vertices;
        // The used vertices are packed at the front, two per point. With 3 points in a buffer for
        // 6, vertices 0 to 5 are used and 6 to 11 must be zero.
        for (int i = 2 * adds; i < meshVertices; i++) Assert.Equal(Vector3.Zero, vertices[i]);
        // The index count follows the capacity, not the points in use: 12 vertices are 6 point
        // slots, hence 5 segments of 6 indices, which is 30.
        Assert.Equal(6 * (meshVertices / 2) - 6, mesh.GetIndexCount(0));
    }

    [Fact]
    public void Moving_the_points_of_a_line_in_place_rebuilds_without_allocating()
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l => l.SetUVByLength = true);
        // By the growth rule an even count ends at its exact size (39 points grow the buffer to
        // 78, the 40th cuts it to 40), so the measured calls start with buffers that already fit.
        for (int i = 0; i < 40; i++) line.AddPosition(new Vector3(0f, 0f, i));
        line.SetPosition(7, Vector3.One); // warm
        // Counts only this thread's allocations, so work on other threads cannot disturb the exact
        // zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) line.SetPosition(i % 40, new Vector3(MathF.Sin(i), 0f, i % 40));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Setting_a_point_smooths_the_points_behind_it_from_their_old_values()
    {
        using var f = new HeadlessFixture();
        var line = Line(f);
        var start = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 4f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 8f, 0f), new Vector3(9f, 9f, 9f) };
        // Makes the five slots first, since SetPosition writes to an existing index.
        line.SetVertexCount(5);
        for (int i = 0; i < 5; i++) line.SetPosition(i, start[i]);

        // Turned on only after the starting points are in, so that they are stored as given and
        // the next call is the one that smooths.
        line.SmoothCount = 2;
        line.SetPosition(4, new Vector3(4f, 2f, 0f));
        var p = Points(line);
        Near(start[0], p[0]);
        Near(start[1], p[1]);
        // Point 2 must use point 3's old value (3, 8), giving y = (4 + 8) / 2 = 6. Had it used the
        // smoothed (3, 1), y would be 2.5.
        Near(new Vector3(2f, 6f, 0f), p[2]); // (old 1 + old 3) / 2
        Near(new Vector3(3f, 1f, 0f), p[3]); // (old 2 + new 4) / 2
        Near(new Vector3(4f, 2f, 0f), p[4]);

        // Three points with SmoothCount 5: only point 1 can move.
        line.Clear();
        line.SmoothCount = 5;
        line.AddPosition(Vector3.Zero);
        line.AddPosition(new Vector3(5f, 5f, 5f));
        // The third point gives the middle one a neighbour on both sides, so it moves to (0 + 2) /
        // 2 = 1 on x and its own (5, 5, 5) drops out. The end points stay, although SmoothCount is
        // larger than the line.
        line.AddPosition(new Vector3(2f, 0f, 0f));
        p = Points(line);
        Near(Vector3.Zero, p[0]);
        Near(new Vector3(1f, 0f, 0f), p[1]);
        Near(new Vector3(2f, 0f, 0f), p[2]);
    }

    [Fact]
    public void Trimming_257_points_to_128_keeps_the_newest_and_their_texture_place()
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l => l.SetUVByLength = true);
        var all = new Vector3[257];
        float z = 0f;
        for (int i = 0; i < all.Length; i++)
        {
            z += 0.1f + (i % 3) * 0.05f; // uneven steps, so the carried u is not just an index
            all[i] = new Vector3(MathF.Sin(i * 0.1f), 0f, z);
            line.AddPosition(all[i]);
        }
        var before = MeshOf(line).Uv;
        // 257 - 128 = 129 is the index of the oldest point that survives. Its u has to become the
        // carried length, or the texture would jump along the line at the trim.
        float u129 = before[129].X;
        var raised = new List<Mesh?>();
        line.OnBeforeClearMesh.AddListener(raised.Add);

        line.ClearToLastCount(128);

        // The event must fire exactly once and hand over the generated mesh.
        Assert.Equal(new[] { line.GeneratedMesh }, raised);
        Assert.Equal(128, line.PointCount);
        Assert.Equal(all[129..257], Points(line));
        Assert.Equal(u129, line.AccumulatedUVLength, 4);
        var after = MeshOf(line).Uv;
        // Compares the left edge only, whose u values come first in the array. Three decimals
        // leave room for rounding, as the sums now start from the carried value.
        for (int i = 0; i < 128; i++) Assert.Equal(before[129 + i].X, after[i].X, 3);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(50)]
    public void Trimming_to_the_point_count_or_more_does_nothing(int count)
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l => l.SetUVByLength = true);
        for (int i = 0; i < 3; i++) line.AddPosition(new Vector3(0f, 0f, i));
        // An unchanged version shows that the mesh was not even rebuilt with the same content.
        int version = MeshOf(line).Version;
        int raised = 0;
        line.OnBeforeClearMesh.AddListener(_ => raised++);
        line.ClearToLastCount(count);
        Assert.Equal(0, raised);
        Assert.Equal(3, line.PointCount);
        Assert.Equal(version, MeshOf(line).Version);
        Assert.Equal(0f, line.AccumulatedUVLength);
    }

    [Fact]
    public void A_single_point_empties_the_mesh_and_the_filter_keeps_it()
    {
        using var f = new HeadlessFixture();
        var line = Line(f);
        var filter = line.GetComponent<MeshFilter>()!;
        line.UpdateMesh(); // no points and no mesh yet: the filter holds nothing
        Assert.Null(filter.SharedMesh);

        line.AddPosition(Vector3.Zero);
        Assert.Null(filter.SharedMesh);
        line.AddPosition(new Vector3(0f, 0f, 1f));
        var mesh = filter.SharedMesh!;
        Assert.Equal(4, mesh.VertexCount);
        // One point cannot form a ribbon, so the mesh loses its vertices, but the object stays on
        // the filter for the next pair.
        line.ClearToLastCount(1);
        Assert.Same(mesh, filter.SharedMesh);
        Assert.Equal(0, mesh.VertexCount);
        line.AddPosition(new Vector3(0f, 0f, 2f));
        Assert.Same(mesh, filter.SharedMesh); // made once, reused
        Assert.Equal(8, mesh.VertexCount); // the buffers grew to twice the two points
    }

    [Fact]
    public void The_renderer_empties_its_filter_when_created_and_clear_resets_the_carried_u()
    {
        using var f = new HeadlessFixture();
        var line = Line(f, l =>
        {
            // Put on the filter after the line component was added, so the null below shows that
            // the renderer clears whatever the filter holds when it is created, even a mesh it did
            // not make.
            l.GetComponent<MeshFilter>()!.SharedMesh = PrimitiveMeshes.Cube;
            l.SetUVByLength = true;
            l.AccumulatedUVLength = 7f;
        });
        Assert.Null(line.GetComponent<MeshFilter>()!.SharedMesh);
        line.AddPosition(Vector3.Zero);
        line.AddPosition(Vector3.UnitZ);
        line.Clear();
        Assert.Equal(0, line.PointCount);
        Assert.Equal(0f, line.AccumulatedUVLength);
        Assert.Equal(0, line.GeneratedMesh!.VertexCount);
    }

    [Fact]
    public void Colours_alone_need_a_mesh_and_two_points()
    {
        using var f = new HeadlessFixture();
        var line = Line(f);
        line.RebuildMeshColors(); // no points: nothing, not even an error
        Assert.Empty(f.Errors);
        // Gives the line two points without building a mesh. The count is therefore no longer the
        // reason to stop, and the missing mesh is reported.
        line.SetVertexCount(2);
        line.RebuildMeshColors();
        Assert.Equal(new[] { "Mesh is null" }, f.Errors);
    }

    // ---------------------------------------------------------------- the trail

    private static CustomLineRendererTrailController Trail(HeadlessFixture f, Action<CustomLineRendererTrailController>? setup = null)
    {
        CustomLineRendererTrailController trail = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Trail");
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<CustomLineRenderer>();
            trail = o.AddComponent<CustomLineRendererTrailController>();
            // Runs before the setup callback, so values chosen by a test are not overwritten by
            // the reset.
            trail.EditorReset();
            setup?.Invoke(trail);
        });
        return trail;
    }

    [Fact]
    public void The_trail_adds_nothing_until_the_object_has_moved_its_min_distance_from_the_last_point()
    {
        using var f = new HeadlessFixture();
        var trail = Trail(f);
        var t = trail.Transform;
        var line = trail.CLR!;
        // One frame at rest lets the trail take the start position as its last point. That
        // position is only a reference for the distance and is not added to the line.
        f.Step();
        for (int i = 0; i < 120; i++)
        {
            // Wandering inside 0.1 of the start, and up and down: the height is replaced, so it does not count.
            t.Position = new Vector3(0.09f * MathF.Cos(i), 5f * MathF.Sin(i), 0.09f * MathF.Sin(i) * 0.5f);
            f.Step();
        }
        Assert.Equal(0, line.PointCount);
        // Exactly the minimum distance away, so the limit is inclusive. The height of 3 is
        // replaced by 0.01 in the stored point.
        t.Position = new Vector3(0.1f, 3f, 0f);
        f.Step();
        Assert.Equal(1, line.PointCount);
        Assert.Equal(new Vector3(0.1f, 0.01f, 0f), Points(line)[0]);
        f.Step(10);
        Assert.Equal(1, line.PointCount);
    }

    [Fact]
    public void The_trail_drops_back_to_its_newest_128_points_after_257()
    {
        using var f = new HeadlessFixture();
        // The flag exists on both components and the test sets both: here on the trail, and on the
        // line just below.
        var trail = Trail(f, tr => tr.UseRight = true);
        trail.CLR!.UseRight = true;
        var t = trail.Transform;
        t.Rotation = Rotations.Euler(0f, 90f, 0f); // right is -z, so the side is +z
        f.Step();
        for (int i = 1; i <= 256; i++)
        {
            // Each move of 0.2 is over the minimum distance, so every frame adds one point and
            // point i lies at x = 0.2 * i.
            t.Position = new Vector3(0.2f * i, 0f, 0f);
            f.Step();
        }
        Assert.Equal(256, trail.CLR.PointCount);
        t.Position = new Vector3(0.2f * 257, 0f, 0f);
        f.Step();
        Assert.Equal(128, trail.CLR.PointCount);
        var points = Points(trail.CLR);
        // The 257th point sets off the trim, and 257 - 128 = 129 points are dropped, so the oldest
        // one left is number 130.
        Near(new Vector3(0.2f * 130, 0.01f, 0f), points[0]);
        Near(new Vector3(0.2f * 257, 0.01f, 0f), points[127]);
        Near(points[0] + new Vector3(0f, 0f, 0.5f), MeshOf(trail.CLR).Vertices[0]);

        trail.Clear();
        Assert.Equal(0, trail.CLR.PointCount);
        f.Step(3);
        Assert.Equal(0, trail.CLR.PointCount); // cleared where it stands
    }

    [Fact]
    public void A_trail_on_physics_steps_samples_there_and_not_after_the_frame()
    {
        using var f = new HeadlessFixture();
        var trail = Trail(f, tr => tr.UseLateUpdate = false);
        // With time stopped, frames still run but physics steps do not. A point appearing in the
        // next frames could only come from sampling after the frame.
        Time.TimeScale = 0f; // no physics steps
        f.Step();
        trail.Transform.Position = new Vector3(1f, 0f, 0f);
        f.Step(5);
        Assert.Equal(0, trail.CLR!.PointCount);
        Time.TimeScale = 1f;
        f.Step(2);
        // One point and not two, because the object does not move again after its first sample.
        Assert.Equal(1, trail.CLR.PointCount);
    }
}
