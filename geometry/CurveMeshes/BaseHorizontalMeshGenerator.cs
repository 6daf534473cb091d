using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Fills the area between a 2D outline in the x–y plane and the floor line y = <see cref="MinY"/>, like a
/// cross-section of terrain, and can give the same outline to a 2D polygon collider. Subclasses supply the
/// outline. The outline's world coordinates are the mesh coordinates, so the object stands at the origin
/// without rotation or scale. The mesh and its buffers are kept and reused while the point count stays.
/// </summary>
public abstract class BaseHorizontalMeshGenerator : Behaviour
{
    public MeshFilter? MyMeshFilter;
    public bool UsePolygonCollider;
    public PolygonCollider2D? MyPolygonCollider;
    public float MinY = -10f;
    public bool UseUVs = true;
    public Mesh? MyMesh;
    // Buffers kept while the point count stays (caches, not content: a clone starts without them).
    internal Vector3[]? _vertices;
    internal int[]? _indices;
    internal Vector2[]? _uvs;

    /// <summary>Editor add or reset: takes the mesh filter and the polygon collider of the same object.</summary>
    protected override void Reset()
    {
        MyMeshFilter = GetComponent<MeshFilter>();
        MyPolygonCollider = GetComponent<PolygonCollider2D>();
    }

    /// <summary>The outline, in order of increasing x.</summary>
    protected abstract List<Vector2> GeneratePointList_Internal();

    /// <summary>Makes the mesh if there is none yet, then builds it from the outline and sets the collider.</summary>
    public void Generate()
    {
        PreGenerate();
        var points = GeneratePointList_Internal();
        GenerateMesh(points);
        PostGenerate(points);
    }

    /// <summary>Makes <see cref="MyMesh"/> when there is none and gives it to the filter, whose old mesh is
    /// destroyed.</summary>
    public void PreGenerate()
    {
        if (EngineObject.Alive(MyMesh)) return;
        MyMesh = new Mesh(GetType().Name);
        if (!EngineObject.Alive(MyMeshFilter)) return;
        GeneratedMeshes.Replace(MyMeshFilter!, MyMesh);
    }

    /// <summary>Builds the strip: the outline as the top row, its points dropped to the floor as the
    /// bottom row, two triangles per step. Fewer than two points give an empty mesh and a warning.</summary>
    public void GenerateMesh(List<Vector2> points)
    {
        if (!EngineObject.Alive(MyMesh)) PreGenerate();
        var mesh = MyMesh!;
        int n = points.Count;
        if (n < 2)
        {
            Log.Warning(GetType().Name + " - an outline of " + n.ToString(CultureInfo.InvariantCulture) + " point(s) fills no area: the mesh is left empty", this);
            mesh.Clear();
            return;
        }
        if (_vertices == null || _vertices.Length != 2 * n)
        {
            _vertices = new Vector3[2 * n];
            _uvs = new Vector2[2 * n];
            _indices = new int[6 * (n - 1)];
        }
        var vertices = _vertices;
        var uvs = _uvs!;
        var indices = _indices!;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            vertices[i] = new Vector3(p.X, p.Y, 0f);
            vertices[n + i] = new Vector3(p.X, MinY, 0f);
            uvs[i] = p;
            uvs[n + i] = new Vector2(p.X, MinY);
        }
        int k = 0;
        for (int j = 0; j < n - 1; j++)
        {
            indices[k++] = j;
            indices[k++] = j + 1;
            indices[k++] = n + j;
            indices[k++] = n + j;
            indices[k++] = j + 1;
            indices[k++] = n + j + 1;
        }
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0, false);
        mesh.SetUVs(0, UseUVs ? uvs : ReadOnlySpan<Vector2>.Empty);
        mesh.RecalculateBounds();
    }

    /// <summary>With <see cref="UsePolygonCollider"/> and a collider: its first path becomes the outline
    /// closed along the floor. An outline of fewer than two points leaves the collider alone.</summary>
    public void PostGenerate(List<Vector2> points)
    {
        if (!UsePolygonCollider || !EngineObject.Alive(MyPolygonCollider) || points.Count < 2) return;
        int n = points.Count;
        var path = new Vector2[n + 2];
        for (int i = 0; i < n; i++) path[i] = points[i];
        path[n] = new Vector2(points[n - 1].X, MinY);
        path[n + 1] = new Vector2(points[0].X, MinY);
        MyPolygonCollider!.SetPath(0, path);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(MyMeshFilter)) MyMeshFilter!.SharedMesh = null;
        if (EngineObject.Alive(MyMesh)) EngineObject.Destroy(MyMesh);
    }
}
