using Platform;

/// <summary>Puts one material drawn at random from a list into a chosen slot of each of several renderers
/// (by default when enabled).</summary>
public class SetRandomMaterialIndexed : Behaviour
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
    public bool ExecuteOnEnable = true;

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    /// <summary>One draw for the whole call: every listed slot shows the same material.</summary>
    public void Execute()
    {
        if (MaterialList.Count == 0)
        {
            Log.Error("SetRandomMaterialIndexed - MaterialList is empty on \"" + SceneObject.Name + "\"; nothing changed", this);
            return;
        }
        var material = MaterialList[Rng.Range(0, MaterialList.Count)];
        for (int i = 0; i < RendererDataList.Count; i++)
        {
            var data = RendererDataList[i];
            if (data != null && Alive(data.Renderer)) ListIndexCheck.SetSlot(data.Renderer!, data.Index, material, this);
        }
    }
}
