using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the
/// world when that is null) at <see cref="Anchor"/>. The joint forms at the next physics step once both bodies
/// are in the same world, and breaks (the component is destroyed) when its force exceeds <see cref="BreakForce"/>.</summary>
public abstract class Joint : Behaviour
{
    [ContentField] private Rigidbody? _connected;
    [ContentField] private Vector3 _anchor;
    [ContentField] private Vector3 _axis = Vector3.UnitX;

    internal PhysicsScene? _scene;
    internal PhysicsBody? _bodyA, _bodyB;
    internal readonly List<Constraint> _constraints = new(3);
    internal BallSocket? _socket;
    private float _lastStep = 0.02f;

    public Rigidbody? ConnectedBody { get => _connected; set { _connected = value; Rebuild(); } }

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Rebuild(); } }

    /// <summary>Main axis in this object's local space (hinge axis, twist axis).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value.LengthSquared() > 1e-12f ? value : Vector3.UnitX; Rebuild(); } }

    /// <summary>The anchor in the connected body's local space (world space without one); filled when the joint forms
    /// while <see cref="AutoConfigureConnectedAnchor"/> is set.</summary>
    [field: ContentField] public Vector3 ConnectedAnchor { get; set; }
    [field: ContentField] public bool AutoConfigureConnectedAnchor { get; set; } = true;
    [field: ContentField] public float BreakForce { get; set; } = float.PositiveInfinity;
    [field: ContentField] public bool EnableCollision { get; set; }

    /// <summary>Force the joint applied in the last step (from the anchor impulse).</summary>
    public Vector3 CurrentForce => _socket != null && _socket.IsValid ? _socket.Impulse.ToV() * SubstepsOf() / _lastStep : Vector3.Zero;

    private int SubstepsOf() => _scene != null && _scene.IsValid() ? _scene.World.SubstepCount : 1;

    public bool IsFormed => _bodyA != null;

    protected override void OnEnable()
    {
        var m = PhysicsModule.Of(this);
        _scene = m?.WorldFor(SceneObject.Scene);
        _scene?.AddJoint(this);
    }

    protected override void OnDisable()
    {
        _scene?.RemoveJoint(this);
        _scene = null;
    }

    private void Rebuild()
    {
        if (_scene == null) return;
        Teardown();
    }

    /// <summary>Forms the joint when both bodies are present; false to try again next step.</summary>
    internal bool TryBuild(PhysicsScene scene)
    {
        var own = GetComponent<Rigidbody>()?._body;
        if (own == null || own.Scene != scene) return false;
        PhysicsBody? other = null;
        if (_connected != null)
        {
            other = _connected.IsAlive ? _connected._body : null;
            if (other == null || other.Scene != scene || other == own) return false;
        }
        var anchor = Transform.TransformPoint(_anchor);
        var axis = Vector3.Normalize(Transform.TransformDirection(_axis));
        var b2 = other?.J ?? scene.World.NullBody;
        try { Build(scene.World, own.J, b2, anchor.ToJ(), axis.ToJ()); }
        catch (Exception e)
        {
            Log.Error("Joint could not form: " + e.Message, this);
            return false;
        }
        _bodyA = own;
        _bodyB = other;
        if (AutoConfigureConnectedAnchor) ConnectedAnchor = _connected != null ? _connected.Transform.InverseTransformPoint(anchor) : anchor;
        if (!EnableCollision && _connected != null) scene.Module.IgnoreBodies(own.Owner!, _connected, true);
        return true;
    }

    internal void Teardown()
    {
        var world = _scene?.World;
        Wake();
        foreach (var c in _constraints)
            if (world != null && !world.IsDisposed && c.IsValid) world.Remove(c);
        Wake();
        _constraints.Clear();
        _socket = null;
        if (_bodyA?.Owner != null && _connected != null) _scene?.Module.IgnoreBodies(_bodyA.Owner, _connected, false);
        _bodyA = _bodyB = null;
    }

    // The bodies may sleep while held; let them feel the change.
    private void Wake()
    {
        WakeBody(_bodyA);
        WakeBody(_bodyB);
    }

    private static void WakeBody(PhysicsBody? b)
    {
        if (b == null || !b.J.IsValid || !b.IsDynamic) return;
        b.Scene.Wake(b);
    }

    /// <summary>After a step: breaks the joint when its force is over the limit.</summary>
    internal bool CheckBreak(float dt)
    {
        _lastStep = dt;
        if (float.IsPositiveInfinity(BreakForce) || _socket == null || !_socket.IsValid) return false;
        return _socket.Impulse.ToV().Length() * SubstepsOf() / dt > BreakForce;
    }

    internal abstract void Build(World world, RigidBody b1, RigidBody b2, JVector anchor, JVector axis);

    protected BallSocket AddBallSocket(World world, RigidBody b1, RigidBody b2, JVector anchor)
    {
        var s = world.CreateConstraint<BallSocket>(b1, b2);
        s.Initialize(anchor);
        _constraints.Add(s);
        _socket = s;
        return s;
    }

    internal void AddConstraints(Jitter2.Dynamics.Constraints.Joint joint)
    {
        foreach (var c in joint.Constraints)
        {
            _constraints.Add(c);
            if (c is BallSocket b) _socket ??= b;
        }
    }
}

/// <summary>Holds two bodies (or a body and the world) rigidly together.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor, JVector axis) =>
        AddConstraints(new WeldJoint(world, b1, b2, anchor));
}

/// <summary>Lets the bodies turn about one axis through the anchor, optionally between two angles (degrees).</summary>
public sealed class HingeJoint : Joint
{
    [field: ContentField] public bool UseLimits { get; set; }
    [field: ContentField] public float MinAngle { get; set; } = -90f;
    [field: ContentField] public float MaxAngle { get; set; } = 90f;

    internal override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor, JVector axis)
    {
        var limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)) : AngularLimit.Full;
        AddConstraints(new Jitter2.Dynamics.Constraints.HingeJoint(world, b1, b2, anchor, axis, limit));
    }
}

/// <summary>A ball-and-socket joint with a swing cone about <see cref="Joint.Axis"/> and a twist range about it
/// (degrees): the limb joint of a ragdoll.</summary>
public sealed class CharacterJoint : Joint
{
    [field: ContentField] public float SwingLimit { get; set; } = 40f;
    [field: ContentField] public float LowTwistLimit { get; set; } = -20f;
    [field: ContentField] public float HighTwistLimit { get; set; } = 70f;

    internal override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor, JVector axis)
    {
        AddBallSocket(world, b1, b2, anchor);
        if (b2 == world.NullBody) return;
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
        _constraints.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(LowTwistLimit, HighTwistLimit), MathF.Max(LowTwistLimit, HighTwistLimit)));
        _constraints.Add(twist);
    }
}

/// <summary>A plain ball-and-socket joint: the bodies share the anchor point and turn freely.</summary>
public sealed class SocketJoint : Joint
{
    internal override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor, JVector axis) =>
        AddBallSocket(world, b1, b2, anchor);
}
