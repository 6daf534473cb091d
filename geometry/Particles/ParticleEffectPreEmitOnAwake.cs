using Platform;

/// <summary>
/// Warms a particle effect up when the scene starts: bursts it once far behind the camera, where nobody sees
/// it, stops its emission and puts it back, so its first real burst costs nothing new.
/// </summary>
public class ParticleEffectPreEmitOnAwake : Behaviour
{
    public ParticleSystem? PS;
    public Transform? PSTransform;
    public Transform? CameraTransform;
    public int EmitCount = 400;
    public float BackDistance = 1000f;

    protected override void Awake()
    {
        if (!EngineObject.Alive(PS) || !EngineObject.Alive(PSTransform) || !EngineObject.Alive(CameraTransform))
        {
            Log.Error("ParticleEffectPreEmitOnAwake - needs a particle system, its transform and a camera transform; nothing is warmed up", this);
            return;
        }
        var home = PSTransform!.Position;
        PSTransform.Position = CameraTransform!.Position - CameraTransform.Forward * BackDistance;
        PS!.Emit(EmitCount);
        PS.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        PSTransform.Position = home;
    }
}
