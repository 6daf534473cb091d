/*
 * Ties spawned objects to the life of a level, so that they are destroyed when it stops or is torn
 * down. An object registers itself in Awake and its flag picks the set it joins; the manager
 * empties one set at stop and both at unsetup. An object destroyed earlier takes itself out
 * through OnDestroy.
 */
using Platform;

/// <summary>A level object that <see cref="GameplayRegisteredObjectManager"/> destroys when the level stops
/// (<see cref="ShouldBeDestroyedOnStop"/>) or, otherwise, when the level is torn down.</summary>
public class GameplayRegisteredObject : Behaviour
{
    /// <summary>
    /// Read at registration and again at removal, so set it before Awake runs and keep it unchanged
    /// afterwards; both reads must pick the same set.
    /// </summary>
    public bool ShouldBeDestroyedOnStop = true;
    private bool _isQuitting;

    protected override void Awake()
    {
        var manager = GameplayRegisteredObjectManager.Instance;
        if (manager == null)
        {
            Log.Warning("GameplayRegisteredObject - no GameplayRegisteredObjectManager in the scene for " + SceneObject.Name, this);
            return;
        }
        manager.Register(this);
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDestroy()
    {
        // During quit the manager is not looked up, as that could search a scene that is being
        // taken down.
        if (_isQuitting || Platform.Application.IsQuitting) return;
        GameplayRegisteredObjectManager.Instance?.Unregister(this);
    }
}

/// <summary>Destroys the registered level objects at stop and at unsetup.</summary>
public class GameplayRegisteredObjectManager : GameplayBehaviourBase
{
    private static GameplayRegisteredObjectManager? _instance;

    static GameplayRegisteredObjectManager()
    {
        Runtime.RegisterStaticReset(() => _instance = null);
    }

    public readonly HashSet<GameplayRegisteredObject> StopUnregisterObjectHashSet = new();
    public readonly HashSet<GameplayRegisteredObject> UnsetupUnregisterObjectHashSet = new();

    /// <summary>The scene's manager, found on first use; never created.</summary>
    public static GameplayRegisteredObjectManager? Instance
    {
        get
        {
            if (!EngineObject.Alive(_instance)) _instance = EngineObject.FindObjectOfType<GameplayRegisteredObjectManager>();
            return _instance;
        }
    }

    /// <summary>
    /// The flag is read once here, and registering the same object twice has no further effect
    /// because the sets hold no duplicates.
    /// </summary>
    public void Register(GameplayRegisteredObject obj)
    {
        if (obj == null) return;
        (obj.ShouldBeDestroyedOnStop ? StopUnregisterObjectHashSet : UnsetupUnregisterObjectHashSet).Add(obj);
    }

    /// <summary>Removes the object from the set its flag names now.</summary>
    public void Unregister(GameplayRegisteredObject obj)
    {
        if (obj == null) return;
        (obj.ShouldBeDestroyedOnStop ? StopUnregisterObjectHashSet : UnsetupUnregisterObjectHashSet).Remove(obj);
    }

    public override void Setup()
    {
    }

    public override void Stop() => DestroyAll(StopUnregisterObjectHashSet);

    public override void Unsetup(bool isQuittingGameplay)
    {
        // Repeats the stop pass for objects registered after Stop, or when Stop did not run; on an
        // empty set it does nothing.
        DestroyAll(StopUnregisterObjectHashSet);
        DestroyAll(UnsetupUnregisterObjectHashSet);
    }

    private static void DestroyAll(HashSet<GameplayRegisteredObject> set)
    {
        // Entries whose object is already gone are skipped, and the set is then emptied for the
        // next level.
        foreach (var obj in set)
            if (EngineObject.Alive(obj)) Destroy(obj.SceneObject);
        set.Clear();
    }
}
