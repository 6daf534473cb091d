using Platform;

/// <summary>Switches a lit-shader material between its four surface modes.</summary>
public static class StandardShaderUtilityQor
{
    public enum BlendMode { Opaque = 0, Cutout = 1, Fade = 2, Transparent = 3 }

    /// <summary>Sets "_Mode", the blend and depth-write values, the alpha keywords and the render queue;
    /// any other value changes nothing.</summary>
    public static void ChangeRenderMode(this Material material, BlendMode blendMode)
    {
        switch (blendMode)
        {
            case BlendMode.Opaque: material.RenderMode = MaterialRenderMode.Opaque; break;
            case BlendMode.Cutout: material.RenderMode = MaterialRenderMode.Cutout; break;
            case BlendMode.Fade: material.RenderMode = MaterialRenderMode.Fade; break;
            case BlendMode.Transparent: material.RenderMode = MaterialRenderMode.Transparent; break;
        }
    }
}
