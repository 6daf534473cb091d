using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>Loops one blend-shape weight from a start to an end value along a curve, period after period
/// (no ping-pong); with a random time start, several faces started together are out of phase.</summary>
public class RepetableTweenSkinnedMeshRendererBlendShapeEffect : Behaviour
{
    internal const string RoutineName = "CRT";

    [ContentField] internal BlendShapeRenderer? _skinnedMeshRenderer;
    [ContentField] internal int _blendShapeIndex;
    [ContentField] internal Vector2 _startEndValue = new(0f, 100f);
    [ContentField] internal float _duration = 0.5f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal bool _randomTimeStart = true;
    [ContentField] internal bool _startOnEnable = true;

    public bool RandomTimeStart
    {
        get => _randomTimeStart;
        set => _randomTimeStart = value;
    }

    protected override void OnEnable()
    {
        if (_startOnEnable) StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable() => StopTween();

    public void StartTween()
    {
        StopTween();
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Stops the loop and sets the weight back to the start value.</summary>
    public void StopTween()
    {
        StopCoroutine(RoutineName);
        if (HasShape()) _skinnedMeshRenderer!.SetBlendShapeWeight(_blendShapeIndex, _startEndValue.X);
    }

    private bool HasShape() =>
        Alive(_skinnedMeshRenderer) && _blendShapeIndex >= 0 && _blendShapeIndex < _skinnedMeshRenderer!.BlendShapeCount;

    private IEnumerator CRT()
    {
        if (!HasShape())
        {
            TweenTiming.MissingTarget(this, Alive(_skinnedMeshRenderer)
                ? "blend shape " + _blendShapeIndex.ToString(CultureInfo.InvariantCulture)
                : "blend-shape renderer");
            yield break;
        }
        float duration = TweenTiming.Checked(_duration, nameof(_duration), this);
        float t = _randomTimeStart ? Rng.Range(0f, duration) : 0f;
        while (HasShape())
        {
            // A frame longer than a period passes whole periods, each ending on the curve's last value.
            while (t >= duration)
            {
                SetWeight(_curve.Evaluate(1f));
                t -= duration;
            }
            SetWeight(_curve.Evaluate(t / duration));
            t += Time.DeltaTime;
            yield return null;
        }
    }

    private void SetWeight(float curveValue) =>
        _skinnedMeshRenderer!.SetBlendShapeWeight(_blendShapeIndex, Mathx.Lerp(_startEndValue.X, _startEndValue.Y, curveValue));
}
