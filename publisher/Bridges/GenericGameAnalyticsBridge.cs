using Platform;

/// <summary>
/// Connects the game-flow events to a <see cref="GameAnalyticsBridge"/>: a session start, every level start,
/// and the level's result when gameplay is unset after it (a win when the state before the post-result step
/// was the won state, else a loss; nothing when gameplay is left for the menu). With
/// <see cref="IncludeGameEndEvents"/> the result is also reported at the moment of the win or loss.
/// </summary>
public class GenericGameAnalyticsBridge : Behaviour
{
    public GameAnalyticsBridge? GameAnalyticsBridge;
    public bool IncludeGameEndEvents;

    private GameplayManager? _subscribed;
    private bool _reportedMissingBridge;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("GenericGameAnalyticsBridge - no GameplayManager in the scene; nothing is reported", this);
            return;
        }
        manager.OnSessionStart.AddListener(OnSessionStart);
        manager.OnGameStart.AddListener(OnGameStartListener);
        if (IncludeGameEndEvents)
        {
            manager.OnGameOver.AddListener(OnGameOverListener);
            manager.OnGameWon.AddListener(OnGameWonListener);
        }
        manager.OnUnsetup.AddListener(OnUnsetup);
        _subscribed = manager;
    }

    protected override void OnDestroy()
    {
        var manager = _subscribed;
        _subscribed = null;
        if (manager == null || !manager.IsAlive) return;
        manager.OnSessionStart.RemoveListener(OnSessionStart);
        manager.OnGameStart.RemoveListener(OnGameStartListener);
        if (IncludeGameEndEvents)
        {
            manager.OnGameOver.RemoveListener(OnGameOverListener);
            manager.OnGameWon.RemoveListener(OnGameWonListener);
        }
        manager.OnUnsetup.RemoveListener(OnUnsetup);
    }

    public void OnSessionStart() => Target()?.ReportProgressionStart();

    public void OnGameStartListener(int levelIndex) => Target()?.ReportProgressionStartLevel(levelIndex);

    public void OnGameWonListener(int levelIndex) => Target()?.ReportProgressionWinLevel(levelIndex);

    public void OnGameOverListener(int levelIndex) => Target()?.ReportProgressionLoseLevel(levelIndex);

    public void OnUnsetup(bool isQuittingGameplay)
    {
        if (isQuittingGameplay) return;
        var target = Target();
        if (target == null) return;
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error("GenericGameAnalyticsBridge - no LevelManager in the scene; the level result is not reported", this);
            return;
        }
        int index = levels.CurrentLevelIndex;
        if (GameplayManager.Instance?.WasGameWon ?? false) target.ReportProgressionWinLevel(index);
        else target.ReportProgressionLoseLevel(index);
    }

    private GameAnalyticsBridge? Target()
    {
        var target = GameAnalyticsBridge;
        if (target != null && target.IsAlive) return target;
        if (!_reportedMissingBridge)
        {
            _reportedMissingBridge = true;
            Log.Error("GenericGameAnalyticsBridge - no GameAnalyticsBridge set; game events are not reported", this);
        }
        return null;
    }
}
