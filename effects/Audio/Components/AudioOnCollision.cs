using Platform;

/// <summary>Plays a pitched player by ID when its body touches a collider on one of the listed layers.</summary>
public class AudioOnCollision : Behaviour
{
    public LayerMask CollisionLayerMask;
    public string PitchBridgeID = "PitchID";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.IsInLayerMask(CollisionLayerMask)) AudioSingleEffectPitchBridge.Play(PitchBridgeID);
    }
}
