/*
 * Checks textures, blits and sprite bounds on the headless device, where pixels can be read back
 * directly. The texture tests cover addressing, filtering, versions and gradients. The blit tests
 * fill a render target from a source texture, an effect material or a surface material and then
 * compare the resulting pixels. The rest cover clearing, screenshots, the pool of temporary
 * targets and sprite size. Each test opens its own fixture before it touches the engine.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class TextureTests
{
    [Fact]
    public void Pixels_wrap_or_clamp_by_the_wrap_mode_and_sample_bilinearly()
    {
        using var f = new HeadlessFixture();
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.Black);
        t.SetPixel(1, 0, Color.White);
        t.WrapMode = TextureWrapMode.Clamp;
        // Clamping moves column 5 to the last column, 1, which is white.
        Assert.Equal(Color.White, t.GetPixel(5, 0));
        t.WrapMode = TextureWrapMode.Repeat;
        // Repeating takes the column modulo the width: 2 mod 2 is 0, the black one.
        Assert.Equal(Color.Black, t.GetPixel(2, 0));
        t.WrapMode = TextureWrapMode.Clamp;
        // The two texel centres lie at u = 0.25 and 0.75, so u = 0.5 weighs black and white
        // equally and gives about 0.5.
        var mid = t.GetPixelBilinear(0.5f, 0.5f);
        Assert.InRange(mid.R, 0.49f, 0.51f);
    }

    [Fact]
    public void Apply_bumps_the_version()
    {
        using var f = new HeadlessFixture();
        var t = Texture2D.Solid(4, 4, Color.Red);
        int v = t.Version;
        t.SetPixel(1, 1, Color.Blue);
        // Writing a pixel does not count as a change of version; only Apply makes it visible to
        // code that watches the number.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.True(t.Version > v);
    }

    [Fact]
    public void Gradient_texture_samples_columns_from_start_to_end()
    {
        using var f = new HeadlessFixture();
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        // Five columns put column 2 at 2 / 4 = 0.5, halfway between black and white. That check
        // goes through Color32 so that tiny float differences do not matter.
        var t = Texture2D.FromGradient(g, 5, 2);
        Assert.Equal(Color.Black, t.GetPixel(0, 1));
        Assert.Equal(Color.White, t.GetPixel(4, 0));
        Assert.Equal((Color32)new Color(0.5f, 0.5f, 0.5f), (Color32)t.GetPixel(2, 1));
    }

    [Fact]
    public void Blit_copies_scales_and_runs_effect_kernels_on_the_cpu()
    {
        using var f = new HeadlessFixture();
        var src = Texture2D.Checker(4, 4, Color.Red, Color.Blue, 2);
        var rt = new RenderTexture(8, 8);
        Graphics.Blit(src, rt);
        // ReadPixels copies from the active target, so this must be set before the first read, and
        // it still holds for the second.
        RenderTexture.Active = rt;
        var read = new Texture2D(8, 8);
        read.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        Assert.Equal(Color.Red, read.GetPixel(0, 0));
        // Scaling 4 to 8 doubles each two-pixel cell to four, so column 7 comes from source column
        // 3, in the blue cell.
        Assert.Equal(Color.Blue, read.GetPixel(7, 0));

        var gray = new Material(Shader.Find("Hidden/Grayscale"));
        // Source and target are the same texture here, so the effect has to work from the pixels
        // as they were before the blit.
        Graphics.Blit(rt, rt, gray);
        read.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        var c = read.GetPixel(0, 0);
        Assert.Equal(c.R, c.G, 2);
        Assert.Equal(c.G, c.B, 2);
        // The corner was pure red, so its gray level equals the weight given to the red channel,
        // about 0.3.
        Assert.InRange(c.R, 0.28f, 0.32f);
    }

    public static IEnumerable<object[]> SurfaceBlits()
    {
        // main texture, source, colour -> the pixel every destination pixel gets
        yield return new object[] { "red texture", "no source", "white", new Color32(255, 0, 0, 255) };
        // The tint multiplies the texture and its alpha is written as it is, not blended with the
        // target: 0.5 becomes 128 while blue stays 255.
        yield return new object[] { "white texture", "no source", "half blue", new Color32(0, 0, 255, 128) };
        yield return new object[] { "no texture", "no source", "half blue", new Color32(0, 0, 255, 128) };
        // A source passed to the blit takes the place of the material's own texture.
        yield return new object[] { "red texture", "green source", "white", new Color32(0, 255, 0, 255) };
        // Green times blue leaves zero in all three colour channels; only the alpha of 128 shows
        // that the target was drawn.
        yield return new object[] { "no texture", "green source", "half blue", new Color32(0, 0, 0, 128) };
    }

    [Theory]
    [MemberData(nameof(SurfaceBlits))]
    public void A_surface_material_blit_draws_its_texture_or_the_source_tinted_over_the_whole_target(
        string texture, string source, string colour, Color32 expected)
    {
        using var f = new HeadlessFixture();
        var m = new Material(Shader.Find("Unlit/Texture"));
        if (texture != "no texture") m.MainTexture = Texture2D.Solid(2, 2, texture == "red texture" ? Color.Red : Color.White);
        m.Color = colour == "white" ? Color.White : new Color(0f, 0f, 1f, 0.5f);
        var src = source == "no source" ? null : Texture2D.Solid(2, 2, Color.Green);
        var rt = new RenderTexture(4, 4);
        // A known opaque start makes any pixel the blit misses differ from the expected colour,
        // even in the row that expects black, through its alpha.
        Graphics.ClearRenderTexture(rt, Color.Black);
        Graphics.Blit(src, rt, m);
        Assert.All(Graphics.Device.ReadPixels(rt), p => Assert.Equal(expected, p));
    }

    [Fact]
    public void A_surface_material_whose_texture_is_the_target_reads_the_old_pixels()
    {
        using var f = new HeadlessFixture();
        var rt = new RenderTexture(2, 1);
        // The device hands out the target's own pixels here, so the two writes below change the
        // texture that the blit reads.
        var px = Graphics.Device.ReadPixels(rt);
        px[0] = new Color32(255, 255, 255, 255);
        px[1] = new Color32(0, 0, 0, 255);
        var m = new Material(Shader.Find("Unlit/Texture")) { MainTexture = rt, Color = new Color(1f, 0f, 0f, 1f) };
        Graphics.Blit(null, rt, m);
        var read = Graphics.Device.ReadPixels(rt);
        // White times red gives red and black stays black, which holds only if the material
        // sampled the target before it was overwritten.
        Assert.Equal(new Color32(255, 0, 0, 255), read[0]);
        Assert.Equal(new Color32(0, 0, 0, 255), read[1]);
    }

    [Fact]
    public void ClearRenderTexture_fills_it()
    {
        using var f = new HeadlessFixture();
        var rt = new RenderTexture(3, 3);
        Graphics.ClearRenderTexture(rt, Color.Green);
        Assert.All(Graphics.Device.ReadPixels(rt), p => Assert.Equal((Color32)Color.Green, p));
    }

    [Fact]
    public void A_headless_screenshot_is_a_black_screen_sized_texture()
    {
        using var f = new HeadlessFixture();
        var t = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(Screen.Width, t.Width);
        Assert.Equal(Screen.Height, t.Height);
        Assert.Equal(Color.Black, t.GetPixel(3, 3));
    }

    [Fact]
    public void Temporary_render_textures_are_reused()
    {
        using var f = new HeadlessFixture();
        var a = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(a);
        // The released texture comes back for the same size. It is then in use again, so the next
        // request must get a different one.
        Assert.Same(a, RenderTexture.GetTemporary(16, 16));
        Assert.NotSame(a, RenderTexture.GetTemporary(16, 16));
    }

    [Fact]
    public void Sprite_bounds_follow_pivot_and_pixels_per_unit()
    {
        using var f = new HeadlessFixture();
        // At 50 pixels per unit, 100 by 50 pixels measure 2 by 1 units. The pivot is the
        // lower-left corner, so the centre lies at half that size, (1, 0.5).
        var s = Sprite.Create(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0f, 0f), 50f);
        Assert.Equal(new Vector2(2f, 1f), s.WorldSize);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), s.Bounds.Center);
    }
}
