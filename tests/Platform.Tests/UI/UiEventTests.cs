/*
 * Drives the UI event system through a headless frame loop and checks what clicks, hovers, drags
 * and raycasts reach. Tests build a scene with the UiTestKit helpers, step it, feed pointer
 * positions and button changes, then read click lists, tints, event logs or raycast results.
 * Pointer helpers such as MoveTo, Down and Up queue input and step one frame, so the order of the
 * calls is the order the event system sees. Coordinates are screen pixels from the lower-left
 * corner, because the canvases are unscaled overlays on a 540x960 screen. Each test owns its
 * fixture and disposes it through a using declaration.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class UiEventTests
{
    /// <summary>
    /// Centre of the ButtonScene button, which spans 100 to 200 on both axes. Moving that button
    /// means moving this point too.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);
    /// <summary>
    /// On the 540x960 screen but clear of the button, so a miss here comes from hit testing and not
    /// from leaving the screen.
    /// </summary>
    private static readonly Vector2 Outside = new(400, 600);

    /// <summary>
    /// Builds a one-button scene and records its clicks in the returned list. The fixture comes
    /// back undisposed, so the caller has to dispose it; the tests do so by binding it to a second,
    /// throwaway using variable.
    /// </summary>
    private static (HeadlessFixture f, Button button, List<string> clicks) ButtonScene()
    {
        var f = NewFixture();
        Button button = null!;
        // The callback assigns the button, so it must have run before AddListener below uses it.
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            button = Button("Button", c.Transform, new Vector2(100, 100), new Vector2(100, 100));
        });
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        f.Step();
        return (f, button, clicks);
    }

    /// <summary>
    /// The three press and release pairs share one click list, so after the first pair
    /// Assert.Single means that nothing has been added since.
    /// </summary>
    [Fact]
    public void Click_fires_on_release_inside_only()
    {
        var (f, button, clicks) = ButtonScene();
        using var _ = f;
        f.MoveTo(Inside);
        f.Down(Inside);
        Assert.Empty(clicks); // not on the press
        f.Up(Inside);
        Assert.Single(clicks);

        f.Down(Inside);
        f.MoveTo(Outside);
        f.Up(Outside);
        Assert.Single(clicks); // released outside

        // The press lands on no button, so arriving over one with the mouse held and releasing
        // there must not count as a click.
        f.Down(Outside);
        f.MoveTo(Inside);
        f.Up(Inside);
        Assert.Single(clicks); // pressed outside, released inside
    }

    /// <summary>
    /// A showing ad must swallow clicks and also make the event system report no UI under the
    /// pointer, although the button lies right there. Once the ad is answered and the held press is
    /// released, clicks work again.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_waiting_for_its_answer_keeps_the_pointer_from_the_game_ui()
    {
        var (f, _, clicks) = ButtonScene();
        using var __ = f;
        var ads = Services.Ads;
        ads.Initialise();
        f.Step();
        ads.LoadRewarded("rv");
        f.Step();
        ads.ShowRewarded("rv");
        // Proves the ad is up before the pointer is tried; without it, an empty click list could
        // have some other cause.
        Assert.True(SimulatedAds.IsShowing);

        f.ClickAt(Inside);
        Assert.Empty(clicks);
        Assert.False(EventSystem.Current!.IsPointerOverObject());

        // Pressed on the ad, which is answered in that frame (as its own button does): the release under it
        // clicks nothing either.
        f.MoveTo(Inside);
        f.Down(Inside);
        // Answered between press and release: the press frame still belonged to the ad, while the
        // release frame runs with the ad gone. That is where a stray click could slip through to
        // the button.
        Assert.True(SimulatedAds.AnswerWatched());
        f.Up(Inside);
        Assert.Empty(clicks);

        // A fresh press and release after the ad shows that the block ends with it and does not
        // stick to the button.
        f.ClickAt(Inside);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Closes one gate at a time with the others open: the button's own flag, the group's
    /// Interactable, then the group's BlocksRaycasts. The single click in the middle proves that
    /// reopening the first two is enough.
    /// </summary>
    [Fact]
    public void Click_needs_an_interactable_button_and_group()
    {
        var (f, button, clicks) = ButtonScene();
        using var _ = f;
        button.Interactable = false;
        f.ClickAt(Inside);
        Assert.Empty(clicks);

        button.Interactable = true;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.ClickAt(Inside);
        Assert.Empty(clicks);

        group.Interactable = true;
        f.ClickAt(Inside);
        Assert.Single(clicks);

        // Unlike Interactable, this takes the button out of hit testing altogether. The click
        // count stays at one, and since the scene has no other graphic the pointer is over
        // nothing.
        group.BlocksRaycasts = false;
        f.ClickAt(Inside);
        Assert.Single(clicks);
        Assert.False(EventSystem.Current!.IsPointerOverObject());
    }

    /// <summary>
    /// Walks hover, press and disable in sequence without releasing the mouse, so the last check
    /// also shows that the disabled colour wins over a button still held down.
    /// </summary>
    [Fact]
    public void Colour_tint_follows_the_pointer_state()
    {
        var (f, button, _) = ButtonScene();
        using var __ = f;
        var g = button.TargetGraphic!;
        var colors = button.Colors;
        f.MoveTo(Inside);
        // The comparison with the target colour is exact, so ten frames are run to let the tint
        // arrive before it is read.
        f.Step(10);
        Assert.Equal(colors.HighlightedColor, g.Tint);
        f.Down(Inside);
        f.Step(10);
        Assert.Equal(colors.PressedColor, g.Tint);
        button.Interactable = false;
        f.Step(10);
        Assert.Equal(colors.DisabledColor, g.Tint);
    }

    /// <summary>
    /// The button is the scene's one graphic, so hover must be true on it and false elsewhere; the
    /// canvas itself does not count as an object under the pointer.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_is_reported()
    {
        var (f, _, _) = ButtonScene();
        using var __ = f;
        f.MoveTo(Inside);
        Assert.True(EventSystem.Current!.IsPointerOverObject());
        f.MoveTo(Outside);
        Assert.False(EventSystem.Current!.IsPointerOverObject());
    }

    /// <summary>
    /// The log is compared as a whole, which checks order and count together: one enter despite the
    /// three frames of ClickAt, up before click, and one exit.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_exit_pair()
    {
        using var f = NewFixture();
        EventCounter counter = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var panel = Rect("Panel", c.Transform, new Vector2(100, 100), new Vector2(200, 200));
            counter = panel.SceneObject.AddComponent<EventCounter>();
            Image("Child", panel, new Vector2(10, 10), new Vector2(50, 50)); // no handler: events go to the panel
        });
        f.Step();
        // Child covers 110 to 160 on the screen (100 for the panel plus its own 10), so this point
        // hits Child and not bare panel, and the events have to climb to the parent.
        f.ClickAt(new Vector2(120, 120));
        f.MoveTo(new Vector2(500, 900));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, counter.Events);
    }

    /// <summary>
    /// A covers 100 to 200 and B covers 150 to 250, so (175, 175) lies in both and the result order
    /// shows which is on top.
    /// </summary>
    [Fact]
    public void Later_siblings_are_hit_first_and_sibling_order_can_change()
    {
        using var f = NewFixture();
        Image a = null!, b = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            a = Image("A", c.Transform, new Vector2(100, 100), new Vector2(100, 100));
            b = Image("B", c.Transform, new Vector2(150, 150), new Vector2(100, 100));
        });
        f.Step();
        // The list is reused for several raycasts and compared exactly each time, so RaycastAll
        // has to replace its contents instead of appending to them.
        var results = new List<RaycastResult>();
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(175, 175) };
        EventSystem.Current!.RaycastAll(data, results);
        Assert.Equal(new[] { "B", "A" }, results.Select(r => r.SceneObject!.Name));

        // B becomes the first child and is now drawn under A, so the same point must list A ahead
        // of it.
        b.Transform.SetAsFirstSibling();
        f.Step();
        EventSystem.Current!.RaycastAll(data, results);
        Assert.Equal(new[] { "A", "B" }, results.Select(r => r.SceneObject!.Name));

        data.Position = new Vector2(110, 110); // only A
        EventSystem.Current!.RaycastAll(data, results);
        Assert.Equal(new[] { "A" }, results.Select(r => r.SceneObject!.Name));
    }

    /// <summary>
    /// Both images cover the same square, so the canvases alone decide which is hit first. The
    /// middle case puts the earlier canvas on top, which rules out creation order as the sole
    /// criterion.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "High")]
    [InlineData(5, 0, "Low")]
    [InlineData(3, 3, "High")] // same order: the later canvas draws on top
    public void Canvas_sorting_order_decides_the_hit(int lowOrder, int highOrder, string expected)
    {
        using var f = NewFixture();
        f.BuildScene(_ =>
        {
            Events();
            var low = Canvas("LowCanvas", lowOrder);
            Image("Low", low.Transform, new Vector2(100, 100), new Vector2(100, 100));
            var high = Canvas("HighCanvas", highOrder);
            Image("High", high.Transform, new Vector2(100, 100), new Vector2(100, 100));
        });
        f.Step();
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(150, 150) }, results);
        Assert.Equal(expected, results[0].SceneObject!.Name);
    }

    /// <summary>
    /// By sibling order Over would cover Under. The nested canvas has order 10 against the root's
    /// 0, so Under must win both in the raycast and in the draw order.
    /// </summary>
    [Fact]
    public void Nested_canvas_overriding_sorting_draws_and_hits_above_its_parent()
    {
        using var f = NewFixture();
        f.BuildScene(_ =>
        {
            Events();
            var root = Canvas("Root");
            var nestedRt = Rect("Nested", root.Transform, Vector2.Zero, new Vector2(540, 960));
            var nested = nestedRt.SceneObject.AddComponent<Canvas>();
            nested.OverrideSorting = true;
            nested.SortingOrder = 10;
            // The nested canvas gets a raycaster of its own here, since the Canvas helper adds one
            // just to the canvases it creates.
            nestedRt.SceneObject.AddComponent<GraphicRaycaster>();
            Image("Under", nestedRt, new Vector2(100, 100), new Vector2(100, 100));
            Image("Over", root.Transform, new Vector2(100, 100), new Vector2(100, 100)); // later sibling, lower canvas
        });
        f.Step();
        var results = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new PointerEventData(EventSystem.Current) { Position = new Vector2(150, 150) }, results);
        Assert.Equal("Under", results[0].SceneObject!.Name);
        var batches = f.Runtime.GetModule<UIModule>().Batches;
        // Batches are listed in draw order, back to front, so Nested coming last means it is
        // painted over Root.
        Assert.Equal(new[] { "Root", "Nested" }, batches.Select(b => b.Canvas.Name));
    }

    /// <summary>
    /// Blocker sits one plain rect below the nested canvas, so disabling that canvas must reach
    /// deeper descendants and not just its direct children.
    /// </summary>
    [Fact]
    public void A_disabled_nested_canvas_hides_its_graphics_from_drawing_and_the_pointer()
    {
        using var f = NewFixture();
        Canvas nested = null!;
        f.BuildScene(_ =>
        {
            Events();
            var root = Canvas("Root");
            Image("Back", root.Transform, new Vector2(0, 0), new Vector2(540, 960));
            var nestedRt = Rect("Nested", root.Transform, Vector2.Zero, new Vector2(540, 960));
            nested = nestedRt.SceneObject.AddComponent<Canvas>();
            nestedRt.SceneObject.AddComponent<GraphicRaycaster>();
            var inner = Rect("Inner", nestedRt, Vector2.Zero, new Vector2(540, 960));
            Image("Blocker", inner, new Vector2(100, 100), new Vector2(100, 100));
        });
        f.Step();
        var ui = f.Runtime.GetModule<UIModule>();
        var results = new List<RaycastResult>();
        var es = EventSystem.Current!;
        string Hits()
        {
            es.RaycastAll(new PointerEventData(es) { Position = new Vector2(150, 150) }, results);
            return string.Join(",", results.Select(r => r.SceneObject!.Name));
        }
        // Drawn lists back to front while Hits lists front to back, so the same two images appear
        // in opposite order in the checks below.
        string Drawn() => string.Join(",", ui.Batches.SelectMany(b => b.Graphics).Select(g => g.SceneObject.Name));

        Assert.Equal("Back,Blocker", Drawn());
        Assert.Equal("Blocker,Back", Hits());
        // No frame is stepped between changing Enabled and reading, so both the batches and the
        // raycast must reflect the change at once.
        nested.Enabled = false;
        Assert.Equal("Back", Drawn());
        Assert.Equal("Back", Hits());
        nested.Enabled = true;
        Assert.Equal("Back,Blocker", Drawn());
    }

    /// <summary>
    /// The view spans x 100 to 200 and the item x 100 to 400. Both points lie on the item, but x
    /// 300 is beyond the mask and must hit nothing.
    /// </summary>
    [Fact]
    public void Masks_hide_children_outside_from_the_pointer()
    {
        using var f = NewFixture();
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var view = Rect("View", c.Transform, new Vector2(100, 100), new Vector2(100, 100));
            view.SceneObject.AddComponent<RectMask2D>();
            Image("Item", view, new Vector2(0, 0), new Vector2(300, 50)); // sticks out to the right
        });
        f.Step();
        var results = new List<RaycastResult>();
        var es = EventSystem.Current!;
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(150, 120) }, results);
        Assert.Single(results);
        es.RaycastAll(new PointerEventData(es) { Position = new Vector2(300, 120) }, results);
        Assert.Empty(results);
    }

    /// <summary>
    /// One scene covers both sides of the drag threshold: a 5 px move stays a click on the item,
    /// while a long move scrolls the view and suppresses the click.
    /// </summary>
    [Fact]
    public void Drag_through_a_scroll_rect_moves_its_content_past_the_threshold()
    {
        using var f = NewFixture();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        EventCounter counter = null!;
        Button item = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var view = Rect("View", c.Transform, new Vector2(100, 100), new Vector2(200, 300));
            view.SceneObject.AddComponent<Image>();
            view.SceneObject.AddComponent<RectMask2D>();
            scroll = view.SceneObject.AddComponent<ScrollRect>();
            counter = view.SceneObject.AddComponent<EventCounter>(); // beside the scroll rect: sees the same events
            scroll.Horizontal = false;
            // With inertia off the content stops where the pointer leaves it, which lets the test
            // expect an exact position after release.
            scroll.Inertia = false;
            content = Rect("Content", view, Vector2.Zero, new Vector2(200, 1000));
            // Rect anchors to the lower-left corner, so anchors, pivot, size and position are set
            // again here to hang the content from the top of the view and stretch it to the view's
            // width.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 1000);
            content.AnchoredPosition = Vector2.Zero;
            scroll.Content = content;
            scroll.Viewport = view;
            item = Button("Item", content, new Vector2(0, 0), new Vector2(200, 1000)); // no drag handler: drags bubble to the view
        });
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);
        f.Step();
        // 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Below the 10 px threshold nothing drags, and the button under the pointer still clicks.
        f.MoveTo(new Vector2(200, 200));
        f.Down(new Vector2(200, 200));
        f.MoveTo(new Vector2(200, 205));
        f.Up(new Vector2(200, 205));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.DoesNotContain("begin", counter.Events);
        Assert.Equal(1, clicks);

        // Drops the enter, down, up and click entries of the first gesture, so that the log holds
        // the real drag alone.
        counter.Events.Clear();
        // Five steps of 30 px put the pointer at y 230, 260, 290, 320 and 350. Counted from 230,
        // the content moves 350 - 230 = 120.
        f.DragPointer(new Vector2(200, 200), new Vector2(200, 350), 5);
        // The drag starts at the first move past the threshold (30 px); the content follows from there.
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
        var drags = counter.Events.Where(e => e is "begin" or "drag" or "end").ToArray();
        Assert.Equal("begin", drags[0]);
        Assert.Equal("end", drags[^1]);
        Assert.All(drags[1..^1], e => Assert.Equal("drag", e));
        Assert.Equal(1, clicks); // dragging the list does not click the button it started on
    }

    /// <summary>
    /// The first drag stays within the 700 px of travel (1000 high content in a 300 high view); the
    /// second runs past the top edge and relies on the spring to come back.
    /// </summary>
    [Fact]
    public void Scroll_rect_drag_events_reach_the_scroll_rect_and_elastic_edges_return()
    {
        using var f = NewFixture();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var view = Rect("View", c.Transform, new Vector2(100, 100), new Vector2(200, 300));
            view.SceneObject.AddComponent<Image>();
            scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.Inertia = false;
            content = Rect("Content", view, Vector2.Zero, new Vector2(200, 1000));
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 1000);
            content.AnchoredPosition = Vector2.Zero;
            scroll.Content = content;
            scroll.Viewport = view;
            Image("Item", content, new Vector2(0, 0), new Vector2(200, 1000));
        });
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(v => changes.Add(v));
        f.Step();

        // Steps of 50 px: the drag begins at y 250, so the content follows for 500 - 250 = 250.
        f.DragPointer(new Vector2(200, 200), new Vector2(200, 500), 6);
        Assert.Equal(250f, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(changes);

        // Pulled past the top edge, it springs back when released.
        f.DragPointer(new Vector2(200, 500), new Vector2(200, 100), 4);
        Assert.True(content.AnchoredPosition.Y < 0f);
        f.StepSeconds(2f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);

        // Setting the position moves the content in the same call: the bottom of the list is 1000
        // - 300 = 700 px down.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// PointerEnter is registered last but must be seen first, so the expected list follows the
    /// gesture and not the order in which the entries were added.
    /// </summary>
    [Fact]
    public void Event_trigger_entries_added_from_code_fire()
    {
        using var f = NewFixture();
        Image img = null!;
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            img = Image("Target", c.Transform, new Vector2(100, 100), new Vector2(100, 100));
        });
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<EventTriggerType>();
        foreach (var t in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick, EventTriggerType.PointerEnter })
        {
            var entry = new EventTrigger.Entry { EventID = t };
            // Each callback captures its own copy of the type, so an entry logs the kind it was
            // registered for.
            var type = t;
            entry.Callback.AddListener(_ => seen.Add(type));
            trigger.Triggers.Add(entry);
        }
        f.Step();
        f.ClickAt(new Vector2(150, 150));
        Assert.Equal(new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick }, seen);
    }

    /// <summary>
    /// Guards the per-frame path of layout, text and pointer handling against garbage, using a list
    /// of 20 labelled buttons with the pointer at rest.
    /// </summary>
    [Fact]
    public void Idle_pointer_frames_allocate_nothing()
    {
        using var f = NewFixture();
        f.BuildScene(_ =>
        {
            Events();
            var c = Canvas("Canvas");
            var root = Rect("List", c.Transform, new Vector2(0, 0), new Vector2(300, 800));
            var g = root.SceneObject.AddComponent<VerticalLayoutGroup>();
            for (int i = 0; i < 20; i++)
            {
                var b = Button("B" + i, root, Vector2.Zero, new Vector2(100, 30));
                var label = Rect("Label", b.Transform, Vector2.Zero, new Vector2(100, 30)).SceneObject.AddComponent<Text>();
                label.Text = "Item " + i;
            }
        });
        f.MoveTo(new Vector2(50, 50));
        // The warm-up frames absorb one-time costs such as the first layout, which would otherwise
        // be counted.
        f.Step(30);
        // The counter covers the current thread alone and goes up whether or not a collection
        // runs, so the difference is exactly what these 60 frames allocated on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
