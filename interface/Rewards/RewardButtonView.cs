using Platform;

/// <summary>One face-down card of the reward screen: a hidden face, a revealed face showing the skin it
/// holds, and a click that tells the screen which card was chosen.</summary>
public class RewardButtonView : Behaviour
{
    public Button? Button;
    public Image? HiddenImage;
    public Image? RevealedImage;
    /// <summary>Raised with <see cref="MyIndex"/> when the card is clicked while it can be.</summary>
    public readonly SafeEvent<int> OnClicked = new();
    public int MyIndex;

    public void Setup(int index) => MyIndex = index;

    public void SetRevealed(bool value)
    {
        if (Alive(HiddenImage)) HiddenImage!.Enabled = !value;
        if (Alive(RevealedImage)) RevealedImage!.Enabled = value;
    }

    public void SetInteractable(bool value)
    {
        if (Alive(Button)) Button!.Interactable = value;
    }

    public void SetAwardSprite(Sprite? sprite)
    {
        if (Alive(RevealedImage)) RevealedImage!.Sprite = sprite;
    }

    /// <summary>Bound to the button: raises <see cref="OnClicked"/> only while the button is interactable.</summary>
    public void Click()
    {
        if (!Alive(Button))
        {
            Log.Error("RewardButtonView - no Button set; the click is ignored", this);
            return;
        }
        if (Button!.Interactable) OnClicked.Invoke(MyIndex);
    }
}
