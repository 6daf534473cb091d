/*
 * Holds triangle geometry in parallel arrays, filled by checked setters that copy whole arrays, by
 * the Recalculate methods that derive normals, tangents and bounds, or by CombineMeshes, which
 * builds one mesh from several. Positions go in first, because the other per-vertex arrays and the
 * triangle indices are checked against the vertex count. Normals and the first UV set must then be
 * in place before tangents are worked out. Input of the wrong length or range is logged and
 * refused rather than thrown. Geometry changes go through Changed, whose two counters tell a
 * reader whether to refill or rebuild its buffers.
 */
using System.Numerics;

namespace Platform;

/// <summary>One mesh to merge in <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh? Mesh;
    public int SubMeshIndex;
    /// <summary>
    /// Read only when matrices are applied. A default instance holds an all-zero matrix, which
    /// would move its vertices to the origin, so set it explicitly.
    /// </summary>
    public Matrix4x4 Transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        Mesh = mesh;
        Transform = transform;
        SubMeshIndex = subMeshIndex;
    }
}

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, tangents, two UV sets, colours and one index
/// list per sub-mesh. Front faces wind clockwise seen from the side they face. Every change bumps
/// <see cref="Version"/> so the GPU copy can be refreshed; meshes of more than 65,535 vertices are drawn
/// in chunks (<see cref="MeshSplitter"/>).
/// </summary>
public sealed class Mesh : Asset
{
    /// <summary>
    /// Its length is the vertex count. Each other per-vertex array is either empty or exactly this
    /// long, and the methods below rely on that.
    /// </summary>
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    /// <summary>
    /// Holds at least one list, even for an empty mesh, so sub-mesh 0 can be set straight away.
    /// </summary>
    private int[][] _subMeshes = { Array.Empty<int>() };
    private Bounds _bounds;

    public Mesh() => Name = "";

    public Mesh(string name) => Name = name ?? "";

    /// <summary>A deep copy of every array, the sub-meshes and the bounds.</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        // Cloning only the outer array would share the index lists, which SetTriangles can write
        // in place, so each list is cloned. The copy starts with both version counters at 0.
        m._subMeshes = new int[_subMeshes.Length][];
        for (int i = 0; i < _subMeshes.Length; i++) m._subMeshes[i] = (int[])_subMeshes[i].Clone();
        return m;
    }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex layout or count changes (the GPU buffers must be rebuilt, not refilled).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Hint that the mesh changes often (the GPU side keeps dynamic buffers).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) value = 1;
            if (value == _subMeshes.Length) return;
            var n = new int[value][];
            // Kept lists move over by reference and new slots start empty; going from 3 to 1 drops
            // the last two.
            for (int i = 0; i < value; i++) n[i] = i < _subMeshes.Length ? _subMeshes[i] : Array.Empty<int>();
            _subMeshes = n;
            Changed(true);
        }
    }

    public Bounds Bounds
    {
        get => _bounds;
        // Stored without raising Version, and replaced at the next recalculation, which
        // SetTriangles triggers by default.
        set => _bounds = value;
    }

    // ---- arrays (getters return copies, setters copy in) ----

    /// <summary>Setting the positions with a different count drops the other vertex arrays that no longer match.</summary>
    public Vector3[] Vertices
    {
        // Writing to an element of the returned array has no effect on the mesh until the array is
        // assigned back.
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CopyChecked(value, "normals");
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set => _tangents = CopyChecked(value, "tangents");
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CopyChecked(value, "uv");
    }

    public Vector2[] Uv2
    {
        get => (Vector2[])_uv2.Clone();
        set => _uv2 = CopyChecked(value, "uv2");
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CopyChecked(value, "colors");
    }

    /// <summary>The bones that move each vertex (skinned meshes; see <see cref="SkinnedMeshRenderer"/>).
    /// Empty, or one entry per vertex.</summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set => _boneWeights = CopyChecked(value, "boneWeights");
    }

    /// <summary>Per bone, the matrix from mesh space into that bone's space at rest (the inverse of the bone's
    /// world matrix relative to the mesh when the mesh was bound). Any length; not tied to the vertex count.</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])_bindPoses.Clone();
        set
        {
            _bindPoses = value == null ? Array.Empty<Matrix4x4>() : (Matrix4x4[])value.Clone();
            Changed(false);
        }
    }

    public Color32[] Colors32
    {
        get
        {
            var a = new Color32[_colors.Length];
            for (int i = 0; i < a.Length; i++) a[i] = _colors[i];
            return a;
        }
        set
        {
            if (value == null || value.Length == 0) { _colors = Array.Empty<Color>(); Changed(true); return; }
            // Refused before anything is converted, so the present colours stay.
            if (value.Length != _vertices.Length) { LengthError("colors32", value.Length); return; }
            var a = new Color[value.Length];
            for (int i = 0; i < a.Length; i++) a[i] = value[i];
            _colors = a;
            Changed(false);
        }
    }

    /// <summary>All sub-meshes' indices, one after the other; setting makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return (int[])_subMeshes[0].Clone();
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            var a = new int[n];
            // Next free position in the result: with lists of 6 and 3 indices, the second is
            // copied to position 6. The indices need no shift, as all sub-meshes share the same
            // vertices.
            int o = 0;
            foreach (var s in _subMeshes) { Array.Copy(s, 0, a, o, s.Length); o += s.Length; }
            return a;
        }
        set
        {
            // The former lists go before the new one is checked, so a refused array leaves one
            // empty sub-mesh.
            _subMeshes = new[] { Array.Empty<int>() };
            SetTriangles(value, 0);
        }
    }

    // ---- allocation-free access ----

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(_normals); }
    /// <summary>
    /// Channel 1 is the second UV set; any other number means the first, as in SetUVs.
    /// </summary>
    public void GetUVs(int channel, List<Vector2> into) { into.Clear(); into.AddRange(channel == 1 ? _uv2 : _uv); }
    public void GetColors(List<Color> into) { into.Clear(); into.AddRange(_colors); }

    public void GetTriangles(List<int> into, int subMesh)
    {
        into.Clear();
        // Casting to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends; the caller's list is then left empty.
        if ((uint)subMesh < (uint)_subMeshes.Length) into.AddRange(_subMeshes[subMesh]);
    }

    /// <summary>Read-only views of the arrays (no copy) for renderers, colliders and tools.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    /// <summary>
    /// Looks straight at the live array. SetNormals with an equal count writes into that array,
    /// whereas the Normals setter swaps it and leaves a held span on the old data, so fetch the
    /// span again after edits.
    /// </summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector4> TangentSpan => _tangents;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<Vector2> Uv2Span => _uv2;
    public ReadOnlySpan<Color> ColorSpan => _colors;
    public ReadOnlySpan<BoneWeight> BoneWeightSpan => _boneWeights;
    public ReadOnlySpan<Matrix4x4> BindPoseSpan => _bindPoses;
    public ReadOnlySpan<int> TriangleSpan(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh] : ReadOnlySpan<int>.Empty;

    /// <summary>
    /// An equal count refills the present array without allocating. A different count swaps it and
    /// leaves the index lists as they are, so the caller should set the triangles again.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        bool sameCount = vertices.Length == _vertices.Length;
        if (sameCount) vertices.CopyTo(_vertices);
        else
        {
            _vertices = vertices.ToArray();
            int n = _vertices.Length;
            // From here on, attributes of the wrong length are dropped, because code such as
            // RecalculateTangents indexes them by vertex.
            if (_normals.Length != n) _normals = Array.Empty<Vector3>();
            if (_tangents.Length != n) _tangents = Array.Empty<Vector4>();
            if (_uv.Length != n) _uv = Array.Empty<Vector2>();
            if (_uv2.Length != n) _uv2 = Array.Empty<Vector2>();
            if (_colors.Length != n) _colors = Array.Empty<Color>();
            if (_boneWeights.Length != n) _boneWeights = Array.Empty<BoneWeight>();
        }
        Changed(!sameCount);
    }

    /// <summary>
    /// Views the list's own storage, which avoids a temporary array; the data is copied before the
    /// call returns.
    /// </summary>
    public void SetVertices(List<Vector3> vertices) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
    public void SetVertices(Vector3[]? vertices) => SetVertices(vertices.AsSpan());

    /// <summary>
    /// The result must be assigned back, because CopyInto may return the same array, a new one or
    /// an empty one.
    /// </summary>
    public void SetNormals(ReadOnlySpan<Vector3> v) => _normals = CopyInto(_normals, v, "normals");
    public void SetNormals(List<Vector3> v) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
    public void SetTangents(ReadOnlySpan<Vector4> v) => _tangents = CopyInto(_tangents, v, "tangents");
    public void SetUVs(int channel, ReadOnlySpan<Vector2> v)
    {
        if (channel == 1) _uv2 = CopyInto(_uv2, v, "uv2");
        else _uv = CopyInto(_uv, v, "uv");
    }
    public void SetUVs(int channel, List<Vector2> v) => SetUVs(channel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
    public void SetColors(ReadOnlySpan<Color> v) => _colors = CopyInto(_colors, v, "colors");
    public void SetColors(List<Color> v) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

    /// <summary>
    /// A null array becomes an empty span, which empties the sub-mesh.
    /// </summary>
    public void SetTriangles(int[]? triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(triangles.AsSpan(), subMesh, calculateBounds);

    public void SetTriangles(List<int> triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), subMesh, calculateBounds);

    /// <summary>Sets a sub-mesh's index list (a multiple of 3, each index below the vertex count). Bad
    /// lists are refused with an error.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        // Sub-meshes are not added on demand, so SubMeshCount must be raised first.
        if (subMesh < 0 || subMesh >= _subMeshes.Length)
        {
            Log.Error("Mesh.SetTriangles - sub-mesh " + subMesh + " out of range (count " + _subMeshes.Length + ")", this);
            return;
        }
        if (triangles.Length % 3 != 0)
        {
            Log.Error("Mesh.SetTriangles - the index count must be a multiple of 3", this);
            return;
        }
        int n = _vertices.Length;
        // Every index is checked before anything is written, so a refused list leaves the old one
        // whole. With 4 vertices, 0 to 3 pass; 4 fails, and so does -1, which becomes huge as a
        // uint.
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)n)
            {
                Log.Error("Mesh.SetTriangles - index " + triangles[i] + " out of range (vertex count " + n + ")", this);
                return;
            }
        }
        var cur = _subMeshes[subMesh];
        if (cur.Length == triangles.Length) triangles.CopyTo(cur);
        else _subMeshes[subMesh] = triangles.ToArray();
        Changed(false);
        // The bounds span the whole vertex array, not just this sub-mesh. When filling several
        // sub-meshes, pass false and call RecalculateBounds once at the end.
        if (calculateBounds) RecalculateBounds();
    }

    public int[] GetTriangles(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Length ? (int[])_subMeshes[subMesh].Clone() : Array.Empty<int>();

    public int[] GetIndices(int subMesh) => GetTriangles(subMesh);

    public int GetIndexCount(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh].Length : 0;

    /// <summary>Empties the mesh.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _ = keepVertexLayout;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _boneWeights = Array.Empty<BoneWeight>();
        _bindPoses = Array.Empty<Matrix4x4>();
        // Back to one empty sub-mesh, however many there were; Name and IsDynamic keep their
        // values.
        _subMeshes = new[] { Array.Empty<int>() };
        _bounds = default;
        Changed(true);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        // Starting from a real vertex instead of zero keeps the origin from being pulled into the
        // box.
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        // Passed as centre and full size: corners (0, 0, 0) and (2, 4, 0) give centre (1, 2, 0)
        // and size (2, 4, 0).
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Per-vertex normals from the faces that use each vertex (area-weighted). Vertices are
    /// shared only by index: two vertices at the same place keep their own normals.</summary>
    public void RecalculateNormals()
    {
        int n = _vertices.Length;
        var normals = _normals.Length == n ? _normals : new Vector3[n];
        // Needed when the old array is reused, because the faces are added on top of what it
        // holds.
        Array.Clear(normals);
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Its length is twice the triangle's area, so larger faces weigh more in the sum.
                // Corners (0, 0, 0), (0, 1, 0), (1, 0, 0) with area 0.5 give (0, 0, -1).
                var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float len = normals[i].Length();
            // A vertex used by no face, or whose faces cancel out, has almost no length and gets a
            // zero normal instead of a division by zero.
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.Zero;
        }
        _normals = normals;
        Changed(false);
    }

    /// <summary>The (area-scaled) normal of a triangle that winds clockwise seen from its front.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Tangents from the first UV set (w = +1 or -1 for the bitangent's handedness).</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        // Without a UV and a normal per vertex there is no direction to derive, so each vertex
        // gets the X axis with w = 1. Run RecalculateNormals first when normals are missing.
        if (_uv.Length != n || _normals.Length != n)
        {
            _tangents = new Vector4[n];
            for (int i = 0; i < n; i++) _tangents[i] = new Vector4(1, 0, 0, 1);
            Changed(false);
            return;
        }
        // Sums over the faces at each vertex: tan follows rising U, bit follows rising V.
        var tan = new Vector3[n];
        var bit = new Vector3[n];
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var e1 = _vertices[b] - _vertices[a];
                var e2 = _vertices[c] - _vertices[a];
                var d1 = _uv[b] - _uv[a];
                var d2 = _uv[c] - _uv[a];
                // Twice the signed area of the triangle in UV space. Near zero the UVs are
                // collapsed and the division below would blow up, so the face is skipped.
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                // Solves e1 = d1.X * sdir + d1.Y * tdir, and the same for e2. With d1 = (0, 1) and
                // d2 = (1, 0), det is -1, so sdir is e2 and tdir is e1.
                var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                var tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
                bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
            }
        }
        var result = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var nn = _normals[i];
            // Removes the part along the normal, leaving the tangent in the surface plane; this
            // relies on normals of length 1.
            var tt = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            if (tt.LengthSquared() < 1e-12f)
            {
                // No usable tangent was gathered, so any direction square to the normal will do. X
                // is avoided when the normal lies close to it, as the cross product would shrink
                // towards zero.
                tt = MathF.Abs(nn.X) < 0.9f ? Vector3.Cross(nn, Vector3.UnitX) : Vector3.Cross(nn, Vector3.UnitY);
                // Reached with a zero normal, for which the cross product vanishes; normalising
                // that would give NaN.
                if (tt.LengthSquared() < 1e-12f) tt = Vector3.UnitX;
            }
            tt = Vector3.Normalize(tt);
            // Compares the bitangent rebuilt from normal and tangent with the one from the UVs;
            // mirrored UVs point the other way and give -1. An exact 0 counts as +1.
            float w = Vector3.Dot(Vector3.Cross(nn, tt), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(tt, w);
        }
        _tangents = result;
        Changed(false);
    }

    /// <summary>Merges meshes into this one (each transformed by its matrix when <paramref name="useMatrices"/>):
    /// one sub-mesh when <paramref name="mergeSubMeshes"/>, otherwise one per instance.</summary>
    public void CombineMeshes(CombineInstance[] instances, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        int vCount = 0;
        bool anyNormals = false, anyUv = false, anyUv2 = false, anyColors = false, anyTangents = false;
        // The first pass sizes the result and finds which attributes any source has. Its skip test
        // must match the one in the second pass, or totals and offsets would disagree.
        foreach (var ci in instances)
        {
            if (ci.Mesh == null || !ci.Mesh.IsAlive) continue;
            vCount += ci.Mesh.VertexCount;
            anyNormals |= ci.Mesh._normals.Length > 0;
            anyUv |= ci.Mesh._uv.Length > 0;
            anyUv2 |= ci.Mesh._uv2.Length > 0;
            anyColors |= ci.Mesh._colors.Length > 0;
            anyTangents |= ci.Mesh._tangents.Length > 0;
        }
        var verts = new Vector3[vCount];
        // An attribute is allocated for all vertices once one source has it; the loop below fills
        // in defaults for sources that lack it, such as an upward normal or white.
        var norms = anyNormals ? new Vector3[vCount] : Array.Empty<Vector3>();
        var tans = anyTangents ? new Vector4[vCount] : Array.Empty<Vector4>();
        var uv = anyUv ? new Vector2[vCount] : Array.Empty<Vector2>();
        var uv2 = anyUv2 ? new Vector2[vCount] : Array.Empty<Vector2>();
        var cols = anyColors ? new Color[vCount] : Array.Empty<Color>();
        var subs = new List<int[]>();
        var merged = new List<int>();
        int o = 0;
        foreach (var ci in instances)
        {
            var m = ci.Mesh;
            if (m == null || !m.IsAlive) continue;
            var mat = useMatrices ? ci.Transform : Matrix4x4.Identity;
            Matrix4x4.Invert(mat, out var inv);
            // Normals need the inverse transpose to stay square to a surface under uneven scale:
            // doubling X turns (1, 1, 0) into (0.5, 1, 0) before normalising. Tangents lie in the
            // surface, so they take the matrix itself.
            var normalMat = Matrix4x4.Transpose(inv);
            int n = m.VertexCount;
            for (int i = 0; i < n; i++)
            {
                verts[o + i] = Vector3.Transform(m._vertices[i], mat);
                if (anyNormals) norms[o + i] = m._normals.Length == n ? Mathx.NormalizeSafe(Vector3.TransformNormal(m._normals[i], normalMat)) : Vector3.UnitY;
                if (anyTangents)
                {
                    var t = m._tangents.Length == n ? m._tangents[i] : new Vector4(1, 0, 0, 1);
                    tans[o + i] = new Vector4(Mathx.NormalizeSafe(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), mat)), t.W);
                }
                if (anyUv) uv[o + i] = m._uv.Length == n ? m._uv[i] : Vector2.Zero;
                if (anyUv2) uv2[o + i] = m._uv2.Length == n ? m._uv2[i] : Vector2.Zero;
                if (anyColors) cols[o + i] = m._colors.Length == n ? m._colors[i] : Color.White;
            }
            // An index out of range is pulled in: with 2 sub-meshes, -1 becomes 0 and 5 becomes 1.
            // The source's vertices have all been copied by now, even those this sub-mesh does not
            // use.
            int sub = Math.Clamp(ci.SubMeshIndex, 0, m._subMeshes.Length - 1);
            var src = m._subMeshes[sub];
            var dst = mergeSubMeshes ? null : new int[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                // Indices shift by the number of vertices already placed: after a mesh of 4
                // vertices, index 2 becomes 6.
                if (dst != null) dst[i] = src[i] + o;
                else merged.Add(src[i] + o);
            }
            // Skipped instances add no sub-mesh, so those after them move down a place.
            if (dst != null) subs.Add(dst);
            o += n;
        }
        // Assigned only after the loops, so this mesh may itself be one of the instances.
        _vertices = verts;
        _normals = norms;
        _tangents = tans;
        _uv = uv;
        _uv2 = uv2;
        _colors = cols;
        // A merged mesh is drawn as it stands: no bones move it.
        _boneWeights = Array.Empty<BoneWeight>();
        _bindPoses = Array.Empty<Matrix4x4>();
        // With nothing to merge, a single empty list keeps the rule of at least one sub-mesh.
        _subMeshes = mergeSubMeshes ? new[] { merged.ToArray() } : subs.Count > 0 ? subs.ToArray() : new[] { Array.Empty<int>() };
        Changed(true);
        RecalculateBounds();
    }

    // ---- helpers ----

    private T[] CopyChecked<T>(T[]? value, string what)
    {
        // Null or empty input removes the attribute, which counts as a layout change.
        if (value == null || value.Length == 0) { Changed(true); return Array.Empty<T>(); }
        if (value.Length != _vertices.Length)
        {
            LengthError(what, value.Length);
            // The property setters assign whatever comes back, so returning the present array
            // makes a refusal leave the mesh unchanged.
            return CurrentArray<T>(what);
        }
        Changed(false);
        return (T[])value.Clone();
    }

    /// <summary>
    /// Span counterpart of CopyChecked that writes into the current array when the lengths match,
    /// so repeated updates of the same size do not allocate.
    /// </summary>
    private T[] CopyInto<T>(T[] current, ReadOnlySpan<T> value, string what)
    {
        if (value.Length == 0) { Changed(true); return Array.Empty<T>(); }
        if (value.Length != _vertices.Length)
        {
            LengthError(what, value.Length);
            return current;
        }
        var target = current.Length == value.Length ? current : new T[value.Length];
        value.CopyTo(target);
        // Compares with the length before the copy: going from no normals to a full set is a
        // layout change, overwriting a full set is not.
        Changed(current.Length != value.Length);
        return target;
    }

    /// <summary>
    /// The detour through object is needed because a concrete array has no direct cast to T[].
    /// Names must match those the setters pass: one without its own arm falls through to the
    /// colours, where the cast throws unless T is Color.
    /// </summary>
    private T[] CurrentArray<T>(string what) => what switch
    {
        "normals" => (T[])(object)_normals,
        "tangents" => (T[])(object)_tangents,
        "uv" => (T[])(object)_uv,
        "uv2" => (T[])(object)_uv2,
        "boneWeights" => (T[])(object)_boneWeights,
        _ => (T[])(object)_colors,
    };

    /// <summary>
    /// Only logs, so the caller must still return early.
    /// </summary>
    private void LengthError(string what, int got) =>
        Log.Error("Mesh - " + what + " has " + got + " entries but the mesh has " + _vertices.Length + " vertices", this);

    /// <summary>
    /// Version rises in either case, so a reader that watches it alone also sees layout changes.
    /// </summary>
    private void Changed(bool layout)
    {
        Version++;
        if (layout) LayoutVersion++;
    }
}
