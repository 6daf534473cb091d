using Platform;

/// <summary>A step that sets the text registered under a text ID, then completes. An unknown ID changes nothing.</summary>
public class SetTextContentEffect : SequenceEffectBase
{
    [ContentField] internal string _textID = "";
    [ContentField] internal string _textContent = "";

    public string TextID => _textID;

    protected override void CustomExecute()
    {
        TextIDMainController.Instance?.Setup(_textID, _textContent);
        OnExecuted.Invoke(this);
    }
}
