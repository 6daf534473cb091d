using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The rewarded "skip" button offered during play: some seconds after a level's start entry it appears and shakes
/// at intervals; a click asks the advertising flow for a skip video. A video watched to the end stamps the moment
/// (saved across runs), and for a skip period after it the level content may leave its obstacles out. The button
/// shows only while the game is in play. Set up once, by the A/B manager.
/// </summary>
public class GameplayRVPlacementManager : Behaviour
{
    public const string PPKey_LastWatchedSkipTime = "LastWatchedSkipTime";
    /// <summary>The saved form of a moment: year, month, day, hour of the 24-hour clock, minute, second.</summary>
    public const string DateTimeFormat = "yyyy_MM_dd_HH_mm_ss";
    public static readonly DateTime DateTime1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly string DateTime1970s = DateTime1970.ToString(DateTimeFormat, CultureInfo.InvariantCulture);
    internal const string WaitShowButtonRoutine = "WaitShowButtonCRT";
    internal const string WaitAndShakeRoutine = "WaitAndShakeCRT";

    private static GameplayRVPlacementManager? s_instance;

    static GameplayRVPlacementManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public Button? SkipButton;
    public float TimeBeforeShowingSkip = 20f;
    public RectTransform? ButtonTransform;
    public Canvas? SkipCanvas;
    public float WaitTimeBeforeShake = 2f;
    public float ShakeTime = 2f;
    public AnimationCurve ShakeCurve = new();
    public float ShakeAngleRotation = 30f;
    public bool OverrideShowButtonEventIfNoVideo = true;
    public bool UseSkipPeriod;
    public float SkipPeriod;
    public string LastWatchedDateTimeString = "";
    public DateTime LastWatchDateTime;

    private GameplayManager? _manager;
    private TarvelBriscoAdsManager? _ads;

    /// <summary>The cached instance, or the scene's single skip-button manager (active or not) while none is cached.</summary>
    public static GameplayRVPlacementManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<GameplayRVPlacementManager>(includeInactive: true);
            return s_instance;
        }
    }

    /// <summary>True while a skip video was watched to the end at most <see cref="SkipPeriod"/> seconds ago (only
    /// with <see cref="UseSkipPeriod"/>). A watch stamped later than now (the clock was set back) counts as none.</summary>
    public bool AreObstaclesDisabledByLastWatch
    {
        get
        {
            if (!UseSkipPeriod) return false;
            double elapsed = (Time.LocalNow - LastWatchDateTime).TotalSeconds;
            return elapsed >= 0 && elapsed <= SkipPeriod;
        }
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive) _manager.OnGameStateChanged.RemoveListener(OnGameStateChanged);
        _manager = null;
        if (_ads != null && _ads.IsAlive) _ads.OnRewardVideoCompletedEvent.RemoveListener(OnRewardVideoCompletedEventListener);
        _ads = null;
        if (SkipButton != null && SkipButton.IsAlive) SkipButton.OnClick.RemoveListener(OnSkipButtonClicked);
    }

    public void Setup()
    {
        if (UseSkipPeriod) LoadLastWatch();
        if (SkipButton != null && SkipButton.IsAlive) SkipButton.OnClick.AddListener(OnSkipButtonClicked);
        else Log.Error("GameplayRVPlacementManager - no SkipButton set; the button cannot be clicked", this);
        _manager = GameplayManager.Instance;
        if (_manager != null) _manager.OnGameStateChanged.AddListener(OnGameStateChanged);
        else Log.Error("GameplayRVPlacementManager - no GameplayManager in the scene; the button is not hidden outside play", this);
        _ads = TarvelBriscoAdsManager.Instance;
        if (_ads != null) _ads.OnRewardVideoCompletedEvent.AddListener(OnRewardVideoCompletedEventListener);
        else Log.Error("GameplayRVPlacementManager - no TarvelBriscoAdsManager in the scene; no skip video can be shown", this);
        Hide();
    }

    // The saved moment comes from the preferences file: anything but the exact saved form is refused and reads as
    // the 1970 default, and the saved text is left as it is.
    private void LoadLastWatch()
    {
        string text;
        if (!Prefs.HasKey(PPKey_LastWatchedSkipTime)) text = DateTime1970s;
        else
        {
            text = Prefs.GetString(PPKey_LastWatchedSkipTime, "\0");
            if (text == "\0")
            {
                Log.Error("GameplayRVPlacementManager - the saved \"" + PPKey_LastWatchedSkipTime +
                          "\" is not a text; the last watch counts as 1 January 1970", this);
                text = DateTime1970s;
            }
        }
        if (DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment))
        {
            LastWatchedDateTimeString = text;
            LastWatchDateTime = moment;
            if (moment > Time.LocalNow)
                Log.Warning("GameplayRVPlacementManager - the saved last watch lies in the future (was the clock set back?); " +
                            "it counts as no recent watch", this);
            return;
        }
        Log.Error("GameplayRVPlacementManager - the saved \"" + PPKey_LastWatchedSkipTime + "\" is not a moment of the form " +
                  DateTimeFormat + "; the last watch counts as 1 January 1970", this);
        LastWatchedDateTimeString = DateTime1970s;
        LastWatchDateTime = DateTime1970;
    }

    public void Show()
    {
        if (SkipCanvas != null && SkipCanvas.IsAlive) SkipCanvas.Enabled = true;
        Restart(WaitAndShakeRoutine, WaitAndShakeCRT());
    }

    public void Hide()
    {
        StopCoroutine(WaitShowButtonRoutine);
        StopCoroutine(WaitAndShakeRoutine);
        if (SkipCanvas != null && SkipCanvas.IsAlive) SkipCanvas.Enabled = false;
        SetButtonRotation(Quaternion.Identity);
    }

    /// <summary>The level's start entry (bound by the level content): the button shows after its wait, except in
    /// the tutorial. A second call restarts the wait.</summary>
    public void OnGameSetupBeforeCarving()
    {
        if (TutorialManager.Instance?.IsPlayingTutorial == true) return;
        Restart(WaitShowButtonRoutine, WaitShowButtonCRT());
    }

    public void TestShake() => Restart(WaitAndShakeRoutine, WaitAndShakeCRT());

    public void ResetTimeLastWatched()
    {
        LastWatchedDateTimeString = DateTime1970s;
        LastWatchDateTime = DateTime1970;
        Prefs.DeleteKey(PPKey_LastWatchedSkipTime);
    }

    /// <summary>Stamps now (to the second, as saved) as the last full watch and saves it.</summary>
    public void SaveLastWatchedSkipTime()
    {
        var now = Time.LocalNow;
        LastWatchDateTime = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Kind);
        LastWatchedDateTimeString = LastWatchDateTime.ToString(DateTimeFormat, CultureInfo.InvariantCulture);
        Prefs.SetString(PPKey_LastWatchedSkipTime, LastWatchedDateTimeString);
    }

    // ---------------------------------------------------------------- listeners

    public void OnSkipButtonClicked()
    {
        Log.Error("Skip Button Clicked - Showing Reward Video", this);
        var ads = TarvelBriscoAdsManager.Instance;
        if (ads == null)
        {
            Log.Error("GameplayRVPlacementManager - no TarvelBriscoAdsManager in the scene; no skip video is shown", this);
            return;
        }
        ads.NextVideoIntentType = VideoIntentType.NoRings;
        ads.ShowRewardVideo();
    }

    public void OnGameStateChanged(State? oldState, State? newState)
    {
        if (newState is not GameStateGameplay) Hide();
    }

    public void OnRewardVideoCompletedEventListener(bool isWatchedUntilEnd, VideoIntentType videoIntentType)
    {
        if (videoIntentType != VideoIntentType.NoRings) return;
        Log.Error("Trv - skip button - video watched until end = " + (isWatchedUntilEnd ? "True" : "False"), this);
        if (!isWatchedUntilEnd) return;
        SaveLastWatchedSkipTime();
        Hide();
    }

    // ---------------------------------------------------------------- routines

    // One running instance per routine: a repeated start entry or show restarts it instead of adding a second.
    private void Restart(string name, IEnumerator routine)
    {
        StopCoroutine(name);
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error("GameplayRVPlacementManager - the object is inactive; " + name + " is not started", this);
            return;
        }
        StartCoroutine(name, routine);
    }

    private IEnumerator WaitShowButtonCRT()
    {
        yield return new WaitForSeconds(TimeBeforeShowingSkip);
        if (!OverrideShowButtonEventIfNoVideo)
        {
            while (TarvelBriscoAdsManager.Instance?.IsRewardVideoAvailable() != true) yield return null;
        }
        Show();
    }

    private IEnumerator WaitAndShakeCRT()
    {
        var wait = new WaitForSeconds(WaitTimeBeforeShake);
        while (true)
        {
            yield return wait;
            float t = 0f;
            while (t < ShakeTime)
            {
                float angle = ShakeAngleRotation * ShakeCurve.Evaluate(t / ShakeTime);
                SetButtonRotation(Rotations.Euler(0f, 0f, angle));
                t += Time.DeltaTime;
                yield return null;
            }
            SetButtonRotation(Quaternion.Identity);
        }
    }

    private void SetButtonRotation(Quaternion rotation)
    {
        if (ButtonTransform != null && ButtonTransform.IsAlive) ButtonTransform.Rotation = rotation;
    }
}
