/*
 * Checks which progression events reach the analytics service, first by calling
 * GameAnalyticsBridge directly and then by playing scripted games through
 * GenericGameAnalyticsBridge, which listens to the game flow and passes reports on to it. Expected
 * events are written as one text joined by "|", with V standing for the application version, and
 * are compared in order with the recorded calls. The last test swaps in ThrowingAnalytics to show
 * that a failing service stops neither the game nor the listeners subscribed after the bridge.
 */
using Platform;
using Testing;
using Format = GameAnalyticsBridge.LogEventsPublisherType;

namespace Publisher.Tests;

/// <summary>The analytics-service bridge's progression texts per publisher and the game-flow bridge in front of it.</summary>
public class AnalyticsServiceBridgeTests
{
    private const string Service = "analytics";
    /// <summary>
    /// Read from the running application, so the expected texts do not change when the version
    /// does.
    /// </summary>
    private static readonly string V = Application.Version;

    /// <summary>
    /// Replaces every capital V, so an expected text must not contain one for any other purpose.
    /// "Level-0001" passes through unchanged because its v is lower case.
    /// </summary>
    private static string Expand(string expected) => expected.Replace("V", V, StringComparison.Ordinal);

    /// <summary>
    /// The version formats use the index as it is, padded to five digits: 12 becomes 00012. Gorvane
    /// counts from one and pads to four, so 6 becomes Level-0007. Larger numbers are never cut, as
    /// 100000 shows. A loss in the version format is two events, a completed "game" entry and then
    /// the failed level, while Gorvane sends one event for a loss and none for a session.
    /// </summary>
    [Theory]
    [InlineData(Format.Brisco, "session", 0, "Start V game")]
    [InlineData(Format.Oskerby, "session", 0, "Start V game")]
    [InlineData(Format.Gorvane, "session", 0, "")]
    [InlineData(Format.Brisco, "start", 0, "Start V 00000")]
    [InlineData(Format.Oskerby, "start", 6, "Start V 00006")]
    [InlineData(Format.Tarvel, "win", 12, "Complete V 00012")]
    [InlineData(Format.Tarvel, "lose", 12, "Complete V game 00012|Fail V 00012")]
    [InlineData(Format.Brisco, "lose", 100000, "Complete V game 100000|Fail V 100000")]
    [InlineData(Format.Gorvane, "start", 0, "Start Level-0001")]
    [InlineData(Format.Gorvane, "win", 6, "Complete Level-0007")]
    [InlineData(Format.Gorvane, "lose", 12, "Fail Level-0013")]
    [InlineData(Format.Gorvane, "start", 100000, "Start Level-100001")]
    public void Progression_texts_follow_the_publishers_format(Format publisher, string report, int index, string expected)
    {
        using var f = new HeadlessFixture();
        var m = f.Runtime.GetModule<ServicesModule>();
        m.WriteFile = false;
        GameAnalyticsBridge bridge = null!;
        f.BuildScene(_ =>
        {
            // The fields are set while the scene is being built, before the frames below start the
            // component and it initialises the service.
            bridge = new SceneObject("Bridge").AddComponent<GameAnalyticsBridge>();
            bridge.IsSelfInitializing = true;
            bridge.LogPublisherType = publisher;
        });
        f.Step(2);
        Assert.True(Services.Analytics.IsInitialised);
        // Initialising the service is itself a recorded call, so it is cleared to leave only the
        // report under test.
        m.ClearCalls();
        switch (report)
        {
            case "session": bridge.ReportProgressionStart(); break;
            case "start": bridge.ReportProgressionStartLevel(index); break;
            case "win": bridge.ReportProgressionWinLevel(index); break;
            default: bridge.ReportProgressionLoseLevel(index); break;
        }
        var calls = new List<string>();
        foreach (var c in m.Calls) calls.Add(PublisherRig.Describe(c).Replace("ProgressionEvent ", "", StringComparison.Ordinal));
        // Splitting an empty text would give one empty entry and not zero entries, so the case
        // without events needs its own empty array.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : Expand(expected).Split('|'), calls);
    }

    /// <summary>
    /// Puts both bridges on the same object and links them. The game-flow bridge only decides when
    /// to report; the target decides the wording through its publisher type.
    /// </summary>
    private static PublisherRig Flow(bool includeGameEndEvents, Format publisher = Format.Brisco) => new(b =>
    {
        var target = b.AddComponent<GameAnalyticsBridge>();
        target.IsSelfInitializing = true;
        target.LogPublisherType = publisher;
        var generic = b.AddComponent<GenericGameAnalyticsBridge>();
        generic.GameAnalyticsBridge = target;
        generic.IncludeGameEndEvents = includeGameEndEvents;
    });

    /// <summary>
    /// Each script is a list of steps parted by commas, starting at the given level index. With
    /// game-end events on, "start 3, lose, replay" gives eight events: session and level start, the
    /// two loss events at the result, the same two when gameplay is unset, then session and level
    /// start again.
    /// </summary>
    [Theory]
    // The result goes out when gameplay is unset after it; a replay after a loss is a new session, the next level is not.
    [InlineData(false, "start 3, win, replay", "Start V game|Start V 00003|Complete V 00003|Start V 00004")]
    [InlineData(false, "start 3, lose, replay", "Start V game|Start V 00003|Complete V game 00003|Fail V 00003|Start V game|Start V 00003")]
    // Going from a result (or from play) to the menu reports nothing.
    [InlineData(false, "start 3, win, menu", "Start V game|Start V 00003")]
    [InlineData(false, "start 3, menu", "Start V game|Start V 00003")]
    // With the game-end events the result is reported twice: at the result and when gameplay is unset.
    [InlineData(true, "start 3, win, replay", "Start V game|Start V 00003|Complete V 00003|Complete V 00003|Start V 00004")]
    [InlineData(true, "start 3, lose, replay", "Start V game|Start V 00003|Complete V game 00003|Fail V 00003|Complete V game 00003|Fail V 00003|Start V game|Start V 00003")]
    [InlineData(true, "start 3, win, menu", "Start V game|Start V 00003|Complete V 00003")]
    public void The_game_flow_bridge_reports_sessions_level_starts_and_results(bool includeGameEndEvents, string script, string expected)
    {
        using var rig = Flow(includeGameEndEvents);
        rig.Run(script);
        // Drops the calls that are not progression events, such as Initialise, which is checked
        // separately below as the first call.
        var calls = rig.Calls(Service).Where(c => c.StartsWith("ProgressionEvent", StringComparison.Ordinal))
            .Select(c => c["ProgressionEvent ".Length..]);
        Assert.Equal(Expand(expected).Split('|'), calls);
        Assert.Equal("Initialise", rig.Calls(Service)[0]);
    }

    [Fact]
    public void The_game_flow_bridge_speaks_the_chosen_format_and_without_a_target_logs_once()
    {
        using (var rig = Flow(false, Format.Gorvane))
        {
            // The replay after a loss is a new session, but this format has no session event, so
            // only the level start appears again.
            rig.Run("start 0, lose, replay");
            Assert.Equal(new[] { "Initialise", "ProgressionEvent Start Level-0001", "ProgressionEvent Fail Level-0001", "ProgressionEvent Start Level-0001" },
                rig.Calls(Service));
        }
        // The first rig's block has ended and disposed it before this one is built. Here the
        // bridge has no target on purpose.
        using (var rig = new PublisherRig(b => b.AddComponent<GenericGameAnalyticsBridge>()))
        {
            rig.Run("start 0, lose, replay, win, replay");
            Assert.Empty(rig.Calls(Service));
            // Five script steps raise several game events, yet the error must appear exactly once.
            Assert.Single(rig.F.Errors, e => e == "GenericGameAnalyticsBridge - no GameAnalyticsBridge set; game events are not reported");
        }
    }

    /// <summary>
    /// The throwing bridge is added before the publisher analytics, so an exception escaping from
    /// it would keep later listeners from hearing the event.
    /// </summary>
    [Fact]
    public void A_throwing_analytics_service_is_logged_and_the_flow_goes_on()
    {
        using var rig = new PublisherRig(b =>
        {
            var target = b.AddComponent<GameAnalyticsBridge>();
            b.AddComponent<GenericGameAnalyticsBridge>().GameAnalyticsBridge = target;
            b.AddComponent<TarvelOrvexAnalyticsController>();
        }, r => r.Services.Analytics = new ThrowingAnalytics());
        // Index 1 is reported to the publisher analytics as level 2. The second number is the
        // attempt: it rises to 2 with the replay after the loss and returns to 1 when the win
        // leads to level 3.
        rig.Run("start 1, lose, replay, win, replay");
        // The publisher analytics, subscribed after the throwing bridge, heard everything.
        Assert.Equal(new[] { "GameStarted", "LevelStarted 2 1", "LevelFailed 2 1", "LevelRestarted 2 2", "LevelCompleted 2 2", "LevelStarted 3 1" },
            rig.Calls("publisher-analytics"));
        Assert.IsType<GameStateGameplay>(rig.Logic.CurrentState);
        Assert.All(rig.F.Log.Messages(LogLevel.Exception), e => Assert.StartsWith("GameAnalyticsBridge - the progression report failed; the game goes on", e));
    }
}

/// <summary>
/// Claims to be initialised so that callers go ahead and report, then throws from every event
/// method. Both ProgressionEvent overloads throw, so it does not matter which one a caller picks.
/// </summary>
internal sealed class ThrowingAnalytics : IAnalyticsService
{
    public bool IsInitialised => true;
    public void Initialise() { }
    public void ProgressionEvent(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null, int? score = null) =>
        throw new InvalidOperationException("offline");
    public void ProgressionEvent(ProgressionStatus status, string part1, int score) => throw new InvalidOperationException("offline");
    public void DesignEvent(string eventId, float? value = null) => throw new InvalidOperationException("offline");
    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) => throw new InvalidOperationException("offline");
}
