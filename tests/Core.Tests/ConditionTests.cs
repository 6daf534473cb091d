/*
 * Tests the serializable conditions, which answer through IsValid, are used up by Consume and
 * start over on Reset. A table of small op scripts covers the modulo, count, chance and time
 * conditions, and one test method plays each script step by step. The later tests cover scoped
 * conditions, whose count can be shared between holders by ID or globally. That sharing lives in a
 * table that belongs to the running runtime, so the order of Initialize, Consume and Deinitialize
 * decides what each holder sees.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class ConditionTests
{
    // Ops: "1"/"0" expect IsValid true/false, "c" Consume, "r" Reset, "t<s>" advance game time by s seconds,
    // "s<n>" set a consumable count's StartExecutionCount to n.
    public static IEnumerable<object[]> Cases() => new[]
    {
        Case("modulo 1", () => new ExecutionModuloCountSerializableCondition { Modulo = 1 }, "1 c 1 c 1 r 1"),
        Case("modulo -1", () => new ExecutionModuloCountSerializableCondition { Modulo = -1 }, "1 c 1 c 1"),
        Case("modulo 0", () => new ExecutionModuloCountSerializableCondition { Modulo = 0 }, "1 1 c 0 c 0 r 1"),
        Case("modulo 3", () => new ExecutionModuloCountSerializableCondition { Modulo = 3 }, "1 c 0 c 0 c 1 c 0 r 1"),
        Case("modulo -3", () => new ExecutionModuloCountSerializableCondition { Modulo = -3 }, "1 c 0 c 0 c 1"),
        Case("count default", () => new ExecutionConsumableCountSerializableCondition(), "1 1 c 0 c 0 c 0 r 1 c 0"),
        Case("count 3", () => new ExecutionConsumableCountSerializableCondition { StartExecutionCount = 3 }, "1 c 1 c 1 c 0 r 1"),
        Case("count 0", () => new ExecutionConsumableCountSerializableCondition { StartExecutionCount = 0 }, "0 r 0"),
        Case("count set before first use", () => new ExecutionConsumableCountSerializableCondition(), "s3 1 c 1 c 1 c 0"),
        Case("count edited while used", () => new ExecutionConsumableCountSerializableCondition { StartExecutionCount = 2 },
            "1 c s5 1 c 0 s1 r 1 c 0 s3 0 r 1 c 1 c 1 c 0"),
        Case("chance 1", () => new ExecutionChanceSerializableCondition { Chance = 1f }, "1 c 1 c 1 r 1 c 1 c 1 c 1"),
        Case("chance above 1", () => new ExecutionChanceSerializableCondition { Chance = 2f }, "1 c 1 r 1"),
        Case("chance below 0", () => new ExecutionChanceSerializableCondition { Chance = -0.5f }, "0 c 0 r 0"),
        Case("chance 0", () => new ExecutionChanceSerializableCondition { Chance = 0f }, "0 c 0 c 0 c 0 c 0 c 0 c 0 c 0 c 0 r 0"),
        Case("time fresh", () => new ExecutionTimeSinceLastCallSerializableCondition(), "0 t0.05 0 t0.1 1 c 0 t0.05 0 t0.1 1 r 1"),
        Case("time 1s", () => new ExecutionTimeSinceLastCallSerializableCondition { MinTimeSinceLastCall = 1f }, "0 t0.5 0 t0.7 1 1 c 0 t0.9 0 t0.2 1"),
        Case("time 0", () => new ExecutionTimeSinceLastCallSerializableCondition { MinTimeSinceLastCall = 0f }, "1 c 1 c 1"),
    };

    /// <summary>
    /// Hands over a factory instead of a finished condition, so that each condition is created
    /// inside the test, once its fixture exists.
    /// </summary>
    private static object[] Case(string name, Func<SerializableConditionBase> make, string ops) => new object[] { name, make, ops };

    /// <summary>
    /// Plays one script from left to right on a single condition. In "modulo 3" the script "1 c 0 c
    /// 0 c 1" reads: valid at zero uses, not after one or two, valid again after three. A modulo of
    /// 0 is valid only until the first use, and a negative one acts like its positive value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Conditions_follow_their_table(string name, Func<SerializableConditionBase> make, string ops)
    {
        // Has to come before make(), since the time conditions read the runtime's clock.
        using var f = new HeadlessFixture();
        var c = make();
        // Counts every op, not just the checks, so "modulo 3 step 3" in a failure means the first
        // "0" of that script.
        int step = 0;
        foreach (var op in ops.Split(' '))
        {
            step++;
            switch (op[0])
            {
                case '1': Assert.True(c.IsValid(), name + " step " + step); break;
                case '0': Assert.False(c.IsValid(), name + " step " + step); break;
                case 'c': c.Consume(); break;
                case 'r': c.Reset(); break;
                // The invariant culture keeps "0.05" readable on a machine that writes decimals
                // with a comma.
                case 't': f.StepSeconds(float.Parse(op.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture)); break;
                // Valid only in scripts for the consumable count, as the cast throws for other
                // conditions. A new start value takes effect at the first use or the next reset:
                // in "count edited while used" the count is 2, one use leaves 1, and setting 5
                // still leaves 1 until "r".
                case 's':
                    ((ExecutionConsumableCountSerializableCondition)c).StartExecutionCount =
                        int.Parse(op.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }
    }

    /// <summary>
    /// Asking again without Consume must repeat the first answer, so callers may check a condition
    /// as often as they like. Consume is what allows a new draw.
    /// </summary>
    [Fact]
    public void A_chance_draws_once_per_use_and_both_answers_occur()
    {
        using var f = new HeadlessFixture();
        var c = new ExecutionChanceSerializableCondition { Chance = 0.5f };
        int valid = 0;
        for (int i = 0; i < 200; i++)
        {
            bool first = c.IsValid();
            Assert.Equal(first, c.IsValid());
            Assert.Equal(first, c.IsValid());
            if (first) valid++;
            c.Consume();
        }
        // With 200 draws at 0.5 about 100 are valid, with a standard deviation near 7. The bounds
        // lie more than five deviations away, so chance alone will hardly ever fail this.
        Assert.InRange(valid, 60, 140);
    }

    [Fact]
    public void A_time_condition_is_frozen_while_time_is_stopped()
    {
        using var f = new HeadlessFixture();
        var c = new ExecutionTimeSinceLastCallSerializableCondition { MinTimeSinceLastCall = 0.5f };
        f.StepSeconds(1f);
        c.Consume();
        Time.TimeScale = 0f;
        // Frames still run here but game time stands still, so these two seconds add nothing to
        // the time since Consume.
        f.StepSeconds(2f);
        Assert.False(c.IsValid());
        Time.TimeScale = 1f;
        // Slightly over the minimum of 0.5, which leaves a margin for rounding over the frames.
        f.StepSeconds(0.52f);
        Assert.True(c.IsValid());
    }

    /// <summary>
    /// Builds a scoped condition with a local count of localStart. In the shared modes that count
    /// matters only if lendLocal is set.
    /// </summary>
    private static ExecutionScopeConsumableCountSerializableCondition Scoped(
        ExecutionScopeConsumableCountSerializableCondition.ScopeType mode, string id = "", int localStart = 1, bool lendLocal = false)
    {
        var s = new ExecutionScopeConsumableCountSerializableCondition
        {
            ScopeMode = mode,
            ID = id,
            UseLocalConditionForOtherModes = lendLocal,
            LocalCondition = new ExecutionConsumableCountSerializableCondition { StartExecutionCount = localStart },
        };
        return s;
    }

    /// <summary>
    /// Global ignores the IDs, Local keeps holders apart even when their IDs match, and an ID entry
    /// "x" is separate from the global one.
    /// </summary>
    public static IEnumerable<object[]> SharingCases() => new[]
    {
        // mode A, id A, mode B, id B, shared?
        new object[] { ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", true },
        new object[] { ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "y", false },
        new object[] { ExecutionScopeConsumableCountSerializableCondition.ScopeType.Global, "x", ExecutionScopeConsumableCountSerializableCondition.ScopeType.Global, "y", true },
        new object[] { ExecutionScopeConsumableCountSerializableCondition.ScopeType.Local, "x", ExecutionScopeConsumableCountSerializableCondition.ScopeType.Local, "x", false },
        new object[] { ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", ExecutionScopeConsumableCountSerializableCondition.ScopeType.Global, "x", false },
    };

    [Theory]
    [MemberData(nameof(SharingCases))]
    public void Scopes_share_a_condition_by_ID_or_globally(
        ExecutionScopeConsumableCountSerializableCondition.ScopeType modeA, string idA,
        ExecutionScopeConsumableCountSerializableCondition.ScopeType modeB, string idB, bool shared)
    {
        using var f = new HeadlessFixture();
        var a = Scoped(modeA, idA);
        var b = Scoped(modeB, idB);
        // Both are initialized before either is used, because a holder's first Initialize clears
        // the shared table and would wipe out an earlier use.
        a.Initialize();
        b.Initialize();

        Assert.True(b.IsValid());
        // The count starts at 1, so this single use exhausts it for everyone who shares it.
        a.Consume();
        Assert.False(a.IsValid());
        Assert.Equal(!shared, b.IsValid());
    }

    /// <summary>
    /// Without lending, the shared entry has the default count, so one use is expected. With
    /// lending it takes b's count of 3. The 7 of a would show if the wrong holder had lent its
    /// condition.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void The_first_holder_lends_its_local_condition_only_when_asked(bool lendLocal, int expectedUses)
    {
        using var f = new HeadlessFixture();
        var a = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", localStart: 7, lendLocal: lendLocal);
        var b = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x", localStart: 3, lendLocal: lendLocal);
        a.Initialize();
        b.Initialize(); // empties the table again, so b is the first to resolve "x"

        int uses = 0;
        // The cap of 10 ends the loop even if the condition never runs out, and the count below
        // then fails.
        while (b.IsValid() && uses < 10)
        {
            uses++;
            b.Consume();
        }
        Assert.Equal(expectedUses, uses);
        // Both holders resolve "x" to the same used-up entry, so a's own 7 doesn't help it.
        Assert.False(a.IsValid());
    }

    [Fact]
    public void A_first_Initialize_forgets_shared_uses_and_Deinitialize_drops_the_ID_entry()
    {
        using var f = new HeadlessFixture();
        var a = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x");
        var b = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID, "x");
        a.Initialize();
        a.Consume();
        // b has not been initialized yet and still sees the use, so a lookup by ID works without
        // Initialize.
        Assert.False(b.IsValid());

        b.Initialize(); // b's first call: the shared table starts over
        Assert.True(a.IsValid());
        a.Consume();
        b.Initialize(); // later calls keep what is shared
        Assert.False(b.IsValid());

        // Drops the entry for "x" even though b uses the same ID. b gets a new one the next time
        // it asks.
        a.Deinitialize();
        Assert.True(b.IsValid()); // a new, reset entry
    }

    /// <summary>
    /// The first fixture is disposed at the end of its block, before the second begins. b is
    /// deliberately not initialized, since its first Initialize would clear the table itself and
    /// hide a use left over from the first runtime.
    /// </summary>
    [Fact]
    public void Shared_conditions_do_not_outlive_their_runtime()
    {
        using (var first = new HeadlessFixture())
        {
            var a = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.Global);
            a.Initialize();
            a.Consume();
        }
        using var f = new HeadlessFixture();
        var b = Scoped(ExecutionScopeConsumableCountSerializableCondition.ScopeType.Global);
        Assert.True(b.IsValid());
    }

    /// <summary>
    /// Plain conditions must be copied for each clone, while scoped ones still meet through their
    /// ID.
    /// </summary>
    [Fact]
    public void A_cloned_holder_starts_with_its_content_values()
    {
        using var f = new HeadlessFixture();
        SceneObject template;
        // Whatever is created inside this scope becomes a template to instantiate, so the values
        // set here are the content values each clone starts with.
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Conditions");
            var t = template.AddComponent<TestSerializableConditions>();
            t.ExecutionConsumableCount.StartExecutionCount = 2;
            t.ExecutionModuloCount.Modulo = 0;
            t.ScopeConsumableCount.ScopeMode = ExecutionScopeConsumableCountSerializableCondition.ScopeType.ID;
            t.ScopeConsumableCount.ID = "shared";
        }
        var a = EngineObject.Instantiate(template).GetComponent<TestSerializableConditions>()!;
        var b = EngineObject.Instantiate(template).GetComponent<TestSerializableConditions>()!;

        Assert.NotSame(a.ExecutionConsumableCount, b.ExecutionConsumableCount);
        // a uses up both of its 2 uses. b stays valid, which it could not if the clones shared one
        // condition object.
        a.ExecutionConsumableCount.Consume();
        Assert.True(a.ExecutionConsumableCount.IsValid());
        a.ExecutionConsumableCount.Consume();
        Assert.False(a.ExecutionConsumableCount.IsValid());
        Assert.True(b.ExecutionConsumableCount.IsValid());
        Assert.True(b.ExecutionModuloCount.IsValid());

        // The two clones hold separate scoped conditions, yet one use by a counts for b because
        // both look up "shared".
        a.ScopeConsumableCount.Consume();
        Assert.False(b.ScopeConsumableCount.IsValid());
        EngineObject.Destroy(a.SceneObject);
        // The destruction takes effect during this step, so the entry is checked only after it.
        f.Step();
        Assert.True(b.ScopeConsumableCount.IsValid()); // the destroyed holder dropped the shared entry
    }

    [Fact]
    public void Unix_timestamps_are_whole_seconds_since_1970_utc()
    {
        var date = new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(900);
        // One day is 24 * 60 * 60 = 86400 seconds. The extra 900 milliseconds are cut off, not
        // rounded up to 86401.
        Assert.Equal(86400d, ExecutionTimeSinceLastCallSerializableCondition.ConvertToUnixTimestamp(date));
    }
}
