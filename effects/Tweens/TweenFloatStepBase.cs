using System.Numerics;
using Platform;

/// <summary>
/// A tween step that moves one number of its target from a start to an end value over a duration, shaped by
/// a curve; each step says what its target is and where the number goes.
/// </summary>
public abstract class TweenFloatStepBase : TweenStepBase
{
    public enum ExecutionType
    {
        ExecuteImmediately = 0,
        UseDurationToExecute = 1,
        UseCustomExecuteDelay = 2,
    }

    /// <summary>x: the start value, y: the end value.</summary>
    [ContentField] internal Vector2 _startEndValue = new(0f, 1f);
    [ContentField] internal float _duration = 0.5f;
    [ContentField] internal ExecutionType _executionType = ExecutionType.UseDurationToExecute;
    [ContentField] internal float _customExecuteDelay = 0.25f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override float TweenDuration => _duration;
    protected override Completion CompletionKind => (Completion)(int)_executionType;
    protected override float CompletionDelay => _customExecuteDelay;
    protected override float EvaluateCurve(float fraction) => _curve.Evaluate(fraction);

    protected override void Apply(float factor, float fraction) =>
        ApplyValue(Mathx.Lerp(_startEndValue.X, _startEndValue.Y, factor));

    /// <summary>Writes the frame's value to the target (present: <c>Prepare</c> said so).</summary>
    protected abstract void ApplyValue(float value);
}
