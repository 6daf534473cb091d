using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the menu demo: C adds coins, K runs the choice sequence, the coin and factor labels follow
/// the shop, Play, Pause, Resume and Menu move the game flow, and the buttons give haptic feedback.</summary>
public sealed class MenuDemoController : Behaviour
{
    public UpgradeController? Upgrades;
    public CompositeEffect? Sequence;
    public Text? CoinsText, HudCoinsText, FactorText, HudFactorText, PickText;

    private CurrencyController? _currency;

    protected override void Start()
    {
        _currency = CurrencyController.Instance;
        _currency?.OnCurrencyChanged.AddListener(ShowCoins);
        if (Upgrades != null)
        {
            Upgrades.OnRefresh.AddListener(ShowFactors);
            Upgrades.OnUpgradePurchased.AddListener(Purchased);
        }
        ShowCoins(_currency?.CurrentCurrency ?? 0);
        ShowFactors();
    }

    protected override void OnDestroy()
    {
        if (_currency != null && _currency.IsAlive) _currency.OnCurrencyChanged.RemoveListener(ShowCoins);
        if (Upgrades != null && Upgrades.IsAlive)
        {
            Upgrades.OnRefresh.RemoveListener(ShowFactors);
            Upgrades.OnUpgradePurchased.RemoveListener(Purchased);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.C) && _currency != null) _currency.CurrentCurrency += MenuDemo.CoinsPerPress;
        if (Input.GetKeyDown(KeyCode.K)) RunSequence();
    }

    /// <summary>Shows the choice panel, waits, then lets a step click option 1 ("Green").</summary>
    public void RunSequence()
    {
        if (Sequence == null || GameLogic.Instance?.CurrentState is not GameStateMenu) return;
        Sequence.ResetToFirstStep();
        Sequence.Execute();
    }

    public void Play()
    {
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is GameStateMenu) logic.ChangeState<GameStateSetup>();
    }

    public void Pause() => GameFlowKit.Pause();

    public void Resume() => GameFlowKit.Resume();

    public void GoToMenu() => GameFlowKit.PausedToMenu();

    public void Picked(int index)
    {
        if (PickText != null) PickText.Text = "Picked: " + MenuDemo.ChoiceNames[index];
        Vibrate(HapticType.Success);
    }

    public void HintsChanged(bool on) => Vibrate(on ? HapticType.MediumImpact : HapticType.LightImpact);

    public void Pressed() => Vibrate(HapticType.Selection);

    private static void Vibrate(HapticType type) => VibrationManager.Instance?.Vibrate(type);

    private void Purchased(string id, int level, int nextPrice)
    {
        Vibrate(HapticType.Success);
        ShowFactors();
    }

    private void ShowCoins(int total)
    {
        string text = total.ToString(CultureInfo.InvariantCulture);
        if (CoinsText != null) CoinsText.Text = text;
        if (HudCoinsText != null) HudCoinsText.Text = text;
    }

    private void ShowFactors()
    {
        if (Upgrades == null) return;
        string text = "Speed x" + Upgrades.GetCurrentFactorForID("speed").ToString("0.00", CultureInfo.InvariantCulture)
            + "    Magnet " + Upgrades.GetCurrentFactorForID("magnet").ToString("0.0", CultureInfo.InvariantCulture) + " m"
            + "    Bonus +" + Upgrades.GetCurrentFactorForID("bonus").ToString("0", CultureInfo.InvariantCulture) + "%";
        if (FactorText != null) FactorText.Text = text;
        if (HudFactorText != null) HudFactorText.Text = text;
    }
}

/// <summary>Turns the cube slowly in the menu and, in play, at a speed the bought "speed" upgrade multiplies
/// (in scaled time, so it stands still in the pause).</summary>
public sealed class MenuDemoSpin : Behaviour
{
    public UpgradeController? Upgrades;
    public float MenuDegreesPerSecond = 20f;
    public float PlayDegreesPerSecond = 120f;

    protected override void Update()
    {
        float speed = MenuDegreesPerSecond;
        if (GameLogic.Instance?.CurrentState is GameStateGameplay)
            speed = PlayDegreesPerSecond * (Upgrades != null ? Upgrades.GetCurrentFactorForID("speed") : 1f);
        Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f), Space.World);
    }
}

/// <summary>Plays the menu by itself when the environment variable MENU_DEMO is set, from a clean save, with a
/// scripted pointer, timed for a screenshot at frame 240: four presses of C, then three purchases (the coin
/// bonus to its last level) and the settings panel opened; with "choice", K and the sequence's pick on the
/// choice panel; with "pause", a purchase, Play and the pause. Not part of the game: only the scene builder
/// adds it, and only when asked.</summary>
public sealed class MenuDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "MENU_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    // Objects to click (a child by name, or the object itself) and the frame of each click, per run:
    // "choice" presses K and lets the sequence pick, "pause" plays and pauses, any other value shops.
    private static readonly (string Name, string? Child, int Frame)[] s_shopClicks =
    {
        ("Upgrade Row 3", "Buy", 30),
        ("Upgrade Row 1", "Buy", 45),
        ("Upgrade Row 2", "Buy", 60),
        ("Settings Button", null, 110),
    };

    private static readonly (string Name, string? Child, int Frame)[] s_pauseClicks =
    {
        ("Upgrade Row 1", "Buy", 30),
        ("Play Button", null, 60),
        ("Pause Button", null, 200),
    };

    private string Run => Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";

    private (string Name, string? Child, int Frame)[] Clicks => Run switch
    {
        "choice" => Array.Empty<(string, string?, int)>(),
        "pause" => s_pauseClicks,
        _ => s_shopClicks,
    };

    private readonly ScriptedInputSource _script = new();
    private int _frame;
    private int _next;

    protected override void Awake()
    {
        Prefs.DeleteKey(CurrencyController.PPKey_Currency);
        Prefs.DeleteKey(UpgradeView.PPKEY_DID_SHOW_UPGRADES);
        foreach (var id in new[] { "speed", "magnet", "bonus" }) Prefs.DeleteKey(UpgradeController.PPKEY_PREFIX + id);
        Prefs.DeleteKey(AudioManager.PPKey_IsUnmuted);
        Prefs.DeleteKey(VibrationManager.PPKey_CanUseVibration);
        ScriptedInputChain.Attach(_script);
        Log.Info("MenuDemo - playing the menu by itself");
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == 1)
        {
            for (int i = 0; i < 4; i++) _script.Tap(KeyCode.C, 8 + i * 4);
            if (Run == "choice") _script.Tap(KeyCode.K, 150);
        }
        // Positions are read when the click is due, once the canvas has its final scale.
        var clicks = Clicks;
        if (_next >= clicks.Length || _frame < clicks[_next].Frame) return;
        var (name, child, _) = clicks[_next++];
        var o = SceneObject.Find(name);
        var t = child == null ? o?.Transform : o?.Transform.Find(child);
        if (t is not RectTransform rt) return;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        var at = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
        // The host reports the real pointer every frame: the script holds its own there until the release.
        _script.Click(at).MoveTo(at, 1).MoveTo(at, 2);
    }
}
