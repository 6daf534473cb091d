/*
 * Checks object dragging on a headless engine, from a scripted press on the screen to the body
 * that moves, its guide and a slider-like value. Build makes a scene with camera, drag input
 * manager and drag controller, lets the test add its own objects through a callback, steps two
 * frames and sets up manager and controller. Tests then script pointer input, step frames so it is
 * played, and compare journal entries or positions. The plane tests also call the ray and drag
 * methods directly, and the single value tests raise the manager's events by hand, with no camera
 * or controller.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

/// <summary>A draggable that writes its hooks and events into a shared journal.</summary>
public class JournalDraggable : DraggableObjectBase
{
    /// <summary>
    /// Nullable because the component exists before Cube or Place hands it the list. The hooks and
    /// listeners read the field when they run, so the late assignment is enough, and a call with no
    /// journal writes nothing.
    /// </summary>
    public List<string>? Journal;

    /// <summary>
    /// Listens to the object's own events, so one list shows how the events interleave with the
    /// overridden hooks. Event entries end in "OnDragStart" or "OnDragStop", hook entries in "
    /// start", " update" or " stop"; assertions rely on that spelling.
    /// </summary>
    protected override void Awake()
    {
        OnDragStart.AddListener(() => Journal?.Add(SceneObject.Name + " OnDragStart"));
        OnDragStop.AddListener(() => Journal?.Add(SceneObject.Name + " OnDragStop"));
    }

    public override void DragStartCustom(Ray ray) => Journal?.Add(SceneObject.Name + " start");

    public override void DragUpdateCustom(Ray ray) => Journal?.Add(SceneObject.Name + " update");

    public override void DragStopCustom(Ray ray) => Journal?.Add(SceneObject.Name + " stop");
}

public class DraggableObjectTests
{
    /// <summary>A camera at (0, 0, -10) looking along +z with the camera service on it, the drag input manager
    /// (set up for play) and the drag controller on it; the headless screen's middle, (270, 480), looks along +z.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Filled inside the scene callback in Build, so valid by the time the test's own callback
        /// runs, not straight after construction.
        /// </summary>
        public Camera Camera = null!;
        public GameplayBehaviourInputManagerDraggable Input = null!;
        public DraggableObjectController Controller = null!;
        public readonly List<string> Journal = new();

        /// <summary>
        /// Gives the pixel to press so that the pointer's ray passes through a world point; the
        /// depth is dropped. A point on the camera's axis, such as (0, 0, 0), lands on Middle.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
    }

    private static readonly Vector2 Middle = new(270f, 480f);

    /// <summary>
    /// The callback runs last in the scene builder, so it can use the rig's camera, manager and
    /// controller, but before either Setup call. Things that need the finished scene, such as
    /// ScreenOf for scripted input, belong after Build returns.
    /// </summary>
    private static Rig Build(HeadlessFixture f, Action<Rig> build)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            rig.Camera = new SceneObject("Camera").AddComponent<Camera>();
            rig.Camera.Transform.Position = new Vector3(0f, 0f, -10f);
            rig.Camera.SceneObject.AddComponent<CameraManager>().Camera = rig.Camera;
            rig.Input = new SceneObject("Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
            rig.Input.CheckPointerOverObjects = false;
            rig.Controller = new SceneObject("Drag").AddComponent<DraggableObjectController>();
            // The controller gets its manager by hand here, ahead of the Setup calls below, so it
            // listens to this rig's instance.
            rig.Controller._inputManager = rig.Input;
            build(rig);
        });
        f.Step(2);
        // The manager is set up before the controller that depends on it.
        rig.Input.Setup();
        rig.Controller.Setup();
        return rig;
    }

    /// <summary>
    /// Makes a cube with the component on the same object as its collider. The position is written
    /// after parenting, so it is a world position whatever the parent's transform is. Only a
    /// JournalDraggable is tied to the rig's journal; other types need their own listeners.
    /// </summary>
    private static T Cube<T>(Rig rig, string name, Vector3 position, Transform? parent = null) where T : Component, new()
    {
        var o = Primitives.CreatePrimitive(PrimitiveType.Cube);
        o.Name = name;
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        if (c is JournalDraggable j) j.Journal = rig.Journal;
        return c;
    }

    // The kinds of object in front of and behind the finger.
    private static void Place(Rig rig, string kind, string name, Vector3 position)
    {
        // An unknown kind places nothing and raises no error, so a misspelt row would look like an
        // empty spot. The name is not applied to a "plain" cube, which never writes to the
        // journal.
        switch (kind)
        {
            case "draggable":
                Cube<JournalDraggable>(rig, name, position);
                break;
            case "locked":
                Cube<JournalDraggable>(rig, name, position)._canBeInteracted = false;
                break;
            case "plain":
                Primitives.CreatePrimitive(PrimitiveType.Cube).Transform.Position = position;
                break;
            case "child": // the collider on a child, the draggable on its parent
                var parent = new SceneObject(name).AddComponent<JournalDraggable>();
                parent.Journal = rig.Journal;
                parent.Transform.Position = position;
                // Parenting without keeping the world position leaves the cube at local zero, so
                // its collider sits exactly at the parent's position and in the path of the press.
                Primitives.CreatePrimitive(PrimitiveType.Cube).Transform.SetParent(parent.Transform, false);
                break;
            case "other layer":
                // Layer 9 is the bit that the press test removes from the cast mask; the two
                // numbers must change together.
                Cube<JournalDraggable>(rig, name, position).SceneObject.Layer = 9;
                break;
        }
    }

    /// <summary>
    /// Each row names the near object, the far object and the one that must start, with an empty
    /// string for none. Both lie on the ray through Middle, with centres 10 and 14 units from the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData("draggable", "draggable", "Near")] // the cast's first hit (the nearer here) wins
    [InlineData("locked", "draggable", "Far")]
    [InlineData("plain", "draggable", "Far")] // a hit without a draggable blocks nothing
    [InlineData("child", "draggable", "Near")] // found on the collider's ancestor
    [InlineData("other layer", "draggable", "Far")] // outside the cast's mask
    [InlineData("locked", "plain", "")]
    public void A_press_takes_the_first_interactable_hit_in_the_casts_order(string near, string far, string expected)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r =>
        {
            // All layer bits set except bit 9, so objects of the kind "other layer" are not hit.
            r.Controller._draggableObjectsCastLayerMask = ~(1 << 9);
            Place(r, near, "Near", new Vector3(0f, 0f, 0f));
            Place(r, far, "Far", new Vector3(0f, 0f, 4f));
        });
        f.Input().Click(Middle);
        f.Step(3);
        // The ordinal match on " start", with its space and small s, keeps the hook entries and
        // skips "OnDragStart", which is raised twice per drag and would spoil the count.
        var started = rig.Journal.FindAll(e => e.EndsWith(" start", StringComparison.Ordinal));
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected + " start" }, started);
        Assert.Null(rig.Controller.CurrentDraggableObject);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Start and stop each raise their event before and after the hook, which gives three entries
    /// apiece. The two moves give one update each and the release adds none, so eight entries are
    /// expected in all. Listeners must therefore cope with being called twice per drag.
    /// </summary>
    [Fact]
    public void A_drag_feeds_the_object_from_press_to_release_and_raises_its_start_twice()
    {
        using var f = new HeadlessFixture();
        JournalDraggable box = null!;
        var rig = Build(f, r => box = Cube<JournalDraggable>(r, "Box", Vector3.Zero));
        // The trailing numbers put the moves one and two frames after the press and the release
        // three frames after it. The single step below plays only the press, so the state in
        // mid-drag can be checked.
        f.Input().MoveTo(Middle).PressButton(0).MoveTo(Middle + new Vector2(20f, 0f), 1).MoveTo(Middle + new Vector2(40f, 0f), 2).ReleaseButton(0, 3);
        f.Step();
        Assert.True(box.IsInteracting);
        Assert.Same(box, rig.Controller.CurrentDraggableObject);
        f.Step(3);
        Assert.Equal(new[]
        {
            "Box OnDragStart", "Box start", "Box OnDragStart",
            "Box update", "Box update",
            "Box OnDragStop", "Box stop", "Box OnDragStop",
        }, rig.Journal);
        Assert.False(box.IsInteracting);
        Assert.Null(rig.Controller.CurrentDraggableObject);
    }

    /// <summary>
    /// The order shows a stop nested in a start: the first OnDragStart, the lock ("can False"),
    /// both raises of OnDragStop, OnInteracted, and then the second OnDragStart as the outer start
    /// finishes. The last event heard is thus a start although the drag is over; IsInteracting
    /// gives the true state.
    /// </summary>
    [Fact]
    public void A_clickable_reacts_once_and_its_press_ends_at_once()
    {
        using var f = new HeadlessFixture();
        ClickableInteractiveObjectController button = null!;
        var rig = Build(f, r => button = Cube<ClickableInteractiveObjectController>(r, "Button", Vector3.Zero));
        button.OnDragStart.AddListener(() => rig.Journal.Add("OnDragStart"));
        button.OnDragStop.AddListener(() => rig.Journal.Add("OnDragStop"));
        button.OnInteracted.AddListener(() => rig.Journal.Add("OnInteracted"));
        button.OnCanBeInteractedChanged.AddListener(v => rig.Journal.Add("can " + v));

        f.Input().MoveTo(Middle).PressButton(0).MoveTo(Middle + new Vector2(30f, 0f), 1).ReleaseButton(0, 3);
        f.Step(5);
        // The press locks the button, which interrupts the drag inside its own start; moves and the release do nothing.
        Assert.Equal(new[] { "OnDragStart", "can False", "OnDragStop", "OnDragStop", "OnInteracted", "OnDragStart" }, rig.Journal);
        Assert.False(button.IsInteracting);
        Assert.False(button.CanBeInteracted);
        Assert.Null(rig.Controller.CurrentDraggableObject);

        // Locked, it ignores presses; unlocked again, it reacts once more, without a second subscription.
        rig.Journal.Clear();
        f.Input().Click(Middle);
        f.Step(3);
        Assert.Empty(rig.Journal);
        // Unlocking raises the change event too, hence "can True" at the head of the next list.
        // Had the first press left a subscription behind, this second press would log extra
        // entries.
        button.SetCanBeInteracted(true);
        f.Input().Click(Middle);
        f.Step(3);
        Assert.Equal(new[] { "can True", "OnDragStart", "can False", "OnDragStop", "OnDragStop", "OnInteracted", "OnDragStart" }, rig.Journal);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// Guards against a clickable that keeps its link to the controller after its own press has
    /// ended: a later lock would then cut off whatever is being dragged at that time.
    /// </summary>
    [Fact]
    public void Locking_a_clickable_pressed_earlier_does_not_interrupt_another_drag()
    {
        using var f = new HeadlessFixture();
        ClickableInteractiveObjectController button = null!;
        JournalDraggable box = null!;
        var rig = Build(f, r =>
        {
            button = Cube<ClickableInteractiveObjectController>(r, "Button", new Vector3(-2f, 0f, 0f));
            box = Cube<JournalDraggable>(r, "Box", new Vector3(2f, 0f, 0f));
        });
        f.Input().Click(rig.ScreenOf(button.Transform.Position));
        f.Step(3);
        // The click has locked the button, so it is unlocked here; otherwise setting false below
        // would be no change and the test would prove nothing.
        button.CanBeInteracted = true;

        var at = rig.ScreenOf(box.Transform.Position);
        f.Input().MoveTo(at).PressButton(0);
        f.Step(2);
        button.CanBeInteracted = false;
        Assert.Same(box, rig.Controller.CurrentDraggableObject);
        Assert.True(box.IsInteracting);
        f.Input().ReleaseButton(0);
        f.Step(2);
        // The last entry is the second raise of OnDragStop, after the hook, so the drag ran
        // through to its normal end.
        Assert.Equal("Box OnDragStop", rig.Journal[^1]);
        Assert.Contains("Box stop", rig.Journal);
    }

    /// <summary>
    /// After Unsetup in mid-drag the move and the release no longer reach the box. The journal
    /// stays at the three start entries, with no update or stop, and the box still reports
    /// IsInteracting.
    /// </summary>
    [Fact]
    public void Unsetup_forgets_the_object_without_stopping_it()
    {
        using var f = new HeadlessFixture();
        JournalDraggable box = null!;
        var rig = Build(f, r => box = Cube<JournalDraggable>(r, "Box", Vector3.Zero));
        f.Input().MoveTo(Middle).PressButton(0);
        f.Step();
        rig.Controller.Unsetup(false);
        f.Input().MoveTo(Middle + new Vector2(10f, 0f)).ReleaseButton(0, 2);
        f.Step(4);
        Assert.Equal(new[] { "Box OnDragStart", "Box start", "Box OnDragStart" }, rig.Journal);
        Assert.True(box.IsInteracting);
    }

    [Fact]
    public void A_destroyed_controller_stops_listening_to_the_drag_manager()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r => Cube<JournalDraggable>(r, "Box", Vector3.Zero));
        EngineObject.Destroy(rig.Controller.SceneObject);
        // Gives the requested destruction a frame to take place before the listeners are counted.
        f.Step();
        Assert.Equal(0, rig.Input.OnDragPressed.GetListenerCount());
        Assert.Equal(0, rig.Input.OnDragChangedNewPosition.GetListenerCount());
        Assert.Equal(0, rig.Input.OnDragReleasedPosition.GetListenerCount());
        // The box is still under Middle, so a listener left behind would show up in the journal as
        // a start.
        f.Input().Click(Middle);
        f.Step(3);
        Assert.Empty(rig.Journal);
    }

    // ---- plane drags

    private static DraggableObjectPosition2AxisController Plane(Rig rig, string name, Vector3 position, DraggableObject2AxisType type, Vector2 limits1, Vector2 limits2)
    {
        var c = Cube<DraggableObjectPosition2AxisController>(rig, name, position);
        // Kinematic and without gravity, so physics steps leave the body where it is and a change
        // of position comes from the drag.
        var body = c.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Called once the rigidbody is on the object, and before the type and limits are written,
        // so the values passed in are the ones in force whatever the reset does.
        c.EditorReset();
        c._2axisType = type;
        c._axis1PositionLimits = limits1;
        c._axis2PositionLimits = limits2;
        return c;
    }

    /// <summary>
    /// Rows hold type, start position, ray origin, ray direction and expected point. The start
    /// position fixes the plane: for XY at z = 2, a ray from (0, 0, -4) along (1, 0, 1) needs 6
    /// steps and meets it at (6, 0, 2). From (0, 1, 5) along (0, 1, 1) it takes -3 steps, giving
    /// (0, -2, 2). The undefined type 7 is expected to act like YZ.
    /// </summary>
    public static IEnumerable<object[]> Crossings() => new[]
    {
        new object[] { DraggableObject2AxisType.XY, new Vector3(0f, 0f, 2f), new Vector3(1f, 2f, -3f), new Vector3(0f, 0f, 1f), new Vector3(1f, 2f, 2f) },
        new object[] { DraggableObject2AxisType.XY, new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, -4f), new Vector3(1f, 0f, 1f), new Vector3(6f, 0f, 2f) },
        // The line is used both ways: a plane behind the ray's origin is still crossed.
        new object[] { DraggableObject2AxisType.XY, new Vector3(0f, 0f, 2f), new Vector3(0f, 1f, 5f), new Vector3(0f, 1f, 1f), new Vector3(0f, -2f, 2f) },
        new object[] { DraggableObject2AxisType.XZ, new Vector3(3f, 1f, 0f), new Vector3(0f, 5f, 0f), new Vector3(0f, -1f, 1f), new Vector3(0f, 1f, 4f) },
        new object[] { DraggableObject2AxisType.YZ, new Vector3(-2f, 0f, 0f), new Vector3(3f, 1f, 1f), new Vector3(-1f, 0f, 0f), new Vector3(-2f, 1f, 1f) },
        new object[] { (DraggableObject2AxisType)7, new Vector3(-2f, 0f, 0f), new Vector3(3f, 1f, 1f), new Vector3(-1f, 0f, 0f), new Vector3(-2f, 1f, 1f) },
    };

    /// <summary>
    /// The limits of -10 to 10 contain all the expected points, so this checks the crossing alone
    /// and says nothing about clamping.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_ray_meets_the_plane_through_the_enable_position(DraggableObject2AxisType type, Vector3 initial, Vector3 origin, Vector3 direction, Vector3 expected)
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisController c = null!;
        Build(f, r => c = Plane(r, "Box", initial, type, new Vector2(-10f, 10f), new Vector2(-10f, 10f)));
        var p = c.RayToAxisPlanePos(new Ray(origin, direction));
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, "got " + p);
    }

    /// <summary>
    /// Axis 1 is the first letter of the type and axis 2 the second. With limits -1 to 1 and -2 to
    /// 2, XZ turns (5, 9, -5) into (1, 9, -2): x and z are held and y passes through. The last row
    /// is already inside and comes back unchanged, even with y at 40.
    /// </summary>
    [Theory]
    [InlineData(DraggableObject2AxisType.XY, 5f, -5f, 9f, 1f, -2f, 9f)]
    [InlineData(DraggableObject2AxisType.XZ, 5f, 9f, -5f, 1f, 9f, -2f)]
    [InlineData(DraggableObject2AxisType.YZ, 9f, 5f, -5f, 9f, 1f, -2f)]
    [InlineData(DraggableObject2AxisType.XZ, 0.5f, 40f, 1.5f, 0.5f, 40f, 1.5f)]
    public void Clamping_holds_the_planes_two_axes_to_the_world_limits(DraggableObject2AxisType type, float x, float y, float z, float ex, float ey, float ez)
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisController c = null!;
        Build(f, r => c = Plane(r, "Box", Vector3.Zero, type, new Vector2(-1f, 1f), new Vector2(-2f, 2f)));
        Assert.Equal(new Vector3(ex, ey, ez), c.ClampPosition(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_dragged_box_jumps_inside_its_limits_and_stops_at_them()
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisController box = null!;
        var rig = Build(f, r => box = Plane(r, "Box", new Vector3(3f, 0f, 0f), DraggableObject2AxisType.XY, new Vector2(-2f, 2f), new Vector2(-1f, 1f)));
        // Pressing at the box's own pixel makes the ray cross its plane z = 0 at x = 3, so the
        // jump to x = 2 comes from the limit and not from the finger.
        var start = rig.ScreenOf(box.Position);
        f.Input().MoveTo(start).PressButton(0);
        f.Step(3);
        // Placed outside the limits, it is inside at the first touch.
        Assert.Equal(2f, box.Position.X, 3);
        Assert.Equal(0f, box.Position.Y, 3);

        // Under the finger while inside, then held at the corner of the limits.
        f.Input().MoveTo(rig.ScreenOf(new Vector3(-1f, 0.5f, 0f)));
        f.Step(3);
        Assert.True(Vector3.Distance(new Vector3(-1f, 0.5f, 0f), box.Position) < 1e-3f, "got " + box.Position);
        // The finger goes to (-6, 4) on the plane. Each axis is clamped on its own, which gives
        // the corner (-2, 1). The release comes two frames later, so the move is handled first.
        f.Input().MoveTo(rig.ScreenOf(new Vector3(-6f, 4f, 0f))).ReleaseButton(0, 2);
        f.Step(5);
        Assert.True(Vector3.Distance(new Vector3(-2f, 1f, 0f), box.Position) < 1e-3f, "got " + box.Position);
        Assert.False(box.IsInteracting);
    }

    /// <summary>
    /// In each row the ray runs parallel to the plane through (3, 3, 3) and starts off it, so there
    /// is no crossing. For XY the ray stays at z = -1 while the plane is at z = 3.
    /// </summary>
    [Theory]
    [InlineData(DraggableObject2AxisType.XY, 1f, 0f, 0f)]
    [InlineData(DraggableObject2AxisType.XZ, 0f, 0f, 1f)]
    [InlineData(DraggableObject2AxisType.YZ, 0f, 1f, 0f)]
    public void A_ray_along_the_drag_plane_leaves_the_body_where_it_is(DraggableObject2AxisType type, float dx, float dy, float dz)
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisController box = null!;
        // Outside its limits too: a clamp of the missing crossing would move it.
        var at = new Vector3(3f, 3f, 3f);
        Build(f, r => box = Plane(r, "Box", at, type, new Vector2(-1f, 1f), new Vector2(-1f, 1f)));
        var ray = new Ray(new Vector3(0f, 1f, -1f), new Vector3(dx, dy, dz));
        var p = box.RayToAxisPlanePos(ray);
        // Dividing floats by a zero direction component gives infinity or NaN without an
        // exception, so the result is checked for being finite.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "got " + p);
        // A full drag is called directly with the same ray, because the body must hold still in
        // the start, update and stop steps alike.
        box.DragStart(ray);
        box.DragUpdate(ray);
        box.DragStop(ray);
        f.Step(3);
        Assert.Equal(at, box.Position);
    }

    // ---- the guide

    public static IEnumerable<object[]> Guides() => new[]
    {
        new object[] { DraggableObject2AxisType.XY, new Vector3(-1f, -2f, 0.01f), new Vector3(3f, 2f, 0.01f) },
        new object[] { DraggableObject2AxisType.XZ, new Vector3(-1f, 0.01f, -2f), new Vector3(3f, 0.01f, 2f) },
        new object[] { DraggableObject2AxisType.YZ, new Vector3(0.01f, -1f, -2f), new Vector3(0.01f, 3f, 2f) },
    };

    private static DraggableObjectPosition2AxisView Guide(Rig rig, DraggableObject2AxisType type, bool line, bool onlyInSlowdown)
    {
        // The box stands at (5, 5, 5), outside the limits and away from the origin, so a guide
        // laid out from the box's position instead of the world limits would fail the tests.
        var box = Plane(rig, "Box", new Vector3(5f, 5f, 5f), type, new Vector2(-1f, 3f), new Vector2(-2f, 2f));
        var guide = new SceneObject("Guide");
        guide.Transform.SetParent(box.Transform, false);
        if (line) guide.AddComponent<LineRenderer>();
        else
        {
            var mesh = Primitives.CreatePrimitive(PrimitiveType.Quad);
            mesh.Transform.SetParent(guide.Transform, false);
            // Every mesh guide gets a material of its own, so a test can tell this one from the
            // copy the view makes.
            mesh.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Name = "Guide" };
        }
        // The renderer is in place before the view is added, and the flags are set before
        // EditorReset, so the reset and later start-up see the finished guide.
        var view = guide.AddComponent<DraggableObjectPosition2AxisView>();
        view._useLineRenderer = line;
        view._enabledOnlyInSlowdown = onlyInSlowdown;
        view.EditorReset();
        return view;
    }

    /// <summary>
    /// The guide runs from both minimum limits to both maximum limits. For XZ that is (-1, 0.01,
    /// -2) to (3, 0.01, 2): the third coordinate is 0.01 from the world plane through the origin
    /// and does not follow the box at 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guides))]
    public void The_guide_spans_the_limit_box_just_off_its_world_plane(DraggableObject2AxisType type, Vector3 start, Vector3 end)
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisView line = null!, mesh = null!;
        Build(f, r =>
        {
            line = Guide(r, type, true, false);
            mesh = Guide(r, type, false, false);
        });
        // The diagonal of a 4 by 4 box, from limits -1 to 3 and -2 to 2: the root of 16 + 16,
        // about 5.657.
        float length = MathF.Sqrt(32f);
        Assert.Equal(2, line._lineRenderer!.PositionCount);
        Assert.True(line._lineRenderer.UseWorldSpace);
        Assert.Equal(start, line._lineRenderer.GetPosition(0));
        Assert.Equal(end, line._lineRenderer.GetPosition(1));
        Assert.Equal(length, line._length, 4);

        // The mesh version has no end points. It sits at the start, turns its forward axis towards
        // the end and stretches along it, so the length appears as the z scale.
        var t = mesh.Transform;
        Assert.True(Vector3.Distance(start, t.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Normalize(end - start), t.Forward) < 1e-4f);
        Assert.Equal(new Vector3(0.2f, 1f, length), t.LocalScale);
        Assert.True(mesh._meshRenderer!.Enabled);
    }

    [Fact]
    public void A_slowdown_guide_hides_and_tiles_its_own_material_copy()
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisView line = null!, mesh = null!;
        Material shared = null!;
        Build(f, r =>
        {
            line = Guide(r, DraggableObject2AxisType.XZ, true, true);
            mesh = Guide(r, DraggableObject2AxisType.XZ, false, true);
            // Read inside the builder, while the renderer still holds the material it was given.
            // Read later, the same property returns the view's copy, as the assertions below show,
            // and the comparison would be pointless.
            shared = mesh._meshRenderer!.SharedMaterial!;
        });
        Assert.False(line._lineRenderer!.Enabled);
        Assert.False(mesh._meshRenderer!.Enabled);
        Assert.NotSame(shared, mesh._materialInstance);
        Assert.Same(mesh._materialInstance, mesh._meshRenderer.SharedMaterial);
        // The tiling is four repeats per unit of length, so about 22.63 here. The source material
        // must stay at one, or other users of it would be tiled as well.
        Assert.Equal(MathF.Sqrt(32f) * 4f, mesh._materialInstance!.MainTextureScale.X, 4);
        Assert.Equal(Vector2.One, shared.MainTextureScale);
    }

    /// <summary>
    /// Covers two missing parts: a view with no drag controller above it, and one under a
    /// controller but with no line renderer. Both must keep a length of 0 and log no error.
    /// </summary>
    [Fact]
    public void A_guide_without_a_controller_or_its_line_lays_nothing_out()
    {
        using var f = new HeadlessFixture();
        DraggableObjectPosition2AxisView alone = null!, lineless = null!;
        Build(f, r =>
        {
            alone = new SceneObject("Alone").AddComponent<DraggableObjectPosition2AxisView>();
            alone.EditorReset();
            var box = Plane(r, "Box", Vector3.Zero, DraggableObject2AxisType.XZ, new Vector2(-1f, 1f), new Vector2(-1f, 1f));
            var guide = new SceneObject("Guide");
            guide.Transform.SetParent(box.Transform, false);
            // An unusual scale acts as a marker: a layout of the mesh kind would overwrite it with
            // the guide's width and length.
            guide.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            lineless = guide.AddComponent<DraggableObjectPosition2AxisView>();
            lineless.EditorReset();
        });
        Assert.Equal(0f, alone._length);
        Assert.Equal(0f, lineless._length);
        Assert.Equal(new Vector3(2f, 2f, 2f), lineless.Transform.LocalScale);
        Assert.Empty(f.Errors);
    }

    // ---- the single value

    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f, 100f, "10.5 10.5")] // 10 px to the right: +10 before clamping
    [InlineData(1f, 1f, 0f, 0f, 0f, 1f, "1 1")] // the default range is reached at once; raised again unchanged
    [InlineData(0.01f, 0f, 1f, 0f, 0f, 1f, "0.5 0.6")] // only the vertical pixels count
    [InlineData(-0.1f, 1f, 0f, 0f, 0f, 1f, "0 0")] // turned round by a negative factor, held at the minimum
    [InlineData(0.01f, 1f, 1f, 1f, 0f, 1f, "0.6 0.8")] // weighted sum of the components
    public void Drag_steps_move_one_clamped_value(float factor, float ax, float ay, float az, float min, float max, string expected)
    {
        // The value starts at 0.5 and each step adds the factor times the dot product of drag and
        // axis, then clamps. With factor 0.01 and axis (1, 1, 1), the drag (10, 0, 0) adds 0.1 for
        // 0.6, and (0, 10, 10) adds 0.2 for 0.8.
        using var f = new HeadlessFixture();
        DragSingleAxisController value = null!;
        GameplayBehaviourInputManagerDraggable input = null!;
        f.BuildScene(_ =>
        {
            input = new SceneObject("Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
            value = new SceneObject("Value").AddComponent<DragSingleAxisController>();
            value.DragFactor = factor;
            value.DragAxis = new Vector3(ax, ay, az);
            value.ValueLimitRange = new Vector2(min, max);
        });
        var raised = new List<string>();
        value.OnCurrentValueChanged.AddListener(v => raised.Add(InputTestKit.F(v)));
        // Invoked without stepping a frame, so the value must already be listening when the scene
        // is built. The event is raised for both drags, even when the value stays the same, as in
        // "10.5 10.5".
        input.OnDragChangedDeltaFromLastMove.Invoke(new Vector3(10f, 0f, 0f));
        input.OnDragChangedDeltaFromLastMove.Invoke(new Vector3(0f, 10f, 10f));
        Assert.Equal(expected, string.Join(" ", raised));
        Assert.Equal(raised[^1], InputTestKit.F(value.CurrentValue));
    }

    [Fact]
    public void The_single_value_listens_only_while_enabled_and_warns_without_a_drag_manager()
    {
        using var f = new HeadlessFixture();
        DragSingleAxisController value = null!, orphan = null!;
        GameplayBehaviourInputManagerDraggable input = null!;
        f.BuildScene(_ =>
        {
            input = new SceneObject("Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
            value = new SceneObject("Value").AddComponent<DragSingleAxisController>();
            value.ValueLimitRange = new Vector2(0f, 100f);
        });
        // The factor and axis are left at their defaults, which add 1 per pixel to the right: 0.5
        // + 10 = 10.5. The same drag after disabling must change nothing.
        input.OnDragChangedDeltaFromLastMove.Invoke(new Vector3(10f, 0f, 0f));
        value.Enabled = false;
        input.OnDragChangedDeltaFromLastMove.Invoke(new Vector3(10f, 0f, 0f));
        Assert.Equal(10.5f, value.CurrentValue);
        Assert.Equal(0, input.OnDragChangedDeltaFromLastMove.GetListenerCount());

        // Destroyed at once, so that the orphan created below finds no manager to listen to.
        EngineObject.DestroyImmediate(input.SceneObject);
        f.Step();
        orphan = new SceneObject("Orphan").AddComponent<DragSingleAxisController>();
        f.Step();
        // Disabling must also work when there was nothing to subscribe to; the empty error list
        // below checks this. The exact warning list shows that the orphan warned once and the
        // first value not at all.
        orphan.Enabled = false;
        Assert.Equal(new[] { "DragSingleAxisController - no GameplayBehaviourInputManagerDraggable in the scene: the value does not follow drags" }, f.Warnings);
        Assert.Empty(f.Errors);
        Assert.Equal(0.5f, orphan.CurrentValue);
    }
}
