using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The dialogue camera: glides from one pose to another along a curve. A newer transition replaces the running one.
/// </summary>
public class SimulationCamera : GameplayBehaviourBase
{
    internal const string TransitionRoutine = "TransitionCRT";

    private static SimulationCamera? s_instance;

    static SimulationCamera()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The registered camera, or the scene's one while none is registered.</summary>
    public static SimulationCamera? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<SimulationCamera>();
            return s_instance;
        }
    }

    [ContentField] internal Transform? _myTransform;
    [ContentField] internal Vector3 _initialPosition;
    [ContentField] internal Quaternion _initialRotation = Quaternion.Identity;
    [ContentField] internal AnimationCurve _defaultCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void Awake() => Register();

    public override void Setup() => Register();

    public override void Unsetup(bool isQuittingGameplay) => Register();

    private void Register()
    {
        if (ReferenceEquals(s_instance, this) && s_instance.IsAlive) return;
        s_instance = this;
        _myTransform = Transform;
        _initialPosition = _myTransform.Position;
        _initialRotation = _myTransform.Rotation;
    }

    /// <summary>A transition from the camera's current pose.</summary>
    public void Transition(Vector3 targetPosition, Quaternion targetRotation, float duration, AnimationCurve? curve = null)
    {
        var t = _myTransform ?? Transform;
        Transition(t.Position, t.Rotation, targetPosition, targetRotation, duration, curve);
    }

    /// <summary>Puts the camera at the initial pose at once, then moves it to the target pose over
    /// <paramref name="duration"/> seconds; an empty curve means the default ease in and out.</summary>
    public void Transition(Vector3 initialPosition, Quaternion initialRotation, Vector3 targetPosition, Quaternion targetRotation,
        float duration, AnimationCurve? curve = null)
    {
        var t = _myTransform ??= Transform;
        t.SetPositionAndRotation(initialPosition, initialRotation);
        StopAllCoroutines();
        if (curve == null || curve.Length == 0) curve = _defaultCurve;
        StartCoroutine(TransitionRoutine, TransitionCRT(targetPosition, targetRotation, duration, curve));
    }

    private IEnumerator TransitionCRT(Vector3 targetPosition, Quaternion targetRotation, float duration, AnimationCurve curve)
    {
        var t = _myTransform!;
        _initialPosition = t.Position;
        _initialRotation = t.Rotation;
        float time = 0f;
        while (time < duration)
        {
            time += Time.DeltaTime;
            float a = curve.Evaluate(time / duration);
            t.SetPositionAndRotation(Mathx.Lerp(_initialPosition, targetPosition, a), Mathx.Slerp(_initialRotation, targetRotation, a));
            yield return null;
        }
        t.SetPositionAndRotation(targetPosition, targetRotation);
    }
}
