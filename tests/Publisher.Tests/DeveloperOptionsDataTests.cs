/*
 * Checks the option value types on their own and the lookups over lists of them, with no scene
 * built. Edit pushes one value through a limited type's SetValue, and the Clamping table pairs
 * what was stored with what is expected. The other tests contrast that path with ResetToDefault
 * and SetCurrentValueFromObject, which bypass the limits, then cover the ID searches and the type
 * list used for row mappings.
 */
using System.Numerics;
using Platform;
using Tarvel.DeveloperOptions;
using Testing;

namespace Publisher.Tests;

/// <summary>The developer-option values: clamping across the limited types, resets and object writes that do not
/// clamp, and the feature lookups.</summary>
public class DeveloperOptionsDataTests
{
    /// <summary>
    /// Both limits have to be in place before SetValue, because the clamp happens there and reads
    /// the limits of that moment. The result is boxed so that one table can hold ints, floats and
    /// vectors.
    /// </summary>
    private static object Edit<T>(DeveloperOptionsDataSerializableValueLimited<T> p, T min, T max, T value)
    {
        p.MinimumValue = min;
        p.MaximumValue = max;
        p.SetValue(value);
        return p.CurrentValue!;
    }

    /// <summary>
    /// With the minimum above the maximum only one limit is applied. For limits 10 and 0, a value
    /// of 5 is below the minimum and becomes 10, which is not then cut to 0; a value of 10 is not
    /// below the minimum, so the maximum test turns it into 0. Vectors follow the same rule axis by
    /// axis.
    /// </summary>
    public static IEnumerable<object[]> Clamping() => new[]
    {
        // case, stored value, expected
        new object[] { "int above", Edit(new DevOpsLimitedInt(), 0, 10, 15), 10 },
        new object[] { "int below", Edit(new DevOpsLimitedInt(), 0, 10, -3), 0 },
        new object[] { "int inside", Edit(new DevOpsLimitedInt(), 0, 10, 7), 7 },
        new object[] { "int min above max, below the minimum", Edit(new DevOpsLimitedInt(), 10, 0, 5), 10 },
        new object[] { "int min above max, at the minimum", Edit(new DevOpsLimitedInt(), 10, 0, 10), 0 },
        new object[] { "int min above max, high", Edit(new DevOpsLimitedInt(), 10, 0, 20), 0 },
        new object[] { "float above", Edit(new DevOpsLimitedFloat(), 0f, 10f, 15f), 10f },
        new object[] { "float min above max, low", Edit(new DevOpsLimitedFloat(), 5f, 1f, 3f), 5f },
        new object[] { "float min above max, high", Edit(new DevOpsLimitedFloat(), 5f, 1f, 7f), 1f },
        new object[] { "vector2 per axis", Edit(new DevOpsLimitedVector2(), Vector2.Zero, Vector2.One, new Vector2(5f, -5f)), new Vector2(1f, 0f) },
        new object[] { "vector2int per axis", Edit(new DevOpsLimitedVector2Int(), Vector2Int.Zero, new Vector2Int(3, 3), new Vector2Int(-1, 9)), new Vector2Int(0, 3) },
        new object[] { "vector3 per axis", Edit(new DevOpsLimitedVector3(), Vector3.Zero, Vector3.One, new Vector3(5f, -5f, 0f)), new Vector3(1f, 0f, 0f) },
        new object[] { "vector3 min above max", Edit(new DevOpsLimitedVector3(), new Vector3(2f), Vector3.Zero, new Vector3(1f, 3f, -1f)), new Vector3(2f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Clamping))]
    public void Limited_values_are_clamped_below_first_then_above(string @case, object stored, object expected)
    {
        // Boxed equality also compares the type, so a float 10 would not pass for an int 10.
        Assert.True(expected.Equals(stored), @case + ": " + stored);
    }

    [Fact]
    public void Resets_and_object_writes_store_the_value_unclamped()
    {
        // The default of 20 lies outside 0 to 10 on purpose: a reset that clamped would show up as
        // 10.
        var p = new DevOpsLimitedInt { MinimumValue = 0, MaximumValue = 10, DefaultValue = 20 };
        p.SetValue(15);
        Assert.Equal(10, p.CurrentValue);
        p.ResetToDefault();
        Assert.Equal(20, p.CurrentValue);
        p.SetCurrentValueFromObject(-7);
        Assert.Equal(-7, p.CurrentValue);
        Assert.Equal(-7, p.GetCurrentValueAsObject());
        // A boxed float cannot be unboxed as an int, so the write throws before anything is stored
        // and the -7 survives.
        Assert.Throws<InvalidCastException>(() => p.SetCurrentValueFromObject(1.5f));
        Assert.Equal(-7, p.CurrentValue);

        var v = new DevOpsLimitedVector3 { MinimumValue = Vector3.Zero, MaximumValue = Vector3.One, DefaultValue = new Vector3(4f) };
        v.ResetToDefault();
        Assert.Equal(new Vector3(4f), v.CurrentValue);

        var text = new DevOpsString();
        Assert.Equal("", text.CurrentValue);
        text.SetCurrentValueFromObject(null);
        Assert.Null(text.CurrentValue);
    }

    [Fact]
    public void Features_find_the_first_exact_ID_and_write_nothing_for_an_unknown_one()
    {
        var speed = new DevOpsFloat { ID = "Speed", CurrentValue = 1f, DefaultValue = 2f };
        var again = new DevOpsFloat { ID = "Speed", CurrentValue = 5f };
        var on = new DevOpsBool { ID = "On", CurrentValue = true };
        var feature = DataAsset.Create<DeveloperOptionsDataSO>();
        // The leading null entry makes the lookup, the write and the reset all step over an empty
        // slot.
        feature.PropertyList.AddRange(new DeveloperOptionsDataSerializableBase[] { null!, speed, again, on });
        Assert.Same(speed, feature.GetPropertyByID("Speed"));
        Assert.Null(feature.GetPropertyByID("speed"));
        feature.SetPropertyValue("Speed", 3f);
        feature.SetPropertyValue("Missing", 9f);
        Assert.Equal((3f, 5f), (speed.CurrentValue, again.CurrentValue));
        feature.ResetAllProperties();
        // Only the first "Speed" was given a default, so the other two fall back to their type's
        // zero value.
        Assert.Equal((2f, 0f, false), (speed.CurrentValue, again.CurrentValue, on.CurrentValue));

        var first = DataAsset.Create<DeveloperOptionsDataSO>();
        var second = DataAsset.Create<DeveloperOptionsDataSO>();
        var manager = DataAsset.Create<DeveloperOptionsDataManager>();
        manager.FeatureList.AddRange(new[] { null!, first, second });
        // Neither asset was given an ID, yet "ID" finds the first one, so that text is what a new
        // feature carries until it is set.
        Assert.Same(first, manager.GetFeatureByID("ID"));
        Assert.Null(manager.GetFeatureByID("Other"));
    }

    [Fact]
    public void Every_concrete_option_type_is_offered_for_a_row_mapping()
    {
        var names = DeveloperOptionsViewDataMappingController.ViewDataMapping.GetFilteredTypeList();
        // The count is exact: adding or removing a concrete option type means changing this
        // number.
        Assert.Equal(13, names.Count);
        Assert.Contains("Tarvel.DeveloperOptions.DevOpsBool", names);
        Assert.Contains("Tarvel.DeveloperOptions.DevOpsLimitedVector2Int", names);
        Assert.DoesNotContain(names, n => n.Contains("Serializable", StringComparison.Ordinal));
    }
}
