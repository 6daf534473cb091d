/*
 * Assembles a scene of input widgets and hands them to one DevWidgetsDemoController, which holds
 * the references to them. Build first makes the shared rounded sprite, then the cube and lamp,
 * then the canvas and its widgets. Draggable, NumberField, ColourField and ClaimsPanel each create
 * their own graphics under the canvas root and return the component or text that Build stores on
 * the controller. The two input fields share their caption, background and text setup through
 * Field. The colour field is joined to the cube by an event listener, and the optional demo driver
 * is added last, when the controller's references are filled.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The developer widgets side by side: four draggable numbers (horizontal, vertical, diagonal, radial), a number
/// field that takes 1 or more, a colour field that recolours the cube, and a lamp owned by a priority switch whose
/// claims keys 1, 2 and 3 add or remove (priority 1 on, 5 off, 3 on), listed on screen. V draws the overlay canvases
/// through the main camera and back. DEV_WIDGETS_DEMO=1 plays it by itself.
/// </summary>
[SceneEntry(96)]
public sealed class DevWidgetsDemo : SceneBuilder
{
    public const string SceneName = "dev-widgets-demo";

    public override string Name => SceneName;
    public override string Description => "Developer widgets: draggable numbers (horizontal, vertical, diagonal, radial), a number field (1 or more) and a colour field that recolours the cube, a lamp owned by a priority switch (1, 2, 3 claim priorities 1 on, 5 off, 3 on), V overlay canvases to the camera and back";

    /// <summary>Keys 1, 2, 3: the lamp's claims as (priority, on).</summary>
    public static readonly (KeyCode Key, int Priority, bool On)[] Claims =
    {
        (KeyCode.Alpha1, 1, true), (KeyCode.Alpha2, 5, false), (KeyCode.Alpha3, 3, true),
    };

    private static readonly Color Back = new(0.08f, 0.09f, 0.14f);
    private static readonly Color Panel = new(0.16f, 0.18f, 0.28f, 0.96f);
    private static readonly Color FieldBack = new(0.9f, 0.92f, 0.98f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Dark = new(0.1f, 0.12f, 0.18f);
    private static readonly Color Soft = new(0.66f, 0.7f, 0.84f);
    private static readonly Color Accent = new(1f, 0.8f, 0.3f);

    /// <summary>
    /// Null until Build's first statement sets it. The widget helpers read it, so they must run
    /// after that.
    /// </summary>
    private Sprite _rounded = null!;

    public override void Build(Scene scene)
    {
        _rounded = UiKit.RoundedSprite(64, 18, "Rounded");
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.5f);
        // The cube and the lamp sit in the top band of the screen, above the interface.
        var camera = SceneKit.MainCamera(Back, new Vector3(0f, -3.6f, -10f), new Vector3(0f, -3.6f, 0f));
        // The camera and its aim share y = -3.6, so the view is level and the cube and lamp, near
        // y 0, appear above the middle.
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(40f, -30f, 0f), 1.05f);

        // The references below are assigned after AddComponent returns, so controller code that
        // runs during that call cannot use them yet.
        var controller = new SceneObject("Dev Widgets Demo").AddComponent<DevWidgetsDemoController>();
        controller.Cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(Color.White, "Cube"), null,
            new Vector3(-1.6f, 0f, 0f), new Vector3(1.3f, 1.3f, 1.3f));
        controller.Cube.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        SceneKit.Primitive(PrimitiveType.Cylinder, "Lamp Stand", SceneKit.Lit(new Color(0.35f, 0.37f, 0.45f)), null,
            new Vector3(1.6f, -0.75f, 0f), new Vector3(0.25f, 0.55f, 0.25f));
        controller.Bulb = SceneKit.Primitive(PrimitiveType.Sphere, "Lamp Bulb", SceneKit.Lit(DevWidgetsDemoController.BulbOff, "Bulb"), null,
            new Vector3(1.6f, 0.35f, 0f), new Vector3(1.1f, 1.1f, 1.1f));
        var glow = new SceneObject("Lamp Light").AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = DevWidgetsDemoController.BulbOn;
        glow.Intensity = 2.5f;
        glow.Range = 6f;
        // Shares the bulb's x but sits at z -1.4, on the camera's side of it, so the light falls
        // on the face the viewer sees.
        glow.Transform.Position = new Vector3(1.6f, 0.4f, -1.4f);
        // Starts disabled to agree with the bulb, which is built in its BulbOff colour.
        glow.Enabled = false;
        controller.Glow = glow;

        UiKit.EventSystem();
        var root = (RectTransform)UiKit.Canvas("Widgets Canvas").Transform;
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 80f), "Developer widgets", 56f, Ink,
            style: FontStyle.Bold);
        // This caption and the lamp's are canvas items at x -300 and 300 and do not follow the 3D
        // objects; moving the cube or lamp means moving its caption too.
        UiKit.Label("Cube Caption", root, new Vector2(0.5f, 1f), new Vector2(-300f, -620f), new Vector2(440f, 50f), "colour field paints it", 30f, Soft);
        controller.LampText = UiKit.Label("Lamp Caption", root, new Vector2(0.5f, 1f), new Vector2(300f, -620f), new Vector2(440f, 50f), "", 30f, Accent,
            style: FontStyle.Bold);

        // Boxes are 480 by 180, so columns at x 40 and 560 leave a gap of 40 (40 + 480 = 520), and
        // rows at y 800 and 1010 leave a gap of 30.
        controller.Draggables = new[]
        {
            Draggable(root, "Horizontal", "drag left or right", 40f, 1010f, UIDraggableInt.DistanceType.Horizontal),
            Draggable(root, "Vertical", "drag up or down", 560f, 1010f, UIDraggableInt.DistanceType.Vertical),
            Draggable(root, "Diagonal", "drag up-right or down-left", 40f, 800f, UIDraggableInt.DistanceType.Both),
            Draggable(root, "Radial", "circle around the press", 560f, 800f, UIDraggableInt.DistanceType.RadialCW),
        };
        controller.NumberField = NumberField(root);
        controller.ColourField = ColourField(root);
        // PaintCube belongs to the controller, whose Cube was set earlier in Build, so a colour
        // change raised from here on finds a cube to paint.
        controller.ColourField.OnColorChanged.AddListener(controller.PaintCube);
        controller.ClaimsText = ClaimsPanel(root);
        controller.CanvasText = UiKit.Label("Canvas Mode", root, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(1040f, 50f), "", 30f, Soft);
        // Comes last so that the driver receives a controller whose widgets are already assigned.
        if (DevWidgetsDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<DevWidgetsDemoDriver>().Controller = controller;
    }

    private UIDraggableInt Draggable(RectTransform root, string name, string hint, float x, float y, UIDraggableInt.DistanceType mode)
    {
        var box = UiKit.ImageAt(root, name, x, y, 480f, 180f, _rounded, Panel);
        var caption = UiKit.Label("Caption", box.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(440f, 44f), name, 32f, Accent,
            style: FontStyle.Bold);
        caption.Alignment = TextAnchor.MiddleCenter;
        UiKit.Label("Hint", box.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(440f, 36f), hint, 24f, Soft);
        var value = UiKit.Label("Value", box.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(440f, 70f), "", 56f, Ink,
            style: FontStyle.Bold);
        // The component goes on the box's object rather than on the Value label, which it only
        // receives as its Text.
        var drag = box.SceneObject.AddComponent<UIDraggableInt>();
        drag.MinimumValue = 0f;
        drag.MaximumValue = 100f;
        drag.CurrentValue = 50f;
        drag.ValueDeltaInWidth = 40f;
        drag.AnglesPerValue = 0.1f;
        // The mode decides only the decimals and the curve; the other numbers are the same for all
        // four boxes. RadialCW gets one decimal and no curve, Both gets whole numbers and the
        // curve, and Horizontal and Vertical get whole numbers without it.
        drag.DecimalCount = mode == UIDraggableInt.DistanceType.RadialCW ? 1 : 0;
        drag.UseDistanceCurve = mode == UIDraggableInt.DistanceType.Both;
        drag.DistanceMode = mode;
        drag.Text = value;
        return drag;
    }

    private (Image Back, InputField Field) Field(RectTransform root, string name, float y, string caption)
    {
        // The offset of 55 is half the field's height of 110, which centres the caption on the
        // field: for y = 560 it sits at 615. NumberField repeats that sum by hand for its preview,
        // so changing the height or y means changing both.
        UiKit.Label(name + " Caption", root, new Vector2(0f, 0f), new Vector2(200f, y + 55f), new Vector2(320f, 60f), caption, 34f, Ink,
            TextAnchor.MiddleLeft);
        var bg = UiKit.ImageAt(root, name, 360f, y, 380f, 110f, _rounded, FieldBack);
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        var text = UiKit.Label("Text", bg.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330f, 90f), "", 46f, Dark,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        // Keeps a long entry on one line instead of wrapping it within the 330-wide text area.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = text;
        // Ten characters are exactly enough for the largest int, 2147483647, and leave room for a
        // six-digit hex colour. The limit applies to both fields.
        field.CharacterLimit = 10;
        // Callers need both parts: the image to tint for valid or invalid input, and the field to
        // read from.
        return (bg, field);
    }

    private IntInputField NumberField(RectTransform root)
    {
        var (bg, field) = Field(root, "Number Field", 560f, "Number (min 1)");
        var preview = UiKit.Label("Number Preview", root, new Vector2(0f, 0f), new Vector2(900f, 615f), new Vector2(300f, 60f), "", 40f, Accent,
            style: FontStyle.Bold);
        // Sits on the same object as the InputField it is given. This method passes no minimum;
        // the "min 1" above is caption text, so editing it does not change what is accepted.
        var number = bg.SceneObject.AddComponent<IntInputField>();
        number.InputField = field;
        number.InputFieldBGImage = bg;
        number.TextToPreview = preview;
        number.OkColor = new Color(0.55f, 0.9f, 0.6f);
        number.NotOkColor = new Color(1f, 0.45f, 0.45f);
        return number;
    }

    private ColorInputField ColourField(RectTransform root)
    {
        var (bg, field) = Field(root, "Colour Field", 410f, "Colour (hex)");
        // The field spans x 360 to 740, so the swatch at 780 leaves a gap of 40. It starts white
        // and is passed to the colour field as ImageToColor.
        var swatch = UiKit.ImageAt(root, "Colour Swatch", 780f, 410f, 110f, 110f, _rounded, Color.White);
        // Takes the swatch out of pointer hit tests, so it cannot intercept a click.
        swatch.RaycastTarget = false;
        var colour = bg.SceneObject.AddComponent<ColorInputField>();
        colour.InputField = field;
        colour.InputFieldBGImage = bg;
        colour.ImageToColor = swatch;
        colour.CurrentColor = new Color(0.3f, 0.55f, 1f);
        colour.OkColor = new Color(0.55f, 0.9f, 0.6f);
        colour.NotOkColor = new Color(1f, 0.45f, 0.45f);
        return colour;
    }

    private Text ClaimsPanel(RectTransform root)
    {
        var panel = UiKit.ImageAt(root, "Claims Panel", 40f, 110f, 1000f, 270f, _rounded, Panel);
        // The keys, priorities and states are typed out here and in Description, not read from
        // Claims, so a change to that table must be repeated in both texts.
        UiKit.Label("Claims Caption", panel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(940f, 46f),
            "Lamp claims  (1: priority 1 on   2: priority 5 off   3: priority 3 on)", 28f, Soft);
        var list = UiKit.Label("Claims", panel.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(940f, 190f), "", 34f, Ink,
            TextAnchor.MiddleCenter);
        return list;
    }
}
