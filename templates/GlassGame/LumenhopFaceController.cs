using System.Numerics;
using Platform;

/// <summary>
/// The face of a glass: it turns about its vertical axis to watch the current ball (or a fixed point while no ball
/// flies; the camera instead, for the chosen glasses in flight), quickly for near targets and slowly for far ones,
/// and opens its mouth wide once the glass is knocked off the ring.
/// </summary>
public class LumenhopFaceController : Behaviour
{
    /// <summary>The face, turned about its vertical axis.</summary>
    public Transform? MyTransform;
    /// <summary>The current ball's transform.</summary>
    public Transform? CurrentTargetTransform;
    public LumenhopGlass? MyGlass;
    public Vector3 LookTargetPositionIfNoCurrentTarget = new(0f, 0f, 28f);
    /// <summary>Turn gradually, else at once.</summary>
    public bool UseRotationSpeed = true;
    /// <summary>Turning rate factor.</summary>
    public float MaxYRotationSpeed = 30f;
    /// <summary>Content field; no operation reads it.</summary>
    public bool VarySpeedByTargetDistance = true;
    /// <summary>Distances mapped onto <see cref="SpeedRange"/>.</summary>
    public Vector2 DistanceRange = new(1f, 10f);
    /// <summary>Rate factor near and far.</summary>
    public Vector2 SpeedRange = new(1f, 0.25f);
    /// <summary>The game camera (set when the face is created).</summary>
    public Transform? CameraTransform;
    public bool UseRotationToCameraInAir = true;
    /// <summary>The glass is detached from the ring.</summary>
    public bool IsInAir;
    /// <summary>This glass was chosen to watch the camera in flight.</summary>
    public bool IsChanceRollToWatchInCamera;
    /// <summary>The mouth, scaled by state.</summary>
    public Transform? MouthTransform;
    public Vector3 MouthLocalScaleRooted = new(0.1f, 0f, 0.1f);
    public Vector3 MouthLocalScaleUnrooted = new(0.2f, 0f, 0.2f);

    private LumenhopCannonManager? _cannon;
    private Action<LumenhopBall?>? _onCurrentBallChanged;
    private Action<bool>? _onHasParentChanged;

    private Transform Face => Alive(MyTransform) ? MyTransform! : Transform;

    protected override void Awake()
    {
        CameraTransform = CameraManager.Instance?.CameraTransform;
        bool rooted = !Alive(MyGlass) || MyGlass!.HasParent;
        SetMouth(rooted);
        IsInAir = !rooted;
        if (Alive(MyGlass))
        {
            _onHasParentChanged = OnHasParentChanged;
            MyGlass!.OnHasParentChanged.AddListener(_onHasParentChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (_onHasParentChanged != null && Alive(MyGlass)) MyGlass!.OnHasParentChanged.RemoveListener(_onHasParentChanged);
    }

    protected override void OnEnable()
    {
        _cannon = LumenhopCannonManager.Instance;
        if (_cannon == null) return;
        _onCurrentBallChanged ??= OnCurrentBallChanged;
        _cannon.OnCurrentBallChanged.AddListener(_onCurrentBallChanged);
        OnCurrentBallChanged(_cannon.CurrentBall);
    }

    protected override void OnDisable()
    {
        if (_onCurrentBallChanged != null && Alive(_cannon)) _cannon!.OnCurrentBallChanged.RemoveListener(_onCurrentBallChanged);
        _cannon = null;
        Face.LocalRotation = Quaternion.Identity;
    }

    public void OnHasParentChanged(bool isRooted)
    {
        SetMouth(isRooted);
        IsInAir = !isRooted;
    }

    public void SetMouth(bool isRooted)
    {
        if (Alive(MouthTransform)) MouthTransform!.LocalScale = isRooted ? MouthLocalScaleRooted : MouthLocalScaleUnrooted;
    }

    /// <summary>Watches <paramref name="ball"/>'s body, or the fixed point for no ball (a destroyed ball counts as none).</summary>
    public void OnCurrentBallChanged(LumenhopBall? ball)
    {
        if (!Alive(ball))
        {
            CurrentTargetTransform = null;
            return;
        }
        CurrentTargetTransform = Alive(ball!.MyRigidbody) ? ball.MyRigidbody!.Transform : ball.Transform;
    }

    /// <summary>The point the face watches now.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (IsChanceRollToWatchInCamera && UseRotationToCameraInAir && IsInAir && Alive(CameraTransform)) return CameraTransform!.Position;
            return Alive(CurrentTargetTransform) ? CurrentTargetTransform!.Position : LookTargetPositionIfNoCurrentTarget;
        }
    }

    /// <summary>The share of the way to the wanted turn the face covers per second, for a target this far away.</summary>
    public float GetRotationRate(float distance)
    {
        float k = Mathx.Clamp01(Mathx.InverseLerp(DistanceRange.X, DistanceRange.Y, distance));
        return MaxYRotationSpeed * Mathx.Lerp(SpeedRange.X, SpeedRange.Y, k);
    }

    protected override void LateUpdate()
    {
        var face = Face;
        var position = face.Position;
        var target = TargetPoint;
        float parentYaw = face.Parent != null ? face.Parent.EulerAngles.Y : 0f;
        var q = Rotations.LookRotation(target - position) * Rotations.AngleAxis(-parentYaw, Vector3.UnitY);
        var wanted = Rotations.AngleAxis(Rotations.ToEuler(q).Y, Vector3.UnitY);
        if (!UseRotationSpeed)
        {
            face.LocalRotation = wanted;
            return;
        }
        float fraction = MathF.Min(1f, GetRotationRate(Vector3.Distance(position, target)) * Time.DeltaTime);
        face.LocalRotation = Mathx.Slerp(face.LocalRotation, wanted, fraction);
    }
}
