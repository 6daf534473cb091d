using System.Numerics;
using Platform;

/// <summary>Keeps an object at a constant world scale whatever its parent's scale does (a label on a growing
/// object), resetting its local scale only when the parent's world scale changes.</summary>
public class KeepLossyScale : Behaviour
{
    public new Transform? Transform;
    public Vector3 LossyScaleToKeep = Vector3.One;
    [ContentField] internal Vector3 _lastLossyScale = Vector3.Zero;

    protected override void Reset() => Transform = base.Transform;

    protected override void LateUpdate()
    {
        if (!Alive(Transform)) return;
        var parent = Transform!.Parent;
        var parentScale = parent != null ? parent.LossyScale : Vector3.One;
        if (parentScale == _lastLossyScale) return;
        _lastLossyScale = parentScale;
        // A parent flattened to 0 on an axis leaves that axis as it is.
        var local = Transform.LocalScale;
        if (parentScale.X != 0f) local.X = LossyScaleToKeep.X / parentScale.X;
        if (parentScale.Y != 0f) local.Y = LossyScaleToKeep.Y / parentScale.Y;
        if (parentScale.Z != 0f) local.Z = LossyScaleToKeep.Z / parentScale.Z;
        Transform.LocalScale = local;
    }
}
