using Platform;

/// <summary>Spins a given 2D rigid body kinematically every physics step.</summary>
public class ObjectRotator2DPhysics : Behaviour
{
    public Rigidbody2D? RB;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float RotationSpeedZ = 30f;

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(RB)) return;
        RB!.MoveRotation(RB.Rotation + RotationSpeedZ * Time.FixedDeltaTime);
    }
}
