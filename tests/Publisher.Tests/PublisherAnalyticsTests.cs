using Platform;

namespace Publisher.Tests;

/// <summary>The publisher analytics bridge: game start, level start and restart, completion and failure with
/// attempts counted per level index and the chosen score.</summary>
public class PublisherAnalyticsTests
{
    private const string Service = "publisher-analytics";

    private static PublisherRig Rig(TarvelOrvexAnalyticsController.ScoreType scoreType = TarvelOrvexAnalyticsController.ScoreType.None) =>
        new(b => b.AddComponent<TarvelOrvexAnalyticsController>().ScoreTypeReported = scoreType);

    [Theory]
    // Starts of index 3, 4, 3: the third is a start with the second attempt, not a restart.
    [InlineData("start 3, menu, start 4, menu, start 3", "LevelStarted 4 1|LevelStarted 5 1|LevelStarted 4 2")]
    // A replay straight after a loss is a restart; the completion carries the restart's attempt.
    [InlineData("start 4, lose, replay, win", "LevelStarted 5 1|LevelFailed 5 1|LevelRestarted 5 2|LevelCompleted 5 2")]
    // Two starts of the same index in a row.
    [InlineData("start 2, menu, start 2", "LevelStarted 3 1|LevelRestarted 3 2")]
    // A win moves on to the next level, a new start with its own count.
    [InlineData("start 0, win, replay, lose, replay", "LevelStarted 1 1|LevelCompleted 1 1|LevelStarted 2 1|LevelFailed 2 1|LevelRestarted 2 2")]
    // Leaving for the menu and coming back to the same level is a restart; another level between makes it a start.
    [InlineData("start 6, lose, menu, start 6, menu, start 1, lose, start 6", "LevelStarted 7 1|LevelFailed 7 1|LevelRestarted 7 2|LevelStarted 2 1|LevelFailed 2 1|LevelStarted 7 3")]
    public void Level_events_are_reported_with_the_level_number_and_the_attempt_counted_per_index(string script, string expected)
    {
        using var rig = Rig();
        rig.Run(script);
        // The game start comes once, first, however many levels are played by state changes alone.
        Assert.Equal(("GameStarted|" + expected).Split('|'), rig.Calls(Service));
    }

    [Theory]
    [InlineData(TarvelOrvexAnalyticsController.ScoreType.None, "LevelStarted 1 1|LevelCompleted 1 1|LevelStarted 2 1|LevelFailed 2 1")]
    [InlineData(TarvelOrvexAnalyticsController.ScoreType.Currency, "LevelStarted 1 1 30|LevelCompleted 1 1 45|LevelStarted 2 1 45|LevelFailed 2 1 60")]
    [InlineData(TarvelOrvexAnalyticsController.ScoreType.Score, "LevelStarted 1 1 0|LevelCompleted 1 1 7|LevelStarted 2 1 7|LevelFailed 2 1 11")]
    // The score is kept into the next level after a win, so the second start reads 7.
    public void The_score_is_the_chosen_value_read_at_each_report(TarvelOrvexAnalyticsController.ScoreType type, string expected)
    {
        using var rig = Rig(type);
        rig.Run("coins 30, start 0, coins 45, score 7, win, replay, coins 60, score 11, lose");
        Assert.Equal(("GameStarted|" + expected).Split('|'), rig.Calls(Service));
    }

    [Fact]
    public void A_level_that_ends_without_a_counted_start_reports_attempt_0_with_a_warning_and_the_flow_goes_on()
    {
        using var rig = new PublisherRig();
        rig.Run("start 2");
        // The bridge arrives while the level is already being played: it never heard that level's start.
        var bridge = new SceneObject("Late Bridge").AddComponent<TarvelOrvexAnalyticsController>();
        var later = rig.Flow.Manager.SceneObject.AddComponent<WonListener>();
        rig.F.Step();
        rig.Flow.Manager.OnGameWon.AddListener(later.Heard);
        rig.Run("win, replay");
        Assert.Equal(new[] { "GameStarted", "LevelCompleted 3 0", "LevelStarted 4 1" }, rig.Calls(Service));
        Assert.Contains(rig.F.Warnings, w => w == "TarvelOrvexAnalyticsController - level index 2 completed without a counted start; attempt 0 is reported");
        Assert.Equal(1, later.Count);
        Assert.True(bridge.IsAlive);
    }

    [Fact]
    public void A_service_that_throws_is_logged_and_the_listeners_after_the_bridge_still_run()
    {
        using var rig = new PublisherRig(b => b.AddComponent<TarvelOrvexAnalyticsController>(),
            r => r.Services.PublisherAnalytics = new ThrowingPublisherAnalytics());
        var later = rig.Flow.Manager.SceneObject.AddComponent<WonListener>();
        rig.F.Step();
        rig.Flow.Manager.OnGameWon.AddListener(later.Heard);
        rig.Flow.Manager.OnGameOver.AddListener(later.Heard);
        rig.Run("start 0, win, replay, lose");
        Assert.Equal(2, later.Count);
        Assert.IsType<GameStateGameOver>(rig.Logic.CurrentState);
        var failures = rig.F.Log.Messages(LogLevel.Exception).ToArray();
        Assert.Equal(5, failures.Length);
        Assert.StartsWith("TarvelOrvexAnalyticsController - the game start report failed; the game goes on", failures[0]);
        Assert.StartsWith("TarvelOrvexAnalyticsController - the level complete report failed", failures[2]);
    }

    [Fact]
    public void Without_a_game_flow_only_the_game_start_is_reported()
    {
        using var f = new Testing.HeadlessFixture();
        f.BuildScene(_ => new SceneObject("Bridge").AddComponent<TarvelOrvexAnalyticsController>());
        f.Step();
        var calls = f.Runtime.GetModule<ServicesModule>().Calls;
        Assert.Equal("GameStarted", Assert.Single(calls).Call);
        Assert.Single(f.Errors, e => e.Contains("no GameplayManager", StringComparison.Ordinal));
    }
}

/// <summary>Counts the game-flow results it hears, subscribed after the bridges.</summary>
public sealed class WonListener : Behaviour
{
    public int Count;
    public void Heard(int levelIndex) => Count++;
}

internal sealed class ThrowingPublisherAnalytics : IPublisherAnalytics
{
    public void GameStarted() => throw new InvalidOperationException("offline");
    public void LevelStarted(int levelNumber, int attempt, int? score = null) => throw new InvalidOperationException("offline");
    public void LevelRestarted(int levelNumber, int attempt, int? score = null) => throw new InvalidOperationException("offline");
    public void LevelCompleted(int levelNumber, int attempt, int? score = null) => throw new InvalidOperationException("offline");
    public void LevelFailed(int levelNumber, int attempt, int? score = null) => throw new InvalidOperationException("offline");
    public void Event(string name) => throw new InvalidOperationException("offline");
}
