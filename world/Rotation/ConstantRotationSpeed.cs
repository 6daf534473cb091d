using System.Numerics;
using Platform;

/// <summary>Turns its object about an axis of its own at a steady speed, every frame.</summary>
public class ConstantRotationSpeed : Behaviour
{
    public Vector3 Axis = new(0f, 1f, 0f);
    /// <summary>Degrees per second.</summary>
    public float Speed = 360f;

    protected override void Update() => Transform.Rotate(Axis, Speed * Time.DeltaTime, Space.Self);
}
