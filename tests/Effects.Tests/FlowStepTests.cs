/*
 * Checks the steps that steer a sequence: registry lookup by ID, proxies that run another step, a
 * gate opened from outside, delays, jumps and an event switch. Probe steps write their name to a
 * trace list when they run; one made with hold stays open until the test calls Finish, which lets
 * a test stop a chain midway and look at it. The composite chains go through
 * CacheEffectsFromChildren and then Setup before they run or are jumped into. Completion is
 * counted through OnExecuted, and expected failures are read from the fixture's Errors.
 */
using Platform;
using Testing;
using static Effects.Tests.SequenceTests;

namespace Effects.Tests;

public class FlowStepTests
{
    /// <summary>
    /// Several tests drop the result: proxies in the scene find the controller without being given
    /// it, and log an error when there is none.
    /// </summary>
    private static ProxyIDEffectController Registry() => new SceneObject("Registry").AddComponent<ProxyIDEffectController>();

    [Fact]
    public void RegistryFindsActiveUnregisteredStepsByScanButNotInactiveOnes()
    {
        using var f = new HeadlessFixture();
        ProxyIDEffectController reg = null!;
        ProbeStep loose = null!;
        f.BuildScene(_ =>
        {
            reg = Registry();
            var root = new SceneObject("Root").Transform;
            // Neither probe sets _register, so the lookup cannot rely on a registered entry and
            // has to search the scene.
            loose = Probe("Loose", root, new List<string>(), "loose");
            var hidden = Probe("Hidden", root, new List<string>(), "hidden");
            hidden.SceneObject.SetActive(false);
        });
        Assert.Same(loose, reg.GetEffect("loose"));
        // A miss returns null and also records an error, so a caller gets no exception.
        Assert.Null(reg.GetEffect("hidden"));
        Assert.Contains("ProxyIDEffectController - Cannot find effect with ID = \"hidden\"", f.Errors);
    }

    [Fact]
    public void DuplicateIdsKeepTheFirstAndDisablingTheSecondLeavesTheFirstInPlace()
    {
        using var f = new HeadlessFixture();
        ProxyIDEffectController reg = null!;
        ProbeStep first = null!, second = null!;
        f.BuildScene(_ =>
        {
            reg = Registry();
            var root = new SceneObject("Root").Transform;
            first = Probe("First", root, new List<string>(), "dup");
            first._register = true;
            second = Probe("Second", root, new List<string>(), "dup");
            second._register = true;
        });
        Assert.Equal(new[] { "ProxyIDEffectController - duplicate SequenceEffectBase ID \"dup\" on game object \"Second\" and \"First\"" }, f.Errors);
        reg.Register(first); // the same step again: silent
        Assert.Single(f.Errors);
        // Disabling a registered step takes it out of the registry. Second shares its ID with
        // First, so removal has to check which step holds the entry; by ID alone it would drop
        // First.
        second.Enabled = false;
        Assert.Same(first, reg.GetEffect("dup"));
        first.Enabled = false;
        // Looks into the dictionary because GetEffect falls back to a scene search and records an
        // error on a miss.
        Assert.False(reg._idToEffectDict.ContainsKey("dup"));
    }

    // disable: the proxy is disabled while it waits, so it lets go of its target.
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    public void ProxySetsUpItsTargetAndWaitsForItOrCompletesRightAway(bool wait, bool disable, int doneAtLast)
    {
        using var f = new HeadlessFixture();
        ProbeStep target = null!;
        ProxyIDEffect proxy = null!;
        f.BuildScene(_ =>
        {
            Registry();
            var root = new SceneObject("Root").Transform;
            target = Probe("Target", root, new List<string>(), "target", hold: true);
            proxy = Step<ProxyIDEffect>("Proxy", root);
            proxy._otherEffectID = "target";
            proxy._waitForOtherEffect = wait;
        });
        proxy.Setup();
        Assert.Equal(1, target.Setups);
        int done = 0;
        proxy.OnExecuted.AddListener(_ => done++);
        proxy.Execute();
        Assert.Equal(wait ? 0 : 1, done);
        // Done between Execute and Finish, while the proxy is still listening to its target; a
        // disabled proxy must not complete when the target later does.
        if (disable) proxy.Enabled = false;
        target.Finish();
        Assert.Equal(doneAtLast, done);
        target.Finish(); // a later completion of the target does not complete the proxy again
        Assert.Equal(doneAtLast, done);
    }

    // canExecute: an execution continues at once; canContinue: a continuation completes.
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void AnExternallyEnabledStepCompletesOnExecuteOnlyWhenItMayExecuteAndContinue(bool canExecute, bool canContinue, int done)
    {
        using var f = new HeadlessFixture();
        ExternallyEnabledEffect gate = null!;
        f.BuildScene(_ => gate = Step<ExternallyEnabledEffect>("Gate", new SceneObject("Root").Transform));
        gate._canExecute = canExecute;
        gate.SetCanContinue(canContinue);
        int n = 0;
        gate.OnExecuted.AddListener(_ => n++);
        gate.Execute();
        Assert.Equal(done, n);
    }

    [Fact]
    public void ProxyContinuesStopsResetsOrReportsAMissingTarget()
    {
        using var f = new HeadlessFixture();
        ExternallyEnabledEffect gate = null!;
        ProxyIDEffect proceed = null!, missingOptional = null!, missingRequired = null!, reset = null!;
        CompositeEffect chain = null!;
        var trace = new List<string>();
        f.BuildScene(_ =>
        {
            Registry();
            var root = new SceneObject("Root").Transform;
            gate = Step<ExternallyEnabledEffect>("Gate", root, "gate");
            proceed = Step<ProxyIDEffect>("Continue", root);
            proceed._otherEffectID = "gate";
            // With _continue the proxy continues its target rather than executing it, so the
            // gate's SetCanContinue decides the outcome.
            proceed._continue = true;
            missingOptional = Step<ProxyIDEffect>("Optional", root);
            missingOptional._otherEffectID = "none";
            // The two missing-target proxies differ in this flag: switched off, the proxy
            // completes anyway; left at its default, it records an error and does not complete.
            missingOptional._requiresOtherEffect = false;
            missingRequired = Step<ProxyIDEffect>("Required", root);
            missingRequired._otherEffectID = "none";
            chain = Step<CompositeEffect>("Chain", root, "chain");
            Probe("A", chain.Transform, trace);
            Probe("B", chain.Transform, trace, hold: true);
            reset = Step<ProxyIDEffect>("Reset", root);
            reset._otherEffectID = "chain";
            reset._resetIfComposite = true;
            // Probe B holds the chain open, so waiting for it would keep this proxy open as well;
            // the test needs just the restart.
            reset._waitForOtherEffect = false;
        });
        int gateDone = 0, proxyDone = 0;
        gate.OnExecuted.AddListener(_ => gateDone++);
        proceed.OnExecuted.AddListener(_ => proxyDone++);
        gate.SetCanContinue(false);
        proceed.Execute();
        Assert.Equal((0, 0), (gateDone, proxyDone));
        gate.SetCanContinue(true);
        proceed.Execute();
        Assert.Equal((1, 0), (gateDone, proxyDone)); // a continuing proxy does not complete itself

        int optionalDone = 0, requiredDone = 0;
        missingOptional.OnExecuted.AddListener(_ => optionalDone++);
        missingRequired.OnExecuted.AddListener(_ => requiredDone++);
        missingOptional.Execute();
        missingRequired.Execute();
        Assert.Equal((1, 0), (optionalDone, requiredDone));
        Assert.Contains("Cannot find Effect with ID = \"none\" on ProxyIDEffect on Required", f.Errors);

        chain.CacheEffectsFromChildren();
        chain.Setup();
        chain.Execute();
        // A completed at once and B is held, so the chain stands at index 1. The reset below must
        // take it back to the start, which the second A,B in the trace shows.
        Assert.Equal(1, chain.CurrentEffectIndex);
        reset.Execute();
        Assert.Equal("A,B,A,B", string.Join(",", trace));
    }

    [Fact]
    public void ProxyWithoutARegistryLogsAndNeverCompletes()
    {
        using var f = new HeadlessFixture();
        ProxyIDEffect proxy = null!;
        f.BuildScene(_ =>
        {
            proxy = Step<ProxyIDEffect>("Proxy", new SceneObject("Root").Transform);
            proxy._otherEffectID = "x";
        });
        int done = 0;
        proxy.OnExecuted.AddListener(_ => done++);
        proxy.Execute();
        Assert.Equal(0, done);
        Assert.Contains("ProxyIDEffectController is null - called from Proxy", f.Errors);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.5f)] // half speed: a second of real time
    public void DelayTakesAtLeastOneFrameAndItsScaledSeconds(float delay, float timeScale)
    {
        using var f = new HeadlessFixture();
        DelayEffect d = null!;
        f.BuildScene(_ =>
        {
            d = Step<DelayEffect>("Delay", new SceneObject("Root").Transform);
            d._delay = delay;
        });
        Time.TimeScale = timeScale;
        int done = 0;
        d.OnExecuted.AddListener(_ => done++);
        d.Execute();
        Assert.Equal(0, done);
        f.Step();
        Assert.Equal(delay == 0f ? 1 : 0, done);
        if (delay > 0f)
        {
            // Stops 0.1 s short in real time: 0.5 / 0.5 - 0.1 = 0.9 s at half speed, 0.4 s at full
            // speed. The 0.15 s that follow cross the end in both cases.
            f.StepSeconds(delay / timeScale - 0.1f);
            Assert.Equal(0, done);
        }
        f.StepSeconds(0.15f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void GoToJumpsBackToMakeALoopAndSwitchRaisesOnlyTheCurrentEvent()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect root = null!;
        ProbeStep gate = null!;
        GoToSequenceStepIDEffect jump = null!;
        f.BuildScene(_ =>
        {
            root = new SceneObject("Chain").AddComponent<CompositeEffect>();
            Probe("A", root.Transform, trace, "start");
            // The held gate is what breaks the loop up. A and the jump run within the same call,
            // so without it Execute would go round and round instead of returning.
            gate = Probe("Gate", root.Transform, trace, hold: true);
            jump = Step<GoToSequenceStepIDEffect>("Jump", root.Transform);
            // This step gets no chain through SetupData; with the flag on it has to find the
            // composite it sits under.
            jump._cacheCompositeEffect = true;
            jump._sequenceEffectStepID = "start";
        });
        root.CacheEffectsFromChildren();
        root.Setup();
        root.Execute();
        // Each Finish lets the chain reach the jump, which restarts at "start": one round from
        // Execute and two more from here make the three A,Gate pairs.
        gate.Finish();
        gate.Finish();
        Assert.Equal("A,Gate,A,Gate,A,Gate", string.Join(",", trace));

        using var g = new HeadlessFixture();
        SwitchEventEffect sw = null!;
        g.BuildScene(_ => sw = Step<SwitchEventEffect>("Switch", new SceneObject("Root").Transform));
        var hits = new int[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one i among its lambdas; without this copy each listener would see
            // 3 and index past the array.
            int k = i;
            var e = new EngineEvent();
            e.AddListener(() => hits[k]++);
            sw._eventList.Add(e);
        }
        sw.SetIndex(1);
        int done = 0;
        sw.OnExecuted.AddListener(_ => done++);
        sw.Execute();
        Assert.Equal(new[] { 0, 1, 0 }, hits);
        Assert.Equal(1, done);
    }

    // useStep: jump to the step set by reference instead of by ID; callOnExecute: complete after the jump.
    [Theory]
    [InlineData(false, false, "B", 0)]
    [InlineData(false, true, "B", 1)]
    [InlineData(true, false, "C", 0)]
    [InlineData(true, true, "C", 1)]
    public void GoToJumpsByIdOrByReferenceAndCompletesOnlyWhenAsked(bool useStep, bool callOnExecute, string jumpedTo, int completions)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        CompositeEffect chain = null!;
        GoToSequenceStepIDEffect jump = null!;
        f.BuildScene(_ =>
        {
            chain = new SceneObject("Chain").AddComponent<CompositeEffect>();
            Probe("A", chain.Transform, trace, hold: true);
            Probe("B", chain.Transform, trace, "b", hold: true);
            var c = Probe("C", chain.Transform, trace, "c", hold: true);
            // The jump sits outside the chain, so SetupData hands it the composite along with the
            // ID.
            jump = Step<GoToSequenceStepIDEffect>("Jump", new SceneObject("Outside").Transform);
            jump.SetupData(chain, "b");
            jump._useSequenceEffectBase = useStep;
            // The reference is filled in for every row, as is the ID "b", so
            // _useSequenceEffectBase alone decides between C and B.
            jump._sequenceEffectBase = c;
            jump._callOnExecute = callOnExecute;
        });
        chain.CacheEffectsFromChildren();
        chain.Setup();
        int done = 0;
        jump.OnExecuted.AddListener(_ => done++);
        // The chain itself is not executed: the jump starts it at the chosen step, so A is missing
        // from the trace, and the held probe stops it after one entry.
        jump.Execute();
        Assert.Equal(jumpedTo, string.Join(",", trace));
        Assert.Equal(completions, done);
    }
}
