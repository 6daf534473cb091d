namespace Platform;

/// <summary>The game screen of one runtime: its size in pixels, density and window mode. The desktop
/// host sets it; headless it is a 540x960 portrait screen at 160 dpi.</summary>
public sealed class ScreenState
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    public float Dpi = 160f;
    public bool FullScreen;

    /// <summary>Set by the host: switches the window mode when the game asks.</summary>
    public Action<bool>? FullScreenRequested;
}

/// <summary>Engine-style access to the current runtime's <see cref="ScreenState"/>.</summary>
public static class Screen
{
    // Without a runtime every read sees the defaults.
    internal static ScreenState S => Runtime.Current?.GetModule<RenderingModule>().Screen ?? new ScreenState();

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;

    public static bool FullScreen
    {
        get => S.FullScreen;
        set
        {
            var s = S;
            if (s.FullScreen == value) return;
            s.FullScreen = value;
            s.FullScreenRequested?.Invoke(value);
        }
    }

    /// <summary>Sets the game screen size (the host calls it; tests may too).</summary>
    public static void SetResolution(int width, int height)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }
}
