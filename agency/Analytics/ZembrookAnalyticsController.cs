using System.Globalization;
using Platform;

/// <summary>
/// Reports the start and the completion of a job's main stages (product introduction, model selection, posing,
/// photoshoot, scoring) to the analytics service and the publisher's analytics, as "Level-0001 ProductIntroduction
/// Started". It hooks the stages present at setup and the stages of every stage runner when the runner collects
/// them, so the stages of a job accepted later in the level report too; each stage is hooked once.
/// </summary>
public class ZembrookAnalyticsController : GameplayBehaviourBase
{
    public const string ProductIntroductionName = "ProductIntroduction";
    public const string ModelSelectionName = "ModelSelection";
    public const string ModelPosingName = "ModelPosing";
    public const string PhotoshootName = "Photoshoot";
    public const string ScoringName = "Scoring";

    /// <summary>Also log each analytics text as a warning.</summary>
    public bool DebugLogEvents;

    private readonly HashSet<ZembrookMinigameBaseController> _hooked = new();
    private readonly List<ZembrookMinigameBaseController> _scan = new();

    public override void Setup()
    {
        _hooked.RemoveWhere(static s => !s.IsAlive);
        FindObjectsOfType(_scan);
        HookStages(_scan);
        _scan.Clear();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
    }

    /// <summary>Hooks the listened stages of the list that are on active objects and not hooked yet.</summary>
    public void HookStages(IReadOnlyList<ZembrookMinigameBaseController> stages)
    {
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            if (!Alive(stage) || !stage.IsPartOfLevelGameplay || !stage.SceneObject.ActiveInHierarchy) continue;
            if (!_hooked.Add(stage)) continue;
            stage.OnStart.AddListener(() => OnStart(stage));
            stage.OnEnd.AddListener(() => OnEnd(stage));
        }
    }

    public void OnStart(ZembrookMinigameBaseController m) => ProcessController(m, true);

    public void OnEnd(ZembrookMinigameBaseController m) => ProcessController(m, false);

    /// <summary>Reports a stage by its kind; stages of other kinds (the minigame adapters among them) report nothing.</summary>
    public void ProcessController(ZembrookMinigameBaseController? m, bool isStart)
    {
        var name = StageName(m);
        if (name != null) ReportSubstageEnter(name, isStart);
    }

    /// <summary>The analytics name of a stage's kind (a derived class counts as its base), tested in the order
    /// product introduction, model selection, posing, photoshoot, scoring; null for every other stage.</summary>
    public static string? StageName(ZembrookMinigameBaseController? m) => m switch
    {
        ZembrookProductIntroductionMainController => ProductIntroductionName,
        ZembrookModelSelectionMainController => ModelSelectionName,
        ZembrookModelPosingMainController => ModelPosingName,
        ZembrookPhotoshootMainController => PhotoshootName,
        ZembrookLevelEndScoringMainController => ScoringName,
        _ => null,
    };

    /// <summary>Sends "Level-", the level number with at least four digits, the stage name and "Started" or
    /// "Completed" to the analytics service (a progression event) and the publisher's analytics (a named event).</summary>
    public void ReportSubstageEnter(string stageName, bool isStart)
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error("ZembrookAnalyticsController - no LevelManager in the scene; \"" + stageName + "\" is not reported", this);
            return;
        }
        string text = AnalyticsText(levels.CurrentLevelIndex, stageName, isStart);
        if (DebugLogEvents) Log.Warning(text, this);
        Services.Analytics.ProgressionEvent(ProgressionStatus.Undefined, text);
        Services.PublisherAnalytics.Event(text);
    }

    /// <summary>"Level-0003 ModelPosing Completed" for level index 2.</summary>
    public static string AnalyticsText(int levelIndex, string stageName, bool isStart) =>
        "Level-" + LevelNumberText(levelIndex) + " " + stageName + " " + (isStart ? "Started" : "Completed");

    /// <summary>The level number (index + 1, counted wide so the last index does not wrap) with at least four digits.</summary>
    public static string LevelNumberText(int levelIndex) =>
        ((long)levelIndex + 1L).ToString("D4", CultureInfo.InvariantCulture);
}
