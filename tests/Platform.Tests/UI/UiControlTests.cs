/*
 * Checks the UI controls: raw image, slider, toggle group, input field and dropdown, from code and
 * through simulated pointer and key input. Scenes are put together inside BuildScene, and tests
 * that click also call Events there and step a frame before the first input. Rects are given by
 * their lower left corner and size, so pointer positions can be worked out from those numbers.
 * Listeners are added after the scene is built, so the logs hold only what the test does.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class UiControlTests
{
    /// <summary>
    /// Builds the hierarchy a slider needs: fill and handle each sit in an area as large as the
    /// slider, so that anchors from 0 to 1 cover its full length.
    /// </summary>
    private static Slider MakeSlider(Transform parent, Vector2 min, Vector2 size)
    {
        var bg = Image("Slider", parent, min, size);
        var slider = bg.SceneObject.AddComponent<Slider>();
        var fillArea = Rect("Fill Area", bg.Transform, Vector2.Zero, size);
        var fill = Rect("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        // With a zero SizeDelta the fill is exactly as large as the span of its anchors, which the
        // slider moves with its value.
        fill.SizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>();
        var handleArea = Rect("Handle Area", bg.Transform, Vector2.Zero, size);
        // The handle keeps a width of 20 around its anchor, whatever the value is.
        var handle = Rect("Handle", handleArea, Vector2.Zero, new Vector2(20, 0));
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void A_raw_image_without_a_texture_draws_its_materials_main_texture()
    {
        using var f = NewFixture();
        RawImage raw = null!;
        f.BuildScene(_ => raw = Rect("Raw", Canvas("Canvas").Transform, Vector2.Zero, new Vector2(64, 64)).SceneObject.AddComponent<RawImage>());
        // Without a texture or a material there is nothing to draw, and the property gives null.
        Assert.Null(raw.MainTexture);

        var material = new Material(Shader.Find("UI/Default"));
        raw.Material = material;
        var page = new Texture2D(4, 4);
        material.SetTexture("_MainTex", page);
        Assert.Same(page, raw.MainTexture); // a later change of the shared material shows too

        var own = new Texture2D(2, 2);
        // The image's own texture wins over the one in the material.
        raw.Texture = own;
        Assert.Same(own, raw.MainTexture);
    }

    [Theory]
    // min, max, whole, input, expected
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -1f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)] // halves to even
    [InlineData(-5f, 5f, true, 11f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float input, float expected)
    {
        using var f = NewFixture();
        Slider s = null!;
        f.BuildScene(_ => s = MakeSlider(Canvas("Canvas").Transform, Vector2.Zero, new Vector2(200, 20)));
        // The limits and rounding are in place before the value, so the input meets the final
        // range: 11 in -5..5 becomes 5, 3.6 rounds to 4, and NaN falls to the minimum of 0.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = input;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_notifies_only_on_a_real_change()
    {
        using var f = NewFixture();
        Slider s = null!;
        f.BuildScene(_ => s = MakeSlider(Canvas("Canvas").Transform, Vector2.Zero, new Vector2(200, 20)));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(v => seen.Add(v));
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.Value = 3f;   // clamps to 1
        s.Value = 1.5f; // clamps to 1 again: no change
        s.SetValueWithoutNotify(0.2f);
        s.MaxValue = 0.1f; // re-clamps 0.2 to 0.1 and notifies
        // Listeners get the stored value, 1 and not the assigned 3. The silent 0.2 leaves no
        // entry, yet it is the value that the new maximum then cuts.
        Assert.Equal(new[] { 0.5f, 1f, 0.1f }, seen);
        Assert.Equal(0.1f, s.Value);
    }

    [Fact]
    public void Slider_is_set_by_pressing_and_dragging_and_places_fill_and_handle()
    {
        using var f = NewFixture();
        Slider s = null!;
        f.BuildScene(_ =>
        {
            Events();
            s = MakeSlider(Canvas("Canvas").Transform, new Vector2(100, 100), new Vector2(200, 20));
        });
        f.Step();
        f.MoveTo(new Vector2(150, 110));
        f.Down(new Vector2(150, 110));
        // The slider runs from x 100 to 300, so a press at 150 gives 50 / 200 = 0.25 without any
        // drag.
        Assert.Equal(0.25f, s.Value, 3);
        f.MoveTo(new Vector2(250, 110));
        Assert.Equal(0.75f, s.Value, 3);
        // The pointer is now outside the slider, but the drag goes on and the value stops at the
        // maximum.
        f.MoveTo(new Vector2(500, 110));
        Assert.Equal(1f, s.Value, 3);
        f.Up(new Vector2(500, 110));
        s.Value = 0.5f;
        // Half the range puts the fill's right anchor and the handle's anchor at x 0.5; their y
        // anchors keep the full height.
        Assert.Equal(new Vector2(0.5f, 1f), s.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), s.HandleRect!.AnchorMin);

        s.Interactable = false;
        // On an interactable slider this click would give 20 / 200 = 0.1.
        f.ClickAt(new Vector2(120, 110));
        Assert.Equal(0.5f, s.Value);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var f = NewFixture();
        Toggle a = null!, b = null!;
        ToggleGroup group = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            group = c.SceneObject.AddComponent<ToggleGroup>();
            a = Image("A", c.Transform, new Vector2(0, 0), new Vector2(50, 50)).SceneObject.AddComponent<Toggle>();
            b = Image("B", c.Transform, new Vector2(100, 0), new Vector2(50, 50)).SceneObject.AddComponent<Toggle>();
            a.Group = group;
            // A toggle starts on here, as the first logged change of a shows. Turning b off before
            // it joins keeps the group from holding two that are on.
            b.SetIsOnWithoutNotify(false);
            b.Group = group;
        });
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add("a" + v));
        b.OnValueChanged.AddListener(v => log.Add("b" + v));
        f.Step();
        f.ClickAt(new Vector2(125, 25)); // b on, a off
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The refused click must also stay silent, as the log below has no entry for it.
        f.ClickAt(new Vector2(125, 25)); // b is the only one on: stays on
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        f.ClickAt(new Vector2(125, 25));
        Assert.False(b.IsOn);
        // The group turns a off before b reports being on, so a listener of b already finds a off.
        Assert.Equal(new[] { "aFalse", "bTrue", "bFalse" }, log);
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Input_field_takes_typed_characters_by_content_type_and_limit()
    {
        using var f = NewFixture();
        InputField field = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var bg = Image("Field", c.Transform, new Vector2(100, 100), new Vector2(200, 40));
            field = bg.SceneObject.AddComponent<InputField>();
            field.TextComponent = Rect("Text", bg.Transform, Vector2.Zero, new Vector2(200, 40)).SceneObject.AddComponent<Text>();
            field.Content = InputField.ContentType.IntegerNumber;
            field.CharacterLimit = 4;
        });
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        f.Step();
        f.ClickAt(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        // The letter and the point are refused and the sign counts towards the limit of 4, so
        // "-123" is full and the 4 and 5 are dropped.
        foreach (var ch in "-1a2.345") f.Runtime.Input.Feed.Char(ch);
        f.Step();
        Assert.Equal("-123", field.Text);
        Assert.Equal("-123", field.TextComponent!.Text);
        // The press gets a frame of its own before the release, and the two together delete just
        // one character.
        f.Runtime.Input.Feed.KeyDown(KeyCode.Backspace);
        f.Step();
        f.Runtime.Input.Feed.KeyUp(KeyCode.Backspace);
        f.Step();
        Assert.Equal("-12", field.Text);
        f.ClickAt(new Vector2(500, 900)); // clicking elsewhere deselects and ends the edit
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "-12" }, ends);
        Assert.Equal("-12", changes[^1]);
        // Assigning from code obeys the same limit: the fifth digit is cut off.
        field.Text = "98765";
        Assert.Equal("9876", field.Text);
    }

    /// <summary>
    /// Alphanumeric drops spaces and signs, and DecimalNumber keeps only the first point. Name
    /// fixes the case of each word and merges double spaces. EmailAddress drops a second @ and a
    /// repeated dot, and Pin keeps digits.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c-1_2", "abc12")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3,4", "1.234")]
    [InlineData(InputField.ContentType.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentType.EmailAddress, "a@b@c..d", "a@bc.d")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    public void Input_field_content_types_filter_text(InputField.ContentType type, string input, string expected)
    {
        using var f = NewFixture();
        InputField field = null!;
        f.BuildScene(_ =>
        {
            var bg = Image("Field", Canvas("Canvas").Transform, Vector2.Zero, new Vector2(200, 40));
            field = bg.SceneObject.AddComponent<InputField>();
            field.TextComponent = Rect("Text", bg.Transform, Vector2.Zero, new Vector2(200, 40)).SceneObject.AddComponent<Text>();
            // The type is set before the text because the filter works on the assignment that
            // follows.
            field.Content = type;
        });
        field.Text = input;
        Assert.Equal(expected, field.Text);
        // Only the displayed component is masked, one star per character; the field's own text
        // keeps the digits.
        if (type == InputField.ContentType.Pin) Assert.Equal("****", field.TextComponent!.Text);
    }

    [Fact]
    public void Dropdown_shows_options_and_a_pick_sets_the_value()
    {
        using var f = NewFixture();
        Dropdown dd = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var bg = Image("Dropdown", c.Transform, new Vector2(100, 500), new Vector2(200, 40));
            dd = bg.SceneObject.AddComponent<Dropdown>();
            dd.CaptionText = Rect("Label", bg.Transform, Vector2.Zero, new Vector2(200, 40)).SceneObject.AddComponent<Text>();
            // The dropdown's lower edge is at y 500, so the template hangs below it from 380 to
            // 500, room for three items of 40.
            var template = Rect("Template", bg.Transform, new Vector2(0, -120), new Vector2(200, 120));
            var item = Image("Item", template, new Vector2(0, 80), new Vector2(200, 40));
            item.SceneObject.AddComponent<Toggle>();
            dd.ItemText = Rect("Item Label", item.Transform, Vector2.Zero, new Vector2(200, 40)).SceneObject.AddComponent<Text>();
            dd.Template = template;
            // The first option becomes the caption without any pick, which is why the label reads
            // Red below.
            dd.AddOptions(new List<string> { "Red", "Green", "Blue" });
        });
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        f.Step();
        Assert.Equal("Red", dd.CaptionText!.Text);
        f.ClickAt(new Vector2(150, 520));
        Assert.True(dd.IsExpanded);
        // Items stack down from the template's item: Red at y 460..500, Green 420..460, Blue 380..420.
        f.ClickAt(new Vector2(150, 400));
        // Opening is checked right after the click, but closing only after another frame.
        f.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Blue", dd.CaptionText!.Text);

        // A click on the blocker outside the list closes it without a change.
        f.ClickAt(new Vector2(150, 520));
        Assert.True(dd.IsExpanded);
        f.ClickAt(new Vector2(500, 50));
        f.Step();
        Assert.False(dd.IsExpanded);
        // Still the one pick from before, so closing through the blocker raised no event.
        Assert.Single(picked);
    }
}
