using Platform;

/// <summary>Counts the player's lives within a level.</summary>
public class LivesController : Behaviour
{
    private static LivesController? s_instance;

    static LivesController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public int InitialLives = 3;
    public bool CanLoseLives = true;
    /// <summary>(previous lives, new lives) on every assignment.</summary>
    public readonly SafeEvent<int, int> OnLivesChanged = new();
    /// <summary>The lives left, whenever an assignment lowered them.</summary>
    public readonly SafeEvent<int> OnLifeLost = new();

    public int CurrentLives { get; private set; }

    /// <summary>The cached instance, or the scene's single LivesController while none is cached.</summary>
    public static LivesController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<LivesController>();
            return s_instance;
        }
    }

    public bool HasAllLives => CurrentLives == InitialLives;

    public void SetNewLives(int value)
    {
        int previous = CurrentLives;
        CurrentLives = value;
        OnLivesChanged.Invoke(previous, value);
        if (CurrentLives < previous) OnLifeLost.Invoke(CurrentLives);
    }

    public void LoseALife()
    {
        if (CanLoseLives && CurrentLives > 0) SetNewLives(CurrentLives - 1);
    }

    public void ResetLives() => SetNewLives(InitialLives);
}

/// <summary>Refills the lives whenever play starts and loses the level when they run out.</summary>
public class LivesBridge : Behaviour
{
    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        var lives = LivesController.Instance;
        if (manager == null || lives == null)
            Log.Error("LivesBridge - needs a GameplayManager and a LivesController in the scene", this);
        manager?.OnGameStart.AddListener(HandleGameStart);
        lives?.OnLifeLost.AddListener(HandleLifeLost);
    }

    private void HandleGameStart(int levelIndex)
    {
        if (!IsAlive) return;
        var lives = LivesController.Instance;
        lives?.SetNewLives(lives.InitialLives);
    }

    private void HandleLifeLost(int livesLeft)
    {
        if (IsAlive && livesLeft == 0) GameplayManager.Instance?.GameOver();
    }
}
