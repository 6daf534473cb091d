using System.Numerics;
using Platform;

/// <summary>Spins one body about its own axes when an editor event calls it, with a fixed torque or one picked
/// between two. A kinematic body is left as it is (and does not turn).</summary>
public class RigidbodyAddRotationTorqueEffect : Behaviour
{
    public Rigidbody? Rigidbody;
    public Vector3 Force;
    public bool UseRandomForce;
    public Vector3 Force2;
    public ForceMode ForceMode = ForceMode.Impulse;
    public bool ExecuteInEnable;

    /// <summary><see cref="Force"/>, or with <see cref="UseRandomForce"/> a point between it and <see cref="Force2"/>
    /// (one random fraction for all three components).</summary>
    public Vector3 FinalForce => UseRandomForce ? Vector3.Lerp(Force, Force2, Rng.Value) : Force;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (ExecuteInEnable) Execute();
    }

    public void Execute()
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(RigidbodyAddRotationTorqueEffect))) return;
        Rigidbody!.AddRelativeTorque(FinalForce, ForceMode);
    }
}
