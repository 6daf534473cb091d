/*
 * Checks the components that animate scene objects: animator waves, frame animations, a
 * directional wave, named plays, scaling, a timeline and blend shapes. Each test opens a headless
 * fixture, builds its objects in code, sets the component's fields, and then steps frames by hand
 * and compares states, positions or weights with values worked out beforehand. Where a component
 * acts on being enabled, the object is first made inactive, filled in and then activated, so the
 * order of those calls matters. Sequences are compared as text journals, which rely on the fixed
 * frame time and on the rounding done by Row.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class AnimationControllerTests
{
    /// <summary>
    /// A quarter second is exact in binary, so adding up frames gives no rounding drift: two steps
    /// are exactly 0.5 s and four exactly 1 s. The expected journals below are counted in these
    /// steps.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// The scene starts empty and one frame is run before the test begins. That gives code started
    /// outside a step a last frame time of 0.25 s to work with, which the directional wave's first
    /// journal entry depends on.
    /// </summary>
    private static HeadlessFixture Fixture()
    {
        var f = new HeadlessFixture { FrameDelta = Dt };
        f.BuildScene(_ => { });
        f.Step();
        return f;
    }

    /// <summary>A controller with a two-second looping state "A" (the default) and a state "B".</summary>
    private static AnimatorController TwoStates()
    {
        var clip = new AnimationClip("Bob") { WrapMode = WrapMode.Loop };
        // The keys at 0 and 2 s set the clip's length, so a normalized time of 0.5 stands for one
        // second. The empty path addresses the animated object itself.
        clip.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 2f, Vector3.UnitY);
        var c = new AnimatorController("Two");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("A", clip);
        layer.AddState("B", clip);
        return c;
    }

    /// <summary>
    /// The object is put under its parent before the animator is added, so under an inactive parent
    /// the animator does not come alive until the test activates that parent. The caller sees the
    /// controller already assigned.
    /// </summary>
    private static Animator NewAnimator(string name, AnimatorController controller, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros, so 0.75 prints as "0.75" and 1 as
    /// "1". The invariant culture keeps the decimal point on machines whose locale writes a comma.
    /// </summary>
    private static string Row(IEnumerable<float> values) =>
        string.Join(" ", values.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));

    // ---------------------------------------------------------------- animators in a wave

    [Theory]
    [InlineData(4, "0.75 0.5 0.25 0")]
    [InlineData(2, "0.5 0")]
    [InlineData(1, "0")]
    public void AnimatorsInAWaveWithoutRandomAreSpreadEvenlyTheFirstFurthestAheadAndKeepTheirState(int n, string expected)
    {
        using var f = Fixture();
        var controller = TwoStates();
        var crowd = new SceneObject("Crowd");
        // Holding the whole crowd inactive lets the animators, their states and the wave's
        // settings be complete before activation sets the wave going.
        crowd.SetActive(false);
        var animators = new List<Animator>();
        for (int i = 0; i < n; i++)
        {
            var a = NewAnimator("Dancer " + i, controller, crowd.Transform);
            // B is not the default state, so finding it again after activation shows that the wave
            // shifted the time within the current state and did not restart the default one.
            a.Play("B");
            animators.Add(a);
        }
        var wave = crowd.AddComponent<SetAnimatorsInWave>();
        // Fills AnimatorList from the children in the order they were created. The expected times
        // rely on that order, because the position in the list decides how far ahead an animator
        // is.
        wave.EditorReset();
        wave.UseRandomOffsync = false;
        Assert.Equal(animators, wave.AnimatorList);

        crowd.SetActive(true);

        // The expected time for entry i is (n - 1 - i) / n. With n = 4 the first gets 3/4 and the
        // last 0; with n = 1 the single animator stays at 0. No frame is stepped in between, so
        // the times are as the wave set them.
        Assert.Equal(expected, Row(animators.Select(a => a.GetCurrentAnimatorStateInfo(0).NormalizedTime)));
        Assert.All(animators, a => Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B")));
        Assert.Equal(1f / n, wave.NormalizedOffsync);
    }

    /// <summary>
    /// Covers both ends of the wave: a list with nothing in it, and six animators with the random
    /// offset left at its default setting.
    /// </summary>
    [Fact]
    public void AnEmptyWaveDoesNothingAndARandomWaveDrawsTimesWithinTheClip()
    {
        using var f = Fixture();
        var empty = new SceneObject("Nobody").AddComponent<SetAnimatorsInWave>();
        // With no animators the offset keeps its default of 0.1 and is not computed as 1 / n,
        // which would divide by zero.
        Assert.Equal(0.1f, empty.NormalizedOffsync);

        var controller = TwoStates();
        var crowd = new SceneObject("Crowd");
        crowd.SetActive(false);
        for (int i = 0; i < 6; i++) NewAnimator("Dancer " + i, controller, crowd.Transform);
        var wave = crowd.AddComponent<SetAnimatorsInWave>();
        wave.EditorReset();
        crowd.SetActive(true);
        var times = wave.AnimatorList.Select(a => a.GetCurrentAnimatorStateInfo(0).NormalizedTime).ToArray();
        Assert.All(times, t => Assert.InRange(t, 0f, 1f));
        // Six independent draws coming out all equal is practically impossible, so more than one
        // distinct value is enough to tell random times from a shared one.
        Assert.True(times.Distinct().Count() > 1);
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- frame animations

    /// <summary>A frame animation of three frames with every random choice off, disabled until the test enables it.</summary>
    private sealed class Frames
    {
        /// <summary>
        /// Held as the common base type so that one test body can enable and disable either kind of
        /// controller.
        /// </summary>
        public Behaviour Component = null!;
        /// <summary>
        /// Reads the controller's own counter, while Shown reads what reached the object. They are
        /// kept apart because they can differ: before the first change the counter is 2 while none
        /// of the frames is visible.
        /// </summary>
        public Func<int> Index = null!;
        /// <summary>The frame the object shows (-1: none of the three).</summary>
        public Func<int> Shown = null!;
    }

    /// <summary>
    /// Builds either kind of controller with the same timing, half a second or two steps per frame,
    /// so both can be held to one journal. A kind other than "sprite" gives the position and
    /// rotation variant, and a count of 0 gives an empty list.
    /// </summary>
    private static Frames MakeFrames(string kind, int count, int startIndex)
    {
        var o = new SceneObject("Frames");
        // Kept inactive while the fields are filled, so the controller cannot start on a
        // half-finished setup.
        o.SetActive(false);
        var frames = new Frames();
        if (kind == "sprite")
        {
            var renderer = o.AddComponent<SpriteRenderer>();
            var sprites = new List<Sprite>();
            for (int i = 0; i < count; i++) sprites.Add(Sprite.Create(new Texture2D(4, 4)));
            var c = o.AddComponent<SpriteRendererFrameAnimationController>();
            c._renderer = renderer;
            c._spriteList = sprites;
            c._timePerSprite = 0.5f;
            c._useTimePerSpriteRange = false;
            c._useRandomInitialWait = false;
            c._useRandomInitialFrame = false;
            c._currentFrameIndex = startIndex;
            frames.Component = c;
            frames.Index = () => c.CurrentFrameIndex;
            // IndexOf also answers -1 for a sprite outside the list, so both ways of showing none
            // of the frames read the same.
            frames.Shown = () => renderer.Sprite == null ? -1 : sprites.IndexOf(renderer.Sprite);
        }
        else
        {
            var data = new List<PositionRotationFrameAnimationController.Data>();
            for (int i = 0; i < count; i++)
                data.Add(new PositionRotationFrameAnimationController.Data { Position = new Vector3(i + 1, 0f, 0f), Rotation = new Vector3(0f, 30f * (i + 1), 0f) });
            var c = o.AddComponent<PositionRotationFrameAnimationController>();
            c._transform = o.Transform;
            c._dataList = data;
            c._timePerData = 0.5f;
            c._useTimePerDataRange = false;
            c._useRandomInitialWait = false;
            c._useRandomInitialFrame = false;
            c._currentFrameIndex = startIndex;
            frames.Component = c;
            frames.Index = () => c.CurrentFrameIndex;
            frames.Shown = () =>
            {
                // Turns the position back into a frame number: x 3 gives 2, and the untouched x 0
                // gives -1.
                int i = (int)MathF.Round(o.Transform.LocalPosition.X) - 1;
                // The rotation has to belong to the same frame as the position, within a hundredth
                // of a degree, so a pose that was applied in part counts as not shown.
                return i >= 0 && MathF.Abs(o.Transform.LocalEulerAngles.Y - 30f * (i + 1)) < 0.01f ? i : -1;
            };
        }
        // The component is switched off before its object is switched on. In the other order it
        // would start here and not at the moment the test chooses.
        frames.Component.Enabled = false;
        o.SetActive(true);
        return frames;
    }

    /// <summary>
    /// Runs both kinds through the same steps. Starting at the last index, 2, makes the very first
    /// change a wrap to 0, so the wrap and the initial wait are both seen within six frames.
    /// </summary>
    [Theory]
    [InlineData("sprite")]
    [InlineData("pose")]
    public void AFrameAnimationChangesFirstAfterOneFullTimeWrapsToTheFirstFrameAndResumesWhereItStopped(string kind)
    {
        using var f = Fixture();
        var frames = MakeFrames(kind, 3, 2);
        frames.Component.Enabled = true;
        var journal = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            f.Step();
            journal.Add(frames.Index() + "/" + frames.Shown());
        }
        // Nothing is shown at once without a random first frame; frame 2 of three goes to 0.
        Assert.Equal(new[] { "2/-1", "0/0", "0/0", "1/1", "1/1", "2/2" }, journal);

        frames.Component.Enabled = false;
        // Eight frames are 2 s, time for four changes if the controller kept counting while
        // disabled. The index has to stay at 2.
        f.Step(8);
        Assert.Equal(2, frames.Index());
        frames.Component.Enabled = true;
        // Two frames make up one full frame time after enabling, so the index moves once, from 2
        // on to 0.
        f.Step(2);
        Assert.Equal(0, frames.Index());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// An empty list must not lead to a division by zero or a bad index. Six frames are time for
    /// three changes, yet one message is expected for the whole run, so the error must not repeat
    /// with each frame.
    /// </summary>
    [Theory]
    [InlineData("sprite")]
    [InlineData("pose")]
    public void AFrameAnimationWithoutFramesLogsAnErrorAndDoesNothing(string kind)
    {
        using var f = Fixture();
        var frames = MakeFrames(kind, 0, 0);
        frames.Component.Enabled = true;
        f.Step(6);
        Assert.Equal(0, frames.Index());
        Assert.Single(f.Errors);
        Assert.Contains("nothing animated", f.Errors[0]);
    }

    [Fact]
    public void ARandomFirstFrameIsShownAtOnce()
    {
        using var f = Fixture();
        var frames = MakeFrames("sprite", 3, 0);
        var c = (SpriteRendererFrameAnimationController)frames.Component;
        // The controller comes back from MakeFrames disabled, so these choices are in place before
        // it is enabled and makes its draws.
        c._useRandomInitialFrame = true;
        c._useTimePerSpriteRange = true;
        c._timePerSpriteRange = new Vector2(2f, 3f);
        c.Enabled = true;
        // No frame is stepped here. If the drawn frame had not been applied on enabling, Shown
        // would give -1 and differ from the index.
        Assert.Equal(frames.Index(), frames.Shown());
        // The time per sprite was set to 0.5, so a value from 2 to 3 shows that enabling replaced
        // it with a draw from the range.
        Assert.InRange(c._timePerSprite, 2f, 3f);
    }

    // ---------------------------------------------------------------- the directional wave

    private static DirectionalWaveAnimationController Wave(params float[] xs)
    {
        // Builds one target per x, in the order given, which matters because delays are measured
        // from the first. Both curves run straight from 0 to 1 in one second, so a target's height
        // equals the seconds since its own start, and its turn about Y is 90 degrees times that.
        var wave = new SceneObject("Wave").AddComponent<DirectionalWaveAnimationController>();
        wave.AnimationPreDelay = 0f;
        wave.AnimationCurvePosition = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        wave.AnimationCurveRotation = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        wave.AnimationCurveRotationAmplitude = 90f;
        wave.AnimationCurveRotationDirection = Vector3.UnitY;
        foreach (float x in xs)
        {
            var target = new SceneObject("Target " + x.ToString(CultureInfo.InvariantCulture));
            // The z of 3 is the same for all, so it adds no delay, and being nonzero it reveals a
            // reset that goes to the origin and not to the starting position.
            target.Transform.Position = new Vector3(x, 0f, 3f);
            wave.TargetTransforms.Add(target.Transform);
        }
        return wave;
    }

    private static string Heights(DirectionalWaveAnimationController wave) => Row(wave.TargetTransforms.Select(t => t.Position.Y));

    [Fact]
    public void AWaveStartsTargetsFurtherAlongLaterThoseBelowTheFirstAtOnceAndPutsThemAllBack()
    {
        using var f = Fixture();
        // Offsets 0.25 s per unit of x and z: the first target starts at 0, the one 4 units further 1 s later,
        // the one 2 units back half a second early (so at once, and it finishes first). The shared z adds nothing.
        var wave = Wave(0f, 4f, -2f);
        var journal = new List<string>();
        wave.StartAnimation(); // the first step runs at once, with the last frame's time
        journal.Add(Heights(wave));
        for (int i = 0; i < 8; i++)
        {
            // The call above counts as 0.25 s, so after step k the wave stands at 0.25 * (k + 1).
            // After step 4 that is 1.25 s, and the target at x 4, which starts at 1 s, has height
            // 0.25.
            f.Step();
            journal.Add(Heights(wave));
        }
        Assert.Equal(new[]
        {
            "0.25 0 0.75",
            "0.5 0 1",
            "0.75 0 1",
            "1 0 1",
            "1 0.25 1",
            "1 0.5 1",
            "1 0.75 1",
            "1 1 1",
            "0 0 0", // back at the remembered positions the frame after the wave's end
        }, journal);
        Assert.Equal(new Vector3(0f, 0f, 3f), wave.TargetTransforms[0].Position);
        // Rotations stay as the last step left them.
        Assert.Equal(90f, wave.TargetTransforms[0].EulerAngles.Y, 3);
        Assert.Equal(90f, wave.TargetTransforms[1].EulerAngles.Y, 3);
    }

    /// <summary>
    /// Two overlapping waves test the order of restoring. The second one remembers what the first
    /// had already moved, so going back to its positions alone would leave the targets displaced.
    /// </summary>
    [Fact]
    public void UnsetupEndsRunningWavesAndPutsTheirTargetsBack()
    {
        using var f = Fixture();
        var wave = Wave(0f, 4f);
        wave.StartAnimation();
        // The first target is at 0.75 by now: 0.25 from the call and 0.25 from each of the two
        // steps.
        f.Step(2);
        wave.StartAnimation(); // a second wave over the first remembers displaced positions
        f.Step(3);
        Assert.NotEqual("0 0", Heights(wave));
        wave.Unsetup(false);
        Assert.Equal("0 0", Heights(wave));
        // Another 2.5 s would let a wave that was still running move the targets again, so
        // unchanged heights show that both have ended.
        f.Step(10);
        Assert.Equal("0 0", Heights(wave));
        Assert.Equal(new Vector3(4f, 0f, 3f), wave.TargetTransforms[1].Position);
    }

    [Fact]
    public void AWaveWaitsItsPreDelayAndSkipsMissingTargets()
    {
        using var f = Fixture();
        var wave = Wave(0f);
        wave.AnimationPreDelay = 0.5f;
        // The missing target goes in front, where the wave looks for its reference position, so
        // the real one moves to index 1. Heights cannot be used in this test because it reads the
        // position of each entry.
        wave.TargetTransforms.Insert(0, null!);
        wave.StartAnimation();
        f.Step();
        Assert.Equal("0", Row(new[] { wave.TargetTransforms[1].Position.Y }));
        // One step is 0.25 s and still inside the 0.5 s delay. Three steps make 0.75 s, which is
        // past it, so the target must have risen.
        f.Step(2);
        Assert.True(wave.TargetTransforms[1].Position.Y > 0f);
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- named plays

    [Theory]
    [InlineData("Idle", "Idle")]
    [InlineData("Move", "Move")]
    [InlineData("Shoot", "Shoot")]
    [InlineData("Damage", "Damage")]
    [InlineData("Die", "Die")]
    [InlineData("Victory", "Victory")]
    [InlineData("ChangeState", "Die")]
    public void TheSimpleControllerPlaysItsNamedStates(string operation, string state)
    {
        using var f = Fixture();
        var animator = NewAnimator("Hero", MannequinController.CreateSimple());
        // Beginning in Move means the Idle row has to bring about a real change of state.
        animator.Play("Move");
        var c = animator.SceneObject.AddComponent<SimpleAnimationController>();
        c.Animator = animator;
        switch (operation)
        {
            case "Idle": c.Idle(); break;
            case "Move": c.Move(); break;
            case "Shoot": c.Shoot(); break;
            case "Damage": c.Damage(); break;
            case "Die": c.Die(); break;
            case "Victory": c.Victory(); break;
            case "ChangeState": c.ChangeState("Die"); break;
        }
        // The state is read without stepping a frame, so each call has to switch at once and not
        // through a transition that takes time.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        c.SetSpeed(0f);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void RandomAnimationPlaysANameOfItsListAndAnEmptyListLogsAnErrorAndPlaysNothing()
    {
        using var f = Fixture();
        var animator = NewAnimator("Hero", TwoStates());
        var o = new SceneObject("Picker");
        // The component plays when its object becomes active, so the animator, the list and the
        // time setting have to be filled in first.
        o.SetActive(false);
        var random = o.AddComponent<PlayRandomAnimation>();
        random.Animator = animator;
        random.IsPlayTimeRandom = false;
        // A list of one name makes the random choice certain, and B is not the default state, so
        // finding it proves that something was played.
        random.AnimationNameList.Add("B");
        o.SetActive(true);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.Equal(0f, info.NormalizedTime);

        // Moves away from B first, so that a play of the name just removed would be noticed.
        animator.Play("A");
        random.AnimationNameList.Clear();
        random.Execute();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Single(f.Errors);
        Assert.Contains("AnimationNameList is empty", f.Errors[0]);
    }

    [Theory]
    // random time, use the layer index, layer index, layer expected to play "Wave"
    [InlineData(false, true, 1, 1)]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)] // a random time without the layer flag plays on layer 0
    public void CustomAnimationPlaysOnTheChosenLayer(bool random, bool useLayer, int layer, int expectedLayer)
    {
        using var f = Fixture();
        var controller = TwoStates();
        var upper = controller.AddLayer("Upper");
        upper.AddState("Rest");
        upper.AddState("Wave", new AnimationClip("Wave") { WrapMode = WrapMode.Loop }.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 1f, Vector3.One));
        // Both layers now have a state called Wave, so the name alone does not settle where it
        // plays. The layers begin in A and Rest, which lets the test tell which one was switched.
        controller.Layers[0].AddState("Wave");
        var animator = NewAnimator("Hero", controller);
        var c = animator.SceneObject.AddComponent<PlayCustomAnimation>();
        c.EditorReset();
        Assert.Same(animator, c.Animator);
        c.AnimationName = "Wave";
        c.RandomizeAnimationNormalizedTime = random;
        c.UseLayerIndex = useLayer;
        c.LayerIndex = layer;
        c.Execute();
        Assert.True(animator.GetCurrentAnimatorStateInfo(expectedLayer).IsName("Wave"));
        // 1 - expectedLayer is the other of the two layers, 0 for 1 and 1 for 0, and it must be
        // left alone.
        Assert.False(animator.GetCurrentAnimatorStateInfo(1 - expectedLayer).IsName("Wave"));
    }

    // ---------------------------------------------------------------- target scale

    [Theory]
    // target, speed, seconds, expected scale
    [InlineData(1f, 1f, 3f, 1f, 1f, 1f, 1f, 2f)]
    [InlineData(1f, 1f, 3f, 1f, 2f, 1f, 1f, 3f)]
    [InlineData(1f, 1f, 3f, 1f, 5f, 1f, 1f, 3f)] // and then it stays
    [InlineData(4f, 5f, 1f, 2f, 1f, 2.2f, 2.6f, 1f)] // straight-line distance in scale space
    [InlineData(4f, 5f, 1f, 2f, 2.5f, 4f, 5f, 1f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.7f, 2f, 0.3f, 0.3f, 0.3f)] // the last step lands exactly
    public void TargetScaleMovesAtItsSpeedAndLandsExactly(float tx, float ty, float tz, float speed, float seconds, float ex, float ey, float ez)
    {
        using var f = Fixture();
        var other = new SceneObject("Other");
        var o = new SceneObject("Grower");
        o.SetActive(false);
        var c = o.AddComponent<TargetScaleAnimation>();
        c.TargetTransform = other.Transform; // replaced by its own when created
        c.TargetScale = new Vector3(tx, ty, tz);
        c.AnimateSpeed = speed;
        o.SetActive(true);
        Assert.Same(o.Transform, c.TargetTransform);
        // The scale starts at 1 on each axis and moves along the straight line to its target. From
        // (1, 1, 1) to (4, 5, 1) is 5 units, so 1 s at speed 2 covers two fifths of the way,
        // giving 1 + 1.2 and 1 + 1.6. After 2.5 s it arrives.
        f.StepSeconds(seconds);
        var scale = o.Transform.LocalScale;
        // On arrival the scale must equal the target exactly, with no tolerance, since the last
        // step is cut to land on it. Halfway values are sums of rounded steps and are compared to
        // four decimals.
        if (ex == tx && ey == ty && ez == tz) Assert.Equal(c.TargetScale, scale);
        else
        {
            Assert.Equal(ex, scale.X, 4);
            Assert.Equal(ey, scale.Y, 4);
            Assert.Equal(ez, scale.Z, 4);
        }
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }

    // ---------------------------------------------------------------- timeline

    [Fact]
    public void TheCamrigTimelineRaisesPlayedAndStoppedAndPlaysItsAssetWithItsWrapMode()
    {
        using var f = Fixture();
        var rig = new SceneObject("Rig");
        rig.SetActive(false);
        var player = rig.AddComponent<TimelinePlayer>();
        // Without this, activating the rig could start the player by itself and add entries to the
        // journal before the first Play.
        player.PlayOnAwake = false;
        player.WrapMode = TimelineWrapMode.Loop;
        var own = new TimelineAsset("Own");
        own.AddTransformTrack(rig.Transform).AddPosition(0f, Vector3.Zero).AddPosition(1f, Vector3.UnitX);
        player.Asset = own;
        var c = rig.AddComponent<CustomCamrigTimelineController>();
        c.EditorReset();
        var journal = new List<string>();
        // Name and wrap mode are read while the event is being raised, so the entry also shows
        // that both were handed to the player before listeners were told.
        c.OnPlayed.AddListener(() => journal.Add("played " + player.Asset!.Name + " " + player.WrapMode));
        c.OnStopped.AddListener(() => journal.Add("stopped"));
        rig.SetActive(true);

        c.Play(); // no asset of its own: the player's, with the player's wrap mode
        c.Stop();
        var fly = new TimelineAsset("Fly");
        fly.AddTransformTrack(rig.Transform).AddPosition(0f, Vector3.Zero).AddPosition(0.5f, Vector3.UnitY);
        c._playableAsset = fly;
        c._directorWrapMode = TimelineWrapMode.None;
        c.Play();
        // Three frames are 0.75 s, longer than the 0.5 s of Fly, and without looping it runs out.
        // The second "stopped" thus comes from the end of the timeline and not from a call to
        // Stop.
        f.Step(3); // ends by itself
        Assert.Equal(new[] { "played Own Loop", "stopped", "played Fly None", "stopped" }, journal);
    }

    // ---------------------------------------------------------------- blend shapes

    private static BlendShapeRenderer Face()
    {
        var face = Mannequin.CreateFace("Face").GetComponent<BlendShapeRenderer>()!;
        // A starting weight of 50 on every shape tells the outcomes apart: a shape left alone
        // keeps 50, a cleared one reads 0.
        for (int i = 0; i < face.BlendShapeCount; i++) face.SetBlendShapeWeight(i, 50f);
        return face;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SeveralBlendShapesClearTheUnlistedToZeroAndLaterEntriesWin(bool useIndices)
    {
        using var f = Fixture();
        var face = Face();
        var c = face.SceneObject.AddComponent<SetMultipleBlendShapesEffect>();
        c.EditorReset();
        Assert.Same(face, c.SkinnedMeshRenderer);
        c.UseIndices = useIndices;
        // Each entry carries a name and the matching index, so looking up by either must lead to
        // the same weights.
        int happy = face.GetBlendShapeIndex("Happy"), blink = face.GetBlendShapeIndex("blink");
        c.BlendShapeDataList.Add(new SetMultipleBlendShapesEffect.BlendShapeData { Name = "Happy", Index = happy, Value = 80f });
        c.BlendShapeDataList.Add(new SetMultipleBlendShapesEffect.BlendShapeData { Name = "blink", Index = blink, Value = 30f });
        // Happy is listed twice, first with 80 and here with 60. Entries are applied in list
        // order, so 60 remains.
        c.BlendShapeDataList.Add(new SetMultipleBlendShapesEffect.BlendShapeData { Name = "Happy", Index = happy, Value = 60f });
        c.Execute();
        for (int i = 0; i < face.BlendShapeCount; i++)
            Assert.Equal(i == happy ? 60f : i == blink ? 30f : 0f, face.GetBlendShapeWeight(i));
        Assert.Empty(f.Errors);
    }

    [Theory]
    // a name the face lacks, or an index past its shapes: that entry is reported and skipped, the rest applies
    [InlineData(false, "Grin", 0)]
    [InlineData(true, "Happy", 99)]
    public void AnUnknownBlendShapeIsReportedAndSkipped(bool useIndices, string name, int index)
    {
        using var f = Fixture();
        var face = Face();
        var c = face.SceneObject.AddComponent<SetMultipleBlendShapesEffect>();
        c.SkinnedMeshRenderer = face;
        c.UseIndices = useIndices;
        c.BlendShapeDataList.Add(new SetMultipleBlendShapesEffect.BlendShapeData { Name = name, Index = index, Value = 70f });
        c.BlendShapeDataList.Add(new SetMultipleBlendShapesEffect.BlendShapeData { Name = "Serious", Index = face.GetBlendShapeIndex("Serious"), Value = 40f });
        c.Execute();
        Assert.Single(f.Errors);
        Assert.Equal(40f, face.GetBlendShapeWeight(face.GetBlendShapeIndex("Serious")));
        // Happy goes from 50 to 0 because unlisted shapes are cleared even when an entry fails. In
        // the index row the bad entry is named Happy, so a 70 here would mean the name had been
        // used although indices were asked for.
        Assert.Equal(0f, face.GetBlendShapeWeight(face.GetBlendShapeIndex("Happy")));
    }

    [Theory]
    // duration, weights seen at the start call and after each frame
    [InlineData(1f, "10 32.5 55 77.5 100 100")]
    [InlineData(0f, "100 100 100 100 100 100")] // no time to blend: straight to the end value
    public void ABlendShapeTweenFollowsItsCurveAndEndsOnItsLastValue(float duration, string expected)
    {
        using var f = Fixture();
        var face = Face();
        var c = face.SceneObject.AddComponent<TweenSkinnedMeshRendererBlendShapeEffect>();
        c._skinnedMeshRenderer = face;
        c._blendShapeIndex = 3;
        c._startEndValue = new Vector2(10f, 100f);
        c._duration = duration;
        c._curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var weights = new List<float>();
        c.StartBlend();
        weights.Add(face.GetBlendShapeWeight(3));
        // The weight is 10 + 90 * t on the straight curve, so each quarter second adds 22.5. The
        // fifth frame lies beyond the duration and checks that the weight stays at 100.
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            weights.Add(face.GetBlendShapeWeight(3));
        }
        Assert.Equal(expected, Row(weights));

        // An index past the face's shapes is reported when the blend starts. The single error
        // covers the whole test, so it also shows that the valid blend before it logged nothing.
        c._blendShapeIndex = 40;
        c.StartBlend();
        Assert.Single(f.Errors);
    }
}
