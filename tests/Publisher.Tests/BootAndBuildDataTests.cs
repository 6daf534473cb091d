/*
 * Runs the scene loader, the launch preference, the event bridges and the build data assets inside
 * a HeadlessFixture. Scenes are registered or built through delegates, frames pass when Step is
 * called, and results are read from the active scene, the preference store, component fields and
 * the fixture's error list. Boot, StartPelta and Manager hold the repeated set-up. A preference
 * store created by a test outlives the fixtures it is passed to, so several launches can share the
 * same saved values. The project data test reads fields by reflection and therefore depends on
 * their names and types.
 */
using System.Reflection;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The boot loader, the first-launch preference, the inert bridges and the build data assets.</summary>
public class BootAndBuildDataTests
{
    /// <summary>
    /// Loads a boot scene that holds the loader and returns the live fixture, which the caller must
    /// dispose. The loader travels through a captured local because a lambda cannot assign an out
    /// parameter.
    /// </summary>
    private static HeadlessFixture Boot(out TarvelQuellConsentController loader, bool startEnabled = true, IPrefsStore? prefs = null)
    {
        var f = new HeadlessFixture(prefs: prefs);
        TarvelQuellConsentController? made = null;
        f.Content.AddScene("boot", _ =>
        {
            made = new SceneObject("Boot").AddComponent<TarvelQuellConsentController>();
            // Set while the scene is being built, before a frame is stepped, so a test can keep
            // the loader from starting by itself and call BeginLoad when it is ready.
            made.Enabled = startEnabled;
        });
        // The order of registration matters: boot is added first, which leaves this scene at build
        // index 1, the one the loader moves on to.
        f.Content.AddScene("next", _ => new SceneObject("Next Scene Marker"));
        f.Runtime.Scenes.LoadSceneNow("boot");
        loader = made!;
        return f;
    }

    [Fact]
    public void The_boot_scene_goes_on_to_build_index_1_without_waiting()
    {
        using var f = Boot(out var loader);
        f.Step(3);
        Assert.Equal("next", SceneManager.GetActiveScene().Name);
        // The loader belongs to the boot scene, so its death shows that the old scene was unloaded
        // and not merely joined by the next one.
        Assert.False(loader.IsAlive);
        Assert.NotNull(SceneObject.Find("Next Scene Marker"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_load_held_back_from_activation_goes_on_once_consent_is_applied()
    {
        using var f = Boot(out var loader, startEnabled: false);
        // The flag has to be cleared before BeginLoad. Five frames later boot is still the active
        // scene, and OnConsentApplied is what lets the switch happen.
        loader._allowSceneActivation = false;
        loader.BeginLoad();
        f.Step(5);
        Assert.Equal("boot", SceneManager.GetActiveScene().Name);
        loader.OnConsentApplied();
        f.Step(3);
        Assert.Equal("next", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// Plays one launch. The fixture is disposed on return, so what carries over to the next call
    /// is whatever the bridge wrote to the store.
    /// </summary>
    private static void StartPelta(IPrefsStore prefs)
    {
        using var f = new HeadlessFixture(prefs: prefs);
        f.BuildScene(_ => new SceneObject("Pelta").AddComponent<TarvelPeltaBridge>());
        f.Step(2);
    }

    [Fact]
    public void PeltaLaunched_is_1_after_the_first_start_and_stays_until_deleted()
    {
        var prefs = new MemoryPrefsStore();
        Assert.False(prefs.HasKey(TarvelPeltaBridge.PPKEY_LAUNCHED));
        StartPelta(prefs);
        // The fallback of -1 separates a missing key from a stored 0 or 1.
        Assert.Equal(1, prefs.GetInt(TarvelPeltaBridge.PPKEY_LAUNCHED, -1));
        StartPelta(prefs);
        Assert.Equal(1, prefs.GetInt(TarvelPeltaBridge.PPKEY_LAUNCHED, -1));

        // A third launch on the same store, kept open this time because the bridge itself has to
        // delete the key.
        using var f = new HeadlessFixture(prefs: prefs);
        TarvelPeltaBridge bridge = null!;
        f.BuildScene(_ => bridge = new SceneObject("Pelta").AddComponent<TarvelPeltaBridge>());
        f.Step();
        bridge.DeleteLaunchedKey();
        Assert.False(prefs.HasKey(TarvelPeltaBridge.PPKEY_LAUNCHED));
    }

    [Fact]
    public void The_inert_bridges_follow_the_game_and_the_ads_and_let_go_when_destroyed()
    {
        using var f = new HeadlessFixture();
        GameplayManager manager = null!;
        TarvelBriscoAdsManager ads = null!;
        SceneObject bridges = null!;
        f.BuildScene(_ =>
        {
            manager = Content.GameFlowKit.Build("Bridges", null, startPlaying: false).Manager;
            ads = new SceneObject("Ads").AddComponent<TarvelBriscoAdsManager>();
            bridges = new SceneObject("Bridges");
            bridges.AddComponent<TarvelPeltaBridge>();
            bridges.AddComponent<KilnworkToBriscokitEventTrackingBridge>();
            bridges.AddComponent<TarvelQuellGameEventController>();
            bridges.AddComponent<TarvelFlurryBridge>();
            bridges.AddComponent<GrendleBridge>();
        });
        f.Step(2);
        // The events follow the order of a played level: session, start of level index 0, win,
        // back to the menu, then a rewarded video. The bridge state checked below is the sum of
        // this sequence.
        manager.OnSessionStart.Invoke();
        manager.OnGameStart.Invoke(0);
        manager.OnGameWon.Invoke(0);
        manager.OnMenuEntered.Invoke(true);
        ads.OnShowingRewardVideo.Invoke(VideoIntentType.NoRings);
        ads.OnRewardVideoCompletedEvent.Invoke(true, VideoIntentType.NoRings);
        var pelta = bridges.GetComponent<TarvelPeltaBridge>()!;
        Assert.Equal(1, pelta._sessionIndex);
        Assert.False(pelta._isInSession);
        // The level index 0 sent with OnGameWon appears as level 1, and the single session start
        // gives session 1.
        Assert.Equal("Complete_Level_1_Session_1", pelta._lastProgressText);

        EngineObject.Destroy(bridges);
        // The frame lets the destruction take effect before the events are raised again; a bridge
        // still subscribed would then be called after its end.
        f.Step();
        manager.OnGameStart.Invoke(1);
        ads.OnShowingRewardVideo.Invoke(VideoIntentType.NoRings);
        // The ads manager speaks for itself about a callback with no game; nothing comes from the bridges.
        Assert.DoesNotContain(f.Errors, e => e.Contains("Bridge") || e.Contains("Pelta") || e.Contains("Exception"));
    }

    /// <summary>
    /// Builds a manager asset with one entry per id, in the given order and with duplicates kept.
    /// The id chooses the concrete type, with the Tarvel type for unlisted ids, and is also written
    /// to PublisherID, which the lookup compares.
    /// </summary>
    private static PublisherSceneDataManagerSO Manager(params string[] ids)
    {
        var m = DataAsset.Create<PublisherSceneDataManagerSO>(PublisherSceneDataManagerSO.ResourcePath);
        foreach (var id in ids)
        {
            PublisherSceneDataSO d = id switch
            {
                "Quell" => DataAsset.Create<PublisherSceneDataSO_Quell>(),
                "Pelta" => DataAsset.Create<PublisherSceneDataSO_Pelta>(),
                "Yondra" => DataAsset.Create<PublisherSceneDataSO_Yondra>(),
                _ => DataAsset.Create<PublisherSceneDataSO_Tarvel>(),
            };
            d.PublisherID = id;
            m.PublisherSceneDataSOList.Add(d);
        }
        return m;
    }

    [Fact]
    public void The_publisher_scene_manager_loads_from_the_resources_and_finds_by_ID()
    {
        using var f = new HeadlessFixture();
        var asset = Manager("Tarvel", "Quell", "Pelta", "Quell");
        f.Content.AddAsset(PublisherSceneDataManagerSO.ResourcePath, asset);
        var m = PublisherSceneDataManagerSO.Instance;
        Assert.Same(asset, m);
        // A second read must return the same object, so edits made through one reference are seen
        // through the other.
        Assert.Same(m, PublisherSceneDataManagerSO.Instance);
        Assert.Equal(new[] { "Tarvel", "Quell", "Pelta", "Quell" }, m!.GetPublisherIDList());
        // Two entries carry the id Quell, at positions 1 and 3. The lookup gives the earlier one,
        // so list order decides between duplicates.
        Assert.Same(asset.PublisherSceneDataSOList[1], m.GetPublisherSceneDataSOForID("Quell"));
        Assert.IsType<PublisherSceneDataSO_Pelta>(m.GetPublisherSceneDataSOForID("Pelta"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_unknown_publisher_ID_logs_and_gives_none()
    {
        using var f = new HeadlessFixture();
        var m = Manager("Tarvel");
        Assert.Null(m.GetPublisherSceneDataSOForID("Yondra"));
        Assert.Equal(new[] { "PublisherSceneDataSO with id \"Yondra\" not found" }, f.Errors);
    }

    /// <summary>
    /// Names of public ProjectDataSO fields that must hold a SecretSetting. A renamed field has to
    /// be renamed here too, since GetField returns null for an unknown name and the test then
    /// fails.
    /// </summary>
    private static readonly string[] s_secretFields =
    {
        "AndroidKeystorePass", "AndroidKeyAliasName", "AndroidKeyAliasPass",
        "GameAnalyticsIosGameKey", "GameAnalyticsIosSecretKey", "GameAnalyticsAndroidGameKey", "GameAnalyticsAndroidSecretKey",
        "FacebookAppID", "TenjinApiKey", "AppsFlyerDevKey", "AppsFlyerAppID", "FlurryApiKey",
    };

    [Fact]
    public void Project_data_holds_only_setting_names_for_its_passwords_alias_keys_and_app_IDs()
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<ProjectDataSO>();
        var names = new HashSet<string>();
        foreach (var field in s_secretFields)
        {
            var setting = Assert.IsType<SecretSetting>(typeof(ProjectDataSO).GetField(field)!.GetValue(data));
            Assert.True(SettingsModule.IsValidName(setting.Name), field);
            // Add returns false for a name already present, so two fields that share one setting
            // name fail here, with the field shown in the message.
            Assert.True(names.Add(setting.Name), field);
            Assert.Equal(0, setting.Read().Length);
        }
        // Every other text field is plain build data with its documented default.
        var plain = typeof(ProjectDataSO).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(x => x.FieldType == typeof(string)).ToDictionary(x => x.Name, x => (string)x.GetValue(data)!);
        // The whole dictionary is compared, so adding, removing or renaming a public string field
        // on ProjectDataSO fails the test until this table follows. A secret stored as a plain
        // string would surface here as an extra entry.
        Assert.Equal(new Dictionary<string, string>
        {
            ["PublisherID"] = "Tarvel", ["ProductName"] = "", ["SharedVersionAndroidIos"] = "1.0", ["iOSIdentifier"] = "",
            ["AndroidIdentifier"] = "", ["iOSBuildNumber"] = "0",
            ["BriscoSettingsAssetPath"] = "Assets/Resources/Briscolite/Settings.asset",
            ["FacebookSettingsAssetResourcesPath"] = "FacebookSettings",
        }, plain);
        Assert.Equal(1, data.AndroidBundleVersionCode);
        Assert.Equal(";", ProjectDataSO.SCRIPTING_DEFINE_SYMBOLS_SEPARATOR_STRING);
    }
}
