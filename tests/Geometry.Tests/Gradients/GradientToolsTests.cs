/*
 * Checks the gradient helpers in GradientUtilityQor and the list operations of CustomGradientData.
 * Hues makes a fully saturated two-key gradient, and LowestGradientHue turns it into one signed
 * number: the start hue when the hues rise, or -1 minus the end hue when they do not. The
 * reversing and sorting tests use that number as their yardstick, so they depend on the theory
 * that pins it down. The last tests read the texture made from the list, or its absence.
 */
using Platform;
using Testing;

namespace Geometry.Tests.Gradients;

public class GradientToolsTests
{
    private static Gradient Hues(float startHue, float endHue) =>
        GradientUtilityQor.GradFromColors(Color.HSVToRGB(startHue, 1f, 1f), Color.HSVToRGB(endHue, 1f, 1f), 0f, 1f);

    /// <summary>
    /// Allows a small difference in each channel separately, alpha included, because interpolated
    /// colours are floats that need not match bit for bit.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            "expected " + expected + ", got " + actual);

    [Fact]
    public void Reverse_mirrors_every_colour_and_alpha_key_in_place_and_clones_share_nothing()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.25f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.2f, 0.4f) });
        g.Mode = GradientMode.Fixed;
        var copy = GradientUtilityQor.Clone(g);

        // ReverseToNew changes the gradient it is given and returns that same object, so a caller
        // that still needs the old order must clone first, as above.
        Assert.Same(g, GradientUtilityQor.ReverseToNew(g));
        var colors = g.ColorKeys;
        Assert.Equal(3, colors.Length);
        Assert.Equal((Color.Blue, 0f), (colors[0].Color, colors[0].Time));
        // A key at time t moves to 1 - t and the order is turned round, so the times still ascend:
        // 0.25 becomes 0.75.
        Assert.Equal((Color.Green, 0.75f), (colors[1].Color, colors[1].Time));
        Assert.Equal((Color.Red, 1f), (colors[2].Color, colors[2].Time));
        var alphas = g.AlphaKeys;
        Assert.Equal(2, alphas.Length);
        Assert.Equal(0.6f, alphas[0].Time, 5);
        Assert.Equal(0.2f, alphas[0].Alpha);
        Assert.Equal(GradientMode.Fixed, g.Mode);

        // The clone taken before still runs red to blue, with the same mode.
        Assert.Equal(Color.Red, copy.ColorKeys[0].Color);
        Assert.Equal(0.25f, copy.ColorKeys[1].Time);
        Assert.Equal(GradientMode.Fixed, copy.Mode);
    }

    [Fact]
    public void A_two_colour_gradient_holds_its_first_colour_up_to_its_first_key_and_is_opaque()
    {
        var g = GradientUtilityQor.GradFromColors(Color.Red, Color.Green, 0.85f, 1f);
        Assert.Equal(Color.Red, g.Evaluate(0.5f));
        // 0.925 lies halfway between the keys: (0.925 - 0.85) / 0.15 = 0.5.
        Near(Color.Lerp(Color.Red, Color.Green, 0.5f), g.Evaluate(0.925f));
        Assert.Equal(Color.Green, g.Evaluate(1f));
        Assert.Equal(GradientMode.Blend, g.Mode);
        Assert.All(g.AlphaKeys, k => Assert.Equal(1f, k.Alpha));
    }

    /// <summary>
    /// A falling pair such as 0.6 to 0.2 gives -1 - 0.2 = -1.2. Equal hues count as not rising, so
    /// 0.5 to 0.5 gives -1.5.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.2f, -1.2f)]
    [InlineData(0.2f, 0.6f, 0.2f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.5f, 0.5f, -1.5f)]
    public void The_lowest_hue_is_the_start_hue_or_minus_one_minus_the_end_hue(float start, float end, float expected)
    {
        Assert.Equal(expected, GradientUtilityQor.LowestGradientHue(Hues(start, end)), 4);
    }

    [Fact]
    public void Reversing_to_the_lower_or_higher_hue_turns_only_the_gradients_that_need_it()
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<CustomGradientData>();
        var falling = Hues(0.6f, 0.2f);
        var rising = Hues(0.2f, 0.6f);
        var fromZero = Hues(0f, 0.5f);
        // The list holds the same objects as the locals, so the checks below see an in-place
        // reversal through falling, rising and fromZero.
        data.Gradients.AddRange(new[] { falling, rising, fromZero });

        data.ReverseGradientsToHigherHue();
        Assert.Equal(-1.2f, GradientUtilityQor.LowestGradientHue(falling), 4); // left as it was
        Assert.Equal(-1.2f, GradientUtilityQor.LowestGradientHue(rising), 4);  // now runs 0.6 to 0.2
        Assert.Equal(0f, GradientUtilityQor.LowestGradientHue(fromZero), 4);  // a start hue of 0 is not above 0

        // Works on what the first call left: falling and rising both stand at -1.2, so both are
        // turned to start at 0.2, while 0 is not below 0 and stays.
        data.ReverseGradientsToLowerHue();
        Assert.Equal(0.2f, GradientUtilityQor.LowestGradientHue(falling), 4);
        Assert.Equal(0.2f, GradientUtilityQor.LowestGradientHue(rising), 4);
        Assert.Equal(0f, GradientUtilityQor.LowestGradientHue(fromZero), 4);
    }

    [Fact]
    public void Sorting_orders_the_list_by_lowest_hue_ascending_or_descending()
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<CustomGradientData>();
        var a = Hues(0.3f, 0.5f);  // 0.3
        var b = Hues(0.6f, 0.1f);  // -1.1
        var c = Hues(0.1f, 0.2f);  // 0.1
        var d = Hues(0.9f, 0.95f); // 0.9
        data.Gradients.AddRange(new[] { a, b, c, d });

        // Falling gradients have negative values and so sort below rising ones: -1.1, 0.1, 0.3,
        // 0.9.
        data.SortGradientsByLowestHue();
        Assert.Equal(new[] { b, c, a, d }, data.Gradients);
        data.SortGradientsByHighestHue();
        Assert.Equal(new[] { d, a, c, b }, data.Gradients);
    }

    /// <summary>
    /// The height is 4 bands of 32 rows plus 3 gaps of 8, 128 + 24 = 152, with no gap after the
    /// last band. Swatches widen 512 by 320, which is eight steps of 8 + 32 columns.
    /// </summary>
    [Theory]
    [InlineData(false, 512, 152)]
    [InlineData(true, 832, 152)]
    public void Four_default_gradients_make_a_texture_of_four_bands_with_black_padding(bool swatches, int width, int height)
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<CustomGradientData>();
        data.ExportColorsRightFromTextures = swatches;
        for (int i = 0; i < 4; i++) data.Gradients.Add(GradientUtilityQor.GradFromColors(Color.Red, Color.Blue, 0f, 1f));
        // A different last gradient makes the band order visible: band i starts at row i * 40, so
        // index 3 must show up at row 120.
        data.Gradients[3] = GradientUtilityQor.GradFromColors(Color.Green, Color.Yellow, 0f, 1f);

        var texture = data.SaveGradientsAsTexture();

        Assert.NotNull(texture);
        Assert.True(texture!.IsAlive); // the caller gets the texture; it is not thrown away
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(TextureFormat.RGB24, texture.Format);
        Assert.False(texture.MipChain);
        // Band 0 runs red to blue over columns 0..511, on all of rows 0..31; rows 32..39 are padding.
        Assert.Equal((Color)new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal((Color)new Color32(0, 0, 255, 255), texture.GetPixel(511, 31));
        Assert.Equal(Color.Black, texture.GetPixel(100, 32));
        Assert.Equal(Color.Black, texture.GetPixel(100, 39));
        // Band 3 (rows 120..151) is the green one.
        Assert.Equal((Color)new Color32(0, 255, 0, 255), texture.GetPixel(0, 120));
        Assert.Equal((Color)new Color32(255, 255, 0, 255), texture.GetPixel(511, 151));
        if (!swatches) return;
        // Key j of a band fills the square from column 512 + (j + 1) * 8 + j * 32; the gap before it is black.
        Assert.Equal(Color.Black, texture.GetPixel(512 + 7, 0));
        Assert.Equal((Color)new Color32(255, 0, 0, 255), texture.GetPixel(512 + 8, 0));
        Assert.Equal((Color)new Color32(255, 0, 0, 255), texture.GetPixel(512 + 8 + 31, 31));
        // Key 0 covers columns 520 to 551, so 552 is in the next gap and key 1 starts at 560.
        Assert.Equal(Color.Black, texture.GetPixel(512 + 40, 0));
        Assert.Equal((Color)new Color32(0, 0, 255, 255), texture.GetPixel(512 + 48, 0));
        Assert.Equal(Color.Black, texture.GetPixel(831, 0)); // only two keys: the rest stays black
    }

    [Fact]
    public void No_gradients_build_no_texture_and_say_so()
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<CustomGradientData>();
        // An empty list gives null together with a logged error, so a caller has to check the
        // result before using it.
        Assert.Null(data.SaveGradientsAsTexture());
        Assert.Contains(f.Errors, e => e.Contains("no texture was built", StringComparison.Ordinal));
    }
}
