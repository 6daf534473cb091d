using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Builders and a scripted pointer for UI tests. The headless screen is 540x960; an overlay
/// canvas without a scaler has scale 1, so canvas units are screen pixels.</summary>
internal static class UiTestKit
{
    public static string ResourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "resources");
            if (Directory.Exists(Path.Combine(p, "fonts"))) return p;
        }
        throw new InvalidOperationException("content/resources not found");
    }

    public static HeadlessFixture NewFixture()
    {
        var f = new HeadlessFixture();
        f.Content.ResourceRoot = ResourceRoot();
        return f;
    }

    public static EventSystem Events() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name, rectTransform: true);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rect under <paramref name="parent"/> anchored at the parent's lower-left corner, so
    /// (for a root overlay canvas) its position is in screen pixels.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 min, Vector2 size)
    {
        var o = new SceneObject(name, rectTransform: true);
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = min;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 min, Vector2 size) =>
        Rect(name, parent, min, size).SceneObject.AddComponent<Image>();

    public static Button Button(string name, Transform parent, Vector2 min, Vector2 size)
    {
        var img = Image(name, parent, min, size);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    // ---- pointer (events are latched when the next frame starts)

    public static void MoveTo(this HeadlessFixture f, Vector2 p)
    {
        f.Runtime.Input.Feed.MousePosition(p);
        f.Step();
    }

    public static void Down(this HeadlessFixture f, Vector2 p)
    {
        f.Runtime.Input.Feed.MousePosition(p);
        f.Runtime.Input.Feed.MouseButtonDown(0);
        f.Step();
    }

    public static void Up(this HeadlessFixture f, Vector2 p)
    {
        f.Runtime.Input.Feed.MousePosition(p);
        f.Runtime.Input.Feed.MouseButtonUp(0);
        f.Step();
    }

    public static void ClickAt(this HeadlessFixture f, Vector2 p)
    {
        f.MoveTo(p);
        f.Down(p);
        f.Up(p);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public static void DragPointer(this HeadlessFixture f, Vector2 from, Vector2 to, int steps = 5)
    {
        f.MoveTo(from);
        f.Down(from);
        for (int i = 1; i <= steps; i++) f.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        f.Up(to);
    }
}

/// <summary>Counts the pointer events an object receives.</summary>
internal sealed class EventCounter : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
