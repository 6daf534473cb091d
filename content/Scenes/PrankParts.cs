using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Keeps the player's body on the walkable ground of the level (the navigation mesh): a step that would
/// leave it slides along the edge, or is taken back. Moves the player does not steer (the cabin pulling the player
/// in and out) are left alone.</summary>
public sealed class PrankPlayerBounds : Behaviour
{
    public const float Tolerance = 0.05f;

    public Rigidbody? Body;
    public Quibbleton_PlayerMovement? Movement;
    private Vector3 _last;
    private bool _hasLast;

    protected override void Update()
    {
        if (!Alive(Body)) return;
        if (Alive(Movement) && !Movement!.IsControllable)
        {
            _hasLast = false;
            return;
        }
        var p = Body!.Position;
        if (Walkable(p))
        {
            _last = p;
            _hasLast = true;
            return;
        }
        // No level (no navigation data) or the first frame: nothing to keep to yet.
        if (!_hasLast || !Walkable(_last))
        {
            _hasLast = false;
            return;
        }
        var alongX = new Vector3(p.X, p.Y, _last.Z);
        var alongZ = new Vector3(_last.X, p.Y, p.Z);
        var kept = Walkable(alongX) ? alongX : Walkable(alongZ) ? alongZ : _last;
        Body.Position = kept;
        _last = kept;
    }

    private static bool Walkable(Vector3 p) =>
        NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas) &&
        new Vector2(hit.Position.X - p.X, hit.Position.Z - p.Z).LengthSquared() <= Tolerance * Tolerance;
}

/// <summary>Debug keys: 0 to 3 (top row or keypad) set the wanted level while a level is played.</summary>
public sealed class PrankDebugKeys : Behaviour
{
    private static readonly KeyCode[] s_top = { KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3 };
    private static readonly KeyCode[] s_pad = { KeyCode.Keypad0, KeyCode.Keypad1, KeyCode.Keypad2, KeyCode.Keypad3 };

    protected override void Update()
    {
        for (int level = 0; level < s_top.Length; level++)
        {
            if (!Input.GetKeyDown(s_top[level]) && !Input.GetKeyDown(s_pad[level])) continue;
            if (GameplayManager.Instance?.IsInGameplay == true) Quibbleton_PrankController.Instance?.ChangePrankLvl(false, level);
            return;
        }
    }
}

/// <summary>WASD (or the arrow keys) push the on-screen joystick's knob while no touch holds it.</summary>
public sealed class PrankKeyboardJoystick : Behaviour
{
    public JoystickController? Joystick;
    public GameplayBehaviourInputManagerJoystick? Manager;
    private bool _driving;

    protected override void Update()
    {
        if (!Alive(Joystick) || !Joystick!.SceneObject.ActiveInHierarchy || Input.GetMouseButton(0) || Input.TouchCount > 0)
        {
            _driving = false;
            return;
        }
        float x = Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow);
        float y = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
        if (x == 0f && y == 0f)
        {
            if (_driving) Joystick.ResetDrag();
            _driving = false;
            return;
        }
        if (!_driving)
        {
            // The knob rests at the middle of its base, wherever a touch last left the base.
            Joystick.Transform.LocalPosition = Vector3.Zero;
            Joystick.CachePosition();
            _driving = true;
        }
        var rest = Joystick._startPos;
        var push = Vector2.Normalize(new Vector2(x, y)) * Joystick.MovementRange;
        Joystick.CustomDrag(new Vector2(rest.X + push.X, rest.Y + push.Y));
    }

    private static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}

/// <summary>The prank scene's texts: the level and its name at the top, and the result cards.</summary>
public sealed class PrankHud : Behaviour
{
    public LevelScreens.Screens? Screens;
    public Text? LevelName;
    public SceneObject? Rig;
    private int _shownLevel = -1;
    private SceneObject? _shownInstance;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        manager?.OnGameWon.AddListener(ShowWin);
        manager?.OnGameOver.AddListener(ShowLoss);
    }

    protected override void OnDestroy()
    {
        var manager = GameplayManager.Instance;
        manager?.OnGameWon.RemoveListener(ShowWin);
        manager?.OnGameOver.RemoveListener(ShowLoss);
    }

    protected override void Update()
    {
        if (Screens == null) return;
        int level = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            Screens.Level.Text = "Level " + LevelManager.LevelNumberText(level);
        }
        var instance = Quibbleton_LvlLoader.Instance?.LevelInstance;
        if (!ReferenceEquals(instance, _shownInstance))
        {
            _shownInstance = instance;
            if (Alive(LevelName)) LevelName!.Text = instance == null ? "" : instance.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        }
    }

    private void ShowWin(int levelIndex)
    {
        if (Screens == null) return;
        Screens.WinTitle.Text = "Level " + LevelManager.LevelNumberText(levelIndex) + " done!";
        var coins = CurrencyController.Instance?.CurrentCurrency ?? 0;
        Screens.WinScore.Text = "You escaped! Coins: " + coins.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLoss(int levelIndex)
    {
        if (Screens == null) return;
        Screens.LossTitle.Text = "Caught!";
        Screens.LossScore.Text = "Stay out of reach of angry people";
    }
}

/// <summary>Starts a level of the prank scene: the player is handed the level's first mini prank (from the level's
/// own spawner, when it has one) and the arrow is aimed at the level's cabin.</summary>
public sealed class PrankLevelStart : Behaviour
{
    public Transform? Cabin;

    protected override void Start()
    {
        var pointer = FindObjectOfType<Quibbleton_PlayerArrowPointer>();
        if (pointer != null) pointer.Cabine = Cabin;
        var spawner = SceneObject.GetComponentInChildren<Quibbleton_RandomMiniprank>();
        if (spawner != null) spawner.NextPrank();
    }
}
