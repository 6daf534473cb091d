using System.Globalization;
using System.Numerics;
using Platform;
using Tarvel.QorcasualFramework.ColorData;

namespace Content.Scenes;

/// <summary>
/// Runs the colour-themes scene: the level keys, bonus colouring, lives, the gradient preview and the tweens, and
/// the labels. As a theme follower it also rebuilds the blink gradients whenever the theme changes, so a blink
/// ends on the current theme's colours.
/// </summary>
public sealed class ColourThemesDriver : SceneColorSetupObjectBase
{
    public static readonly Color Danger = new(1f, 0.12f, 0.1f, 1f);
    public const float TweenTime = 1.2f;

    public ColorDataGenericSO[] Themes = Array.Empty<ColorDataGenericSO>();
    public ColorDataGenericSO? BonusTheme;
    public LevelManager? Levels;
    public ColorRuntimeBridgeLevels? Bridge;
    public ColorRuntimeManager? Manager;
    public LivesController? Lives;
    public ColorRuntimeBridgeLives? Blink;
    public Camera? PreviewCamera;
    public Material? PlayerMaterial;
    public Material? GroundMaterial;
    public Transform? Ball;
    public LineRendererColorTween? ArcTween;
    public MultipleSpriteColorTween? BadgeTween;
    public SceneObject? Hud;
    public SceneObject? Help;
    public SceneObject? PreviewCaption;
    public Text? LevelLabel;
    public Text? ThemeLabel;
    public Text? BonusLabel;
    public List<SceneObject> LifeIcons = new();

    /// <summary>Starts at the first level instead of the saved one (the scripted run does).</summary>
    public bool StartAtFirstLevel;

    private LivesController? _livesSubscribed;

    public bool IsPreviewing { get; private set; }

    protected override void Awake()
    {
        // The level service loads the saved level here, as the game's flow would, before the bridge picks a theme.
        if (Levels == null) return;
        if (StartAtFirstLevel) Levels.CurrentLevelIndex = 0;
        else Levels.Initialize();
    }

    protected override void Start()
    {
        base.Start();
        if (Lives != null)
        {
            Lives.ResetLives();
            Lives.OnLivesChanged.AddListener(OnLivesChanged);
            _livesSubscribed = Lives;
        }
        ShowLives();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _livesSubscribed?.OnLivesChanged.RemoveListener(OnLivesChanged);
        _livesSubscribed = null;
    }

    protected override void Update()
    {
        if (Ball != null)
        {
            float t = Time.TimeSinceStart;
            Ball.LocalPosition = new Vector3(2.3f * MathF.Sin(t * 1.3f), 0.6f + 0.5f * MathF.Abs(MathF.Sin(t * 2.6f)), -1.2f);
        }
        if (Input.GetKeyDown(KeyCode.N)) StepLevel(1);
        if (Input.GetKeyDown(KeyCode.P)) StepLevel(-1);
        if (Input.GetKeyDown(KeyCode.B)) ToggleBonusColouring();
        if (Input.GetKeyDown(KeyCode.L)) LoseLife();
        if (Input.GetKeyDown(KeyCode.G)) TogglePreview();
        if (Input.GetKeyDown(KeyCode.T)) TweenToOppositeHue();
    }

    public void StepLevel(int delta)
    {
        if (Levels == null) return;
        long next = (long)Levels.CurrentLevelIndex + delta;
        Levels.CurrentLevelIndex = (int)Math.Clamp(next, 0, int.MaxValue);
    }

    /// <summary>Switches bonus colouring and announces the level again, so its theme is picked anew.</summary>
    public void ToggleBonusColouring()
    {
        if (Bridge == null || Levels == null) return;
        Bridge.UseBonusLevelColoring = !Bridge.UseBonusLevelColoring;
        Levels.CurrentLevelIndex = Levels.CurrentLevelIndex;
    }

    /// <summary>Loses a life (the materials blink); with none left the lives are refilled.</summary>
    public void LoseLife()
    {
        if (Lives == null) return;
        if (Lives.CurrentLives <= 0) Lives.ResetLives();
        else Lives.LoseALife();
    }

    /// <summary>Shows each theme's glow gradient and its background-ground-player gradient in a grid in front of
    /// the preview camera, or goes back to the set.</summary>
    public void TogglePreview()
    {
        IsPreviewing = !IsPreviewing;
        Hud?.SetActive(!IsPreviewing);
        Help?.SetActive(!IsPreviewing);
        PreviewCaption?.SetActive(IsPreviewing);
        if (PreviewCamera != null) PreviewCamera.Enabled = IsPreviewing;
        if (!IsPreviewing)
        {
            CustomGradientLRDisplay.Instance?.ClearPreview();
            return;
        }
        var gradients = new List<Gradient>();
        foreach (var theme in AllThemes())
        {
            var palette = theme.ColorData;
            palette.CacheDicts();
            if (palette.GradientDict.TryGetValue(ColourThemesScene.Glow, out var glow)) gradients.Add(glow.Gradient);
        }
        foreach (var theme in AllThemes())
        {
            var palette = theme.ColorData;
            if (!palette.ColorDict.TryGetValue(ColourThemesScene.Background, out var bg)
                || !palette.ColorDict.TryGetValue(ColourThemesScene.Ground, out var ground)
                || !palette.ColorDict.TryGetValue(ColourThemesScene.Player, out var player)) continue;
            var g = new Gradient();
            g.SetKeys(new[] { new GradientColorKey(bg.Color, 0f), new GradientColorKey(ground.Color, 0.5f), new GradientColorKey(player.Color, 1f) }, g.AlphaKeys);
            gradients.Add(g);
        }
        CustomGradientLRDisplay.Instance?.PreviewGradientsInScene(gradients);
    }

    private IEnumerable<ColorDataGenericSO> AllThemes()
    {
        foreach (var theme in Themes) yield return theme;
        if (BonusTheme != null) yield return BonusTheme;
    }

    /// <summary>Tweens the arc's two ends and the badges to the opposite hue of where they stand.</summary>
    public void TweenToOppositeHue()
    {
        var line = ArcTween?.MyLineRenderer;
        if (ArcTween != null && line != null)
            ArcTween.ChangeBothColors(ColorUtilityQor.ShiftHueBy(line.StartColor, 0.5f), ColorUtilityQor.ShiftHueBy(line.EndColor, 0.5f), TweenTime);
        if (BadgeTween != null && BadgeTween.SpriteRendererList.Count > 0)
            BadgeTween.ChangeColor(ColorUtilityQor.ShiftHueBy(BadgeTween.SpriteRendererList[0].Color, 0.5f), TweenTime * 0.75f);
    }

    /// <summary>Every theme change: the blink gradients end on the new theme's colours, and the labels follow.</summary>
    public override void RefreshColors()
    {
        var palette = (Manager?.CurrentColorData as ColorDataGenericSO)?.ColorData;
        if (Blink != null && palette != null)
        {
            for (int i = 0; i < Blink.ExtraBlinkSetList.Count; i++)
            {
                var set = Blink.ExtraBlinkSetList[i];
                string id = ReferenceEquals(set.Material, PlayerMaterial) ? ColourThemesScene.Player : ColourThemesScene.Ground;
                if (palette.ColorDict.TryGetValue(id, out var entry)) set.Gradient = GradientUtilityQor.GradFromColors(Danger, entry.Color, 0.85f, 1f);
            }
        }
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (Levels == null) return;
        int index = Levels.CurrentLevelIndex;
        if (LevelLabel != null) LevelLabel.Text = "Level " + LevelManager.LevelNumberText(index) + (Levels.IsBonusLevel ? "  (bonus)" : "");
        if (ThemeLabel != null) ThemeLabel.Text = "Theme: " + (Manager?.CurrentColorData?.Name ?? "none")
            + "    next in " + (5 - Math.Max(0, index) % 5).ToString(CultureInfo.InvariantCulture) + " levels";
        if (BonusLabel != null) BonusLabel.Text = "Bonus colouring " + (Bridge != null && Bridge.UseBonusLevelColoring ? "on: every fifth level takes the bonus theme" : "off");
    }

    private void OnLivesChanged(int previous, int lives) => ShowLives();

    private void ShowLives()
    {
        int lives = Lives?.CurrentLives ?? 0;
        for (int i = 0; i < LifeIcons.Count; i++) LifeIcons[i].SetActive(i < lives);
    }
}

/// <summary>Plays the colour-themes scene by itself for a screenshot: five levels on (the second theme), then a
/// lost life.</summary>
public sealed class ColourThemesScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "COLOUR_THEMES_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        for (int i = 0; i < 5; i++) _script.Tap(KeyCode.N, 40 + 12 * i);
        _script.Tap(KeyCode.L, 130);
    }
}
