using System.Numerics;

namespace Platform;

/// <summary>
/// Base of everything the runtime owns by identity: scene objects, components and assets.
/// Liveness is explicit: a destroyed object reports <see cref="IsAlive"/> false and every
/// operation on it is a no-op.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsAlive { get; internal set; } = true;

    // Waiting in the runtime's end-of-frame destroy queue.
    internal bool _destroyQueued;

    /// <summary>Null-safe liveness test.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    public override string ToString() => Name + " (" + GetType().Name + ")";

    // ---- engine-style static helpers ----

    public static SceneObject Instantiate(SceneObject template) => Runtime.Require().Instantiate(template, null, null, null, false);

    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false) =>
        Runtime.Require().Instantiate(template, parent, null, null, worldPositionStays);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Require().Instantiate(template, parent, position, rotation, true);

    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var clone = Runtime.Require().Instantiate(component.SceneObject, parent, null, null, false);
        return CloneOf(component, clone);
    }

    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var clone = Runtime.Require().Instantiate(component.SceneObject, parent, position, rotation, true);
        return CloneOf(component, clone);
    }

    // A refused clone (the application is quitting) is a dead object: hand back a dead component on it.
    private static T CloneOf<T>(T component, SceneObject clone) where T : Component
    {
        if (clone.IsAlive) return (T)clone.ComponentAt(component.SceneObject.IndexOfComponent(component));
        if (component is Transform) return (T)(Component)clone.Transform;
        var dead = (T)Activator.CreateInstance(component.GetType(), true)!;
        clone.AddComponentInstance(dead);
        dead.MarkDead();
        return dead;
    }

    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        Runtime.Require().Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        Runtime.Require().DestroyImmediate(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Require().Scenes.DontDestroyOnLoad(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current?.FindObjectOfType<T>(includeInactive);

    /// <summary>The first component of that type (or a subtype) in creation order, or none.</summary>
    public static Component? FindObjectOfType(Type type, bool includeInactive = false) =>
        type == null ? null : Runtime.Current?.FindObjectOfType(type, includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current?.FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Runtime.Current?.FindObjectsOfType(results, includeInactive);
    }

    internal virtual void MarkDead() => IsAlive = false;
}

/// <summary>Shared content that is not part of a scene hierarchy (meshes, materials, clips, data assets).</summary>
public abstract class Asset : EngineObject
{
}

/// <summary>Base of data assets created by content and shared read-only.</summary>
public abstract class DataAsset : Asset
{
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var t = new T();
        t.Name = name ?? typeof(T).Name;
        return t;
    }
}

/// <summary>Marks a non-public field as set by content; cloning copies such fields like public ones.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute
{
}
