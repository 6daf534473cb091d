using System.Numerics;
using Platform;

/// <summary>
/// A cannon ball: it flies straight at <see cref="Velocity"/>, slowing along z by
/// <see cref="VelocityZDeceleration"/> per second down to <see cref="MinVelocity"/>, unaffected by gravity and
/// collisions; its first glass hit is announced, and it is gone after <see cref="TimeToDespawn"/> seconds.
/// </summary>
public class LumenhopBall : Behaviour
{
    internal const string DestroyTimedMethod = nameof(DestroyTimed);

    public Rigidbody? MyRigidbody;
    public float TimeToDespawn = 3f;
    public Vector3 Velocity = new(0f, 0f, -50f);
    public float MinVelocity = -1f;
    public float VelocityZDeceleration = 5f;
    public EngineEvent OnGameplayDestroyEvent = new();
    internal bool _didCollideFirstGlass;

    protected override void OnEnable()
    {
        Invoke(DestroyTimedMethod, TimeToDespawn);
        if (Alive(MyRigidbody)) MyRigidbody!.Velocity = Velocity;
    }

    protected override void FixedUpdate()
    {
        if (Velocity.Z < MinVelocity) Velocity.Z = MathF.Min(MinVelocity, Velocity.Z + VelocityZDeceleration * Time.FixedDeltaTime);
        if (Alive(MyRigidbody)) MyRigidbody!.Velocity = Velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_didCollideFirstGlass || collision.SceneObject.GetComponent<LumenhopGlass>() == null) return;
        _didCollideFirstGlass = true;
        LumenhopCannonManager.Instance?.OnBallCollidedFirstGlass(this);
    }

    public void DestroyTimed()
    {
        var cannon = LumenhopCannonManager.Instance;
        if (cannon != null) cannon.OnBallDestroy(this);
        else CustomDestroy(true);
    }

    /// <summary>Destroys the ball; a gameplay destruction raises <see cref="OnGameplayDestroyEvent"/> first.</summary>
    public void CustomDestroy(bool isGameplay)
    {
        if (isGameplay) OnGameplayDestroyEvent.Invoke();
        Destroy(SceneObject);
    }
}
