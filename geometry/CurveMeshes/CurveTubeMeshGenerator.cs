using System.Numerics;
using Platform;

/// <summary>
/// The ring-and-cap layout shared by the tube generators: <see cref="SampleCount"/> rings of
/// <see cref="RadialCount"/> vertices around a path, each ring spanned by the sample's side and up vectors,
/// with optional flat caps at both ends. Subclasses say where the samples lie and how they are framed. The
/// path's world coordinates are the mesh coordinates, so the object stands at the origin without rotation
/// or scale. The mesh and its buffers are kept and reused while the layout stays the same.
/// </summary>
public abstract class CurveTubeMeshGenerator : Behaviour
{
    public const int MinSampleCount = 3;

    public MeshFilter? MyMeshFilter;
    /// <summary>Rings along the path; 2 or less is raised to <see cref="MinSampleCount"/> at generation.</summary>
    public int SampleCount = 100;
    public int RadialCount = 6;
    public float Radius = 0.2f;
    public bool GenerateCaps;
    public bool OverrideUpVectors;
    public Vector3 FirstUp = new(0f, 1f, 0f);
    public Vector3 LastUp = new(0f, -1f, 0f);
    public Mesh? MyMesh;

    // Buffers kept while the layout stays (caches, not content: a clone starts without them).
    internal Vector3[]? _vertices;
    internal int[]? _indices;
    internal Vector2[]? _uvs;
    internal Vector3[]? _normals;
    private float[] _cos = Array.Empty<float>();
    private float[] _sin = Array.Empty<float>();
    private int _layoutRings = -1, _layoutRadial = -1;
    private bool _layoutCaps;

    /// <summary>Editor add or reset: takes the mesh filter of the same object.</summary>
    protected override void Reset() => MyMeshFilter = GetComponent<MeshFilter>();

    /// <summary>Makes the mesh if there is none yet, hands it to the filter and builds it.</summary>
    public void Generate()
    {
        PreGenerate();
        GenerateMesh();
    }

    /// <summary>Makes <see cref="MyMesh"/> when there is none and gives it to the filter every time (an
    /// other mesh the filter held is destroyed).</summary>
    public void PreGenerate()
    {
        if (!EngineObject.Alive(MyMesh)) MyMesh = new Mesh(GetType().Name);
        if (!EngineObject.Alive(MyMeshFilter)) return;
        GeneratedMeshes.Replace(MyMeshFilter!, MyMesh);
    }

    /// <summary>Samples the path and builds the rings, the caps and their triangles into <see cref="MyMesh"/>.</summary>
    public void GenerateMesh()
    {
        if (SampleCount <= 2) SampleCount = MinSampleCount;
        int n = SampleCount;
        if (!BeginSamples(n)) return;
        if (!EngineObject.Alive(MyMesh)) MyMesh = new Mesh(GetType().Name);
        int radial = RadialCount > 0 ? RadialCount : 0;
        int ringVertices = n * radial;
        int vertexCount = ringVertices + (GenerateCaps ? 2 * radial + 2 : 0);
        int indexCount = 6 * radial * (n - 1) + (GenerateCaps ? 6 * radial : 0);
        Ensure(ref _vertices, vertexCount);
        Ensure(ref _normals, vertexCount);
        Ensure(ref _uvs, vertexCount);
        bool newIndices = Ensure(ref _indices, indexCount);
        if (newIndices || n != _layoutRings || radial != _layoutRadial || GenerateCaps != _layoutCaps)
        {
            _layoutRings = n;
            _layoutRadial = radial;
            _layoutCaps = GenerateCaps;
            BuildIndices(_indices!, n, radial, GenerateCaps);
        }
        if (_cos.Length != radial) BuildAngles(radial);

        var vertices = _vertices!;
        var normals = _normals!;
        var uvs = _uvs!;
        float last = n - 1;
        float vStep = radial > 1 ? 1f / (radial - 1) : 0f;
        Vector3 startCentre = default, startForward = default, endCentre = default, endForward = default;
        for (int k = 0; k < n; k++)
        {
            GetSample(k, n, out var p, out var forward, out var up, out var side);
            if (OverrideUpVectors)
            {
                if (k == 0) up = FirstUp;
                else if (k == n - 1) up = LastUp;
                side = SideAfterUpReplacement(up, forward, side);
            }
            if (k == 0)
            {
                startCentre = p;
                startForward = forward;
            }
            if (k == n - 1)
            {
                endCentre = p;
                endForward = forward;
            }
            int ring = k * radial;
            float u = k / last;
            for (int l = 0; l < radial; l++)
            {
                var v = p + side * (Radius * _cos[l]) + up * (Radius * _sin[l]);
                vertices[ring + l] = v;
                normals[ring + l] = Mathx.NormalizeSafe(v - p);
                uvs[ring + l] = new Vector2(u, l * vStep);
            }
        }
        if (GenerateCaps)
        {
            int c = ringVertices;
            int e = c + radial + 1;
            vertices[c] = startCentre;
            normals[c] = -startForward;
            uvs[c] = Vector2.Zero;
            vertices[e] = endCentre;
            normals[e] = endForward;
            uvs[e] = Vector2.Zero;
            int lastRing = (n - 1) * radial;
            for (int l = 0; l < radial; l++)
            {
                vertices[c + 1 + l] = vertices[l];
                normals[c + 1 + l] = -startForward;
                uvs[c + 1 + l] = Vector2.Zero;
                vertices[e + 1 + l] = vertices[lastRing + l];
                normals[e + 1 + l] = endForward;
                uvs[e + 1 + l] = Vector2.Zero;
            }
        }

        var mesh = MyMesh!;
        mesh.SetVertices(vertices);
        mesh.SetTriangles(_indices!, 0, false);
        mesh.SetUVs(0, uvs);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
    }

    /// <summary>Prepares the samples of a generation of <paramref name="sampleCount"/> rings; false builds
    /// nothing and leaves the mesh as it was.</summary>
    protected abstract bool BeginSamples(int sampleCount);

    /// <summary>Sample k of n: its position, unit forward, up and side (before any up replacement).</summary>
    protected abstract void GetSample(int k, int sampleCount, out Vector3 position, out Vector3 forward, out Vector3 up, out Vector3 side);

    /// <summary>The side of a ring whose up was replaced.</summary>
    protected abstract Vector3 SideAfterUpReplacement(Vector3 up, Vector3 forward, Vector3 side);

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(MyMeshFilter)) MyMeshFilter!.SharedMesh = null;
        if (EngineObject.Alive(MyMesh)) EngineObject.Destroy(MyMesh);
    }

    private static bool Ensure<T>(ref T[]? buffer, int length)
    {
        if (buffer != null && buffer.Length == length) return false;
        buffer = new T[length];
        return true;
    }

    private void BuildAngles(int radial)
    {
        _cos = new float[radial];
        _sin = new float[radial];
        for (int l = 0; l < radial; l++)
        {
            float a = 2f * MathF.PI * l / radial;
            _cos[l] = MathF.Cos(a);
            _sin[l] = MathF.Sin(a);
        }
    }

    // Walls ring by ring, then the start cap and the end cap, wound opposite ways so both face outward.
    private static void BuildIndices(int[] indices, int n, int radial, bool caps)
    {
        int i = 0;
        for (int k = 0; k < n - 1; k++)
        {
            for (int l = 0; l < radial; l++)
            {
                int a = k * radial + l;
                int b = k * radial + (l + 1) % radial;
                int c = a + radial;
                int d = b + radial;
                indices[i++] = a;
                indices[i++] = b;
                indices[i++] = c;
                indices[i++] = c;
                indices[i++] = b;
                indices[i++] = d;
            }
        }
        if (!caps) return;
        int start = n * radial;
        for (int l = 0; l < radial; l++)
        {
            indices[i++] = start;
            indices[i++] = start + 1 + (l + 1) % radial;
            indices[i++] = start + 1 + l;
        }
        int end = start + radial + 1;
        for (int l = 0; l < radial; l++)
        {
            indices[i++] = end;
            indices[i++] = end + 1 + l;
            indices[i++] = end + 1 + (l + 1) % radial;
        }
    }
}
