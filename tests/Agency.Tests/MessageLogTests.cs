/*
 * Tests the message log: show steps put text bubbles into a scrolling panel or clear it. Build
 * assembles the panel, two bubble templates and the log controller by hand, and runs one frame
 * before a test uses them. The tests then drive the log either through step objects, which are
 * given no reference to it, or by calling AddMessage directly. Results are read from the log's
 * instance list, the bubbles' world corners and the errors the fixture collects.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public class MessageLogTests
{
    private sealed class Chat
    {
        public ZembrookMessageLogController Log = null!;
        public ScrollRect Scroll = null!;
        public RectTransform Viewport = null!;
    }

    /// <summary>
    /// The preferred height of 100 gives each bubble a fixed size whatever its text, which the
    /// scroll arithmetic relies on. Call it inside a template build, as Build does.
    /// </summary>
    private static Transform Bubble(string name)
    {
        var row = new SceneObject(name, rectTransform: true);
        row.AddComponent<LayoutElement>().PreferredHeight = 100f;
        row.AddComponent<ZembrookMessageLogMessageView>()._text = Kit.Label(row, "Text");
        return row.Transform;
    }

    // A 300 px high panel whose content grows with its bubbles of 100 px.
    private static Chat Build(HeadlessFixture f)
    {
        var chat = new Chat();
        Transform left, right;
        using (f.Runtime.BeginTemplateBuild())
        {
            left = Bubble("Left Bubble");
            right = Bubble("Right Bubble");
        }
        f.BuildScene(_ =>
        {
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel", rectTransform: true);
            panel.Transform.SetParent(canvas.Transform, false);
            chat.Viewport = (RectTransform)panel.Transform;
            chat.Viewport.SizeDelta = new Vector2(400f, 300f);
            chat.Scroll = panel.AddComponent<ScrollRect>();
            chat.Scroll.Horizontal = false;
            chat.Scroll.Viewport = chat.Viewport;
            var content = new SceneObject("Content", rectTransform: true);
            var rt = (RectTransform)content.Transform;
            rt.SetParent(panel.Transform, false);
            // Anchored and pivoted at the panel's top edge, the content grows downward as its
            // height increases. The zero size delta keeps it as wide as the panel.
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = Vector2.Zero;
            var layout = content.AddComponent<VerticalLayoutGroup>();
            // The group takes each bubble's height from its LayoutElement without stretching it,
            // and the fitter sums them: six bubbles make content 600 high.
            layout.ChildControlHeight = true;
            layout.ChildForceExpandHeight = false;
            content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            chat.Scroll.Content = rt;

            chat.Log = canvas.AddComponent<ZembrookMessageLogController>();
            chat.Log._scrollRect = chat.Scroll;
            chat.Log._transformToParent = rt;
            chat.Log._leftMessageTemplate = left;
            chat.Log._rightMessageTemplate = right;
        });
        f.Step();
        return chat;
    }

    private static ZembrookMessageLogShowEffect Step(string message, bool isLeft = true, bool clear = false)
    {
        var step = new SceneObject("Say " + message).AddComponent<ZembrookMessageLogShowEffect>();
        step.Message = message;
        step.IsLeft = isLeft;
        step.ShouldClear = clear;
        return step;
    }

    /// <summary>
    /// Reads the log in list order. A clone named "Left Bubble(Clone)" with the text "hello"
    /// becomes "Left:hello", so one string checks side, text and order; renaming the templates
    /// breaks it.
    /// </summary>
    private static string Shown(ZembrookMessageLogController log)
    {
        var parts = new List<string>();
        foreach (var b in log.MessageInstanceList)
            parts.Add(b.SceneObject.Name.Replace(" Bubble(Clone)", "", StringComparison.Ordinal) + ":" + b.SceneObject.GetComponent<ZembrookMessageLogMessageView>()!.Text!.Text);
        return string.Join(" ", parts);
    }

    [Fact]
    public void The_steps_add_the_client_left_and_the_agency_right_and_clear_the_log()
    {
        using var f = new HeadlessFixture();
        var chat = Build(f);
        var completed = new List<string>();
        foreach (var (text, left) in new[] { ("hello", true), ("hi", false), ("brief", true) })
        {
            var step = Step(text, left);
            // The listener must be attached before Execute, because completion is raised during
            // that call.
            step.OnExecuted.AddListener(s => completed.Add(s.SceneObject.Name));
            step.Execute();
        }
        Assert.Equal(new[] { "Say hello", "Say hi", "Say brief" }, completed); // each completes at once
        Assert.Equal("Left:hello Right:hi Left:brief", Shown(chat.Log));
        Assert.Same(chat.Log._transformToParent, chat.Log.MessageInstanceList[0].Parent);

        // A copy is needed because clearing empties the log's own list, and the old bubbles are
        // still to be checked.
        var bubbles = new List<Transform>(chat.Log.MessageInstanceList);
        Step("", clear: true).Execute();
        Assert.Empty(chat.Log.MessageInstanceList);
        // The bubbles are checked for destruction only after a frame has run, while the list must
        // be empty right away.
        f.Step();
        Assert.All(bubbles, b => Assert.False(b.IsAlive));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Each_new_bubble_scrolls_the_panel_to_the_bottom()
    {
        using var f = new HeadlessFixture();
        var chat = Build(f);
        for (int i = 0; i < 6; i++)
        {
            chat.Log.AddMessage("line " + i.ToString(CultureInfo.InvariantCulture), i % 2 == 0);
            // The newest bubble sits at the bottom of the panel at once, before the frame's own layout pass.
            var last = (RectTransform)chat.Log.MessageInstanceList[^1];
            last.GetWorldCorners(out var bottom, out _, out _, out _);
            chat.Viewport.GetWorldCorners(out var viewBottom, out var viewTop, out _, out _);
            // Three bubbles of 100 fill the 300 high panel, so only from the third (i = 2) does
            // the newest one touch the bottom edge. Before that it ends higher up: 200 above the
            // edge for i = 0, 100 for i = 1.
            if (i >= 2) Assert.Equal(viewBottom.Y, bottom.Y, 2);
            Assert.InRange(bottom.Y, viewBottom.Y - 0.01f, viewTop.Y);
            f.Step();
        }
        // A normalized position of 0 is the bottom of the scroll range, 1 the top.
        Assert.Equal(0f, chat.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_step_without_a_log_in_the_scene_reports_and_completes()
    {
        using var f = new HeadlessFixture();
        ZembrookMessageLogShowEffect step = null!;
        // The scene holds only the step, so its search for a log finds nothing. It must still
        // complete exactly once, or whatever waits for OnExecuted would hang.
        f.BuildScene(_ => step = Step("lost"));
        int completions = 0;
        step.OnExecuted.AddListener(_ => completions++);
        step.Execute();
        Assert.Equal(1, completions);
        Assert.Contains(f.Errors, e => e.Contains("no ZembrookMessageLogController in the scene", StringComparison.Ordinal));
    }
}
