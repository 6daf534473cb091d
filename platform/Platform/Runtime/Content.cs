namespace Platform;

/// <summary>Builds one scene in code. Objects created inside <see cref="Build"/> belong to the scene and
/// are awakened together when it returns.</summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }
    public virtual string Description => "";
    public abstract void Build(Scene scene);
}

/// <summary>A scene builder made from a delegate.</summary>
public sealed class DelegateSceneBuilder : SceneBuilder
{
    private readonly string _name;
    private readonly string _description;
    private readonly Action<Scene> _build;

    public DelegateSceneBuilder(string name, Action<Scene> build, string description = "")
    {
        _name = name;
        _build = build;
        _description = description;
    }

    public override string Name => _name;
    public override string Description => _description;
    public override void Build(Scene scene) => _build(scene);
}

/// <summary>Text loaded from a resource file.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }
    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);
}

/// <summary>
/// What content registers: scenes by name and build index, templates and assets by resource path, and
/// the folder of text resources. Paths are resource-relative; "..", absolute paths and paths holding a NUL
/// character are refused.
/// </summary>
public sealed class ContentRegistry
{
    private readonly List<SceneBuilder> _scenes = new();
    private readonly Dictionary<string, Func<SceneObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<EngineObject>> _assetBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    public ContentRegistry(string? resourceRoot = null)
    {
        ResourceRoot = resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "resources");
    }

    /// <summary>Folder of resource files (text assets, fonts, sounds).</summary>
    public string ResourceRoot { get; set; }

    public string? DefaultScene { get; set; }

    /// <summary>
    /// The prefs file (in the user data folder) of the game that starts in <paramref name="sceneName"/>, so
    /// games do not share saved values: the default scene, the main game, keeps "prefs.json"; any other scene
    /// gets "prefs-&lt;scene&gt;.json" (characters other than letters, digits, '-' and '_' become '_').
    /// </summary>
    public string PrefsFileFor(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || sceneName == DefaultScene) return FilePrefsStore.DefaultFileName;
        var name = new System.Text.StringBuilder(sceneName.Length);
        foreach (char c in sceneName) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return "prefs-" + name + ".json";
    }

    public IReadOnlyList<SceneBuilder> Scenes => _scenes;

    public void AddScene(SceneBuilder builder)
    {
        _scenes.RemoveAll(s => s.Name == builder.Name);
        _scenes.Add(builder);
    }

    public void AddScene(string name, Action<Scene> build, string description = "") =>
        AddScene(new DelegateSceneBuilder(name, build, description));

    public SceneBuilder? GetScene(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string? SceneNameAt(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].Name : null;

    /// <summary>Registers a template built on first use (inside a template build scope).</summary>
    public void AddTemplate(string path, Func<SceneObject> build)
    {
        if (!ValidPath(path)) throw new ArgumentException("Invalid resource path: " + path);
        _templateBuilders[path] = build;
        _templates.Remove(path);
    }

    /// <summary>Registers an asset created on first use.</summary>
    public void AddAsset(string path, Func<EngineObject> build)
    {
        if (!ValidPath(path)) throw new ArgumentException("Invalid resource path: " + path);
        _assetBuilders[path] = build;
        _assets.Remove(path);
    }

    public void AddAsset(string path, EngineObject asset)
    {
        if (!ValidPath(path)) throw new ArgumentException("Invalid resource path: " + path);
        _assets[path] = asset;
    }

    public static bool ValidPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        // A NUL cannot name a file: the file system calls would throw on it.
        if (path.Contains('\0')) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    internal SceneObject? GetTemplate(Runtime runtime, string path)
    {
        if (_templates.TryGetValue(path, out var t) && t.IsAlive) return t;
        if (!_templateBuilders.TryGetValue(path, out var build)) return null;
        using (runtime.BeginTemplateBuild())
        {
            t = build();
        }
        _templates[path] = t;
        return t;
    }

    internal EngineObject? GetAsset(string path)
    {
        if (_assets.TryGetValue(path, out var a) && a.IsAlive) return a;
        if (!_assetBuilders.TryGetValue(path, out var build)) return null;
        a = build();
        _assets[path] = a;
        return a;
    }

    /// <summary>Forgets the loaded copy of <paramref name="asset"/> under every path whose builder made it, so the
    /// next load of such a path builds it afresh. An asset registered as an instance (no builder behind it) is the
    /// content itself and stays. Returns whether a copy was forgotten.</summary>
    internal bool UnloadAsset(EngineObject asset)
    {
        List<string>? paths = null;
        foreach (var kv in _assets)
            if (ReferenceEquals(kv.Value, asset) && _assetBuilders.ContainsKey(kv.Key)) (paths ??= new List<string>()).Add(kv.Key);
        if (paths == null) return false;
        foreach (var path in paths) _assets.Remove(path);
        return true;
    }

    internal IEnumerable<string> AssetPaths => _assetBuilders.Keys.Concat(_assets.Keys).Concat(_templateBuilders.Keys).Distinct();

    /// <summary>Full path of a resource file, or null when the path is refused.</summary>
    public string? ResolveFile(string relativePath)
    {
        if (!ValidPath(relativePath)) return null;
        var full = Path.GetFullPath(Path.Combine(ResourceRoot, relativePath));
        var root = Path.GetFullPath(ResourceRoot);
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        return full;
    }
}

/// <summary>Loads content by resource path: templates, registered assets, and text files.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        var rt = Runtime.Require();
        if (!ContentRegistry.ValidPath(path))
        {
            Log.Error("Resources - refused path \"" + LogText.Escape(path) + "\"");
            return null;
        }
        if (typeof(T) == typeof(SceneObject) || typeof(T) == typeof(EngineObject) || typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var t = rt.Content.GetTemplate(rt, path);
            if (t != null)
            {
                if (t is T asT) return asT;
                return t.GetComponent<T>();
            }
        }
        var a = rt.Content.GetAsset(path);
        if (a is T hit) return hit;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(EngineObject))
        {
            var text = LoadText(rt.Content, path);
            if (text != null) return text as T;
        }
        return null;
    }

    public static SceneObject? LoadTemplate(string path) => Load<SceneObject>(path);

    /// <summary>Unloads an asset loaded by path: the next <see cref="Load{T}"/> of that path builds it afresh from
    /// its registered builder (edits made to the unloaded copy are not seen again). The unloaded copy stays usable by
    /// whoever still holds it. Assets registered as instances, text files and templates are left as they are.</summary>
    public static void UnloadAsset(EngineObject? asset)
    {
        if (asset is null) return;
        Runtime.Current?.Content.UnloadAsset(asset);
    }

    /// <summary>Every text file in a resource folder (name without extension), in name order.</summary>
    public static TextAsset[] LoadAllText(string folder)
    {
        var rt = Runtime.Require();
        var dir = rt.Content.ResolveFile(folder);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<TextAsset>();
        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<TextAsset>();
        foreach (var f in files)
        {
            try { list.Add(new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))); }
            catch (IOException e) { Log.Error("Resources - cannot read " + f + ": " + e.Message); }
        }
        return list.ToArray();
    }

    private static TextAsset? LoadText(ContentRegistry content, string path)
    {
        var full = content.ResolveFile(path);
        if (full == null) return null;
        string? file = null;
        if (File.Exists(full)) file = full;
        else
        {
            var dir = Path.GetDirectoryName(full);
            var stem = Path.GetFileName(full);
            if (dir != null && Directory.Exists(dir))
                foreach (var ext in new[] { ".txt", ".json", ".csv", ".bytes" })
                    if (File.Exists(Path.Combine(dir, stem + ext))) { file = Path.Combine(dir, stem + ext); break; }
        }
        if (file == null) return null;
        try { return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)); }
        catch (IOException e)
        {
            Log.Error("Resources - cannot read " + path + ": " + e.Message);
            return null;
        }
    }
}
