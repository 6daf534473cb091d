/*
 * Drives the colour themes scene headlessly through its keys and compares what is drawn with the
 * palettes that should be in force. Each test builds its own fixture, gets the driver from Load,
 * then alternates Tap with assertions, so level, lives and bonus state carry over from one tap to
 * the next. Expected colours come from the theme data through PaletteColor, except after a hue
 * tween, where Near allows for rounding.
 */
using Content;
using Content.Scenes;
using Platform;
using Tarvel.QorcasualFramework.ColorData;
using Testing;

namespace Content.Tests;

public class ColourThemesSceneTests
{
    private static ColourThemesDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("colour-themes");
        f.Step(2);
        return EngineObject.FindObjectOfType<ColourThemesDriver>()!;
    }

    /// <summary>
    /// Frames run after each press, so repeated taps register as separate presses and their effects
    /// are in place before the next assertion.
    /// </summary>
    private static void Tap(HeadlessFixture f, KeyCode key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            f.Press(key);
            f.Step(2);
        }
    }

    /// <summary>
    /// First throws when the palette lacks the id, so a renamed entry fails here rather than
    /// comparing a default colour.
    /// </summary>
    private static Color PaletteColor(ColorDataGenericSO theme, string id) => theme.ColorData.ColorList.First(e => e.ID == id).Color;

    /// <summary>
    /// Compares red, green and blue one by one; alpha is ignored.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 2e-3f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void Stepping_five_levels_brings_the_next_theme_to_every_assigned_object_and_bonus_colouring_the_bonus_theme()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var day = d.Themes[0];
        var dusk = d.Themes[1];
        var badge = d.BadgeTween!.SpriteRendererList[0];
        Assert.Same(day, d.Manager!.CurrentColorData);
        Assert.Equal(PaletteColor(day, ColourThemesScene.Player), badge.Color);

        // Five steps from index 0 reach index 5, the sixth level, where the second theme begins.
        Tap(f, KeyCode.N, 5);
        Assert.Equal(5, d.Levels!.CurrentLevelIndex);
        Assert.Same(dusk, d.Manager.CurrentColorData);
        Assert.Equal(PaletteColor(dusk, ColourThemesScene.Player), badge.Color);
        Assert.Equal(PaletteColor(dusk, ColourThemesScene.Player), d.PlayerMaterial!.Color);
        Assert.Equal(PaletteColor(dusk, ColourThemesScene.Ground), d.Hud!.GetComponent<Image>()!.Color);
        Assert.Same(dusk.ColorData.SpriteList[0].Sprite, badge.Sprite);
        Assert.Equal("Level 6", d.LevelLabel!.Text);

        Tap(f, KeyCode.P); // index 4: the last regular level of the first run
        Assert.Same(day, d.Manager.CurrentColorData);
        Tap(f, KeyCode.B);
        Assert.Same(d.BonusTheme, d.Manager.CurrentColorData);
        Assert.Contains("(bonus)", d.LevelLabel.Text, StringComparison.Ordinal);
        Tap(f, KeyCode.N); // index 5 counts as the fifth regular level: still the first theme
        Assert.Same(day, d.Manager.CurrentColorData);
        // Pressing B again takes the bonus back out of the count, so index 5 is the sixth regular
        // level again and dusk returns.
        Tap(f, KeyCode.B);
        Assert.Same(dusk, d.Manager.CurrentColorData);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_lost_life_blinks_the_materials_back_to_the_themes_colours_and_hides_a_heart()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        Tap(f, KeyCode.N, 5);
        var player = PaletteColor(d.Themes[1], ColourThemesScene.Player);
        var ground = PaletteColor(d.Themes[1], ColourThemesScene.Ground);

        // Only two frames pass after this tap, so the blink is still showing its danger colour
        // below; the full second then lets it end.
        Tap(f, KeyCode.L);
        Assert.Equal(2, d.Lives!.CurrentLives);
        Assert.False(d.LifeIcons[2].ActiveSelf);
        Assert.Equal(ColourThemesDriver.Danger, d.PlayerMaterial!.Color);
        f.StepSeconds(1f);
        Assert.Equal(player, d.PlayerMaterial.Color);
        Assert.Equal(ground, d.GroundMaterial!.Color);

        // Lives go 2, 1, 0, then back to 3.
        Tap(f, KeyCode.L, 3); // two more, then a refill
        Assert.Equal(3, d.Lives.CurrentLives);
        Assert.True(d.LifeIcons[2].ActiveSelf);
        Assert.Equal(player, d.LifeIcons[2].GetComponent<Image>()!.Color); // re-enabled assigners read the theme at once
    }

    [Fact]
    public void G_previews_every_themes_gradients_and_T_tweens_the_arc_and_badges_to_the_opposite_hue()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);

        Tap(f, KeyCode.G);
        Assert.True(d.IsPreviewing);
        Assert.True(d.PreviewCamera!.Enabled);
        Assert.True(d.PreviewCamera.Orthographic);
        // Held in a local so that the second G can be checked to have destroyed this very display.
        var display = CustomGradientLRDisplay.Instance!;
        Assert.Equal(8, display.GetComponentsInChildren<LineRenderer>().Length);
        Assert.False(d.Hud!.ActiveSelf);
        Tap(f, KeyCode.G);
        Assert.False(display.IsAlive);
        Assert.True(d.Hud.ActiveSelf);

        // Colours are read before T, since the tween overwrites them; a shift of 0.5 is half the
        // hue circle.
        var line = d.ArcTween!.MyLineRenderer!;
        var start = line.StartColor;
        var badge = d.BadgeTween!.SpriteRendererList[0].Color;
        Tap(f, KeyCode.T);
        f.StepSeconds(ColourThemesDriver.TweenTime + 0.1f);
        Near(ColorUtilityQor.ShiftHueBy(start, 0.5f), line.StartColor);
        Assert.All(d.BadgeTween.SpriteRendererList, s => Near(ColorUtilityQor.ShiftHueBy(badge, 0.5f), s.Color));

        // Index 1 still belongs to the first theme, so the starting colour is expected exactly.
        Tap(f, KeyCode.N); // the next theme change brings the palette's gradient back
        Assert.Equal(start, line.StartColor);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }
}
