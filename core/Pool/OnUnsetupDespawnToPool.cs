using Platform;

/// <summary>Returns its object to the pool when the level is torn down, if the object is out in the level.</summary>
public class OnUnsetupDespawnToPool : Behaviour
{
    public bool ReparentToPoolOnDespawn = true;
    private Transform? _myTransform;
    private GameplayManager? _manager;

    protected override void Awake()
    {
        _myTransform = Transform;
        _manager = GameplayManager.Instance;
        if (_manager == null)
        {
            Log.Error("OnUnsetupDespawnToPool - no GameplayManager in the scene", this);
            return;
        }
        _manager.OnUnsetup.AddListener(HandleUnsetup);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_manager)) _manager!.OnUnsetup.RemoveListener(HandleUnsetup);
        _manager = null;
    }

    private void HandleUnsetup(bool isQuitting)
    {
        // An object already back in the pool is inactive and skipped, so it is not queued twice.
        if (!IsActiveAndEnabled) return;
        Pool.Instance?.Despawn(_myTransform, ReparentToPoolOnDespawn, true);
    }
}
