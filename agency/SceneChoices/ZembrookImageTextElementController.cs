/*
 * A click does not select the tile itself: it only raises OnClickEvent, which the owning list
 * binds to the tile's index, and the list then calls SetSelected on its tiles so that one stays
 * outlined.
 */
using Platform;

/// <summary>One tile of an option list: a picture, a text, and an outline that shows whether it is the picked one.</summary>
public class ZembrookImageTextElementController : Behaviour
{
    [ContentField] internal Button? _button;
    [ContentField] internal Image? _outlineImage;
    [ContentField] internal Color _outlineImageSelectedColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Alpha 0 hides the outline by colour alone, so the image object stays active.
    /// </summary>
    [ContentField] internal Color _outlineImageDeselectedColor = new(1f, 1f, 1f, 0f);
    [ContentField] internal RichText? _text;
    [ContentField] internal Image? _iconImage;
    internal bool _isSelected;
    /// <summary>Raised when the tile's button is clicked.</summary>
    public EngineEvent OnClickEvent = new();

    public bool IsSelected => _isSelected;
    public Button? Button => _button;

    protected override void Awake()
    {
        if (_button != null && _button.IsAlive) _button.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        // Undoes the subscription from Awake, since the button may outlive this component.
        if (_button != null && _button.IsAlive) _button.OnClick.RemoveListener(OnClick);
    }

    public void SetText(string text)
    {
        if (_text != null && _text.IsAlive) _text.Text = text;
    }

    public void SetIconSprite(Sprite? s)
    {
        if (_iconImage != null && _iconImage.IsAlive) _iconImage.Sprite = s;
    }

    /// <summary>
    /// Raises no event, so the list can call it for every tile without triggering another pick.
    /// </summary>
    public void SetSelected(bool value)
    {
        _isSelected = value;
        if (_outlineImage != null && _outlineImage.IsAlive) _outlineImage.Color = value ? _outlineImageSelectedColor : _outlineImageDeselectedColor;
    }

    public void OnClick() => OnClickEvent.Invoke();
}
