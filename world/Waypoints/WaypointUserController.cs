using System.Numerics;
using Platform;

/// <summary>Something that runs a route of waypoints: touching any collider tagged "Waypoint" moves its aim from
/// the waypoint numbered n to the route's entry n (so waypoints 1, 2, 3 … lead each to the next and the last
/// back to the first). Its mover reads where to head from the aimed waypoint.</summary>
public class WaypointUserController : Behaviour
{
    public const string WaypointTag = "Waypoint";

    [ContentField] internal List<WaypointPositionController> _waypointList = new();
    [ContentField] internal WaypointPositionController? _lastWaypoint;
    [ContentField] internal WaypointPositionController? _nextWaypoint;

    /// <summary>The aimed waypoint's first position; its own position when it has none, the user's own when
    /// nothing is aimed at.</summary>
    public Vector3 NextWaypointCordinate
    {
        get
        {
            var next = _nextWaypoint;
            if (!Alive(next)) return Transform.Position;
            return next!.Waypoints.Count > 0 ? next.Waypoints[0] : next.Transform.Position;
        }
    }

    /// <summary>The aimed waypoint's position nearest to the user (the first of equally near ones); its own
    /// position when it has none, the user's own when nothing is aimed at.</summary>
    public Vector3 NextNearesWaypointCordinate
    {
        get
        {
            var next = _nextWaypoint;
            var here = Transform.Position;
            if (!Alive(next)) return here;
            var points = next!.Waypoints;
            if (points.Count == 0) return next.Transform.Position;
            float best = float.MaxValue;
            var nearest = points[0];
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector3.Distance(here, points[i]);
                if (d < best)
                {
                    best = d;
                    nearest = points[i];
                }
            }
            return nearest;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WaypointTag)) GetNextWaypoint();
    }

    private void GetNextWaypoint()
    {
        if (!Alive(_nextWaypoint) || _waypointList.Count == 0)
        {
            Log.Error("WaypointUserController - no waypoint aimed at or an empty route: the aim stays", this);
            return;
        }
        _lastWaypoint = _nextWaypoint;
        int i = _nextWaypoint!.WaypointIndex;
        // A negative number (set by hand) has no entry either: it goes back to the first.
        _nextWaypoint = i >= 0 && i < _waypointList.Count ? _waypointList[i] : _waypointList[0];
    }
}
