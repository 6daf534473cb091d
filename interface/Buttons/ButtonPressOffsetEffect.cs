/*
 * Records the target's local position once in Awake; pointer down then writes that position plus
 * the offset and pointer up writes it back unchanged.
 */
using System.Numerics;
using Platform;

/// <summary>Pushes a button's image down while the pointer holds it and puts it back on release.</summary>
public class ButtonPressOffsetEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [ContentField] internal Button? _button;
    [ContentField] internal RectTransform? _targetOffsetTransform;
    [ContentField] internal Vector3 _offset = new(0f, -10f, 0f);
    [ContentField] internal Vector3 _initialLocalPosition;

    protected override void Awake()
    {
        // Must run before any press; a move made by other code later is overwritten at the next
        // press or release.
        if (Alive(_targetOffsetTransform)) _initialLocalPosition = _targetOffsetTransform!.LocalPosition;
        else Log.Error("ButtonPressOffsetEffect - no target on \"" + SceneObject.Name + "\"; presses move nothing", this);
    }

    protected override void Reset()
    {
        _button = GetComponent<Button>();
        // A missing button, or a target graphic that is not an Image, gives null here and falls
        // back to this object's own Image.
        var image = _button?.TargetGraphic as Image ?? GetComponent<Image>();
        _targetOffsetTransform = image?.RectTransform;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Set from the recorded position, not the current one, so repeated downs don't add up: y
        // 40 goes to 30 each time with the default offset.
        if (Alive(_targetOffsetTransform)) _targetOffsetTransform!.LocalPosition = _initialLocalPosition + _offset;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Alive(_targetOffsetTransform)) _targetOffsetTransform!.LocalPosition = _initialLocalPosition;
    }
}
