using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A simulated body. Colliders on its object and below it (down to the next body) move with it.
/// Its transform follows the simulation after every physics step; moving the transform by hand teleports
/// the body at the next step.</summary>
public sealed class Rigidbody : Behaviour
{
    [ContentField] private float _mass = 1f;
    [ContentField] private float _drag;
    [ContentField] private float _angularDrag = 0.05f;
    [ContentField] private bool _useGravity = true;
    [ContentField] private bool _isKinematic;
    [ContentField] private RigidbodyConstraints _constraints;
    [ContentField] private float _maxAngularVelocity = 7f;
    private Vector3 _velocity, _angularVelocity;
    [ContentField] private Vector3? _customCenterOfMass;

    internal PhysicsBody? _body;

    // Forces gathered between steps, turned into velocity changes just before the next step.
    internal Vector3 _pendingLinearImpulse, _pendingLinearDeltaV, _pendingForce, _pendingAcceleration;
    internal Vector3 _pendingAngularImpulse, _pendingAngularDeltaV, _pendingTorque, _pendingAngularAcceleration;
    internal bool _hasPendingForces;
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;

    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
            if (m == _mass) return;
            _mass = m;
            _body?.ApplyMass();
        }
    }

    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.J.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _body?.ApplyMotionType();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; _body?.ApplyConstraints(); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }
    [field: ContentField] public RigidbodyInterpolation Interpolation { get; set; }
    [field: ContentField] public CollisionDetectionMode CollisionDetectionMode { get; set; }
    [field: ContentField] public bool DetectCollisions { get; set; } = true;

    public Vector3 Velocity
    {
        get => _body != null ? _body.J.Velocity.ToV() : _velocity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            _velocity = value;
            if (_body != null) _body.J.Velocity = Project(value, false).ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.J.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            _angularVelocity = value;
            if (_body != null) _body.J.AngularVelocity = Project(value, true).ToJ();
        }
    }

    /// <summary>Centre of mass in the body's local frame (rotation only, no scale). Computed from the
    /// colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _body?.CenterOfMass ?? _customCenterOfMass ?? Vector3.Zero;
        set
        {
            _customCenterOfMass = value;
            _body?.MarkShapesDirty();
        }
    }

    public void ResetCenterOfMass()
    {
        _customCenterOfMass = null;
        _body?.MarkShapesDirty();
    }

    internal Vector3? CustomCenterOfMass => _customCenterOfMass;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => _body != null ? _body.J.Position.ToV() : Transform.TransformPoint(CenterOfMass);

    /// <summary>Pose of the body (the transform's pose it will write).</summary>
    public Vector3 Position
    {
        get => _body != null ? _body.BodyOriginPosition() : Transform.Position;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            Transform.Position = value;
            _body?.TeleportFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get => _body != null ? _body.J.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            _body?.TeleportFromTransform();
        }
    }

    public bool IsSleeping => _body != null && !_body.J.IsActive;
    public void Sleep() => _body?.J.SetActivationState(false);
    public void WakeUp() => _body?.J.SetActivationState(true);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingLinearImpulse += force; break;
            case ForceMode.VelocityChange: _pendingLinearDeltaV += force; break;
        }
        _hasPendingForces = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: _pendingAngularDeltaV += torque; break;
        }
        _hasPendingForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world position: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !PhysicsConvert.IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A radial push away from <paramref name="explosionPosition"/>, fading linearly to zero at
    /// <paramref name="explosionRadius"/> (no fade when the radius is 0). A positive
    /// <paramref name="upwardsModifier"/> moves the apparent centre down by that much, lifting the body.
    /// The force acts at the point of the body's colliders nearest to the explosion.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !PhysicsConvert.IsFinite(explosionPosition)) return;
        var target = _body != null ? _body.ClosestPoint(explosionPosition) : WorldCenterOfMass;
        float distance = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float fade = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var center = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = target - center;
        if (dir.LengthSquared() < 1e-12f) dir = WorldCenterOfMass - center;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * fade), target, mode);
    }

    /// <summary>Moves the body to a position at the next physics step. A kinematic body travels there with
    /// the matching velocity, pushing dynamic bodies in its way; a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (PhysicsConvert.IsFinite(position)) _movePosition = position;
    }

    /// <summary>The target of a <see cref="MovePosition"/> that the next physics step has yet to apply, or null.
    /// Code that moves a body in several steps before the physics runs continues from it, so that a second
    /// move adds to the first instead of replacing it.</summary>
    public Vector3? PendingMovePosition => _movePosition;

    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(Transform.TransformPoint(relativePoint));

    /// <summary>The point of the body's colliders nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => _body?.ClosestPoint(position) ?? Transform.Position;

    private bool CanPush(Vector3 v) => PhysicsConvert.IsFinite(v) && !_isKinematic;

    /// <summary>Removes the frozen components of a velocity.</summary>
    internal Vector3 Project(Vector3 v, bool angular)
    {
        var c = _constraints;
        if (c == RigidbodyConstraints.None) return v;
        if (angular)
        {
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        }
        else
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        }
        return v;
    }

    internal MotionAxes AllowedAxes()
    {
        var c = _constraints;
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    internal void ClearPending()
    {
        _pendingLinearImpulse = _pendingLinearDeltaV = _pendingForce = _pendingAcceleration = Vector3.Zero;
        _pendingAngularImpulse = _pendingAngularDeltaV = _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
        _hasPendingForces = false;
    }

    /// <summary>Keeps the last simulated velocities when the body leaves its world (disable, scene move).</summary>
    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsModule.Of(this)?.Register(this);
    protected override void OnDisable() => _body?.Scene.Unregister(this);
}
