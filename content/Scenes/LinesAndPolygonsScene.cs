/*
 * Builds a demo scene of line and mesh tools in code, then runs it from pointer and key input.
 * Build creates one LinesAndPolygonsDriver, and a helper per exhibit makes the objects and stores
 * their components in the driver's public fields. Those helpers mostly set parameters: the
 * driver's Start generates the shapes, the terrain and the polygon meshes, so the fields have to
 * be filled before it runs. From then on the driver's Update turns input into trail points,
 * strokes, corner drags and rebuilds, and rewrites the status text when a shown value has changed.
 * When LINES_DEMO is set, a further component schedules scripted input that drives the same driver
 * code.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The line and polygon tools on one ground: the pointer leaves a trimmed ribbon trail, the left button
/// draws free-hand strokes in front of the camera (the right button starts a new one, C clears), a polygon
/// lies filled with its outline band and its prism collider (drag a white corner, Enter rebuilds), a noise
/// terrain strip carries its top line (the arrows change frequency and amplitude), a rounded rectangle and
/// a circle stand at the back (F sweeps the circle), a turning emitter casts a ray line among pillars, a
/// cable hangs between two posts and K merges a group of cubes into one mesh.
/// </summary>
[SceneEntry(85)]
public sealed class LinesAndPolygonsScene : SceneBuilder
{
    public override string Name => "lines-and-polygons";
    public override string Description => "Lines and polygons: a pointer trail, free-hand strokes (left draws, right new stroke, C clears), a polygon fill with outline and prism (drag a corner, Enter rebuilds), a noise terrain (arrows), a rounded rectangle, a circle (F sweeps), a ray line and K to combine cubes";

    /// <summary>
    /// The height of 0.02 keeps the flat fill out of the ground's own plane, where two coplanar
    /// surfaces would flicker.
    /// </summary>
    public static readonly Vector3 PolygonOrigin = new(-3f, 0.02f, -4.6f);
    /// <summary>
    /// Corners in the polygon's local x-y plane, listed counterclockwise; y becomes world z once
    /// the polygon is laid down. The order matters, because neighbouring entries form an edge.
    /// Corner 4 at (0.3, 0.1) is the inward notch.
    /// </summary>
    public static readonly Vector2[] PolygonPath =
    {
        new(-1.7f, -1.3f), new(0.2f, -1.6f), new(1.7f, -0.8f), new(1.3f, 0.6f), new(0.3f, 0.1f), new(0f, 1.5f), new(-1.5f, 1.1f),
    };

    public static readonly Color TrailColor = new(0.3f, 0.95f, 1f);
    /// <summary>
    /// The length of this array also sets how many stroke renderers are created, so adding a colour
    /// adds a stroke.
    /// </summary>
    public static readonly Color[] StrokeColors =
    {
        new(1f, 0.85f, 0.3f), new(1f, 0.45f, 0.6f), new(0.55f, 1f, 0.5f), new(0.6f, 0.7f, 1f),
        new(1f, 0.6f, 0.25f), new(0.9f, 0.5f, 1f), new(0.4f, 1f, 0.9f), new(1f, 1f, 1f),
    };

    /// <summary>
    /// The driver is created first because each helper writes into it. The demo comes last, since
    /// its Start reads the camera and the corner handles that the steps above have set.
    /// </summary>
    public override void Build(Scene scene)
    {
        var bg = new Color(0.11f, 0.12f, 0.16f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.55f, 0.56f, 0.62f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 17f, -13f), new Vector3(0f, 0f, 0.5f));
        cam.FieldOfView = 56f;
        SceneKit.Sun(new Vector3(55f, 30f, 0f), 0.9f);
        var ground = SceneKit.CheckerGround(new Color(0.21f, 0.23f, 0.28f), new Color(0.18f, 0.2f, 0.24f), new Vector2(8f, 10f), new Vector3(2f, 1f, 3f));
        ground.Transform.Position = new Vector3(0f, 0f, 0.5f);
        EngineObject.DestroyImmediate(ground.GetComponent<Collider>()); // the ray line should meet the pillars, not the floor

        var driver = new SceneObject("Lines And Polygons").AddComponent<LinesAndPolygonsDriver>();
        driver.Camera = cam;
        var handleMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Handle", Color = new Color(0.95f, 0.95f, 0.95f) };

        Trail(driver);
        Strokes(driver, cam);
        Polygon(driver, handleMaterial);
        Terrain(driver);
        Shapes(driver);
        RayLine(driver);
        Cable(driver);
        CubeGroup(driver);
        Captions(driver);
        if (LinesAndPolygonsScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<LinesAndPolygonsScriptedDemo>().Driver = driver;
    }

    private static void Trail(LinesAndPolygonsDriver driver)
    {
        driver.Cursor = new SceneObject("Pointer On Ground").Transform;
        var o = new SceneObject("Pointer Trail");
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find("Unlit/Transparent")) { Name = "Trail" };
        material.MainTexture = Texture2D.Checker(32, 32, Color.White, new Color(1f, 1f, 1f, 0.45f), 16);
        renderer.SharedMaterial = material;
        var line = o.AddComponent<CustomLineRenderer>();
        line.MeshRenderer = renderer;
        line.StartWidth = 0.05f;
        line.EndWidth = 0.4f;
        line.SetUVByLength = true;
        line.UVLengthScale = 1f;
        line.UVYScale = 1f;
        line.SmoothCount = 2;
        line.UseGradient = true;
        // The narrow start is fully transparent and the alpha reaches 1 at 60% of the length,
        // while the colour runs from blue to TrailColor over the whole of it.
        line.Gradient.SetKeys(
            new[] { new GradientColorKey(new Color(0.2f, 0.4f, 1f), 0f), new GradientColorKey(TrailColor, 1f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.6f) });
        var trail = o.AddComponent<CustomLineRendererTrailController>();
        // EditorReset runs before the settings below, so whatever it sets cannot overwrite them.
        // The other components here that have this call keep the same order.
        trail.EditorReset();
        trail.TrackingTransform = driver.Cursor;
        trail.MinDistance = 0.12f;
        trail.CustomYPosition = 0.04f;
        driver.Trail = trail;
    }

    private static void Strokes(LinesAndPolygonsDriver driver, Camera cam)
    {
        var strokes = new SceneObject("Free-hand Strokes").AddComponent<LineRendererController>();
        strokes.Camera = cam;
        strokes.PointCameraDistance = 9f;
        // One empty renderer per colour, made up front. With a position count of 0 they draw
        // nothing until the pointer adds points.
        for (int i = 0; i < StrokeColors.Length; i++)
        {
            var line = new SceneObject("Stroke " + i.ToString(CultureInfo.InvariantCulture)).AddComponent<LineRenderer>();
            line.Transform.SetParent(strokes.Transform, false);
            line.PositionCount = 0;
            line.StartWidth = 0.07f;
            line.EndWidth = 0.07f;
            line.NumCapVertices = 2;
            line.NumCornerVertices = 2;
            line.SetColors(StrokeColors[i], StrokeColors[i]);
            strokes.LineRendererList.Add(line);
        }
        driver.Strokes = strokes;
    }

    private static void Polygon(LinesAndPolygonsDriver driver, Material handleMaterial)
    {
        // The collider's x-y plane laid on the ground: local y runs along world z, local -z points up.
        var o = new SceneObject("Polygon");
        o.Transform.Position = PolygonOrigin;
        o.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var collider = o.AddComponent<PolygonCollider2D>();
        // The array is cloned because readonly protects only the reference. Without the copy, a
        // change made through the collider's array could alter the shared PolygonPath.
        collider.Points = (Vector2[])PolygonPath.Clone();
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.95f, 0.55f, 0.25f), "Polygon Fill");
        var polygon = o.AddComponent<PolygonColliderToMesh>();
        polygon.EditorReset();
        polygon.UseMeshColliderFill = true;
        polygon.MeshColliderFill = o.AddComponent<MeshCollider>();
        // Local -z points up here, so these bounds put the band between world heights 0.02 (z = 0)
        // and 0.62 (z = -0.6).
        polygon.OutlineZMin = -0.6f;
        polygon.OutlineZMax = 0f;
        polygon.UseOutline = true;
        polygon.OutlineThickness = 0.3f;
        polygon.ZThickness = 0.5f;
        var outline = new SceneObject("Polygon Outline");
        outline.Transform.SetParent(o.Transform, false);
        polygon.MeshFilterOutline = outline.AddComponent<MeshFilter>();
        outline.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.3f, 0.5f, 0.95f), "Polygon Outline");
        var prism = new SceneObject("Prism Collider View");
        prism.Transform.SetParent(o.Transform, false);
        // Only the filter is created here; it has no mesh until RebuildPolygon hands it the one
        // from the mesh collider.
        driver.PrismView = prism.AddComponent<MeshFilter>();
        prism.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { Name = "Prism", Color = new Color(0.6f, 0.85f, 1f, 0.16f) };
        driver.Polygon = polygon;

        // The corners to drag, and a line through them that follows at once (the meshes wait for Enter).
        var data = new LineRendererMultipleEffectController.Data();
        // Handles are added in path order, and RebuildPolygon relies on that to write them back by
        // index. Corner 0 at (-1.7, -1.3) lands at world x = -3 - 1.7 = -4.7 and z = -4.6 - 1.3 =
        // -5.9. The height comes from HandleHeight and not from the polygon's origin.
        for (int i = 0; i < PolygonPath.Length; i++)
        {
            var p = PolygonOrigin + new Vector3(PolygonPath[i].X, 0f, PolygonPath[i].Y);
            var h = SceneKit.Primitive(PrimitiveType.Cube, "Corner " + i.ToString(CultureInfo.InvariantCulture), handleMaterial, null,
                new Vector3(p.X, LinesAndPolygonsDriver.HandleHeight, p.Z), new Vector3(0.3f));
            // Corners are picked by their distance on screen, not by physics, so they need no
            // collider, and without one they cannot stop the ray line.
            EngineObject.DestroyImmediate(h.GetComponent<BoxCollider>());
            driver.Corners.Add(h.Transform);
            data.TransformList.Add(h.Transform);
        }
        // The first corner is listed a second time to close the loop: 7 corners give 8 entries.
        // The list holds transforms and not positions, which is how the line can follow a handle
        // while it is dragged.
        data.TransformList.Add(driver.Corners[0]);
        SceneObject template;
        // The scope ends before the controller below is created, so the Pending Outline object and
        // its line are all that is built inside it.
        using (Runtime.Require().BeginTemplateBuild())
        {
            template = new SceneObject("Pending Outline");
            var line = template.AddComponent<LineRenderer>();
            line.StartWidth = 0.04f;
            line.EndWidth = 0.04f;
            line.SetColors(new Color(1f, 1f, 0.4f), new Color(1f, 1f, 0.4f));
        }
        var links = new SceneObject("Corner Links").AddComponent<LineRendererMultipleEffectController>();
        links._lineRendererTemplate = template;
        links._dataList.Add(data);
        links._offsetForAllPoints = new Vector3(0f, 0.06f, 0f);
        links._canUpdate = true;
        links._alwaysDrawGizmos = false;
        driver.CornerLinks = links;
    }

    private static void Terrain(LinesAndPolygonsDriver driver)
    {
        var o = new SceneObject("Noise Terrain");
        o.Transform.Position = new Vector3(4.5f, 0f, -7.5f);
        var terrain = o.AddComponent<PerlinOneDirectionalTerrain>();
        // The mesh filter and the line are only handed over here. They get their content from
        // GenerateTerrain, which the driver calls in Start and again after an arrow key changes a
        // value.
        terrain.MeshFilter = o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.45f, 0.7f, 0.4f), "Terrain");
        terrain.Width = 1.8f;
        terrain.Length = 15f;
        terrain.PointCount = 80;
        terrain.Amplitude = 1.5f;
        terrain.Frequency = 0.35f;
        terrain.FrequencyOffset = 3.3f;
        terrain.OffsetAfterScaleCurve = 0.1f;
        // Rise over the first quarter, then keep the full height.
        terrain.OffsetScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.25f, 1f, 0f, 0f), new Keyframe(1f, 1f));
        var top = new SceneObject("Terrain Line");
        top.Transform.SetParent(o.Transform, false);
        // The small lift keeps the line from sinking into the terrain's top edge. Because it uses
        // local space, it moves along with the terrain object.
        top.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var line = top.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = 0.09f;
        line.EndWidth = 0.09f;
        line.SetColors(new Color(1f, 1f, 0.55f), new Color(1f, 0.6f, 0.3f));
        terrain.LineRenderer = line;
        driver.Terrain = terrain;
    }

    /// <summary>
    /// The 52 degree tilt follows from the camera's pose: it looks 17 down over 13.5 forward, and
    /// atan(17 / 13.5) is about 51.5 degrees. If the camera in Build moves, this angle has to
    /// change too, or the shapes will look foreshortened.
    /// </summary>
    private static void Shapes(LinesAndPolygonsDriver driver)
    {
        // Upright at the back, turned to face the camera.
        var facing = Rotations.Euler(52f, 0f, 0f);
        var rect = new SceneObject("Rounded Rectangle");
        rect.Transform.Position = new Vector3(-3.1f, 1.4f, 9.6f);
        rect.Transform.Rotation = facing;
        var rectLine = rect.AddComponent<LineRenderer>();
        rectLine.UseWorldSpace = false;
        // The ribbon is flat in the object's own plane instead of turning towards the camera, so
        // the object's rotation decides how it is seen. The circle below is set up in the same
        // way.
        rectLine.Alignment = LineAlignment.TransformZ;
        rectLine.StartWidth = 0.1f;
        rectLine.EndWidth = 0.1f;
        rectLine.SetColors(new Color(1f, 0.5f, 0.8f), new Color(0.5f, 0.6f, 1f));
        var rounded = rect.AddComponent<LineRendererRoundedRectangleController>();
        rounded.EditorReset();
        rounded.EdgeRadius = 0.45f;
        driver.RoundedRectangle = rounded;

        var circleObject = new SceneObject("Circle");
        circleObject.Transform.Position = new Vector3(3.1f, 1.4f, 9.6f);
        circleObject.Transform.Rotation = facing;
        var circleLine = circleObject.AddComponent<LineRenderer>();
        circleLine.UseWorldSpace = false;
        circleLine.Alignment = LineAlignment.TransformZ;
        circleLine.StartWidth = 0.1f;
        circleLine.EndWidth = 0.1f;
        // Back, mid and front alpha keys for the sweep: erased behind, whole ahead.
        var gradient = new Gradient();
        // While no sweep has changed these keys, the line fades in over its first hundredth and is
        // opaque from there to its end, so the circle looks whole.
        gradient.SetKeys(
            new[] { new GradientColorKey(new Color(0.5f, 1f, 0.6f), 0f), new GradientColorKey(new Color(0.3f, 0.8f, 1f), 1f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.01f), new GradientAlphaKey(1f, 0.02f) });
        circleLine.ColorGradient = gradient;
        var circle = circleObject.AddComponent<LineRendererToCircle>();
        circle.EditorReset();
        circle.Radius = 1.1f;
        driver.Circle = circle;
        var fade = circleObject.AddComponent<LineRendererRadialFade>();
        fade.EditorReset();
        fade.Duration = 0.9f;
        fade.DelayAfterDone = 0.3f;
        fade.DeltaFromMidToBack = 0.2f;
        fade.DeltaFromFrontToMid = 0.05f;
        driver.CircleFade = fade;
    }

    private static void RayLine(LinesAndPolygonsDriver driver)
    {
        var emitter = SceneKit.Primitive(PrimitiveType.Cylinder, "Ray Emitter", SceneKit.Lit(new Color(0.8f, 0.2f, 0.25f), "Emitter"), null,
            new Vector3(0f, 0.3f, 3.4f), new Vector3(0.5f, 0.3f, 0.5f));
        // The ray component sits on this object, so the emitter's own collider would be right
        // where the ray begins.
        EngineObject.DestroyImmediate(emitter.GetComponent<Collider>());
        var line = emitter.AddComponent<LineRenderer>();
        line.StartWidth = 0.06f;
        line.EndWidth = 0.06f;
        line.SetColors(new Color(1f, 0.25f, 0.2f), new Color(1f, 0.6f, 0.5f));
        var ray = emitter.AddComponent<LineRendererRaycastDraw>();
        ray.EditorReset();
        driver.Ray = ray;
        var pillarMaterial = SceneKit.Lit(new Color(0.6f, 0.62f, 0.7f), "Pillar");
        // Five pillars stand 72 degrees apart on a circle of radius 2.6 around the emitter at z =
        // 3.4. For i = 0 the angle is 30 degrees, giving x = 2.25 and z = 4.7. At 35 degrees per
        // second the ray goes from one pillar to the next in about 2 seconds.
        for (int i = 0; i < 5; i++)
        {
            float a = (30f + i * 72f) * Mathx.Deg2Rad;
            SceneKit.Primitive(PrimitiveType.Cube, "Pillar " + i.ToString(CultureInfo.InvariantCulture), pillarMaterial, null,
                new Vector3(2.6f * MathF.Cos(a), 0.6f, 3.4f + 2.6f * MathF.Sin(a)), new Vector3(0.5f, 1.2f, 0.5f));
        }
    }

    private static void Cable(LinesAndPolygonsDriver driver)
    {
        var postMaterial = SceneKit.Lit(new Color(0.75f, 0.65f, 0.5f), "Post");
        var a = SceneKit.Primitive(PrimitiveType.Cube, "Post A", postMaterial, null, new Vector3(-5.6f, 0.7f, 0.4f), new Vector3(0.2f, 1.4f, 0.2f));
        var b = SceneKit.Primitive(PrimitiveType.Cube, "Post B", postMaterial, null, new Vector3(-5.6f, 0.7f, 5.4f), new Vector3(0.2f, 1.4f, 0.2f));
        var o = new SceneObject("Cable");
        var line = o.AddComponent<LineRenderer>();
        line.StartWidth = 0.05f;
        line.EndWidth = 0.05f;
        line.SetColors(new Color(0.95f, 0.85f, 0.6f), new Color(0.95f, 0.85f, 0.6f));
        var cable = o.AddComponent<SetLineRendererByCurve>();
        cable.EditorReset();
        cable.Start = a.Transform;
        cable.End = b.Transform;
        cable.OffsetToCenter = 0f;
        // The post transforms are at mid-height, 0.7, so 0.65 more gives 1.35, just below the post
        // tops at 1.4. The vector below then takes the middle 0.9 lower, to about 0.45, where the
        // curve reaches 1.
        cable.CurveOffset = new Vector3(0f, 0.65f, 0f);
        cable.CurveVector = new Vector3(0f, -0.9f, 0f);
        // Sagging most in the middle.
        cable.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -3f, 0f));
        driver.Cable = cable;
    }

    private static void CubeGroup(LinesAndPolygonsDriver driver)
    {
        var group = new SceneObject("Cube Group");
        group.AddComponent<MeshFilter>();
        group.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.85f, 0.85f, 0.9f), "Combined");
        var combine = group.AddComponent<MeshCombineController>();
        // Fills a 3 by 3 grid, with odd cubes raised by 0.2 and each turned 10 degrees further
        // than the last. For i = 5, row 1 and column 2 give the position (2.1, 0.48, -7.5) and a
        // turn of 50 degrees. The status text has the count of 9 written into it, so change both
        // together.
        for (int i = 0; i < 9; i++)
        {
            int row = i / 3, column = i % 3;
            var color = Color.HSVToRGB(i / 9f, 0.6f, 1f);
            var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube " + i.ToString(CultureInfo.InvariantCulture), SceneKit.Lit(color), group.Transform,
                new Vector3(0.5f + column * 0.8f, 0.28f + (i % 2) * 0.2f, -8.3f + row * 0.8f), new Vector3(0.55f));
            cube.Transform.Rotation = Rotations.Euler(0f, i * 10f, 0f);
        }
        driver.CubeGroup = combine;
    }

    private static void Captions(LinesAndPolygonsDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Help", canvas.Transform, top, new Vector2(0f, -150f), new Vector2(1060f, 150f),
            "left: draw    right: new stroke    C: clear strokes\ndrag a white corner, Enter: rebuild the polygon\narrows: terrain    F: sweep the circle    K: combine",
            32f, new Color(0.82f, 0.85f, 0.95f));
        // Starts empty; the driver fills it on its first Update.
        driver.Status = UiKit.Label("Status", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1060f, 120f), "",
            34f, new Color(1f, 0.92f, 0.7f));
    }
}

/// <summary>Runs the lines-and-polygons scene: moves the pointer's ground point for the trail, feeds the
/// strokes, drags the polygon corners, and answers the keys. Meshes and texts change only on input.</summary>
public sealed class LinesAndPolygonsDriver : Behaviour
{
    /// <summary>
    /// Used both for placing the handles and for the plane they are dragged on, so a corner keeps
    /// its height when it is grabbed.
    /// </summary>
    public const float HandleHeight = 0.12f;
    /// <summary>
    /// Measured on screen, so a corner is equally easy to grab near the camera and far from it.
    /// </summary>
    public const float PickRadiusPixels = 28f;
    /// <summary>
    /// Smallest pointer movement that adds a point while drawing; a pointer held still adds none.
    /// </summary>
    public const float StrokeStepPixels = 4f;
    public const float EmitterDegreesPerSecond = 35f;

    public Camera? Camera;
    public Transform? Cursor;
    public CustomLineRendererTrailController? Trail;
    public LineRendererController? Strokes;
    public PolygonColliderToMesh? Polygon;
    public MeshFilter? PrismView;
    /// <summary>
    /// In path order: entry i is corner i of the polygon.
    /// </summary>
    public List<Transform> Corners = new();
    public LineRendererMultipleEffectController? CornerLinks;
    public PerlinOneDirectionalTerrain? Terrain;
    public LineRendererRoundedRectangleController? RoundedRectangle;
    public LineRendererToCircle? Circle;
    public LineRendererRadialFade? CircleFade;
    public LineRendererRaycastDraw? Ray;
    public SetLineRendererByCurve? Cable;
    public MeshCombineController? CubeGroup;
    public Text? Status;

    /// <summary>
    /// The area as of the last rebuild. It does not follow a corner during a drag, but waits for
    /// Enter just as the meshes do.
    /// </summary>
    public float PolygonArea { get; private set; }
    /// <summary>
    /// Set once by K and not reset, so the cubes are combined a single time.
    /// </summary>
    public bool Combined { get; private set; }
    public Transform? Dragged => _dragged;

    /// <summary>
    /// The corner under drag, or null. A left press sets either this or _drawing, never both, and a
    /// released button clears the two.
    /// </summary>
    private Transform? _dragged;
    private bool _drawing;
    /// <summary>
    /// In screen pixels, like the pointer, so that the distance can be compared with
    /// StrokeStepPixels.
    /// </summary>
    private Vector3 _lastStrokePoint;
    /// <summary>
    /// NaN is unequal to every number, itself included, so the first Update always counts as a
    /// pointer move. The same NaN then marks that frame as the first one.
    /// </summary>
    private Vector3 _lastPointer = new(float.NaN, 0f, 0f);
    private float _emitterAngle;
    private bool _statusStale = true;
    /// <summary>
    /// No real count equals -1, so the first comparison in Update asks for a status text.
    /// </summary>
    private int _shownTrailPoints = -1;
    /// <summary>
    /// Cleared and refilled on each rebuild to measure the area. The collider gets a new array
    /// instead, so that it does not share this list's storage.
    /// </summary>
    private readonly List<Vector2> _outline = new();

    /// <summary>
    /// Build only set parameters, so the first shapes and meshes are generated here. RebuildPolygon
    /// reads the corner handles, which still stand on PolygonPath at this time.
    /// </summary>
    protected override void Start()
    {
        RoundedRectangle?.Apply();
        Circle?.Apply();
        Cable?.Generate();
        Terrain?.GenerateTerrain();
        RebuildPolygon();
    }

    protected override void Update()
    {
        var pointer = Input.MousePosition;
        if (pointer != _lastPointer)
        {
            // Has to be read before _lastPointer is overwritten on the next line, because the NaN
            // is lost after that.
            bool first = float.IsNaN(_lastPointer.X);
            _lastPointer = pointer;
            if (Cursor != null && GroundPoint(pointer, 0f, out var onGround)) Cursor.Position = onGround;
            // The trail starts under the pointer, not at the origin it stood on while the scene was built.
            if (first) Trail?.Clear();
        }
        Pointer(pointer);
        Keys();
        TurnEmitter();
        // The trail gains and loses points on its own, without telling the driver, so the count is
        // compared with the last one shown.
        if (Trail?.CLR != null && Trail.CLR.PointCount != _shownTrailPoints) _statusStale = true;
        if (_statusStale) ShowStatus();
    }

    /// <summary>
    /// A left press decides once, for as long as the button is held, whether it drags a corner or
    /// draws. The hold branch below also runs in the press frame, so a grabbed corner moves under
    /// the pointer at once.
    /// </summary>
    private void Pointer(Vector3 pointer)
    {
        if (Input.GetMouseButtonDown(0))
        {
            _dragged = Pick(new Vector2(pointer.X, pointer.Y));
            _drawing = _dragged == null;
            if (_drawing) AddStrokePoint(pointer);
        }
        if (Input.GetMouseButton(0))
        {
            if (_dragged != null && GroundPoint(pointer, HandleHeight, out var onGround))
            {
                // Keeps corners within 6.5 of the ground's centre in x and within 11 in z; the z
                // range is uneven because the ground is centred at z = 0.5.
                onGround.X = Mathx.Clamp(onGround.X, -6.5f, 6.5f);
                onGround.Z = Mathx.Clamp(onGround.Z, -10.5f, 11.5f);
                _dragged.Position = onGround;
            }
            else if (_drawing && Vector3.Distance(pointer, _lastStrokePoint) >= StrokeStepPixels) AddStrokePoint(pointer);
        }
        else
        {
            _dragged = null;
            _drawing = false;
        }
        // Releasing the left button does not begin a new stroke; this right click is the only
        // place here that asks for one.
        if (Input.GetMouseButtonDown(1)) Strokes?.SetNewStroke();
    }

    private void AddStrokePoint(Vector3 pointer)
    {
        _lastStrokePoint = pointer;
        Strokes?.AddPoint(pointer);
    }

    private void Keys()
    {
        if (Input.GetKeyDown(KeyCode.C)) Strokes?.Clear();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) RebuildPolygon();
        if (Terrain != null)
        {
            // Works on copies and compares them with the current values afterwards, so several
            // keys in one frame cost one rebuild. A key pressed at a limit costs none: at
            // amplitude 3, up gives min(3, 3.25) = 3 and nothing has changed.
            float amplitude = Terrain.Amplitude, frequency = Terrain.Frequency;
            if (Input.GetKeyDown(KeyCode.UpArrow)) amplitude = MathF.Min(3f, amplitude + 0.25f);
            if (Input.GetKeyDown(KeyCode.DownArrow)) amplitude = MathF.Max(0f, amplitude - 0.25f);
            if (Input.GetKeyDown(KeyCode.RightArrow)) frequency = MathF.Min(1.5f, frequency + 0.05f);
            if (Input.GetKeyDown(KeyCode.LeftArrow)) frequency = MathF.Max(0.05f, frequency - 0.05f);
            if (amplitude != Terrain.Amplitude || frequency != Terrain.Frequency)
            {
                Terrain.Amplitude = amplitude;
                Terrain.Frequency = frequency;
                Terrain.GenerateTerrain();
                _statusStale = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.F)) CircleFade?.StartFade();
        if (Input.GetKeyDown(KeyCode.K) && CubeGroup != null && !Combined)
        {
            CubeGroup.Combine(false);
            Combined = true;
            _statusStale = true;
        }
    }

    private void TurnEmitter()
    {
        if (Ray == null) return;
        // Wraps the angle at 360 so that it does not grow without bound and lose float precision.
        // The step is scaled by the frame time: at 60 frames per second it is about 0.58 degrees.
        _emitterAngle = Mathx.Repeat(_emitterAngle + EmitterDegreesPerSecond * Time.DeltaTime, 360f);
        Ray.Transform.Rotation = Rotations.Euler(0f, _emitterAngle, 0f);
    }

    /// <summary>Writes the corners back into the collider's path and builds the fill, prism and outline again.</summary>
    public void RebuildPolygon()
    {
        // Leaves the old meshes and area untouched when there is no polygon or it has no collider.
        if (Polygon?.PolygonCollider == null) return;
        var origin = Polygon.Transform.Position;
        var path = new Vector2[Corners.Count];
        _outline.Clear();
        for (int i = 0; i < Corners.Count; i++)
        {
            // Undoes the placement from the scene builder by subtracting the origin and reading
            // world z as local y. That holds only while the polygon keeps its 90 degree turn about
            // x and a scale of 1. Corner 0 at (-4.7, 0.12, -5.9) gives (-1.7, -1.3) again, and the
            // handle's height is dropped.
            var p = Corners[i].Position - origin;
            path[i] = new Vector2(p.X, p.Z);
            _outline.Add(path[i]);
        }
        // The path has to be in the collider before CreateMesh runs, and the prism view can take
        // its mesh only after that.
        Polygon.PolygonCollider.Points = path;
        Polygon.CreateMesh();
        // The view shows the very mesh the collider uses, not a copy, so the visible prism matches
        // the collision shape.
        if (PrismView != null) PrismView.SharedMesh = Polygon.MeshColliderFill?.SharedMesh;
        PolygonArea = MeshUtilityQor.CalculateArea2D(_outline);
        _statusStale = true;
    }

    private bool GroundPoint(Vector3 pointer, float height, out Vector3 point)
    {
        // Assigned first because PointOnPlane, which would otherwise fill the point, is skipped
        // when there is no camera.
        point = default;
        return Camera != null && SceneKit.PointOnPlane(Camera, pointer, height, out point);
    }

    /// <summary>The corner nearest the pointer on screen, within <see cref="PickRadiusPixels"/>.</summary>
    public Transform? Pick(Vector2 screen) =>
        Camera == null ? null : SceneKit.NearestOnScreen(Camera, Corners, screen, PickRadiusPixels);

    private void ShowStatus()
    {
        _statusStale = false;
        if (Status == null) return;
        // Remembers the count that goes into the text, so Update asks for a new text only once the
        // trail has changed again.
        _shownTrailPoints = Trail?.CLR?.PointCount ?? 0;
        // Keeps a point as the decimal sign whatever the system's language.
        var inv = CultureInfo.InvariantCulture;
        Status.Text = "trail " + _shownTrailPoints.ToString(inv) + " points    polygon area " + PolygonArea.ToString("0.00", inv)
            + "\nterrain frequency " + (Terrain?.Frequency ?? 0f).ToString("0.00", inv) + "  amplitude " + (Terrain?.Amplitude ?? 0f).ToString("0.00", inv)
            + (Combined ? "    cubes: one mesh" : "    cubes: 9 meshes");
    }
}

/// <summary>
/// Plays the lines-and-polygons scene by itself when the environment variable LINES_DEMO is set: the
/// pointer sweeps a loop over the ground, draws two strokes, drags a polygon corner and rebuilds, raises the
/// terrain, sweeps the circle and combines the cubes. Not part of the game: only the scene builder adds it,
/// and only when asked.
/// </summary>
public sealed class LinesAndPolygonsScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "LINES_DEMO";

    /// <summary>
    /// Any non-empty value turns the demo on, "0" included.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public LinesAndPolygonsDriver? Driver;

    /// <summary>
    /// Filled completely in Start. The driver is not called directly but reacts to this input as it
    /// would to a player's.
    /// </summary>
    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        // The numbers at the end of the calls below place each input in time: the loop takes 2 to
        // 62, the strokes 65 to 109, the corner drag starts at 112 and the keys follow from 136.
        // When one part gets longer, the later ones must move with it.
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (Driver == null || cam == null || Driver.Corners.Count < 4) return;
        // A loop over the middle of the ground for the trail.
        for (int i = 0; i <= 60; i++)
        {
            // With sin(2a) against cos(a) the path is a figure of eight. It passes its centre
            // (0.4, -1.6) at i = 15 and at i = 45, and ends where it began.
            float a = i / 60f * 2f * MathF.PI;
            _script.MoveTo(SceneKit.ScreenPoint(cam, new Vector3(0.4f + 2.4f * MathF.Cos(a), 0f, -1.6f + 1.6f * MathF.Sin(2f * a))), i + 2);
        }
        // Two strokes: a wave, then a new stroke with the right button and a hook.
        _script.MoveTo(new Vector2(150f, 640f), 64).PressButton(0, 65);
        // Each move goes at least 8 pixels sideways, which is more than StrokeStepPixels, so it is
        // far enough to add a point. The press before it must be more than PickRadiusPixels from
        // any corner, or it would start a drag instead of a stroke.
        for (int i = 0; i <= 20; i++) _script.MoveTo(new Vector2(150f + i * 8f, 640f + 30f * MathF.Sin(i * 0.6f)), 66 + i);
        _script.ReleaseButton(0, 87).Click(new Vector2(300f, 900f), 1, 89);
        _script.MoveTo(new Vector2(300f, 690f), 92).PressButton(0, 93);
        for (int i = 0; i <= 14; i++) _script.MoveTo(new Vector2(300f + 40f * MathF.Sin(i * 0.4f), 690f - i * 5f), 94 + i);
        _script.ReleaseButton(0, 109);
        // Drag corner 4 (the notch) outwards and rebuild.
        var corner = Driver.Corners[4].Position;
        // Screen points are worked out in Start, before anything has moved. The target has the
        // same height as the handle, which is also the drag plane, so the corner goes from (0.3,
        // 0.1) to about (1.4, -0.2) in the path and nearly fills the notch.
        _script.Drag(SceneKit.ScreenPoint(cam, corner), SceneKit.ScreenPoint(cam, corner + new Vector3(1.1f, 0f, -0.3f)), 20, 0, 112);
        // Comes after the drag has ended, because the meshes take up the moved corner only on a
        // rebuild.
        _script.Tap(KeyCode.Return, 136);
        // Two steps up take the amplitude from 1.5 to 2, and one step right takes the frequency
        // from 0.35 to 0.4.
        _script.Tap(KeyCode.UpArrow, 140).Tap(KeyCode.UpArrow, 143).Tap(KeyCode.RightArrow, 146);
        _script.Tap(KeyCode.K, 150);
        _script.MoveTo(SceneKit.ScreenPoint(cam, new Vector3(1.5f, 0f, -3f)), 160);
        _script.Tap(KeyCode.F, 215);
    }
}
