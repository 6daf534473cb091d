using Platform;

/// <summary>The rhythm notes minigame's head-up view: the count against the goal, and the continue button once
/// the minigame has ended.</summary>
public class ZembrookMinigameCustomChordfallView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomChordfallController>
{
    [ContentField] internal ZembrookMinigameCustomChordfallController? _chordfallController;
    [ContentField] internal RichText? _text;
    [ContentField] internal string _separator = " / ";

    protected override ZembrookMinigameCustomChordfallController? Controller => _chordfallController;
    protected override string ControllerLabel => "rhythm notes controller";

    protected override void Listen(ZembrookMinigameCustomChordfallController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
        controller.OnCurrentCountChanged.AddListener(Refresh);
        Refresh();
    }

    protected override void Unlisten(ZembrookMinigameCustomChordfallController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
        controller.OnCurrentCountChanged.RemoveListener(Refresh);
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
        Refresh();
    }

    public void OnEnded() => SetContinueVisible(true);

    public void Refresh()
    {
        if (Alive(_text) && Alive(_chordfallController))
            WriteCount(_text!, _chordfallController!.CurrentCount, _separator, _chordfallController.GoalCount);
    }
}
