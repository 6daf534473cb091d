using System.Numerics;
using Platform;

/// <summary>A trigger zone that clears, inside a circle around itself, the particles of the kill controller
/// carried by the last body that entered it.</summary>
public class ParticleSystemKillWorldSpaceCircleController : ParticleSystemKillWorldSpaceZoneBase
{
    [ContentField] internal float _radius = 1f;

    /// <summary>Clears within the radius of the zone.</summary>
    protected override void Kill(ParticleSystemPeriodicProximityKillController controller, Vector3 center) =>
        controller.CustomUpdateWithRadius(center, _radius, false, false);

    protected override void OnDrawGizmos() => Gizmos.DrawWireSphere(Zone.Position, _radius);
}
