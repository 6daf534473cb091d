using Platform;

/// <summary>Shows the material of a list picked by index on a set of renderers.</summary>
public class MaterialChangeByIndexEffect : Behaviour
{
    public List<Material> MaterialList = new();
    public List<Renderer> RendererList = new();

    /// <summary><see cref="MaterialList"/>[index] into the material slot of every renderer.</summary>
    public void Execute(int index)
    {
        if (!ListIndexCheck.InRange(MaterialList, index, this, nameof(MaterialList))) return;
        var material = MaterialList[index];
        for (int i = 0; i < RendererList.Count; i++)
            if (Alive(RendererList[i])) RendererList[i].SharedMaterial = material;
    }
}
