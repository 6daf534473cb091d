namespace Platform;

/// <summary>The outside services the game reports to. Each has one interface and a local stand-in.</summary>
public enum ServiceKind { PublisherAnalytics, Analytics, Attribution, SocialNetwork, AdMediation }

/// <summary>Test and desk switches of a local service.</summary>
public enum ServiceMode
{
    /// <summary>Initialises and answers as a working service would.</summary>
    Normal,
    /// <summary>Initialisation and requests report failure.</summary>
    Fail,
    /// <summary>Initialisation never completes: its callback never arrives and calls stay unsent.</summary>
    NeverInitialise,
}

/// <summary>The publisher's analytics: game and level lifecycle and named events.</summary>
public interface IPublisherAnalytics
{
    void GameStarted();
    void LevelStarted(int levelNumber, int attempt, int? score = null);
    void LevelRestarted(int levelNumber, int attempt, int? score = null);
    void LevelCompleted(int levelNumber, int attempt, int? score = null);
    void LevelFailed(int levelNumber, int attempt, int? score = null);
    /// <summary>A named event without parameters.</summary>
    void Event(string name);
}

public enum ProgressionStatus { Undefined, Start, Complete, Fail }

/// <summary>An analytics service: progression, design and business events.</summary>
public interface IAnalyticsService
{
    bool IsInitialised { get; }
    void Initialise();
    /// <summary>A progression event with one to three parts and an optional score.</summary>
    void ProgressionEvent(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null, int? score = null);
    void ProgressionEvent(ProgressionStatus status, string part1, int score);
    void DesignEvent(string eventId, float? value = null);
    void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);
}

public enum AttributionEnvironment { Sandbox, Production }
public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>How the attribution service is started.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel = false)
    {
        AppToken = appToken ?? "";
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
}

/// <summary>An install-attribution service.</summary>
public interface IAttribution
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
}

/// <summary>A social network's app SDK.</summary>
public interface ISocialNetwork
{
    bool IsInitialised { get; }
    bool IsLoggedIn { get; }

    /// <summary>Initialises; <paramref name="onInitialised"/> arrives on a later frame (check
    /// <see cref="IsInitialised"/> in it); <paramref name="onHideOrShow"/> is told (isGameShown) when the
    /// game is hidden or shown again.</summary>
    void Initialise(Action? onInitialised = null, Action<bool>? onHideOrShow = null);
    void ActivateApp();
    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}

public enum BannerPosition { Top, Bottom }

/// <summary>An ad-mediation SDK: rewarded videos, interstitials and banners. Every callback arrives on a
/// later frame than the call that caused it; ad units are plain names.</summary>
public interface IAdMediation
{
    bool IsInitialised { get; }
    /// <summary>Raised when initialisation completes.</summary>
    event Action? Initialised;
    void SetSdkKey(string key);
    void SetUserId(string userId);
    /// <summary>Initialises with the key set before or given here.</summary>
    void Initialise(string? sdkKey = null);
    void ShowMediationDebugger();

    void LoadRewarded(string adUnit);
    bool IsRewardedReady(string adUnit);
    void ShowRewarded(string adUnit, string? placement = null);
    event Action<string>? RewardedLoaded;
    event Action<string, string>? RewardedLoadFailed;
    event Action<string>? RewardedOpened;
    /// <summary>The video was watched to the end: grant the reward.</summary>
    event Action<string>? RewardedWatched;
    event Action<string>? RewardedClosed;
    event Action<string, string>? RewardedShowFailed;

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit, string? placement = null);
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string>? InterstitialOpened;
    event Action<string>? InterstitialClosed;
    event Action<string, string>? InterstitialShowFailed;

    void ShowBanner(string adUnit, BannerPosition position = BannerPosition.Bottom);
    void HideBanner(string adUnit);
    bool IsBannerShown(string adUnit);
    event Action<string>? BannerShown;
}

public enum ConsentState { Unknown = 0, Granted = 1, Refused = 2 }

/// <summary>The player's consent to ads and analytics, in front of every outside service.</summary>
public interface IConsentProvider
{
    ConsentState Ads { get; set; }
    ConsentState Analytics { get; set; }
}
