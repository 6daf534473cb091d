using System.Numerics;
using Platform;

/// <summary>
/// A draggable body moved on a plane through the point where it was enabled: the pointer's ray meets the plane
/// and the body's origin goes there, each of the plane's two axes clamped to world limits. The body moves by the
/// physics move-position operation, so it arrives at the next physics step.
/// </summary>
public class DraggableObjectPosition2AxisController : DraggableObjectBase
{
    // Below this the ray runs along the plane and has no usable crossing.
    private const float ParallelEpsilon = 1e-6f;

    [ContentField] internal Rigidbody? _rigidbody;
    [ContentField] internal DraggableObject2AxisType _2axisType = DraggableObject2AxisType.XY;
    [ContentField] internal Vector2 _axis1PositionLimits = new(-10f, 10f);
    [ContentField] internal Vector2 _axis2PositionLimits = new(-10f, 10f);
    internal Vector3 _initialPosition;

    private bool _reportedNoBody;

    public DraggableObject2AxisType AxisType => _2axisType;
    public Vector2 Axis1PositionLimits => _axis1PositionLimits;
    public Vector2 Axis2PositionLimits => _axis2PositionLimits;

    /// <summary>The body's position (the transform's while there is no body).</summary>
    public Vector3 Position => EngineObject.Alive(_rigidbody) ? _rigidbody!.Position : Transform.Position;

    protected override void Reset() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable() => _initialPosition = Position;

    public override void DragStartCustom(Ray ray) => MoveUnder(ray);

    public override void DragUpdateCustom(Ray ray) => MoveUnder(ray);

    public override void DragStopCustom(Ray ray) => MoveUnder(ray);

    /// <summary>Moves the body to <paramref name="position"/> clamped to the limits, at the next physics step.</summary>
    public void SetPosition(Vector3 position)
    {
        if (!EngineObject.Alive(_rigidbody))
        {
            if (!_reportedNoBody)
            {
                _reportedNoBody = true;
                Log.Error("DraggableObjectPosition2AxisController - no rigidbody on \"" + SceneObject.Name + "\": it cannot be moved", this);
            }
            return;
        }
        _rigidbody!.MovePosition(ClampPosition(position));
    }

    public void OffsetPosition(Vector3 offset) => SetPosition(Position + offset);

    /// <summary>The plane's two axes clamped to their limits (world coordinates); the third stays as it is.</summary>
    public Vector3 ClampPosition(Vector3 position)
    {
        var a = _axis1PositionLimits;
        var b = _axis2PositionLimits;
        switch (_2axisType)
        {
            case DraggableObject2AxisType.XY:
                position.X = Mathx.Clamp(position.X, a.X, a.Y);
                position.Y = Mathx.Clamp(position.Y, b.X, b.Y);
                break;
            case DraggableObject2AxisType.XZ:
                position.X = Mathx.Clamp(position.X, a.X, a.Y);
                position.Z = Mathx.Clamp(position.Z, b.X, b.Y);
                break;
            default:
                position.Y = Mathx.Clamp(position.Y, a.X, a.Y);
                position.Z = Mathx.Clamp(position.Z, b.X, b.Y);
                break;
        }
        return position;
    }

    /// <summary>Where the ray's line crosses the drag plane (for a ray along the plane, see <see cref="RayToTargetZPos"/>).</summary>
    public Vector3 RayToAxisPlanePos(Ray ray) => _2axisType switch
    {
        DraggableObject2AxisType.XY => RayToTargetZPos(ray, _initialPosition.Z),
        DraggableObject2AxisType.XZ => RayToTargetYPos(ray, _initialPosition.Y),
        _ => RayToTargetXPos(ray, _initialPosition.X),
    };

    /// <summary>Where the ray's line (both ways from its origin) crosses the plane x = <paramref name="x"/>. A ray
    /// along the plane has no crossing: its origin moved onto the plane is returned.</summary>
    public static Vector3 RayToTargetXPos(Ray ray, float x)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        if (MathF.Abs(d.X) < ParallelEpsilon) return new Vector3(x, o.Y, o.Z);
        var onZero = o - d * (o.X / d.X);
        return onZero + d * (x / d.X);
    }

    /// <summary>Where the ray's line crosses the plane y = <paramref name="y"/> (see <see cref="RayToTargetXPos"/>).</summary>
    public static Vector3 RayToTargetYPos(Ray ray, float y)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        if (MathF.Abs(d.Y) < ParallelEpsilon) return new Vector3(o.X, y, o.Z);
        var onZero = o - d * (o.Y / d.Y);
        return onZero + d * (y / d.Y);
    }

    /// <summary>Where the ray's line crosses the plane z = <paramref name="z"/> (see <see cref="RayToTargetXPos"/>).</summary>
    public static Vector3 RayToTargetZPos(Ray ray, float z)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        if (MathF.Abs(d.Z) < ParallelEpsilon) return new Vector3(o.X, o.Y, z);
        var onZero = o - d * (o.Z / d.Z);
        return onZero + d * (z / d.Z);
    }

    // The origin jumps under the finger; a ray along the drag plane leaves the body where it is.
    private void MoveUnder(Ray ray)
    {
        if (IsAlongPlane(ray.Direction)) return;
        SetPosition(RayToAxisPlanePos(ray));
    }

    private bool IsAlongPlane(Vector3 direction)
    {
        float across = _2axisType switch
        {
            DraggableObject2AxisType.XY => direction.Z,
            DraggableObject2AxisType.XZ => direction.Y,
            _ => direction.X,
        };
        return MathF.Abs(across) < ParallelEpsilon;
    }
}
