using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The localization demo's language picker: its arrow buttons, or Q and E, go to the previous and the next
/// language of the run's one localization service; its label shows the current language's name in itself, in that
/// language's own font.</summary>
public sealed class LocalizationDemoControls : Behaviour
{
    public RichText? LanguageName;
    public Button? NextButton;

    private LocalizationRuntimeManager? _service;

    protected override void Start()
    {
        _service = LocalizationRuntimeManager.Instance;
        if (_service == null) return;
        _service.OnLanguageChanged.AddListener(HandleLanguageChanged);
        ShowName(_service.CurrentLanugageIndex);
    }

    protected override void OnDestroy()
    {
        if (_service != null && LocalizationRuntimeManager.HasRawInstance) _service.OnLanguageChanged.RemoveListener(HandleLanguageChanged);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Q)) PreviousLanguage();
        if (Input.GetKeyDown(KeyCode.E)) NextLanguage();
    }

    public void PreviousLanguage() => _service?.SetPrevLanguage();

    public void NextLanguage() => _service?.SetNextLanguage();

    private void HandleLanguageChanged(int previousIndex, int newIndex) => ShowName(newIndex);

    private void ShowName(int index)
    {
        if (_service == null || !Alive(LanguageName) || index < 0) return;
        LanguageName!.Text = _service.GetNativeLanguageNameForIndex(index);
        var font = _service.GetNativeLanguageFontAssetForIndex(index).FontAsset;
        if (font != null) LanguageName.Font = font;
    }
}

/// <summary>The demo's flags, drawn in code: English, German and Portuguese; a grey card for anything else.</summary>
public static class LocalizationDemoFlags
{
    public const int Width = 300;
    public const int Height = 200;

    public static Sprite Make(string languageID)
    {
        var tex = new Texture2D(Width, Height) { Name = "Flag " + (languageID.Length > 0 ? languageID : "none") };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // u across, v up, both 0..1 over the flag.
                float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
                tex.SetPixel(x, y, languageID switch
                {
                    "en" => English(u, v),
                    "de" => German(v),
                    "pt" => Portuguese(u, v),
                    _ => new Color(0.45f, 0.47f, 0.55f),
                });
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        tex.FilterMode = FilterMode.Bilinear;
        return Sprite.Create(tex);
    }

    private static Color German(float v) =>
        v > 2f / 3f ? new Color(0.05f, 0.05f, 0.05f) : v > 1f / 3f ? new Color(0.87f, 0f, 0f) : new Color(1f, 0.81f, 0f);

    private static Color Portuguese(float u, float v)
    {
        var green = new Color(0f, 0.4f, 0f);
        var red = new Color(1f, 0f, 0f);
        var yellow = new Color(1f, 0.9f, 0f);
        // A yellow ring on the border of the two fields with a red and white shield in it.
        float dx = (u - 0.4f) * 1.5f, dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 0.12f) return MathF.Abs(dx) < 0.07f && MathF.Abs(dy) < 0.085f ? (MathF.Abs(dx) < 0.045f && MathF.Abs(dy) < 0.06f ? Color.White : red) : yellow;
        if (d < 0.2f) return d > 0.16f ? yellow : (u < 0.4f ? green : red);
        return u < 0.4f ? green : red;
    }

    private static Color English(float u, float v)
    {
        var blue = new Color(0f, 0.13f, 0.41f);
        var red = new Color(0.78f, 0.06f, 0.18f);
        // Measured in the flag's own 60 x 30 units, from the centre.
        float x = (u - 0.5f) * 60f, y = (v - 0.5f) * 30f;
        if (MathF.Abs(x) < 3f || MathF.Abs(y) < 3f) return red;
        if (MathF.Abs(x) < 5f || MathF.Abs(y) < 5f) return Color.White;
        // The diagonals: distance to the lines y = ±x/2, in the same units.
        float d1 = MathF.Abs(y - x * 0.5f) / 1.118f, d2 = MathF.Abs(y + x * 0.5f) / 1.118f;
        float d = MathF.Min(d1, d2);
        bool onFirst = d1 <= d2;
        // The red band sits on one side of each diagonal, turning round the centre.
        float side = onFirst ? (y - x * 0.5f) * MathF.Sign(x) : (y + x * 0.5f) * -MathF.Sign(x);
        if (d < 3f && side > 0f && d < 2f) return red;
        if (d < 3f) return Color.White;
        return blue;
    }
}

/// <summary>Plays the localization demo to a language by itself (LOCALIZATION_DEMO=&lt;language id&gt;): clicks the
/// next-language button until that language shows, then turns the sample line to its bold face.</summary>
public sealed class LocalizationDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "LOCALIZATION_DEMO";
    public const int FramesBetweenSteps = 20;

    public static string? Target => Environment.GetEnvironmentVariable(EnvironmentVariable);
    public static bool IsRequested => !string.IsNullOrEmpty(Target);

    public Button? NextButton;

    private readonly ScriptedInputSource _script = new();
    private int _frame;
    private int _clicks;
    private bool _done;

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        Log.Info("LocalizationDemo - playing the demo to the language \"" + LogText.Escape(Target) + "\" by itself");
    }

    protected override void Update()
    {
        if (_done || ++_frame % FramesBetweenSteps != 0) return;
        var service = LocalizationRuntimeManager.Instance;
        if (service == null || !Alive(NextButton)) return;
        if (service.GetCurrentLanguageID() != Target && _clicks < service.LanguageCount)
        {
            _clicks++;
            // The host reports the real pointer every frame: the scripted one holds its place through the release.
            var at = SkinShopDemoDriver.Centre((RectTransform)NextButton!.Transform);
            _script.Click(at).MoveTo(at, 1);
            return;
        }
        _script.Tap(KeyCode.RightArrow);
        _done = true;
    }
}
