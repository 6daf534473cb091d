using System.Globalization;
using Platform;

/// <summary>The driving minigame's head-up view: the hits left and the progress bar to the goal, the continue button
/// after the win, and the retry after a loss (which restarts the drive with new traffic).</summary>
public class ZembrookMinigameCustomDrivingView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomDrivingController>
{
    [ContentField] internal ZembrookMinigameCustomDrivingController? _drivingController;
    [ContentField] internal RichText? _remainingCarHitCountText;
    [ContentField] internal Slider? _slider;
    [ContentField] internal SceneObject? _retryRoot;
    [ContentField] internal Button? _retryButton;
    /// <summary>Raised when the hits left change to a number other than the initial one (a hit was taken).</summary>
    public EngineEvent OnRemainingCarHitCountChangedEvent = new();

    private Button? _listenedRetry;

    protected override ZembrookMinigameCustomDrivingController? Controller => _drivingController;
    protected override string ControllerLabel => "driving controller";

    protected override void OnNoController() => SetActive(_retryRoot, false);

    protected override void Listen(ZembrookMinigameCustomDrivingController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnWin);
        controller.OnLose.AddListener(OnLose);
        controller.OnRemainingCarHitCountChanged.AddListener(OnRemainingCarHitCountChanged);
        controller.OnCurrentProgressValueChanged.AddListener(OnCurrentProgressValueChanged);
        WriteHitCount(controller.CurrentRemainingCarHitCount);
        OnCurrentProgressValueChanged(controller.CurrentProgressValue);
        SetActive(_retryRoot, false);
        if (Alive(_retryButton))
        {
            _listenedRetry = _retryButton;
            _listenedRetry!.OnClick.AddListener(OnRetryClick);
        }
    }

    protected override void Unlisten(ZembrookMinigameCustomDrivingController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnWin);
        controller.OnLose.RemoveListener(OnLose);
        controller.OnRemainingCarHitCountChanged.RemoveListener(OnRemainingCarHitCountChanged);
        controller.OnCurrentProgressValueChanged.RemoveListener(OnCurrentProgressValueChanged);
    }

    // The retry button's listener goes whether or not the controller is still alive.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Alive(_listenedRetry)) _listenedRetry!.OnClick.RemoveListener(OnRetryClick);
        _listenedRetry = null;
    }

    /// <summary>A new drive: the continue button and the retry hide; the continue button can be pressed again once shown.</summary>
    public void OnSetup()
    {
        ResetContinue();
        SetActive(_retryRoot, false);
    }

    public void OnWin() => SetContinueVisible(true);

    /// <summary>The retry shows; so does the continue button, so a lost drive can still end its stage.</summary>
    public void OnLose()
    {
        SetActive(_retryRoot, true);
        SetContinueVisible(true);
    }

    public void OnRemainingCarHitCountChanged(int count)
    {
        WriteHitCount(count);
        if (Alive(_drivingController) && count != _drivingController!.InitialRemainingCarHitCount) OnRemainingCarHitCountChangedEvent.Invoke();
    }

    public void OnCurrentProgressValueChanged(float value)
    {
        if (Alive(_slider)) _slider!.Value = value;
    }

    public void OnRetryClick()
    {
        SetActive(_retryRoot, false);
        if (Alive(_drivingController)) _drivingController!.CustomStart();
    }

    private void WriteHitCount(int count)
    {
        if (Alive(_remainingCarHitCountText)) _remainingCarHitCountText!.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
