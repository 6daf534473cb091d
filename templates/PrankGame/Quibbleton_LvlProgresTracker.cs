using System.Collections;
using Platform;

/// <summary>
/// Tracks the stages of the current prank-game level and shows how many are done on a filled bar. Stages can be
/// completed in any order; once the last open stage is done the level is won 1.5 s later. The list is emptied
/// when the level is torn down.
/// </summary>
public class Quibbleton_LvlProgresTracker : Behaviour
{
    internal const string CheckRoutine = "CheckMissionComplette";
    public const float WinDelay = 1.5f;

    private static Quibbleton_LvlProgresTracker? s_instance;

    static Quibbleton_LvlProgresTracker()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The tracker that took over last, or the scene's one while none did.</summary>
    public static Quibbleton_LvlProgresTracker? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<Quibbleton_LvlProgresTracker>();
            return s_instance;
        }
    }

    public Image? ProgressBar;
    public List<LevelStage> Stages = new();
    public StageCompletteEvent OnStageComplette = new();

    private readonly WaitForSeconds _winWait = new(WinDelay);
    private GameplayManager? _manager;

    protected override void Awake()
    {
        if (Alive(s_instance) && !ReferenceEquals(s_instance, this)) Destroy(s_instance);
        s_instance = this;
    }

    protected override void Start()
    {
        Stages = new List<LevelStage>();
        if (Alive(ProgressBar)) ProgressBar!.FillAmount = 0f;
        _manager = GameplayManager.Instance;
        _manager?.OnUnsetup.AddListener(HandleUnsetup);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager)) _manager!.OnUnsetup.RemoveListener(HandleUnsetup);
        _manager = null;
    }

    /// <summary>Reports a stage of kind <paramref name="stage"/> as done: the first open stage of that kind in the
    /// list is completed, the bar is updated and the win check runs. A kind without an open stage only raises
    /// <see cref="OnStageComplette"/>.</summary>
    public void CompletteStage(Stages stage)
    {
        OnStageComplette.Invoke(stage);
        var list = Stages;
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (record == null || record.Stage != stage || record.IsComplette) continue;
            record.IsComplette = true;
            StartCoroutine(CheckRoutine, CheckMissionComplette());
            UpdateUi();
            return;
        }
    }

    /// <summary>The bar's fill: completed stages over all stages, 0 for an empty list.</summary>
    public void UpdateUi()
    {
        if (!Alive(ProgressBar)) return;
        int count = Stages.Count, done = 0;
        for (int i = 0; i < count; i++)
            if (Stages[i] != null && Stages[i].IsComplette) done++;
        ProgressBar!.FillAmount = count == 0 ? 0f : (float)done / count;
    }

    public void ClearStages() => Stages.Clear();

    private void HandleUnsetup(bool isQuittingGameplay)
    {
        // A win still waiting belongs to the level that is gone: it must not win the next one.
        StopCoroutine(CheckRoutine);
        ClearStages();
        UpdateUi();
    }

    private IEnumerator CheckMissionComplette()
    {
        var list = Stages;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && !list[i].IsComplette) yield break;
        yield return _winWait;
        GameplayManager.Instance?.GameWon();
    }
}
