/*
 * Reads the desktop host's arguments in one left-to-right pass that fills a fresh HostOptions, so
 * an option that is left out keeps its field initializer and a repeated one takes its last value.
 * Parse stops at the first argument it cannot accept and returns null with a message; otherwise
 * error stays null. Nothing is acted on here: listing scenes, showing help or quitting is left to
 * whoever reads the fields.
 */
using System.Globalization;

namespace Platform.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class HostOptions
{
    public string? Scene;
    public bool ListScenes;
    public int? Frames;
    public string? ScreenshotPath;
    /// <summary>
    /// Null means the option was not given, which keeps "--seed 0" distinct from no seed at all.
    /// </summary>
    public int? Seed;
    public bool FullScreen;
    public bool Help;
    public int Width = ScreenState.DefaultWidth;
    public int Height = ScreenState.DefaultHeight;

    /// <summary>
    /// Written by hand, so an option added to Parse or a changed default size has to be entered
    /// here too.
    /// </summary>
    public const string Usage =
        "Usage: Agency [options]\n" +
        "  --scene NAME        open the scene NAME (default: the game's first scene)\n" +
        "  --list-scenes       print the scenes and exit\n" +
        "  --frames N          quit after N frames (fixed 1/60 s steps; prints the average fps)\n" +
        "  --screenshot PATH   write a PNG of the window to PATH when quitting (exit code 3 if it cannot be written)\n" +
        "  --seed N            seed the random source\n" +
        "  --fullscreen        start in fullscreen\n" +
        "  --resolution WxH    game screen and window size in pixels (default 540x960)\n" +
        "  --help              show this help\n" +
        "Keys: F3 debug overlay (a click then selects an object), F11 fullscreen, F12 screenshot (into \"screenshots\" in the user-data folder);\n" +
        "Esc and every other key go to the game.";

    /// <summary>Parses the arguments; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own i, so the value is not read as an option on the next round.
            // When the option is the last argument, i stays put and the null makes the caller's
            // check fail.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--list-scenes":
                    o.ListScenes = true;
                    break;
                case "--frames":
                {
                    var v = Next();
                    // NumberStyles.None accepts digits alone, so "-5", "+5" and " 5" are refused,
                    // as are a missing value and one too large for int. The n <= 0 test then
                    // catches "0".
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }
                    o.Frames = n;
                    break;
                }
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--seed":
                {
                    var v = Next();
                    // A leading sign is allowed here, so "-7" is a valid seed.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o.Seed = n;
                    break;
                }
                case "--resolution":
                {
                    var v = Next() ?? "";
                    var parts = v.Split('x', 'X');
                    // "1080x1920" splits into two parts and gives w = 1080, h = 1920. A missing
                    // value becomes one empty part and fails on the count; both sides must lie in
                    // 64 to 8192, ends included.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 64 || h < 64 || w > 8192 || h > 8192)
                    {
                        error = "--resolution needs WIDTHxHEIGHT in pixels, e.g. 1080x1920";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--help":
                case "-h":
                    // Does not end the pass: a bad argument after it still makes Parse return
                    // null.
                    o.Help = true;
                    break;
                default:
                    error = "unknown option \"" + a + "\"";
                    return null;
            }
        }
        return o;
    }
}
