using Platform;

/// <summary>How the primitive generators swap a filter's mesh: the filter lets go of its old mesh before the
/// new one is built, and once the new one is in place the old one is retired (destroyed at the end of the frame
/// unless another filter or collider still shows it).</summary>
internal static class FilterMeshes
{
    /// <summary>Clears the filter's reference and hands back the mesh it held.</summary>
    public static Mesh? Take(MeshFilter filter)
    {
        var old = filter.SharedMesh;
        filter.SharedMesh = null;
        return old;
    }

    public static void Retire(Mesh? old, Mesh? kept)
    {
        if (old != null && !ReferenceEquals(old, kept)) GeneratedMeshes.Retire(old);
    }

    /// <summary>False, with an error naming the generator, when it has no live filter to fill.</summary>
    public static bool HasFilter(MeshFilter? filter, Component owner)
    {
        if (EngineObject.Alive(filter)) return true;
        Log.Error(owner.GetType().Name + " - no mesh filter to fill; nothing is generated", owner);
        return false;
    }
}
