using Platform;

/// <summary>A developer aid beside the level bridge: the keys for stepping through the themes by hand. It takes no
/// action in the running game.</summary>
public class ColorRuntimeBridgeLevelsEditorTestBridge : Behaviour
{
    public ColorRuntimeBridgeLevels? ColorRuntimeBridgeLevels;
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    public KeyCode PreviousColorKey = KeyCode.A;
    public KeyCode NextColorKey = KeyCode.Y;

    /// <summary>True without a combo key, otherwise whether the combo key is held this frame.</summary>
    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);

    protected override void Reset() => ColorRuntimeBridgeLevels = GetComponent<ColorRuntimeBridgeLevels>();
}
