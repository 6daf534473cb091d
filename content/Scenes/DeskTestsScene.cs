/*
 * Puts several small, independent tests in one room, each made by its own method that creates
 * objects and connects them through their public fields. Build makes the shared sprites, camera
 * and canvas first, since the later methods draw on them. Walker and CameraControls return their
 * parts because DeskTestsCameraMode has to switch between them: flight and click-to-walk are on
 * together, drag-panning is on alone. After Build, the components run on their own updates, button
 * events and, when asked for, DeskTestsScript.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The desk tests in one room: a free-flight camera (right button to look, WASDQE, Shift, Space; Tab switches to
/// drag-panning), a sprite with the three immediate-mode buttons that draw, walk and replace its triangles, a
/// segmented and a three-part bar fed negative test values, reflection buttons on a target, a haptic-kind slider
/// with a delay slider and a toggle, a turning collider with its bounds, particles cleared around a moving
/// sphere, and a click on the floor that sends an agent along a drawn path. DESK_TESTS_SCRIPT plays it.
/// </summary>
[SceneEntry(95)]
public sealed class DeskTestsScene : SceneBuilder
{
    public override string Name => "desk-tests";
    public override string Description => "Desk tests: free-flight camera (Tab pans), sprite geometry buttons, both bars, reflection, haptic slider and toggle, turning bounds, particle kill, click-to-walk agent";

    private static readonly Color Back = new(0.12f, 0.13f, 0.18f);
    private static readonly Color Ink = new(0.92f, 0.94f, 1f);
    private static readonly Color Soft = new(0.7f, 0.74f, 0.86f);
    private static readonly Color Accent = new(1f, 0.8f, 0.35f);
    private static readonly Color ButtonColour = new(0.25f, 0.45f, 0.85f);
    /// <summary>
    /// Centre and half size of the walkable floor, which spans x -6 to 6 and z -3 to 7. The visible
    /// ground is scaled separately in Build, so a change here needs one there too.
    /// </summary>
    private static readonly Vector3 FloorCentre = new(0f, 0f, 2f);
    private static readonly Vector2 FloorHalf = new(6f, 5f);

    private Sprite _rounded = null!;
    private Sprite _circle = null!;

    public override void Build(Scene scene)
    {
        // Both sprites must be made before Bars and Haptics run, because the bars, sliders and
        // toggle read these fields.
        _rounded = UiKit.RoundedSprite(64, 14, "DeskRounded");
        _circle = UiKit.CircleSprite();
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var camera = SceneKit.MainCamera(Back, new Vector3(0f, 12f, -9f), new Vector3(0f, 0f, 2.5f));
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(55f, -30f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.27f, 0.3f, 0.37f), new Color(0.23f, 0.26f, 0.32f), new Vector2(12f, 10f), new Vector3(1.2f, 1f, 1f));
        // The visible ground lies 0.01 below the walkable floor at y 0, so things drawn at floor
        // height do not flicker against it.
        ground.Transform.Position = FloorCentre + new Vector3(0f, -0.01f, 0f);
        var flow = GameFlowKit.Build("DeskTests", camera);

        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;

        // Built before the camera mode, which needs the targeting component to stop clicks from
        // sending the agent during a pan.
        var (targeting, walkerSurface) = Walker();
        var (input, pan) = CameraControls(camera);
        flow.Add(walkerSurface, input);
        // The fields are filled in right after the component is added. It first reads them in
        // Start, and it skips those that are missing.
        var mode = new SceneObject("Camera Mode").AddComponent<DeskTestsCameraMode>();
        mode.Flight = camera.SceneObject.AddComponent<PCMovementRotationController>();
        mode.Drag = input;
        mode.Targeting = targeting;
        // Starts empty; the camera mode writes the text for the current mode in Start and after
        // each Tab.
        mode.ModeLabel = UiKit.Label("Mode", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1060f, 44f), "", 28f, Soft);

        SpriteTest();
        BoundsTest();
        ParticlesTest();
        new SceneObject("Time Scale Keys").AddComponent<TimeScaleEditorTestBridge>();

        UiKit.Label("Title", root, new Vector2(1f, 1f), new Vector2(-250f, -50f), new Vector2(480f, 60f), "Desk tests", 44f, Color.White, style: FontStyle.Bold);
        UiKit.Label("Floor Help", root, new Vector2(1f, 1f), new Vector2(-250f, -100f), new Vector2(480f, 40f), "click the floor: the agent walks", 26f, Accent);
        Bars(root);
        Reflection(root);
        Haptics(root);

        if (DeskTestsScript.IsRequested)
        {
            var script = new SceneObject("Desk Tests Script").AddComponent<DeskTestsScript>();
            // In screen pixels counted from the bottom left. It hits the floor only with this
            // camera pose and window layout, so moving the camera may call for a new point.
            script.FloorClick = new Vector2(380f, 560f);
        }
    }

    // ---- the agent on the floor

    private static (TestNavMeshSurfaceTargeting, NavMeshSurfaceGameplayBehaviour) Walker()
    {
        // The radius is the same 0.35 that the agent gets below, so paths keep the agent's body
        // clear of edges and obstacles.
        var builder = new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0.35f, CellSize = 0.2f })
            .AddRectangle(FloorCentre, FloorHalf * 2f);
        var crate = SceneKit.Primitive(PrimitiveType.Cube, "Crate", SceneKit.Lit(new Color(0.75f, 0.55f, 0.35f)), null, new Vector3(0.5f, 0.4f, 3f), new Vector3(3f, 0.8f, 0.8f));
        // The crate blocks the agent through the obstacle added on the next line, not through
        // physics, so it needs no collider.
        RemoveCollider(crate);
        // A cube primitive is one unit wide, so its scale is its size: the box covers x -1 to 2
        // and z 2.6 to 3.4. It must be added before Build is called on the builder.
        builder.AddBoxObstacle(crate.Transform.Position, crate.Transform.LocalScale);
        var model = new SceneObject("Navigation Data").AddComponent<NavMeshDataModel>();
        model.NavMeshData = builder.Build("DeskTestsFloor");
        var surface = model.SceneObject.AddComponent<NavMeshSurfaceGameplayBehaviour>();

        var start = new Vector3(0f, 0f, -1.5f);
        var walker = SceneKit.Primitive(PrimitiveType.Capsule, "Agent", SceneKit.Lit(new Color(0.45f, 0.8f, 1f)), null, start, new Vector3(0.5f, 0.45f, 0.5f));
        RemoveCollider(walker);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 2.6f;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 24f;
        // Lifts the object 0.45 above the mesh. The capsule is scaled to a height of 0.9, so half
        // of it is 0.45 and its foot touches the floor.
        agent.BaseOffset = 0.45f;
        agent.Radius = 0.35f;
        var body = walker.AddComponent<Rigidbody>();
        // Kinematic, so gravity and contacts do not work against the agent, which sets the
        // position.
        body.IsKinematic = true;
        // Places the walker at the height the base offset gives, so it does not start sunk into
        // the floor.
        walker.Transform.Position = start + new Vector3(0f, 0.45f, 0f);
        var controller = walker.AddComponent<NavMeshEntityController>();
        controller._myNavMeshAgent = agent;
        controller._myRigidbody = body;
        controller._myTransform = walker.Transform;
        var view = walker.AddComponent<NavMeshAgentVelocityView>();
        view._navMeshAgent = agent;

        var line = new SceneObject("Agent Path").AddComponent<LineRenderer>();
        line.StartWidth = 0.08f;
        line.EndWidth = 0.08f;
        line.SetColors(Accent, new Color(1f, 1f, 1f));
        // No points means no line, until there is a path to draw.
        line.PositionCount = 0;
        var drawer = line.SceneObject.AddComponent<NavMeshEntityPathDrawer>();
        drawer._navMeshEntityController = controller;
        drawer._lineRenderer = line;

        // Added last because it ties together the controller and the velocity view made above.
        var targeting = walker.AddComponent<TestNavMeshSurfaceTargeting>();
        targeting._navMeshEntityController = controller;
        targeting._navMeshAgentVelocityView = view;
        return (targeting, surface);
    }

    private static (GameplayBehaviourInputManagerDraggable, TestCameraDragPanController) CameraControls(Camera camera)
    {
        var o = new SceneObject("Camera Drag");
        var input = o.AddComponent<GameplayBehaviourInputManagerDraggable>();
        input.CheckPointerOverObjects = true;
        input.ShouldWaitForUpSetup = false; // the first drag pans at once
        var pan = o.AddComponent<CameraDragPanController>();
        pan._cameraTransform = camera.Transform;
        pan._panMode = PanModeType.XZ;
        pan._dragFactor = 1f;
        // The camera starts at (0, 12, -9), inside these limits. If its start is moved, check that
        // it still lies within them.
        pan._cameraLimitsMin = new Vector3(-8f, 0f, -16f);
        pan._cameraLimitsMax = new Vector3(8f, 30f, 8f);
        var test = o.AddComponent<TestCameraDragPanController>();
        // This component links the two halves: it is given the drag input on one side and the
        // controller that moves the camera on the other.
        test._inputManager = input;
        test._cameraDragPanController = pan;
        return (input, test);
    }

    // ---- the sprite, the bounds and the particles

    private static void SpriteTest()
    {
        var tex = new Texture2D(64, 64) { Name = "DeskSprite" };
        // The integer divisions group the pixels into squares of 8, and the lowest bit of their
        // sum alternates, giving a board of 8 by 8 squares.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                tex.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(1f, 0.55f, 0.35f) : new Color(1f, 0.85f, 0.5f));
        tex.Apply();
        // At 24 pixels per unit, the 64 pixel sprite is about 2.7 units wide.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 24f);
        var o = new SceneObject("Geometry Sprite");
        o.Transform.Position = new Vector3(-3.6f, 1.8f, 5.5f);
        // Leans the sprite back towards the camera, which looks down at about 46 degrees.
        o.Transform.EulerAngles = new Vector3(40f, 0f, 0f);
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        o.AddComponent<SpriteMeshOverride>();
    }

    private static void BoundsTest()
    {
        // The three sides differ in length, so the bounds visibly grow and shrink as the cube
        // turns. Its collider is kept, unlike those of the other props, because the bounds are
        // worked out from it.
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Turning Collider", SceneKit.Lit(new Color(0.55f, 0.85f, 0.55f)), null, new Vector3(-3.5f, 1.2f, -0.5f), new Vector3(1.6f, 0.8f, 0.5f));
        var bounds = cube.AddComponent<DebugTestColliderBounds>();
        // The line has its own object, so the turning cube does not carry it along.
        // DeskTestsBoundsView sets its points each frame.
        var box = new SceneObject("Bounds Box").AddComponent<LineRenderer>();
        box.StartWidth = 0.04f;
        box.EndWidth = 0.04f;
        box.SetColors(new Color(0.6f, 1f, 0.6f), new Color(0.6f, 1f, 0.6f));
        var view = cube.AddComponent<DeskTestsBoundsView>();
        view.Bounds = bounds;
        view.Box = box;
    }

    private static void ParticlesTest()
    {
        var o = new SceneObject("Particle Field");
        o.Transform.Position = new Vector3(3.5f, 0.6f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = 400;
        ps.Main.StartLifetime = new MinMaxCurve(3f, 5f);
        ps.Main.StartSpeed = new MinMaxCurve(0f, 0.2f);
        ps.Main.StartSize = new MinMaxCurve(0.12f, 0.2f);
        ps.Main.StartColor = new Color(0.95f, 0.45f, 0.75f);
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // 90 a second with a mean life of 4 seconds settles near 360 particles, under the limit of
        // 400.
        ps.Emission.RateOverTime = 90f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Box;
        ps.Shape.Scale = new Vector3(3.5f, 0.6f, 3.5f);
        o.AddComponent<ParticleSystemRenderer>();
        var sphere = SceneKit.Primitive(PrimitiveType.Sphere, "Sweeper", SceneKit.Lit(new Color(0.95f, 0.95f, 1f)), null, o.Transform.Position, new Vector3(0.5f, 0.5f, 0.5f));
        RemoveCollider(sphere);
        var sweep = sphere.AddComponent<DeskTestsSweep>();
        // The sphere swings 1.6 to each side, from x 1.9 to 5.1, which stays just inside the
        // emitter box that reaches from 1.75 to 5.25.
        sweep.From = o.Transform.Position + new Vector3(-1.6f, 0f, 0f);
        sweep.To = o.Transform.Position + new Vector3(1.6f, 0f, 0f);
        var kill = o.AddComponent<DebugTestKillParticlesInProximityController>();
        kill.PS = ps;
        kill.TargetTransform = sphere.Transform;
        // Wider than the sphere itself, whose radius is 0.25, so a clear ring shows around it.
        kill.TargetRadius = 0.8f;
    }

    // ---- the interface

    private static Slider Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill, Sprite sprite)
    {
        // Makes a slider that only displays a value. It takes no input and has no transition, so
        // being not interactable does not tint it.
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0f), position, size);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        var f = UiKit.Stretch("Fill", rt);
        var image = f.SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.RaycastTarget = false;
        // Assigned once the fill exists; from then on the slider sizes this rectangle to show its
        // value.
        slider.FillRect = f;
        return slider;
    }

    private void Bars(Transform root)
    {
        var size = new Vector2(900f, 40f);
        UiKit.Label("Bars Title", root, new Vector2(0.5f, 0f), new Vector2(0f, 640f), new Vector2(1000f, 40f), "bars fed (-1, 2, -3) and (-1, -2, 1)", 28f, Soft);
        UiKit.Panel("Segment Track", root, new Vector2(0.5f, 0f), new Vector2(0f, 590f), size, new Color(0f, 0f, 0f, 0.4f));
        var segmented = new SceneObject("Segmented Bar").AddComponent<MultipleValueUIBar>();
        var colours = new[] { new Color(0.95f, 0.4f, 0.5f), new Color(1f, 0.8f, 0.3f), new Color(0.35f, 0.8f, 1f) };
        var sliders = new Slider[colours.Length];
        // Later objects are drawn on top, so going backwards leaves segment 0 in front of 1 and 1
        // in front of 2. All three share one rectangle, and another order would hide the front
        // segments.
        for (int i = colours.Length - 1; i >= 0; i--) sliders[i] = Bar("Segment " + i, root, new Vector2(0f, 590f), size, Color.White, _rounded);
        for (int i = 0; i < sliders.Length; i++) segmented.SliderList.Add(sliders[i]);
        // Colours go in by index, so the slider list must be filled first. The fills were made
        // white for that reason.
        for (int i = 0; i < sliders.Length; i++) segmented.SetColor(i, colours[i]);
        var testMultiple = segmented.SceneObject.AddComponent<TestMultipleValueUIBar>();
        testMultiple.MultipleValueUIBar = segmented;
        // One value for each of the three sliders.
        testMultiple.ValueList.AddRange(new[] { -1f, 2f, -3f });

        UiKit.Panel("Triple Track", root, new Vector2(0.5f, 0f), new Vector2(0f, 535f), size, new Color(0f, 0f, 0f, 0.4f));
        var triple = new SceneObject("Three-part Bar").AddComponent<TripleValueUIBar>();
        // The middle part is made first, so the left and right parts are drawn over it.
        triple.MiddleSlider = Bar("Middle", root, new Vector2(0f, 535f), size, new Color(1f, 0.8f, 0.3f), _rounded);
        triple.LeftSlider = Bar("Left", root, new Vector2(0f, 535f), size, new Color(0.95f, 0.4f, 0.5f), _rounded);
        triple.RightSlider = Bar("Right", root, new Vector2(0f, 535f), size, new Color(0.35f, 0.8f, 1f), _rounded);
        // Fills from the right edge inwards. The type is written with its namespace because this
        // class has a method named Slider, which would be found first here.
        triple.RightSlider.Direction = Platform.Slider.SliderDirection.RightToLeft;
        var testTriple = triple.SceneObject.AddComponent<TestTripleValueUIBar>();
        testTriple.TripleValueUIBar = triple;
        testTriple.TestValues = new Vector3(-1f, -2f, 1f);
    }

    private static void Reflection(Transform root)
    {
        // Registered before the names below are put to use, so the target type is on the list when
        // a button asks for it.
        ReflectionAllowList.Register<TestReflectionTarget>();
        var target = new SceneObject("Reflection Target").AddComponent<TestReflectionTarget>();
        var test = new SceneObject("Reflection").AddComponent<TestReflection>();
        // The test finds its target by these strings. With nameof they follow a rename in the
        // code.
        test.ComponentName = nameof(TestReflectionTarget);
        test.MethodName = nameof(TestReflectionTarget.MethodName);
        test.FieldName = nameof(TestReflectionTarget.IntVariableName);
        test.PropertyName = nameof(TestReflectionTarget.IntPropertyName);
        var log = target.SceneObject.AddComponent<DeskTestsReflectionLog>();
        log.Target = target;
        log.Label = UiKit.Label("Reflection Log", root, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(1000f, 40f), "", 28f, Ink);
        // The two change events pass their new value to the log, while the method event below
        // carries none and is only counted. The buttons thus act through TestReflection, and the
        // result comes back through the target's events.
        target.OnIntVariableNameChanged.BindDynamic(log.FieldChanged);
        target.OnIntPropertyNameChanged.BindDynamic(log.PropertyChanged);
        target.OnMethodCalled.Bind(log.MethodCalled);
        UiKit.Button("Call Method", root, new Vector2(0.5f, 0f), new Vector2(-340f, 440f), new Vector2(300f, 80f), "call method", ButtonColour).OnClick.Bind(test.CallMethod);
        UiKit.Button("Set Field", root, new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(300f, 80f), "set field", ButtonColour).OnClick.Bind(test.SetIntField);
        UiKit.Button("Set Property", root, new Vector2(0.5f, 0f), new Vector2(340f, 440f), new Vector2(300f, 80f), "set property", ButtonColour).OnClick.Bind(test.SetIntProperty);
    }

    private void Haptics(Transform root)
    {
        var ui = new SceneObject("Vibration Test").AddComponent<TestVibrationManagerUI>();
        ui.ModeSlider = Slider("Mode Slider", root, new Vector2(-250f, 270f), 440f);
        // The maximum is raised before the value is set, because a slider clamps its value to its
        // range; with the usual maximum of 1, the 4 would be cut to 1.
        ui.ModeSlider.MaxValue = 9f;
        ui.ModeSlider.Value = 4f;
        ui.ModeText = UiKit.Label("Mode Text", root, new Vector2(0.5f, 0f), new Vector2(-250f, 220f), new Vector2(440f, 40f), "", 28f, Accent);
        ui.ModeDelaySlider = Slider("Delay Slider", root, new Vector2(250f, 270f), 440f);
        ui.ModeDelaySlider.MaxValue = 2f;
        ui.ModeDelaySlider.Value = 0.5f;
        ui.ModeDelayText = UiKit.Label("Delay Text", root, new Vector2(0.5f, 0f), new Vector2(250f, 220f), new Vector2(440f, 40f), "", 28f, Accent);

        var toggle = Toggle(root, new Vector2(-250f, 130f));
        var view = toggle.SceneObject.AddComponent<TestToggleView>();
        // The button switches the toggle through its view, so the toggle can be changed from
        // outside as well as by a click on it.
        UiKit.Button("Switch", root, new Vector2(0.5f, 0f), new Vector2(250f, 130f), new Vector2(300f, 70f), "switch toggle", ButtonColour).OnClick.Bind(view.Switch);
    }

    /// <summary>
    /// Builds a slider that can be dragged, from a track, a fill and a handle. The parts are
    /// assigned at the end, and the slider then moves the fill and the handle by their anchors.
    /// </summary>
    private Slider Slider(string name, Transform parent, Vector2 position, float w)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0f), position, new Vector2(w, 50f));
        var hit = rt.SceneObject.AddComponent<Image>();
        // The clear image takes the pointer over the full height of 50, although the visible track
        // is only 20 high.
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        var back = UiKit.ImageAt(rt, "Back", 0, 15, w, 20, _rounded, new Color(0.06f, 0.06f, 0.1f, 0.9f));
        back.RaycastTarget = false;
        var fillArea = UiKit.CornerRect("Fill Area", rt, new Vector2(0, 15), new Vector2(w, 20));
        var fill = UiKit.ImageAt(fillArea, "Fill", 0, 0, 0, 0, _rounded, Accent);
        fill.RaycastTarget = false;
        // With no size of its own, the fill covers just the span between the anchors the slider
        // sets.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // Inset by 25 on each side, half the handle's width, so the handle does not stick out at
        // the ends. For a width of 440 its centre travels from 25 to 415.
        var handleArea = UiKit.CornerRect("Handle Area", rt, new Vector2(25, 0), new Vector2(w - 50, 50));
        var handle = UiKit.ImageAt(handleArea, "Handle", 0, 0, 50, 0, _circle, Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The width is fixed at 50; the 0 adds nothing to the height, which follows the area's.
        handle.RectTransform.SizeDelta = new Vector2(50, 0);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// Builds a toggle whose clear background makes the whole 300 by 80 area clickable, label
    /// included. The 42 pixel mark sits in the 70 pixel box with a margin of 14.
    /// </summary>
    private Toggle Toggle(Transform parent, Vector2 position)
    {
        var rt = UiKit.Rect("Toggle", parent, new Vector2(0.5f, 0f), position, new Vector2(300f, 80f));
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var box = UiKit.ImageAt(rt, "Box", 0, 5, 70, 70, _rounded, new Color(0.9f, 0.92f, 0.98f));
        box.RaycastTarget = false;
        var check = UiKit.ImageAt(box.RectTransform, "Check", 14, 14, 42, 42, _circle, Accent);
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set after the mark is assigned as the graphic, so the mark shows the state from the
        // start.
        toggle.IsOn = true;
        UiKit.Label("Toggle Label", rt, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(220f, 60f), "a toggle", 30f, Ink, TextAnchor.MiddleLeft);
        return toggle;
    }

    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        // Destroyed at once rather than at the end of the frame, so the collider is gone before
        // the rest of the scene is built. An object without one is left as it is.
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
