/*
 * Tests the components that create objects during play: a timed spawner, a lane filled by
 * distance, a one-shot spawn and a finder of points just outside the camera view. Templates are
 * made inside a template build scope, and builder helpers then set up a scene with the component
 * under test. The tests call Setup, Execute or SpawnPass and step the headless runtime to let
 * time, physics and coroutines advance. Spawned objects are observed through InstanceList or the
 * spawn events. Failing setups are checked by the errors the fixture has collected.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>A spawned object that hands itself back when asked.</summary>
public class TestDespawnable : Behaviour, IDespawnable
{
    /// <summary>
    /// Null until Setup has run, so a despawn asked for earlier does nothing.
    /// </summary>
    private Action<SceneObject>? _callback;

    public void Setup(Action<SceneObject> callback) => _callback = callback;

    public void ExecuteDespawn() => _callback?.Invoke(SceneObject);
}

/// <summary>
/// Component fields that a test does not set keep their defaults, and several expected numbers,
/// such as the three second spawn period, rest on those defaults.
/// </summary>
public class SpawnerTests
{
    /// <summary>
    /// Objects created while the scope is open become templates rather than scene objects. The
    /// scope closes on return, so whatever the caller creates next belongs to the scene again.
    /// </summary>
    private static SceneObject Template(HeadlessFixture f, string name, bool despawnable = false)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject(name);
            if (despawnable) o.AddComponent<TestDespawnable>();
            return o;
        }
    }

    /// <summary>
    /// The setup action runs while the scene is being built, so its fields are in place before the
    /// first frame. That frame is stepped here; calling the spawner's Setup is left to the test,
    /// which can attach listeners first.
    /// </summary>
    private static SpawnerGameplayBehaviour Spawner(HeadlessFixture f, Action<SpawnerGameplayBehaviour> setup)
    {
        SpawnerGameplayBehaviour s = null!;
        f.BuildScene(_ =>
        {
            s = new SceneObject("Spawner").AddComponent<SpawnerGameplayBehaviour>();
            var at = new SceneObject("At");
            at.Transform.Position = new Vector3(1, 2, 3);
            s.SpawnTransform = at.Transform;
            setup(s);
        });
        f.Step();
        return s;
    }

    /// <summary>
    /// With a period of 3, spawns fall due at 0, 3, 6 and 9 seconds, so 9.5 seconds hold four. A
    /// wait can overrun by up to one 0.05 frame and the overruns add up, hence a tolerance that
    /// grows with i: the fourth spawn may come up to about 0.18 late.
    /// </summary>
    [Fact]
    public void A_fixed_period_spawns_at_setup_and_then_every_period_until_stop()
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Coin");
        var times = new List<float>();
        var s = Spawner(f, x => x.Template = template);
        s.OnSpawn.AddListener(o => times.Add(Time.TimeSinceStart));
        float start = Time.TimeSinceStart;
        s.Setup();
        Assert.Single(s.InstanceList); // same frame as setup
        Assert.Equal(new Vector3(1, 2, 3), s.InstanceList[0].Transform.Position);
        f.StepSeconds(9.5f, 0.05f);
        Assert.Equal(4, times.Count);
        // Each wait ends in the first frame at or after its time.
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i] - start - 3f * i, -0.001f, 0.06f * i + 0.001f);

        // Stop ends the spawning but keeps the instances listed. Six more seconds would have been
        // enough for further spawns.
        s.Stop();
        f.StepSeconds(6f, 0.1f);
        Assert.Equal(4, s.InstanceList.Count);
        var first = s.InstanceList[0];
        s.Unsetup(false);
        // The objects are checked after a frame has passed, so that a deferred destruction can
        // take effect.
        f.Step();
        Assert.Empty(s.InstanceList);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void A_paused_game_holds_the_spawner_and_an_initial_delay_comes_first()
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Coin");
        var s = Spawner(f, x =>
        {
            x.Template = template;
            // Equal minimum and maximum make the delay and the period exactly one second, so the
            // test does not depend on a random draw.
            x.SpawnInitialDelay = new Vector2(1f, 1f);
            x.SpawnPeriod = new Vector2(1f, 1f);
        });
        s.Setup();
        Assert.Empty(s.InstanceList);
        f.StepSeconds(1.05f, 0.1f);
        Assert.Single(s.InstanceList);
        // At zero time scale the three seconds of frames must not count towards the period. Once
        // the scale is back at 1, a little over one second brings the second spawn.
        Time.TimeScale = 0f;
        f.StepSeconds(3f, 0.1f);
        Assert.Single(s.InstanceList);
        Time.TimeScale = 1f;
        f.StepSeconds(1.05f, 0.1f);
        Assert.Equal(2, s.InstanceList.Count);
    }

    /// <summary>
    /// Names are cut into groups of three in spawn order, and each group has to hold A, B and C
    /// once. A plain random draw would soon repeat a name within a group.
    /// </summary>
    [Fact]
    public void Drawing_without_repeats_uses_every_template_once_per_round()
    {
        using var f = new HeadlessFixture();
        var templates = new[] { Template(f, "A"), Template(f, "B"), Template(f, "C") };
        var s = Spawner(f, x =>
        {
            x.UseTemplateList = true;
            x.UseRandomTemplateListSampling = false;
            x.TemplateList.AddRange(templates);
            x.SpawnPeriod = new Vector2(0.1f, 0.1f);
        });
        var names = new List<string>();
        s.OnSpawn.AddListener(o => names.Add(o.Name));
        s.Setup();
        f.Step(40, 0.1f);
        // Forty frames leave slack for waits that overrun a 0.1 frame. Thirty names make ten
        // rounds, so it is very unlikely that random rounds all come out in the same order. An
        // unfinished round at the end is left out by the loop condition.
        Assert.True(names.Count >= 30);
        var rounds = new HashSet<string>();
        for (int r = 0; r + 3 <= names.Count; r += 3)
        {
            var round = names.GetRange(r, 3);
            Assert.Equal(new[] { "A(Clone)", "B(Clone)", "C(Clone)" }, round.OrderBy(n => n, StringComparer.Ordinal));
            rounds.Add(string.Join(",", round));
        }
        Assert.True(rounds.Count > 1, "the order of each round is random");
    }

    [Fact]
    public void An_empty_template_list_or_a_missing_template_logs_and_spawns_nothing()
    {
        using var f = new HeadlessFixture();
        var list = Spawner(f, x => x.UseTemplateList = true);
        list.Setup();
        f.StepSeconds(5f, 0.1f);
        Assert.Empty(list.InstanceList);
        // One error for five seconds of play: an empty list is reported once and not again for
        // each period.
        Assert.Single(f.Errors, e => e.Contains("template list", StringComparison.Ordinal));

        // This spawner is added to the running scene, after the first one has already logged. The
        // error is therefore looked up by its beginning instead of by the size of the log.
        var none = new SceneObject("Spawner2").AddComponent<SpawnerGameplayBehaviour>();
        none.SpawnTransform = list.SpawnTransform;
        f.Step();
        none.Setup();
        f.StepSeconds(5f, 0.1f);
        Assert.Empty(none.InstanceList);
        Assert.Contains(f.Errors, e => e.StartsWith("SpawnerGameplayBehaviour - no template to spawn", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first three instances are destroyed after the third spawn, and their dead entries stay
    /// listed until a cleaning. By the sixth spawn an interval of 1 or 2 has cleaned at least once,
    /// leaving 3. An interval of 7 has not been reached, so 6 remain. Zero turns the cleaning off,
    /// and the sign is ignored: -2 acts as 2 and -7 as 7.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(7, 6)]
    [InlineData(-2, 3)]
    [InlineData(-7, 6)]
    public void Auto_clean_drops_destroyed_instances_after_every_so_many_spawns(int each, int expected)
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Coin");
        var s = Spawner(f, x =>
        {
            x.Template = template;
            x.AutoClean = true;
            x.AutoCleanEach = each;
            x.SpawnPeriod = new Vector2(1f, 1f);
        });
        int spawned = 0;
        s.OnSpawn.AddListener(_ => spawned++);
        s.Setup();
        StepUntil(f, () => spawned == 3);
        EngineObject.Destroy(s.InstanceList[0]);
        EngineObject.Destroy(s.InstanceList[1]);
        EngineObject.Destroy(s.InstanceList[2]);
        StepUntil(f, () => spawned == 6);
        Assert.Equal(expected, s.InstanceList.Count);
    }

    /// <summary>
    /// Steps frames of 0.1 until the condition holds. The cap of 1000 frames, 100 seconds of play,
    /// turns a condition that never comes true into a failed assertion instead of an endless loop.
    /// </summary>
    private static void StepUntil(HeadlessFixture f, Func<bool> done)
    {
        for (int i = 0; i < 1000 && !done(); i++) f.Step(1, 0.1f);
        Assert.True(done());
    }

    [Fact]
    public void A_despawnable_instance_hands_itself_back_and_a_despawn_zone_triggers_it()
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Ball", despawnable: true);
        // The scope is opened again because the new components must be added to the template, from
        // which the instance gets its collider and body.
        using (f.Runtime.BeginTemplateBuild())
        {
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            // Without gravity the instance stays where the test puts it, and so enters the zone
            // only when it is moved there.
            template.AddComponent<Rigidbody>().UseGravity = false;
        }
        var s = Spawner(f, x =>
        {
            x.Template = template;
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0, 20, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<OnTriggerEnterDespawnDespawnable>();
        });
        s.Setup();
        var instance = s.InstanceList[0];
        f.Step(2);
        Assert.True(instance.IsAlive);
        // The spawn point (1, 2, 3) is far from the zone at height 20, so the object survived the
        // first frames. Moving it into the trigger starts the despawn, which ends in the callback
        // given by the spawner.
        instance.Transform.Position = new Vector3(0, 20, 0);
        f.Step(3);
        Assert.False(instance.IsAlive);
        Assert.Empty(s.InstanceList);
    }

    /// <summary>
    /// The lane starts with one template and a target at its default position. The optional action
    /// runs last, so it can override these, for example by clearing the template list.
    /// </summary>
    private static PositionBasedSpawnerBehaviour Lane(HeadlessFixture f, Action<PositionBasedSpawnerBehaviour>? setup = null)
    {
        var template = Template(f, "Rock");
        PositionBasedSpawnerBehaviour s = null!;
        f.BuildScene(_ =>
        {
            s = new SceneObject("Lane").AddComponent<PositionBasedSpawnerBehaviour>();
            s.TemplateList.Add(template);
            s.TargetTransform = new SceneObject("Player").Transform;
            setup?.Invoke(s);
        });
        f.Step();
        return s;
    }

    /// <summary>
    /// Checks the lane from its start at z 50: neighbours are 5 to 10 apart, so for a reach of 50
    /// the first object lies at 55 to 60 and the last between 100 and 110. LastAxisPosition is
    /// measured from 50, not from the world origin. The last object must reach the distance and the
    /// one before it must fall short, which shows that filling stops at the first object far
    /// enough. At least two instances are needed.
    /// </summary>
    private static void AssertLane(PositionBasedSpawnerBehaviour s, float reach)
    {
        float previousZ = 50f;
        foreach (var o in s.InstanceList)
        {
            var p = o.Transform.Position;
            Assert.InRange(p.Z - previousZ, 5f, 10f);
            Assert.InRange(p.X, -15f, 15f);
            Assert.InRange(p.Y, 15f, 25f);
            Assert.Same(s.Transform, o.Transform.Parent);
            previousZ = p.Z;
        }
        Assert.Equal(previousZ - 50f, s.LastAxisPosition, 3);
        Assert.True(s.LastAxisPosition >= reach);
        var beforeLast = s.InstanceList[^2].Transform.Position.Z - 50f;
        Assert.True(beforeLast < reach, "spawning stops once the lane reaches far enough");
    }

    [Fact]
    public void The_lane_is_filled_ahead_of_the_offset_at_setup_and_ahead_of_the_target_during_play()
    {
        using var f = new HeadlessFixture();
        var s = Lane(f);
        s.Setup();
        AssertLane(s, 50f);
        int atSetup = s.InstanceList.Count;

        // The target moved 30 along z, so the required reach grows from 50 to 80. One frame is
        // enough to refill, without another Setup.
        s.TargetTransform!.Position = new Vector3(3f, 0f, 30f);
        f.Step();
        AssertLane(s, 80f);
        Assert.True(s.InstanceList.Count > atSetup);

        s.Unsetup(false);
        f.Step();
        Assert.Empty(s.InstanceList);
        Assert.Equal(0, s.Transform.ChildCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Filling must end even though the distance is out of reach. The three frames after Setup must
    /// not repeat the error, and the count limit guards against a runaway loop.
    /// </summary>
    [Theory]
    [InlineData(0f)]   // a zero axis never advances
    [InlineData(0.5f)] // a shrinking axis converges short of the distance
    public void A_lane_that_cannot_advance_stops_with_an_error(float axisZ)
    {
        using var f = new HeadlessFixture();
        var s = Lane(f, x => x.TargetPositionAxisMultiplier = new Vector3(0f, 0f, axisZ));
        s.Setup();
        f.Step(3);
        Assert.Single(f.Errors);
        Assert.StartsWith("PositionBasedSpawnerBehaviour - ", f.Errors[0], StringComparison.Ordinal);
        Assert.InRange(s.InstanceList.Count, 0, 2000);
    }

    [Fact]
    public void A_lane_without_templates_logs_and_spawns_nothing()
    {
        using var f = new HeadlessFixture();
        var s = Lane(f, x => x.TemplateList.Clear());
        s.Setup();
        f.Step(3);
        Assert.Empty(s.InstanceList);
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// The root is at z 5 without rotation and the offset is one unit along z. Taken as local it
    /// gives 5 + 1 = 6; taken as a world position it gives 1, whatever the root's position. In both
    /// cases the clone becomes a child of the root.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 6f)]   // one unit ahead along the root's forward axis (root faces +x, at z 5)
    [InlineData(false, 0f, 0f, 1f)]  // the offset is a world position
    public void SpawnObject_places_the_instance_by_the_root(bool local, float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Thing");
        SpawnObjectBehaviour s = null!;
        f.BuildScene(_ =>
        {
            s = new SceneObject("Spawn").AddComponent<SpawnObjectBehaviour>();
            var root = new SceneObject("Root");
            root.Transform.Position = new Vector3(0, 0, 5);
            root.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
            s.RootTransform = root.Transform;
            s.TemplateToInstantiate = template;
            s.IsPositionOffsetLocal = local;
            s.PositionOffset = new Vector3(0, 0, 1);
        });
        s.Execute();
        var clone = s.RootTransform!.GetChild(0);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), clone.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, clone.Rotation);

        // A missing template is reported as an error rather than thrown, so Execute returns
        // normally.
        s.TemplateToInstantiate = null;
        s.Execute();
        Assert.Equal(new[] { "Template to instantiate is null" }, f.Errors);
    }

    /// <summary>
    /// With no root to search under, the clone is found by its name in the scene. Its pose has to
    /// come from the template, since no offset is set.
    /// </summary>
    [Fact]
    public void SpawnObject_without_a_root_keeps_the_template_pose_at_the_scene_root()
    {
        using var f = new HeadlessFixture();
        var template = Template(f, "Thing");
        template.Transform.Position = new Vector3(4, 5, 6);
        SpawnObjectBehaviour s = null!;
        f.BuildScene(_ =>
        {
            s = new SceneObject("Spawn").AddComponent<SpawnObjectBehaviour>();
            s.TemplateToInstantiate = template;
        });
        s.Execute();
        var clone = SceneObject.Find("Thing(Clone)")!;
        Assert.Null(clone.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 6), clone.Transform.Position);
    }

    // A camera 10 above the ground looking straight down, and a ground plane of the given half size.
    private static SpawnOutOfScreenController OffScreen(HeadlessFixture f, float groundHalfSize, Action<SpawnOutOfScreenController>? setup = null)
    {
        SpawnOutOfScreenController s = null!;
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 10, 0);
            cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            var ground = new SceneObject("Ground");
            // The box is one unit high and centred at -0.5, so its top face lies at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(groundHalfSize * 2, 1, groundHalfSize * 2);
            s = new SceneObject("Finder").AddComponent<SpawnOutOfScreenController>();
            setup?.Invoke(s);
        });
        f.Step();
        return s;
    }

    /// <summary>
    /// Nothing is reported in the first 0.35 seconds after StartSpawning; points then arrive over
    /// the following frames. Stopping on exactly ten relies on a single frame not adding several
    /// points at once.
    /// </summary>
    [Fact]
    public void The_off_screen_finder_reports_grounded_points_just_outside_the_view()
    {
        using var f = new HeadlessFixture();
        var s = OffScreen(f, 100f);
        var points = new List<Vector3>();
        s.OnSpawnPositionReady.AddListener(p => points.Add(p));
        s.StartSpawning();
        f.StepSeconds(0.35f, 0.1f);
        Assert.Empty(points);
        StepUntil(f, () => points.Count == 10);

        var cam = Camera.Main!;
        foreach (var p in points)
        {
            // Points are reported half a unit above the ground. For the view test below they are
            // projected at height 0, the ground itself, because the raised point would land
            // elsewhere in the viewport.
            Assert.Equal(0.5f, p.Y, 3);
            var viewport = cam.WorldToViewportPoint(new Vector3(p.X, 0f, p.Z));
            bool outside = viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f;
            Assert.True(outside, "point " + p + " is outside the view");
            // The viewport runs from 0 to 1 on both axes, so the margin of 0.2 is a fifth of the
            // view's width or height.
            bool nearEdge = viewport.X > -0.2f && viewport.X < 1.2f && viewport.Y > -0.2f && viewport.Y < 1.2f;
            Assert.True(nearEdge, "point " + p + " is next to the view");
        }

        s.StopSpawning();
        f.StepSeconds(2f, 0.1f);
        Assert.Equal(10, points.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_off_screen_finder_needs_ground_and_free_space()
    {
        using var f = new HeadlessFixture();
        // The ground ends inside the view: no candidate outside it is grounded.
        var s = OffScreen(f, 2f);
        var points = new List<Vector3>();
        s.OnSpawnPositionReady.AddListener(p => points.Add(p));
        // SpawnPass is called directly, which leaves out the timer; twenty passes give random
        // candidates many chances to succeed wrongly.
        for (int i = 0; i < 20; i++) s.SpawnPass();
        Assert.Empty(points);

        // A huge box above the ground everywhere leaves no free space.
        using var g = new HeadlessFixture();
        var blocked = OffScreen(g, 100f, _ =>
        {
            var wall = new SceneObject("Blocker");
            // The box spans heights 0 to 2, so it covers the half unit height at which points are
            // reported.
            wall.Transform.Position = new Vector3(0, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(200, 2, 200);
        });
        var none = new List<Vector3>();
        blocked.OnSpawnPositionReady.AddListener(p => none.Add(p));
        for (int i = 0; i < 20; i++) blocked.SpawnPass();
        Assert.Empty(none);
    }

    [Fact]
    public void A_camera_looking_along_the_ground_gives_no_candidate()
    {
        using var f = new HeadlessFixture();
        var s = OffScreen(f, 100f, x => x.SpawnAttemptPositionCount = 50);
        var cam = Camera.Main!;
        // Orthographic rays share the camera's direction, so an unrotated camera sends them level
        // at the ground's height plus 10 or so. With perspective, the lower rays would still tilt
        // down and hit the ground.
        cam.Orthographic = true;
        cam.Transform.Rotation = Quaternion.Identity; // rays run parallel to the ground
        var points = new List<Vector3>();
        s.OnSpawnPositionReady.AddListener(p => points.Add(p));
        for (int i = 0; i < 10; i++) s.SpawnPass();
        Assert.Empty(points);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The lines last for one frame, so after two frames the count is still 8 and not 16.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)] // four corner rays and four edges
    public void The_off_screen_finder_draws_its_lines_only_while_the_debug_overlay_is_on(bool overlay, int lines)
    {
        using var f = new HeadlessFixture();
        OffScreen(f, 100f);
        f.Runtime.GetModule<RenderingModule>().DebugOverlayVisible = overlay;
        var counter = new SceneObject("Counter").AddComponent<DebugLineCounter>();
        counter.StartCoroutine(counter.CountAtEndOfFrame());
        f.Step(2);
        Assert.Equal(lines, counter.Seen);
    }
}

/// <summary>Counts the debug lines drawn in a frame, at its end (before they are dropped).</summary>
public class DebugLineCounter : Behaviour
{
    /// <summary>
    /// Starts at -1 so that an expected count of 0 proves that a frame was really counted.
    /// </summary>
    public int Seen = -1;

    public System.Collections.IEnumerator CountAtEndOfFrame()
    {
        while (true)
        {
            // The wait comes before the read, so the count includes what other components drew
            // during the frame. The loop has no end of its own and refreshes Seen frame after
            // frame.
            yield return WaitForEndOfFrame.Instance;
            Seen = Runtime.Current!.GetModule<RenderingModule>().DebugDraw.LineCount;
        }
    }
}
