using Platform;

/// <summary>Writes a view's texts to its label pairs: a plain label and a rich-text label named like it
/// with "_Rich". The text goes to the plain label when it is set, else to the rich one, else nowhere.</summary>
internal static class LabelPair
{
    public static void Write(Text? plain, RichText? rich, string text)
    {
        if (EngineObject.Alive(plain)) plain!.Text = text;
        else if (EngineObject.Alive(rich)) rich!.Text = text;
    }
}
