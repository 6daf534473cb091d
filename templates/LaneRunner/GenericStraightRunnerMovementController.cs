using System.Numerics;
using Platform;

/// <summary>Moves the runner's body forward along +z at a set speed every physics step and sideways by steering
/// deltas within a range, reporting the body's x as a fraction of the range.</summary>
public class GenericStraightRunnerMovementController : Behaviour
{
    [ContentField] internal Rigidbody? _rigidbody;
    [ContentField] internal Transform? _transform;
    [ContentField] internal float _speed = 5f;
    [ContentField] internal float _moveFactor = 1f;
    [ContentField] internal Vector2 _xRange = new(-2f, 2f);
    [ContentField] internal bool _canMove;
    [ContentField] internal bool _selfCallFixedUpdate = true;
    public readonly SafeEvent<float> OnXPositionChangedNormalized = new();

    public float Speed => _speed;
    public float PositionZ => (Alive(_transform) ? _transform! : Transform).Position.Z;
    public float PositionX => Alive(_rigidbody) ? _rigidbody!.Position.X : 0f;
    public float PositionXNormalized => Mathx.InverseLerp(_xRange.X, _xRange.Y, PositionX);

    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>Forward motion on; reports the middle of the range.</summary>
    public void Setup()
    {
        _canMove = true;
        OnXPositionChangedNormalized.Invoke(0.5f);
    }

    public void Stop() => _canMove = false;

    /// <summary>Steers by <paramref name="deltaX"/> x the steering gain, held to the range; reports the new x
    /// when it changed. Works whether or not forward motion is on.</summary>
    public void Move(float deltaX)
    {
        if (!Alive(_rigidbody)) return;
        var from = MoveOrigin();
        float oldX = from.X;
        var target = from + Vector3.UnitX * (_moveFactor * deltaX);
        target.X = Mathx.Clamp(target.X, _xRange.X, _xRange.Y);
        _rigidbody!.MovePosition(target);
        _rigidbody.Velocity = Vector3.Zero;
        if (target.X != oldX) OnXPositionChangedNormalized.Invoke(Mathx.InverseLerp(_xRange.X, _xRange.Y, target.X));
    }

    protected override void FixedUpdate()
    {
        if (_selfCallFixedUpdate) CustomFixedUpdate();
    }

    /// <summary>The physics-step work: one forward step while forward motion is on.</summary>
    public void CustomFixedUpdate()
    {
        if (!_canMove || !Alive(_rigidbody)) return;
        _rigidbody!.MovePosition(MoveOrigin() + Vector3.UnitZ * (Time.DeltaTime * _speed));
        _rigidbody.Velocity = Vector3.Zero;
    }

    // Body moves take effect at the next physics step: a move already asked for in this step is where the next
    // one starts, so steering and the forward step both count.
    private Vector3 MoveOrigin() => _rigidbody!.PendingMovePosition ?? _rigidbody.Position;
}
