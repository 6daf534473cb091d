using System.Numerics;
using Platform;

/// <summary>
/// What the particle kill zones share: a trigger zone that remembers the kill controller carried by the last
/// body that entered it and, on entry or when executed, clears that controller's particles inside the zone.
/// Each zone says its shape.
/// </summary>
public abstract class ParticleSystemKillWorldSpaceZoneBase : Behaviour
{
    [ContentField] internal bool _executeOnTriggerEnter = true;
    [ContentField] internal Transform? _transform;
    internal ParticleSystemPeriodicProximityKillController? _killController;

    protected override void Reset() => _transform = Transform;

    protected override void OnTriggerEnter(Collider other)
    {
        var found = ControllerOf(other);
        if (found == null) return;
        _killController = found;
        if (_executeOnTriggerEnter) Execute();
    }

    /// <summary>Clears the remembered controller's particles inside the zone.</summary>
    public void Execute()
    {
        if (!EngineObject.Alive(_killController)) return;
        Kill(_killController!, Zone.Position);
    }

    /// <summary>Clears the controller's particles inside the zone's shape around <paramref name="center"/>.</summary>
    protected abstract void Kill(ParticleSystemPeriodicProximityKillController controller, Vector3 center);

    /// <summary>The zone's centre: its transform, or its own object's without one.</summary>
    protected Transform Zone => EngineObject.Alive(_transform) ? _transform! : Transform;

    /// <summary>The kill controller on the entering collider's body or below it (inactive ones too); null for a
    /// collider without a body or a body without one.</summary>
    private static ParticleSystemPeriodicProximityKillController? ControllerOf(Collider other)
    {
        var body = other.GetComponentInParent<Rigidbody>();
        if (body == null) return null;
        return body.GetComponentInChildren<ParticleSystemPeriodicProximityKillController>(true);
    }
}
