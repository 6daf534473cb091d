using Platform;

/// <summary>Plays or stops a list of particle systems together, for editor-bound events.</summary>
public class ParticleSystemMultiplePlayStopController : Behaviour
{
    public List<ParticleSystem> ParticleSystemList = new();
    public bool UseChildren;

    public void Play() => Play(UseChildren);

    public void Play(bool useChildren)
    {
        for (int i = 0; i < ParticleSystemList.Count; i++)
            if (EngineObject.Alive(ParticleSystemList[i])) ParticleSystemList[i].Play(useChildren);
    }

    public void Stop() => Stop(UseChildren);

    /// <summary>Stops emission; particles already out live on.</summary>
    public void Stop(bool useChildren)
    {
        for (int i = 0; i < ParticleSystemList.Count; i++)
            if (EngineObject.Alive(ParticleSystemList[i])) ParticleSystemList[i].Stop(useChildren, ParticleSystemStopBehavior.StopEmitting);
    }
}
