/*
 * Start subscribes to the navigation controller's events, which are only logged, and to the
 * velocity view, whose magnitude is kept in DebugSpeed. Update turns a left click into a ray from
 * the main camera, and GroundPoint turns that ray into the destination. The ground is the
 * mathematical plane y = 0, so neither colliders nor the height of real surfaces play a part.
 */
using System.Numerics;
using Platform;

/// <summary>Sends a navigation agent to the point of the ground (y = 0) under a left click, and logs what
/// its controller reports.</summary>
public class TestNavMeshSurfaceTargeting : Behaviour
{
    [ContentField] internal NavMeshEntityController? _navMeshEntityController;
    [ContentField] internal NavMeshAgentVelocityView? _navMeshAgentVelocityView;
    public float DebugMoveFactor;
    public float DebugSpeed;

    protected override void Start()
    {
        if (EngineObject.Alive(_navMeshEntityController))
        {
            var c = _navMeshEntityController!;
            c.OnStartNavigation.AddListener(LogStartNavigation);
            c.OnReachDestinationPosition.AddListener(LogReachPosition);
            c.OnReachDestinationRotation.AddListener(LogReachRotation);
            c.OnStartNavigationFailed.AddListener(LogStartFailed);
        }
        if (EngineObject.Alive(_navMeshAgentVelocityView)) _navMeshAgentVelocityView!.OnVelocityMagnitudeChanged.AddListener(SetDebugSpeed);
    }

    protected override void Update()
    {
        // Reacts only in the frame of the press, so holding the button sends no further
        // destinations.
        if (!EngineObject.Alive(_navMeshEntityController) || !Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera == null) return;
        if (GroundPoint(camera.ScreenPointToRay(Input.MousePosition), out var point)) _navMeshEntityController!.SetDestination(point);
    }

    /// <summary>Where the ray meets the plane y = 0; false for a ray parallel to it or pointing away from it.</summary>
    public static bool GroundPoint(Ray ray, out Vector3 point)
    {
        point = default;
        float dy = ray.Direction.Y;
        // A ray this close to level would divide by almost zero in the next step.
        if (MathF.Abs(dy) < 1e-6f) return false;
        // Solves origin.Y + distance * dy = 0. From (0, 10, 0) along (0.6, -0.8, 0) the distance
        // is 12.5 and the point (7.5, 0, 0).
        float distance = -ray.Origin.Y / dy;
        // The negated comparison also turns away NaN, which a plain "less than zero" would let
        // through. An origin on the plane gives distance 0 and is accepted.
        if (!(distance >= 0f) || float.IsInfinity(distance)) return false;
        point = ray.Origin + ray.Direction * distance;
        return true;
    }

    public void SetMoveFactor(float value) => DebugMoveFactor = value;

    private void SetDebugSpeed(float speed) => DebugSpeed = speed;
    private void LogStartNavigation() => Log.Info("OnStartNavigation", this);
    private void LogReachPosition() => Log.Info("OnReachDestinationPosition", this);
    private void LogReachRotation() => Log.Info("OnReachDestinationRotation", this);
    private void LogStartFailed() => Log.Warning("OnStartNavigationFailed", this);
}
