using Platform;

/// <summary>What a build for one publisher is made with: identifiers, versions, signing and service keys.
/// The running game never reads it. Passwords, the key alias and every service key or app ID are secret
/// settings: the asset holds only their names, and build tools fill them from the environment.</summary>
public class ProjectDataSO : DataAsset
{
    public const char SCRIPTING_DEFINE_SYMBOLS_SEPARATOR_CHAR = ';';
    public const string SCRIPTING_DEFINE_SYMBOLS_SEPARATOR_STRING = ";";

    public string PublisherID = "Tarvel";
    public Texture2D? Icon;
    public string ProductName = "";
    public string SharedVersionAndroidIos = "1.0";
    public string iOSIdentifier = "";
    public string AndroidIdentifier = "";
    public string iOSBuildNumber = "0";
    public int AndroidBundleVersionCode = 1;
    public SecretSetting AndroidKeystorePass = new("BUILD_ANDROID_KEYSTORE_PASS");
    public SecretSetting AndroidKeyAliasName = new("BUILD_ANDROID_KEY_ALIAS_NAME");
    public SecretSetting AndroidKeyAliasPass = new("BUILD_ANDROID_KEY_ALIAS_PASS");
    public string BriscoSettingsAssetPath = "Assets/Resources/Briscolite/Settings.asset";
    public string FacebookSettingsAssetResourcesPath = "FacebookSettings";
    public SecretSetting GameAnalyticsIosGameKey = new("BUILD_ANALYTICS_IOS_GAME_KEY");
    public SecretSetting GameAnalyticsIosSecretKey = new("BUILD_ANALYTICS_IOS_SECRET_KEY");
    public SecretSetting GameAnalyticsAndroidGameKey = new("BUILD_ANALYTICS_ANDROID_GAME_KEY");
    public SecretSetting GameAnalyticsAndroidSecretKey = new("BUILD_ANALYTICS_ANDROID_SECRET_KEY");
    public SecretSetting FacebookAppID = new("BUILD_SOCIAL_APP_ID");
    public SecretSetting TenjinApiKey = new("BUILD_SECOND_ATTRIBUTION_API_KEY");
    public SecretSetting AppsFlyerDevKey = new("BUILD_ATTRIBUTION_DEV_KEY");
    public SecretSetting AppsFlyerAppID = new("BUILD_ATTRIBUTION_APP_ID");
    public SecretSetting FlurryApiKey = new("BUILD_SESSION_ANALYTICS_API_KEY");
}
