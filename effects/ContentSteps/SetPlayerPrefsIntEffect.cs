using Platform;

/// <summary>A step that writes an int under a content-chosen key into the saved preferences, then
/// completes. The store writes it to disk at its own time.</summary>
public class SetPlayerPrefsIntEffect : SequenceEffectBase
{
    [ContentField] internal string _playerPrefsKey = "PPKey";
    [ContentField] internal int _playerPrefsValue;

    protected override void CustomExecute()
    {
        Prefs.SetInt(_playerPrefsKey, _playerPrefsValue);
        OnExecuted.Invoke(this);
    }
}
