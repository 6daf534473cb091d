/*
 * Plays the agency game's level loop without a display and checks the state, the level instance,
 * the stage trace and the logged errors after each move. Build puts the state machine, the
 * managers and the levels into a scene and leaves the game in its menu. A test then asks for the
 * setup state, which creates the level instance, and ends stages by hand through ActiveStage.
 * Watch has to run between the creation of an instance and the frame that starts its first stage,
 * or that start is missing from the trace.
 */
using Platform;
using Testing;

namespace Agency.Tests;

public class AgencyFlowTests
{
    private sealed class Game
    {
        public GameLogic Logic = null!;
        public GameplayManager Manager = null!;
        public LevelManager Levels = null!;
        public ZembrookMainController Main = null!;
        public readonly List<string> Trace = new();
    }

    /// <summary>
    /// Build makes one child object and one state component per entry. GameStateMenu must stay in
    /// the list, since it is the entry that becomes the initial state.
    /// </summary>
    private static readonly Type[] StateTypes =
    {
        typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
        typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
    };

    // A job template: runner with two stages; the runner's end wins the level.
    private static SceneObject JobTemplate(HeadlessFixture f, string name)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var root = new SceneObject(name);
            // A position off the origin, which the first test compares with the clone's: an
            // instance put at zero would fail there.
            root.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);
            var runner = root.AddComponent<ZembrookMinigameMainController>();
            Kit.Stage(root, name + ".first");
            Kit.Stage(root, name + ".second");
            var win = root.AddComponent<WinLoseGameEffect>();
            // Links the end of the last stage to the win. Without it two ended stages would leave
            // the level in gameplay.
            runner.OnFinishAllMinigames.Bind(win.WinGame);
            return root;
        }
    }

    /// <summary>
    /// The levels are played in the order given, so the second argument is level index 1.
    /// </summary>
    private static Game Build(HeadlessFixture f, params LevelDataBaseSO[] levels)
    {
        var g = new Game();
        var data = DataAsset.Create<LevelDataManager>();
        data.LevelData.AddRange(levels);
        f.BuildScene(_ =>
        {
            var logicObject = new SceneObject("GameLogic");
            g.Logic = logicObject.AddComponent<GameLogic>();
            foreach (var t in StateTypes)
            {
                var child = Kit.Child(logicObject, t.Name);
                var s = (State)child.AddComponent(t);
                g.Logic.States.Add(s);
                if (t == typeof(GameStateMenu)) g.Logic.InitialState = s;
            }
            var managers = new SceneObject("Managers");
            g.Manager = managers.AddComponent<GameplayManager>();
            g.Levels = managers.AddComponent<LevelManager>();
            g.Levels.LevelDataManager = data;
            g.Main = managers.AddComponent<ZembrookMainController>();
            g.Manager.GameplayBehaviourList.Add(g.Main);
        });
        // One frame passes before the caller gets the game, so a test's first state change comes
        // after the scene's first step.
        f.Step();
        return g;
    }

    private static LevelDataTemplateSO Level(SceneObject? template)
    {
        var so = DataAsset.Create<LevelDataTemplateSO>();
        so.LevelData.Template = template;
        return so;
    }

    // Clones copy lists, so the instance's stages are given the test's trace once they exist.
    private static void Watch(Game g, List<string> trace)
    {
        // Needs a level instance: with none this throws, so call it only after setup has made one.
        foreach (var s in g.Main.LevelInstance!.GetComponentsInChildren<TraceStage>()) s.Trace = trace;
    }

    private static ZembrookMinigameBaseController ActiveStage()
    {
        // Returns the first active stage found, which is unambiguous only while a single stage
        // runs. Look it up again after each end, because the next stage is then another object.
        foreach (var s in EngineObject.FindObjectsOfType<ZembrookMinigameBaseController>())
            if (s.IsActive) return s;
        throw new InvalidOperationException("no active stage");
    }

    [Fact]
    public void A_level_plays_its_job_from_setup_to_the_next_level()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var g = Build(f, Level(JobTemplate(f, "Job1")), Level(JobTemplate(f, "Job2")));
        Assert.Null(g.Main.LevelInstance);

        g.Logic.ChangeState<GameStateSetup>();
        // The instance exists as soon as the state has changed, but its first stage starts in the
        // following step, so the trace still catches "start Job1.first".
        Watch(g, trace);
        f.Step();
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        var first = g.Main.LevelInstance!;
        Assert.Equal("Job1(Clone)", first.Name);
        Assert.Null(first.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Equal(new[] { "start Job1.first" }, trace);

        // The first call ends Job1.first and makes Job1.second active; the second call ends that
        // one, which finishes the runner and wins the level.
        ActiveStage().CustomEnd();
        ActiveStage().CustomEnd();
        Assert.IsType<GameStateLevelWon>(g.Logic.CurrentState);

        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.False(first.IsAlive);
        // Waits up to five frames for the next instance and stops in the frame it appears, so that
        // Watch comes before its first stage starts.
        for (int i = 0; i < 5 && g.Main.LevelInstance == null; i++) f.Step();
        Watch(g, trace);
        f.Step();
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState);
        Assert.Equal(1, g.Levels.CurrentLevelIndex);
        Assert.Equal("Job2(Clone)", g.Main.LevelInstance!.Name);
        // Only the last entry is compared, since the same list still holds the starts and ends of
        // the first job.
        Assert.Equal("start Job2.first", trace[^1]);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Setup_without_a_template_level_logs_and_puts_nothing_in_the_scene()
    {
        using var f = new HeadlessFixture();
        // The level asset itself exists and only its template is null, so setup finds level data
        // but nothing to clone.
        var g = Build(f, Level(null));
        g.Logic.ChangeState<GameStateSetup>();
        f.Step();
        Assert.Null(g.Main.LevelInstance);
        Assert.Contains(f.Errors, e => e.Contains("ZembrookMainController - the current level data has no template", StringComparison.Ordinal));
    }
}
