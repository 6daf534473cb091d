/*
 * Checks painting into a render texture by uv, and what feeds it: a held pointer, a target moving
 * over a box in the world, and trigger zones. Gradient textures are tested at the end. Tests about
 * the picture use the UVPaintShader material and read pixels back. Tests about when, where and
 * with which brush a stamp happens use StampLogMaterial on a 1x1 painter and count or inspect log
 * entries. Most rigs are built in BuildScene and stepped one frame, so the painter has started
 * before the test acts.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class PaintingTests
{
    /// <summary>What the paint material held at one stamp.</summary>
    internal readonly record struct Stamp(Vector4 PaintUV, float ScaleX, float ScaleY, Texture? Brush, Color Color);

    private static readonly int PaintUVId = Shader.PropertyToID("_PaintUV");

    /// <summary>A paint material whose shader writes down every stamp instead of drawing: on a 1x1 painter
    /// its kernel runs once per stamp.</summary>
    internal static Material StampLogMaterial(List<Stamp> log)
    {
        // The kernel reads the material at the moment of the blit, so a value that is set for one
        // stamp and restored later is logged as it was used. It returns the source colour, which
        // leaves the texture unchanged. It runs per pixel, so a larger painter would log one stamp
        // several times.
        var shader = new Shader("Test/StampLog", ShaderKind.Effect)
        {
            CpuBlit = (in BlitContext c, float u, float v) =>
            {
                var m = c.Material;
                log.Add(new Stamp(m.GetVector(PaintUVId), m.GetFloat("_BrushScaleX"), m.GetFloat("_BrushScaleY"), m.GetTexture("_Brush"), m.GetColor("_PaintColor")));
                return c.Sample(u, v);
            },
        };
        return new Material(shader);
    }

    /// <summary>
    /// Called inside BuildScene, before the painter starts, because the resolution has to be known
    /// when the texture is made. rtMaterial may be null for tests that clear but do not paint.
    /// </summary>
    internal static UVPaintingController Painter(Material? rtMaterial, int width = 1, int height = 1, string name = "Painter")
    {
        var p = new SceneObject(name).AddComponent<UVPaintingController>();
        p.ResolutionX = width;
        p.ResolutionY = height;
        p.RTMaterial = rtMaterial;
        return p;
    }

    private static Color32 At(RenderTexture rt, int x, int y) => Graphics.Device.ReadPixels(rt)[y * rt.Width + x];

    // ---------------------------------------------------------------- the stamp itself

    public static IEnumerable<object[]> StampPixels()
    {
        // uv, wrap x, repeat x, the pixels (x, y) of a 16x8 texture that take the paint
        yield return new object[] { new Vector2(3.5f / 16f, 1.5f / 8f), false, false, new[] { (3, 1) } };
        // y = 6.5/8 is the centre of row 6. A vertical flip would put this stamp on row 1 and the
        // previous one on row 6.
        yield return new object[] { new Vector2(3.5f / 16f, 6.5f / 8f), false, false, new[] { (3, 6) } };
        // The brush is 1.5 pixels wide, so around 0.1 it covers -0.65 to 0.85. That takes in the
        // centre of column 0 at 0.5 and also -0.5, which wraps to column 15. Without wrapping the
        // part beyond the edge is lost.
        yield return new object[] { new Vector2(0.1f / 16f, 1.5f / 8f), true, false, new[] { (0, 1), (15, 1) } };
        yield return new object[] { new Vector2(0.1f / 16f, 1.5f / 8f), false, false, new[] { (0, 1) } };
        var row = new (int, int)[16];
        for (int x = 0; x < 16; x++) row[x] = (x, 1);
        yield return new object[] { new Vector2(3.5f / 16f, 1.5f / 8f), false, true, row };
    }

    [Theory]
    [MemberData(nameof(StampPixels))]
    public void A_stamp_lands_on_the_pixels_its_uv_names_with_row_0_at_the_bottom(Vector2 uv, bool wrapX, bool repeatX, (int x, int y)[] painted)
    {
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        f.BuildScene(_ =>
        {
            p = Painter(UVPaintShader.CreateMaterial(), 16, 8);
            // 1.5 pixels reach 0.75 to each side of the stamp's centre: enough for the pixel it
            // lands in, too little for the neighbours' centres 1 pixel away.
            p.BrushUVSizeX = 1.5f / 16f;
            p.BrushUVSizeY = 1.5f / 8f;
            p.WrapUVX = wrapX;
            p.PaintOnWholeX = repeatX;
            p.PaintColor = Color.Red;
        });
        f.Step();
        p.PaintOnUV(uv);
        var rt = p.RT!;
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
            {
                var expected = Array.IndexOf(painted, (x, y)) >= 0 ? new Color32(255, 0, 0, 255) : new Color32(255, 255, 255, 255);
                Assert.True(expected.Equals(At(rt, x, y)), "pixel (" + x + ", " + y + ") is " + At(rt, x, y));
            }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_preset_alpha_blends_each_stamp_halfway_and_a_brush_shapes_it()
    {
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        f.BuildScene(_ => p = Painter(UVPaintShader.CreateMaterial(), 8, 8));
        f.Step();
        // Red, green and blue are taken over, but the alpha stays at the painter's preset 0.5
        // although the argument has 1.
        p.SetPaintColor(new Color(0f, 0f, 1f, 1f));
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), p.PaintColor);

        // A brush whose left half is clear: the stamp covers the whole texture but paints only its right half.
        var brush = new Texture2D(2, 1) { WrapMode = TextureWrapMode.Clamp };
        // Clamping keeps sampling near the brush's edges from mixing in the opposite texel, so
        // column 0 gets pure clear and column 7 pure white.
        brush.SetPixel(0, 0, Color.Clear);
        brush.SetPixel(1, 0, Color.White);
        brush.Apply();
        p.BrushTexture = brush;
        p.BrushUVSizeX = p.BrushUVSizeY = 1f;
        p.WrapUVX = p.WrapUVY = false;
        p.PaintOnUV(new Vector2(0.5f, 0.5f));
        Assert.Equal(new Color32(255, 255, 255, 255), At(p.RT!, 0, 4));
        // Half blue over white takes red and green from 255 to 127.5, stored as 128, and the
        // second stamp takes them from 128 to 64. Blue is 255 in both colours and stays.
        Assert.Equal(new Color32(128, 128, 255, 255), At(p.RT!, 7, 4));
        p.PaintOnUV(new Vector2(0.5f, 0.5f));
        Assert.Equal(new Color32(64, 64, 255, 255), At(p.RT!, 7, 4));
    }

    // ---------------------------------------------------------------- clear, fill, bind, release

    [Fact]
    public void A_clear_binds_the_texture_draws_the_initial_material_over_it_and_restores_the_active_target()
    {
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        var mesh = new Material(Shader.Find("Unlit/Texture"));
        var other = new RenderTexture(2, 2);
        f.BuildScene(_ =>
        {
            // No paint material is needed to clear. With ClearOnStart off the texture does not
            // exist until ClearTexture is called, which the null check after the first frame
            // confirms.
            p = Painter(null, 4, 4);
            p.ClearOnStart = false;
            p.RTMeshTextureName = "_PaintTex";
            p.RTMeshMaterial = mesh;
            p.ClearColor = Color.Green;
        });
        f.Step();
        Assert.Null(p.RT);
        // Another target is made active, so a clear that resets it to null or leaves its own
        // texture active is caught.
        RenderTexture.Active = other;
        p.ClearTexture();
        Assert.Same(p.RT, mesh.GetTexture("_PaintTex"));
        Assert.Same(other, RenderTexture.Active);
        Assert.Equal((Color32)Color.Green, At(p.RT!, 2, 2));

        var stripes = Texture2D.Checker(4, 1, Color.White, Color.Black, 2);
        stripes.WrapMode = TextureWrapMode.Clamp;
        // Yellow times white gives yellow and yellow times black stays black, so the pixels show
        // both texture and tint. Neither is the green of the clear, so the material was drawn over
        // it.
        p.InitialTextureMaterial = new Material(Shader.Find("Unlit/Texture")) { MainTexture = stripes, Color = Color.Yellow };
        var first = p.RT;
        p.ClearTexture();
        Assert.Same(first, p.RT);
        Assert.Equal((Color32)Color.Yellow, At(p.RT!, 0, 3));
        Assert.Equal((Color32)Color.Black, At(p.RT!, 3, 0));
        Assert.Same(other, RenderTexture.Active);
    }

    [Theory]
    [InlineData("paint")]
    [InlineData("fill")]
    public void Painting_or_filling_before_the_first_clear_makes_the_texture_first(string operation)
    {
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        var mesh = new Material(Shader.Find("Unlit/Texture"));
        f.BuildScene(_ =>
        {
            p = Painter(UVPaintShader.CreateMaterial(), 4, 4);
            p.ClearOnStart = false;
            p.RTMeshMaterial = mesh;
            p.PaintColor = Color.Blue;
            // At 4x4 a brush of 0.2 is 0.8 pixels wide. Around 0.4, or 1.6 pixels, it spans 1.2 to
            // 2.0 and meets only the centre of column 1, and the rows work out alike. Pixel (3, 3)
            // thus keeps the clear's white when painting and turns blue when filling.
            p.BrushUVSizeX = p.BrushUVSizeY = 0.2f;
        });
        f.Step();
        if (operation == "paint") p.PaintOnUV(new Vector2(0.4f, 0.4f));
        else p.FillTexture();
        Assert.NotNull(p.RT);
        Assert.Same(p.RT, mesh.MainTexture);
        Assert.Equal((Color32)Color.Blue, At(p.RT!, 1, 1));
        Assert.Equal(operation == "paint" ? (Color32)Color.White : (Color32)Color.Blue, At(p.RT!, 3, 3));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_releases_the_texture_with_or_without_a_mesh_material(bool withMeshMaterial)
    {
        // Disabling frees the texture, drops the painter's link to the mesh material, takes the
        // texture out of that material and resets the paint material's stamp values. The case
        // without a mesh material checks that the release does not depend on one.
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        var paint = UVPaintShader.CreateMaterial();
        var mesh = new Material(Shader.Find("Unlit/Texture"));
        f.BuildScene(_ =>
        {
            p = Painter(paint, 4, 4);
            if (withMeshMaterial) p.RTMeshMaterial = mesh;
        });
        f.Step();
        var rt = p.RT!;
        p.PaintOnUV(new Vector2(0.5f, 0.5f));
        Assert.True(rt.IsCreated);
        p.Enabled = false;
        Assert.Null(p.RT);
        Assert.False(rt.IsCreated);
        Assert.Null(p.RTMeshMaterial);
        Assert.Null(mesh.MainTexture);
        Assert.Equal(Vector4.Zero, paint.GetVector("_PaintUV"));
        Assert.Equal(1f, paint.GetFloat("_BrushScale"));

        // Enabled again, the painter needs a mesh material and a new clear to show anything.
        p.Enabled = true;
        p.SetMeshMaterial(mesh);
        p.ClearTexture();
        Assert.NotSame(rt, p.RT);
        Assert.Same(p.RT, mesh.MainTexture);
    }

    [Fact]
    public void A_clone_paints_on_a_texture_of_its_own()
    {
        using var f = new HeadlessFixture();
        UVPaintingController p = null!;
        f.BuildScene(_ => p = Painter(UVPaintShader.CreateMaterial(), 4, 4));
        f.Step();
        // Cloned after the first frame, when the original already has a texture. A clone that kept
        // a reference to it would paint into the original's picture.
        var clone = EngineObject.Instantiate(p);
        f.Step();
        Assert.NotNull(clone.RT);
        Assert.NotSame(p.RT, clone.RT);
    }

    // ---------------------------------------------------------------- pointer painting

    private static (UVPaintingSimpleInputController input, UVPaintingController painter) PointerRig(
        HeadlessFixture f, Material paint, bool tracking, int width = 1, int height = 1, int quadLayer = 0, int mask = ~0)
    {
        // The camera faces a quad 5 units away. At a scale of 200 the quad reaches far past the
        // view, so pointer positions off the screen, such as x = -2000, still hit it. A mask of ~0
        // has every layer bit set.
        UVPaintingSimpleInputController input = null!;
        UVPaintingController painter = null!;
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = Vector3.Zero;
            var quad = Primitives.CreatePrimitive(PrimitiveType.Quad);
            quad.Layer = quadLayer;
            quad.Transform.Position = new Vector3(0f, 0f, 5f);
            quad.Transform.LocalScale = new Vector3(200f, 200f, 1f);
            painter = Painter(paint, width, height);
            input = painter.SceneObject.AddComponent<UVPaintingSimpleInputController>();
            input.UVPaintingController = painter;
            input.UseContinuousTracking = tracking;
            input.LayerMask = mask;
        });
        return (input, painter);
    }

    public static IEnumerable<object[]> Strokes()
    {
        // tracking, pointer x in the first and the second frame, layer mask, stamps in the first and second frame
        yield return new object[] { true, 100f, 450f, ~0, 1, 5 };       // 350 px at 0.01 per px: 4 between, 1 current
        yield return new object[] { true, -2000f, 3000f, ~0, 1, 11 };   // 5000 px: capped at 10 between
        yield return new object[] { true, 100f, 100f, ~0, 1, 1 };       // no move: only the current one
        yield return new object[] { false, 100f, 450f, ~0, 1, 1 };      // tracking off: only the current one
        yield return new object[] { true, 100f, 450f, 1 << 3, 0, 0 };   // the surface is outside the mask
    }

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_held_pointer_paints_where_it_is_and_tracking_fills_in_between(bool tracking, float fromX, float toX, int mask, int first, int second)
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        PointerRig(f, StampLogMaterial(log), tracking, mask: mask);
        f.Step();
        log.Clear();
        // The last argument delays the second move by a frame, with the button still held. The
        // first frame has no earlier position to connect to, so it gives one stamp at most.
        f.Input().MoveTo(new Vector2(fromX, 480f)).PressButton(0).MoveTo(new Vector2(toX, 480f), 1);
        f.Step();
        Assert.Equal(first, log.Count);
        log.Clear();
        f.Step();
        Assert.Equal(second, log.Count);
    }

    [Fact]
    public void In_between_samples_lie_evenly_and_strictly_between_the_two_positions()
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        PointerRig(f, StampLogMaterial(log), true);
        f.Step();
        f.Input().MoveTo(new Vector2(100f, 480f)).PressButton(0).MoveTo(new Vector2(450f, 480f), 1);
        f.Step();
        // The current position is stamped last, after the samples that lead up to it.
        float start = log[^1].PaintUV.X;
        log.Clear();
        f.Step();
        float end = log[^1].PaintUV.X;
        Assert.True(end > start);
        // Four samples cut the stretch into five equal parts, so sample k lies k/5 of the way
        // along and neither end is stamped twice. The quad is parallel to the screen, so equal
        // pixel steps are equal steps in u.
        for (int k = 1; k <= 4; k++) Assert.Equal(start + (end - start) * k / 5f, log[k - 1].PaintUV.X, 4);
    }

    [Fact]
    public void The_secondary_button_clears_and_a_miss_paints_nothing()
    {
        using var f = new HeadlessFixture();
        var (_, painter) = PointerRig(f, UVPaintShader.CreateMaterial(), false, 8, 8);
        f.Step();
        painter.PaintColor = Color.Black;
        // Just off the screen's centre: a ray exactly along the quad's diagonal slips between its triangles.
        f.Click(new Vector2(271f, 480f));
        f.Step(3);
        Assert.Equal((Color32)Color.Black, At(painter.RT!, 4, 4));
        f.Click(new Vector2(270f, 480f), 1);
        f.Step(3);
        Assert.All(Graphics.Device.ReadPixels(painter.RT!), px => Assert.Equal((Color32)Color.White, px));

        // Looking away from the surface, a press paints nothing.
        Camera.Main!.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        // The texture is still white from the clear above, so any black would have to come from
        // this press.
        f.Click(new Vector2(270f, 480f));
        f.Step(3);
        Assert.All(Graphics.Device.ReadPixels(painter.RT!), px => Assert.Equal((Color32)Color.White, px));
    }

    // ---------------------------------------------------------------- world-space painting

    private sealed class WorldRig
    {
        public Transform Box = null!;
        public Transform Target = null!;
        public WorldSpaceUVPaintingController World = null!;
        public UVPaintingController Painter = null!;
        public Material Template = null!;
        public MeshRenderer Renderer = null!;
    }

    private static WorldRig World(HeadlessFixture f, Material paint, bool withTarget = true, Action<WorldRig>? edit = null)
    {
        // The rig is filled object by object and passed to edit last, still inside BuildScene, so
        // a test can override these settings before the components are enabled. Without a target
        // the world painter starts disabled and adds nothing to the log.
        var r = new WorldRig();
        f.BuildScene(_ =>
        {
            var patch = Primitives.CreatePrimitive(PrimitiveType.Plane);
            r.Box = patch.Transform;
            r.Renderer = patch.GetComponent<MeshRenderer>()!;
            r.Template = new Material(Shader.Find("Unlit/Texture")) { Name = "Template" };
            r.Painter = Painter(paint);
            r.Target = new SceneObject("Target").Transform;
            r.World = r.Target.SceneObject.AddComponent<WorldSpaceUVPaintingController>();
            r.World.MyTransform = r.Box;
            r.World.UVPaintingController = r.Painter;
            r.World.Material = r.Template;
            r.World.MeshRenderer = r.Renderer;
            if (withTarget) r.World.TargetTransform = r.Target;
            edit?.Invoke(r);
        });
        return r;
    }

    /// <summary>
    /// The uv is (local - offset) / size + 0.5 on x and z. For the second row that is 1 / 2 + 0.5 =
    /// 1 and -2 / 4 + 0.5 = 0. Y plays no part, so a size of 0 there does no harm. Points outside
    /// the box are not clamped: the last row gives -1 and 2.
    /// </summary>
    public static IEnumerable<object[]> BoxPoints()
    {
        // size, offset, position offset, target in the box transform's local space, expected uv
        yield return new object[] { new Vector3(1, 0, 1), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector2(0.5f, 0.5f) };
        yield return new object[] { new Vector3(2, 0, 4), Vector3.Zero, Vector3.Zero, new Vector3(1, 0, -2), new Vector2(1f, 0f) };
        yield return new object[] { new Vector3(2, 0, 4), new Vector3(1, 5, 1), Vector3.Zero, new Vector3(1, 0, 1), new Vector2(0.5f, 0.5f) };
        yield return new object[] { new Vector3(2, 9, 4), Vector3.Zero, Vector3.Zero, new Vector3(-3, 7, 6), new Vector2(-1f, 2f) };
    }

    [Theory]
    [MemberData(nameof(BoxPoints))]
    public void World_positions_map_into_the_box_in_its_own_space(Vector3 size, Vector3 offset, Vector3 positionOffset, Vector3 local, Vector2 expected)
    {
        using var f = new HeadlessFixture();
        var r = World(f, StampLogMaterial(new List<Stamp>()), edit: w =>
        {
            w.Box.Position = new Vector3(10f, 2f, -3f);
            w.Box.Rotation = Rotations.Euler(0f, 90f, 0f);
            w.Box.LocalScale = new Vector3(2f, 1f, 0.5f);
            w.World.Size = size;
            w.World.Offset = offset;
            w.World.PositionOffset = positionOffset;
        });
        // The local point is taken to world space and must come back through the same transform,
        // so position, turn and uneven scale cancel out. Size and Offset are therefore in the
        // box's own units.
        var uv = r.World.WorldToUV(r.Box.TransformPoint(local));
        Assert.Equal(expected.X, uv.X, 4);
        Assert.Equal(expected.Y, uv.Y, 4);
    }

    [Fact]
    public void The_position_offset_is_added_in_world_space_before_mapping()
    {
        using var f = new HeadlessFixture();
        var r = World(f, StampLogMaterial(new List<Stamp>()), edit: w =>
        {
            w.Box.Rotation = Rotations.Euler(0f, 90f, 0f);
            w.World.Size = new Vector3(2f, 0f, 2f);
            // One unit along the box's X axis, written in world space. With a size of 2 it moves u
            // by 0.5, to 1. Taken as a local offset it would point along the box's Z axis and
            // leave u at 0.5.
            w.World.PositionOffset = w.Box.TransformDirection(new Vector3(1f, 0f, 0f));
        });
        var uv = r.World.WorldToUV(r.Box.Position);
        Assert.Equal(1f, uv.X, 4);
        Assert.Equal(0.5f, uv.Y, 4);
    }

    /// <summary>
    /// Each frame adds its time to _currentDelay, and a frame that reaches the delay stamps once
    /// and takes one delay off. With 0.1 and frames of 0.06: 0.06, then 0.12 stamps and leaves
    /// 0.02, then 0.08, then 0.14 stamps and leaves 0.04. With frames of 0.25, three stamps use 0.3
    /// of 0.75 and leave 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f, 3, 3, 0.45f)]  // one stamp per frame however late, the rest carried
    [InlineData(0.1f, 0.03f, 5, 1, 0.05f)]
    [InlineData(0.1f, 0.06f, 4, 2, 0.04f)]
    public void The_painter_stamps_at_most_once_per_frame_and_carries_the_remainder(float delay, float frame, int frames, int stamps, float carried)
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        var r = World(f, StampLogMaterial(log), withTarget: false, edit: w => w.World.UpdateDelay = delay);
        f.Step();
        // This stamp comes on top of the timed ones and leaves no time counted, so the frames
        // below start from zero.
        r.World.SetTargetTransform(r.Target);
        Assert.Single(log); // at once
        log.Clear();
        f.Step(frames, frame);
        Assert.Equal(stamps, log.Count);
        Assert.Equal(carried, r.World._currentDelay, 3);
    }

    [Fact]
    public void A_target_enables_and_paints_in_the_same_call_and_none_disables()
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        var r = World(f, StampLogMaterial(log), withTarget: false);
        Assert.False(r.World.Enabled); // created without a target
        f.Step(10);
        Assert.Empty(log);

        r.World.SetTargetTransform(r.Target);
        Assert.True(r.World.Enabled);
        Assert.Single(log);
        Assert.Equal(new Vector4(0.5f, 0.5f, 1f, 1f), log[0].PaintUV);

        r.World.SetTargetTransform(null);
        Assert.False(r.World.Enabled);
        Assert.Null(r.World.TargetTransform);
        log.Clear();
        f.Step(20);
        Assert.Empty(log);
    }

    [Fact]
    public void The_painter_shows_through_its_own_copy_of_the_material_which_goes_with_it()
    {
        using var f = new HeadlessFixture();
        var r = World(f, UVPaintShader.CreateMaterial());
        f.Step();
        // The component puts a copy of Template on the renderer and gives that same copy to the
        // painter. Template must stay without a texture, or other users of it would show the
        // painting too.
        var copy = r.Renderer.SharedMaterial!;
        Assert.NotSame(r.Template, copy);
        Assert.Equal("Template", copy.Name);
        Assert.Same(copy, r.Painter.RTMeshMaterial);
        Assert.Same(r.Painter.RT, copy.MainTexture); // bound by the painter's clear before its first frame
        Assert.Null(r.Template.MainTexture);
        EngineObject.Destroy(r.World);
        f.Step(2);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Radius_and_texture_overrides_hold_for_their_stamp_only()
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        var r = World(f, StampLogMaterial(log), edit: w => w.World.Size = new Vector3(10f, 0f, 10f));
        var brush = Texture2D.SoftDisc(4);
        var splash = Texture2D.Solid(2, 2, Color.White);
        r.Painter.BrushTexture = brush;
        r.Painter.BrushUVSizeX = 0.2f;
        r.Painter.BrushUVSizeY = 0.3f;
        f.Step();
        log.Clear();

        // The log holds the values each stamp was drawn with, and the third call shows that the
        // overrides are gone again. The splash lands at local x = -5, z = 5 in a box of 10 by 10,
        // so u = -5 / 10 + 0.5 = 0 and v = 5 / 10 + 0.5 = 1.
        r.World.CustomUpdateWithRadius(0.5f);
        r.World.CustomUpdateWithTextureAndRadius(r.Box.TransformPoint(new Vector3(-5f, 0f, 5f)), splash, 0.4f);
        r.World.CustomUpdate();

        Assert.Equal(3, log.Count);
        Assert.Equal((0.5f, 0.5f, (Texture?)brush), (log[0].ScaleX, log[0].ScaleY, log[0].Brush));
        Assert.Equal((0.4f, 0.4f, (Texture?)splash), (log[1].ScaleX, log[1].ScaleY, log[1].Brush));
        Assert.Equal(new Vector4(0f, 1f, 1f, 1f), log[1].PaintUV);
        Assert.Equal((0.2f, 0.3f, (Texture?)brush), (log[2].ScaleX, log[2].ScaleY, log[2].Brush));
        Assert.Equal((0.2f, 0.3f, (Texture?)brush), (r.Painter.BrushUVSizeX, r.Painter.BrushUVSizeY, r.Painter.BrushTexture));
    }

    // ---------------------------------------------------------------- splash zones

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_body_carrying_a_painter_stamps_the_zone_brush_where_the_zone_is(bool bodyHasPainter, bool executeOnEnter, int stamps)
    {
        using var f = new HeadlessFixture();
        var log = new List<Stamp>();
        var splash = Texture2D.Solid(2, 2, Color.White);
        WorldSpaceUVPaintingController? painter = null;
        CustomTriggerEnterWorldSpaceUVPaintingController zone = null!;
        World(f, StampLogMaterial(log), withTarget: false, edit: w =>
        {
            w.World.Size = new Vector3(10f, 0f, 10f);
            var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            ball.Name = "Ball";
            // The ball falls from y = 3 into a zone that spans y = 0 to 1. Both stand at x = z =
            // 2, and in a box of 10 that gives 2 / 10 + 0.5 = 0.7 for u and v.
            ball.Transform.Position = new Vector3(2f, 3f, 2f);
            ball.AddComponent<Rigidbody>();
            if (bodyHasPainter)
            {
                // The painter rides below the body, on an inactive child: it is found all the same.
                var rider = new SceneObject("Rider");
                rider.Transform.SetParent(ball.Transform, false);
                rider.SetActive(false);
                painter = rider.AddComponent<WorldSpaceUVPaintingController>();
                painter.MyTransform = w.Box;
                painter.Size = new Vector3(10f, 0f, 10f);
                painter.UVPaintingController = w.Painter;
                painter.Material = w.Template;
            }
            var zoneObject = new SceneObject("Splash Zone");
            zoneObject.Transform.Position = new Vector3(2f, 0.5f, 2f);
            var trigger = zoneObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 1f, 2f);
            zone = zoneObject.AddComponent<CustomTriggerEnterWorldSpaceUVPaintingController>();
            zone.EditorReset();
            zone._texture = splash;
            zone._radius = 0.3f;
            zone._executeOnTriggerEnter = executeOnEnter;
        });
        f.Step();
        log.Clear();
        f.StepSeconds(1.5f);
        Assert.Equal(stamps, log.Count);
        // The zone remembers the painter it met even when it does not stamp on entry, which lets
        // Execute below stamp by hand. It stays null when the body has none.
        Assert.Same(painter, zone._customUvPaintingController);
        if (stamps > 0)
        {
            Assert.Equal((0.3f, 0.3f, (Texture?)splash), (log[0].ScaleX, log[0].ScaleY, log[0].Brush));
            Assert.Equal(0.7f, log[0].PaintUV.X, 3);
            Assert.Equal(0.7f, log[0].PaintUV.Y, 3);
        }
        if (bodyHasPainter && !executeOnEnter)
        {
            zone.Execute();
            Assert.Single(log);
        }
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- gradient textures

    [Theory]
    [InlineData(1, 3, new[] { "red" })]
    [InlineData(3, 2, new[] { "red", "mid", "blue" })]
    [InlineData(0, 1, new[] { "red" })]
    public void A_gradient_texture_samples_its_columns_from_start_to_end(int width, int height, string[] columns)
    {
        // A width of 0 still gives one column, and a single column takes the colour at the start.
        // Three columns sample at 0, 0.5 and 1, so the middle one is halfway between red and blue.
        using var f = new HeadlessFixture();
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        var t = TextureUtilityQor.GenerateTextureFromGradient(g, width, height, TextureWrapMode.Repeat, true);
        Assert.Equal(columns.Length, t.Width);
        Assert.Equal(TextureWrapMode.Repeat, t.WrapMode);
        Assert.True(t.MipChain);
        for (int x = 0; x < t.Width; x++)
        {
            Color32 expected = columns[x] switch { "red" => Color.Red, "blue" => Color.Blue, _ => new Color(0.5f, 0f, 0.5f) };
            for (int y = 0; y < t.Height; y++) Assert.Equal(expected, (Color32)t.GetPixel(x, y));
        }
    }

    /// <summary>
    /// A failed lookup gives null and logs an error, but it is not remembered: once the resource
    /// exists the next access loads it. Later accesses then return the same object.
    /// </summary>
    [Fact]
    public void The_settings_resource_loads_once_and_makes_clamped_gradient_textures()
    {
        using var f = new HeadlessFixture();
        Assert.Null(TextureCreationSettings.Instance);
        Assert.Contains("TextureCreationSettings - no resource \"TextureCreationSettings\"", f.Errors);
        f.Content.AddAsset("TextureCreationSettings", () => DataAsset.Create<TextureCreationSettings>());
        var settings = TextureCreationSettings.Instance!;
        Assert.Same(settings, TextureCreationSettings.Instance);
        var t = settings.GenerateTextureFromGradient(new Gradient());
        Assert.Equal((1, 512), (t.Width, t.Height));
        Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
        Assert.False(t.MipChain);
    }
}
