using Platform;

/// <summary>
/// The player's trigger in the prank game: it picks up prank parts (objects tagged "Collectable") and, on touching
/// the changing cabin (its collider is tagged "Player"), starts the outfit swap for this player.
/// </summary>
public class Quibbleton_PlayerTrigger : Behaviour
{
    public const string CollectableTag = "Collectable";
    public const string CabinTag = "Player";

    public EngineEvent OnPickupParts = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        if (other.CompareTag(CollectableTag)) PickUp(other.SceneObject);
        if (other.CompareTag(CabinTag)) EnterCabin(other.SceneObject);
    }

    private void PickUp(SceneObject item)
    {
        var pickup = item.GetComponent<Quibbleton_PrankPart>();
        if (pickup == null)
        {
            Log.Warning("Quibbleton_PlayerTrigger - " + item.Name + " is tagged \"" + CollectableTag + "\" but has no Quibbleton_PrankPart: it is not picked up", this);
            return;
        }
        if (!pickup.CollectPart()) return;
        OnPickupParts.Invoke();
        Destroy(item);
    }

    private void EnterCabin(SceneObject cabin)
    {
        var changer = cabin.GetComponent<Quibbleton_ChangerController>();
        if (changer == null)
        {
            Log.Warning("Quibbleton_PlayerTrigger - " + cabin.Name + " is tagged \"" + CabinTag + "\" but has no Quibbleton_ChangerController: it is not entered", this);
            return;
        }
        var mover = GetComponentInParent<Quibbleton_PlayerMovement>();
        if (mover == null)
        {
            Log.Warning("Quibbleton_PlayerTrigger - no Quibbleton_PlayerMovement on " + SceneObject.Name + " or its parents: the cabin is not entered", this);
            return;
        }
        changer.ChangeChlotes(mover);
    }
}
