using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A one-shot scale tween between configurable ends (a pop, a grow-in, a shrink-out): from a set
/// scale or the current one, to a set scale or by the configured change, optionally reversed, along a curve
/// that may overshoot.</summary>
public class CustomScaleTween : Behaviour
{
    internal const string RoutineName = "TweenCRT";

    public Transform? TransformToTween;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.5f;
    public bool UseTransformScaleAsStartScale;
    /// <summary>With it, the tween applies EndScale - StartScale to the actual start.</summary>
    public bool UseEndStartDeltaAsOffset;
    public Vector3 StartScale = Vector3.Zero;
    public Vector3 EndScale = Vector3.Zero;
    public bool ShouldReverse;

    protected override void Reset() => TransformToTween = Transform;

    /// <summary>Starts a tween (a running one goes on).</summary>
    public void Tween() => StartCoroutine(RoutineName, TweenCRT());

    /// <summary>Stops every running tween; the scale stays where it is.</summary>
    public void StopTween() => StopCoroutine(RoutineName);

    private IEnumerator TweenCRT()
    {
        if (!Alive(TransformToTween))
        {
            Log.Error("CustomScaleTween - no TransformToTween on \"" + SceneObject.Name + "\", nothing tweened", this);
            yield break;
        }
        var start = UseTransformScaleAsStartScale ? TransformToTween!.LocalScale : StartScale;
        var end = UseEndStartDeltaAsOffset ? start + EndScale - StartScale : EndScale;
        if (ShouldReverse) (start, end) = (end, start);
        float t = 0f;
        while (true)
        {
            if (t >= Duration)
            {
                if (Alive(TransformToTween)) TransformToTween!.LocalScale = end;
                yield break;
            }
            if (Alive(TransformToTween)) TransformToTween!.LocalScale = start + (end - start) * Curve.Evaluate(t / Duration);
            t += Time.DeltaTime;
            yield return null;
        }
    }
}
