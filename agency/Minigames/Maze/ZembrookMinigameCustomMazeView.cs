using Platform;

/// <summary>The maze minigame's head-up view: the minimap while the walker finds the way, and the continue button
/// once the goal is reached (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomMazeView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomMazeController>
{
    [ContentField] internal ZembrookMinigameCustomMazeController? _mazeController;
    [ContentField] internal SceneObject? _minimapObject;

    protected override ZembrookMinigameCustomMazeController? Controller => _mazeController;
    protected override string ControllerLabel => "maze controller";

    protected override void Listen(ZembrookMinigameCustomMazeController controller)
    {
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
    }

    protected override void Unlisten(ZembrookMinigameCustomMazeController controller)
    {
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the minimap shows.</summary>
    public void OnSetup()
    {
        ResetContinue();
        SetActive(_minimapObject, true);
    }

    /// <summary>The play is over: the minimap hides and the continue button shows.</summary>
    public void OnEnded()
    {
        SetActive(_minimapObject, false);
        SetContinueVisible(true);
    }
}
