/*
 * Turns a label's text into characters with positions, lines and quad vertices. The label calls
 * Parse, which strips the tags and leaves a buffer of styled glyphs in the engine, then Layout,
 * which breaks that buffer into lines and places them in a rectangle. Layout can run several times
 * on one Parse with different scales, which is how best fit searches for a size, and without a
 * TextInfo it only measures. The next Parse overwrites the buffer, so measuring other text means
 * parsing the label's own text again before it is laid out. TextInfo keeps its arrays between
 * layouts and is refilled in place.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// With Overflow only a newline ends a line, so a long line may run past the rectangle.
/// </summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
/// <summary>
/// Truncate hides whole lines that reach below the rectangle. Their characters stay in the layout
/// with IsVisible false.
/// </summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>One laid-out character of a label: what it is, where its quad is (label local space,
/// bottom-left and top-right corners) and how it is drawn.</summary>
public struct TextCharacterInfo
{
    public char Character;
    /// <summary>Position of the character in the label's source text (tags included).</summary>
    public int Index;
    /// <summary>
    /// A character without ink gets a flat box on the baseline, as wide as its advance.
    /// </summary>
    public Vector3 BottomLeft;
    public Vector3 TopRight;
    /// <summary>Pen position on the baseline where the glyph starts.</summary>
    public float Origin;
    public float Baseline;
    /// <summary>
    /// Pen position after the character, in the same space as Origin, not a width: Origin 30 with
    /// an advance of 8 gives 38.
    /// </summary>
    public float XAdvance;
    public float PointSize;
    public FontStyle Style;
    public Color Color;
    public int LineNumber;
    /// <summary>Revealed: its position is below the label's maximum of visible characters.</summary>
    public bool Visible;
    /// <summary>Drawn: revealed and it has a glyph (not white space) and its line is shown.</summary>
    public bool IsVisible;
    /// <summary>Index of its first vertex in <see cref="TextInfo.Vertices"/> (four per character:
    /// bottom left, top left, top right, bottom right).</summary>
    public int VertexIndex;
    public bool IsSprite;
    /// <summary>
    /// Zero for ordinary characters as well as for the first sprite, so test IsSprite first.
    /// </summary>
    public int SpriteIndex;
    public bool SpriteTint;
}

/// <summary>
/// One line of the layout. Baseline, Ascender and Descender are y positions in label space, not
/// distances from one another.
/// </summary>
public struct TextLineInfo
{
    public int FirstCharacterIndex;
    /// <summary>
    /// Inclusive. For a line without characters it is FirstCharacterIndex - 1, with a
    /// CharacterCount of 0.
    /// </summary>
    public int LastCharacterIndex;
    public int CharacterCount;
    public float Baseline;
    public float Ascender;
    public float Descender;
    /// <summary>
    /// Leaves out trailing white space, although those characters are counted in the line.
    /// </summary>
    public float Width;
    public float LineHeight;
}

/// <summary>The layout of a label: characters, lines and the quad vertices that effects may move.</summary>
public sealed class TextInfo
{
    /// <summary>
    /// Only the first CharacterCount entries belong to the current layout; later ones are left over
    /// from longer texts. Growing replaces the array, so code that kept a reference to it would see
    /// old data.
    /// </summary>
    public TextCharacterInfo[] CharacterInfo = new TextCharacterInfo[16];
    public TextLineInfo[] LineInfo = new TextLineInfo[4];
    public int CharacterCount;
    public int LineCount;
    /// <summary>Four vertices per character (label local space); <see cref="RichText.UpdateVertexData"/>
    /// after changing them.</summary>
    public Vector3[] Vertices = new Vector3[64];
    /// <summary>Four colours per character.</summary>
    public Color[] Colors = new Color[64];
    /// <summary>Size of the laid-out text block.</summary>
    public Vector2 TextSize;
    /// <summary>The font size the text was laid out at (differs from the label's size under best fit).</summary>
    public float FontSize;

    /// <summary>
    /// Counts by walking the characters on each read, so keep the result rather than reading it in
    /// a loop condition. White space and hidden lines are not counted.
    /// </summary>
    public int VisibleCharacterCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < CharacterCount; i++) if (CharacterInfo[i].IsVisible) n++;
            return n;
        }
    }

    /// <summary>
    /// Resets only the counts and the size. The arrays stay allocated so that a repeated layout of
    /// similar text needs no new memory.
    /// </summary>
    internal void Clear()
    {
        CharacterCount = 0;
        LineCount = 0;
        TextSize = Vector2.Zero;
    }

    /// <summary>
    /// Returns a reference into the array, valid until a later call makes the array grow; fill the
    /// entry before adding another. The 17th character needs 16 * 4 + 4 = 68 vertices, more than
    /// the initial 64, so both vertex arrays double to 128. Colors is resized on the test of
    /// Vertices, so the two must keep equal lengths.
    /// </summary>
    internal ref TextCharacterInfo AddCharacter()
    {
        if (CharacterCount == CharacterInfo.Length) Array.Resize(ref CharacterInfo, CharacterInfo.Length * 2);
        if (CharacterCount * 4 + 4 > Vertices.Length)
        {
            Array.Resize(ref Vertices, Vertices.Length * 2);
            Array.Resize(ref Colors, Colors.Length * 2);
        }
        ref var c = ref CharacterInfo[CharacterCount];
        // The slot may hold a character of the previous layout, so it is wiped before use.
        c = default;
        c.VertexIndex = CharacterCount * 4;
        CharacterCount++;
        return ref c;
    }

    internal ref TextLineInfo AddLine()
    {
        if (LineCount == LineInfo.Length) Array.Resize(ref LineInfo, LineInfo.Length * 2);
        ref var l = ref LineInfo[LineCount];
        l = default;
        LineCount++;
        return ref l;
    }

    /// <summary>The text as characters (tags removed).</summary>
    public string GetParsedText()
    {
        // Newlines are kept and an inline sprite appears as U+FFFC, so positions in this string
        // match CharacterInfo, not the source text.
        var chars = new char[CharacterCount];
        for (int i = 0; i < CharacterCount; i++) chars[i] = CharacterInfo[i].Character;
        return new string(chars);
    }
}

/// <summary>A named sprite a rich-text label can inline with &lt;sprite&gt;.</summary>
[Serializable]
public sealed class RichTextSprite
{
    public string Name = "";
    /// <summary>
    /// The layout does not read it: an entry with a null sprite still takes up its square in the
    /// line.
    /// </summary>
    public Sprite? Sprite;
}

/// <summary>The sprites of rich-text labels, by index and name.</summary>
public sealed class RichTextSpriteAsset : DataAsset
{
    public List<RichTextSprite> Sprites = new();

    /// <summary>
    /// Case-sensitive linear search. The first of several equal names wins, and -1 means not found.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Sprites.Count; i++) if (string.Equals(Sprites[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>
/// Parses label text into styled characters and lays them out in a rectangle. Supported tags:
/// &lt;b&gt;, &lt;i&gt;, &lt;color=#RGB|#RGBA|#RRGGBB|#RRGGBBAA|name&gt;, &lt;size=N|+N|-N|N%&gt;,
/// &lt;alpha=#AA&gt; and &lt;sprite=N|name=X|index=N tint=1&gt;, each closed by its "&lt;/...&gt;" form
/// (sprites have none). Anything else between angle brackets is shown as text.
/// </summary>
internal sealed class TextLayoutEngine
{
    internal struct Glyph
    {
        public char Ch;
        /// <summary>
        /// Index in the source text; for a sprite, that of the tag's opening bracket.
        /// </summary>
        public int Source;
        /// <summary>
        /// Size before the best-fit scale, which Measure and Layout multiply in.
        /// </summary>
        public float Size;
        public FontStyle Style;
        public Color Color;
        public bool Sprite;
        public int SpriteIndex;
        public bool Tint;
        /// <summary>
        /// Filled by Measure, not by Parse, and valid only for the font and scale of the last
        /// Layout.
        /// </summary>
        public float Advance;
        public float Width; // pen advance used for line breaking
    }

    private Glyph[] _glyphs = new Glyph[32];
    private int _count;
    /// <summary>
    /// Values to return to when a colour or size tag closes. Each opening tag pushes the value it
    /// replaces, so nested tags unwind in order.
    /// </summary>
    private readonly List<Color> _colorStack = new();
    private readonly List<float> _sizeStack = new();

    public int GlyphCount => _count;

    /// <summary>
    /// The reference points into the buffer and must not be used after another Add, which may
    /// replace the array.
    /// </summary>
    private ref Glyph Add()
    {
        if (_count == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        ref var g = ref _glyphs[_count++];
        g = default;
        return ref g;
    }

    /// <summary>Turns the text into glyphs with their styles.</summary>
    public void Parse(string text, float size, FontStyle style, Color color, bool richText, bool allowExtended, RichTextSpriteAsset? sprites)
    {
        _count = 0;
        _colorStack.Clear();
        _sizeStack.Clear();
        // Counters rather than flags, so in nested bold tags the inner closing tag does not end
        // the outer one.
        int bold = 0, italic = 0;
        // Negative means no alpha tag is in force and the colour's own alpha is used.
        float alpha = -1f;
        Color cur = color;
        float curSize = size;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Dropped, so a carriage return and line feed pair gives one line break.
            if (ch == '\r') continue;
            if (richText && ch == '<')
            {
                // A tag needs a closing bracket, at least one character inside and no other
                // opening bracket before the close. In "a < b <i>c" the first bracket therefore
                // shows as text and the second still starts a tag.
                int close = text.IndexOf('>', i + 1);
                int nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                if (close > i + 1 && nextOpen < 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (ApplyTag(tag, i, ref bold, ref italic, ref cur, ref curSize, ref alpha, color, size, allowExtended, sprites, style))
                    {
                        // Jumps to the closing bracket; the loop's own increment then steps past
                        // it.
                        i = close;
                        continue;
                    }
                }
            }
            ref var g = ref Add();
            g.Ch = ch;
            g.Source = i;
            g.Size = curSize;
            g.Style = Combine(style, bold > 0, italic > 0);
            g.Color = alpha >= 0f ? new Color(cur.R, cur.G, cur.B, alpha) : cur;
        }
    }

    private static FontStyle Combine(FontStyle s, bool b, bool i)
    {
        // Relies on FontStyle using bit 1 for bold and bit 2 for italic. Tags only add to the
        // label's style, so they cannot make a bold label regular.
        int v = (int)s;
        if (b) v |= 1;
        if (i) v |= 2;
        return (FontStyle)v;
    }

    private bool ApplyTag(ReadOnlySpan<char> tag, int at, ref int bold, ref int italic, ref Color cur, ref float curSize, ref float alpha,
        Color baseColor, float baseSize, bool extended, RichTextSpriteAsset? sprites, FontStyle style)
    {
        // A false result makes Parse show the bracket as text, so the failing paths return before
        // changing any style or adding a glyph. Names match exactly, including case. A closing tag
        // with nothing to close is still swallowed.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/i")) { if (italic > 0) italic--; return true; }
        if (tag.SequenceEqual("/color"))
        {
            if (_colorStack.Count > 0) { cur = _colorStack[^1]; _colorStack.RemoveAt(_colorStack.Count - 1); }
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (_sizeStack.Count > 0) { curSize = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); }
            return true;
        }
        // Alpha has no stack: closing it returns to the colour's own alpha, whatever alpha tags
        // came before.
        if (extended && tag.SequenceEqual("/alpha")) { alpha = -1f; return true; }
        if (tag.StartsWith("color="))
        {
            // Parsed before the push, so a bad colour leaves the stack as it was.
            if (!TryParseColor(Unquote(tag[6..]), out var c)) return false;
            _colorStack.Add(cur);
            cur = c;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!TryParseSize(Unquote(tag[5..]), curSize, out float s)) return false;
            _sizeStack.Add(curSize);
            curSize = s;
            return true;
        }
        if (extended && tag.StartsWith("alpha="))
        {
            var v = Unquote(tag[6..]);
            if (v.Length != 3 || v[0] != '#') return false;
            // Two hex digits become a fraction: #80 is 8 * 16 + 0 = 128, and 128 / 255 is about
            // 0.5.
            int hi = Hex(v[1]), lo = Hex(v[2]);
            if (hi < 0 || lo < 0) return false;
            alpha = (hi * 16 + lo) / 255f;
            return true;
        }
        if (extended && tag.StartsWith("sprite"))
            return ApplySprite(tag[6..], at, cur, curSize, alpha, sprites, Combine(style, bold > 0, italic > 0));
        return false;
    }

    private bool ApplySprite(ReadOnlySpan<char> rest, int at, Color cur, float curSize, float alpha, RichTextSpriteAsset? sprites, FontStyle style)
    {
        // Without a sprite asset the tag stays visible as text. The loop below cuts one attribute
        // at a time off the front of the rest, and the glyph is added only once all of them have
        // been accepted.
        if (sprites == null) return false;
        int index = -1;
        bool tint = false;
        // "<sprite=3 ...>" or "<sprite name=x ...>" / "<sprite index=3 ...>"
        while (rest.Length > 0)
        {
            if (rest[0] == ' ') { rest = rest[1..]; continue; }
            int eq;
            ReadOnlySpan<char> key, value;
            // A leading equals sign is shorthand for the index attribute, so "=3" reads like
            // "index=3".
            if (rest[0] == '=') { key = "index"; rest = rest[1..]; }
            else
            {
                eq = rest.IndexOf('=');
                if (eq <= 0) return false;
                key = rest[..eq];
                rest = rest[(eq + 1)..];
            }
            int end;
            if (rest.Length > 0 && rest[0] == '"')
            {
                // Quotes let a value contain spaces. The slice skips the opening quote, the q
                // characters of the value and the closing quote, hence q + 2.
                int q = rest[1..].IndexOf('"');
                if (q < 0) return false;
                value = rest.Slice(1, q);
                rest = rest[(q + 2)..];
            }
            else
            {
                end = rest.IndexOf(' ');
                if (end < 0) end = rest.Length;
                value = rest[..end];
                rest = rest[end..];
            }
            if (value.Length == 0) return false;
            if (key.SequenceEqual("index"))
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
            }
            else if (key.SequenceEqual("name"))
            {
                index = sprites.IndexOf(value.ToString());
                if (index < 0) return false;
            }
            else if (key.SequenceEqual("tint")) tint = value.SequenceEqual("1");
            else if (!key.SequenceEqual("color")) return false;
        }
        // Also catches a tag that named no sprite, since index is still -1 then.
        if (index < 0 || index >= sprites.Sprites.Count) return false;
        ref var g = ref Add();
        // The Unicode object replacement character stands in the text for the sprite. It is not a
        // break space, so line breaking treats a sprite like a letter.
        g.Ch = '\uFFFC';
        g.Source = at;
        g.Size = curSize;
        g.Style = style;
        g.Color = alpha >= 0f ? new Color(cur.R, cur.G, cur.B, alpha) : cur;
        g.Sprite = true;
        g.SpriteIndex = index;
        g.Tint = tint;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips one matching pair of quotes. A lone or mismatched quote stays, and the value then
        // goes to the parser with it.
        if (v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'')) return v[1..^1];
        return v;
    }

    private static int Hex(char c) => c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length == 0) return false;
        // A hash followed by 3, 4, 6 or 8 digits; other lengths are refused before the general
        // parser sees them.
        if (v[0] == '#' && v.Length is not (4 or 5 or 7 or 9)) return false;
        return ColorUtility.TryParseHtmlString(v.ToString(), out c);
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        // Percent and signed values are relative to the size in force, not the label's. With a
        // current size of 20, "50%" gives 10, "+4" gives 24, "-30" stops at 0 and "18px" gives 18.
        size = current;
        if (v.Length == 0) return false;
        var ci = CultureInfo.InvariantCulture;
        if (v[^1] == '%')
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, ci, out float pct) || pct < 0f) return false;
            size = current * pct / 100f;
            return true;
        }
        if (v[0] == '+' || v[0] == '-')
        {
            if (!float.TryParse(v[1..], NumberStyles.Float, ci, out float d)) return false;
            size = MathF.Max(0f, current + (v[0] == '+' ? d : -d));
            return true;
        }
        if (v.EndsWith("px")) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, ci, out float s) || s < 0f) return false;
        size = s;
        return true;
    }

    // ---------------------------------------------------------------- layout

    private float SpriteSide(Font font, float size)
    {
        // Sprites are square, with the regular face's ascender as the side: an ascender of 800 in
        // 1000 units at size 20 gives 16.
        var f = font.GetFace(FontStyle.Normal);
        return size * f.Ascender / f.UnitsPerEm;
    }

    /// <summary>
    /// Sets each glyph's advance in label units. Layout runs it first because the advances depend
    /// on font and scale, and line breaking and placement read them.
    /// </summary>
    private void Measure(Font font, float scale)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var g = ref _glyphs[i];
            float size = g.Size * scale;
            if (g.Sprite) { g.Advance = SpriteSide(font, size); continue; }
            if (g.Ch == '\n') { g.Advance = 0f; continue; }
            var face = font.GetFace(g.Style);
            g.Advance = face.GetGlyph(g.Ch).Advance * size / face.UnitsPerEm;
        }
    }

    /// <summary>
    /// Places where a line may wrap. A no-break space is not among them and so holds its neighbours
    /// together.
    /// </summary>
    private static bool IsBreakSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    /// <summary>Lays the parsed glyphs out. Returns the text block size; fills <paramref name="info"/> when given.</summary>
    public Vector2 Layout(Font font, float scale, float defaultSize, Rect rect, TextAnchor anchor, bool wrap, bool truncate, float lineSpacing,
        int maxVisible, TextInfo? info)
    {
        Measure(font, scale);
        info?.Clear();
        float maxWidth = rect.Width;
        float blockWidth = 0f, blockHeight = 0f;
        // First pass: line breaks, line metrics.
        Span<int> lineStarts = _count + 1 <= 256 ? stackalloc int[_count + 1] : new int[_count + 1];
        // Each line but the last takes at least one glyph, so _count + 1 entries are enough.
        // Longer texts use the heap to keep the stack small.
        Span<float> lineWidths = _count + 1 <= 256 ? stackalloc float[_count + 1] : new float[_count + 1];
        int lines = 0;
        int start = 0;
        // Start may equal _count: empty text, or text ending in a newline, still gets a last line
        // without glyphs. The loop ends through the break on a negative next.
        while (start <= _count)
        {
            float w = 0f;
            int lastBreak = -1;
            int i = start;
            int next = -1;
            for (; i < _count; i++)
            {
                ref var g = ref _glyphs[i];
                if (g.Ch == '\n') { next = i + 1; break; }
                // Requiring i > start puts at least one glyph on each line, so a rectangle
                // narrower than a letter cannot stall the loop. Spaces never trigger a wrap; they
                // hang past the edge.
                if (wrap && w + g.Advance > maxWidth + 0.001f && i > start && !IsBreakSpace(g.Ch))
                {
                    // Goes back to the last space, or splits the word if the line has none. With
                    // width 50 and advances of 10, "abc defg" overflows at "e", returns to the
                    // space at 3 and starts the next line at 4.
                    if (lastBreak >= start) { i = lastBreak; next = lastBreak + 1; }
                    else next = i;
                    break;
                }
                if (IsBreakSpace(g.Ch)) lastBreak = i;
                w += g.Advance;
            }
            int end = next < 0 ? _count : i; // exclusive end of the line's glyphs
            lineStarts[lines] = start;
            lineWidths[lines] = LineWidth(start, end);
            lines++;
            if (next < 0) break;
            start = next;
        }
        // Second pass: place lines.
        var regular = font.GetFace(FontStyle.Normal);
        float em = regular.UnitsPerEm;
        // The small floor gives lines without a usable glyph size a positive height, even at font
        // size 0.
        float baseSize = MathF.Max(1e-3f, defaultSize * scale);
        float[] lineAsc = ArrayFor(lines), lineDesc = ArrayFor2(lines);
        float prevSize = baseSize;
        for (int l = 0; l < lines; l++)
        {
            int s = lineStarts[l], e = l + 1 < lines ? lineStarts[l + 1] : _count;
            float maxSize = 0f;
            // A newline's size counts only when it is alone on its line, so it sets the height of
            // a blank line but cannot stretch a line of text.
            for (int k = s; k < e; k++) if (_glyphs[k].Ch != '\n' || e - s == 1) maxSize = MathF.Max(maxSize, _glyphs[k].Size * scale);
            // A line with no glyphs, or only zero-sized ones, takes the height of the line before
            // it.
            if (maxSize <= 0f) maxSize = prevSize;
            prevSize = maxSize;
            lineAsc[l] = maxSize * regular.Ascender / em;
            lineDesc[l] = maxSize * regular.Descender / em;
        }
        for (int l = 0; l < lines; l++)
        {
            // The face's ascender-to-descender span cancels out, leaving size * LineHeightEm *
            // lineSpacing: size 20 with a line height of 1.2 gives 24.
            float lh = (lineAsc[l] - lineDesc[l]) * regular.LineHeightEm / ((regular.Ascender - regular.Descender) / em) * lineSpacing;
            // The last line adds only its own ascent and descent, so line spacing leaves no gap
            // below the block.
            if (l < lines - 1) blockHeight += lh;
            else blockHeight += lineAsc[l] - lineDesc[l];
            blockWidth = MathF.Max(blockWidth, lineWidths[l]);
        }
        if (_count == 0) { blockHeight = 0f; blockWidth = 0f; }
        var size = new Vector2(blockWidth, blockHeight);
        if (info == null) return size;

        info.TextSize = size;
        info.FontSize = baseSize;
        int a = (int)anchor;
        // Expects anchors numbered row by row from the top left. Anchor 5 gives 5 / 3 = 1, half
        // way down, and 5 % 3 = 2, the right edge.
        float vAlign = (a / 3) * 0.5f, hAlign = (a % 3) * 0.5f;
        // Y grows upwards. A block 40 high in a rectangle of 100, centred, starts 60 * 0.5 = 30
        // below the top; a block taller than the rectangle starts above it.
        float top = rect.YMax - (rect.Height - blockHeight) * vAlign;
        float y = top;
        for (int l = 0; l < lines; l++)
        {
            int s = lineStarts[l], e = l + 1 < lines ? lineStarts[l + 1] : _count;
            float baseline = y - lineAsc[l];
            float lh = (lineAsc[l] - lineDesc[l]) * regular.LineHeightEm / ((regular.Ascender - regular.Descender) / em) * lineSpacing;
            // Only the bottom edge is tested. Hidden lines are still laid out, so character
            // indices do not depend on truncation.
            bool shown = !truncate || baseline + lineDesc[l] >= rect.YMin - 0.01f;
            ref var line = ref info.AddLine();
            line.FirstCharacterIndex = info.CharacterCount;
            line.Baseline = baseline;
            line.Ascender = baseline + lineAsc[l];
            line.Descender = baseline + lineDesc[l];
            line.Width = lineWidths[l];
            line.LineHeight = lh;
            float x = rect.XMin + (rect.Width - lineWidths[l]) * hAlign;
            for (int k = s; k < e; k++)
            {
                ref var g = ref _glyphs[k];
                ref var c = ref info.AddCharacter();
                c.Character = g.Ch;
                c.Index = g.Source;
                c.PointSize = g.Size * scale;
                c.Style = g.Style;
                c.Color = g.Color;
                c.LineNumber = l;
                c.Origin = x;
                c.Baseline = baseline;
                c.XAdvance = x + g.Advance;
                c.IsSprite = g.Sprite;
                c.SpriteIndex = g.SpriteIndex;
                c.SpriteTint = g.Tint;
                bool ink;
                if (g.Sprite)
                {
                    float side = g.Advance;
                    // The line's descent is negative, so the sprite sits a quarter of it below the
                    // baseline.
                    c.BottomLeft = new Vector3(x, baseline + lineDesc[l] * 0.25f, 0f);
                    c.TopRight = new Vector3(x + side, baseline + lineDesc[l] * 0.25f + side, 0f);
                    ink = true;
                }
                else
                {
                    var face = font.GetFace(g.Style);
                    var gm = face.GetGlyph(g.Ch);
                    float k2 = c.PointSize / face.UnitsPerEm;
                    ink = gm.HasInk && g.Ch != '\n';
                    if (ink)
                    {
                        c.BottomLeft = new Vector3(x + gm.XMin * k2, baseline + gm.YMin * k2, 0f);
                        c.TopRight = new Vector3(x + gm.XMax * k2, baseline + gm.YMax * k2, 0f);
                    }
                    else
                    {
                        c.BottomLeft = new Vector3(x, baseline, 0f);
                        c.TopRight = new Vector3(x + g.Advance, baseline, 0f);
                    }
                }
                // AddCharacter has already raised the count, so this character's index is one
                // less. Spaces and newlines use up the limit too.
                c.Visible = info.CharacterCount - 1 < maxVisible;
                c.IsVisible = c.Visible && ink && shown;
                int vi = c.VertexIndex;
                info.Vertices[vi] = c.BottomLeft;
                info.Vertices[vi + 1] = new Vector3(c.BottomLeft.X, c.TopRight.Y, 0f);
                info.Vertices[vi + 2] = c.TopRight;
                info.Vertices[vi + 3] = new Vector3(c.TopRight.X, c.BottomLeft.Y, 0f);
                info.Colors[vi] = info.Colors[vi + 1] = info.Colors[vi + 2] = info.Colors[vi + 3] = c.Color;
                x += g.Advance;
            }
            // Includes the newline or space that ended the line.
            line.LastCharacterIndex = info.CharacterCount - 1;
            line.CharacterCount = info.CharacterCount - line.FirstCharacterIndex;
            y -= lh;
        }
        return size;
    }

    /// <summary>
    /// Scratch space reused by each Layout. There are two arrays because ascents and descents are
    /// needed together.
    /// </summary>
    private float[] _asc = new float[4], _desc = new float[4];

    /// <summary>
    /// Growing discards the old values, and the result may be longer than n. Layout writes the
    /// first n entries before reading them.
    /// </summary>
    private float[] ArrayFor(int n) { if (_asc.Length < n) _asc = new float[Math.Max(n, _asc.Length * 2)]; return _asc; }
    private float[] ArrayFor2(int n) { if (_desc.Length < n) _desc = new float[Math.Max(n, _desc.Length * 2)]; return _desc; }

    // Width of a line's glyphs without its trailing white space.
    private float LineWidth(int start, int end)
    {
        // Trailing spaces are trimmed so that centred and right-aligned lines align by their
        // visible text; a line of only spaces has width 0.
        int e = end;
        while (e > start && (IsBreakSpace(_glyphs[e - 1].Ch) || _glyphs[e - 1].Ch == '\n')) e--;
        float w = 0f;
        for (int k = start; k < e; k++) w += _glyphs[k].Advance;
        return w;
    }
}
