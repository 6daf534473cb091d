using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Sends a transform out along an axis and back, over and over, resting at each end: out by
/// <see cref="Offset"/> units over <see cref="DurationForward"/> seconds, a rest, back along the same curve run
/// backwards over <see cref="DurationBackward"/>, a rest. It starts from where the transform is when enabled and
/// stops when disabled, optionally putting the transform back there.
/// </summary>
public class TweenAxisPositionDelayed : Behaviour
{
    internal const string RoutineName = "CRT";

    public Transform? TargetTransform;
    public Vector3 InitialPosition;
    public Vector3 Axis = new(1f, 0f, 0f);
    public float Offset = 5f;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float DurationForward = 1f;
    public float DurationForwardWait = 1f;
    public float DurationBackward = 1f;
    public float DurationBackwardWait = 1f;
    public bool UseLocalPosition;
    /// <summary>Read <see cref="Axis"/> in the transform's own right, up and forward.</summary>
    public bool UseLocalDirection;
    public bool ResetOnDisable;
    public Vector3 CurrentAxis;

    protected override void Reset() => TargetTransform = Transform;

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(TargetTransform))
        {
            Log.Error("TweenAxisPositionDelayed - no TargetTransform on \"" + SceneObject.Name + "\": nothing moves", this);
            return;
        }
        var t = TargetTransform!;
        InitialPosition = UseLocalPosition ? t.LocalPosition : t.Position;
        CurrentAxis = UseLocalDirection ? Axis.X * t.Right + Axis.Y * t.Up + Axis.Z * t.Forward : Axis;
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable()
    {
        StopCoroutine(RoutineName);
        if (ResetOnDisable && EngineObject.Alive(TargetTransform)) Write(InitialPosition);
    }

    private IEnumerator CRT()
    {
        var offset = CurrentAxis * Offset;
        var forwardRest = new WaitForSeconds(DurationForwardWait);
        var backwardRest = new WaitForSeconds(DurationBackwardWait);
        while (true)
        {
            float elapsed = 0f;
            while (elapsed < DurationForward)
            {
                Write(InitialPosition + offset * Curve.Evaluate(elapsed / DurationForward));
                elapsed += Time.DeltaTime;
                yield return null;
            }
            Write(InitialPosition + offset);
            yield return forwardRest;

            elapsed = 0f;
            while (elapsed < DurationBackward)
            {
                Write(InitialPosition + offset * Curve.Evaluate(1f - elapsed / DurationBackward));
                elapsed += Time.DeltaTime;
                yield return null;
            }
            Write(InitialPosition);
            yield return backwardRest;
        }
    }

    private void Write(Vector3 position)
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        if (UseLocalPosition) TargetTransform!.LocalPosition = position;
        else TargetTransform!.Position = position;
    }
}
