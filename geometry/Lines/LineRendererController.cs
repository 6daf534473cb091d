using System.Numerics;
using Platform;

/// <summary>
/// Free-hand drawing: each screen point becomes a point a set distance in front of the camera on the line of
/// the current stroke, one line of the list per stroke.
/// </summary>
public class LineRendererController : Behaviour
{
    public Camera? Camera;
    /// <summary>One line per stroke.</summary>
    public List<LineRenderer> LineRendererList = new();
    public float PointCameraDistance = 1f;
    /// <summary>The stroke being drawn.</summary>
    public int CurrentIndex;

    // The stroke whose missing line was last reported, so a drag past the last line warns once.
    private int _refusedIndex = -1;

    /// <summary>Appends the point in front of the camera under screen point <paramref name="p"/> to the
    /// current stroke's line. Past the last line of the list the point is refused with a warning.</summary>
    public void AddPoint(Vector3 p)
    {
        if (!EngineObject.Alive(Camera))
        {
            Log.Error("LineRendererController - no camera: the point is dropped", this);
            return;
        }
        var line = CurrentIndex >= 0 && CurrentIndex < LineRendererList.Count ? LineRendererList[CurrentIndex] : null;
        if (!EngineObject.Alive(line))
        {
            if (_refusedIndex != CurrentIndex)
            {
                _refusedIndex = CurrentIndex;
                Log.Warning("LineRendererController - no line for stroke " + CurrentIndex + " (the list holds "
                    + LineRendererList.Count + "): its points are dropped", this);
            }
            return;
        }
        var ray = Camera!.ScreenPointToRay(p);
        int count = line!.PositionCount;
        line.PositionCount = count + 1;
        line.SetPosition(count, ray.Origin + ray.Direction * PointCameraDistance);
    }

    /// <summary>The next points go to the next line of the list.</summary>
    public void SetNewStroke() => CurrentIndex++;

    /// <summary>Empties every line and starts again at the first.</summary>
    public void Clear()
    {
        for (int i = 0; i < LineRendererList.Count; i++)
            if (EngineObject.Alive(LineRendererList[i])) LineRendererList[i].PositionCount = 0;
        CurrentIndex = 0;
        _refusedIndex = -1;
    }
}
