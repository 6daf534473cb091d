/*
 * Tests a state machine whose states are components on child objects, and the GameLogic machine
 * built on it. Build creates a plain machine and leaves Initialize to the test, while GameLogic
 * starts itself when its scene is built. The tests change state by class, by ID or from inside
 * event handlers, and compare the recorded order of callbacks with a full expected list.
 * Frame-based behaviour is checked by stepping the headless runtime.
 */
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>
/// Records how often it was updated and with what delta, so that automatic and manual updates can
/// be told apart.
/// </summary>
public class CountingState : State
{
    public int Updates;
    public float LastDelta;

    public override void OnStateUpdate(float deltaTime)
    {
        Updates++;
        LastDelta = deltaTime;
    }
}

/// <summary>
/// Exists to show that a registered subclass is not found by asking for its base class.
/// </summary>
public class SubMenuState : GameStateMenu { }

/// <summary>
/// The order of callbacks is part of what is tested, nested changes included, so the expected
/// traces must be changed with care.
/// </summary>
public class StateMachineTests
{
    /// <summary>
    /// Gives "none" for a missing state, which is what the first change reports as its old state.
    /// </summary>
    private static string N(State? s) => s == null ? "none" : s.GetType().Name;

    /// <summary>A plain machine with one child object per state; Initialize is left to the test.</summary>
    private static (StateMachine machine, List<State> states) Build(HeadlessFixture f, params Type[] stateTypes) =>
        Build(f, null, stateTypes);

    /// <summary>
    /// The states list keeps the order of stateTypes, so s[0] in a test is the first type named.
    /// The extra action runs inside the scene build, for objects that must exist in the scene from
    /// the start.
    /// </summary>
    private static (StateMachine machine, List<State> states) Build(HeadlessFixture f, Action? extra, params Type[] stateTypes)
    {
        StateMachine machine = null!;
        var states = new List<State>();
        f.BuildScene(scene =>
        {
            var root = new SceneObject("Machine");
            machine = root.AddComponent<StateMachine>();
            foreach (var t in stateTypes)
            {
                var child = new SceneObject(t.Name);
                child.Transform.SetParent(root.Transform, false);
                var s = (State)child.AddComponent(t);
                states.Add(s);
                machine.States.Add(s);
            }
            extra?.Invoke();
        });
        return (machine, states);
    }

    /// <summary>
    /// Attaches to the start and end events and returns the live list, to which tests add their own
    /// entries. Called after Initialize, it misses the start of the initial state, which is why
    /// some expected lists open with an end.
    /// </summary>
    private static List<string> Trace(StateMachine m, List<State> states)
    {
        var trace = new List<string>();
        foreach (var s in states)
        {
            var state = s;
            state.OnStart.AddListener(() => trace.Add("start " + N(state)));
            state.OnEnd.AddListener(() => trace.Add("end " + N(state)));
        }
        return trace;
    }

    /// <summary>
    /// The first change has no old state, so its trace holds no end and reports none as the state
    /// left. Both events come after the new state's start, so their listeners already see it as
    /// current.
    /// </summary>
    [Fact]
    public void Change_ends_the_old_state_starts_the_new_one_then_raises_both_events()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup));
        m.InitialState = s[0];
        var trace = Trace(m, s);
        m.OnStateChanged.AddListener((l, n) => trace.Add("changed " + N(l) + ">" + N(n)));
        m.OnPostStateChanged.AddListener((l, n) => trace.Add("post " + N(l) + ">" + N(n)));
        m.Initialize();
        m.ChangeState<GameStateSetup>();
        Assert.Equal(new[]
        {
            "start GameStateMenu", "changed none>GameStateMenu", "post none>GameStateMenu",
            "end GameStateMenu", "start GameStateSetup", "changed GameStateMenu>GameStateSetup", "post GameStateMenu>GameStateSetup",
        }, trace);
        Assert.Same(s[0], m.LastState);
        Assert.Same(s[1], m.CurrentState);
        Assert.Same(m, s[1].MyStateMachine);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// The inner change runs to its end, post event included, before the second listener hears of
    /// the outer one. That listener still gets Menu&gt;Setup, because an event's arguments are
    /// fixed when it is raised. The outer post event is raised afterwards and takes the pair the
    /// machine holds by then, Setup&gt;Gameplay, so that pair is posted twice.
    /// </summary>
    [Fact]
    public void A_change_made_by_a_change_listener_runs_nested_and_the_post_event_gets_the_newer_pair_twice()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay));
        m.InitialState = s[0];
        m.Initialize();
        var trace = Trace(m, s);
        m.OnStateChanged.AddListener((l, n) =>
        {
            trace.Add("first " + N(l) + ">" + N(n));
            // The condition keeps the nested change from triggering itself again when this
            // listener is called for Gameplay.
            if (n is GameStateSetup) m.ChangeState<GameStateGameplay>();
        });
        m.OnStateChanged.AddListener((l, n) => trace.Add("second " + N(l) + ">" + N(n)));
        m.OnPostStateChanged.AddListener((l, n) => trace.Add("post " + N(l) + ">" + N(n)));

        m.ChangeState<GameStateSetup>();

        Assert.Equal(new[]
        {
            "end GameStateMenu", "start GameStateSetup",
            "first GameStateMenu>GameStateSetup",
            "end GameStateSetup", "start GameStateGameplay",
            "first GameStateSetup>GameStateGameplay",
            "second GameStateSetup>GameStateGameplay",
            "post GameStateSetup>GameStateGameplay",
            "second GameStateMenu>GameStateSetup",
            "post GameStateSetup>GameStateGameplay",
        }, trace);
    }

    /// <summary>
    /// Here both listeners belong to the same post event. The inner change is announced in full
    /// first, and only then does post2 receive the outer pair. The last entry of the trace is thus
    /// the older change, and a listener that needs the present state should not rely on its
    /// arguments.
    /// </summary>
    [Fact]
    public void A_change_made_by_a_post_change_listener_runs_nested_and_later_listeners_get_the_older_pair()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay));
        m.InitialState = s[0];
        m.Initialize();
        var trace = new List<string>();
        m.OnStateChanged.AddListener((l, n) => trace.Add("changed " + N(l) + ">" + N(n)));
        m.OnPostStateChanged.AddListener((l, n) =>
        {
            trace.Add("post1 " + N(l) + ">" + N(n));
            if (n is GameStateSetup) m.ChangeState<GameStateGameplay>();
        });
        m.OnPostStateChanged.AddListener((l, n) => trace.Add("post2 " + N(l) + ">" + N(n)));

        m.ChangeState<GameStateSetup>();

        Assert.Equal(new[]
        {
            "changed GameStateMenu>GameStateSetup",
            "post1 GameStateMenu>GameStateSetup",
            "changed GameStateSetup>GameStateGameplay",
            "post1 GameStateSetup>GameStateGameplay",
            "post2 GameStateSetup>GameStateGameplay",
            "post2 GameStateMenu>GameStateSetup",
        }, trace);
    }

    /// <summary>
    /// The inner change happens before the outer one has raised any event. When the outer change
    /// resumes, it reads the pair the machine now holds, Setup&gt;Gameplay, and announces that
    /// again. Menu&gt;Setup is therefore absent from the trace.
    /// </summary>
    [Fact]
    public void A_change_made_from_a_start_handler_is_announced_twice_and_the_outer_pair_never()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay));
        m.InitialState = s[0];
        m.Initialize();
        var trace = Trace(m, s);
        s[1].OnStart.AddListener(() => m.ChangeState<GameStateGameplay>());
        m.OnStateChanged.AddListener((l, n) => trace.Add("changed " + N(l) + ">" + N(n)));
        m.OnPostStateChanged.AddListener((l, n) => trace.Add("post " + N(l) + ">" + N(n)));

        m.ChangeState<GameStateSetup>();

        Assert.Equal(new[]
        {
            "end GameStateMenu", "start GameStateSetup",
            "end GameStateSetup", "start GameStateGameplay",
            "changed GameStateSetup>GameStateGameplay", "post GameStateSetup>GameStateGameplay",
            "changed GameStateSetup>GameStateGameplay", "post GameStateSetup>GameStateGameplay",
        }, trace);
        Assert.Same(s[2], m.CurrentState);
    }

    /// <summary>
    /// Both ways of asking are covered, through the machine and through the state itself. Neither
    /// may end or restart the state or raise an event, so the trace stays empty and the two
    /// attempts leave two warnings.
    /// </summary>
    [Fact]
    public void A_change_to_the_current_state_is_discarded_with_a_warning()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup));
        m.InitialState = s[0];
        m.Initialize();
        var trace = Trace(m, s);
        m.OnStateChanged.AddListener((l, n) => trace.Add("changed"));
        m.OnPostStateChanged.AddListener((l, n) => trace.Add("post"));

        m.ChangeState<GameStateMenu>();
        s[0].ChangeToThisState();

        Assert.Empty(trace);
        Assert.Equal(new[]
        {
            "Discarded attempt to change to the same state: GameStateMenu",
            "Discarded attempt to change to the same state: GameStateMenu",
        }, f.Warnings);
    }

    /// <summary>
    /// A failed lookup leaves the current state as it was. The message names the ID or the class
    /// asked for, depending on the kind of call.
    /// </summary>
    [Fact]
    public void Unknown_ID_or_class_is_an_error_and_classes_match_exactly()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(SubMenuState), typeof(GameStateSetup));
        m.InitialState = s[1];
        m.Initialize();

        m.ChangeState("Nope");
        m.ChangeState<GameStatePaused>();
        m.ChangeState<GameStateMenu>(); // only a subclass is registered

        Assert.Same(s[1], m.CurrentState);
        Assert.Equal(new[] { "No State with ID \"Nope\"", "No State of type GameStatePaused", "No State of type GameStateMenu" }, f.Errors);
        // GetState follows the same exact match and answers null where a change would log an
        // error.
        Assert.Null(m.GetState<GameStateMenu>());
        Assert.Same(s[0], m.GetState<SubMenuState>());
    }

    /// <summary>
    /// Initialize fills an empty ID with the class name including its namespace, as
    /// "Core.Tests.CountingState" shows. An ID set beforehand replaces that name, so after "custom"
    /// the text "GameStateSetup" no longer finds s[1].
    /// </summary>
    [Fact]
    public void States_are_found_by_their_ID_or_by_their_class_name_when_it_is_empty()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup), typeof(CountingState));
        s[1]._id = "custom";
        m.Initialize();
        Assert.Null(m.CurrentState); // no initial state: nothing entered, nothing logged
        Assert.Empty(f.Log.Entries);

        Assert.Equal("GameStateMenu", s[0]._id);
        Assert.Equal("Core.Tests.CountingState", s[2].ID);
        m.ChangeState("GameStateMenu");
        Assert.Same(s[0], m.CurrentState);
        m.ChangeState("custom");
        Assert.Same(s[1], m.CurrentState);
        m.ChangeState("Core.Tests.CountingState");
        Assert.Same(s[2], m.CurrentState);
        m.ChangeState("GameStateSetup");
        Assert.Same(s[2], m.CurrentState);
        Assert.Equal(new[] { "No State with ID \"GameStateSetup\"" }, f.Errors);
    }

    /// <summary>
    /// The states are registered in list order and the first one wins. s[1] repeats the class of
    /// s[0], and s[3] carries the ID that s[2] gets from its class name. The two refused states
    /// give one error each and have no machine set.
    /// </summary>
    [Fact]
    public void A_second_state_of_a_registered_class_or_ID_is_refused_and_the_rest_registered()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay));
        s[3]._id = "GameStateSetup";
        m.Initialize();
        Assert.Equal(2, f.Errors.Length);
        Assert.Null(s[1].MyStateMachine);
        Assert.Null(s[3].MyStateMachine);
        m.ChangeState<GameStateMenu>();
        Assert.Same(s[0], m.CurrentState);
        m.ChangeState("GameStateSetup");
        Assert.Same(s[2], m.CurrentState);
    }

    /// <summary>
    /// Both states are entered in the same frame, and the change itself raises nothing yet. The
    /// next frame raises the event once for each, although the menu is no longer current; handlers
    /// must not assume that their state is still active. The three extra frames show that it does
    /// not repeat.
    /// </summary>
    [Fact]
    public void Frame_after_start_is_raised_one_frame_later_even_when_the_state_was_left()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup));
        m.Initialize();
        int menuFrames = 0, setupFrames = 0;
        s[0].OnFrameAfterStart.AddListener(() => menuFrames++);
        s[1].OnFrameAfterStart.AddListener(() => setupFrames++);

        m.ChangeState<GameStateMenu>();
        m.ChangeState<GameStateSetup>(); // left in the frame it was entered
        Assert.Equal(0, menuFrames);
        f.Step();
        Assert.Equal(1, menuFrames);
        Assert.Equal(1, setupFrames);
        f.Step(3);
        Assert.Equal(1, menuFrames);
        Assert.Equal(1, setupFrames);
    }

    /// <summary>
    /// Unlike leaving the state, switching off its object before the next frame cancels the pending
    /// event.
    /// </summary>
    [Fact]
    public void Frame_after_start_is_not_raised_when_the_state_object_was_deactivated()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(GameStateMenu), typeof(GameStateSetup));
        m.Initialize();
        int raised = 0;
        s[0].OnFrameAfterStart.AddListener(() => raised++);
        m.ChangeState<GameStateMenu>();
        s[0].SceneObject.SetActive(false);
        f.Step(2);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Object_to_activate_follows_the_state()
    {
        using var f = new HeadlessFixture();
        SceneObject panel = null!;
        // The panel is created switched off, so finding it active after Initialize proves that
        // entering the state turned it on.
        var (m, s) = Build(f, () =>
        {
            panel = new SceneObject("Panel");
            panel.SetActive(false);
        }, typeof(GameStateMenu), typeof(GameStateSetup));
        // Must be assigned before Initialize, which enters the initial state and activates its
        // object.
        s[0].ObjectToActivate = panel;
        m.InitialState = s[0];
        m.Initialize();
        Assert.True(panel.ActiveSelf);
        m.ChangeState<GameStateSetup>();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_current_state_is_updated_every_frame_unless_the_machine_is_told_not_to()
    {
        using var f = new HeadlessFixture();
        var (m, s) = Build(f, typeof(CountingState));
        m.InitialState = s[0];
        m.Initialize();
        var state = (CountingState)s[0];
        f.Step(3, 0.05f);
        Assert.Equal(3, state.Updates);
        Assert.Equal(0.05f, state.LastDelta, 5);

        // With the flag off, frames no longer reach the state and the count stays at 3.
        // MachineUpdate still works by hand and passes its delta on unchanged, here 0.25.
        m.UpdateMachineInMonoUpdate = false;
        f.Step(3);
        Assert.Equal(3, state.Updates);
        m.MachineUpdate(0.25f);
        Assert.Equal(4, state.Updates);
        Assert.Equal(0.25f, state.LastDelta);
    }
}

/// <summary>
/// Covers what GameLogic adds to the plain machine: a static Instance and a start without a call to
/// Initialize.
/// </summary>
public class GameLogicTests
{
    /// <summary>
    /// Builds the machine with seven game states as children and picks as initial state the one
    /// whose class is given. States and InitialState have to be set inside the scene build, since
    /// the machine enters its initial state as part of creation.
    /// </summary>
    private static GameLogic BuildGameLogic(HeadlessFixture f, Type initial, Action<List<State>>? extra = null)
    {
        GameLogic logic = null!;
        f.BuildScene(scene =>
        {
            var root = new SceneObject("GameLogic");
            logic = root.AddComponent<GameLogic>();
            foreach (var t in new[] { typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                                      typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver) })
            {
                var child = new SceneObject(t.Name);
                child.Transform.SetParent(root.Transform, false);
                var s = (State)child.AddComponent(t);
                logic.States.Add(s);
                if (t == initial) logic.InitialState = s;
            }
            // During the build the instance is not published yet; that happens by the time
            // BuildScene returns.
            Assert.Null(GameLogic.Instance);
        });
        return logic;
    }

    [Fact]
    public void Publishes_itself_and_enters_the_initial_state_when_created()
    {
        using var f = new HeadlessFixture();
        var logic = BuildGameLogic(f, typeof(GameStateMenu));
        Assert.Same(logic, GameLogic.Instance);
        Assert.IsType<GameStateMenu>(logic.CurrentState);
        Assert.Null(logic.LastState);
        logic.ChangeState<GameStateSetup>();
        Assert.IsType<GameStateSetup>(logic.CurrentState);
        Assert.IsType<GameStateMenu>(logic.LastState);
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void Instance_is_missing_once_destroyed_and_in_a_new_runtime()
    {
        using (var f = new HeadlessFixture())
        {
            var logic = BuildGameLogic(f, typeof(GameStateMenu));
            EngineObject.Destroy(logic.SceneObject);
            // The destruction is looked at after a frame has passed. Instance then reads as null,
            // and a newly built GameLogic can take its place.
            f.Step();
            Assert.Null(GameLogic.Instance);
            BuildGameLogic(f, typeof(GameStateMenu));
            Assert.NotNull(GameLogic.Instance);
        }
        // The first runtime was disposed while its second GameLogic was still alive. A new runtime
        // must start without an instance, so that nothing carries over from one test to the next.
        using var g = new HeadlessFixture();
        Assert.Null(GameLogic.Instance);
    }
}
