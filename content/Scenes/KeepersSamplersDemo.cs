using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Walks a box back and forth along x around its centre, turning it as it goes.</summary>
public sealed class KeepersPatrol : Behaviour
{
    public Vector3 Centre;
    public float Reach = 2f;
    public float Speed = 1f;
    public float Phase;

    protected override void Update()
    {
        float t = Time.TimeSinceStart * Speed + Phase;
        Transform.SetPositionAndRotation(Centre + new Vector3(MathF.Sin(t) * Reach, 0f, 0f), Rotations.Euler(0f, t * 40f, 0f));
    }
}

/// <summary>Shoves its object up and to one side (alternately) at a fixed interval, tilting it while it is in
/// the air, and lets it fall back under gravity onto its ground height. Without a keeper the object hops and
/// tumbles; a height keeper holds it on the ground.</summary>
public sealed class KeepersShover : Behaviour
{
    public float Interval = 2f;
    public Vector3 Shove = new(2.4f, 4.5f, 0f);
    public float Gravity = 12f;
    public float SpinDegrees = 220f;
    public float Ground;
    /// <summary>The place it drifts back to while resting; the object's own start place when left zero.</summary>
    public Vector3 Home;

    private Vector3 _velocity;
    private float _timer = 0.8f;
    private float _side = 1f;

    protected override void Start()
    {
        if (Home == Vector3.Zero) Home = Transform.LocalPosition;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _timer -= dt;
        if (_timer <= 0f)
        {
            _timer += Interval;
            _velocity = new Vector3(Shove.X * _side, Shove.Y, Shove.Z);
            _side = -_side;
        }
        var p = Transform.LocalPosition + _velocity * dt;
        _velocity.Y -= Gravity * dt;
        bool airborne = p.Y > Ground + 1e-4f;
        if (airborne) Transform.LocalRotation *= Rotations.Euler(0f, 0f, -SpinDegrees * dt * MathF.Sign(_velocity.X));
        else
        {
            p.Y = Ground;
            _velocity.Y = 0f;
            _velocity.X *= MathF.Max(0f, 1f - 6f * dt);
            p.X += (Home.X - p.X) * MathF.Min(1f, 0.8f * dt);
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, MathF.Min(1f, 10f * dt));
        }
        Transform.LocalPosition = p;
    }
}

/// <summary>Rolls a kinematic ball with W, A, S and D inside an area (not while Shift is held, which the spawn
/// keys use), bobbing it up and down as it goes.</summary>
public sealed class KeepersBallRoller : Behaviour
{
    public Rigidbody? Body;
    public Vector3 Home;
    /// <summary>Half extents in x and z around <see cref="Home"/>.</summary>
    public Vector2 Area = Vector2.One;
    public float Speed = 2.6f;
    public float BobHeight = 0.25f;

    private float _bob;

    protected override void FixedUpdate()
    {
        if (Body == null || !Body.IsAlive) return;
        var direction = Vector3.Zero;
        if (!Input.GetKey(KeyCode.LeftShift) && !Input.GetKey(KeyCode.RightShift))
        {
            if (Input.GetKey(KeyCode.W)) direction.Z += 1f;
            if (Input.GetKey(KeyCode.S)) direction.Z -= 1f;
            if (Input.GetKey(KeyCode.D)) direction.X += 1f;
            if (Input.GetKey(KeyCode.A)) direction.X -= 1f;
        }
        float dt = Time.FixedDeltaTime;
        var p = Body.Position + Mathx.NormalizeSafe(direction) * (Speed * dt);
        p.X = Mathx.Clamp(p.X, Home.X - Area.X, Home.X + Area.X);
        p.Z = Mathx.Clamp(p.Z, Home.Z - Area.Y, Home.Z + Area.Y);
        _bob += dt * 5f;
        p.Y = Home.Y + MathF.Abs(MathF.Sin(_bob)) * BobHeight;
        Body.MovePosition(p);
    }
}

/// <summary>Counts the distance trigger's firings on a label.</summary>
public sealed class KeepersTickCounter : Behaviour
{
    public Text? Label;
    public int Count;

    protected override void Start() => Show();

    public void Tick()
    {
        Count++;
        Show();
    }

    private void Show()
    {
        if (Label != null) Label.Text = "Ticks: " + Count.ToString(CultureInfo.InvariantCulture) + " (per 2 units)";
    }
}

/// <summary>Shows or hides one card of the row and lays the row out again.</summary>
public sealed class KeepersCardSwitch : Behaviour
{
    public SceneObject? Card;
    public LocalSpacePositionGroupController? Row;

    public void Show(bool visible)
    {
        if (Card == null || !Card.IsAlive) return;
        Card.SetActive(visible);
        if (Row != null && Row.IsAlive) Row.Refresh();
    }
}

/// <summary>Plays the scene with a script, counted in frames from its start: the second card's toggle is
/// clicked off, the ball rolls right, forward, left and back (some 4.8 units on the ground), and a drag pushes the puck right and away.</summary>
public sealed class KeepersSamplersAutoplay : Behaviour
{
    private readonly ScriptedInputSource _input = new();

    /// <summary>The second card toggle's centre in screen pixels (reference units halved).</summary>
    public static readonly Vector2 SecondToggle = new(175f, 100f);

    protected override void Start()
    {
        Runtime.Require().Input.Source = _input;
        _input.Click(SecondToggle, delay: 20);
        _input.Press(KeyCode.D, 40).Release(KeyCode.D, 75);
        _input.Press(KeyCode.W, 75).Release(KeyCode.W, 110);
        _input.Press(KeyCode.A, 110).Release(KeyCode.A, 150);
        _input.Press(KeyCode.S, 150).Release(KeyCode.S, 175);
        _input.Drag(new Vector2(300f, 520f), new Vector2(420f, 580f), 20, delay: 160);
    }
}
