using Platform;

/// <summary>Turns a character into a ragdoll while this component is enabled, and back to animation when it
/// is disabled.</summary>
public class RagdollUtilityPosekitBridgeController : Behaviour
{
    public RagdollUtility? RagdollUtility;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(RagdollUtility)) RagdollUtility!.EnableRagdoll();
    }

    protected override void OnDisable()
    {
        if (EngineObject.Alive(RagdollUtility)) RagdollUtility!.DisableRagdoll();
    }
}
