using System.Numerics;
using Platform;

/// <summary>
/// On every run makes one new copy of the material in slot <see cref="RendererData.Index"/> of the first
/// entry's renderer, moves its main texture offset to a random point along <see cref="OffsetVector"/>, and
/// shows that copy in the listed slot of every entry's renderer.
/// </summary>
public class SetMaterialInstancesRandomPanIndexed : Behaviour
{
    /// <summary>A renderer and the material slot to change on it.</summary>
    [Serializable]
    public class RendererData
    {
        public Renderer? Renderer;
        public int Index;
    }

    public List<RendererData> RendererDataList = new();
    public bool ExecuteOnEnable = true;
    public Vector2 OffsetVector = new(0f, 1f);
    public int OffsetVectorRange = 16;

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        var first = RendererDataList.Count > 0 ? RendererDataList[0] : null;
        var source = first != null && Alive(first.Renderer) ? first.Renderer!.GetSharedMaterial(first.Index) : null;
        if (source == null)
        {
            Log.Error("SetMaterialInstancesRandomPanIndexed - the first entry has no renderer with a material in its slot on \""
                + SceneObject.Name + "\"; nothing changed", this);
            return;
        }
        var copy = RandomPanOffsets.Copy(source);
        // A range of 0 has no steps to spread over: the copy keeps offset 0.
        float r = Rng.Range(0f, OffsetVectorRange);
        copy.MainTextureOffset = OffsetVectorRange != 0 ? OffsetVector * (r / OffsetVectorRange) : Vector2.Zero;
        for (int i = 0; i < RendererDataList.Count; i++)
        {
            var data = RendererDataList[i];
            if (data != null && Alive(data.Renderer)) ListIndexCheck.SetSlot(data.Renderer!, data.Index, copy, this);
        }
    }
}
