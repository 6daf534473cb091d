using System.Numerics;
using Platform;

/// <summary>
/// Swings a transform to and fro along an axis from where it was enabled, between two offsets, on a sine of the
/// game time. <see cref="Period"/> is the number of swings per second. With the position-based time offset,
/// copies placed apart swing out of phase.
/// </summary>
public class SineAxisPosition : Behaviour
{
    public Transform? TargetTransform;
    public Vector3 InitialPosition;
    public Vector3 Axis = new(1f, 0f, 0f);
    public float MinOffset;
    public float MaxOffset = 5f;
    public float Period = 1f;
    public bool UseLocalPosition;
    /// <summary>Read <see cref="Axis"/> in the target's own right, up and forward (world directions).</summary>
    public bool UseLocalDirection;
    public bool ResetOnDisable;
    public bool UsePositionBasedTimeOffset;
    public Vector3 PositionBasedTimeOffset = new(0f, 0f, 1f);
    public float TimeOffset;
    /// <summary>The axis in use, computed at enable.</summary>
    public Vector3 CurrentAxis;

    protected override void Reset() => TargetTransform = Transform;

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        var t = TargetTransform!;
        InitialPosition = UseLocalPosition ? t.LocalPosition : t.Position;
        if (UsePositionBasedTimeOffset) TimeOffset = SineWave.PositionOffset(PositionBasedTimeOffset, InitialPosition);
        CurrentAxis = UseLocalDirection ? Axis.X * t.Right + Axis.Y * t.Up + Axis.Z * t.Forward : Axis;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        float s = SineWave.Value(Period, Time.TimeSinceStart, TimeOffset);
        Write(InitialPosition + CurrentAxis * Mathx.Lerp(MinOffset, MaxOffset, s));
    }

    protected override void OnDisable()
    {
        if (ResetOnDisable && EngineObject.Alive(TargetTransform)) Write(InitialPosition);
    }

    private void Write(Vector3 position)
    {
        if (UseLocalPosition) TargetTransform!.LocalPosition = position;
        else TargetTransform!.Position = position;
    }
}
