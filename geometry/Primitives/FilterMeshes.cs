using Platform;

/// <summary>How the primitive generators swap a filter's mesh: the old mesh is destroyed (at the end of the
/// frame) and the filter's reference cleared before the new mesh is built and assigned.</summary>
internal static class FilterMeshes
{
    public static void DropMesh(MeshFilter filter)
    {
        var old = filter.SharedMesh;
        if (old != null) EngineObject.Destroy(old);
        filter.SharedMesh = null;
    }

    /// <summary>False, with an error naming the generator, when it has no live filter to fill.</summary>
    public static bool HasFilter(MeshFilter? filter, Component owner)
    {
        if (EngineObject.Alive(filter)) return true;
        Log.Error(owner.GetType().Name + " - no mesh filter to fill; nothing is generated", owner);
        return false;
    }
}
