/*
 * Runs the posing stage and its rig headless and checks the gauge, the handles, the threshold, the
 * final verdict, missing data and the recording tools. The usual path is to build a Posing stage
 * inside a fixture, change settings through the extra callback, start it and let the blend finish,
 * and then act frame by frame. Stage events land in the journal, whose joined string shows their
 * order and number at once. Pointer input comes from a source set on the fixture's runtime, and a
 * frame has to pass before a new position counts.
 */
using System.Numerics;
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

public class PosingTests
{
    /// <summary>
    /// Waits add 0.1 seconds to this, so that the rounding to whole frames cannot leave the blend
    /// unfinished.
    /// </summary>
    private const float Blend = 0.25f;

    private static Posing Build(HeadlessFixture f, float distance = 2f, Action<Posing>? extra = null)
    {
        // Assigned inside the scene callback, hence null until that has run. One frame passes
        // before the caller gets the stage, which is then built but not started.
        Posing p = null!;
        f.BuildScene(_ => p = Posing.Build(distance, extra));
        f.Step(1);
        return p;
    }

    // The stage starts, the posing blends in and the calibration (two frames in) is done.
    private static void StartAndSettle(HeadlessFixture f, Posing p)
    {
        p.Start(f);
        f.StepSeconds(Blend + 0.1f);
    }

    private static string Journal(Posing p) => string.Join(" ", p.Journal);

    // ---------------------------------------------------------------- the gauge

    public static TheoryData<float, float, float, float, float, float, float, float, bool> Calibrations => new()
    {
        // starting distance, range given, percentage -> range, threshold, limit slider, distance slider (inverted), warned
        { 2f, 0.5f, 1.25f, 0.5f, 0.5f, 2f, 1.25f, 0.5f, false },
        { 1.5f, 0.5f, 1.25f, 0.25f, 0.5f, 1.5f, 0.5f, 1f, false },
        { 2f, 0f, 1.25f, 0.5f, 0f, 2f, 1f, 0.5f, false },
        // At or below the range's minimum the range keeps its maximum; a range without width gets one.
        { 0.5f, 0.5f, 1.25f, 0.5f, 0.5f, 1.25f, 0.875f, 0.5f, true },
        { 0.25f, 0.5f, 1.25f, 0.5f, 0.5f, 1.25f, 0.875f, 0.5f, true },
        { 0.25f, 0.5f, 0.5f, 0.5f, 0.5f, 1.25f, 0.875f, 0.5f, true },
    };

    /// <summary>
    /// The expected threshold is the sum of the range's ends times the percentage. A start of 1.5
    /// makes the range 0.5 to 1.5, and 25 percent gives (0.5 + 1.5) * 0.25 = 0.5, which is the
    /// minimum, so the inverted limit slider shows 1. Interpolating between the ends would give
    /// 0.75 instead, and this is the row that tells the two apart; at 50 percent they agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calibrations))]
    public void Calibration_takes_the_starting_distance_as_the_top_of_the_range(float distance, float min, float max, float percentage,
        float wantMin, float wantMax, float wantThreshold, float wantLimit, bool warned)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, distance, x =>
        {
            x.Stage.PosingThresholdDistanceRange = new Vector2(min, max);
            x.Stage.PosingThresholdPercentage = percentage;
        });
        p.Start(f);
        f.Step(1);
        Assert.Equal(new Vector2(min, max), p.Stage.PosingThresholdDistanceRange); // not before the second frame
        f.Step(2);
        Assert.Equal(wantMin, p.Stage.PosingThresholdDistanceRange.X, 4);
        Assert.Equal(wantMax, p.Stage.PosingThresholdDistanceRange.Y, 4);
        Assert.Equal(wantThreshold, p.Stage.LocalJointDistanceThreshold, 4);
        Assert.Equal(wantLimit, p.LimitSlider.Value, 4);
        // A start below the minimum is clamped to position 0: 0.25 in a range from 0.5 to 1.25
        // shows as 1 on the inverted slider, not as more.
        float position = Math.Clamp((distance - wantMin) / (wantMax - wantMin), 0f, 1f);
        Assert.Equal(1f - position, p.DistanceSlider.Value, 4);
        // The fill turns good strictly below the threshold. A start that became the top of the
        // range is therefore bad, and one at or below the minimum is good from the beginning.
        Assert.Equal(distance < wantThreshold ? p.Stage.GoodColor : p.Stage.BadColor, p.Fill.Color);
        Assert.Equal(warned, f.Warnings.Any(w => w.Contains("at or below the range's minimum", StringComparison.Ordinal)));
        Assert.Equal(Array.Empty<string>(), f.Errors);
    }

    /// <summary>
    /// With the dynamic setting off, the starting distance of 2 has no say: the range stays 0.5 to
    /// 1.25 and the threshold 1. The mark then lies at (1 - 0.5) / 0.75 = 2/3, which the inverted
    /// slider shows as 1/3.
    /// </summary>
    [Theory]
    [InlineData(true, 1f / 3f)]
    [InlineData(false, 2f / 3f)]
    public void Without_calibration_the_defaults_put_the_threshold_mark_a_third_of_the_way(bool invert, float limit)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, extra: x =>
        {
            x.Stage.DynamicallySetPosingRangeAndThreshold = false;
            x.Stage.PosingThresholdInvertValue = invert;
        });
        StartAndSettle(f, p);
        Assert.Equal(new Vector2(0.5f, 1.25f), p.Stage.PosingThresholdDistanceRange);
        Assert.Equal(1f, p.Stage.LocalJointDistanceThreshold);
        Assert.Equal(limit, p.LimitSlider.Value, 5);
        Assert.True(p.Gauge.ActiveSelf);
    }

    // ---------------------------------------------------------------- the handles

    public static TheoryData<Vector3, PosekitCustomBodyPartType> Views => new()
    {
        { new Vector3(-2f, 1.5f, -8f), PosekitCustomBodyPartType.L_Hand },
        { new Vector3(-7f, 1.2f, -5f), PosekitCustomBodyPartType.R_Leg },
        { new Vector3(-2f, 5f, -6f), PosekitCustomBodyPartType.Body },
        { new Vector3(2f, 4f, -6f), PosekitCustomBodyPartType.R_Hand },
    };

    /// <summary>
    /// The views differ in side and height, because a level view from the front could not tell a
    /// plane that faces the camera from one that is fixed in the world.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_dragged_handle_moves_only_its_target_and_only_in_the_vertical_plane_facing_the_camera(Vector3 cameraAt,
        PosekitCustomBodyPartType part)
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        p.Casting.CameraTransform.Position = cameraAt;
        p.Casting.CameraTransform.LookAt(new Vector3(-2f, 1f, 0f));
        StartAndSettle(f, p);
        var rig = p.Rig;
        // Read after settling, when the targets are in the starting pose, so later differences
        // come from the drag.
        var before = Array.ConvertAll(Posing.Parts, q => rig.Target(q)!.Position);
        var handle = rig.Handle(part)!;
        var camera = p.Casting.Camera;
        var onScreen = camera.WorldToScreenPoint(rig.Target(part)!.Position);
        Assert.Equal(onScreen.X, handle.Position.X, 2); // the handles sit on their targets
        Assert.Equal(onScreen.Y, handle.Position.Y, 2);

        var pointer = new Vector2(handle.Position.X + 40f, handle.Position.Y + 70f);
        var script = new ScriptedInputSource();
        f.Runtime.Input.Source = script;
        // The pointer gets a frame before the move, so that the rig finds the new position in the
        // polled input.
        script.MoveTo(pointer);
        f.Step(1);
        rig.SelectBodypartToMove(part);
        // The handle jumps to the pointer within this call. The target is checked after one more
        // frame, with the button pressed.
        Move(rig, part);
        Assert.Equal(pointer, new Vector2(handle.Position.X, handle.Position.Y));
        script.PressButton(0);
        f.Step(1);

        var moved = rig.Target(part)!.Position;
        // The camera has no roll, so its right vector is level and this product is its horizontal
        // forward or the opposite. The sign does not matter, since the dot product below has to be
        // zero.
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.Casting.CameraTransform.Right));
        var start = before[Array.IndexOf(Posing.Parts, part)];
        Assert.True(Vector3.Distance(moved, start) > 0.05f);
        Assert.Equal(0f, Vector3.Dot(moved - start, normal), 4); // depth along the camera's level forward is kept
        // Keeping the depth leaves one point in the plane under the pointer, so projecting the
        // target back onto the screen proves that it went exactly there.
        var seen = camera.WorldToScreenPoint(moved);
        Assert.Equal(pointer.X, seen.X, 1);
        Assert.Equal(pointer.Y, seen.Y, 1);
        for (int i = 0; i < Posing.Parts.Length; i++)
            if (Posing.Parts[i] != part) Assert.Equal(before[i], rig.Target(Posing.Parts[i])!.Position);
    }

    /// <summary>
    /// The rig has a move method for each part, so a test that gets the part as data needs this
    /// mapping. Body takes the default branch.
    /// </summary>
    private static void Move(PosekitCustomPosingController rig, PosekitCustomBodyPartType part)
    {
        switch (part)
        {
            case PosekitCustomBodyPartType.L_Hand: rig.Move_L_Hand_IK(); break;
            case PosekitCustomBodyPartType.R_Hand: rig.Move_R_Hand_IK(); break;
            case PosekitCustomBodyPartType.L_Leg: rig.Move_L_Leg_IK(); break;
            case PosekitCustomBodyPartType.R_Leg: rig.Move_R_Leg_IK(); break;
            default: rig.Move_Body_IK(); break;
        }
    }

    // A pointer that a test moves by hand, without queueing input events.
    private sealed class HeldPointer : IInputSource
    {
        public Vector2 Position;
        public bool Press;

        /// <summary>
        /// The position is fed at each poll but the press once, because Press is cleared after use.
        /// No release is ever fed, so the button stays down for the whole drag.
        /// </summary>
        public void Poll(InputFeed feed)
        {
            feed.MousePosition(Position);
            if (Press) feed.MouseButtonDown(0);
            Press = false;
        }
    }

    /// <summary>
    /// Drags for 140 frames and counts the bytes allocated over the last 120. The first 20 are a
    /// warm-up, since one-time setup may allocate there without costing later frames anything.
    /// </summary>
    [Fact]
    public void Dragging_frames_allocate_nothing()
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        StartAndSettle(f, p);
        var pointer = new HeldPointer();
        f.Runtime.Input.Source = pointer;
        var handle = p.Rig.R_Leg_IK!;
        var from = new Vector2(handle.Position.X, handle.Position.Y);
        pointer.Position = from;
        pointer.Press = true;
        f.Step(1);
        p.Rig.SelectBodypartToMove(PosekitCustomBodyPartType.R_Leg);
        long before = 0;
        for (int i = 1; i <= 140; i++)
        {
            // Read at the start of pass 21, before its move and step. The counter belongs to this
            // thread, so allocations on other threads would go unnoticed.
            if (i == 21) before = GC.GetAllocatedBytesForCurrentThread();
            pointer.Position = from + new Vector2(0f, i);
            p.Rig.Move_R_Leg_IK();
            f.Step(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The foot's target starts at a height of 0.125, so passing 0.3 shows that the zero above
        // was not measured on frames that did nothing.
        Assert.True(p.Rig.R_Leg_IK_transform!.Position.Y > 0.3f); // the foot was dragged up meanwhile
    }

    [Fact]
    public void A_handle_follows_the_pointer_only_while_limbs_may_move_and_the_first_move_is_reported_once()
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        StartAndSettle(f, p);
        var script = new ScriptedInputSource();
        f.Runtime.Input.Source = script;
        script.MoveTo(new Vector2(300f, 500f));
        f.Step(1);
        var handle = p.Rig.L_Hand_IK!;
        var resting = handle.Position;

        // While limbs are locked the move call has no effect at all: the handle stays, no event is
        // raised and the onboarding remains.
        p.Rig.CanMoveLimbs = false;
        p.Rig.Move_L_Hand_IK();
        Assert.Equal(resting, handle.Position);
        Assert.Equal("start posing", Journal(p));
        Assert.True(p.Onboarding.ActiveSelf);

        p.Rig.CanMoveLimbs = true;
        p.Rig.Move_L_Hand_IK();
        // A different part is moved as well, so the single "modified" shows that the event is not
        // raised once per part.
        p.Rig.Move_R_Leg_IK();
        Assert.Equal(new Vector3(300f, 500f, 0f), handle.Position);
        Assert.Equal("start posing modified", Journal(p));
        Assert.False(p.Onboarding.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hands_show_their_stored_rotation_while_the_IK_is_on_when_asked_to(bool straighten)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, extra: x => x.Rigs[0].StraightenHandsWhileInIK = straighten);
        var hand = p.Rig.L_Hand_transform!;
        // Taken before the posing starts, while the solver has not yet touched the hand.
        var stored = hand.LocalRotation;
        StartAndSettle(f, p);
        // The solver would turn the hand to its target's rotation.
        p.IK.Solver.LeftHandEffector.RotationWeight = 1f;
        // Gives the target a rotation of its own, so that the solver and the stored rotation
        // disagree; if they agreed, both cases would look the same.
        p.Rig.L_Hand_IK_transform!.Rotation = Rotations.Euler(new Vector3(10f, 70f, 40f));
        f.Step(1);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.99999 means that the two differ by less than about half a degree.
        Assert.Equal(straighten, MathF.Abs(Quaternion.Dot(hand.LocalRotation, stored)) > 0.99999f);
    }

    // ---------------------------------------------------------------- the threshold and the result

    [Theory]
    [InlineData("2.5 1.5", "", false)]
    [InlineData("1.25", "", false)]
    [InlineData("1.2", "reached", true)]
    [InlineData("1 1.5 1", "reached", true)]
    [InlineData("1 1.5", "reached", false)]
    [InlineData("0.625", "reached", true)]
    [InlineData("0.5", "reached autocomplete", true)]
    [InlineData("0.25 0.375 0.25", "reached autocomplete", true)]
    public void The_threshold_is_reached_once_the_pose_completes_itself_at_the_bottom_and_is_judged_at_the_end(string distances,
        string events, bool correct)
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        StartAndSettle(f, p);
        // Follows from the calibration: a start of 2 makes the range 0.5 to 2, and half of 2.5 is
        // 1.25. Reaching needs a distance strictly below this, so 1.25 raises nothing and 1.2
        // does, while completion includes the minimum, so 0.5 already triggers it.
        Assert.Equal(1.25f, p.Stage.LocalJointDistanceThreshold);
        p.Journal.Clear();
        // Each distance gets a frame in which the stage can measure it. Going out and in again, as
        // in 1, 1.5, 1, still journals "reached" once.
        foreach (var d in distances.Split(' '))
        {
            p.SetDistance(float.Parse(d, System.Globalization.CultureInfo.InvariantCulture));
            f.Step(1);
        }
        Assert.Equal(events, Journal(p));
        bool completed = events.Contains("autocomplete", StringComparison.Ordinal);
        // Completion locks the limbs. A threshold that is merely reached leaves them free, so the
        // pose can still be spoiled.
        Assert.Equal(!completed, p.Rig.CanMoveLimbs);
        Assert.Equal(!completed, p.Rig.CanUpdate);
        // No handle is moved in this test, so it is the reached threshold that hides the
        // onboarding.
        Assert.Equal(!events.Contains("reached", StringComparison.Ordinal), p.Onboarding.ActiveSelf);
        // The gauge keeps following the distance after the event: 1 and then 1.5 ends in the bad
        // color.
        float last = float.Parse(distances.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(last < 1.25f ? p.Stage.GoodColor : p.Stage.BadColor, p.Fill.Color);
        // 1.5 is the width of the range, 2 - 0.5. A distance of 1.25 gives 1 - 0.5 = 0.5, and 0.25
        // is clamped to 1.
        Assert.Equal(1f - Math.Clamp((last - 0.5f) / 1.5f, 0f, 1f), p.DistanceSlider.Value, 4);

        // The verdict rests on the pose at this moment and not on the event: after 1 and then 1.5
        // "reached" has been journaled, yet the result is incorrect and the score 0.
        p.Stage.CustomEnd();
        Assert.Equal(correct, p.Stage.IsCorrect);
        Assert.Equal(correct ? 1f : 0f, p.Stage.GetScore(new ZembrookRequirementController.ModelSolutionData()));
        Assert.False(p.Stage.IsInPosing);
        Assert.False(p.Rig.Enabled);
        Assert.False(p.Rig.BodyAnimator!.Enabled);
        Assert.All(p.Handles, h => Assert.False(h.SceneObject.GetComponent<Image>()!.Enabled));
        Assert.EndsWith("end", Journal(p));
        Assert.Equal(RequirementStageType.ModelPosing, p.Stage.GetRequirementStageType());
    }

    /// <summary>
    /// Picks model 1, because a stage that simply took the first model would pass with model 0.
    /// StartPosing is called separately, so that the placement of the body is checked before any
    /// pose is applied.
    /// </summary>
    [Fact]
    public void Posing_puts_the_picked_model_on_the_spot_holds_its_pose_and_bends_its_limbs_to_the_profile()
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        p.Start(f, startPosing: false, model: 1);
        var rig = p.Rigs[1];
        Assert.Same(rig, p.Stage.IKController);
        var body = p.Casting.Models[1].ModelObject!.Transform;
        Assert.Same(body, p.Stage.ModelObjectTransform);
        Assert.Same(p.PosingRoot, body.Parent);
        Assert.Equal(Vector3.Zero, body.LocalPosition);

        p.Stage.StartPosing();
        Assert.Equal("posing", p.Journal.Last());
        Assert.True(p.Gauge.ActiveSelf);
        // 0 is the PoseNumber of "Standing_Side", the starting pose.
        Assert.Equal(0, rig.BodyAnimator!.GetInteger(PosekitCustomPosingController.PoseParameter));
        Assert.True(rig.IK_component!.Enabled);
        for (int i = 0; i < 5; i++)
        {
            var target = rig.Target(Posing.Parts[i])!;
            // The targets have left their bones for the rig's transform; a target still hanging on
            // a bone would move along with the limb it is meant to pull.
            Assert.Same(rig.Transform, target.Parent);
            Assert.Equal(Posing.StartOffsets[i], target.LocalPosition);
        }
        var goals = p.Goals.DataList[0];
        // The goal vectors are world positions: the body stands at (-2, 0, 0), yet the goals sit
        // on the bare vectors, without that offset.
        Assert.Equal(goals.VectorList, new[] { rig.LeftBendGoal!.Position, rig.RightBendGoal!.Position, rig.LeftLegBendGoal!.Position, rig.RightLegBendGoal!.Position });
        var solver = rig.IK_component.Solver;
        Assert.Equal(goals.WeightList, Array.ConvertAll(new[] { FullBodyBipedChain.LeftArm, FullBodyBipedChain.RightArm, FullBodyBipedChain.LeftLeg, FullBodyBipedChain.RightLeg },
            c => solver.GetChain(c).BendConstraint.Weight));

        f.StepSeconds(Blend + 0.1f);
        Assert.True(rig.IsIKEnabled);
        Assert.Equal(1f, solver.IKPositionWeight);
        Assert.All(p.Handles, h => Assert.True(h.SceneObject.GetComponent<Image>()!.Enabled));
        // The left hand reaches its target.
        Assert.True(Vector3.Distance(rig.L_Hand_transform!.Position, rig.L_Hand_IK_transform!.Position) < 1e-3f);
        // The models' rigs share one set of handles, so the one that was not picked has to stay
        // out of the IK.
        Assert.False(p.Rigs[0].IsIKEnabled);
    }

    /// <summary>
    /// Leaving works at two speeds: the flag and the handle images go off within the call, while
    /// the weight runs down over the blend time. After that the IK component is off and the targets
    /// are back on their bones.
    /// </summary>
    [Fact]
    public void Leaving_the_IK_blends_it_out_and_puts_the_targets_back_on_their_bones()
    {
        using var f = new HeadlessFixture();
        var p = Build(f);
        StartAndSettle(f, p);
        var rig = p.Rig;
        rig.ExitIK();
        Assert.False(rig.IsIKEnabled);
        Assert.All(p.Handles, h => Assert.False(h.SceneObject.GetComponent<Image>()!.Enabled));
        f.Step(1);
        // One frame is much shorter than the blend, so the weight has to lie in between: 0 would
        // be a snap, and 1 would mean that the blend had not begun.
        Assert.InRange(rig.IK_component!.Solver.IKPositionWeight, 0.01f, 0.99f);
        f.StepSeconds(Blend + 0.1f);
        Assert.False(rig.IK_component.Enabled);
        // -1 is none of the pose numbers in the data, which are 0 and 1.
        Assert.Equal(-1, rig.BodyAnimator!.GetInteger(PosekitCustomPosingController.PoseParameter));
        for (int i = 0; i < 5; i++)
        {
            var part = Posing.Parts[i];
            Assert.Same(rig.Bone(part), rig.Target(part)!.Parent);
            Assert.Equal(Vector3.Zero, rig.Target(part)!.LocalPosition);
        }
    }

    // ---------------------------------------------------------------- missing data

    [Theory]
    [InlineData("Nope", "Running_Side", "Pose with name \"Nope\" not found!")]
    [InlineData("Standing_Side", "Nope", "Pose with name \"Nope\" not found!")]
    public void A_pose_missing_from_the_data_is_logged_leaves_the_IK_off_and_the_stage_can_still_end(string starting, string target, string error)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, extra: x =>
        {
            x.Stage.StartingPose = starting;
            x.Stage.TargetPose = target;
        });
        // This also calls StartPosing, which gives up on either missing name. A missing target
        // pose stops the posing just as a missing starting pose does, though the stage itself has
        // started.
        StartAndSettle(f, p);
        Assert.Contains(error, f.Errors);
        Assert.False(p.Rig.IsIKEnabled);
        Assert.False(p.IK.Enabled);
        Assert.False(p.Stage.IsInPosing);
        Assert.DoesNotContain("posing", p.Journal);
        Assert.False(p.Gauge.ActiveSelf);

        // Ending has to work without a posing to judge; the journal then lacks "posing" and the
        // verdict is false.
        p.Stage.CustomEnd();
        Assert.Equal("start end", Journal(p));
        Assert.False(p.Stage.IsCorrect);
    }

    [Fact]
    public void Missing_bend_goals_are_logged_and_leave_the_goals_and_weights_as_they_are()
    {
        using var f = new HeadlessFixture();
        // The data has goals under the id "Side" alone, so this lookup fails.
        var p = Build(f, extra: x => x.Stage.ProfilePose = "Front");
        var goal = p.Rig.LeftBendGoal!.Position;
        StartAndSettle(f, p);
        Assert.Contains("Data with id \"Front\" not found!", f.Errors);
        Assert.Equal(goal, p.Rig.LeftBendGoal.Position);
        // "Side" would have set 0.25 for the left arm, so 0 shows that no weight was written.
        Assert.Equal(0f, p.IK.Solver.GetChain(FullBodyBipedChain.LeftArm).BendConstraint.Weight);
        Assert.True(p.Rig.IsIKEnabled); // the posing itself goes on
    }

    // ---------------------------------------------------------------- design tools

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_recording_tools_work_only_in_level_design_mode_and_write_to_the_user_data_folder(bool designMode)
    {
        using var f = new HeadlessFixture();
        var p = Build(f, extra: x => x.Rigs[0].LVL_DESIGN_MODE = designMode);
        StartAndSettle(f, p);
        var rig = p.Rig;
        // Both tools are called in both modes. Outside design mode they have to leave the lists
        // and the disk alone and warn.
        rig.SavePose();
        rig.SaveBendGoals();
        // The file names contain the asset names given in Posing.Build, "Poses" and "Bend Goals",
        // so renaming an asset there breaks these paths.
        string poses = UserData.Path("recorded-poses-Poses.json"), goals = UserData.Path("recorded-bend-goals-Bend Goals.json");
        // Recording appends one entry to each list: two poses become three, and one set of goals
        // becomes two.
        Assert.Equal(designMode ? 3 : 2, p.Poses.PoseDataList.Count);
        Assert.Equal(designMode ? 2 : 1, p.Goals.DataList.Count);
        // The case without design mode also relies on both files being absent when the test
        // begins.
        Assert.Equal(designMode, File.Exists(poses));
        Assert.Equal(designMode, File.Exists(goals));
        if (!designMode)
        {
            Assert.Contains(f.Warnings, w => w.Contains("SavePose", StringComparison.Ordinal) && w.Contains("outside level-design mode", StringComparison.Ordinal));
            return;
        }
        var saved = p.Poses.PoseDataList[2];
        Assert.Equal("", saved.PoseName);
        Assert.Equal(1, saved.PoseNumber);
        // A recorded pose holds the targets' local positions in the order of Parts, the same form
        // in which the starting pose is applied.
        Assert.Equal(Array.ConvertAll(Posing.Parts, q => rig.Target(q)!.LocalPosition), saved.PoseOffsetPerBodyPart);
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(poses)).RootElement.GetProperty("PoseDataList");
        // The file holds the whole list and not just the new entry, so "Running_Side" is still
        // found at index 1 and the recorded pose comes third.
        Assert.Equal(3, json.GetArrayLength());
        Assert.Equal("Running_Side", json[1].GetProperty("PoseName").GetString());
        var goalJson = System.Text.Json.JsonDocument.Parse(File.ReadAllText(goals)).RootElement.GetProperty("DataList");
        // Entry 1 is the recorded set, after "Side", with one vector for each of the four limbs.
        Assert.Equal(4, goalJson[1].GetProperty("VectorList").GetArrayLength());
    }
}
