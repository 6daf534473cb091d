/*
 * Builds the object graph that the posing tests run on and offers two calls that drive it. Build
 * makes the data assets, canvas and handles first, then the casting with a rig per model, and last
 * the stage with its gauge, because the rigs take references to the assets and handles while the
 * casting is being built. Start then carries the chosen model from the casting into the posing
 * stage. SetDistance places the effector targets so that the stage measures a distance the test
 * has chosen.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

/// <summary>A posing stage built for tests on top of a casting: each model's body is a mannequin with a full-body
/// IK and a posing rig (effector targets on its bones, bend goals), the handles and rings on a screen canvas, the
/// gauge's sliders and fill, the onboarding object, and pose data whose target pose lies a set distance above the
/// starting pose.</summary>
public sealed class Posing
{
    /// <summary>
    /// A part's index here is also its index in StartOffsets, Shares, Handles, Rings and the pose
    /// offsets, and in the bones and effectors of MakeRig. Moving an entry in one of them alone
    /// would tie a handle to the wrong limb.
    /// </summary>
    public static readonly PosekitCustomBodyPartType[] Parts =
    {
        PosekitCustomBodyPartType.Body, PosekitCustomBodyPartType.L_Hand, PosekitCustomBodyPartType.R_Hand,
        PosekitCustomBodyPartType.L_Leg, PosekitCustomBodyPartType.R_Leg,
    };

    // Binary-exact offsets, so distances built from them add up exactly.
    public static readonly Vector3[] StartOffsets =
    {
        new(0f, 1f, 0f), new(-0.5f, 1.25f, 0.25f), new(0.5f, 1.25f, 0.25f), new(-0.125f, 0.125f, 0f), new(0.125f, 0.125f, 0f),
    };

    public Casting Casting = null!;
    public SceneObject Root => Casting.Root;
    public ZembrookModelPosingMainController Stage = null!;
    public Transform PosingRoot = null!;
    public ZembrookModelPoseDataSO Poses = null!;
    public PoseBendGoalDataSO Goals = null!;
    public Slider DistanceSlider = null!, LimitSlider = null!;
    public Image Fill = null!;
    public SceneObject Onboarding = null!, Gauge = null!;
    public RectTransform Canvas = null!;
    /// <summary>
    /// One set for the whole stage: MakeRig hands the same five handles and rings to the rig of
    /// each model.
    /// </summary>
    public readonly RectTransform[] Handles = new RectTransform[5];
    public readonly RectTransform[] Rings = new RectTransform[5];
    public RectTransform FigureHandle = null!;
    public readonly List<string> Journal = new();
    /// <summary>
    /// Filled in the order of the casting's models, so Rigs[i] sits on the body of model i.
    /// </summary>
    public readonly List<PosekitCustomPosingController> Rigs = new();

    /// <summary>
    /// The rig of model 0, which Start picks by default; a test that starts with another model has
    /// to go through Rigs.
    /// </summary>
    public PosekitCustomPosingController Rig => Rigs[0];
    public FullBodyBipedIK IK => Rig.IK_component!;

    /// <summary>Builds the stage (not started) over <paramref name="models"/> models; the pose data holds "Standing_Side"
    /// from <see cref="StartOffsets"/>, "Running_Side" <paramref name="distance"/> away from it (summed over the parts), and the
    /// bend goals "Side".</summary>
    public static Posing Build(float distance = 2f, Action<Posing>? extra = null, int models = 2)
    {
        var p = new Posing();
        p.Poses = DataAsset.Create<ZembrookModelPoseDataSO>("Poses");
        p.Poses.PoseDataList.Add(Pose("Standing_Side", 0, 0f));
        // Has to stay at index 1, because SetDistance reads the target pose by index and not by
        // name.
        p.Poses.PoseDataList.Add(Pose("Running_Side", 1, distance));
        p.Goals = DataAsset.Create<PoseBendGoalDataSO>("Bend Goals");
        // Both lists run left arm, right arm, left leg, right leg. The four weights differ, so two
        // limbs that were swapped show up in a test.
        p.Goals.DataList.Add(new PoseBendGoalDataSO.PoseBendGoalData
        {
            ID = "Side",
            VectorList = { new(-1f, 1.5f, -1f), new(1f, 1.5f, -1f), new(-0.25f, 0.5f, 1f), new(0.25f, 0.5f, 1f) },
            WeightList = { 0.25f, 0.5f, 0.75f, 1f },
        });

        var canvasObject = new SceneObject("Posing Canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        p.Canvas = (RectTransform)canvasObject.Transform;
        for (int i = 0; i < 5; i++)
        {
            p.Handles[i] = ImageRect(p.Canvas, "Handle " + Parts[i]);
            p.Rings[i] = ImageRect(p.Canvas, "Ring " + Parts[i]);
        }
        p.FigureHandle = ImageRect(p.Canvas, "Handle Figure");

        // The callback swaps each model's body for a mannequin while the casting is still being
        // put together. p.Casting is assigned after Casting.Build returns, so the callback has to
        // work through its argument c.
        p.Casting = Casting.Build(c =>
        {
            var controller = MannequinController.Create();
            foreach (var model in c.Models)
            {
                var oldBody = model.ModelObject!;
                var body = Mannequin.CreateSkeleton(model.SceneObject.Name + " Body");
                body.GetComponent<Animator>()!.Controller = controller;
                body.Transform.SetParent(model.Transform, false);
                // The model is pointed at the new body before the old one is destroyed, so it does
                // not keep a reference to a destroyed object.
                model.ModelObject = body;
                EngineObject.Destroy(oldBody);
                p.Rigs.Add(MakeRig(p, body));
            }
        }, models);

        var stageObject = Kit.Child(p.Root, "Posing");
        p.Stage = stageObject.AddComponent<ZembrookModelPosingMainController>();
        p.PosingRoot = Kit.Child(p.Root, "Posing Root").Transform;
        // Away from the origin, so that a body placed on the spot can be told from one left at
        // zero, and local positions from world positions.
        p.PosingRoot.Position = new Vector3(-2f, 0f, 0f);
        p.Stage.PosingRootTransform = p.PosingRoot;
        // Starts inactive, so a test that finds it active knows that the stage has switched it on.
        p.Gauge = Kit.Child(stageObject, "Gauge", active: false);
        p.DistanceSlider = UiChild(p.Gauge, "Distance").AddComponent<Slider>();
        p.LimitSlider = UiChild(p.Gauge, "Limit").AddComponent<Slider>();
        p.Fill = UiChild(p.Gauge, "Fill").AddComponent<Image>();
        p.Onboarding = Kit.Child(stageObject, "Onboarding");
        p.Stage.PosingThresholdSliderRootObject = p.Gauge;
        p.Stage.PosingThresholdDistanceSlider = p.DistanceSlider;
        p.Stage.PosingThresholdLimitSlider = p.LimitSlider;
        p.Stage.PosingThresholdImageFill = p.Fill;
        p.Stage.OnboardingRootObject = p.Onboarding;
        p.Stage.OnStart.AddListener(() => p.Journal.Add("start"));
        p.Stage.OnEnd.AddListener(() => p.Journal.Add("end"));
        p.Stage.OnStartPosing.AddListener(() => p.Journal.Add("posing"));
        p.Stage.OnPoseModified.AddListener(() => p.Journal.Add("modified"));
        p.Stage.OnThresholdReached.AddListener(() => p.Journal.Add("reached"));
        p.Stage.OnThresholdReachedAutocomplete.AddListener(() => p.Journal.Add("autocomplete"));
        // Runs last, when rigs and stage are wired but nothing has started, so a test can still
        // change settings before the stage uses them.
        extra?.Invoke(p);
        return p;
    }

    // The target pose's parts lie a quarter (body and hands) or an eighth (feet) of the distance higher: binary-exact
    // steps for the distances the tests use.
    private static readonly float[] Shares = { 0.25f, 0.25f, 0.25f, 0.125f, 0.125f };

    /// <summary>
    /// Raises each part by its share of the distance. The shares add up to 1, so the rises sum to
    /// the distance itself: 2 gives 0.5 + 0.5 + 0.5 + 0.25 + 0.25. The name is what the stage looks
    /// a pose up by, and the number is what the animator receives.
    /// </summary>
    private static PosekitCustomPoseData Pose(string name, int number, float distance)
    {
        var pose = new PosekitCustomPoseData { PoseName = name, PoseNumber = number };
        for (int i = 0; i < 5; i++) pose.PoseOffsetPerBodyPart.Add(StartOffsets[i] + new Vector3(0f, distance * Shares[i], 0f));
        return pose;
    }

    private static SceneObject UiChild(SceneObject parent, string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static RectTransform ImageRect(RectTransform parent, string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent, false);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(40f, 40f);
        // Disabled at first, so a handle that a test finds enabled was turned on by the posing.
        o.AddComponent<Image>().Enabled = false;
        return rt;
    }

    /// <summary>
    /// Needs a body with an Animator, since the effector targets hang on the bones it returns. The
    /// IK is left disabled here; starting the posing enables it.
    /// </summary>
    private static PosekitCustomPosingController MakeRig(Posing p, SceneObject body)
    {
        var animator = body.GetComponent<Animator>()!;
        var ik = body.AddComponent<FullBodyBipedIK>();
        ik.EditorReset();
        ik.Enabled = false;
        var rig = body.AddComponent<PosekitCustomPosingController>();
        rig.PoseDataSO = p.Poses;
        rig.GoalDataSO = p.Goals;
        rig.IK_component = ik;
        rig.BodyAnimator = animator;
        rig.TargetIKPositionWeight = 1f;
        // The tests wait for this blend by a constant of their own, PosingTests.Blend, which has
        // to change together with this value.
        rig.TargetIKPositionWeightLerpTime = 0.25f;
        var bones = new[] { HumanBone.Hips, HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot };
        var effectors = new[]
        {
            ik.Solver.BodyEffector, ik.Solver.LeftHandEffector, ik.Solver.RightHandEffector, ik.Solver.LeftFootEffector, ik.Solver.RightFootEffector,
        };
        for (int i = 0; i < 5; i++)
        {
            var bone = animator.GetBoneTransform(bones[i])!;
            var target = new SceneObject(Parts[i] + " Target").Transform;
            // Without keeping its world position the target lands right on its bone. Leaving the
            // IK has to restore this state: the bone as parent and a local position of zero.
            target.SetParent(bone, false);
            effectors[i].Target = target;
            SetPart(rig, Parts[i], p.Handles[i], p.Rings[i], target, bone);
        }
        rig.LeftBendGoal = Goal(body, "Left Elbow Goal");
        rig.RightBendGoal = Goal(body, "Right Elbow Goal");
        rig.LeftLegBendGoal = Goal(body, "Left Knee Goal");
        rig.RightLegBendGoal = Goal(body, "Right Knee Goal");
        // The rig moves the goal and the solver bends the limb toward it, so both must hold the
        // same transform.
        ik.Solver.GetChain(FullBodyBipedChain.LeftArm).BendConstraint.BendGoal = rig.LeftBendGoal;
        ik.Solver.GetChain(FullBodyBipedChain.RightArm).BendConstraint.BendGoal = rig.RightBendGoal;
        ik.Solver.GetChain(FullBodyBipedChain.LeftLeg).BendConstraint.BendGoal = rig.LeftLegBendGoal;
        ik.Solver.GetChain(FullBodyBipedChain.RightLeg).BendConstraint.BendGoal = rig.RightLegBendGoal;
        rig.Armature_IK = p.FigureHandle;
        return rig;
    }

    private static Transform Goal(SceneObject body, string name)
    {
        var goal = Kit.Child(body, name).Transform;
        // Matches none of the four vectors of the "Side" goals, so a goal that was not moved is
        // noticed.
        goal.LocalPosition = new Vector3(0f, 1f, -3f);
        return goal;
    }

    /// <summary>
    /// The rig has separate fields for each part, so the indexed loop in MakeRig needs this
    /// mapping. Body takes the default branch; a new part type without a case of its own would
    /// overwrite the body's fields.
    /// </summary>
    private static void SetPart(PosekitCustomPosingController rig, PosekitCustomBodyPartType part, RectTransform handle, RectTransform ring,
        Transform target, Transform bone)
    {
        switch (part)
        {
            case PosekitCustomBodyPartType.L_Hand: (rig.L_Hand_IK, rig.L_Hand_IK_Target, rig.L_Hand_IK_transform, rig.L_Hand_transform) = (handle, ring, target, bone); break;
            case PosekitCustomBodyPartType.R_Hand: (rig.R_Hand_IK, rig.R_Hand_IK_Target, rig.R_Hand_IK_transform, rig.R_Hand_transform) = (handle, ring, target, bone); break;
            case PosekitCustomBodyPartType.L_Leg: (rig.L_Leg_IK, rig.L_Leg_IK_Target, rig.L_Leg_IK_transform, rig.L_Leg_transform) = (handle, ring, target, bone); break;
            case PosekitCustomBodyPartType.R_Leg: (rig.R_Leg_IK, rig.R_Leg_IK_Target, rig.R_Leg_IK_transform, rig.R_Leg_transform) = (handle, ring, target, bone); break;
            default: (rig.Body_IK, rig.Body_IK_Target, rig.Body_IK_transform, rig.Body_transform) = (handle, ring, target, bone); break;
        }
    }

    /// <summary>Casts model 0, ends the casting and starts the posing stage.</summary>
    public void Start(HeadlessFixture f, bool startPosing = true, int model = 0)
    {
        Casting.Start();
        // Model 0 is selected without a change of element, so f goes unused for it. Another model
        // is brought up by index first, with 0.7 seconds of frames before it is selected.
        if (model > 0)
        {
            Casting.Stage.SelectElementAtIndex(model);
            f.StepSeconds(0.7f);
        }
        // The selection comes before the casting ends, and the casting ends before the posing
        // starts, because the posing stage takes over the model picked there.
        Casting.Models[model].Select();
        Casting.Stage.CustomEnd();
        Stage.CustomStart();
        if (startPosing) Stage.StartPosing();
    }

    /// <summary>Puts every target on the target pose but the left hand, which goes <paramref name="distance"/> to the side
    /// of its spot: the summed distance is then exactly <paramref name="distance"/>.</summary>
    public void SetDistance(float distance)
    {
        // Meant for use after posing has started: the targets are then children of the rig, and
        // their local positions share a space with the pose offsets. While they hang on their
        // bones the same numbers mean other places.
        var target = Poses.PoseDataList[1].PoseOffsetPerBodyPart;
        var rig = Stage.IKController!;
        for (int i = 0; i < 5; i++) rig.Target(Parts[i])!.LocalPosition = target[i];
        // Replaces what the loop has just set for the hand. The other four parts add zero, so 1.2
        // gives a sum of 1.2.
        rig.Target(PosekitCustomBodyPartType.L_Hand)!.LocalPosition = target[1] + new Vector3(distance, 0f, 0f);
    }
}
