/*
 * Runs the start-up bridges for attribution, the social network, analytics and ad mediation in
 * headless scenes and checks which service calls they make, in which order, and what they log.
 * Most tests build a scene through Scene, step frames and compare the recorded calls as text from
 * Calls. Tests that must choose the moment of the ad mediation's answer put a ManualAds in its
 * place before the scene is built. Service modes and component options are set before the first
 * frame is stepped, because the bridges begin their work once frames run.
 */
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The attribution, social-network, analytics-service and ad-mediation start-up bridges.</summary>
public class SdkControllerTests
{
    /// <summary>
    /// Returns the fixture undisposed, so the caller has to wrap it in a using block. The add
    /// callback runs while the scene is being built, which is the time to set a component's options
    /// and listeners.
    /// </summary>
    private static (HeadlessFixture f, ServicesModule m) Scene(Action<SceneObject> add)
    {
        var f = new HeadlessFixture();
        var m = f.Runtime.GetModule<ServicesModule>();
        // Keeps the record in memory, in m.Calls, with no service file to delete afterwards.
        m.WriteFile = false;
        f.BuildScene(_ => add(new SceneObject("Bridges")));
        return (f, m);
    }

    private static string[] Calls(ServicesModule m)
    {
        var list = new List<string>();
        // The service name goes in front because Describe gives only the call, its non-null
        // arguments and any status other than Sent.
        foreach (var c in m.Calls) list.Add(c.Service + " " + PublisherRig.Describe(c));
        return list.ToArray();
    }

    /// <summary>
    /// Expected calls are joined with "|", and an empty text stands for no call at all.
    /// </summary>
    [Theory]
    [InlineData("attribution", false, "")]
    [InlineData("attribution", true, "attribution Start not set Sandbox Info true true")]
    [InlineData("social-network", false, "")]
    [InlineData("social-network", true, "social-network Initialise true true|social-network ActivateApp")]
    [InlineData("analytics", false, "")]
    [InlineData("analytics", true, "analytics Initialise")]
    public void The_start_up_bridges_act_before_the_first_frame_only_when_told_to(string kind, bool onStart, string expected)
    {
        // Assigned inside the scene callback and used after it to start the bridge by hand.
        Behaviour bridge = null!;
        var (f, m) = Scene(o => bridge = kind switch
        {
            "attribution" => Set(o.AddComponent<TarvelOrvexAdjustSdkController>(), b => b.InitializeOnStart = onStart),
            "social-network" => Set(o.AddComponent<TarvelOrvexFacebookSDKController>(), b => b.InitializeOnStart = onStart),
            _ => Set(o.AddComponent<TarvelOrvexGameAnalyticsSdkController>(), b => b.InitializeOnStart = onStart),
        });
        using (f)
        {
            f.Step(5);
            // Splitting an empty text gives an array with one empty string, not an empty array, so
            // the case without calls needs its own branch.
            Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), Calls(m));
            // The using block still disposes the fixture on this early return.
            if (onStart) return;
            // Off, they still do their work when asked.
            switch (bridge)
            {
                case TarvelOrvexAdjustSdkController a: a.Initialize(); break;
                case TarvelOrvexFacebookSDKController s: s.Initialize(); break;
                case TarvelOrvexGameAnalyticsSdkController g: g.Initialize(); break;
            }
            f.Step(2);
            // Asks for any call at all, since the exact calls are covered by the cases with
            // onStart true.
            Assert.NotEmpty(Calls(m));
        }
    }

    /// <summary>
    /// Configures a component and hands it back in one expression, which lets each arm of the
    /// switch above keep its concrete type for the option and still yield a Behaviour.
    /// </summary>
    private static T Set<T>(T b, Action<T> set)
    {
        set(b);
        return b;
    }

    [Fact]
    public void The_attribution_service_gets_the_configured_environment_and_log_level_and_no_token_warns_once()
    {
        var (f, m) = Scene(o =>
        {
            // Environment and log level differ from the Sandbox and Info that the start-up test
            // sees without setting them, so a bridge that ignored its fields would fail here.
            var a = o.AddComponent<TarvelOrvexAdjustSdkController>();
            a.InitializeOnStart = true;
            a.AdjustEnvironment = AttributionEnvironment.Production;
            a.AdjustLogLevel = AttributionLogLevel.Verbose;
        });
        using (f)
        {
            f.Step();
            var start = Assert.Single(m.Calls);
            // The arguments are compared as recorded text. With no token configured the record
            // reads "not set" in its place.
            Assert.Equal(("not set", "Production", "Verbose", "true", "true"),
                (start.Arg("appToken"), start.Arg("environment"), start.Arg("logLevel"), start.Arg("allowSuppressLogLevel"), start.Arg("sendInBackground")));
            // Assert.Single also proves that nothing else warned during the start.
            Assert.Equal("TarvelOrvexAdjustSdkController - no app token in the secret setting \"PUBLISHER_ATTRIBUTION_ANDROID_APP_TOKEN\"; the attribution service starts without one",
                Assert.Single(f.Warnings));
        }
    }

    /// <summary>
    /// The three modes cover an answer, a failed answer and no answer. ActivateApp must follow the
    /// first alone, and the error line belongs to the second alone. The "[failed]" suffix is the
    /// call's status as Describe adds it.
    /// </summary>
    [Theory]
    [InlineData(ServiceMode.Normal, "social-network Initialise true true|social-network ActivateApp", false)]
    [InlineData(ServiceMode.Fail, "social-network Initialise true true [failed]", true)]
    [InlineData(ServiceMode.NeverInitialise, "social-network Initialise true true", false)]
    public void The_social_network_controller_activates_after_initialising_or_logs_the_failure(ServiceMode mode, string expected, bool failureLine)
    {
        var (f, m) = Scene(o => o.AddComponent<TarvelOrvexFacebookSDKController>().InitializeOnStart = true);
        using (f)
        {
            // Set after the scene is built but before a frame runs, which is early enough for the
            // controller's initialisation to meet it.
            m.SetMode(ServiceKind.SocialNetwork, mode);
            // Ten frames leave room for a late call or error to show up, which matters for the
            // case that expects neither.
            f.Step(10);
            Assert.Equal(expected.Split('|'), Calls(m));
            Assert.Equal(failureLine ? new[] { "Failed to Initialize the Facebook SDK" } : Array.Empty<string>(), f.Errors);
        }
    }

    [Fact]
    public void The_social_network_controller_only_activates_when_the_network_is_already_initialised()
    {
        using var f = new HeadlessFixture();
        var m = f.Runtime.GetModule<ServicesModule>();
        m.WriteFile = false;
        // The test initialises the network itself and steps a frame for the answer, before any
        // controller exists.
        m.SocialNetwork.Initialise();
        f.Step();
        // Clears the test's own Initialise from the record, so what remains afterwards comes from
        // the controller. It has to happen before the scene is built.
        m.ClearCalls();
        f.BuildScene(_ => new SceneObject("Bridge").AddComponent<TarvelOrvexFacebookSDKController>().InitializeOnStart = true);
        f.Step(3);
        Assert.Equal(new[] { "social-network ActivateApp" }, Calls(m));
    }

    /// <summary>
    /// With permission the time scale goes 1, 0, 1; without it the scale stays at 1 while both
    /// events are still raised.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 1f)]
    public void Hiding_and_showing_the_game_raise_the_events_and_stop_game_time_when_allowed(bool canChangeTimeScale, float hiddenScale, float shownScale)
    {
        var journal = new List<string>();
        TarvelOrvexFacebookSDKController controller = null!;
        var (f, m) = Scene(o =>
        {
            controller = o.AddComponent<TarvelOrvexFacebookSDKController>();
            controller.InitializeOnStart = true;
            controller.CanChangeTimeScale = canChangeTimeScale;
        });
        using (f)
        {
            // Writes down the time scale at the moment of the event, so "hide 0" shows that time
            // was already stopped when the listeners ran, and "show 1" that it was already running
            // again.
            controller.OnHideEngineEvent.AddListener(() => journal.Add("hide " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            controller.OnShowEngineEvent.AddListener(() => journal.Add("show " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            f.Step(2);
            Assert.True(Services.SimulateSocialNetworkHide(true));
            // The simulated hide is not delivered inside the call: the journal is still empty here
            // and fills during the next step.
            Assert.Empty(journal);
            f.Step();
            Assert.Equal(hiddenScale, Time.TimeScale);
            Assert.True(Services.SimulateSocialNetworkHide(false));
            f.Step();
            Assert.Equal(shownScale, Time.TimeScale);
            Assert.Equal(new[] { "hide " + hiddenScale, "show " + shownScale }, journal);
        }
    }

    // ---------------------------------------------------------------- ad mediation

    [Fact]
    public void The_ad_mediation_gets_the_user_and_initialises_without_ad_units_and_a_missing_key_warns_once()
    {
        int initialised = 0;
        var (f, m) = Scene(o => o.AddComponent<TarvelOrvexMaxSdkController>().OnSdkInitialized.AddListener(() => initialised++));
        using (f)
        {
            f.Step(3);
            // The order matters: the user is set before the initialisation. The record holds the
            // length of the ID and not its text; the default "USER_ID" has 7 characters. Without a
            // key there is no SetSdkKey call.
            Assert.Equal(new[] { "ad-mediation SetUserId set, 7 chars", "ad-mediation Initialise not set" }, Calls(m));
            Assert.Equal(1, initialised);
            Assert.Equal("TarvelOrvexMaxSdkController - no SDK key in the secret setting \"PUBLISHER_AD_MEDIATION_SDK_KEY\"; the ad mediation initialises without one",
                Assert.Single(f.Warnings));
        }
    }

    /// <summary>
    /// Two different delays show that the field is used and not a fixed time; the third case keeps
    /// the debugger off.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(true, 2f)]
    [InlineData(false, 5f)]
    public void The_mediation_debugger_opens_its_delay_after_the_initialised_callback_never_when_off(bool show, float delay)
    {
        var ads = new ManualAds();
        float initialisedAt = -1f;
        using var f = new HeadlessFixture();
        // Replaced before the scene is built, so the controller meets this service and not the
        // module's own.
        f.Runtime.GetModule<ServicesModule>().Ads = ads;
        f.BuildScene(_ =>
        {
            var c = new SceneObject("Bridge").AddComponent<TarvelOrvexMaxSdkController>();
            c.ShowMediationDebugger = show;
            c.DelayToMediationDebuggerWindowShow = delay;
            // Stays at -1 until the callback runs, so the check for at least 3 seconds also fails
            // when the callback is missing.
            c.OnSdkInitialized.AddListener(() => initialisedAt = Time.TimeSinceStart);
        });
        f.Step();
        Assert.Equal(new[] { "SetUserId USER_ID", "Initialise" }, ads.Calls);
        // The service takes its time: the delay counts from its answer, not from the call.
        f.StepSeconds(3f);
        ads.CompleteInitialisation();
        Assert.True(initialisedAt >= 3f);
        // The two steps straddle the delay. With 5 seconds, nothing may have opened 4.95 seconds
        // after the answer, and the debugger must be open at about 5.05. The 0.05 margins leave
        // room for the length of a frame.
        f.StepSeconds(delay - 0.05f);
        Assert.DoesNotContain("ShowMediationDebugger", ads.Calls);
        f.StepSeconds(0.1f);
        Assert.Equal(show ? 1 : 0, ads.Calls.Count(c => c == "ShowMediationDebugger"));
        // Ten more seconds show that the debugger opens once and does not repeat.
        f.StepSeconds(10f);
        Assert.Equal(show ? 1 : 0, ads.Calls.Count(c => c == "ShowMediationDebugger"));
    }

    [Theory]
    [InlineData(ServiceMode.Fail)]
    [InlineData(ServiceMode.NeverInitialise)]
    public void An_ad_mediation_that_never_initialises_raises_nothing_and_opens_no_debugger(ServiceMode mode)
    {
        int initialised = 0;
        var (f, m) = Scene(o =>
        {
            var c = o.AddComponent<TarvelOrvexMaxSdkController>();
            c.ShowMediationDebugger = true;
            c.OnSdkInitialized.AddListener(() => initialised++);
        });
        using (f)
        {
            // Both modes withhold the successful answer, so neither the event nor the delay that
            // depends on it may begin, even with the debugger switched on.
            m.SetMode(ServiceKind.AdMediation, mode);
            f.StepSeconds(8f);
            Assert.Equal(0, initialised);
            Assert.DoesNotContain(m.Calls, c => c.Call == "ShowMediationDebugger");
        }
    }

    [Fact]
    public void A_destroyed_controller_leaves_the_service_no_callback()
    {
        var ads = new ManualAds();
        using var f = new HeadlessFixture();
        f.Runtime.GetModule<ServicesModule>().Ads = ads;
        TarvelOrvexMaxSdkController c = null!;
        f.BuildScene(_ => c = new SceneObject("Bridge").AddComponent<TarvelOrvexMaxSdkController>());
        f.Step();
        // Proves that the controller did subscribe, without which the zero at the end would mean
        // nothing.
        Assert.Equal(1, ads.ListenerCount);
        EngineObject.Destroy(c.SceneObject);
        // The count is read after a further frame, once the destruction has run its course. A
        // delegate left behind would keep the destroyed controller reachable and call it on a late
        // answer.
        f.Step();
        Assert.Equal(0, ads.ListenerCount);
    }
}

/// <summary>An ad mediation that initialises only when the test says so, recording its calls.</summary>
internal sealed class ManualAds : IAdMediation
{
    /// <summary>
    /// In call order, which lets a test compare the whole start-up sequence at once.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Holds the subscribers of Initialised. It is null while there are none.
    /// </summary>
    private Action? _initialised;

    /// <summary>
    /// A null delegate has no invocation list, so it counts as 0. A handler added twice counts
    /// twice.
    /// </summary>
    public int ListenerCount => _initialised?.GetInvocationList().Length ?? 0;
    public bool IsInitialised { get; private set; }

    /// <summary>
    /// Both accessors work on the field above, so ListenerCount and CompleteInitialisation see the
    /// same subscribers.
    /// </summary>
    public event Action? Initialised
    {
        add => _initialised += value;
        remove => _initialised -= value;
    }

    public void CompleteInitialisation()
    {
        // Set before the event, so a listener that reads IsInitialised finds it true. The
        // listeners run inside this call, and a second call would raise the event again.
        IsInitialised = true;
        _initialised?.Invoke();
    }

    /// <summary>
    /// Notes that a key was set but leaves the key itself out.
    /// </summary>
    public void SetSdkKey(string key) => Calls.Add("SetSdkKey");
    public void SetUserId(string userId) => Calls.Add("SetUserId " + userId);
    /// <summary>
    /// Records the call and raises nothing; the answer comes when the test calls
    /// CompleteInitialisation.
    /// </summary>
    public void Initialise(string? sdkKey = null) => Calls.Add("Initialise");
    public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");

    public void LoadRewarded(string adUnit) => Calls.Add("LoadRewarded");
    public bool IsRewardedReady(string adUnit) => false;
    public void ShowRewarded(string adUnit, string? placement = null) => Calls.Add("ShowRewarded");
    /// <summary>
    /// The interface demands these ad events. Their empty accessors accept a handler and drop it,
    /// so subscribing is harmless and none of them is ever raised.
    /// </summary>
    public event Action<string>? RewardedLoaded { add { } remove { } }
    public event Action<string, string>? RewardedLoadFailed { add { } remove { } }
    public event Action<string>? RewardedOpened { add { } remove { } }
    public event Action<string>? RewardedWatched { add { } remove { } }
    public event Action<string>? RewardedClosed { add { } remove { } }
    public event Action<string, string>? RewardedShowFailed { add { } remove { } }
    public void LoadInterstitial(string adUnit) => Calls.Add("LoadInterstitial");
    public bool IsInterstitialReady(string adUnit) => false;
    public void ShowInterstitial(string adUnit, string? placement = null) => Calls.Add("ShowInterstitial");
    public event Action<string>? InterstitialLoaded { add { } remove { } }
    public event Action<string, string>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string>? InterstitialOpened { add { } remove { } }
    public event Action<string>? InterstitialClosed { add { } remove { } }
    public event Action<string, string>? InterstitialShowFailed { add { } remove { } }
    public void ShowBanner(string adUnit, BannerPosition position = BannerPosition.Bottom) => Calls.Add("ShowBanner");
    public void HideBanner(string adUnit) => Calls.Add("HideBanner");
    public bool IsBannerShown(string adUnit) => false;
    public event Action<string>? BannerShown { add { } remove { } }
}
