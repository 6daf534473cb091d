using System.Numerics;
using Platform;

/// <summary>Drags the camera across a world plane by two screen positions, so the point under the finger stays
/// under it, and keeps the camera inside a box.</summary>
public class CameraDragPanController : Behaviour
{
    [ContentField] internal Transform? _cameraTransform;
    [ContentField] internal float _dragFactor = 1f;
    [ContentField] internal PanModeType _panMode = PanModeType.XZ;
    [ContentField] internal Vector3 _cameraLimitsMin = new(-5f, -5f, -5f);
    [ContentField] internal Vector3 _cameraLimitsMax = new(5f, 5f, 5f);

    /// <summary>Pans by the drag from <paramref name="lastPos"/> to <paramref name="currentPos"/> (screen pixels).</summary>
    public void Drag(Vector3 lastPos, Vector3 currentPos)
    {
        var moved = _cameraTransform;
        var cam = CameraManager.Instance?.Camera;
        if (!Alive(moved) || !Alive(cam)) return;
        // A ray parallel to the plane meets it nowhere: that drag leaves the camera where it is.
        if (!TryPlanePoint(cam!.ScreenPointToRay(lastPos), out var from) || !TryPlanePoint(cam.ScreenPointToRay(currentPos), out var to)) return;
        var p = moved!.Position + _dragFactor * (from - to);
        moved.Position = new Vector3(
            Mathx.Clamp(p.X, _cameraLimitsMin.X, _cameraLimitsMax.X),
            Mathx.Clamp(p.Y, _cameraLimitsMin.Y, _cameraLimitsMax.Y),
            Mathx.Clamp(p.Z, _cameraLimitsMin.Z, _cameraLimitsMax.Z));
    }

    private bool TryPlanePoint(Ray ray, out Vector3 point)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        float oc, dc;
        switch (_panMode)
        {
            case PanModeType.XY: oc = o.Z; dc = d.Z; break;
            case PanModeType.YZ: oc = o.X; dc = d.X; break;
            default: oc = o.Y; dc = d.Y; break;
        }
        if (MathF.Abs(dc) < 1e-6f)
        {
            point = default;
            return false;
        }
        point = o - d * (oc / dc);
        return true;
    }
}
