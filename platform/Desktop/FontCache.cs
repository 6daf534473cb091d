using Raylib_cs;

namespace Platform.Desktop;

/// <summary>TrueType fonts loaded from the resource folder at a size that stays crisp, with bilinear
/// filtering; Latin-1 and Latin Extended-A glyphs.</summary>
public sealed class FontCache
{
    public const int LoadSize = 64;

    private readonly ContentRegistry _content;
    private readonly Dictionary<string, Raylib_cs.Font> _fonts = new(StringComparer.Ordinal);
    private static readonly int[] s_codepoints = BuildCodepoints();

    internal FontCache(ContentRegistry content) => _content = content;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.Add(0x2026); // ellipsis
        list.Add(0x2022); // bullet
        list.Add(0x20AC); // euro sign
        return list.ToArray();
    }

    /// <summary>The font at a resource path; Raylib's built-in font when the file is missing.</summary>
    public Raylib_cs.Font Get(string resourcePath)
    {
        if (_fonts.TryGetValue(resourcePath, out var f)) return f;
        var path = _content.ResolveFile(resourcePath);
        if (path != null && File.Exists(path))
        {
            f = Raylib.LoadFontEx(path, LoadSize, s_codepoints, s_codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Error("Font \"" + resourcePath + "\" not found; using the built-in font");
            f = Raylib.GetFontDefault();
        }
        _fonts[resourcePath] = f;
        return f;
    }

    internal void UnloadAll()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
