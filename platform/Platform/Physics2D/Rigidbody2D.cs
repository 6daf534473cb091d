/*
 * Holds the settings and motion state of one 2D body and forwards them to a simulated Body2D while
 * one is attached. Enabling registers the component with the Physics2DModule found for it, and
 * disabling unregisters it. Setters store their value first and then push it to the body, so
 * settings made without a body are kept in the fields. Getters for velocity and pose prefer the
 * live body and fall back to the stored fields or the transform. Angles are degrees on the public
 * side and radians in the engine.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Platform;

/// <summary>A simulated 2D body in the x/y plane of its transform. Colliders2D on its object and below move with it.</summary>
public sealed class Rigidbody2D : Behaviour
{
    [ContentField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [ContentField] private float _mass = 1f;
    [ContentField] private float _gravityScale = 1f;
    [ContentField] private float _drag;
    [ContentField] private float _angularDrag = 0.05f;
    [ContentField] private RigidbodyConstraints2D _constraints;
    private Vector2 _velocity;
    private float _angularVelocity;

    /// <summary>
    /// Null means there is no simulated body, so each use needs a null check.
    /// </summary>
    internal Body2D? _body;
    /// <summary>
    /// Pending targets rather than immediate moves; null means no request, which keeps zero usable
    /// as a real target. A later call overwrites an earlier one still waiting.
    /// </summary>
    internal Vector2? _movePosition;
    internal float? _moveRotation;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType == value) return; _bodyType = value; _body?.ApplySettings(); }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        // False selects Dynamic whatever the type was before, so it also turns a Static body into
        // a Dynamic one.
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        // Keeps the mass finite and positive: NaN, infinity, zero and negatives all become 1e-6.
        set { _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f; _body?.ApplyMass(); }
    }

    public float GravityScale { get => _gravityScale; set { _gravityScale = float.IsFinite(value) ? value : 1f; _body?.ApplySettings(); } }
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); _body?.ApplySettings(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); _body?.ApplySettings(); } }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set { _constraints = value; _body?.ApplySettings(); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Touches only the rotation bit: FreezePosition (3) becomes FreezeAll (7) when set, and 7
        // goes back to 3 when cleared.
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public Vector2 Velocity
    {
        get => _body != null ? _body.A.LinearVelocity.ToN() : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _velocity = value;
            // The field keeps the value as given while the body gets it without the frozen axes.
            // With FreezePositionX, (3, 4) is stored but the body receives (0, 4).
            if (_body != null) _body.A.LinearVelocity = Project(value).ToA();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _body != null ? _body.A.AngularVelocity * Rotations.Rad2Deg : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularVelocity = value;
            if (_body != null && !FreezeRotation) _body.A.AngularVelocity = value * Rotations.Deg2Rad;
        }
    }

    public Vector2 Position
    {
        get => _body != null ? _body.A.Position.ToN() : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var p = Transform.Position;
            // The transform must be written before the teleport call, which is passed no pose of
            // its own. The old z is kept because the simulation covers only x and y.
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            _body?.TeleportFromTransform();
        }
    }

    /// <summary>The z angle in degrees.</summary>
    public float Rotation
    {
        get => (_body != null ? _body.A.Rotation : Convert2D.ZAngle(Transform.Rotation)) * Rotations.Rad2Deg;
        set
        {
            // Replaces the whole rotation, so any tilt about x or y is lost.
            Transform.Rotation = Convert2D.FromZAngle(value * Rotations.Deg2Rad);
            _body?.TeleportFromTransform();
        }
    }

    public bool IsAwake => _body != null && _body.A.Awake;
    public bool IsSleeping => _body != null && !_body.A.Awake;
    public void WakeUp() { if (_body != null) _body.A.Awake = true; }
    public void Sleep() { if (_body != null) _body.A.Awake = false; }

    public void MovePosition(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y)) _movePosition = position;
    }

    /// <summary>Turns the body to <paramref name="angleDegrees"/> at the next physics step.</summary>
    public void MoveRotation(float angleDegrees)
    {
        if (float.IsFinite(angleDegrees)) _moveRotation = angleDegrees;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Without a body the force is dropped, not queued for later.
        if (_body == null || _bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        var f = Project(force).ToA();
        if (mode == ForceMode2D.Impulse) _body.A.ApplyLinearImpulse(ref f);
        else _body.A.ApplyForce(ref f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || _bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        // Projection removes only the frozen linear parts of the force; the point of application
        // is passed on unchanged, in world coordinates.
        var f = Project(force).ToA();
        var p = position.ToA();
        if (mode == ForceMode2D.Impulse) _body.A.ApplyLinearImpulse(ref f, ref p);
        else _body.A.ApplyForce(ref f, ref p);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || _bodyType != RigidbodyType2D.Dynamic || FreezeRotation || !float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Impulse) _body.A.ApplyAngularImpulse(torque);
        else _body.A.ApplyTorque(torque);
    }

    internal Vector2 Project(Vector2 v)
    {
        // The vector is a by-value copy, so the caller's own is untouched. FreezePosition contains
        // both bits and yields zero.
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    /// <summary>
    /// The angular value must be in degrees per second, since AngularVelocity returns this field
    /// unconverted when there is no body.
    /// </summary>
    internal void StoreVelocities(Vector2 v, float w) { _velocity = v; _angularVelocity = w; }
    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Maps by name because the numbers differ: Dynamic is 0 here but 2 in Aether, so a cast would
    /// swap Dynamic and Static. The engine names are fully qualified because the BodyType property
    /// hides them.
    /// </summary>
    internal BodyType AetherType => _bodyType switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>
    /// When no module is found, registration is skipped.
    /// </summary>
    protected override void OnEnable() => Physics2DModule.Of(this)?.Register(this);
    protected override void OnDisable() => Physics2DModule.Of(this)?.Unregister(this);
}
