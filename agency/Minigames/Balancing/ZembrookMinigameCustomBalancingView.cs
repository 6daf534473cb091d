using Platform;

/// <summary>The balancing minigame's head-up view: the balance on a slider while the model walks, and the continue
/// button after the win, and beside the slider from the first restart after a loss on.</summary>
public class ZembrookMinigameCustomBalancingView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomBalancingController? _controller;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal Slider? _slider;
    [ContentField] internal SceneObject? _sliderObject;
    [ContentField] internal bool _activateContinueButtonAfterFirstLose = true;
    internal bool _didLose;

    private ZembrookMinigameCustomBalancingController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetActive(_continueButtonObject, false);
        if (!Alive(_controller))
        {
            Log.Error("ZembrookMinigameCustomBalancingView - no balancing controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _controller;
        _listened!.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnWin);
        _listened.OnLose.AddListener(OnLose);
        _listened.OnBalanceValueChanged.AddListener(OnBalanceValueChanged);
        if (_listened.DidSetup) OnSetup();
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnWin);
            _listened.OnLose.RemoveListener(OnLose);
            _listened.OnBalanceValueChanged.RemoveListener(OnBalanceValueChanged);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>A play starts: the slider shows the balance; after a loss the continue button shows beside it (and can
    /// be pressed again).</summary>
    public void OnSetup()
    {
        SetActive(_sliderObject, true);
        SetActive(_continueButtonObject, false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
        if (Alive(_slider) && Alive(_controller)) _slider!.Value = _controller!.BalanceValue;
        if (_didLose && _activateContinueButtonAfterFirstLose) SetActive(_continueButtonObject, true);
    }

    public void OnWin()
    {
        SetActive(_sliderObject, false);
        SetActive(_continueButtonObject, true);
    }

    public void OnLose()
    {
        SetActive(_sliderObject, false);
        _didLose = true;
        if (_activateContinueButtonAfterFirstLose) SetActive(_continueButtonObject, false);
    }

    public void OnBalanceValueChanged(float value)
    {
        if (Alive(_slider)) _slider!.Value = value;
    }

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_controller)) _controller!.Continue();
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }
}
