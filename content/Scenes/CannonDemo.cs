using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The keys and clicks of the cannon scene: aims the cannon (its prediction follows by itself), fires the
/// mortar at the clicked point, pans the camera on a right-drag and keeps the status line.</summary>
public sealed class CannonDriver : Behaviour
{
    public const float TurnSpeed = 35f;   // degrees per second
    public const float ForceSpeed = 6f;   // impulse per second
    public const float MinForce = 4f, MaxForce = 24f;
    public const float MinPitch = -5f, MaxPitch = 65f;
    public const float MaxYaw = 35f;
    public const float ShotLifetime = 12f;

    public PredictionSourceController? Source;
    public Transform? Pivot;
    public float Pitch;
    public float Yaw;
    public FollowTargetTransformController? Follow;
    public CannonShotSpeed? Speed;
    public CameraDragPanController? Pan;
    public ProjectileTrajectoryLineRenderer? PathView;
    public SceneObject? MortarBallTemplate;
    public CannonTarget? Target;
    public Text? Status;

    private Projectile? _loaded;
    private Rigidbody? _lastShot;
    private bool _panning;
    private Vector3 _lastPointer;
    private string _note = "";
    private int _shownForce = -1, _shownPitch = int.MinValue, _shownYaw = int.MinValue, _shownHits = -1;
    private string _shownNote = "";

    public Projectile? LoadedShell => _loaded;

    /// <summary>Speed of the last shot, 0 once it is gone.</summary>
    public float LastShotSpeed => _lastShot != null && _lastShot.IsAlive ? _lastShot.Velocity.Length() : 0f;

    protected override void Start()
    {
        ApplyAim();
        LoadMortar();
        if (_loaded != null && _loaded.Rigidbody != null)
            _loaded.Rigidbody.Rotation = _loaded.GetRotationToFireAtPosition(CannonScene.MortarDefaultTarget);
        if (PathView != null) PathView.Projectile = _loaded;
        ShowStatus();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float yaw = Axis(KeyCode.RightArrow, KeyCode.LeftArrow);
        float pitch = Axis(KeyCode.UpArrow, KeyCode.DownArrow);
        float force = Axis(KeyCode.W, KeyCode.S);
        if (yaw != 0f || pitch != 0f)
        {
            Yaw = Mathx.Clamp(Yaw + yaw * TurnSpeed * dt, -MaxYaw, MaxYaw);
            Pitch = Mathx.Clamp(Pitch + pitch * TurnSpeed * dt, MinPitch, MaxPitch);
            ApplyAim();
        }
        if (force != 0f && Source != null) Source.Force = Mathx.Clamp(Source.Force + force * ForceSpeed * dt, MinForce, MaxForce);

        if (Input.GetMouseButtonDown(0)) FireMortar(Input.MousePosition);
        UpdatePan();
        ShowStatus();
    }

    private static float Axis(KeyCode positive, KeyCode negative) =>
        (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);

    public void ApplyAim()
    {
        if (Pivot != null) Pivot.LocalRotation = Rotations.Euler(-Pitch, Yaw, 0f);
    }

    // A right-drag takes the camera off the shot it was riding and drags it over the ground.
    private void UpdatePan()
    {
        if (Input.GetMouseButtonDown(1))
        {
            _panning = true;
            _lastPointer = Input.MousePosition;
            if (Follow != null) Follow.Target = null;
        }
        if (!_panning) return;
        if (!Input.GetMouseButton(1))
        {
            _panning = false;
            return;
        }
        var pointer = Input.MousePosition;
        if (pointer != _lastPointer) Pan?.Drag(_lastPointer, pointer);
        _lastPointer = pointer;
    }

    /// <summary>The camera rides with a new shot.</summary>
    public void OnShot(Rigidbody shot)
    {
        _lastShot = shot;
        if (Follow != null) Follow.Target = shot.Transform;
    }

    public void FireMortar(Vector3 screenPosition)
    {
        var cam = Camera.Main;
        var shell = _loaded;
        if (cam == null || shell == null || !shell.IsAlive || shell.Rigidbody == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPosition), out var hit, 200f, (1 << 0) | (1 << CannonScene.TargetLayer))) return;
        float g = -Physics.Gravity.Y * shell.GravityScale;
        if (Projectile.SolveBallisticArc(shell.Rigidbody.Position, shell.Speed, hit.Point, g, out _, out _) == 0)
        {
            _note = "Out of the mortar's reach";
            return;
        }
        _note = "";
        shell.FireToPosition(hit.Point);
        if (PathView != null) PathView.Projectile = shell;
        OnShot(shell.Rigidbody);
        Destroy(shell.SceneObject, ShotLifetime);
        LoadMortar();
    }

    private void LoadMortar()
    {
        if (MortarBallTemplate == null) return;
        var shell = Instantiate(MortarBallTemplate, CannonScene.MortarPosition + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        _loaded = shell.GetComponent<Projectile>();
    }

    private void ShowStatus()
    {
        int force = Source != null ? (int)MathF.Round(Source.Force * 10f) : 0;
        int pitch = (int)MathF.Round(Pitch), yaw = (int)MathF.Round(Yaw);
        int hits = Target != null ? Target.Hits : 0;
        if (force == _shownForce && pitch == _shownPitch && yaw == _shownYaw && hits == _shownHits && ReferenceEquals(_note, _shownNote)) return;
        (_shownForce, _shownPitch, _shownYaw, _shownHits, _shownNote) = (force, pitch, yaw, hits, _note);
        if (Status == null) return;
        var c = CultureInfo.InvariantCulture;
        Status.Text = _note.Length > 0 ? _note
            : "Force " + (force / 10f).ToString("0.0", c) + "   Pitch " + pitch.ToString(c) + "\u00b0   Yaw " + yaw.ToString(c) + "\u00b0   Hits " + hits.ToString(c);
    }
}

/// <summary>A fired cannonball: the camera rides with it; it is cleared away after a while. Its copy in the
/// prediction scene stays switched off, so a prediction never moves the camera.</summary>
public sealed class CannonShot : Behaviour
{
    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) FindObjectOfType<CannonDriver>()?.OnShot(body);
        Destroy(SceneObject, CannonDriver.ShotLifetime);
    }
}

/// <summary>The demo's speed source for the camera's view: the speed of the last shot.</summary>
public sealed class CannonShotSpeed : FovSpeedEntityMono
{
    public CannonDriver? Driver;
    public float MinSpeed = 3f;
    public float MaxSpeed = 14f;

    public override float GetFovMinSpeed() => MinSpeed;
    public override float GetFovMaxSpeed() => MaxSpeed;
    public override float GetFovCurrentSpeed() => Driver != null ? Driver.LastShotSpeed : 0f;
}

/// <summary>Counts the shots that strike it and flashes yellow for a moment at each.</summary>
public sealed class CannonTarget : Behaviour
{
    public const float FlashTime = 0.4f;

    public int Hits;

    private Material? _material;
    private Color _color;
    private float _flash;

    protected override void Awake()
    {
        _material = GetComponent<MeshRenderer>()?.Material;
        if (_material != null) _color = _material.Color;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider == null || collision.Collider.SceneObject.Layer != CannonScene.ShotLayer) return;
        Hits++;
        _flash = FlashTime;
        if (_material != null) _material.Color = new Color(1f, 0.9f, 0.2f);
    }

    protected override void Update()
    {
        if (_flash <= 0f) return;
        _flash -= Time.DeltaTime;
        if (_flash <= 0f && _material != null) _material.Color = _color;
    }
}

/// <summary>Plays the scene by itself: turns the cannon onto the target until its line turns green, lobs a mortar
/// shell beyond the crates, then fires the cannon. Counted in frames from the scene's start.</summary>
public sealed class CannonAutoplay : Behaviour
{
    public const int TurnFrames = 17; // about 10 degrees
    public const int MortarFrame = 70;
    public const int FireFrame = 150;

    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        Runtime.Require().Input.Source = _input;
        _input.Press(KeyCode.RightArrow, 10).Release(KeyCode.RightArrow, 10 + TurnFrames);
        var cam = Camera.Main;
        if (cam != null)
        {
            var p = cam.WorldToScreenPoint(new Vector3(-2.4f, 0f, 12f));
            _input.Click(new Vector2(p.X, p.Y), delay: MortarFrame);
        }
        _input.Tap(KeyCode.Space, FireFrame);
    }
}
