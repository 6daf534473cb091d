using System.Numerics;

namespace Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text placed in the world: <see cref="FontSize"/> is the line height in world units; it
/// faces the camera when <see cref="FaceCamera"/> is set, else lies in the object's XY plane (read along +x).</summary>
public sealed class TextLabel3D : Renderer
{
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    public string Text = "";
    public float FontSize = 0.5f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool FaceCamera = true;
    /// <summary>Resource path of the TrueType font.</summary>
    public string Font = DefaultFont;

    internal override bool HasContent => !string.IsNullOrEmpty(Text);

    /// <summary>Approximate local bounds (0.6 line heights per character).</summary>
    public override Bounds LocalBounds
    {
        get
        {
            int longest = 0, lines = 1, cur = 0;
            foreach (char c in Text)
            {
                if (c == '\n') { lines++; cur = 0; continue; }
                if (++cur > longest) longest = cur;
            }
            float w = longest * FontSize * 0.6f, h = lines * FontSize;
            float cx = Alignment switch { TextAlignment.Left => w * 0.5f, TextAlignment.Right => -w * 0.5f, _ => 0f };
            float size = FaceCamera ? MathF.Max(w, h) : 0f;
            return new Bounds(new Vector3(cx, 0f, 0f), new Vector3(FaceCamera ? MathF.Max(w, size) : w, FaceCamera ? MathF.Max(h, size) : h, size));
        }
    }
}
