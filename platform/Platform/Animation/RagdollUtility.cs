using System.Numerics;

namespace Platform;

/// <summary>A simulated body that drives one bone while the ragdoll is on.</summary>
public interface IRagdollBody
{
    bool IsAlive { get; }
    bool IsKinematic { get; set; }
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }
}

/// <summary>A rigid body as a ragdoll body.</summary>
public sealed class RigidbodyRagdollBody : IRagdollBody
{
    private readonly Rigidbody _body;
    public RigidbodyRagdollBody(Rigidbody body) => _body = body;
    public bool IsAlive => _body.IsAlive;
    public bool IsKinematic
    {
        get => _body.IsKinematic;
        set
        {
            _body.IsKinematic = value;
            if (!value) _body.WakeUp();
        }
    }
    public Vector3 Velocity { get => _body.Velocity; set => _body.Velocity = value; }
    public Vector3 AngularVelocity { get => _body.AngularVelocity; set => _body.AngularVelocity = value; }
}

/// <summary>One bone of a ragdoll and the body that moves it when physical.</summary>
[Serializable]
public sealed class RagdollBone
{
    public Transform? Bone;
    public Rigidbody? Rigidbody;

    /// <summary>The joint tying this bone's body to its parent's. The utility keeps it off while animated and
    /// forms it in <see cref="RagdollUtility.JointPose"/> when the ragdoll turns on (null: joints are not managed).</summary>
    public Joint? Joint;

    /// <summary>A body other than a rigid body (tests, custom simulations); wins over <see cref="Rigidbody"/>.</summary>
    [NonSerialized] public IRagdollBody? Body;

    internal IRagdollBody? Resolve()
    {
        if (Body != null) return Body.IsAlive ? Body : null;
        if (Rigidbody != null && Rigidbody.IsAlive) return _adapter ??= new RigidbodyRagdollBody(Rigidbody);
        return null;
    }

    [NonSerialized] private RigidbodyRagdollBody? _adapter;
}

/// <summary>A bone's local pose in the pose a ragdoll's joint limits are measured from.</summary>
[Serializable]
public sealed class RagdollPoseBone
{
    public Transform? Bone;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
}

/// <summary>
/// Switches a character between animated and physical.
/// Animated: the bones' bodies are kinematic and follow the bones the animator drives (each physics step
/// places them at their bones); managed joints are off.
/// Physical (<see cref="EnableRagdoll"/>): the animator is switched off, the bodies turn dynamic where the
/// animation left them, each starting with the linear and angular velocity its bone had over the last frame
/// (a finite difference of the last two frames, applied at the bone's origin: an approximation), and the
/// managed joints form. A joint's limits are measured from a fixed pose, not from the pose at the switch:
/// the joints are formed with the bones briefly put into <see cref="JointPose"/> (the builder records the
/// rest pose), then the animated pose is put back.
/// Back to animated (<see cref="DisableRagdoll"/>): joints off, bodies kinematic, bones that a clip leaves
/// alone return to the pose they had when the ragdoll turned on, the animator is on again, and over
/// <see cref="RagdollToAnimationTime"/> seconds the bones blend in local space from the ragdoll pose into
/// the animation (0 snaps). The character's root stays where it was, so a ragdoll that fell away from it
/// slides back to it while blending.
/// <see cref="RagdollBuilder.Build"/> sets everything up; without it, the bones are the objects below the
/// character that carry a rigid body (found when content adds the component), or any list content sets.
/// </summary>
public sealed class RagdollUtility : Behaviour
{
    public Animator? Animator;
    public List<RagdollBone> Bones = new();

    /// <summary>The pose the managed joints are formed in (empty: they form in the pose of the switch).</summary>
    public List<RagdollPoseBone> JointPose = new();

    public float RagdollToAnimationTime = 0.2f;
    public bool ApplyVelocity = true;

    private bool _isRagdoll;
    private Vector3[] _lastPositions = Array.Empty<Vector3>();
    private Quaternion[] _lastRotations = Array.Empty<Quaternion>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private Vector3[] _angularVelocities = Array.Empty<Vector3>();
    private Vector3[] _blendPos = Array.Empty<Vector3>();
    private Quaternion[] _blendRot = Array.Empty<Quaternion>();
    private Vector3[] _animPos = Array.Empty<Vector3>();
    private Quaternion[] _animRot = Array.Empty<Quaternion>();
    private Vector3[] _poseSavePos = Array.Empty<Vector3>();
    private Quaternion[] _poseSaveRot = Array.Empty<Quaternion>();
    private float _blendLeft;
    private bool _tracked;

    public bool IsRagdoll => _isRagdoll;

    protected override void Reset()
    {
        Animator = SceneObject.GetComponentInChildren<Animator>(true);
        FindBones();
    }

    /// <summary>Fills <see cref="Bones"/> with every rigid body below this object (inactive ones too).</summary>
    public void FindBones()
    {
        Bones.Clear();
        var bodies = new List<Rigidbody>();
        SceneObject.GetComponentsInChildren(bodies, true);
        foreach (var b in bodies) Bones.Add(new RagdollBone { Bone = b.Transform, Rigidbody = b });
    }

    protected override void Start()
    {
        if (!_isRagdoll) SetKinematic(true);
    }

    public void EnableRagdoll()
    {
        if (_isRagdoll) return;
        _isRagdoll = true;
        _blendLeft = 0f;
        if (Animator != null && Animator.IsAlive) Animator.Enabled = false;
        Grow();
        int n = Bones.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i].Bone;
            if (t == null || !t.IsAlive) continue;
            _animPos[i] = t.LocalPosition;
            _animRot[i] = t.LocalRotation;
        }
        for (int i = 0; i < n; i++)
        {
            var body = Bones[i].Resolve();
            if (body != null) body.IsKinematic = false;
        }
        FormJoints();
        bool carry = ApplyVelocity && _tracked;
        for (int i = 0; i < n; i++)
        {
            var body = Bones[i].Resolve();
            if (body == null) continue;
            body.Velocity = carry ? _velocities[i] : Vector3.Zero;
            body.AngularVelocity = carry ? _angularVelocities[i] : Vector3.Zero;
        }
    }

    public void DisableRagdoll()
    {
        if (!_isRagdoll) return;
        _isRagdoll = false;
        for (int i = 0; i < Bones.Count; i++)
        {
            var j = Bones[i].Joint;
            if (j != null && j.IsAlive) j.Enabled = false;
        }
        SetKinematic(true);
        Grow();
        int n = Bones.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i].Bone;
            if (t == null || !t.IsAlive) continue;
            _blendPos[i] = t.LocalPosition;
            _blendRot[i] = t.LocalRotation;
            t.SetLocalPositionAndRotation(_animPos[i], _animRot[i]);
        }
        // With no blend time this is a snap: the animator takes over from the pose it had at the switch.
        _blendLeft = RagdollToAnimationTime;
        _tracked = false;
        if (Animator != null && Animator.IsAlive) Animator.Enabled = true;
    }

    private void SetKinematic(bool kinematic)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            var body = Bones[i].Resolve();
            if (body != null) body.IsKinematic = kinematic;
        }
    }

    private void Grow()
    {
        int n = Bones.Count;
        if (_lastPositions.Length != n)
        {
            _lastPositions = new Vector3[n];
            _lastRotations = new Quaternion[n];
            _velocities = new Vector3[n];
            _angularVelocities = new Vector3[n];
            _tracked = false;
        }
        if (_blendPos.Length != n)
        {
            _blendPos = new Vector3[n];
            _blendRot = new Quaternion[n];
            _animPos = new Vector3[n];
            _animRot = new Quaternion[n];
        }
        if (_poseSavePos.Length != JointPose.Count)
        {
            _poseSavePos = new Vector3[JointPose.Count];
            _poseSaveRot = new Quaternion[JointPose.Count];
        }
    }

    // Forms the managed joints with the bones in the joint pose, then puts the current pose back.
    private void FormJoints()
    {
        PhysicsScene? scene = null;
        bool any = false;
        for (int i = 0; i < Bones.Count; i++)
        {
            var j = Bones[i].Joint;
            if (j == null || !j.IsAlive) continue;
            any = true;
            scene ??= Bones[i].Rigidbody?._body?.Scene;
        }
        if (!any) return;

        int poseCount = JointPose.Count;
        for (int i = 0; i < poseCount; i++)
        {
            var t = JointPose[i].Bone;
            if (t == null || !t.IsAlive) continue;
            _poseSavePos[i] = t.LocalPosition;
            _poseSaveRot[i] = t.LocalRotation;
            t.SetLocalPositionAndRotation(JointPose[i].LocalPosition, JointPose[i].LocalRotation);
        }
        scene?.SyncTransforms();
        for (int i = 0; i < Bones.Count; i++)
        {
            var j = Bones[i].Joint;
            if (j == null || !j.IsAlive) continue;
            j.Enabled = true;
            if (!j.IsFormed && j._scene != null && j._scene == scene) j.TryBuild(scene);
        }
        for (int i = 0; i < poseCount; i++)
        {
            var t = JointPose[i].Bone;
            if (t != null && t.IsAlive) t.SetLocalPositionAndRotation(_poseSavePos[i], _poseSaveRot[i]);
        }
        scene?.SyncTransforms();
    }

    // While blending back, the animation starts each frame from the pose of the switch, so bones a clip leaves
    // alone blend toward that pose instead of keeping the last blended one.
    protected override void Update()
    {
        if (_isRagdoll || _blendLeft <= 0f) return;
        for (int i = 0; i < Bones.Count && i < _animPos.Length; i++)
        {
            var t = Bones[i].Bone;
            if (t != null && t.IsAlive) t.SetLocalPositionAndRotation(_animPos[i], _animRot[i]);
        }
    }

    // After animation: track bone velocities (for the switch) and blend out of a ragdoll pose.
    protected override void LateUpdate()
    {
        Grow();
        int n = Bones.Count;
        if (_isRagdoll) return;
        float dt = Time.DeltaTime;
        if (_blendLeft > 0f)
        {
            _blendLeft -= dt;
            float k = RagdollToAnimationTime > 0f ? Mathx.Clamp01(_blendLeft / RagdollToAnimationTime) : 0f;
            for (int i = 0; i < n; i++)
            {
                var t = Bones[i].Bone;
                if (t == null || !t.IsAlive) continue;
                t.SetLocalPositionAndRotation(Vector3.Lerp(t.LocalPosition, _blendPos[i], k), Quaternion.Slerp(t.LocalRotation, _blendRot[i], k));
            }
        }
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i].Bone;
            if (t == null || !t.IsAlive) continue;
            t.GetPositionAndRotation(out var p, out var r);
            if (_tracked && dt > 0f)
            {
                _velocities[i] = (p - _lastPositions[i]) / dt;
                _angularVelocities[i] = AngularVelocity(_lastRotations[i], r, dt);
            }
            _lastPositions[i] = p;
            _lastRotations[i] = r;
        }
        _tracked = true;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
    }
}
