using System.Numerics;
using Platform;

/// <summary>
/// A ballistic projectile whose flight is computed in closed form: its path from launch speed and scaled gravity
/// (stopped at the first point that touches something), the launch rotation that lands it on a target, and the
/// firing itself.
/// </summary>
public class Projectile : Behaviour
{
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public bool UseSmallerAngle = true;
    public float Speed = 100f;
    public float GravityScale = 1f;
    public float SphereRadius = 1f;
    public LayerMask CastMask;
    public bool UseSphereOverlap = true;
    internal bool _isFired;
    internal Vector3 _firedPosition;
    internal Quaternion _firedRotation = Quaternion.Identity;
    public float GizmoTime = 10f;
    public float GizmoStepTime = 0.02f;
    public bool DrawGizmos;
    public Color GizmoColor = new(1f, 0f, 0f, 1f);
    public Transform? GizmosTestTransform;
    public bool GizmoDrawPathFromTestTransform;
    public Color GizmosTestTransformPathColor = new(0f, 1f, 0f, 1f);
    public Color GizmoColorTestDirection = new(1f, 0.92f, 0.016f, 1f);

    // Reused by the debug drawing.
    private readonly List<Vector3> _gizmoPath = new(512);

    public bool IsFired => _isFired;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    // ---------------------------------------------------------------- path

    /// <summary>The path of a launch from <paramref name="position"/> along <paramref name="rotation"/>'s forward
    /// axis: up to <paramref name="stepCount"/> points <paramref name="time"/> / stepCount seconds apart, ending at
    /// the first one whose sphere test touches a collider of <paramref name="mask"/>.</summary>
    public static List<Vector3> GetPath(bool useSphereOverlap, int stepCount, LayerMask mask, Vector3 position, Quaternion rotation,
        float speed, float time, float sphereRadius, float gravityScale)
    {
        var path = new List<Vector3>(Math.Clamp(stepCount, 0, 4096));
        GetPath(path, useSphereOverlap, stepCount, mask, position, rotation, speed, time, sphereRadius, gravityScale);
        return path;
    }

    /// <summary>As <see cref="GetPath(bool, int, LayerMask, Vector3, Quaternion, float, float, float, float)"/>, into
    /// <paramref name="results"/> (cleared first).</summary>
    public static void GetPath(List<Vector3> results, bool useSphereOverlap, int stepCount, LayerMask mask, Vector3 position,
        Quaternion rotation, float speed, float time, float sphereRadius, float gravityScale)
    {
        results.Clear();
        if (stepCount <= 0) return;
        var v = Vector3.Transform(Vector3.UnitZ, rotation) * speed;
        var a = 0.5f * Physics.Gravity * gravityScale;
        float dt = time / stepCount;
        float t = 0f;
        var previous = position;
        for (int i = 0; i < stepCount; i++)
        {
            var point = position + v * t + a * (t * t);
            results.Add(point);
            if (useSphereOverlap)
            {
                if (Physics.CheckSphere(point, sphereRadius, mask)) return;
            }
            else
            {
                var d = point - previous;
                float distance = d.Length();
                if (distance > 1e-6f && Physics.SphereCast(previous, sphereRadius, d / distance, out _, distance, mask)) return;
            }
            previous = point;
            t += dt;
        }
    }

    /// <summary>The path for a launch along <paramref name="rotation"/> from the fired position, or from the body
    /// before firing; empty without a body.</summary>
    public List<Vector3> GetPathForRotation(Quaternion rotation)
    {
        var path = new List<Vector3>();
        GetPathForRotation(rotation, path);
        return path;
    }

    /// <summary>As <see cref="GetPathForRotation(Quaternion)"/>, into <paramref name="results"/> (cleared first).</summary>
    public void GetPathForRotation(Quaternion rotation, List<Vector3> results)
    {
        results.Clear();
        if (Rigidbody == null || !Rigidbody.IsAlive) return;
        float physicsStep = Time.FixedDeltaTime;
        if (GizmoStepTime < physicsStep) GizmoStepTime = physicsStep;
        var start = _isFired ? _firedPosition : Rigidbody.Position;
        int stepCount = (int)MathF.Ceiling(GizmoTime / GizmoStepTime);
        GetPath(results, UseSphereOverlap, stepCount, CastMask, start, rotation, Speed, GizmoTime, SphereRadius, GravityScale);
    }

    public List<Vector3> GetPath() => GetPathForRotation(CurrentRotation);

    /// <summary>As <see cref="GetPath()"/>, into <paramref name="results"/> (cleared first).</summary>
    public void GetPath(List<Vector3> results) => GetPathForRotation(CurrentRotation, results);

    private Quaternion CurrentRotation =>
        _isFired ? _firedRotation : Rigidbody != null && Rigidbody.IsAlive ? Rigidbody.Rotation : Quaternion.Identity;

    // ---------------------------------------------------------------- aiming

    /// <summary>The launch velocities of speed <paramref name="projSpeed"/> from <paramref name="projPos"/> that pass
    /// through <paramref name="target"/> under the gravity magnitude <paramref name="gravity"/>: 0, 1 or 2 of them,
    /// the flatter one in <paramref name="s0"/>.</summary>
    public static int SolveBallisticArc(Vector3 projPos, float projSpeed, Vector3 target, float gravity, out Vector3 s0, out Vector3 s1)
    {
        s0 = Vector3.Zero;
        s1 = Vector3.Zero;
        var d = target - projPos;
        var ground = new Vector3(d.X, 0f, d.Z);
        float x = ground.Length();
        float y = d.Y;
        float s2 = projSpeed * projSpeed;
        float root = s2 * s2 - gravity * (gravity * x * x + 2f * y * s2);
        if (root < 0f) return 0;
        float sqrt = MathF.Sqrt(root);
        float low = MathF.Atan2(s2 - sqrt, gravity * x);
        float high = MathF.Atan2(s2 + sqrt, gravity * x);
        // A target straight above or below has no ground direction: the launch is vertical.
        var u = x > 0f ? ground / x : Vector3.Zero;
        s0 = u * MathF.Cos(low) * projSpeed + Vector3.UnitY * MathF.Sin(low) * projSpeed;
        if (low == high) return 1;
        s1 = u * MathF.Cos(high) * projSpeed + Vector3.UnitY * MathF.Sin(high) * projSpeed;
        return 2;
    }

    /// <summary>The launch rotation that lands a shot of <paramref name="speed"/> from <paramref name="source"/> on
    /// <paramref name="target"/>; the identity when the target is out of reach.</summary>
    public static Quaternion GetRotationToFireAtPosition(bool useSmallerAngle, Vector3 source, Vector3 target, float speed, float gravityScale)
    {
        float g = -Physics.Gravity.Y * gravityScale;
        int n = SolveBallisticArc(source, speed, target, g, out var s0, out var s1);
        if (n == 0) return Quaternion.Identity;
        return Rotations.LookRotation(n == 1 || useSmallerAngle ? s0 : s1, Vector3.UnitY);
    }

    public Quaternion GetRotationToFireAtPosition(Vector3 target)
    {
        var from = Rigidbody != null && Rigidbody.IsAlive ? Rigidbody.Position : Transform.Position;
        return GetRotationToFireAtPosition(UseSmallerAngle, from, target, Speed, GravityScale);
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Launches the body along its rotation at <see cref="Speed"/>; the flight uses the engine's gravity unscaled.</summary>
    public void Fire()
    {
        if (Rigidbody == null || !Rigidbody.IsAlive)
        {
            Log.Error("Projectile - no Rigidbody on " + Name + "; it cannot be fired", this);
            return;
        }
        _isFired = true;
        _firedPosition = Rigidbody.Position;
        _firedRotation = Rigidbody.Rotation;
        if (Collider != null && Collider.IsAlive) Collider.Enabled = true;
        Rigidbody.IsKinematic = false;
        Rigidbody.Velocity = Vector3.Transform(Vector3.UnitZ, _firedRotation) * Speed;
    }

    public void FireToPosition(Vector3 target)
    {
        if (Rigidbody == null || !Rigidbody.IsAlive)
        {
            Log.Error("Projectile - no Rigidbody on " + Name + "; it cannot be fired", this);
            return;
        }
        Rigidbody.Rotation = GetRotationToFireAtPosition(target);
        Fire();
    }

    public void FireToTestPosition()
    {
        if (GizmosTestTransform != null && GizmosTestTransform.IsAlive) FireToPosition(GizmosTestTransform.Position);
    }

    // ---------------------------------------------------------------- debug drawing

    protected override void LateUpdate()
    {
        if (!DrawGizmos || !DebugDraw.OverlayVisible || Rigidbody == null || !Rigidbody.IsAlive) return;
        GetPath(_gizmoPath);
        DrawPath(_gizmoPath, GizmoColor);
        var test = GizmosTestTransform;
        if (test == null || !test.IsAlive) return;
        var aim = GetRotationToFireAtPosition(test.Position);
        var from = Rigidbody.Position;
        DebugDraw.Line(from, from + Vector3.Transform(Vector3.UnitZ, aim) * 2f, GizmoColorTestDirection);
        if (!GizmoDrawPathFromTestTransform) return;
        GetPathForRotation(aim, _gizmoPath);
        DrawPath(_gizmoPath, GizmosTestTransformPathColor);
    }

    private void DrawPath(List<Vector3> path, Color color)
    {
        if (path.Count == 0) return;
        for (int i = 1; i < path.Count; i++) DebugDraw.Line(path[i - 1], path[i], color);
        DebugDraw.WireSphere(path[^1], SphereRadius, color);
    }
}
