/*
 * Tests the geometric value types: boxes, rays, planes, rectangles and integer vectors. Many cases
 * pin down borders, where the types differ: a Bounds includes its faces, while Rect and RectInt
 * leave out their maximum edge. Rays and planes normalise the vectors given to them, so the
 * distances they report are in world units whatever the input length.
 */
using System.Numerics;

namespace Platform.Tests;

public class GeometryTests
{
    /// <summary>
    /// Built from a centre and a full size, not half extents.
    /// </summary>
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(2, 2, 2)); // [-1, 1]^3

    /// <summary>
    /// Origin, direction, hit and distance. The diagonal ray from (-5, -5, 0) needs 4 units on each
    /// axis to reach the box, so it travels 4 * sqrt(2). Started at y = -2, it has already risen to
    /// y = 2 when it reaches x = -1, and misses.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayBoxCases => new()
    {
        { new Vector3(0, 0, -5), Vector3.UnitZ, true, 4f },
        { new Vector3(0, 0, -5), -Vector3.UnitZ, false, 0f },             // pointing away
        { new Vector3(0, 0, 0), Vector3.UnitX, true, 0f },                // starts inside
        { new Vector3(2, 0, -5), Vector3.UnitZ, false, 0f },              // parallel, outside the slab
        { new Vector3(1, 0, -5), Vector3.UnitZ, true, 4f },               // grazes a face
        { new Vector3(-5, -5, 0), new Vector3(1, 1, 0), true, 4f * MathF.Sqrt(2f) },
        { new Vector3(-5, -2, 0), new Vector3(1, 1, 0), false, 0f },      // passes the corner
    };

    [Theory]
    [MemberData(nameof(RayBoxCases))]
    public void BoundsIntersectRay(Vector3 origin, Vector3 dir, bool hit, float distance)
    {
        Assert.Equal(hit, UnitBox.IntersectRay(new Ray(origin, dir), out float d));
        // The distance is compared for hits only; the 0 in the rows that miss is a filler.
        if (hit) MathAssert.Near(distance, d);
    }

    [Fact]
    public void BoundsContainmentClosestPointAndGrowth()
    {
        Assert.True(UnitBox.Contains(new Vector3(1, -1, 0.5f)));
        Assert.False(UnitBox.Contains(new Vector3(1.01f, 0, 0)));
        Assert.Equal(new Vector3(1, 0.5f, -1), UnitBox.ClosestPoint(new Vector3(3, 0.5f, -4)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), UnitBox.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
        // The closest point is (1, 0.5, -1), so the offset is (2, 0, -3) and its square is 4 + 9.
        Assert.Equal(4f + 9f, UnitBox.SqrDistance(new Vector3(3, 0.5f, -4)));
        Assert.Equal(0f, UnitBox.SqrDistance(Vector3.Zero));

        Assert.True(UnitBox.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2)))); // touching faces
        Assert.False(UnitBox.Intersects(new Bounds(new Vector3(3, 0, 0), new Vector3(2, 2, 2))));

        // Assigning copies the box, so the edits below leave the shared UnitBox alone, and the
        // later reset from it works.
        var b = UnitBox;
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        Assert.Equal(new Vector3(1, 0, 0), b.Center);
        b.Encapsulate(new Bounds(new Vector3(0, 5, 0), Vector3.One));
        // A box centred at y = 5 with size 1 reaches 5.5; x and z were already covered.
        Assert.Equal(new Vector3(3, 5.5f, 1), b.Max);
        b = UnitBox;
        // The amount is added to the whole size, so 2 becomes 3 and each face moves out by only
        // 0.5.
        b.Expand(1f);
        Assert.Equal(new Vector3(3, 3, 3), b.Size);
        // Setting Min leaves Max at 1.5, so the box shrinks and its centre moves to 0.75.
        b.Min = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), b.Center);
    }

    [Fact]
    public void RayNormalisesItsDirection()
    {
        var r = new Ray(new Vector3(1, 0, 0), new Vector3(0, 0, 5));
        Assert.Equal(Vector3.UnitZ, r.Direction);
        Assert.Equal(new Vector3(1, 0, 2), r.GetPoint(2f));
        r.Direction = new Vector3(0, -3, 0);
        Assert.Equal(-Vector3.UnitY, r.Direction);
        // A zero direction stays zero; dividing by its length would give NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.Zero, Vector3.Zero).Direction);
        var r2 = new Ray2D(Vector2.Zero, new Vector2(3, 4));
        MathAssert.Near(new Vector2(0.6f, 0.8f), r2.Direction);
        MathAssert.Near(new Vector2(3, 4), r2.GetPoint(5f));
    }

    /// <summary>
    /// On a miss the out value still tells the cases apart: a crossing behind the ray gives a
    /// negative distance, a parallel ray gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 3f)]     // down onto y = 2
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -3f)]    // away: crossing behind
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, true, 3f)]     // from below
    public void PlaneRaycast(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        // The normal is deliberately not unit length. Left at 3, it would scale the distances
        // expected above.
        var plane = new Plane(new Vector3(0, 3, 0), new Vector3(7, 2, -1));
        Assert.Equal(hit, plane.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float e));
        MathAssert.Near(enter, e);
    }

    [Fact]
    public void PlaneSidesAndClosestPoint()
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 2, 0));
        // Distance is minus the dot product of normal and point, so a plane at y = 2 facing up has
        // -2. The plane below has normal -Z and lies at z = 4, which gives +4.
        Assert.Equal(-2f, plane.Distance);
        Assert.True(plane.GetSide(new Vector3(0, 3, 0)));
        Assert.False(plane.GetSide(new Vector3(5, 1, 5)));
        Assert.False(plane.SameSide(new Vector3(0, 3, 0), new Vector3(0, 1, 0)));
        Assert.Equal(new Vector3(4, 2, -6), plane.ClosestPointOnPlane(new Vector3(4, 9, -6)));
        MathAssert.Near(-1.5f, plane.GetDistanceToPoint(new Vector3(0, 0.5f, 0)));
        plane.SetNormalAndPosition(new Vector3(0, 0, -2), new Vector3(0, 0, 4));
        Assert.Equal(-Vector3.UnitZ, plane.Normal);
        Assert.Equal(4f, plane.Distance);
    }

    [Fact]
    public void RectEdgesContainmentAndNormalisedPoints()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(110f, r.XMax);
        Assert.Equal(70f, r.YMax);
        Assert.Equal(new Vector2(60, 45), r.Center);
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.False(r.Contains(new Vector2(110, 30))); // max edge is outside
        Assert.True(r.Overlaps(new Rect(100, 60, 50, 50)));
        Assert.False(r.Overlaps(new Rect(110, 20, 5, 5))); // edges touching
        Assert.Equal(r, Rect.MinMaxRect(10, 20, 110, 70));
        Assert.Equal(new Vector2(35, 45), Rect.NormalizedToPoint(r, new Vector2(0.25f, 0.5f)));
        // (35 - 10) / 100 is 0.25, while (500 - 20) / 50 is 9.6 and is clamped to 1.
        Assert.Equal(new Vector2(0.25f, 1f), Rect.PointToNormalized(r, new Vector2(35, 500)));
        // A rect without size gives zero, where a plain division would not yield a usable number.
        Assert.Equal(Vector2.Zero, Rect.PointToNormalized(new Rect(0, 0, 0, 0), new Vector2(3, 3)));
        // Moving XMin keeps the right edge at 110, so the width grows from 100 to 110.
        r.XMin = 0f;
        Assert.Equal(110f, r.Width);
        Assert.Equal(110f, r.XMax);
        // Setting the centre keeps the size, so the corner lands at minus half of 110 by 50.
        r.Center = Vector2.Zero;
        Assert.Equal(new Vector2(-55, -25), r.Position);
        Assert.Equal("(x:-55.00, y:-25.00, width:110.00, height:50.00)", r.ToString());
    }

    [Fact]
    public void IntVectors()
    {
        var a = new Vector2Int(2, -3);
        Assert.Equal(new Vector2Int(4, -6), a * 2);
        Assert.Equal(new Vector2Int(3, -2), a + Vector2Int.One);
        Vector2 f = a;
        Assert.Equal(new Vector2(2, -3), f);
        // Halves go to the even neighbour: 2.5 becomes 2 and -2.5 becomes -2.
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.RoundToInt(new Vector2(2.5f, -2.5f)));
        Assert.Equal(new Vector2Int(-1, 1), Vector2Int.FloorToInt(new Vector2(-0.5f, 1.5f)));
        var b = new Vector3Int(1, 2, 3);
        Vector3 g = b;
        Assert.Equal(new Vector3(1, 2, 3), g);
        Assert.Equal(Vector3Int.Zero, b - b);
        Assert.Equal(14, b.SqrMagnitude);
        Assert.Equal("(1, 2, 3)", b.ToString());
        Assert.True(new RectInt(0, 0, 2, 2).Contains(new Vector2Int(1, 1)));
        Assert.False(new RectInt(0, 0, 2, 2).Contains(new Vector2Int(2, 1)));
    }
}
