using Platform;

/// <summary>
/// The stage runner of one job: collects the stages on its object and below (hierarchy order) and starts
/// them one after another, each when its predecessor ends.
/// </summary>
public class ZembrookMinigameMainController : Behaviour
{
    public const string HideBlackInstantID = "HideBlackInstant";

    internal List<ZembrookMinigameBaseController> _minigameControllerList = new();
    /// <summary>Start the chain before the runner's first frame.</summary>
    public bool StartMinigamesInStart = true;
    /// <summary>Read when the job is accepted: false skips the job's initial signing steps.</summary>
    public bool UseInitialSigning = true;
    public EngineEvent OnStartMinigame = new();
    public EngineEvent OnEndMinigame = new();
    public EngineEvent OnFinishAllMinigames = new();
    internal bool _didInitialize;

    /// <summary>The job's stages in play order (empty until <see cref="Initialize"/>).</summary>
    public IReadOnlyList<ZembrookMinigameBaseController> MinigameControllerList => _minigameControllerList;

    protected override void Start()
    {
        if (StartMinigamesInStart) StartMinigames();
    }

    /// <summary>Collects the stages once: those on active objects of this object's hierarchy, a parent
    /// before its children, children in sibling order.</summary>
    public void Initialize()
    {
        if (_didInitialize) return;
        _minigameControllerList.Clear();
        GetComponentsInChildren(_minigameControllerList, false);
        // The stages of a job accepted during the level exist only from here on: the analytics hook them now,
        // before the chain does, so a stage's completion is reported before the next stage (started from it) begins.
        FindObjectOfType<ZembrookAnalyticsController>()?.HookStages(_minigameControllerList);
        for (int i = 0; i < _minigameControllerList.Count; i++)
        {
            var stage = _minigameControllerList[i];
            if (!stage.IsPartOfLevelGameplay) continue;
            stage.OnStart.AddListener(() => OnStart(stage));
            stage.OnEnd.AddListener(() => OnEnd(stage));
        }
        _didInitialize = true;
    }

    /// <summary>Starts the first stage (again, on a later call) and, in a level without a job selection, hides
    /// the black cover (the job selection's transition takes care of it otherwise).</summary>
    public void StartMinigames()
    {
        Initialize();
        // Without a stage the chain cannot run, but the cover still goes so the scene is not left black.
        if (_minigameControllerList.Count == 0)
            Log.Error("ZembrookMinigameMainController - no stage to start under \"" + SceneObject.Name + "\"", this);
        else if (Alive(_minigameControllerList[0]))
            _minigameControllerList[0].CustomStart();

        if (FindObjectOfType<ZembrookJobSelectionController>() != null) return;
        var registry = ProxyIDEffectController.Instance;
        if (registry == null)
        {
            Log.Warning("ZembrookMinigameMainController - no ProxyIDEffectController in the scene; \"" + HideBlackInstantID + "\" not run", this);
            return;
        }
        registry.GetEffect(HideBlackInstantID)?.Execute();
    }

    public void OnStart(ZembrookMinigameBaseController stage) => OnStartMinigame.Invoke();

    /// <summary>Moves the chain past <paramref name="stage"/>: the next stage starts, or after the last one
    /// <see cref="OnFinishAllMinigames"/> is raised.</summary>
    public void OnEnd(ZembrookMinigameBaseController stage)
    {
        int at = _minigameControllerList.IndexOf(stage);
        if (at < 0)
        {
            Log.Error("ZembrookMinigameMainController - \"" + (Alive(stage) ? stage.SceneObject.Name : "null")
                + "\" is not a stage of this runner", this);
            return;
        }
        OnEndMinigame.Invoke();
        int k = at + 1;
        if (k >= _minigameControllerList.Count)
        {
            OnFinishAllMinigames.Invoke();
            return;
        }
        var next = _minigameControllerList[k];
        if (Alive(next)) next.CustomStart();
    }
}
