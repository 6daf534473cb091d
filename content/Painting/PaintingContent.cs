using Platform;

namespace Content;

/// <summary>The painting resources: the gradient-texture settings asset, and the brushes and papers the
/// painting scenes draw with.</summary>
public sealed class PaintingContent : IContentPackage
{
    public void Register(ContentRegistry registry) =>
        registry.AddAsset(TextureCreationSettings.ResourceName, () => DataAsset.Create<TextureCreationSettings>());

    /// <summary>A white splat: a disc with rounded spikes, soft at the rim.</summary>
    public static Texture2D Splat(int size)
    {
        var t = new Texture2D(size, size) { Name = "Splat", WrapMode = TextureWrapMode.Clamp };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                float edge = 0.55f + 0.22f * MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 7f)), 3f) + 0.05f * MathF.Cos(angle * 3f + 1f);
                float a = Mathx.Clamp01((edge - r) * 14f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Ruled paper: <paramref name="paper"/> with thin lines every <paramref name="spacing"/> rows and a
    /// margin line near the left edge.</summary>
    public static Texture2D RuledPaper(int width, int height, int spacing, Color paper, Color line, Color margin)
    {
        var t = new Texture2D(width, height) { Name = "RuledPaper", WrapMode = TextureWrapMode.Clamp };
        int marginX = width / 10;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = paper;
                if (y % spacing == spacing / 2) c = line;
                if (x == marginX || x == marginX + 1) c = margin;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A ring: clear inside and out, <paramref name="color"/> between the two radii (fractions of the half size).</summary>
    public static Texture2D Ring(int size, float inner, float outer, Color color)
    {
        var t = new Texture2D(size, size) { Name = "Ring", WrapMode = TextureWrapMode.Clamp };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01((r - inner) * size * 0.5f) * Mathx.Clamp01((outer - r) * size * 0.5f);
                t.SetPixel(x, y, new Color(color.R, color.G, color.B, color.A * a));
            }
        t.Apply();
        return t;
    }
}
