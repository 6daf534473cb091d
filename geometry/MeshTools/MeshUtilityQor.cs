using System.Numerics;
using Platform;

/// <summary>
/// Polygon and mesh helpers: circle points for line shapes, polygon and triangle areas, the inside test of
/// a point against a triangle list, ear-clipping triangulation of a polygon outline and a flat mesh from
/// triangles. Angles are in degrees.
/// </summary>
public static class MeshUtilityQor
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary><paramref name="count"/> points radius × (cos θi, sin θi, 0), θ0 at
    /// <paramref name="angleOffset"/> and the points spread over <paramref name="angleRange"/>, so that a
    /// range of 360 repeats the first point at the end. No points for a count of 0 or less.</summary>
    public static Vector3[] GetPointsInCircleXY(float radius, int count, float angleRange, float angleOffset)
    {
        if (count <= 0) return Array.Empty<Vector3>();
        var points = new Vector3[count];
        float offset = angleOffset * Deg2Rad;
        // One point has no spread: it sits at the offset (the step would be range / 0).
        float step = count > 1 ? angleRange * Deg2Rad / (count - 1) : 0f;
        for (int i = 0; i < count; i++)
        {
            float angle = offset + i * step;
            points[i] = new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0f);
        }
        return points;
    }

    /// <summary>A new mesh "MeshFromTriangles": vertex i is positions[i] at z = <paramref name="zPos"/>, the
    /// triangles as given; bounds, normals and tangents recomputed. No texture coordinates.</summary>
    public static Mesh GenerateMeshFromTriangles(List<Vector2> positions, int[] triangleIndices, float zPos)
    {
        var vertices = new Vector3[positions.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(positions[i].X, positions[i].Y, zPos);
        var mesh = new Mesh("MeshFromTriangles");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangleIndices, 0, false);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>The area of the closed polygon in the XY plane (z ignored), by the shoelace formula.</summary>
    public static float GetSurfaceSizeOfPolygonOnZ(Vector3[] ringVertices)
    {
        int n = ringVertices.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = ringVertices[i];
            var b = ringVertices[(i + 1) % n];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum * 0.5f);
    }

    /// <summary>The root of the summed squared lengths of the position vectors themselves, over the
    /// indices from 3 on except length − 3 and length − 2 (the last one counts).</summary>
    public static float GetTotalDistance(Vector3[] ringVertices)
    {
        int n = ringVertices.Length;
        float sum = 0f;
        for (int i = 3; i < n; i++)
        {
            if (i == n - 3 || i == n - 2) continue;
            sum += ringVertices[i].LengthSquared();
        }
        return MathF.Sqrt(sum);
    }

    /// <summary>The summed area of the first sub-mesh's triangles.</summary>
    public static float GetMeshArea(Mesh mesh)
    {
        var vertices = mesh.VertexSpan;
        var indices = mesh.TriangleSpan(0);
        float area = 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            area += GetTriangleArea(vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
        return area;
    }

    /// <summary>A triangle's area from its side lengths (Heron's formula).</summary>
    public static float GetTriangleArea(Vector3 sa, Vector3 sb, Vector3 sc)
    {
        float a = (sc - sb).Length();
        float b = (sc - sa).Length();
        float c = (sb - sa).Length();
        float s = (a + b + c) * 0.5f;
        return MathF.Sqrt(MathF.Abs((s - c) * (s - b) * s * (s - a)));
    }

    /// <summary>Whether <paramref name="pos"/> lies in one of the triangles listed by three indices each
    /// into <paramref name="positions"/> (entries after the last full triple are ignored). False for 2
    /// indices or fewer, without reading the positions.</summary>
    public static bool IsPositionInArea(Vector2 pos, List<Vector2> positions, int[] indices)
    {
        if (indices.Length <= 2) return false;
        int triangles = indices.Length / 3;
        for (int t = 0; t < triangles; t++)
        {
            if (IsPointInTriangle2D(pos, positions[indices[3 * t]], positions[indices[3 * t + 1]], positions[indices[3 * t + 2]]))
                return true;
        }
        return false;
    }

    /// <summary>True unless the point lies strictly outside one edge: corners and edges count as inside,
    /// in either winding.</summary>
    public static bool IsPointInTriangle2D(Vector2 pt, Vector2 v1, Vector2 v2, Vector2 v3)
    {
        float d1 = Sign(pt, v1, v2);
        float d2 = Sign(pt, v2, v3);
        float d3 = Sign(pt, v3, v1);
        bool hasNegative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool hasPositive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(hasNegative && hasPositive);
    }

    /// <summary>Which side of the line p2 → p3 the point p1 lies on (twice the signed triangle area).</summary>
    public static float Sign(Vector2 p1, Vector2 p2, Vector2 p3) =>
        (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);

    /// <summary>The area of a 2D triangle.</summary>
    public static float TriangleArea2D(Vector2 d0, Vector2 d1, Vector2 d2) =>
        MathF.Abs(((d1.X - d0.X) * (d2.Y - d0.Y) - (d1.Y - d0.Y) * (d2.X - d0.X)) * 0.5f);

    /// <summary>The area of a polygon outline as the sum of its ear-clipped triangles (0 when it gives
    /// no triangle).</summary>
    public static float CalculateArea2D(List<Vector2> points)
    {
        var indices = Triangulate(points);
        if (indices.Length < 3) return 0f;
        float area = 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            area += TriangleArea2D(points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
        return area;
    }

    /// <summary>
    /// Ear clipping of a simple polygon outline given in either orientation: three indices per triangle,
    /// each wound clockwise with +X right and +Y up (the front face for a camera looking along +Z). An
    /// outline that is not simple runs out of ears: the walk gives up and returns the triangles found so
    /// far, still counter-clockwise. Fewer than three points give none.
    /// </summary>
    internal static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return Array.Empty<int>();

        // The remaining outline, always walked counter-clockwise.
        var remaining = new int[n];
        bool counterClockwise = SignedArea(points) > 0f;
        for (int i = 0; i < n; i++) remaining[i] = counterClockwise ? i : n - 1 - i;

        var result = new int[3 * (n - 2)];
        int written = 0;
        int count = n;
        int attempts = 2 * count;
        int cursor = count - 1;
        while (count > 2)
        {
            if (attempts-- <= 0) return written == result.Length ? result : result.AsSpan(0, written).ToArray();
            int previous = cursor >= count ? 0 : cursor;
            int middle = previous + 1 >= count ? 0 : previous + 1;
            int next = middle + 1 >= count ? 0 : middle + 1;
            cursor = middle;
            if (!IsEar(points, remaining, count, previous, middle, next)) continue;

            result[written++] = remaining[previous];
            result[written++] = remaining[middle];
            result[written++] = remaining[next];
            Array.Copy(remaining, middle + 1, remaining, middle, count - middle - 1);
            count--;
            attempts = 2 * count;
        }
        Array.Reverse(result, 0, written);
        return written == result.Length ? result : result.AsSpan(0, written).ToArray();
    }

    // Twice the signed area: positive for a counter-clockwise outline with +X right and +Y up.
    private static float SignedArea(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[i + 1 == n ? 0 : i + 1];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    // Three consecutive remaining vertices turning counter-clockwise, with no other remaining vertex in
    // (or on) their triangle.
    private static bool IsEar(IReadOnlyList<Vector2> points, int[] remaining, int count, int previous, int middle, int next)
    {
        var a = points[remaining[previous]];
        var b = points[remaining[middle]];
        var c = points[remaining[next]];
        float turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (!(turn > 0f)) return false;
        for (int k = 0; k < count; k++)
        {
            if (k == previous || k == middle || k == next) continue;
            if (IsPointInTriangle2D(points[remaining[k]], a, b, c)) return false;
        }
        return true;
    }
}
