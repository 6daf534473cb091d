/*
 * Builds a complete playable round in code and can also play it by script. FlowDemo.Build creates
 * the state objects, managers, level, player and interface, and wires them by reference: buttons
 * switch GameLogic states, and states hold the panel they show. During gameplay FlowDemoPlayer
 * moves the cube and turns trigger contacts into coins, lost lives or a win, while FlowDemoLevel
 * owns the spawned objects and reports progress. FlowDemoHud listens to the managers' events and
 * writes the texts. FlowDemoAutoplay reads the same level and player to plan a path, then acts
 * through simulated pointer input, so the normal input code still runs.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>A small playable round of the game flow: the menu, a level with a player cube (arrow keys,
/// WASD or drag), coins that score, red blocks that cost a life, a damage zone that drains health, a
/// green goal that wins, the lives, the level progress, a result panel with Next or Retry, and the best
/// score kept across runs.</summary>
[SceneEntry(5)]
public class FlowDemo : SceneBuilder
{
    /// <summary>
    /// Interface positions in Build and its helpers are given in this reference frame, with y
    /// counted upwards from the lower edge. The canvas scaler and ToScreen both use these two
    /// values, so they stay in step when the size changes.
    /// </summary>
    public const float ScreenWidth = 540f;
    public const float ScreenHeight = 960f;

    /// <summary>Centres of the buttons in the canvas' 540x960 reference pixels (see <see cref="ToScreen"/>).</summary>
    public static readonly Vector2 PlayButtonCenter = new(ScreenWidth / 2f, 330f);
    public static readonly Vector2 NextButtonCenter = new(ScreenWidth / 2f, 330f);
    public static readonly Vector2 RetryButtonCenter = new(ScreenWidth / 2f, 330f);

    /// <summary>Where a point of the 540x960 reference frame is on the screen: the canvas scales that frame
    /// to fit the screen whole and centres it.</summary>
    public static Vector2 ToScreen(Vector2 reference)
    {
        // The smaller ratio fits the frame whole, and the spare room is split evenly on both
        // sides. On a 1080x1080 screen the scale is min(2, 1.125) = 1.125 and the left margin is
        // (1080 - 607.5) / 2 = 236.25, so the Play button at (270, 330) lands on (540, 371.25).
        // This must match the scaler's Expand mode set in Build, or scripted clicks miss the
        // buttons.
        float w = Screen.Width, h = Screen.Height;
        float scale = MathF.Min(w / ScreenWidth, h / ScreenHeight);
        return new Vector2((w - ScreenWidth * scale) * 0.5f + reference.X * scale, (h - ScreenHeight * scale) * 0.5f + reference.Y * scale);
    }

    public override string Name => "flow-demo";
    public override string Description => "Game flow: menu, a level (arrows/WASD or drag), coins, lives, a damage zone that drains health, progress, win and loss panels, best score";

    public override void Build(Scene scene)
    {
        RenderSettings.SkyColor = new Color(0.16f, 0.18f, 0.24f);
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);

        SceneKit.MainCamera(new Color(0.16f, 0.18f, 0.24f), new Vector3(0f, 13f, -9.5f), new Vector3(0f, 0f, 0.3f)).FieldOfView = 60f;
        SceneKit.Sun(new Vector3(55f, -25f, 0f), 1.05f);
        // The ground's scale is derived from the player's limits, so the floor follows when the
        // field is resized: 4 * 0.2 + 0.1 = 0.9 across and 6.5 * 0.2 + 0.1 = 1.4 deep.
        SceneKit.CheckerGround(new Color(0.36f, 0.40f, 0.46f), new Color(0.30f, 0.34f, 0.40f), new Vector2(4f, 6f),
            new Vector3(FlowDemoPlayer.HalfWidth * 0.2f + 0.1f, 1f, FlowDemoPlayer.HalfDepth * 0.2f + 0.1f));

        // ---- game flow
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        // The states are created before the interface because the buttons and panels below need
        // references to them. The paused state is registered too, but no button or panel here
        // refers to it.
        var menu = AddState<GameStateMenu>(logic);
        var setup = AddState<GameStateSetup>(logic);
        var gameplay = AddState<GameStateGameplay>(logic);
        AddState<GameStatePaused>(logic);
        var lost = AddState<GameStateGameOver>(logic);
        var won = AddState<GameStateLevelWon>(logic);
        var postOver = AddState<GameStatePostOver>(logic);
        logic.InitialState = menu;

        var managers = new SceneObject("Managers");
        var gm = managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        levels.LevelDataManager = Levels();
        var lives = managers.AddComponent<LivesController>();
        lives.InitialLives = 3;
        managers.AddComponent<LivesBridge>();
        managers.AddComponent<ScoreManager>();
        managers.AddComponent<ScoreBridge>();
        var progress = managers.AddComponent<ProgressController>();
        // Half of the level's progress is the point whose passing raises the event that Halfway
        // binds to the floating word.
        progress.ProgressPointValues.Add(0.5f);
        // FlowDemoLevel.Collect hands bonus gems back through Pool.Instance, so the scene needs
        // this component for a collected gem to disappear.
        managers.AddComponent<Pool>();
        managers.AddComponent<GameplayManagerEditorTestBridge>();
        FlowDemoBonusGems.Add(managers.Transform);

        var levelRoot = new SceneObject("Level");
        var level = levelRoot.AddComponent<FlowDemoLevel>();

        var player = Primitives.CreatePrimitive(PrimitiveType.Cube);
        player.Name = "Player";
        SceneKit.Paint(player, new Color(0.25f, 0.55f, 1f), "Player");
        player.GetOrAddComponent<BoxCollider>();
        var body = player.AddComponent<Rigidbody>();
        // FlowDemoPlayer writes the cube's position itself, so the body must not be driven by
        // forces or gravity. It is there for the trigger contacts that OnTriggerEnter handles.
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = player.AddComponent<FlowDemoPlayer>();
        // The player passes touched coins to this level. Without the reference a touched coin
        // would be neither scored nor removed.
        mover.Level = level;
        player.Transform.Position = FlowDemoPlayer.StartPosition;

        // The level and the player take part in the round through this list: both build or reset
        // themselves in Setup, and the player moves in CustomUpdate rather than in a plain Update.
        gm.GameplayBehaviourList.Add(level);
        gm.GameplayBehaviourList.Add(mover);

        // ---- interface
        UiKit.EventSystem();
        var canvasObj = new SceneObject("Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        // Laid out on a 540x960 frame, scaled to fit the screen whole and centred.
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(ScreenWidth, ScreenHeight);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        canvasObj.AddComponent<GraphicRaycaster>();
        var root = canvasObj.Transform;

        // Alpha 0 matters beyond looks: Panel then leaves the image out of pointer raycasts. A HUD
        // that caught the pointer would cover the frame, and FlowDemoPlayer would refuse to start
        // a drag.
        var hudPanel = Panel("HUD", root, new Color(0f, 0f, 0f, 0f));
        // The HUD script sits on the canvas and not on the HUD panel, because it also fills the
        // menu and result panels and has to keep running while the HUD panel is switched off.
        var hud = canvasObj.AddComponent<FlowDemoHud>();
        hud.ScoreText = Label("Score", hudPanel.Transform, new Vector2(20f, ScreenHeight - 60f), new Vector2(250f, 44f), 30f, TextAnchor.MiddleLeft);
        hud.LevelText = Label("Level", hudPanel.Transform, new Vector2(270f, ScreenHeight - 60f), new Vector2(250f, 44f), 30f, TextAnchor.MiddleRight);
        hud.LivesText = Label("Lives", hudPanel.Transform, new Vector2(20f, ScreenHeight - 104f), new Vector2(250f, 40f), 26f, TextAnchor.MiddleLeft);
        hud.LivesText.Color = new Color(1f, 0.45f, 0.45f);
        hud.BestText = Label("Best", hudPanel.Transform, new Vector2(270f, ScreenHeight - 104f), new Vector2(250f, 40f), 24f, TextAnchor.MiddleRight);
        hudPanel.AddComponent<ProgressView>().ProgressSlider = ProgressBar(hudPanel.Transform);
        Halfway(canvasObj, hudPanel.Transform, progress);
        gameplay.ObjectToActivate = hudPanel;

        var menuPanel = Panel("Menu", root, new Color(0.05f, 0.06f, 0.1f, 0.82f));
        Label("Title", menuPanel.Transform, new Vector2(0f, 640f), new Vector2(ScreenWidth, 80f), 56f, TextAnchor.MiddleCenter);
        menuPanel.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Text = "Flow Demo";
        var help = Label("Help", menuPanel.Transform, new Vector2(40f, 450f), new Vector2(ScreenWidth - 80f, 160f), 24f, TextAnchor.MiddleCenter);
        help.Text = "Collect coins, reach the green goal.\nRed blocks cost a life.\nArrow keys, WASD or drag to move.";
        hud.MenuBestText = Label("MenuBest", menuPanel.Transform, new Vector2(0f, 400f), new Vector2(ScreenWidth, 44f), 30f, TextAnchor.MiddleCenter);
        // Play leads to the setup state and not straight to gameplay, since the level's objects
        // have to be built first.
        StateButton("Play", menuPanel.Transform, PlayButtonCenter, new Color(0.2f, 0.65f, 0.35f), setup);
        menu.ObjectToActivate = menuPanel;

        var winPanel = ResultPanel("Won", "Win", root, new Color(0.04f, 0.12f, 0.06f, 0.85f), out var winTitle, out var winScore, out var winBest);
        hud.WinTitleText = winTitle;
        hud.WinScoreText = winScore;
        hud.WinBestText = winBest;
        // Next and Retry both lead to the same post-over state. The buttons themselves do not
        // choose which level follows.
        StateButton("Next", winPanel.Transform, NextButtonCenter, new Color(0.2f, 0.65f, 0.35f), postOver);
        won.ObjectToActivate = winPanel;

        var losePanel = ResultPanel("Lost", "Lose", root, new Color(0.14f, 0.04f, 0.05f, 0.85f), out var loseTitle, out var loseScore, out var loseBest);
        // This is a starting text; FlowDemoHud.ShowLossCause replaces it with the actual cause
        // when the game is over.
        loseTitle.Text = "Out of lives";
        hud.LoseTitleText = loseTitle;
        hud.LoseScoreText = loseScore;
        hud.LoseBestText = loseBest;
        StateButton("Retry", losePanel.Transform, RetryButtonCenter, new Color(0.75f, 0.3f, 0.25f), postOver);
        lost.ObjectToActivate = losePanel;

        FlowDemoExtras.Add(scene, hudPanel.Transform, player, new Vector3(3f, 0f, -4.5f));
        // The panels start hidden and are left to the states that hold them as ObjectToActivate.
        // Switching them off comes last, after their children and components have been put in
        // place.
        foreach (var p in new[] { hudPanel, menuPanel, winPanel, losePanel }) p.SetActive(false);
    }

    /// <summary>
    /// Puts the state on its own child object of the logic and enters it in the logic's list. The
    /// returned component is what the buttons and panels are wired to.
    /// </summary>
    private static T AddState<T>(GameLogic logic) where T : State, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(logic.Transform, false);
        var s = o.AddComponent<T>();
        logic.States.Add(s);
        return s;
    }

    /// <summary>Three levels, played in a loop.</summary>
    private static LevelDataManager Levels()
    {
        var data = DataAsset.Create<LevelDataManager>("FlowDemoLevels");
        // Positions are in world units with y 0.5, the height of the player's centre. Coins should
        // stay within the player's reach, x from -3.5 to 3.5 and z from -6 to 6. The number after
        // the name is the sway of the red blocks, so in these levels it is 0 except in the third,
        // where it is 1.8.
        data.LevelData.Add(Level("Level 1", 0f,
            new[] { new Vector3(-2f, 0.5f, -2.5f), new Vector3(2f, 0.5f, -1f), new Vector3(-1.5f, 0.5f, 1f), new Vector3(1.5f, 0.5f, 2.5f), new Vector3(0f, 0.5f, 4f) },
            new[] { new Vector3(0f, 0.5f, 0.5f) }));
        data.LevelData.Add(Level("Level 2", 0f,
            new[] { new Vector3(-3f, 0.5f, -3f), new Vector3(3f, 0.5f, -3f), new Vector3(0f, 0.5f, -1f), new Vector3(-2.5f, 0.5f, 1.5f), new Vector3(2.5f, 0.5f, 1.5f), new Vector3(0f, 0.5f, 3.5f) },
            new[] { new Vector3(-1.5f, 0.5f, -2f), new Vector3(1.5f, 0.5f, 0.5f), new Vector3(-1f, 0.5f, 3f) }));
        data.LevelData.Add(Level("Level 3", 1.8f,
            new[] { new Vector3(-3f, 0.5f, -2f), new Vector3(3f, 0.5f, -2f), new Vector3(-3f, 0.5f, 2f), new Vector3(3f, 0.5f, 2f), new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 4f) },
            new[] { new Vector3(0f, 0.5f, -2.5f), new Vector3(0f, 0.5f, 1.2f), new Vector3(0f, 0.5f, 3f) }));
        return data;
    }

    private static FlowDemoLevelSO Level(string name, float hazardSway, Vector3[] coins, Vector3[] hazards)
    {
        var so = DataAsset.Create<FlowDemoLevelSO>(name);
        so.Record.Coins.AddRange(coins);
        so.Record.Hazards.AddRange(hazards);
        so.Record.HazardSway = hazardSway;
        // The goal stands in the middle near the far end, at z = 6.5 - 0.8 = 5.7. That is inside
        // the player's limit of 6, so the cube's centre can get onto it.
        so.Record.Goal = new Vector3(0f, 0.05f, FlowDemoPlayer.HalfDepth - 0.8f);
        return so;
    }

    // ---- UI helpers: panels are the 540x960 frame centred on the canvas; rects in them are placed from the
    // panel's lower-left corner in reference pixels

    // The level's progress as a bar across the top.
    private static Slider ProgressBar(Transform parent)
    {
        // The bar is 500 wide and 18 high, with its lower edge at 960 - 136 = 824. The fill area
        // is inset by 2 on each side, which gives 496 by 14; change both sizes together to keep
        // the border even.
        var back = UiKit.PlainImage("ProgressBack", parent, new Vector2(20f, ScreenHeight - 136f), new Vector2(ScreenWidth - 40f, 18f), new Color(0f, 0f, 0f, 0.45f));
        var slider = back.SceneObject.AddComponent<Slider>();
        // The slider serves as a display, so the player must not be able to drag it.
        slider.Interactable = false;
        var area = UiKit.CornerRect("ProgressFillArea", back.Transform, new Vector2(2f, 2f), new Vector2(ScreenWidth - 44f, 14f));
        slider.FillRect = UiKit.PlainImage("ProgressFill", area, Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.9f, 0.45f)).RectTransform;
        slider.Value = 0f;
        return slider;
    }

    // "Halfway!" rises under the bar when the level's progress passes its point. Its root stays active when
    // the HUD is hidden, so a word still rising at the level's end finishes instead of starting over later.
    private static void Halfway(SceneObject canvas, Transform hud, ProgressController progress)
    {
        // The offset is counted from the canvas centre: 480 - 175 = 305 above it, which is 785
        // from the lower edge and so below the bar at 824.
        var root = UiKit.Rect("FloatingTextRoot", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, ScreenHeight / 2f - 175f), Vector2.Zero);
        var service = canvas.AddComponent<FloatingTextUI>();
        service.FloatingTextScreenMiddleRoot = root;
        service.FloatingTextWordTemplate = ToastTemplate();
        var praise = hud.SceneObject.AddComponent<SpawnFloatingTextEffect>();
        // Clearing first leaves "Halfway!" as the one text to spawn, whatever the list held
        // before.
        praise.TextList.Clear();
        praise.TextList.Add("Halfway!");
        progress.OnReportProgressPointPassedEngineEvent.Bind(praise.Spawn);
    }

    private static SceneObject ToastTemplate()
    {
        // What is created inside this scope is built as a template to be copied for each word, not
        // as a live object of the scene, so the creation of the whole object has to stay within
        // the using block.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject("Toast", true);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(ScreenWidth, 50f);
            var label = o.AddComponent<Text>();
            label.FontSize = 32f;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
            var floating = o.AddComponent<FloatingText>();
            floating.Enabled = false;
            floating.Duration = 1.2f;
            // Unscaled time lets the word run to its end even when the game's time scale is
            // lowered or set to zero.
            floating.UseUnscaledTime = true;
            floating.Text = label;
            floating.GraphicsToColor.Add(label);
            floating.PositionOffset = new Vector3(0f, 30f, 0f);
            var green = new Color(0.5f, 1f, 0.6f);
            // The colour stays the same green throughout. The alpha holds at 1 up to three
            // quarters of the gradient and then falls to 0, so the word is readable for most of
            // its run and fades at the end.
            floating.Gradient.SetKeys(new[] { new GradientColorKey(green, 0f), new GradientColorKey(green, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.75f), new GradientAlphaKey(0f, 1f) });
            var remove = o.AddComponent<DestroyEffect>();
            // A finished word removes its own object, so spawned words do not pile up under the
            // root.
            floating.OnCompleted.Bind(remove.DestroyThisSceneObject);
            return o;
        }
    }

    private static SceneObject Panel(string name, Transform parent, Color color)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ScreenWidth, ScreenHeight));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        // A visible panel catches the pointer, which keeps a press on it from starting a drag of
        // the player behind it. A fully transparent one lets presses through to the field.
        img.RaycastTarget = color.A > 0f;
        return rt.SceneObject;
    }

    // A full-screen result panel with its title, score and best score lines ("<prefix>Title" and so on).
    private static SceneObject ResultPanel(string name, string prefix, Transform root, Color color, out Text title, out Text score, out Text best)
    {
        var panel = Panel(name, root, color);
        // The three texts are handed back empty, and Build passes them to FlowDemoHud, which fills
        // them from the managers' events.
        title = Label(prefix + "Title", panel.Transform, new Vector2(0f, 600f), new Vector2(ScreenWidth, 80f), 48f, TextAnchor.MiddleCenter);
        score = Label(prefix + "Score", panel.Transform, new Vector2(0f, 510f), new Vector2(ScreenWidth, 50f), 34f, TextAnchor.MiddleCenter);
        best = Label(prefix + "Best", panel.Transform, new Vector2(0f, 450f), new Vector2(ScreenWidth, 50f), 28f, TextAnchor.MiddleCenter);
        return panel;
    }

    // A button captioned with its name that changes the game state to target.
    private static void StateButton(string name, Transform parent, Vector2 center, Color color, State target)
    {
        // The name serves twice, as the object's name and as the caption, so renaming the object
        // changes what the player reads.
        var button = Button(name, parent, center, name, color);
        var effect = button.SceneObject.AddComponent<EffectChangeGameState>();
        effect.GameState = target;
        button.OnClick.Bind(effect.Execute);
    }

    private static Text Label(string name, Transform parent, Vector2 min, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var t = UiKit.CornerRect(name, parent, min, size).SceneObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = Color.White;
        // Labels stay out of pointer raycasts, so a caption does not take the click meant for the
        // button under it and HUD texts do not block a drag.
        t.RaycastTarget = false;
        return t;
    }

    private static Button Button(string name, Transform parent, Vector2 center, string caption, Color color)
    {
        var size = new Vector2(240f, 84f);
        // The image is placed by its lower-left corner, so half the size is taken off the centre.
        // A centre of (270, 330) gives the corner (150, 288), and the button covers x 150 to 390
        // and y 288 to 372.
        var img = UiKit.PlainImage(name, parent, center - size / 2f, size, color);
        img.RaycastTarget = true;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var label = Label("Caption", img.Transform, Vector2.Zero, size, 38f, TextAnchor.MiddleCenter);
        label.Text = caption;
        return b;
    }
}

/// <summary>The flow demo played by a scripted pointer, for looking at it without hands: the menu,
/// level 1, its result, level 2 and on through the levels. Run it with --frames to stop at a chosen moment.</summary>
[SceneEntry(6)]
public sealed class FlowDemoScripted : FlowDemo
{
    public override string Name => "flow-demo-scripted";
    public override string Description => "The flow demo played by a scripted pointer (menu, level, result, next level)";

    public override void Build(Scene scene)
    {
        // The normal scene is built first; the autoplay then works on its objects and changes
        // nothing in how they are set up.
        base.Build(scene);
        new SceneObject("Autoplay").AddComponent<FlowDemoAutoplay>();
    }
}

/// <summary>Feeds scripted pointer input: presses Play, drags the player around the red blocks and the
/// damage zone to the nearest coin it can reach and then to the goal, and presses Next or Retry on the
/// result panel.</summary>
public sealed class FlowDemoAutoplay : Behaviour
{
    /// <summary>
    /// Frames to wait in a state before the click. The counter is already 1 in the first frame of a
    /// state, so a value of 0 would mean no click at all.
    /// </summary>
    public int MenuFrames = 45;
    public int ResultFrames = 100;

    private readonly ScriptedInputSource _input = new();
    private readonly List<PickupScoreComponent> _coins = new();
    private readonly List<FlowDemoHazard> _hazards = new();
    private State? _state;
    private int _frames;
    private bool _pressed;
    /// <summary>
    /// The lives seen last. No real count equals -1, so the first check in gameplay stores the
    /// count and waits one frame before taking hold of the player.
    /// </summary>
    private int _lives = -1;

    /// <summary>
    /// From here on the runtime takes its input from the script, so the player and the buttons
    /// react to the scripted pointer through their usual code.
    /// </summary>
    protected override void Start() => Runtime.Require().Input.Source = _input;

    protected override void Update()
    {
        var state = GameLogic.Instance?.CurrentState;
        if (state != _state)
        {
            _state = state;
            _frames = 0;
            // A button still held from the last drag is let go on a change of state, so that the
            // later click on a result panel begins with a fresh press.
            if (_pressed) _input.ReleaseButton(0);
            _pressed = false;
        }
        _frames++;
        switch (state)
        {
            // Comparing with == gives a single click per stay in the state; the counter starts
            // again when the state changes.
            case GameStateMenu when _frames == MenuFrames:
                _input.Click(FlowDemo.ToScreen(PlayButtonCenter));
                break;
            case GameStateGameplay when _frames > 20:
                int lives = LivesController.Instance?.CurrentLives ?? 0;
                if (lives != _lives)
                {
                    // Sent back to the start: let go and take hold of the player again.
                    _lives = lives;
                    // A lost life makes ReturnToStart end the drag, and the player starts a new
                    // one only on a fresh press. Releasing now and leaving the switch puts the
                    // release and the next press in different frames; holding on would leave the
                    // cube standing at the start.
                    if (_pressed) _input.ReleaseButton(0);
                    _pressed = false;
                    break;
                }
                var cam = Camera.Main;
                if (cam == null || !NextTarget(out var target)) break;
                // The target has the height of the player's centre, the same height at which
                // PointerOnFloor meets the pointer's ray. The screen point therefore leads back to
                // the same place on the field.
                var s = cam.WorldToScreenPoint(target);
                _input.MoveTo(new Vector2(s.X, s.Y));
                if (!_pressed) _input.PressButton(0);
                _pressed = true;
                break;
            case GameStateLevelWon when _frames == ResultFrames:
                _input.Click(FlowDemo.ToScreen(NextButtonCenter));
                break;
            case GameStateGameOver when _frames == ResultFrames:
                _input.Click(FlowDemo.ToScreen(RetryButtonCenter));
                break;
        }
    }

    private static readonly Vector2 PlayButtonCenter = FlowDemo.PlayButtonCenter;
    private static readonly Vector2 NextButtonCenter = FlowDemo.NextButtonCenter;
    private static readonly Vector2 RetryButtonCenter = FlowDemo.RetryButtonCenter;

    // Where the player is dragged next: the first corner of the shortest way around the red blocks (and the
    // damage zone) to the nearest coin that can be reached, else to the goal.
    private bool NextTarget(out Vector3 target)
    {
        target = default;
        var level = FindObjectOfType<FlowDemoLevel>();
        var root = level?.Root;
        if (root == null || !root.IsAlive) return false;
        var player = FindObjectOfType<FlowDemoPlayer>();
        if (player == null) return false;
        var from3 = player.Transform.Position;
        var from = new Vector2(from3.X, from3.Z);
        CollectObstacles(root);

        float bestLength = float.MaxValue;
        var bestStep = Vector2.Zero;
        _coins.Clear();
        root.GetComponentsInChildren(_coins);
        for (int i = 0; i < _coins.Count; i++)
        {
            var c = _coins[i].Transform.Position;
            // Near enough to pick the coin up: the coin itself or a point beside it that is clear of blocks.
            for (int k = 0; k < CoinApproaches.Length; k++)
            {
                // The approaches are tried in order, the coin's own place first, and the first
                // reachable one stands for the coin, even if a later one would be nearer. A coin
                // with no reachable approach is skipped.
                var goal = ClampToField(new Vector2(c.X, c.Z) + CoinApproaches[k]);
                if (InsideObstacle(goal)) continue;
                if (!ShortestWay(from, goal, out var step, out float length)) continue;
                if (length < bestLength)
                {
                    bestLength = length;
                    bestStep = step;
                }
                break;
            }
        }
        // The length is still at its starting value, so no coin is left or none can be reached,
        // and the goal is next.
        if (bestLength == float.MaxValue)
        {
            var win = root.GetComponentInChildren<WinLoseGameEffect>();
            if (win == null) return false;
            var g = win.Transform.Position;
            if (!ShortestWay(from, ClampToField(new Vector2(g.X, g.Z)), out bestStep, out _)) return false;
        }
        // Planning is done in two dimensions, where the vector's Y is the world's Z; it is turned
        // back here.
        target = new Vector3(bestStep.X, from3.Y, bestStep.Y);
        return true;
    }

    private static readonly Vector2[] CoinApproaches =
    {
        Vector2.Zero, new(0.6f, 0f), new(-0.6f, 0f), new(0f, 0.6f), new(0f, -0.6f),
    };

    /// <summary>
    /// The planner's field ends 0.05 inside the player's own limits: 3.45 against 3.5 across and
    /// 5.95 against 6 in depth. Planned points are thus places the cube can really reach, which
    /// would not hold if the margin fell below 0.5.
    /// </summary>
    private const float FieldX = FlowDemoPlayer.HalfWidth - 0.55f;
    private const float FieldZ = FlowDemoPlayer.HalfDepth - 0.55f;
    private const float PlayerHalf = 0.5f;
    private const float Clearance = 0.1f;
    /// <summary>
    /// Corner points lie this far outside the grown boxes, so a path around a corner does not touch
    /// the box itself.
    /// </summary>
    private const float CornerOffset = 0.15f;

    // Boxes on the floor (centre and half size) the player's centre must keep out of: each red block grown
    // by the player's half size (and, for a swaying one, by its whole sway), and the damage zone.
    private readonly Vector4[] _obstacles = new Vector4[16];
    private int _obstacleCount;
    /// <summary>
    /// Room for the start, the goal and four corners for each of 16 obstacles, 66 in all. The four
    /// arrays share one index, where 0 is the start and 1 the goal; a larger _obstacles needs all
    /// of them enlarged with it.
    /// </summary>
    private readonly Vector2[] _nodes = new Vector2[2 + 4 * 16];
    private readonly float[] _distance = new float[2 + 4 * 16];
    private readonly int[] _previous = new int[2 + 4 * 16];
    private readonly bool[] _settled = new bool[2 + 4 * 16];

    private void CollectObstacles(SceneObject root)
    {
        _obstacleCount = 0;
        _hazards.Clear();
        root.GetComponentsInChildren(_hazards);
        for (int i = 0; i < _hazards.Count && _obstacleCount < _obstacles.Length; i++)
        {
            var h = _hazards[i];
            // The middle of the sway is used and not the present position, so the box stays put
            // while the block moves and the planned way does not flicker.
            var c = h.SweepCenter;
            var half = h.Transform.LossyScale * 0.5f;
            // Sway widens X alone, as blocks move sideways. A standing block scaled 1.4 by 0.6
            // gets 0.7 + 0.5 + 0.1 = 1.3 and 0.3 + 0.5 + 0.1 = 0.9. With a sway of 1.8 the first
            // becomes 3.1, and its corners at 3.25 still fit within the field's 3.45.
            _obstacles[_obstacleCount++] = new Vector4(c.X, c.Z, half.X + h.Sway + PlayerHalf + Clearance, half.Z + PlayerHalf + Clearance);
        }
        var zone = FindObjectOfType<HealthChangeOverTime>();
        if (zone != null && _obstacleCount < _obstacles.Length)
        {
            var p = zone.Transform.Position;
            var half = zone.Transform.LossyScale * 0.5f;
            _obstacles[_obstacleCount++] = new Vector4(p.X, p.Z, half.X + PlayerHalf + Clearance, half.Z + PlayerHalf + Clearance);
        }
    }

    private static Vector2 ClampToField(Vector2 p) => new(Math.Clamp(p.X, -FieldX, FieldX), Math.Clamp(p.Y, -FieldZ, FieldZ));

    private bool InsideObstacle(Vector2 p)
    {
        for (int i = 0; i < _obstacleCount; i++)
        {
            var b = _obstacles[i];
            // The comparison is strict, so a point exactly on the edge counts as outside, in
            // agreement with Slab.
            if (MathF.Abs(p.X - b.X) < b.Z && MathF.Abs(p.Y - b.Y) < b.W) return true;
        }
        return false;
    }

    // The shortest way from a to b through the corners of the obstacles (a tiny visibility graph); the
    // first point to head for and the whole length. Boxes the start stands in are ignored, so the player
    // can always walk out of one.
    private bool ShortestWay(Vector2 a, Vector2 b, out Vector2 first, out float length)
    {
        first = b;
        length = 0f;
        int n = 0;
        _nodes[n++] = a;
        _nodes[n++] = b;
        for (int i = 0; i < _obstacleCount; i++)
        {
            var o = _obstacles[i];
            for (int k = 0; k < 4; k++)
            {
                // Bit 0 of k picks the side in X and bit 1 the side in Z, so k = 0 to 3 gives the
                // four corners. Clamping can push a corner into its own box: with centre 1 and
                // half size 3.1 the right corner 4.25 becomes 3.45, which is short of the edge at
                // 4.1. It is then dropped, as there is no room to pass on that side.
                var corner = ClampToField(new Vector2(
                    o.X + ((k & 1) == 0 ? -1f : 1f) * (o.Z + CornerOffset),
                    o.Y + ((k & 2) == 0 ? -1f : 1f) * (o.W + CornerOffset)));
                if (!InsideObstacle(corner)) _nodes[n++] = corner;
            }
        }
        for (int i = 0; i < n; i++)
        {
            _distance[i] = float.MaxValue;
            _previous[i] = -1;
            _settled[i] = false;
        }
        _distance[0] = 0f;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!_settled[i] && _distance[i] < float.MaxValue && (u < 0 || _distance[i] < _distance[u])) u = i;
            // No unsettled node has a known distance any more, so the goal is cut off.
            if (u < 0) return false;
            // The goal is now the nearest open node, so its distance is final and the rest need
            // not be looked at.
            if (u == 1) break;
            _settled[u] = true;
            for (int v = 0; v < n; v++)
            {
                if (_settled[v] || !SegmentClear(_nodes[u], _nodes[v], a)) continue;
                float d = _distance[u] + Vector2.Distance(_nodes[u], _nodes[v]);
                if (d < _distance[v]) { _distance[v] = d; _previous[v] = u; }
            }
        }
        length = _distance[1];
        // Walks back from the goal until the node whose predecessor is the start. For the way 0,
        // 5, 9, 1 it goes from 1 to 9 to 5 and stops, as the predecessor of 5 is 0. On a direct
        // way the loop does not run and the first point is the goal itself.
        int step = 1;
        while (_previous[step] > 0) step = _previous[step];
        first = _nodes[step];
        return true;
    }

    /// <summary>
    /// Tells whether the straight line from a to b misses the obstacles. The two Slab calls narrow
    /// one shared range of the line, first in X and then in Z; the line crosses a box when some of
    /// that range is left after both. The start is the way's own beginning, not a, so a box it
    /// stands in is ignored for later links as well.
    /// </summary>
    private bool SegmentClear(Vector2 a, Vector2 b, Vector2 start)
    {
        for (int i = 0; i < _obstacleCount; i++)
        {
            var o = _obstacles[i];
            if (MathF.Abs(start.X - o.X) < o.Z && MathF.Abs(start.Y - o.Y) < o.W) continue;
            float t0 = 0f, t1 = 1f;
            if (Slab(a.X - o.X, b.X - a.X, o.Z, ref t0, ref t1) && Slab(a.Y - o.Y, b.Y - a.Y, o.W, ref t0, ref t1)) return false;
        }
        return true;
    }

    /// <summary>
    /// Narrows t0 to t1, as fractions of the line, to the part within half of the box's centre on
    /// one axis. With start -3, delta 6 and half 1.3 that is 0.283 to 0.717. An empty or
    /// single-point range returns false, so merely touching an edge does not count as crossing.
    /// </summary>
    private static bool Slab(float start, float delta, float half, ref float t0, ref float t1)
    {
        // A line that hardly moves on this axis is inside for its whole length or not at all.
        // Handling it here avoids dividing by about zero, and the range stays as it was.
        if (MathF.Abs(delta) < 1e-6f) return MathF.Abs(start) < half;
        float ta = (-half - start) / delta, tb = (half - start) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 < t1;
    }
}

/// <summary>One level of the flow demo: where the coins, the red blocks and the goal are.</summary>
[Serializable]
public sealed class FlowDemoLevelRecord : LevelDataBaseSerializable
{
    public List<Vector3> Coins = new();
    public List<Vector3> Hazards = new();
    public Vector3 Goal;
    /// <summary>How far the red blocks sway sideways (0: they stand still).</summary>
    public float HazardSway;
}

public sealed class FlowDemoLevelSO : LevelDataBaseSO
{
    public FlowDemoLevelRecord Record = new();

    /// <summary>
    /// Hands out the stored record itself, not a copy, so readers such as FlowDemoLevel.Setup must
    /// not change it.
    /// </summary>
    public override LevelDataBaseSerializable? GetSerializableLevelData() => Record;
}

/// <summary>Builds the current level's objects at setup, counts the coins for the progress bar and
/// removes everything at the teardown.</summary>
public sealed class FlowDemoLevel : GameplayBehaviourBase
{
    private SceneObject? _root;
    private int _coins;
    private int _collected;

    public int CoinCount => _coins;
    public int Collected => _collected;
    public SceneObject? Root => _root;

    /// <summary>
    /// Can be called again without an Unsetup in between, because what the last level left is
    /// cleared first. If the current level has no fitting record, null included, an error is logged
    /// and the root stays empty with a coin count of 0.
    /// </summary>
    public override void Setup()
    {
        Clear();
        _root = new SceneObject("LevelObjects");
        _root.Transform.SetParent(Transform, false);
        _collected = 0;
        _coins = 0;
        if (LevelManager.Instance?.CurrentLevelData is not FlowDemoLevelRecord record)
        {
            Log.Error("FlowDemoLevel - the current level has no flow demo record", this);
            return;
        }

        var coinMat = SceneKit.Lit(new Color(1f, 0.82f, 0.2f), "Coin");
        foreach (var p in record.Coins)
        {
            var coin = SceneKit.Primitive(PrimitiveType.Cylinder, "Coin", coinMat, _root.Transform, p, new Vector3(0.7f, 0.08f, 0.7f));
            // Tips the flat cylinder onto its edge so the coin stands upright; FlowDemoSpin then
            // turns it about the world's vertical axis.
            coin.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            TriggerOf<SphereCollider>(coin);
            coin.AddComponent<PickupScoreComponent>().ScoreAmount = 10;
            coin.AddComponent<OnDisableRefreshScore>();
            coin.AddComponent<FlowDemoSpin>();
            _coins++;
        }

        var hazardMat = SceneKit.Lit(new Color(0.9f, 0.2f, 0.2f), "Hazard");
        foreach (var p in record.Hazards)
        {
            var block = SceneKit.Primitive(PrimitiveType.Cube, "Hazard", hazardMat, _root.Transform, p, new Vector3(1.4f, 0.9f, 0.6f));
            TriggerOf<BoxCollider>(block);
            block.AddComponent<FlowDemoHazard>().Sway = record.HazardSway;
        }

        var goal = SceneKit.Primitive(PrimitiveType.Cylinder, "Goal", SceneKit.Lit(new Color(0.3f, 0.9f, 0.4f), "Goal"), _root.Transform,
            record.Goal, new Vector3(1.6f, 0.05f, 1.6f));
        var goalTrigger = TriggerOf<BoxCollider>(goal);
        // The size is multiplied by the object's scale, and the goal is a flat disc: 20 * 0.05
        // makes the trigger 1 high. Its footprint remains 1.6 by 1.6.
        goalTrigger.Size = new Vector3(1f, 20f, 1f);
        goal.AddComponent<WinLoseGameEffect>();
    }

    public override void Unsetup(bool isQuittingGameplay) => Clear();

    // The object's only collider, a trigger of the given shape.
    private static T TriggerOf<T>(SceneObject o) where T : Collider, new()
    {
        // Colliders of another shape are removed at once, so no solid one is left beside the
        // trigger. A collider that already has the wanted type is kept and reused.
        foreach (var c in o.GetComponents<Collider>())
            if (c is not T) DestroyImmediate(c);
        var trigger = o.GetOrAddComponent<T>();
        trigger.IsTrigger = true;
        return trigger;
    }

    /// <summary>Collects a coin: scores it at its place on the screen, removes it and moves the progress on.</summary>
    public void Collect(PickupScoreComponent coin)
    {
        // Skips a coin that is already destroyed, so it is not scored or counted again.
        if (!coin.IsAlive) return;
        var cam = Camera.Main;
        // The position is read before the coin is removed. With no main camera the score is still
        // given, at screen point (0, 0).
        var screen = cam != null ? cam.WorldToScreenPoint(coin.Transform.Position) : Vector3.Zero;
        ScoreManager.Instance?.AddToCurrentScore(coin.ScoreAmount, new Vector2(screen.X, screen.Y));
        if (coin.GetComponent<FlowDemoGem>() != null)
        {
            // Bonus gems belong to the pool and do not count towards the level's progress.
            Pool.Instance?.Despawn(coin.Transform);
            return;
        }
        Destroy(coin.SceneObject);
        _collected++;
        // The cast keeps this from being a whole-number division, which would stay at 0 until the
        // last coin. With level 1's five coins the third gives 0.6; with six coins the third gives
        // exactly 0.5. The check for zero covers a level without coins.
        if (_coins > 0) ProgressController.Instance?.SetProgress(_collected / (float)_coins);
    }

    private void Clear()
    {
        // The old objects go at once, so Setup can build the next level in the same call without
        // both being present. The coin counts are kept until the next Setup, while a null Root
        // tells the autoplay that there is nothing to head for.
        if (_root != null && _root.IsAlive) DestroyImmediate(_root);
        _root = null;
    }
}

/// <summary>The player cube: moved by the arrow keys or WASD, or dragged along the floor; collects
/// coins, loses a life on red blocks (back to the start) and wins on the goal.</summary>
public sealed class FlowDemoPlayer : GameplayBehaviourBaseUpdateable
{
    /// <summary>
    /// Half the field's size in world units. The ground, the goal, the start position and the
    /// autoplay's planning are derived from these two values, but the coins and red blocks in the
    /// level data are not.
    /// </summary>
    public const float HalfWidth = 4f;
    public const float HalfDepth = 6.5f;
    /// <summary>
    /// One unit in from the near edge, at z = -5.5. The y of 0.5 is also the height the cube is
    /// held at and the height at which the pointer is measured.
    /// </summary>
    public static readonly Vector3 StartPosition = new(0f, 0.5f, -HalfDepth + 1f);

    public float Speed = 6f;
    public FlowDemoLevel? Level;

    private bool _dragging;

    public override void Setup()
    {
        base.Setup();
        Transform.Position = StartPosition;
        _dragging = false;
    }

    public override void CustomUpdate()
    {
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        var move = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        // Normalising keeps diagonal movement at the same speed as straight movement. The check
        // for zero is needed because normalising a zero vector gives NaN, which would spoil the
        // position.
        if (move != Vector3.Zero) pos += Vector3.Normalize(move) * Speed * dt;

        // A drag begins only with a press that is not on the interface and then lasts until the
        // button is released, wherever the pointer goes. Holding the button is not enough to start
        // one.
        if (Input.GetMouseButtonDown(0)) _dragging = !(EventSystem.Current?.IsPointerOverObject() ?? false);
        if (!Input.GetMouseButton(0)) _dragging = false;
        if (_dragging && PointerOnFloor(out var target))
        {
            var to = target - pos;
            to.Y = 0f;
            float step = Speed * 1.5f * dt;
            // Dragging moves at 1.5 times the key speed, 9 units a second by default. When the
            // pointer is nearer than one step the cube goes right to it, which avoids overshooting
            // and also normalising a zero vector.
            pos += to.Length() <= step ? to : Vector3.Normalize(to) * step;
        }

        // The cube's half size of 0.5 is taken off, so its sides stop at the edge of the field:
        // the centre stays within 3.5 in X and 6 in Z, after both keys and drag.
        pos.X = Math.Clamp(pos.X, -HalfWidth + 0.5f, HalfWidth - 0.5f);
        pos.Z = Math.Clamp(pos.Z, -HalfDepth + 0.5f, HalfDepth - 0.5f);
        pos.Y = StartPosition.Y;
        Transform.Position = pos;
    }

    /// <summary>Puts the player back at the start (after a red block, or when its health ran out).</summary>
    public void ReturnToStart()
    {
        Transform.Position = StartPosition;
        // Ends the drag as well, since a held pointer would otherwise pull the cube straight back
        // to where it came from.
        _dragging = false;
    }

    private static bool PointerOnFloor(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        // The plane lies at y = 0.5, the height of the cube's centre, and not on the ground. The
        // camera looks down at an angle, so a point taken at ground level would be shifted from
        // where the cube appears under the pointer.
        var floor = new Platform.Plane(Vector3.UnitY, -StartPosition.Y);
        if (!floor.Raycast(ray, out float enter)) return false;
        point = ray.GetPoint(enter);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Contacts count only while gameplay is running, so a touch during setup or after the end
        // changes neither score nor lives.
        if (!IsUpdatingInGameplay) return;
        var coin = other.GetComponentInParent<PickupScoreComponent>();
        if (coin != null)
        {
            Level?.Collect(coin);
            return;
        }
        if (other.GetComponent<FlowDemoHazard>() != null)
        {
            // The cube is moved back before the life is taken, so whatever LoseALife sets off
            // already finds it at the start.
            ReturnToStart();
            LivesController.Instance?.LoseALife();
            return;
        }
        other.GetComponent<WinLoseGameEffect>()?.WinGame();
    }
}

/// <summary>A red block; sways sideways when the level asks for it.</summary>
public sealed class FlowDemoHazard : Behaviour
{
    public float Sway;
    private Vector3 _origin;
    private bool _hasOrigin;
    private float _t;

    /// <summary>The middle of the block's sway (where it stands when it does not sway).</summary>
    public Vector3 SweepCenter => _hasOrigin ? _origin : Transform.Position;

    protected override void Start()
    {
        _origin = Transform.Position;
        _hasOrigin = true;
    }

    protected override void Update()
    {
        if (Sway <= 0f) return;
        _t += Time.DeltaTime;
        // The position is worked out from the origin each time and not added up, so it cannot
        // drift. The block begins in the middle, stays within Sway to either side and takes 2π /
        // 1.6, about 3.9 seconds, for a full swing.
        Transform.Position = _origin + new Vector3(MathF.Sin(_t * 1.6f) * Sway, 0f, 0f);
    }
}

/// <summary>Turns a coin.</summary>
public sealed class FlowDemoSpin : Behaviour
{
    /// <summary>
    /// 120 degrees a second is one turn in 3 seconds. World space is needed because the coin lies
    /// tipped over, and its own Y axis is not vertical.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, 120f * Time.DeltaTime, 0f), Space.World);
}

/// <summary>Shows the score, best score, lives and level, catches the displayed score up step by step,
/// and fills the menu and result panels.</summary>
public sealed class FlowDemoHud : Behaviour
{
    public Text? ScoreText, BestText, LivesText, LevelText, MenuBestText;
    public Text? WinTitleText, WinScoreText, WinBestText, LoseTitleText, LoseScoreText, LoseBestText;
    public float CatchUpInterval = 0.02f;

    private float _catchUp;

    protected override void Start()
    {
        var score = ScoreManager.Instance;
        if (score != null)
        {
            // The events report changes, so after adding each listener the present value is shown
            // once by hand; otherwise the texts would stay empty until something changed. A
            // manager that is missing is passed over.
            score.OnDisplayScoreChanged.AddListener(ShowDisplayScore);
            score.OnCurrentScoreChanged.AddListener(ShowScore);
            score.OnMaxScoreChanged.AddListener(ShowBest);
            ShowDisplayScore(score.DisplayScore);
            ShowScore(score.CurrentScore);
            ShowBest(score.MaxScore);
        }
        var lives = LivesController.Instance;
        lives?.OnLivesChanged.AddListener(ShowLives);
        if (lives != null) ShowLives(lives.CurrentLives, lives.CurrentLives);
        GameplayManager.Instance?.OnGameOver.AddListener(ShowLossCause);
        var levels = LevelManager.Instance;
        levels?.OnCurrentLevelIndexChanged.AddListener(ShowLevel);
        if (levels != null) ShowLevel(levels.CurrentLevelIndex);
    }

    protected override void Update()
    {
        var score = ScoreManager.Instance;
        if (score == null || score.DisplayScore >= score.CurrentScore) return;
        _catchUp += Time.DeltaTime;
        // Steps follow elapsed time and not frames: at 0.02 a frame of 0.05 seconds makes two
        // steps and carries 0.01 over. Each pass uses up some of the time, so the loop ends even
        // if there is no ScoreBridge to raise the displayed score.
        while (_catchUp >= CatchUpInterval && score.DisplayScore < score.CurrentScore)
        {
            _catchUp -= CatchUpInterval;
            ScoreBridge.Instance?.AddDelayedValueToScore();
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void ShowDisplayScore(int value)
    {
        if (ScoreText != null) ScoreText.Text = "Score " + N(value);
    }

    /// <summary>
    /// The result panels take the real score at once, while the HUD's own text follows the
    /// displayed score that Update is still counting up.
    /// </summary>
    private void ShowScore(int value)
    {
        if (WinScoreText != null) WinScoreText.Text = "Score " + N(value);
        if (LoseScoreText != null) LoseScoreText.Text = "Score " + N(value);
    }

    private void ShowBest(int value)
    {
        string best = "Best " + N(value);
        if (BestText != null) BestText.Text = best;
        if (MenuBestText != null) MenuBestText.Text = best;
        if (WinBestText != null) WinBestText.Text = best;
        if (LoseBestText != null) LoseBestText.Text = best;
    }

    /// <summary>
    /// The previous count is part of the event's signature and is not used here.
    /// </summary>
    private void ShowLives(int previous, int lives)
    {
        if (LivesText != null) LivesText.Text = "Lives " + N(lives);
    }

    private void ShowLevel(int index)
    {
        if (LevelText != null) LevelText.Text = "Level " + LevelManager.LevelNumberText(index);
        if (WinTitleText != null) WinTitleText.Text = "Level " + LevelManager.LevelNumberText(index) + " done!";
    }

    private void ShowLossCause(int levelIndex)
    {
        if (LoseTitleText == null) return;
        var health = FindObjectOfType<HealthEntityController>();
        // Health is checked first, so when health and lives are both used up the panel names
        // health. A missing lives controller counts as 0 lives.
        if (health != null && health.CurrentHealth <= 0f) LoseTitleText.Text = "Out of health";
        else if ((LivesController.Instance?.CurrentLives ?? 0) <= 0) LoseTitleText.Text = "Out of lives";
        else LoseTitleText.Text = "Level lost";
    }
}
