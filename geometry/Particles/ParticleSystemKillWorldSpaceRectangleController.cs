using System.Numerics;
using Platform;

/// <summary>A trigger zone that clears, inside a box around itself, the particles of the kill controller
/// carried by the last body that entered it.</summary>
public class ParticleSystemKillWorldSpaceRectangleController : ParticleSystemKillWorldSpaceZoneBase
{
    [ContentField] internal Vector3 _size = Vector3.One;

    /// <summary>Clears inside the zone's rectangle (its x and z).</summary>
    protected override void Kill(ParticleSystemPeriodicProximityKillController controller, Vector3 center) =>
        controller.CustomUpdateWithSize(center, _size, false, false);

    protected override void OnDrawGizmos() => Gizmos.DrawWireCube(Zone.Position, _size);
}
