using System.Numerics;
using Platform;

/// <summary>
/// Makes a mesh breathe: every frame each vertex of a private copy of the filter's mesh is pushed out along
/// its position vector by simplex noise sampled at the vertex, between 1 and 1 + <see cref="Depth"/> times its
/// scaled rest position. The noise is shifted by the world position of <see cref="Transform"/>, so the pattern
/// drifts as that object moves.
/// </summary>
public class Mesh3DNoise : Behaviour
{
    public new Transform? Transform;
    public MeshFilter? MeshFilter;
    public float MeshScale = 1f;
    public float NoiseScale = 1f;
    public float PositionScale = 1f;
    /// <summary>Displacement strength; 0 leaves the shape as it is.</summary>
    public float Depth;
    public Mesh? Mesh;

    private Vector3[]? _vertices;
    private Vector3[]? _verticesCopy;
    private readonly Noise _noise = new(0);
    private int _verticesLength;

    protected override void Reset()
    {
        Transform = base.Transform;
        MeshFilter = GetComponent<MeshFilter>();
    }

    protected override void Start()
    {
        var source = Alive(MeshFilter) ? MeshFilter!.SharedMesh : null;
        if (source == null)
        {
            Log.Error("Mesh3DNoise - no mesh filter with a mesh to animate; the noise does nothing", this);
            return;
        }
        Mesh = MeshFilter!.Mesh;
        Mesh!.MarkDynamic();
        _vertices = Mesh.Vertices;
        _verticesCopy = (Vector3[])_vertices.Clone();
        _verticesLength = _vertices.Length;
    }

    protected override void Update()
    {
        var vertices = _vertices;
        var rest = _verticesCopy;
        if (vertices == null || rest == null || !Alive(Mesh)) return;
        var shiftedBy = Alive(Transform) ? Transform! : base.Transform;
        var offset = PositionScale * shiftedBy.Position;
        for (int i = 0; i < _verticesLength; i++)
        {
            var r = rest[i];
            float n = _noise.Evaluate(r * NoiseScale + offset);
            vertices[i] = r * MeshScale * (Depth * ((n + 1f) * 0.5f) + 1f);
        }
        Mesh!.SetVertices(vertices);
        Mesh.RecalculateNormals();
    }
}
