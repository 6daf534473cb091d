using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Moves a transform once from a start to an end position along a curve over <see cref="Duration"/> seconds of
/// game time. The start is the transform's own position unless told otherwise, and the editor pair can give only
/// the displacement. Each <see cref="Tween"/> starts another run; runs already going are not stopped.
/// </summary>
public class CustomPositionTween : Behaviour
{
    internal const string RoutineName = "TweenCRT";

    public Transform? TransformToTween;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.5f;
    public bool UseLocalPosition;
    public bool UseTransformPositionAsStartPosition = true;
    public bool UseEndStartDeltaAsOffset;
    public Vector3 StartPosition;
    public Vector3 EndPosition;

    protected override void Reset() => TransformToTween = Transform;

    public void Tween() => StartCoroutine(RoutineName, TweenCRT());

    /// <summary>Stops every run; the transform stays where it is.</summary>
    public void StopTween() => StopCoroutine(RoutineName);

    private IEnumerator TweenCRT()
    {
        var start = StartPosition;
        if (UseTransformPositionAsStartPosition && EngineObject.Alive(TransformToTween)) start = Read(TransformToTween!);
        var end = UseEndStartDeltaAsOffset ? start + EndPosition - StartPosition : EndPosition;
        var delta = end - start;
        float elapsed = 0f;
        while (elapsed < Duration)
        {
            if (EngineObject.Alive(TransformToTween)) Write(TransformToTween!, start + delta * Curve.Evaluate(elapsed / Duration));
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // A transform destroyed during the run gets no final write.
        if (EngineObject.Alive(TransformToTween)) Write(TransformToTween!, start + delta * Curve.Evaluate(1f));
    }

    private Vector3 Read(Transform t) => UseLocalPosition ? t.LocalPosition : t.Position;

    private void Write(Transform t, Vector3 position)
    {
        if (UseLocalPosition) t.LocalPosition = position;
        else t.Position = position;
    }
}
