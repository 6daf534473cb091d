using Platform;

/// <summary>One job card's face: the job's picture, its name and the money it pays.</summary>
public class ZembrookJobSelectionButtonView : Behaviour
{
    [ContentField] internal Image? _spriteImage;
    [ContentField] internal RichText? _nameText;
    [ContentField] internal RichText? _goalText;

    public Image? SpriteImage => _spriteImage;
    public RichText? NameText => _nameText;
    public RichText? GoalText => _goalText;

    public void SetSprite(Sprite? s)
    {
        if (Alive(_spriteImage)) _spriteImage!.Sprite = s;
    }

    public void SetTexts(string nameText, string goalText)
    {
        if (Alive(_nameText)) _nameText!.Text = nameText;
        if (Alive(_goalText)) _goalText!.Text = goalText;
    }
}
