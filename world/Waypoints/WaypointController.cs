using Platform;

/// <summary>Gathers the waypoints on its object and its active children, in hierarchy order, into a route list.</summary>
public class WaypointController : Behaviour
{
    public List<WaypointPositionController> WaypointList = new();

    protected override void Start()
    {
        GetWaypoints();
    }

    /// <summary>Rebuilds <see cref="WaypointList"/> as a new list of the waypoints found now.</summary>
    public void GetWaypoints()
    {
        if (WaypointList.Count > 0) WaypointList.Clear();
        var list = new List<WaypointPositionController>();
        GetComponentsInChildren(list);
        WaypointList = list;
    }
}
