using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The widgets demo's keys and buttons: ←/→ step the arrows, 1-5 set the bars, T types the
/// paragraph, N draws five names; the flip-book button shows or hides the flip-book, the blink button
/// shows the panel and blinks it.</summary>
public sealed class WidgetsDemoControls : Behaviour
{
    public const string ArrowSoundID = "widgets-arrow";
    public const int NameCount = 5;
    public const float TimePerCharacter = 0.025f;

    public ArrowChoiceController? Arrows;
    public CustomHorizontalScrollRectView? Pager;
    public Button? NextButton;
    public MultipleValueUIBar? Segmented;
    public TripleValueUIBar? Triple;
    public UISliderTimed? Timed;
    public CanvasEnablingAnimationController? FlipBook;
    public Button? FlipButton;
    public Button? FadeButton;
    public Button? BlinkButton;
    public CanvasGroupBlink? Blinker;
    public RichText? Paragraph;
    public CountryNameManager? Names;
    public List<Image> Flags = new();
    public List<Text> NameLabels = new();

    private bool _flipShown;

    protected override void Start()
    {
        if (Names != null) Names.ParseTextAsset();
        SetPreset(1);
        DrawNames();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Arrows?.SelectPrevious();
        if (Input.GetKeyDown(KeyCode.RightArrow)) Arrows?.SelectNext();
        for (int k = 0; k < WidgetsDemo.Presets.Length; k++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + k)) SetPreset(k);
        if (Input.GetKeyDown(KeyCode.T)) TypeParagraph();
        if (Input.GetKeyDown(KeyCode.N)) DrawNames();
    }

    public void SetPreset(int index)
    {
        var (segments, triple, timed) = WidgetsDemo.Presets[index];
        Segmented?.SetValues(segments);
        Triple?.SetValues(triple.X, triple.Y, triple.Z);
        Timed?.SetValue(timed, false);
    }

    public void TypeParagraph()
    {
        if (Paragraph != null) CustomTextTypewriter.Instance.StartWrite(Paragraph, WidgetsDemo.Paragraph, TimePerCharacter, null, true);
    }

    public void DrawNames()
    {
        if (Names == null) return;
        Names.GenerateData(NameCount, out var names, out var countries);
        for (int i = 0; i < NameLabels.Count && i < names.Length; i++)
        {
            NameLabels[i].Text = names[i];
            var flag = Names.GetImageForCountryIndex(countries[i]);
            Flags[i].Sprite = flag;
            Flags[i].Color = flag != null ? Color.White : Color.Clear;
        }
    }

    public void ToggleFlipBook()
    {
        if (FlipBook == null) return;
        _flipShown = !_flipShown;
        if (_flipShown) FlipBook.ShowAnimationWithID("ball");
        else FlipBook.HideAll();
    }

    public void Blink()
    {
        if (Blinker == null) return;
        Blinker.StopBlink();
        Blinker.StartBlink();
    }
}

/// <summary>The demo pager's index provider: the arrow buttons' index, so the arrows and the keys page
/// through the pager and a drag that lands on a page moves the arrows there.</summary>
public sealed class WidgetsDemoArrowPages : Behaviour, IIndexProvider
{
    public ArrowChoiceController? Arrows;
    public EngineEvent OnSetup = new();
    public EngineEventInt OnIndexChanged = new();

    private bool _didSetup;

    protected override void Awake()
    {
        if (Arrows == null) return;
        Arrows.OnCurrentItemIndexChanged.AddListener(OnIndexChanged.Invoke);
        _didSetup = true;
        OnSetup.Invoke();
    }

    public bool DidSetup() => _didSetup;
    public EngineEvent GetSetupEvent() => OnSetup;
    public int GetOptionCount() => Arrows?.ItemCount ?? 0;
    public int GetCurrentIndex() => Arrows?.CurrentItemIndex ?? -1;
    public EngineEventInt GetIndexChangedEvent() => OnIndexChanged;

    public void SetCurrentIndex(int index)
    {
        if (Arrows == null || Arrows.CurrentItemIndex == index) return;
        Arrows.CurrentItemIndex = index;
        OnIndexChanged.Invoke(index);
    }
}

/// <summary>Turns the demo's cube slowly.</summary>
public sealed class WidgetsDemoSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(12f, 40f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>
/// Plays the widgets demo by itself (WIDGETS_DEMO=1): a bar preset, names, a page by the arrow, the
/// flip-book, a fade, a blink, the typewriter and a swipe, timed so that frame 240 shows the pager
/// mid-snap and the paragraph half typed. Not part of the game: only the scene builder adds it, and only
/// when asked.
/// </summary>
public sealed class WidgetsDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "WIDGETS_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public WidgetsDemoControls? Controls;

    private readonly ScriptedInputSource _script = new();
    private int _frame;

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        Log.Info("WidgetsDemo - playing the widgets demo by itself");
    }

    protected override void Update()
    {
        _frame++;
        var c = Controls;
        if (c == null) return;
        switch (_frame)
        {
            case 20: _script.Tap(KeyCode.Alpha2); break;
            case 40: _script.Tap(KeyCode.N); break;
            case 60: Click(c.NextButton); break;
            case 110: Click(c.FlipButton); break;
            case 140: _script.Tap(KeyCode.T); break;
            case 165: Click(c.FadeButton); break;
            // A click is also a press the pager sees: its snap back must be over before the swipe.
            case 185: Click(c.BlinkButton); break;
            case 222:
                var at = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.69f);
                _script.Drag(at, at - new Vector2(Screen.Width * 0.45f, 0f), 10);
                break;
        }
    }

    private void Click(Button? button)
    {
        if (button?.Transform is not RectTransform rect) return;
        rect.GetWorldCorners(out var bl, out _, out var tr, out _);
        var at = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
        // The host reports the real pointer every frame: the scripted one holds its place through the release.
        _script.Click(at).MoveTo(at, 1);
    }
}
