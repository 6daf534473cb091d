using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>
/// Builds the posing stage of a job and the posing rig of each candidate model: in the studio, seen from the side,
/// the picked model stands still and the player drags five dots (hips, hands and feet) onto the rings of a runner's
/// stride; a gauge fills as the pose comes closer, turns green below its mark and the stage ends itself once the pose
/// is matched (or with the DONE button).
/// </summary>
public sealed class AgencyPosing
{
    public const string StartingPose = "Standing_Side";
    public const string TargetPose = "Running_Side";
    public const string Profile = "Side";

    // In the figure's own space (facing +z, its left towards -x). Dragging keeps a target's depth from the side
    // camera (its x), so both poses share each part's x; the standing hands and feet are a little apart, so that
    // their dots do not hide each other in the side view.
    private static readonly Vector3[] Standing =
    {
        new(0f, 1f, 0f), new(-0.3f, 1.05f, 0.12f), new(0.3f, 1.05f, -0.08f), new(-0.1f, 0.07f, 0.1f), new(0.1f, 0.07f, -0.1f),
    };

    private static readonly Vector3[] Running =
    {
        new(0f, 0.9f, 0.1f), new(-0.3f, 1.22f, 0.4f), new(0.3f, 1.15f, -0.3f), new(-0.1f, 0.38f, 0.42f), new(0.1f, 0.2f, -0.42f),
    };

    // Elbows bend back, knees forward (figure space), with the limbs' bend weights.
    private static readonly (Vector3 At, float Weight)[] SideGoals =
    {
        (new Vector3(-0.35f, 1.2f, -0.6f), 0.6f), (new Vector3(0.35f, 1.2f, -0.6f), 0.6f),
        (new Vector3(-0.1f, 0.6f, 0.9f), 0.8f), (new Vector3(0.1f, 0.6f, 0.9f), 0.8f),
    };

    private static readonly string[] HandleNames = { "Hips", "Left Hand", "Right Hand", "Left Foot", "Right Foot" };
    private static readonly Color[] HandleColors = { AgencyArt.Yellow, AgencyArt.Pink, AgencyArt.Pink, AgencyArt.Blue, AgencyArt.Blue };

    private readonly AgencyArt _art;
    private ZembrookModelPoseDataSO? _poses;

    public AgencyPosing(AgencyArt art) => _art = art;

    /// <summary>The poses every model can take (shared by all jobs).</summary>
    public ZembrookModelPoseDataSO Poses()
    {
        if (_poses != null) return _poses;
        _poses = DataAsset.Create<ZembrookModelPoseDataSO>("Model Poses");
        _poses.PoseDataList.Add(new PosekitCustomPoseData { PoseName = StartingPose, PoseNumber = 0, PoseOffsetPerBodyPart = new List<Vector3>(Standing) });
        _poses.PoseDataList.Add(new PosekitCustomPoseData { PoseName = TargetPose, PoseNumber = 1, PoseOffsetPerBodyPart = new List<Vector3>(Running) });
        return _poses;
    }

    /// <summary>The bend goals of the side view, in the world, for a figure standing on <paramref name="spot"/>.</summary>
    public static PoseBendGoalDataSO Goals(Transform spot)
    {
        var goals = DataAsset.Create<PoseBendGoalDataSO>("Bend Goals");
        var data = new PoseBendGoalDataSO.PoseBendGoalData { ID = Profile };
        foreach (var (at, weight) in SideGoals)
        {
            data.VectorList.Add(spot.TransformPoint(at));
            data.WeightList.Add(weight);
        }
        goals.DataList.Add(data);
        return goals;
    }

    /// <summary>The posing stage under <paramref name="root"/>: the model goes to the studio's spot (turned to show its
    /// side), the camera cuts to <paramref name="cameraSpot"/>, and every candidate of <paramref name="casting"/> gets a
    /// posing rig driven by this stage's handles.</summary>
    public ZembrookModelPosingMainController Stage(SceneObject root, AgencyStudioSet set, Transform cameraSpot,
        ZembrookModelSelectionMainController casting, string roomID, string previousRoomID, Color accent)
    {
        var stageObject = AgencySteps.Child(root, "Posing");
        var stage = stageObject.AddComponent<ZembrookModelPosingMainController>();
        stage.PosingRootTransform = set.PosingRoot;
        stage.StartingPose = StartingPose;
        stage.TargetPose = TargetPose;
        stage.ProfilePose = Profile;
        stage.UseTargetRings = true;
        // Every dot has to go on its ring before the pose completes itself.
        stage.PosingThresholdDistanceRange = new Vector2(0.2f, 1.25f);
        stage.GoodColor = AgencyArt.Lime;
        stage.BadColor = AgencyArt.Red;
        stage.ModelSelectionMainController = casting;

        var canvas = UiKit.Canvas("Posing Canvas", 10);
        canvas.SceneObject.Transform.SetParent(stageObject.Transform, false);
        var rt = UiKit.Framed(canvas);
        var screen = UiKit.Stretch("Posing Screen", rt);
        screen.SceneObject.SetActive(false);

        // Rings first, so the handles draw over them.
        var rings = new RectTransform[5];
        var handles = new RectTransform[5];
        for (int i = 0; i < 5; i++)
        {
            var ring = UiKit.ImageAt(screen, "Ring " + HandleNames[i], 0, 0, 118, 118, _art.Circle, AgencyArt.Hex(0x3D2A7A, 0.35f));
            ring.RaycastTarget = false;
            ring.Enabled = false;
            rings[i] = Centred(ring.RectTransform);
        }
        for (int i = 0; i < 5; i++)
        {
            var handle = UiKit.ImageAt(screen, "Handle " + HandleNames[i], 0, 0, 96, 96, _art.Circle, HandleColors[i]);
            handle.Enabled = false;
            var dot = UiKit.ImageAt(handle.RectTransform, "Dot", 30, 30, 36, 36, _art.Circle, Color.White);
            dot.RaycastTarget = false;
            var drag = handle.SceneObject.AddComponent<AgencyPoseHandle>();
            drag.Stage = stage;
            drag.Part = (PosekitCustomBodyPartType)i;
            handles[i] = Centred(handle.RectTransform);
        }

        // The gauge: how close the pose is (it fills as the pose comes closer), with the mark of the threshold.
        var gauge = _art.CardAt(screen, "Pose Gauge", 60, 250, 960, 210);
        UiKit.RichLabelAt(gauge, "<b>POSE MATCH</b>", 46, TextAnchor.MiddleLeft, accent, 40, 130, 600, 64);
        var bar = _art.BarAt(gauge, "Pose Distance", 40, 40, 880, 70, AgencyArt.Red);
        stage.PosingThresholdDistanceSlider = bar;
        stage.PosingThresholdImageFill = bar.FillRect!.SceneObject.GetComponent<Image>();
        var limitNode = UiKit.Node(gauge, "Pose Threshold");
        UiKit.Place(limitNode, 40, 30, 880, 90);
        var limit = limitNode.SceneObject.AddComponent<Slider>();
        limit.Interactable = false;
        limit.Transition = SelectionTransition.None;
        var slide = UiKit.Node(limitNode, "Mark Area");
        UiKit.Stretch(slide);
        var mark = UiKit.ImageAt(slide, "Mark", 0, 0, 14, 90, _art.Pill, AgencyArt.Ink);
        mark.RaycastTarget = false;
        limit.HandleRect = mark.RectTransform;
        stage.PosingThresholdLimitSlider = limit;
        stage.PosingThresholdSliderRootObject = gauge.SceneObject;
        gauge.SceneObject.SetActive(false);

        // The DONE button (the client's wish above says which pose).
        var done = _art.ButtonAt(screen, "Pose Done", "DONE", 340, 70, 400, 150, AgencyArt.Blue, 72f);
        var doneHolder = done.Transform.Parent!.SceneObject;
        done.OnClick.Bind(stage.CustomEnd);
        var perfect = UiKit.RichLabelAt(screen, "<b>PERFECT!</b>", 130, TextAnchor.MiddleCenter, AgencyArt.Lime, 0, 1230, 1080, 180, "Perfect");
        perfect.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -8f);
        perfect.SceneObject.SetActive(false);

        // The onboarding hand: a finger that keeps dragging a dot, until the first move.
        var hint = UiKit.Node(screen, "Posing Hint");
        UiKit.Place(hint, 0, 0, 1080, 1920);
        var hand = UiKit.Node(hint, "Hand");
        UiKit.Place(hand, 640, 760, 120, 180);
        var skin = AgencyArt.Hex(0xFFD8B5);
        var palm = UiKit.ImageAt(hand, "Palm", 10, 0, 100, 110, _art.Rounded, skin);
        palm.RaycastTarget = false;
        palm.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(4f, -6f);
        var finger = UiKit.ImageAt(hand, "Finger", 38, 90, 44, 90, _art.Pill, skin);
        finger.RaycastTarget = false;
        finger.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(4f, -6f);
        var tip = UiKit.ImageAt(hand, "Touch", 30, 150, 60, 60, _art.Circle, new Color(1f, 1f, 1f, 0.5f));
        tip.RaycastTarget = false;
        var hintPill = UiKit.ImageAt(hint, "Hint Pill", 140, 520, 800, 90, _art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
        hintPill.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(hintPill.RectTransform, "Drag the dots onto the rings", 44, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var wave = hand.SceneObject.AddComponent<AgencyHintSwing>();
        wave.Offset = new Vector2(-140f, 120f);
        stage.OnboardingRootObject = hint.SceneObject;

        // Every candidate can be posed: a full-body IK and a posing rig on each figure.
        var poses = Poses();
        var goals = Goals(set.PosingRoot);
        var models = new List<ZembrookModelSelectionController>();
        casting.SceneObject.GetComponentsInChildren(models, true);
        foreach (var model in models)
            if (model.ModelObject != null) Rig(model.ModelObject, poses, goals, handles, rings, cameraSpot);

        // In: the studio comes on, the rig cuts the camera to its side view and the posing starts (before the
        // calibration measures the starting pose, two frames in).
        stage.OnStart.Bind(AgencySteps.Room(stageObject, roomID).Execute, true);
        stage.OnStart.Bind(AgencySteps.Room(stageObject, previousRoomID).Execute, false);
        stage.OnStart.Bind(screen.SceneObject.SetActive, true);
        stage.OnStart.Bind(hint.SceneObject.SetActive, true);
        stage.OnStart.Bind(perfect.SceneObject.SetActive, false);
        // The stage's start event comes before the stage has found the model: the posing starts a frame later.
        var begin = AgencySteps.Sequence(stageObject, "Begin Posing");
        AgencySteps.Delay(begin.SceneObject, 0.01f);
        AgencySteps.Event(begin.SceneObject, "Start Posing").ExecuteEvent.Bind(stage.StartPosing);
        stage.OnStart.Bind(begin.Execute);
        stage.OnEnd.Bind(screen.SceneObject.SetActive, false);

        // A matched pose: the praise, a moment to admire it, then the stage ends itself.
        var finish = AgencySteps.Sequence(stageObject, "Pose Matched");
        AgencySteps.Event(finish.SceneObject, "Praise").ExecuteEvent.Bind(perfect.SceneObject.SetActive, true);
        AgencySteps.Delay(finish.SceneObject, 1.2f);
        AgencySteps.Event(finish.SceneObject, "End The Posing").ExecuteEvent.Bind(stage.CustomEnd);
        stage.OnThresholdReachedAutocomplete.Bind(finish.Execute);
        stage.OnThresholdReachedAutocomplete.Bind(doneHolder.SetActive, false);
        stage.OnStart.Bind(doneHolder.SetActive, true);

        AgencySteps.Wishes(stageObject, RequirementStageType.ModelPosing, stage.OnStart, stage.OnEnd);
        return stage;
    }

    private static RectTransform Centred(RectTransform rt)
    {
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    // The figure's full-body IK (off until the posing switches it on), its five effector targets on their bones, the
    // elbows' and knees' bend goals, and the posing rig.
    private static void Rig(SceneObject figure, ZembrookModelPoseDataSO poses, PoseBendGoalDataSO goals, RectTransform[] handles,
        RectTransform[] rings, Transform cameraSpot)
    {
        var animator = figure.GetComponent<Animator>()!;
        var ik = figure.AddComponent<FullBodyBipedIK>();
        ik.EditorReset();
        ik.Enabled = false;
        var rig = figure.AddComponent<PosekitCustomPosingController>();
        rig.PoseDataSO = poses;
        rig.GoalDataSO = goals;
        rig.IK_component = ik;
        rig.BodyAnimator = animator;
        rig.CameraTargetTransform = cameraSpot;
        // The stage initialises the picked model's rig; the others must not move the camera when the job appears.
        rig.InitializeInStart = false;
        rig.TargetIKPositionWeight = 1f;
        rig.TargetIKPositionWeightLerpTime = 0.6f;

        var s = ik.Solver;
        IKEffector[] effectors = { s.BodyEffector, s.LeftHandEffector, s.RightHandEffector, s.LeftFootEffector, s.RightFootEffector };
        HumanBone[] bones = { HumanBone.Hips, HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot };
        var targets = new Transform[5];
        for (int i = 0; i < 5; i++)
        {
            var bone = animator.GetBoneTransform(bones[i])!;
            targets[i] = AgencySteps.Child(bone.SceneObject, HandleNames[i] + " Target").Transform;
            effectors[i].Target = targets[i];
        }
        (rig.Body_IK, rig.Body_IK_Target, rig.Body_IK_transform, rig.Body_transform) = (handles[0], rings[0], targets[0], animator.GetBoneTransform(bones[0]));
        (rig.L_Hand_IK, rig.L_Hand_IK_Target, rig.L_Hand_IK_transform, rig.L_Hand_transform) = (handles[1], rings[1], targets[1], animator.GetBoneTransform(bones[1]));
        (rig.R_Hand_IK, rig.R_Hand_IK_Target, rig.R_Hand_IK_transform, rig.R_Hand_transform) = (handles[2], rings[2], targets[2], animator.GetBoneTransform(bones[2]));
        (rig.L_Leg_IK, rig.L_Leg_IK_Target, rig.L_Leg_IK_transform, rig.L_Leg_transform) = (handles[3], rings[3], targets[3], animator.GetBoneTransform(bones[3]));
        (rig.R_Leg_IK, rig.R_Leg_IK_Target, rig.R_Leg_IK_transform, rig.R_Leg_transform) = (handles[4], rings[4], targets[4], animator.GetBoneTransform(bones[4]));

        var chains = new[] { FullBodyBipedChain.LeftArm, FullBodyBipedChain.RightArm, FullBodyBipedChain.LeftLeg, FullBodyBipedChain.RightLeg };
        var goalNames = new[] { "Left Elbow Goal", "Right Elbow Goal", "Left Knee Goal", "Right Knee Goal" };
        var goalTransforms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            goalTransforms[i] = AgencySteps.Child(figure, goalNames[i]).Transform;
            goalTransforms[i].LocalPosition = SideGoals[i].At;
            s.GetChain(chains[i]).BendConstraint.BendGoal = goalTransforms[i];
        }
        rig.LeftBendGoal = goalTransforms[0];
        rig.RightBendGoal = goalTransforms[1];
        rig.LeftLegBendGoal = goalTransforms[2];
        rig.RightLegBendGoal = goalTransforms[3];
    }
}

/// <summary>A posing dot: pressing it picks its body part on the posed model's rig, and dragging moves it.</summary>
public sealed class AgencyPoseHandle : Behaviour, IPointerDownHandler, IDragHandler
{
    public ZembrookModelPosingMainController? Stage;
    public PosekitCustomBodyPartType Part;

    public void OnPointerDown(PointerEventData eventData)
    {
        var rig = Rig();
        if (rig == null) return;
        rig.SelectBodypartToMove(Part);
        Move(rig);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var rig = Rig();
        if (rig != null) Move(rig);
    }

    private PosekitCustomPosingController? Rig()
    {
        var rig = Stage != null && Stage.IsAlive ? Stage.IKController : null;
        return rig != null && rig.IsAlive ? rig : null;
    }

    private void Move(PosekitCustomPosingController rig)
    {
        switch (Part)
        {
            case PosekitCustomBodyPartType.L_Hand: rig.Move_L_Hand_IK(); break;
            case PosekitCustomBodyPartType.R_Hand: rig.Move_R_Hand_IK(); break;
            case PosekitCustomBodyPartType.L_Leg: rig.Move_L_Leg_IK(); break;
            case PosekitCustomBodyPartType.R_Leg: rig.Move_R_Leg_IK(); break;
            default: rig.Move_Body_IK(); break;
        }
    }
}

/// <summary>Swings the onboarding hand back and forth from where it rests, as if dragging a dot.</summary>
public sealed class AgencyHintSwing : Behaviour
{
    public Vector2 Offset;
    public float Period = 1.6f;
    private Vector3 _rest;
    private bool _hasRest;
    private float _t;

    protected override void OnEnable()
    {
        if (!_hasRest)
        {
            _rest = ((RectTransform)Transform).AnchoredPosition3D;
            _hasRest = true;
        }
        _t = 0f;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float u = 0.5f - 0.5f * MathF.Cos(_t / Period * MathF.PI * 2f);
        ((RectTransform)Transform).AnchoredPosition3D = _rest + new Vector3(Offset.X * u, Offset.Y * u, 0f);
    }
}
