/*
 * Runs the widgets demo scene with the game's content and uses it as a player would, with key
 * presses, a drag and clicks. Load starts the fixture, and WidgetsDemoControls gives access to the
 * widgets whose values are then read. Input takes effect over frames, so actions are followed by
 * enough stepping for an animation to finish or to reach the point under test. The last test
 * drives no input and reads letter vertices frame by frame.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

public class WidgetsDemoTests
{
    /// <summary>
    /// The caller owns the fixture and has to dispose it. Sixty frames pass first, so the scene is
    /// running before the controls are looked up and used.
    /// </summary>
    private static (HeadlessFixture f, WidgetsDemoControls c) Load()
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(WidgetsDemo.SceneName);
        f.Step(60);
        return (f, EngineObject.FindObjectOfType<WidgetsDemoControls>()!);
    }

    /// <summary>
    /// Midpoint of two opposite corners. The result goes straight into Click and Drag, which relies
    /// on world and pointer coordinates being the same for this canvas.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        ((RectTransform)c.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    /// <summary>
    /// Writes the page dots as text, with "o" for an alpha above 0.9: ".o..." is the second of five
    /// pages.
    /// </summary>
    private static string Dots()
    {
        var s = "";
        foreach (var d in EngineObject.FindObjectOfType<IosDotsIndexView>()!._dotInstanceList) s += d._image!.Color.A > 0.9f ? "o" : ".";
        return s;
    }

    [Fact]
    public void The_keys_page_set_the_bars_type_the_paragraph_and_draw_names()
    {
        var (f, c) = Load();
        using var _ = f;
        Assert.Equal("o....", Dots());
        // Left from the first page wraps round to the last (scroll position 1), and right from
        // there wraps back to 0.
        f.Press(KeyCode.LeftArrow);
        f.StepSeconds(0.6f);
        Assert.Equal(1f, c.Pager!._scrollRect!.HorizontalNormalizedPosition, 3);
        Assert.Equal("....o", Dots());
        f.Press(KeyCode.RightArrow);
        f.StepSeconds(0.6f);
        Assert.Equal(0f, c.Pager._scrollRect!.HorizontalNormalizedPosition, 3);
        Assert.Equal(1, f.Runtime.GetModule<AudioModule>().Recorder!.Count(AudioRecordKind.Start)); // the first arrow step is silent

        f.Press(KeyCode.Alpha3);
        f.StepSeconds(1f);
        var bars = c.Segmented!.SliderList;
        // Two values in the ratio 5 to 1 stack to 5/6 and 1, and the third slider is off. The
        // three-part bar stacks in the same way: 0.75, then 0.75 + 0.25 = 1, with nothing on the
        // right.
        Assert.Equal(5f / 6f, bars[0].Value, 5);
        Assert.Equal(1f, bars[1].Value);
        Assert.False(bars[2].SceneObject.ActiveSelf);
        Assert.Equal((0.75f, 1f, 0f), (c.Triple!.LeftSlider!.Value, c.Triple.MiddleSlider!.Value, c.Triple.RightSlider!.Value));
        Assert.Equal(0.8f, c.Timed!.Slider!.Value, 5);

        f.Press(KeyCode.T);
        f.Step(3);
        // While typing runs, the text still to come is already in the label, wrapped in a fully
        // transparent colour.
        Assert.StartsWith("<b>", c.Paragraph!.Text);
        Assert.Contains("<color=#00000000>", c.Paragraph.Text);
        Assert.Contains("<sprite=0 tint=1>", c.Paragraph.Text);
        f.StepSeconds(8f);
        Assert.Equal(WidgetsDemo.Paragraph + "<color=#00000000></color>", c.Paragraph.Text); // the empty transparent rest stays

        // A fixed seed makes the draw of names and flags repeatable.
        Rng.InitState(3);
        f.Press(KeyCode.N);
        f.Step(2);
        foreach (var label in c.NameLabels) Assert.NotEqual("", label.Text);
        foreach (var flag in c.Flags) Assert.NotNull(flag.Sprite);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_swipe_turns_the_page_and_the_buttons_start_the_flip_book_the_fade_and_the_blink()
    {
        var (f, c) = Load();
        using var _ = f;
        var at = Centre(c.Pager!);
        // A drag of 200 units to the left counts as a swipe to the next page; pager, arrows and
        // dots must then agree on index 1.
        f.Drag(at + new Vector2(100f, 0f), at - new Vector2(100f, 0f), 10);
        f.StepSeconds(1f);
        Assert.Equal(1, c.Pager!.GetCurrentIndex());
        Assert.Equal(1, c.Arrows!.CurrentItemIndex);
        Assert.Equal(".o...", Dots());

        f.Click(Centre(c.FlipButton!));
        f.Step(3);
        var view = c.FlipBook!.ViewList[0];
        // Whichever page the book has reached after three frames, exactly one canvas may be
        // enabled.
        int shown = 0;
        foreach (var d in view.DataList) if (d.Canvas!.Enabled) shown++;
        Assert.Equal(1, shown);

        var fade = EngineObject.FindObjectOfType<CanvasGroupAlphaFade>()!;
        f.Click(Centre(c.FadeButton!));
        f.StepSeconds(1f);
        Assert.True(fade.CanvasGroup!.Alpha > 0.9f);

        f.Click(Centre(c.BlinkButton!));
        f.StepSeconds(2.5f);
        Assert.Equal(0f, c.Blinker!.CanvasGroup!.Alpha);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_waving_title_stays_readable_its_letters_never_flip_nor_run_into_each_other()
    {
        var (f, _) = Load();
        using (f)
        {
            var label = SceneObject.Find("Waving Title")!.GetComponent<RichTextLabel3D>()!;
            float worst = float.MinValue;
            // Two seconds cover several periods of the wave at every letter.
            for (int frame = 0; frame < 120; frame++)
            {
                f.Step();
                var info = label.TextInfo;
                // NaN means that no visible letter has come yet in this frame, so the first one is
                // checked for its width but not against a neighbour.
                float previousRight = float.NaN, previousWidth = 0f;
                for (int i = 0; i < info.CharacterCount; i++)
                {
                    // Invisible characters are skipped without resetting the previous letter, so
                    // the letters on either side of one are compared with each other.
                    if (!info.CharacterInfo[i].IsVisible) continue;
                    int v = info.CharacterInfo[i].VertexIndex;
                    // Corners in order: bottom left, top left, top right, bottom right.
                    float left = info.Vertices[v].X, right = info.Vertices[v + 2].X;
                    float width = right - left;
                    Assert.True(width > 0f, $"letter {i} is mirrored at frame {frame}");
                    // Overlap as a share of the narrower letter: a right edge at 50, the next left
                    // edge at 49 and widths of 10 and 8 give 1/8 = 0.125, within the limit of 0.2.
                    // Gaps come out negative, which is why worst starts at the lowest float and
                    // not at 0.
                    if (!float.IsNaN(previousRight)) worst = MathF.Max(worst, (previousRight - left) / MathF.Min(width, previousWidth));
                    previousRight = right;
                    previousWidth = width;
                }
            }
            Assert.True(worst < 0.2f, $"neighbouring letters overlap by up to {worst:P0} of the narrower one");
            Assert.Empty(f.Errors);
        }
    }
}
