using System.Numerics;

/// <summary>The plain controllable: a mover's position and rotation go straight to its own transform.</summary>
public class TransformMovementControllable : AbstractMovementControllable
{
    public override void SetPosition(Vector3 position) => Transform.Position = position;

    public override void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;
}
