/*
 * Stores a shader's settings in one dictionary keyed by property id, each entry tagged with its
 * kind. Calls by name turn the name into an id and forward to the overload that takes an id; Set,
 * SetMatrix, SetTexture and EditScaleOffset then write the entry. An id that stands for a
 * texture's scale and offset is redirected to that texture's own entry. Plain getters fall back to
 * a fixed default, while the TryGet methods report whether a value was stored. Writes to
 * properties, keywords, queue or shader raise Version, so a reader can notice a change by
 * comparing numbers.
 */
using System.Numerics;

namespace Platform;

/// <summary>The four surface modes of the lit shader.</summary>
public enum MaterialRenderMode { Opaque = 0, Cutout = 1, Fade = 2, Transparent = 3 }

/// <summary>Blend factors as stored in the "_SrcBlend"/"_DstBlend" properties.</summary>
public enum BlendFactor
{
    Zero = 0, One = 1, DstColor = 2, SrcColor = 3, OneMinusDstColor = 4, SrcAlpha = 5, OneMinusSrcColor = 6,
    DstAlpha = 7, OneMinusDstAlpha = 8, SrcAlphaSaturate = 9, OneMinusSrcAlpha = 10,
}

/// <summary>
/// A shader plus its property values: colours, floats, ints, vectors, matrices and textures (with scale
/// and offset) by name or by <see cref="Shader.PropertyToID"/> id, keywords and a render queue.
/// "_Color" and "_MainTex" are the main colour and texture.
/// </summary>
public sealed class Material : Asset
{
    private enum Kind : byte { Float, Int, Vector, Color, Texture, Matrix }

    /// <summary>
    /// One record serves all kinds: scalars sit in V.X, vectors and colours fill V, matrices use M,
    /// and textures use Texture with ScaleOffset. Being a struct, it is copied out of the
    /// dictionary, so an edited copy must be written back.
    /// </summary>
    private struct Value
    {
        public Kind Kind;
        public Vector4 V;
        public Vector4 ScaleOffset;
        public Texture? Texture;
        public Matrix4x4 M;
    }

    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    public static readonly int ModeId = Shader.PropertyToID("_Mode");
    public static readonly int SrcBlendId = Shader.PropertyToID("_SrcBlend");
    public static readonly int DstBlendId = Shader.PropertyToID("_DstBlend");
    public static readonly int ZWriteId = Shader.PropertyToID("_ZWrite");
    public static readonly int CutoffId = Shader.PropertyToID("_Cutoff");

    private readonly Dictionary<int, Value> _values = new();
    /// <summary>
    /// Holds no duplicates, since both ways of adding check first; one Remove is therefore enough
    /// to switch a keyword off.
    /// </summary>
    private readonly List<string> _keywords = new();
    private Shader _shader;
    /// <summary>
    /// -1 means no queue of its own; the RenderQueue setter turns any negative input into it.
    /// </summary>
    private int _renderQueue = -1;

    public Material(Shader? shader)
    {
        _shader = shader ?? Shader.Standard;
        Name = _shader.Name;
    }

    /// <summary>A copy with every property, keyword and the render queue of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        // CopyPropertiesFromMaterial leaves shader and name alone, so the copy has to take them
        // here.
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader Shader
    {
        get => _shader;
        // Values, keywords and a custom queue survive a change of shader; null selects
        // Shader.Standard.
        set { _shader = value ?? Shader.Standard; Version++; }
    }

    /// <summary>Bumped whenever a property changes.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color"; white when unset).</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    /// <summary>The queue this material draws in: its own when set (0 and above), else the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueueValue;
        set { _renderQueue = value < 0 ? -1 : value; Version++; }
    }

    /// <summary>True when the material sets its own queue.</summary>
    public bool HasCustomRenderQueue => _renderQueue >= 0;

    /// <summary>The surface mode; setting it writes "_Mode", the blend and depth-write values, the alpha
    /// keywords and the render queue.</summary>
    public MaterialRenderMode RenderMode
    {
        get
        {
            // SetFloat may have stored any number, so it is rounded and range-checked: 1.2 reads
            // as Cutout, 7 as Opaque. An unset mode reads as 0, which is Opaque too.
            int m = (int)MathF.Round(GetFloat(ModeId));
            return m is >= 0 and <= 3 ? (MaterialRenderMode)m : MaterialRenderMode.Opaque;
        }
        set
        {
            // A value outside the four modes matches no case and leaves the material untouched.
            switch (value)
            {
                // Queue -1 clears any custom queue, so the material falls back to the shader's.
                case MaterialRenderMode.Opaque: ApplyMode(0, BlendFactor.One, BlendFactor.Zero, 1, false, false, false, -1); break;
                case MaterialRenderMode.Cutout: ApplyMode(1, BlendFactor.One, BlendFactor.Zero, 1, true, false, false, Platform.RenderQueue.AlphaTest); break;
                // The source is weighted by its alpha: at alpha 0.25 the result is 0.25 of the
                // source plus 0.75 of the target.
                case MaterialRenderMode.Fade: ApplyMode(2, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, 0, false, true, false, Platform.RenderQueue.Transparent); break;
                // The source factor is One because the premultiply keyword goes with colour
                // already scaled by alpha; only the target is scaled here, by 0.75 at alpha 0.25.
                case MaterialRenderMode.Transparent: ApplyMode(3, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, 0, false, false, true, Platform.RenderQueue.Transparent); break;
            }
        }
    }

    private void ApplyMode(float mode, BlendFactor src, BlendFactor dst, int zWrite, bool test, bool blend, bool premul, int queue)
    {
        SetFloat(ModeId, mode);
        SetInt(SrcBlendId, (int)src);
        SetInt(DstBlendId, (int)dst);
        SetInt(ZWriteId, zWrite);
        // All three keywords are written on each call, so one left on by the previous mode is
        // switched off.
        SetKeyword("_ALPHATEST_ON", test);
        SetKeyword("_ALPHABLEND_ON", blend);
        SetKeyword("_ALPHAPREMULTIPLY_ON", premul);
        RenderQueue = queue;
    }

    private void SetKeyword(string k, bool on)
    {
        if (on) EnableKeyword(k); else DisableKeyword(k);
    }

    // ---- properties ----

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id)
    {
        if (_values.ContainsKey(id) || _shader.DeclaresProperty(id)) return true;
        // A scale-and-offset id has no entry of its own; it counts as present when its texture is
        // stored or declared. A negative result means the id is not of that sort.
        int texture = Shader.ScaleOffsetTextureID(id);
        return texture >= 0 && (_values.ContainsKey(texture) || _shader.DeclaresProperty(texture));
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, Kind.Float, new Vector4(value, 0, 0, 0));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// Reads X whatever kind was stored, so a colour yields its red part, and a texture or matrix
    /// yields 0 because its V is never filled.
    /// </summary>
    public float GetFloat(int id) => _values.TryGetValue(id, out var v) ? v.V.X : 0f;

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Set(id, Kind.Int, new Vector4(value, 0, 0, 0));
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    /// <summary>
    /// Rounds to the nearest whole number, with halves going to the even one: a stored 2.5 gives 2
    /// and 3.5 gives 4.
    /// </summary>
    public int GetInt(int id) => _values.TryGetValue(id, out var v) ? (int)MathF.Round(v.V.X) : 0;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    /// <summary>Sets a vector; "&lt;texture&gt;_ST" sets that texture's scale (x, y) and offset (z, w).</summary>
    public void SetVector(int id, Vector4 value)
    {
        int texture = Shader.ScaleOffsetTextureID(id);
        // Redirected so that a texture and its tiling share one entry; a separate vector would go
        // unseen by GetTextureScaleOffset.
        if (texture >= 0) EditScaleOffset(texture, value.X, value.Y, value.Z, value.W);
        else Set(id, Kind.Vector, value);
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>A vector; "&lt;texture&gt;_ST" reads that texture's scale (x, y) and offset (z, w).</summary>
    public Vector4 GetVector(int id)
    {
        int texture = Shader.ScaleOffsetTextureID(id);
        if (texture >= 0) return GetTextureScaleOffset(texture);
        return _values.TryGetValue(id, out var v) ? v.V : Vector4.Zero;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, Kind.Color, new Vector4(value.R, value.G, value.B, value.A));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>The colour of a property; white when the property was never set.</summary>
    public Color GetColor(int id)
    {
        if (!_values.TryGetValue(id, out var v)) return Color.White;
        return new Color(v.V.X, v.V.Y, v.V.Z, v.V.W);
    }

    /// <summary>Whether the colour property has been given a value (not just declared by the shader).</summary>
    public bool TryGetColor(int id, out Color color)
    {
        if (_values.TryGetValue(id, out var v)) { color = new Color(v.V.X, v.V.Y, v.V.Z, v.V.W); return true; }
        color = Color.White;
        return false;
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value)
    {
        _values[id] = new Value { Kind = Kind.Matrix, M = value };
        Version++;
    }
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => _values.TryGetValue(id, out var v) ? v.M : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? texture) => SetTexture(Shader.PropertyToID(name), texture);
    public void SetTexture(int id, Texture? texture)
    {
        // An existing texture entry is reused so that scale and offset survive a swap of texture;
        // anything else starts afresh at scale 1 and offset 0.
        var v = _values.TryGetValue(id, out var old) && old.Kind == Kind.Texture ? old : new Value { Kind = Kind.Texture, ScaleOffset = new Vector4(1, 1, 0, 0) };
        // Null is stored as well: the entry stays, so the tiling is kept and IsTextureProperty
        // still returns true.
        v.Texture = texture;
        _values[id] = v;
        Version++;
    }
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    /// <summary>
    /// A texture that is no longer alive reads as null, although its entry remains.
    /// </summary>
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) && v.Texture is { IsAlive: true } t ? t : null;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);
    public void SetTextureScale(int id, Vector2 scale) => EditScaleOffset(id, scale.X, scale.Y, float.NaN, float.NaN);
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id) { var so = GetTextureScaleOffset(id); return new Vector2(so.X, so.Y); }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);
    public void SetTextureOffset(int id, Vector2 offset) => EditScaleOffset(id, float.NaN, float.NaN, offset.X, offset.Y);
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id) { var so = GetTextureScaleOffset(id); return new Vector2(so.Z, so.W); }

    /// <summary>(scale x, scale y, offset x, offset y) of a texture property; (1, 1, 0, 0) when unset.</summary>
    public Vector4 GetTextureScaleOffset(int id) =>
        _values.TryGetValue(id, out var v) && v.Kind == Kind.Texture ? v.ScaleOffset : new Vector4(1, 1, 0, 0);

    /// <summary>
    /// Changes scale, offset or both in a texture's entry, creating one without a texture if
    /// needed, so tiling can be set before the texture. NaN in the first number of a pair means
    /// keep that pair: from (1, 1, 0.5, 0), a scale of (2, 3) gives (2, 3, 0.5, 0).
    /// </summary>
    private void EditScaleOffset(int id, float sx, float sy, float ox, float oy)
    {
        var v = _values.TryGetValue(id, out var old) && old.Kind == Kind.Texture ? old : new Value { Kind = Kind.Texture, ScaleOffset = new Vector4(1, 1, 0, 0) };
        if (!float.IsNaN(sx)) { v.ScaleOffset.X = sx; v.ScaleOffset.Y = sy; }
        if (!float.IsNaN(ox)) { v.ScaleOffset.Z = ox; v.ScaleOffset.W = oy; }
        _values[id] = v;
        Version++;
    }

    /// <summary>
    /// Overwrites the entry outright, kind included, and raises Version even when the value is the
    /// same.
    /// </summary>
    private void Set(int id, Kind kind, Vector4 value)
    {
        _values[id] = new Value { Kind = kind, V = value, ScaleOffset = new Vector4(1, 1, 0, 0) };
        Version++;
    }

    /// <summary>Fills <paramref name="ids"/> with the ids of every property that has a value.</summary>
    public void GetPropertyIds(List<int> ids)
    {
        ids.Clear();
        foreach (var k in _values.Keys) ids.Add(k);
    }

    /// <summary>True for a float or int property with a value; <paramref name="value"/> receives it.</summary>
    public bool TryGetScalar(int id, out float value)
    {
        // Unlike GetFloat, this checks the kind, so a colour is not mistaken for a scalar.
        if (_values.TryGetValue(id, out var v) && (v.Kind == Kind.Float || v.Kind == Kind.Int)) { value = v.V.X; return true; }
        value = 0f;
        return false;
    }

    /// <summary>True for a vector or colour property with a value.</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        if (_values.TryGetValue(id, out var v) && (v.Kind == Kind.Vector || v.Kind == Kind.Color)) { value = v.V; return true; }
        value = default;
        return false;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 value)
    {
        // GetMatrix has no such kind check; here a vector or texture under the id gives false.
        if (_values.TryGetValue(id, out var v) && v.Kind == Kind.Matrix) { value = v.M; return true; }
        value = default;
        return false;
    }

    public bool IsTextureProperty(int id) => _values.TryGetValue(id, out var v) && v.Kind == Kind.Texture;

    /// <summary>
    /// Replaces values, keywords and custom queue but keeps this material's shader and name.
    /// Entries are copied as structs, so later edits to either material stay separate, while the
    /// textures themselves are shared.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        _values.Clear();
        foreach (var kv in source._values) _values[kv.Key] = kv.Value;
        _keywords.Clear();
        _keywords.AddRange(source._keywords);
        _renderQueue = source._renderQueue;
        Version++;
    }

    // ---- keywords ----

    public void EnableKeyword(string keyword)
    {
        // Null, empty and already enabled keywords are ignored without raising Version, so readers
        // do not refresh for nothing.
        if (string.IsNullOrEmpty(keyword) || _keywords.Contains(keyword)) return;
        _keywords.Add(keyword);
        Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] ShaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            // Null clears the set; blanks and repeats are skipped, so "A", "", "A", "B" leaves A
            // and B. Unlike EnableKeyword, this raises Version each time.
            _keywords.Clear();
            if (value != null) foreach (var k in value) if (!string.IsNullOrEmpty(k) && !_keywords.Contains(k)) _keywords.Add(k);
            Version++;
        }
    }

    public int PassCount => 1;
}
