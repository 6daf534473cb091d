using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// A textured track of three Bezier segments inside a glassy tube, with a strip of hills under a curve profile
/// behind it. A cube rides the track (Left/Right or a horizontal drag steers it, Space restarts the ride, M
/// cycles the three ways the ride advances); a sphere follows a polyline loop beside the start. The white
/// handles are the segments' points: drag one, then press R to build the meshes again.
/// </summary>
[SceneEntry(82)]
public sealed class TrackRideScene : SceneBuilder
{
    public override string Name => "track-ride";
    public override string Description => "Track ride: a cube rides a three-segment Bezier track inside a tube, hills on a curve strip behind, a sphere on a polyline (Left/Right or drag to steer, Space restart, M mode, drag a white point then R to rebuild)";

    public const float Lift = 0.5f;

    public override void Build(Scene scene)
    {
        var bg = new Color(0.55f, 0.72f, 0.9f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.55f, 0.58f, 0.62f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 36f, -74f), new Vector3(0f, 0f, -29f));
        cam.FieldOfView = 50f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 0.95f);
        var ground = SceneKit.CheckerGround(new Color(0.42f, 0.6f, 0.36f), new Color(0.38f, 0.55f, 0.33f), new Vector2(12f, 12f), new Vector3(8f, 1f, 8f));
        ground.Transform.Position = new Vector3(0f, 0f, -30f);

        var driver = new SceneObject("Track Ride").AddComponent<TrackRideDriver>();
        driver.Camera = cam;
        var handleMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Handle", Color = new Color(0.97f, 0.97f, 0.97f) };

        // The track: three segments that share their junction points, so a dragged junction keeps them joined.
        var track = Track(driver, handleMaterial);
        driver.Track = track;

        // A glassy tube round the track, and a start and a finish bar placed by the track itself.
        var tubeObject = new SceneObject("Tube");
        tubeObject.AddComponent<MeshFilter>();
        var glass = SceneKit.Lit(new Color(0.75f, 0.9f, 1f, 0.22f), "Tube Glass");
        glass.RenderMode = MaterialRenderMode.Fade;
        tubeObject.AddComponent<MeshRenderer>().SharedMaterial = glass;
        var tube = tubeObject.AddComponent<BezierSegmentPipeMeshGenerator>();
        tube.EditorReset();
        tube.BezierMeshGenerator = track;
        tube.Radius = 3.3f;
        tube.RadialCount = 14;
        tube.SampleCount = 120;
        driver.Tube = tube;
        track.StartTransform = Bar("Start", new Color(1f, 1f, 1f));
        track.EndTransform = Bar("Finish", new Color(0.9f, 0.2f, 0.25f));

        // Hills behind the track: a strip under a curve profile, which stands in the x-y plane at z = 0.
        var profile = new SceneObject("Hill Profile").AddComponent<AnimationCurveSegment>();
        profile.EditorReset();
        profile.Transform.Position = new Vector3(-30f, 0f, 0f);
        profile.Curve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 0.75f), new Keyframe(0.42f, 0.35f),
            new Keyframe(0.62f, 1f), new Keyframe(0.82f, 0.45f), new Keyframe(1f, 0.7f));
        profile.RightOffsetX = 60f;
        profile.DownOffsetY = 2f;
        profile.UpOffsetY = 15f;
        profile.SampleCount = 80;
        profile.DrawGizmos = false;
        var stripObject = new SceneObject("Hills");
        stripObject.AddComponent<MeshFilter>();
        stripObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Hills", Color = new Color(0.3f, 0.47f, 0.32f) };
        var strip = stripObject.AddComponent<AnimationCurveHorizontalMeshGenerator>();
        strip.EditorReset();
        strip.AnimationCurveSegment = profile;
        strip.MinY = -1f;
        driver.Strip = strip;

        // The cube rides on a carrier the mover places on the track; the cube sits on top of it.
        var rider = new SceneObject("Rider").AddComponent<TransformMovementControllable>();
        SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(new Color(1f, 0.55f, 0.15f), "Cube"), rider.Transform, new Vector3(0f, 0.5f, 0f), Vector3.One);
        var ride = new SceneObject("Ride").AddComponent<CurveAlignedMovementController>();
        ride.MeshGenerator = track;
        ride.Controllable = rider;
        ride.UnitSpeed = 8f;
        ride.XLimits = new Vector2(-2f, 2f);
        driver.Ride = ride;

        // The sphere walks a closed polyline beside the start.
        var loop = new SceneObject("Loop").AddComponent<LinearPathSampler>();
        var corners = new[] { new Vector3(5f, Lift, -51f), new Vector3(10f, Lift, -49f), new Vector3(10f, Lift, -41f), new Vector3(6f, Lift, -39f), new Vector3(3.5f, Lift, -45f), new Vector3(5f, Lift, -51f) };
        for (int i = 0; i < corners.Length; i++)
        {
            var corner = new SceneObject("Corner " + i).Transform;
            corner.SetParent(loop.Transform, false);
            corner.Position = corners[i];
            loop.TransformList.Add(corner);
        }
        var loopLine = loop.SceneObject.AddComponent<LineRenderer>();
        loopLine.StartWidth = 0.18f;
        loopLine.EndWidth = 0.18f;
        loopLine.NumCornerVertices = 2;
        loopLine.SetColors(new Color(1f, 0.9f, 0.2f), new Color(1f, 0.9f, 0.2f));
        loopLine.PositionCount = corners.Length;
        for (int i = 0; i < corners.Length; i++) loopLine.SetPosition(i, corners[i]);
        var walkerBody = new SceneObject("Walker").AddComponent<TransformMovementControllable>();
        var sphere = SceneKit.Primitive(PrimitiveType.Sphere, "Sphere", SceneKit.Lit(new Color(0.3f, 0.45f, 1f), "Sphere"), walkerBody.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f));
        EngineObject.DestroyImmediate(sphere.GetComponent<SphereCollider>());
        var walk = new SceneObject("Walk").AddComponent<LinearPathController>();
        walk.LinearPathSampler = loop;
        walk.Controllable = walkerBody;
        walk.UnitSpeed = 4f;
        driver.Walk = walk;

        Captions(driver);
        if (TrackRideScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<TrackRideScriptedDemo>().Driver = driver;
    }

    private static BezierSegment3DMeshGenerator Track(TrackRideDriver driver, Material handleMaterial)
    {
        var o = new SceneObject("Track");
        var filter = o.AddComponent<MeshFilter>();
        var material = new Material(Shader.Find("Standard")) { Name = "Track" };
        material.MainTexture = Texture2D.Checker(64, 64, new Color(0.93f, 0.92f, 0.88f), new Color(0.35f, 0.36f, 0.42f), 16);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        var track = o.AddComponent<BezierSegment3DMeshGenerator>();
        track.MeshFilter = filter;
        track.Material = material;
        track.Width = 5f;
        track.PointCount = 60;
        // About one texture repeat per track width along a track some 60 units long.
        track.UVPerUnit = 0.0035f;

        var points = new[]
        {
            new Vector3(0f, 0f, -52f), new Vector3(0f, 0f, -44f), new Vector3(-9f, 1f, -42f), new Vector3(-7f, 2f, -34f),
            new Vector3(-5f, 3f, -26f), new Vector3(8f, 3f, -30f), new Vector3(7f, 2f, -20f),
            new Vector3(6f, 1f, -10f), new Vector3(-2f, 0f, -14f), new Vector3(0f, 0f, -6f),
        };
        var handles = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            bool junction = i % 3 == 0;
            var handle = SceneKit.Primitive(PrimitiveType.Cube, (junction ? "Junction " : "Control ") + i, handleMaterial, o.Transform,
                points[i] + new Vector3(0f, Lift, 0f), new Vector3(junction ? 0.6f : 0.45f));
            EngineObject.DestroyImmediate(handle.GetComponent<BoxCollider>());
            handles[i] = handle.Transform;
            driver.Handles.Add(handle.Transform);
        }
        for (int s = 0; s < 3; s++)
        {
            var segment = new SceneObject("Segment " + s).AddComponent<BezierSegment>();
            segment.Transform.SetParent(o.Transform, false);
            segment.SegmentPoints = new[] { handles[3 * s], handles[3 * s + 1], handles[3 * s + 2], handles[3 * s + 3] };
            segment.GizmoDirectionLength = 1.5f;
            track.BezierSegmentList.Add(segment);
            var hull = segment.SceneObject.AddComponent<LineRenderer>();
            hull.StartWidth = 0.08f;
            hull.EndWidth = 0.08f;
            hull.SetColors(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.8f));
            hull.PositionCount = 4;
            driver.Hulls.Add(hull);
        }
        return track;
    }

    private static Transform Bar(string name, Color color)
    {
        var anchor = new SceneObject(name).Transform;
        var bar = SceneKit.Primitive(PrimitiveType.Cube, name + " Bar", SceneKit.Lit(color, name), anchor, Vector3.Zero, new Vector3(5.6f, 0.25f, 0.4f));
        EngineObject.DestroyImmediate(bar.GetComponent<BoxCollider>());
        bar.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        return anchor;
    }

    private static void Captions(TrackRideDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Help", canvas.Transform, top, new Vector2(0f, -120f), new Vector2(1040f, 150f),
            "Left/Right or drag: steer    Space: restart    M: mode\ndrag a white point, then R: rebuild the meshes",
            34f, new Color(0.1f, 0.14f, 0.22f));
        driver.Status = UiKit.Label("Status", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1040f, 70f), "",
            40f, new Color(0.1f, 0.14f, 0.22f));
    }
}

/// <summary>Runs the track-ride scene: builds the meshes, starts the ride and the walk, steers the cube,
/// restarts the ride and cycles its mode, drags the track's points and rebuilds the meshes on R.</summary>
public sealed class TrackRideDriver : Behaviour
{
    public const float PickRadiusPixels = 34f;
    /// <summary>Sideways input per second while Left or Right is held (the ride scales it by its factor).</summary>
    public const float KeySteer = 1.6f;
    /// <summary>Sideways input for a drag across the whole screen width.</summary>
    public const float DragSteer = 3f;
    /// <summary>Seconds the cube waits at the finish before it rides again.</summary>
    public const float RestartDelay = 1.5f;

    private static readonly CurveAlignedMovementController.UpdateModeType[] s_modes =
    {
        CurveAlignedMovementController.UpdateModeType.PresampledDistance,
        CurveAlignedMovementController.UpdateModeType.TSpeed,
        CurveAlignedMovementController.UpdateModeType.TDistance,
    };

    private static readonly string[] s_modeTexts =
    {
        "mode: presampled distance (even speed)",
        "mode: parameter speed (the curve's own pace)",
        "mode: distance on the fly (even speed)",
    };

    private const string RebuildText = "press R to rebuild the meshes";

    public Camera? Camera;
    public BezierSegment3DMeshGenerator? Track;
    public BezierSegmentPipeMeshGenerator? Tube;
    public AnimationCurveHorizontalMeshGenerator? Strip;
    public CurveAlignedMovementController? Ride;
    public LinearPathController? Walk;
    public Text? Status;
    public List<Transform> Handles = new();
    public List<LineRenderer> Hulls = new();

    private int _modeIndex;
    private Transform? _dragged;
    private bool _steering;
    private float _lastPointerX;
    private bool _stale;
    private float _finishedFor;
    private bool _statusDirty = true;

    public CurveAlignedMovementController.UpdateModeType Mode => s_modes[_modeIndex];
    public bool MeshesStale => _stale;
    public Transform? Dragged => _dragged;

    protected override void Start()
    {
        Rebuild();
        if (Ride != null)
        {
            Ride.UpdateMode = Mode;
            Ride.Setup();
        }
        Walk?.Setup();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Restart();
        if (Input.GetKeyDown(KeyCode.M))
        {
            _modeIndex = (_modeIndex + 1) % s_modes.Length;
            Restart();
        }
        if (Input.GetKeyDown(KeyCode.R)) Rebuild();
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            // A press on a handle drags it; anywhere else it steers.
            _dragged = Pick(new Vector2(pointer.X, pointer.Y));
            _steering = _dragged == null;
            _lastPointerX = pointer.X;
        }
        Steer(pointer.X);
        Drag(pointer);
        Loop();
        if (_statusDirty) ShowStatus();
    }

    /// <summary>Starts the ride again from the track's start, in the current mode.</summary>
    public void Restart()
    {
        if (Ride == null) return;
        Ride.UpdateMode = Mode;
        Ride.Setup();
        _finishedFor = 0f;
        _statusDirty = true;
    }

    /// <summary>Builds the track, the tube and the hills again from where the points are now.</summary>
    public void Rebuild()
    {
        Track?.GenerateMesh();
        Tube?.Generate();
        Strip?.Generate();
        // The ride's distance table belongs to the old shape.
        if (Ride != null && Ride.UpdateMode == CurveAlignedMovementController.UpdateModeType.PresampledDistance) Ride.PresampleDistances();
        DrawHulls();
        _stale = false;
        _statusDirty = true;
    }

    private void Steer(float pointerX)
    {
        if (Ride == null) return;
        float dt = Time.DeltaTime;
        if (Input.GetKey(KeyCode.LeftArrow)) Ride.MoveDeltaXLocal(-KeySteer * dt);
        if (Input.GetKey(KeyCode.RightArrow)) Ride.MoveDeltaXLocal(KeySteer * dt);
        if (!_steering) return;
        if (!Input.GetMouseButton(0))
        {
            _steering = false;
            return;
        }
        float dx = pointerX - _lastPointerX;
        _lastPointerX = pointerX;
        if (dx != 0f) Ride.MoveDeltaXLocal(dx / Screen.Width * DragSteer);
    }

    // Moves the picked handle on the horizontal plane at its own height; the meshes wait for R.
    private void Drag(Vector3 pointer)
    {
        if (Camera == null || _dragged == null) return;
        if (!Input.GetMouseButton(0))
        {
            _dragged = null;
            return;
        }
        if (!SceneKit.PointOnPlane(Camera, pointer, _dragged.Position.Y, out var onPlane)) return; // the pointer is above the horizon
        onPlane.X = Mathx.Clamp(onPlane.X, -16f, 16f);
        onPlane.Z = Mathx.Clamp(onPlane.Z, -62f, -2f);
        if (onPlane == _dragged.Position) return;
        _dragged.Position = onPlane;
        DrawHulls();
        if (!_stale) _statusDirty = true;
        _stale = true;
    }

    /// <summary>The handle nearest the pointer on screen, within <see cref="PickRadiusPixels"/>.</summary>
    public Transform? Pick(Vector2 screen) =>
        Camera == null ? null : SceneKit.NearestOnScreen(Camera, Handles, screen, PickRadiusPixels);

    // The walk loops round its closed path; the ride starts again a moment after it finished.
    private void Loop()
    {
        if (Walk != null && !Walk.CanUpdate) Walk.Setup();
        if (Ride == null || Ride.CanUpdate) return;
        _finishedFor += Time.DeltaTime;
        if (_finishedFor >= RestartDelay) Restart();
    }

    private void DrawHulls()
    {
        if (Track == null) return;
        for (int s = 0; s < Hulls.Count && s < Track.BezierSegmentList.Count; s++)
        {
            var points = Track.BezierSegmentList[s].SegmentPoints!;
            for (int i = 0; i < 4; i++) Hulls[s].SetPosition(i, points[i].Position);
        }
    }

    private void ShowStatus()
    {
        _statusDirty = false;
        if (Status == null) return;
        Status.Text = _stale ? RebuildText : s_modeTexts[_modeIndex];
    }
}

/// <summary>
/// Plays the track-ride scene by itself when the environment variable TRACK_RIDE_DEMO is set: a control point
/// dragged out, the meshes rebuilt, the cube steered to the right. Not part of the game: only the scene
/// builder adds it, and only when asked.
/// </summary>
public sealed class TrackRideScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "TRACK_RIDE_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public TrackRideDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (Driver?.Track == null || cam == null) return;
        var control = Driver.Track.BezierSegmentList[1].SegmentPoints![2];
        _script.Drag(SceneKit.ScreenPoint(cam, control.Position), SceneKit.ScreenPoint(cam, control.Position + new Vector3(4f, 0f, -3f)), 30, 0, 10);
        _script.Tap(KeyCode.R, 50);
        _script.Press(KeyCode.RightArrow, 70).Release(KeyCode.RightArrow, 130);
    }
}
