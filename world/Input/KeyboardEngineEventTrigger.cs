using Platform;

/// <summary>A keyboard shortcut for desk testing: raises its event when a key goes down while every key of a
/// list is held.</summary>
public class KeyboardEngineEventTrigger : Behaviour
{
    [ContentField] internal KeyCode _keyCodePressed = KeyCode.Space;
    [ContentField] internal List<KeyCode> _keyCodeDownList = new();
    public EngineEvent OnTriggered = new();

    protected override void Update()
    {
        if (!Input.GetKeyDown(_keyCodePressed)) return;
        var held = _keyCodeDownList;
        for (int i = 0; i < held.Count; i++)
            if (!Input.GetKey(held[i])) return;
        OnTriggered.Invoke();
    }
}
