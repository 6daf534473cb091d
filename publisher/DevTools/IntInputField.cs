using System.Globalization;
using Platform;

/// <summary>
/// A text field that takes a whole number within [<see cref="MinValue"/>, <see cref="MaxValue"/>]: a good number is
/// stored, previewed and reported with a green background; anything else turns the background red and keeps the
/// last good number, which comes back into the field when it is left.
/// </summary>
public class IntInputField : Behaviour, ISelectHandler, IDeselectHandler
{
    public Image? InputFieldBGImage;
    public Color OkColor = Color.Green;
    public Color NotOkColor = Color.Red;
    public InputField? InputField;
    public int CurrentNumber = 1;
    public Text? TextToPreview;
    public readonly SafeEvent<int> OnValueChanged = new();
    public int MinValue = 1;
    public int MaxValue = int.MaxValue;

    protected override void Awake()
    {
        if (InputField == null || !InputField.IsAlive)
        {
            Log.Error("IntInputField - no input field to read; the number stays " + CurrentNumber.ToString(CultureInfo.InvariantCulture), this);
            return;
        }
        InputField.Content = InputField.ContentType.IntegerNumber;
        InputField.OnValueChanged.AddListener(OnTextChanged);
        SetCurrentNumberExternal(CurrentNumber);
    }

    protected override void OnDestroy()
    {
        if (InputField != null && InputField.IsAlive) InputField.OnValueChanged.RemoveListener(OnTextChanged);
    }

    public void SetCurrentNumber(int number)
    {
        CurrentNumber = number;
        if (TextToPreview != null && TextToPreview.IsAlive) TextToPreview.Text = number.ToString(CultureInfo.InvariantCulture);
        if (InputFieldBGImage != null && InputFieldBGImage.IsAlive) InputFieldBGImage.Color = OkColor;
        OnValueChanged.Invoke(number);
    }

    public void SetCurrentNumberInternal(int number) => SetCurrentNumber(number);

    /// <summary>Writes <paramref name="number"/> into the field, whose text check then stores it (or rejects it).</summary>
    public void SetCurrentNumberExternal(int number)
    {
        if (InputField == null || !InputField.IsAlive) return;
        string text = number.ToString(CultureInfo.InvariantCulture);
        // The field reports only a change of its text: when it already reads so, the check runs here.
        if (string.Equals(InputField.Text, text, StringComparison.Ordinal)) OnTextChanged(text);
        else InputField.Text = text;
    }

    private void OnTextChanged(string text)
    {
        try
        {
            if (TryRead(text, out int n)) SetCurrentNumber(n);
            else if (InputFieldBGImage != null && InputFieldBGImage.IsAlive) InputFieldBGImage.Color = NotOkColor;
        }
        catch (Exception e)
        {
            Log.Error("Trv - exception " + e.Message, this);
        }
    }

    private bool TryRead(string? text, out int n) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= MinValue && n <= MaxValue;

    public void OnSelect(BaseEventData eventData) { }

    /// <summary>Leaving the field with a text that is no good number puts the last good number back.</summary>
    public void OnDeselect(BaseEventData eventData)
    {
        if (InputField == null || !InputField.IsAlive) return;
        if (!TryRead(InputField.Text, out _)) SetCurrentNumberExternal(CurrentNumber);
    }
}
