using Platform;

/// <summary>The tapping minigame's head-up view: the count against the goal, and the continue button from the
/// first tap on (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomTappingView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomTappingController>
{
    [ContentField] internal ZembrookMinigameCustomTappingController? _tappingController;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    protected override ZembrookMinigameCustomTappingController? Controller => _tappingController;
    protected override string ControllerLabel => "tapping controller";

    protected override void Listen(ZembrookMinigameCustomTappingController controller)
    {
        controller.OnFirstTap.AddListener(OnFirstTap);
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        controller.OnSetup.AddListener(OnSetup);
        controller.OnLose.AddListener(OnFirstTap);
        Refresh();
    }

    protected override void Unlisten(ZembrookMinigameCustomTappingController controller)
    {
        controller.OnFirstTap.RemoveListener(OnFirstTap);
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnLose.RemoveListener(OnFirstTap);
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
        Refresh();
    }

    public void OnFirstTap() => SetContinueVisible(true);

    private void Refresh()
    {
        if (Alive(_goalText) && Alive(_tappingController))
            WriteCount(_goalText!, _tappingController!.CurrentCount, _separator, _tappingController.GoalCount);
    }
}
