using Platform;

/// <summary>A step that cross-fades the character registered under a character ID to a state, then
/// completes at once (the fade runs on). An unknown character plays nothing.</summary>
public class CrossfadeAnimationSequenceEffect : SequenceEffectBase
{
    [ContentField] internal string _characterID = "";
    [ContentField] internal string _animationID = "";
    [ContentField] internal bool _useFixedTime = true;
    [ContentField] internal int _animationLayerIndex;
    [ContentField] internal float _transitionDuration = 1f;
    [ContentField] internal float _transitionOffset;

    public string CharacterID => _characterID;

    protected override void CustomExecute()
    {
        AnimatorIDMainController.Instance?.Crossfade(_characterID, _animationID, _useFixedTime, _transitionDuration,
            _animationLayerIndex, _transitionOffset);
        OnExecuted.Invoke(this);
    }
}
