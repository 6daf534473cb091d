using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Turns a transform once from a start to an end rotation along a curve over <see cref="Duration"/> seconds, of
/// game time or (unscaled) real time. It blends rotations on the sphere, or with <see cref="UseRotationEuler"/>
/// blends the Euler angles themselves; it always ends exactly on the end rotation.
/// </summary>
public class CustomRotationTween : Behaviour
{
    internal const string RoutineName = "TweenCRT";

    public Transform? TransformToTween;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.5f;
    /// <summary>Game time; off, real time (it keeps turning while the game is paused by time scale).</summary>
    public bool UseScaledTime = true;
    /// <summary>Blend the Euler angles (from <see cref="StartRotationEuler"/>, the long way round if they say so).</summary>
    public bool UseRotationEuler;
    public bool UseLocalRotation;
    public bool UseTransformRotationAsStartRotation = true;
    public Vector3 StartRotationEuler;
    public Vector3 EndRotationEuler;

    protected override void Reset() => TransformToTween = Transform;

    public void Tween() => StartCoroutine(RoutineName, TweenCRT());

    /// <summary>Stops every run; the transform stays where it is.</summary>
    public void StopTween() => StopCoroutine(RoutineName);

    private IEnumerator TweenCRT()
    {
        var start = Rotations.Euler(StartRotationEuler);
        if (UseTransformRotationAsStartRotation && EngineObject.Alive(TransformToTween)) start = Read(TransformToTween!);
        var end = Rotations.Euler(EndRotationEuler);
        float elapsed = 0f;
        while (elapsed < Duration)
        {
            if (EngineObject.Alive(TransformToTween))
            {
                float a = Curve.Evaluate(elapsed / Duration);
                var rotation = UseRotationEuler
                    ? Rotations.Euler(Mathx.Lerp(StartRotationEuler, EndRotationEuler, a))
                    : TransformBlend.Slerp(start, end, a);
                Write(TransformToTween!, rotation);
            }
            elapsed += UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
            yield return null;
        }
        // A transform destroyed during the run gets no final write.
        if (EngineObject.Alive(TransformToTween)) Write(TransformToTween!, end);
    }

    private Quaternion Read(Transform t) => UseLocalRotation ? t.LocalRotation : t.Rotation;

    private void Write(Transform t, Quaternion rotation)
    {
        if (UseLocalRotation) t.LocalRotation = rotation;
        else t.Rotation = rotation;
    }
}
