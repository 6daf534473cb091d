/*
 * Covers five position components: a trigger that fires per distance travelled, a cache of
 * transforms by ID, a placer that follows a world point on screen, and a drag controller with its
 * input manager. Most tests record events as text and compare the whole journal, which fixes
 * order, count and values at once. The helpers Trigger, Element and Rig build the scenes. Frames
 * matter throughout: positions are written between steps, and what a component makes of them is
 * read after the next one.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class PositionTriggerTests
{
    /// <summary>
    /// At most two decimals and no trailing zeros: 2.5 gives "2.5" and 5 gives "5". The invariant
    /// culture keeps a decimal comma from mixing with the commas between coordinates.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static DistancePassedTriggerController Trigger(HeadlessFixture f, List<string> journal, Action<DistancePassedTriggerController>? configure = null)
    {
        DistancePassedTriggerController trigger = null!;
        f.BuildScene(_ =>
        {
            var ball = new SceneObject("Ball");
            trigger = ball.AddComponent<DistancePassedTriggerController>();
            trigger.TargetTransform = ball.Transform;
            configure?.Invoke(trigger);
        });
        // Both events write to one journal, so the expected text also fixes that the event with
        // the position comes before the one without.
        trigger.OnDistancePassed.AddListener(p => journal.Add("passed at " + F(p.X) + "," + F(p.Y) + "," + F(p.Z)));
        trigger.OnDistancePassedEngineEvent.AddListener(() => journal.Add("engine event"));
        return trigger;
    }

    // Each step moves the ball to the next position (one frame each), from the origin; the distance is 2.
    [Theory]
    [InlineData("1 1 1", "5,0,0", "passed at 5,0,0|engine event|passed at 5,0,0|engine event", 1f)]
    [InlineData("1 1 1", "2,0,0", "", 2f)] // exactly the distance does not fire yet
    [InlineData("1 1 1", "1.5,0,0 2.5,0,0", "passed at 2.5,0,0|engine event", 0.5f)]
    [InlineData("1 0 1", "0,10,0 0,-10,0", "", 0f)] // vertical motion never counts on the ground
    [InlineData("1 0 1", "0,4,3 0,9,3", "passed at 0,4,3|engine event", 1f)]
    [InlineData("0.5 1 1", "6,0,0", "passed at 6,0,0|engine event", 1f)]
    public void Fires_once_per_distance_travelled(string scale, string moves, string expected, float remaining)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var s = Array.ConvertAll(scale.Split(' '), v => float.Parse(v, CultureInfo.InvariantCulture));
        // The scale is applied per axis before the length is taken: 6 units along x at 0.5 count
        // as 3, which fires once and leaves 1.
        var trigger = Trigger(f, journal, t => t.DistanceAxisScale = new Vector3(s[0], s[1], s[2]));
        // The first frame passes at the origin, so the first move is measured from there.
        f.Step();
        foreach (var move in moves.Split(' '))
        {
            var c = Array.ConvertAll(move.Split(','), v => float.Parse(v, CultureInfo.InvariantCulture));
            trigger.TargetTransform!.Position = new Vector3(c[0], c[1], c[2]);
            // A single frame can cover several distances. A jump of 5 holds two of 2, so the event
            // comes twice, both times with the ball's position at the end of the frame and not
            // with the points in between.
            f.Step();
        }
        Assert.Equal(expected, string.Join("|", journal));
        // What is left over is carried into the next frame: moves of 1.5 and 1 add up to 2.5,
        // which fires once and keeps 0.5.
        Assert.Equal(remaining, trigger.CurrentDistance, 4);
    }

    [Fact]
    public void The_way_travelled_while_tracking_is_off_never_counts()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var trigger = Trigger(f, journal);
        var ball = trigger.TargetTransform!;
        f.Step();
        trigger.CanTrack = false;
        ball.Position = new Vector3(10f, 0f, 0f);
        f.Step();
        // Turning tracking on has to start measuring from the ball's present place; from the old
        // one the 10 units would fire at the next frame.
        trigger.CanTrack = true;
        f.Step();
        Assert.Empty(journal);
        Assert.Equal(0f, trigger.CurrentDistance);

        // Writing the same value changes nothing: the 3 units since the last frame still count.
        ball.Position = new Vector3(13f, 0f, 0f);
        // The flag is already true. If this write restarted the measurement at 13, the move from
        // 10 would be lost and nothing would fire.
        trigger.CanTrack = true;
        f.Step();
        Assert.Equal(new[] { "passed at 13,0,0", "engine event" }, journal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_target_distance_of_zero_or_less_reports_once_and_fires_nothing(float distance)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var trigger = Trigger(f, journal, t => t.TargetDistance = distance);
        f.Step();
        // Three moves of 5 each give the trigger three chances to fire or to report again; the
        // single entry in Errors shows that the message is not repeated per frame.
        for (int i = 1; i <= 3; i++)
        {
            trigger.TargetTransform!.Position = new Vector3(i * 5f, 0f, 0f);
            f.Step();
        }
        Assert.Empty(journal);
        Assert.Equal(new[] { "DistancePassedTriggerController - TargetDistance must be greater than 0: the trigger fires nothing" }, f.Errors);
    }

    [Fact]
    public void A_trigger_without_a_target_does_nothing()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var trigger = Trigger(f, journal, t => t.TargetTransform = null);
        f.Step(2);
        // Switching off and on starts a new measurement, which must cope with a missing target
        // just as the frame update does.
        trigger.CanTrack = false;
        trigger.CanTrack = true;
        f.Step();
        Assert.Empty(journal);
        Assert.Empty(f.Errors);
    }

    // ---- the transform cache

    private static TransformCacheElement Element(string name, string id, bool rect)
    {
        // With rect true the object gets a RectTransform as its transform, which decides whether
        // the element can be found as a rectangle.
        var element = new SceneObject(name, rectTransform: rect).AddComponent<TransformCacheElement>();
        element.EditorReset();
        // The ID is set after the reset, so a default cannot replace it, and still inside the
        // scene callback, before the element registers under it.
        element.ID = id;
        return element;
    }

    [Fact]
    public void The_first_element_of_an_ID_wins_and_a_refused_duplicate_leaves_its_entry()
    {
        using var f = new HeadlessFixture();
        TransformCacheElement first = null!, second = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Cache").AddComponent<TransformCacheController>();
            first = Element("First", "Root", false);
            second = Element("Second", "Root", false);
        });
        f.Step();
        var cache = TransformCacheController.Instance!;
        Assert.Same(first.Transform, cache.GetTransformForID("Root"));

        // The second element shares the ID but was refused. Its removal must check whose entry it
        // is, or it would take the first one's away.
        EngineObject.Destroy(second.SceneObject);
        f.Step();
        Assert.Same(first.Transform, cache.GetTransformForID("Root"));

        EngineObject.Destroy(first.SceneObject);
        f.Step();
        // Once the owner itself is gone the ID is free and the lookup gives null, not a destroyed
        // transform.
        Assert.Null(cache.GetTransformForID("Root"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_plain_transform_has_no_rectangle_and_a_rectangle_is_both()
    {
        using var f = new HeadlessFixture();
        TransformCacheElement plain = null!, rect = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("Cache").AddComponent<TransformCacheController>();
            plain = Element("Plain", "Plain", false);
            rect = Element("ScoreFloatingTextRoot", "ScoreFloatingTextRoot", true);
        });
        f.Step();
        var cache = TransformCacheController.Instance!;
        Assert.Same(plain.Transform, cache.GetTransformForID("Plain"));
        // The ID is known, but only as a plain transform, so the rectangle lookup gives null and
        // reports no error.
        Assert.Null(cache.GetRectTransformForID("Plain"));
        Assert.Same(rect.RectTransform, cache.GetRectTransformForID("ScoreFloatingTextRoot"));
        Assert.Same(rect.RectTransform, cache.GetTransformForID("ScoreFloatingTextRoot"));
        Assert.Null(cache.GetTransformForID("Unknown"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_cache_ignores_null_IDs_and_removes_both_entries_of_an_ID()
    {
        using var f = new HeadlessFixture();
        TransformCacheController cache = null!;
        RectTransform rect = null!;
        f.BuildScene(_ =>
        {
            cache = new SceneObject("Cache").AddComponent<TransformCacheController>();
            rect = (RectTransform)new SceneObject("Rect", rectTransform: true).Transform;
        });
        // A null key would make a dictionary throw, so registering, removing and looking up with
        // null all have to be harmless.
        cache.Register(null!, rect);
        cache.Register(null!, cache.Transform);
        cache.Unregister(null!);
        Assert.Null(cache.GetTransformForID(null!));
        Assert.Null(cache.GetRectTransformForID(null!));

        cache.Register("A", cache.Transform);
        cache.Register("A", rect); // the transform map keeps the first, the rectangle map takes it
        Assert.Same(cache.Transform, cache.GetTransformForID("A"));
        Assert.Same(rect, cache.GetRectTransformForID("A"));
        cache.Unregister("A");
        Assert.Null(cache.GetTransformForID("A"));
        Assert.Null(cache.GetRectTransformForID("A"));
        // Removing an ID that is no longer there has no effect and must not throw.
        cache.Unregister("A");
    }

    [Fact]
    public void An_element_without_a_cache_reports_it()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => Element("Lonely", "Lonely", false));
        f.Step();
        Assert.Equal(new[] { "TransformCacheElement - no TransformCacheController in the scene: \"Lonely\" is not registered" }, f.Errors);
    }

    // ---- world to screen

    // Frames of 0.012 s against physics steps of 0.02 s: only the second frame has a physics step.
    [Theory]
    [InlineData(WorldToScreenPointPositionController.UpdateType.Normal, true)]
    [InlineData(WorldToScreenPointPositionController.UpdateType.Late, true)]
    [InlineData(WorldToScreenPointPositionController.UpdateType.Fixed, false)]
    public void The_target_goes_to_the_source_screen_point_in_its_step(WorldToScreenPointPositionController.UpdateType type, bool placedInFirstFrame)
    {
        using var f = new HeadlessFixture();
        // One frame of 0.012 stays below 0.02, so no physics step is due; two make 0.024, which is
        // enough for one.
        Time.FixedDeltaTime = 0.02f;
        WorldToScreenPointPositionController placer = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0f, 1f, -8f);
            camera = cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<CameraManager>().Camera = camera;
            var source = new SceneObject("Source");
            source.Transform.Position = new Vector3(-1f, 2f, 2f);
            placer = new SceneObject("Target").AddComponent<WorldToScreenPointPositionController>();
            placer.SourceTransform = source.Transform;
            placer.TargetTransform = placer.Transform;
            placer.CurrentUpdateType = type;
        });
        // Worked out with the same camera, so the test does not depend on the screen size or the
        // projection.
        var expected = camera.WorldToScreenPoint(new Vector3(-1f, 2f, 2f));
        f.Step(1, 0.012f);
        // The target starts at the origin, so in the Fixed case it must still be away from the
        // expected point after the first frame.
        Assert.Equal(placedInFirstFrame, Vector3.Distance(expected, placer.Transform.Position) < 1e-3f);
        f.Step(1, 0.012f);
        Assert.True(Vector3.Distance(expected, placer.Transform.Position) < 1e-3f);
        // The placer was given no camera, so it has to have found the scene's main one by itself.
        Assert.Same(camera, placer.Camera);
    }

    // ---- dragging a body

    private sealed class DragRig
    {
        public GameplayBehaviourInputManagerDraggable Input = null!;
        public DragObjectController Drag = null!;
        public Rigidbody Body = null!;
        /// <summary>
        /// Holds the argument of each OnPositionChanged call: the step made after limiting, not the
        /// new position.
        /// </summary>
        public readonly List<Vector3> Changes = new();
    }

    // A 1080x1920 screen; the box centre at (0, 0.5, 0), the body on it.
    private static DragRig Rig(HeadlessFixture f, Action<DragObjectController>? configure = null)
    {
        // The drag is divided by the screen width, so at speed 1 a move of 1080 pixels is one
        // unit.
        Screen.SetResolution(1080, 1920);
        var rig = new DragRig();
        f.BuildScene(_ =>
        {
            rig.Input = new SceneObject("Drag Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
            var centre = new SceneObject("Centre");
            centre.Transform.Position = new Vector3(0f, 0.5f, 0f);
            var puck = new SceneObject("Puck");
            puck.Transform.Position = centre.Transform.Position;
            puck.AddComponent<SphereCollider>().Radius = 0.2f;
            rig.Body = puck.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not pull the body away from the centre between drags.
            rig.Body.IsKinematic = true;
            rig.Drag = puck.AddComponent<DragObjectController>();
            rig.Drag.InputDraggable = rig.Input;
            rig.Drag.InitialPositionTransform = centre.Transform;
            rig.Drag.RigidbodyToMove = rig.Body;
            // Comes last, so a test can override the wiring and the limits before the controller
            // starts.
            configure?.Invoke(rig.Drag);
        });
        rig.Drag.OnPositionChanged.AddListener(rig.Changes.Add);
        return rig;
    }

    /// <summary>
    /// Writes each step as "x,y,z" with spaces between them, the form the expected texts use.
    /// </summary>
    private static string Journal(List<Vector3> changes)
    {
        var parts = new List<string>();
        foreach (var c in changes) parts.Add(F(c.X) + "," + F(c.Y) + "," + F(c.Z));
        return string.Join(" ", parts);
    }

    // The drag manager's pixel positions from a press at (100, 100), one frame per move; the body starts on the
    // box centre and the box reaches one unit out.
    [Theory]
    [InlineData(1f, "640,100", 0.5f, 0.5f, "0.5,0,0")] // 540 px of 1080: half a unit
    [InlineData(1f, "640,100 1180,100 1720,100", 1f, 0.5f, "0.5,0,0 0.5,0,0 0,0,0")] // held at the edge
    [InlineData(1f, "100,640", 0f, 1f, "0,0.5,0")] // vertical pixels over the width too
    [InlineData(2f, "-440,100", -1f, 0.5f, "-1,0,0")]
    [InlineData(1f, "1180,-980", 1f, -0.5f, "1,-1,0")] // both axes clamped
    public void A_drag_moves_the_body_inside_its_box(float speed, string moves, float x, float y, string changes)
    {
        using var f = new HeadlessFixture();
        var rig = Rig(f, d => d.DragSpeed = speed);
        // The press sets the point from which the first move counts: 640 - 100 = 540 pixels, or
        // 0.5 units.
        rig.Input.OnDragPressed.Invoke(new Vector3(100f, 100f, 0f));
        foreach (var move in moves.Split(' '))
        {
            var c = Array.ConvertAll(move.Split(','), v => float.Parse(v, CultureInfo.InvariantCulture));
            rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(c[0], c[1], 0f));
            // Two frames let a physics step carry the requested position over to the body before
            // the next move.
            f.Step(2);
        }
        Assert.Equal(x, rig.Body.Position.X, 3);
        Assert.Equal(y, rig.Body.Position.Y, 3);
        Assert.Equal(0f, rig.Body.Position.Z, 3);
        // The steps are the limited ones: three moves of half a unit reach the edge after two, and
        // the third still raises the event, with zero.
        Assert.Equal(changes, Journal(rig.Changes));
    }

    [Fact]
    public void Crossed_limits_leave_the_body_at_the_maximum_and_CanMove_off_ignores_drags()
    {
        using var f = new HeadlessFixture();
        var rig = Rig(f, d =>
        {
            // On x the minimum lies above the maximum. Limiting by the minimum first gives 0.5,
            // and the maximum then brings it to -0.5, so the maximum wins.
            d.MinLimit = new Vector3(0.5f, -1f, -1f);
            d.MaxLimit = new Vector3(-0.5f, 1f, 1f);
        });
        rig.Input.OnDragPressed.Invoke(new Vector3(100f, 100f, 0f));
        // One pixel is less than 0.001 units, so the jump to -0.5 comes from the limits and not
        // from the drag.
        rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(101f, 100f, 0f));
        f.Step(2);
        Assert.Equal(-0.5f, rig.Body.Position.X, 3);

        rig.Drag.CanMove = false;
        // A press while CanMove is off must not become the new reference; the later move still
        // belongs to the one at (100, 100).
        rig.Input.OnDragPressed.Invoke(new Vector3(500f, 500f, 0f));
        rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(900f, 500f, 0f));
        rig.Drag.CanMove = true;
        rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(155f, 100f, 0f)); // from the last press it took
        f.Step(2);
        // One change from the first drag and one from the last; the move made while CanMove was
        // off adds none.
        Assert.Equal(2, rig.Changes.Count);
        Assert.Equal(0f, rig.Changes[1].X, 3); // the crossed box holds it
    }

    // Frames of 0.01 s against physics steps of 0.02 s: two drags can come before the body has moved.
    [Fact]
    public void Drags_between_two_physics_steps_all_count()
    {
        using var f = new HeadlessFixture();
        var rig = Rig(f);
        Time.FixedDeltaTime = 0.02f;
        f.Step(1, 0.02f);
        rig.Input.OnDragPressed.Invoke(new Vector3(0f, 100f, 0f));
        for (int i = 1; i <= 4; i++)
        {
            // Each move adds 108 pixels, which is 0.1 units on the 1080 wide screen.
            rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(i * 108f, 100f, 0f));
            f.Step(1, 0.01f);
        }
        f.Step(2, 0.02f);
        // Two moves fall into each physics step. If the second were added to the body's position,
        // which has not changed yet, the first would be lost and the body would end short of 0.4.
        Assert.Equal(0.4f, rig.Body.Position.X, 3);
        Assert.Equal("0.1,0,0 0.1,0,0 0.1,0,0 0.1,0,0", Journal(rig.Changes));
    }

    [Fact]
    public void A_destroyed_drag_controller_stops_listening_to_the_input_manager()
    {
        using var f = new HeadlessFixture();
        var rig = Rig(f);
        // The counts of 1 make the zeros further down meaningful, since they show that there was a
        // listener to remove.
        Assert.Equal(1, rig.Input.OnDragPressed.GetListenerCount());
        Assert.Equal(1, rig.Input.OnDragChangedNewPosition.GetListenerCount());
        // Only the component is destroyed; the puck and the input manager live on, so the events
        // can still be raised afterwards.
        EngineObject.Destroy(rig.Drag);
        f.Step();
        Assert.Equal(0, rig.Input.OnDragPressed.GetListenerCount());
        Assert.Equal(0, rig.Input.OnDragChangedNewPosition.GetListenerCount());
        rig.Input.OnDragPressed.Invoke(Vector3.Zero);
        rig.Input.OnDragChangedNewPosition.Invoke(new Vector3(500f, 0f, 0f));
        Assert.Empty(rig.Changes);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_drag_manager_moves_the_puck_from_the_pointer()
    {
        using var f = new HeadlessFixture();
        // Vertical pointer motion goes to z instead of y, as for a puck on a table, so the body's
        // height must stay at 0.5.
        var rig = Rig(f, d => d.InputYAxisOffset = new Vector3(0f, 0f, 1f));
        rig.Input.ShouldWaitForUpSetup = false;
        rig.Input.CheckPointerOverObjects = false;
        rig.Input.Setup();
        // The pointer travels 108 pixels across and 216 up. Over a width of 1080 that is 0.1 along
        // x and 0.2 along z.
        f.Drag(new Vector2(300f, 300f), new Vector2(408f, 516f), 4);
        // The extra frames let the body reach the last position asked for.
        f.Step(8);
        Assert.Equal(0.1f, rig.Body.Position.X, 3);
        Assert.Equal(0.5f, rig.Body.Position.Y, 3);
        Assert.Equal(0.2f, rig.Body.Position.Z, 3);
    }
}
