/*
 * Checks the components that drive a LineRenderer: outline shapes, a hanging curve, a ray line, a
 * running fade, free-hand strokes and lines tied to transforms. Shape tests call Apply or Generate
 * and read the positions back, while the ray, fade and transform tests step frames and look at the
 * state afterwards. Make builds the single-component cases; strokes and linked lines need several
 * objects and build their own scenes. Expected values come from the components' default settings
 * unless the setup callback changes them.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class LineShapeTests
{
    /// <summary>
    /// A NaN position also fails here, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// The LineRenderer is added before the component, and EditorReset runs before setup, so a
    /// setup callback can already use the component's references and its changes are kept.
    /// </summary>
    private static T Make<T>(HeadlessFixture f, Action<T>? setup = null) where T : Behaviour, new()
    {
        T component = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.AddComponent<LineRenderer>();
            component = o.AddComponent<T>();
            component.EditorReset();
            setup?.Invoke(component);
        });
        return component;
    }

    /// <summary>
    /// Reads exactly PositionCount entries, so the array length can be checked as the number of
    /// points drawn.
    /// </summary>
    private static Vector3[] Positions(LineRenderer line)
    {
        var into = new Vector3[line.PositionCount];
        line.GetPositions(into);
        return into;
    }

    // ---------------------------------------------------------------- shapes

    [Fact]
    public void The_default_rounded_rectangle_runs_clockwise_from_the_top_middle()
    {
        using var f = new HeadlessFixture();
        var shape = Make<LineRendererRoundedRectangleController>(f);
        shape.Apply();
        var p = Positions(shape.LR!);
        // The top middle, the end of the top edge, four arcs of 15 points and the top middle
        // again: 1 + 1 + 60 + 1 = 63. The arcs start at indices 2, 17, 32 and 47.
        Assert.Equal(63, p.Length);
        Near(new Vector3(0f, 1f, 0f), p[0]);
        Near(new Vector3(1.25f, 1f, 0f), p[1]);
        Near(new Vector3(1.25f, 1f, 0f), p[2]);    // the top-right arc, from 90°
        Near(new Vector3(1.5f, 0.75f, 0f), p[16]); // to 0°
        Near(new Vector3(1.5f, -0.75f, 0f), p[17]);
        Near(new Vector3(-1.25f, -1f, 0f), p[32]);
        Near(new Vector3(-1.25f, 1f, 0f), p[61]);
        Near(new Vector3(0f, 1f, 0f), p[62]);
        // Clockwise: the signed area in the x-y plane is negative.
        float sum = 0f;
        // Sums the cross products of neighbouring points, which is twice the signed area. The last
        // point repeats the first, so stopping one short still covers the whole outline.
        for (int i = 0; i < p.Length - 1; i++) sum += p[i].X * p[i + 1].Y - p[i + 1].X * p[i].Y;
        Assert.True(sum < 0f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_corner_of_fewer_than_two_points_is_drawn_with_two(int edgePoints)
    {
        using var f = new HeadlessFixture();
        var shape = Make<LineRendererRoundedRectangleController>(f, s => s.EdgePoints = edgePoints);
        shape.Apply();
        var p = Positions(shape.LR!);
        // The same layout with two points per arc: 1 + 1 + 4 * 2 + 1 = 11. Indices 2 and 3 are
        // then the two ends of the top-right corner.
        Assert.Equal(11, p.Length);
        Near(new Vector3(1.25f, 1f, 0f), p[2]);
        Near(new Vector3(1.5f, 0.75f, 0f), p[3]);
        // Spacing an arc by its count minus one would divide 0 by 0 for a single point, so NaN is
        // what the minimum of two keeps out.
        Assert.All(p, v => Assert.False(float.IsNaN(v.X)));
    }

    [Fact]
    public void The_default_circle_has_ninety_points_of_radius_one_closing_on_itself()
    {
        using var f = new HeadlessFixture();
        var circle = Make<LineRendererToCircle>(f);
        circle.Apply();
        var p = Positions(circle.LR!);
        Assert.Equal(90, p.Length);
        Assert.All(p, v => Assert.Equal(1f, v.Length(), 5));
        // The last point falls on the first, so 90 points make 89 steps of 360 / 89 degrees and
        // the line closes without a loop setting.
        Near(p[0], p[89]);
        Near(new Vector3(1f, 0f, 0f), p[0]);

        // Three points over 180° from an offset of 90° fall at 90°, 180° and 270°. With radius 2
        // these are (0, 2), (-2, 0) and (0, -2).
        circle.AngleRange = 180f;
        circle.AngleOffset = 90f;
        circle.Count = 3;
        circle.Radius = 2f;
        // The new settings reach the line through another Apply.
        circle.Apply();
        p = Positions(circle.LR!);
        Assert.Equal(3, p.Length);
        Near(new Vector3(0f, 2f, 0f), p[0]);
        Near(new Vector3(-2f, 0f, 0f), p[1]);
        Near(new Vector3(0f, -2f, 0f), p[2]);
    }

    [Fact]
    public void The_circle_draws_its_outline_while_selected()
    {
        using var f = new HeadlessFixture();
        var circle = Make<LineRendererToCircle>(f, c =>
        {
            c.Count = 5;
            c.Transform.Position = new Vector3(0f, 0f, 4f);
        });
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DrawComponentGizmos();
        // Nothing is selected yet, so no outline may be drawn, although the circle is in the
        // scene.
        Assert.Empty(rm.DebugDraw.Lines.ToArray());
        rm.Selected = circle.SceneObject;
        rm.DrawComponentGizmos();
        var white = Array.FindAll(rm.DebugDraw.Lines.ToArray(), l => l.Color == Color.White); // apart from the selection box
        // Five points that close on themselves make four segments. The first starts and the last
        // ends at angle 0, moved by the object's position to z = 4.
        Assert.Equal(4, white.Length);
        Near(new Vector3(1f, 0f, 4f), white[0].From);
        Near(new Vector3(1f, 0f, 4f), white[3].To);
    }

    [Fact]
    public void A_line_by_curve_runs_inset_between_its_anchors_bent_by_the_curve()
    {
        using var f = new HeadlessFixture();
        var cable = Make<SetLineRendererByCurve>(f, c =>
        {
            c.Start = new SceneObject("A").Transform;
            c.End = new SceneObject("B").Transform;
            c.End.Position = new Vector3(10f, 0f, 0f);
        });
        cable.Generate();
        var p = Positions(cable.LineRenderer!);
        Assert.Equal(50, p.Length);
        // The ends are pulled in by 0.1 from the anchors at x = 0 and x = 10. The expected heights
        // in this test fit 0.5 + 0.25 * the curve's value, with the default curve going from 0 to
        // 1.
        Near(new Vector3(0.1f, 0.5f, 0f), p[0]);
        Near(new Vector3(9.9f, 0.75f, 0f), p[49]);

        cable.PointCount = 1; // one point would be t = 0 / 0: both ends are drawn
        cable.Curve = AnimationCurve.Linear(0f, 0f, 1f, -2f);
        cable.Generate();
        p = Positions(cable.LineRenderer!);
        Assert.Equal(2, p.Length);
        // The curve ends at -2 here, so the height is 0.5 - 0.25 * 2 = 0.
        Near(new Vector3(9.9f, 0f, 0f), p[1]);

        cable.End!.Position = Vector3.Zero; // anchors in one place: no inset, no NaN
        cable.Generate();
        Near(new Vector3(0f, 0.5f, 0f), Positions(cable.LineRenderer!)[0]);

        // Without an anchor Generate leaves the line as it was: the two points of the last call
        // remain and nothing is thrown.
        cable.Start = null;
        cable.Generate();
        Assert.Equal(2, cable.LineRenderer!.PositionCount);
    }

    // ---------------------------------------------------------------- the ray line

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_ray_line_ends_on_a_hit_or_at_the_cast_distance(bool invert, bool wall)
    {
        using var f = new HeadlessFixture();
        var ray = Make<LineRendererRaycastDraw>(f, r =>
        {
            r.Transform.Position = new Vector3(1f, 2f, 3f);
            r.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
            r.InvertPointOrder = invert;
            if (!wall) return;
            var box = Primitives.CreatePrimitive(PrimitiveType.Cube);
            // The unit cube's centre is 5.5 along the ray and it is turned with the ray, so its
            // near face meets the ray squarely at a distance of 5.
            box.Transform.Position = r.Transform.Position + r.Transform.Right * 5.5f;
            box.Transform.Rotation = r.Transform.Rotation;
        });
        f.Step(3);
        var p = Positions(ray.LR!);
        Assert.Equal(2, p.Length);
        var origin = new Vector3(1f, 2f, 3f);
        // Without a wall the line runs the full default cast distance of 100. Inverting swaps only
        // the order of the two points, not where they lie.
        var far = origin + ray.Transform.Right * (wall ? 5f : 100f);
        Near(invert ? far : origin, p[0], 1e-3f);
        Near(invert ? origin : far, p[1], 1e-3f);
    }

    [Fact]
    public void The_ray_line_can_cast_along_its_own_vector()
    {
        using var f = new HeadlessFixture();
        var ray = Make<LineRendererRaycastDraw>(f, r =>
        {
            r.UseCustomCastVector = true;
            r.MaxCastDistance = 7f;
            var ground = Primitives.CreatePrimitive(PrimitiveType.Cube);
            // The top face of the unit cube is at y = -3, within the cast distance of 7. The hit
            // there shows that the default custom vector points down, not along the object's
            // right.
            ground.Transform.Position = new Vector3(0f, -3.5f, 0f);
        });
        f.Step(3);
        Near(new Vector3(0f, -3f, 0f), ray.LR!.GetPosition(1), 1e-3f);
    }

    // ---------------------------------------------------------------- the fade

    private static LineRendererRadialFade Fade(HeadlessFixture f, float delayAfterDone)
    {
        return Make<LineRendererRadialFade>(f, fade =>
        {
            fade.DelayAfterDone = delayAfterDone;
            var gradient = new Gradient();
            // Three alpha keys are what the fade needs. The outer alphas 0.2 and 0.8 must survive
            // it, the middle one starts at 0 so that a change to 1 is visible, and the times 0.1,
            // 0.5 and 0.9 are replaced.
            gradient.SetKeys(new[] { new GradientColorKey(Color.White, 0f) },
                new[] { new GradientAlphaKey(0.2f, 0.1f), new GradientAlphaKey(0f, 0.5f), new GradientAlphaKey(0.8f, 0.9f) });
            fade.LR!.ColorGradient = gradient;
        });
    }

    /// <summary>
    /// Returns time and alpha as plain tuples, time first, so that whole key sets can be compared
    /// in one assertion.
    /// </summary>
    private static (float Time, float Alpha)[] Keys(LineRendererRadialFade fade)
    {
        var keys = fade.LR!.ColorGradient.AlphaKeys;
        var result = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) result[i] = (keys[i].Time, keys[i].Alpha);
        return result;
    }

    [Fact]
    public void The_fade_runs_the_opaque_mid_key_along_the_line_and_resets_at_once_without_a_delay()
    {
        using var f = new HeadlessFixture();
        var fade = Fade(f, 0f);
        fade.StartFade();
        Assert.Equal(new[] { (0f, 0.2f), (0f, 1f), (0f, 0.8f) }, Keys(fade)); // t = 0: mid clamped to the start
        f.Step(6); // t = 0.1 s of 0.25
        var k = Keys(fade);
        // 0.1 of 0.25 seconds is a progress of 0.4. The last key sits there, the middle one 0.01
        // behind it and the first 0.25 behind it, at 0.15.
        Assert.Equal(0.4f - 0.25f, k[0].Time, 4);
        Assert.Equal(0.4f - 0.01f, k[1].Time, 4);
        Assert.Equal(0.4f, k[2].Time, 4);
        Assert.Equal(1f, k[1].Alpha);
        f.Step(9); // t reaches 0.25: the last step, then the reset in the same frame
        Assert.Equal(new[] { (0f, 0.2f), (0.01f, 1f), (0.02f, 0.8f) }, Keys(fade));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void With_a_delay_the_fade_holds_its_end_before_the_reset()
    {
        using var f = new HeadlessFixture();
        var fade = Fade(f, 0.25f);
        fade.StartFade();
        // 15 frames make 0.25 seconds, the full fade. The keys stand at the line's end and stay
        // there while the delay runs.
        f.Step(15);
        Assert.Equal(new[] { (0.75f, 0.2f), (0.99f, 1f), (1f, 0.8f) }, Keys(fade));
        // Another 15 frames use up the delay of 0.25 seconds, and the keys return to their start
        // times.
        f.Step(15);
        Assert.Equal(new[] { (0f, 0.2f), (0.01f, 1f), (0.02f, 0.8f) }, Keys(fade));

        // The argument decides the middle key's alpha, 0 for false; its time stays at 0.01.
        fade.ResetVisibility(false);
        Assert.Equal((0.01f, 0f), Keys(fade)[1]);
        fade.StartFade(); // a new fade shows the mid key opaque again
        Assert.Equal(1f, Keys(fade)[1].Alpha);
        f.Step(6);
        // Six frames in, the last key is at 0.4. The time of 0 below shows that a second start
        // drops that progress and does not run beside the first.
        fade.StartFade(); // restarts from the beginning
        Assert.Equal(0f, Keys(fade)[2].Time);
    }

    [Fact]
    public void A_gradient_without_three_alpha_keys_is_refused()
    {
        using var f = new HeadlessFixture();
        var fade = Make<LineRendererRadialFade>(f);
        fade.StartFade();
        f.Step(30);
        // One error in 30 frames: the fade is refused at the start and not tried again every
        // frame. The default gradient keeps its two alpha keys.
        Assert.Single(f.Errors);
        Assert.Equal(2, fade.LR!.ColorGradient.AlphaKeys.Length);
    }

    // ---------------------------------------------------------------- free-hand strokes

    private static LineRendererController Strokes(HeadlessFixture f, int lines)
    {
        LineRendererController controller = null!;
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            controller = new SceneObject("Strokes").AddComponent<LineRendererController>();
            controller.Camera = cam;
            // Strokes take screen points, so this is the depth at which they are placed in front
            // of the camera.
            controller.PointCameraDistance = 4f;
            for (int i = 0; i < lines; i++)
            {
                var line = new SceneObject("Stroke " + i).AddComponent<LineRenderer>();
                // Starts each line empty, so the counts in the tests are those of the points
                // added.
                line.PositionCount = 0;
                controller.LineRendererList.Add(line);
            }
        });
        return controller;
    }

    [Fact]
    public void Strokes_go_to_one_line_each_and_clear_starts_again_on_the_first()
    {
        using var f = new HeadlessFixture();
        var strokes = Strokes(f, 2);
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        strokes.AddPoint(centre);
        strokes.AddPoint(centre + new Vector3(10f, 0f, 0f));
        // Moves on to the next line in the list; the first keeps its two points while the next
        // point goes to the second.
        strokes.SetNewStroke();
        strokes.AddPoint(centre);
        var first = strokes.LineRendererList[0];
        var second = strokes.LineRendererList[1];
        Assert.Equal(2, first.PositionCount);
        Assert.Equal(1, second.PositionCount);
        var ray = strokes.Camera!.ScreenPointToRay(centre);
        Near(ray.Origin + ray.Direction * 4f, first.GetPosition(0), 1e-4f); // 4 units along the ray through the centre
        Assert.Equal(0f, first.GetPosition(0).X, 4);
        // Ten pixels right of the centre must land at a positive x, so the screen's x axis is not
        // mirrored.
        Assert.True(first.GetPosition(1).X > 0f);

        strokes.Clear();
        Assert.Equal(0, strokes.CurrentIndex);
        Assert.Equal(0, second.PositionCount);
        strokes.AddPoint(centre);
        Assert.Equal(1, first.PositionCount);
        Assert.Equal(0, second.PositionCount);
    }

    [Fact]
    public void A_stroke_past_the_last_line_is_refused_with_one_warning()
    {
        using var f = new HeadlessFixture();
        var strokes = Strokes(f, 1);
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        // The only line belongs to the first stroke, so this one has no line. Its points are
        // dropped, with one warning for the stroke and not one for each point.
        strokes.SetNewStroke();
        for (int i = 0; i < 5; i++) strokes.AddPoint(centre);
        Assert.Single(f.Warnings);
        Assert.Equal(0, strokes.LineRendererList[0].PositionCount);
        strokes.SetNewStroke();
        strokes.AddPoint(centre);
        Assert.Equal(2, f.Warnings.Length); // a new stroke without a line is told once more
        // Going back to the first line also ends the refusal, so the next point is accepted.
        strokes.Clear();
        strokes.AddPoint(centre);
        Assert.Equal(1, strokes.LineRendererList[0].PositionCount);
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- lines following transforms

    [Fact]
    public void Lines_are_made_once_per_entry_and_follow_their_transforms()
    {
        using var f = new HeadlessFixture();
        LineRendererMultipleEffectController controller = null!;
        var points = new Transform[3];
        f.BuildScene(_ =>
        {
            SceneObject template;
            // The scope closes before the controller and the points are created, so only the Link
            // object is built as a template.
            using (Runtime.Require().BeginTemplateBuild())
            {
                template = new SceneObject("Link");
                template.AddComponent<LineRenderer>();
            }
            controller = new SceneObject("Links").AddComponent<LineRendererMultipleEffectController>();
            controller._lineRendererTemplate = template;
            controller._offsetForAllPoints = new Vector3(0f, 1f, 0f);
            for (int i = 0; i < 3; i++)
            {
                points[i] = new SceneObject("P" + i).Transform;
                points[i].Position = new Vector3(i, 0f, 0f);
            }
            // This entry shares points 0 and 2 with the next, which lists them in the opposite
            // order, so the test also shows that each line keeps its own entry's order.
            controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { points[0], points[1], points[2] } });
            controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { points[2], points[0] } });
        });
        f.Step(3);
        Assert.Empty(controller._lineRendererList); // not updating yet

        controller.SetCanUpdate(true);
        f.Step(3);
        Assert.Equal(2, controller._lineRendererList.Count);
        // The lines are made as children of the controller, so an extra one would show in this
        // count even if it were missing from the list.
        Assert.Equal(2, controller.Transform.ChildCount);
        var first = controller._lineRendererList[0]!;
        Assert.Equal(new[] { new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(2f, 1f, 0f) }, Positions(first));
        points[1].Position = new Vector3(1f, 5f, 0f);
        f.Step();
        // The line follows the moved transform within one frame, and the offset of 1 is added to
        // its height of 5.
        Assert.Equal(new Vector3(1f, 6f, 0f), first.GetPosition(1));
        Assert.Equal(new[] { new Vector3(2f, 1f, 0f), new Vector3(0f, 1f, 0f) }, Positions(controller._lineRendererList[1]!));

        // A third entry gets one line more, not a whole new set every frame.
        controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { points[1] } });
        f.Step(5);
        Assert.Equal(3, controller._lineRendererList.Count);
        Assert.Equal(3, controller.Transform.ChildCount);
        controller._dataList.RemoveAt(2);
        f.Step(5);
        // Removing an entry does not remove its line; the list stays at three.
        Assert.Equal(3, controller._lineRendererList.Count);
    }

    [Fact]
    public void Linked_transforms_are_drawn_for_entries_of_two_or_more_with_none_missing()
    {
        using var f = new HeadlessFixture();
        LineRendererMultipleEffectController controller = null!;
        f.BuildScene(_ =>
        {
            controller = new SceneObject("Links").AddComponent<LineRendererMultipleEffectController>();
            var a = new SceneObject("A").Transform;
            var b = new SceneObject("B").Transform;
            b.Position = Vector3.UnitX;
            var gone = new SceneObject("Gone").Transform;
            controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { a, b } });
            controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { a } });
            controller._dataList.Add(new LineRendererMultipleEffectController.Data { TransformList = { a, gone, b } });
            // Destroyed after being listed, so the third entry holds a dead transform between two
            // live ones. The whole entry must be skipped, not joined up from a to b.
            EngineObject.DestroyImmediate(gone.SceneObject);
        });
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DrawComponentGizmos();
        // Only the first entry draws, one segment for its two transforms: the second has a single
        // transform and the third a missing one.
        Assert.Single(rm.DebugDraw.Lines.ToArray());
        Assert.Equal(Color.Red, rm.DebugDraw.Lines.ToArray()[0].Color);

        controller._alwaysDrawGizmos = false; // then only while selected
        // Drops the line from the first drawing, which would otherwise still be in the list when
        // it is checked for being empty.
        rm.DebugDraw.Clear();
        rm.DrawComponentGizmos();
        Assert.Empty(rm.DebugDraw.Lines.ToArray());
        rm.Selected = controller.SceneObject;
        rm.DrawComponentGizmos();
        Assert.Single(rm.DebugDraw.Lines.ToArray());
    }
}
