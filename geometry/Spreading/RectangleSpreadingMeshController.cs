using System.Numerics;
using Platform;

/// <summary>
/// A flat, low slab whose outline starts as a rectangle and is pushed outward a little at a time toward a
/// larger limit rectangle, like dough or paint spread with a brush. A brush step moves every outline point
/// within the brush radius toward that point's own limit; a joystick step turns a drag direction into a
/// brush position on the outline. When the last point reaches its limit <see cref="OnAllVerticesMovedToLimit"/>
/// is raised, once. The mesh is rebuilt after every change; nothing runs per frame.
/// </summary>
public class RectangleSpreadingMeshController : Behaviour
{
    public MeshFilter? MyMeshFilter;
    public float Height = 0.1f;
    public Vector3 LocalExtentLimits = new(2f, 0f, 2f);
    public Mesh? MyMesh;
    [ContentField] internal Vector3[]? _vertices;
    [ContentField] internal int[]? _indices;
    [ContentField] internal Vector2[]? _uvs;
    [ContentField] internal Vector3 _localCenter;
    [ContentField] internal Vector3 _localExtents;
    [ContentField] internal int _verticesPerSide;
    [ContentField] internal Vector3[]? _implicitVertices;
    [ContentField] internal Vector3[]? _implicitVerticesLimits;
    public Vector3 DebugLocalCenter;
    public Vector3 DebugLocalExtents = new(2f, 0f, 2f);
    public int DebugVerticesPerSide = 4;
    public float DebugBrushRadius = 1f;
    public float DebugBrushStrength = 0.1f;
    public AnimationCurve DebugBrushAnimationCurveFalloff = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public readonly SafeEvent OnAllVerticesMovedToLimit = new();
    public Vector3 DebugSpreadDirection;
    public JoystickType CurrentJoystickType = JoystickType.ClosestVertexByAngle;
    public float JoystickClosestVertexByAngleDistanceReduction = 0.1f;
    public float JoystickClosestVertexByDistanceWithinAngleRange = 10f;

    /// <summary>The moving outline points (4n, side by side; see the class summary), or null before the first generation.</summary>
    public ReadOnlySpan<Vector3> OutlinePoints => _implicitVertices;

    /// <summary>Each outline point's limit, or null before the first generation.</summary>
    public ReadOnlySpan<Vector3> OutlineLimits => _implicitVerticesLimits;

    protected override void Reset() => MyMeshFilter = GetComponent<MeshFilter>();

    /// <summary>Lays out the outline and its limits and builds the mesh.</summary>
    public void GenerateMesh(Vector3 localCenter, Vector3 localExtents, int verticesPerSide)
    {
        _localCenter = localCenter;
        _localExtents = localExtents;
        int n = verticesPerSide < 2 ? 2 : verticesPerSide;
        _verticesPerSide = n;
        var points = new Vector3[4 * n];
        var limits = new Vector3[4 * n];
        var c = localCenter;
        float ex = localExtents.X, ez = localExtents.Z, lx = LocalExtentLimits.X, lz = LocalExtentLimits.Z;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            points[i] = c + new Vector3(Mathx.LerpUnclamped(-ex, ex, t), 0f, -ez);
            limits[i] = c + new Vector3(Mathx.LerpUnclamped(-lx, lx, t), 0f, -lz);
            points[n + i] = c + new Vector3(ex, 0f, Mathx.LerpUnclamped(-ez, ez, t));
            limits[n + i] = c + new Vector3(lx, 0f, Mathx.LerpUnclamped(-lz, lz, t));
            points[2 * n + i] = c + new Vector3(Mathx.LerpUnclamped(ex, -ex, t), 0f, ez);
            limits[2 * n + i] = c + new Vector3(Mathx.LerpUnclamped(lx, -lx, t), 0f, lz);
            points[3 * n + i] = c + new Vector3(-ex, 0f, Mathx.LerpUnclamped(ez, -ez, t));
            limits[3 * n + i] = c + new Vector3(-lx, 0f, Mathx.LerpUnclamped(lz, -lz, t));
        }
        _implicitVertices = points;
        _implicitVerticesLimits = limits;
        RegenerateMesh();
    }

    public void GenerateMeshWithDefaultParameters() => GenerateMesh(DebugLocalCenter, DebugLocalExtents, DebugVerticesPerSide);

    /// <summary>Rebuilds the mesh from the current outline.</summary>
    public void RegenerateMesh()
    {
        if (!HasOutline("RegenerateMesh")) return;
        var outline = _implicitVertices!;
        int n = _verticesPerSide;
        if (!Alive(MyMesh))
        {
            MyMesh = new Mesh("Spreading Mesh");
            MyMesh.MarkDynamic();
            if (Alive(MyMeshFilter)) MyMeshFilter!.SharedMesh = MyMesh;
        }

        int vertexCount = 20 * n - 15;
        if (_vertices == null || _vertices.Length != vertexCount) _vertices = new Vector3[vertexCount];
        var h = new Vector3(0f, Height, 0f);
        var v = _vertices;
        v[0] = _localCenter + h;
        for (int p = 0; p < 4 * n; p++) v[1 + p] = outline[p] + h;
        int segments = 4 * n - 4;
        for (int k = 0, s = 0; k < 4; k++)
        {
            for (int l = 0; l < n - 1; l++, s++)
            {
                var start = outline[k * n + l];
                var end = outline[k * n + l + 1];
                v[4 * n + 1 + 2 * s] = start;
                v[4 * n + 2 + 2 * s] = end;
                v[12 * n - 7 + 2 * s] = start + h;
                v[12 * n - 6 + 2 * s] = end + h;
            }
        }

        int indexCount = 36 * (n - 1);
        if (_indices == null || _indices.Length != indexCount)
        {
            var tris = new int[indexCount];
            int o = 0;
            for (int k = 0; k < 4; k++)
            {
                for (int f = 0; f <= n - 2; f++)
                {
                    int p = k * n + f;
                    tris[o++] = 0;
                    tris[o++] = p + 2;
                    tris[o++] = p + 1;
                }
            }
            for (int s = 0; s < segments; s++)
            {
                int b = 4 * n + 1 + 2 * s, u = 12 * n - 7 + 2 * s;
                tris[o++] = b; tris[o++] = u; tris[o++] = b + 1;
                tris[o++] = b + 1; tris[o++] = u; tris[o++] = u + 1;
            }
            _indices = tris;
        }

        if (_uvs == null || _uvs.Length != vertexCount)
        {
            var uvs = new Vector2[vertexCount];
            uvs[0] = new Vector2(0.5f, 0.5f);
            var min = _localCenter - _localExtents;
            var max = _localCenter + _localExtents;
            for (int p = 0; p < 4 * n; p++)
                uvs[1 + p] = new Vector2(Mathx.InverseLerp(min.X, max.X, outline[p].X), Mathx.InverseLerp(min.Z, max.Z, outline[p].Z));
            _uvs = uvs;
        }

        var mesh = MyMesh!;
        mesh.SetVertices(_vertices);
        mesh.SetTriangles(_indices, 0, false);
        mesh.SetUVs(0, _uvs);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Destroys <see cref="MyMesh"/> (at the end of the frame, unless another filter shows it) and
    /// forgets it and the mesh arrays. The outline stays, so <see cref="RegenerateMesh"/> picks up from it.</summary>
    public void ClearMesh()
    {
        var mesh = MyMesh;
        MyMesh = null;
        _vertices = null;
        _indices = null;
        _uvs = null;
        if (!Alive(mesh)) return;
        if (Alive(MyMeshFilter) && ReferenceEquals(MyMeshFilter!.SharedMesh, mesh)) MyMeshFilter.SharedMesh = null;
        GeneratedMeshes.Retire(mesh!);
    }

    /// <summary>One brush step at <paramref name="localSpreadPosition"/> (the mesh's local space).</summary>
    public void UpdateMesh(Vector3 localSpreadPosition, float brushRadius, float brushStrength, AnimationCurve brushFalloffCurve)
    {
        if (!HasOutline("UpdateMesh")) return;
        // A brush without size reaches nothing (and would divide by its radius).
        if (!(brushRadius > 0f) || brushFalloffCurve == null) return;
        var points = _implicitVertices!;
        var limits = _implicitVerticesLimits!;
        float radiusSquared = brushRadius * brushRadius;
        bool moved = false;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float distanceSquared = (p - localSpreadPosition).LengthSquared();
            if (distanceSquared > radiusSquared) continue;
            float w = brushFalloffCurve.Evaluate(MathF.Sqrt(distanceSquared) / brushRadius);
            var e = limits[i] - p;
            float remainingSquared = e.LengthSquared();
            if (!(remainingSquared > 0f)) continue;
            float remaining = MathF.Sqrt(remainingSquared);
            float step = w * brushStrength;
            // A step that covers the rest lands exactly on the limit, so the last point does arrive.
            points[i] = step >= remaining ? limits[i] : p + e / remaining * step;
            moved = true;
        }
        if (!moved) return;
        for (int i = 0; i < points.Length; i++)
        {
            if ((limits[i] - points[i]).LengthSquared() > float.Epsilon)
            {
                RegenerateMesh();
                return;
            }
        }
        OnAllVerticesMovedToLimit.Invoke();
        RegenerateMesh();
    }

    public void UpdateMeshWithDefaultParameters(Vector3 localSpreadPosition) =>
        UpdateMesh(localSpreadPosition, DebugBrushRadius, DebugBrushStrength, DebugBrushAnimationCurveFalloff);

    /// <summary>One joystick step: the drag from <paramref name="pressPosition"/> to <paramref name="currentPosition"/>
    /// (local space, read in the horizontal plane) picks a brush position on the outline by
    /// <see cref="CurrentJoystickType"/>, then a brush step with the default brush.</summary>
    public void UpdateMeshWithDefaultParameters(Vector3 currentPosition, Vector3 pressPosition)
    {
        var direction = Mathx.NormalizeSafe(currentPosition - pressPosition);
        direction.Y = 0f;
        DebugSpreadDirection = direction;
        if (!HasOutline("UpdateMeshWithDefaultParameters")) return;
        // No drag, or a drag straight up or down: no direction to spread in.
        if (direction.LengthSquared() == 0f) return;
        // Debug drawing is seen only with the overlay on, so it is only made then.
        if (DebugDraw.OverlayVisible) DebugDraw.Ray(Transform.Position + Vector3.UnitY, direction, Color.Red, 1f);

        var points = _implicitVertices!;
        float r = JoystickClosestVertexByAngleDistanceReduction;
        Vector3 brush;
        switch (CurrentJoystickType)
        {
            case JoystickType.ClosestVertexByAngle:
            {
                var p = points[ClosestByAngle(points, direction)];
                brush = p - Mathx.NormalizeSafe(p) * r;
                break;
            }
            case JoystickType.ClosestVertexByAngle_ClosestNeighbourByDistance:
            {
                int c = ClosestByAngle(points, direction);
                int count = points.Length;
                var p = points[c];
                var next = points[(c + 1) % count];
                var previous = points[(c - 1 + count) % count];
                if (next.LengthSquared() < p.LengthSquared()) p = next;
                if (previous.LengthSquared() < p.LengthSquared()) p = previous;
                brush = p - Mathx.NormalizeSafe(p) * r;
                break;
            }
            case JoystickType.ClosestVertexByDistanceWithinAngle:
            {
                int c = -1;
                float smallestAngle = float.MaxValue, m = float.MaxValue;
                for (int i = 0; i < points.Length; i++)
                {
                    var flat = Horizontal(points[i]);
                    float angle = Mathx.Angle(direction, flat);
                    if (angle > JoystickClosestVertexByDistanceWithinAngleRange) continue;
                    if (angle < smallestAngle) { smallestAngle = angle; c = i; }
                    m = MathF.Min(m, flat.Length());
                }
                // No point within the range: the brush would land out of every reach, so nothing moves.
                if (c < 0) return;
                brush = Mathx.NormalizeSafe(points[c]) * (m - r);
                break;
            }
            default:
                return;
        }
        UpdateMesh(brush, DebugBrushRadius, DebugBrushStrength, DebugBrushAnimationCurveFalloff);
    }

    private static Vector3 Horizontal(Vector3 p) => new(p.X, 0f, p.Z);

    // The outline point whose horizontal direction from the local origin is nearest the drag's (the first on ties).
    private static int ClosestByAngle(Vector3[] points, Vector3 direction)
    {
        int best = 0;
        float bestAngle = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float angle = Mathx.Angle(direction, Horizontal(points[i]));
            if (angle < bestAngle) { bestAngle = angle; best = i; }
        }
        return best;
    }

    private bool HasOutline(string operation)
    {
        if (_implicitVertices != null && _implicitVerticesLimits != null && _verticesPerSide >= 2) return true;
        Log.Error("RectangleSpreadingMeshController - " + operation + " before GenerateMesh: there is no outline; nothing is done", this);
        return false;
    }

    protected override void OnDrawGizmos()
    {
        if (_implicitVertices == null || _implicitVerticesLimits == null) return;
        DrawOutline(_implicitVertices, Color.Red);
        DrawOutline(_implicitVerticesLimits, Color.Blue);
    }

    private void DrawOutline(Vector3[] points, Color sphereColor)
    {
        int n = _verticesPerSide;
        for (int k = 0; k < 4; k++)
        {
            for (int i = 0; i < n; i++)
            {
                var p = Transform.TransformPoint(points[k * n + i]);
                Gizmos.Color = sphereColor;
                Gizmos.DrawWireSphere(p, 0.025f);
                if (i + 1 < n)
                {
                    Gizmos.Color = Color.White;
                    Gizmos.DrawLine(p, Transform.TransformPoint(points[k * n + i + 1]));
                }
            }
        }
    }
}
