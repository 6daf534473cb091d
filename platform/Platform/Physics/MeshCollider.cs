using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A collider made from triangle data: a convex hull of the vertices when <see cref="Convex"/> is set
/// (works on moving bodies), else the triangles themselves (static and kinematic bodies only; a moving body
/// uses the hull). Ray hits on triangle meshes carry the triangle index, barycentric and texture coordinates.</summary>
public sealed class MeshCollider : Collider
{
    [ContentField] private Vector3[] _vertices = Array.Empty<Vector3>();
    [ContentField] private int[] _triangles = Array.Empty<int>();
    [ContentField] private Vector2[]? _uv;
    [ContentField] private bool _convex;
    private bool _warnedConvex;
    [ContentField] private Mesh? _sharedMesh;

    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    public Vector3[] Vertices => _vertices;
    public int[] Triangles => _triangles;
    public Vector2[]? Uv => _uv;

    /// <summary>The mesh whose vertices, triangles (all sub-meshes) and texture coordinates this collider uses.
    /// Its data is read when assigned: assign again after changing the mesh.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh is { IsAlive: true } m ? m : null;
        set
        {
            _sharedMesh = value;
            if (value == null || !value.IsAlive) SetMeshData(Array.Empty<Vector3>(), Array.Empty<int>());
            else
            {
                var uv = value.Uv;
                SetMeshData(value.Vertices, value.Triangles, uv.Length == value.VertexCount ? uv : null);
            }
        }
    }

    /// <summary>Editor reset: takes the mesh of the object's mesh filter.</summary>
    protected override void Reset()
    {
        var mf = GetComponent<MeshFilter>();
        if (mf?.SharedMesh != null) SharedMesh = mf.SharedMesh;
    }

    /// <summary>Sets the triangle data (local space). Triangles index <paramref name="vertices"/> by threes.</summary>
    public void SetMeshData(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        _uv = uv != null && uv.Length == _vertices.Length ? uv : null;
        if (uv != null && _uv == null)
            Log.Warning("MeshCollider texture coordinates ignored: count differs from the vertex count", this);
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0) return;
        var t = Transform;
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = frame.ToBody(t.TransformPoint(_vertices[i])).ToJ();

        bool hull = _convex || frame.ConvexOnly;
        if (!_convex && frame.ConvexOnly && !_warnedConvex)
        {
            _warnedConvex = true;
            Log.Warning("A non-convex MeshCollider on a moving rigid body collides as its convex hull", this);
        }
        if (hull)
        {
            if (pts.Length < 4)
            {
                Log.Error("MeshCollider needs at least 4 vertices for a convex hull", this);
                return;
            }
            try { into.Add(new OwnedPointCloud(this, pts)); }
            catch (Exception e) { Log.Error("MeshCollider hull failed: " + e.Message, this); }
            return;
        }

        // Keep valid, non-degenerate triangles and remember where each came from.
        int triCount = _triangles.Length / 3;
        var indices = new List<int>(triCount * 3);
        var source = new List<int>(triCount);
        for (int tIdx = 0; tIdx < triCount; tIdx++)
        {
            int a = _triangles[tIdx * 3], b = _triangles[tIdx * 3 + 1], c = _triangles[tIdx * 3 + 2];
            if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length || (uint)c >= (uint)pts.Length)
            {
                Log.Error("MeshCollider triangle " + tIdx.ToString(System.Globalization.CultureInfo.InvariantCulture) + " indexes outside the vertices", this);
                return;
            }
            var pa = pts[a].ToV(); var pb = pts[b].ToV(); var pc = pts[c].ToV();
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-14f) continue;
            indices.Add(a); indices.Add(b); indices.Add(c);
            source.Add(tIdx);
        }
        if (source.Count == 0) return;
        var mesh = new TriangleMesh(pts.AsSpan(), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), true);
        for (int i = 0; i < source.Count; i++) into.Add(new OwnedTriangle(this, mesh, i, source[i]));
    }

    /// <summary>Barycentric and texture coordinates of a world point on source triangle <paramref name="triangle"/>.</summary>
    internal void TriangleCoords(int triangle, Vector3 worldPoint, out Vector3 barycentric, out Vector2 uv)
    {
        barycentric = default;
        uv = default;
        int i0 = _triangles[triangle * 3], i1 = _triangles[triangle * 3 + 1], i2 = _triangles[triangle * 3 + 2];
        var t = Transform;
        var a = t.TransformPoint(_vertices[i0]);
        var b = t.TransformPoint(_vertices[i1]);
        var c = t.TransformPoint(_vertices[i2]);
        var v0 = b - a; var v1 = c - a; var v2 = worldPoint - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-20f) return;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        float u = 1f - v - w;
        barycentric = new Vector3(u, v, w);
        if (_uv != null) uv = _uv[i0] * u + _uv[i1] * v + _uv[i2] * w;
    }
}
