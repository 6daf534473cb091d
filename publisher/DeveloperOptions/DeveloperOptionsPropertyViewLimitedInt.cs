using System.Globalization;
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A row editing a whole-number option within its range with a whole-number slider.</summary>
public class DeveloperOptionsPropertyViewLimitedInt : DeveloperOptionsPropertyViewBase
{
    public Button? ResetButton;
    public Text? MinValueText;
    public Slider? Slider;
    public Text? MaxValueText;
    public Text? CurrentValueText;
    internal DevOpsLimitedInt? _data;

    public override void CustomSetup(DeveloperOptionsDataSerializableBase property)
    {
        _data = property as DevOpsLimitedInt;
        OnResetPressed(ResetButton, ResetValue);
        if (_data == null) return;
        SetText(MinValueText, _data.MinimumValue);
        SetText(MaxValueText, _data.MaximumValue);
        SetText(CurrentValueText, _data.CurrentValue);
        if (Slider == null || !Slider.IsAlive) return;
        Slider.WholeNumbers = true;
        Slider.MinValue = _data.MinimumValue;
        Slider.MaxValue = _data.MaximumValue;
        Slider.Value = _data.CurrentValue;
        Slider.OnValueChanged.AddListener(OnSliderValueChanged);
    }

    /// <summary>Stores the slider's value rounded to the nearest whole number.</summary>
    public void OnSliderValueChanged(float value)
    {
        if (_data == null) return;
        _data.SetValue((int)MathF.Round(value));
        SetText(CurrentValueText, _data.CurrentValue);
        OnCurrentValueChanged.Invoke();
    }

    /// <summary>Moves the slider to the default (held within its range); a move runs the edit.</summary>
    public void ResetValue()
    {
        if (_data != null && Slider != null && Slider.IsAlive) Slider.Value = _data.DefaultValue;
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null && text.IsAlive) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
