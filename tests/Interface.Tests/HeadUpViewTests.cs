/*
 * Checks the views that show level, lives, progress, score and pointer input, along with a few
 * small display components. Most tests build a scene through HudRig, adding the view and its
 * labels or images in the build callback, and then change a service on the rig, which the view
 * answers by updating its parts. Some results are read straight after the change, without a step,
 * because the view reacts at once; eased, flying or pulsing displays need frames, and the expected
 * numbers then follow from the time stepped. The options passed to the rig leave out services or
 * alter the level setup, for the cases where a view has to manage without them.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The score, level, lives, progress and input views and the small display components.</summary>
public class HeadUpViewTests
{
    /// <summary>
    /// Makes a separate object under the rig's canvas for each component, so switching one label or
    /// image off leaves the others alone. Works inside the build callback and also later, on a
    /// finished rig.
    /// </summary>
    private static T Under<T>(HudRig rig, string name) where T : Component, new()
    {
        var o = new SceneObject(name, true);
        o.Transform.SetParent(rig.Canvas, false);
        return o.AddComponent<T>();
    }

    // ---------------------------------------------------------------- level

    private sealed class LevelParts
    {
        public LevelView View = null!;
        public Text Number = null!;
        public Text Prefix = null!;
        /// <summary>
        /// Kept in the order of the levels in a round, so index 2 stands for the third level.
        /// </summary>
        public readonly List<LevelAreaNode> Nodes = new();
    }

    /// <summary>
    /// The saved level is an index counted from zero: 6 shows as "7". Level nodes are made only
    /// when a test asks for them, and bonus levels are on unless turned off.
    /// </summary>
    private static (HudRig, LevelParts) LevelScene(HeadlessFixture f, int savedLevel, int nodes = 0, bool bonus = true)
    {
        var parts = new LevelParts();
        var rig = HudRig.Build(f, r =>
        {
            parts.Number = Under<Text>(r, "Number");
            parts.Prefix = Under<Text>(r, "Prefix");
            for (int i = 0; i < nodes; i++)
            {
                var node = Under<LevelAreaNode>(r, "Node " + i);
                node.BGImage = Under<Image>(r, "Background " + i);
                node.FillImage = Under<Image>(r, "Fill " + i);
                parts.Nodes.Add(node);
            }
            parts.View = Under<LevelView>(r, "Level");
            parts.View.LevelText = parts.Number;
            parts.View.LevelPrefixText = parts.Prefix;
            parts.View.PrefixTextLevelKey = "Level";
            parts.View.PrefixTextBonusLevelKey = "Bonus";
            // The view gets the nodes in the order they were made; which node belongs to which
            // level depends on that order alone.
            parts.View.LevelAreaNodeList.AddRange(parts.Nodes);
        }, new HudOptions { SavedLevel = savedLevel, BonusLevels = bonus });
        return (rig, parts);
    }

    /// <summary>
    /// With bonus levels on, indexes 4 and 9 are bonus levels numbered by their own count: (4 + 1)
    /// / 5 = 1 and (9 + 1) / 5 = 2. Normal levels show index + 1 and count the bonus places too, so
    /// index 8 reads 9. With bonus levels off, index 9 is simply level 10.
    /// </summary>
    [Theory]
    [InlineData(9, true, "Bonus", "2")]
    [InlineData(8, true, "Level", "9")]
    [InlineData(4, true, "Bonus", "1")]
    [InlineData(9, false, "Level", "10")]
    [InlineData(0, true, "Level", "1")]
    public void The_level_number_and_prefix_tell_normal_and_bonus_levels_apart(int index, bool bonus, string prefix, string number)
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = LevelScene(f, 0, bonus: bonus);
        // Setting the index is enough to refresh both labels; no step is taken before they are
        // read.
        rig.Levels.CurrentLevelIndex = index;
        Assert.Equal(prefix, parts.Prefix.Text);
        Assert.Equal(number, parts.Number.Text);
    }

    [Fact]
    public void The_level_is_shown_before_the_first_frame_and_follows_every_setup()
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = LevelScene(f, 6);
        // Read before any step, so the label must have been filled while the scene was built.
        Assert.Equal("7", parts.Number.Text);
        rig.Play();
        // A win followed by the post-over state moves the game on to the next level. The index
        // goes from 6 to 7 and the label to "8".
        rig.Manager.GameWon();
        rig.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal("8", parts.Number.Text);
    }

    [Fact]
    public void The_nodes_fill_the_levels_done_in_the_round_and_a_win_fills_the_current_one()
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = LevelScene(f, 10, nodes: 8);
        // Takes the colour from a fresh node outside the scene, so the last check compares with
        // the default and not with a value held by a node in the rig.
        var selected = new LevelAreaNode().BGSelectedColor;
        var node = parts.Nodes[0];
        // Writes two characters per node: F when the fill has its active colour, then S when the
        // background has its selected colour. Node 0 can supply the colours for all of them
        // because the test changes none.
        string State() => string.Concat(parts.Nodes.Select(n =>
            (n.FillImage!.Color == node.FillActiveColor ? "F" : "-") + (n.BGImage!.Color == node.BGSelectedColor ? "S" : ".")));
        // Index 10 with eight nodes is 10 - 8 = 2, the third node. The two before it are filled as
        // done, and the third is selected but not yet filled.
        Assert.Equal("F.F.-S-.-.-.-.-.", State());
        rig.Play();
        rig.Manager.GameWon();
        // Winning fills the third node at once, while it stays selected until the game moves on.
        Assert.Equal("F.F.FS-.-.-.-.-.", State());
        // The count decides how many images from the front are normal: 1 gives normal, lost, lost.
        // A count above the number of images, such as 5 for three images, just makes all of them
        // normal.
        Assert.Equal(selected, parts.Nodes[2].BGImage!.Color);
    }

    // ---------------------------------------------------------------- lives

    [Theory]
    [InlineData(1, "NLL")]
    [InlineData(3, "NNN")]
    [InlineData(0, "LLL")]
    [InlineData(5, "NNN")]
    public void The_lives_left_show_normal_and_the_lost_ones_red(int lives, string expected)
    {
        using var f = new HeadlessFixture();
        var images = new List<Image>();
        LivesView view = null!;
        var rig = HudRig.Build(f, r =>
        {
            view = Under<LivesView>(r, "Lives");
            for (int i = 0; i < 3; i++) images.Add(Under<Image>(r, "Life " + i));
            view.LivesImageList.AddRange(images);
            // Starts the images in blue, so the check after the build can tell that the view has
            // not coloured them yet. They are drawn only when the lives change.
            foreach (var image in images) image.Color = new Color(0f, 0f, 1f, 1f);
        });
        Assert.All(images, i => Assert.Equal(new Color(0f, 0f, 1f, 1f), i.Color)); // nothing drawn before a change
        rig.Lives!.SetNewLives(lives);
        // A "?" marks an image with neither of the view's two colours, so one that was skipped
        // cannot pass as normal or lost.
        Assert.Equal(expected, string.Concat(images.Select(i => i.Color == view.LifeNormalColor ? "N" : i.Color == view.LifeLostColor ? "L" : "?")));
    }

    /// <summary>
    /// Pairs a rig that lacks one service with the view that depends on it. The view travels as a
    /// Type because theory data cannot supply a type argument.
    /// </summary>
    public static IEnumerable<object[]> MissingServices()
    {
        yield return new object[] { new HudOptions { Lives = false }, typeof(LivesView) };
        yield return new object[] { new HudOptions { Score = false }, typeof(ScoreView) };
        yield return new object[] { new HudOptions { Progress = false }, typeof(ProgressView) };
    }

    [Theory]
    [MemberData(nameof(MissingServices))]
    public void A_view_whose_service_is_missing_turns_itself_off(HudOptions options, Type view)
    {
        using var f = new HeadlessFixture();
        Behaviour added = null!;
        // Uses the overload that takes a Type, so the result comes back as a plain component and
        // is cast to Behaviour to read its enabled flag.
        HudRig.Build(f, r => added = (Behaviour)new SceneObject("View", true).AddComponent(view), options);
        Assert.False(added.Enabled);
        // Unlike the sound and haptics buttons, these views treat a missing service as a normal
        // setup and log no error.
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- progress

    private static (HudRig, ProgressView, Slider, Text, RichText) ProgressScene(HeadlessFixture f, Action<ProgressView>? configure = null)
    {
        // Wires the plain and the rich label together, so a test can see which one the view writes
        // to.
        ProgressView view = null!;
        Slider slider = null!;
        Text text = null!;
        RichText rich = null!;
        var rig = HudRig.Build(f, r =>
        {
            slider = Under<Slider>(r, "Slider");
            text = Under<Text>(r, "Percent");
            rich = Under<RichText>(r, "Percent Rich");
            view = Under<ProgressView>(r, "Progress");
            view.ProgressSlider = slider;
            view.ProgressText = text;
            view.ProgressText_Rich = rich;
            // Runs after the default wiring and still inside the build, so a test can override a
            // setting before the scene is finished.
            configure?.Invoke(view);
        });
        return (rig, view, slider, text, rich);
    }

    /// <summary>
    /// The percentage is cut down, not rounded: 0.456 is 45.6 and shows 45%, and 0.999 shows 99%.
    /// So 100% appears only when the progress is really full.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "45%")]
    [InlineData(1f, "100%")]
    [InlineData(0.999f, "99%")]
    public void The_progress_sets_the_slider_and_the_whole_percentage(float value, string expected)
    {
        using var f = new HeadlessFixture();
        var (rig, _, slider, text, rich) = ProgressScene(f);
        rig.Progress!.SetProgress(value);
        Assert.Equal(value, slider.Value);
        Assert.Equal(expected, text.Text);
        // The rich label stays empty as long as the plain one is set and active.
        Assert.Equal("", rich.Text);
    }

    [Fact]
    public void A_start_from_zero_resets_the_slider_range_and_an_inactive_label_is_skipped()
    {
        using var f = new HeadlessFixture();
        var (rig, view, slider, text, rich) = ProgressScene(f);
        // Spoils the range first, so the reset to 0 and 1 at the level start is visible.
        slider.MinValue = 0.25f;
        slider.MaxValue = 4f;
        rig.Play(); // the level start resets the progress to 0
        Assert.Equal(0f, slider.MinValue);
        Assert.Equal(1f, slider.MaxValue);
        Assert.Equal("0%", text.Text);
        // With the plain label inactive, it keeps its old "0%" and the rich label takes the new
        // value instead.
        text.SceneObject.SetActive(false);
        rig.Progress!.SetProgress(0.5f);
        Assert.Equal("0%", text.Text);
        Assert.Equal("50%", rich.Text);
        view.SetProgressSliderActive(false);
        Assert.False(slider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_eased_display_settles_on_the_target()
    {
        using var f = new HeadlessFixture();
        var (rig, _, slider, text, _) = ProgressScene(f, v => v.UseSmoothedProgressDisplay = true);
        rig.Play();
        rig.Progress!.SetProgress(0.8f);
        // With smoothing on, a new progress value only sets the target; the slider moves from the
        // next frame on.
        Assert.Equal(0f, slider.Value);
        f.Step();
        float first = slider.Value;
        Assert.InRange(first, 0.01f, 0.79f);
        f.Step(300);
        // Compared exactly, with no tolerance: the easing must end on the target itself, not
        // merely come near it.
        Assert.Equal(0.8f, slider.Value);
        Assert.Equal("80%", text.Text);
    }

    [Fact]
    public void The_delta_mode_steps_at_its_speed_and_never_past_the_target()
    {
        using var f = new HeadlessFixture();
        var (rig, _, slider, _, _) = ProgressScene(f, v =>
        {
            v.UseSmoothedProgressDisplay = true;
            v.UseDeltaUpdatePerFrame = true;
            // In delta mode this is progress per second, so a frame of 0.0625 seconds moves the
            // slider by 0.0625.
            v.LerpSpeed = 1f;
        });
        rig.Play();
        rig.Progress!.SetProgress(0.3f);
        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            f.Step(1, 0.0625f);
            seen.Add(slider.Value);
        }
        // The fifth step would reach 0.25 + 0.0625 = 0.3125, so it is held at the target 0.3, and
        // the sixth stays there.
        Assert.Equal(new[] { 0.0625f, 0.125f, 0.1875f, 0.25f, 0.3f, 0.3f }, seen.Take(6));
        // Reducing is allowed before a lower value is set. The way down uses the same step: 0.3 -
        // 0.0625 = 0.2375, and the next step would pass 0.2, so it stops there.
        rig.Progress.CanReduceValue = true;
        rig.Progress.SetProgress(0.2f);
        f.Step(1, 0.0625f);
        Assert.Equal(0.2375f, slider.Value, 5);
        f.Step(1, 0.0625f);
        Assert.Equal(0.2f, slider.Value);
    }

    // ---------------------------------------------------------------- score

    private sealed class ScoreParts
    {
        public ScoreView View = null!;
        public Text Score = null!, MenuBest = null!, ResultBest = null!;
        public SceneObject Record = null!;
        public RectTransform Target = null!;
    }

    private static (HudRig, ScoreParts) ScoreScene(HeadlessFixture f, HudOptions? options = null, int best = 0)
    {
        var parts = new ScoreParts();
        // The best score goes into the saved values before the build, because the score service
        // picks it up from there. With the default 0 nothing is saved.
        if (best > 0) f.Runtime.Prefs.SetInt(ScoreManager.PPKey_MaxScore, best);
        var rig = HudRig.Build(f, r =>
        {
            parts.Score = Under<Text>(r, "Score");
            parts.MenuBest = Under<Text>(r, "Menu Best");
            parts.ResultBest = Under<Text>(r, "Result Best");
            parts.Record = new SceneObject("New Record", true);
            parts.Record.Transform.SetParent(r.Canvas, false);
            parts.Target = (RectTransform)new SceneObject("Score Target", true).Transform;
            parts.Target.SetParent(r.Canvas, false);
            parts.Target.AnchoredPosition = new Vector2(300f, 800f);
            parts.View = Under<ScoreView>(r, "Score View");
            parts.View.CurrentScoreGameplay = parts.Score;
            parts.View.HighScoreMenuText = parts.MenuBest;
            parts.View.HighScoreGameOver = parts.ResultBest;
            parts.View.NewRecordGameOver = parts.Record;
            parts.View.ScoreFloatingTextTargetTransform = parts.Target;
            // The start offset is added to the point where the score was earned, the end offset to
            // the target's position. They differ, so mixing them up would show in the flight test.
            parts.View.FloatingTextStartOffset = new Vector3(0f, 20f, 0f);
            parts.View.FloatingTextEndOffset = new Vector3(-10f, 0f, 0f);
        }, options);
        return (rig, parts);
    }

    [Fact]
    public void The_score_view_shows_the_shown_score_the_best_and_the_new_record_badge()
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = ScoreScene(f, best: 30);
        Assert.Equal("30", parts.MenuBest.Text);
        Assert.Equal("30", parts.ResultBest.Text);
        var score = rig.Score!;
        score.SetCurrentScore(20);
        Assert.False(parts.Record.ActiveSelf);
        Assert.Equal("", parts.Score.Text); // the current score alone is not what the view shows
        score.SetDisplayScore(20);
        Assert.Equal("20", parts.Score.Text);
        // Going past the saved best of 30 shows the badge and raises both best labels to 45 at
        // once, without a change of the displayed score.
        score.SetCurrentScore(45);
        Assert.True(parts.Record.ActiveSelf);
        Assert.Equal("45", parts.MenuBest.Text);
        Assert.Equal("45", parts.ResultBest.Text);
    }

    [Fact]
    public void A_rich_label_is_written_only_when_its_plain_twin_is_unset()
    {
        using var f = new HeadlessFixture();
        RichText rich = null!;
        var (rig, parts) = ScoreScene(f);
        rich = Under<RichText>(rig, "Rich");
        parts.View.CurrentScoreGameplay_Rich = rich;
        // The plain label is set at this point, so the rich one must stay empty; after the plain
        // one is cleared below, the next change goes to the rich label.
        rig.Score!.SetDisplayScore(0);
        Assert.Equal("", rich.Text);
        parts.View.CurrentScoreGameplay = null;
        rig.Score.SetCurrentScore(7);
        rig.Score.SetDisplayScore(7);
        Assert.Equal("7", rich.Text);
    }

    [Fact]
    public void A_score_gain_flies_its_amount_from_where_it_was_earned_to_the_score()
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = ScoreScene(f);
        rig.Score!.AddToCurrentScore(5, new Vector2(100f, 200f));
        rig.Score.AddToCurrentScore(-3, new Vector2(100f, 200f)); // losses fly nothing
        // The loss of 3 must add no item, so exactly one is expected here. The reference is kept,
        // because the end position is read from the same item after the flight.
        var items = HudRig.Items();
        var item = Assert.Single(items);
        Assert.Equal("+5", item.Text!.Text);
        // Start point (100, 200) plus the start offset of 20 upwards.
        Assert.Equal(new Vector3(100f, 220f, 0f), item.Transform.Position);
        // Steps last 1/60 second by default, so this is one frame more than a second and the
        // flight has ended.
        f.Step(61);
        Assert.Equal(parts.Target.Position + new Vector3(-10f, 0f, 0f), item.Transform.Position);
    }

    [Fact]
    public void The_score_label_pulses_on_a_change_and_returns_to_its_size()
    {
        using var f = new HeadlessFixture();
        var (rig, parts) = ScoreScene(f);
        parts.View.UseGameplayScoreScalingOnChange = true;
        parts.View.CurrentScoreGameplayTransform = parts.Score.Transform;
        // The curve runs from 1 to 2 and is multiplied by the amplitude, so the pulse starts at
        // 1.5 × 1 = 1.5.
        parts.View.ScoreScalingCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        parts.View.ScoreScalingAmplitude = 1.5f;
        rig.Score!.SetCurrentScore(10);
        rig.Score.SetDisplayScore(5);
        Assert.Equal(1.5f, parts.Score.Transform.LocalScale.X, 4);
        f.Step(5);
        // Five frames are 5/60 second, a third of the quarter second the pulse lasts: 1.5 × (1 +
        // 1/3) = 2.
        Assert.Equal(1.5f * (1f + 5f / 60f / 0.25f), parts.Score.Transform.LocalScale.X, 3);
        rig.Score.SetDisplayScore(10); // starts again from the beginning
        Assert.Equal(1.5f, parts.Score.Transform.LocalScale.X, 4);
        f.Step(20);
        // Twenty frames outlast the pulse. The curve itself would end at 1.5 × 2 = 3, so the
        // return to a scale of one is a separate step of the view.
        Assert.Equal(Vector3.One, parts.Score.Transform.LocalScale);
    }

    /// <summary>
    /// Praise needs all three lives and no tutorial being played. Without a lives service no life
    /// counts as lost, so the last row is praised and its 0 is not used. With no tutorial service
    /// in the scene there is no praise, even with three lives left.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 3, true)]
    [InlineData(true, true, false, 2, false)]
    [InlineData(true, false, false, 3, false)]
    [InlineData(true, true, true, 3, false)]
    [InlineData(false, true, false, 0, true)]
    public void Perfect_praises_a_level_won_with_every_life_outside_the_tutorial(bool livesService, bool tutorialService, bool playingTutorial,
        int lives, bool praised)
    {
        using var f = new HeadlessFixture();
        var (rig, _) = ScoreScene(f, new HudOptions { Lives = livesService, Tutorial = tutorialService });
        rig.Play();
        // A service left out by the options is null on the rig, so its value is set only when it
        // exists.
        if (rig.Lives != null) rig.Lives.SetNewLives(lives);
        if (rig.Tutorial != null) rig.Tutorial.IsPlayingTutorial = playingTutorial;
        rig.Manager.GameWon();
        Assert.Equal(praised ? new[] { "Perfect!" } : Array.Empty<string>(), HudRig.ItemTexts());
        Assert.All(HudRig.Items(), i => Assert.Same(rig.Middle, i.Transform.Parent));
    }

    // ---------------------------------------------------------------- small components

    [Fact]
    public void The_random_number_is_drawn_at_every_setup_from_its_range()
    {
        using var f = new HeadlessFixture();
        SetRandomUINumberView fixedRange = null!, defaultRange = null!;
        RichText a = null!, b = null!;
        var rig = HudRig.Build(f, r =>
        {
            a = Under<RichText>(r, "A");
            b = Under<RichText>(r, "B");
            fixedRange = Under<SetRandomUINumberView>(r, "Fixed");
            fixedRange.NumberText = a;
            // The upper bound is not drawn, so a range from 5 to 6 can only give 5. That makes the
            // first label predictable at each setup.
            fixedRange.NumberRange = new Vector2Int(5, 6);
            defaultRange = Under<SetRandomUINumberView>(r, "Default");
            defaultRange.NumberText = b;
            // The manager sets up the behaviours in this list at each level start; that is what
            // makes the numbers get drawn again.
            r.Manager.GameplayBehaviourList.Add(fixedRange);
            r.Manager.GameplayBehaviourList.Add(defaultRange);
        });
        var drawn = new HashSet<string>();
        for (int level = 0; level < 20; level++)
        {
            // The first level is started from the menu, the later ones by winning and moving on,
            // so both ways into a setup are covered.
            if (level == 0) rig.Play();
            else
            {
                rig.Manager.GameWon();
                rig.Logic.ChangeState<GameStatePostOver>();
                f.Step();
            }
            Assert.Equal("5", a.Text);
            Assert.InRange(int.Parse(b.Text, System.Globalization.CultureInfo.InvariantCulture), 12, 99);
            drawn.Add(b.Text);
        }
        // Twenty draws that all gave the same number would mean it is not drawn anew for each
        // level.
        Assert.True(drawn.Count > 1);
    }

    [Fact]
    public void The_input_marker_follows_the_pointer_and_shows_the_press()
    {
        using var f = new HeadlessFixture();
        InputTrackerView view = null!;
        Image pressed = null!, unpressed = null!;
        HudRig.Build(f, r =>
        {
            view = Under<InputTrackerView>(r, "Marker");
            view.Transform = (RectTransform)view.SceneObject.Transform;
            pressed = Under<Image>(r, "Pressed");
            unpressed = Under<Image>(r, "Unpressed");
            view.PressedImage = pressed;
            view.UnpressedImage = unpressed;
        });
        var journal = new List<string>();
        view.OnPressed.AddListener(() => journal.Add("pressed"));
        view.OnReleased.AddListener(() => journal.Add("released"));
        Assert.False(pressed.Enabled);
        Assert.True(unpressed.Enabled);

        // The press is scripted with 1 and the release with 3. The first step therefore only moves
        // the marker, the second shows the press, and the two after it bring the release.
        f.Input().MoveTo(new Vector2(300f, 400f)).PressButton(0, 1).ReleaseButton(0, 3);
        f.Step();
        Assert.Equal(new Vector3(300f, 400f, 0f), view.Transform!.Position);
        f.Step();
        Assert.True(pressed.Enabled);
        Assert.False(unpressed.Enabled);
        f.Step(2);
        Assert.False(pressed.Enabled);
        Assert.Equal(new[] { "pressed", "released" }, journal);

        // Under manual control the marker ignores the pointer: neither the move nor the click
        // below may change its position or raise an event, so the journal stays at two entries.
        view.IsManuallyControlled = true;
        f.Input().MoveTo(new Vector2(10f, 10f)).Click(new Vector2(10f, 10f), 0, 1);
        f.Step(4);
        Assert.Equal(new Vector3(300f, 400f, 0f), view.Transform.Position);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void The_marker_tweens_to_a_point_and_a_placement_cancels_the_tween()
    {
        using var f = new HeadlessFixture();
        InputTrackerView view = null!;
        HudRig.Build(f, r =>
        {
            view = Under<InputTrackerView>(r, "Marker");
            // Manual control keeps the pointer from moving the marker, so the positions below come
            // from the tween and the placement alone.
            view.IsManuallyControlled = true;
            view.TweenCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        view.SetPosition(new Vector3(100f, 100f, 0f));
        int finished = 0;
        view.OnTweenFinished.AddListener(() => finished++);
        view.TweenToPosition(new Vector3(500f, 100f, 0f));
        f.Step(15);
        // With a linear curve, half the way from 100 to 500 after 15 frames means that the whole
        // tween takes 30 frames, half a second.
        Assert.Equal(300f, view.SceneObject.Transform.Position.X, 2);
        f.Step(15);
        Assert.Equal(new Vector3(500f, 100f, 0f), view.SceneObject.Transform.Position);
        Assert.Equal(1, finished);

        view.TweenToPosition(new Vector3(900f, 100f, 0f));
        f.Step(5);
        // Placing the marker in the middle of a tween ends it. The 40 frames that follow are more
        // than the tween had left, so one still running would have moved the marker and raised the
        // finished count to 2.
        view.SetPosition(new Vector3(10f, 20f, 0f));
        f.Step(40);
        Assert.Equal(new Vector3(10f, 20f, 0f), view.SceneObject.Transform.Position);
        Assert.Equal(1, finished);
        Assert.Same(view, InputTrackerView.Instance);
    }

    [Fact]
    public void A_world_space_canvas_without_a_camera_gets_the_gameplay_camera()
    {
        using var f = new HeadlessFixture();
        Camera gameplay = null!, own = null!;
        WorldSpaceAssignCamera bare = null!, kept = null!;
        f.BuildScene(_ =>
        {
            gameplay = new SceneObject("Gameplay Camera").AddComponent<Camera>();
            own = new SceneObject("Own Camera").AddComponent<Camera>();
            // The camera held by the camera manager is the one to be handed out. The scene has a
            // second camera, so taking just any camera would not satisfy both checks.
            new SceneObject("Cameras").AddComponent<CameraManager>().Camera = gameplay;
            var a = new SceneObject("Bare", true);
            a.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            bare = a.AddComponent<WorldSpaceAssignCamera>();
            bare.Canvas = a.GetComponent<Canvas>();
            var b = new SceneObject("Kept", true);
            var canvas = b.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            // This canvas has its camera before the component is added, and the component must not
            // replace it.
            canvas.WorldCamera = own;
            kept = b.AddComponent<WorldSpaceAssignCamera>();
            kept.Canvas = canvas;
        });
        Assert.Same(gameplay, bare.Canvas!.WorldCamera);
        Assert.Same(own, kept.Canvas!.WorldCamera);
    }

    [Fact]
    public void The_font_scaler_scales_from_the_size_it_found_when_enabled()
    {
        using var f = new HeadlessFixture();
        ScaleRichTextFontSize scaler = null!;
        RichText label = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Label", true);
            label = o.AddComponent<RichText>();
            // The size is set before the scaler is added, so 40 is what the scaler finds when it
            // is enabled.
            label.FontSize = 40f;
            scaler = o.AddComponent<ScaleRichTextFontSize>();
            scaler.Text = label;
            scaler.FontSizeFactor = 1.5f;
        });
        Assert.Equal(40f, scaler.InitialFontSize);
        // The result is found size × factor × scale: 40 × 1.5 × 2 = 120. The second call gives 40
        // × 1.5 × 0.5 = 30; working from the current 120 would give 90, so repeated calls do not
        // build up.
        scaler.Scale(2f);
        Assert.Equal(120f, label.FontSize);
        scaler.Scale(0.5f);
        Assert.Equal(30f, label.FontSize);
    }
}
