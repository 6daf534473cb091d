using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Extra drawing hooked into the desktop renderer (the UI toolkit draws its canvases through it).
/// Register with <see cref="DesktopRenderer.AddPass"/>; passes run in <see cref="Order"/>.
/// </summary>
public interface IDesktopDrawPass
{
    int Order => 0;

    /// <summary>Called inside every camera's 3D pass, after its opaque and before its transparent
    /// objects. The camera's matrices are set: Raylib 3D calls take engine world coordinates as they
    /// are (the renderer's matrices do the mirroring). Depth testing is on, face culling off.</summary>
    void DrawWorld(DesktopDrawContext context, Camera camera);

    /// <summary>Called once per frame after all cameras, drawing into the game screen target with
    /// Raylib's 2D conventions: pixels of the game screen, origin at the top left
    /// (<see cref="DesktopDrawContext.ToRaylib"/> converts from engine screen points).</summary>
    void DrawOverlay(DesktopDrawContext context);
}

/// <summary>What draw passes get: the game screen size and conversions.</summary>
public sealed class DesktopDrawContext
{
    internal DesktopDrawContext(DesktopRenderer renderer) => Renderer = renderer;

    public DesktopRenderer Renderer { get; }

    /// <summary>Game screen size in pixels.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Engine screen point (origin bottom left) to Raylib 2D pixels (origin top left).</summary>
    public Vector2 ToRaylib(Vector2 screen) => new(screen.X, Height - screen.Y);

    /// <summary>The GPU texture of an engine texture (sprites, render textures, fonts drawn by passes).</summary>
    public Raylib_cs.Texture2D TextureOf(Texture? texture) => Renderer.Gpu.TextureOf(texture);

    /// <summary>A loaded font by resource path (cached), for passes that draw text.</summary>
    public Raylib_cs.Font FontOf(string resourcePath) => Renderer.Fonts.Get(resourcePath);
}
