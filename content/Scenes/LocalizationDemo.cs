using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Localization at work: a title, a subtitle, "Level {0}" with a parameter, a line composed of several keys,
/// a flag per language and a label whose font follows the language (German in the bold face), all from the
/// text files in "Localization_Demo/" (two per language, merged). The arrow buttons or Q/E cycle English,
/// German and Portuguese; the choice is saved and back after a restart. Left/Right cycle the faces of a sample
/// line. LOCALIZATION_DEMO=&lt;language id&gt; plays it to that language by itself.
/// </summary>
[SceneEntry(13)]
public sealed class LocalizationDemo : SceneBuilder
{
    public const string Folder = "Localization_Demo/";

    public override string Name => "localization-demo";
    public override string Description => "Localization: title, level line with a parameter, a line of several keys, a flag and a font per language from two text files each; arrow buttons or Q/E cycle English, German and Portuguese (saved), Left/Right cycle a sample line's font";

    /// <summary>The languages: ID (also the folder), name in itself, whether its font is the bold face.</summary>
    public static readonly (string ID, string Name, bool Bold)[] Languages =
    {
        ("en", "English", false),
        ("de", "Deutsch", true),
        ("pt", "Português", false),
    };

    private static readonly Color Back = new(0.1f, 0.11f, 0.18f);
    private static readonly Color Card = new(0.16f, 0.18f, 0.28f, 0.96f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Soft = new(0.68f, 0.72f, 0.85f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Accent = new(0.35f, 0.55f, 1f);

    public override void Build(Scene scene)
    {
        // The driver goes first, so its script is in place before anything reads the input.
        var driver = LocalizationDemoDriver.IsRequested ? new SceneObject("Demo Driver").AddComponent<LocalizationDemoDriver>() : null;
        RenderSettings.SkyColor = Back;
        SceneKit.MainCamera(Back);

        // The service comes before every label, so each label's first lookup already has a language.
        var service = new SceneObject("Localization").AddComponent<LocalizationRuntimeManager>();
        service.LocalizationDataManager = Data();
        service.SceneObject.AddComponent<LocalizationRuntimeManagerEditorTestBridge>();
        // The picker lives apart from the service: when the scene is loaded again its new service gives way, and
        // the picker turns to the one that stays.
        var controls = new SceneObject("Language Picker").AddComponent<LocalizationDemoControls>();

        UiKit.EventSystem();
        var root = (RectTransform)UiKit.Canvas("Localization Canvas").Transform;
        var rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        var card = UiKit.Panel("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1640f), Card);
        card.Sprite = rounded;
        card.Type = Image.ImageType.Sliced;
        card.RaycastTarget = false;

        Flag(root);
        var title = RichLine(root, "Title", 690f, 64f, Ink);
        Assign(title, "title");
        var subtitle = UiKit.Label("Subtitle", root, new Vector2(0.5f, 1f), new Vector2(0f, -800f), new Vector2(900f, 70f), "", 40f, Soft);
        Assign(subtitle, "subtitle");
        var level = RichLine(root, "Level", 900f, 96f, Gold);
        Assign(level, "level", "3");
        Pieces(RichLine(root, "Counts", 1010f, 54f, Ink));

        var caption = UiKit.Label("Font Caption", root, new Vector2(0.5f, 1f), new Vector2(0f, -1130f), new Vector2(900f, 60f), "", 38f, Soft);
        Assign(caption, "font_caption");
        var fontSample = RichLine(root, "Font Sample", 1200f, 60f, Ink);
        fontSample.Text = "Ää Öö Üü ß · Ãã Çç Éé";
        var fontOnly = fontSample.SceneObject.AddComponent<LocalizationUIFontOnlyAssign>();
        fontOnly.Text = fontSample;

        Picker(root, rounded, controls);

        var sample = RichLine(root, "Sample Line", 1540f, 38f, Gold);
        sample.Text = "Sphinx of black quartz, judge my vow.";
        var cycler = sample.SceneObject.AddComponent<TestChangeRichUIFont>();
        cycler.Text = sample;
        foreach (var face in new[] { "", "-Bold", "-Oblique", "-BoldOblique" }) cycler.FontAssetList.Add(Font.Load("fonts/DejaVuSans" + face));

        var hint = RichLine(root, "Hint", 1680f, 36f, Soft);
        var hintAssign = hint.SceneObject.AddComponent<LocalizationInputKeyUITextAssign>();
        hintAssign.NoneKey = "hint";
        hintAssign.Text = hint;

        if (driver != null) driver.NextButton = controls.NextButton;
    }

    /// <summary>The demo's localization data: three languages, each with its font and flag.</summary>
    public static LocalizationDataManager Data()
    {
        var data = DataAsset.Create<LocalizationDataManager>("LocalizationDemoData");
        data.LanguageDetectionMode = LanguageDetectionMode.ChosenAndSave;
        data.ResourcesFolderPrefix = Folder;
        var regular = new LanguageFontData { FontAsset = Font.Load("fonts/DejaVuSans") };
        var bold = new LanguageFontData { FontAsset = Font.Load("fonts/DejaVuSans-Bold") };
        data.DefaultFontAsset = regular;
        var flags = DataAsset.Create<LocalizationSpriteData>("Flags");
        flags.Key = "flag";
        foreach (var (id, name, isBold) in Languages)
        {
            data.LanguageDataList.Add(new LanguageData
            {
                LanguageID = id,
                RootFolderLocation = id,
                NativeLanguageName = name,
                FontDataAssetList = new List<LanguageFontData> { isBold ? bold : regular },
                SystemLanguage = DeviceModule.LanguageOf(id),
                LanguageIDsList = new List<string> { id },
            });
            flags.LanguageSpriteDataList.Add(new LanguageSpriteData { LanguageID = id, Sprite = LocalizationDemoFlags.Make(id) });
        }
        data.LanguageSpriteData.Add(flags);
        data.DefaultLocalizationSprite = LocalizationDemoFlags.Make("");
        return data;
    }

    private static void Flag(RectTransform root)
    {
        var flag = UiKit.Panel("Flag", root, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(420f, 280f), Color.White);
        flag.RaycastTarget = false;
        var assign = flag.SceneObject.AddComponent<LocalizationSpriteUIImageAssign>();
        assign.ContentKey = "flag";
        assign.Image = flag;
    }

    /// <summary>A centred rich-text line whose middle is <paramref name="fromTop"/> reference pixels below the top.</summary>
    private static RichText RichLine(RectTransform root, string name, float fromTop, float size, Color color)
    {
        var label = UiKit.RichLabel(root, "", size, TextAnchor.MiddleCenter, color, name);
        var rt = label.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, -fromTop);
        rt.SizeDelta = new Vector2(900f, size * 2.6f);
        return label;
    }

    private static void Assign(RichText label, string key, params string[] parameters)
    {
        var assign = label.SceneObject.AddComponent<LocalizationUITextAssign>();
        assign.ContentKey = key;
        assign.Params = parameters;
        assign.UseEngineText = false;
        assign.RichText = label;
    }

    private static void Assign(Text label, string key)
    {
        var assign = label.SceneObject.AddComponent<LocalizationUITextAssign>();
        assign.ContentKey = key;
        assign.EngineText = label;
    }

    private static void Pieces(RichText label)
    {
        var assign = label.SceneObject.AddComponent<LocalizationUITextAssignMultipleKey>();
        assign.Text = label;
        assign.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "coins", IsKey = true, Params = new[] { "250" } });
        assign.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "   •   " });
        assign.Pieces.Add(new LocalizationPiece { KeyOrRawValue = "lives", IsKey = true, Params = new[] { "3" } });
    }

    private static void Picker(RectTransform root, Sprite rounded, LocalizationDemoControls controls)
    {
        var previous = UiKit.Button("Previous Language", root, new Vector2(0.5f, 1f), new Vector2(-330f, -1380f), new Vector2(150f, 130f), "<", Accent);
        var next = UiKit.Button("Next Language", root, new Vector2(0.5f, 1f), new Vector2(330f, -1380f), new Vector2(150f, 130f), ">", Accent);
        foreach (var button in new[] { previous, next })
        {
            var image = (Image)button.TargetGraphic!;
            image.Sprite = rounded;
            image.Type = Image.ImageType.Sliced;
        }
        previous.OnClick.Bind(controls.PreviousLanguage);
        next.OnClick.Bind(controls.NextLanguage);
        controls.NextButton = next;
        controls.LanguageName = RichLine(root, "Language Name", 1380f, 64f, Ink);
    }
}
