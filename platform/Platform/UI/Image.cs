/*
 * Builds the mesh for a sprite or a flat colour as one quad, a nine-part grid, repeated tiles or a
 * partly filled shape. Setters store a value and mark the graphic dirty; GetMesh in the base class
 * later calls OnPopulateMesh, which picks the builder by type. UvBounds gives the builders their
 * texture coordinates, while Sliced and Tiled also use PixelsPerUnit to turn sprite pixels into
 * canvas units. Radial fills take the sector's outline from SectorPolygon and draw it as a
 * triangle fan around a centre. The preferred sizes for layout come from the same sprite and
 * units.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// A graphic that shows a sprite: stretched (simple), nine-sliced by the sprite's border, tiled, or
/// filled part-way (horizontally, vertically or radially). Without a sprite it is a plain colour.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethodType { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    /// <summary>
    /// These values run counterclockwise, while Origin90 and Origin180 run clockwise, so Filled
    /// adds 90 degrees per step for this enum and subtracts them for the other two.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private const int MaxTiles = 4096;

    [ContentField] private Sprite? _sprite;
    [ContentField] private ImageType _type = ImageType.Simple;
    [ContentField] private bool _preserveAspect;
    [ContentField] private bool _fillCenter = true;
    [ContentField] private FillMethodType _fillMethod = FillMethodType.Radial360;
    [ContentField] private float _fillAmount = 1f;
    [ContentField] private bool _fillClockwise = true;
    /// <summary>
    /// A plain number whose meaning follows the fill method: 1 is Right for horizontal, Top for
    /// vertical, TopLeft for Radial90, Left for Radial180 and Right for Radial360.
    /// </summary>
    [ContentField] private int _fillOrigin;
    [ContentField] private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Scratch buffer shared by all images, so its points hold only until the next radial fill.
    /// SectorPolygon writes at most six: two ray ends and four corners.
    /// </summary>
    private static readonly Vector2[] s_poly = new Vector2[8];

    public Sprite? Sprite
    {
        // A destroyed sprite reads as null, so the mesh and layout code treat it like a missing
        // one.
        get => _sprite is { IsAlive: true } s ? s : null;
        // Layout is marked as well as the mesh, because the preferred size is computed from the
        // sprite.
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public FillMethodType FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>Part of the image shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing and
        // causes no rebuild.
        set { value = Mathx.Clamp01(value); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); }
    }

    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Where the fill starts; the meaning depends on <see cref="FillMethod"/> (see the Origin enums).</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value & 3; SetVerticesDirty(); } }

    /// <summary>
    /// The lower bound keeps the divisor in Sliced and Tiled above zero. A multiplier of 2 halves
    /// the drawn borders and tiles.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Both sides fall back to 100 when there is no sprite or canvas. A sprite at 200 on a
            // canvas at 100 gives 2, so 64 sprite pixels cover 32 canvas units.
            var s = Sprite;
            float spritePpu = s?.PixelsPerUnit ?? 100f;
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu;
        }
    }

    public bool HasBorder => Sprite is { } s && s.Border != Vector4.Zero;

    public override void SetNativeSize()
    {
        var s = Sprite;
        if (s == null) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        // Bringing the anchors together first lets SizeDelta stand for the whole size instead of
        // an addition to a stretched one.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
    }

    // ---------------------------------------------------------------- layout

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public float PreferredWidth
    {
        get
        {
            var s = Sprite;
            if (s == null) return 0f;
            // Only the borders need room, since the middle can stretch or repeat: borders of 8 and
            // 8 pixels at 2 pixels per unit ask for 8 units.
            if (_type is ImageType.Sliced or ImageType.Tiled) return (s.Border.X + s.Border.Z) / PixelsPerUnit;
            return s.Rect.Width / PixelsPerUnit;
        }
    }

    public float PreferredHeight
    {
        get
        {
            var s = Sprite;
            if (s == null) return 0f;
            if (_type is ImageType.Sliced or ImageType.Tiled) return (s.Border.Y + s.Border.W) / PixelsPerUnit;
            return s.Rect.Height / PixelsPerUnit;
        }
    }

    // ---------------------------------------------------------------- mesh

    private void UvBounds(out Vector2 uvMin, out Vector2 uvMax)
    {
        var s = Sprite;
        // Without a sprite the full 0..1 range is used, which lets the simple and filled paths
        // draw a plain colour.
        if (s == null) { uvMin = Vector2.Zero; uvMax = Vector2.One; return; }
        var uv = s.UvRect;
        uvMin = new Vector2(uv.X, uv.Y);
        uvMax = new Vector2(uv.Z, uv.W);
    }

    private Rect DrawingRect()
    {
        var r = RectTransform.Rect;
        var s = Sprite;
        // Zero or negative sizes return the rectangle unchanged, which keeps the ratios below free
        // of division by zero. Only the simple and filled paths call this; slices and tiles use
        // the full rectangle.
        if (!_preserveAspect || s == null || s.Rect.Width <= 0f || s.Rect.Height <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float spriteRatio = s.Rect.Width / s.Rect.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // A sprite wider than the rectangle keeps the full width and loses height. A 200x100
        // sprite in a 100x100 rectangle has ratio 2 against 1, so the height becomes 50, and a
        // pivot of 0.5 leaves 25 free below and above.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var s = Sprite;
        switch (_type)
        {
            // A sliced image without a border, or a sliced or tiled one without a sprite, falls
            // through to the single quad.
            case ImageType.Sliced when s != null && HasBorder:
                Sliced(mesh);
                break;
            case ImageType.Tiled when s != null:
                Tiled(mesh);
                break;
            case ImageType.Filled:
                Filled(mesh);
                break;
            default:
            {
                var r = DrawingRect();
                UvBounds(out var uvMin, out var uvMax);
                mesh.AddQuad(r.Min, r.Max, Color, uvMin, uvMax);
                break;
            }
        }
    }

    private void Sliced(UIMesh mesh)
    {
        var s = Sprite!;
        var r = RectTransform.Rect;
        float ppu = PixelsPerUnit * _pixelsPerUnitMultiplier;
        var b = s.Border / ppu; // left, bottom, right, top in canvas units
        // Shrink the borders when the rectangle is smaller than they are.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        // Opposite borders shrink by the same factor, so they meet without crossing. Borders of 10
        // and 10 in a width of 10 give 0.5 and become 5 each.
        b = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
        UvBounds(out var uvMin, out var uvMax);
        var tex = s.Texture;
        float tw = tex.Width, th = tex.Height;
        // The texture borders are fractions of the whole texture, matching the sprite's
        // coordinates within it. They are not shrunk with the drawn borders, so a small rectangle
        // squeezes the corners instead of cropping them.
        var ub = new Vector4(s.Border.X / tw, s.Border.Y / th, s.Border.Z / tw, s.Border.W / th);
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + ub.X, uvMax.X - ub.Z, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + ub.Y, uvMax.Y - ub.W, uvMax.Y };
        var c = Color;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                // Cells vanish where a border is zero or where shrunken borders leave no middle.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    private void Tiled(UIMesh mesh)
    {
        var s = Sprite!;
        var r = RectTransform.Rect;
        float ppu = PixelsPerUnit * _pixelsPerUnitMultiplier;
        float tw = s.Rect.Width / ppu, th = s.Rect.Height / ppu;
        UvBounds(out var uvMin, out var uvMax);
        if (tw <= 0f || th <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        // Rounding up adds a partial tile at the right and top: a width of 250 with tiles of 100
        // gives 3 columns.
        int nx = (int)MathF.Ceiling(r.Width / tw), ny = (int)MathF.Ceiling(r.Height / th);
        // Widening to long keeps the product from overflowing before it is compared with the
        // limit.
        if ((long)nx * ny > MaxTiles)
        {
            // Too many tiles: draw one stretched quad rather than flood the mesh.
            mesh.AddQuad(r.Min, r.Max, Color, uvMin, uvMax);
            return;
        }
        var c = Color;
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                float x0 = r.XMin + x * tw, y0 = r.YMin + y * th;
                // The last tile is cut at the edge and its texture range cut by the same share.
                // With width 250 and tiles of 100, the third spans 200 to 250, so fu is 0.5 and
                // half the sprite's width is shown.
                float x1 = MathF.Min(x0 + tw, r.XMax), y1 = MathF.Min(y0 + th, r.YMax);
                float fu = (x1 - x0) / tw, fv = (y1 - y0) / th;
                var uv1 = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * fu, uvMin.Y + (uvMax.Y - uvMin.Y) * fv);
                mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), c, uvMin, uv1);
            }
    }

    private void Filled(UIMesh mesh)
    {
        float amount = _fillAmount;
        // GetMesh has already cleared the mesh, so returning here draws nothing.
        if (amount <= 0f) return;
        var r = DrawingRect();
        UvBounds(out var uvMin, out var uvMax);
        var c = Color;
        switch (_fillMethod)
        {
            case FillMethodType.Horizontal:
            {
                // Rectangle and texture range are cut by the same fraction, so the image is
                // revealed, not squashed. Odd origins keep the right part, even ones the left.
                float w = r.Width * amount;
                float u = (uvMax.X - uvMin.X) * amount;
                if (_fillOrigin % 2 == 1)
                    mesh.AddQuad(new Vector2(r.XMax - w, r.YMin), r.Max, c, new Vector2(uvMax.X - u, uvMin.Y), uvMax);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMin + w, r.YMax), c, uvMin, new Vector2(uvMin.X + u, uvMax.Y));
                return;
            }
            case FillMethodType.Vertical:
            {
                float h = r.Height * amount;
                float v = (uvMax.Y - uvMin.Y) * amount;
                if (_fillOrigin % 2 == 1)
                    mesh.AddQuad(new Vector2(r.XMin, r.YMax - h), r.Max, c, new Vector2(uvMin.X, uvMax.Y - v), uvMax);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + h), c, uvMin, new Vector2(uvMax.X, uvMin.Y + v));
                return;
            }
        }
        // Radial: a sector around a centre (a corner, an edge middle or the middle), clipped to the rectangle.
        int o = _fillOrigin & 3;
        Vector2 center;
        float range, cwStart;
        switch (_fillMethod)
        {
            case FillMethodType.Radial90:
                range = 90f;
                // The angle where a clockwise sweep begins, with 0 pointing right and 90 up. From
                // the bottom left corner it runs from 90 to 0; from the top left, from 0 to -90.
                cwStart = 90f - 90f * o;
                center = o switch { 0 => new(r.XMin, r.YMin), 1 => new(r.XMin, r.YMax), 2 => new(r.XMax, r.YMax), _ => new(r.XMax, r.YMin) };
                break;
            case FillMethodType.Radial180:
                range = 180f;
                cwStart = 180f - 90f * o;
                center = o switch
                {
                    0 => new(r.Center.X, r.YMin), 1 => new(r.XMin, r.Center.Y),
                    2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y),
                };
                break;
            default:
                range = 360f;
                cwStart = -90f + 90f * o;
                center = r.Center;
                break;
        }
        float sweep = range * amount;
        float sign = _fillClockwise ? -1f : 1f;
        // A counterclockwise quarter or half fill begins at the other end of its range: for the
        // bottom left corner it starts at 0 and climbs to 90. A full circle starts at the same
        // angle both ways.
        float start = _fillClockwise || range >= 360f ? cwStart : cwStart - range;
        int n = SectorPolygon(r, center, start, sweep, sign, s_poly);
        if (n < 2) return;
        int ci = mesh.VertexCount;
        mesh.AddVert(new Vector3(center, 0f), c, Uv(r, center, uvMin, uvMax));
        for (int i = 0; i < n; i++) mesh.AddVert(new Vector3(s_poly[i], 0f), c, Uv(r, s_poly[i], uvMin, uvMax));
        for (int i = 0; i < n - 1; i++)
        {
            // The points follow the sweep, so the order is swapped for counterclockwise fills. All
            // triangles then wind clockwise, as those of AddQuad do.
            if (sign < 0f) mesh.AddTriangle(ci, ci + 1 + i, ci + 2 + i);
            else mesh.AddTriangle(ci, ci + 2 + i, ci + 1 + i);
        }
    }

    private static Vector2 Uv(Rect r, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        // Texture coordinates follow the position in the rectangle, so the sprite stays still
        // while the sector grows. A side of zero length maps to the minimum.
        float fx = r.Width > 0f ? (p.X - r.XMin) / r.Width : 0f;
        float fy = r.Height > 0f ? (p.Y - r.YMin) / r.Height : 0f;
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * fx, uvMin.Y + (uvMax.Y - uvMin.Y) * fy);
    }

    // Boundary points of the sector (angles in degrees, y up) clipped to the rectangle, in sweep order:
    // the start ray's exit point, the corners inside the sweep, the end ray's exit point.
    internal static int SectorPolygon(Rect r, Vector2 c, float startDeg, float sweepDeg, float sign, Vector2[] output)
    {
        // In a 100x100 square centred at (50,50), a clockwise half sweep from 90 gives (50,100),
        // (100,100), (100,0) and (50,0).
        int n = 0;
        output[n++] = RayExit(r, c, startDeg);
        Span<float> deltas = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = i switch { 0 => r.Min, 1 => new Vector2(r.XMax, r.YMin), 2 => r.Max, _ => new Vector2(r.XMin, r.YMax) };
            var d = p - c;
            // A corner that is itself the centre, as in a Radial90 fill, has no direction and is
            // left out.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
            // The remainder keeps the sign of its left side, so negative angles are moved into
            // 0..360. Starting at 90 clockwise, the corner at 135 gives -45 and becomes 315.
            float delta = ((a - startDeg) * sign) % 360f;
            if (delta < 0f) delta += 360f;
            // Corners lying on the start or end ray are dropped, because RayExit already supplies
            // those points.
            if (delta <= 1e-4f || delta >= sweepDeg - 1e-4f) continue;
            int j = k++;
            // Insertion sort by angle from the start, since the fan needs its points in sweep
            // order while the loop visits the corners in a fixed one.
            while (j > 0 && deltas[j - 1] > delta) { deltas[j] = deltas[j - 1]; corners[j] = corners[j - 1]; j--; }
            deltas[j] = delta;
            corners[j] = p;
        }
        for (int i = 0; i < k; i++) output[n++] = corners[i];
        output[n++] = RayExit(r, c, startDeg + sign * sweepDeg);
        return n;
    }

    private static Vector2 RayExit(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The nearest side ahead of the ray decides. Near-zero components are ignored because the
        // cosine of 90 degrees comes out slightly off zero; from a centre on the left side, that
        // would give distance 0 and collapse the point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = c + d * t;
        // Clamping removes rounding errors that could put the point just outside the rectangle.
        return new Vector2(Mathx.Clamp(p.X, r.XMin, r.XMax), Mathx.Clamp(p.Y, r.YMin, r.YMax));
    }
}
