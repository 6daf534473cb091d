using System.Numerics;
using Platform;

/// <summary>
/// The scene's screen floating-text service: instantiates floating-text templates (praise words, score
/// gains, countdown numbers, flying icons) at a world point, at a screen point or at a root of the screen
/// canvas, gives each its text and starts its run. Every spawner returns the new item's object, so the
/// caller can set <see cref="FloatingText.Amount"/> or listen for the arrival.
/// </summary>
public class FloatingTextUI : Behaviour
{
    private static FloatingTextUI? _instance;

    static FloatingTextUI()
    {
        Runtime.RegisterStaticReset(static () => _instance = null);
    }

    /// <summary>The default template; its root carries a disabled <see cref="FloatingText"/>.</summary>
    public SceneObject? FloatingTextWordTemplate;
    /// <summary>The default parent, in the middle of the screen canvas.</summary>
    public RectTransform? FloatingTextScreenMiddleRoot;

    /// <summary>The cached service while it is alive, else the scene's single one (cached); never created.</summary>
    public static FloatingTextUI? Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance;
            _instance = FindObjectOfType<FloatingTextUI>();
            return _instance;
        }
    }

    /// <summary>The service, or null with a logged error naming the caller when the scene has none.</summary>
    internal static FloatingTextUI? Require(EngineObject caller)
    {
        var service = Instance;
        if (service == null) Log.Error("FloatingTextUI - no FloatingTextUI in the scene; " + caller.Name + " shows no floating text", caller);
        return service;
    }

    /// <summary>An item at a world position, with no parent and no rotation.</summary>
    public SceneObject? SpawnWorldSpaceFloatingText(string text, Vector3 startPosition, SceneObject? template = null)
    {
        var item = Create(template, null, false);
        if (item == null) return null;
        item.Transform.SetPositionAndRotation(startPosition, Quaternion.Identity);
        return Run(item, text);
    }

    /// <summary>An item under the root at a world position (a screen point, on the overlay canvas).</summary>
    public SceneObject? SpawnScreenSpaceFloatingText(string text, Vector3 startPosition, RectTransform? rootTransform = null, SceneObject? template = null)
    {
        var item = Create(template, rootTransform, true);
        if (item == null) return null;
        item.Transform.Position = startPosition;
        return Run(item, text);
    }

    /// <summary>An item at the root's origin.</summary>
    public SceneObject? SpawnScreenSpaceFloatingText(string text, RectTransform? rootTransform = null, SceneObject? template = null)
    {
        var item = Create(template, rootTransform, true);
        if (item == null) return null;
        item.Transform.LocalPosition = Vector3.Zero;
        return Run(item, text);
    }

    /// <summary>An item that flies in world space from <paramref name="startPos"/> + <paramref name="startOffset"/>
    /// to the end transform's position + <paramref name="endOffset"/>.</summary>
    public SceneObject? SpawnScreenSpaceFloatingText(string text, RectTransform? rootTransform, SceneObject? template, Vector3 startPos,
        Vector3 startOffset, Vector3 endOffset, Transform? endPositionTransform) =>
        SpawnScreenSpaceFloatingText(text, rootTransform, template, startPos, startOffset, endOffset, endPositionTransform, 0, null);

    /// <summary>As the seven-argument spawn; with a listener, the item's <see cref="FloatingText.Amount"/> is set and
    /// <paramref name="onCompleted"/> listens to its <see cref="FloatingText.OnCompletedSafe"/> before the run
    /// starts, so even an item that completes inside the spawn (a duration of 0) is heard.</summary>
    internal SceneObject? SpawnScreenSpaceFloatingText(string text, RectTransform? rootTransform, SceneObject? template, Vector3 startPos,
        Vector3 startOffset, Vector3 endOffset, Transform? endPositionTransform, int amount, Action<FloatingText>? onCompleted)
    {
        var item = Create(template, rootTransform, true);
        if (item == null) return null;
        item.Transform.Position = startPos + startOffset;
        var floating = FloatingTextOf(item);
        if (floating == null) return item;
        if (onCompleted != null)
        {
            floating.Amount = amount;
            floating.OnCompletedSafe.AddListener(onCompleted);
        }
        if (EngineObject.Alive(endPositionTransform))
        {
            floating.ShouldOverrideEndPosition = true;
            floating.OverrideEndPosition = endPositionTransform!.Position + endOffset;
        }
        else
        {
            // Without an end the item cannot fly to it; it still shows, rising from where it starts.
            Log.Error("FloatingTextUI - no end transform for \"" + text + "\"; the text floats up from its start instead", this);
        }
        return Launch(item, floating, text);
    }

    // Instantiates the template (the default when none) under the root (the middle root when none, for screen items).
    private SceneObject? Create(SceneObject? template, RectTransform? root, bool screenSpace)
    {
        var source = EngineObject.Alive(template) ? template : FloatingTextWordTemplate;
        if (!EngineObject.Alive(source))
        {
            Log.Error("FloatingTextUI - no floating-text template (none given and no FloatingTextWordTemplate)", this);
            return null;
        }
        if (!screenSpace) return EngineObject.Instantiate(source!);
        var parent = EngineObject.Alive(root) ? root : FloatingTextScreenMiddleRoot;
        if (!EngineObject.Alive(parent))
        {
            Log.Error("FloatingTextUI - no root for a screen floating text (none given and no FloatingTextScreenMiddleRoot)", this);
            return null;
        }
        return EngineObject.Instantiate(source!, parent!);
    }

    private FloatingText? FloatingTextOf(SceneObject item)
    {
        var floating = item.GetComponent<FloatingText>();
        if (floating == null) Log.Error("FloatingTextUI - the template " + item.Name + " has no FloatingText on its root", item);
        return floating;
    }

    private SceneObject Run(SceneObject item, string text)
    {
        var floating = FloatingTextOf(item);
        return floating == null ? item : Launch(item, floating, text);
    }

    // Gives the item its text and starts its run by enabling the component.
    private static SceneObject Launch(SceneObject item, FloatingText floating, string text)
    {
        floating.SetText(text);
        floating.Enabled = true;
        return item;
    }
}
