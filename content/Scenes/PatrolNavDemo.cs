using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Drives the 2D movers of a lane: their limits once, then one movement step each per physics step.</summary>
public sealed class PatrolNavLaneDriver : Behaviour
{
    public List<Movement2DBase> Movers = new();
    public Vector2 HorizontalLimits = new(-5.5f, 5.5f);

    protected override void Start()
    {
        for (int i = 0; i < Movers.Count; i++) Movers[i].SetLimits(HorizontalLimits, Vector2.Zero);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Movers.Count; i++) Movers[i].CustomUpdate(dt);
    }
}

/// <summary>Feeds W and S as throttle and A and D as steering to the drift car (A positive, as a knob pushed left
/// reads), and brings the car back in over the opposite edge when it leaves its pad.</summary>
public sealed class PatrolNavCarDriver : Behaviour
{
    public DriftMovementBehaviour? Car;
    public Vector3 PadCentre;
    /// <summary>Half extents in x and z.</summary>
    public Vector2 PadHalf = Vector2.One;

    protected override void Update()
    {
        if (Car == null || !Car.IsAlive) return;
        float throttle = (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f);
        float steer = (Input.GetKey(KeyCode.A) ? 1f : 0f) - (Input.GetKey(KeyCode.D) ? 1f : 0f);
        Car.ExternalInputDirection = new Vector2(steer, throttle);
    }

    protected override void FixedUpdate()
    {
        if (Car == null || !Car.IsAlive || Car.MyRigidbody == null) return;
        var body = Car.MyRigidbody;
        var p = body.Position - PadCentre;
        bool moved = false;
        if (MathF.Abs(p.X) > PadHalf.X) { p.X = -MathF.Sign(p.X) * (PadHalf.X - 0.05f); moved = true; }
        if (MathF.Abs(p.Z) > PadHalf.Y) { p.Z = -MathF.Sign(p.Z) * (PadHalf.Y - 0.05f); moved = true; }
        if (moved) body.Position = PadCentre + p;
    }
}

/// <summary>Runs a waypoint user toward the nearest spot of the waypoint it aims at, once per physics step.</summary>
public sealed class PatrolNavRunner : Behaviour
{
    public WaypointUserController? User;
    public Rigidbody? Body;
    public float Speed = 2.2f;

    protected override void FixedUpdate()
    {
        if (User == null || Body == null) return;
        var here = Body.Position;
        var to = User.NextNearesWaypointCordinate - here;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < 1e-4f) return;
        float step = MathF.Min(distance, Speed * Time.DeltaTime);
        Body.MovePosition(here + to / distance * step);
        Body.MoveRotation(Rotations.LookRotation(to, Vector3.UnitY));
    }
}

/// <summary>Lays out the dots of a bouncing throw once, then keeps replaying a ball along them.</summary>
public sealed class PatrolNavBouncePreview : Behaviour
{
    public Vector3 From;
    public Vector3 Direction = Vector3.UnitX;
    public float Speed = 6f;
    public float StepTime = 0.1f;
    public int Steps = 30;
    public float DotRadius = 0.15f;
    public float BounceFactor = 0.8f;
    public string BounceTag = "Bouncy";
    public int LayerMask = Physics.AllLayers;
    public Material? DotMaterial;
    public Transform? Ball;

    private List<Vector3> _points = new();
    private float _clock;

    public IReadOnlyList<Vector3> Points => _points;

    protected override void Start()
    {
        _points = TrajectoryUtility.GetTrajectoryPath(From, Direction, DotRadius, Speed, BounceFactor, StepTime, Steps, BounceTag, LayerMask);
        for (int i = 0; i < _points.Count; i++)
        {
            var dot = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            dot.Name = "Dot " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var c = dot.GetComponent<Collider>();
            if (c != null) DestroyImmediate(c);
            if (DotMaterial != null) dot.GetComponent<MeshRenderer>()!.SharedMaterial = DotMaterial;
            dot.Transform.SetParent(Transform, false);
            dot.Transform.Position = _points[i];
            dot.Transform.LocalScale = new Vector3(0.11f);
        }
    }

    protected override void Update()
    {
        if (Ball == null || _points.Count == 0) return;
        // One point per step of the throw, then a short rest at the end before the next throw.
        float length = (_points.Count + 6) * StepTime;
        _clock = (_clock + Time.DeltaTime) % length;
        float u = _clock / StepTime;
        int i = (int)u;
        if (i >= _points.Count) { Ball.Position = _points[^1]; return; }
        var from = i == 0 ? From : _points[i - 1];
        Ball.Position = Vector3.Lerp(from, _points[i], u - i);
    }
}

/// <summary>Sends the walkers to a clicked point of the navigation floor (each with its own offset), to turn
/// there toward the marker; a ring shows the point.</summary>
public sealed class PatrolNavClickTargets : Behaviour
{
    public List<NavMeshEntityController> Walkers = new();
    public List<Vector3> Offsets = new();
    public Transform? Marker;
    public Transform? Ring;
    public Vector3 FloorCentre;
    /// <summary>Half extents in x and z.</summary>
    public Vector2 FloorHalf = Vector2.One;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        if (!ground.Raycast(ray, out float enter)) return;
        var point = ray.GetPoint(enter);
        var local = point - FloorCentre;
        if (MathF.Abs(local.X) > FloorHalf.X || MathF.Abs(local.Z) > FloorHalf.Y) return;
        SendTo(point);
    }

    public void SendTo(Vector3 point)
    {
        if (Ring != null) Ring.Position = point + new Vector3(0f, 0.02f, 0f);
        for (int i = 0; i < Walkers.Count; i++)
        {
            var target = point + (i < Offsets.Count ? Offsets[i] : Vector3.Zero);
            var facing = Quaternion.Identity;
            if (Marker != null)
            {
                var look = Marker.Position - target;
                look.Y = 0f;
                if (look.LengthSquared() > 1e-4f) facing = Rotations.LookRotation(look, Vector3.UnitY);
            }
            Walkers[i].SetDestination(target, facing);
        }
    }
}

/// <summary>The scene's status line (playing or lost) and the middle walker's speed.</summary>
public sealed class PatrolNavStatus : Behaviour
{
    public Text? State;
    public Text? Speed;

    private Action<int>? _onLost;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager != null)
        {
            _onLost = HandleLost;
            manager.OnGameOver.AddListener(_onLost);
        }
        Show("Playing: L loses the level");
        ShowSpeed(0f);
    }

    protected override void OnDestroy()
    {
        var manager = GameplayManager.Instance;
        if (manager != null && _onLost != null) manager.OnGameOver.RemoveListener(_onLost);
    }

    private void HandleLost(int levelIndex) => Show("Level lost: the guard has stopped");

    private void Show(string text)
    {
        if (State != null) State.Text = text;
    }

    public void ShowSpeed(float speed)
    {
        if (Speed != null) Speed.Text = "Middle walker: " + speed.ToString("0.0", CultureInfo.InvariantCulture) + " m/s";
    }
}

/// <summary>Plays the scene with a script, counted in frames from its start: the drift car drives forward and
/// turns, and a click sends the walkers across the floor, round the crates.</summary>
public sealed class PatrolNavAutoplay : Behaviour
{
    private readonly ScriptedInputSource _input = new();

    /// <summary>Where the script clicks on the floor.</summary>
    public static readonly Vector3 ClickPoint = new(-0.8f, 0f, -0.9f);
    public const int ClickFrame = 160;

    protected override void Start()
    {
        Runtime.Require().Input.Source = _input;
        _input.Press(KeyCode.W, 10).Press(KeyCode.A, 60).Release(KeyCode.A, 100).Release(KeyCode.W, 200);
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(ClickPoint);
        _input.Click(new Vector2(screen.X, screen.Y), delay: ClickFrame);
    }
}
