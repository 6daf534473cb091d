/*
 * Follows a property change from InvokeFeaturePropertyValueChanged to the feature's bridges, the
 * any-property event and the reflection write. Rig builds a scene with a Cube and a Target feature
 * and keeps one journal, where bridges and the any-property listener write in the order they are
 * called, so a single list comparison checks both who heard and when. Setting a value and
 * announcing it are separate steps here: SetValue changes the data, and Announce tells the
 * listeners. The restore tests instead enable and disable a bridge component around some edits and
 * compare the values afterwards.
 */
using Platform;
using Tarvel.DeveloperOptions;
using Testing;

namespace Publisher.Tests;

/// <summary>The developer-options hub: who hears a change, the value restore and the reflection write.</summary>
public class DeveloperOptionsHubTests
{
    /// <summary>
    /// Writes entries such as "b:Cube/Scale": the object's name, the feature it listens to and the
    /// property that changed. Until a journal is assigned, calls leave no trace.
    /// </summary>
    private sealed class JournalBridge : DeveloperOptionsFeatureBridgeControllerBase
    {
        public List<string>? Journal;

        public override void OnFeatureChanged(string propertyID, DeveloperOptionsDataSerializableBase property) =>
            Journal?.Add(SceneObject.Name + ":" + FeatureID + "/" + propertyID);
    }

    /// <summary>
    /// First entry of a reflection name list, the full type name; the second entry names the member
    /// to write.
    /// </summary>
    private const string TargetType = "Tarvel.DeveloperOptions.DeveloperOptionsReflectionValueChangeTest";

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public readonly List<string> Journal = new();
        public DeveloperOptionsController Controller = null!;
        public DeveloperOptionsDataManager Data = null!;
        public DeveloperOptionsDataSO Cube = null!, Target = null!;
        public DevOpsLimitedFloat Scale = null!;
        public DevOpsLimitedInt Value = null!;

        /// <summary>
        /// The data is complete before BuildScene runs, and the build callback comes after the
        /// controller has received it, so extra objects can rely on both. The any-property listener
        /// is added last, which keeps anything announced during the build out of the journal under
        /// "any:".
        /// </summary>
        public Rig(Action<Rig>? build = null)
        {
            Cube = DataAsset.Create<DeveloperOptionsDataSO>("Cube");
            Cube.ID = "Cube";
            Scale = new DevOpsLimitedFloat { ID = "Scale", MinimumValue = 0.5f, MaximumValue = 2f, CurrentValue = 1f, DefaultValue = 1f };
            Cube.PropertyList.Add(Scale);
            Cube.PropertyList.Add(new DevOpsBool { ID = "Visible", CurrentValue = true, DefaultValue = true });
            Target = DataAsset.Create<DeveloperOptionsDataSO>("Target");
            Target.ID = "Target";
            Value = new DevOpsLimitedInt
            {
                ID = "Value", MinimumValue = 0, MaximumValue = 10, UseReflection = true,
                ReflectionNamesList = new List<string> { TargetType, "Value" },
            };
            Target.PropertyList.Add(Value);
            Data = DataAsset.Create<DeveloperOptionsDataManager>();
            Data.FeatureList.Add(Cube);
            Data.FeatureList.Add(Target);
            F.BuildScene(_ =>
            {
                Controller = new SceneObject("Developer Options").AddComponent<DeveloperOptionsController>();
                Controller.Data = Data;
                build?.Invoke(this);
            });
            Controller.OnAnyPropertyChanged.AddListener(p => Journal.Add("any:" + p.ID));
        }

        /// <summary>
        /// Adding the component to an inactive object holds back its enabling until
        /// SetActive(true), when the feature ID and journal are already set. With enabled false it
        /// stays off even then.
        /// </summary>
        public JournalBridge Bridge(string name, string feature, bool enabled = true)
        {
            // Configured before it is enabled, as content would.
            var o = new SceneObject(name);
            o.SetActive(false);
            var b = o.AddComponent<JournalBridge>();
            b.Enabled = enabled;
            b.FeatureID = feature;
            b.Journal = Journal;
            o.SetActive(true);
            return b;
        }

        /// <summary>
        /// Sends the property straight to the controller without changing its value. The property
        /// need not be in the feature's list, which the mismatched-type test relies on.
        /// </summary>
        public void Announce(DeveloperOptionsDataSO feature, DeveloperOptionsDataSerializableBase p) =>
            Controller.InvokeFeaturePropertyValueChanged(feature.ID, p.ID, p);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// A property with reflection is passed to the any-property event only once its feature has had
    /// a subscriber, and that remains so after the subscriber has gone.
    /// </summary>
    [Fact]
    public void A_feature_nobody_subscribed_to_announces_nothing_and_one_left_behind_still_announces_reflection()
    {
        using var rig = new Rig();
        rig.Announce(rig.Target, rig.Value);
        Assert.Empty(rig.Journal);

        var bridge = rig.Bridge("b", "Target");
        rig.Announce(rig.Target, rig.Value);
        bridge.Enabled = false;
        rig.Announce(rig.Target, rig.Value);
        // A property without reflection in a feature with an event reaches only that feature's listeners.
        rig.Announce(rig.Cube, rig.Scale);
        // The first announcement leaves no entry, the second gives the bridge's line followed by
        // the any line, the third gives only the any line because the bridge is off, and the Cube
        // one adds nothing.
        Assert.Equal(new[] { "b:Target/Value", "any:Value", "any:Value" }, rig.Journal);
        Assert.Empty(rig.F.Errors);
    }

    [Fact]
    public void Bridges_hear_their_own_feature_once_per_change_in_subscription_order()
    {
        using var rig = new Rig();
        var a = rig.Bridge("a", "Cube");
        rig.Bridge("b", "Cube");
        rig.Bridge("t", "Target");
        // Enabled again: still one subscription.
        a.Enabled = false;
        // Enabling again subscribes at the end of the queue, so "b" is now called before "a"; the
        // Target bridge must stay silent.
        a.Enabled = true;
        rig.Announce(rig.Cube, rig.Scale);
        Assert.Equal(new[] { "b:Cube/Scale", "a:Cube/Scale" }, rig.Journal);
    }

    [Fact]
    public void The_sample_bridge_logs_the_property_and_visibility_is_announced_only_on_a_change()
    {
        // The sample bridge is set up by hand, since Rig.Bridge makes only journal bridges, but
        // with the same inactive-then-active order so that it subscribes under "Cube".
        using var rig = new Rig();
        var o = new SceneObject("Sample");
        o.SetActive(false);
        o.AddComponent<DeveloperOptionsFeatureBridgeControllerTest>().FeatureID = "Cube";
        o.SetActive(true);
        var seen = new List<bool>();
        rig.Controller.OnIsVisibleChanged.AddListener(seen.Add);
        rig.Announce(rig.Cube, rig.Scale);
        // The panel starts hidden, so this call changes nothing. Of the four calls only the second
        // and the fourth alter the state, which leaves true and then false.
        rig.Controller.SetVisible(false);
        rig.Controller.SetVisible(true);
        rig.Controller.SetVisible(true);
        rig.Controller.SetVisible(false);
        Assert.Contains("On property ID changed \"Scale\"", rig.F.Log.Messages(LogLevel.Info));
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_restore_puts_back_the_values_seen_at_enabling_without_clamping_or_telling_anyone()
    {
        using var rig = new Rig();
        rig.Bridge("b", "Cube");
        // 7 is above the maximum of 2 and can only be stored through the object write. Getting 7
        // back later proves that the restore does not clamp.
        rig.Scale.SetCurrentValueFromObject(7f);
        rig.Value.CurrentValue = 4;
        // The object is active, so the component is enabled as it is added and records 7, 4 and
        // true at this point; edits made earlier are part of what it restores.
        var restore = new SceneObject("Restore").AddComponent<DeveloperOptionsFeatureValueRestoreBridge>();
        rig.Scale.SetValue(1.5f);
        rig.Value.SetValue(9);
        ((DevOpsBool)rig.Cube.PropertyList[1]).SetValue(false);
        restore.Enabled = false;
        Assert.Equal((7f, 4, true), (rig.Scale.CurrentValue, rig.Value.CurrentValue, ((DevOpsBool)rig.Cube.PropertyList[1]).CurrentValue));
        Assert.Empty(rig.Journal);

        var off = new SceneObject("Restore Off").AddComponent<DeveloperOptionsFeatureValueRestoreBridge>();
        // Adding the component has already enabled it with its default setting. It is turned off,
        // given the flag and enabled again, so the edit to 2 is bracketed by an enable and a
        // disable that both run with restoring off.
        off.Enabled = false;
        off.RestoreCurrentValuesOnGameplayEnd = false;
        off.Enabled = true;
        rig.Scale.SetValue(2f);
        off.Enabled = false;
        Assert.Equal(2f, rig.Scale.CurrentValue);
    }

    [Fact]
    public void Repeated_IDs_restore_their_first_feature_and_first_property_and_the_repeat_is_logged()
    {
        using var rig = new Rig();
        var twin = DataAsset.Create<DeveloperOptionsDataSO>("Twin");
        twin.ID = "Cube";
        var twinScale = new DevOpsFloat { ID = "Scale", CurrentValue = 3f };
        twin.PropertyList.Add(twinScale);
        // The repeated feature and the repeated property must both be in the lists before the
        // restore component is enabled, because that is when the values are read.
        rig.Data.FeatureList.Add(twin);
        var second = new DevOpsLimitedFloat { ID = "Scale", MinimumValue = 0f, MaximumValue = 9f, CurrentValue = 8f };
        rig.Cube.PropertyList.Add(second);

        var restore = new SceneObject("Restore").AddComponent<DeveloperOptionsFeatureValueRestoreBridge>();
        Assert.Single(rig.F.Errors, e => e.Contains("feature ID \"Cube\" is repeated", StringComparison.Ordinal));
        // Only the first feature and the second feature's property are edited. Scale goes from 1
        // to 2 and back to 1, the second "Scale" keeps its 8 throughout, and the twin keeps the
        // edited 4 because its feature is left out of the restore.
        rig.Scale.SetValue(2f);
        twinScale.SetValue(4f);
        restore.Enabled = false;
        // The first "Scale" gets its own value back, not the second one's.
        Assert.Equal((1f, 8f, 4f), (rig.Scale.CurrentValue, second.CurrentValue, twinScale.CurrentValue));
    }

    /// <summary>
    /// Two kinds of failure are kept apart. A type that is unregistered or unknown, or that has no
    /// object in the scene, is passed over silently; a missing field or a name list that is too
    /// short ends in one logged exception. The value 7 fits the 0 to 10 range, so clamping plays no
    /// part.
    /// </summary>
    public static IEnumerable<object[]> ReflectionWrites() => new[]
    {
        // case, names, value to announce, registered, target present, expected Value, exceptions logged
        new object[] { "registered target", new[] { TargetType, "Value" }, 7, true, true, 7, 0 },
        new object[] { "unregistered type", new[] { TargetType, "Value" }, 7, false, true, 0, 0 },
        new object[] { "unknown type name", new[] { "System.IO.File", "Value" }, 7, true, true, 0, 0 },
        new object[] { "no object of the type", new[] { TargetType, "Value" }, 7, true, false, 0, 0 },
        new object[] { "unknown field", new[] { TargetType, "Nope" }, 7, true, true, 0, 1 },
        new object[] { "too few names", new[] { TargetType }, 7, true, true, 0, 1 },
        new object[] { "no names", Array.Empty<string>(), 7, true, true, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ReflectionWrites))]
    public void Reflection_properties_write_only_registered_targets(string @case, string[] names, int value, bool registered, bool present,
        int expected, int exceptions)
    {
        DeveloperOptionsReflectionValueChangeTest? target = null;
        using var rig = new Rig(r =>
        {
            // The "unregistered type" case holds only while no registration from another test is
            // in force.
            if (registered) ReflectionAllowList.Register<DeveloperOptionsReflectionValueChangeTest>();
            if (present) target = new SceneObject("Target").AddComponent<DeveloperOptionsReflectionValueChangeTest>();
            new SceneObject("Reflection").AddComponent<DeveloperOptionsReflectionValueChangeController>();
            // Without a subscriber on Target the announcement would stop at the controller and no
            // case would reach the reflection write.
            r.Bridge("t", "Target");
        });
        // The target logs its type when it is made, and that line would upset the exact comparison
        // of info messages below.
        rig.F.Log.Clear();
        // The names are replaced after the scene is built, so the write has to use the list as it
        // stands when the change is announced.
        rig.Value.ReflectionNamesList = names.ToList();
        rig.Value.SetValue(value);
        rig.Announce(rig.Target, rig.Value);
        rig.F.Step();
        // In the case without a target the variable is still null and counts as 0.
        Assert.Equal(expected, target?.Value ?? 0);
        Assert.True(exceptions == rig.F.Log.Count(LogLevel.Exception), @case);
        // A failed write is logged at exception level and is not among the errors, so this list
        // stays empty even in the cases that expect one exception.
        Assert.Empty(rig.F.Errors);
        Assert.Equal(expected != 0 ? new[] { "Value changed to 7" } : Array.Empty<string>(), rig.F.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_value_of_another_type_is_caught_and_logged_and_the_target_logs_its_type_when_made()
    {
        DeveloperOptionsReflectionValueChangeTest? target = null;
        using var rig = new Rig(r =>
        {
            ReflectionAllowList.Register<DeveloperOptionsReflectionValueChangeTest>();
            target = new SceneObject("Target").AddComponent<DeveloperOptionsReflectionValueChangeTest>();
            new SceneObject("Reflection").AddComponent<DeveloperOptionsReflectionValueChangeController>();
            r.Bridge("t", "Target");
        });
        Assert.Contains("Log type " + TargetType, rig.F.Log.Messages(LogLevel.Info));
        // The type and member names are valid here, so the attempt gets as far as assigning
        // "seven" to an int. The exception must be caught and logged, leaving Value at 0 and the
        // announcing caller undisturbed.
        var text = new DevOpsString { ID = "Text", CurrentValue = "seven", UseReflection = true, ReflectionNamesList = new() { TargetType, "Value" } };
        rig.Announce(rig.Target, text);
        Assert.Equal(0, target!.Value);
        Assert.Equal(1, rig.F.Log.Count(LogLevel.Exception));
    }
}
