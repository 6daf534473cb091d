using System.Numerics;
using Platform;

/// <summary>
/// Turns an object toward a target after every frame, aiming at the target's point scaled in height (by default
/// at height 0), with its pitch never below a minimum: Euler x lies in 0..360, so every downward look, and a
/// level one, is raised to the minimum (330 is 30 degrees up).
/// </summary>
public class CustomBillboardController : Behaviour
{
    [ContentField] internal Transform? _myTransform;
    [ContentField] internal Transform? _targetTransform;
    [ContentField] internal float _yScale;
    [ContentField] internal float _minXAngle = 330f;
    /// <summary>The last computed Euler angles, for inspection.</summary>
    internal Vector3 _debugEulerAngles;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(_myTransform) || !EngineObject.Alive(_targetTransform)) return;
        var target = _targetTransform!.Position;
        var d = new Vector3(target.X, target.Y * _yScale, target.Z) - _myTransform!.Position;
        var e = Rotations.ToEuler(Rotations.LookRotation(d, Vector3.UnitY));
        _debugEulerAngles = e;
        _myTransform.Rotation = Rotations.Euler(MathF.Max(_minXAngle, e.X), e.Y, e.Z);
    }
}
