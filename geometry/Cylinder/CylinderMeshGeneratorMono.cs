using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// A closed cylinder of stacked rings along local Y, shaped like clay on a wheel: set one ring's radius,
/// scale every ring by a profile curve, work out a target profile from a curve and measure how far the
/// current shape is from it. The seam column is doubled for the texture, and each cap's rim is listed with
/// its end ring, so the caps follow the end rings. The "X" queries map world X (the axis once the object is
/// turned onto it) to ring indices.
/// </summary>
public class CylinderMeshGeneratorMono : Behaviour
{
    public const string GeneratedMeshName = "CylinderGenerated";
    private const float FullTurn = 6.2831855f;

    public Transform? MyTransform;
    public MeshFilter? MeshFilter;
    public MeshCollider? MeshCollider;
    public MeshRenderer? MeshRenderer;
    public Mesh? Mesh;
    public bool GenerateCaps = true;
    /// <summary>Columns around the cylinder; at least 3 are used.</summary>
    public int RadialCount = 45;
    /// <summary>Ring steps along the height; at least 1 is used.</summary>
    public int YCount = 100;
    public float Height = 1f;
    public float Radius = 0.5f;
    public bool InvertAroundNormals;
    public bool InvertCapNormals;
    public Rect AroundUVRect = new(0f, 0.5f, 1f, 0.5f);
    public Rect TopCapUVRect = new(0f, 0f, 0.5f, 0.5f);
    public Rect BottomCapUVRect = new(0.5f, 0f, 0.5f, 0.5f);
    public Vector3[]? Vertices;
    public int[][]? RingVertexIndices;
    public Vector3[]? VerticesDirectionsNormalized;
    public int[]? ReferenceEdgeVertexIndices;
    public Vector3[]? TargetVertices;
    public float TestRingX;
    public float TestRadius;
    public AnimationCurve TestCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);

    // The ring steps the last generation used (0 before any): the ring operations walk these rings.
    private int _ringSteps;

    /// <summary>Ring steps of the current arrays; 0 before <see cref="GenerateMesh"/>.</summary>
    public int GeneratedRingSteps => _ringSteps;

    protected override void Reset()
    {
        MyTransform = Transform;
        MeshFilter = GetComponent<MeshFilter>();
        MeshCollider = GetComponent<MeshCollider>();
        MeshRenderer = GetComponent<MeshRenderer>();
    }

    public void GenerateMesh()
    {
        var old = Alive(Mesh) ? Mesh : null;
        Mesh = new Mesh(GeneratedMeshName);
        Mesh.MarkDynamic();

        int r = RadialCount >= 3 ? RadialCount : 3;
        int y = YCount >= 1 ? YCount : 1;
        int b = r + 1;
        int side = (y + 1) * b;
        int count = side + (GenerateCaps ? 2 * r : 0);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var directions = new Vector3[count];
        var rings = new int[y + 1][];
        var references = new int[y + 1];
        for (int j = 0; j <= y; j++) rings[j] = new int[GenerateCaps && (j == 0 || j == y) ? 2 * b - 1 : b];

        float halfHeight = Height * 0.5f;
        var around = AroundUVRect;
        for (int j = 0; j <= y; j++)
        {
            float yj = Height * j / y - halfHeight;
            for (int k = 0; k <= r; k++)
            {
                int index = j * b + k;
                float theta = k / (float)r * FullTurn;
                var p = new Vector3(Radius * MathF.Cos(theta), yj, Radius * MathF.Sin(theta));
                vertices[index] = p;
                rings[j][k] = index;
                var direction = Mathx.NormalizeSafe(new Vector3(p.X, 0f, p.Z));
                directions[index] = direction;
                normals[index] = InvertAroundNormals ? -direction : direction;
                uvs[index] = new Vector2(around.X + k / (float)r * around.Width, around.Y + (yj + halfHeight) * around.Height / Height);
            }
            references[j] = j * b;
        }

        int c = side;
        if (GenerateCaps)
        {
            float flip = InvertCapNormals ? -1f : 1f;
            for (int k = 0; k < r; k++)
            {
                float theta = k / (float)r * FullTurn;
                float x = Radius * MathF.Cos(theta), z = Radius * MathF.Sin(theta);
                var direction = Mathx.NormalizeSafe(new Vector3(x, 0f, z));
                var capUv = new Vector2(x * 0.5f / Radius + 0.5f, z * 0.5f / Radius + 0.5f);

                int topIndex = c + k;
                vertices[topIndex] = new Vector3(x, halfHeight, z);
                directions[topIndex] = direction;
                normals[topIndex] = new Vector3(0f, flip, 0f);
                uvs[topIndex] = InRect(TopCapUVRect, capUv);
                rings[y][b + k] = topIndex;

                int bottomIndex = c + r + k;
                vertices[bottomIndex] = new Vector3(x, -halfHeight, z);
                directions[bottomIndex] = direction;
                normals[bottomIndex] = new Vector3(0f, -flip, 0f);
                uvs[bottomIndex] = InRect(BottomCapUVRect, capUv);
                rings[0][b + k] = bottomIndex;
            }
        }

        var indices = new int[6 * r * y + (GenerateCaps ? 6 * (r - 2) : 0)];
        int t = 0;
        for (int l = 0; l < r; l++)
        {
            for (int m = 0; m < y; m++)
            {
                int f = m * b + l;
                indices[t++] = f; indices[t++] = f + b + 1; indices[t++] = f + 1;
                indices[t++] = f; indices[t++] = f + b; indices[t++] = f + b + 1;
            }
        }
        if (GenerateCaps)
        {
            for (int i = c + 1; i <= c + r - 2; i++) { indices[t++] = c; indices[t++] = i + 1; indices[t++] = i; }
            int c2 = c + r;
            for (int i = c2 + 1; i <= c2 + r - 2; i++) { indices[t++] = c2; indices[t++] = i; indices[t++] = i + 1; }
        }

        Vertices = vertices;
        VerticesDirectionsNormalized = directions;
        RingVertexIndices = rings;
        ReferenceEdgeVertexIndices = references;
        _ringSteps = y;

        Mesh.SetVertices(vertices);
        Mesh.SetNormals(normals);
        Mesh.SetUVs(0, uvs);
        Mesh.SetTriangles(indices, 0, false);
        Mesh.RecalculateBounds();
        if (Alive(MeshFilter)) MeshFilter!.SharedMesh = Mesh;
        UpdateMeshCollider();
        // Destroyed at the end of the frame, unless something still shows it (a disabled collider, a copy).
        if (old != null) GeneratedMeshes.Retire(old);
    }

    private static Vector2 InRect(Rect rect, Vector2 unit) =>
        new(rect.X + rect.Width * unit.X, rect.Y + rect.Height * unit.Y);

    /// <summary>Gives the collider the mesh while the collider is there and enabled.</summary>
    public void UpdateMeshCollider()
    {
        if (Alive(MeshCollider) && MeshCollider!.Enabled) MeshCollider.SharedMesh = Mesh;
    }

    /// <summary>Moves every vertex of ring <paramref name="ringIndex"/> (its cap rim included) to
    /// <paramref name="newRadius"/> from the axis; the mesh shows it after <see cref="UpdateMesh"/>.</summary>
    public void SetRingRadius(int ringIndex, float newRadius)
    {
        if (!HasRings("SetRingRadius")) return;
        if (ringIndex < 0 || ringIndex > _ringSteps) return;
        var vertices = Vertices!;
        var directions = VerticesDirectionsNormalized!;
        var ring = RingVertexIndices![ringIndex];
        for (int i = 0; i < ring.Length; i++)
        {
            int v = ring[i];
            var d = directions[v];
            vertices[v] = new Vector3(d.X * newRadius, vertices[v].Y, d.Z * newRadius);
        }
    }

    /// <summary>Copies <see cref="Vertices"/> into the mesh.</summary>
    public void UpdateMesh()
    {
        if (!Alive(Mesh))
        {
            Log.Error("Mesh is null!", this);
            return;
        }
        if (!HasRings("UpdateMesh")) return;
        Mesh!.SetVertices(Vertices);
    }

    /// <summary>Sets every ring to the base radius scaled by <paramref name="curve"/> at its place along the
    /// height (0 at the bottom ring, 1 at the top), then updates the mesh.</summary>
    public void ApplyCurveToEntireMesh(AnimationCurve curve)
    {
        if (!HasRings("ApplyCurveToEntireMesh") || !HasCurve(curve, "ApplyCurveToEntireMesh")) return;
        var vertices = Vertices!;
        var directions = VerticesDirectionsNormalized!;
        for (int i = 0; i <= _ringSteps; i++)
        {
            float s = curve.Evaluate(i / (float)_ringSteps);
            var ring = RingVertexIndices![i];
            for (int k = 0; k < ring.Length; k++)
            {
                int v = ring[k];
                var d = directions[v];
                vertices[v] = new Vector3(s * (d.X * Radius), vertices[v].Y, s * (d.Z * Radius));
            }
        }
        UpdateMesh();
    }

    /// <summary>The target of each ring's reference vertex: its current position scaled off the axis by
    /// <paramref name="curve"/> at the ring's place along the height.</summary>
    public void CalculateTargetVerticesFromCurve(AnimationCurve curve)
    {
        if (!HasRings("CalculateTargetVerticesFromCurve") || !HasCurve(curve, "CalculateTargetVerticesFromCurve")) return;
        var targets = new Vector3[_ringSteps + 1];
        for (int i = 0; i <= _ringSteps; i++)
        {
            float s = curve.Evaluate(i / (float)_ringSteps);
            var v = Vertices![ReferenceEdgeVertexIndices![i]];
            targets[i] = new Vector3(s * v.X, v.Y, s * v.Z);
        }
        TargetVertices = targets;
    }

    /// <summary>The summed distance of every ring's reference vertex from its target; 0, with an error, before
    /// the targets of the current rings have been worked out.</summary>
    public float GetCurrentTargetDistance()
    {
        if (!HasRings("GetCurrentTargetDistance")) return 0f;
        var targets = TargetVertices;
        if (targets == null || targets.Length != _ringSteps + 1)
        {
            Log.Error("CylinderMeshGeneratorMono - GetCurrentTargetDistance needs the targets of the current rings "
                + "(CalculateTargetVerticesFromCurve after GenerateMesh); it gives 0", this);
            return 0f;
        }
        float sum = 0f;
        for (int i = 0; i <= _ringSteps; i++) sum += Vector3.Distance(targets[i], Vertices![ReferenceEdgeVertexIndices![i]]);
        return sum;
    }

    // The ring steps generation used, or what it would use before any generation.
    private int RingSteps => _ringSteps > 0 ? _ringSteps : YCount >= 1 ? YCount : 1;

    public int GetFloorRingIndexFromXInMeshSpace(float x) => (int)MathF.Floor((Height * 0.5f + x) / (Height / RingSteps));

    public int GetCeilRingIndexFromXInMeshSpace(float x) => (int)MathF.Ceiling((Height * 0.5f + x) / (Height / RingSteps));

    public int GetFloorRingIndexFromYInMeshSpace(float y) => GetFloorRingIndexFromXInMeshSpace(y);

    public int GetCeilRingIndexFromYInMeshSpace(float y) => GetCeilRingIndexFromXInMeshSpace(y);

    /// <summary>The ring nearest world <paramref name="x"/> (halves to the even ring), the object's position
    /// being the middle of the height.</summary>
    public int GetRoundedRingIndexFromX(float x)
    {
        var origin = Alive(MyTransform) ? MyTransform!.Position : Transform.Position;
        return (int)MathF.Round((x - (origin.X - Height * 0.5f)) / (Height / RingSteps));
    }

    public void TestRing()
    {
        if (!HasRings("TestRing")) return;
        int r = GetFloorRingIndexFromXInMeshSpace(TestRingX);
        if (r >= 0 && r <= _ringSteps)
        {
            SetRingRadius(r, TestRadius);
            UpdateMesh();
            return;
        }
        Log.Error("Ring index for x = " + TestRingX.ToString(CultureInfo.InvariantCulture) + " is equal to " + r
            + " which is outside of [0," + _ringSteps + "] range", this);
    }

    public void TestApplyCurve() => ApplyCurveToEntireMesh(TestCurve);

    public void TestCalculateTargetVertices() => CalculateTargetVerticesFromCurve(TestCurve);

    public void TestPrintReferenceVertices()
    {
        if (!HasRings("TestPrintReferenceVertices")) return;
        for (int i = 0; i <= _ringSteps; i++)
        {
            var v = Vertices![ReferenceEdgeVertexIndices![i]];
            Log.Info("(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture)
                + ", " + v.Z.ToString("0.00", CultureInfo.InvariantCulture) + ")", this);
        }
    }

    private bool HasRings(string operation)
    {
        if (_ringSteps > 0 && Vertices != null) return true;
        Log.Error("CylinderMeshGeneratorMono - " + operation + " needs the rings of GenerateMesh, which has not run; it does nothing", this);
        return false;
    }

    private bool HasCurve(AnimationCurve? curve, string operation)
    {
        if (curve != null) return true;
        Log.Error("CylinderMeshGeneratorMono - " + operation + " was given no curve; it does nothing", this);
        return false;
    }
}
