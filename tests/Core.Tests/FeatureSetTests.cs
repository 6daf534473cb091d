/*
 * Checks how a manager merges a selected set of key and value pairs over a default set, and how
 * scene behaviours react to the result. Pairs and Text convert between lists and short strings
 * such as "a=1 b=2", so order and duplicates can be compared in one assertion. The Manager helpers
 * build the data asset and the scene; writing CurrentFeatureSetIndex or stepping through the sets
 * then recomputes the list and announces it. Index -1 stands for the default set, and 0 upwards
 * for the added sets. Behaviours look up the value of their own FeatureID and apply the records
 * for it.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class FeatureSetTests
{
    /// <summary>
    /// Keeps order and repeated keys. The early return is needed because splitting an empty string
    /// gives one empty part, and reading kv[1] from that would be out of range.
    /// </summary>
    private static List<StringPair> Pairs(string spec)
    {
        var list = new List<StringPair>();
        if (spec.Length == 0) return list;
        foreach (var part in spec.Split(' '))
        {
            var kv = part.Split('=');
            list.Add(new StringPair { Key = kv[0], Value = kv[1] });
        }
        return list;
    }

    private static string Text(List<StringPair> list) => string.Join(" ", list.Select(p => p.Key + "=" + p.Value));

    private static FeatureSetRuntimeManager Manager(HeadlessFixture f, string defaults, params string[] sets) => Manager(f, null, defaults, sets);

    /// <summary>
    /// All added sets share one FeatureID, so the tests can select them only by position. The extra
    /// callback runs in the same BuildScene call, after the manager has its data, so behaviours it
    /// creates enter the scene together with the manager.
    /// </summary>
    private static FeatureSetRuntimeManager Manager(HeadlessFixture f, Action? extra, string defaults, params string[] sets)
    {
        var data = DataAsset.Create<FeatureSetDataManager>();
        data.DefaultFeatureSet.KeyValueList = Pairs(defaults);
        foreach (var s in sets) data.FeatureSetDataList.Add(new FeatureSetData { FeatureID = "Set", KeyValueList = Pairs(s) });
        FeatureSetRuntimeManager m = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Features").AddComponent<FeatureSetRuntimeManager>();
            m.FeatureSetDataManager = data;
            extra?.Invoke();
        });
        return m;
    }

    [Theory]
    [InlineData("a=1 b=2 c=3", "b=9", "a=1 b=9 c=3")]                  // only a value changes: same length and order
    [InlineData("a=1 b=2", "c=5 a=7", "a=7 b=2 c=5")]                   // new keys follow the default keys
    [InlineData("a=1 a=2 b=3", "a=5", "a=5 b=3")]                       // a repeated default key is kept once
    [InlineData("a=1", "a=2 a=3", "a=3")]                               // the last value of the set wins
    [InlineData("a=1", "x=1 x=2", "a=1 x=1 x=2")]                       // a new key repeated in the set is appended twice
    [InlineData("", "x=1", "x=1")]
    [InlineData("a=1 b=2", "", "a=1 b=2")]
    public void The_current_set_is_merged_over_the_default_set(string defaults, string set, string expected)
    {
        using var f = new HeadlessFixture();
        var m = Manager(f, defaults, set);
        // The write itself triggers the merge, so the list can be read straight after it without
        // stepping a frame.
        m.CurrentFeatureSetIndex = 0;
        Assert.Equal(expected, Text(m.CurrentFeatureList));
        // The default set's own records are never changed by a merge.
        Assert.Equal(defaults, Text(m.FeatureSetDataManager!.DefaultFeatureSet.KeyValueList));
    }

    [Fact]
    public void The_default_set_keeps_duplicates_and_every_write_is_announced()
    {
        using var f = new HeadlessFixture();
        var m = Manager(f, "a=1 a=2", "a=3");
        Assert.Same(m, FeatureSetRuntimeManager.RawInstance);
        // Before any selection the default list is handed out as it is. A merge would have reduced
        // the two "a" entries to one, as the first event below shows.
        Assert.Equal("a=1 a=2", Text(m.CurrentFeatureList));
        var seen = new List<string>();
        // Reads the index from inside the listener, which proves that the index and the merged
        // list are both up to date by the time the event is raised.
        m.OnFeatureSetChanged.AddListener(l => seen.Add(m.CurrentFeatureSetIndex + ":" + Text(l)));
        m.CurrentFeatureSetIndex = 0;
        // Writing the same index again still counts as a change and raises a second event.
        m.CurrentFeatureSetIndex = 0;
        m.SetDefaultFeatureSet();
        Assert.Equal(new[] { "0:a=3", "0:a=3", "-1:a=1 a=2" }, seen);
    }

    [Fact]
    public void Next_and_previous_cycle_through_the_default_set()
    {
        using var f = new HeadlessFixture();
        var m = Manager(f, "a=1", "a=2", "a=3");
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            m.SetNextFeatureSet();
            order.Add(m.CurrentFeatureSetIndex);
        }
        for (int i = 0; i < 4; i++)
        {
            m.SetPreviousFeatureSet();
            order.Add(m.CurrentFeatureSetIndex);
        }
        // With two sets the ring is -1, 0, 1. Four steps forward from -1 give 0, 1, -1, 0, and
        // four steps back from there give -1, 1, 0, -1.
        Assert.Equal(new[] { 0, 1, -1, 0, -1, 1, 0, -1 }, order);

        using var g = new HeadlessFixture();
        var empty = Manager(g, "a=1");
        int announced = 0;
        empty.OnFeatureSetChanged.AddListener(_ => announced++);
        empty.SetNextFeatureSet();
        empty.SetPreviousFeatureSet();
        Assert.Equal(-1, empty.CurrentFeatureSetIndex);
        // With no added sets both steps wrap straight back to the default, yet each of them is
        // still announced.
        Assert.Equal(2, announced);
    }

    [Fact]
    public void An_index_past_the_sets_is_logged_and_leaves_the_default_values()
    {
        using var f = new HeadlessFixture();
        var m = Manager(f, "a=1", "a=2");
        // Only index 0 exists here. The bad index must not throw: it logs one error, and listeners
        // would see the plain default values.
        m.CurrentFeatureSetIndex = 5;
        Assert.Equal("a=1", Text(m.CurrentFeatureList));
        Assert.Single(f.Errors);
    }

    [Fact]
    public void A_second_manager_stays_unpublished_and_a_destroyed_one_is_replaced_by_lookup()
    {
        using var f = new HeadlessFixture();
        var first = Manager(f, "a=1", "a=2");
        // Added while the first manager is alive, so it must not take over the shared instance.
        var second = new SceneObject("Second").AddComponent<FeatureSetRuntimeManager>();
        second.FeatureSetDataManager = first.FeatureSetDataManager;
        Assert.Same(first, FeatureSetRuntimeManager.Instance);
        first.CurrentFeatureSetIndex = 0;
        EngineObject.Destroy(first.SceneObject);
        // Destroy takes effect later, not at the call, so a frame has to pass before the shared
        // reference can be checked.
        f.Step();
        // RawInstance is read before Instance because it does no lookup and so shows the cleared
        // reference. Instance then searches the scene and finds the second manager.
        Assert.Null(FeatureSetRuntimeManager.RawInstance);
        Assert.Same(second, FeatureSetRuntimeManager.Instance);
        // The replacement has its own selection; the index 0 chosen on the first manager is not
        // carried over.
        Assert.Equal(-1, second.CurrentFeatureSetIndex);
    }

    [Fact]
    public void Scene_object_behaviours_switch_their_objects_by_their_key()
    {
        using var f = new HeadlessFixture();
        SceneObject red = null!, blue = null!, hat = null!, untouched = null!;
        var m = Manager(f, () =>
        {
            red = new SceneObject("Red");
            blue = new SceneObject("Blue");
            hat = new SceneObject("Hat");
            untouched = new SceneObject("Untouched");
            untouched.SetActive(false);
            var b = new SceneObject("Switch").AddComponent<SceneObjectFeatureSetBehaviour>();
            b.FeatureID = "skin";
            // On a match this record shows red and hides the hat; on any other value it does the
            // reverse. That is why the hat comes back when "blue" or "green" is selected.
            b.FeatureDataSetList.Add(new SceneObjectFeatureDataSet { FeatureValue = "red", FeatureData = { SceneObjectsToActivateList = { red }, SceneObjectsToDeactivateList = { hat } } });
            b.FeatureDataSetList.Add(new SceneObjectFeatureDataSet { FeatureValue = "blue", FeatureData = { SceneObjectsToActivateList = { blue } } });
            var missing = new SceneObject("Missing").AddComponent<SceneObjectFeatureSetBehaviour>();
            // No set contains this key, so the record must be left unapplied in both directions.
            // Its target starts inactive and has to stay that way to the end.
            missing.FeatureID = "nope";
            missing.FeatureDataSetList.Add(new SceneObjectFeatureDataSet { FeatureValue = "red", FeatureData = { SceneObjectsToActivateList = { untouched } } });
        }, "skin=red other=x", "skin=blue", "skin=green", "other=y");
        Assert.True(blue.ActiveSelf && hat.ActiveSelf, "nothing applies before the first frame");
        f.Step();
        // One letter for each object, upper case when active: "Rbh" means that red is shown while
        // blue and the hat are hidden.
        string State() => (red.ActiveSelf ? "R" : "r") + (blue.ActiveSelf ? "B" : "b") + (hat.ActiveSelf ? "H" : "h");
        Assert.Equal("Rbh", State());
        m.CurrentFeatureSetIndex = 0;
        Assert.Equal("rBH", State());
        m.CurrentFeatureSetIndex = 1; // a value without a record: every record's non-matching state
        Assert.Equal("rbH", State());
        m.CurrentFeatureSetIndex = 2; // the key keeps its default value
        Assert.Equal("Rbh", State());
        Assert.False(untouched.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_enable_disable_behaviour_applies_at_every_enable_and_ignores_changes_while_disabled()
    {
        using var f = new HeadlessFixture();
        var m = Manager(f, "skin=red", "skin=blue");
        var target = new SceneObject("Target");
        var holder = new SceneObject("Switch");
        // The holder is switched off before the behaviour is added, so the first enable waits
        // until SetupMode, the key and the records are in place.
        holder.SetActive(false);
        var b = holder.AddComponent<SceneObjectFeatureSetBehaviour>();
        b.SetupMode = FeatureSetBehaviourBase.SetupType.EnableDisable;
        b.FeatureID = "skin";
        b.FeatureDataSetList.Add(new SceneObjectFeatureDataSet { FeatureValue = "blue", FeatureData = { SceneObjectsToActivateList = { target } } });
        holder.SetActive(true);
        // Activation applies the current value at once, without a frame. The value is "red", which
        // does not match the only record, so the target is hidden.
        Assert.False(target.ActiveSelf);
        b.Enabled = false;
        m.CurrentFeatureSetIndex = 0;
        Assert.False(target.ActiveSelf);
        // The change to "blue" was missed while disabled; enabling reads the current value again
        // and catches up. The following write shows that changes are heard live once more.
        b.Enabled = true;
        Assert.True(target.ActiveSelf);
        m.CurrentFeatureSetIndex = -1;
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Material_behaviours_swap_shared_materials_slot_by_slot()
    {
        using var f = new HeadlessFixture();
        Material Mat(string n) => new Material(Shader.Find("Standard")) { Name = n };
        Material dayWall = Mat("dayWall"), dayRoof = Mat("dayRoof"), nightWall = Mat("nightWall"), nightRoof = Mat("nightRoof"), shortWall = Mat("shortWall");
        MeshRenderer wallA = null!, wallB = null!, roof = null!, hidden = null!;
        var m = Manager(f, () =>
        {
            wallA = new SceneObject("WallA").AddComponent<MeshRenderer>();
            // Both walls wear the same material and so belong to slot 0 of the "day" list, while
            // the roof belongs to slot 1. A swap therefore moves the walls together.
            wallA.SharedMaterial = dayWall;
            wallB = new SceneObject("WallB").AddComponent<MeshRenderer>();
            wallB.SharedMaterial = dayWall;
            roof = new SceneObject("Roof").AddComponent<MeshRenderer>();
            roof.SharedMaterial = dayRoof;
            hidden = new SceneObject("Hidden").AddComponent<MeshRenderer>();
            hidden.SharedMaterial = dayWall;
            // Inactive before the behaviour starts work, so this renderer is left out of the swaps
            // and keeps dayWall through all the checks.
            hidden.SceneObject.SetActive(false);
            var b = new SceneObject("Looks").AddComponent<MaterialChangeFeatureSetBehaviour>();
            b.FeatureID = "look";
            b.FeatureDataSetList.Add(new MaterialChangeFeatureDataSet { FeatureValue = "day", FeatureData = { MaterialList = { dayWall, dayRoof } } });
            b.FeatureDataSetList.Add(new MaterialChangeFeatureDataSet { FeatureValue = "night", FeatureData = { MaterialList = { nightWall, nightRoof } } });
            b.FeatureDataSetList.Add(new MaterialChangeFeatureDataSet { FeatureValue = "short", FeatureData = { MaterialList = { shortWall } } });
        }, "look=day", "look=night", "look=short", "look=none");
        f.Step();
        string Names() => string.Join(",", new[] { wallA, wallB, roof, hidden }.Select(r => r.SharedMaterial!.Name));
        m.CurrentFeatureSetIndex = 0;
        Assert.Equal("nightWall,nightWall,nightRoof,dayWall", Names());
        m.CurrentFeatureSetIndex = 1; // a shorter list leaves the roof slot alone
        Assert.Equal("shortWall,shortWall,nightRoof,dayWall", Names());
        m.CurrentFeatureSetIndex = 2; // no record for the value: nothing changes
        Assert.Equal("shortWall,shortWall,nightRoof,dayWall", Names());
        m.SetDefaultFeatureSet();
        // The walls wear shortWall and the roof nightRoof at this point, yet each returns to its
        // own slot's material. The assignment to slots must therefore survive a list that is too
        // short and a value with no record.
        Assert.Equal("dayWall,dayWall,dayRoof,dayWall", Names());
    }

    [Fact]
    public void A_behaviour_without_a_manager_logs_and_does_nothing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => new SceneObject("Switch").AddComponent<SceneObjectFeatureSetBehaviour>());
        f.Step();
        // The whole list is compared, so exactly one message is allowed. It begins with the
        // concrete behaviour's type name.
        Assert.Equal(new[] { "SceneObjectFeatureSetBehaviour - no FeatureSetRuntimeManager in the scene" }, f.Errors);
    }
}
