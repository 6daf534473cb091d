/*
 * Turns one answer into a clickable button and reports the click together with the answer's index
 * and data. Initialize must run first: it stores the answer, records the images' present colours
 * as the default scheme and attaches the listeners. From then on pointer events and clicks all end
 * in SetColorScheme, which repaints the four images, and OnClick finally invokes the stored
 * callback. The change mode decides which of these events repaint and whether the answer's own
 * response picks the colours.
 */
using Platform;

/// <summary>
/// One answer button: shows the answer's text and, by its change mode, takes the colours of a correct or an
/// incorrect answer when pressed or clicked. A click tells the view which answer it was.
/// </summary>
public class SimulationChoiceButton : Behaviour
{
    /// <summary>The four colours of a button's coloured parts.</summary>
    [Serializable]
    public struct ColorScheme
    {
        public Color ReleasedShadow;
        public Color ReleasedMain;
        public Color PressedShadow;
        public Color PressedMain;

        public ColorScheme(Color releasedShadow, Color releasedMain, Color pressedShadow, Color pressedMain)
        {
            ReleasedShadow = releasedShadow;
            ReleasedMain = releasedMain;
            PressedShadow = pressedShadow;
            PressedMain = pressedMain;
        }
    }

    public enum ColorSchemeChangeMode
    {
        None = 0,
        OnClick = 1,
        OnButtonDown = 2,
        /// <summary>
        /// Paints the correct colours whatever the response: an Incorrect answer turns to the
        /// correct scheme on press and on click, yet the callback still receives its data with
        /// Incorrect.
        /// </summary>
        OnButtonDownForceCorrectColorScheme = 3,
    }

    [ContentField] internal Button? _button;
    [ContentField] internal RichText? _text;
    [ContentField] internal Image? _releasedShadowImage;
    [ContentField] internal Image? _releasedMainImage;
    [ContentField] internal Image? _pressedShadowImage;
    [ContentField] internal Image? _pressedMainImage;
    [ContentField] internal ColorScheme _correctColorScheme = new(Rgb(0, 176, 134), Rgb(71, 255, 132), Rgb(0, 176, 134), Rgb(63, 212, 112));
    [ContentField] internal ColorScheme _incorrectColorScheme = new(Rgb(183, 37, 118), Rgb(255, 71, 101), Rgb(183, 37, 118), Rgb(238, 53, 83));
    /// <summary>
    /// Overwritten by Initialize with the colours found on the images, so a value set in the
    /// content has no effect after that.
    /// </summary>
    [ContentField] internal ColorScheme _defaultColorScheme;
    [ContentField] internal ColorSchemeChangeMode _colorSchemeChangeMode = ColorSchemeChangeMode.OnClick;
    private Action<int, SimulationChoiceData>? _onClickCallback;
    [ContentField] internal int _index = -1;
    /// <summary>
    /// Doubles as the initialised mark: Initialize runs only while this is null, and OnClick does
    /// nothing until it is set.
    /// </summary>
    [ContentField] internal SimulationChoiceData? _data;

    public int Index => _index;
    public SimulationChoiceData? Data => _data;
    public Button? Button => _button;

    private static Color Rgb(byte r, byte g, byte b) => new Color32(r, g, b, 255);

    /// <summary>Sets the button up for one answer; only the first call counts.</summary>
    public void Initialize(int index, SimulationChoiceData data, Action<int, SimulationChoiceData>? onClickCallback)
    {
        // A second pass would add the listeners again and could record an already painted scheme
        // as the default.
        if (_data != null) return;
        // Must be read before anything is painted, since releasing the button restores exactly
        // these colours.
        _defaultColorScheme = new ColorScheme(ColorOf(_releasedShadowImage), ColorOf(_releasedMainImage), ColorOf(_pressedShadowImage), ColorOf(_pressedMainImage));
        _index = index;
        // Null data becomes a blank answer with empty text and NotSpecified, so the field is
        // non-null from here on and the guard above holds.
        _data = data ?? new SimulationChoiceData();
        if (Alive(_text)) _text!.Text = _data.Text ?? "";
        _onClickCallback = onClickCallback;
        if (!Alive(_button))
        {
            Log.Error("SimulationChoiceButton - no button on \"" + SceneObject.Name + "\": the answer cannot be clicked", this);
            return;
        }
        if (_colorSchemeChangeMode is ColorSchemeChangeMode.OnButtonDown or ColorSchemeChangeMode.OnButtonDownForceCorrectColorScheme)
        {
            // Pressing previews the colours and releasing restores the defaults; the click handler
            // then applies its scheme separately.
            OnButtonDownAddListener(ApplyPressedColors);
            OnButtonUpAddListener(ApplyDefaultColors);
        }
        _button!.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (_data == null) return;
        // None has no case here: the colours stay as they are, but the callback below still hears
        // the click.
        switch (_colorSchemeChangeMode)
        {
            case ColorSchemeChangeMode.OnClick:
            case ColorSchemeChangeMode.OnButtonDown:
                SetColorScheme(_data.Response);
                break;
            case ColorSchemeChangeMode.OnButtonDownForceCorrectColorScheme:
                SetColorScheme(SimulationChoiceData.ResponseType.Correct);
                break;
        }
        _onClickCallback?.Invoke(_index, _data);
    }

    /// <summary>Colours the four parts by the response: correct, incorrect, or the button's own colours.</summary>
    public void SetColorScheme(SimulationChoiceData.ResponseType response)
    {
        // NotSpecified and any undefined value fall to the default scheme, which is also how a
        // release resets the button.
        var scheme = response switch
        {
            SimulationChoiceData.ResponseType.Incorrect => _incorrectColorScheme,
            SimulationChoiceData.ResponseType.Correct => _correctColorScheme,
            _ => _defaultColorScheme,
        };
        Paint(_releasedShadowImage, scheme.ReleasedShadow);
        Paint(_releasedMainImage, scheme.ReleasedMain);
        Paint(_pressedShadowImage, scheme.PressedShadow);
        Paint(_pressedMainImage, scheme.PressedMain);
    }

    public void OnButtonDownAddListener(Action callback)
    {
        if (Alive(_button)) _button!.AddTriggerEventPointerDown(callback);
    }

    public void OnButtonUpAddListener(Action callback)
    {
        if (Alive(_button)) _button!.SceneObject.GetOrAddComponent<EventTrigger>().AddEventType(EventTriggerType.PointerUp, callback);
    }

    private void ApplyPressedColors() =>
        SetColorScheme(_colorSchemeChangeMode == ColorSchemeChangeMode.OnButtonDownForceCorrectColorScheme
            ? SimulationChoiceData.ResponseType.Correct
            : _data?.Response ?? SimulationChoiceData.ResponseType.NotSpecified);

    private void ApplyDefaultColors() => SetColorScheme(SimulationChoiceData.ResponseType.NotSpecified);

    /// <summary>
    /// White merely fills the slot of a missing image; Paint skips such an image.
    /// </summary>
    private static Color ColorOf(Image? image) => Alive(image) ? image!.Color : Color.White;

    private static void Paint(Image? image, Color color)
    {
        if (Alive(image)) image!.Color = color;
    }
}
