/*
 * Exercises DrawOnCylinder, a painter that stamps a colour into a render texture where a pointer
 * ray meets a surface. Build sets up a camera, a quad, a tool and a painter in a headless scene
 * and steps one frame, after which the painter's RT exists. A test then queues input and steps
 * frames, or calls the painter directly, and reads the texels back through Pixels or Painted.
 * Queued input takes effect when a frame is stepped, so checks on the pointer path follow f.Step,
 * while direct calls are checked at once.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Geometry.Tests;

public class DrawOnCylinderTests
{
    private const int Size = 8;
    private const int SurfaceLayer = 9;
    /// <summary>
    /// Screen points in pixels. The rig's quad lies under this one and not under OffSurface, so
    /// moving the camera or resizing the quad can break both.
    /// </summary>
    private static readonly Vector2 OnSurface = new(300f, 520f);
    private static readonly Vector2 OffSurface = new(20f, 20f);

    private sealed class Rig
    {
        public DrawOnCylinder Painter = null!;
        public Material Mesh = null!;
        public SceneObject Tool = null!;
    }

    // A camera looking at a quad 5 ahead that fills the middle of the screen; the painter draws a one-texel stamp.
    private static Rig Build(HeadlessFixture f, Action<Rig>? setup = null)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = Vector3.Zero;
            var quad = Primitives.CreatePrimitive(PrimitiveType.Quad);
            quad.Layer = SurfaceLayer;
            quad.Transform.Position = new Vector3(0f, 0f, 5f);
            quad.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            rig.Mesh = new Material(Shader.Find("Unlit/Texture"));
            rig.Tool = new SceneObject("Tool");
            rig.Painter = new SceneObject("Painter").AddComponent<DrawOnCylinder>();
            rig.Painter.Resolution = Size;
            rig.Painter.RTMaterial = DrawOnCylinderShader.CreateMaterial();
            rig.Painter.RTMeshMaterial = rig.Mesh;
            rig.Painter.ShouldWrapUV = false;
            rig.Painter.PaintColor = Color.Black;
            rig.Painter.DisplayTool = true;
            rig.Painter.DrawingLayerMask = 1 << SurfaceLayer;
            rig.Painter.ToolTransform = rig.Tool.Transform;
            rig.Painter.ToolObject = rig.Tool;
            rig.Painter.ToolMaterial = new Material(Shader.Find("Particles/Alpha Blended"));
            // Runs last, so a test's values override the defaults above, and inside the scene
            // build, before the first frame is stepped.
            setup?.Invoke(rig);
        });
        f.Step();
        return rig;
    }

    /// <summary>
    /// The clone gives the test a snapshot that later draws cannot change through a shared array.
    /// </summary>
    private static Color32[] Pixels(RenderTexture rt) => (Color32[])Graphics.Device.ReadPixels(rt).Clone();

    /// <summary>
    /// Counts texels that differ from white, so it tells paint from blank only while the clear
    /// colour is white and the paint is not; the test with its own ClearColor compares Pixels
    /// instead.
    /// </summary>
    private static int Painted(RenderTexture rt)
    {
        int n = 0;
        foreach (var px in Graphics.Device.ReadPixels(rt))
            if (!px.Equals((Color32)Color.White)) n++;
        return n;
    }

    private static RaycastHit HitAt(Vector2 screen)
    {
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(new Vector3(screen, 0f)), out var hit));
        return hit;
    }

    [Fact]
    public void A_held_pointer_stamps_at_the_texture_coordinate_under_it_and_the_tool_follows_over_the_surface()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var rt = rig.Painter.RT!;
        Assert.Same(rt, rig.Mesh.MainTexture);
        Assert.Equal(0, Painted(rt));

        // Hovering shows the tool just in front of the surface and paints nothing.
        f.Input().MoveTo(OnSurface);
        f.Step();
        var hit = HitAt(OnSurface);
        Assert.True(rig.Tool.ActiveSelf);
        ParticleRig.Near(hit.Point + new Vector3(0f, 0f, -0.1f), rig.Tool.Transform.Position);
        Assert.Equal(0, Painted(rt));

        f.Input().PressButton(0);
        f.Step();
        var uv = hit.TextureCoord;
        // Scales uv to texels and truncates: u = 0.55 gives 4.4, hence column 4. Rows are stored
        // one after another, so the texel is at y * 8 + x.
        int x = (int)(uv.X * Size), y = (int)(uv.Y * Size);
        var px = Pixels(rt);
        Assert.Equal((Color32)Color.Black, px[y * Size + x]);
        Assert.Equal(1, Painted(rt));

        // Off the surface: no paint, and the tool is hidden.
        f.Input().MoveTo(OffSurface);
        // The button is still down here, so it is the missing surface that stops the paint, not a
        // release.
        f.Step();
        Assert.False(rig.Tool.ActiveSelf);
        Assert.Equal(1, Painted(rt));

        // Space wipes the texture.
        f.Input().Tap(KeyCode.Space);
        // The pointer is still held off the surface, so nothing is stamped again after the wipe.
        f.Step();
        Assert.Equal(0, Painted(rt));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_tool_ray_has_its_own_mask_and_nothing_runs_while_painting_is_off()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r => r.Painter.DrawingLayerMask = 1 << (SurfaceLayer + 1));
        var rt = rig.Painter.RT!;
        f.Input().MoveTo(OnSurface).PressButton(0);
        f.Step();
        Assert.False(rig.Tool.ActiveSelf); // the tool's ray misses, the paint ray does not
        Assert.Equal(1, Painted(rt));

        // Setting CanPaint directly leaves the texture as it is, unlike SetCanPaint(false), which
        // wipes it.
        rig.Painter.CanPaint = false;
        f.Input().MoveTo(new Vector2(250f, 440f)).Tap(KeyCode.Space);
        f.Step(2);
        Assert.Equal(1, Painted(rt));
    }

    [Fact]
    public void OnDidStartToDraw_is_raised_by_the_first_stroke_of_each_drawing()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var journal = new List<string>();
        rig.Painter.OnDidStartToDraw.AddListener(() => journal.Add("start at frame " + Time.FrameCount));
        // Two strokes are queued and both end within the eight steps below, so a single journal
        // entry shows that the second stroke of a drawing raises nothing.
        f.Input().MoveTo(OnSurface).PressButton(0).ReleaseButton(0, 3).PressButton(0, 5).ReleaseButton(0, 7);
        f.Step(8);
        Assert.Single(journal);
        Assert.True(rig.Painter.DidStartToDraw);

        // Ends the drawing: the flag is cleared, the tool hidden and the texture wiped, all before
        // another frame is stepped.
        rig.Painter.SetCanPaint(false);
        Assert.False(rig.Painter.DidStartToDraw);
        Assert.False(rig.Tool.ActiveSelf);
        Assert.Equal(0, Painted(rig.Painter.RT!));
        rig.Painter.SetCanPaint(true);
        f.Step(2);
        Assert.Single(journal); // no stroke yet
        f.Input().PressButton(0).ReleaseButton(0, 2);
        f.Step(3);
        Assert.Equal(2, journal.Count);
    }

    /// <summary>
    /// Pairs a paint colour with the tool tint expected for it. Alpha is halved along with the
    /// other channels: 0.6 becomes 0.3.
    /// </summary>
    public static IEnumerable<object[]> Tints()
    {
        yield return new object[] { new Color(1f, 1f, 1f, 1f), new Color(0.5f, 0.5f, 0.5f, 0.5f) };
        yield return new object[] { new Color(1f, 0.2f, 0f, 0.6f), new Color(0.5f, 0.1f, 0f, 0.3f) };
    }

    [Theory]
    [MemberData(nameof(Tints))]
    public void SetPaintColor_paints_with_the_colour_and_tints_the_tool_with_half_of_it(Color colour, Color tint)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Painter.SetPaintColor(colour);
        Assert.Equal(colour, rig.Painter.PaintColor);
        Assert.Equal(colour, rig.Painter.GetPaintColor());
        Assert.Equal(tint, rig.Painter.ToolMaterial!.GetColor("_TintColor"));
    }

    // The hue after the given seconds from start-up, for a cycle of the given period; a period that is not positive
    // stands still at hue 0 (it used to give NaN colours).
    [Theory]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(2.5f, 2f, 0.25f)]
    [InlineData(1.5f, 2f, 0.75f)]
    [InlineData(1.25f, 1f, 0.25f)]
    [InlineData(0.75f, 0f, 0f)]
    public void With_hue_cycling_the_colour_runs_through_the_hues_once_per_period(float seconds, float period, float hue)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r =>
        {
            r.Painter.UseHueColor = true;
            r.Painter.HueColorPeriod = period;
            // Supplies saturation 0.5 and value 0.8; its hue of 0.6 must not show up, since the
            // hue comes from the clock.
            r.Painter.HueColorSatVal = Color.HSVToRGB(0.6f, 0.5f, 0.8f);
        });
        while (seconds - Time.TimeSinceStart > 1e-5f) f.Step(1, MathF.Min(0.25f, seconds - Time.TimeSinceStart));
        Assert.Equal(seconds, Time.TimeSinceStart, 4);
        var c = rig.Painter.GetPaintColor();
        Color.RGBToHSV(c, out float h, out float s, out float v);
        // The hue is the fraction of a period gone by: 2.5 s at period 2 is 1.25 cycles, hence
        // 0.25.
        Assert.Equal(hue, h, 3);
        Assert.Equal(0.5f, s, 3);
        Assert.Equal(0.8f, v, 3);
        Assert.Equal(1f, c.A);

        rig.Painter.Paint(new Vector2(0.5f, 0.5f));
        Assert.Equal(c, rig.Painter.RTMaterial!.GetColor("_PaintColor"));
    }

    [Fact]
    public void A_painter_enabled_again_makes_a_new_texture_so_its_next_stroke_paints()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r => r.Painter.ClearColor = new Color(0.2f, 0.4f, 0.6f, 1f));
        var old = rig.Painter.RT!;
        rig.Painter.Enabled = false;
        Assert.Null(rig.Painter.RT);
        Assert.False(old.IsCreated);

        rig.Painter.Enabled = true;
        var rt = rig.Painter.RT;
        Assert.NotNull(rt);
        Assert.NotSame(old, rt);
        Assert.Same(rt, rig.Mesh.MainTexture);
        // Read before a frame is stepped, so enabling itself has to create and fill the texture.
        Assert.All(Pixels(rt!), px => Assert.Equal((Color32)new Color(0.2f, 0.4f, 0.6f, 1f), px));
        f.Input().MoveTo(OnSurface).PressButton(0);
        f.Step();
        Assert.Contains((Color32)Color.Black, Pixels(rt!));
    }

    /// <summary>The CPU device, noting every clear of the screen (a clear with no target).</summary>
    private sealed class ScreenClearCounter : IGraphicsDevice
    {
        private readonly CpuGraphicsDevice _cpu = new();
        public int ScreenClears;

        public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) => _cpu.Blit(source, destination, material, pass);

        public void Clear(RenderTexture? target, Color color)
        {
            if (target == null) ScreenClears++;
            _cpu.Clear(target, color);
        }

        public void RenderCamera(Camera camera) => _cpu.RenderCamera(camera);
        public Color32[] ReadPixels(RenderTexture texture) => _cpu.ReadPixels(texture);
        public Texture2D CaptureScreen() => _cpu.CaptureScreen();
    }

    // A disabled painter has no texture: its clear used to clear the screen.
    [Fact]
    public void A_clear_leaves_the_active_target_as_it_was_and_does_nothing_without_a_texture()
    {
        using var f = new HeadlessFixture();
        var device = new ScreenClearCounter();
        // Installed before Build so that clears made while the painter sets itself up are counted
        // too.
        f.Runtime.GetModule<RenderingModule>().Device = device;
        var rig = Build(f);
        var other = new RenderTexture(2, 2);
        RenderTexture.Active = other;
        rig.Painter.Paint(new Vector2(0.5f, 0.5f));
        rig.Painter.ClearTexture();
        Assert.Same(other, RenderTexture.Active);
        Assert.Equal(0, Painted(rig.Painter.RT!));
        rig.Painter.Enabled = false;
        rig.Painter.ClearTexture();
        // SetCanPaint(false) wipes the texture as well, so it is a second way to reach a clear
        // with no texture.
        rig.Painter.SetCanPaint(false);
        Assert.Same(other, RenderTexture.Active);
        Assert.Equal(0, device.ScreenClears);
        Assert.Empty(f.Errors);
    }

    public static IEnumerable<object[]> Stamps()
    {
        // the stamp's uv, brush pixels (square), brush scale, wrap round u, repeat up v, the painted pixels of an 8 x 8 texture
        yield return new object[] { new Vector2(2.5f / 8f, 5.5f / 8f), 0, 1f, false, false, new[] { (2, 5) } };
        // 3 texels along each axis is the border between texels 2 and 3, and a brush 2 wide covers
        // 2 to 4 around it, hence columns and rows 2 and 3.
        yield return new object[] { new Vector2(3f / 8f, 3f / 8f), 2, 1f, false, false, new[] { (2, 2), (3, 2), (2, 3), (3, 3) } };
        yield return new object[] { new Vector2(3f / 8f, 3f / 8f), 1, 2f, false, false, new[] { (2, 2), (3, 2), (2, 3), (3, 3) } };
        // In u the brush spans -0.9 to 1.1 texels: the centre 0.5 is inside, 1.5 is not, and -0.5
        // wraps to column 7. In v it spans 1 to 3, hence rows 1 and 2.
        yield return new object[] { new Vector2(0.1f / 8f, 2f / 8f), 2, 1f, true, false, new[] { (0, 1), (0, 2), (7, 1), (7, 2) } };
        yield return new object[] { new Vector2(0.1f / 8f, 2f / 8f), 2, 1f, false, false, new[] { (0, 1), (0, 2) } };
        var column = new (int, int)[8];
        for (int y = 0; y < 8; y++) column[y] = (4, y);
        // Repeating up v fills column 4 in all eight rows, although the stamp itself is in row 1.
        yield return new object[] { new Vector2(4.5f / 8f, 1.5f / 8f), 0, 1f, false, true, column };
    }

    [Theory]
    [MemberData(nameof(Stamps))]
    public void The_stamp_draws_the_brush_at_its_own_pixel_size_times_the_scale_round_the_seam_and_up_the_height(
        Vector2 uv, int brushPixels, float scale, bool wrap, bool repeatY, (int x, int y)[] painted)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r =>
        {
            // 0 stands for no brush texture, in which case the stamp is a single texel.
            r.Painter.BrushTexture = brushPixels == 0 ? null : Texture2D.Solid(brushPixels, brushPixels, Color.White);
            r.Painter.BrushScale = scale;
            r.Painter.ShouldWrapUV = wrap;
            r.Painter.ShouldRepeatY = repeatY;
            r.Painter.PaintColor = Color.Red;
        });
        rig.Painter.Paint(uv);
        // The third component carries the wrap flag to the shader.
        Assert.Equal(new Vector4(uv.X, uv.Y, wrap ? 1f : 0f, 0f), rig.Painter.RTMaterial!.GetVector("_PaintUV"));
        var px = Pixels(rig.Painter.RT!);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var expected = Array.IndexOf(painted, (x, y)) >= 0 ? (Color32)Color.Red : (Color32)Color.White;
                Assert.True(expected.Equals(px[y * Size + x]), "pixel (" + x + ", " + y + ") is " + px[y * Size + x]);
            }
    }
}
