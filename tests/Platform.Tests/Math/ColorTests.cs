/*
 * Tests colour parsing and formatting, the conversions between the float Color and the byte-based
 * Color32, the HSV conversions and component arithmetic. Parsed and formatted colours are compared
 * as Color32 or hex text, because that is where rounding and clamping to 0..255 happen. Plain
 * Color arithmetic is not clamped, so components may leave 0..1 until they are converted.
 */
using System.Numerics;

namespace Platform.Tests;

public class ColorTests
{
    [Theory]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#0f08", 0, 255, 0, 136)]
    [InlineData("#123456", 0x12, 0x34, 0x56, 255)]
    [InlineData("#abcdef80", 0xAB, 0xCD, 0xEF, 0x80)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("DarkBlue", 0, 0, 160, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    public void ParsesHexAndNames(string html, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(html, out var c));
        // Short forms double each digit: "#0f08" becomes 00 FF 00 88, and 0x88 is 136. Without
        // alpha digits the alpha is 255.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#12 456")]
    [InlineData("FF0000")]
    [InlineData("reddish")]
    [InlineData(" red")]
    [InlineData("#-12")]
    public void MalformedStringsAreRefused(string? html)
    {
        Assert.False(ColorUtility.TryParseHtmlString(html, out var c));
        // A refused string leaves the out colour at its default, with no half-parsed channels.
        Assert.Equal(default, c);
    }

    [Fact]
    public void HtmlStringsRoundAndClamp()
    {
        // 0.5 * 255 is 127.5, which must round to 128 (80 in hex); cutting it off would give 7F.
        Assert.Equal("FF8000", ColorUtility.ToHtmlStringRGB(new Color(1f, 0.5f, 0f)));
        Assert.Equal("00FF0080", ColorUtility.ToHtmlStringRGBA(new Color(-1f, 2f, 0f, 0.5f)));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(new Color32(1, 2, 254, 9)), out var back));
        Assert.Equal(new Color32(1, 2, 254, 9), (Color32)back);
    }

    [Fact]
    public void Color32ConversionsRoundBothWays()
    {
        for (int i = 0; i < 256; i++)
        {
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), 255);
            // The loop takes red and green through all 256 byte values, so a cast that truncated
            // instead of rounding would show up as an off-by-one.
            Assert.Equal(c32, (Color32)(Color)c32);
        }
        Assert.Equal(new Color32(128, 0, 255, 64), (Color32)new Color(0.5f, -0.2f, 1.5f, 0.25f));
        // NaN has no place in a byte range, so the conversion has to settle on 0.
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)new Color(float.NaN, 0, 0, 0));
    }

    /// <summary>
    /// The primaries and their mixtures sit on the borders between hue sectors, while white, black
    /// and gray have no hue of their own.
    /// </summary>
    public static TheoryData<Color> HsvColors => new()
    {
        Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Cyan, Color.Magenta, Color.White, Color.Black, Color.Gray,
        new Color(0.2f, 0.4f, 0.9f), new Color(0.9f, 0.1f, 0.5f), new Color(0.3f, 0.3f, 0.1f),
    };

    [Theory]
    [MemberData(nameof(HsvColors))]
    public void HsvRoundTrips(Color c)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        Assert.InRange(h, 0f, 1f);
        Assert.InRange(s, 0f, 1f);
        // The HSV triple carries no alpha, so the expected colour is given alpha 1 before
        // comparing.
        MathAssert.Near(c with { A = 1f }, Color.HSVToRGB(h, s, v), 1e-5f);
    }

    [Fact]
    public void HsvKnownValues()
    {
        Color.RGBToHSV(Color.Cyan, out float h, out float s, out float v);
        MathAssert.Near(0.5f, h);
        Assert.Equal(1f, s);
        Assert.Equal(1f, v);
        MathAssert.Near(Color.Red, Color.HSVToRGB(1f, 1f, 1f)); // hue wraps
        MathAssert.Near(new Color(0, 0.5f, 0), Color.HSVToRGB(1f / 3f, 1f, 0.5f));
        // The last argument decides about values above 1: false clamps 2 to 1, true keeps it.
        MathAssert.Near(new Color(1, 1, 1), Color.HSVToRGB(0f, 0f, 2f, false));
        MathAssert.Near(new Color(2, 2, 2), Color.HSVToRGB(0f, 0f, 2f, true));
    }

    [Fact]
    public void ArithmeticConversionsAndText()
    {
        var a = new Color(0.5f, 0.25f, 1f, 1f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 2f), a * 2f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 2f), a + a);
        // Alpha takes part in the arithmetic too: 1 - 1 leaves 0, which makes the result Clear and
        // not black.
        Assert.Equal(Color.Clear, a - a);
        Assert.Equal(new Color(0.25f, 0.0625f, 1f, 1f), a * a);
        Vector4 v = a;
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 1f), v);
        Color back = v;
        Assert.Equal(a, back);
        MathAssert.Near(0.299f, Color.Red.Grayscale);
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 4f));
        Assert.Equal("RGBA(0.500, 0.250, 1.000, 1.000)", a.ToString());
        Assert.Equal(Color.Gray, Color.Grey);

        var copy = a; // value semantics
        copy.R = 0f;
        Assert.Equal(0.5f, a.R);
    }
}
