using Platform;

/// <summary>What the particle kill zones share: the kill controller a body entering them carries.</summary>
internal static class ParticleKillZones
{
    /// <summary>The kill controller on the entering collider's body or below it (inactive ones too); null for a
    /// collider without a body or a body without one.</summary>
    public static ParticleSystemPeriodicProximityKillController? ControllerOf(Collider other)
    {
        var body = other.GetComponentInParent<Rigidbody>();
        if (body == null) return null;
        return body.GetComponentInChildren<ParticleSystemPeriodicProximityKillController>(true);
    }
}
