using Platform;

/// <summary>Start colour and emission switches of particle systems.</summary>
public static class ParticleSystemUtilityQor
{
    /// <summary>Makes the start colour that single constant colour.</summary>
    public static void SetStartColor(this ParticleSystem particleSystem, Color color) =>
        particleSystem.Main.StartColor = new MinMaxGradient(color);

    /// <summary>The constant colour of the start-colour setting.</summary>
    public static Color GetStartColor(this ParticleSystem particleSystem) => particleSystem.Main.StartColor.Color;

    /// <summary>Switches emission; particles already emitted are untouched.</summary>
    public static void SetEmissionEnabled(this ParticleSystem particleSystem, bool enabled) =>
        particleSystem.Emission.Enabled = enabled;
}
