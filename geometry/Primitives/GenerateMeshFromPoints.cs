using System.Numerics;
using Platform;

/// <summary>Builds a mesh typed in by the designer: the listed points (positions and UVs, in order) and the
/// listed indices as its triangles, with normals worked out from the faces.</summary>
public class GenerateMeshFromPoints : Behaviour
{
    public List<PointData> PointList = new();
    public List<int> Indices = new();
    public MeshFilter? MeshFilter;

    public void Generate()
    {
        if (!FilterMeshes.HasFilter(MeshFilter, this)) return;
        var mesh = new Mesh();
        MeshFilter!.SharedMesh = mesh;
        int n = PointList.Count;
        var positions = new Vector3[n];
        var uvs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var point = PointList[i];
            if (point == null) continue; // an empty entry of the list stands at the origin
            positions[i] = point.Position;
            uvs[i] = point.Uv;
        }
        mesh.SetVertices(positions);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(Indices, 0);
        mesh.RecalculateNormals();
    }
}
