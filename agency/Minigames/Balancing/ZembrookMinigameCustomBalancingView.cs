using Platform;

/// <summary>The balancing minigame's head-up view: the balance on a slider while the model walks, and the continue
/// button after the win, and beside the slider from the first restart after a loss on.</summary>
public class ZembrookMinigameCustomBalancingView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomBalancingController>
{
    [ContentField] internal ZembrookMinigameCustomBalancingController? _controller;
    [ContentField] internal Slider? _slider;
    [ContentField] internal SceneObject? _sliderObject;
    [ContentField] internal bool _activateContinueButtonAfterFirstLose = true;
    internal bool _didLose;

    protected override ZembrookMinigameCustomBalancingController? Controller => _controller;
    protected override string ControllerLabel => "balancing controller";

    protected override void Listen(ZembrookMinigameCustomBalancingController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnWin);
        controller.OnLose.AddListener(OnLose);
        controller.OnBalanceValueChanged.AddListener(OnBalanceValueChanged);
        if (controller.DidSetup) OnSetup();
    }

    protected override void Unlisten(ZembrookMinigameCustomBalancingController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnWin);
        controller.OnLose.RemoveListener(OnLose);
        controller.OnBalanceValueChanged.RemoveListener(OnBalanceValueChanged);
    }

    /// <summary>A play starts: the slider shows the balance; after a loss the continue button shows beside it (and can
    /// be pressed again).</summary>
    public void OnSetup()
    {
        SetActive(_sliderObject, true);
        ResetContinue();
        if (Alive(_slider) && Alive(_controller)) _slider!.Value = _controller!.BalanceValue;
        if (_didLose && _activateContinueButtonAfterFirstLose) SetContinueVisible(true);
    }

    public void OnWin()
    {
        SetActive(_sliderObject, false);
        SetContinueVisible(true);
    }

    public void OnLose()
    {
        SetActive(_sliderObject, false);
        _didLose = true;
        if (_activateContinueButtonAfterFirstLose) SetContinueVisible(false);
    }

    public void OnBalanceValueChanged(float value)
    {
        if (Alive(_slider)) _slider!.Value = value;
    }
}
