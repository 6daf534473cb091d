using Platform;

/// <summary>The boxing minigame's head-up view: the hits against the goal, and the continue button once the
/// minigame has ended.</summary>
public class ZembrookMinigameCustomBoxingView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomBoxingController>
{
    [ContentField] internal ZembrookMinigameCustomBoxingController? _controller;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    protected override ZembrookMinigameCustomBoxingController? Controller => _controller;
    protected override string ControllerLabel => "boxing controller";

    protected override void Listen(ZembrookMinigameCustomBoxingController controller)
    {
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        Refresh();
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
    }

    protected override void Unlisten(ZembrookMinigameCustomBoxingController controller)
    {
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
        Refresh();
    }

    /// <summary>Won, or lost because the play could not run: the stage can be ended.</summary>
    public void OnEnded() => SetContinueVisible(true);

    private void Refresh()
    {
        if (Alive(_goalText) && Alive(_controller)) WriteCount(_goalText!, _controller!.CurrentCount, _separator, _controller.GoalCount);
    }
}
