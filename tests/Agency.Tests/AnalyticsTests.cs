/*
 * Checks what the analytics controller sends while a level is played, and how it builds its texts.
 * Build makes a game whose level is either the job itself or a selection that offers the job, with
 * analytics listed before or after the main controller. The play test ends the active stages one
 * by one and compares the calls recorded by the services module, which Reports turns into short
 * strings. The remaining tests call the text and naming methods directly or report a single stage
 * without playing.
 */
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Adds nothing to its base, yet must be reported as "ProductIntroduction" too: a stage's name
    /// has to hold for subclasses and cannot come from the exact type.
    /// </summary>
    private sealed class DerivedIntroduction : ZembrookProductIntroductionMainController
    {
    }

    private sealed class Game
    {
        public GameLogic Logic = null!;
        public ZembrookMainController Main = null!;
        public ZembrookAnalyticsController Analytics = null!;
    }

    private static readonly Type[] StateTypes =
    {
        typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
        typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
    };

    // Product introduction, a second reported stage right after it, a minigame adapter, the scoring.
    private static SceneObject JobTemplate()
    {
        // The children are added in the order in which their stages play. Two introductions in a
        // row show that a second stage with the same name gets its own start and completion.
        var root = new SceneObject("Job");
        root.AddComponent<ZembrookMinigameMainController>();
        Kit.Child(root, "Introduction").AddComponent<ZembrookProductIntroductionMainController>();
        Kit.Child(root, "Second Introduction").AddComponent<DerivedIntroduction>();
        var adapterObject = Kit.Child(root, "Minigame");
        var adapter = adapterObject.AddComponent<ZembrookMinigameGenericController>();
        // The adapter and the minigame it runs share one object. This stage has to be ended like
        // the others but must add no report.
        adapter._minigameController = adapterObject.AddComponent<TraceMinigame>();
        adapter._requirementStageType = RequirementStageType.Tapping;
        Kit.Child(root, "Scoring").AddComponent<ZembrookLevelEndScoringMainController>();
        return root;
    }

    // The level opens on a job selection of that job, or holds the job itself.
    private static SceneObject LevelTemplate(HeadlessFixture f, bool withSelection)
    {
        // One scope covers the job and the level round it. Without a selection the job is returned
        // as the level, and the early return still closes the scope.
        using (f.Runtime.BeginTemplateBuild())
        {
            var job = JobTemplate();
            if (!withSelection) return job;
            var level = new SceneObject("Level");
            var selection = Kit.Child(level, "Selection").AddComponent<ZembrookJobSelectionController>();
            var set = DataAsset.Create<ZembrookJobSetDataSO>("Set");
            // The job is reached only through the set's data and is not a child of the level, so
            // the level's own tree holds a selection but no job stages.
            set.JobDataList.Add(new ZembrookJobData { Name = "job", Template = job });
            selection._jobSetDataList.Add(set);
            selection._jobParentTransform = Kit.Child(level, "Jobs").Transform;
            return level;
        }
    }

    /// <summary>
    /// The flag analyticsFirst changes only the place of the analytics controller in the manager's
    /// list. Running both orders shows that the reports do not depend on which of the two
    /// behaviours is called first.
    /// </summary>
    private static Game Build(HeadlessFixture f, bool withSelection, bool analyticsFirst)
    {
        var g = new Game();
        var data = DataAsset.Create<LevelDataManager>();
        var levelData = DataAsset.Create<LevelDataTemplateSO>();
        levelData.LevelData.Template = LevelTemplate(f, withSelection);
        data.LevelData.Add(levelData);
        f.BuildScene(_ =>
        {
            var logicObject = new SceneObject("GameLogic");
            g.Logic = logicObject.AddComponent<GameLogic>();
            foreach (var t in StateTypes)
            {
                var s = (State)Kit.Child(logicObject, t.Name).AddComponent(t);
                g.Logic.States.Add(s);
                if (t == typeof(GameStateMenu)) g.Logic.InitialState = s;
            }
            var managers = new SceneObject("Managers");
            var manager = managers.AddComponent<GameplayManager>();
            managers.AddComponent<LevelManager>().LevelDataManager = data;
            g.Main = managers.AddComponent<ZembrookMainController>();
            g.Analytics = managers.AddComponent<ZembrookAnalyticsController>();
            if (analyticsFirst) manager.GameplayBehaviourList.Add(g.Analytics);
            manager.GameplayBehaviourList.Add(g.Main);
            if (!analyticsFirst) manager.GameplayBehaviourList.Add(g.Analytics);
            new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();
        });
        f.Step();
        return g;
    }

    /// <summary>
    /// Gives the calls of two services in the order they were made, for example "progression
    /// Undefined Level-0001 Scoring Started" and then "event Level-0001 Scoring Started". Other
    /// calls are left out. The whole record is read each time, so a later result includes the
    /// earlier reports.
    /// </summary>
    private static List<string> Reports(HeadlessFixture f)
    {
        var list = new List<string>();
        foreach (var call in f.Runtime.GetModule<ServicesModule>().Calls)
        {
            // A second part is marked in the text, so a call that carries one no longer equals the
            // expected line.
            if (call.Service == "analytics" && call.Call == "ProgressionEvent")
                list.Add("progression " + call.Arg("status") + " " + call.Arg("part1") + (call.Arg("part2") == null ? "" : " +part2"));
            else if (call.Service == "publisher-analytics" && call.Call == "Event")
                list.Add("event " + call.Arg("name"));
        }
        return list;
    }

    private static ZembrookMinigameBaseController ActiveStage()
    {
        // Finds the running stage anew on each call and throws when there is none, so a job that
        // stops early fails at that point and not in the later comparison.
        foreach (var s in EngineObject.FindObjectsOfType<ZembrookMinigameBaseController>())
            if (s.IsActive) return s;
        throw new InvalidOperationException("no active stage");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Each_main_stage_of_the_played_job_reports_its_start_and_completion_once(bool withSelection, bool analyticsFirst)
    {
        using var f = new HeadlessFixture();
        var g = Build(f, withSelection, analyticsFirst);
        g.Logic.ChangeState<GameStateSetup>();
        f.Step(2);
        if (withSelection)
        {
            var selection = EngineObject.FindObjectOfType<ZembrookJobSelectionController>()!;
            Assert.True(selection.AcceptJob());
            f.Step();
            // Accepting the job must not report anything yet, even after a frame: the first start
            // belongs to the moment the transition has finished.
            Assert.Empty(Reports(f));
            selection.FinishTransition();
        }
        // Four ends for the job's four stages: two introductions, the minigame and the scoring.
        // The minigame is silent, which leaves three pairs of start and completion.
        for (int i = 0; i < 4; i++) ActiveStage().CustomEnd();

        // A stage's completion is reported before the start of the stage that follows it.
        var expected = new List<string>();
        foreach (var text in new[]
                 {
                     "Level-0001 ProductIntroduction Started", "Level-0001 ProductIntroduction Completed",
                     "Level-0001 ProductIntroduction Started", "Level-0001 ProductIntroduction Completed",
                     "Level-0001 Scoring Started", "Level-0001 Scoring Completed",
                 })
        {
            // Each text goes to both services, progression first, so the six texts make twelve
            // lines. The comparison is exact, so a repeated or missing report fails as well as a
            // wrong order.
            expected.Add("progression Undefined " + text);
            expected.Add("event " + text);
        }
        Assert.Equal(expected, Reports(f));
    }

    /// <summary>
    /// The number is the index plus one, padded with zeros to four digits: 0 gives "0001" and 41
    /// gives "0042". Longer numbers are not cut, so 12344 gives "12345". The last row needs a sum
    /// wider than int, where adding one to the largest value would turn negative.
    /// </summary>
    [Theory]
    [InlineData(0, "0001")]
    [InlineData(2, "0003")]
    [InlineData(41, "0042")]
    [InlineData(9998, "9999")]
    [InlineData(12344, "12345")]
    [InlineData(int.MaxValue, "2147483648")]
    public void The_level_number_has_at_least_four_digits(int levelIndex, string number)
    {
        Assert.Equal(number, ZembrookAnalyticsController.LevelNumberText(levelIndex));
        // The last argument tells a start from an end: false gives "Completed", true gives
        // "Started".
        Assert.Equal("Level-" + number + " ModelPosing Completed", ZembrookAnalyticsController.AnalyticsText(levelIndex, "ModelPosing", false));
    }

    /// <summary>
    /// Each row holds a function and not a component, because the stage can only be added once the
    /// test has its scene. A null name means that the stage is not reported, which covers the
    /// adapter, an unknown kind of stage and no stage at all.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, ZembrookMinigameBaseController?>, string?> Kinds => new()
    {
        { "introduction", o => o.AddComponent<ZembrookProductIntroductionMainController>(), "ProductIntroduction" },
        { "derived introduction", o => o.AddComponent<DerivedIntroduction>(), "ProductIntroduction" },
        { "model selection", o => o.AddComponent<ZembrookModelSelectionMainController>(), "ModelSelection" },
        { "posing", o => o.AddComponent<ZembrookModelPosingMainController>(), "ModelPosing" },
        { "photoshoot", o => o.AddComponent<ZembrookPhotoshootMainController>(), "Photoshoot" },
        { "scoring", o => o.AddComponent<ZembrookLevelEndScoringMainController>(), "Scoring" },
        { "minigame adapter", o => o.AddComponent<ZembrookMinigameGenericController>(), null },
        { "other stage", o => o.AddComponent<TraceStage>(), null },
        { "no stage", _ => null, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_stage_is_named_by_its_kind(string name, Func<SceneObject, ZembrookMinigameBaseController?> add, string? expected)
    {
        using var f = new HeadlessFixture();
        ZembrookMinigameBaseController? stage = null;
        f.BuildScene(_ => stage = add(new SceneObject(name)));
        Assert.Equal(expected, ZembrookAnalyticsController.StageName(stage));
    }

    [Fact]
    public void With_debug_logging_each_text_is_also_a_warning()
    {
        using var f = new HeadlessFixture();
        var g = Build(f, false, true);
        // Index 6 is the seventh level, hence "Level-0007" in the texts below.
        JobSelectionTests.SetLevelIndex(EngineObject.FindObjectOfType<LevelManager>()!, 6);
        g.Analytics.DebugLogEvents = true;
        // Called directly while the game is still in its menu, so this is the only report in the
        // record.
        g.Analytics.ReportSubstageEnter("Photoshoot", true);
        Assert.Contains("Level-0007 Photoshoot Started", f.Warnings);
        // The warning comes on top of the two service calls and does not replace them.
        Assert.Equal(new[] { "progression Undefined Level-0007 Photoshoot Started", "event Level-0007 Photoshoot Started" }, Reports(f));
    }
}
