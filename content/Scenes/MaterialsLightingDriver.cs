using System.Globalization;
using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// The keys of the materials-lighting scene, and its status line. It starts the level flow at level 1 and
/// puts the player's saved level back when the scene ends. With MATERIALS_LIGHTING_SCRIPT set to "day",
/// "night" or "swap" it plays itself: drags the ball round, recolours its trail, then switches to night or
/// swaps the crate's materials, lights and takes a snapshot.
/// </summary>
public sealed class MaterialsLightingDriver : Behaviour
{
    public const string ScriptVariable = "MATERIALS_LIGHTING_SCRIPT";

    public SetMaterialsToRenderersEffect[] CrateSets = Array.Empty<SetMaterialsToRenderersEffect>();
    public LightColorChangeController? LightColors;
    public SceneObject? Night;
    public SetTrailColor? TrailColor;
    public TakeScreenshotToMaterialEffect? Snapshot;
    public LevelBasedEnableObject? Variants;
    public Text? Status;
    public MaterialsLightingBall? Ball;

    private int _crateSet;
    private int _lightColor;
    private int _trailColor;
    private int _shownLevel = -1;
    private bool _shownNight;
    private SceneObject? _shownVariant;
    private bool _dirty = true;
    private bool _hadSavedLevel;
    private int _savedLevel;
    private bool _restored;
    private MaterialsLightingScript? _script;

    protected override void Awake()
    {
        _hadSavedLevel = Prefs.HasKey(LevelManager.PPKey_CurrentLevel);
        _savedLevel = Prefs.GetInt(LevelManager.PPKey_CurrentLevel, 0);
        string? script = Environment.GetEnvironmentVariable(ScriptVariable);
        if (!string.IsNullOrEmpty(script)) _script = MaterialsLightingScript.Install(script);
    }

    protected override void Start()
    {
        var levels = LevelManager.Instance;
        if (levels != null) levels.CurrentLevelIndex = 0;
        GameLogic.Instance?.ChangeState<GameStateSetup>();
    }

    protected override void Update()
    {
        _script?.Advance(Ball);
        if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetKeyDown(KeyCode.Keypad1)) SetCrate(0);
        if (Input.GetKeyDown(KeyCode.Alpha2) || Input.GetKeyDown(KeyCode.Keypad2)) SetCrate(1);
        if (Input.GetKeyDown(KeyCode.Alpha3) || Input.GetKeyDown(KeyCode.Keypad3)) SetCrate(2);
        if (Input.GetKeyDown(KeyCode.L) && LightColors != null)
        {
            _lightColor = (_lightColor + 1) % LightColors.ColorList.Count;
            LightColors.SetColorAtIndex(_lightColor);
            _dirty = true;
        }
        if (Input.GetKeyDown(KeyCode.N) && Night != null) Night.SetActive(!Night.ActiveSelf);
        if (Input.GetKeyDown(KeyCode.T) && TrailColor != null)
        {
            _trailColor = (_trailColor + 1) % MaterialsLightingScene.TrailColors.Length;
            TrailColor.SetColorFade(MaterialsLightingScene.TrailColors[_trailColor]);
        }
        if (Input.GetKeyDown(KeyCode.S)) Snapshot?.Execute();
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) StepLevel(1);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) StepLevel(-1);
        ShowStatus();
    }

    private void SetCrate(int index)
    {
        if (index >= CrateSets.Length) return;
        CrateSets[index].Execute();
        _crateSet = index;
        _dirty = true;
    }

    // The level index changes, then the level is played again from its setup, as after a lost level.
    private void StepLevel(int delta)
    {
        var levels = LevelManager.Instance;
        var logic = GameLogic.Instance;
        if (levels == null || logic == null || logic.CurrentState is not GameStateGameplay) return;
        int next = Math.Max(0, levels.CurrentLevelIndex + delta);
        if (next == levels.CurrentLevelIndex) return;
        levels.CurrentLevelIndex = next;
        logic.ChangeState<GameStatePostOver>();
    }

    private void ShowStatus()
    {
        int level = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        bool night = Night != null && Night.ActiveSelf;
        var shownVariant = Variants?._enabledObject;
        if (!_dirty && level == _shownLevel && night == _shownNight && ReferenceEquals(shownVariant, _shownVariant)) return;
        _dirty = false;
        _shownVariant = shownVariant;
        _shownLevel = level;
        _shownNight = night;
        if (Status == null) return;
        string variant = shownVariant?.Name ?? "-";
        Status.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " (" + variant.ToLowerInvariant() + ")   "
            + (night ? "night" : "day") + "   " + MaterialsLightingScene.LightColorNames[_lightColor] + "   crate " + (_crateSet + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnApplicationQuit() => RestoreSavedLevel();

    protected override void OnDestroy() => RestoreSavedLevel();

    // The demo's level steps are not the player's progress.
    private void RestoreSavedLevel()
    {
        if (_restored) return;
        _restored = true;
        if (_hadSavedLevel) Prefs.SetInt(LevelManager.PPKey_CurrentLevel, _savedLevel);
        else Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
    }
}

/// <summary>The ball of the materials-lighting scene: while the primary button is held it follows the
/// pointer over the floor.</summary>
public sealed class MaterialsLightingBall : Behaviour
{
    public const float Height = 0.3f;
    public const float Reach = 4.2f;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (ray.Direction.Y > -1e-4f) return;
        float t = (Height - ray.Origin.Y) / ray.Direction.Y;
        MoveTo(ray.Origin + ray.Direction * t);
    }

    /// <summary>Moves the ball to a point over the floor (kept on the stage).</summary>
    public void MoveTo(Vector3 point) =>
        Transform.Position = new Vector3(Math.Clamp(point.X, -Reach, Reach), Height, Math.Clamp(point.Z, -Reach, Reach));
}

/// <summary>
/// The scene playing itself for screenshots: the ball circles the stage through frames 90-235 (T at frame
/// 150); "night" presses N at 60; "swap" presses 2 at 60, L at 70, + at 80 and 100 and S at 200.
/// Keys are fed through the input like real presses.
/// </summary>
internal sealed class MaterialsLightingScript : IInputSource
{
    private readonly (int Frame, KeyCode Key)[] _keys;
    private IInputSource? _inner;
    private int _frame;
    private KeyCode _down = KeyCode.None;
    private KeyCode _up = KeyCode.None;

    private MaterialsLightingScript((int, KeyCode)[] keys) => _keys = keys;

    public static MaterialsLightingScript Install(string name)
    {
        var keys = name switch
        {
            "night" => new[] { (60, KeyCode.N), (150, KeyCode.T) },
            "swap" => new[] { (60, KeyCode.Alpha2), (70, KeyCode.L), (80, KeyCode.Equals), (100, KeyCode.Equals), (150, KeyCode.T), (200, KeyCode.S) },
            _ => new[] { (150, KeyCode.T) },
        };
        var script = new MaterialsLightingScript(keys);
        var input = Runtime.Require().Input;
        script._inner = input.Source;
        input.Source = script;
        Log.Info("MaterialsLighting - playing the \"" + name + "\" script");
        return script;
    }

    /// <summary>Called once a frame: moves the ball along its circle and queues the keys of the next frame.</summary>
    public void Advance(MaterialsLightingBall? ball)
    {
        _frame++;
        if (ball != null && _frame >= 90 && _frame <= 235)
        {
            float a = (_frame - 90) / 145f * MathF.PI * 2.4f;
            ball.MoveTo(new Vector3(MathF.Sin(a) * 2.2f, 0f, -0.6f - MathF.Cos(a) * 1.6f));
        }
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].Frame == _frame + 1) _down = _keys[i].Key;
    }

    public void Poll(InputFeed feed)
    {
        _inner?.Poll(feed);
        if (_up != KeyCode.None) feed.KeyUp(_up);
        _up = _down;
        if (_down != KeyCode.None) feed.KeyDown(_down);
        _down = KeyCode.None;
    }
}
