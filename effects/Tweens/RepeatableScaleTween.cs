using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Pulses an object's local scale between two scales, period after period, until stopped; with
/// mirrored sampling every second period runs backwards.</summary>
public class RepeatableScaleTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Transform? TargetTransform;
    public Vector3 StartScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The length of one period (seconds).</summary>
    public float Duration = 0.25f;
    public bool UseMirroredSampling = true;
    public bool UseScaledTime = true;
    public bool StartOnEnable;
    public bool StopOnDisable;

    protected override void OnEnable()
    {
        if (StartOnEnable) StartScaling();
    }

    protected override void OnDisable()
    {
        if (!StopOnDisable) return;
        StopCoroutine(RoutineName);
        if (Alive(TargetTransform)) TargetTransform!.LocalScale = StartScale;
    }

    /// <summary>Starts the pulse again from its beginning.</summary>
    public void StartScaling()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Stops the pulse; the scale stays where it is.</summary>
    public void StopScaling() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        if (!Alive(TargetTransform))
        {
            TweenTiming.MissingTarget(this, nameof(TargetTransform));
            yield break;
        }
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        float t = 0f;
        while (Alive(TargetTransform))
        {
            float u = TweenTiming.Sample(t, duration, UseMirroredSampling);
            TargetTransform!.LocalScale = Mathx.Lerp(StartScale, EndScale, Curve.Evaluate(u));
            t += TweenTiming.FrameTime(UseScaledTime);
            yield return null;
        }
    }
}
