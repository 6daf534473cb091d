using Platform;

/// <summary>Switches one body's collision detection mode from an editor event (continuous for a fast shot, say).</summary>
public class RigidbodySetCollisionDetectionModeEffect : Behaviour
{
    public Rigidbody? Rigidbody;
    public CollisionDetectionMode Mode = CollisionDetectionMode.Continuous;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    public void Execute()
    {
        if (Alive(Rigidbody)) Rigidbody!.CollisionDetectionMode = Mode;
    }
}
