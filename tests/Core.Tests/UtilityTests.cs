/*
 * Checks the list, component, random and vector helpers through their extension methods. Tests
 * that need random numbers, logging or scene objects open a HeadlessFixture first, while the
 * vector tests are plain arithmetic and need none. Random helpers are judged by repetition:
 * shuffles by how often each order turns up, integer ranges by the set of values seen, and float
 * ranges by the lowest and highest value seen. The count limits are wide enough that a fair
 * generator practically never fails them.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class UtilityListTests
{
    /// <summary>
    /// A fair shuffle swaps about 1000 times in 2000, with a standard deviation near 22, so the
    /// limits lie more than six deviations away.
    /// </summary>
    [Fact]
    public void Shuffle_of_two_swaps_about_half_the_time_and_keeps_short_lists()
    {
        using var f = new HeadlessFixture();
        int swapped = 0;
        for (int n = 0; n < 2000; n++)
        {
            var l = new List<int> { 1, 2 };
            l.Shuffle();
            if (l[0] == 2) swapped++;
        }
        Assert.InRange(swapped, 850, 1150);

        // Lists with nothing to swap must pass through unchanged and without an exception.
        var empty = new List<int>();
        empty.Shuffle();
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Empty(empty);
        Assert.Equal(new[] { 7 }, one);
    }

    /// <summary>
    /// Three items have 6 orders, so 6000 runs give about 1000 each. The standard deviation is near
    /// 29, which puts the limits about five deviations away.
    /// </summary>
    [Fact]
    public void Shuffle_makes_every_order_of_three_about_equally_likely()
    {
        using var f = new HeadlessFixture();
        var counts = new Dictionary<string, int>();
        for (int n = 0; n < 6000; n++)
        {
            var l = new List<int> { 1, 2, 3 };
            l.Shuffle();
            // Joins the items into a key such as "213", so each order gets its own counter.
            var key = string.Concat(l);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        foreach (var c in counts.Values) Assert.InRange(c, 850, 1150);
    }

    [Fact]
    public void Subsample_keeps_count_elements_in_their_order_and_the_copy_leaves_the_source()
    {
        using var f = new HeadlessFixture();
        // Repeated because the choice is random. The source is ascending, so l[0] < l[1] shows
        // that the survivors kept their order.
        for (int n = 0; n < 50; n++)
        {
            var l = new List<int> { 1, 2, 3, 4, 5 };
            l.SubsampleToCount(2);
            Assert.Equal(2, l.Count);
            Assert.True(l[0] < l[1]);
        }

        var src = new List<int> { 1, 2, 3 };
        var copy = src.SubsampleToCountToNewList(1);
        Assert.Single(copy);
        Assert.Equal(new[] { 1, 2, 3 }, src);

        // A count above the length leaves the list as it is, and a negative count empties it.
        var small = new List<int> { 1, 2 };
        small.SubsampleToCount(5);
        Assert.Equal(new[] { 1, 2 }, small);
        small.SubsampleToCount(-1);
        Assert.Empty(small);
    }

    /// <summary>
    /// Each of the three calls logs one error instead of throwing, and the two that return a value
    /// give null, the default of string.
    /// </summary>
    [Fact]
    public void Drawing_from_an_empty_list_logs_and_returns_the_default()
    {
        using var f = new HeadlessFixture();
        var l = new List<string>();
        Assert.Null(l.GetAtRandomIndex());
        Assert.Null(l.RemoveAtRandomIndexAndReturn());
        l.RemoveAtRandomIndex();
        Assert.Equal(3, f.Errors.Length);
        Assert.StartsWith("ListUtilityQor - ", f.Errors[0]);
    }

    /// <summary>
    /// Each call has to remove one element, or the loop would not end. The draws come in random
    /// order, so they are sorted before comparing; a repeated or missing index would show.
    /// </summary>
    [Fact]
    public void RemoveAtRandomIndexAndReturn_draws_each_element_once()
    {
        using var f = new HeadlessFixture();
        var l = new List<int>();
        l.FillWithIndices(6);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, l);
        var drawn = new List<int>();
        while (l.Count > 0) drawn.Add(l.RemoveAtRandomIndexAndReturn());
        drawn.Sort();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, drawn);
    }

    [Fact]
    public void DestroyObjects_skips_dead_entries_and_empties_the_list()
    {
        using var f = new HeadlessFixture();
        SceneObject a = null!, b = null!;
        f.BuildScene(_ => { a = new SceneObject("a"); b = new SceneObject("b"); });
        // Destroys b at once, so the list below holds a live object, a destroyed one and a null.
        EngineObject.DestroyImmediate(b);
        var list = new List<SceneObject> { a, b, null! };
        list.DestroyObjects();
        Assert.Empty(list);
        Assert.True(a.IsAlive); // deferred to the end of the frame
        // Finishing the frame carries out the deferred destruction of a. The dead and null entries
        // must not have logged an error.
        f.Step();
        Assert.False(a.IsAlive);
        Assert.Empty(f.Errors);
    }
}

public class UtilityMonoTests
{
    /// <summary>
    /// A component with no behaviour of its own, used only to be added and found.
    /// </summary>
    public sealed class Marker : Behaviour { }

    [Fact]
    public void GetOrAddComponent_adds_only_once()
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ => o = new SceneObject("o"));
        var m1 = o.GetOrAddComponent<Marker>();
        // Asks through the Transform this time; it must reach the same object and find the marker
        // already there.
        var m2 = o.Transform.GetOrAddComponent<Marker>();
        Assert.Same(m1, m2);
        Assert.Single(o.GetComponents<Marker>());
    }

    [Fact]
    public void FindComponentInObjects_searches_in_array_order_including_inactive_children()
    {
        using var f = new HeadlessFixture();
        SceneObject first = null!, second = null!;
        Marker inSecond = null!;
        f.BuildScene(_ =>
        {
            first = new SceneObject("first");
            second = new SceneObject("second");
            var child = new SceneObject("child");
            child.Transform.SetParent(second.Transform, false);
            inSecond = child.AddComponent<Marker>();
            child.SetActive(false);
        });
        // The search must step over the null entry, find nothing under first, and then find the
        // marker on the inactive child of second.
        Assert.Same(inSecond, new SceneObject?[] { null, first, second }.FindComponentInObjects<Marker>());
        Assert.Null(new[] { first }.FindComponentInObjects<Marker>());
    }
}

public class UtilityRandomTests
{
    /// <summary>
    /// Collects the distinct results of n draws. With at most four possible values, 600 even draws
    /// practically cannot miss one, so comparing sets checks both that every value occurs and that
    /// nothing outside the range does.
    /// </summary>
    private static HashSet<int> Draw(Func<int> draw, int n = 600)
    {
        var s = new HashSet<int>();
        for (int i = 0; i < n; i++) s.Add(draw());
        return s;
    }

    [Fact]
    public void Integer_ranges_exclude_the_end_unless_inclusive()
    {
        using var f = new HeadlessFixture();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, Draw(() => new Vector2Int(3, 5).Random(true)));
        Assert.Equal(new HashSet<int> { 3, 4 }, Draw(() => new Vector2Int(3, 5).Random(false)));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, Draw(() => 3.RandomExclusiveFromZeroToMe()));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, Draw(() => 3.RandomInclusiveFromZeroToMe()));
        Assert.Equal(new HashSet<int> { 2, 3 }, Draw(() => 2.RandomExclusiveFromMeTo(4)));
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, Draw(() => 2.RandomInclusiveFromMeTo(4)));
        // An exclusive range whose start equals its end gives that start, 4, rather than failing.
        Assert.Equal(new HashSet<int> { 4 }, Draw(() => 4.RandomExclusiveFromMeTo(4)));
        Assert.Equal(new HashSet<int> { -1, 1 }, Draw(() => RandomUtilityQor.RandomSign));
    }

    [Fact]
    public void Float_ranges_include_both_ends_and_stay_inside()
    {
        using var f = new HeadlessFixture();
        // A range of zero width can only return its one value.
        Assert.Equal(2f, new Vector2(2f, 2f).Random());
        // Starting from the opposite extremes makes the first draw replace both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            float v = new Vector2(1f, 3f).Random();
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            float a = RandomUtilityQor.RandomAngleDegrees;
            Assert.InRange(a, 0f, 360f);
            // 0.017453292 is pi / 180, so the upper limit is a full turn, about 6.283 radians.
            Assert.InRange(RandomUtilityQor.RandomAngleRadians, 0f, 360f * 0.017453292f);
        }
        // Each band covers 2.5% of the range, so 2000 even draws practically always reach both.
        // The outer limits also prove that no draw left 1 to 3.
        Assert.InRange(lo, 1f, 1.05f);
        Assert.InRange(hi, 2.95f, 3f);
    }
}

public class UtilityVectorTests
{
    /// <summary>
    /// The direction is (cos, 0, -sin) of the angle, so a positive angle turns towards negative z:
    /// 90 degrees gives z -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f)]
    [InlineData(180f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 1f)]
    public void AngleTOXZVector_turns_degrees_into_an_xz_direction(float angle, float x, float y, float z)
    {
        var v = angle.AngleTOXZVector();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        Assert.Equal(z, v.Z, 5);
    }

    /// <summary>
    /// t is held between 0 and 1, so -1 gives a and 2 gives b. The range may run downwards: 4 + (2
    /// - 4) * 0.25 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 2f, 4f)]
    [InlineData(4f, 2f, 0.25f, 3.5f)]
    public void Lerp_clamps_t_in_both_forms(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, new Vector2(a, b).Lerp(t), 5);
        Assert.Equal(expected, VectorUtilityQor.Lerp(a, b, t), 5);
    }

    /// <summary>
    /// The result is (value - a) / (b - a), held between 0 and 1. For 4 to 2 and value 2.5 that is
    /// -1.5 / -2 = 0.75. When a equals b the answer is 0, not the result of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 9f, 1f)]
    [InlineData(2f, 4f, 0f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(4f, 2f, 2.5f, 0.75f)]
    public void InverseLerp_clamps_and_gives_zero_for_an_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, new Vector2(a, b).InverseLerp(value), 5);

    /// <summary>
    /// The second component becomes z in the XZ form, with y at 0, and stays y in the plain 2D
    /// form.
    /// </summary>
    [Fact]
    public void Int_vector_conversions()
    {
        Assert.Equal(new Vector3(2f, 0f, -3f), new Vector2Int(2, -3).ToVector3XZ());
        Assert.Equal(new Vector2(2f, -3f), new Vector2Int(2, -3).ToVector2());
    }
}
