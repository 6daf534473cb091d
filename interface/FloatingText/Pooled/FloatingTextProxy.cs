using System.Numerics;
using Platform;

/// <summary>
/// One door to both floating-text paths: spawns through the scene's <see cref="FloatingTextUI"/> when it has
/// one, and through the pooled <see cref="FloatingTextController"/> otherwise. Both services are looked up
/// once, when the proxy is first resolved. Made on demand when the scene has none.
/// </summary>
public class FloatingTextProxy : Behaviour
{
    private static FloatingTextProxy? s_instance;

    static FloatingTextProxy()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    [ContentField] internal FloatingTextUI? _floatingTextUI;
    [ContentField] internal FloatingTextController? _floatingTextController;

    /// <summary>The cached proxy, else the scene's one, else a new object "FloatingTextProxy"; null only while
    /// the application quits.</summary>
    public static FloatingTextProxy? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            if (Runtime.Current == null) return null;
            var proxy = FindObjectOfType<FloatingTextProxy>();
            if (proxy == null)
            {
                if (Platform.Application.IsQuitting) return null;
                proxy = new SceneObject("FloatingTextProxy").AddComponent<FloatingTextProxy>();
            }
            proxy._floatingTextUI = FloatingTextUI.Instance;
            proxy._floatingTextController = FloatingTextController.Instance;
            s_instance = proxy;
            return proxy;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>A world-space text at a point; returns the item's object.</summary>
    public SceneObject? SpawnWorldSpaceFloatingText(string text, Vector3 startPosition, SceneObject? template = null)
    {
        if (Alive(_floatingTextUI)) return _floatingTextUI!.SpawnWorldSpaceFloatingText(text, startPosition, template);
        return Pooled(text)?.SpawnWorldSpaceFloatingText(text, startPosition, template)?.SceneObject;
    }

    /// <summary>A screen text at the root; on the pooled path it flies from the root's anchored position to the
    /// world origin.</summary>
    public SceneObject? SpawnScreenSpaceFloatingText(string text, RectTransform? rootTransform = null, SceneObject? template = null)
    {
        if (Alive(_floatingTextUI)) return _floatingTextUI!.SpawnScreenSpaceFloatingText(text, rootTransform, template);
        var start = Alive(rootTransform) ? new Vector3(rootTransform!.AnchoredPosition, 0f) : (Vector3?)null;
        return Pooled(text)?.SpawnScreenSpaceFloatingTextFull(text, template, rootTransform: rootTransform, startPosition: start)?.SceneObject;
    }

    /// <summary>A screen text from a point plus an offset to a transform plus an offset.</summary>
    public SceneObject? SpawnScreenSpaceFloatingText(string text, RectTransform? rootTransform, SceneObject? template, Vector3 startPos,
        Vector3 startOffset, Vector3 endOffset, Transform? endPositionTransform)
    {
        if (Alive(_floatingTextUI))
            return _floatingTextUI!.SpawnScreenSpaceFloatingText(text, rootTransform, template, startPos, startOffset, endOffset, endPositionTransform);
        var service = Pooled(text);
        if (service == null) return null;
        // The pooled path follows interface rectangles; a plain end transform is taken where it stands now.
        var endRect = endPositionTransform as RectTransform;
        var endPoint = endRect == null && Alive(endPositionTransform) ? endPositionTransform!.Position : (Vector3?)null;
        return service.SpawnScreenSpaceFloatingTextFull(text, template, endTransform: endRect, rootTransform: rootTransform, startPosition: startPos,
            startPositionOffset: startOffset, endPosition: endPoint, endPositionOffset: endOffset)?.SceneObject;
    }

    private FloatingTextController? Pooled(string text)
    {
        if (Alive(_floatingTextController)) return _floatingTextController;
        Log.Error("FloatingTextProxy - neither a FloatingTextUI nor a FloatingTextController in the scene; \"" + text + "\" is not shown", this);
        return null;
    }
}
