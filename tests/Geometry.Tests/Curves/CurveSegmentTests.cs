/*
 * Checks the curve components that turn a parameter or a length into a position, and in several
 * cases a direction: Catmull-Rom path, animation-curve profile, Bezier segment and polyline
 * sampler. Make builds the component in a headless scene and Points supplies its transforms, after
 * which the tests query it directly. Expected values come from hand-worked coordinates, from the
 * static cubic function or from the component's own answer at a neighbouring parameter. The
 * sampler answers from what CalculateLength last cached, so its tests depend on when that is
 * called. The last group counts and filters the debug lines collected by DrawnGizmos.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class CurveSegmentTests
{
    /// <summary>
    /// An uneven, bending path, so that picking a wrong control point shifts the result. Tests take
    /// the first n points as a path of n.
    /// </summary>
    private static readonly Vector3[] Path5 = { new(0f, 0f, 0f), new(3f, 0f, 2f), new(6f, 1f, -1f), new(9f, 0f, 1f), new(12f, 2f, 0f) };

    /// <summary>
    /// The distance may equal the tolerance. A NaN coordinate fails too, because a comparison with
    /// NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Makes one scene object per position, in the given order. Rotations are left alone, and tests
    /// that need a roll set it on the returned transforms.
    /// </summary>
    private static Transform[] Points(params Vector3[] positions)
    {
        var result = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            result[i] = new SceneObject("P" + i).Transform;
            result[i].Position = positions[i];
        }
        return result;
    }

    /// <summary>
    /// The setup runs inside the scene callback, right after the component is added. EditorReset is
    /// not called here, so a test that wants the reset values calls it first in its setup, before
    /// its own assignments.
    /// </summary>
    private static T Make<T>(HeadlessFixture f, Action<T> setup) where T : Behaviour, new()
    {
        T component = null!;
        f.BuildScene(_ =>
        {
            component = new SceneObject(typeof(T).Name).AddComponent<T>();
            setup(component);
        });
        return component;
    }

    /// <summary>
    /// Clears the line buffer first, so the result holds the lines of this one drawing and counts
    /// from two calls can be compared.
    /// </summary>
    private static DebugLine[] DrawnGizmos(HeadlessFixture f)
    {
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DebugDraw.Clear();
        rm.DrawComponentGizmos();
        return rm.DebugDraw.Lines.ToArray();
    }

    // ---------------------------------------------------------------- Catmull-Rom segment

    // Global t on an n-point path -> the segment's four points (indices) and the local parameter.
    [Theory]
    [InlineData(3, 0.25f, new[] { 0, 0, 1, 2 }, 0.5f)]
    [InlineData(3, 0.5f, new[] { 0, 0, 1, 2 }, 1f)]
    [InlineData(3, 1f, new[] { 0, 1, 2, 2 }, 1f)]
    [InlineData(3, 7f, new[] { 0, 1, 2, 2 }, 1f)]
    [InlineData(5, 0.6f, new[] { 1, 2, 3, 4 }, 0.4f)]
    [InlineData(5, 0.3f, new[] { 0, 1, 2, 3 }, 0.2f)]
    [InlineData(5, 0.9f, new[] { 2, 3, 4, 4 }, 0.6f)]
    [InlineData(2, 0.5f, new[] { 0, 0, 1, 1 }, 0.5f)]
    public void A_Catmull_Rom_path_shares_t_equally_among_its_segments(int n, float t, int[] points, float local)
    {
        using var f = new HeadlessFixture();
        var path = Make<CatmullRomSegment>(f, c => c.SegmentPoints = Points(Path5[..n]));
        // With n points there are n - 1 segments, and t * (n - 1) gives segment and local
        // parameter: 0.6 * 4 = 2.4 is segment 2 at 0.4, from P2 to P3 with P1 and P4 as
        // neighbours. At either end the end point stands in for the absent neighbour. A joint
        // belongs to the segment before it, so t = 0.5 on three points is segment 0 at 1, and t =
        // 7 is held at the end.
        var expected = CurveUtilityQor.CatmullRomCubic(Path5[points[0]], Path5[points[1]], Path5[points[2]], Path5[points[3]], local);
        Near(expected, path.GetPosition(t));
        Near(expected, path.GetPositionForwardNormal(t, out _, out _));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Below_zero_a_Catmull_Rom_path_gives_its_first_point(int n)
    {
        using var f = new HeadlessFixture();
        var path = Make<CatmullRomSegment>(f, c => c.SegmentPoints = Points(Path5[..n]));
        // The answer at t = 0 is the reference: a negative t must give exactly the same position,
        // forward and normal, with no extrapolation, however short the path.
        var start = path.GetPositionForwardNormal(0f, out var startForward, out var startNormal);
        foreach (float t in new[] { -0.01f, -0.5f, -3f })
        {
            Assert.Equal(Path5[0], path.GetPosition(t));
            Assert.Equal(start, path.GetPositionForwardNormal(t, out var forward, out var normal));
            Assert.Equal(startForward, forward);
            Assert.Equal(startNormal, normal);
        }
    }

    /// <summary>
    /// The rolls of +30 and -30 degrees about z are chosen to cancel half way, so the blended
    /// normal there is plain +y.
    /// </summary>
    [Fact]
    public void The_path_forward_looks_ahead_at_the_start_and_the_normal_turns_with_the_rotations()
    {
        using var f = new HeadlessFixture();
        var path = Make<CatmullRomSegment>(f, c =>
        {
            c.SegmentPoints = Points(Path5[..3]);
            c.SegmentPoints[0].Rotation = Rotations.Euler(0f, 0f, 30f);
            c.SegmentPoints[1].Rotation = Rotations.Euler(0f, 0f, -30f);
        });
        var p0 = path.GetPositionForwardNormal(0f, out var forward, out var normal);
        // At t = 0 there is nothing behind to take a difference from, so the direction is compared
        // with a short step ahead. The bound of 0.99 leaves room for the bend within that step.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(path.GetPosition(0.02f) - p0)) > 0.99f);
        Near(path.SegmentPoints[0].Up, normal, 1e-5f);
        path.GetPositionForwardNormal(0.25f, out _, out var middle); // local 0.5 of segment 0: half way between the two rolls
        Near(Vector3.UnitY, middle, 1e-5f);
        // At the end of the last segment the blend has reached P2, which is not rotated, so the
        // normal is +y and nothing of P1's roll remains. The forward is compared with a step from
        // behind.
        path.GetPositionForwardNormal(1f, out var endForward, out var endNormal); // last segment: rotations of P1 and P2
        Near(Vector3.UnitY, endNormal, 1e-5f);
        Assert.True(Vector3.Dot(endForward, Vector3.Normalize(Path5[2] - path.GetPosition(0.98f))) > 0.99f);
    }

    /// <summary>
    /// A lone point answers with its own position, forward and up whatever t is. An empty array
    /// gives zero vectors, so callers must not expect a unit forward in that case.
    /// </summary>
    [Fact]
    public void One_point_or_none_answer_without_a_path()
    {
        using var f = new HeadlessFixture();
        var path = Make<CatmullRomSegment>(f, c =>
        {
            c.SegmentPoints = Points(new Vector3(2f, 3f, 4f));
            // The quarter turn about y moves the point's forward off +z, so a fixed default
            // direction would not pass.
            c.SegmentPoints[0].Rotation = Rotations.Euler(0f, 90f, 0f);
        });
        var only = path.SegmentPoints[0];
        Assert.Equal(only.Position, path.GetPosition(0.7f));
        Assert.Equal(only.Position, path.GetPositionForwardNormal(0.7f, out var forward, out var normal));
        Assert.Equal(only.Forward, forward);
        Assert.Equal(only.Up, normal);

        path.SegmentPoints = Array.Empty<Transform>();
        Assert.Equal(Vector3.Zero, path.GetPosition(0.7f));
        Assert.Equal(Vector3.Zero, path.GetPositionForwardNormal(0.7f, out forward, out normal));
        Assert.Equal(Vector3.Zero, forward);
        Assert.Equal(Vector3.Zero, normal);
    }

    [Fact]
    public void The_cubic_helper_takes_its_forward_backwards_once_past_the_offset()
    {
        using var f = new HeadlessFixture();
        // The component gets no points: the helper works from the four positions and two rotations
        // passed to it.
        var path = Make<CatmullRomSegment>(f, _ => { });
        Vector3 a = Path5[0], b = Path5[1], c = Path5[2], d = Path5[3];
        // At t = 0.05, equal to the offset, the difference still looks ahead, from 0.05 to 0.1. At
        // t = 0.5 it looks behind, from 0.45 to 0.5. Both point along increasing t.
        path.GetPositionForwardNormalCatmullRomCubic(0.05f, a, b, c, d, Quaternion.Identity, Quaternion.Identity, out var back, out _, 0.05f);
        Near(Vector3.Normalize(CurveUtilityQor.CatmullRomCubic(a, b, c, d, 0.1f) - CurveUtilityQor.CatmullRomCubic(a, b, c, d, 0.05f)), back, 1e-5f);
        path.GetPositionForwardNormalCatmullRomCubic(0.5f, a, b, c, d, Quaternion.Identity, Quaternion.Identity, out var ahead, out _, 0.05f);
        Near(Vector3.Normalize(CurveUtilityQor.CatmullRomCubic(a, b, c, d, 0.5f) - CurveUtilityQor.CatmullRomCubic(a, b, c, d, 0.45f)), ahead, 1e-5f);
    }

    // ---------------------------------------------------------------- animation-curve profile

    [Theory]
    [InlineData(0.3f, 0.5f, 3f, 5f)]
    [InlineData(1.5f, 0.5f, 10f, 5f)] // x holds its end offset past t = 1
    [InlineData(-1f, 0.5f, 0f, 5f)]
    [InlineData(0.5f, 2f, 5f, 10f)] // a curve value past 1 holds y at the upper offset
    [InlineData(0.5f, -1f, 5f, 0f)]
    public void The_profile_runs_x_with_t_and_y_with_the_curve(float t, float value, float x, float y)
    {
        using var f = new HeadlessFixture();
        var profile = Make<AnimationCurveSegment>(f, p =>
        {
            // EditorReset comes first so that it cannot undo the position and curve set below. The
            // expected values rest on the reset offsets, which span 0 to 10 on both axes.
            p.EditorReset();
            p.Transform.Position = new Vector3(1f, 2f, 3f);
            p.Curve = AnimationCurve.Constant(0f, 1f, value);
        });
        Assert.Same(profile.Transform, profile.MyTransform);
        // x is 10 * t and y is 10 * the curve value, both held within 0 to 10 and then added to
        // the transform's position. For t = 0.3 and value 0.5 that is (3, 5, 0) from (1, 2, 3), or
        // (4, 7, 3).
        Near(new Vector3(1f, 2f, 3f) + new Vector3(x, y, 0f), profile.TtoPosition(t), 1e-5f);
    }

    [Fact]
    public void Profile_points_span_the_curve_and_a_single_sample_is_the_start()
    {
        using var f = new HeadlessFixture();
        var profile = Make<AnimationCurveSegment>(f, p =>
        {
            p.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            p.SampleCount = 11;
            p.Transform.Position = new Vector3(0f, 1f, 5f);
        });
        // Eleven samples step t by 0.1, both ends included: index 5 is t = 0.5 with x = 5, and
        // index 10 is (10, 1 + 10). The points are two-dimensional, so the transform's z of 5 does
        // not appear.
        var points = profile.GetPoints();
        Assert.Equal(11, points.Count);
        Assert.Equal(new Vector2(0f, 1f), points[0]);
        Assert.Equal(5f, points[5].X, 4);
        Assert.Equal(new Vector2(10f, 11f), points[10]);

        // One sample has no span to divide and gives the start point; zero samples give an empty
        // list and no error.
        profile.SampleCount = 1;
        Assert.Equal(new[] { new Vector2(0f, 1f) }, profile.GetPoints());
        profile.SampleCount = 0;
        Assert.Empty(profile.GetPoints());
    }

    // ---------------------------------------------------------------- Bezier segment

    [Fact]
    public void A_Bezier_segment_samples_its_four_transforms_and_flattening_drops_z()
    {
        // Flattening keeps x and y and drops z. A curve lying in x-z therefore collapses onto a
        // line, which would not happen if z were kept in place of y.
        using var f = new HeadlessFixture();
        // A curve in the x-z plane: its 2D points all lie on y = 0.
        var flat = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 4f), new Vector3(6f, 0f, 4f), new Vector3(8f, 0f, 0f) };
        var segment = Make<BezierSegment>(f, s =>
        {
            s.SegmentPoints = Points(flat);
            s.SampleCount = 5;
        });
        var points = segment.GetPoints3D();
        Assert.Equal(5, points.Count);
        Assert.Equal(flat[0], points[0]);
        Near(flat[3], points[4], 1e-5f);
        // Five samples include both ends, so the step is 1 / 4 and index 1 is t = 0.25.
        Near(segment.GetPosition(0.25f), points[1], 1e-6f);
        var flattened = segment.GetPoints2D();
        Assert.All(flattened, p => Assert.Equal(0f, p.Y));
        Assert.Equal(points.Select(p => p.X), flattened.Select(p => p.X));

        segment.SampleCount = 1;
        Assert.Equal(new[] { flat[0] }, segment.GetPoints3D());

        // The out parameters here come as normal, then forward, the reverse of
        // GetPositionForwardNormal on the Catmull-Rom path. Both are Vector3, so the compiler does
        // not catch a swap.
        var p = segment.GetPosition(0f, out var normal, out var forward);
        Assert.Equal(flat[0], p);
        Near(Vector3.Normalize(flat[1] - flat[0]), forward, 1e-6f);
        Near(Vector3.UnitY, normal, 1e-6f);
    }

    // ---------------------------------------------------------------- polyline sampler

    [Theory]
    [InlineData(15f, 10f, 0f, 5f, 0f, 0f, 1f)]
    [InlineData(10f, 10f, 0f, 0f, 1f, 0f, 0f)] // a point on a segment's end belongs to that segment
    [InlineData(25f, 10f, 0f, 10f, 0f, 0f, 1f)]
    [InlineData(20f, 10f, 0f, 10f, 0f, 0f, 1f)]
    [InlineData(4f, 4f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f, 1f, 0f, 0f)]
    public void The_sampler_walks_its_cached_segments_by_length(float length, float x, float y, float z, float fx, float fy, float fz)
    {
        using var f = new HeadlessFixture();
        // An L of two 10-unit legs, first along +x and then along +z, so the forward shows which
        // segment answered. Length 15 is 5 into the second leg, and 10 is still the end of the
        // first. Lengths below 0 or above 20 are held at the ends and keep the forward of the end
        // segment.
        var sampler = Make<LinearPathSampler>(f, s => s.TransformList.AddRange(Points(new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f))));
        sampler.CalculateLength();
        Assert.Equal(20f, sampler.TotalLength);
        Assert.Equal(new[] { 10f, 10f }, sampler.LengthPerSegmentList);
        sampler.GetPositionForwardFromLength(length, out var position, out var forward);
        Near(new Vector3(x, y, z), position, 1e-5f);
        Assert.Equal(new Vector3(fx, fy, fz), forward);
        // The parameter is the share of the total length of 20, and both calls must agree,
        // out-of-range values included: 25 becomes t = 1.25.
        sampler.GetPositionForwardFromT(length / 20f, out var byT, out var forwardByT);
        Near(position, byT, 1e-5f);
        Assert.Equal(forward, forwardByT);
    }

    [Fact]
    public void The_sampler_answers_from_its_last_measuring()
    {
        using var f = new HeadlessFixture();
        var sampler = Make<LinearPathSampler>(f, s => s.TransformList.AddRange(Points(new(0f, 0f, 0f), new(10f, 0f, 0f))));
        sampler.CalculateLength();
        // Moving a point does not touch the cached measure. The sampler goes on giving the old end
        // until CalculateLength runs again, so code that moves points must measure afterwards.
        sampler.TransformList[1].Position = new Vector3(0f, 0f, 4f);
        sampler.GetPositionForwardFromT(1f, out var end, out _);
        Assert.Equal(new Vector3(10f, 0f, 0f), end);
        sampler.CalculateLength();
        sampler.GetPositionForwardFromT(1f, out end, out var forward);
        Assert.Equal(new Vector3(0f, 0f, 4f), end);
        Assert.Equal(Vector3.UnitZ, forward);
        Assert.Equal(4f, sampler.TotalLength);
    }

    [Fact]
    public void Before_a_measuring_or_with_fewer_than_two_points_the_sampler_gives_its_point_and_no_forward()
    {
        using var f = new HeadlessFixture();
        var sampler = Make<LinearPathSampler>(f, s => s.TransformList.AddRange(Points(new(0f, 0f, 0f), new(10f, 0f, 0f))));
        // Queried before CalculateLength, with lengths below, at and past the start. The zero
        // forward is the sign that there is no direction to use.
        foreach (float length in new[] { -1f, 0f, 5f, 50f })
        {
            sampler.GetPositionForwardFromLength(length, out var position, out var forward);
            Assert.Equal(Vector3.Zero, position);
            Assert.Equal(Vector3.Zero, forward);
        }

        // Placed away from the origin, so the point's own position can be told from a zero
        // default.
        var single = Points(new Vector3(3f, 1f, 2f))[0];
        sampler.TransformList.Clear();
        sampler.TransformList.Add(single);
        sampler.CalculateLength();
        Assert.Equal(0f, sampler.TotalLength);
        foreach (float t in new[] { 0f, 0.5f, 1f })
        {
            sampler.GetPositionForwardFromT(t, out var position, out var forward);
            Assert.Equal(single.Position, position);
            Assert.Equal(Vector3.Zero, forward);
        }
    }

    [Fact]
    public void A_segment_of_no_length_gives_its_start_rather_than_no_position()
    {
        using var f = new HeadlessFixture();
        // The first two points coincide, giving a first segment of length 0. Dividing by that
        // length would turn the position into NaN, so length 0 must give the segment's start and a
        // zero forward.
        var sampler = Make<LinearPathSampler>(f, s => s.TransformList.AddRange(Points(new(1f, 0f, 0f), new(1f, 0f, 0f), new(5f, 0f, 0f))));
        sampler.CalculateLength();
        sampler.GetPositionForwardFromLength(0f, out var position, out var forward);
        Assert.Equal(new Vector3(1f, 0f, 0f), position);
        Assert.Equal(Vector3.Zero, forward);
        // Length 2 passes over the empty segment and lies half way along the 4-unit one: x = 1 + 2
        // = 3.
        sampler.GetPositionForwardFromLength(2f, out position, out forward);
        Assert.Equal(new Vector3(3f, 0f, 0f), position);
        Assert.Equal(Vector3.UnitX, forward);
    }

    // ---------------------------------------------------------------- debug drawing

    [Fact]
    public void Paths_draw_always_or_only_when_selected_as_their_flags_say()
    {
        using var f = new HeadlessFixture();
        CatmullRomSegment path = null!;
        LinearPathSampler sampler = null!;
        BezierSegment bezier = null!;
        AnimationCurveSegment profile = null!;
        f.BuildScene(_ =>
        {
            path = new SceneObject("Path").AddComponent<CatmullRomSegment>();
            path.SegmentPoints = Points(Path5[..3]);
            path.GizmoSampleCount = 2; // raised to three samples
            sampler = new SceneObject("Sampler").AddComponent<LinearPathSampler>();
            sampler.TransformList.AddRange(Points(Path5[..3]));
            // The points become children of the sampler, so that selecting one of them below
            // counts as selecting something under it.
            foreach (var t in sampler.TransformList) t.SetParent(sampler.Transform, true);
            bezier = new SceneObject("Bezier").AddComponent<BezierSegment>();
            // Three points are too few for this segment, so it must stay silent through all the
            // drawings below.
            bezier.SegmentPoints = Points(Path5[..3]);
            profile = new SceneObject("Profile").AddComponent<AnimationCurveSegment>();
        });
        var rm = f.Runtime.GetModule<RenderingModule>();

        // The path: 3 samples with a normal and a forward each, 2 joins, a marker sphere (72 lines).
        var always = DrawnGizmos(f);
        Assert.Equal(CatmullRomSegment.MinSampleCount, path.GizmoSampleCount);
        // The total of 80 belongs to the Catmull-Rom path alone, so the other three components
        // must add nothing while nothing is selected.
        Assert.Equal(2 + 3 + 3 + 72, always.Length);
        Assert.Equal(0f, sampler.TotalLength); // not drawn, so not measured

        rm.Selected = sampler.TransformList[1].SceneObject; // a point under the sampler
        // Moved after the first drawing and never measured by the test. The total length checked
        // below can only be right if drawing measures the path itself.
        sampler.TransformList[2].Position = new Vector3(6f, 0f, 6f);
        var selected = DrawnGizmos(f);
        // The selected sampler adds its 2 segments and a marker sphere of 72 lines to what was
        // drawn before.
        Assert.Equal(always.Length + 2 + 72, selected.Length);
        // Both segments start at y = 0 and are longer than 1 (about 3.6 and exactly 5); the length
        // condition keeps short yellow lines out of the count.
        Assert.Equal(2, selected.Count(l => l.Color == Color.Yellow && l.From.Y == 0f && Vector3.Distance(l.From, l.To) > 1f));
        Assert.Equal(Vector3.Distance(Path5[0], Path5[1]) + Vector3.Distance(Path5[1], new Vector3(6f, 0f, 6f)), sampler.TotalLength, 4);

        path.DrawGizmosAlways = false;
        rm.Selected = null;
        Assert.Empty(DrawnGizmos(f));

        // The Bezier segment needs more than three points.
        Assert.DoesNotContain(DrawnGizmos(f), l => l.Color == Color.Red);
    }

    [Fact]
    public void A_Bezier_segment_draws_its_curve_forwards_normals_and_a_raised_marker()
    {
        using var f = new HeadlessFixture();
        var bezier = Make<BezierSegment>(f, b =>
        {
            b.SegmentPoints = Points(Path5[..4]);
            // Below the smallest step allowed, so drawing must raise it to 0.001 and write that
            // back to the field.
            b.GizmoSampleRate = 0.0001f;
            b.GizmoCurveT = 0.5f;
        });
        var lines = DrawnGizmos(f);
        Assert.Equal(0.001f, bezier.GizmoSampleRate); // raised, and the field corrected
        int samples = lines.Count(l => l.Color == Color.Blue);
        // Steps of 0.001 from 0 to 1 make 1001 stops, but rounding in the running sum can cost the
        // last one, so either count passes.
        Assert.InRange(samples, 1000, 1001);
        Assert.Equal(samples, lines.Count(l => l.Color == Color.Green));
        Assert.All(lines.Where(l => l.Color == Color.Blue), l => Assert.Equal(1f, Vector3.Distance(l.From, l.To), 3));
        var marker = bezier.GetPosition(0.5f);
        Assert.Contains(lines, l => l.Color == Color.White && l.From == marker && l.To == marker + new Vector3(0f, 10f, 0f));
        // The 72 lines of the marker sphere and the one upright line of 10 units.
        Assert.Equal(73, lines.Count(l => l.Color == Color.White));

        // One of the four control points is destroyed while the array still refers to it. Once the
        // step has passed, drawing must give no lines and must not throw.
        EngineObject.Destroy(bezier.SegmentPoints![2].SceneObject);
        f.Step();
        Assert.Empty(DrawnGizmos(f));
    }

    [Fact]
    public void A_profile_draws_its_curve_up_to_one_and_a_raised_marker()
    {
        using var f = new HeadlessFixture();
        var profile = Make<AnimationCurveSegment>(f, p =>
        {
            // Resets before the test's own values for the same reason as above: the curve and
            // gizmo settings must survive.
            p.EditorReset();
            p.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            p.GizmoSampleRate = 0.25f;
            p.GizmoCurveT = 1f;
        });
        var lines = DrawnGizmos(f);
        var curve = lines.Where(l => l.Color == Color.Red).ToArray();
        Assert.Equal(4 + 1, curve.Length); // 0 to 0.25 … to 1, then the last line to 1
        // The fourth line ends at t = 1, where the linear curve is 1 and both offsets reach 10.
        // The closing line to 1 is the fifth in the count.
        Near(new Vector3(10f, 10f, 0f), curve[3].To, 1e-5f);
        Assert.Equal(72 + 1, lines.Count(l => l.Color == Color.White));

        // Without a transform there is no origin to draw from, so the profile draws nothing at
        // all, marker included.
        profile.MyTransform = null;
        Assert.Empty(DrawnGizmos(f));
    }
}
