using System.Globalization;
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A row editing a number option within its range with a slider, the range and the value shown with
/// <see cref="DecimalCount"/> decimals.</summary>
public class DeveloperOptionsPropertyViewLimitedFloat : DeveloperOptionsPropertyViewBase
{
    public Button? ResetButton;
    public Text? MinValueText;
    public Slider? Slider;
    public Text? MaxValueText;
    public Text? CurrentValueText;
    internal DevOpsLimitedFloat? _data;
    public int DecimalCount = 2;

    public override void CustomSetup(DeveloperOptionsDataSerializableBase property)
    {
        _data = property as DevOpsLimitedFloat;
        OnResetPressed(ResetButton, ResetValue);
        if (_data == null) return;
        SetText(MinValueText, _data.MinimumValue);
        SetText(MaxValueText, _data.MaximumValue);
        SetText(CurrentValueText, _data.CurrentValue);
        if (Slider == null || !Slider.IsAlive) return;
        Slider.WholeNumbers = false;
        Slider.MinValue = _data.MinimumValue;
        Slider.MaxValue = _data.MaximumValue;
        Slider.Value = _data.CurrentValue;
        Slider.OnValueChanged.AddListener(OnSliderValueChanged);
    }

    public void OnSliderValueChanged(float value)
    {
        if (_data == null) return;
        _data.SetValue(value);
        SetText(CurrentValueText, _data.CurrentValue);
        OnCurrentValueChanged.Invoke();
    }

    /// <summary>Moves the slider to the default (held within its range); a move runs the edit.</summary>
    public void ResetValue()
    {
        if (_data != null && Slider != null && Slider.IsAlive) Slider.Value = _data.DefaultValue;
    }

    private void SetText(Text? text, float value)
    {
        if (text == null || !text.IsAlive) return;
        text.Text = value.ToString("F" + Math.Max(0, DecimalCount).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
