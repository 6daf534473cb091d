using System.Numerics;
using Platform;

/// <summary>Puts a world object under an interface element: the element's screen point is cast from the gameplay
/// camera onto the vertical plane through a root object that faces the camera's horizontal view.</summary>
public class ScreenPointToWorldPlanePositionController : Behaviour
{
    public Transform? RootTransform;
    public Transform? TargetTransform;
    /// <summary>An interface element whose world position is a screen point.</summary>
    public RectTransform? SourceRectTransform;

    protected override void Update()
    {
        if (!Alive(RootTransform) || !Alive(SourceRectTransform) || !Alive(TargetTransform)) return;
        var camera = CameraManager.Instance?.Camera;
        if (!Alive(camera)) return;
        var p = RootTransform!.Position;
        // The plane through p, p + up and p + the camera's right axis.
        var plane = new Plane(Vector3.Cross(Vector3.UnitY, camera!.Transform.Right), p);
        var ray = camera.ScreenPointToRay(SourceRectTransform!.Position);
        // A ray that misses the plane (parallel, or crossing behind the camera) leaves the target where it is.
        if (!plane.Raycast(ray, out float distance)) return;
        TargetTransform!.Position = ray.Origin + ray.Direction * distance;
    }
}
