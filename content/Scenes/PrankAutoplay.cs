using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Plays the prank scene by itself when PRANK_SCRIPT is "win" or "lose": it presses Play, walks the stick figure
/// with a joystick drag along navigation paths to the nearest victim not yet pranked and presses E, twice; then,
/// to win, it walks onto the cabin pad; to lose, it stands still until a chaser catches it. A result card stays
/// <see cref="ResultFrames"/> frames before Next (or Retry) is pressed. Not part of the game: only the scene
/// builder adds it, and only when asked.
/// </summary>
public sealed class PrankAutoplay : Behaviour
{
    public const int MenuFrames = 40;
    public const int ResultFrames = 150;
    public const int PranksPerLevel = 2;
    /// <summary>How close the figure walks up to a victim before pressing E.</summary>
    public const float PrankDistance = 1.2f;
    /// <summary>Where the drag starts, as fractions of the screen (clear of the buttons and labels).</summary>
    public static readonly Vector2 DragOrigin = new(0.5f, 0.2f);

    public bool Win = true;

    private readonly ScriptedInputSource _script = new();
    private readonly NavMeshPath _path = new();
    private readonly List<Quibbleton_EnemyController> _victims = new();
    private readonly HashSet<Quibbleton_EnemyController> _pranked = new();
    private int _menuFrames;
    private bool _clicked;
    private State? _result;
    private int _resultFrames;
    private SceneObject? _level;
    private int _pranks;
    private int _pause;
    private bool _pressed;

    public static bool Requested(out bool win)
    {
        var value = Environment.GetEnvironmentVariable(PrankScene.ScriptVariable);
        win = !string.Equals(value, "lose", StringComparison.OrdinalIgnoreCase);
        return !string.IsNullOrEmpty(value);
    }

    protected override void Start() => ScriptedInputChain.Attach(_script);

    protected override void Update()
    {
        var state = GameLogic.Instance?.CurrentState;
        if (state is GameStateMenu && !_clicked && ++_menuFrames >= MenuFrames)
        {
            _clicked = true;
            PressButton();
            return;
        }
        if (state is GameStateLevelWon or GameStateGameOver)
        {
            Release();
            if (state != _result) _resultFrames = 0;
            _result = state;
            if (++_resultFrames == ResultFrames) PressButton();
            return;
        }
        _result = null;
        if (state is not GameStateGameplay) return;
        var loader = Quibbleton_LvlLoader.Instance;
        var level = loader?.LevelInstance;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _pranks = 0;
            _pranked.Clear();
            _pause = 30;
        }
        if (level == null || loader!.Player == null) return;
        if (_pause > 0)
        {
            _pause--;
            Release();
            return;
        }
        var figure = loader.Player.Position;
        if (_pranks < PranksPerLevel)
        {
            var victim = NextVictim(figure);
            if (victim == null)
            {
                Release();
                return;
            }
            var at = victim.Transform.Position;
            if (Flat(at - figure).Length() <= PrankDistance)
            {
                Release();
                _script.Tap(KeyCode.E);
                _pranked.Add(victim);
                _pranks++;
                _pause = 12;
                return;
            }
            WalkTo(figure, at);
            return;
        }
        var pad = Win ? level.GetComponentInChildren<PrankExitPad>() : null;
        if (pad == null)
        {
            Release();
            return;
        }
        WalkTo(figure, pad.Transform.Position);
    }

    private Quibbleton_EnemyController? NextVictim(Vector3 figure)
    {
        FindObjectsOfType(_victims);
        Quibbleton_EnemyController? best = null;
        float bestDistance = float.MaxValue;
        foreach (var v in _victims)
        {
            if (!v.IsActiveAndEnabled || _pranked.Contains(v)) continue;
            float d = Flat(v.Transform.Position - figure).Length();
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    // Drags the joystick toward the next corner of the walkable path to the target.
    private void WalkTo(Vector3 from, Vector3 target)
    {
        var toward = target;
        if (NavMesh.CalculatePath(from, target, NavMesh.AllAreas, _path) && _path.CornerCount > 1)
        {
            toward = _path.GetCorner(1);
            if (Flat(toward - from).Length() < 0.2f && _path.CornerCount > 2) toward = _path.GetCorner(2);
        }
        var direction = Flat(toward - from);
        if (direction.LengthSquared() < 1e-4f)
        {
            Release();
            return;
        }
        direction = Vector3.Normalize(direction);
        var origin = new Vector2(Platform.Screen.Width * DragOrigin.X, Platform.Screen.Height * DragOrigin.Y);
        if (!_pressed)
        {
            _script.MoveTo(origin);
            _script.PressButton(0);
            _pressed = true;
            return;
        }
        _script.MoveTo(origin + new Vector2(direction.X, direction.Z) * PrankScene.JoystickRange * 1.5f);
    }

    private void Release()
    {
        if (!_pressed) return;
        _script.ReleaseButton(0);
        _pressed = false;
    }

    // Play, Next and Retry share one place; the pointer is held on the button through the release.
    private void PressButton()
    {
        var button = LevelScreens.ButtonOnScreen();
        _script.Click(button).MoveTo(button, 1);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
