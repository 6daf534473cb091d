using Platform;

/// <summary>Spins the 2D rigid body on its own object kinematically every physics step.</summary>
public class ObjectRotatorPhysics2D : Behaviour
{
    internal Rigidbody2D? _myRB;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float RotationSpeed = 1f;

    protected override void Start() => _myRB = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(_myRB)) return;
        _myRB!.MoveRotation(_myRB.Rotation + RotationSpeed * Time.FixedDeltaTime);
    }
}
