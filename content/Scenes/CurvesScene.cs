/*
 * Builds a scene of curves that can be edited by dragging their points, and runs it. The builder
 * creates the curve components, lines, markers and draggable handles, then hands them to the
 * driver through its public fields. Each frame the driver turns input into a new t, a moved handle
 * or a changed setting and marks what went stale; it redraws the lines first and then places the
 * markers, which depend on the same shapes. The scripted demo, added only on request, feeds
 * prepared input to the same driver.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The curve library on the ground: a Bezier segment of four transforms, a Catmull-Rom path through five,
/// a polyline sampled by length with the derived-control Bezier spline through the same points, and an
/// animation-curve profile standing upright at the back. Each is drawn by a line renderer with a marker at
/// the shared parameter t. The white points can be dragged on the ground plane; Up/Down move t, T cycles
/// the spline's tangent scale, S the sample count; F3 shows the components' debug drawing (forwards and
/// normals) and lets a click select an object (the polyline draws its own lines while one of its points is
/// selected).
/// </summary>
[SceneEntry(80)]
public sealed class CurvesScene : SceneBuilder
{
    public override string Name => "curves";
    public override string Description => "Curves: a Bezier segment, a Catmull-Rom path, a polyline with its spline and a height profile, each with a marker at t (drag the points, Up/Down t, T tangent scale, S samples, F3 debug forwards and normals)";

    public static readonly Color BezierColor = new(1f, 0.55f, 0.15f);
    public static readonly Color CatmullRomColor = new(0.25f, 0.85f, 1f);
    public static readonly Color PolylineColor = new(1f, 0.9f, 0.2f);
    public static readonly Color SplineColor = new(0.65f, 1f, 0.55f);
    public static readonly Color ProfileColor = new(1f, 0.35f, 0.75f);

    public override void Build(Scene scene)
    {
        var bg = new Color(0.12f, 0.13f, 0.17f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.6f, 0.6f, 0.65f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 18.5f, -13.5f), new Vector3(0f, 0f, 0f));
        cam.FieldOfView = 55f;
        SceneKit.Sun(new Vector3(55f, 25f, 0f), 0.9f);
        var ground = SceneKit.CheckerGround(new Color(0.22f, 0.24f, 0.29f), new Color(0.19f, 0.21f, 0.25f), new Vector2(8f, 10f), new Vector3(2f, 1f, 3f));
        ground.Transform.Position = new Vector3(0f, 0f, 0.5f);

        // Created before any curve because Handle registers each point in the driver's Handles
        // list, which is what Pick searches.
        var driver = new SceneObject("Curves").AddComponent<CurvesSceneDriver>();
        driver.Camera = cam;
        var handleMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Handle", Color = new Color(0.95f, 0.95f, 0.95f) };

        // The Bezier segment: start, two controls, end; its control polygon drawn thin.
        var bezier = new SceneObject("Bezier Segment").AddComponent<BezierSegment>();
        // Order matters: Rebuild joins elements 0 to 3 in sequence to draw the control polygon, so
        // it must run start, control, control, end.
        bezier.SegmentPoints = new[]
        {
            Handle(driver, bezier.Transform, "Start", new Vector3(-4.4f, 0f, -6.8f), handleMaterial),
            Handle(driver, bezier.Transform, "Control 1", new Vector3(-2.4f, 0f, -3.6f), handleMaterial),
            Handle(driver, bezier.Transform, "Control 2", new Vector3(1.6f, 0f, -8.6f), handleMaterial),
            Handle(driver, bezier.Transform, "End", new Vector3(4.4f, 0f, -5.6f), handleMaterial),
        };
        bezier.GizmoDirectionLength = 0.8f;
        bezier.GizmoSampleRate = 0.04f;
        driver.Bezier = bezier;
        driver.BezierLine = Line(bezier.SceneObject, BezierColor, 0.14f);
        driver.BezierHull = Line(new SceneObject("Bezier Hull"), new Color(0.6f, 0.6f, 0.65f), 0.04f);
        driver.BezierMarker = Marker("Bezier Marker", BezierColor);

        // The Catmull-Rom path through five points, each turned a little so the normal visibly rolls.
        var path = new SceneObject("Catmull-Rom Path").AddComponent<CatmullRomSegment>();
        var pathPoints = new[] { new Vector3(-4.6f, 0f, -2.8f), new Vector3(-2.3f, 0f, -0.8f), new Vector3(0f, 0f, -2.9f), new Vector3(2.3f, 0f, -0.6f), new Vector3(4.6f, 0f, -2.4f) };
        path.SegmentPoints = new Transform[pathPoints.Length];
        for (int i = 0; i < pathPoints.Length; i++)
        {
            path.SegmentPoints[i] = Handle(driver, path.Transform, "Point " + i.ToString(CultureInfo.InvariantCulture), pathPoints[i], handleMaterial);
            // Turns the points about Z by -40, -20, 0, 20 and 40 degrees, symmetric about the
            // middle point, index 2.
            path.SegmentPoints[i].Rotation = Rotations.Euler(0f, 0f, (i - 2) * 20f);
        }
        path.GizmoSampleCount = 48;
        path.GizmoVectorLength = 0.7f;
        driver.CatmullRom = path;
        driver.CatmullRomLine = Line(path.SceneObject, CatmullRomColor, 0.14f);
        driver.CatmullRomMarker = Marker("Catmull-Rom Marker", CatmullRomColor);

        // The polyline sampled by length, and the Bezier spline with derived controls through its points.
        var polyline = new SceneObject("Polyline").AddComponent<LinearPathSampler>();
        var corners = new[] { new Vector3(-4.6f, 0f, 1.6f), new Vector3(-1.6f, 0f, 4.6f), new Vector3(1.4f, 0f, 1.4f), new Vector3(4.6f, 0f, 4.2f) };
        // The order of adding is the order along the path, and the derived spline takes its points
        // from this same list.
        for (int i = 0; i < corners.Length; i++)
            polyline.TransformList.Add(Handle(driver, polyline.Transform, "Corner " + i.ToString(CultureInfo.InvariantCulture), corners[i], handleMaterial));
        // Its own debug lines (drawn while one of its corners is selected) apart from the yellow line.
        polyline.GizmoColor = new Color(1f, 0.35f, 0.15f);
        polyline.GizmoRadius = 0.6f;
        driver.Polyline = polyline;
        driver.PolylineLine = Line(polyline.SceneObject, PolylineColor, 0.12f);
        driver.SplineLine = Line(new SceneObject("Spline"), SplineColor, 0.07f);
        driver.PolylineMarker = Marker("Polyline Marker", PolylineColor);

        // The profile stands upright at the back; its origin is the draggable point.
        var profileOrigin = Handle(driver, null, "Profile Origin", new Vector3(-4.5f, 0f, 8.2f), handleMaterial);
        // The component sits on the handle's own object, so dragging that one handle moves the
        // whole profile. The curve and offsets are assigned after EditorReset, so the values below
        // are the ones that stand.
        var profile = profileOrigin.SceneObject.AddComponent<AnimationCurveSegment>();
        profile.EditorReset();
        profile.Curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.35f, 1f), new Keyframe(0.65f, 0.3f), new Keyframe(1f, 0.75f, 1.5f, 0f));
        profile.RightOffsetX = 9f;
        profile.UpOffsetY = 3.6f;
        profile.GizmoSampleRate = 0.04f;
        driver.Profile = profile;
        driver.ProfileLine = Line(new SceneObject("Profile Line"), ProfileColor, 0.14f);
        driver.ProfileMarker = Marker("Profile Marker", ProfileColor);

        Captions(driver);
        // Driver is assigned as soon as the component exists, since the demo's Start reads the
        // camera and points through it and scripts nothing if they are missing.
        if (CurvesScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<CurvesScriptedDemo>().Driver = driver;
    }

    /// <summary>
    /// Makes one draggable cube and registers it with the driver. The position is raised by
    /// HandleHeight, the height of the plane that Drag projects the pointer onto, so a handle keeps
    /// its height when it is moved. Picking measures distance on screen and therefore does not need
    /// the collider.
    /// </summary>
    private static Transform Handle(CurvesSceneDriver driver, Transform? parent, string name, Vector3 position, Material material)
    {
        var o = SceneKit.Primitive(PrimitiveType.Cube, name, material, parent, position + new Vector3(0f, CurvesSceneDriver.HandleHeight, 0f), new Vector3(0.36f));
        EngineObject.DestroyImmediate(o.GetComponent<BoxCollider>());
        driver.Handles.Add(o.Transform);
        return o.Transform;
    }

    private static LineRenderer Line(SceneObject o, Color color, float width)
    {
        var line = o.AddComponent<LineRenderer>();
        line.StartWidth = width;
        line.EndWidth = width;
        line.NumCapVertices = 2;
        line.NumCornerVertices = 2;
        line.SetColors(color, color);
        return line;
    }

    /// <summary>
    /// The marker starts at the origin; the driver's first Update moves it to its curve, because
    /// the markers begin dirty.
    /// </summary>
    private static Transform Marker(string name, Color color)
    {
        var o = SceneKit.Primitive(PrimitiveType.Sphere, name, new Material(Shader.Find("Unlit/Color")) { Name = name, Color = color }, null, Vector3.Zero, new Vector3(0.55f));
        EngineObject.DestroyImmediate(o.GetComponent<SphereCollider>());
        return o.Transform;
    }

    private static void Captions(CurvesSceneDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Help", canvas.Transform, top, new Vector2(0f, -190f), new Vector2(1040f, 110f),
            "drag the white points    Up/Down: t    T: tangent scale\nS: samples    F3: debug forwards and normals, click to select",
            34f, new Color(0.82f, 0.85f, 0.95f));
        // Starts empty and is filled by ShowStatus during the driver's first Update.
        driver.Status = UiKit.Label("Status", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1040f, 70f), "",
            40f, new Color(1f, 0.92f, 0.7f));
        // The hex tags repeat the colour constants of this class by hand, for example 0.55 * 255 =
        // 140 = 8C in the Bezier orange. Change a constant and its tag together, or the key no
        // longer matches the lines.
        UiKit.Label("Key", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1040f, 60f),
            "<color=#FF8C26>Bezier segment</color>   <color=#40D9FF>Catmull-Rom</color>   <color=#FFE633>polyline</color>   <color=#A6FF8C>spline</color>   <color=#FF59BF>profile</color>",
            32f, Color.White);
    }
}

/// <summary>Runs the curves scene: picks and drags the points on the ground plane, moves t, cycles the
/// tangent scale and the sample count, and redraws the lines and markers when something changed.</summary>
public sealed class CurvesSceneDriver : Behaviour
{
    public const float HandleHeight = 0.1f;
    public const float PickRadiusPixels = 30f;

    /// <summary>
    /// T steps through these in order and wraps round: 1.5, 3, 0.5, then 1.5 again. The first entry
    /// is the scale at start.
    /// </summary>
    public static readonly float[] TangentScales = { 1.5f, 3f, 0.5f };
    /// <summary>
    /// S steps through these in order, starting at 16. Keep every entry at 2 or more, because
    /// Rebuild divides by the count minus one.
    /// </summary>
    public static readonly int[] SampleCounts = { 16, 32, 64, 4, 8 };

    public Camera? Camera;
    public BezierSegment? Bezier;
    public LineRenderer? BezierLine;
    public LineRenderer? BezierHull;
    public Transform? BezierMarker;
    public CatmullRomSegment? CatmullRom;
    public LineRenderer? CatmullRomLine;
    public Transform? CatmullRomMarker;
    public LinearPathSampler? Polyline;
    public LineRenderer? PolylineLine;
    public LineRenderer? SplineLine;
    public Transform? PolylineMarker;
    public AnimationCurveSegment? Profile;
    public LineRenderer? ProfileLine;
    public Transform? ProfileMarker;
    public Text? Status;
    public List<Transform> Handles = new();

    /// <summary>The parameter every marker sits at.</summary>
    public float T = 0.35f;
    /// <summary>How fast Up/Down move t, per second.</summary>
    public float TSpeed = 0.35f;

    private int _tangentIndex;
    private int _sampleIndex;
    /// <summary>
    /// Starts true so that the first Update draws every line without waiting for input.
    /// </summary>
    private bool _shapeDirty = true;
    /// <summary>
    /// Set alone when only t moves, which leaves the lines as they are; a rebuild sets it as well.
    /// </summary>
    private bool _markersDirty = true;
    private Transform? _dragged;
    private Vector3[] _catmullPoints = Array.Empty<Vector3>();
    private Vector3[] _splinePoints = Array.Empty<Vector3>();
    private Vector3[] _scratch = Array.Empty<Vector3>();
    /// <summary>
    /// Two controls per spline segment: for segment k, element 2k belongs to its start point and 2k
    /// + 1 to its end point. Filled by Rebuild and read only by the debug drawing.
    /// </summary>
    private Vector3[] _splineControls = Array.Empty<Vector3>();
    private float _shownT = -1f;

    public float TangentScale => TangentScales[_tangentIndex];
    public int SampleCount => SampleCounts[_sampleIndex];
    public Transform? Dragged => _dragged;

    /// <summary>
    /// Sizes the position buffers once, from the points the builder has already supplied. Rebuild
    /// loops over the buffer lengths, so code that adds or removes points later must resize these
    /// too.
    /// </summary>
    protected override void Start()
    {
        if (CatmullRom != null) _catmullPoints = new Vector3[CatmullRom.SegmentPoints.Length];
        if (Polyline != null) _splinePoints = new Vector3[Polyline.TransformList.Count];
    }

    /// <summary>
    /// Input comes first, then the lines, then the markers. Rebuild marks the markers dirty, so a
    /// dragged point, its line and its marker all change in the same frame.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Scaled by frame time, so the speed does not depend on the frame rate: at 0.35 per
        // second, going from 0.35 to 1 takes about 1.9 seconds.
        if (Input.GetKey(KeyCode.UpArrow)) SetT(T + TSpeed * dt);
        if (Input.GetKey(KeyCode.DownArrow)) SetT(T - TSpeed * dt);
        if (Input.GetKeyDown(KeyCode.T))
        {
            _tangentIndex = (_tangentIndex + 1) % TangentScales.Length;
            _shapeDirty = true;
        }
        if (Input.GetKeyDown(KeyCode.S))
        {
            _sampleIndex = (_sampleIndex + 1) % SampleCounts.Length;
            _shapeDirty = true;
        }
        Drag();
        if (_shapeDirty) Rebuild();
        if (_markersDirty) PlaceMarkers();
    }

    /// <summary>
    /// Clamps before comparing, so holding a key at either end gives the same value and causes no
    /// further work. Change t through here: writing the T field directly does not mark the markers
    /// dirty.
    /// </summary>
    public void SetT(float t)
    {
        t = Mathx.Clamp01(t);
        if (t == T) return;
        T = t;
        _markersDirty = true;
    }

    /// <summary>
    /// A handle is chosen only on the frame the button goes down and is kept until release, so
    /// passing over other handles does not switch to them. A press with no handle in range leaves
    /// nothing dragged.
    /// </summary>
    private void Drag()
    {
        if (Camera == null) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) _dragged = Pick(new Vector2(pointer.X, pointer.Y));
        if (_dragged == null) return;
        if (!Input.GetMouseButton(0))
        {
            _dragged = null;
            return;
        }
        if (!SceneKit.PointOnPlane(Camera, pointer, HandleHeight, out var onGround)) return; // the pointer is above the horizon
        // Limits the handle to a rectangle on the ground. Clamping before the comparison below
        // means a pointer held still outside the rectangle does not trigger a rebuild every frame.
        onGround.X = Mathx.Clamp(onGround.X, -6.5f, 6.5f);
        onGround.Z = Mathx.Clamp(onGround.Z, -10.5f, 11.5f);
        if (onGround == _dragged.Position) return;
        _dragged.Position = onGround;
        _shapeDirty = true;
    }

    /// <summary>The handle nearest the pointer on screen, within <see cref="PickRadiusPixels"/>.</summary>
    public Transform? Pick(Vector2 screen) =>
        Camera == null ? null : SceneKit.NearestOnScreen(Camera, Handles, screen, PickRadiusPixels);

    // The lines: rebuilt only when a point moved or a setting changed, so steady frames allocate nothing.
    private void Rebuild()
    {
        _shapeDirty = false;
        // The markers must follow even when t is unchanged, because the curve under them may have
        // moved.
        _markersDirty = true;
        // The status also shows the tangent scale and sample count, which ShowStatus would miss by
        // comparing t alone.
        _statusStale = true;
        int samples = SampleCount;
        if (Bezier != null && BezierLine != null)
        {
            Bezier.SampleCount = samples;
            BezierLine.SetPositions(Bezier.GetPoints3D());
            if (BezierHull != null && Bezier.SegmentPoints != null)
            {
                var p = Bezier.SegmentPoints;
                // The count is set first so that indices 0 to 3 exist when the positions are
                // written.
                BezierHull.PositionCount = 4;
                for (int i = 0; i < 4; i++) BezierHull.SetPosition(i, p[i].Position);
            }
        }
        if (CatmullRom != null && CatmullRomLine != null)
        {
            for (int i = 0; i < _catmullPoints.Length; i++) _catmullPoints[i] = CatmullRom.SegmentPoints[i].Position;
            CatmullRomLine.SetPositions(CurveUtilityQor.CatmullRomPrecalculatePositions(_catmullPoints, samples));
        }
        if (Polyline != null && PolylineLine != null)
        {
            // Run after a corner moves, before the point list is read here and before PlaceMarkers
            // asks for the position at t.
            Polyline.CalculateLength();
            PolylineLine.SetPositions(Polyline.PositionsPerPointList);
            for (int i = 0; i < _splinePoints.Length; i++) _splinePoints[i] = Polyline.TransformList[i].Position;
            if (SplineLine != null && _splinePoints.Length >= 2)
            {
                SplineLine.SetPositions(CurveUtilityQor.BezierCubicPrecalculatePositions(_splinePoints, samples, TangentScale));
                // Uses the same points and scale as the line above, so the controls in the debug
                // drawing belong to the spline on screen.
                _splineControls = CurveUtilityQor.BezierCubicPrecalculateTangents(_splinePoints, TangentScale);
            }
        }
        if (Profile != null && ProfileLine != null)
        {
            Profile.SampleCount = samples;
            // Reallocated only when the sample count changes; dragging reuses the array.
            if (_scratch.Length != samples) _scratch = new Vector3[samples];
            // Dividing by samples - 1 puts a sample on both ends: 4 samples fall at 0, 1/3, 2/3
            // and 1. The cast keeps this from being integer division, which would give 0 for all
            // but the last.
            for (int i = 0; i < samples; i++) _scratch[i] = Profile.TtoPosition(i / (float)(samples - 1));
            ProfileLine.SetPositions(_scratch);
        }
    }

    /// <summary>
    /// Moves each marker to its curve at T and passes the same T to the component's debug drawing,
    /// so the two agree.
    /// </summary>
    private void PlaceMarkers()
    {
        _markersDirty = false;
        var lift = new Vector3(0f, 0.3f, 0f);
        if (Bezier != null && BezierMarker != null)
        {
            BezierMarker.Position = Bezier.GetPosition(T) + lift;
            Bezier.GizmoCurveT = T;
        }
        if (CatmullRom != null && CatmullRomMarker != null)
        {
            CatmullRomMarker.Position = CatmullRom.GetPosition(T) + lift;
            CatmullRom.GizmoT = T;
        }
        if (Polyline != null && PolylineMarker != null)
        {
            Polyline.GetPositionForwardFromT(T, out var p, out _);
            PolylineMarker.Position = p + lift;
            Polyline.GizmoT = T;
        }
        if (Profile != null && ProfileMarker != null)
        {
            // No lift here: the profile stands upright, so raising the marker would take it off
            // the line.
            ProfileMarker.Position = Profile.TtoPosition(T);
            Profile.GizmoCurveT = T;
        }
        ShowStatus();
    }

    /// <summary>
    /// Rounds t to the two decimals displayed and rewrites the text only if that differs: moving
    /// from 0.348 to 0.352 still shows 0.35 and builds no string.
    /// </summary>
    private void ShowStatus()
    {
        if (Status == null) return;
        float shown = MathF.Round(T * 100f) / 100f;
        if (shown == _shownT && !_statusStale) return;
        _shownT = shown;
        _statusStale = false;
        Status.Text = "t " + shown.ToString("0.00", CultureInfo.InvariantCulture) + "     tangent scale "
            + TangentScale.ToString("0.0", CultureInfo.InvariantCulture) + "     samples " + SampleCount.ToString(CultureInfo.InvariantCulture);
    }

    private bool _statusStale = true;

    // The spline's library drawing and its derived controls, beside the components' own.
    protected override void OnDrawGizmos()
    {
        if (_splinePoints.Length < 2) return;
        CurveUtilityQor.GizmosDrawBezierCubic(_splinePoints, 0.05f, TangentScale);
        Gizmos.Color = SplineColor;
        // Four points give three segments and need six controls. The second condition stops the
        // loop when there are fewer, as before the first Rebuild, when the array is still empty.
        for (int k = 0; k < _splinePoints.Length - 1 && 2 * k + 1 < _splineControls.Length; k++)
        {
            Gizmos.DrawLine(_splinePoints[k], _splineControls[2 * k]);
            Gizmos.DrawLine(_splinePoints[k + 1], _splineControls[2 * k + 1]);
            Gizmos.DrawWireCube(_splineControls[2 * k], new Vector3(0.2f));
            Gizmos.DrawWireCube(_splineControls[2 * k + 1], new Vector3(0.2f));
        }
    }

    private static readonly Color SplineColor = CurvesScene.SplineColor;
}

/// <summary>
/// Plays the curves scene by itself when the environment variable CURVES_DEMO is set: the debug overlay on,
/// a Catmull-Rom point dragged to a new place, a polyline corner clicked to select it, t moved up. Not part
/// of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class CurvesScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "CURVES_DEMO";

    /// <summary>
    /// Any non-empty value turns the demo on, even "0".
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public CurvesSceneDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    /// <summary>
    /// Screen positions are worked out once, from the starting layout, so the script relies on the
    /// camera staying still. The drag moves only a Catmull-Rom point, which leaves the polyline
    /// corner where the later click expects it.
    /// </summary>
    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (Driver?.CatmullRom == null || Driver.Polyline == null || cam == null) return;
        _script.Tap(KeyCode.F3, 3);
        var point = SceneKit.ScreenPoint(cam, Driver.CatmullRom.SegmentPoints[2].Position);
        // The offset has no Y part, so the target stays on the drag plane: (0, 0.1, -2.9) goes to
        // (0.6, 0.1, -4.5), inside the limits Drag applies.
        var target = SceneKit.ScreenPoint(cam, Driver.CatmullRom.SegmentPoints[2].Position + new Vector3(0.6f, 0f, -1.6f));
        _script.Drag(point, target, 30, 0, 10);
        _script.Click(SceneKit.ScreenPoint(cam, Driver.Polyline.TransformList[2].Position), 0, 60);
        // A press with a later release, not a tap, because the driver moves t only while the key
        // is held.
        _script.Press(KeyCode.UpArrow, 70).Release(KeyCode.UpArrow, 130);
        _script.Tap(KeyCode.T, 140);
    }
}
