using System.Numerics;
using Platform;

/// <summary>
/// Holds an object in two hands: after every frame's updates, while <see cref="IsUsed"/>, each arm root
/// turns so that its forward axis points at its grip point on the held object (then takes its extra local
/// turn), left side first. It wins over the animation of those bones.
/// </summary>
public class TwoHandGrabController : Behaviour
{
    /// <summary>The positive and negative local axes.</summary>
    public enum Axis
    {
        pX = 0,
        pY = 1,
        pZ = 2,
        mX = 3,
        mY = 4,
        mZ = 5,
    }

    public bool IsUsed;

    /// <summary>The held object.</summary>
    public Transform? TargetTransform;

    public Transform? LeftRootTransform;
    public Vector3 LeftLocalOffset = new(-0.25f, 0f, 0f);
    public Axis LeftRootForwardAxis = Axis.mX;
    public Vector3 LeftLocalRotationAddition;

    public Transform? RightRootTransform;
    public Vector3 RightLocalOffset = new(-0.25f, 0f, 0f);
    public Axis RightRootForwardAxis = Axis.mX;
    public Vector3 RightLocalRotationAddition;

    protected override void LateUpdate()
    {
        if (!IsUsed || !EngineObject.Alive(TargetTransform)) return;
        Aim(LeftRootTransform, LeftLocalOffset, LeftRootForwardAxis, LeftLocalRotationAddition);
        Aim(RightRootTransform, RightLocalOffset, RightRootForwardAxis, RightLocalRotationAddition);
    }

    private void Aim(Transform? root, Vector3 localOffset, Axis axis, Vector3 rotationAddition)
    {
        if (!EngineObject.Alive(root)) return;
        var goal = TargetTransform!.TransformPoint(localOffset);
        var aim = Rotations.LookRotation(goal - root!.Position, Vector3.UnitY);
        var correction = Rotations.FromToRotation(AxisVector(axis), Vector3.UnitZ);
        root.Rotation = Quaternion.Normalize(aim * correction);
        root.LocalRotation = Quaternion.Normalize(root.LocalRotation * Rotations.Euler(rotationAddition));
    }

    /// <summary>The local direction an axis names.</summary>
    public static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.pX => Vector3.UnitX,
        Axis.pY => Vector3.UnitY,
        Axis.pZ => Vector3.UnitZ,
        Axis.mX => -Vector3.UnitX,
        Axis.mY => -Vector3.UnitY,
        _ => -Vector3.UnitZ,
    };
}
