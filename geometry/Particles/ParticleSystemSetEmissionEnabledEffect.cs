using Platform;

/// <summary>Switches a particle system's emission on or off, for editor-bound events.</summary>
public class ParticleSystemSetEmissionEnabledEffect : Behaviour
{
    public ParticleSystem? PS;
    public bool EmissionToSet;

    public void Execute() => Execute(EmissionToSet);

    public void Execute(bool emissionToSet)
    {
        if (EngineObject.Alive(PS)) PS!.SetEmissionEnabled(emissionToSet);
    }
}
