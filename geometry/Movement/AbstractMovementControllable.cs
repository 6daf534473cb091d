using System.Numerics;
using Platform;

/// <summary>The object a mover places along a path: it receives a world position and then a rotation
/// about the vertical axis, once each per placement.</summary>
public abstract class AbstractMovementControllable : Behaviour
{
    public abstract void SetPosition(Vector3 position);

    public abstract void SetRotation(Quaternion rotation);
}
