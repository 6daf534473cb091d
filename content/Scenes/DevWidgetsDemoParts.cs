using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the developer-widgets demo: the lamp's priority switch and its keys, the cube's colour, the canvas
/// switch and the lines that show them (rewritten only when they change).</summary>
public sealed class DevWidgetsDemoController : Behaviour
{
    public static readonly Color BulbOn = new(1f, 0.86f, 0.35f);
    public static readonly Color BulbOff = new(0.3f, 0.3f, 0.36f);

    public SceneObject? Cube, Bulb;
    public Light? Glow;
    public UIDraggableInt[] Draggables = Array.Empty<UIDraggableInt>();
    public IntInputField? NumberField;
    public ColorInputField? ColourField;
    public Text? ClaimsText, LampText, CanvasText;

    /// <summary>Who decides whether the lamp is lit.</summary>
    public readonly PriorityPropertyBool Lamp = new();

    private readonly StringBuilder _text = new();

    protected override void Awake()
    {
        Lamp.Subscribe(LampChanged);
        LampChanged(Lamp.GetCurrentValue());
        ShowCanvasMode();
    }

    protected override void OnDestroy()
    {
        Lamp.Unsubscribe(LampChanged);
        // The switch outlives the scene: leaving it gives the canvases back their own mode.
        CanvasesAdjuster.RestoreOriginalRenderModes();
    }

    protected override void Update()
    {
        // Digits typed into a field are not claims.
        if (Typing()) return;
        var claims = DevWidgetsDemo.Claims;
        for (int i = 0; i < claims.Length; i++)
            if (Input.GetKeyDown(claims[i].Key)) ToggleClaim(claims[i].Priority, claims[i].On);
        if (Input.GetKeyDown(KeyCode.V)) SwitchCanvases();
    }

    private bool Typing() =>
        NumberField?.InputField is { IsAlive: true, IsFocused: true } || ColourField?.InputField is { IsAlive: true, IsFocused: true };

    /// <summary>Adds the claim of <paramref name="priority"/>, or removes it when it is already there.</summary>
    public void ToggleClaim(int priority, bool on)
    {
        if (!Lamp.AddValue(priority, on)) Lamp.RemoveValue(priority);
        ShowClaims();
    }

    public void SwitchCanvases()
    {
        if (CanvasesAdjuster.IsForced) CanvasesAdjuster.RestoreOriginalRenderModes();
        else CanvasesAdjuster.ForceCameraRenderMode(Camera.Main);
        ShowCanvasMode();
    }

    public void PaintCube(Color colour)
    {
        if (Cube != null) SceneKit.Tint(Cube, colour);
    }

    private void LampChanged(bool on)
    {
        if (Bulb != null) SceneKit.Tint(Bulb, on ? BulbOn : BulbOff);
        if (Glow != null) Glow.Enabled = on;
        ShowClaims();
    }

    private void ShowClaims()
    {
        var priorities = Lamp.GetPriorities();
        var values = Lamp.GetValues();
        _text.Clear();
        if (priorities.Count == 0) _text.Append("no claims: the default (off) applies");
        for (int i = priorities.Count - 1; i >= 0; i--)
        {
            _text.Append("priority ").Append(priorities[i].ToString(CultureInfo.InvariantCulture)).Append(": ").Append(values[i] ? "on" : "off");
            if (i == priorities.Count - 1) _text.Append("   <- decides");
            if (i > 0) _text.Append('\n');
        }
        if (ClaimsText != null) ClaimsText.Text = _text.ToString();
        if (LampText != null) LampText.Text = Lamp.GetCurrentValue() ? "lamp ON" : "lamp OFF";
    }

    private void ShowCanvasMode()
    {
        if (CanvasText == null) return;
        CanvasText.Text = CanvasesAdjuster.IsForced
            ? "V: canvases drawn by the main camera (press V for overlay)"
            : "V: canvases drawn as an overlay (press V for the camera)";
    }
}

/// <summary>Plays the developer-widgets demo by itself: drags every number, claims the lamp three times, types a
/// colour and then a number the field refuses (left red for the picture). DEV_WIDGETS_DEMO=camera then leaves the
/// field and switches the canvases to the camera.</summary>
public sealed class DevWidgetsDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "DEV_WIDGETS_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private static string Mode => Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";

    public DevWidgetsDemoController? Controller;

    private readonly ScriptedInputSource _script = new();
    private int _frame;

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        Log.Info("DevWidgetsDemo - playing the developer-widgets demo by itself (" + LogText.Escape(Mode) + ")");
    }

    protected override void Update()
    {
        _frame++;
        var c = Controller;
        if (c == null || c.Draggables.Length < 4) return;
        float w = Screen.Width;
        switch (_frame)
        {
            case 10: Drag(c.Draggables[0], new Vector2(0.12f * w, 0f)); break;
            case 40: Drag(c.Draggables[1], new Vector2(0f, -0.06f * w)); break;
            case 70: Drag(c.Draggables[2], new Vector2(0.2f * w, 0.2f * w)); break;
            case 100: Circle(c.Draggables[3], 0.08f * w, 250f); break;
            case 150: _script.Tap(KeyCode.Alpha1); break;
            case 155: _script.Tap(KeyCode.Alpha2); break;
            case 160: _script.Tap(KeyCode.Alpha3); break;
            case 170: Click(c.ColourField); break;
            case 175: _script.Type("\b\b\b\b\b\bF80"); break;
            case 185: Click(c.NumberField); break;
            case 195: _script.Type("\b\b\b0"); break;
            // Keys reach the demo only once no field is being typed into.
            case 205: if (Mode == "camera") _script.Click(new Vector2(0.5f * w, Screen.Height - 8f)).MoveTo(new Vector2(0.5f * w, Screen.Height - 8f), 1); break;
            case 210: if (Mode == "camera") _script.Tap(KeyCode.V); break;
        }
    }

    private static Vector2 CentreOf(Component? widget)
    {
        if (widget?.Transform is not RectTransform rect) return Vector2.Zero;
        rect.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    // The host reports the real pointer every frame: the scripted one holds its place through the release.
    private void Drag(Component widget, Vector2 by)
    {
        var at = CentreOf(widget);
        _script.Drag(at, at + by, 16).MoveTo(at + by, 17);
    }

    /// <summary>Presses at the widget's centre and sweeps <paramref name="degrees"/> counter-clockwise around it.</summary>
    private void Circle(Component widget, float radius, float degrees)
    {
        var at = CentreOf(widget);
        _script.MoveTo(at).PressButton(0);
        const int steps = 24;
        for (int i = 0; i <= steps; i++)
        {
            float a = degrees * i / steps * Mathx.Deg2Rad;
            _script.MoveTo(at + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), i + 1);
        }
        var end = at + radius * new Vector2(MathF.Cos(degrees * Mathx.Deg2Rad), MathF.Sin(degrees * Mathx.Deg2Rad));
        _script.ReleaseButton(0, steps + 2).MoveTo(end, steps + 2);
    }

    private void Click(Component? widget)
    {
        var at = CentreOf(widget);
        _script.Click(at).MoveTo(at, 1);
    }
}
