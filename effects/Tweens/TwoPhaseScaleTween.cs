using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Scales an object from whatever scale it has to a start scale (the intro), then pulses it between the
/// start and end scales back and forth until stopped.
/// </summary>
public class TwoPhaseScaleTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Transform? TargetTransform;
    public float InitialDelay;
    public float InitialDuration = 0.25f;
    public AnimationCurve InitialCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Delay;
    public float Duration = 0.25f;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector3 StartScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public bool StartOnEnable;
    public bool StopOnDisable;
    public bool ResetToInitialScaleOnStop = true;
    /// <summary>The scale found at the start of a run, after the initial delay.</summary>
    [NonSerialized] internal Vector3 _initialScale;
    [NonSerialized] internal bool _hasInitialScale;

    protected override void OnEnable()
    {
        if (StartOnEnable) StartScaling();
    }

    protected override void OnDisable()
    {
        if (StopOnDisable) StopScaling();
    }

    public void StartScaling()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Stops; with <see cref="ResetToInitialScaleOnStop"/> the scale goes back to the one found at
    /// the start of the run (left as it is when no run has got that far).</summary>
    public void StopScaling()
    {
        StopCoroutine(RoutineName);
        if (ResetToInitialScaleOnStop && _hasInitialScale && Alive(TargetTransform)) TargetTransform!.LocalScale = _initialScale;
    }

    private IEnumerator CRT()
    {
        if (!Alive(TargetTransform))
        {
            TweenTiming.MissingTarget(this, nameof(TargetTransform));
            yield break;
        }
        float initialDuration = TweenTiming.Checked(InitialDuration, nameof(InitialDuration), this);
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        if (InitialDelay > 0f) yield return new WaitForSeconds(InitialDelay);
        if (!Alive(TargetTransform)) yield break;

        float t = 0f;
        _initialScale = TargetTransform!.LocalScale;
        _hasInitialScale = true;
        while (t < initialDuration)
        {
            if (!Alive(TargetTransform)) yield break;
            TargetTransform!.LocalScale = _initialScale + (StartScale - _initialScale) * InitialCurve.Evaluate(t / initialDuration);
            t += Time.DeltaTime;
            yield return null;
        }
        if (!Alive(TargetTransform)) yield break;
        TargetTransform!.LocalScale = StartScale;
        if (Delay > 0f) yield return new WaitForSeconds(Delay);

        t = 0f;
        while (Alive(TargetTransform))
        {
            float u = TweenTiming.Sample(t, duration, true);
            TargetTransform!.LocalScale = StartScale + (EndScale - StartScale) * Curve.Evaluate(u);
            t += Time.DeltaTime;
            yield return null;
        }
    }
}
