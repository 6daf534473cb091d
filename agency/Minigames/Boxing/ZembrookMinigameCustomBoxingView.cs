using System.Globalization;
using Platform;

/// <summary>The boxing minigame's head-up view: the hits against the goal, and the continue button once the
/// minigame has ended.</summary>
public class ZembrookMinigameCustomBoxingView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomBoxingController? _controller;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    private ZembrookMinigameCustomBoxingController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_controller))
        {
            Log.Error("ZembrookMinigameCustomBoxingView - no boxing controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _controller;
        _listened!.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        Refresh();
        _listened.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
        Refresh();
    }

    /// <summary>Won, or lost because the play could not run: the stage can be ended.</summary>
    public void OnEnded() => SetContinueVisible(true);

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_controller)) _controller!.Continue();
    }

    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_controller)) return;
        _goalText!.Text = _controller!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _controller.GoalCount.ToString(CultureInfo.InvariantCulture);
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }
}
