namespace Platform;

/// <summary>
/// What draws into textures: blits, clears, single camera renders and pixel read-back. Headless runs
/// use <see cref="CpuGraphicsDevice"/>; the desktop host installs a GPU device on the runtime's
/// <see cref="RenderingModule"/>.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen
    /// when null) through <paramref name="material"/> (a plain copy when null).</summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Fills a render texture (the screen when null) with one colour.</summary>
    void Clear(RenderTexture? target, Color color);

    /// <summary>Renders one camera now, outside the frame's render pass.</summary>
    void RenderCamera(Camera camera);

    /// <summary>The render texture's pixels, current as of now (row 0 at the bottom).</summary>
    Color32[] ReadPixels(RenderTexture texture);

    /// <summary>A new texture holding the game screen as last rendered.</summary>
    Texture2D CaptureScreen();
}

/// <summary>Blits and clears on the CPU buffers of render textures. Effect materials run their
/// shader's <see cref="Shader.CpuBlit"/> kernel; effect shaders without one copy the source; surface
/// materials draw their main texture (the source when given) tinted by their colour, as the desktop does.</summary>
public sealed class CpuGraphicsDevice : IGraphicsDevice
{
    private Color32[] _scratch = Array.Empty<Color32>();

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        if (destination == null) return; // no screen headless
        if (source != null && material != null) material.SetTexture(Material.MainTexId, source);
        Color32[]? src = null;
        int sw = 0, sh = 0;
        switch (source)
        {
            case Texture2D t2:
                src = t2.RawPixels;
                sw = t2.Width; sh = t2.Height;
                break;
            case RenderTexture rt:
                src = rt.CpuPixels;
                sw = rt.Width; sh = rt.Height;
                break;
        }
        var dst = destination.CpuPixels;
        int w = destination.Width, h = destination.Height;
        if (src != null && ReferenceEquals(src, dst))
        {
            if (_scratch.Length != src.Length) _scratch = new Color32[src.Length];
            Array.Copy(src, _scratch, src.Length);
            src = _scratch;
        }
        var kernel = material?.Shader.CpuBlit;
        if (kernel == null && material != null && material.Shader.Kind != ShaderKind.Effect)
        {
            DrawSurface(src, sw, sh, material, dst, w, h);
            destination.Touch();
            return;
        }
        if (kernel == null)
        {
            if (src == null) return;
            if (sw == w && sh == h) { Array.Copy(src, dst, dst.Length); destination.Touch(); return; }
            kernel = EffectKernels.Copy;
        }
        var ctx = new BlitContext(src, sw, sh, material ?? s_copy.Value);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
                dst[y * w + x] = kernel(ctx, (x + 0.5f) / w, v);
        }
        destination.Touch();
    }

    // A surface material drawn as one full-target quad, as the desktop draws it: its main texture (the
    // source when there is one) tinted by its colour, replacing what was there; white without a texture.
    private void DrawSurface(Color32[]? src, int sw, int sh, Material material, Color32[] dst, int w, int h)
    {
        var wrapU = TextureWrapMode.Clamp;
        var wrapV = TextureWrapMode.Clamp;
        if (src == null)
        {
            switch (material.MainTexture)
            {
                case Texture2D t2:
                    src = t2.RawPixels;
                    sw = t2.Width; sh = t2.Height;
                    wrapU = t2.WrapModeU; wrapV = t2.WrapModeV;
                    break;
                case RenderTexture rt:
                    src = rt.CpuPixels;
                    sw = rt.Width; sh = rt.Height;
                    wrapU = rt.WrapModeU; wrapV = rt.WrapModeV;
                    if (ReferenceEquals(src, dst))
                    {
                        if (_scratch.Length != src.Length) _scratch = new Color32[src.Length];
                        Array.Copy(src, _scratch, src.Length);
                        src = _scratch;
                    }
                    break;
            }
        }
        var tint = material.TryGetColor(Material.ColorId, out var c) ? c : Color.White;
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                var s = src == null ? Color.White : Texture2D.SampleBilinear(src, sw, sh, (x + 0.5f) / w, v, wrapU, wrapV);
                dst[y * w + x] = s * tint;
            }
        }
    }

    private static readonly Lazy<Material> s_copy = new(() => new Material(Shader.FindQuiet("Hidden/Copy")));

    public void Clear(RenderTexture? target, Color color)
    {
        if (target == null) return;
        Array.Fill(target.CpuPixels, (Color32)color);
        target.Touch();
    }

    /// <summary>Without a GPU a camera render only clears its target to the background colour.</summary>
    public void RenderCamera(Camera camera)
    {
        var t = camera.TargetTexture;
        if (t == null) return;
        if (camera.ClearFlags == CameraClearFlags.SolidColor) Clear(t, camera.BackgroundColor);
        else if (camera.ClearFlags == CameraClearFlags.Skybox) Clear(t, RenderSettings.SkyColor);
    }

    public Color32[] ReadPixels(RenderTexture texture) => texture.CpuPixels;

    /// <summary>There is no screen headless: a black image of the screen's size.</summary>
    public Texture2D CaptureScreen()
    {
        var t = new Texture2D(Screen.Width, Screen.Height) { Name = "Screenshot" };
        t.Fill(Color.Black);
        t.Apply();
        return t;
    }
}

/// <summary>Screenshots of the game screen.</summary>
public static class ScreenCapture
{
    /// <summary>The game screen as last rendered, as a new texture (row 0 at the bottom).</summary>
    public static Texture2D CaptureScreenshotAsTexture() => Graphics.Device.CaptureScreen();
}

/// <summary>Engine-style drawing into textures through the current runtime's device.</summary>
public static class Graphics
{
    private static readonly CpuGraphicsDevice s_detached = new();

    /// <summary>The current runtime's device (a CPU device when there is no runtime).</summary>
    public static IGraphicsDevice Device => Runtime.Current?.GetModule<RenderingModule>().Device ?? s_detached;

    public static void Blit(Texture? source, RenderTexture? destination) => Device.Blit(source, destination, null, -1);

    public static void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = -1) =>
        Device.Blit(source, destination, material, pass);

    /// <summary>Blits into the active render texture (the screen when none is active).</summary>
    public static void Blit(Texture? source, Material? material, int pass = -1) =>
        Device.Blit(source, RenderTexture.Active, material, pass);

    /// <summary>Fills a render texture with one colour.</summary>
    public static void ClearRenderTexture(RenderTexture? target, Color color) => Device.Clear(target, color);
}
