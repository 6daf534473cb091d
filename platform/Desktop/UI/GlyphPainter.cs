using System.Numerics;
using Raylib_cs;
using PColor = Platform.Color;
using PFont = Platform.Font;

namespace Platform.Desktop.UI;

/// <summary>
/// Draws laid-out text glyph by glyph from TrueType atlases loaded at the pixel size it shows at
/// (bilinear), following a <see cref="TextInfo"/>'s vertices so per-character effects show. Shared by the
/// UI labels and the rich-text labels placed in the world; emits Rlgl quads through a matrix, in 2D
/// (screen pixels) or 3D (world coordinates under the camera's matrices).
/// </summary>
internal sealed unsafe class GlyphPainter
{
    private readonly DesktopRenderer _renderer;
    private readonly Dictionary<(string path, int size), Raylib_cs.Font> _fonts = new();
    private static readonly int[] s_codepoints = BuildCodepoints();

    public GlyphPainter(DesktopRenderer renderer) => _renderer = renderer;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x2605 }) list.Add(c);
        return list.ToArray();
    }

    private Raylib_cs.Font FontFor(PFont font, FontStyle style, int px)
    {
        var face = font.GetFace(style);
        var path = face.FilePath ?? "";
        var key = (path, px);
        if (_fonts.TryGetValue(key, out var f)) return f;
        if (path.Length > 0 && File.Exists(path))
        {
            f = Raylib.LoadFontEx(path, px, s_codepoints, s_codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else f = Raylib.GetFontDefault();
        _fonts[key] = f;
        return f;
    }

    // Atlas sizes: exact up to 48 px, then steps of 8, at most 256.
    private static int Bucket(float px)
    {
        int p = (int)MathF.Round(px);
        if (p < 6) return 6;
        if (p <= 48) return p;
        return Math.Min(256, (p + 7) / 8 * 8);
    }

    /// <summary>Draws the visible characters of <paramref name="info"/>.</summary>
    /// <param name="m">Label local space to the emitted space.</param>
    /// <param name="pixelScale">Screen pixels per label unit (picks the atlas size).</param>
    /// <param name="mul">Multiplies the characters' own colours (tint and group alpha).</param>
    /// <param name="untintedSprite">Colour of sprites drawn without tint.</param>
    /// <param name="flat">Draw every glyph in <paramref name="flatColor"/> (shadows and outlines).</param>
    public void Draw(TextInfo info, PFont font, RichTextSpriteAsset? sprites, Matrix4x4 m, bool world, float pixelScale, Vector2 offset,
        PColor mul, PColor untintedSprite, bool flat, PColor flatColor)
    {
        if (info.CharacterCount == 0) return;
        var o3 = new Vector3(offset, 0f);
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref var ch = ref info.CharacterInfo[i];
            if (!ch.IsVisible) continue;
            int vi = ch.VertexIndex;
            var v0 = info.Vertices[vi];
            var v1 = info.Vertices[vi + 1];
            var v2 = info.Vertices[vi + 2];
            var v3 = info.Vertices[vi + 3];
            if (ch.IsSprite)
            {
                DrawSprite(sprites, ch, m, world, v0 + o3, v1 + o3, v2 + o3, v3 + o3, flat ? flatColor : ch.SpriteTint ? info.Colors[vi] * mul : untintedSprite);
                continue;
            }
            var face = font.GetFace(ch.Style);
            // Atlases are sized by ascender-to-descender height in pixels; layout sizes are ems.
            float heightEm = (face.Ascender - face.Descender) / (float)face.UnitsPerEm;
            int px = Bucket(ch.PointSize * heightEm * pixelScale);
            var rf = FontFor(font, ch.Style, px);
            int gi = Raylib.GetGlyphIndex(rf, ch.Character);
            var glyph = rf.Glyphs[gi];
            var rec = rf.Recs[gi];
            float pad = rf.GlyphPadding;
            float s = ch.PointSize * heightEm / rf.BaseSize; // label units per atlas pixel
            float lineTop = ch.Baseline + ch.PointSize * face.Ascender / face.UnitsPerEm;
            float x0 = ch.Origin + (glyph.OffsetX - pad) * s;
            float y1 = lineTop - (glyph.OffsetY - pad) * s;
            float x1 = x0 + (rec.Width + 2 * pad) * s;
            float y0 = y1 - (rec.Height + 2 * pad) * s;
            // Map through the (possibly moved) quad: corners relative to the layout's glyph box.
            var bl = ch.BottomLeft;
            var tr = ch.TopRight;
            float w = tr.X - bl.X, h = tr.Y - bl.Y;
            if (w <= 1e-5f || h <= 1e-5f) continue;
            float u0 = (x0 - bl.X) / w, u1 = (x1 - bl.X) / w, t0 = (y0 - bl.Y) / h, t1 = (y1 - bl.Y) / h;
            var tex = rf.Texture;
            float au0 = (rec.X - pad) / tex.Width, au1 = (rec.X + rec.Width + pad) / tex.Width;
            float av0 = (rec.Y - pad) / tex.Height, av1 = (rec.Y + rec.Height + pad) / tex.Height;
            var cBL = flat ? flatColor : info.Colors[vi] * mul;
            var cTL = flat ? flatColor : info.Colors[vi + 1] * mul;
            var cTR = flat ? flatColor : info.Colors[vi + 2] * mul;
            var cBR = flat ? flatColor : info.Colors[vi + 3] * mul;
            var pBL = Bilinear(v0, v1, v2, v3, u0, t0) + o3;
            var pTL = Bilinear(v0, v1, v2, v3, u0, t1) + o3;
            var pTR = Bilinear(v0, v1, v2, v3, u1, t1) + o3;
            var pBR = Bilinear(v0, v1, v2, v3, u1, t0) + o3;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            // Atlas rows run top-down: the glyph's top is at av0.
            Emit(m, world, pBL, cBL, new Vector2(au0, av1));
            Emit(m, world, pBR, cBR, new Vector2(au1, av1));
            Emit(m, world, pTR, cTR, new Vector2(au1, av0));
            Emit(m, world, pTL, cTL, new Vector2(au0, av0));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>One vertex: <paramref name="local"/> through <paramref name="m"/>, in 3D or 2D.</summary>
    public static void Emit(Matrix4x4 m, bool world, Vector3 local, PColor c, Vector2 uv)
    {
        var p = Vector3.Transform(local, m);
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (world) Rlgl.Vertex3f(p.X, p.Y, p.Z);
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Vector3 Bilinear(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float u, float v)
    {
        var bottom = bl + (br - bl) * u;
        var top = tl + (tr - tl) * u;
        return bottom + (top - bottom) * v;
    }

    private void DrawSprite(RichTextSpriteAsset? asset, in TextCharacterInfo ch, Matrix4x4 m, bool world, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, PColor c)
    {
        if (asset == null || ch.SpriteIndex < 0 || ch.SpriteIndex >= asset.Sprites.Count) return;
        var sprite = asset.Sprites[ch.SpriteIndex]?.Sprite;
        if (sprite == null || !sprite.IsAlive) return;
        var tex = _renderer.Gpu.TextureOf(sprite.Texture);
        var uv = sprite.UvRect;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Emit(m, world, bl, c, new Vector2(uv.X, uv.Y));
        Emit(m, world, br, c, new Vector2(uv.Z, uv.Y));
        Emit(m, world, tr, c, new Vector2(uv.Z, uv.W));
        Emit(m, world, tl, c, new Vector2(uv.X, uv.W));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    internal void Unload()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
