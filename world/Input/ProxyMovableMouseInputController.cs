using System.Numerics;
using Platform;

/// <summary>A gameplay behaviour that moves an <see cref="IProxyMovable"/> by the pointer's travel on the world
/// plane z = 0 while the primary button is held.</summary>
public class ProxyMovableMouseInputController : GameplayBehaviourBaseUpdateable
{
    /// <summary>The component to move; it must implement <see cref="IProxyMovable"/>.</summary>
    public Component? IProxyMovableBehaviour;
    internal IProxyMovable? _iProxyMovable;
    public float Speed = 1f;
    internal Vector3 _lastWorldPosition;

    private bool _reportedNoCamera;

    protected override void Awake()
    {
        _iProxyMovable = IProxyMovableBehaviour as IProxyMovable;
        if (_iProxyMovable != null) return;
        if (IProxyMovableBehaviour == null)
            Log.Error("ProxyMovableMouseInputController - no IProxyMovableBehaviour set: nothing will be moved", this);
        else
            Log.Error("ProxyMovableMouseInputController - " + IProxyMovableBehaviour.GetType().Name + " on " + IProxyMovableBehaviour.SceneObject.Name
                + " is not an IProxyMovable: nothing will be moved", this);
    }

    public override void CustomUpdate()
    {
        if (!TryGetPointerOnPlane(out var point)) return;
        if (Input.GetMouseButtonDown(0))
        {
            _lastWorldPosition = point;
        }
        else if (Input.GetMouseButton(0))
        {
            var delta = (point - _lastWorldPosition) * Speed;
            _iProxyMovable?.MoveBy(new Vector2(delta.X, delta.Y));
            _lastWorldPosition = point;
        }
    }

    // False for a frame without a camera or whose ray runs parallel to the plane (it would meet it nowhere).
    private bool TryGetPointerOnPlane(out Vector3 point)
    {
        point = default;
        var manager = CameraManager.Instance;
        var camera = manager?.Camera;
        if (manager == null || camera == null || !camera.IsAlive)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Error("ProxyMovableMouseInputController - no camera service with a camera in the scene: the pointer is not followed", this);
            }
            return false;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (MathF.Abs(ray.Direction.Z) < ParallelEpsilon) return false;
        point = manager.GetZ0WorldPosition(Input.MousePosition);
        return true;
    }

    // Below this the crossing lies millions of units away, and at zero nowhere.
    private const float ParallelEpsilon = 1e-6f;
}
