using Platform;

/// <summary>The game-event reporter of one publisher; its service is not connected, so it only keeps its setting.</summary>
public class TarvelQuellGameEventController : Behaviour
{
    public bool LogProgress = true;
}
