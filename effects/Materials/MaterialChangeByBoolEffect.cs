using Platform;

/// <summary>Shows one of two materials on a set of renderers, picked by a bool from an editor-bound event.</summary>
public class MaterialChangeByBoolEffect : Behaviour
{
    public Material? MaterialForTrue;
    public Material? MaterialForFalse;
    public List<Renderer> RendererList = new();

    /// <summary><see cref="MaterialForTrue"/> or <see cref="MaterialForFalse"/> into the material slot of every renderer.</summary>
    public void Execute(bool value)
    {
        var material = value ? MaterialForTrue : MaterialForFalse;
        for (int i = 0; i < RendererList.Count; i++)
            if (Alive(RendererList[i])) RendererList[i].SharedMaterial = material;
    }
}
