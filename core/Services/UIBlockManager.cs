/*
 * Switches a blocking canvas on and off through one shared flag and tells listeners about each
 * change. Instance resolves the manager lazily: the cached one while it is alive, then one found
 * in the scene, then one built by CreateFromResource, so callers need no null check. Setting
 * IsActive updates the flag, the canvas and OnActiveChanged in that order.
 */
using Platform;

/// <summary>Blocks interface input while active. Created from the "UIBlockManager" resource when a scene
/// has none, and kept across scene loads.</summary>
public class UIBlockManager : Behaviour
{
    public const string ResourceName = "UIBlockManager";

    private static UIBlockManager? s_instance;

    static UIBlockManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The full-screen blocking canvas; enabled while blocking is on.</summary>
    public Canvas? BlockCanvas;
    [ContentField] internal bool _isActive;
    public readonly SafeEvent<bool> OnActiveChanged = new();

    public static UIBlockManager Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            var found = FindObjectOfType<UIBlockManager>();
            found ??= CreateFromResource();
            s_instance = found;
            // Keeps the whole root object, so everything sharing the manager's hierarchy outlives
            // scene loads with it.
            DontDestroyOnLoad(found.Transform.Root.SceneObject);
            return found;
        }
    }

    public bool IsActive
    {
        get => _isActive;
        set
        {
            // Setting the current value again does nothing: listeners hear only real changes, and
            // a canvas assigned later is not synchronised until the value flips.
            if (_isActive == value) return;
            _isActive = value;
            if (BlockCanvas != null && BlockCanvas.IsAlive) BlockCanvas.Enabled = value;
            OnActiveChanged.Invoke(value);
        }
    }

    private static UIBlockManager CreateFromResource()
    {
        var template = Resources.Load<SceneObject>(ResourceName);
        if (template == null)
        {
            Log.Warning("UIBlockManager - resource \"" + ResourceName + "\" not found, created an empty one");
            return new SceneObject(ResourceName).AddComponent<UIBlockManager>();
        }
        var instance = Instantiate(template);
        var manager = instance.GetComponentInChildren<UIBlockManager>(true);
        if (manager != null) return manager;
        Log.Error("UIBlockManager - resource \"" + ResourceName + "\" holds no UIBlockManager, added one", instance);
        return instance.AddComponent<UIBlockManager>();
    }
}
