using System.Numerics;
using Platform;

/// <summary>The run's score, a displayed score that may lag behind it, and the saved best score.</summary>
public class ScoreManager : Behaviour
{
    private static ScoreManager? s_instance;

    static ScoreManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public const string PPKey_MaxScore = "PPKey_MaxScore";

    public bool IsScoringAllowed = true;
    public int MaxScore;
    public int CurrentScore;
    public int DisplayScore;
    public readonly SafeEvent<int> OnCurrentScoreChanged = new();
    public readonly SafeEvent<int> OnMaxScoreChanged = new();
    /// <summary>After every change of the current score: whether it set a new best.</summary>
    public readonly SafeEvent<bool> OnCurrentScoreChangedNewRecordReached = new();
    /// <summary>A positive amount added at a screen position.</summary>
    public readonly SafeEvent<int, Vector2> OnScoreAddedAtPosition = new();
    public readonly SafeEvent<int> OnDisplayScoreChanged = new();

    /// <summary>The cached instance, or the scene's ScoreManager while none is cached.</summary>
    public static ScoreManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ScoreManager>();
            return s_instance;
        }
    }

    protected override void Awake() => LoadMaxScore();

    public void LoadMaxScore()
    {
        MaxScore = Prefs.GetInt(PPKey_MaxScore, 0);
        OnMaxScoreChanged.Invoke(MaxScore);
    }

    public void SetCurrentScore(int newValue)
    {
        CurrentScore = newValue;
        OnCurrentScoreChanged.Invoke(newValue);
        bool isNewRecord = CurrentScore > MaxScore;
        if (isNewRecord) SetMaxScore(CurrentScore);
        OnCurrentScoreChangedNewRecordReached.Invoke(isNewRecord);
    }

    /// <summary>Adds to the score whatever <see cref="IsScoringAllowed"/>.</summary>
    public void AddToCurrentScore(int addValue) => SetCurrentScore(CurrentScore + addValue);

    /// <summary>Adds to the score while scoring is allowed; a gain is announced at the screen position.</summary>
    public void AddToCurrentScore(int addValue, Vector2 screenSpacePosition)
    {
        if (!IsScoringAllowed) return;
        SetCurrentScore(CurrentScore + addValue);
        if (addValue > 0) OnScoreAddedAtPosition.Invoke(addValue, screenSpacePosition);
    }

    /// <summary>Shows a score, never above the current one.</summary>
    public void SetDisplayScore(int newDisplayScore)
    {
        DisplayScore = Math.Min(newDisplayScore, CurrentScore);
        OnDisplayScoreChanged.Invoke(DisplayScore);
    }

    public void SetDiplayScoreToCurrentScore() => SetDisplayScore(CurrentScore);

    public void SetMaxScore(int value)
    {
        MaxScore = value;
        Prefs.SetInt(PPKey_MaxScore, value);
        OnMaxScoreChanged.Invoke(MaxScore);
    }

    public void ResetMaxScore() => SetMaxScore(0);
}

/// <summary>Connects the score to the game flow: reset on a fresh run, a bonus on a win, the display caught up at the end.</summary>
public class ScoreBridge : Behaviour
{
    private static ScoreBridge? s_instance;

    static ScoreBridge()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public int ScoreDelayedValue = 1;
    public bool CanGiveScoreOnWin = true;
    public int ScoreOnLevelCompleteTotal;
    public int ScoreOnLevelCompletePerLife = 100;
    public int ScoreFactorDefault = 1;
    public int ScoreFactorOnBonusLevel = 5;

    public static ScoreBridge? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ScoreBridge>();
            return s_instance;
        }
    }

    /// <summary>The catch-up factor of the current level.</summary>
    public int CurrentLevelScoreFactor
    {
        get
        {
            var levels = LevelManager.Instance;
            return levels != null && levels.IsBonusLevel ? ScoreFactorOnBonusLevel : ScoreFactorDefault;
        }
    }

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("ScoreBridge - no GameplayManager in the scene", this);
            return;
        }
        manager.OnSetupGameplayDone.AddListener(HandleSetupDone);
        manager.OnGameOver.AddListener(HandleGameOver);
        manager.OnGameWon.AddListener(HandleGameWon);
    }

    /// <summary>Moves the displayed score one step towards the score.</summary>
    public void AddDelayedValueToScore()
    {
        var score = Score();
        if (score == null || score.DisplayScore >= score.CurrentScore) return;
        score.SetDisplayScore(score.DisplayScore + ScoreDelayedValue * CurrentLevelScoreFactor);
    }

    private void HandleSetupDone(bool isNextLevel, bool keepScore)
    {
        if (isNextLevel || keepScore) return;
        var score = Score();
        if (score == null) return;
        score.SetCurrentScore(0);
        score.SetDisplayScore(score.CurrentScore);
    }

    private void HandleGameWon(int levelIndex)
    {
        var score = Score();
        if (score == null) return;
        if (CanGiveScoreOnWin)
        {
            var livesService = LivesController.Instance;
            int lives = livesService != null ? livesService.CurrentLives : 0;
            score.SetCurrentScore(score.CurrentScore + ScoreOnLevelCompleteTotal + ScoreOnLevelCompletePerLife * lives);
        }
        score.SetDisplayScore(score.CurrentScore);
    }

    private void HandleGameOver(int levelIndex)
    {
        var score = Score();
        score?.SetDisplayScore(score.CurrentScore);
    }

    private ScoreManager? Score()
    {
        var score = ScoreManager.Instance;
        if (score == null) Log.Error("ScoreBridge - no ScoreManager in the scene", this);
        return score;
    }
}

/// <summary>Marks a pickup whose destruction advances the displayed score by one step.</summary>
public class OnDisableRefreshScore : Behaviour
{
    protected override void OnDestroy()
    {
        var rt = Runtime.Current;
        if (rt == null || rt.IsQuitting) return;
        ScoreBridge.Instance?.AddDelayedValueToScore();
    }
}

/// <summary>The points an object is worth when a score pickup collects it.</summary>
public class PickupScoreComponent : Behaviour
{
    public int ScoreAmount = 10;
}

/// <summary>Named strings kept in the saved preferences.</summary>
public static class SaveLoadManager
{
    public const string LANGUAGE_KEY = "language";

    public static bool Load(string key, out string value)
    {
        if (key != null && Prefs.HasKey(key))
        {
            value = Prefs.GetString(key, "");
            Log.Warning("SaveLoadManager - loaded key-value pair [" + key + "]->[" + value + "]");
            return true;
        }
        value = "";
        Log.Error("SaveLoadManager - no value for key \"" + key + "\"");
        return false;
    }

    public static void Save(string key, string value) => Prefs.SetString(key, value ?? "");
}
