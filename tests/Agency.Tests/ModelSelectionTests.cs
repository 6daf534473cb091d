/*
 * Runs the casting stage, where the player browses a line-up of models and picks or sends away
 * some of them, on a scene made by the Casting helper. Models stand 1.5 apart from x = -2, and the
 * camera's x shows which one is in view. Starting the stage does not open the pick: StartSelection
 * does, and c.Start() brings a test to that point. The helper's Journal collects picks,
 * eliminations, index changes and the end of the pick in order, while f.Errors and f.Warnings show
 * what was logged.
 */
using System.Numerics;
using Platform;
using Testing;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;
using SelectionState = ZembrookModelSelectionController.ModelSelectionStateType;
using SubState = ZembrookModelSelectionMainController.SubStateType;

namespace Agency.Tests;

public class ModelSelectionTests
{
    /// <summary>
    /// The extra callback runs while the scene is being built, so its settings are in place before
    /// the first frame. The stage itself is not started here; a test does that with c.Start(), or
    /// with CustomStart and StartSelection when the steps between matter.
    /// </summary>
    private static Casting Build(HeadlessFixture f, int count = 3, Action<Casting>? extra = null)
    {
        Casting c = null!;
        f.BuildScene(_ => c = Casting.Build(extra, count));
        f.Step(2);
        return c;
    }

    [Fact]
    public void Each_model_is_labelled_with_its_name_and_age_and_the_stage_start_places_the_framing_points()
    {
        using var f = new HeadlessFixture();
        var c = Build(f, 4);
        Assert.Equal(new[] { "MIA, 24", "LEO, 31", "ZOE, 36", "KAI, 19" }, c.Models.ConvertAll(m => m.DataText!.Text));

        c.Stage.CustomStart();
        Assert.True(c.Stage.IsActive && c.Stage.DidSetup());
        Assert.Equal(4, c.Stage.TotalModelCount);
        Assert.Equal(4, c.Stage.GetOptionCount());
        // The middle of the line-up (-2, -0.5, 1, 2.5) is 0.25; the first model is at -2; y and z stay.
        Assert.Equal(new Vector3(0.25f, 3f, -8f), c.Back.Position);
        Assert.Equal(new Vector3(0.25f, 4f, -9f), c.Back2.Position);
        Assert.Equal(new Vector3(-2f, 1.5f, -8f), c.Forward.Position);
        // Positions count from the first model in steps of 1.5: -2 + 3 * 1.5 = 2.5.
        Assert.Equal(2.5f, c.Stage.GetXPositionForModelIndex(3));
    }

    // Models, required picks, the picks made (model index, or -index-1 to send one away first) and what follows.
    public static TheoryData<int, int, int[], string, string> Picks => new()
    {
        // The first pick completes the pick: everyone else is sent away.
        { 3, 1, new[] { 0 }, "MIA", "selected MIA, eliminated LEO, eliminated ZOE, done" },
        // Three models and two to pick: 3 - 1 = 2 already completes it, and the picked model is listed twice.
        { 3, 2, new[] { 0 }, "MIA MIA", "selected MIA, eliminated LEO, eliminated ZOE, done" },
        // Four models and two to pick: the first pick moves the presentation on, the second completes it and
        // both picked models stay picked.
        { 4, 2, new[] { 0, 1 }, "MIA LEO", "selected MIA, (presentation moves on), selected LEO, eliminated ZOE, eliminated KAI, done" },
        // A model sent away can still be picked, and counts.
        { 3, 1, new[] { -1, 0 }, "MIA", "eliminated MIA, selected MIA, eliminated LEO, eliminated ZOE, done" },
    };

    /// <summary>
    /// Replays the picks of a row, then compares the journal for the order of events and the models
    /// for their final state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Picks))]
    public void The_pick_completes_by_the_pick_rules(int count, int required, int[] picks, string selected, string journal)
    {
        using var f = new HeadlessFixture();
        var c = Build(f, count, k => k.Stage.RequiredModelCount = required);
        c.Start();
        foreach (int pick in picks)
        {
            if (pick < 0)
            {
                // Undoes the encoding: -1 becomes index 0 and -2 index 1. The offset is needed
                // because model 0 has no negative of its own.
                c.Models[-pick - 1].Eliminate();
                continue;
            }
            if (c.Stage.CurrentModelIndex != pick)
            {
                // The presentation has moved on by itself: wait for the camera to arrive.
                f.StepSeconds(c.Stage.CameraAnimationTime + 0.1f);
                // The test writes this entry itself, not the stage, so the journal shows between
                // which events the view moved.
                c.Journal.Add("(presentation moves on)");
                Assert.Equal(pick, c.Stage.CurrentModelIndex);
            }
            c.Models[pick].Select();
        }
        f.Step(2);

        Assert.Equal(journal, string.Join(", ", c.Journal));
        // Names are joined and not counted as distinct models, because the list may hold the same
        // model twice, as in the "MIA MIA" row. The first data entry of a model is its name.
        Assert.Equal(selected, string.Join(" ", c.Stage.SelectedModelList.ConvertAll(m => m.ModelDataController!.ModelDataList[0].Value)));
        Assert.Equal(SubState.Finished, c.Stage.CurrentSubState);
        Assert.False(c.Stage.CanReceiveEvents);
        for (int i = 0; i < count; i++)
        {
            // No model is left undecided at the end. A model that was sent away and picked later
            // is in the list, so it must read Selected, not Eliminated.
            bool picked = c.Stage.SelectedModelList.Contains(c.Models[i]);
            Assert.Equal(picked ? SelectionState.Selected : SelectionState.Eliminated, c.Models[i].SelectionState);
            // StateOf is expected to give an empty text when the model plays none of the states
            // passed in, so any other answer passes.
            Assert.NotEqual("", c.StateOf(i, picked ? Casting.SelectStates : Casting.DiscardStates));
            Assert.False(c.Models[i].Canvas!.Enabled);
        }
        // The close-up framing point moves to the first picked model.
        Assert.Equal(c.Stage.SelectedModelList[0].Transform.Position.X, c.Tween.Position.X);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_pick_is_not_counted_twice_and_a_second_check_after_the_pick_changes_nothing()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        c.Stage.CustomStart();
        c.Stage.CustomStart(); // a second start must not add a second listener
        c.Stage.StartSelection();
        c.Models[0].Select();
        // The pick of model 0 has already finished the selection. Neither this extra check nor the
        // late pick of model 1 may raise "done" again or lengthen the list; a doubled listener
        // would show up here as a count of 2.
        c.Stage.CheckFinishSelection();
        c.Models[1].Select();
        Assert.Equal(1, c.Stage.CurrentlySelectedModelCount);
        Assert.Single(c.Stage.SelectedModelList);
        Assert.Equal(1, c.Journal.Count(e => e == "done"));
    }

    /// <summary>
    /// The range 25 to 35 includes both ends. A text requirement is met by any one entry of the
    /// list, compared with case.
    /// </summary>
    [Theory]
    [InlineData(ModelSolutionDataType.IntRange, "25", 1f)]
    [InlineData(ModelSolutionDataType.IntRange, "35", 1f)]
    [InlineData(ModelSolutionDataType.IntRange, "36", 0f)]
    [InlineData(ModelSolutionDataType.IntRange, "24", 0f)]
    [InlineData(ModelSolutionDataType.IntRange, "thirty", 0f)] // not a whole number: not met, logged
    [InlineData(ModelSolutionDataType.IntRange, "30.5", 0f)]
    [InlineData(ModelSolutionDataType.ID, "Red", 1f)]
    [InlineData(ModelSolutionDataType.ID, "Blonde", 1f)]
    [InlineData(ModelSolutionDataType.ID, "red", 0f)] // exact text
    [InlineData(ModelSolutionDataType.ID, "Black", 0f)]
    [InlineData((ModelSolutionDataType)7, "Red", 1f)] // an unknown comparison keeps the base score
    public void A_model_requirement_is_judged_on_the_first_picked_model(ModelSolutionDataType type, string value, float score)
    {
        using var f = new HeadlessFixture();
        // The probed attribute goes on model 0 alone, the one picked below, so the score must come
        // from the picked model's data.
        var c = Build(f, 3, k => k.Models[0].ModelDataController!.ModelDataList.Add(
            new ZembrookModelDataController.ModelData { ID = "Probe", Value = value }));
        c.Start();
        c.Models[0].Select();
        // The solution carries a range and, from the next line, a list of texts. Both are filled
        // in for every row, so the data type by itself decides which of them is compared.
        var solution = new ModelSolutionData { ID = "Probe", DataType = type, ValueRange = new Vector2Int(25, 35) };
        solution.ValueList.AddRange(new[] { "Red", "Blonde" });

        Assert.Equal(score, c.Stage.GetScore(solution));
        // Works out from the value whether an error is due: "thirty" and "30.5" fail to parse as
        // whole numbers, while "24" parses and is simply out of range, which must log nothing. The
        // invariant culture keeps this the same on any machine.
        bool whole = int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);
        if (type == ModelSolutionDataType.IntRange && !whole)
            Assert.Contains(f.Errors, e => e.Contains("\"" + value + "\"") && e.Contains("not a whole number"));
        else if ((int)type == 7)
            Assert.Equal(new[] { "Invalid query" }, f.Errors);
        else
            Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_attribute_the_model_lacks_is_logged_and_read_as_empty()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        // The stage has not been started: the lookup needs nothing but the model's own data
        // controller.
        Assert.Equal("", c.Models[0].ModelDataController!.GetModelDataValueForID("Height"));
        Assert.Equal(new[] { "No model data for ID = \"Height\"" }, f.Errors);
    }

    [Fact]
    public void Without_a_picked_model_the_scoring_the_photoshoot_and_the_line_up_log_and_get_no_model()
    {
        using var f = new HeadlessFixture();
        ZembrookPhotoshootMainController shoot = null!;
        ZembrookRepositionLineupModelController lineup = null!;
        var c = Build(f, 3, k =>
        {
            shoot = Kit.Child(k.Root, "Shoot").AddComponent<ZembrookPhotoshootMainController>();
            shoot.PosingRootTransform = Kit.Child(k.Root, "Set").Transform;
            // Created inactive so that the component does not execute during the build, but at the
            // moment the test switches the object on.
            var spot = Kit.Child(k.Root, "Spot", active: false);
            lineup = spot.AddComponent<ZembrookRepositionLineupModelController>();
            lineup.ParentTransform = spot.Transform;
        });
        c.Stage.CustomStart();

        Assert.Equal(0f, c.Stage.GetScore(new ModelSolutionData { ID = "Age" }));
        shoot.CustomStart();
        lineup.SceneObject.SetActive(true); // executes on enable
        lineup.Execute();

        // One error from GetScore, one from the photoshoot's start and two from the line-up, which
        // runs once on enable and once by the direct call.
        Assert.Equal(4, f.Errors.Length);
        Assert.All(f.Errors, e => Assert.Contains("no model has been picked on \"Casting\"", e));
        Assert.Contains(f.Errors, e => e.Contains("\"Shoot\" (ZembrookPhotoshootMainController) gets no model"));
        Assert.Contains(f.Errors, e => e.Contains("\"Spot\" (ZembrookRepositionLineupModelController) gets no model"));
        Assert.True(shoot.IsActive);
        // With no model to move, neither the photoshoot nor the line-up may have taken a model
        // object away from its own parent.
        Assert.All(c.Models, m => Assert.Equal(m.Transform, m.ModelObject!.Transform.Parent));
    }

    [Fact]
    public void Browsing_waits_for_the_pick_to_open_and_stops_once_it_is_done()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        var start = c.CameraTransform.Position;
        // A drag from right to left asks for the next model. It covers 300 pixels, more than
        // enough to change the model once the pick is open, so a camera that stays put means the
        // drag was ignored.
        var from = new Vector2(400f, 480f);
        var to = new Vector2(100f, 480f);

        // Before the stage starts (during the introduction, say) a drag does nothing.
        f.Drag(from, to, 6);
        f.Step(10);
        Assert.Equal(start, c.CameraTransform.Position);
        Assert.Equal(SubState.Initial, c.Stage.CurrentSubState);

        // Started, but the pick is not open yet: still nothing.
        c.Stage.CustomStart();
        f.Drag(from, to, 6);
        f.Step(10);
        Assert.Equal(start, c.CameraTransform.Position);
        // A direct request is refused as well while the pick is closed: the index stays 0 and the
        // warning checked at the end of the test is logged.
        c.Stage.SelectElementAtIndex(2);
        Assert.Equal(0, c.Stage.CurrentModelIndex);

        c.Stage.StartSelection();
        Assert.True(c.Models[0].Canvas!.Enabled);
        f.Drag(from, to, 6);
        f.StepSeconds(1f);
        Assert.Equal(1, c.Stage.CurrentModelIndex);
        Assert.Equal(c.ModelX(1), c.CameraTransform.Position.X, 4);

        c.Models[1].Select();
        var done = c.CameraTransform.Position;
        // The reversed drag heads for model 0, where the line-up has room. The camera therefore
        // stays because the pick is done, not because it has reached an edge.
        f.Drag(to, from, 6);
        f.StepSeconds(1f);
        Assert.Equal(done, c.CameraTransform.Position);
        Assert.Equal(1, c.Stage.CurrentModelIndex);
        Assert.Single(f.Warnings, w => w.Contains("model 2 asked for on \"Casting\" while the pick is not open"));
    }

    [Fact]
    public void A_drag_is_held_inside_the_line_up_and_half_a_spacing_moves_on_to_the_neighbour()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        c.Start();
        var source = f.Input();

        // Dragging to the right at the first model would take the camera left of it: it stays at -2.
        source.Drag(new Vector2(100f, 480f), new Vector2(500f, 480f), 8);
        f.Step(6);
        Assert.Equal(-2f, c.CameraTransform.Position.X, 4);
        Assert.Equal(SubState.BeingDragged, c.Stage.CurrentSubState);
        f.StepSeconds(1f);
        Assert.Equal(SubState.Idle, c.Stage.CurrentSubState);
        Assert.Equal(0, c.Stage.CurrentModelIndex);

        // 50 pixels to the left move the camera 0.5: not enough (half a spacing is 0.75), so it springs back.
        source.Drag(new Vector2(300f, 480f), new Vector2(250f, 480f), 5);
        f.Step(6);
        Assert.Equal(-1.5f, c.CameraTransform.Position.X, 4);
        f.StepSeconds(1f);
        Assert.Equal(-2f, c.CameraTransform.Position.X, 4);
        Assert.Equal(0, c.Stage.CurrentModelIndex);

        // 300 pixels: at 0.75 the view moves on to the next model and the rest of the drag is ignored.
        source.Drag(new Vector2(400f, 480f), new Vector2(100f, 480f), 10);
        f.Step(12);
        Assert.Equal(1, c.Stage.CurrentModelIndex);
        f.StepSeconds(1f);
        Assert.Equal(c.ModelX(1), c.CameraTransform.Position.X, 4);
        Assert.Equal(1.5f, c.CameraTransform.Position.Y, 4);
        // One entry for the entire test: the two drags that sprang back must not report an index
        // change.
        Assert.Equal(new[] { "index 1" }, c.Journal);
        Assert.False(c.Models[0].Canvas!.Enabled);
        Assert.True(c.Models[1].Canvas!.Enabled);
        Assert.NotEqual("", c.StateOf(1, Casting.ViewStates));
    }

    [Fact]
    public void A_tap_on_another_model_brings_it_into_view_along_the_curve()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        c.Start();
        f.Step(2);
        var tap = c.ScreenOf(1);
        // The tap has to land on the screen, which is 540 wide, or the test would pass or fail for
        // the wrong reason.
        Assert.InRange(tap.X, 0f, 540f);

        f.Input().QuickClick(tap);
        // One long frame of 0.1 s is a fifth of the way through the move. The curve gives 3 * 0.2²
        // - 2 * 0.2³ = 0.104, so the camera is at about -1.844. The four equal frames further down
        // complete the 0.5 s.
        f.Step(1, 0.1f);
        Assert.Equal(1, c.Stage.CurrentModelIndex);
        Assert.Equal(SubState.Tweening, c.Stage.CurrentSubState);
        // The first frame already moves: 0.1 s of 0.5 s along the ease-in-out curve is 0.104 of the way.
        Assert.Equal(-2f + 1.5f * 0.104f, c.CameraTransform.Position.X, 3);
        f.Step(4, 0.1f);
        Assert.Equal(c.ModelX(1), c.CameraTransform.Position.X, 4);
        Assert.Equal(SubState.Idle, c.Stage.CurrentSubState);

        // A tap on the model in view starts a drag instead.
        f.Input().Click(c.ScreenOf(1));
        // The index stays 1 and the journal gains no second entry, so touching the model in view
        // does not select it anew.
        f.Step(2);
        Assert.Equal(1, c.Stage.CurrentModelIndex);
        Assert.Equal(new[] { "index 1" }, c.Journal);
    }

    [Fact]
    public void Page_dots_can_choose_the_model_through_the_index_contract()
    {
        using var f = new HeadlessFixture();
        var c = Build(f, 4);
        c.Start();
        IIndexProvider dots = c.Stage;
        // The index changes at once, while the camera needs the time stepped below to arrive.
        // Callers that read the index back do not have to wait for the move.
        dots.SetCurrentIndex(3);
        Assert.Equal(3, dots.GetCurrentIndex());
        f.StepSeconds(1f);
        Assert.Equal(c.ModelX(3), c.CameraTransform.Position.X, 4);
        // Four models give indices 0 to 3. An index past the end is logged and leaves the current
        // one as it was.
        dots.SetCurrentIndex(4);
        Assert.Equal(3, dots.GetCurrentIndex());
        Assert.Contains(f.Errors, e => e.Contains("no model at index 4"));
    }

    [Fact]
    public void A_model_presents_itself_and_then_goes_back_to_what_it_played()
    {
        using var f = new HeadlessFixture();
        var c = Build(f, 2);
        var model = c.Models[0];
        // One second puts the first check, at 0.7 s, inside the presentation and the second, at
        // 2.2 s, well past its end.
        model.IntroductionAnimationDuration = 1f;
        f.Step(2);
        Assert.NotEqual("", c.StateOf(0, new[] { "Idle" }));
        model.PlayIntroduction();
        f.StepSeconds(0.7f);
        Assert.NotEqual("", c.StateOf(0, Casting.ViewStates));
        f.StepSeconds(1.5f);
        Assert.NotEqual("", c.StateOf(0, new[] { "Idle" }));

        // A pick stops the presentation: the select state stays.
        model.PlayIntroduction();
        f.Step(3);
        model.Select();
        // Longer than the presentation had left. Had it kept running, it would have put the
        // earlier state back over the select state by now.
        f.StepSeconds(1.5f);
        Assert.NotEqual("", c.StateOf(0, Casting.SelectStates));
    }

    [Fact]
    public void Sending_a_model_away_twice_does_nothing_and_can_switch_it_off()
    {
        using var f = new HeadlessFixture();
        var c = Build(f);
        c.Models[1].DisableCharacterOnEliminate = true;
        c.Models[1].Eliminate();
        // The repeated call must raise no event, so the journal names LEO once. LEO alone has the
        // switch-off flag set; ZOE is sent away too but stays active.
        c.Models[1].Eliminate();
        c.Models[2].Eliminate();
        Assert.Equal(new[] { "eliminated LEO", "eliminated ZOE" }, c.Journal);
        Assert.False(c.Models[1].SceneObject.ActiveSelf);
        Assert.True(c.Models[2].SceneObject.ActiveSelf);

        // The last button under a model is its send-away button: that one is switched off.
        var controls = c.Models[0].Canvas!.SceneObject;
        // The order of these two matters: the send-away button is found by being last, so Nope has
        // to be added after Pick.
        var pick = Kit.Child(controls, "Pick").AddComponent<Button>();
        var nope = Kit.Child(controls, "Nope").AddComponent<Button>();
        c.Models[0].DisableElimination();
        Assert.True(pick.Interactable);
        Assert.False(nope.Interactable);
    }

    [Fact]
    public void Drag_mode_switches_the_drag_controller_on_and_the_stage_answers_model_requirements()
    {
        using var f = new HeadlessFixture();
        DragSingleAxisController drag = null!;
        LerpTransformEffect lerp = null!;
        var c = Build(f, 3, k =>
        {
            drag = Kit.Child(k.Root, "Drag").AddComponent<DragSingleAxisController>();
            // Switched off beforehand, so that finding it enabled later can be put down to the
            // stage's start.
            drag.Enabled = false;
            lerp = Kit.Child(k.Root, "Lerp").AddComponent<LerpTransformEffect>();
            k.Stage.UseDrag = true;
            k.Stage.DragSingleAxisController = drag;
            k.Stage.LerpTransformEffect = lerp;
        });
        c.Start();
        Assert.True(drag.Enabled);
        // The stage hands its camera to the effect as the target. In this mode the first model's
        // canvas stays off, unlike in normal browsing, where opening the pick shows it.
        Assert.Same(c.CameraTransform, lerp.TargetTransform);
        Assert.False(c.Models[0].Canvas!.Enabled);
        Assert.Equal(ZembrookRequirementController.RequirementStageType.ModelElimination, c.Stage.GetRequirementStageType());
    }
}
