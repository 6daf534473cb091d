/*
 * Pins down the results of the static mesh and polygon helpers in MeshUtilityQor with small shapes
 * whose answers can be worked out by hand. The ear clipping part has its own outline builders,
 * Comb and RegularPolygon, and its own area formula, Shoelace, so the triangulation is measured
 * against something computed apart from it. Outlines go in as counter-clockwise point lists and
 * are also tried reversed, while finished triangles are expected clockwise. The tests share no
 * state, so they can run in any order.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class MeshUtilityQorTests
{
    /// <summary>
    /// The default tolerance leaves room for rounding in sines and cosines; a distance equal to it
    /// still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    // ---------------------------------------------------------------- circle points

    public static IEnumerable<object[]> Circles()
    {
        // The step is the range over count − 1, here 360 / 4 = 90 degrees, so a full circle ends
        // on its first point again.
        yield return new object[] { 1f, 5, 360f, 0f, new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0f, -1f, 0f), new Vector3(1f, 0f, 0f) } };
        // 90 / 2 gives steps of 45 degrees from the offset: 90, 135 and 180 degrees, both ends
        // included.
        yield return new object[] { 2f, 3, 90f, 90f, new[] { new Vector3(0f, 2f, 0f), new Vector3(-MathF.Sqrt(2f), MathF.Sqrt(2f), 0f), new Vector3(-2f, 0f, 0f) } };
        // One point has no spread: it sits at the offset.
        yield return new object[] { 2f, 1, 360f, 90f, new[] { new Vector3(0f, 2f, 0f) } };
        // A count of zero or less gives an empty array, not an exception.
        yield return new object[] { 1f, 0, 360f, 0f, Array.Empty<Vector3>() };
        yield return new object[] { 1f, -3, 360f, 0f, Array.Empty<Vector3>() };
    }

    [Theory]
    [MemberData(nameof(Circles))]
    public void Circle_points_start_at_the_offset_and_spread_over_the_range(float radius, int count, float range, float offset, Vector3[] expected)
    {
        var points = MeshUtilityQor.GetPointsInCircleXY(radius, count, range, offset);
        // The lengths are compared first, so that the loop can't run past a result that is too
        // short.
        Assert.Equal(expected.Length, points.Length);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], points[i]);
    }

    // ---------------------------------------------------------------- inside tests

    [Theory]
    [InlineData(0f, 0f, true)]    // corners
    [InlineData(4f, 0f, true)]
    [InlineData(0f, 4f, true)]
    [InlineData(2f, 0f, true)]    // edges
    [InlineData(2f, 2f, true)]
    [InlineData(0f, 1.5f, true)]
    [InlineData(1f, 1f, true)]    // inside
    [InlineData(2.1f, 2f, false)] // just past the long edge
    [InlineData(-0.1f, 1f, false)]
    [InlineData(5f, 0f, false)]   // on the edge's line, past the corner
    public void A_point_on_a_corner_or_an_edge_is_inside_in_either_winding(float x, float y, bool inside)
    {
        var p = new Vector2(x, y);
        // The long edge lies on x + y = 4, which is why (2.1, 2), with a sum of 4.1, is just
        // outside. Swapping b and c below turns the winding round without moving the triangle.
        Vector2 a = new(0f, 0f), b = new(4f, 0f), c = new(0f, 4f);
        Assert.Equal(inside, MeshUtilityQor.IsPointInTriangle2D(p, a, b, c));
        Assert.Equal(inside, MeshUtilityQor.IsPointInTriangle2D(p, a, c, b));
    }

    [Fact]
    public void The_area_test_reads_whole_triples_only()
    {
        // Two separate triangles. With five indices the trailing 3 and 4 make no whole triple, so
        // the second triangle exists only once index 5 is added; (3, 3) lies between the two.
        var positions = new List<Vector2> { new(0f, 0f), new(1f, 0f), new(0f, 1f), new(5f, 5f), new(6f, 5f), new(5f, 6f) };
        var inFirst = new Vector2(0.2f, 0.2f);
        var inSecond = new Vector2(5.2f, 5.2f);
        Assert.True(MeshUtilityQor.IsPositionInArea(inFirst, positions, new[] { 0, 1, 2, 3, 4 }));
        Assert.False(MeshUtilityQor.IsPositionInArea(inSecond, positions, new[] { 0, 1, 2, 3, 4 }));
        Assert.True(MeshUtilityQor.IsPositionInArea(inSecond, positions, new[] { 0, 1, 2, 3, 4, 5 }));
        Assert.False(MeshUtilityQor.IsPositionInArea(new Vector2(3f, 3f), positions, new[] { 0, 1, 2, 3, 4, 5 }));
        // Two indices: false without looking at the (here empty) positions.
        Assert.False(MeshUtilityQor.IsPositionInArea(inFirst, new List<Vector2>(), new[] { 7, 9 }));
    }

    // ---------------------------------------------------------------- areas and distances

    [Fact]
    public void Polygon_and_triangle_areas()
    {
        // The z values differ on purpose: only x and y count, so this is still a unit square.
        // Reversing it must not turn the area negative.
        var square = new[] { new Vector3(0f, 0f, 3f), new Vector3(1f, 0f, -2f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 9f) };
        Assert.Equal(1f, MeshUtilityQor.GetSurfaceSizeOfPolygonOnZ(square));
        Array.Reverse(square);
        Assert.Equal(1f, MeshUtilityQor.GetSurfaceSizeOfPolygonOnZ(square));
        Assert.Equal(0f, MeshUtilityQor.GetSurfaceSizeOfPolygonOnZ(Array.Empty<Vector3>()));

        // Half of 3 × 4. The next case has its points on one line and so no area.
        Assert.Equal(6f, MeshUtilityQor.GetTriangleArea(Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(0f, 4f, 0f)), 4);
        Assert.Equal(0f, MeshUtilityQor.GetTriangleArea(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX), 4);
        // These points run clockwise, and the area still comes out positive.
        Assert.Equal(6f, MeshUtilityQor.TriangleArea2D(Vector2.Zero, new Vector2(0f, 4f), new Vector2(3f, 0f)));
    }

    // Point i is (i + 1, 0, 0): only indices from 3 on, less length − 3 and length − 2, count.
    [Theory]
    [InlineData(6, 6f)]           // index 5 only
    [InlineData(7, 8.0622577f)]   // indices 3 and 6: √(16 + 49)
    [InlineData(5, 5f)]           // 3 is length − 2; 4, the last, counts
    [InlineData(3, 0f)]
    public void The_total_distance_sums_the_points_it_keeps(int count, float expected)
    {
        var points = new Vector3[count];
        // Each point's distance from the origin is its index + 1. For 7 points, indices 3 and 6
        // are 4 and 7 away and combine as √(4² + 7²) ≈ 8.06, not as 4 + 7 = 11.
        for (int i = 0; i < count; i++) points[i] = new Vector3(i + 1f, 0f, 0f);
        Assert.Equal(expected, MeshUtilityQor.GetTotalDistance(points), 4);
    }

    [Fact]
    public void A_mesh_from_triangles_lies_at_its_depth_with_normals_tangents_and_area()
    {
        using var f = new HeadlessFixture();
        var square = new List<Vector2> { new(0f, 0f), new(0f, 2f), new(2f, 2f), new(2f, 0f) };
        // Two triangles share the diagonal from 0 to 2. Points and indices must come through in
        // the order given, since the checks below look vertices up by their outline index.
        var mesh = MeshUtilityQor.GenerateMeshFromTriangles(square, new[] { 0, 1, 2, 0, 2, 3 }, 1.5f);
        Assert.Equal("MeshFromTriangles", mesh.Name);
        Assert.Equal(new Vector3(2f, 2f, 1.5f), mesh.Vertices[2]);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.GetTriangles(0));
        Assert.All(mesh.Normals, n => Near(new Vector3(0f, 0f, -1f), n)); // clockwise: facing a camera looking along +z
        Assert.Equal(4, mesh.Tangents.Length);
        Assert.Empty(mesh.Uv);
        // The centre is followed by the full size: 2 by 2 and flat in z, at the depth passed in.
        Assert.Equal(new Bounds(new Vector3(1f, 1f, 1.5f), new Vector3(2f, 2f, 0f)), mesh.Bounds);
        Assert.Equal(4f, MeshUtilityQor.GetMeshArea(mesh), 4);
    }

    // ---------------------------------------------------------------- ear clipping

    internal static List<Vector2> Comb(int teeth)
    {
        // A base 1 high and teeth 2 higher, one unit wide and one apart; counter-clockwise.
        float width = 2 * teeth - 1;
        // The walk goes along the bottom to the right, then back over the teeth from right to
        // left. That order keeps the outline counter-clockwise.
        var points = new List<Vector2> { new(0f, 0f), new(width, 0f) };
        for (int k = teeth - 1; k >= 0; k--)
        {
            float x = 2 * k;
            points.Add(new Vector2(x + 1f, 3f));
            points.Add(new Vector2(x, 3f));
            // Between two teeth the outline drops to the base and crosses the gap. The leftmost
            // tooth needs no such pair, as its last point closes straight down to the origin. This
            // makes 4 points per tooth.
            if (k > 0)
            {
                points.Add(new Vector2(x, 1f));
                points.Add(new Vector2(x - 1f, 1f));
            }
        }
        return points;
    }

    private static List<Vector2> RegularPolygon(int n)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            // Angles grow from (1, 0), so the order is counter-clockwise; the first point is not
            // repeated at the end.
            float a = 2f * MathF.PI * i / n;
            points.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>
    /// The index wraps from the last point to the first to close the outline, and the absolute
    /// value makes the result the same for both orientations.
    /// </summary>
    private static float Shoelace(List<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Count; i++) sum += p[i].X * p[(i + 1) % p.Count].Y - p[(i + 1) % p.Count].X * p[i].Y;
        return MathF.Abs(sum * 0.5f);
    }

    /// <summary>
    /// The combs and the L have reflex corners, where a clipper must not cut; the triangle and the
    /// hexagon are convex.
    /// </summary>
    public static IEnumerable<object[]> SimpleOutlines()
    {
        yield return new object[] { "triangle", new List<Vector2> { new(0f, 0f), new(1f, 0f), new(0f, 1f) } };
        yield return new object[] { "hexagon", RegularPolygon(6) };
        yield return new object[] { "comb of 3", Comb(3) };
        yield return new object[] { "comb of 8", Comb(8) };
        yield return new object[] { "L shape", new List<Vector2> { new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f) } };
    }

    [Theory]
    [MemberData(nameof(SimpleOutlines))]
    public void Ear_clipping_covers_a_simple_outline_with_clockwise_triangles_in_either_orientation(string name, List<Vector2> outline)
    {
        _ = name;
        foreach (bool reversed in new[] { false, true })
        {
            // Reverse works in place, so each pass takes its own copy. The returned indices refer
            // to this copy, not to the outline.
            var points = new List<Vector2>(outline);
            if (reversed) points.Reverse();
            var indices = MeshUtilityQor.Triangulate(points);
            // A simple outline of n points splits into n − 2 triangles: the comb of 8 has 32
            // points, hence 30 triangles and 90 indices.
            Assert.Equal(3 * (points.Count - 2), indices.Length);
            float area = 0f;
            for (int i = 0; i < indices.Length; i += 3)
            {
                Vector2 a = points[indices[i]], b = points[indices[i + 1]], c = points[indices[i + 2]];
                // With y up, a negative cross product means the corners run clockwise.
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                Assert.True(cross < 0f, name + ": triangle " + i / 3 + " is not clockwise");
                area += MathF.Abs(cross) * 0.5f;
            }
            // Equal area catches triangles that overlap or reach outside the outline, which count
            // and winding alone would let through.
            Assert.Equal(Shoelace(points), area, 3);
            Assert.Equal(Shoelace(points), MeshUtilityQor.CalculateArea2D(points), 3);
        }
    }

    [Fact]
    public void A_comb_is_the_outline_it_claims_to_be()
    {
        var comb = Comb(3);
        Assert.Equal(12, comb.Count);
        // The base is 5 by 1 and each of the three teeth 1 by 2, 11 in all. The ear clipping
        // results mean little if this helper builds another shape.
        Assert.Equal(5f + 3f * 2f, Shoelace(comb));
        Assert.Equal(new Vector2(0f, 3f), comb[^1]);
        Assert.Equal(new Vector2(5f, 3f), comb[2]);
    }

    [Fact]
    public void A_crossed_outline_gives_up_with_the_triangles_found_so_far_unreversed()
    {
        // A bow-tie: the two lobes wind opposite ways, so the walk runs out of ears.
        var bowTie = new List<Vector2> { new(0f, 0f), new(2f, 2f), new(2f, 0f), new(0f, 2f) };
        // Its signed area is 0, so it is walked reversed; one ear, (0, 2) (2, 0) (2, 2), is clipped, counter-clockwise.
        var indices = MeshUtilityQor.Triangulate(bowTie);
        // Four points would normally give six indices; here only three come back, so the length
        // depends on whether the walk finishes.
        Assert.Equal(new[] { 3, 2, 1 }, indices);
        Assert.Equal(2f, MeshUtilityQor.CalculateArea2D(bowTie), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Fewer_than_three_points_give_no_triangles_and_no_area(int count)
    {
        var points = new List<Vector2>();
        // The points are distinct, (0, 0) and (1, 1), so the empty result comes from their number
        // and not from coincidence.
        for (int i = 0; i < count; i++) points.Add(new Vector2(i, i * i));
        Assert.Empty(MeshUtilityQor.Triangulate(points));
        Assert.Equal(0f, MeshUtilityQor.CalculateArea2D(points));
    }
}
