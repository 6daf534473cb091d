using System.Numerics;

namespace Platform;

/// <summary>One vertex of a UI mesh, in the graphic's local (rect) space.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 UV;

    public UIVertex(Vector3 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}

/// <summary>Triangles a graphic draws: vertices in local space, three indices per triangle.</summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> Vertices = new(16);
    public readonly List<int> Indices = new(24);

    public int VertexCount => Vertices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => Vertices.Add(new UIVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds a quad from four corners (bottom left, top left, top right, bottom right).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int i = Vertices.Count;
        AddVert(new Vector3(min.X, min.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector3(max.X, max.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>
/// Base of everything a canvas draws: colour, material, raycast target, and a tint that selectables
/// cross-fade (kept apart from <see cref="Color"/>). The mesh is rebuilt lazily when marked dirty or when
/// the rectangle changed.
/// </summary>
public abstract class Graphic : Behaviour
{
    [ContentField] private Color _color = Color.White;
    [ContentField] private bool _raycastTarget = true;
    [ContentField] private Material? _material;

    private readonly UIMesh _mesh = new();
    private bool _meshDirty = true;
    private Rect _meshRect;

    // Tint (transition colour) and its fade.
    private Color _tint = Color.White;
    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeDuration;
    private bool _fadeUnscaled, _fadeAlphaOnly, _fadeUseAlpha;

    internal Canvas? DrawCanvas;
    internal CanvasBatch? SortingCanvasBatch;

    /// <summary>Position in its canvas batch's draw order (later draws on top).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Bumped on every change that alters how the graphic looks.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Material to draw with; none means the default UI material.</summary>
    public Material? Material
    {
        get => _material is { IsAlive: true } m ? m : null;
        set { _material = value; SetVerticesDirty(); }
    }

    /// <summary>The transition tint, multiplied into the drawn colour.</summary>
    public Color Tint => _tint;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas on this object or above.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled && t.SceneObject.ActiveInHierarchy) return c;
            }
            return null;
        }
    }

    /// <summary>The colour the graphic is drawn with: colour × tint × the alpha of its canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * _tint;
            c.A *= CanvasGroup.InheritedAlpha(Transform);
            return c;
        }
    }

    public void SetVerticesDirty()
    {
        _meshDirty = true;
        Version++;
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public void SetLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Sizes the rectangle to the natural size of the content (sprite or texture pixels).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The mesh in local space, rebuilt when dirty or when the rectangle changed.</summary>
    public UIMesh GetMesh()
    {
        var r = RectTransform.Rect;
        if (_meshDirty || r != _meshRect)
        {
            _meshDirty = false;
            _meshRect = r;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Fills the mesh (local space). The default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, _color, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a screen point inside the rectangle counts as a hit (masks are checked by the raycaster).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    // ---------------------------------------------------------------- tint fades

    /// <summary>Moves the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        StartFade(target, duration, ignoreTimeScale, false, useAlpha);
    }

    /// <summary>Moves the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = _tint;
        t.A = alpha;
        StartFade(t, duration, ignoreTimeScale, true, true);
    }

    private void StartFade(Color target, float duration, bool unscaled, bool alphaOnly, bool useAlpha)
    {
        if (!useAlpha) target.A = _tint.A;
        if (alphaOnly) { target.R = _tint.R; target.G = _tint.G; target.B = _tint.B; }
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _fadeDuration = 0f;
            SetTint(target);
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = unscaled;
        _fadeAlphaOnly = alphaOnly;
        _fadeUseAlpha = useAlpha;
        UIModule.Get()?.AddFading(this);
    }

    private void SetTint(Color c)
    {
        if (_tint == c) return;
        _tint = c;
        Version++;
    }

    internal bool AdvanceFade(float unscaledDt, float scaledDt)
    {
        if (_fadeDuration <= 0f) return false;
        _fadeTime += _fadeUnscaled ? unscaledDt : scaledDt;
        float k = Mathx.Clamp01(_fadeTime / _fadeDuration);
        SetTint(Color.Lerp(_fadeFrom, _fadeTo, k));
        if (k >= 1f) { _fadeDuration = 0f; return false; }
        return true;
    }

    protected override void OnEnable()
    {
        if (Transform is not Platform.RectTransform)
        {
            Log.Error(GetType().Name + " - needs a RectTransform on " + SceneObject.Name, SceneObject);
        }
        UIModule.Get()?.RegisterGraphic();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        UIModule.StructureChanged();
        SetLayoutDirty();
    }
}

/// <summary>A graphic that shows a whole texture (or a part of it by <see cref="UvRect"/>).</summary>
public sealed class RawImage : Graphic
{
    [ContentField] private Texture? _texture;
    [ContentField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture is { IsAlive: true } t ? t : null;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The texture drawn: <see cref="Texture"/>, or without one the main texture of the graphic's
    /// material (so content can change what a raw image shows through a shared material).</summary>
    public Texture? MainTexture => Texture ?? Material?.MainTexture;

    /// <summary>The part of the texture shown, in normalised texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override void SetNativeSize()
    {
        var t = Texture;
        if (t == null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(t.Width * _uvRect.Width, t.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}

/// <summary>Clips the graphics below it to its rectangle (drawn with a scissor); the pointer only hits
/// children inside it. <see cref="ShowMaskGraphic"/> hides the mask's own graphic.</summary>
public sealed class Mask : Behaviour
{
    [ContentField] private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void OnEnable() => UIModule.StructureChanged();
    protected override void OnDisable() => UIModule.StructureChanged();
}

/// <summary>Clips the graphics below it to its rectangle, without needing a graphic of its own.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Inset of the clip rectangle from the sides: left, bottom, right, top.</summary>
    public Vector4 Padding;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void OnEnable() => UIModule.StructureChanged();
    protected override void OnDisable() => UIModule.StructureChanged();
}

/// <summary>Draws a copy of the graphic offset by <see cref="EffectDistance"/> in <see cref="EffectColor"/>, behind it.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 EffectDistance = new(1f, -1f);
    /// <summary>Multiply the effect colour's alpha by the graphic's alpha.</summary>
    public bool UseGraphicAlpha = true;

    /// <summary>Appends the offsets (in canvas units) of the copies this effect draws.</summary>
    public virtual void GetOffsets(List<Vector2> offsets) => offsets.Add(EffectDistance);
}

/// <summary>Draws four offset copies of the graphic around it.</summary>
public sealed class Outline : Shadow
{
    public override void GetOffsets(List<Vector2> offsets)
    {
        var d = EffectDistance;
        offsets.Add(new Vector2(d.X, d.Y));
        offsets.Add(new Vector2(d.X, -d.Y));
        offsets.Add(new Vector2(-d.X, d.Y));
        offsets.Add(new Vector2(-d.X, -d.Y));
    }
}
