using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A row editing a colour option in hexadecimal (red, green and blue: what it stores has alpha 1).</summary>
public class DeveloperOptionsPropertyViewColor : DeveloperOptionsPropertyViewBase
{
    public Button? ResetButton;
    public ColorInputField? ColorInputField;
    internal DevOpsColor? _data;

    public override void CustomSetup(DeveloperOptionsDataSerializableBase property)
    {
        _data = property as DevOpsColor;
        OnResetPressed(ResetButton, ResetValue);
        if (_data == null || ColorInputField == null || !ColorInputField.IsAlive) return;
        ColorInputField.SetCurrentColorExternal(_data.CurrentValue);
        ColorInputField.OnColorChanged.AddListener(OnColorValueChanged);
    }

    public void OnColorValueChanged(Color colour)
    {
        if (_data == null) return;
        _data.SetValue(colour);
        OnCurrentValueChanged.Invoke();
    }

    /// <summary>Gives the field the default; its change runs the edit.</summary>
    public void ResetValue()
    {
        if (_data != null && ColorInputField != null && ColorInputField.IsAlive) ColorInputField.SetCurrentColorExternal(_data.DefaultValue);
    }
}
