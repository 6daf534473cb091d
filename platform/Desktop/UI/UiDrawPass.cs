using System.Numerics;
using Raylib_cs;
using PColor = Platform.Color;
using PFont = Platform.Font;
using PImage = Platform.Image;

namespace Platform.Desktop.UI;

/// <summary>
/// Draws the UI canvases: world-space canvases inside each camera's 3D pass, screen-space canvases
/// after all cameras in game-screen pixels (their world space is screen pixels). Graphics draw in batch
/// order as textured triangles; masks clip with a scissor rectangle; text is drawn glyph by glyph from
/// TrueType atlases loaded at the pixel size it shows at (bilinear), following the label's
/// <see cref="TextInfo"/> vertices so per-character effects show.
/// </summary>
public sealed unsafe class UiDrawPass : IDesktopDrawPass
{
    private readonly Runtime _runtime;
    private readonly Dictionary<(string path, int size), Raylib_cs.Font> _fonts = new();
    private readonly List<Vector2> _offsets = new(8);
    private readonly List<Shadow> _effects = new(4);
    private static readonly int[] s_codepoints = BuildCodepoints();
    private DesktopDrawContext _ctx = null!;
    private bool _world;
    private Matrix4x4 _toScreen; // overlay: world (screen pixels, y up) to Raylib 2D pixels
    private float _worldPixelScale;
    private Rect _clip;
    private bool _clipOn;

    public UiDrawPass(Runtime runtime) => _runtime = runtime;

    public int Order => 100;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x2605 }) list.Add(c);
        return list.ToArray();
    }

    public void DrawWorld(DesktopDrawContext context, Camera camera)
    {
        var ui = _runtime.FindModule<UIModule>();
        if (ui == null) return;
        _ctx = context;
        _world = true;
        var batches = ui.Batches;
        bool any = false;
        for (int b = 0; b < batches.Count; b++)
        {
            var canvas = batches[b].Canvas;
            if (!canvas.IsAlive || canvas.RenderMode != RenderMode.WorldSpace) continue;
            if ((camera.CullingMask & (1 << canvas.SceneObject.Layer)) == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            _worldPixelScale = WorldPixelScale(canvas, camera, context.Height);
            DrawBatch(batches[b]);
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void DrawOverlay(DesktopDrawContext context)
    {
        var ui = _runtime.FindModule<UIModule>();
        if (ui == null) return;
        _ctx = context;
        _world = false;
        _toScreen = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, context.Height, 0, 1);
        var batches = ui.Batches;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int b = 0; b < batches.Count; b++)
        {
            var canvas = batches[b].Canvas;
            if (!canvas.IsAlive || canvas.RenderMode == RenderMode.WorldSpace) continue;
            DrawBatch(batches[b]);
        }
        Rlgl.DrawRenderBatchActive();
        SetClip(false, default);
        Rlgl.EnableBackfaceCulling();
    }

    // Screen pixels per canvas unit for a world-space canvas seen by a camera (for the text atlas size).
    private static float WorldPixelScale(Canvas canvas, Camera camera, int screenHeight)
    {
        var t = canvas.Transform;
        float unit = t.TransformVector(Vector3.UnitX).Length();
        float dist = MathF.Max(0.01f, Vector3.Distance(camera.Transform.Position, t.Position));
        float viewHeight = camera.Orthographic ? camera.OrthographicSize * 2f : 2f * dist * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        return unit * screenHeight / MathF.Max(1e-4f, viewHeight);
    }

    private void DrawBatch(CanvasBatch batch)
    {
        var list = batch.Graphics;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsAlive || !g.IsActiveAndEnabled) continue;
            try { DrawGraphic(g); }
            catch (Exception e) { Log.Exception(e, g); }
        }
        if (!_world) SetClip(false, default);
    }

    private void DrawGraphic(Graphic g)
    {
        var mask = g.SceneObject.GetComponent<Mask>();
        if (mask != null && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic) return;
        var color = g.DrawColor;
        if (color.A <= 0.001f && g is not TextGraphic) return;
        if (!_world)
        {
            bool clipped = ClipRect(g.Transform, out var clip);
            if (clipped && (clip.Width <= 0f || clip.Height <= 0f)) return;
            SetClip(clipped, clip);
        }
        var m = g.Transform.LocalToWorldMatrix;
        if (!_world) m *= _toScreen;

        _effects.Clear();
        g.SceneObject.GetComponents(_effects);
        for (int e = 0; e < _effects.Count; e++)
        {
            var fx = _effects[e];
            if (!fx.IsActiveAndEnabled) continue;
            _offsets.Clear();
            fx.GetOffsets(_offsets);
            var ec = fx.EffectColor;
            if (fx.UseGraphicAlpha) ec.A *= color.A;
            for (int k = 0; k < _offsets.Count; k++) DrawContent(g, m, _offsets[k], ec, true);
        }
        DrawContent(g, m, Vector2.Zero, color, false);

        if (g is TextGraphic tg) DrawCaret(tg, m);
    }

    private void DrawContent(Graphic g, Matrix4x4 m, Vector2 offset, PColor color, bool flat)
    {
        if (g is TextGraphic text)
        {
            DrawText(text, m, offset, color, flat);
            return;
        }
        var mesh = g.GetMesh();
        if (mesh.Indices.Count == 0) return;
        Texture? tex = g switch
        {
            PImage img => img.Sprite?.Texture,
            RawImage raw => raw.MainTexture,
            _ => null,
        };
        var rtex = _ctx.TextureOf(tex);
        // Vertices carry the graphic's colour; the tint and the groups' alpha multiply it.
        var tint = g.Tint;
        var mul = flat ? color : new PColor(tint.R, tint.G, tint.B, tint.A * CanvasGroup.InheritedAlpha(g.Transform));
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var o3 = new Vector3(offset, 0f);
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(rtex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var a = verts[idx[i]];
            var b = verts[idx[i + 1]];
            var c = verts[idx[i + 2]];
            Emit(m, a.Position + o3, flat ? mul : a.Color * mul, a.UV);
            Emit(m, b.Position + o3, flat ? mul : b.Color * mul, b.UV);
            Emit(m, c.Position + o3, flat ? mul : c.Color * mul, c.UV);
            Emit(m, c.Position + o3, flat ? mul : c.Color * mul, c.UV);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void Emit(Matrix4x4 m, Vector3 local, PColor c, Vector2 uv)
    {
        var p = Vector3.Transform(local, m);
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (_world) Rlgl.Vertex3f(p.X, p.Y, p.Z);
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---------------------------------------------------------------- text

    private float PixelScale(Matrix4x4 m)
    {
        if (_world) return _worldPixelScale;
        return new Vector2(m.M11, m.M12).Length();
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

    private void DrawText(TextGraphic label, Matrix4x4 m, Vector2 offset, PColor color, bool flat)
    {
        var info = label.TextInfo;
        if (info.CharacterCount == 0) return;
        var font = label.Font;
        float k = PixelScale(m);
        var tint = label.Tint;
        float groupAlpha = CanvasGroup.InheritedAlpha(label.Transform);
        var mul = new PColor(tint.R, tint.G, tint.B, tint.A * groupAlpha);
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref var ch = ref info.CharacterInfo[i];
            if (!ch.IsVisible) continue;
            int vi = ch.VertexIndex;
            var v0 = info.Vertices[vi];
            var v1 = info.Vertices[vi + 1];
            var v2 = info.Vertices[vi + 2];
            var v3 = info.Vertices[vi + 3];
            var o3 = new Vector3(offset, 0f);
            if (ch.IsSprite)
            {
                DrawSprite(label, ch, m, v0 + o3, v1 + o3, v2 + o3, v3 + o3, flat ? color : ch.SpriteTint ? info.Colors[vi] * mul : new PColor(mul.R, mul.G, mul.B, mul.A * label.Color.A));
                continue;
            }
            var face = font.GetFace(ch.Style);
            // Atlases are sized by ascender-to-descender height in pixels; layout sizes are ems.
            float heightEm = (face.Ascender - face.Descender) / (float)face.UnitsPerEm;
            int px = Bucket(ch.PointSize * heightEm * k);
            var rf = FontFor(font, ch.Style, px);
            int gi = Raylib.GetGlyphIndex(rf, ch.Character);
            var glyph = rf.Glyphs[gi];
            var rec = rf.Recs[gi];
            float pad = rf.GlyphPadding;
            float s = ch.PointSize * heightEm / rf.BaseSize; // canvas units per atlas pixel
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
            var cBL = flat ? color : info.Colors[vi] * mul;
            var cTL = flat ? color : info.Colors[vi + 1] * mul;
            var cTR = flat ? color : info.Colors[vi + 2] * mul;
            var cBR = flat ? color : info.Colors[vi + 3] * mul;
            var pBL = Bilinear(v0, v1, v2, v3, u0, t0) + o3;
            var pTL = Bilinear(v0, v1, v2, v3, u0, t1) + o3;
            var pTR = Bilinear(v0, v1, v2, v3, u1, t1) + o3;
            var pBR = Bilinear(v0, v1, v2, v3, u1, t0) + o3;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            // Atlas rows run top-down: the glyph's top is at av0.
            Emit(m, pBL, cBL, new Vector2(au0, av1));
            Emit(m, pBR, cBR, new Vector2(au1, av1));
            Emit(m, pTR, cTR, new Vector2(au1, av0));
            Emit(m, pTL, cTL, new Vector2(au0, av0));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static Vector3 Bilinear(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float u, float v)
    {
        var bottom = bl + (br - bl) * u;
        var top = tl + (tr - tl) * u;
        return bottom + (top - bottom) * v;
    }

    private void DrawSprite(TextGraphic label, in TextCharacterInfo ch, Matrix4x4 m, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, PColor c)
    {
        var asset = label.SpriteAsset;
        if (asset == null || ch.SpriteIndex < 0 || ch.SpriteIndex >= asset.Sprites.Count) return;
        var sprite = asset.Sprites[ch.SpriteIndex]?.Sprite;
        if (sprite == null || !sprite.IsAlive) return;
        var tex = _ctx.TextureOf(sprite.Texture);
        var uv = sprite.UvRect;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Emit(m, bl, c, new Vector2(uv.X, uv.Y));
        Emit(m, br, c, new Vector2(uv.Z, uv.Y));
        Emit(m, tr, c, new Vector2(uv.Z, uv.W));
        Emit(m, tl, c, new Vector2(uv.X, uv.W));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawCaret(TextGraphic label, Matrix4x4 m)
    {
        var field = label.SceneObject.GetComponentInParent<InputField>();
        if (field == null || !ReferenceEquals(field.TextComponent, label) || !field.CaretVisible) return;
        var r = field.GetCaretLocalRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        var white = _ctx.TextureOf(null);
        var c = field.CaretColor;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Emit(m, new Vector3(r.XMin, r.YMin, 0), c, Vector2.Zero);
        Emit(m, new Vector3(r.XMax, r.YMin, 0), c, Vector2.Zero);
        Emit(m, new Vector3(r.XMax, r.YMax, 0), c, Vector2.Zero);
        Emit(m, new Vector3(r.XMin, r.YMax, 0), c, Vector2.Zero);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---------------------------------------------------------------- clipping

    // The screen rectangle (engine pixels, origin bottom left) the masks above a graphic leave visible.
    private static bool ClipRect(Transform t, out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var so = p.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
            {
                var c = so.ComponentAt(i);
                Vector4 pad;
                if (c is Mask mk && mk.IsActiveAndEnabled) pad = Vector4.Zero;
                else if (c is RectMask2D rm && rm.IsActiveAndEnabled) pad = rm.Padding;
                else continue;
                if (p is not RectTransform rt) continue;
                var r = rt.Rect;
                var lm = rt.LocalToWorldMatrix;
                var a = Vector3.Transform(new Vector3(r.XMin + pad.X, r.YMin + pad.Y, 0), lm);
                var b = Vector3.Transform(new Vector3(r.XMax - pad.Z, r.YMax - pad.W, 0), lm);
                var mr = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
                if (!any) { clip = mr; any = true; }
                else clip = Rect.MinMaxRect(MathF.Max(clip.XMin, mr.XMin), MathF.Max(clip.YMin, mr.YMin), MathF.Min(clip.XMax, mr.XMax), MathF.Min(clip.YMax, mr.YMax));
            }
        }
        return any;
    }

    private void SetClip(bool on, Rect r)
    {
        if (on == _clipOn && (!on || r == _clip)) return;
        Rlgl.DrawRenderBatchActive();
        _clipOn = on;
        _clip = r;
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        // The game target's GL rows run bottom-up like engine screen rows.
        int x = (int)MathF.Floor(r.XMin), y = (int)MathF.Floor(r.YMin);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Rlgl.Scissor(x, y, w, h);
    }

    internal void Unload()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
