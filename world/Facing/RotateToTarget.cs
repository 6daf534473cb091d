using Platform;
using System.Numerics;

/// <summary>
/// After every frame, turns an object to face the same way as a target (the gameplay camera when none is set):
/// it copies the target's heading rather than looking toward it, so labels all lie parallel to the screen.
/// </summary>
public class RotateToTarget : Behaviour
{
    public Transform? SourceTransform;
    public Transform? TargetTransform;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(TargetTransform)) TargetTransform = CameraManager.Instance?.CameraTransform;
        if (!EngineObject.Alive(SourceTransform) || !EngineObject.Alive(TargetTransform)) return;
        SourceTransform!.Rotation = Rotations.LookRotation(TargetTransform!.Forward, Vector3.UnitY);
    }
}
