using Platform;

/// <summary>Changes how many particles a registered emitter bursts by default, by its ID.</summary>
public class ParticleSystemEmitChangeAmount : Behaviour
{
    public string ID = "";

    /// <summary>Sets the default burst size of the emitter under <see cref="ID"/>; nothing when none is registered.</summary>
    public void Apply(int newEmitCount)
    {
        var emitter = ParticleSystemEmit.Lookup(ID);
        if (emitter != null) emitter.DefaultEmitCount = newEmitCount;
    }
}
