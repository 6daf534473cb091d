/*
 * Turns mouse or touch input into UI events. On each Process call PointerRouter reads the pointer,
 * lets the active GraphicRaycasters collect hits from the canvas batches, sorts them top-most
 * first and sends events for the top one through ExecuteEvents. Press records the pressed and
 * dragged objects in one reused PointerEventData; ProcessDrag and Release act on that record in
 * later calls, and Release clears it. EventSystem holds the selection, which Press may drop, and
 * nothing is routed unless one is enabled. RectTransformUtility supplies the ray and rectangle
 * tests.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The scene's UI event system: while one is enabled, the pointer (the mouse, or the first real touch)
/// is routed to the top-most raycast target every frame, and it keeps the selected object.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private SceneObject? _selected;
    /// <summary>
    /// True while select and deselect handlers run, so that a handler cannot change the selection
    /// from inside the change.
    /// </summary>
    private bool _selecting;
    /// <summary>
    /// Reused for selections made without event data; the next such selection resets it, so
    /// handlers should not keep it.
    /// </summary>
    private BaseEventData? _baseData;

    /// <summary>Pixels the pointer must travel before a press becomes a drag (scaled by the screen's
    /// density over 160 dpi, never below this value).</summary>
    public int PixelDragThreshold = 10;

    /// <summary>
    /// Selected once in Start, if it is set and still alive.
    /// </summary>
    public SceneObject? FirstSelectedObject;

    /// <summary>The first enabled event system of the current runtime.</summary>
    public static EventSystem? Current
    {
        get
        {
            var m = Runtime.Current?.FindModule<UIModule>();
            if (m == null) return null;
            var list = m.EventSystems;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive && list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    /// <summary>
    /// A destroyed selection reads as null, and no deselect event is sent for it.
    /// </summary>
    public SceneObject? CurrentSelectedObject => _selected is { IsAlive: true } s ? s : null;

    public bool AlreadySelecting => _selecting;

    /// <summary>The drag threshold in pixels for this screen.</summary>
    public float EffectiveDragThreshold
    {
        get
        {
            float dpi = Screen.Dpi;
            // At 320 dpi the scale is 2, so a threshold of 10 becomes 20 pixels; at 120 dpi it
            // stays 10.
            float scale = dpi > 160f ? dpi / 160f : 1f;
            return PixelDragThreshold * scale;
        }
    }

    /// <summary>Whether the pointer was over a UI raycast target at this frame's routing.</summary>
    public bool IsPointerOverObject() => UIModule.Get()?.Router.IsOverUI ?? false;

    /// <summary>The same for a pointer id (-1 the mouse, 0.. touches); one pointer is tracked.</summary>
    public bool IsPointerOverObject(int pointerId) => IsPointerOverObject();

    /// <summary>Selects <paramref name="selected"/> (deselect event to the old, select event to the new).</summary>
    public void SetSelectedObject(SceneObject? selected) => SetSelectedObject(selected, BaseData());

    public void SetSelectedObject(SceneObject? selected, BaseEventData data)
    {
        if (_selecting)
        {
            Log.Error("EventSystem - attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object", this);
            return;
        }
        _selecting = true;
        try
        {
            var old = CurrentSelectedObject;
            if (ReferenceEquals(old, selected)) return;
            // Cleared before the deselect event, so its handlers see no selection, while select
            // handlers already see the new object.
            _selected = null;
            if (old != null) ExecuteEvents.Execute(old, data, UIEvent.Deselect);
            _selected = selected;
            if (selected != null) ExecuteEvents.Execute(selected, data, UIEvent.Select);
        }
        finally { _selecting = false; }
    }

    private BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        // Clears the Used flag that a handler of the previous selection may have set.
        _baseData.Reset();
        return _baseData;
    }

    /// <summary>Every UI hit under a screen point, top-most first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        // Only the position is read from the event data, which is left unchanged.
        UIModule.Get()?.Router.RaycastAll(data.Position, results);
    }

    protected override void OnEnable() => UIModule.Get()?.Register(this);

    protected override void OnDisable() => UIModule.Get()?.Unregister(this);

    protected override void Start()
    {
        if (FirstSelectedObject != null && FirstSelectedObject.IsAlive) SetSelectedObject(FirstSelectedObject);
    }
}

/// <summary>Hit-tests the graphics of its canvas. Screen-space canvases are hit in screen pixels;
/// world-space ones through the event camera's ray.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool IgnoreReversedGraphics = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>None for screen-space canvases; the canvas camera (or the main camera) for world space.</summary>
    public Camera? EventCamera
    {
        get
        {
            var c = Canvas;
            if (c == null || c.RenderMode != RenderMode.WorldSpace) return null;
            // A destroyed WorldCamera counts as unset and falls back to the main camera.
            return c.WorldCamera is { IsAlive: true } wc ? wc : Camera.Main;
        }
    }

    protected override void OnEnable() => UIModule.Get()?.Register(this);
    protected override void OnDisable() => UIModule.Get()?.Unregister(this);

    /// <summary>
    /// Appends the hits of this canvas in batch order, unsorted; PointerRouter.RaycastAll sorts
    /// them once all raycasters have run.
    /// </summary>
    internal void Raycast(Vector2 screen, IReadOnlyList<CanvasBatch> batches, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        var cam = EventCamera;
        // Without this, a null camera would make the world-space canvas be tested as if its units
        // were screen pixels.
        if (canvas.RenderMode == RenderMode.WorldSpace && cam == null) return;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var list = batch.Graphics;
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                // A batch can hold graphics of nested canvases. Each is left to the raycaster on
                // its own DrawCanvas, so a canvas without a raycaster takes no hits.
                if (!ReferenceEquals(g.DrawCanvas, canvas) || !g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled) continue;
                if (!RectTransformUtility.RaycastRect(g.RectTransform, screen, cam, out var world, out float dist)) continue;
                // A graphic facing the viewer has its forward along the camera's, so the dot
                // product is positive; one turned by 180 degrees gives a negative value and is
                // skipped. Screen-space canvases have no camera and skip this test.
                if (IgnoreReversedGraphics && cam != null && Vector3.Dot(cam.Transform.Forward, g.Transform.Forward) <= 0f) continue;
                if (!g.Raycast(screen, cam)) continue;
                if (!PassesMasks(g.Transform, screen, cam)) continue;
                if (!CanvasGroup.AllowsRaycasts(g.Transform)) continue;
                // ModuleRank is the batch index, and the comparer orders hits by it rather than by
                // SortingOrder.
                results.Add(new RaycastResult
                {
                    SceneObject = g.SceneObject,
                    Module = this,
                    Graphic = g,
                    Depth = g.Depth,
                    SortingOrder = batch.Canvas.SortingOrder,
                    ModuleRank = b,
                    Distance = dist,
                    WorldPosition = world,
                    ScreenPosition = screen,
                });
            }
        }
    }

    /// <summary>
    /// The point must lie inside each active mask above the graphic. The walk starts at the parent,
    /// so a mask on the graphic's own object does not limit it.
    /// </summary>
    private static bool PassesMasks(Transform t, Vector2 screen, Camera? cam)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var so = p.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
            {
                var c = so.ComponentAt(i);
                if (c is Mask m && m.IsActiveAndEnabled && p is RectTransform mr)
                {
                    // The whole rectangle counts here, whatever shape the mask's image has.
                    if (!RectTransformUtility.RectangleContainsScreenPoint(mr, screen, cam)) return false;
                }
                else if (c is RectMask2D rm && rm.IsActiveAndEnabled && p is RectTransform rr)
                {
                    if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rr, screen, cam, out var local)) return false;
                    var r = rr.Rect;
                    var pad = rm.Padding;
                    // Padding is left, bottom, right, top, and positive values shrink the area: a
                    // rectangle from 0 to 100 with X 10 and Z 20 accepts x from 10 to 80.
                    if (local.X < r.XMin + pad.X || local.X > r.XMax - pad.Z || local.Y < r.YMin + pad.Y || local.Y > r.YMax - pad.W) return false;
                }
            }
        }
        return true;
    }
}

/// <summary>Conversions between screen points and rect transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>The ray of a screen point: straight into the screen for screen-space canvases (no camera).</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screen) =>
        cam != null ? cam.ScreenPointToRay(screen) : new Ray(new Vector3(screen, -100000f), Vector3.UnitZ);

    /// <summary>Where the screen point's ray meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector3 world)
    {
        world = default;
        var ray = ScreenPointToRay(cam, screen);
        // The plane's normal is the rectangle's local Z axis turned into world space.
        var normal = rect.Rotation.IsIdentity ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        float denom = Vector3.Dot(normal, ray.Direction);
        // The ray runs almost parallel to the plane, so there is no usable meeting point and the
        // division below would blow up.
        if (MathF.Abs(denom) < 1e-8f) return false;
        // Distance along the ray to the plane. For an unrotated screen-space rectangle at z 0, the
        // ray starts at z -100000 and t is 100000, which keeps the screen's x and y.
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        // The plane lies behind the ray's start.
        if (t < 0f) return false;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (the pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? cam, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screen, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screen, cam, out var local)) return false;
        var r = rect.Rect;
        // All four edges are inclusive, so two touching rectangles both contain a point on their
        // shared edge.
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    internal static bool RaycastRect(RectTransform rect, Vector2 screen, Camera? cam, out Vector3 world, out float distance)
    {
        // Stays 0 without a camera, so distance never decides between screen-space hits.
        distance = 0f;
        if (!ScreenPointToWorldPointInRectangle(rect, screen, cam, out world)) return false;
        var l = rect.InverseTransformPoint(world);
        var r = rect.Rect;
        if (l.X < r.XMin || l.X > r.XMax || l.Y < r.YMin || l.Y > r.YMax) return false;
        if (cam != null) distance = Vector3.Distance(cam.Transform.Position, world);
        return true;
    }

    /// <summary>A world point on screen: its x and y for screen-space canvases (no camera).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world)
    {
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>
/// Routes one pointer through the UI: enter/exit as it moves, down/up/click, potential drag, begin
/// drag/drag/end drag past the drag threshold, scroll, and selection changes on press.
/// </summary>
internal sealed class PointerRouter
{
    private readonly UIModule _module;
    private readonly List<RaycastResult> _results = new(16);
    private readonly RaycastComparer _comparer = new();
    /// <summary>
    /// One instance serves all calls and carries press, drag and hover state between them, so its
    /// contents change after a handler returns.
    /// </summary>
    private PointerEventData? _data;
    /// <summary>
    /// Kept after the release, unlike PointerPress, so the next press can be recognised as a repeat
    /// on the same object.
    /// </summary>
    private SceneObject? _lastPress;
    /// <summary>
    /// False until the first routed call, which has no earlier position and therefore reports a
    /// zero delta.
    /// </summary>
    private bool _hasPosition;
    /// <summary>
    /// Remembers a finger that was down at the last call, so its release can be made up if the
    /// touch simply disappears.
    /// </summary>
    private bool _touchWasDown;

    public PointerRouter(UIModule module) => _module = module;

    public bool IsOverUI { get; private set; }

    public PointerEventData? Data => _data;

    /// <summary>
    /// The sort covers the whole list, so callers must pass it empty.
    /// </summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        var batches = _module.Batches;
        var rcs = _module.Raycasters;
        for (int i = 0; i < rcs.Count; i++)
            if (rcs[i].IsAlive && rcs[i].IsActiveAndEnabled) rcs[i].Raycast(screen, batches, results);
        // Insertion sort: few hits, and List.Sort with a comparer allocates a delegate.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            // The strict comparison keeps equal hits in the order they were collected.
            while (j >= 0 && _comparer.Compare(results[j], x) > 0) { results[j + 1] = results[j]; j--; }
            results[j + 1] = x;
        }
    }

    public void Process()
    {
        var es = EventSystem.Current;
        if (es == null)
        {
            IsOverUI = false;
            return;
        }
        var input = Runtime.Current!.Input;
        _data ??= new PointerEventData(es);
        var data = _data;
        // Another event system may have become current since the data was created.
        data.EventSystem = es;
        data.Reset();

        // The mouse, or the first real finger when one is down.
        Vector2 pos;
        bool down, up;
        Vector2 scroll = input.MouseScrollDelta;
        bool touch = false;
        // A touch with FingerId 0 goes through the mouse branch below.
        if (input.TouchCount > 0 && input.GetTouch(0).FingerId != 0)
        {
            var t = input.GetTouch(0);
            touch = true;
            pos = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            _touchWasDown = !up;
        }
        else
        {
            var mp = input.MousePosition;
            pos = new Vector2(mp.X, mp.Y);
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            // The touch vanished without an end phase being seen here; a forced release still
            // finishes its press and drag.
            if (_touchWasDown) { up = true; _touchWasDown = false; }
        }
        // A full-screen ad covers the game: while one waits for its answer the pointer reaches no game UI, so a
        // press on the ad's own buttons cannot click what lies under them once the ad has gone.
        bool covered = Runtime.Current!.FindModule<ServicesModule>()?.SimulatedAds.IsShowing == true;
        // Only new presses are dropped. A release still runs, so an object pressed earlier gets
        // its PointerUp, but with no hits collected it gets no click.
        if (covered) down = false;
        // Must be computed before Position is overwritten.
        data.Delta = _hasPosition ? pos - data.Position : Vector2.Zero;
        data.Position = pos;
        _hasPosition = true;
        data.ScrollDelta = scroll;
        data.Button = InputButton.Left;
        data.PointerId = touch ? 0 : -1;

        _results.Clear();
        if (!covered) RaycastAll(pos, _results);
        data.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        var over = data.PointerCurrentRaycast.SceneObject;
        IsOverUI = over != null;

        // Press comes before release, so a tap that starts and ends within one call still gives
        // down, up and click.
        if (down) Press(es, data, over);
        if (up) Release(data, over);
        // A lifted finger is over nothing, so hovered objects get their exit; a mouse stays where
        // it is after a release.
        if (touch && up) HandleEnterExit(data, null);
        else HandleEnterExit(data, over);
        if (!up) ProcessDrag(es, data);
        if (scroll != Vector2.Zero && over != null)
        {
            // The event goes to the nearest ancestor that handles scrolling, so a list scrolls
            // even when the pointer is over one of its items.
            var h = ExecuteEvents.GetHandler(over, UIEvent.Scroll);
            if (h != null) ExecuteEvents.Execute(h, data, UIEvent.Scroll);
        }
        _results.Clear();
    }

    private void Press(EventSystem es, PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        // ProcessDrag ignores a pointer that has not moved, so a drag cannot begin in the same
        // call as the press.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        // Set again for each press; an InitializePotentialDrag handler may turn it off to start
        // dragging at the first movement.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        var selectHandler = ExecuteEvents.GetHandler(over, UIEvent.Select);
        // Pressing anything but the selected object, empty space included, drops the selection.
        // Selecting the new object is left to the handlers.
        if (!ReferenceEquals(selectHandler, es.CurrentSelectedObject)) es.SetSelectedObject(null, data);

        // An object that handles only clicks is still recorded as pressed, so Release can match
        // it.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, UIEvent.PointerDown)
                      ?? ExecuteEvents.GetHandler(over, UIEvent.PointerClick);
        float now = Runtime.Current!.Clock.UnscaledTime;
        // Presses on one object at 1.00 and 1.25 seconds give a count of 2; another at 1.60 starts
        // again at 1, because the gap is measured from the previous press.
        if (pressed != null && ReferenceEquals(pressed, _lastPress) && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        _lastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        // The drag target is fixed at the press and keeps receiving drags after the pointer has
        // left it.
        data.PointerDrag = ExecuteEvents.GetHandler(over, UIEvent.Drag);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, UIEvent.InitializePotentialDrag);
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        // The pressed object gets its PointerUp wherever the pointer is now, and before any click.
        if (data.PointerPress != null) ExecuteEvents.Execute(data.PointerPress, data, UIEvent.PointerUp);
        var clickHandler = ExecuteEvents.GetHandler(over, UIEvent.PointerClick);
        // A click needs the release to resolve to the same object as the press, so sliding off a
        // button before letting go cancels it.
        if (data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, UIEvent.PointerClick);
        // EndDrag is sent only when a drag really began, which pairs it with BeginDrag.
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, UIEvent.EndDrag);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private static void ProcessDrag(EventSystem es, PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.PointerDrag.IsAlive) { data.PointerDrag = null; return; }
        if (!data.Dragging)
        {
            float threshold = es.EffectiveDragThreshold;
            // Squared lengths avoid a square root: with a threshold of 10, a move of (6, 8) gives
            // 100 >= 100 and starts the drag.
            if (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, UIEvent.BeginDrag);
                data.Dragging = true;
            }
        }
        if (!data.Dragging) return;
        // Once a drag starts, a separate pressed object is released and loses its click, as with a
        // button inside a scrolling list. When one object takes both roles, its press stays as it
        // is.
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, UIEvent.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        // Checked again because a BeginDrag or PointerUp handler may have cleared the drag target.
        // The first Drag follows BeginDrag in the same call.
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, UIEvent.Drag);
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? newEnter)
    {
        // Runs backwards so that removing an entry does not skip the next one.
        for (int i = data.Hovered.Count - 1; i >= 0; i--)
            if (!data.Hovered[i].IsAlive) data.Hovered.RemoveAt(i);
        if (data.PointerEnter != null && !data.PointerEnter.IsAlive) data.PointerEnter = null;

        // With no valid previous object, for example after it was destroyed, ancestors still
        // listed as hovered get an exit here and then enter again below.
        if (newEnter == null || data.PointerEnter == null)
        {
            for (int i = 0; i < data.Hovered.Count; i++) ExecuteEvents.Execute(data.Hovered[i], data, UIEvent.PointerExit);
            data.Hovered.Clear();
            if (newEnter == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter)) return;

        // Objects shared by both chains get no event: moving from child B to child C of one parent
        // exits B and enters C, while the parent stays hovered.
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.SceneObject, data, UIEvent.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnter;
        // Enters run from the innermost object outwards, which gives Hovered its order.
        for (var t = newEnter.Transform; t != null; t = t.Parent)
        {
            if (common != null && ReferenceEquals(common.Transform, t)) break;
            ExecuteEvents.Execute(t.SceneObject, data, UIEvent.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        // Walks up from a and takes the first object that is also b or above b, so the nearest
        // shared one wins; it can be a or b itself.
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ReferenceEquals(ta, tb)) return ta.SceneObject;
        return null;
    }

    private sealed class RaycastComparer : IComparer<RaycastResult>
    {
        public int Compare(RaycastResult a, RaycastResult b)
        {
            // Later batches draw on top; inside a batch, later graphics do.
            if (a.ModuleRank != b.ModuleRank) return b.ModuleRank.CompareTo(a.ModuleRank);
            // The operands are swapped to sort downwards, so depth 5 comes before depth 2.
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            // The nearer hit wins the remaining ties.
            return a.Distance.CompareTo(b.Distance);
        }
    }
}
