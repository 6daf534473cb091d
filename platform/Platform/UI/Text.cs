using System.Numerics;

namespace Platform;

/// <summary>
/// Base of the labels: text, font, size, style, alignment, wrapping and truncation, best fit, line
/// spacing and optional rich-text tags. The layout (<see cref="TextInfo"/>) is computed from the
/// shipped TrueType metrics, so it is the same headless and on the desktop.
/// </summary>
public abstract class TextGraphic : Graphic, ILayoutElement, IRichTextLabel
{
    [ContentField] private string _text = "";
    [ContentField] private Font? _font;
    [ContentField] private float _fontSize;
    [ContentField] private FontStyle _fontStyle = FontStyle.Normal;
    [ContentField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [ContentField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [ContentField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [ContentField] private bool _bestFit;
    [ContentField] private float _minSize = 10f;
    [ContentField] private float _maxSize = 40f;
    [ContentField] private float _lineSpacing = 1f;
    [ContentField] private bool _richText = true;
    [ContentField] private int _maxVisibleCharacters = 99999;
    [ContentField] private RichTextSpriteAsset? _spriteAsset;

    private readonly TextInfo _info = new();
    private TextLayoutEngine? _engine;
    private bool _layoutDirty = true;
    private Rect _layoutRect;
    private Color _layoutColor;

    protected TextGraphic(float defaultSize, Color defaultColor, VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate)
    {
        _fontSize = defaultSize;
        _verticalOverflow = verticalOverflow;
        Color = defaultColor;
    }

    /// <summary>Whether tags beyond b, i, color and size (alpha, sprite) are understood.</summary>
    protected abstract bool ExtendedTags { get; }

    /// <summary>The source text. Every assignment (even of the same text) restarts a
    /// <see cref="TypewriterPlayer"/> on this object.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                Changed();
            }
            TypewriterPlayer.TextAssigned(this);
        }
    }

    /// <summary>The font family; none means the shipped default.</summary>
    public Font Font
    {
        get => _font is { IsAlive: true } f ? f : Font.Default;
        set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(); }
    }

    public float FontSize
    {
        get => _fontSize;
        set { value = MathF.Max(0f, value); if (_fontSize == value) return; _fontSize = value; Changed(); }
    }

    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Changed(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; Changed(); } }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }

    public bool RichTextEnabled { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }

    /// <summary>Characters from this position on are laid out but not drawn (typewriters).</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set { value = Math.Max(0, value); if (_maxVisibleCharacters == value) return; _maxVisibleCharacters = value; _layoutDirty = true; SetVerticesDirty(); }
    }

    public RichTextSpriteAsset? SpriteAsset { get => _spriteAsset; set { _spriteAsset = value; Changed(); } }

    protected bool BestFitEnabled { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Changed(); } }
    protected float BestFitMin { get => _minSize; set { _minSize = MathF.Max(0f, value); Changed(); } }
    protected float BestFitMax { get => _maxSize; set { _maxSize = MathF.Max(0f, value); Changed(); } }

    private void Changed()
    {
        _layoutDirty = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>The current layout (recomputed when the text, style or rectangle changed).</summary>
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
    public void UpdateVertexData() => SetVerticesDirty();

    private void EnsureLayout()
    {
        var r = RectTransform.Rect;
        if (!_layoutDirty && r == _layoutRect && _layoutColor == Color) return;
        _layoutDirty = false;
        _layoutRect = r;
        _layoutColor = Color;
        var e = Engine();
        e.Parse(_text, _fontSize, _fontStyle, Color, _richText, ExtendedTags, _spriteAsset);
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = _verticalOverflow == VerticalWrapMode.Truncate;
        float scale = 1f;
        if (_bestFit && _fontSize > 0f) scale = BestFitScale(e, r, wrap);
        e.Layout(Font, scale, _fontSize, r, _alignment, wrap, truncate, _lineSpacing, _maxVisibleCharacters, _info);
        SetVerticesDirty();
    }

    private float BestFitScale(TextLayoutEngine e, Rect r, bool wrap)
    {
        float lo = MathF.Min(_minSize, _maxSize), hi = MathF.Max(_minSize, _maxSize);
        var font = Font;
        bool Fits(float size)
        {
            var s = e.Layout(font, size / _fontSize, _fontSize, r, _alignment, wrap, false, _lineSpacing, int.MaxValue, null);
            return s.Y <= r.Height + 0.01f && s.X <= r.Width + 0.01f;
        }
        if (Fits(hi)) return hi / _fontSize;
        // Whole sizes, like font sizes are.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        int best = a;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            if (Fits(mid)) { best = mid; a = mid + 1; }
            else b = mid - 1;
        }
        return MathF.Max(lo, best) / _fontSize;
    }

    private TextLayoutEngine Engine() => _engine ??= new TextLayoutEngine();

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        // Glyphs are drawn from TextInfo by the renderer, not as a mesh.
    }

    // ---------------------------------------------------------------- layout element

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => GetPreferredValues(float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = _horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            return GetPreferredValues(w).Y;
        }
    }

    /// <summary>The size the text needs when wrapped at <paramref name="width"/>.</summary>
    public Vector2 GetPreferredValues(float width) => GetPreferredValues(_text, width);

    public Vector2 GetPreferredValues(string text, float width)
    {
        var e = Engine();
        e.Parse(text ?? "", _fontSize, _fontStyle, Color, _richText, ExtendedTags, _spriteAsset);
        bool wrap = !float.IsPositiveInfinity(width);
        var r = new Rect(0f, 0f, wrap ? width : 1e9f, 1e9f);
        var s = e.Layout(Font, 1f, _fontSize, r, TextAnchor.UpperLeft, wrap, false, _lineSpacing, int.MaxValue, null);
        _layoutDirty = true; // the engine's glyphs were replaced
        return s;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _layoutDirty = true;
    }
}

/// <summary>A plain UI label (rich-text tags b, i, color and size when <see cref="SupportRichText"/>).</summary>
public sealed class Text : TextGraphic
{
    public Text() : base(14f, new Color(0.19607843f, 0.19607843f, 0.19607843f, 1f)) { }

    protected override bool ExtendedTags => false;

    public bool SupportRichText { get => RichTextEnabled; set => RichTextEnabled = value; }
    public bool ResizeTextForBestFit { get => BestFitEnabled; set => BestFitEnabled = value; }
    public float ResizeTextMinSize { get => BestFitMin; set => BestFitMin = value; }
    public float ResizeTextMaxSize { get => BestFitMax; set => BestFitMax = value; }
}

/// <summary>
/// A rich-text label: b, i, color, size (absolute, relative and percent), alpha and inline sprites, with
/// per-character access for effects (<see cref="TextGraphic.TextInfo"/>, <see cref="TextGraphic.MaxVisibleCharacters"/>,
/// <see cref="TextGraphic.ForceMeshUpdate"/>). Malformed tags show as text.
/// </summary>
public sealed class RichText : TextGraphic
{
    public RichText() : base(36f, Color.White, VerticalWrapMode.Overflow) { }

    protected override bool ExtendedTags => true;

    public bool EnableWordWrapping
    {
        get => HorizontalOverflow == HorizontalWrapMode.Wrap;
        set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    public bool EnableAutoSizing { get => BestFitEnabled; set => BestFitEnabled = value; }
    public float FontSizeMin { get => BestFitMin; set => BestFitMin = value; }
    public float FontSizeMax { get => BestFitMax; set => BestFitMax = value; }

    /// <summary>The material the label is drawn with (shared with other labels).</summary>
    public Material? FontSharedMaterial { get => Material; set => Material = value; }
}
