/*
 * Checks the records that carry colours to and from a material, and the static helpers for hue,
 * saturation, value and alpha. The record tests write one record with ApplyToMaterial, then let a
 * fresh record of the same type read the material with CacheFromMaterial, so a value has to
 * survive the trip through the material. The helper tests compare with results worked out by hand,
 * through Near where rounding can creep in.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests.ColorThemes;

public class ColorRecordTests
{
    /// <summary>
    /// Compares channel by channel within a tolerance, because a trip through hue, saturation and
    /// value rounds floats and an exact comparison could fail on the last bits.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            "expected " + expected + ", got " + actual);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_standard_record_switches_the_emission_keyword_and_writes_the_emission_colour_only_when_on(bool useEmissive)
    {
        using var f = new HeadlessFixture();
        var material = new Material(Shader.Standard);
        var before = new Color(0.3f, 0.3f, 0.3f, 1f);
        material.SetColor("_EmissionColor", before);
        // For the off row the keyword is turned on first, so the check below fails unless
        // ApplyToMaterial actively disables it.
        if (!useEmissive) material.EnableKeyword("_EMISSION");
        var record = new ColorDataStandardShader
        {
            DiffuseColor = Color.Red, Glossiness = 0.4f, UseEmissive = useEmissive, EmissiveColor = Color.Yellow,
        };

        record.ApplyToMaterial(material);
        Assert.Equal(Color.Red, material.GetColor("_Color"));
        Assert.Equal(0.4f, material.GetFloat("_Glossiness"));
        Assert.Equal(useEmissive, material.IsKeywordEnabled("_EMISSION"));
        // With emission off, the grey written beforehand must survive; the record's yellow
        // reaching the material would fail here.
        Assert.Equal(useEmissive ? Color.Yellow : before, material.GetColor("_EmissionColor"));

        // In the off row this reads the 0.3 grey left in the material, not the record's yellow,
        // since the colour is read whatever the keyword says.
        var read = new ColorDataStandardShader();
        read.CacheFromMaterial(material);
        Assert.Equal(useEmissive, read.UseEmissive);
        Assert.Equal(material.GetColor("_EmissionColor"), read.EmissiveColor);
        var copy = record.Copy();
        Assert.NotSame(record, copy);
        Assert.Equal((record.DiffuseColor, record.Glossiness, record.UseEmissive, record.EmissiveColor),
            (copy.DiffuseColor, copy.Glossiness, copy.UseEmissive, copy.EmissiveColor));
    }

    [Fact]
    public void The_other_records_read_back_what_they_wrote()
    {
        using var f = new HeadlessFixture();
        var material = new Material(Shader.Standard);
        var albedo = new Texture2D(2, 2);
        var emissive = new Texture2D(2, 2);
        new ColorDataSurfaceSpecularRimTexturesTiling
        {
            AlbedoTexture = albedo, AlbedoTiling = new Vector2(2f, 3f), DiffuseColor = Color.Cyan, Glossiness = 0.25f, Metallic = 0.5f,
            SpecularColor = Color.Gray, EmissiveColor = Color.Blue, EmissiveTexture = emissive, EmissiveTiling = new Vector2(4f, 5f),
        }.ApplyToMaterial(material);
        var tiled = new ColorDataSurfaceSpecularRimTexturesTiling();
        tiled.CacheFromMaterial(material);
        Assert.Equal((albedo, new Vector2(2f, 3f), Color.Cyan, 0.25f, 0.5f), (tiled.AlbedoTexture, tiled.AlbedoTiling, tiled.DiffuseColor, tiled.Glossiness, tiled.Metallic));
        Assert.Equal((Color.Gray, Color.Blue, emissive, new Vector2(4f, 5f)), (tiled.SpecularColor, tiled.EmissiveColor, tiled.EmissiveTexture, tiled.EmissiveTiling));
        // The albedo tiling doubles as the material's main texture scale, so code that reads
        // either one sees (2, 3).
        Assert.Equal(new Vector2(2f, 3f), material.MainTextureScale);

        var rim = new ColorDataSurfaceSpecularRim { DiffuseColor = Color.Green, RimFactor = 2.5f, RimColor = Color.Magenta };
        rim.ApplyToMaterial(material);
        var rimRead = new ColorDataSurfaceSpecularRim();
        rimRead.CacheFromMaterial(material);
        Assert.Equal((Color.Green, 2.5f, Color.Magenta), (rimRead.DiffuseColor, rimRead.RimFactor, rimRead.RimColor));
        var rimCopy = rim.Copy();
        Assert.Equal((Color.Green, 2.5f, Color.Magenta), (rimCopy.DiffuseColor, rimCopy.RimFactor, rimCopy.RimColor));

        // Turned on by hand so that the final check can catch a record that switches it off.
        material.EnableKeyword("_EMISSION");
        new ColorDataStandardShaderAlbedoEmissive { DiffuseColor = Color.Red, EmissiveColor = Color.White }.ApplyToMaterial(material);
        var pair = new ColorDataStandardShaderAlbedoEmissive();
        pair.CacheFromMaterial(material);
        Assert.Equal((Color.Red, Color.White), (pair.DiffuseColor, pair.EmissiveColor));
        Assert.True(material.IsKeywordEnabled("_EMISSION")); // the pair never touches the keyword
    }

    [Fact]
    public void Hue_operations_wrap_the_hue_and_keep_alpha()
    {
        var red = new Color(1f, 0f, 0f, 0.4f);
        // Hue runs from 0 to 1: red is 0, so +0.5 gives cyan, while -0.25 wraps to 0.75, a violet
        // of (0.5, 0, 1).
        Near(new Color(0f, 1f, 1f, 0.4f), ColorUtilityQor.ShiftHueBy(red, 0.5f));
        Near(new Color(0.5f, 0f, 1f, 0.4f), ColorUtilityQor.ShiftHueBy(red, -0.25f));
        Near(new Color(0.5f, 0f, 0f, 0.4f), ColorUtilityQor.SetHSVValue(red, 0.5f));
        Near(new Color(1f, 0.5f, 0.5f, 0.4f), ColorUtilityQor.SetHSVSaturation(red, 0.5f));
        // The difference is signed, second hue minus first: 0.5 - 0 from red to cyan, 0 - 0.5 the
        // other way.
        Assert.Equal(0.5f, ColorUtilityQor.HueDifferenceToColor(red, Color.Cyan), 4);
        Assert.Equal(-0.5f, ColorUtilityQor.HueDifferenceToColor(Color.Cyan, red), 4);
        Assert.Equal(1f, ColorUtilityQor.Saturation(red));
    }

    [Fact]
    public void Palette_operations_change_every_entry_in_place_but_leave_greys_grey_when_saturating()
    {
        // Grey has no saturation and so no real hue; treating it as hue 0 would tint it to (0.5,
        // 0.25, 0.25) at saturation 0.5.
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        var colors = new[] { Color.Red, grey, new Color(0f, 0f, 1f, 0.5f) };
        ColorUtilityQor.SetColorSaturation(colors, 0.5f);
        Near(new Color(1f, 0.5f, 0.5f, 1f), colors[0]);
        Assert.Equal(grey, colors[1]);
        Near(new Color(0.5f, 0.5f, 1f, 0.5f), colors[2]);

        // Works on the result of the saturation step: (1, 0.5, 0.5) brought to value 0.5 halves to
        // (0.5, 0.25, 0.25).
        ColorUtilityQor.SetColorValue(colors, 0.5f);
        Near(new Color(0.5f, 0.25f, 0.25f, 1f), colors[0]);
        ColorUtilityQor.SetColorAlpha(colors, 0.2f);
        Assert.All(colors, c => Assert.Equal(0.2f, c.A));
    }
}
