/*
 * Checks slider-based bars by their numbers: the segmented and three-part bars turn raw values
 * into shares of the total, the timed slider moves over several frames, and the gradient views
 * take a colour from a slider's value. The widgets are made inside BuildScene, with their fields
 * set there before the test steps a frame. The timed tests advance in frames of 0.125 s, a length
 * that floats hold exactly, so the elapsed time adds no rounding error of its own.
 */
using Platform;
using Testing;

namespace Interface.Tests;

public class ValueBarTests
{
    /// <summary>
    /// Builds slider, fill and image as three nested objects. The image sits one level below
    /// FillRect, so code that colours the fill has to search the children and not just the rect's
    /// own object.
    /// </summary>
    private static Slider NewSlider(string name, Color fillColour = default)
    {
        var o = new SceneObject(name, true);
        var slider = o.AddComponent<Slider>();
        var fill = new SceneObject(name + " Fill", true);
        fill.Transform.SetParent(o.Transform, false);
        var inner = new SceneObject(name + " Fill Image", true);
        inner.Transform.SetParent(fill.Transform, false);
        inner.AddComponent<Image>().Color = fillColour;
        // The cast needs the fill object to carry a RectTransform; an object with another kind of
        // transform would throw here.
        slider.FillRect = (RectTransform)fill.Transform;
        return slider;
    }

    private static MultipleValueUIBar Segmented(HeadlessFixture f, int sliders)
    {
        // Assigned in the callback, which has to run before BuildScene returns, or the caller
        // would get null.
        MultipleValueUIBar bar = null!;
        f.BuildScene(_ =>
        {
            bar = new SceneObject("Bar").AddComponent<MultipleValueUIBar>();
            for (int i = 0; i < sliders; i++) bar.SliderList.Add(NewSlider("Segment " + i));
        });
        return bar;
    }

    /// <summary>
    /// Expected values are running sums: 2, 3 and 5 of 10 end at 0.2, 0.5 and 1. A total of zero is
    /// divided evenly instead, giving thirds. Null marks a slider without a value, which must be
    /// inactive, so an empty list switches off both.
    /// </summary>
    public static IEnumerable<object?[]> SegmentCases() => new[]
    {
        new object?[] { 4, new[] { 2f, 3f, 5f }, new float?[] { 0.2f, 0.5f, 1f, null } },
        new object?[] { 3, new[] { 0f, 0f, 0f }, new float?[] { 1f / 3f, 2f / 3f, 1f } },
        new object?[] { 3, new[] { 1f, 1f }, new float?[] { 0.5f, 1f, null } },
        new object?[] { 2, new float[0], new float?[] { null, null } },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void The_segmented_bar_stacks_the_shares_and_switches_off_unused_sliders(int sliders, float[] values, float?[] expected)
    {
        using var f = new HeadlessFixture();
        var bar = Segmented(f, sliders);
        bar.SetValues(new List<float>(values));
        for (int i = 0; i < sliders; i++)
        {
            var s = bar.SliderList[i];
            Assert.Equal(expected[i] != null, s.SceneObject.ActiveSelf);
            if (expected[i] is { } v) Assert.Equal(v, s.Value, 6);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void More_values_than_sliders_change_nothing_and_log()
    {
        using var f = new HeadlessFixture();
        var bar = Segmented(f, 2);
        // Leaves 1/4 and 1 on the sliders. Had the refused list been applied in part, the first
        // would read 1/3, so 0.25 shows that nothing was written.
        bar.SetValues(new List<float> { 1f, 3f });
        bar.SetValues(new List<float> { 1f, 1f, 1f });
        Assert.Equal(0.25f, bar.SliderList[0].Value, 6);
        Assert.Equal(1f, bar.SliderList[1].Value, 6);
        Assert.True(bar.SliderList[1].SceneObject.ActiveSelf);
        Assert.Single(f.Errors);
        Assert.Contains("3 values for 2 sliders", f.Errors[0]);
    }

    [Fact]
    public void SetColor_colours_the_first_image_under_the_fill_and_logs_a_missing_slider()
    {
        using var f = new HeadlessFixture();
        var bar = Segmented(f, 2);
        bar.SetColor(1, Color.Red);
        Assert.Equal(Color.Red, bar.SliderList[1].FillRect!.GetComponentInChildren<Image>()!.Color);
        // Index 2 is one past the end of two sliders; it must log once and not throw.
        bar.SetColor(2, Color.Red);
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// For 1, 1, 2 the total is 4: left ends at 1/4 and middle at (1 + 1) / 4, while right shows
    /// its own 2/4 and is not added on top. A total of zero counts as equal thirds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 0.25f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0.33333334f, 0.6666667f, 0.33333334f)]
    [InlineData(3f, 0f, 1f, 0.75f, 0.75f, 0.25f)]
    public void The_three_part_bar_stacks_left_and_middle_and_shows_the_right_share_alone(float l, float m, float r, float el, float em, float er)
    {
        using var f = new HeadlessFixture();
        TripleValueUIBar bar = null!;
        f.BuildScene(_ =>
        {
            bar = new SceneObject("Bar").AddComponent<TripleValueUIBar>();
            bar.LeftSlider = NewSlider("Left");
            bar.MiddleSlider = NewSlider("Middle");
            bar.RightSlider = NewSlider("Right");
        });
        bar.SetValues(l, m, r);
        // Compared without a tolerance, so the literals in the cases must be the very floats the
        // bar computes.
        Assert.Equal(el, bar.LeftSlider!.Value);
        Assert.Equal(em, bar.MiddleSlider!.Value);
        Assert.Equal(er, bar.RightSlider!.Value);
    }

    [Fact]
    public void The_timed_slider_moves_at_its_rate_and_a_rate_of_zero_becomes_the_minimum()
    {
        using var f = new HeadlessFixture();
        UISliderTimed timed = null!;
        f.BuildScene(_ =>
        {
            timed = new SceneObject("Timed").AddComponent<UISliderTimed>();
            timed.Slider = NewSlider("Slider");
            // LerpType keeps its default here, under which the duration is distance over rate: 0.6
            // at 0.5 per second is 1.2 s. After 1.125 s the value is 0.2 + 0.6 × 1.125 / 1.2 =
            // 0.7625.
            timed.LerpValuePerSecond = 0.5f;
        });
        timed.SetValue(0.2f, true);
        timed.SetValue(0.8f, false);
        f.Step(9, 0.125f);                  // 1.125 s
        Assert.Equal(0.7625f, timed.Slider!.Value, 5);
        f.Step(1, 0.125f);                  // 1.25 s: 1.2 s had passed
        Assert.Equal(0.8f, timed.Slider.Value);

        // A rate of zero would never arrive. SetValue puts 0.01 in its place, visible in the field
        // itself, and the distance of 0.6 then takes 60 s.
        timed.LerpValuePerSecond = 0f;
        timed.SetValue(0.2f, false);
        Assert.Equal(0.01f, timed.LerpValuePerSecond);
        f.Step(8, 0.125f);                  // 1 s of 60
        Assert.Equal(0.8f - 0.01f, timed.Slider.Value, 5);
    }

    [Fact]
    public void The_timed_slider_restarts_from_where_it_stands_and_an_instant_value_stops_the_move()
    {
        using var f = new HeadlessFixture();
        UISliderTimed timed = null!;
        f.BuildScene(_ =>
        {
            timed = new SceneObject("Timed").AddComponent<UISliderTimed>();
            timed.Slider = NewSlider("Slider");
            // In Time mode a move takes LerpTime whatever its distance. The second move starts at
            // 0.5, so half of its second brings 0.25; had it started from the first target, 1, it
            // would read 0.5.
            timed.LerpType = UISliderLerpType.Time;
            timed.LerpTime = 1f;
        });
        timed.SetValue(1f, false);
        f.Step(4, 0.125f);                  // half way
        Assert.Equal(0.5f, timed.Slider!.Value, 5);
        timed.SetValue(0f, false);          // 1 s from 0.5 down to 0
        f.Step(4, 0.125f);
        Assert.Equal(0.25f, timed.Slider.Value, 5);
        // Ten more frames outlast the move that was under way, so one left alive would have pulled
        // the value off 0.9.
        timed.SetValue(0.9f, true);
        f.Step(10, 0.125f);
        Assert.Equal(0.9f, timed.Slider.Value);
    }

    [Fact]
    public void Gradient_views_colour_their_image_and_label_from_the_slider_value()
    {
        using var f = new HeadlessFixture();
        Slider slider = null!;
        Image image = null!;
        RichText label = null!;
        var gradient = new Gradient();
        gradient.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        f.BuildScene(_ =>
        {
            slider = NewSlider("Slider");
            slider.Value = 1f;
            image = new SceneObject("Image", true).AddComponent<Image>();
            label = new SceneObject("Label", true).AddComponent<RichText>();
            var iv = new SceneObject("Image View").AddComponent<UISliderGradientColorValueChangeImageView>();
            iv._gradient = gradient;
            iv._slider = slider;
            iv._image = image;
            var tv = new SceneObject("Text View").AddComponent<UISliderGradientColorValueChangeTextView>();
            tv._gradient = gradient;
            tv._slider = slider;
            tv._text = label;
        });
        // The slider stood at 1 before the views existed, so they have to pick up its colour when
        // they start. The later change to 0.5 shows without a step, which means they react to the
        // change itself and not once per frame.
        f.Step();
        Assert.Equal(Color.Blue, image.Color);
        Assert.Equal(Color.Blue, label.Color);
        slider.Value = 0.5f;
        Assert.Equal(gradient.Evaluate(0.5f), image.Color);
        Assert.Equal(gradient.Evaluate(0.5f), label.Color);
    }
}
