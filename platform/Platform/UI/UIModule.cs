/*
 * Keeps the registries of live UI components and turns them into fitted canvases, settled layouts
 * and sorted draw batches. Components register themselves and report changes through the static
 * hooks, which mostly just set a dirty flag, queue a layout root or bump a version. The two frame
 * phases then consume those marks: FrameStart fits canvases and finishes pending layouts before
 * pointer routing, and AfterLateUpdate repeats the fitting, then settles layouts, selectables,
 * fades and batches in that order. Batches come from walking each root canvas's transform tree,
 * and reading Batches rebuilds them early if the hierarchy is marked dirty.
 */
using System.Numerics;

namespace Platform;

/// <summary>One canvas batch to draw: a root canvas or a nested canvas that overrides sorting, with its
/// graphics in draw order (hierarchy pre-order, siblings in order).</summary>
public sealed class CanvasBatch
{
    public Canvas Canvas = null!;
    public readonly List<Graphic> Graphics = new();
    /// <summary>
    /// Position of the canvas in the module's registration list, used as the last tie-break when
    /// sorting batches.
    /// </summary>
    internal int CreationIndex;
}

/// <summary>
/// The UI service of a runtime. At frame start it fits root canvases to the screen and routes the
/// pointer through the event system; after LateUpdate it rebuilds dirty layouts, advances colour fades
/// and refreshes the draw batches when the UI hierarchy changed. Idle frames allocate nothing.
/// </summary>
public sealed class UIModule : IFrameStartModule, IAfterLateUpdateModule
{
    private Runtime _runtime = null!;
    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasScaler> _scalers = new();
    private readonly List<LayoutGroupBase> _layoutGroups = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<RectTransform> _dirtyLayouts = new();
    /// <summary>
    /// Working copy of the dirty list, so that a layout marked during a rebuild goes into
    /// _dirtyLayouts for the next round instead of changing the list being walked.
    /// </summary>
    private readonly List<RectTransform> _rebuildQueue = new();
    internal readonly List<EventSystem> EventSystems = new();
    internal readonly Dictionary<string, Font> Fonts = new(StringComparer.Ordinal);
    internal readonly List<GraphicRaycaster> Raycasters = new();

    private readonly List<CanvasBatch> _batches = new();
    /// <summary>
    /// Retired batches wait here for reuse, so a rebuild allocates a new batch only when it needs
    /// more than have existed before.
    /// </summary>
    private readonly List<CanvasBatch> _batchPool = new();
    private readonly CanvasBatchComparer _batchComparer = new();
    private bool _structureDirty = true;
    private int _groupVersion;
    /// <summary>
    /// Starts at -1 while _groupVersion starts at 0, so the first AfterLateUpdate refreshes the
    /// selectables even if no group has changed.
    /// </summary>
    private int _selectableGroupVersion = -1;
    private Vector2 _lastScreen;
    /// <summary>
    /// While true, hierarchy and rect changes no longer mark layouts, which keeps a rebuild from
    /// queueing itself again through the rects it moves.
    /// </summary>
    internal bool InLayoutRebuild;

    internal PointerRouter Router { get; private set; } = null!;

    public int Order => 100;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        Router = new PointerRouter(this);
    }

    internal static UIModule? Get() => Runtime.Current?.GetModule<UIModule>();
    private static UIModule? Find() => Runtime.Current?.FindModule<UIModule>();

    /// <summary>The screen size in pixels the canvases are fitted to.</summary>
    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>The canvas batches in draw order: world-space ones first, then screen canvases by sorting order.</summary>
    public IReadOnlyList<CanvasBatch> Batches
    {
        // The returned list is the module's own and is refilled in place, so a caller that keeps
        // it sees its contents change at the next rebuild.
        get { if (_structureDirty) RebuildBatches(); return _batches; }
    }

    /// <summary>Raised for tests and tools: the hierarchy changed since the batches were built.</summary>
    public bool StructureDirty => _structureDirty;

    internal int GroupVersion => _groupVersion;

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); _structureDirty = true; }
    internal void Unregister(Canvas c) { _canvases.Remove(c); _structureDirty = true; }
    /// <summary>
    /// Resetting _lastScreen makes the next UpdateCanvasRoots see a changed screen and run the
    /// scalers again, in addition to the immediate pass here.
    /// </summary>
    internal void Register(CanvasScaler s) { if (!_scalers.Contains(s)) _scalers.Add(s); _lastScreen = default; ApplyScalers(ScreenSize); }
    internal void Unregister(CanvasScaler s) => _scalers.Remove(s);
    internal void Register(LayoutGroupBase g) { if (!_layoutGroups.Contains(g)) _layoutGroups.Add(g); }
    internal void Unregister(LayoutGroupBase g) => _layoutGroups.Remove(g);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);
    internal void Register(EventSystem e) { if (!EventSystems.Contains(e)) EventSystems.Add(e); }
    internal void Unregister(EventSystem e) => EventSystems.Remove(e);
    internal void Register(GraphicRaycaster r) { if (!Raycasters.Contains(r)) Raycasters.Add(r); }
    internal void Unregister(GraphicRaycaster r) => Raycasters.Remove(r);
    internal void RegisterGraphic() => _structureDirty = true;
    internal void AddFading(Graphic g) { if (!_fading.Contains(g)) _fading.Add(g); }

    internal static void StructureChanged() { var m = Find(); if (m != null) m._structureDirty = true; }

    /// <summary>
    /// Only counts the change. However many group changes happen in a frame, AfterLateUpdate
    /// compares versions once and refreshes the selectables a single time.
    /// </summary>
    internal static void GroupChanged()
    {
        var m = Find();
        if (m != null) m._groupVersion++;
    }

    internal static void CanvasLayoutChanged(Canvas c) => Find()?.ApplyCanvasRoot(c);

    internal static void OnHierarchyChanged(RectTransform rt)
    {
        var m = Find();
        if (m == null) return;
        // Set even during a layout rebuild, because draw order depends on the hierarchy whatever
        // caused the change; only the layout mark below is held back.
        m._structureDirty = true;
        if (!m.InLayoutRebuild) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Marks a layout only when the rect takes part in one: its own object has a layout controller,
    /// or its direct parent has a layout group. Resizing a plain image under a plain parent
    /// therefore queues nothing.
    /// </summary>
    internal static void OnRectChanged(RectTransform rt)
    {
        var m = Find();
        if (m == null || m.InLayoutRebuild) return;
        var so = rt.SceneObject;
        if (so == null) return;
        bool mark = false;
        for (int i = 0; i < so.ComponentCount && !mark; i++)
            if (so.ComponentAt(i) is ILayoutController) mark = true;
        if (!mark && rt.Parent is RectTransform p)
        {
            var pso = p.SceneObject;
            for (int i = 0; i < pso.ComponentCount && !mark; i++)
                if (pso.ComponentAt(i) is ILayoutGroup) mark = true;
        }
        if (mark) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    // ---------------------------------------------------------------- layout

    internal void MarkLayoutRoot(RectTransform root)
    {
        // Compares by reference and keeps the first entry, so a root marked many times between
        // rebuilds is rebuilt once per round.
        for (int i = 0; i < _dirtyLayouts.Count; i++)
            if (ReferenceEquals(_dirtyLayouts[i], root)) return;
        _dirtyLayouts.Add(root);
    }

    private void RebuildDirtyLayouts()
    {
        // Rebuilding one layout may mark others, so passes repeat until nothing is pending, but at
        // most four times. A layout that marks itself on every pass is rebuilt four times here,
        // then stays in _dirtyLayouts until the next call instead of hanging the frame.
        for (int round = 0; round < 4 && _dirtyLayouts.Count > 0; round++)
        {
            _rebuildQueue.Clear();
            _rebuildQueue.AddRange(_dirtyLayouts);
            _dirtyLayouts.Clear();
            for (int i = 0; i < _rebuildQueue.Count; i++)
            {
                var rt = _rebuildQueue[i];
                // Roots that are destroyed or inactive by now are dropped, not queued again.
                if (rt.IsAlive && rt.SceneObject.ActiveInHierarchy) LayoutRebuilder.Rebuild(rt, this);
            }
        }
        _rebuildQueue.Clear();
    }

    // ---------------------------------------------------------------- canvases

    internal void ApplyCanvasRoot(Canvas c)
    {
        // Tests Enabled alone, so unlike the per-frame pass this also fits a canvas whose object
        // is inactive.
        if (!c.IsAlive || !c.Enabled) return;
        c.ApplyScreenRoot(ScreenSize);
    }

    private void ApplyScalers(Vector2 screen)
    {
        for (int i = 0; i < _scalers.Count; i++)
        {
            var s = _scalers[i];
            if (s.IsAlive && s.IsActiveAndEnabled) s.Apply(screen);
        }
    }

    private void UpdateCanvasRoots()
    {
        var screen = ScreenSize;
        bool changed = screen != _lastScreen;
        _lastScreen = screen;
        // Scalers run only when the screen size changed, and before the canvas roots, which are
        // fitted on each call regardless.
        if (changed) ApplyScalers(screen);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive && c.IsActiveAndEnabled) c.ApplyScreenRoot(screen);
        }
    }

    /// <summary>Fits canvases and rebuilds every pending layout now.</summary>
    public void ForceUpdate()
    {
        // Forgetting the last size makes the scalers run even though the screen has not changed.
        _lastScreen = default;
        UpdateCanvasRoots();
        CheckLayoutGroups();
        RebuildDirtyLayouts();
    }

    // ---------------------------------------------------------------- frame phases

    public void FrameStart()
    {
        UpdateCanvasRoots();
        if (_dirtyLayouts.Count > 0) RebuildDirtyLayouts();
        // Comes last so the pointer is tested against rects already fitted and laid out for this
        // frame.
        Router.Process();
    }

    public void AfterLateUpdate()
    {
        // Fitting is repeated because scripts may have changed canvases since FrameStart. Group
        // checks must precede the rebuild, so that layouts they mark are settled in this same
        // frame.
        UpdateCanvasRoots();
        CheckLayoutGroups();
        RebuildDirtyLayouts();
        if (_selectableGroupVersion != _groupVersion)
        {
            _selectableGroupVersion = _groupVersion;
            for (int i = 0; i < _selectables.Count; i++)
                if (_selectables[i].IsAlive) _selectables[i].RefreshState(true);
        }
        if (_fading.Count > 0) AdvanceFades();
        if (_structureDirty) RebuildBatches();
    }

    // Child activation does not reach the groups; a cheap signature of the active children does.
    private void CheckLayoutGroups()
    {
        for (int i = 0; i < _layoutGroups.Count; i++)
        {
            var g = _layoutGroups[i];
            if (g.IsAlive && g.IsActiveAndEnabled) g.CheckChildren();
        }
    }

    private void AdvanceFades()
    {
        float dt = _runtime.Clock.UnscaledDeltaTime;
        float sdt = _runtime.Clock.DeltaTime;
        // Runs backwards so that RemoveAt shifts only entries already visited. A fade leaves the
        // list when its graphic is gone or AdvanceFade returns false.
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (!g.IsAlive || !g.AdvanceFade(dt, sdt)) _fading.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- batches

    private void RebuildBatches()
    {
        // Cleared before the walk, so a change reported while it runs leaves the flag set and
        // leads to another rebuild.
        _structureDirty = false;
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Graphics.Clear();
            _batchPool.Add(_batches[i]);
        }
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Only roots start a walk; nested canvases are reached through Collect, and starting
            // from them too would list their graphics twice.
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var batch = NewBatch(c, i);
            Collect(c.Transform, batch, c);
        }
        _batches.Sort(_batchComparer);
    }

    private CanvasBatch NewBatch(Canvas c, int index)
    {
        CanvasBatch b;
        if (_batchPool.Count > 0) { b = _batchPool[^1]; _batchPool.RemoveAt(_batchPool.Count - 1); }
        else b = new CanvasBatch();
        b.Canvas = c;
        b.CreationIndex = index;
        _batches.Add(b);
        return b;
    }

    /// <summary>
    /// Walks the subtree depth first. Batch and nearest are passed by value, so a nested canvas
    /// replaces them for its own object and descendants, while its siblings carry on in the
    /// parent's batch.
    /// </summary>
    private void Collect(Transform t, CanvasBatch batch, Canvas nearest)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // Canvases are handled in a pass of their own before the graphics, so a graphic on the
        // same object lands in the right batch whatever the component order.
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var comp = so.ComponentAt(i);
            if (comp is not Canvas nc || ReferenceEquals(nc, batch.Canvas)) continue;
            // A disabled canvas below the root hides everything under it, from the eye and the pointer.
            if (!nc.Enabled) return;
            if (nc.IsActiveAndEnabled)
            {
                // A nested canvas becomes the DrawCanvas of what lies below it even without
                // OverrideSorting; only overriding also opens a separate batch.
                nearest = nc;
                if (nc.OverrideSorting)
                {
                    batch = NewBatch(nc, _canvases.IndexOf(nc));
                }
            }
        }
        for (int i = 0; i < so.ComponentCount; i++)
        {
            if (so.ComponentAt(i) is Graphic g && g.IsActiveAndEnabled)
            {
                g.DrawCanvas = nearest;
                g.SortingCanvasBatch = batch;
                // The count before adding equals the graphic's index in its batch: the first gets
                // 0, the next 1. Numbering starts again at 0 in each batch.
                g.Depth = batch.Graphics.Count;
                batch.Graphics.Add(g);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), batch, nearest);
    }

    private sealed class CanvasBatchComparer : IComparer<CanvasBatch>
    {
        public int Compare(CanvasBatch? a, CanvasBatch? b)
        {
            // Render mode outweighs sorting order: a world-space canvas with RenderOrder 10 still
            // comes before a camera canvas with RenderOrder 0.
            int ka = Rank(a!.Canvas), kb = Rank(b!.Canvas);
            if (ka != kb) return ka.CompareTo(kb);
            int oa = a.Canvas.RenderOrder, ob = b.Canvas.RenderOrder;
            if (oa != ob) return oa.CompareTo(ob);
            // List.Sort is not stable, so without this tie-break canvases of equal order could
            // swap places between rebuilds.
            return a.CreationIndex.CompareTo(b.CreationIndex);
        }

        private static int Rank(Canvas c) => c.RenderMode switch
        {
            RenderMode.WorldSpace => 0,
            RenderMode.ScreenSpaceCamera => 1,
            _ => 2,
        };
    }
}
