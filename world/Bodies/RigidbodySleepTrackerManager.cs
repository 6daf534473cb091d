using Platform;

/// <summary>Tells whether every tracked body has come to rest (a turn ends once the pieces stop tumbling): it
/// checks the bodies' speeds every physics step and raises <see cref="OnAllSleepChanged"/> when the answer changes.
/// With nothing tracked, everything counts as asleep.</summary>
public class RigidbodySleepTrackerManager : Behaviour
{
    private static RigidbodySleepTrackerManager? s_instance;

    static RigidbodySleepTrackerManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float VelocityThreshold = 0.1f;
    public float AngularVelocityThreshold = 0.1f;
    public readonly SafeEvent<bool> OnAllSleepChanged = new();
    public bool AllSleep = true;
    public List<RigidbodySleepTracker> TrackerList = new();

    internal bool _isQuitting;

    /// <summary>The scene's manager, found while none is cached; never created.</summary>
    public static RigidbodySleepTrackerManager? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<RigidbodySleepTrackerManager>();
            return s_instance;
        }
    }

    public void AddTracker(RigidbodySleepTracker tracker)
    {
        TrackerList.Add(tracker);
        CheckSleep();
    }

    public void RemoveTracker(RigidbodySleepTracker tracker)
    {
        TrackerList.Remove(tracker);
        CheckSleep();
    }

    public void CheckSleep()
    {
        if (_isQuitting) return;
        bool allSleep = true;
        float v2 = VelocityThreshold * VelocityThreshold;
        float w2 = AngularVelocityThreshold * AngularVelocityThreshold;
        var list = TrackerList;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i] != null ? list[i].RB : null;
            if (!Alive(body)) continue;
            if (body!.Velocity.LengthSquared() > v2 || body.AngularVelocity.LengthSquared() > w2)
            {
                allSleep = false;
                break;
            }
        }
        if (allSleep == AllSleep) return;
        AllSleep = allSleep;
        OnAllSleepChanged.Invoke(allSleep);
    }

    protected override void FixedUpdate() => CheckSleep();

    protected override void OnApplicationQuit() => _isQuitting = true;
}
