/*
 * Builds a small playable level with the publisher bridges around it and connects them to one
 * PublisherDemoController. Build sets up the game flow first and gives its parts, together with
 * score and currency, to the controller; Bridges then adds the service components, and Interface
 * the texts, test controls and overlay. At run time the controller reads and changes these objects
 * through the references stored here. The social network's hide and show events are the one path
 * leading back from a bridge into the controller. When the demo is requested, a driver that plays
 * the keys is added before the rest.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The publisher bridges on a stand-in level: every bridge is in the scene and reports to the engine's
/// local services; the last calls are listed on screen. R plays and replays, N goes on to the next level, W
/// wins, L loses, M goes to the menu, Space scores, C adds a coin, S picks the score the publisher analytics
/// reports, 1-4 the analytics format of a publisher, H hides and shows the game through the social network.</summary>
[SceneEntry(88)]
public sealed class PublisherDemo : SceneBuilder
{
    public override string Name => "publisher-demo";
    public override string Description => "Publisher bridges on a stand-in level (R/N/W/L/M, Space scores, C coin, S score kind, 1-4 format, H hide): the service calls listed live";

    private static readonly Color Back = new(0.1f, 0.11f, 0.16f);
    private static readonly Color Card = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Ink = new(0.94f, 0.95f, 1f);
    private static readonly Color Soft = new(0.7f, 0.74f, 0.86f);

    public override void Build(Scene scene)
    {
        // Comes ahead of the game flow and the currency because the driver's Awake deletes the
        // saved level and coins, which has to happen before anything loads them.
        if (PublisherDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<PublisherDemoDriver>();
        RenderSettings.SkyColor = Back;
        var cam = SceneKit.MainCamera(Back, new Vector3(0f, 3.2f, -9.5f), new Vector3(0f, -2.1f, 0f));
        cam.FieldOfView = 50f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.15f);

        // Play is not started here; the controller's R key leads from the menu into the first
        // level.
        var flow = GameFlowKit.Build("PublisherDemo", cam, startPlaying: false);
        // Score and currency join the gameplay manager's own object, so the managers live and die
        // together.
        var managers = flow.Manager.SceneObject;
        var score = managers.AddComponent<ScoreManager>();
        var currency = managers.AddComponent<CurrencyController>();

        var controller = new SceneObject("Publisher Demo").AddComponent<PublisherDemoController>();
        controller.Logic = flow.Logic;
        controller.Manager = flow.Manager;
        controller.Levels = flow.Levels;
        controller.Score = score;
        controller.Currency = currency;

        // The stand-in level: a block that turns while the level is played.
        SceneKit.Primitive(PrimitiveType.Cube, "Floor", SceneKit.Lit(new Color(0.24f, 0.26f, 0.34f)), null,
            new Vector3(0f, 0f, 0f), new Vector3(2.6f, 0.15f, 2.6f));
        // The controller keeps the block to turn it during play and to tint it by game state; the
        // floor is only scenery.
        controller.Block = SceneKit.Primitive(PrimitiveType.Cube, "Level Block", SceneKit.Lit(new Color(0.5f, 0.5f, 0.55f)), null,
            new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.9f, 0.9f));

        Bridges(controller);
        Interface(controller);
    }

    private static void Bridges(PublisherDemoController controller)
    {
        var sdk = new SceneObject("Publisher SDKs");
        controller.Analytics = sdk.AddComponent<TarvelOrvexAnalyticsController>();
        // The starting choice only; the controller's S key steps through the kinds from here.
        controller.Analytics.ScoreTypeReported = TarvelOrvexAnalyticsController.ScoreType.Score;
        sdk.AddComponent<TarvelOrvexAdjustSdkController>().InitializeOnStart = true;
        var social = sdk.AddComponent<TarvelOrvexFacebookSDKController>();
        social.InitializeOnStart = true;
        social.CanChangeTimeScale = true;
        // The H key asks the service to hide or show, and the answer comes back through these two
        // events. Without the bindings the overlay would never appear and H would keep asking for
        // the same thing, as the controller changes its hidden flag only in these handlers.
        social.OnHideEngineEvent.Bind(controller.GameHidden);
        social.OnShowEngineEvent.Bind(controller.GameShown);
        sdk.AddComponent<TarvelOrvexGameAnalyticsSdkController>().InitializeOnStart = true;
        var ads = sdk.AddComponent<TarvelOrvexMaxSdkController>();
        ads.ShowMediationDebugger = true;
        // Short enough for the debugger call to be listed soon after the start.
        ads.DelayToMediationDebuggerWindowShow = 2f;

        var services = new SceneObject("Service Bridges");
        controller.Progression = services.AddComponent<GameAnalyticsBridge>();
        // Matches the first of the keys 1-4 only if this is the enum's value 0, since the
        // controller casts the key's position to this type.
        controller.Progression.LogPublisherType = GameAnalyticsBridge.LogEventsPublisherType.Tarvel;
        var generic = services.AddComponent<GenericGameAnalyticsBridge>();
        // Both bridges share one object, so a format picked with 1-4 is also what the generic
        // bridge works through.
        generic.GameAnalyticsBridge = controller.Progression;
        // Waits for the social network that the SDK controller initialises, then activates the app.
        services.AddComponent<FacebookBridge>().AreLogsEnabled = true;
        services.AddComponent<TenjinBridge>();
    }

    private static void Interface(PublisherDemoController controller)
    {
        // The slider and buttons get no pointer input without an event system.
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;

        Text(root, "Title", 40, 1800, 1000, 90, "Publisher bridges", 58, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        controller.StatusText = Text(root, "Status", 40, 1620, 1000, 170, "", 36, Ink, FontStyle.Normal, TextAnchor.UpperLeft);
        Text(root, "Keys", 40, 1040, 1000, 130,
            "R play / replay   N next level   W win   L lose   M menu\nSpace score   C coin   S score kind   1-4 format   H hide",
            30, Soft, FontStyle.Normal, TextAnchor.MiddleLeft);

        // The hand-driven test controls of the social network and the analytics service.
        var slider = Slider(root, 40, 965, 300);
        // The test components sit on the slider's own object and read their level from it, so the
        // one slider serves both of them.
        var events = slider.SceneObject.AddComponent<TestFacebookEvents>();
        events.LevelSlider = slider;
        // Typed as "3" to match the value the slider starts with. That value is set inside Slider,
        // before ChangeLevel is bound, so no event fills this text at the start; change the two
        // together.
        events.LevelText = Text(root, "Test Level", 350, 950, 80, 80, "3", 36, Ink, FontStyle.Bold);
        // The dynamic binding passes the slider's current value on each change instead of a fixed
        // argument.
        slider.OnValueChanged.BindDynamic(events.ChangeLevel);
        var fail = slider.SceneObject.AddComponent<TestGameAnalyticsEvents>();
        fail.LevelSlider = slider;
        // Taken as centres, 555, 795 and 990 with widths 230, 230 and 140 put the three buttons at
        // 440-670, 680-910 and 920-1060, with gaps of 10. Widening one means moving the next.
        UiKit.Button("Level Achieved", root, Vector2.Zero, new Vector2(555, 990), new Vector2(230, 80), "achieved", new Color(0.3f, 0.5f, 0.9f))
            .OnClick.Bind(events.LogAchievedLevel);
        UiKit.Button("Tutorial Done", root, Vector2.Zero, new Vector2(795, 990), new Vector2(230, 80), "tutorial", new Color(0.35f, 0.65f, 0.45f))
            .OnClick.Bind(events.LogTutorialCompleted);
        UiKit.Button("Test Fail", root, Vector2.Zero, new Vector2(990, 990), new Vector2(140, 80), "fail", new Color(0.8f, 0.4f, 0.35f))
            .OnClick.Bind(fail.LogLevelFail);

        // Created before the title and list that lie on it, since later siblings in a canvas are
        // drawn on top.
        UiKit.PlainImage("Calls Card", root, new Vector2(30, 30), new Vector2(1020, 890), Card);
        Text(root, "Calls Title", 60, 850, 960, 60, "last service calls", 32, Soft, FontStyle.Bold, TextAnchor.MiddleLeft);
        // Room for the controller's ShownCalls lines: 25 lines in a height of 800 leave 32 each
        // for a font size of 27. A call too long for one line takes space from the others.
        controller.CallsText = Text(root, "Calls", 60, 50, 960, 800, "", 27, Ink, FontStyle.Normal, TextAnchor.UpperLeft);

        // Added last so that it covers the rest of the canvas.
        var hidden = UiKit.Stretch("Hidden Overlay", root);
        var dim = hidden.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.02f, 0.05f, 0.82f);
        // The dimming is only for the eye; clicks go through it to the controls underneath.
        dim.RaycastTarget = false;
        Text(hidden, "Hidden Text", 60, 1180, 960, 200, "The social network hides the game\ngame time stopped (H shows it)",
            44, Ink, FontStyle.Bold);
        // Starts switched off, in step with the controller's hidden flag, which starts false. The
        // text is a child, so it appears and vanishes with the overlay.
        hidden.SceneObject.SetActive(false);
        controller.HiddenOverlay = hidden.SceneObject;
    }

    private static Text Text(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        FontStyle style, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var rt = UiKit.CornerRect(name, parent, new Vector2(x, y), new Vector2(w, h));
        var label = rt.SceneObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = anchor;
        label.FontStyle = style;
        // Labels let clicks through, so one that overlaps a button or the slider does not block
        // it.
        label.RaycastTarget = false;
        return label;
    }

    private static Slider Slider(Transform parent, float x, float y, float w)
    {
        var rt = UiKit.CornerRect("Test Slider", parent, new Vector2(x, y), new Vector2(w, 50));
        var hit = rt.SceneObject.AddComponent<Image>();
        // Invisible but still a raycast target, so the slider can be grabbed anywhere in its box
        // and not just on the handle.
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The range comes before the value because a slider clamps its value to the current range;
        // set first, the 3 would be cut to the default maximum of 1.
        slider.MinValue = 1f;
        slider.MaxValue = 20f;
        slider.Value = 3f;
        var back = UiKit.PlainImage("Back", rt, new Vector2(0, 18), new Vector2(w, 14), new Color(0.05f, 0.05f, 0.08f, 0.9f));
        back.RaycastTarget = false;
        // Inset by 20 on each side, half the handle's width of 40, so the handle stays inside the
        // box at both ends. With a width of 300 the handle's centre runs from 20 to 280, and the
        // value 3 of 1 to 20 puts it at 20 + 2/19 * 260, about 47.
        var handleArea = UiKit.CornerRect("Handle Area", rt, new Vector2(20, 0), new Vector2(w - 40, 50));
        var handle = UiKit.ImageAt(handleArea, "Handle", 0, 0, 40, 0, UiKit.CircleSprite(), Color.White);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The slider stretches the handle's anchors over the area's height, so a height of 0 here
        // means exactly as tall as the area.
        handle.RectTransform.SizeDelta = new Vector2(40, 0);
        slider.TargetGraphic = handle;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }
}
