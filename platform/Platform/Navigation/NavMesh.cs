using System.Numerics;

namespace Platform;

public enum NavMeshPathStatus { Complete, Partial, Invalid }

/// <summary>A planned path: corner points from start to end and whether it reaches the requested end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new(16);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;
    public int CornerCount => CornerList.Count;
    public Vector3 GetCorner(int index) => CornerList[index];

    /// <summary>A new array of the corners (allocates; see <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] Corners => CornerList.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return n;
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < CornerList.Count; i++) l += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return l;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerList.Clear();
        CornerList.AddRange(other.CornerList);
        Status = other.Status;
    }
}

/// <summary>The result of a navigation-mesh query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Area mask bit of the cell hit.</summary>
    public int Mask;
    public bool Hit;
}

/// <summary>A navigation-mesh data set loaded into the navigation world.</summary>
public readonly struct NavMeshDataInstance
{
    internal NavMeshDataInstance(NavMeshData? data) => Data = data;
    public NavMeshData? Data { get; }
    public bool Valid => Data != null && NavMesh.Contains(Data);
    public void Remove() { if (Data != null) NavMesh.RemoveNavMeshData(this); }
}

/// <summary>
/// Engine-style access to the current runtime's navigation world: loaded data, queries and path search.
/// A query uses the loaded data nearest to its start; paths do not cross from one data set to another.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;

    private static NavigationModule? M => Runtime.Current?.GetModule<NavigationModule>();

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => M?.Add(data) ?? default;
    public static void RemoveNavMeshData(NavMeshDataInstance instance) { if (instance.Data != null) M?.Remove(instance.Data); }
    public static void RemoveAllNavMeshData() => M?.RemoveAll();
    internal static bool Contains(NavMeshData data) => M?.Contains(data) ?? false;

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        return M?.SamplePosition(sourcePosition, out hit, maxDistance, areaMask, out _) ?? false;
    }

    /// <summary>Walks the ground line from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/>;
    /// true when something blocks it, with <paramref name="hit"/> at the last walkable point.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var m = M;
        if (m == null) return true;
        return m.Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }

    /// <summary>Plans a path into <paramref name="path"/>; true when a complete or partial path was found.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var m = M;
        if (m == null || path == null) { path?.ClearCorners(); return false; }
        return m.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }
}
