using System.Numerics;
using Platform;

/// <summary>Sets one body's velocity from editor events: to a stop, to a given vector, or to its own custom one.</summary>
public class SetRigidbodyVelocityEffect : Behaviour
{
    public Rigidbody? Rigidbody;
    public Vector3 CustomVelocity;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    public void SetVelocityToZero() => SetVelocity(Vector3.Zero);

    public void SetCustomVelocity() => SetVelocity(CustomVelocity);

    public void SetVelocity(Vector3 velocity)
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(SetRigidbodyVelocityEffect))) return;
        Rigidbody!.Velocity = velocity;
    }
}
