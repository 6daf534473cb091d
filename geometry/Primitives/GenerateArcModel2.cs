using System.Numerics;
using Platform;

/// <summary>
/// The arc band of <see cref="GenerateArcModel"/> built for regenerating often: each ring has N points with
/// the last exactly on the end angle, and the mesh and its arrays are kept between generations, so moving
/// the angles rebuilds in place. A new mesh is made only when the angular step or the caps switch change.
/// </summary>
public class GenerateArcModel2 : Behaviour
{
    public MeshFilter? MeshFilter;
    public MeshCollider? MeshCollider;
    public float YStart = -0.5f;
    public float YEnd = 0.5f;
    public float InnerRadius = 1f;
    public float OuterRadius = 1.5f;
    public float AngleDegreesPerPoint = 4f;
    public float StartAngle;
    public float EndAngle = 60f;
    public bool GenerateCaps = true;
    public bool GenerateUV = true;

    internal float _lastAngleDegreesPerPoint = -1f;
    internal bool _lastGenerateCaps;
    internal Mesh? _mesh;
    internal Vector3[] _vertices = Array.Empty<Vector3>();
    internal Vector2[] _uvs = Array.Empty<Vector2>();
    internal Vector3[] _normals = Array.Empty<Vector3>();
    internal int[] _indices = Array.Empty<int>();

    protected override void Reset() => MeshFilter = GetComponent<MeshFilter>();

    protected override void OnEnable() => CopyMeshToCollider();

    /// <summary>Gives the collider the filter's mesh when the filter, its mesh and the collider are all there.</summary>
    public void CopyMeshToCollider()
    {
        var mesh = Alive(MeshFilter) ? MeshFilter!.SharedMesh : null;
        if (mesh != null && Alive(MeshCollider)) MeshCollider!.SharedMesh = mesh;
    }

    public void Generate()
    {
        int n = GenerateArcModel.GetCountForAngles(StartAngle, EndAngle, AngleDegreesPerPoint);
        if (n < 2)
        {
            // One point per ring would put the end angle at 0 / 0; none would size the arrays for nothing.
            Log.Warning("GenerateArcModel2 - the angles " + GenerateArcModel.Fmt(StartAngle) + " to " + GenerateArcModel.Fmt(EndAngle)
                + " by " + GenerateArcModel.Fmt(AngleDegreesPerPoint) + " give " + n + " point(s) per ring, fewer than 2; nothing is generated", this);
            return;
        }
        if (!FilterMeshes.HasFilter(MeshFilter, this)) return;

        Mesh? old = null;
        if (GenerateCaps != _lastGenerateCaps || AngleDegreesPerPoint != _lastAngleDegreesPerPoint)
        {
            old = FilterMeshes.Take(MeshFilter!);
            _mesh = new Mesh();
            _lastGenerateCaps = GenerateCaps;
            _lastAngleDegreesPerPoint = AngleDegreesPerPoint;
        }
        else if (!Alive(_mesh)) _mesh = new Mesh();

        int count = 8 * n + (GenerateCaps ? 8 : 0);
        if (_vertices.Length != count) _vertices = new Vector3[count];
        if (_normals.Length != count) _normals = new Vector3[count];
        if (GenerateUV && _uvs.Length != count) _uvs = new Vector2[count];
        int indexCount = 24 * n - 24 + (GenerateCaps ? 12 : 0);
        if (_indices.Length != indexCount) _indices = new int[indexCount];

        GenerateArcModel.GetArc3DVertices(_vertices, YStart, YEnd, StartAngle, EndAngle, Vector3.Zero, InnerRadius, OuterRadius, AngleDegreesPerPoint);
        var uvs = GenerateUV ? _uvs : null;
        GenerateArcModel.FillBlocks(_vertices, _normals, uvs, n);
        GenerateArcModel.FillTriangles(_indices, n);
        if (GenerateCaps) GenerateArcModel.FillCaps(_vertices, _normals, uvs, _indices, n);

        var mesh = _mesh!;
        mesh.SetVertices(_vertices);
        mesh.SetTriangles(_indices, 0, false);
        mesh.SetNormals(_normals);
        if (GenerateUV) mesh.SetUVs(0, _uvs);
        else if (mesh.UvSpan.Length > 0) mesh.SetUVs(0, ReadOnlySpan<Vector2>.Empty); // UVs of an earlier generation
        mesh.RecalculateBounds();
        MeshFilter!.SharedMesh = mesh;
        CopyMeshToCollider();
        FilterMeshes.Retire(old, mesh);
    }
}
