using System.Numerics;
using Platform;

/// <summary>
/// Replaces chosen material slots of a renderer with copies of their materials and moves each copy's main
/// texture offset to a random step of a grid over <see cref="OffsetVector"/>, so one texture sheet gives
/// many looks. It destroys every copy it made when destroyed.
/// </summary>
public class RandomMaterialsInstance : Behaviour
{
    public Renderer? Renderer;
    public List<int> MaterialIndexList = new() { 0 };
    public bool ExecuteOnEnable = true;
    public Vector2 OffsetVector = new(0f, 1f);
    public Vector2 BaseOffsetVector = Vector2.Zero;
    public Vector2Int OffsetVectorRange = new(4, 1);
    internal Material[] _materialInstanceList = Array.Empty<Material>();

    protected override void Reset() => Renderer = GetComponentInChildren<Renderer>(true);

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _materialInstanceList.Length; i++) Destroy(_materialInstanceList[i]);
        _materialInstanceList = Array.Empty<Material>();
    }

    public void Execute()
    {
        if (!Alive(Renderer))
        {
            Log.Error("RandomMaterialsInstance - no Renderer on \"" + SceneObject.Name + "\"", this);
            return;
        }
        var slots = Renderer!.SharedMaterials;
        var made = new List<Material>(MaterialIndexList.Count);
        var madeSlots = new List<int>(MaterialIndexList.Count);
        for (int i = 0; i < MaterialIndexList.Count; i++)
        {
            int slot = MaterialIndexList[i];
            if (!ListIndexCheck.SlotExists(Renderer, slot, slots.Length, this) || slots[slot] is not { } source) continue;
            var copy = RandomPanOffsets.Copy(source);
            slots[slot] = copy;
            made.Add(copy);
            madeSlots.Add(slot);
        }
        for (int i = 0; i < madeSlots.Count; i++)
            slots[madeSlots[i]]!.MainTextureOffset = BaseOffsetVector + new Vector2(Step(OffsetVector.X, OffsetVectorRange.X), Step(OffsetVector.Y, OffsetVectorRange.Y));
        Renderer.SharedMaterials = slots;
        // Every copy made so far is kept, so a second run's copies are destroyed with the first's.
        int kept = _materialInstanceList.Length;
        Array.Resize(ref _materialInstanceList, kept + made.Count);
        made.CopyTo(_materialInstanceList, kept);
    }

    // A random whole step in [0, range] (both ends) of range steps; no steps (a range of 0 or less) is offset 0.
    private static float Step(float offset, int range) => range > 0 ? offset * Rng.Range(0, range + 1) / range : 0f;
}
