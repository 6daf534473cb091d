using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Plays the glass scene by itself when GLASS_SCRIPT is set, for a look at it: from the first level it presses
/// Play, then drags the rings to the turn that puts the most standing glasses into the cannon's path (of equal
/// turns the smallest), lets go once they are there, and presses Next when a win card has stood for <see cref="ResultFrames"/> frames. Not
/// part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class GlassAutoplay : Behaviour
{
    public const string EnvironmentVariable = "GLASS_SCRIPT";
    public const int MenuFrames = 40;
    /// <summary>Frames the win card stays before Next is pressed.</summary>
    public const int ResultFrames = 150;
    /// <summary>Pixels the pointer moves in one frame of a drag.</summary>
    public const float DragStepPixels = 9f;
    /// <summary>Degrees off the path at which a glass counts as in it.</summary>
    public const float AimTolerance = 1.5f;

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private readonly ScriptedInputSource _script = new();
    private int _menuFrames;
    private bool _clicked;
    private int _resultFrames;
    private bool _pressed;
    private Vector2 _pointer;
    private bool _turning;
    private float _turnLeft;
    private int _aimedHits;

    protected override void Awake()
    {
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        Log.Info("GlassScene - playing the glass game by itself");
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
        if (state is GameStateLevelWon)
        {
            if (++_resultFrames == ResultFrames) PressButton();
        }
        else _resultFrames = 0;
        var input = LumenhopInputManager.Instance;
        if (state is not GameStateGameplay || input == null || !input.CanUseInput)
        {
            _turning = false;
            _aimedHits = 0;
            Release();
            return;
        }
        if (!_turning && !Aim())
        {
            Release();
            return;
        }
        Drag();
    }

    // Decides the next turn, once the glasses aimed at last have been hit (or pushed out of the path): false while
    // they still wait for a ball, or when nothing is left to aim at.
    private bool Aim()
    {
        var glasses = LumenhopGlassManager.Instance;
        if (glasses == null || !Alive(glasses.RingCenterTransform)) return false;
        var centre = glasses.RingCenterTransform!.Position;
        float pathX = GlassScene.CannonSpawn.X - centre.X;
        int inPath = HitsAfterTurn(glasses, centre, pathX, 0f);
        if (inPath > 0 && inPath >= _aimedHits) return false;
        if (!TryGetTurn(out float turn, out int hits))
        {
            _aimedHits = 0;
            return false;
        }
        _aimedHits = hits;
        if (MathF.Abs(turn) < AimTolerance) return false;
        _turning = true;
        _turnLeft = turn;
        return true;
    }

    // Play and Next share one place; the pointer is held on the button through the release.
    private void PressButton()
    {
        Release();
        var button = LevelScreens.ButtonOnScreen();
        _script.Click(button).MoveTo(button, 1);
    }

    /// <summary>Sideways distance from the ball's path at which a glass is sure to be hit.</summary>
    public const float HitReach = 0.62f;
    private const float TurnStep = 2.5f;

    /// <summary>The turn in degrees (of the glasses' angles about the ring centre) that puts the most standing
    /// glasses into the ball's path, and how many; of equal turns, the smallest.</summary>
    public static bool TryGetTurn(out float turn, out int hits)
    {
        turn = 0f;
        hits = 0;
        var glasses = LumenhopGlassManager.Instance;
        if (glasses == null || !Alive(glasses.RingCenterTransform)) return false;
        var centre = glasses.RingCenterTransform!.Position;
        float pathX = GlassScene.CannonSpawn.X - centre.X;
        for (float candidate = 0f; candidate <= 180f; candidate += TurnStep)
        {
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                float t = candidate * sign;
                int n = HitsAfterTurn(glasses, centre, pathX, t);
                if (n <= hits) continue;
                hits = n;
                turn = t;
            }
        }
        if (hits == 0) return false;
        // Finish the turn on the glass nearest to the path, so a glass the step jumps over is still met.
        turn += FineTurn(glasses, centre, pathX, turn);
        return true;
    }

    private static bool CanBeHit(LumenhopGlass glass)
    {
        if (!glass.HasParent || !glass.IsActiveAndEnabled) return false;
        var collider = glass.GetComponent<Collider>();
        return collider != null && collider.Enabled;
    }

    // Where a glass stands after the turn (its angle about the centre grown by it), relative to the centre. The
    // transform, not the body: the ring carries the body along only at the next physics step.
    private static Vector3 Turned(LumenhopGlass glass, Vector3 centre, float c, float s)
    {
        var d = glass.Transform.Position - centre;
        return new Vector3(d.X * c - d.Z * s, 0f, d.X * s + d.Z * c);
    }

    private static int HitsAfterTurn(LumenhopGlassManager glasses, Vector3 centre, float pathX, float turn)
    {
        int hits = 0;
        float c = MathF.Cos(turn * Rotations.Deg2Rad), s = MathF.Sin(turn * Rotations.Deg2Rad);
        foreach (var glass in glasses.GlassInstances)
            if (CanBeHit(glass) && MathF.Abs(Turned(glass, centre, c, s).X - pathX) < HitReach) hits++;
        return hits;
    }

    // The small extra turn that puts the glass nearest to the path after the turn right on it (as near as its
    // ring comes).
    private static float FineTurn(LumenhopGlassManager glasses, Vector3 centre, float pathX, float turn)
    {
        float c = MathF.Cos(turn * Rotations.Deg2Rad), s = MathF.Sin(turn * Rotations.Deg2Rad);
        float bestDelta = 0f, nearest = float.MaxValue;
        foreach (var glass in glasses.GlassInstances)
        {
            if (!CanBeHit(glass)) continue;
            var turned = Turned(glass, centre, c, s);
            float off = MathF.Abs(turned.X - pathX);
            float r = MathF.Sqrt(turned.X * turned.X + turned.Z * turned.Z);
            if (off >= HitReach || off >= nearest || r < 1e-3f) continue;
            float angle = MathF.Atan2(turned.Z, turned.X) * Rotations.Rad2Deg;
            float aim = r > pathX ? MathF.Acos(pathX / r) * Rotations.Rad2Deg : 0f;
            float a = Mathx.DeltaAngle(angle, aim), b = Mathx.DeltaAngle(angle, -aim);
            float delta = MathF.Abs(a) <= MathF.Abs(b) ? a : b;
            if (MathF.Abs(delta) > TurnStep) continue;
            nearest = off;
            bestDelta = delta;
        }
        return bestDelta;
    }

    // A glass's angle grows by the drag's pixels times the degrees per pixel (the ring turns against the input's
    // sign, see the scene), so the pointer moves by the turn over that rate, a step at a time.
    private void Drag()
    {
        if (!_pressed)
        {
            _pointer = new Vector2(Platform.Screen.Width * 0.5f, Platform.Screen.Height * 0.3f);
            _script.MoveTo(_pointer);
            _script.PressButton(0);
            _pressed = true;
            return;
        }
        float pixels = Math.Clamp(_turnLeft / GlassScene.DragDegreesPerPixel, -DragStepPixels, DragStepPixels);
        _turnLeft -= pixels * GlassScene.DragDegreesPerPixel;
        _pointer.X += pixels;
        _script.MoveTo(_pointer);
        if (MathF.Abs(_turnLeft) < 0.01f) _turning = false;
    }

    private void Release()
    {
        if (!_pressed) return;
        _script.ReleaseButton(0);
        _pressed = false;
    }
}
