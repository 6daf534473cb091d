using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Shows the dragged value as a bar, and switches the value's drag on while D is held.</summary>
public sealed class DragObjectsBar : Behaviour
{
    public DragSingleAxisController? Value;
    public RectTransform? Fill;
    public Image? Back;
    public Text? Label;
    public float Width = 800f;
    public KeyCode Key = KeyCode.D;

    private static readonly Color Idle = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Held = new(0.3f, 0.25f, 0.05f, 0.8f);

    protected override void Start()
    {
        if (Value != null) Show(Value.CurrentValue);
    }

    protected override void Update()
    {
        if (Value == null) return;
        bool held = Input.GetKey(Key);
        if (held == Value.Enabled) return;
        Value.Enabled = held;
        if (Back != null) Back.Color = held ? Held : Idle;
    }

    public void Show(float value)
    {
        if (Fill != null) Fill.SizeDelta = new Vector2(Width * Mathx.Clamp01(value), Fill.SizeDelta.Y);
        if (Label != null) Label.Text = "Hold D and drag: " + value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}

/// <summary>The button's looks: pushed in and grey once pressed, up and red again when re-armed.</summary>
public sealed class DragObjectsButtonView : Behaviour
{
    public ClickableInteractiveObjectController? Button;
    public Transform? Base;
    public Text? Status;
    public int Presses;

    private static readonly Color Armed = new(0.95f, 0.3f, 0.3f);
    private static readonly Color Spent = new(0.45f, 0.45f, 0.5f);
    private Action<bool>? _onChanged;
    private float _upY;

    protected override void Start()
    {
        _upY = Transform.LocalPosition.Y;
        if (Button == null) return;
        _onChanged = Show;
        Button.OnCanBeInteractedChanged.AddListener(_onChanged);
        Show(Button.CanBeInteracted);
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null && EngineObject.Alive(Button)) Button!.OnCanBeInteractedChanged.RemoveListener(_onChanged);
    }

    public void Pressed()
    {
        Presses++;
        Show(false);
    }

    private void Show(bool armed)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, armed ? _upY : _upY - 0.08f, p.Z);
        SceneKit.Tint(SceneObject, armed ? Armed : Spent);
        if (Status != null)
            Status.Text = "Button: " + (armed ? "ready" : "pressed, R re-arms") + "   presses " + Presses.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A click makes the crate hop and turn a quarter; it can be clicked again once it has landed.</summary>
public sealed class DragObjectsCrate : Behaviour
{
    public ClickableInteractiveObjectController? Clickable;
    public CustomPositionTween? Hop;
    public CustomRotationTween? Turn;

    public void Play()
    {
        if (Turn != null)
        {
            Turn.EndRotationEuler += new Vector3(0f, 90f, 0f);
            Turn.Tween();
        }
        Hop?.Tween();
        Invoke(nameof(Rearm), Hop != null ? Hop.Duration : 0f);
    }

    public void Rearm()
    {
        if (Clickable != null) Clickable.CanBeInteracted = true;
    }
}

/// <summary>Names the camera pose last chosen.</summary>
public sealed class DragObjectsCameraLabel : Behaviour
{
    public TweenTransformIndexedEffect? Tween;
    public Text? Label;

    private static readonly string[] s_texts = { "Camera: pose 1 (keys 1-3)", "Camera: pose 2 (keys 1-3)", "Camera: pose 3 (keys 1-3)" };
    private int _shown = -1;

    protected override void Update()
    {
        if (Tween == null || Label == null || Tween.CurrentIndex == _shown) return;
        _shown = Tween.CurrentIndex;
        Label.Text = (uint)_shown < (uint)s_texts.Length ? s_texts[_shown] : "";
    }
}

/// <summary>Plays the scene with a scripted pointer: the rail box dragged past its limit, the button pressed,
/// the bar dragged with D held, the crate clicked, the lamp slider pulled, then camera pose 2. The schedule is
/// counted in frames from the scene's start; world points are placed on screen through the first camera pose.</summary>
public sealed class DragObjectsAutoplay : Behaviour
{
    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        Runtime.Require().Input.Source = _input;
        var camera = Camera.Main!;
        var s = _input;

        // The red box from where it stands to well past the right end of its rail, released there.
        var box = SceneObject.Find("Rail X Box")!.Transform.Position;
        var from = SceneKit.ScreenPoint(camera, box);
        var to = SceneKit.ScreenPoint(camera, new Vector3(DragObjectsScene.RailXLimits.Y + 2.2f, DragObjectsScene.BoxHeight, DragObjectsScene.RailXDepth));
        s.MoveTo(from, 10).PressButton(0, 10);
        for (int i = 1; i <= 30; i++) s.MoveTo(Vector2.Lerp(from, to, i / 30f), 10 + i);
        s.ReleaseButton(0, 45);

        s.Click(SceneKit.ScreenPoint(camera, SceneObject.Find("Button")!.Transform.Position), delay: 55);

        // With D held, a drag over the empty sky fills the bar.
        s.Press(KeyCode.D, 68);
        s.MoveTo(new Vector2(150f, 780f), 70).PressButton(0, 70);
        for (int i = 1; i <= 20; i++) s.MoveTo(new Vector2(150f + 6f * i, 780f), 70 + i);
        s.ReleaseButton(0, 92).Release(KeyCode.D, 94);

        s.Click(SceneKit.ScreenPoint(camera, SceneObject.Find("Crate")!.Transform.Position), delay: 104);

        // The lamp slider, from its left end to half way.
        s.MoveTo(new Vector2(90f, 77f), 115).PressButton(0, 115);
        for (int i = 1; i <= 20; i++) s.MoveTo(new Vector2(90f + 9f * i, 77f), 115 + i);
        s.ReleaseButton(0, 138);

        s.Tap(KeyCode.Alpha2, 150);
    }
}
