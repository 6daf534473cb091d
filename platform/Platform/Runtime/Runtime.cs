/*
 * Owns the state of one running game and drives it frame by frame. Step advances the clock, then
 * runs starts, fixed steps, Update, routines, LateUpdate, GUI, rendering and queued destroys in a
 * fixed order. A component gets Awake and OnEnable from AwakenComponent and waits in
 * _pendingStart; after Start, JoinCalls enters it in the dispatch lists its type needs. Build
 * scopes hold new objects dormant until the hierarchy is complete, while RecomputeActive carries
 * later activity changes down the tree. User callbacks may create, disable or destroy objects at
 * nearly any point, so state is rechecked after them and exceptions are logged.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// One running game: scenes, objects, the clock, routines, input, prefs and the engine modules.
/// The desktop host drives it with a real clock; tests drive it with chosen deltas.
/// Engine-style static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Prefs"/>...) reach
/// <see cref="Current"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static Runtime? s_current;
    /// <summary>
    /// Shared by all runtimes and never emptied here, so a hook registered once runs for every
    /// runtime created afterwards.
    /// </summary>
    private static readonly List<Action> s_resetHooks = new();

    public static Runtime? Current => s_current;

    public static Runtime Require() =>
        s_current ?? throw new InvalidOperationException("No runtime is running");

    /// <summary>Registers a reset of static game state; run whenever a new runtime starts.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_resetHooks) s_resetHooks.Add(reset);
    }

    public TimeState Clock { get; } = new();
    /// <summary>The local date and time the game reads (the machine's clock unless set).</summary>
    public WallClock WallClock { get; }
    public RoutineScheduler Routines { get; }
    public SceneManagerState Scenes { get; }
    public ContentRegistry Content { get; }
    public InputState Input { get; }

    /// <summary>The immediate-mode GUI pass of this runtime.</summary>
    public ImmediateGuiState Gui { get; }
    public IPrefsStore Prefs { get; set; }
    public EngineRandom Random { get; }

    /// <summary>True once <see cref="Quit"/> began: nothing may create objects any more.</summary>
    public bool IsQuitting { get; private set; }
    public bool IsDisposed { get; private set; }

    // All live components of scenes (not templates), in creation order.
    private readonly List<Component> _components = new(256);
    // The behaviours that run each per-frame call, in start order.
    private readonly DispatchList _update;
    private readonly DispatchList _fixedUpdate;
    private readonly DispatchList _lateUpdate;
    private readonly DispatchList _gui;
    /// <summary>
    /// Source of _startOrder; it only grows, so a behaviour started later gets a higher number.
    /// </summary>
    private long _startCount;
    /// <summary>
    /// This list and _startBatch swap roles each round, so starts queued by a running Start do not
    /// alter the list being walked.
    /// </summary>
    private List<Component> _pendingStart = new(64);
    private List<Component> _startBatch = new(64);
    private List<EngineObject> _pendingDestroy = new(32);
    private List<EngineObject> _destroyBatch = new(32);
    /// <summary>
    /// Times are on the scaled clock, so a pause through TimeScale also holds these destroys back.
    /// </summary>
    private readonly List<(EngineObject obj, float time)> _delayedDestroy = new();
    private readonly List<EngineObject> _expired = new();
    /// <summary>
    /// Nonzero when _components may hold dead entries; it lets Compact skip its scan in frames
    /// without destroys.
    /// </summary>
    private int _deadComponents;

    /// <summary>
    /// The innermost open scope, on top, decides what becomes of a newly created object.
    /// </summary>
    private readonly Stack<BuildScope> _buildScopes = new();

    /// <summary>
    /// Keyed by concrete type, so there is at most one module of a type.
    /// </summary>
    private readonly Dictionary<Type, IRuntimeModule> _modules = new();
    /// <summary>
    /// This and the arrays below cache which modules take part in a phase, sorted by Order; Rebuild
    /// replaces them whole whenever a module is added.
    /// </summary>
    private IFrameStartModule[] _frameStartModules = Array.Empty<IFrameStartModule>();
    private IFixedStepModule[] _fixedModules = Array.Empty<IFixedStepModule>();
    private IAfterUpdateModule[] _afterUpdateModules = Array.Empty<IAfterUpdateModule>();
    private IAfterLateUpdateModule[] _afterLateModules = Array.Empty<IAfterLateUpdateModule>();
    private IRenderModule[] _renderModules = Array.Empty<IRenderModule>();
    private IEndOfFrameModule[] _endOfFrameModules = Array.Empty<IEndOfFrameModule>();

    /// <summary>
    /// Scaled time that no fixed step has consumed yet; the remainder carries over to the next
    /// frame.
    /// </summary>
    private float _fixedAccumulator;

    public Runtime(ContentRegistry? content = null, IPrefsStore? prefs = null, int? seed = null)
    {
        // The previous runtime is shut down while it is still current, so its quit and destroy
        // callbacks reach their own runtime through the static facades.
        if (s_current != null && !s_current.IsDisposed)
            s_current.Dispose();
        s_current = this;
        Action[] hooks;
        lock (s_resetHooks) hooks = s_resetHooks.ToArray();
        // Hooks run from a copy, outside the lock, so one may register another. They run before
        // Content, Prefs, Routines and Scenes are assigned, so a hook must not use those of the
        // new runtime.
        foreach (var h in hooks) h();

        Content = content ?? new ContentRegistry();
        Prefs = prefs ?? new MemoryPrefsStore();
        Random = new EngineRandom(seed ?? Environment.TickCount);
        Routines = new RoutineScheduler(this);
        WallClock = new WallClock(Clock);
        Scenes = new SceneManagerState(this);
        Input = new InputState();
        var standIn = new StandIn();
        _update = new DispatchList(0, standIn);
        _fixedUpdate = new DispatchList(1, standIn);
        _lateUpdate = new DispatchList(2, standIn);
        _gui = new DispatchList(3, standIn);
        Gui = new ImmediateGuiState(this);
    }

    /// <summary>Holds the slot of a behaviour that left a call list until the list is compacted.</summary>
    private sealed class StandIn : Behaviour
    {
    }

    // ---------------------------------------------------------------- modules

    /// <summary>The module of type T for this runtime, created on first use.</summary>
    public T GetModule<T>() where T : class, IRuntimeModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T();
        AddModule(created);
        return created;
    }

    /// <summary>
    /// Looks up the exact type and creates nothing; asking for a base type or interface finds no
    /// module stored under its concrete type.
    /// </summary>
    public T? FindModule<T>() where T : class, IRuntimeModule =>
        _modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public void AddModule(IRuntimeModule module)
    {
        // Stored before Attach, so a module that asks for itself while attaching gets this
        // instance and not a second one.
        _modules[module.GetType()] = module;
        module.Attach(this);
        Rebuild(ref _frameStartModules);
        Rebuild(ref _fixedModules);
        Rebuild(ref _afterUpdateModules);
        Rebuild(ref _afterLateModules);
        Rebuild(ref _renderModules);
        Rebuild(ref _endOfFrameModules);
    }

    private void Rebuild<TM>(ref TM[] arr) where TM : class, IRuntimeModule
    {
        var list = new List<TM>();
        foreach (var m in _modules.Values) if (m is TM t) list.Add(t);
        // OrderBy is stable, so modules of equal Order keep the sequence in which the dictionary
        // yields them.
        arr = list.OrderBy(m => m.Order).ToArray();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances one frame by <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsDisposed) return;
        // A negative or NaN delta counts as zero; the frame still runs in full.
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = realDeltaSeconds;
        c.RealtimeSinceStartup += realDeltaSeconds;
        c.UnscaledTime += realDeltaSeconds;
        // Only scaled time is capped. With a maximum of 0.1 and TimeScale 2, a real delta of 0.5
        // gives UnscaledDeltaTime 0.5 but DeltaTime 0.2.
        float clamped = MathF.Min(realDeltaSeconds, c.MaximumDeltaTime);
        c.DeltaTime = clamped * c.TimeScale;
        c.Time += c.DeltaTime;

        Input.BeginFrame();
        for (int i = 0; i < _frameStartModules.Length; i++) { try { _frameStartModules[i].FrameStart(); } catch (Exception e) { Log.Exception(e); } }
        // Done before the pending starts, so components queued by a load can get Start in this
        // same frame.
        Scenes.ProcessPendingLoads();

        RunPendingStarts();

        // Fixed steps consume scaled time.
        _fixedAccumulator += c.DeltaTime;
        int steps = 0;
        float fixedDt = c.FixedDeltaTime;
        // With a step of 0.02, an accumulated 0.05 gives two steps and leaves 0.01. The small
        // tolerance lets a step run when rounding leaves the sum just short, and the cap of eight
        // keeps a slow frame from piling up ever more work.
        while (_fixedAccumulator >= fixedDt - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            c.FixedTime += fixedDt;
            // While set, WaitForSeconds measures from FixedTime; the finally block clears it so
            // that later phases use Time again.
            c.InFixedStep = true;
            try
            {
                _fixedUpdate.Run<FixedUpdateCall>();
                for (int i = 0; i < _fixedModules.Length; i++)
                {
                    try { _fixedModules[i].FixedStep(fixedDt); } catch (Exception e) { Log.Exception(e); }
                }
                // Runs after the modules, so routines waiting for the fixed step see what the
                // modules computed in it.
                Routines.RunFixed();
            }
            finally { c.InFixedStep = false; }
        }
        // A backlog of more than one step is dropped after eight. With a step of 0.02 and 0.3
        // accumulated, eight steps use 0.16 and the remaining 0.14 is discarded; a smaller rest is
        // kept.
        if (steps == 8 && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;

        _update.Run<UpdateCall>();

        Routines.RunFrame();
        // Expired objects are only queued here, so they still take part in LateUpdate, GUI and
        // rendering of this frame.
        RunDelayedDestroyTimers();

        for (int i = 0; i < _afterUpdateModules.Length; i++) { try { _afterUpdateModules[i].AfterUpdate(); } catch (Exception e) { Log.Exception(e); } }

        _lateUpdate.Run<LateUpdateCall>();

        for (int i = 0; i < _afterLateModules.Length; i++) { try { _afterLateModules[i].AfterLateUpdate(); } catch (Exception e) { Log.Exception(e); } }
        Gui.BeginPass();
        // The finally block closes the GUI pass even if the dispatch throws, so BeginPass and
        // EndPass stay paired.
        try { _gui.Run<GuiCall>(); }
        finally { Gui.EndPass(); }
        for (int i = 0; i < _renderModules.Length; i++) { try { _renderModules[i].Render(); } catch (Exception e) { Log.Exception(e); } }

        Routines.RunEndOfFrame();
        for (int i = 0; i < _endOfFrameModules.Length; i++) { try { _endOfFrameModules[i].EndOfFrame(); } catch (Exception e) { Log.Exception(e); } }

        // Comes after all the callbacks, so objects destroyed during the frame stay alive until
        // its end; Compact must follow to drop them from the lists.
        ProcessDestroys();
        Compact();
        Input.EndFrame();
    }

    private void RunPendingStarts()
    {
        // Starts queued by one round run in the next one, within the same frame. After 16 rounds
        // the rest waits for the next frame, so a Start that keeps creating behaviours cannot hang
        // it.
        for (int round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            (_pendingStart, _startBatch) = (_startBatch, _pendingStart);
            var batch = _startBatch;
            for (int i = 0; i < batch.Count; i++)
            {
                var comp = batch[i];
                // Cleared before the checks, so a component skipped because it is inactive can be
                // queued again when it is enabled.
                comp._startQueued = false;
                if (!comp.IsAlive || comp._started) continue;
                if (comp is not Behaviour b) { comp._started = true; continue; }
                if (!b.IsActiveAndEnabled) continue; // queued again when enabled
                b._started = true;
                // Numbered before Start runs, so a behaviour started from within this Start comes
                // later in the order.
                b._startOrder = ++_startCount;
                try { b.CallStart(); } catch (Exception e) { Log.Exception(e, b); }
                // Also reached when Start threw: the failure is logged and the behaviour still
                // gets its per-frame calls.
                JoinCalls(b);
            }
            batch.Clear();
        }
    }

    // A started behaviour that is enabled and active runs its per-frame calls; any other leaves them.
    private void JoinCalls(Behaviour b)
    {
        // Tested afresh because the Start or OnEnable that ran just before may have disabled,
        // deactivated or destroyed the behaviour.
        if (!b._started || !b._enableCalled || !b.Enabled || !b.IsAlive || !b.SceneObject._activeInHierarchy) return;
        var plan = TypePlan.Of(b.GetType());
        if (plan.HasUpdate) _update.Join(b);
        if (plan.HasFixedUpdate) _fixedUpdate.Join(b);
        if (plan.HasLateUpdate) _lateUpdate.Join(b);
        if (plan.HasOnGui) _gui.Join(b);
    }

    private void LeaveCalls(Behaviour b)
    {
        _update.Leave(b);
        _fixedUpdate.Leave(b);
        _lateUpdate.Leave(b);
        _gui.Leave(b);
    }

    // After an object's active flag changed without the enable calls (below a dormant object).
    private void SyncCalls(SceneObject o)
    {
        for (int i = 0; i < o._components.Count; i++)
        {
            // A behaviour that has not started is skipped; it joins through RunPendingStarts.
            if (o._components[i] is not Behaviour b || !b._started) continue;
            if (o._activeInHierarchy) JoinCalls(b);
            else LeaveCalls(b);
        }
    }

    private void QueueStart(Component c)
    {
        // The queued flag keeps a component from being listed twice when it is disabled and
        // enabled again before its Start.
        if (c._started || c._startQueued) return;
        c._startQueued = true;
        _pendingStart.Add(c);
    }

    // ---------------------------------------------------------------- object creation

    internal sealed class BuildScope : IDisposable
    {
        public readonly Runtime Runtime;
        /// <summary>
        /// Null for a template scope, whose objects belong to no scene.
        /// </summary>
        public readonly Scene? Scene;
        public readonly bool Template;
        public readonly List<SceneObject> Created = new();
        /// <summary>
        /// Set by the first close, so disposing the scope a second time does not awaken its objects
        /// again.
        /// </summary>
        public bool Closed;

        public BuildScope(Runtime runtime, Scene? scene, bool template)
        {
            Runtime = runtime;
            Scene = scene;
            Template = template;
        }

        public void Dispose() => Runtime.EndBuild(this);
    }

    /// <summary>Objects created inside the scope are built dormant into <paramref name="scene"/>; closing
    /// the scope awakens them (Awake and OnEnable object by object in hierarchy order).</summary>
    internal BuildScope BeginSceneBuild(Scene scene)
    {
        var s = new BuildScope(this, scene, false);
        _buildScopes.Push(s);
        return s;
    }

    /// <summary>Objects created inside the scope become templates: held outside every scene, never run.</summary>
    public IDisposable BeginTemplateBuild()
    {
        var s = new BuildScope(this, null, true);
        _buildScopes.Push(s);
        return s;
    }

    private void EndBuild(BuildScope scope)
    {
        if (scope.Closed) return;
        scope.Closed = true;
        if (_buildScopes.Count > 0 && _buildScopes.Peek() == scope) _buildScopes.Pop();
        // Templates stay dormant and are never awakened.
        if (scope.Template) return;
        // Awaken the roots that were built, in hierarchy order.
        var created = new HashSet<SceneObject>(scope.Created, ReferenceEqualityComparer.Instance);
        // The roots are gathered before any callback runs, since an Awake may reparent or destroy
        // objects of the same build.
        var roots = new List<SceneObject>();
        foreach (var o in scope.Created)
            if (o.IsAlive && o.Transform.Parent == null) roots.Add(o);
        // Every object must lose its dormant mark before the first is awakened, because
        // RecomputeActive gives a dormant child its flags but none of its calls.
        foreach (var o in scope.Created) o.Dormant = false;
        foreach (var r in roots) AwakenHierarchy(r);
        // Children created in the scope under objects outside it.
        foreach (var o in scope.Created)
            if (o.IsAlive && o.Transform.Parent != null && !created.Contains(o.Transform.Parent.SceneObject))
                AwakenHierarchy(o);
    }

    internal void OnObjectCreated(SceneObject o)
    {
        if (_buildScopes.Count > 0)
        {
            var scope = _buildScopes.Peek();
            // Dormant objects keep correct active flags but get no Awake, OnEnable or OnDisable.
            o.Dormant = true;
            scope.Created.Add(o);
            if (scope.Template)
            {
                o.IsTemplate = true;
                o._activeInHierarchy = true;
                return;
            }
            o.Scene = scope.Scene;
            scope.Scene!.AddRoot(o.Transform);
            // Marked active although nothing has been awakened yet; RecomputeActive finds such
            // objects by their components, not by a change of this flag.
            o._activeInHierarchy = true;
            return;
        }
        if (IsQuitting)
        {
            Log.Error("Cannot create objects while the application quits: " + o.Name);
            // The constructor cannot return null, so the caller receives an object that is already
            // dead.
            o.MarkDead();
            return;
        }
        var scene = Scenes.ActiveScene;
        o.Scene = scene;
        scene.AddRoot(o.Transform);
        o._activeInHierarchy = true;
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.SceneObject;
        // Template components are not registered, so the type lookups do not find them.
        if (o.IsTemplate || !o.IsAlive) return;
        _components.Add(c);
        // Dormant and inactive components are registered but not awakened; that follows when the
        // scope closes or the object becomes active.
        if (o.Dormant || !o._activeInHierarchy) return;
        AwakenComponent(c);
    }

    private void AwakenComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (!c._awoken)
        {
            // Set before the call, so an Awake that toggles its own object does not get called a
            // second time. Awake runs even if the component is disabled.
            c._awoken = true;
            if (c is Behaviour b)
            {
                try { b.CallAwake(); } catch (Exception e) { Log.Exception(e, b); }
            }
        }
        // Awake may have destroyed the component or deactivated its object; then OnEnable is left
        // for a later activation.
        if (!c.IsAlive || !c.SceneObject._activeInHierarchy) return;
        if (c.EnabledFlag && !c._enableCalled)
        {
            // Set before OnEnable, because DisableComponent acts only when it is set: a behaviour
            // that disables itself inside OnEnable then gets its OnDisable.
            c._enableCalled = true;
            if (c is Behaviour b)
            {
                try { b.CallOnEnable(); } catch (Exception e) { Log.Exception(e, b); }
            }
            // If OnEnable switched the component off again, no Start is queued.
            if (c.IsAlive && c.EnabledFlag && c._enableCalled) QueueStart(c);
        }
        // A behaviour that started earlier and is enabled again goes straight back to its
        // per-frame calls, without another Start.
        if (c._started && c is Behaviour started) JoinCalls(started);
    }

    private void DisableComponent(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable; a component that was not enabled, or was
        // already disabled, gets nothing.
        if (!c._enableCalled) return;
        c._enableCalled = false;
        // Leaves the call lists before OnDisable runs, so a callback that enables the behaviour
        // again can rejoin them.
        if (c is Behaviour left) LeaveCalls(left);
        if (c is Behaviour b && !IsDisposed)
        {
            try { b.CallOnDisable(); } catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>Runs Awake/OnEnable for every active object of a hierarchy, pre-order.</summary>
    private void AwakenHierarchy(SceneObject root)
    {
        if (!root.IsAlive || root.Dormant || root.IsTemplate) return;
        RecomputeActive(root, ParentActive(root));
    }

    private static bool ParentActive(SceneObject o)
    {
        var p = o.Transform.Parent;
        // An object without a parent depends on its own flag alone.
        return p == null || p.SceneObject._activeInHierarchy;
    }

    internal void OnActiveSelfChanged(SceneObject o)
    {
        if (o.IsTemplate || o.Dormant)
        {
            SetActiveFlagsOnly(o, ParentActive(o));
            return;
        }
        RecomputeActive(o, ParentActive(o));
    }

    internal void OnHierarchyChanged(SceneObject o)
    {
        // A new parent can change whether the object is active, so a move is handled just like a
        // change of its own flag.
        if (o.IsTemplate || o.Dormant)
        {
            SetActiveFlagsOnly(o, ParentActive(o));
            return;
        }
        RecomputeActive(o, ParentActive(o));
    }

    private void SetActiveFlagsOnly(SceneObject o, bool parentActive)
    {
        bool was = o._activeInHierarchy;
        o._activeInHierarchy = parentActive && o.ActiveSelf;
        // Live objects below a dormant one get no enable or disable calls, but their place in the
        // call lists must still match the flag.
        if (was != o._activeInHierarchy && !o.Dormant && !o.IsTemplate) SyncCalls(o);
        var t = o.Transform;
        for (int i = 0; i < t._children.Count; i++) SetActiveFlagsOnly(t._children[i].SceneObject, o._activeInHierarchy);
    }

    // Brings the active state of a subtree in line with its flags and runs the calls that implies.
    private void RecomputeActive(SceneObject o, bool parentActive)
    {
        if (!o.IsAlive) return;
        bool now = parentActive && o.ActiveSelf;
        bool was = o._activeInHierarchy;
        // A freshly built object is already flagged active, so comparing old and new flags would
        // miss it. Looking for components still due an Awake or OnEnable catches it.
        bool anyUnawoken = false;
        if (now)
        {
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (!c._awoken || (c.EnabledFlag && !c._enableCalled)) { anyUnawoken = true; break; }
            }
        }
        // Written before the callbacks, which read it, and which may change it again by toggling
        // the object.
        o._activeInHierarchy = now;
        if (now && (anyUnawoken || !was))
        {
            // The bounds are checked on each turn because an Awake may add components, destroy the
            // object or deactivate it.
            for (int i = 0; i < o._components.Count && o.IsAlive && o._activeInHierarchy; i++)
                AwakenComponent(o._components[i]);
        }
        else if (!now && was)
        {
            for (int i = 0; i < o._components.Count; i++) DisableComponent(o._components[i]);
            // Routines end with deactivation, after OnDisable, so one that OnDisable itself tried
            // to start is refused or stopped.
            Routines.StopAllOn(o);
        }
        var t = o.Transform;
        // Children follow their parent, and they receive the flag as it stands now and not the
        // value computed above, since a callback may have changed it.
        for (int i = 0; i < t._children.Count; i++)
        {
            var child = t._children[i].SceneObject;
            if (child.Dormant) { SetActiveFlagsOnly(child, o._activeInHierarchy); continue; }
            RecomputeActive(child, o._activeInHierarchy);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var o = b.SceneObject;
        // The flag alone changes here; when the object later becomes active, AwakenComponent reads
        // it.
        if (o.IsTemplate || o.Dormant || !o._activeInHierarchy) return;
        if (b.Enabled) AwakenComponent(b);
        else DisableComponent(b);
    }

    // ---------------------------------------------------------------- instantiate

    internal SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (IsQuitting)
        {
            Log.Error("Cannot instantiate while the application quits: " + template.Name);
            var dead = new SceneObject(template.Name + "(Clone)");
            dead.MarkDead();
            // Callers get a dead object instead of null, as with a plain creation while quitting.
            return dead;
        }
        if (!template.IsAlive)
            throw new ArgumentException("Cannot instantiate a destroyed object");
        // Inside a scene build the clone joins that build and awakens with it; otherwise it gets its own scope.
        BuildScope? own = null;
        // A clone made during a template build also gets a scene scope of its own, so it becomes a
        // live object and not part of the template.
        if (_buildScopes.Count == 0 || _buildScopes.Peek().Template)
            own = BeginSceneBuild(parent?.SceneObject.Scene ?? Scenes.ActiveScene);
        SceneObject clone;
        try
        {
            clone = Cloner.Clone(template);
            clone.Name = template.Name + "(Clone)";
            if (parent != null)
            {
                // Parent, position and rotation are set while the clone is dormant, so its Awake
                // already sees them. The position comes after parenting, so it overrides whatever
                // place SetParent left.
                clone.Transform.SetParent(parent, worldPositionStays);
            }
            if (position.HasValue) clone.Transform.Position = position.Value;
            if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
        }
        finally
        {
            // Closing the scope awakens the clone before it is returned. With an outer build open
            // there is no own scope, and the clone awakens together with that build.
            own?.Dispose();
        }
        return clone;
    }

    // ---------------------------------------------------------------- destroy

    internal void Destroy(EngineObject obj, float delay)
    {
        // Without a positive delay the object is queued at once and dies at the end of the frame.
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Clock.Time + delay));
            return;
        }
        QueueDestroy(obj);
    }

    private void QueueDestroy(EngineObject obj)
    {
        // Repeated requests for the same object are merged into one entry.
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _pendingDestroy.Add(obj);
    }

    internal void DestroyImmediate(EngineObject obj) => DestroyNow(obj);

    private void RunDelayedDestroyTimers()
    {
        if (_delayedDestroy.Count == 0) return;
        float now = Clock.Time;
        var list = _delayedDestroy;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Entries not yet due move to the front in their order. At time 3, with A due at 1, B
            // at 5 and C at 2, B is kept and C is queued before A.
            if (e.time <= now) _expired.Add(e.obj);
            else list[kept++] = e;
        }
        if (kept == list.Count) return;
        list.RemoveRange(kept, list.Count - kept);
        // The latest request first, as before.
        for (int i = _expired.Count - 1; i >= 0; i--)
            if (_expired[i].IsAlive) QueueDestroy(_expired[i]);
        _expired.Clear();
    }

    private void ProcessDestroys()
    {
        // Destroys requested by OnDisable or OnDestroy land in the other list and run in the next
        // round, up to 16 rounds; what is left waits for the next frame.
        for (int guard = 0; guard < 16 && _pendingDestroy.Count > 0; guard++)
        {
            (_pendingDestroy, _destroyBatch) = (_destroyBatch, _pendingDestroy);
            var batch = _destroyBatch;
            for (int i = 0; i < batch.Count; i++)
            {
                batch[i]._destroyQueued = false;
                DestroyNow(batch[i]);
            }
            batch.Clear();
        }
    }

    private void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            // Tested before the general component case, so a transform is refused and not taken
            // off its object.
            case Transform t:
                Log.Error("Destroying a transform is not allowed; destroy its object instead", t.SceneObject);
                break;
            case Component c:
                DisableComponent(c);
                // OnDestroy goes only to behaviours whose Awake has run.
                if (c._awoken && c is Behaviour b)
                {
                    try { b.CallOnDestroy(); } catch (Exception e) { Log.Exception(e, b); }
                }
                if (c is Behaviour bb)
                {
                    Routines.StopAllOn(bb);
                    // Repeated although DisableComponent did the same, because OnDestroy may have
                    // enabled the behaviour again.
                    LeaveCalls(bb);
                }
                c.MarkDead();
                _deadComponents++;
                c.SceneObject.RemoveComponentInstance(c);
                break;
            default:
                obj.MarkDead();
                break;
        }
    }

    // Hierarchy lists of the destroys under way, reused.
    private readonly Stack<List<SceneObject>> _hierarchyLists = new(4);

    private void DestroyObject(SceneObject root)
    {
        // OnDisable then OnDestroy, children first. The list is taken from a pool: a behaviour's OnDisable or
        // OnDestroy may destroy another hierarchy at once, inside this one.
        var all = _hierarchyLists.Count > 0 ? _hierarchyLists.Pop() : new List<SceneObject>(16);
        try { DestroyHierarchy(root, all); }
        finally
        {
            // Runs even if the teardown throws. A nested destroy takes its own list, so the pool
            // grows to the deepest nesting reached.
            all.Clear();
            _hierarchyLists.Push(all);
        }
    }

    private void DestroyHierarchy(SceneObject root, List<SceneObject> all)
    {
        // The teardown goes in passes over the whole hierarchy: OnDisable, OnDestroy, detaching
        // the root, marking dead. During the callbacks the objects are thus still alive and still
        // linked to each other.
        CollectPostOrder(root, all);
        foreach (var o in all)
        {
            if (o._activeInHierarchy && !o.Dormant)
                for (int i = 0; i < o._components.Count; i++) DisableComponent(o._components[i]);
        }
        foreach (var o in all)
        {
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (c._awoken && c is Behaviour b)
                {
                    try { b.CallOnDestroy(); } catch (Exception e) { Log.Exception(e, b); }
                }
            }
            Routines.StopAllOn(o);
            // Needed beside StopAllOn, which for an object ends only the routines.
            Routines.CancelCallsOf(o);
        }
        var parent = root.Transform.Parent;
        // Only the root is unhooked from what survives; the links inside the dead hierarchy stay
        // as they are.
        if (parent != null) parent._children.Remove(root.Transform);
        else root.Scene?.RemoveRoot(root.Transform);
        foreach (var o in all)
        {
            foreach (var c in o._components)
            {
                if (c is Behaviour b) LeaveCalls(b);
                c.MarkDead();
                _deadComponents++;
            }
            o.MarkDead();
        }
    }

    private static void CollectPostOrder(SceneObject o, List<SceneObject> into)
    {
        var t = o.Transform;
        // For A with children B and C, and D below B, the order is D, B, C, A.
        for (int i = 0; i < t._children.Count; i++) CollectPostOrder(t._children[i].SceneObject, into);
        into.Add(o);
    }

    private void Compact()
    {
        // Call lists settle every frame too, so frames without fixed steps do not pile up joiners.
        _update.Settle();
        _fixedUpdate.Settle();
        _lateUpdate.Settle();
        _gui.Settle();
        if (_deadComponents == 0) return;
        // Reset before the sweep, which drops every dead entry whatever the count was.
        _deadComponents = 0;
        _components.RemoveAll(static c => !c.IsAlive);
    }

    // ---------------------------------------------------------------- lookups

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The liveness test is needed because dead components stay listed until Compact.
            // Creation order decides which match is returned.
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject._activeInHierarchy)) return t;
        }
        return null;
    }

    internal Component? FindObjectOfType(Type type, bool includeInactive)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (type.IsInstanceOfType(c) && c.IsAlive && (includeInactive || c.SceneObject._activeInHierarchy)) return c;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        // The caller's list is emptied first, so it can be reused between searches.
        results.Clear();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject._activeInHierarchy)) results.Add(t);
        }
    }

    internal SceneObject? FindObjectByName(string name)
    {
        // Searches scene by scene and root by root, each hierarchy parent first, and stops at the
        // first match.
        for (int i = 0; i < Scenes.SearchedSceneCount; i++)
        {
            var s = Scenes.SearchedSceneAt(i);
            for (int j = 0; j < s.RootCount; j++)
            {
                var f = FindByName(s.RootAt(j).SceneObject, name);
                if (f != null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        // An inactive object ends the search of its whole branch, so neither it nor anything below
        // it is found.
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var t = o.Transform;
        for (int i = 0; i < t._children.Count; i++)
        {
            var f = FindByName(t._children[i].SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        for (int i = 0; i < Scenes.SearchedSceneCount; i++)
        {
            var s = Scenes.SearchedSceneAt(i);
            for (int j = 0; j < s.RootCount; j++)
            {
                var f = FindByTag(s.RootAt(j).SceneObject, tag, null);
                if (f != null) return f;
            }
        }
        return null;
    }

    internal void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < Scenes.SearchedSceneCount; i++)
        {
            var s = Scenes.SearchedSceneAt(i);
            // The return value is ignored, since FindByTag returns null when it is given a list to
            // fill.
            for (int j = 0; j < s.RootCount; j++) FindByTag(s.RootAt(j).SceneObject, tag, results);
        }
    }

    private static SceneObject? FindByTag(SceneObject o, string tag, List<SceneObject>? all)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.CompareTag(tag))
        {
            // Without a list the first match ends the search; with one, the match is added and the
            // walk goes on into the children.
            if (all == null) return o;
            all.Add(o);
        }
        var t = o.Transform;
        for (int i = 0; i < t._children.Count; i++)
        {
            var f = FindByTag(t._children[i].SceneObject, tag, all);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>All live scene components, in creation order (no copy).</summary>
    internal List<Component> AllComponents => _components;

    /// <summary>The behaviours that run Update, FixedUpdate, LateUpdate or OnGUI (0, 1, 2, 3), in order (a copy).</summary>
    internal List<Behaviour> CallList(int phase) =>
        (phase == 0 ? _update : phase == 1 ? _fixedUpdate : phase == 2 ? _lateUpdate : _gui).Snapshot();

    // ---------------------------------------------------------------- application events

    public void SetApplicationPaused(bool paused)
    {
        // Walks copies, as handlers may add modules or create and destroy components; the active
        // check then skips components that were disabled or destroyed meanwhile.
        foreach (var m in _modules.Values.ToArray())
            if (m is IApplicationStateModule am) { try { am.ApplicationPaused(paused); } catch (Exception e) { Log.Exception(e); } }
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && b.IsActiveAndEnabled && TypePlan.Of(b.GetType()).HasApplicationPause)
            {
                try { b.CallOnApplicationPause(paused); } catch (Exception e) { Log.Exception(e, b); }
            }
    }

    public void SetApplicationFocused(bool focused)
    {
        foreach (var m in _modules.Values.ToArray())
            if (m is IApplicationStateModule am) { try { am.ApplicationFocused(focused); } catch (Exception e) { Log.Exception(e); } }
        // Only behaviours that are active and enabled at their turn hear of the change.
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && b.IsActiveAndEnabled && TypePlan.Of(b.GetType()).HasApplicationFocus)
            {
                try { b.CallOnApplicationFocus(focused); } catch (Exception e) { Log.Exception(e, b); }
            }
    }

    /// <summary>Sets the quitting flag, tells every component, then tears every scene down.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        // Set before the callbacks, so objects they try to create outside a build scope are
        // refused.
        IsQuitting = true;
        // Unlike pause and focus, this also reaches disabled behaviours and those on inactive
        // objects.
        foreach (var c in _components.ToArray())
            if (c is Behaviour b && b.IsAlive && TypePlan.Of(b.GetType()).HasApplicationQuit)
            {
                try { b.CallOnApplicationQuit(); } catch (Exception e) { Log.Exception(e, b); }
            }
        // Saved after the quit callbacks, so that what they wrote is included, and a failed save
        // does not stop the teardown.
        try { Prefs.Save(); } catch (Exception e) { Log.Exception(e); }
        // Copies are needed because destroying a root removes it from its scene's list.
        foreach (var s in Scenes.AllScenes.ToArray())
            foreach (var r in s.Roots.ToArray()) DestroyNow(r.SceneObject);
        Compact();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (!IsQuitting) Quit();
        // Modules shut down after the scenes are gone, so they are still working while OnDisable
        // and OnDestroy run.
        foreach (var m in _modules.Values)
            if (m is IShutdownModule sm) { try { sm.Shutdown(); } catch (Exception e) { Log.Exception(e); } }
        // Set only after Quit, since DisableComponent no longer calls OnDisable on a disposed
        // runtime.
        IsDisposed = true;
        _update.Clear();
        _fixedUpdate.Clear();
        _lateUpdate.Clear();
        // Clears the static only if it still points here, so a late Dispose cannot remove a newer
        // runtime.
        if (s_current == this) s_current = null;
    }
}
