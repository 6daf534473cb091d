using System.Numerics;
using Platform;

/// <summary>Sets the physics world's gravity when the scene starts, and again whenever content calls
/// <see cref="SetGravity"/> (a level that flips gravity, a moon level).</summary>
public class GravityRuntimeManager : Behaviour
{
    public float GravityScale = -9.81f;
    public Vector3 GravityVector = new(0f, 1f, 0f);

    protected override void Awake() => SetGravity();

    public void SetGravity() => Physics.Gravity = GravityScale * GravityVector;
}
