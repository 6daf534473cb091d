using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Extras for the flow demo: an experience bar fed by the score, a frame-rate counter toggled
/// with <see cref="FpsToggleKey"/>, and a health bar on the player that a damage zone on the floor drains
/// (refilled at every level start; empty, it loses the level).</summary>
public static class FlowDemoExtras
{
    public const KeyCode FpsToggleKey = KeyCode.F4;

    /// <summary>Adds the extras to a scene being built. <paramref name="hudParent"/> is the demo's HUD panel,
    /// whose positions are reference pixels from its lower-left corner; the bars go to
    /// its bottom edge. <paramref name="zonePosition"/> is where the damage zone lies on the floor.</summary>
    public static void Add(Scene scene, Transform hudParent, SceneObject player, Vector3 zonePosition)
    {
        _ = scene; // objects built now belong to the scene under construction
        AddExperience(hudParent);
        AddHealth(hudParent, player, zonePosition);
        AddFpsCounter();
    }

    private static void AddExperience(Transform hud)
    {
        var thresholds = DataAsset.Create<ExperienceLevelDataManagerSOList>("FlowDemoExperience");
        thresholds.ExperienceLevelThresholdsList.AddRange(new[] { 100, 200, 400 });
        var service = new SceneObject("Experience");
        var experience = service.AddComponent<ExperienceLevelController>();
        experience.DataManager = thresholds;
        service.AddComponent<FlowDemoExperienceFromScore>().Experience = experience;

        var view = UiKit.CornerRect("XpBar", hud, new Vector2(20f, 18f), new Vector2(500f, 30f)).SceneObject.AddComponent<ExperienceLevelView>();
        view.Controller = experience;
        view.TextCurrentLevel = Label("XpCurrent", view.Transform, Vector2.Zero, new Vector2(60f, 30f), TextAnchor.MiddleLeft);
        view.TextNextLevel = Label("XpNext", view.Transform, new Vector2(440f, 0f), new Vector2(60f, 30f), TextAnchor.MiddleRight);
        view.Slider = Bar("XpSlider", view.Transform, new Vector2(64f, 8f), new Vector2(372f, 14f), new Color(0.95f, 0.8f, 0.25f));
    }

    private static void AddHealth(Transform hud, SceneObject player, Vector3 zonePosition)
    {
        var health = player.AddComponent<HealthEntityController>();
        health._initialHealth = 5f;
        // Drained to 0, the player goes back to the start (out of the zone) and the level is lost.
        var mover = player.GetComponent<FlowDemoPlayer>();
        if (mover != null) health.OnDied.Bind(mover.ReturnToStart);
        health.OnDied.Bind(player.AddComponent<WinLoseGameEffect>().LoseGame);

        var bar = UiKit.CornerRect("HealthBar", hud, new Vector2(20f, 56f), new Vector2(240f, 22f)).SceneObject;
        var caption = Label("HealthCaption", bar.Transform, Vector2.Zero, new Vector2(60f, 22f), TextAnchor.MiddleLeft);
        caption.Text = "HP";
        UiKit.PlainImage("HealthBack", bar.Transform, new Vector2(64f, 4f), new Vector2(176f, 14f), new Color(0f, 0f, 0f, 0.45f));
        var fill = UiKit.PlainImage("HealthFill", bar.Transform, new Vector2(65f, 5f), new Vector2(174f, 12f), new Color(0.9f, 0.3f, 0.3f));
        fill.Type = Image.ImageType.Filled;
        fill.FillMethod = Image.FillMethodType.Horizontal;
        var display = bar.AddComponent<FlowDemoHealthBar>();
        display.Health = health;
        display.Fill = fill;

        var zone = SceneKit.Primitive(PrimitiveType.Cube, "DamageZone", SceneKit.Lit(new Color(0.85f, 0.35f, 0.1f), "DamageZone"), null,
            new Vector3(zonePosition.X, 0.02f, zonePosition.Z), new Vector3(1.6f, 0.04f, 1.6f));
        var trigger = zone.GetOrAddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 25f, 1f); // reaches the player's height above the thin slab
        trigger.IsTrigger = true;
        zone.AddComponent<HealthChangeOverTime>();
    }

    private static void AddFpsCounter()
    {
        var root = new SceneObject("FpsCounter", rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        root.AddComponent<FPSCounter>();
        var display = root.AddComponent<FPSDisplayUI>();
        display.Canvas = canvas;
        display.ToggleKey = FpsToggleKey;
        var text = UiKit.CornerRect("FpsText", root.Transform, new Vector2(Screen.Width - 140f, 56f), new Vector2(120f, 22f)).SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Alignment = TextAnchor.MiddleRight;
        text.RaycastTarget = false;
        display.Text = text;
    }

    // ---- UI helpers: rects anchored at the parent's lower-left corner

    private static RichText Label(string name, Transform parent, Vector2 min, Vector2 size, TextAnchor alignment)
    {
        var t = UiKit.CornerRect(name, parent, min, size).SceneObject.AddComponent<RichText>();
        t.FontSize = 22f;
        t.Alignment = alignment;
        t.Color = Color.White;
        t.RaycastTarget = false;
        return t;
    }

    private static Slider Bar(string name, Transform parent, Vector2 min, Vector2 size, Color color)
    {
        var back = UiKit.PlainImage(name, parent, min, size, new Color(0f, 0f, 0f, 0.45f));
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        var area = UiKit.CornerRect("FillArea", back.Transform, Vector2.Zero, size);
        slider.FillRect = UiKit.PlainImage("Fill", area, Vector2.Zero, Vector2.Zero, color).RectTransform;
        slider.Value = 0f;
        return slider;
    }
}

/// <summary>Turns score gains into experience points.</summary>
public sealed class FlowDemoExperienceFromScore : Behaviour
{
    public ExperienceLevelController? Experience;
    private int _lastScore;

    protected override void Start()
    {
        var score = ScoreManager.Instance;
        if (score == null || Experience == null)
        {
            Log.Error("FlowDemoExperienceFromScore - needs a ScoreManager and an ExperienceLevelController", this);
            return;
        }
        _lastScore = score.CurrentScore;
        score.OnCurrentScoreChanged.AddListener(HandleScore);
    }

    private void HandleScore(int score)
    {
        if (score > _lastScore && Experience != null && Experience.IsAlive) Experience.AddExperience(score - _lastScore);
        _lastScore = score;
    }
}

/// <summary>Shows the player's health as a filled bar and refills it when a level starts.</summary>
public sealed class FlowDemoHealthBar : Behaviour
{
    public HealthEntityController? Health;
    public Image? Fill;

    protected override void Start()
    {
        if (Health == null || Fill == null)
        {
            Log.Error("FlowDemoHealthBar - needs a HealthEntityController and a fill image", this);
            return;
        }
        Health.OnCurrentHealthChanged.AddListener(Show);
        GameplayManager.Instance?.OnGameStart.AddListener(Refill);
        Show(Health.CurrentHealth, Health.InitialHealth);
    }

    private void Refill(int levelIndex)
    {
        if (EngineObject.Alive(Health)) Health!.ChangeHealth(Health.InitialHealth);
    }

    private void Show(float current, float initial)
    {
        if (Fill != null) Fill.FillAmount = initial > 0f ? current / initial : 0f;
    }
}
