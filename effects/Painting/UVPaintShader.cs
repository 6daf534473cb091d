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
" + UVStampKernel.GlslFunction + @"
void main()
{
    finalColor = uvStamp(texture(texture0, fragTexCoord), fragTexCoord, _Brush, vec2(_BrushScaleX, _BrushScaleY), _PaintUV,
        vec2(_RepeatX, _RepeatY), _PaintColor);
}
";

    /// <summary>Adds the shader to the current game and returns it.</summary>
    public static Shader Register() =>
        Shader.Register(new Shader(Name, ShaderKind.Effect) { FragmentSource = Fragment, CpuBlit = new Kernel().Paint }
            .WithProperties("_MainTex", "_Brush", "_BrushScaleX", "_BrushScaleY", "_PaintUV", "_RepeatX", "_RepeatY", "_PaintColor"));

    /// <summary>A new paint material on the registered shader (registering it when needed).</summary>
    public static Material CreateMaterial() => new(Register()) { Name = "UVPaint" };

    /// <summary>The CPU version: the stamp's size and repeats are read as they are.</summary>
    private sealed class Kernel : UVStampKernel
    {
        private static readonly int BrushScaleXId = Shader.PropertyToID("_BrushScaleX");
        private static readonly int BrushScaleYId = Shader.PropertyToID("_BrushScaleY");
        private static readonly int RepeatXId = Shader.PropertyToID("_RepeatX");
        private static readonly int RepeatYId = Shader.PropertyToID("_RepeatY");

        protected override void Read(Material m, int sourceWidth, int sourceHeight)
        {
            PaintUV = m.GetVector(PaintUVId);
            ScaleX = m.GetFloat(BrushScaleXId);
            ScaleY = m.GetFloat(BrushScaleYId);
            RepeatX = m.GetFloat(RepeatXId) > 0.5f;
            RepeatY = m.GetFloat(RepeatYId) > 0.5f;
            PaintColor = m.TryGetColor(PaintColorId, out var pc) ? pc : Color.White;
            ReadBrush(m.GetTexture(BrushId));
        }
    }
}
