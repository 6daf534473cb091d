using Platform;
using System.Numerics;

/// <summary>
/// Spins a rigid body kinematically every physics step, so what it touches is pushed as it turns. By default it
/// turns about the body's own axes; with <see cref="IsLocal"/> about the world's (the reverse of the transform
/// spinners' naming, kept as content expects it).
/// </summary>
public class ObjectRotatorPhysics : Behaviour
{
    internal Rigidbody? _myRB;
    /// <summary>Euler degrees per second.</summary>
    public Vector3 RotationSpeed = new(0f, 1f, 0f);
    public bool IsLocal;

    protected override void Start() => _myRB = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(_myRB)) return;
        var turn = Rotations.Euler(RotationSpeed * Time.FixedDeltaTime);
        var current = _myRB!.Rotation;
        _myRB.MoveRotation(IsLocal ? turn * current : current * turn);
    }
}
