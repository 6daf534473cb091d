using Platform;

/// <summary>Gives every renderer of a list the whole material list as its slots (by default when enabled).</summary>
public class SetMaterialsToRenderersEffect : Behaviour
{
    public bool ExecuteOnEnable = true;
    public List<Material> MaterialList = new();
    public List<Renderer> RendererList = new();

    protected override void Reset() => GetComponentsInChildren(RendererList, true);

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        for (int i = 0; i < RendererList.Count; i++)
        {
            var renderer = RendererList[i];
            if (!Alive(renderer)) continue;
            var slots = new Material?[MaterialList.Count];
            for (int k = 0; k < slots.Length; k++) slots[k] = MaterialList[k];
            renderer.SharedMaterials = slots;
        }
    }
}
