using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A row editing an on/off option with a toggle.</summary>
public class DeveloperOptionsPropertyViewBool : DeveloperOptionsPropertyViewBase
{
    public Button? ResetButton;
    public Toggle? Toggle;
    internal DevOpsBool? _data;

    public override void CustomSetup(DeveloperOptionsDataSerializableBase property)
    {
        _data = property as DevOpsBool;
        OnResetPressed(ResetButton, ResetValue);
        if (_data == null || Toggle == null || !Toggle.IsAlive) return;
        Toggle.SetIsOnWithoutNotify(_data.CurrentValue);
        Toggle.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    public void OnToggleValueChanged(bool isOn)
    {
        if (_data == null) return;
        _data.SetValue(isOn);
        OnCurrentValueChanged.Invoke();
    }

    /// <summary>Back to the default; the toggle announces it only when its state changes.</summary>
    public void ResetValue()
    {
        if (_data == null) return;
        _data.ResetToDefault();
        if (Toggle != null && Toggle.IsAlive) Toggle.IsOn = _data.CurrentValue;
    }
}
