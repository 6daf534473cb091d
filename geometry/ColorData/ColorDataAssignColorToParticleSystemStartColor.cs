using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a particle system's start colour the palette colour of its ID.</summary>
public class ColorDataAssignColorToParticleSystemStartColor : ColorDataAssignColorBase
{
    public ParticleSystem? ParticleSystem;

    protected override void Reset() => ParticleSystem = GetComponent<ParticleSystem>();

    public override void SetColor(Color c)
    {
        if (Alive(ParticleSystem)) ParticleSystem!.SetStartColor(c);
    }

    public override Color GetColor() => Alive(ParticleSystem) ? ParticleSystem!.GetStartColor() : Color.White;
}
