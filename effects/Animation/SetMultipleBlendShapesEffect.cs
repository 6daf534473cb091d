using Platform;

/// <summary>Sets a whole expression at once: every blend-shape weight of a renderer goes to 0, then the listed
/// shapes (by name or by index) get their values; later entries for the same shape win.</summary>
public class SetMultipleBlendShapesEffect : Behaviour
{
    /// <summary>One weight of an expression.</summary>
    [Serializable]
    public class BlendShapeData
    {
        public string Name = "";
        public int Index;
        public float Value;
    }

    public BlendShapeRenderer? SkinnedMeshRenderer;
    public List<BlendShapeData> BlendShapeDataList = new();
    public bool UseIndices;
    public bool ExecuteOnEnable;

    protected override void Reset() => SkinnedMeshRenderer = GetComponentInChildren<BlendShapeRenderer>(true);

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        var renderer = SkinnedMeshRenderer;
        if (!Alive(renderer))
        {
            Log.Error("SetMultipleBlendShapesEffect - no blend-shape renderer on \"" + SceneObject.Name + "\", nothing set", this);
            return;
        }
        int count = renderer!.BlendShapeCount;
        for (int i = 0; i < count; i++) renderer.SetBlendShapeWeight(i, 0f);
        var list = BlendShapeDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data == null) continue;
            if (UseIndices)
            {
                // An index out of range is reported by the renderer and skipped.
                renderer.SetBlendShapeWeight(data.Index, data.Value);
                continue;
            }
            // Shape names are unique in a renderer, so the first match is the only one.
            int index = renderer.GetBlendShapeIndex(data.Name);
            if (index < 0)
            {
                Log.Error("SetMultipleBlendShapesEffect - the blend shapes on \"" + renderer.SceneObject.Name + "\" have no \"" + data.Name
                    + "\"; that entry is skipped", this);
                continue;
            }
            renderer.SetBlendShapeWeight(index, data.Value);
        }
    }
}
