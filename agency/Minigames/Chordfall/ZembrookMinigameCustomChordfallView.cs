using System.Globalization;
using Platform;

/// <summary>The rhythm notes minigame's head-up view: the count against the goal, and the continue button once
/// the minigame has ended.</summary>
public class ZembrookMinigameCustomChordfallView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomChordfallController? _chordfallController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _text;
    [ContentField] internal string _separator = " / ";

    private ZembrookMinigameCustomChordfallController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_chordfallController))
        {
            Log.Error("ZembrookMinigameCustomChordfallView - no rhythm notes controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _chordfallController;
        _listened!.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
        _listened.OnCurrentCountChanged.AddListener(Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
            _listened.OnCurrentCountChanged.RemoveListener(Refresh);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
        Refresh();
    }

    public void OnEnded() => SetContinueVisible(true);

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_chordfallController)) _chordfallController!.Continue();
    }

    public void Refresh()
    {
        if (!Alive(_text) || !Alive(_chordfallController)) return;
        _text!.Text = _chordfallController!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _chordfallController.GoalCount.ToString(CultureInfo.InvariantCulture);
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }
}
