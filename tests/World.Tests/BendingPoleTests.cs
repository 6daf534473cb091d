/*
 * Checks a pole made of a chain of equal segments that bends in an even arc until its tip meets a
 * target. Build creates a segment template and a scene with the pole, its base and its target, and
 * normally lays the chain out straight with Setup. Tests then call SetupByStartEndTransform, or
 * let a frame do it, to search for the angle between neighbouring segments, and compare the tip,
 * the angle or points along the pole. The expected values rest on 20 segments of 0.5, a pole of 10
 * units, and on a base at (1, 0.5, -2), which the tests repeat as their start.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.MotionTestKit;

namespace World.Tests;

public class BendingPoleTests
{
    /// <summary>
    /// Tied to literals in the tests: the angle limit of 18 is a full turn divided by 20, and the
    /// reach of 10 is 20 * 0.5. Changing either constant means working those out again.
    /// </summary>
    private const int Segments = 20;
    private const float Length = 0.5f; // a pole of 10 units

    private sealed class Pole
    {
        public BendingPoleController Controller = null!;
        public Transform Start = null!;
        public Transform Target = null!;
        public Transform Root = null!;
    }

    // A segment template as content makes one: the stretched part under the segment's root, a unit-long model
    // with a collider inside it, the far end at its z = 1, and a joint that must keep its length.
    private static SceneObject SegmentTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var root = new SceneObject("Segment");
            var segment = root.AddComponent<BendingPoleSegment>();
            var length = new SceneObject("Length").Transform;
            length.SetParent(root.Transform, false);
            var model = new SceneObject("Model");
            model.Transform.SetParent(length, false);
            model.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            model.AddComponent<BoxCollider>();
            var end = new SceneObject("End").Transform;
            end.SetParent(length, false);
            end.LocalPosition = new Vector3(0f, 0f, 1f);
            var joint = new SceneObject("Joint").Transform;
            joint.SetParent(length, false);
            joint.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            segment.LengthTransform = length;
            segment.EndTransform = end;
            segment.JointTransform = joint;
            return root;
        }
    }

    /// <summary>
    /// The target is a world position, while the base and the segment root sit at the pole's own
    /// origin. configure runs before Setup because settings such as the collider switches have to
    /// be in place when the segments are made. Pass setup: false to get a pole without a chain.
    /// </summary>
    private static Pole Build(HeadlessFixture f, Vector3 target, bool setup = true, Action<BendingPoleController>? configure = null)
    {
        var pole = new Pole();
        var template = SegmentTemplate(f);
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Pole");
            o.Transform.Position = new Vector3(1f, 0.5f, -2f);
            pole.Root = new SceneObject("Segments").Transform;
            pole.Root.SetParent(o.Transform, false);
            pole.Start = new SceneObject("Base").Transform;
            pole.Start.SetParent(o.Transform, false);
            pole.Target = new SceneObject("Target").Transform;
            pole.Target.Position = target;
            var c = pole.Controller = o.AddComponent<BendingPoleController>();
            c.SegmentRootTransform = pole.Root;
            c.StartTransform = pole.Start;
            c.EndTransform = pole.Target;
            c.SegmentTemplate = template;
            c.SegmentCount = Segments;
            c.SegmentLength = Length;
            configure?.Invoke(c);
            if (setup) c.Setup();
        });
        return pole;
    }

    /// <summary>
    /// Needs a built chain, as it reads the end transform of the last segment.
    /// </summary>
    private static Vector3 Tip(Pole p) => p.Controller.EndSegmentTransform!.Position;

    /// <summary>
    /// The offset (0, 3, 4) is 5 long, which gives the direction (0, 0.6, 0.8). Setup uses the
    /// target for direction alone: the pole keeps its 10 units and its tip runs past the target to
    /// (0, 6, 8) from the base. In the data rows the first switch turns off the colliders before
    /// the last one, the second turns off the last one, and neither affects the other's part.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void Setup_lays_the_segments_straight_toward_the_target_and_sets_their_colliders(
        bool disableAllExceptLast, bool disableLast, bool othersOn, bool lastOn)
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(0f, 3f, 4f), configure: c =>
        {
            c.DisableAllExceptLastCollider = disableAllExceptLast;
            c.DisableLastCollider = disableLast;
        });
        var c = p.Controller;
        Assert.Equal(Segments, c.SegmentInstanceList.Count);
        Assert.Equal(10f, c.TotalLength);
        var dir = new Vector3(0f, 0.6f, 0.8f);
        for (int i = 0; i < Segments; i++)
        {
            var s = c.SegmentInstanceList[i];
            Assert.Same(p.Root, s.Transform.Parent);
            Near(start + dir * (Length * i), s.LengthTransform!.Position, 1e-4f);
            Assert.Equal(new Vector3(1f, 1f, Length), s.LengthTransform.LocalScale);
            // The joint's z scale becomes 0.3 / 0.5 = 0.6, so that after the parent's stretch by
            // 0.5 it is 0.3 again.
            Near(new Vector3(0.3f, 0.3f, 0.6f), s.JointTransform!.LocalScale, 1e-6f); // shrunk back by the length
            var collider = s.GetComponentInChildren<Collider>()!;
            Assert.Equal(i == Segments - 1 ? lastOn : othersOn, collider.Enabled);
        }
        Assert.Same(c.SegmentInstanceList[Segments - 1].EndTransform, c.EndSegmentTransform);
        Assert.Same(c.SegmentInstanceList[Segments - 1].GetComponentInChildren<Collider>(), c.EndCollider);
        Near(start + dir * 10f, Tip(p), 1e-3f);
    }

    [Fact]
    public void Rebuilding_removes_the_old_segments_at_the_end_of_the_frame()
    {
        using var f = new HeadlessFixture();
        var p = Build(f, new Vector3(1f, 4f, 2f));
        // A copy, because the controller's own list holds the new segments after the second Setup.
        var old = new List<BendingPoleSegment>(p.Controller.SegmentInstanceList);
        p.Controller.Setup();
        Assert.Equal(Segments, p.Controller.SegmentInstanceList.Count);
        Assert.DoesNotContain(old[0], p.Controller.SegmentInstanceList);
        Assert.True(old[0].IsAlive, "still there until the frame ends");
        f.Step();
        Assert.All(old, s => Assert.False(s.IsAlive));
        // Old segments that outlived the frame would still be counted here and make it 40.
        Assert.Equal(Segments, p.Root.ChildCount);
    }

    /// <summary>
    /// The distances are about 10.08, 9.99 and 12.37 against a pole of 10. The second is a little
    /// shorter than the pole but still counts as out of reach, so the angle must be exactly 0. The
    /// tip then lies 10 units along the direction, not on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 8.1f)] // in front: a straight pole has pitch as the look toward the target
    [InlineData(0f, 9.99f, 0f)] // straight up, just within the 0.01 margin of its length
    [InlineData(0f, 3f, -12f)] // behind and far
    public void A_target_out_of_reach_gives_a_straight_pole_pitched_toward_it(float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(x, y, z));
        p.Controller.SetupByStartEndTransform();
        Assert.Equal(0f, p.Controller.CurrentlySetAngle);
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Near(start + dir * 10f, Tip(p), 2e-3f);
    }

    /// <summary>
    /// These targets lie between about 0.7 and 7.3 from the base, well inside the reach of 10, so
    /// the pole has to bend. The rows cover targets in front, behind, below and very near, because
    /// the direction of the bend and its strength depend on where the target is.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 4f)]
    [InlineData(0f, 2f, 7f)]
    [InlineData(0f, 5f, -3f)] // behind the base: the arc bends the other way
    [InlineData(0f, -4f, 2f)]
    [InlineData(0f, 0.5f, 0.5f)] // close: bent nearly into a ring
    public void A_target_in_reach_is_met_by_the_tip_of_a_symmetric_arc(float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(x, y, z), configure: c => c.IterationCount = 20);
        p.Controller.SetupByStartEndTransform();
        float angle = p.Controller.CurrentlySetAngle;
        // Above 0 because a straight pole would overshoot, and at most 18 because twenty steps of
        // 18 degrees already close the ring.
        Assert.InRange(angle, 0.01f, 18f);
        Near(p.Target.Position, Tip(p), 0.1f);
        // Every segment is pitched by the same angle from the one before.
        var list = p.Controller.SegmentInstanceList;
        for (int i = 1; i < list.Count; i++)
            Near(angle, AngleBetween(list[i - 1].LengthTransform!.Rotation, list[i].LengthTransform!.Rotation), 0.01f);
        // Symmetric: the middle of the chain lies on the perpendicular bisector of base and target.
        var mid = p.Controller.GetParametrizedPosition(0.5f, out _);
        // The parameter 0.5 is the joint with ten segments on either side. In an even arc that
        // point is equally far from both ends, so a chain bent unevenly would fail even with its
        // tip on the target.
        Near(Vector3.Distance(mid, start), Vector3.Distance(mid, p.Target.Position), 0.1f);
    }

    /// <summary>
    /// With an allowed error of 1000 the first trial is accepted whatever it hits, which exposes
    /// the starting angle: 9, the middle of 0 to 18.
    /// </summary>
    [Fact]
    public void The_first_trial_is_9_degrees_and_the_search_never_passes_18()
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(0f, 3f, 4f), configure: c => c.OkError = 1000f);
        // Building the pole may already have laid it out, so the test looks at the difference and
        // not at the total.
        int before = p.Controller.LayoutCount;
        p.Controller.SetupByStartEndTransform();
        Assert.Equal(9f, p.Controller.CurrentlySetAngle);
        Assert.Equal(2, p.Controller.LayoutCount - before); // the one trial, then the final layout

        // A target on the base asks for the most bend there is: the search closes in on 18 from below.
        p.Controller.OkError = 1e-6f;
        p.Controller.IterationCount = 30;
        p.Target.Position = start;
        p.Controller.SetupByStartEndTransform();
        Assert.InRange(p.Controller.CurrentlySetAngle, 17.9f, 18f);
    }

    /// <summary>
    /// The test makes no call to SetupByStartEndTransform; the frame has to do it. The target moves
    /// from in front of the base to behind it, so the pole must also change the side it bends to
    /// within one frame.
    /// </summary>
    [Fact]
    public void The_pole_follows_a_moving_target_every_frame_when_asked()
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(0f, 6f, 4f), configure: c => c.RefreshSetupByStartEndTransformInUpdate = true);
        f.Step();
        Near(p.Target.Position, Tip(p), 0.15f);
        p.Target.Position = start + new Vector3(0f, 2f, -6f);
        f.Step();
        Near(p.Target.Position, Tip(p), 0.15f);
    }

    /// <summary>
    /// The parameter times 20 gives the segment in its whole part and the way along it in the
    /// fraction. So 0.5 is the start of segment 10, not the end of segment 9, and 3.25 / 20 is a
    /// quarter into segment 3. Values outside 0 to 1 are held at the ends: 1.7 gives the tip with
    /// the last segment, and -1 gives the base with the first.
    /// </summary>
    [Fact]
    public void Positions_along_the_pole_come_from_the_segment_that_holds_them()
    {
        using var f = new HeadlessFixture();
        var start = new Vector3(1f, 0.5f, -2f);
        var p = Build(f, start + new Vector3(0f, 6f, 4f));
        p.Controller.SetupByStartEndTransform();
        var list = p.Controller.SegmentInstanceList;

        var half = p.Controller.GetParametrizedPosition(0.5f, out var at);
        Assert.Same(list[10].LengthTransform, at);
        Near(list[10].LengthTransform!.Position, half);

        var beyond = p.Controller.GetParametrizedPosition(1.7f, out at);
        Assert.Same(list[Segments - 1].LengthTransform, at);
        Near(Tip(p), beyond, 1e-4f);

        var quarterInto3 = p.Controller.GetParametrizedPosition(3.25f / Segments, out at);
        Assert.Same(list[3].LengthTransform, at);
        Near(Vector3.Lerp(list[3].LengthTransform!.Position, list[4].LengthTransform!.Position, 0.25f), quarterInto3, 1e-4f);

        var before = p.Controller.GetParametrizedPosition(-1f, out at);
        Assert.Same(list[0].LengthTransform, at);
        Near(start, before);
    }

    /// <summary>
    /// Callers have to expect a null transform here. The position is still usable, since it falls
    /// back to the base, and neither the bend nor the preview may log an error without segments.
    /// </summary>
    [Fact]
    public void Before_the_chain_is_built_a_position_is_the_base_with_no_transform()
    {
        using var f = new HeadlessFixture();
        var p = Build(f, new Vector3(1f, 6f, 2f), setup: false);
        var position = p.Controller.GetParametrizedPosition(0.5f, out var at);
        Assert.Null(at);
        Assert.Equal(p.Start.Position, position);
        p.Controller.SetupByStartEndTransform(); // nothing to bend
        // Zero shows that the call returned without laying anything out.
        Assert.Equal(0, p.Controller.LayoutCount);
        var rendering = f.Runtime.GetModule<RenderingModule>();
        rendering.DrawComponentGizmos(); // the preview skips an unbuilt pole
        Assert.Equal(0, rendering.DebugDraw.LineCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The order of the lines is part of the check: red along the segment's right first, then green
    /// along its up, both one segment length (0.5) long. The single shape is counted, but its kind
    /// and place are not checked.
    /// </summary>
    [Fact]
    public void The_preview_marks_the_point_at_GizmoT_with_its_segments_right_and_up()
    {
        using var f = new HeadlessFixture();
        var p = Build(f, new Vector3(1f, 6.5f, 2f), configure: c => c.GizmoT = 0.5f);
        p.Controller.SetupByStartEndTransform();
        var rendering = f.Runtime.GetModule<RenderingModule>();
        rendering.DrawComponentGizmos();
        var point = p.Controller.GetParametrizedPosition(0.5f, out var at);
        var lines = rendering.DebugDraw.Lines;
        Assert.Equal(2, lines.Length);
        Assert.Equal(Color.Red, lines[0].Color);
        Near(point, lines[0].From);
        Near(point + at!.Right * Length, lines[0].To);
        Assert.Equal(Color.Green, lines[1].Color);
        Near(point + at.Up * Length, lines[1].To);
        Assert.Single(rendering.DebugDraw.Shapes);
    }
}
