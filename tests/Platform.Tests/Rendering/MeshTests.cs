/*
 * Tests mesh data, the built-in primitives, the splitter that divides large meshes, and mesh
 * combining. Each test opens a HeadlessFixture and then works on a mesh it builds itself or on one
 * from PrimitiveMeshes. Those primitive meshes are shared instances, so tests must read them or
 * edit a copy and never change them directly. Winding is the rule behind many of the checks: a
 * triangle faces the side from which its corners run clockwise, and normals must point to that
 * side. The splitter tests use Grid to get meshes with a known number of vertices and triangles.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class MeshTests
{
    [Fact]
    public void Bounds_cover_the_vertices_and_follow_changes()
    {
        using var f = new HeadlessFixture();
        var m = new Mesh();
        m.Vertices = new[] { new Vector3(-1, 0, 2), new Vector3(3, 4, -2), new Vector3(0, -1, 0) };
        m.Triangles = new[] { 0, 1, 2 };
        // The corners are (-1, -1, -2) and (3, 4, 2), so the centre is their midpoint and the size
        // their difference.
        Assert.Equal(new Vector3(1, 1.5f, 0), m.Bounds.Center);
        Assert.Equal(new Vector3(4, 5, 4), m.Bounds.Size);

        int v = m.Version;
        m.SetVertices(new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 0) });
        Assert.True(m.Version > v);
        m.RecalculateBounds();
        // The new points span (0, 0, 0) to (2, 1, 1), which puts the centre at (1, 0.5, 0.5).
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), m.Bounds.Center);
    }

    [Fact]
    public void Normals_face_the_side_triangles_wind_clockwise_from()
    {
        using var f = new HeadlessFixture();
        // Seen from -z (a default camera) these wind clockwise: the normal points at the camera.
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) },
        };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // The cross product of the edges (0, 1, 0) and (1, 1, 0) from the first corner is (0, 0,
        // -1).
        foreach (var n in m.Normals) Assert.True(Vector3.Distance(n, -Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void RecalculateNormals_does_not_weld_split_vertices()
    {
        using var f = new HeadlessFixture();
        // Two faces of a box edge: vertices 0/1 and 2/3 share positions but not indices.
        var m = new Mesh
        {
            Vertices = new[]
            {
                new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 0),
                new Vector3(1, 1, 0), new Vector3(0, 1, 1),
            },
        };
        // Face A in the z = 0 plane (normal -z), face B in the x = 0 plane (normal -x).
        m.Triangles = new[] { 0, 2, 4, 1, 5, 3 };
        m.RecalculateNormals();
        var n = m.Normals;
        // Vertices 0 and 1 share a position but belong to different faces, so each keeps its own
        // face's normal and the edge stays hard. Joining by position would give both the diagonal
        // blend.
        Assert.True(Vector3.Distance(n[0], -Vector3.UnitZ) < 1e-5f);
        Assert.True(Vector3.Distance(n[2], -Vector3.UnitZ) < 1e-5f);
        Assert.True(Vector3.Distance(n[1], -Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(n[3], -Vector3.UnitX) < 1e-5f);

        // A shared index gets the blend of both faces.
        m.Triangles = new[] { 0, 2, 4, 0, 5, 2 };
        m.RecalculateNormals();
        // Both triangles have the same area, so the blend is the plain diagonal whether or not
        // faces are weighted by area.
        var blended = Vector3.Normalize(-Vector3.UnitZ - Vector3.UnitX);
        Assert.True(Vector3.Distance(m.Normals[0], blended) < 1e-5f);
    }

    [Fact]
    public void Bad_arrays_are_refused_with_an_error()
    {
        using var f = new HeadlessFixture();
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.One, Vector3.UnitX } };
        // Four separate refusals follow: an index beyond the three vertices, a count that is not a
        // multiple of three, a sub mesh that does not exist, and one normal for three vertices. A
        // refused array is dropped whole and the old contents stay.
        m.SetTriangles(new[] { 0, 1, 5 }, 0);
        m.SetTriangles(new[] { 0, 1 }, 0);
        m.SetTriangles(new[] { 0, 1, 2 }, 3);
        m.Normals = new[] { Vector3.UnitY };
        Assert.Equal(4, f.Log.Count(LogLevel.Error));
        Assert.Empty(m.GetTriangles(0));
        Assert.Empty(m.Normals);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_indices()
    {
        using var f = new HeadlessFixture();
        var m = new Mesh { Vertices = new Vector3[6] };
        // The count has to be raised before sub mesh 1 is written, because writing to a missing
        // sub mesh is refused.
        m.SubMeshCount = 2;
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        m.SetTriangles(new[] { 3, 4, 5 }, 1);
        Assert.Equal(new[] { 3, 4, 5 }, m.GetTriangles(1));
        // Reading Triangles joins all sub meshes in order, while assigning it puts everything into
        // a single one.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, m.Triangles);
        m.Triangles = new[] { 5, 4, 3 };
        Assert.Equal(1, m.SubMeshCount);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitives_wind_clockwise_seen_from_outside(PrimitiveType type)
    {
        using var f = new HeadlessFixture();
        var m = PrimitiveMeshes.Get(type);
        var v = m.VertexSpan;
        var n = m.NormalSpan;
        var t = m.TriangleSpan(0);
        // Without this check an empty mesh would skip the loop and pass.
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A triangle with almost no area has no usable direction, so it cannot be tested.
            if (face.LengthSquared() < 1e-12f) continue;
            // The vertex normals point outwards, so a positive dot product with their sum means
            // that the winding faces outwards too.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, type + " triangle " + i / 3 + " faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_standard_sizes(PrimitiveType type, float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var size = PrimitiveMeshes.Get(type).Bounds.Size;
        Assert.True(Vector3.Distance(size, new Vector3(x, y, z)) < 1e-3f, type + " is " + size);
    }

    [Fact]
    public void CreatePrimitive_gives_a_filter_a_renderer_and_asks_for_a_collider()
    {
        using var f = new HeadlessFixture();
        PrimitiveType? asked = null;
        // The hook is static and outlives the fixture, so it is saved here and restored in the
        // finally block even when an assertion fails. Otherwise later tests would call this
        // lambda.
        var before = Primitives.AddCollider;
        Primitives.AddCollider = (o, t) => asked = t;
        try
        {
            var o = Primitives.CreatePrimitive(PrimitiveType.Capsule);
            Assert.Same(PrimitiveMeshes.Capsule, o.GetComponent<MeshFilter>()!.SharedMesh);
            Assert.NotNull(o.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.Equal(PrimitiveType.Capsule, asked);
        }
        finally { Primitives.AddCollider = before; }
    }

    [Fact]
    public void MeshFilter_Mesh_is_a_copy_of_the_shared_mesh()
    {
        using var f = new HeadlessFixture();
        var o = new SceneObject("o");
        var filter = o.AddComponent<MeshFilter>();
        filter.SharedMesh = PrimitiveMeshes.Cube;
        var own = filter.Mesh!;
        Assert.NotSame(PrimitiveMeshes.Cube, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        // Flattening every vertex of the copy to zero would show up in the shared cube if the two
        // used one array.
        own.SetVertices(new Vector3[own.VertexCount]);
        Assert.NotEqual(Vector3.Zero, PrimitiveMeshes.Cube.VertexSpan[0]);
    }

    /// <summary>
    /// Builds a flat grid in the z = 0 plane with (cellsX + 1) * (cellsY + 1) vertices stored row
    /// by row, and two triangles per cell. With 4 cells across, a row has 5 vertices, so cell (1,
    /// 2) starts at index 11 and gives the triangles 11, 16, 17 and 11, 17, 12.
    /// </summary>
    private static Mesh Grid(int cellsX, int cellsY)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int y = 0; y <= cellsY; y++)
            for (int x = 0; x <= cellsX; x++) verts.Add(new Vector3(x, y, 0));
        int row = cellsX + 1;
        for (int y = 0; y < cellsY; y++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = y * row + x;
                tris.Add(a); tris.Add(a + row); tris.Add(a + row + 1);
                tris.Add(a); tris.Add(a + row + 1); tris.Add(a + 1);
            }
        var m = new Mesh();
        m.SetVertices(verts);
        m.SetTriangles(tris, 0);
        return m;
    }

    [Fact]
    public void Small_meshes_are_one_chunk_per_sub_mesh()
    {
        using var f = new HeadlessFixture();
        var m = Grid(10, 10);
        var chunks = MeshSplitter.Split(m);
        Assert.Single(chunks);
        // A null map means that the indices refer to the mesh's own vertices without renumbering.
        Assert.Null(chunks[0].VertexMap);
        Assert.Equal(m.GetTriangles(0), chunks[0].Indices);
    }

    [Fact]
    public void Meshes_above_65535_vertices_split_into_chunks_that_keep_every_triangle()
    {
        using var f = new HeadlessFixture();
        var m = Grid(300, 300); // 90,601 vertices
        Assert.True(m.VertexCount > MeshSplitter.MaxVertices);
        var chunks = MeshSplitter.Split(m);
        Assert.True(chunks.Count >= 2);
        var original = m.GetTriangles(0);
        var seen = new List<int>();
        foreach (var c in chunks)
        {
            Assert.NotNull(c.VertexMap);
            Assert.True(c.VertexMap!.Length <= MeshSplitter.MaxVertices);
            Assert.Equal(0, c.Indices.Length % 3);
            foreach (int i in c.Indices)
            {
                Assert.InRange(i, 0, c.VertexMap.Length - 1);
                // Chunk indices are local; the map turns each one back into an index of the source
                // mesh.
                seen.Add(c.VertexMap[i]);
            }
        }
        // Equality of the whole list proves that no triangle is lost, repeated or reordered across
        // the chunks.
        Assert.Equal(original, seen);
    }

    [Fact]
    public void Split_respects_a_small_limit_exactly()
    {
        using var f = new HeadlessFixture();
        var m = Grid(4, 4); // 25 vertices, 32 triangles
        var chunks = MeshSplitter.Split(m, 8);
        int tris = 0;
        foreach (var c in chunks)
        {
            // A vertex used by triangles in two chunks appears in both maps, so only the triangle
            // total, not the vertex total, has to match the source.
            Assert.True(c.VertexMap!.Length <= 8);
            tris += c.Indices.Length / 3;
        }
        Assert.Equal(32, tris);
    }

    [Fact]
    public void CombineMeshes_transforms_and_merges()
    {
        using var f = new HeadlessFixture();
        var a = PrimitiveMeshes.Quad;
        var m = new Mesh();
        m.CombineMeshes(new[]
        {
            new CombineInstance(a, Matrix4x4.CreateTranslation(-2, 0, 0)),
            new CombineInstance(a, Matrix4x4.CreateTranslation(2, 0, 0)),
        });
        Assert.Equal(8, m.VertexCount);
        Assert.Equal(12, m.GetTriangles(0).Length);
        // Each quad is 1 wide and centred at -2 or 2, so together they reach from -2.5 to 2.5.
        Assert.Equal(new Vector3(5, 1, 0), m.Bounds.Size);
    }
}
