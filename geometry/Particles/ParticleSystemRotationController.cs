using System.Numerics;
using Platform;

/// <summary>
/// Turns every particle of a system toward a target each frame, the nearer ones more: a particle at the target
/// faces it as much as the strength curve says, one at the radius or beyond keeps its own random turn.
/// </summary>
public class ParticleSystemRotationController : Behaviour
{
    public ParticleSystem? PS;
    private Particle[]? _particles;
    public Transform? TargetTransform;
    public float TargetRadius = 3f;
    public AnimationCurve StrengthCurve = AnimationCurve.EaseInOut(0f, 0.5f, 1f, 1f);
    internal Quaternion[] rotations = Array.Empty<Quaternion>();

    protected override void Start() => EnsureBuffer();

    protected override void Update()
    {
        // Without a target there is nothing to face.
        var buffer = EnsureBuffer();
        if (buffer == null || !EngineObject.Alive(TargetTransform)) return;
        var target = TargetTransform!.Position;
        int n = PS!.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            var d = target - buffer[i].Position;
            float f = ParticleRotations.Strength(StrengthCurve, MathF.Sqrt(d.X * d.X + d.Z * d.Z), TargetRadius);
            var facing = Rotations.LookRotation(d);
            buffer[i].Rotation3D = -Rotations.ToEuler(Quaternion.Slerp(facing, rotations[i], f));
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
