using Platform;

/// <summary>Keyboard shortcut settings for testing the flow during development. The running game only
/// holds them; nothing here acts on a key.</summary>
public class GameplayManagerEditorTestBridge : Behaviour
{
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    public KeyCode LoseKey = KeyCode.Q;
    public KeyCode WinKey = KeyCode.W;
    public KeyCode RestartKey = KeyCode.R;
    public KeyCode PauseResumeKey = KeyCode.Space;
    public KeyCode ResetAndPlayFirstLevelKey = KeyCode.E;
    public KeyCode ResumePostOverKey = KeyCode.S;

    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);
}
