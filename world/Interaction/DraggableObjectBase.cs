using Platform;

/// <summary>An interactive object fed camera rays while the player drags it: start, update and stop hooks for
/// subclasses, and designer events at the start and stop.</summary>
public abstract class DraggableObjectBase : InteractiveObjectBase
{
    public EngineEvent OnDragStart = new();
    public EngineEvent OnDragStop = new();

    protected override void CustomIsInteractingChanged(bool value)
    {
        if (value) OnDragStart.Invoke();
        else OnDragStop.Invoke();
    }

    public virtual void DragStartCustom(Ray ray)
    {
    }

    public virtual void DragUpdateCustom(Ray ray)
    {
    }

    public virtual void DragStopCustom(Ray ray)
    {
    }

    /// <summary>Starts a drag. An object that may be interacted with raises <see cref="OnDragStart"/> twice:
    /// once as it becomes interacting, once after its start hook.</summary>
    public void DragStart(Ray ray)
    {
        IsInteracting = true;
        DragStartCustom(ray);
        OnDragStart.Invoke();
    }

    public void DragUpdate(Ray ray) => DragUpdateCustom(ray);

    public void DragStop(Ray ray)
    {
        IsInteracting = false;
        DragStopCustom(ray);
        OnDragStop.Invoke();
    }

    /// <summary>Ends the drag without a ray: no hook is called.</summary>
    public void DragStopInterrupt()
    {
        IsInteracting = false;
        OnDragStop.Invoke();
    }
}
