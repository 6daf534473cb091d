using Platform;

/// <summary>Holds the key of a second attribution service, as a secret setting; nothing reads it and the
/// service is never contacted.</summary>
public class TenjinBridge : Behaviour
{
    public const string ApiKeySetting = "PUBLISHER_SECOND_ATTRIBUTION_API_KEY";

    public SecretSetting API_KEY = new(ApiKeySetting);
}
