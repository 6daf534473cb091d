/*
 * Checks which calls the bridge component and the sample-event controls make, by comparing the
 * services module's recorded calls with expected ones. For the bridge, Rig prepares the service
 * first, then builds the scene and lets frames run, because initialisation and activation follow
 * over frames. The controls are called directly once both services are initialised and the record
 * is cleared.
 */
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The social-network bridge's activations, and the hand-driven test controls.</summary>
public class SocialNetworkBridgeTests
{
    /// <summary>
    /// Owns one headless runtime with a single bridge in its scene. Dispose it before the next test
    /// builds another.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public readonly ServicesModule M;
        /// <summary>
        /// Filled by the scene callback in the constructor, hence the null-forgiving start value.
        /// </summary>
        public FacebookBridge Bridge = null!;

        public Rig(bool selfInitializing, ServiceMode mode = ServiceMode.Normal, bool initialisedBefore = false, bool logs = false)
        {
            // The mode and any earlier initialisation must be in place before the scene is built,
            // or the bridge would start against a service in the wrong state.
            M = F.Runtime.GetModule<ServicesModule>();
            M.WriteFile = false;
            M.SetMode(ServiceKind.SocialNetwork, mode);
            if (initialisedBefore)
            {
                // The step lets the initialisation finish; clearing then leaves only the bridge's
                // own calls in the record.
                M.SocialNetwork.Initialise();
                F.Step();
                M.ClearCalls();
            }
            // The flags are set in the callback that adds the component, before the test runs any
            // frame of the scene.
            F.BuildScene(_ =>
            {
                Bridge = new SceneObject("Bridge").AddComponent<FacebookBridge>();
                Bridge.IsSelfInitializing = selfInitializing;
                Bridge.AreLogsEnabled = logs;
            });
        }

        /// <summary>
        /// One line of text per call, in call order. The two flags after Initialise tell whether a
        /// completion callback and a hide/show callback were passed.
        /// </summary>
        public string[] Calls => M.Calls.Select(PublisherRig.Describe).ToArray();

        /// <summary>
        /// One frame passes in the background. The three after it leave room for a new
        /// initialisation and the activation that follows its result.
        /// </summary>
        public void BackgroundAndBack()
        {
            F.Runtime.SetApplicationPaused(true);
            F.Step();
            F.Runtime.SetApplicationPaused(false);
            F.Step(3);
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    // Already initialised: activation at start, and again on every return from the background.
    [InlineData(false, ServiceMode.Normal, true, "ActivateApp|ActivateApp")]
    // Self-initialising: the completion callback activates; a return from the background activates again.
    [InlineData(true, ServiceMode.Normal, false, "Initialise true true|ActivateApp|ActivateApp")]
    // A failed initialisation still activates (the service refuses); a return re-initialises without a hide/show callback.
    [InlineData(true, ServiceMode.Fail, false, "Initialise true true [failed]|ActivateApp [failed]|Initialise true false [failed]|ActivateApp [failed]")]
    // Waiting for another component that never initialises: nothing, also after a return from the background.
    [InlineData(false, ServiceMode.Normal, false, "")]
    [InlineData(false, ServiceMode.NeverInitialise, false, "")]
    public void The_bridge_activates_at_start_and_on_every_return_from_the_background(bool self, ServiceMode mode, bool initialisedBefore, string expected)
    {
        using var rig = new Rig(self, mode, initialisedBefore);
        rig.F.Step(3);
        rig.BackgroundAndBack();
        // Splitting an empty text gives one empty entry, not none, so the cases without calls need
        // their own empty array.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), rig.Calls);
    }

    [Fact]
    public void A_waiting_bridge_activates_once_when_another_component_has_initialised_the_network()
    {
        using var rig = new Rig(selfInitializing: false);
        // Ten frames with no call show that a bridge that is not self-initialising does not start
        // the network itself.
        rig.F.Step(10);
        Assert.Empty(rig.Calls);
        Services.SocialNetwork.Initialise();
        // More frames than one activation needs, so a bridge that kept activating would be caught.
        rig.F.Step(10);
        // "false false" marks the bare call made by this test, without callbacks; the activation
        // is the bridge's answer to it.
        Assert.Equal(new[] { "Initialise false false", "ActivateApp" }, rig.Calls);
    }

    [Theory]
    [InlineData(true, ServiceMode.Normal, "OnInitCompleteCalled IsLoggedIn='False' IsInitialized='True'")]
    [InlineData(true, ServiceMode.Fail, "OnInitCompleteCalled IsLoggedIn='False' IsInitialized='False'")]
    [InlineData(false, ServiceMode.Normal, null)]
    public void The_initialisation_result_is_logged_only_when_logs_are_on(bool logs, ServiceMode mode, string? line)
    {
        using var rig = new Rig(selfInitializing: true, mode, logs: logs);
        rig.F.Step(3);
        // Other info lines may be present, so only those with this prefix are compared; with logs
        // off there must be none.
        var infos = rig.F.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("OnInitComplete", StringComparison.Ordinal)).ToArray();
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, infos);
    }

    // ---------------------------------------------------------------- test controls

    [Theory]
    [InlineData(3.4f, "3")]
    [InlineData(7.6f, "8")]
    [InlineData(0f, "0")]
    public void The_test_controls_send_sample_events_with_the_sliders_rounded_value(float slider, string shown)
    {
        // The slider gives fractions but levels are whole: 3.4 goes down to 3 and 7.6 up to 8, and
        // the text, the events and the log must agree on that number.
        using var f = new HeadlessFixture();
        var m = f.Runtime.GetModule<ServicesModule>();
        m.WriteFile = false;
        TestFacebookEvents social = null!;
        TestGameAnalyticsEvents analytics = null!;
        // Both controls read the same slider, so one value feeds the social and the analytics
        // event.
        f.BuildScene(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var text = new SceneObject("Level Text");
            text.Transform.SetParent(canvas.Transform, false);
            var slide = new SceneObject("Level Slider");
            slide.Transform.SetParent(canvas.Transform, false);
            social = canvas.AddComponent<TestFacebookEvents>();
            social.LevelText = text.AddComponent<Text>();
            social.LevelSlider = slide.AddComponent<Slider>();
            // Widened before any value is set, so that 7.6 lies within the slider's range.
            social.LevelSlider.MaxValue = 10f;
            analytics = canvas.AddComponent<TestGameAnalyticsEvents>();
            analytics.LevelSlider = social.LevelSlider;
        });
        Services.SocialNetwork.Initialise();
        Services.Analytics.Initialise();
        f.Step();
        // Drops the two initialisations, so the indexes below count only the three events.
        m.ClearCalls();
        social.LevelSlider!.Value = slider;
        // Called by hand with the same value, because the scene above does not connect the slider
        // to it.
        social.ChangeLevel(slider);
        social.LogAchievedLevel();
        social.LogTutorialCompleted();
        analytics.LogLevelFail();

        Assert.Equal(shown, social.LevelText!.Text);
        var calls = m.Calls;
        Assert.Equal(3, calls.Count);
        Assert.Equal(("LogAppEvent", "fb_mobile_level_achieved", shown), (calls[0].Call, calls[0].Arg("name"), calls[0].Arg("valueToSum")));
        var parameters = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object>>(calls[0].Args.Single(a => a.Key == "parameters").Value);
        // The level must be stored as text here: a number 3 would not equal "3".
        Assert.Equal(shown, Assert.Single(parameters, p => p.Key == "fb_level").Value);
        // The tutorial event carries neither a sum nor parameters, so the slider's value must not
        // leak into it.
        Assert.Equal(("LogAppEvent", "fb_mobile_tutorial_completion", null, null),
            (calls[1].Call, calls[1].Arg("name"), calls[1].Arg("valueToSum"), calls[1].Arg("parameters")));
        Assert.Equal("ProgressionEvent Fail Test String " + shown, PublisherRig.Describe(calls[2]));
        // The whole filtered list is compared, so the order counts and the tutorial call must add
        // no TEST line of its own.
        Assert.Equal(new[] { "FACEBOOK TEST Log Achieved Level " + shown + " " + shown, "GA TEST Log Level Fail " + shown },
            f.Log.Messages(LogLevel.Info).Where(l => l.Contains("TEST", StringComparison.Ordinal)));
    }
}
