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
    public bool IsKinematic { get => _body.IsKinematic; set => _body.IsKinematic = value; }
    public Vector3 Velocity { get => _body.Velocity; set => _body.Velocity = value; }
    public Vector3 AngularVelocity { get => _body.AngularVelocity; set => _body.AngularVelocity = value; }
}

/// <summary>One bone of a ragdoll and the body that moves it when physical.</summary>
[Serializable]
public sealed class RagdollBone
{
    public Transform? Bone;
    public Rigidbody? Rigidbody;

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

/// <summary>
/// Switches a character between animated and physical. Animated: the bones' bodies are kinematic and the
/// animator drives the bones. Physical (<see cref="EnableRagdoll"/>): the animator is switched off and the
/// bodies simulate, starting with the velocity the animation gave each bone in the last frame.
/// Back to animated (<see cref="DisableRagdoll"/>): bodies kinematic again, the animator on, and the bones
/// blend from the ragdoll pose into the animation over <see cref="RagdollToAnimationTime"/>. The bones are
/// the objects below the character that carry a rigid body (found when content adds the component), or
/// any list content sets. How the bodies hang together (joints) is the physics content's concern.
/// </summary>
public sealed class RagdollUtility : Behaviour
{
    public Animator? Animator;
    public List<RagdollBone> Bones = new();
    public float RagdollToAnimationTime = 0.2f;
    public bool ApplyVelocity = true;

    private bool _isRagdoll;
    private Vector3[] _lastPositions = Array.Empty<Vector3>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private Vector3[] _blendPos = Array.Empty<Vector3>();
    private Quaternion[] _blendRot = Array.Empty<Quaternion>();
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
        for (int i = 0; i < Bones.Count; i++)
        {
            var body = Bones[i].Resolve();
            if (body == null) continue;
            body.IsKinematic = false;
            if (ApplyVelocity && _tracked && i < _velocities.Length) body.Velocity = _velocities[i];
        }
    }

    public void DisableRagdoll()
    {
        if (!_isRagdoll) return;
        _isRagdoll = false;
        SetKinematic(true);
        Capture();
        _blendLeft = RagdollToAnimationTime;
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

    private void Capture()
    {
        int n = Bones.Count;
        if (_blendPos.Length != n)
        {
            _blendPos = new Vector3[n];
            _blendRot = new Quaternion[n];
        }
        for (int i = 0; i < n; i++)
        {
            var t = Bones[i].Bone;
            if (t == null || !t.IsAlive) continue;
            _blendPos[i] = t.LocalPosition;
            _blendRot[i] = t.LocalRotation;
        }
    }

    // After animation: track bone velocities (for the switch) and blend out of a ragdoll pose.
    protected override void LateUpdate()
    {
        int n = Bones.Count;
        if (_lastPositions.Length != n)
        {
            _lastPositions = new Vector3[n];
            _velocities = new Vector3[n];
            _tracked = false;
        }
        float dt = Time.DeltaTime;
        if (_blendLeft > 0f && !_isRagdoll)
        {
            _blendLeft -= dt;
            float k = RagdollToAnimationTime > 0f ? Mathx.Clamp01(_blendLeft / RagdollToAnimationTime) : 0f;
            for (int i = 0; i < n && i < _blendPos.Length; i++)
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
            var p = t.Position;
            if (_tracked && dt > 0f) _velocities[i] = (p - _lastPositions[i]) / dt;
            _lastPositions[i] = p;
        }
        _tracked = true;
    }
}
