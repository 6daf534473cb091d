using System.Numerics;
using Platform;

/// <summary>
/// One coloured brush stamp over a texture, as the paint shaders draw it: the stamp is centred on
/// <see cref="PaintUV"/>.xy and <see cref="ScaleX"/> by <see cref="ScaleY"/> texture units in size; it
/// continues across the opposite edge on an axis whose wrap flag (<see cref="PaintUV"/>.z for x, .w for y)
/// is 1, and repeats along the whole axis when <see cref="RepeatX"/> or <see cref="RepeatY"/> is set. The
/// brush's alpha times the paint colour's alpha blends the paint colour (times the brush colour) over the
/// source; without a brush the stamp is a full rectangle.
/// Each paint shader reads its own material properties into these settings (<see cref="Read"/>); the CPU
/// kernel reads them once per blit, keyed by the material, its version, the source size and the brush's
/// version. <see cref="GlslFunction"/> is the same stamp for the desktop programs.
/// </summary>
public abstract class UVStampKernel
{
    protected static readonly int BrushId = Shader.PropertyToID("_Brush");
    protected static readonly int PaintUVId = Shader.PropertyToID("_PaintUV");
    protected static readonly int PaintColorId = Shader.PropertyToID("_PaintColor");

    /// <summary>The stamp in GLSL 330: <c>vec4 uvStamp(vec4 c, vec2 uv, sampler2D brush, vec2 scale, vec4
    /// paintUV, vec2 repeatXY, vec4 paintColor)</c> returns source colour <c>c</c> at <c>uv</c> with the stamp over it.</summary>
    public const string GlslFunction = @"
vec4 uvStamp(vec4 c, vec2 uv, sampler2D brush, vec2 scale, vec4 paintUV, vec2 repeatXY, vec4 paintColor)
{
    vec2 d = uv - paintUV.xy;
    if (paintUV.z > 0.5) d.x -= floor(d.x + 0.5);
    if (paintUV.w > 0.5) d.y -= floor(d.y + 0.5);
    vec2 b = d / vec2(max(abs(scale.x), 1e-6), max(abs(scale.y), 1e-6)) + 0.5;
    if (repeatXY.x > 0.5) b.x = fract(b.x);
    if (repeatXY.y > 0.5) b.y = fract(b.y);
    float inside = step(0.0, b.x) * step(b.x, 1.0) * step(0.0, b.y) * step(b.y, 1.0);
    vec4 s = texture(brush, clamp(b, 0.0, 1.0));
    float a = clamp(s.a * paintColor.a * inside, 0.0, 1.0);
    return vec4(mix(c.rgb, paintColor.rgb * s.rgb, a), c.a + (1.0 - c.a) * a);
}
";

    /// <summary>Centre (x, y) and the wrap flags of x (z) and y (w).</summary>
    protected Vector4 PaintUV;
    protected float ScaleX = 1f, ScaleY = 1f;
    protected bool RepeatX, RepeatY;
    protected Color PaintColor = Color.White;

    private Material? _material;
    private int _version = -1;
    private int _sourceWidth = -1, _sourceHeight = -1;
    private Texture? _brushTexture;
    private int _brushVersion;
    private Color32[]? _brush;
    private int _brushW, _brushH;
    private float _scaleX = 1f, _scaleY = 1f;

    /// <summary>The brush's size in pixels; 1 x 1 without a brush (the white texture the desktop binds then).</summary>
    protected int BrushWidth => _brush == null ? 1 : _brushW;
    protected int BrushHeight => _brush == null ? 1 : _brushH;

    /// <summary>Reads the material's properties into the settings; called when the material, its version, the
    /// source size or the brush changed. Call <see cref="ReadBrush"/> first when the settings depend on the brush.</summary>
    protected abstract void Read(Material material, int sourceWidth, int sourceHeight);

    /// <summary>Takes the brush's pixels (a texture, or a render texture read back).</summary>
    protected void ReadBrush(Texture? brush)
    {
        _brushTexture = brush;
        _brushVersion = brush?.Version ?? 0;
        switch (brush)
        {
            case Texture2D t2:
                _brush = t2.RawPixels;
                _brushW = t2.Width; _brushH = t2.Height;
                break;
            case RenderTexture rt:
                _brush = Graphics.Device.ReadPixels(rt);
                _brushW = rt.Width; _brushH = rt.Height;
                break;
            default:
                _brush = null;
                break;
        }
    }

    /// <summary>The blit kernel: the source at (u, v) with the stamp over it.</summary>
    public Color Paint(in BlitContext c, float u, float v)
    {
        var src = Source(c, u, v);
        Refresh(c);
        float dx = u - PaintUV.X, dy = v - PaintUV.Y;
        if (PaintUV.Z > 0.5f) dx -= MathF.Floor(dx + 0.5f);
        if (PaintUV.W > 0.5f) dy -= MathF.Floor(dy + 0.5f);
        float bx = dx / _scaleX + 0.5f, by = dy / _scaleY + 0.5f;
        if (RepeatX) bx -= MathF.Floor(bx);
        if (RepeatY) by -= MathF.Floor(by);
        if (!(bx >= 0f && bx <= 1f && by >= 0f && by <= 1f)) return src;
        var brush = SampleBrush(bx, by);
        float a = Mathx.Clamp01(brush.A * PaintColor.A);
        if (a <= 0f) return src;
        float r = PaintColor.R * brush.R, g = PaintColor.G * brush.G, b = PaintColor.B * brush.B;
        return new Color(src.R + (r - src.R) * a, src.G + (g - src.G) * a, src.B + (b - src.B) * a, src.A + (1f - src.A) * a);
    }

    private void Refresh(in BlitContext c)
    {
        var m = c.Material;
        if (ReferenceEquals(m, _material) && m.Version == _version && c.SourceWidth == _sourceWidth && c.SourceHeight == _sourceHeight
            && (_brushTexture == null || _brushTexture.Version == _brushVersion)) return;
        _material = m;
        _version = m.Version;
        _sourceWidth = c.SourceWidth;
        _sourceHeight = c.SourceHeight;
        Read(m, c.SourceWidth, c.SourceHeight);
        _scaleX = MathF.Max(MathF.Abs(ScaleX), 1e-6f);
        _scaleY = MathF.Max(MathF.Abs(ScaleY), 1e-6f);
    }

    // The painters blit between textures of one size, so the source pixel under (u, v) is read as it is.
    private static Color Source(in BlitContext c, float u, float v)
    {
        var px = c.Source;
        if (px == null) return Color.Clear;
        int w = c.SourceWidth, h = c.SourceHeight;
        int x = Math.Clamp((int)(u * w), 0, w - 1), y = Math.Clamp((int)(v * h), 0, h - 1);
        return px[y * w + x];
    }

    // Bilinear, clamped at the brush's edges; white without a brush.
    private Color SampleBrush(float u, float v)
    {
        var px = _brush;
        if (px == null) return Color.White;
        int w = _brushW, h = _brushH;
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        Color c00 = px[ya * w + xa], c10 = px[ya * w + xb], c01 = px[yb * w + xa], c11 = px[yb * w + xb];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }
}
