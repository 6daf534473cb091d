using Platform;

/// <summary>The signing minigame's head-up view: the count of signed papers against the goal, and the continue
/// button once a paper is signed (or once the minigame is lost), which slides the next paper in.</summary>
public class ZembrookMinigameCustomSigningView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomSigningController>
{
    [ContentField] internal ZembrookMinigameCustomSigningController? _signingController;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    protected override ZembrookMinigameCustomSigningController? Controller => _signingController;
    protected override string ControllerLabel => "signing controller";

    protected override void Listen(ZembrookMinigameCustomSigningController controller)
    {
        controller.OnHitTargetArea.AddListener(OnHitSigningArea);
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        controller.OnSetup.AddListener(OnSetup);
        controller.OnLose.AddListener(OnHitSigningArea);
        Refresh();
    }

    protected override void Unlisten(ZembrookMinigameCustomSigningController controller)
    {
        controller.OnHitTargetArea.RemoveListener(OnHitSigningArea);
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnLose.RemoveListener(OnHitSigningArea);
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
        Refresh();
    }

    public void OnHitSigningArea() => SetContinueVisible(true);

    /// <summary>Hides the button and moves on: the next paper, or the end of a won (or lost) minigame.</summary>
    public override void OnContinueClick()
    {
        SetContinueVisible(false);
        if (Alive(_signingController)) _signingController!.MoveToNextPaper();
    }

    private void Refresh()
    {
        if (Alive(_goalText) && Alive(_signingController))
            WriteCount(_goalText!, _signingController!.CurrentCount, _separator, _signingController.GoalCount);
    }
}
