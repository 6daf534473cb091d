/*
 * Supplies the pose for the run that TweenStepBase drives. Prepare resolves and checks the
 * transforms, BeginTween puts the target on the start pose, and TakeSnapshot stores that pose in
 * the _start fields. Apply then blends from those fields towards the live end transform each
 * frame, and ApplyEnd writes the last pose. A run of zero duration goes from Prepare through
 * BeginInstant straight to ApplyEnd, so the snapshot must be taken on both paths.
 */
using System.Numerics;
using Platform;

/// <summary>
/// A step that moves a transform (or a UI rect's anchored position) from a start pose to an end pose,
/// turning and scaling it on the way. The end is read every frame, so a moving end is followed; the start
/// is read once per run. Stopping the step (or its composite) freezes the tween where it is.
/// </summary>
public class TweenPositionRotationScaleEffect : TweenStepBase
{
    /// <summary>
    /// Cast by number to the base class's Completion, so the values must stay equal to that enum's.
    /// </summary>
    public enum ExecutionType
    {
        ExecuteImmediately = 0,
        UseDurationToExecute = 1,
        UseCustomExecuteDelay = 2,
    }

    [ContentField] internal Transform? _targetTransform;
    [ContentField] internal Transform? _startTransform;
    [ContentField] internal Transform? _endTransform;
    [ContentField] internal RectTransform? _targetTransformRect;
    [ContentField] internal RectTransform? _startTransformRect;
    [ContentField] internal RectTransform? _endTransformRect;
    [ContentField] internal bool _useCameraManagerTransformAsTarget;
    [ContentField] internal bool _useCameraManagerTransformAsStart;
    [ContentField] internal bool _interpolateRotationInEuler;
    [ContentField] internal bool _useAnchoredPosition;
    [ContentField] internal bool _isPositionLocal;
    [ContentField] internal bool _useCustomScaleCurve;
    [ContentField] internal AnimationCurve _scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal float _duration = 0.5f;
    [ContentField] internal ExecutionType _executionType = ExecutionType.UseDurationToExecute;
    [ContentField] internal float _customExecuteDelay = 0.25f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    internal Vector3 _startPosition3;
    internal Vector2 _startPosition2;
    internal Quaternion _startRotationQuaternion = Quaternion.Identity;
    internal Vector3 _startRotationEuler;
    internal Vector3 _startScale;

    public float Duration => _duration;

    /// <summary>
    /// Lasts only while _useCameraManagerTransformAsTarget is off; otherwise Prepare overwrites it
    /// at the next run.
    /// </summary>
    public void SetTarget(Transform transform) => _targetTransform = transform;

    protected override float TweenDuration => _duration;
    protected override Completion CompletionKind => (Completion)(int)_executionType;
    protected override float CompletionDelay => _customExecuteDelay;
    protected override float EvaluateCurve(float fraction) => _curve.Evaluate(fraction);

    /// <summary>
    /// Stops both routines by name, so neither goes on to invoke OnExecuted: a tween stopped
    /// halfway does not report completion from its end, nor does a pending delay.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        StopCoroutine(TweenRoutine);
        StopCoroutine(DelayRoutine);
    }

    protected override bool Prepare()
    {
        // The camera is looked up again on each run; with no manager the field becomes null and is
        // reported as missing below.
        if (_useCameraManagerTransformAsTarget || _useCameraManagerTransformAsStart)
        {
            var cameraTransform = CameraManager.Instance?.CameraTransform;
            if (_useCameraManagerTransformAsTarget) _targetTransform = cameraTransform;
            if (_useCameraManagerTransformAsStart) _startTransform = cameraTransform;
        }
        // Only the first missing item is named. The plain transforms are needed even in anchored
        // mode, because rotation and scale are read from and written to them; the rects are
        // checked only in that mode.
        string? missing =
            !Alive(_targetTransform) ? "the target transform" :
            !Alive(_startTransform) ? "the start transform" :
            !Alive(_endTransform) ? "the end transform" :
            !_useAnchoredPosition ? null :
            !Alive(_targetTransformRect) ? "the target rect" :
            !Alive(_startTransformRect) ? "the start rect" :
            !Alive(_endTransformRect) ? "the end rect" : null;
        if (missing == null) return true;
        LogMissing(missing);
        return false;
    }

    protected override void BeginTween()
    {
        var target = _targetTransform!;
        var start = _startTransform!;
        if (_useAnchoredPosition) _targetTransformRect!.AnchoredPosition = _startTransformRect!.AnchoredPosition;
        else if (_isPositionLocal) target.LocalPosition = start.LocalPosition;
        else target.Position = start.Position;
        target.Rotation = start.Rotation;
        target.LocalScale = start.LocalScale;
        TakeSnapshot();
    }

    /// <summary>
    /// The target is not placed at the start, since ApplyEnd follows at once. The snapshot still
    /// matters: a curve ending at 0.5 leaves the target halfway between start and end.
    /// </summary>
    protected override void BeginInstant() => TakeSnapshot();

    /// <summary>
    /// Copies the start pose, so a start transform that moves during the run, or is itself the
    /// target, does not shift the blend. Rotation is kept in both forms because ApplyRotation picks
    /// one by flag.
    /// </summary>
    private void TakeSnapshot()
    {
        var start = _startTransform!;
        _startPosition3 = _isPositionLocal ? start.LocalPosition : start.Position;
        _startPosition2 = _useAnchoredPosition ? _startTransformRect!.AnchoredPosition : Vector2.Zero;
        _startRotationQuaternion = start.Rotation;
        _startRotationEuler = start.EulerAngles;
        _startScale = start.LocalScale;
    }

    protected override void Apply(float factor, float fraction)
    {
        // Cuts a curve's overshoot: a factor of 1.2 counts as 1, so position, rotation and blended
        // scale stay between start and end.
        float f = Mathx.Clamp01(factor);
        if (_useAnchoredPosition) ApplyAnchored(f);
        else ApplyPosition(f);
        ApplyRotation(f);
        ApplyScale(f, fraction);
    }

    protected override void ApplyEnd(float factor)
    {
        float f = Mathx.Clamp01(factor);
        if (_useAnchoredPosition) ApplyAnchored(f);
        ApplyPosition(f);
        ApplyRotation(f);
        // At the end the custom scale curve is read at the factor, not at the elapsed fraction.
        ApplyScale(f, factor);
    }

    private void ApplyAnchored(float f) =>
        _targetTransformRect!.AnchoredPosition = Vector2.Lerp(_startPosition2, _endTransformRect!.AnchoredPosition, f);

    /// <summary>
    /// In local mode each position is relative to its own transform's parent, so the same numbers
    /// under different parents are different places.
    /// </summary>
    private void ApplyPosition(float f)
    {
        var end = _endTransform!;
        if (_isPositionLocal) _targetTransform!.LocalPosition = Vector3.Lerp(_startPosition3, end.LocalPosition, f);
        else _targetTransform!.Position = Vector3.Lerp(_startPosition3, end.Position, f);
    }

    /// <summary>
    /// The Slerp branch takes the short way round: from 350 to 10 degrees about one axis it turns
    /// 20 degrees through 0.
    /// </summary>
    private void ApplyRotation(float f)
    {
        var end = _endTransform!;
        _targetTransform!.Rotation = _interpolateRotationInEuler
            // Component-wise on angles in [0, 360): no wrapping, so 350 to 10 turns back through 180.
            ? Rotations.Euler(Vector3.Lerp(_startRotationEuler, end.EulerAngles, f))
            : Quaternion.Slerp(_startRotationQuaternion, end.Rotation, f);
    }

    /// <summary>
    /// The custom curve gives a uniform scale that ignores the start and end scales and is not
    /// clamped: a value of 1.2 scales all axes to 1.2. During the run it is read at elapsed time,
    /// unshaped by _curve.
    /// </summary>
    private void ApplyScale(float f, float curveTime)
    {
        _targetTransform!.LocalScale = _useCustomScaleCurve
            ? Vector3.One * _scaleCurve.Evaluate(curveTime)
            : Vector3.Lerp(_startScale, _endTransform!.LocalScale, f);
    }
}
