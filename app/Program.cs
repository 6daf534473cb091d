/*
 * Runs the desktop host on the game's content, with the flow shortcuts added.
 */
using Content;
using Platform.Desktop;

namespace App;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopHost.Run(args, GameContent.Create(), runtime => runtime.AddModule(new FlowShortcutsModule()));
}
