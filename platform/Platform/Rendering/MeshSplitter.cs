namespace Platform;

/// <summary>A piece of a mesh small enough for 16-bit indices: the original vertices it uses and its
/// triangles as indices into that list.</summary>
public sealed class MeshChunk
{
    public MeshChunk(int subMesh, int[]? vertexMap, int[] indices)
    {
        SubMesh = subMesh;
        VertexMap = vertexMap;
        Indices = indices;
    }

    public int SubMesh { get; }

    /// <summary>Original vertex index of each chunk vertex; null when the chunk uses every vertex of the mesh unchanged.</summary>
    public int[]? VertexMap { get; }

    /// <summary>Triangles, indexing the chunk's vertices.</summary>
    public int[] Indices { get; }

    public int VertexCount(Mesh mesh) => VertexMap?.Length ?? mesh.VertexCount;
}

/// <summary>Splits meshes for GPUs with 16-bit index buffers: each chunk holds at most
/// <see cref="MaxVertices"/> vertices and whole triangles, sub-mesh by sub-mesh, in triangle order.</summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var chunks = new List<MeshChunk>();
        if (maxVertices < 3) maxVertices = 3;
        int n = mesh.VertexCount;
        if (n <= maxVertices)
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.TriangleSpan(s);
                if (tris.Length > 0) chunks.Add(new MeshChunk(s, null, tris.ToArray()));
            }
            return chunks;
        }
        var local = new int[n];
        var stamp = new int[n];
        int chunkId = 0;
        var map = new List<int>(maxVertices);
        var idx = new List<int>(maxVertices * 2);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            chunkId++;
            map.Clear();
            idx.Clear();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int need = 0;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (stamp[v] != chunkId && (k == 0 || (tris[t] != v && (k < 2 || tris[t + 1] != v)))) need++;
                }
                if (map.Count + need > maxVertices)
                {
                    chunks.Add(new MeshChunk(s, map.ToArray(), idx.ToArray()));
                    chunkId++;
                    map.Clear();
                    idx.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (stamp[v] != chunkId)
                    {
                        stamp[v] = chunkId;
                        local[v] = map.Count;
                        map.Add(v);
                    }
                    idx.Add(local[v]);
                }
            }
            if (idx.Count > 0) chunks.Add(new MeshChunk(s, map.ToArray(), idx.ToArray()));
        }
        return chunks;
    }
}
