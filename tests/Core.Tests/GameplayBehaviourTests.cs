/*
 * Checks the gameplay behaviours on their own, with the tests calling Setup, Pause, Resume, Stop
 * and Unsetup directly in place of a manager. It covers the gate that decides whether a behaviour
 * gets its updates, the composite that passes calls on to children, and the phase state machine.
 * Make builds one component and steps a frame, so its tests begin after the starts have run;
 * Phases uses it to build a machine whose phases write into one shared trace. The last two tests
 * build their scenes themselves, because they need Setup to come before that first frame.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class CountingUpdateable : GameplayBehaviourBaseUpdateable
{
    /// <summary>
    /// Counts calls from any source, so an update from a composite adds to it just like one from
    /// the component's own gate.
    /// </summary>
    public int Updates;
    public override void CustomUpdate() => Updates++;
}

public class TracePhase : GameplayBehaviourBaseState
{
    public List<string>? Trace;
    public override void Show() => Trace?.Add(ID + ".Show");
    public override void Hide() => Trace?.Add(ID + ".Hide");
    public override void StartState()
    {
        // The entry is written before the base call, so anything the base triggers appears after
        // it in the trace.
        Trace?.Add(ID + ".Start");
        base.StartState();
    }
}

public class CanvasView : UIViewBase
{
    public int Initializations;
    /// <summary>
    /// Only counts, so a test can prove that a view is initialized once and not again by a later
    /// start.
    /// </summary>
    public override void Initialize() => Initializations++;
}

public class GameplayBehaviourTests
{
    private static T Make<T>(HeadlessFixture f, Action<T>? configure = null) where T : Behaviour, new()
    {
        T c = null!;
        f.BuildScene(_ =>
        {
            c = new SceneObject(typeof(T).Name).AddComponent<T>();
            // Runs inside the scene build, so the settings are in place before the first frame.
            configure?.Invoke(c);
        });
        f.Step(); // first frame: starts run
        return c;
    }

    [Fact]
    public void The_gate_opens_at_setup_closes_at_pause_stop_and_unsetup()
    {
        using var f = new HeadlessFixture();
        var b = Make<CountingUpdateable>(f);
        f.Step(2);
        Assert.Equal(0, b.Updates);
        b.Setup();
        f.Step(2);
        Assert.Equal(2, b.Updates);
        b.Pause();
        f.Step();
        // The paused frame adds nothing and the resumed one adds one, which takes the count from 2
        // to 3.
        b.Resume();
        f.Step();
        Assert.Equal(3, b.Updates);
        b.Stop();
        f.Step();
        Assert.False(b.IsUpdatingInGameplay);
        b.Setup();
        // Setup and Unsetup fall between two frames, so the gate is shut again before an update
        // can happen and the count stays at 3.
        b.Unsetup(false);
        f.Step();
        Assert.Equal(3, b.Updates);
    }

    [Fact]
    public void With_a_frame_of_wait_the_first_update_comes_one_frame_after_setup()
    {
        using var f = new HeadlessFixture();
        var b = Make<CountingUpdateable>(f, c => c.WaitFrameBeforeUpdating = true);
        b.Setup();
        Assert.False(b.IsUpdatingInGameplay);
        f.Step();
        // The gate opens during this frame, but too late for its update. The count is therefore
        // still 0 with the gate open, and the next frame brings the first update.
        Assert.Equal(0, b.Updates);
        Assert.True(b.IsUpdatingInGameplay);
        f.Step();
        Assert.Equal(1, b.Updates);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("unsetup")]
    [InlineData("pause")]
    public void A_close_in_the_frame_of_a_delayed_setup_cancels_the_opening(string close)
    {
        using var f = new HeadlessFixture();
        var b = Make<CountingUpdateable>(f, c => c.WaitFrameBeforeUpdating = true);
        b.Setup();
        if (close == "stop") b.Stop();
        else if (close == "unsetup") b.Unsetup(false);
        else b.Pause();
        // A delayed opening that was not cancelled would take effect in the first of these frames
        // and give 2 updates by the third.
        f.Step(3);
        Assert.False(b.IsUpdatingInGameplay);
        Assert.Equal(0, b.Updates);
    }

    [Fact]
    public void Disabled_outside_play_when_so_set()
    {
        using var f = new HeadlessFixture();
        var b = Make<CountingUpdateable>(f, c => c.DisableInPause = true);
        // Setup has not been called yet, so the component has already disabled itself by the end
        // of its first frame.
        Assert.False(b.Enabled);
        b.Setup();
        Assert.True(b.Enabled);
        b.Pause();
        Assert.False(b.Enabled);
        b.Resume();
        Assert.True(b.Enabled);
        b.Stop();
        Assert.False(b.Enabled);
    }

    [Fact]
    public void A_composite_pauses_its_children_but_keeps_its_own_gate_and_updates_them_whatever_their_gate()
    {
        using var f = new HeadlessFixture();
        CountingUpdateable child = null!;
        var composite = Make<GameplayBehaviourBaseUpdateableComposite>(f, c =>
        {
            c.AllowSelfUpdate = true;
            // The child is a component of its own on the same object and also a member of the
            // composite's list, so it can be updated by two routes.
            child = c.SceneObject.AddComponent<CountingUpdateable>();
            c.GameplayBehaviourList.Add(child);
        });
        composite.Setup();
        f.Step();
        Assert.Equal(2, child.Updates); // once by itself, once through the composite

        composite.Pause();
        Assert.True(composite.IsUpdatingInGameplay);
        Assert.False(child.IsUpdatingInGameplay);
        // The child's own gate is closed, but the composite is still open and updates it once,
        // from 2 to 3. Stop then closes both routes.
        f.Step();
        Assert.Equal(3, child.Updates);

        composite.Stop();
        Assert.False(composite.IsUpdatingInGameplay);
        f.Step();
        Assert.Equal(3, child.Updates);
    }

    /// <summary>
    /// Needs a count of at least 1, because the first phase becomes the initial state. The phases
    /// get the IDs P0, P1 and so on, in list order.
    /// </summary>
    private static (GameplayBehaviourBaseStateMachine machine, List<TracePhase> phases, List<string> trace) Phases(HeadlessFixture f, int count)
    {
        var trace = new List<string>();
        var phases = new List<TracePhase>();
        var machine = Make<GameplayBehaviourBaseStateMachine>(f, m =>
        {
            for (int i = 0; i < count; i++)
            {
                var p = new SceneObject("P" + i).AddComponent<TracePhase>();
                p.ID = "P" + i;
                p.Trace = trace;
                phases.Add(p);
                m.StateList.Add(p);
            }
            m.InitialState = phases[0];
        });
        return (machine, phases, trace);
    }

    [Fact]
    public void Phases_are_initialized_before_the_first_frame_and_entered_at_setup()
    {
        using var f = new HeadlessFixture();
        var (m, p, trace) = Phases(f, 2);
        // Checked on the second phase, which has not been entered, so the link to the machine
        // comes from initialization and not from entering.
        Assert.Same(m, p[1].MyStateMachine);
        var changes = new List<string>();
        // Leaving the last phase raises the event with null, which is recorded as "none".
        m.OnStateChanged.AddListener(s => changes.Add(s?.ID ?? "none"));
        m.Setup();
        Assert.Same(p[0], m.CurrentState);
        Assert.Equal(new[] { "P0.Start", "P0.Show" }, trace);

        trace.Clear();
        m.ChangeToNextState();
        Assert.Equal(new[] { "P0.Hide", "P0.Hide", "P1.Start", "P1.Show" }, trace); // ending hides twice

        trace.Clear();
        m.ChangeToNextState(); // the last phase: nothing
        Assert.Empty(trace);
        Assert.Equal(new[] { "P0", "P1" }, changes);

        // Stop keeps the current phase; only Unsetup clears it and raises the change event once
        // more.
        m.Stop();
        Assert.Same(p[1], m.CurrentState);
        m.Unsetup(false);
        Assert.Null(m.CurrentState);
        Assert.Equal("none", changes[^1]);
    }

    [Fact]
    public void Changing_to_the_current_phase_logs_and_restarts_it_and_unknown_IDs_change_nothing()
    {
        using var f = new HeadlessFixture();
        var (m, p, trace) = Phases(f, 2);
        m.Setup();
        trace.Clear();
        // The error does not block the change: P0 is ended, with its two hides, and started again.
        m.ChangeToState(p[0]);
        Assert.Equal(new[] { "P0.Hide", "P0.Hide", "P0.Start", "P0.Show" }, trace);
        m.ChangeToStateWithID("Nope");
        m.ChangeToStateWithID("P1");
        Assert.Same(p[1], m.CurrentState);
        // Only the change to the same phase and the unknown ID are logged; the change to "P1" adds
        // no error.
        Assert.Equal(new[]
        {
            "GameplayBehaviourBaseStateMachine - Changing to the same state \"P0\"",
            "GameplayBehaviourBaseStateMachine - state with id = \"Nope\" not found",
        }, f.Errors);
    }

    [Fact]
    public void The_next_evaluator_advances_the_phase_machine()
    {
        using var f = new HeadlessFixture();
        var (m, p, _) = Phases(f, 2);
        // Nothing assigns a machine to the evaluator, so it has to find it through the shared
        // object or through the phase it is given.
        var evaluator = m.SceneObject.AddComponent<GameplayBehaviourBaseStateNextEvaluator>();
        m.Setup();
        evaluator.EvaluateState(p[0]);
        Assert.Same(p[1], m.CurrentState);
    }

    // Set up in the frame it was made, before its own first frame.
    [Fact]
    public void A_setup_before_the_first_frame_keeps_a_disabled_in_pause_component_enabled()
    {
        using var f = new HeadlessFixture();
        CountingUpdateable b = null!;
        f.BuildScene(_ => b = new SceneObject("B").AddComponent<CountingUpdateable>());
        b.DisableInPause = true;
        b.Setup();
        // The start in the first frame would normally disable such a component. It must respect
        // the earlier Setup, so both frames count.
        f.Step(2);
        Assert.True(b.Enabled);
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void A_machine_set_up_before_its_first_frame_initializes_its_phases_before_showing_the_first()
    {
        using var f = new HeadlessFixture();
        GameplayBehaviourBaseStateMachine m = null!;
        Canvas first = null!, second = null!;
        CanvasView view = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Machine").AddComponent<GameplayBehaviourBaseStateMachine>();
            for (int i = 0; i < 2; i++)
            {
                var o = new SceneObject("P" + i);
                var canvas = o.AddComponent<Canvas>();
                var v = o.AddComponent<CanvasView>();
                v.Canvas = canvas;
                var phase = o.AddComponent<GameplayBehaviourBaseStateWithView>();
                phase.ID = "P" + i;
                phase.View = v;
                m.StateList.Add(phase);
                if (i == 0) { first = canvas; view = v; }
                else second = canvas;
            }
            m.InitialState = m.StateList[0];
        });
        // No frame has run yet, so Setup itself has to initialize the phases before it enters the
        // first one.
        m.Setup();
        f.Step(2);
        Assert.Same(m.StateList[0], m.CurrentState);
        Assert.Same(m, m.StateList[1].MyStateMachine);
        // Exactly 1, because the machine's start in the first frame must not initialize the views
        // a second time.
        Assert.Equal(1, view.Initializations);
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);
    }
}
