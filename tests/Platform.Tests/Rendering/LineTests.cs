/*
 * Drives line and trail renderers without a display, checking the width, colour and strip geometry
 * they produce. Each test opens its own HeadlessFixture before it creates objects and disposes it
 * at the end, so tests hold no state in common. Strip tests pass a viewer position to BuildStrip
 * and only then read StripVertices or StripTriangles, which that call fills. Trail tests that
 * record movement build their object inside BuildScene and advance time with Step, since points
 * are added and dropped as frames pass.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class LineTests
{
    [Fact]
    public void Width_curve_and_gradient_are_evaluated_along_the_line()
    {
        using var f = new HeadlessFixture();
        var lr = new SceneObject("l").AddComponent<LineRenderer>();
        lr.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        lr.WidthMultiplier = 0.5f;
        // Width is the curve value times the multiplier: halfway, 2 * 0.5 = 1. Position 7 lies
        // beyond the last key, so the curve holds its end value and gives 3 * 0.5 = 1.5.
        Assert.Equal(0.5f, lr.EvaluateWidth(0f), 4);
        Assert.Equal(1.0f, lr.EvaluateWidth(0.5f), 4);
        Assert.Equal(1.5f, lr.EvaluateWidth(1f), 4);
        Assert.Equal(1.5f, lr.EvaluateWidth(7f), 4);

        lr.SetColors(new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        var mid = lr.EvaluateColor(0.5f);
        Assert.Equal(0.5f, mid.R, 3);
        Assert.Equal(0.5f, mid.B, 3);
        Assert.Equal(0.5f, mid.A, 3);

        // Setting the end widths replaces the old profile: the middle is (0.2 + 0.6) / 2 = 0.4, so
        // the multiplier of 0.5 set earlier must not halve it again.
        lr.StartWidth = 0.2f;
        lr.EndWidth = 0.6f;
        Assert.Equal(0.2f, lr.StartWidth, 4);
        Assert.Equal(0.4f, lr.EvaluateWidth(0.5f), 4);
    }

    [Fact]
    public void The_strip_faces_the_viewer_with_the_width_at_each_point()
    {
        using var f = new HeadlessFixture();
        var lr = new SceneObject("l").AddComponent<LineRenderer>();
        lr.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) });
        lr.StartWidth = 1f;
        lr.EndWidth = 2f;
        Assert.True(lr.BuildStrip(new Vector3(2, 0, -10)));
        var v = lr.StripVertices;
        Assert.Equal(4, v.Length);
        // Vertices come in pairs, one pair per point, so the distance within a pair is the width
        // at that point.
        Assert.Equal(1f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(2f, Vector3.Distance(v[2], v[3]), 3);
        // Facing a viewer on -z: the strip spreads along y.
        Assert.Equal(0f, v[0].Z, 4);
        Assert.Equal(1f, MathF.Abs(v[0].Y - v[1].Y), 3);
        // Two points span one quad, which is two triangles or six indices.
        Assert.Equal(6, lr.StripTriangles.Length);
    }

    [Fact]
    public void Local_space_lines_follow_their_object_and_loops_close()
    {
        using var f = new HeadlessFixture();
        var o = new SceneObject("l");
        var lr = o.AddComponent<LineRenderer>();
        lr.UseWorldSpace = false;
        lr.Loop = true;
        lr.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        o.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(lr.BuildStrip(new Vector3(10, 0, -10)));
        Assert.Equal(8, lr.StripVertices.Length); // 3 points + the closing point
        // The points sit at x 10 to 11 once the object's position is applied. The limit of 8.9
        // leaves slack for the strip's width, while untransformed points near 0 to 1 would fail.
        foreach (var p in lr.StripVertices) Assert.True(p.X > 8.9f, "vertex at " + p);
    }

    [Fact]
    public void Building_strips_again_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        var lr = new SceneObject("l").AddComponent<LineRenderer>();
        lr.NumCapVertices = 3;
        lr.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(3, 1, 0) });
        // This first build lets the buffers reach their size, so the loop measures only reuse. The
        // point count must stay the same for that to hold.
        lr.BuildStrip(new Vector3(0, 0, -5));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            lr.SetPosition(3, new Vector3(3, i * 0.01f, 0));
            lr.BuildStrip(new Vector3(0, 0, -5));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Setting_colours_every_frame_allocates_nothing_and_leaves_an_assigned_gradient_alone()
    {
        using var f = new HeadlessFixture();
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        var assigned = new Gradient();
        trail.ColorGradient = assigned;
        trail.StartColor = new Color(1, 0, 0, 1);
        Assert.Equal(Color.White, assigned.Evaluate(0f)); // the line took a gradient of its own
        Assert.NotSame(assigned, trail.ColorGradient);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The setter call above already gave the trail its own gradient, so these calls only edit
        // it in place. The last alpha is 99 / 100.
        for (int i = 0; i < 100; i++) trail.StartColor = new Color(1, 0, 0, i / 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.99f, trail.StartColor.A, 4);
        Assert.Equal(Color.White, trail.EndColor);

        var clone = EngineObject.Instantiate(trail);
        clone.EndColor = new Color(0, 0, 1, 0);
        Assert.Equal(Color.White, trail.EndColor); // the clone edits its own copy
        Assert.Equal(new Color(1, 0, 0, 0.99f), clone.StartColor);
    }

    [Fact]
    public void Trails_record_moving_points_and_drop_old_ones()
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ =>
        {
            o = new SceneObject("t");
            var t = o.AddComponent<TrailRenderer>();
            t.Time = 0.5f;
            t.MinVertexDistance = 0.1f;
        });
        var trail = o.GetComponent<TrailRenderer>()!;
        f.Step();
        Assert.Equal(1, trail.PositionCount);
        f.Step(3); // not moving: no new points
        Assert.Equal(1, trail.PositionCount);
        // Each move of 0.2 exceeds the minimum distance of 0.1, so ten steps add ten points to the
        // one recorded while standing still.
        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position += new Vector3(0.2f, 0, 0);
            f.Step();
        }
        Assert.Equal(11, trail.PositionCount);
        // Emission goes off first so that no fresh point appears while 0.6 s outlasts the 0.5 s
        // lifetime.
        trail.Emitting = false;
        f.StepSeconds(0.6f);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        trail.AddPosition(new Vector3(5, 5, 5));
        Assert.Equal(new Vector3(5, 5, 5), trail.GetPosition(0));
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_width_runs_by_age_from_the_object()
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ =>
        {
            o = new SceneObject("t");
            var t = o.AddComponent<TrailRenderer>();
            t.Time = 1f;
            t.MinVertexDistance = 0.01f;
            t.StartWidth = 1f;
            t.EndWidth = 0f;
        });
        var trail = o.GetComponent<TrailRenderer>()!;
        // Thirty steps of 1/60 s leave the oldest point about 0.48 s old. With a lifetime of 1 s
        // its width has fallen from 1 to roughly 0.5; a width spread over length instead of age
        // would reach 0 there.
        for (int i = 0; i < 30; i++)
        {
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            f.Step(1, 1f / 60f);
        }
        Assert.True(trail.BuildStrip(new Vector3(1.5f, 0, -10)));
        var v = trail.StripVertices;
        // The strip runs from oldest to newest, so the last pair of vertices is at the object.
        int last = v.Length - 2;
        float headWidth = Vector3.Distance(v[last], v[last + 1]);
        float tailWidth = Vector3.Distance(v[0], v[1]);
        Assert.Equal(1f, headWidth, 2);
        Assert.True(tailWidth < headWidth);
        Assert.InRange(tailWidth, 0.4f, 0.6f); // the oldest point is about half a second old
    }
}
