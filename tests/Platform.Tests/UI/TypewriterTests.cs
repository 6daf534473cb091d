/*
 * Checks how a TypewriterPlayer reveals the text of the RichText on the same object. Assigning the
 * label's text starts the typing, stepped frames raise ShownCharacters, and the end of a text
 * lifts the label's visibility limit and raises OnTextShown. The shared setup fixes the frame time
 * and speed, so expected counts follow from the number of steps. Checks made without a step in
 * between show what happens inside a setter or call.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class TypewriterTests
{
    /// <summary>
    /// The MaxVisibleCharacters value expected whenever the player is not holding anything back.
    /// </summary>
    private const int All = 99999;

    /// <summary>
    /// Hands the objects made in the scene callback to the test, with a count of OnTextShown events
    /// that tells a missing event from a repeated one.
    /// </summary>
    private sealed class Typed
    {
        public RichText Label = null!;
        public TypewriterPlayer Player = null!;
        public int Shown;
    }

    // 10 characters per second at 0.05 s frames: one more character every second frame.
    private static Typed Build(HeadlessFixture f, bool effects = false)
    {
        // The listener is added only after the scene is built, so Shown starts at 0 and counts
        // just what the test itself causes.
        var t = new Typed();
        f.FrameDelta = 0.05f;
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            t.Label = Rect("Bubble", c.Transform, Vector2.Zero, new Vector2(500, 100)).SceneObject.AddComponent<RichText>();
            t.Label.FontSize = 20;
            t.Label.Text = "ready";
            t.Player = t.Label.SceneObject.AddComponent<TypewriterPlayer>();
            t.Player.CharactersPerSecond = 10f;
            t.Player.UseAppearanceEffects = effects;
        });
        t.Player.OnTextShown.AddListener(() => t.Shown++);
        return t;
    }

    [Fact]
    public void Setting_the_text_types_it_out_and_raises_text_shown_once_when_all_is_visible()
    {
        using var f = NewFixture();
        var t = Build(f);
        f.Step();
        Assert.Equal(All, t.Label.MaxVisibleCharacters); // a text set before the player is simply there

        t.Label.Text = "Hello";
        Assert.True(t.Player.IsTyping);
        // Hidden already by the assignment, before any frame runs, so the new text cannot flash up
        // whole.
        Assert.Equal(0, t.Label.MaxVisibleCharacters);
        var seen = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            f.Step();
            seen.Add(t.Player.ShownCharacters);
        }
        // A frame adds 0.05 * 10 = half a character and only whole ones show: 1 after two frames,
        // 5 after ten.
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, 5 }, seen);
        Assert.Equal(1, t.Shown);
        Assert.False(t.Player.IsTyping);
        // On completion the limit goes back to its open value and does not stay at 5.
        Assert.Equal(All, t.Label.MaxVisibleCharacters);
        f.Step(5);
        Assert.Equal(1, t.Shown);

        // The same text again types again.
        t.Label.Text = "Hello";
        Assert.True(t.Player.IsTyping);
        f.Step(4);
        Assert.Equal(2, t.Label.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Typing_runs_in_scaled_or_unscaled_time(bool unscaled, int expected)
    {
        // With a time scale of 0, scaled typing stands still, while unscaled typing gains 6 * 0.05
        // * 10 = 3 characters.
        using var f = NewFixture();
        var t = Build(f);
        t.Player.UseUnscaledTime = unscaled;
        Time.TimeScale = 0f;
        t.Label.Text = "Hello";
        f.Step(6);
        Assert.Equal(expected, t.Player.ShownCharacters);
    }

    [Fact]
    public void Show_all_now_and_the_off_switch_show_the_whole_text_at_once()
    {
        using var f = NewFixture();
        var t = Build(f);
        t.Label.Text = "Hello there";
        f.Step(4);
        t.Player.ShowAllNow();
        // Two of the eleven characters were out; the call shows the rest and raises the event
        // itself, with no frame needed.
        Assert.Equal(1, t.Shown);
        Assert.Equal(All, t.Label.MaxVisibleCharacters);
        t.Player.ShowAllNow(); // not typing: nothing
        Assert.Equal(1, t.Shown);

        // Off: the text appears inside the assignment, with its event.
        t.Player.UseTypewriter = false;
        t.Label.Text = "At once";
        Assert.False(t.Player.IsTyping);
        Assert.Equal(2, t.Shown);
        Assert.Equal(All, t.Label.MaxVisibleCharacters);

        // Switching off mid-typing shows the rest.
        t.Player.UseTypewriter = true;
        t.Label.Text = "Typed again";
        f.Step(2);
        // One character is out after two frames; the setter finishes the text and raises the third
        // event at once.
        t.Player.UseTypewriter = false;
        Assert.Equal(3, t.Shown);
        Assert.Equal(All, t.Label.MaxVisibleCharacters);
    }

    [Fact]
    public void A_disabled_player_shows_texts_at_once_and_an_inactive_object_pauses_the_typing()
    {
        using var f = NewFixture();
        var t = Build(f);
        // The component being disabled and its object being inactive are different cases: the
        // first completes a text at once, the second keeps it waiting at 0 characters.
        t.Player.Enabled = false;
        t.Label.Text = "Hello";
        Assert.Equal(1, t.Shown);
        Assert.Equal(All, t.Label.MaxVisibleCharacters);

        t.Player.Enabled = true;
        t.Label.SceneObject.SetActive(false);
        t.Label.Text = "Hello";
        f.Step(10);
        Assert.True(t.Player.IsTyping);
        Assert.Equal(0, t.Player.ShownCharacters);
        t.Label.SceneObject.SetActive(true);
        // Ten frames are just enough for the five letters, so the frames spent inactive gave no
        // credit and cost nothing.
        f.Step(10);
        Assert.Equal(2, t.Shown);

        // Disabling mid-typing shows the rest.
        t.Label.Text = "Hello";
        f.Step(2);
        t.Player.Enabled = false;
        Assert.Equal(3, t.Shown);
        Assert.Equal(All, t.Label.MaxVisibleCharacters);
    }

    [Fact]
    public void Appearing_characters_fade_and_rise_into_place_and_the_switch_puts_them_there_at_once()
    {
        using var f = NewFixture();
        var t = Build(f, effects: true);
        // 0.2 s is four frames, so the steps below meet the character at its start, halfway and
        // after its end.
        t.Player.AppearanceDuration = 0.2f;
        t.Label.Text = "AB";
        f.Step(2); // "A" revealed in this frame
        var info = t.Label.TextInfo;
        // The effect changes the vertex and colour arrays, while BottomLeft in CharacterInfo keeps
        // the final place to compare with.
        int v = info.CharacterInfo[0].VertexIndex;
        var placed = info.CharacterInfo[0].BottomLeft;
        Assert.True(info.Colors[v].A < 0.5f, "a just revealed character starts transparent");
        Assert.True(info.Vertices[v].Y < placed.Y - 1f, "a just revealed character starts below its place");

        f.Step(2);
        // Two frames after its reveal the character is 0.1 s into the 0.2 s, partly opaque but not
        // yet done.
        Assert.InRange(t.Label.TextInfo.Colors[v].A, 0.5f, 0.99f);
        f.Step(4);
        info = t.Label.TextInfo;
        Assert.Equal(1f, info.Colors[v].A, 3);
        Assert.Equal(info.CharacterInfo[0].BottomLeft.Y, info.Vertices[v].Y, 3);

        // Switched off mid-appearance: every character is in place at once.
        t.Label.Text = "CD";
        f.Step(2);
        t.Player.UseAppearanceEffects = false;
        info = t.Label.TextInfo;
        // Reuses the index taken from "AB", since the first character's quad starts at the same
        // vertex in both texts.
        Assert.Equal(1f, info.Colors[v].A, 3);
        Assert.Equal(info.CharacterInfo[0].BottomLeft.Y, info.Vertices[v].Y, 3);
    }
}
