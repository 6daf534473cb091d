/*
 * Holds colours in two forms, Color with float components and Color32 with bytes, and turns them
 * into and out of HSV and HTML-style text. The two forms convert implicitly: going to bytes clamps
 * and rounds through ToByte, and going back divides by 255. Float arithmetic is left unclamped, so
 * values outside [0, 1] last until a step that clamps. ColorUtility does its work on Color32 and
 * relies on those conversions at its edges, both when parsing and when writing hex.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>A linear RGBA colour with float components, nominally in [0, 1].</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha is opaque when left out, whereas default(Color) has alpha 0 and so equals Clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>
    /// Alpha takes no part. RGBToHSV uses this as the value and as the test for which hue sector
    /// applies.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 at t = 2 a component becomes 1.0. Alpha is
    /// blended like the others.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The operators treat alpha like any other component and do not clamp: adding two opaque
    /// colours gives alpha 2, and halving one gives alpha 0.5.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator *(float s, Color a) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Components map in the order R, G, B, A to X, Y, Z, W, with no clamping or scaling either
    /// way.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The comparison is exact, with no tolerance, so colours that differ only by rounding are
    /// unequal, and one with a NaN component does not equal even itself.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => ToString("F3");

    public readonly string ToString(string format)
    {
        // The invariant culture keeps the decimal point a dot, so it cannot be confused with the
        // commas between components.
        var ci = CultureInfo.InvariantCulture;
        return "RGBA(" + R.ToString(format, ci) + ", " + G.ToString(format, ci) + ", " + B.ToString(format, ci) + ", " + A.ToString(format, ci) + ")";
    }

    /// <summary>Hue, saturation and value, each in [0, 1], of the colour's RGB (alpha ignored).</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = rgb.MaxColorComponent;
        float min = MathF.Min(rgb.R, MathF.Min(rgb.G, rgb.B));
        float delta = max - min;
        // The value is the largest component as it stands, so a component above 1 gives a value
        // above 1.
        v = max;
        // Greys have no hue, and a largest component of 0 or less cannot be a divisor. Both report
        // hue and saturation 0, which also keeps the divisions below away from zero.
        if (delta <= 0f || max <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = delta / max;
        float hue;
        // The largest component picks the base (red 0, green 2, blue 4) and the difference of the
        // other two shifts it by up to 1 either way. On a tie red wins over green, and green over
        // blue.
        if (rgb.R >= max) hue = (rgb.G - rgb.B) / delta;
        else if (rgb.G >= max) hue = 2f + (rgb.B - rgb.R) / delta;
        else hue = 4f + (rgb.R - rgb.G) / delta;
        hue /= 6f;
        // Reds leaning to blue come out negative and wrap: (1, 0, 0.5) gives -0.5, then -0.083
        // after the division, then 0.917.
        if (hue < 0f) hue += 1f;
        // Adding 1 to a tiny negative hue can round to exactly 1, which is the same hue as 0.
        h = hue >= 1f ? 0f : hue;
    }

    /// <summary>An opaque colour from hue, saturation and value in [0, 1]; the hue wraps around.
    /// Without <paramref name="hdr"/> the result is clamped to [0, 1].</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        // Without saturation the hue has no effect, so all three components equal the value.
        if (s <= 0f)
        {
            float g = hdr ? v : Mathx.Clamp01(v);
            return new Color(g, g, g, 1f);
        }
        // The hue circle is cut into six sectors, with f the position inside one. Hue 1/12 gives
        // hh = 0.5, sector 0 and f = 0.5, so at full saturation and value t is 0.5 and the result
        // is (1, 0.5, 0).
        float hh = Mathx.Repeat(h, 1f) * 6f;
        int sector = (int)MathF.Floor(hh);
        float f = hh - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        // The remainder sends a sector of 6, should hh round up that far, back to red instead of
        // the last case.
        Color c = (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        if (!hdr)
        {
            c.R = Mathx.Clamp01(c.R);
            c.G = Mathx.Clamp01(c.G);
            c.B = Mathx.Clamp01(c.B);
        }
        return c;
    }
}

/// <summary>An RGBA colour with one byte per component.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// The byte differences are computed as int, so a falling channel goes negative without
    /// wrapping. Channel then limits extrapolated results: 200 to 250 at t = 2 is 300, stored as
    /// 255.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) =>
        new(Channel(a.R + (b.R - a.R) * t), Channel(a.G + (b.G - a.G) * t), Channel(a.B + (b.B - a.B) * t), Channel(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Halves round to the even neighbour here (12.5 gives 12), unlike in ToByte, where they round
    /// up.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Each channel clamped to [0, 1] and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// A byte converted to float and back through ToByte returns unchanged.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    internal static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0; // NaN too
        // Returning early for 1 and above, infinity included, keeps the product below within byte
        // range. For example, 0.5 gives 127.5, which rounds to 128.
        if (v >= 1f) return 255;
        return (byte)MathF.Round(v * 255f, MidpointRounding.AwayFromZero);
    }

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString()
    {
        var ci = CultureInfo.InvariantCulture;
        return "RGBA(" + R.ToString(ci) + ", " + G.ToString(ci) + ", " + B.ToString(ci) + ", " + A.ToString(ci) + ")";
    }
}

/// <summary>HTML-style colour strings.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Some names share a value, such as cyan and aqua. "green" here is the half-bright (0, 128,
    /// 0); the colour matching Color.Green is "lime".
    /// </summary>
    private static readonly (string name, Color32 c)[] s_names =
    {
        ("red", new Color32(255, 0, 0, 255)),
        ("cyan", new Color32(0, 255, 255, 255)),
        ("blue", new Color32(0, 0, 255, 255)),
        ("darkblue", new Color32(0, 0, 160, 255)),
        ("lightblue", new Color32(173, 216, 230, 255)),
        ("purple", new Color32(128, 0, 128, 255)),
        ("yellow", new Color32(255, 255, 0, 255)),
        ("lime", new Color32(0, 255, 0, 255)),
        ("fuchsia", new Color32(255, 0, 255, 255)),
        ("white", new Color32(255, 255, 255, 255)),
        ("silver", new Color32(192, 192, 192, 255)),
        ("grey", new Color32(128, 128, 128, 255)),
        ("black", new Color32(0, 0, 0, 255)),
        ("orange", new Color32(255, 165, 0, 255)),
        ("brown", new Color32(165, 42, 42, 255)),
        ("maroon", new Color32(128, 0, 0, 255)),
        ("green", new Color32(0, 128, 0, 255)),
        ("olive", new Color32(128, 128, 0, 255)),
        ("navy", new Color32(0, 0, 128, 255)),
        ("teal", new Color32(0, 128, 128, 255)),
        ("aqua", new Color32(0, 255, 255, 255)),
        ("magenta", new Color32(255, 0, 255, 255)),
    };

    /// <summary>Parses "#RGB", "#RRGGBB", "#RGBA", "#RRGGBBAA" or a basic colour name (case-insensitive).
    /// Returns false, with <paramref name="color"/> clear, for anything else.</summary>
    public static bool TryParseHtmlString(string? html, out Color color)
    {
        // The result is assigned again only once the whole string has been accepted, so a bad
        // digit halfway leaves it clear.
        color = default;
        if (string.IsNullOrEmpty(html)) return false;
        var s = html.AsSpan();
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            switch (hex.Length)
            {
                case 3:
                case 4:
                {
                    Span<byte> ch = stackalloc byte[4];
                    // Alpha starts opaque and is overwritten only when a fourth digit is present.
                    ch[3] = 255;
                    for (int i = 0; i < hex.Length; i++)
                    {
                        int d = HexDigit(hex[i]);
                        if (d < 0) return false;
                        // Multiplying by 17 repeats the digit, as F becomes FF: "#F80" gives 255,
                        // 136, 0.
                        ch[i] = (byte)(d * 17);
                    }
                    color = new Color32(ch[0], ch[1], ch[2], ch[3]);
                    return true;
                }
                case 6:
                case 8:
                {
                    Span<byte> ch = stackalloc byte[4];
                    ch[3] = 255;
                    for (int i = 0; i < hex.Length / 2; i++)
                    {
                        int hi = HexDigit(hex[2 * i]), lo = HexDigit(hex[2 * i + 1]);
                        if (hi < 0 || lo < 0) return false;
                        // Two digits make one byte, high digit first: "80" gives 8 * 16 + 0 = 128.
                        ch[i] = (byte)(hi * 16 + lo);
                    }
                    color = new Color32(ch[0], ch[1], ch[2], ch[3]);
                    return true;
                }
                default:
                    return false;
            }
        }
        // Names must match in full apart from case; surrounding spaces are not trimmed, so " red"
        // fails.
        foreach (var (name, c) in s_names)
        {
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns 0 to 15, or -1 for a character that is not a hex digit, which callers must test
    /// before using the result.
    /// </summary>
    private static int HexDigit(char c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        return -1;
    }

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The conversion clamps and rounds first, so a component of 2 is written as FF.
        Color32 c = color;
        return string.Create(6, c, static (span, v) => { Hex(span, 0, v.R); Hex(span, 2, v.G); Hex(span, 4, v.B); });
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(8, c, static (span, v) => { Hex(span, 0, v.R); Hex(span, 2, v.G); Hex(span, 4, v.B); Hex(span, 6, v.A); });
    }

    /// <summary>
    /// Writes two characters starting at the given position, high half first: 165 becomes "A5". The
    /// span needs room for both.
    /// </summary>
    private static void Hex(Span<char> span, int at, byte b)
    {
        const string digits = "0123456789ABCDEF";
        span[at] = digits[b >> 4];
        span[at + 1] = digits[b & 15];
    }
}
