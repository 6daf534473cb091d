using System.Numerics;

namespace Platform;

public enum NavMeshObstacleShape { Box, Capsule }

/// <summary>An obstacle the <see cref="NavMeshBuilder"/> cuts out of the walkable area (a box, or an upright
/// cylinder for the capsule shape) when it collects a scene. <see cref="Carve"/> is kept as a setting:
/// obstacles act when the mesh is built, not while agents walk.</summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape Shape = NavMeshObstacleShape.Box;
    /// <summary>Local centre.</summary>
    public Vector3 Center;
    /// <summary>Local box size.</summary>
    public Vector3 Size = Vector3.One;
    public float Radius = 0.5f;
    public float Height = 2f;
    public bool Carve;
}

/// <summary>A declared walkable region (or, with area 1, a not-walkable one): a rectangle of
/// <see cref="Size"/> (local x, z) on the object's transform, at the object's height.</summary>
public sealed class NavMeshArea : Behaviour
{
    public Vector2 Size = new(10f, 10f);
    public int Area = NavMesh.WalkableArea;
}

/// <summary>
/// Walks its object over the navigation mesh. A destination plans a path at once (never pending); the
/// agent follows its corners with <see cref="Speed"/>, <see cref="Acceleration"/> and, with
/// <see cref="AutoBraking"/>, slows down to stop at the end; within <see cref="StoppingDistance"/> of the
/// end it brakes to a velocity of exactly zero. An unreachable destination gives a partial path to the
/// nearest reachable point, where the agent stops. Moved by <see cref="NavigationModule"/> after Update.
/// Agents do not avoid each other.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Speed = 3.5f;
    /// <summary>Degrees per second the agent turns toward its direction of travel.</summary>
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public bool AutoBraking = true;
    public float Radius = 0.5f;
    public float Height = 2f;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset;
    public int AreaMask = NavMesh.AllAreas;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    private readonly NavMeshPath _path = new();
    private int _corner;
    private bool _hasPath;
    private bool _onMesh;
    private bool _stopped;
    private Vector3 _velocity;
    private Vector3 _desired;
    private Vector3 _next;
    private bool _nextValid;
    private Vector3 _destination;

    private NavigationModule Module => (SceneObject.Runtime ?? Runtime.Require()).GetModule<NavigationModule>();

    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (!_nextValid) Place();
            return _onMesh;
        }
    }

    public bool PathPending => false;
    public bool HasPath => _hasPath;
    public NavMeshPath Path => _path;
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.Invalid;
    public Vector3 Velocity { get => _velocity; set => _velocity = Finite(value); }
    public Vector3 DesiredVelocity => _desired;
    /// <summary>Where the simulation has the agent (differs from the transform when <see cref="UpdatePosition"/> is off).</summary>
    public Vector3 NextPosition => _nextValid ? _next : Transform.Position - new Vector3(0, BaseOffset, 0);

    public bool IsStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    /// <summary>The point the agent heads for (the end of its path), or the last requested one.</summary>
    public Vector3 Destination
    {
        get => _hasPath && _path.CornerCount > 0 ? _path.GetCorner(_path.CornerCount - 1) : _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var pos = NextPosition;
            float l = 0f;
            var prev = pos;
            for (int i = _corner; i < _path.CornerCount; i++)
            {
                var c = _path.GetCorner(i);
                l += Flat(c - prev).Length();
                prev = c;
            }
            return l;
        }
    }

    protected override void OnEnable()
    {
        Module.Register(this);
        _nextValid = false;
    }

    protected override void OnDisable()
    {
        Module.Unregister(this);
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
    }

    /// <summary>Plans a path to <paramref name="target"/> and follows it; false when the agent is off the mesh
    /// or no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsOnNavMesh)
        {
            Log.Error("NavMeshAgent: cannot set a destination while the agent is not on a navigation mesh", this);
            return false;
        }
        if (!Module.CalculatePath(NextPosition, target, AreaMask, _path))
        {
            ResetPath();
            return false;
        }
        _corner = 1;
        _hasPath = true;
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (path == null) return false;
        if (!IsOnNavMesh) { path.ClearCorners(); return false; }
        return Module.CalculatePath(NextPosition, target, AreaMask, path);
    }

    /// <summary>Follows a path planned before; false (and no path) for an invalid one.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path == null || path.Status == NavMeshPathStatus.Invalid || path.CornerCount == 0)
        {
            ResetPath();
            return false;
        }
        if (path != _path) _path.CopyFrom(path);
        _corner = Math.Min(1, _path.CornerCount - 1);
        _hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _corner = 0;
        _desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Module.SamplePosition(position, out var hit, MathF.Max(1f, Radius * 2f), AreaMask, out _))
        {
            Log.Warning("NavMeshAgent: cannot warp to a point away from the navigation mesh", this);
            return false;
        }
        ResetPath();
        _velocity = Vector3.Zero;
        _next = hit.Position;
        _nextValid = true;
        _onMesh = true;
        Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        return true;
    }

    private void Place()
    {
        var at = UpdatePosition || !_nextValid ? Transform.Position - new Vector3(0, BaseOffset, 0) : _next;
        if (Module.SamplePosition(at, out var hit, MathF.Max(0.5f, Radius), AreaMask, out _))
        {
            _onMesh = true;
            _next = hit.Position;
            _nextValid = true;
        }
        else
        {
            _onMesh = false;
            _nextValid = false;
        }
    }

    internal void Step(float dt)
    {
        // Follow the transform when something else moved it.
        if (UpdatePosition || !_nextValid) Place();
        if (!_onMesh)
        {
            _velocity = Vector3.Zero;
            _desired = Vector3.Zero;
            return;
        }
        if (dt <= 0f) return;
        var pos = _next;
        _desired = Vector3.Zero;
        if (_hasPath && !_stopped)
        {
            // Skip corners already reached.
            while (_corner < _path.CornerCount - 1 && Flat(_path.GetCorner(_corner) - pos).LengthSquared() < 1e-6f) _corner++;
            float remaining = RemainingDistance;
            var toCorner = Flat(_path.GetCorner(_corner) - pos);
            float dist = toCorner.Length();
            if (remaining <= MathF.Max(StoppingDistance, 1e-4f))
            {
                _desired = Vector3.Zero;
            }
            else if (dist > 1e-6f)
            {
                float speed = MathF.Max(0f, Speed);
                if (AutoBraking && Acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
                _desired = toCorner / dist * speed;
            }
        }
        float accel = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
        _velocity = Mathx.MoveTowards(_velocity, _desired, accel * dt);
        var step = _velocity * dt;
        if (_hasPath && !_stopped && step.LengthSquared() > 0f)
        {
            // Never overshoot a corner: land on it and turn there next frame.
            var toCorner = Flat(_path.GetCorner(_corner) - pos);
            float dist = toCorner.Length();
            if (step.Length() >= dist)
            {
                step = toCorner;
                if (_corner < _path.CornerCount - 1) _corner++;
                else if (StoppingDistance <= 0f || !AutoBraking) { _velocity = Vector3.Zero; }
            }
        }
        var target = pos + step;
        if (!TryMove(ref target, pos))
        {
            _velocity = Vector3.Zero;
            target = pos;
        }
        _next = target;
        if (_hasPath && !_stopped && RemainingDistance <= MathF.Max(StoppingDistance, 1e-4f) && _desired == Vector3.Zero &&
            _velocity.LengthSquared() < 1e-8f)
            _velocity = Vector3.Zero;
        if (UpdatePosition) Transform.Position = _next + new Vector3(0, BaseOffset, 0);
        if (UpdateRotation && AngularSpeed > 0f)
        {
            var dir = Flat(_velocity);
            if (dir.LengthSquared() > 1e-6f)
            {
                var f = Transform.Forward;
                float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
                float want = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
                float now = Mathx.MoveTowardsAngle(yaw, want, AngularSpeed * dt);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, now * (MathF.PI / 180f));
            }
        }
    }

    // Keeps the move on walkable ground: straight, else sliding along x or z.
    private bool TryMove(ref Vector3 target, Vector3 from)
    {
        var m = Module;
        if (Walkable(m, target, out float h)) { target.Y = h; return true; }
        var alongX = new Vector3(target.X, from.Y, from.Z);
        if (Walkable(m, alongX, out h)) { target = alongX; target.Y = h; _velocity.Z = 0; return true; }
        var alongZ = new Vector3(from.X, from.Y, target.Z);
        if (Walkable(m, alongZ, out h)) { target = alongZ; target.Y = h; _velocity.X = 0; return true; }
        return false;
    }

    private bool Walkable(NavigationModule m, Vector3 p, out float height) => m.WalkableAt(p, AreaMask, out height);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
