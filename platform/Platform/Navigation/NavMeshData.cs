using System.Numerics;

namespace Platform;

/// <summary>
/// A baked navigation mesh: a grid on the ground plane whose cells are walkable (with an area index 0-31
/// and a ground height) or blocked. Built by <see cref="NavMeshBuilder"/>; loaded into the navigation world
/// with <see cref="NavMesh.AddNavMeshData"/>. Queries and path search run over the cells; paths are
/// smoothed by line of sight, so their corners are real turning points.
/// </summary>
public sealed class NavMeshData : Asset
{
    public const byte Blocked = 255;

    internal readonly byte[] Areas;
    internal readonly float[] Heights;

    // Search buffers, reused by every path query on this data.
    internal float[]? G;
    internal int[]? Parent;
    internal int[]? Stamp;
    internal bool[]? Closed;
    internal int SearchId;
    internal int[] HeapCells = new int[256];
    internal float[] HeapKeys = new float[256];
    internal readonly List<int> CellPath = new(128);

    internal NavMeshData(string name, Vector2 origin, float cellSize, int width, int depth, byte[] areas, float[] heights, float agentRadius)
    {
        Name = name;
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Areas = areas;
        Heights = heights;
        AgentRadius = agentRadius;
        int n = 0;
        foreach (var a in areas) if (a != Blocked) n++;
        WalkableCellCount = n;
    }

    /// <summary>World x/z of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float AgentRadius { get; }
    public int WalkableCellCount { get; }

    public bool IsWalkable(int x, int z) => InGrid(x, z) && Areas[x + z * Width] != Blocked;
    public int AreaAt(int x, int z) => InGrid(x, z) ? Areas[x + z * Width] : Blocked;
    public float HeightAt(int x, int z) => InGrid(x, z) ? Heights[x + z * Width] : 0f;

    internal bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    internal int CellX(float worldX) => (int)MathF.Floor((worldX - Origin.X) / CellSize);
    internal int CellZ(float worldZ) => (int)MathF.Floor((worldZ - Origin.Y) / CellSize);

    internal Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Heights[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    internal bool Passable(int x, int z, int mask)
    {
        if (!InGrid(x, z)) return false;
        byte a = Areas[x + z * Width];
        return a != Blocked && (mask & (1 << a)) != 0;
    }

    /// <summary>The point of cell (x, z) nearest to <paramref name="p"/> (moved just inside the cell on the axes
    /// where <paramref name="p"/> lies outside it).</summary>
    internal Vector3 ClosestInCell(int x, int z, Vector3 p)
    {
        float e = CellSize * 0.01f;
        float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
        float cx = p.X < minX ? minX + e : p.X > minX + CellSize ? minX + CellSize - e : p.X;
        float cz = p.Z < minZ ? minZ + e : p.Z > minZ + CellSize ? minZ + CellSize - e : p.Z;
        return new Vector3(cx, Heights[x + z * Width], cz);
    }

    internal float FlatDistanceSquaredToCell(int x, int z, Vector3 p)
    {
        float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
        float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - (minX + CellSize)));
        float dz = MathF.Max(0f, MathF.Max(minZ - p.Z, p.Z - (minZ + CellSize)));
        return dx * dx + dz * dz;
    }

    internal float DistanceSquaredToCell(int x, int z, Vector3 p)
    {
        float dy = Heights[x + z * Width] - p.Y;
        return FlatDistanceSquaredToCell(x, z, p) + dy * dy;
    }

    internal void EnsureSearchBuffers()
    {
        int n = Width * Depth;
        if (G != null && G.Length == n) return;
        G = new float[n];
        Parent = new int[n];
        Stamp = new int[n];
        Closed = new bool[n];
        SearchId = 0;
    }
}
