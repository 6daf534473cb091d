/*
 * Checks how RichText and Text turn a source string into laid-out characters: tag parsing, styles,
 * inline sprites, the visibility limit, wrapping, alignment, best fit and the fallback font. A
 * test opens a headless fixture, builds a label under a canvas, sets its properties and reads the
 * result from TextInfo. No frame is stepped, so reading TextInfo after a change has to give the
 * new layout by itself. Most expected numbers rest on the font size of 20 and the white colour
 * that the shared label helper sets.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class RichTextTests
{
    /// <summary>
    /// Without a size the rect is 2000 by 500, wide enough to keep the short test strings on one
    /// line, so only tests that pass or set a size meet wrapping.
    /// </summary>
    private static RichText Label(HeadlessFixture f, string text, Vector2? size = null)
    {
        // Filled in by the scene callback, so returning it relies on BuildScene having run the
        // callback before it returns.
        RichText label = null!;
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            label = Rect("Label", c.Transform, Vector2.Zero, size ?? new Vector2(2000, 500)).SceneObject.AddComponent<RichText>();
            label.FontSize = 20;
            label.Color = Color.White;
            label.Text = text;
        });
        return label;
    }

    /// <summary>
    /// A closing tag goes back to the enclosing value, and one with nothing to close is swallowed.
    /// An unknown tag or a bad value stays in the text whole. In "&lt;&lt;b&gt;x" the first bracket
    /// is plain text and the tag after it still counts, which leaves "&lt;x".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<color=#FF0000>r<color=green>g</color>r</color>w", "rgrw")]
    [InlineData("a<b", "a<b")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<color=>x", "<color=>x")]
    [InlineData("<color=#12>x", "<color=#12>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<<b>x", "<x")]
    [InlineData("</b></color></size>x", "x")]
    [InlineData("<>", "<>")]
    [InlineData("<b", "<b")]
    [InlineData("line1\nline2", "line1\nline2")]
    public void Tags_are_parsed_and_malformed_ones_shown_as_text(string source, string shown)
    {
        using var f = NewFixture();
        var label = Label(f, source);
        Assert.Equal(shown, label.TextInfo.GetParsedText());
    }

    [Fact]
    public void Nested_colours_sizes_and_styles_apply_per_character()
    {
        using var f = NewFixture();
        // The eight shown characters are r g B L p h a w, at indices 0 to 7. Sizes start from 20:
        // 40 is absolute, +10 gives 30 and 50% gives 10. The colour's last pair, 80 in hex, is an
        // alpha of 128/255.
        var label = Label(f, "<color=#FF0000>r<color=#00FF0080>g</color><b>B</b></color><size=40>L</size><size=+10>p</size><size=50%>h</size><alpha=#40>a</alpha>w");
        var info = label.TextInfo;
        var c = info.CharacterInfo;
        Assert.Equal(8, info.CharacterCount);
        Assert.Equal(new Color(1, 0, 0, 1), c[0].Color);
        Assert.Equal(0f, c[1].Color.R);
        Assert.Equal(128 / 255f, c[1].Color.A, 3);
        Assert.Equal(FontStyle.Bold, c[2].Style);
        // B follows the inner closing colour tag, so it takes the outer red again and not the
        // label's white.
        Assert.Equal(new Color(1, 0, 0, 1), c[2].Color);
        Assert.Equal(FontStyle.Normal, c[3].Style);
        Assert.Equal(40f, c[3].PointSize);
        Assert.Equal(30f, c[4].PointSize);
        Assert.Equal(10f, c[5].PointSize);
        Assert.Equal(0x40 / 255f, c[6].Color.A, 3);
        // The last character stands after the closing tags, so colour, alpha and size must be back
        // at the label's own values.
        Assert.Equal(Color.White, c[7].Color);
        Assert.Equal(20f, c[7].PointSize);
        // Source indices point into the tagged text.
        Assert.Equal('r', label.Text[c[0].Index]);
        // Shown index 7 leads back to the final w of the tagged string, so Index counts the tags
        // that the shown index leaves out.
        Assert.Equal('w', label.Text[c[7].Index]);
        // The vertices start at the character quads.
        Assert.Equal(c[3].BottomLeft, info.Vertices[c[3].VertexIndex]);
        // A character owns a run of vertices from VertexIndex on: offset 0 is the bottom left
        // corner and offset 2 the opposite one, top right.
        Assert.Equal(c[3].TopRight, info.Vertices[c[3].VertexIndex + 2]);
    }

    [Fact]
    public void Sprites_are_inlined_by_index_and_name_with_tint()
    {
        using var f = NewFixture();
        var tex = new Texture2D(4, 4);
        var asset = DataAsset.Create<RichTextSpriteAsset>();
        // The order of adding sets the sprite index: coin is 0 and star is 1.
        asset.Sprites.Add(new RichTextSprite { Name = "coin", Sprite = Sprite.Create(tex) });
        asset.Sprites.Add(new RichTextSprite { Name = "star", Sprite = Sprite.Create(tex) });
        RichText label = null!;
        f.BuildScene(_ =>
        {
            label = Rect("Label", Canvas("Canvas").Transform, Vector2.Zero, new Vector2(1000, 100)).SceneObject.AddComponent<RichText>();
            label.SpriteAsset = asset;
            // Names work with and without quotes. The shown characters begin a, star, b, coin,
            // star, at indices 0 to 4; the unknown name and the index 9, past the end of the list,
            // stay as text.
            label.Text = "a<sprite=1>b<sprite name=coin tint=1><sprite name=\"star\"><sprite name=none><sprite=9>";
        });
        var info = label.TextInfo;
        // A resolved sprite takes exactly one character, U+FFFC, so it counts in the indices like
        // a letter.
        Assert.Equal("a\uFFFCb\uFFFC\uFFFC<sprite name=none><sprite=9>", info.GetParsedText());
        Assert.Equal(1, info.CharacterInfo[1].SpriteIndex);
        Assert.True(info.CharacterInfo[1].IsSprite);
        Assert.True(info.CharacterInfo[3].SpriteTint);
        Assert.False(info.CharacterInfo[4].SpriteTint);
        Assert.Equal(1, info.CharacterInfo[4].SpriteIndex);
    }

    [Fact]
    public void Garbage_never_throws()
    {
        using var f = NewFixture();
        var label = Label(f, "");
        // The fixed seed repeats the same strings on each run, so a failure can be reproduced.
        var rng = new Random(7);
        // Holds the letters of the tag names as well as brackets, signs and digits, so that random
        // strings come close to real tags.
        const string alphabet = "<>/=#\"' abcolrsizeptha%+-0123456789\n";
        for (int n = 0; n < 300; n++)
        {
            // The upper bound is exclusive: lengths run from 0 to 39, the empty string included.
            var chars = new char[rng.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            label.Text = new string(chars);
            var info = label.TextInfo;
            // Parsing drops a tag, replaces it by one sprite character or leaves it as it is, so
            // the count cannot exceed the source length.
            Assert.True(info.CharacterCount <= chars.Length);
        }
    }

    [Fact]
    public void Max_visible_characters_hides_the_rest_but_keeps_the_layout()
    {
        using var f = NewFixture();
        var label = Label(f, "<b>ab</b> cd");
        // The tags do not count: the characters are a, b, space, c, d, so index 4 is the d that
        // the limit of 2 will hide.
        var before = label.TextInfo.CharacterInfo[4].BottomLeft;
        label.MaxVisibleCharacters = 2;
        var info = label.TextInfo;
        Assert.True(info.CharacterInfo[1].IsVisible);
        Assert.False(info.CharacterInfo[2].Visible);
        Assert.False(info.CharacterInfo[2].IsVisible); // white space is never drawn
        Assert.False(info.CharacterInfo[4].IsVisible);
        Assert.Equal(before, info.CharacterInfo[4].BottomLeft);
        Assert.Equal(2, info.VisibleCharacterCount);
    }

    [Fact]
    public void Layout_uses_the_font_metrics_wraps_at_spaces_and_reports_preferred_size()
    {
        using var f = NewFixture();
        var label = Label(f, "iiii WWWW", new Vector2(2000, 500));
        // The fallback font gives each character the same width, which would make the comparison
        // of narrow and wide letters below meaningless.
        Assert.False(label.Font.IsFallback);
        var info = label.TextInfo;
        // Measures from the origin of the first i to the advance of the last; the space is index
        // 4, so the W's run from 5 to 8.
        float narrow = info.CharacterInfo[3].XAdvance - info.CharacterInfo[0].Origin;
        float wide = info.CharacterInfo[8].XAdvance - info.CharacterInfo[5].Origin;
        Assert.True(wide > narrow * 2f);
        float oneLine = label.PreferredWidth;
        Assert.Equal(info.TextSize.X, oneLine, 3);

        // Narrower than the text: the second word moves to a second line.
        label.RectTransform.SizeDelta = new Vector2(oneLine - 1f, 500);
        // One unit less than the preferred width is enough to force the break at the space.
        info = label.TextInfo;
        Assert.Equal(2, info.LineCount);
        Assert.Equal(1, info.CharacterInfo[5].LineNumber);
        Assert.True(info.CharacterInfo[5].Baseline < info.CharacterInfo[0].Baseline);
        // The first line counts with its full line height, the last only from ascender to
        // descender, so no line gap is added below the text.
        Assert.Equal(info.LineInfo[0].LineHeight + (info.LineInfo[1].Ascender - info.LineInfo[1].Descender), label.PreferredHeight, 2);
        Assert.True(label.PreferredHeight > label.Font.LineHeight(20) * 1.5f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block(TextAnchor anchor, float hx, float vy)
    {
        // hx is the share of free width left of the text and vy is 1 at the top and 0 at the
        // bottom.
        using var f = NewFixture();
        var label = Label(f, "Hello", new Vector2(400, 200));
        label.Alignment = anchor;
        var info = label.TextInfo;
        var r = label.RectTransform.Rect;
        float left = info.CharacterInfo[0].Origin;
        float top = info.LineInfo[0].Ascender;
        Assert.Equal(r.XMin + (r.Width - info.TextSize.X) * hx, left, 2);
        // With vy 1 the first ascender sits at YMax; with 0 the whole free height lies above the
        // text, so the block ends at YMin.
        Assert.Equal(r.YMax - (r.Height - info.TextSize.Y) * (1 - vy), top, 2);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_into_its_rect_and_truncation_drops_lines()
    {
        using var f = NewFixture();
        Text text = null!;
        f.BuildScene(_ =>
        {
            text = Rect("T", Canvas("Canvas").Transform, Vector2.Zero, new Vector2(120, 30)).SceneObject.AddComponent<Text>();
            text.Text = "A fairly long sentence";
            text.FontSize = 40;
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = 6;
            text.ResizeTextMaxSize = 40;
        });
        var info = text.TextInfo;
        Assert.True(info.FontSize < 40 && info.FontSize >= 6);
        // The extra 0.01 allows for float rounding in the measured size.
        Assert.True(info.TextSize.Y <= 30.01f && info.TextSize.X <= 120.01f);

        // At a fixed size of 20 the sentence wraps in the 120 wide rect to more lines than its
        // height of 30 can hold.
        text.ResizeTextForBestFit = false;
        text.FontSize = 20;
        info = text.TextInfo;
        Assert.True(info.LineCount > 1);
        // Spaces are left out because they are never visible, and would satisfy the check even if
        // no line had been dropped.
        Assert.Contains(Enumerable.Range(0, info.CharacterCount), i => !info.CharacterInfo[i].IsVisible && info.CharacterInfo[i].Character != ' ');
    }

    [Fact]
    public void A_missing_font_logs_and_lays_out_with_fixed_metrics()
    {
        using var f = NewFixture();
        var font = Font.Load("fonts/NoSuchFont");
        // A name that cannot be found still yields a usable font, marked as a fallback, with the
        // name in the logged error.
        Assert.True(font.IsFallback);
        Assert.Contains(f.Errors, e => e.Contains("NoSuchFont"));
        var label = Label(f, "abc");
        label.Font = font;
        Assert.Equal(3 * 10f, label.TextInfo.TextSize.X, 3); // half an em per character at size 20
    }
}
