using System.Numerics;
using Platform;

/// <summary>
/// As <see cref="SetMaterialInstancesRandomPan"/>, for groups of renderers: each group gets one copy of
/// its first renderer's material (once), shown by every renderer of the group, and the groups' copies
/// get distinct offsets on every run.
/// </summary>
public class SetMaterialInstancesRandomPanSharedRenderer : Behaviour
{
    /// <summary>Renderers that share one material copy.</summary>
    [Serializable]
    public class RendererData
    {
        public List<Renderer> RendererList = new();
    }

    public List<RendererData> RendererList = new();
    public bool ExecuteOnEnable = true;
    internal readonly List<Material> _materialInstanceList = new();
    public Vector2 OffsetVector = new(0f, 1f);
    public int OffsetVectorRange = 16;

    private readonly List<int> _freeSteps = new();
    private bool _instancesMade;

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        if (!_instancesMade)
        {
            _instancesMade = true;
            for (int g = 0; g < RendererList.Count; g++)
            {
                var group = RendererList[g]?.RendererList;
                if (group == null || group.Count == 0 || !Alive(group[0]) || group[0].SharedMaterial is not { } source) continue;
                var copy = RandomPanOffsets.Copy(source);
                for (int i = 0; i < group.Count; i++)
                    if (Alive(group[i])) group[i].SharedMaterial = copy;
                _materialInstanceList.Add(copy);
            }
        }
        RandomPanOffsets.Assign(_materialInstanceList, OffsetVector, OffsetVectorRange, _freeSteps, this);
    }
}
