using System.Numerics;
using Platform;

/// <summary>A flat square frame at y = 0: a floor of half-size <see cref="OuterSizeHalf"/> with a square hole of
/// half-size <see cref="HoleSizeHalf"/> in the middle. It keeps its mesh and refills it on every generation.</summary>
public class GenerateFloorWithHoleMesh : Behaviour
{
    public float OuterSizeHalf = 1000f;
    public float HoleSizeHalf = 2.5f;
    public MeshFilter? MeshFilter;
    public Mesh? Mesh;

    private static readonly int[] s_indices = { 0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4 };

    protected override void Reset() => MeshFilter = GetComponent<MeshFilter>();

    public void Generate()
    {
        if (!Alive(Mesh))
        {
            if (!FilterMeshes.HasFilter(MeshFilter, this)) return;
            Mesh = new Mesh();
            MeshFilter!.SharedMesh = Mesh;
        }
        else Mesh!.Clear();

        float h = HoleSizeHalf, o = OuterSizeHalf;
        var vertices = new[]
        {
            new Vector3(h, 0f, -h), new Vector3(h, 0f, h), new Vector3(-h, 0f, h), new Vector3(-h, 0f, -h),
            new Vector3(o, 0f, -o), new Vector3(o, 0f, o), new Vector3(-o, 0f, o), new Vector3(-o, 0f, -o),
        };
        var uvs = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) uvs[i] = new Vector2(vertices[i].X, vertices[i].Z);

        var mesh = Mesh!;
        mesh.SetVertices(vertices);
        mesh.SetTriangles(s_indices, 0, false);
        mesh.SetUVs(0, uvs);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }
}
