using System.Numerics;
using Platform;

/// <summary>
/// Recycles instances of templates, one unbounded bucket per template name. Pooled objects are told of
/// their spawn and despawn by the messages <see cref="SPAWNED_MESSAGE_NAME"/>, <see cref="DESPAWNED_MESSAGE_NAME"/>
/// and <see cref="DESPAWNED_SILENT_MESSAGE_NAME"/>, sent to every component of the instance and its children.
/// The scene's pool creates itself on first use when the scene has none.
/// </summary>
public class Pool : Behaviour
{
    public const string SPAWNED_MESSAGE_NAME = "OnSpawned";
    public const string DESPAWNED_MESSAGE_NAME = "OnDespawned";
    public const string DESPAWNED_SILENT_MESSAGE_NAME = "OnDespawnedSilent";

    private static Pool? _instance;

    static Pool()
    {
        Runtime.RegisterStaticReset(() => _instance = null);
    }

    [ContentField] internal Transform? _myTransform;
    public bool BroadcastMessagesOutOfPlayMode;
    public int AllowedSpawnCountPerFrame;

    private readonly Dictionary<string, Pool2ObjectData> _dataDictionary = new();
    private readonly List<string> _dataDictionaryKeys = new();
    private readonly HashSet<Transform> _waiting = new();

    /// <summary>The scene's pool: the published one, else the one found in the scene, else a new object
    /// "Pool". Null only while the application quits and no pool exists.</summary>
    public static Pool? Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance;
            _instance = EngineObject.FindObjectOfType<Pool>();
            if (_instance != null || Platform.Application.IsQuitting || Runtime.Current == null) return _instance;
            var go = new SceneObject("Pool");
            _instance = go.AddComponent<Pool>();
            return _instance;
        }
    }

    /// <summary>Default parent of pooled and unpooled instances.</summary>
    public Transform MyTransform => EngineObject.Alive(_myTransform) ? _myTransform! : Transform;

    /// <summary>Template names in the order their buckets were made.</summary>
    public IReadOnlyList<string> BucketNames => _dataDictionaryKeys;

    /// <summary>The bucket of a template name, or null when none was made yet.</summary>
    public Pool2ObjectData? GetData(string templateName) =>
        _dataDictionary.TryGetValue(templateName ?? "", out var d) ? d : null;

    protected override void Awake()
    {
        _myTransform = Transform;
        if (!EngineObject.Alive(_instance)) _instance = this;
    }

    public void Initialize() => _myTransform = Transform;

    protected override void OnDestroy()
    {
        for (int i = 0; i < _dataDictionaryKeys.Count; i++) _dataDictionary[_dataDictionaryKeys[i]].Clear();
        _dataDictionary.Clear();
        _dataDictionaryKeys.Clear();
        _waiting.Clear();
        _instance = null;
    }

    // ---------------------------------------------------------------- spawn

    /// <summary>Hands out an instance of <paramref name="template"/> under the pool, keeping its world placement.</summary>
    public Transform? Spawn(SceneObject template)
    {
        if (!ValidTemplate(template)) return null;
        var instance = Data(template.Name).Spawn(template);
        if (instance == null) return null;
        instance.SetParent(MyTransform, true);
        Activate(instance, template.Name);
        return instance;
    }

    public Transform? Spawn(Transform template) => Spawn(template?.SceneObject!);

    /// <summary>Hands out an instance placed at a world position and rotation. Only with
    /// <paramref name="useTransform"/> is it put under <paramref name="newParent"/> (the pool when none);
    /// otherwise it keeps the parent it has.</summary>
    public Transform? Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? newParent = null, bool useTransform = true)
    {
        if (!ValidTemplate(template)) return null;
        var instance = Data(template.Name).Spawn(template);
        if (instance == null) return null;
        if (useTransform)
        {
            var parent = EngineObject.Alive(newParent) ? newParent! : MyTransform;
            if (instance.Parent != parent) instance.SetParent(parent, true);
        }
        instance.SetPositionAndRotation(position, rotation);
        Activate(instance, template.Name);
        return instance;
    }

    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? newParent = null, bool useTransform = true) =>
        Spawn(template?.SceneObject!, position, rotation, newParent, useTransform);

    private void Activate(Transform instance, string name)
    {
        var go = instance.SceneObject;
        go.Name = name;
        go.SetActive(true);
        Broadcast(go, SPAWNED_MESSAGE_NAME);
    }

    // ---------------------------------------------------------------- despawn

    /// <summary>Returns an instance to the bucket of its name: message, deactivate, queue, and with
    /// <paramref name="reparentToPool"/> put it under the pool keeping its world placement.
    /// An instance already waiting in the pool is left alone with a warning.</summary>
    public void Despawn(Transform? instance, bool reparentToPool = true, bool isNormalDespawn = true)
    {
        if (!EngineObject.Alive(instance))
        {
            Log.Error("Pool - cannot despawn a missing or destroyed instance", this);
            return;
        }
        if (_waiting.Contains(instance!))
        {
            Log.Warning("Pool - " + instance!.SceneObject.Name + " is already despawned", instance.SceneObject);
            return;
        }
        var go = instance!.SceneObject;
        var data = Data(go.Name);
        Broadcast(go, isNormalDespawn ? DESPAWNED_MESSAGE_NAME : DESPAWNED_SILENT_MESSAGE_NAME);
        if (!instance.IsAlive) return; // a receiver destroyed it
        go.SetActive(false);
        data.Despawn(instance);
        if (reparentToPool) instance.SetParent(MyTransform, true);
    }

    public void Despawn(SceneObject? instance, bool reparentToPool = true, bool isNormalDespawn = true) =>
        Despawn(instance?.Transform, reparentToPool, isNormalDespawn);

    /// <summary>Pre-fills the bucket of <paramref name="template"/> with <paramref name="count"/> inactive copies under the pool.</summary>
    public void SpawnToDespawned(SceneObject template, int count)
    {
        if (!ValidTemplate(template)) return;
        var data = Data(template.Name);
        for (int i = 0; i < count; i++)
            if (data.SpawnToDespawned(template, MyTransform) == null) return;
    }

    // ---------------------------------------------------------------- unpooled

    /// <summary>An ordinary copy, tracked by no bucket, under <paramref name="parent"/> (the pool when none),
    /// keeping its world placement.</summary>
    public SceneObject? SpawnUnpooled(SceneObject template, Transform? parent = null)
    {
        if (!ValidTemplate(template) || Platform.Application.IsQuitting) return null;
        var p = EngineObject.Alive(parent) ? parent! : MyTransform;
        return EngineObject.Instantiate(template, p, true);
    }

    /// <summary>As <see cref="SpawnUnpooled(SceneObject, Transform?)"/>, placed at a world position; with
    /// <paramref name="isActive"/> false the copy starts inactive and the template keeps its own state.</summary>
    public SceneObject? SpawnUnpooled(SceneObject template, Vector3 position, Transform? parent, bool isActive)
    {
        if (!ValidTemplate(template) || Platform.Application.IsQuitting) return null;
        var p = EngineObject.Alive(parent) ? parent! : MyTransform;
        SceneObject? copy;
        if (isActive)
        {
            copy = EngineObject.Instantiate(template, p, true);
        }
        else
        {
            copy = InstantiateInactive(template, null);
            copy?.Transform.SetParent(p, true);
        }
        if (copy != null) copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Takes an instance out of its bucket and destroys it.</summary>
    public void DestroyInstance(Transform? instance)
    {
        if (!EngineObject.Alive(instance)) return;
        var data = GetData(instance!.SceneObject.Name);
        if (data == null)
            Log.Error("Pool - no bucket named " + instance.SceneObject.Name + " for DestroyInstance", instance.SceneObject);
        else
            data.Spawned.Remove(instance);
        _waiting.Remove(instance);
        Destroy(instance.SceneObject);
    }

    // ---------------------------------------------------------------- helpers

    private Pool2ObjectData Data(string name)
    {
        if (_dataDictionary.TryGetValue(name, out var d)) return d;
        d = new Pool2ObjectData(_waiting);
        _dataDictionary.Add(name, d);
        _dataDictionaryKeys.Add(name);
        return d;
    }

    private bool ValidTemplate(SceneObject? template)
    {
        if (EngineObject.Alive(template)) return true;
        Log.Error("Pool - the template is missing or destroyed", this);
        return false;
    }

    private void Broadcast(SceneObject go, string message)
    {
        if (!Platform.Application.IsPlaying && !BroadcastMessagesOutOfPlayMode)
        {
            Log.Warning("Skipping OnSpawned in edit mode - not playing!", go);
            return;
        }
        go.BroadcastMessage(message, null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>A copy of <paramref name="template"/> that starts inactive (its components are not woken),
    /// made under <paramref name="parent"/> or at the scene root. The template keeps its active state.
    /// Null while the application quits.</summary>
    internal static SceneObject? InstantiateInactive(SceneObject template, Transform? parent)
    {
        if (Platform.Application.IsQuitting) return null;
        bool wasActive = template.ActiveSelf;
        if (wasActive) template.SetActive(false);
        try
        {
            return parent != null ? EngineObject.Instantiate(template, parent) : EngineObject.Instantiate(template);
        }
        finally
        {
            if (wasActive) template.SetActive(true);
        }
    }
}
