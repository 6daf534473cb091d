using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The curve-track template played: three levels, each a track template of three Bezier segments with lane text
/// from resources/lanes whose coins, gems and walls are coloured y, r and b. The runner follows the track by
/// itself and is steered by a horizontal drag, A/D or Left/Right; a progress bar follows its progress. A wall
/// loses; past the end of the track the runner runs out, slows to a stop, and the level is won.
/// CURVE_TRACK_SCRIPT=win or CURVE_TRACK_SCRIPT=lose plays it from the menu by itself.
/// </summary>
[SceneEntry(91)]
public sealed class CurveTrackScene : SceneBuilder
{
    public const float LaneOffset = 2f;
    /// <summary>Steering input per second while a key is held (the mover multiplies it by 8).</summary>
    public const float KeySteer = 0.75f;
    /// <summary>Steering input per screen pixel of horizontal drag.</summary>
    public const float DragSteerPerPixel = 0.0025f;
    public static readonly string[] LevelFiles = { "lanes/curve-1", "lanes/curve-2", "lanes/curve-3" };

    public override string Name => "curve-track";
    public override string Description => "Curve track: three levels of coloured coins, gems and walls from lane text on three-segment track templates; drag, A/D or Left/Right to steer, a progress bar, a wall loses, the run-out past the end wins";

    public override void Build(Scene scene)
    {
        var sky = new Color(0.62f, 0.78f, 0.95f);
        RenderSettings.SkyColor = sky;
        RenderSettings.AmbientLight = new Color(0.55f, 0.57f, 0.62f);
        var camera = SceneKit.MainCamera(sky);
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 400f;
        SceneKit.Sun(new Vector3(55f, -35f, 0f), 1f);
        var ground = SceneKit.CheckerGround(new Color(0.45f, 0.64f, 0.4f), new Color(0.41f, 0.6f, 0.37f), new Vector2(30f, 30f), new Vector3(30f, 1f, 30f));
        ground.Transform.Position = new Vector3(0f, -0.6f, 50f);

        var flow = GameFlowKit.Build("CurveTrack", null, startPlaying: false);
        var parts = new CurveTrackParts();
        flow.Levels.LevelDataManager = Levels(parts);

        var builder = new SceneObject("Level Builder").AddComponent<GenericCurveLevelController>();
        builder.ColorDataList.Add(new GenericCurveColorData { ID = "y", Color = new Color(1f, 0.82f, 0.15f) });
        builder.ColorDataList.Add(new GenericCurveColorData { ID = "r", Color = new Color(0.92f, 0.22f, 0.25f) });
        builder.ColorDataList.Add(new GenericCurveColorData { ID = "b", Color = new Color(0.25f, 0.5f, 1f) });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "C", Template = parts.Coin() });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "G", Template = parts.Gem() });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "W", Template = parts.Wall() });
        builder.SpawnWidth = 2f * LaneOffset;
        builder.UseFixedWantedLevelDuration = false;

        // The camera rides on the track's centre line behind the runner, turned along the track.
        var centre = new SceneObject("Track Centre").Transform;
        camera.Transform.SetParent(centre, false);
        camera.Transform.LocalPosition = new Vector3(0f, 5f, -8.5f);
        camera.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0f, -3.6f, 14f), Vector3.UnitY);
        flow.CameraManager = camera.SceneObject.AddComponent<CameraManager>();
        flow.CameraManager.Camera = camera;

        var player = Player(centre, out var mover);
        var input = player.AddComponent<HorizontalPositionInput>();
        input.CanUseInput = false;
        input.UseKeyboardAxisRaw = true;
        input.KeyboardInputSpeed = KeySteer;
        input.TouchInputSpeed = DragSteerPerPixel;
        var steering = player.AddComponent<HorizontalInputSteering>();
        steering.Input = input;
        steering.OnSteer.BindDynamic(mover.MoveDeltaXLocal);
        var win = player.AddComponent<WinLoseGameEffect>();
        mover.OnReachTrackEnd.Bind(win.WinGame);
        var runner = player.AddComponent<CurveTrackPlayer>();
        runner.Mover = mover;
        runner.Builder = builder;
        runner.Steering = steering;

        // The builder lays the level out before the runner's mover samples its track.
        flow.Add(builder, runner);

        var screens = LevelScreens.Build(flow, "Curve Track",
            "Drag, A/D or Left/Right to steer.\nCoins and gems score, walls end the run.\nRun past the end of the track to win.",
            new Color(0.45f, 0.75f, 1f), progressBar: true);
        runner.ProgressBar = screens.Progress;
        var hud = new SceneObject("HUD Texts").AddComponent<LaneGameHud>();
        hud.Screens = screens;
        hud.Curve = runner;

        if (CurveTrackAutoplay.Requested(out bool toWin)) new SceneObject("Autoplay").AddComponent<CurveTrackAutoplay>().Win = toWin;
    }

    /// <summary>One track template and one lane text per level (a missing text is reported and leaves the level
    /// without pieces).</summary>
    private static LevelDataManager Levels(CurveTrackParts parts)
    {
        var data = DataAsset.Create<LevelDataManager>("Curve Track Levels");
        for (int i = 0; i < LevelFiles.Length; i++)
        {
            var level = DataAsset.Create<LevelDataSO_GenericCurve>(LevelFiles[i]);
            var text = Resources.Load<TextAsset>(LevelFiles[i]);
            if (text == null) Log.Error("CurveTrackScene - no lane text at " + LevelFiles[i] + ": the level has no pieces");
            level.LevelDataSerializable.LevelDataAreaString = text?.Text ?? "";
            level.LevelDataSerializable.Template = parts.Track(i);
            data.LevelData.Add(level);
        }
        return data;
    }

    private static SceneObject Player(Transform centre, out GenericCurveMovementController mover)
    {
        var player = new SceneObject("Player");
        var box = player.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 1f, 0.9f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var turn = new SceneObject("Runner Turn").Transform;
        turn.SetParent(player.Transform, false);
        RunnerParts.Visual(PrimitiveType.Capsule, "Body", SceneKit.Lit(new Color(0.95f, 0.45f, 0.15f), "Runner"), turn, new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 0.6f, 0.8f));
        RunnerParts.Visual(PrimitiveType.Sphere, "Head", SceneKit.Lit(new Color(1f, 0.85f, 0.7f), "Skin"), turn, new Vector3(0f, 1.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        RunnerParts.Visual(PrimitiveType.Cube, "Visor", SceneKit.Lit(new Color(0.15f, 0.15f, 0.2f), "Visor"), turn, new Vector3(0f, 1.62f, 0.2f), new Vector3(0.36f, 0.12f, 0.16f));
        player.Transform.Position = new Vector3(0f, 0f, -50f);

        mover = new SceneObject("Mover").AddComponent<GenericCurveMovementController>();
        mover._myRigidbody = body;
        mover._myTransform = player.Transform;
        mover._curveAlignedTransformCenteredPosition = centre;
        mover._curveAlignedTransformRotation = turn;
        mover._movementTimeAfterFinishLineConstant = 0.8f;
        mover._movementTimeAfterFinishLineSlowdownToStop = 1.2f;
        return player;
    }
}

/// <summary>The object templates of the curve-track scene: the three tracks and the pieces.</summary>
internal sealed class CurveTrackParts
{
    private readonly Material _white = SceneKit.Lit(Color.White, "Piece");
    private readonly Material _post = SceneKit.Lit(new Color(0.95f, 0.95f, 0.95f), "Post");
    private readonly Material _road;

    // The junction points of each track's three segments (start, two controls, end; consecutive segments share
    // their junction). Each is about a hundred units long.
    private static readonly Vector3[][] s_tracks =
    {
        new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 15f), new Vector3(-9f, 0f, 22f), new Vector3(-9f, 0f, 38f),
            new Vector3(-9f, 0f, 54f), new Vector3(9f, 0f, 52f), new Vector3(9f, 0f, 68f),
            new Vector3(9f, 0f, 84f), new Vector3(0f, 0f, 88f), new Vector3(0f, 0f, 104f),
        },
        new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 14f), new Vector3(7f, 3f, 24f), new Vector3(7f, 4.5f, 38f),
            new Vector3(7f, 6f, 52f), new Vector3(-7f, 6f, 58f), new Vector3(-7f, 4f, 72f),
            new Vector3(-7f, 2f, 86f), new Vector3(0f, 0f, 92f), new Vector3(0f, 0f, 106f),
        },
        new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 18f), new Vector3(8f, 0f, 28f), new Vector3(18f, 1f, 34f),
            new Vector3(28f, 2f, 40f), new Vector3(34f, 2f, 54f), new Vector3(28f, 1f, 66f),
            new Vector3(22f, 0f, 78f), new Vector3(8f, 0f, 80f), new Vector3(2f, 0f, 94f),
        },
    };

    public CurveTrackParts()
    {
        _road = new Material(Shader.Find("Standard")) { Name = "Road" };
        _road.MainTexture = Texture2D.Checker(64, 64, new Color(0.9f, 0.9f, 0.88f), new Color(0.36f, 0.38f, 0.45f), 16);
    }

    private static IDisposable TemplateScope() => Runtime.Require().BeginTemplateBuild();

    /// <summary>The track template of level <paramref name="index"/>: its generator, its segments and a finish arch
    /// that the generator places at the end.</summary>
    public SceneObject Track(int index)
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Track " + (index + 1).ToString(CultureInfo.InvariantCulture));
            var filter = o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>().SharedMaterial = _road;
            var track = o.AddComponent<BezierSegment3DMeshGenerator>();
            track.MeshFilter = filter;
            track.Material = _road;
            track.Width = 6.4f;
            track.PointCount = 60;
            // Texture repeats come out square: one repeat along the track per track width (the scale is
            // UVPerUnit x the length, and the tracks are some 105 units long).
            track.UVPerUnit = 1f / (track.Width * 105f);
            var points = s_tracks[index];
            var handles = new Transform[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                handles[i] = new SceneObject("Point " + i.ToString(CultureInfo.InvariantCulture)).Transform;
                handles[i].SetParent(o.Transform, false);
                handles[i].Position = points[i];
            }
            for (int s = 0; s < 3; s++)
            {
                var segment = new SceneObject("Segment " + s.ToString(CultureInfo.InvariantCulture)).AddComponent<BezierSegment>();
                segment.Transform.SetParent(o.Transform, false);
                segment.SegmentPoints = new[] { handles[3 * s], handles[3 * s + 1], handles[3 * s + 2], handles[3 * s + 3] };
                segment.DrawGizmos = false;
                track.BezierSegmentList.Add(segment);
            }
            track.EndTransform = Arch(o.Transform);
            return o;
        }
    }

    private Transform Arch(Transform parent)
    {
        var arch = new SceneObject("Finish Arch").Transform;
        arch.SetParent(parent, false);
        var checker = new Material(Shader.Find("Standard")) { Name = "Finish" };
        checker.MainTexture = Texture2D.Checker(64, 16, Color.White, new Color(0.1f, 0.1f, 0.1f), 8);
        RunnerParts.Visual(PrimitiveType.Cylinder, "Left Pole", _post, arch, new Vector3(-3.5f, 1.7f, 0f), new Vector3(0.2f, 1.7f, 0.2f));
        RunnerParts.Visual(PrimitiveType.Cylinder, "Right Pole", _post, arch, new Vector3(3.5f, 1.7f, 0f), new Vector3(0.2f, 1.7f, 0.2f));
        RunnerParts.Visual(PrimitiveType.Cube, "Banner", checker, arch, new Vector3(0f, 3.3f, 0f), new Vector3(7.2f, 0.7f, 0.1f));
        return arch;
    }

    private static void Trigger(SceneObject o, Vector3 size, Vector3 centre)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = centre;
    }

    public SceneObject Coin()
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Coin");
            var spin = new SceneObject("Spin").Transform;
            spin.SetParent(o.Transform, false);
            spin.LocalPosition = new Vector3(0f, 0.9f, 0f);
            spin.SceneObject.AddComponent<RunnerSpin>();
            var disc = RunnerParts.Visual(PrimitiveType.Cylinder, "Disc", _white, spin, Vector3.Zero, new Vector3(0.7f, 0.07f, 0.7f));
            disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Trigger(o, new Vector3(1f, 2f, 1f), new Vector3(0f, 0.9f, 0f));
            o.AddComponent<CurvePiece>().Value = 1;
            return o;
        }
    }

    public SceneObject Gem()
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Gem");
            var spin = new SceneObject("Spin").Transform;
            spin.SetParent(o.Transform, false);
            spin.LocalPosition = new Vector3(0f, 1f, 0f);
            spin.SceneObject.AddComponent<RunnerSpin>();
            var stone = RunnerParts.Visual(PrimitiveType.Cube, "Stone", _white, spin, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
            stone.Transform.LocalEulerAngles = new Vector3(45f, 0f, 45f);
            Trigger(o, new Vector3(1f, 2f, 1f), new Vector3(0f, 1f, 0f));
            o.AddComponent<CurvePiece>().Value = 3;
            return o;
        }
    }

    public SceneObject Wall()
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Wall");
            RunnerParts.Visual(PrimitiveType.Cube, "Block", _white, o.Transform, new Vector3(0f, 0.7f, 0f), new Vector3(1.6f, 1.4f, 0.5f));
            Trigger(o, new Vector3(1.6f, 2f, 0.5f), new Vector3(0f, 0.7f, 0f));
            o.AddComponent<CurvePiece>().IsWall = true;
            return o;
        }
    }
}

/// <summary>A piece of the curve track: takes the colour its token names and remembers where it lies (its
/// fraction along its lane and its lane's offset). Coins and gems are worth <see cref="Value"/>; walls lose.</summary>
public sealed class CurvePiece : Behaviour, ICurveColorDataSetupable, ICurveDataSetupable
{
    public int Value;
    public bool IsWall;
    public string ID = "";
    public float T;
    public float X;
    public string ColorID = "";

    public void Setup(GenericCurveColorData colorData)
    {
        ColorID = colorData.ID;
        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer == null) return;
        if (colorData.Material != null) renderer.SharedMaterial = colorData.Material;
        else if (renderer.Material is { } material) material.Color = colorData.Color;
    }

    public void Setup(string id, float t, float x)
    {
        ID = id;
        T = t;
        X = x;
    }
}

/// <summary>
/// One run of a curve-track level: starts the mover on the track the builder has just laid out (the builder comes
/// first in the behaviour list), feeds the progress bar, scores coins and gems and loses on a wall. The level is
/// won by the mover's track-end event, bound in the scene.
/// </summary>
public sealed class CurveTrackPlayer : GameplayBehaviourBase
{
    public GenericCurveMovementController? Mover;
    public GenericCurveLevelController? Builder;
    public HorizontalInputSteering? Steering;
    public Slider? ProgressBar;

    private int _coins;
    private string? _lossCause;
    private bool _playing;

    public int Coins => _coins;
    public string? LossCause => _lossCause;

    protected override void Start() => Mover?.OnProgressChanged.AddListener(ShowProgress);

    protected override void OnDestroy()
    {
        if (Alive(Mover)) Mover!.OnProgressChanged.RemoveListener(ShowProgress);
    }

    public override void Setup()
    {
        _coins = 0;
        _lossCause = null;
        _playing = true;
        Steering?.SetActive(true);
        if (Mover != null && Builder != null) Mover.Setup(Builder);
    }

    public override void Stop()
    {
        _playing = false;
        Steering?.SetActive(false);
        // A run that ended at the track's end has stopped already; a wall stops it here.
        if (Mover != null && Mover.CanUpdate) Mover.Stop();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        _playing = false;
        Steering?.SetActive(false);
        if (Mover != null && Mover.CanUpdate) Mover.Stop();
    }

    private void ShowProgress(float t)
    {
        if (Alive(ProgressBar)) ProgressBar!.Value = t;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_playing) return;
        var piece = other.GetComponent<CurvePiece>();
        if (piece == null) return;
        if (piece.IsWall)
        {
            _lossCause = "Hit a wall";
            GameplayManager.Instance?.GameOver();
            return;
        }
        _coins += piece.Value;
        Destroy(piece.SceneObject);
    }
}

/// <summary>Plays the curve track by itself when CURVE_TRACK_SCRIPT is "win" or "lose" (see
/// <see cref="LaneAutoplay"/>). Not part of the game: only the scene builder adds it, and only when asked.</summary>
public sealed class CurveTrackAutoplay : LaneAutoplay
{
    public const string EnvironmentVariable = "CURVE_TRACK_SCRIPT";

    private readonly List<CurvePiece> _pieces = new();

    public static bool Requested(out bool win) => Requested(EnvironmentVariable, out win);

    protected override float LaneSpacing => CurveTrackScene.LaneOffset;

    protected override float DragUnitsPerPixel => 8f * CurveTrackScene.DragSteerPerPixel;

    protected override float ForwardPerSideways => 10f / (8f * CurveTrackScene.KeySteer);

    // Half the wall's width and half the runner's, with a little room.
    protected override float HitHalfWidth => 0.8f + 0.45f + 0.1f;

    protected override void CollectTargets(List<Vector2> targets)
    {
        targets.Clear();
        var track = FindObjectOfType<CurveTrackPlayer>()?.Builder?.MeshGenerator;
        if (track == null) return;
        foreach (var piece in _pieces)
            if (piece.ID == "G") targets.Add(new Vector2(piece.X, piece.T * track.TotalLength));
    }

    protected override bool TryGetRunner(out float x, out float along)
    {
        var runner = FindObjectOfType<CurveTrackPlayer>();
        x = along = 0f;
        if (runner?.Mover == null) return false;
        x = runner.Mover.XCurrent;
        along = runner.Mover.DistanceCurrent;
        return true;
    }

    protected override void CollectWalls(List<Vector2> walls)
    {
        walls.Clear();
        var track = FindObjectOfType<CurveTrackPlayer>()?.Builder?.MeshGenerator;
        if (track == null) return;
        FindObjectsOfType(_pieces);
        foreach (var piece in _pieces)
            if (piece.IsWall) walls.Add(new Vector2(piece.X, piece.T * track.TotalLength));
    }
}
