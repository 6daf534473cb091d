/*
 * Exercises IntInputField and ColorInputField, each attached to a real InputField, through
 * simulated clicks and typing as well as direct setter calls. A Rig builds one of the two widgets
 * with its background, preview text and swatch, records reported values as strings and runs one
 * step. Typing feeds characters and steps, after which the tests compare the background colour
 * with the stored value; a click elsewhere then takes the focus away and makes the widget rewrite
 * its text from what it stored. The setters ending in External go through the text and its check,
 * while those ending in Internal store the value directly and leave the text alone.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The number and colour fields: the text check on every change (green and stored, or red and kept),
/// leaving the field, the external setters and the invariant culture.</summary>
public class InputFieldWidgetTests
{
    /// <summary>
    /// Background colours the widgets are expected to paint for an accepted and a refused text.
    /// </summary>
    private static readonly Color Ok = Color.Green;
    private static readonly Color NotOk = Color.Red;
    // The field covers (100, 100)-(400, 160); a click at (500, 800) lands on nothing and deselects it.
    private static readonly Vector2 FieldPoint = new(250f, 130f);
    private static readonly Vector2 Elsewhere = new(500f, 800f);

    /// <summary>
    /// Owns the fixture and a single widget under test; disposing it disposes the fixture.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public InputField Field = null!;
        public Image Background = null!;
        public Text Preview = null!;
        public Image Swatch = null!;
        /// <summary>
        /// Only one of Number and Colour is set, depending on the constructor's flag; the other
        /// stays null, hence the conditional calls when subscribing.
        /// </summary>
        public IntInputField? Number;
        public ColorInputField? Colour;
        public readonly List<string> Heard = new();

        /// <summary>
        /// The callbacks run at the end of the scene setup and before the first step, so limits and
        /// start values are in place when the widget first fills the field. Only the callback
        /// matching the flag is invoked.
        /// </summary>
        public Rig(bool colour, Action<IntInputField>? number = null, Action<ColorInputField>? colours = null)
        {
            F.BuildScene(_ =>
            {
                new SceneObject("EventSystem").AddComponent<EventSystem>();
                var canvas = new SceneObject("Canvas", rectTransform: true);
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<GraphicRaycaster>();
                var bg = Rect("Field", canvas.Transform, new Vector2(100f, 100f), new Vector2(300f, 60f)).SceneObject.AddComponent<Image>();
                Background = bg;
                Field = bg.SceneObject.AddComponent<InputField>();
                Field.TargetGraphic = bg;
                var label = Rect("Text", bg.Transform, Vector2.Zero, new Vector2(300f, 60f)).SceneObject.AddComponent<Text>();
                label.RaycastTarget = false;
                Field.TextComponent = label;
                Preview = Rect("Preview", canvas.Transform, new Vector2(100f, 300f), new Vector2(300f, 60f)).SceneObject.AddComponent<Text>();
                Swatch = Rect("Swatch", canvas.Transform, new Vector2(100f, 400f), new Vector2(60f, 60f)).SceneObject.AddComponent<Image>();
                if (colour)
                {
                    Colour = bg.SceneObject.AddComponent<ColorInputField>();
                    Colour.InputField = Field;
                    Colour.InputFieldBGImage = bg;
                    Colour.ImageToColor = Swatch;
                    colours?.Invoke(Colour);
                }
                else
                {
                    Number = bg.SceneObject.AddComponent<IntInputField>();
                    Number.InputField = Field;
                    Number.InputFieldBGImage = bg;
                    Number.TextToPreview = Preview;
                    number?.Invoke(Number);
                }
            });
            // Both kinds of value are recorded as text so one list serves both widgets; the
            // invariant format keeps the entries independent of the current culture.
            Number?.OnValueChanged.AddListener(n => Heard.Add(n.ToString(CultureInfo.InvariantCulture)));
            Colour?.OnColorChanged.AddListener(c => Heard.Add(ColorUtility.ToHtmlStringRGBA(c)));
            F.Step();
        }

        /// <summary>
        /// Press and release get a step each, so the input system sees two separate events and any
        /// focus change is done on return.
        /// </summary>
        public void Click(Vector2 at)
        {
            F.Runtime.Input.Feed.MousePosition(at);
            F.Runtime.Input.Feed.MouseButtonDown(0);
            F.Step();
            F.Runtime.Input.Feed.MouseButtonUp(0);
            F.Step();
        }

        /// <summary>Clicks into the field, erases its text, types <paramref name="text"/> and, when asked, leaves it.</summary>
        public void Type(string text, bool leave)
        {
            Click(FieldPoint);
            Assert.True(Field.IsFocused);
            // One backspace per character currently shown. Erasing and typing are all queued
            // before a single step, so the field handles the whole edit at once.
            int erase = Field.Text.Length;
            for (int i = 0; i < erase; i++) F.Runtime.Input.Feed.Char('\b');
            foreach (char c in text) F.Runtime.Input.Feed.Char(c);
            F.Step();
            if (leave) Click(Elsewhere);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Anchors and pivot at zero make min the lower-left corner relative to the parent's, which is
    /// what lets the click points be given as fixed coordinates.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 min, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject(name, rectTransform: true).Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = min;
        return rt;
    }

    [Fact]
    public void The_number_field_starts_from_its_number_and_takes_only_integer_characters()
    {
        using var rig = new Rig(colour: false, number: n => n.CurrentNumber = 12);
        Assert.Equal("12", rig.Field.Text);
        Assert.Equal("12", rig.Preview.Text);
        Assert.Equal(Ok, rig.Background.Color);
        Assert.Equal(InputField.ContentType.IntegerNumber, rig.Field.Content);
        // The field's integer content type drops the letter and the dot, leaving 42.
        rig.Type("4a.2", leave: true);
        Assert.Equal("42", rig.Field.Text);
        Assert.Equal(42, rig.Number!.CurrentNumber);
        // A single entry: neither the partial 4 nor the restore on leaving adds a report of its
        // own.
        Assert.Equal(new[] { "42" }, rig.Heard);
    }

    /// <summary>
    /// The number starts at 1, which lies inside both ranges used, so a refused text leaves 1 in
    /// place. The eleven-digit row exceeds int.MaxValue (2147483647) and must be refused rather
    /// than wrapped. The empty text and the lone minus are states a user passes through while
    /// typing, and they turn the field red without touching the number.
    /// </summary>
    [Theory]
    // typed text, min, max, background while typing, number kept, text after leaving
    [InlineData("0", 1, int.MaxValue, false, 1, "1")]
    [InlineData("7", 1, int.MaxValue, true, 7, "7")]
    [InlineData("-5", -10, 10, true, -5, "-5")]
    [InlineData("11", -10, 10, false, 1, "1")]
    [InlineData("99999999999", 1, int.MaxValue, false, 1, "1")]
    [InlineData("", 1, int.MaxValue, false, 1, "1")]
    [InlineData("-", 1, int.MaxValue, false, 1, "1")]
    public void A_number_outside_the_range_turns_red_and_leaving_restores_the_last_number(string typed, int min, int max, bool ok,
        int kept, string afterLeaving)
    {
        using var rig = new Rig(colour: false, number: n =>
        {
            n.MinValue = min;
            n.MaxValue = max;
        });
        rig.Type(typed, leave: false);
        Assert.Equal(ok ? Ok : NotOk, rig.Background.Color);
        Assert.Equal(kept, rig.Number!.CurrentNumber);
        rig.Click(Elsewhere);
        Assert.False(rig.Field.IsFocused);
        // Leaving replaces a refused text such as 11 with the kept number, and the background
        // turns green again because the text is valid once more.
        Assert.Equal(afterLeaving, rig.Field.Text);
        Assert.Equal(Ok, rig.Background.Color);
        Assert.Equal(kept, rig.Number.CurrentNumber);
        Assert.Equal(kept.ToString(CultureInfo.InvariantCulture), rig.Preview.Text);
    }

    /// <summary>
    /// Covers the case where number and text have drifted apart. Assigning the text a field already
    /// holds is no change, so a setter relying on the change event alone would leave the number at
    /// 3.
    /// </summary>
    [Fact]
    public void The_external_setter_checks_the_number_even_when_the_field_already_shows_it()
    {
        using var rig = new Rig(colour: false);
        rig.Number!.SetCurrentNumberExternal(8);
        Assert.Equal(8, rig.Number.CurrentNumber);
        // The panel sets the number directly; the field still reads "8".
        rig.Number.SetCurrentNumberInternal(3);
        Assert.Equal("8", rig.Field.Text);
        Assert.Equal("3", rig.Preview.Text);
        rig.Number.SetCurrentNumberExternal(8);
        Assert.Equal(8, rig.Number.CurrentNumber);
        Assert.Equal("8", rig.Preview.Text);
        // Zero is below the default minimum, so the field turns red and the number stays 8.
        rig.Number.SetCurrentNumberExternal(0);
        Assert.Equal(NotOk, rig.Background.Color);
        Assert.Equal(8, rig.Number.CurrentNumber);
        // The refused 0 is missing from the list, and the direct set to 3 is reported like the
        // others.
        Assert.Equal(new[] { "8", "3", "8" }, rig.Heard);
    }

    /// <summary>
    /// The swapped culture writes its minus as U+2212. Formatting with it would break the two text
    /// checks, and the number has to survive being written to the field and read back.
    /// </summary>
    [Fact]
    public void Numbers_are_written_and_read_in_the_invariant_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        var other = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        other.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = other;
        try
        {
            // The default minimum refuses even 0, so it is lowered to let -42 through.
            using var rig = new Rig(colour: false, number: n => n.MinValue = -100);
            rig.Number!.SetCurrentNumberExternal(-42);
            Assert.Equal("-42", rig.Field.Text);
            Assert.Equal("-42", rig.Preview.Text);
            Assert.Equal(-42, rig.Number.CurrentNumber);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The throwing listener stays subscribed, so the second assignment runs into it again and the
    /// number must still be stored.
    /// </summary>
    [Fact]
    public void An_exception_from_a_listener_is_logged_and_the_field_goes_on()
    {
        using var rig = new Rig(colour: false);
        rig.Number!.OnValueChanged.AddListener(_ => throw new InvalidOperationException("listener broke"));
        // Assigning the text runs the check and the listeners within this call; an exception that
        // escaped the widget would end the test here.
        rig.Field.Text = "5";
        Assert.Contains("Trv - exception listener broke", rig.F.Errors);
        rig.Field.Text = "6";
        Assert.Equal(6, rig.Number.CurrentNumber);
    }

    /// <summary>
    /// Three or four digits are doubled, so F008 becomes FF000088; without alpha digits the alpha
    /// is FF. Lengths of 2 and 5, non-hex letters, colour names and the empty text are refused.
    /// </summary>
    public static IEnumerable<object[]> ColourTexts() => new[]
    {
        // typed text, stored colour while typing (RRGGBBAA), green or red
        new object[] { "F00", "FF0000FF", true },
        new object[] { "F008", "FF000088", true },
        new object[] { "00FF00", "00FF00FF", true },
        new object[] { "0000FF80", "0000FF80", true },
        new object[] { "abc", "AABBCCFF", true },
        // Invalid: the colour stays white.
        new object[] { "F0", "FFFFFFFF", false },
        new object[] { "F0000", "FFFFFFFF", false },
        new object[] { "GG0000", "FFFFFFFF", false },
        new object[] { "red", "FFFFFFFF", false },
        new object[] { "", "FFFFFFFF", false },
    };

    /// <summary>
    /// Leaving loses a typed alpha: F008 is stored as FF000088, the field is rewritten as FF0000,
    /// and checking that text stores FF0000FF.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColourTexts))]
    public void A_colour_text_is_stored_or_rejected_and_leaving_rewrites_it_from_the_stored_colour(string typed, string stored, bool ok)
    {
        using var rig = new Rig(colour: true);
        // The start colour is white, which is why the refused rows expect FFFFFFFF.
        Assert.Equal("FFFFFF", rig.Field.Text);
        rig.Type(typed, leave: false);
        Assert.Equal(ok ? Ok : NotOk, rig.Background.Color);
        Assert.Equal(stored, ColorUtility.ToHtmlStringRGBA(rig.Colour!.CurrentColor));
        if (ok) Assert.Equal(stored, ColorUtility.ToHtmlStringRGBA(rig.Swatch.Color));

        // Leaving writes RRGGBB, whose check stores the colour with alpha 1.
        rig.Click(Elsewhere);
        Assert.Equal(stored[..6], rig.Field.Text);
        Assert.Equal(stored[..6] + "FF", ColorUtility.ToHtmlStringRGBA(rig.Colour.CurrentColor));
        Assert.Equal(Ok, rig.Background.Color);
    }

    [Fact]
    public void F00_shows_red_as_one_zero_zero_one()
    {
        using var rig = new Rig(colour: true);
        rig.Type("F00", leave: true);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Colour!.CurrentColor);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Swatch.Color);
        Assert.Equal("FF0000", rig.Field.Text);
        Assert.Equal(InputField.ContentType.Alphanumeric, rig.Field.Content);
    }

    /// <summary>
    /// The outside setter writes six digits to the field, so the alpha of 0.5 is lost and the check
    /// stores 1.
    /// </summary>
    [Fact]
    public void A_colour_given_from_outside_is_stored_with_alpha_one()
    {
        using var rig = new Rig(colour: true);
        rig.Colour!.SetCurrentColorExternal(new Color(0f, 0.5f, 1f, 0.5f));
        // 0.5 x 255 = 127.5 is rounded up to 128, hex 80.
        Assert.Equal("0080FF", rig.Field.Text);
        Assert.Equal("0080FFFF", ColorUtility.ToHtmlStringRGBA(rig.Colour.CurrentColor));
        // Set directly with its alpha, then from outside again with the text unchanged: the check still runs.
        rig.Colour.SetCurrentColorInternal(new Color(1f, 1f, 0f, 0.5f));
        Assert.Equal(0.5f, rig.Colour.CurrentColor.A);
        rig.Colour.SetCurrentColorExternal(new Color(0f, 0.5f, 1f, 0.5f));
        Assert.Equal("0080FFFF", ColorUtility.ToHtmlStringRGBA(rig.Colour.CurrentColor));
        // The middle entry keeps its alpha of 80 because the direct setter bypasses the six-digit
        // text.
        Assert.Equal(new[] { "0080FFFF", "FFFF0080", "0080FFFF" }, rig.Heard);
    }
}
