using Platform;

/// <summary>Relays a press on an interface element to the content.</summary>
public class PointerDownHandler : Behaviour, IPointerDownHandler
{
    public EngineEvent OnPointerDown = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown.Invoke();
}
