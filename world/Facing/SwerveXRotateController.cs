using System.Numerics;
using Platform;

/// <summary>
/// Swerves a runner about y as it moves sideways: each frame the sideways move adds to the swerve angle (twice as
/// fast when it turns back the other way), within a range; while it does not move sideways the swerve eases
/// back to straight. Disabled, it can straighten at once.
/// </summary>
public class SwerveXRotateController : Behaviour
{
    [ContentField] internal Transform? _transformToCachePosition;
    [ContentField] internal Transform? _transformToRotate;
    /// <summary>Degrees, least and most.</summary>
    [ContentField] internal Vector2 _yAngleLimitRange = new(-15f, 15f);
    [ContentField] internal float _xFactor = 1f;
    [ContentField] internal float _lerpResetFactor = 5f;
    [ContentField] internal float _changeFactorOppositeSide = 2f;
    [ContentField] internal bool _resetRotationOnDisable = true;
    internal Vector3 _lastPosition;
    internal float _currentRotation;

    protected override void Reset()
    {
        _transformToCachePosition = Transform;
        _transformToRotate = Transform;
    }

    protected override void Start()
    {
        if (EngineObject.Alive(_transformToCachePosition)) _lastPosition = _transformToCachePosition!.Position;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(_transformToCachePosition) || !EngineObject.Alive(_transformToRotate)) return;
        var position = _transformToCachePosition!.Position;
        float dx = (position.X - _lastPosition.X) * _xFactor;
        _lastPosition = position;
        if (dx == 0f)
        {
            _currentRotation = Mathx.Lerp(_currentRotation, 0f, _lerpResetFactor * Time.DeltaTime);
        }
        else
        {
            float step = dx * Time.DeltaTime;
            if (Mathx.Sign(dx) != Mathx.Sign(_currentRotation)) step *= _changeFactorOppositeSide;
            _currentRotation = Mathx.Clamp(_currentRotation + step, _yAngleLimitRange.X, _yAngleLimitRange.Y);
        }
        _transformToRotate!.LocalRotation = Rotations.Euler(0f, _currentRotation, 0f);
    }

    protected override void OnDisable()
    {
        if (_resetRotationOnDisable && EngineObject.Alive(_transformToRotate)) _transformToRotate!.LocalRotation = Quaternion.Identity;
    }
}
