using Platform;

/// <summary>The backup dancer minigame's head-up view: the count of good taps against the goal, the tap hint and the
/// filling timer while a window is open, and the continue button after the win (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomBackupDancerView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomBackupDancerController>
{
    [ContentField] internal ZembrookMinigameCustomBackupDancerController? _backupDancerController;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal SceneObject? _tapObject;
    [ContentField] internal Image? _fillImage;

    protected override ZembrookMinigameCustomBackupDancerController? Controller => _backupDancerController;
    protected override string ControllerLabel => "backup dancer controller";

    protected override void Listen(ZembrookMinigameCustomBackupDancerController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        controller.OnTimeWindowStart.AddListener(OnTimeWindowStart);
        controller.OnTimeWindowEnd.AddListener(OnTimeWindowEnd);
        controller.OnTapTimeChanged.AddListener(OnTapTimeChanged);
        Refresh();
        SetActive(_tapObject, false);
    }

    protected override void Unlisten(ZembrookMinigameCustomBackupDancerController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnTimeWindowStart.RemoveListener(OnTimeWindowStart);
        controller.OnTimeWindowEnd.RemoveListener(OnTimeWindowEnd);
        controller.OnTapTimeChanged.RemoveListener(OnTapTimeChanged);
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown), and so does the tap hint
    /// unless the play's first window has already opened (the player's dancer first in the row).</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        SetActive(_tapObject, Alive(_backupDancerController) && _backupDancerController!.IsTimeWindowOpen);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    public void OnEnded() => SetContinueVisible(true);

    public void OnCurrentCountChanged(int count) => Refresh();

    public void OnTimeWindowStart() => SetActive(_tapObject, true);

    public void OnTimeWindowEnd() => SetActive(_tapObject, false);

    public void OnTapTimeChanged(float fraction)
    {
        if (Alive(_fillImage)) _fillImage!.FillAmount = fraction;
    }

    private void Refresh()
    {
        if (Alive(_goalText) && Alive(_backupDancerController))
            WriteCount(_goalText!, _backupDancerController!.CurrentCount, _separator, _backupDancerController.GoalCount);
    }
}
