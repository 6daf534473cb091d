using Platform;

/// <summary>
/// A text field that takes a colour in hexadecimal (RGB, RGBA, RRGGBB or RRGGBBAA, without "#"): a good colour is
/// stored, shown on the preview image and reported with a green background; anything else turns the background red
/// and keeps the colour. Leaving the field rewrites it as RRGGBB of the stored colour, so a colour that went through
/// the field ends with alpha 1.
/// </summary>
public class ColorInputField : Behaviour, ISelectHandler, IDeselectHandler
{
    public Image? InputFieldBGImage;
    public Color OkColor = Color.Green;
    public Color NotOkColor = Color.Red;
    public InputField? InputField;
    public Color CurrentColor = Color.White;
    public Image? ImageToColor;
    public readonly SafeEvent<Color> OnColorChanged = new();

    protected override void Awake()
    {
        if (InputField == null || !InputField.IsAlive)
        {
            Log.Error("ColorInputField - no input field to read; the colour stays #" + ColorUtility.ToHtmlStringRGBA(CurrentColor), this);
            return;
        }
        InputField.Content = InputField.ContentType.Alphanumeric;
        InputField.OnValueChanged.AddListener(OnTextChanged);
        SetCurrentColorExternal(CurrentColor);
    }

    protected override void OnDestroy()
    {
        if (InputField != null && InputField.IsAlive) InputField.OnValueChanged.RemoveListener(OnTextChanged);
    }

    public void SetCurrentColor(Color color)
    {
        CurrentColor = color;
        if (ImageToColor != null && ImageToColor.IsAlive) ImageToColor.Color = color;
        if (InputFieldBGImage != null && InputFieldBGImage.IsAlive) InputFieldBGImage.Color = OkColor;
        OnColorChanged.Invoke(color);
    }

    public void SetCurrentColorInternal(Color color) => SetCurrentColor(color);

    /// <summary>Writes <paramref name="color"/> into the field as RRGGBB (alpha is not written); the field's text
    /// check then stores it, with alpha 1.</summary>
    public void SetCurrentColorExternal(Color color)
    {
        if (InputField == null || !InputField.IsAlive) return;
        string text = ColorUtility.ToHtmlStringRGB(color);
        // The field reports only a change of its text: when it already reads so, the check runs here.
        if (string.Equals(InputField.Text, text, StringComparison.Ordinal)) OnTextChanged(text);
        else InputField.Text = text;
    }

    private void OnTextChanged(string text)
    {
        try
        {
            if (ColorUtility.TryParseHtmlString("#" + text, out var color)) SetCurrentColor(color);
            else if (InputFieldBGImage != null && InputFieldBGImage.IsAlive) InputFieldBGImage.Color = NotOkColor;
        }
        catch (Exception e)
        {
            Log.Error("Trv - exception " + e.Message, this);
        }
    }

    public void OnSelect(BaseEventData eventData) { }

    /// <summary>Leaving the field rewrites its text from the stored colour. A text without "#" names no colour here
    /// (colour names are not taken, so the text never disagrees with the stored colour), so this is every time.</summary>
    public void OnDeselect(BaseEventData eventData) => SetCurrentColorExternal(CurrentColor);
}
