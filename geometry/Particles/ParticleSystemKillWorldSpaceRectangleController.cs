using System.Numerics;
using Platform;

/// <summary>A trigger zone that clears, inside a box around itself, the particles of the kill controller
/// carried by the last body that entered it.</summary>
public class ParticleSystemKillWorldSpaceRectangleController : Behaviour
{
    [ContentField] internal bool _executeOnTriggerEnter = true;
    [ContentField] internal Vector3 _size = Vector3.One;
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

    /// <summary>Clears the remembered controller's particles inside the zone's rectangle (its x and z).</summary>
    public void Execute()
    {
        if (!EngineObject.Alive(_killController)) return;
        _killController!.CustomUpdateWithSize(Zone.Position, _size, false, false);
    }

    private Transform Zone => EngineObject.Alive(_transform) ? _transform! : Transform;

    protected override void OnDrawGizmos() => Gizmos.DrawWireCube(Zone.Position, _size);
}
