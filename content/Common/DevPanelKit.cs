/*
 * Builds the developer-options panel in code. Build creates the canvas and its view, gives the
 * view to the controller, lays out title, close button, feature bar and page area, and then fills
 * the view with templates for a feature button, a page and the option rows. A mapping list pairs
 * the full type name of an option class with the row template that shows it. The row builders
 * share RowBase for background and texts and ResetButton for the right end, and add their own
 * control between them; each template is created inside a template-build scope.
 */
using System.Numerics;
using Platform;
using Tarvel.DeveloperOptions;

namespace Content;

/// <summary>
/// The developer-options panel as content: its canvas (hidden until opened), the close button, the feature bar, the
/// page area and the row templates for the bool, colour, limited float and limited int options, in the lower part
/// of the 1080x1920 reference screen.
/// </summary>
public static class DevPanelKit
{
    /// <summary>
    /// In units of the reference screen: 30 + 1020 + 30 fills the 1080 width, and the top edge lies
    /// at 30 + 1160 = 1190 of 1920.
    /// </summary>
    public const float PanelLeft = 30f, PanelBottom = 30f, PanelWidth = 1020f, PanelHeight = 1160f;
    /// <summary>
    /// The row width equals the page area, PanelWidth - 60 = 960. The controls inside a row sit at
    /// fixed offsets, so a change of size here means moving them too.
    /// </summary>
    public const float RowWidth = 960f, RowHeight = 170f;

    public static readonly Color Back = new(0.1f, 0.11f, 0.17f, 0.97f);
    public static readonly Color RowBack = new(0.18f, 0.2f, 0.3f, 1f);
    /// <summary>
    /// Inside this class Button in an expression means this colour, while in a type position, as in
    /// AddComponent&lt;Button&gt;, it still means the component.
    /// </summary>
    public static readonly Color Button = new(0.3f, 0.36f, 0.58f, 1f);
    public static readonly Color Close = new(0.85f, 0.32f, 0.35f, 1f);
    public static readonly Color FieldBack = new(0.9f, 0.92f, 0.98f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Soft = new(0.66f, 0.7f, 0.84f);
    public static readonly Color Dark = new(0.1f, 0.12f, 0.18f);
    public static readonly Color Accent = new(1f, 0.8f, 0.3f);

    /// <summary>The type names of the four rows, as the mapping holds them.</summary>
    public static readonly string BoolType = typeof(DevOpsBool).FullName!, ColourType = typeof(DevOpsColor).FullName!,
        FloatType = typeof(DevOpsLimitedFloat).FullName!, IntType = typeof(DevOpsLimitedInt).FullName!;

    /// <summary>Builds the panel's canvas and view and gives the view to <paramref name="controller"/>.</summary>
    public static DeveloperOptionsView Build(DeveloperOptionsController controller, int sortingOrder = 50)
    {
        // One sprite serves the panel, buttons, rows and fields. Where it is set by hand the image
        // type is Sliced, so the corners keep their shape when the image is stretched.
        var rounded = UiKit.RoundedSprite(64, 18, "Dev Panel Rounded");
        var canvas = UiKit.Canvas("Developer Options Canvas", sortingOrder);
        var root = (RectTransform)canvas.Transform;
        var view = canvas.SceneObject.AddComponent<DeveloperOptionsView>();
        view.Canvas = canvas;
        // At this point the view has only its canvas; its button, roots, templates and mapping are
        // filled in before Build returns.
        controller.View = view;

        var panel = UiKit.ImageAt(root, "Panel", PanelLeft, PanelBottom, PanelWidth, PanelHeight, rounded, Back);
        var pr = panel.RectTransform;
        UiKit.Label("Title", pr, new Vector2(0f, 1f), new Vector2(300f, -60f), new Vector2(540f, 70f), "Developer options", 46f, Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var close = UiKit.Button("Close Button", pr, new Vector2(1f, 1f), new Vector2(-90f, -60f), new Vector2(140f, 80f), "Close", Close);
        close.TargetGraphic!.SceneObject.GetComponent<Image>()!.Sprite = rounded;
        close.TargetGraphic.SceneObject.GetComponent<Image>()!.Type = Image.ImageType.Sliced;
        view.CloseButton = close;

        // Measured from the panel's lower left corner: the bar covers y 940 to 1040, which leaves
        // 120 above it for the title and the close button.
        var bar = UiKit.CornerRect("Features", pr, new Vector2(30f, PanelHeight - 220f), new Vector2(PanelWidth - 60f, 100f));
        var barLayout = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        barLayout.Spacing = 16f;
        barLayout.ChildAlignment = TextAnchor.MiddleLeft;
        // The layout only positions the buttons; their size stays the 240 by 90 of the template.
        // Three of them with two gaps take 752 of the 960 units, a fourth would need 1008.
        barLayout.ChildControlWidth = false;
        barLayout.ChildControlHeight = false;
        barLayout.ChildForceExpandWidth = false;
        barLayout.ChildForceExpandHeight = false;
        view.FeatureRootTransform = bar;
        // The page area covers y 20 to 920, ending 20 below the feature bar.
        view.PropertyRootTransform = UiKit.CornerRect("Pages", pr, new Vector2(30f, 20f), new Vector2(PanelWidth - 60f, PanelHeight - 260f));

        view.FeatureButtonTemplate = FeatureButtonTemplate(rounded);
        view.PropertyRootTemplate = PageTemplate();
        // A new kind of option needs both a row template and an entry here. TypeName must be the
        // full name of the option class, and the template must carry the view component made for
        // that class.
        var mapping = canvas.SceneObject.AddComponent<DeveloperOptionsViewDataMappingController>();
        mapping.ViewDataMappingList.Add(new DeveloperOptionsViewDataMappingController.ViewDataMapping { TypeName = BoolType, Template = BoolRow(rounded) });
        mapping.ViewDataMappingList.Add(new DeveloperOptionsViewDataMappingController.ViewDataMapping { TypeName = ColourType, Template = ColourRow(rounded) });
        mapping.ViewDataMappingList.Add(new DeveloperOptionsViewDataMappingController.ViewDataMapping { TypeName = FloatType, Template = SliderRow(rounded, false) });
        mapping.ViewDataMappingList.Add(new DeveloperOptionsViewDataMappingController.ViewDataMapping { TypeName = IntType, Template = SliderRow(rounded, true) });
        view.ViewDataMappingController = mapping;
        return view;
    }

    private static SceneObject FeatureButtonTemplate(Sprite rounded)
    {
        // The labels and components are created inside the scope as well, so that they belong to
        // the template; using closes the scope on return or on an exception.
        using (Runtime.Require().BeginTemplateBuild())
        {
            // The true argument gives the object a RectTransform, which the cast below relies on.
            var o = new SceneObject("Feature Button", true);
            var rt = (RectTransform)o.Transform;
            rt.SizeDelta = new Vector2(240f, 90f);
            var image = o.AddComponent<Image>();
            image.Sprite = rounded;
            image.Type = Image.ImageType.Sliced;
            image.Color = Button;
            o.AddComponent<Button>().TargetGraphic = image;
            UiKit.Label("Label", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 80f), "", 36f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            return o;
        }
    }

    private static SceneObject PageTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var page = new SceneObject("Feature Page", true);
            var rt = (RectTransform)page.Transform;
            UiKit.Stretch(rt);
            var layout = page.AddComponent<VerticalLayoutGroup>();
            // Title, gap and description take 60 + 14 + 44 = 118, and a row adds 14 + 170 = 184.
            // Four rows end at 854 within the 900 high page area, a fifth would end at 1038.
            layout.Spacing = 14f;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = false;
            layout.ChildForceExpandHeight = false;
            var view = page.AddComponent<DeveloperOptionsFeatureView>();
            // The page is its own root: a row put under it joins the same vertical layout and
            // lands below the title and description.
            view.RootTransform = rt;
            view.TitleText = UiKit.Label("Feature Title", rt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 60f), "", 40f, Accent,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            var description = UiKit.Label("Feature Description", rt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 44f), "", 28f, Soft,
                TextAnchor.MiddleLeft);
            view.DescriptionText = description;
            // The root is the label's own object, so switching it off takes the description out of
            // the layout and closes its gap.
            view.DescriptionRoot = description.SceneObject;
            return page;
        }
    }

    /// <summary>A row's background with its title and description on the left; the control goes on the right.</summary>
    private static (SceneObject Row, RectTransform Rt) RowBase<T>(Sprite rounded, string name, out T view) where T : DeveloperOptionsPropertyViewBase, new()
    {
        // Opens no template scope of its own, so it must be called within the caller's. The typed
        // view comes back through the out parameter, so the caller can attach its controls.
        var row = new SceneObject(name, true);
        var rt = (RectTransform)row.Transform;
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        var bg = row.AddComponent<Image>();
        bg.Sprite = rounded;
        bg.Type = Image.ImageType.Sliced;
        bg.Color = RowBack;
        // The background is only decoration and must not catch pointer input.
        bg.RaycastTarget = false;
        view = row.AddComponent<T>();
        // The anchor is the top left corner, hence the negative y. The texts keep to the left part
        // of the row, up to about x 420, and the controls start beyond that.
        view.TitleText = UiKit.Label("Title", rt, new Vector2(0f, 1f), new Vector2(220f, -46f), new Vector2(400f, 56f), "", 36f, Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var description = UiKit.Label("Description", rt, new Vector2(0f, 1f), new Vector2(220f, -112f), new Vector2(400f, 70f), "", 24f, Soft,
            TextAnchor.UpperLeft);
        view.DescriptionText = description;
        view.DescriptionRoot = description.SceneObject;
        return (row, rt);
    }

    private static Button ResetButton(RectTransform rt, Sprite rounded)
    {
        // Anchored to the middle of the right edge: centred 70 in and 110 wide, it covers x 835 to
        // 945 of the 960 wide row. Controls have to end before that, as the colour swatch does at
        // 820.
        var b = UiKit.Button("Reset Button", rt, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 70f), "Reset", Button);
        var image = b.SceneObject.GetComponent<Image>()!;
        image.Sprite = rounded;
        image.Type = Image.ImageType.Sliced;
        return b;
    }

    private static SceneObject BoolRow(Sprite rounded)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var (row, rt) = RowBase<DeveloperOptionsPropertyViewBool>(rounded, "Bool Row", out var view);
            // Centred in the row height: 40 + 90 + 40 = 170. The check is centred in the box the
            // same way, 18 + 54 + 18 = 90.
            var box = UiKit.ImageAt(rt, "Toggle", 560f, 40f, 90f, 90f, rounded, FieldBack);
            var check = UiKit.ImageAt(box.RectTransform, "Check", 18f, 18f, 54f, 54f, rounded, new Color(0.3f, 0.75f, 0.45f));
            check.RaycastTarget = false;
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = box;
            toggle.Graphic = check;
            // Without a transition the check appears and disappears at once instead of fading.
            toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
            view.Toggle = toggle;
            view.ResetButton = ResetButton(rt, rounded);
            return row;
        }
    }

    private static SceneObject ColourRow(Sprite rounded)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var (row, rt) = RowBase<DeveloperOptionsPropertyViewColor>(rounded, "Colour Row", out var view);
            var bg = UiKit.ImageAt(rt, "Colour Text", 500f, 45f, 220f, 80f, rounded, FieldBack);
            var field = bg.SceneObject.AddComponent<InputField>();
            field.TargetGraphic = bg;
            var text = UiKit.Label("Text", bg.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 70f), "", 38f, Dark,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            // Keeps the typed text on one line instead of wrapping it at the label's 190 width.
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            field.TextComponent = text;
            field.CharacterLimit = 8;
            var swatch = UiKit.ImageAt(rt, "Swatch", 740f, 45f, 80f, 80f, rounded, Color.White);
            swatch.RaycastTarget = false;
            // The colour field sits on the same object as the text field it reads.
            var colour = bg.SceneObject.AddComponent<ColorInputField>();
            colour.InputField = field;
            colour.InputFieldBGImage = bg;
            colour.ImageToColor = swatch;
            // These two tints go with the text field's background, bg; the swatch is a separate
            // image, so the colour itself is not mixed with them.
            colour.OkColor = new Color(0.7f, 0.95f, 0.75f);
            colour.NotOkColor = new Color(1f, 0.55f, 0.55f);
            view.ColorInputField = colour;
            view.ResetButton = ResetButton(rt, rounded);
            return row;
        }
    }

    private static SceneObject SliderRow(Sprite rounded, bool whole)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            // Each branch gets its view in a variable of its own type that ends with the branch.
            // The base-typed variable carries it on, and the pattern match further down recovers
            // the type.
            DeveloperOptionsPropertyViewBase view;
            SceneObject row;
            RectTransform rt;
            if (whole)
            {
                (row, rt) = RowBase<DeveloperOptionsPropertyViewLimitedInt>(rounded, "Int Row", out var v);
                view = v;
            }
            else
            {
                (row, rt) = RowBase<DeveloperOptionsPropertyViewLimitedFloat>(rounded, "Float Row", out var v);
                view = v;
            }
            // Min is aligned right and Max left, so both texts hug the slider, which covers x 520
            // to 760.
            var min = UiKit.Label("Min", rt, new Vector2(0f, 0f), new Vector2(465f, 50f), new Vector2(80f, 40f), "", 24f, Soft, TextAnchor.MiddleRight);
            var max = UiKit.Label("Max", rt, new Vector2(0f, 0f), new Vector2(810f, 50f), new Vector2(80f, 40f), "", 24f, Soft, TextAnchor.MiddleLeft);
            // 640 is the middle of the slider, 520 + 240 / 2, so the value stands centred above
            // it.
            var current = UiKit.Label("Value", rt, new Vector2(0f, 0f), new Vector2(640f, 120f), new Vector2(240f, 50f), "", 36f, Accent,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var slider = Slider(rt, rounded);
            // The int and float views are filled separately, with the same parts in the same
            // order; a change to one branch is needed in the other.
            if (view is DeveloperOptionsPropertyViewLimitedInt i)
            {
                (i.MinValueText, i.MaxValueText, i.CurrentValueText, i.Slider) = (min, max, current, slider);
                i.ResetButton = ResetButton(rt, rounded);
            }
            else if (view is DeveloperOptionsPropertyViewLimitedFloat f)
            {
                (f.MinValueText, f.MaxValueText, f.CurrentValueText, f.Slider) = (min, max, current, slider);
                f.ResetButton = ResetButton(rt, rounded);
            }
            return row;
        }
    }

    /// <summary>A horizontal slider 240 wide between the range texts.</summary>
    private static Slider Slider(RectTransform parent, Sprite rounded)
    {
        var rt = UiKit.CornerRect("Slider", parent, new Vector2(520f, 25f), new Vector2(240f, 50f));
        // A clear image over the full 240 by 50 area gives the pointer something to hit, since the
        // visible bar is only 16 high and takes no input.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        var back = UiKit.ImageAt(rt, "Back", 0f, 17f, 240f, 16f, rounded, new Color(0f, 0f, 0f, 0.5f));
        back.RaycastTarget = false;
        var fillArea = UiKit.CornerRect("Fill Area", rt, new Vector2(0f, 17f), new Vector2(240f, 16f));
        // The slider drives the fill's anchors with the value, so a zero size makes the fill match
        // the anchored span exactly, with nothing added.
        var fill = UiKit.ImageAt(fillArea, "Fill", 0f, 0f, 0f, 0f, rounded, new Color(0.45f, 0.8f, 0.85f));
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // Inset by 20 at both ends, so the handle's centre travels from 20 to 220. The handle is
        // 44 wide and thus passes the ends of the bar by only 2.
        var handleArea = UiKit.CornerRect("Handle Area", rt, new Vector2(20f, 0f), new Vector2(200f, 50f));
        var handle = UiKit.ImageAt(handleArea, "Handle", 0f, 0f, 44f, 0f, rounded, Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Zero height here means no extra beyond the area, as the slider stretches the handle's
        // anchors across its direction of travel.
        handle.RectTransform.SizeDelta = new Vector2(44f, 0f);
        slider.TargetGraphic = handle;
        // The slider measures the fill and the handle against their parent rects, which is why
        // each has an area of its own.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }
}
