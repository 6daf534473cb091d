using Platform;

namespace Platform.Desktop;

/// <summary>Runs the game in a desktop window.</summary>
public static class DesktopHost
{
    public static int Run(string[] args, ContentRegistry content)
    {
        _ = args;
        _ = content;
        return 0;
    }
}
