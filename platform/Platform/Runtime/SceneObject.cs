/*
 * Holds an object's tag, layer, active switch and component list, and finds components on it or
 * around it. The constructor makes the transform, lists it as the first component and then reports
 * the object to the current runtime, which is kept for life. Later changes to the active switch
 * and newly added components are stored here first and then passed to that runtime, if there is
 * one. Searches through children go to the transform, while messages and finds by name or tag go
 * to other classes.
 */
namespace Platform;

/// <summary>An object in a scene (or in a template): a transform plus ordered components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Slot 0 is the transform: the constructor adds it first, and AddComponent writes a
    /// replacement RectTransform there.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    private Transform _transform;
    private bool _activeSelf = true;
    /// <summary>
    /// This class only clears this flag, in MarkDead; SetActive leaves it alone and notifies the
    /// runtime.
    /// </summary>
    internal bool _activeInHierarchy;
    private int _layer;
    private string _tag = "Untagged";

    /// <summary>Creates an object in the runtime's current build target (a scene being built, the
    /// template store, or the active scene).</summary>
    public SceneObject(string name = "New Object") : this(name, false)
    {
    }

    public SceneObject(string name, bool rectTransform)
    {
        Name = name;
        _transform = rectTransform ? new RectTransform() : new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        Runtime = Platform.Runtime.Current;
        Runtime?.OnObjectCreated(this);
    }

    /// <summary>Creates an object and adds components of the given types.</summary>
    public SceneObject(string name, params Type[] components) : this(name, false)
    {
        // Naming RectTransform here upgrades the plain transform instead of adding a second one.
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// Null if no runtime was current at creation; the object then works without callbacks.
    /// </summary>
    internal Runtime? Runtime { get; }

    public Transform Transform => _transform;
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects held by content as templates: they never update.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Built but not yet awakened (part of a scene or clone under construction).</summary>
    internal bool Dormant { get; set; }

    public string Tag
    {
        get => _tag;
        // Null or empty turns into Untagged, so _tag is never empty and CompareTag gives false for
        // either.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0-31");
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public int ComponentCount => _components.Count;
    public Component ComponentAt(int index) => _components[index];
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);

    public void SetActive(bool value)
    {
        // Setting the same value, or a destroyed object, stops here, so the runtime hears of real
        // changes only.
        if (!IsAlive || _activeSelf == value) return;
        _activeSelf = value;
        Runtime?.OnActiveSelfChanged(this);
    }

    /// <summary>
    /// Changes the switch without telling the runtime; _activeInHierarchy stays as it was.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void ReplaceTransform(Transform t) => _transform = t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        return (T)AddComponent(typeof(T));
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.Name);
        // Transforms never go through the normal add. Asking for the type already there returns
        // it, asking for RectTransform on a plain Transform swaps it, and anything else throws,
        // such as Transform on an object that has a RectTransform.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == _transform.GetType()) return _transform;
            if (type == typeof(RectTransform) && _transform.GetType() == typeof(Transform))
            {
                var rt = new RectTransform();
                // The new transform takes over while the old one is still in place; then slot 0
                // and _transform change together so that both name the same object.
                rt.TakeOver(_transform);
                _components[0] = rt;
                _transform = rt;
                return rt;
            }
            throw new InvalidOperationException("An object has exactly one transform");
        }
        // Needs a public parameterless constructor, and runs it before Attach, so the component is
        // not yet attached in its constructor.
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.Attach(this);
        if (!IsAlive)
        {
            // A destroyed object takes no components: hand back a dead one.
            c.MarkDead();
            return;
        }
        // Listed before the runtime is told, so a lookup made from that callback finds it.
        _components.Add(c);
        Runtime?.OnComponentAdded(c);
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        // The first live match in list order wins; T may also be an interface.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && list[i].IsAlive) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>
    /// Does not clear, so one list can gather from several objects.
    /// </summary>
    internal void AppendComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.FindInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        Transform.CollectInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T of this object
    /// and its descendants, pre-order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Transform.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // An inactive object is passed over but the climb goes on: an inactive child under an
            // active parent can still get the parent's component. Templates are searched even when
            // inactive.
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy && !t.SceneObject.IsTemplate) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// GetComponent skips dead components, so a dead match leads to a new one being added.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    // ---- messages ----

    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, argument, options);

    public void BroadcastMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Broadcast(this, methodName, argument, options);

    public void SendMessageUpwards(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Upwards(this, methodName, argument, options);

    // ---- finds ----

    public static SceneObject? Find(string name) => Platform.Runtime.Current?.FindObjectByName(name);

    public static SceneObject? FindWithTag(string tag) => Platform.Runtime.Current?.FindObjectWithTag(tag);

    public static SceneObject[] FindObjectsWithTag(string tag)
    {
        var l = new List<SceneObject>();
        // Without a current runtime the list stays empty, so callers get an empty array, where
        // Find and FindWithTag give null.
        Platform.Runtime.Current?.FindObjectsWithTag(tag, l);
        return l.ToArray();
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        // Cleared as well because internal code can read the field without the IsAlive check that
        // ActiveInHierarchy makes.
        _activeInHierarchy = false;
    }
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
