/*
 * Pins down the behaviour that callers of the game-flow services depend on: what events do with
 * repeated and absent listeners, how state changes are announced, when a result moves on, and what
 * the pool and two small drawing and maths helpers return. The flow tests build a rig, which
 * starts in the menu state, bring it to the state they need through rig.Play and the manager, and
 * only then attach their listeners, so the journal holds just the calls under test. Warnings are
 * compared as exact texts from the fixture's log.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The lines of the game-flow services that the interface and the publisher bridges rely on.</summary>
public class FlowContractTests
{
    /// <summary>
    /// Both texts are compared with the logged warnings character for character, so they have to
    /// change together with the messages of the events.
    /// </summary>
    private const string Duplicate = "Prevented adding duplicate listener.";
    private const string Absent = "Prevented removing non-existant listener.";

    /// <summary>
    /// Named methods are needed here: delegates made twice from the same static method are equal,
    /// so an event can recognise the second as a duplicate. Two separately written lambdas would
    /// count as different listeners.
    /// </summary>
    private static void Noop() { }
    private static void Noop1(int a) { }
    private static void Noop2(int a, int b) { }
    private static void Noop3(int a, int b, int c) { }

    /// <summary>
    /// The number of arguments picks the event type, and a null text means silence. The types
    /// differ: without arguments neither case is reported, with one argument both are, and with two
    /// or three only the duplicate is.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, Duplicate, Absent)]
    [InlineData(2, Duplicate, null)]
    [InlineData(3, Duplicate, null)]
    public void Safe_events_ignore_a_second_subscription_and_an_absent_listener(int arguments, string? onDuplicate, string? onAbsent)
    {
        using var f = new HeadlessFixture();
        var calls = new List<string>();
        // The four actions hide the different delegate types, so the same sequence of checks below
        // serves all the event types.
        Action add, addAgain, removeAbsent, raise;
        switch (arguments)
        {
            case 0:
                var e0 = new SafeEvent();
                add = () => { e0.AddListener(() => calls.Add("a")); e0.AddListener(Noop); };
                addAgain = () => e0.AddListener(Noop);
                removeAbsent = () => { e0.RemoveListener(Noop); e0.RemoveListener(Noop); };
                raise = e0.Invoke;
                break;
            case 1:
                var e1 = new SafeEvent<int>();
                add = () => { e1.AddListener(v => calls.Add("a")); e1.AddListener(Noop1); };
                addAgain = () => e1.AddListener(Noop1);
                removeAbsent = () => { e1.RemoveListener(Noop1); e1.RemoveListener(Noop1); };
                raise = () => e1.Invoke(1);
                break;
            case 2:
                var e2 = new SafeEvent<int, int>();
                add = () => { e2.AddListener((a, b) => calls.Add("a")); e2.AddListener(Noop2); };
                addAgain = () => e2.AddListener(Noop2);
                removeAbsent = () => { e2.RemoveListener(Noop2); e2.RemoveListener(Noop2); };
                raise = () => e2.Invoke(1, 2);
                break;
            default:
                var e3 = new SafeEvent<int, int, int>();
                add = () => { e3.AddListener((a, b, c) => calls.Add("a")); e3.AddListener(Noop3); };
                addAgain = () => e3.AddListener(Noop3);
                removeAbsent = () => { e3.RemoveListener(Noop3); e3.RemoveListener(Noop3); };
                raise = () => e3.Invoke(1, 2, 3);
                break;
        }

        add();
        addAgain();
        Assert.Equal(onDuplicate == null ? Array.Empty<string>() : new[] { onDuplicate }, f.Warnings);
        // Drops the duplicate warning, so that the next comparison sees just what the removals
        // log.
        f.Log.Clear();
        removeAbsent(); // the first removal takes it out, the second finds nothing
        Assert.Equal(onAbsent == null ? Array.Empty<string>() : new[] { onAbsent }, f.Warnings);
        raise();
        // The recording listener was added once and the removals did not touch it, so raising the
        // event gives a single entry.
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_rest_and_an_empty_event_does_nothing()
    {
        using var f = new HeadlessFixture();
        var e = new SafeEvent<int>();
        // No listener is attached yet; the call must simply return.
        e.Invoke(1);
        var calls = new List<string>();
        e.AddListener(v => calls.Add("first"));
        e.AddListener(v => throw new InvalidOperationException("listener failed"));
        e.AddListener(v => calls.Add("third"));
        // The exception is not swallowed: it reaches the caller of Invoke, and the listener after
        // the failing one is not called.
        Assert.Throws<InvalidOperationException>(() => e.Invoke(1));
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_change_to_the_current_state_is_discarded_with_a_warning()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var changes = new List<string>();
        rig.Logic.OnStateChanged.AddListener((a, b) => changes.Add(b!.GetType().Name));
        // The rig already stands in the menu state, so this asks for the state it is in; no
        // announcement may follow.
        rig.Logic.ChangeState<GameStateMenu>();
        Assert.Empty(changes);
        Assert.Equal(new[] { "Discarded attempt to change to the same state: GameStateMenu" }, f.Warnings);
    }

    [Fact]
    public void A_change_made_inside_the_announcement_reaches_later_listeners_after_the_older_pair()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        rig.Play();
        var seen = new List<string>();
        rig.Manager.OnGameStateChanged.AddListener((last, next) =>
        {
            // The condition keeps the nested change from repeating: the inner announcement carries
            // GameStatePostOver and passes through here without effect.
            if (next is GameStateLevelWon) rig.Logic.ChangeState<GameStatePostOver>();
        });
        rig.Manager.OnGameStateChanged.AddListener((last, next) => seen.Add(last!.GetType().Name + ">" + next!.GetType().Name));
        rig.Manager.GameWon();
        // The inner change is announced to all listeners before the outer announcement gets to the
        // second one. That listener therefore sees the newer pair first and the older pair last,
        // so a listener must not take the last pair it received for the current state.
        Assert.Equal(new[] { "GameStateLevelWon>GameStatePostOver", "GameStateGameplay>GameStateLevelWon" }, seen);
        Assert.IsType<GameStatePostOver>(rig.Current);
    }

    [Theory]
    [InlineData(true, false, typeof(GameStateGameplay))]
    [InlineData(false, false, typeof(GameStatePostOver))]
    [InlineData(true, true, typeof(GameStateMenu))]
    public void The_result_moves_on_one_frame_later_only_when_allowed_and_still_in_post_over(bool autoNext, bool leaveFirst, Type expected)
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        rig.Manager.ShouldAutoGoToNextState = autoNext;
        rig.Play();
        rig.Manager.GameWon();
        rig.Logic.ChangeState<GameStatePostOver>();
        // The move is not made inside the change itself; right after it the state is still
        // GameStatePostOver, whatever the flag says.
        Assert.IsType<GameStatePostOver>(rig.Current);
        // Leaving before the frame ends must cancel the waiting move, otherwise the player would
        // be thrown from the menu into gameplay.
        if (leaveFirst) rig.Logic.ChangeState<GameStateMenu>();
        f.Step();
        Assert.IsType(expected, rig.Current);
        // Three more frames show that no late or second move follows.
        f.Step(3);
        Assert.IsType(expected, rig.Current);
    }

    [Theory]
    [InlineData(typeof(GameStateMenu))]
    [InlineData(typeof(GameStatePaused))]
    [InlineData(typeof(GameStateLevelWon))]
    [InlineData(typeof(GameStateGameOver))]
    public void Winning_or_losing_outside_gameplay_does_nothing(Type state)
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        // Without this, the flow could move on by itself and leave the state that the case is
        // about.
        rig.Manager.ShouldAutoGoToNextState = false;
        if (state != typeof(GameStateMenu))
        {
            rig.Play();
            if (state == typeof(GameStatePaused)) rig.Logic.ChangeState<GameStatePaused>();
            if (state == typeof(GameStateLevelWon)) rig.Manager.GameWon();
            if (state == typeof(GameStateGameOver)) rig.Manager.GameOver();
        }
        // The listeners are attached after the setup, because the setup itself may win or lose a
        // game and those events must not be counted.
        var events = new List<string>();
        rig.Manager.OnGameWon.AddListener(i => events.Add("won"));
        rig.Manager.OnGameOver.AddListener(i => events.Add("over"));
        rig.Manager.OnGameStop.AddListener(() => events.Add("stop"));
        rig.Manager.GameWon();
        rig.Manager.GameOver();
        Assert.Empty(events);
        Assert.IsType(state, rig.Current);
    }

    // The replay after a rewarded reset starts a new session, as the game-flow core has it.
    [Theory]
    [InlineData(false, 2, "SetupDone(False,True) SessionStart")]
    [InlineData(true, 3, "SetupDone(True,True)")]
    public void A_kept_score_replay_and_next_level_set_up_as_told(bool next, int index, string expected)
    {
        using var f = new HeadlessFixture();
        // Starting from level 2 separates the outcomes: a reset stays at 2 and the next level
        // gives 3.
        var rig = HudRig.Build(f, options: new HudOptions { SavedLevel = 2 });
        rig.Play();
        rig.Score!.SetCurrentScore(40);
        var events = new List<string>();
        // The first flag tells whether the setup is for the next level, the second whether the
        // score is kept. Both cases keep the score, so only the first flag differs between them.
        rig.Manager.OnSetupGameplayDone.AddListener((n, k) => events.Add("SetupDone(" + n + "," + k + ")"));
        rig.Manager.OnSessionStart.AddListener(() => events.Add("SessionStart"));
        if (next) rig.Manager.DoNextLevelKeepScore();
        else rig.Manager.DoResetLevelKeepScore();
        // One frame is enough for the setup to finish and bring the flow back to gameplay.
        f.Step();
        Assert.Equal(expected, string.Join(" ", events));
        Assert.Equal(index, rig.Levels.CurrentLevelIndex);
        Assert.IsType<GameStateGameplay>(rig.Current);
    }

    /// <summary>Journals the pool's messages.</summary>
    public sealed class SpawnProbe : Behaviour
    {
        /// <summary>
        /// Static because the pool creates the instances and the test has no probe of its own to
        /// ask. It outlives a single case, so it must be cleared before use.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Records the name as it is when the message arrives, which shows that the instance has
        /// been named before it is told of its spawn.
        /// </summary>
        public void OnSpawned() => Journal.Add("OnSpawned " + SceneObject.Name);
        public void OnDespawned() => Journal.Add("OnDespawned");
    }

    /// <summary>
    /// With useTransform the given parent wins, and without a parent the instance goes under the
    /// pool. With useTransform off the given parent is ignored and the instance stays where it last
    /// was, under Elsewhere.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Parent")]
    [InlineData(true, false, "Pool")]
    [InlineData(false, true, "Elsewhere")]
    public void The_pool_places_names_activates_and_tells_a_spawned_instance(bool useTransform, bool withParent, string expectedParent)
    {
        using var f = new HeadlessFixture();
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Coin");
            template.AddComponent<SpawnProbe>();
        }
        Transform parent = null!, elsewhere = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Pool").AddComponent<Pool>();
            parent = new SceneObject("Parent").Transform;
            elsewhere = new SceneObject("Elsewhere").Transform;
        });
        var pool = Pool.Instance!;
        // A used instance despawned without going back under the pool keeps its last parent.
        var first = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, elsewhere)!;
        pool.Despawn(first, reparentToPool: false);
        // The first spawn and despawn have already written to the journal; only the messages of
        // the second spawn are to be compared.
        SpawnProbe.Journal.Clear();

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var spawned = pool.Spawn(template, new Vector3(1f, 2f, 3f), rotation, withParent ? parent : null, useTransform)!;
        // The despawned instance is handed out again instead of a new copy, which is what makes
        // its old parent matter.
        Assert.Same(first, spawned);
        Assert.Equal(expectedParent, spawned.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), spawned.Position);
        // A dot product near 1 means the same rotation within rounding; the components need not
        // match bit for bit.
        Assert.True(Quaternion.Dot(rotation, spawned.Rotation) > 0.9999f);
        Assert.Equal("Coin", spawned.SceneObject.Name);
        Assert.True(spawned.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "OnSpawned Coin" }, SpawnProbe.Journal);
    }

    /// <summary>
    /// Factors below 0 give the first value and factors above 1 the second. The ends may also run
    /// downwards: from 10 to 0 at 0.25 is 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Both_lerps_clamp_the_factor(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, VectorUtilityQor.Lerp(a, b, t), 5);
        // The extension method reads the vector as a range from X to Y.
        Assert.Equal(expected, new Vector2(a, b).Lerp(t), 5);
    }

    /// <summary>
    /// The argument counts points with the first one repeated at the end, so n points make n - 1
    /// lines: 5 gives a square of four lines. With 2 there is a single line from the first point
    /// round to itself, and 1 or less draws nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void A_circle_in_the_xy_plane_closes_on_its_first_point(int sides, int lines)
    {
        using var f = new HeadlessFixture();
        var sink = f.Runtime.GetModule<RenderingModule>().DebugDraw;
        // The sink belongs to the runtime, so lines already in it would spoil the count.
        sink.Clear();
        var centre = new Vector3(1f, 2f, 3f);
        GizmoUtilityQor.DrawCircleXY(centre, 2f, sides);
        Assert.Equal(lines, sink.LineCount);
        // Without lines there is no first or last point to look at, and the index below would
        // fail.
        if (lines == 0) return;
        var drawn = sink.Lines;
        Assert.Equal(centre + new Vector3(2f, 0f, 0f), drawn[0].From);
        for (int i = 0; i < drawn.Length; i++)
        {
            // Line i ends at point i + 1. With 5 sides the points are 90 degrees apart, so the
            // first line runs from (3, 2, 3) to about (1, 4, 3).
            float a = (i + 1) * 2f * MathF.PI / (sides - 1);
            var expected = centre + 2f * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            Assert.True(Vector3.Distance(expected, drawn[i].To) < 1e-4f, "point " + (i + 1));
            // Compared exactly, since a line must start at the very point where the one before it
            // ended; a small gap would not be accepted.
            if (i > 0) Assert.Equal(drawn[i - 1].To, drawn[i].From);
        }
        // A tolerance is needed here because the sine and cosine of a full turn in floats do not
        // give back exactly 0 and 1.
        Assert.True(Vector3.Distance(drawn[0].From, drawn[^1].To) < 1e-4f);
    }
}
