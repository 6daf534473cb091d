using Platform;

/// <summary>Lets one floating-text template write its text into whichever kind of label it carries.</summary>
public abstract class TextDisplayProvider : Behaviour
{
    public abstract void SetText(string text);
}
