using Platform;

/// <summary>Settings of a development-side language switcher: the keys for the previous and next language and a
/// combo key that must be held with them. The game itself never reads the two language keys.</summary>
public class LocalizationRuntimeManagerEditorTestBridge : Behaviour
{
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    public KeyCode PreviousLanguage = KeyCode.X;
    public KeyCode NextLanguage = KeyCode.C;

    /// <summary>True without a combo key; otherwise whether the combo key is held.</summary>
    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);
}
