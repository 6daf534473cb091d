using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// A one-shot pulse of an object's local scale: the base scale times the curve over the duration, ending
/// exactly at the base scale. Every start begins the pulse again from time 0, so a burst of starts keeps
/// it at its beginning and the last one runs to its end.
/// </summary>
public class RestartableScaleTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Transform? TargetTransform;
    public Vector3 BaseScale = Vector3.One;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.25f;
    public bool UseScaledTime = true;
    public bool StartOnEnable;

    protected override void Reset()
    {
        TargetTransform = Transform;
    }

    protected override void OnEnable()
    {
        if (StartOnEnable) StartScale();
    }

    /// <summary>Starts the pulse again from time 0.</summary>
    public void StartScale()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    private IEnumerator CRT()
    {
        if (!Alive(TargetTransform))
        {
            TweenTiming.MissingTarget(this, nameof(TargetTransform));
            yield break;
        }
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        float t = 0f;
        while (t < duration)
        {
            if (!Alive(TargetTransform)) yield break;
            TargetTransform!.LocalScale = BaseScale * Curve.Evaluate(t / duration);
            t += TweenTiming.FrameTime(UseScaledTime);
            yield return null;
        }
        if (Alive(TargetTransform)) TargetTransform!.LocalScale = BaseScale;
    }
}
