using Platform;

/// <summary>
/// A thrown pie of the pie throwing minigame: reports each contact, the target's first (before the contact itself),
/// and the point of its very first contact.
/// </summary>
public class ZembrookMinigameCustomPieThrowingBallController : Behaviour
{
    /// <summary>Every contact, with the pie.</summary>
    public readonly SafeEvent<ZembrookMinigameCustomPieThrowingBallController> OnCollisionEnterEvent = new();
    public EngineEvent OnCollisionEnterEngineEvent = new();
    /// <summary>A contact with the target, with the pie; raised before <see cref="OnCollisionEnterEvent"/>.</summary>
    public readonly SafeEvent<ZembrookMinigameCustomPieThrowingBallController> OnCollisionWithTarget = new();
    public EngineEventVector3 OnFirstCollisionEnterPositionEvent = new();
    internal bool _didCollide;

    public bool DidCollide => _didCollide;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other != null && other.IsAlive && other.GetComponentInParent<ZembrookMinigameCustomPieThrowingTargetController>() != null)
            OnCollisionWithTarget.Invoke(this);
        OnCollisionEnterEvent.Invoke(this);
        OnCollisionEnterEngineEvent.Invoke();
        if (_didCollide) return;
        _didCollide = true;
        OnFirstCollisionEnterPositionEvent.Invoke(collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
    }
}
