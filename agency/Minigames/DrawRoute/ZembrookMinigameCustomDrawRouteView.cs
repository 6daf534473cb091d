using Platform;

/// <summary>The draw route minigame's head-up view: the continue button once the minigame has ended.</summary>
public class ZembrookMinigameCustomDrawRouteView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomDrawRouteController>
{
    [ContentField] internal ZembrookMinigameCustomDrawRouteController? _drawRouteController;

    protected override ZembrookMinigameCustomDrawRouteController? Controller => _drawRouteController;
    protected override string ControllerLabel => "draw route controller";

    protected override void Listen(ZembrookMinigameCustomDrawRouteController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
    }

    protected override void Unlisten(ZembrookMinigameCustomDrawRouteController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown).</summary>
    public void OnSetup() => ResetContinue();

    /// <summary>Won, or lost because the play could not run: the stage can be ended.</summary>
    public void OnEnded() => SetContinueVisible(true);
}
