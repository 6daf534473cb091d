using System.Numerics;
using Platform;

/// <summary>
/// A straight strip of ground whose height follows Perlin noise along one axis, shaped by an envelope
/// over its length: a top surface, two side walls down to y = 0 and a bottom. Its top line can go to a
/// line renderer and be cached as points. Generated on demand.
/// </summary>
public class PerlinOneDirectionalTerrain : Behaviour
{
    public MeshFilter? MeshFilter;
    public LineRenderer? LineRenderer;
    public MeshCollider? MeshCollider;
    public float Width = 5f;
    public float Length = 100f;
    /// <summary>Samples along the strip; fewer than 2 count as 2.</summary>
    public int PointCount = 100;
    public float Amplitude = 1f;
    public float Offset;
    public float OffsetAfterScaleCurve;
    public float Frequency = 0.25f;
    public float FrequencyOffset;
    public AnimationCurve OffsetScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve ValueScalingCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 LengthAxis = new(0f, 0f, 1f);
    public bool CachePoints = true;
    public Vector3[]? Points;

    /// <summary>The height of sample k of <paramref name="pointCount"/> and its position along the axis.</summary>
    internal float HeightAt(int k, int pointCount, out Vector3 alongAxis)
    {
        float t = k / (float)(pointCount - 1);
        alongAxis = LengthAxis * (t * Length);
        float n = Platform.Noise.Perlin(FrequencyOffset + Frequency * (alongAxis.Z + (alongAxis.X + alongAxis.Y)), 0f);
        float sign = n >= 0f ? 1f : -1f;
        return OffsetAfterScaleCurve + OffsetScaleCurve.Evaluate(t) * (Offset + ValueScalingCurve.Evaluate(MathF.Abs(n)) * sign * Amplitude);
    }

    public void GenerateTerrain()
    {
        if (!EngineObject.Alive(MeshFilter))
        {
            Log.Error("PerlinOneDirectionalTerrain - no MeshFilter on " + SceneObject.Name + ": no terrain generated", this);
            return;
        }
        // One sample has no length to spread over (t = k / 0): the strip always has both ends.
        int p = Math.Max(2, PointCount);
        float w = Width * 0.5f;
        var line = EngineObject.Alive(LineRenderer) ? LineRenderer : null;
        if (line != null) line.PositionCount = p;
        if (CachePoints) Points = new Vector3[p];

        var vertices = new Vector3[6 * p + 4];
        for (int k = 0; k < p; k++)
        {
            float y = HeightAt(k, p, out var a);
            float z = a.Z;
            vertices[2 * k] = new Vector3(-w, y, z);
            vertices[2 * k + 1] = new Vector3(w, y, z);
            vertices[2 * p + 2 * k] = vertices[2 * k];
            vertices[2 * p + 2 * k + 1] = vertices[2 * k + 1];
            vertices[4 * p + 2 * k] = new Vector3(-w, 0f, z);
            vertices[4 * p + 2 * k + 1] = new Vector3(w, 0f, z);
            var top = new Vector3(a.X, y, a.Z);
            line?.SetPosition(k, top);
            if (CachePoints) Points![k] = top;
        }
        vertices[6 * p] = vertices[4 * p];
        vertices[6 * p + 1] = vertices[4 * p + 1];
        vertices[6 * p + 2] = vertices[6 * p - 2];
        vertices[6 * p + 3] = vertices[6 * p - 1];

        var indices = new int[18 * p - 12];
        int i = 0;
        for (int k = 0; k < p - 1; k++)
        {
            int e = 2 * k;
            Triangle(indices, ref i, e, e + 2, e + 1);
            Triangle(indices, ref i, e + 1, e + 2, e + 3);
        }
        for (int k = 0; k < p - 1; k++)
        {
            int b = 2 * p + 2 * k, c = 4 * p + 2 * k;
            Triangle(indices, ref i, b, c, b + 2);
            Triangle(indices, ref i, b + 2, c, c + 2);
            Triangle(indices, ref i, b + 1, b + 3, c + 1);
            Triangle(indices, ref i, c + 1, b + 3, c + 3);
        }
        Triangle(indices, ref i, 6 * p, 6 * p + 1, 6 * p + 2);
        Triangle(indices, ref i, 6 * p + 2, 6 * p + 1, 6 * p + 3);

        var mesh = new Mesh("Terrain_" + SceneObject.Name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        GeneratedMeshes.Replace(MeshFilter!, mesh);
        if (EngineObject.Alive(MeshCollider)) GeneratedMeshes.Replace(MeshCollider!, mesh);
    }

    /// <summary>Caches the line renderer's current points in <see cref="Points"/>.</summary>
    public void CachePointsFromLineRenderer()
    {
        if (!EngineObject.Alive(LineRenderer)) return;
        var points = new Vector3[LineRenderer!.PositionCount];
        LineRenderer.GetPositions(points);
        Points = points;
    }

    private static void Triangle(int[] indices, ref int i, int a, int b, int c)
    {
        indices[i++] = a;
        indices[i++] = b;
        indices[i++] = c;
    }
}
