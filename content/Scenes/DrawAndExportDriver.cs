using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Runs the draw-and-export scene: feeds the board's pointer input to the shape recogniser and chalks the
/// strokes onto the board, turns drags elsewhere into joystick steps of the dough, and answers the keys
/// (J brush mode, E export, W walk, P pause, T record templates). Texts change only on input and events.
/// </summary>
public sealed class DrawAndExportDriver : Behaviour
{
    /// <summary>A drag shorter than this (world units on the table) does not spread.</summary>
    public const float MinimumDrag = 0.12f;
    public const string NoMatch = "No match";

    public Camera? Camera;
    public RectangleSpreadingMeshController? Slab;
    public MeshFilter? Cube;
    public ShapeRecognizeInputController? Drawing;
    public ShapeRecognizeTextureController? Recogniser;
    public List<LineRenderer> Chalk = new();
    public RawImage? Bitmap;
    public CircleWalker? Walker;
    public SkinnedMeshRendererAfterImageController? AfterImages;
    public Text? ModeLabel;
    public Text? DoneLabel;
    public Text? ShapeLabel;
    public Text? ExportLabel;
    public Text? PauseLabel;

    private bool _spreading;
    private Vector3 _pressLocal;
    private bool _recognised;
    private bool _done;
    private bool _paused;

    /// <summary>The names written by the last export (without ".obj"), or null.</summary>
    public string?[]? LastExport { get; private set; }

    protected override void Start()
    {
        if (Slab != null) Slab.OnAllVerticesMovedToLimit.AddListener(OnDoughDone);
        if (Drawing != null)
        {
            Drawing.OnAddPoint.AddListener(OnAddPoint);
            Drawing.OnClear.AddListener(OnClearDrawing);
            Drawing.OnStrokeCalculate.AddListener(OnRecognising);
        }
        if (Recogniser != null)
        {
            Recogniser.OnMeasureFinishSuccess.AddListener(OnShape);
            Recogniser.OnMeasureFinishFail.AddListener(OnNoShape);
            // A black bitmap from the start.
            Recogniser.OnClear();
            if (Bitmap != null) Bitmap.Texture = Recogniser.Texture;
        }
        ShowMode();
    }

    protected override void OnDestroy()
    {
        if (Alive(Slab)) Slab!.OnAllVerticesMovedToLimit.RemoveListener(OnDoughDone);
        // Leaving the scene paused would freeze the next one.
        if (_paused) Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.J)) CycleMode();
        if (Input.GetKeyDown(KeyCode.E)) Export();
        if (Input.GetKeyDown(KeyCode.P)) TogglePause();
        if (Input.GetKeyDown(KeyCode.W) && Walker != null) Walker.Laps++;
        if (Input.GetKeyDown(KeyCode.T)) RecordTemplates();

        bool pressed = Input.GetMouseButtonDown(0);
        bool onBoard = Drawing != null && pressed && Drawing.IsInputScreenSpaceOK();
        // A new drawing starts with a clean board once the last one was recognised.
        if (onBoard && _recognised)
        {
            _recognised = false;
            Drawing!.Clear();
        }
        Drawing?.CustomUpdate();
        Spread(pressed, onBoard);
    }

    // ---------------------------------------------------------------- the dough

    private void Spread(bool pressed, bool onBoard)
    {
        if (Slab == null) return;
        if (pressed) _spreading = !onBoard && TablePoint(out _pressLocal);
        if (!Input.GetMouseButton(0))
        {
            _spreading = false;
            return;
        }
        if (!_spreading || !TablePoint(out var current)) return;
        if (Vector3.DistanceSquared(current, _pressLocal) < MinimumDrag * MinimumDrag) return;
        Slab.UpdateMeshWithDefaultParameters(current, _pressLocal);
    }

    // The pointer on the table top, in the slab's local space.
    private bool TablePoint(out Vector3 local)
    {
        local = default;
        if (Camera == null || Slab == null) return false;
        var ray = Camera.ScreenPointToRay(Input.MousePosition);
        var table = new Plane(Vector3.UnitY, Slab.Transform.Position);
        if (!table.Raycast(ray, out float distance)) return false;
        local = Slab.Transform.InverseTransformPoint(ray.GetPoint(distance));
        return true;
    }

    private void CycleMode()
    {
        if (Slab == null) return;
        Slab.CurrentJoystickType = (JoystickType)(((int)Slab.CurrentJoystickType + 1) % 3);
        ShowMode();
    }

    private void ShowMode()
    {
        if (ModeLabel != null && Slab != null) ModeLabel.Text = "brush: " + ModeName(Slab.CurrentJoystickType);
    }

    public static string ModeName(JoystickType type) => type switch
    {
        JoystickType.ClosestVertexByAngle => "closest edge point by angle",
        JoystickType.ClosestVertexByAngle_ClosestNeighbourByDistance => "by angle, then the nearer neighbour",
        _ => "nearest edge point within the angle",
    };

    private void OnDoughDone()
    {
        _done = true;
        if (DoneLabel != null) DoneLabel.SceneObject.SetActive(true);
    }

    public bool IsDoughDone => _done;

    // ---------------------------------------------------------------- the board

    private void OnAddPoint(Vector3 screen)
    {
        if (Camera == null || Drawing == null) return;
        int stroke = Drawing.CurrentStrokeCount;
        if (stroke >= Chalk.Count) return;
        if (!Physics.Raycast(Camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, 1 << DrawAndExportScene.BoardLayer, QueryTriggerInteraction.Collide))
            return;
        var line = Chalk[stroke];
        int n = line.PositionCount;
        line.PositionCount = n + 1;
        line.SetPosition(n, hit.Point + new Vector3(0f, 0.01f, 0f));
    }

    private void OnClearDrawing()
    {
        for (int i = 0; i < Chalk.Count; i++) Chalk[i].PositionCount = 0;
        if (ShapeLabel != null) ShapeLabel.Text = "";
    }

    private void OnRecognising() => _recognised = true;

    private void OnShape(string name)
    {
        if (ShapeLabel != null) ShapeLabel.Text = name;
    }

    private void OnNoShape()
    {
        if (ShapeLabel != null) ShapeLabel.Text = NoMatch;
    }

    // The developer key: the four templates rasterised again from their canonical strokes.
    private void RecordTemplates()
    {
        if (Recogniser == null) return;
        Recogniser.DataSOList.Clear();
        var counts = new System.Text.StringBuilder("templates recorded:");
        foreach (var name in ShapeTemplatesContent.Names)
        {
            var data = ShapeTemplatesContent.Record(name, ShapeTemplatesContent.CanonicalStrokes(name));
            Recogniser.DataSOList.Add(data);
            counts.Append(' ').Append(name).Append(' ').Append(data.PixelCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (ExportLabel != null) ExportLabel.Text = counts.Append(" pixels").ToString();
    }

    // ---------------------------------------------------------------- export and pause

    /// <summary>Writes the slab and the cube into the user-data folder "exports" and shows the file names.</summary>
    public void Export()
    {
        if (Slab == null || Cube == null) return;
        var slabFilter = Slab.MyMeshFilter;
        if (slabFilter == null) return;
        try
        {
            var slab = RuntimeObjExporter.Export(slabFilter, DrawAndExportScene.ExportFolder, "slab");
            var cube = RuntimeObjExporter.Export(Cube, DrawAndExportScene.ExportFolder, "cube");
            LastExport = new[] { slab, cube };
            if (ExportLabel != null)
                ExportLabel.Text = slab == null || cube == null
                    ? "export refused (see the log)"
                    : "exported to " + DrawAndExportScene.ExportFolder + ": " + slab + ".obj/.mtl, " + cube + ".obj/.mtl";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Export of the slab and cube failed: " + e.GetType().Name, this);
            if (ExportLabel != null) ExportLabel.Text = "export failed: " + e.GetType().Name;
        }
    }

    private void TogglePause()
    {
        _paused = !_paused;
        Time.TimeScale = _paused ? 0f : 1f;
        if (PauseLabel != null) PauseLabel.Text = _paused ? "time scale 0:\nafter-images fade in real time" : "";
    }
}

/// <summary>Walks its object around a circle, facing along it, for as many laps as it is given, in game time;
/// the animator walks while it does.</summary>
public sealed class CircleWalker : Behaviour
{
    public Vector3 Centre;
    public float Radius = 1f;
    public float LapSeconds = 3f;
    public int Laps;

    private float _angle;
    private float _travelled;
    private Animator? _animator;
    private bool _walking;

    public bool IsWalking => _walking;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        bool walk = Laps > 0;
        if (walk != _walking)
        {
            _walking = walk;
            _animator?.SetBool(SkinnedFigure.WalkingParameter, walk);
        }
        if (!walk || LapSeconds <= 0f) return;
        float step = Time.DeltaTime / LapSeconds * MathF.PI * 2f;
        _travelled += step;
        if (_travelled >= MathF.PI * 2f)
        {
            _travelled = 0f;
            Laps--;
        }
        Place(_angle + step);
    }

    /// <summary>Puts the walker at <paramref name="angle"/> radians on its circle, facing the way it walks.</summary>
    public void Place(float angle)
    {
        _angle = angle;
        var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
        var ahead = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        Transform.Position = Centre + offset;
        Transform.Rotation = Rotations.LookRotation(ahead);
    }
}

/// <summary>Plays the scene's controls for a screenshot: spreads the dough, draws and recognises a square,
/// exports, changes the brush mode and starts a second lap so after-images trail at frame 240.</summary>
public sealed class DrawAndExportScriptedDemo : Behaviour
{
    public DrawAndExportDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (cam == null) return;
        var slab = DrawAndExportScene.SlabCentre;
        int frame = 2;
        foreach (var (dx, dz) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (1f, 1f), (-1f, -1f), (1f, -1f), (-1f, 1f) })
        {
            _script.Drag(SceneKit.ScreenPoint(cam, slab), SceneKit.ScreenPoint(cam, slab + new Vector3(dx, 0f, dz) * 0.6f), 10, 0, frame);
            frame += 13;
        }
        // A square drawn on the screen over the board, side by side.
        var board = SceneKit.ScreenPoint(cam, DrawAndExportScene.BoardCentre);
        var corners = new[] { new Vector2(-80f, -75f), new Vector2(80f, -75f), new Vector2(80f, 75f), new Vector2(-80f, 75f) };
        for (int side = 0; side < 4; side++)
        {
            _script.Drag(board + corners[side], board + corners[(side + 1) % 4], 8, 0, frame);
            frame += 11;
        }
        _script.Tap(KeyCode.E, frame + 2);
        _script.Tap(KeyCode.J, frame + 4);
        _script.Tap(KeyCode.W, 175);
    }
}
