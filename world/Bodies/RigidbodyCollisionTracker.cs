using Platform;

/// <summary>Raises an editor event when its body hits something while moving or turning faster than the
/// thresholds (a thud sound for hard landings only).</summary>
public class RigidbodyCollisionTracker : Behaviour
{
    public Rigidbody? MyRigidbody;
    public float VelocityThreshold = 0.1f;
    public float AngularVelocityThreshold = 0.1f;
    public EngineEvent OnCollisionAboveThreshold = new();

    protected override void Reset() => MyRigidbody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Alive(MyRigidbody)) return;
        if (MyRigidbody!.Velocity.LengthSquared() > VelocityThreshold * VelocityThreshold
            || MyRigidbody.AngularVelocity.LengthSquared() > AngularVelocityThreshold * AngularVelocityThreshold)
            OnCollisionAboveThreshold.Invoke();
    }
}
