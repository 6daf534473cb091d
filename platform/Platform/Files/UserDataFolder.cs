namespace Platform;

/// <summary>
/// A folder inside the user data folder, named by a path of plain name segments joined by "/" ("exports",
/// "exports/meshes"). Every segment is checked as <see cref="UserData.Path"/> checks file names, and so is
/// every file name given to the folder, so nothing reached through it lies outside the user data folder.
/// The full path follows <see cref="UserData.Root"/> (and its test override) at each call.
/// </summary>
public sealed class UserDataFolder
{
    private readonly string[] _segments;

    private UserDataFolder(string relativePath, string[] segments)
    {
        RelativePath = relativePath;
        _segments = segments;
    }

    /// <summary>The path as given, "/" between the segments.</summary>
    public string RelativePath { get; }

    /// <summary>The folder's full path (it may not exist yet; see <see cref="Create"/>).</summary>
    public string FullPath
    {
        get
        {
            string path = UserData.Root;
            foreach (var s in _segments) path = System.IO.Path.Combine(path, s);
            return path;
        }
    }

    public bool Exists => Directory.Exists(FullPath);

    /// <summary>The folder named by <paramref name="path"/>. A missing, empty or bad segment (a separator other
    /// than "/", "..", a rooted or empty segment, characters not allowed in file names) throws
    /// <see cref="ArgumentException"/>.</summary>
    public static UserDataFolder Of(string path)
    {
        if (!TryOf(path, out var folder, out string problem))
            throw new ArgumentException(
                "User data folder \"" + LogText.Escape(path) + "\" is refused because " + problem +
                "; pass plain folder names joined by \"/\", such as \"exports\"", nameof(path));
        return folder!;
    }

    /// <summary>As <see cref="Of"/>, without throwing: false with the reason when the path is refused.</summary>
    public static bool TryOf(string? path, out UserDataFolder? folder, out string problem)
    {
        folder = null;
        if (string.IsNullOrEmpty(path))
        {
            problem = "it is empty";
            return false;
        }
        var segments = path.Split('/');
        foreach (var s in segments)
        {
            if (!UserData.IsPlainFileName(s, out string why))
            {
                problem = s.Length == 0 ? "it has an empty segment" : "the segment \"" + LogText.Escape(s) + "\" is refused: " + why;
                return false;
            }
        }
        problem = "";
        folder = new UserDataFolder(path, segments);
        return true;
    }

    /// <summary>Creates the folder with every missing parent (the user data folder too) and returns its full
    /// path. A file standing where a folder should be, or no permission, throws the I/O error.</summary>
    public string Create()
    {
        string full = FullPath;
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The full path of <paramref name="fileName"/> in this folder; bad names throw as in
    /// <see cref="UserData.Path"/>.</summary>
    public string PathOf(string fileName)
    {
        UserData.ValidateFileName(fileName);
        return System.IO.Path.Combine(FullPath, fileName);
    }

    /// <summary>Whether a file (not a folder) of that name is in this folder.</summary>
    public bool FileExists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Writes a text file (UTF-8 without a byte-order mark) in this folder atomically: the text goes
    /// to a temporary file that is renamed over the target, so a failed write leaves no partial file and an
    /// old file of that name as it was. The folder must exist. I/O failures are thrown to the caller.</summary>
    public void WriteAllText(string fileName, string text) => AtomicFile.WriteAllText(PathOf(fileName), text ?? "");

    public override string ToString() => RelativePath;
}
