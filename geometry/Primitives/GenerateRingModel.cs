using System.Numerics;
using Platform;

/// <summary>Builds an upright band of height <see cref="Thickness"/> around the Y axis, from
/// <see cref="StartAngle"/> to <see cref="EndAngle"/>, open at both angular ends (a full ring repeats its first
/// column as the last, the texture seam).</summary>
public class GenerateRingModel : Behaviour
{
    public MeshFilter? MeshFilter;
    /// <summary>Points along the ring, at least 2.</summary>
    public int RadialCount = 36;
    public float Thickness = 0.1f;
    public float Radius = 0.5f;
    public float StartAngle;
    public float EndAngle = 360f;

    protected override void Reset() => MeshFilter = GetComponent<MeshFilter>();

    public void Generate()
    {
        int n = RadialCount;
        if (n < 2)
        {
            Log.Warning("GenerateRingModel - RadialCount " + n + " is below 2, so the ring has no step; nothing is generated", this);
            return;
        }
        if (!FilterMeshes.HasFilter(MeshFilter, this)) return;
        var old = FilterMeshes.Take(MeshFilter!);
        var mesh = new Mesh();

        var vertices = new Vector3[2 * n];
        var normals = new Vector3[2 * n];
        var uvs = new Vector2[2 * n];
        float half = Thickness / 2f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float a = Mathx.Lerp(StartAngle, EndAngle, t) * GenerateArcModel.DegToRad;
            var p = new Vector3(Radius * MathF.Cos(a), 0f, Radius * MathF.Sin(a));
            vertices[i] = new Vector3(p.X, -half, p.Z);
            vertices[n + i] = new Vector3(p.X, half, p.Z);
            normals[i] = normals[n + i] = Mathx.NormalizeSafe(p);
            uvs[i] = new Vector2(0f, t);
            uvs[n + i] = new Vector2(1f, t);
        }
        var indices = new int[6 * (n - 1)];
        for (int j = 0, o = 0; j < n - 1; j++, o += 6)
        {
            indices[o] = j; indices[o + 1] = n + j; indices[o + 2] = j + 1;
            indices[o + 3] = j + 1; indices[o + 4] = n + j; indices[o + 5] = n + j + 1;
        }

        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.RecalculateBounds();
        MeshFilter!.SharedMesh = mesh;
        FilterMeshes.Retire(old, mesh);
    }
}
