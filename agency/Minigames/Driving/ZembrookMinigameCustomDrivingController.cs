/*
 * Runs one drive from laying out the road to parking. CustomSetup resets hits and progress, puts
 * the player at the origin, lays out the traffic and sets _isPlaying, the flag that steering, hit
 * counting, Update and LateUpdate check. Update moves the player along z and compares it with the
 * goal, drag events change only x, and the player car's hit event lowers the hits left. Passing
 * the goal clears the flag, wins and may start EndTweenCRT, which then moves car and camera.
 * CustomUnsetup stops that tween and destroys the listed cars; a layout only adds to the list.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The driving minigame: the player's car drives forward by itself along a road of lanes toward the goal line and
/// is steered sideways by dragging, past slower traffic laid out once along the whole road at setup. Passing the
/// goal wins (the car then rolls on to its parking spot); with losing on, each car hit costs one of the allowed
/// hits and running out loses, after which the view offers a retry.
/// </summary>
public class ZembrookMinigameCustomDrivingController : ZembrookMinigameCustomControllerBase
{
    internal const string EndTweenRoutine = "EndTweenCRT";

    /// <summary>One lane of traffic: where it runs, how fast its cars go and how often it holds a queue of cars.</summary>
    [Serializable]
    public class LaneData
    {
        public float CarLaneXPosition;
        public float CarSpeedPosition;
        /// <summary>Placement passes until the lane's next queue (both ends included).</summary>
        public Vector2Int CarQueueOccurenceRange = new(1, 1);
        /// <summary>Cars in a queue (both ends included).</summary>
        public Vector2Int CarQueueCountRange = new(1, 1);
    }

    [ContentField] internal Transform? _carRootTransform;
    [ContentField] internal SceneObject? _carTemplate;
    [ContentField] internal Vector2 _carInitialSpacingRange = new(10f, 15f);
    /// <summary>
    /// The lower end is also the margin kept before the goal: with 10 and a goal at 100, a lane
    /// takes another car only while its last one is below 90.
    /// </summary>
    [ContentField] internal Vector2 _carDeltaSpacingRange = new(10f, 15f);
    [ContentField] internal Vector2 _carQueueSpacingRange = new(5f, 7f);
    [ContentField] internal List<LaneData> _laneDataList = new();
    [ContentField] internal Transform? _goalTransform;
    [ContentField] internal bool _canLose;
    [ContentField] internal ZembrookMinigameCustomDrivingPlayerCarController? _playerCarController;
    [ContentField] internal Transform? _playerTransform;
    [ContentField] internal Vector3 _cameraOffset = new(0f, 4f, -5f);
    [ContentField] internal float _playerSpeedForward = 4f;
    [ContentField] internal Vector2 _playerXRange = new(-4f, 4f);
    [ContentField] internal float _playerInputScale = 1f;
    [ContentField] internal int _initialRemainingCarHitCount = 10;
    [ContentField] internal bool _useEndTween = true;
    [ContentField] internal bool _endTweenUpdateCamera = true;
    /// <summary>
    /// Seconds per unit of distance, so a parking spot 20 units further on takes 5 seconds at 0.25.
    /// </summary>
    [ContentField] internal float _endTweenDurationPerEngineUnit = 0.25f;
    [ContentField] internal AnimationCurve _endTweenCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal Transform? _endTweenTransform;
    public EngineEvent OnEndTweenCompleted = new();
    internal bool _isPlaying;
    internal readonly List<ZembrookMinigameCustomDrivingCarController> _carInstanceList = new();
    [ContentField] internal GameplayBehaviourInputManagerDraggable? _draggableInputManager;
    internal int _currentRemainingCarHitCount;
    internal float _currentProgressValue;
    /// <summary>The new progress to the goal, 0 to 1.</summary>
    public readonly SafeEvent<float> OnCurrentProgressValueChanged = new();
    /// <summary>The new number of hits left.</summary>
    public readonly SafeEvent<int> OnRemainingCarHitCountChanged = new();

    /// <summary>
    /// The z of the last car placed in each lane, 0 while the lane is empty; the index is that of
    /// _laneDataList, as it is for _laneCountdown.
    /// </summary>
    private readonly List<float> _laneZ = new();
    private readonly List<int> _laneCountdown = new();
    /// <summary>
    /// The objects actually subscribed to are kept apart from the content fields, so the listeners
    /// come off the right ones even if those fields change meanwhile.
    /// </summary>
    private GameplayBehaviourInputManagerDraggable? _listenedDrag;
    private ZembrookMinigameCustomDrivingPlayerCarController? _listenedPlayer;
    private Action<Vector3>? _onDrag;
    private bool _reportedNoDrag;
    private bool _reportedNoCamera;

    public int InitialRemainingCarHitCount => _initialRemainingCarHitCount;
    public bool IsPlaying => _isPlaying;
    /// <summary>The traffic cars laid out at the last setup.</summary>
    public IReadOnlyList<ZembrookMinigameCustomDrivingCarController> CarInstanceList => _carInstanceList;

    public int CurrentRemainingCarHitCount
    {
        get => _currentRemainingCarHitCount;
        set
        {
            // Stored before the event, which is raised on every assignment, equal values included.
            _currentRemainingCarHitCount = value;
            OnRemainingCarHitCountChanged.Invoke(value);
        }
    }

    public float CurrentProgressValue
    {
        get => _currentProgressValue;
        set
        {
            _currentProgressValue = value;
            OnCurrentProgressValueChanged.Invoke(value);
        }
    }

    protected override void OnEnable()
    {
        // The scene is searched only when no live manager is assigned, and the one found is kept
        // for later enables.
        if (!Alive(_draggableInputManager)) _draggableInputManager = FindObjectOfType<GameplayBehaviourInputManagerDraggable>();
        if (!Alive(_draggableInputManager))
        {
            if (!_reportedNoDrag)
                Log.Error("ZembrookMinigameCustomDrivingController - no GameplayBehaviourInputManagerDraggable for \"" + SceneObject.Name
                    + "\"; the car cannot be steered", this);
            _reportedNoDrag = true;
            return;
        }
        _listenedDrag = _draggableInputManager;
        _onDrag ??= OnDragChangedDeltaFromLastMove;
        _listenedDrag!.OnDragChangedDeltaFromLastMove.AddListener(_onDrag);
    }

    protected override void OnDisable()
    {
        if (Alive(_listenedDrag) && _onDrag != null) _listenedDrag!.OnDragChangedDeltaFromLastMove.RemoveListener(_onDrag);
        _listenedDrag = null;
    }

    protected override void Start()
    {
        if (!Alive(_playerCarController)) return;
        _listenedPlayer = _playerCarController;
        _listenedPlayer!.OnHit.AddListener(OnPlayerHit);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listenedPlayer)) _listenedPlayer!.OnHit.RemoveListener(OnPlayerHit);
        _listenedPlayer = null;
    }

    /// <summary>
    /// Clears only the flag: a running end tween goes on until it finishes or CustomUnsetup stops
    /// it.
    /// </summary>
    public override void CustomStop() => _isPlaying = false;

    public override void CustomSetup()
    {
        // Both resets go through the properties and come before the content check, so listeners
        // get the full hits and zero progress even when the play cannot run.
        CurrentRemainingCarHitCount = _initialRemainingCarHitCount;
        CurrentProgressValue = 0f;
        if (!Alive(_playerTransform) || !Alive(_goalTransform))
        {
            base.CustomSetup();
            LoseForContentFault("ZembrookMinigameCustomDrivingController - the " + (Alive(_playerTransform) ? "goal" : "player")
                + " transform is missing on \"" + SceneObject.Name + "\"; the car cannot drive and the minigame is lost");
            return;
        }
        if (Alive(_playerCarController)) _playerCarController!.Setup(true);
        _playerTransform!.Position = Vector3.Zero;
        if (Alive(_playerCarController)) _playerCarController!.Setup(false);
        var cameraTransform = CameraTransform();
        if (cameraTransform != null) cameraTransform.Position = _playerTransform.Position + _cameraOffset;
        LayOutTraffic();
        _isPlaying = true;
        // On this path the base setup runs last, once the car, the traffic and _isPlaying are
        // ready.
        base.CustomSetup();
    }

    public override void CustomUnsetup()
    {
        _isPlaying = false;
        StopCoroutine(EndTweenRoutine);
        for (int i = 0; i < _carInstanceList.Count; i++)
            if (Alive(_carInstanceList[i])) Destroy(_carInstanceList[i].SceneObject);
        _carInstanceList.Clear();
        base.CustomUnsetup();
    }

    /// <summary>Stops the traffic, then loses.</summary>
    public override void Lose()
    {
        // Disabling the component ends its FixedUpdate, which is what drives the car forward.
        for (int i = 0; i < _carInstanceList.Count; i++)
            if (Alive(_carInstanceList[i])) _carInstanceList[i].Enabled = false;
        base.Lose();
    }

    /// <summary>Lays the traffic out lane by lane from z = 0 up to the goal, drawing from the runtime's random source.</summary>
    internal void LayOutTraffic()
    {
        float goalZ = _goalTransform!.Position.Z;
        bool canPlace = Alive(_carTemplate);
        if (!canPlace && _laneDataList.Count > 0)
            Log.Error("ZembrookMinigameCustomDrivingController - no car template on \"" + SceneObject.Name + "\"; the road stays empty", this);
        _laneZ.Clear();
        _laneCountdown.Clear();
        for (int i = 0; i < _laneDataList.Count; i++)
        {
            _laneZ.Add(0f);
            _laneCountdown.Add(Inclusive(Lane(i).CarQueueOccurenceRange));
        }
        bool placed = _laneDataList.Count > 0;
        // Each pass gives every lane one turn, a single car or a queue, and the loop ends after a
        // pass that placed nothing. It relies on each placement raising z, so the spacing ranges
        // must be positive.
        while (placed)
        {
            placed = false;
            for (int i = 0; i < _laneDataList.Count; i++)
            {
                var lane = Lane(i);
                int count = 1;
                // A countdown drawn as 0 passes zero on its first pass: it counts as reached.
                if (--_laneCountdown[i] <= 0)
                {
                    // An occurrence range of 3 to 3 gives single cars on the first two passes and
                    // a queue on the third, after which the countdown is drawn anew.
                    count = Inclusive(lane.CarQueueCountRange);
                    _laneCountdown[i] = Inclusive(lane.CarQueueOccurenceRange);
                    // A queue drawn as 0 leaves the lane out for this pass, with its z unchanged.
                    if (count < 1) continue;
                }
                for (int k = 0; k < count; k++)
                {
                    float z = _laneZ[i];
                    // Once the limit is reached z stays put, so the rest of the queue is skipped
                    // too. The test looks at the previous car, so a new one may land past the
                    // goal: with a goal at 100, a gap of 15 from 89 gives 104.
                    if (!(z < goalZ - _carDeltaSpacingRange.X)) continue;
                    // The first car of a lane takes the initial gap even when it heads a queue;
                    // otherwise all cars of a queue, its first included, take the queue gap. A
                    // queue of three in an empty lane may stand at 12, 18 and 24.
                    var range = z == 0f ? _carInitialSpacingRange : count == 1 ? _carDeltaSpacingRange : _carQueueSpacingRange;
                    z += Rng.Range(range.X, range.Y);
                    _laneZ[i] = z;
                    placed = true;
                    // Without a template z has still advanced, so the loop comes to its end as
                    // usual.
                    if (!canPlace) continue;
                    var car = Instantiate(_carTemplate!, new Vector3(lane.CarLaneXPosition, 0f, z), Quaternion.Identity, _carRootTransform);
                    var controller = car.GetComponent<ZembrookMinigameCustomDrivingCarController>();
                    if (controller == null)
                    {
                        Log.Error("ZembrookMinigameCustomDrivingController - \"" + _carTemplate!.Name
                            + "\" has no ZembrookMinigameCustomDrivingCarController; it stands still and is never hit", this);
                        continue;
                    }
                    _carInstanceList.Add(controller);
                    controller.SetSpeedForward(lane.CarSpeedPosition);
                }
            }
        }
    }

    /// <summary>
    /// A null entry is replaced in the list by a default lane, so later calls get the same object.
    /// </summary>
    private LaneData Lane(int i) => _laneDataList[i] ?? (_laneDataList[i] = new LaneData());

    /// <summary>
    /// The upper bound of the integer draw is exclusive, hence the added 1: a range of 2 to 4 calls
    /// for 2 to 5 and yields 2, 3 or 4.
    /// </summary>
    private static int Inclusive(Vector2Int range) => Rng.Range(range.X, range.Y + 1);

    /// <summary>A hit of the player's car: counted while playing with losing on; the last allowed hit loses.</summary>
    public void OnPlayerHit()
    {
        if (!_isPlaying || !_canLose) return;
        // Starting from 10, the tenth hit leaves 0 and loses.
        CurrentRemainingCarHitCount = _currentRemainingCarHitCount - 1;
        if (_currentRemainingCarHitCount != 0) return;
        // Cleared before Lose, so further hits, steering and forward movement are ignored from
        // here on.
        _isPlaying = false;
        Lose();
    }

    /// <summary>Steers: the horizontal drag in pixels moves the car sideways within its range.</summary>
    public void OnDragChangedDeltaFromLastMove(Vector3 delta)
    {
        if (!_isPlaying || !Alive(_playerTransform)) return;
        var p = _playerTransform!.Position;
        // Only x changes, which keeps the forward motion made by Update. With the defaults, a drag
        // of 2 at x 3.5 gives 5.5 and is clamped to 4.
        p.X = Mathx.Clamp(p.X + delta.X * _playerInputScale, _playerXRange.X, _playerXRange.Y);
        _playerTransform.Position = p;
    }

    protected override void Update()
    {
        if (!_isPlaying || !Alive(_playerTransform) || !Alive(_goalTransform)) return;
        var p = _playerTransform!.Position + Vector3.UnitZ * (Time.DeltaTime * _playerSpeedForward);
        _playerTransform.Position = p;
        float goalZ = _goalTransform!.Position.Z;
        // A goal on the start line is reached already.
        CurrentProgressValue = goalZ == 0f ? 1f : Mathx.Clamp01(p.Z / goalZ);
        // The comparison is strict: exactly on the line the progress already reads 1, but the win
        // waits for the next step forward.
        if (!(p.Z > goalZ)) return;
        // Ends steering and the camera follow of LateUpdate before the win, which leaves the car's
        // position to the end tween.
        _isPlaying = false;
        for (int i = 0; i < _carInstanceList.Count; i++)
        {
            var car = _carInstanceList[i];
            // Cars short of the goal line stop here, while those already beyond it drive on.
            if (Alive(car) && car.Transform.Position.Z < goalZ) car.Enabled = false;
        }
        Win();
        if (_useEndTween) StartCoroutine(EndTweenRoutine, EndTweenCRT());
    }

    protected override void LateUpdate()
    {
        // LateUpdate comes after the frame's Update, so the camera uses the position the car has
        // just reached.
        if (_isPlaying) FollowWithCamera();
    }

    private IEnumerator EndTweenCRT()
    {
        if (!Alive(_endTweenTransform) || !Alive(_playerTransform))
        {
            Log.Error("ZembrookMinigameCustomDrivingController - no end tween transform on \"" + SceneObject.Name + "\"; the car stops at the goal", this);
            // Raised even without a parking spot, so that a listener waiting for the end of the
            // tween still hears of it.
            OnEndTweenCompleted.Invoke();
            yield break;
        }
        // Both ends are read once, so a target that moves during the tween is not followed.
        var from = _playerTransform!.Position;
        var to = _endTweenTransform!.Position;
        float duration = _endTweenDurationPerEngineUnit * Vector3.Distance(from, to);
        float t = 0f;
        while (t < duration)
        {
            _playerTransform.Position = Mathx.Lerp(from, to, _endTweenCurve.Evaluate(t / duration));
            if (_endTweenUpdateCamera) FollowWithCamera();
            t += Time.DeltaTime;
            yield return null;
            // The car may be destroyed while the coroutine waits; the tween then ends without
            // raising its event.
            if (!Alive(_playerTransform)) yield break;
        }
        // Frame times rarely land exactly on the duration, so the end position is set outright. A
        // duration of 0 skips the loop and arrives here directly.
        _playerTransform.Position = to;
        if (_endTweenUpdateCamera) FollowWithCamera();
        OnEndTweenCompleted.Invoke();
    }

    // Along the road and in height, never sideways.
    private void FollowWithCamera()
    {
        var cameraTransform = CameraTransform();
        if (cameraTransform == null || !Alive(_playerTransform)) return;
        var p = _playerTransform!.Position;
        // The sideways position comes from the offset alone: a car at (2, 0, 30) with the offset
        // (0, 4, -5) puts the camera at (0, 4, 25).
        cameraTransform.Position = _cameraOffset + new Vector3(0f, p.Y, p.Z);
    }

    private Transform? CameraTransform()
    {
        var t = CameraManager.Instance?.CameraTransform;
        if (t != null && t.IsAlive) return t;
        if (!_reportedNoCamera)
            Log.Error("ZembrookMinigameCustomDrivingController - no camera from the CameraManager; the camera does not follow the car", this);
        // Limits the error to one per controller, since the camera is asked for on every frame of
        // play.
        _reportedNoCamera = true;
        return null;
    }
}
