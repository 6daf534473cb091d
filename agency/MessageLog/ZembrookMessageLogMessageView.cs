/*
 * Puts a message into one bubble's text, or logs an error when that text is missing.
 */
using Platform;

/// <summary>One chat bubble of the message log.</summary>
public class ZembrookMessageLogMessageView : Behaviour
{
    [ContentField] internal RichText? _text;

    /// <summary>
    /// A destroyed text also reads as null here.
    /// </summary>
    public RichText? Text => Alive(_text) ? _text : null;

    public void SetText(string text)
    {
        if (Alive(_text)) _text!.Text = text;
        else Log.Error("ZembrookMessageLogMessageView - no text set on \"" + SceneObject.Name + "\"", this);
    }
}
