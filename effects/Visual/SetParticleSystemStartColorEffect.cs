using Platform;

/// <summary>Sets the colour new particles of a system start with.</summary>
public class SetParticleSystemStartColorEffect : Behaviour
{
    public Color Color = Color.White;
    public ParticleSystem? ParticleSystem;

    protected override void Reset() => ParticleSystem = GetComponentInChildren<ParticleSystem>(true);

    public void SetColor() => SetColor(Color);

    public void SetColor(Color color)
    {
        if (Alive(ParticleSystem)) ParticleSystem!.SetStartColor(color);
    }
}
