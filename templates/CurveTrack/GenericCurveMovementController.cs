using System.Numerics;
using Platform;

/// <summary>
/// Moves the player along the curve-track level's track: forward by arc length at a set speed, sideways within
/// limits by steering deltas, and past the end of the track on a run-out that keeps its speed for a while and
/// then slows to a stop. It reports the track parameter while on the track and, while slowing down, the speed as
/// a fraction of <see cref="UnitSpeed"/>. The body is placed by setting its position every frame it moves.
/// </summary>
public class GenericCurveMovementController : Behaviour
{
    [ContentField] internal Rigidbody? _myRigidbody;
    [ContentField] internal Transform? _myTransform;
    [ContentField] internal Transform? _curveAlignedTransformCenteredPosition;
    [ContentField] internal Transform? _curveAlignedTransformRotation;
    [ContentField] internal float _xDeltaFactor = 8f;
    [ContentField] internal Vector2 _xLimits = new(-2.5f, 2.5f);
    [ContentField] internal float _initialUnitSpeed = 10f;
    [ContentField] internal float _unitSpeed = 10f;
    [ContentField] internal bool _canSwerveAfterFinishLine = true;
    [ContentField] internal bool _isMovingForwardAfterFinishLine;
    [ContentField] internal float _movementSpeedAfterFinishLine = 10f;
    [ContentField] internal float _movementTimeAfterFinishLineConstant;
    [ContentField] internal float _movementTimeAfterFinishLineSlowdownToStop;
    [ContentField] internal bool _canMove;
    [ContentField] internal bool _canUpdate;
    [ContentField] internal GenericCurveLevelController? _levelController;
    [ContentField] internal float _xCurrent;
    [ContentField] internal float _tCurrent;
    [ContentField] internal float _currentMovementTimeAfterFinishLine;
    [ContentField] internal float _postFinishLineForward;
    [ContentField] internal float _tSpeedFactor = 1f;
    [ContentField] internal float _distanceCurrent;
    [ContentField] internal int _sampleCount = 100;
    internal readonly List<(float T, float Length)> _tLengthList = new();
    public EngineEvent OnStopped = new();
    public EngineEvent OnReachTrackEnd = new();
    /// <summary>The track parameter t, at setup and on every frame of forward motion.</summary>
    public readonly SafeEvent<float> OnProgressChanged = new();
    /// <summary>The run-out's speed as a fraction of <see cref="UnitSpeed"/>, while it slows down.</summary>
    public readonly SafeEvent<float> OnMovementSpeedFactorChanged = new();

    private BezierSegment3DMeshGenerator? _track;

    public float InitialUnitSpeed => _initialUnitSpeed;
    public float UnitSpeed { get => _unitSpeed; set => _unitSpeed = value; }
    public bool CanUpdate { get => _canUpdate; set => _canUpdate = value; }
    public float XCurrent => _xCurrent;
    public float DistanceCurrent => _distanceCurrent;

    /// <summary>Starts a run at the start of <paramref name="levelController"/>'s current track; the builder's
    /// setup of the level has run before.</summary>
    public void Setup(GenericCurveLevelController levelController)
    {
        _levelController = levelController;
        _track = Alive(levelController) ? levelController.MeshGenerator : null;
        if (!Alive(_track))
        {
            Log.Error("GenericCurveMovementController - " + (Alive(levelController) ? "the level builder has no track" : "no level builder given") +
                      ": the run does not start", this);
            _canUpdate = false;
            _canMove = false;
            return;
        }
        _xCurrent = 0f;
        _tCurrent = 0f;
        _unitSpeed = _initialUnitSpeed;
        OnProgressChanged.Invoke(0f);
        PlaceOnTrack();
        _canUpdate = true;
        _distanceCurrent = 0f;
        SampleDistanceTable();
        _canMove = true;
        _isMovingForwardAfterFinishLine = false;
    }

    /// <summary>Steering: allows forward motion, then moves the sideways offset by the gain x
    /// <paramref name="xDelta"/> within the limits. The new offset shows at the next update.</summary>
    public void MoveDeltaXLocal(float xDelta)
    {
        if (!_canMove) _canMove = true;
        _xCurrent = Mathx.Clamp(_xCurrent + _xDeltaFactor * xDelta, _xLimits.X, _xLimits.Y);
    }

    public void SetXCurrent(float x) => _xCurrent = Mathx.Clamp(x, _xLimits.X, _xLimits.Y);

    /// <summary>Puts the body at once at that arc length along the track (held to the track), without a progress
    /// report and without starting the run-out.</summary>
    public void UpdateToDistance(float newDistance)
    {
        if (!Alive(_track)) return;
        _distanceCurrent = Mathx.Clamp(newDistance, 0f, _track!.TotalLength);
        _tCurrent = TForDistance(_distanceCurrent);
        PlaceOnTrack();
    }

    public void Stop()
    {
        _canMove = false;
        _canUpdate = false;
        OnStopped.Invoke();
    }

    protected override void Update()
    {
        if (!_canUpdate) return;
        if (!Alive(_track))
        {
            // The track went with its level: the run ends where it stands.
            _canUpdate = false;
            return;
        }
        float dt = Time.DeltaTime;
        if (_isMovingForwardAfterFinishLine)
        {
            UpdateRunOut(dt);
            return;
        }
        if (!_canMove) return;
        _distanceCurrent = Mathx.Clamp(_distanceCurrent + dt * _tSpeedFactor * _unitSpeed, 0f, _track!.TotalLength);
        _tCurrent = TForDistance(_distanceCurrent);
        OnProgressChanged.Invoke(_tCurrent);
        PlaceOnTrack();
        if (_tCurrent >= 1f)
        {
            _isMovingForwardAfterFinishLine = true;
            _currentMovementTimeAfterFinishLine = 0f;
            _postFinishLineForward = 0f;
        }
    }

    private void UpdateRunOut(float dt)
    {
        float constant = _movementTimeAfterFinishLineConstant;
        float slowdown = _movementTimeAfterFinishLineSlowdownToStop;
        float elapsed = _currentMovementTimeAfterFinishLine;
        if (elapsed >= constant + slowdown)
        {
            OnMovementSpeedFactorChanged.Invoke(0f);
            _canUpdate = false;
            OnReachTrackEnd.Invoke();
            return;
        }
        if (elapsed < constant) _postFinishLineForward += _movementSpeedAfterFinishLine * dt;
        else
        {
            float k = Mathx.Clamp01((elapsed - constant) / slowdown);
            float speed = Mathx.LerpUnclamped(_movementSpeedAfterFinishLine, 0f, k);
            // Without a unit speed there is no fraction to report: the run-out counts as stopped.
            OnMovementSpeedFactorChanged.Invoke(_unitSpeed == 0f ? 0f : Mathx.Clamp01(speed / _unitSpeed));
            _postFinishLineForward += speed * dt;
        }

        var end = _track!.GetPositionForwardNormalForT(1f, out var normal, out var forward);
        var position = end + Vector3.Cross(normal, forward) * _xCurrent + forward * _postFinishLineForward;
        PlaceBody(position);
        var look = Rotations.LookRotation(forward, Vector3.UnitY);
        if (Alive(_curveAlignedTransformRotation)) _curveAlignedTransformRotation!.Rotation = look;
        if (Alive(_curveAlignedTransformCenteredPosition)) _curveAlignedTransformCenteredPosition!.Rotation = look;
        _currentMovementTimeAfterFinishLine += dt;
    }

    // The track's centre line at the current t, the body beside it on the track's right-hand side.
    private void PlaceOnTrack()
    {
        var centre = _track!.GetPositionForwardNormalForT(_tCurrent, out var normal, out var forward);
        if (Alive(_curveAlignedTransformCenteredPosition)) _curveAlignedTransformCenteredPosition!.Position = centre;
        PlaceBody(centre + Mathx.NormalizeSafe(Vector3.Cross(normal, forward)) * _xCurrent);
        var look = Rotations.LookRotation(forward, Vector3.UnitY);
        if (Alive(_curveAlignedTransformRotation)) _curveAlignedTransformRotation!.Rotation = look;
        if (Alive(_curveAlignedTransformCenteredPosition)) _curveAlignedTransformCenteredPosition!.Rotation = look;
    }

    private void PlaceBody(Vector3 position)
    {
        if (Alive(_myRigidbody))
        {
            _myRigidbody!.Position = position;
            position = _myRigidbody.Position;
        }
        if (Alive(_myTransform)) _myTransform!.Position = position;
    }

    // The whole length travelled is the end of the track, even where the sampled chords add up to more than the
    // measured length (segments that do not join): the run-out still begins.
    private float TForDistance(float distance) =>
        distance >= _track!.TotalLength ? 1f : GenericCurveLevelController.GetTForDistance(_tLengthList, distance);

    // The mover's own table: as the builder's, but its last length is the track's measured length, so a travelled
    // distance equal to that length maps to t = 1.
    private void SampleDistanceTable()
    {
        GenericCurveLevelController.SampleDistanceTable(_track!, _sampleCount, _tLengthList);
        if (_tLengthList.Count > 0) _tLengthList[^1] = (_tLengthList[^1].T, _track!.TotalLength);
    }
}
