/*
 * Start looks up the sprite renderer and places two buttons, and OnGUI draws three and runs the
 * action of the one pressed. Every action fetches the sprite anew through CurrentSprite and does
 * nothing without one. Two coordinate systems meet here: the sprite's vertices are read in the
 * units of its bounds, while OverrideGeometry is given pixels inside the sprite's rect, so
 * ChangeSprite converts between them and SetPattern1 scales a fixed pattern to the rect. Mesh only
 * writes the current geometry to the log.
 */
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A desk test of sprite geometry: three on-screen buttons draw the sprite's triangles, walk one of
/// its vertices to the right, and replace its shape with four triangles meeting at the centre.</summary>
public class SpriteMeshOverride : Behaviour
{
    internal static readonly Rect Pattern1ButtonRect = new(10, 100, 200, 30);
    private const float VertexStep = 5f;
    private static readonly Color DebugColor = new(1f, 0f, 0f, 1f);

    [ContentField] internal SpriteRenderer? _spriteRenderer;
    public Rect buttonPos1;
    public Rect buttonPos2;

    /// <summary>
    /// Three points to a triangle, as fractions of the rect's size measured from its centre, so
    /// -0.5 and 0.5 are its edges. SetPattern1 numbers the points in this order, so the count must
    /// stay a multiple of three.
    /// </summary>
    private static readonly Vector2[] s_pattern1 =
    {
        new(-0.5f, 0f), new(0f, 0f), new(-0.5f, 0.5f),
        new(0f, 0f), new(0.5f, 0.5f), new(0f, 0.5f),
        new(0f, 0f), new(0.5f, -0.5f), new(0.5f, 0f),
        new(0f, 0f), new(-0.5f, -0.5f), new(0f, -0.5f),
    };

    /// <summary>
    /// The renderer and both button rects are overwritten here, whatever the content had set.
    /// </summary>
    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        buttonPos1 = new Rect(10, 10, 200, 30);
        buttonPos2 = new Rect(10, 50, 200, 30);
    }

    protected override void OnGUI()
    {
        if (ImmediateGui.Button(buttonPos1, "Draw Debug")) DrawDebug();
        if (ImmediateGui.Button(buttonPos2, "Perform OverrideGeometry")) ChangeSprite();
        if (ImmediateGui.Button(Pattern1ButtonRect, "Pat3")) SetPattern1();
    }

    /// <summary>
    /// Read on each use, so a sprite swapped on the renderer is picked up; null when the renderer
    /// is missing or gone.
    /// </summary>
    private Sprite? CurrentSprite => EngineObject.Alive(_spriteRenderer) ? _spriteRenderer!.Sprite : null;

    public void DrawDebug()
    {
        var sprite = CurrentSprite;
        if (sprite == null) return;
        var v = sprite.Vertices;
        var t = sprite.Triangles;
        // Three indices make one triangle; the bound leaves out an incomplete group at the end.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = new Vector3(v[t[i]], 0f);
            var b = new Vector3(v[t[i + 1]], 0f);
            var c = new Vector3(v[t[i + 2]], 0f);
            DebugDraw.Line(a, b, DebugColor, 100f);
            DebugDraw.Line(b, c, DebugColor, 100f);
            DebugDraw.Line(c, a, DebugColor, 100f);
        }
    }

    /// <summary>Hands the sprite its own geometry back in pixels, with vertex 2 moved five pixels to the right
    /// (back to 0 at the rect's right edge).</summary>
    public void ChangeSprite()
    {
        var sprite = CurrentSprite;
        if (sprite == null) return;
        var bounds = sprite.Bounds;
        var ext = bounds.Extents;
        // The conversion below divides by twice the extents, so a sprite without width or height
        // is left as it is.
        if (ext.X <= 0f || ext.Y <= 0f) return;
        var rect = sprite.Rect;
        var offset = sprite.TextureRectOffset;
        var v = sprite.Vertices;
        var pixels = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Shifts the vertex so the left edge is 0, then scales the full width to the rect.
            // With centre 0, no offset, extent 0.5 and a rect 100 wide, -0.5 gives 0 and 0.25
            // gives 75.
            float x = (v[i].X - bounds.Center.X - offset.X / sprite.Texture.Width + ext.X) / (2f * ext.X) * rect.Width;
            float y = (v[i].Y - bounds.Center.Y - offset.Y / sprite.Texture.Height + ext.Y) / (2f * ext.Y) * rect.Height;
            // Keeps the point inside the rect even where the offset or rounding pushed it out.
            x = Math.Clamp(x, 0f, rect.Width);
            y = Math.Clamp(y, 0f, rect.Height);
            // In a rect 100 wide, 90 becomes 95, but 95 is no longer below the limit of 95 and
            // goes back to 0. A sprite with fewer than three vertices has nothing moved.
            if (i == 2) x = x < rect.Width - VertexStep ? x + VertexStep : 0f;
            pixels[i] = new Vector2(x, y);
        }
        // The vertices keep their number and order, so the old triangle indices still fit.
        sprite.OverrideGeometry(pixels, sprite.Triangles.ToArray());
    }

    /// <summary>Four triangles meeting at the centre of the sprite's rect.</summary>
    public void SetPattern1()
    {
        var sprite = CurrentSprite;
        if (sprite == null) return;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        // The geometry is given inside the rect, so its centre is half its size.
        var centre = size * 0.5f;
        var vertices = new Vector2[s_pattern1.Length];
        var triangles = new ushort[s_pattern1.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            // In a rect of 200 by 100 the point (-0.5, 0.5) becomes (-100, 50) plus the centre
            // (100, 50), which is (0, 100).
            vertices[i] = s_pattern1[i] * size + centre;
            // Triangles share no vertices, even at the centre, so each index is just its own
            // position.
            triangles[i] = (ushort)i;
        }
        sprite.OverrideGeometry(vertices, triangles);
    }

    public void Mesh()
    {
        var sprite = CurrentSprite;
        if (sprite == null) return;
        var b = sprite.Bounds;
        var r = sprite.Rect;
        var tr = sprite.TextureRect;
        Log.Error("Bounds = " + Text(b.Center) + " " + Text(b.Extents), this);
        Log.Error("Rect = " + Text(r.Center) + " " + Text(r.Size), this);
        Log.Error("TextureRect " + Text(tr.Center) + " " + Text(tr.Size), this);
        var v = sprite.Vertices;
        for (int i = 0; i < v.Length; i++) Log.Info("Vertices[" + Index(i) + "]=" + Text(v[i]), this);
        var t = sprite.Triangles;
        for (int i = 0; i < t.Length; i++) Log.Info("Triangles[" + Index(i) + "]=" + Index(t[i]), this);
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector2 v) => "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ")";

    private static string Text(Vector3 v) =>
        "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Z.ToString("0.00", CultureInfo.InvariantCulture) + ")";
}
