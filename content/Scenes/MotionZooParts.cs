using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Plays the hop again: the height curve's clock goes back to its start.</summary>
public sealed class MotionZooHop : Behaviour
{
    public void Hop()
    {
        var hop = GetComponent<ChangeYByTime>();
        if (hop != null) hop.Lifetime = 0f;
    }
}

/// <summary>Asks the turret's look-at to look, after every frame's moves.</summary>
public sealed class MotionZooTracker : Behaviour
{
    public ObjectLookAt? Look;

    protected override void LateUpdate()
    {
        if (Look != null && Look.IsAlive) Look.LookAt();
    }
}

/// <summary>Moves the ball with W, A, S and D inside its area (the ball's own component rolls it), with its
/// arrow under it.</summary>
public sealed class MotionZooBallRoller : Behaviour
{
    public Vector3 Home;
    /// <summary>Half extents in x and z around <see cref="Home"/>.</summary>
    public Vector2 Area = Vector2.One;
    public float Speed = 2.2f;
    public Transform? Arrow;

    protected override void Update()
    {
        var direction = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) direction.Z += 1f;
        if (Input.GetKey(KeyCode.S)) direction.Z -= 1f;
        if (Input.GetKey(KeyCode.D)) direction.X += 1f;
        if (Input.GetKey(KeyCode.A)) direction.X -= 1f;
        var p = Transform.Position + Mathx.NormalizeSafe(direction) * (Speed * Time.DeltaTime);
        p.X = Mathx.Clamp(p.X, Home.X - Area.X, Home.X + Area.X);
        p.Z = Mathx.Clamp(p.Z, Home.Z - Area.Y, Home.Z + Area.Y);
        Transform.Position = p;
        if (Arrow != null && Arrow.IsAlive) Arrow.Position = new Vector3(p.X, 0.02f, p.Z);
    }
}

/// <summary>Paddles its object round a figure of eight on the ground.</summary>
public sealed class MotionZooFigureEight : Behaviour
{
    public Vector3 Centre;
    public Vector2 Size = new(1.1f, 0.45f);
    public float Speed = 0.9f;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime * Speed;
        Transform.Position = Centre + new Vector3(MathF.Sin(_t) * Size.X, 0f, MathF.Sin(2f * _t) * Size.Y);
    }
}

/// <summary>Moves the runner sideways with the left and right arrows, within its reach of home.</summary>
public sealed class MotionZooRunner : Behaviour
{
    public Vector3 Home;
    public float Reach = 1f;
    public float Speed = 2.5f;

    protected override void Update()
    {
        float steer = 0f;
        if (Input.GetKey(KeyCode.RightArrow)) steer += 1f;
        if (Input.GetKey(KeyCode.LeftArrow)) steer -= 1f;
        var p = Transform.Position;
        p.X = Mathx.Clamp(p.X + steer * Speed * Time.DeltaTime, Home.X - Reach, Home.X + Reach);
        Transform.Position = p;
    }
}

/// <summary>Drives the car's kinematic body along its lane: up speeds it forward, down brakes and backs it up,
/// left and right steer it across; the steering and throttle go to the body tilt.</summary>
public sealed class MotionZooCar : Behaviour
{
    public Rigidbody? Body;
    public BodyTilting? Tilt;
    public Vector2 XLimits = new(-1f, 1f);
    public Vector2 ZLimits = new(-1f, 1f);
    public float MaxSpeed = 3f;
    public float Acceleration = 3f;
    public float Braking = 6f;
    public float SideSpeed = 1.4f;
    public float Speed;

    protected override void FixedUpdate()
    {
        if (Body == null || !Body.IsAlive) return;
        float dt = Time.FixedDeltaTime;
        float throttle = 0f, steer = 0f;
        if (Input.GetKey(KeyCode.UpArrow)) throttle += 1f;
        if (Input.GetKey(KeyCode.DownArrow)) throttle -= 1f;
        if (Input.GetKey(KeyCode.RightArrow)) steer += 1f;
        if (Input.GetKey(KeyCode.LeftArrow)) steer -= 1f;

        if (throttle > 0f) Speed = MathF.Min(MaxSpeed, Speed + Acceleration * dt);
        else if (throttle < 0f) Speed = MathF.Max(-MaxSpeed * 0.5f, Speed - Braking * dt);
        else Speed = Mathx.MoveTowards(Speed, 0f, Acceleration * 0.5f * dt);

        var p = Body.Position;
        var next = p + new Vector3(steer * SideSpeed * MathF.Min(1f, MathF.Abs(Speed)), 0f, Speed) * dt;
        next.X = Mathx.Clamp(next.X, XLimits.X, XLimits.Y);
        if (next.Z < ZLimits.X || next.Z > ZLimits.Y)
        {
            next.Z = Mathx.Clamp(next.Z, ZLimits.X, ZLimits.Y);
            Speed = 0f; // the lane's end stops it dead: the body pitches forward
        }
        Body.MovePosition(next);
        if (Tilt != null && Tilt.IsAlive) Tilt.ExternalInputDirection = new Vector2(steer, throttle);
    }
}

/// <summary>Plays the zoo with a script, counted in frames from its start: the gate goes half way, the target
/// is dragged down and in so the pole bends hard, the ball rolls right then forward, the car drives off and
/// brakes, the runner swerves right, and the cube hops.</summary>
public sealed class MotionZooAutoplay : Behaviour
{
    public static readonly Vector3 DragTo = new(-0.3f, 0.9f, 3.6f);

    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_input);
        var camera = Camera.Main!;
        var s = _input;
        s.Tap(KeyCode.Alpha2, 5);

        var from = SceneKit.ScreenPoint(camera, MotionZooScene.TargetHome);
        var to = SceneKit.ScreenPoint(camera, DragTo);
        // The pointer is given every frame of the drag: the host reports its own in between.
        for (int i = 10; i <= 12; i++) s.MoveTo(from, i);
        s.PressButton(0, 12);
        for (int i = 1; i <= 40; i++) s.MoveTo(Vector2.Lerp(from, to, i / 40f), 12 + i);
        for (int i = 53; i <= 56; i++) s.MoveTo(to, i);
        s.ReleaseButton(0, 56);

        s.Press(KeyCode.D, 20).Release(KeyCode.D, 90);
        s.Press(KeyCode.W, 90).Release(KeyCode.W, 170);
        s.Press(KeyCode.UpArrow, 40).Release(KeyCode.UpArrow, 150);
        s.Press(KeyCode.DownArrow, 205).Release(KeyCode.DownArrow, 232);
        s.Press(KeyCode.RightArrow, 190).Release(KeyCode.RightArrow, 236);
        s.Tap(KeyCode.H, 222);
    }
}
