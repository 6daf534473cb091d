/*
 * Holds a level's progress value and works out which thresholds it has crossed, telling listeners
 * through events. Game code pushes values in through SetProgress, which stores the value, marks
 * newly crossed thresholds, then raises the events. Flags and thresholds are paired by index and
 * brought to equal length before use. Game start puts everything back to zero, while game over and
 * win only resend the final value. ProgressBridge asks for the same reset at game start, which
 * ends in the same state but raises the change event again.
 */
using Platform;

/// <summary>The player's progress through the current level, with thresholds that are passed once per level.</summary>
public class ProgressController : Behaviour
{
    private static ProgressController? s_instance;

    static ProgressController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool CanReduceValue;
    /// <summary>
    /// Thresholds need no particular order, since SetProgress checks each one on its own.
    /// </summary>
    public List<float> ProgressPointValues = new();
    public List<bool> ProgressPointsPassed = new();
    public float ProgressValue;
    public readonly SafeEvent<float> OnProgressValueChanged = new();
    public readonly SafeEvent OnReportProgressPointPassed = new();
    public readonly SafeEvent<float> OnInstantlyUpdateProgress = new();
    public EngineEvent OnReportProgressPointPassedEngineEvent = new();

    /// <summary>The cached instance, or the scene's ProgressController while none is cached.</summary>
    public static ProgressController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ProgressController>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("ProgressController - no GameplayManager in the scene", this);
            return;
        }
        manager.OnGameStart.AddListener(HandleGameStart);
        manager.OnGameOver.AddListener(HandleGameEnd);
        manager.OnGameWon.AddListener(HandleGameEnd);
    }

    public void ResetProgress()
    {
        ProgressValue = 0f;
        MatchFlagsToPoints();
        for (int i = 0; i < ProgressPointsPassed.Count; i++) ProgressPointsPassed[i] = false;
        OnProgressValueChanged.Invoke(0f);
    }

    /// <summary>
    /// Lower values are ignored unless CanReduceValue is set, while an equal value still raises the
    /// change event. Lowering the value leaves passed flags set; only ResetProgress clears them.
    /// </summary>
    public void SetProgress(float newProgress)
    {
        // NaN compares false with everything, so it would slip past the check for lower values, be
        // stored, and cross no threshold.
        if (float.IsNaN(newProgress))
        {
            Log.Error("ProgressController - ignored a progress that is not a number", this);
            return;
        }
        if (newProgress < ProgressValue && !CanReduceValue) return;
        ProgressValue = newProgress;
        MatchFlagsToPoints();
        bool passedAny = false;
        var points = ProgressPointValues;
        for (int i = 0; i < points.Count; i++)
        {
            // The comparison is strict. With points 0.5 and 1, a value of 0.5 passes nothing, 0.6
            // passes the first, and a jump from 0 to 1.2 passes both but is reported once.
            if (ProgressPointsPassed[i] || !(ProgressValue > points[i])) continue;
            ProgressPointsPassed[i] = true;
            passedAny = true;
        }
        // Flags are already set here, so a listener that calls SetProgress again does not pass the
        // same thresholds twice.
        OnProgressValueChanged.Invoke(ProgressValue);
        if (!passedAny) return;
        OnReportProgressPointPassed.Invoke();
        OnReportProgressPointPassedEngineEvent.Invoke();
    }

    // One flag per threshold: missing flags are added unpassed, extra ones dropped.
    private void MatchFlagsToPoints()
    {
        var flags = ProgressPointsPassed;
        int n = ProgressPointValues.Count;
        while (flags.Count < n) flags.Add(false);
        if (flags.Count > n) flags.RemoveRange(n, flags.Count - n);
    }

    private void HandleGameStart(int levelIndex)
    {
        ResetProgress();
        OnInstantlyUpdateProgress.Invoke(ProgressValue);
    }

    private void HandleGameEnd(int levelIndex) => OnInstantlyUpdateProgress.Invoke(ProgressValue);
}

/// <summary>Resets the level progress at every game start.</summary>
public class ProgressBridge : Behaviour
{
    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("ProgressBridge - no GameplayManager in the scene", this);
            return;
        }
        manager.OnGameStart.AddListener(HandleGameStart);
    }

    private void HandleGameStart(int levelIndex) => ProgressController.Instance?.ResetProgress();
}
