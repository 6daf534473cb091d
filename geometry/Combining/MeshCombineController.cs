using Platform;

/// <summary>
/// Merges the meshes of its object and the objects below it into one mesh on its own filter, in world
/// coordinates (the controller stands at the origin), and switches the merged objects off. A mesh of more
/// than <see cref="MAX_VERTEX_COUNT"/> vertices is refused.
/// </summary>
public class MeshCombineController : Behaviour
{
    public const int MAX_VERTEX_COUNT = 65535;

    // Scratch for the walks; filled afresh by each lookup.
    private readonly List<MeshFilter> _filters = new();

    /// <summary>Whether the meshes under active objects (this one's included) add up to at most
    /// <see cref="MAX_VERTEX_COUNT"/> vertices.</summary>
    public bool CanCombine()
    {
        GetComponentsInChildren(_filters, false);
        return FitsOneMesh(_filters);
    }

    /// <summary>Merges the meshes (of inactive objects too when <paramref name="includeInactive"/>) into
    /// this object's filter and deactivates every merged object but this one.</summary>
    public void Combine(bool includeInactive)
    {
        GetComponentsInChildren(_filters, includeInactive);
        // The count covers exactly the filters merged, so inactive ones asked for cannot push past the limit.
        if (!FitsOneMesh(_filters))
        {
            Log.Error("Cannot combine meshes", this);
            return;
        }
        var own = GetComponent<MeshFilter>();
        if (own == null)
        {
            Log.Error("MeshCombineController - " + SceneObject.Name + " has no MeshFilter to combine into: nothing combined", this);
            return;
        }

        var entries = new List<CombineInstance>(_filters.Count);
        for (int i = 0; i < _filters.Count; i++)
        {
            var filter = _filters[i];
            var mesh = filter.SharedMesh;
            // A filter without a mesh adds nothing; its object is switched off like the others.
            if (mesh != null) entries.Add(new CombineInstance(mesh, filter.Transform.LocalToWorldMatrix));
            filter.SceneObject.SetActive(false);
        }

        var combined = new Mesh();
        GeneratedMeshes.Replace(own, combined);
        combined.CombineMeshes(entries.ToArray(), true, true);
        SceneObject.SetActive(true);
    }

    private static bool FitsOneMesh(List<MeshFilter> filters)
    {
        int total = 0;
        for (int i = 0; i < filters.Count; i++)
        {
            var mesh = filters[i].SharedMesh;
            if (mesh == null) continue;
            total += mesh.VertexCount;
            if (total > MAX_VERTEX_COUNT) return false;
        }
        return true;
    }
}
