using System.Numerics;
using Platform;

/// <summary>
/// Turns an object from the local rotation it started with toward the identity (its parent's axes) by a factor
/// that editor events set through <see cref="UpdateFactor"/>: the factor it shows moves toward the one set at a
/// steady speed, and the turn is that factor times <see cref="_rotationFactorToTarget"/> of the way. Until the
/// first factor is set (the defaults are -1) the object keeps its rotation.
/// </summary>
public class RotateToTransformByFloatFactorController : Behaviour
{
    [ContentField] internal Transform? _transform;
    /// <summary>Kept for content; the turn goes toward the identity local rotation, not toward this.</summary>
    [ContentField] internal Transform? _targetTransform;
    [ContentField] internal float _rotationFactorToTarget = 0.5f;
    internal Quaternion _initialLocalRotation = Quaternion.Identity;
    [ContentField] internal float _lastFactor = -1f;
    [ContentField] internal float _currentFactor = -1f;
    /// <summary>Factor units per second.</summary>
    [ContentField] internal float _lerpSpeed = 0.5f;

    protected override void Reset() => _transform = Transform;

    protected override void Start()
    {
        if (EngineObject.Alive(_transform)) _initialLocalRotation = _transform!.LocalRotation;
    }

    /// <summary>The factor to move toward.</summary>
    public void UpdateFactor(float f) => _lastFactor = f;

    protected override void Update()
    {
        if (!EngineObject.Alive(_transform)) return;
        float from = _currentFactor, to = _lastFactor;
        float direction = to - from >= 0f ? 1f : -1f;
        float next = from + direction * _lerpSpeed * Time.DeltaTime;
        _currentFactor = Mathx.Clamp(next, MathF.Min(from, to), MathF.Max(from, to));
        _transform!.LocalRotation = Mathx.Slerp(_initialLocalRotation, Quaternion.Identity, _currentFactor * _rotationFactorToTarget);
    }
}
