/*
 * Supplies the font metrics that text layout needs, without drawing anything. Font.Load turns a
 * resource path into up to four files, and FontFace.Load parses each file once into advances,
 * boxes and a character map. Glyph metrics are then built on first request from those tables and
 * kept per code point. When a file is missing or unreadable, the face switches to fixed metrics,
 * so callers still get usable numbers. Faces are shared process-wide by file path, while fonts are
 * cached in the current runtime's UI module.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// The values combine as bits (1 bold, 2 italic, 3 both) and index the face array in Font, so
/// renumbering them would select the wrong faces.
/// </summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>Horizontal metrics and ink box of one glyph, in font units.</summary>
public readonly struct GlyphMetrics
{
    /// <summary>
    /// 0 when the face has no mapping for the character, and for all characters of a fixed-metrics
    /// face.
    /// </summary>
    public readonly int GlyphIndex;
    public readonly int Advance;
    public readonly short XMin, YMin, XMax, YMax;

    public GlyphMetrics(int glyphIndex, int advance, short xMin, short yMin, short xMax, short yMax)
    {
        GlyphIndex = glyphIndex;
        Advance = advance;
        XMin = xMin;
        YMin = yMin;
        XMax = xMax;
        YMax = yMax;
    }

    /// <summary>
    /// An all-zero box, as stored for spaces and glyphs without an outline, gives false.
    /// </summary>
    public bool HasInk => XMax > XMin && YMax > YMin;
}

/// <summary>
/// One TrueType face read for layout: units per em, ascender, descender and line gap ('hhea'),
/// advances ('hmtx'), the character map ('cmap' formats 4 and 12) and glyph boxes ('loca'/'glyf').
/// A face that cannot be read uses fixed metrics (half an em per character), so layout stays deterministic.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Keys compare by exact characters, so two spellings of one path load two faces. Faces that
    /// fell back are cached too, and their file is not read again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, FontFace> s_cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Code point to glyph index, filled by ParseCmap.
    /// </summary>
    private readonly Dictionary<int, int> _cmap = new();
    private ushort[] _advances = Array.Empty<ushort>();
    /// <summary>
    /// Glyph g occupies g * 4 to g * 4 + 3 as xMin, yMin, xMax, yMax. Stays empty when the file
    /// lacks 'loca' or 'glyf'.
    /// </summary>
    private short[] _boxes = Array.Empty<short>(); // 4 per glyph
    /// <summary>
    /// Keyed by code point rather than glyph index, because a tab shares the space's glyph but has
    /// a different advance.
    /// </summary>
    private readonly Dictionary<int, GlyphMetrics> _glyphCache = new();

    public string? FilePath { get; }
    public bool IsFallback { get; private set; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; } = 800;
    /// <summary>
    /// Negative below the baseline, so subtracting it adds height: (800 - (-200) + 0) / 1000 gives
    /// a line height of 1 em.
    /// </summary>
    public int Descender { get; private set; } = -200;
    public int LineGap { get; private set; }

    private FontFace(string? path) => FilePath = path;

    /// <summary>Ascender minus descender plus line gap, in ems.</summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>The face of a TrueType file (cached per file); fixed metrics when it cannot be read.</summary>
    public static FontFace Load(string fullPath) => s_cache.GetOrAdd(fullPath, static p =>
    {
        var f = new FontFace(p);
        try
        {
            f.Parse(File.ReadAllBytes(p));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Error("Font - cannot read \"" + p + "\" (" + e.Message + "); using fixed metrics");
            // Parse may have failed halfway, so the fields it already set must be reset here.
            f.MakeFallback();
        }
        return f;
    });

    /// <summary>A face with fixed metrics (no file).</summary>
    public static FontFace Fixed()
    {
        var f = new FontFace(null);
        f.MakeFallback();
        return f;
    }

    private void MakeFallback()
    {
        IsFallback = true;
        UnitsPerEm = 1000;
        Ascender = 800;
        Descender = -200;
        LineGap = 0;
        _cmap.Clear();
        _advances = Array.Empty<ushort>();
        _boxes = Array.Empty<short>();
    }

    public GlyphMetrics GetGlyph(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var m)) return m;
        m = Compute(codepoint);
        _glyphCache[codepoint] = m;
        return m;
    }

    private GlyphMetrics Compute(int cp)
    {
        if (IsFallback)
        {
            // The clamp stops the cast from wrapping: 0x12000 would otherwise become 0x2000, a
            // white-space character, and lose its ink. Everything above 0xFFFF is tested as 0xFFFF
            // and counts as ink.
            bool ink = cp > 32 && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF));
            return ink ? new GlyphMetrics(0, 500, 50, 0, 450, 700) : new GlyphMetrics(0, cp == '\t' ? 2000 : 500, 0, 0, 0, 0);
        }
        if (cp == '\t')
        {
            // A tab is as wide as four spaces and has no ink, whatever the file maps it to.
            var sp = GetGlyph(' ');
            return new GlyphMetrics(sp.GlyphIndex, sp.Advance * 4, 0, 0, 0, 0);
        }
        // A failed lookup leaves gi at 0, so unmapped characters take the advance and box of glyph
        // 0.
        _cmap.TryGetValue(cp, out int gi);
        // The clamp covers a character map that names a glyph past the end of the advances; such a
        // glyph gets the last one.
        int adv = _advances.Length == 0 ? UnitsPerEm / 2 : _advances[Math.Min(gi, _advances.Length - 1)];
        if (gi * 4 + 3 < _boxes.Length)
            return new GlyphMetrics(gi, adv, _boxes[gi * 4], _boxes[gi * 4 + 1], _boxes[gi * 4 + 2], _boxes[gi * 4 + 3]);
        return new GlyphMetrics(gi, adv, 0, 0, 0, 0);
    }

    public bool HasGlyph(int codepoint) => IsFallback || _cmap.ContainsKey(codepoint);

    // ---------------------------------------------------------------- parsing

    private void Parse(byte[] data)
    {
        var d = (ReadOnlySpan<byte>)data;
        int numTables = U16(d, 4);
        // -1 marks a table as not found. Only 'loca' and 'glyf' may stay that way; without them
        // the face still has advances but no glyph reports ink.
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, loca = -1, glyf = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes per record: tag at 0, file
            // offset at 8.
            int rec = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec, 4));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 8, 4));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6C6F6361: loca = offset; break; // loca
                case 0x676C7966: glyf = offset; break; // glyf
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0) throw new FormatException("missing required tables");
        // The lower bound keeps LineHeightEm from dividing by zero.
        UnitsPerEm = Math.Max(16, (int)U16(d, head + 18));
        int indexToLoc = S16(d, head + 50);
        Ascender = S16(d, hhea + 4);
        Descender = S16(d, hhea + 6);
        LineGap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = U16(d, maxp + 4);

        _advances = new ushort[Math.Max(numGlyphs, numHMetrics)];
        ushort last = 0;
        for (int g = 0; g < _advances.Length; g++)
        {
            // Glyphs past numHMetrics repeat the last advance. With three metrics 600, 500, 550
            // and five glyphs, the result is 600, 500, 550, 550, 550.
            if (g < numHMetrics) last = U16(d, hmtx + g * 4);
            _advances[g] = last;
        }

        ParseCmap(d, cmap);

        if (loca >= 0 && glyf >= 0)
        {
            _boxes = new short[numGlyphs * 4];
            for (int g = 0; g < numGlyphs; g++)
            {
                int start, end;
                // Short offsets are stored halved, so a stored 50 means byte 100. Reading entry g
                // + 1 works for the last glyph because 'loca' holds one more entry than there are
                // glyphs.
                if (indexToLoc == 0) { start = U16(d, loca + g * 2) * 2; end = U16(d, loca + g * 2 + 2) * 2; }
                else { start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(loca + g * 4, 4)); end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(loca + g * 4 + 4, 4)); }
                // Equal offsets mean the glyph has no outline; its box stays zero.
                if (end <= start) continue;
                int o = glyf + start;
                // The box follows the two-byte contour count at the start of the glyph record.
                _boxes[g * 4] = S16(d, o + 2);
                _boxes[g * 4 + 1] = S16(d, o + 4);
                _boxes[g * 4 + 2] = S16(d, o + 6);
                _boxes[g * 4 + 3] = S16(d, o + 8);
            }
        }
    }

    /// <summary>
    /// Picks the best supported subtable first, then reads only that one into _cmap.
    /// </summary>
    private void ParseCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(rec + 4, 4));
            int format = U16(d, offset);
            // Format 12 ranks above format 4 because it reaches code points beyond 0xFFFF.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Unsupported subtables score -1 and cannot beat the initial -1, so best stays
            // negative if nothing fits. On a tie the earlier subtable wins.
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) throw new FormatException("no usable character map");
        int fmt = U16(d, best);
        if (fmt == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(best + 12, 4));
            for (int g = 0; g < groups; g++)
            {
                int o = best + 16 + g * 12;
                int startChar = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o, 4));
                int endChar = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o + 4, 4));
                int startGlyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o + 8, 4));
                // Skips a group wider than the whole Unicode range, which only a damaged file
                // would hold.
                if (endChar - startChar > 0x10FFFF) continue;
                // Glyphs run in step with characters: a group starting at character 65 with glyph
                // 36 maps 67 to 38.
                for (int c = startChar; c <= endChar && c <= 0x10FFFF; c++) _cmap[c] = startGlyph + (c - startChar);
            }
            return;
        }
        int segX2 = U16(d, best + 6);
        int seg = segX2 / 2;
        // Four parallel arrays of segX2 bytes each, with a two-byte pad after the first. For segX2
        // = 8 they start at best + 14, + 24, + 32 and + 40.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < seg; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int rangeOffset = U16(d, ranges + s * 2);
            // 0xFFFF is left out because it belongs to the closing segment, not to a real
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int gi;
                // The mask makes the sum wrap at 65536, as the format requires; character 65 with
                // delta -29 gives glyph 36.
                if (rangeOffset == 0) gi = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts in bytes from the segment's own slot in the ranges array.
                    // For s = 1, rangeOffset 4 and the third character of the segment, that is
                    // ranges + 2 + 4 + 4.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    gi = U16(d, at);
                    // A stored 0 means no glyph, so delta must not turn it into a real index.
                    if (gi != 0) gi = (gi + delta) & 0xFFFF;
                }
                if (gi != 0) _cmap[c] = gi;
            }
        }
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException when a read leaves the file, which FontFace.Load
    /// catches to switch to fixed metrics.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}

/// <summary>
/// A font family shipped as TrueType files under the resources: a regular face at the resource path
/// (".ttf" added when missing) and, when present, the bold, italic (or oblique) and bold-italic faces
/// next to it ("Name-Bold.ttf", "Name-Oblique.ttf" or "Name-Italic.ttf", "Name-BoldOblique.ttf" or
/// "Name-BoldItalic.ttf"). A missing style falls back to the regular face.
/// </summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "fonts/DejaVuSans";

    /// <summary>
    /// Indexed by FontStyle; the constructor fills all four slots, so none is null.
    /// </summary>
    private readonly FontFace[] _faces = new FontFace[4];

    private Font(string resourcePath, FontFace regular, FontFace? bold, FontFace? italic, FontFace? boldItalic)
    {
        Name = Path.GetFileNameWithoutExtension(resourcePath);
        ResourcePath = resourcePath;
        _faces[0] = regular;
        _faces[1] = bold ?? regular;
        _faces[2] = italic ?? regular;
        // Bold italic tries the bold face, then the italic one, before it settles for regular.
        _faces[3] = boldItalic ?? bold ?? italic ?? regular;
    }

    /// <summary>The resource path the font was loaded from (without extension).</summary>
    public string ResourcePath { get; }

    /// <summary>
    /// The mask keeps an undefined style inside the array; 5, for example, selects bold.
    /// </summary>
    public FontFace GetFace(FontStyle style) => _faces[(int)style & 3];

    /// <summary>True when the regular face had to use fixed metrics.</summary>
    public bool IsFallback => _faces[0].IsFallback;

    /// <summary>Line height (ascender - descender + gap) at a size, in the same units as the size.</summary>
    public float LineHeight(float size) => _faces[0].LineHeightEm * size;

    /// <summary>Loads a font family by resource path (cached per runtime). A missing file logs an error and
    /// gives a font with fixed metrics.</summary>
    public static Font Load(string resourcePath)
    {
        var rt = Runtime.Current;
        var m = rt?.GetModule<UIModule>();
        // The key is the path as passed, so the same font asked for with and without ".ttf" gets
        // two entries, though both share their parsed faces. An entry that is no longer alive is
        // rebuilt and replaced. Without a UI module nothing is cached here.
        if (m != null && m.Fonts.TryGetValue(resourcePath, out var cached) && cached.IsAlive) return cached;
        var font = Create(rt?.Content, resourcePath);
        if (m != null) m.Fonts[resourcePath] = font;
        return font;
    }

    /// <summary>The shipped default family.</summary>
    public static Font Default => Load(DefaultPath);

    private static Font Create(ContentRegistry? content, string resourcePath)
    {
        // The style suffixes go between stem and extension, so a given ".ttf" is cut off first.
        string stem = resourcePath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? resourcePath[..^4] : resourcePath;
        string? regularFile = content?.ResolveFile(stem + ".ttf");
        if (regularFile == null || !File.Exists(regularFile))
        {
            Log.Error("Font - no font file for \"" + resourcePath + "\"; using fixed metrics");
            return new Font(stem, FontFace.Fixed(), null, null, null);
        }
        // Returns the first suffix whose file exists, so "-Oblique" wins over "-Italic". A null
        // result lets the constructor choose a substitute. content cannot be null here, since
        // regularFile was resolved through it.
        FontFace? Face(params string[] suffixes)
        {
            foreach (var s in suffixes)
            {
                var f = content!.ResolveFile(stem + s + ".ttf");
                if (f != null && File.Exists(f)) return FontFace.Load(f);
            }
            return null;
        }
        return new Font(stem, FontFace.Load(regularFile), Face("-Bold"), Face("-Oblique", "-Italic"), Face("-BoldOblique", "-BoldItalic"));
    }
}
