/*
 * Checks the mesh a sprite carries, using a 200 by 100 pixel sprite made afresh for each test. A
 * new sprite starts as a quad, and OverrideGeometry replaces it with vertices given in pixels from
 * the rect corner, converted to local units around the pivot. Refused input must log its reason,
 * return false and leave the old geometry in place.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests.Rendering;

/// <summary>Sprite geometry: the quad a sprite starts with, and replacing it from pixels inside its rect.</summary>
public class SpriteGeometryTests
{
    // 200 x 100 pixels at 100 per unit, pivot in the centre: local x in -1..1, y in -0.5..0.5.
    private static Sprite Make() => Sprite.Create(new Texture2D(256, 128), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 100f);

    [Fact]
    public void A_new_sprite_is_its_quad_in_local_units()
    {
        using var f = new HeadlessFixture();
        var s = Make();
        Assert.Equal(new[] { new Vector2(-1f, -0.5f), new Vector2(-1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, -0.5f) }, s.Vertices.ToArray());
        // Two triangles share the diagonal from corner 0 to corner 2.
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 3, 0 }, s.Triangles.ToArray());
        Assert.False(s.HasCustomGeometry);
        Assert.Equal(s.Rect, s.TextureRect);
        Assert.Equal(Vector2.Zero, s.TextureRectOffset);
    }

    [Fact]
    public void Overriding_takes_pixels_from_the_rect_corner_and_counts_a_version()
    {
        using var f = new HeadlessFixture();
        var s = Make();
        // Each pixel has the pivot (100, 50) subtracted and is divided by 100, so (200, 50)
        // becomes (1, 0).
        Assert.True(s.OverrideGeometry(new[] { new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 50) }, new ushort[] { 0, 1, 2 }));
        Assert.Equal(new[] { new Vector2(-1f, -0.5f), new Vector2(0f, 0.5f), new Vector2(1f, 0f) }, s.Vertices.ToArray());
        Assert.Equal(new ushort[] { 0, 1, 2 }, s.Triangles.ToArray());
        Assert.True(s.HasCustomGeometry);
        Assert.Equal(1, s.GeometryVersion);
    }

    /// <summary>
    /// Each row breaks one rule and names the text its error must contain. With three vertices the
    /// last valid index is 2, so 3 is refused; x = 201 is one pixel past the width. NaN needs its
    /// own row because it compares false with both limits.
    /// </summary>
    public static TheoryData<Vector2[], ushort[], string> Refused => new()
    {
        { new[] { new Vector2(0, 0), new Vector2(10, 10) }, new ushort[] { 0, 1, 1 }, "at least 3 vertices" },
        { new[] { new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 0) }, new ushort[] { 0, 1 }, "triangles in threes" },
        { new[] { new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 0) }, new ushort[] { 0, 1, 3 }, "points past the vertices" },
        { new[] { new Vector2(0, 0), new Vector2(201, 10), new Vector2(20, 0) }, new ushort[] { 0, 1, 2 }, "outside the sprite's rect" },
        { new[] { new Vector2(0, -1), new Vector2(10, 10), new Vector2(20, 0) }, new ushort[] { 0, 1, 2 }, "outside the sprite's rect" },
        { new[] { new Vector2(float.NaN, 0), new Vector2(10, 10), new Vector2(20, 0) }, new ushort[] { 0, 1, 2 }, "outside the sprite's rect" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_geometry_is_logged_and_leaves_the_sprite_as_it_was(Vector2[] vertices, ushort[] triangles, string reason)
    {
        using var f = new HeadlessFixture();
        var s = Make();
        // ToArray takes a copy, so the later comparison would notice vertices changed in place.
        var before = s.Vertices.ToArray();
        Assert.False(s.OverrideGeometry(vertices, triangles));
        Assert.Contains(f.Errors, e => e.Contains(reason));
        Assert.Equal(before, s.Vertices.ToArray());
        Assert.False(s.HasCustomGeometry);
    }
}
