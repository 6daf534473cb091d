using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Builders of the physics set-pieces scene's parts and templates.</summary>
public static class PhysicsSetPieces
{
    public sealed class SeeSawParts
    {
        public AngledPlatformController Controller = null!;
        public OnCollisionEnterEngineEvent Watch = null!;
    }

    /// <summary>A kinematic plank with a rim at each end on a post; it tilts under the balls and watches their
    /// contacts through the layer and custom-ID filter.</summary>
    public static SeeSawParts SeeSaw(Vector3 pivot)
    {
        var post = SceneKit.Primitive(PrimitiveType.Cylinder, "See-saw Post", SceneKit.Lit(new Color(0.42f, 0.44f, 0.5f)), null,
            new Vector3(pivot.X, (pivot.Y - 0.12f) * 0.5f, pivot.Z), new Vector3(0.3f, (pivot.Y - 0.12f) * 0.5f, 0.3f));
        post.Name = "See-saw Post";

        var root = new SceneObject("See-saw");
        root.Transform.Position = pivot;
        root.Transform.Rotation = Rotations.Euler(0f, 0f, 6f); // level, it would never start to tilt
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var plankMaterial = SceneKit.Lit(new Color(0.86f, 0.62f, 0.36f), "Plank");
        SceneKit.Primitive(PrimitiveType.Cube, "Plank", plankMaterial, root.Transform, pivot, new Vector3(5.6f, 0.2f, 1.4f));
        var rimMaterial = SceneKit.Lit(new Color(0.62f, 0.42f, 0.26f), "Rim");
        foreach (float x in new[] { -2.7f, 2.7f })
        {
            var rim = SceneKit.Primitive(PrimitiveType.Cube, x < 0f ? "Rim Left" : "Rim Right", rimMaterial, root.Transform, pivot, new Vector3(0.2f, 0.9f, 1.4f));
            rim.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
        }

        // Rails along both sides keep the balls in the trough; the front one is clear so they stay in view.
        var glass = new Material(Shader.Find("Standard")) { Name = "Rail Glass", Color = new Color(0.75f, 0.9f, 1f, 0.22f), RenderMode = MaterialRenderMode.Fade };
        foreach (float z in new[] { -0.75f, 0.75f })
        {
            var rail = SceneKit.Primitive(PrimitiveType.Cube, z < 0f ? "Rail Front" : "Rail Back", z < 0f ? glass : rimMaterial, root.Transform, pivot, new Vector3(5.6f, 0.7f, 0.1f));
            rail.Transform.LocalPosition = new Vector3(0f, 0.4f, z);
        }

        var parts = new SeeSawParts();
        parts.Controller = root.AddComponent<AngledPlatformController>();
        parts.Controller.EditorReset();
        parts.Controller.LayerMask = 1 << PhysicsSetPiecesScene.BallsLayer;
        parts.Controller.AngleLimits = new Vector2(-16f, 16f);
        parts.Controller.RotationFactor = 3f;

        parts.Watch = root.AddComponent<OnCollisionEnterEngineEvent>();
        parts.Watch.UseLayerMaskFilter = true;
        parts.Watch.LayerMaskFilter = 1 << PhysicsSetPiecesScene.BallsLayer;
        parts.Watch.UseCustomIDFilter = true;
        parts.Watch.CustomIDList.Add("Red");
        parts.Watch.CustomIDList.Add("Gold");
        return parts;
    }

    /// <summary>A lamp on a post whose bulb is green while every tracked body rests.</summary>
    public static SleepLamp Lamp(Vector3 home)
    {
        var post = SceneKit.Primitive(PrimitiveType.Cylinder, "Lamp Post", SceneKit.Lit(new Color(0.5f, 0.52f, 0.58f)), null, home + new Vector3(0f, 1.5f, 0f), new Vector3(0.12f, 1.5f, 0.12f));
        RemoveColliders(post);
        var bulb = SceneKit.Primitive(PrimitiveType.Sphere, "Lamp Bulb", SceneKit.Lit(SleepLamp.Resting, "Bulb"), null, home + new Vector3(0f, 3.3f, 0f), new Vector3(0.62f, 0.62f, 0.62f));
        RemoveColliders(bulb);
        var lamp = bulb.AddComponent<SleepLamp>();
        lamp.Bulb = bulb.GetComponent<MeshRenderer>()!.SharedMaterial;
        return lamp;
    }

    /// <summary>A kinematic bumper: a round cap on a short stand that pushes away whatever lands on it and flashes.</summary>
    public static AddForceOnCollision Bumper(Vector3 home)
    {
        var stand = SceneKit.Primitive(PrimitiveType.Cylinder, "Bumper Stand", SceneKit.Lit(new Color(0.3f, 0.3f, 0.36f)), null, new Vector3(home.X, 0.15f, home.Z), new Vector3(0.7f, 0.15f, 0.7f));
        RemoveColliders(stand);
        var root = new SceneObject("Bumper");
        root.Transform.Position = home;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var push = root.AddComponent<AddForceOnCollision>();
        push.EditorReset();
        push.ForceAmount = 9f;
        push.CastSphereRadius = 1.1f;
        push.UseCastMask = true;
        push.CastMask = (1 << PhysicsSetPiecesScene.BallsLayer) | 1;
        var flash = root.AddComponent<BumperFlash>();
        var cap = SceneKit.Primitive(PrimitiveType.Sphere, "Bumper Cap", SceneKit.Lit(BumperFlash.Idle, "Bumper"), root.Transform, home, new Vector3(0.8f, 0.8f, 0.8f));
        flash.Cap = cap.GetComponent<MeshRenderer>()!.SharedMaterial;
        var dispatch = cap.AddComponent<OnCollisionEnterStayDispatch>();
        dispatch.InvokeStay = false;
        return push;
    }

    /// <summary>A mannequin with the engine's ragdoll. The living one walks on a kinematic main body with a capsule and
    /// goes limp on death; the other is the copy its sync controller drives.</summary>
    public static GenericRagdoll Character(string name, Color tint, Vector3 home, AnimatorController controller, bool alive)
    {
        var root = Mannequin.Create(name, tint, controller);
        root.Transform.Position = home;
        root.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // facing the camera
        var utility = RagdollBuilder.Build(root)!;
        var animator = root.GetComponent<Animator>()!;
        var ragdoll = root.AddComponent<GenericRagdoll>();
        ragdoll.RagdollRootObject = animator.GetBoneTransform(HumanBone.Hips)!.SceneObject;
        ragdoll.CacheRagdollColliders();
        if (alive)
        {
            var all = root.GetComponentsInChildren<Transform>(true);
            foreach (var t in all) t.SceneObject.Layer = PhysicsSetPiecesScene.PlayerLayer;
            var main = root.AddComponent<Rigidbody>();
            main.IsKinematic = true;
            main.Constraints = RigidbodyConstraints.FreezeRotation;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Height = 1.8f;
            capsule.Radius = 0.26f;
            foreach (var bone in ragdoll.RagdollRigidbodies)
                foreach (var c in bone.GetComponents<Collider>()) Physics.IgnoreCollision(capsule, c);
            var ac = root.AddComponent<SimpleAnimationController>();
            ac.Animator = animator;
            ragdoll.MyRigidbody = main;
            ragdoll.MainCollider = capsule;
            ragdoll.AC = ac;
            ragdoll.ChangePhysicsLayerOnDie = true;
            // The builder's joints form from the rest pose when the ragdoll utility turns physical.
            ragdoll.OnDiePosition.Bind(utility.EnableRagdoll);
        }
        else
        {
            animator.Enabled = false;
        }
        root.AddComponent<GenericRagdollSyncController>().EditorReset();
        return ragdoll;
    }

    /// <summary>A 2D lane in front of the stage: a ball the arrows roll toward a wall that loses the level, with
    /// coins on the way that the ball's destroying trigger collects.</summary>
    public static LaneController Lane(float z, float floorTop, float startX, float wallX)
    {
        var root = new SceneObject("Lane 2D");
        var lane = root.AddComponent<LaneController>();

        var floor = Flat2D("Lane Floor", root.Transform, new Vector3(0f, floorTop - 0.15f, z), new Vector2(7.8f, 0.3f), new Color(0.35f, 0.38f, 0.46f));
        floor.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var back = Flat2D("Lane Back", root.Transform, new Vector3(startX - 0.5f, floorTop + 0.5f, z), new Vector2(0.3f, 1f), new Color(0.35f, 0.38f, 0.46f));
        back.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var wall = Flat2D("Lane Wall", root.Transform, new Vector3(wallX, floorTop + 0.6f, z), new Vector2(0.3f, 1.2f), new Color(0.9f, 0.25f, 0.25f));
        wall.AddComponent<BoxCollider2D>().Size = Vector2.One;
        wall.AddComponent<OnCollision2DGameOver>();

        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Lane Ball", SceneKit.Lit(new Color(0.95f, 0.95f, 1f), "Lane Ball"), root.Transform, new Vector3(startX, floorTop + 0.28f, z), new Vector3(0.56f, 0.56f, 0.56f));
        RemoveColliders(ball);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.AngularDrag = 0.4f;
        ball.AddComponent<OnTrigger2DCustomDestroy>();
        lane.Ball = body;
        lane.Start2D = new Vector2(startX, floorTop + 0.28f);

        var coinMaterial = SceneKit.Lit(new Color(1f, 0.82f, 0.2f), "Coin");
        var coins = new List<CoinPop>();
        for (int i = 0; i < 4; i++)
        {
            float x = startX + 1.5f + i * 1.35f;
            var coin = SceneKit.Primitive(PrimitiveType.Cylinder, "Coin " + i, coinMaterial, root.Transform, new Vector3(x, floorTop + 0.3f, z), new Vector3(0.34f, 0.03f, 0.34f));
            coin.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
            RemoveColliders(coin);
            var trigger = coin.AddComponent<CircleCollider2D>();
            trigger.Radius = 0.5f;
            trigger.IsTrigger = true;
            var pop = coin.AddComponent<CoinPop>();
            pop.Lane = lane;
            coins.Add(pop);
        }
        lane.Coins = coins.ToArray();
        return lane;
    }

    // A box drawn in the lane's plane; its 2D collider is sized by the object's scale.
    private static SceneObject Flat2D(string name, Transform parent, Vector3 at, Vector2 size, Color color)
    {
        var o = SceneKit.Primitive(PrimitiveType.Cube, name, SceneKit.Lit(color), parent, at, new Vector3(size.X, size.Y, 0.6f));
        RemoveColliders(o);
        return o;
    }

    /// <summary>A ball template: a sphere on the balls layer with the custom ID the see-saw's board filters on.</summary>
    public static SceneObject BallTemplate(string id, Color color)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            ball.Name = id + " Ball";
            ball.Layer = PhysicsSetPiecesScene.BallsLayer;
            ball.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            ball.GetComponent<MeshRenderer>()!.SharedMaterial = SceneKit.Lit(color, id + " Ball");
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.AngularDrag = 1.5f;
            ball.AddComponent<CustomID>().ID = id;
            ball.AddComponent<RigidbodySleepTracker>().EditorReset();
            ball.AddComponent<BallPop>();
            return ball;
        }
    }

    /// <summary>A crate template: a box whose eight hidden pieces fly apart when its explode effect runs; the shell
    /// goes as it breaks.</summary>
    public static SceneObject CrateTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var crate = Primitives.CreatePrimitive(PrimitiveType.Cube);
            crate.Name = "Crate";
            crate.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
            var wood = SceneKit.Lit(new Color(0.78f, 0.55f, 0.32f), "Crate");
            crate.GetComponent<MeshRenderer>()!.SharedMaterial = wood;
            crate.AddComponent<Rigidbody>().Mass = 3f;
            crate.AddComponent<RigidbodySleepTracker>().EditorReset();
            var shell = crate.AddComponent<CrateShell>();
            var explode = crate.AddComponent<ExplodeEffect>();
            explode._forceAmount = 3.5f;
            explode._rotationImpulse = 160f;
            explode.OnBeforeExplode.Bind(shell.Vanish);
            var pieceMaterial = SceneKit.Lit(new Color(0.86f, 0.63f, 0.38f), "Crate Piece");
            for (int i = 0; i < 8; i++)
            {
                var piece = Primitives.CreatePrimitive(PrimitiveType.Cube);
                piece.Name = "Crate Piece " + i;
                piece.Transform.SetParent(crate.Transform, false);
                piece.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -0.25f : 0.25f, (i & 2) == 0 ? -0.25f : 0.25f, (i & 4) == 0 ? -0.25f : 0.25f);
                piece.Transform.LocalScale = new Vector3(0.46f, 0.46f, 0.46f);
                piece.GetComponent<MeshRenderer>()!.SharedMaterial = pieceMaterial;
                piece.SetActive(false);
                explode._objects.Add(piece);
            }
            return crate;
        }
    }

    public static void RemoveColliders(SceneObject o)
    {
        foreach (var c in o.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
    }
}

/// <summary>Runs the stage: clicks drop balls, a right click blasts, B breaks the crate, K kills the walker, G flips
/// gravity.</summary>
public sealed class PhysicsSetPiecesDriver : Behaviour
{
    public const int MaxBalls = 12;

    public Camera? Camera;
    public Transform? Bodies;
    public ExplosionForceEffect? Blast;
    public GenericRagdoll? Walker;
    public GenericRagdollSyncController? CopySync;
    public AddForceOnCollision? Bumper;
    public SceneObject[] BallTemplates = Array.Empty<SceneObject>();
    public SceneObject? CrateTemplate;
    public Vector3 CrateHome;
    public Text? GravityLabel;

    private readonly Queue<BallPop> _balls = new();
    private int _nextBall;
    private ExplodeEffect? _crate;
    private GravityRuntimeManager? _gravity;

    public ExplodeEffect? Crate => _crate;
    /// <summary>The dropped balls still in play.</summary>
    public int BallCount
    {
        get
        {
            int n = 0;
            foreach (var b in _balls)
                if (b.IsAlive) n++;
            return n;
        }
    }

    protected override void Start()
    {
        _gravity = FindObjectOfType<GravityRuntimeManager>();
        Walker?.AC?.Move();
        CopySync?.SetIsSyncing(true);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) DropBall(PointerOnStage());
        if (Input.GetMouseButtonDown(1)) BlastAt(PointerHit());
        if (Input.GetKeyDown(KeyCode.B)) BreakCrate();
        if (Input.GetKeyDown(KeyCode.K)) Walker?.Die();
        if (Input.GetKeyDown(KeyCode.G)) FlipGravity();
    }

    /// <summary>Drops the next ball of the colour cycle above <paramref name="at"/>; past the limit the oldest ball pops.</summary>
    public void DropBall(Vector3 at)
    {
        if (BallTemplates.Length == 0) return;
        while (_balls.Count >= MaxBalls)
        {
            var oldest = _balls.Dequeue();
            if (oldest.IsAlive) oldest.CustomDestroy(true);
        }
        var x = Math.Clamp(at.X, -4.1f, 4.1f);
        var template = BallTemplates[_nextBall++ % BallTemplates.Length];
        var ball = Instantiate(template, new Vector3(x, PhysicsSetPiecesScene.DropHeight, PhysicsSetPiecesScene.DropZ), Quaternion.Identity, Bodies);
        _balls.Enqueue(ball.GetComponent<BallPop>()!);
    }

    public void BlastAt(Vector3 point)
    {
        if (!Alive(Blast)) return;
        Blast!.CacheAllRigidbodiesInChildren();
        Blast.Hit(point);
        BlastFlash.Show(point);
    }

    public void BreakCrate()
    {
        if (!Alive(_crate)) return;
        _crate!.Execute();
        _crate = null;
        Invoke(nameof(SpawnCrate), 3.5f);
    }

    public void SpawnCrate()
    {
        if (CrateTemplate == null || Alive(_crate)) return;
        var crate = Instantiate(CrateTemplate, CrateHome, Rotations.Euler(0f, 20f, 0f), Bodies);
        crate.Name = "Crate";
        _crate = crate.GetComponent<ExplodeEffect>();
    }

    public void FlipGravity()
    {
        if (!Alive(_gravity)) return;
        _gravity!.GravityScale = -_gravity.GravityScale;
        _gravity.SetGravity();
        if (GravityLabel != null) GravityLabel.Text = _gravity.GravityScale < 0f ? "gravity: down" : "gravity: up";
    }

    // The pointer on the plane the balls fall in.
    private Vector3 PointerOnStage()
    {
        if (!Alive(Camera)) return Vector3.Zero;
        var ray = Camera!.ScreenPointToRay(Input.MousePosition);
        if (MathF.Abs(ray.Direction.Z) < 1e-5f) return ray.Origin;
        float d = (PhysicsSetPiecesScene.DropZ - ray.Origin.Z) / ray.Direction.Z;
        return ray.Origin + ray.Direction * MathF.Max(0f, d);
    }

    // What the pointer touches on the stage, or its point in the balls' plane.
    private Vector3 PointerHit()
    {
        if (!Alive(Camera)) return Vector3.Zero;
        var ray = Camera!.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, out var hit, 60f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.Point : PointerOnStage();
    }
}

/// <summary>A dropped ball's own way to go: popped by the kill zone under the stage or when newer balls push it out.</summary>
public sealed class BallPop : Behaviour, ICustomDestroy
{
    public void CustomDestroy(bool isSilentDestroy)
    {
        if (!isSilentDestroy) BlastFlash.Show(Transform.Position, 0.35f, new Color(1f, 1f, 1f, 0.6f));
        Destroy(SceneObject);
    }
}

/// <summary>Takes the crate's shell away as its pieces fly.</summary>
public sealed class CrateShell : Behaviour
{
    public void Vanish() => Destroy(SceneObject);
}

/// <summary>Lists the see-saw's filtered contacts: the first one pinned on top, then the latest ones, newest last.</summary>
public sealed class ContactBoard : Behaviour
{
    public const int MaxLines = 5;

    public Text? Lines;
    private readonly List<string> _lines = new();
    private string _first = "no contact yet";

    public string First => _first;
    public IReadOnlyList<string> Entries => _lines;

    public void FirstContact(Vector3 point)
    {
        _first = "first contact at x " + point.X.ToString("0.0", CultureInfo.InvariantCulture);
        Show();
    }

    public void Contact(Collision collision)
    {
        var id = collision.Collider.GetComponentInParent<CustomID>();
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        _lines.Add((id != null ? id.ID : "?") + " ball at x " + point.X.ToString("0.0", CultureInfo.InvariantCulture)
            + ", y " + point.Y.ToString("0.0", CultureInfo.InvariantCulture));
        while (_lines.Count > MaxLines) _lines.RemoveAt(0);
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (Lines != null) Lines.Text = _first + "\n" + string.Join("\n", _lines);
    }
}

/// <summary>A lamp that is green while every tracked body rests and amber while something moves.</summary>
public sealed class SleepLamp : Behaviour
{
    public static readonly Color Resting = new(0.3f, 0.95f, 0.4f);
    public static readonly Color Moving = new(1f, 0.6f, 0.15f);

    public RigidbodySleepTrackerManager? Manager;
    public Material? Bulb;
    public Text? Label;

    public bool ShowsRest { get; private set; } = true;

    protected override void OnEnable()
    {
        if (Alive(Manager)) Manager!.OnAllSleepChanged.AddListener(Show);
    }

    protected override void OnDisable()
    {
        if (Alive(Manager)) Manager!.OnAllSleepChanged.RemoveListener(Show);
    }

    protected override void Start() => Show(!Alive(Manager) || Manager!.AllSleep);

    private void Show(bool allAsleep)
    {
        ShowsRest = allAsleep;
        if (Bulb != null) Bulb.Color = allAsleep ? Resting : Moving;
        if (Label != null) Label.Text = allAsleep ? "all at rest" : "bodies moving";
    }
}

/// <summary>Flashes the bumper's cap when a part of it is hit.</summary>
public sealed class BumperFlash : Behaviour, ICollisionDispatchReceiver
{
    public static readonly Color Idle = new(0.85f, 0.2f, 0.45f);
    public static readonly Color Lit = new(1f, 0.9f, 0.95f);
    public const float FlashTime = 0.3f;

    public Material? Cap;
    private float _left;

    public int Hits { get; private set; }

    public void ProcessCollision(Collision collision)
    {
        Hits++;
        _left = FlashTime;
    }

    protected override void Update()
    {
        if (_left <= 0f || Cap == null) return;
        _left = MathF.Max(0f, _left - Time.DeltaTime);
        Cap.Color = Color.Lerp(Idle, Lit, _left / FlashTime);
    }
}

/// <summary>A coin of the 2D lane: taken by the ball's destroying trigger.</summary>
public sealed class CoinPop : Behaviour, ICustomDestroy
{
    public LaneController? Lane;

    public void CustomDestroy(bool isSilentDestroy)
    {
        SceneObject.SetActive(false);
        Lane?.CoinTaken();
    }
}

/// <summary>The 2D lane: the arrows roll the ball; when the wall ends the level, the lane says so and the level
/// starts again two seconds later, with the ball and the coins back in place.</summary>
public sealed class LaneController : Behaviour
{
    public const float RollForce = 5f;
    public const float RestartDelay = 2f;

    public Rigidbody2D? Ball;
    public Vector2 Start2D;
    public CoinPop[] Coins = Array.Empty<CoinPop>();
    public GameplayManager? Manager;
    public Text? Status;

    private int _taken;

    protected override void OnEnable()
    {
        if (!Alive(Manager)) return;
        Manager!.OnGameStart.AddListener(ResetLane);
        Manager.OnGameOver.AddListener(Lost);
    }

    protected override void OnDisable()
    {
        if (!Alive(Manager)) return;
        Manager!.OnGameStart.RemoveListener(ResetLane);
        Manager.OnGameOver.RemoveListener(Lost);
    }

    protected override void Start() => ShowCoins();

    protected override void FixedUpdate()
    {
        if (!Alive(Ball)) return;
        float push = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (push != 0f && Manager != null && Manager.IsInGameplay) Ball!.AddForce(new Vector2(push * RollForce, 0f));
    }

    public void CoinTaken()
    {
        _taken++;
        ShowCoins();
    }

    private void Lost(int level)
    {
        if (Status != null) Status.Text = "The lane ball hit the wall: level lost. Again in 2 s";
        Invoke(nameof(Restart), RestartDelay);
    }

    private void Restart() => GameLogic.Instance?.ChangeState<GameStatePostOver>();

    private void ResetLane(int level)
    {
        _taken = 0;
        for (int i = 0; i < Coins.Length; i++)
            if (Alive(Coins[i])) Coins[i].SceneObject.SetActive(true);
        if (Alive(Ball))
        {
            Ball!.Position = Start2D;
            Ball.Velocity = Vector2.Zero;
            Ball.AngularVelocity = 0f;
        }
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (Status != null) Status.Text = "lane coins " + _taken.ToString(CultureInfo.InvariantCulture) + " / " + Coins.Length.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A short-lived glowing sphere that marks a blast or a pop.</summary>
public sealed class BlastFlash : Behaviour
{
    public float Life = 0.3f;
    public float Size = 1.2f;
    private float _age;
    private Material? _material;

    public static void Show(Vector3 at, float size = 1.2f, Color? color = null)
    {
        var o = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        o.Name = "Flash";
        PhysicsSetPieces.RemoveColliders(o);
        o.Transform.Position = at;
        var material = new Material(Shader.Find("Standard")) { Name = "Flash", Color = color ?? new Color(1f, 0.85f, 0.3f, 0.7f), RenderMode = MaterialRenderMode.Fade };
        o.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var flash = o.AddComponent<BlastFlash>();
        flash._material = material;
        flash.Size = size;
        o.Transform.LocalScale = new Vector3(size * 0.3f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float k = Mathx.Clamp01(_age / Life);
        Transform.LocalScale = new Vector3(Size * (0.3f + 0.7f * k));
        if (_material != null)
        {
            var c = _material.Color;
            c.A = 0.7f * (1f - k);
            _material.Color = c;
        }
        if (_age >= Life) Destroy(SceneObject);
    }
}

/// <summary>Plays the set pieces for a screenshot: balls onto the see-saw, the walker killed, a blast at the stack,
/// the crate broken, the lane ball rolled into its wall.</summary>
public sealed class PhysicsSetPiecesAutoplay : Behaviour
{
    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        ScriptedInputChain.Attach(_input);
        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        float[] drops = { -1.9f, 1.2f, -0.8f, 2.1f, -2.3f, 0.4f };
        for (int i = 0; i < drops.Length; i++)
            _input.Click(Screen(new Vector3(drops[i], 6f, PhysicsSetPiecesScene.DropZ)), delay: 15 + i * 14);
        _input.Click(Screen(new Vector3(3.55f, 6f, PhysicsSetPiecesScene.DropZ)), delay: 110); // onto the bumper
        _input.Tap(KeyCode.K, 95);
        _input.Click(Screen(new Vector3(-3.1f, 0.3f, 2.8f)), button: 1, delay: 125);
        _input.Tap(KeyCode.B, 150);
        _input.Press(KeyCode.RightArrow, 40).Release(KeyCode.RightArrow, 105);
    }
}
