using System.Numerics;
using Platform;

/// <summary>Puts a transform at a set position, local or world, in one call.</summary>
public class EffectSetTransformPosition : Behaviour
{
    public Transform? TransformToSet;
    public Vector3 PositionToSet;
    public bool IsLocalPosition = true;

    protected override void Reset() => TransformToSet = Transform;

    /// <summary>Does nothing without a transform.</summary>
    public void Execute()
    {
        if (!EngineObject.Alive(TransformToSet)) return;
        if (IsLocalPosition) TransformToSet!.LocalPosition = PositionToSet;
        else TransformToSet!.Position = PositionToSet;
    }
}
