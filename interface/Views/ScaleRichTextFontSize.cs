using Platform;

/// <summary>Scales a rich-text label's font size from the size it had when enabled (bound to an editor event).</summary>
public class ScaleRichTextFontSize : Behaviour
{
    public RichText? Text;
    public float FontSizeFactor = 1f;
    public float InitialFontSize = 50f;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(Text)) InitialFontSize = Text!.FontSize;
    }

    public void Scale(float s)
    {
        if (EngineObject.Alive(Text)) Text!.FontSize = FontSizeFactor * (InitialFontSize * s);
    }
}
