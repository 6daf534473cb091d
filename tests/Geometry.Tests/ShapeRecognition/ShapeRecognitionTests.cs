/*
 * Drives stroke recognition from the pointer to the result. The input controller filters pointer
 * positions into strokes and raises events; the texture controller stores the strokes, scales them
 * into a 16 x 16 bitmap, scores it against templates and reports success or failure. ShapeRig
 * wires the two together and writes their events to a journal, which is empty when Build returns,
 * so a test can compare the whole sequence. Button 0 draws, button 1 clears and button 2 asks for
 * recognition. Draw and Press step the fixture until their script has run, so the assertions that
 * follow see the finished state.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class ShapeRecognitionTests
{
    // The headless screen is 540 pixels wide: points closer than 10.8 pixels are skipped.

    [Fact]
    public void A_stroke_bent_back_past_30_degrees_stops_gaining_points_until_the_direction_comes_back()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f);
        ShapeRig.Draw(f, new Vector2[]
        {
            new(100, 500), new(150, 500), new(155, 500), // 5 pixels: too close
            new(200, 500),
            new(200, 550), new(200, 600), new(250, 610),  // 90°, 90°, 66° from the last accepted point: rejected
            new(400, 560),                                // 17°: accepted again
        });
        // A rejected point does not become the new reference. The last point is therefore measured
        // from (200, 500), not from (250, 610): 200 across and 60 up.
        Assert.Equal(new Vector2[] { new(100, 500), new(150, 500), new(200, 500), new(400, 560) }, rig.Texture.StoredStrokes[0].ToArray());
        // atan(60 / 200) = 16.699°, the direction of the last accepted segment.
        Assert.Equal(16.699f, rig.Input.LastAngle, 2);
        Assert.Equal(new Vector3(400, 560, 0), rig.Input.LastPoint);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_first_segment_of_every_stroke_is_accepted_in_any_direction(float degrees)
    {
        using var f = new HeadlessFixture();
        // Three strokes are allowed so that the second does not reach the limit, which would start
        // recognition and reset the stroke count checked below.
        var rig = ShapeRig.Build(f, r => r.Input.MaximumStrokeCount = 3);
        var start = new Vector2(270, 480);
        var way = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * 60f;
        // A first stroke to the right leaves LastAngle at 0; the next stroke starts off in another direction.
        ShapeRig.Draw(f, new[] { new Vector2(100, 100), new Vector2(200, 100), new Vector2(300, 100) });
        ShapeRig.Draw(f, new[] { start, start + way, start + way * 2f });
        Assert.Equal(2, rig.Input.CurrentStrokeCount);
        // The press and both moves are kept. If the first segment were compared with the old angle
        // of 0, all three directions would be over 30° away and the stroke would lose its points.
        Assert.Equal(3, rig.Texture.StoredStrokes[1].Count);
    }

    [Fact]
    public void Two_strokes_finish_then_ask_for_recognition_then_clear_and_input_starts_over()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f);
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        var points = new List<Vector3>();
        rig.Input.OnAddPoint.AddListener(points.Add);
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 300), new(400, 600), 6));
        Assert.True(rig.Input.IsPressed == false && rig.Input.CurrentStrokeCount == 1);
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 600), new(400, 300), 6));
        // Finishing the last allowed stroke starts recognition without a button press. The flag is
        // True for the first stroke of a shape, the cross matches no template, and the clear comes
        // after the result, so listeners hear the outcome before the input is reset.
        Assert.Equal(new[] { "finished:True", "finished:False", "calculate", "fail", "clear" }, rig.Journal);
        Assert.Equal(0, rig.Input.CurrentStrokeCount);
        Assert.Empty(rig.Input.CurrentPointList);
        // Two strokes of 7 points: the press and six moves, each about 70 pixels long or less but
        // above the 10.8 pixel minimum.
        Assert.Equal(14, points.Count);
        Assert.Equal(new Vector3(400, 300, 0), points[^1]);

        // After the clear a new shape starts: its first stroke drops the strokes stored before.
        rig.Journal.Clear();
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 500), new(400, 500), 6));
        Assert.Equal(new[] { "finished:True" }, rig.Journal);
        Assert.Single(rig.Texture.StoredStrokes);
    }

    /// <summary>
    /// With automatic detection off, reaching the limit neither recognises nor clears, so the count
    /// stays full. The third stroke leaves no journal entry, and after the clear the next one
    /// counts as a first stroke again.
    /// </summary>
    [Fact]
    public void Without_auto_detection_strokes_past_the_limit_are_ignored_until_a_clear()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r => r.Input.AutoDetectOnLastStrokeFinished = false);
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 300), new(400, 300), 4));
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 400), new(400, 400), 4));
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 500), new(400, 500), 4));
        Assert.Equal(new[] { "finished:True", "finished:False" }, rig.Journal);
        ShapeRig.Press(f, 1); // the right button clears
        ShapeRig.Draw(f, ShapeRig.Segment(new(100, 500), new(400, 500), 4));
        Assert.Equal(new[] { "finished:True", "finished:False", "clear", "finished:True" }, rig.Journal);
    }

    [Fact]
    public void Leaving_the_trigger_area_ends_the_stroke_once_and_outside_nothing_starts()
    {
        using var f = new HeadlessFixture();
        const int areaLayer = 8;
        // The callback runs while the scene is being built, before the first step, so the trigger
        // settings are in place when the controllers start.
        var rig = ShapeRig.Build(f, r =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            var area = new SceneObject("Area") { Layer = areaLayer };
            area.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.1f); // about 330 pixels across, centred
            area.GetComponent<BoxCollider>()!.IsTrigger = true;
            r.Input.UseTriggerArea = true;
            // The mask is a bit set, not a layer number: layer 8 is bit 8.
            r.Input.TriggerAreaMask = 1 << areaLayer;
            r.Input.TriggerAreaCamera = cam;
        });
        f.Step();
        // The area covers x from about 105 to 435, so the first three points are inside and x =
        // 480 ends the stroke. The button stays down for two more points, which must not finish it
        // a second time.
        ShapeRig.Draw(f, new Vector2[] { new(220, 480), new(260, 480), new(300, 480), new(480, 480), new(500, 500), new(520, 520) });
        Assert.Equal(new[] { "finished:True" }, rig.Journal);
        Assert.Equal(1, rig.Input.CurrentStrokeCount);
        Assert.Equal(3, rig.Texture.StoredStrokes[0].Count);

        ShapeRig.Draw(f, new Vector2[] { new(500, 480), new(480, 300), new(520, 200) }); // pressed outside
        // The press fell outside the area, so there was no stroke to count, and the release had
        // nothing to finish.
        Assert.Equal(1, rig.Input.CurrentStrokeCount);
        Assert.False(rig.Input.IsPressed);
    }

    [Theory]
    [InlineData(1, 16, "0")]
    [InlineData(2, 48, "0,1,2")]
    [InlineData(0, 48, "0,1,2")] // any value but 1 draws the 13-pixel brush
    public void A_two_point_horizontal_stroke_fills_the_bottom_row_and_the_brush_stays_inside(int padding, int count, string rows)
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r => r.Texture.PixelPadding = padding);
        ShapeRig.Draw(f, new[] { new Vector2(100, 700), new Vector2(400, 700) });
        // Rasterises the stored strokes without scoring them, so no templates are needed.
        rig.Texture.ProcessStrokes();
        var pixels = rig.Texture.CurrentPixels!;
        Assert.Equal(256, pixels.Length);
        // The stroke has no height, so it lands in row 0 across all 16 columns. The wide brush
        // reaches two rows further up: 3 * 16 = 48.
        Assert.Equal(count, pixels.Count(p => p == 1));
        var set = new SortedSet<int>();
        // Pixel i lies in column i % 16 and row i / 16, with row 0 at the bottom of the drawing.
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i] == 1) set.Add(i / 16);
        Assert.Equal(rows, string.Join(",", set));
        Assert.Equal(new Vector2(1f, 0f), rig.Texture.StoredStrokes[0][1]); // normalised in place
    }

    /// <summary>
    /// A line has one pixel per step of its longer axis plus the starting pixel: (0, 0) to (5, 2)
    /// gives 6, (2, 13) to (12, 1) gives 13, and a line of no length gives 1. PixelPadding is 1
    /// because the wide brush would add pixels around the line.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 2)]
    [InlineData(0, 0, 2, 5)]
    [InlineData(5, 0, 0, 5)]
    [InlineData(9, 9, 3, 9)]
    [InlineData(4, 4, 4, 4)]
    [InlineData(2, 13, 12, 1)]
    public void Lines_plot_both_ends_and_one_pixel_per_step_of_the_longer_axis(int x0, int y0, int x1, int y1)
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r => r.Texture.PixelPadding = 1);
        // BresenhamLine takes no buffer and plots into the controller's own bitmap, so that is
        // refreshed first; ink left in it would upset the count.
        rig.Texture.UpdatePixelArray(true);
        rig.Texture.BresenhamLine(x0, y0, x1, y1);
        var pixels = rig.Texture.CurrentPixels!;
        int longest = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        Assert.Equal(longest + 1, pixels.Count(p => p == 1));
        Assert.Equal(1, pixels[x0 + y0 * 16]);
        Assert.Equal(1, pixels[x1 + y1 * 16]);

        // The second version plots into a buffer the caller owns and has to give the same number
        // of pixels.
        var other = new byte[256];
        rig.Texture.BresenhamLine2(x0, y0, x1, y1, other);
        Assert.Equal(longest + 1, other.Count(p => p == 1));
        Assert.Equal(1, other[x1 + y1 * 16]);
    }

    /// <summary>
    /// Pairs the expected shape name with the strokes to draw; an empty name means that recognition
    /// must fail.
    /// </summary>
    public static IEnumerable<object[]> Drawings()
    {
        // Forty steps keep the turn between segments near 9°, under the 30° limit, and the points
        // over 20 pixels apart. Far fewer or far more steps would make the input filter drop
        // points.
        yield return new object[] { "circle", new[] { ShapeRig.Ellipse(new Vector2(270, 480), new Vector2(150, 135), 40, 90f) } };
        // The sides are separate strokes because a corner inside one stroke turns by about 90°,
        // and the points after it would be rejected. The sides are also slightly crooked, so the
        // match is not exact.
        yield return new object[] { "square", new[]
        {
            ShapeRig.Segment(new(120, 330), new(420, 338), 8), ShapeRig.Segment(new(420, 338), new(412, 625), 8),
            ShapeRig.Segment(new(412, 625), new(128, 615), 8), ShapeRig.Segment(new(128, 615), new(120, 330), 8),
        } };
        yield return new object[] { "triangle", new[]
        {
            ShapeRig.Segment(new(110, 350), new(430, 362), 8), ShapeRig.Segment(new(430, 362), new(262, 630), 8),
            ShapeRig.Segment(new(262, 630), new(110, 350), 8),
        } };
        // The line rises 30 pixels over 350, about 5°, and must still count as a line.
        yield return new object[] { "line", new[] { ShapeRig.Segment(new(90, 500), new(440, 530), 10) } };
        // A scribble: a stroke down to the right, one back up, and one across low down.
        yield return new object[] { "", new[]
        {
            ShapeRig.Segment(new(100, 600), new(400, 600), 8), ShapeRig.Segment(new(400, 600), new(100, 300), 8),
            ShapeRig.Segment(new(100, 300), new(400, 300), 8),
        } };
        yield return new object[] { "", new[] { ShapeRig.Segment(new(100, 300), new(400, 600), 8), ShapeRig.Segment(new(100, 600), new(400, 300), 8) } };
    }

    [Theory]
    [MemberData(nameof(Drawings))]
    public void Freshly_drawn_shapes_are_recognised_against_the_four_templates_and_a_scribble_fails(string expected, List<Vector2>[] strokes)
    {
        using var f = new HeadlessFixture();
        // Four strokes are enough for the square. With automatic detection off, the fourth does
        // not start recognition itself, so the button press below accounts for the whole journal.
        var rig = ShapeRig.Build(f, r =>
        {
            r.Input.MaximumStrokeCount = 4;
            r.Input.AutoDetectOnLastStrokeFinished = false;
        });
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        foreach (var stroke in strokes) ShapeRig.Draw(f, stroke);
        rig.Journal.Clear();
        ShapeRig.Press(f, 2); // the middle button asks for recognition
        Assert.Equal(new[] { "calculate", expected.Length > 0 ? "success:" + expected : "fail" }, rig.Journal);
        Assert.Equal(expected.Length == 0, f.Warnings.Contains("OnMeasureFinishFail"));
        Assert.Empty(f.Errors);

        // The bitmap is shown as a point-filtered texture, white where there is ink.
        var texture = rig.Texture.Texture!;
        Assert.Equal(16, texture.Width);
        Assert.Equal(FilterMode.Point, texture.FilterMode);
        var ink = rig.Texture.CurrentPixels!;
        // Texture pixels and bitmap cells share the same index, so no row is flipped on the way.
        for (int i = 0; i < ink.Length; i++)
            Assert.Equal(ink[i] != 0 ? (byte)255 : (byte)0, texture.RawPixels[i].R);
    }

    [Fact]
    public void The_early_exit_stops_hopeless_templates_and_the_shipped_factor_lets_matches_through()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r =>
        {
            r.Texture.LogAllMeasurements = true;
            r.Input.AutoDetectOnLastStrokeFinished = false;
            r.Input.MaximumStrokeCount = 10;
        });
        Assert.Equal(0.2f, rig.Texture.QuitMeasureThresholdPercentage);
        var full = DataAsset.Create<ShapeRecognizeDataSO>("full");
        // The log prints Name as the shape and the name given to Create as the file, so the two
        // can differ.
        full.Name = "full";
        full.Pixels = Enumerable.Repeat((byte)1, 256).ToArray();
        // The count comes from Pixels, so this has to follow the assignment; a template whose
        // PixelCount is 0 is refused with an error.
        full.CalculateCount();
        // Added ahead of the four shapes, so it is entry [0] in the log.
        rig.Texture.DataSOList.Add(full);
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        // The stroke inks 48 of the 256 pixels, which leaves 208 empty ones that disagree with the
        // full template. After 147 of those the sum is 48 - 73.5 = -25.5, just short of stopping;
        // the next one crosses the threshold.
        ShapeRig.Draw(f, new[] { new Vector2(100, 700), new Vector2(400, 700) });
        ShapeRig.Press(f, 2);
        Assert.Equal("success:line", rig.Journal[^1]);
        // Rows 0-2 match (+48), then every empty pixel on ink takes 0.5: after 148 of them the sum is -26, at or
        // below -25.6, and the scan stops: -26 / 256, where the whole scan would have given -56 / 256.
        Assert.Contains(f.Log.Messages(LogLevel.Info), m => m.Contains("[0] shape=\"full\" file = full\" measure=-0.1016", StringComparison.Ordinal));

        // The factor as first told (-0.2) put the threshold at +25.6: every scan ended after one pixel.
        rig.Journal.Clear();
        rig.Texture.QuitMeasureThresholdPercentage = -0.2f;
        // The stroke is still stored, so the same drawing is scored again and the changed factor
        // alone turns the success into a failure.
        ShapeRig.Press(f, 2);
        Assert.Equal(new[] { "calculate", "fail" }, rig.Journal);
    }

    [Fact]
    public void Recognition_logs_its_time_and_every_measure()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r =>
        {
            r.Texture.LogAllMeasurements = true;
            r.Texture.LogProcessingTime = true;
        });
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        ShapeRig.Draw(f, new[] { new Vector2(100, 700), new Vector2(400, 700) });
        ShapeRig.Press(f, 2);
        var info = f.Log.Messages(LogLevel.Info).ToArray();
        // The pattern wants a point as the decimal separator, so the time must not be formatted
        // with a culture that uses a comma.
        Assert.Matches(@"^Processing time = \d+\.\d{3}ms$", info[0]);
        // The number after "Best measure:" is the score, not an index: the line template is entry
        // [3]. Its 1.0000 means that the drawing and the template agree on every pixel.
        Assert.Equal(
            "Best measure: 1 shape=\"line\" file=\"Shape line\"\nAll measures:\n" +
            "[0] shape=\"circle\" file = Shape circle\" measure=-0.1098\n" +
            "[1] shape=\"square\" file = Shape square\" measure=-0.0385\n" +
            "[2] shape=\"triangle\" file = Shape triangle\" measure=0.0143\n" +
            "[3] shape=\"line\" file = Shape line\" measure=1.0000", info[1]);
    }

    [Fact]
    public void Without_usable_templates_recognition_fails_with_a_warning_and_bad_templates_are_skipped()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r => r.Texture.FinalMeasureThreshold = 0f); // even a threshold of 0 cannot pass
        ShapeRig.Draw(f, new[] { new Vector2(100, 700), new Vector2(400, 700) });
        ShapeRig.Press(f, 2);
        Assert.Equal(new[] { "finished:True", "calculate", "fail" }, rig.Journal);
        Assert.Contains(f.Warnings, w => w.Contains("no usable shape templates", StringComparison.Ordinal));

        var empty = DataAsset.Create<ShapeRecognizeDataSO>("empty");
        empty.Name = "empty";
        empty.Pixels = new byte[256];
        empty.CalculateCount();
        var small = DataAsset.Create<ShapeRecognizeDataSO>("small");
        small.Name = "small";
        small.Pixels = new byte[] { 1, 1, 1 };
        small.CalculateCount();
        // Three entries that cannot be scored, one with no ink, one of the wrong size and one
        // null, stand before the good ones. They must cost one error each without ending the scan.
        rig.Texture.DataSOList.AddRange(new[] { empty, small, null });
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        rig.Journal.Clear();
        f.Log.Clear();
        ShapeRig.Press(f, 2);
        Assert.Equal(new[] { "calculate", "success:line" }, rig.Journal);
        Assert.Equal(3, f.Errors.Length);
        Assert.Contains(f.Errors, e => e.Contains("\"empty\" has a PixelCount of 0", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("\"small\" has 3 pixels where the bitmap has 256", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_strokes_are_ignored_and_recognising_nothing_scores_the_bitmap_as_it_is()
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f);
        rig.Texture.DataSOList.AddRange(ShapeRig.Templates());
        // Fills the point list and calls the handler directly, past the pointer and its filter, to
        // reach a stroke of a single point.
        rig.Input.CurrentPointList.Add(new Vector2(3, 4));
        rig.Texture.OnStrokeFinished(true);
        Assert.Contains("Stroke with < 2 points - ignored", f.Warnings);
        Assert.Empty(rig.Texture.StoredStrokes);

        rig.Texture.UpdatePixelArray(true);
        // Marks one pixel by hand. It has to survive the calculation below, which shows that
        // recognition without strokes does not wipe the bitmap.
        rig.Texture.CurrentPixels![5] = 1;
        rig.Texture.OnStrokeCalculate();
        Assert.Contains("No strokes", f.Warnings);
        Assert.Equal(1, rig.Texture.CurrentPixels[5]);
        // There is no "calculate" entry, because that event belongs to the input controller and
        // the texture controller's handler was called directly.
        Assert.Equal(new[] { "fail" }, rig.Journal);
    }

    /// <summary>
    /// Both points are the same, so the stroke has neither width nor height and becomes the point
    /// (0, 0). A diamond reaching two cells each way has 13 cells, and 3 + 2 + 1 = 6 of them remain
    /// when its centre sits in the corner. A cell off the left edge must be dropped, not wrapped
    /// into the row below.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 6)] // the brush's cells that fall inside the bitmap
    public void A_stroke_without_size_is_a_dot_in_the_corner(int padding, int pixels)
    {
        using var f = new HeadlessFixture();
        var rig = ShapeRig.Build(f, r => r.Texture.PixelPadding = padding);
        rig.Input.CurrentPointList.AddRange(new[] { new Vector2(3, 4), new Vector2(3, 4) });
        rig.Texture.OnStrokeFinished(true);
        rig.Texture.ProcessStrokes(); // its size of 0 used to divide the points into NaN pixels
        Assert.Equal(pixels, rig.Texture.CurrentPixels!.Count(p => p == 1));
        Assert.Equal(1, rig.Texture.CurrentPixels![0]);
        Assert.Equal(Vector2.Zero, rig.Texture.StoredStrokes[0][1]);
    }

    [Fact]
    public void The_view_shows_the_bitmap_texture_when_it_changes()
    {
        using var f = new HeadlessFixture();
        // Assigned inside the callback, which Build runs before it returns, so it is set by the
        // time of the first assertion.
        RawImage image = null!;
        var rig = ShapeRig.Build(f, r =>
        {
            var canvas = new SceneObject("Canvas", true);
            canvas.AddComponent<Canvas>();
            var o = new SceneObject("Bitmap", true);
            o.Transform.SetParent(canvas.Transform, false);
            image = o.AddComponent<RawImage>();
            var view = o.AddComponent<ShapeRecognizeTextureView>();
            view.RawImage = image;
            view.TextureController = r.Texture;
        });
        Assert.Null(image.Texture); // the first clear ran before the view started listening
        // The right button clears the drawing, which renews the bitmap and makes the view pick up
        // its texture.
        ShapeRig.Press(f, 1);
        Assert.Same(rig.Texture.Texture, image.Texture);
    }
}
