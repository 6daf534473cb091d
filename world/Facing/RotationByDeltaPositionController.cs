using System.Numerics;
using Platform;

/// <summary>
/// Turns an object toward its own motion on the ground (height ignored, sideways motion scaled): at once part of
/// the way (a lean into the direction of travel), or smoothly toward a target that may change only once per
/// <see cref="_ignoreDelay"/>, so a jittery motion does not make it twitch.
/// </summary>
public class RotationByDeltaPositionController : Behaviour
{
    [ContentField] internal Transform? _transformToCachePosition;
    [ContentField] internal Transform? _transformToRotate;
    internal Vector3 _lastPosition;
    [ContentField] internal bool _useInstantRotation = true;
    [ContentField] internal float _lerpFactor = 0.75f;
    [ContentField] internal float _xFactor = 1f;
    [ContentField] internal bool _useLocalRotation = true;
    internal Quaternion _targetRotation = Quaternion.Identity;
    internal Quaternion _currentRotation = Quaternion.Identity;
    /// <summary>Seconds.</summary>
    [ContentField] internal float _ignoreDelay = 0.1f;
    internal float _currentIgnoreDelay;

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
        var delta = position - _lastPosition;
        _lastPosition = position;
        var v = new Vector3(delta.X * _xFactor, 0f, delta.Z);
        bool still = Mathx.Approximately(v, Vector3.Zero);
        if (_currentIgnoreDelay > 0f) _currentIgnoreDelay = MathF.Max(0f, _currentIgnoreDelay - Time.DeltaTime);

        if (_useInstantRotation)
        {
            Write(still ? Quaternion.Identity : Mathx.Slerp(Quaternion.Identity, Rotations.LookRotation(v, Vector3.UnitY), _lerpFactor));
            return;
        }
        if (_currentIgnoreDelay <= 0f)
        {
            _targetRotation = still ? Quaternion.Identity : Rotations.LookRotation(v, Vector3.UnitY);
            _currentIgnoreDelay = _ignoreDelay;
        }
        _currentRotation = Mathx.Slerp(_currentRotation, _targetRotation, _lerpFactor * Time.DeltaTime);
        Write(_currentRotation);
    }

    private void Write(Quaternion rotation)
    {
        if (_useLocalRotation) _transformToRotate!.LocalRotation = rotation;
        else _transformToRotate!.Rotation = rotation;
    }
}
