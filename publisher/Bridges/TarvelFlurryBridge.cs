using Platform;

/// <summary>The bridge to a session-analytics service that is not connected: it keeps the service's key as a
/// secret setting and does nothing else.</summary>
public class TarvelFlurryBridge : Behaviour
{
    public const string ApiKeySetting = "PUBLISHER_SESSION_ANALYTICS_API_KEY";

    public SecretSetting FLURRY_API_KEY = new(ApiKeySetting);

    protected override void Start() { }
}
