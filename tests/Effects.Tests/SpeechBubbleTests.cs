/*
 * Plays ShowSpeechBubbleEffect in a headless scene with 0.125 s frames and checks on which frame
 * each stage of a bubble happens: typing, pause or tap wait, hide chain, completion. A test builds
 * its parts with MakeStage and MakeBubble inside BuildScene, steps one frame, then calls Setup
 * before Execute and steps on. Listeners write names and frame numbers into Stage.Trace, which the
 * asserts compare with a start frame. The bubble on show is held in a static property, and
 * TryStopWaitingExternal is static too, so a skip needs no reference to the bubble.
 */
using System.Numerics;
using Platform;
using Testing;
using static Effects.Tests.SequenceTests;

namespace Effects.Tests;

public class SpeechBubbleTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: 0.5 s is 4
    /// frames, 2 s is 16.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>A fixture whose content finds the shipped fonts (labels lay their text out with them).</summary>
    internal static HeadlessFixture FontFixture()
    {
        var f = new HeadlessFixture { FrameDelta = Frame };
        // Climbs from the test binaries' folder towards the root, so the depth of the build output
        // does not matter. The nearest folder whose content/resources holds fonts wins; running
        // out of parents throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "resources");
            if (!Directory.Exists(Path.Combine(p, "fonts"))) continue;
            f.Content.ResourceRoot = p;
            return f;
        }
        throw new InvalidOperationException("content/resources not found");
    }

    /// <summary>
    /// The objects a test reaches for once the scene is built. Typewriter stays null when MakeStage
    /// gets typewriter false, and Tap when tapButton is false.
    /// </summary>
    private sealed class Stage
    {
        public RichText Label = null!;
        public TypewriterPlayer Typewriter = null!;
        public ProbeStep Show = null!;
        public DelayEffect Hide = null!;
        public Button Tap = null!;
        public Transform Steps = null!;
        public readonly List<string> Trace = new();
    }

    /// <summary>The bubble's parts under their default IDs: a label typing 10 characters a second, an instant
    /// show chain, a 0.5 s hide chain and the shared tap button (inactive).</summary>
    private static Stage MakeStage(bool typewriter = true, bool tapButton = true)
    {
        var s = new Stage();
        // The registries are created first, so they exist by the time the label, the steps and the
        // button holder get their IDs.
        new SceneObject("Registries").AddComponent<ProxyIDEffectController>();
        new SceneObject("Texts").AddComponent<TextIDMainController>();
        new SceneObject("Buttons").AddComponent<ButtonIDController>();
        var canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        s.Label = AddLabel(canvas.Transform, "Bubble Label", "TextIDSpeechBubble");
        if (typewriter)
        {
            s.Typewriter = s.Label.SceneObject.AddComponent<TypewriterPlayer>();
            s.Typewriter.CharactersPerSecond = 10f;
        }
        s.Steps = new SceneObject("Steps").Transform;
        s.Show = Probe("Show Bubble", s.Steps, s.Trace, "ShowSpeechBubbleUI");
        s.Hide = Step<DelayEffect>("Hide Bubble", s.Steps, "HideSpeechBubbleUI");
        s.Hide._delay = 0.5f;
        s.Hide.OnPreExecute.AddListener(() => s.Trace.Add("hide " + Time.FrameCount));
        s.Hide.OnExecuted.AddListener(_ => s.Trace.Add("hidden " + Time.FrameCount));
        if (tapButton)
        {
            // Registered by an active holder; the button itself waits hidden.
            var holder = new SceneObject("Tap Holder", rectTransform: true);
            holder.Transform.SetParent(canvas.Transform, false);
            var tap = new SceneObject("Tap", rectTransform: true);
            tap.Transform.SetParent(holder.Transform, false);
            tap.AddComponent<Image>();
            s.Tap = tap.AddComponent<Button>();
            var id = holder.AddComponent<ButtonID>();
            id._id = "GlobalSpeechBubbleButton";
            id._button = s.Tap;
            tap.SetActive(false);
        }
        return s;
    }

    /// <summary>
    /// The ID is assigned before EditorReset runs. Two labels in one scene need different IDs, or a
    /// bubble could not pick between them.
    /// </summary>
    private static RichText AddLabel(Transform parent, string name, string textID)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        ((RectTransform)o.Transform).SizeDelta = new Vector2(600f, 200f);
        var label = o.AddComponent<RichText>();
        var id = o.AddComponent<TextID>();
        id._id = textID;
        id.EditorReset();
        return label;
    }

    /// <summary>
    /// The step's ID is its name in lower case, which is why the error texts show "Say" with the ID
    /// "say".
    /// </summary>
    private static ShowSpeechBubbleEffect MakeBubble(Stage s, string text, string name = "Say")
    {
        var b = Step<ShowSpeechBubbleEffect>(name, s.Steps, name.ToLowerInvariant());
        b._textContent = text;
        return b;
    }

    /// <summary>
    /// Attach it before Execute, so that a completion inside that call would be traced as well.
    /// </summary>
    private static void Watch(Stage s, SequenceEffectBase step) =>
        step.OnExecuted.AddListener(x => s.Trace.Add(x.SceneObject.Name + " done " + Time.FrameCount));

    /// <summary>
    /// Five characters at 10 a second take 4 frames, the pause 16 and the hide chain 4. The bubble
    /// reports completion one frame after the hide chain, hence 24 for "hidden" and 25 for "Say
    /// done".
    /// </summary>
    [Fact]
    public void A_bubble_types_its_line_pauses_two_seconds_runs_the_hide_chain_and_completes()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect bubble = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage();
            bubble = MakeBubble(s, "Hello");
        });
        f.Step();
        int start = Time.FrameCount;
        s.Typewriter.OnTextShown.AddListener(() => s.Trace.Add("typed " + (Time.FrameCount - start)));
        Watch(s, bubble);
        bubble.Setup();
        bubble.Execute();
        Assert.Same(bubble, ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect);
        Assert.Equal("Hello", s.Label.Text);
        // The whole text is set at once and only its visible count starts at 0, so typing reveals
        // characters and does not append them.
        Assert.Equal(0, s.Label.MaxVisibleCharacters);
        f.Step(30);
        // Typed in 0.5 s (frame 4), the hide chain 2 s later (frame 20), done when it ends 0.5 s after that.
        Assert.Equal(new[] { "Show Bubble", "typed 4", "hide " + (start + 20), "hidden " + (start + 24), "Say done " + (start + 25) }, s.Trace);
        Assert.Null(ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Two frames are 0.25 s, enough for two whole characters of the 19. The stop shows the rest
    /// within the call, but the bubble itself moves on in frame 3. Its pause ends at 19, the hide
    /// chain at 23, and completion follows at 24.
    /// </summary>
    [Fact]
    public void Stopping_the_wait_from_outside_shows_the_whole_line_at_once_and_moves_on_to_the_pause()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect bubble = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage();
            bubble = MakeBubble(s, "A long line to type");
        });
        f.Step();
        ShowSpeechBubbleEffect.TryStopWaitingExternal(); // no bubble yet: nothing
        int start = Time.FrameCount;
        Watch(s, bubble);
        bubble.Setup();
        bubble.Execute();
        f.Step(2);
        Assert.Equal(2, s.Typewriter.ShownCharacters);
        ShowSpeechBubbleEffect.TryStopWaitingExternal();
        Assert.False(s.Typewriter.IsTyping);
        Assert.Equal(99999, s.Label.MaxVisibleCharacters);
        // The skip switches the typewriter off; the asserts after the run check that it and the
        // appearance effects are on again for the next line.
        Assert.False(s.Typewriter.UseTypewriter);
        Assert.Equal("A long line to type", s.Label.Text);
        f.Step(30);
        // The wait ends in the next frame (3); the pause runs to frame 19.
        Assert.Contains("hide " + (start + 19), s.Trace);
        Assert.Contains("Say done " + (start + 24), s.Trace);
        Assert.True(s.Typewriter.UseTypewriter);
        Assert.True(s.Typewriter.UseAppearanceEffects);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Guards the static current bubble: a bubble that ends after its successor has started must
    /// not clear the reference to that successor, or the stop call below would no longer reach the
    /// line being typed.
    /// </summary>
    [Fact]
    public void A_finished_bubble_leaves_its_successor_current_and_skippable()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect first = null!, second = null!;
        RichText otherLabel = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage();
            otherLabel = AddLabel(s.Label.Transform.Parent!, "Other Label", "other");
            first = MakeBubble(s, "Hi", "First");
            // On a label without a typewriter, with no pause and no hide chain, the first bubble
            // is done within two frames, while the second still types its 22 characters.
            first._textIDSpeechBubbleID = "other";
            first._delayAfterShow = 0f;
            first._autoHide = false;
            second = MakeBubble(s, "Much longer words here", "Second");
        });
        f.Step();
        Watch(s, first);
        first.Setup();
        second.Setup();
        first.Execute();
        second.Execute();
        Assert.Same(second, ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect);
        f.Step(2);
        Assert.Contains(s.Trace, t => t.StartsWith("First done", StringComparison.Ordinal));
        Assert.Same(second, ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect);
        ShowSpeechBubbleEffect.TryStopWaitingExternal();
        Assert.False(s.Typewriter.IsTyping);
        Assert.Equal(99999, s.Label.MaxVisibleCharacters);
    }

    /// <summary>
    /// Six characters need 0.6 s, so typing is over by frame 5 and the button is on offer at frame
    /// 10. Ten more frames without a tap must not start the hide chain, although the pause is 0.
    /// </summary>
    [Fact]
    public void The_tap_button_is_offered_for_the_wait_and_a_tap_ends_it()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect bubble = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage();
            bubble = MakeBubble(s, "Tap me");
            bubble._shouldHideOnButtonClick = true;
            bubble._delayAfterShow = 0f;
        });
        f.Step();
        Watch(s, bubble);
        bubble.Setup();
        bubble.Execute();
        f.Step(10);
        Assert.True(s.Tap.SceneObject.ActiveSelf);
        Assert.True(s.Tap.Interactable);
        f.Step(10);
        Assert.DoesNotContain(s.Trace, t => t.StartsWith("hide", StringComparison.Ordinal));
        s.Tap.OnClick.Invoke();
        f.Step();
        Assert.False(s.Tap.SceneObject.ActiveSelf);
        Assert.False(s.Tap.Interactable);
        Assert.Contains(s.Trace, t => t.StartsWith("hide", StringComparison.Ordinal));
        f.Step(6);
        Assert.Contains(s.Trace, t => t.StartsWith("Say done", StringComparison.Ordinal));

        // A bubble destroyed while it waits for the tap puts the button away.
        bubble.Execute();
        f.Step(10);
        Assert.True(s.Tap.SceneObject.ActiveSelf);
        EngineObject.Destroy(bubble.SceneObject);
        f.Step();
        Assert.False(s.Tap.SceneObject.ActiveSelf);
        // A listener left on the shared button would call into the destroyed step at the next tap.
        Assert.Equal(0, s.Tap.OnClick.ListenerCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// With both parts missing, the line counts as typed at once and the tap wait is skipped. What
    /// remains is a pause of 2 frames, 4 frames of hide chain and one for completion: frame 7.
    /// </summary>
    [Fact]
    public void Without_typewriter_or_tap_button_a_bubble_logs_both_counts_its_line_as_shown_and_completes()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect bubble = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage(typewriter: false, tapButton: false);
            bubble = MakeBubble(s, "Plain");
            bubble._shouldHideOnButtonClick = true;
            bubble._delayAfterShow = 0.25f;
        });
        f.Step();
        int start = Time.FrameCount;
        Watch(s, bubble);
        bubble.Setup();
        bubble.Execute();
        Assert.Equal("Plain", s.Label.Text);
        f.Step(10);
        Assert.Contains("Say done " + (start + 7), s.Trace);
        Assert.Contains(f.Errors, e => e.Contains("has no typewriter for step \"Say\" (ID \"say\")", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("\"GlobalSpeechBubbleButton\" for step \"Say\" (ID \"say\")", StringComparison.Ordinal));
    }

    /// <summary>
    /// Setup reports the unknown hide ID before anything is shown. With no chain to end it the
    /// bubble stays open: 20 frames are 2.5 s, far beyond the 0.2 s its two characters take, and it
    /// completes after the external stop.
    /// </summary>
    [Fact]
    public void Missing_chains_are_logged_at_setup_and_a_bubble_without_hide_chain_waits()
    {
        using var f = FontFixture();
        Stage s = null!;
        ShowSpeechBubbleEffect bubble = null!;
        f.BuildScene(_ =>
        {
            s = MakeStage();
            bubble = MakeBubble(s, "Hi");
            bubble._hideSpeechBubbleUIID = "NoHide";
            bubble._delayAfterShow = 0f;
        });
        f.Step();
        Watch(s, bubble);
        bubble.Setup();
        Assert.Contains("Cannot find Effect with ID = \"NoHide\" - from game object name \"Say\"", f.Errors);
        bubble.Execute();
        f.Step(20);
        Assert.DoesNotContain(s.Trace, t => t.StartsWith("Say done", StringComparison.Ordinal));
        ShowSpeechBubbleEffect.TryStopWaitingExternal();
        f.Step();
        Assert.Contains(s.Trace, t => t.StartsWith("Say done", StringComparison.Ordinal));
    }
}
