using Platform;

/// <summary>Bursts its own particle system, with no registry, for editor-bound events.</summary>
public class ParticleSystemEmitStandalone : Behaviour
{
    public ParticleSystem? PS;
    public int EmitCount = 10;

    protected override void Reset() => PS = GetComponent<ParticleSystem>();

    public void Emit()
    {
        if (EngineObject.Alive(PS)) PS!.Emit(EmitCount);
    }
}
