using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Places the player at the start of its level: the rig's body and figure are moved to this spot.</summary>
public sealed class PrankStartSpot : Behaviour
{
    protected override void Start()
    {
        var figure = Quibbleton_LvlLoader.Instance?.Player;
        var rig = figure?.Parent;
        if (rig == null || rig.ChildCount < 2)
        {
            Log.Error("PrankStartSpot - the loader's player has no rig with a body and a figure: the player stays where it is", this);
            return;
        }
        var spot = Transform.Position;
        var body = rig.GetChild(0).SceneObject.GetComponent<Rigidbody>();
        if (body != null) body.Position = spot;
        else rig.GetChild(0).Position = spot;
        rig.GetChild(1).Position = spot;
        rig.GetChild(1).Rotation = Quaternion.Identity;
    }
}

/// <summary>Keeps the player's body on the walkable ground of the level (the navigation mesh): a step that would
/// leave it slides along the edge, or is taken back.</summary>
public sealed class PrankPlayerBounds : Behaviour
{
    public const float Tolerance = 0.05f;

    public Rigidbody? Body;
    private Vector3 _last;
    private bool _hasLast;

    protected override void Update()
    {
        if (!Alive(Body)) return;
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

/// <summary>The cabin until the real one arrives: the player stepping onto it completes the escape stage and
/// clears the wanted level.</summary>
public sealed class PrankExitPad : Behaviour
{
    public readonly SafeEvent OnEscaped = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameplayManager.Instance?.IsInGameplay != true) return;
        if (!other.SceneObject.Name.Contains(Quibbleton_EnemySecurityController.PlayerName, StringComparison.Ordinal)) return;
        Quibbleton_LvlProgresTracker.Instance?.CompletteStage(Stages.Escape);
        Quibbleton_PrankController.Instance?.RemoveWantedStatus();
        OnEscaped.Invoke();
    }
}

/// <summary>The small prank until the real ones arrive: E (or the Prank button) plays a prank of step 1 on the
/// nearest victim within <see cref="Reach"/> of the player's figure, who then follows the player.</summary>
public sealed class PrankStandInPrank : Behaviour
{
    public const float Reach = 2f;
    public const float FeedbackSeconds = 1.6f;
    public const string TooFarText = "Get closer to someone!";

    public Animator? PlayerAnimator;
    public ParticleSystem? Puff;
    public Text? Feedback;
    private readonly List<Quibbleton_EnemyController> _victims = new();
    private bool _requested;
    private float _feedbackLeft;
    private int _pranks;

    public int Pranks => _pranks;

    /// <summary>Asks for a prank in this frame (the button's click).</summary>
    public void RequestPrank() => _requested = true;

    protected override void Update()
    {
        if (_feedbackLeft > 0f)
        {
            _feedbackLeft -= Time.DeltaTime;
            if (_feedbackLeft <= 0f && Alive(Feedback)) Feedback!.Text = "";
        }
        bool asked = _requested || Input.GetKeyDown(KeyCode.E);
        _requested = false;
        if (!asked || GameplayManager.Instance?.IsInGameplay != true) return;
        var victim = Nearest();
        if (victim == null)
        {
            Say(TooFarText);
            return;
        }
        victim.GetPranked();
        Quibbleton_PrankController.Instance?.ActivatePrank(1, true);
        victim.FollowPlayer();
        _pranks++;
        if (Alive(PlayerAnimator)) PlayerAnimator!.SetTrigger("Fart");
        if (Alive(Puff)) Puff!.Emit(28);
        Say("Pranked " + victim.SceneObject.Name + "!");
    }

    /// <summary>The nearest victim still standing within reach of the player's figure, or none.</summary>
    public Quibbleton_EnemyController? Nearest()
    {
        var player = Quibbleton_LvlLoader.Instance?.Player;
        if (!Alive(player)) return null;
        FindObjectsOfType(_victims);
        Quibbleton_EnemyController? best = null;
        float bestDistance = Reach;
        var at = player!.Position;
        for (int i = 0; i < _victims.Count; i++)
        {
            var v = _victims[i];
            if (!v.IsActiveAndEnabled) continue;
            var p = v.Transform.Position;
            float d = new Vector2(p.X - at.X, p.Z - at.Z).Length();
            if (d > bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        _victims.Clear();
        return best;
    }

    private void Say(string text)
    {
        if (!Alive(Feedback)) return;
        Feedback!.Text = text;
        _feedbackLeft = FeedbackSeconds;
    }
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
    public PrankStandInPrank? Prank;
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
            Screens.Score.Text = instance == null ? "" : instance.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        }
    }

    private void ShowWin(int levelIndex)
    {
        if (Screens == null) return;
        Screens.WinTitle.Text = "Level " + LevelManager.LevelNumberText(levelIndex) + " done!";
        Screens.WinScore.Text = "You escaped!";
    }

    private void ShowLoss(int levelIndex)
    {
        if (Screens == null) return;
        Screens.LossTitle.Text = "Caught!";
        Screens.LossScore.Text = "Stay out of reach of angry people";
    }
}
