using Platform;

/// <summary>The object in the set that belongs to one button of the memory pattern minigame (a lamp, a panel):
/// switched on while its button lights or is held.</summary>
public class ZembrookMinigameCustomPatternObjectController : Behaviour
{
    public SceneObject? ObjectToActivate;

    public void SetObjectActive(bool value)
    {
        if (Alive(ObjectToActivate)) ObjectToActivate!.SetActive(value);
    }
}
