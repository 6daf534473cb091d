using Platform;

/// <summary>Sets the start colour of the emitter registered under its ID, for editor-bound events.</summary>
public class ParticleSystemEmitSetColor : Behaviour
{
    public string ID = "ID";
    public Color Color = Color.White;

    /// <summary>Makes the registered system's start colour that constant colour; nothing when none is registered.</summary>
    public void SetColor(Color c)
    {
        var emitter = ParticleSystemEmit.Lookup(ID);
        if (emitter != null && EngineObject.Alive(emitter.PS)) emitter.PS!.SetStartColor(c);
    }

    public void SetColor() => SetColor(Color);
}
