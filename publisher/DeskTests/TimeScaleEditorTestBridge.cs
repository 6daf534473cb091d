using Platform;

/// <summary>Keys that would set the time scale while testing; only the combo-key check runs in the game.</summary>
public class TimeScaleEditorTestBridge : Behaviour
{
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    [ContentField] internal bool _allowKeyOnlyInGameplay;
    [ContentField] internal List<TimeScaleKeyData> _timeScaleKeyDataList = new();

    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);
}
