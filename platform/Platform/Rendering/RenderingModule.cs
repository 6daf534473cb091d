using System.Numerics;

namespace Platform;

/// <summary>
/// The rendering state of one runtime: screen, render settings, the graphics device, and the enabled
/// cameras, renderers, lights, particle systems and trails (each registers itself while enabled).
/// Per frame it simulates particles (after Update), records trail points (after LateUpdate), works out
/// renderer visibility at the start of the render slot, and expires debug drawings at the end of the
/// frame. While the debug overlay is shown it also keeps the selected object (picked by a click) and
/// runs the components' debug-draw callbacks at the start of the render slot. A GPU renderer (the
/// desktop one) runs in the render slot after it. Nothing here allocates in a steady-state frame.
/// </summary>
public sealed class RenderingModule : IFrameStartModule, IRenderModule, IAfterUpdateModule, IAfterLateUpdateModule, IEndOfFrameModule
{
    private Runtime _runtime = null!;
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _byDepth = new();
    private bool _depthDirty;
    private readonly SlotList<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private Camera? _main;
    private Vector4[] _planes = new Vector4[24];
    private int[] _masks = new int[4];

    public int Order => -1000;

    public void Attach(Runtime runtime) => _runtime = runtime;

    public RenderSettingsState Settings { get; } = new();
    public ScreenState Screen { get; } = new();
    public DebugDrawSink DebugDraw { get; } = new();

    /// <summary>True while the host shows the debug lines (the desktop's F3 overlay); never headless
    /// unless a test sets it. Components that draw debug lines every frame draw them only then.</summary>
    public bool DebugOverlayVisible { get; set; }
    public Color GizmoColor { get; set; } = Color.White;

    /// <summary>The selected object: set in code, or picked by a left click while the debug overlay is
    /// shown (the nearest renderer under the pointer, seen from the main camera; a click on nothing
    /// clears it). Components draw their "when selected" debug lines while it is their object or lies
    /// under it. A destroyed object reads as none.</summary>
    public SceneObject? Selected
    {
        get
        {
            if (_selected != null && !_selected.IsAlive) _selected = null;
            return _selected;
        }
        set => _selected = value;
    }

    private SceneObject? _selected;
    public Matrix4x4 GizmoMatrix { get; set; } = Matrix4x4.Identity;

    /// <summary>The device blits and camera renders go to (the desktop host replaces it).</summary>
    public IGraphicsDevice Device { get; set; } = new CpuGraphicsDevice();

    internal RenderTexture? ActiveRenderTexture { get; set; }
    internal readonly List<RenderTexture> TemporaryPool = new();
    internal readonly Dictionary<string, Shader> CustomShaders = new(StringComparer.Ordinal);

    private Material? _defaultLit, _defaultSprite, _defaultParticle, _defaultLine;

    public Material DefaultLit => _defaultLit ??= new Material(Shader.Standard) { Name = "Default-Material" };
    public Material DefaultSprite => _defaultSprite ??= new Material(Shader.FindQuiet("Sprites/Default")) { Name = "Sprites-Default" };
    public Material DefaultParticle => _defaultParticle ??= new Material(Shader.FindQuiet("Particles/Standard Unlit"))
    {
        Name = "Default-Particle",
        MainTexture = Texture2D.SoftDisc(64),
    };
    public Material DefaultLine => _defaultLine ??= new Material(Shader.FindQuiet("Sprites/Default")) { Name = "Default-Line" };

    /// <summary>The camera being drawn right now (set by the GPU renderer).</summary>
    public Camera? RenderingCamera { get; set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal static RenderingModule? For(Component c)
    {
        var rt = c.SceneObject.Runtime;
        return rt == null || rt.IsDisposed ? null : rt.GetModule<RenderingModule>();
    }

    // ---- registration ----

    internal void Register(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        _depthDirty = true;
    }

    internal void Unregister(Camera c)
    {
        _cameras.Remove(c);
        _depthDirty = true;
        if (_main == c) _main = null;
    }

    internal void Register(Renderer r)
    {
        if (r._registered) return;
        r._registered = true;
        _renderers.Add(r);
        if (r is TrailRenderer t) _trails.Add(t);
    }

    internal void Unregister(Renderer r)
    {
        if (!r._registered) return;
        r._registered = false;
        _renderers.Remove(r);
        if (r is TrailRenderer t) _trails.Remove(t);
    }

    internal void Register(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Unregister(ParticleSystem p) => _particles.Remove(p);

    /// <summary>Enabled cameras, lowest depth first (ties keep enable order).</summary>
    public List<Camera> CamerasByDepth
    {
        get
        {
            if (_depthDirty || NeedsResort())
            {
                _depthDirty = false;
                _byDepth.Clear();
                _byDepth.AddRange(_cameras);
                // Insertion sort: stable and allocation-free.
                for (int i = 1; i < _byDepth.Count; i++)
                {
                    var c = _byDepth[i];
                    int j = i - 1;
                    while (j >= 0 && _byDepth[j].Depth > c.Depth) { _byDepth[j + 1] = _byDepth[j]; j--; }
                    _byDepth[j + 1] = c;
                }
            }
            return _byDepth;
        }
    }

    private bool NeedsResort()
    {
        for (int i = 1; i < _byDepth.Count; i++)
            if (_byDepth[i - 1].Depth > _byDepth[i].Depth) return true;
        return false;
    }

    /// <summary>The first enabled camera tagged "MainCamera" (cached while it stays so).</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_main != null && _main.IsAlive && _main.IsActiveAndEnabled && _main.CompareTag(Camera.MainCameraTag)) return _main;
            _main = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsAlive && c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) { _main = c; break; }
            }
            return _main;
        }
    }

    // ---- frame phases ----

    public void FrameStart()
    {
        if (DebugOverlayVisible && _runtime.Input.GetMouseButtonDown(0)) PickAt(_runtime.Input.MousePosition);
    }

    /// <summary>Selects the object of the nearest enabled renderer whose world bounds the main camera's ray
    /// through <paramref name="screenPosition"/> (pixels) hits, or nothing; returns the selection.</summary>
    public SceneObject? PickAt(Vector3 screenPosition)
    {
        var cam = MainCamera;
        SceneObject? best = null;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(screenPosition);
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (!r.IsAlive || !r.IsActiveAndEnabled || !r.HasContent) continue;
                if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                if (r.ComputeWorldBounds().IntersectRay(ray, out float d) && d < bestDistance)
                {
                    bestDistance = d;
                    best = r.SceneObject;
                }
            }
        }
        _selected = best;
        return best;
    }

    /// <summary>Runs every active and enabled behaviour's debug-draw callbacks now, in creation order:
    /// the "always" kind, and the "when selected" kind for those the selection is on or under; then
    /// outlines the selection's renderers. The frame does this by itself while the overlay is shown;
    /// tests call it to look at what a component draws. Each call starts with a white colour and the
    /// identity matrix; an exception is logged with its component and the rest go on.</summary>
    public void DrawComponentGizmos()
    {
        var selected = Selected;
        var components = _runtime.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var plan = TypePlan.Of(b.GetType());
            if (plan.HasDrawGizmos) Draw(b, false);
            if (plan.HasDrawGizmosSelected && selected != null && b.IsAlive && selected.Transform.IsChildOf(b.Transform)) Draw(b, true);
        }
        GizmoColor = Color.White;
        GizmoMatrix = Matrix4x4.Identity;
        if (selected != null) OutlineSelection(selected);
    }

    private void Draw(Behaviour b, bool selectedKind)
    {
        GizmoColor = Color.White;
        GizmoMatrix = Matrix4x4.Identity;
        try
        {
            if (selectedKind) b.CallOnDrawGizmosSelected();
            else b.CallOnDrawGizmos();
        }
        catch (Exception e) { Log.Exception(e, b); }
    }

    private static readonly Color s_selectionColor = new(1f, 0.6f, 0.1f, 1f);

    private void OutlineSelection(SceneObject selected)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsAlive || !r.IsActiveAndEnabled || !r.HasContent || r.SceneObject != selected) continue;
            var b = r.ComputeWorldBounds();
            DebugDraw.AddWireCube(b.Center, b.Size, s_selectionColor);
        }
    }

    public void AfterUpdate()
    {
        float dt = _runtime.Clock.DeltaTime;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsAlive || !p.IsActiveAndEnabled) continue;
            try { p.Simulate(dt, _runtime.Random); }
            catch (Exception e) { Log.Exception(e, p); }
        }
    }

    public void AfterLateUpdate()
    {
        float now = _runtime.Clock.Time;
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (!t.IsAlive || !t.IsActiveAndEnabled) continue;
            t.Record(now);
        }
    }

    public void Render()
    {
        if (DebugOverlayVisible) DrawComponentGizmos();
        UpdateVisibility();
    }

    public void EndOfFrame() => DebugDraw.EndFrame(_runtime.Clock.DeltaTime);

    /// <summary>Works out which renderers the enabled cameras see and sends the change messages.</summary>
    public void UpdateVisibility()
    {
        var cams = CamerasByDepth;
        int nc = cams.Count;
        if (_planes.Length < nc * 6) _planes = new Vector4[nc * 6];
        if (_masks.Length < nc) _masks = new int[nc];
        int used = 0;
        for (int i = 0; i < nc; i++)
        {
            var c = cams[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            Camera.GetFrustumPlanes(c.ViewProjectionMatrix, _planes.AsSpan(used * 6, 6));
            _masks[used] = c.CullingMask;
            used++;
        }
        for (int r = 0; r < _renderers.Count; r++)
        {
            var ren = _renderers[r];
            if (!ren.IsAlive) continue;
            bool visible = false;
            if (ren.IsActiveAndEnabled && ren.HasContent && used > 0)
            {
                var b = ren.ComputeWorldBounds();
                int bit = 1 << ren.SceneObject.Layer;
                for (int i = 0; i < used && !visible; i++)
                    if ((_masks[i] & bit) != 0 && Camera.TestPlanesAabb(_planes.AsSpan(i * 6, 6), b)) visible = true;
            }
            if (visible == ren._visible) continue;
            ren._visible = visible;
            try { ren.SendMessage(visible ? "OnBecameVisible" : "OnBecameInvisible", null, SendMessageOptions.DontRequireReceiver); }
            catch (Exception e) { Log.Exception(e, ren); }
            if (r < _renderers.Count && _renderers[r] != ren) r--; // a receiver disabled a renderer
        }
    }
}
