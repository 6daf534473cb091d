using System.Numerics;

namespace Platform;

/// <summary>
/// A rich-text label placed in the world: the UI rich-text layout (b, i, color, size, alpha and inline
/// sprites, wrapping, alignment) with per-character access for effects through <see cref="TextInfo"/>,
/// whose vertices are in the object's local space. <see cref="FontSize"/> is the em size in world units;
/// the layout box (<see cref="Size"/>) is centred on the object. The label faces the camera when
/// <see cref="FaceCamera"/> is set, else lies in the object's XY plane (read along +x).
/// </summary>
public sealed class RichTextLabel3D : Renderer, IRichTextLabel
{
    [ContentField] private string _text = "";
    [ContentField] private Font? _font;
    [ContentField] private float _fontSize = 0.5f;
    [ContentField] private FontStyle _fontStyle = FontStyle.Normal;
    [ContentField] private Color _color = Color.White;
    [ContentField] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [ContentField] private Vector2 _size;
    [ContentField] private bool _wordWrapping;
    [ContentField] private float _lineSpacing = 1f;
    [ContentField] private bool _richText = true;
    [ContentField] private int _maxVisibleCharacters = 99999;
    [ContentField] private RichTextSpriteAsset? _spriteAsset;

    /// <summary>Turn the label towards the camera every frame.</summary>
    public bool FaceCamera = true;

    private readonly TextInfo _info = new();
    private TextLayoutEngine? _engine;
    private bool _layoutDirty = true;
    private int _vertexVersion;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Changed();
        }
    }

    /// <summary>The font family; none means the shipped default.</summary>
    public Font Font
    {
        get => _font is { IsAlive: true } f ? f : Font.Default;
        set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(); }
    }

    /// <summary>The em size in world units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { value = MathF.Max(0f, value); if (_fontSize == value) return; _fontSize = value; Changed(); }
    }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Changed(); } }

    /// <summary>The text's colour where no tag sets one.</summary>
    public Color Color { get => _color; set { if (_color == value) return; _color = value; Changed(); } }

    /// <summary>Where the text block sits in the layout box.</summary>
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(); } }

    /// <summary>The layout box in world units, centred on the object. With a zero size the text is
    /// placed around the object's origin by <see cref="Alignment"/>.</summary>
    public Vector2 Size
    {
        get => _size;
        set { value = Vector2.Max(Vector2.Zero, value); if (_size == value) return; _size = value; Changed(); }
    }

    /// <summary>Wrap lines at the box's width (only when the width is above 0).</summary>
    public bool EnableWordWrapping { get => _wordWrapping; set { if (_wordWrapping == value) return; _wordWrapping = value; Changed(); } }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }

    public bool RichTextEnabled { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }

    /// <summary>Characters from this position on are laid out but not drawn (typewriters).</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set { value = Math.Max(0, value); if (_maxVisibleCharacters == value) return; _maxVisibleCharacters = value; Changed(); }
    }

    public RichTextSpriteAsset? SpriteAsset { get => _spriteAsset; set { _spriteAsset = value; Changed(); } }

    /// <summary>Counts layouts and vertex updates, so a renderer knows when to rebuild what it draws.</summary>
    public int VertexVersion => _vertexVersion;

    /// <summary>The current layout (recomputed when the text or style changed).</summary>
    public TextInfo TextInfo
    {
        get { EnsureLayout(); return _info; }
    }

    /// <summary>Lays the text out again now; vertex changes made by effects are dropped.</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Tells the renderer that <see cref="TextInfo"/>'s vertices or colours were changed.</summary>
    public void UpdateVertexData() => _vertexVersion++;

    internal override bool HasContent => _text.Length > 0;

    /// <summary>The box around the drawn characters as they stand (moved vertices included); a label
    /// that faces the camera gets a cube of its largest side, since it turns.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var info = TextInfo;
            bool any = false;
            Vector3 min = default, max = default;
            for (int i = 0; i < info.CharacterCount; i++)
            {
                ref var c = ref info.CharacterInfo[i];
                if (!c.IsVisible) continue;
                for (int k = 0; k < 4; k++)
                {
                    var v = info.Vertices[c.VertexIndex + k];
                    if (!any) { min = max = v; any = true; }
                    else { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                }
            }
            if (!any) return default;
            var size = max - min;
            var centre = (min + max) * 0.5f;
            if (!FaceCamera) return new Bounds(centre, size);
            // Turning about its origin: a cube that holds the block at any angle.
            float r = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y))) * 1.4143f;
            return new Bounds(Vector3.Zero, new Vector3(r * 2f));
        }
    }

    private void Changed()
    {
        _layoutDirty = true;
        _vertexVersion++;
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        _vertexVersion++;
        var e = _engine ??= new TextLayoutEngine();
        e.Parse(_text, _fontSize, _fontStyle, _color, _richText, true, _spriteAsset);
        var rect = new Rect(-_size.X * 0.5f, -_size.Y * 0.5f, _size.X, _size.Y);
        bool wrap = _wordWrapping && _size.X > 0f;
        e.Layout(Font, 1f, _fontSize, rect, _alignment, wrap, false, _lineSpacing, _maxVisibleCharacters, _info);
    }
}
