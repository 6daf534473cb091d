using System.Numerics;
using Platform;

/// <summary>Fires every time a transform has travelled a set distance (each axis weighted, so (1, 0, 1) counts
/// only ground distance); a long move fires several times in one frame. Tracking can be paused without counting
/// the way travelled meanwhile.</summary>
public class DistancePassedTriggerController : Behaviour
{
    [ContentField] internal bool _canTrack = true;
    public Transform? TargetTransform;
    private Vector3 _lastPosition;
    /// <summary>The distance per trigger; at 0 or less the trigger fires nothing.</summary>
    public float TargetDistance = 2f;
    /// <summary>The distance gathered toward the next trigger.</summary>
    public float CurrentDistance;
    public Vector3 DistanceAxisScale = Vector3.One;
    /// <summary>Raised with the target's world position.</summary>
    public readonly SafeEvent<Vector3> OnDistancePassed = new();
    public EngineEvent OnDistancePassedEngineEvent = new();

    private bool _reportedTargetDistance;

    /// <summary>Switching tracking on or off restarts the measure from where the target is now.</summary>
    public bool CanTrack
    {
        get => _canTrack;
        set
        {
            if (_canTrack == value) return;
            _canTrack = value;
            if (Alive(TargetTransform)) _lastPosition = TargetTransform!.Position;
        }
    }

    protected override void Start()
    {
        if (_canTrack && Alive(TargetTransform)) _lastPosition = TargetTransform!.Position;
    }

    protected override void LateUpdate()
    {
        if (!_canTrack || !Alive(TargetTransform)) return;
        var position = TargetTransform!.Position;
        if (TargetDistance <= 0f)
        {
            // The loop below would never end: nothing is gathered or fired until the distance is valid.
            if (!_reportedTargetDistance)
            {
                _reportedTargetDistance = true;
                Log.Error("DistancePassedTriggerController - TargetDistance must be greater than 0: the trigger fires nothing", this);
            }
            _lastPosition = position;
            return;
        }
        CurrentDistance += ((position - _lastPosition) * DistanceAxisScale).Length();
        while (CurrentDistance > TargetDistance)
        {
            CurrentDistance -= TargetDistance;
            OnDistancePassed.Invoke(position);
            OnDistancePassedEngineEvent.Invoke();
        }
        _lastPosition = position;
    }
}
