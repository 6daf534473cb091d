/*
 * Checks how a sequence of effect steps runs, skips, nests, stops and jumps, by reading the trace
 * of names that the steps leave behind. Each test builds its scene objects inside BuildScene, then
 * drives the composite at the root, a controller or a lone step. Unless the composite was stopped,
 * a child that completes makes it go on to the next one within the same call, so one Execute or
 * Finish can add several names. Where a test runs the composite directly, it caches the children,
 * calls Setup and then executes or jumps.
 */
using Platform;
using Testing;

namespace Effects.Tests;

/// <summary>A step that records its executions and completes at once unless told to hold.</summary>
public class ProbeStep : SequenceEffectBase
{
    /// <summary>
    /// The probes of a test share one list, so it shows the order across the whole chain, nested
    /// steps included. Null is allowed and records nothing.
    /// </summary>
    public List<string>? Trace;
    /// <summary>
    /// While true, an executed step stays pending until Finish is called, which lets a test look at
    /// the chain halfway.
    /// </summary>
    public bool Hold;
    public int Setups;
    public int Stops;

    protected override void CustomExecute()
    {
        // Must come before the completion below, which can execute the next step before it
        // returns; recorded afterwards, a chain of A and B would read "B,A".
        Trace?.Add(SceneObject.Name);
        if (!Hold) OnExecuted.Invoke(this);
    }

    /// <summary>
    /// Completes the step whatever state it is in, so a test can also produce a late completion,
    /// after Stop or after a jump to another child.
    /// </summary>
    public void Finish() => OnExecuted.Invoke(this);
    public override void Setup() => Setups++;
    public override void Stop() => Stops++;
}

public class SequenceTests
{
    /// <summary>
    /// Puts the step on an object of its own under the parent. Composites collect their children
    /// from this hierarchy, so the order of these calls is the order in which the chain runs.
    /// </summary>
    internal static T Step<T>(string name, Transform parent, string id = "") where T : SequenceEffectBase, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var s = o.AddComponent<T>();
        s._id = id;
        return s;
    }

    internal static ProbeStep Probe(string name, Transform parent, List<string> trace, string id = "", bool hold = false)
    {
        var p = Step<ProbeStep>(name, parent, id);
        p.Trace = trace;
        p.Hold = hold;
        return p;
    }

    /// <summary>
    /// The default name matters to the test of failed jumps, which expects "Chain" in the logged
    /// message.
    /// </summary>
    private static CompositeEffect Root(string name = "Chain")
    {
        var o = new SceneObject(name);
        return o.AddComponent<CompositeEffect>();
    }

    private static int Completions(SequenceEffectBase s)
    {
        int n = 0;
        s.OnExecuted.AddListener(_ => n++);
        return n;
    }

    /// <summary>
    /// Steps are named by position, so in "i,s,i" the skipped B leaves "A,C", and in "e,i" the
    /// nested composite takes the name A but records nothing, leaving "B". The empty string stands
    /// for a composite without children.
    /// </summary>
    public static IEnumerable<object[]> Chains => new[]
    {
        // children: "i" instant, "s" skipped (holding otherwise), "e" empty nested composite; expected executions
        new object[] { "i,i,i", "A,B,C" },
        new object[] { "i,s,i", "A,C" },
        new object[] { "e,i", "B" },
        new object[] { "", "" },
        new object[] { "s,s", "" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void InstantSkippedAndEmptyStepsFinishTheChainInsideOneExecute(string kinds, string expected)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            var names = "ABCDE";
            // Splitting an empty string gives one empty part, not none, hence the separate case.
            var parts = kinds.Length == 0 ? Array.Empty<string>() : kinds.Split(',');
            for (int i = 0; i < parts.Length; i++)
            {
                var n = names[i].ToString();
                switch (parts[i])
                {
                    case "i": Probe(n, root.Transform, trace); break;
                    // Holding makes the skip provable: if the step did its work, its name would be
                    // in the trace and the chain would never complete.
                    case "s": Probe(n, root.Transform, trace, hold: true)._shouldSkip = true; break;
                    case "e": Step<CompositeEffect>(n, root.Transform); break;
                }
            }
        });
        int done = 0;
        // Has to listen before Execute, because the whole chain finishes inside that call.
        root.OnExecuted.AddListener(_ => done++);
        root.CacheEffectsFromChildren();
        root.Setup();
        root.Execute();
        Assert.Equal(expected, string.Join(",", trace));
        // Exactly one completion is due even when the chain is empty or all its steps are skipped.
        Assert.Equal(1, done);
    }

    [Fact]
    public void NestedCompositeRunsItsChildrenAndTheParentAdvancesOnce()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!, inner = null!;
        ProbeStep held = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            Probe("A", root.Transform, trace);
            inner = Step<CompositeEffect>("Inner", root.Transform);
            Probe("B", inner.Transform, trace);
            held = Probe("C", inner.Transform, trace, hold: true);
            Probe("D", root.Transform, trace);
        });
        root.CacheEffectsFromChildren();
        // One caching call on the root fills both lists, and each composite holds just its direct
        // children: B and C belong to Inner and are absent here.
        Assert.Equal(new[] { "A", "Inner", "D" }, root.SequenceEffectList.Select(s => s.SceneObject.Name));
        Assert.Equal(new[] { "B", "C" }, inner.SequenceEffectList.Select(s => s.SceneObject.Name));
        int done = 0;
        root.OnExecuted.AddListener(_ => done++);
        root.Setup();
        root.Execute();
        // C holds, so Inner is still pending and the root has not moved on to D.
        Assert.Equal("A,B,C", string.Join(",", trace));
        Assert.Equal(0, done);
        // Completes C, which completes Inner, which lets the root execute D and complete, all
        // before this call returns.
        held.Finish();
        Assert.Equal("A,B,C,D", string.Join(",", trace));
        Assert.Equal(1, done);
        // one info line per child executed, one warning per child completed (logging is on by default)
        Assert.Equal(5, f.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Executing effect of type ", StringComparison.Ordinal)));
        Assert.Equal(5, f.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("On Executed listener ", StringComparison.Ordinal)));
    }

    [Fact]
    public void StopHaltsAdvancingButJumpsStillExecuteTheChosenChild()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!;
        ProbeStep a = null!, b = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            a = Probe("A", root.Transform, trace, hold: true);
            b = Probe("B", root.Transform, trace, "b");
            Probe("C", root.Transform, trace);
        });
        root.CacheEffectsFromChildren();
        root.Setup();
        root.Execute();
        root.Stop();
        Assert.Equal(1, a.Stops);
        // A completion that arrives after Stop is ignored by the chain, so B does not follow.
        a.Finish();
        Assert.Equal("A", string.Join(",", trace));
        root.Execute();
        Assert.Equal("A", string.Join(",", trace));
        Assert.Contains(f.Warnings, w => w.StartsWith("CompositeEffect - executed after Stop", StringComparison.Ordinal));
        // B completes at once, yet C does not run: a jump after Stop executes the chosen child
        // without setting the chain going again.
        root.PlayEffectWithID("b");
        Assert.Equal("A,B", string.Join(",", trace));
        root.PlayEffect(b);
        Assert.Equal("A,B,B", string.Join(",", trace));
    }

    [Fact]
    public void JumpsByIdPlayTheFirstMatchAndReportMisses()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            // Both probes hold, so B could enter the trace just by being matched itself, not by
            // following a completed A.
            Probe("A", root.Transform, trace, "x", hold: true);
            Probe("B", root.Transform, trace, "x", hold: true);
        });
        root.CacheEffectsFromChildren();
        root.Setup();
        root.PlayEffectWithID("x");
        Assert.Equal("A", string.Join(",", trace));
        // A miss is reported as information, not as a warning, and names the sequence's object.
        root.PlayEffectWithID("nope");
        Assert.Contains(f.Log.Messages(LogLevel.Info), m => m == "PlayEffectWithID \"nope\" not found in sequence Chain");
    }

    [Fact]
    public void ControllerRestartsAtTheFirstChild()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!;
        SequenceEffectController controller = null!;
        ProbeStep b = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            Probe("A", root.Transform, trace);
            b = Probe("B", root.Transform, trace, hold: true);
            controller = new SceneObject("Controller").AddComponent<SequenceEffectController>();
            controller._effect = root;
            // Leaves the two explicit calls below as the sole runs, so the trace can be read as
            // one pass per call.
            controller._executeOnEnable = false;
        });
        controller.Execute();
        // A completed at once and B holds, so the chain waits at index 1.
        Assert.Equal(1, root.CurrentEffectIndex);
        // B is still pending here. The controller does not resume at it but starts again from A,
        // which gives the second "A,B".
        controller.Execute();
        Assert.Equal("A,B,A,B", string.Join(",", trace));
    }

    [Fact]
    public void ASkippedStepRaisesPreExecuteAndCompletesWithoutItsWork()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        ProbeStep p = null!;
        // A held probe cannot complete by itself, so the completion counted below can come from
        // nothing but the skip.
        f.BuildScene(_ => p = Probe("P", new SceneObject("Root").Transform, trace, hold: true));
        int pre = 0, done = 0;
        p.OnPreExecute.AddListener(() => pre++);
        p.OnExecuted.AddListener(_ => done++);
        p.SetShouldSkip(true);
        p.Execute();
        Assert.Equal((1, 1), (pre, done));
        Assert.Empty(trace);
    }

    [Fact]
    public void OnExecuteIsRaisedOnlyOnceTheStepHasHadItsFirstFrame()
    {
        using var f = new HeadlessFixture();
        ProbeStep p = null!;
        int relayed = 0;
        f.BuildScene(_ =>
        {
            p = Probe("P", new SceneObject("Root").Transform, new List<string>());
            p._executeInEnable = true;
            p.OnExecute.AddListener(() => relayed++); // listening before the step is enabled and executed
        });
        Assert.Equal(0, relayed); // executed when enabled, before its first frame
        f.Step();
        // The total stays at 1, not 2: the execution made on enabling is not raised later, once
        // the first frame has passed.
        p.Execute();
        Assert.Equal(1, relayed);
    }

    // Chain: A (holds), Inner (X, then Y which holds), C (holds), with the IDs a, inner and c.
    // Ops: "x" executes the chain, "j:<id>" jumps to a child, "f:<name>" finishes a held step.
    public static TheoryData<string, string, string> Jumps => new()
    {
        { "a nested composite jumped to restarts at its first child", "x j:inner j:inner", "A,X,Y,X,Y" },
        { "a late completion moves the index back to the step that completed", "x j:c f:A", "A,C,X,Y" },
        { "a jump forward then the jumped step's completion goes on after it", "x j:inner f:Y", "A,X,Y,C" },
    };

    /// <summary>
    /// Take "x j:c f:A": x runs A, which holds; the jump runs C, which holds too; then A completes,
    /// the index returns to A, and Inner follows with X and Y. The trace is "A,C,X,Y".
    /// </summary>
    [Theory]
    [MemberData(nameof(Jumps))]
    public void JumpsAndLateCompletionsDecideTheNextChild(string name, string ops, string expected)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        // Keyed by object name, whereas jumps use IDs, hence "f:A" but "j:a". X completes at once
        // and is not listed, so "f:X" would throw.
        var held = new Dictionary<string, ProbeStep>();
        CompositeEffect root = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            held["A"] = Probe("A", root.Transform, trace, "a", hold: true);
            var inner = Step<CompositeEffect>("Inner", root.Transform, "inner");
            Probe("X", inner.Transform, trace);
            held["Y"] = Probe("Y", inner.Transform, trace, hold: true);
            held["C"] = Probe("C", root.Transform, trace, "c", hold: true);
        });
        root.CacheEffectsFromChildren();
        root.Setup();
        foreach (var op in ops.Split(' '))
        {
            if (op == "x") root.Execute();
            else if (op.StartsWith("j:", StringComparison.Ordinal)) root.PlayEffectWithID(op[2..]);
            else held[op[2..]].Finish();
        }
        // Uses a plain truth check so that a failure shows the case's description along with the
        // actual trace.
        Assert.True(expected == string.Join(",", trace), name + ": " + string.Join(",", trace));
    }

    // A nested composite on an inactive object, with a child list set beforehand: caching the parent
    // re-caches it (emptying the list, as its children are inactive too) only when inactive ones are visited.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void CachingVisitsNestedCompositesOnInactiveObjectsOnlyWhenAsked(bool cacheInactive, int nestedCount)
    {
        using var f = new HeadlessFixture();
        CompositeEffect root = null!, hidden = null!;
        f.BuildScene(_ =>
        {
            root = Root();
            root._cacheInactive = cacheInactive;
            hidden = Step<CompositeEffect>("Hidden", root.Transform);
            // Filled by hand so that a later caching pass leaves a mark: the entry survives if the
            // composite is not visited and is lost if it is.
            hidden._sequenceEffectList.Add(Probe("H", hidden.Transform, new List<string>()));
            hidden.SceneObject.SetActive(false);
        });
        root.CacheEffectsFromChildren();
        // Holds for both rows: even when inactive objects are visited, an inactive child does not
        // become a step of the root.
        Assert.Empty(root.SequenceEffectList);
        Assert.Equal(nestedCount, hidden.SequenceEffectList.Count);
    }
}
