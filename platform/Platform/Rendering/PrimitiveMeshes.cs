/*
 * Generates the built-in meshes in code and assembles ready-to-draw scene objects from them. A
 * request for a shared mesh goes through a locked cache keyed by type; on a miss a shape method
 * fills a Builder with vertices and triangles, which the Builder turns into a Mesh. The Builder
 * orients each triangle by its vertex normals, so the shape methods must supply outward normals
 * but need not care about winding. CreatePrimitive joins a cached mesh to the current runtime's
 * default lit material, then lets the collider hook extend the object.
 */
using System.Numerics;

namespace Platform;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// The built-in meshes, made once per runtime and shared: a unit cube, a sphere of diameter 1, a capsule
/// and a cylinder 2 high and 1 wide, a 10x10 plane facing up, and a 1x1 quad facing -z (towards a
/// default camera). All have normals, UVs and tangents; front faces wind clockwise.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Lookups and the reset both lock this dictionary. Its meshes are handed out by reference, so
    /// editing one changes it for all its users.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> s_cache = new();

    /// <summary>
    /// Clearing drops the references without destroying the meshes; the next Get builds new ones.
    /// </summary>
    static PrimitiveMeshes() => Runtime.RegisterStaticReset(() => { lock (s_cache) s_cache.Clear(); });

    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Capsule => Get(PrimitiveType.Capsule);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Plane => Get(PrimitiveType.Plane);
    public static Mesh Quad => Get(PrimitiveType.Quad);

    public static Mesh Get(PrimitiveType type)
    {
        lock (s_cache)
        {
            // A destroyed mesh counts as a miss and its entry is overwritten below. Building
            // inside the lock keeps two threads from making two meshes of one type.
            if (s_cache.TryGetValue(type, out var m) && m.IsAlive) return m;
            m = Build(type);
            s_cache[type] = m;
            return m;
        }
    }

    /// <summary>A new mesh of that kind (not shared).</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => BuildCube(),
        PrimitiveType.Sphere => BuildSphere(0.5f, 24, 16),
        PrimitiveType.Capsule => BuildCapsule(0.5f, 2f, 24, 8),
        PrimitiveType.Cylinder => BuildCylinder(0.5f, 2f, 24),
        PrimitiveType.Plane => BuildPlane(10f, 10),
        _ => BuildQuad(),
    };

    /// <summary>
    /// V, N and Uv run in parallel: entry i of each describes vertex i, so grow them through Add. T
    /// holds vertex indices in threes.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v);
            N.Add(n);
            Uv.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle facing the way its vertices' normals point (clockwise from the front).</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Mesh.FaceNormal(V[a], V[b], V[c]);
            var want = N[a] + N[b] + N[c];
            // Swapping b and c reverses the winding when the face points against the summed vertex
            // normals. A zero dot product, as for a triangle without area, keeps the given order.
            if (Vector3.Dot(face, want) < 0f) { T.Add(a); T.Add(c); T.Add(b); }
            else { T.Add(a); T.Add(b); T.Add(c); }
        }

        /// <summary>
        /// The corners must go round the perimeter, because the split runs along the diagonal a-c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(V);
            m.SetNormals(N);
            m.SetUVs(0, Uv);
            m.SetTriangles(T, 0);
            // Comes last, since tangents depend on the positions, normals, UVs and triangles set
            // above.
            m.RecalculateTangents();
            return m;
        }
    }

    private static Mesh BuildCube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        // Each face gets four vertices of its own, 24 in all, because a corner needs a different
        // normal for each of its three faces.
        foreach (var n in axes)
        {
            // For n = +X this gives u = (0, 0, -1) and then v = (0, 1, 0), so textures stand
            // upright on the sides. The top and bottom take a fixed u because the cross product
            // with UnitY is zero there.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            if (u.LengthSquared() < 0.5f) u = Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            // Turns V towards +Z on the top and -Z on the bottom, the reverse of the cross
            // product. This mirrors the corner order, which Tri corrects.
            if (MathF.Abs(n.Y) > 0.5f) v = Vector3.UnitZ * MathF.Sign(n.Y);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    private static Mesh BuildSphere(float r, int segments, int rings)
    {
        var b = new Builder();
        for (int y = 0; y <= rings; y++)
        {
            float v = y / (float)rings;
            float phi = v * MathF.PI;
            // The last column repeats the first one's positions with U = 0 instead of 1, so the
            // texture closes at the seam. 24 segments therefore need 25 vertices per row.
            for (int x = 0; x <= segments; x++)
            {
                float u = x / (float)segments;
                float th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * r, n, new Vector2(1f - u, v));
            }
        }
        int row = segments + 1;
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < segments; x++)
            {
                int a = y * row + x, c = a + row;
                // At a pole a whole row shares one point, so one triangle of each cell has no area
                // and is skipped. 24 segments by 16 rings leave 768 - 48 = 720 triangles.
                if (y > 0) b.Tri(a, a + 1, c + 1);
                if (y < rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Build("Sphere");
    }

    private static Mesh BuildCapsule(float r, float height, int segments, int capRings)
    {
        var b = new Builder();
        // Half the length of the straight wall: height 2 and radius 0.5 give 0.5. A height below
        // the diameter is clamped to zero.
        float half = MathF.Max(0f, height * 0.5f - r);
        // Rings from the bottom pole to the top pole: lower hemisphere, then upper hemisphere.
        var rings = new List<(float y, float radius, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2f + i / (float)capRings * (MathF.PI / 2f);
            rings.Add((-half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a)));
        }
        // The equator is entered a second time, at +half, so the band between the two copies forms
        // the wall. Eight cap rings give 18 entries.
        for (int i = 0; i <= capRings; i++)
        {
            float a = i / (float)capRings * (MathF.PI / 2f);
            rings.Add((half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a)));
        }
        int row = segments + 1;
        for (int k = 0; k < rings.Count; k++)
        {
            var (y, rad, ny) = rings[k];
            // The clamp stops rounding at the poles from putting a negative number under the root.
            float nxz = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int x = 0; x <= segments; x++)
            {
                float u = x / (float)segments;
                float th = u * MathF.PI * 2f;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                // V follows height, not distance along the surface: the lower equator at y = -0.5
                // gets (-0.5 + 1) / 2 = 0.25.
                b.Add(new Vector3(dir.X * rad, y, dir.Z * rad), Vector3.Normalize(dir * nxz + new Vector3(0, ny, 0)),
                    new Vector2(1f - u, (y + height * 0.5f) / height));
            }
        }
        for (int k = 0; k < rings.Count - 1; k++)
            for (int x = 0; x < segments; x++)
            {
                int a = k * row + x, c = a + row;
                // Compares with a small threshold because the cosine at a pole is not exactly zero
                // in floating point.
                if (rings[k].radius > 1e-5f) b.Tri(a, a + 1, c + 1);
                if (rings[k + 1].radius > 1e-5f) b.Tri(a, c + 1, c);
            }
        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder(float r, float height, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int x = 0; x < segments; x++)
        {
            float u0 = x / (float)segments, u1 = (x + 1) / (float)segments;
            float t0 = u0 * MathF.PI * 2f, t1 = u1 * MathF.PI * 2f;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            // Neighbouring segments repeat the vertices of their common edge with the same radial
            // normal, so the wall still shades smoothly.
            int a = b.Add(d0 * r + new Vector3(0, -h, 0), d0, new Vector2(1f - u0, 0));
            int bb = b.Add(d1 * r + new Vector3(0, -h, 0), d1, new Vector2(1f - u1, 0));
            int c = b.Add(d1 * r + new Vector3(0, h, 0), d1, new Vector2(1f - u1, 1));
            int d = b.Add(d0 * r + new Vector3(0, h, 0), d0, new Vector2(1f - u0, 1));
            b.Quad(a, bb, c, d);
        }
        // The caps have their own vertices, as their normals point along the axis. Both use the
        // same index order, and Tri flips whichever cap needs it.
        foreach (float side in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Add(new Vector3(0, h * side, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int x = 0; x <= segments; x++)
            {
                float t = x / (float)segments * MathF.PI * 2f;
                var d = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                b.Add(d * r + new Vector3(0, h * side, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int x = 0; x < segments; x++) b.Tri(centre, first + x, first + x + 1);
        }
        return b.Build("Cylinder");
    }

    private static Mesh BuildPlane(float size, int cells)
    {
        var b = new Builder();
        int row = cells + 1;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                // With 10 cells a row has 11 vertices, so cell x = 2, z = 1 starts at 13 and uses
                // 13, 14, 25, 24.
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }
}

/// <summary>Creates primitive objects: a mesh filter with the shared primitive mesh and a mesh renderer
/// with the default material. The physics module fills <see cref="AddCollider"/> to give each its collider.</summary>
public static class Primitives
{
    /// <summary>Called for every created primitive (the physics layer adds the matching collider here).</summary>
    public static Action<SceneObject, PrimitiveType>? AddCollider { get; set; }

    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var o = new SceneObject(type.ToString());
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        o.AddComponent<MeshRenderer>().SharedMaterial = DefaultMaterials.Lit;
        // Runs last, so the hook finds the mesh and material already assigned.
        AddCollider?.Invoke(o, type);
        return o;
    }
}

/// <summary>Shared default materials of the current runtime.</summary>
public static class DefaultMaterials
{
    /// <summary>
    /// Looked up on each read, so the result follows the current runtime; the module makes the
    /// material once and shares it.
    /// </summary>
    public static Material Lit => Runtime.Require().GetModule<RenderingModule>().DefaultLit;
    public static Material Sprite => Runtime.Require().GetModule<RenderingModule>().DefaultSprite;
    public static Material Particle => Runtime.Require().GetModule<RenderingModule>().DefaultParticle;
    public static Material Line => Runtime.Require().GetModule<RenderingModule>().DefaultLine;
}
