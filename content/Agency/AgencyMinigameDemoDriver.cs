using System.Globalization;
using System.Numerics;
using Platform;
using StateType = ZembrookMinigameCustomControllerBase.StateType;
using SubStateType = ZembrookMinigameCustomSoccerPlayerController.SubStateType;

namespace Content.Agency;

/// <summary>
/// Plays one minigame job of the agency scene by itself when AGENCY_MINIGAME_DEMO names it (the job's key: tapping,
/// rhythm, pattern, penalty, driving, boxing, pie, route, signing, dancer, balancing or maze) and AGENCY_DEMO is not
/// set: starts on the level that features the job, swipes to
/// the job, accepts it, lets the brief run, plays the minigame with a scripted pointer (a few misses on the
/// way), continues to the scoring and on to the next level, logging each action. Not part of the game: only the
/// scene builder adds it, and only when asked.
/// </summary>
public sealed partial class AgencyMinigameDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "AGENCY_MINIGAME_DEMO";

    /// <summary>The key of the job to play (see <see cref="AgencyMinigameJob.Key"/>); read from the environment
    /// when the driver is made by the scene.</summary>
    public string Game = "";

    /// <summary>Plays only the minigame on screen and its continue button, then stops (<see cref="IsDone"/>): for a
    /// player that plays the rest of the job itself.</summary>
    public bool OnlyTheMinigame;

    /// <summary>Plays to lose: misses on purpose. A minigame that cannot be lost (<see cref="CannotBeLost"/>) is
    /// played as to win.</summary>
    public bool ToLose;

    /// <summary>True once the driver has finished, its last press released.</summary>
    public bool IsDone => _phase == Phase.Done && _releaseIn < 0 && !_pointer.Up && !_pointer.Down;

    public static string? Requested
    {
        get
        {
            if (Content.Scenes.AgencyDemoDriver.IsRequested) return null;
            var key = Environment.GetEnvironmentVariable(EnvironmentVariable);
            return string.IsNullOrEmpty(key) ? null : key;
        }
    }

    private enum Phase { Menu, Offers, Brief, Play, Continue, Result, Next, Done }

    private const int SwipeFrames = 8;

    private readonly ScriptedPointer _pointer = new();
    private CanvasGroup? _cover;
    private string _product = "";
    private Phase _phase;
    private float _wait;
    private int _swipeFrame = -1;
    private int _releaseIn = -1;
    private float _sinceAction;
    private float _padsOpenFor;
    private int _shots;
    private int _sequenceTried = -1;
    private readonly Queue<int> _padQueue = new();
    private int _heldLane = -1;
    private bool _scoredReported;
    private int _startLevel = -1;

    public void Watch(CanvasGroup cover) => _cover = cover;

    protected override void Awake()
    {
        var requested = Requested;
        if (requested != null)
        {
            Game = requested;
            Prefs.SetInt(LevelManager.PPKey_CurrentLevel, Math.Max(0, AgencyLevels.LevelIndexOf(requested)));
        }
        _pointer.Attach();
    }

    protected override void OnDestroy()
    {
        var input = Runtime.Require().Input;
        if (input.Source == _pointer) input.Source = _pointer.Inner;
    }

    protected override void Start()
    {
        if (OnlyTheMinigame)
        {
            _phase = Phase.Play;
            return;
        }
        foreach (var job in AgencyMinigameJobs.Jobs())
            if (job.Key == Game) _product = job.Brief.Product;
        if (_product.Length == 0)
        {
            var known = new List<string>();
            foreach (var job in AgencyMinigameJobs.Jobs()) known.Add(job.Key);
            Log.Error("AgencyMinigameDemo - no minigame job \"" + LogText.Escape(Game) + "\"; known: " + string.Join(", ", known), this);
            _phase = Phase.Done;
            return;
        }
        Log.Info("AgencyMinigameDemo - playing the " + Game + " job (" + _product + ")");
    }

    protected override void Update()
    {
        if (_releaseIn >= 0 && _releaseIn-- == 0) _pointer.Up = true;
        if (_swipeFrame >= 0)
        {
            Swiping();
            return;
        }
        if (MazeSwiping()) return;
        _sinceAction += Time.DeltaTime;
        if (_wait > 0f)
        {
            _wait -= Time.DeltaTime;
            return;
        }
        bool coverClear = _cover == null || _cover.Alpha < 0.01f;
        switch (_phase)
        {
            case Phase.Menu:
                if (_startLevel < 0 && LevelManager.Instance != null) _startLevel = LevelManager.Instance.CurrentLevelIndex;
                if (coverClear && ClickWhenReady("PlayButton")) _phase = Phase.Offers;
                break;
            case Phase.Offers:
                Offers(coverClear);
                break;
            case Phase.Brief:
                if (ClickWhenReady("GoButton")) _phase = Phase.Play;
                break;
            case Phase.Play:
                Play();
                break;
            case Phase.Continue:
                if (ClickWhenReady("ContinueButton")) _phase = OnlyTheMinigame ? Phase.Done : Phase.Result;
                break;
            case Phase.Result:
                if (NextReady()) ReportScore();
                if (ClickWhenReady("NextButton")) _phase = Phase.Next;
                break;
            case Phase.Next:
                var levels = LevelManager.Instance;
                var selection = FindObjectOfType<ZembrookJobSelectionController>();
                if (levels != null && levels.CurrentLevelIndex > _startLevel && selection != null && selection.IsInSelection && coverClear)
                {
                    Log.Info("AgencyMinigameDemo - reached level " + LevelManager.LevelNumberText(levels.CurrentLevelIndex) + " at frame "
                        + Frame());
                    _phase = Phase.Done;
                }
                break;
        }
    }

    private void Offers(bool coverClear)
    {
        var selection = FindObjectOfType<ZembrookJobSelectionController>();
        if (selection == null || !selection.IsInSelection || selection.IsInSwiping || !coverClear) return;
        if (selection.CurrentJobData?.Name == _product)
        {
            if (ClickWhenReady("AcceptButton")) _phase = Phase.Brief;
            return;
        }
        _swipeFrame = 0;
        Swiping();
    }

    // ---------------------------------------------------------------- the minigames

    private void Play()
    {
        if (PlayCasting()) return;
        var game = FindObjectOfType<ZembrookMinigameCustomControllerBase>();
        if (game == null || game.CurrentState is StateType.Stopped or StateType.Unsetup) return;
        if (game is ZembrookMinigameCustomDrivingController && game.CurrentState == StateType.Lost && !ToLose)
        {
            RetryDrive();
            return;
        }
        if (game.CurrentState != StateType.Playing)
        {
            Release();
            ReleaseHeld();
            Log.Info("AgencyMinigameDemo - the minigame ended " + (game.CurrentState == StateType.Won ? "won" : "lost") + " with score "
                + game.Score.ToString("0.##", CultureInfo.InvariantCulture) + " at frame " + Frame());
            _phase = Phase.Continue;
            _wait = 1.2f;
            return;
        }
        if (ToLose && PlayToLose(game)) return;
        switch (game)
        {
            case ZembrookMinigameCustomTappingController tapping: PlayTapping(tapping); break;
            case ZembrookMinigameCustomChordfallController notes: PlayNotes(notes); break;
            case ZembrookMinigameCustomPatternController pattern: PlayPattern(pattern); break;
            case ZembrookMinigameCustomSoccerPlayerController soccer: PlayPenalty(soccer); break;
            case ZembrookMinigameCustomDrivingController driving: PlayDriving(driving); break;
            case ZembrookMinigameCustomBoxingController boxing: PlayBoxing(boxing); break;
            case ZembrookMinigameCustomPieThrowingController pie: PlayPie(pie); break;
            case ZembrookMinigameCustomDrawRouteController route: PlayRoute(route); break;
            case ZembrookMinigameCustomSigningController signing: PlaySigning(signing); break;
            case ZembrookMinigameCustomBackupDancerController dancer: PlayDancer(dancer); break;
            case ZembrookMinigameCustomBalancingController balancing: PlayBalancing(balancing); break;
            case ZembrookMinigameCustomMazeController maze: PlayMaze(maze); break;
        }
    }

    /// <summary>Minigames that only the balancing (out of its band) and the driving (too many hits) can lose: the others
    /// end in a win or score any play (a tapping game counts any tap, a memory pattern is shown again until it is
    /// repeated, notes keep falling until ten are caught, a missed kick is taken again, ...).</summary>
    public static bool CannotBeLost(ZembrookMinigameCustomControllerBase game) =>
        game is not (ZembrookMinigameCustomBalancingController or ZembrookMinigameCustomDrivingController);

    // Loses on purpose where the minigame can be lost: the balance is pushed out of its band (held on the left), the
    // car is steered into the traffic. Once the continue button shows it is pressed. A minigame that cannot be lost
    // is played to win.
    private bool PlayToLose(ZembrookMinigameCustomControllerBase game)
    {
        if (CannotBeLost(game)) return false;
        var next = SceneObject.Find("ContinueButton")?.GetComponent<Button>();
        if (next != null && next.IsActiveAndEnabled && next.IsInteractable() && _releaseIn < 0)
        {
            _phase = Phase.Continue;
            return true;
        }
        if (game is ZembrookMinigameCustomDrivingController driving)
        {
            DriveIntoTraffic(driving);
            return true;
        }
        if (game is ZembrookMinigameCustomBalancingController && _heldLane < 0 && _releaseIn < 0)
        {
            _pointer.Position = new Vector2(Screen.Width * 0.1f, Screen.Height * 0.5f);
            _pointer.HasPosition = true;
            _pointer.Down = true;
            _heldLane = 0;
        }
        return true;
    }

    // Steers toward the lane whose traffic is nearest ahead, until the hits have run out.
    private void DriveIntoTraffic(ZembrookMinigameCustomDrivingController game)
    {
        var van = game._playerTransform;
        if (van == null || !game.IsPlaying) return;
        if (!_holding)
        {
            Hold(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
            _steerX = van.Position.X;
            return;
        }
        var lanes = AgencyDrivingGame.LaneX;
        float x = van.Position.X, z = van.Position.Z;
        int nearest = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (FreeAhead(game, lanes[i], z) < FreeAhead(game, lanes[nearest], z)) nearest = i;
        _steerX = Mathx.MoveTowards(_steerX, lanes[nearest], 7f * Time.DeltaTime);
        MoveHeld(_heldAt + new Vector2((_steerX - x) / game._playerInputScale, 0f));
    }

    // Taps a balloon well inside the play area every so often.
    private void PlayTapping(ZembrookMinigameCustomTappingController game)
    {
        var camera = Camera.Main;
        if (camera == null || _sinceAction < 0.45f || _releaseIn >= 0) return;
        var list = game.InstanceList;
        for (int i = 0; i < list.Count; i++)
        {
            var tappable = list[i].GetComponent<ZembrookMinigameCustomTappingObjectController>();
            if (tappable == null || !tappable.CanBeTapped) continue;
            var s = camera.WorldToScreenPoint(list[i].Transform.Position);
            if (s.Z <= 0f || s.X < Screen.Width * 0.15f || s.X > Screen.Width * 0.85f || s.Y < Screen.Height * 0.22f || s.Y > Screen.Height * 0.62f)
                continue;
            ClickAt(new Vector2(s.X, s.Y));
            return;
        }
    }

    // Holds the pad of the nearest coming note while it crosses the line, and lets go in between.
    private void PlayNotes(ZembrookMinigameCustomChordfallController game)
    {
        var camera = CameraManager.Instance?.Camera;
        if (camera == null) return;
        ZembrookMinigameCustomChordfallNoteController? next = null;
        var notes = game.NoteInstanceList;
        for (int i = 0; i < notes.Count; i++)
        {
            float z = notes[i].Transform.Position.Z;
            if (z > -0.3f && (next == null || z < next.Transform.Position.Z)) next = notes[i];
        }
        int want = next != null && next.Transform.Position.Z < 0.7f ? next.NoteID : -1;
        if (want == _heldLane) return;
        if (_heldLane >= 0)
        {
            Release();
            return;
        }
        var pad = game._buttonViewList[want].Transform.Position + new Vector3(0f, 0.3f, 0f);
        var s = camera.WorldToScreenPoint(pad);
        _pointer.Position = new Vector2(s.X, s.Y);
        _pointer.HasPosition = true;
        _pointer.Down = true;
        _heldLane = want;
    }

    // Repeats each shown sequence on the pads; the first try of the second sequence starts on a wrong pad.
    private void PlayPattern(ZembrookMinigameCustomPatternController game)
    {
        var first = SceneObject.Find("PatternPad0")?.GetComponent<Button>();
        if (first == null || !first.Interactable)
        {
            _padQueue.Clear();
            _padsOpenFor = 0f;
            return;
        }
        // The pads stay open for a frame after the last release of a sequence: wait for the next showing.
        _padsOpenFor += Time.DeltaTime;
        if (_padsOpenFor < 0.3f) return;
        if (_padQueue.Count == 0)
        {
            int index = game.CurrentSequenceIndex;
            if (index >= game._sequenceDataList.Count || game.PressedIndices.Count > 0) return;
            var sequence = game._sequenceDataList[index].IndexList;
            if (index == 1 && _sequenceTried < 1) _padQueue.Enqueue((sequence[0] + 1) % game._patternObjectList.Count);
            else foreach (var k in sequence) _padQueue.Enqueue(k);
            _sequenceTried = index;
            _sinceAction = 0f;
        }
        if (_sinceAction < 0.4f || _releaseIn >= 0) return;
        int pad = _padQueue.Dequeue();
        var button = SceneObject.Find("PatternPad" + pad.ToString(CultureInfo.InvariantCulture))?.GetComponent<Button>();
        if (button != null) ClickAt(Centre(button));
    }

    // Aims near the middle, shoots at a comfortable height; the second kick goes over the bar.
    private void PlayPenalty(ZembrookMinigameCustomSoccerPlayerController game)
    {
        if (_releaseIn >= 0) return;
        var tap = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        if (game.CurrentSubState == SubStateType.Aiming1 && _sinceAction > 0.6f && game.AimValue1 is > 0.36f and < 0.64f)
        {
            ClickAt(tap);
        }
        else if (game.CurrentSubState == SubStateType.Aiming2 && _sinceAction > 0.4f)
        {
            bool overTheBar = _shots == 1;
            if (overTheBar ? game.AimValue2 > 0.88f : game.AimValue2 is > 0.3f and < 0.6f)
            {
                ClickAt(tap);
                _shots++;
            }
        }
    }

    // ---------------------------------------------------------------- pointer

    private bool ClickWhenReady(string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable() || _releaseIn >= 0) return false;
        ClickAt(Centre(button));
        _wait = 1f;
        Log.Info("AgencyMinigameDemo - clicked " + name + " at frame " + Frame());
        return true;
    }

    private static Vector2 Centre(Button button)
    {
        ((RectTransform)button.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    private void ClickAt(Vector2 position)
    {
        _pointer.Position = position;
        _pointer.HasPosition = true;
        _pointer.Down = true;
        _releaseIn = 1;
        _sinceAction = 0f;
    }

    private void Release()
    {
        if (_heldLane < 0) return;
        _pointer.Up = true;
        _heldLane = -1;
    }

    // A drag from the right of the screen to its left over a few frames, released at the end.
    private void Swiping()
    {
        float t = MathF.Min(1f, _swipeFrame / (float)SwipeFrames);
        _pointer.Position = new Vector2(Screen.Width * (0.75f - 0.55f * t), Screen.Height * 0.5f);
        _pointer.HasPosition = true;
        if (_swipeFrame == 0) _pointer.Down = true;
        if (_swipeFrame == SwipeFrames + 1)
        {
            _pointer.Up = true;
            _swipeFrame = -1;
            _wait = 0.6f;
            Log.Info("AgencyMinigameDemo - swiped at frame " + Frame());
            return;
        }
        _swipeFrame++;
    }

    private static bool NextReady()
    {
        var next = SceneObject.Find("NextButton")?.GetComponent<Button>();
        return next != null && next.IsActiveAndEnabled;
    }

    private void ReportScore()
    {
        if (_scoredReported) return;
        var scoring = FindObjectOfType<ZembrookLevelEndScoringMainController>();
        if (scoring == null || scoring.RequirementChecklistViewRoot == null) return;
        var rows = new List<ZembrookRequirementChecklistItemView>();
        scoring.RequirementChecklistViewRoot.SceneObject.GetComponentsInChildren(rows);
        int met = 0;
        foreach (var row in rows) if (row.Image != null && row.Image.Sprite == row.CorrectSprite) met++;
        _scoredReported = true;
        Log.Info("AgencyMinigameDemo - scored " + met.ToString(CultureInfo.InvariantCulture) + " of " + rows.Count.ToString(CultureInfo.InvariantCulture)
            + " requirements, " + (scoring.PercentageText?.Text ?? "") + " at frame " + Frame());
    }

    private static string Frame() => Time.FrameCount.ToString(CultureInfo.InvariantCulture);
}
