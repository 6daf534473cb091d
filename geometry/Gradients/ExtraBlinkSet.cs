using Platform;

/// <summary>A material whose main colour follows a gradient while the lives bridge blinks.</summary>
[Serializable]
public class ExtraBlinkSet
{
    public Gradient Gradient = new();
    public Material? Material;

    /// <summary>Sets the material's main colour to the gradient at <paramref name="t"/>; nothing without a material.</summary>
    public void Apply(float t)
    {
        if (EngineObject.Alive(Material) && Gradient != null) Material!.Color = Gradient.Evaluate(t);
    }
}
