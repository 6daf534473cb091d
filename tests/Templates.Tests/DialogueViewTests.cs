/*
 * Tests the speech bubble and the answer buttons directly, without a script or the game flow. Each
 * test builds a DialogueRig, opens or closes a view, steps the fixture through the fade and then
 * reads the canvas group, the text or the button colours. Clicks go through the simulated mouse at
 * a button's centre, so they reach a button only when its view takes touches; tests that click
 * therefore first wait for AnswersShown. Fade checks look at the middle of a fade within a wide
 * range and at its end for the exact value.
 */
using System.Numerics;
using Content.Scenes;
using Platform;
using Testing;
using Mode = SimulationChoiceButton.ColorSchemeChangeMode;
using Response = SimulationChoiceData.ResponseType;

namespace Templates.Tests;

public class DialogueViewTests
{
    /// <summary>
    /// Fine enough to stop inside the 0.25 s closing fade: its middle, 0.125 s, is exactly 5
    /// frames.
    /// </summary>
    private const float Frame = 0.025f;

    /// <summary>
    /// Checks both flags, since a view has to switch them together.
    /// </summary>
    private static void Touches(CanvasGroup group, bool accepted)
    {
        Assert.Equal(accepted, group.Interactable);
        Assert.Equal(accepted, group.BlocksRaycasts);
    }

    [Fact]
    public void A_view_fades_and_takes_touches_only_once_a_fade_ends_at_or_above_the_threshold()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var rig = DialogueRig.Build(f);
        var view = rig.Bubble;
        var group = view.CanvasGroup!;
        Assert.Equal(0.8f, SimulationView.TouchThreshold);
        Assert.Equal(0f, group.Alpha);
        Touches(group, false);

        view.Open(0.5f);
        // Half of the 0.5 s fade. The range is wide because the check is for a fade in progress,
        // not for the shape of its curve.
        f.StepSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Touches(group, false);
        f.StepSeconds(0.3f);
        Assert.Equal(1f, group.Alpha);
        Touches(group, true);

        view.Close(0.5f);
        f.StepSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        // Still accepted in mid-close: the flags change when a fade ends, not when alpha falls
        // below the threshold.
        Touches(group, true);
        f.StepSeconds(0.3f);
        Assert.Equal(0f, group.Alpha);
        Touches(group, false);

        // The threshold decides at the end of a fade.
        view.Fade(0f, 0.85f, 0.1f, SimulationView.TouchThreshold);
        // The 0.1 s fade is over by now and ended at 0.85, above the threshold of 0.8.
        f.StepSeconds(0.15f);
        Touches(group, true);
        // The same fade ending at 0.75 falls short of 0.8, so touches are refused although the
        // view is largely visible.
        view.Fade(0f, 0.75f, 0.1f, SimulationView.TouchThreshold);
        f.StepSeconds(0.15f);
        Assert.Equal(0.75f, group.Alpha, 4);
        Touches(group, false);

        // An inactive view is shown or hidden at once.
        view.SceneObject.SetActive(false);
        // No frame is stepped between these calls and their checks, so alpha and the touch flags
        // must change within the call itself.
        view.Open(0.5f);
        Assert.Equal(1f, group.Alpha);
        Touches(group, true);
        view.Close(0.5f);
        Assert.Equal(0f, group.Alpha);
        Touches(group, false);
    }

    [Theory]
    [InlineData("Ann", 1f, 0f, 0f, 1f, "Hi", "<size=-10><color=#808080>Ann</color></size>\n<color=#FF0000FF>Hi</color>")]
    [InlineData("Ben", 0f, 0.5f, 1f, 0.5f, "Tea?", "<size=-10><color=#808080>Ben</color></size>\n<color=#0080FF80>Tea?</color>")]
    [InlineData(null, 0f, 0f, 0f, 1f, "Hi", "<size=-10><color=#808080></color></size>\n<color=#000000FF>Hi</color>")]
    public void The_bubble_shows_the_name_in_grey_and_the_line_in_the_speakers_colour(string? name, float r, float g, float b, float a,
        string line, string expected)
    {
        using var f = new HeadlessFixture();
        SimulationCharacter? speaker = null;
        var rig = DialogueRig.Build(f, _ =>
        {
            // Without a name no character is made and the row's colour values go unused; the
            // opaque black expected there is the bubble's own choice for a missing speaker. For
            // Ben, 0.5 becomes 80 in hex, both for green and for alpha.
            if (name != null) speaker = DialogueRig.Character(name, null, new Color(r, g, b, a));
        });
        rig.Bubble.Open(line, speaker);
        Assert.Equal(expected, rig.Bubble.Text!.Text);
    }

    [Fact]
    public void Reopening_a_shown_bubble_changes_its_line_without_fading_again_and_closing_fades_it_out()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        SimulationCharacter ann = null!;
        var rig = DialogueRig.Build(f, _ => ann = DialogueRig.Character("Ann", null, Color.Red));
        var group = rig.Bubble.CanvasGroup!;
        rig.Bubble.Open("One", ann);
        // Lets the opening fade finish, so that alpha is 1 before the line changes.
        f.StepSeconds(0.55f);
        Assert.Equal(1f, group.Alpha);
        rig.Bubble.Open("Two", ann);
        // One frame is enough to tell: a fade started again from 0 would show an alpha well below
        // 1 here.
        f.Step();
        Assert.Equal(1f, group.Alpha);
        Assert.Contains(">Two</color>", rig.Bubble.Text!.Text, StringComparison.Ordinal);
        rig.Bubble.Close();
        // Half of the bubble's default closing time of 0.25 s; the 0.15 s that follow take it past
        // the end.
        f.StepSeconds(0.125f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        f.StepSeconds(0.15f);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Makes the first answer correct and the others incorrect, in the order of the texts.
    /// </summary>
    private static SimulationChoiceData[] Answers(params string[] texts) =>
        texts.Select((t, i) => new SimulationChoiceData(t, i == 0 ? Response.Correct : Response.Incorrect)).ToArray();

    [Fact]
    public void Of_two_quick_clicks_only_the_first_answer_counts_and_the_buttons_fade_out_over_three_quarters_of_a_second()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var rig = DialogueRig.Build(f);
        var picked = new List<string>();
        rig.Answers.Open(Answers("Yes", "No"), (i, d) => picked.Add(i + " " + d.Text));
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 60));
        rig.F.Input().Click(DialogueRig.Centre(rig.Button(1)));
        // Comes two frames after the first click and aims at the other button, so a view that
        // still listened would record "0 Yes" as well.
        rig.F.Input().Click(DialogueRig.Centre(rig.Button(0)), delay: 2);
        f.Step(5);
        Assert.Equal(new[] { "1 No" }, picked);
        // Refused from the first answer on, while the buttons are still visible and fading.
        Assert.False(rig.Answers.IsAcceptingAnswer);
        var group = rig.Answers.CanvasGroup!;
        // The middle of the 0.75 s fade is at 0.375 s; about 4 frames of it have already passed in
        // the steps above, so they are taken off.
        f.StepSeconds(0.375f - 4 * Frame);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        f.StepSeconds(0.45f);
        Assert.Equal(0f, group.Alpha);
        Touches(group, false);
        // The buttons stay until the next opening.
        Assert.Equal(2, rig.Answers.ChoiceButtons.Count);
        Assert.All(rig.Answers.ChoiceButtons, b => Assert.True(b.IsAlive));
    }

    /// <summary>
    /// The main colours expected of the two answer schemes; Colours() in the test below turns a
    /// button's colour back into a name by comparing with them.
    /// </summary>
    private static readonly Color Correct = new Color32(71, 255, 132, 255);
    private static readonly Color Incorrect = new Color32(255, 71, 101, 255);

    /// <summary>
    /// One row per change mode. The button under test holds an incorrect answer, so "correct" in
    /// the last row shows that the mode overrides the answer's own type.
    /// </summary>
    public static IEnumerable<object[]> ColourModes() => new[]
    {
        // mode, pressed, released away from the button, clicked (an incorrect answer)
        new object[] { Mode.None, "default", "default", "default" },
        new object[] { Mode.OnClick, "default", "default", "incorrect" },
        new object[] { Mode.OnButtonDown, "incorrect", "default", "incorrect" },
        new object[] { Mode.OnButtonDownForceCorrectColorScheme, "correct", "default", "correct" },
    };

    [Theory]
    [MemberData(nameof(ColourModes))]
    public void The_change_mode_decides_the_colours_while_pressed_after_a_release_and_after_the_click(Mode mode, string pressed, string released, string clicked)
    {
        using var f = new HeadlessFixture();
        var rig = DialogueRig.Build(f, mode: mode);
        rig.Answers.Open(new[] { new SimulationChoiceData("Right", Response.Correct), new SimulationChoiceData("Wrong", Response.Incorrect) }, null);
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 60));
        var button = rig.Button(1);
        var main = button._releasedMainImage!;
        // Names the scheme the button shows now. A colour that matches none is returned as its
        // value, so that a failed check prints it.
        string Colours()
        {
            var c = main.Color;
            string name = c == Correct ? "correct" : c == Incorrect ? "incorrect" : c == DialogueViews.ButtonFace ? "default" : c.ToString();
            // The four parts change together.
            var scheme = name == "correct" ? button._correctColorScheme : name == "incorrect" ? button._incorrectColorScheme : button._defaultColorScheme;
            Assert.Equal(scheme.ReleasedShadow, button._releasedShadowImage!.Color);
            Assert.Equal(scheme.PressedShadow, button._pressedShadowImage!.Color);
            Assert.Equal(scheme.PressedMain, button._pressedMainImage!.Color);
            return name;
        }

        var at = DialogueRig.Centre(button);
        var input = f.Input();
        // Holds the button down without releasing it, to read the pressed colours.
        input.MoveTo(at).PressButton(0);
        f.Step(2);
        Assert.Equal(pressed, Colours());
        // Moves off the button before letting go, so the release is no click: the colours fall
        // back to default and the answers stay open.
        input.MoveTo(new Vector2(5f, Platform.Screen.Height - 5f)).ReleaseButton(0);
        f.Step(2);
        Assert.Equal(released, Colours());
        Assert.True(rig.Answers.IsAcceptingAnswer);
        // A full press and release on the button, which does count as the answer and closes the
        // view to further ones.
        f.Click(at);
        f.Step(3);
        Assert.Equal(clicked, Colours());
        Assert.False(rig.Answers.IsAcceptingAnswer);
    }

    [Fact]
    public void Opening_the_answers_again_destroys_the_old_buttons_first()
    {
        using var f = new HeadlessFixture();
        var rig = DialogueRig.Build(f);
        rig.Answers.Open(Answers("A", "B", "C"), null);
        f.Step();
        // Copied before the second opening, because the view's own list then holds the new
        // buttons.
        var old = rig.Answers.ChoiceButtons.ToArray();
        rig.Answers.Open(Answers("D", "E"), null);
        f.Step();
        Assert.All(old, b => Assert.False(b.IsAlive));
        var root = rig.Answers._choiceButtonsRoot!;
        var shown = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject).Where(o => o.ActiveSelf).ToArray();
        Assert.Equal(new[] { "D", "E" }, shown.Select(o => o.GetComponent<SimulationChoiceButton>()!.Data!.Text));
        // Indices start from 0 again instead of counting on from the three old buttons.
        Assert.Equal(new[] { 0, 1 }, rig.Answers.ChoiceButtons.Select(b => b.Index));
        Assert.False(rig.Answers._choiceButtonTemplate!.SceneObject.ActiveSelf);
        // Two active buttons and one inactive child: nothing of A, B and C is left below the root.
        Assert.Equal(3, root.ChildCount);
    }

    // An answer that leads straight to another choice: the view closes before it passes the answer on, so the new
    // answers stay open (closing after the callback cut the new opening and left the script waiting for good).
    [Fact]
    public void An_answer_that_opens_the_answers_again_leaves_them_open()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var rig = DialogueRig.Build(f);
        var picked = new List<string>();
        // The callback opens the view again from inside the first answer's click, and the inner
        // callback records the second answer.
        rig.Answers.Open(Answers("First?"), (_, d) =>
        {
            picked.Add(d.Text);
            rig.Answers.Open(Answers("Second?"), (_, d2) => picked.Add(d2.Text));
        });
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 60));
        rig.Click(0);
        f.Step(3);
        // Accepting again, so the first answer's closing has not shut the second opening.
        Assert.True(rig.Answers.IsAcceptingAnswer);
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 60));
        // Looks up button 0 afresh, which is now the one made for "Second?".
        rig.Click(0);
        f.Step(3);
        Assert.Equal(new[] { "First?", "Second?" }, picked);
    }
}
