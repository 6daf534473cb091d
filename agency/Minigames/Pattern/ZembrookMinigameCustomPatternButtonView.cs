/*
 * Routes pointer events from one button to OnButtonPressedChanged and lets the pattern view drive
 * the button's look. Start hooks PointerDown and PointerUp onto an event trigger on the button's
 * object; both check IsInteractable, swap the sprite, then raise the event.
 * ZembrookMinigameCustomPatternView turns the sender into its list index and passes that to the
 * controller. The sprite has two drivers: the finger while input is open, and the controller's
 * light events while it is closed.
 */
using Platform;

/// <summary>One button of the memory pattern minigame: lights while pressed (only while the buttons are open) and
/// reports its presses and releases; its outline ring is the cue that input is open.</summary>
public class ZembrookMinigameCustomPatternButtonView : Behaviour
{
    [ContentField] internal Button? _button;
    [ContentField] internal Image? _image;
    [ContentField] internal Image? _outlineImage;
    [ContentField] internal Sprite? _activeSprite;
    [ContentField] internal Sprite? _inactiveSprite;
    [ContentField] internal bool _useOutlineImage;
    /// <summary>The button and true when pressed, false when released.</summary>
    public readonly SafeEvent<ZembrookMinigameCustomPatternButtonView, bool> OnButtonPressedChanged = new();

    public bool IsInteractable => Alive(_button) && _button!.Interactable;

    protected override void Start()
    {
        if (!Alive(_button))
        {
            Log.Error("ZembrookMinigameCustomPatternButtonView - no button set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        var trigger = _button!.SceneObject.GetOrAddComponent<EventTrigger>();
        trigger.AddEventType(EventTriggerType.PointerDown, PointerDown);
        trigger.AddEventType(EventTriggerType.PointerUp, PointerUp);
        // Dark and closed until the view calls SetButtonInteractable(true) at the end of a
        // showing.
        SetButtonActive(false);
        SetButtonInteractable(false);
    }

    public void SetButtonActive(bool value)
    {
        if (Alive(_image)) _image!.Sprite = value ? _activeSprite : _inactiveSprite;
    }

    public void SetButtonInteractable(bool value)
    {
        if (Alive(_button)) _button!.Interactable = value;
    }

    /// <summary>
    /// With _useOutlineImage off the ring is left as it is, not hidden.
    /// </summary>
    public void SetOutlineRingActive(bool value)
    {
        if (_useOutlineImage && Alive(_outlineImage)) _outlineImage!.Enabled = value;
    }

    public void PointerDown()
    {
        Log.Info("Down " + (IsInteractable ? "True" : "False") + " " + SceneObject.Name, this);
        // The event trigger is separate from the button, so this check is what keeps a closed
        // button from reporting.
        if (!IsInteractable) return;
        SetButtonActive(true);
        OnButtonPressedChanged.Invoke(this, true);
    }

    public void PointerUp()
    {
        Log.Info("Up " + (IsInteractable ? "True" : "False") + " " + SceneObject.Name, this);
        if (!IsInteractable) return;
        SetButtonActive(false);
        OnButtonPressedChanged.Invoke(this, false);
    }
}
