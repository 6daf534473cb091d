using System.Collections;
using Platform;

/// <summary>
/// Steps groups of renderers through their materials every <see cref="SwitchDelay"/> seconds while
/// enabled, and puts back the materials they had when it was enabled once it is disabled. Each group's
/// position survives across enables, so a fresh controller's first switch shows entry 1.
/// </summary>
public class MaterialChangeTimedController : Behaviour
{
    internal const string RoutineName = "CRT";

    /// <summary>Renderers that step through one list of materials together.</summary>
    [Serializable]
    public class Data
    {
        public List<Renderer> RendererList = new();
        public List<Material> MaterialList = new();
        /// <summary>Each renderer's material as found on enable (in <see cref="RendererList"/> order).</summary>
        internal readonly List<Material?> _initialMaterialList = new();
        public int CurrentIndex;
    }

    public List<Data> DataList = new();
    public float SwitchDelay = 0.5f;

    protected override void OnEnable()
    {
        for (int i = 0; i < DataList.Count; i++)
        {
            var data = DataList[i];
            if (data == null) continue;
            data._initialMaterialList.Clear();
            for (int r = 0; r < data.RendererList.Count; r++)
                data._initialMaterialList.Add(Alive(data.RendererList[r]) ? data.RendererList[r].SharedMaterial : null);
        }
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable()
    {
        StopCoroutine(RoutineName);
        for (int i = 0; i < DataList.Count; i++)
        {
            var data = DataList[i];
            if (data == null) continue;
            int count = Math.Min(data.RendererList.Count, data._initialMaterialList.Count);
            for (int r = 0; r < count; r++)
                if (Alive(data.RendererList[r])) data.RendererList[r].SharedMaterial = data._initialMaterialList[r];
        }
    }

    private IEnumerator CRT()
    {
        var wait = new WaitForSeconds(SwitchDelay);
        while (true)
        {
            yield return wait;
            for (int i = 0; i < DataList.Count; i++)
            {
                var data = DataList[i];
                // A group without materials has nothing to step through.
                if (data == null || data.MaterialList.Count == 0) continue;
                data.CurrentIndex = Mathx.PositiveModulo(data.CurrentIndex + 1, data.MaterialList.Count);
                var material = data.MaterialList[data.CurrentIndex];
                for (int r = 0; r < data.RendererList.Count; r++)
                    if (Alive(data.RendererList[r])) data.RendererList[r].SharedMaterial = material;
            }
        }
    }
}
