using System.Numerics;

namespace Platform;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Data passed with every UI event.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    public void Reset() => Used = false;

    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;
}

/// <summary>One hit of a raycast against the UI (or the object hit by a raycaster).</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public GraphicRaycaster? Module;
    public Graphic? Graphic;
    public float Distance;
    public int Depth;
    public int SortingOrder;
    public int ModuleRank;
    public Vector3 WorldPosition;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => SceneObject != null && SceneObject.IsAlive;

    public void Clear() => this = default;

    public override readonly string ToString() => SceneObject == null ? "(no hit)" : SceneObject.Name + " depth " + Depth;
}

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>The state of the pointer for one event: positions in screen pixels (origin bottom left).</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    public InputButton Button;
    public int ClickCount;
    public float ClickTime;
    public bool EligibleForClick;
    public bool Dragging;
    public bool UseDragThreshold = true;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;

    /// <summary>The object the pointer is over (the one that got the last enter event).</summary>
    public SceneObject? PointerEnter;
    /// <summary>The object that received the press (or the click handler found at the press).</summary>
    public SceneObject? PointerPress;
    /// <summary>The object actually hit at the press, handler or not.</summary>
    public SceneObject? RawPointerPress;
    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag;
    /// <summary>Objects under the pointer that got an enter event, innermost first.</summary>
    public readonly List<SceneObject> Hovered = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    /// <summary>The camera of the canvas hit at the press (none for screen-space canvases).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
}

public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, Drop = 6,
    Scroll = 7, UpdateSelected = 8, Select = 9, Deselect = 10, Move = 11, InitializePotentialDrag = 12,
    BeginDrag = 13, EndDrag = 14, Submit = 15, Cancel = 16,
}

internal enum UIEvent
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, InitializePotentialDrag,
    BeginDrag, Drag, EndDrag, Scroll, Select, Deselect,
}

/// <summary>Sends UI events to the handlers on an object, or to the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? t_buffer;

    private static bool Handles(Component c, UIEvent e) => e switch
    {
        UIEvent.PointerEnter => c is IPointerEnterHandler,
        UIEvent.PointerExit => c is IPointerExitHandler,
        UIEvent.PointerDown => c is IPointerDownHandler,
        UIEvent.PointerUp => c is IPointerUpHandler,
        UIEvent.PointerClick => c is IPointerClickHandler,
        UIEvent.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        UIEvent.BeginDrag => c is IBeginDragHandler,
        UIEvent.Drag => c is IDragHandler,
        UIEvent.EndDrag => c is IEndDragHandler,
        UIEvent.Scroll => c is IScrollHandler,
        UIEvent.Select => c is ISelectHandler,
        UIEvent.Deselect => c is IDeselectHandler,
        _ => false,
    };

    private static void Call(Component c, UIEvent e, BaseEventData data)
    {
        var p = data as PointerEventData;
        switch (e)
        {
            case UIEvent.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(p!); break;
            case UIEvent.PointerExit: ((IPointerExitHandler)c).OnPointerExit(p!); break;
            case UIEvent.PointerDown: ((IPointerDownHandler)c).OnPointerDown(p!); break;
            case UIEvent.PointerUp: ((IPointerUpHandler)c).OnPointerUp(p!); break;
            case UIEvent.PointerClick: ((IPointerClickHandler)c).OnPointerClick(p!); break;
            case UIEvent.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(p!); break;
            case UIEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(p!); break;
            case UIEvent.Drag: ((IDragHandler)c).OnDrag(p!); break;
            case UIEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(p!); break;
            case UIEvent.Scroll: ((IScrollHandler)c).OnScroll(p!); break;
            case UIEvent.Select: ((ISelectHandler)c).OnSelect(data); break;
            case UIEvent.Deselect: ((IDeselectHandler)c).OnDeselect(data); break;
        }
    }

    private static bool Live(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    internal static bool CanHandle(SceneObject? o, UIEvent e)
    {
        if (o == null || !o.IsAlive) return false;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.ComponentAt(i);
            if (Handles(c, e) && Live(c)) return true;
        }
        return false;
    }

    /// <summary>Calls the handlers on <paramref name="o"/> itself; true when there was one.</summary>
    internal static bool Execute(SceneObject? o, BaseEventData data, UIEvent e)
    {
        if (o == null || !o.IsAlive) return false;
        var buf = t_buffer ??= new List<Component>(8);
        int start = buf.Count;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.ComponentAt(i);
            if (Handles(c, e) && Live(c)) buf.Add(c);
        }
        int end = buf.Count;
        for (int i = start; i < end; i++)
        {
            var c = buf[i];
            if (!Live(c)) continue;
            try { Call(c, e, data); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        buf.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>The nearest object from <paramref name="o"/> up that handles the event.</summary>
    internal static SceneObject? GetHandler(SceneObject? o, UIEvent e)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (CanHandle(t.SceneObject, e)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> up that handles it;
    /// returns that object.</summary>
    internal static SceneObject? ExecuteHierarchy(SceneObject? root, BaseEventData data, UIEvent e)
    {
        var h = GetHandler(root, e);
        if (h != null) Execute(h, data, e);
        return h;
    }

    // Public forms for game code.
    public static bool ExecutePointerDown(SceneObject target, PointerEventData data) => Execute(target, data, UIEvent.PointerDown);
    public static bool ExecutePointerUp(SceneObject target, PointerEventData data) => Execute(target, data, UIEvent.PointerUp);
    public static bool ExecutePointerClick(SceneObject target, PointerEventData data) => Execute(target, data, UIEvent.PointerClick);
}
