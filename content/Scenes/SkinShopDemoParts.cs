using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The skin shop demo's skin: one colour for the player cube.</summary>
public sealed class SkinShopDemoColourSkin : SkinDataBaseSO
{
    public Color Colour = Color.White;
}

/// <summary>Wears a colour skin by recolouring the player cube's own material.</summary>
public sealed class SkinShopDemoColourSkinInfo : SkinInfoBaseMono
{
    public MeshRenderer? Target;

    public Color CurrentColour => Alive(Target) ? Target!.Material?.Color ?? Color.White : Color.White;

    public override void SetCurrentSkinDataToScene(SkinDataBaseSO skinData, bool isFromDestroy)
    {
        if (skinData is not SkinShopDemoColourSkin colour || !Alive(Target)) return;
        var material = Target!.Material;
        if (material != null) material.Color = colour.Colour;
    }

    public override void CacheSkinToSkinDataSO(SkinDataBaseSO sd)
    {
        if (sd is SkinShopDemoColourSkin colour && Alive(Target) && Target!.Material is { } material) colour.Colour = material.Color;
    }
}

/// <summary>Turns the player cube in scaled time.</summary>
public sealed class SkinShopDemoSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 55f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, Space.World);
}

/// <summary>
/// The skin shop demo's keys and result screens: C adds 50 coins, S opens or closes the shop (as the SKINS
/// button does), W wins and L loses the level in play. A loss, or a win with no reward progress to show,
/// opens a small result card whose button (like the progress panel's) goes on to the post-result step.
/// </summary>
public sealed class SkinShopDemoControls : Behaviour
{
    public const int CoinsPerPress = 50;

    public Canvas? ResultCanvas;
    public Text? ResultTitle;
    public Text? ResultButtonLabel;
    public Text? LevelLabel;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("SkinShopDemoControls - no GameplayManager in the scene", this);
            return;
        }
        manager.OnGameStart.AddListener(HandleGameStart);
        manager.OnGameOver.AddListener(HandleGameOver);
    }

    protected override void OnDestroy()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        manager.OnGameStart.RemoveListener(HandleGameStart);
        manager.OnGameOver.RemoveListener(HandleGameOver);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.C)) AddCoins();
        if (Input.GetKeyDown(KeyCode.S)) ToggleShop();
        var manager = GameplayManager.Instance;
        if (manager == null || !manager.IsInGameplay) return;
        if (Input.GetKeyDown(KeyCode.W)) manager.GameWon();
        else if (Input.GetKeyDown(KeyCode.L)) manager.GameOver();
    }

    public void AddCoins()
    {
        var currency = CurrencyController.Instance;
        if (currency != null) currency.CurrentCurrency += CoinsPerPress;
    }

    public void ToggleShop()
    {
        var shop = SkinRuntimePurchaseManager.Instance;
        if (shop == null) return;
        if (shop.SkinCanvas != null && shop.SkinCanvas.Enabled) shop.HideUI();
        else shop.ShowUI();
    }

    /// <summary>Bound to the progress controller's "no more rewards": the plain result card.</summary>
    public void ShowWon() => ShowResult("Level complete!", "Next");

    /// <summary>Bound to the result card's button and to the progress panel's continue.</summary>
    public void GoToPostOver()
    {
        if (Alive(ResultCanvas)) ResultCanvas!.Enabled = false;
        var logic = GameLogic.Instance;
        if (logic != null && logic.CurrentState is GameStateLevelWon or GameStateGameOver) logic.ChangeState<GameStatePostOver>();
    }

    private void HandleGameOver(int levelIndex) => ShowResult("Level failed", "Try again");

    private void HandleGameStart(int levelIndex)
    {
        if (Alive(ResultCanvas)) ResultCanvas!.Enabled = false;
        if (Alive(LevelLabel)) LevelLabel!.Text = "Level " + LevelManager.LevelNumberText(levelIndex);
    }

    private void ShowResult(string title, string button)
    {
        if (Alive(ResultTitle)) ResultTitle!.Text = title;
        if (Alive(ResultButtonLabel)) ResultButtonLabel!.Text = button;
        if (Alive(ResultCanvas)) ResultCanvas!.Enabled = true;
    }
}

/// <summary>
/// Plays the skin shop demo by itself when the environment variable SKIN_SHOP_DEMO is set, for screenshots,
/// from a clean start (no coins, skins or level saved). SKIN_SHOP_DEMO=shop adds 100 coins, opens the shop,
/// buys the mint skin (50) and then fails to buy the violet one (120). SKIN_SHOP_DEMO=reward wins the first
/// level, claims the progress step, turns the middle card over, continues and wins the second level (the
/// bar fills up and shows its picture). Not part of the game: only the scene
/// builder adds it, and only when asked.
/// </summary>
public sealed class SkinShopDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "SKIN_SHOP_DEMO";

    public enum Target { None, ShopButton, Skin, Claim, Card, Continue }

    public static string? Mode => Environment.GetEnvironmentVariable(EnvironmentVariable);

    public static bool IsRequested => !string.IsNullOrEmpty(Mode);

    public Button? ShopButton;
    public Button? ClaimButton;

    // Frame, key (or none), what to click (and which one).
    private static readonly (int Frame, KeyCode Key, Target Click, int Index)[] s_shop =
    {
        (20, KeyCode.C, Target.None, 0),
        (26, KeyCode.C, Target.None, 0),
        (40, KeyCode.None, Target.ShopButton, 0),
        (60, KeyCode.None, Target.Skin, 2),
        (80, KeyCode.None, Target.Skin, 4),
    };

    private static readonly (int Frame, KeyCode Key, Target Click, int Index)[] s_reward =
    {
        (20, KeyCode.W, Target.None, 0),
        (110, KeyCode.None, Target.Claim, 0),
        (130, KeyCode.None, Target.Card, 1),
        (170, KeyCode.None, Target.Continue, 0),
        (190, KeyCode.W, Target.None, 0),
    };

    private readonly ScriptedInputSource _script = new();
    private (int Frame, KeyCode Key, Target Click, int Index)[] _steps = s_shop;
    private int _frame;
    private int _step;

    protected override void Awake()
    {
        if (Mode == "reward") _steps = s_reward;
        Prefs.DeleteKey(CurrencyController.PPKey_Currency);
        Prefs.DeleteKey(SkinRuntimePurchaseManager.PPKeyPurchasedIndices);
        Prefs.DeleteKey(SkinRuntimePurchaseManager.PPKeySelectedIndex);
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        Log.Info("SkinShopDemo - playing the skin shop demo by itself (" + Mode + ")");
    }

    protected override void Start() => ScriptedInputChain.Attach(_script);

    protected override void Update()
    {
        _frame++;
        while (_step < _steps.Length && _steps[_step].Frame <= _frame)
        {
            var (_, key, click, index) = _steps[_step++];
            if (key != KeyCode.None) _script.Tap(key);
            var rect = RectOf(click, index);
            if (rect == null) continue;
            // The host reports the real pointer every frame: the scripted one holds its place through the release.
            var at = Centre(rect);
            _script.Click(at).MoveTo(at, 1);
        }
    }

    private RectTransform? RectOf(Target target, int index)
    {
        switch (target)
        {
            case Target.ShopButton: return ShopButton?.Transform as RectTransform;
            case Target.Claim: return ClaimButton?.Transform as RectTransform;
            case Target.Skin:
                var shop = SkinRuntimePurchaseManager.Instance;
                return shop != null && index < shop.SkinButtonUIList.Count ? shop.SkinButtonUIList[index].Transform as RectTransform : null;
            case Target.Card:
                var rewards = FindObjectOfType<PostGameplayRewardManager>();
                return rewards != null && index < rewards.RewardButtonsList.Count ? rewards.RewardButtonsList[index].Transform as RectTransform : null;
            case Target.Continue:
                return FindObjectOfType<PostGameplayRewardManager>()?.ContinueButton?.Transform as RectTransform;
            default: return null;
        }
    }

    /// <summary>The screen point at the middle of a rectangle on a screen-overlay canvas.</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        rect.GetWorldCorners(out var bl, out _, out var tr, out _);
        var c = (bl + tr) * 0.5f;
        return new Vector2(c.X, c.Y);
    }
}
