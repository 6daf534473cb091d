using Platform;

/// <summary>Texture helpers.</summary>
public static class TextureUtilityQor
{
    /// <summary>A new <paramref name="width"/> by <paramref name="height"/> texture whose column i holds the
    /// gradient's colour at i / (width - 1), every row alike; a single column takes the colour at 0.</summary>
    public static Texture2D GenerateTextureFromGradient(Gradient gradient, int width, int height, TextureWrapMode wrapMode, bool useMip)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, useMip) { Name = "GradientTexture" };
        int w = texture.Width, h = texture.Height;
        var pixels = texture.RawPixels;
        for (int i = 0; i < w; i++)
        {
            Color32 c = gradient.Evaluate(w > 1 ? i / (float)(w - 1) : 0f);
            for (int y = 0; y < h; y++) pixels[y * w + i] = c;
        }
        texture.WrapMode = wrapMode;
        texture.Apply();
        return texture;
    }
}
