using System.Numerics;
using Platform;

/// <summary>
/// One glass on the ring, taken from the pool. A ball's hit switches its collider off and knocks it away with a
/// random impulse (by default into a cone towards the camera, without gravity) and a random spin. While it rests
/// on the platform it rides on the ring; once detached and off screen it goes back to the pool.
/// </summary>
public class LumenhopGlass : Behaviour
{
    internal const float RestingVerticalSpeed = 0.25f;

    public Transform? MyTransform;
    public Rigidbody? MyRigidbody;
    /// <summary>Impulse strength range.</summary>
    public Vector2 ForceRange = new(10f, 30f);
    /// <summary>Spin range.</summary>
    public Vector2 RotationRange = new(90f, 180f);
    /// <summary>Upward share of the impulse without camera aim.</summary>
    public Vector2 UpRange = new(0f, 1f);
    /// <summary>The glass's face.</summary>
    public LumenhopFaceController? RotateScript;
    /// <summary>Raised with the hit point.</summary>
    public EngineEventVector3 OnCollideWithBall = new();
    public bool UseForceToCamera = true;
    /// <summary>Half-angle in degrees of the aiming cone.</summary>
    public float ForceToCameraHemisphereAngle = 45f;
    public bool UseForceToCameraTurnsOffGravity = true;
    public Vector3 ForceToCameraHemisphereAdditionVector;
    /// <summary>The ring the glass belongs to (its parent when it was enabled).</summary>
    public Transform? MyParent;
    /// <summary>Content field; no operation reads it.</summary>
    public float YVelocityThreshold = 0.2f;
    /// <summary>The glass is attached to the ring.</summary>
    public bool HasParent;
    public readonly SafeEvent<bool> OnHasParentChanged = new();
    /// <summary>Re-attach settled glasses every physics step.</summary>
    public bool UseVelocityYThreshold = true;
    /// <summary>The counts may attach and detach the glass.</summary>
    public bool AllowVolumeSetParent = true;
    /// <summary>x and y of the body's velocity, for display.</summary>
    public Vector2 RBVel;
    /// <summary>x and y of the body's spin, for display.</summary>
    public Vector2 RBAngVel;

    // The collider and gravity the glass had when it was made; a hit switches both off, the pool gives them back.
    private Collider? _collider;
    private bool _colliderEnabledAtStart = true;
    private bool _usesGravityAtStart = true;
    private bool _awoken;

    private Transform OwnTransform => Alive(MyTransform) ? MyTransform! : Transform;

    /// <summary>Where the glass's body is (its transform when it has none).</summary>
    public Vector3 BodyPosition => Alive(MyRigidbody) ? MyRigidbody!.Position : OwnTransform.Position;

    protected override void Awake() => CacheStartState();

    private void CacheStartState()
    {
        if (_awoken) return;
        _awoken = true;
        _collider = GetComponent<Collider>();
        if (Alive(_collider)) _colliderEnabledAtStart = _collider!.Enabled;
        if (Alive(MyRigidbody)) _usesGravityAtStart = MyRigidbody!.UseGravity;
    }

    protected override void OnEnable()
    {
        CacheStartState();
        if (Alive(_collider)) _collider!.Enabled = _colliderEnabledAtStart;
        if (Alive(MyRigidbody)) MyRigidbody!.UseGravity = _usesGravityAtStart;
        MyParent = OwnTransform.Parent;
        HasParent = true;
        OnHasParentChanged.Invoke(true);
    }

    protected override void OnDisable()
    {
        if (!Alive(MyRigidbody)) return;
        MyRigidbody!.Velocity = Vector3.Zero;
        MyRigidbody.AngularVelocity = Vector3.Zero;
        MyRigidbody.Transform.Rotation = Quaternion.Identity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.GetComponent<LumenhopBall>() == null) return;
        if (Alive(_collider)) _collider!.Enabled = false;
        var hit = collision.ContactCount > 0 ? collision.GetContact(0).Point : BodyPosition;

        Vector3 direction;
        var camera = CameraManager.Instance?.CameraTransform;
        if (UseForceToCamera && Alive(camera))
        {
            direction = DirectionToCamera(camera!.Position - BodyPosition);
            if (UseForceToCameraTurnsOffGravity && Alive(MyRigidbody)) MyRigidbody!.UseGravity = false;
        }
        else
        {
            var u = Rng.InsideUnitSphere;
            direction = Mathx.NormalizeSafe(new Vector3(u.X, MathF.Abs(u.Y), -MathF.Abs(u.Z)) + new Vector3(0f, 0f, -1f) +
                                            Vector3.UnitY * Rng.Range(UpRange.X, UpRange.Y));
        }
        if (Alive(MyRigidbody))
        {
            MyRigidbody!.AddForce(direction * Rng.Range(ForceRange.X, ForceRange.Y), ForceMode.Impulse);
            MyRigidbody.AngularVelocity = new Vector3(SpinComponent(), SpinComponent(), SpinComponent());
        }
        OnCollideWithBall.Invoke(hit);
    }

    // A random direction within the cone of half-angle ForceToCameraHemisphereAngle around the way to the camera.
    private Vector3 DirectionToCamera(Vector3 toCamera)
    {
        var t = Mathx.NormalizeSafe(toCamera);
        if (t == Vector3.Zero) t = Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, t);
        // The camera straight above or below: any horizontal side will do.
        var e = side.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(side);
        var f = Vector3.Normalize(Vector3.Cross(t, e));
        float p = Rng.Range(0f, 360f) * Rotations.Deg2Rad;
        var s = Mathx.NormalizeSafe(e * MathF.Cos(p) + f * MathF.Sin(p));
        float q = Rng.Range(0f, ForceToCameraHemisphereAngle) * Rotations.Deg2Rad;
        var w = Mathx.NormalizeSafe(t * MathF.Cos(q) + s * MathF.Sin(q));
        return Mathx.NormalizeSafe(w + ForceToCameraHemisphereAdditionVector);
    }

    // Exactly -1 half of the time, otherwise a value in the spin range.
    private float SpinComponent() => Rng.Value < 0.5f ? -1f : Rng.Range(RotationRange.X, RotationRange.Y);

    /// <summary>Attaches the glass to its ring (true) or to no parent (false) when the counts may and it changes.</summary>
    public void SetParent(bool value)
    {
        if (!AllowVolumeSetParent || HasParent == value) return;
        HasParent = value;
        OwnTransform.SetParent(value ? MyParent : null, true);
        OnHasParentChanged.Invoke(HasParent);
    }

    protected override void FixedUpdate()
    {
        if (!Alive(MyRigidbody)) return;
        var v = MyRigidbody!.Velocity;
        var w = MyRigidbody.AngularVelocity;
        RBVel = new Vector2(v.X, v.Y);
        RBAngVel = new Vector2(w.X, w.Y);
        if (!UseVelocityYThreshold) return;
        var manager = LumenhopGlassManager.Instance;
        if (manager == null) return;
        // Attached directly: neither HasParent nor the event changes; the next count makes it formal.
        bool settled = MathF.Abs(v.Y) < RestingVerticalSpeed && manager.IsPositionInCheckVolume(MyRigidbody.Position);
        OwnTransform.SetParent(settled ? MyParent : null, true);
    }

    private void OnBecameInvisible()
    {
        if (!SceneObject.ActiveInHierarchy || HasParent) return;
        var manager = LumenhopGlassManager.Instance;
        if (manager != null) manager.OnGlassDestroy(this);
    }

    /// <summary>Back to the pool (staying where it is in the hierarchy); a glass already gone is left alone.</summary>
    public void CustomDestroy(bool isFromGameplay)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error("Prevent double despawn", this);
            return;
        }
        Pool.Instance?.Despawn(OwnTransform, false, true);
    }
}
