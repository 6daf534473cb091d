/*
 * Tests the scene that joins a dough slab, a drawing board with shape recognition, mesh export and
 * a walking figure with after-images. Load starts the scene and returns its driver, through which
 * the tests reach every piece. Input is scripted through f.Input() and takes effect in the frames
 * stepped afterwards, so each gesture is followed by enough steps to finish it. Draw turns pixel
 * offsets from the board's centre into strokes. Exported files and the time scale live outside the
 * scene, so the tests on them depend on more than the scene's own state.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class DrawAndExportSceneTests
{
    private static DrawAndExportDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("draw-and-export");
        f.Step(2);
        return EngineObject.FindObjectOfType<DrawAndExportDriver>()!;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // Strokes drawn on the screen over the board, one point per frame.
    private static void Draw(HeadlessFixture f, params (Vector2 from, Vector2 to)[] strokes)
    {
        // The centre is projected once, so all strokes of a call share the same origin, and their
        // offsets are in pixels.
        var board = Screen(DrawAndExportScene.BoardCentre);
        foreach (var (from, to) in strokes)
        {
            f.Input().Drag(board + from, board + to, 8);
            // A stroke takes 8 moves; the three extra frames let the release arrive before the
            // next stroke begins.
            f.Step(11);
        }
    }

    [Fact]
    public void The_scene_builds_its_pieces_without_complaint()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        Assert.Equal(20 * 8 - 15, d.Slab!.MyMesh!.VertexCount);
        Assert.Equal(new[] { "circle", "square", "triangle", "line" }, d.Recogniser!.DataSOList.Select(t => t!.Name).ToArray());
        Assert.Same(d.Recogniser.Texture, d.Bitmap!.Texture);
        Assert.False(d.DoneLabel!.SceneObject.ActiveSelf);
        Assert.True(d.Walker!.IsWalking);
        Assert.NotNull(d.Walker.GetComponentInChildren<SkinnedMeshRenderer>()!.SkinnedMesh);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);

        // The developer key records the four templates again from their canonical strokes.
        var shipped = d.Recogniser.DataSOList[0];
        f.Input().Tap(KeyCode.T);
        f.Step(3);
        // A new object with the same pixels shows that the template was really recorded again and
        // that recording gives the same result as the shipped data.
        Assert.NotSame(shipped, d.Recogniser.DataSOList[0]);
        Assert.Equal(shipped!.Pixels, d.Recogniser.DataSOList[0]!.Pixels);
        Assert.Equal("templates recorded: circle 164 square 156 triangle 140 line 48 pixels", d.ExportLabel!.Text);
    }

    [Fact]
    public void Dragging_off_the_board_spreads_the_dough_that_way_and_J_cycles_the_brush()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var slab = d.Slab!;
        var before = slab.OutlinePoints.ToArray();
        var centre = DrawAndExportScene.SlabCentre;
        f.Input().Drag(Screen(centre), Screen(centre + new Vector3(0.8f, 0f, 0f)), 12);
        f.Step(15);
        var after = slab.OutlinePoints;
        // The outline is read as four sides of 8 points. Index 8 + 4 = 12 is the middle of the
        // second side, the right one, and indices 24 to 31 are the left side.
        const int n = 8;
        // The right side pushed out toward its limit; the left side (the last of the four) stayed.
        Assert.True(after[n + n / 2].X > before[n + n / 2].X + 0.1f);
        for (int i = 3 * n; i < 4 * n; i++) Assert.Equal(before[i], after[i]);

        string mode = d.ModeLabel!.Text;
        f.Input().Tap(KeyCode.J);
        f.Step(3);
        Assert.Equal(JoystickType.ClosestVertexByAngle_ClosestNeighbourByDistance, slab.CurrentJoystickType);
        Assert.NotEqual(mode, d.ModeLabel.Text);
    }

    [Fact]
    public void Spread_to_the_limit_the_dough_shows_done()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var slab = d.Slab!;
        // The direction turns by 0.37 radians a step, about 17 steps to a full turn, so the pushes
        // go round all sides. The bound of 400 ends the loop if the dough never gets done.
        for (int i = 0; i < 400 && !d.IsDoughDone; i++)
        {
            float a = i * 0.37f;
            slab.UpdateMeshWithDefaultParameters(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), Vector3.Zero);
        }
        Assert.True(d.IsDoughDone);
        // No frame is stepped after the loop, so the label must be switched on during the slab
        // update itself.
        Assert.True(d.DoneLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_square_on_the_board_is_named_beside_its_bitmap_and_a_scribble_is_no_match()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        // The four corners make a box 160 pixels wide and 150 high, drawn in order so that each
        // stroke starts where the one before ended.
        var a = new Vector2(-80f, -75f);
        var b = new Vector2(80f, -75f);
        var c = new Vector2(80f, 75f);
        var e = new Vector2(-80f, 75f);
        Draw(f, (a, b), (b, c), (c, e), (e, a)); // the fourth stroke asks for recognition
        Assert.Equal("square", d.ShapeLabel!.Text);
        // A drag of 8 moves leaves 9 points: the start and one for each move.
        Assert.Equal(9, d.Chalk[0].PositionCount); // the chalk stays up with the bitmap
        Assert.Contains((byte)1, d.Recogniser!.CurrentPixels!);

        // The next drawing starts on a clean board; the middle button asks for recognition.
        Draw(f, (new Vector2(-90f, 60f), new Vector2(90f, -60f)));
        Assert.Equal("", d.ShapeLabel.Text);
        // Only the first chalk line is in use now; the second was emptied along with the old
        // drawing.
        Assert.Equal(0, d.Chalk[1].PositionCount);
        Draw(f, (new Vector2(-90f, -60f), new Vector2(90f, 60f)));
        // Two crossing strokes are fewer than the four that start recognition by themselves, so it
        // has to be asked for. The button is released one frame after the press.
        f.Input().PressButton(2).ReleaseButton(2, 1);
        f.Step(3);
        Assert.Equal(DrawAndExportDriver.NoMatch, d.ShapeLabel.Text);

        // The right button clears the board and the name.
        f.Input().PressButton(1).ReleaseButton(1, 1);
        f.Step(3);
        Assert.Equal("", d.ShapeLabel.Text);
        Assert.Equal(0, d.Chalk[0].PositionCount);
        Assert.DoesNotContain((byte)1, d.Recogniser.CurrentPixels!);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void E_exports_the_slab_and_the_cube_into_the_exports_folder_and_shows_their_names()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        f.Input().Tap(KeyCode.E);
        f.Step(3);
        // The second export must get new numbers and leave the first one's files in place:
        // LastExport names only the second pair, while the folder holds both.
        f.Input().Tap(KeyCode.E);
        f.Step(3);
        Assert.Equal(new[] { "slab1", "cube1" }, d.LastExport);
        Assert.Contains("slab1.obj", d.ExportLabel!.Text);
        Assert.Contains("cube1.obj", d.ExportLabel.Text);
        var folder = Path.Combine(UserData.Root, "exports");
        // Sorted by ordinal comparison because the order of a directory listing is not fixed. The
        // exact list also requires that the folder held nothing else beforehand.
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "cube0.mtl", "cube0.obj", "cube1.mtl", "cube1.obj", "slab0.mtl", "slab0.obj", "slab1.mtl", "slab1.obj" }, files);
        var slab = File.ReadAllText(Path.Combine(folder, "slab0.obj"));
        Assert.StartsWith("mtllib ./slab0.mtl\ng Dough\n", slab);
        // The space after "v" keeps out other records such as "vt" and "vn". The 145 is the mesh's
        // vertex count, 20 * 8 - 15.
        Assert.Equal(145, slab.Split('\n').Count(l => l.StartsWith("v ", StringComparison.Ordinal)));
        Assert.Contains("newmtl Dough\n", File.ReadAllText(Path.Combine(folder, "slab0.mtl")));
    }

    [Fact]
    public void The_figure_walks_one_lap_leaving_after_images_then_stands_and_W_walks_again()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        f.StepSeconds(1f);
        Assert.NotEmpty(d.AfterImages!.CacheDataList);
        // With the second already stepped this goes two seconds past the lap, enough for the
        // figure to stop and its last images to fade.
        f.StepSeconds(DrawAndExportScene.LapSeconds + 1f);
        Assert.False(d.Walker!.IsWalking);
        Assert.Empty(d.AfterImages.CacheDataList);
        f.StepSeconds(1f);
        Assert.Empty(d.AfterImages.CacheDataList); // standing still makes none

        f.Input().Tap(KeyCode.W);
        f.StepSeconds(1f);
        Assert.True(d.Walker.IsWalking);
        Assert.NotEmpty(d.AfterImages.CacheDataList);
    }

    [Fact]
    public void P_stops_game_time_while_the_after_images_keep_fading()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        f.StepSeconds(1f);
        var walker = d.Walker!.Transform.Position;
        f.Input().Tap(KeyCode.P);
        f.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotEqual("", d.PauseLabel!.Text);
        // The controllers are collected now because the list empties as the images go, and their
        // end is checked afterwards.
        var copies = d.AfterImages!.CacheDataList.Select(c => c.InstanceController!).ToArray();
        Assert.NotEmpty(copies);
        var position = d.Walker.Transform.Position;
        f.StepSeconds(1f);
        Assert.Equal(position, d.Walker.Transform.Position);
        // Shows that the figure was still moving just before the pause, so standing still above is
        // due to the stopped clock.
        Assert.NotEqual(walker, position);
        Assert.All(copies, c => Assert.False(c.IsAlive)); // faded out and gone in real time
        Assert.Empty(d.AfterImages.CacheDataList);

        f.Input().Tap(KeyCode.P);
        f.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("", d.PauseLabel.Text);

        // Leaving the scene paused hands the next one a running clock.
        f.Input().Tap(KeyCode.P);
        f.Step(2);
        f.Runtime.Scenes.LoadSceneNow("draw-and-export");
        f.Step();
        // Time.TimeScale is static and outlives the scene, so without a reset the next scene would
        // start frozen.
        Assert.Equal(1f, Time.TimeScale);
    }
}
