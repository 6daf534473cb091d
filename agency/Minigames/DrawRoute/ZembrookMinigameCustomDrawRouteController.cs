using System.Numerics;
using Platform;

/// <summary>
/// The draw route minigame: the player guides a small airplane with the finger across a 2D play field to fly over
/// the packages; the airplane jumps to the touch point at a press, follows the finger while it is held and turns
/// smoothly toward its direction of travel. Picking up every package wins; there is no losing path.
/// </summary>
public class ZembrookMinigameCustomDrawRouteController : ZembrookMinigameCustomControllerBase
{
    private const float Rad2Deg = 57.29578f;

    [ContentField] internal Transform? _airplaneTransform;
    [ContentField] internal Rigidbody2D? _airplaneRigidbody;
    [ContentField] internal Transform? _packageRootTransform;
    [ContentField] internal float _targetZPosition;
    /// <summary>Squared world units: the airplane moves only for a touch point farther than its square root.</summary>
    [ContentField] internal float _magnitudeThreshold = 0.01f;
    [ContentField] internal bool _lerpAngle = true;
    [ContentField] internal float _angleLerpSpeed = 5f;
    internal readonly List<ZembrookMinigameCustomDrawRoutePackageController> _packageList = new();
    internal bool _canMoveAirplane;
    internal bool _didPress;
    internal Vector3 _lastPosition;
    internal float _targetAngle;
    internal float _currentAngle;

    private bool _packagesCollected;
    private bool _reportedNoCamera;

    public bool CanMoveAirplane => _canMoveAirplane;
    /// <summary>The heading applied last, unwrapped (it may pass ±180 to keep turns short).</summary>
    public float CurrentAngle => _currentAngle;
    public float TargetAngle => _targetAngle;
    /// <summary>The packages collected before the first frame.</summary>
    public IReadOnlyList<ZembrookMinigameCustomDrawRoutePackageController> PackageList => _packageList;

    protected override void Start()
    {
        _packagesCollected = true;
        if (Alive(_packageRootTransform)) _packageRootTransform!.SceneObject.GetComponentsInChildren(_packageList);
        for (int i = 0; i < _packageList.Count; i++) _packageList[i].OnPickup.AddListener(OnPackagePickup);
        if (_packageList.Count == 0 && CurrentState == StateType.Playing) LoseWithoutPackages();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _packageList.Count; i++)
            if (Alive(_packageList[i])) _packageList[i].OnPickup.RemoveListener(OnPackagePickup);
    }

    public override void CustomStop()
    {
        _canMoveAirplane = false;
        // A press belongs to the play it began in.
        _didPress = false;
    }

    public override void CustomSetup()
    {
        base.CustomSetup();
        if (!Alive(_airplaneTransform) || !Alive(_airplaneRigidbody))
        {
            LoseForContentFault("ZembrookMinigameCustomDrawRouteController - the airplane or its 2D body is missing on \"" + SceneObject.Name
                + "\"; nothing can fly and the minigame is lost");
            return;
        }
        // A new play: the packages of the last one come back.
        for (int i = 0; i < _packageList.Count; i++)
            if (Alive(_packageList[i]) && _packageList[i].IsPickedUp) _packageList[i].ResetPickup();
        if (_packagesCollected && _packageList.Count == 0)
        {
            LoseWithoutPackages();
            return;
        }
        _canMoveAirplane = true;
        var p = _airplaneTransform!.Position;
        p.Z = _targetZPosition;
        _airplaneTransform.Position = p;
        _currentAngle = Rotations.ToEuler(_airplaneTransform.Rotation).Z;
        _lastPosition = _airplaneTransform.Position;
    }

    private void LoseWithoutPackages() =>
        LoseForContentFault("ZembrookMinigameCustomDrawRouteController - no package under the package root of \"" + SceneObject.Name
            + "\"; the route cannot be won and the minigame is lost");

    protected override void Update()
    {
        if (!_canMoveAirplane) return;
        if (Input.GetMouseButtonDown(0))
        {
            UpdateAirplane(true);
            _didPress = true;
        }
        else if (Input.GetMouseButton(0))
        {
            if (_didPress) UpdateAirplane(false);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            _didPress = false;
        }
    }

    /// <summary>One step of following the touch: the airplane goes to the touch point on its plane and turns toward
    /// the way it went (at once when <paramref name="instantChangeAngle"/>).</summary>
    public void UpdateAirplane(bool instantChangeAngle)
    {
        if (!Alive(_airplaneRigidbody)) return;
        var camera = CameraManager.Instance?.Camera;
        if (camera == null || !camera.IsAlive)
        {
            if (!_reportedNoCamera)
                Log.Error("ZembrookMinigameCustomDrawRouteController - no camera from the CameraManager; the airplane cannot follow the touch", this);
            _reportedNoCamera = true;
            return;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // A ray along the plane never meets it.
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return;
        var p = ray.Origin + ray.Direction * ((_targetZPosition - ray.Origin.Z) / ray.Direction.Z);
        if (!(Vector3.DistanceSquared(_lastPosition, p) > _magnitudeThreshold)) return;
        _airplaneRigidbody!.MovePosition(new Vector2(p.X, p.Y));
        float a = MathF.Atan2(p.Y - _lastPosition.Y, p.X - _lastPosition.X) * Rad2Deg;
        float applied = a;
        if (_lerpAngle)
        {
            _targetAngle = ShortWayTarget(_currentAngle, a);
            applied = instantChangeAngle ? _targetAngle : Mathx.Lerp(_currentAngle, _targetAngle, Time.DeltaTime * _angleLerpSpeed);
            _currentAngle = applied;
        }
        _airplaneRigidbody.Rotation = applied;
        _lastPosition = p;
    }

    /// <summary>The heading to turn to from <paramref name="current"/> so that a turn toward <paramref name="heading"/>
    /// (in -180..180) takes the short way: the heading itself, or one turn further in the direction of the current.</summary>
    public static float ShortWayTarget(float current, float heading) =>
        MathF.Abs(heading - current) > 180f ? heading + MathF.Sign(current - heading) * 360f : heading;

    /// <summary>A package was picked up: the last one wins.</summary>
    public void OnPackagePickup()
    {
        for (int i = 0; i < _packageList.Count; i++)
            if (Alive(_packageList[i]) && !_packageList[i].IsPickedUp) return;
        Win();
    }
}
