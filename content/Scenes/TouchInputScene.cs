using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The touch input at work. Tab cycles the active form: a drag drawn as a trail between its press and release
/// marks, a joystick anywhere on the screen steering a ball, press markers, and the two-slider aim throwing a
/// dart at a board. Whatever the form, swipes show an arrow and step a row of five cards, the arrow keys and
/// drags turn a ring, a box follows the pointer on the plane z = 0, Shift+Space flashes the screen, and the
/// Reset relay (a press on it, which the forms ignore) puts things back. With TOUCH_INPUT_SCRIPT=1 a scripted
/// pointer plays every form.
/// </summary>
[SceneEntry(70)]
public sealed class TouchInputScene : SceneBuilder
{
    public const string ScriptVariable = "TOUCH_INPUT_SCRIPT";

    public override string Name => "touch-input";
    public override string Description => "Touch input: drag trail, joystick, press marks and two-slider aim (Tab), swipes step cards, ring, pointer box, Shift+Space flash";

    // Screen pixels of the 540x960 screen; the canvases lay out in the 1080x1920 reference (twice as many).
    private static readonly Vector2 AimMin = new(150f, 380f);
    private static readonly Vector2 AimMax = new(390f, 640f);

    private static readonly Color Background = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Accent = new(0.35f, 0.75f, 1f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 3.4f, -10.5f), new Vector3(0f, 0.9f, 0f));
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.05f);
        SceneKit.CheckerGround(new Color(0.3f, 0.34f, 0.4f), new Color(0.26f, 0.29f, 0.35f), new Vector2(5f, 5f), new Vector3(1.2f, 1f, 1.2f));
        var flow = GameFlowKit.Build("TouchInput", camera);

        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        var circle = UiKit.CircleSprite();
        var ring = RingSprite();

        // ---- the forms
        var drag = Manager<GameplayBehaviourInputManagerDraggable>("Drag Input");
        var joystick = Manager<GameplayBehaviourInputManagerJoystick>("Joystick Input");
        var press = Manager<InputManagerPressDown>("Press Input");
        var aim = new SceneObject("Aim Input").AddComponent<InputManagerDoubleAxisAim>();

        var trailView = UiKit.Node(root, "Drag Trail").SceneObject;
        UiKit.Stretch((RectTransform)trailView.Transform);
        var trail = trailView.AddComponent<TouchInputTrail>();
        trail.Drag = drag;
        for (int i = 0; i < 64; i++) trail.Dots.Add(Mark(trailView.Transform, "Dot", circle, 18f, new Color(0.55f, 0.85f, 1f, 0.9f)));
        trail.PressMark = Mark(trailView.Transform, "Press Mark", ring, 70f, new Color(0.4f, 1f, 0.5f));
        trail.ReleaseMark = Mark(trailView.Transform, "Release Mark", ring, 70f, new Color(1f, 0.45f, 0.4f));

        BuildJoystick(root, circle, joystick, out var joystickRoot);

        var pressView = UiKit.Node(root, "Press Marks").SceneObject;
        UiKit.Stretch((RectTransform)pressView.Transform);
        var marks = pressView.AddComponent<TouchInputPressMarks>();
        marks.Press = press;
        for (int i = 0; i < 8; i++) marks.Marks.Add(Mark(pressView.Transform, "Press Mark", ring, 110f, marks.Tint));

        BuildAim(aim, circle);

        // ---- the world
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(1f, 0.55f, 0.2f)), null, new Vector3(0f, 0.35f, -3.2f), new Vector3(0.7f, 0.7f, 0.7f));
        var ballMover = ball.AddComponent<TouchInputBall>();
        ballMover.Joystick = joystick;
        ballMover.Home = ball.Transform.Position;
        ballMover.HalfArea = new Vector2(2.4f, 2f);

        var ringRoot = new SceneObject("Ring");
        ringRoot.Transform.Position = new Vector3(1.75f, 0.05f, -2.6f);
        SceneKit.Primitive(PrimitiveType.Cylinder, "Disc", SceneKit.Lit(new Color(0.55f, 0.5f, 0.85f)), ringRoot.Transform, new Vector3(1.75f, 0.05f, -2.6f), new Vector3(1.8f, 0.04f, 1.8f));
        SceneKit.Primitive(PrimitiveType.Cube, "Notch", SceneKit.Lit(new Color(1f, 0.9f, 0.3f)), ringRoot.Transform, new Vector3(2.45f, 0.2f, -2.6f), new Vector3(0.35f, 0.3f, 0.35f));
        var ringValue = ringRoot.AddComponent<HorizontalPositionInput>();
        ringRoot.AddComponent<TouchInputRing>().Value = ringValue;

        var board = SceneKit.Primitive(PrimitiveType.Cube, "Board", SceneKit.Lit(new Color(0.85f, 0.82f, 0.72f)), null, Vector3.Zero, Vector3.One);
        PlaceBoard(camera, board);
        var dart = new SceneObject("Dart");
        SceneKit.Primitive(PrimitiveType.Cylinder, "Shaft", SceneKit.Lit(new Color(0.9f, 0.2f, 0.25f)), dart.Transform, new Vector3(0f, 0f, -0.3f), new Vector3(0.1f, 0.3f, 0.1f))
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        SceneKit.Primitive(PrimitiveType.Cube, "Fins", SceneKit.Lit(new Color(1f, 0.85f, 0.3f)), dart.Transform, new Vector3(0f, 0f, -0.6f), new Vector3(0.22f, 0.22f, 0.04f));
        var thrower = dart.AddComponent<TouchInputDart>();
        thrower.Aim = aim;
        thrower.Home = new Vector3(0f, 0.9f, -6.5f);

        var box = SceneKit.Primitive(PrimitiveType.Cube, "Pointer Box", SceneKit.Lit(new Color(0.3f, 0.85f, 0.55f)), null, new Vector3(-2.3f, 0.45f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        var boxMover = box.AddComponent<TouchInputBox>();
        boxMover.Home = box.Transform.Position;
        boxMover.Area = new Vector4(-2.8f, 0.4f, 2.8f, 2.9f);
        var proxy = new SceneObject("Pointer Mover").AddComponent<ProxyMovableMouseInputController>();
        proxy.IProxyMovableBehaviour = boxMover;

        // ---- swipes and the cards
        var swipes = new SceneObject("Swipe Recognizer").AddComponent<SwipeGestureRecognizer>();
        var cardsView = UiKit.Node(root, "Cards").SceneObject;
        UiKit.Stretch((RectTransform)cardsView.Transform);
        var cards = cardsView.AddComponent<TouchInputCards>();
        var cardSprite = UiKit.RoundedSprite(64, 14, "Card");
        for (int i = 0; i < 5; i++)
        {
            var card = UiKit.Rect("Card " + (i + 1), cardsView.Transform, Vector2.Zero, new Vector2(200f + i * 170f, 1510f), new Vector2(130f, 180f))
                .SceneObject.AddComponent<Image>();
            card.Sprite = cardSprite;
            card.Type = Image.ImageType.Sliced;
            card.Color = cards.Normal;
            card.RaycastTarget = false;
            UiKit.Label("Number", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 180f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, Color.White, style: FontStyle.Bold);
            cards.Cards.Add(card);
        }
        var choice = cardsView.AddComponent<SwipeChoiceController>();
        choice.SwipeGestureRecognizer = swipes;
        choice.OnCurrentItemIndexChanged.BindDynamic(cards.Show);

        var arrowView = new SceneObject("Swipe Arrow").AddComponent<TouchInputSwipeArrow>();
        arrowView.Recognizer = swipes;
        arrowView.Arrow = Mark(root, "Arrow", ArrowSprite(), 220f, new Color(1f, 0.95f, 0.45f));
        arrowView.Arrow.RectTransform.AnchoredPosition = new Vector2(540f, 1040f);
        arrowView.Label = UiKit.Label("Swipe", root, new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(1000f, 56f), "Swipe: -", 38f, new Color(1f, 0.95f, 0.6f));

        // ---- texts, reset relay and flash
        var title = new Vector2(0.5f, 1f);
        UiKit.Label("Title", root, title, new Vector2(0f, -70f), new Vector2(1000f, 80f), "Touch input", 60f, Color.White, style: FontStyle.Bold);
        var formLabel = UiKit.Label("Form", root, title, new Vector2(0f, -150f), new Vector2(1000f, 60f), "", 44f, Accent);
        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(60f, 90f), new Vector2(900f, 120f),
            "Swipe: cards   Arrows/drag: ring   Drag: box\nShift+Space: flash   Reset: press it", 32f, new Color(0.8f, 0.84f, 0.92f));

        var reset = new SceneObject("Reset").AddComponent<TouchInputReset>();
        reset.Ring = ringValue;
        reset.Box = boxMover;
        reset.Ball = ballMover;
        var resetButton = UiKit.ImageAt(root, "Reset Button", 30f, 40f, 170f, 100f, UiKit.RoundedSprite(64, 14, "Button"), new Color(0.75f, 0.3f, 0.35f));
        UiKit.Label("Label", resetButton.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 100f), "Reset", 38f, Color.White, style: FontStyle.Bold);
        resetButton.SceneObject.AddComponent<PointerDownHandler>().OnPointerDown.Bind(reset.ResetAll);

        var flashCanvas = UiKit.Canvas("Flash Canvas", 20);
        var cover = UiKit.Stretch("Cover", flashCanvas.Transform).SceneObject.AddComponent<Image>();
        cover.RaycastTarget = false;
        var flash = flashCanvas.SceneObject.AddComponent<TouchInputFlash>();
        flash.Cover = cover;
        var shortcut = flashCanvas.SceneObject.AddComponent<KeyboardEngineEventTrigger>();
        shortcut._keyCodePressed = KeyCode.Space;
        shortcut._keyCodeDownList.Add(KeyCode.LeftShift);
        shortcut.OnTriggered.Bind(flash.Flash);

        // ---- the flow: the managers, then the form switch that keeps only one form listening
        var forms = new SceneObject("Forms").AddComponent<TouchInputForms>();
        forms.Forms.AddRange(new GameplayBehaviourBase[] { drag, joystick, press, aim });
        forms.Views.AddRange(new SceneObject?[] { trailView, null, pressView, dart });
        forms.Label = formLabel;
        flow.Add(drag, joystick, press, aim, proxy, forms);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<TouchInputAutoplay>();
    }

    // Started from the menu on the first frame with nothing pressed: waiting for a release would swallow the
    // player's first touch, so the forms do not wait.
    private static T Manager<T>(string name) where T : GameplayBehaviourInputManagerBase, new()
    {
        var m = new SceneObject(name).AddComponent<T>();
        m.ShouldWaitForUpSetup = false;
        return m;
    }

    private static void BuildJoystick(Transform root, Sprite circle, GameplayBehaviourInputManagerJoystick joystick, out SceneObject joystickRoot)
    {
        var baseImage = Mark(root, "Joystick", circle, 400f, new Color(1f, 1f, 1f, 0.22f));
        baseImage.RectTransform.AnchoredPosition = new Vector2(540f, 440f);
        joystickRoot = baseImage.SceneObject;
        var knobImage = Mark(baseImage.Transform, "Knob", circle, 160f, new Color(0.55f, 0.85f, 1f, 0.95f));
        knobImage.Enabled = true;
        baseImage.Enabled = true;
        baseImage.SceneObject.SetActive(false); // shown at the first touch
        var knob = knobImage.SceneObject.AddComponent<JoystickController>();
        knob.UseOnlyCustomDrag = true;
        joystick.Joystick = knob;
        joystick.JoystickRoot = joystickRoot;
        joystick.JoystickBaseTransform = baseImage.RectTransform;
        joystick.CanvasTransform = (RectTransform)root;
    }

    private static void BuildAim(InputManagerDoubleAxisAim aim, Sprite circle)
    {
        var canvas = UiKit.Canvas("Aim Canvas", 5);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var root = canvas.Transform;
        var bar = UiKit.RoundedSprite(32, 8, "Bar");

        // Reference units are twice the screen pixels.
        var horizontal = AimSlider(root, "Horizontal Slider", new Vector2(AimMin.X * 2f, 560f), new Vector2((AimMax.X - AimMin.X) * 2f, 36f), bar, circle, Slider.SliderDirection.LeftToRight, out var hHandle);
        var vertical = AimSlider(root, "Vertical Slider", new Vector2(AimMax.X * 2f + 50f, AimMin.Y * 2f), new Vector2(36f, (AimMax.Y - AimMin.Y) * 2f), bar, circle, Slider.SliderDirection.BottomToTop, out var vHandle);
        var target = Mark(root, "Target", RingSprite(), 90f, new Color(1f, 0.35f, 0.3f));
        target.Enabled = true;
        var center = UiKit.Rect("Center", root, Vector2.Zero, AimMin + AimMax, new Vector2(10f, 10f)); // the middle, in reference units

        aim.AimingCanvas = canvas;
        aim.CanvasGroup = group;
        aim.SliderHorizontal = horizontal;
        aim.SliderVertical = vertical;
        aim.HorizontalHandleTransform = hHandle;
        aim.VerticalHandleTransform = vHandle;
        aim.TargetTransform = target.RectTransform;
        aim.CenterTransform = center;
        aim.Period = 1.6f;
    }

    private static Slider AimSlider(Transform parent, string name, Vector2 min, Vector2 size, Sprite bar, Sprite knob, Slider.SliderDirection direction, out RectTransform handle)
    {
        var back = UiKit.ImageAt(parent, name, min.X, min.Y, size.X, size.Y, bar, new Color(0f, 0f, 0f, 0.5f));
        back.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Direction = direction;
        var handleImage = Mark(back.Transform, "Handle", knob, 64f, new Color(1f, 0.9f, 0.35f));
        handleImage.Enabled = true;
        handle = handleImage.RectTransform;
        slider.HandleRect = handle;
        // The slider stretches its handle across the bar: keep it round.
        handle.SizeDelta = direction == global::Platform.Slider.SliderDirection.LeftToRight ? new Vector2(64f, 64f - size.Y) : new Vector2(64f - size.X, 64f);
        return slider;
    }

    // A centred, hidden image that takes no clicks, placed later in screen pixels.
    private static Image Mark(Transform parent, string name, Sprite sprite, float size, Color color)
    {
        var rt = UiKit.Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(size, size));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    // The board stands on z = 0 behind the aim's area (as the camera sees it), so the dart lands on it.
    private static void PlaceBoard(Camera camera, SceneObject board)
    {
        var a = OnPlane(camera, AimMin - new Vector2(14f, 14f));
        var b = OnPlane(camera, AimMax + new Vector2(14f, 14f));
        board.Transform.Position = new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0.12f);
        board.Transform.LocalScale = new Vector3(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y), 0.2f);
    }

    private static Vector3 OnPlane(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        return ray.Origin - ray.Direction * (ray.Origin.Z / ray.Direction.Z);
    }

    private static Sprite RingSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Ring" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float a = Mathx.Clamp01(r - d) * Mathx.Clamp01(d - (r - 20f));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    // An arrow pointing right (+x); turned by the swipe's direction.
    private static Sprite ArrowSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f - size * 0.5f;
                bool shaft = px >= 12f && px <= 78f && MathF.Abs(py) <= 13f;
                bool head = px > 70f && px <= 120f && MathF.Abs(py) <= (120f - px) * 0.9f;
                tex.SetPixel(x, y, shaft || head ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }
}

/// <summary>Plays the scene with a scripted pointer: a drag (with a swipe), the joystick held off-centre,
/// three presses, then an aimed throw. The schedule is counted in frames from the scene's start.</summary>
public sealed class TouchInputAutoplay : Behaviour
{
    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        Runtime.Require().Input.Source = _input;
        var s = _input;
        // Drag form: a curved drag up to the right (fast enough to be a swipe), released at frame 62.
        s.MoveTo(new Vector2(110f, 330f), 20).PressButton(0, 20);
        for (int i = 1; i <= 40; i++)
        {
            float u = i / 40f;
            s.MoveTo(new Vector2(110f + 320f * u, 330f + 230f * u - 70f * MathF.Sin(u * MathF.PI)), 20 + i);
        }
        s.ReleaseButton(0, 62);
        // Joystick form from frame 100: pressed at frame 120, pulled left and up, held until frame 300.
        s.Tap(KeyCode.Tab, 100);
        s.MoveTo(new Vector2(270f, 300f), 120).PressButton(0, 120);
        for (int i = 1; i <= 15; i++) s.MoveTo(Vector2.Lerp(new Vector2(270f, 300f), new Vector2(205f, 350f), i / 15f), 120 + i);
        s.ReleaseButton(0, 300);
        // Press form from frame 310: three presses.
        s.Tap(KeyCode.Tab, 310);
        s.Click(new Vector2(140f, 520f), delay: 320).Click(new Vector2(400f, 450f), delay: 345).Click(new Vector2(260f, 620f), delay: 370);
        // Aim form from frame 400: stop the horizontal slider, then the vertical one.
        s.Tap(KeyCode.Tab, 400);
        s.Click(new Vector2(60f, 800f), delay: 460).Click(new Vector2(60f, 800f), delay: 520);
    }
}
