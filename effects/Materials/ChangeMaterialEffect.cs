using Platform;

/// <summary>Gives several renderers, each with its own list of materials, the material at one shared index
/// (by default index 0 when enabled).</summary>
public class ChangeMaterialEffect : Behaviour
{
    /// <summary>One renderer and the materials it can show.</summary>
    [Serializable]
    public class MaterialData
    {
        public Renderer? Renderer;
        public List<Material> MaterialList = new();
    }

    public bool SetIndexOnEnable = true;
    public int IndexOnEnable;
    public List<MaterialData> MaterialDataList = new();

    protected override void OnEnable()
    {
        if (SetIndexOnEnable) ChangeMaterialToSlotIndex(IndexOnEnable);
    }

    /// <summary>For each entry, its own <see cref="MaterialData.MaterialList"/>[index] into its renderer's
    /// material slot. When the index is outside any entry's list, nothing changes.</summary>
    public void ChangeMaterialToSlotIndex(int index)
    {
        for (int i = 0; i < MaterialDataList.Count; i++)
        {
            var data = MaterialDataList[i];
            if (data != null && !ListIndexCheck.InRange(data.MaterialList, index, this, nameof(MaterialData.MaterialList), i))
                return;
        }
        for (int i = 0; i < MaterialDataList.Count; i++)
        {
            var data = MaterialDataList[i];
            if (data != null && Alive(data.Renderer)) data.Renderer!.SharedMaterial = data.MaterialList[index];
        }
    }
}
