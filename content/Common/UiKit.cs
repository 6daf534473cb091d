using System.Numerics;
using Platform;

namespace Content;

/// <summary>Small builders for the scenes' screen-space UI (1080x1920 portrait reference), and the
/// procedural sprites they draw with. Two ways of placing a rect: <see cref="Rect"/> centres it on a
/// normalised anchor; <see cref="Place"/> puts its lower-left corner at a point measured from the
/// parent's lower-left corner.</summary>
public static class UiKit
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name, true);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // The whole reference frame stays on screen whatever the window's shape.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A centred rect of the reference size (1080x1920) under a screen-filling <paramref name="parent"/>.</summary>
    public static RectTransform Frame(Transform parent, string name = "Frame")
    {
        var frame = Node(parent, name);
        frame.AnchorMin = new Vector2(0.5f, 0.5f);
        frame.AnchorMax = new Vector2(0.5f, 0.5f);
        frame.Pivot = new Vector2(0.5f, 0.5f);
        frame.SizeDelta = new Vector2(1080f, 1920f);
        frame.AnchoredPosition = Vector2.Zero;
        return frame;
    }

    /// <summary>Makes the canvas keep its whole 1080x1920 reference frame on any screen (scaled to fit, centred; a
    /// wider screen leaves room at the sides) and returns that frame, the parent to lay the canvas out in. Children
    /// of the canvas itself still cover the whole screen.</summary>
    public static RectTransform Framed(Canvas canvas)
    {
        Fit(canvas);
        return Frame(canvas.Transform);
    }

    /// <summary>Scales the canvas so that its 1080x1920 reference always fits the screen (see <see cref="Framed"/>).</summary>
    public static void Fit(Canvas canvas)
    {
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        if (scaler != null) scaler.ScreenMatchMode = ScreenMatchMode.Expand;
    }

    /// <summary>A framed screen canvas (<see cref="Framed"/>): returns its frame.</summary>
    public static RectTransform FramedCanvas(string name, int sortingOrder = 0) => Framed(Canvas(name, sortingOrder));

    public static EventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An unplaced rect under <paramref name="parent"/>.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var o = new SceneObject(name, true);
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A rect under <paramref name="parent"/> anchored at a normalised point, with its size in reference pixels.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Node(parent, name);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Anchors and pivots <paramref name="rt"/> at its parent's lower-left corner, with its own
    /// lower-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Place(RectTransform rt, float x, float y, float w, float h) => Place(rt, new Vector2(x, y), new Vector2(w, h));

    public static void Place(RectTransform rt, Vector2 min, Vector2 size)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = min;
    }

    /// <summary>A rect placed from its parent's lower-left corner (see <see cref="Place(RectTransform, Vector2, Vector2)"/>).</summary>
    public static RectTransform CornerRect(string name, Transform parent, Vector2 min, Vector2 size)
    {
        var rt = Node(parent, name);
        Place(rt, min, size);
        return rt;
    }

    /// <summary>A rect stretched over its whole parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Node(parent, name);
        Stretch(rt);
        return rt;
    }

    /// <summary>Stretches <paramref name="rt"/> over its parent, less <paramref name="inset"/> on every side.</summary>
    public static void Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>An image placed from the parent's lower-left corner; a sprite with a border is drawn sliced.</summary>
    public static Image ImageAt(Transform parent, string name, float x, float y, float w, float h, Sprite? sprite, Color color)
    {
        var rt = Node(parent, name);
        Place(rt, x, y, w, h);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = Image.ImageType.Sliced;
        return img;
    }

    /// <summary>A flat, spriteless image placed from the parent's lower-left corner that takes no clicks.</summary>
    public static Image PlainImage(string name, Transform parent, Vector2 min, Vector2 size, Color color)
    {
        var img = CornerRect(name, parent, min, size).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.FontStyle = style;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label placed from the parent's lower-left corner that takes no clicks.</summary>
    public static Text LabelAt(Transform parent, string name, float x, float y, float w, float h, string text, float fontSize, Color color,
        FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CornerRect(name, parent, new Vector2(x, y), new Vector2(w, h)).SceneObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.FontStyle = style;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>An unplaced rich-text label that takes no clicks.</summary>
    public static RichText RichLabel(Transform parent, string text, float size, TextAnchor anchor, Color color, string name = "Label")
    {
        var rt = Node(parent, name);
        var t = rt.SceneObject.AddComponent<RichText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = anchor;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    public static RichText RichLabelAt(Transform parent, string text, float size, TextAnchor anchor, Color color, float x, float y, float w, float h,
        string name = "Label")
    {
        var t = RichLabel(parent, text, size, anchor, color, name);
        Place(t.RectTransform, x, y, w, h);
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label("Label", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, size.Y * 0.42f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A button drawn by an image placed from the parent's lower-left corner, with <paramref name="text"/>
    /// in bold white over it (no label for an empty text).</summary>
    public static Button ButtonAt(Transform parent, string name, float x, float y, float w, float h, Sprite? sprite, string text, Color color,
        float fontSize)
    {
        var image = ImageAt(parent, name, x, y, w, h, sprite, color);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (text.Length > 0) LabelAt(image.RectTransform, "Label", 0, 0, w, h, text, fontSize, Color.White, FontStyle.Bold);
        return button;
    }

    /// <summary>A horizontal slider 50 high placed from the parent's lower-left corner: a dark track, a fill in
    /// <paramref name="fillColor"/> and a round white handle.</summary>
    public static Slider SliderAt(Transform parent, string name, float x, float y, float w, Sprite track, Sprite handleSprite, Color fillColor)
    {
        var rt = CornerRect(name, parent, new Vector2(x, y), new Vector2(w, 50));
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        ImageAt(rt, "Back", 0, 15, w, 20, track, new Color(0.06f, 0.06f, 0.1f, 0.9f)).RaycastTarget = false;
        var fillArea = CornerRect("Fill Area", rt, new Vector2(0, 15), new Vector2(w, 20));
        var fill = ImageAt(fillArea, "Fill", 0, 0, 0, 0, track, fillColor);
        fill.RaycastTarget = false;
        var handleArea = CornerRect("Handle Area", rt, new Vector2(25, 0), new Vector2(w - 50, 50));
        var handle = ImageAt(handleArea, "Handle", 0, 0, 50, 0, handleSprite, Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(50, 0);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    // ---------------------------------------------------------------- sprites

    /// <summary>A white rounded square, sliced so panels of any size keep round corners.</summary>
    public static Sprite RoundedSprite(int size, int radius, string name)
    {
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(radius - d + 0.5f)));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        float b = radius + 2;
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }

    /// <summary>A white disc with a soft edge, 128 pixels across.</summary>
    public static Sprite CircleSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Circle" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(r - d)));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }
}
