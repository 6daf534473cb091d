using Platform;

/// <summary>Hue, saturation and value operations on colours (each in 0..1, as the engine's RGB-to-HSV conversion
/// gives them). Every operation that converts back keeps the input's alpha.</summary>
public static class ColorUtilityQor
{
    /// <summary>The hue of <paramref name="other"/> minus the hue of <paramref name="c"/> (signed, -1..1).</summary>
    public static float HueDifferenceToColor(Color c, Color other)
    {
        Color.RGBToHSV(c, out float h, out _, out _);
        Color.RGBToHSV(other, out float hOther, out _, out _);
        return hOther - h;
    }

    public static float Saturation(Color c)
    {
        Color.RGBToHSV(c, out _, out float s, out _);
        return s;
    }

    public static Color SetHSVValue(Color c, float value)
    {
        Color.RGBToHSV(c, out float h, out float s, out _);
        return WithAlpha(Color.HSVToRGB(h, s, value), c.A);
    }

    public static Color SetHSVSaturation(Color c, float value)
    {
        Color.RGBToHSV(c, out float h, out _, out float v);
        return WithAlpha(Color.HSVToRGB(h, value, v), c.A);
    }

    /// <summary>The hue moved by <paramref name="deltaHue"/>, wrapped into 0..1; saturation and value kept.</summary>
    public static Color ShiftHueBy(Color c, float deltaHue)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        return WithAlpha(Color.HSVToRGB(Mathx.Repeat(h + deltaHue + 1f, 1f), s, v), c.A);
    }

    public static void SetColorAlpha(Color[] colors, float a)
    {
        if (colors == null) return;
        for (int i = 0; i < colors.Length; i++) colors[i].A = a;
    }

    public static void SetColorValue(Color[] colors, float v)
    {
        if (colors == null) return;
        for (int i = 0; i < colors.Length; i++) colors[i] = SetHSVValue(colors[i], v);
    }

    /// <summary>Sets the saturation of every coloured entry; grey entries (saturation 0) stay grey.</summary>
    public static void SetColorSaturation(Color[] colors, float s)
    {
        if (colors == null) return;
        for (int i = 0; i < colors.Length; i++)
            if (Saturation(colors[i]) > 0f) colors[i] = SetHSVSaturation(colors[i], s);
    }

    private static Color WithAlpha(Color c, float a)
    {
        c.A = a;
        return c;
    }
}
