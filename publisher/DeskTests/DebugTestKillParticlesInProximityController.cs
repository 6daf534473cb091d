using Platform;

/// <summary>Kills the particles of a system that come within a radius of a target.</summary>
public class DebugTestKillParticlesInProximityController : Behaviour
{
    public ParticleSystem? PS;
    [ContentField] internal Particle[] _particles = Array.Empty<Particle>();
    public Transform? TargetTransform;
    public float TargetRadius = 3f;

    protected override void Start()
    {
        if (EngineObject.Alive(PS)) _particles = new Particle[Math.Max(0, PS!.Main.MaxParticles)];
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(PS) || !EngineObject.Alive(TargetTransform)) return;
        int max = Math.Max(0, PS!.Main.MaxParticles);
        if (_particles.Length < max) _particles = new Particle[max];
        int count = PS.GetParticles(_particles);
        var target = TargetTransform!.Position;
        float radiusSq = TargetRadius * TargetRadius;
        for (int i = 0; i < count; i++)
            if ((_particles[i].Position - target).LengthSquared() < radiusSq) _particles[i].StartLifetime = 0f;
        // Only what was read this frame goes back: the rest of the buffer holds particles already gone.
        PS.SetParticles(_particles, count);
    }
}
