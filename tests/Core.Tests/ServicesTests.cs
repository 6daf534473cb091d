/*
 * Tests the input-blocking service and the views that show or hide a canvas. The service is
 * reached through UIBlockManager.Instance, which clones a registered template or, without one,
 * makes a bare object and logs a warning. A template therefore has to be added to the fixture's
 * content before Instance is first read. The view tests wire a canvas, a view and a phase on scene
 * objects and drive the phase by hand.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class ServicesTests
{
    [Fact]
    public void Blocking_raises_only_on_a_change()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        var block = UIBlockManager.Instance;
        var seen = new List<bool>();
        // The listener gets the new value. Three assignments follow but two events are expected,
        // because the second one sets true again.
        block.OnActiveChanged.AddListener(seen.Add);
        block.IsActive = true;
        block.IsActive = true;
        block.IsActive = false;
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_blocking_service_is_made_from_its_resource_once_and_survives_scene_loads()
    {
        using var f = new HeadlessFixture();
        int built = 0;
        // The factory counts its own runs, so a second build after the second scene load would
        // show up as built == 2.
        f.Content.AddTemplate("UIBlockManager", () =>
        {
            built++;
            var o = new SceneObject("UIBlockManager");
            o.AddComponent<UIBlockManager>();
            return o;
        });
        f.BuildScene(_ => { }, "First");
        var first = UIBlockManager.Instance;
        // The name suffix tells a clone of the template from the bare fallback object.
        Assert.Equal("UIBlockManager(Clone)", first.SceneObject.Name);
        f.BuildScene(_ => { }, "Second");
        Assert.Same(first, UIBlockManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Equal(1, built);
        Assert.Single(EngineObject.FindObjectsOfType<UIBlockManager>());
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void Without_its_resource_the_blocking_service_is_made_bare_with_a_warning()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        var block = UIBlockManager.Instance;
        Assert.True(block.IsAlive);
        Assert.Equal(new[] { "UIBlockManager - resource \"UIBlockManager\" not found, created an empty one" }, f.Warnings);
    }

    /// <summary>
    /// Counts Initialize calls, so a test can see that the phase passes its own initialization on
    /// to the view.
    /// </summary>
    private sealed class TestView : UIViewBase
    {
        public int Initialized;
        public override void Initialize() => Initialized++;
    }

    [Fact]
    public void A_phase_with_a_view_shows_and_hides_the_view_canvas()
    {
        using var f = new HeadlessFixture();
        TestView view = null!;
        Canvas canvas = null!;
        GameplayBehaviourBaseStateWithView phase = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("View");
            canvas = o.AddComponent<Canvas>();
            view = o.AddComponent<TestView>();
            view.Canvas = canvas;
            phase = o.AddComponent<GameplayBehaviourBaseStateWithView>();
            phase.View = view;
        });
        // The canvas starts enabled or not as its component decides; Initialize has to leave it
        // hidden. StartState and EndState then switch it on and off.
        phase.Initialize();
        Assert.False(canvas.Enabled);
        Assert.Equal(1, view.Initialized);
        phase.StartState();
        Assert.True(canvas.Enabled);
        phase.EndState();
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void Blocking_switches_the_block_canvas()
    {
        using var f = new HeadlessFixture();
        f.Content.AddTemplate("UIBlockManager", () =>
        {
            var o = new SceneObject("UIBlockManager");
            var canvasObject = new SceneObject("BlockCanvas");
            canvasObject.Transform.SetParent(o.Transform, false);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.Enabled = false;
            // The service in play is a clone of this object, so the assertions reach the canvas
            // through the service's own BlockCanvas.
            o.AddComponent<UIBlockManager>().BlockCanvas = canvas;
            return o;
        });
        f.BuildScene(_ => { });
        var block = UIBlockManager.Instance;
        Assert.NotNull(block.BlockCanvas);
        block.IsActive = true;
        Assert.True(block.BlockCanvas!.Enabled);
        block.IsActive = false;
        Assert.False(block.BlockCanvas.Enabled);
    }

    [Fact]
    public void A_view_finds_its_canvas_when_reset()
    {
        using var f = new HeadlessFixture();
        Canvas canvas = null!;
        TestView view = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("View");
            var child = new SceneObject("Canvas");
            child.Transform.SetParent(o.Transform, false);
            // The child is inactive on purpose: the search made by EditorReset has to include
            // inactive children.
            child.SetActive(false);
            canvas = child.AddComponent<Canvas>();
            view = o.AddComponent<TestView>();
        });
        view.EditorReset();
        Assert.Same(canvas, view.Canvas);
    }
}
