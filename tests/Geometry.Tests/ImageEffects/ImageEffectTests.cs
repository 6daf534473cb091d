/*
 * Runs camera image effects by hand: a test builds an object with Effect or Make, draws a source
 * frame into a destination with Draw, then compares pixels or reads the values on the effect's
 * material. Effect has to come first, since it builds the scene the component lives in. The
 * material is the state that lasts between draws, so several tests take it after one draw and
 * check that the next draw still uses it.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

/// <summary>The camera image effects, drawn on the CPU device as the renderer's post-render hook would call them.</summary>
public class ImageEffectTests
{
    private const int W = 8, H = 8;
    /// <summary>
    /// Frame has green at 0.4, so a destination still showing this full green was not drawn.
    /// </summary>
    private static readonly Color Marker = new(0f, 1f, 0f, 1f);

    private static T Effect<T>(HeadlessFixture f, bool withCamera = true, Action<Camera?, T>? setup = null) where T : Behaviour, new()
    {
        T effect = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Effect Camera");
            // Moved and turned away from the identity, so that a matrix left out or multiplied in
            // the wrong order gives wrong world positions later.
            o.Transform.Position = new Vector3(1f, 2f, -6f);
            o.Transform.Rotation = Rotations.Euler(15f, 20f, 0f);
            var cam = withCamera ? o.AddComponent<Camera>() : null;
            effect = o.AddComponent<T>();
            // The reset comes before setup, so the values a test sets are the last ones written.
            effect.EditorReset();
            setup?.Invoke(cam, effect);
        });
        return effect;
    }

    // A frame whose pixels all differ: red across, blue up.
    private static RenderTexture Frame()
    {
        // Colours are taken at pixel centres: with W = 8, red goes from 0.5 / 8 = 0.0625 to
        // 0.9375, so neighbours differ and a shifted or flipped copy is noticed.
        var t = new Texture2D(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                t.SetPixel(x, y, new Color((x + 0.5f) / W, 0.4f, (y + 0.5f) / H, 1f));
        t.Apply();
        var rt = new RenderTexture(W, H, 0);
        Graphics.Blit(t, rt);
        return rt;
    }

    private static RenderTexture Target(Color fill)
    {
        var rt = new RenderTexture(W, H, 0);
        Graphics.ClearRenderTexture(rt, fill);
        return rt;
    }

    /// <summary>
    /// Cloned, so a result kept in a variable stays as it was even if the device uses its array
    /// again for the next read.
    /// </summary>
    private static Color32[] Pixels(RenderTexture rt) => (Color32[])Graphics.Device.ReadPixels(rt).Clone();

    private static void Draw(Behaviour effect, RenderTexture source, RenderTexture destination) =>
        ((IImageEffect)effect).OnRenderImage(source, destination);

    /// <summary>
    /// A name that is not listed gives the visor, so a misspelt kind tests the visor instead of
    /// failing.
    /// </summary>
    private static Behaviour Make(HeadlessFixture f, string kind, bool withCamera) => kind switch
    {
        "caustics" => Effect<PostProcessCaustics>(f, withCamera),
        "grayscale" => Effect<PostProcessGrayscale>(f, withCamera),
        "fog" => Effect<PostProcessTextureFog>(f, withCamera),
        _ => Effect<PostProcessVisor>(f, withCamera),
    };

    // Caustics has no shader of its own; the others have no camera to work with (the frame used to be left undrawn).
    [Theory]
    [InlineData("caustics", true)]
    [InlineData("caustics", false)]
    [InlineData("grayscale", false)]
    [InlineData("fog", false)]
    [InlineData("visor", false)]
    public void Without_a_shader_or_a_camera_every_frame_passes_through_unchanged(string kind, bool withCamera)
    {
        using var f = new HeadlessFixture();
        var effect = Make(f, kind, withCamera);
        var source = Frame();
        // The second frame gets a fresh destination, so an effect that passes on only its first
        // frame is caught too.
        for (int frame = 0; frame < 2; frame++)
        {
            var destination = Target(Marker);
            Draw(effect, source, destination);
            Assert.Equal(Pixels(source), Pixels(destination));
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Caustics_with_a_shader_draw_through_one_material_that_takes_a_new_shader_in_place()
    {
        using var f = new HeadlessFixture();
        var invert = new Shader("Test/Invert", ShaderKind.Effect)
        {
            CpuBlit = (in BlitContext c, float u, float v) => { var s = c.Sample(u, v); return new Color(1f - s.R, 1f - s.G, 1f - s.B, s.A); },
        };
        var keep = new Shader("Test/Keep", ShaderKind.Effect) { CpuBlit = (in BlitContext c, float u, float v) => c.Sample(u, v) };
        var caustics = Effect<PostProcessCaustics>(f, setup: (_, e) => e._shader = invert);
        var source = Frame();
        var destination = Target(Marker);
        Draw(caustics, source, destination);
        var src = Pixels(source);
        var dst = Pixels(destination);
        // A source red of 16 should come out as 239; one step of tolerance covers rounding to
        // bytes.
        for (int i = 0; i < src.Length; i++) Assert.Equal(255 - src[i].R, dst[i].R, 1f);
        var material = caustics._material!;
        Assert.Same(invert, material.Shader);

        // The destination still holds the inverted frame, so the exact match below also proves
        // that the second draw took place.
        caustics._shader = keep;
        Draw(caustics, source, destination);
        Assert.Same(material, caustics._material);
        Assert.Same(keep, material.Shader);
        Assert.Equal(src, Pixels(destination));
    }

    // Every effect but grayscale asks for depth and depth-normals, on top of whatever the camera renders already.
    [Theory]
    [InlineData("caustics", DepthTextureMode.None, DepthTextureMode.Depth | DepthTextureMode.DepthNormals)]
    [InlineData("fog", DepthTextureMode.Depth, DepthTextureMode.Depth | DepthTextureMode.DepthNormals)]
    [InlineData("visor", DepthTextureMode.MotionVectors, DepthTextureMode.Depth | DepthTextureMode.DepthNormals | DepthTextureMode.MotionVectors)]
    [InlineData("fog", DepthTextureMode.DepthNormals | DepthTextureMode.MotionVectors, DepthTextureMode.Depth | DepthTextureMode.DepthNormals | DepthTextureMode.MotionVectors)]
    [InlineData("grayscale", DepthTextureMode.MotionVectors, DepthTextureMode.MotionVectors)]
    public void Depth_flags_are_added_without_dropping_others_and_the_inverse_view_projection_maps_clip_space_back_to_the_world(
        string kind, DepthTextureMode before, DepthTextureMode after)
    {
        using var f = new HeadlessFixture();
        var effect = Make(f, kind, true);
        // Without a shader caustics only passes the frame on, so it gets one here to reach the
        // code that sets the flags and the matrix.
        if (effect is PostProcessCaustics c) c._shader = Shader.Find("Hidden/Copy");
        var cam = effect.GetComponent<Camera>()!;
        // Set after the scene is built and right before the draw, so the draw itself has to add
        // the missing flags: MotionVectors must be joined by Depth and DepthNormals, not replaced.
        cam.DepthTextureMode = before;
        Draw(effect, Frame(), Target(Marker));
        Assert.Equal(after, cam.DepthTextureMode);

        var material = effect switch
        {
            PostProcessCaustics e => e._material!,
            PostProcessGrayscale e => e._material!,
            PostProcessTextureFog e => e.Material!,
            PostProcessVisor e => e.Material!,
            _ => throw new InvalidOperationException(),
        };
        if (kind == "grayscale")
        {
            Assert.False(material.TryGetMatrix(Shader.PropertyToID("_ViewProjectInverse"), out _));
            return;
        }
        var inverse = material.GetMatrix("_ViewProjectInverse");
        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, -1f, 12f), new Vector3(-2f, 4f, 40f) })
        {
            // System.Numerics multiplies a row vector by the matrix on its right, so
            // world-to-camera comes first and the projection second.
            var clip = Vector4.Transform(new Vector4(world, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
            // clip / clip.W is the point in normalized device space. The inverse gives the world
            // point scaled by 1 / clip.W, with the same factor in back.W, so dividing by back.W
            // restores it: with clip.W = 18, back is world / 18 with a W of 1 / 18.
            var back = Vector4.Transform(clip / clip.W, inverse);
            ParticleRig.Near(world, new Vector3(back.X, back.Y, back.Z) / back.W, 1e-3f);
        }
    }

    [Fact]
    public void The_fog_hands_every_field_to_its_shader_each_frame_so_a_change_shows_in_the_next_frame()
    {
        using var f = new HeadlessFixture();
        var fogTex = Texture2D.Solid(2, 2, Color.Gray);
        var fog = Effect<PostProcessTextureFog>(f, setup: (_, e) =>
        {
            e.FogTex = fogTex;
            e.FogStartColor = Color.Red;
            e.FogEndColor = Color.Blue;
            e.FogStartDistance = 5f;
            e.FogEndDistance = 25f;
            e.FogLerpFactor = 0.75f;
            e.FogSampleDistance = 40f;
            e.FogSampleDistanceFactor = 2f;
        });
        var source = Target(Color.Black);
        var destination = Target(Marker);
        Draw(fog, source, destination);
        var m = fog.Material!;
        Assert.Same(fogTex, m.GetTexture("_FogTex"));
        Assert.Equal(Color.Red, m.GetColor("_FogStartColor"));
        Assert.Equal(Color.Blue, m.GetColor("_FogEndColor"));
        Assert.Equal(new[] { 5f, 25f, 0.75f, 40f, 2f },
            new[] { m.GetFloat("_FogStartDistance"), m.GetFloat("_FogEndDistance"), m.GetFloat("_FogLerpFactor"), m.GetFloat("_FogSampleDistance"), m.GetFloat("_FogSampleDistanceFactor") });
        // Index (8 - 1) * 8 = 56 is the first pixel of the last row. The source is black and blue
        // must be 0 here, so only the red start colour has reached this pixel, not the blue end
        // colour.
        var top = Pixels(destination)[(H - 1) * W];
        Assert.True(top.R > 0 && top.G == 0 && top.B == 0, "red fog over black: " + top);

        fog.FogStartColor = new Color(0f, 0f, 1f);
        fog.FogEndDistance = 60f;
        // m is not fetched again: reading 60 from it after this draw shows that the same material
        // is refilled.
        Draw(fog, source, destination);
        top = Pixels(destination)[(H - 1) * W];
        Assert.True(top.R == 0 && top.B > 0, "blue fog over black: " + top);
        Assert.Equal(60f, m.GetFloat("_FogEndDistance"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_visor_copies_the_frame_as_rendered_before_its_effect_when_asked(bool copy, bool expectCopy)
    {
        using var f = new HeadlessFixture();
        var original = Target(Marker);
        var visor = Effect<PostProcessVisor>(f, setup: (_, e) =>
        {
            e._copyOriginalToRenderTexture = copy;
            // The texture is assigned in both rows, so the flag alone decides whether it is
            // written; without the flag it keeps its marker fill.
            e._copyOriginalRenderTexture = original;
        });
        var source = Frame();
        var destination = Target(Marker);
        Draw(visor, source, destination);
        var src = Pixels(source);
        var dst = Pixels(destination);
        Assert.Equal(expectCopy ? src : Pixels(Target(Marker)), Pixels(original));
        // The visor darkens the rim of the frame it draws, not the copy.
        Assert.True(dst[0].R < src[0].R && dst[0].B < src[0].B, "corner " + dst[0] + " from " + src[0]);
    }

    public static IEnumerable<object[]> Saturations()
    {
        // set before the first draw (or between two draws), the saturation
        yield return new object[] { true, 0.5f };
        // A saturation of 1 leaves red as it is, and 0 turns it fully gray.
        yield return new object[] { true, 1f };
        yield return new object[] { false, 0.25f };
        yield return new object[] { true, 0f };
    }

    [Theory]
    [MemberData(nameof(Saturations))]
    public void Saturation_set_before_or_after_the_first_draw_is_kept_for_the_draw(bool beforeFirstDraw, float saturation)
    {
        using var f = new HeadlessFixture();
        var gray = Effect<PostProcessGrayscale>(f);
        var source = Target(Color.Red);
        var destination = Target(Marker);
        if (beforeFirstDraw) gray.SetSaturation(saturation);
        else
        {
            Draw(gray, source, destination);
            gray.SetSaturation(saturation);
        }
        // When the value is set before the first draw, the material is read here before anything
        // was drawn. It has to exist already, because the draw must keep this same object and the
        // value is then read from it.
        var material = gray._material;
        Draw(gray, source, destination);
        Assert.Same(material, gray._material);
        Assert.Equal(saturation, gray._material!.GetFloat("_Saturation"));
        float g = Color.Red.Grayscale;
        // Blends from gray (g, g, g) to red (1, 0, 0): at 0 all three channels are g, and at 0.25
        // red is g + (1 - g) * 0.25 while green and blue are g * 0.75.
        var expected = (Color32)new Color(g + (1f - g) * saturation, g * (1f - saturation), g * (1f - saturation), 1f);
        var px = Pixels(destination)[0];
        Assert.Equal(expected.R, px.R, 1f);
        Assert.Equal(expected.G, px.G, 1f);
    }

    [Fact]
    public void An_effect_destroys_the_material_it_made_but_not_one_it_was_given()
    {
        using var f = new HeadlessFixture();
        var given = new Material(Shader.Find(PostProcessVisor.ShaderName));
        var visor = Effect<PostProcessVisor>(f, setup: (_, e) => e.Material = given);
        var fog = visor.SceneObject.AddComponent<PostProcessTextureFog>();
        // Both effects draw before the destruction, so the fog has made its material and the visor
        // has used the given one.
        Draw(visor, Frame(), Target(Marker));
        Draw(fog, Frame(), Target(Marker));
        var made = fog.Material!;
        EngineObject.Destroy(visor.SceneObject);
        // Ownership is checked after a step, once destroying the object has reached both
        // components: what an effect made goes with it, what it was given stays with the caller.
        f.Step();
        Assert.True(given.IsAlive);
        Assert.False(made.IsAlive);
    }
}
