/*
 * Tests the simulated third-party services: analytics, attribution, ads and the social network.
 * Game code calls the static Services facade, and ServicesModule records the calls in memory and,
 * unless consent blocks them, as JSON lines in a file. The tests compare both records. Callbacks
 * arrive in a later frame, so most tests alternate calls with Step and check that nothing was
 * heard in between. Service modes, consent states and simulated ad answers steer which outcome a
 * call gets.
 */
using System.Text.Json;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>
/// Bundles a runtime with a record file of its own. The random file name keeps tests that run side
/// by side from writing into one another's records.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public readonly HeadlessFixture F = new();
    public readonly ServicesModule M;
    public readonly string FilePath = Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public ServicesFixture()
    {
        M = F.Runtime.GetModule<ServicesModule>();
        // Must be set before a service is called, because calls are written to the file as they
        // are made.
        M.FilePath = FilePath;
    }

    /// <summary>
    /// Reads the file afresh on each use. A file that was not created counts as zero lines, which
    /// is how tests see that nothing was recorded as sent.
    /// </summary>
    public string[] Lines => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : Array.Empty<string>();

    public void Dispose()
    {
        // The runtime goes first, so nothing it does while closing can bring the file back after
        // the delete.
        F.Dispose();
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }
}

public class ServicesTests
{
    /// <summary>
    /// Its length matters: the record replaces the key by "set, 86 chars". The token below is
    /// reported as 11 characters in the same way.
    /// </summary>
    private const string SdkKey = "k3y_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789abcdefghi";
    private const string AppToken = "tok-abc-123";

    [Fact]
    public void ScriptedCallsBecomeJsonLinesWithKeysRedacted()
    {
        using var s = new ServicesFixture();
        var log = new CaptureLogSink();
        // Captures log messages as well, since the search for leaked keys at the end covers the
        // log along with the records.
        Log.AddSink(log);
        Services.PublisherAnalytics.GameStarted();
        Services.PublisherAnalytics.LevelStarted(5, 1);
        Services.PublisherAnalytics.LevelRestarted(5, 2, 40);
        Services.Analytics.Initialise();
        // Initialisation completes in a later frame. Without this step the events below would not
        // count as sent.
        s.F.Step();
        Services.Analytics.ProgressionEvent(ProgressionStatus.Complete, "1.0.0", "game", "00012");
        Services.Analytics.DesignEvent("tutorial:done", 2.5f);
        Services.Attribution.Start(new AttributionConfig(AppToken, AttributionEnvironment.Sandbox, true) { SendInBackground = true });
        Services.Ads.SetSdkKey(SdkKey);
        Services.Ads.SetUserId("USER_ID");
        Services.Ads.Initialise();
        Services.SocialNetwork.Initialise();
        s.F.Step();
        Services.SocialNetwork.LogAppEvent("fb_mobile_level_achieved", 3, new Dictionary<string, object> { ["fb_level"] = "3" });

        var lines = s.Lines;
        // Twelve service calls make twelve lines. Completed initialisations add none of their own.
        Assert.Equal(12, lines.Length);
        Assert.Equal(lines, s.M.Calls.Select(c => c.Json));
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "GameStarted", "LevelStarted", "LevelRestarted", "Initialise", "ProgressionEvent", "DesignEvent",
            "Start", "SetSdkKey", "SetUserId", "Initialise", "Initialise", "LogAppEvent" }, docs.Select(d => d.GetProperty("call").GetString()));
        Assert.All(docs, d => Assert.Equal("sent", d.GetProperty("status").GetString()));
        Assert.Equal(40, docs[2].GetProperty("args").GetProperty("score").GetInt32());
        // An omitted score is written as an explicit null, so the argument is present in the line
        // either way.
        Assert.Equal(JsonValueKind.Null, docs[1].GetProperty("args").GetProperty("score").ValueKind);
        // Sent as a string, so the leading zeros survive.
        Assert.Equal("00012", docs[4].GetProperty("args").GetProperty("part3").GetString());
        Assert.Equal(2.5, docs[5].GetProperty("args").GetProperty("value").GetDouble());
        Assert.Equal("set, 11 chars", docs[6].GetProperty("args").GetProperty("appToken").GetString());
        Assert.Equal("set, 86 chars", docs[7].GetProperty("args").GetProperty("sdkKey").GetString());
        // Initialise was called without a key and reports the one stored earlier by SetSdkKey,
        // again by its length.
        Assert.Equal("set, 86 chars", docs[9].GetProperty("args").GetProperty("sdkKey").GetString());
        Assert.Equal("3", docs[11].GetProperty("args").GetProperty("parameters").GetProperty("fb_level").GetString());
        // One step had run before this event, hence frame 1.
        Assert.Equal(1, docs[4].GetProperty("frame").GetInt32());

        // Joins the file, the in-memory calls as text and the log, because a key could leak
        // through any of the three.
        string everything = File.ReadAllText(s.FilePath) + string.Join("\n", s.M.Calls.Select(c => c.ToString()))
            + string.Join("\n", log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(SdkKey, everything);
        Assert.DoesNotContain(AppToken, everything);
        Log.RemoveSink(log);
    }

    [Fact]
    public void CallbacksArriveOnALaterFrameNeverInsideTheCall()
    {
        using var s = new ServicesFixture();
        var ads = Services.Ads;
        var seen = new List<string>();
        // Handlers note the frame number, so the assertions can show in which frame a callback ran
        // and not merely that it did.
        ads.Initialised += () => seen.Add("init@" + Time.FrameCount);
        ads.RewardedLoaded += u => seen.Add("loaded:" + u + "@" + Time.FrameCount);
        bool socialDone = false;
        s.F.Step();
        ads.Initialise(SdkKey);
        // Samples IsInitialised inside the callback: the state must already be updated when the
        // game is told about it.
        Services.SocialNetwork.Initialise(() => socialDone = Services.SocialNetwork.IsInitialised);
        Assert.Empty(seen);
        Assert.False(ads.IsInitialised);
        Assert.False(socialDone);
        s.F.Step();
        // The call was made in frame 1 and is answered in frame 2. Loading follows the same
        // pattern, asked for in frame 2 and ready in frame 3.
        Assert.Equal(new[] { "init@2" }, seen);
        Assert.True(socialDone);
        ads.LoadRewarded("rv");
        Assert.False(ads.IsRewardedReady("rv"));
        s.F.Step();
        Assert.Equal("loaded:rv@3", seen[^1]);
        Assert.True(ads.IsRewardedReady("rv"));
    }

    [Theory]
    [InlineData(true, new[] { "opened", "watched", "closed" })]
    [InlineData(false, new[] { "opened", "closed" })]
    public void RewardedVideoOpensTheSimulatedAdAndReportsTheAnswer(bool watched, string[] expected)
    {
        using var s = new ServicesFixture();
        var ads = Services.Ads;
        var seen = new List<string>();
        ads.RewardedOpened += _ => seen.Add("opened");
        ads.RewardedWatched += _ => seen.Add("watched");
        ads.RewardedClosed += _ => seen.Add("closed");
        ads.Initialise(SdkKey);
        s.F.Step();
        ads.LoadRewarded("rv");
        s.F.Step();
        ads.ShowRewarded("rv", "skip");
        // The ad opens within the call, whereas the opened event waits for the next frame.
        Assert.True(SimulatedAds.IsShowing);
        Assert.Equal("skip", SimulatedAds.Pending!.Placement);
        // Showing uses up the loaded video, so another show needs another load.
        Assert.False(ads.IsRewardedReady("rv"));
        // However many frames pass, nothing beyond "opened" is reported until the ad is answered.
        s.F.Step(3);
        Assert.Equal(new[] { "opened" }, seen);
        Assert.True(watched ? SimulatedAds.AnswerWatched() : SimulatedAds.AnswerClosedEarly());
        Assert.False(SimulatedAds.IsShowing);
        // The first answer closed the ad, so a second finds nothing pending and returns false.
        Assert.False(SimulatedAds.AnswerWatched());
        // The answer is not passed on inside the call. Its events follow in the next step, with
        // "watched" ahead of "closed".
        Assert.Single(seen);
        s.F.Step();
        Assert.Equal(expected, seen);
        // The outcome itself is recorded as a further call, after the one that showed the ad.
        var result = s.M.Calls[^1];
        Assert.Equal("RewardedResult", result.Call);
        Assert.Equal(watched ? "watched to the end" : "closed early", result.Arg("result"));
    }

    [Fact]
    public void ShowingAnAdThatIsNotReadyFailsOnTheNextFrame()
    {
        using var s = new ServicesFixture();
        var ads = Services.Ads;
        string? failure = null;
        ads.RewardedShowFailed += (_, why) => failure = why;
        ads.Initialise(SdkKey);
        s.F.Step();
        ads.ShowRewarded("rv");
        // Even an immediate refusal is held back until the next frame, so a caller does not get
        // its failure handler run in the middle of ShowRewarded.
        Assert.Null(failure);
        Assert.False(SimulatedAds.IsShowing);
        s.F.Step();
        Assert.Equal("not ready", failure);
        Assert.Equal("failed", s.M.Calls[^1].Status);
    }

    [Theory]
    [InlineData(ServiceMode.Fail, "failed", false)]
    [InlineData(ServiceMode.NeverInitialise, "not initialised", false)]
    [InlineData(ServiceMode.Normal, "sent", true)]
    public void FailAndNeverInitialiseSwitches(ServiceMode mode, string eventStatus, bool initialises)
    {
        using var s = new ServicesFixture();
        // Puts all services in the same mode, before any of them is initialised.
        foreach (ServiceKind k in Enum.GetValues<ServiceKind>()) Services.SetMode(k, mode);
        int socialCallbacks = 0, adInits = 0;
        string? loadFailure = null;
        Services.Ads.Initialised += () => adInits++;
        Services.Ads.RewardedLoadFailed += (_, why) => loadFailure = why;
        Services.Analytics.Initialise();
        Services.SocialNetwork.Initialise(() => socialCallbacks++);
        Services.Ads.Initialise(SdkKey);
        // More frames than a normal initialisation needs, so one still unfinished here is not
        // merely late.
        s.F.Step(3);
        Assert.Equal(initialises, Services.Analytics.IsInitialised);
        Assert.Equal(initialises, Services.SocialNetwork.IsInitialised);
        Assert.Equal(initialises, Services.Ads.IsInitialised);
        Assert.Equal(initialises ? 1 : 0, adInits);
        // A failing initialisation still answers; one that never completes never does.
        Assert.Equal(mode == ServiceMode.NeverInitialise ? 0 : 1, socialCallbacks);
        Services.Analytics.ProgressionEvent(ProgressionStatus.Start, "Level-0001");
        Services.PublisherAnalytics.LevelStarted(1, 1);
        Services.Ads.LoadRewarded("rv");
        s.F.Step();
        // Counted from the end: the progression event is third from last, the level start second
        // from last and the ad load last.
        Assert.Equal(eventStatus, s.M.Calls[^3].Status);
        Assert.Equal(mode == ServiceMode.NeverInitialise ? "not initialised" : eventStatus, s.M.Calls[^2].Status);
        // The failure handler receives the same text as the recorded status. In normal mode it is
        // not called and the variable stays null.
        Assert.Equal(initialises ? null : eventStatus, loadFailure);
        // Failed calls are written to the file too, unlike calls dropped for want of consent.
        Assert.Equal(s.M.Calls.Count, s.Lines.Length);
    }

    [Fact]
    public void RefusedConsentRecordsNothingAsSent()
    {
        using var s = new ServicesFixture();
        Services.Consent.Analytics = ConsentState.Refused;
        Services.Consent.Ads = ConsentState.Refused;
        string? showFailure = null;
        bool socialAnswered = false;
        Services.Ads.RewardedShowFailed += (_, why) => showFailure = why;
        Services.PublisherAnalytics.GameStarted();
        Services.Analytics.Initialise();
        // Analytics is not initialised here, yet the status is about consent, so consent is
        // checked before initialisation.
        Services.Analytics.DesignEvent("x");
        Services.Attribution.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production));
        Services.SocialNetwork.Initialise(() => socialAnswered = true);
        Services.Ads.SetSdkKey(SdkKey);
        Services.Ads.Initialise();
        Services.Ads.ShowRewarded("rv");
        s.F.Step(2);
        // Dropped calls stay visible in memory, all eight of them, but do not reach the file.
        Assert.Empty(s.Lines);
        Assert.All(s.M.Calls, c => Assert.Equal("dropped: no consent", c.Status));
        Assert.Equal(8, s.M.Calls.Count);
        Assert.False(Services.Analytics.IsInitialised || Services.Attribution.IsStarted || Services.Ads.IsInitialised);
        Assert.False(SimulatedAds.IsShowing);
        Assert.Equal("dropped: no consent", showFailure);
        // Refusal must not leave the game waiting: both the failed show and the social
        // initialisation are still answered.
        Assert.True(socialAnswered);
        // A refusal is stored as 2. The default of -1 would show that nothing was saved.
        Assert.Equal(2, f_Prefs(s).GetInt(PrefsConsentProvider.DefaultAdsKey, -1));

        // Granting analytics consent lets analytics through while ads stay blocked.
        Services.Consent.Analytics = ConsentState.Granted;
        Services.PublisherAnalytics.GameStarted();
        Services.Ads.LoadRewarded("rv");
        // The analytics call is the one line. The ad load made after it is still dropped.
        Assert.Single(s.Lines);
    }

    private static IPrefsStore f_Prefs(ServicesFixture s) => s.F.Runtime.Prefs;

    /// <summary>
    /// Consent that was not asked for yet counts as permission by default, and as refusal once
    /// explicit consent is required.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void UnknownConsentFollowsTheExplicitConsentSetting(bool requireExplicit, bool sent)
    {
        using var s = new ServicesFixture();
        s.M.RequireExplicitConsent = requireExplicit;
        Services.PublisherAnalytics.Event("e");
        Assert.Equal(sent ? "sent" : "dropped: no consent", s.M.Calls[0].Status);
        Assert.Equal(sent ? 1 : 0, s.Lines.Length);
    }

    [Fact]
    public void CorruptSavedConsentIsALoggedErrorAndReadsAsUnknown()
    {
        using var s = new ServicesFixture();
        s.F.Runtime.Prefs.SetInt(PrefsConsentProvider.DefaultAnalyticsKey, 7);
        Assert.Equal(ConsentState.Unknown, Services.Consent.Analytics);
        // The second read of the same bad value gives Unknown again without logging another error.
        Assert.Equal(ConsentState.Unknown, Services.Consent.Analytics);
        Assert.Single(s.F.Errors);
    }

    // How a stored consent value reads; a value of another type is never taken as a grant.
    public static TheoryData<string, Action<IPrefsStore>, ConsentState, bool> StoredConsent => new()
    {
        { "int 1", p => p.SetInt(PrefsConsentProvider.DefaultAnalyticsKey, 1), ConsentState.Granted, true },
        { "int 2", p => p.SetInt(PrefsConsentProvider.DefaultAnalyticsKey, 2), ConsentState.Refused, false },
        { "int 0", p => p.SetInt(PrefsConsentProvider.DefaultAnalyticsKey, 0), ConsentState.Unknown, true },
        { "string \"2\"", p => p.SetString(PrefsConsentProvider.DefaultAnalyticsKey, "2"), ConsentState.Refused, false },
        { "string \"1\"", p => p.SetString(PrefsConsentProvider.DefaultAnalyticsKey, "1"), ConsentState.Refused, false },
        { "float 2.0", p => p.SetFloat(PrefsConsentProvider.DefaultAnalyticsKey, 2f), ConsentState.Refused, false },
        { "float 1.0", p => p.SetFloat(PrefsConsentProvider.DefaultAnalyticsKey, 1f), ConsentState.Refused, false },
    };

    [Theory]
    [MemberData(nameof(StoredConsent))]
    public void StoredConsentOfAnotherTypeReadsAsRefusedWithOneWarning(string stored, Action<IPrefsStore> store, ConsentState expected, bool sent)
    {
        using var s = new ServicesFixture();
        store(s.F.Runtime.Prefs);

        Assert.Equal(expected, Services.Consent.Analytics);
        Services.PublisherAnalytics.Event("e");
        // Together with the direct read above, consent is looked up at least twice more, and a
        // mistyped value still gives just one warning.
        Services.PublisherAnalytics.Event("f");

        Assert.Equal(sent ? "sent" : "dropped: no consent", s.M.Calls[0].Status);
        // Derived from the case label, so labels of integer cases have to begin with "int".
        bool mistyped = !stored.StartsWith("int", StringComparison.Ordinal);
        Assert.Equal(mistyped ? 1 : 0, s.F.Warnings.Length);
        Assert.Empty(s.F.Errors);
    }

    [Fact]
    public void AConsentProviderThatThrowsCountsAsRefused()
    {
        using var s = new ServicesFixture();
        s.M.Consent = new ThrowingConsent();
        string? showFailure = null;
        Services.Ads.RewardedShowFailed += (_, why) => showFailure = why;

        Services.PublisherAnalytics.Event("e");
        Services.Ads.ShowRewarded("rv");
        s.F.Step();

        Assert.All(s.M.Calls, c => Assert.Equal("dropped: no consent", c.Status));
        Assert.Empty(s.Lines);
        Assert.Equal("dropped: no consent", showFailure);
        // One exception is logged for the analytics event and one for the ad. Neither reaches the
        // caller.
        Assert.Equal(2, s.F.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void AnAdResultAfterConsentWasWithdrawnIsDroppedButTheGameHearsTheEnd()
    {
        using var s = new ServicesFixture();
        var heard = new List<string>();
        Services.Ads.RewardedWatched += u => heard.Add("watched " + u);
        Services.Ads.RewardedClosed += u => heard.Add("closed " + u);
        Services.Ads.Initialise("key");
        s.F.Step();
        Services.Ads.LoadRewarded("rv");
        s.F.Step();
        Services.Ads.ShowRewarded("rv");
        s.F.Step();
        Assert.True(SimulatedAds.IsShowing);

        // Consent is withdrawn while the ad is on screen, after the show itself was permitted.
        Services.Consent.Ads = ConsentState.Refused;
        SimulatedAds.AnswerWatched();
        s.F.Step();

        var result = s.M.Calls[^1];
        Assert.Equal("RewardedResult", result.Call);
        // The result is kept in memory as dropped and left out of the file, but the watched and
        // closed events still come, so the game can give its reward and resume.
        Assert.Equal("dropped: no consent", result.Status);
        Assert.DoesNotContain(s.Lines, l => l.Contains("RewardedResult", StringComparison.Ordinal));
        Assert.Equal(new[] { "watched rv", "closed rv" }, heard);
    }

    [Fact]
    public void APlayerIdentifierIsRecordedLikeAKey()
    {
        using var s = new ServicesFixture();
        Services.Ads.SetUserId("player-8842-secret");
        // The identifier has 18 characters, and its length is all that the record shows.
        Assert.Equal("set, 18 chars", s.M.Calls[0].Arg("userId"));
        Assert.DoesNotContain("player-8842", s.Lines[0]);
    }

    /// <summary>
    /// Reading throws for both kinds of consent, while setting is silently ignored.
    /// </summary>
    private sealed class ThrowingConsent : IConsentProvider
    {
        public ConsentState Ads { get => throw new InvalidOperationException("consent store gone"); set { } }
        public ConsentState Analytics { get => throw new InvalidOperationException("consent store gone"); set { } }
    }

    [Fact]
    public void ApplicationPauseHidesAndShowsTheGameThroughTheSocialNetworkALaterFrame()
    {
        using var s = new ServicesFixture();
        var shown = new List<bool>();
        var paused = new List<bool>();
        s.M.ApplicationPauseChanged += paused.Add;
        // The first argument is the initialisation callback, not wanted here. The second hears
        // whether the game is shown.
        Services.SocialNetwork.Initialise(null, shown.Add);
        s.F.Step();
        s.F.Runtime.SetApplicationPaused(true);
        s.F.Runtime.SetApplicationPaused(false);
        // Pause and resume fall within one frame. The module's own event has fired for both by
        // now, while the social network's callback still waits.
        Assert.Empty(shown);
        Assert.Equal(new[] { true, false }, paused);
        s.F.Step();
        // The values are the reverse of the pause flags: paused means not shown. Both changes
        // arrive in order and are not merged, although they cancel out.
        Assert.Equal(new[] { false, true }, shown);
    }

    [Fact]
    public void AnUnwritableFileKeepsCallsInMemoryWithOneError()
    {
        using var s = new ServicesFixture();
        // On Linux no folder can be created under /proc, so writing fails on the first call.
        s.M.FilePath = "/proc/not-writable/services.jsonl";
        Services.PublisherAnalytics.GameStarted();
        Services.PublisherAnalytics.GameStarted();
        Assert.Equal(2, s.M.Calls.Count);
        // The second failed write adds no further error, which keeps a lasting fault from flooding
        // the log.
        Assert.Single(s.F.Errors);
    }
}
