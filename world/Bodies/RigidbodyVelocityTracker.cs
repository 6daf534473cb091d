using Platform;

/// <summary>Watches a body's speed and raises an editor event each time it crosses the threshold: once when it
/// picks up speed, once when it slows down again. A body at rest at the start raises nothing until it moves.</summary>
public class RigidbodyVelocityTracker : Behaviour
{
    public Rigidbody? MyRigidbody;
    public float VelocityThreshold = 0.1f;
    public bool IsLower = true;
    public EngineEvent OnHigherVelocityAchieved = new();
    public EngineEvent OnLowerVelocityAchieved = new();

    protected override void Reset() => MyRigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!Alive(MyRigidbody)) return;
        bool lower = MyRigidbody!.Velocity.LengthSquared() < VelocityThreshold * VelocityThreshold;
        if (lower == IsLower) return;
        IsLower = lower;
        if (lower) OnLowerVelocityAchieved.Invoke();
        else OnHigherVelocityAchieved.Invoke();
    }
}
