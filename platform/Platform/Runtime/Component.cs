using System.Collections;

namespace Platform;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner!;
    public Transform Transform => _owner!.Transform;

    public override string Name
    {
        get => _owner?.Name ?? base.Name;
        set { if (_owner != null) _owner.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => _owner!.Tag;
        set => _owner!.Tag = value;
    }

    public bool CompareTag(string tag) => _owner!.CompareTag(tag);

    internal virtual void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Runs the editor reset (content builders call it after adding a component).</summary>
    public void EditorReset() => Reset();

    public T? GetComponent<T>() where T : class => _owner!.GetComponent<T>();
    public Component? GetComponent(Type t) => _owner!.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => _owner!.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _owner!.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => _owner!.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner!.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner!.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => _owner!.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _owner!.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        _owner!.SendMessage(methodName, argument, options);

    public void BroadcastMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        _owner!.BroadcastMessage(methodName, argument, options);

    /// <summary>Editor reset: content builders call it when they add a component, so the component can
    /// fill its references from its own object.</summary>
    protected virtual void Reset()
    {
    }

    // Lifecycle state, owned by the runtime.
    internal bool _awoken;
    internal bool _started;
    internal bool _enableCalled;
    internal bool _startQueued;

    /// <summary>Components without an enabled flag are always enabled.</summary>
    internal virtual bool EnabledFlag => true;
}

/// <summary>A component with an enabled flag and the lifecycle calls.</summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || !IsAlive) return;
            _enabled = value;
            SceneObject.Runtime?.OnEnabledChanged(this);
        }
    }

    internal override bool EnabledFlag => _enabled;

    internal void SetEnabledSilently(bool v) => _enabled = v;

    // Dispatch state, owned by the runtime: the start number (start order) and membership of the
    // per-frame call lists.
    internal long _startOrder;
    internal DispatchState _inUpdate, _inFixedUpdate, _inLateUpdate, _inGui;

    // Routines and delayed calls, owned by the scheduler: this behaviour's running routines and the
    // number of its pending delayed calls.
    internal List<Coroutine>? _routines;
    internal int _delayedCalls;

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy && _enableCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The runtime calls the lifecycle through these, so overrides stay plain "protected override".
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- routines ----

    public Coroutine? StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts a routine under a name so it can be stopped by that name.</summary>
    public Coroutine? StartCoroutine(string name, IEnumerator routine) => Routines.Start(this, routine, name);

    /// <summary>Starts the routine method of this component called <paramref name="methodName"/>.</summary>
    public Coroutine? StartCoroutine(string methodName, object? argument = null)
    {
        var e = MethodCache.InvokeRoutine(this, methodName, argument);
        if (e == null)
        {
            Log.Error("Coroutine '" + methodName + "' couldn't be started: no such routine on " + GetType().Name, this);
            return null;
        }
        return Routines.Start(this, e, methodName);
    }

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopCoroutine(IEnumerator routine) => Routines.StopByEnumerator(this, routine);
    public void StopAllCoroutines() => Routines.StopAll(this);

    private RoutineScheduler Routines => (SceneObject.Runtime ?? Runtime.Require()).Routines;

    // ---- delayed calls ----

    public void Invoke(string methodName, float delay) => Routines.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Routines.Invoke(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Routines.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Routines.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Routines.IsInvoking(this, methodName);
    public bool IsInvoking() => Routines.IsInvoking(this, null);
}

