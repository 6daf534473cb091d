using Platform;

/// <summary>The scene's registry of transforms and interface rectangles by string ID; elements add themselves
/// before their first frame and the first registration of an ID wins. A null ID is ignored.</summary>
public class TransformCacheController : Behaviour
{
    private static TransformCacheController? s_instance;

    static TransformCacheController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    internal readonly Dictionary<string, Transform> _idToTransformDict = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, RectTransform> _idToRectTransformDict = new(StringComparer.Ordinal);

    /// <summary>The scene's controller, found and cached while none is cached; never created.</summary>
    public static TransformCacheController? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<TransformCacheController>();
            return s_instance;
        }
    }

    public void Register(string id, Transform t)
    {
        if (id == null) return;
        _idToTransformDict.TryAdd(id, t);
    }

    /// <summary>Adds the rectangle to both maps, each only when the ID is not there yet.</summary>
    public void Register(string id, RectTransform t)
    {
        if (id == null) return;
        _idToRectTransformDict.TryAdd(id, t);
        _idToTransformDict.TryAdd(id, t);
    }

    public void Unregister(string id)
    {
        if (id == null) return;
        _idToTransformDict.Remove(id);
        _idToRectTransformDict.Remove(id);
    }

    /// <summary>Removes the ID only from the maps where it is registered to <paramref name="t"/>.</summary>
    internal void UnregisterOwn(string id, Transform t)
    {
        if (id == null) return;
        if (_idToTransformDict.TryGetValue(id, out var registered) && registered == t) _idToTransformDict.Remove(id);
        if (_idToRectTransformDict.TryGetValue(id, out var rect) && rect == t) _idToRectTransformDict.Remove(id);
    }

    /// <summary>The registered transform, or null when the ID is unknown (or its transform is gone).</summary>
    public Transform? GetTransformForID(string id)
    {
        if (id == null || !_idToTransformDict.TryGetValue(id, out var t)) return null;
        return Alive(t) ? t : null;
    }

    /// <summary>The registered rectangle, or null when the ID has none (or its rectangle is gone).</summary>
    public RectTransform? GetRectTransformForID(string id)
    {
        if (id == null || !_idToRectTransformDict.TryGetValue(id, out var t)) return null;
        return Alive(t) ? t : null;
    }
}
