using System.Numerics;
using Platform;

/// <summary>
/// Swings an object along an axis on a sine of the game time: its transform every frame, or without
/// <see cref="UseTransform"/> its rigid body moved kinematically every physics step. With
/// <see cref="IsOffsetAbsolute"/> the swing is about the world origin on the axis's coordinates, not about where
/// the body stood.
/// </summary>
public class SinePositionPhysics : Behaviour
{
    [ContentField] internal Rigidbody? _rigidbody;
    [ContentField] internal Transform? _transform;
    public bool UseTransform = true;
    public Vector3 Axis = new(1f, 0f, 0f);
    public bool IsOffsetAbsolute = true;
    public float MinOffset;
    public float MaxOffset = 5f;
    public float Period = 1f;
    public bool UsePositionBasedTimeOffset;
    public Vector3 PositionBasedTimeOffset = new(0f, 0f, 1f);
    public Vector3 InitialPosition;
    public float TimeOffset;

    // The transform stays editor-set.
    protected override void Reset() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // The body's position; a transform-driven swing without a body starts from its transform.
        if (EngineObject.Alive(_rigidbody)) InitialPosition = _rigidbody!.Position;
        else if (EngineObject.Alive(_transform)) InitialPosition = _transform!.Position;
        else return;
        if (IsOffsetAbsolute)
        {
            if (Axis.X != 0f) InitialPosition.X = 0f;
            if (Axis.Y != 0f) InitialPosition.Y = 0f;
            if (Axis.Z != 0f) InitialPosition.Z = 0f;
        }
        if (UsePositionBasedTimeOffset) TimeOffset = SineWave.PositionOffset(PositionBasedTimeOffset, InitialPosition);
    }

    protected override void Update()
    {
        if (!UseTransform || !EngineObject.Alive(_transform)) return;
        _transform!.Position = Current();
    }

    protected override void FixedUpdate()
    {
        if (UseTransform || !EngineObject.Alive(_rigidbody)) return;
        _rigidbody!.MovePosition(Current());
    }

    private Vector3 Current() =>
        InitialPosition + Axis * Mathx.Lerp(MinOffset, MaxOffset, SineWave.Value(Period, Time.TimeSinceStart, TimeOffset));
}
