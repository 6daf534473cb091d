/*
 * Build sets up two separate physics worlds from primitives: boxes, ball, crates, paddle and tint
 * zone in 3D, and discs, slope and sensor band in 2D. The small Behaviours below then run it: the
 * thrower, paddle and respawn act on bodies in FixedUpdate, the explosion reads clicks in Update,
 * and the zone and the sensor answer trigger events. Thrower, paddle and respawn look up their
 * body in Awake, so Build adds the body first.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Physics showcase: a ball thrown into stacked boxes, a kinematic paddle (follows the mouse, sweeps on
/// its own until the mouse moves) pushing bodies, a trigger zone that tints what is inside it, an explosion where
/// the left button clicks, and a 2D area where discs fall through a sensor band onto a slope.</summary>
[SceneEntry(20)]
public sealed class PhysicsPlayground : SceneBuilder
{
    public override string Name => "physics-playground";
    public override string Description => "Physics showcase: stacked boxes and a thrown ball, a mouse-driven kinematic paddle, a tinting trigger zone, click explosions, a 2D sensor area";

    public override void Build(Scene scene)
    {
        RenderSettings.SkyColor = new Color(0.55f, 0.66f, 0.8f);

        var cam = SceneKit.MainCamera(null, new Vector3(0.5f, 9f, -15f), new Vector3(0.5f, 1.5f, 1f));
        cam.FieldOfView = 62f;
        cam.SceneObject.AddComponent<PlaygroundExplosion>();

        SceneKit.Sun(new Vector3(55f, -35f, 0f), 1.1f);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Cube);
        ground.Name = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The top is at y 0 and reaches x ±10 and z ±7, one unit past the range the paddle is
        // clamped to.
        ground.Transform.LocalScale = new Vector3(20f, 1f, 14f);
        SceneKit.Tint(ground, new Color(0.45f, 0.5f, 0.45f));

        // A pyramid of boxes in front of the thrower.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                var box = Primitives.CreatePrimitive(PrimitiveType.Cube);
                box.Name = "Box";
                // Each row shifts by 0.525, half the spacing of 1.05, so a box rests on two below
                // it. Rows rise by 1.01, which leaves a 0.01 gap so that boxes do not start out
                // overlapping.
                box.Transform.Position = new Vector3(-3.6f + i * 1.05f + row * 0.525f, 0.5f + row * 1.01f, 2f);
                box.AddComponent<Rigidbody>();
                SceneKit.Tint(box, new Color(0.85f, 0.6f, 0.3f));
            }

        var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        ball.Name = "Ball";
        ball.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        // The mass does not change the throw, which sets a velocity, but it makes the ball hit the
        // boxes harder.
        ball.AddComponent<Rigidbody>().Mass = 4f;
        SceneKit.Tint(ball, new Color(0.85f, 0.2f, 0.2f));
        // Target can be set after the component is added, because Awake reads only From.
        ball.AddComponent<PlaygroundThrower>().Target = new Vector3(-2f, 1.2f, 2f);

        // Loose crates for the paddle to push.
        for (int i = 0; i < 5; i++)
        {
            var crate = Primitives.CreatePrimitive(PrimitiveType.Cube);
            crate.Name = "Crate";
            crate.Transform.Position = new Vector3(-3f + i * 1.5f, 0.4f, -2.5f);
            crate.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            crate.AddComponent<Rigidbody>();
            SceneKit.Tint(crate, new Color(0.4f, 0.55f, 0.85f));
        }

        var paddle = Primitives.CreatePrimitive(PrimitiveType.Cube);
        paddle.Name = "Paddle";
        paddle.Transform.Position = new Vector3(-5f, 0.5f, -4.5f);
        paddle.Transform.LocalScale = new Vector3(0.6f, 1f, 3f);
        paddle.AddComponent<Rigidbody>().IsKinematic = true;
        paddle.AddComponent<PlaygroundPaddle>();
        SceneKit.Tint(paddle, new Color(0.25f, 0.25f, 0.3f));

        // A trigger zone: bodies inside turn green.
        var zone = Primitives.CreatePrimitive(PrimitiveType.Cube);
        zone.Name = "Tint Zone";
        // Covers x 0.25 to 2.75, so the crates at x 0, 1.5 and 3 overlap it from the start.
        zone.Transform.Position = new Vector3(1.5f, 0.75f, -2.5f);
        zone.Transform.LocalScale = new Vector3(2.5f, 1.5f, 2.5f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneMat = new Material(Shader.Find("Standard")) { Name = "Zone", Color = new Color(0.3f, 1f, 0.4f, 0.25f), RenderMode = MaterialRenderMode.Fade };
        zone.GetComponent<MeshRenderer>()!.SharedMaterial = zoneMat;
        zone.AddComponent<PlaygroundTintZone>();

        Build2DArea();
    }

    // Discs on the 2D world (x/y of their transforms) fall through a sensor band onto a slope.
    private static void Build2DArea()
    {
        // 2D physics ignores z, so this only decides where the area is drawn.
        const float z = 3f;
        var slope = Primitives.CreatePrimitive(PrimitiveType.Cube);
        slope.Name = "Slope 2D";
        // The 3D collider goes so that the slope exists in the 2D world only; left in, it would
        // also stop 3D bodies.
        EngineObject.DestroyImmediate(slope.GetComponent<BoxCollider>());
        slope.Transform.Position = new Vector3(4.6f, 1f, z);
        // Tilts the right end up, so discs run off the left end and drop to where
        // PlaygroundRespawn2D picks them up.
        slope.Transform.EulerAngles = new Vector3(0f, 0f, 12f);
        slope.Transform.LocalScale = new Vector3(4f, 0.3f, 1f);
        slope.AddComponent<BoxCollider2D>();
        SceneKit.Tint(slope, new Color(0.3f, 0.3f, 0.35f));

        var band = Primitives.CreatePrimitive(PrimitiveType.Cube);
        band.Name = "Sensor 2D";
        EngineObject.DestroyImmediate(band.GetComponent<BoxCollider>());
        band.Transform.Position = new Vector3(4.6f, 3.5f, z);
        band.Transform.LocalScale = new Vector3(4f, 1f, 0.2f);
        band.AddComponent<BoxCollider2D>().IsTrigger = true;
        band.GetComponent<MeshRenderer>()!.SharedMaterial =
            new Material(Shader.Find("Standard")) { Name = "Sensor", Color = new Color(1f, 0.9f, 0.2f, 0.3f), RenderMode = MaterialRenderMode.Fade };
        band.AddComponent<PlaygroundSensor2D>();

        for (int i = 0; i < 6; i++)
        {
            var disc = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            disc.Name = "Disc";
            EngineObject.DestroyImmediate(disc.GetComponent<SphereCollider>());
            // Rising heights make the discs reach the band one after another, and 0.55 between
            // them clears their width of 0.5.
            disc.Transform.Position = new Vector3(3.2f + i * 0.55f, 6f + i * 0.8f, z);
            disc.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            // In local units: the scale of 0.5 makes it 0.25 in the world, the radius of the drawn
            // sphere.
            disc.AddComponent<CircleCollider2D>().Radius = 0.5f;
            disc.AddComponent<Rigidbody2D>();
            disc.AddComponent<PlaygroundRespawn2D>();
            SceneKit.Tint(disc, new Color(0.9f, 0.9f, 0.95f));
        }
    }
}

/// <summary>Throws its ball at the target shortly after start and again every few seconds.</summary>
public sealed class PlaygroundThrower : Behaviour
{
    public Vector3 Target;
    public Vector3 From = new(-2f, 1.5f, -6f);
    public float Speed = 14f;
    public float Interval = 5f;
    /// <summary>
    /// Seconds until the next throw; the starting value is the delay before the first one.
    /// </summary>
    private float _next = 0.4f;
    private Rigidbody? _body;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        Transform.Position = From;
        // Holds the ball at From until the first throw switches it back.
        if (_body != null) _body.IsKinematic = true;
    }

    protected override void FixedUpdate()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f || _body == null) return;
        // Restarts from the full interval and drops any overshoot, so a period can run up to one
        // physics step longer.
        _next = Interval;
        // Has to come before the velocities and the push, since a kinematic body does not respond
        // to them.
        _body.IsKinematic = false;
        _body.Position = From;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        // The added 1 aims above the target to make up for gravity. With the scene's values the
        // sum is (0, 0.7, 8), so the ball leaves at about (0, 1.2, 13.9).
        var dir = Vector3.Normalize(Target - From + new Vector3(0f, 1f, 0f));
        _body.AddForce(dir * Speed, ForceMode.VelocityChange);
    }
}

/// <summary>A kinematic paddle: sweeps left and right until the mouse moves, then follows the mouse on the ground.</summary>
public sealed class PlaygroundPaddle : Behaviour
{
    private Rigidbody? _body;
    private Vector3 _lastMouse;
    /// <summary>
    /// Once set it stays set, so the sweep does not come back when the mouse rests.
    /// </summary>
    private bool _manual;
    private float _t;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var mouse = Input.MousePosition;
        // _lastMouse starts at zero, so the first reading would look like a movement; the first
        // 0.1 s are ignored for that reason.
        if (!_manual && _t > 0.1f && mouse != _lastMouse) _manual = true;
        _lastMouse = mouse;
        _t += Time.DeltaTime;
        var target = _body.Position;
        if (_manual)
        {
            var cam = Camera.Main;
            if (cam == null) return;
            var ray = cam.ScreenPointToRay(mouse);
            // A nearly level ray would make the division below blow up, so the paddle stays where
            // it is for this step.
            if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
            // Distance along the ray to the height 0.5, the paddle's centre. From y 9 with a
            // direction y of -0.5 it is 17; zero or less means the plane is not ahead of the ray.
            float d = (0.5f - ray.Origin.Y) / ray.Direction.Y;
            if (d <= 0f) return;
            var p = ray.Origin + ray.Direction * d;
            target = new Vector3(Math.Clamp(p.X, -9f, 9f), 0.5f, Math.Clamp(p.Z, -6f, 6f));
        }
        else
        {
            // The cosine term runs from 0 to 1 and back in about 7 s, taking the paddle from (-5,
            // -4.5) to (4, -2.9) in x and z. It starts at 0, where Build placed the paddle, so
            // there is no jump.
            target = new Vector3(-5f + 9f * (0.5f - 0.5f * MathF.Cos(_t * 0.9f)), 0.5f, -4.5f + 1.6f * (0.5f - 0.5f * MathF.Cos(_t * 0.9f)));
        }
        // At most 12 units per second, so contacts push rather than teleport.
        var step = target - _body.Position;
        float max = 12f * Time.DeltaTime;
        // Normalizes only a step longer than the limit, so a zero step is never divided by its own
        // length.
        if (step.Length() > max) step = Vector3.Normalize(step) * max;
        _body.MovePosition(_body.Position + step);
    }
}

/// <summary>Tints every body inside the trigger and restores its colour when it leaves.</summary>
public sealed class PlaygroundTintZone : Behaviour
{
    public Color Inside = new(0.3f, 0.95f, 0.35f);
    /// <summary>
    /// Colours from before the tint. A renderer has an entry just while it counts as inside.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Color> _original = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var r = other.GetComponent<MeshRenderer>();
        // A second enter without an exit is skipped, or the tint itself would be saved as the
        // colour to restore.
        if (r?.Material == null || _original.ContainsKey(r)) return;
        _original[r] = r.Material.Color;
        r.Material.Color = Inside;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var r = other.GetComponent<MeshRenderer>();
        if (r == null || !_original.TryGetValue(r, out var c)) return;
        // The entry goes even if the renderer has been destroyed, so the dictionary does not hold
        // on to it.
        _original.Remove(r);
        if (r.IsAlive && r.Material != null) r.Material.Color = c;
    }
}

/// <summary>Left click: an explosion where the pointer ray meets a collider.</summary>
public sealed class PlaygroundExplosion : Behaviour
{
    public float Force = 900f;
    public float Radius = 5f;
    /// <summary>
    /// Reused for each explosion and emptied afterwards, so it keeps no reference to colliders.
    /// </summary>
    private readonly List<Collider> _hits = new();

    protected override void Update()
    {
        // Read in Update because a press lasts one frame, which a physics step could miss.
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, 100f)) return;
        Explode(hit.Point);
    }

    public void Explode(Vector3 at)
    {
        Physics.OverlapSphere(at, Radius, _hits);
        foreach (var c in _hits)
        {
            var rb = c.AttachedRigidbody;
            // Skips colliders without a body, such as the ground, and kinematic bodies, such as
            // the paddle.
            if (rb != null && !rb.IsKinematic) rb.AddExplosionForce(Force, at, Radius, 1f);
        }
        _hits.Clear();
    }
}

/// <summary>Tints 2D discs gold while they are inside the sensor band.</summary>
public sealed class PlaygroundSensor2D : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other) => SceneKit.Tint(other.SceneObject, new Color(1f, 0.8f, 0.1f));
    /// <summary>
    /// The same colour Build2DArea gives the discs; it is not remembered per disc, so change both
    /// together.
    /// </summary>
    protected override void OnTriggerExit2D(Collider2D other) => SceneKit.Tint(other.SceneObject, new Color(0.9f, 0.9f, 0.95f));
}

/// <summary>Puts a fallen 2D disc back above the slope.</summary>
public sealed class PlaygroundRespawn2D : Behaviour
{
    private Rigidbody2D? _body;
    private Vector2 _start;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>();
        // Taken from the transform in Awake, so the disc must be in place before this component is
        // added.
        _start = new Vector2(Transform.Position.X, Transform.Position.Y);
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _body.Position.Y > -3f) return;
        _body.Position = _start;
        // Without this the disc would come back still carrying the speed of its fall.
        _body.Velocity = Vector2.Zero;
    }
}
