/*
 * Drives button components through simulated frames and pointer input, then compares scales,
 * positions, active objects, events and logged messages with worked values. A test builds its
 * scene inside BuildScene, usually on the canvas from Screen1080 with buttons from MakeButton, and
 * aims the pointer with Centre. Input takes effect in the frames stepped after it, so a click or
 * press is followed by Step before anything is asserted. The choice canvas tests share
 * BuildChoices, whose rig collects the buttons, their actions and one journal that records the
 * order of events.
 */
using System.Numerics;
using System.Reflection;
using Content;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The button effects: the pulse that a press freezes, the toggle, the press offset and swap, the
/// click sound and the step that clicks a choice canvas.</summary>
public class ButtonEffectTests
{
    /// <summary>
    /// A power of two is exact in binary, so 16 frames add up to exactly a quarter of a second and
    /// the expected scales need no allowance for drift in the clock.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>A 1080x1920 screen with an event system and a canvas at scale 1.</summary>
    private static RectTransform Screen1080(HeadlessFixture f)
    {
        Screen.SetResolution(1080, 1920);
        UiKit.EventSystem();
        return (RectTransform)UiKit.Canvas("Canvas").Transform;
    }

    /// <summary>
    /// The buttons hang from the bottom centre of the parent and are 150 high. Tests that need
    /// several place them at least 300 apart, so a pointer on the centre of one cannot hit another.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, float y) =>
        UiKit.Button(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, 150f), name, Color.Gray);

    /// <summary>
    /// The midpoint of the bottom-left and top-right corners is the centre whatever the pivot is.
    /// It is read from the current layout, so the scene has to be built before this is called.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        ((RectTransform)c.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    // ---------------------------------------------------------------- pulse

    private static ButtonRepeatableScaleTween Pulse(Button button, bool startOnEnable = true)
    {
        var pulse = button.SceneObject.AddComponent<ButtonRepeatableScaleTween>();
        // The reset comes before the assignments, so the values written here stand and the rest,
        // such as the duration, keep their defaults.
        pulse.EditorReset();
        pulse.StartScale = Vector3.One;
        pulse.EndScale = new Vector3(2f, 2f, 2f);
        pulse.StartOnEnable = startOnEnable;
        return pulse;
    }

    /// <summary>
    /// The pulse lasts 16 frames and moves evenly from 1 to 2, so 8 frames give 1.5. With mirroring
    /// a full cycle is 32 frames: 24 is halfway back and 48 is the far end again. Without it the
    /// cycle is 16 frames, so frame 16 already shows the start scale and not 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1f)]
    [InlineData(true, 8, 1.5f)]
    [InlineData(true, 16, 2f)]
    [InlineData(true, 24, 1.5f)]
    [InlineData(true, 32, 1f)]
    [InlineData(true, 48, 2f)]
    [InlineData(false, 8, 1.5f)]
    [InlineData(false, 16, 1f)]
    [InlineData(false, 24, 1.5f)]
    public void A_quarter_second_pulse_goes_out_and_with_mirroring_comes_back(bool mirrored, int frames, float scale)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        ButtonRepeatableScaleTween pulse = null!;
        f.BuildScene(_ =>
        {
            pulse = Pulse(MakeButton(Screen1080(f), "Play", 300f));
            pulse.UseMirroredSampling = mirrored;
        });

        f.Step(frames);

        Assert.Equal(scale, pulse.Transform.LocalScale.X, 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Holding_the_button_freezes_the_pulse_and_the_release_starts_it_again_from_the_start()
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        ButtonRepeatableScaleTween pulse = null!, idle = null!;
        f.BuildScene(_ =>
        {
            var canvas = Screen1080(f);
            pulse = Pulse(MakeButton(canvas, "Play", 300f));
            idle = Pulse(MakeButton(canvas, "Idle", 800f), startOnEnable: false);
        });
        // Six frames bring the pulse partway, so the frozen scale differs from both ends and a
        // jump to either would show.
        f.Step(6);
        var input = f.Input().MoveTo(Centre(pulse)).PressButton(0);
        f.Step();
        float frozen = pulse.Transform.LocalScale.X;
        Assert.InRange(frozen, 1.01f, 1.99f);
        f.Step(20);
        // Compared without tolerance: a held pulse must not move at all, even over 20 frames,
        // which is more than one full run.
        Assert.Equal(frozen, pulse.Transform.LocalScale.X);
        Assert.False(pulse.IsScaling);

        input.ReleaseButton(0);
        f.Step();
        // The frame that handles the release is time zero of the new run. Eight frames later the
        // pulse is halfway, at 1.5, wherever it was frozen before.
        Assert.Equal(1f, pulse.Transform.LocalScale.X);
        Assert.True(pulse.IsScaling);
        f.Step(8);
        Assert.Equal(1.5f, pulse.Transform.LocalScale.X, 4);

        // A pulse that never ran is not started by a press and release.
        f.Click(Centre(idle));
        f.Step(4);
        Assert.False(idle.IsScaling);
        Assert.Equal(1f, idle.Transform.LocalScale.X);
    }

    /// <summary>
    /// NaN belongs here because any comparison with it is false: a test for zero or less would let
    /// it through, while a test for above zero turns it away.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_pulse_without_a_positive_duration_holds_its_start_scale(float duration)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        ButtonRepeatableScaleTween pulse = null!;
        f.BuildScene(_ =>
        {
            pulse = Pulse(MakeButton(Screen1080(f), "Play", 300f));
            // A start scale other than 1 tells a pulse that holds StartScale from one that never
            // wrote a scale.
            pulse.StartScale = new Vector3(1.2f, 1.2f, 1f);
            pulse.Duration = duration;
        });

        f.Step(10);

        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), pulse.Transform.LocalScale);
        // One warning after ten frames shows that the message is not repeated every frame.
        Assert.Single(f.Warnings);
        Assert.Contains("is not above zero; the scale holds StartScale", f.Warnings[0]);
    }

    /// <summary>
    /// Pressing freezes the pulse anyway, so the first row also shows that it runs again after a
    /// plain click. In the second row both flags are set: the component ends up disabled while
    /// IsScaling stays true. In the third, stopping alone leaves the component enabled but not
    /// scaling.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    public void A_click_pauses_or_disables_the_pulse_only_when_asked(bool stopOnClick, bool disableOnClick, bool enabled, bool scaling)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        ButtonRepeatableScaleTween pulse = null!;
        f.BuildScene(_ =>
        {
            pulse = Pulse(MakeButton(Screen1080(f), "Play", 300f));
            pulse.StopScalingOnClicked = stopOnClick;
            pulse.DisableOnClicked = disableOnClick;
        });
        f.Step(4);

        f.Click(Centre(pulse));
        f.Step(3);

        Assert.Equal(enabled, pulse.Enabled);
        Assert.Equal(scaling, pulse.IsScaling);
    }

    // ---------------------------------------------------------------- toggle

    [Theory]
    [InlineData(true, true, "", "on off")]
    [InlineData(false, true, "inactive value:False", "off")]
    [InlineData(true, false, "active value:True", "on")]
    public void A_toggle_takes_its_initial_value_when_created(bool initial, bool current, string raised, string shown)
    {
        using var f = new HeadlessFixture();
        ButtonToggleController toggle = null!;
        SceneObject on = null!, off = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            var button = MakeButton(Screen1080(f), "Toggle", 300f);
            on = new SceneObject("on", true);
            off = new SceneObject("off", true);
            toggle = button.SceneObject.AddComponent<ButtonToggleController>();
            toggle.EditorReset();
            (toggle._activeObject, toggle._inactiveObject, toggle._initialIsActive, toggle._isActive) = (on, off, initial, current);
            // The listeners are added inside the build because the toggle raises its initial value
            // before BuildScene returns; added later, they would miss it.
            toggle.OnSetActive.AddListener(() => journal.Add("active"));
            toggle.OnSetInactive.AddListener(() => journal.Add("inactive"));
            toggle.OnSetActiveValue.AddListener(v => journal.Add("value:" + v));
        });

        Assert.Equal(raised, string.Join(" ", journal));
        Assert.Equal(shown, string.Join(" ", new[] { on, off }.Where(o => o.ActiveSelf).Select(o => o.Name)));
        Assert.Equal(initial, toggle.IsActive);
    }

    [Fact]
    public void A_toggle_raises_only_on_a_change_and_a_click_flips_it()
    {
        using var f = new HeadlessFixture();
        ButtonToggleController toggle = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            toggle = MakeButton(Screen1080(f), "Toggle", 300f).SceneObject.AddComponent<ButtonToggleController>();
            toggle.EditorReset();
            toggle.OnSetActiveValue.AddListener(v => journal.Add(v ? "on" : "off"));
        });
        f.Step();

        // The toggle is active after its reset, so these two calls ask for the state it already
        // has and must stay silent.
        toggle.SetActive();
        toggle.IsActive = true;
        Assert.Empty(journal);
        f.Click(Centre(toggle));
        f.Step(3);
        // The click has already switched the toggle off, so this call adds nothing. The next two
        // switch it on and off again, which gives off, on, off in total.
        toggle.SetInactive();
        toggle.SetActiveValue(true);
        toggle.ToggleActive();

        Assert.Equal(new[] { "off", "on", "off" }, journal);
    }

    // ---------------------------------------------------------------- press offset and press swap

    [Fact]
    public void Holding_a_button_sinks_its_face_and_swaps_its_look_until_the_release()
    {
        using var f = new HeadlessFixture();
        ButtonPressOffsetEffect sink = null!;
        ButtonPressActivateEffect swap = null!;
        RectTransform face = null!;
        SceneObject pressed = null!, released = null!;
        f.BuildScene(_ =>
        {
            var canvas = Screen1080(f);
            var sinkButton = MakeButton(canvas, "Sink", 300f);
            face = (RectTransform)sinkButton.Transform.Find("Label")!;
            // A position other than zero shows that the offset is added to where the face already
            // was, and that the release returns it there and not to the origin.
            face.LocalPosition = new Vector3(5f, 7f, 0f);
            sink = sinkButton.SceneObject.AddComponent<ButtonPressOffsetEffect>();
            (sink._button, sink._targetOffsetTransform) = (sinkButton, face);
            var swapButton = MakeButton(canvas, "Swap", 800f);
            // The objects start in the reverse of their resting state: pressed visible, released
            // hidden. The effect has to put both right by itself, and the checks just after the
            // build run before any frame is stepped.
            pressed = new SceneObject("Pressed", true);
            released = new SceneObject("Released", true);
            released.SetActive(false);
            swap = swapButton.SceneObject.AddComponent<ButtonPressActivateEffect>();
            (swap._pressedObject, swap._releasedObject) = (pressed, released);
        });
        Assert.False(pressed.ActiveSelf);
        Assert.True(released.ActiveSelf);

        var input = f.Input().MoveTo(Centre(sink)).PressButton(0);
        f.Step(3);
        // The face sinks by 10 units, from 7 to -3. It is held for three frames, so an offset
        // added on every frame would have reached -23.
        Assert.Equal(new Vector3(5f, -3f, 0f), face.LocalPosition);
        input.ReleaseButton(0);
        f.Step();
        Assert.Equal(new Vector3(5f, 7f, 0f), face.LocalPosition);

        input.MoveTo(Centre(swap)).PressButton(0);
        f.Step(3);
        Assert.True(pressed.ActiveSelf);
        Assert.False(released.ActiveSelf);
        input.ReleaseButton(0);
        f.Step();
        Assert.False(pressed.ActiveSelf);
        Assert.True(released.ActiveSelf);
    }

    // ---------------------------------------------------------------- click sound

    [Theory]
    [InlineData("click", "")]
    [InlineData("missing", "No AudioSingleEffectPitchBridge with ID \"missing\"")]
    public void A_click_plays_the_pitched_sound_of_its_ID(string id, string error)
    {
        using var f = new HeadlessFixture();
        AudioSingleEffectPitchBridge sound = null!;
        Button button = null!;
        f.BuildScene(_ =>
        {
            var audio = new SceneObject("Audio");
            audio.AddComponent<AudioManager>().AudioSourceEffects = audio.AddComponent<AudioSource>();
            AudioSourcePooledMono template;
            // The pooled source is made inside the template scope, and the scope closes before the
            // sound that refers to the template is created.
            using (f.Runtime.BeginTemplateBuild())
            {
                var pooled = new SceneObject("Pooled");
                pooled.AddComponent<AudioSource>();
                template = pooled.AddComponent<AudioSourcePooledMono>();
                template.EditorReset();
            }
            sound = new SceneObject("Click Sound").AddComponent<AudioSingleEffectPitchBridge>();
            sound.EditorReset();
            (sound.MyID, sound.Clip, sound.AudioSourceTemplate) = ("click", AudioSynth.Tone("tick", 880f, 0.05f), template);
            button = MakeButton(Screen1080(f), "Button", 300f);
            var bridge = button.SceneObject.AddComponent<ButtonClickAudioSingleEffectPitchBridge>();
            bridge.EditorReset();
            bridge.SFXID = id;
        });
        f.Step();

        f.Click(Centre(button));
        f.Step(3);

        // LastTime serves as the sign of a play: it is expected to be zero or more once the sound
        // has played and below zero when it has not.
        Assert.Equal(error.Length == 0, sound.LastTime >= 0);
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, f.Errors);
    }

    // ---------------------------------------------------------------- click-canvas step

    private static void SetContent(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Holds what a choice test needs after the build. Buttons and Actions run in the same order,
    /// so the entry at index 1 in both belongs to the option that the step clicks.
    /// </summary>
    private sealed class ChoiceRig
    {
        public SetupCanvasController Canvas = null!;
        public List<Button> Buttons = new();
        public List<SetupCanvasEffect.ProxyData> Actions = new();
        public ClickCanvasEffect Step = null!;
        public List<string> Journal = new();
    }

    /// <summary>A choice canvas "colours" of three buttons whose actions write to the journal; its show and hide
    /// chains are only its 0.25 s pause.</summary>
    private static ChoiceRig BuildChoices(HeadlessFixture f, string stepCanvasID = "colours")
    {
        var rig = new ChoiceRig();
        f.BuildScene(_ =>
        {
            var canvas = Screen1080(f);
            var holder = UiKit.Stretch("Choices", canvas);
            rig.Canvas = holder.SceneObject.AddComponent<SetupCanvasController>();
            for (int i = 0; i < 3; i++)
            {
                rig.Buttons.Add(MakeButton(holder, "Choice " + i, 300f + i * 300f));
                var action = new SceneObject("Picked " + i).AddComponent<EventEffect>();
                // The loop variable is one variable shared by all the lambdas and would read 3 by
                // the time they run, so each action captures its own copy.
                int index = i;
                // IsInShowHide is read when the action runs, so the entry tells whether the panel
                // was already hiding at that moment.
                action.ExecuteEvent.AddListener(() => rig.Journal.Add("picked " + index + (rig.Canvas.IsInShowHide ? ", hiding" : "")));
                rig.Actions.Add(new SetupCanvasEffect.ProxyData { EffectType = ProxyEffectType.BaseEffect, BaseEffect = action });
            }
            SetContent(rig.Canvas, "_id", "colours");
            SetContent(rig.Canvas, "_buttonList", new List<Button>(rig.Buttons));
            // This is 16 frames of 1/64 s, so the half second that the tests wait is enough for a
            // show or a hide to finish.
            SetContent(rig.Canvas, "_showHideWaitTime", 0.25f);
            rig.Step = new SceneObject("Click Step").AddComponent<ClickCanvasEffect>();
            (rig.Step._canvasID, rig.Step._clickIndex) = (stepCanvasID, 1);
            rig.Step.OnExecuted.AddListener(_ => rig.Journal.Add("step completed"));
        });
        f.Step();
        return rig;
    }

    /// <summary>
    /// One expected journal serves both ways of clicking. It has no "step completed" entry, so a
    /// step that finds its canvas does not raise OnExecuted during this run, unlike the step with
    /// an unknown ID in the next test.
    /// </summary>
    [Theory]
    [InlineData("pointer")]
    [InlineData("step")]
    public void The_step_clicks_its_option_exactly_as_a_pointer_does(string by)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        var rig = BuildChoices(f);
        void Pick()
        {
            if (by == "step") rig.Step.Execute();
            else
            {
                f.Click(Centre(rig.Buttons[1]));
                f.Step(2);
            }
            // The bar closes a pick, so a refused pick leaves a lone bar and an action that ran
            // late would land behind the wrong one.
            rig.Journal.Add("|");
        }

        rig.Canvas.Setup(new List<string>(), new List<Sprite?>(), rig.Actions, false, 0);
        Pick(); // refused while the panel shows
        f.StepSeconds(0.5f);
        Pick();
        f.StepSeconds(0.5f);
        Pick(); // after the hide: the panel takes clicks again

        Assert.Equal(new[] { "|", "picked 1, hiding", "|", "picked 1, hiding", "|" }, rig.Journal);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_step_whose_canvas_no_panel_holds_says_so_and_completes()
    {
        using var f = new HeadlessFixture();
        var rig = BuildChoices(f, stepCanvasID: "nowhere");

        // No frame is stepped afterwards: the error and the completion both happen within this
        // call, so a chain that waits for the step is not held up.
        rig.Step.Execute();

        Assert.Equal(new[] { "step completed" }, rig.Journal);
        Assert.Equal(new[] { "ClickCanvasEffect - no choice canvas with ID \"nowhere\" for step \"Click Step\"; nothing is clicked and the step completes" },
            f.Errors);
    }
}
