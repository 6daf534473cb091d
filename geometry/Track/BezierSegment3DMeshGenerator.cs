using System.Numerics;
using Platform;

/// <summary>
/// Turns an ordered chain of Bezier segments into a track: a flat ribbon mesh of constant width along the
/// chain, the track's measured length, and where the track lies at a global parameter t (0 at the start of the
/// first segment, 1 at the end of the last, split among the segments by their measured lengths). Curve-track
/// levels are built along it, the curve-aligned mover rides it and the pipe generator wraps a tube around it.
/// Nothing runs per frame: generation and measuring happen when a caller asks. The mesh is written in world
/// coordinates, so the object stands at the origin without rotation or scale.
/// </summary>
public class BezierSegment3DMeshGenerator : Behaviour
{
    public const string MeshName = "BezierSegment3D";

    public Transform? StartTransform;
    public Transform? EndTransform;
    public MeshFilter? MeshFilter;
    public MeshCollider? MeshCollider;
    public List<BezierSegment> BezierSegmentList = new();
    public float Width = 5f;
    /// <summary>Samples per segment; below 2 the track is sampled with 2 (its start and end).</summary>
    public int PointCount = 100;
    public float UVPerUnit = 0.01f;
    public Material? Material;
    public bool HasGeneratedMesh;
    public float TotalLength;
    /// <summary>Per segment: x its measured length, y its tStart, z its tEnd.</summary>
    public List<Vector3> SegmentLengthTStartEndList = new();
    public bool CanDrawGizmos = true;
    public bool CanDrawGizmosAlways;
    public Color GizmoColor = Color.Yellow;
    public float GizmoRadius = 0.5f;
    public float GizmoT;
    public float GizmoVectorLength = 5f;

    // The samples per segment: a segment needs at least its start and end (j / (PointCount - 1) needs 2).
    private int SamplesPerSegment => PointCount < 2 ? 2 : PointCount;

    /// <summary>Builds a new ribbon mesh, measures the track and rebuilds the table, then hands the mesh to
    /// the filter (the old one destroyed) and the collider, sets the texture scale and places the start and
    /// end transforms.</summary>
    public void GenerateMesh()
    {
        HasGeneratedMesh = true;
        int segments = BezierSegmentList.Count;
        int points = SamplesPerSegment;
        var vertices = new Vector3[2 * points * segments];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[6 * (points - 1) * segments];
        Measure(vertices, uvs);

        int index = 0;
        for (int i = 0; i < segments; i++)
        {
            int block = 2 * points * i;
            for (int m = 0; m < points - 1; m++)
            {
                int b = block + 2 * m;
                triangles[index++] = b;
                triangles[index++] = b + 2;
                triangles[index++] = b + 1;
                triangles[index++] = b + 1;
                triangles[index++] = b + 2;
                triangles[index++] = b + 3;
            }
        }

        var mesh = new Mesh(MeshName);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0, false);
        mesh.SetUVs(0, uvs);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        // The collider lets go of the old mesh first, so the filter's swap can retire it.
        if (EngineObject.Alive(MeshCollider)) MeshCollider!.SharedMesh = mesh;
        if (EngineObject.Alive(MeshFilter)) GeneratedMeshes.Replace(MeshFilter!, mesh);
        else Log.Error("BezierSegment3DMeshGenerator - no MeshFilter set: the track is measured but its mesh is not shown", this);
        if (Material != null) Material.MainTextureScale = new Vector2(UVPerUnit * TotalLength, 1f);
        if (EngineObject.Alive(StartTransform)) PositionTransform(StartTransform!, 0f);
        if (EngineObject.Alive(EndTransform)) PositionTransform(EndTransform!, 1f);
    }

    /// <summary>Measures the track and rebuilds <see cref="TotalLength"/> and the table exactly as
    /// <see cref="GenerateMesh"/> does, without touching any mesh.</summary>
    public void CalculateLength() => Measure(null, null);

    // One pass over the samples of every segment: lengths, the table and, when given, the ribbon's vertices
    // and texture coordinates (u is the running length from the track's start).
    private void Measure(Vector3[]? vertices, Vector2[]? uvs)
    {
        TotalLength = 0f;
        var table = SegmentLengthTStartEndList;
        table.Clear();
        int points = SamplesPerSegment;
        float last = points - 1;
        float halfWidth = Width * 0.5f;
        for (int i = 0; i < BezierSegmentList.Count; i++)
        {
            var transforms = BezierSegmentList[i].SegmentPoints!;
            int block = 2 * points * i;
            float length = 0f;
            var previous = Vector3.Zero;
            for (int j = 0; j < points; j++)
            {
                var p = CurveUtilityQor.BezierCubicFrom4Array(out var forward, out var normal, transforms, j / last);
                if (j > 0) length += Vector3.Distance(previous, p);
                previous = p;
                if (vertices == null) continue;
                var side = Mathx.NormalizeSafe(Vector3.Cross(normal, forward)) * halfWidth;
                float u = TotalLength + length;
                vertices[block + 2 * j] = p - side;
                vertices[block + 2 * j + 1] = p + side;
                uvs![block + 2 * j] = new Vector2(u, 0f);
                uvs[block + 2 * j + 1] = new Vector2(u, 1f);
            }
            TotalLength += length;
            table.Add(new Vector3(length, 0f, 0f));
        }

        float sum = 0f, tEnd = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            float tStart = tEnd;
            sum += table[i].X;
            // A track of no length has no fractions: every segment ends at 0 but the last, which ends at 1.
            tEnd = TotalLength > 0f ? Mathx.Clamp01(sum / TotalLength) : 0f;
            table[i] = new Vector3(table[i].X, tStart, tEnd);
        }
        if (table.Count > 0) table[^1] = new Vector3(table[^1].X, table[^1].Y, 1f);
    }

    /// <summary>The world position of the track at global t (at or above 1 the end, below 0 the start).</summary>
    public Vector3 GetPositionForT(float t)
    {
        if (!Locate(t, out var segment, out float local)) return Vector3.Zero;
        return CurveUtilityQor.BezierCubicFrom4Array(segment.SegmentPoints!, local);
    }

    /// <summary>The world position at global t with the unit direction of travel and the unit track normal
    /// there. A track without segments answers the origin with zero vectors.</summary>
    public Vector3 GetPositionForwardNormalForT(float t, out Vector3 normal, out Vector3 forward)
    {
        if (!Locate(t, out var segment, out float local))
        {
            normal = Vector3.Zero;
            forward = Vector3.Zero;
            return Vector3.Zero;
        }
        return CurveUtilityQor.BezierCubicFrom4Array(out forward, out normal, segment.SegmentPoints!, local);
    }

    /// <summary>Position, normal and forward of one segment's cubic at its own parameter, without the table.</summary>
    public Vector3 GetPositionForwardNormalForTSegment(BezierSegment segment, float t, out Vector3 normal, out Vector3 forward) =>
        segment.GetPosition(t, out normal, out forward);

    /// <summary>Places <paramref name="target"/> on the track at global t, looking along the forward with the
    /// normal as up.</summary>
    public void PositionTransform(Transform target, float t)
    {
        var p = GetPositionForwardNormalForT(t, out var normal, out var forward);
        target.Position = p;
        target.Rotation = Rotations.LookRotation(forward, normal);
    }

    /// <summary>Destroys the filter's mesh (at the end of the frame) and clears the filter. The length, the
    /// table and <see cref="HasGeneratedMesh"/> stay as they are, so the queries still answer.</summary>
    public void DestroyMesh()
    {
        if (!EngineObject.Alive(MeshFilter)) return;
        var mesh = MeshFilter!.SharedMesh;
        if (mesh == null) return;
        EngineObject.Destroy(mesh);
        MeshFilter.SharedMesh = null;
    }

    // The segment that holds global t and the local parameter there. Past the end (or past the table, should
    // the list have been edited since the last measuring) the last segment's end.
    private bool Locate(float t, out BezierSegment segment, out float local)
    {
        var list = BezierSegmentList;
        int count = list.Count;
        if (count == 0)
        {
            segment = null!;
            local = 0f;
            return false;
        }
        var table = SegmentLengthTStartEndList;
        if (t < 1f)
        {
            int entries = table.Count < count ? table.Count : count;
            for (int i = 0; i < entries; i++)
            {
                var e = table[i];
                if (t > e.Z) continue;
                segment = list[i];
                local = e.Y == e.Z ? 0f : Mathx.Clamp01((t - e.Y) / (e.Z - e.Y));
                return true;
            }
            if (table.Count == 0)
            {
                // Not measured yet: the first segment at t itself, held to its ends.
                segment = list[0];
                local = Mathx.Clamp01(t);
                return true;
            }
        }
        segment = list[count - 1];
        local = 1f;
        return true;
    }

    /// <summary>The debug marks: a sphere at global <see cref="GizmoT"/> with lines along the normal and the
    /// forward there.</summary>
    public void CustomDrawGizmos()
    {
        if (!CanDrawGizmos || BezierSegmentList.Count == 0) return;
        var previous = Gizmos.Color;
        Gizmos.Color = GizmoColor;
        var p = GetPositionForwardNormalForT(GizmoT, out var normal, out var forward);
        Gizmos.DrawWireSphere(p, GizmoRadius);
        Gizmos.DrawLine(p, p + normal * GizmoVectorLength);
        Gizmos.DrawLine(p, p + forward * GizmoVectorLength);
        Gizmos.Color = previous;
    }

    protected override void OnDrawGizmos()
    {
        if (CanDrawGizmosAlways) CustomDrawGizmos();
    }

    protected override void OnDrawGizmosSelected()
    {
        if (!CanDrawGizmosAlways) CustomDrawGizmos();
    }
}
