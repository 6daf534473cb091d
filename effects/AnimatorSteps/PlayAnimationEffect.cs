using Platform;

/// <summary>A step that plays a state (or sets a trigger) on the character registered under a character ID,
/// then completes. An unknown character plays nothing.</summary>
public class PlayAnimationEffect : SequenceEffectBase
{
    [ContentField] internal string _characterID = "";
    [ContentField] internal string _animationID = "";
    [ContentField] internal int _animationLayerIndex;
    [ContentField] internal bool _isTrigger;

    public string CharacterID => _characterID;

    protected override void CustomExecute()
    {
        AnimatorIDMainController.Instance?.Play(_characterID, _animationID, _isTrigger, _animationLayerIndex);
        OnExecuted.Invoke(this);
    }
}
