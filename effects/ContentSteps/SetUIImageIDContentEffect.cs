using Platform;

/// <summary>A step that shows a sprite on the UI image registered under an image ID, then completes.
/// An unknown ID changes nothing.</summary>
public class SetUIImageIDContentEffect : SequenceEffectBase
{
    [ContentField] internal string _uiImageID = "";
    [ContentField] internal Sprite? _sprite;

    public string UIImageID => _uiImageID;

    protected override void CustomExecute()
    {
        UIImageIDMainController.Instance?.Setup(_uiImageID, _sprite);
        OnExecuted.Invoke(this);
    }
}
