using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Raises its event after a random initial delay and then again and again after random delays.</summary>
public class RepeatedRandomTimedEffect : Behaviour
{
    internal const string RoutineName = "CRT";

    [ContentField] internal Vector2 _initialDelayRange = Vector2.Zero;
    [ContentField] internal Vector2 _loopDelayRange = new(0.5f, 1f);
    [ContentField] internal bool _startOnEnable;
    public EngineEvent Event = new();

    protected override void OnEnable()
    {
        if (_startOnEnable) Execute();
    }

    /// <summary>Starts one more repeating routine.</summary>
    public void Execute() => StartCoroutine(RoutineName, CRT());

    /// <summary>Stops every repeating routine of this component.</summary>
    public void Stop() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        var wait = new WaitForSeconds(0f);
        float initial = Draw(_initialDelayRange);
        if (initial > 0f)
        {
            wait.Seconds = initial;
            yield return wait;
        }
        while (true)
        {
            Event.Invoke();
            wait.Seconds = Draw(_loopDelayRange);
            yield return wait;
        }
    }

    private static float Draw(Vector2 range) => Rng.Range(range.X, range.Y);
}

/// <summary>Raises its event after a delay of scaled game time, by default after every enable.</summary>
public class InvokeTimedTrigger : Behaviour
{
    internal const string InvokeName = nameof(TriggerEventInvoke);

    public float Delay = 1f;
    public bool InvokeOnEnable = true;
    public EngineEvent Event = new();

    protected override void OnEnable()
    {
        if (InvokeOnEnable) TriggerDelayedInvoke();
    }

    protected override void OnDisable()
    {
        if (InvokeOnEnable) CancelDelayedInvoke();
    }

    public void TriggerDelayedInvoke() => Invoke(InvokeName, Delay);

    public void TriggerDelayedInvokeCustomDelay(float delay) => Invoke(InvokeName, delay);

    /// <summary>Cancels every pending delayed raise.</summary>
    public void CancelDelayedInvoke() => CancelInvoke(InvokeName);

    public void TriggerEventInvoke() => Event.Invoke();
}

/// <summary>Shows the objects of a list one at a time, in a loop: each is on for <see cref="OnTime"/>, then off
/// for <see cref="DelayBetweenObjects"/> before the next one.</summary>
public class EnableObjectListTimedEffect : Behaviour
{
    internal const string RoutineName = "CRT";

    public bool ExecuteOnEnable = true;
    public List<SceneObject> SceneObjectList = new();
    public float DelayBetweenObjects = 0.25f;
    public float OnTime = 0.25f;

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    /// <summary>Starts one more cycling routine; it ends when this object is disabled or destroyed, or when
    /// the list is empty at the moment the next object is due.</summary>
    public void Execute() => StartCoroutine(RoutineName, CRT());

    private IEnumerator CRT()
    {
        var onWait = new WaitForSeconds(OnTime);
        var offWait = new WaitForSeconds(DelayBetweenObjects);
        int index = 0;
        while (SceneObjectList.Count > 0)
        {
            if (index >= SceneObjectList.Count) index = 0;
            var current = SceneObjectList[index];
            if (EngineObject.Alive(current)) current.SetActive(true);
            yield return onWait;
            if (EngineObject.Alive(current)) current.SetActive(false);
            yield return offWait;
            int count = SceneObjectList.Count;
            index = count > 0 ? (index + 1) % count : 0;
        }
    }
}
