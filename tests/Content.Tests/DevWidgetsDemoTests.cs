/*
 * Runs the widgets demo headless, once through its scripted driver and once with keys pressed by
 * the test. Load hands back the fixture together with the scene's controller, whose fields expose
 * the widgets, the lamp and its claims. The lamp takes its value from the claim with the highest
 * priority and is off without claims.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

/// <summary>The developer-widgets demo played headless: the script's drags and fields, the lamp's keys and the
/// canvas switch.</summary>
public class DevWidgetsDemoTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which both tests do with a using
    /// declaration.
    /// </summary>
    private static (HeadlessFixture F, DevWidgetsDemoController C) Load()
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(DevWidgetsDemo.SceneName);
        f.Step();
        return (f, Platform.EngineObject.FindObjectOfType<DevWidgetsDemoController>()!);
    }

    [Fact]
    public void The_script_drags_every_number_leaves_a_refused_number_red_and_paints_the_cube()
    {
        var (f, c) = Load();
        using var _ = f;
        var driver = new SceneObject("Demo Driver").AddComponent<DevWidgetsDemoDriver>();
        // The driver gets its controller before the first frame is stepped.
        driver.Controller = c;
        f.Step(230);
        Assert.All(c.Draggables, d => Assert.NotEqual(50f, d.CurrentValue));
        Assert.Equal(75f, c.Draggables[3].CurrentValue, 1);
        Assert.Equal("0", c.NumberField!.InputField!.Text);
        // A refused entry stays visible as "0" but does not replace the last accepted number,
        // which is still 1.
        Assert.Equal(1, c.NumberField.CurrentNumber);
        Assert.Equal(c.NumberField.NotOkColor, c.NumberField.InputFieldBGImage!.Color);
        Assert.Equal("FF8800", c.ColourField!.InputField!.Text);
        Assert.Equal("FF8800FF", ColorUtility.ToHtmlStringRGBA(c.Cube!.GetComponent<MeshRenderer>()!.Material!.Color));
        // Priorities come back in ascending order, while the text below lists the deciding one
        // first.
        Assert.Equal(new[] { 1, 3, 5 }, c.Lamp.GetPriorities());
        Assert.False(c.Lamp.GetCurrentValue());
        Assert.Equal("priority 5: off   <- decides\npriority 3: on\npriority 1: on", c.ClaimsText!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Keys_claim_the_lamp_and_switch_the_canvases_but_not_while_a_field_is_typed_into()
    {
        var (f, c) = Load();
        using var _ = f;
        var canvas = Platform.EngineObject.FindObjectOfType<Canvas>()!;
        // key, lamp lit afterwards, claims afterwards
        var steps = new (KeyCode Key, bool Lit, string Claims)[]
        {
            (KeyCode.Alpha3, true, "3"), (KeyCode.Alpha2, false, "3,5"), (KeyCode.Alpha1, false, "1,3,5"),
            (KeyCode.Alpha2, true, "1,3"), (KeyCode.Alpha3, true, "1"), (KeyCode.Alpha1, false, ""),
        };
        // Each key toggles one claim: 1 and 3 say on, 5 says off. With 3 and 5 claimed, 5 wins and
        // the lamp is dark; taking 5 away leaves 1 and 3, so it lights again.
        foreach (var (key, lit, claims) in steps)
        {
            f.Press(key);
            f.Step(2);
            Assert.Equal(lit, c.Lamp.GetCurrentValue());
            Assert.Equal(lit, c.Glow!.Enabled);
            Assert.Equal(claims, string.Join(",", c.Lamp.GetPriorities()));
        }
        f.Press(KeyCode.V);
        f.Step(2);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(Camera.Main, canvas.WorldCamera);
        f.Press(KeyCode.V);
        f.Step(2);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);

        c.NumberField!.InputField!.ActivateInputField();
        f.Press(KeyCode.Alpha1);
        f.Step(2);
        // The loop above left no claims, so a count of 0 means the key went to the field and not
        // to the lamp.
        Assert.Equal(0, c.Lamp.GetPriorityCount());
    }
}
