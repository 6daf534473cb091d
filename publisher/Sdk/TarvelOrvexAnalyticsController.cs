using System.Globalization;
using Platform;

/// <summary>
/// Reports the game start and every level start, restart, completion and failure to the publisher's analytics,
/// with the level number (the index plus one), the attempt counted for that level since the game was launched,
/// and the score chosen by <see cref="ScoreTypeReported"/>, read at the moment of each report. A start of the
/// same level as the previous start is a restart.
/// </summary>
public class TarvelOrvexAnalyticsController : Behaviour
{
    /// <summary>Which value goes out as the optional score.</summary>
    public enum ScoreType { None = 0, Currency = 1, Score = 2 }

    internal readonly Dictionary<int, int> _levelIndexToAttemptNumberDict = new();
    public ScoreType ScoreTypeReported = ScoreType.None;
    internal int _lastLevelStartIndex = -1;

    private GameplayManager? _subscribed;

    /// <summary>The score sent with a report: none, the currency total or the current score.</summary>
    public int? Score => ScoreTypeReported switch
    {
        ScoreType.Currency => CurrencyController.Instance?.CurrentCurrency ?? Missing("CurrencyController"),
        ScoreType.Score => ScoreManager.Instance?.CurrentScore ?? Missing("ScoreManager"),
        _ => null,
    };

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
            Log.Error("TarvelOrvexAnalyticsController - no GameplayManager in the scene; only the game start is reported", this);
        else
        {
            manager.OnGameStart.AddListener(LevelStart);
            manager.OnGameWon.AddListener(LevelComplete);
            manager.OnGameOver.AddListener(LevelFail);
            _subscribed = manager;
        }
        try { Services.PublisherAnalytics.GameStarted(); }
        catch (Exception e) { ServiceFailure.Report(e, "the game start report", this); }
    }

    protected override void OnDestroy()
    {
        var manager = _subscribed;
        _subscribed = null;
        if (manager == null || !manager.IsAlive) return;
        manager.OnGameStart.RemoveListener(LevelStart);
        manager.OnGameWon.RemoveListener(LevelComplete);
        manager.OnGameOver.RemoveListener(LevelFail);
    }

    public void LevelStart(int levelIndex)
    {
        _levelIndexToAttemptNumberDict.TryGetValue(levelIndex, out int count);
        int attempt = count + 1;
        _levelIndexToAttemptNumberDict[levelIndex] = attempt;
        int? score = Score;
        bool restart = levelIndex == _lastLevelStartIndex;
        _lastLevelStartIndex = levelIndex;
        try
        {
            if (restart) Services.PublisherAnalytics.LevelRestarted(levelIndex + 1, attempt, score);
            else Services.PublisherAnalytics.LevelStarted(levelIndex + 1, attempt, score);
        }
        catch (Exception e) { ServiceFailure.Report(e, restart ? "the level restart report" : "the level start report", this); }
    }

    public void LevelComplete(int levelIndex)
    {
        int attempt = AttemptOf(levelIndex, "completed");
        int? score = Score;
        try { Services.PublisherAnalytics.LevelCompleted(levelIndex + 1, attempt, score); }
        catch (Exception e) { ServiceFailure.Report(e, "the level complete report", this); }
    }

    public void LevelFail(int levelIndex)
    {
        int attempt = AttemptOf(levelIndex, "failed");
        int? score = Score;
        try { Services.PublisherAnalytics.LevelFailed(levelIndex + 1, attempt, score); }
        catch (Exception e) { ServiceFailure.Report(e, "the level fail report", this); }
    }

    // The attempt counted by the level's start; a level that ends without one reports attempt 0.
    private int AttemptOf(int levelIndex, string ending)
    {
        if (_levelIndexToAttemptNumberDict.TryGetValue(levelIndex, out int attempt)) return attempt;
        Log.Warning("TarvelOrvexAnalyticsController - level index " + levelIndex.ToString(CultureInfo.InvariantCulture) + " " + ending +
                    " without a counted start; attempt 0 is reported", this);
        return 0;
    }

    private int? Missing(string service)
    {
        Log.Error("TarvelOrvexAnalyticsController - no " + service + " in the scene; the report carries no score", this);
        return null;
    }
}
