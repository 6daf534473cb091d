/*
 * Checks how a controller walks and turns an agent, how a view reports its velocity, and how a
 * surface behaviour loads and clears navigation data. In the walker tests, Build makes the scene
 * and hooks the controller's events to a journal; a test then sets a destination, usually steps
 * the fixture, and compares the journal as one string. That match fixes both the order and the
 * number of events, so a repeated one fails too. The surface tests instead count the data sets the
 * navigation module holds after Setup, Stop and Unsetup.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class NavigationAgentTests
{
    /// <summary>
    /// Rounds to three decimals in the invariant culture, so a comparison through it forgives tiny
    /// float errors: 5.9998 and 6 both give "6".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // A 20 x 20 floor centred on the origin with a 4 x 4 box at (0, 0, 4).
    private static NavMeshData Floor() =>
        new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0.4f, CellSize = 0.2f })
            .AddRectangle(Vector3.Zero, new Vector2(20f, 20f))
            .AddBoxObstacle(new Vector3(0f, 0.5f, 4f), new Vector3(4f, 1f, 4f))
            .Build("Floor");

    /// <summary>
    /// The parts of one built walker. The null! fields are filled while Build runs its scene, so
    /// they are usable once Build has returned.
    /// </summary>
    private sealed class Walker
    {
        public NavMeshEntityController Controller = null!;
        public NavMeshAgent Agent = null!;
        public Rigidbody Body = null!;
        public LineRenderer Line = null!;
        public readonly List<string> Journal = new();
        /// <summary>
        /// Joined afresh on each read, in the order raised; clearing Journal restarts the record in
        /// the middle of a test.
        /// </summary>
        public string Events => string.Join(" ", Journal);
    }

    // A walker at the origin on a loaded floor, its path drawn, every event written to its journal.
    private static Walker Build(HeadlessFixture f, Action<NavMeshEntityController>? configure = null, bool loadFloor = true)
    {
        var w = new Walker();
        f.BuildScene(_ =>
        {
            // Without this the agent has no mesh under it, which is the state the off-mesh test
            // needs.
            if (loadFloor) NavMesh.AddNavMeshData(Floor());
            var o = new SceneObject("Walker");
            w.Agent = o.AddComponent<NavMeshAgent>();
            w.Body = o.AddComponent<Rigidbody>();
            // Kinematic, so gravity and contacts do not move the body and the measured positions
            // and rotations come from navigation alone.
            w.Body.IsKinematic = true;
            w.Controller = o.AddComponent<NavMeshEntityController>();
            w.Controller._myNavMeshAgent = w.Agent;
            w.Controller._myRigidbody = w.Body;
            w.Controller._myTransform = o.Transform;
            // Runs after the references are wired and before the first step, so a test can
            // override any setting before the controller is stepped.
            configure?.Invoke(w.Controller);
            var line = new SceneObject("Path");
            w.Line = line.AddComponent<LineRenderer>();
            var drawer = line.AddComponent<NavMeshEntityPathDrawer>();
            drawer._navMeshEntityController = w.Controller;
            drawer._lineRenderer = w.Line;
        });
        var c = w.Controller;
        // Hooked after the scene is built but before the first step: an event raised by that step
        // would land in the journal and break the exact strings below.
        c.OnStop.AddListener(() => w.Journal.Add("OnStop"));
        c.OnStartNavigation.AddListener(() => w.Journal.Add("OnStartNavigation"));
        c.OnStartNavigationFailed.AddListener(() => w.Journal.Add("OnStartNavigationFailed"));
        c.OnReachDestinationPosition.AddListener(() => w.Journal.Add("OnReachDestinationPosition"));
        c.OnReachDestinationRotation.AddListener(() => w.Journal.Add("OnReachDestinationRotation"));
        f.Step();
        return w;
    }

    private static readonly Quaternion Facing90 = Rotations.Euler(0f, 90f, 0f);

    // Within 0.5 units on the ground (any height difference): stop twice, arrive, turn at once; nobody walks.
    [Theory]
    [InlineData(0.3f, 0f, 0.2f)]
    [InlineData(0f, 6f, 0.5f)]
    [InlineData(-0.35f, -3f, -0.35f)]
    public void A_near_destination_arrives_and_turns_at_once(float x, float y, float z)
    {
        // The rows probe the limit: (0, 6, 0.5) lies exactly 0.5 away on the ground and still
        // counts as near, and (-0.35, -0.35) is about 0.495 away although its height differs by 3.
        using var f = new HeadlessFixture();
        var w = Build(f);
        w.Controller.SetDestination(new Vector3(x, y, z), Facing90);
        // Read before any step, so all four events come from inside the SetDestination call
        // itself.
        Assert.Equal("OnStop OnStop OnReachDestinationPosition OnReachDestinationRotation", w.Events);
        Assert.True(Mathx.Approximately(Facing90, w.Body.Rotation));
        // A further second shows that the arrival is not raised again and that the walker does not
        // drift to the exact point.
        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, w.Controller.Transform.Position);
        Assert.Equal("OnStop OnStop OnReachDestinationPosition OnReachDestinationRotation", w.Events);
    }

    [Fact]
    public void A_far_destination_walks_the_drawn_path_stops_short_and_then_turns_to_the_target_rotation()
    {
        using var f = new HeadlessFixture();
        var w = Build(f);
        // The box covers x from -2 to 2 and z from 2 to 6, so the straight line from the origin is
        // blocked. The path then needs a start, at least one bend and an end, hence three corners
        // or more.
        var target = new Vector3(0f, 0f, 8f); // behind the box
        w.Controller.SetDestination(target, Facing90);
        Assert.Equal("OnStop OnStartNavigation", w.Events);
        var corners = w.Controller.GetPath()!;
        Assert.True(corners.Length >= 3, "the path goes round the box");
        // The line is compared before any step, so the drawer must have copied the path by the
        // time SetDestination returns.
        Assert.Equal(corners.Length, w.Line.PositionCount);
        for (int i = 0; i < corners.Length; i++) Assert.Equal(corners[i], w.Line.GetPosition(i));
        Assert.Equal(target, corners[^1]);

        f.StepSeconds(8f);
        Assert.Equal("OnStop OnStartNavigation OnStop OnReachDestinationPosition OnReachDestinationRotation", w.Events);
        // The lower bound tells this early stop from the agent's own, which would end on the
        // target at distance 0.
        Assert.InRange(Vector3.Distance(target, w.Controller.Transform.Position), 0.3f, 0.5f); // stopped at the manual distance
        Assert.True(Mathx.Approximately(Facing90, w.Body.Rotation));
        Assert.Equal(Vector3.Zero, w.Agent.Velocity);
    }

    // Turned 90 degrees off its target rotation while stopped, the body covers 10 % of what is left per 50 Hz step
    // (0.02 x 5) until 1 degree or less is left, then snaps, raising the event once.
    [Fact]
    public void A_stopped_walker_turns_a_tenth_of_the_way_per_step_then_snaps()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        var w = Build(f);
        // So near that it arrives at once, leaving the walker stopped with identity as its target.
        // The journal is then cleared and the body turned away by hand, so what follows is the
        // stopped turn alone.
        w.Controller.SetDestination(new Vector3(0.1f, 0f, 0f), Quaternion.Identity);
        w.Journal.Clear();
        w.Body.Rotation = Facing90;
        var angles = new List<float>();
        for (int i = 0; i < 46; i++)
        {
            f.Step();
            angles.Add(Rotations.Angle(w.Body.Rotation, Quaternion.Identity));
        }
        float expected = 90f;
        for (int i = 0; i < 46; i++)
        {
            // Mirrors the rule on the angle left before the step: 90, 81, 72.9 and so on. Step 43
            // leaves about 0.97, so step 44 snaps to 0.
            expected = expected > 1f ? expected * 0.9f : 0f;
            Assert.True(MathF.Abs(expected - angles[i]) < 0.01f, "step " + (i + 1) + ": expected " + F(expected) + ", got " + F(angles[i]));
            if (i == 42) Assert.True(angles[i] > 0.9f && angles[i] <= 1f, "43 steps of 10 % leave just under 1 degree");
        }
        // Steps 45 and 46 run after the snap, so a single entry shows the event is not repeated
        // while the walker rests on its target.
        Assert.Equal("OnReachDestinationRotation", w.Events);
    }

    /// <summary>
    /// Taken as a plain rate, 0 would never turn the body and a negative speed would turn it away;
    /// the rule held here is that one step covers the full 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_turn_speed_of_0_or_less_turns_at_once(float speed)
    {
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        var w = Build(f, c => c._rotationLerpSpeed = speed);
        w.Controller.SetDestination(new Vector3(0.1f, 0f, 0f), Quaternion.Identity);
        w.Journal.Clear();
        w.Body.Rotation = Facing90;
        f.Step();
        Assert.True(Mathx.Approximately(Quaternion.Identity, w.Body.Rotation));
        Assert.Equal("OnReachDestinationRotation", w.Events);
    }

    // In agent-stop mode the arrival is decided by the agent; it is raised once per stop, however many steps the
    // agent stays done, and again after a new walk. The first walk ends already facing its target rotation (it
    // walks along +x), the second one turns round at the end.
    [Fact]
    public void Agent_stop_mode_raises_the_arrival_once_per_stop()
    {
        using var f = new HeadlessFixture();
        var w = Build(f, c => c._useManualStop = false);
        w.Controller.SetDestination(new Vector3(6f, 0f, 0f), Facing90);
        f.StepSeconds(5f);
        Assert.Equal("OnStop OnStartNavigation OnStop OnReachDestinationPosition OnReachDestinationRotation", w.Events);
        Assert.Equal(F(6f), F(w.Controller.Transform.Position.X)); // the agent's own stop: on the point
        // The agent stays done for this extra second, so a controller that raised the arrival on
        // each finished step would add more entries here.
        f.StepSeconds(1f);
        Assert.Single(w.Journal, e => e == "OnReachDestinationPosition");

        w.Journal.Clear();
        // This walk runs along -z while the target rotation faces +z, so a half turn is left at
        // the end. The cleared journal must show the full sequence again, which proves the
        // once-per-stop guard is reset.
        w.Controller.SetDestination(new Vector3(6f, 0f, -5f), Quaternion.Identity);
        f.StepSeconds(5f);
        Assert.Equal("OnStop OnStartNavigation OnStop OnReachDestinationPosition OnReachDestinationRotation", w.Events);
    }

    [Fact]
    public void An_unreachable_or_invalid_plan_fails_after_the_stop()
    {
        using var f = new HeadlessFixture();
        var w = Build(f);
        // A NaN coordinate cannot be planned to. The failure is reported within the call, after
        // the OnStop that begins a new destination, and no path is left behind.
        w.Controller.SetDestination(new Vector3(float.NaN, 0f, 0f));
        Assert.Equal("OnStop OnStartNavigationFailed", w.Events);
        Assert.False(w.Agent.HasPath);
        Assert.Null(w.Controller.GetPath());
    }

    [Fact]
    public void Off_the_navigation_mesh_it_warns_and_changes_nothing()
    {
        using var f = new HeadlessFixture();
        var w = Build(f, loadFloor: false);
        w.Controller.SetDestination(new Vector3(3f, 0f, 0f));
        // Compares the whole warning list, so exactly one is allowed. Unlike a failed plan, this
        // case returns before OnStop is raised.
        Assert.Equal(new[] { NavMeshEntityController.NotOnNavMeshWarning }, f.Warnings);
        Assert.Equal("", w.Events);
        w.Controller.Stop(); // before any destination: nothing
        Assert.Equal("", w.Events);
    }

    [Fact]
    public void An_outside_stop_halts_the_walk_and_the_walker_still_turns_to_the_last_target_rotation()
    {
        using var f = new HeadlessFixture();
        var w = Build(f);
        w.Controller.SetDestination(new Vector3(-6f, 0f, 0f), Facing90);
        f.StepSeconds(0.5f);
        w.Controller.Stop();
        // Read after Stop and compared two seconds later, so any leftover movement of the agent
        // shows up.
        var stood = w.Controller.Transform.Position;
        f.StepSeconds(2f);
        Assert.Equal(stood, w.Controller.Transform.Position);
        Assert.True(Mathx.Approximately(Facing90, w.Body.Rotation));
        // OnReachDestinationPosition is missing because the walk was cut short, yet the turn still
        // runs to its end and reports it.
        Assert.Equal("OnStop OnStartNavigation OnStop OnReachDestinationRotation", w.Events);
    }

    // A view on a disabled agent, whose velocity only changes when set.
    [Fact]
    public void The_velocity_view_raises_both_events_once_per_change()
    {
        using var f = new HeadlessFixture();
        NavMeshAgent agent = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Walker");
            agent = o.AddComponent<NavMeshAgent>();
            agent.Enabled = false;
            var view = o.AddComponent<NavMeshAgentVelocityView>();
            view._navMeshAgent = agent;
            view.OnVelocityChanged.AddListener(v => journal.Add("v " + F(v.X) + "," + F(v.Z)));
            view.OnVelocityMagnitudeChanged.AddListener(s => journal.Add("speed " + F(s)));
        });
        // Two steps at zero velocity: the expected text starts with the first change, so the
        // initial value must raise nothing.
        f.Step(2);
        agent.Velocity = new Vector3(3f, 0f, 4f);
        f.Step(3);
        agent.Velocity = new Vector3(3f, 0f, 4f);
        f.Step();
        // Near 4, floats lie about 0.0000005 apart, so this is a different number from 4; an exact
        // comparison would raise a second pair of events.
        agent.Velocity = new Vector3(3f, 0f, 4.000001f); // the same within the engine's vector comparison
        f.Step();
        agent.Velocity = Vector3.Zero;
        f.Step(2);
        // The vector comes before its length, here the square root of 9 + 16, which is 5.
        Assert.Equal("v 3,4 speed 5 v 0,0 speed 0", string.Join(" ", journal));
    }
}

public class NavMeshSurfaceTests
{
    /// <summary>
    /// Number of data sets the navigation module holds, whichever model they came from.
    /// </summary>
    private static int Loaded(HeadlessFixture f) => f.Runtime.GetModule<NavigationModule>().DataCount;

    /// <summary>
    /// The two sets used below have the same shape, so the name is what tells which one was loaded.
    /// </summary>
    private static NavMeshData Data(string name) =>
        new NavMeshBuilder().AddRectangle(Vector3.Zero, new Vector2(4f, 4f)).Build(name);

    // A surface behaviour beside a level manager; the scene's model, the level's template model, or neither.
    private static NavMeshSurfaceGameplayBehaviour Surface(HeadlessFixture f, bool fromLevel, bool sceneModel, bool templateModel)
    {
        NavMeshSurfaceGameplayBehaviour surface = null!;
        var scene = Data("Scene");
        var level = Data("Level");
        f.BuildScene(_ =>
        {
            var managers = new SceneObject("Managers");
            var levels = managers.AddComponent<LevelManager>();
            SceneObject template;
            // Built in a template scope to keep its model apart from the scene's: the row with a
            // template model alone expects a scene lookup to find nothing.
            using (f.Runtime.BeginTemplateBuild())
            {
                template = new SceneObject("Level Template");
                if (templateModel) template.AddComponent<NavMeshDataModel>().NavMeshData = level;
            }
            levels.CurrentLevelData = new LevelDataTemplateSerializable { Template = template };
            if (sceneModel) new SceneObject("Scene Navigation").AddComponent<NavMeshDataModel>().NavMeshData = scene;
            surface = managers.AddComponent<NavMeshSurfaceGameplayBehaviour>();
            surface.GetNavMeshDataFromCurrentLevelData = fromLevel;
        });
        return surface;
    }

    [Theory]
    [InlineData(false, true, true, "Scene")]
    [InlineData(true, true, true, "Level")]
    [InlineData(false, false, true, "")] // the level's model is not looked at
    [InlineData(true, true, false, "")] // nor the scene's
    public void Setup_loads_the_chosen_model_s_data(bool fromLevel, bool sceneModel, bool templateModel, string loaded)
    {
        using var f = new HeadlessFixture();
        var surface = Surface(f, fromLevel, sceneModel, templateModel);
        surface.Setup();
        var module = f.Runtime.GetModule<NavigationModule>();
        Assert.Equal(loaded, module.DataCount == 0 ? "" : module.DataAt(0).Name);
        // Counted before the second Setup, so it covers one call: a single warning when the chosen
        // place has no model, none when data was loaded.
        Assert.Equal(loaded == "" ? 1 : 0, f.Warnings.Length);
        surface.Setup(); // a second setup adds the same data once
        Assert.Equal(loaded == "" ? 0 : 1, Loaded(f));
    }

    [Fact]
    public void A_level_without_a_template_record_adds_nothing_and_warns()
    {
        using var f = new HeadlessFixture();
        var surface = Surface(f, true, true, true);
        // Swaps in a record that is not the template kind. The template and its model still exist,
        // but the level no longer leads to them.
        LevelManager.Instance!.CurrentLevelData = new LevelDataBaseSerializable();
        surface.Setup();
        Assert.Equal(0, Loaded(f));
        Assert.Equal(new[] { "NavMeshSurfaceGameplayBehaviour - no navigation data found on the current level's template: nothing is added" }, f.Warnings);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Stop_clears_only_when_set_and_unsetup_always_clears(bool clearOnStop, int afterStop)
    {
        using var f = new HeadlessFixture();
        var surface = Surface(f, false, true, false);
        surface.ClearNavMeshOnStop = clearOnStop;
        surface.Setup();
        surface.Stop();
        Assert.Equal(afterStop, Loaded(f));
        // With clearOnStop set, the data is already gone here, so this also runs Unsetup with
        // nothing loaded and expects the count to stay 0.
        surface.Unsetup(false);
        Assert.Equal(0, Loaded(f));
    }
}
