/*
 * Draws pictures pixel by pixel in code and assembles UiKit nodes into cards, buttons and bars
 * that use this instance's sprites. The tick and cross are drawn anew for each instance, while
 * BackdropIcon and JobPicture go through Picture, which keeps pixel arrays in the static
 * s_pictures and wraps them in a new texture on each call. The pixel functions work in coordinates
 * of 0..1 with v growing upwards, test shapes from front to back and return the first hit. For a
 * job, ProductPixel gives its coverage in alpha, and JobPicture blends it over JobBackground.
 */
using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>Colours, procedural sprites and the card, button and bar builders of the agency scene (1080x1920 reference canvas,
/// positions from the bottom-left corner). One instance per scene build owns the sprites.</summary>
public sealed class AgencyArt
{
    public static readonly Color Ink = Hex(0x2B2D42);
    public static readonly Color SoftInk = Hex(0x6C7086);
    public static readonly Color Card = Hex(0xFFFFFF);
    public static readonly Color CardShade = new(0.15f, 0.12f, 0.3f, 0.28f);
    public static readonly Color Pink = Hex(0xFF4F8B);
    public static readonly Color Orange = Hex(0xFF9F1C);
    public static readonly Color Yellow = Hex(0xFFD23F);
    public static readonly Color Green = Hex(0x2EC4B6);
    public static readonly Color Lime = Hex(0x3DDC84);
    public static readonly Color Red = Hex(0xEF476F);
    public static readonly Color Blue = Hex(0x3A86FF);
    public static readonly Color Purple = Hex(0x8338EC);

    /// <summary>A white rounded square, sliced so panels of any size keep round corners.</summary>
    public readonly Sprite Rounded = UiKit.RoundedSprite(96, 36, "Rounded36");
    /// <summary>
    /// Rounder than Rounded (47 against 36 on the same 96), for buttons and bars.
    /// </summary>
    public readonly Sprite Pill = UiKit.RoundedSprite(96, 47, "Rounded47");
    public readonly Sprite Circle = UiKit.CircleSprite();
    public readonly Sprite Tick = MarkSprite(Lime, tick: true);
    public readonly Sprite Cross = MarkSprite(Red, tick: false);

    /// <summary>
    /// Reads rgb as 0xRRGGBB and ignores higher bits, so alpha comes only from a: 0xFF9F1C gives 1,
    /// 159/255 and 28/255 with alpha 1.
    /// </summary>
    public static Color Hex(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a translucent colour stays as translucent; k
    /// is not clamped.
    /// </summary>
    public static Color Darker(Color c, float k = 0.75f) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---------------------------------------------------------------- UI builders

    /// <summary>A rounded card with a soft drop shadow below it; children go on the returned card.</summary>
    public RectTransform CardAt(Transform parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var holder = UiKit.Node(parent, name);
        UiKit.Place(holder, x, y, w, h);
        // Created before the card so that the card is drawn over it, leaving only the 14 units
        // that stick out below.
        var shade = UiKit.ImageAt(holder, "Shade", 0, -14, w, h, Rounded, CardShade);
        shade.RaycastTarget = false;
        var card = UiKit.ImageAt(holder, "Card", 0, 0, w, h, Rounded, color ?? Card);
        // The caller gets the inner card, not the holder. To move, hide or remove the card
        // together with its shade, act on the parent of the returned transform.
        return card.RectTransform;
    }

    /// <summary>A chunky button: a darker base under a bright face, with a bold white caption.</summary>
    public Button ButtonAt(Transform parent, string name, string caption, float x, float y, float w, float h, Color color,
        float fontSize = 64f)
    {
        var holder = UiKit.Node(parent, name + " Holder");
        UiKit.Place(holder, x, y, w, h);
        var baseImg = UiKit.ImageAt(holder, "Base", 0, -12, w, h, Pill, Darker(color, 0.7f));
        baseImg.RaycastTarget = false;
        // The face carries the plain name and the holder the suffixed one, so a search by name
        // finds the object with the Button on it.
        var face = UiKit.ImageAt(holder, name, 0, 0, w, h, Pill, color);
        var b = face.SceneObject.AddComponent<Button>();
        b.TargetGraphic = face;
        var colors = b.Colors;
        colors.HighlightedColor = new Color(1f, 1f, 1f, 1f);
        colors.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        colors.DisabledColor = new Color(0.75f, 0.75f, 0.78f, 0.7f);
        // If Colors hands out a copy, the edits above reach the button only through this
        // assignment.
        b.Colors = colors;
        // The caption is placed inside rich text, so tags in it are read as markup.
        var label = UiKit.RichLabel(face.RectTransform, "<b>" + caption + "</b>", fontSize, TextAnchor.MiddleCenter, Color.White, "Caption");
        UiKit.Stretch(label.RectTransform);
        label.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -4f);
        return b;
    }

    /// <summary>A read-only bar: a dark track and a coloured fill driven by the slider's value (0..1).</summary>
    public Slider BarAt(Transform parent, string name, float x, float y, float w, float h, Color fill)
    {
        var rt = UiKit.Node(parent, name);
        UiKit.Place(rt, x, y, w, h);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        // Without a transition, the bar does not take on a disabled look for being
        // non-interactable.
        slider.Transition = SelectionTransition.None;
        var track = UiKit.ImageAt(rt, "Track", 0, 0, w, h, Pill, Hex(0xE6E3F5));
        track.RaycastTarget = false;
        var area = UiKit.Node(rt, "Fill Area");
        UiKit.Place(area, 0, 0, w, h);
        var fillImg = UiKit.ImageAt(area, "Fill", 0, 0, 0, 0, Pill, fill);
        fillImg.RaycastTarget = false;
        // With no size of its own, the fill covers just the span that the slider gives it through
        // FillRect.
        fillImg.RectTransform.SizeDelta = Vector2.Zero;
        slider.FillRect = fillImg.RectTransform;
        slider.Value = 0f;
        return slider;
    }

    // ---------------------------------------------------------------- sprites

    // A coloured disc with a white tick or cross.
    private static Sprite MarkSprite(Color disc, bool tick)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = tick ? "Tick" : "Cross" };
        float r = size * 0.5f;
        Vector2 a1, b1, a2, b2;
        if (tick)
        {
            // Texture pixels with row 0 at the bottom: the tick runs down from (34, 66) to (55,
            // 43), then up to (95, 86). Both strokes share the corner point, so they join without
            // a gap.
            a1 = new Vector2(34, 66); b1 = new Vector2(55, 43);
            a2 = b1; b2 = new Vector2(95, 86);
        }
        else
        {
            a1 = new Vector2(40, 40); b1 = new Vector2(88, 88);
            a2 = new Vector2(40, 88); b2 = new Vector2(88, 40);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Alpha is 1 up to one pixel inside the rim and falls to 0 at the rim, which
                // smooths the edge: 63.5 pixels from the centre gives 0.5.
                float discA = Mathx.Clamp01(r - Vector2.Distance(p, new Vector2(r, r)));
                float d = MathF.Min(SegmentDistance(p, a1, b1), SegmentDistance(p, a2, b2));
                // Fully white up to 8.5 pixels from the nearer stroke and gone at 9.5, so a stroke
                // is about 18 pixels wide with soft edges.
                float mark = Mathx.Clamp01(9.5f - d);
                var c = Color.Lerp(disc, Color.White, mark);
                // Pixels outside the disc keep its colour at alpha 0, so texture filtering mixes
                // no foreign colour into the rim.
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, discA));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment, which gives
    /// strokes round ends. For a = (40, 40), b = (88, 88) and p = (30, 30), t is -0.21, clamped to
    /// 0, so the distance is measured to a: 14.1. The two ends must differ, or the division is 0/0.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A picture of a backdrop: small for its choice tile, larger for the set's wall.</summary>
    public static Sprite BackdropIcon(string id, int size = 128) =>
        Picture("backdrop|" + id + "|" + size.ToString(System.Globalization.CultureInfo.InvariantCulture), size, "Backdrop " + id,
            (x, y) => BackdropPixel(id, x + 0.5f, y + 0.5f, size));

    // The pixels of the procedural pictures by what they show: each picture is drawn once per process, since every
    // build of the scene asks for the same cards and backdrops again. Only the pixels are kept; every build makes
    // textures of its own. Pure data, the same whatever the runtime: nothing to reset between runtimes.
    private static readonly Dictionary<string, Color32[]> s_pictures = new(StringComparer.Ordinal);

    /// <summary>Forgets the drawn pictures; they are drawn again when next asked for.</summary>
    public static void ClearPictures()
    {
        // Every access to the dictionary takes this same lock; keep to that in new code.
        lock (s_pictures) s_pictures.Clear();
    }

    /// <summary>
    /// The key must name everything that pixel depends on, size included where it varies, because a
    /// stored array is returned without calling pixel. Stored arrays are shared by later calls and
    /// must not be changed.
    /// </summary>
    private static Sprite Picture(string key, int size, string name, Func<int, int, Color> pixel)
    {
        Color32[]? pixels;
        lock (s_pictures) s_pictures.TryGetValue(key, out pixels);
        if (pixels == null)
        {
            pixels = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    pixels[y * size + x] = pixel(x, y);
            // Drawing happens outside the lock, so a slow picture holds up no other caller. Two
            // threads that miss the same key both draw it, and the later store replaces an equal
            // array.
            lock (s_pictures) s_pictures[key] = pixels;
        }
        var tex = new Texture2D(size, size) { Name = name };
        tex.SetPixels32(pixels);
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Gives eight hex digits, RRGGBBAA, after rounding to bytes, so colours that map to the same
    /// bytes share a key. A red of 128 or more makes the int negative, but X8 prints its bit
    /// pattern: opaque red is FF0000FF.
    /// </summary>
    private static string Key(Color c)
    {
        Color32 b = c;
        return ((b.R << 24) | (b.G << 16) | (b.B << 8) | b.A).ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes pixel centres, so u and v stay strictly between 0 and 1. Within each case the order of
    /// the tests is the depth order: moving a test changes what covers what. An id without a case
    /// of its own gets the candy picture.
    /// </summary>
    private static Color BackdropPixel(string id, float x, float y, int size)
    {
        float u = x / size, v = y / size;
        switch (id)
        {
            case "beach":
                if (Vector2.Distance(new Vector2(u, v), new Vector2(0.72f, 0.74f)) < 0.13f) return Yellow;
                // The shoreline waves between v = 0.25 and 0.31; the sea then fills up to 0.42 and
                // the sky the rest.
                if (v < 0.28f + 0.03f * MathF.Sin(u * 12f)) return Hex(0xF6D488);
                if (v < 0.42f) return Hex(0x1FB5D6);
                return Color.Lerp(Hex(0x9BE7FF), Hex(0x5CC8FF), v);
            case "city":
            {
                float[] tops = { 0.55f, 0.78f, 0.48f, 0.66f, 0.85f, 0.52f };
                // Six equal columns, one building each; the Min keeps the index inside tops even
                // at u = 1. inCol is the position within the column, and the 0.08 left free on
                // each side makes the gaps between buildings.
                int i = Math.Min(5, (int)(u * 6f));
                float inCol = u * 6f - i;
                if (v < tops[i] && inCol > 0.08f && inCol < 0.92f)
                {
                    // Windows take every second row and the second and fourth fifths of a
                    // building's column, so two stand side by side; the top 0.05 stays plain as a
                    // roof edge.
                    bool window = (int)(v * 26f) % 2 == 0 && (int)(inCol * 5f) % 2 == 1 && v < tops[i] - 0.05f;
                    return window ? Yellow : Hex(0x3D3B6E);
                }
                return Color.Lerp(Hex(0xFF9A8B), Hex(0x6A4C93), v);
            }
            case "forest":
            {
                for (int k = 0; k < 4; k++)
                {
                    float cx = 0.14f + k * 0.24f, baseY = 0.18f + (k % 2) * 0.06f, height = 0.55f;
                    // Half the tree's width at this height: 0.16 at the base, shrinking to 0 at
                    // the tip. For k = 0 at v = 0.455, halfway up, it is 0.08. Below the base it
                    // would exceed 0.16, hence the check on v. Neighbours overlap near the base,
                    // where the lower k wins.
                    float half = 0.16f * (1f - (v - baseY) / height);
                    if (v > baseY && v < baseY + height && MathF.Abs(u - cx) < half) return k % 2 == 0 ? Hex(0x2D6A4F) : Hex(0x40916C);
                }
                if (v < 0.22f) return Hex(0x74C69D);
                return Color.Lerp(Hex(0xD8F3DC), Hex(0x95D5B2), v);
            }
            case "space":
            {
                if (Vector2.Distance(new Vector2(u, v), new Vector2(0.35f, 0.4f)) < 0.2f) return Hex(0xFF7B54);
                // Stretching v by 3 around the planet's centre turns the circle of radius 0.3 into
                // a flat ellipse only 0.1 high. The planet, tested first with radius 0.2, hides
                // its middle, so the ring shows at the sides.
                float ring = MathF.Abs(Vector2.Distance(new Vector2(u, (v - 0.4f) * 3f + 0.4f), new Vector2(0.35f, 0.4f)) - 0.3f);
                if (ring < 0.025f && MathF.Abs(v - 0.4f) < 0.12f) return Yellow;
                // A fixed scatter without a random generator: a pixel is a star when the truncated
                // sum is a multiple of 97, as at (3.5, 5.5), where 97.6 becomes 97. It uses pixels
                // rather than u and v, so the pattern changes with size.
                int h = (int)(x * 7.3f + y * 13.1f) % 97;
                if (h == 0) return Color.White;
                return Color.Lerp(Hex(0x10002B), Hex(0x3C096C), v);
            }
            default: // candy
            {
                bool stripe = (int)((u + v) * 8f) % 2 == 0;
                // The swirl's wedges are a third of a radian wide. Adding 10 keeps the value
                // positive (about 0.6 to 19.4), because a cast truncates towards zero and would
                // otherwise make the wedge around angle 0 twice as wide.
                if (Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) < 0.22f)
                    return (int)(MathF.Atan2(v - 0.5f, u - 0.5f) * 3f + 10f) % 2 == 0 ? Pink : Color.White;
                return stripe ? Hex(0xFFC6FF) : Hex(0xFFADAD);
            }
        }
    }

    // ---------------------------------------------------------------- job pictures

    /// <summary>The picture on a job's card: the product on a sunburst in the client's colour.</summary>
    public static Sprite JobPicture(string shape, Color product, Color accent, string name)
    {
        // Box and Ellipse smooth their edges for 256 pixels, so change their factor along with
        // this size. The key leaves size out only because it is constant.
        const int size = 256;
        var light = Color.Lerp(accent, Color.White, 0.72f);
        string key = "job|" + shape + "|" + Key(product) + "|" + Key(accent) + "|" + name;
        return Picture(key, size, "Job " + name, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = JobBackground(u, v, light, accent);
            var p = ProductPixel(shape, u, v, product);
            // The product's alpha serves only as the blend weight; passing it on with alpha 1
            // keeps its soft edges from making the picture translucent.
            if (p.A > 0f) c = Color.Lerp(c, new Color(p.R, p.G, p.B, 1f), p.A);
            return c;
        });
    }

    /// <summary>
    /// Sunburst centred slightly above the middle, at (0.5, 0.55), going from light at the centre
    /// to pure accent at r = 0.67.
    /// </summary>
    private static Color JobBackground(float u, float v, Color light, Color accent)
    {
        var d = new Vector2(u - 0.5f, v - 0.55f);
        float r = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        // Each ray spans 20 degrees, 18 to the full turn. Being an even number, the light and dark
        // rays still alternate where the angle jumps from pi to -pi.
        bool ray = ((int)MathF.Floor((angle + MathF.PI) / (MathF.PI / 9f))) % 2 == 0;
        var c = Color.Lerp(light, accent, Mathx.Clamp01(r * 1.5f));
        if (ray) c = Color.Lerp(c, Color.White, 0.16f * (1f - Mathx.Clamp01(r * 1.4f)));
        // A soft shadow under the product.
        float shadow = new Vector2((u - 0.5f) / 0.3f, (v - 0.17f) / 0.05f).Length();
        if (shadow < 1f) c = Color.Lerp(c, Darker(accent, 0.55f), 0.45f * (1f - shadow));
        return c;
    }

    // The product's colour where it covers (u, v), with the coverage in alpha.
    private static Color ProductPixel(string shape, float u, float v, Color product)
    {
        var white = Color.White;
        var dark = Darker(product, 0.7f);
        // In each case the first part that covers the point wins, and a point that no part covers
        // falls through to the transparent return at the end. A shape without a case of its own is
        // drawn as the bar.
        switch (shape)
        {
            case "can":
                // Names the coverage and tests it in one condition; every colour below carries it
                // as alpha, so the outline stays smooth across lid, band and body.
                if (Box(u, v, 0.5f, 0.47f, 0.17f, 0.29f, 0.06f) is var can && can > 0f)
                {
                    if (v > 0.73f) return new Color(0.85f, 0.85f, 0.9f, can);
                    if (MathF.Abs(v - 0.47f) < 0.06f) return new Color(1f, 1f, 1f, can);
                    var shade = u < 0.4f ? Color.Lerp(product, white, 0.25f) : product;
                    return new Color(shade.R, shade.G, shade.B, can);
                }
                break;
            case "bottle":
            {
                float body = Box(u, v, 0.5f, 0.4f, 0.15f, 0.22f, 0.07f);
                float neck = Box(u, v, 0.5f, 0.7f, 0.06f, 0.1f, 0.03f);
                float cap = Box(u, v, 0.5f, 0.81f, 0.07f, 0.035f, 0.015f);
                // The cap goes first because it overlaps the top of the neck (0.775 against 0.8).
                if (cap > 0f) return new Color(Yellow.R, Yellow.G, Yellow.B, cap);
                // The larger coverage merges body and neck, which overlap from 0.6 to 0.62, into
                // one outline without a seam.
                float a = MathF.Max(body, neck);
                if (a > 0f)
                {
                    bool label = MathF.Abs(v - 0.4f) < 0.09f && body > 0f;
                    var c = label ? white : Color.Lerp(product, white, u < 0.44f ? 0.3f : 0f);
                    return new Color(c.R, c.G, c.B, a);
                }
                break;
            }
            case "sneaker":
            {
                float sole = Box(u, v, 0.5f, 0.22f, 0.34f, 0.05f, 0.04f);
                // The sole reaches up to 0.27 and the upper down to 0.25 or lower, so testing the
                // sole first puts it in front.
                if (sole > 0f) return new Color(1f, 1f, 1f, sole);
                float upper = MathF.Max(Box(u, v, 0.42f, 0.36f, 0.24f, 0.11f, 0.08f), Ellipse(u, v, 0.68f, 0.3f, 0.16f, 0.09f));
                if (upper > 0f)
                {
                    // One in three strips, each 1/60 wide, is a lace: strips 24, 27, 30 and 33
                    // between u = 0.4 and 0.6.
                    bool lace = MathF.Abs(u - 0.5f) < 0.1f && v > 0.36f && v < 0.46f && (int)(u * 60f) % 3 == 0;
                    var c = lace ? white : v > 0.42f && u < 0.3f ? Yellow : product;
                    return new Color(c.R, c.G, c.B, upper);
                }
                break;
            }
            case "phone":
            {
                float body = Box(u, v, 0.5f, 0.48f, 0.16f, 0.3f, 0.05f);
                if (body > 0f)
                {
                    // The screen only selects a colour, at half coverage; alpha comes from the
                    // body, so the inner edge does not become see-through.
                    if (Box(u, v, 0.5f, 0.49f, 0.13f, 0.25f, 0.02f) > 0.5f)
                    {
                        var screen = Color.Lerp(Hex(0x5CC8FF), Hex(0x8338EC), v);
                        if (Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.52f)) < 0.06f) screen = white;
                        return new Color(screen.R, screen.G, screen.B, body);
                    }
                    return new Color(dark.R, dark.G, dark.B, body);
                }
                break;
            }
            case "shades":
            {
                float lens = MathF.Max(Ellipse(u, v, 0.33f, 0.47f, 0.13f, 0.1f), Ellipse(u, v, 0.67f, 0.47f, 0.13f, 0.1f));
                float frame = MathF.Max(Box(u, v, 0.5f, 0.53f, 0.33f, 0.025f, 0.01f), Box(u, v, 0.5f, 0.5f, 0.06f, 0.02f, 0.01f));
                // Lenses are tested before the frame, so its top bar and bridge show only around
                // and between them.
                if (lens > 0f)
                {
                    var c = Color.Lerp(Hex(0x2B2D42), product, 0.35f + 0.4f * v);
                    // The lens centres lie 0.34 apart, so the remainder puts the light stripe at
                    // the same place on both: u = 0.3 and 0.64 both give 0.3.
                    if (MathF.Abs((u % 0.34f) - (v - 0.2f) * 0.5f) < 0.015f) c = Color.Lerp(c, white, 0.6f);
                    return new Color(c.R, c.G, c.B, lens);
                }
                if (frame > 0f) return new Color(product.R, product.G, product.B, frame);
                break;
            }
            default: // bar
            {
                float bar = Box(u, v, 0.5f, 0.4f, 0.32f, 0.12f, 0.04f);
                if (bar > 0f)
                {
                    var c = MathF.Abs(u - 0.5f) < 0.18f ? Pink : product;
                    // Comes after the wrapper's colour because the yellow label lies inside the
                    // pink band and must replace it.
                    if (MathF.Abs(u - 0.5f) < 0.1f && MathF.Abs(v - 0.4f) < 0.05f) c = Yellow;
                    return new Color(c.R, c.G, c.B, bar);
                }
                break;
            }
        }
        return new Color(0f, 0f, 0f, 0f);
    }

    // Coverage (0..1, antialiased) of a rounded box centred at (cx, cy) with half sizes (hx, hy) and corner radius r.
    private static float Box(float u, float v, float cx, float cy, float hx, float hy, float r)
    {
        // The signed distance to the edge, negative inside. For the can (half sizes 0.17 and 0.29,
        // r = 0.06), the centre gives -0.17 and a point on its side edge, u = 0.67, gives 0. Keep
        // r no larger than either half size, as the calls here do.
        float qx = MathF.Abs(u - cx) - hx + r, qy = MathF.Abs(v - cy) - hy + r;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        // The factor 256 converts to pixels of a job picture, so coverage falls from 1 to 0 over
        // one pixel and is 0.5 on the edge itself.
        return Mathx.Clamp01(0.5f - outside * 256f);
    }

    /// <summary>
    /// Approximates the distance to the edge by scaling 1 - d with the smaller radius. That is
    /// exact along the short axis; along the long one the fade is wider, about 1.3 pixels for a
    /// 0.13 by 0.1 lens. Both radii must be above zero.
    /// </summary>
    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float d = new Vector2((u - cx) / rx, (v - cy) / ry).Length();
        return Mathx.Clamp01((1f - d) * MathF.Min(rx, ry) * 256f + 0.5f);
    }
}
