namespace Platform;

/// <summary>
/// The folder the game writes its files to: "$XDG_DATA_HOME/agency-studio", or
/// "~/.local/share/agency-studio" when that variable is unset or not absolute.
/// Every file the game writes goes through <see cref="Path"/>, which only accepts plain file names.
/// </summary>
public static class UserData
{
    public const string GameFolderName = "agency-studio";

    private static string? s_overrideRoot;

    /// <summary>The user data folder (may not exist yet; see <see cref="EnsureFolder"/>).</summary>
    public static string Root => s_overrideRoot ?? DefaultRoot();

    /// <summary>The folder set by <see cref="OverrideRoot"/>, or null.</summary>
    public static string? CurrentOverride => s_overrideRoot;

    /// <summary>Points the folder elsewhere (tests); null returns to the default. Whoever sets it clears it;
    /// it outlives runtimes, so a test that restarts the runtime keeps its folder.</summary>
    public static void OverrideRoot(string? folder) =>
        s_overrideRoot = string.IsNullOrEmpty(folder) ? null : System.IO.Path.GetFullPath(folder);

    /// <summary>The default folder, ignoring any override.</summary>
    public static string DefaultRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome;
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            dataHome = xdg;
        else
        {
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(dataHome, GameFolderName);
    }

    /// <summary>
    /// The full path of <paramref name="fileName"/> in the user data folder. Refuses names with folder
    /// separators, "..", rooted names and characters not allowed in file names.
    /// </summary>
    public static string Path(string fileName)
    {
        ValidateFileName(fileName);
        return System.IO.Path.Combine(Root, fileName);
    }

    /// <summary>Creates the user data folder when missing and returns it.</summary>
    public static string EnsureFolder()
    {
        string root = Root;
        Directory.CreateDirectory(root);
        return root;
    }

    /// <summary>
    /// Writes a text file (UTF-8) in the user data folder atomically: a failed write leaves any old file as it was.
    /// Returns false (with a logged error) when the write failed. Bad names throw as in <see cref="Path"/>.
    /// </summary>
    public static bool WriteAllText(string fileName, string text)
    {
        string path = Path(fileName);
        try
        {
            EnsureFolder();
            AtomicFile.WriteAllText(path, text ?? "");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write user data file \"" + fileName + "\": " + e.GetType().Name);
            return false;
        }
    }

    /// <summary>The folder <paramref name="path"/> inside the user data folder: plain name segments joined by
    /// "/" (see <see cref="UserDataFolder"/>). Bad segments throw as in <see cref="Path"/>.</summary>
    public static UserDataFolder Folder(string path) => UserDataFolder.Of(path);

    /// <summary>Whether <see cref="Path"/> accepts <paramref name="fileName"/>; when it does not,
    /// <paramref name="problem"/> says why ("it contains a path separator", ...).</summary>
    public static bool IsPlainFileName(string? fileName, out string problem)
    {
        problem = Problem(fileName) ?? "";
        return problem.Length == 0;
    }

    internal static void ValidateFileName(string fileName)
    {
        if (fileName is null) throw new ArgumentNullException(nameof(fileName));
        string? problem = Problem(fileName);
        if (problem != null)
            throw new ArgumentException(
                "User data file name \"" + LogText.Escape(fileName) + "\" is refused because " + problem +
                "; pass a plain file name such as \"export.txt\"", nameof(fileName));
    }

    private static string? Problem(string? fileName)
    {
        if (fileName is null) return "it is missing";
        string? problem = null;
        if (fileName.Length == 0 || fileName.Trim().Length == 0) problem = "it is empty";
        else if (fileName.Contains('/') || fileName.Contains('\\')
                 || fileName.Contains(System.IO.Path.DirectorySeparatorChar)
                 || fileName.Contains(System.IO.Path.AltDirectorySeparatorChar))
            problem = "it contains a path separator";
        else if (fileName.Contains("..", StringComparison.Ordinal) || fileName == ".")
            problem = "it contains \"..\"";
        else if (System.IO.Path.IsPathRooted(fileName) || fileName.Contains(':'))
            problem = "it is a rooted path";
        else if (fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || HasControlCharacter(fileName))
            problem = "it contains characters not allowed in file names";
        return problem;
    }

    // Line breaks, tabs and other control characters make names that logs and listings cannot show.
    private static bool HasControlCharacter(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c) || c == '\u2028' || c == '\u2029') return true;
        return false;
    }
}
