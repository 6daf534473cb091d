/*
 * Pins down how SafeEvent treats its listeners in the forms with zero to four arguments: order,
 * duplicates, removal, changes during a call and failures. Each theory takes an arity, gets the
 * matching Form adapter from Make and drives it with Probe objects that write into a shared trace,
 * so one test body covers five event types. Where the forms differ in their warnings, the adapter
 * says so and the test builds its expectation from that. A HeadlessFixture is opened first in each
 * test, and warnings are read from it. Two facts at the end use the events without an adapter, for
 * emptiness and for allocation.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class SafeEventTests
{
    // A receiving object with two operations; every call is traced as "<name>" or "<name>.M".
    internal sealed class Probe
    {
        private readonly List<string> _trace;
        public readonly string Name;
        /// <summary>
        /// Runs in the middle of an invocation, which lets a test change the event, invoke it again
        /// or throw from inside a listener. Null means that the call is only traced.
        /// </summary>
        public Action? During;

        public Probe(List<string> trace, string name)
        {
            _trace = trace;
            Name = name;
        }

        /// <summary>
        /// The trace entry is written before During runs, so a listener that throws still appears
        /// in the trace.
        /// </summary>
        private void Hit(string suffix = "")
        {
            _trace.Add(Name + suffix);
            During?.Invoke();
        }

        public void L0() => Hit();
        /// <summary>
        /// The L methods record their arguments: L2(1, 2) on a probe named "A" writes "A:1,2". That
        /// is how the tests see that the values arrive complete and in order.
        /// </summary>
        public void L1(int a) => Hit(":" + a);
        public void L2(int a, int b) => Hit(":" + a + "," + b);
        public void L3(int a, int b, int c) => Hit(":" + a + "," + b + "," + c);
        public void L4(int a, int b, int c, int d) => Hit(":" + a + "," + b + "," + c + "," + d);
        /// <summary>
        /// The M methods give each probe a second operation of the same signature. They ignore
        /// their arguments and write only "A.M", since they serve to tell methods apart.
        /// </summary>
        public void M0() => Hit(".M");
        public void M1(int a) => Hit(".M");
        public void M2(int a, int b) => Hit(".M");
        public void M3(int a, int b, int c) => Hit(".M");
        public void M4(int a, int b, int c, int d) => Hit(".M");
    }

    // One adapter per form so the shared table runs over all five. Each call makes a fresh delegate.
    internal abstract class Form
    {
        public abstract int Arity { get; }
        /// <summary>
        /// False only for the form without arguments, which drops a duplicate silently.
        /// </summary>
        public abstract bool WarnsOnDuplicate { get; }
        /// <summary>
        /// True only for the one-argument form. The others ignore the removal of an unknown
        /// listener without a word.
        /// </summary>
        public abstract bool WarnsOnAbsent { get; }
        /// <summary>
        /// With other set, the probe's M method is subscribed in place of its L method.
        /// </summary>
        internal abstract void Add(Probe p, bool other = false);
        /// <summary>
        /// Builds a new delegate and still finds the one passed to Add, because delegates are equal
        /// when their target and method are equal.
        /// </summary>
        internal abstract void Remove(Probe p, bool other = false);
        public abstract void Invoke();
        /// <summary>
        /// Counts the members of the listener set, which can be more than the listeners that Invoke
        /// would call once Clear has run.
        /// </summary>
        public abstract int Count { get; }
        public abstract void Clear();
        public override string ToString() => "SafeEvent/" + Arity;
    }

    /// <summary>
    /// The silent form: neither a duplicate nor an absent listener is warned about.
    /// </summary>
    private sealed class Form0 : Form
    {
        private readonly SafeEvent _e = new();
        public override int Arity => 0;
        public override bool WarnsOnDuplicate => false;
        public override bool WarnsOnAbsent => false;
        internal override void Add(Probe p, bool other = false) => _e.AddListener(other ? p.M0 : p.L0);
        internal override void Remove(Probe p, bool other = false) => _e.RemoveListener(other ? p.M0 : p.L0);
        public override void Invoke() => _e.Invoke();
        public override int Count => _e.GetListenerCount();
        public override void Clear() => _e.ClearDelegate();
    }

    /// <summary>
    /// The strictest form, which warns both on a duplicate and on an absent listener.
    /// </summary>
    private sealed class Form1 : Form
    {
        private readonly SafeEvent<int> _e = new();
        public override int Arity => 1;
        public override bool WarnsOnDuplicate => true;
        public override bool WarnsOnAbsent => true;
        internal override void Add(Probe p, bool other = false) => _e.AddListener(other ? p.M1 : p.L1);
        internal override void Remove(Probe p, bool other = false) => _e.RemoveListener(other ? p.M1 : p.L1);
        /// <summary>
        /// The adapters pass 1 up to their arity as arguments, and the argument test rebuilds that
        /// same sequence for its expected text.
        /// </summary>
        public override void Invoke() => _e.Invoke(1);
        public override int Count => _e.GetListenerCount();
        public override void Clear() => _e.ClearDelegate();
    }

    /// <summary>
    /// Warns on a duplicate but not on an absent listener, as the forms with three and four
    /// arguments do.
    /// </summary>
    private sealed class Form2 : Form
    {
        private readonly SafeEvent<int, int> _e = new();
        public override int Arity => 2;
        public override bool WarnsOnDuplicate => true;
        public override bool WarnsOnAbsent => false;
        internal override void Add(Probe p, bool other = false) => _e.AddListener(other ? p.M2 : p.L2);
        internal override void Remove(Probe p, bool other = false) => _e.RemoveListener(other ? p.M2 : p.L2);
        public override void Invoke() => _e.Invoke(1, 2);
        public override int Count => _e.GetListenerCount();
        public override void Clear() => _e.ClearDelegate();
    }

    private sealed class Form3 : Form
    {
        private readonly SafeEvent<int, int, int> _e = new();
        public override int Arity => 3;
        public override bool WarnsOnDuplicate => true;
        public override bool WarnsOnAbsent => false;
        internal override void Add(Probe p, bool other = false) => _e.AddListener(other ? p.M3 : p.L3);
        internal override void Remove(Probe p, bool other = false) => _e.RemoveListener(other ? p.M3 : p.L3);
        public override void Invoke() => _e.Invoke(1, 2, 3);
        public override int Count => _e.GetListenerCount();
        public override void Clear() => _e.ClearDelegate();
    }

    private sealed class Form4 : Form
    {
        private readonly SafeEvent<int, int, int, int> _e = new();
        public override int Arity => 4;
        public override bool WarnsOnDuplicate => true;
        public override bool WarnsOnAbsent => false;
        internal override void Add(Probe p, bool other = false) => _e.AddListener(other ? p.M4 : p.L4);
        internal override void Remove(Probe p, bool other = false) => _e.RemoveListener(other ? p.M4 : p.L4);
        public override void Invoke() => _e.Invoke(1, 2, 3, 4);
        public override int Count => _e.GetListenerCount();
        public override void Clear() => _e.ClearDelegate();
    }

    /// <summary>
    /// Feeds the theories. A new number here also needs its own adapter and its own case in Make.
    /// </summary>
    public static TheoryData<int> Arities => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// Any number outside 0 to 3 ends at Form4, so an arity without its own case would run the
    /// four-argument tests again.
    /// </summary>
    private static Form Make(int arity) => arity switch
    {
        0 => new Form0(),
        1 => new Form1(),
        2 => new Form2(),
        3 => new Form3(),
        _ => new Form4(),
    };

    // Trace entries without the argument suffix.
    private static List<string> Names(List<string> trace) => trace.Select(s => s.Split(':')[0]).ToList();

    [Theory, MemberData(nameof(Arities))]
    public void Invoke_without_listeners_does_nothing_and_logs_nothing(int arity)
    {
        using var f = new HeadlessFixture();
        var e = Make(arity);
        e.Invoke();
        Assert.Equal(0, e.Count);
        Assert.Empty(f.Log.Entries);
    }

    [Theory, MemberData(nameof(Arities))]
    public void Listeners_receive_every_argument_in_subscription_order(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        e.Add(a);
        e.Add(b);
        e.Invoke();
        // Arity 3 gives ":1,2,3", so probe A must have written "A:1,2,3". Arity 0 has no suffix
        // because L0 passes none.
        string args = arity == 0 ? "" : ":" + string.Join(",", Enumerable.Range(1, arity));
        Assert.Equal(new[] { "A" + args, "B" + args }, trace);
    }

    [Theory, MemberData(nameof(Arities))]
    public void Duplicate_subscription_is_kept_once_and_warned_by_generic_forms(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        e.Add(a);
        e.Add(a);
        e.Invoke();
        Assert.Single(trace);
        Assert.Equal(1, e.Count);
        // The second Add leaves one listener in all forms, and only the warning depends on the
        // form.
        var expected = e.WarnsOnDuplicate ? new[] { "Prevented adding duplicate listener." } : Array.Empty<string>();
        Assert.Equal(expected, f.Warnings);
    }

    [Theory, MemberData(nameof(Arities))]
    public void Removing_an_absent_listener_warns_only_in_the_one_argument_form(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        e.Add(a);
        e.Remove(b);
        // Same object but a method that was never added. Like the unknown probe b above, it counts
        // as absent, so the one-argument form warns twice and A stays subscribed.
        e.Remove(a, other: true);
        Assert.Equal(1, e.Count);
        var expected = e.WarnsOnAbsent
            ? new[] { "Prevented removing non-existant listener.", "Prevented removing non-existant listener." }
            : Array.Empty<string>();
        Assert.Equal(expected, f.Warnings);
        e.Invoke();
        Assert.Equal(new[] { "A" }, Names(trace));
    }

    [Theory, MemberData(nameof(Arities))]
    public void Resubscribed_listener_moves_to_the_end(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        var c = new Probe(trace, "C");
        e.Add(a);
        e.Add(b);
        e.Add(c);
        e.Remove(b);
        // After the removal this is a new subscription and not a duplicate, so no form warns and B
        // now comes after C.
        e.Add(b);
        e.Invoke();
        Assert.Equal(new[] { "A", "C", "B" }, Names(trace));
        Assert.Empty(f.Warnings);
    }

    [Theory, MemberData(nameof(Arities))]
    public void Two_operations_of_one_object_and_one_operation_of_two_objects_are_distinct(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var a2 = new Probe(trace, "A2");
        e.Add(a);
        // Same object with another method, followed by the same method on another object. A
        // listener is identified by both together, so all three are kept.
        e.Add(a, other: true);
        e.Add(a2);
        Assert.Equal(3, e.Count);
        e.Invoke();
        Assert.Equal(new[] { "A", "A.M", "A2" }, Names(trace));
        Assert.Empty(f.Warnings);
    }

    [Theory, MemberData(nameof(Arities))]
    public void Invoke_uses_the_listeners_present_when_it_began(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        var c = new Probe(trace, "C");
        var late = new Probe(trace, "Late");
        // A removes itself and the later C, and subscribes Late: all take effect next time.
        a.During = () =>
        {
            e.Remove(a);
            e.Remove(c);
            e.Add(late);
        };
        e.Add(a);
        e.Add(b);
        e.Add(c);
        // C still runs although A has just removed it, and Late does not run although it was just
        // added.
        e.Invoke();
        Assert.Equal(new[] { "A", "B", "C" }, Names(trace));
        trace.Clear();
        // Now A and C are gone and Late follows B. A no longer runs, so its During does not change
        // the event a second time.
        e.Invoke();
        Assert.Equal(new[] { "B", "Late" }, Names(trace));
    }

    [Theory, MemberData(nameof(Arities))]
    public void Nested_invoke_runs_to_its_end_before_the_outer_goes_on(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        bool nested = false;
        a.During = () =>
        {
            // Without this guard A would invoke the event again on each of its own calls and never
            // come back.
            if (nested) return;
            nested = true;
            e.Invoke();
        };
        e.Add(a);
        e.Add(b);
        e.Invoke();
        // The outer call reaches A, the inner call then runs A and B to the end, and only then
        // does the outer call go on to B.
        Assert.Equal(new[] { "A", "A", "B", "B" }, Names(trace));
    }

    [Theory, MemberData(nameof(Arities))]
    public void ClearDelegate_silences_the_event_but_keeps_the_listener_set(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B");
        var c = new Probe(trace, "C");
        e.Add(a);
        e.Add(b);
        // Only the calls are dropped here. Both probes stay in the set, so the count is still 2
        // while Invoke reaches nobody.
        e.Clear();
        e.Invoke();
        Assert.Empty(trace);
        Assert.Equal(2, e.Count);

        // Since A still counts as a member, this Add is refused and does not bring its calls back.
        e.Add(a); // still a member: handled as a duplicate
        Assert.Equal(e.WarnsOnDuplicate ? 1 : 0, f.Warnings.Length);
        e.Remove(b); // still a member: removal succeeds
        Assert.Equal(1, e.Count);
        Assert.Equal(e.WarnsOnDuplicate ? 1 : 0, f.Warnings.Length);

        // C is new to the set, so it is called, and it is the only one: A was refused and B has
        // been removed.
        e.Add(c);
        e.Invoke();
        Assert.Equal(new[] { "C" }, Names(trace));
    }

    [Theory, MemberData(nameof(Arities))]
    public void A_failing_listener_stops_the_later_ones_and_the_failure_reaches_the_caller(int arity)
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = Make(arity);
        var a = new Probe(trace, "A");
        var b = new Probe(trace, "B") { During = () => throw new InvalidOperationException("boom") };
        var c = new Probe(trace, "C");
        e.Add(a);
        e.Add(b);
        e.Add(c);
        // The exception arrives unwrapped, as Assert.Throws accepts only the exact type. A has run
        // by then and C is never reached.
        var ex = Assert.Throws<InvalidOperationException>(e.Invoke);
        Assert.Equal("boom", ex.Message);
        Assert.Equal(new[] { "A", "B" }, Names(trace));
        Assert.Equal(3, e.Count);

        // The failure did not unsubscribe anyone, so once B stops throwing the next call reaches
        // all three again.
        b.During = null;
        trace.Clear();
        e.Invoke();
        Assert.Equal(new[] { "A", "B", "C" }, Names(trace));
    }

    [Fact]
    public void One_argument_form_reports_emptiness_from_the_listener_set()
    {
        using var f = new HeadlessFixture();
        var trace = new List<string>();
        var e = new SafeEvent<int>();
        var a = new Probe(trace, "A");
        Assert.True(e.IsEmpty());
        e.AddListener(a.L1);
        Assert.False(e.IsEmpty());
        // The event now calls nobody, yet it is not empty until the listener is removed as well,
        // because IsEmpty looks at the set.
        e.ClearDelegate();
        Assert.False(e.IsEmpty());
        e.RemoveListener(a.L1);
        Assert.True(e.IsEmpty());
    }

    [Fact]
    public void Invoke_does_not_allocate()
    {
        using var f = new HeadlessFixture();
        var e1 = new SafeEvent<int>();
        var e2 = new SafeEvent<float, bool>();
        var e0 = new SafeEvent();
        // Three listeners per event, so the measured calls go through a list of several and not
        // just a single delegate.
        for (int i = 0; i < 3; i++)
        {
            var c = new Counter();
            e1.AddListener(c.OnInt);
            e2.AddListener(c.OnPair);
            e0.AddListener(c.OnVoid);
        }
        // One call of each before measuring keeps any first-call cost out of the count.
        e1.Invoke(0);
        e2.Invoke(0f, false);
        e0.Invoke();
        // Counts only this thread's bytes, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            e1.Invoke(i);
            e2.Invoke(i, true);
            e0.Invoke();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// The listeners only add to a field and allocate nothing themselves, so bytes counted in the
    /// loop would come from the events.
    /// </summary>
    private sealed class Counter
    {
        public int N;
        public void OnInt(int v) => N += v;
        public void OnPair(float a, bool b) => N++;
        public void OnVoid() => N++;
    }
}
