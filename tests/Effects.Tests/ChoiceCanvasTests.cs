/*
 * Checks a choice panel and the sequence step that fills it with texts, icons, coloured
 * backgrounds and an action for each choice. MakePanel builds the panel and links its show and
 * hide proxies by id to two delay steps, and MakeStep builds the step that finds the panel by its
 * id. A test creates both inside BuildScene, executes the step, advances the fixture's clock and
 * clicks. Timing matters, because clicks during the show or hide chain are refused unless the
 * panel allows them. Results are read from the panel's images and flags, a trace list and the
 * logged errors.
 */
using Platform;
using Testing;
using static Effects.Tests.SequenceTests;

namespace Effects.Tests;

public class ChoiceCanvasTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the waits of 0.25 s, 0.5 s and 1 s take whole
    /// frames (2, 4 and 8) and no rounding shifts an ending by a frame.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Holds references to what MakePanel creates, so that a test can compare parts by position:
    /// index i in each list belongs to choice i.
    /// </summary>
    private sealed class Panel
    {
        public SetupCanvasController Canvas = null!;
        public readonly List<Button> Buttons = new();
        public readonly List<RichText> Labels = new();
        public readonly List<Image> Images = new();
        public readonly List<Image> Colored = new();
        /// <summary>
        /// The background sprites as they were before any step ran, against which the restoring of
        /// a plain choice is checked.
        /// </summary>
        public readonly List<Sprite> Own = new();
        public Sprite Right = null!, Wrong = null!;
        public DelayEffect Show = null!, Hide = null!;
        /// <summary>
        /// Count completed delay steps, not whole chains: the panel's pause still follows when one
        /// of these goes up.
        /// </summary>
        public int Shown, Hidden;
        public Transform Steps = null!;
    }

    /// <summary>
    /// Each call returns a new object, so comparing sprites tells exactly which one an image
    /// carries.
    /// </summary>
    private static Sprite NewSprite(string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2));
        s.Name = name;
        return s;
    }

    private static SceneObject Ui(string name, Transform parent)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A panel "choices" of three choices; its show chain waits 0.25 s, its hide chain 0.5 s, each
    /// followed by the panel's 1 s pause.</summary>
    private static Panel MakePanel(string id = "choices", string name = "Panel")
    {
        var p = new Panel();
        // The proxies made below know their targets only by id, so a registry has to be in the
        // scene for them to resolve.
        new SceneObject("Registry").AddComponent<ProxyIDEffectController>();
        var root = Ui(name, new SceneObject("Canvas", rectTransform: true).Transform).Transform;
        p.Canvas = root.SceneObject.AddComponent<SetupCanvasController>();
        p.Canvas._id = id;
        p.Right = NewSprite("right");
        p.Wrong = NewSprite("wrong");
        p.Canvas._correctSprite = p.Right;
        p.Canvas._incorrectSprite = p.Wrong;
        for (int i = 0; i < 3; i++)
        {
            var b = Ui("Choice " + i, root);
            // The background sits on the button itself and the icon on a child, so colouring a
            // choice and setting its icon change different images.
            var bg = b.AddComponent<Image>();
            var own = NewSprite("own " + i);
            bg.Sprite = own;
            p.Own.Add(own);
            p.Colored.Add(bg);
            p.Buttons.Add(b.AddComponent<Button>());
            p.Labels.Add(Ui("Label", b.Transform).AddComponent<RichText>());
            p.Labels[i].Text = "label " + i;
            p.Images.Add(Ui("Icon", b.Transform).AddComponent<Image>());
        }
        // The panel pairs these lists by position, so they must be filled in the same order.
        p.Canvas._buttonList.AddRange(p.Buttons);
        p.Canvas._richTextList.AddRange(p.Labels);
        p.Canvas._imageList.AddRange(p.Images);
        p.Canvas._coloredUIImageList.AddRange(p.Colored);

        p.Steps = new SceneObject("Steps").Transform;
        // The panel's id is part of the step ids, which keeps the delay steps of panels with
        // different ids apart.
        p.Show = Step<DelayEffect>("Show Step", p.Steps, "show-" + id);
        p.Show._delay = 0.25f;
        p.Hide = Step<DelayEffect>("Hide Step", p.Steps, "hide-" + id);
        p.Hide._delay = 0.5f;
        var showProxy = Step<ProxyIDEffect>("Show Proxy", p.Steps);
        showProxy._otherEffectID = "show-" + id;
        var hideProxy = Step<ProxyIDEffect>("Hide Proxy", p.Steps);
        hideProxy._otherEffectID = "hide-" + id;
        p.Canvas._showProxyList.Add(showProxy);
        p.Canvas._hideProxyList.Add(hideProxy);
        // Both listeners are attached while the scene is built, before a test can execute
        // anything, so no completion is missed.
        p.Show.OnExecuted.AddListener(_ => p.Shown++);
        p.Hide.OnExecuted.AddListener(_ => p.Hidden++);
        return p;
    }

    /// <summary>
    /// With no texts given the list stays empty, which leaves the panel's labels as they are.
    /// Actions are not set here; tests add them to _proxyDataList in choice order.
    /// </summary>
    private static SetupCanvasEffect MakeStep(Transform parent, string canvasID, params string[] texts)
    {
        var s = Step<SetupCanvasEffect>("Ask", parent);
        s._canvasID = canvasID;
        s._textList.AddRange(texts);
        return s;
    }

    [Fact]
    public void A_coloured_choice_marks_the_correct_image_and_a_plain_one_restores_the_own_sprites()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel p = null!;
        SetupCanvasEffect colored = null!, plain = null!;
        var icons = new[] { NewSprite("a"), NewSprite("b"), NewSprite("c"), NewSprite("d") };
        f.BuildScene(_ =>
        {
            p = MakePanel();
            colored = MakeStep(p.Steps, "choices", "Yes", "No");
            colored._spriteList.AddRange(icons); // the fourth has no image: ignored
            (colored._useCustomColoredChoice, colored._correctChoiceIndex) = (true, 1);
            plain = MakeStep(p.Steps, "choices");
        });
        f.Step();
        colored.Execute();
        // The correct index is 1, so only the middle background gets the right sprite and the
        // other two the wrong one.
        Assert.Equal(new[] { p.Wrong, p.Right, p.Wrong }, p.Colored.Select(i => i.Sprite));
        // Two texts for three labels: the third keeps its built text, as a short list does not
        // clear the rest.
        Assert.Equal(new[] { "Yes", "No", "label 2" }, p.Labels.Select(l => l.Text));
        Assert.Equal(icons.Take(3), p.Images.Select(i => i.Sprite));
        // The panel holds the step's own list, not a copy, so a later change to that list reaches
        // the panel too.
        Assert.Same(colored._proxyDataList, p.Canvas._proxyDataList);

        // The show chain takes 0.25 s and a 1 s pause, so 2 s lets it finish before the panel is
        // filled again.
        f.StepSeconds(2f);
        plain.Execute();
        Assert.Equal(p.Own, p.Colored.Select(i => i.Sprite));
        // Labels are not reset: the plain step has no texts, so those of the earlier step remain
        // while the backgrounds go back.
        Assert.Equal(new[] { "Yes", "No", "label 2" }, p.Labels.Select(l => l.Text));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_always_coloured_panel_colours_even_a_plain_choice()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel p = null!;
        SetupCanvasEffect plain = null!;
        f.BuildScene(_ =>
        {
            p = MakePanel();
            p.Canvas._isAlwaysColored = true;
            plain = MakeStep(p.Steps, "choices");
            // The step does not ask for colouring, but its index still decides which image is the
            // correct one when the panel forces it.
            plain._correctChoiceIndex = 2;
        });
        f.Step();
        plain.Execute();
        Assert.Equal(new[] { p.Wrong, p.Wrong, p.Right }, p.Colored.Select(i => i.Sprite));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_during_show_are_refused_unless_allowed_and_then_both_chains_end_properly(bool allowed)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel p = null!;
        SetupCanvasEffect ask = null!;
        ExternallyEnabledEffect gate = null!;
        f.BuildScene(_ =>
        {
            p = MakePanel();
            p.Canvas._canBeClickedWhileInShowHide = allowed;
            ask = MakeStep(p.Steps, "choices", "Go");
            gate = Step<ExternallyEnabledEffect>("Gate", p.Steps);
            // This is the only action, at position 0, so the first button is the one that leads to
            // the gate.
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData { EffectType = ProxyEffectType.ExternallyEnabledEffect, ExternallyEnabledEffect = gate });
        });
        int continued = 0;
        gate.OnExecuted.AddListener(_ => continued++);
        f.Step();
        ask.Execute();
        Assert.True(p.Canvas.IsInShowHide);
        f.Step();
        p.Buttons[0].OnClick.Invoke(); // 0.125 s in: the show chain is still waiting on its step
        Assert.Equal(allowed ? 1 : 0, continued);
        // The flag is read through the same click: a refused one must neither open the gate nor
        // start hiding.
        Assert.Equal(allowed, p.Canvas._isWaitingHide); // the hide chain started
        if (!allowed)
        {
            // With the 0.125 s already gone this reaches 1.375 s, past the chain's end at 1.25 s,
            // so the second click has to be accepted.
            f.StepSeconds(1.25f); // the show step (0.25 s) and the pause (1 s)
            Assert.False(p.Canvas.IsInShowHide);
            p.Buttons[0].OnClick.Invoke();
            Assert.Equal(1, continued);
            return;
        }
        // The show step ends at 0.25 s and its chain pauses to 1.25 s; the hide step, started at 0.125 s,
        // still holds its own chain until 0.625 s, which then pauses to 1.625 s.
        f.StepSeconds(0.25f);
        Assert.Equal(1, p.Shown);
        // The show step has completed by now, and this must not clear the hide chain's own wait.
        Assert.True(p.Canvas._isWaitingHide);
        f.StepSeconds(0.375f);
        Assert.Equal(1, p.Hidden);
        Assert.False(p.Canvas._isWaitingHide);
        f.StepSeconds(0.75f); // 1.375 s: the show chain has ended, the hide chain pauses on
        // The panel counts as busy while either chain runs; clearing the state when the first one
        // ends would let clicks in too early.
        Assert.True(p.Canvas.IsInShowHide);
        f.StepSeconds(0.375f);
        Assert.False(p.Canvas.IsInShowHide);
        // Still one each: overlapping chains must not run a step again or complete it twice.
        Assert.Equal(1, p.Shown);
        Assert.Equal(1, p.Hidden);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Each row gives the action type, the continue flag and the single trace entry expected. The
    /// last two rows differ in the flag: without it the proxy runs the probe, with it the proxy
    /// releases the waiting gate.
    /// </summary>
    public static IEnumerable<object[]> Actions()
    {
        yield return new object[] { ProxyEffectType.CompositeEffect, false, "jump:B" };
        yield return new object[] { ProxyEffectType.ExternallyEnabledEffect, false, "gate" };
        yield return new object[] { ProxyEffectType.BaseEffect, false, "probe" };
        yield return new object[] { ProxyEffectType.ProxyEffect, false, "probe" };
        yield return new object[] { ProxyEffectType.ProxyEffect, true, "gate" };
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_click_hides_the_panel_and_runs_the_action_of_its_choice(ProxyEffectType type, bool isContinue, string expected)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel p = null!;
        SetupCanvasEffect ask = null!;
        var trace = new List<string>();
        f.BuildScene(_ =>
        {
            p = MakePanel();
            ask = MakeStep(p.Steps, "choices");
            var chain = new SceneObject("Chain").AddComponent<CompositeEffect>();
            chain._showLog = false;
            // Step A comes first in the chain, so a trace of only "jump:B" proves that the run
            // began at the step id given, not at the start.
            chain._sequenceEffectList.Add(Probe("A", chain.Transform, trace, "a"));
            chain._sequenceEffectList.Add(Probe("jump:B", chain.Transform, trace, "b", hold: true));
            var gate = Step<ExternallyEnabledEffect>("Gate", p.Steps, "gate-id");
            gate.OnExecuted.AddListener(_ => trace.Add("gate"));
            var probe = Probe("probe", p.Steps, trace, "probe-id");
            // An empty entry takes position 0, so the click on choice 1 also checks that actions
            // are picked by index.
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData());
            // Every possible target is filled in whatever the type, so a wrong branch would leave
            // a different or an extra trace entry.
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData
            {
                EffectType = type, CompositeEffect = chain, CompositeEffectStepID = "b", ExternallyEnabledEffect = gate,
                BaseEffect = probe, ProxyEffectID = isContinue ? "gate-id" : "probe-id", IsProxyContinue = isContinue,
            });
        });
        f.Step();
        ask.Execute();
        f.StepSeconds(1.5f);
        p.Canvas.OnClick(1);
        Assert.Equal(new[] { expected }, trace);
        // The hide step and its pause take 1.5 s together, so the panel is idle again before the
        // next click.
        f.StepSeconds(1.75f);
        Assert.Equal(1, p.Hidden);

        // A choice with no action at its position only hides the panel.
        trace.Clear();
        // Only two actions exist, so position 5 lies outside the list; the panel must neither
        // throw nor log, and still start hiding.
        p.Canvas.OnClick(5);
        Assert.Empty(trace);
        Assert.True(p.Canvas.IsInShowHide);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_proxy_choice_with_an_unknown_id_is_logged_with_the_panel_and_runs_nothing()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel p = null!;
        SetupCanvasEffect ask = null!;
        f.BuildScene(_ =>
        {
            p = MakePanel(name: "Quiz Panel");
            ask = MakeStep(p.Steps, "choices");
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData { EffectType = ProxyEffectType.ProxyEffect, ProxyEffectID = "nowhere" });
            // The type asks for a step but none is set, which the second click below has to
            // report.
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData { EffectType = ProxyEffectType.BaseEffect });
        });
        f.Step();
        ask.Execute();
        f.StepSeconds(1.5f);
        p.Canvas.OnClick(0);
        Assert.Contains("Cannot find Effect with ID = \"nowhere\" on ProxyIDEffect on Quiz Panel", f.Errors);

        // A choice whose step is not set is reported too, and the panel still hides.
        f.StepSeconds(2f);
        p.Canvas.OnClick(1);
        Assert.Contains("SetupCanvasController - choice 1 of panel \"Quiz Panel\" has no step to run", f.Errors);
        Assert.True(p.Canvas.IsInShowHide);
    }

    [Fact]
    public void A_new_runtime_starts_without_panels_or_a_current_bubble()
    {
        // The inner block disposes the first fixture before the next is made, so anything still
        // found afterwards would have survived in static state.
        using (var f = new HeadlessFixture())
        {
            f.BuildScene(_ => MakePanel());
            ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect = new SceneObject("Bubble").AddComponent<ShowSpeechBubbleEffect>();
            // Shows that the panel really was registered; without this the later null would prove
            // nothing.
            Assert.NotNull(SetupCanvasController.GetCanvasByID("choices"));
        }
        using var next = new HeadlessFixture();
        Assert.Null(ShowSpeechBubbleEffect.CurrentlyShownSpeechBubbleEffect);
        Assert.Null(SetupCanvasController.GetCanvasByID("choices"));
    }

    [Fact]
    public void An_unknown_panel_id_is_logged_by_name_and_the_step_does_not_complete()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        SetupCanvasEffect ask = null!;
        f.BuildScene(_ =>
        {
            // A panel does exist under another id, so the failure comes from the id and not from
            // an empty scene.
            MakePanel();
            ask = MakeStep(new SceneObject("Steps").Transform, "elsewhere");
        });
        int done = 0;
        ask.OnExecuted.AddListener(_ => done++);
        ask.Execute();
        // Twenty frames are 2.5 s, longer than a whole show chain, so a completion that is merely
        // late would be caught as well.
        f.Step(20);
        Assert.Equal(0, done);
        var error = Assert.Single(f.Errors);
        Assert.Contains("\"elsewhere\"", error);
    }

    [Fact]
    public void A_refused_duplicate_panel_leaves_the_first_findable_when_it_is_disabled()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Panel first = null!, second = null!;
        f.BuildScene(_ =>
        {
            first = MakePanel(name: "First");
            second = MakePanel(name: "Second");
        });
        // Building the second panel repeats its step ids as well, so the test looks for this one
        // message rather than for a single error.
        Assert.Contains(f.Errors, e => e.Contains("duplicate panel ID \"choices\"", StringComparison.Ordinal) && e.Contains("\"Second\"", StringComparison.Ordinal));
        Assert.Same(first.Canvas, SetupCanvasController.GetCanvasByID("choices"));
        // The second panel never held the id, so disabling it must not remove the first one's
        // entry.
        second.Canvas.Enabled = false;
        Assert.Same(first.Canvas, SetupCanvasController.GetCanvasByID("choices"));
        first.Canvas.Enabled = false;
        Assert.Null(SetupCanvasController.GetCanvasByID("choices"));
        // Disabling the first freed the id, and enabling the refused panel again registers it, so
        // a refusal is not final.
        second.Canvas.Enabled = true;
        Assert.Same(second.Canvas, SetupCanvasController.GetCanvasByID("choices"));
    }
}
