using System.Numerics;
using Platform;

/// <summary>
/// Gives each renderer of a list its own copy of its material (once), then scatters the copies' main
/// texture offsets over distinct steps of <see cref="OffsetVector"/> on every run, so identical objects
/// show different parts of one texture.
/// </summary>
public class SetMaterialInstancesRandomPan : Behaviour
{
    public List<Renderer> RendererList = new();
    public bool ExecuteOnEnable = true;
    internal readonly List<Material> _materialInstanceList = new();
    public Vector2 OffsetVector = new(0f, 1f);
    public int OffsetVectorRange = 16;

    private readonly List<int> _freeSteps = new();
    private bool _instancesMade;

    protected override void Reset() => GetComponentsInChildren(RendererList, true);

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        if (!_instancesMade)
        {
            _instancesMade = true;
            for (int i = 0; i < RendererList.Count; i++)
            {
                var renderer = RendererList[i];
                if (!Alive(renderer) || renderer.SharedMaterial is not { } source) continue;
                var copy = RandomPanOffsets.Copy(source);
                renderer.SharedMaterial = copy;
                _materialInstanceList.Add(copy);
            }
        }
        RandomPanOffsets.Assign(_materialInstanceList, OffsetVector, OffsetVectorRange, _freeSteps, this);
    }
}
