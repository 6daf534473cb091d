/*
 * Runs the "curves" scene headless and compares what its driver draws with what the curve objects
 * compute. A test creates its own fixture, gets the driver from Load, hands input to the fixture
 * and then steps frames so the scene can react to it. Results are read back from the driver's
 * lines, markers and properties. Screen turns world points into pointer positions, and Positions
 * takes snapshots of a line for before-and-after comparison.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class CurvesSceneTests
{
    /// <summary>
    /// The search result is returned with "!", so a scene without the driver shows up as a null
    /// reference at the first use in the test, not here.
    /// </summary>
    private static CurvesSceneDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("curves");
        f.Step(2);
        return EngineObject.FindObjectOfType<CurvesSceneDriver>()!;
    }

    /// <summary>
    /// Projects with the main camera as it stands at the time of the call and drops the depth, so
    /// the result is only good for input while the camera stays put.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Fills a new array on each call, so an earlier result keeps its values when the scene redraws
    /// the line.
    /// </summary>
    private static Vector3[] Positions(LineRenderer line)
    {
        var into = new Vector3[line.PositionCount];
        line.GetPositions(into);
        return into;
    }

    [Fact]
    public void Every_path_has_its_line_through_its_points_and_a_marker_at_t()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        Assert.Equal(d.SampleCount, d.BezierLine!.PositionCount);
        Assert.Equal(d.Bezier!.SegmentPoints![0].Position, d.BezierLine.GetPosition(0));
        var catmull = Positions(d.CatmullRomLine!);
        Assert.Equal(d.CatmullRom!.SegmentPoints[0].Position, catmull[0]);
        Assert.True(Vector3.Distance(d.CatmullRom.SegmentPoints[^1].Position, catmull[^1]) < 1e-3f); // the walk lands on the end
        // The polyline's line has one point per transform, not SampleCount points as the sampled
        // curves have.
        Assert.Equal(d.Polyline!.TransformList.Count, d.PolylineLine!.PositionCount);
        Assert.Equal(d.SampleCount, d.SplineLine!.PositionCount);

        // The path markers float 0.3 above their curve. The profile marker is compared below
        // without this lift.
        var lift = new Vector3(0f, 0.3f, 0f);
        Assert.Equal(d.Bezier.GetPosition(d.T) + lift, d.BezierMarker!.Position);
        Assert.Equal(d.CatmullRom.GetPosition(d.T) + lift, d.CatmullRomMarker!.Position);
        d.Polyline.GetPositionForwardFromT(d.T, out var onPolyline, out _);
        Assert.Equal(onPolyline + lift, d.PolylineMarker!.Position);
        Assert.Equal(d.Profile!.TtoPosition(d.T), d.ProfileMarker!.Position);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Keys_move_t_and_cycle_the_tangent_scale_and_the_sample_count()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        float t0 = d.T;
        var marker = d.CatmullRomMarker!.Position;
        f.Hold(KeyCode.UpArrow);
        f.Step(30); // held for 30 frames: half a second
        f.Release(KeyCode.UpArrow);
        f.Step(2);
        // T changes by TSpeed per second, so 30 frames of 1/60 s give TSpeed * 0.5; the comparison
        // is to two decimals.
        Assert.Equal(t0 + d.TSpeed * 0.5f, d.T, 2);
        Assert.NotEqual(marker, d.CatmullRomMarker.Position);
        Assert.Equal(d.CatmullRom!.GizmoT, d.T);

        f.Hold(KeyCode.DownArrow);
        // 200 frames are about 3.3 seconds, long enough to run T down to its lower end. The exact
        // 0 below shows that it stops there and does not go negative.
        f.Step(200);
        f.Release(KeyCode.DownArrow);
        f.Step(2);
        Assert.Equal(0f, d.T);
        Assert.Equal(d.CatmullRom.SegmentPoints[0].Position + new Vector3(0f, 0.3f, 0f), d.CatmullRomMarker.Position);

        var spline = Positions(d.SplineLine!);
        float scale = d.TangentScale;
        f.Press(KeyCode.T);
        f.Step(3);
        Assert.NotEqual(scale, d.TangentScale);
        Assert.NotEqual(spline, Positions(d.SplineLine!));

        int samples = d.SampleCount;
        f.Press(KeyCode.S);
        f.Step(3);
        Assert.NotEqual(samples, d.SampleCount);
        // A new sample count must reach the lines themselves, so the point counts are checked and
        // not just the property.
        Assert.Equal(d.SampleCount, d.BezierLine!.PositionCount);
        Assert.Equal(d.SampleCount, d.ProfileLine!.PositionCount);
        Assert.Equal(d.SampleCount, d.CatmullRomLine!.PositionCount);
        Assert.Contains(d.SampleCount.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Status!.Text);
    }

    [Fact]
    public void Dragging_a_point_moves_it_on_the_ground_plane_and_its_path_follows()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var corner = d.Polyline!.TransformList[1];
        var from = corner.Position;
        // The offset has no Y part, so the target lies at the height the corner already has and
        // can be reached by a drag on the ground plane.
        var to = from + new Vector3(1.5f, 0f, -1f);
        // The drag is spread over 10 frames; stepping 14 leaves time for the release and for the
        // path to follow.
        f.Drag(Screen(from), Screen(to), 10);
        f.Step(14);
        // The target goes from world to screen and back through the pointer, hence a tolerance
        // instead of equality.
        Assert.True(Vector3.Distance(to, corner.Position) < 0.05f, "the corner is at " + corner.Position);
        Assert.Equal(CurvesSceneDriver.HandleHeight, corner.Position.Y, 4);
        Assert.Equal(corner.Position, d.PolylineLine!.GetPosition(1));
        Assert.Equal(corner.Position, d.Polyline.PositionsPerPointList[1]); // measured again
        Assert.Null(d.Dragged);

        // A press away from every point drags nothing.
        var bezier = Positions(d.BezierLine!);
        f.Drag(new Vector2(20f, 300f), new Vector2(200f, 320f), 5);
        f.Step(8);
        Assert.Equal(bezier, Positions(d.BezierLine!));
    }

    [Fact]
    public void The_overlay_shows_the_debug_forwards_and_normals_and_a_click_selects_a_point()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DrawComponentGizmos();
        int always = rm.DebugDraw.LineCount;
        Assert.True(always > 200, always + " debug lines");
        Assert.Contains(rm.DebugDraw.Lines.ToArray(), l => l.Color == d.CatmullRom!.GizmoNormalColor);

        rm.DebugOverlayVisible = true;
        var corner = d.Polyline!.TransformList[2];
        f.Click(Screen(corner.Position));
        f.Step(3);
        Assert.Same(corner.SceneObject, rm.Selected);
        // Emptied first, so that a line in the polyline's colour must come from the drawing that
        // follows and not from an earlier pass.
        rm.DebugDraw.Clear();
        rm.DrawComponentGizmos();
        Assert.Contains(rm.DebugDraw.Lines.ToArray(), l => l.Color == d.Polyline.GizmoColor);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Steady_frames_with_the_debug_drawing_shown_allocate_nothing()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DebugOverlayVisible = true;
        rm.Selected = d.Polyline!.TransformList[0].SceneObject;
        // Warm-up frames: one-time costs such as growing buffers fall before the measurement
        // starts.
        f.Step(30);
        // This counter covers the current thread only, so it measures the frames' work done on the
        // test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
