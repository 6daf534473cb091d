using System.Numerics;
using Platform;

/// <summary>A car that drifts: throttle pushes it along its nose, steering turns it faster the faster it goes,
/// and nothing holds its sideways slide. Whoever drives it writes <see cref="ExternalInputDirection"/>.</summary>
public class DriftMovementBehaviour : Behaviour
{
    /// <summary>x steers, y is throttle (positive forward, negative backward).</summary>
    public Vector2 ExternalInputDirection;
    public Rigidbody? MyRigidbody;
    public Transform? MyTransform;
    /// <summary>Force factor.</summary>
    public float Speed = 5000f;
    /// <summary>Turn factor.</summary>
    public float Steering = 5f;

    private const float DeadZone = 0.01f;

    protected override void Reset()
    {
        MyTransform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (!Alive(MyRigidbody) || !Alive(MyTransform)) return;
        float speed = MyRigidbody!.Velocity.Length();
        float dt = Time.DeltaTime;
        var input = ExternalInputDirection;
        float yaw = 0f;
        if (input.Y > DeadZone)
        {
            MyRigidbody.AddForce(MyTransform!.Forward * (input.Y * Speed * dt), ForceMode.Force);
            if (input.X > DeadZone || input.X < -DeadZone) yaw = -(speed * input.X * dt * Steering);
        }
        else if (input.Y < -DeadZone)
        {
            MyRigidbody.AddForce(MyTransform!.Forward * (input.Y * Speed * dt), ForceMode.Force);
            if (input.X > DeadZone || input.X < -DeadZone) yaw = speed * input.X * dt * Steering;
        }
        // No steering without throttle; a car at rest does not turn either.
        if (yaw != 0f) MyTransform!.Rotation = Rotations.Euler(MyTransform.EulerAngles + new Vector3(0f, yaw, 0f));
    }
}
