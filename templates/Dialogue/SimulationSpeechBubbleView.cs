using Platform;

/// <summary>
/// The speech bubble: the speaking character's name in grey on the first line and the line in the character's
/// colour below it, with an optional arrow to the left or the right.
/// </summary>
public class SimulationSpeechBubbleView : SimulationView
{
    public enum ArrowDirection
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    private static SimulationSpeechBubbleView? s_instance;

    static SimulationSpeechBubbleView()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The initialised bubble, or the scene's one while none is.</summary>
    public static SimulationSpeechBubbleView? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<SimulationSpeechBubbleView>();
            return s_instance;
        }
    }

    [ContentField] internal RichText? _text;
    [ContentField] internal SceneObject? _arrowLeft;
    [ContentField] internal SceneObject? _arrowRight;

    public RichText? Text => _text;

    public override void Initialize()
    {
        base.Initialize();
        s_instance = this;
        ShowArrow(ArrowDirection.None);
    }

    /// <summary>Shows the character's line; a bubble that is already fully shown only changes its text.</summary>
    public void Open(string speechText, SimulationCharacter? character, ArrowDirection arrowDirection = ArrowDirection.None)
    {
        if (Alive(_text)) _text!.Text = Label(speechText, character);
        else Log.Error("SimulationSpeechBubbleView - no label on \"" + SceneObject.Name + "\": the line is not shown", this);
        ShowArrow(arrowDirection);
        Open(0.5f);
    }

    /// <summary>The bubble's rich text for a line; without a character the name is empty and the line black.</summary>
    public static string Label(string speechText, SimulationCharacter? character)
    {
        bool has = Alive(character);
        string name = has ? character!.DisplayName : "";
        var color = has ? character!.SpeechColor : Color.Black;
        return "<size=-10><color=#808080>" + name + "</color></size>\n<color=#" + ColorUtility.ToHtmlStringRGBA(color) + ">" + speechText + "</color>";
    }

    /// <summary>Closes with a fade of 0.25 s.</summary>
    public void Close() => Close(0.25f);

    public void ShowArrow(ArrowDirection direction)
    {
        if (Alive(_arrowLeft)) _arrowLeft!.SetActive(direction == ArrowDirection.Left);
        if (Alive(_arrowRight)) _arrowRight!.SetActive(direction == ArrowDirection.Right);
    }
}
