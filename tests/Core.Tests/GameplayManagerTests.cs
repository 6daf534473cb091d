/*
 * Plays whole levels through the game state machine and checks which events the managers raise, in
 * what order and with what arguments. Play enters the setup state, which moves on to gameplay
 * within the same call. GameWon or GameOver leads to a result state, from which a test changes to
 * GameStatePostOver by hand, and one frame later the manager sets up the next level. The level
 * index is kept in the preferences under PPKey_CurrentLevel, so a test that starts at another
 * level writes it before Build. A second class checks the shortcut key bridge against a running
 * game.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class GameplayManagerTests
{
    [Fact]
    public void A_won_and_a_lost_level_raise_every_event_in_order()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        var t = g.Trace;

        f.Step(); // the manager handles the menu entered at start-up
        Assert.Equal(new[] { "MenuEntered(False)", "Stateless", "StateChanged(none>GameStateMenu)" }, t);

        t.Clear();
        g.Play();
        // One call produces two state changes, because setup moves on to gameplay without waiting
        // for a frame. The two flags of SetupDone tell whether the game goes on to the next level
        // and whether the score is kept; both are false for a fresh start, and a session begins.
        Assert.Equal(new[]
        {
            "LevelIndex(0)", "SetupDone(False,False)", "SessionStart", "MenuExited",
            "Stateless", "StateChanged(GameStateMenu>GameStateSetup)",
            "GameStart(0)", "B.Setup", "Stateless", "StateChanged(GameStateSetup>GameStateGameplay)",
        }, t);
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);

        t.Clear();
        g.Manager.GameWon();
        // The win is announced before the state changes. The stop comes after it, first from the
        // manager and then in the behaviour.
        Assert.Equal(new[] { "GameWon(0)", "Stateless", "StateChanged(GameStateGameplay>GameStateLevelWon)", "GameStop", "B.Stop" }, t);

        t.Clear();
        g.Logic.ChangeState<GameStatePostOver>();
        // Here the behaviour comes first: it is unset before the manager announces the unsetup.
        // False means that the game is not being quit.
        Assert.Equal(new[] { "B.Unsetup(False)", "Unsetup(False)", "Stateless", "StateChanged(GameStateLevelWon>GameStatePostOver)" }, t);

        t.Clear();
        f.Step(); // one frame later the result moves on to the next level
        // After a win both flags are true, the index goes from 0 to 1, and no SessionStart appears
        // because the session carries on.
        Assert.Equal(new[]
        {
            "LevelIndex(1)", "SetupDone(True,True)", "Stateless", "StateChanged(GameStatePostOver>GameStateSetup)",
            "GameStart(1)", "B.Setup", "Stateless", "StateChanged(GameStateSetup>GameStateGameplay)",
        }, t);

        t.Clear();
        g.Manager.GameOver();
        Assert.Equal(new[] { "GameOver(1)", "Stateless", "StateChanged(GameStateGameplay>GameStateGameOver)", "GameStop", "B.Stop" }, t);

        t.Clear();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        // A loss replays level 1: the index event is raised although the number is unchanged, both
        // flags are false and a new session starts.
        Assert.Equal(new[]
        {
            "B.Unsetup(False)", "Unsetup(False)", "Stateless", "StateChanged(GameStateGameOver>GameStatePostOver)",
            "LevelIndex(1)", "SetupDone(False,False)", "SessionStart", "Stateless", "StateChanged(GameStatePostOver>GameStateSetup)",
            "GameStart(1)", "B.Setup", "Stateless", "StateChanged(GameStateSetup>GameStateGameplay)",
        }, t);

        // The default of -1 would show up if the index had never been saved.
        Assert.Equal(1, f.Runtime.Prefs.GetInt("PPKey_CurrentLevel", -1));
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Win_and_loss_are_announced_in_play_and_the_stop_after_the_state_change()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f);
        f.Step();
        g.Play();
        var seen = new List<string>();
        // The listener reads the state at the moment of the event, which shows on which side of
        // the state change each announcement falls.
        g.Manager.OnGameWon.AddListener(_ => seen.Add("won in " + g.Logic.CurrentState!.GetType().Name));
        g.Manager.OnGameStop.AddListener(() => seen.Add("stop in " + g.Logic.CurrentState!.GetType().Name));
        g.Manager.GameWon();
        g.Manager.GameWon(); // a second call after the end is ignored
        // The loss is ignored as well, since the level already has its result.
        g.Manager.GameOver();
        Assert.Equal(new[] { "won in GameStateGameplay", "stop in GameStateLevelWon" }, seen);
        Assert.True(g.Manager.IsGameWon);
        Assert.True(g.Manager.IsGameStateFinished);
    }

    /// <summary>
    /// The limit is set to 2 and is inclusive: losses on indexes 0, 1 and 2 are refused, and 3 is
    /// the first that counts.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_loss_is_vetoed_at_or_below_the_level_limit(int savedIndex, bool vetoed)
    {
        using var f = new HeadlessFixture();
        // Must be written before Build, because the level manager reads the saved index while the
        // scene is being built.
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", savedIndex);
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Levels = l => l.MaxLevelIndexToPreventGameOver = 2,
        });
        // The condition takes effect through the manager's list; adding the component to the
        // object alone is not what registers it here.
        var condition = g.Manager.SceneObject.AddComponent<GameOverPreventConditionLevelIndex>();
        g.Manager.GameOverPreventConditionList.Add(condition);
        f.Step();
        g.Play();
        Assert.Equal(savedIndex, g.Levels.CurrentLevelIndex);
        int lost = 0;
        g.Manager.OnGameOver.AddListener(_ => lost++);

        g.Manager.GameOver();

        if (vetoed)
        {
            // A veto by a condition logs the same message as the override flag, although this test
            // never sets that flag. The level simply goes on.
            Assert.Equal(new[] { "GameOver() - OverridePreventLose is true" }, f.Errors);
            Assert.Equal(0, lost);
            Assert.True(g.Manager.IsInGameplay);
        }
        else
        {
            Assert.Empty(f.Errors);
            Assert.Equal(1, lost);
            Assert.True(g.Manager.IsGameLost);
        }
    }

    [Fact]
    public void OverridePreventLose_refuses_every_loss()
    {
        using var f = new HeadlessFixture();
        // No condition is registered, so the flag alone refuses the loss.
        var g = GameFlowScene.Build(f, new FlowOptions { Manager = m => m.OverridePreventLose = true });
        f.Step();
        g.Play();
        g.Manager.GameOver();
        Assert.True(g.Manager.IsInGameplay);
        Assert.Equal(new[] { "GameOver() - OverridePreventLose is true" }, f.Errors);
    }

    [Fact]
    public void Pause_stops_time_and_the_behaviours_and_resuming_restores_both_without_a_new_start()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        f.Step(2);
        // Taken as a baseline, so the checks below do not depend on how many updates the first
        // frames brought.
        int updates = g.Behaviour.Updates;
        Assert.True(updates > 0);
        g.Trace.Clear();

        g.Logic.ChangeState<GameStatePaused>();
        // Time stops within the state change itself, before another frame is stepped.
        Assert.Equal(0f, Time.TimeScale);
        f.Step(3);
        Assert.Equal(updates, g.Behaviour.Updates);

        g.Logic.ChangeState<GameStateGameplay>();
        Assert.Equal(1f, Time.TimeScale);
        f.Step();
        // Exactly one more update for one frame, so resuming neither loses an update nor doubles
        // it.
        Assert.Equal(updates + 1, g.Behaviour.Updates);
        // There is no GameStart and no B.Setup on the way back, which separates resuming a level
        // from starting one.
        Assert.Equal(new[]
        {
            "B.Pause", "Stateless", "StateChanged(GameStateGameplay>GameStatePaused)",
            "B.Resume", "Stateless", "StateChanged(GameStatePaused>GameStateGameplay)",
        }, g.Trace);
    }

    [Fact]
    public void Leaving_the_pause_for_the_menu_restores_time_but_does_not_resume()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Logic.ChangeState<GameStatePaused>();
        g.Trace.Clear();
        g.Logic.ChangeState<GameStateMenu>();
        // Time is restored on leaving the pause, wherever the game goes next. Resume belongs to
        // the return to gameplay and must not reach the behaviour here.
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain("B.Resume", g.Trace);
        Assert.Contains("MenuEntered(False)", g.Trace);
    }

    [Fact]
    public void A_scene_that_starts_in_setup_sets_a_level_up_but_never_starts_play()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions { InitialState = typeof(GameStateSetup) }).Record();
        // Three frames give setup ample time to move on, yet it stays. Entered as the initial
        // state it prepares the level, but unlike setup entered from the menu it does not go on to
        // gameplay.
        f.Step(3);
        Assert.IsType<GameStateSetup>(g.Logic.CurrentState);
        Assert.Equal(new[] { "LevelIndex(0)", "SetupDone(False,False)", "SessionStart", "Stateless", "StateChanged(none>GameStateSetup)" }, g.Trace);
    }

    [Fact]
    public void A_scene_that_starts_in_gameplay_starts_play_with_the_saved_index()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 4);
        var g = GameFlowScene.Build(f, new FlowOptions { InitialState = typeof(GameStateGameplay) }).Record();
        f.Step();
        // Starting directly in gameplay skips the setup state, so neither SetupDone nor
        // SessionStart appears. The index 4 was already loaded during the build, before Record
        // attached its listeners.
        Assert.Equal(new[] { "GameStart(4)", "B.Setup", "Stateless", "StateChanged(none>GameStateGameplay)" }, g.Trace);
    }

    [Fact]
    public void The_level_is_ready_before_the_first_state_is_entered()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 3);
        var seen = new List<string>();
        // Both listeners are attached through the option callbacks, which run inside the build.
        // Attached after Build they would miss the two events, and no frame is stepped here at
        // all.
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Levels = l => l.OnCurrentLevelIndexChanged.AddListener(i => seen.Add("index " + i)),
            Extra = s => s.State<GameStateMenu>().OnStart.AddListener(() =>
                seen.Add("menu with data " + ((TestLevelRecord)s.Levels.CurrentLevelData!).Position)),
        });
        Assert.Equal(new[] { "index 3", "menu with data 3" }, seen);
        Assert.Same(g.Data.LevelData[3], g.Levels.LevelDataSOSource);
    }

    [Fact]
    public void A_bonus_level_lost_is_followed_by_the_next_level_with_the_score_kept()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 4);
        // With bonus levels on, indexes 4 and 9 are the bonus levels this test meets.
        var g = GameFlowScene.Build(f, new FlowOptions { Levels = l => l.UseBonusLevels = true }).Record();
        f.Step();
        g.Trace.Clear();
        g.Play(); // from the menu a saved bonus level is skipped
        Assert.Equal(5, g.Levels.CurrentLevelIndex);
        // Skipping the bonus level counts as going on to the next one: both flags are true, and
        // MenuExited follows without a SessionStart in between.
        Assert.Equal(new[] { "LevelIndex(5)", "SetupDone(True,True)", "MenuExited" }, g.Trace.Take(3));

        // Lose the bonus level 9: the next setup goes on to 10 and starts no new session.
        g.Levels.OverrideNextLevelIndex = 9;
        g.Manager.GameOver();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(9, g.Levels.CurrentLevelIndex);
        Assert.True(g.Levels.IsBonusLevel);
        g.Trace.Clear();
        g.Manager.GameOver();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        // Index 10 lies past the ten listed assets, which end at 9; the index goes on regardless
        // of the list's length.
        Assert.Equal(10, g.Levels.CurrentLevelIndex);
        Assert.Contains("SetupDone(True,True)", g.Trace);
        Assert.DoesNotContain("SessionStart", g.Trace);
    }

    [Fact]
    public void Continuing_after_a_loss_with_the_next_level_keeps_the_score_and_starts_no_session()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Manager.GameOver();
        g.Trace.Clear();
        // This call enters GameStatePostOver by itself, so the test makes no state change of its
        // own. The next level is set up one frame later.
        g.Manager.DoNextLevelKeepScore();
        Assert.Equal(new[] { "B.Unsetup(False)", "Unsetup(False)", "Stateless", "StateChanged(GameStateGameOver>GameStatePostOver)" }, g.Trace);
        g.Trace.Clear();
        f.Step();
        // The setup looks like the one after a win: the index moves from 0 to 1 and both flags are
        // true, although the level was lost.
        Assert.Equal(new[] { "LevelIndex(1)", "SetupDone(True,True)", "Stateless" }, g.Trace.Take(3));
        Assert.DoesNotContain("SessionStart", g.Trace);
    }

    [Fact]
    public void Replaying_with_the_score_kept_starts_a_new_session()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 2);
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Manager.GameOver();
        g.Manager.DoResetLevelKeepScore();
        // Cleared after the call, so the unsetup entries it caused are left out and the trace
        // begins with the setup in the next frame.
        g.Trace.Clear();
        f.Step();
        // The level is repeated with its score, giving the flags False and True, and a session
        // still starts. The new session goes with repeating the level, not with losing the score.
        Assert.Equal(new[] { "LevelIndex(2)", "SetupDone(False,True)", "SessionStart" }, g.Trace.Take(3));
    }

    [Fact]
    public void A_custom_state_after_a_won_result_advances_the_index_once()
    {
        using var f = new HeadlessFixture();
        // The state is assigned in Extra because it has to come from this scene's own state
        // machine, which exists by then.
        var g = GameFlowScene.Build(f, new FlowOptions { Extra = s => s.Manager.CustomStateAfterOver = s.State<GameStateMenu>() }).Record();
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        g.Trace.Clear();
        f.Step();
        Assert.IsType<GameStateMenu>(g.Logic.CurrentState);
        // The index advances when the result is left, before the menu is entered, and not at the
        // next setup.
        Assert.Equal(new[] { "LevelIndex(1)", "MenuEntered(False)", "Stateless", "StateChanged(GameStatePostOver>GameStateMenu)" }, g.Trace);

        g.Trace.Clear();
        g.Play();
        Assert.Equal(1, g.Levels.CurrentLevelIndex);
        // No LevelIndex entry this time: the win was already counted, so advancing again would
        // skip level 1. The flags still carry the win into this setup, and the session goes on.
        Assert.Equal(new[] { "SetupDone(True,True)", "MenuExited" }, g.Trace.Take(2));
        Assert.DoesNotContain("SessionStart", g.Trace);
    }

    [Fact]
    public void Setting_up_in_the_menu_sets_the_level_up_on_menu_entry_and_only_announces_on_setup()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions { Manager = m => m.ShouldSetupGameplayInMenu = true }).Record();
        f.Step();
        // The level is set up before the menu is announced, and True in MenuEntered tells
        // listeners that this has happened.
        Assert.Equal(new[] { "LevelIndex(0)", "SetupDone(False,False)", "SessionStart", "MenuEntered(True)", "Stateless", "StateChanged(none>GameStateMenu)" }, g.Trace);
        Assert.True(g.Manager.DidCallSetupFromMenu);
        g.Trace.Clear();
        g.Play();
        // No second SetupDone or SessionStart appears. The setup state finds DidCallSetupFromMenu
        // set, does not repeat the work and leaves the flag cleared for the next round.
        Assert.Equal(new[] { "MenuExited", "Stateless", "StateChanged(GameStateMenu>GameStateSetup)", "GameStart(0)", "B.Setup", "Stateless", "StateChanged(GameStateSetup>GameStateGameplay)" }, g.Trace);
        Assert.False(g.Manager.DidCallSetupFromMenu);
        Assert.True(g.Manager.DidSetupStateComeFromMenu);
    }

    [Fact]
    public void Going_to_the_menu_unsets_the_behaviours_as_quitting()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Trace.Clear();
        g.Manager.GoToMenu();
        // The flag is True because the game is being quit. There is no GameStop or B.Stop, since
        // the level ended without a result.
        Assert.Equal(new[] { "B.Unsetup(True)", "Unsetup(True)", "Stateless", "StateChanged(GameStateGameplay>GameStateMenu)" }, g.Trace);
    }

    [Fact]
    public void The_step_from_the_result_waits_while_auto_progress_is_off()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions { Manager = m => m.ShouldAutoGoToNextState = false });
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        // One frame would be enough with auto progress on; after three the game still waits in the
        // result.
        f.Step(3);
        Assert.IsType<GameStatePostOver>(g.Logic.CurrentState);
        // The manual step takes effect within the call: it passes through setup into gameplay and
        // advances the index from 0 to 1.
        g.Manager.ProgressToNextState();
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        Assert.Equal(1, g.Levels.CurrentLevelIndex);
    }

    [Fact]
    public void The_step_from_the_result_is_not_taken_when_auto_progress_is_cleared_in_that_frame()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f);
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        // Cleared after the result was entered, so this only works if the flag is read when the
        // step is due and not just when it is scheduled.
        g.Manager.ShouldAutoGoToNextState = false; // a reward screen takes the step over
        f.Step(2);
        Assert.IsType<GameStatePostOver>(g.Logic.CurrentState);
        Assert.Equal(0, g.Levels.CurrentLevelIndex);
    }

    [Fact]
    public void The_step_from_the_result_is_not_taken_once_the_game_left_the_result()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        g.Logic.ChangeState<GameStateMenu>(); // left in the same frame
        g.Trace.Clear();
        // The step scheduled by the result comes due here and has to notice that the state has
        // changed. Otherwise it would pull the player out of the menu into the next level.
        f.Step(2);
        Assert.IsType<GameStateMenu>(g.Logic.CurrentState);
        Assert.Empty(g.Trace);
    }

    [Fact]
    public void A_listener_that_moves_on_from_the_result_while_it_is_announced_sets_up_once()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f).Record();
        f.Step();
        g.Play();
        g.Manager.GameWon();
        // The listener changes the state from inside the announcement of another change, so setup
        // and gameplay are entered before the outer change has finished.
        g.Manager.OnGameStateChanged.AddListener((l, n) =>
        {
            if (n is GameStatePostOver) g.Logic.ChangeState<GameStateSetup>();
        });
        g.Trace.Clear();
        g.Logic.ChangeState<GameStatePostOver>();
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        // The step scheduled on entering the result may still be pending. If it ran now, the level
        // would be set up again and the index would go from 1 to 2.
        f.Step(2);
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        Assert.Equal(1, g.Levels.CurrentLevelIndex);
        Assert.Single(g.Trace, s => s.StartsWith("SetupDone", StringComparison.Ordinal));
        Assert.Single(g.Trace, s => s.StartsWith("GameStart", StringComparison.Ordinal));
    }

    [Fact]
    public void Resetting_to_the_first_level_moves_the_game_on_from_where_it_stands()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 6);
        var g = GameFlowScene.Build(f);
        f.Step();
        // One call both resets the index from 6 to 0 and starts the level; no separate Play is
        // needed.
        g.Levels.ResetCurrentLevelIndexTo0(); // from the menu: straight into play
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        Assert.Equal(0, g.Levels.CurrentLevelIndex);

        g.Manager.GameWon();
        g.Levels.ResetCurrentLevelIndexTo0(); // from a won result: through the menu into play
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        // The last state proves that the level was set up again and that the game did not just
        // slip back into gameplay.
        Assert.IsType<GameStateSetup>(g.Logic.LastState);
    }
}

/// <summary>
/// Checks that the bridge recognises its combination key while the running game stays untouched by
/// its shortcuts.
/// </summary>
public class EditorTestBridgeTests
{
    [Fact]
    public void The_shortcut_keys_change_nothing_in_the_running_game()
    {
        using var f = new HeadlessFixture();
        GameplayManagerEditorTestBridge bridge = null!;
        var g = GameFlowScene.Build(f, new FlowOptions { Extra = s => bridge = s.Manager.SceneObject.AddComponent<GameplayManagerEditorTestBridge>() });
        f.Step();
        g.Play();
        Assert.False(bridge.IsComboKeyValid);

        f.Hold(KeyCode.LeftShift);
        // A held key reaches the bridge with the next frame, so the step has to come before the
        // check; the same goes for the release below.
        f.Step();
        Assert.True(bridge.IsComboKeyValid);
        // Shift stays down for the whole loop, so each key arrives as a valid combination. The
        // game must still be in play after each one, and at level 0 in the end.
        foreach (var key in new[] { KeyCode.W, KeyCode.Q, KeyCode.Space, KeyCode.R, KeyCode.E, KeyCode.S })
        {
            f.Press(key);
            f.Step(2);
            Assert.True(g.Manager.IsInGameplay);
        }
        Assert.Equal(0, g.Levels.CurrentLevelIndex);

        f.Release(KeyCode.LeftShift);
        f.Step();
        Assert.False(bridge.IsComboKeyValid);
        // With the combination not required, the check is true with no key held, and it changes at
        // once without a frame.
        bridge.UseComboKeyForActivation = false;
        Assert.True(bridge.IsComboKeyValid);
    }
}
