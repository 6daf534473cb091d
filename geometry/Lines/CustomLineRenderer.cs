using System.Numerics;
using Platform;

/// <summary>
/// A polyline drawn as a flat ribbon mesh of its own (through the mesh filter and renderer on its object),
/// with the calls of a line renderer and what that one lacks: a side vector per point, texture coordinates
/// by travelled length that stay in place while the line is trimmed, smoothing of the points behind the
/// newest one, level side offsets, and a notification before a trim. Trails on the ground are made with it.
/// </summary>
public class CustomLineRenderer : Behaviour
{
    // Below this the direction counts as across z (a rounding error away from it would widen without bound).
    private const float PerpendicularZ = 1e-6f;

    public MeshFilter? MyMeshFilter;
    public MeshRenderer? MeshRenderer;
    /// <summary>Take each point's side vector from the per-point right vectors.</summary>
    public bool UseRight;
    public float StartWidth = 1f;
    public float EndWidth = 1f;
    public bool UseWidthCurve;
    public AnimationCurve WidthCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    /// <summary>u by travelled length (<see cref="UVLengthScale"/> per unit) instead of by point index.</summary>
    public bool SetUVByLength;
    public float UVLengthScale = 0.5f;
    /// <summary>v on the far edge.</summary>
    public float UVYScale = 0.5f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseGradient;
    public Gradient Gradient = new();
    public bool ShouldReverseIndices;
    /// <summary>Points behind a newly set one that are smoothed.</summary>
    public int SmoothCount;
    /// <summary>A level side vector, not normalised.</summary>
    public bool ForceYOffsetToZero;
    /// <summary>The side is taken across the world z axis, the width widened by 1 / (the direction's z).</summary>
    public bool ForceDirectionToForward;
    /// <summary>Points in use (the buffers may hold more).</summary>
    public int PointCount;
    /// <summary>u carried over from trimmed points.</summary>
    public float AccumulatedUVLength;
    /// <summary>Raised with the generated mesh before a trim.</summary>
    public readonly SafeEvent<Mesh?> OnBeforeClearMesh = new();

    // The buffers travel with a clone, so a copied line keeps its points.
    [ContentField] internal Vector3[] _points = Array.Empty<Vector3>();
    [ContentField] internal Vector3[] _right = Array.Empty<Vector3>();
    [ContentField] internal Vector3[] _vertices = Array.Empty<Vector3>();
    [ContentField] internal Vector2[] _uvs = Array.Empty<Vector2>();
    [ContentField] internal Color[] _colors = Array.Empty<Color>();
    [ContentField] internal int[] _indices = Array.Empty<int>();
    private Mesh? _generatedMesh;

    public int PositionCount
    {
        get => PointCount;
        set => SetVertexCount(value);
    }

    public int SortingOrder
    {
        get => EngineObject.Alive(MeshRenderer) ? MeshRenderer!.SortingOrder : 0;
        set
        {
            if (EngineObject.Alive(MeshRenderer)) MeshRenderer!.SortingOrder = value;
        }
    }

    /// <summary>The mesh made at the first rebuild with two or more points, reused afterwards.</summary>
    internal Mesh? GeneratedMesh => EngineObject.Alive(_generatedMesh) ? _generatedMesh : null;

    protected override void Awake()
    {
        if (!EngineObject.Alive(MyMeshFilter)) MyMeshFilter = GetComponent<MeshFilter>();
        if (EngineObject.Alive(MyMeshFilter)) MyMeshFilter!.SharedMesh = null;
    }

    /// <summary>Sets <see cref="PointCount"/> and sizes the buffers: exact below the capacity, twice the
    /// need above it, untouched at it. Points past the old count hold whatever the buffers held.</summary>
    public void SetVertexCount(int count)
    {
        if (count < 0) count = 0;
        int capacity = _points.Length;
        if (count == 0) Resize(0, 0, 0, 0);
        else if (count < capacity) Resize(count, 2 * count, 6 * count - 6, count);
        else if (count > capacity) Resize(2 * count, 4 * count, 12 * count - 6, 2 * count);
        PointCount = count;
    }

    private void Resize(int points, int vertices, int indices, int right)
    {
        Array.Resize(ref _points, points);
        Array.Resize(ref _vertices, vertices);
        Array.Resize(ref _uvs, vertices);
        Array.Resize(ref _colors, vertices);
        Array.Resize(ref _indices, indices);
        if (UseRight || points == 0) Array.Resize(ref _right, right);
    }

    /// <summary>Stores the point, smooths up to <see cref="SmoothCount"/> points behind it (each becomes the
    /// midpoint of its neighbours; point 0 never moves) and rebuilds the mesh.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PointCount)
        {
            Log.Error("CustomLineRenderer - index " + index + " is outside the " + PointCount + " points: the point is dropped", this);
            return;
        }
        _points[index] = position;
        if (index > 1 && SmoothCount > 0)
        {
            int m = Math.Min(SmoothCount, index - 1);
            // Walking back, the neighbour above is still needed with its value from before this pass.
            var above = _points[index];
            for (int k = index - 1; k >= index - m; k--)
            {
                var before = _points[k];
                _points[k] = (_points[k - 1] + above) * 0.5f;
                above = before;
            }
        }
        UpdateMesh();
    }

    public void AddPosition(Vector3 position)
    {
        SetVertexCount(PointCount + 1);
        SetPosition(PointCount - 1, position);
    }

    /// <summary>As <see cref="AddPosition(Vector3)"/>; with <see cref="UseRight"/> the side vector of the
    /// new point is <paramref name="right"/>.</summary>
    public void AddPosition(Vector3 position, Vector3 right)
    {
        SetVertexCount(PointCount + 1);
        if (UseRight && PointCount - 1 < _right.Length) _right[PointCount - 1] = right;
        SetPosition(PointCount - 1, position);
    }

    /// <summary>Copies the points in use (as many as fit) into <paramref name="path"/>; returns
    /// <see cref="PointCount"/>.</summary>
    public int GetPositions(Vector3[] path)
    {
        Array.Copy(_points, path, Math.Min(path.Length, PointCount));
        return PointCount;
    }

    public void Clear()
    {
        if (SetUVByLength) AccumulatedUVLength = 0f;
        SetVertexCount(0);
        UpdateMesh();
    }

    /// <summary>Keeps the newest <paramref name="count"/> points. With <see cref="SetUVByLength"/> the first
    /// kept point keeps its u, so the texture stays in place on the kept points.</summary>
    public void ClearToLastCount(int count)
    {
        int n = PointCount;
        if (count < 0) count = 0;
        if (count >= n) return;
        OnBeforeClearMesh.Invoke(GeneratedMesh);
        int first = n - count;
        if (SetUVByLength) AccumulatedUVLength = UAt(Math.Min(first, n - 1));
        Array.Copy(_points, first, _points, 0, count);
        if (UseRight && _right.Length >= n) Array.Copy(_right, first, _right, 0, count);
        SetVertexCount(count);
        UpdateMesh();
    }

    // u of point i by travelled length.
    private float UAt(int i)
    {
        float length = 0f;
        for (int k = 1; k <= i; k++) length += Vector3.Distance(_points[k - 1], _points[k]);
        return AccumulatedUVLength + UVLengthScale * length;
    }

    /// <summary>Rebuilds the ribbon from the points in use.</summary>
    public void UpdateMesh()
    {
        int n = PointCount;
        if (n < 2)
        {
            if (GeneratedMesh != null) _generatedMesh!.Clear();
            else if (EngineObject.Alive(MyMeshFilter)) MyMeshFilter!.SharedMesh = null;
            return;
        }

        float travelled = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = _points[i];
            var d = i == 0 ? _points[1] - p : i == n - 1 ? p - _points[n - 2] : _points[i + 1] - _points[i - 1];
            // A repeated point has no direction: its pair closes to the point rather than to NaN.
            d = Mathx.NormalizeSafe(d);
            float t = i / (float)(n - 1);
            float w = 0.5f * (UseWidthCurve ? WidthCurve.Evaluate(t) : Mathx.Lerp(StartWidth, EndWidth, t));
            if (ForceDirectionToForward)
            {
                // A direction across z has no widening to give: the plain half-width stays.
                if (MathF.Abs(d.Z) > PerpendicularZ) w /= d.Z;
                d = Vector3.UnitZ;
            }
            Vector3 s;
            if (UseRight) s = i < _right.Length ? -_right[i] : Vector3.Zero;
            else if (ForceYOffsetToZero) s = new Vector3(-d.Z, 0f, d.X);
            else s = -Mathx.NormalizeSafe(Vector3.Cross(Vector3.UnitY, d));
            _vertices[i] = p + s * w;
            _vertices[n + i] = p - s * w;

            if (i > 0) travelled += Vector3.Distance(_points[i - 1], p);
            if (SetUVByLength)
            {
                float u = AccumulatedUVLength + UVLengthScale * travelled;
                _uvs[i] = new Vector2(u, UVYScale);
                _uvs[n + i] = new Vector2(u, 0f);
            }
            else
            {
                _uvs[i] = new Vector2(t, 0f);
                _uvs[n + i] = new Vector2(t, UVYScale);
            }
            var color = ColorAt(t);
            _colors[i] = color;
            _colors[n + i] = color;
        }

        int k = 0;
        for (int j = 0; j < n - 1; j++)
        {
            if (ShouldReverseIndices)
            {
                _indices[k++] = j; _indices[k++] = j + n; _indices[k++] = j + 1;
                _indices[k++] = j + n; _indices[k++] = j + n + 1; _indices[k++] = j + 1;
            }
            else
            {
                _indices[k++] = j; _indices[k++] = j + 1; _indices[k++] = j + n;
                _indices[k++] = j + n; _indices[k++] = j + 1; _indices[k++] = j + n + 1;
            }
        }

        var mesh = GeneratedMesh;
        if (mesh == null)
        {
            mesh = new Mesh("CustomLineRendererMesh");
            mesh.MarkDynamic();
            _generatedMesh = mesh;
        }
        // Every array is written whole, which leaves the mesh as a clear-and-fill would, while its arrays
        // are reused as long as the size holds.
        mesh.SetVertices(_vertices);
        mesh.SetTriangles(_indices, 0, false);
        mesh.SetUVs(0, _uvs);
        mesh.SetColors(_colors);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (EngineObject.Alive(MyMeshFilter) && MyMeshFilter!.SharedMesh == null) MyMeshFilter.SharedMesh = mesh;
    }

    /// <summary>Recomputes only the vertex colours of the generated mesh.</summary>
    public void RebuildMeshColors()
    {
        int n = PointCount;
        if (n < 2) return;
        var mesh = GeneratedMesh;
        if (mesh == null)
        {
            Log.Error("Mesh is null", this);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var color = ColorAt(i / (float)(n - 1));
            _colors[i] = color;
            _colors[n + i] = color;
        }
        mesh.SetColors(_colors);
    }

    private Color ColorAt(float t) => UseGradient ? Gradient.Evaluate(t) : Color.Lerp(StartColor, EndColor, t);
}
