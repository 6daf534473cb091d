/*
 * Runs the skip button in a headless scene, one quarter-second frame at a time, and checks what it
 * shows, saves and logs. Each test builds its own rig, usually enters the gameplay state, and then
 * starts the button through the start entry or directly through Show. Waits and shakes are read
 * off Time.RealtimeSinceStartup by Watchlist, while the saved watch and the skip period depend on
 * the wall clock, which tests set by hand. The saved moment lives in the prefs store, so handing
 * one store to two rigs plays a restart.
 */
using System.Globalization;
using Platform;

namespace Publisher.Tests;

/// <summary>The rewarded skip button on the manual clock: its wait, shakes and rests, when it hides, the saved
/// last full watch and the skip period read from it.</summary>
public class SkipButtonTests
{
    /// <summary>
    /// A quarter is exact in binary, so summed frame times stay exact and a change falls on a clean
    /// figure such as 20 or 22.
    /// </summary>
    private const float Frame = 0.25f;
    /// <summary>
    /// Month, day, minute and second have one digit and the hour is past noon, so a lost leading
    /// zero or a 12-hour form would show in the saved text.
    /// </summary>
    private static readonly DateTime Watch = new(2024, 3, 7, 15, 4, 9, DateTimeKind.Local);

    /// <summary>
    /// The period is 3600 seconds in every rig; useSkipPeriod alone decides whether it counts. Pass
    /// prefs to prepare saved data or to keep it beyond the rig.
    /// </summary>
    private static AdsRig Rig(bool tutorial = false, bool useSkipPeriod = false, DateTime? clock = null, IPrefsStore? prefs = null,
        bool initialiseAds = true, Action<AdsRig>? more = null) =>
        new(new AdsRigOptions
        {
            SkipButton = true,
            TutorialPending = tutorial,
            UseSkipPeriod = useSkipPeriod,
            SkipPeriod = 3600f,
            Clock = clock,
            Prefs = prefs,
            InitialiseAds = initialiseAds,
            More = more,
            FrameDelta = Frame,
        });

    /// <summary>Steps <paramref name="seconds"/> in quarter-second frames, noting each change of the button as
    /// "shown", "hidden", "shake" or "still" with the time since <paramref name="t0"/>.</summary>
    private static List<string> Watchlist(AdsRig rig, float seconds, double t0, List<string>? into = null)
    {
        // Passing the earlier list together with the same t0 continues one timeline over several
        // calls.
        var changes = into ?? new List<string>();
        // An angle beyond 1 to either side counts as shaking. The state on entry is the baseline,
        // so a button already shown is not noted.
        bool shown = rig.SkipShown, shaking = Math.Abs(rig.SkipAngle) > 1f;
        // The cast drops a part frame: 31 seconds give 124 frames.
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            rig.F.Step(1, Frame);
            // Read after the step, so a change carries the time at the end of the frame that made
            // it. The invariant culture keeps the decimal point on every machine.
            string at = (Time.RealtimeSinceStartup - t0).ToString("0.##", CultureInfo.InvariantCulture);
            if (rig.SkipShown != shown) changes.Add((rig.SkipShown ? "shown " : "hidden ") + at);
            bool shakingNow = Math.Abs(rig.SkipAngle) > 1f;
            if (shakingNow != shaking) changes.Add((shakingNow ? "shake " : "still ") + at);
            shown = rig.SkipShown;
            shaking = shakingNow;
        }
        return changes;
    }

    [Fact]
    public void The_button_shows_20_seconds_after_the_start_entry_and_shakes_2_seconds_every_4()
    {
        using var rig = Rig();
        rig.Into("gameplay");
        Assert.False(rig.SkipShown);
        double t0 = Time.RealtimeSinceStartup;
        rig.Skip!.OnGameSetupBeforeCarving();
        var changes = Watchlist(rig, 31f, t0);
        // After the wait of 20 seconds come 2 of rest and 2 of shaking in turn. Watching stops at
        // 31, inside the shake begun at 30, which the angle check below relies on.
        Assert.Equal(new[] { "shown 20", "shake 22", "still 24", "shake 26", "still 28", "shake 30" }, changes);
        Assert.Equal(30f, Math.Abs(rig.SkipAngle), 3);
    }

    [Fact]
    public void A_repeated_start_entry_or_show_restarts_its_routine_instead_of_running_two()
    {
        using var rig = Rig();
        rig.Into("gameplay");
        double t0 = Time.RealtimeSinceStartup;
        rig.Skip!.OnGameSetupBeforeCarving();
        // The second entry comes at 10, so its wait ends at 30. A first routine left running would
        // add "shown 20".
        var changes = Watchlist(rig, 10f, t0);
        rig.Skip.OnGameSetupBeforeCarving();
        Watchlist(rig, 21f, t0, changes);
        Assert.Equal(new[] { "shown 30" }, changes);

        // Shown again one second later: one shake, from the second show on.
        rig.Skip.Hide();
        // The first show alone would shake at 2. The second, at 1, moves that to 3, and the seven
        // watched seconds end just on the next shake at 7.
        t0 = Time.RealtimeSinceStartup;
        rig.Skip.Show();
        changes = Watchlist(rig, 1f, t0);
        rig.Skip.Show();
        Watchlist(rig, 6f, t0, changes);
        Assert.Equal(new[] { "shake 3", "still 5", "shake 7" }, changes);
    }

    [Fact]
    public void In_the_tutorial_the_start_entry_starts_nothing()
    {
        using var rig = Rig(tutorial: true);
        rig.Into("gameplay");
        // Makes sure the tutorial is really running, or the empty list below would prove nothing
        // about it.
        Assert.True(rig.Tutorial!.IsPlayingTutorial);
        rig.Skip!.OnGameSetupBeforeCarving();
        Assert.Empty(Watchlist(rig, 30f, Time.RealtimeSinceStartup));
    }

    [Theory]
    [InlineData(10f)] // while it waits
    [InlineData(23f)] // while it shakes
    public void A_pause_hides_the_button_and_resuming_leaves_it_hidden(float pauseAfter)
    {
        using var rig = Rig();
        rig.Into("gameplay");
        rig.Skip!.OnGameSetupBeforeCarving();
        // Only moves time on; the noted changes are not needed. 10 seconds is short of the wait of
        // 20, and 23 lies in the shake from 22 to 24.
        Watchlist(rig, pauseAfter, Time.RealtimeSinceStartup);
        rig.Logic.ChangeState<GameStatePaused>();
        Assert.False(rig.SkipShown);
        Assert.Equal(0f, rig.SkipAngle);
        rig.F.Step(4, Frame);
        rig.Logic.ChangeState<GameStateGameplay>();
        // 30 seconds outlast a whole new wait, so the pause must have ended the routine and not
        // merely held it.
        Assert.Empty(Watchlist(rig, 30f, Time.RealtimeSinceStartup));
        Assert.False(rig.SkipShown);
    }

    [Fact]
    public void Without_a_video_the_button_waits_for_one_unless_told_to_show_anyway()
    {
        // Ads start uninitialised, so no video can be ready, and the override is off so that the
        // button has to wait for one.
        using var rig = Rig(initialiseAds: false, more: r => r.Skip!.OverrideShowButtonEventIfNoVideo = false);
        rig.Into("gameplay");
        rig.Skip!.OnGameSetupBeforeCarving();
        // 25 seconds are past the normal wait, so only the missing video still holds the button
        // back.
        Assert.Empty(Watchlist(rig, 25f, Time.RealtimeSinceStartup));
        Services.Ads.Initialise();
        // Asked every frame: it shows in the very frame the video is loaded.
        for (int i = 0; i < 4; i++)
        {
            rig.F.Step(1, Frame);
            // Equality also holds while both are false, so the check after the loop is needed to
            // prove that the video did arrive.
            Assert.Equal(rig.Ads.IsRewardVideoAvailable(), rig.SkipShown);
        }
        Assert.True(rig.SkipShown);
    }

    [Fact]
    public void A_video_of_another_intent_leaves_the_button_and_the_saved_moment_alone()
    {
        using var rig = Rig(useSkipPeriod: true, clock: Watch);
        rig.Into("gameplay");
        rig.Skip!.Show();
        // The intent is set and the completion called by hand, with no click or frame between, so
        // the button's handler meets a full watch that belongs to another placement.
        rig.Ads.NextVideoIntentType = VideoIntentType.GameOverForceNext;
        rig.Ads.OnRewardVideoCompletedCallback(true);
        Assert.True(rig.SkipShown);
        Assert.False(Prefs.HasKey(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime));
        Assert.False(rig.Skip.AreObstaclesDisabledByLastWatch);
        Assert.DoesNotContain(rig.F.Errors, e => e.StartsWith("Trv - skip button", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_watch_saves_the_moment_in_the_24_hour_form_and_the_skip_period_runs_an_hour_also_after_a_restart()
    {
        // Kept outside the first rig, which is disposed at the end of its block, so the second rig
        // can learn of the watch only from this store.
        var prefs = new MemoryPrefsStore();
        using (var rig = Rig(useSkipPeriod: true, clock: Watch, prefs: prefs))
        {
            rig.Into("gameplay");
            rig.Skip!.Show();
            rig.SkipButton!.OnClick.Invoke();
            // The click trace goes to the error log, so a line among the errors does not by itself
            // mean a failure.
            Assert.Contains("Skip Button Clicked - Showing Reward Video", rig.F.Errors);
            Assert.Equal("NoRings", SimulatedAds.Pending!.Placement);
            SimulatedAds.AnswerWatched();
            // The end arrives on the next frame (a quarter second later).
            rig.F.Runtime.WallClock.Set(Watch);
            rig.F.Step();
            Assert.Equal("2024_03_07_15_04_09", prefs.GetString(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime, ""));
            Assert.Equal("2024_03_07_15_04_09", rig.Skip.LastWatchedDateTimeString);
            Assert.Contains("Trv - skip button - video watched until end = True", rig.F.Errors);
            Assert.False(rig.SkipShown);
            Assert.True(rig.Skip.AreObstaclesDisabledByLastWatch);
            rig.F.Runtime.WallClock.Set(Watch.AddHours(1));
            Assert.True(rig.Skip.AreObstaclesDisabledByLastWatch);
            rig.F.Runtime.WallClock.Set(Watch.AddHours(1).AddSeconds(1));
            Assert.False(rig.Skip.AreObstaclesDisabledByLastWatch);
        }

        // Half an hour after the watch and without entering gameplay: the moment must come from
        // the saved text alone.
        using var again = Rig(useSkipPeriod: true, clock: Watch.AddMinutes(30), prefs: prefs);
        Assert.Equal(Watch, again.Skip!.LastWatchDateTime);
        Assert.True(again.Skip.AreObstaclesDisabledByLastWatch);
        // The limit is inclusive: at 16:04:09, 3600 seconds after the saved moment, the period
        // still runs; at 16:04:10 it is over.
        again.F.Runtime.WallClock.Set(Watch.AddHours(1));
        Assert.True(again.Skip.AreObstaclesDisabledByLastWatch);
        again.F.Runtime.WallClock.Set(Watch.AddHours(1).AddSeconds(1));
        Assert.False(again.Skip.AreObstaclesDisabledByLastWatch);
        Assert.Empty(again.F.Errors);
        Assert.DoesNotContain(again.F.Warnings, w => w.StartsWith("GameplayRVPlacementManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_skip_period_no_obstacles_are_left_out_yet_the_watch_is_saved_and_an_early_close_saves_nothing()
    {
        using var rig = Rig(clock: Watch);
        rig.Into("gameplay");
        rig.Skip!.Show();
        rig.SkipButton!.OnClick.Invoke();
        SimulatedAds.AnswerClosedEarly();
        rig.F.Step();
        Assert.Contains("Trv - skip button - video watched until end = False", rig.F.Errors);
        // An early close keeps the button up, so it can be clicked again below.
        Assert.True(rig.SkipShown);
        Assert.False(Prefs.HasKey(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime));

        rig.F.Step(2);
        rig.SkipButton.OnClick.Invoke();
        SimulatedAds.AnswerWatched();
        rig.F.Runtime.WallClock.Set(Watch);
        rig.F.Step();
        Assert.Equal("2024_03_07_15_04_09", Prefs.GetString(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime));
        // Asked right after the watch, so the answer is false because the period is switched off,
        // not because it ran out.
        Assert.False(rig.Skip.AreObstaclesDisabledByLastWatch);

        // The reset removes the key instead of saving 1970; the getters then fall back to that
        // date.
        rig.Skip.ResetTimeLastWatched();
        Assert.False(Prefs.HasKey(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime));
        Assert.Equal("1970_01_01_00_00_00", rig.Skip.LastWatchedDateTimeString);
        Assert.Equal(GameplayRVPlacementManager.DateTime1970, rig.Skip.LastWatchDateTime);
    }

    /// <summary>
    /// A missing key is normal and silent, but an empty text is a saved value that fails to parse.
    /// Other failing rows have a one-digit hour, a PM suffix, wrong separators, a 30 February, a
    /// trailing space or the wrong type.
    /// </summary>
    [Theory]
    // saved text (null: none; "#int": an int under the key), the moment it reads as, what is logged
    [InlineData(null, "1970_01_01_00_00_00", "")]
    [InlineData("2024_03_07_15_04_09", "2024_03_07_15_04_09", "")]
    [InlineData("2024_03_07_3_04_09", "1970_01_01_00_00_00", "error")]
    [InlineData("2024_03_07_03_04_09_PM", "1970_01_01_00_00_00", "error")]
    [InlineData("2024-03-07 15:04:09", "1970_01_01_00_00_00", "error")]
    [InlineData("2024_02_30_10_00_00", "1970_01_01_00_00_00", "error")]
    [InlineData("2024_03_07_15_04_09 ", "1970_01_01_00_00_00", "error")]
    [InlineData("", "1970_01_01_00_00_00", "error")]
    [InlineData("#int", "1970_01_01_00_00_00", "error")]
    // Later than now (15:30): the clock was set back; no recent watch.
    [InlineData("2024_03_07_16_00_00", "2024_03_07_16_00_00", "warning")]
    public void The_saved_moment_is_read_strictly_and_anything_else_counts_as_1970(string? saved, string reads, string logged)
    {
        var prefs = new MemoryPrefsStore();
        if (saved == "#int") prefs.SetInt(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime, 20240307);
        else if (saved != null) prefs.SetString(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime, saved);
        // 15:04:09 plus 26 minutes less 9 seconds is 15:30:00. The valid watch is then 25:51 old,
        // well within the hour, and 16:00:00 lies half an hour ahead.
        using var rig = Rig(useSkipPeriod: true, clock: Watch.AddMinutes(26).AddSeconds(-9), prefs: prefs);
        var skip = rig.Skip!;
        Assert.Equal(reads, skip.LastWatchDateTime.ToString(GameplayRVPlacementManager.DateTimeFormat, CultureInfo.InvariantCulture));
        // The future moment reads back as saved yet must not switch obstacles off, though it is
        // less than an hour away.
        Assert.Equal(reads == "2024_03_07_15_04_09", skip.AreObstaclesDisabledByLastWatch);
        var mine = new Func<string, bool>(m => m.StartsWith("GameplayRVPlacementManager", StringComparison.Ordinal));
        // Counted after both properties were read, so the problem must be reported exactly once,
        // not on each read.
        Assert.Equal(logged == "error" ? 1 : 0, rig.F.Errors.Count(mine));
        Assert.Equal(logged == "warning" ? 1 : 0, rig.F.Warnings.Count(mine));
        // What was saved stays as it was.
        if (saved == "#int") Assert.Equal(20240307, prefs.GetInt(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime, 0));
        else if (saved != null) Assert.Equal(saved, prefs.GetString(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime, "?"));
    }
}
