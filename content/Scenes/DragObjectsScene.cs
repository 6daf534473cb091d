/*
 * Builds the whole yard in code: Build creates the objects, sets their components' fields and
 * joins them with event bindings, while motion and input are left to the attached behaviours.
 * Input flows from a click, key, drag or slider into an event, and from there into a bound method
 * such as buttonView.Pressed, crateHop.Play, cameraTween.SetupToIndex, bar.Show or lerp.Lerp. The
 * behaviours' Start methods read fields assigned here, so all wiring has to be finished inside
 * Build. The public limits and the object names also serve DragObjectsAutoplay, which finds its
 * targets through them.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Draggable and interactive objects and transform tweens on one small yard. Three boxes are dragged on the
/// ground inside their limits (a rail along x, a rail along z, a rectangle), each with its guide drawn; a
/// button reacts to one press until R re-arms it; holding D turns drags into the value of a bar; keys 1-3 tween
/// the camera between three poses; a slider blends a lamp between two poses; an elevator loops along its axis;
/// a click makes a crate hop and turn. With DRAG_OBJECTS_SCRIPT=1 a scripted pointer plays it.
/// </summary>
[SceneEntry(72)]
public sealed class DragObjectsScene : SceneBuilder
{
    /// <summary>
    /// Name of the environment variable that Build checks, at its very end, to decide whether to
    /// add the scripted pointer.
    /// </summary>
    public const string ScriptVariable = "DRAG_OBJECTS_SCRIPT";

    public override string Name => "drag-objects";
    public override string Description => "Boxes dragged inside their limits with guides, a press-once button (R), a bar dragged while D is held, camera poses 1-3, a lamp slider, an elevator, a hopping crate";

    // The boxes' limits: a rail along x, a rail along z, a rectangle.
    public static readonly Vector2 RailXLimits = new(-2.4f, 0.6f);
    /// <summary>
    /// Fixed z of the x rail. Build passes it as both lower and upper z limit, which leaves the box
    /// only x to move along.
    /// </summary>
    public const float RailXDepth = -2.7f;
    public static readonly Vector2 RailZLimits = new(-3.1f, 0.2f);
    /// <summary>
    /// Fixed x of the z rail, used as both ends of that box's x limits in the same way.
    /// </summary>
    public const float RailZSide = 2f;
    public static readonly Vector2 AreaXLimits = new(-2.4f, 0.6f);
    public static readonly Vector2 AreaZLimits = new(-1.7f, -0.3f);
    /// <summary>
    /// Half the 0.6 edge of a box, so a box centred at this height rests on the ground at y = 0.
    /// </summary>
    public const float BoxHeight = 0.3f;

    /// <summary>
    /// The index ties several things together: entry 0 is also the opening view, entry i belongs to
    /// number key i + 1, and DragObjectsCameraLabel holds one text per entry. A fourth pose would
    /// get key 4 but a blank label until a text is added there.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 LookAt)[] CameraPoses =
    {
        (new Vector3(0f, 7.6f, -9.2f), new Vector3(0f, 0f, 0.4f)),
        (new Vector3(-4.6f, 7.4f, -7.6f), new Vector3(0.3f, 0.4f, 0.6f)),
        (new Vector3(0f, 12.5f, -1.8f), new Vector3(0f, 0f, 0.5f)),
    };

    private static readonly Color Background = new(0.16f, 0.19f, 0.25f);
    private static readonly Color Ink = new(0.92f, 0.94f, 1f);
    private static readonly Color Accent = new(1f, 0.82f, 0.35f);

    /// <summary>
    /// The order matters where later steps use earlier objects: the camera goes into the flow, the
    /// button's view gets its status text only once the canvas exists, and the slider is bound to
    /// the lamp's blend made before it.
    /// </summary>
    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var pose = CameraPoses[0];
        var camera = SceneKit.MainCamera(Background, pose.Position, pose.LookAt);
        camera.FieldOfView = 55f;
        SceneKit.Sun(new Vector3(52f, -28f, 0f), 1.05f);
        SceneKit.CheckerGround(new Color(0.36f, 0.42f, 0.36f), new Color(0.31f, 0.37f, 0.31f), new Vector2(6f, 6f), new Vector3(0.9f, 1f, 1.1f));
        var flow = GameFlowKit.Build("DragObjects", camera);

        var input = new SceneObject("Drag Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
        input.ShouldWaitForUpSetup = false; // started from the menu with nothing pressed
        var dragger = new SceneObject("Draggable Objects").AddComponent<DraggableObjectController>();
        dragger._inputManager = input;
        flow.Add(input, dragger);

        // ---- the boxes and their guides
        Box("Rail X Box", new Vector3(-1.2f, BoxHeight, RailXDepth), new Color(0.92f, 0.36f, 0.32f),
            DraggableObject2AxisType.XZ, RailXLimits, new Vector2(RailXDepth, RailXDepth));
        // Equal x limits (2, 2) pin the box to its rail, leaving z free from -3.1 to 0.2.
        Box("Rail Z Box", new Vector3(RailZSide, BoxHeight, -1.4f), new Color(0.35f, 0.8f, 0.45f),
            DraggableObject2AxisType.XZ, new Vector2(RailZSide, RailZSide), RailZLimits);
        Box("Area Box", new Vector3(-0.9f, BoxHeight, -1f), new Color(0.35f, 0.6f, 0.95f),
            DraggableObject2AxisType.XZ, AreaXLimits, AreaZLimits);
        // The plate is the limits widened by one box width, because the limits hold the box's
        // centre. In x, -2.4 to 0.6 gives 3 + 0.6 = 3.6, centred on -0.9, so the plate runs from
        // -2.7 to 0.9 and the box's sides meet its edge at either limit.
        var area = SceneKit.Primitive(PrimitiveType.Cube, "Area", SceneKit.Lit(new Color(0.24f, 0.3f, 0.42f)), null,
            new Vector3((AreaXLimits.X + AreaXLimits.Y) * 0.5f, 0.005f, (AreaZLimits.X + AreaZLimits.Y) * 0.5f),
            new Vector3(AreaXLimits.Y - AreaXLimits.X + 0.6f, 0.01f, AreaZLimits.Y - AreaZLimits.X + 0.6f));
        // The plate is only a marking; without a collider it cannot catch a pointer ray or touch
        // the boxes.
        EngineObject.Destroy(area.GetComponent<Collider>());

        // ---- the button: one press, then locked until R
        var buttonBase = SceneKit.Primitive(PrimitiveType.Cylinder, "Button Base", SceneKit.Lit(new Color(0.2f, 0.21f, 0.25f)), null,
            new Vector3(-2f, 0.06f, 1.1f), new Vector3(1f, 0.06f, 1f));
        // DragObjectsAutoplay looks this object up by the name "Button" and the crate by "Crate",
        // so a rename has to be made there too.
        var cap = SceneKit.Primitive(PrimitiveType.Cylinder, "Button", SceneKit.Lit(new Color(0.95f, 0.3f, 0.3f)), null,
            new Vector3(-2f, 0.2f, 1.1f), new Vector3(0.7f, 0.1f, 0.7f));
        var button = cap.AddComponent<ClickableInteractiveObjectController>();
        // The view sits on the cap itself because it moves its own Transform and tints its own
        // SceneObject. Pressed, the cap's centre drops by 0.08, from 0.2 to 0.12.
        var buttonView = cap.AddComponent<DragObjectsButtonView>();
        buttonView.Button = button;
        buttonView.Base = buttonBase.Transform;
        // A press reaches the view through this binding, while a re-arm arrives through
        // OnCanBeInteractedChanged, which the view subscribes to in its Start.
        button.OnInteracted.Bind(buttonView.Pressed);
        var rearm = cap.AddComponent<KeyboardEngineEventTrigger>();
        rearm._keyCodePressed = KeyCode.R;
        rearm.OnTriggered.Bind<bool>(button.SetCanBeInteracted, true);

        // ---- the crate: a click makes it hop and turn
        var crate = SceneKit.Primitive(PrimitiveType.Cube, "Crate", SceneKit.Lit(new Color(0.78f, 0.55f, 0.3f)), null,
            new Vector3(0.1f, 0.35f, 1.3f), new Vector3(0.7f, 0.7f, 0.7f));
        var crateClick = crate.AddComponent<ClickableInteractiveObjectController>();
        var hop = crate.AddComponent<CustomPositionTween>();
        // The reset comes before the settings, so the values assigned below are the ones that
        // remain.
        hop.EditorReset();
        hop.Duration = 0.6f;
        hop.UseEndStartDeltaAsOffset = true;
        hop.EndPosition = new Vector3(0f, 1.1f, 0f);
        // The slopes 4, 0 and -4 make the curve the parabola 4t(1 - t), like a thrown object: 0.75
        // at a quarter of the time, 1 at half, 0 at the end. Ending on 0 brings the crate back to
        // where it started.
        hop.Curve = new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));
        var turn = crate.AddComponent<CustomRotationTween>();
        turn.EditorReset();
        // Kept equal to the hop's duration, since DragObjectsCrate re-arms the click after
        // Hop.Duration alone. A longer turn would still be running when the next click adds
        // another 90 degrees to its target.
        turn.Duration = 0.6f;
        var crateHop = crate.AddComponent<DragObjectsCrate>();
        crateHop.Clickable = crateClick;
        crateHop.Hop = hop;
        crateHop.Turn = turn;
        crateClick.OnInteracted.Bind(crateHop.Play);

        // ---- the lamp blended between two poses, and the elevator
        var lamp = BuildLamp(out var lampStart, out var lampEnd);
        var lerp = lamp.AddComponent<LerpTransformEffect>();
        lerp.TargetTransform = lamp.Transform;
        lerp.StartTransform = lampStart;
        lerp.EndTransform = lampEnd;
        lerp.LerpRotation = true;
        // Places the lamp at pose A straight away; the slider's binding calls Lerp only when its
        // value changes, and until then the lamp would stay at the origin where it was built.
        lerp.Lerp(0f);
        BuildElevator();

        // ---- the camera poses
        var poses = new SceneObject("Camera Poses");
        var cameraTween = poses.AddComponent<TweenTransformIndexedEffect>();
        cameraTween.SetTargetTransformToMainCamera = true;
        cameraTween.TweenDuration = 0.8f;
        for (int i = 0; i < CameraPoses.Length; i++)
        {
            var p = new SceneObject("Camera Pose " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
            p.SetParent(poses.Transform, false);
            p.Position = CameraPoses[i].Position;
            p.LookAt(CameraPoses[i].LookAt);
            // Poses are added in loop order, so the list index equals the i bound to the key
            // below.
            cameraTween.TransformList.Add(p);
            var key = poses.AddComponent<KeyboardEngineEventTrigger>();
            // Relies on the digit key codes being consecutive: i = 2 gives Alpha3.
            key._keyCodePressed = KeyCode.Alpha1 + i;
            // The index is handed over as a bound argument, so each trigger keeps its own number
            // instead of sharing the loop variable.
            key.OnTriggered.Bind<int>(cameraTween.SetupToIndex, i);
        }

        // ---- the interface: the bar of the dragged value, the lamp slider, the texts
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        var rounded = UiKit.RoundedSprite(64, 16, "Rounded");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Title", root, top, new Vector2(0f, -70f), new Vector2(1000f, 80f), "Drag objects", 60f, Color.White, style: FontStyle.Bold);

        var value = new SceneObject("Dragged Value").AddComponent<DragSingleAxisController>();
        value.DragFactor = 1f / 300f;
        // Starting disabled agrees with the idle colour given to the bar below. DragObjectsBar
        // changes the colour only when the key state differs from Enabled, so a mismatch here
        // would show until D is next pressed or released.
        value.Enabled = false; // on while D is held
        var barBack = UiKit.ImageAt(root, "Value Bar", 140f, 1920f - 230f, 800f, 44f, rounded, new Color(0f, 0f, 0f, 0.45f));
        barBack.RaycastTarget = false;
        // The 400 width is provisional: the bar's Start calls Show, which sets it to Width times
        // the value clamped to 0..1. The height of 44 is kept.
        var fill = UiKit.ImageAt(barBack.Transform, "Fill", 0f, 0f, 400f, 44f, rounded, Accent);
        fill.RaycastTarget = false;
        var bar = barBack.SceneObject.AddComponent<DragObjectsBar>();
        bar.Fill = fill.RectTransform;
        bar.Back = barBack;
        // Has to equal the back image's width, or a value of 1 would not fill the bar exactly.
        bar.Width = 800f;
        bar.Label = UiKit.Label("Value Label", root, top, new Vector2(0f, -140f), new Vector2(1000f, 50f), "", 36f, Ink);
        bar.Value = value;
        value.OnCurrentValueChanged.BindDynamic(bar.Show);

        var status = UiKit.Label("Status", root, top, new Vector2(0f, -290f), new Vector2(1000f, 50f), "", 34f, Accent);
        // Assigned during Build so that the view's Start can already write the first text.
        buttonView.Status = status;
        var cameraLabel = poses.AddComponent<DragObjectsCameraLabel>();
        cameraLabel.Tween = cameraTween;
        cameraLabel.Label = UiKit.Label("Camera", root, top, new Vector2(0f, -340f), new Vector2(1000f, 50f), "", 34f, Ink);

        var slider = LampSlider(root, rounded);
        slider.OnValueChanged.BindDynamic(lerp.Lerp);
        UiKit.Label("Lamp", root, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(900f, 50f), "Lamp: drag the slider", 34f, Ink);
        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1000f, 60f),
            "Drag the boxes   Click the crate   1-3: camera", 32f, new Color(0.8f, 0.84f, 0.92f));

        // Only emptiness is tested, so any text, even "0", starts the script.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<DragObjectsAutoplay>();
    }

    /// <summary>
    /// Makes one draggable cube with its guide line. With the XZ type used by the callers, limits1
    /// bounds x and limits2 bounds z, each as (lowest, highest).
    /// </summary>
    private static void Box(string name, Vector3 position, Color color, DraggableObject2AxisType type, Vector2 limits1, Vector2 limits2)
    {
        var box = SceneKit.Primitive(PrimitiveType.Cube, name, SceneKit.Lit(color), null, position, new Vector3(0.6f, 0.6f, 0.6f));
        var body = box.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the body is moved by the drag and not by forces or
        // falling.
        body.IsKinematic = true;
        body.UseGravity = false;
        var drag = box.AddComponent<DraggableObjectPosition2AxisController>();
        drag.EditorReset();
        drag._2axisType = type;
        drag._axis1PositionLimits = limits1;
        drag._axis2PositionLimits = limits2;

        var guide = new SceneObject(name + " Guide");
        // As a child of the box the guide goes wherever the box goes; the LineRenderer is added
        // before the view, so it already exists when the view is reset.
        guide.Transform.SetParent(box.Transform, false);
        var line = guide.AddComponent<LineRenderer>();
        line.StartWidth = 0.09f;
        line.EndWidth = 0.09f;
        line.NumCapVertices = 3;
        line.SetColors(Color.Lerp(color, Color.White, 0.35f), Color.Lerp(color, Color.White, 0.35f));
        var view = guide.AddComponent<DraggableObjectPosition2AxisView>();
        view._enabledOnlyInSlowdown = false;
        view._offset = 0.02f;
        view.EditorReset();
    }

    /// <summary>
    /// Returns the lamp still at the origin, with shade, bulb and light as children, so moving the
    /// one parent moves them together. The two poses are empty transforms that serve only as blend
    /// ends.
    /// </summary>
    private static SceneObject BuildLamp(out Transform start, out Transform end)
    {
        start = new SceneObject("Lamp Pose A").Transform;
        start.Position = new Vector3(-1.9f, 1.2f, 3.2f);
        start.Rotation = Rotations.Euler(0f, 0f, -35f);
        end = new SceneObject("Lamp Pose B").Transform;
        end.Position = new Vector3(0.1f, 2.3f, 3.6f);
        end.Rotation = Rotations.Euler(25f, 0f, 30f);
        foreach (var p in new[] { start, end })
        {
            // A flat disc on the ground below each pose shows where the lamp will hang; it keeps
            // the pose's x and z and drops its height.
            var mark = SceneKit.Primitive(PrimitiveType.Cylinder, p.SceneObject.Name + " Mark", SceneKit.Lit(new Color(0.45f, 0.45f, 0.3f)), null,
                new Vector3(p.Position.X, 0.01f, p.Position.Z), new Vector3(0.5f, 0.01f, 0.5f));
            EngineObject.Destroy(mark.GetComponent<Collider>());
        }
        var lamp = new SceneObject("Lamp");
        var shade = SceneKit.Primitive(PrimitiveType.Cylinder, "Shade", SceneKit.Lit(new Color(0.25f, 0.55f, 0.6f)), lamp.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.18f, 0.6f));
        shade.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var bulb = SceneKit.Primitive(PrimitiveType.Sphere, "Bulb", new Material(Shader.Find("Unlit/Color")) { Color = new Color(1f, 0.92f, 0.55f) }, lamp.Transform, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f));
        bulb.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        var light = new SceneObject("Lamp Light").AddComponent<Light>();
        light.Transform.SetParent(lamp.Transform, false);
        light.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.5f);
        light.Intensity = 1.6f;
        light.Range = 4f;
        return lamp;
    }

    /// <summary>
    /// A platform looping between four posts: 1.6 up, 0.8 wait, 1.6 down and 0.8 wait make a 4.8
    /// second round.
    /// </summary>
    private static void BuildElevator()
    {
        var frameMaterial = SceneKit.Lit(new Color(0.55f, 0.57f, 0.62f));
        var centre = new Vector3(2.1f, 0f, 3.1f);
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the side in x and the next bit the side in z, so 0 to 3 visit
            // the four corners once each.
            float dx = (i & 1) == 0 ? -0.6f : 0.6f, dz = (i & 2) == 0 ? -0.6f : 0.6f;
            SceneKit.Primitive(PrimitiveType.Cube, "Elevator Post", frameMaterial, null, centre + new Vector3(dx, 1.4f, dz), new Vector3(0.08f, 2.8f, 0.08f));
        }
        // The platform is 1.1 wide, reaching 0.55 from the centre, while the posts' inner faces
        // stand at 0.56, which leaves a gap of 0.01.
        var platform = SceneKit.Primitive(PrimitiveType.Cube, "Elevator", SceneKit.Lit(new Color(0.95f, 0.7f, 0.25f)), null, centre + new Vector3(0f, 0.1f, 0f), new Vector3(1.1f, 0.12f, 1.1f));
        var loop = platform.AddComponent<TweenAxisPositionDelayed>();
        loop.EditorReset();
        loop.Axis = new Vector3(0f, 1f, 0f);
        // From 0.1 the platform's centre rises to 2.5, still below the post tops at 2.8.
        loop.Offset = 2.4f;
        loop.DurationForward = 1.6f;
        loop.DurationForwardWait = 0.8f;
        loop.DurationBackward = 1.6f;
        loop.DurationBackwardWait = 0.8f;
    }

    // A horizontal slider near the bottom, 800 reference units wide.
    private static Slider LampSlider(Transform root, Sprite rounded)
    {
        // DragObjectsAutoplay pulls this slider at fixed screen points, so moving or resizing it
        // means adjusting those as well.
        var rt = UiKit.CornerRect("Lamp Slider", root, new Vector2(140f, 120f), new Vector2(800f, 70f));
        var hit = rt.SceneObject.AddComponent<Image>();
        // An invisible image over the full 800 by 70 area takes the pointer, so a press beside the
        // thin 20-unit track still counts.
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        var back = UiKit.ImageAt(rt, "Back", 0f, 25f, 800f, 20f, rounded, new Color(0f, 0f, 0f, 0.5f));
        back.RaycastTarget = false;
        var fillArea = UiKit.CornerRect("Fill Area", rt, new Vector2(0f, 25f), new Vector2(800f, 20f));
        var fill = UiKit.ImageAt(fillArea, "Fill", 0f, 0f, 0f, 0f, rounded, new Color(0.45f, 0.8f, 0.85f));
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // Inset by half the handle's width on both sides (35 + 730 + 35 = 800), so the 70-wide
        // handle stays within the track at either end.
        var handleArea = UiKit.CornerRect("Handle Area", rt, new Vector2(35f, 0f), new Vector2(730f, 70f));
        var handle = UiKit.ImageAt(handleArea, "Handle", 0f, 0f, 70f, 0f, UiKit.CircleSprite(), Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(70f, 0f);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }
}
