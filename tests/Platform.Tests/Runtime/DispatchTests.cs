/*
 * Checks which behaviours receive Update, FixedUpdate and LateUpdate, and in what order, while
 * others are being disabled, deactivated, re-parented or destroyed. Each test gets its CallProbe
 * objects from Probes, which builds the scene, runs one frame so that they are started, and then
 * gives them one shared journal. The test changes some probes, either between frames or from an
 * OnUpdate script that runs inside the dispatch loop, then steps the fixture and compares the
 * journal with the expected calls. Start order is the yardstick throughout, and the journal is
 * cleared before a measured step so that setup frames don't show.
 */
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Writes its per-frame calls into a journal and runs an optional script in Update.</summary>
public class CallProbe : Behaviour
{
    /// <summary>
    /// While this is null the probe runs without leaving a trace; the null-conditional call also
    /// skips building the suffixed string, which the allocation test relies on.
    /// </summary>
    [NonSerialized] public List<string>? Journal;
    [NonSerialized] public Action? OnUpdate;
    [NonSerialized] public bool Throw;
    public string Id = "";

    protected override void Update()
    {
        // The entry is written before the script and the throw, so a probe that disables itself or
        // fails in this call still appears in the journal.
        Journal?.Add(Id);
        OnUpdate?.Invoke();
        if (Throw) throw new InvalidOperationException("probe " + Id);
    }

    /// <summary>
    /// The dot in the suffix sets these entries apart from plain Update entries; Updates drops
    /// every entry that contains one.
    /// </summary>
    protected override void FixedUpdate() => Journal?.Add(Id + ".fixed");
    protected override void LateUpdate() => Journal?.Add(Id + ".late");
}

public class DispatchTests
{
    // Probes a..e started in that order, each on its own object.
    private static CallProbe[] Probes(HeadlessFixture f, List<string> journal, int count = 5)
    {
        var probes = new CallProbe[count];
        f.BuildScene(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                // Names count up from 'a' by character code, so index 3 is "d". Large counts run
                // past 'z' into other characters, which stay distinct and can't be a dot, because
                // codes only rise from 'a'.
                var p = new SceneObject(((char)('a' + i)).ToString()).AddComponent<CallProbe>();
                p.Id = p.SceneObject.Name;
                probes[i] = p;
            }
        });
        // This frame runs before the journal is attached, so the first calls go unrecorded and the
        // probes are already started when a test begins.
        f.Step(1, 1f / 60f);
        foreach (var p in probes) p.Journal = journal;
        return probes;
    }

    private static string Updates(List<string> journal) => string.Join(" ", journal.Where(s => !s.Contains('.')));

    [Theory]
    // Changes made by b's Update reach the later behaviours in the same loop, the earlier ones next frame.
    [InlineData("disable d", "a b c e", "a b c e")]
    [InlineData("disable a", "a b c d e", "b c d e")]
    [InlineData("disable self", "a b c d e", "a c d e")]
    [InlineData("deactivate d", "a b c e", "a b c e")]
    [InlineData("destroy now d", "a b c e", "a b c e")]
    [InlineData("enable d", "a b c d e", "a b c d e")]
    [InlineData("enable a", "b c d e", "a b c d e")]
    [InlineData("toggle d", "a b c d e", "a b c d e")]
    public void A_change_made_during_Update_applies_from_the_next_call_in_start_order(string script, string thisFrame, string nextFrame)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal);
        var parts = script.Split(' ');
        // The last word picks the target and the first the action: "destroy now d" gives 'd' - 'a'
        // = 3, so p[3], while "self" means b, the probe that runs the script.
        var target = parts[^1] == "self" ? p[1] : p[parts[^1][0] - 'a'];
        if (parts[0] == "enable")
        {
            // Disabled long enough for its slot to be compacted away.
            target.Enabled = false;
            f.Step(3);
        }
        // The script must act in the first measured frame only; the second frame shows the lasting
        // effect without a new change.
        bool once = true;
        p[1].OnUpdate = () =>
        {
            if (!once) return;
            once = false;
            switch (parts[0])
            {
                case "disable": target.Enabled = false; break;
                case "enable": target.Enabled = true; break;
                // Off and on again within one call must cost d neither its turn in this frame nor
                // its place in the order.
                case "toggle": target.Enabled = false; target.Enabled = true; break;
                case "deactivate": target.SceneObject.SetActive(false); break;
                case "destroy": EngineObject.DestroyImmediate(target); break;
            }
        };
        journal.Clear();
        f.Step();
        Assert.Equal(thisFrame, Updates(journal));
        journal.Clear();
        f.Step();
        Assert.Equal(nextFrame, Updates(journal));
    }

    [Fact]
    public void Behaviours_enabled_again_keep_their_start_order_and_run_every_call()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal);
        // d and b leave in that order and come back in the other, across frames and a compaction.
        p[3].Enabled = false;
        f.Step();
        // The two probes leave by different routes, d through its own Enabled flag and b through
        // its object, and both must return to their old places.
        p[1].SceneObject.SetActive(false);
        f.Step(2);
        p[1].SceneObject.SetActive(true);
        p[3].Enabled = true;
        journal.Clear();
        f.Step(1, 0.02f);
        Assert.Equal(new[]
        {
            "a.fixed", "b.fixed", "c.fixed", "d.fixed", "e.fixed",
            "a", "b", "c", "d", "e",
            "a.late", "b.late", "c.late", "d.late", "e.late",
        }, journal);
    }

    [Fact]
    public void A_behaviour_turned_off_in_Update_misses_LateUpdate_and_one_turned_on_gets_it()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal, 3);
        // The extra frame lets a drop out before the measured one. There b turns a on too late for
        // a's Update but in time for its LateUpdate, and turns c off before c has had either.
        p[0].Enabled = false;
        f.Step();
        p[1].OnUpdate = () =>
        {
            p[0].Enabled = true;
            p[2].Enabled = false;
            p[1].OnUpdate = null;
        };
        journal.Clear();
        f.Step();
        Assert.Equal(new[] { "b", "a.late", "b.late" }, journal.Where(s => !s.EndsWith(".fixed")));
    }

    [Fact]
    public void An_exception_names_the_behaviour_that_threw_even_when_it_disabled_itself_first()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal, 3);
        // By the time b throws it is already disabled, so the logged context has to come from the
        // call in progress and not from a later look at the enabled behaviours.
        p[1].OnUpdate = () => p[1].Enabled = false;
        p[1].Throw = true;
        p[2].Throw = true;
        journal.Clear();
        f.Step();
        // c is still reached after b's exception, and its own exception is logged second.
        Assert.Equal("a b c", Updates(journal));
        var thrown = f.Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Context).ToArray();
        Assert.Equal(new object?[] { p[1], p[2] }, thrown);
        journal.Clear();
        f.Step();
        Assert.Equal("a c", Updates(journal));
    }

    [Fact]
    public void A_started_object_parented_under_one_being_built_stops_when_that_one_is_made_inactive()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal, 2);
        f.Content.AddScene("Extra", _ =>
        {
            var holder = new SceneObject("Holder");
            // b is already started and running when it moves under a holder whose scene is still
            // being built, so deactivating the holder has to stop a live behaviour as well as
            // dormant ones.
            p[1].Transform.SetParent(holder.Transform, false);
            holder.SetActive(false);
        });
        f.Runtime.Scenes.LoadSceneNow("Extra", LoadSceneMode.Additive);
        journal.Clear();
        f.Step();
        Assert.Equal("a", Updates(journal));
        // Moving b back to the root frees it from the inactive holder, and it takes up its old
        // place after a.
        p[1].Transform.SetParent(null, false);
        journal.Clear();
        f.Step();
        Assert.Equal("a b", Updates(journal));
    }

    [Fact]
    public void Switching_a_behaviour_every_frame_while_time_stands_still_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal, 40);
        foreach (var x in p) x.Journal = null;
        // Their slots are compacted away first; then no fixed step runs while they come and go.
        for (int i = 0; i < 10; i++) p[i].Enabled = false;
        f.Step(2, 0.02f);
        f.Runtime.Clock.TimeScale = 0f;
        void Toggle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Frame 0 enables p[0] and disables p[5]; frame 5 does the reverse. Once the first
                // five frames are over, five of the ten switched probes are on at any time.
                p[i % 10].Enabled = true;
                p[(i + 5) % 10].Enabled = false;
                f.Step();
            }
        }
        // The first run lets buffers grow to their working size, so the second can be held to zero
        // allocated bytes.
        Toggle(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Toggle(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var x in p) x.Journal = journal;
        f.Runtime.Clock.TimeScale = 1f;
        f.Step(1, 0.02f);
        // Each run ends at i = 199, which leaves p[5] to p[9] on and p[0] to p[4] off, so 35 of
        // the 40 probes must get the fixed call, in start order.
        Assert.Equal(p.Where(x => x.Enabled).Select(x => x.Id + ".fixed"), journal.Where(s => s.EndsWith(".fixed")));
    }

    [Fact]
    public void Thousands_of_behaviours_switched_off_and_on_again_in_any_order_keep_their_order()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var p = Probes(f, journal, 2000);
        // The fixed seed gives the same shuffle on each run, so a failure can be repeated.
        var random = new Random(3);
        var order = p.ToArray();
        random.Shuffle(order);
        for (int i = 0; i < order.Length; i += 2) order[i].Enabled = false;
        f.Step();
        for (int i = 0; i < order.Length; i += 2)
        {
            // All 1000 disabled probes come back in shuffled order. For i = 0, 6, ... 1998 the
            // untouched neighbour is deactivated meanwhile, which takes out 334 and leaves 1666
            // running.
            order[i].Enabled = true;
            if (i % 6 == 0) order[i + 1].SceneObject.SetActive(false);
        }
        journal.Clear();
        f.Step();
        // Every probe is enabled again by now, so the object's own active flag alone decides who
        // is expected.
        var expected = p.Where(x => x.SceneObject.ActiveSelf).Select(x => x.Id);
        Assert.Equal(string.Join(" ", expected), Updates(journal));
        // The list must hold exactly the running probes, with no entry left behind by those that
        // went.
        Assert.Equal(expected.Count(), f.Runtime.CallList(0).Count);
    }
}
