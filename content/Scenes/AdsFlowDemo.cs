/*
 * Assembles a small level scene for trying the rewarded-video flow and leaves its running to the
 * components it wires together. Build makes the game flow first, then hangs the level, the win and
 * loss screens, the ads, the reward buttons, the skip button and the cohort records on it. The
 * pieces meet in one AdsFlowDemoController, which the private builders fill in as they go. Their
 * order matters: the skip button is handed to the level content that Level stored there, and the
 * reward buttons bind to the ads manager made just before them. Keys, colours and info text are
 * handled by the controller while the scene runs.
 */
using System.Numerics;
using Platform;
using Tarvel;

namespace Content.Scenes;

/// <summary>
/// The advertising flow on a stand-in level (W wins, L loses; the first level is the tutorial). A lost level
/// offers "Replay" and "Skip level" as rewarded videos, answered on the simulated-ad overlay: watched to the end
/// they replay the level or skip to the next with the score kept. Five seconds into a level the skip button
/// appears and shakes; its video watched to the end starts a minute without obstacles. The cohort's record
/// ("Control" or "B") switches a sign and a lamp; B picks the other record through the saved override and
/// reloads. ADS_FLOW_DEMO=overlay, =shake or =b plays it by itself.
/// </summary>
[SceneEntry(92)]
public sealed class AdsFlowDemo : SceneBuilder
{
    /// <summary>
    /// The controller loads this name again when the cohort is switched, so the scene has to stay
    /// registered under it; Name returns the same constant for that reason.
    /// </summary>
    public const string SceneName = "ads-flow-demo";
    /// <summary>The demo's own saved choice of cohort record, handed to the cohort manager's saved override.</summary>
    public const string PPKey_CohortOverride = "AdsFlowDemo.CohortOverride";
    /// <summary>
    /// Handed to the skip manager as its delay. The description and the help text on the screens
    /// spell out 5 s as plain text, so a new value here needs those edited too.
    /// </summary>
    public const float SkipAfter = 5f;
    /// <summary>
    /// Handed to the skip manager as its period; the hint under the button says 1 min as plain text
    /// and does not follow this constant.
    /// </summary>
    public const float SkipPeriodSeconds = 60f;

    /// <summary>Where the two reward buttons sit on the lost card, from the card's button anchor (reference pixels).</summary>
    public static readonly Vector2 ReplayOffset = new(-235f, 150f);
    /// <summary>
    /// Mirrors the replay offset: buttons 440 wide centred at -235 and 235 leave a gap of 30 pixels
    /// between them. The demo driver clicks at this offset scaled by screen height over 1920, so
    /// its script follows when the button moves.
    /// </summary>
    public static readonly Vector2 SkipLevelOffset = new(235f, 150f);
    /// <summary>The skip button's centre, from the bottom-right corner (reference pixels).</summary>
    public static readonly Vector2 SkipButtonOffset = new(-250f, 480f);

    public override string Name => SceneName;
    public override string Description => "Advertising flow on a stand-in level (W win, L lose, B cohort): lost levels offer Replay and Skip level as rewarded videos on the simulated-ad overlay, a shaking skip button 5 s into a level, the tutorial first, cohort records switch a sign and a lamp";

    private static readonly Color Back = new(0.09f, 0.1f, 0.15f);
    private static readonly Color Ink = new(0.95f, 0.96f, 1f);
    private static readonly Color Soft = new(0.7f, 0.74f, 0.86f);
    private static readonly Color Accent = new(1f, 0.75f, 0.25f);
    private static readonly Color ControlColour = new(0.35f, 0.85f, 0.5f);
    private static readonly Color BColour = new(0.7f, 0.45f, 1f);

    public override void Build(Scene scene)
    {
        // The driver goes first, so its clean start happens before anything reads what was saved.
        if (AdsFlowDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<AdsFlowDemoDriver>();
        RenderSettings.SkyColor = Back;
        var cam = SceneKit.MainCamera(Back, new Vector3(0f, 5f, -8.5f), new Vector3(0f, -1.4f, 1.6f));
        cam.FieldOfView = 52f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.15f);

        // The flow does not start playing by itself, and the demo driver counts on that: its
        // script begins with a click on the screen button.
        var flow = GameFlowKit.Build("AdsFlowDemo", cam, startPlaying: false);
        var managers = flow.Manager.SceneObject;
        var tutorial = managers.AddComponent<TutorialManager>();
        var controller = new SceneObject("Ads Flow Demo").AddComponent<AdsFlowDemoController>();
        controller.Logic = flow.Logic;
        controller.Manager = flow.Manager;
        controller.Levels = flow.Levels;
        controller.Tutorial = tutorial;

        // The level's Setup returns early while its Skip is null, so SkipButton further down has
        // to finish the wiring before the first setup, or the skip button gets no start call.
        var level = Level(controller);
        flow.Add(level);
        var screens = LevelScreens.Build(flow, "Ads flow",
            "W wins, L loses the level.\nThe first level is the tutorial.\nLost levels offer rewarded videos;\nthe skip button shows 5 s into a level.\nB switches the cohort record.",
            Accent, progressBar: false);
        controller.Screens = screens;

        var ads = Ads(controller);
        RewardButtons(flow, ads, controller);
        SkipButton(controller);
        Cohorts(controller);
        Info(controller);
    }

    private static AdsFlowDemoLevel Level(AdsFlowDemoController controller)
    {
        // Centred at -0.1 and 0.2 thick, the floor has its top at height 0, where the obstacles
        // (0.7 high, centred at 0.35) stand.
        SceneKit.Primitive(PrimitiveType.Cube, "Floor", SceneKit.Lit(new Color(0.22f, 0.24f, 0.32f)), null,
            new Vector3(0f, -0.1f, 1.5f), new Vector3(7f, 0.2f, 6f));
        controller.Block = SceneKit.Primitive(PrimitiveType.Cube, "Level Block", SceneKit.Lit(new Color(0.5f, 0.5f, 0.55f)), null,
            new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        var level = new SceneObject("Stand-in Level").AddComponent<AdsFlowDemoLevel>();
        var obstacle = SceneKit.Lit(new Color(0.85f, 0.25f, 0.22f), "Obstacle");
        var obstacles = new SceneObject("Obstacles");
        // The centres fall at x = -2, 0 and 2, which leaves gaps of 0.8 between cubes 1.2 wide.
        // One shared parent lets the level switch the row with a single SetActive.
        for (int i = 0; i < 3; i++)
            SceneKit.Primitive(PrimitiveType.Cube, "Obstacle " + (i + 1), obstacle, obstacles.Transform,
                new Vector3(-2f + 2f * i, 0.35f, 2.2f), new Vector3(1.2f, 0.7f, 0.3f));
        level.Obstacles = obstacles;
        controller.LevelContent = level;
        return level;
    }

    private static TarvelBriscoAdsManager Ads(AdsFlowDemoController controller)
    {
        var o = new SceneObject("Ads");
        // The ad mediation is initialised by the publisher's SDK controller; the flow loads its ads once it is ready.
        o.AddComponent<TarvelOrvexMaxSdkController>();
        var ads = o.AddComponent<TarvelBriscoAdsManager>();
        o.AddComponent<TarvelBriscoCrossPromo>();
        o.AddComponent<TarvelBriscoGDPR>();
        // The controller reads this manager's availability flag for the ready or loading line of
        // the info text.
        controller.Ads = ads;
        return ads;
    }

    private static void RewardButtons(GameFlowKit.Flow flow, TarvelBriscoAdsManager ads, AdsFlowDemoController controller)
    {
        // The buttons become children of the card shown on a loss, so they appear and vanish with
        // it; the card must exist by this call.
        var lost = flow.State<GameStateGameOver>().ObjectToActivate!;
        var replay = UiKit.Button("Replay", lost.Transform, LevelScreens.ButtonAnchor, ReplayOffset, new Vector2(440f, 120f),
            "Replay (ad)", new Color(0.25f, 0.5f, 0.95f));
        replay.OnClick.Bind(ads.ShowRewardVideoWithOldGameOverIntent);
        var skip = UiKit.Button("Skip level", lost.Transform, LevelScreens.ButtonAnchor, SkipLevelOffset, new Vector2(440f, 120f),
            "Skip level (ad)", new Color(0.55f, 0.35f, 0.9f));
        skip.OnClick.Bind(ads.ShowRewardVideoWithGameOverForceNextIntent);
        // Listing the buttons with the manager is separate from binding their clicks, so a further
        // rewarded button needs both steps.
        ads.RewardVideoButtonsList.Add(replay);
        ads.RewardVideoButtonsList.Add(skip);
        controller.Replay = replay;
        controller.SkipLevel = skip;
    }

    private static void SkipButton(AdsFlowDemoController controller)
    {
        // The manager sits on the canvas object and the button below it, so switching the button
        // off leaves the manager running.
        var canvas = UiKit.Canvas("Skip Canvas", 20);
        var skip = canvas.SceneObject.AddComponent<GameplayRVPlacementManager>();
        var button = UiKit.Button("Skip Button", canvas.Transform, new Vector2(1f, 0f), SkipButtonOffset, new Vector2(320f, 150f),
            "SKIP >>", new Color(1f, 0.62f, 0.15f));
        // As a child of the button, the hint moves and hides together with it.
        UiKit.Label("Hint", button.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -36f), new Vector2(420f, 50f),
            "ad: no obstacles for 1 min", 26f, Ink);
        skip.SkipButton = button;
        skip.ButtonTransform = (RectTransform)button.Transform;
        skip.SkipCanvas = canvas;
        skip.TimeBeforeShowingSkip = SkipAfter;
        skip.ShakeAngleRotation = 14f;
        // Two wobbles over the shake, easing in and out.
        skip.ShakeCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.125f, 1f), new Keyframe(0.375f, -1f),
            new Keyframe(0.625f, 1f), new Keyframe(0.875f, -1f), new Keyframe(1f, 0f));
        skip.UseSkipPeriod = true;
        skip.SkipPeriod = SkipPeriodSeconds;
        controller.Skip = skip;
        // Completes the link in the other direction: at setup the level asks the manager whether
        // the obstacles stay off, and then gives it its start call.
        controller.LevelContent!.Skip = skip;
    }

    private static void Cohorts(AdsFlowDemoController controller)
    {
        var o = new SceneObject("Cohorts");
        var cohorts = o.AddComponent<TarvelBriscoCohortManager>();
        var ab = o.AddComponent<ABTestingManager>();
        // The reset has to leave at least one record, because entry 0 is configured as the control
        // record below.
        ab.EditorReset();
        controller.Cohorts = cohorts;
        controller.AB = ab;

        // Both signs and both lamps are built switched on, so a record must turn off the other
        // record's pieces; naming its own is not enough.
        var controlSign = Sign("Control Sign", "CONTROL", ControlColour, new Vector3(-1.7f, 0f, 4.2f));
        var bSign = Sign("B Sign", "COHORT B", BColour, new Vector3(1.7f, 0f, 4.2f));
        var controlLamp = Lamp("Control Lamp", ControlColour, new Vector3(-1.6f, 0.35f, -0.3f));
        var bLamp = Lamp("B Lamp", BColour, new Vector3(1.6f, 0.35f, -0.3f));

        var behaviours = new SceneObject("Cohort Behaviours");
        var control = ab.SetupableDataPerCohortList[0];
        var controlObjects = behaviours.AddComponent<ABTestObjectsOnOff>();
        controlObjects.ObjectsToActivate.Add(controlSign);
        controlObjects.ObjectsToDeactivate.Add(bSign);
        var controlRenderers = behaviours.AddComponent<ABTestRenderersOnOff>();
        controlRenderers.RenderersToTurnOff.Add(bLamp);
        control.CustomAbTestingBehaviourList.Add(controlObjects);
        control.CustomAbTestingBehaviourList.Add(controlRenderers);

        var b = new SetupableDataPerCohort { Name = "B" };
        var bObjects = behaviours.AddComponent<ABTestObjectsOnOff>();
        bObjects.ObjectsToActivate.Add(bSign);
        bObjects.ObjectsToDeactivate.Add(controlSign);
        var bRenderers = behaviours.AddComponent<ABTestRenderersOnOff>();
        bRenderers.RenderersToTurnOff.Add(controlLamp);
        var conditions = behaviours.AddComponent<CustomABTestingBehaviourAdsDisplayConditions>();
        conditions.DelayInSecondsBeforeFirstInterstitialAd = 45;
        conditions.DelayInSecondsBetweenInterstitialAds = 20;
        conditions.MaxGamesBetweenInterstitialAds = 4;
        b.CustomAbTestingBehaviourList.Add(bObjects);
        b.CustomAbTestingBehaviourList.Add(bRenderers);
        b.CustomAbTestingBehaviourList.Add(conditions);
        // The place in the list is the cohort index. SwitchCohort saves 1 to pick B and -1 to
        // clear the choice, so B has to be the second entry, after the control record at 0.
        ab.SetupableDataPerCohortList.Add(b);
    }

    // A board on a post with the record's name on it.
    private static SceneObject Sign(string name, string text, Color colour, Vector3 position)
    {
        var sign = new SceneObject(name);
        sign.Transform.Position = position;
        // Post and board take the sign's position plus an offset. The post reaches up to 1.2 and
        // the board starts at 1.15, so the two overlap and show no gap.
        SceneKit.Primitive(PrimitiveType.Cube, "Post", SceneKit.Lit(new Color(0.45f, 0.42f, 0.4f)), sign.Transform,
            position + new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 1.2f, 0.12f));
        SceneKit.Primitive(PrimitiveType.Cube, "Board", SceneKit.Lit(colour), sign.Transform,
            position + new Vector3(0f, 1.55f, 0f), new Vector3(2f, 0.8f, 0.1f));
        var label = new SceneObject("Label");
        label.Transform.SetParent(sign.Transform, false);
        // The board is 0.1 deep, so its face lies 0.05 before its centre; at -0.1 the text stands
        // just clear of it on the camera's side.
        label.Transform.Position = position + new Vector3(0f, 1.55f, -0.1f);
        var t = label.AddComponent<TextLabel3D>();
        t.Text = text;
        t.FontSize = 0.34f;
        t.Color = Color.White;
        return sign;
    }

    /// <summary>
    /// Returns the renderer because records switch lamps through RenderersToTurnOff, while the
    /// signs are switched as whole objects.
    /// </summary>
    private static MeshRenderer Lamp(string name, Color colour, Vector3 position) =>
        SceneKit.Primitive(PrimitiveType.Sphere, name, SceneKit.Lit(colour), null, position, new Vector3(0.55f, 0.55f, 0.55f))
            .GetComponent<MeshRenderer>()!;

    private static void Info(AdsFlowDemoController controller)
    {
        var canvas = UiKit.Canvas("Info Canvas", 5);
        UiKit.PlainImage("Info Card", canvas.Transform, new Vector2(30f, 30f), new Vector2(1020f, 250f), new Color(0f, 0f, 0f, 0.5f));
        var rt = UiKit.CornerRect("Info", canvas.Transform, new Vector2(60f, 45f), new Vector2(960f, 220f));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 32f;
        text.Color = Soft;
        text.Alignment = TextAnchor.UpperLeft;
        // Keeps the text from catching pointer presses meant for what lies beneath it.
        text.RaycastTarget = false;
        controller.InfoText = text;
    }
}
