/*
 * Each entry point stores the frame's context and a world-or-overlay flag in fields, then walks
 * the batches of UIModule and draws those whose canvas suits the pass. A batch goes graphic by
 * graphic through DrawGraphic, which settles visibility, clipping and the matrix, draws shadow
 * effects first and the graphic over them, and ends with the caret. The helpers below read those
 * fields, so they work only once an entry point has set them. Render state changes are bracketed
 * by batch flushes, because Rlgl queues vertices and applies the state current when they are
 * flushed. Mask clipping applies only in the overlay.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Platform.Color;
using PImage = Platform.Image;

namespace Platform.Desktop.UI;

/// <summary>
/// Draws the UI canvases: world-space canvases inside each camera's 3D pass, screen-space canvases
/// after all cameras in game-screen pixels (their world space is screen pixels). Graphics draw in batch
/// order as textured triangles; masks clip with a scissor rectangle; text is drawn glyph by glyph by the
/// renderer's <see cref="GlyphPainter"/>, following the label's <see cref="TextInfo"/> vertices so
/// per-character effects show.
/// </summary>
public sealed unsafe class UiDrawPass : IDesktopDrawPass
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Scratch lists, cleared before each fill and reused so that drawing a graphic does not
    /// allocate new ones.
    /// </summary>
    private readonly List<Vector2> _offsets = new(8);
    private readonly List<Shadow> _effects = new(4);
    private DesktopDrawContext _ctx = null!;
    private bool _world;
    private Matrix4x4 _toScreen; // overlay: world (screen pixels, y up) to Raylib 2D pixels
    /// <summary>
    /// Set for each canvas before its batch is drawn; PixelScale returns it in world mode.
    /// </summary>
    private float _worldPixelScale;
    /// <summary>
    /// Mirrors the scissor state last sent by SetClip, which compares against it to skip needless
    /// flushes.
    /// </summary>
    private Rect _clip;
    private bool _clipOn;

    public UiDrawPass(Runtime runtime) => _runtime = runtime;

    public int Order => 100;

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
            // The layer number selects one bit of the camera's mask: layer 5 tests the value 32.
            if ((camera.CullingMask & (1 << canvas.SceneObject.Layer)) == 0) continue;
            if (!any)
            {
                // Runs only for the first canvas that passes, so a camera that sees none costs no
                // flush. Earlier geometry must go out before the state changes. With depth writes
                // off, graphics sharing a plane are layered by batch order.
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
        // Row-vector matrix giving y' = Height - y: with a height of 1080, y = 100 becomes 980.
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
        // This flush cannot be left to SetClip, which returns early when clipping is already off;
        // queued triangles would then be drawn with culling back on.
        Rlgl.DrawRenderBatchActive();
        SetClip(false, default);
        Rlgl.EnableBackfaceCulling();
    }

    // Screen pixels per canvas unit for a world-space canvas seen by a camera (for the text atlas size).
    private static float WorldPixelScale(Canvas canvas, Camera camera, int screenHeight)
    {
        var t = canvas.Transform;
        // World length of one canvas unit along X. With 0.01 here, an orthographic size of 5 and a
        // 1080-pixel screen, the result is 0.01 * 1080 / 10 = 1.08 pixels per unit.
        float unit = t.TransformVector(Vector3.UnitX).Length();
        // Measured to the canvas origin, so the whole canvas shares one scale. The lower bounds
        // here and in the return keep the division away from zero.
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
            // A graphic that throws is logged and skipped, so the rest of the batch still draws.
            try { DrawGraphic(g); }
            catch (Exception e) { Log.Exception(e, g); }
        }
        if (!_world) SetClip(false, default);
    }

    private void DrawGraphic(Graphic g)
    {
        var mask = g.SceneObject.GetComponent<Mask>();
        // Hides only the mask's own picture; ClipRect looks at the component, so descendants are
        // still clipped.
        if (mask != null && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic) return;
        var color = g.DrawColor;
        // Text goes on even when transparent, because its caret has a colour of its own and is
        // drawn at the end.
        if (color.A <= 0.001f && g is not TextGraphic) return;
        if (!_world)
        {
            bool clipped = ClipRect(g.Transform, out var clip);
            if (clipped && (clip.Width <= 0f || clip.Height <= 0f)) return;
            SetClip(clipped, clip);
        }
        var m = g.Transform.LocalToWorldMatrix;
        // The order matters: local to world first, then the flip to 2D pixels. In world mode the
        // camera's matrices do the rest.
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
            // An effect alpha of 0.5 on a graphic with alpha 0.5 gives 0.25, so shadows fade with
            // their graphic.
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
        // The colour argument counts only for flat copies. Otherwise vertex alpha 0.8, tint alpha
        // 1 and group alpha 0.5 give 0.4.
        var mul = flat ? color : new PColor(tint.R, tint.G, tint.B, tint.A * CanvasGroup.InheritedAlpha(g.Transform));
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var o3 = new Vector3(offset, 0f);
        // Leftover indices that do not complete a triangle are ignored: 7 indices draw two
        // triangles.
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            // Room for four vertices is secured before Begin, so a flush cannot split the shape.
            // Each triangle is sent as a quad with its last corner repeated; the second half has
            // no area.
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

    private void Emit(Matrix4x4 m, Vector3 local, PColor c, Vector2 uv) => GlyphPainter.Emit(m, _world, local, c, uv);

    // ---------------------------------------------------------------- text

    private float PixelScale(Matrix4x4 m)
    {
        if (_world) return _worldPixelScale;
        // Length of the transformed X axis, which rotation leaves unchanged: (0, -2) still gives
        // 2.
        return new Vector2(m.M11, m.M12).Length();
    }

    private void DrawText(TextGraphic label, Matrix4x4 m, Vector2 offset, PColor color, bool flat)
    {
        var tint = label.Tint;
        float groupAlpha = CanvasGroup.InheritedAlpha(label.Transform);
        var mul = new PColor(tint.R, tint.G, tint.B, tint.A * groupAlpha);
        // Untinted sprites skip the per-character colours, so the label's own alpha has to be
        // multiplied in here.
        var untinted = new PColor(mul.R, mul.G, mul.B, mul.A * label.Color.A);
        _ctx.Renderer.Glyphs.Draw(label.TextInfo, label.Font, label.SpriteAsset, m, _world, PixelScale(m), offset, mul, untinted, flat, color);
    }

    private void DrawCaret(TextGraphic label, Matrix4x4 m)
    {
        var field = label.SceneObject.GetComponentInParent<InputField>();
        // Only the label the field edits gets a caret; another label under the same field does
        // not.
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
        // Starts at the parent, so a mask never clips the graphic on its own object.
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
                // Sorting the corners keeps the rectangle ordered when a negative scale swaps
                // them.
                var mr = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
                // Nested masks intersect. Spans 0 to 100 and 150 to 200 leave a minimum of 150
                // above a maximum of 100, an empty result that DrawGraphic rejects.
                if (!any) { clip = mr; any = true; }
                else clip = Rect.MinMaxRect(MathF.Max(clip.XMin, mr.XMin), MathF.Max(clip.YMin, mr.YMin), MathF.Min(clip.XMax, mr.XMax), MathF.Min(clip.YMax, mr.YMax));
            }
        }
        return any;
    }

    private void SetClip(bool on, Rect r)
    {
        if (on == _clipOn && (!on || r == _clip)) return;
        // Queued vertices belong to the old clip and must be drawn before the scissor changes.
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
        // Rounds outward to keep partly covered pixels: 10.4 to 20.2 becomes x = 10, width 11.
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Rlgl.Scissor(x, y, w, h);
    }
}
