using Platform;

/// <summary>Swaps a button's look while it is held: the pressed object shows from pointer down to pointer up,
/// the released object the rest of the time.</summary>
public class ButtonPressActivateEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [ContentField] internal SceneObject? _pressedObject;
    [ContentField] internal SceneObject? _releasedObject;

    protected override void Awake() => Show(false);

    public void OnPointerDown(PointerEventData eventData) => Show(true);

    public void OnPointerUp(PointerEventData eventData) => Show(false);

    private void Show(bool pressed)
    {
        if (Alive(_pressedObject)) _pressedObject!.SetActive(pressed);
        if (Alive(_releasedObject)) _releasedObject!.SetActive(!pressed);
    }
}
