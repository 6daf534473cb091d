using Platform;

/// <summary>The glove of the boxing minigame: reports every trigger entry with the point of the other collider
/// closest to the glove.</summary>
public class ZembrookMinigameCustomBoxingGloveController : Behaviour
{
    public EngineEvent OnTriggerEnterEvent = new();
    public EngineEventVector3 OnTriggerEnterEventPosition = new();

    protected override void OnTriggerEnter(Collider other)
    {
        OnTriggerEnterEvent.Invoke();
        if (other != null && other.IsAlive) OnTriggerEnterEventPosition.Invoke(other.ClosestPoint(Transform.Position));
    }
}
