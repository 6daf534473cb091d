using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>
/// The posing stage: the model picked at the casting stands on the posing spot and the player drags its hands,
/// feet and hips towards the pose the client wants. A gauge shows how far the pose still is; below its threshold
/// the pose counts as correct, and at the bottom of its range the stage can complete itself. The pose is judged
/// when the stage ends and answers the job's posing requirements.
/// </summary>
public class ZembrookModelPosingMainController : ZembrookMinigameBaseController
{
    internal const string CalibrationRoutine = "CRT";
    // The width a calibration keeps when the model starts at or below the bottom of the range.
    internal const float FallbackRangeWidth = 0.75f;

    /// <summary>The casting whose first picked model is posed; looked up in the scene on first use when unset.</summary>
    public ZembrookModelSelectionMainController? ModelSelectionMainController;
    /// <summary>Where the model stands while posed.</summary>
    public Transform? PosingRootTransform;
    /// <summary>Distances below it count as correct.</summary>
    public float LocalJointDistanceThreshold = 1f;
    public string StartingPose = "Standing_Side";
    /// <summary>The ID of the bend goals.</summary>
    public string ProfilePose = "Side";
    /// <summary>The pose to reach.</summary>
    public string TargetPose = "Running_Side";
    /// <summary>Calibrate the range and the threshold from the model's starting distance.</summary>
    public bool DynamicallySetPosingRangeAndThreshold = true;
    /// <summary>Where the threshold sits within the range when calibrating.</summary>
    public float PosingThresholdPercentage = 0.5f;
    /// <summary>Complete by itself at the bottom of the range.</summary>
    public bool AutoCompleteIfCorrect = true;
    public bool UseTargetRings;
    /// <summary>The drag hint, hidden at the first move.</summary>
    public SceneObject? OnboardingRootObject;
    /// <summary>The gauge, shown when posing starts.</summary>
    public SceneObject? PosingThresholdSliderRootObject;
    /// <summary>The current distance.</summary>
    public Slider? PosingThresholdDistanceSlider;
    /// <summary>The threshold mark.</summary>
    public Slider? PosingThresholdLimitSlider;
    /// <summary>The gauge's fill, coloured good below the threshold and bad above it.</summary>
    public Image? PosingThresholdImageFill;
    /// <summary>The distance range the gauge shows (min, max).</summary>
    public Vector2 PosingThresholdDistanceRange = new(0.5f, 1.25f);
    public Color BadColor = new(1f, 0f, 0f, 1f);
    public Color GoodColor = new(0f, 1f, 0f, 1f);
    /// <summary>Gauge values are 1 minus the position in the range (the gauge fills as the pose comes closer).</summary>
    public bool PosingThresholdInvertValue = true;
    /// <summary>The judged result.</summary>
    public bool IsCorrect;
    /// <summary>The posed model's body.</summary>
    public Transform? ModelObjectTransform;
    /// <summary>The posed model's posing rig.</summary>
    public PosekitCustomPosingController? IKController;
    public bool IsInPosing;
    public bool ThresholdReached;
    internal bool _didCallAutocomplete;
    public EngineEvent OnThresholdReached = new();
    public EngineEvent OnThresholdReachedAutocomplete = new();
    public EngineEvent OnStartPosing = new();
    public EngineEvent OnPoseModified = new();

    private readonly Action _onChanged;
    private PosekitCustomPosingController? _listenedRig;

    public ZembrookModelPosingMainController() => _onChanged = OnChanged;

    // ---------------------------------------------------------------- stage

    public override void CustomStart()
    {
        base.CustomStart();
        IsCorrect = false;
        IsInPosing = false;
        ThresholdReached = false;
        _didCallAutocomplete = false;
        StopListening();

        if (ModelSelectionMainController == null || !ModelSelectionMainController.IsAlive)
            ModelSelectionMainController = FindObjectOfType<ZembrookModelSelectionMainController>();
        if (ModelSelectionMainController == null)
        {
            Log.Error("ZembrookModelPosingMainController - no ZembrookModelSelectionMainController in the scene; nobody is posed on \""
                + SceneObject.Name + "\"", this);
            return;
        }
        var model = ModelSelectionMainController.GetFirstSelectedModel(this);
        if (model == null) return;
        model.SetupForPosing();
        if (model.ModelObject == null || !model.ModelObject.IsAlive || PosingRootTransform == null || !PosingRootTransform.IsAlive)
        {
            Log.Error("ZembrookModelPosingMainController - " + (PosingRootTransform == null || !PosingRootTransform.IsAlive
                ? "no PosingRootTransform set on \"" + SceneObject.Name + "\""
                : "the picked model \"" + model.SceneObject.Name + "\" has no ModelObject") + "; nobody is posed", this);
            return;
        }
        var body = model.ModelObject.Transform;
        ModelObjectTransform = body;
        body.SetParent(PosingRootTransform, false);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;

        IKController = model.ModelObject.GetComponentInChildren<PosekitCustomPosingController>(true);
        if (IKController == null)
        {
            Log.Error("ZembrookModelPosingMainController - the picked model \"" + model.SceneObject.Name
                + "\" has no PosekitCustomPosingController; it cannot be posed, the stage can still be ended", this);
            return;
        }
        IKController.Initialize();
        SetLimitSlider(LocalJointDistanceThreshold);
        if (DynamicallySetPosingRangeAndThreshold)
        {
            StopCoroutine(CalibrationRoutine);
            StartCoroutine(CalibrationRoutine, CRT());
        }
    }

    public override void CustomEnd()
    {
        if (!IsActive)
        {
            base.CustomEnd(); // logs and ignores the second end
            return;
        }
        base.CustomEnd();
        StopListening();
        var rig = IKController;
        if (rig != null && rig.IsAlive)
        {
            rig.SetUIEnabled(false);
            if (UseTargetRings) rig.SetHelperUIEnabled(false);
            rig.CanUpdate = false;
            if (rig.BodyAnimator != null && rig.BodyAnimator.IsAlive) rig.BodyAnimator.Enabled = false;
            rig.Enabled = false;
            float distance = rig.CalculateDistanceSumBetweenTargetPoints();
            IsInPosing = false;
            IsCorrect = distance < LocalJointDistanceThreshold;
            return;
        }
        IsInPosing = false;
        IsCorrect = false;
    }

    public override RequirementStageType GetRequirementStageType() => RequirementStageType.ModelPosing;

    /// <summary>1 when the pose was judged correct at the end of the stage, else 0.</summary>
    public override float GetScore(ModelSolutionData solutionData) => IsCorrect ? 1f : 0f;

    // ---------------------------------------------------------------- calibration

    // Two frames after the start, the model's starting distance becomes the top of the range and the threshold
    // sits between it and the bottom.
    private IEnumerator CRT()
    {
        yield return null;
        yield return null;
        var rig = IKController;
        if (rig == null || !rig.IsAlive) yield break;
        float d = rig.CalculateDistanceSumBetweenTargetPoints();
        if (!float.IsFinite(d))
        {
            Log.Error("ZembrookModelPosingMainController - the starting distance of \"" + rig.SceneObject.Name
                + "\" cannot be measured; the gauge keeps its range and threshold", this);
            yield break;
        }
        var range = PosingThresholdDistanceRange;
        if (d > range.X + RangeEpsilon)
        {
            range.Y = d;
        }
        else
        {
            // Already at the bottom of the range: taking the distance as the top would leave no range at all.
            if (range.Y - range.X <= RangeEpsilon) range.Y = range.X + FallbackRangeWidth;
            Log.Warning("ZembrookModelPosingMainController - \"" + rig.SceneObject.Name + "\" starts " + d.ToString("0.###", CultureInfo.InvariantCulture)
                + " from the target pose, at or below the range's minimum " + range.X.ToString("0.###", CultureInfo.InvariantCulture)
                + "; the range stays (" + range.X.ToString("0.###", CultureInfo.InvariantCulture) + ", "
                + range.Y.ToString("0.###", CultureInfo.InvariantCulture) + ")", this);
        }
        PosingThresholdDistanceRange = range;
        LocalJointDistanceThreshold = (range.X + range.Y) * PosingThresholdPercentage;
        SetLimitSlider(LocalJointDistanceThreshold);
        SetDistance(d);
    }

    private const float RangeEpsilon = 1e-4f;

    /// <summary>Where a distance sits in the gauge's range, 0 at the minimum and 1 at the maximum (clamped).</summary>
    internal float PositionInRange(float distance)
    {
        var range = PosingThresholdDistanceRange;
        float width = range.Y - range.X;
        if (width <= RangeEpsilon) return distance <= range.X ? 0f : 1f;
        return Mathx.Clamp01((distance - range.X) / width);
    }

    private float GaugeValue(float distance)
    {
        float p = PositionInRange(distance);
        return PosingThresholdInvertValue ? 1f - p : p;
    }

    private void SetLimitSlider(float threshold)
    {
        if (PosingThresholdLimitSlider != null && PosingThresholdLimitSlider.IsAlive) PosingThresholdLimitSlider.Value = GaugeValue(threshold);
    }

    private void SetDistance(float distance)
    {
        if (PosingThresholdDistanceSlider != null && PosingThresholdDistanceSlider.IsAlive) PosingThresholdDistanceSlider.Value = GaugeValue(distance);
        if (PosingThresholdImageFill != null && PosingThresholdImageFill.IsAlive)
            PosingThresholdImageFill.Color = distance < LocalJointDistanceThreshold ? GoodColor : BadColor;
    }

    // ---------------------------------------------------------------- posing

    /// <summary>Starts the posing: the rig gets the stage's poses and blends its IK in, the gauge (and the rings, when
    /// used) show. Without the starting or the target pose the posing stays off; the stage can still be ended.</summary>
    public void StartPosing()
    {
        var rig = IKController;
        if (!IsActive || rig == null || !rig.IsAlive)
        {
            Log.Warning("ZembrookModelPosingMainController - StartPosing on \"" + SceneObject.Name + "\" "
                + (!IsActive ? "while the stage is not running" : "without a model to pose") + "; ignored", this);
            return;
        }
        var poses = rig.PoseDataSO;
        if (poses == null || poses.GetPoseWithName(StartingPose) == null || poses.GetPoseWithName(TargetPose) == null)
        {
            Log.Error("ZembrookModelPosingMainController - " + (poses == null ? "no pose data on \"" + rig.SceneObject.Name + "\""
                : "the pose data \"" + poses.Name + "\" lacks \"" + StartingPose + "\" or \"" + TargetPose + "\"")
                + "; the IK stays off and the stage can still be ended", this);
            return;
        }
        IsInPosing = true;
        rig.CurrentPoseName = StartingPose;
        rig.ProfilePoseName = ProfilePose;
        rig.TargetPoseName = TargetPose;
        rig.EnterIK();
        StopListening();
        rig.OnChanged.AddListener(_onChanged);
        _listenedRig = rig;
        if (PosingThresholdSliderRootObject != null && PosingThresholdSliderRootObject.IsAlive) PosingThresholdSliderRootObject.SetActive(true);
        if (UseTargetRings) rig.SetHelperUIEnabled(true);
        OnStartPosing.Invoke();
    }

    /// <summary>The first handle move: the hint goes and <see cref="OnPoseModified"/> is raised, once.</summary>
    public void OnChanged()
    {
        StopListening();
        if (OnboardingRootObject != null && OnboardingRootObject.IsAlive) OnboardingRootObject.SetActive(false);
        OnPoseModified.Invoke();
    }

    private void StopListening()
    {
        if (_listenedRig != null && _listenedRig.IsAlive) _listenedRig.OnChanged.RemoveListener(_onChanged);
        _listenedRig = null;
    }

    /// <summary>The pose can no longer be changed: the handles stop and hide.</summary>
    public void PreventPosingModification()
    {
        var rig = IKController;
        if (rig == null || !rig.IsAlive) return;
        rig.CanUpdate = false;
        rig.CanMoveLimbs = false;
        rig.SetUIEnabled(false);
    }

    // After the frame's updates: the gauge follows the pose, and the pose may reach the threshold or complete itself.
    protected override void LateUpdate()
    {
        if (!IsActive || !IsInPosing) return;
        var rig = IKController;
        if (rig == null || !rig.IsAlive) return;
        var range = PosingThresholdDistanceRange;
        float distance = Mathx.Clamp(rig.CalculateDistanceSumBetweenTargetPoints(), MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));
        SetDistance(distance);
        if (distance >= LocalJointDistanceThreshold) return;
        if (!ThresholdReached)
        {
            ThresholdReached = true;
            if (OnboardingRootObject != null && OnboardingRootObject.IsAlive) OnboardingRootObject.SetActive(false);
            OnThresholdReached.Invoke();
        }
        if (PositionInRange(distance) <= 0f && AutoCompleteIfCorrect && !_didCallAutocomplete)
        {
            _didCallAutocomplete = true;
            PreventPosingModification();
            OnThresholdReachedAutocomplete.Invoke();
        }
    }
}
