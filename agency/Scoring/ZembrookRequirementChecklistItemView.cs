using Platform;

/// <summary>One row of the level-end checklist: the requirement's text and a tick or a cross.</summary>
public class ZembrookRequirementChecklistItemView : Behaviour
{
    public RichText? Text;
    public Image? Image;
    public Sprite? CorrectSprite;
    public Sprite? IncorrectSprite;

    public void Setup(string text, bool isCorrect)
    {
        if (Text != null && Text.IsAlive) Text.Text = text;
        if (Image != null && Image.IsAlive) Image.Sprite = isCorrect ? CorrectSprite : IncorrectSprite;
    }
}
