using System.Numerics;
using Platform;

/// <summary>
/// Dents a mesh for good: every vertex a sphere reaches is pushed out to the sphere's surface plus
/// <see cref="RadiusOffset"/>, away from its centre. The dents build up on a private copy of the filter's
/// mesh; <see cref="ResetDeform"/> shows the original again and the next dent starts from it.
/// </summary>
public class DeformMeshInsideSphereController : Behaviour
{
    public Transform? TestSphere;
    public float TestSphereRadius = 1f;
    public float RadiusOffset = 0.1f;
    public MeshFilter? MeshFilter;
    public Mesh? OriginalMesh;
    public Mesh? DeformingMesh;
    /// <summary>The working positions; dents accumulate here across calls.</summary>
    public List<Vector3> vertices = new();
    /// <summary>The normals of <see cref="OriginalMesh"/>.</summary>
    public List<Vector3> normals = new();

    protected override void Start() => Initialize();

    /// <summary>Starts deforming a private copy of the filter's mesh, unless one is already being deformed.</summary>
    public void Initialize()
    {
        if (Alive(DeformingMesh)) return;
        var original = Alive(MeshFilter) ? MeshFilter!.SharedMesh : null;
        if (original == null)
        {
            Log.Error("DeformMeshInsideSphereController - no mesh filter with a mesh to deform; nothing is deformed", this);
            return;
        }
        OriginalMesh = original;
        var copy = MeshFilter!.Mesh!;
        // A filter that already owned its mesh hands that mesh back: copy it, so the original stays undented.
        if (ReferenceEquals(copy, original)) copy = original.Copy();
        copy.MarkDynamic();
        DeformingMesh = copy;
        MeshFilter.Mesh = copy;
        original.GetVertices(vertices);
        original.GetNormals(normals);
    }

    /// <summary>Pushes the vertices within <paramref name="radius"/> (local units) of the world point
    /// <paramref name="spherePosition"/> out to <paramref name="radius"/> + <see cref="RadiusOffset"/> from it.</summary>
    public void Deform(Vector3 spherePosition, float radius)
    {
        Initialize();
        if (!Alive(DeformingMesh) || !Alive(MeshFilter)) return;
        var centre = MeshFilter!.Transform.InverseTransformPoint(spherePosition);
        float radiusSquared = radius * radius;
        bool moved = false;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var d = centre - v;
            float distanceSquared = d.LengthSquared();
            if (distanceSquared < radiusSquared)
            {
                var pushed = v - Mathx.NormalizeSafe(d) * (radius - MathF.Sqrt(distanceSquared) + RadiusOffset);
                if (pushed != v) moved = true;
                v = pushed;
            }
            vertices[i] = v;
        }
        if (!moved) return;
        var mesh = DeformingMesh!;
        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Shows <see cref="OriginalMesh"/> again and destroys the dented copy (unless something else
    /// shows it).</summary>
    public void ResetDeform()
    {
        if (Alive(MeshFilter) && OriginalMesh != null) MeshFilter!.SharedMesh = OriginalMesh;
        if (Alive(DeformingMesh)) GeneratedMeshes.Retire(DeformingMesh!);
        DeformingMesh = null;
    }

    /// <summary>Dents with <see cref="TestSphere"/>, its radius scaled by the sphere's local x scale.</summary>
    public void TestDeform()
    {
        if (!Alive(TestSphere))
        {
            Log.Error("DeformMeshInsideSphereController - TestDeform has no test sphere; nothing is deformed", this);
            return;
        }
        Deform(TestSphere!.Position, TestSphereRadius * TestSphere.LocalScale.X);
    }
}
