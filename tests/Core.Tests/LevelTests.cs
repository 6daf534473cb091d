/*
 * Checks how a level index turns into level data, how that index moves on and is saved, and how
 * the tutorial and lives change the flow. The sampling tests call LevelDataManager directly on
 * assets tagged with their own list position, so an expected position names the entry chosen. The
 * progression, tutorial and lives tests build a full scene through GameFlowScene and drive it with
 * Play, GameWon, GameOver and state changes. Each test that needs a runtime owns a
 * HeadlessFixture, whose prefs stand for the saved game and whose log shows the errors raised.
 * Saved values must be written before the scene is built, because the build reads them.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class LevelDataSamplingTests
{
    /// <summary>
    /// Each entry's Position equals its index in the list, which lets a test tell from the record
    /// alone which entry was picked. The count and percentage defaults matter only to the modes
    /// that use them.
    /// </summary>
    private static LevelDataManager List(int n, LevelDataManager.LevelSamplingType mode, int count = 1, float percentage = 0.25f)
    {
        var m = DataAsset.Create<LevelDataManager>();
        m.LevelSamplingMode = mode;
        m.RepeatLevelsLastCount = count;
        m.RepeatLevelsLastPercentage = percentage;
        for (int i = 0; i < n; i++)
        {
            var so = DataAsset.Create<TestLevelSO>();
            so.Record.Position = i;
            m.LevelData.Add(so);
        }
        return m;
    }

    /// <summary>
    /// Indices inside the list map to themselves; the modes differ only past its end. RepeatAll
    /// wraps over the whole list, so 23 of 10 gives 3. RepeatLastCount cycles through the tail:
    /// with 10 levels and count 3 the tail starts at 7, and index 13 gives 7 + (13 - 10) % 3 = 7.
    /// RepeatLastPercentage first turns the share into a count, with ties going to the even number:
    /// 2.5 and 1.5 both become 2, while 0.5 becomes 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatAll, 10, 1, 0.25f, 5, 5)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatAll, 10, 1, 0.25f, 10, 0)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatAll, 10, 1, 0.25f, 23, 3)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 1, 0.25f, 9, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 1, 0.25f, 10, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 1, 0.25f, 57, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 3, 0.25f, 10, 7)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 3, 0.25f, 11, 8)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 3, 0.25f, 12, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 10, 3, 0.25f, 13, 7)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 10, 1, 0.25f, 10, 8)] // 2.5 rounds to 2
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 10, 1, 0.25f, 11, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 10, 1, 0.25f, 12, 8)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 6, 1, 0.25f, 6, 4)] // 1.5 rounds to 2
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 6, 1, 0.25f, 7, 5)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 2, 1, 0.25f, 2, 1)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 2, 1, 0.25f, 3, 1)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 4, 1, 0f, 9, 3)] // at least one repeats
    public void Index_to_list_position(LevelDataManager.LevelSamplingType mode, int n, int count, float percentage, int index, int position)
    {
        using var f = new HeadlessFixture();
        var m = List(n, mode, count, percentage);
        var record = m.GetLevelDataForIndex(index, out var so);
        Assert.Equal(position, ((TestLevelRecord)record!).Position);
        Assert.Same(m.LevelData[position], so);
        // One fetch initializes the chosen asset exactly once; a second pass would repeat any
        // parsing done there.
        Assert.Equal(1, ((TestLevelSO)so!).Initializations);
        // The whole log is checked, not just errors, so even a warning on a valid setup fails
        // here. That includes a percentage of 0, which is raised to one level silently.
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// Counts of 0 and -2 are raised to 1, so the last entry, 9, repeats. A count of 25 is cut to
    /// 10 and the tail becomes the whole list: (12 - 10) % 10 = 2. A percentage of 3 asks for 30
    /// levels and is cut the same way. Unlike a percentage of 0, a count of 0 is reported.
    /// </summary>
    [Theory]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 0, 0f, 12, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, -2, 0f, 12, 9)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastCount, 25, 0f, 12, 2)]
    [InlineData(LevelDataManager.LevelSamplingType.RepeatLastPercentage, 1, 3f, 12, 2)]
    public void A_repeat_count_outside_the_list_is_clamped_with_an_error(LevelDataManager.LevelSamplingType mode, int count, float percentage, int index, int position)
    {
        using var f = new HeadlessFixture();
        var m = List(10, mode, count, percentage);
        var record = m.GetLevelDataForIndex(index, out _);
        Assert.Equal(position, ((TestLevelRecord)record!).Position);
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// Wrapping index 3 over a length of 0 would divide by zero, so the empty case has to be caught
    /// before any sampling. Both the return value and the out asset are null, and callers must cope
    /// with that.
    /// </summary>
    [Fact]
    public void An_empty_list_gives_no_data_with_an_error()
    {
        using var f = new HeadlessFixture();
        var m = List(0, LevelDataManager.LevelSamplingType.RepeatAll);
        Assert.Null(m.GetLevelDataForIndex(3, out var so));
        Assert.Null(so);
        Assert.Equal(new[] { "LevelDataManager.LevelData list is empty, returning null!" }, f.Errors);
    }

    /// <summary>
    /// The list holds 3 levels, and generated records carry 1000 plus the index, so the two sources
    /// cannot be confused. DataThenGenerator uses the list up to index 2 and generates from 3 on;
    /// LoopData turns index 4 into 4 % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(LevelSourceType.DataThenGenerator, 2, 2, true)]
    [InlineData(LevelSourceType.DataThenGenerator, 3, 1003, false)]
    [InlineData(LevelSourceType.Generator, 0, 1000, false)]
    [InlineData(LevelSourceType.LoopData, 4, 1, true)]
    public void The_level_source_decides_between_the_list_and_the_generator(LevelSourceType source, int index, int position, bool fromList)
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            LevelCount = 3,
            Levels = l =>
            {
                l.LevelSourceType = source;
                l.LevelGenerator = DataAsset.Create<TestGeneratorSO>();
            },
        });
        g.Levels.CurrentLevelIndex = index;
        Assert.Equal(position, ((TestLevelRecord)g.Levels.CurrentLevelData!).Position);
        // The source asset doubles as the marker of origin: it is null whenever the record came
        // from the generator.
        Assert.Equal(fromList, g.Levels.LevelDataSOSource != null);
    }

    private sealed class CountingTextRecord : LevelDataFromTextBaseSerializable
    {
        public List<string> Lines = new();
        public int Parses;

        public override void ParseLevelData()
        {
            // Counted before anything can throw, so a failed parse still shows up as an attempt.
            Parses++;
            Lines = LevelDataAreaString.Split('\n').ToList();
            // Gives the tests a parse failure on demand; the message is what they later look for
            // in the log.
            if (Lines[0] == "bad") throw new FormatException("bad row");
        }
    }

    /// <summary>
    /// Both getters hand out the same record, so the object that gets parsed is also the one the
    /// caller receives.
    /// </summary>
    private sealed class TextLevelSO : LevelDataFromTextBaseSO
    {
        public CountingTextRecord Record = new();
        public override LevelDataBaseSerializable? GetSerializableLevelData() => Record;
        public override LevelDataFromTextBaseSerializable? GetSerializableLevelDataFromText() => Record;
    }

    /// <summary>
    /// With a single entry, index 1 falls back to the same asset in every sampling mode, so two
    /// fetches mean two parses of one record. Parsing must therefore rebuild its result instead of
    /// adding to it, as Lines is replaced here.
    /// </summary>
    [Fact]
    public void Text_levels_lose_their_tabs_and_are_parsed_again_on_every_fetch()
    {
        using var f = new HeadlessFixture();
        var so = DataAsset.Create<TextLevelSO>();
        so.Record.LevelDataAreaString = "a\tb\nc\t\td";
        var m = DataAsset.Create<LevelDataManager>();
        m.LevelData.Add(so);
        m.GetLevelDataForIndex(0, out _);
        m.GetLevelDataForIndex(1, out _);
        Assert.Equal(2, so.Record.Parses);
        // Tabs are dropped before ParseLevelData sees the text, while line breaks stay because
        // they separate the rows: "c\t\td" becomes "cd".
        Assert.Equal(new[] { "ab", "cd" }, so.Record.Lines);
        Assert.Empty(f.Log.Entries);

        so.Record.LevelDataAreaString = "x\ty";
        // This explicit call keeps the column boundary by putting ";" in place of the tab, whereas
        // the fetch path above removes tabs without a trace.
        so.Record.ReplaceTabsWithSeparatorToken();
        Assert.Equal("x;y", so.Record.LevelDataAreaString);
    }

    /// <summary>
    /// Initialize is called without the manager, which shows that the asset itself guards against
    /// bad text. Empty text stops before the parser, so Parses stays 0; an exception from the
    /// parser is caught and its message is logged.
    /// </summary>
    [Fact]
    public void Empty_or_unparsable_level_text_is_an_error_not_a_crash()
    {
        using var f = new HeadlessFixture();
        var so = DataAsset.Create<TextLevelSO>();
        so.Initialize();
        Assert.Equal(0, so.Record.Parses);
        Assert.Equal(new[] { "The LevelDataArea string is empty, please assign the string!" }, f.Errors);

        so.Record.LevelDataAreaString = "bad";
        so.Initialize();
        // Errors accumulate over the fixture's life, so the second entry belongs to the failed
        // parse.
        Assert.Equal(2, f.Errors.Length);
        Assert.Contains("bad row", f.Errors[1]);
    }
}

public class LevelProgressionTests
{
    /// <summary>
    /// With no override, a win moves 3 to 4, a loss keeps 3 when RestartLevelOnLose is set and
    /// otherwise goes back to 0. An override of -1 means none, while 0 is a real target, so the
    /// test for "set" cannot be "greater than 0". An override beats both win and loss.
    /// </summary>
    [Theory]
    [InlineData(3, true, -1, true, 4)]
    [InlineData(3, false, -1, true, 3)]
    [InlineData(3, false, -1, false, 0)]
    [InlineData(3, true, 7, true, 7)]
    [InlineData(3, false, 7, false, 7)]
    [InlineData(3, true, 0, true, 0)]
    public void Next_index_rules(int current, bool isNextLevel, int overrideIndex, bool restartOnLose, int expected)
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Levels = l =>
            {
                l.OverrideNextLevelIndex = overrideIndex;
                l.RestartLevelOnLose = restartOnLose;
            },
        });
        g.Levels.CurrentLevelIndex = current;
        var raised = new List<int>();
        // Subscribed after the starting index is set, so the list holds only what
        // SetNewCurrentLevelIndex raises.
        g.Levels.OnCurrentLevelIndexChanged.AddListener(raised.Add);

        g.Levels.SetNewCurrentLevelIndex(isNextLevel);

        Assert.Equal(expected, g.Levels.CurrentLevelIndex);
        // The event fires exactly once, even when a restart leaves the index at 3; listeners can
        // rely on it for every new setup.
        Assert.Equal(new[] { expected }, raised);
        Assert.Equal(expected, f.Runtime.Prefs.GetInt("PPKey_CurrentLevel", -1));
        Assert.Equal(-1, g.Levels.OverrideNextLevelIndex);
        Assert.Equal(expected % 10, ((TestLevelRecord)g.Levels.CurrentLevelData!).Position);

        // The override is used once; the setup after it follows the normal rules.
        g.Levels.SetNewCurrentLevelIndex(true);
        Assert.Equal(expected + 1, g.Levels.CurrentLevelIndex);
    }

    /// <summary>
    /// The rule works on the 1-based level number: with mod 5, indices 4, 9 and 14 are levels 5, 10
    /// and 15. A mod of 0 yields no bonus levels and must not reach the remainder, which would
    /// divide by zero. The sign of the mod does not matter, since (4 + 1) % -5 is 0 as well.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 4, true)]
    [InlineData(true, 5, 9, true)]
    [InlineData(true, 5, 14, true)]
    [InlineData(true, 5, 0, false)]
    [InlineData(true, 5, 3, false)]
    [InlineData(true, 5, 5, false)]
    [InlineData(false, 5, 4, false)]
    [InlineData(true, 0, 4, false)]
    [InlineData(true, 0, 0, false)]
    [InlineData(true, 1, 0, true)]
    [InlineData(true, -5, 4, true)]
    [InlineData(true, -5, 3, false)]
    public void Bonus_levels(bool useBonus, int mod, int index, bool bonus)
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Levels = l =>
            {
                l.UseBonusLevels = useBonus;
                l.BonusLevelMod = mod;
            },
        });
        g.Levels.CurrentLevelIndex = index;
        Assert.Equal(bonus, g.Levels.IsBonusLevel);
        Assert.Equal(bonus, g.Levels.IsIndexBonusLevel(index));
    }

    /// <summary>
    /// Each row holds a write to the prefs, the index expected after loading and whether an error
    /// is logged. A missing key is a normal first start without an error. Text that reads as a
    /// whole number, such as "7", is accepted, but "abc" and 2.5 are not.
    /// </summary>
    public static TheoryData<Action<IPrefsStore>, int, bool> SavedIndices => new()
    {
        { p => { }, 0, false },
        { p => p.SetInt("PPKey_CurrentLevel", 6), 6, false },
        { p => p.SetInt("PPKey_CurrentLevel", -5), 0, true },
        { p => p.SetInt("PPKey_CurrentLevel", int.MinValue), 0, true },
        { p => p.SetString("PPKey_CurrentLevel", "abc"), 0, true },
        { p => p.SetString("PPKey_CurrentLevel", "7"), 7, false },
        { p => p.SetFloat("PPKey_CurrentLevel", 2.5f), 0, true },
    };

    [Theory, MemberData(nameof(SavedIndices))]
    public void A_saved_index_that_is_negative_or_not_a_number_starts_from_the_first_level(Action<IPrefsStore> save, int expected, bool error)
    {
        using var f = new HeadlessFixture();
        // Has to run before Build, as the index is already loaded when Build returns.
        save(f.Runtime.Prefs);
        var g = GameFlowScene.Build(f);
        Assert.Equal(expected, g.Levels.CurrentLevelIndex);
        Assert.Equal(error ? 1 : 0, f.Errors.Length);
        // The default of -1 would show a missing key, so this proves that the index in use is
        // written back, replacing a bad value and filling in an absent one.
        Assert.Equal(expected, f.Runtime.Prefs.GetInt("PPKey_CurrentLevel", -1));
        f.Step();
        g.Play();
        Assert.True(g.Manager.IsInGameplay);
    }

    /// <summary>
    /// Shown numbers are the index plus 1. For int.MaxValue that sum no longer fits an int, so the
    /// addition needs a wider type; indices below 0 are shown as level 1.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(-3, "1")]
    [InlineData(41, "42")]
    [InlineData(int.MaxValue - 1, "2147483647")]
    [InlineData(int.MaxValue, "2147483648")]
    public void Shown_level_numbers_never_wrap(int index, string shown)
    {
        Assert.Equal(shown, LevelManager.LevelNumberText(index));
    }

    /// <summary>
    /// Adding 1 to int.MaxValue would wrap to a negative index, which the loading rule would then
    /// turn into 0 and so lose the player's progress. The index stays where it is, in memory and in
    /// the prefs, and one error is logged.
    /// </summary>
    [Fact]
    public void The_last_index_has_no_next_level_and_stays_instead_of_wrapping_to_the_first()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", int.MaxValue);
        var g = GameFlowScene.Build(f);
        Assert.Equal(int.MaxValue, g.Levels.CurrentLevelIndex);

        g.Levels.SetNewCurrentLevelIndex(true);

        Assert.Equal(int.MaxValue, g.Levels.CurrentLevelIndex);
        Assert.Equal(int.MaxValue, f.Runtime.Prefs.GetInt("PPKey_CurrentLevel", 0));
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// The test sets no threshold, so the component's own default applies, with the switch between
    /// index 1 and 2. VisibleBeforeLevelIndex = false inverts the result for the second object.
    /// </summary>
    [Fact]
    public void Content_objects_follow_the_level_threshold()
    {
        using var f = new HeadlessFixture();
        SceneObject shown = null!, hidden = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = s =>
            {
                shown = new SceneObject("ShownEarly");
                hidden = new SceneObject("HiddenEarly");
                var a = new SceneObject("A").AddComponent<ChangeActiveAfterLevelX>();
                a.Go = shown;
                var b = new SceneObject("B").AddComponent<ChangeActiveAfterLevelX>();
                b.Go = hidden;
                b.VisibleBeforeLevelIndex = false;
            },
        });
        f.Step();
        // The last step goes from 5 back to 1, so the components must follow the index in both
        // directions and not switch just once.
        foreach (var (index, early) in new[] { (0, true), (1, true), (2, false), (5, false), (1, true) })
        {
            g.Levels.CurrentLevelIndex = index;
            Assert.Equal(early, shown.ActiveSelf);
            Assert.Equal(!early, hidden.ActiveSelf);
        }
    }
}

public class TutorialAndLivesTests
{
    /// <summary>
    /// Walks through one loss and two wins. The saved index 4 gives way to 0 while the tutorial is
    /// pending, and the first win does not advance the index, so level 0 is then played as a normal
    /// level before the usual step to 1.
    /// </summary>
    [Fact]
    public void A_pending_tutorial_is_level_0_until_won_then_level_0_once_more_then_level_1()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 4);
        var g = GameFlowScene.Build(f, new FlowOptions { Tutorial = true });
        var tutorial = g.Tutorial!;
        Assert.True(tutorial.ShouldPlayTutorial);
        f.Step();

        g.Play();
        Assert.Equal(0, g.Levels.CurrentLevelIndex);
        Assert.True(tutorial.IsPlayingTutorial);

        g.Manager.GameOver(); // losing replays it
        // Entering GameStatePostOver and then stepping brings up the next level setup, so index
        // and tutorial state are checked only after the step.
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(0, g.Levels.CurrentLevelIndex);
        Assert.True(tutorial.IsPlayingTutorial);
        Assert.False(f.Runtime.Prefs.HasKey("PPKey_DidPlayTutorial"));

        g.Manager.GameWon();
        // The flag is saved by the win itself, before the state changes, so quitting right after
        // winning does not bring the tutorial back.
        Assert.Equal(1, f.Runtime.Prefs.GetInt("PPKey_DidPlayTutorial", 0));
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(0, g.Levels.CurrentLevelIndex);
        Assert.False(tutorial.IsPlayingTutorial);

        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.Equal(1, g.Levels.CurrentLevelIndex);
        Assert.Equal(1, f.Runtime.Prefs.GetInt("PPKey_DidPlayTutorial", 0));
    }

    /// <summary>
    /// Any saved value other than 1 counts as not played, so 2 still leads to the tutorial.
    /// UseTutorial = false wins over the flag.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(0, false, false)]
    public void The_saved_tutorial_flag_counts_only_when_it_is_1(int saved, bool useTutorial, bool shouldPlay)
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_DidPlayTutorial", saved);
        var g = GameFlowScene.Build(f, new FlowOptions { Tutorial = true, Extra = s => s.Tutorial!.UseTutorial = useTutorial });
        Assert.Equal(shouldPlay, g.Tutorial!.ShouldPlayTutorial);
    }

    /// <summary>
    /// The scene contains a tutorial that is switched off, so Play keeps the saved index 3 instead
    /// of forcing 0. Leaving the flag unwritten means the tutorial is still pending if it is
    /// switched on later.
    /// </summary>
    [Fact]
    public void Without_the_tutorial_in_use_winning_never_writes_the_flag()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetInt("PPKey_CurrentLevel", 3);
        var g = GameFlowScene.Build(f, new FlowOptions { Tutorial = true, Extra = s => s.Tutorial!.UseTutorial = false });
        f.Step();
        g.Play();
        Assert.Equal(3, g.Levels.CurrentLevelIndex);
        Assert.False(g.Tutorial!.IsPlayingTutorial);
        g.Manager.GameWon();
        Assert.False(f.Runtime.Prefs.HasKey("PPKey_DidPlayTutorial"));
    }

    /// <summary>
    /// Lives are 0 until Play fills them to 3. Losing the last one ends the game inside the
    /// LoseALife call, without a step in between.
    /// </summary>
    [Fact]
    public void Losing_the_last_life_ends_the_level()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions { Lives = true });
        var lives = g.Lives!;
        var trace = new List<string>();
        lives.OnLivesChanged.AddListener((a, b) => trace.Add("changed " + a + ">" + b));
        lives.OnLifeLost.AddListener(n => trace.Add("lost " + n));
        g.Manager.OnGameOver.AddListener(i => trace.Add("game over " + i));
        f.Step();
        Assert.Equal(0, lives.CurrentLives);
        g.Play();
        Assert.Equal(3, lives.CurrentLives);
        Assert.True(lives.HasAllLives);

        lives.SetNewLives(1);
        // Going from 3 to 1 lowers the lives and raises events of its own, so the trace is emptied
        // before the call under test.
        trace.Clear();
        lives.LoseALife();
        // The order is part of the contract: the change comes first, then the loss, then the end
        // of the game, so listeners of the first two run before game over is announced.
        Assert.Equal(new[] { "changed 1>0", "lost 0", "game over 0" }, trace);
        Assert.True(g.Manager.IsGameLost);

        trace.Clear();
        lives.LoseALife(); // at 0 nothing happens
        Assert.Empty(trace);
    }

    /// <summary>
    /// CanLoseLives blocks only LoseALife, which leaves no trace here. SetNewLives still lowers the
    /// count and reports the loss with the new total, 4; raising from 0 to 5 reports only the
    /// change.
    /// </summary>
    [Fact]
    public void Raising_lives_raises_only_the_change_and_lowering_is_possible_without_losing_lives()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f, new FlowOptions { Lives = true });
        var lives = g.Lives!;
        var trace = new List<string>();
        lives.OnLivesChanged.AddListener((a, b) => trace.Add("changed " + a + ">" + b));
        lives.OnLifeLost.AddListener(n => trace.Add("lost " + n));
        lives.SetNewLives(5);
        lives.CanLoseLives = false;
        lives.LoseALife();
        lives.SetNewLives(4);
        Assert.Equal(new[] { "changed 0>5", "changed 5>4", "lost 4" }, trace);
    }
}
