using Platform;

/// <summary>
/// How generators swap the mesh of a filter or collider: the old mesh is destroyed first (at the end of
/// the frame), then the new one is assigned. A mesh that another filter or collider still holds (a shared
/// primitive or a mesh given to two places) is left alive, so replacing it in one place cannot blank the
/// others.
/// </summary>
internal static class GeneratedMeshes
{
    public static void Replace(MeshFilter filter, Mesh? mesh)
    {
        var old = filter.SharedMesh;
        filter.SharedMesh = mesh;
        if (old != null && !ReferenceEquals(old, mesh)) Retire(old);
    }

    public static void Replace(MeshCollider collider, Mesh? mesh)
    {
        var old = collider.SharedMesh;
        collider.SharedMesh = mesh;
        if (old != null && !ReferenceEquals(old, mesh)) Retire(old);
    }

    /// <summary>Destroys <paramref name="mesh"/> unless a filter or collider (active or not) still holds it.</summary>
    public static void Retire(Mesh mesh)
    {
        if (!mesh.IsAlive || IsHeld(mesh)) return;
        EngineObject.Destroy(mesh);
    }

    private static bool IsHeld(Mesh mesh)
    {
        var filters = new List<MeshFilter>();
        EngineObject.FindObjectsOfType(filters, true);
        for (int i = 0; i < filters.Count; i++)
            if (ReferenceEquals(filters[i].SharedMesh, mesh)) return true;
        var colliders = new List<MeshCollider>();
        EngineObject.FindObjectsOfType(colliders, true);
        for (int i = 0; i < colliders.Count; i++)
            if (ReferenceEquals(colliders[i].SharedMesh, mesh)) return true;
        return false;
    }
}
