using System.Globalization;
using System.Numerics;

namespace Platform;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8, R8, RGBAFloat, RGBAHalf }
public enum RenderTextureFormat { ARGB32, Default, DefaultHDR, ARGBHalf, ARGBFloat, R8, Depth }

/// <summary>Base of images the renderer can sample: size, filtering, wrapping and a change counter.</summary>
public abstract class Texture : Asset
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrapU = TextureWrapMode.Repeat;
    private TextureWrapMode _wrapV = TextureWrapMode.Repeat;

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>Bumped whenever the pixels or sampling settings change (the GPU side re-uploads).</summary>
    public int Version { get; protected set; }

    public FilterMode FilterMode { get => _filter; set { _filter = value; Version++; } }

    public TextureWrapMode WrapMode
    {
        get => _wrapU;
        set { _wrapU = value; _wrapV = value; Version++; }
    }

    public TextureWrapMode WrapModeU { get => _wrapU; set { _wrapU = value; Version++; } }
    public TextureWrapMode WrapModeV { get => _wrapV; set { _wrapV = value; Version++; } }

    public int AnisoLevel { get; set; } = 1;

    public Vector2 TexelSize => new(Width > 0 ? 1f / Width : 0f, Height > 0 ? 1f / Height : 0f);
}

/// <summary>
/// An image kept on the CPU as <see cref="Color32"/> pixels, row 0 at the bottom. Edits show on the
/// GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error("Texture2D - invalid size " + width + "x" + height + "; using 1x1");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new Color32[width * height];
        Name = "Texture2D";
    }

    public TextureFormat Format { get; }
    public bool MipChain { get; }

    /// <summary>The pixel array itself (no copy): row-major, row 0 at the bottom. Call <see cref="Apply"/> after writing.</summary>
    public Color32[] RawPixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = color;
    }

    /// <summary>The pixel at (x, y); coordinates outside the image wrap or clamp by the wrap mode.</summary>
    public Color GetPixel(int x, int y)
    {
        x = WrapIndex(x, Width, WrapModeU);
        y = WrapIndex(y, Height, WrapModeV);
        return _pixels[y * Width + x];
    }

    /// <summary>The bilinear sample at normalised (u, v), with the texture's wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v) => SampleBilinear(_pixels, Width, Height, u, v, WrapModeU, WrapModeV);

    public Color[] GetPixels()
    {
        var a = new Color[_pixels.Length];
        for (int i = 0; i < a.Length; i++) a[i] = _pixels[i];
        return a;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors == null || colors.Length != _pixels.Length)
        {
            Log.Error("Texture2D.SetPixels - expected " + _pixels.Length + " colours");
            return;
        }
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors == null || colors.Length != _pixels.Length)
        {
            Log.Error("Texture2D.SetPixels32 - expected " + _pixels.Length + " colours");
            return;
        }
        Array.Copy(colors, _pixels, colors.Length);
    }

    /// <summary>Fills the whole image with one colour.</summary>
    public void Fill(Color color)
    {
        Array.Fill(_pixels, (Color32)color);
    }

    /// <summary>Resizes the image (contents are cleared).</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Version++;
        return true;
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;

    public void Apply(bool updateMipmaps, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        _ = makeNoLongerReadable;
        Version++;
    }

    /// <summary>Copies a block of the active render texture (or the screen capture the host keeps) into
    /// this texture at (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var rt = RenderTexture.Active;
        if (rt == null)
        {
            Log.Error("Texture2D.ReadPixels - no active render texture");
            return;
        }
        var src = Graphics.Device.ReadPixels(rt);
        int sx0 = (int)source.X, sy0 = (int)source.Y;
        for (int y = 0; y < (int)source.Height; y++)
            for (int x = 0; x < (int)source.Width; x++)
            {
                int sx = sx0 + x, sy = sy0 + y, dx = destX + x, dy = destY + y;
                if ((uint)sx >= (uint)rt.Width || (uint)sy >= (uint)rt.Height) continue;
                if ((uint)dx >= (uint)Width || (uint)dy >= (uint)Height) continue;
                _pixels[dy * Width + dx] = src[sy * rt.Width + sx];
            }
    }

    // ---- procedural ----

    public static Texture2D Solid(int width, int height, Color color)
    {
        var t = new Texture2D(width, height) { Name = "Solid" };
        t.Fill(color);
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int width, int height, Color a, Color b, int cell)
    {
        cell = Math.Max(1, cell);
        var t = new Texture2D(width, height) { Name = "Checker" };
        Color32 ca = a, cb = b;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t._pixels[y * width + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        t.Apply();
        return t;
    }

    /// <summary>Samples <paramref name="gradient"/> along x (or y when <paramref name="vertical"/>); column i
    /// takes the colour at i / (width - 1).</summary>
    public static Texture2D FromGradient(Gradient gradient, int width, int height, bool vertical = false)
    {
        var t = new Texture2D(width, height) { Name = "Gradient", WrapMode = TextureWrapMode.Clamp };
        int n = vertical ? t.Height : t.Width;
        for (int i = 0; i < n; i++)
        {
            Color32 c = gradient.Evaluate(n <= 1 ? 0f : i / (float)(n - 1));
            if (vertical) for (int x = 0; x < t.Width; x++) t._pixels[i * t.Width + x] = c;
            else for (int y = 0; y < t.Height; y++) t._pixels[y * t.Width + i] = c;
        }
        t.Apply();
        return t;
    }

    /// <summary>A white disc fading out at its rim (soft particles and brushes).</summary>
    public static Texture2D SoftDisc(int size)
    {
        var t = new Texture2D(size, size) { Name = "SoftDisc", WrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float a = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                a = a * a * (3f - 2f * a);
                t._pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f + 0.5f));
            }
        t.Apply();
        return t;
    }

    // ---- sampling helpers ----

    internal static int WrapIndex(int i, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Repeat:
                i %= size;
                return i < 0 ? i + size : i;
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                i %= period;
                if (i < 0) i += period;
                return i < size ? i : period - 1 - i;
            }
            case TextureWrapMode.MirrorOnce:
                if (i < 0) i = -i - 1;
                return i >= size ? size - 1 : i;
            default:
                return i < 0 ? 0 : i >= size ? size - 1 : i;
        }
    }

    internal static Color SampleBilinear(Color32[] px, int w, int h, float u, float v, TextureWrapMode wrap) =>
        SampleBilinear(px, w, h, u, v, wrap, wrap);

    internal static Color SampleBilinear(Color32[] px, int w, int h, float u, float v, TextureWrapMode wu, TextureWrapMode wv)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int xa = WrapIndex(x0, w, wu), xb = WrapIndex(x0 + 1, w, wu);
        int ya = WrapIndex(y0, h, wv), yb = WrapIndex(y0 + 1, h, wv);
        Color c00 = px[ya * w + xa], c10 = px[ya * w + xb], c01 = px[yb * w + xa], c11 = px[yb * w + xb];
        var bottom = Color.LerpUnclamped(c00, c10, tx);
        var top = Color.LerpUnclamped(c01, c11, tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }
}

/// <summary>
/// An image the renderer can draw into: a camera's target, a blit destination, a painting surface.
/// Headless, its pixels live in a CPU buffer; the desktop keeps a GPU render target as well and
/// copies between them only when asked to read.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color32[]? _cpu;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error("RenderTexture - invalid size " + width + "x" + height + "; using 1x1");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        Name = "RenderTexture";
        WrapMode = TextureWrapMode.Clamp;
    }

    public int Depth { get; }
    public RenderTextureFormat Format { get; }
    public bool IsCreated { get; private set; }

    internal bool Temporary { get; set; }

    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the pixels (GPU and CPU); drawing into it again recreates it.</summary>
    public void Release()
    {
        IsCreated = false;
        _cpu = null;
        Version++;
        ReleaseCount++;
    }

    /// <summary>Counts releases, so the GPU side can drop its render target.</summary>
    internal int ReleaseCount { get; private set; }

    /// <summary>The CPU buffer (created on first use, cleared to transparent black).</summary>
    internal Color32[] CpuPixels
    {
        get
        {
            IsCreated = true;
            return _cpu ??= new Color32[Width * Height];
        }
    }

    internal bool HasCpuPixels => _cpu != null;

    internal void Touch() => Version++;

    /// <summary>The render texture draws and reads go to when no explicit target is given (per runtime).</summary>
    public static RenderTexture? Active
    {
        get => Runtime.Current?.GetModule<RenderingModule>().ActiveRenderTexture;
        set { if (Runtime.Current != null) Runtime.Current.GetModule<RenderingModule>().ActiveRenderTexture = value; }
    }

    /// <summary>A pooled render texture of that size; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        var m = Runtime.Require().GetModule<RenderingModule>();
        var pool = m.TemporaryPool;
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (rt.Width == width && rt.Height == height && rt.Depth == depth && rt.Format == format && rt.IsAlive)
            {
                pool.RemoveAt(i);
                return rt;
            }
        }
        return new RenderTexture(width, height, depth, format) { Temporary = true, Name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || !rt.IsAlive) return;
        var m = Runtime.Current?.GetModule<RenderingModule>();
        if (m == null || !rt.Temporary) return;
        if (!m.TemporaryPool.Contains(rt)) m.TemporaryPool.Add(rt);
    }
}

/// <summary>A rectangle of a texture drawn as a 2D image: pivot, pixels per unit and a border for
/// nine-slicing (left, bottom, right, top in pixels).</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Border = border;
        Name = texture.Name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>A sprite showing the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin bottom left).</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/> ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local-space bounds of the sprite quad.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = WorldSize;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>(uMin, vMin, uMax, vMax) of the sprite in its texture.</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    // ---- geometry ----

    private Vector2[]? _vertices;
    private ushort[]? _triangles;

    /// <summary>The pixel rectangle the sprite takes in its texture (sprites are not packed: <see cref="Rect"/>).</summary>
    public Rect TextureRect => Rect;

    /// <summary>Offset of <see cref="TextureRect"/> inside <see cref="Rect"/> in pixels (zero: nothing is trimmed).</summary>
    public Vector2 TextureRectOffset => Vector2.Zero;

    /// <summary>The vertices of the drawn shape in local units (the quad's four corners, bottom left,
    /// top left, top right, bottom right, until <see cref="OverrideGeometry"/> replaces them).</summary>
    public ReadOnlySpan<Vector2> Vertices
    {
        get
        {
            EnsureGeometry();
            return _vertices;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<ushort> Triangles
    {
        get
        {
            EnsureGeometry();
            return _triangles;
        }
    }

    /// <summary>True once <see cref="OverrideGeometry"/> replaced the quad; the renderer then draws the triangles.</summary>
    public bool HasCustomGeometry { get; private set; }

    /// <summary>Grows with every geometry change, so a renderer knows when to rebuild what it draws.</summary>
    public int GeometryVersion { get; private set; }

    /// <summary>Replaces the drawn shape. <paramref name="vertices"/> are pixels inside <see cref="Rect"/>
    /// (origin at its bottom left, each coordinate within 0 and the rect's size); <paramref name="triangles"/>
    /// index them, three per triangle. Anything else is a logged error and leaves the geometry as it was.</summary>
    public bool OverrideGeometry(Vector2[] vertices, ushort[] triangles)
    {
        string? fault = null;
        if (vertices == null || vertices.Length < 3) fault = "needs at least 3 vertices";
        else if (vertices.Length > ushort.MaxValue) fault = "has too many vertices";
        else if (triangles == null || triangles.Length == 0 || triangles.Length % 3 != 0) fault = "needs triangles in threes";
        else
        {
            for (int i = 0; i < vertices.Length && fault == null; i++)
            {
                var v = vertices[i];
                if (!(v.X >= 0f && v.X <= Rect.Width && v.Y >= 0f && v.Y <= Rect.Height))
                    fault = "vertex " + i.ToString(CultureInfo.InvariantCulture) + " lies outside the sprite's rect";
            }
            for (int i = 0; i < triangles.Length && fault == null; i++)
                if (triangles[i] >= vertices.Length) fault = "triangle index " + i.ToString(CultureInfo.InvariantCulture) + " points past the vertices";
        }
        if (fault != null)
        {
            Log.Error("Sprite " + LogText.Escape(Name) + ": geometry not replaced: it " + fault, this);
            return false;
        }
        var local = new Vector2[vertices!.Length];
        var origin = new Vector2(Pivot.X * Rect.Width, Pivot.Y * Rect.Height);
        for (int i = 0; i < local.Length; i++) local[i] = (vertices[i] - origin) / PixelsPerUnit;
        _vertices = local;
        _triangles = (ushort[])triangles!.Clone();
        HasCustomGeometry = true;
        GeometryVersion++;
        return true;
    }

    private void EnsureGeometry()
    {
        if (_vertices != null) return;
        var b = Bounds;
        var min = new Vector2(b.Min.X, b.Min.Y);
        var max = new Vector2(b.Max.X, b.Max.Y);
        _vertices = new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) };
        _triangles = new ushort[] { 0, 1, 2, 2, 3, 0 };
    }
}
