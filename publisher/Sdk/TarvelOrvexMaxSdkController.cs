using Platform;

/// <summary>
/// Initialises the ad mediation before the first frame: it listens for the initialised notification, hands
/// over the SDK key (a secret setting, never content), sets the user identifier "USER_ID" and initialises
/// without ad units. Once initialised it raises <see cref="OnSdkInitialized"/> and, when
/// <see cref="ShowMediationDebugger"/> is set, opens the mediation debugger
/// <see cref="DelayToMediationDebuggerWindowShow"/> seconds later. It loads and shows no ads.
/// </summary>
public class TarvelOrvexMaxSdkController : Behaviour
{
    public const string SdkKeySetting = "PUBLISHER_AD_MEDIATION_SDK_KEY";
    public const string UserId = "USER_ID";
    internal const string ShowMediationDebuggerDelayedName = "ShowMediationDebuggerDelayed";

    /// <summary>The setting holding the key handed to the ad mediation; empty unless configured.</summary>
    public SecretSetting SdkKey = new(SdkKeySetting);
    public EngineEvent OnSdkInitialized = new();
    public bool ShowMediationDebugger;
    public float DelayToMediationDebuggerWindowShow = 5f;

    private IAdMediation? _listening;

    protected override void Start()
    {
        try
        {
            var ads = Services.Ads;
            ads.Initialised += OnAdsInitialised;
            _listening = ads;
            var key = SdkKey.Read();
            if (key.IsSet) ads.SetSdkKey(key.Reveal());
            else
                Log.Warning("TarvelOrvexMaxSdkController - no SDK key in the secret setting \"" + SdkKey.Name +
                            "\"; the ad mediation initialises without one", this);
            ads.SetUserId(UserId);
            ads.Initialise();
        }
        catch (Exception e) { ServiceFailure.Report(e, "initialising the ad mediation", this); }
    }

    protected override void OnDestroy()
    {
        // The service outlives the scene: leave it no callback into a dead component.
        if (_listening != null) _listening.Initialised -= OnAdsInitialised;
        _listening = null;
    }

    private void OnAdsInitialised()
    {
        if (!IsAlive) return;
        OnSdkInitialized.Invoke();
        if (ShowMediationDebugger) Invoke(ShowMediationDebuggerDelayedName, DelayToMediationDebuggerWindowShow);
    }

    /// <summary>Opens the ad mediation's debugger (started by name after the initialisation).</summary>
    public void ShowMediationDebuggerDelayed()
    {
        try { Services.Ads.ShowMediationDebugger(); }
        catch (Exception e) { ServiceFailure.Report(e, "opening the mediation debugger", this); }
    }
}
