/*
 * Runs the photoshoot without a display and checks it from setup to scoring: what each choice
 * offers, which events fire and when, where the picked model stands, and which requirements are
 * met. Build makes the scene and steps it twice, so setup has run before a test begins. Tests of
 * the whole flow then call PickModel to finish the casting, start the stage and its selections,
 * and click through the panels, stepping frames so that the next panel is up before its button is
 * used. Several tests compare the journal's exact order, clearing it first to drop the setup
 * entries.
 */
using System.Numerics;
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;

namespace Agency.Tests;

public class PhotoshootTests
{
    /// <summary>
    /// The tile is made in its own template scope, closed before the scene is built. The extra
    /// callback runs inside BuildScene, so its changes are in place before the two steps let the
    /// components set themselves up.
    /// </summary>
    private static Shoot Build(HeadlessFixture f, Shoot.Options? options = null, Action<Shoot>? extra = null)
    {
        SceneObject tile;
        using (f.Runtime.BeginTemplateBuild()) tile = Shoot.TileTemplate();
        Shoot s = null!;
        f.BuildScene(_ => s = Shoot.Build(tile, options, extra));
        f.Step(2);
        return s;
    }

    /// <summary>
    /// Invoking the event directly bypasses any input handling, so the check first makes sure that
    /// a player could see and press the button. A panel that failed to open therefore fails here,
    /// with the button's name.
    /// </summary>
    private static void Click(Button b)
    {
        Assert.True(b.IsActiveAndEnabled, b.SceneObject.Name + " is not shown");
        b.OnClick.Invoke();
    }

    /// <summary>
    /// Index 0 is taken as the element already in front, so only higher indices are selected first
    /// and given 0.7 seconds to arrive. Ending the casting stage comes last, after the model has
    /// been selected, because the photoshoot uses the picked model.
    /// </summary>
    private static void PickModel(HeadlessFixture f, Shoot s, int index)
    {
        s.Casting.Start();
        if (index > 0)
        {
            s.Casting.Stage.SelectElementAtIndex(index);
            f.StepSeconds(0.7f);
        }
        s.Casting.Models[index].Select();
        s.Casting.Stage.CustomEnd();
    }

    /// <summary>
    /// These names must match the ones the kit passes to Choice. The switches on them treat any
    /// other name as the camera, so a fourth entry would be tested as the camera unless they are
    /// extended.
    /// </summary>
    public static TheoryData<string> Choices => new() { "Background", "Lighting", "Camera" };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_choice_starts_on_its_first_option_and_fills_what_presents_it(string choice)
    {
        using var f = new HeadlessFixture();
        var s = Build(f);
        switch (choice)
        {
            case "Background":
                // Order matters in these comparisons, since a picked index is looked up in each
                // list separately: the IDs, materials, texts and icons must line up.
                Assert.Equal(Shoot.BackgroundIDList, s.BackgroundIDs.DataList);
                Assert.Equal("beach", s.BackgroundIDs.CurrentData);
                Assert.Equal(s.Materials, s.MaterialEffect.MaterialList);
                Assert.Equal(new[] { "BEACH", "CITY", "FOREST" }, s.Tiles.ElementList.ConvertAll(t => t._text!.Text));
                Assert.Equal(new[] { "icon beach", "icon city", "icon forest" }, s.Tiles.ElementList.ConvertAll(t => t._iconImage!.Sprite!.Texture!.Name));
                break;
            case "Lighting":
                Assert.Equal(new[] { "warm", "cool", "party" }, s.LightingIDs.DataList);
                Assert.Equal("warm", s.LightingIDs.CurrentData);
                Assert.Equal(Array.ConvertAll(Shoot.LightOptions, o => o.Color), s.LightColors.ColorList);
                Assert.Equal(3, s.LightArrows.ItemCount);
                break;
            default:
                Assert.Equal(new[] { "front", "low", "high" }, s.CameraIDs.DataList);
                Assert.Equal("front", s.CameraIDs.CurrentData);
                Assert.Equal(s.Angles, s.CameraTween.TransformList);
                Assert.Equal(new[] { "FRONT", "LOW ANGLE", "HIGH ANGLE" }, s.CameraTexts.TextList);
                Assert.Equal(3, s.CameraArrows.ItemCount);
                break;
        }
        Assert.Empty(f.Errors);
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_without_options_logs_answers_nothing_and_the_photoshoot_still_ends(string choice)
    {
        using var f = new HeadlessFixture();
        // Only the named choice loses its options; the other two keep theirs. The added
        // requirement accepts the empty text, which is exactly what the choice without options
        // reports as its current data.
        var s = Build(f, new Shoot.Options { Backgrounds = choice != "Background", Lights = choice != "Lighting", Angles = choice != "Camera" },
            k => k.Requirements.RequirementDataList.Add(Kit.Requirement("anything", KindOf(choice), "")));
        var ids = choice switch { "Background" => s.BackgroundIDs, "Lighting" => s.LightingIDs, _ => s.CameraIDs };
        // The error is expected here, so the test can't demand an empty error list and checks at
        // the end only that no exception was logged.
        Assert.Contains(f.Errors, e => e.Contains("has no option; it answers no requirement"));
        Assert.Empty(ids.DataList);
        Assert.Equal("", ids.CurrentData);

        PickModel(f, s, 0);
        s.Stage.CustomStart();
        s.Stage.StartSelections();
        // Each panel is left by its done button without a pick. The steps come before the click
        // because the next panel needs to be shown for Click to accept its button.
        for (int i = 0; i < 3; i++)
        {
            f.Step(2);
            Click(s.DoneButtons[i]);
        }
        Assert.Equal("all finished", s.Journal[^1]);
        Assert.False(s.Stage.IsActive);

        // Even a requirement that accepts the empty text is not met by a choice that has no option.
        var scoring = Kit.Child(s.Root, "Scoring").AddComponent<ZembrookLevelEndScoringMainController>();
        // CollectJudges fills both lists, the stages and the choices' ID lists, and
        // IsRequirementMet then judges against them, so the collection has to come first.
        var stages = new List<ZembrookMinigameBaseController>();
        var lists = new List<ZembrookIndexedDataIDController>();
        scoring.CollectJudges(stages, lists);
        Assert.False(scoring.IsRequirementMet(s.Requirements.RequirementDataList[0], stages, lists));
        Assert.DoesNotContain(f.Errors, e => e.Contains("Exception"));
    }

    /// <summary>
    /// Gives the stage type that the kit assigns to the choice of the same name, so the requirement
    /// is aimed at the choice under test.
    /// </summary>
    private static RequirementStageType KindOf(string choice) => choice switch
    {
        "Background" => RequirementStageType.SceneBackground,
        "Lighting" => RequirementStageType.SceneLighting,
        _ => RequirementStageType.SceneCamera,
    };

    // The client's accepted background (or none, or one without the attribute ID), the tiles clicked, and the
    // journal of the option list's events (setup first, then each click).
    [Theory]
    [InlineData("city", true, 0, "1 1", "setup | click 1: correct pick, tile 1 | click 1: tile 1")]
    [InlineData("city", true, 0, "2 1", "setup | click 2: tile 2 | click 1: correct pick, tile 1")]
    [InlineData("city", false, 0, "1", "correct pick, setup | click 1: tile 1")]
    [InlineData("", true, 0, "1", "correct pick, setup | click 1: tile 1")]
    [InlineData("moon", true, 0, "0 1", "setup | click 0: tile 0 | click 1: tile 1")]
    [InlineData("city", true, -1, "2 1", "setup | click 2: first pick, tile 2 | click 1: correct pick, tile 1")]
    public void The_option_list_reports_the_first_pick_and_the_first_pick_of_the_clients_option(string accepted, bool withAttributeId,
        int initialIndex, string clicks, string journal)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, extra: k =>
        {
            // An index of -1 means that nothing is picked at setup. Only then does a click raise
            // "first pick"; with 0, tile 0 counts as already picked, so in the "2 1" row the click
            // on 2 logs just "tile 2".
            k.Tiles.SelectedIndex = initialIndex;
            // No requirement is added at all for an empty text. Any option is then correct, so
            // "correct pick" is raised by the initial pick of tile 0.
            if (accepted.Length == 0) return;
            var r = Kit.Requirement("A city backdrop", RequirementStageType.SceneBackground, accepted);
            // Without the attribute ID the requirement doesn't narrow the options, so the "city"
            // row without it logs "correct pick" at setup, though tile 0 is "beach".
            if (withAttributeId) r.SolutionData.ID = "Background";
            k.Requirements.RequirementDataList.Add(r);
        });
        // Drops the entries written while the scene was built, so the first part holds only what
        // showing the panel causes.
        s.Journal.Clear();
        s.Views[0].Show();
        f.Step(2);
        var parts = new List<string>();
        // The initial pick of tile 0 is part of the setup.
        s.Journal.Remove("tile 0");
        // A marker added by the test, not an event. It gives the first part a text even when
        // nothing else was logged, as with "moon", which matches no tile.
        s.Journal.Add("setup");
        parts.Add(string.Join(", ", s.Journal.FindAll(e => !e.StartsWith("show", StringComparison.Ordinal))));
        foreach (var click in clicks.Split(' '))
        {
            // Cleared before each click, so each part lists just the events of that click.
            s.Journal.Clear();
            int i = int.Parse(click, System.Globalization.CultureInfo.InvariantCulture);
            Click(s.Tiles.ElementList[i]._button!);
            parts.Add("click " + click + ": " + string.Join(", ", s.Journal));
        }
        Assert.Equal(journal, string.Join(" | ", parts));
        Assert.True(s.Tiles.DidSetup());
        // Only the last click decides the current index, so "2 1" must end on 1.
        Assert.Equal(int.Parse(clicks.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture), s.Tiles.GetCurrentIndex());
        // The picked tile has a fully opaque outline and the other two a fully transparent one, so
        // earlier picks must have been cleared.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == s.Tiles.SelectedIndex ? 1f : 0f, s.Tiles.ElementList[i]._outlineImage!.Color.A);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tiles_pulse_until_a_pick_and_resume_only_when_asked_to(bool onlyUntilFirstClick)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, extra: k =>
        {
            k.Tiles._useScaling = true;
            k.Tiles._scaleOnlyUntilFirstClick = onlyUntilFirstClick;
            // Shorter than the one second stepped after the click, so pulsing that is allowed to
            // resume has had time to do so.
            k.Tiles._scalingDelayAfterClick = 0.5f;
        });
        s.Views[0].Show();
        f.StepSeconds(1f);
        var scales = s.Tiles.ElementList.ConvertAll(t => t.Transform.LocalScale.X);
        Assert.All(scales, x => Assert.InRange(x, 1f, 1.1f));
        Assert.NotEqual(scales[0], scales[1]); // neighbours pulse out of phase

        Click(s.Tiles.ElementList[2]._button!);
        // Checked with no step in between: the click itself must put the scales back to exactly
        // one.
        Assert.All(s.Tiles.ElementList, t => Assert.Equal(Vector3.One, t.Transform.LocalScale));
        f.StepSeconds(1f);
        // One tile above rest size is enough, because the tiles are out of phase and some may be
        // near 1 at this moment. The small margin ignores rounding.
        bool pulsing = s.Tiles.ElementList.Exists(t => t.Transform.LocalScale.X > 1.0001f);
        Assert.Equal(!onlyUntilFirstClick, pulsing);
    }

    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 0f)]
    public void The_photoshoot_puts_the_picked_model_on_the_set_and_shows_the_panels_in_turn(bool withPosing, float turn)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, extra: k =>
        {
            // A stage of the posing kind is all that differs between the two rows; with it the
            // model keeps a turn of 0, without it the model is turned by 180 degrees.
            if (withPosing) Kit.Stage(k.Root, "Posing").Kind = RequirementStageType.ModelPosing;
            k.Stage.PlayAnimationOnLineupModel = true;
            k.Stage.AnimationName = "Idle_Happy";
        });
        Assert.Equal(new[] { "setup Background", "setup Lighting", "setup Camera" }, s.Journal);
        // The kit doesn't assign ChoiceViewList, so this shows that the stage holds the panels in
        // the order they were built.
        Assert.Equal(s.Views, s.Stage.ChoiceViewList);
        // Moved off the origin first, so the later check for zero proves that starting the
        // photoshoot resets it.
        EngineObject.FindObjectOfType<CameraManager>()!.Transform.Position = new Vector3(3f, 2f, 1f);
        PickModel(f, s, 1);

        s.Journal.Clear();
        s.Stage.CustomStart();
        var body = s.Casting.Models[1].ModelObject!.Transform;
        Assert.Same(s.PosingRoot, body.Parent);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.Equal(turn, body.EulerAngles.Y, 3);
        Assert.Equal(Vector3.Zero, EngineObject.FindObjectOfType<CameraManager>()!.Transform.Position);
        f.Step(2);
        Assert.True(s.Casting.Body(1).GetCurrentAnimatorStateInfo(0).IsName("Idle_Happy"));

        s.Stage.StartSelections();
        for (int i = 0; i < 3; i++)
        {
            f.Step(2);
            // The index moves on between clicks: after the first done click and two steps it is 1.
            // The clicked panel is hidden at once, before any step.
            Assert.Equal(i, s.Stage.CurrentSelectionIndex);
            Assert.True(s.Views[i].SceneObject.ActiveSelf);
            Click(s.DoneButtons[i]);
            Assert.False(s.Views[i].SceneObject.ActiveSelf);
        }
        // The first panel is shown before "start selections" is reported, and the initial tile
        // pick follows once it is up. "correct pick" appears because this scene has no background
        // requirement.
        Assert.Equal("show Background, start selections, correct pick, tile 0, finished Background, show Lighting, finished Lighting, show Camera, finished Camera, all finished",
            string.Join(", ", s.Journal));
        Assert.False(s.Stage.IsActive);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true, false, 180f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0f)]
    public void The_line_up_puts_the_picked_model_in_its_place(bool turnWithoutPosing, bool withPosing, float turn)
    {
        using var f = new HeadlessFixture();
        ZembrookRepositionLineupModelController lineup = null!;
        var s = Build(f, extra: k =>
        {
            if (withPosing) Kit.Stage(k.Root, "Posing").Kind = RequirementStageType.ModelPosing;
            // Kept inactive so that the component does its work when the test activates it, after
            // a model has been picked.
            var spot = Kit.Child(k.Root, "Stage Spot", active: false);
            spot.Transform.Position = new Vector3(40f, 0.4f, 1f);
            spot.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
            lineup = spot.AddComponent<ZembrookRepositionLineupModelController>();
            lineup.ParentTransform = spot.Transform;
            lineup.SetRotationTo180IfNoPosing = turnWithoutPosing;
            lineup.PlayAnimation = true;
        });
        PickModel(f, s, 2);
        lineup.SceneObject.SetActive(true);
        var body = s.Casting.Models[2].ModelObject!.Transform;
        Assert.Same(lineup.Transform, body.Parent);
        Assert.Equal(new Vector3(40f, 0.4f, 1f), body.Position);
        // The local angle is compared because the spot itself is turned by 30 degrees: a local 180
        // would be 210 in the world.
        Assert.Equal(turn, body.LocalEulerAngles.Y, 3);
        f.Step(2);
        Assert.True(s.Casting.Body(2).GetCurrentAnimatorStateInfo(0).IsName("Idle_Happy"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_panel_shows_and_hides_through_its_sequences_and_keeps_listening_to_them()
    {
        using var f = new HeadlessFixture();
        CompositeEffect show = null!, hide = null!;
        var s = Build(f, extra: k =>
        {
            show = Sequence(k.Root, "Show Sequence", 0.2f);
            hide = Sequence(k.Root, "Hide Sequence", 0.3f);
            k.Views[1].ShowCompositeEffect = show;
            k.Views[1].HideCompositeEffect = hide;
        });
        s.Stage.Enabled = false; // the panel alone, without the photoshoot moving on
        s.Journal.Clear();
        var view = s.Views[1];
        view.Show();
        Assert.True(view.SceneObject.ActiveSelf);
        // The panel is active at once, but its show event waits for the sequence to end. The 0.3
        // second step outlasts the 0.2 second sequence.
        Assert.Empty(s.Journal);
        f.StepSeconds(0.3f);
        Assert.Equal(new[] { "show Lighting" }, s.Journal);

        view.Hide();
        // Hiding works the other way round: the panel stays active while the 0.3 second sequence
        // runs and is switched off, with its finished event, only afterwards.
        Assert.True(view.SceneObject.ActiveSelf);
        f.StepSeconds(0.4f);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "show Lighting", "finished Lighting" }, s.Journal);

        // The listener stays: running the show sequence again shows the panel's event again.
        show.GetComponentInChildren<SequenceEffectController>()!.Execute();
        f.StepSeconds(0.3f);
        Assert.Equal("show Lighting", s.Journal[^1]);
    }

    /// <summary>
    /// Builds an effect that does nothing but wait, so its length is known. The fields are set by
    /// name, so renaming one in its class must be repeated here; turning off execution on enable
    /// keeps the sequence from running before the panel asks for it.
    /// </summary>
    private static CompositeEffect Sequence(SceneObject parent, string name, float seconds)
    {
        var o = Kit.Child(parent, name);
        var composite = o.AddComponent<CompositeEffect>();
        Kit.SetField(composite, "_showLog", false);
        var runner = o.AddComponent<SequenceEffectController>();
        Kit.SetField(runner, "_effect", composite);
        Kit.SetField(runner, "_executeOnEnable", false);
        Kit.SetField(Kit.Child(o, "Wait").AddComponent<DelayEffect>(), "_delay", seconds);
        return composite;
    }

    // The requirements of a job and how the player answered them: the model picked, the tile clicked, the
    // arrow steps of the light and of the camera; the ticks the scoring gives, in requirement order.
    [Theory]
    [InlineData(0, -1, 0, 0, "yes yes no no no")] // nothing changed: beach, warm light, front camera
    [InlineData(0, 1, 1, 1, "yes yes yes yes yes")]
    [InlineData(1, 1, 1, 1, "no no yes yes yes")] // LEO: 31 and black-haired
    [InlineData(2, 2, -1, -1, "no yes no no yes")] // ZOE: 36 and blonde; back steps wrap to the party light and the high angle
    public void Each_requirement_is_judged_by_its_stage_or_choice(int model, int tile, int lightSteps, int cameraSteps, string ticks)
    {
        using var f = new HeadlessFixture();
        ZembrookLevelEndScoringMainController scoring = null!;
        var s = Build(f, extra: k =>
        {
            // Both ends are close to the test's models: LEO at 31 is one year over the range and
            // fails.
            var age = Kit.Requirement("Aged 20 to 30", RequirementStageType.ModelElimination);
            age.SolutionData.ID = "Age";
            age.SolutionData.DataType = ModelSolutionDataType.IntRange;
            age.SolutionData.ValueRange = new Vector2Int(20, 30);
            // Either accepted value is enough, so ZOE, who is blonde, meets this one while failing
            // on age.
            var hair = Kit.Requirement("Red or blonde hair", RequirementStageType.ModelElimination, "Red", "Blonde");
            hair.SolutionData.ID = "Hair";
            // The ticks are joined in this order: age, hair, background, light, camera.
            k.Requirements.RequirementDataList.AddRange(new[]
            {
                age, hair,
                Kit.Requirement("A city backdrop", RequirementStageType.SceneBackground, "city"),
                Kit.Requirement("Cool light", RequirementStageType.SceneLighting, "cool"),
                Kit.Requirement("Low or high angle", RequirementStageType.SceneCamera, "low", "high"),
            });
            scoring = Kit.Child(k.Root, "Scoring").AddComponent<ZembrookLevelEndScoringMainController>();
            scoring.RequirementController = k.Requirements;
        });
        PickModel(f, s, model);
        s.Stage.CustomStart();
        s.Stage.StartSelections();
        f.Step(2);
        // With -1 no tile is clicked and the initial pick, "beach", remains the answer.
        if (tile >= 0) Click(s.Tiles.ElementList[tile]._button!);
        Click(s.DoneButtons[0]);
        f.Step(2);
        // The sign chooses the arrow and the size the number of clicks; zero clicks nothing and
        // leaves the first option.
        for (int i = 0; i < Math.Abs(lightSteps); i++) Click(lightSteps > 0 ? s.LightArrows.RightButton! : s.LightArrows.LeftButton!);
        Click(s.DoneButtons[1]);
        f.Step(2);
        for (int i = 0; i < Math.Abs(cameraSteps); i++) Click(cameraSteps > 0 ? s.CameraArrows.RightButton! : s.CameraArrows.LeftButton!);
        // Longer than the camera's 0.2 second tween, so the exact position can be compared below.
        f.StepSeconds(0.3f);

        // What the player sees follows the choices: the wall's material, the light's colour, the camera and its label.
        int background = tile >= 0 ? tile : 0;
        Assert.Same(s.Materials[background], s.Wall.SharedMaterial);
        // C# keeps the sign of the remainder, so -1 % 3 is -1; adding 3 and taking the remainder
        // again gives 2, the last option, which matches the arrows' wrap. One step forward stays
        // 1.
        int light = ((lightSteps % 3) + 3) % 3, angle = ((cameraSteps % 3) + 3) % 3;
        Assert.Equal(Shoot.LightOptions[light].Color, s.Light.Color);
        Assert.Equal(Shoot.AngleOptions[angle].At, s.Casting.CameraTransform.Position);
        Assert.Equal(Shoot.AngleOptions[angle].Text, s.CameraLabel.Text);
        // Clicked only after the visible results are checked, since finishing the last choice ends
        // the photoshoot.
        Click(s.DoneButtons[2]);

        var stages = new List<ZembrookMinigameBaseController>();
        var lists = new List<ZembrookIndexedDataIDController>();
        scoring.CollectJudges(stages, lists);
        // Judged after the photoshoot has ended, so the ID lists and the casting must still hold
        // the player's answers by then.
        var results = s.Requirements.RequirementDataList.ConvertAll(r => scoring.IsRequirementMet(r, stages, lists) ? "yes" : "no");
        Assert.Equal(ticks, string.Join(" ", results));
        Assert.Empty(f.Errors);
    }
}
