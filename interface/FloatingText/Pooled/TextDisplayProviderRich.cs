using Platform;

/// <summary>Writes the text into a rich-text label (the first one in its hierarchy when unset).</summary>
public class TextDisplayProviderRich : TextDisplayProvider
{
    public RichText? TextComponent;

    protected override void Reset()
    {
        TextComponent = GetComponentInChildren<RichText>(true);
    }

    public override void SetText(string text)
    {
        if (!Alive(TextComponent)) TextComponent = GetComponentInChildren<RichText>(true);
        if (Alive(TextComponent)) TextComponent!.Text = text;
    }
}
