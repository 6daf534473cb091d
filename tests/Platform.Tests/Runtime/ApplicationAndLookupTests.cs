/*
 * Checks application events, coroutine waits, object lookups, destroyed objects and the time step
 * limit. Small probe components record which callbacks reach them, and the tests build scenes with
 * them, drive frames through the fixture's Step and compare the records. Errors logged by the
 * engine collect in the fixture's Errors, which tests use to tell a reported refusal from a silent
 * no-op. The allocation test needs a first run of its lookups before it measures.
 */
using System.Collections;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>
/// Has no members: it exists so that lookups can be asked for an interface instead of a component
/// class.
/// </summary>
public interface IProbeMarker
{
}

/// <summary>
/// Logs the callbacks it receives in order and, while quitting, tries to create, clone and load.
/// The results stay in fields so the test can inspect them after teardown.
/// </summary>
public class AppProbe : Behaviour, IProbeMarker
{
    public readonly List<string> Events = new();
    public SceneObject? CreatedWhileQuitting;
    public AppProbe? ClonedWhileQuitting;
    public Scene? LoadedWhileQuitting;

    protected override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
    protected override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);
    protected override void OnDisable() => Events.Add("disable");

    protected override void OnApplicationQuit()
    {
        // Stores the flag as seen inside the callback, which shows it was set before the callback
        // ran.
        Events.Add("quit " + Application.IsQuitting);
        CreatedWhileQuitting = new SceneObject("Late");
        ClonedWhileQuitting = EngineObject.Instantiate(this);
        LoadedWhileQuitting = Runtime.Current!.Scenes.LoadSceneNow("Any");
    }
}

public class PlainProbe : Behaviour
{
}

/// <summary>
/// Two coroutines wait on the same Flag with opposite sense and write to Trace once released, so
/// the order in Trace shows which wait ended in which frame.
/// </summary>
public class WaitProbe : Behaviour
{
    public bool Flag;
    public readonly List<string> Trace = new();

    public IEnumerator Until()
    {
        // The lambda reads the field at each check, so changing Flag later is enough to release
        // the wait.
        yield return new WaitUntil(() => Flag);
        Trace.Add("until");
    }

    public IEnumerator While()
    {
        yield return new WaitWhile(() => Flag);
        Trace.Add("while");
    }
}

public class ApplicationAndLookupTests
{
    [Fact]
    public void PauseAndFocusReachOnlyActiveEnabledComponents()
    {
        using var f = new HeadlessFixture();
        AppProbe on = null!, off = null!, hidden = null!;
        f.BuildScene(_ =>
        {
            on = new SceneObject("On").AddComponent<AppProbe>();
            new SceneObject("Plain").AddComponent<PlainProbe>();
            off = new SceneObject("Off").AddComponent<AppProbe>();
            off.Enabled = false;
            var h = new SceneObject("Hidden");
            hidden = h.AddComponent<AppProbe>();
            // The component itself stays enabled; only its object is inactive, which must be
            // enough to keep events away.
            h.SetActive(false);
        });
        f.Runtime.SetApplicationPaused(true);
        f.Runtime.SetApplicationFocused(false);
        Assert.Equal(new[] { "pause True", "focus False" }, on.Events);
        // Both were switched off during the build, and the empty lists show that this raised no
        // disable event either.
        Assert.Empty(off.Events);
        Assert.Empty(hidden.Events);
    }

    [Fact]
    public void QuitSetsTheFlagAndCallsQuitBeforeTeardownAndNothingCanBeCreated()
    {
        using var f = new HeadlessFixture();
        AppProbe probe = null!;
        f.BuildScene(_ => probe = new SceneObject("Probe").AddComponent<AppProbe>());
        f.Content.AddScene("Any", _ => new SceneObject("FromScene"));
        f.Step();

        f.Runtime.Quit();
        // The quit callback comes first, and the disable entry comes from the teardown after it.
        Assert.Equal(new[] { "quit True", "disable" }, probe.Events);
        // Refused creation and cloning still return an object, but a dead one, so callers need not
        // handle null. A refused scene load returns null.
        Assert.False(probe.CreatedWhileQuitting!.IsAlive);
        Assert.False(probe.ClonedWhileQuitting!.IsAlive);
        Assert.False(probe.ClonedWhileQuitting.SceneObject.IsAlive);
        Assert.Null(probe.LoadedWhileQuitting);
        Assert.Null(SceneObject.Find("FromScene"));
        // Each of the three refusals must log its own error, matched here by a word that belongs
        // to it.
        Assert.Contains(f.Errors, e => e.Contains("Late", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("instantiate", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("'Any'", StringComparison.Ordinal));
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckFromTheNextFrame()
    {
        using var f = new HeadlessFixture();
        WaitProbe w = null!;
        f.BuildScene(_ => w = new SceneObject("W").AddComponent<WaitProbe>());
        w.Flag = true;
        w.StartCoroutine(w.Until());
        // Flag is already true, yet nothing is traced: the condition is not tested when the
        // coroutine starts, only from the next frame.
        Assert.Empty(w.Trace);
        f.Step();
        Assert.Equal(new[] { "until" }, w.Trace);

        w.StartCoroutine(w.While());
        f.Step(3);
        Assert.Equal(new[] { "until" }, w.Trace);
        // Clearing the flag releases the While wait and holds the new Until wait, so the next
        // frame adds only "while". Setting it again lets "until" follow a frame later.
        w.Flag = false;
        w.StartCoroutine(w.Until());
        f.Step();
        Assert.Equal(new[] { "until", "while" }, w.Trace);
        w.Flag = true;
        f.Step();
        Assert.Equal(new[] { "until", "while", "until" }, w.Trace);
    }

    [Fact]
    public void LookupsFindByInterfaceAndIncludeInactiveCountsAncestors()
    {
        using var f = new HeadlessFixture();
        SceneObject root = null!, leaf = null!;
        AppProbe deep = null!;
        // Starts at -1 so that a build callback that never ran cannot look like a search that
        // found nothing.
        int seenWhileBuilding = -1;
        f.BuildScene(_ =>
        {
            root = new SceneObject("Root");
            var mid = new SceneObject("Mid");
            mid.Transform.SetParent(root.Transform, false);
            leaf = new SceneObject("Leaf");
            leaf.Transform.SetParent(mid.Transform, false);
            deep = leaf.AddComponent<AppProbe>();
            // Deactivates the middle object only. The leaf keeps ActiveSelf true but counts as
            // inactive through its parent, which the lookups below depend on.
            mid.SetActive(false);
            // Dormant components (no Awake yet) are already visible to finds.
            seenWhileBuilding = EngineObject.FindObjectsOfType<IProbeMarker>(true).Length;
        });
        Assert.Equal(1, seenWhileBuilding);
        Assert.Same(deep, leaf.GetComponent<IProbeMarker>());
        Assert.True(leaf.ActiveSelf);

        // Without the argument the inactive branch is skipped; with true the same search finds the
        // component. The pairs below repeat this for parents and for the whole scene.
        Assert.Null(root.GetComponentInChildren<IProbeMarker>());
        Assert.Same(deep, root.GetComponentInChildren<IProbeMarker>(true));
        Assert.Null(leaf.GetComponentInParent<AppProbe>());
        Assert.Same(deep, leaf.GetComponentInParent<AppProbe>(true));
        Assert.Null(EngineObject.FindObjectOfType<IProbeMarker>());
        Assert.Same(deep, EngineObject.FindObjectOfType<IProbeMarker>(true));

        // Destroyed components are missing everywhere.
        EngineObject.DestroyImmediate(deep);
        // The C# reference outlives the component, so IsAlive can still be asked after
        // destruction.
        Assert.False(deep.IsAlive);
        Assert.Null(root.GetComponentInChildren<IProbeMarker>(true));
        Assert.Null(EngineObject.FindObjectOfType<IProbeMarker>(true));
    }

    // Each list-filling lookup into a scratch list that still holds a stale entry: only the fresh results remain.
    public static TheoryData<string> ListFillingLookups => new()
    {
        "GetComponents", "Component.GetComponents", "GetComponentsInChildren", "Component.GetComponentsInChildren",
        "FindObjectsOfType", "FindObjectsWithTag",
    };

    /// <summary>
    /// Runs one lookup per row on lists that start with an unrelated entry. A lookup that appended
    /// would leave that entry in front and fail the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListFillingLookups))]
    public void ListFillingLookupsClearTheListFirst(string lookup)
    {
        using var f = new HeadlessFixture();
        SceneObject root = null!, stale = null!;
        f.BuildScene(_ =>
        {
            root = new SceneObject("Root") { Tag = "Player" };
            root.AddComponent<AppProbe>();
            stale = new SceneObject("Stale");
            stale.AddComponent<PlainProbe>();
        });
        var probes = new List<Behaviour> { stale.GetComponent<PlainProbe>()! };
        var objects = new List<SceneObject> { stale };
        switch (lookup)
        {
            case "GetComponents": root.GetComponents(probes); break;
            case "Component.GetComponents": root.Transform.GetComponents(probes); break;
            case "GetComponentsInChildren": root.GetComponentsInChildren(probes); break;
            case "Component.GetComponentsInChildren": root.Transform.GetComponentsInChildren(probes); break;
            case "FindObjectsOfType":
                // The search type is AppProbe, because a search for Behaviour would also find the
                // PlainProbe on the other object. The null entry plays the leftover, and the
                // result is copied to probes for the shared assertion.
                var found = new List<AppProbe> { null! };
                EngineObject.FindObjectsOfType(found);
                probes.Clear();
                probes.AddRange(found);
                break;
            case "FindObjectsWithTag": f.Runtime.FindObjectsWithTag("Player", objects); break;
        }
        if (lookup == "FindObjectsWithTag") Assert.Equal(new[] { root }, objects);
        else Assert.Equal(new Behaviour[] { root.GetComponent<AppProbe>()! }, probes);
    }

    [Fact]
    public void ListFillingLookupsAllocateNothing()
    {
        using var f = new HeadlessFixture();
        SceneObject root = null!;
        f.BuildScene(_ =>
        {
            root = new SceneObject("Root");
            root.Tag = "Player";
            for (int i = 0; i < 4; i++)
            {
                var c = new SceneObject("C" + i);
                c.Transform.SetParent(root.Transform, false);
                c.AddComponent<AppProbe>();
            }
        });
        // Capacity 16 exceeds the four probes any lookup here can find, so the lists never grow
        // and add allocations of their own.
        var probes = new List<AppProbe>(16);
        var markers = new List<IProbeMarker>(16);
        var tagged = new List<SceneObject>(16);
        void Run()
        {
            root.GetComponentsInChildren(probes, true);
            root.GetComponents(probes);
            EngineObject.FindObjectsOfType(markers, true);
            f.Runtime.FindObjectsWithTag("Player", tagged);
            SceneObject.Find("C3");
            SceneObject.FindWithTag("Player");
            probes.Clear();
            tagged.Clear();
        }
        // One run before measuring takes the first-use costs, such as compilation, out of the
        // count.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Gives the destroyed-object test something for each operation: a count of Awake calls, a
/// coroutine that never ends and a method to invoke by name.
/// </summary>
public class AwakeCounter : Behaviour
{
    public int Awakes;
    protected override void Awake() => Awakes++;
    public IEnumerator Forever() { while (true) yield return null; }
    public void Ping() { }
}

public class DestroyedObjectTests
{
    /// <summary>
    /// Goes through the operations one by one on a destroyed object and its component; a final
    /// empty error list shows they were ignored quietly, without logging.
    /// </summary>
    [Fact]
    public void EveryOperationOnADestroyedObjectIsANoOp()
    {
        using var f = new HeadlessFixture();
        SceneObject gone = null!, other = null!;
        AwakeCounter counter = null!;
        f.BuildScene(_ =>
        {
            gone = new SceneObject("Gone");
            counter = gone.AddComponent<AwakeCounter>();
            other = new SceneObject("Other");
        });
        EngineObject.DestroyImmediate(gone);
        Assert.False(gone.IsAlive);
        Assert.False(counter.IsAlive);

        // Returns a component instead of null, but one that is already dead and whose Awake has
        // not run.
        var late = gone.AddComponent<AwakeCounter>();
        Assert.False(late.IsAlive);
        Assert.Equal(0, late.Awakes);
        Assert.Null(gone.GetComponent<AwakeCounter>());

        // A dead parent is refused, so the child stays at the root. The reverse, moving a dead
        // object under a living one, must not add a child.
        other.Transform.SetParent(gone.Transform, false);
        Assert.Null(other.Transform.Parent);
        gone.SetActive(false);
        gone.Transform.SetParent(other.Transform, false);
        Assert.Equal(0, other.Transform.ChildCount);

        Assert.Null(counter.StartCoroutine(counter.Forever()));
        // With zero delay the call would come due almost at once, so IsInvoking must already
        // report that nothing was queued.
        counter.Invoke(nameof(AwakeCounter.Ping), 0f);
        Assert.False(counter.IsInvoking());
        EngineObject.Destroy(gone);
        EngineObject.DestroyImmediate(counter);
        // Two frames give any wrongly queued call or second destruction time to surface as an
        // error.
        f.Step(2);
        Assert.Empty(f.Errors);
    }
}

/// <summary>
/// Covers the cap on how much time one frame may add. Zero, negative and NaN values are refused
/// with one error; NaN needs its own case since it fails any comparison, including one with zero.
/// </summary>
public class TimeSettingTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AMaximumDeltaThatIsNotPositiveIsRefusedAndTimeKeepsAdvancing(float bad)
    {
        using var f = new HeadlessFixture();
        Time.MaximumDeltaTime = bad;
        Assert.Equal(1f / 3f, Time.MaximumDeltaTime);
        Assert.Single(f.Errors);
        // A frame of a full second is cut to the kept limit of 1/3, which shows that the bad value
        // neither stopped time nor removed the cap.
        f.Step(1, 1f);
        Assert.Equal(1f / 3f, Time.TimeSinceStart, 5);
    }
}
