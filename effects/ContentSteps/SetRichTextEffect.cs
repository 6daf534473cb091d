/*
 * Writes the content's text to a label when the step runs, and reports completion even when the
 * label is missing, so the chain goes on.
 */
using Platform;

/// <summary>A step that sets the text of a rich-text label, then completes.</summary>
public class SetRichTextEffect : SequenceEffectBase
{
    [ContentField] internal RichText? _textComponent;
    [ContentField] internal string _textContent = "";

    /// <summary>
    /// Passing true lets the search find a label on an inactive child.
    /// </summary>
    protected override void Reset() => _textComponent = GetComponentInChildren<RichText>(true);

    protected override void CustomExecute()
    {
        if (Alive(_textComponent)) _textComponent!.Text = _textContent;
        else Log.Error("SetRichTextEffect - no label set on step \"" + SceneObject.Name + "\" (ID \"" + ID + "\"); no text changed", this);
        OnExecuted.Invoke(this);
    }
}
