using Platform;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>A stage that wraps a custom minigame: starts it with the stage, answers the scoring with its
/// score and reports its continue step as <see cref="OnMinigameCompleted"/> (the content ends the stage from it).</summary>
public class ZembrookMinigameGenericController : ZembrookMinigameBaseController
{
    [ContentField] internal RequirementStageType _requirementStageType = RequirementStageType.EndScoring;
    [ContentField] internal ZembrookMinigameCustomControllerBase? _minigameController;
    public EngineEvent OnMinigameCompleted = new();

    private ZembrookMinigameCustomControllerBase? _listenedMinigame;

    public ZembrookMinigameCustomControllerBase? MinigameController => _minigameController;

    protected override void Start()
    {
        if (!Alive(_minigameController))
        {
            Log.Error("ZembrookMinigameGenericController - no minigame set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listenedMinigame = _minigameController;
        _listenedMinigame!.OnContinue.AddListener(OnMinigameContinueListener);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listenedMinigame)) _listenedMinigame!.OnContinue.RemoveListener(OnMinigameContinueListener);
        _listenedMinigame = null;
    }

    public override void CustomStart()
    {
        base.CustomStart();
        if (!Alive(_minigameController))
        {
            Log.Error("ZembrookMinigameGenericController - no minigame to start on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _minigameController!.CustomStart();
    }

    public override RequirementStageType GetRequirementStageType() => _requirementStageType;

    /// <summary>The wrapped minigame's score at this moment; the argument is not used.</summary>
    public override float GetScore(ModelSolutionData solutionData)
    {
        if (Alive(_minigameController)) return _minigameController!.Score;
        Log.Error("ZembrookMinigameGenericController - no minigame to score on \"" + SceneObject.Name + "\"", this);
        return 0f;
    }

    public void OnMinigameContinueListener() => OnMinigameCompleted.Invoke();
}
