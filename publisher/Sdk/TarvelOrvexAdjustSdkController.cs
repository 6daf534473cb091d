using Platform;

/// <summary>
/// Starts the attribution service, before the first frame when <see cref="InitializeOnStart"/> is set or when
/// <see cref="Initialize"/> is called: the app token, the environment and the log level, with the suppress
/// log level allowed and sending in the background on. The app tokens are secret settings, never content.
/// </summary>
public class TarvelOrvexAdjustSdkController : Behaviour
{
    public const string AndroidAppTokenSetting = "PUBLISHER_ATTRIBUTION_ANDROID_APP_TOKEN";
    public const string IosAppTokenSetting = "PUBLISHER_ATTRIBUTION_IOS_APP_TOKEN";

    public bool InitializeOnStart;
    /// <summary>The setting holding the app token handed to the attribution service.</summary>
    public SecretSetting AndroidAdjustAppToken = new(AndroidAppTokenSetting);
    /// <summary>The other mobile platform's token; never read on this one.</summary>
    public SecretSetting IosAdjustAppToken = new(IosAppTokenSetting);
    public AttributionEnvironment AdjustEnvironment = AttributionEnvironment.Sandbox;
    public AttributionLogLevel AdjustLogLevel = AttributionLogLevel.Info;

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    public void Initialize()
    {
        var token = AndroidAdjustAppToken.Read();
        if (!token.IsSet)
            Log.Warning("TarvelOrvexAdjustSdkController - no app token in the secret setting \"" + AndroidAdjustAppToken.Name +
                        "\"; the attribution service starts without one", this);
        try
        {
            var config = new AttributionConfig(token.Reveal(), AdjustEnvironment, true)
            {
                LogLevel = AdjustLogLevel,
                SendInBackground = true,
            };
            Services.Attribution.Start(config);
        }
        catch (Exception e) { ServiceFailure.Report(e, "starting the attribution service", this); }
    }
}
