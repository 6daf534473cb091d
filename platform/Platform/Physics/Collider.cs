using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>The frame shapes are built in: a body's pose and its centre of mass in that pose.</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Quaternion InverseRotation;
    public readonly Vector3 CenterOfMass;
    /// <summary>Build volume shapes for triangle meshes (dynamic bodies cannot carry triangle meshes).</summary>
    public readonly bool ConvexOnly;

    public ShapeFrame(Vector3 position, Quaternion rotation, Vector3 centerOfMass, bool convexOnly)
    {
        Position = position;
        Rotation = rotation;
        InverseRotation = Quaternion.Inverse(rotation);
        CenterOfMass = centerOfMass;
        ConvexOnly = convexOnly;
    }

    /// <summary>A world point in body coordinates, relative to the centre of mass.</summary>
    public Vector3 ToBody(Vector3 world) => Vector3.Transform(world - Position, InverseRotation) - CenterOfMass;
}

/// <summary>Base of the 3D colliders. A collider on an object with a <see cref="Rigidbody"/> (on itself or
/// an ancestor) moves with that body; otherwise it is static and follows its transform.</summary>
public abstract class Collider : Behaviour
{
    [ContentField] private bool _isTrigger;
    [ContentField] private PhysicMaterial? _material;

    // Engine state.
    internal PhysicsScene? _scene;
    internal PhysicsBody? _body;
    internal readonly List<RigidBodyShape> _shapes = new(1);
    internal int _registryIndex = -1;
    internal int _triggerIndex = -1;
    internal Vector3 _builtScale;
    internal Vector3 _builtRelPosition;
    internal Quaternion _builtRelRotation = Quaternion.Identity;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _scene?.OnColliderTriggerChanged(this);
            ShapeChanged();
        }
    }

    /// <summary>The collider's material (shared; null uses the defaults).</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _material;
        set { _material = value; _body?.ApplyMaterial(); }
    }

    /// <summary>The material; the same object as <see cref="SharedMaterial"/> (materials are data).</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set => SharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => _body?.Owner;

    /// <summary>True while the collider takes part in a physics world.</summary>
    internal bool IsRegistered => _scene != null;

    /// <summary>World-space bounding box (min and max) of the collider; zero-size at its position when inactive.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        _scene?.EnsureClean();
        if (_shapes.Count == 0)
        {
            min = max = Transform.Position;
            return;
        }
        var b = _shapes[0].WorldBoundingBox;
        for (int i = 1; i < _shapes.Count; i++)
        {
            var o = _shapes[i].WorldBoundingBox;
            b = JBoundingBox.CreateMerged(in b, in o);
        }
        min = b.Min.ToV();
        max = b.Max.ToV();
    }

    /// <summary>World-space bounding box of the collider (zero size at its position while inactive).</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldBounds(out var min, out var max);
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it
    /// is inside. An inactive collider returns the position.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        _scene?.EnsureClean();
        if (_shapes.Count == 0 || _body == null) return position;
        var point = SupportPrimitives.CreatePoint();
        var q = JQuaternion.Identity;
        var p = position.ToJ();
        var bodyOri = _body.J.Orientation;
        var bodyPos = _body.J.Position;
        float best = float.MaxValue;
        Vector3 bestPoint = position;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!NarrowPhase.Distance(in point, in s, in q, in bodyOri, in p, in bodyPos,
                    out _, out var pB, out _, out var dist))
                return position;
            if (dist < best)
            {
                best = dist;
                bestPoint = pB.ToV();
            }
        }
        return bestPoint;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        _scene?.EnsureClean();
        if (_shapes.Count == 0 || direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction).ToJ();
        var o = origin.ToJ();
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].RayCast(in o, in dir, out var n, out var lambda) && lambda <= best)
            {
                best = lambda;
                found = true;
                hit = PhysicsScene.MakeHit(_shapes[i], this, origin, dir.ToV(), lambda, n.ToV());
            }
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    protected override void OnEnable() => PhysicsModule.Of(this)?.Register(this);
    protected override void OnDisable() => _scene?.Unregister(this);

    /// <summary>Rebuilds the physics shapes after a change of size, centre or mesh.</summary>
    protected void ShapeChanged() => _body?.MarkShapesDirty();

    /// <summary>Adds this collider's shapes, built in <paramref name="frame"/>, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Adds a primitive centred at <paramref name="localCenter"/> (collider space, scaled), turned by
    /// <paramref name="localRotation"/> against the collider's transform.</summary>
    internal void AddPlaced(RigidBodyShape inner, Vector3 localCenter, Quaternion localRotation, in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var t = Transform;
        var offset = frame.ToBody(t.TransformPoint(localCenter));
        var rel = Quaternion.Normalize(frame.InverseRotation * t.Rotation * localRotation);
        if (offset.LengthSquared() < 1e-12f && PhysicsConvert.IsIdentity(rel)) into.Add(inner);
        else into.Add(new OwnedTransformed(this, inner, offset.ToJ(), rel.ToJMatrix()));
    }

    internal static Vector3 ScaleOf(Transform t) => PhysicsConvert.Abs(t.LossyScale);

    /// <summary>Follows a scale change by resizing the built shape in place; false when the shapes must be
    /// rebuilt instead (only a single primitive placed at the body's origin can be resized).</summary>
    internal virtual bool TryRescale() => false;
}

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [ContentField] private Vector3 _center;
    [ContentField] private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = PhysicsConvert.Abs(_size) * ScaleOf(Transform);
        s = Vector3.Max(s, new Vector3(1e-4f));
        AddPlaced(new OwnedBox(this, s.ToJ()), _center, Quaternion.Identity, frame, into);
    }

    internal override bool TryRescale()
    {
        if (_shapes.Count != 1 || _shapes[0] is not OwnedBox box) return false;
        box.Size = Vector3.Max(PhysicsConvert.Abs(_size) * ScaleOf(Transform), new Vector3(1e-4f)).ToJ();
        return true;
    }
}

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [ContentField] private Vector3 _center;
    [ContentField] private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * PhysicsConvert.MaxComponent(ScaleOf(Transform)));
        AddPlaced(new OwnedSphere(this, r), _center, Quaternion.Identity, frame, into);
    }

    internal override bool TryRescale()
    {
        if (_shapes.Count != 1 || _shapes[0] is not OwnedSphere sphere) return false;
        sphere.Radius = MathF.Max(1e-4f, MathF.Abs(_radius) * PhysicsConvert.MaxComponent(ScaleOf(Transform)));
        return true;
    }
}

/// <summary>A capsule collider. <see cref="Height"/> is the full length including both caps; <see cref="Direction"/>
/// 0, 1, 2 is the local x, y or z axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [ContentField] private Vector3 _center;
    [ContentField] private float _radius = 0.5f;
    [ContentField] private float _height = 2f;
    [ContentField] private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public int Direction
    {
        get => _direction;
        set { _direction = value is >= 0 and <= 2 ? value : 1; ShapeChanged(); }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var sc = ScaleOf(Transform);
        float axisScale, radialScale;
        Quaternion turn;
        switch (_direction)
        {
            case 0:
                axisScale = sc.X; radialScale = MathF.Max(sc.Y, sc.Z);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = sc.Z; radialScale = MathF.Max(sc.X, sc.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = sc.Y; radialScale = MathF.Max(sc.X, sc.Z);
                turn = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * radialScale);
        float length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        RigidBodyShape inner = length < 1e-4f ? new OwnedSphere(this, r) : new OwnedCapsule(this, r, length);
        AddPlaced(inner, _center, turn, frame, into);
    }
}
