/*
 * Start subscribes to each slider that is present and runs its handler once, so the texts match
 * the sliders before anyone moves them.
 */
using System.Globalization;
using Platform;

/// <summary>Two sliders that pick a haptic kind and a delay, each named by its text.</summary>
public class TestVibrationManagerUI : Behaviour
{
    public Text? ModeText;
    public Slider? ModeSlider;
    public HapticType Mode = HapticType.LightImpact;
    public Text? ModeDelayText;
    public Slider? ModeDelaySlider;

    protected override void Start()
    {
        if (EngineObject.Alive(ModeSlider))
        {
            ModeSlider!.OnValueChanged.AddListener(OnModeSliderChanged);
            // This also replaces the Mode set in the content with the slider's value.
            OnModeSliderChanged(ModeSlider.Value);
        }
        if (EngineObject.Alive(ModeDelaySlider))
        {
            ModeDelaySlider!.OnValueChanged.AddListener(OnModeDelaySliderChanged);
            OnModeDelaySliderChanged(ModeDelaySlider.Value);
        }
    }

    public void OnModeSliderChanged(float value)
    {
        // Halves go to the even number: 1.5 and 2.5 both give 2. The cast checks no range, and a
        // number without a named kind is shown as digits.
        Mode = (HapticType)(int)MathF.Round(value, MidpointRounding.ToEven);
        if (EngineObject.Alive(ModeText)) ModeText!.Text = Mode.ToString();
    }

    public void OnModeDelaySliderChanged(float value)
    {
        if (EngineObject.Alive(ModeDelayText)) ModeDelayText!.Text = value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
