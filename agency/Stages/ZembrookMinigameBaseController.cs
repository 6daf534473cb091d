using Platform;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>
/// One stage of a job. A stage starts through <see cref="CustomStart"/> and ends only through
/// <see cref="CustomEnd"/>; the stage runner chains the stages of a job on these two events.
/// </summary>
public abstract class ZembrookMinigameBaseController : Behaviour
{
    /// <summary>The runner listens to this stage's start and end.</summary>
    public bool IsPartOfLevelGameplay = true;
    /// <summary>True from the stage's start to its end.</summary>
    public bool IsActive;
    public EngineEvent OnStart = new();
    public EngineEvent OnEnd = new();

    public virtual void CustomStart()
    {
        IsActive = true;
        OnStart.Invoke();
    }

    /// <summary>Ends the stage. A stage that is not active stays as it is: a second end would start the next
    /// stage a second time.</summary>
    public virtual void CustomEnd()
    {
        if (!IsActive)
        {
            Log.Warning("ZembrookMinigameBaseController - CustomEnd on \"" + SceneObject.Name + "\", which is not active; ignored", this);
            return;
        }
        IsActive = false;
        OnEnd.Invoke();
    }

    /// <summary>The kind of requirement this stage answers.</summary>
    public virtual RequirementStageType GetRequirementStageType() => RequirementStageType.EndScoring;

    /// <summary>The answer to one requirement; greater than 0 counts as met.</summary>
    public virtual float GetScore(ModelSolutionData solutionData) => 1f;
}

/// <summary>The first stage of a job: shows the introduction's requirement panel.</summary>
public class ZembrookProductIntroductionMainController : ZembrookMinigameBaseController
{
    public override void CustomStart()
    {
        base.CustomStart();
        var view = FindObjectOfType<ZembrookRequirementIntroductionView>();
        if (view == null)
        {
            Log.Warning("ZembrookProductIntroductionMainController - no ZembrookRequirementIntroductionView in the scene", this);
            return;
        }
        view.Show();
    }
}
