using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Plays a lane game by itself for a look at it: presses Play, then steers the runner lane by lane, with a
/// horizontal drag to win (away from the walls ahead) or with A/D to lose (into the nearest wall ahead); each
/// result card stays for <see cref="ResultFrames"/> frames before Next (or Retry) is pressed. Scenes add a subclass
/// only when its environment variable asks for "win" or "lose".
/// </summary>
public abstract class LaneAutoplay : Behaviour
{
    public const int MenuFrames = 40;
    /// <summary>Frames the result card stays before Next (or Retry) is pressed.</summary>
    public const int ResultFrames = 150;
    /// <summary>Pixels the pointer moves in one frame of a drag.</summary>
    public const float DragStepPixels = 6f;
    /// <summary>How far ahead the way has to be clear.</summary>
    public const float LookAhead = 8f;

    public bool Win = true;

    private readonly ScriptedInputSource _script = new();
    private readonly LevelScreensPresser _screens;
    private readonly List<Vector2> _walls = new();
    private readonly List<Vector2> _targets = new();
    private KeyCode _held = KeyCode.None;
    private bool _pressed;
    private Vector2 _pointer;

    protected LaneAutoplay() => _screens = new LevelScreensPresser(_script, MenuFrames, ResultFrames);

    /// <summary>True when the variable is set; <paramref name="win"/> unless it says "lose".</summary>
    protected static bool Requested(string variable, out bool win) => LevelScreensPresser.Requested(variable, out win);

    protected abstract float LaneSpacing { get; }

    /// <summary>The runner's sideways offset and how far along the level it is.</summary>
    protected abstract bool TryGetRunner(out float x, out float along);

    /// <summary>The walls as (sideways offset, distance along the level).</summary>
    protected abstract void CollectWalls(List<Vector2> walls);

    /// <summary>The pieces worth heading for, as (sideways offset, distance along the level).</summary>
    protected virtual void CollectTargets(List<Vector2> targets) => targets.Clear();

    /// <summary>Sideways units per pixel of drag.</summary>
    protected virtual float DragUnitsPerPixel => 0.02f;

    /// <summary>Distance along the level the runner covers per unit it moves sideways.</summary>
    protected abstract float ForwardPerSideways { get; }

    /// <summary>Half the width and half the depth of the space around a wall the runner's middle must keep out of.</summary>
    protected abstract float HitHalfWidth { get; }

    protected virtual float HitHalfDepth => 0.75f;

    protected override void Start() => ScriptedInputChain.Attach(_script);

    protected override void Update()
    {
        var state = GameLogic.Instance?.CurrentState;
        if (_screens.Step(state) == LevelScreensPresser.Shown.PlayPressed) return;
        if (state is not GameStateGameplay || !TryGetRunner(out float x, out float along))
        {
            Steer(0f);
            return;
        }
        CollectWalls(_walls);
        CollectTargets(_targets);
        float target = Win ? SafeLane(x, along) : WallLane(x, along);
        Steer(target - x);
    }

    private void Steer(float offset)
    {
        bool move = MathF.Abs(offset) > 0.12f;
        if (!Win)
        {
            Hold(!move ? KeyCode.None : offset > 0f ? KeyCode.D : KeyCode.A);
            return;
        }
        if (!move)
        {
            if (_pressed) _script.ReleaseButton(0);
            _pressed = false;
            return;
        }
        if (!_pressed)
        {
            _pointer = new Vector2(Platform.Screen.Width * 0.5f, Platform.Screen.Height * 0.2f);
            _script.MoveTo(_pointer);
            _script.PressButton(0);
            _pressed = true;
            return;
        }
        _pointer.X += Math.Clamp(offset / DragUnitsPerPixel, -DragStepPixels, DragStepPixels);
        _script.MoveTo(_pointer);
    }

    private void Hold(KeyCode key)
    {
        if (key == _held) return;
        if (_held != KeyCode.None) _script.Release(_held);
        if (key != KeyCode.None) _script.Press(key);
        _held = key;
    }

    // The lane to head for: one the runner can reach without touching a wall on the way, whose next wall is
    // furthest ahead, near lanes and lanes with a gate (or gem) ahead first.
    private float SafeLane(float x, float along)
    {
        float best = x, bestCost = float.MaxValue;
        for (int lane = -1; lane <= 1; lane++)
        {
            float lx = lane * LaneSpacing;
            float dx = MathF.Abs(lx - x);
            float reach = dx * ForwardPerSideways;
            float cost = 0.1f * dx;
            if (HitsOnTheWay(x, lx, along, reach)) cost += 1000f;
            float wall = NextWall(lx, along + reach);
            if (wall < LookAhead) cost += (LookAhead - wall) * 10f;
            if (HasTargetAhead(lx, along)) cost -= 2f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = lx;
            }
        }
        return best;
    }

    // Whether the runner, going from x to lx while it covers the distance reach, touches a wall.
    private bool HitsOnTheWay(float x, float lx, float along, float reach)
    {
        foreach (var wall in _walls)
        {
            float ahead = wall.Y - along;
            if (ahead < -HitHalfDepth || ahead > reach + HitHalfDepth) continue;
            // Where the runner is sideways while it is level with the wall, from its near to its far side.
            float s0 = reach > 0f ? Math.Clamp(ahead - HitHalfDepth, 0f, reach) / reach : 1f;
            float s1 = reach > 0f ? Math.Clamp(ahead + HitHalfDepth, 0f, reach) / reach : 1f;
            float a = x + (lx - x) * s0, b = x + (lx - x) * s1;
            float nearest = Math.Clamp(wall.X, MathF.Min(a, b), MathF.Max(a, b));
            if (MathF.Abs(nearest - wall.X) < HitHalfWidth) return true;
        }
        return false;
    }

    // The distance from 'from' to the next wall in the lane at lx (a wall still being passed counts as 0).
    private float NextWall(float lx, float from)
    {
        float nearest = float.MaxValue;
        foreach (var wall in _walls)
        {
            if (MathF.Abs(wall.X - lx) >= HitHalfWidth) continue;
            float ahead = wall.Y - from;
            if (ahead < -HitHalfDepth) continue;
            nearest = MathF.Min(nearest, MathF.Max(0f, ahead));
        }
        return nearest;
    }

    private bool HasTargetAhead(float lx, float along)
    {
        foreach (var target in _targets)
            if (MathF.Abs(target.X - lx) < 0.5f * LaneSpacing && target.Y > along && target.Y - along < LookAhead) return true;
        return false;
    }

    // The lane of the nearest wall ahead.
    private float WallLane(float x, float along)
    {
        float nearest = float.MaxValue, lane = x;
        foreach (var wall in _walls)
            if (wall.Y > along + 1f && wall.Y - along < nearest)
            {
                nearest = wall.Y - along;
                lane = wall.X;
            }
        return lane;
    }
}
