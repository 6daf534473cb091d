using Platform;

/// <summary>Marks the airplane of the draw route minigame: a 2D collider on this object or below it is the airplane.</summary>
public class ZembrookMinigameCustomDrawRouteAirplaneController : Behaviour
{
}
