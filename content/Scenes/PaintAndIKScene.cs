/*
 * Builds a scene with a paintable canvas, a floor painted by a rolling ball and a figure holding a
 * bar, then runs it. Canvas, Floor and Figure create the objects, and the references end up on
 * PaintAndIKSceneDriver. The driver handles colour and IK keys and sways the bar in Update, pushes
 * the ball in FixedUpdate, and shows its state through a table of texts made in Start. On request
 * PaintAndIKScriptedStroke adds a script behind the normal input source, so the demo takes the
 * same route as a player's keys and pointer.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Painting and IK: a ruled canvas painted with the left button (continuous tracking), wiped with the
/// right, in four colours on keys 1-4; a ball rolled with the arrow keys paints its track on a floor patch
/// and leaves a splash where it rolls through the ringed zone; a mannequin holds a bar in both hands by IK
/// (I switches the IK, H lets go with one hand) and wears a hat that follows its head late in the frame.
/// </summary>
[SceneEntry(34)]
public sealed class PaintAndIKScene : SceneBuilder
{
    public override string Name => "paint-and-ik";
    public override string Description => "Painting and IK: paint the canvas (left button, right clears, keys 1-4 colours), roll the ball with the arrows to paint the floor and splash, a mannequin gripping a bar by IK (I toggles IK, H drops a hand)";

    /// <summary>
    /// Shared by the quad and the pointer's layer mask, so the input finds the canvas and passes
    /// over objects on other layers.
    /// </summary>
    public const int CanvasLayer = 8;

    public override void Build(Scene scene)
    {
        var bg = new Color(0.16f, 0.17f, 0.22f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.55f, 0.55f, 0.6f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 3.2f, -7.8f), new Vector3(0f, 1.5f, 0f));
        cam.FieldOfView = 50f;
        SceneKit.Sun(new Vector3(50f, 30f, 0f), 1.05f);

        var ground = SceneKit.CheckerGround(new Color(0.3f, 0.32f, 0.38f), new Color(0.26f, 0.28f, 0.34f), new Vector2(4f, 4f), Vector3.One);
        // Slightly below zero, so the floor patch at y 0 does not flicker against it.
        ground.Transform.Position = new Vector3(0f, -0.01f, 0f);
        // The ball does not need the ground: the floor patch keeps its own collider and the rims
        // hold the ball on it.
        EngineObject.DestroyImmediate(ground.GetComponent<MeshCollider>());

        // Comes before Canvas and Floor, which both ask UVPaintShader for a material.
        UVPaintShader.Register();
        var driver = new SceneObject("Demo").AddComponent<PaintAndIKSceneDriver>();
        driver.Canvas = Canvas();
        Floor(driver);
        Figure(driver);
        driver.Camera = cam;

        var help = new SceneObject("Help");
        help.Transform.Position = new Vector3(0.1f, 4.55f, 1.2f);
        var helpText = help.AddComponent<TextLabel3D>();
        helpText.Text = "left drag: paint   right: clear   1-4: colour\narrows: roll the ball   I: IK   H: one hand";
        helpText.FontSize = 0.13f;
        helpText.Color = new Color(0.78f, 0.8f, 0.9f);
        var status = new SceneObject("Status");
        status.Transform.Position = new Vector3(-1.1f, 2.35f, -1.3f);
        driver.Status = status.AddComponent<TextLabel3D>();
        driver.Status.FontSize = 0.12f;
        driver.Status.Color = new Color(1f, 0.9f, 0.7f);

        if (PaintAndIKScriptedStroke.IsRequested) new SceneObject("Scripted Stroke").AddComponent<PaintAndIKScriptedStroke>().Driver = driver;
    }

    // The canvas: a ruled board on an easel, painted under the pointer.
    private static UVPaintingController Canvas()
    {
        // The quad is one unit square, so this size serves directly as its scale and also sets the
        // frame, the legs and the brush's proportions.
        var size = new Vector2(3.3f, 1.9f);
        var centre = new Vector3(0.1f, 3.35f, 1.2f);
        // 0.08 thick and centred 0.06 behind the canvas, so its front face stays 0.02 behind the
        // painted quad and cannot hide it.
        var frame = SceneKit.Primitive(PrimitiveType.Cube, "Canvas Frame", SceneKit.Lit(new Color(0.45f, 0.3f, 0.2f)), null,
            centre + new Vector3(0f, 0f, 0.06f), new Vector3(size.X + 0.16f, size.Y + 0.16f, 0.08f));
        EngineObject.DestroyImmediate(frame.GetComponent<BoxCollider>());
        var legMaterial = SceneKit.Lit(new Color(0.4f, 0.27f, 0.18f));
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            // The canvas's lower edge is at 3.35 - 0.95 = 2.4, so a leg 2.4 long centred at 1.2
            // reaches from the floor exactly to it.
            var leg = SceneKit.Primitive(PrimitiveType.Cube, "Easel Leg", legMaterial, null,
                new Vector3(centre.X + x, (centre.Y - size.Y * 0.5f) * 0.5f, centre.Z + 0.12f), new Vector3(0.07f, centre.Y - size.Y * 0.5f, 0.07f));
            EngineObject.DestroyImmediate(leg.GetComponent<BoxCollider>());
        }

        // Unlike the frame and legs, the quad keeps the collider it is created with, as the
        // pointer needs something to hit.
        var quad = Primitives.CreatePrimitive(PrimitiveType.Quad);
        quad.Name = "Canvas";
        quad.Layer = CanvasLayer;
        quad.Transform.Position = centre;
        quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var surface = new Material(Shader.Find("Unlit/Texture")) { Name = "Canvas Surface" };
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = surface;

        var painter = quad.AddComponent<UVPaintingController>();
        // 640 by 368 is nearly the board's 3.3 by 1.9 ratio (1.739 against 1.737), so pixels are
        // close to square. Change the size and the resolution together.
        painter.ResolutionX = 640;
        painter.ResolutionY = 368;
        painter.RTMaterial = UVPaintShader.CreateMaterial();
        // The same material object the quad's renderer holds; with a separate one the paint would
        // not appear on the board.
        painter.RTMeshMaterial = surface;
        painter.BrushTexture = Texture2D.SoftDisc(64);
        painter.BrushUVSizeX = 0.032f;
        // 0.032 of the width 3.3 and about 0.056 of the height 1.9 both come to roughly 0.106
        // units.
        painter.BrushUVSizeY = 0.032f * size.X / size.Y; // round on the board
        painter.WrapUVX = false;
        painter.WrapUVY = false;
        // Entry 0 matches the driver's initial colour index, so the first status text names the
        // colour really in use.
        painter.SetPaintColor(PaintAndIKSceneDriver.Colours[0]);
        // Half the paint texture's resolution on both axes, so the ruling keeps its proportions
        // when enlarged onto it.
        var paper = PaintingContent.RuledPaper(320, 184, 23, new Color(0.97f, 0.96f, 0.92f), new Color(0.72f, 0.82f, 0.95f), new Color(0.95f, 0.6f, 0.6f));
        painter.InitialTextureMaterial = new Material(Shader.Find("Unlit/Texture")) { Name = "Ruled Paper", MainTexture = paper };

        var input = quad.AddComponent<UVPaintingSimpleInputController>();
        input.UVPaintingController = painter;
        input.LayerMask = 1 << CanvasLayer;
        input.UseContinuousTracking = true;
        return painter;
    }

    // The floor patch the ball paints, with its rim and the splash zone.
    private static void Floor(PaintAndIKSceneDriver driver)
    {
        const float side = 2.1f;
        var centre = new Vector3(0.35f, 0f, -2.3f);
        var patch = Primitives.CreatePrimitive(PrimitiveType.Plane);
        patch.Name = "Floor Patch";
        patch.Transform.Position = centre;
        // The plane primitive is 10 units across, so dividing by 10 makes it 2.1.
        patch.Transform.LocalScale = new Vector3(side / 10f, 1f, side / 10f);
        var floorPainter = patch.AddComponent<UVPaintingController>();
        floorPainter.ResolutionX = 160;
        floorPainter.ResolutionY = 160;
        floorPainter.ClearColor = new Color(0.86f, 0.76f, 0.56f);
        floorPainter.RTMaterial = UVPaintShader.CreateMaterial();
        floorPainter.BrushTexture = Texture2D.SoftDisc(32);
        // One value serves both axes because the patch is square: 0.11 of 2.1 is a mark about 0.23
        // wide, narrower than the 0.32 ball.
        floorPainter.BrushUVSizeX = floorPainter.BrushUVSizeY = 0.11f;
        // Without wrapping, a mark that runs over one edge is not continued at the opposite one.
        floorPainter.WrapUVX = floorPainter.WrapUVY = false;
        floorPainter.PaintColorPresetAlpha = 0.7f;
        floorPainter.SetPaintColor(new Color(0.15f, 0.45f, 0.55f));

        var rimMaterial = SceneKit.Lit(new Color(0.55f, 0.5f, 0.45f));
        for (int i = 0; i < 4; i++)
        {
            // Sides 0 and 1 run along x at far and near z, sides 2 and 3 along z at right and
            // left. For i = 1, s is -1, the offset is (0, 0.06, -1.1) and the size 2.3 by 0.12 by
            // 0.1. The inner faces meet the patch's edge at 1.05, and the longer pair covers the
            // corners.
            bool alongX = i < 2;
            float s = i % 2 == 0 ? 1f : -1f;
            var offset = alongX ? new Vector3(0f, 0.06f, s * (side * 0.5f + 0.05f)) : new Vector3(s * (side * 0.5f + 0.05f), 0.06f, 0f);
            var scale = alongX ? new Vector3(side + 0.2f, 0.12f, 0.1f) : new Vector3(0.1f, 0.12f, side);
            SceneKit.Primitive(PrimitiveType.Cube, "Rim", rimMaterial, null, centre + offset, scale);
        }

        // The splash zone: a ring on the patch and a trigger above it.
        var zonePosition = centre + new Vector3(0.45f, 0f, 0.4f);
        var ring = SceneKit.Primitive(PrimitiveType.Quad, "Splash Ring",
            new Material(Shader.Find("Unlit/Transparent")) { MainTexture = PaintingContent.Ring(64, 0.8f, 0.95f, new Color(0.85f, 0.3f, 0.45f)) },
            null, zonePosition + new Vector3(0f, 0.004f, 0f), new Vector3(0.6f, 0.6f, 1f));
        // A quad stands upright by default; a quarter turn about x lays it flat, facing up. The
        // 0.004 lift above keeps it from flickering against the patch.
        ring.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        // Otherwise the ball would roll against the ring's collider instead of over the patch.
        EngineObject.DestroyImmediate(ring.GetComponent<MeshCollider>());
        var zone = new SceneObject("Splash Zone");
        // Centred at 0.2 with a height of 0.4, the trigger starts at the floor, so the ball, whose
        // centre rides at 0.16, passes through it.
        zone.Transform.Position = zonePosition + new Vector3(0f, 0.2f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.5f, 0.4f, 0.5f);
        var splash = zone.AddComponent<CustomTriggerEnterWorldSpaceUVPaintingController>();
        // Reset first, so that a default it applies cannot overwrite the fields set below.
        splash.EditorReset();
        splash._transform = zone.Transform;
        splash._texture = PaintingContent.Splat(64);
        // Half of the ring's 0.6 width, so the splash is the size of the ring.
        splash._radius = 0.3f;

        // The ball, with the world-space painter riding on it.
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(0.95f, 0.55f, 0.2f)), null,
            centre + new Vector3(-0.6f, 0.2f, -0.55f), new Vector3(0.32f));
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.6f;
        body.AngularDrag = 0.4f;
        var track = ball.AddComponent<WorldSpaceUVPaintingController>();
        // The component sits on the ball, but this is the surface being painted; the ball is the
        // target whose position is followed.
        track.MyTransform = patch.Transform;
        track.TargetTransform = ball.Transform;
        track.UVPaintingController = floorPainter;
        track.Material = SceneKit.Lit(Color.White, "Floor Patch");
        track.MeshRenderer = patch.GetComponent<MeshRenderer>();
        // Measured in the plane's own units before its 0.21 scale, so it stays 10 whatever the
        // side length is.
        track.Size = new Vector3(10f, 0f, 10f);
        track.UpdateDelay = 0.04f;
        driver.Ball = body;
        driver.FloorPainter = floorPainter;
    }

    // The mannequin with a bar held in both hands.
    private static void Figure(PaintAndIKSceneDriver driver)
    {
        var controller = MannequinController.Create(new MannequinClips());
        var figure = Mannequin.Create("Holder", new Color(0.55f, 0.75f, 0.95f), controller);
        figure.Transform.Position = new Vector3(-1.05f, 0f, -1.3f);
        figure.Transform.Rotation = Rotations.Euler(0f, 200f, 0f); // facing the camera, a little turned
        var animator = figure.GetComponent<Animator>()!;

        var bar = new SceneObject("Bar").Transform;
        // A child of the figure, so the local offset puts the bar in front of its chest whichever
        // way it is turned, and the driver's sway is in the figure's space.
        bar.SetParent(figure.Transform, false);
        bar.LocalPosition = new Vector3(0f, 1.12f, 0.32f);
        var barMesh = SceneKit.Primitive(PrimitiveType.Cube, "Bar Mesh", SceneKit.Lit(new Color(0.85f, 0.85f, 0.9f)), bar, Vector3.Zero, new Vector3(0.66f, 0.035f, 0.035f));
        // Position and rotation are set again in local terms, so the mesh lines up with the bar
        // despite the figure's 200 degree turn.
        barMesh.Transform.LocalPosition = Vector3.Zero;
        barMesh.Transform.LocalRotation = Quaternion.Identity;
        EngineObject.DestroyImmediate(barMesh.GetComponent<BoxCollider>());
        // The grips are children of the bar, so the hand targets follow its sway with no further
        // code.
        var leftGrip = Grip(bar, "Left Grip", new Vector3(-0.2f, 0.05f, 0f));
        var rightGrip = Grip(bar, "Right Grip", new Vector3(0.2f, 0.05f, 0f));

        var ik = figure.AddComponent<BipedIK>();
        ik.EditorReset();
        var bridge = figure.AddComponent<BipedIKCustomPosekitBridgeController>();
        bridge.EditorReset();
        bridge._ikActive = true;
        // The left hand has to be added first: the driver's H key and its status text both take
        // entry 0 to be the left hand. With a rotation weight of 0 the IK pulls the hand to its
        // place but leaves its rotation alone.
        bridge._avatarIKGoalDataList.Add(new BipedIKCustomPosekitBridgeController.AvatarIKGoalData
        {
            IsActive = true, AvatarIKGoalType = AvatarIKGoal.LeftHand, TargetTransform = leftGrip, PositionWeight = 1f, RotationWeight = 0f,
        });
        bridge._avatarIKGoalDataList.Add(new BipedIKCustomPosekitBridgeController.AvatarIKGoalData
        {
            IsActive = true, AvatarIKGoalType = AvatarIKGoal.RightHand, TargetTransform = rightGrip, PositionWeight = 1f, RotationWeight = 0f,
        });

        var grab = figure.AddComponent<TwoHandGrabController>();
        grab.IsUsed = true;
        grab.TargetTransform = bar;
        grab.LeftRootTransform = animator.GetBoneTransform(HumanBone.LeftUpperArm);
        // Read from the grip itself, so the grab and the IK target agree on where the hand goes;
        // the same holds for the right side.
        grab.LeftLocalOffset = leftGrip.LocalPosition;
        grab.LeftRootForwardAxis = TwoHandGrabController.Axis.mX;
        grab.RightRootTransform = animator.GetBoneTransform(HumanBone.RightUpperArm);
        grab.RightLocalOffset = rightGrip.LocalPosition;
        // The opposite sign to the left arm, because the two upper arms point away from the body
        // in opposite directions.
        grab.RightRootForwardAxis = TwoHandGrabController.Axis.pX;

        // A hat that takes the head's pose after the animation.
        var hat = new SceneObject("Hat");
        // The hat is not parented to the figure; it gets the head bone to copy from, and the brim
        // and crown are its children, so they move with it.
        hat.AddComponent<CopyTransformPositionAndRotation>()._transform = animator.GetBoneTransform(HumanBone.Head);
        var hatMaterial = SceneKit.Lit(new Color(0.85f, 0.25f, 0.3f));
        var brim = SceneKit.Primitive(PrimitiveType.Cylinder, "Hat Brim", hatMaterial, hat.Transform, Vector3.Zero, new Vector3(0.34f, 0.012f, 0.34f));
        brim.Transform.LocalPosition = new Vector3(0f, 0.19f, 0f);
        var crown = SceneKit.Primitive(PrimitiveType.Cylinder, "Hat Crown", hatMaterial, hat.Transform, Vector3.Zero, new Vector3(0.2f, 0.08f, 0.2f));
        // The crown is 0.16 high after scaling, so centred at 0.27 it runs from 0.19, the brim's
        // middle, to 0.35 with no gap.
        crown.Transform.LocalPosition = new Vector3(0f, 0.27f, 0f);
        // A cylinder primitive comes with a capsule collider, where the cubes above had a box.
        foreach (var part in new[] { brim, crown }) EngineObject.DestroyImmediate(part.GetComponent<CapsuleCollider>());

        driver.Figure = animator;
        driver.Bridge = bridge;
        driver.Grab = grab;
        driver.Bar = bar;
    }

    /// <summary>
    /// Parents without keeping the world pose, so local is exactly the offset from the bar's
    /// centre.
    /// </summary>
    private static Transform Grip(Transform bar, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(bar, false);
        t.LocalPosition = local;
        return t;
    }
}

/// <summary>Runs the painting and IK scene: colour keys, the ball's rolling, the IK keys and the bar's sway.</summary>
public sealed class PaintAndIKSceneDriver : Behaviour
{
    /// <summary>
    /// Index for index this matches s_colourKeys and s_colourNames, and the builder takes entry 0
    /// as the starting paint. A fifth colour needs an entry in all three and a larger count in
    /// Start's loop and table.
    /// </summary>
    public static readonly Color[] Colours =
    {
        new(0.85f, 0.12f, 0.15f), new(0.12f, 0.3f, 0.85f), new(0.1f, 0.6f, 0.25f), new(0.08f, 0.08f, 0.1f),
    };

    private static readonly KeyCode[] s_colourKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };
    private static readonly string[] s_colourNames = { "red", "blue", "green", "black" };

    public UVPaintingController? Canvas;
    public UVPaintingController? FloorPainter;
    public Rigidbody? Ball;
    public Animator? Figure;
    public BipedIKCustomPosekitBridgeController? Bridge;
    public TwoHandGrabController? Grab;
    public Transform? Bar;
    public TextLabel3D? Status;
    public Camera? Camera;

    /// <summary>How hard the arrow keys push the ball (metres per second squared).</summary>
    public float Push = 6f;

    /// <summary>
    /// The bar's local position before swaying, read once in Start; Update adds an offset to it, so
    /// the movement cannot drift.
    /// </summary>
    private Vector3 _barRest;
    private int _colour;
    /// <summary>
    /// Empty until Start fills it; ShowStatus tests the length and does nothing before then.
    /// </summary>
    private string[] _statusTexts = Array.Empty<string>();

    protected override void Start()
    {
        Figure?.Play("Idle");
        if (Bar != null) _barRest = Bar.LocalPosition;
        // Every status text made once, so the key presses allocate nothing.
        _statusTexts = new string[4 * 2 * 2];
        for (int c = 0; c < 4; c++)
            for (int ik = 0; ik < 2; ik++)
                for (int hands = 0; hands < 2; hands++)
                    _statusTexts[(c * 2 + ik) * 2 + hands] = "colour: " + s_colourNames[c] + "\nIK " + (ik == 1 ? "on" : "off")
                        + ", " + (hands == 1 ? "both hands" : "one hand");
        // Has to follow the loops, since it shows nothing while the table is empty.
        ShowStatus();
    }

    protected override void Update()
    {
        // No early exit: if two colour keys go down in the same frame, the higher number wins.
        for (int k = 0; k < s_colourKeys.Length; k++)
            if (Input.GetKeyDown(s_colourKeys[k]) && Canvas != null)
            {
                _colour = k;
                Canvas.SetPaintColor(Colours[k]);
                ShowStatus();
            }
        if (Bridge != null && Input.GetKeyDown(KeyCode.I))
        {
            Bridge.SetIKActive(!Bridge._ikActive);
            // Refresh follows the change here and under the H key, so the bridge works from the
            // new state.
            Bridge.Refresh();
            ShowStatus();
        }
        if (Bridge != null && Input.GetKeyDown(KeyCode.H) && Bridge._avatarIKGoalDataList.Count > 0)
        {
            // Entry 0 is the left hand by the builder's order; the count test above prevents
            // indexing an empty list.
            var leftHand = Bridge._avatarIKGoalDataList[0];
            leftHand.IsActive = !leftHand.IsActive;
            Bridge.Refresh();
            ShowStatus();
        }
        if (Bar != null)
        {
            float t = Time.TimeSinceStart;
            // The three motions have periods of about 3.7, 7.0 and 5.7 seconds, so the sway does
            // not visibly repeat. It stays within 0.05 up and down, 0.03 forward and back, and 7
            // degrees of tilt.
            Bar.LocalPosition = _barRest + new Vector3(0f, 0.05f * MathF.Sin(t * 1.7f), 0.03f * MathF.Sin(t * 0.9f));
            Bar.LocalRotation = Rotations.Euler(0f, 0f, 7f * MathF.Sin(t * 1.1f));
        }
    }

    /// <summary>
    /// Reads held keys and not key presses, so the force acts on each physics step while an arrow
    /// is down, whatever the frame rate.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Ball == null) return;
        var push = Vector3.Zero;
        if (Input.GetKey(KeyCode.RightArrow)) push.X += 1f;
        if (Input.GetKey(KeyCode.LeftArrow)) push.X -= 1f;
        if (Input.GetKey(KeyCode.UpArrow)) push.Z += 1f;
        if (Input.GetKey(KeyCode.DownArrow)) push.Z -= 1f;
        // Opposite keys cancel to zero, and normalizing a zero vector would give NaN and ruin the
        // ball's motion.
        if (push == Vector3.Zero) return;
        // Normalizing makes a diagonal no stronger than a straight push: right and up together
        // give about 4.24 on each axis, still 6 in total. Acceleration mode leaves the ball's mass
        // out of it.
        Ball.AddForce(Vector3.Normalize(push) * Push, ForceMode.Acceleration);
    }

    private void ShowStatus()
    {
        if (Status == null || Bridge == null || _statusTexts.Length == 0) return;
        // With no hand entries this counts as both hands, which avoids indexing an empty list.
        bool both = Bridge._avatarIKGoalDataList.Count == 0 || Bridge._avatarIKGoalDataList[0].IsActive;
        Status.Text = _statusTexts[(_colour * 2 + (Bridge._ikActive ? 1 : 0)) * 2 + (both ? 1 : 0)];
    }
}

/// <summary>
/// Plays the painting scene by itself when the environment variable PAINT_DEMO is set: an L-shaped stroke
/// down and then across the canvas (red, then blue), and the ball rolled right and then up through the
/// splash zone. It logs the stroke's corners in screen pixels, so a screenshot can be checked against them.
/// Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class PaintAndIKScriptedStroke : Behaviour
{
    public const string EnvironmentVariable = "PAINT_DEMO";

    /// <summary>
    /// Any non-empty value counts as a request, even "0".
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public PaintAndIKSceneDriver? Driver;

    /// <summary>The stroke's corners in the canvas's local space (its quad spans -0.5..0.5).</summary>
    public static readonly Vector3[] StrokeCorners = { new(-0.3f, 0.3f, 0f), new(-0.3f, -0.25f, 0f), new(0.32f, -0.25f, 0f) };

    /// <summary>
    /// In frames: the button goes down at 10, the corner is reached at 50, the end at 90, and the
    /// button comes up at 91.
    /// </summary>
    public const int StrokeStart = 10;
    public const int FramesPerLeg = 40;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        var input = Runtime.Require().Input;
        // Keeps the previous source inside the chain, so real input still arrives next to the
        // script.
        input.Source = new Chained(input.Source, _script);
        var canvas = Driver?.Canvas;
        var cam = Driver?.Camera;
        // Leaves before anything is scheduled, the ball's keys included, so without a canvas or
        // camera the demo does nothing.
        if (canvas == null || cam == null) return;
        var screen = new Vector2[StrokeCorners.Length];
        for (int i = 0; i < screen.Length; i++)
        {
            // Projected once, with the camera as it stands now; if the camera moved later, the
            // stroke would miss its corners.
            var s = cam.WorldToScreenPoint(canvas.Transform.TransformPoint(StrokeCorners[i]));
            // Snaps to the middle of a pixel, so 412.3 becomes 412.5 and the logged corner is
            // exactly the point the pointer visits.
            screen[i] = new Vector2(MathF.Round(s.X) + 0.5f, MathF.Round(s.Y) + 0.5f);
            Log.Info("PaintDemo - stroke corner " + i.ToString(CultureInfo.InvariantCulture) + " at screen ("
                + screen[i].X.ToString("0.#", CultureInfo.InvariantCulture) + ", " + screen[i].Y.ToString("0.#", CultureInfo.InvariantCulture) + ")");
        }
        int frame = StrokeStart;
        _script.MoveTo(screen[0], frame).PressButton(0, frame);
        for (int leg = 0; leg + 1 < screen.Length; leg++)
        {
            // Switches to blue at frame 50, as the second leg begins, while the button stays down.
            if (leg == 1) _script.Tap(KeyCode.Alpha2, frame);
            // Starts at 1 because the leg's first corner has already been visited; k = 40 gives a
            // fraction of exactly 1, so the leg ends on its corner.
            for (int k = 1; k <= FramesPerLeg; k++) _script.MoveTo(Vector2.Lerp(screen[leg], screen[leg + 1], k / (float)FramesPerLeg), frame + k);
            frame += FramesPerLeg;
        }
        // One frame after the last move, so the final point is still visited with the button held.
        _script.ReleaseButton(0, frame + 1);

        // Right is held from frame 5 to 38 and up from 36 to 80; the short overlap turns the ball
        // through a diagonal instead of letting the push lapse.
        _script.Press(KeyCode.RightArrow, 5).Release(KeyCode.RightArrow, 38);
        _script.Press(KeyCode.UpArrow, 36).Release(KeyCode.UpArrow, 80);
    }

    /// <summary>Feeds what the host reports, then the script, so the script wins each frame.</summary>
    private sealed class Chained : IInputSource
    {
        /// <summary>
        /// May be null when no source was set before the demo; the script then plays alone.
        /// </summary>
        private readonly IInputSource? _inner;
        private readonly IInputSource _script;

        public Chained(IInputSource? inner, IInputSource script)
        {
            _inner = inner;
            _script = script;
        }

        public void Poll(InputFeed feed)
        {
            _inner?.Poll(feed);
            _script.Poll(feed);
        }
    }
}
