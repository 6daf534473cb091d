using System.Numerics;

namespace Platform;

/// <summary>The 3D physics of one runtime: settings shared by its worlds (gravity, layer collision matrix,
/// query defaults), the main world, and the local worlds of scenes created with their own physics.</summary>
public sealed class PhysicsModule : IFixedStepModule, IShutdownModule
{
    private Runtime? _runtime;
    private PhysicsScene? _main;
    private readonly Dictionary<Scene, PhysicsScene> _local = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<PairKey> _ignoredPairs = new();
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    internal readonly List<Collider> ColliderScratch = new(16);
    internal readonly List<Collider> ColliderQueryScratch = new(16);
    internal readonly List<RaycastHit> HitScratch = new(16);
    private readonly List<Rigidbody> _moveBodies = new(8);
    private readonly List<Collider> _moveColliders = new(8);

    public PhysicsModule()
    {
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
    }

    int IRuntimeModule.Order => 0;

    void IRuntimeModule.Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneUnloaded += OnSceneUnloaded;
        runtime.Scenes.ObjectMovedToScene += OnObjectMovedToScene;
    }

    internal static PhysicsModule? Of(Component c)
    {
        var rt = c.SceneObject.Runtime ?? Runtime.Current;
        return rt == null || rt.IsDisposed ? null : rt.GetModule<PhysicsModule>();
    }

    /// <summary>The main world: every scene without its own physics simulates here.</summary>
    public PhysicsScene Main => _main ??= new PhysicsScene(this, null);

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            _gravity = value;
            _main?.SetGravity(value);
            foreach (var s in _local.Values) s.SetGravity(value);
        }
    }

    /// <summary>When off, the main world is not stepped by the fixed step; <see cref="Physics.Simulate"/> steps it.</summary>
    public bool AutoSimulation { get; set; } = true;

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When on, every query first places bodies at their transforms.</summary>
    public bool AutoSyncTransforms { get; set; }

    void IFixedStepModule.FixedStep(float dt)
    {
        if (AutoSimulation && _main != null) _main.Simulate(dt);
    }

    void IShutdownModule.Shutdown()
    {
        _main?.DetachAll();
        _main?.Dispose();
        foreach (var s in _local.Values) { s.DetachAll(); s.Dispose(); }
        _local.Clear();
    }

    // ---- worlds ----

    internal PhysicsScene WorldFor(Scene? scene) =>
        scene != null && _local.TryGetValue(scene, out var w) ? w : Main;

    /// <summary>The world a scene simulates in.</summary>
    public PhysicsScene GetPhysicsScene(Scene scene) => WorldFor(scene);

    internal PhysicsScene CreateLocal(Scene scene)
    {
        if (_local.TryGetValue(scene, out var existing)) return existing;
        var w = new PhysicsScene(this, scene);
        _local[scene] = w;
        // Objects already in the scene move over.
        foreach (var root in scene.Roots) Rehome(root.SceneObject);
        return w;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!_local.TryGetValue(scene, out var w)) return;
        _local.Remove(scene);
        w.DetachAll();
        w.Dispose();
    }

    private void OnObjectMovedToScene(SceneObject root) => Rehome(root);

    /// <summary>Moves the bodies and colliders of a hierarchy into the world of its (new) scene.</summary>
    private void Rehome(SceneObject root)
    {
        var target = WorldFor(root.Scene);
        _moveBodies.Clear();
        _moveColliders.Clear();
        root.GetComponentsInChildren(_moveBodies, true);
        root.GetComponentsInChildren(_moveColliders, true);
        // Leave the old worlds first (colliders, then bodies), then join the new one (bodies, then colliders).
        for (int i = 0; i < _moveColliders.Count; i++)
        {
            var c = _moveColliders[i];
            if (c._scene != null && c._scene != target) c._scene.Unregister(c);
        }
        for (int i = 0; i < _moveBodies.Count; i++)
        {
            var b = _moveBodies[i];
            if (b._body != null && b._body.Scene != target) b._body.Scene.Unregister(b);
        }
        for (int i = 0; i < _moveBodies.Count; i++)
        {
            var b = _moveBodies[i];
            if (b._body == null && b.IsActiveAndEnabled) target.Register(b);
        }
        for (int i = 0; i < _moveColliders.Count; i++)
        {
            var c = _moveColliders[i];
            if (c._scene == null && c.IsActiveAndEnabled) target.Register(c);
        }
        _moveBodies.Clear();
        _moveColliders.Clear();
    }

    internal void Register(Collider c) => WorldFor(c.SceneObject.Scene).Register(c);
    internal void Register(Rigidbody rb) => WorldFor(rb.SceneObject.Scene).Register(rb);

    // ---- layers and ignore rules ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32 || layer2 is < 0 or >= 32)
        {
            Log.Error("IgnoreLayerCollision: layer numbers must be 0-31");
            return;
        }
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_layerCollides[layer1] & (1u << layer2)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) => layer is >= 0 and < 32 ? (int)_layerCollides[layer] : 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) return;
        var key = new PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(new PairKey(a, b));

    private readonly Dictionary<PairKey, int> _ignoredBodies = new();

    /// <summary>Counts joints that keep two bodies from colliding.</summary>
    internal void IgnoreBodies(Rigidbody a, Rigidbody b, bool ignore)
    {
        var key = new PairKey(a, b);
        _ignoredBodies.TryGetValue(key, out int n);
        n += ignore ? 1 : -1;
        if (n > 0) _ignoredBodies[key] = n;
        else _ignoredBodies.Remove(key);
    }

    internal bool BodiesIgnored(Rigidbody a, Rigidbody b) => _ignoredBodies.Count > 0 && _ignoredBodies.ContainsKey(new PairKey(a, b));

    internal bool ShouldCollide(Collider a, Collider b)
    {
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        if ((_layerCollides[la] & (1u << lb)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(new PairKey(a, b));
    }
}
