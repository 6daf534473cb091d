using System.Numerics;
using Platform;

/// <summary>
/// The paint material's shader: draws the source texture with one coloured brush stamp over it. The stamp
/// is centred on "_PaintUV".xy, "_BrushScaleX" by "_BrushScaleY" texture units in size; it continues across
/// the opposite edge on an axis whose wrap flag ("_PaintUV".z for x, .w for y) is 1, and repeats along the
/// whole axis when "_RepeatX" or "_RepeatY" is 1. The brush's alpha times the paint colour's alpha blends
/// "_PaintColor" (times the brush colour) over the source. A missing brush stamps a full rectangle.
/// Content registers it once per game (<see cref="Register"/>) and makes the paint material from it.
/// </summary>
public static class UVPaintShader
{
    public const string Name = "Hidden/UVPaint";

    public const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Brush;
uniform float _BrushScaleX;
uniform float _BrushScaleY;
uniform vec4 _PaintUV;
uniform float _RepeatX;
uniform float _RepeatY;
uniform vec4 _PaintColor;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec2 d = fragTexCoord - _PaintUV.xy;
    if (_PaintUV.z > 0.5) d.x -= floor(d.x + 0.5);
    if (_PaintUV.w > 0.5) d.y -= floor(d.y + 0.5);
    vec2 b = d / vec2(max(abs(_BrushScaleX), 1e-6), max(abs(_BrushScaleY), 1e-6)) + 0.5;
    if (_RepeatX > 0.5) b.x = fract(b.x);
    if (_RepeatY > 0.5) b.y = fract(b.y);
    float inside = step(0.0, b.x) * step(b.x, 1.0) * step(0.0, b.y) * step(b.y, 1.0);
    vec4 brush = texture(_Brush, clamp(b, 0.0, 1.0));
    float a = clamp(brush.a * _PaintColor.a * inside, 0.0, 1.0);
    finalColor = vec4(mix(c.rgb, _PaintColor.rgb * brush.rgb, a), c.a + (1.0 - c.a) * a);
}
";

    /// <summary>Adds the shader to the current game and returns it.</summary>
    public static Shader Register() =>
        Shader.Register(new Shader(Name, ShaderKind.Effect) { FragmentSource = Fragment, CpuBlit = new Kernel().Paint }
            .WithProperties("_MainTex", "_Brush", "_BrushScaleX", "_BrushScaleY", "_PaintUV", "_RepeatX", "_RepeatY", "_PaintColor"));

    /// <summary>A new paint material on the registered shader (registering it when needed).</summary>
    public static Material CreateMaterial() => new(Register()) { Name = "UVPaint" };

    /// <summary>The CPU version. It reads the material once per blit (the properties are the same for every
    /// pixel), keyed by the material and its version.</summary>
    private sealed class Kernel
    {
        private static readonly int BrushId = Shader.PropertyToID("_Brush");
        private static readonly int BrushScaleXId = Shader.PropertyToID("_BrushScaleX");
        private static readonly int BrushScaleYId = Shader.PropertyToID("_BrushScaleY");
        private static readonly int PaintUVId = Shader.PropertyToID("_PaintUV");
        private static readonly int RepeatXId = Shader.PropertyToID("_RepeatX");
        private static readonly int RepeatYId = Shader.PropertyToID("_RepeatY");
        private static readonly int PaintColorId = Shader.PropertyToID("_PaintColor");

        private Material? _material;
        private int _version = -1;
        private Vector4 _uv;
        private float _scaleX, _scaleY;
        private bool _repeatX, _repeatY;
        private Color _color;
        private Texture? _brushTexture;
        private int _brushVersion;
        private Color32[]? _brush;
        private int _brushW, _brushH;

        public Color Paint(in BlitContext c, float u, float v)
        {
            var src = Source(c, u, v);
            Refresh(c.Material);
            float dx = u - _uv.X, dy = v - _uv.Y;
            if (_uv.Z > 0.5f) dx -= MathF.Floor(dx + 0.5f);
            if (_uv.W > 0.5f) dy -= MathF.Floor(dy + 0.5f);
            float bx = dx / _scaleX + 0.5f, by = dy / _scaleY + 0.5f;
            if (_repeatX) bx -= MathF.Floor(bx);
            if (_repeatY) by -= MathF.Floor(by);
            if (!(bx >= 0f && bx <= 1f && by >= 0f && by <= 1f)) return src;
            var brush = SampleBrush(bx, by);
            float a = Mathx.Clamp01(brush.A * _color.A);
            if (a <= 0f) return src;
            float r = _color.R * brush.R, g = _color.G * brush.G, b = _color.B * brush.B;
            return new Color(src.R + (r - src.R) * a, src.G + (g - src.G) * a, src.B + (b - src.B) * a, src.A + (1f - src.A) * a);
        }

        private void Refresh(Material m)
        {
            if (ReferenceEquals(m, _material) && m.Version == _version)
            {
                if (_brushTexture == null || _brushTexture.Version == _brushVersion) return;
                ReadBrush();
                return;
            }
            _material = m;
            _version = m.Version;
            _uv = m.GetVector(PaintUVId);
            _scaleX = MathF.Max(MathF.Abs(m.GetFloat(BrushScaleXId)), 1e-6f);
            _scaleY = MathF.Max(MathF.Abs(m.GetFloat(BrushScaleYId)), 1e-6f);
            _repeatX = m.GetFloat(RepeatXId) > 0.5f;
            _repeatY = m.GetFloat(RepeatYId) > 0.5f;
            _color = m.TryGetColor(PaintColorId, out var pc) ? pc : Color.White;
            _brushTexture = m.GetTexture(BrushId);
            ReadBrush();
        }

        private void ReadBrush()
        {
            _brushVersion = _brushTexture?.Version ?? 0;
            switch (_brushTexture)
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

        // The painter blits between textures of one size, so the source pixel under (u, v) is read as it is.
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
}
