/*
 * Runs the built game in a virtual X display and judges the real window by its exit code, output
 * and screenshot. The two attributes skip such tests where xvfb-run is missing, and AppRunner
 * finds the game's assembly and runs it with a time limit. The tests pass a screenshot path to the
 * game, check the exit code, and then hand the file to Png, which unpacks it to RGB bytes for
 * counting colours or looking at single pixels. The game must be built beforehand in the same
 * configuration as the tests.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>A test that needs xvfb-run (a virtual X display); skipped with a message where it is missing.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor decides the matter before the test body runs, so a missing
    /// tool shows as skipped, not failed.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (AppRunner.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the real window cannot be opened here";
    }
}

/// <summary>A table of tests that need xvfb-run; skipped with a message where it is missing.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (AppRunner.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): the real window cannot be opened here";
    }
}

/// <summary>Finds the built game and runs it under xvfb-run.</summary>
public static class AppRunner
{
    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file or PATH is not
    /// set. The name is used exactly as given, with no extension added.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The game's entry assembly in app/bin, built in the same configuration as these tests.</summary>
    public static string FindApp()
    {
        // Climbs from the test output folder until a folder holds Studio.slnx. Past the root dir
        // becomes null, which the assert reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Studio.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "repository root (Studio.slnx) not found above " + AppContext.BaseDirectory);
        // Looks for Release as a whole folder name in the path; anything else counts as Debug.
        string config = AppContext.BaseDirectory.Contains(Path.DirectorySeparatorChar + "Release" + Path.DirectorySeparatorChar) ? "Release" : "Debug";
        var bin = Path.Combine(dir!.FullName, "app", "bin", config, "net10.0");
        Assert.True(Directory.Exists(bin), "the game is not built: " + bin);
        // The build writes a runtimeconfig.json for a program but not, by default, for a library,
        // so the single one marks the entry assembly: X.runtimeconfig.json leads to X.dll.
        var configs = Directory.GetFiles(bin, "*.runtimeconfig.json");
        Assert.True(configs.Length == 1, "expected one entry assembly in " + bin);
        return configs[0].Replace(".runtimeconfig.json", ".dll", StringComparison.Ordinal);
    }

    // xvfb-run -a takes the first free display number from its start, so two runs started at once (other
    // test processes, other builds on the machine) can pick the same one; a random start keeps them apart.
    public static string DisplaySearchStart() =>
        Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exit code and the standard output followed by the errors. The arguments are
    /// split at spaces without regard to quotes, so no single argument, such as a screenshot path,
    /// may contain one.
    /// </summary>
    public static (int exitCode, string output) Run(string appDll, string arguments, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(appDll)!,
        };
        // The game's saved data goes to a throw-away folder, not the user's.
        var dataHome = Path.Combine(Path.GetTempPath(), "desktop-test-data-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        // -n sets where the search for a free display starts and -s passes the screen size to the
        // X server. What follows is the command to run.
        foreach (var a in new[] { "-a", "-n", AppRunner.DisplaySearchStart(), "-s", "-screen 0 1280x1024x24", "dotnet", appDll })
            psi.ArgumentList.Add(a);
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading both streams from the start keeps the game from blocking on a full pipe while
        // this method waits for it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // The process started here is xvfb-run, so the whole tree is killed to end the game
            // and the display too. Assert.Fail then throws, and nothing below runs.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within " + timeout.TotalSeconds + " s");
        }
        p.WaitForExit();
        try { if (Directory.Exists(dataHome)) Directory.Delete(dataHome, true); } catch (IOException) { }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowSmokeTests
{
    // The gallery draws every kind of item and shader variant; the benchmark draws its cubes instanced.
    [DisplayTheory]
    [InlineData("render-gallery")]
    [InlineData("render-bench")]
    public void The_window_renders_a_scene_that_is_not_blank(string scene)
    {
        var app = AppRunner.FindApp();
        var shot = Path.Combine(Path.GetTempPath(), "agency-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = AppRunner.Run(app, "--scene " + scene + " --frames 30 --seed 1 --screenshot " + shot, TimeSpan.FromSeconds(60));
            Assert.True(code == 0, "exit code " + code + ":\n" + output);
            // Checked apart from the exit code, so a shader failure that is only printed still
            // fails the test.
            Assert.DoesNotContain("failed to compile", output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
            var (w, h, colours) = Png.CountColours(File.ReadAllBytes(shot));
            Assert.True(w >= 540 && h >= 960, "screenshot is " + w + "x" + h);
            // A blank picture has a single colour, so more than 50 shows that something was drawn.
            Assert.True(colours > 50, "the picture has only " + colours + " colours");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    // The desk test's second button (x 10, y 50, 200 x 30 from the top left) has a caption wider than
    // the button: it is drawn smaller, so no light text shows beside the button.
    [DisplayFact]
    public void An_immediate_button_caption_stays_inside_its_button()
    {
        var app = AppRunner.FindApp();
        var shot = Path.Combine(Path.GetTempPath(), "agency-gui-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = AppRunner.Run(app, "--scene desk-tests --frames 20 --seed 1 --screenshot " + shot, TimeSpan.FromSeconds(60));
            Assert.True(code == 0, "exit code " + code + ":\n" + output);
            var (w, _, rgb) = Png.Decode(File.ReadAllBytes(shot));
            int light = 0;
            // The button covers y 50 to 79 and x 10 to 209. The rows stay a few pixels inside its
            // height, and skipping x 9 to 211 leaves a small margin for its edges, so only x 0 to
            // 8 and 212 to 219 are examined.
            for (int y = 53; y < 78; y++)
                for (int x = 0; x < 220; x++)
                {
                    if (x >= 9 && x <= 211) continue;
                    int i = (y * w + x) * 3;
                    // A pixel counts as light only when red, green and blue are all above 190.
                    if (rgb[i] > 190 && rgb[i + 1] > 190 && rgb[i + 2] > 190) light++;
                }
            Assert.True(light == 0, light + " light pixels beside the button");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    /// <summary>
    /// "many" is not a number, so the options are refused with exit code 2, which is kept apart
    /// from the 1 and 3 of other failures.
    /// </summary>
    [DisplayFact]
    public void Bad_options_exit_with_2_and_print_the_usage()
    {
        var app = AppRunner.FindApp();
        var (code, output) = AppRunner.Run(app, "--frames many", TimeSpan.FromSeconds(30));
        Assert.Equal(2, code);
        Assert.Contains("Usage:", output);
    }
}

/// <summary>Just enough PNG decoding (8-bit RGB/RGBA, non-interlaced) to look at a screenshot.</summary>
public static class Png
{
    public static (int width, int height, int colours) CountColours(byte[] file)
    {
        var (width, height, rgb) = Decode(file);
        var colours = new HashSet<int>();
        // Packs each pixel into one number so the set can compare it: 255, 0, 16 becomes 0xFF0010.
        // Decode has already dropped alpha, so transparency makes no extra colours.
        for (int i = 0; i < rgb.Length; i += 3) colours.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        return (width, height, colours.Count);
    }

    /// <summary>The picture as RGB bytes, row after row from the top.</summary>
    public static (int width, int height, byte[] rgb) Decode(byte[] file)
    {
        // The first 8 bytes are the PNG signature, which is skipped without being checked.
        int pos = 8, width = 0, height = 0, colourType = 0;
        // The compressed picture may be spread over several IDAT chunks. They form one zlib
        // stream, so they are joined before unpacking.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // Chunk lengths, like the width and height below, are stored with the highest byte
            // first.
            int len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (file[pos + 8] << 24) | (file[pos + 9] << 16) | (file[pos + 10] << 8) | file[pos + 11];
                height = (file[pos + 12] << 24) | (file[pos + 13] << 16) | (file[pos + 14] << 8) | file[pos + 15];
                // Only 8 bits per channel and, below, interlace method 0 are accepted, because the
                // row loop assumes whole bytes and rows in order.
                Assert.Equal(8, file[pos + 16]);
                colourType = file[pos + 17];
                Assert.Equal(0, file[pos + 20]);
            }
            else if (type == "IDAT") idat.Write(file, pos + 8, len);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the data and a 4 byte checksum, which is
            // not verified. The 13 byte header chunk at 8 therefore leads to the next one at 33.
            pos += 12 + len;
        }
        // Type 6 is RGBA and type 2 is RGB. Grey or palette pictures, and a file without a header
        // chunk, end in the exception.
        int bpp = colourType == 6 ? 4 : colourType == 2 ? 3 : throw new InvalidDataException("colour type " + colourType);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * bpp;
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Each stored row has one filter byte in front of its pixels, hence stride + 1.
            int o = y * (stride + 1);
            byte filter = data[o];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above and c the one
                // above left. a and c are 0 for the first pixel of a row.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int x = data[o + 1 + i];
                // The cast keeps the low 8 bits, as the format requires: 200 + 100 = 300 becomes
                // 44. The filters need the decoded neighbours, so bytes are rebuilt strictly left
                // to right and row by row.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int d = (y * width + px) * 3;
                // Copies the three colour bytes; with 4 bytes per pixel the alpha byte is left
                // out.
                rgb[d] = cur[px * bpp];
                rgb[d + 1] = cur[px * bpp + 1];
                rgb[d + 2] = cur[px * bpp + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgb);
    }

    /// <summary>
    /// Picks whichever of a, b and c is closest to a + b - c, with ties going to a, then b. For 10,
    /// 20 and 12 the target is 18 and the distances are 8, 2 and 6, so the result is 20. Another
    /// tie order would decode some rows wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
