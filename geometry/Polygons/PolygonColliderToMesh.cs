using System.Numerics;
using Platform;

/// <summary>
/// Turns the first path of a 2D polygon collider into meshes: a flat fill (optionally with a prism-shaped
/// 3D collider between two depths) and an outline band around the edge, extruded along Z. Built on demand,
/// or whenever the component is enabled with <see cref="CreateMeshOnEnable"/>.
/// </summary>
public class PolygonColliderToMesh : Behaviour
{
    public PolygonCollider2D? PolygonCollider;
    public bool UseFill = true;
    public MeshFilter? MeshFilterFill;
    public bool UseMeshColliderFill;
    public MeshCollider? MeshColliderFill;
    public float OutlineZMin = -2.5f;
    public float OutlineZMax;
    public bool UseOutline;
    public MeshFilter? MeshFilterOutline;
    public bool UseMeshColliderOutline;
    public MeshCollider? MeshColliderOutline;
    public float MaxMergeVertexDist = 3f;
    public float OutlineThickness = 0.5f;
    public float ZThickness = 1f;
    public bool CreateMeshOnEnable;

    protected override void Reset()
    {
        PolygonCollider = GetComponent<PolygonCollider2D>();
        MeshFilterFill = GetComponent<MeshFilter>();
    }

    protected override void OnEnable()
    {
        if (CreateMeshOnEnable) CreateMesh();
    }

    /// <summary>Builds every mesh whose switch is on and whose target is set.</summary>
    public void CreateMesh()
    {
        if (!EngineObject.Alive(PolygonCollider)) return;
        var path = PolygonCollider!.GetPath(0);
        int n = path.Length;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = new Vector3(path[i].X, path[i].Y, 0f);

        if (UseFill && EngineObject.Alive(MeshFilterFill))
        {
            var fill = MeshUtilityQor.Triangulate(path);
            var mesh = new Mesh("Generated From PolygonCollider");
            mesh.SetVertices(points);
            mesh.SetTriangles(fill, 0, false);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            GeneratedMeshes.Replace(MeshFilterFill!, mesh);

            if (UseMeshColliderFill && EngineObject.Alive(MeshColliderFill))
                GeneratedMeshes.Replace(MeshColliderFill!, BuildPrism(path, fill));
        }

        if (UseOutline && EngineObject.Alive(MeshFilterOutline))
        {
            var outline = BuildOutline(points);
            GeneratedMeshes.Replace(MeshFilterOutline!, outline);
            if (UseMeshColliderOutline && EngineObject.Alive(MeshColliderOutline))
                GeneratedMeshes.Replace(MeshColliderOutline!, outline);
        }
    }

    // The fill's outline between the two depths: the fill at OutlineZMin, the same triangles reversed at
    // OutlineZMax, and one quad per edge.
    private Mesh BuildPrism(Vector2[] path, int[] fill)
    {
        int n = path.Length;
        int t = fill.Length;
        var vertices = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(path[i].X, path[i].Y, OutlineZMin);
            vertices[n + i] = new Vector3(path[i].X, path[i].Y, OutlineZMax);
        }
        var indices = new int[2 * t + 6 * n];
        Array.Copy(fill, indices, t);
        for (int l = 0; l < t; l++) indices[t + l] = n + fill[t - 1 - l];
        int k = 2 * t;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            indices[k++] = i; indices[k++] = j; indices[k++] = n + i;
            indices[k++] = n + i; indices[k++] = j; indices[k++] = n + j;
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>How far out along the corner's bisector the outer edge of the band sits, in band widths:
    /// 1 on a straight run, growing at sharper corners, never above <see cref="MaxMergeVertexDist"/>.</summary>
    internal float MiterFactor(Vector3 previous, Vector3 point, Vector3 next, out Vector3 bisector)
    {
        var a = Mathx.NormalizeSafe(RightNormal(point - previous));
        var b = Mathx.NormalizeSafe(RightNormal(next - point));
        bisector = Mathx.NormalizeSafe(a + b);
        float d = Vector3.Dot(bisector, a);
        float f = MaxMergeVertexDist;
        if (d != 0f) f = MathF.Min(f, 1f / d);
        return f;
    }

    // cross((x, y, 0), +Z): the edge normal to the right of the walking direction.
    private static Vector3 RightNormal(Vector3 edge) => new(edge.Y, -edge.X, 0f);

    private Mesh BuildOutline(Vector3[] p)
    {
        int n = p.Length;
        var h = new Vector3(0f, 0f, ZThickness * 0.5f);
        var outer = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var previous = p[i == 0 ? n - 1 : i - 1];
            var next = p[i + 1 == n ? 0 : i + 1];
            float f = MiterFactor(previous, p[i], next, out var m);
            outer[i] = p[i] + m * (f * OutlineThickness);
        }

        var vertices = new Vector3[12 * n];
        var indices = new int[24 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            vertices[i] = p[i] - h;
            vertices[n + i] = outer[i] - h;
            vertices[2 * n + i] = p[i] + h;
            vertices[3 * n + i] = outer[i] + h;
            int q = 4 * n + 4 * i, r = 8 * n + 4 * i;
            vertices[q] = outer[i] - h;
            vertices[q + 1] = outer[i] + h;
            vertices[q + 2] = outer[j] - h;
            vertices[q + 3] = outer[j] + h;
            vertices[r] = p[i] - h;
            vertices[r + 1] = p[i] + h;
            vertices[r + 2] = p[j] - h;
            vertices[r + 3] = p[j] + h;

            // The two flat faces of the band, then its outer and inner walls.
            Triangle(indices, ref k, i, j, n + i);
            Triangle(indices, ref k, n + i, j, n + j);
            Triangle(indices, ref k, 2 * n + i, 3 * n + i, 2 * n + j);
            Triangle(indices, ref k, 2 * n + j, 3 * n + i, 3 * n + j);
            Triangle(indices, ref k, q, q + 2, q + 1);
            Triangle(indices, ref k, q + 1, q + 2, q + 3);
            Triangle(indices, ref k, r, r + 1, r + 2);
            Triangle(indices, ref k, r + 2, r + 1, r + 3);
        }
        var mesh = new Mesh("Outline generated from PolygonCollider");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Triangle(int[] indices, ref int k, int a, int b, int c)
    {
        indices[k++] = a;
        indices[k++] = b;
        indices[k++] = c;
    }
}
