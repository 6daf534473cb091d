using Platform;

/// <summary>
/// The advertising flow around the result screens. It asks the ad mediation for rewarded videos, interstitials and
/// banners on its named units (loaded at start and again after every show) and turns how a rewarded video ended into
/// a game move: the lost level replayed or skipped with the score kept, or the result left. It also moves the game on
/// from the post-result step by itself during the tutorial or when no interstitial is due, offers the reward buttons
/// at game over (not in the tutorial) and keeps the interstitial pacing counters.
/// </summary>
public class TarvelBriscoAdsManager : Behaviour
{
    internal const string NotInGameOverError = "TRV - OnRewardVideo Callback - Game not in state GameStateGameOver";

    private static TarvelBriscoAdsManager? s_instance;

    static TarvelBriscoAdsManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool InterstitialUseGameOver = true;
    public bool InterstitialUseGameWon = true;
    public int EveryXGames = 3;
    public int CurrentGames;
    public float EveryXSeconds = 30f;
    public float LastTimeShown;
    internal bool _wasGameOverFirstTime;
    public readonly SafeEvent OnInterstitialCompleteEvent = new();
    public readonly SafeEvent<bool, VideoIntentType> OnRewardVideoCompletedEvent = new();
    public readonly SafeEvent<VideoIntentType> OnShowingRewardVideo = new();
    public bool IsRewardVideoAvailableFlag;
    public List<Button> RewardVideoButtonsList = new();
    public VideoIntentType NextVideoIntentType = VideoIntentType.NoRings;
    public bool OverrideVideoWatchedUntilEnd;
    public bool OverrideVideoWatchedUntilEndValue;
    public bool ShouldShowInterstitial;

    /// <summary>The ad mediation's unit names this flow shows its ads on.</summary>
    public string RewardedAdUnit = "rewarded";
    public string InterstitialAdUnit = "interstitial";
    public string BannerAdUnit = "banner";
    public BannerPosition BannerPosition = BannerPosition.Bottom;

    private static readonly string[] s_intentNames = Enum.GetNames<VideoIntentType>();

    private GameplayManager? _manager;
    private IAdMediation? _ads;
    private bool _waitingForInitialisation;
    private bool _rewardWatched;

    /// <summary>The cached instance, or the scene's single ads manager while none is cached.</summary>
    public static TarvelBriscoAdsManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TarvelBriscoAdsManager>();
            return s_instance;
        }
    }

    private IAdMediation Ads => _ads ?? Services.Ads;

    protected override void Start()
    {
        CurrentGames = 0;
        LastTimeShown = 0f;
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("TarvelBriscoAdsManager - no GameplayManager in the scene; ads change no game state", this);
        else _manager.OnGameStateChanged.AddListener(OnStateChanged);
        OnRewardVideoCompletedEvent.AddListener(OnRewardCompletedCallbackInternal);
        HookAds();
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive) _manager.OnGameStateChanged.RemoveListener(OnStateChanged);
        _manager = null;
        OnRewardVideoCompletedEvent.RemoveListener(OnRewardCompletedCallbackInternal);
        // The service outlives the scene: leave it no callback into a dead component.
        var ads = _ads;
        _ads = null;
        if (ads == null) return;
        ads.Initialised -= OnAdsInitialised;
        ads.RewardedOpened -= OnRewardedOpened;
        ads.RewardedWatched -= OnRewardedWatched;
        ads.RewardedClosed -= OnRewardedClosed;
        ads.RewardedShowFailed -= OnRewardedShowFailed;
        ads.InterstitialClosed -= OnInterstitialClosed;
        ads.InterstitialShowFailed -= OnInterstitialShowFailed;
        ads.BannerShown -= OnBannerShown;
    }

    protected override void Update()
    {
        IsRewardVideoAvailableFlag = IsRewardVideoAvailable();
        var buttons = RewardVideoButtonsList;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button != null && button.IsAlive && button.SceneObject.ActiveInHierarchy) button.Interactable = IsRewardVideoAvailableFlag;
        }
    }

    // ---------------------------------------------------------------- the ad mediation

    private void HookAds()
    {
        try
        {
            var ads = Services.Ads;
            _ads = ads;
            ads.RewardedOpened += OnRewardedOpened;
            ads.RewardedWatched += OnRewardedWatched;
            ads.RewardedClosed += OnRewardedClosed;
            ads.RewardedShowFailed += OnRewardedShowFailed;
            ads.InterstitialClosed += OnInterstitialClosed;
            ads.InterstitialShowFailed += OnInterstitialShowFailed;
            ads.BannerShown += OnBannerShown;
            if (ads.IsInitialised) LoadAds();
            else
            {
                // The SDK controller initialises the mediation; the ads are loaded once it is ready.
                ads.Initialised += OnAdsInitialised;
                _waitingForInitialisation = true;
            }
        }
        catch (Exception e) { ServiceFailure.Report(e, "connecting to the ad mediation", this); }
    }

    private void OnAdsInitialised()
    {
        if (!IsAlive || !_waitingForInitialisation) return;
        _waitingForInitialisation = false;
        LoadAds();
    }

    private void LoadAds()
    {
        LoadRewarded();
        LoadInterstitial();
    }

    private void LoadRewarded()
    {
        try { Ads.LoadRewarded(RewardedAdUnit); }
        catch (Exception e) { ServiceFailure.Report(e, "loading a rewarded video", this); }
    }

    private void LoadInterstitial()
    {
        try { Ads.LoadInterstitial(InterstitialAdUnit); }
        catch (Exception e) { ServiceFailure.Report(e, "loading an interstitial", this); }
    }

    private void OnRewardedOpened(string adUnit)
    {
        if (!IsAlive || adUnit != RewardedAdUnit) return;
        _rewardWatched = false;
        OnShowingRewardVideo.Invoke(NextVideoIntentType);
    }

    private void OnRewardedWatched(string adUnit)
    {
        if (!IsAlive || adUnit != RewardedAdUnit) return;
        _rewardWatched = true;
        OnRewardVideoCompletedCallback(true);
    }

    // The service tells a closed video after the watched one; only a video closed before its end reports false here.
    private void OnRewardedClosed(string adUnit)
    {
        if (!IsAlive || adUnit != RewardedAdUnit) return;
        bool watched = _rewardWatched;
        _rewardWatched = false;
        LoadRewarded();
        if (!watched) OnRewardVideoCompletedCallback(false);
    }

    private void OnRewardedShowFailed(string adUnit, string reason)
    {
        if (!IsAlive || adUnit != RewardedAdUnit) return;
        Log.Warning("TRV - the rewarded video could not be shown (" + LogText.Escape(reason) + "); nothing changes", this);
        LoadRewarded();
    }

    private void OnInterstitialClosed(string adUnit)
    {
        if (!IsAlive || adUnit != InterstitialAdUnit) return;
        LoadInterstitial();
        OnInterstitialCompleteCallback();
    }

    private void OnInterstitialShowFailed(string adUnit, string reason)
    {
        if (!IsAlive || adUnit != InterstitialAdUnit) return;
        Log.Warning("TRV - the interstitial could not be shown (" + LogText.Escape(reason) + "); nothing changes", this);
        LoadInterstitial();
    }

    private void OnBannerShown(string adUnit)
    {
        if (!IsAlive || adUnit != BannerAdUnit) return;
        OnBannerDisplayedCallback(0f);
    }

    // ---------------------------------------------------------------- hooks

    public void ShowBanner()
    {
        try { Ads.ShowBanner(BannerAdUnit, BannerPosition); }
        catch (Exception e) { ServiceFailure.Report(e, "showing the banner", this); }
    }

    public void HideBanner()
    {
        try { Ads.HideBanner(BannerAdUnit); }
        catch (Exception e) { ServiceFailure.Report(e, "hiding the banner", this); }
    }

    public void TestShowInterstitial() => ShowInterstitial(true);

    /// <summary>Shows the loaded interstitial. The engine's mediation has no display conditions of its own, so
    /// <paramref name="ignoreConditions"/> changes nothing there.</summary>
    public void ShowInterstitial(bool ignoreConditions)
    {
        try { Ads.ShowInterstitial(InterstitialAdUnit); }
        catch (Exception e) { ServiceFailure.Report(e, "showing an interstitial", this); }
    }

    /// <summary>Shows a rewarded video for <see cref="NextVideoIntentType"/>; its end arrives through the mediation.</summary>
    public void ShowRewardVideo()
    {
        try { Ads.ShowRewarded(RewardedAdUnit, s_intentNames[(int)NextVideoIntentType]); }
        catch (Exception e) { ServiceFailure.Report(e, "showing a rewarded video", this); }
    }

    /// <summary>No rating service is connected.</summary>
    public void TestShowRateBox() { }

    public void SetupOnGameWon() { }

    /// <summary>Whether the mediation has a rewarded video loaded and ready to show.</summary>
    public bool IsRewardVideoAvailable()
    {
        try { return Ads.IsRewardedReady(RewardedAdUnit); }
        catch (Exception e)
        {
            ServiceFailure.Report(e, "asking for a rewarded video", this);
            return false;
        }
    }

    public void OnBannerDisplayedCallback(float value) => Log.Warning("TRV - OnBannerDisplayed", this);

    /// <summary>An interstitial ended. Only a game still waiting in the post-result step is moved on to the next
    /// setup; a late callback in any other state changes nothing but the event.</summary>
    public void OnInterstitialCompleteCallback()
    {
        Log.Warning("TRV - On Interstitial Complete", this);
        OnInterstitialCompleteEvent.Invoke();
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is GameStatePostOver)
        {
            logic.ChangeState<GameStateSetup>();
            return;
        }
        Log.Warning("TRV - On Interstitial Complete - the game is in " + StateName(logic?.CurrentState) +
                    ", not in GameStatePostOver; the game state is left as it is", this);
    }

    /// <summary>The interstitial pacing step: counts a game and opens a slot every <see cref="EveryXGames"/> games
    /// or after <see cref="EveryXSeconds"/> of real time. No interstitial is shown in a slot.</summary>
    public void CheckInterstitial()
    {
        float now = (float)Time.RealtimeSinceStartup;
        if (!_wasGameOverFirstTime)
        {
            _wasGameOverFirstTime = true;
            LastTimeShown = now;
        }
        CurrentGames++;
        if (now - LastTimeShown >= EveryXSeconds || CurrentGames >= EveryXGames)
        {
            LastTimeShown = now;
            CurrentGames = 0;
        }
    }

    public void SetNextVideoIntent(VideoIntentType videoIntentType) => NextVideoIntentType = videoIntentType;

    public void ShowRewardVideoWithOldGameOverIntent()
    {
        NextVideoIntentType = VideoIntentType.OldGameOverSkip;
        ShowRewardVideo();
    }

    public void ShowRewardVideoWithGameOverForceNextIntent()
    {
        NextVideoIntentType = VideoIntentType.GameOverForceNext;
        ShowRewardVideo();
    }

    public void ShowRewardVideoGameWonDoubleCoinsIntent()
    {
        NextVideoIntentType = VideoIntentType.GameWonDoubleCoins;
        ShowRewardVideo();
    }

    /// <summary>A rewarded video ended, watched to the end or not.</summary>
    public void OnRewardVideoCompletedCallback(bool isWatchedUntilEnd)
    {
        Log.Warning("TRV - OnRewardVideoCompletedCallback " + (isWatchedUntilEnd ? "True" : "False"), this);
        OnRewardVideoCompletedEvent.Invoke(isWatchedUntilEnd, NextVideoIntentType);
    }

    public void SetShowInterstitialAndGoToPostOver()
    {
        ShouldShowInterstitial = true;
        GameLogic.Instance?.ChangeState<GameStatePostOver>();
    }

    /// <summary>Offers the reward buttons, except while the tutorial is played.</summary>
    public void SetupOnGameOver()
    {
        bool show = !IsPlayingTutorial;
        var buttons = RewardVideoButtonsList;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] != null && buttons[i].IsAlive) buttons[i].SceneObject.SetActive(show);
    }

    // ---------------------------------------------------------------- listeners

    public void OnRewardCompletedCallbackInternal(bool isWatchedUntilEnd, VideoIntentType videoIntentType)
    {
        bool inGameOver = GameLogic.Instance?.CurrentState is GameStateGameOver;
        switch (videoIntentType)
        {
            case VideoIntentType.GameOverForceNext:
                if (inGameOver && isWatchedUntilEnd) RequireManager()?.DoNextLevelKeepScore();
                break;
            case VideoIntentType.OldGameOverSkip when inGameOver:
                if (isWatchedUntilEnd) RequireManager()?.DoResetLevelKeepScore();
                else
                {
                    ShouldShowInterstitial = false;
                    GameLogic.Instance!.ChangeState<GameStatePostOver>();
                }
                break;
            default:
                Log.Error(NotInGameOverError, this);
                break;
        }
    }

    public void OnStateChanged(State? oldState, State? newState)
    {
        if (newState is GameStateGameOver) SetupOnGameOver();
        if (oldState == null) return;
        if (newState is not GameStatePostOver) return;
        // Another listener of the same announcement (the reward screen) may already have moved the game on: the
        // next level is set up only while the game still waits in the post-result step.
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is not GameStatePostOver) return;
        bool tutorial = IsPlayingTutorial;
        if (oldState is GameStateLevelWon && tutorial) logic.ChangeState<GameStateSetup>();
        else if (oldState is GameStateGameOver && (tutorial || !ShouldShowInterstitial)) logic.ChangeState<GameStateSetup>();
    }

    private static bool IsPlayingTutorial => TutorialManager.Instance?.IsPlayingTutorial == true;

    private GameplayManager? RequireManager()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) Log.Error("TarvelBriscoAdsManager - no GameplayManager in the scene; the reward changes nothing", this);
        return manager;
    }

    private static string StateName(State? state) => state == null ? "no state" : state.GetType().Name;
}
