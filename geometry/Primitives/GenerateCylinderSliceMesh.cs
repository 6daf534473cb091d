using System.Numerics;
using Platform;

/// <summary>
/// Builds a solid cylinder wedge (top and bottom fans, the curved rim and the two flat cut faces) into its
/// mesh filter. The static <see cref="GenerateMesh(float, float, float, float, float)"/> serves any caller;
/// its meshes are named "CustomMesh", and <see cref="DestroyOldMesh"/> removes only meshes of that name.
/// </summary>
public class GenerateCylinderSliceMesh : Behaviour
{
    public const string GeneratedMeshName = "CustomMesh";

    public MeshFilter? MeshFilter;
    /// <summary>Kept for the designer; no operation reads it.</summary>
    public string? CustomMeshName;
    public float TestDegreesPerVertex = 5f;
    public float TestRadius = 1f;
    public float TestHeight = 1f;
    public float TestAngleSpan = 330f;

    protected override void Reset() => MeshFilter = GetComponent<MeshFilter>();

    public void TestGenerateMesh() => GenerateMyMesh(TestRadius, TestHeight, TestAngleSpan);

    public void GenerateMyMesh(float radius, float height, float angleSpan)
    {
        if (!FilterMeshes.HasFilter(MeshFilter, this)) return;
        DestroyOldMesh(MeshFilter!);
        var mesh = GenerateMesh(TestDegreesPerVertex, radius, height, angleSpan, 0f);
        if (mesh != null) MeshFilter!.SharedMesh = mesh;
    }

    public void DestroyMesh()
    {
        if (Alive(MeshFilter)) DestroyOldMesh(MeshFilter!);
    }

    /// <summary>Destroys the filter's mesh (at the end of the frame) when it is named exactly "CustomMesh" and
    /// no other filter or collider shows it; the filter's reference is left as it is.</summary>
    public static void DestroyOldMesh(MeshFilter meshFilter)
    {
        var mesh = EngineObject.Alive(meshFilter) ? meshFilter.SharedMesh : null;
        if (mesh == null || mesh.Name != GeneratedMeshName) return;
        // Let go for the check, so only the other holders count, then hold it again.
        meshFilter.SharedMesh = null;
        GeneratedMeshes.Retire(mesh);
        meshFilter.SharedMesh = mesh;
    }

    public static Mesh? GenerateMesh(float degreesPerVertex, float radius, float height, float angleSpan) =>
        GenerateMesh(degreesPerVertex, radius, height, angleSpan, 0f);

    /// <summary>A new wedge of <paramref name="angleSpan"/> degrees from <paramref name="startAngle"/>, a rim
    /// point every <paramref name="regreesPerVertex"/> degrees (the last step may be shorter). Null, with a
    /// warning, when the step is not positive or the span not finite (the point count would be unbounded).</summary>
    public static Mesh? GenerateMesh(float regreesPerVertex, float radius, float height, float angleSpan, float startAngle)
    {
        if (!(regreesPerVertex > 0f) || !float.IsFinite(angleSpan))
        {
            Log.Warning("GenerateCylinderSliceMesh - a step of " + GenerateArcModel.Fmt(regreesPerVertex) + " degrees over a span of "
                + GenerateArcModel.Fmt(angleSpan) + " gives no rim points; no mesh is generated");
            return null;
        }
        int c = regreesPerVertex > angleSpan ? 2 : (int)MathF.Ceiling(angleSpan / regreesPerVertex) + 1;

        // T: the top centre then the rim at the top; B: the same at height 0.
        var top = new Vector3[c + 1];
        top[0] = new Vector3(0f, height, 0f);
        for (int k = 0; k < c; k++)
        {
            float degrees = k < c - 1 ? startAngle + k * regreesPerVertex : startAngle + angleSpan;
            float a = degrees * GenerateArcModel.DegToRad;
            top[k + 1] = new Vector3(MathF.Cos(a) * radius, height, -MathF.Sin(a) * radius);
        }

        int bB = c + 1, bS = 2 * c + 2, bS2 = 3 * c + 6;
        var vertices = new Vector3[4 * c + 10];
        for (int i = 0; i <= c; i++)
        {
            vertices[i] = top[i];
            vertices[bB + i] = new Vector3(top[i].X, 0f, top[i].Z);
        }
        // The side lists: T0, T1, T1, T2 … Tc, Tc, T0 (the cut faces need their own copies of the rim ends).
        int o = 0;
        for (int i = 0; i <= c; i++)
        {
            vertices[bS + o] = top[i];
            o++;
            if (i == 1 || i == c)
            {
                vertices[bS + o] = top[i];
                o++;
            }
        }
        vertices[bS + o] = top[0];
        for (int i = 0; i < c + 4; i++) vertices[bS2 + i] = new Vector3(vertices[bS + i].X, 0f, vertices[bS + i].Z);

        var indices = new int[12 * c];
        int t = 0;
        for (int j = 1; j <= c - 1; j++) { indices[t++] = j; indices[t++] = j + 1; indices[t++] = 0; }
        for (int k = 1; k <= c - 1; k++) { indices[t++] = bB + k; indices[t++] = bB; indices[t++] = bB + k + 1; }
        for (int k = 0; k <= c + 2; k++)
        {
            if (k == 1 || k == c + 1) continue; // would join a point to its own copy
            indices[t++] = bS + k; indices[t++] = bS2 + k; indices[t++] = bS + k + 1;
            indices[t++] = bS2 + k; indices[t++] = bS2 + k + 1; indices[t++] = bS + k + 1;
        }

        var mesh = new Mesh(GeneratedMeshName);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
