using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The straight-runner template played: three levels built from lane text in resources/lanes (a heights line and
/// three lanes of coins, walls and gate pairs), on terraces that rise and fall. The runner runs forward by itself
/// and is steered by a horizontal drag, A/D or Left/Right. A wall loses; the finish line starts a short bonus run
/// on the endless lane, then wins. RUNNER_SCRIPT=win or RUNNER_SCRIPT=lose plays it from the menu by itself.
/// </summary>
[SceneEntry(90)]
public sealed class RunnerScene : SceneBuilder
{
    public const float LaneSize = 1.6f;
    public const float QuantSize = 4f;
    public const float HeightPerQuant = 0.6f;
    public const float RunSpeed = 8f;
    /// <summary>Sideways units per second while a steering key is held.</summary>
    public const float KeySteerSpeed = 6f;
    /// <summary>Sideways units per screen pixel of horizontal drag.</summary>
    public const float DragSteerPerPixel = 0.02f;
    public static readonly string[] LevelFiles = { "lanes/runner-1", "lanes/runner-2", "lanes/runner-3" };

    public override string Name => "runner";
    public override string Description => "Lane runner: three levels from lane text (coins, walls, gate pairs, rows at different heights); drag, A/D or Left/Right to steer, a wall loses, the finish starts a bonus run on the endless lane and wins";

    public override void Build(Scene scene)
    {
        var sky = new Color(0.55f, 0.75f, 0.95f);
        RenderSettings.SkyColor = sky;
        RenderSettings.AmbientLight = new Color(0.55f, 0.58f, 0.62f);
        var camera = SceneKit.MainCamera(sky, new Vector3(0f, 6f, -8f), new Vector3(0f, 0.5f, 6f));
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 400f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1f);
        var ground = SceneKit.CheckerGround(new Color(0.42f, 0.62f, 0.36f), new Color(0.38f, 0.57f, 0.33f), new Vector2(20f, 60f), new Vector3(6f, 1f, 40f));
        ground.Transform.Position = new Vector3(0f, -0.02f, 150f);

        var flow = GameFlowKit.Build("Runner", camera, startPlaying: false);
        flow.Levels.LevelDataManager = Levels();

        var parts = new RunnerParts();
        var builder = new SceneObject("Level Builder").AddComponent<GenericStraightRunnerLevelController>();
        builder.LevelRootTransform = new SceneObject("Level").Transform;
        builder.FinishLineTransform = parts.FinishLine();
        builder.LongFloorRootTransform = parts.LongFloor();
        builder.ShouldSpawnFloor = true;
        builder.FloorTemplate = parts.LaneTile();
        builder.SideObjectTemplate = parts.Tree();
        builder.SideX = 4.6f;
        builder.LaneSize = LaneSize;
        builder.QuantSize = QuantSize;
        builder.UseFirstLaneDataAsHeight = true;
        builder.HeightPerQuant = HeightPerQuant;
        builder.SpawnHeightFloors = true;
        builder.UseHeightInHeightFloors = true;
        builder.UseGenericHeightFloorTemplate = true;
        builder.GenericHeightFloorTemplate = parts.Terrace();
        builder.UseCheckIDSettings = true;
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "C", Template = parts.Coin("Coin", 1, 0.5f), RequiresFloor = true });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "W", Template = parts.Wall(), RequiresFloor = true });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "G", Template = parts.Gate("Gold Gate", 5, new Color(1f, 0.78f, 0.2f, 0.55f)), RequiresFloor = true });
        builder.LevelPieceList.Add(new GenericStraightRunnerLevelSerializableData { ID = "S", Template = parts.Gate("Silver Gate", 2, new Color(0.85f, 0.9f, 1f, 0.55f)), RequiresFloor = true });
        var gates = builder.SceneObject.AddComponent<GenericStraightRunnerObjectPositionSetMainController>();

        var endlessRoot = new SceneObject("Endless Lane");
        var endless = endlessRoot.AddComponent<GenericStraightRunnerInfiniteLaneObjectGenerationController>();
        endless._myTransform = endlessRoot.Transform;
        endless._objectTemplate = parts.Coin("Bonus Coin", 2, 0.75f);
        endless._laneSpacing = LaneSize;
        endless._objectTemplateLength = 1f;
        endless._offsetBetweenObjects = 3f;
        endless._forwardOffset = 40f;
        endless.Enabled = false;

        var player = Player(out var mover, out var visual);
        endless._sourceTransform = player.Transform;
        var input = player.AddComponent<HorizontalPositionInput>();
        input.CanUseInput = false;
        input.UseKeyboardAxisRaw = true;
        input.KeyboardInputSpeed = KeySteerSpeed;
        input.TouchInputSpeed = DragSteerPerPixel;
        var steering = player.AddComponent<HorizontalInputSteering>();
        steering.Input = input;
        steering.OnSteer.BindDynamic(mover.Move);
        var runner = player.AddComponent<RunnerPlayer>();
        runner.Mover = mover;
        runner.Builder = builder;
        runner.Endless = endless;
        runner.Steering = steering;
        runner.Visual = visual;
        var follow = camera.SceneObject.AddComponent<RunnerCamera>();
        follow.Target = visual;

        // The builder places the level before the gates are grouped by row and before the runner starts.
        flow.Add(builder, gates, runner);

        var screens = LevelScreens.Build(flow, "Lane Runner",
            "Drag, A/D or Left/Right to change lanes.\nCoins and gates score, walls end the run.\nPick one gate of each pair.",
            new Color(1f, 0.8f, 0.25f), progressBar: false);
        var hud = new SceneObject("HUD Texts").AddComponent<LaneGameHud>();
        hud.Screens = screens;
        hud.Runner = runner;

        if (RunnerAutoplay.Requested(out bool win)) new SceneObject("Autoplay").AddComponent<RunnerAutoplay>().Win = win;
    }

    /// <summary>The three levels, their lane text read from the resources (a missing file is reported and leaves
    /// the level empty).</summary>
    private static LevelDataManager Levels()
    {
        var data = DataAsset.Create<LevelDataManager>("Runner Levels");
        foreach (var path in LevelFiles)
        {
            var level = DataAsset.Create<LevelDataSO_GenericRunnerLanes>(path);
            var text = Resources.Load<TextAsset>(path);
            if (text == null) Log.Error("RunnerScene - no lane text at " + path + ": the level is empty");
            level.LevelDataSerializable.LevelDataAreaString = text?.Text ?? "";
            data.LevelData.Add(level);
        }
        return data;
    }

    // The runner: a kinematic body on the ground line that the mover drives; its visual rides the terraces.
    private static SceneObject Player(out GenericStraightRunnerMovementController mover, out Transform visual)
    {
        var player = new SceneObject("Player");
        var box = player.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1f, 0.8f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        mover = player.AddComponent<GenericStraightRunnerMovementController>();
        mover._rigidbody = body;
        mover._transform = player.Transform;
        mover._speed = RunSpeed;
        mover._xRange = new Vector2(-LaneSize, LaneSize);
        visual = new SceneObject("Runner Visual").Transform;
        visual.SetParent(player.Transform, false);
        var suit = SceneKit.Lit(new Color(0.2f, 0.45f, 1f), "Runner");
        RunnerParts.Visual(PrimitiveType.Capsule, "Body", suit, visual, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
        RunnerParts.Visual(PrimitiveType.Sphere, "Head", SceneKit.Lit(new Color(1f, 0.85f, 0.7f), "Skin"), visual, new Vector3(0f, 1.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        return player;
    }
}

/// <summary>The object templates of the runner scene: pieces, floors, terraces, trees, the finish line.</summary>
internal sealed class RunnerParts
{
    private readonly Material _tile = SceneKit.Lit(new Color(0.86f, 0.84f, 0.8f), "Lane Tile");
    private readonly Material _terrace = SceneKit.Lit(new Color(0.62f, 0.5f, 0.4f), "Terrace");
    private readonly Material _coin = SceneKit.Lit(new Color(1f, 0.82f, 0.15f), "Coin");
    private readonly Material _wall = SceneKit.Lit(new Color(0.9f, 0.2f, 0.22f), "Wall");
    private readonly Material _post = SceneKit.Lit(new Color(0.95f, 0.95f, 0.95f), "Post");
    private readonly Material _closedPost = SceneKit.Lit(RunnerGate.ClosedPostColor, "Closed Post");

    /// <summary>A primitive without a collider, placed in its parent's space.</summary>
    public static SceneObject Visual(PrimitiveType type, string name, Material material, Transform parent, Vector3 localPosition, Vector3 scale)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = name;
        foreach (var c in o.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static SceneObject Template(string name, out Transform root)
    {
        var o = new SceneObject(name);
        root = o.Transform;
        return o;
    }

    // A trigger tall enough to meet the runner's body on the ground line whatever the height of the row.
    private static void Trigger(SceneObject o, float width, float depth)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width, 8f, depth);
    }

    private static IDisposable TemplateScope() => Runtime.Require().BeginTemplateBuild();

    public SceneObject LaneTile()
    {
        using (TemplateScope())
        {
            var o = Template("Lane Tile", out var root);
            Visual(PrimitiveType.Cube, "Tile", _tile, root, new Vector3(0f, 0.03f, 0f), new Vector3(RunnerScene.LaneSize - 0.12f, 0.06f, RunnerScene.QuantSize - 0.15f));
            return o;
        }
    }

    public SceneObject Terrace()
    {
        using (TemplateScope())
        {
            var o = Template("Terrace", out var root);
            Visual(PrimitiveType.Cube, "Block", _terrace, root, new Vector3(0f, -2f, 0f), new Vector3(3f * RunnerScene.LaneSize + 0.4f, 4f, RunnerScene.QuantSize));
            return o;
        }
    }

    public SceneObject Coin(string name, int value, float size)
    {
        using (TemplateScope())
        {
            var o = Template(name, out var root);
            var spin = new SceneObject("Spin").Transform;
            spin.SetParent(root, false);
            spin.LocalPosition = new Vector3(0f, 0.8f, 0f);
            spin.SceneObject.AddComponent<RunnerSpin>();
            var disc = Visual(PrimitiveType.Cylinder, "Disc", _coin, spin, Vector3.Zero, new Vector3(size, 0.06f, size));
            disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            // Coins in the side lanes lean outwards a little.
            var offset = o.AddComponent<GenericStraightRunnerOffsetEffect>();
            offset._transform = spin;
            offset._offset = 0.2f;
            Trigger(o, 0.8f, 0.8f);
            o.AddComponent<RunnerPickup>().Value = value;
            return o;
        }
    }

    public SceneObject Wall()
    {
        using (TemplateScope())
        {
            var o = Template("Wall", out var root);
            Visual(PrimitiveType.Cube, "Block", _wall, root, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 0.5f));
            Trigger(o, 1.4f, 0.5f);
            o.AddComponent<RunnerHazard>();
            return o;
        }
    }

    public SceneObject Gate(string name, int value, Color color)
    {
        using (TemplateScope())
        {
            var o = Template(name, out var root);
            var glass = SceneKit.Lit(color, name);
            glass.RenderMode = MaterialRenderMode.Fade;
            var panel = Visual(PrimitiveType.Cube, "Panel", glass, root, new Vector3(0f, 0.9f, 0f), new Vector3(1.3f, 1.6f, 0.08f));
            var left = Visual(PrimitiveType.Cylinder, "Left Post", _post, root, new Vector3(-0.72f, 0.95f, 0f), new Vector3(0.12f, 0.95f, 0.12f));
            var right = Visual(PrimitiveType.Cylinder, "Right Post", _post, root, new Vector3(0.72f, 0.95f, 0f), new Vector3(0.12f, 0.95f, 0.12f));
            Visual(PrimitiveType.Cube, "Bar", glass, root, new Vector3(0f, 1.95f, 0f), new Vector3(1.56f, 0.22f, 0.12f));
            Trigger(o, 1.3f, 0.4f);
            var gate = o.AddComponent<RunnerGate>();
            gate.Value = value;
            gate.Panel = panel;
            gate.Posts.Add(left.GetComponent<MeshRenderer>()!);
            gate.Posts.Add(right.GetComponent<MeshRenderer>()!);
            gate.ClosedPostMaterial = _closedPost;
            var choice = o.AddComponent<GenericStraightRunnerObjectPositionSetController>();
            choice._transform = root;
            gate.Choice = choice;
            return o;
        }
    }

    public SceneObject Tree()
    {
        using (TemplateScope())
        {
            var o = Template("Tree", out var root);
            Visual(PrimitiveType.Cylinder, "Trunk", SceneKit.Lit(new Color(0.45f, 0.3f, 0.2f), "Trunk"), root, new Vector3(0f, 0.8f, 0f), new Vector3(0.3f, 0.8f, 0.3f));
            Visual(PrimitiveType.Sphere, "Crown", SceneKit.Lit(new Color(0.2f, 0.55f, 0.25f), "Crown"), root, new Vector3(0f, 2.1f, 0f), new Vector3(1.6f, 1.6f, 1.6f));
            return o;
        }
    }

    /// <summary>The finish line (moved by the builder): a banner over the track and a trigger across it.</summary>
    public Transform FinishLine()
    {
        var o = new SceneObject("Finish Line");
        var checker = new Material(Shader.Find("Standard")) { Name = "Finish" };
        checker.MainTexture = Texture2D.Checker(64, 16, Color.White, new Color(0.1f, 0.1f, 0.1f), 8);
        Visual(PrimitiveType.Cube, "Stripe", checker, o.Transform, new Vector3(0f, 0.04f, 0f), new Vector3(3f * RunnerScene.LaneSize + 0.4f, 0.08f, 0.8f));
        Visual(PrimitiveType.Cylinder, "Left Pole", _post, o.Transform, new Vector3(-2.8f, 1.5f, 0f), new Vector3(0.16f, 1.5f, 0.16f));
        Visual(PrimitiveType.Cylinder, "Right Pole", _post, o.Transform, new Vector3(2.8f, 1.5f, 0f), new Vector3(0.16f, 1.5f, 0.16f));
        Visual(PrimitiveType.Cube, "Banner", checker, o.Transform, new Vector3(0f, 2.9f, 0f), new Vector3(5.6f, 0.6f, 0.08f));
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(8f, 8f, 0.5f);
        o.AddComponent<RunnerFinishLine>();
        o.Transform.Position = new Vector3(0f, 0f, -100f);
        return o.Transform;
    }

    /// <summary>The long floor after the run-out (moved by the builder): where the endless lane lies.</summary>
    public Transform LongFloor()
    {
        var o = new SceneObject("Long Floor");
        Visual(PrimitiveType.Cube, "Strip", _tile, o.Transform, new Vector3(0f, 0.02f, 150f), new Vector3(3f * RunnerScene.LaneSize + 0.4f, 0.04f, 300f));
        o.Transform.Position = new Vector3(0f, 0f, -1000f);
        return o.Transform;
    }
}

/// <summary>A coin of the runner: worth <see cref="Value"/> when the runner touches it.</summary>
public sealed class RunnerPickup : Behaviour
{
    public int Value = 1;
}

/// <summary>A wall of the runner: touching it loses the level.</summary>
public sealed class RunnerHazard : Behaviour
{
}

/// <summary>The runner's finish line.</summary>
public sealed class RunnerFinishLine : Behaviour
{
}

/// <summary>A gate of a pair: running through it scores <see cref="Value"/> and closes the other gate of its row.</summary>
public sealed class RunnerGate : Behaviour
{
    public int Value = 1;
    public SceneObject? Panel;
    public List<MeshRenderer> Posts = new();
    public GenericStraightRunnerObjectPositionSetController? Choice;
    /// <summary>Shared by the posts of every shut gate; without it each post gets its own grey copy.</summary>
    public Material? ClosedPostMaterial;
    public bool IsClosed;

    public static readonly Color ClosedPostColor = new(0.35f, 0.35f, 0.38f);

    // A code listener, made when the gate wakes: a bound method would be looked up when the gate first closes.
    protected override void Awake()
    {
        if (Alive(Choice)) Choice!.OnDeactivate.AddListener(Close);
    }

    /// <summary>Scores the gate once and tells the row's other gate to close.</summary>
    public int Pass()
    {
        if (IsClosed) return 0;
        IsClosed = true;
        if (Alive(Panel)) Panel!.SetActive(false);
        Choice?.Activate();
        return Value;
    }

    /// <summary>The other gate of the row was taken: this one no longer scores and shows as shut.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (Alive(Panel)) Panel!.SetActive(false);
        for (int i = 0; i < Posts.Count; i++)
        {
            var post = Posts[i];
            if (!Alive(post)) continue;
            if (ClosedPostMaterial != null) post.SharedMaterial = ClosedPostMaterial;
            else if (post.Material is { } material) material.Color = ClosedPostColor;
        }
    }
}

/// <summary>Turns a coin about the vertical axis.</summary>
public sealed class RunnerSpin : Behaviour
{
    protected override void Update() => Transform.Rotate(new Vector3(0f, 180f * Time.DeltaTime, 0f), Space.World);
}

/// <summary>Keeps the camera behind and above the runner.</summary>
public sealed class RunnerCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 4.6f, -7f);
    public Vector3 LookAhead = new(0f, 0.8f, 7f);

    protected override void LateUpdate()
    {
        if (!Alive(Target)) return;
        var p = Target!.Position;
        var side = new Vector3(p.X * 0.35f, 0f, 0f);
        Transform.Position = new Vector3(0f, p.Y, p.Z) + side + Offset;
        Transform.LookAt(new Vector3(p.X * 0.25f, p.Y, p.Z) + LookAhead);
    }
}

/// <summary>
/// One run of the runner level: puts the runner at the start, starts its mover and steering, follows the rows'
/// heights with its visual, scores coins and gates, loses on a wall and, at the finish line, opens the endless lane
/// for a short bonus run before it wins. Listed after the builder, so the level stands when it sets up.
/// </summary>
public sealed class RunnerPlayer : GameplayBehaviourBaseUpdateable
{
    public const string BonusRunText = "Bonus run!";
    public const float BonusRunSeconds = 2.5f;
    public const float ClimbSpeed = 3f;

    public GenericStraightRunnerMovementController? Mover;
    public GenericStraightRunnerLevelController? Builder;
    public GenericStraightRunnerInfiniteLaneObjectGenerationController? Endless;
    public HorizontalInputSteering? Steering;
    public Transform? Visual;

    private readonly List<float> _heights = new();
    private int _coins;
    private bool _onBonusRun;
    private float _bonusLeft;
    private string? _lossCause;

    public int Coins => _coins;
    public bool OnBonusRun => _onBonusRun;
    public string? LossCause => _lossCause;

    public override void Setup()
    {
        base.Setup();
        var body = Mover?._rigidbody;
        if (Alive(body)) body!.Position = Vector3.Zero;
        _coins = 0;
        _onBonusRun = false;
        _lossCause = null;
        ReadHeights();
        if (Alive(Visual)) Visual!.LocalPosition = new Vector3(0f, HeightAt(0f), 0f);
        Steering?.SetActive(true);
        Mover?.Setup();
    }

    public override void Stop()
    {
        base.Stop();
        Mover?.Stop();
        Steering?.SetActive(false);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        Mover?.Stop();
        Steering?.SetActive(false);
        if (!Alive(Endless)) return;
        Endless!.Enabled = false;
        var root = Endless._myTransform;
        if (Alive(root))
            for (int i = root!.ChildCount - 1; i >= 0; i--) Destroy(root.GetChild(i).SceneObject);
    }

    public override void CustomUpdate()
    {
        if (Alive(Visual) && Mover != null)
        {
            var local = Visual!.LocalPosition;
            local.Y = Mathx.MoveTowards(local.Y, HeightAt(Mover.PositionZ), ClimbSpeed * Time.DeltaTime);
            Visual.LocalPosition = local;
        }
        if (!_onBonusRun) return;
        _bonusLeft -= Time.DeltaTime;
        if (_bonusLeft <= 0f) GameplayManager.Instance?.GameWon();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsUpdatingInGameplay) return;
        var coin = other.GetComponent<RunnerPickup>();
        if (coin != null)
        {
            _coins += coin.Value;
            Destroy(coin.SceneObject);
            return;
        }
        var gate = other.GetComponent<RunnerGate>();
        if (gate != null)
        {
            _coins += gate.Pass();
            return;
        }
        if (other.GetComponent<RunnerHazard>() != null)
        {
            _lossCause = "Hit a wall";
            GameplayManager.Instance?.GameOver();
            return;
        }
        if (other.GetComponent<RunnerFinishLine>() != null && !_onBonusRun)
        {
            _onBonusRun = true;
            _bonusLeft = BonusRunSeconds;
            if (Alive(Endless)) Endless!.Enabled = true;
        }
    }

    // The rows' heights from the level's heights line (a token that is not a number stands at 0, as in the builder).
    private void ReadHeights()
    {
        _heights.Clear();
        if (Builder == null || !Builder.UseFirstLaneDataAsHeight) return;
        if (LevelManager.Instance?.CurrentLevelData is not LevelDataSerializable_GenericRunnerLanes record || record.Data.Count == 0) return;
        foreach (var token in record.Data[0].IDList)
            _heights.Add(int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int units) ? units * Builder.HeightPerQuant : 0f);
    }

    /// <summary>The height of the row at <paramref name="z"/>; past the last row, the last row's.</summary>
    public float HeightAt(float z)
    {
        if (_heights.Count == 0 || Builder == null) return 0f;
        int row = (int)MathF.Floor(z / Builder.QuantSize + 0.5f);
        return _heights[Math.Clamp(row, 0, _heights.Count - 1)];
    }
}

/// <summary>The head-up texts of the lane games: level, coins, the bonus-run line and the result cards.</summary>
public sealed class LaneGameHud : Behaviour
{
    public LevelScreens.Screens? Screens;
    public RunnerPlayer? Runner;
    public CurveTrackPlayer? Curve;

    /// <summary>Counts whose "Coins N" text is made when the HUD starts, so a pickup changes the text without a new
    /// string; higher counts get theirs when they come.</summary>
    public const int PreparedCoinTexts = 256;

    private readonly string[] _coinTexts = new string[PreparedCoinTexts];
    private int _shownCoins = -1;
    private int _shownLevel = -1;
    private bool _shownBonus;

    private int Coins => Runner != null ? Runner.Coins : Curve != null ? Curve.Coins : 0;
    private bool Bonus => Runner != null && Runner.OnBonusRun;

    protected override void Start()
    {
        for (int i = 0; i < _coinTexts.Length; i++) _coinTexts[i] = "Coins " + i.ToString(CultureInfo.InvariantCulture);
        var manager = GameplayManager.Instance;
        manager?.OnGameWon.AddListener(ShowWin);
        manager?.OnGameOver.AddListener(ShowLoss);
    }

    protected override void Update()
    {
        if (Screens == null) return;
        int level = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            Screens.Level.Text = "Level " + LevelManager.LevelNumberText(level);
        }
        if (Coins != _shownCoins)
        {
            _shownCoins = Coins;
            Screens.Score.Text = CoinText(_shownCoins);
        }
        if (Bonus != _shownBonus)
        {
            _shownBonus = Bonus;
            Screens.Status.Text = _shownBonus ? RunnerPlayer.BonusRunText : "";
        }
    }

    private string CoinText(int coins) =>
        (uint)coins < (uint)_coinTexts.Length ? _coinTexts[coins] : "Coins " + coins.ToString(CultureInfo.InvariantCulture);

    private void ShowWin(int levelIndex)
    {
        if (Screens == null) return;
        Screens.WinTitle.Text = "Level " + LevelManager.LevelNumberText(levelIndex) + " done!";
        Screens.WinScore.Text = CoinText(Coins);
    }

    private void ShowLoss(int levelIndex)
    {
        if (Screens == null) return;
        Screens.LossTitle.Text = Runner?.LossCause ?? Curve?.LossCause ?? "Level lost";
        Screens.LossScore.Text = CoinText(Coins);
    }
}

/// <summary>Plays the runner by itself when RUNNER_SCRIPT is "win" or "lose" (see <see cref="LaneAutoplay"/>). Not
/// part of the game: only the scene builder adds it, and only when asked.</summary>
public sealed class RunnerAutoplay : LaneAutoplay
{
    public const string EnvironmentVariable = "RUNNER_SCRIPT";

    private readonly List<RunnerHazard> _hazards = new();
    private readonly List<RunnerGate> _gates = new();

    public static bool Requested(out bool win) => Requested(EnvironmentVariable, out win);

    protected override float LaneSpacing => RunnerScene.LaneSize;

    protected override float ForwardPerSideways => RunnerScene.RunSpeed / RunnerScene.KeySteerSpeed;

    // Half the wall's width and half the runner's, with a little room.
    protected override float HitHalfWidth => 0.7f + 0.4f + 0.1f;

    protected override void CollectTargets(List<Vector2> targets)
    {
        targets.Clear();
        FindObjectsOfType(_gates);
        foreach (var gate in _gates)
            if (!gate.IsClosed) targets.Add(new Vector2(gate.Transform.Position.X, gate.Transform.Position.Z));
    }

    protected override bool TryGetRunner(out float x, out float along)
    {
        var runner = FindObjectOfType<RunnerPlayer>();
        x = along = 0f;
        if (runner?.Mover == null) return false;
        x = runner.Mover.PositionX;
        along = runner.Mover.PositionZ;
        return true;
    }

    protected override void CollectWalls(List<Vector2> walls)
    {
        walls.Clear();
        FindObjectsOfType(_hazards);
        foreach (var hazard in _hazards) walls.Add(new Vector2(hazard.Transform.Position.X, hazard.Transform.Position.Z));
    }
}
