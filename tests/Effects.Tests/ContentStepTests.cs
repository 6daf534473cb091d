/*
 * Checks that sequence steps write text, sprites, transforms and a stored integer, and that they
 * drive or wait for an animator. A test builds its scene inside the BuildScene callback, fills the
 * step's fields there, then subscribes to OnExecuted before calling Execute, so a completion
 * raised inside the call is counted. Many targets are named by ID strings that a registry
 * component in the same scene resolves, and failed lookups are compared through the fixture's
 * Errors. The animator tests share MakeCharacter, and two of them read the result through State.
 */
using System.Numerics;
using Platform;
using Testing;
using static Effects.Tests.SequenceTests;

namespace Effects.Tests;

public class ContentStepTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so 0.5 s is exactly four frames and the delay row
    /// in Waits cannot slip by a frame through rounding.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void Content_steps_change_registered_parts_and_complete_inside_execute()
    {
        using var f = new HeadlessFixture();
        var steps = new List<SequenceEffectBase>();
        Text plain = null!;
        RichText rich = null!, direct = null!;
        Image image = null!;
        var sprite = Sprite.Create(new Texture2D(2, 2));
        // The callback has run by the time BuildScene returns, which is why the locals it fills
        // start as null! and can be used straight after.
        f.BuildScene(_ =>
        {
            new SceneObject("Registries").AddComponent<TextIDMainController>();
            new SceneObject("Images").AddComponent<UIImageIDMainController>();
            var root = new SceneObject("Steps").Transform;
            plain = new SceneObject("Plain", rectTransform: true).AddComponent<Text>();
            var plainID = plain.SceneObject.AddComponent<TextID>();
            plainID._id = "plain";
            plainID.EditorReset();
            rich = new SceneObject("Rich", rectTransform: true).AddComponent<RichText>();
            var richID = rich.SceneObject.AddComponent<TextID>();
            richID._id = "rich";
            richID.EditorReset();
            image = new SceneObject("Picture", rectTransform: true).AddComponent<Image>();
            var imageID = image.SceneObject.AddComponent<UIImageID>();
            imageID._id = "picture";
            imageID.EditorReset();

            var a = Step<SetTextContentEffect>("A", root);
            (a._textID, a._textContent) = ("plain", "Hello");
            var b = Step<SetTextContentEffect>("B", root);
            (b._textID, b._textContent) = ("rich", "<b>Bold</b>");
            // No TextID here is called "nobody". The step must still complete, and the empty
            // Errors at the end shows that this miss is silent, unlike an unknown transform or
            // character ID.
            var c = Step<SetTextContentEffect>("C", root);
            (c._textID, c._textContent) = ("nobody", "lost");
            var d = Step<SetUIImageIDContentEffect>("D", root);
            (d._uiImageID, d._sprite) = ("picture", sprite);
            var e = Step<SetRichTextEffect>("E", root);
            var label = new SceneObject("Label", rectTransform: true);
            // The label becomes a child of the step before EditorReset runs. The test never hands
            // the label to the step, so the "direct" assertion depends on the reset picking it up
            // from there.
            label.Transform.SetParent(e.Transform, false);
            direct = label.AddComponent<RichText>();
            e.EditorReset();
            e._textContent = "direct";
            var p = Step<SetPlayerPrefsIntEffect>("P", root);
            p._playerPrefsValue = 7;
            steps.AddRange(new SequenceEffectBase[] { a, b, c, d, e, p });
        });
        int done = 0;
        foreach (var s in steps)
        {
            s.OnExecuted.AddListener(_ => done++);
            s.Execute();
        }
        // No frame is stepped between Execute and this count, so a step that finished in a later
        // frame would leave it below six.
        Assert.Equal(steps.Count, done);
        Assert.Equal("Hello", plain.Text);
        Assert.Equal("<b>Bold</b>", rich.Text);
        Assert.Same(sprite, image.Sprite);
        Assert.Equal("direct", direct.Text);
        Assert.Equal(7, Prefs.GetInt("PPKey"));
        Assert.Empty(f.Errors);
    }

    public static IEnumerable<object[]> TransformCopies()
    {
        // local, position, rotation, scale; expected world position x, rotation y, local scale
        yield return new object[] { false, true, false, false, 5f, 0f, 1f };
        yield return new object[] { false, false, true, false, 0f, 90f, 1f };
        // World mode, yet 3 is expected: the source's own local scale is copied, not the 6 it has
        // in the world under a parent scaled by 2.
        yield return new object[] { false, false, false, true, 0f, 0f, 3f };
        yield return new object[] { true, true, true, true, 11f, 90f, 3f };
    }

    [Theory]
    [MemberData(nameof(TransformCopies))]
    public void A_transform_copy_applies_only_what_is_switched_on_and_scale_is_always_local(
        bool local, bool position, bool rotation, bool scale, float x, float yaw, float size)
    {
        using var f = new HeadlessFixture();
        SetTransformPropertyEffect step = null!;
        Transform target = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Transforms").AddComponent<TransformIDMainController>();
            // The target sits under a parent at x 10; the source is at local x 1 under a parent at x 3 scaled
            // by 2 (world x 5): a world copy puts the target at 5, a local one at 11.
            var parent = new SceneObject("Parent").Transform;
            parent.Position = new Vector3(10f, 0f, 0f);
            target = new SceneObject("Target").Transform;
            target.SetParent(parent, false);
            target.SceneObject.AddComponent<TransformID>()._id = "target";
            // Moves the target to world x 0, which is local x -10, so a row without the position
            // switch expects 0 rather than the parent's 10.
            target.Position = Vector3.Zero;
            var sourceParent = new SceneObject("Source Parent").Transform;
            sourceParent.Position = new Vector3(3f, 0f, 0f);
            sourceParent.LocalScale = new Vector3(2f);
            var source = new SceneObject("Source").Transform;
            source.SetParent(sourceParent, false);
            source.LocalPosition = new Vector3(1f, 0f, 0f);
            source.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            source.LocalScale = new Vector3(3f);
            step = Step<SetTransformPropertyEffect>("Copy", new SceneObject("Steps").Transform);
            step._transformId = "target";
            step._sourceTransform = source;
            (step._isLocal, step._applyPosition, step._applyRotation, step._applyScale) = (local, position, rotation, scale);
        });
        step.Execute();
        Assert.Equal(x, target.Position.X, 3);
        Assert.Equal(yaw, target.EulerAngles.Y, 2);
        Assert.Equal(size, target.LocalScale.X, 4);
    }

    [Fact]
    public void An_unknown_transform_id_is_reported_by_the_registry_and_the_step_still_completes()
    {
        using var f = new HeadlessFixture();
        SetTransformPropertyEffect step = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Transforms").AddComponent<TransformIDMainController>();
            step = Step<SetTransformPropertyEffect>("Copy", new SceneObject("Steps").Transform);
            step._transformId = "ghost";
            // The step's own transform serves as a valid source, so the unknown ID is what the
            // test isolates.
            step._sourceTransform = step.Transform;
        });
        int done = 0;
        step.OnExecuted.AddListener(_ => done++);
        step.Execute();
        Assert.Equal(1, done);
        Assert.Equal(new[] { "TransformID \"ghost\" not found!" }, f.Errors);
    }

    // ---------------------------------------------------------------- animators

    private sealed class Character
    {
        public Animator Animator = null!;
        public AnimatorID ID = null!;
        public readonly List<string> Played = new();
    }

    /// <summary>
    /// Builds a clip that moves nothing: two equal keys at 0 and at length give it a duration,
    /// which is what turns an offset in seconds into a normalized time. Looping keeps the state
    /// playing however many frames a test steps.
    /// </summary>
    private static AnimationClip Hold(string name, float length)
    {
        var c = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        c.AddPositionKey("Bone", 0f, Vector3.Zero);
        c.AddPositionKey("Bone", length, Vector3.Zero);
        return c;
    }

    /// <summary>
    /// Builds an animated object that can be looked up by ID. The states get no transitions and
    /// nothing reacts to the "Jump" trigger, so the state changes just when a step or a test plays
    /// or cross-fades one. The listeners are attached here, before a step can run, so Played misses
    /// nothing.
    /// </summary>
    private static Character MakeCharacter(string id = "hero")
    {
        var controller = new AnimatorController("Hero");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 2f));
        layer.AddState("Dance", Hold("dance", 2f));
        layer.AddState("Wave", Hold("wave", 2f));
        controller.AddTrigger("Jump");
        var c = new Character();
        var o = new SceneObject("Hero " + id);
        new SceneObject("Bone").Transform.SetParent(o.Transform, false);
        c.Animator = o.AddComponent<Animator>();
        c.Animator.Controller = controller;
        c.ID = o.AddComponent<AnimatorID>();
        c.ID._id = id;
        c.ID._animator = c.Animator;
        c.ID.OnPlay.AddListener(n => c.Played.Add("play " + n));
        c.ID.OnTrigger.AddListener(n => c.Played.Add("trigger " + n));
        return c;
    }

    /// <summary>
    /// Reads the current state of layer 0, and reports whatever is neither Dance nor Wave as Idle.
    /// The target of a running cross-fade is not seen here; that is what GetNextAnimatorStateInfo
    /// returns.
    /// </summary>
    private static string State(Animator a) =>
        a.GetCurrentAnimatorStateInfo(0).IsName("Dance") ? "Dance" : a.GetCurrentAnimatorStateInfo(0).IsName("Wave") ? "Wave" : "Idle";

    [Fact]
    public void Play_steps_play_a_state_or_set_a_trigger_and_an_unknown_character_still_completes()
    {
        using var f = new HeadlessFixture();
        Character hero = null!;
        PlayAnimationEffect play = null!, trigger = null!, lost = null!;
        CrossfadeAnimationSequenceEffect fade = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Characters").AddComponent<AnimatorIDMainController>();
            hero = MakeCharacter();
            var root = new SceneObject("Steps").Transform;
            play = Step<PlayAnimationEffect>("Play", root);
            (play._characterID, play._animationID) = ("hero", "Dance");
            // The controller has one layer, so index 5 does not exist in it; the trigger has to
            // work regardless.
            trigger = Step<PlayAnimationEffect>("Trigger", root);
            (trigger._characterID, trigger._animationID, trigger._isTrigger, trigger._animationLayerIndex) = ("hero", "Jump", true, 5);
            lost = Step<PlayAnimationEffect>("Lost", root);
            (lost._characterID, lost._animationID) = ("ghost", "Dance");
            fade = Step<CrossfadeAnimationSequenceEffect>("Fade", root);
            (fade._characterID, fade._animationID, fade._transitionDuration) = ("hero", "Wave", 0.5f);
        });
        int done = 0;
        foreach (var s in new SequenceEffectBase[] { play, trigger, lost, fade }) s.OnExecuted.AddListener(_ => done++);
        play.Execute();
        Assert.Equal("Dance", State(hero.Animator));
        trigger.Execute(); // the layer index is ignored for a trigger
        lost.Execute();
        fade.Execute();
        // Four includes the step whose character is unknown and the cross-fade, which completes
        // when it starts the blend, not half a second later.
        Assert.Equal(4, done);
        Assert.Equal(new[] { "play Dance", "trigger Jump" }, hero.Played); // a cross-fade raises no event
        Assert.True(hero.Animator.IsInTransition(0));
        f.StepSeconds(0.6f);
        Assert.Equal("Wave", State(hero.Animator));
        Assert.Equal(new[] { "CharacterID \"ghost\" not found!" }, f.Errors);
    }

    public static IEnumerable<object[]> Waits()
    {
        // starting state, back flag, delay, plays as (frame, state), expected completion frame (-1: never)
        yield return new object[] { "Dance", false, 0f, "", 1 };
        yield return new object[] { "Idle", false, 0f, "3:Dance", 3 };
        // Starting in Idle already satisfies the other-state half, so the first Dance is enough.
        yield return new object[] { "Idle", true, 0f, "3:Dance", 3 };
        // Here the Dance at the start does not count. Idle in frame 2 is the other state, and the
        // return in frame 4 completes the wait.
        yield return new object[] { "Dance", true, 0f, "2:Idle,4:Dance", 4 };
        yield return new object[] { "Dance", true, 0f, "", -1 };
        // Seen in frame 1, then 0.5 s at 0.125 s per frame is four more: 1 + 4 = 5. Playing Idle
        // in frame 2 does not cancel the delay, so the state need not last through it.
        yield return new object[] { "Dance", false, 0.5f, "2:Idle", 5 };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waiting_for_an_animator_state_completes_in_the_frame_it_is_seen(string start, bool back, float delay, string plays, int expected)
    {
        using var f = new HeadlessFixture { FrameDelta = Frame };
        Character hero = null!;
        WaitAnimatorStateEffect wait = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Characters").AddComponent<AnimatorIDMainController>();
            hero = MakeCharacter();
            wait = Step<WaitAnimatorStateEffect>("Wait", new SceneObject("Steps").Transform);
            (wait._characterID, wait._stateName, wait._waitForOtherStateAndBack, wait._delayAfterStateBeforeExecute) = ("hero", "Dance", back, delay);
        });
        f.Step();
        hero.Animator.Play(start, 0, 0f);
        // Turns "2:Idle,4:Dance" into 2 for Idle and 4 for Dance. An empty string gives no
        // entries; without RemoveEmptyEntries it would give one empty piece and int.Parse would
        // throw.
        var script = new Dictionary<int, string>();
        foreach (var p in plays.Split(',', StringSplitOptions.RemoveEmptyEntries))
            script[int.Parse(p.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture)] = p.Split(':')[1];
        int doneAt = -1;
        wait.OnExecuted.AddListener(_ => doneAt = Time.FrameCount);
        int executed = Time.FrameCount;
        wait.Execute();
        Assert.Equal(-1, doneAt); // the executing frame only looks the character up
        // Ten frames reach past the latest expected completion, frame 5, so the -1 row means not
        // within ten frames.
        for (int frame = 1; frame <= 10; frame++)
        {
            // A state played before the frame runs is seen in that frame.
            if (script.TryGetValue(frame, out var state)) hero.Animator.Play(state, 0, 0f);
            f.Step();
        }
        Assert.Equal(expected, doneAt < 0 ? -1 : doneAt - executed);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Waiting_for_an_unknown_character_ends_after_the_registry_error_without_completing()
    {
        using var f = new HeadlessFixture();
        WaitAnimatorStateEffect wait = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Characters").AddComponent<AnimatorIDMainController>();
            wait = Step<WaitAnimatorStateEffect>("Wait", new SceneObject("Steps").Transform);
            (wait._characterID, wait._stateName) = ("ghost", "Dance");
        });
        int done = 0;
        wait.OnExecuted.AddListener(_ => done++);
        wait.Execute();
        // Unlike the play step, this one does not complete on a missing character. Five frames
        // give it time to look the character up, and the zero routine count below shows that it
        // gave up rather than kept polling.
        f.Step(5);
        Assert.Equal(0, done);
        Assert.Equal(new[] { "CharacterID \"ghost\" not found!" }, f.Errors);
        Assert.Equal(0, f.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void A_crossfade_component_starts_at_its_offset_or_at_a_random_point_each_time()
    {
        using var f = new HeadlessFixture();
        Character hero = null!;
        CrossfadeAnimationEffect fixedOffset = null!, random = null!;
        f.BuildScene(_ =>
        {
            hero = MakeCharacter();
            fixedOffset = hero.Animator.SceneObject.AddComponent<CrossfadeAnimationEffect>();
            // The test assigns no animator itself. EditorReset runs before the fields are set, so
            // it cannot overwrite them, and execute-on-enable is turned off so that the explicit
            // calls below start the fades.
            fixedOffset.EditorReset();
            (fixedOffset._animationID, fixedOffset._transitionOffset, fixedOffset._executeOnEnable) = ("Dance", 0.5f, false);
            random = hero.Animator.SceneObject.AddComponent<CrossfadeAnimationEffect>();
            random.EditorReset();
            (random._animationID, random._useRandomTransitionOffset, random._executeOnEnable) = ("Wave", true, false);
        });
        f.Step();
        fixedOffset.Execute();
        Assert.Equal(0.25f, hero.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 3); // 0.5 s into a 2 s clip
        var starts = new HashSet<float>();
        for (int i = 0; i < 4; i++)
        {
            // Returns to Idle so each pass fades from the same state, leaving the offset as what
            // varies. Two different values among the four passes are enough, so a chance repeat
            // does not fail the test.
            hero.Animator.Play("Idle", 0, 0f);
            random.Execute();
            starts.Add(hero.Animator.GetNextAnimatorStateInfo(0).NormalizedTime);
        }
        Assert.True(starts.Count > 1, "random offsets start the cross-fades at different points");
    }
}
