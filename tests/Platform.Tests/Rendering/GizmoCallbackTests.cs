/*
 * Checks the debug drawing callbacks of components and the picking of objects by clicking while
 * the overlay is shown. A small behaviour writes its calls to a journal shared by the scene, and
 * the tests compare that journal after stepping frames or after asking the rendering module to
 * draw directly. The module holds the state the tests steer and read: overlay visibility, the
 * selected object and the lines drawn. Order in the journal matters, since it shows which
 * callbacks ran and in what sequence.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class GizmoCallbackTests
{
    private sealed class Drawer : Behaviour
    {
        /// <summary>
        /// May stay null: the conditional call then skips building the text as well, which the
        /// allocation test depends on.
        /// </summary>
        public List<string>? Journal;
        public Color SetColor = Color.Red;
        public bool Throw;

        protected override void OnDrawGizmos()
        {
            // The colour is noted before it is changed below, so "white" means that the previous
            // drawer's colour did not carry over.
            Journal?.Add(Name + " always " + (Gizmos.Color == Color.White ? "white" : "tinted"));
            Gizmos.Color = SetColor; // left set on purpose: the next call must start white again
            Gizmos.DrawLine(Vector3.Zero, Vector3.One);
            // Thrown last, so a failing drawer has already left its journal entry and its line.
            if (Throw) throw new InvalidOperationException("drawing failed");
        }

        protected override void OnDrawGizmosSelected() => Journal?.Add(Name + " selected");
    }

    /// <summary>
    /// Has no drawing callback, so it puts components into the scene that the overlay has nothing
    /// to ask of.
    /// </summary>
    private sealed class Plain : Behaviour
    {
        protected override void Update() { }
    }

    private static Drawer Add(string name, List<string> journal, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var d = o.AddComponent<Drawer>();
        d.Journal = journal;
        return d;
    }

    [Fact]
    public void The_frame_runs_the_callbacks_only_while_the_overlay_is_shown()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.BuildScene(_ => Add("a", journal));
        var rm = f.Runtime.GetModule<RenderingModule>();
        f.Step(2);
        Assert.Empty(journal);

        rm.DebugOverlayVisible = true;
        f.Step(2);
        // Two frames with one call each. The second is white again although the first left the
        // colour red.
        Assert.Equal(new[] { "a always white", "a always white" }, journal);

        rm.DebugOverlayVisible = false;
        journal.Clear();
        f.Step();
        Assert.Empty(journal);
        rm.DrawComponentGizmos(); // on demand, overlay or not
        Assert.Equal(new[] { "a always white" }, journal);
        // Two overlay frames drew a line each before this, so a count of one shows that their
        // lines are no longer held.
        Assert.Equal(1, rm.DebugDraw.LineCount);
        Assert.Equal(Color.Red, rm.DebugDraw.Lines[0].Color);
    }

    // Selected object -> which "when selected" callbacks run (the parent "p" holds "c", "s" is a sibling root).
    [Theory]
    [InlineData(null, "")]
    [InlineData("p", "p")]
    [InlineData("c", "p c")]
    [InlineData("s", "s")]
    public void The_selected_kind_runs_for_the_selected_object_and_the_objects_it_lies_under(string? selected, string expected)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var objects = new Dictionary<string, Drawer>();
        f.BuildScene(_ =>
        {
            objects["p"] = Add("p", journal);
            objects["c"] = Add("c", journal, objects["p"].Transform);
            objects["s"] = Add("s", journal);
            // A disabled drawer under "c". Its name appears in neither expected list, so both
            // kinds of callback must pass it by.
            var off = Add("off", journal, objects["c"].Transform);
            off.Enabled = false;
        });
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.Selected = selected == null ? null : objects[selected].SceneObject;
        rm.DrawComponentGizmos();
        // Takes the name from entries such as "c selected". Selecting "c" must give "p c", with
        // the parent ahead of the child.
        var picked = journal.Where(j => j.EndsWith(" selected")).Select(j => j.Split(' ')[0]);
        Assert.Equal(expected, string.Join(" ", picked));
        Assert.Equal(new[] { "p always white", "c always white", "s always white" }, journal.Where(j => j.Contains("always")));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_draw()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            // The failing drawer is created first, and the journal expects it to run first. If it
            // ran last, the entry of "b" would not show that drawing goes on after a failure.
            Add("a", journal).Throw = true;
            Add("b", journal);
        });
        f.Runtime.GetModule<RenderingModule>().DrawComponentGizmos();
        Assert.Equal(new[] { "a always white", "b always white" }, journal);
        Assert.Contains(f.Log.Messages(LogLevel.Exception), e => e.Contains("drawing failed"));
    }

    [Fact]
    public void A_click_picks_the_nearest_renderer_only_while_the_overlay_is_shown()
    {
        using var f = new HeadlessFixture();
        SceneObject near = null!, far = null!;
        Camera cam = null!;
        f.BuildScene(_ =>
        {
            cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // From z = -10 the camera looks along +z at both cubes on its centre line: "near" at
            // the origin and "far" behind it at z = 4. A click in the middle of the screen
            // therefore has two candidates.
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            far = Primitives.CreatePrimitive(PrimitiveType.Cube);
            far.Name = "far";
            far.Transform.Position = new Vector3(0f, 0f, 4f);
            near = Primitives.CreatePrimitive(PrimitiveType.Cube);
            near.Name = "near";
        });
        var rm = f.Runtime.GetModule<RenderingModule>();
        var onCubes = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var onNothing = new Vector2(10f, 10f);

        f.Click(onCubes);
        f.Step(2);
        Assert.Null(rm.Selected); // overlay off: a click is only the game's

        rm.DebugOverlayVisible = true;
        f.Click(onCubes);
        f.Step(2);
        Assert.Same(near, rm.Selected);

        f.Runtime.GetModule<RenderingModule>().DrawComponentGizmos();
        // A box has 12 edges, and no component in this scene draws lines of its own.
        Assert.Equal(12, rm.DebugDraw.LineCount); // the selection's outline

        f.Click(onNothing);
        f.Step(2);
        Assert.Null(rm.Selected);

        rm.Selected = far;
        // The destroyed object is still the selection at this point. The step that follows must
        // clear it, so that the module does not keep a dead object.
        EngineObject.Destroy(far);
        f.Step();
        Assert.Null(rm.Selected);
    }

    [Fact]
    public void Steady_frames_with_the_overlay_shown_allocate_nothing()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            for (int i = 0; i < 10; i++)
            {
                // No journal is given, so these drawers build no strings that would count as
                // allocations.
                new SceneObject("d" + i).AddComponent<Drawer>();
                new SceneObject("p" + i).AddComponent<Plain>();
            }
        });
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DebugOverlayVisible = true;
        // With a selection the measured frames also include the selected callback and the outline.
        rm.Selected = SceneObject.Find("d3");
        // These warm-up frames let buffers grow and first-call work finish before the baseline is
        // read. The counter covers the current thread alone, so work done on other threads would
        // not show.
        f.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
