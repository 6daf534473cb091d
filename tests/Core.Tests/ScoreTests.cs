/*
 * Checks the running score, the displayed score that trails it, the stored best score and the
 * player's name. Build places a ScoreManager and a ScoreBridge on one object inside a game flow.
 * Some tests then drive the flow through wins and losses, while others call the two components
 * directly and record their events. Best score and name live in the runtime's prefs and are loaded
 * when the scene comes up, so tests that need a stored value write it before building the scene.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class ScoreTests
{
    /// <summary>
    /// Passing lives: false leaves out the lives service, and levels lets a test adjust the
    /// LevelManager. The manager and bridge are created in the Extra callback, which must have run
    /// before the tuple is returned.
    /// </summary>
    private static (GameFlowScene g, ScoreManager s, ScoreBridge b) Build(HeadlessFixture f, bool lives = true, Action<LevelManager>? levels = null)
    {
        ScoreManager s = null!;
        ScoreBridge b = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Lives = lives,
            Levels = levels,
            Extra = _ =>
            {
                var o = new SceneObject("score");
                s = o.AddComponent<ScoreManager>();
                b = o.AddComponent<ScoreBridge>();
            },
        });
        return (g, s, b);
    }

    [Fact]
    public void A_win_with_two_lives_adds_the_per_life_bonus_and_shows_the_full_score()
    {
        using var f = new HeadlessFixture();
        var (g, s, _) = Build(f);
        f.Step();
        g.Play();
        s.AddToCurrentScore(30);
        g.Lives!.LoseALife();
        Assert.Equal(2, g.Lives.CurrentLives);
        g.Manager.GameWon();
        // The 30 points grow by 200 with two lives left. The display jumps to the full 230 without
        // any catch-up steps.
        Assert.Equal(230, s.CurrentScore);
        Assert.Equal(230, s.DisplayScore);
    }

    [Fact]
    public void Without_a_lives_service_the_win_bonus_is_the_fixed_part_alone()
    {
        using var f = new HeadlessFixture();
        var (g, s, b) = Build(f, lives: false);
        // With no lives to count, a score of 0 ends at exactly this 7.
        b.ScoreOnLevelCompleteTotal = 7;
        f.Step();
        g.Play();
        g.Manager.GameWon();
        Assert.Equal(7, s.CurrentScore);
    }

    [Fact]
    public void A_fresh_run_resets_the_score_and_the_next_level_keeps_it()
    {
        using var f = new HeadlessFixture();
        var (g, s, b) = Build(f);
        // Turns the win bonus off, so the 40 points can be followed unchanged into the next level.
        b.CanGiveScoreOnWin = false;
        f.Step();
        g.Play();
        s.AddToCurrentScore(40);
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(40, s.CurrentScore); // next level: kept
        g.Manager.GameOver();
        Assert.Equal(40, s.DisplayScore);
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(0, s.CurrentScore); // a loss starts a fresh run
        Assert.Equal(0, s.DisplayScore);
        // The fresh run clears the score and the display but leaves the record alone.
        Assert.Equal(40, s.MaxScore);
    }

    [Fact]
    public void The_record_sequence_120_121_50()
    {
        using var f = new HeadlessFixture();
        // Stored before Build, because the manager reads its record while the scene comes up.
        f.Runtime.Prefs.SetInt(ScoreManager.PPKey_MaxScore, 100);
        var (_, s, _) = Build(f);
        Assert.Equal(100, s.MaxScore);
        var records = new List<bool>();
        var order = new List<string>();
        // This event carries a flag with each score change. Against a record of 100, both 120 and
        // then 121 are new records, and 50 is not.
        s.OnCurrentScoreChangedNewRecordReached.AddListener(records.Add);
        s.OnCurrentScoreChanged.AddListener(v => order.Add("score " + v));
        s.OnMaxScoreChanged.AddListener(v => order.Add("max " + v));

        s.SetCurrentScore(120);
        // The record is in the prefs as soon as it is beaten, with no separate save call.
        Assert.Equal(120, f.Runtime.Prefs.GetInt(ScoreManager.PPKey_MaxScore, 0));
        s.SetCurrentScore(121);
        s.SetCurrentScore(50);
        Assert.Equal(new[] { true, true, false }, records);
        Assert.Equal(new[] { "score 120", "max 120", "score 121", "max 121", "score 50" }, order);
        Assert.Equal(121, s.MaxScore);

        s.ResetMaxScore();
        // The default of -1 shows that a 0 was really stored, since a missing key would give -1.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(ScoreManager.PPKey_MaxScore, -1));
    }

    [Fact]
    public void Positioned_adds_obey_the_gate_and_announce_gains_only()
    {
        using var f = new HeadlessFixture();
        var (_, s, _) = Build(f);
        var at = new List<(int, Vector2)>();
        s.OnScoreAddedAtPosition.AddListener((v, p) => at.Add((v, p)));
        s.IsScoringAllowed = false;
        s.AddToCurrentScore(5, new Vector2(1, 2));
        Assert.Equal(0, s.CurrentScore);
        // The gate holds back only the overload with a position, so this plain add counts while
        // scoring is not allowed.
        s.AddToCurrentScore(5);
        Assert.Equal(5, s.CurrentScore);
        s.IsScoringAllowed = true;
        // The loss is applied, 5 to 2, but not announced. Only the later gain of 4 reaches the
        // listener.
        s.AddToCurrentScore(-3, new Vector2(1, 2));
        Assert.Equal(2, s.CurrentScore);
        s.AddToCurrentScore(4, new Vector2(3, 4));
        Assert.Equal(new[] { (4, new Vector2(3, 4)) }, at);
    }

    [Fact]
    public void The_display_never_passes_the_score_and_catches_up_by_the_bonus_factor()
    {
        using var f = new HeadlessFixture();
        var (g, s, b) = Build(f, levels: l => { l.UseBonusLevels = true; });
        var shown = new List<int>();
        s.OnDisplayScoreChanged.AddListener(shown.Add);
        s.SetCurrentScore(12);
        // Asking for 50 gives 12, as the display is capped at the current score.
        s.SetDisplayScore(50);
        Assert.Equal(12, s.DisplayScore);
        shown.Clear();
        b.AddDelayedValueToScore();
        Assert.Empty(shown); // already caught up

        s.SetDisplayScore(0);
        b.AddDelayedValueToScore();
        Assert.Equal(1, s.DisplayScore);

        // The index starts at zero, so 4 is the fifth level.
        g.Levels.CurrentLevelIndex = 4; // every fifth level is a bonus level
        Assert.True(g.Levels.IsBonusLevel);
        b.AddDelayedValueToScore();
        b.AddDelayedValueToScore();
        b.AddDelayedValueToScore();
        // The 0 comes from SetDisplayScore and the 1 from a normal step. On the bonus level a step
        // is worth 5, giving 6 and 11, and the last one stops at 12 instead of 16.
        Assert.Equal(new[] { 0, 1, 6, 11, 12 }, shown);
    }

    [Fact]
    public void A_destroyed_pickup_marker_advances_the_display_but_not_while_quitting()
    {
        using var f = new HeadlessFixture();
        OnDisableRefreshScore marker = null!;
        var (_, s, _) = Build(f);
        f.Step();
        marker = new SceneObject("pickup").AddComponent<OnDisableRefreshScore>();
        new SceneObject("pickup2").AddComponent<OnDisableRefreshScore>();
        s.SetCurrentScore(10);
        EngineObject.Destroy(marker.SceneObject);
        f.Step();
        Assert.Equal(1, s.DisplayScore);
        // The second marker is still in the scene at this point, and quitting must not let it move
        // the display on to 2.
        f.Runtime.Quit();
        Assert.Equal(1, s.DisplayScore);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_best_score_survives_a_restart_with_the_file_store()
    {
        using var temp = new TempUserData();
        // A new runtime drops the folder override, so the file is named outright.
        string file = temp.PathOf(FilePrefsStore.DefaultFileName);
        // The inner scope disposes the first runtime before the second one opens the same file.
        using (var f = new HeadlessFixture(prefs: new FilePrefsStore(file)))
        {
            var (_, s, _) = Build(f);
            Assert.Equal(0, s.MaxScore);
            s.SetCurrentScore(321);
        }
        Assert.True(File.Exists(file));
        using (var f = new HeadlessFixture(prefs: new FilePrefsStore(file)))
        {
            var (_, s, _) = Build(f);
            Assert.Equal(321, s.MaxScore);
            // Only the record is carried over the restart, and the running score begins at zero.
            Assert.Equal(0, s.CurrentScore);
        }
    }

    [Fact]
    public void SaveLoadManager_tells_a_missing_key_from_a_stored_empty_string()
    {
        using var f = new HeadlessFixture();
        // A missing key gives false, an empty string rather than null, and one logged error. The
        // return value is what sets it apart from a stored empty string.
        Assert.False(SaveLoadManager.Load("nope", out var missing));
        Assert.Equal("", missing);
        Assert.Equal(new[] { "SaveLoadManager - no value for key \"nope\"" }, f.Errors);

        SaveLoadManager.Save(SaveLoadManager.LANGUAGE_KEY, "");
        Assert.True(SaveLoadManager.Load("language", out var empty));
        Assert.Equal("", empty);
        SaveLoadManager.Save("language", "de");
        Assert.True(SaveLoadManager.Load("language", out var de));
        Assert.Equal("de", de);
        // A successful load is logged too, as a warning, so the latest entry names the key and its
        // value.
        Assert.Equal("SaveLoadManager - loaded key-value pair [language]->[de]", f.Warnings[^1]);
    }
}

/// <summary>
/// Tests the player's name as it passes between the prefs, the manager and two input fields that
/// must show the same text.
/// </summary>
public class ScorePlayerNameTests
{
    [Fact]
    public void The_name_is_loaded_saved_on_every_edit_and_mirrored_into_the_fields()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetString(PlayerNameManager.PPKey_PlayerName, "Ada");
        PlayerNameManager m = null!;
        InputField plain = null!, rich = null!;
        f.BuildScene(_ =>
        {
            plain = new SceneObject("plain", true).AddComponent<InputField>();
            rich = new SceneObject("rich", true).AddComponent<InputField>();
            m = new SceneObject("names").AddComponent<PlayerNameManager>();
            m.PlayerNameInputField = plain;
            m.PlayerNameInputField_Rich = rich;
        });
        var names = new List<string>();
        m.OnPlayerNameChanged.AddListener(names.Add);
        f.Step();
        Assert.Equal("Ada", m.PlayerName);
        Assert.Equal(("Ada", "Ada"), (plain.Text, rich.Text));

        names.Clear();
        // Setting the text acts as an edit: the manager takes the name, stores it at once and
        // copies it into the other field.
        plain.Text = "Bo";
        Assert.Equal("Bo", m.PlayerName);
        Assert.Equal("Bo", rich.Text);
        Assert.Equal("Bo", f.Runtime.Prefs.GetString(PlayerNameManager.PPKey_PlayerName, ""));
        Assert.All(names, n => Assert.Equal("Bo", n));
        // Copying into the other field can raise a change of its own, so more than one event is
        // accepted. The upper limit shows that the two fields do not keep triggering each other.
        Assert.InRange(names.Count, 1, 3); // the mirror chain ends
    }

    [Fact]
    public void Without_a_saved_name_the_player_is_called_Player()
    {
        using var f = new HeadlessFixture();
        PlayerNameManager m = null!;
        // Nothing is stored and no input fields are assigned, so the manager has to start without
        // either and fall back to its default name.
        f.BuildScene(_ => m = new SceneObject("names").AddComponent<PlayerNameManager>());
        f.Step();
        Assert.Equal("Player", m.PlayerName);
        Assert.Same(m, PlayerNameManager.Instance);
    }
}
