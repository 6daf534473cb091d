using System.Numerics;
using Platform;

/// <summary>
/// Turns the particles near a moving target toward it at a fixed period (grass blades leaning to a ball): the
/// nearer a particle, the more it faces the target instead of keeping its own random turn about the vertical.
/// Particle positions are taken in the system's own space.
/// </summary>
public class ParticleSystemPeriodicRotationController : Behaviour
{
    public Transform? MyTransform;
    public ParticleSystem? PS;
    private Particle[]? _particles;
    public Transform? TargetTransform;
    public bool UseCachedRotation;
    public float TargetRadius = 3f;
    /// <summary>Added to the height of the facing direction.</summary>
    public float YOffset;
    /// <summary>Maps the normalised flat distance to the blend from facing the target (0) to the own turn (1).</summary>
    public AnimationCurve StrengthCurve = AnimationCurve.EaseInOut(0f, 0.5f, 1f, 1f);
    /// <summary>One random turn about the vertical per buffer slot, in whole degrees.</summary>
    internal Quaternion[] rotations = Array.Empty<Quaternion>();
    public float UpdateDelay = 0.1f;
    internal float _currentDelay;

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

    /// <summary>Uses <paramref name="particles"/> as the buffer (to share a kill controller's).</summary>
    public void SetParticles(Particle[] particles)
    {
        _particles = particles;
        ParticleRotations.Ensure(ref rotations, particles?.Length ?? 0);
    }

    protected override void Update()
    {
        _currentDelay += Time.DeltaTime;
        if (_currentDelay < UpdateDelay) return;
        _currentDelay -= UpdateDelay;
        CustomUpdate();
    }

    /// <summary>One pass: the particles within the radius of the target on the horizontal plane turn toward it.</summary>
    public void CustomUpdate()
    {
        var buffer = EnsureBuffer();
        if (buffer == null || !EngineObject.Alive(TargetTransform)) return;
        var system = EngineObject.Alive(MyTransform) ? MyTransform! : PS!.Transform;
        var target = system.InverseTransformPoint(TargetTransform!.Position);
        int n = PS!.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            var d = target - buffer[i].Position;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (!(flat < TargetRadius)) continue;
            float f = ParticleRotations.Strength(StrengthCurve, flat, TargetRadius);
            var facing = Rotations.LookRotation(new Vector3(d.X, d.Y + YOffset, d.Z), Vector3.UnitY);
            var own = UseCachedRotation ? Rotations.Euler(buffer[i].Rotation3D) : rotations[i];
            buffer[i].Rotation3D = -Rotations.ToEuler(Quaternion.Lerp(facing, own, f));
        }
        PS.SetParticles(buffer, n);
    }

    private Particle[]? EnsureBuffer()
    {
        if (!EngineObject.Alive(PS)) return null;
        _particles ??= new Particle[Math.Max(0, PS!.Main.MaxParticles)];
        ParticleRotations.Ensure(ref rotations, _particles.Length);
        return _particles;
    }
}
