/*
 * Checks how PriorityPropertyBool settles competing boolean claims, each held under an integer
 * priority with the highest one deciding. The tests build a fresh property, subscribe a Journal
 * that writes down each value it is told, and compare that record with the property's own state
 * after adds, removals, clearing and a changed default. The last test goes through the
 * TestPriorityProperty component in a headless scene instead and reads the changes from the log.
 */
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>Claims under priorities: the effective value, which claims tell the listeners, refusals, the default and
/// the listener set.</summary>
public class PriorityPropertyTests
{
    /// <summary>
    /// Keeps what it hears as text, so that an expected run of events can be written as a plain
    /// string or array.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Heard = new();
        public void Listen(bool value) => Heard.Add(value ? "true" : "false");
    }

    [Fact]
    public void The_top_claim_decides_and_listeners_hear_new_top_claims_and_every_removal()
    {
        var p = new PriorityPropertyBool();
        var j = new Journal();
        Assert.True(p.Subscribe(j.Listen));
        // step, current value after it, what the listener heard in that step
        var steps = new (Func<bool> Act, bool Current, string Heard)[]
        {
            (() => p.AddValue(1, true), true, "true"),
            (() => p.AddValue(5, false), false, "false"),
            (() => p.AddValue(3, true), false, ""),
            (() => p.RemoveValue(5), true, "true"),
            (() => p.RemoveValue(1), true, "true"),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            // Cleared before each step, so the comparison below sees that step's events alone.
            // Claim 3 enters under claim 5 and is silent. Removing 5 puts 3 on top, and removing 1
            // still tells "true" although 3 stays on top and the value does not change.
            j.Heard.Clear();
            Assert.True(steps[i].Act());
            Assert.Equal(steps[i].Current, p.GetCurrentValue());
            Assert.Equal(steps[i].Heard, string.Join(",", j.Heard));
        }
        Assert.Equal(new[] { 3 }, p.GetPriorities());
        Assert.Equal(new[] { true }, p.GetValues());
        Assert.Equal(1, p.GetPriorityCount());
    }

    [Fact]
    public void A_taken_priority_or_a_missing_one_is_refused_without_a_change_or_an_event()
    {
        var p = new PriorityPropertyBool();
        var j = new Journal();
        p.Subscribe(j.Listen);
        p.AddValue(2, true);
        // Drops the event of the accepted claim, so the empty journal at the end speaks for the
        // two refused calls.
        j.Heard.Clear();
        Assert.False(p.AddValue(2, false));
        Assert.False(p.RemoveValue(7));
        Assert.True(p.GetCurrentValue());
        Assert.Equal(new[] { true }, p.GetValues());
        Assert.Empty(j.Heard);
    }

    [Fact]
    public void Negative_priorities_order_first_and_the_first_claim_always_tells()
    {
        var p = new PriorityPropertyBool();
        var j = new Journal();
        p.Subscribe(j.Listen);
        p.AddValue(-10, true);
        p.AddValue(0, false);
        // Lands between -10 and 0, so it changes neither the top claim nor the journal.
        p.AddValue(-3, true);
        Assert.Equal(new[] { -10, -3, 0 }, p.GetPriorities());
        Assert.Equal(new[] { true, true, false }, p.GetValues());
        Assert.False(p.GetCurrentValue());
        Assert.Equal(new[] { "true", "false" }, j.Heard);
        var copy = p.GetCopy();
        // Removing from the copy leaves the property with its three claims, so the copy is a
        // collection of its own.
        copy.Remove(0);
        Assert.Equal(3, p.GetPriorityCount());
    }

    [Fact]
    public void The_default_and_clearing_tell_no_one()
    {
        var p = new PriorityPropertyBool();
        var j = new Journal();
        p.Subscribe(j.Listen);
        Assert.False(p.GetCurrentValue());
        p.SetDefault(true);
        Assert.True(p.GetCurrentValue());
        // A first claim equal to the default still tells.
        p.AddValue(4, true);
        p.AddValue(6, false);
        p.ClearValues();
        Assert.Equal(0, p.GetPriorityCount());
        Assert.True(p.GetCurrentValue());
        Assert.Equal(new[] { "true", "false" }, j.Heard);
        // With no claim, a removal is refused and the default stays untold.
        Assert.False(p.RemoveValue(4));
        Assert.Equal(new[] { "true", "false" }, j.Heard);
    }

    [Fact]
    public void A_listener_subscribed_twice_is_told_once_and_unsubscribes_once()
    {
        var p = new PriorityPropertyBool();
        var j = new Journal();
        var other = new Journal();
        Assert.True(p.Subscribe(j.Listen));
        // This is a new delegate object, but delegates with the same target and method are equal,
        // so it is refused as a duplicate. Unsubscribe below finds its entry in the same way.
        Assert.False(p.Subscribe(j.Listen));
        Assert.True(p.Subscribe(other.Listen));
        p.AddValue(1, true);
        Assert.Equal(new[] { "true" }, j.Heard);
        Assert.True(p.Unsubscribe(j.Listen));
        Assert.False(p.Unsubscribe(j.Listen));
        // No claim is left, so the value falls back to the default false, which the remaining
        // listener hears.
        p.RemoveValue(1);
        Assert.Equal(new[] { "true" }, j.Heard);
        Assert.Equal(new[] { "true", "false" }, other.Heard);
    }

    [Fact]
    public void The_desk_test_logs_the_start_value_and_each_change_and_lists_the_claims()
    {
        using var f = new HeadlessFixture();
        TestPriorityProperty t = null!;
        f.BuildScene(_ => t = new SceneObject("Priority Test").AddComponent<TestPriorityProperty>());
        f.Step();
        // TestPriority and TestValue are the inputs of the next AddPriority or RemovePriority
        // call, so they must be set before it. Claim 5 logs True, claim 2 stays silent beneath it,
        // and removing 5 uncovers the False of claim 2. The first logged False is the start value.
        t.TestPriority = 5;
        t.TestValue = true;
        t.AddPriority();
        t.TestPriority = 2;
        t.TestValue = false;
        t.AddPriority();
        t.TestPriority = 5;
        t.RemovePriority();
        Assert.Equal(new[] { "Value Changed => False", "Value Changed => True", "Value Changed => False" },
            f.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Value Changed", StringComparison.Ordinal)).ToArray());
        Assert.False(t.CurrentValue);
        Assert.Equal(new[] { 2 }, t.Priorities);
        Assert.Equal(new[] { false }, t.Values);
    }
}
