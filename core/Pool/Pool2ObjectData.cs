using Platform;

/// <summary>One pool bucket: the instances of one template name that are handed out and those waiting.</summary>
public class Pool2ObjectData
{
    public readonly HashSet<Transform> Spawned = new();
    public readonly Queue<Transform> Despawned = new();
    public float LastUsageTime;
    public bool IsSpawnedEmpty = true;

    // Every instance waiting in any bucket of the owning pool, so a second despawn is caught even after a rename.
    private readonly HashSet<Transform> _waiting;

    public Pool2ObjectData() : this(new HashSet<Transform>())
    {
    }

    internal Pool2ObjectData(HashSet<Transform> waiting) => _waiting = waiting;

    internal bool IsWaiting(Transform instance) => _waiting.Contains(instance);

    /// <summary>Takes the oldest waiting instance that still exists, or makes a new inactive copy of
    /// <paramref name="template"/>; the instance is counted as handed out. Null while the application quits
    /// and nothing is waiting.</summary>
    public Transform? Spawn(SceneObject template)
    {
        Transform? instance = null;
        while (Despawned.Count > 0)
        {
            var next = Despawned.Dequeue();
            _waiting.Remove(next);
            if (EngineObject.Alive(next))
            {
                instance = next;
                break;
            }
            Log.Error("Error: Null instance dequeued for template " + template.Name, template);
        }
        if (instance == null)
        {
            var copy = Pool.InstantiateInactive(template, null);
            if (copy == null) return null;
            instance = copy.Transform;
        }
        Spawned.Add(instance);
        IsSpawnedEmpty = false;
        return instance;
    }

    /// <summary>Queues a returned instance for reuse.</summary>
    public void Despawn(Transform instance)
    {
        Spawned.Remove(instance);
        IsSpawnedEmpty = Spawned.Count == 0;
        Despawned.Enqueue(instance);
        _waiting.Add(instance);
        CacheTime();
    }

    /// <summary>Makes one inactive copy of <paramref name="template"/> under <paramref name="parent"/> and queues it.</summary>
    public Transform? SpawnToDespawned(SceneObject template, Transform? parent)
    {
        var copy = Pool.InstantiateInactive(template, parent);
        if (copy == null) return null;
        Despawned.Enqueue(copy.Transform);
        _waiting.Add(copy.Transform);
        CacheTime();
        return copy.Transform;
    }

    /// <summary>The oldest waiting instance (destroyed ones included), or null when none waits.</summary>
    public Transform? DequeueDespawned()
    {
        if (Despawned.Count == 0) return null;
        var t = Despawned.Dequeue();
        _waiting.Remove(t);
        return t;
    }

    public void CacheTime() => LastUsageTime = Runtime.Current != null ? Time.TimeSinceStart : 0f;

    internal void Clear()
    {
        Spawned.Clear();
        foreach (var t in Despawned) _waiting.Remove(t);
        Despawned.Clear();
        IsSpawnedEmpty = true;
    }
}
