using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A numbered waypoint: its number comes from the digits of its object's name, and its positions are
/// the world positions of its children (lanes or spots a runner may aim at).</summary>
public class WaypointPositionController : Behaviour
{
    public const string NameErrorFormat =
        "Waypoint object {0} name must contain number! Example: \"{1} (1)\", \"{2}1\", \"name_{3}\", \"1{4}\". ";

    public int WaypointIndex;
    public List<Vector3> Waypoints = new();
    [ContentField] internal Transform? _myTransform;

    protected override void Reset()
    {
        _myTransform = Transform;
    }

    protected override void Start()
    {
        if (Alive(_myTransform))
        {
            var t = _myTransform!;
            for (int i = 0; i < t.ChildCount; i++) Waypoints.Add(t.GetChild(i).Position);
        }
        WaypointIndex = GetIndexFromSceneObjectName(SceneObject.Name);
    }

    /// <summary>Every decimal digit of <paramref name="name"/>, in order, read as one number ("Point_3 (2)" gives
    /// 32). A name without digits, or whose digits make too large a number, logs an error and keeps the current index.</summary>
    internal int GetIndexFromSceneObjectName(string name)
    {
        Span<char> digits = stackalloc char[16];
        int count = 0;
        bool tooLong = false;
        foreach (char c in name)
        {
            if (c < '0' || c > '9') continue;
            if (count < digits.Length) digits[count] = c;
            else tooLong = true;
            count++;
        }
        if (count == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, NameErrorFormat, name, name, name, 1, name), this);
            return WaypointIndex;
        }
        if (tooLong || !int.TryParse(digits[..count], NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            Log.Error("WaypointPositionController - the digits of the name " + name + " make a number too large for an index: the index stays " +
                WaypointIndex.ToString(CultureInfo.InvariantCulture), this);
            return WaypointIndex;
        }
        return index;
    }

    // The running game has no selection: the markers show only while the debug overlay is on.
    protected override void LateUpdate()
    {
        if (DebugDraw.OverlayVisible) DrawGizmos();
    }

    /// <summary>A sphere at the waypoint (red for number 1, yellow for 2, green otherwise) and a green line to the
    /// next sibling (the first after the last).</summary>
    public void DrawGizmos()
    {
        var t = Transform;
        Gizmos.Color = WaypointIndex == 1 ? Color.Red : WaypointIndex == 2 ? Color.Yellow : Color.Green;
        Gizmos.DrawSphere(t.Position, 1f);
        var parent = t.Parent;
        if (parent == null || parent.ChildCount == 0) return;
        int next = t.GetSiblingIndex() + 1;
        if (next >= parent.ChildCount) next = 0;
        Gizmos.Color = Color.Green;
        Gizmos.DrawLine(t.Position, parent.GetChild(next).Position);
    }
}
