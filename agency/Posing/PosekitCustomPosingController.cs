using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The posing rig of a model. Five on-screen handles (the body, the two hands, the two feet) drive the targets of
/// the model's full-body IK: a dragged handle's target moves in the vertical plane through it that faces the
/// camera, and the solver bends the skeleton after it. Rings show where the handles go for the target pose, and
/// the summed distance of the targets to the target pose's offsets says how far the pose still is. In level-design
/// mode the rig also records poses and bend goals into its data assets and writes them to a file in the
/// user-data folder.
/// </summary>
public class PosekitCustomPosingController : Behaviour
{
    internal const string EnterRoutine = "EnterIKCRT";
    internal const string ExitRoutine = "ExitIKCRT";
    /// <summary>The animator's int parameter that holds a pose while posing.</summary>
    public const string PoseParameter = "Pose";

    /// <summary>Level-design mode: switching the IK on starts from the animated pose, and the design tools work.</summary>
    public bool LVL_DESIGN_MODE;
    public ZembrookModelPoseDataSO? PoseDataSO;
    public PoseBendGoalDataSO? GoalDataSO;
    public FullBodyBipedIK? IK_component;
    /// <summary>Where the camera goes when the rig is initialised.</summary>
    public Transform? CameraTargetTransform;
    internal Transform? _cameraTransform;
    internal Camera? _camera;

    // Each part: the handle the player drags, the ring showing where it should go, the IK effector's target and the
    // bone of the effector. Handles and rings are on a screen-space canvas.
    public RectTransform? L_Hand_IK;
    public RectTransform? L_Hand_IK_Target;
    public Transform? L_Hand_IK_transform;
    public Transform? L_Hand_transform;
    public RectTransform? R_Hand_IK;
    public RectTransform? R_Hand_IK_Target;
    public Transform? R_Hand_IK_transform;
    public Transform? R_Hand_transform;
    public RectTransform? L_Leg_IK;
    public RectTransform? L_Leg_IK_Target;
    public Transform? L_Leg_IK_transform;
    public Transform? L_Leg_transform;
    public RectTransform? R_Leg_IK;
    public RectTransform? R_Leg_IK_Target;
    public Transform? R_Leg_IK_transform;
    public Transform? R_Leg_transform;
    public RectTransform? Body_IK;
    public RectTransform? Body_IK_Target;
    public Transform? Body_IK_transform;
    public Transform? Body_transform;

    /// <summary>Keep the hands' resting rotation while the IK is on.</summary>
    public bool StraightenHandsWhileInIK = true;
    internal Quaternion _leftHandLocalRotation = Quaternion.Identity;
    internal Quaternion _rightHandLocalRotation = Quaternion.Identity;
    public Transform? LeftBendGoal;
    public Transform? RightBendGoal;
    public Transform? LeftLegBendGoal;
    public Transform? RightLegBendGoal;
    public Animator? BodyAnimator;
    internal bool _isUIDirty;
    public bool InitializeInStart = true;
    public bool RepositionCameraOnInitialize = true;
    /// <summary>The IK's position weight while posing.</summary>
    public float TargetIKPositionWeight = 0.5f;
    /// <summary>Seconds to blend the weight in or out.</summary>
    public float TargetIKPositionWeightLerpTime = 1f;
    /// <summary>Handle drags move the effector targets.</summary>
    public bool CanUpdate = true;
    /// <summary>The handles follow the pointer.</summary>
    public bool CanMoveLimbs = true;
    /// <summary>The pose the posing starts from.</summary>
    public string CurrentPoseName = "";
    /// <summary>The ID of the bend goals applied.</summary>
    public string ProfilePoseName = "";
    public bool IsIKEnabled;
    /// <summary>The part being dragged.</summary>
    public PosekitCustomBodyPartType CurrentBodyPart = PosekitCustomBodyPartType.Body;
    /// <summary>Measure the distance on every drag frame.</summary>
    public bool DebugDistanceSumBetweenTargetPoints = true;
    public float DistanceSumBetweenTargetPoints;
    /// <summary>The pose the player must reach.</summary>
    public string TargetPoseName = "";
    /// <summary>Raised whenever a handle moves.</summary>
    public readonly SafeEvent OnChanged = new();
    /// <summary>The body handle moves the whole figure.</summary>
    public bool UseArmatureToOffsetBody;
    public RectTransform? Armature_IK;
    public Transform? Armature_IK_transform;
    public Transform? Armature_transform;

    private readonly Action _straightenHands;
    private FullBodyBipedIK? _hookedIK;
    private bool _handlesShown;

    public PosekitCustomPosingController() => _straightenHands = StraightenHands;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable() => HookSolver();

    protected override void OnDisable() => UnhookSolver();

    protected override void Start()
    {
        if (EngineObject.Alive(L_Hand_transform)) _leftHandLocalRotation = L_Hand_transform!.LocalRotation;
        if (EngineObject.Alive(R_Hand_transform)) _rightHandLocalRotation = R_Hand_transform!.LocalRotation;
        if (InitializeInStart) Initialize();
    }

    /// <summary>Takes the camera of the scene's camera service and, when asked to, puts it at the rig's camera spot.</summary>
    public void Initialize()
    {
        var manager = CameraManager.Instance;
        _camera = manager != null ? manager.Camera : null;
        _cameraTransform = manager != null ? manager.CameraTransform : null;
        if (!EngineObject.Alive(_camera) || !EngineObject.Alive(_cameraTransform))
        {
            Log.Error("PosekitCustomPosingController - no camera from the CameraManager for \"" + SceneObject.Name
                + "\"; the handles cannot follow the model", this);
            return;
        }
        if (RepositionCameraOnInitialize && EngineObject.Alive(CameraTargetTransform))
            _cameraTransform!.SetPositionAndRotation(CameraTargetTransform!.Position, CameraTargetTransform.Rotation);
    }

    // ---------------------------------------------------------------- dragging

    protected override void Update()
    {
        if (!IsIKEnabled || !CanUpdate || !Input.GetMouseButton(0)) return;
        if (!EngineObject.Alive(_camera) || !EngineObject.Alive(_cameraTransform)) return;
        if (CurrentBodyPart == PosekitCustomBodyPartType.Body && UseArmatureToOffsetBody) MoveWholeFigure();
        else FollowHandle(Target(CurrentBodyPart), Handle(CurrentBodyPart));
        _isUIDirty = true;
        UpdateUI();
        if (DebugDistanceSumBetweenTargetPoints && TargetPoseName.Length > 0) CalculateDistanceSumBetweenTargetPoints();
    }

    private void FollowHandle(Transform? target, RectTransform? handle)
    {
        if (!EngineObject.Alive(target) || !EngineObject.Alive(handle)) return;
        if (PointUnderHandle(target!.Position, handle!, out var point)) target.Position = point;
    }

    // The handle of the whole figure moves the skeleton's root, the effector targets and the bend goals together.
    private void MoveWholeFigure()
    {
        var figureTarget = Armature_IK_transform;
        if (!EngineObject.Alive(figureTarget) || !EngineObject.Alive(Armature_IK)) return;
        if (!PointUnderHandle(figureTarget!.Position, Armature_IK!, out var point)) return;
        var offset = point - figureTarget.Position;
        if (offset == Vector3.Zero) return;
        var armature = Armature_transform;
        if (EngineObject.Alive(armature)) armature!.Position += offset;
        // The figure's own target goes along (it does by itself when it is part of the skeleton); otherwise it would
        // stay behind and the figure would keep running after a handle held still.
        if (!EngineObject.Alive(armature) || !figureTarget.IsChildOf(armature!)) figureTarget.Position += offset;
        for (int i = 0; i < PartCount; i++)
        {
            var t = Target((PosekitCustomBodyPartType)i);
            if (EngineObject.Alive(t) && (!EngineObject.Alive(armature) || !t!.IsChildOf(armature!))) t!.Position += offset;
        }
        Shift(LeftBendGoal, offset, armature);
        Shift(RightBendGoal, offset, armature);
        Shift(LeftLegBendGoal, offset, armature);
        Shift(RightLegBendGoal, offset, armature);
    }

    private static void Shift(Transform? t, Vector3 offset, Transform? armature)
    {
        if (EngineObject.Alive(t) && (!EngineObject.Alive(armature) || !t!.IsChildOf(armature!))) t!.Position += offset;
    }

    /// <summary>Where the camera's ray through the handle meets the vertical plane through <paramref name="through"/>
    /// that faces the camera (it holds the world's up and the camera's right).</summary>
    internal bool PointUnderHandle(Vector3 through, RectTransform handle, out Vector3 point)
    {
        point = through;
        var normal = Vector3.Cross(Vector3.UnitY, _cameraTransform!.Right);
        if (normal.LengthSquared() < 1e-8f) return false;
        var plane = new Plane(normal, through);
        var screen = handle.Position;
        var ray = _camera!.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (!plane.Raycast(ray, out float enter)) return false;
        point = ray.GetPoint(enter);
        return true;
    }

    public void SelectBodypartToMove(PosekitCustomBodyPartType part) => CurrentBodyPart = part;

    public void Move_Body_IK() => MoveHandle(Body_IK);
    public void Move_L_Hand_IK() => MoveHandle(L_Hand_IK);
    public void Move_R_Hand_IK() => MoveHandle(R_Hand_IK);
    public void Move_L_Leg_IK() => MoveHandle(L_Leg_IK);
    public void Move_R_Leg_IK() => MoveHandle(R_Leg_IK);
    public void Move_Armature_IK() => MoveHandle(Armature_IK);

    private void MoveHandle(RectTransform? handle)
    {
        if (!CanMoveLimbs || !EngineObject.Alive(handle)) return;
        handle!.SetAsLastSibling();
        var pointer = Input.MousePosition;
        handle.Position = new Vector3(pointer.X, pointer.Y, 0f);
        OnChanged.Invoke();
    }

    /// <summary>Puts each handle on the screen point of its target, when the handles are marked for it.</summary>
    public void UpdateUI()
    {
        if (!_isUIDirty) return;
        if (!EngineObject.Alive(_camera)) return;
        if (UseArmatureToOffsetBody) PlaceOnScreen(Armature_IK, Armature_IK_transform);
        PlaceOnScreen(L_Hand_IK, L_Hand_IK_transform);
        PlaceOnScreen(R_Hand_IK, R_Hand_IK_transform);
        PlaceOnScreen(L_Leg_IK, L_Leg_IK_transform);
        PlaceOnScreen(R_Leg_IK, R_Leg_IK_transform);
        PlaceOnScreen(Body_IK, Body_IK_transform);
        _isUIDirty = false;
    }

    private void ReplaceHandles()
    {
        _isUIDirty = true;
        UpdateUI();
    }

    private void PlaceOnScreen(RectTransform? ui, Transform? target)
    {
        if (EngineObject.Alive(target)) PlaceOnScreen(ui, target!.Position);
    }

    private void PlaceOnScreen(RectTransform? ui, Vector3 world)
    {
        if (!EngineObject.Alive(ui)) return;
        var p = _camera!.WorldToScreenPoint(world);
        ui!.Position = new Vector3(p.X, p.Y, 0f);
    }

    // ---------------------------------------------------------------- hands

    private void HookSolver()
    {
        if (_hookedIK != null || !EngineObject.Alive(IK_component)) return;
        _hookedIK = IK_component;
        _hookedIK!.Solver.OnPostSolve += _straightenHands;
    }

    private void UnhookSolver()
    {
        if (_hookedIK == null) return;
        _hookedIK.Solver.OnPostSolve -= _straightenHands;
        _hookedIK = null;
    }

    protected override void LateUpdate() => StraightenHands();

    // After the frame's updates and again after the solve, so the rendered hands show their stored rotations
    // whatever the solver did to them.
    private void StraightenHands()
    {
        if (!IsIKEnabled || !StraightenHandsWhileInIK || !IsActiveAndEnabled) return;
        if (EngineObject.Alive(L_Hand_transform)) L_Hand_transform!.LocalRotation = _leftHandLocalRotation;
        if (EngineObject.Alive(R_Hand_transform)) R_Hand_transform!.LocalRotation = _rightHandLocalRotation;
    }

    // ---------------------------------------------------------------- the distance

    /// <summary>The summed distance of the effector targets to the target pose's offsets (in the rig's local space;
    /// with the whole-figure handle the body is left out and the limbs are taken relative to the skeleton's root),
    /// stored in <see cref="DistanceSumBetweenTargetPoints"/>. Without the target pose it is infinite: far from any pose.</summary>
    public float CalculateDistanceSumBetweenTargetPoints()
    {
        var pose = TargetPose();
        if (pose == null)
        {
            DistanceSumBetweenTargetPoints = float.PositiveInfinity;
            return DistanceSumBetweenTargetPoints;
        }
        var offsets = pose.PoseOffsetPerBodyPart;
        var root = UseArmatureToOffsetBody && EngineObject.Alive(Armature_transform) ? Armature_transform!.LocalPosition : Vector3.Zero;
        float sum = 0f;
        for (int i = 0; i < PartCount; i++)
        {
            var part = (PosekitCustomBodyPartType)i;
            if (UseArmatureToOffsetBody && part == PosekitCustomBodyPartType.Body) continue;
            var target = Target(part);
            if (!EngineObject.Alive(target)) continue;
            var o = i < offsets.Count ? offsets[i] : Vector3.Zero;
            sum += (target!.LocalPosition - root - o).Length();
        }
        DistanceSumBetweenTargetPoints = sum;
        return sum;
    }

    // ---------------------------------------------------------------- switching the IK

    /// <summary>Switches the IK on (the targets take the starting pose, or in level-design mode the animated one) or off.</summary>
    public void SetIKActive(bool active)
    {
        if (active) SwitchOn();
        else Deactivate();
    }

    // The IK stays off when the starting pose is missing: there is nothing to put the targets on.
    private bool SwitchOn()
    {
        if (!EngineObject.Alive(IK_component))
        {
            Log.Error("PosekitCustomPosingController - no IK_component on \"" + SceneObject.Name + "\"; the IK stays off", this);
            return false;
        }
        var ik = IK_component!;
        if (!LVL_DESIGN_MODE)
        {
            var pose = FindPose(CurrentPoseName);
            if (pose == null)
            {
                Log.Error("PosekitCustomPosingController - no starting pose \"" + CurrentPoseName + "\" for \"" + SceneObject.Name + "\"; the IK stays off", this);
                return false;
            }
            if (pose.PoseOffsetPerBodyPart.Count < PartCount)
                Log.Error("PosekitCustomPosingController - the pose \"" + pose.PoseName + "\" has " + pose.PoseOffsetPerBodyPart.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " offsets for five body parts; the missing ones are the rig's origin", this);
            Transform.LocalEulerAngles = pose.PoseIKControllerRotationEuler;
            var offsets = pose.PoseOffsetPerBodyPart;
            for (int i = 0; i < PartCount; i++)
            {
                var target = Target((PosekitCustomBodyPartType)i);
                if (!EngineObject.Alive(target)) continue;
                target!.SetParent(Transform, true);
                target.LocalPosition = i < offsets.Count ? offsets[i] : Vector3.Zero;
            }
            ApplyBendGoals(ik);
        }
        else
        {
            SetUIEnabled(false);
            ik.Enabled = false;
            SnapTargetsToBones();
            ReplaceHandles();
            for (int i = 0; i < PartCount; i++)
            {
                var target = Target((PosekitCustomBodyPartType)i);
                if (EngineObject.Alive(target)) target!.SetParent(Transform, true);
            }
        }
        ik.Solver.IKPositionWeight = 1f;
        ik.Enabled = true;
        HookSolver();
        return true;
    }

    private void ApplyBendGoals(FullBodyBipedIK ik)
    {
        if (GoalDataSO == null) return;
        var data = GoalDataSO.GetDataWithID(ProfilePoseName);
        if (data == null) return;
        int next = 0;
        Bend(ik, FullBodyBipedChain.LeftArm, LeftBendGoal, data, ref next);
        Bend(ik, FullBodyBipedChain.RightArm, RightBendGoal, data, ref next);
        if (EngineObject.Alive(LeftLegBendGoal)) Bend(ik, FullBodyBipedChain.LeftLeg, LeftLegBendGoal, data, ref next);
        if (EngineObject.Alive(RightLegBendGoal)) Bend(ik, FullBodyBipedChain.RightLeg, RightLegBendGoal, data, ref next);
    }

    // One bend goal from the record's next entry; a record too short for it leaves the goal and the weight as they are.
    private static void Bend(FullBodyBipedIK ik, FullBodyBipedChain chain, Transform? goal, PoseBendGoalDataSO.PoseBendGoalData data, ref int next)
    {
        int i = next++;
        if (EngineObject.Alive(goal) && i < data.VectorList.Count) goal!.Position = data.VectorList[i];
        if (i < data.WeightList.Count) ik.Solver.GetChain(chain).BendConstraint.Weight = data.WeightList[i];
    }

    /// <summary>Hides the handles, switches the IK off and puts each effector target back on its bone.</summary>
    public void Deactivate()
    {
        SetUIEnabled(false);
        if (EngineObject.Alive(IK_component)) IK_component!.Enabled = false;
        SnapTargetsToBones();
    }

    private void SnapTargetsToBones()
    {
        for (int i = 0; i < PartCount; i++)
        {
            var part = (PosekitCustomBodyPartType)i;
            var target = Target(part);
            var bone = Bone(part);
            if (!EngineObject.Alive(target) || !EngineObject.Alive(bone)) continue;
            target!.SetParent(bone, true);
            target.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Blends the IK in over <see cref="TargetIKPositionWeightLerpTime"/> with the handles on the targets,
    /// and holds the animator in the starting pose. Without the starting pose the IK stays off.</summary>
    public void EnterIK()
    {
        PosekitCustomPoseData? pose = null;
        if (!LVL_DESIGN_MODE || CurrentPoseName.Length > 0)
        {
            pose = FindPose(CurrentPoseName);
            if (pose == null && !LVL_DESIGN_MODE)
            {
                Log.Error("PosekitCustomPosingController - EnterIK on \"" + SceneObject.Name + "\" without the starting pose \""
                    + CurrentPoseName + "\"; the IK stays off", this);
                return;
            }
        }
        StopCoroutine(ExitRoutine);
        StopCoroutine(EnterRoutine);
        StartCoroutine(EnterRoutine, EnterIKCRT());
        if (pose != null && EngineObject.Alive(BodyAnimator)) BodyAnimator!.SetInteger(PoseParameter, pose.PoseNumber);
    }

    private IEnumerator EnterIKCRT()
    {
        if (!SwitchOn()) yield break;
        IsIKEnabled = true;
        _handlesShown = false;
        float t = 0f;
        float time = TargetIKPositionWeightLerpTime;
        while (t < time)
        {
            t += Time.DeltaTime;
            SetWeight(MathF.Min(t, time) * TargetIKPositionWeight / time);
            ReplaceHandles();
            PlaceTargetRings();
            if (!_handlesShown) ShowHandles();
            yield return null;
        }
        SetWeight(TargetIKPositionWeight);
        yield return null;
        ReplaceHandles();
        if (!_handlesShown) ShowHandles();
        PlaceTargetRings();
    }

    private void ShowHandles()
    {
        SetUIEnabled(true);
        _handlesShown = true;
    }

    /// <summary>Hides the handles and blends the IK out; then switches it off and lets the animator go.</summary>
    public void ExitIK()
    {
        SetUIEnabled(false);
        IsIKEnabled = false;
        StopCoroutine(EnterRoutine);
        StopCoroutine(ExitRoutine);
        StartCoroutine(ExitRoutine, ExitIKCRT());
    }

    private IEnumerator ExitIKCRT()
    {
        float t = 0f;
        float time = TargetIKPositionWeightLerpTime;
        while (t < time)
        {
            t += Time.DeltaTime;
            SetWeight(TargetIKPositionWeight * (1f - MathF.Min(t, time) / time));
            ReplaceHandles();
            yield return null;
        }
        SetIKActive(false);
        if (EngineObject.Alive(BodyAnimator)) BodyAnimator!.SetInteger(PoseParameter, -1);
    }

    private void SetWeight(float weight)
    {
        if (EngineObject.Alive(IK_component)) IK_component!.Solver.IKPositionWeight = weight;
    }

    // The rings on the screen points of the target pose's offsets (from the rig's local space to the world).
    private void PlaceTargetRings()
    {
        if (TargetPoseName.Length == 0 || !EngineObject.Alive(_camera)) return;
        var pose = TargetPose();
        if (pose == null) return;
        var offsets = pose.PoseOffsetPerBodyPart;
        for (int i = 0; i < PartCount && i < offsets.Count; i++)
            PlaceOnScreen(Ring((PosekitCustomBodyPartType)i), Transform.TransformPoint(offsets[i]));
    }

    // ---------------------------------------------------------------- the handles' images

    /// <summary>Shows or hides the handles (the whole-figure handle first).</summary>
    public void SetUIEnabled(bool value)
    {
        SetImage(Armature_IK, value);
        SetImage(L_Hand_IK, value);
        SetImage(R_Hand_IK, value);
        SetImage(L_Leg_IK, value);
        SetImage(R_Leg_IK, value);
        SetImage(Body_IK, value);
    }

    /// <summary>Shows or hides the target rings.</summary>
    public void SetHelperUIEnabled(bool value)
    {
        SetImage(L_Hand_IK_Target, value);
        SetImage(R_Hand_IK_Target, value);
        SetImage(L_Leg_IK_Target, value);
        SetImage(R_Leg_IK_Target, value);
        SetImage(Body_IK_Target, value);
    }

    private static void SetImage(RectTransform? ui, bool value)
    {
        if (!EngineObject.Alive(ui)) return;
        var image = ui!.SceneObject.GetComponent<Image>();
        if (image != null) image.Enabled = value;
    }

    // ---------------------------------------------------------------- design tools

    /// <summary>Level-design tool: appends the current pose (unnamed, pose number 1, the targets' local positions in part
    /// order and the rig's rotation) to the pose data, and writes the pose list to a file in the user-data folder.</summary>
    public void SavePose()
    {
        if (!DesignToolsOn("SavePose")) return;
        if (PoseDataSO == null)
        {
            Log.Error("PosekitCustomPosingController - no PoseDataSO on \"" + SceneObject.Name + "\"; no pose is saved", this);
            return;
        }
        var pose = new PosekitCustomPoseData { PoseName = "", PoseNumber = 1, PoseIKControllerRotationEuler = Transform.LocalEulerAngles };
        for (int i = 0; i < PartCount; i++)
        {
            var target = Target((PosekitCustomBodyPartType)i);
            pose.PoseOffsetPerBodyPart.Add(EngineObject.Alive(target) ? target!.LocalPosition : Vector3.Zero);
        }
        PoseDataSO.PoseDataList.Add(pose);
        PosingDesignFiles.WritePoses(PoseDataSO, this);
    }

    /// <summary>Level-design tool: appends the bend goals' world positions (arms, then the leg goals that are present) and
    /// the limbs' bend weights to the bend-goal data, and writes the list to a file in the user-data folder.</summary>
    public void SaveBendGoals()
    {
        if (!DesignToolsOn("SaveBendGoals")) return;
        if (GoalDataSO == null || !EngineObject.Alive(IK_component) || !EngineObject.Alive(LeftBendGoal) || !EngineObject.Alive(RightBendGoal))
        {
            Log.Error("PosekitCustomPosingController - SaveBendGoals on \"" + SceneObject.Name
                + "\" needs the GoalDataSO, the IK_component and both arm bend goals; nothing is saved", this);
            return;
        }
        var solver = IK_component!.Solver;
        var data = new PoseBendGoalDataSO.PoseBendGoalData();
        Record(data, LeftBendGoal!, solver.GetChain(FullBodyBipedChain.LeftArm));
        Record(data, RightBendGoal!, solver.GetChain(FullBodyBipedChain.RightArm));
        if (EngineObject.Alive(LeftLegBendGoal)) Record(data, LeftLegBendGoal!, solver.GetChain(FullBodyBipedChain.LeftLeg));
        if (EngineObject.Alive(RightLegBendGoal)) Record(data, RightLegBendGoal!, solver.GetChain(FullBodyBipedChain.RightLeg));
        GoalDataSO.DataList.Add(data);
        PosingDesignFiles.WriteBendGoals(GoalDataSO, this);
    }

    private static void Record(PoseBendGoalDataSO.PoseBendGoalData data, Transform goal, FBIKChain chain)
    {
        data.VectorList.Add(goal.Position);
        data.WeightList.Add(chain.BendConstraint.Weight);
    }

    // The recording tools write files: they are for level design only.
    private bool DesignToolsOn(string tool)
    {
        if (LVL_DESIGN_MODE) return true;
        Log.Warning("PosekitCustomPosingController - " + tool + " on \"" + SceneObject.Name + "\" outside level-design mode; nothing is recorded", this);
        return false;
    }

    // ---------------------------------------------------------------- parts

    internal const int PartCount = 5;

    // The target pose is looked up again only when its name or the pose list changes, so a missing one is logged
    // once, not on every frame that measures the distance.
    private string? _targetPoseName;
    private ZembrookModelPoseDataSO? _targetPoseAsset;
    private int _targetPoseListCount = -1;
    private PosekitCustomPoseData? _targetPose;

    private PosekitCustomPoseData? TargetPose()
    {
        int count = PoseDataSO != null ? PoseDataSO.PoseDataList.Count : -1;
        if (ReferenceEquals(_targetPoseName, TargetPoseName) && _targetPoseAsset == PoseDataSO && _targetPoseListCount == count) return _targetPose;
        _targetPoseName = TargetPoseName;
        _targetPoseAsset = PoseDataSO;
        _targetPoseListCount = count;
        _targetPose = FindPose(TargetPoseName);
        return _targetPose;
    }

    private PosekitCustomPoseData? FindPose(string name)
    {
        if (PoseDataSO != null) return PoseDataSO.GetPoseWithName(name);
        Log.Error("PosekitCustomPosingController - no PoseDataSO on \"" + SceneObject.Name + "\"; no pose \"" + name + "\"", this);
        return null;
    }

    /// <summary>The drag handle of a part.</summary>
    public RectTransform? Handle(PosekitCustomBodyPartType part) => part switch
    {
        PosekitCustomBodyPartType.L_Hand => L_Hand_IK,
        PosekitCustomBodyPartType.R_Hand => R_Hand_IK,
        PosekitCustomBodyPartType.L_Leg => L_Leg_IK,
        PosekitCustomBodyPartType.R_Leg => R_Leg_IK,
        _ => Body_IK,
    };

    /// <summary>The target ring of a part.</summary>
    public RectTransform? Ring(PosekitCustomBodyPartType part) => part switch
    {
        PosekitCustomBodyPartType.L_Hand => L_Hand_IK_Target,
        PosekitCustomBodyPartType.R_Hand => R_Hand_IK_Target,
        PosekitCustomBodyPartType.L_Leg => L_Leg_IK_Target,
        PosekitCustomBodyPartType.R_Leg => R_Leg_IK_Target,
        _ => Body_IK_Target,
    };

    /// <summary>The IK effector target of a part.</summary>
    public Transform? Target(PosekitCustomBodyPartType part) => part switch
    {
        PosekitCustomBodyPartType.L_Hand => L_Hand_IK_transform,
        PosekitCustomBodyPartType.R_Hand => R_Hand_IK_transform,
        PosekitCustomBodyPartType.L_Leg => L_Leg_IK_transform,
        PosekitCustomBodyPartType.R_Leg => R_Leg_IK_transform,
        _ => Body_IK_transform,
    };

    /// <summary>The bone of a part's effector.</summary>
    public Transform? Bone(PosekitCustomBodyPartType part) => part switch
    {
        PosekitCustomBodyPartType.L_Hand => L_Hand_transform,
        PosekitCustomBodyPartType.R_Hand => R_Hand_transform,
        PosekitCustomBodyPartType.L_Leg => L_Leg_transform,
        PosekitCustomBodyPartType.R_Leg => R_Leg_transform,
        _ => Body_transform,
    };
}
