/*
 * Assembles a playable demo scene for the HUD views and, on request, plays it by itself. Build
 * creates the world, then the flow, whose states come back keyed by type, then the interface,
 * which hands each card to the state that shows it. While it runs, HudDemoControls turns keys and
 * clicks into state changes and calls on the managers, and the views show the outcome. The
 * optional HudDemoDriver feeds scripted input in at the input source, so its presses take the same
 * path as a player's.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The head-up views around a level: a spinning cube on a floor, the game flow with a bonus level every
/// fifth level, and a 1080x1920 HUD with the score and best score, the level number and five level nodes,
/// three lives, a progress bar, the 3-2-1-GO countdown that holds the world still, and an input marker
/// under the mouse. Enter starts a level, a click scores 5 where it lands ("+5" flies to the score), P
/// pauses, L loses a life, G moves the progress on, W wins ("Perfect!" with every life), N goes on.
/// </summary>
[SceneEntry(7)]
public sealed class HudDemo : SceneBuilder
{
    /// <summary>
    /// The help texts and the description spell out the 5, so they have to change along with this
    /// value.
    /// </summary>
    public const int ClickScore = 5;
    /// <summary>
    /// Used twice, as the life of the flying "+5" and as the wait before the shown score starts to
    /// count. Sharing it makes the number move just when the text arrives.
    /// </summary>
    public const float ScoreFlightTime = 0.8f;

    public override string Name => "hud-demo";
    public override string Description => "Head-up views: score and best with \"+5\" flights, the 3-2-1-GO countdown freezing the cube, level and bonus levels, lives, progress, input marker (Enter, click, P, L, G, W, N)";

    private static readonly Color Back = new(0.12f, 0.14f, 0.22f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Soft = new(0.7f, 0.74f, 0.86f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);
    private static readonly Color Heart = new(1f, 0.33f, 0.42f);
    private static readonly Color Spent = new(0.3f, 0.32f, 0.4f);

    /// <summary>
    /// Both sprites are made at the start of Build and used by the interface methods, which
    /// therefore cannot run earlier.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _circle = null!;

    public override void Build(Scene scene)
    {
        // The driver goes first, so its clean start happens before the level index is loaded.
        if (HudDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<HudDemoDriver>();

        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        _circle = UiKit.CircleSprite();
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.55f);

        SceneKit.MainCamera(Back, new Vector3(0f, 3.4f, -7.2f), new Vector3(0f, 0.5f, 0f)).FieldOfView = 55f;
        SceneKit.Sun(new Vector3(50f, -35f, 0f), 1.1f);
        SceneKit.CheckerGround(new Color(0.34f, 0.38f, 0.48f), new Color(0.28f, 0.31f, 0.4f), new Vector2(4f, 4f), new Vector3(0.8f, 1f, 0.8f));
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", SceneKit.Lit(new Color(0.3f, 0.62f, 1f), "Cube"), null,
            new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 1.3f, 1.3f));
        cube.AddComponent<HudDemoSpin>();

        // The controls and the states are made before the interface, because Panels fills in the
        // controls' result texts and looks the states up by type.
        var controls = new SceneObject("HUD Demo").AddComponent<HudDemoControls>();
        var states = Flow();
        Interface(controls, states);
    }

    // ---------------------------------------------------------------- game flow

    private static Dictionary<Type, State> Flow()
    {
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        var states = new Dictionary<Type, State>();
        // Each state becomes a component on a child object of its own, named after its type. It is
        // entered twice: in the logic's list, for the flow itself, and in the dictionary, for the
        // interface to find it.
        foreach (var t in new[] { typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                     typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver) })
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var state = (State)child.AddComponent(t);
            logic.States.Add(state);
            states[t] = state;
        }
        // The menu comes first, so nothing is played until Enter moves the flow on to the setup
        // state.
        logic.InitialState = states[typeof(GameStateMenu)];

        var managers = new SceneObject("Managers");
        managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        levels.LevelSourceType = LevelSourceType.Generator;
        levels.LevelGenerator = DataAsset.Create<HudDemoLevels>("HudDemoLevels");
        levels.UseBonusLevels = true;
        // The interface draws five level nodes to go with this five. Change the two together, or
        // the row no longer spans one round up to the bonus level.
        levels.BonusLevelMod = 5;
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<ScoreBridge>();
        // Must agree with the number of life images that Interface adds to the LivesView, also
        // three.
        managers.AddComponent<LivesController>().InitialLives = 3;
        managers.AddComponent<LivesBridge>();
        // The tutorial service is there (so a perfect win can be praised) with no tutorial to play.
        managers.AddComponent<TutorialManager>().UseTutorial = false;
        managers.AddComponent<ProgressController>();
        return states;
    }

    // ---------------------------------------------------------------- interface

    private void Interface(HudDemoControls controls, Dictionary<Type, State> states)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("HUD Canvas");
        // The views sit on the canvas object itself, so later steps can find them there, as Panels
        // does with the ScoreView.
        var root = (RectTransform)canvas.Transform;
        var top = new Vector2(0.5f, 1f);

        // Score and best, top left.
        Caption(root, "Score Caption", new Vector2(0f, 1f), new Vector2(190f, -70f), "SCORE", TextAnchor.MiddleLeft);
        // The anchor (0, 1) is the top left corner and y counts upwards, so negative offsets lead
        // down into the screen. The same holds for the top centre and top right groups.
        var score = Number(root, "Score", new Vector2(0f, 1f), new Vector2(190f, -150f), new Vector2(300f, 140f), 96f, Ink);
        score.Text = "0";
        Caption(root, "Best Caption", new Vector2(0f, 1f), new Vector2(190f, -235f), "BEST", TextAnchor.MiddleLeft).FontSize = 30f;
        var best = Number(root, "Best", new Vector2(0f, 1f), new Vector2(290f, -235f), new Vector2(200f, 50f), 36f, Gold);
        best.Alignment = TextAnchor.MiddleLeft;
        // This has to be added before Panels runs, which fetches it from the root and sets its
        // result-card fields without a null check.
        var scoreView = root.SceneObject.AddComponent<ScoreView>();
        scoreView.CurrentScoreGameplay = score;
        scoreView.HighScoreMenuText = best;
        scoreView.UseGameplayScoreScalingOnChange = true;
        scoreView.CurrentScoreGameplayTransform = score.Transform;
        scoreView.ScoreScalingCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.3f), new Keyframe(1f, 1f));
        scoreView.ScoreFloatingTextTargetTransform = score.RectTransform;
        scoreView.FloatingTextStartOffset = new Vector3(0f, 30f, 0f);
        scoreView.FloatingTextScoreTemplate = ScoreTemplate();

        // Level number and its nodes, top centre.
        var prefix = Number(root, "Level Prefix", top, new Vector2(-55f, -90f), new Vector2(260f, 80f), 54f, Ink);
        // The prefix is aligned right and the number left, so they meet at a fixed gap whether the
        // word is "Level" or "Bonus".
        prefix.Alignment = TextAnchor.MiddleRight;
        prefix.FontStyle = FontStyle.Normal;
        var number = Number(root, "Level Number", top, new Vector2(140f, -90f), new Vector2(100f, 80f), 54f, Gold);
        number.Alignment = TextAnchor.MiddleLeft;
        var levelView = root.SceneObject.AddComponent<LevelView>();
        levelView.LevelPrefixText = prefix;
        levelView.LevelText = number;
        levelView.PrefixTextLevelKey = "Level";
        levelView.PrefixTextBonusLevelKey = "Bonus";
        // The order of adding is the order on screen, from left to right.
        for (int i = 0; i < 5; i++) levelView.LevelAreaNodeList.Add(Node(root, i));

        // Lives, top right.
        var lives = root.SceneObject.AddComponent<LivesView>();
        lives.LifeNormalColor = Heart;
        lives.LifeLostColor = Spent;
        for (int i = 0; i < 3; i++)
        {
            // Anchored at the top right, the discs stand at x = -230, -150 and -70. A step of 80
            // for a width of 64 leaves 16 between them.
            var life = UiKit.Rect("Life " + i, root, Vector2.One, new Vector2(-230f + i * 80f, -110f), new Vector2(64f, 64f)).SceneObject.AddComponent<Image>();
            life.Sprite = _circle;
            life.Color = Heart;
            // A click over a raycast target does not score, so images that are only for show are
            // taken out of the raycast, here and in the other HUD pieces.
            life.RaycastTarget = false;
            lives.LivesImageList.Add(life);
        }

        // Progress bar with its percentage.
        var progress = root.SceneObject.AddComponent<ProgressView>();
        progress.ProgressSlider = ProgressBar(root);
        progress.ProgressText = Number(root, "Progress Percent", top, new Vector2(430f, -300f), new Vector2(140f, 60f), 38f, Ink);
        progress.ProgressText.Text = "0%";
        progress.UseSmoothedProgressDisplay = true;
        progress.UseDeltaUpdatePerFrame = true;
        progress.LerpSpeed = 0.6f;

        // A hint line at the bottom.
        UiKit.Label("Keys", root, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 60f),
            "click +5   P pause   L life   G progress   W win   N next", 34f, Soft);

        // Floating texts: praise in the middle, score gains from where they were earned.
        var middle = UiKit.Rect("Floating Text Root", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(10f, 10f));
        var floating = root.SceneObject.AddComponent<FloatingTextUI>();
        floating.FloatingTextScreenMiddleRoot = middle;
        floating.FloatingTextWordTemplate = WordTemplate();

        Countdown(root);
        Panels(root, controls, states);
        // The marker is built last, which makes it the root's last child, after the cards it has
        // to show over.
        Marker(root, canvas);
    }

    private LevelAreaNode Node(RectTransform root, int i)
    {
        // Subtracting 2 centres the five nodes: x runs -144, -72, 0, 72, 144.
        var rt = UiKit.Rect("Level Node " + i, root, new Vector2(0.5f, 1f), new Vector2((i - 2) * 72f, -175f), new Vector2(46f, 46f));
        var node = rt.SceneObject.AddComponent<LevelAreaNode>();
        node.BGImage = rt.SceneObject.AddComponent<Image>();
        node.BGImage.Sprite = _circle;
        node.BGImage.RaycastTarget = false;
        node.FillImage = UiKit.Rect("Fill", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f)).SceneObject.AddComponent<Image>();
        node.FillImage.Sprite = _circle;
        node.FillImage.RaycastTarget = false;
        node.BGDeselectedColor = new Color(0.45f, 0.48f, 0.58f, 1f);
        node.FillActiveColor = new Color(0.35f, 0.9f, 0.45f, 1f);
        node.FillInactiveColor = new Color(0.2f, 0.22f, 0.3f, 1f);
        // Both calls come after the images and colours are set, so the node starts out deselected
        // and empty in the right colours.
        node.SetBGSelected(false);
        node.SetFillActive(false);
        return node;
    }

    private Slider ProgressBar(RectTransform root)
    {
        var rt = UiKit.Rect("Progress", root, new Vector2(0.5f, 1f), new Vector2(-60f, -300f), new Vector2(760f, 34f));
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = _rounded;
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0f, 0f, 0f, 0.45f);
        back.RaycastTarget = false;
        var slider = rt.SceneObject.AddComponent<Slider>();
        // The slider only displays. Its value comes from the ProgressView, and a player cannot
        // drag it.
        slider.Interactable = false;
        var area = UiKit.CornerRect("Fill Area", rt, Vector2.Zero, new Vector2(760f, 34f));
        var fill = UiKit.ImageAt(area, "Fill", 0f, 0f, 0f, 0f, _rounded, new Color(0.35f, 0.9f, 0.45f));
        fill.RaycastTarget = false;
        // The slider stretches this rectangle to match its value, so the fill needs no width of
        // its own. The value is set afterwards, to start with an empty bar.
        slider.FillRect = fill.RectTransform;
        slider.Value = 0f;
        return slider;
    }

    // The countdown label on its own canvas above the HUD, and a dimming canvas that swallows clicks meanwhile.
    private static void Countdown(RectTransform root) =>
        HudKit.Countdown(root, new Vector2(0f, 120f), 300f, 5, new Color(0.05f, 0.06f, 0.12f, 0.35f), Gold, new Color(0.1f, 0.05f, 0f, 0.8f));

    /// <summary>
    /// Builds the three cards and ties each to its state through ObjectToActivate. Setup, gameplay
    /// and post-over get no card, so the HUD is left uncovered there.
    /// </summary>
    private void Panels(RectTransform root, HudDemoControls controls, Dictionary<Type, State> states)
    {
        var menu = Card(root, "Menu Panel", 620f);
        Title(menu, "HUD DEMO", 150f);
        UiKit.Label("Help", menu, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(820f, 260f),
            "Click to score 5 where you click.\nP pauses, L loses a life, G moves the\nprogress on, W wins, N goes on.", 38f, Soft);
        UiKit.Label("Start", menu, new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), new Vector2(820f, 80f), "Press Enter to start", 50f, Gold,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        states[typeof(GameStateMenu)].ObjectToActivate = menu.SceneObject;

        var result = Card(root, "Result Panel", 520f);
        // The title and the hint start empty because one card serves both endings; HudDemoControls
        // writes them when the level is won or lost.
        controls.ResultTitle = Title(result, "", 140f);
        UiKit.Label("Best Caption", result, new Vector2(0.5f, 0.5f), new Vector2(-60f, 10f), new Vector2(240f, 70f), "Best", 44f, Soft,
            TextAnchor.MiddleRight);
        var best = UiKit.Label("Best", result, new Vector2(0.5f, 0.5f), new Vector2(190f, 10f), new Vector2(240f, 70f), "0", 48f, Gold,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        root.SceneObject.GetComponent<ScoreView>()!.HighScoreGameOver = best;
        var record = UiKit.Label("New Record", result, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(600f, 60f), "New best!", 40f,
            Heart, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Hidden from the start; the ScoreView receives the object to show it for a new record.
        record.SceneObject.SetActive(false);
        root.SceneObject.GetComponent<ScoreView>()!.NewRecordGameOver = record.SceneObject;
        controls.ResultHint = UiKit.Label("Next", result, new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(800f, 70f), "", 42f, Ink);
        states[typeof(GameStateLevelWon)].ObjectToActivate = result.SceneObject;
        // The same object as for the won state, so a change to this card shows after a win and
        // after a loss.
        states[typeof(GameStateGameOver)].ObjectToActivate = result.SceneObject;

        var paused = Card(root, "Pause Panel", 300f);
        Title(paused, "Paused", 40f);
        UiKit.Label("Resume", paused, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(800f, 60f), "P to resume", 40f, Soft);
        states[typeof(GameStatePaused)].ObjectToActivate = paused.SceneObject;

        // The cards start hidden and wait for their states. Left active, all three would lie on
        // top of each other in the first frame.
        foreach (var panel in new[] { menu, result, paused }) panel.SceneObject.SetActive(false);
    }

    // The input marker: a soft disc under the pointer, a solid one while the button is held.
    private void Marker(RectTransform root, Canvas canvas)
    {
        // Anchored to the bottom left corner, the point from which screen pointer positions are
        // counted.
        var rt = UiKit.Rect("Input Marker", root, Vector2.Zero, Vector2.Zero, new Vector2(90f, 90f));
        var unpressed = rt.SceneObject.AddComponent<Image>();
        unpressed.Sprite = _circle;
        unpressed.Color = new Color(1f, 1f, 1f, 0.35f);
        // The marker is always under the pointer. If it took raycasts, each click would count as
        // being over the interface and none would score.
        unpressed.RaycastTarget = false;
        var pressed = UiKit.Rect("Pressed", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).SceneObject.AddComponent<Image>();
        pressed.Sprite = _circle;
        pressed.Color = new Color(0.45f, 0.85f, 1f, 0.9f);
        pressed.RaycastTarget = false;
        var marker = rt.SceneObject.AddComponent<InputTrackerView>();
        marker.Canvas = canvas;
        marker.Transform = rt;
        marker.PressedImage = pressed;
        marker.UnpressedImage = unpressed;
    }

    // ---------------------------------------------------------------- floating-text templates

    /// <summary>Praise words: pop in, rise and fade, then go.</summary>
    private static SceneObject WordTemplate()
    {
        // The template is complete, curve and offset included, before the scope closes on return.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var floating = HudKit.FloatingTextTemplate("Word Text", new Vector2(900f, 180f), 120f, 1.4f, new Color(1f, 0.95f, 0.55f),
                new Color(1f, 0.6f, 0.9f), new Color(0.25f, 0.1f, 0.3f, 1f), opaqueUntil: 0.7f);
            floating.PositionOffset = new Vector3(0f, 220f, 0f);
            // The word grows from 0.3 to 1.2 in the first 15% of the curve, settles at 1 by 30%
            // and keeps that size to the end.
            floating.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1f));
            return floating.SceneObject;
        }
    }

    /// <summary>"+N": flies from where the score was earned to the score, shrinking a little.</summary>
    private static SceneObject ScoreTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            // The duration is the shared flight time, so the text reaches the score as the
            // counting begins.
            var floating = HudKit.FloatingTextTemplate("Score Text", new Vector2(300f, 110f), 80f, ScoreFlightTime, Gold, Color.White,
                new Color(0.3f, 0.15f, 0f, 1f), outlineDistance: 3f, opaqueUntil: 0.85f, endAlpha: 0.2f);
            floating.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1.3f), new Keyframe(1f, 0.7f));
            return floating.SceneObject;
        }
    }

    // ---------------------------------------------------------------- small builders

    private static Text Caption(RectTransform parent, string name, Vector2 anchor, Vector2 position, string text, TextAnchor alignment)
    {
        var label = UiKit.Label(name, parent, anchor, position, new Vector2(300f, 50f), text, 34f, Soft, alignment, FontStyle.Bold);
        return label;
    }

    private static Text Number(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        UiKit.Label(name, parent, anchor, position, size, "", fontSize, color, TextAnchor.MiddleLeft, FontStyle.Bold);

    private Image CardImage(RectTransform parent, string name, float height)
    {
        var image = UiKit.Panel(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(920f, height), new Color(0.08f, 0.09f, 0.16f, 0.9f));
        image.Sprite = _rounded;
        // Slicing keeps the rounded corners at their own size while the middle stretches, so cards
        // of 300, 520 and 620 in height share one sprite.
        image.Type = Image.ImageType.Sliced;
        return image;
    }

    private RectTransform Card(RectTransform parent, string name, float height) => CardImage(parent, name, height).RectTransform;

    private static Text Title(RectTransform card, string text, float y) =>
        UiKit.Label("Title", card, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(860f, 120f), text, 84f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
}

/// <summary>Levels of the HUD demo: every index is a plain level.</summary>
public sealed class HudDemoLevels : LevelGeneratorBaseSO
{
    /// <summary>
    /// The index is ignored and a new record is made on each call. No index gives null, so the
    /// levels do not run out.
    /// </summary>
    public override LevelDataBaseSerializable? GenerateLevel(int levelIndex) => new LevelDataBaseSerializable();
}

/// <summary>Turns the cube in scaled time, so it stands still while the world is frozen.</summary>
public sealed class HudDemoSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(25f, 70f, 0f);

    /// <summary>
    /// In a frame of 0.02 s the defaults give 0.5 degrees about x and 1.4 about y. Turning in world
    /// space keeps those axes fixed while the cube tumbles.
    /// </summary>
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, Space.World);
}

/// <summary>
/// The HUD demo's keys and clicks: Enter starts, a click scores 5 where it lands (not through the
/// countdown's blocker), P pauses and resumes, L loses a life, G adds a tenth of progress, W wins, N goes
/// on from a result. The shown score catches up once the "+5" has reached it, and the result panel says
/// how the level ended.
/// </summary>
public sealed class HudDemoControls : Behaviour
{
    /// <summary>
    /// Both texts are set by the scene builder after this component is created, so the methods that
    /// write them check for null.
    /// </summary>
    public Text? ResultTitle;
    public Text? ResultHint;
    /// <summary>
    /// Seconds per point, so a gain of 5 takes 0.15 s. At 0 the loop below makes up the whole
    /// difference in one frame.
    /// </summary>
    public float CatchUpInterval = 0.03f;

    private float _catchUpDelay;
    private float _catchUp;

    /// <summary>
    /// Without a manager this logs an error and adds no listeners; Update then stops early for the
    /// same reason, so the demo stands still and does not throw.
    /// </summary>
    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("HudDemoControls - no GameplayManager in the scene", this);
            return;
        }
        manager.OnGameWon.AddListener(ShowWon);
        manager.OnGameOver.AddListener(ShowLost);
    }

    protected override void Update()
    {
        var logic = GameLogic.Instance;
        var manager = GameplayManager.Instance;
        if (logic == null || manager == null) return;
        // The state is read once and the branches exclude each other, so a press of P that pauses
        // cannot also resume in the same frame.
        var state = logic.CurrentState;
        // The parentheses matter: && binds tighter than ||, so without them the keypad's Enter
        // would start a level from any state.
        if (state is GameStateMenu && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            logic.ChangeState<GameStateSetup>();
        else if (Input.GetKeyDown(KeyCode.P) && state is GameStateGameplay)
            logic.ChangeState<GameStatePaused>();
        else if (Input.GetKeyDown(KeyCode.P) && state is GameStatePaused)
            logic.ChangeState<GameStateGameplay>();
        else if (Input.GetKeyDown(KeyCode.N) && state is GameStateLevelWon or GameStateGameOver)
            logic.ChangeState<GameStatePostOver>();
        else if (state is GameStateGameplay)
            Play(manager);
        // Runs in each state, not only in gameplay, so points won just before the end still count
        // up behind the result card.
        CatchUpShownScore();
    }

    private void Play(GameplayManager manager)
    {
        if (Input.GetKeyDown(KeyCode.L)) LivesController.Instance?.LoseALife();
        if (Input.GetKeyDown(KeyCode.G))
        {
            var progress = ProgressController.Instance;
            // Capped at 1, so 0.95 goes to 1 and further presses change nothing. With no
            // controller, "?." skips the call and its argument too, so the inner read of progress
            // is not reached.
            progress?.SetProgress(MathF.Min(1f, progress.ProgressValue + 0.1f));
        }
        if (Input.GetKeyDown(KeyCode.W)) manager.GameWon();
        // Clicks over raycast targets do not score, which is how the countdown's blocker holds
        // them off. Without an event system the click counts as free.
        if (Input.GetMouseButtonDown(0) && !(EventSystem.Current?.IsPointerOverObject() ?? false))
        {
            var p = Input.MousePosition;
            ScoreManager.Instance?.AddToCurrentScore(HudDemo.ClickScore, new Vector2(p.X, p.Y));
            // The wait is restarted, not added to: after clicks at 0 s and 0.5 s the count begins
            // at about 1.3 s, when the second text lands.
            _catchUpDelay = HudDemo.ScoreFlightTime;
        }
    }

    /// <summary>
    /// Brings the shown score up to the real one, a point at a time. It does nothing when the shown
    /// score is level or ahead, so it never counts down.
    /// </summary>
    private void CatchUpShownScore()
    {
        var score = ScoreManager.Instance;
        if (score == null || score.DisplayScore >= score.CurrentScore) return;
        if (_catchUpDelay > 0f)
        {
            // Scaled time holds the wait while the world is frozen. The frame that uses up the
            // wait still returns, and counting starts with the next one.
            _catchUpDelay -= Time.DeltaTime;
            return;
        }
        _catchUp += Time.DeltaTime;
        // The loop lets a long frame give several points, and what is left carries over. With
        // steps of 0.016 s, the second frame reaches 0.032, gives one point and keeps 0.002. The
        // second condition stops it from passing the real score.
        while (_catchUp >= CatchUpInterval && score.DisplayScore < score.CurrentScore)
        {
            _catchUp -= CatchUpInterval;
            score.SetDisplayScore(score.DisplayScore + 1);
        }
    }

    /// <summary>
    /// Only the texts are set here; the won state brings up the card.
    /// </summary>
    private void ShowWon(int levelIndex)
    {
        if (ResultTitle != null) ResultTitle.Text = "Level complete!";
        if (ResultHint != null) ResultHint.Text = "N: next level";
    }

    private void ShowLost(int levelIndex)
    {
        if (ResultTitle != null) ResultTitle.Text = "Out of lives";
        if (ResultHint != null) ResultHint.Text = "N: try again";
    }
}

/// <summary>
/// Plays the HUD demo by itself when the environment variable HUD_DEMO is set, for screenshots: from the
/// first level, Enter at 0.3 s (the countdown runs until about 3 s), then two progress steps, a lost life
/// and clicks that score at three points; HUD_DEMO=perfect clicks once and wins with every life. Not part of the game: only the scene builder adds it, and only
/// when asked.
/// </summary>
public sealed class HudDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "HUD_DEMO";

    /// <summary>
    /// Any value that is not empty switches the driver on, but only the exact word "perfect" picks
    /// the second script.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    // Frame, key (or none), pointer position in screen fractions (or none: the pointer stays).
    private static readonly (int Frame, KeyCode Key, Vector2? Click)[] s_script =
    {
        (10, KeyCode.None, new Vector2(0.62f, 0.42f)),
        (20, KeyCode.Return, null),
        (190, KeyCode.G, null),
        (196, KeyCode.G, null),
        (200, KeyCode.L, null),
        (204, KeyCode.None, new Vector2(0.7f, 0.3f)),
        (212, KeyCode.None, new Vector2(0.3f, 0.45f)),
        (220, KeyCode.None, new Vector2(0.55f, 0.22f)),
    };

    // HUD_DEMO=perfect: Enter, a click, then a win with every life.
    private static readonly (int Frame, KeyCode Key, Vector2? Click)[] s_perfectScript =
    {
        (10, KeyCode.None, new Vector2(0.62f, 0.42f)),
        (20, KeyCode.Return, null),
        (200, KeyCode.None, new Vector2(0.4f, 0.35f)),
        (230, KeyCode.W, null),
    };

    private readonly ScriptedPointer _pointer = new();
    /// <summary>
    /// Entries must be in rising frame order, because Update stops at the first one that is not due
    /// yet. They count frames, not seconds: at 60 a second, frame 190 is about 3.2 s, just after
    /// the countdown.
    /// </summary>
    private (int Frame, KeyCode Key, Vector2? Click)[] _script = s_script;
    private int _frame;
    private int _step;

    protected override void Awake()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "perfect") _script = s_perfectScript;
        // Removes the saved level, so the run starts from the first one whatever was played
        // before. This works only if it happens before the level index is loaded.
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        var input = Runtime.Require().Input;
        // The present source is kept before it is replaced. In the other order the pointer would
        // wrap itself, and Poll would call itself without end.
        _pointer.Inner = input.Source;
        input.Source = _pointer;
        Log.Info("HudDemo - playing the HUD demo by itself");
    }

    protected override void Update()
    {
        _frame++;
        // A press lasts from one Update to the next and then becomes a release. This comes before
        // the script step, so a new click is not released in the frame that starts it.
        if (_pointer.Down)
        {
            _pointer.Down = false;
            _pointer.Up = true;
        }
        // Works through all entries that are due. There is one slot for a key and one for a
        // position, so of two keys due in the same frame only the later is sent.
        while (_step < _script.Length && _script[_step].Frame <= _frame)
        {
            var (_, key, click) = _script[_step++];
            if (key != KeyCode.None) _pointer.Key = key;
            if (click is { } c)
            {
                // Fractions become pixels, so the script fits any screen size: (0.62, 0.42) on
                // 1080x1920 is (669.6, 806.4).
                _pointer.Position = new Vector2(c.X * Screen.Width, c.Y * Screen.Height);
                _pointer.HasPosition = true;
                // The entry at frame 10 only places the pointer. The limit of 15 tells it from the
                // later entries, whose positions are also clicks.
                _pointer.Down = _frame > 15;
            }
        }
    }

    /// <summary>Adds the scripted pointer and keys after whatever the host reports, so they win each frame.</summary>
    private sealed class ScriptedPointer : IInputSource
    {
        public IInputSource? Inner;
        public Vector2 Position;
        public bool HasPosition, Down, Up;
        public KeyCode Key = KeyCode.None;
        private KeyCode _release = KeyCode.None;

        /// <summary>
        /// Key and Up are used up by being reported, while Down stays set until the driver's Update
        /// clears it.
        /// </summary>
        public void Poll(InputFeed feed)
        {
            Inner?.Poll(feed);
            // Once set, the position is sent on every poll, so a real mouse cannot pull the
            // pointer away between script steps.
            if (HasPosition) feed.MousePosition(Position);
            // A key goes down in one poll and up in the next. The release comes before the new
            // press, so a key used again, like G, is up before it goes down and registers as
            // pressed anew.
            if (_release != KeyCode.None)
            {
                feed.KeyUp(_release);
                _release = KeyCode.None;
            }
            if (Key != KeyCode.None)
            {
                feed.KeyDown(Key);
                _release = Key;
                Key = KeyCode.None;
            }
            if (Down) feed.MouseButtonDown(0);
            if (Up)
            {
                feed.MouseButtonUp(0);
                Up = false;
            }
        }
    }
}
