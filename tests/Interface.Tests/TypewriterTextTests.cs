/*
 * Checks the typewriter, which reveals a text bit by bit, and the wave, which scales the
 * characters of a label. The typewriter's static tag helpers are tried on plain strings; whole
 * writes are then recorded frame by frame through the Write helper, or run on real labels. The
 * wave tests build a label on a canvas or in the world and compare its moved vertices with the
 * laid-out glyphs. Frame lengths are passed to the fixture, so the amount revealed in a step can
 * be worked out by hand.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

public class TypewriterTextTests
{
    /// <summary>
    /// The result is the distance from "&lt;" to its "&gt;", counted from the given index:
    /// "&lt;b&gt;" gives 2 although it is three characters long, so the text goes on at index +
    /// size + 1. Zero means no tag here. A space right after "&lt;", a second word without a value,
    /// or "=" with nothing behind it makes it ordinary text.
    /// </summary>
    [Theory]
    [InlineData("<b>", 0, 2)]
    [InlineData("<color=#FF0000>", 0, 14)]
    [InlineData("<sprite name=x>", 0, 14)]
    [InlineData("<sprite=3 tint=1>", 0, 16)]
    [InlineData("< b>", 0, 0)]
    [InlineData("<a b>", 0, 0)]
    [InlineData("<a b c=d>", 0, 0)]
    [InlineData("<a=>", 0, 0)]
    [InlineData("<a >", 0, 3)]
    [InlineData("ab<b>", 2, 2)]
    [InlineData("ab<b>", 1, 0)]     // not at a "<"
    [InlineData("<b", 0, 0)]        // never closed
    [InlineData("<b>", 3, 0)]       // past the end
    public void TagFieldSize_measures_a_tag_or_gives_zero(string text, int index, int expected)
    {
        Assert.Equal(expected, CustomTextTypewriter.TagFieldSize(text, index));
    }

    /// <summary>
    /// Positions refer to the text as given, not to the stripped one: "&lt;color=red&gt;" takes 0
    /// to 10 and ab takes 11 and 12, so the closing tag is recorded at 13. Other tags such as
    /// &lt;b&gt; stay in and leave no position.
    /// </summary>
    [Theory]
    [InlineData("<color=red>ab</color>c", "abc", new[] { 0, 13 })]
    [InlineData("a</color>b<color=#00FF00>c", "abc", new[] { 1, 10 })]
    [InlineData("plain <b>text</b>", "plain <b>text</b>", new int[0])]
    public void RemoveColorTags_keeps_the_rest_and_records_where_the_tags_were(string text, string expected, int[] positions)
    {
        // A set has no order to rely on, so the positions are sorted before they are compared.
        var set = new HashSet<int>();
        Assert.Equal(expected, CustomTextTypewriter.RemoveColorTags(text, set));
        Assert.Equal(positions, set.OrderBy(x => x).ToArray());
    }

    [Theory]
    [InlineData("a<sprite=3>b<sprite name=x>", "tint=1", "a<sprite=3 tint=1>b<sprite name=x tint=1>")]
    [InlineData("no sprite here", "tint=1", "no sprite here")]
    [InlineData("a<sprite=3>", "", "a<sprite=3>")]
    // An unmeasurable tag takes the attribute in front of it, and the search goes on past it.
    [InlineData("a<sprite=1> b<sprite", "tint=1", "a<sprite=1 tint=1> b tint=1<sprite")]
    public void AppendAttributeToTag_inserts_before_each_tags_end(string text, string attribute, string expected)
    {
        // The attribute goes in behind a space, just before the ">" of the tag, and tags of other
        // names are left alone.
        Assert.Equal(expected, CustomTextTypewriter.AppendAttributeToTag(text, attribute, "<sprite"));
    }

    // The write's journal: "step:text" for each generated text and "step:(done)" at completion; step 0 is
    // the one inside the StartWrite call, then one per frame of the given length.
    private static List<string> Write(HeadlessFixture f, string text, float timePerChar, bool preserve, float frame, int frames)
    {
        var journal = new List<string>();
        // Both callbacks capture this variable and read it when they run. The loop below must go
        // on using it; with a counter of its own, the journal would put everything at step 0.
        int step = 0;
        f.BuildScene(_ => { });
        // A frame of the wanted length has to pass first, since StartWrite already spends the
        // current frame's time on its first characters.
        f.Step(1, frame);
        CustomTextTypewriter.Instance.StartWrite(t => journal.Add(step + ":" + t), text, timePerChar, () => journal.Add(step + ":(done)"), preserve);
        for (step = 1; step <= frames; step++) f.Step(1, frame);
        return journal;
    }

    [Fact]
    public void Tags_are_revealed_whole_and_the_write_completes_after_the_last_step()
    {
        using var f = new HeadlessFixture();
        var journal = Write(f, "ab<b>c</b>", 0.1f, false, 0.25f, 6);
        // 0.25 seconds at 0.1 per character give two characters inside the call. <b> is never seen
        // half written, and completion comes one frame after the full text.
        Assert.Equal(new[] { "0:ab", "1:ab<b>c", "2:ab<b>c</b>", "3:(done)" }, journal);
        Assert.Equal("TextWriter", CustomTextTypewriter.Instance.SceneObject.Name);
    }

    [Fact]
    public void Preserved_positions_keep_the_rest_in_a_transparent_colour_and_a_colour_tag_goes_with_its_character()
    {
        using var f = new HeadlessFixture();
        var journal = Write(f, "<color=red>ab</color>c", 0.125f, true, 0.1875f, 5);
        // What is not yet revealed follows in a fully transparent colour and so keeps its room in
        // the layout. Colour tags are taken out of that part, or they would make it visible again.
        // The opening tag costs no time: 0.1875 seconds at 0.125 pay for one character, and the
        // red tag comes along with a.
        Assert.Equal(new[]
        {
            "0:<color=red>a<color=#00000000>bc</color>",
            "1:<color=red>ab<color=#00000000>c</color>",
            "2:<color=red>ab</color>c<color=#00000000></color>",
            "3:(done)",
        }, journal);

        using var g = new HeadlessFixture();
        // A frame of 0.05 is shorter than the 0.1 a character needs, so the whole text is still
        // hidden and the red tag has not appeared.
        var still = Write(g, "<color=red>ab</color>c", 0.1f, true, 0.05f, 0);
        Assert.Equal(new[] { "0:<color=#00000000>abc</color>" }, still);
    }

    [Fact]
    public void The_hidden_copy_tints_its_sprites()
    {
        using var f = new HeadlessFixture();
        // tint=1 makes a sprite take the text colour; without it the sprite would show through the
        // transparent part.
        var journal = Write(f, "x<sprite=3>y", 1f, true, 0.05f, 0);
        Assert.Equal(new[] { "0:<color=#00000000>x<sprite=3 tint=1>y</color>" }, journal);
    }

    [Theory]
    [InlineData("", 0.1f, new[] { "0:(done)" })]              // completes inside the call
    [InlineData("abc<b>d</b>", 0f, new[] { "0:abc<b>d</b>", "1:(done)" })]
    public void An_empty_text_and_a_step_time_of_zero(string text, float timePerChar, string[] expected)
    {
        using var f = new HeadlessFixture();
        // With a step time of zero the whole text comes out inside the call, but completion still
        // waits for the next frame.
        Assert.Equal(expected, Write(f, text, timePerChar, false, 0.02f, 3));
    }

    [Fact]
    public void Writes_to_labels_run_side_by_side_and_a_missing_label_completes_at_once()
    {
        using var f = new HeadlessFixture();
        RichText rich = null!;
        Text plain = null!;
        RichTextLabel3D world = null!;
        // The labels are assigned in the callback, which has run by the time BuildScene returns.
        f.BuildScene(_ =>
        {
            rich = new SceneObject("Rich", true).AddComponent<RichText>();
            plain = new SceneObject("Plain", true).AddComponent<Text>();
            world = new SceneObject("World").AddComponent<RichTextLabel3D>();
        });
        f.Step(1, 0.25f);
        var writer = CustomTextTypewriter.Instance;
        writer.StartWrite(rich, "hello", 0.1f);
        writer.StartWrite(plain, "<b>bold</b>", 0.1f);
        writer.StartWrite(world, "3D", 0.1f);
        // All three had the same 0.25 seconds. A plain tag uses up the time of one character,
        // which is why "<b>b" stands where the other label has "he".
        Assert.Equal(("he", "<b>b", "3D"), (rich.Text, plain.Text, world.Text));
        f.Step(3, 0.25f);
        Assert.Equal(("hello", "<b>bold</b>"), (rich.Text, plain.Text));

        int done = 0;
        // The cast picks the overload for a RichText label. The callback still runs, inside the
        // call, so code waiting for the end is not stuck; the missing label is reported as one
        // error.
        writer.StartWrite((RichText?)null, "lost", 0.1f, () => done++);
        Assert.Equal(1, done);
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// A typewriter placed in the scene is used as it is, where otherwise Instance supplies an
    /// object named TextWriter.
    /// </summary>
    [Fact]
    public void A_typewriter_made_in_the_scene_is_the_instance()
    {
        using var f = new HeadlessFixture();
        CustomTextTypewriter own = null!;
        f.BuildScene(_ => own = new SceneObject("Writer").AddComponent<CustomTextTypewriter>());
        Assert.Same(own, CustomTextTypewriter.Instance);
    }
}

/// <summary>
/// Works on both label kinds through IRichTextLabel. The wave moves the vertices but leaves the
/// corners in CharacterInfo as they were laid out, and the tests measure it by that difference.
/// </summary>
public class WavingTextTests
{
    public static IEnumerable<object[]> Labels() => new[] { new object[] { "ui" }, new object[] { "world" } };

    private static IRichTextLabel Build(HeadlessFixture f, string kind, out TextAnimationIncrease wave)
    {
        IRichTextLabel label = null!;
        // A lambda may not capture an out parameter, so the wave is kept in a local and handed
        // over after the scene is built.
        TextAnimationIncrease w = null!;
        f.BuildScene(_ =>
        {
            if (kind == "ui")
            {
                var canvas = new SceneObject("Canvas", true);
                canvas.AddComponent<Canvas>();
                var o = new SceneObject("Label", true);
                o.Transform.SetParent(canvas.Transform, false);
                ((RectTransform)o.Transform).SizeDelta = new Vector2(400f, 100f);
                label = o.AddComponent<RichText>();
            }
            else label = new SceneObject("Label").AddComponent<RichTextLabel3D>();
            label.Text = "Wave <b>it</b>";
            w = ((Component)label).SceneObject.AddComponent<TextAnimationIncrease>();
            w.TextComponent = label;
        });
        wave = w;
        return label;
    }

    // Width of character i's quad over its laid-out glyph width: the scale the wave gave it.
    private static float Scale(IRichTextLabel label, int i)
    {
        var info = label.TextInfo;
        ref var c = ref info.CharacterInfo[i];
        // Vertices 0 and 2 of the quad are opposite corners. The difference keeps its sign, so a
        // mirrored character gives a negative scale: a glyph 10 wide drawn from right to left over
        // 5 gives -0.5.
        float moved = info.Vertices[c.VertexIndex + 2].X - info.Vertices[c.VertexIndex].X;
        return moved / (c.TopRight.X - c.BottomLeft.X);
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_character_swings_about_its_centre_between_minus_a_half_and_two_and_a_half(string kind)
    {
        using var f = new HeadlessFixture();
        var label = Build(f, kind, out var wave);
        float min = float.MaxValue, max = float.MinValue;
        // 90 frames of 1/60 second make 1.5 seconds, enough for the characters together to come
        // within 0.1 of both ends of the swing.
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step(1, 1f / 60f);
            var info = label.TextInfo;
            for (int i = 0; i < info.CharacterCount; i++)
            {
                ref var c = ref info.CharacterInfo[i];
                // The space in the label has no visible quad to measure.
                if (!c.IsVisible) continue;
                float s = Scale(label, i);
                // ScaleAt is asked for the same real time the last step used, so this must be read
                // before another step.
                Assert.Equal(wave.ScaleAt(Time.RealtimeSinceStartup, i), s, 3);
                // The quad keeps its centre.
                var centre = (info.Vertices[c.VertexIndex] + info.Vertices[c.VertexIndex + 2]) * 0.5f;
                var laid = (c.BottomLeft + c.TopRight) * 0.5f;
                Assert.True(Vector3.Distance(centre, laid) < 1e-3f);
                min = MathF.Min(min, s);
                max = MathF.Max(max, s);
            }
        }
        // The swing is 1.5 to either side of the normal size 1, hence -0.5 and 2.5. The inner
        // limits make sure that the ends are really approached.
        Assert.InRange(min, -0.5f - 1e-3f, -0.4f);
        Assert.InRange(max, 2.4f, 2.5f + 1e-3f);
    }

    [Fact]
    public void The_wave_keeps_moving_while_the_game_is_paused()
    {
        using var f = new HeadlessFixture();
        var label = Build(f, "world", out _);
        // This stops game time only; the wave follows real time and so must differ after another
        // 0.1 seconds.
        Time.TimeScale = 0f;
        f.Step();
        float before = Scale(label, 0);
        f.Step(1, 0.1f);
        Assert.NotEqual(before, Scale(label, 0), 3);
    }
}
