using Platform;

/// <summary>
/// A step that changes a light's colour over time, along a gradient or from a start to an end colour.
/// The light is the one registered under a light ID, or a light set directly, chosen at the start of each
/// run. Stopping its composite does not stop it.
/// </summary>
public class LightColorTweenEffect : TweenStepBase
{
    public enum ExecutionType
    {
        ExecuteImmediately = 0,
        UseDurationToExecute = 1,
        UseCustomExecuteDelay = 2,
    }

    [ContentField] internal Light? _light;
    [ContentField] internal bool _useLightID = true;
    [ContentField] internal string _lightID = "MainDirectionalLight";
    [ContentField] internal bool _useGradient = true;
    [ContentField] internal Gradient _gradient = new();
    [ContentField] internal Color _startColor = Color.White;
    [ContentField] internal Color _endColor = Color.White;
    [ContentField] internal float _duration = 1f;
    [ContentField] internal ExecutionType _executionType = ExecutionType.UseDurationToExecute;
    [ContentField] internal float _customExecuteDelay = 0.25f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal Light? _cachedLight;

    protected override float TweenDuration => _duration;
    protected override Completion CompletionKind => (Completion)(int)_executionType;
    protected override float CompletionDelay => _customExecuteDelay;
    protected override float EvaluateCurve(float fraction) => _curve.Evaluate(fraction);

    protected override bool Prepare()
    {
        if (!_useLightID)
        {
            _cachedLight = _light;
            if (Alive(_cachedLight)) return true;
            LogMissing("the light");
            return false;
        }
        var registry = LightIDController.Instance;
        var entry = registry?.GetLightID(_lightID);
        _cachedLight = entry?.Light;
        if (Alive(_cachedLight)) return true;
        _cachedLight = null;
        LogMissing(registry == null ? "the LightIDController for light ID \"" + _lightID + "\""
            : entry == null ? "a light registered under light ID \"" + _lightID + "\""
            : "the light of light ID \"" + _lightID + "\"");
        return false;
    }

    protected override void Apply(float factor, float fraction) =>
        _cachedLight!.Color = _useGradient ? _gradient.Evaluate(factor) : Color.Lerp(_startColor, _endColor, factor);
}
