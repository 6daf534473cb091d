using Platform;

/// <summary>Tells code, unfiltered, what enters and leaves its trigger volume.</summary>
public class TriggerEnterExitController : Behaviour
{
    public readonly SafeEvent<Collider> OnTriggerEnterEvent = new();
    public readonly SafeEvent<Collider> OnTriggerExitEvent = new();

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterEvent.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnTriggerExitEvent.Invoke(other);
}
