using System.Numerics;
using Platform;

/// <summary>
/// Builds an arc band, a sector of a thick-walled tube around the Y axis, into its mesh filter on request:
/// bottom and top faces, inner and outer walls and (optionally) flat caps at both angular ends. Its static
/// helpers give the band's rings and draw its outline as debug lines; the second arc generator uses them too.
/// </summary>
public class GenerateArcModel : Behaviour
{
    /// <summary>Degrees to radians, in single precision.</summary>
    public const float DegToRad = 0.017453292f;

    public float YStart = -0.5f;
    public float YEnd = 0.5f;
    public float InnerRadius = 1f;
    public float OuterRadius = 1.5f;
    public float AngleDegreesPerPoint = 4f;
    public float StartAngle;
    public float EndAngle = 60f;
    public bool GenerateCaps = true;
    public bool GenerateUV = true;
    public MeshFilter? MeshFilter;
    public MeshCollider? MeshCollider;

    // Texture v of each of the eight vertex blocks: around the cross-section from the bottom outer edge.
    internal static readonly float[] BlockV = { 0f, 1f, 0.25f, 0.25f, 0.75f, 0.75f, 0.5f, 0.5f };

    protected override void Reset() => MeshFilter = GetComponent<MeshFilter>();

    protected override void OnEnable() => CopyMeshToCollider();

    /// <summary>Gives the collider the filter's mesh when the filter, its mesh and the collider are all there.</summary>
    public void CopyMeshToCollider()
    {
        var mesh = Alive(MeshFilter) ? MeshFilter!.SharedMesh : null;
        if (mesh != null && Alive(MeshCollider)) MeshCollider!.SharedMesh = mesh;
    }

    public void Generate()
    {
        int n = GetCountForAngles(StartAngle, EndAngle, AngleDegreesPerPoint);
        if (n < 1)
        {
            Log.Warning("GenerateArcModel - the angles " + Fmt(StartAngle) + " to " + Fmt(EndAngle) + " by " + Fmt(AngleDegreesPerPoint)
                + " give no arc step; nothing is generated", this);
            return;
        }
        if (!FilterMeshes.HasFilter(MeshFilter, this)) return;
        var old = FilterMeshes.Take(MeshFilter!);
        var mesh = new Mesh();

        var ring = GetArc3DVertices(YStart, YEnd, StartAngle, EndAngle, Vector3.Zero, InnerRadius, OuterRadius, AngleDegreesPerPoint);
        int m = n + 1;
        int count = 8 * m + (GenerateCaps ? 8 : 0);
        var vertices = new Vector3[count];
        ring.CopyTo(vertices);
        var normals = new Vector3[count];
        var uvs = GenerateUV ? new Vector2[count] : null;
        FillBlocks(vertices, normals, uvs, m);
        int[] indices = new int[24 * (m - 1) + (GenerateCaps ? 12 : 0)];
        FillTriangles(indices, m);
        if (GenerateCaps) FillCaps(vertices, normals, uvs, indices, m);

        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.SetNormals(normals);
        if (uvs != null) mesh.SetUVs(0, uvs);
        mesh.RecalculateBounds();
        MeshFilter!.SharedMesh = mesh;
        CopyMeshToCollider();
        FilterMeshes.Retire(old, mesh);
    }

    // ---------------------------------------------------------------- shared band layout

    /// <summary>Normals and texture coordinates of the eight blocks of <paramref name="m"/> points each.</summary>
    internal static void FillBlocks(Vector3[] vertices, Vector3[] normals, Vector2[]? uvs, int m)
    {
        var down = new Vector3(0f, -1f, 0f);
        var up = new Vector3(0f, 1f, 0f);
        float last = m - 1;
        for (int block = 0; block < 8; block++)
        {
            int start = block * m;
            for (int i = 0; i < m; i++)
            {
                var v = vertices[start + i];
                var outward = Mathx.NormalizeSafe(new Vector3(v.X, 0f, v.Z));
                normals[start + i] = block switch
                {
                    0 or 2 => down,
                    5 or 7 => up,
                    1 or 4 => outward,
                    _ => -outward,
                };
                if (uvs != null) uvs[start + i] = new Vector2(i / last, BlockV[block]);
            }
        }
    }

    /// <summary>The side triangles: bottom face, outer wall, inner wall, top face, each group complete.</summary>
    internal static void FillTriangles(int[] indices, int m)
    {
        int o = 0;
        for (int i = 0; i < m - 1; i++) o = Quad(indices, o, i, i + 1, 2 * m + i, 2 * m + i + 1);
        for (int i = 0; i < m - 1; i++) o = Quad(indices, o, 4 * m + i, 4 * m + i + 1, m + i, m + i + 1);
        for (int i = 0; i < m - 1; i++) o = Quad(indices, o, 3 * m + i, 3 * m + i + 1, 6 * m + i, 6 * m + i + 1);
        for (int i = 0; i < m - 1; i++) o = Quad(indices, o, 7 * m + i, 7 * m + i + 1, 5 * m + i, 5 * m + i + 1);
    }

    // (a, b, c), (c, b, d)
    private static int Quad(int[] indices, int o, int a, int b, int c, int d)
    {
        indices[o] = a; indices[o + 1] = b; indices[o + 2] = c;
        indices[o + 3] = c; indices[o + 4] = b; indices[o + 5] = d;
        return o + 6;
    }

    /// <summary>The eight cap vertices after the blocks, their normals and UVs, and the last twelve indices.</summary>
    internal static void FillCaps(Vector3[] vertices, Vector3[] normals, Vector2[]? uvs, int[] indices, int m)
    {
        int c = 8 * m;
        var down = new Vector3(0f, -1f, 0f);
        for (int end = 0; end < 2; end++)
        {
            float s = end == 0 ? 1f : -1f;
            int offset = end == 0 ? 0 : m - 1;
            for (int k = 0; k < 4; k++)
            {
                int at = c + end * 4 + k;
                var v = vertices[2 * k * m + offset]; // blocks 0, 2, 4, 6
                vertices[at] = v;
                normals[at] = s * Vector3.Cross(Mathx.NormalizeSafe(v), down);
                if (uvs != null) uvs[at] = new Vector2(k >> 1, k & 1);
            }
        }
        int t = indices.Length - 12;
        int c2 = c + 4;
        int[] caps = { c, c + 1, c + 2, c + 2, c + 1, c + 3, c2, c2 + 2, c2 + 1, c2 + 1, c2 + 2, c2 + 3 };
        caps.CopyTo(indices, t);
    }

    internal static string Fmt(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- static ring helpers

    /// <summary>⌈|endAngle − startAngle| / degPerPoint⌉; 0 when the step is not positive or the count is not finite.</summary>
    public static int GetCountForAngles(float startAngle, float endAngle, float degPerPoint)
    {
        if (!(degPerPoint > 0f)) return 0;
        float n = MathF.Ceiling(MathF.Abs(endAngle - startAngle) / degPerPoint);
        return n >= 0f && n < int.MaxValue ? (int)n : 0;
    }

    /// <summary>N + 1 points of an arc of <paramref name="radius"/> around <paramref name="center"/> in the XZ
    /// plane, from <paramref name="startAngle"/> on by |endAngle − startAngle|; empty, with a warning, when N is 0.</summary>
    public static List<Vector3> GetArcVertices(float startAngle, float endAngle, Vector3 center, float radius, float degPerPoint)
    {
        int n = GetCountForAngles(startAngle, endAngle, degPerPoint);
        var points = new List<Vector3>(n + 1);
        if (n < 1)
        {
            Log.Warning("GenerateArcModel - the angles " + Fmt(startAngle) + " to " + Fmt(endAngle) + " by " + Fmt(degPerPoint)
                + " give no arc step; no points");
            return points;
        }
        float span = MathF.Abs(endAngle - startAngle);
        for (int i = 0; i <= n; i++)
        {
            float a = (span * i / n + startAngle) * DegToRad;
            points.Add(center + radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>Writes <paramref name="count"/> arc points, the last on the end angle, into
    /// vertices[startIndex + i] and again into vertices[startIndex + count + i]; with fewer than 2 points
    /// there is no step between them, so nothing is written and a warning is logged.</summary>
    public static void GetArcVertices(Vector3[] vertices, int startIndex, int count, float startAngle, float endAngle, Vector3 center, float radius)
    {
        if (count < 2)
        {
            Log.Warning("GenerateArcModel - an arc of " + count + " point(s) has no step; nothing is written");
            return;
        }
        float span = MathF.Abs(endAngle - startAngle);
        for (int i = 0; i < count; i++)
        {
            float a = (span * i / (count - 1) + startAngle) * DegToRad;
            var p = center + radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[startIndex + i] = p;
            vertices[startIndex + count + i] = p;
        }
    }

    /// <summary>The four rings of the band, each twice: outer and inner at <paramref name="yStart"/>, then
    /// outer and inner at <paramref name="yEnd"/>.</summary>
    public static List<Vector3> GetArc3DVertices(float yStart, float yEnd, float startAngle, float endAngle, Vector3 pos,
        float innerRadius, float outerRadius, float angleDegreesPerPoint)
    {
        var result = new List<Vector3>();
        AddTwice(result, GetArcVertices(startAngle, endAngle, pos + new Vector3(0f, yStart, 0f), outerRadius, angleDegreesPerPoint));
        AddTwice(result, GetArcVertices(startAngle, endAngle, pos + new Vector3(0f, yStart, 0f), innerRadius, angleDegreesPerPoint));
        AddTwice(result, GetArcVertices(startAngle, endAngle, pos + new Vector3(0f, yEnd, 0f), outerRadius, angleDegreesPerPoint));
        AddTwice(result, GetArcVertices(startAngle, endAngle, pos + new Vector3(0f, yEnd, 0f), innerRadius, angleDegreesPerPoint));
        return result;
    }

    private static void AddTwice(List<Vector3> into, List<Vector3> ring)
    {
        into.AddRange(ring);
        into.AddRange(ring);
    }

    /// <summary>The array form: four rings of N points (N from <see cref="GetCountForAngles"/>), each written
    /// twice, at 0 (outer, bottom), 2N (inner, bottom), 4N (outer, top) and 6N (inner, top).</summary>
    public static void GetArc3DVertices(Vector3[] vertices, float yStart, float yEnd, float startAngle, float endAngle, Vector3 pos,
        float innerRadius, float outerRadius, float angleDegreesPerPoint)
    {
        int n = GetCountForAngles(startAngle, endAngle, angleDegreesPerPoint);
        var bottom = pos + new Vector3(0f, yStart, 0f);
        var top = pos + new Vector3(0f, yEnd, 0f);
        GetArcVertices(vertices, 0, n, startAngle, endAngle, bottom, outerRadius);
        if (n < 2) return; // warned once above
        GetArcVertices(vertices, 2 * n, n, startAngle, endAngle, bottom, innerRadius);
        GetArcVertices(vertices, 4 * n, n, startAngle, endAngle, top, outerRadius);
        GetArcVertices(vertices, 6 * n, n, startAngle, endAngle, top, innerRadius);
    }

    // ---------------------------------------------------------------- debug drawing

    /// <summary>Draws the list-form arc as N debug line segments.</summary>
    public static void DrawArc(float startAngle, float endAngle, Vector3 center, float radius, float degPerPoint)
    {
        var points = GetArcVertices(startAngle, endAngle, center, radius, degPerPoint);
        for (int i = 1; i < points.Count; i++) DebugDraw.Line(points[i - 1], points[i]);
    }

    /// <summary>Draws the band's four arcs and, at both angular ends, its inner and outer vertical edges and
    /// its bottom and top radial edges.</summary>
    public static void DrawArc3D(float yStart, float yEnd, float startAngle, float endAngle, Vector3 pos,
        float innerRadius, float outerRadius, float angleDegreesPerPoint)
    {
        var bottom = pos + new Vector3(0f, yStart, 0f);
        var top = pos + new Vector3(0f, yEnd, 0f);
        DrawArc(startAngle, endAngle, bottom, innerRadius, angleDegreesPerPoint);
        DrawArc(startAngle, endAngle, bottom, outerRadius, angleDegreesPerPoint);
        DrawArc(startAngle, endAngle, top, innerRadius, angleDegreesPerPoint);
        DrawArc(startAngle, endAngle, top, outerRadius, angleDegreesPerPoint);
        float span = MathF.Abs(endAngle - startAngle);
        DrawEndEdges(startAngle * DegToRad, bottom, top, innerRadius, outerRadius);
        DrawEndEdges((startAngle + span) * DegToRad, bottom, top, innerRadius, outerRadius);
    }

    private static void DrawEndEdges(float radians, Vector3 bottom, Vector3 top, float innerRadius, float outerRadius)
    {
        var dir = new Vector3(MathF.Cos(radians), 0f, MathF.Sin(radians));
        DebugDraw.Line(bottom + dir * innerRadius, top + dir * innerRadius);
        DebugDraw.Line(bottom + dir * outerRadius, top + dir * outerRadius);
        DebugDraw.Line(bottom + dir * innerRadius, bottom + dir * outerRadius);
        DebugDraw.Line(top + dir * innerRadius, top + dir * outerRadius);
    }
}
