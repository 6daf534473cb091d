/*
 * Pins the behaviour of CurveUtilityQor: point and forward evaluation on polylines, cubic Bezier
 * and Catmull-Rom splines, sampled walks, length estimates and debug line drawing. The checks
 * build on each other: walks are compared with single evaluations, and length estimates with the
 * length of the matching walk. The static point arrays are shared read-only input. Tests that need
 * transforms, warnings or drawn lines create a HeadlessFixture first, because Transforms and Drawn
 * work on it. Error and drawing cases are stored as delegates, so nothing runs until the theory
 * has its fixture.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class CurveUtilityQorTests
{
    /// <summary>
    /// Three points give segments 0 and 1, with the middle point as the one interior point.
    /// </summary>
    private static readonly Vector3[] Three = { new(0f, 0f, 0f), new(4f, 0f, 2f), new(8f, 1f, 0f) };
    /// <summary>
    /// Four uneven segments. Prefixes such as Five[..n] supply shorter inputs; a range on an array
    /// copies, so slicing leaves this one untouched.
    /// </summary>
    private static readonly Vector3[] Five = { new(0f, 0f, 0f), new(3f, 0f, 2f), new(6f, 0f, -1f), new(9f, 2f, 1f), new(12f, 0f, 0f) };
    /// <summary>
    /// Control points of one cubic, not a spline: the curve starts at index 0 and ends at index 3,
    /// and the chords 0 to 1 and 2 to 3 give its end directions.
    /// </summary>
    private static readonly Vector3[] Four = { new(0f, 0f, 0f), new(1f, 3f, 0f), new(4f, 3f, 0f), new(5f, 0f, 0f) };
    /// <summary>
    /// One point has no segment, so the curve functions must refuse it, while the polyline length
    /// accepts it and gives 0.
    /// </summary>
    private static readonly Vector3[] One = { new(1f, 2f, 3f) };

    /// <summary>
    /// Compares by distance, not per component, so errors on the three axes count together against
    /// one tolerance. A NaN fails too, because NaN &lt;= tolerance is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    // ---------------------------------------------------------------- errors

    public static IEnumerable<object[]> Errors() => new[]
    {
        new object[] { "Linear without points", (Action)(() => CurveUtilityQor.Linear(null!, 0f, 0)), "Invalid input data." },
        new object[] { "Linear on one point", (Action)(() => CurveUtilityQor.Linear(One, 0f, 0)), "Invalid input data." },
        new object[] { "Linear past the last segment", (Action)(() => CurveUtilityQor.Linear(out _, Three, 0f, 2)), "Invalid input data." },
        new object[] { "Linear before the first segment", (Action)(() => CurveUtilityQor.Linear(Three, 0f, -1)), "Invalid input data." },
        new object[] { "BezierCubic past the last segment", (Action)(() => CurveUtilityQor.BezierCubic(Three, 0.5f, 2)), "Invalid input data." },
        new object[] { "BezierCubic with forward on one point", (Action)(() => CurveUtilityQor.BezierCubic(out _, One, 0.5f, 0)), "Invalid input data." },
        new object[] { "CatmullRomCubic t past 1", (Action)(() => CurveUtilityQor.CatmullRomCubic(Three, 1.5f, 0)), "Invalid input data: 3 1.5 0" },
        new object[] { "CatmullRomCubic t below 0", (Action)(() => CurveUtilityQor.CatmullRomCubic(out _, Three, -0.25f, 1)), "Invalid input data: 3 -0.25 1" },
        new object[] { "CatmullRomCubic segment past the end", (Action)(() => CurveUtilityQor.CatmullRomCubic(Five, 0.5f, 4)), "Invalid input data: 5 0.5 4" },
        new object[] { "CatmullRomCubic without points", (Action)(() => CurveUtilityQor.CatmullRomCubic(null!, 0.5f, 0)), "Invalid input data: Null 0.5 0" },
        new object[] { "CatmullRomCubic on one point", (Action)(() => CurveUtilityQor.CatmullRomCubic(One, 0f, 0)), "Invalid input data: 1 0 0" },
        new object[] { "Bezier length without points", (Action)(() => CurveUtilityQor.BezierCubicLengthEstimate(null!, 10)), "Invalid input data." },
        new object[] { "Bezier length with no samples", (Action)(() => CurveUtilityQor.BezierCubicLengthEstimate(Three, 0)), "Invalid argument: samplesPerSegment, must be greater than 0" },
        new object[] { "Catmull-Rom length on one point", (Action)(() => CurveUtilityQor.CatmullRomLengthEstimate(One, 0)), "Invalid input data." },
        new object[] { "Catmull-Rom length with negative samples", (Action)(() => CurveUtilityQor.CatmullRomLengthEstimate(Three, -2)), "Invalid argument: samplesPerSegment, must be greater than 0" },
        new object[] { "tangents on one point", (Action)(() => CurveUtilityQor.BezierCubicPrecalculateTangents(One)), "Invalid argument: positions must not be null, and with at least 2 elements" },
        new object[] { "Bezier samples without points", (Action)(() => CurveUtilityQor.BezierCubicPrecalculatePositions(null!, 4)), "Invalid argument: positions must not be null, and with at least 2 elements" },
        new object[] { "Bezier samples with forwards, no samples asked", (Action)(() => CurveUtilityQor.BezierCubicPrecalculatePositions(out _, One, 0)), "Invalid argument: positions must not be null, and with at least 2 elements" },
        new object[] { "drawn polyline without points", (Action)(() => CurveUtilityQor.GizmosDrawLinear(null!)), "Invalid argument: pathNodes, must not be null, and longer than 1 element" },
        new object[] { "drawn Bezier spline on one point", (Action)(() => CurveUtilityQor.GizmosDrawBezierCubic(One)), "Invalid argument: pathNodes, must not be null, and longer than 1 element" },
        new object[] { "drawn Bezier spline at rate 0", (Action)(() => CurveUtilityQor.GizmosDrawBezierCubic(Three, 0f)), "Invalid argument: sample rate, must be greater than 0" },
        new object[] { "drawn Catmull-Rom at rate 0", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubic(Three, Color.Red, 0f)), "Invalid argument: sample rate, must be greater than 0" },
        new object[] { "drawn four-point cubic at a negative rate", (Action)(() => CurveUtilityQor.GizmosDrawBezierForward(Four, Color.Red, Color.Blue, -1f)), "Invalid argument: sample rate, must be greater than 0" },
    };

    /// <summary>
    /// Segment indices run from 0 to points − 2, so three points allow 0 and 1 but not 2 or −1.
    /// CatmullRomCubic also reports its arguments as count, t and segment, as in "3 1.5 0", with
    /// Null in place of the count for a missing array. The row with one point and no samples shows
    /// that bad points are refused even when nothing is asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Invalid_input_raises_an_argument_error_with_the_exact_text(string what, Action call, string message)
    {
        // Some rows are drawing calls, so a fixture is alive for each row although the body does
        // not read it.
        using var f = new HeadlessFixture();
        // Throws wants exactly ArgumentException; a derived type such as ArgumentNullException
        // would fail here.
        var e = Assert.Throws<ArgumentException>(call);
        // Assert.True carries a message, so a failure names its row through what.
        Assert.True(message == e.Message, what + ": " + e.Message);
    }

    /// <summary>
    /// In contrast to CatmullRomCubic, which refuses t outside 0 to 1. The spline drawing and the
    /// coarse walks tested below expect such points, at t = 1.25 and t = 2.
    /// </summary>
    [Fact]
    public void The_Bezier_spline_evaluates_past_the_end_of_a_segment_without_an_error()
    {
        var p = CurveUtilityQor.BezierCubic(Three, 1.5f, 0);
        // A tangent scale of 3 reproduces the spline form called without one, so this also ties
        // down its default: another default would move c1 and c2 and break the exact equality.
        CurveUtilityQor.BezierControls(Three, 0, 3f, out var c1, out var c2);
        Assert.Equal(CurveUtilityQor.BezierCubic(Three[0], c1, c2, Three[1], 1.5f), p);
        // Rules out clamping: with t held at 1 the result would be Three[1].
        Assert.NotEqual(Three[1], p);
    }

    // ---------------------------------------------------------------- point evaluation

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Catmull_Rom_starts_on_the_first_point_ends_on_the_last_and_joins_its_segments(int n)
    {
        // n points give n − 1 segments, the last with index n − 2. For n = 2 the first and last
        // segment are the same and the joining loop does not run.
        var p = Five[..n];
        Near(p[0], CurveUtilityQor.CatmullRomCubic(p, 0f, 0), 1e-6f);
        Near(p[n - 1], CurveUtilityQor.CatmullRomCubic(p, 1f, n - 2), 1e-5f);
        // The end of segment k must meet the start of segment k + 1; n = 5 checks the joins at
        // points 1, 2 and 3.
        for (int k = 0; k < n - 2; k++)
            Near(CurveUtilityQor.CatmullRomCubic(p, 0f, k + 1), CurveUtilityQor.CatmullRomCubic(p, 1f, k), 1e-5f);
    }

    [Fact]
    public void Two_point_Catmull_Rom_is_the_straight_cubic_with_duplicated_ends()
    {
        // At t = 0.25 the terms are 1.25 + 0.9375 − 0.15625 = 2.03125, short of the 2.5 that an
        // even speed would give.
        var p = new[] { new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f) };
        // (P0, P0, P1, P1): on the segment, slow at the ends and symmetric about the middle.
        Near(new Vector3(5f, 0f, 0f), CurveUtilityQor.CatmullRomCubic(p, 0.5f, 0));
        // x = 5t + 15t² − 10t³ on (0, 0, 10, 10).
        Near(new Vector3(2.03125f, 0f, 0f), CurveUtilityQor.CatmullRomCubic(p, 0.25f, 0));
    }

    [Fact]
    public void Polyline_points_and_forwards_follow_their_segment_unclamped()
    {
        // Segment 1 runs from (4, 0, 2) to (8, 1, 0), so half way is (6, 0.5, 1).
        Near(new Vector3(6f, 0.5f, 1f), CurveUtilityQor.Linear(out var forward, Three, 0.5f, 1));
        Near(Vector3.Normalize(Three[2] - Three[1]), forward, 1e-6f);
        // t = 2 goes one whole segment length beyond the last point, to (12, 2, −2).
        Near(Three[1] + 2f * (Three[2] - Three[1]), CurveUtilityQor.Linear(Three, 2f, 1));
        // Equal ends have no direction: the forward must be zero, not the NaN that dividing by a
        // zero length would give.
        Near(Vector3.One, CurveUtilityQor.Linear(out var none, Vector3.One, Vector3.One, 0.3f), 1e-6f);
        Assert.Equal(Vector3.Zero, none);
    }

    [Fact]
    public void A_forward_at_the_start_of_a_segment_points_along_the_curve_ahead()
    {
        // The forward is compared with the chord to t = 0.05 on the same segment. That chord only
        // approximates the tangent, hence a dot product above 0.99, an angle of about 8 degrees,
        // instead of a tight tolerance.
        for (int k = 0; k < Five.Length - 1; k++)
        {
            var b = CurveUtilityQor.BezierCubic(out var bf, Five, 0f, k);
            Assert.True(Vector3.Dot(bf, Vector3.Normalize(CurveUtilityQor.BezierCubic(Five, 0.05f, k) - b)) > 0.99f, "Bezier segment " + k);
            var c = CurveUtilityQor.CatmullRomCubic(out var cf, Five, 0f, k);
            Assert.True(Vector3.Dot(cf, Vector3.Normalize(CurveUtilityQor.CatmullRomCubic(Five, 0.05f, k) - c)) > 0.99f, "Catmull-Rom segment " + k);
        }
        // Past the first step the forward looks back: at the end it is the arrival direction.
        CurveUtilityQor.CatmullRomCubic(out var end, Five, 1f, 3);
        // Nothing lies ahead at the end of the last segment, so the reference chord runs from t =
        // 0.95 up to Five[4].
        Assert.True(Vector3.Dot(end, Vector3.Normalize(Five[4] - CurveUtilityQor.CatmullRomCubic(Five, 0.95f, 3))) > 0.99f);
    }

    [Fact]
    public void Derived_controls_lie_on_the_neighbours_chord_at_the_tangent_scale_and_collapse_on_a_zero_chord()
    {
        // Two controls per segment: index 2k is the outgoing control of segment k and 2k + 1 its
        // incoming one, so three points give 4. The interior point has indices 1 and 2, on
        // opposite sides along one chord, which keeps the direction continuous through the point.
        var tangents = CurveUtilityQor.BezierCubicPrecalculateTangents(Three, 2f);
        Assert.Equal(4, tangents.Length);
        Near(Three[0] + 2f * Vector3.Normalize(Three[1] - Three[0]), tangents[0], 1e-5f); // the first end: its own segment
        Near(Three[1] + 2f * Vector3.Normalize(Three[0] - Three[2]), tangents[1], 1e-5f); // interior: the neighbours' chord
        Near(Three[1] + 2f * Vector3.Normalize(Three[2] - Three[0]), tangents[2], 1e-5f);
        Near(Three[2] + 2f * Vector3.Normalize(Three[1] - Three[2]), tangents[3], 1e-5f);

        // The first point takes its direction from its own segment, which has no length here. The
        // control must then fall on the point itself and not become NaN.
        var doubled = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 0f) };
        var collapsed = CurveUtilityQor.BezierCubicPrecalculateTangents(doubled);
        Assert.Equal(doubled[0], collapsed[0]); // the coincident neighbours' chord is zero
    }

    // ---------------------------------------------------------------- four-point cubic

    private static Transform[] Transforms(HeadlessFixture f, params Vector3[] positions)
    {
        // The array is filled by the callback and returned right after BuildScene, so this relies
        // on the callback having run by then. Rotations are left at their default, which is why
        // tests expect UnitY as up until they turn a transform.
        var result = new Transform[positions.Length];
        f.BuildScene(_ =>
        {
            for (int i = 0; i < positions.Length; i++)
            {
                result[i] = new SceneObject("P" + i).Transform;
                result[i].Position = positions[i];
            }
        });
        return result;
    }

    [Fact]
    public void The_four_point_forward_uses_the_end_chords_and_a_zero_end_falls_back_to_first_to_last_on_transforms()
    {
        using var f = new HeadlessFixture();
        // The first chord is (1, 3, 0), the tangent direction of the cubic at t = 0.
        Near(Vector3.Normalize(Four[1] - Four[0]), Forward(Four, 0f), 1e-6f);
        // Near the end the last chord stands in for the tangent. At t = 0.9995 the real tangent
        // direction is already about 0.001 off that chord, so a tolerance of 1e-6 passes only if
        // the chord itself is used.
        Near(Vector3.Normalize(Four[3] - Four[2]), Forward(Four, 0.9995f), 1e-6f);
        // Away from the ends the forward is held against a step of 0.001 along the curve, which is
        // itself an approximation and so gets the looser tolerance.
        Near(Vector3.Normalize(CurveUtilityQor.BezierCubicFrom4Array(Four, 0.501f) - CurveUtilityQor.BezierCubicFrom4Array(Four, 0.5f)), Forward(Four, 0.5f), 1e-3f);

        // Points 0 and 1 coincide, so the chord used at t = 0 is zero, while first to last is (6,
        // 0, 6).
        var shared = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 1f), new Vector3(6f, 0f, 6f) };
        Assert.Equal(Vector3.Zero, Forward(shared, 0f)); // the point array form keeps the zero
        var ts = Transforms(f, shared);
        CurveUtilityQor.BezierCubicFrom4Array(out var forward, out var normal, ts, 0f);
        Near(Vector3.Normalize(shared[3] - shared[0]), forward, 1e-6f);
        Near(Vector3.UnitY, normal, 1e-6f);

        // With four equal points the first-to-last fallback is zero as well, so the forward must
        // stay zero and not become NaN.
        var same = Transforms(f, Vector3.One, Vector3.One, Vector3.One, Vector3.One);
        foreach (float t in new[] { 0f, 0.5f, 1f })
        {
            CurveUtilityQor.BezierCubicFrom4Array(out var zero, out _, same, t);
            Assert.Equal(Vector3.Zero, zero);
        }

        static Vector3 Forward(Vector3[] p, float t)
        {
            // Wraps the out parameter so that the assertions can use the forward as an expression;
            // the point on the curve is dropped.
            CurveUtilityQor.BezierCubicFrom4Array(out var fw, p, t);
            return fw;
        }
    }

    [Fact]
    public void The_transform_normal_blends_the_up_vectors_by_the_curve_weights()
    {
        using var f = new HeadlessFixture();
        var ts = Transforms(f, Four);
        // Points 0 and 1 are turned, 2 and 3 are not, so two up vectors share the weights. The
        // expectations read ts[0].Up and so do not depend on which way a positive angle turns.
        ts[0].Rotation = Rotations.Euler(0f, 0f, 90f);
        ts[1].Rotation = Rotations.Euler(0f, 0f, 90f);
        CurveUtilityQor.BezierCubicFrom4Array(out _, out var start, ts, 0f);
        CurveUtilityQor.BezierCubicFrom4Array(out _, out var middle, ts, 0.5f);
        CurveUtilityQor.BezierCubicFrom4Array(out _, out var end, ts, 1f);
        Near(ts[0].Up, start, 1e-5f);
        // At t = 1 only the last transform has weight, and it is not rotated.
        Near(Vector3.UnitY, end, 1e-5f);
        Near(Vector3.Normalize(0.5f * ts[0].Up + 0.5f * Vector3.UnitY), middle, 1e-5f); // weights 1/8 + 3/8 each side
    }

    public static IEnumerable<object[]> Splits() => new[]
    {
        new object[] { 0f, new[] { Four[0], Four[0], Four[0], Four[0], Four[1], Four[2], Four[3] } },
        new object[] { 1f, new[] { Four[0], Four[1], Four[2], Four[3], Four[3], Four[3], Four[3] } },
        new object[] { -2f, new[] { Four[0], Four[0], Four[0], Four[0], Four[1], Four[2], Four[3] } }, // clamped
    };

    /// <summary>
    /// The seven results are two cubics sharing index 3: 0 to 3 cover the part before t, 3 to 6 the
    /// part after it. At t = 0 the first collapses to a point and the second is the whole curve; t
    /// = 1 is the reverse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void Subdividing_at_an_end_repeats_that_end(float t, Vector3[] expected)
    {
        // No tolerance: at an end the given points must come back unchanged.
        Assert.Equal(expected, CurveUtilityQor.BezierSubdivide(Four, t));
    }

    [Fact]
    public void The_two_halves_of_a_split_trace_the_original_curve()
    {
        var halves = CurveUtilityQor.BezierSubdivide(Four, 0.3f);
        Assert.Equal(7, halves.Length);
        // Steps of 0.125 are exact in binary, so u reaches 1 and both ends of each half are
        // checked.
        for (float u = 0f; u <= 1f; u += 0.125f)
        {
            // A local u in the first half is 0.3u on the whole curve, in the second 0.3 + 0.7u; u
            // = 0.5 stands for 0.15 and 0.65.
            Near(CurveUtilityQor.BezierCubicFrom4Array(Four, 0.3f * u), CurveUtilityQor.BezierCubicFrom4Array(halves[..4], u));
            Near(CurveUtilityQor.BezierCubicFrom4Array(Four, 0.3f + 0.7f * u), CurveUtilityQor.BezierCubicFrom4Array(halves[3..], u));
        }
    }

    [Theory]
    [InlineData(0f, 1.5f, 0.5f)]
    [InlineData(0.7f, 3f, 1f)]
    [InlineData(0.2f, -0.6f, -0.2f)]
    public void The_parameter_step_for_a_distance_divides_by_the_speed(float t, float length, float expected)
    {
        // Control points one unit apart on a line make the speed 3 at any t, so 1.5 / 3 = 0.5. The
        // result is the step, not the new parameter, and is not cut to the curve: from t = 0.7 a
        // length of 3 gives 1. A negative length steps back.
        var evenLine = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f) };
        Assert.Equal(expected, CurveUtilityQor.BezierGetTForDistanceOffset(evenLine, t, length), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_quadratic_clamps_its_parameter(float t, float clamped)
    {
        Vector3 a = new(0f, 0f, 0f), b = new(2f, 4f, 0f), c = new(4f, 0f, 0f);
        // The expected point is built from the clamped parameter: t = 0.5 gives (2, 2, 0), t = 2
        // gives c and t = −1 gives a.
        float u = 1f - clamped;
        Near(u * u * a + 2f * u * clamped * b + clamped * clamped * c, CurveUtilityQor.BezierQuadratic(a, b, c, t), 1e-5f);
    }

    // ---------------------------------------------------------------- walks

    [Fact]
    public void The_Bezier_walk_samples_evenly_in_t_and_stops_one_step_short_of_the_end()
    {
        // Two segments over four samples make a step of 2 / 4 = 0.5: samples at 0, 0.5 and 1 on
        // segment 0, then 0.5 on segment 1. One more step would reach Three[2], which is therefore
        // missing.
        var samples = CurveUtilityQor.BezierCubicPrecalculatePositions(out var forwards, Three, 4);
        var expected = new[]
        {
            CurveUtilityQor.BezierCubic(out var f0, Three, 0f, 0), CurveUtilityQor.BezierCubic(out var f1, Three, 0.5f, 0),
            CurveUtilityQor.BezierCubic(out var f2, Three, 1f, 0), CurveUtilityQor.BezierCubic(out var f3, Three, 0.5f, 1),
        };
        // Compared without a tolerance, so the walk has to agree with single evaluations to the
        // bit, including the default tangent scale.
        Assert.Equal(expected, samples);
        Assert.Equal(new[] { f0, f1, f2, f3 }, forwards);
        Assert.DoesNotContain(Three[2], samples);
        Assert.Equal(samples, CurveUtilityQor.BezierCubicPrecalculatePositions(Three, 4));

        var linear = CurveUtilityQor.LinearPrecalculatePositions(out var directions, Three, 4);
        Assert.Equal(new[] { Three[0], Three[0] + 0.5f * (Three[1] - Three[0]), Three[1], Three[1] + 0.5f * (Three[2] - Three[1]) }, linear);
        Assert.Equal(Vector3.Normalize(Three[1] - Three[0]), directions[2]); // exactly 1 stays on its segment
        Assert.Equal(Vector3.Normalize(Three[2] - Three[1]), directions[3]);
    }

    [Fact]
    public void The_Catmull_Rom_walk_lands_on_the_points()
    {
        // The step is segments / (samples − 1), which is undefined for one sample; the first point
        // must come back instead.
        Assert.Equal(new[] { Three[0] }, CurveUtilityQor.CatmullRomPrecalculatePositions(Three, 1));
        Assert.Equal(new[] { Five[0] }, CurveUtilityQor.CatmullRomPrecalculatePositions(out var one, Five, 1));
        Assert.Single(one);
        // Three samples on two segments step by 2 / (3 − 1) = 1, so each lands on a point.
        var three = CurveUtilityQor.CatmullRomPrecalculatePositions(Three, 3);
        Assert.Equal(3, three.Length);
        for (int i = 0; i < 3; i++) Near(Three[i], three[i], 1e-5f);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 17)]
    [InlineData(4, 100)]
    [InlineData(5, 1001)]
    public void With_as_many_samples_as_points_the_Catmull_Rom_walk_ends_on_the_last_point(int n, int samples)
    {
        // The rows go from a step of exactly 1, where samples equals n, down to 4 / 1000. With
        // fewer samples than points the step is longer than a segment and the walk can miss the
        // end.
        var p = Five[..n];
        var walk = CurveUtilityQor.CatmullRomPrecalculatePositions(out var forwards, p, samples);
        Assert.Equal(samples, walk.Length);
        Assert.Equal(samples, forwards.Length);
        Assert.Equal(p[0], walk[0]);
        // Wider than for single evaluations, to leave room for rounding over as many as 1001
        // samples.
        Near(p[n - 1], walk[^1], 1e-3f);
    }

    [Fact]
    public void A_walk_with_steps_longer_than_a_segment_falls_behind_past_the_segment_ends()
    {
        // A zigzag with y alternating between 0 and 1, so a point extrapolated along a segment
        // differs from the true point of the polyline.
        var seven = new Vector3[7];
        for (int i = 0; i < 7; i++) seven[i] = new Vector3(i * 2f, i % 2, 0f);

        // Six segments in two samples: a step of 3, so the second sample is segment 1 at t = 2.
        var linear = CurveUtilityQor.LinearPrecalculatePositions(out _, seven, 2);
        // The walk moves on by one segment per sample at most. A position of 3 becomes segment 1
        // at t = 2, which gives (6, −1, 0) and not seven[3] = (6, 1, 0).
        Assert.Equal(seven[1] + 2f * (seven[2] - seven[1]), linear[1]);
        var bezier = CurveUtilityQor.BezierCubicPrecalculatePositions(seven, 2);
        CurveUtilityQor.BezierControls(seven, 1, 3f, out var c1, out var c2);
        Assert.Equal(CurveUtilityQor.BezierCubic(seven[1], c1, c2, seven[2], 2f), bezier[1]);

        // Catmull-Rom with fewer samples than points: a step of 2 on five points.
        var cr = CurveUtilityQor.CatmullRomPrecalculatePositions(Five, 3);
        // Each sample adds 2 to t and takes off 1 for the one segment it moves on: t = 2 becomes 1
        // on segment 1, then 3 becomes 2 on segment 2.
        Near(Five[2], cr[1], 1e-5f); // segment 1 at t = 1
        // The four-point overload is used because the spline form refuses t above 1.
        Near(CurveUtilityQor.CatmullRomCubic(Five[1], Five[2], Five[3], Five[4], 2f), cr[2], 1e-4f); // segment 2 at t = 2, not the end
        Assert.True(Vector3.Distance(Five[4], cr[2]) > 1f);

        // Two samples on two segments: the second lands on the end.
        var held = CurveUtilityQor.CatmullRomPrecalculatePositions(Three, 2);
        // The step is 2 / 1 = 2; moving on one segment leaves t = 1 on segment 1, which is the
        // last point.
        Near(Three[2], held[1], 1e-5f);
    }

    [Fact]
    public void No_samples_give_empty_arrays()
    {
        using var f = new HeadlessFixture();
        var ts = Transforms(f, Three);
        // Zero and negative counts are valid here, unlike in the length estimates, which refuse
        // them. The out arrays must be empty, not null, which Assert.Empty would reject.
        Assert.Empty(CurveUtilityQor.LinearPrecalculatePositions(out var lf, Three, 0));
        Assert.Empty(lf);
        Assert.Empty(CurveUtilityQor.BezierCubicPrecalculatePositions(out var bf, Three, -1));
        Assert.Empty(bf);
        Assert.Empty(CurveUtilityQor.BezierCubicPrecalculatePositions(Three, 0));
        Assert.Empty(CurveUtilityQor.CatmullRomPrecalculatePositions(Three, 0));
        Assert.Empty(CurveUtilityQor.CatmullRomPrecalculatePositions(out var cf, Three, -3));
        Assert.Empty(cf);
        Assert.Empty(CurveUtilityQor.CatmullRomPrecalculatePositions(out var tf, out var tr, ts, 0));
        Assert.Empty(tf);
        Assert.Empty(tr);
    }

    [Fact]
    public void The_transform_walk_turns_the_right_vector_with_the_rotations()
    {
        using var f = new HeadlessFixture();
        var ts = Transforms(f, Three);
        // Points 1 and 2 share a rotation, so the right vector turns over segment 0 only and holds
        // over segment 1.
        ts[1].Rotation = Rotations.Euler(0f, 90f, 0f);
        ts[2].Rotation = Rotations.Euler(0f, 90f, 0f);
        // Five samples on two segments step by 0.5, so indices 0, 2 and 4 are the points
        // themselves.
        var samples = CurveUtilityQor.CatmullRomPrecalculatePositions(out var forwards, out var rights, ts, 5);
        // Rotations must not influence positions or forwards: both equal those of the point array
        // overload exactly.
        Assert.Equal(CurveUtilityQor.CatmullRomPrecalculatePositions(out var plainForwards, Three, 5), samples);
        Assert.Equal(plainForwards, forwards);
        Near(Vector3.UnitX, rights[0], 1e-5f);
        // The normalised sum of two unit vectors bisects them, here a turn of 45 degrees.
        Near(Vector3.Normalize(Vector3.UnitX + ts[1].Right), rights[1], 1e-5f); // half way along segment 0
        Near(ts[1].Right, rights[2], 1e-5f);
        Near(ts[1].Right, rights[4], 1e-5f);
    }

    // ---------------------------------------------------------------- lengths

    [Fact]
    public void Length_estimates_measure_their_walks()
    {
        // A single point is a path of length 0, not an error as in the curve estimates.
        Assert.Equal(0f, CurveUtilityQor.LinearLengthEstimate(One));
        Assert.Equal(Vector3.Distance(Three[0], Three[1]) + Vector3.Distance(Three[1], Three[2]), CurveUtilityQor.LinearLengthEstimate(Three), 5);

        var line = new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) };
        // The Bezier walk stops one step short: 100 samples end at t = 0.99.
        Assert.Equal(CurveUtilityQor.BezierCubic(line, 0.99f, 0).X, CurveUtilityQor.BezierCubicLengthEstimate(line, 100), 3);
        // The Catmull-Rom walk does reach the last point, and on a straight line its pieces add up
        // to the whole 10.
        Assert.Equal(10f, CurveUtilityQor.CatmullRomLengthEstimate(line, 100), 3);

        // Five has four segments, so a count per segment becomes samples * 4 in all. With 1 per
        // segment the walk has fewer samples than points, and the estimate must still follow it.
        foreach (int samples in new[] { 1, 7, 50 })
        {
            Assert.Equal(CurveUtilityQor.LinearLengthEstimate(CurveUtilityQor.BezierCubicPrecalculatePositions(Five, samples * 4, 2f)),
                CurveUtilityQor.BezierCubicLengthEstimate(Five, samples, 2f), 4);
            Assert.Equal(CurveUtilityQor.LinearLengthEstimate(CurveUtilityQor.CatmullRomPrecalculatePositions(Five, samples * 4)),
                CurveUtilityQor.CatmullRomLengthEstimate(Five, samples), 4);
        }
    }

    // ---------------------------------------------------------------- debug drawing

    private static DebugLine[] Drawn(HeadlessFixture f, Action draw)
    {
        // Clearing the sink first lets one fixture serve several drawings; the returned array is a
        // copy, so the next call cannot empty it.
        var sink = f.Runtime.GetModule<RenderingModule>().DebugDraw;
        sink.Clear();
        // None of the drawings use this colour, so one that leaves its own behind is noticed.
        var before = new Color(0.1f, 0.2f, 0.3f, 1f);
        Gizmos.Color = before;
        draw();
        Assert.Equal(before, Gizmos.Color); // every drawing restores the colour
        return sink.Lines.ToArray();
    }

    /// <summary>
    /// Each row gives a drawing, its line count and its colour. A rate of 0.25 is exact in binary,
    /// so stepping meets 1 exactly and the counts do not hang on rounding. Joined samples make one
    /// line fewer than their number: five points give 4 · 4 = 16 Catmull-Rom samples and 15 lines,
    /// and a completion of 1.5 draws just those.
    /// </summary>
    public static IEnumerable<object[]> Drawings() => new[]
    {
        // Three blue lines between four points.
        new object[] { "polyline", (Action)(() => CurveUtilityQor.GizmosDrawLinear(Five[..4])), 3, Color.Blue },
        // Two segments, each stepped 0.25 until past 1: five lines per segment.
        new object[] { "Bezier spline", (Action)(() => CurveUtilityQor.GizmosDrawBezierCubic(Three, 0.25f)), 10, Color.Green },
        // Samples 0, 0.25, 0.5, 0.75 of each of two segments joined: seven lines.
        new object[] { "Catmull-Rom", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubic(Three, 0.25f)), 7, Color.Red },
        new object[] { "Catmull-Rom coloured", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubic(Five, Color.Cyan, 0.25f)), 15, Color.Cyan },
        new object[] { "segment 1 only", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubicSingleSegment(Five, Color.Cyan, 0.25f)), 3, Color.Cyan },
        new object[] { "segment 1 of two points", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubicSingleSegment(Five[..2], Color.Cyan, 0.25f)), 0, Color.Cyan },
        // Half of four segments: segments 0 and 1 whole, segment 2 up to t = 0.
        new object[] { "half", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubicIncomplete(Five, Color.Cyan, 0.5f, 0.25f)), 7, Color.Cyan },
        // 0.6 of four segments: segment 2 up to t = 0.4, samples 0 and 0.25 of it.
        new object[] { "six tenths", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubicIncomplete(Five, Color.Cyan, 0.6f, 0.25f)), 9, Color.Cyan },
        new object[] { "complete", (Action)(() => CurveUtilityQor.GizmosDrawCatmullRomCubicIncomplete(Five, Color.Cyan, 1.5f, 0.25f)), 15, Color.Cyan },
        new object[] { "four-point cubic", (Action)(() => CurveUtilityQor.GizmosDrawBezier(Four, Color.Magenta, 0.25f)), 3, Color.Magenta },
        // Samples at 0 … 1: four curve lines and the last line to 1, plus five forward lines.
        new object[] { "four-point cubic with forwards", (Action)(() => CurveUtilityQor.GizmosDrawBezierForward(Four, Color.Magenta, 0.25f, 2f)), 10, Color.Magenta },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void Drawings_sample_their_curves_in_their_colour(string what, Action draw, int lines, Color color)
    {
        using var f = new HeadlessFixture();
        var drawn = Drawn(f, draw);
        Assert.True(lines == drawn.Length, what + ": " + drawn.Length + " lines");
        foreach (var l in drawn) Assert.Equal(color, l.Color);
        // This also covers the row with two points, where segment 1 does not exist: no lines, and
        // no warning either.
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void The_Bezier_spline_drawing_ends_one_step_past_each_segment_and_the_forward_lines_have_their_length()
    {
        using var f = new HeadlessFixture();
        var spline = Drawn(f, () => CurveUtilityQor.GizmosDrawBezierCubic(Three, 0.25f));
        Near(CurveUtilityQor.BezierCubic(Three, 1.25f, 0), spline[4].To, 1e-5f);
        Near(Three[1], spline[5].From, 1e-5f);

        // A rate of 0.5 samples at 0, 0.5 and 1, with one forward line each; the two colours tell
        // forwards from curve.
        var withForwards = Drawn(f, () => CurveUtilityQor.GizmosDrawBezierForward(Four, Color.Red, Color.Blue, 0.5f, 2f));
        var forwards = withForwards.Where(l => l.Color == Color.Blue).ToArray();
        Assert.Equal(3, forwards.Length);
        foreach (var l in forwards) Assert.Equal(2f, Vector3.Distance(l.From, l.To), 4);
        Near(Four[3], withForwards.Last(l => l.Color == Color.Red).To, 1e-6f);
    }

    [Fact]
    public void Drawing_with_missing_or_too_few_points_draws_nothing_and_warns_about_too_few()
    {
        // A null array is passed over in silence, while one that is too short warns.
        // GizmosDrawLinear and GizmosDrawBezierCubic throw instead, as the error rows show.
        using var f = new HeadlessFixture();
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawCatmullRomCubic(null!, Color.Red)));
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawBezier(null!, Color.Red, 0f))); // missing comes before the rate
        Assert.Empty(f.Warnings);

        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawCatmullRomCubic(One, Color.Red)));
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawCatmullRomCubicIncomplete(One, Color.Red, 0.5f)));
        // The four-point drawings need four points: three warn instead of reading past the array.
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawBezier(Three, Color.Red)));
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawBezierForward(Three, Color.Red, Color.Blue)));
        // Two calls with one point and two with three points make four warnings.
        Assert.Equal(4, f.Warnings.Count(w => w == "Invalid argument: pathNodes, must not be null, and longer than 1 element"));

        // A negative completion draws nothing and has a warning of its own, whereas one above 1
        // counts as complete.
        Assert.Empty(Drawn(f, () => CurveUtilityQor.GizmosDrawCatmullRomCubicIncomplete(Five, Color.Red, -0.1f)));
        Assert.Contains("Completion is less than 0", f.Warnings);
    }
}
