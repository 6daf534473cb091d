using System.Numerics;
using Platform;
using CustomStateType = ZembrookMinigameCustomSigningController.CustomStateType;

namespace Content.Agency;

/// <summary>The scripted player of the signing, backup dancer, balancing and maze jobs (and of a job's casting).</summary>
public sealed partial class AgencyMinigameDemoDriver
{
    // A pointer held by a stroke or by the balancing, released with the other holds when the minigame ends.
    private const int HeldByScript = 1000;
    private const int StrokeFrames = 24;

    private int _strokeFrame = -1;
    private int _mazeStep;
    private bool _wallTried;
    private int _taps;
    private readonly List<Button> _buttons = new();

    // The casting before a minigame: picks the first model shown once the pick is open.
    private bool PlayCasting()
    {
        var casting = FindObjectOfType<ZembrookModelSelectionMainController>();
        if (casting == null || !casting.IsActive) return false;
        if (casting.CurrentSubState != ZembrookModelSelectionMainController.SubStateType.Idle || _releaseIn >= 0 || _sinceAction < 1f) return true;
        casting.SceneObject.GetComponentsInChildren(_buttons);
        foreach (var button in _buttons)
        {
            if (!button.SceneObject.Name.StartsWith("Pick ", StringComparison.Ordinal) || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            var canvas = button.GetComponentInParent<Canvas>();
            if (canvas == null || !canvas.Enabled || Camera.Main == null) continue;
            ((RectTransform)button.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
            var s = Camera.Main.WorldToScreenPoint((bl + tr) * 0.5f);
            ClickAt(new Vector2(s.X, s.Y));
            Log.Info("AgencyMinigameDemo - cast " + button.SceneObject.Name.Substring(5) + " at frame " + Frame());
            return true;
        }
        return true;
    }

    // Signs each paper with a wavy stroke across its line, then presses the continue button for the next one.
    private void PlaySigning(ZembrookMinigameCustomSigningController game)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (_strokeFrame >= 0)
        {
            var paper = game._rootTransformList[game.CurrentRootIndex];
            float t = _strokeFrame / (float)StrokeFrames;
            var centre = AgencySigningGame.SigningAreaCentre;
            var local = new Vector3(centre.X - 0.75f + 1.45f * t, centre.Y + 0.12f * MathF.Sin(t * 14f) + 0.1f * (1f - t), 0f);
            var s = camera.WorldToScreenPoint(paper.TransformPoint(local));
            _pointer.Position = new Vector2(s.X, s.Y);
            _pointer.HasPosition = true;
            if (_strokeFrame == 0)
            {
                _pointer.Down = true;
                _heldLane = HeldByScript;
            }
            if (_strokeFrame == StrokeFrames)
            {
                Release();
                _strokeFrame = -1;
                _sinceAction = 0f;
                return;
            }
            _strokeFrame++;
            return;
        }
        if (_sinceAction < 0.8f || _releaseIn >= 0) return;
        if (game.CurrentCustomState == CustomStateType.WaitingToHitTargetArea)
        {
            _strokeFrame = 0;
        }
        else if (game.CurrentCustomState == CustomStateType.WaitingForSwitchToNextPaper)
        {
            var button = SceneObject.Find("ContinueButton")?.GetComponent<Button>();
            if (button != null && button.IsActiveAndEnabled && button.IsInteractable()) ClickAt(Centre(button));
        }
    }

    // Taps once the beat bar is past a third (the first time late, to show the offset).
    private void PlayDancer(ZembrookMinigameCustomBackupDancerController game)
    {
        if (!game.IsTimeWindowOpen || _releaseIn >= 0 || _sinceAction < 0.5f) return;
        var fill = SceneObject.Find("Beat Fill")?.GetComponent<Image>();
        float want = _taps == 0 ? 0.6f : 0.3f;
        if (fill == null || fill.FillAmount < want) return;
        ClickAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f));
        _taps++;
    }

    // Holds the side that pushes the balance back toward the middle, and lets go near it.
    private void PlayBalancing(ZembrookMinigameCustomBalancingController game)
    {
        float v = game.BalanceValue;
        bool wantLeft = v > 0.56f, wantRight = v < 0.44f;
        if (!wantLeft && !wantRight)
        {
            if (_heldLane == HeldByScript && MathF.Abs(v - 0.5f) < 0.02f) Release();
            return;
        }
        var at = new Vector2(Screen.Width * (wantLeft ? 0.2f : 0.8f), Screen.Height * 0.4f);
        if (_heldLane == HeldByScript && Vector2.Distance(_pointer.Position, at) < 1f) return;
        if (_heldLane == HeldByScript)
        {
            Release();
            return;
        }
        _pointer.Position = at;
        _pointer.HasPosition = true;
        _pointer.Down = true;
        _heldLane = HeldByScript;
    }

    // Walks the maze's way with real swipes; the first swipe runs into a hedge.
    private void PlayMaze(ZembrookMinigameCustomMazeController game)
    {
        if (!game.CanUseGestures || _swipeFrame >= 0 || _mazeSwipe >= 0 || _sinceAction < 0.4f) return;
        SwipeDirection direction;
        if (!_wallTried)
        {
            direction = SwipeDirection.Left;
            _wallTried = true;
        }
        else if (_mazeStep < AgencyMazeGame.Solution.Length)
        {
            direction = AgencyMazeGame.Solution[_mazeStep++];
        }
        else return;
        _mazeDirection = direction.ToVector2Int();
        _mazeSwipe = 0;
        Log.Info("AgencyMinigameDemo - swiped " + direction + " at frame " + Frame());
    }

    private int _mazeSwipe = -1;
    private Vector2Int _mazeDirection;

    // One maze swipe over a few frames from the screen's middle; run before the other input each frame.
    private bool MazeSwiping()
    {
        if (_mazeSwipe < 0) return false;
        float t = MathF.Min(1f, _mazeSwipe / (float)SwipeFrames);
        var from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        _pointer.Position = from + new Vector2(_mazeDirection.X, _mazeDirection.Y) * (Screen.Height * 0.22f * t);
        _pointer.HasPosition = true;
        if (_mazeSwipe == 0) _pointer.Down = true;
        if (_mazeSwipe == SwipeFrames + 1)
        {
            _pointer.Up = true;
            _mazeSwipe = -1;
            _sinceAction = 0f;
            return true;
        }
        _mazeSwipe++;
        return true;
    }
}
