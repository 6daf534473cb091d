using Platform;

/// <summary>Writes the text into a plain UI label (the first one in its hierarchy when unset).</summary>
public class TextDisplayProviderEngineUI : TextDisplayProvider
{
    public Text? TextComponent;

    protected override void Reset()
    {
        TextComponent = GetComponentInChildren<Text>(true);
    }

    public override void SetText(string text)
    {
        if (!Alive(TextComponent)) TextComponent = GetComponentInChildren<Text>(true);
        if (Alive(TextComponent)) TextComponent!.Text = text;
    }
}
