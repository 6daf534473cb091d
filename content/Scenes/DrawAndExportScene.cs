/*
 * Builds a playable scene in code: Build sets up camera, light and ground, creates the driver
 * component, then hands it to four static helpers that make the objects and store references in
 * its public fields. The driver is the only link between the helpers, and at run time it turns
 * input into changes on those objects. BuildBoard has to run before BuildCaptions, which reads the
 * recogniser back from the driver. Some constants are shared outside the builder: the driver uses
 * the board layer and export folder, the demo script the slab and board centres.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Dough, drawing, export and after-images on one table. Dragging spreads a slab of dough the way the drag
/// points (J cycles how the drag picks the spot on its edge) until it reaches its limit ("Done!"). On the
/// board in front the left button draws strokes, the right clears and the middle recognises the shape against
/// the circle, square, triangle and line templates; the 16 x 16 bitmap shows with the shape's name, and T
/// records the templates again from their canonical strokes. E exports the slab and a cube as OBJ files into
/// the user-data folder "exports". A small skinned figure walks a lap around its circle (W walks another),
/// leaving fading after-images; P sets the time scale to 0, and the after-images keep fading in real time.
/// With DRAW_AND_EXPORT_DEMO set a script plays the controls.
/// </summary>
[SceneEntry(95)]
public sealed class DrawAndExportScene : SceneBuilder
{
    /// <summary>
    /// Read in Build; a non-empty value of any kind switches the demo on, so "0" does too.
    /// </summary>
    public const string ScriptVariable = "DRAW_AND_EXPORT_DEMO";
    public const string ExportFolder = "exports";
    /// <summary>
    /// A layer index, not a mask. Both the drawing input and the driver's chalk raycast shift it
    /// into one, 1 &lt;&lt; 9 = 512, so board and rays stay in step as long as they all go through
    /// this constant.
    /// </summary>
    public const int BoardLayer = 9;

    /// <summary>
    /// The height matters as well as the place: the driver intersects the pointer ray with a
    /// horizontal plane through the slab's position, here y = 0.
    /// </summary>
    public static readonly Vector3 SlabCentre = new(-1.15f, 0f, 3.1f);
    public static readonly Vector3 SlabStart = new(0.45f, 0f, 0.35f);
    /// <summary>
    /// Half sizes measured from the slab's centre, which is why the tray doubles them. Y stays 0
    /// because the thickness is set separately through Height.
    /// </summary>
    public static readonly Vector3 SlabLimit = new(1.05f, 0f, 0.95f);
    /// <summary>
    /// Y is half the cube's 0.7 edge, so the cube stands on the ground at y = 0.
    /// </summary>
    public static readonly Vector3 CubePlace = new(-1.75f, 0.35f, 1.1f);
    public static readonly Vector3 WalkCentre = new(1.2f, 0f, 1.75f);
    public const float WalkRadius = 0.85f;
    public const float LapSeconds = 3f;
    public static readonly Vector3 BoardCentre = new(-0.75f, 0.02f, -0.85f);
    /// <summary>
    /// X is the width and Y the depth, which runs along world Z.
    /// </summary>
    public static readonly Vector2 BoardSize = new(2.9f, 2.1f);

    public override string Name => "draw-and-export";
    public override string Description => "Draw and export: dough spread by dragging (J brush mode, \"Done!\" at the limit), shapes drawn on a board and recognised (left draws, right clears, middle recognises; T records the templates), E exports the slab and a cube as OBJ, a skinned figure's after-images (W walks a lap, P pauses)";

    private static readonly Color Background = new(0.12f, 0.13f, 0.17f);
    private static readonly Color Ink = new(0.86f, 0.89f, 0.97f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.52f, 0.53f, 0.6f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 8.4f, -5.6f), new Vector3(0f, 0f, 1.25f));
        camera.FieldOfView = 58f;
        SceneKit.Sun(new Vector3(55f, -30f, 0f), 1.0f);
        var ground = SceneKit.CheckerGround(new Color(0.27f, 0.29f, 0.35f), new Color(0.24f, 0.26f, 0.31f), new Vector2(6f, 8f), new Vector3(0.8f, 1f, 1.1f));
        ground.Transform.Position = new Vector3(0f, 0f, 1.4f);
        // The driver finds the table with a mathematical plane and the board by its layer, so
        // neither needs a collider on the ground.
        EngineObject.DestroyImmediate(ground.GetComponent<Collider>());

        // The driver's Start checks each reference once and skips the null ones, so a field filled
        // in after Start would never get its event listeners. The helpers below therefore complete
        // it during Build.
        var driver = new SceneObject("Draw And Export").AddComponent<DrawAndExportDriver>();
        driver.Camera = camera;
        BuildDough(driver);
        BuildBoard(driver, camera);
        BuildFigure(driver);
        BuildCaptions(driver);

        // The demo's Start takes the camera from its Driver and scripts nothing when that is null,
        // so the driver must be assigned here, with its camera already set.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Scripted Demo").AddComponent<DrawAndExportScriptedDemo>().Driver = driver;
    }

    // ---------------------------------------------------------------- the dough and the cube

    private static void BuildDough(DrawAndExportDriver driver)
    {
        // Sized from the limit plus a 0.1 margin on each side: 1.05 * 2 + 0.2 = 2.3 wide and 0.95
        // * 2 + 0.2 = 2.1 deep. Centred at -0.03 with a thickness of 0.06, its top lies at y = 0,
        // level with the slab's origin.
        var tray = SceneKit.Primitive(PrimitiveType.Cube, "Tray", SceneKit.Lit(new Color(0.42f, 0.33f, 0.27f), "Tray"), null,
            SlabCentre + new Vector3(0f, -0.03f, 0f), new Vector3(SlabLimit.X * 2f + 0.2f, 0.06f, SlabLimit.Z * 2f + 0.2f));
        EngineObject.DestroyImmediate(tray.GetComponent<Collider>());

        var o = new SceneObject("Dough");
        o.Transform.Position = SlabCentre;
        o.AddComponent<MeshFilter>();
        var dough = SceneKit.Lit(new Color(0.96f, 0.86f, 0.62f), "Dough");
        dough.MainTexture = Texture2D.Checker(32, 32, new Color(1f, 0.95f, 0.85f), new Color(0.93f, 0.82f, 0.6f), 8);
        o.AddComponent<MeshRenderer>().SharedMaterial = dough;
        var slab = o.AddComponent<RectangleSpreadingMeshController>();
        slab.EditorReset();
        // Neither the generate call below nor the driver's update call passes sizes or brush
        // values, so they are set on the component before the mesh is generated.
        slab.Height = 0.12f;
        slab.LocalExtentLimits = SlabLimit;
        slab.DebugBrushRadius = 0.55f;
        slab.DebugBrushStrength = 0.045f;
        slab.DebugVerticesPerSide = 8;
        slab.DebugLocalExtents = SlabStart;
        slab.GenerateMeshWithDefaultParameters();
        driver.Slab = slab;

        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(new Color(0.45f, 0.7f, 0.95f), "Cube"), null, CubePlace, new Vector3(0.7f));
        EngineObject.DestroyImmediate(cube.GetComponent<Collider>());
        cube.Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        driver.Cube = cube.GetComponent<MeshFilter>();
    }

    // ---------------------------------------------------------------- the drawing board

    private static void BuildBoard(DrawAndExportDriver driver, Camera camera)
    {
        var board = SceneKit.Primitive(PrimitiveType.Cube, "Drawing Board", SceneKit.Lit(new Color(0.14f, 0.2f, 0.19f), "Board"), null,
            BoardCentre, new Vector3(BoardSize.X, 0.04f, BoardSize.Y));
        // This collider is kept, unlike those of the tray, cube and frame, because chalk points
        // come from a raycast against this layer. Off the layer, the ray would miss and strokes
        // would leave no chalk.
        board.Layer = BoardLayer;
        var frame = SceneKit.Primitive(PrimitiveType.Cube, "Board Frame", SceneKit.Lit(new Color(0.55f, 0.4f, 0.26f), "Frame"), null,
            BoardCentre + new Vector3(0f, -0.02f, 0f), new Vector3(BoardSize.X + 0.16f, 0.03f, BoardSize.Y + 0.16f));
        EngineObject.DestroyImmediate(frame.GetComponent<Collider>());

        var drawing = new SceneObject("Shape Drawing");
        var input = drawing.AddComponent<ShapeRecognizeInputController>();
        // The driver asks this input whether a press is on the board; a press that is not may
        // start spreading the dough instead.
        input.UseTriggerArea = true;
        input.TriggerAreaMask = 1 << BoardLayer;
        input.TriggerAreaCamera = camera;
        // Squares take four strokes; recognition comes after the fourth, or on the middle button.
        input.MaximumStrokeCount = 4;
        // The drawing and its bitmap stay up until the next drawing starts.
        input.AutoClearOnDetect = false;
        var recogniser = drawing.AddComponent<ShapeRecognizeTextureController>();
        recogniser.InputController = input;
        recogniser.LogAllMeasurements = false;
        recogniser.LogProcessingTime = false;
        recogniser.DataSOList.AddRange(ShapeTemplatesContent.LoadAll());
        drawing.AddComponent<ShapeRecognizeRecordController>().TextureController = recogniser;
        driver.Drawing = input;
        driver.Recogniser = recogniser;

        var inkMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Chalk", Color = new Color(0.95f, 0.97f, 0.92f) };
        // One line per stroke, added in order, because the driver uses the current stroke number
        // as the index into Chalk and drops points beyond the end of the list.
        for (int i = 0; i < input.MaximumStrokeCount; i++)
        {
            var line = new SceneObject("Chalk Stroke " + i.ToString(CultureInfo.InvariantCulture)).AddComponent<LineRenderer>();
            line.SharedMaterial = inkMaterial;
            // The driver appends each point at the current count, so a stroke has to start from
            // zero or leftover points would become part of it.
            line.PositionCount = 0;
            line.StartWidth = 0.045f;
            line.EndWidth = 0.045f;
            line.NumCapVertices = 2;
            line.NumCornerVertices = 2;
            line.SetColors(Color.White, Color.White);
            driver.Chalk.Add(line);
        }
    }

    // ---------------------------------------------------------------- the walking figure

    private static void BuildFigure(DrawAndExportDriver driver)
    {
        var controller = SkinnedFigure.Controller();
        var body = SceneKit.Lit(new Color(0.9f, 0.45f, 0.35f), "Figure Body");
        var head = SceneKit.Lit(new Color(0.98f, 0.8f, 0.62f), "Figure Head");
        var ghost = new Material(Shader.Find("Standard")) { Name = "After-image", Color = new Color(0.45f, 0.85f, 1f, 0.55f) };
        // The ghost colour has an alpha of 0.55, which needs a blended mode to show as
        // transparency.
        ghost.RenderMode = MaterialRenderMode.Fade;

        SceneObject template;
        // Only the template is built inside this scope; the walker is built after it has been
        // disposed.
        using (Runtime.Require().BeginTemplateBuild())
        {
            template = SkinnedFigure.Build("After-image", body, head, controller);
            var instance = template.AddComponent<SkinnedMeshRendererAfterImageInstanceController>();
            // These references point to the template's own renderer and animator, not to the
            // walker's.
            instance._skinnedMeshRenderer = template.GetComponentInChildren<SkinnedMeshRenderer>();
            instance._animator = template.GetComponent<Animator>();
        }

        var figure = SkinnedFigure.Build("Walker", body, head, controller);
        figure.Transform.LocalScale = new Vector3(1.1f);
        // Same scale as the walker, so that the template and the figure match in size.
        template.Transform.LocalScale = new Vector3(1.1f);
        var walker = figure.AddComponent<CircleWalker>();
        walker.Centre = WalkCentre;
        walker.Radius = WalkRadius;
        walker.LapSeconds = LapSeconds;
        walker.Laps = 1;
        // Place reads Centre and Radius, so it comes after them. Angle 0 puts the figure at (1.2 +
        // 0.85, 0, 1.75) = (2.05, 0, 1.75), facing +Z.
        walker.Place(0f);
        var trail = figure.AddComponent<SkinnedMeshRendererAfterImageController>();
        trail._canCache = true;
        trail._cacheDelay = 0.2f;
        trail._afterImageDuration = 0.6f;
        trail._afterImageMaterial = ghost;
        trail._cacheAnimator = figure.GetComponent<Animator>();
        trail._cacheTransform = figure.Transform;
        trail._template = template;
        driver.Walker = walker;
        driver.AfterImages = trail;

        var ring = new SceneObject("Walk Circle").AddComponent<LineRenderer>();
        ring.Loop = true;
        ring.StartWidth = 0.025f;
        ring.EndWidth = 0.025f;
        ring.SetColors(new Color(0.6f, 0.65f, 0.8f, 0.6f), new Color(0.6f, 0.65f, 0.8f, 0.6f));
        var points = new Vector3[48];
        for (int i = 0; i < points.Length; i++)
        {
            // Uses the same cosine and sine layout as CircleWalker.Place, so the ring follows the
            // walker's path. With 48 points the step is 7.5 degrees: i = 12 gives a quarter turn,
            // and i = 47 stops at 352.5 degrees, leaving Loop to close the gap. The 0.015 height
            // lifts the line off the ground.
            float a = i * MathF.PI * 2f / points.Length;
            points[i] = WalkCentre + new Vector3(MathF.Cos(a) * WalkRadius, 0.015f, MathF.Sin(a) * WalkRadius);
        }
        ring.PositionCount = points.Length;
        ring.SetPositions(points);
    }

    // ---------------------------------------------------------------- captions

    private static void BuildCaptions(DrawAndExportDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Help", canvas.Transform, top, new Vector2(0f, -118f), new Vector2(1060f, 200f),
            "drag: spread the dough    J: brush mode\nboard: left draws, right clears, middle recognises\nE: export    W: walk a lap    P: pause    T: record templates",
            31f, Ink);
        // Left empty here; the driver's Start writes the brush mode into it.
        driver.ModeLabel = UiKit.Label("Mode", canvas.Transform, top, new Vector2(0f, -262f), new Vector2(1060f, 60f), "", 30f, new Color(1f, 0.9f, 0.6f));
        driver.DoneLabel = UiKit.Label("Done", canvas.Transform, new Vector2(0.3f, 0.69f), Vector2.Zero, new Vector2(500f, 120f), "Done!", 96f,
            new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter, FontStyle.Bold);
        // Hidden until the driver's OnDoughDone activates the object; the driver has no step that
        // hides it again.
        driver.DoneLabel.SceneObject.SetActive(false);
        driver.PauseLabel = UiKit.Label("Pause", canvas.Transform, new Vector2(0.72f, 0.56f), Vector2.Zero, new Vector2(560f, 110f), "", 30f,
            new Color(0.55f, 0.9f, 1f));

        // The bitmap, with the shape's name beside it.
        var panel = UiKit.Panel("Bitmap Panel", canvas.Transform, new Vector2(1f, 0f), new Vector2(-170f, 470f), new Vector2(300f, 380f), new Color(0.08f, 0.09f, 0.12f, 0.9f));
        panel.RaycastTarget = false;
        var bitmap = UiKit.Rect("Bitmap", panel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(256f, 256f)).SceneObject.AddComponent<RawImage>();
        bitmap.RaycastTarget = false;
        bitmap.Color = Color.White;
        var view = bitmap.SceneObject.AddComponent<ShapeRecognizeTextureView>();
        view.RawImage = bitmap;
        // Would be null if BuildBoard had not run first.
        view.TextureController = driver.Recogniser;
        driver.Bitmap = bitmap;
        driver.ShapeLabel = UiKit.Label("Shape", panel.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(300f, 80f), "", 46f,
            new Color(1f, 0.95f, 0.75f), TextAnchor.MiddleCenter, FontStyle.Bold);
        driver.ExportLabel = UiKit.Label("Export", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1060f, 120f), "", 30f,
            new Color(0.75f, 1f, 0.7f));
    }
}
