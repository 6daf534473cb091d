using System.Numerics;
using Platform;

/// <summary>A character that walks the navigation mesh: it plans a path to a destination, lets its agent walk
/// it, decides when it has arrived (by its own distance or by the agent's stopping rule), then turns its body to
/// the destination's rotation, reporting each step through editor events.</summary>
public class NavMeshEntityController : Behaviour
{
    public const string NotOnNavMeshWarning = "NavMeshEntityController not on NavMesh";

    [ContentField] internal Rigidbody? _myRigidbody;
    [ContentField] internal NavMeshAgent? _myNavMeshAgent;
    [ContentField] internal Transform? _myTransform;
    [ContentField] internal bool _useManualStop = true;
    [ContentField] internal float _manualMoveStopDistance = 0.5f;
    [ContentField] internal bool _zeroVectorToTargetY = true;
    [ContentField] internal float _rotationLerpSpeed = 5f;
    [ContentField] internal float _rotationMinAngleToSet = 1f;
    public EngineEvent OnStartNavigation = new();
    public EngineEvent OnStartNavigationFailed = new();
    public EngineEvent OnReachDestinationPosition = new();
    public EngineEvent OnReachDestinationRotation = new();
    public EngineEvent OnStop = new();
    private bool _canUpdate;
    private bool _didSetup;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private NavMeshPath? _path;
    private bool _lastIsDone;
    private bool _reportedMissing;

    /// <summary>Walks to <paramref name="targetPosition"/>, then turns to <paramref name="targetRotation"/>.</summary>
    public void SetDestination(Vector3 targetPosition, Quaternion targetRotation)
    {
        if (!HasParts()) return;
        var agent = _myNavMeshAgent!;
        if (!agent.IsOnNavMesh)
        {
            Log.Warning(NotOnNavMeshWarning, this);
            return;
        }
        SetupOnce();
        Stop();
        _targetPosition = targetPosition;
        _targetRotation = targetRotation;
        agent.UpdateRotation = true;
        agent.IsStopped = false;
        if (agent.CalculatePath(targetPosition, _path!))
        {
            var toTarget = targetPosition - _myTransform!.Position;
            if (_zeroVectorToTargetY) toTarget.Y = 0f;
            if (toTarget.Length() <= _manualMoveStopDistance)
            {
                // Already there: stop, and face the target rotation at once.
                Stop();
                OnReachDestinationPosition.Invoke();
                _myRigidbody!.Rotation = _targetRotation;
                OnReachDestinationRotation.Invoke();
            }
            else
            {
                agent.SetPath(_path!);
                OnStartNavigation.Invoke();
            }
        }
        else
        {
            agent.ResetPath();
            OnStartNavigationFailed.Invoke();
        }
    }

    public void SetDestination(Vector3 pos) => SetDestination(pos, Quaternion.Identity);

    public void SetDestination(Transform target)
    {
        if (!Alive(target))
        {
            Log.Error("NavMeshEntityController - no target transform: the destination is not set", this);
            return;
        }
        SetDestination(target.Position, target.Rotation);
    }

    /// <summary>Halts the agent where it stands (nothing before the first destination).</summary>
    public void Stop()
    {
        if (!_canUpdate || !HasParts()) return;
        var agent = _myNavMeshAgent!;
        if (agent.IsOnNavMesh)
        {
            agent.UpdateRotation = false;
            agent.IsStopped = true;
        }
        agent.Velocity = Vector3.Zero;
        OnStop.Invoke();
    }

    public void SetupOnce()
    {
        if (_didSetup) return;
        _canUpdate = true;
        _didSetup = true;
        _path = new NavMeshPath();
    }

    /// <summary>The planned path's corners, start to end; null while no valid path is planned.</summary>
    public Vector3[]? GetPath()
    {
        if (_path == null || _path.Status == NavMeshPathStatus.Invalid) return null;
        return _path.Corners;
    }

    protected override void FixedUpdate()
    {
        if (!_canUpdate || !HasParts()) return;
        var agent = _myNavMeshAgent!;
        if (_useManualStop)
        {
            if (agent.IsStopped)
            {
                RotateToTarget();
            }
            else if (agent.HasPath && agent.RemainingDistance <= _manualMoveStopDistance)
            {
                Stop();
                OnReachDestinationPosition.Invoke();
                // Otherwise the turn happens in the following steps, now that the agent is stopped.
                if (Mathx.Approximately(_myRigidbody!.Rotation, _targetRotation)) OnReachDestinationRotation.Invoke();
            }
            return;
        }
        bool done = !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance &&
                    (!agent.HasPath || agent.Velocity.LengthSquared() == 0f);
        if (done)
        {
            if (!_lastIsDone)
            {
                Stop();
                OnReachDestinationPosition.Invoke();
                // Already facing the target: the turn below has nothing to do, so the arrival is reported here.
                if (Mathx.Approximately(_myRigidbody!.Rotation, _targetRotation)) OnReachDestinationRotation.Invoke();
            }
            RotateToTarget();
        }
        _lastIsDone = done;
    }

    private void RotateToTarget()
    {
        var body = _myRigidbody!;
        var current = body.Rotation;
        if (Mathx.Approximately(current, _targetRotation)) return;
        if (_rotationLerpSpeed <= 0f || Rotations.Angle(current, _targetRotation) <= _rotationMinAngleToSet)
        {
            body.Rotation = _targetRotation;
            OnReachDestinationRotation.Invoke();
            return;
        }
        body.Rotation = Quaternion.Slerp(current, _targetRotation, Mathx.Clamp01(Time.FixedDeltaTime * _rotationLerpSpeed));
    }

    // The agent, the body and the transform are all needed; a missing one is reported once and nothing moves.
    private bool HasParts()
    {
        if (Alive(_myNavMeshAgent) && Alive(_myRigidbody) && Alive(_myTransform)) return true;
        if (!_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error("NavMeshEntityController - a navigation agent, a rigid body and a transform are required: nothing moves", this);
        }
        return false;
    }
}
