using Platform;

/// <summary>Puts its body on the scene's <see cref="RigidbodySleepTrackerManager"/> list for as long as it lives,
/// so the manager can tell when everything watched has come to rest.</summary>
public class RigidbodySleepTracker : Behaviour
{
    public Rigidbody? RB;

    internal bool _isQuitting;
    private RigidbodySleepTrackerManager? _manager;

    protected override void Reset() => RB = GetComponent<Rigidbody>();

    protected override void Awake()
    {
        _manager = RigidbodySleepTrackerManager.Instance;
        if (_manager == null)
        {
            Log.Warning("RigidbodySleepTracker - no RigidbodySleepTrackerManager in the scene, \"" + SceneObject.Name + "\" is not tracked", this);
            return;
        }
        _manager.AddTracker(this);
    }

    protected override void OnDestroy()
    {
        if (_isQuitting || !Alive(_manager)) return;
        _manager!.RemoveTracker(this);
    }

    protected override void OnApplicationQuit() => _isQuitting = true;
}
