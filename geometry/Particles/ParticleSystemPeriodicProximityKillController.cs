using System.Numerics;
using Platform;

/// <summary>
/// Clears the particles of a system around a moving target at a fixed period (grass cut by a ball, snow
/// swept by a player), optionally bursting a death effect and a replacement particle where each one dies.
/// Also kills inside a circle or a box on request, for trigger zones. Particle positions are taken in the
/// system's own space; the content simulates such systems locally under an unrotated, unscaled transform.
/// </summary>
public class ParticleSystemPeriodicProximityKillController : Behaviour
{
    public bool CanKillParticles = true;
    public Transform? MyTransform;
    public ParticleSystem? PS;
    private Particle[]? _particles;
    public Transform? TargetTransform;
    public float TargetRadius = 3f;
    public ParticleSystem? DeathPS;
    public Transform? DeathPSTransform;
    public int DeathPSCount = 5;
    public ParticleSystem? NewPS;
    public Vector3 PositionOffset;
    public bool UseForwardZAxis;
    /// <summary>Seconds between passes.</summary>
    public float UpdateDelay = 0.1f;
    internal float _currentDelay;
    internal bool _useOverrideRadius;
    internal float _overrideRadius;

    /// <summary>The particle buffer (one slot per particle the system can hold), made on first use, so another
    /// controller on the same system can share it.</summary>
    public Particle[]? Particles => EnsureBuffer();

    protected override void Start()
    {
        EnsureBuffer();
        if (!EngineObject.Alive(TargetTransform)) Enabled = false;
    }

    /// <summary>Follows <paramref name="t"/>: the component runs exactly while it has a target, and a pass runs at once.</summary>
    public void SetTargetTransform(Transform? t)
    {
        TargetTransform = t;
        bool has = EngineObject.Alive(t);
        Enabled = has;
        if (!has) return;
        _currentDelay = 0f;
        CustomUpdate();
    }

    protected override void Update()
    {
        if (!CanKillParticles) return;
        _currentDelay += Time.DeltaTime;
        if (_currentDelay < UpdateDelay) return;
        _currentDelay -= UpdateDelay;
        CustomUpdate();
    }

    /// <summary>One pass around the target: kills the particles closer than the radius (the one-pass override, or
    /// <see cref="TargetRadius"/>) to its flattened position.</summary>
    public void CustomUpdate()
    {
        float radius = _useOverrideRadius ? _overrideRadius : TargetRadius;
        _useOverrideRadius = false;
        var buffer = EnsureBuffer();
        if (buffer == null || !EngineObject.Alive(TargetTransform)) return;
        var system = SystemTransform;
        var flat = TargetTransform!.Position;
        flat.Y = 0f;
        var target = system.InverseTransformPoint(flat + PositionOffset);
        var origin = system.Position;
        float r2 = radius * radius;
        int n = PS!.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            var p = buffer[i].Position;
            if (UseForwardZAxis && p.Z < target.Z) continue;
            if ((p - target).LengthSquared() < r2) Kill(ref buffer[i], origin, true, true);
        }
        PS.SetParticles(buffer, n);
    }

    /// <summary>One pass around the target with <paramref name="radius"/> in place of <see cref="TargetRadius"/>.</summary>
    public void CustomUpdateWithRadius(float radius)
    {
        _useOverrideRadius = true;
        _overrideRadius = radius;
        CustomUpdate();
    }

    /// <summary>Kills the particles within <paramref name="radius"/> of <paramref name="position"/> on the horizontal plane.</summary>
    public void CustomUpdateWithRadius(Vector3 position, float radius, bool emitDeathPS, bool emitNewPS)
    {
        var buffer = EnsureBuffer();
        if (buffer == null) return;
        var system = SystemTransform;
        var point = system.InverseTransformPoint(new Vector3(position.X, 0f, position.Z));
        var origin = system.Position;
        float r2 = radius * radius;
        int n = PS!.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            var p = buffer[i].Position;
            float dx = p.X - point.X, dz = p.Z - point.Z;
            if (dx * dx + dz * dz <= r2) Kill(ref buffer[i], origin, emitDeathPS, emitNewPS);
        }
        PS.SetParticles(buffer, n);
    }

    /// <summary>Kills the particles inside the horizontal rectangle of <paramref name="size"/> (x and z) centred at <paramref name="position"/>.</summary>
    public void CustomUpdateWithSize(Vector3 position, Vector3 size, bool emitDeathPS, bool emitNewPS)
    {
        var buffer = EnsureBuffer();
        if (buffer == null) return;
        var system = SystemTransform;
        var point = system.InverseTransformPoint(new Vector3(position.X, 0f, position.Z));
        var origin = system.Position;
        float hx = size.X / 2f, hz = size.Z / 2f;
        int n = PS!.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            var p = buffer[i].Position;
            if (MathF.Abs(p.X - point.X) < hx && MathF.Abs(p.Z - point.Z) < hz) Kill(ref buffer[i], origin, emitDeathPS, emitNewPS);
        }
        PS.SetParticles(buffer, n);
    }

    private void Kill(ref Particle particle, Vector3 origin, bool emitDeathPS, bool emitNewPS)
    {
        particle.StartLifetime = 0f;
        if (emitDeathPS && EngineObject.Alive(DeathPS))
        {
            (EngineObject.Alive(DeathPSTransform) ? DeathPSTransform! : DeathPS!.Transform).Position = particle.Position + origin;
            DeathPS!.Emit(DeathPSCount);
        }
        if (emitNewPS && EngineObject.Alive(NewPS)) NewPS!.Emit(new EmitParams { Position = particle.Position }, 1);
    }

    private Transform SystemTransform => EngineObject.Alive(MyTransform) ? MyTransform! : PS!.Transform;

    // Made before the first frame, or by the first pass when that comes sooner (a target set while building).
    private Particle[]? EnsureBuffer()
    {
        if (!EngineObject.Alive(PS)) return null;
        return _particles ??= new Particle[Math.Max(0, PS!.Main.MaxParticles)];
    }
}
