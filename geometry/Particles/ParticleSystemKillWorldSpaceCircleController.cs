using Platform;

/// <summary>A trigger zone that clears, inside a circle around itself, the particles of the kill controller
/// carried by the last body that entered it.</summary>
public class ParticleSystemKillWorldSpaceCircleController : Behaviour
{
    [ContentField] internal bool _executeOnTriggerEnter = true;
    [ContentField] internal float _radius = 1f;
    [ContentField] internal Transform? _transform;
    internal ParticleSystemPeriodicProximityKillController? _killController;

    protected override void Reset() => _transform = Transform;

    protected override void OnTriggerEnter(Collider other)
    {
        var found = ParticleKillZones.ControllerOf(other);
        if (found == null) return;
        _killController = found;
        if (_executeOnTriggerEnter) Execute();
    }

    /// <summary>Clears the remembered controller's particles within the radius of the zone.</summary>
    public void Execute()
    {
        if (!EngineObject.Alive(_killController)) return;
        _killController!.CustomUpdateWithRadius(Zone.Position, _radius, false, false);
    }

    private Transform Zone => EngineObject.Alive(_transform) ? _transform! : Transform;

    protected override void OnDrawGizmos() => Gizmos.DrawWireSphere(Zone.Position, _radius);
}
