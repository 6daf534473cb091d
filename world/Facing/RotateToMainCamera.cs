using System.Numerics;
using Platform;

/// <summary>
/// Keeps an object looking at the gameplay camera: after every frame (or every frame), optionally turning about
/// y only so it stays upright. The camera is taken from the camera service when the component is enabled.
/// </summary>
public class RotateToMainCamera : Behaviour
{
    [ContentField] internal Transform? _transformToRotate;
    internal Transform? _targetTransform;
    [ContentField] internal bool _rotateOnlyOnY;
    [ContentField] internal bool _useLateUpdate = true;

    protected override void OnEnable() => _targetTransform = CameraManager.Instance?.CameraTransform;

    protected override void Update()
    {
        if (!_useLateUpdate) CustomUpdate();
    }

    protected override void LateUpdate()
    {
        if (_useLateUpdate) CustomUpdate();
    }

    /// <summary>One facing step.</summary>
    public void CustomUpdate()
    {
        if (!EngineObject.Alive(_transformToRotate) || !EngineObject.Alive(_targetTransform)) return;
        var own = _transformToRotate!;
        var target = _targetTransform!.Position;
        if (_rotateOnlyOnY) target = new Vector3(target.X, own.Position.Y, target.Z);
        own.LookAt(target);
    }
}
