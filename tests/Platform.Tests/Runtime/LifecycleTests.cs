/*
 * Checks the order and timing of lifecycle calls from scene load to destruction, along with object
 * lookups and transform arithmetic. Recorder writes each call as "id.Call", and most tests compare
 * the whole trace, so a missing, extra or misplaced call fails. Make creates an object with a
 * Recorder, usually inside BuildScene or a template build, where objects stay dormant until the
 * build ends. Tests that step the fixture drive frames by hand and clear the trace between phases
 * to look at one phase at a time.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>A shared trace; an asset, so clones keep the reference.</summary>
public sealed class TraceAsset : DataAsset
{
    public readonly List<string> Lines = new();
}

/// <summary>Records every lifecycle call into a shared trace.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Tests that instantiate templates record through this asset, since a clone has to reach the
    /// same list as the test; the others set Trace directly. Add writes to whichever of the two is
    /// set.
    /// </summary>
    public TraceAsset? Sink;
    [NonSerialized] public List<string>? Trace;
    /// <summary>
    /// Off by default, so that expected traces needn't allow for the fixed steps a frame happens to
    /// contain.
    /// </summary>
    public bool TraceFixed;
    public string Id = "";
    public int Updates;
    public bool ThrowInUpdate;

    private void Add(string call)
    {
        Trace?.Add(Id + "." + call);
        Sink?.Lines.Add(Id + "." + call);
    }
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");

    protected override void Update()
    {
        // Counting and recording come before the throw, so a failing Update still counts as having
        // run.
        Updates++;
        Add("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }

    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() { if (TraceFixed) Add("FixedUpdate"); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    internal static Recorder Make(string name, string id, List<string> trace, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // The parent is set before the component is added, so the Recorder joins an object that is
        // already in its final place.
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<Recorder>();
        // Id and Trace are set after AddComponent. On a live object Awake and OnEnable have
        // already run by then and go unrecorded, so tests that want to see them call this while a
        // build is in progress.
        r.Id = id;
        r.Trace = trace;
        return r;
    }

    [Fact]
    public void SceneLoadAwakensEveryObjectBeforeAnyStartThenRunsTheFramePhasesInOrder()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        f.BuildScene(_ =>
        {
            var a = Make("A", "a", trace);
            var b = Make("B", "b", trace, a.Transform);
            var c = Make("C", "c", trace);
            a.TraceFixed = b.TraceFixed = c.TraceFixed = true;
            Assert.Empty(trace); // built dormant
        });
        // Each object gets Awake and OnEnable as a pair before the next one is reached, and b
        // comes straight after its parent a. No Start appears until a frame runs.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, trace);

        trace.Clear();
        // With the fixed step equal to the frame length, the frame holds one fixed step, and each
        // phase shows up once.
        f.Runtime.Clock.FixedDeltaTime = 0.02f;
        f.Step(1, 0.02f);
        // A phase finishes for all three objects before the next phase begins, and every Start
        // precedes the first FixedUpdate.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start",
            "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate",
            "a.Update", "b.Update", "c.Update",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
        }, trace);
    }

    [Fact]
    public void InstantiatedHierarchyIsAwakenedTogetherAndStartsNextFrame()
    {
        using var f = new HeadlessFixture();
        var sink = DataAsset.Create<TraceAsset>();
        var trace = sink.Lines;
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            // No list is passed here; the calls made on the clones are to arrive through Sink.
            var root = Make("T", "t", null!);
            root.Sink = sink;
            var ch = Make("Child", "tc", null!, root.Transform);
            ch.Sink = sink;
            template = root.SceneObject;
        }
        Assert.True(template.IsTemplate);
        // An empty scene and a full frame give the template every chance to run, yet the trace
        // must stay empty.
        f.BuildScene(_ => { });
        f.Step();
        Assert.Empty(trace); // templates never run

        // Outside a build the clone wakes within the call, parent before child, while Start and
        // the first Update wait for the next frame.
        var clone = EngineObject.Instantiate(template);
        var rec = clone.GetComponent<Recorder>()!;
        var child = clone.Transform.GetChild(0).SceneObject.GetComponent<Recorder>()!;
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "tc.Awake", "tc.OnEnable" }, trace);
        Assert.Equal(0, rec.Updates);
        trace.Clear();
        f.Step();
        Assert.Equal(new[] { "t.Start", "tc.Start", "t.Update", "tc.Update", "t.LateUpdate", "tc.LateUpdate" }, trace);
        Assert.Equal(1, child.Updates);
    }

    [Fact]
    public void ClonesMadeWhileASceneIsBuiltAwakenWithTheSceneInHierarchyOrder()
    {
        using var f = new HeadlessFixture();
        var sink = DataAsset.Create<TraceAsset>();
        var trace = sink.Lines;
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            var t = Make("T", "t", null!);
            t.Sink = sink;
            template = t.SceneObject;
        }
        SceneObject under = null!, loose = null!;
        f.BuildScene(_ =>
        {
            var p = Make("P", "p", null!);
            p.Sink = sink;
            // This clone hangs under p, so it must wake right after p and before the loose clone,
            // although both were made one after the other.
            under = EngineObject.Instantiate(template, p.Transform);
            loose = EngineObject.Instantiate(template);
            // The new id shows up in the Awake entry, which proves that the clone hadn't woken
            // when Instantiate returned.
            loose.GetComponent<Recorder>()!.Id = "loose";
            var c = Make("C", "c", null!);
            c.Sink = sink;
            Assert.Empty(trace); // the clones wait for the scene
        }, "Built");
        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable", "t.Awake", "t.OnEnable", "loose.Awake", "loose.OnEnable", "c.Awake", "c.OnEnable",
        }, trace);
        // Clones made during the build, with a parent or without, belong to the scene being built.
        Assert.Equal("Built", loose.Scene!.Name);
        Assert.Equal("Built", under.Scene!.Name);
    }

    [Fact]
    public void DisabledComponentIsAwakenedButNotEnabledAndStartsWhenEnabled()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        Recorder r = null!;
        f.BuildScene(_ =>
        {
            r = Make("A", "a", trace);
            // Disabling the component holds back OnEnable, Start and the updates, but not Awake,
            // because its object is active.
            r.Enabled = false;
        });
        Assert.Equal(new[] { "a.Awake" }, trace);
        f.Step();
        Assert.Equal(new[] { "a.Awake" }, trace);
        // OnEnable runs inside this assignment; Start is left to the next frame, where it comes
        // before Update.
        r.Enabled = true;
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, trace);
        f.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, trace);
    }

    [Fact]
    public void InactiveObjectsGetNothingUntilActivatedThenAwakeSynchronously()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        Recorder parent = null!, child = null!;
        f.BuildScene(_ =>
        {
            parent = Make("P", "p", trace);
            child = Make("C", "c", trace, parent.Transform);
            // The parent is switched off while the scene is still dormant, so neither object gets
            // even Awake when the build ends.
            parent.SceneObject.SetActive(false);
        });
        Assert.Empty(trace);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own flag stays true; it is inactive through its parent alone, and so wakes
        // as soon as the parent is activated.
        Assert.True(child.SceneObject.ActiveSelf);
        f.Step();
        Assert.Empty(trace);
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, trace);
        trace.Clear();
        // Deactivation runs from parent to child, whereas destruction, tested below, runs from
        // child to parent.
        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, trace);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameChildrenFirst()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        Recorder p = null!, c = null!;
        f.BuildScene(_ =>
        {
            p = Make("P", "p", trace);
            c = Make("C", "c", trace, p.Transform);
        });
        f.Step();
        trace.Clear();
        EngineObject.Destroy(p.SceneObject);
        // Destroy has only marked the object so far: it stays alive and gets its Update and
        // LateUpdate in the coming frame.
        Assert.True(p.IsAlive);
        Assert.True(p.SceneObject.IsAlive);
        f.Step();
        // Teardown makes two passes, children first in each: OnDisable for the whole hierarchy,
        // then OnDestroy for it.
        Assert.Equal(new[]
        {
            "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "c.OnDisable", "p.OnDisable", "c.OnDestroy", "p.OnDestroy",
        }, trace);
        Assert.False(p.IsAlive);
        Assert.False(c.SceneObject.IsAlive);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        // Operations on dead objects are safe no-ops.
        p.SceneObject.SetActive(true);
        p.Enabled = false;
        EngineObject.Destroy(p.SceneObject);
        trace.Clear();
        f.Step();
        Assert.Empty(trace);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ => o = new SceneObject("X"));
        EngineObject.Destroy(o, 0.5f);
        // The checks fall 0.1 s either side of the 0.5 s delay, at 0.4 s and 0.6 s in total, so
        // frame rounding doesn't decide the outcome.
        f.StepSeconds(0.4f);
        Assert.True(o.IsAlive);
        f.StepSeconds(0.2f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndTheOthersStillUpdate()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        Recorder a = null!, b = null!, c = null!;
        f.BuildScene(_ =>
        {
            a = Make("A", "a", trace);
            b = Make("B", "b", trace);
            c = Make("C", "c", trace);
            b.ThrowInUpdate = true;
        });
        f.Step(3);
        Assert.Equal(3, a.Updates);
        Assert.Equal(3, b.Updates);
        Assert.Equal(3, c.Updates);
        // b throws in each of the three frames and is neither disabled nor skipped afterwards,
        // hence three log entries.
        Assert.Equal(3, f.Log.Count(LogLevel.Exception));
        Assert.Same(b, f.Log.Entries.First(e => e.Level == LogLevel.Exception).Context);
    }

    [Fact]
    public void ComponentAddedAtRunTimeAwakesAtOnceAndStartsBeforeItsFirstUpdateNextFrame()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        f.BuildScene(_ => { });
        f.Step();
        var o = new SceneObject("Late");
        var r = o.AddComponent<Recorder>();
        Assert.Empty(trace); // Trace set after AddComponent: Awake/OnEnable already ran.
        r.Trace = trace;
        r.Id = "r";
        f.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, trace);
    }

    [Fact]
    public void LookupsSeeComponentsInCreationOrderAndRespectInactive()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        Recorder first = null!, second = null!;
        f.BuildScene(_ =>
        {
            first = Make("First", "1", trace);
            second = Make("Second", "2", trace);
            var child = Make("Child", "3", trace, second.Transform);
            // Being inactive hides the child from the default searches, so two recorders are found
            // by default and three with includeInactive.
            child.SceneObject.SetActive(false);
        });
        Assert.Same(first, EngineObject.FindObjectOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>().Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        var list = new List<Recorder>();
        // The search starts with the object it is called on, so "Second" comes before its child.
        second.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal(new[] { "Second", "Child" }, list.Select(r => r.SceneObject.Name));
        list.Clear();
        second.GetComponentsInChildren(list);
        Assert.Equal(new[] { "Second" }, list.Select(r => r.SceneObject.Name));
        Assert.Equal("Second", SceneObject.Find("Second")!.Name);
        Assert.Null(SceneObject.Find("Child"));
    }

    [Fact]
    public void TransformHierarchyComposesWorldValues()
    {
        using var f = new HeadlessFixture();
        var p = new SceneObject("P").Transform;
        var c = new SceneObject("C").Transform;
        c.SetParent(p, false);
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = Rotations.Euler(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        c.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0,0,1) is scaled to (0,0,2), turned by 90 degrees about Y to (2,0,0),
        // and added to (1,2,3), which gives (3,2,3).
        AssertClose(new Vector3(3, 2, 3), c.Position);
        AssertClose(new Vector3(1, 0, 0), c.Forward);
        c.Position = new Vector3(1, 2, 5);
        // Setting the world position works back through the parent: the offset (0,0,2) turned back
        // by 90 degrees is (-2,0,0), and halved by the scale it is (-1,0,0).
        AssertClose(new Vector3(-1, 0, 0), c.LocalPosition);
        // With true the world placement is kept, so the child takes over the parent's scale of 2
        // as its own local scale.
        c.SetParent(null, true);
        AssertClose(new Vector3(1, 2, 5), c.Position);
        AssertClose(new Vector3(2, 2, 2), c.LocalScale);
    }

    /// <summary>
    /// Compares squared distance with squared tolerance, so eps is a plain distance and no square
    /// root is needed.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < eps * eps, $"expected {expected} got {actual}");
}
