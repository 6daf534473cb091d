using Platform;

/// <summary>
/// Marks the object that collects currency pickups (the player, say): a pickup touched by it pays when
/// <see cref="CollectOnPickup"/> is set. It can also keep a count of its own of what it touched, whether the
/// pickup paid or not.
/// </summary>
public class CurrencyPickupTrigger : Behaviour
{
    /// <summary>A touched pickup pays out.</summary>
    public bool CollectOnPickup = true;
    public bool CountLocally;
    /// <summary>Collects only pickups with the same ID, for pickups that ask for one.</summary>
    public string PickupID = "";
    /// <summary>Raised with the touched collider's position.</summary>
    public EngineEventVector3 OnPickup = new();
    public readonly SafeEvent OnPickupCountLocally = new();
    /// <summary>Sum of the amounts of the touched pickups, while counting locally.</summary>
    public int LocalCount;

    protected override void OnTriggerEnter(Collider other)
    {
        var pickup = other.GetComponent<CurrencyPickupController>();
        if (pickup == null) return;
        OnPickup.Invoke(other.Transform.Position);
        if (!CountLocally) return;
        LocalCount += pickup.CurrencyAmount;
        OnPickupCountLocally.Invoke();
    }
}
