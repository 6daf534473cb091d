using System.Globalization;
using Platform;

/// <summary>The backup dancer minigame's head-up view: the count of good taps against the goal, the tap hint and the
/// filling timer while a window is open, and the continue button after the win (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomBackupDancerView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomBackupDancerController? _backupDancerController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal SceneObject? _tapObject;
    [ContentField] internal Image? _fillImage;

    private ZembrookMinigameCustomBackupDancerController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetActive(_continueButtonObject, false);
        if (!Alive(_backupDancerController))
        {
            Log.Error("ZembrookMinigameCustomBackupDancerView - no backup dancer controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _backupDancerController;
        _listened!.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
        _listened.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        _listened.OnTimeWindowStart.AddListener(OnTimeWindowStart);
        _listened.OnTimeWindowEnd.AddListener(OnTimeWindowEnd);
        _listened.OnTapTimeChanged.AddListener(OnTapTimeChanged);
        Refresh();
        SetActive(_tapObject, false);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
            _listened.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnTimeWindowStart.RemoveListener(OnTimeWindowStart);
            _listened.OnTimeWindowEnd.RemoveListener(OnTimeWindowEnd);
            _listened.OnTapTimeChanged.RemoveListener(OnTapTimeChanged);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown), and so does the tap hint
    /// unless the play's first window has already opened (the player's dancer first in the row).</summary>
    public void OnSetup()
    {
        SetActive(_continueButtonObject, false);
        SetActive(_tapObject, Alive(_backupDancerController) && _backupDancerController!.IsTimeWindowOpen);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    public void OnEnded() => SetActive(_continueButtonObject, true);

    public void OnCurrentCountChanged(int count) => Refresh();

    public void OnTimeWindowStart() => SetActive(_tapObject, true);

    public void OnTimeWindowEnd() => SetActive(_tapObject, false);

    public void OnTapTimeChanged(float fraction)
    {
        if (Alive(_fillImage)) _fillImage!.FillAmount = fraction;
    }

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_backupDancerController)) _backupDancerController!.Continue();
    }

    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_backupDancerController)) return;
        _goalText!.Text = _backupDancerController!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _backupDancerController.GoalCount.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }
}
