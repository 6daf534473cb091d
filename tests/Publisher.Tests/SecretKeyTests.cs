using Platform;

namespace Publisher.Tests;

/// <summary>Keys and tokens come from secret settings and leave no trace in the log or the service record.</summary>
public class SecretKeyTests
{
    private const string SdkKey = "Zq7_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_9876543210zyxwvuts0";
    private const string AppToken = "tok3n-for-the-attribution";
    private const string SecondKey = "second-attribution-key-55";

    [Fact]
    public void Configured_keys_reach_the_services_but_neither_the_log_nor_the_service_file()
    {
        Assert.Equal(86, SdkKey.Length);
        using var userData = new Testing.TempUserData();
        using var rig = new PublisherRig(b =>
        {
            b.AddComponent<TarvelOrvexMaxSdkController>();
            b.AddComponent<TarvelOrvexAdjustSdkController>().InitializeOnStart = true;
            b.AddComponent<TenjinBridge>();
        }, r =>
        {
            UserData.EnsureFolder();
            File.WriteAllText(UserData.Path(SettingsModule.FileName),
                "{\"PUBLISHER_AD_MEDIATION_SDK_KEY\": \"" + SdkKey + "\", \"PUBLISHER_ATTRIBUTION_ANDROID_APP_TOKEN\": \"" + AppToken +
                "\", \"PUBLISHER_SECOND_ATTRIBUTION_API_KEY\": \"" + SecondKey + "\"}");
        });
        rig.F.Step(3);

        Assert.Contains("SetSdkKey set, 86 chars", rig.Calls("ad-mediation"));
        Assert.Contains("Initialise set, 86 chars", rig.Calls("ad-mediation"));
        Assert.StartsWith("Start set, 25 chars Sandbox", Assert.Single(rig.Calls("attribution")));
        Assert.Empty(rig.F.Warnings);
        // The bridges hold the setting's name, never its value.
        var bridges = SceneObject.Find("Bridges")!;
        Assert.Equal("PUBLISHER_AD_MEDIATION_SDK_KEY", bridges.GetComponent<TarvelOrvexMaxSdkController>()!.SdkKey.Name);
        Assert.Equal("PUBLISHER_SECOND_ATTRIBUTION_API_KEY", bridges.GetComponent<TenjinBridge>()!.API_KEY.Name);

        // Even a careless log line or service argument with a key in it is masked.
        Log.Info("key is " + Settings.GetSecret(TarvelOrvexMaxSdkController.SdkKeySetting).Reveal());
        Services.Analytics.DesignEvent("debug:" + Settings.GetSecret(TarvelOrvexAdjustSdkController.AndroidAppTokenSetting).Reveal());

        string everything = rig.FileText + "\n" + string.Join("\n", rig.Services.Calls.Select(c => c.ToString())) + "\n" +
                            string.Join("\n", rig.F.Log.Entries.Select(e => e.Message));
        Assert.NotEmpty(rig.FileText);
        foreach (var secret in new[] { SdkKey, AppToken })
            Assert.DoesNotContain(secret, everything);
        Assert.Contains("key is [secret]", everything);
        // The second attribution key is never read at all.
        Assert.DoesNotContain(SecondKey, everything);
    }
}
