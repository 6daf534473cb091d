using Platform;

/// <summary>Gradient helpers for themes, palettes and blinks: a two-colour gradient, copies, mirroring and the
/// comparison of a gradient's end hues.</summary>
public static class GradientUtilityQor
{
    /// <summary>A new gradient with <paramref name="c0"/> at <paramref name="startingValue"/> and <paramref name="c1"/>
    /// at <paramref name="endingValue"/>, fully opaque and blending.</summary>
    public static Gradient GradFromColors(Color c0, Color c1, float startingValue, float endingValue)
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(c0, startingValue), new GradientColorKey(c1, endingValue) },
            gradient.AlphaKeys);
        return gradient;
    }

    /// <summary>A new gradient with <paramref name="g"/>'s mode and keys; the two share nothing afterwards.</summary>
    public static Gradient Clone(Gradient g)
    {
        var copy = new Gradient { Mode = g.Mode };
        copy.SetKeys(g.ColorKeys, g.AlphaKeys);
        return copy;
    }

    /// <summary>Mirrors <paramref name="g"/> in place: every key at time t moves to 1 - t.</summary>
    public static void Reverse(Gradient g)
    {
        var colors = g.ColorKeys;
        var alphas = g.AlphaKeys;
        for (int i = 0; i < colors.Length; i++) colors[i].Time = 1f - colors[i].Time;
        for (int i = 0; i < alphas.Length; i++) alphas[i].Time = 1f - alphas[i].Time;
        g.SetKeys(colors, alphas);
    }

    /// <summary>Mirrors <paramref name="g"/> in place, as <see cref="Reverse"/>, and returns it (no new gradient).</summary>
    public static Gradient ReverseToNew(Gradient g)
    {
        Reverse(g);
        return g;
    }

    /// <summary>The start hue when it is the lower one; otherwise -1 minus the end hue, so a negative result
    /// (between -2 and -1) says the lower hue lies at the end.</summary>
    public static float LowestGradientHue(Gradient g)
    {
        Color.RGBToHSV(g.Evaluate(0f), out float h0, out _, out _);
        Color.RGBToHSV(g.Evaluate(1f), out float h1, out _, out _);
        return h0 < h1 ? h0 : -1f - h1;
    }
}
