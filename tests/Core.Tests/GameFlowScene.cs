/*
 * Builds the game scene shared by the flow tests and records what happens in it. Build creates the
 * level assets, then the state machine, the managers and one traced behaviour, and finally runs
 * the callbacks from FlowOptions. Record hooks the managers' events into the same Trace list the
 * behaviour writes to, so a test sees both in their true order. It can only be called after Build,
 * so events raised during the build are not in the trace. Play then starts a level, and the tests
 * drive the rest through Logic and Manager.
 */
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>A level record that tells which listed asset it came from.</summary>
[Serializable]
public class TestLevelRecord : LevelDataBaseSerializable
{
    /// <summary>
    /// Build sets this to the asset's place in the level list, so a test can tell which asset a
    /// loaded level came from.
    /// </summary>
    public int Position;
}

public class TestLevelSO : LevelDataBaseSO
{
    public TestLevelRecord Record = new();
    public int Initializations;

    public override void Initialize() => Initializations++;

    public override LevelDataBaseSerializable? GetSerializableLevelData() => Record;
}

public class TestGeneratorSO : LevelGeneratorBaseSO
{
    /// <summary>
    /// The offset keeps generated levels apart from listed ones: index 3 gives 1003, while listed
    /// positions stay below the level count.
    /// </summary>
    public override LevelDataBaseSerializable? GenerateLevel(int levelIndex) => new TestLevelRecord { Position = 1000 + levelIndex };
}

/// <summary>A gameplay behaviour that traces its lifecycle and counts its updates.</summary>
public class TraceBehaviour : GameplayBehaviourBaseUpdateable
{
    /// <summary>
    /// May stay null, in which case the lifecycle calls run without being traced.
    /// </summary>
    public List<string>? Trace;
    public string Label = "B";
    public int Updates;

    public override void CustomUpdate() => Updates++;

    public override void Setup()
    {
        // The base call comes first here and in the overrides below, so an entry in the trace
        // means that the base work for that step is done.
        base.Setup();
        Trace?.Add(Label + ".Setup");
    }

    public override void Pause()
    {
        base.Pause();
        Trace?.Add(Label + ".Pause");
    }

    public override void Resume()
    {
        base.Resume();
        Trace?.Add(Label + ".Resume");
    }

    public override void Stop()
    {
        base.Stop();
        Trace?.Add(Label + ".Stop");
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        // The flag becomes part of the text, so the trace separates quitting to the menu,
        // "B.Unsetup(True)", from the change between levels, "B.Unsetup(False)".
        Trace?.Add(Label + ".Unsetup(" + isQuittingGameplay + ")");
    }
}

public sealed class FlowOptions
{
    /// <summary>
    /// Has to be one of GameFlowScene.StateTypes. Build compares types exactly, and with no match
    /// it assigns no initial state.
    /// </summary>
    public Type InitialState = typeof(GameStateMenu);
    public int LevelCount = 10;
    public bool Tutorial;
    public bool Lives;
    /// <summary>
    /// The three callbacks run at the end of the scene build in the order Levels, Manager, Extra.
    /// Extra receives the whole scene and can therefore look up states and add objects.
    /// </summary>
    public Action<LevelManager>? Levels;
    public Action<GameplayManager>? Manager;
    public Action<GameFlowScene>? Extra;
}

/// <summary>A game scene: the state machine with its seven states, the gameplay and level managers, a
/// traced behaviour, and optionally the tutorial and lives services.</summary>
public sealed class GameFlowScene
{
    public GameLogic Logic = null!;
    public GameplayManager Manager = null!;
    public LevelManager Levels = null!;
    public TutorialManager? Tutorial;
    public LivesController? Lives;
    public TraceBehaviour Behaviour = null!;
    public LevelDataManager Data = null!;
    public readonly List<string> Trace = new();

    public static readonly Type[] StateTypes =
    {
        typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
        typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
    };

    /// <summary>
    /// When this returns, the initial state has already been entered, but the manager handles that
    /// entry only in the first frame. Tests therefore step once before they play. Without options
    /// the scene starts in the menu with ten levels, no tutorial and no lives.
    /// </summary>
    public static GameFlowScene Build(HeadlessFixture f, FlowOptions? options = null)
    {
        var o = options ?? new FlowOptions();
        var g = new GameFlowScene();
        g.Data = DataAsset.Create<LevelDataManager>();
        for (int i = 0; i < o.LevelCount; i++)
        {
            var so = DataAsset.Create<TestLevelSO>("Level" + i);
            so.Record.Position = i;
            g.Data.LevelData.Add(so);
        }
        f.BuildScene(scene =>
        {
            var logicObject = new SceneObject("GameLogic");
            g.Logic = logicObject.AddComponent<GameLogic>();
            foreach (var t in StateTypes)
            {
                var child = new SceneObject(t.Name);
                child.Transform.SetParent(logicObject.Transform, false);
                var s = (State)child.AddComponent(t);
                g.Logic.States.Add(s);
                if (t == o.InitialState) g.Logic.InitialState = s;
            }
            var managers = new SceneObject("Managers");
            g.Manager = managers.AddComponent<GameplayManager>();
            g.Levels = managers.AddComponent<LevelManager>();
            // The level data must be in place during the build, because the level manager loads
            // the saved level before the first state is entered.
            g.Levels.LevelDataManager = g.Data;
            if (o.Tutorial) g.Tutorial = managers.AddComponent<TutorialManager>();
            if (o.Lives)
            {
                g.Lives = managers.AddComponent<LivesController>();
                managers.AddComponent<LivesBridge>();
            }
            g.Behaviour = new SceneObject("Behaviour").AddComponent<TraceBehaviour>();
            g.Behaviour.Trace = g.Trace;
            g.Manager.GameplayBehaviourList.Add(g.Behaviour);
            // These callbacks still run inside the scene build, so their settings and listeners
            // are in place before the first level is loaded and the first state entered.
            o.Levels?.Invoke(g.Levels);
            o.Manager?.Invoke(g.Manager);
            o.Extra?.Invoke(g);
        });
        return g;
    }

    public T State<T>() where T : State => Logic.GetState<T>()!;

    /// <summary>
    /// A missing state is written as "none", so the first entry reads
    /// "StateChanged(none&gt;GameStateMenu)".
    /// </summary>
    private static string N(State? s) => s == null ? "none" : s.GetType().Name;

    /// <summary>Traces every event of the gameplay and level managers.</summary>
    public GameFlowScene Record()
    {
        // Call this once, before the first step: later the start-up events would be missed, and a
        // second call would trace each event twice.
        var m = Manager;
        m.OnSetupGameplayDone.AddListener((next, keep) => Trace.Add("SetupDone(" + next + "," + keep + ")"));
        m.OnSessionStart.AddListener(() => Trace.Add("SessionStart"));
        m.OnGameStart.AddListener(i => Trace.Add("GameStart(" + i + ")"));
        m.OnGameOver.AddListener(i => Trace.Add("GameOver(" + i + ")"));
        m.OnGameWon.AddListener(i => Trace.Add("GameWon(" + i + ")"));
        m.OnGameStop.AddListener(() => Trace.Add("GameStop"));
        m.OnUnsetup.AddListener(q => Trace.Add("Unsetup(" + q + ")"));
        m.OnMenuEntered.AddListener(s => Trace.Add("MenuEntered(" + s + ")"));
        m.OnMenuExited.AddListener(() => Trace.Add("MenuExited"));
        m.OnGameStateChangedStateless.AddListener(() => Trace.Add("Stateless"));
        m.OnGameStateChanged.AddListener((l, n) => Trace.Add("StateChanged(" + N(l) + ">" + N(n) + ")"));
        Levels.OnCurrentLevelIndexChanged.AddListener(i => Trace.Add("LevelIndex(" + i + ")"));
        return this;
    }

    /// <summary>From the menu into play, as the start button does.</summary>
    public void Play() => Logic.ChangeState<GameStateSetup>();
}
