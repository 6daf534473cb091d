using Platform;

/// <summary>Marks the target of the pie throwing minigame: a collider on this object or below it is the target.</summary>
public class ZembrookMinigameCustomPieThrowingTargetController : Behaviour
{
}
