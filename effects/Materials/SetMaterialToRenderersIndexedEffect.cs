using Platform;

/// <summary>Puts the material of a list picked by index into a chosen material slot of each of several
/// renderers. The agency game's background choice refills <see cref="MaterialList"/> with its options.</summary>
public class SetMaterialToRenderersIndexedEffect : Behaviour
{
    /// <summary>A renderer and the material slot to change on it.</summary>
    [Serializable]
    public class RendererData
    {
        public Renderer? Renderer;
        public int Index;
    }

    public List<RendererData> RendererDataList = new();
    public List<Material> MaterialList = new();

    /// <summary><see cref="MaterialList"/>[index] into slot <see cref="RendererData.Index"/> of each entry's renderer.</summary>
    public void SetMaterialOnIndex(int index)
    {
        if (!ListIndexCheck.InRange(MaterialList, index, this, nameof(MaterialList))) return;
        var material = MaterialList[index];
        for (int i = 0; i < RendererDataList.Count; i++)
        {
            var data = RendererDataList[i];
            if (data != null && Alive(data.Renderer)) ListIndexCheck.SetSlot(data.Renderer!, data.Index, material, this);
        }
    }
}
