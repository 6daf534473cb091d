using Platform;

/// <summary>An object that reacts to one press: the press makes it non-interactable, which ends the drag at
/// once, and raises <see cref="OnInteracted"/>. Something must make it interactable again before the next press.</summary>
public class ClickableInteractiveObjectController : DraggableObjectBase
{
    public EngineEvent OnInteracted = new();

    public override void DragStartCustom(Ray ray)
    {
        CanBeInteracted = false;
        OnInteracted.Invoke();
    }
}
