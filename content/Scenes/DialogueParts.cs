using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The screen side of the dialogue scene: the speech bubble and the answer buttons, each on a canvas of its
/// own below one view controller, laid out in the 1080x1920 reference space.</summary>
public static class DialogueViews
{
    public static readonly Color Ink = new(0.13f, 0.12f, 0.2f);
    public static readonly Color ButtonFace = new(0.98f, 0.97f, 1f);
    public static readonly Color ButtonShadow = new(0.6f, 0.62f, 0.78f);
    public static readonly Color ButtonPressedFace = new(0.9f, 0.9f, 0.96f);

    /// <summary>Height of an answer button's face; the shadow shows below it.</summary>
    public const float ButtonHeight = 150f;
    public const float ShadowDepth = 18f;
    public const float ButtonWidth = 940f;

    public sealed class Views
    {
        public SimulationViewController Controller = null!;
        public SimulationSpeechBubbleView Bubble = null!;
        public SimulationChoiceButtonsView Answers = null!;
    }

    public static Views Build(SimulationChoiceButton.ColorSchemeChangeMode mode = SimulationChoiceButton.ColorSchemeChangeMode.OnClick)
    {
        var rounded = UiKit.RoundedSprite(64, 26, "Dialogue Rounded");
        var root = new SceneObject("Dialogue Views");
        var views = new Views();
        views.Bubble = Bubble(root.Transform, rounded);
        views.Answers = Answers(root.Transform, rounded, mode);
        views.Controller = root.AddComponent<SimulationViewController>();
        return views;
    }

    private static Canvas ViewCanvas(Transform parent, string name, int order)
    {
        var canvas = UiKit.Canvas(name, order);
        canvas.Transform.SetParent(parent, false);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return canvas;
    }

    private static SimulationSpeechBubbleView Bubble(Transform parent, Sprite rounded)
    {
        var canvas = ViewCanvas(parent, "Speech Bubble Canvas", 5);
        var view = canvas.SceneObject.AddComponent<SimulationSpeechBubbleView>();
        var root = (RectTransform)canvas.Transform;
        var shadow = UiKit.ImageAt(root, "Bubble Shadow", 66, 1378, 960, 320, rounded, new Color(0.05f, 0.04f, 0.12f, 0.28f));
        shadow.RaycastTarget = false;
        var bubble = UiKit.ImageAt(root, "Bubble", 60, 1390, 960, 320, rounded, Color.White);
        bubble.RaycastTarget = false;
        var tail = UiKit.ImageAt(root, "Bubble Tail", 480, 1336, 120, 60, Tail(), Color.White);
        tail.RaycastTarget = false;
        var label = UiKit.RichLabelAt(bubble.RectTransform, "", 54, TextAnchor.MiddleLeft, Ink, 52, 26, 856, 278, "Bubble Text");
        label.EnableWordWrapping = true;
        var typewriter = label.SceneObject.AddComponent<TypewriterPlayer>();
        typewriter.CharactersPerSecond = 45f;
        view._text = label;
        return view;
    }

    private static SimulationChoiceButtonsView Answers(Transform parent, Sprite rounded, SimulationChoiceButton.ColorSchemeChangeMode mode)
    {
        var canvas = ViewCanvas(parent, "Answers Canvas", 6);
        var view = canvas.SceneObject.AddComponent<SimulationChoiceButtonsView>();
        var root = (RectTransform)canvas.Transform;
        var list = UiKit.CornerRect("Answer List", root, new Vector2(70f, 90f), new Vector2(ButtonWidth, 620f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.Spacing = 34f;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        view._choiceButtonTemplate = AnswerButton(list, rounded, mode);
        return view;
    }

    // The answer button: a face over its shadow, swapped for a lower face while pressed, a number badge and the text.
    private static SimulationChoiceButton AnswerButton(RectTransform list, Sprite rounded, SimulationChoiceButton.ColorSchemeChangeMode mode)
    {
        var rt = UiKit.Node(list, "Answer Button");
        rt.SizeDelta = new Vector2(ButtonWidth, ButtonHeight + ShadowDepth);
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Transition = SelectionTransition.None;

        var released = UiKit.Stretch("Released", rt);
        var releasedShadow = Part(released, "Released Shadow", 0f, rounded, ButtonShadow);
        var releasedMain = Part(released, "Released Main", ShadowDepth, rounded, ButtonFace);
        var pressed = UiKit.Stretch("Pressed", rt);
        var pressedShadow = Part(pressed, "Pressed Shadow", 0f, rounded, ButtonShadow);
        var pressedMain = Part(pressed, "Pressed Main", ShadowDepth * 0.35f, rounded, ButtonPressedFace);
        pressed.SceneObject.SetActive(false);

        var content = UiKit.CornerRect("Content", rt, new Vector2(0f, ShadowDepth), new Vector2(ButtonWidth, ButtonHeight));
        var badge = UiKit.ImageAt(content, "Key Badge", 26, 33, 84, 84, UiKit.CircleSprite(), new Color(0.3f, 0.32f, 0.55f, 0.9f));
        badge.RaycastTarget = false;
        var number = UiKit.Label("Key", badge.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), "", 46f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var text = UiKit.RichLabelAt(content, "", 44, TextAnchor.MiddleLeft, Ink, 136, 0, ButtonWidth - 170f, ButtonHeight, "Answer Text");
        text.EnableWordWrapping = true;
        text.FontStyle = FontStyle.Bold;

        var look = rt.SceneObject.AddComponent<AnswerButtonLook>();
        look.Released = released.SceneObject;
        look.Pressed = pressed.SceneObject;
        look.Content = content;
        look.PressDepth = ShadowDepth * 0.65f;
        look.KeyNumber = number;

        var choice = rt.SceneObject.AddComponent<SimulationChoiceButton>();
        choice._button = button;
        choice._text = text;
        choice._releasedShadowImage = releasedShadow;
        choice._releasedMainImage = releasedMain;
        choice._pressedShadowImage = pressedShadow;
        choice._pressedMainImage = pressedMain;
        choice._colorSchemeChangeMode = mode;
        look.Choice = choice;
        return choice;
    }

    private static Image Part(RectTransform parent, string name, float y, Sprite rounded, Color color)
    {
        var image = UiKit.ImageAt(parent, name, 0f, y, ButtonWidth, ButtonHeight, rounded, color);
        image.RaycastTarget = false;
        return image;
    }

    // A downward-pointing triangle for the bubble's tail.
    private static Sprite Tail()
    {
        const int w = 64, h = 32;
        var tex = new Texture2D(w, h) { Name = "Bubble Tail" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Full width at the top row, a point at the bottom.
                float half = (y + 0.5f) / h * (w * 0.5f);
                float d = half - MathF.Abs(x + 0.5f - w * 0.5f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(d + 0.5f)));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }
}

/// <summary>The pressed look of an answer button (its lower face while the pointer holds it) and its key number.</summary>
public sealed class AnswerButtonLook : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? Released;
    public SceneObject? Pressed;
    public RectTransform? Content;
    public float PressDepth;
    public Text? KeyNumber;
    public SimulationChoiceButton? Choice;

    private Vector2 _contentRest;

    protected override void Start()
    {
        if (Content != null) _contentRest = Content.AnchoredPosition;
        if (KeyNumber != null && Choice != null && Choice.Index >= 0) KeyNumber.Text = (Choice.Index + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnPointerDown(PointerEventData eventData) => Show(true);

    public void OnPointerUp(PointerEventData eventData) => Show(false);

    private void Show(bool pressed)
    {
        Released?.SetActive(!pressed);
        Pressed?.SetActive(pressed);
        if (Content != null) Content.AnchoredPosition = _contentRest - new Vector2(0f, pressed ? PressDepth : 0f);
    }
}

/// <summary>The answer keys: 1, 2 and 3 (on the main row or the keypad) pick that answer while answers are being
/// taken, as a click on its button would.</summary>
public sealed class DialogueAnswerKeys : Behaviour
{
    private static readonly KeyCode[] s_keys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Keypad1, KeyCode.Keypad2, KeyCode.Keypad3 };

    protected override void Update()
    {
        var view = SimulationChoiceButtonsView.Instance;
        if (view == null || !view.IsAcceptingAnswer || !IsShown(view)) return;
        for (int k = 0; k < s_keys.Length; k++)
        {
            if (!Input.GetKeyDown(s_keys[k])) continue;
            int index = k % 3;
            var buttons = view.ChoiceButtons;
            if (index < buttons.Count && Alive(buttons[index])) buttons[index].OnClick();
            return;
        }
    }

    // Keys count only once the buttons can be touched, as clicks do.
    private static bool IsShown(SimulationView view) =>
        view.Canvas != null && view.Canvas.Enabled && view.CanvasGroup != null && view.CanvasGroup.BlocksRaycasts;
}

/// <summary>The head-up line and result cards of the dialogue scene: the level number, the level's title, and the
/// won and lost texts the level hands over when it ends.</summary>
public sealed class DialogueHud : Behaviour
{
    public LevelScreens.Screens? Screens;
    private LevelManager? _levels;
    private string _levelNumber = "";

    protected override void Start()
    {
        _levels = LevelManager.Instance;
        _levels?.OnCurrentLevelIndexChanged.AddListener(LevelChanged);
        if (_levels != null && _levels.CurrentLevelIndex >= 0) LevelChanged(_levels.CurrentLevelIndex);
    }

    protected override void OnDestroy()
    {
        if (_levels != null && _levels.IsAlive) _levels.OnCurrentLevelIndexChanged.RemoveListener(LevelChanged);
    }

    private void LevelChanged(int index)
    {
        if (Screens == null) return;
        _levelNumber = "Level " + (index + 1).ToString(CultureInfo.InvariantCulture);
        Screens.Level.Text = _levelNumber;
        Screens.Score.Text = "";
        Screens.Status.Text = "";
    }

    /// <summary>Shows the level's title beside its number.</summary>
    public void ShowTitle(string title)
    {
        if (Screens != null) Screens.Level.Text = _levelNumber + ": " + title;
    }

    public void ShowResult(bool won, string title, string line)
    {
        if (Screens == null) return;
        (won ? Screens.WinTitle : Screens.LossTitle).Text = title;
        (won ? Screens.WinScore : Screens.LossScore).Text = line;
    }
}

/// <summary>What a dialogue level tells the screens: its title while it plays, and the texts of its won and lost
/// cards (bound to the level controller's won and lost events).</summary>
public sealed class DialogueLevelInfo : Behaviour
{
    public DialogueHud? Hud;
    public string Title = "";
    public string WinTitle = "Well said!";
    public string WinLine = "";
    public string LossTitle = "Oops...";
    public string LossLine = "";

    protected override void Start() => Hud?.ShowTitle(Title);

    public void ShowWin() => Hud?.ShowResult(true, WinTitle, WinLine);

    public void ShowLoss() => Hud?.ShowResult(false, LossTitle, LossLine);
}

/// <summary>The pause of the dialogue scene: the head-up pause button, and the panel's Resume and Menu buttons.</summary>
public sealed class DialoguePause : Behaviour
{
    public void Pause() => GameFlowKit.Pause();

    public void Resume() => GameFlowKit.Resume();

    public void GoToMenu() => GameFlowKit.PausedToMenu();
}
