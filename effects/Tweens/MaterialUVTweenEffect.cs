using System.Numerics;
using Platform;

/// <summary>
/// A step that moves the last two components of a material's vector property along two curves: by default
/// the main texture's offset ("_MainTex_ST"), so a surface scrolls. The material is the shared asset, so
/// every renderer using it changes. Completes inside <c>Execute</c>, at the end or after a delay.
/// </summary>
public class MaterialUVTweenEffect : TweenStepBase
{
    [ContentField] internal Material? _material;
    [ContentField] internal float _duration = 0.5f;
    [ContentField] internal AnimationCurve _curveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal AnimationCurve _curveY = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    [ContentField] internal string _uvID = "_MainTex_ST";
    [ContentField] internal bool _executeImmediately;
    [ContentField] internal bool _useDurationToExecute = true;
    [ContentField] internal float _customExecuteDelay = 0.25f;

    private int _propertyID;
    private Vector4 _value;

    protected override float TweenDuration => _duration;

    protected override Completion CompletionKind =>
        _executeImmediately ? Completion.Immediately : _useDurationToExecute ? Completion.AtEnd : Completion.AfterDelay;

    protected override float CompletionDelay => _customExecuteDelay;

    // Each component has its own curve; the shared factor is unused.
    protected override float EvaluateCurve(float fraction) => fraction;

    protected override bool Prepare()
    {
        if (Alive(_material)) return true;
        LogMissing("the material");
        return false;
    }

    protected override void BeginTween() => Read();
    protected override void BeginInstant() => Read();

    private void Read()
    {
        _propertyID = Shader.PropertyToID(_uvID);
        _value = _material!.GetVector(_propertyID);
    }

    protected override void Apply(float factor, float fraction) => Write(fraction);

    protected override void ApplyEnd(float factor) => Write(1f);

    private void Write(float fraction)
    {
        _value.Z = _curveX.Evaluate(fraction);
        _value.W = _curveY.Evaluate(fraction);
        _material!.SetVector(_propertyID, _value);
    }
}
