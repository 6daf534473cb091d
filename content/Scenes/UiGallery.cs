/*
 * Builds a one-canvas showcase and the small 3D scene behind it, then leaves three small
 * behaviours to animate it. Build runs top to bottom: the two shared sprites come first because
 * the control builders read them from fields, then the camera, light and cube, then the event
 * system and canvas, then the controls. Each private builder makes a control from plain images and
 * labels, wires the parts into it and returns it, apart from the scroll list and the world label,
 * which stand alone. Reactions are lambdas over Build's locals, so the click count and the status
 * labels have no fields of their own.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Every UI control working with the mouse: buttons, toggles, sliders, a dropdown, an input
/// field, a scrolling list laid out by a group, rich text, filled images, a fading canvas group and a
/// world-space label over a 3D object. The canvas is laid out for 1080x1920 and scaled to the screen.</summary>
[SceneEntry(50)]
public sealed class UiGallery : SceneBuilder
{
    public override string Name => "ui-gallery";
    public override string Description => "UI toolkit showcase: buttons, toggles, sliders, dropdown, input field, scroll list, rich text, filled images, fading group, world-space label";

    private static readonly Color Panel = new(0.13f, 0.15f, 0.2f, 0.92f);
    private static readonly Color Accent = new(0.25f, 0.55f, 0.95f, 1f);
    private static readonly Color Ink = new(0.95f, 0.96f, 1f, 1f);

    /// <summary>
    /// Both sprites are null until Build assigns them, so no builder that draws a rounded or round
    /// shape may run before that.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _circle = null!;

    public override void Build(Scene scene)
    {
        // These two lines must stay ahead of the first control: ImageAt is handed the field's
        // value at the time of the call, so an image built earlier would get null.
        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        _circle = UiKit.CircleSprite();

        // A small 3D scene behind the UI, with a world-space label over a turning cube.
        SceneKit.MainCamera(new Color(0.32f, 0.38f, 0.48f), new Vector3(0f, 1.2f, -6f), new Vector3(0f, 0.2f, 0f));
        SceneKit.Sun(new Vector3(40f, -30f, 0f));
        // The cube is 0.6 high and centred at y -2.95, so its top is at -2.65 when upright;
        // WorldLabel relies on this size for its offset.
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(new Color(0.95f, 0.6f, 0.2f)), null,
            new Vector3(0.6f, -2.95f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        cube.AddComponent<GalleryTurn>();
        // Only the cube's position is read, once. The label is not made its child, so it stays
        // still while the cube turns, and would be left behind if the cube were moved.
        WorldLabel(cube.Transform);

        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var canvasObj = canvas.SceneObject;
        var root = (RectTransform)canvas.Transform;

        // Title in rich text.
        var title = Label(root, "<b>UI Gallery</b>  <color=#FFC83D>colour</color> <size=+14>big</size> <size=70%>small</size> <i>italic</i> <color=#7FD4FF80>half</color> <alpha=#60>faint</alpha>", 46, TextAnchor.MiddleCenter);
        UiKit.Place(title.RectTransform, 40, 1780, 1000, 100);

        // Buttons.
        var status = Label(root, "Clicks: 0", 36, TextAnchor.MiddleLeft);
        UiKit.Place(status.RectTransform, 720, 1660, 320, 90);
        // The lambda below captures this variable itself and not a copy, so the count carries over
        // from one click to the next.
        int clicks = 0;
        var click = Button(root, "Click me", 40, 1660, 320, 90);
        click.OnClick.AddListener(() => { clicks++; status.Text = "Clicks: <b>" + clicks.ToString(CultureInfo.InvariantCulture) + "</b>"; });
        var off = Button(root, "Disabled", 380, 1660, 320, 90);
        off.Interactable = false;

        // Toggles: three in a group, one on its own.
        var group = canvasObj.AddComponent<ToggleGroup>();
        // The step of 250 leaves 10 units between toggles 240 wide: x is 40, 290 and 540, and the
        // Fade toggle at 790 continues the same row.
        for (int i = 0; i < 3; i++)
        {
            // Adding to 'A' gives an int, so the cast back to char is needed: without it the
            // second toggle would read "Option 66" and not "Option B".
            var t = Toggle(root, "Option " + (char)('A' + i), 40 + i * 250, 1550);
            // Only option A starts on, and the state is set before the toggle joins the group, so
            // the group takes in exactly one active toggle.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
        }
        var fadeToggle = Toggle(root, "Fade", 790, 1550);

        // Sliders.
        var sliderLabel = Label(root, "0.50", 36, TextAnchor.MiddleLeft);
        UiKit.Place(sliderLabel.RectTransform, 860, 1440, 180, 70);
        var slider = Slider(root, 40, 1450, 780);
        // The value is set before the listener is added, so the label's starting text has to match
        // it by hand: 0.5 in the F2 format is "0.50". Change both together.
        slider.Value = 0.5f;
        slider.OnValueChanged.AddListener(v => sliderLabel.Text = v.ToString("F2", CultureInfo.InvariantCulture));
        var wholeLabel = Label(root, "3", 36, TextAnchor.MiddleLeft);
        UiKit.Place(wholeLabel.RectTransform, 860, 1350, 180, 70);
        var whole = Slider(root, 40, 1360, 780);
        // The range is widened before the value is set, so that 3 already lies inside it. The
        // label's starting "3" must match, as the listener comes later here too.
        whole.MaxValue = 10;
        whole.WholeNumbers = true;
        whole.Value = 3;
        // With WholeNumbers on, the cast drops no fraction; it only turns the float into an int
        // for printing.
        whole.OnValueChanged.AddListener(v => wholeLabel.Text = ((int)v).ToString(CultureInfo.InvariantCulture));

        // Dropdown and input field.
        var dropdown = Dropdown(root, 40, 1240, 480);
        // The template in the Dropdown builder is sized for five rows, the number of options given
        // here.
        dropdown.AddOptions(new List<string> { "Marketing", "Design", "Photography", "Casting", "Catering" });
        var field = Input(root, 560, 1240, 480);

        // Scrolling list built by a vertical layout group.
        ScrollList(root, 40, 560, 480, 640);

        // Filled images at several amounts, and an animated bar.
        for (int i = 0; i < 4; i++)
        {
            // Column is i % 2 and row is i / 2, which gives (580, 960), (810, 960), (580, 730) and
            // (810, 730): a 2 by 2 grid with gaps of 30. The colour moves from green towards red
            // as i grows.
            var img = ImageAt(root, 580 + (i % 2) * 230, 960 - (i / 2) * 230, 200, 200, _circle, new Color(0.3f + 0.2f * i, 0.8f - 0.15f * i, 0.5f, 1f));
            img.Type = Image.ImageType.Filled;
            img.FillMethod = i == 3 ? Image.FillMethodType.Radial180 : Image.FillMethodType.Radial360;
            // FillOrigin is a plain int whose meaning depends on the fill method, so this test
            // must pick the same case as the line above it.
            img.FillOrigin = i == 3 ? (int)Image.Origin180.Bottom : (int)Image.Origin360.Top;
            // Gives 0.25, 0.5 and 0.75 for the full-circle images; the last would be 1 but loses
            // 0.35, so the half-circle image shows 0.65.
            img.FillAmount = 0.25f * (i + 1) - (i == 3 ? 0.35f : 0f);
            // Rounding comes before the cast because the cast cuts off the fraction: a product a
            // hair under 65 would otherwise print as 64.
            var pct = Label(img.RectTransform, ((int)MathF.Round(img.FillAmount * 100)).ToString(CultureInfo.InvariantCulture) + "%", 34, TextAnchor.MiddleCenter);
            UiKit.Stretch(pct.RectTransform);
        }
        var barBack = ImageAt(root, 580, 590, 460, 40, _rounded, new Color(0.1f, 0.1f, 0.14f, 0.9f));
        // Has the same rectangle as the dark back and is created after it, so it is drawn on top
        // and the back shows where the bar is not filled.
        var bar = ImageAt(root, 580, 590, 460, 40, null, Accent);
        bar.Type = Image.ImageType.Filled;
        bar.FillMethod = Image.FillMethodType.Horizontal;
        // Added once the image exists, because GalleryFillCycle looks for an Image on its own
        // object when it wakes.
        bar.SceneObject.AddComponent<GalleryFillCycle>();

        // A panel in a fading canvas group (the Fade toggle starts and stops it).
        var fadePanel = ImageAt(root, 40, 380, 1000, 140, _rounded, new Color(0.55f, 0.25f, 0.6f, 0.95f));
        var groupComp = fadePanel.SceneObject.AddComponent<CanvasGroup>();
        var fader = fadePanel.SceneObject.AddComponent<GalleryFader>();
        fader.Group = groupComp;
        // The fader starts disabled to agree with the toggle, which is set to off on the next line
        // before it has a listener.
        fader.Enabled = false;
        fadeToggle.SetIsOnWithoutNotify(false);
        // A disabled fader leaves the alpha wherever its last frame put it, so switching off also
        // sets it back to 1; otherwise the panel could stay nearly invisible.
        fadeToggle.OnValueChanged.AddListener(on => { fader.Enabled = on; if (!on) groupComp.Alpha = 1f; });
        // The text is a child of the panel, so the panel's canvas group fades it too.
        var fadeText = Label(fadePanel.RectTransform, "This panel fades with its <b>canvas group</b>", 38, TextAnchor.MiddleCenter);
        UiKit.Stretch(fadeText.RectTransform);
        fadeText.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(3f, -3f);

        // Nothing here reacts to the input field; the discard only counts as a use of the local.
        _ = field;
    }

    // ---------------------------------------------------------------- builders

    private static RichText Label(Transform parent, string text, float size, TextAnchor anchor) => UiKit.RichLabel(parent, text, size, anchor, Ink);

    // Sprites with a border (the rounded one) are drawn sliced.
    private static Image ImageAt(Transform parent, float x, float y, float w, float h, Sprite? sprite, Color color) =>
        UiKit.ImageAt(parent, "Image", x, y, w, h, sprite, color);

    /// <summary>
    /// The image is at once the button's background, its click area and the graphic that shows its
    /// state. The stretched label keeps the text centred at any button size.
    /// </summary>
    private Button Button(Transform parent, string text, float x, float y, float w, float h)
    {
        var img = ImageAt(parent, x, y, w, h, _rounded, Accent);
        img.SceneObject.Name = "Button " + text;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var label = Label(img.RectTransform, text, 38, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.RectTransform);
        return b;
    }

    /// <summary>
    /// The toggle sits on a 240 by 80 node whose clear image takes the pointer, so a click beside
    /// the box still counts. The box and check mark let the pointer through to it.
    /// </summary>
    private Toggle Toggle(Transform parent, string text, float x, float y)
    {
        var rt = UiKit.Node(parent, "Toggle " + text);
        UiKit.Place(rt, x, y, 240, 80);
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        // Offsets centre the parts by hand: 10 + 60 + 10 fills the height of 80, and the check's
        // 12 + 36 + 12 fills the box of 60.
        var box = ImageAt(rt, 0, 10, 60, 60, _rounded, new Color(0.9f, 0.92f, 0.98f));
        box.RaycastTarget = false;
        var check = ImageAt(box.RectTransform, 12, 12, 36, 36, _circle, Accent);
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        var label = Label(rt, text, 34, TextAnchor.MiddleLeft);
        UiKit.Place(label.RectTransform, 72, 0, 170, 80);
        return toggle;
    }

    /// <summary>
    /// Builds the parts first and hands them to the slider last: a clear hit area, a thin back, a
    /// fill inside its own area and a round handle inside a narrower one. Range and value are left
    /// to the caller.
    /// </summary>
    private Slider Slider(Transform parent, float x, float y, float w)
    {
        var rt = UiKit.Node(parent, "Slider");
        UiKit.Place(rt, x, y, w, 50);
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        var back = ImageAt(rt, 0, 15, w, 20, _rounded, new Color(0.1f, 0.1f, 0.14f, 0.9f));
        back.RaycastTarget = false;
        var fillArea = UiKit.Node(rt, "Fill Area");
        UiKit.Place(fillArea, 0, 15, w, 20);
        var fill = ImageAt(fillArea, 0, 0, 0, 0, _rounded, Accent);
        fill.RaycastTarget = false;
        // A zero size delta adds nothing to the span between the anchors, so the fill is no larger
        // than the part of its area that it is anchored to.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = UiKit.Node(rt, "Handle Area");
        // The area is inset by half the handle's width of 50 on each side, so the handle's centre
        // runs from 25 to w - 25 and its edge stays within the slider. For a width of 780 that is
        // 25 to 755.
        UiKit.Place(handleArea, 25, 0, w - 50, 50);
        var handle = ImageAt(handleArea, 0, 0, 50, 0, _circle, Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(50, 0);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// Makes the caption box, then a template panel with a single item, and wires both into the
    /// dropdown. The options are added by the caller, so the caption starts empty.
    /// </summary>
    private Dropdown Dropdown(Transform parent, float x, float y, float w)
    {
        var bg = ImageAt(parent, x, y, w, 90, _rounded, new Color(0.9f, 0.92f, 0.98f));
        bg.SceneObject.Name = "Dropdown";
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        var caption = Label(bg.RectTransform, "", 36, TextAnchor.MiddleLeft);
        caption.Color = new Color(0.1f, 0.12f, 0.18f);
        UiKit.Stretch(caption.RectTransform, 24);
        var arrow = Label(bg.RectTransform, "\u25BC", 30, TextAnchor.MiddleRight);
        arrow.Text = "v";
        arrow.Color = new Color(0.2f, 0.25f, 0.35f);
        // The arrow and the caption fill the same inset rectangle and are kept apart only by their
        // right and left alignment.
        UiKit.Stretch(arrow.RectTransform, 24);
        dd.CaptionText = caption;

        // Template: a panel below the caption with one item (a toggle with a label).
        var template = ImageAt(bg.RectTransform, 0, -5 * 80 - 10, w, 5 * 80 + 10, _rounded, new Color(0.97f, 0.97f, 1f));
        template.SceneObject.Name = "Template";
        // The item starts at 325 and ends at 405, so it is the top row, with 5 units free above it
        // and at both sides.
        var item = ImageAt(template.RectTransform, 5, 5 * 80 - 75, w - 10, 80, null, new Color(1f, 1f, 1f, 0f));
        item.SceneObject.Name = "Item";
        var itemToggle = item.SceneObject.AddComponent<Toggle>();
        // Only the two colours set here change; the others stay as read from the toggle. The block
        // goes back through the property so that the toggle gets the change.
        var colors = itemToggle.Colors;
        colors.NormalColor = new Color(1f, 1f, 1f, 1f);
        colors.HighlightedColor = new Color(0.8f, 0.88f, 1f, 1f);
        itemToggle.Colors = colors;
        itemToggle.TargetGraphic = item;
        var mark = ImageAt(item.RectTransform, 14, 26, 28, 28, _circle, Accent);
        mark.RaycastTarget = false;
        itemToggle.Graphic = mark;
        var itemLabel = Label(item.RectTransform, "Option", 34, TextAnchor.MiddleLeft);
        itemLabel.Color = new Color(0.1f, 0.12f, 0.18f);
        UiKit.Place(itemLabel.RectTransform, 60, 0, w - 80, 80);
        dd.Template = template.RectTransform;
        dd.ItemText = itemLabel;
        return dd;
    }

    /// <summary>
    /// The typed text and the placeholder get the same inset and alignment, so the first typed
    /// letter appears where the hint began. Overflow keeps a long entry on one line instead of
    /// wrapping it out of the box.
    /// </summary>
    private InputField Input(Transform parent, float x, float y, float w)
    {
        var bg = ImageAt(parent, x, y, w, 90, _rounded, new Color(0.9f, 0.92f, 0.98f));
        bg.SceneObject.Name = "Input Field";
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        var text = Label(bg.RectTransform, "", 36, TextAnchor.MiddleLeft);
        text.Color = new Color(0.1f, 0.12f, 0.18f);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Stretch(text.RectTransform, 24);
        var placeholder = Label(bg.RectTransform, "<i>Type your name...</i>", 36, TextAnchor.MiddleLeft);
        placeholder.Color = new Color(0.45f, 0.48f, 0.55f);
        UiKit.Stretch(placeholder.RectTransform, 24);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        return field;
    }

    /// <summary>
    /// The view object is background, mask, scroll rect and viewport in one. The layout group
    /// stacks the rows, and the size fitter turns their total into the content height, which gives
    /// the scroll rect something to scroll.
    /// </summary>
    private void ScrollList(Transform parent, float x, float y, float w, float h)
    {
        var view = ImageAt(parent, x, y, w, h, _rounded, Panel);
        view.SceneObject.Name = "Scroll View";
        view.SceneObject.AddComponent<RectMask2D>().Padding = new Vector4(8, 8, 8, 8);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 40f;
        var content = UiKit.Node(view.RectTransform, "Content");
        // Anchored along the top edge at full width with its pivot at the top, the content grows
        // downwards, and the list opens at row 1.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(16, 16, 16, 16);
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        // Thirty rows of 70, 29 gaps of 10 and padding of 32 make 2422 units, against a view of
        // 640.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        for (int i = 0; i < 30; i++)
        {
            // The position given here is only a start: the layout group places the row. The two
            // shades alternate by even and odd index.
            var row = ImageAt(content, 0, 0, 100, 70, _rounded, i % 2 == 0 ? new Color(0.22f, 0.26f, 0.34f) : new Color(0.18f, 0.21f, 0.28f));
            row.SceneObject.Name = "Row " + i.ToString(CultureInfo.InvariantCulture);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 70;
            var b = row.SceneObject.AddComponent<Button>();
            b.TargetGraphic = row;
            var label = Label(row.RectTransform, "Row <b>" + (i + 1).ToString(CultureInfo.InvariantCulture) + "</b> <color=#9FB3D9>of 30</color>", 32, TextAnchor.MiddleLeft);
            UiKit.Stretch(label.RectTransform);
            label.RectTransform.OffsetMin = new Vector2(20f, 0f);
            var captured = label;
            // A for loop has one i shared by all its lambdas, and it is 30 once the loop ends, so
            // using i + 1 in the lambda would print 31 on every row. A copy made inside the body
            // keeps each row's own number.
            int n = i + 1;
            b.OnClick.AddListener(() => captured.Text = "Row <b>" + n.ToString(CultureInfo.InvariantCulture) + "</b> <color=#FFC83D>clicked</color>");
        }
    }

    /// <summary>
    /// Builds a separate canvas in the world with a dark back and a text over it. It needs no
    /// sprite fields, hence static; the back is created first so that the text is drawn over it.
    /// </summary>
    private static void WorldLabel(Transform target)
    {
        var o = new SceneObject("World Label", rectTransform: true);
        var rt = (RectTransform)o.Transform;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        o.AddComponent<GraphicRaycaster>();
        rt.SizeDelta = new Vector2(400f, 100f);
        rt.Position = target.Position + new Vector3(0f, 0.58f, 0f);
        // At this scale 400 by 100 canvas units become 2 by 0.5 world units. The centre is 0.58
        // above the cube's, so the lower edge is at 0.33, just over the cube's top at 0.3.
        rt.LocalScale = new Vector3(0.005f, 0.005f, 0.005f);
        UiKit.Stretch("Back", rt).SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var label = Label(rt, "<b>World</b> label", 56, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.RectTransform);
    }
}

/// <summary>Turns its object slowly (the 3D object under the world-space label).</summary>
public sealed class GalleryTurn : Behaviour
{
    /// <summary>
    /// Scaling by the frame time makes the speed 40 degrees a second at any frame rate, so a full
    /// turn takes 9 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Platform.Time.DeltaTime, 0f));
}

/// <summary>Fills a filled image over and over.</summary>
public sealed class GalleryFillCycle : Behaviour
{
    /// <summary>
    /// Found once on waking. On an object without an Image it stays null and Update does nothing.
    /// </summary>
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        // Repeat wraps at 1, so the bar fills in about 3.3 seconds and then drops straight to
        // empty. At 5 seconds the product is 1.5, which shows as half full.
        if (_image != null) _image.FillAmount = Mathx.Repeat(Platform.Time.TimeSinceStart * 0.3f, 1f);
    }
}

/// <summary>Fades a canvas group in and out while enabled.</summary>
public sealed class GalleryFader : Behaviour
{
    /// <summary>
    /// Set by the code that adds the component; while it is null, Update does nothing.
    /// </summary>
    public CanvasGroup? Group;

    protected override void Update()
    {
        // PingPong climbs to 1 in 1.25 seconds and falls back in the next 1.25, so alpha swings
        // between 0.15 and 1 without reaching zero; after 1 second it is 0.83. The clock runs from
        // the start and not from enabling, so the fade can begin at any point of the swing.
        if (Group != null) Group.Alpha = 0.15f + 0.85f * Mathx.PingPong(Platform.Time.TimeSinceStart * 0.8f, 1f);
    }
}
