using System.Globalization;
using Platform;

/// <summary>A collection of gradients for authoring: hue ordering of each gradient and of the list, and a
/// texture with one band per gradient (optionally with a swatch of every colour key to its right).</summary>
public class CustomGradientData : DataAsset
{
    public List<Gradient> Gradients = new();
    /// <summary>Texels per gradient row.</summary>
    public int TextureWidth = 512;
    /// <summary>Rows per gradient band.</summary>
    public int TextureHeightPerGradient = 32;
    /// <summary>Rows between bands.</summary>
    public int TexturePaddingBetweenGradients = 8;
    /// <summary>Append a swatch of every colour key to the right of each band.</summary>
    public bool ExportColorsRightFromTextures;

    /// <summary>Reverses every gradient whose lower hue lies at its end, so each starts at its lower hue.</summary>
    public void ReverseGradientsToLowerHue()
    {
        for (int i = 0; i < Gradients.Count; i++)
            if (Gradients[i] != null && GradientUtilityQor.LowestGradientHue(Gradients[i]) < 0f) GradientUtilityQor.Reverse(Gradients[i]);
    }

    /// <summary>Reverses every gradient whose lower hue lies at its start (and is above 0).</summary>
    public void ReverseGradientsToHigherHue()
    {
        for (int i = 0; i < Gradients.Count; i++)
            if (Gradients[i] != null && GradientUtilityQor.LowestGradientHue(Gradients[i]) > 0f) GradientUtilityQor.Reverse(Gradients[i]);
    }

    /// <summary>Orders the list by <see cref="GradientUtilityQor.LowestGradientHue"/>, ascending.</summary>
    public void SortGradientsByLowestHue() => SortByHue(ascending: true);

    /// <summary>Orders the list by <see cref="GradientUtilityQor.LowestGradientHue"/>, descending.</summary>
    public void SortGradientsByHighestHue() => SortByHue(ascending: false);

    // A gradient goes before another only when its key is strictly lower (higher); the comparison never
    // answers "equal", so an insertion sort, which needs no consistent comparer, does the ordering.
    private void SortByHue(bool ascending)
    {
        int n = Gradients.Count;
        var keys = new float[n];
        for (int i = 0; i < n; i++) keys[i] = Gradients[i] != null ? GradientUtilityQor.LowestGradientHue(Gradients[i]) : 0f;
        for (int i = 1; i < n; i++)
        {
            var gradient = Gradients[i];
            float key = keys[i];
            int j = i - 1;
            while (j >= 0 && (ascending ? key < keys[j] : key > keys[j]))
            {
                Gradients[j + 1] = Gradients[j];
                keys[j + 1] = keys[j];
                j--;
            }
            Gradients[j + 1] = gradient;
            keys[j + 1] = key;
        }
    }

    /// <summary>Builds the gradient texture: 8-bit RGB, no mip levels, one band of
    /// <see cref="TextureHeightPerGradient"/> rows per gradient from the first row up, black padding between bands,
    /// and with <see cref="ExportColorsRightFromTextures"/> a square swatch per colour key to the right. The caller
    /// owns the texture. With no gradients or a size below one texel nothing is built and null is returned.</summary>
    public Texture2D? SaveGradientsAsTexture()
    {
        int w = TextureWidth, h = TextureHeightPerGradient, p = TexturePaddingBetweenGradients, n = Gradients.Count;
        if (n == 0 || w < 1 || h < 1 || p < 0)
        {
            Log.Error("CustomGradientData - cannot build a gradient texture from " + n.ToString(CultureInfo.InvariantCulture)
                + " gradients of width " + w.ToString(CultureInfo.InvariantCulture) + ", band height " + h.ToString(CultureInfo.InvariantCulture)
                + " and padding " + p.ToString(CultureInfo.InvariantCulture) + "; no texture was built", this);
            return null;
        }
        int width = w + (ExportColorsRightFromTextures ? 8 * (h + p) : 0);
        int height = n * (h + p) - p;
        var texture = new Texture2D(width, height, TextureFormat.RGB24, false) { Name = Name + " Gradients" };
        texture.Fill(Color.Black);
        for (int i = 0; i < n; i++)
        {
            var gradient = Gradients[i];
            if (gradient == null) continue;
            int bandStart = i * (h + p);
            for (int k = 0; k < w; k++)
            {
                var c = gradient.Evaluate(w > 1 ? k / (float)(w - 1) : 0f);
                c.A = 1f; // the texture keeps no alpha
                for (int row = 0; row < h; row++) texture.SetPixel(k, bandStart + row, c);
            }
            if (!ExportColorsRightFromTextures) continue;
            var keys = gradient.ColorKeys;
            for (int j = 0; j < keys.Length; j++)
            {
                var c = keys[j].Color;
                c.A = 1f;
                int first = w + (j + 1) * p + j * h;
                for (int x = first; x < first + h && x < width; x++)
                    for (int row = 0; row < h; row++) texture.SetPixel(x, bandStart + row, c);
            }
        }
        texture.Apply(false);
        return texture;
    }
}
