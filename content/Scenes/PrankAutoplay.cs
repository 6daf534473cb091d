using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Plays the prank scene by itself when PRANK_SCRIPT is "win" or "lose": it presses Play and then steers the stick
/// figure with a joystick drag along navigation paths, as a player would. To win a level it walks into people while
/// a mini-prank stage is open and it carries a mini prank, collects the parts of the main prank, steps onto the
/// armed spot, stands aside while the main prank waits for its victim, and walks into the cabin once only the escape
/// is left. To lose, it plays two mini pranks and stands still until a chaser catches it. A result card stays
/// <see cref="ResultFrames"/> frames before Next (or Retry) is pressed. Not part of the game: only the scene builder
/// adds it, and only when asked.
/// </summary>
public sealed class PrankAutoplay : Behaviour
{
    public const int MenuFrames = 40;
    public const int ResultFrames = 150;
    public const int LosePranks = 2;
    /// <summary>How far from the main prank the figure waits for its victim.</summary>
    public const float AsideDistance = 2.6f;
    /// <summary>Where the drag starts, as fractions of the screen (clear of the labels).</summary>
    public static readonly Vector2 DragOrigin = new(0.5f, 0.2f);

    public bool Win = true;

    private readonly ScriptedInputSource _script = new();
    private readonly LevelScreensPresser _screens;
    private readonly NavMeshPath _path = new();
    private readonly List<Quibbleton_EnemyController> _victims = new();
    private readonly List<Quibbleton_PrankPart> _parts = new();
    private SceneObject? _level;
    private int _pause;
    private bool _pressed;
    private int _seenMiniPranks;

    /// <summary>What the script is doing, for tests and screenshots.</summary>
    public string Doing { get; private set; } = "";

    public PrankAutoplay() => _screens = new LevelScreensPresser(_script, MenuFrames, ResultFrames);

    public static bool Requested(out bool win) => LevelScreensPresser.Requested(PrankScene.ScriptVariable, out win);

    protected override void Start() => ScriptedInputChain.Attach(_script);

    protected override void Update()
    {
        var state = GameLogic.Instance?.CurrentState;
        switch (_screens.Step(state))
        {
            case LevelScreensPresser.Shown.PlayPressed:
                return;
            case LevelScreensPresser.Shown.Result:
                // Let go of the joystick while the card shows (the card's own press comes frames later).
                Release();
                return;
        }
        if (state is not GameStateGameplay) return;
        var loader = Quibbleton_LvlLoader.Instance;
        var level = loader?.LevelInstance;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _pause = 30;
            _seenMiniPranks = 0;
        }
        var movement = loader?.Player?.Parent?.SceneObject.GetComponent<Quibbleton_PlayerMovement>();
        if (level == null || loader!.Player == null || movement == null) return;
        if (_pause > 0 || !movement.IsControllable || !movement.Enabled)
        {
            if (_pause > 0) _pause--;
            Release();
            return;
        }
        Plan(level, loader.Player.Position);
    }

    private void Plan(SceneObject level, Vector3 figure)
    {
        var tracker = Quibbleton_LvlProgresTracker.Instance;
        if (tracker == null) return;
        int miniDone = Count(tracker, Stages.MiniPrank, true);
        if (miniDone > _seenMiniPranks)
        {
            // A prank went off: let it play out before walking on.
            _seenMiniPranks = miniDone;
            _pause = 20;
            Release();
            return;
        }
        if (!Win)
        {
            if (miniDone >= LosePranks) Stand("waiting to be caught");
            else PrankSomeone(level, figure);
            return;
        }
        if (Count(tracker, Stages.CollectParts, false) > 0 && NearestPart(level, figure) is { } part)
        {
            Go("collecting " + part.PartName, figure, part.Transform.Position);
            return;
        }
        var spot = level.GetComponentInChildren<Quibbleton_MainTrapPos>();
        if (spot != null && spot.CanSpawn)
        {
            Go("setting up the main prank", figure, spot.Transform.Position);
            return;
        }
        var crafter = level.GetComponentInChildren<Quibbleton_PrankCrafter>();
        if (Count(tracker, Stages.MainPrank, false) > 0 && crafter != null && crafter.HasSpawnedPrank)
        {
            var prank = crafter.GetComponentInChildren<Quibbleton_PrankBase>();
            if (prank != null)
            {
                var aside = prank.Transform.Position + new Vector3(0f, 0f, -AsideDistance);
                if (Flat(aside - figure).Length() > 0.4f) Go("standing aside", figure, aside);
                else Stand("waiting for the main prank");
                return;
            }
        }
        if (Count(tracker, Stages.MiniPrank, false) > 0)
        {
            PrankSomeone(level, figure);
            return;
        }
        if (OnlyEscapeLeft(tracker) && level.GetComponentInChildren<Quibbleton_ChangerController>() is { } cabin)
        {
            Go("escaping to the cabin", figure, cabin.Transform.Position + cabin.Transform.Forward * 1.6f);
            return;
        }
        Stand("waiting");
    }

    private void PrankSomeone(SceneObject level, Vector3 figure)
    {
        var spawner = level.GetComponentInChildren<Quibbleton_RandomMiniprank>();
        if (spawner?.Prank == null || NextVictim(figure) is not { } victim)
        {
            Stand("waiting for a mini prank");
            return;
        }
        Go("pranking " + victim.SceneObject.Name, figure, victim.Transform.Position);
    }

    private static int Count(Quibbleton_LvlProgresTracker tracker, Stages kind, bool complete)
    {
        int n = 0;
        foreach (var stage in tracker.Stages)
            if (stage.Stage == kind && stage.IsComplette == complete) n++;
        return n;
    }

    private static bool OnlyEscapeLeft(Quibbleton_LvlProgresTracker tracker)
    {
        foreach (var stage in tracker.Stages)
            if (!stage.IsComplette && stage.Stage != Stages.Escape) return false;
        return true;
    }

    private Quibbleton_PrankPart? NearestPart(SceneObject level, Vector3 figure)
    {
        level.GetComponentsInChildren(_parts);
        Quibbleton_PrankPart? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in _parts)
        {
            float d = Flat(p.Transform.Position - figure).Length();
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = p;
        }
        return best;
    }

    private Quibbleton_EnemyController? NextVictim(Vector3 figure)
    {
        FindObjectsOfType(_victims);
        Quibbleton_EnemyController? best = null;
        float bestDistance = float.MaxValue;
        foreach (var v in _victims)
        {
            if (!v.IsActiveAndEnabled || v.IsPranked || v.IsFallDown) continue;
            float d = Flat(v.Transform.Position - figure).Length();
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = v;
        }
        return best;
    }

    private void Stand(string doing)
    {
        Doing = doing;
        Release();
    }

    private void Go(string doing, Vector3 from, Vector3 target)
    {
        Doing = doing;
        WalkTo(from, target);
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
