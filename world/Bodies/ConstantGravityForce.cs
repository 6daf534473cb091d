using System.Numerics;
using Platform;

/// <summary>An extra constant acceleration on one body every physics step, on top of the world's gravity: by
/// default once more the world's gravity as it was when the component was created (times a scale), or a vector
/// of its own.</summary>
public class ConstantGravityForce : Behaviour
{
    [ContentField] internal Rigidbody? _myRigidbody;
    public bool UsePhysicsGravity = true;
    public float GravityScale = 1f;
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public Rigidbody? MyRigidbody { get => _myRigidbody; set => _myRigidbody = value; }

    protected override void Awake()
    {
        if (!Alive(_myRigidbody)) _myRigidbody = GetComponent<Rigidbody>();
        if (UsePhysicsGravity) Gravity = Physics.Gravity * GravityScale;
    }

    protected override void FixedUpdate()
    {
        if (!Alive(_myRigidbody) || _myRigidbody!.IsKinematic) return;
        _myRigidbody.AddForce(Gravity, ForceMode.Acceleration);
    }
}
