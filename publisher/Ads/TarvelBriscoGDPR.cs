using System.Collections;
using Platform;

/// <summary>
/// The consent hook. The player's advertising and analytics consent is kept under its two saved-preference keys,
/// which it makes the keys of the services' consent provider, so resetting them really withdraws the recorded
/// consent. No consent screen is connected: it shows no banner and claims none.
/// </summary>
public class TarvelBriscoGDPR : Behaviour
{
    public const string AdsConsentKey = "Brisco.GDPRConsent.Ads";
    public const string AnalyticsConsentKey = "Brisco.GDPRConsent.Analytics";
    internal const string BannerRoutine = "CRT";
    internal const string BannerShownLog = "TRV - Menu - Showing GDPR Banner";

    private static TarvelBriscoGDPR? s_instance;

    static TarvelBriscoGDPR()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool OverrideSetConsents;
    public bool OverrideConsentValue;
    public SceneObject? GDPRButtonRootObject;

    private GameplayManager? _manager;

    /// <summary>The cached instance, or the scene's single consent hook while none is cached.</summary>
    public static TarvelBriscoGDPR? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TarvelBriscoGDPR>();
            return s_instance;
        }
    }

    protected override void Awake() => UseConsentKeys();

    protected override void Start()
    {
        StartCoroutine(BannerRoutine, CRT());
        _manager = GameplayManager.Instance;
        _manager?.OnGameStateChanged.AddListener(OnGameStateChanged);
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive) _manager.OnGameStateChanged.RemoveListener(OnGameStateChanged);
        _manager = null;
    }

    // Before any service is called (every component of the scene is awake before the first Start), the services'
    // consent is read from this hook's keys. A provider that is not kept in the saved preferences is the host's
    // own choice and stays; it cannot be reset from here.
    private void UseConsentKeys()
    {
        var services = Runtime.Require().GetModule<ServicesModule>();
        if (services.Consent is PrefsConsentProvider current)
        {
            if (current.AdsKey == AdsConsentKey && current.AnalyticsKey == AnalyticsConsentKey) return;
            services.Consent = new PrefsConsentProvider(AdsConsentKey, AnalyticsConsentKey);
            return;
        }
        Log.Warning("TarvelBriscoGDPR - the services use a consent provider that is not kept in the saved preferences; " +
                    "ResetGDPRConsent cannot reset it", this);
    }

    /// <summary>Withdraws both recorded consents (0: not decided).</summary>
    public void ResetGDPRConsent()
    {
        Prefs.SetInt(AdsConsentKey, 0);
        Prefs.SetInt(AnalyticsConsentKey, 0);
    }

    /// <summary>Shows the consent banner when a consent screen is connected; none is, so it shows nothing and
    /// answers false.</summary>
    public bool ShowGDPRBanner() => false;

    public void ShowGDPRSettings() { }

    public void OnGameStateChanged(State? oldState, State? newState) { }

    private IEnumerator CRT()
    {
        yield return null;
        if (ShowGDPRBanner()) Log.Warning(BannerShownLog, this);
    }
}
