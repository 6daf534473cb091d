using System.Globalization;
using Platform;

/// <summary>The driving minigame's head-up view: the hits left and the progress bar to the goal, the continue button
/// after the win, and the retry after a loss (which restarts the drive with new traffic).</summary>
public class ZembrookMinigameCustomDrivingView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomDrivingController? _drivingController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _remainingCarHitCountText;
    [ContentField] internal Slider? _slider;
    [ContentField] internal SceneObject? _retryRoot;
    [ContentField] internal Button? _retryButton;
    /// <summary>Raised when the hits left change to a number other than the initial one (a hit was taken).</summary>
    public EngineEvent OnRemainingCarHitCountChangedEvent = new();

    private ZembrookMinigameCustomDrivingController? _listened;
    private Button? _listenedContinue;
    private Button? _listenedRetry;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedContinue = _continueButton;
            _listenedContinue!.OnClick.AddListener(OnContinueClick);
        }
        SetActive(_continueButtonObject, false);
        if (!Alive(_drivingController))
        {
            Log.Error("ZembrookMinigameCustomDrivingView - no driving controller set on \"" + SceneObject.Name + "\"", this);
            SetActive(_retryRoot, false);
            return;
        }
        _listened = _drivingController;
        _listened!.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnWin);
        _listened.OnLose.AddListener(OnLose);
        _listened.OnRemainingCarHitCountChanged.AddListener(OnRemainingCarHitCountChanged);
        _listened.OnCurrentProgressValueChanged.AddListener(OnCurrentProgressValueChanged);
        WriteHitCount(_listened.CurrentRemainingCarHitCount);
        OnCurrentProgressValueChanged(_listened.CurrentProgressValue);
        SetActive(_retryRoot, false);
        if (Alive(_retryButton))
        {
            _listenedRetry = _retryButton;
            _listenedRetry!.OnClick.AddListener(OnRetryClick);
        }
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnWin);
            _listened.OnLose.RemoveListener(OnLose);
            _listened.OnRemainingCarHitCountChanged.RemoveListener(OnRemainingCarHitCountChanged);
            _listened.OnCurrentProgressValueChanged.RemoveListener(OnCurrentProgressValueChanged);
        }
        if (Alive(_listenedContinue)) _listenedContinue!.OnClick.RemoveListener(OnContinueClick);
        if (Alive(_listenedRetry)) _listenedRetry!.OnClick.RemoveListener(OnRetryClick);
        _listened = null;
        _listenedContinue = null;
        _listenedRetry = null;
    }

    /// <summary>A new drive: the continue button and the retry hide; the continue button can be pressed again once shown.</summary>
    public void OnSetup()
    {
        SetActive(_continueButtonObject, false);
        SetActive(_retryRoot, false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    public void OnWin() => SetActive(_continueButtonObject, true);

    /// <summary>The retry shows; so does the continue button, so a lost drive can still end its stage.</summary>
    public void OnLose()
    {
        SetActive(_retryRoot, true);
        SetActive(_continueButtonObject, true);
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

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_drivingController)) _drivingController!.Continue();
    }

    private void WriteHitCount(int count)
    {
        if (Alive(_remainingCarHitCountText)) _remainingCarHitCountText!.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }
}
