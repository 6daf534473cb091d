/*
 * Assembles a scene of small widgets and hands the live parts to one WidgetsDemoControls
 * component, which is the link between the widgets and whatever drives them. Build makes the
 * sprites, the cube with its title, the sound objects and the canvas, then calls one method per
 * section; each builds its widgets and stores the references on the controls. The optional demo
 * driver is added last, when those references are in place. Some links rest only on matching order
 * or numbers: page colours with captions, flags with lines of the names text, and the sprite tag
 * with the sprite list.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The small interface widgets side by side: a pager of five pages with page dots and arrow buttons (drag,
/// swipe, or ←/→), a segmented and a three-part bar and a timed slider coloured from a gradient (keys 1-5),
/// a canvas flip-book, a fade and a blink on buttons, a tagged paragraph typed with its layout kept (T), a
/// waving title on a rich-text label in the world over a spinning cube, and five random names with their
/// flags (N). WIDGETS_DEMO=1 plays it by itself.
/// </summary>
[SceneEntry(13)]
public sealed class WidgetsDemo : SceneBuilder
{
    public const string SceneName = "widgets-demo";

    public override string Name => SceneName;
    public override string Description => "Interface widgets: a five-page pager with dots and arrows (drag, swipe, ←/→), a segmented and a three-part bar and a gradient timed slider (1-5), flip-book, fade and blink buttons, a typed paragraph that keeps its layout (T), a waving 3D title over a cube, five names with flags (N)";

    /// <summary>
    /// The tag &lt;sprite=0&gt; is an index into the sprite list that Typed builds. That list has
    /// one entry, so a higher number would have no sprite to point to.
    /// </summary>
    public const string Paragraph =
        "<b>Widgets</b> for every screen: <color=#FFD24A>pagers</color> that snap, <color=#7FE0FF>bars</color> in shares, " +
        "<i>flip-books</i>, fades and blinks <sprite=0> and a typewriter that keeps its layout from the first letter.";

    /// <summary>One line per country: a label, then its names.</summary>
    public const string NamesText =
        "Italy; Rossi; Bianchi; Russo; Ferrari\n" +
        "France; Martin; Bernard; Dubois\n" +
        "\n" +
        "Germany; Müller; Schmidt; Weber; Wagner\n" +
        "Spain; García; López; Martínez\n" +
        "Japan; Sato; Suzuki; Tanaka\n" +
        "Brazil; Silva; Souza; Costa\n";

    /// <summary>Key 1-5: the segmented bar's values, the three-part bar's and the timed slider's target.</summary>
    public static readonly (float[] Segments, Vector3 Triple, float Timed)[] Presets =
    {
        (new[] { 1f, 1f, 1f, 1f }, new Vector3(1f, 1f, 1f), 0.2f),
        (new[] { 2f, 3f, 5f }, new Vector3(1f, 1f, 2f), 0.5f),
        (new[] { 5f, 1f }, new Vector3(3f, 1f, 0f), 0.8f),
        (new[] { 0f, 0f, 0f }, new Vector3(0f, 0f, 0f), 1f),
        (new[] { 1f, 2f, 3f, 4f }, new Vector3(2f, 5f, 1f), 0f),
    };

    private static readonly Color Back = new(0.09f, 0.1f, 0.17f);
    private static readonly Color Panel = new(0.16f, 0.18f, 0.29f, 0.95f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Soft = new(0.66f, 0.7f, 0.84f);
    private static readonly Color Accent = new(0.35f, 0.55f, 1f);
    /// <summary>
    /// The length of this array sets the number of pages, the arrows' item count and the content
    /// width. The flip-book also takes entries 0, 2 and 4, so at least five colours are needed.
    /// </summary>
    private static readonly Color[] PageColours =
    {
        new(0.93f, 0.36f, 0.42f), new(1f, 0.62f, 0.25f), new(0.33f, 0.78f, 0.5f), new(0.3f, 0.6f, 1f), new(0.66f, 0.45f, 1f),
    };
    /// <summary>
    /// Read with the same index as PageColours, so there must be a caption for each colour; a
    /// shorter array would make Pager fail with an index error.
    /// </summary>
    private static readonly string[] PageCaptions = { "Swipe", "Drag", "Arrows", "Dots", "Snap" };
    /// <summary>
    /// One slider is built per colour. The longest preset has four values, so a preset with more
    /// needs a colour added here.
    /// </summary>
    private static readonly Color[] SegmentColours = { new(0.95f, 0.35f, 0.45f), new(1f, 0.75f, 0.25f), new(0.35f, 0.85f, 0.55f), new(0.35f, 0.6f, 1f) };

    /// <summary>
    /// The three sprites are null until Build sets them, and the section methods read them, so
    /// those methods only work when called from Build after that point.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _thin = null!;
    private Sprite _circle = null!;

    public override void Build(Scene scene)
    {
        _rounded = UiKit.RoundedSprite(64, 18, "Rounded");
        _thin = UiKit.RoundedSprite(32, 8, "Rounded Bar");
        _circle = UiKit.CircleSprite();
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.56f);
        // The cube and its title sit in the top band of the screen, above the interface.
        var camera = SceneKit.MainCamera(Back, new Vector3(0f, -3.95f, -10f), new Vector3(0f, -3.95f, 0f));
        // The camera looks level from 10 units away at y -3.95. With 60 degrees as the vertical
        // angle, it sees 10 * tan(30°), about 5.8 units, up and down, so the cube at y 0 appears
        // about 84% of the way up and the rest is free for the interface.
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(45f, -35f, 0f), 1.1f);
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(new Color(0.35f, 0.55f, 1f), "Cube"), null, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
        cube.AddComponent<WidgetsDemoSpin>();
        var title = new SceneObject("Waving Title");
        // The title is an object of its own, so it does not spin with the cube. A cube of 0.9
        // reaches at most 0.78 from its centre at the corners, so y 1.1 keeps the title's centre
        // above it at any angle.
        title.Transform.Position = new Vector3(0f, 1.1f, 0f);
        var label = title.AddComponent<RichTextLabel3D>();
        label.FontSize = 0.45f;
        label.FontStyle = FontStyle.Bold;
        label.Color = new Color(1f, 0.85f, 0.35f);
        label.Text = "WIDGETS";
        var wave = title.AddComponent<TextAnimationIncrease>();
        wave.TextComponent = label;
        // The default swing (to 2.5 times and through zero) turns a word into a blot: a gentle swell keeps it readable.
        wave.Amplitude = 0.2f;

        // One object shared by two sections: Audio puts the effects manager on it, and Names adds
        // the country name manager.
        var services = new SceneObject("Services");
        Audio(services);
        UiKit.EventSystem();
        // Must exist before the section methods run, because each of them writes its widgets into
        // it.
        var controls = new SceneObject("Widgets Demo").AddComponent<WidgetsDemoControls>();
        var root = (RectTransform)UiKit.Canvas("Widgets Canvas").Transform;
        Pager(root, controls);
        Bars(root, controls);
        Transitions(root, controls);
        Typed(root, controls);
        Names(root, controls, services);
        UiKit.Label("Keys", root, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(1060f, 50f),
            "drag or swipe, ←/→ pages    1-5 bars    T type    N names", 30f, Soft);
        // Comes after all sections, so the controls it receives are already filled in. Without the
        // request no driver exists and the scene waits for the user.
        if (WidgetsDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<WidgetsDemoDriver>().Controls = controls;
    }

    private static void Audio(SceneObject services)
    {
        var template = AudioKit.PooledSourceTemplate();
        AudioKit.EffectsManager(services);
        var tick = new SceneObject("Arrow Tick").AddComponent<AudioSingleEffectPitchBridge>();
        // The reset comes before the assignments so that the values set below are the ones that
        // stand.
        tick.EditorReset();
        // The pager's arrow controller asks for its sound by this same constant; if the two
        // differed, the page change would not find this clip.
        tick.MyID = WidgetsDemoControls.ArrowSoundID;
        tick.Clip = AudioSynth.Chirp("arrow tick", 1400f, 900f, 0.06f, Waveform.Triangle, 0.5f);
        tick.AudioSourceTemplate = template;
        tick.PitchRange = new Vector2(0.95f, 1.1f);
    }

    /// <summary>
    /// Adds the rounded look to a plain panel. Slicing keeps the corners the same at any size, and
    /// with RaycastTarget off the panel does not take the pointer from what lies behind it, which
    /// the pager's cards depend on for dragging.
    /// </summary>
    private Image RoundPanel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = UiKit.Panel(name, parent, anchor, position, size, color);
        image.Sprite = _rounded;
        image.Type = Image.ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Takes everything from RoundPanel, including the sliced type and the ignored pointer, and
    /// swaps only the sprite for the one with the smaller corners, which suits the low tracks.
    /// </summary>
    private Image ThinPanel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = RoundPanel(name, parent, anchor, position, size, color);
        image.Sprite = _thin;
        return image;
    }

    // ---------------------------------------------------------------- pager

    private void Pager(RectTransform root, WidgetsDemoControls controls)
    {
        // The parts are chained through objects: the arrow controller and the page provider sit on
        // this holder, the pager view is pointed at the holder, and the dots are pointed at the
        // viewport that carries the view. Moving one of these components to another object breaks
        // the link that names it.
        var holder = UiKit.Rect("Pager", root, new Vector2(0.5f, 0f), new Vector2(0f, 1290f), new Vector2(1080f, 420f));
        var arrows = holder.SceneObject.AddComponent<ArrowChoiceController>();
        // Taken from the colour array, like the loop that builds the pages, so the arrows and the
        // pages cannot disagree about the count.
        arrows.ItemCount = PageColours.Length;
        arrows.UseSFX = true;
        arrows.SFXItemChangedID = WidgetsDemoControls.ArrowSoundID;
        var provider = holder.SceneObject.AddComponent<WidgetsDemoArrowPages>();
        provider.Arrows = arrows;
        controls.Arrows = arrows;

        const float pageWidth = 760f, pageHeight = 340f;
        var viewport = UiKit.Rect("Viewport", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(pageWidth, pageHeight));
        // Besides its faint tint, this image gives the viewport a graphic for the pointer to hit.
        // The cards ignore the pointer, so a drag that starts on a card lands here, on the object
        // with the scroll rect.
        var frame = viewport.SceneObject.AddComponent<Image>();
        frame.Color = new Color(1f, 1f, 1f, 0.04f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content");
        // Anchor and pivot are both at the left middle, so x 0 of the content meets the left edge
        // of the viewport and the first page shows at the start.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 0.5f);
        // Five pages of 760 make 3800 units. Each page is as wide as the viewport, so exactly one
        // fits when the pager is at rest.
        content.SizeDelta = new Vector2(pageWidth * PageColours.Length, pageHeight);
        for (int i = 0; i < PageColours.Length; i++)
        {
            var page = UiKit.Node(content, "Page " + (i + 1));
            page.AnchorMin = page.AnchorMax = page.Pivot = new Vector2(0f, 0.5f);
            page.SizeDelta = new Vector2(pageWidth, pageHeight);
            // Page i starts at 760 * i, so the third page is at 1520 and fills the view when the
            // content has moved left by that much.
            page.AnchoredPosition = new Vector2(pageWidth * i, 0f);
            page.SceneObject.AddComponent<CustomHorizontalScrollRectViewItem>();
            // The card is 40 narrower than its page, 20 on each side, so two neighbouring cards
            // show a gap of 40 while sliding past.
            var card = RoundPanel("Card", page, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(pageWidth - 40f, pageHeight - 30f), PageColours[i]);
            UiKit.Label("Number", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(400f, 200f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                150f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            UiKit.Label("Caption", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(600f, 70f), PageCaptions[i], 46f, new Color(1f, 1f, 1f, 0.85f));
        }
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // Only sideways movement is wanted; the content is as high as the viewport, so there is
        // nothing to scroll to vertically.
        scroll.Vertical = false;
        var view = viewport.SceneObject.AddComponent<CustomHorizontalScrollRectView>();
        view._scrollRect = scroll;
        // The view takes its index from a component on the holder, so the provider and the arrow
        // controller are added there before this point.
        view._indexProviderChildObject = holder.SceneObject;
        view._setupOnEnable = true;
        view._tweenToItemTime = 0.45f;
        controls.Pager = view;

        // Centred 470 from the middle and 110 wide, each button covers 415 to 525: clear of the
        // viewport, which ends at 380, and inside the holder, which ends at 540.
        var left = UiKit.Button("Previous", holder, new Vector2(0.5f, 0.5f), new Vector2(-470f, 20f), new Vector2(110f, 150f), "<", Accent);
        var right = UiKit.Button("Next", holder, new Vector2(0.5f, 0.5f), new Vector2(470f, 20f), new Vector2(110f, 150f), ">", Accent);
        left.TargetGraphic!.GetComponent<Image>()!.Sprite = _rounded;
        right.TargetGraphic!.GetComponent<Image>()!.Sprite = _rounded;
        ((Image)left.TargetGraphic).Type = Image.ImageType.Sliced;
        ((Image)right.TargetGraphic).Type = Image.ImageType.Sliced;
        arrows.LeftButton = left;
        arrows.RightButton = right;
        controls.NextButton = right;

        // Declared outside the using block because the dots view takes it further down. The block
        // covers only the template's own creation, so the row that will hold the dots is built
        // after the template scope has been closed.
        IosDotsIndexElementView dotTemplate;
        using (Runtime.Require().BeginTemplateBuild())
        {
            var dot = new SceneObject("Dot", true);
            ((RectTransform)dot.Transform).SizeDelta = new Vector2(30f, 30f);
            var image = dot.AddComponent<Image>();
            image.Sprite = _circle;
            image.RaycastTarget = false;
            dotTemplate = dot.AddComponent<IosDotsIndexElementView>();
            dotTemplate._image = image;
            dotTemplate._inactiveColor = new Color(1f, 1f, 1f, 0.3f);
        }
        // The viewport's lower edge is at -150 and this row's upper edge at -165, which leaves 15
        // units between the pages and the dots.
        var row = UiKit.Rect("Dots", holder, new Vector2(0.5f, 0.5f), new Vector2(0f, -185f), new Vector2(400f, 40f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout group only places the dots and does not size them, so they keep the 30 by 30
        // of the template. Five dots and four gaps of 22 take 238 of the row's 400 units.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var dots = row.SceneObject.AddComponent<IosDotsIndexView>();
        // The dots follow the pager view on the viewport and not the arrows, so a page reached by
        // dragging lights the right dot as well.
        dots._indexProviderChildObject = viewport.SceneObject;
        dots._dotParent = row;
        dots._dotTemplate = dotTemplate;
    }

    // ---------------------------------------------------------------- bars

    private static Slider Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill, Sprite sprite)
    {
        // A slider used as a plain gauge: it has a fill but no handle and no background, since the
        // callers draw the track separately beneath it. The fill rectangle is what the slider
        // resizes when its value changes.
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0f), position, size);
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The bar shows a value and takes no input. With no transition, being non-interactable
        // does not change how it looks.
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        var f = UiKit.Stretch("Fill", rt);
        var image = f.SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.RaycastTarget = false;
        slider.FillRect = f;
        return slider;
    }

    private void Bars(RectTransform root, WidgetsDemoControls controls)
    {
        UiKit.Label("Bars Title", root, new Vector2(0.5f, 0f), new Vector2(0f, 1030f), new Vector2(1000f, 50f), "Shares and a timed slider (keys 1-5)", 34f, Soft);
        var trackSize = new Vector2(900f, 44f);
        ThinPanel("Segments Track", root, new Vector2(0.5f, 0f), new Vector2(0f, 975f), trackSize, new Color(0f, 0f, 0f, 0.35f));
        // This component only drives the sliders, so it lives on an object outside the canvas; the
        // sliders themselves are children of the root.
        var segmented = new SceneObject("Segmented Bar").AddComponent<MultipleValueUIBar>();
        // Later segments hold larger running totals: drawn first, behind the earlier ones.
        var sliders = new Slider[SegmentColours.Length];
        for (int i = SegmentColours.Length - 1; i >= 0; i--)
            sliders[i] = Bar("Segment " + i, root, new Vector2(0f, 975f), trackSize, Color.White, _thin);
        // The sliders were created from last to first for drawing, but the list has to run from
        // first to last so that index i means the same segment for values and colours.
        for (int i = 0; i < sliders.Length; i++) segmented.SliderList.Add(sliders[i]);
        // Runs after the list is complete, because the colour is set by index in that list.
        for (int i = 0; i < sliders.Length; i++) segmented.SetColor(i, SegmentColours[i]);
        controls.Segmented = segmented;

        ThinPanel("Triple Track", root, new Vector2(0.5f, 0f), new Vector2(0f, 915f), trackSize, new Color(0f, 0f, 0f, 0.35f));
        var triple = new SceneObject("Three-part Bar").AddComponent<TripleValueUIBar>();
        // Created before the left and right bars so that both are drawn over it.
        triple.MiddleSlider = Bar("Middle", root, new Vector2(0f, 915f), trackSize, new Color(1f, 0.8f, 0.3f), _thin);
        triple.LeftSlider = Bar("Left", root, new Vector2(0f, 915f), trackSize, new Color(0.95f, 0.4f, 0.5f), _thin);
        triple.RightSlider = Bar("Right", root, new Vector2(0f, 915f), trackSize, new Color(0.35f, 0.8f, 1f), _thin);
        // This bar grows from the right edge towards the left, so the middle colour is seen
        // between the two outer bars.
        triple.RightSlider.Direction = Slider.SliderDirection.RightToLeft;
        controls.Triple = triple;

        ThinPanel("Timed Track", root, new Vector2(0.5f, 0f), new Vector2(0f, 855f), trackSize, new Color(0f, 0f, 0f, 0.35f));
        // White is only a starting colour: the gradient component added below is given this fill's
        // image to colour by value.
        var timedSlider = Bar("Timed Slider", root, new Vector2(0f, 855f), trackSize, Color.White, _thin);
        var timed = timedSlider.SceneObject.AddComponent<UISliderTimed>();
        timed.Slider = timedSlider;
        timed.LerpValuePerSecond = 0.5f;
        var gradient = new Gradient();
        // Red at 0, yellow at 0.5 and green at 1, with blends between: 0.25 gives an orange
        // halfway from red to yellow. The single alpha key keeps the colour opaque over the whole
        // range.
        gradient.SetKeys(
            new[] { new GradientColorKey(new Color(0.95f, 0.3f, 0.3f), 0f), new GradientColorKey(new Color(1f, 0.85f, 0.25f), 0.5f), new GradientColorKey(new Color(0.3f, 0.9f, 0.45f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f) });
        var colour = timedSlider.SceneObject.AddComponent<UISliderGradientColorValueChangeImageView>();
        colour._gradient = gradient;
        colour._slider = timedSlider;
        // The fill is stored as a rectangle, so its image has to be fetched from it. Bar adds that
        // image to each fill, and relying on that is what the null-forgiving mark stands for.
        colour._image = timedSlider.FillRect!.GetComponent<Image>();
        controls.Timed = timed;
    }

    // ---------------------------------------------------------------- canvas transitions

    private void Transitions(RectTransform root, WidgetsDemoControls controls)
    {
        var flip = UiKit.Button("FLIP", root, new Vector2(0.5f, 0f), new Vector2(-330f, 745f), new Vector2(300f, 90f), "FLIP-BOOK", Accent);
        var fade = UiKit.Button("FADE", root, new Vector2(0.5f, 0f), new Vector2(0f, 745f), new Vector2(300f, 90f), "FADE", Accent);
        var blink = UiKit.Button("BLINK", root, new Vector2(0.5f, 0f), new Vector2(330f, 745f), new Vector2(300f, 90f), "BLINK", Accent);
        // UiKit's buttons come with their own look; this gives the three of them the same rounded
        // shape as the panels.
        foreach (var b in new[] { flip, fade, blink })
        {
            var image = (Image)b.TargetGraphic!;
            image.Sprite = _rounded;
            image.Type = Image.ImageType.Sliced;
        }
        // Flip and blink go through methods of the controls, whereas the fade button below starts
        // its fader directly, so a change in the controls does not reach a press on that one.
        flip.OnClick.Bind(controls.ToggleFlipBook);
        controls.FlipButton = flip;
        controls.FadeButton = fade;
        controls.BlinkButton = blink;

        // Flip-book: a ball bouncing across three frames.
        var book = UiKit.Rect("Flip-book", root, new Vector2(0.5f, 0f), new Vector2(-330f, 630f), new Vector2(300f, 120f));
        // Created before the frames, so the ball is drawn over it.
        RoundPanel("Flip-book Back", book, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f), Panel);
        var controller = book.SceneObject.AddComponent<CanvasEnablingAnimationController>();
        var view = book.SceneObject.AddComponent<CanvasEnablingAnimationView>();
        view.ID = "ball";
        view.CurrentTimeSampling = TimeSampling.Both;
        // The two arrays are read in pairs: low on the left, high in the middle, low on the right,
        // which makes the bounce. They must have the same length.
        float[] xs = { -90f, 0f, 90f };
        float[] ys = { -20f, 25f, -20f };
        for (int i = 0; i < xs.Length; i++)
        {
            var frame = UiKit.Stretch("Frame " + i, book);
            // Each frame has a canvas of its own, so the animation can show one and hide the
            // others by switching canvases without touching the ball inside.
            var canvas = frame.SceneObject.AddComponent<Canvas>();
            var ball = UiKit.Panel("Ball", frame, new Vector2(0.5f, 0.5f), new Vector2(xs[i], ys[i]), new Vector2(56f, 56f), PageColours[i * 2]);
            ball.Sprite = _circle;
            ball.RaycastTarget = false;
            // Frames play in the order they are added. Three frames of 0.25 make one pass of 0.75
            // seconds.
            view.DataList.Add(new CanvasEnablingAnimationData { Canvas = canvas, Time = 0.25f });
        }
        controller.ViewList.Add(view);
        controls.FlipBook = controller;

        var fadePanel = RoundPanel("Fade Panel", root, new Vector2(0.5f, 0f), new Vector2(0f, 630f), new Vector2(300f, 120f), new Color(0.33f, 0.78f, 0.5f));
        var fadeGroup = fadePanel.SceneObject.AddComponent<CanvasGroup>();
        // Equal to the first and last key of the curve below, so the panel does not jump when a
        // fade starts and looks the same at rest before and after it.
        fadeGroup.Alpha = 0.2f;
        UiKit.Label("Text", fadePanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 100f), "fading", 42f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var fader = fadePanel.SceneObject.AddComponent<CanvasGroupAlphaFade>();
        // Called before the settings below for the same reason as in Audio: what is assigned
        // afterwards is what remains.
        fader.EditorReset();
        fader.Duration = 2f;
        // The curve's time runs from 0 to 1 over the duration of 2 seconds, so the panel is
        // brightest after 1 second and back at 0.2 after 2.
        fader.AlphaCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        fader.AllFadesToStop.Add(fader);
        fade.OnClick.Bind(fader.StartTween);

        var blinkPanel = RoundPanel("Blink Panel", root, new Vector2(0.5f, 0f), new Vector2(330f, 630f), new Vector2(300f, 120f), new Color(0.93f, 0.36f, 0.42f));
        var blinkGroup = blinkPanel.SceneObject.AddComponent<CanvasGroup>();
        UiKit.Label("Text", blinkPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 100f), "blinking", 42f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var blinker = blinkPanel.SceneObject.AddComponent<CanvasGroupBlink>();
        blinker.CanvasGroup = blinkGroup;
        blinker.Duration = 2f;
        // The two factors add up to 1 and split the 2 seconds in half: three blinks in the first
        // second, then six quicker ones with a shorter lit part in the second. Keep the sum at 1
        // when adding an entry.
        blinker.BlinkDataList.Add(new BlinkData { TotalDurationFactor = 0.5f, BlinkCount = 3, OnTimeFactor = 0.5f });
        blinker.BlinkDataList.Add(new BlinkData { TotalDurationFactor = 0.5f, BlinkCount = 6, OnTimeFactor = 0.3f });
        blink.OnClick.Bind(controls.Blink);
        controls.Blinker = blinker;
    }

    // ---------------------------------------------------------------- typed paragraph and names

    private void Typed(RectTransform root, WidgetsDemoControls controls)
    {
        // Spans 20 to 640 across and 90 to 550 up, which leaves room for the names panel to its
        // right, starting at 650 on a canvas 1080 wide, and for the key hints below.
        var panel = RoundPanel("Paragraph Panel", root, new Vector2(0f, 0f), new Vector2(330f, 320f), new Vector2(620f, 460f), Panel);
        var label = UiKit.RichLabel(panel.Transform, Paragraph, 38f, TextAnchor.UpperLeft, Ink, "Paragraph");
        UiKit.Stretch(label.RectTransform, 28f);
        // The paragraph is far longer than one line of the panel's 564 usable units, so it needs
        // wrapping to stay inside.
        label.EnableWordWrapping = true;
        label.LineSpacing = 1.1f;
        var stars = DataAsset.Create<RichTextSpriteAsset>("Widgets Demo Sprites");
        // The first and only entry, so it has index 0, the number used by the sprite tag in
        // Paragraph. Anything inserted before it would take over that tag.
        stars.Sprites.Add(new RichTextSprite { Name = "star", Sprite = DiscSprite(new Color(1f, 0.82f, 0.3f)) });
        label.SpriteAsset = stars;
        controls.Paragraph = label;
    }

    private void Names(RectTransform root, WidgetsDemoControls controls, SceneObject services)
    {
        var manager = services.AddComponent<CountryNameManager>();
        manager.TextAsset = new TextAsset("Widgets Demo Names", NamesText);
        // The entries hold a sprite and no country name, so only their position ties a flag to its
        // line in NamesText: Italy, France, Germany, Spain, Japan, Brazil. The blank line in the
        // text has no entry here. Reorder or extend both together.
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("Italy", FlagKind.Vertical, new Color(0f, 0.57f, 0.27f), Color.White, new Color(0.8f, 0.17f, 0.2f)) });
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("France", FlagKind.Vertical, new Color(0f, 0.33f, 0.64f), Color.White, new Color(0.94f, 0.25f, 0.21f)) });
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("Germany", FlagKind.Horizontal, new Color(0.1f, 0.1f, 0.1f), new Color(0.87f, 0f, 0f), new Color(1f, 0.81f, 0f)) });
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("Spain", FlagKind.Horizontal, new Color(0.78f, 0.06f, 0.18f), new Color(1f, 0.77f, 0f), new Color(0.78f, 0.06f, 0.18f)) });
        // A disc flag uses only the field colour and the disc colour; the third argument has no
        // effect and simply repeats the first.
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("Japan", FlagKind.Disc, Color.White, new Color(0.74f, 0f, 0.18f), Color.White) });
        manager.CountryNameDataList.Add(new CountryNameData { CountrySprite = Flag("Brazil", FlagKind.Disc, new Color(0f, 0.61f, 0.23f), new Color(1f, 0.87f, 0f), new Color(0f, 0.61f, 0.23f)) });
        controls.Names = manager;

        var panel = RoundPanel("Names Panel", root, new Vector2(1f, 0f), new Vector2(-230f, 320f), new Vector2(400f, 460f), Panel);
        UiKit.Label("Names Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(380f, 50f), "Rivals (N)", 34f, Soft);
        for (int i = 0; i < WidgetsDemoControls.NameCount; i++)
        {
            // Counted down from the panel's top edge: the rows are 72 apart, so the first is at
            // -105 and the fifth at -393, still inside the height of 460.
            float y = -105f - i * 72f;
            // 78 by 52 has the same 3 to 2 shape as the 60 by 40 flag texture, so the flag is not
            // stretched.
            var flag = UiKit.Panel("Flag " + i, panel.Transform, new Vector2(0f, 1f), new Vector2(70f, y), new Vector2(78f, 52f), Color.White);
            flag.RaycastTarget = false;
            var name = UiKit.Label("Name " + i, panel.Transform, new Vector2(0f, 1f), new Vector2(245f, y), new Vector2(240f, 60f), "", 38f, Ink, TextAnchor.MiddleLeft);
            // A flag and its label are added in the same pass, so equal indexes in the two lists
            // belong to the same row. The label stays empty until a name is put into it.
            controls.Flags.Add(flag);
            controls.NameLabels.Add(name);
        }
    }

    private static Sprite DiscSprite(Color colour)
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { Name = "Star Disc", WrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The distance is measured from the middle of the pixel, hence the half. Without
                // it the disc would sit half a pixel off centre and its edges would differ from
                // side to side.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // With r at 32 the alpha is 30 - d held between 0 and 1: full up to a distance of
                // 29, gone from 30, and 0.6 at 29.4, which gives a soft edge one pixel wide. The
                // colour stays the same where alpha is 0, so filtering brings no dark rim.
                tex.SetPixel(x, y, new Color(colour.R, colour.G, colour.B, Mathx.Clamp01(r - 2f - d)));
            }
        // SetPixel changes only the texture's pixel data in memory; Apply sends the finished
        // picture on for drawing.
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Chooses how Flag uses its three colours: as bands from left to right, as bands from top to
    /// bottom, or as a disc on a plain field.
    /// </summary>
    private enum FlagKind { Vertical, Horizontal, Disc }

    // Simple three-band or disc flags drawn in code.
    private static Sprite Flag(string name, FlagKind kind, Color a, Color b, Color c)
    {
        // Both sizes are ints, so the band limits are whole pixels: 20 and 40 across, but 13 and
        // 26 upwards, because 40 / 3 is cut to 13. The top band therefore gets 14 rows and the
        // other two 13 each.
        const int w = 60, h = 40;
        var tex = new Texture2D(w, h) { Name = "Flag " + name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Texture rows count from the bottom, so the horizontal case gives the first
                // colour to the highest y to put it on top. The disc has a radius of 12 around the
                // centre at (30, 20) and a hard edge, as a pixel is either one colour or the
                // other.
                Color colour = kind switch
                {
                    FlagKind.Vertical => x < w / 3 ? a : x < 2 * w / 3 ? b : c,
                    FlagKind.Horizontal => y >= 2 * h / 3 ? a : y >= h / 3 ? b : c,
                    _ => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(w / 2f, h / 2f)) < h * 0.3f ? b : a,
                };
                tex.SetPixel(x, y, colour);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
