using System.Numerics;
using Platform;

/// <summary>
/// Swings a transform's local rotation back and forth between two rotations every physics step, shaped by a
/// curve: <see cref="Period"/> seconds from <see cref="Min"/> to <see cref="Max"/>, as long back. By default it
/// starts half way through a swing. A period of 0 or less has no swing: the rotation is left as it is.
/// </summary>
public class RotationSineFixedUpdate : Behaviour
{
    public Transform? TargetTransform;
    /// <summary>Euler angles.</summary>
    public Vector3 Min = new(-60f, 0f, 0f);
    /// <summary>Euler angles.</summary>
    public Vector3 Max = new(60f, 0f, 0f);
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Seconds for one swing from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Period = 1f;
    /// <summary>The fraction of a swing already made when enabled.</summary>
    public float PeriodOffsetFactor = 0.5f;
    private Quaternion _minQ = Quaternion.Identity, _maxQ = Quaternion.Identity;
    internal float _t;

    protected override void Reset() => TargetTransform = Transform;

    protected override void Awake()
    {
        _minQ = Rotations.Euler(Min);
        _maxQ = Rotations.Euler(Max);
    }

    protected override void OnEnable() => _t = Period * PeriodOffsetFactor;

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        _t += Time.FixedDeltaTime;
        // A zero period would divide by zero and write a NaN rotation.
        if (!(Period > 0f)) return;
        float r = Mathx.Repeat(_t, 2f * Period);
        float u = r <= Period ? r / Period : 1f - (r - Period) / Period;
        TargetTransform!.LocalRotation = Mathx.Slerp(_minQ, _maxQ, Curve.Evaluate(u));
    }
}
