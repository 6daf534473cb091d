using System.Globalization;
using Platform;

/// <summary>The signing minigame's head-up view: the count of signed papers against the goal, and the continue
/// button once a paper is signed (or once the minigame is lost), which slides the next paper in.</summary>
public class ZembrookMinigameCustomSigningView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomSigningController? _signingController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    private ZembrookMinigameCustomSigningController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_signingController))
        {
            Log.Error("ZembrookMinigameCustomSigningView - no signing controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _signingController;
        _listened!.OnHitTargetArea.AddListener(OnHitSigningArea);
        _listened.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        _listened.OnSetup.AddListener(OnSetup);
        _listened.OnLose.AddListener(OnHitSigningArea);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnHitTargetArea.RemoveListener(OnHitSigningArea);
            _listened.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnSetup.RemoveListener(OnSetup);
            _listened.OnLose.RemoveListener(OnHitSigningArea);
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

    public void OnHitSigningArea() => SetContinueVisible(true);

    /// <summary>Hides the button and moves on: the next paper, or the end of a won (or lost) minigame.</summary>
    public void OnContinueClick()
    {
        SetContinueVisible(false);
        if (Alive(_signingController)) _signingController!.MoveToNextPaper();
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }

    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_signingController)) return;
        _goalText!.Text = _signingController!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _signingController.GoalCount.ToString(CultureInfo.InvariantCulture);
    }
}
