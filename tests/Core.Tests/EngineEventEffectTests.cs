/*
 * Runs small event, activation and visibility components inside a headless runtime and checks the
 * state they leave on scene objects. A test opens a HeadlessFixture, creates its objects in the
 * BuildScene callback and hands them out through captured locals; those locals hold null until the
 * callback has run, so components are used only after BuildScene returns. It then calls the
 * component directly and compares active flags, enabled flags or recorded calls. Counter and
 * VisibleReceiver are the recorders, while Objects and ActiveCount make and measure lists of
 * objects. Where a test checks f.Errors for emptiness, a logged error fails it even if the visible
 * state is right.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class EngineEventEffectTests
{
    /// <summary>
    /// Both handlers raise the same Calls count, but only Take writes Last, so a test can check the
    /// number of calls and the argument separately.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Calls;
        public string Last = "";
        public void Hit() => Calls++;
        public void Take(string s) { Calls++; Last = s; }
    }

    public sealed class VisibleReceiver : Behaviour, IVisibleChangeDispatchReceiver
    {
        /// <summary>
        /// Keeps the order of the notifications as well as their values, so a swapped or repeated
        /// message shows up in the comparison.
        /// </summary>
        public List<bool> Seen = new();
        public void VisibleChanged(bool isVisible) => Seen.Add(isVisible);
    }

    /// <summary>
    /// Names run from o0 upwards. The starting flag matters to the callers: begin active to prove
    /// that an effect hides objects, inactive to prove that it shows them.
    /// </summary>
    private static List<SceneObject> Objects(int n, bool active = true)
    {
        var l = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("o" + i);
            o.SetActive(active);
            l.Add(o);
        }
        return l;
    }

    private static int ActiveCount(List<SceneObject> l)
    {
        int n = 0;
        foreach (var o in l) if (o.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void Typed_events_call_bindings_with_their_argument()
    {
        using var f = new HeadlessFixture();
        Counter c = null!;
        var e = new EngineEventString();
        f.BuildScene(_ => c = new SceneObject("c").AddComponent<Counter>());
        // Binding to c.Take needs the live instance, so it has to follow BuildScene; before that,
        // c is still null.
        e.BindDynamic(c.Take);
        e.Invoke("abc");
        Assert.Equal("abc", c.Last);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Bool_effect_branches_and_string_condition_needs_an_exact_match()
    {
        using var f = new HeadlessFixture();
        Counter onTrue = null!, onFalse = null!, bypass = null!;
        EngineEventBoolEffect b = null!;
        EngineEventStringConditionEffect s = null!;
        f.BuildScene(_ =>
        {
            onTrue = new SceneObject("t").AddComponent<Counter>();
            onFalse = new SceneObject("f").AddComponent<Counter>();
            bypass = new SceneObject("b").AddComponent<Counter>();
            var o = new SceneObject("effects");
            b = o.AddComponent<EngineEventBoolEffect>();
            s = o.AddComponent<EngineEventStringConditionEffect>();
        });
        b.OnTrue.Bind(onTrue.Hit);
        b.OnFalse.Bind(onFalse.Hit);
        b.Trigger(true);
        b.Trigger(false);
        b.Trigger(false);
        // One true and two false triggers give unequal counts, so swapped branches could not pass
        // unnoticed.
        Assert.Equal((1, 2), (onTrue.Calls, onFalse.Calls));

        s.BypassEvent.Bind(bypass.Hit);
        s.Trigger("go");
        s.Trigger("");
        Assert.Equal(0, bypass.Calls); // empty list passes nothing
        s.AcceptableStringList.Add("go");
        // Three near misses and one hit: "Go" differs only in case, null must neither match nor
        // throw, and only "go" passes, which leaves the count at 1.
        s.Trigger("Go");
        s.Trigger("go");
        s.Trigger(null!);
        Assert.Equal(1, bypass.Calls);
    }

    [Fact]
    public void ToggleActive_twice_restores_and_skips_destroyed_objects()
    {
        using var f = new HeadlessFixture();
        SceneObjectActivateEffect e = null!;
        List<SceneObject> objs = null!;
        f.BuildScene(_ =>
        {
            objs = Objects(3);
            // A mixed start (on, off, on) tells flipping each object apart from setting all of
            // them to one value.
            objs[1].SetActive(false);
            e = new SceneObject("e").AddComponent<SceneObjectActivateEffect>();
            e.SceneObjectList.AddRange(objs);
        });
        e.ToggleActive();
        Assert.Equal(new[] { false, true, false }, objs.Select(o => o.ActiveSelf));
        // The destroyed object stays in the effect's own list, so the next three calls all meet
        // it. The two survivors go from (off, on) to (on, off), and the empty error list at the
        // end shows that the dead entry was passed over quietly.
        EngineObject.DestroyImmediate(objs[2]);
        e.ToggleActive();
        Assert.Equal(new[] { true, false }, objs.Take(2).Select(o => o.ActiveSelf));
        e.SetInactive();
        Assert.Equal(0, ActiveCount(objs));
        e.SetActive();
        // Only the first two objects are counted because the third has been destroyed; SetActive
        // is expected to bring back just the survivors.
        Assert.Equal(2, ActiveCount(objs.Take(2).ToList()));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void BehaviourEnableEffect_sets_and_flips_each_component()
    {
        using var f = new HeadlessFixture();
        BehaviourEnableEffect e = null!;
        Counter a = null!, b = null!;
        f.BuildScene(_ =>
        {
            a = new SceneObject("a").AddComponent<Counter>();
            b = new SceneObject("b").AddComponent<Counter>();
            b.Enabled = false;
            e = new SceneObject("e").AddComponent<BehaviourEnableEffect>();
            // The null entry stands for an empty slot in the list; the three calls below must step
            // over it without throwing.
            e.BehaviourList.AddRange(new Behaviour[] { a, b, null! });
        });
        e.ToggleEnabled();
        // Started as (on, off), so a toggle per component gives (off, on). The two calls after it
        // then set both to the same value, whatever each one was.
        Assert.Equal((false, true), (a.Enabled, b.Enabled));
        e.SetEnabled();
        Assert.Equal((true, true), (a.Enabled, b.Enabled));
        e.SetDisabled();
        Assert.Equal((false, false), (a.Enabled, b.Enabled));
    }

    /// <summary>
    /// With three objects the valid indexes are 0 to 2. The cases -1 and 3 lie just outside on
    /// either side and are expected to hide everything instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(3, new[] { false, false, false })]
    public void SetActiveIndexed_shows_only_the_indexed_object(int index, bool[] expected)
    {
        using var f = new HeadlessFixture();
        SetObjectActiveIndexedEffect e = null!;
        List<SceneObject> objs = null!;
        f.BuildScene(_ =>
        {
            // All three start active, so each false in the expected array proves that the object
            // was actively hidden.
            objs = Objects(3);
            e = new SceneObject("e").AddComponent<SetObjectActiveIndexedEffect>();
            e.SceneObjectList.AddRange(objs);
        });
        e.SetActiveIndexed(index);
        Assert.Equal(expected, objs.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void EnableRandomObject_shows_exactly_one_and_leaves_an_empty_list_alone()
    {
        using var f = new HeadlessFixture();
        EnableRandomObject single = null!, many = null!, empty = null!;
        List<SceneObject> one = null!, three = null!;
        SceneObject previous = null!;
        f.BuildScene(_ =>
        {
            // Starts hidden, so finding it active after BuildScene can only come from the run
            // triggered by ExecuteOnEnable. The flag and the list are filled in after
            // AddComponent, yet they still count for that first enable.
            one = Objects(1, active: false);
            three = Objects(3);
            previous = new SceneObject("previous");
            single = new SceneObject("s").AddComponent<EnableRandomObject>();
            single.SceneObjectList.AddRange(one);
            single.ExecuteOnEnable = true;
            many = new SceneObject("m").AddComponent<EnableRandomObject>();
            many.SceneObjectList.AddRange(three);
            empty = new SceneObject("e").AddComponent<EnableRandomObject>();
            // Seeds a value that Execute must leave in place: with nothing to choose from, the
            // last shown object is kept, not cleared to null.
            empty.EnabledObject = previous;
        });
        Assert.True(one[0].ActiveSelf); // shown when enabled
        Assert.Same(one[0], single.EnabledObject);

        var seen = new HashSet<SceneObject>();
        // Each round must hide the former pick as well as show the new one, or the count would
        // grow past 1. With even, independent picks, the chance that a given object is missed in
        // 60 rounds is (2/3)^60, about 3 in 100 billion, so the check for all three below is
        // practically stable.
        for (int i = 0; i < 60; i++)
        {
            many.Execute();
            Assert.Equal(1, ActiveCount(three));
            Assert.True(many.EnabledObject!.ActiveSelf);
            seen.Add(many.EnabledObject);
        }
        Assert.Equal(3, seen.Count);

        empty.Execute();
        Assert.Same(previous, empty.EnabledObject);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void EnableRandomObjectCount_shows_8_to_10_objects_at_each_enable()
    {
        using var f = new HeadlessFixture();
        EnableRandomObjectCount e = null!;
        List<SceneObject> objs = null!;
        f.BuildScene(_ =>
        {
            // Twelve objects exceed the upper count of 10, so the length of the list does not
            // limit the draw here.
            objs = Objects(12);
            e = new SceneObject("e").AddComponent<EnableRandomObjectCount>();
            e.ObjectList.AddRange(objs);
        });
        var counts = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // The draw happens on enable, so switching the component off and on repeats it.
            // Objects left active by the previous round must be hidden again, or the count would
            // climb above 10.
            e.Enabled = false;
            e.Enabled = true;
            int n = ActiveCount(objs);
            Assert.InRange(n, 8, 10);
            counts.Add(n);
        }
        // Both ends of the range are inclusive: 8 and 10 have to turn up as well as 9.
        Assert.Equal(new HashSet<int> { 8, 9, 10 }, counts);
    }

    [Fact]
    public void EnableRandomObjectCount_beyond_the_list_shows_all()
    {
        using var f = new HeadlessFixture();
        List<SceneObject> objs = null!;
        f.BuildScene(_ =>
        {
            // Four objects are fewer than the smallest count of 8, so the count has to be capped
            // at the list. They start hidden, which makes the final 4 the work of the component.
            objs = Objects(4, active: false);
            var e = new SceneObject("e").AddComponent<EnableRandomObjectCount>();
            e.ObjectList.AddRange(objs);
        });
        Assert.Equal(4, ActiveCount(objs));
    }

    [Fact]
    public void Shadow_distance_cached_set_and_restored_and_reset_with_a_new_runtime()
    {
        using (var f = new HeadlessFixture())
        {
            SetShadowDistanceEffect e = null!;
            f.BuildScene(_ => e = new SceneObject("e").AddComponent<SetShadowDistanceEffect>());
            // Read before the first change, because the restore is compared with whatever value
            // was in force then.
            float before = ShadowDistanceSetting.Value;
            e.CacheAndSetCustomDistance();
            Assert.Equal(15f, ShadowDistanceSetting.Value);
            // Setting a distance directly must not touch the cache: the restore below goes back to
            // the value from before the 15, not to 15 or 3.
            e.SetCustomDistance(3f);
            Assert.Equal(3f, ShadowDistanceSetting.Value);
            e.RestoreCachedDistance();
            Assert.Equal(before, ShadowDistanceSetting.Value);
            // Leaves a changed value behind on purpose. The block then disposes the first fixture,
            // and the second one must start from the default, not from 7.
            e.SetCustomDistance(7f);
        }
        using var g = new HeadlessFixture();
        Assert.Equal(ShadowDistanceSetting.Default, ShadowDistanceSetting.Value);
    }

    [Fact]
    public void Visibility_changes_reach_the_receiver_on_a_parent()
    {
        using var f = new HeadlessFixture();
        VisibleReceiver r = null!;
        SceneObject child = null!;
        OnVisibleChangeDispatch d = null!, lonely = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("parent");
            r = parent.AddComponent<VisibleReceiver>();
            child = new SceneObject("child");
            child.Transform.SetParent(parent.Transform, false);
            d = child.AddComponent<OnVisibleChangeDispatch>();
            lonely = new SceneObject("lonely").AddComponent<OnVisibleChangeDispatch>();
        });
        // The child has no receiver of its own, so the match proves a search up the hierarchy. The
        // lonely object has none anywhere above it and switches its dispatcher off.
        Assert.Same(r, d.Receiver);
        Assert.False(lonely.Enabled);
        // Sends the visibility callbacks by name, so no rendering is needed. The message to the
        // lonely object must add nothing to Seen and log nothing.
        child.SendMessage("OnBecameVisible");
        child.SendMessage("OnBecameInvisible");
        lonely.SendMessage("OnBecameVisible");
        Assert.Equal(new[] { true, false }, r.Seen);
        Assert.Empty(f.Errors);
    }
}
