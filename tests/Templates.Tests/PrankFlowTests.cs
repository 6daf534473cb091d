/*
 * Plays the prank game headlessly and checks how the wanted level, stars, stages, progress bar,
 * hints and level loader respond to one another. Playing builds a PrankRig, starts the level and
 * empties the journal. A test then calls the controllers directly and compares the journal, which
 * lists events in the order they were raised, with the star string, the stages or the current game
 * state. TakeJournal drains what it returns, so entries a test does not want to see must be taken
 * before the action under test. Delayed effects, such as the win or the destruction of a level,
 * show only after the fixture has been stepped.
 */
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankFlowTests
{
    /// <summary>
    /// Without a level of its own, a test gets the tutorial, whose stages are two mini pranks and
    /// an escape. Emptying the journal after Play drops whatever the start itself raised, so later
    /// comparisons can be exact.
    /// </summary>
    private static PrankRig Playing(HeadlessFixture f, SceneObject? tutorial = null, Action<PrankRig>? extra = null)
    {
        var rig = PrankRig.Build(f, tutorial ?? PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial"), extra: extra);
        rig.Play(f);
        rig.TakeJournal();
        return rig;
    }

    // ---- the wanted level

    [Theory]
    [InlineData(0, true, 1, 1, "wanted 1")]
    [InlineData(1, true, 1, 2, "wanted 2")]
    [InlineData(3, true, 1, 3, "wanted 3")] // a small prank at the top still announces 3
    [InlineData(0, true, 2, 2, "wanted 2")] // a prank of step 2 jumps straight to 2
    [InlineData(2, true, 2, 3, "wanted 3")]
    [InlineData(0, true, 3, 3, "wanted 3")]
    [InlineData(3, true, 3, 3, "")] // the only prank that announces nothing
    [InlineData(1, false, 3, 3, "wanted 3")] // a guard starts chasing
    [InlineData(3, false, 3, 3, "")]
    [InlineData(2, false, 0, 0, "wanted 0")] // the cabin
    [InlineData(0, false, 0, 0, "")]
    [InlineData(1, false, 5, 3, "wanted 3")] // kept within 0..3
    public void The_wanted_level_rises_by_prank_steps_and_is_announced_as_the_table_says(int start, bool add, int lvl, int expected, string announced)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        // The starting level must leave no journal entry, because the last assertion compares the
        // whole journal.
        rig.SetWanted(start);
        // With add the step is added to the current level and capped at 3: 2 + 2 gives 3, and 3 +
        // 1 stays at 3 but is still announced. Without add the value replaces the level, so 5 from
        // level 1 becomes 3, and setting the level it already has is silent.
        rig.Prank.ChangePrankLvl(add, lvl);
        Assert.Equal(expected, rig.Prank.WantedLvl);
        Assert.Equal(announced, string.Join("|", rig.TakeJournal()));
    }

    /// <summary>
    /// The jump from 0 to 2 has to reach listeners as one change; passing through 1 would put a
    /// second value into the list. The stage event comes before the wanted event, and the true
    /// argument makes it a MiniPrank stage.
    /// </summary>
    [Fact]
    public void A_prank_of_step_2_at_level_0_shows_two_stars_and_no_listener_ever_sees_1()
    {
        using var f = new HeadlessFixture();
        var seen = new List<int>();
        var rig = Playing(f);
        rig.Prank.OnChangeWantedLevel.AddListener(l => seen.Add(l));
        rig.Prank.ActivatePrank(2, true);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("1 1 - still", rig.StarState());
        Assert.Equal(new[] { "stage MiniPrank", "wanted 2" }, rig.TakeJournal());
    }

    /// <summary>
    /// The escape needs both conditions: level 1 with the main prank done leaves it open, and so
    /// does level 2 without it. A reset is raised even at level 0, but "wanted 0" follows only when
    /// the level really drops. When the escape counts, its stage event precedes the reset.
    /// </summary>
    [Theory]
    [InlineData(0, false, "reset", "open")]
    [InlineData(0, true, "reset", "open")]
    [InlineData(1, true, "reset|wanted 0", "open")]
    [InlineData(2, false, "reset|wanted 0", "open")]
    [InlineData(2, true, "stage Escape|reset|wanted 0", "done")]
    [InlineData(3, true, "stage Escape|reset|wanted 0", "done")]
    public void Removing_the_wanted_status_completes_an_escape_only_with_a_main_prank_done_above_level_1(int level, bool mainDone, string journal, string escape)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Other"));
        // The second argument sets the main-prank flag directly, so no MainPrank stage event gets
        // into the journal.
        rig.SetWanted(level, mainDone);
        rig.Prank.RemoveWantedStatus();
        Assert.Equal(journal, string.Join("|", rig.TakeJournal()));
        Assert.Equal(0, rig.Prank.WantedLvl);
        // Index 3 is the escape in the stage list of Quibbleton_otherLvls, just as index 2 is its
        // main prank. Reordering that list breaks these lookups.
        Assert.Equal(escape, rig.Tracker.Stages[3].IsComplette ? "done" : "open");
        // The main prank stays done until the level ends.
        Assert.Equal(mainDone, rig.Prank.HasMainPrankDone);
        Assert.Equal("- - - still", rig.StarState());
    }

    /// <summary>
    /// Passing false for the mini-prank argument is what turns the activation into a main prank: it
    /// sets HasMainPrankDone, completes the MainPrank stage and only then announces the level.
    /// </summary>
    [Fact]
    public void A_main_prank_marks_itself_done_and_completes_its_own_stage()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Other"));
        rig.Prank.ActivatePrank(3, false);
        Assert.True(rig.Prank.HasMainPrankDone);
        Assert.Equal(new[] { "stage MainPrank", "wanted 3" }, rig.TakeJournal());
        Assert.True(rig.Tracker.Stages[2].IsComplette);
    }

    /// <summary>
    /// All three endings must set the level back to 0 without raising a wanted or a reset event.
    /// Since the stars follow those events, they keep their two lit stars after a win or a loss,
    /// and only the unsetup clears them.
    /// </summary>
    [Theory]
    [InlineData("win")]
    [InlineData("loss")]
    [InlineData("unsetup")]
    public void The_end_of_a_level_resets_the_wanted_level_silently(string end)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        rig.Prank.ActivatePrank(2, false);
        // The prank's own "wanted 2" has to leave the journal here, or the check for silence below
        // would find it.
        rig.TakeJournal();
        Assert.Equal("1 1 - still", rig.StarState());
        if (end == "win") rig.Flow.Manager.GameWon();
        else if (end == "loss") rig.Flow.Manager.GameOver();
        else rig.Flow.Manager.GoToMenu();
        f.Step();
        Assert.Equal(0, rig.Prank.WantedLvl);
        Assert.False(rig.Prank.HasMainPrankDone);
        Assert.DoesNotContain(rig.TakeJournal(), e => e.StartsWith("wanted", StringComparison.Ordinal) || e == "reset");
        // Won or lost, the stars keep their look until the next level starts; the loader clears them at unsetup.
        Assert.Equal(end == "unsetup" ? "- - - still" : "1 1 - still", rig.StarState());
        // Going to the menu starts no following level, so the retry part applies only to a win or
        // a loss.
        if (end == "unsetup") return;
        // From GameStatePostOver the game is back in gameplay within three frames, and that new
        // start is what clears the two stars left over from the old level.
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        f.Step(3);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
        Assert.Equal("- - - still", rig.StarState());
    }

    // ---- the stars

    [Theory]
    [InlineData(0, "- - - still")]
    [InlineData(1, "0 - - still")]
    [InlineData(2, "1 1 - still")]
    [InlineData(3, "2 2 2 blink")]
    [InlineData(4, "2 2 2 blink")] // any other value changes nothing
    [InlineData(-1, "2 2 2 blink")]
    public void The_stars_show_the_wanted_level_in_its_colour(int lvl, string expected)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        // Every row starts from three blinking stars. Rows 0 to 2 therefore have to switch stars
        // off and stop the blinking, while 4 and -1 can be seen to leave the display untouched.
        rig.Stars.ChangeStarLvl(3);
        rig.Stars.ChangeStarLvl(lvl);
        // The string has one place for each star, a dash when it is off and otherwise its colour
        // number, followed by the blink state. The colour is the level minus one, shared by all
        // lit stars: level 2 gives "1 1 - still".
        Assert.Equal(expected, rig.StarState());
    }

    /// <summary>
    /// The event is invoked by hand while the level stands at 3, which shows that the stars react
    /// to the reset event itself and need no "wanted 0" to go out.
    /// </summary>
    [Fact]
    public void The_stars_go_out_when_the_level_is_cleared()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        rig.Prank.ChangePrankLvl(false, 3);
        Assert.Equal("2 2 2 blink", rig.StarState());
        rig.Prank.OnResetWantedLevel.Invoke();
        Assert.Equal("- - - still", rig.StarState());
    }

    // ---- stages and the win

    [Fact]
    public void Stages_complete_in_any_order_and_a_second_stage_of_a_kind_only_raises_the_event()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        // The bar shows completed stages over all stages, so with these three each completion adds
        // a third.
        Assert.Equal(new[] { Stages.MiniPrank, Stages.MiniPrank, Stages.Escape }, rig.Tracker.Stages.Select(s => s.Stage));
        Assert.Equal(0f, rig.Bar.FillAmount);

        rig.Tracker.CompletteStage(Stages.Escape);
        Assert.Equal(1f / 3f, rig.Bar.FillAmount, 4);
        // The only Escape stage is already complete, so this call changes neither a stage nor the
        // bar, yet the journal below still lists the event twice.
        rig.Tracker.CompletteStage(Stages.Escape);
        Assert.Equal(1f / 3f, rig.Bar.FillAmount, 4);
        rig.Tracker.CompletteStage(Stages.MainPrank); // a kind the level does not have
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        // One MiniPrank call completes the first open stage of that kind only; the second mini
        // prank stays open for a later call.
        Assert.Equal(new[] { true, false, true }, rig.Tracker.Stages.Select(s => s.IsComplette));
        Assert.Equal(2f / 3f, rig.Bar.FillAmount, 4);
        Assert.Equal(new[] { "stage Escape", "stage Escape", "stage MainPrank", "stage MiniPrank" }, rig.TakeJournal());

        // Three seconds is twice the win delay, so a win wrongly started with two of three stages
        // done would show by now.
        f.StepSeconds(3f);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
    }

    /// <summary>
    /// The two steps bracket the delay: at 1.4 s the level is still in play, and at 1.55 s it is
    /// won. The bar is already full before the wait begins.
    /// </summary>
    [Fact]
    public void The_last_stage_wins_the_level_1_5_seconds_later()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        rig.Tracker.CompletteStage(Stages.Escape);
        Assert.Equal(1f, rig.Bar.FillAmount);
        f.StepSeconds(1.4f);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
        f.StepSeconds(0.15f);
        Assert.IsType<GameStateLevelWon>(rig.Flow.Logic.CurrentState);
    }

    /// <summary>
    /// The wait begins at 0 s, the loss comes at 0.5 s and the retry at 1 s, so the old wait would
    /// end half a second into the new level. Both the loss and the retry must outlive that moment,
    /// and the new level must start with all its stages open.
    /// </summary>
    [Fact]
    public void A_loss_during_the_wait_is_not_turned_into_a_win_nor_is_the_retried_level()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        rig.Tracker.CompletteStage(Stages.Escape);
        f.StepSeconds(0.5f);
        rig.Flow.Manager.GameOver();
        f.StepSeconds(0.5f);
        Assert.IsType<GameStateGameOver>(rig.Flow.Logic.CurrentState);
        // Retried before the 1.5 s are up: the new level must not be won by the old level's wait.
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        f.StepSeconds(2f);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
        Assert.All(rig.Tracker.Stages, s => Assert.False(s.IsComplette));
    }

    /// <summary>
    /// Before play and after unsetup there are no stages, and completed over total would be 0/0,
    /// which is NaN in floating point. The bar has to read 0 instead.
    /// </summary>
    [Fact]
    public void An_empty_stage_list_shows_an_empty_bar_at_the_first_frame_and_after_unsetup()
    {
        using var f = new HeadlessFixture();
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial"));
        // A leftover value makes the check meaningful: the first frame must write 0, not merely
        // find it there.
        rig.Bar.FillAmount = 0.7f;
        f.Step();
        Assert.Equal(0f, rig.Bar.FillAmount);
        Assert.Empty(rig.Tracker.Stages);
        rig.Play(f);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        Assert.Equal(1f / 3f, rig.Bar.FillAmount, 4);
        // No frame is stepped after this call, so the stage list and the bar have to be cleared
        // before GoToMenu returns.
        rig.Flow.Manager.GoToMenu();
        Assert.Equal(0f, rig.Bar.FillAmount);
        Assert.Empty(rig.Tracker.Stages);
    }

    // ---- hints

    public static IEnumerable<object[]> HintCases() => new[]
    {
        // The tutorial: two mini pranks and the cabin.
        new object[] { "first", new[] { Stages.MiniPrank, Stages.MiniPrank, Stages.Escape }, new[] { "Fart again!", "Escape to cabin.", "Escape to cabin." } },
        // The cabin first: the escape is done at once and the first hint shows.
        new object[] { "first", new[] { Stages.Escape, Stages.MiniPrank }, new[] { "Fart again!", "Escape to cabin." } },
        // The counter moves on for a kind the level does not have, too.
        new object[] { "third", new[] { Stages.MiniPrank, Stages.CollectParts, Stages.MainPrank }, new[] { "Spring the trap!", "Escape to cabin.", "Escape to cabin." } },
    };

    [Theory]
    [MemberData(nameof(HintCases))]
    public void Hints_move_on_with_every_stage_event(string script, Stages[] events, string[] texts)
    {
        using var f = new HeadlessFixture();
        RichText? label = null;
        var level = script == "first"
            ? PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial", root => root.GetComponent<Quibbleton_FirstLvl>()!.TutText = Label(root))
            : PrankRig.Level<Quibbleton_ThirdLvl>(f, "Third", root =>
            {
                var third = root.GetComponent<Quibbleton_ThirdLvl>()!;
                third.TutText = Label(root);
                // The third level takes its first hint from this field, so a distinct text shows
                // that it is read from the level's content.
                third.Text1 = "Spring the trap!";
            });
        var rig = Playing(f, level);
        // The label has to be fetched from the loaded instance. The one made above belongs to the
        // template, and its text does not change with the hints of the running level.
        label = rig.Loader.LevelInstance!.GetComponentInChildren<RichText>()!;
        Assert.Equal("Start here", label.Text);
        for (int i = 0; i < events.Length; i++)
        {
            rig.Tracker.CompletteStage(events[i]);
            // The text is read without stepping a frame, so the hint must change while the stage
            // event is being raised.
            Assert.Equal(texts[i], label.Text);
        }
    }

    /// <summary>
    /// Two pranks of step 1 bring the level to 2, but no main prank is done, so RemoveWantedStatus
    /// does not complete the escape by itself. The test completes that stage first, and the exact
    /// journal shows a single "stage Escape".
    /// </summary>
    [Fact]
    public void The_tutorial_played_through_shows_both_hints_and_wins_after_the_cabin()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f, PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial", root => root.GetComponent<Quibbleton_FirstLvl>()!.TutText = Label(root)));
        var label = rig.Loader.LevelInstance!.GetComponentInChildren<RichText>()!;
        rig.Prank.ActivatePrank(1, true);
        Assert.Equal("Fart again!", label.Text);
        rig.Prank.ActivatePrank(1, true);
        Assert.Equal("Escape to cabin.", label.Text);
        Assert.Equal(2, rig.Prank.WantedLvl);
        rig.Tracker.CompletteStage(Stages.Escape);
        rig.Prank.RemoveWantedStatus();
        Assert.Equal(new[] { "stage MiniPrank", "wanted 1", "stage MiniPrank", "wanted 2", "stage Escape", "reset", "wanted 0" }, rig.TakeJournal());
        f.StepSeconds(1.55f);
        Assert.IsType<GameStateLevelWon>(rig.Flow.Logic.CurrentState);
    }

    /// <summary>
    /// The tracker outlives the level script, so a listener left behind would still be called by
    /// the next stage event. The counter staying at 0 and the empty error list show that the script
    /// no longer listens.
    /// </summary>
    [Fact]
    public void A_destroyed_level_script_stops_moving_hints()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f, PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial", root => root.GetComponent<Quibbleton_FirstLvl>()!.TutText = Label(root)));
        var script = rig.Loader.LevelInstance!.GetComponent<Quibbleton_FirstLvl>()!;
        rig.Flow.Manager.GoToMenu();
        f.Step();
        Assert.False(script.IsAlive);
        rig.Tracker.CompletteStage(Stages.MiniPrank);
        Assert.Equal(0, script._num);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Hangs a hint label on its own canvas below the level root, so that cloning the template
    /// copies it along. Its text matches none of the hints, which makes the first change visible.
    /// </summary>
    private static RichText Label(SceneObject root)
    {
        var canvas = new SceneObject("Hint Canvas", true);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Hint", true);
        label.Transform.SetParent(canvas.Transform, false);
        var text = label.AddComponent<RichText>();
        text.Text = "Start here";
        return text;
    }

    // ---- the loader

    [Theory]
    [InlineData(0, "Tutorial(Clone)")] // level 0 plays the tutorial, whatever its record holds
    [InlineData(1, "Second(Clone)")]
    [InlineData(2, "Third(Clone)")]
    [InlineData(3, "Decoy(Clone)")] // the list repeats: only index 0 itself is the tutorial
    public void The_loader_plays_the_tutorial_at_level_0_and_the_records_template_after(int index, string expected)
    {
        using var f = new HeadlessFixture();
        var tutorial = PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial");
        // The decoy sits at index 0 to tell the two sources apart. Index 3 wraps round the three
        // records, 3 % 3 = 0, and must load the decoy, while index 0 must load the tutorial.
        var rig = PrankRig.Build(f, tutorial, new LevelDataBaseSerializable[]
        {
            new LevelDataTemplateSerializable { Template = PrankRig.Level<Quibbleton_otherLvls>(f, "Decoy") },
            new LevelDataTemplateSerializable { Template = PrankRig.Level<Quibbleton_otherLvls>(f, "Second") },
            new LevelDataTemplateSerializable { Template = PrankRig.Level<Quibbleton_ThirdLvl>(f, "Third") },
        });
        // The stored index is read by Initialize, so it has to be written first, and both must
        // happen before Play loads the level.
        Prefs.SetInt(LevelManager.PPKey_CurrentLevel, index);
        rig.Flow.Levels.Initialize();
        rig.Play(f);
        var level = rig.Loader.LevelInstance!;
        Assert.Equal(expected, level.Name);
        // The level must hang under the loader, and its "(Clone)" name shows that an instance was
        // loaded and not the template itself.
        Assert.Same(rig.Loader.Transform, level.Transform.Parent);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("text", "is a LevelDataFromTextRecord, not a template record")]
    [InlineData("empty", "has no template")]
    public void A_level_record_that_names_no_template_logs_an_error_and_loads_nothing(string kind, string message)
    {
        using var f = new HeadlessFixture();
        var tutorial = PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial");
        // The two faults differ: one record is of a kind that cannot hold a template, the other is
        // of the right kind with its template left unset. Declaring the variable as the base type
        // also gives the array below its element type.
        LevelDataBaseSerializable bad = kind == "text" ? new LevelDataFromTextRecord() : new LevelDataTemplateSerializable();
        var rig = PrankRig.Build(f, tutorial, new[] { new LevelDataTemplateSerializable { Template = tutorial }, bad });
        Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 1);
        rig.Flow.Levels.Initialize();
        rig.Play(f);
        Assert.Null(rig.Loader.LevelInstance);
        Assert.Equal(0, rig.Loader.Transform.ChildCount);
        Assert.Contains(f.Errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("no level is loaded", StringComparison.Ordinal));
        // Ending that level is harmless.
        rig.Flow.Manager.GoToMenu();
        // There is no assertion after this step; the test passes if leaving and the following
        // frame throw nothing.
        f.Step();
    }

    /// <summary>
    /// Removal has two phases. GoToMenu deactivates the level and clears the stars before it
    /// returns, while the object itself is destroyed only in the next frame.
    /// </summary>
    [Fact]
    public void Unsetup_removes_the_level_at_once_and_clears_the_stars()
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        var level = rig.Loader.LevelInstance!;
        rig.Prank.ChangePrankLvl(false, 3);
        rig.Flow.Manager.GoToMenu();
        Assert.False(level.ActiveSelf);
        Assert.Equal("- - - still", rig.StarState());
        f.Step();
        Assert.False(level.IsAlive);
        Assert.Null(rig.Loader.LevelInstance);
    }

    public static IEnumerable<object[]> Singletons() => new[]
    {
        new object[] { typeof(Quibbleton_LvlLoader) },
        new object[] { typeof(Quibbleton_LvlProgresTracker) },
        new object[] { typeof(Quibbleton_PrankController) },
    };

    /// <summary>
    /// The newcomer owns Instance as soon as AddComponent returns, before any frame runs. The older
    /// component goes in the next frame, but its scene object stays, since other components may
    /// live on it, and its removal must not clear Instance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Singletons))]
    public void A_new_singleton_takes_over_the_instance_and_removes_the_older_component(Type type)
    {
        using var f = new HeadlessFixture();
        var rig = Playing(f);
        Behaviour older = type == typeof(Quibbleton_LvlLoader) ? rig.Loader : type == typeof(Quibbleton_LvlProgresTracker) ? rig.Tracker : rig.Prank;
        var newer = (Behaviour)new SceneObject("Newer").AddComponent(type);
        Assert.Same(newer, Instance(type));
        f.Step();
        Assert.False(older.IsAlive);
        Assert.True(older.SceneObject.IsAlive);
        Assert.Same(newer, Instance(type));
    }

    /// <summary>
    /// GetProperty does not return static members inherited from a base class by default, so each
    /// singleton type has to declare its own public static Instance for this lookup to work.
    /// </summary>
    private static object? Instance(Type type) => type.GetProperty("Instance")!.GetValue(null);

    /// <summary>
    /// A record kind without a template. Its class name is part of the error text expected above,
    /// so renaming it breaks the "text" case.
    /// </summary>
    [Serializable]
    private sealed class LevelDataFromTextRecord : LevelDataBaseSerializable
    {
    }
}
