using Platform;

namespace Content;

/// <summary>
/// The stamp shader of the paint-on-mesh painter: the paint texture with one brush stamp over it. The brush is
/// drawn at its own size in the paint texture's pixels times "_BrushScale" (a 32-pixel brush at scale 1 covers 32
/// of them), centred on "_PaintUV".xy; with "_PaintUV".z at 1 a stamp over the left or right edge continues on the
/// other side (round a cylinder's seam), and with "_RepeatY" at 1 it repeats up the whole height. "_PaintColor"
/// times the brush is blended in by the brush's alpha times the colour's alpha. A missing brush is one white pixel.
/// The stamp itself is the one the texture painters share (<see cref="UVStampKernel"/>).
/// </summary>
public static class DrawOnCylinderShader
{
    public const string Name = "Hidden/DrawOnCylinder";

    public const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Brush;
uniform float _BrushScale;
uniform vec4 _PaintUV;
uniform float _RepeatY;
uniform vec4 _PaintColor;
out vec4 finalColor;
" + UVStampKernel.GlslFunction + @"
void main()
{
    vec2 scale = _BrushScale * vec2(textureSize(_Brush, 0)) / vec2(textureSize(texture0, 0));
    finalColor = uvStamp(texture(texture0, fragTexCoord), fragTexCoord, _Brush, scale, vec4(_PaintUV.xyz, 0.0),
        vec2(0.0, _RepeatY), _PaintColor);
}
";

    /// <summary>Adds the shader to the current game and returns it.</summary>
    public static Shader Register() =>
        Shader.Register(new Shader(Name, ShaderKind.Effect) { FragmentSource = Fragment, CpuBlit = new Kernel().Paint }
            .WithProperties("_MainTex", "_Brush", "_BrushScale", "_PaintUV", "_RepeatY", "_PaintColor"));

    /// <summary>A new stamp material on the registered shader (registering it when needed).</summary>
    public static Material CreateMaterial() => new(Register()) { Name = "DrawOnCylinder" };

    private sealed class Kernel : UVStampKernel
    {
        private static readonly int BrushScaleId = Shader.PropertyToID("_BrushScale");
        private static readonly int RepeatYId = Shader.PropertyToID("_RepeatY");

        protected override void Read(Material m, int sourceWidth, int sourceHeight)
        {
            ReadBrush(m.GetTexture(BrushId));
            float scale = m.GetFloat(BrushScaleId);
            ScaleX = scale * BrushWidth / Math.Max(1, sourceWidth);
            ScaleY = scale * BrushHeight / Math.Max(1, sourceHeight);
            var uv = m.GetVector(PaintUVId);
            PaintUV = new System.Numerics.Vector4(uv.X, uv.Y, uv.Z, 0f);
            RepeatX = false;
            RepeatY = m.GetFloat(RepeatYId) > 0.5f;
            PaintColor = m.TryGetColor(PaintColorId, out var pc) ? pc : Color.White;
        }
    }
}
