using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The glass scene's interface: the flow's screens (menu, head-up line, win card; no loss card, the game
/// cannot be lost), the score with "+N" flights and the bonus word, the 3-2-1 countdown, the best score and the
/// capture-mode hint in the menu.</summary>
internal sealed class GlassUi
{
    public const float ScoreFlightTime = 0.7f;
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    public LevelScreens.Screens Screens = null!;
    /// <summary>The screen point the score pop-ups start from (over the platform).</summary>
    public Transform ScorePopupPoint = null!;
    /// <summary>The head-up texts that take the theme's interface colour.</summary>
    public readonly List<Graphic> ThemedGraphics = new();

    public static GlassUi Build(GameFlowKit.Flow flow)
    {
        var ui = new GlassUi();
        var screens = ui.Screens = LevelScreens.Build(flow, "Glass Cannon",
            "Drag, or hold Left/Right, to turn the rings.\nThe cannon fires every two seconds:\nknock every glass off the platform.\nFewer balls, a bigger bonus.",
            Gold, progressBar: true, lossCard: false);
        var hud = flow.State<GameStateGameplay>().ObjectToActivate!.Transform;
        var canvas = hud.Parent!;
        // The score in the middle of the top line, under its caption.
        var caption = UiKit.Label("Score Caption", hud, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(360f, 40f), "SCORE", 30f, Color.White,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var score = screens.Score.RectTransform;
        score.AnchorMin = score.AnchorMax = new Vector2(0.5f, 1f);
        score.AnchoredPosition = new Vector2(0f, -90f);
        score.SizeDelta = new Vector2(360f, 80f);
        screens.Score.Alignment = TextAnchor.MiddleCenter;
        screens.Score.FontSize = 64f;
        screens.Score.Text = "0";
        ui.ThemedGraphics.Add(screens.Level);
        ui.ThemedGraphics.Add(screens.Score);
        ui.ThemedGraphics.Add(caption);
        ui.ThemedGraphics.Add(screens.Status);
        screens.Status.FontSize = 44f;
        screens.Status.RectTransform.AnchoredPosition = new Vector2(0f, -240f);

        // Score pop-ups start over the platform and fly to the score.
        var popup = UiKit.Rect("Score Popup Point", canvas, new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(10f, 10f));
        ui.ScorePopupPoint = popup;
        var middle = UiKit.Rect("Floating Text Root", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(10f, 10f));
        var floating = canvas.SceneObject.AddComponent<FloatingTextUI>();
        floating.FloatingTextScreenMiddleRoot = middle;
        floating.FloatingTextWordTemplate = WordTemplate();
        var scoreView = canvas.SceneObject.AddComponent<ScoreView>();
        scoreView.CurrentScoreGameplay = screens.Score;
        scoreView.UseGameplayScoreScalingOnChange = true;
        scoreView.CurrentScoreGameplayTransform = screens.Score.Transform;
        scoreView.ScoreScalingCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.3f), new Keyframe(1f, 1f));
        scoreView.ScoreFloatingTextTargetTransform = screens.Score.RectTransform;
        scoreView.FloatingTextScoreTemplate = ScoreTemplate();

        // The best score and the capture-mode keys on the menu card.
        var menu = flow.State<GameStateMenu>().ObjectToActivate!.Transform;
        UiKit.Label("Best Caption", menu, new Vector2(0.5f, LevelScreens.ButtonAnchor.Y), new Vector2(-160f, 175f), new Vector2(300f, 70f), "BEST", 36f,
            new Color(0.75f, 0.8f, 0.9f), TextAnchor.MiddleRight, FontStyle.Bold);
        var best = UiKit.Label("Best", menu, new Vector2(0.5f, LevelScreens.ButtonAnchor.Y), new Vector2(180f, 175f), new Vector2(340f, 70f), "", 46f, Gold,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        scoreView.HighScoreMenuText = best;
        UiKit.Label("Capture Modes", menu, new Vector2(0.5f, LevelScreens.ButtonAnchor.Y), new Vector2(0f, -105f), new Vector2(900f, 50f),
            "Keys 1-5: capture mode (now " + GlassScene.CaptureMode.ToString(CultureInfo.InvariantCulture) + ")", 34f, new Color(0.75f, 0.8f, 0.9f));

        Countdown(canvas);
        var texts = canvas.SceneObject.AddComponent<GlassHud>();
        texts.Screens = screens;
        return ui;
    }

    // The countdown label on its own canvas over the head-up line, and a dimming canvas that swallows touches.
    private static void Countdown(Transform root) =>
        HudKit.Countdown(root, new Vector2(0f, 260f), 280f, 15, new Color(0.05f, 0.06f, 0.12f, 0.25f), Gold, new Color(0.1f, 0.05f, 0f, 0.85f));

    private static SceneObject FloatingTemplate(string name, Vector2 size, float fontSize, float duration, Color from, Color to, Color outlineColor)
    {
        var floating = HudKit.FloatingTextTemplate(name, size, fontSize, duration, from, to, outlineColor);
        // Real time: the win's slow motion must not hold the texts up.
        floating.UseUnscaledTime = true;
        return floating.SceneObject;
    }

    /// <summary>The bonus word: pops in over the platform, rises and fades.</summary>
    private static SceneObject WordTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = FloatingTemplate("Bonus Text", new Vector2(1000f, 200f), 110f, 1.6f, new Color(1f, 0.95f, 0.55f), new Color(1f, 0.7f, 0.3f),
                new Color(0.3f, 0.12f, 0f, 1f));
            var floating = o.GetComponent<FloatingText>()!;
            floating.PositionOffset = new Vector3(0f, 200f, 0f);
            floating.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1f));
            return o;
        }
    }

    /// <summary>"+N": flies from over the platform to the score.</summary>
    private static SceneObject ScoreTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = FloatingTemplate("Score Text", new Vector2(300f, 110f), 84f, ScoreFlightTime, Gold, Color.White, new Color(0.3f, 0.15f, 0f, 1f));
            o.GetComponent<FloatingText>()!.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1.3f), new Keyframe(1f, 0.7f));
            return o;
        }
    }
}

/// <summary>
/// The glass game's head-up texts: the level, the balls used against the par, the share of glasses knocked off on
/// the progress bar, the shown score counting up once a "+N" has reached it, the bonus word and the win card.
/// </summary>
public sealed class GlassHud : Behaviour
{
    public LevelScreens.Screens? Screens;
    /// <summary>Seconds between two steps of the shown score catching up.</summary>
    public float CatchUpInterval = 0.04f;

    private int _shownLevel = -1;
    private int _shownBalls = -1;
    private int _knocked;
    private int _shownKnocked = -1;
    private int _bonus;
    private int _balls;
    private int _shownWinScore = -1;
    private float _catchUpDelay;
    private float _catchUp;
    private LumenhopGlassManager? _glasses;
    private GameplayManager? _manager;
    private ScoreManager? _score;

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        _glasses = LumenhopGlassManager.Instance;
        _score = ScoreManager.Instance;
        _manager?.OnGameStart.AddListener(OnGameStart);
        _manager?.OnGameWon.AddListener(OnGameWon);
        _glasses?.OnGlassCountInsideChanged.AddListener(OnGlassesLeft);
        _score?.OnScoreAddedAtPosition.AddListener(OnScoreAdded);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager))
        {
            _manager!.OnGameStart.RemoveListener(OnGameStart);
            _manager.OnGameWon.RemoveListener(OnGameWon);
        }
        if (Alive(_glasses)) _glasses!.OnGlassCountInsideChanged.RemoveListener(OnGlassesLeft);
        if (Alive(_score)) _score!.OnScoreAddedAtPosition.RemoveListener(OnScoreAdded);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Par => LevelManager.Instance?.CurrentLevelData is LevelDataSerializable_Lumenhop record ? record.IdealBallCount : 0;

    private void OnGameStart(int levelIndex)
    {
        _knocked = 0;
        _shownKnocked = -1;
        _shownBalls = -1;
    }

    private void OnGlassesLeft(int count) => _knocked += count;

    private void OnScoreAdded(int amount, Vector2 position) => _catchUpDelay = GlassUi.ScoreFlightTime;

    protected override void Update()
    {
        if (Screens == null) return;
        int level = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            Screens.Level.Text = "Level " + LevelManager.LevelNumberText(level);
        }
        var cannon = LumenhopCannonManager.Instance;
        int balls = cannon != null ? cannon.UsedBallCountThisLevel : 0;
        if (balls != _shownBalls)
        {
            _shownBalls = balls;
            Screens.Status.Text = "Balls " + N(balls) + "   Par " + N(Par);
        }
        if (_knocked != _shownKnocked && _glasses != null && Screens.Progress != null)
        {
            _shownKnocked = _knocked;
            int total = _knocked + _glasses.DebugCountInside;
            Screens.Progress.Value = total > 0 ? _knocked / (float)total : 0f;
        }
        CatchUpShownScore();
        ShowWinScore();
    }

    // The shown score counts up to the score once the last "+N" has arrived, in real time.
    private void CatchUpShownScore()
    {
        if (_score == null || _score.DisplayScore >= _score.CurrentScore) return;
        if (_catchUpDelay > 0f)
        {
            _catchUpDelay -= Time.UnscaledDeltaTime;
            return;
        }
        _catchUp += Time.UnscaledDeltaTime;
        while (_catchUp >= CatchUpInterval && _score.DisplayScore < _score.CurrentScore)
        {
            _catchUp -= CatchUpInterval;
            _score.SetDisplayScore(_score.DisplayScore + 1);
        }
    }

    private void OnGameWon(int levelIndex)
    {
        if (Screens == null) return;
        var bridge = FindObjectOfType<ScoreBridgeLumenhop>();
        var cannon = LumenhopCannonManager.Instance;
        int balls = cannon != null ? cannon.UsedBallCountThisLevel : 0;
        _bonus = bridge != null ? bridge.GetBonus(balls, Par) : 0;
        _balls = balls;
        _shownWinScore = -1;
        Screens.WinTitle.Text = "Level " + LevelManager.LevelNumberText(levelIndex) + " cleared!";
        if (Screens.Progress != null) Screens.Progress.Value = 1f;
        if (_bonus > 0) FloatingTextUI.Instance?.SpawnScreenSpaceFloatingText("+" + N(_bonus) + " BONUS");
    }

    // The win card's score line, once the bonus is in (whichever listener of the win runs first).
    private void ShowWinScore()
    {
        if (Screens == null || _score == null || _manager == null || !_manager.IsGameWon || _score.CurrentScore == _shownWinScore) return;
        _shownWinScore = _score.CurrentScore;
        Screens.WinScore.Text = "Score " + N(_shownWinScore) + "   Bonus +" + N(_bonus) + " for " + N(_balls) + " balls";
    }
}
