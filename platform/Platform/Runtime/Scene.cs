/*
 * Keeps the loaded scenes of a runtime and moves root objects between them. Load requests wait in
 * a pending list until ProcessPendingLoads runs them through LoadSceneNow, which builds the scene,
 * marks it loaded and then raises the events; unloading runs at once. Objects marked to survive
 * loads sit in a separate scene outside the loaded list. A Scene holds just its ordered roots, so
 * a move must take a root out of the old scene, add it to the new one and update its descendants.
 * SceneManager forwards static calls to the current runtime's state.
 */
namespace Platform;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly SlotList<Transform> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsValid => IsLoaded;
    public int RootCount => _roots.Count;
    public IReadOnlyList<Transform> Roots => _roots;
    internal Transform RootAt(int index) => _roots[index];

    public SceneObject[] GetRootObjects()
    {
        var a = new SceneObject[_roots.Count];
        for (int i = 0; i < a.Length; i++) a[i] = _roots[i].SceneObject;
        return a;
    }

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var r in _roots) results.Add(r.SceneObject);
    }

    /// <summary>
    /// Sets the scene on the root alone, so MoveObjectToScene follows it with SetSceneRecursive for
    /// the descendants.
    /// </summary>
    internal void AddRoot(Transform t)
    {
        _roots.Add(t);
        t.SceneObject.Scene = this;
    }

    internal void RemoveRoot(Transform t) => _roots.Remove(t);

    internal void ReplaceRoot(Transform old, Transform now)
    {
        int i = _roots.IndexOf(old);
        if (i >= 0) _roots[i] = now;
    }

    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    internal void SetRootIndex(Transform t, int index)
    {
        if (!_roots.Remove(t)) return;
        // The clamp uses the count after the removal, so the index is the final position. With
        // roots A, B, C, moving A to 1 gives B, A, C, and moving it to 9 clamps to 2 and gives B,
        // C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t);
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>
    /// While false, ProcessPendingLoads keeps the load waiting and holds Progress at 0.9.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        // State is set before the listeners run, so they see a finished operation. Each is called
        // in its own try, so one that throws is logged and the rest still run.
        Progress = 1f;
        IsDone = true;
        var handlers = Completed;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)d)(this); }
            catch (Exception e) { Log.Exception(e, "A scene operation's completion listener failed", d.Target as EngineObject); }
        }
    }
}

/// <summary>Scene loading and the set of loaded scenes for one runtime.</summary>
public sealed class SceneManagerState
{
    private readonly Runtime _runtime;
    private readonly List<Scene> _scenes = new();
    private readonly List<(string name, LoadSceneMode mode, AsyncOperation op)> _pending = new();
    private Scene? _active;
    /// <summary>
    /// Made on first use and kept out of _scenes, so single loads, unloads, SceneCount and
    /// GetSceneByName pass it by.
    /// </summary>
    private Scene? _dontDestroy;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a root object moved to another scene (engine services re-home its parts).</summary>
    internal event Action<SceneObject>? ObjectMovedToScene;

    internal SceneManagerState(Runtime runtime) => _runtime = runtime;

    /// <summary>The scene new objects go into. An empty "Untitled" scene exists until one is loaded.</summary>
    public Scene ActiveScene
    {
        get
        {
            // Reading can add a scene: with none active, as before the first load or after the
            // last unload, an empty one is made and listed without raising an event.
            if (_active == null)
            {
                _active = new Scene("Untitled", -1) { IsLoaded = true };
                _scenes.Add(_active);
            }
            return _active;
        }
    }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    internal IEnumerable<Scene> AllScenes
    {
        get
        {
            foreach (var s in _scenes) yield return s;
            if (_dontDestroy != null) yield return _dontDestroy;
        }
    }

    public int SceneCount => _scenes.Count;

    /// <summary>Scenes that name and tag searches walk: the loaded ones, then the kept-on-load one.</summary>
    internal int SearchedSceneCount => _scenes.Count + (_dontDestroy != null ? 1 : 0);

    /// <summary>
    /// Index _scenes.Count means the kept-on-load scene: with two loaded scenes, 0 and 1 are those
    /// and 2 is the kept one. The caller must stay below SearchedSceneCount, since without a kept
    /// scene that index yields null.
    /// </summary>
    internal Scene SearchedSceneAt(int index) => index < _scenes.Count ? _scenes[index] : _dontDestroy!;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_scenes.Contains(scene)) return false;
        var old = ActiveScene;
        _active = scene;
        if (old != scene) RaiseActiveSceneChanged(old, scene);
        return true;
    }

    public Scene CreateScene(string name)
    {
        // Counts as loaded from the start, but does not become active or raise SceneLoaded.
        var s = new Scene(name, -1) { IsLoaded = true };
        _scenes.Add(s);
        return s;
    }

    /// <summary>Loads at once, destroying the other scenes for <see cref="LoadSceneMode.Single"/>.</summary>
    public Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (_runtime.IsQuitting)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because the application is quitting");
            return null;
        }
        var builder = _runtime.Content.GetScene(name);
        if (builder == null)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return null;
        }
        // Taken from the field, not the property, so that a first load does not create an Untitled
        // scene. Must come before the unloading below, which changes _active.
        var oldActive = _active;
        if (mode == LoadSceneMode.Single)
        {
            // Loops over a copy because UnloadNow removes from _scenes. The active-change event is
            // held back so that it comes once, at the end: going from A to B raises
            // SceneUnloaded(A), SceneLoaded(B), then ActiveSceneChanged(A, B).
            foreach (var s in _scenes.ToArray()) UnloadNow(s, raiseActiveChange: false);
        }
        var scene = new Scene(builder.Name, _runtime.Content.BuildIndexOf(builder.Name));
        _scenes.Add(scene);
        // Active before the build, so code that reads ActiveScene while building gets this scene.
        // An additive load takes over only when nothing is active.
        if (mode == LoadSceneMode.Single || _active == null) _active = scene;
        using (_runtime.BeginSceneBuild(scene))
        {
            // A failing build is logged and the load goes on, keeping what was built; the events
            // below are still raised.
            try { builder.Build(scene); }
            catch (Exception e) { Log.Exception(e); }
        }
        // Set only after the build scope closes: until then SetActiveScene returns false and
        // MoveObjectToScene refuses this scene.
        scene.IsLoaded = true;
        _runtime.Clock.LevelLoadTime = _runtime.Clock.Time;
        RaiseSceneLoaded(scene, mode);
        // Before the first load there is no scene: listeners get an invalid one as the old scene.
        if (oldActive != _active && _active != null) RaiseActiveSceneChanged(oldActive ?? new Scene("", -1), _active);
        return scene;
    }

    /// <summary>Loads at the start of the next frame.</summary>
    public AsyncOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        _pending.Add((name, mode, op));
        return op;
    }

    public AsyncOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = _runtime.Content.SceneNameAt(buildIndex);
        if (name == null)
        {
            Log.Error("Scene with build index " + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " couldn't be loaded");
            var op = new AsyncOperation();
            op.Complete();
            return op;
        }
        return LoadScene(name, mode);
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadScene(name, mode);
        op.Progress = 0.1f;
        return op;
    }

    /// <summary>As <see cref="LoadSceneAsync(string, LoadSceneMode)"/> for the scene at a build index (an
    /// unknown index is logged and gives a finished operation that loaded nothing).</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadScene(buildIndex, mode);
        if (!op.IsDone) op.Progress = 0.1f;
        return op;
    }

    internal void ProcessPendingLoads()
    {
        if (_pending.Count == 0) return;
        // The count is read again on each pass, so a load queued by a listener during this loop
        // runs in the same call.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (name, mode, op) = _pending[i];
            if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            // Stepping back keeps the removal from skipping an entry: with a held load at 0 and B,
            // C after it, removing B at 1 sets i to 0, the loop raises it to 1, and C is now
            // there.
            _pending.RemoveAt(i--);
            LoadSceneNow(name, mode);
            // Completes even if the scene failed to load, so IsDone means the attempt is over, not
            // that the scene exists.
            op.Complete();
        }
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        if (_scenes.Contains(scene)) UnloadNow(scene, raiseActiveChange: true);
        else Log.Error("Scene '" + scene.Name + "' couldn't be unloaded because it is not loaded");
        op.Complete();
        return op;
    }

    private void UnloadNow(Scene s, bool raiseActiveChange)
    {
        // Roots are copied so that destroying them may change the list. They go while the scene
        // still counts as loaded and is still listed.
        foreach (var r in s.Roots.ToArray()) _runtime.DestroyImmediate(r.SceneObject);
        s.IsLoaded = false;
        _scenes.Remove(s);
        bool activeChanged = _active == s;
        // With A and B loaded and A active, unloading A makes B active. If no scene is left this
        // is null, no change is raised, and ActiveScene makes an empty scene when next read.
        if (activeChanged) _active = _scenes.Count > 0 ? _scenes[0] : null;
        RaiseSceneUnloaded(s);
        if (activeChanged && raiseActiveChange && _active != null) RaiseActiveSceneChanged(s, _active);
    }

    // Listeners are called one by one: one that throws is logged and the others, the load and the frame go on.
    private void RaiseSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(scene, mode); }
            catch (Exception e) { Log.Exception(e, "A scene loaded listener failed for '" + scene.Name + "'", d.Target as EngineObject); }
        }
    }

    private void RaiseSceneUnloaded(Scene scene)
    {
        var handlers = SceneUnloaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Exception(e, "A scene unloaded listener failed for '" + scene.Name + "'", d.Target as EngineObject); }
        }
    }

    private void RaiseActiveSceneChanged(Scene old, Scene now)
    {
        var handlers = ActiveSceneChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene, Scene>)d)(old, now); }
            catch (Exception e) { Log.Exception(e, "An active scene changed listener failed for '" + now.Name + "'", d.Target as EngineObject); }
        }
    }

    public void MoveObjectToScene(SceneObject o, Scene scene)
    {
        if (!o.IsAlive) return;
        if (!scene.IsLoaded)
        {
            Log.Error("Objects can only be moved to a loaded scene ('" + scene.Name + "' is not)", o);
            return;
        }
        if (o.Transform.Parent != null)
        {
            Log.Error("Only root objects can be moved to another scene", o);
            return;
        }
        // Removal must come first, since AddRoot overwrites o.Scene, which names the list to
        // remove from.
        o.Scene?.RemoveRoot(o.Transform);
        scene.AddRoot(o.Transform);
        o.Transform.SetSceneRecursive(scene);
        ObjectMovedToScene?.Invoke(o);
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var o = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (o == null || !o.IsAlive) return;
        if (o.Transform.Parent != null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects", o);
            return;
        }
        // Marked loaded, so MoveObjectToScene accepts it as a target; moving an object from here
        // to an ordinary scene ends its survival across loads.
        _dontDestroy ??= new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        o.Scene?.RemoveRoot(o.Transform);
        _dontDestroy.AddRoot(o.Transform);
        o.Transform.SetSceneRecursive(_dontDestroy);
        ObjectMovedToScene?.Invoke(o);
    }
}

/// <summary>Engine-style access to the current runtime's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, not cached, so calls follow a change of current runtime.
    /// </summary>
    private static SceneManagerState S => Runtime.Require().Scenes;
    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static AsyncOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static AsyncOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
    public static Scene CreateScene(string name) => S.CreateScene(name);
    public static void MoveObjectToScene(SceneObject o, Scene scene) => S.MoveObjectToScene(o, scene);
    public static int SceneCount => S.SceneCount;
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
}
