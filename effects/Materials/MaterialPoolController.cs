using Platform;

/// <summary>
/// Hands out copies of original materials and takes them back for reuse, one pool per original. Copies
/// still free when the controller is destroyed are destroyed with it; copies handed out and never
/// returned are left to their users.
/// </summary>
public class MaterialPoolController : Behaviour
{
    /// <summary>The free copies of one original.</summary>
    [Serializable]
    public class MaterialPoolData
    {
        public Material? OriginalMaterial;
        public List<Material> FreeMaterialList = new();
    }

    public List<Material> MaterialList = new();
    internal readonly Dictionary<Material, MaterialPoolData> _materialToPooledMaterialDict = new(ReferenceEqualityComparer.Instance);

    protected override void OnEnable()
    {
        for (int i = 0; i < MaterialList.Count; i++)
            if (MaterialList[i] != null) PoolOf(MaterialList[i]);
    }

    protected override void OnDestroy()
    {
        foreach (var pool in _materialToPooledMaterialDict.Values)
        {
            for (int i = 0; i < pool.FreeMaterialList.Count; i++) Destroy(pool.FreeMaterialList[i]);
            pool.FreeMaterialList.Clear();
        }
        _materialToPooledMaterialDict.Clear();
    }

    /// <summary>The first free copy of <paramref name="original"/>, or a new copy when none is free.</summary>
    public Material? GetFreeMaterial(Material? original)
    {
        if (original == null)
        {
            Log.Error("MaterialPoolController - GetFreeMaterial without an original material on \"" + SceneObject.Name + "\"", this);
            return null;
        }
        var free = PoolOf(original).FreeMaterialList;
        while (free.Count > 0)
        {
            var copy = free[0];
            free.RemoveAt(0);
            if (Alive(copy)) return copy;
        }
        return new Material(original) { Name = original.Name + " (Pooled)" };
    }

    /// <summary>Puts <paramref name="used"/> on the free list of <paramref name="original"/>'s pool.</summary>
    public void ReturnUsedMaterial(Material? original, Material? used)
    {
        if (original == null || used == null)
        {
            Log.Error("MaterialPoolController - ReturnUsedMaterial needs an original and a used material on \"" + SceneObject.Name + "\"", this);
            return;
        }
        var free = PoolOf(original).FreeMaterialList;
        // The original itself would be handed out as a copy and destroyed with the pool; a copy already
        // free would be handed out twice.
        if (ReferenceEquals(used, original) || free.Contains(used))
        {
            Log.Warning("MaterialPoolController - \"" + used.Name + "\" is " + (ReferenceEquals(used, original) ? "the original itself" : "already free")
                + " and was not returned again on \"" + SceneObject.Name + "\"", this);
            return;
        }
        free.Add(used);
    }

    private MaterialPoolData PoolOf(Material original)
    {
        if (!_materialToPooledMaterialDict.TryGetValue(original, out var pool))
        {
            pool = new MaterialPoolData { OriginalMaterial = original };
            _materialToPooledMaterialDict[original] = pool;
        }
        return pool;
    }
}
