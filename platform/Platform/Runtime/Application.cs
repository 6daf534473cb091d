/*
 * Static access to the application state held by Runtime.Current, so callers need no runtime
 * reference. With no current runtime, reads fall back to fixed defaults and writes are dropped
 * without an error.
 */
namespace Platform;

/// <summary>Engine-style application state of the current runtime.</summary>
public static class Application
{
    public static bool IsQuitting => Runtime.Current?.IsQuitting ?? false;
    public static bool IsPlaying => Runtime.Current != null;

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested
    {
        get => Runtime.Current?.QuitRequested ?? false;
        set { if (Runtime.Current != null) Runtime.Current.QuitRequested = value; }
    }

    public static int TargetFrameRate
    {
        // The fallback -1 equals the runtime's own initial value, so -1 doesn't tell whether a
        // runtime exists.
        get => Runtime.Current?.TargetFrameRate ?? -1;
        set { if (Runtime.Current != null) Runtime.Current.TargetFrameRate = value; }
    }

    public static string Version => "1.0.0";
    public static string ProductName => "Agency";
}

public sealed partial class Runtime
{
    public bool QuitRequested { get; set; }
    public int TargetFrameRate { get; set; } = -1;
}
