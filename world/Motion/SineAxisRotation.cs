using System.Numerics;
using Platform;

/// <summary>
/// Swings a transform's local rotation about an axis between two angles on a sine of the game time, on top of a
/// rest rotation (set, or taken at enable): a swaying sign, a wagging flag.
/// </summary>
public class SineAxisRotation : Behaviour
{
    public Vector3 Axis = new(0f, 0f, 1f);
    public Transform? TargetTransform;
    /// <summary>Degrees.</summary>
    public float InitialAngle;
    /// <summary>Degrees.</summary>
    public Vector2 AngleRange = new(-45f, 45f);
    public float Period = 1f;
    public bool CacheInitialRotationOnEnable;
    /// <summary>The rest rotation, local Euler angles.</summary>
    public Vector3 InitialRotation;
    public bool ResetOnDisable;
    public bool UsePositionBasedTimeOffset;
    public Vector3 PositionBasedTimeOffset = new(0f, 0f, 1f);
    public float TimeOffset;

    protected override void Reset() => TargetTransform = Transform;

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        if (UsePositionBasedTimeOffset) TimeOffset = SineWave.PositionOffset(PositionBasedTimeOffset, TargetTransform!.Position);
        if (CacheInitialRotationOnEnable) InitialRotation = TargetTransform!.LocalEulerAngles;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        float s = SineWave.Value(Period, Time.TimeSinceStart, TimeOffset);
        float angle = InitialAngle + Mathx.Lerp(AngleRange.X, AngleRange.Y, s);
        // The swing's Euler angles and the rest's are added, as angles (not composed as rotations).
        var swing = Rotations.ToEuler(Rotations.AngleAxis(angle, Axis));
        TargetTransform!.LocalRotation = Rotations.Euler(swing + InitialRotation);
    }

    protected override void OnDisable()
    {
        if (ResetOnDisable && EngineObject.Alive(TargetTransform)) TargetTransform!.LocalRotation = Rotations.Euler(InitialRotation);
    }
}
