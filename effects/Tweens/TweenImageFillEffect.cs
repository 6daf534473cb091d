using System.Numerics;
using Platform;

/// <summary>A step that fills a UI image from a start to an end amount (a filling bar). Stopping its composite does not stop it.</summary>
public class TweenImageFillEffect : TweenStepBase
{
    public enum ExecutionType
    {
        ExecuteImmediately = 0,
        UseDurationToExecute = 1,
        UseCustomExecuteDelay = 2,
    }

    [ContentField] internal Image? _image;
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

    protected override bool Prepare()
    {
        if (Alive(_image)) return true;
        LogMissing("the image");
        return false;
    }

    protected override void Apply(float factor, float fraction) =>
        _image!.FillAmount = Mathx.Lerp(_startEndValue.X, _startEndValue.Y, factor);
}
