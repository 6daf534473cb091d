/*
 * Times two mesh deformers whose scene objects live in one runtime, built once by Setup and
 * disposed by Cleanup. The noise component is driven indirectly, by stepping the runtime one
 * frame, while the cylinder's curve method is called directly on the component. The sphere is
 * built by hand here; the cylinder comes from its own generator.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One frame of <see cref="Mesh3DNoise"/> on a sphere of 40,001 vertices (every vertex displaced and
/// the normals recomputed), and <see cref="CylinderMeshGeneratorMono.ApplyCurveToEntireMesh"/> on a cylinder
/// of 65,278 vertices (255 columns, 253 rings, caps) including the copy into its mesh.</summary>
[MemoryDiagnoser]
public class MeshDeformBench
{
    private Runtime _runtime = null!;
    private CylinderMeshGeneratorMono _cylinder = null!;
    private readonly AnimationCurve _curve = new(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.6f), new Keyframe(0.7f, 0.9f), new Keyframe(1f, 0.5f));

    /// <summary>
    /// Read from the built meshes, so zero until Setup has run. The counts in the benchmark
    /// descriptions are fixed text and have to be changed by hand along with the mesh sizes.
    /// </summary>
    public int SphereVertices { get; private set; }
    public int CylinderVertices { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // Throws on wrong noise values before a runtime exists that would need disposing.
        NoiseBench.CheckGoldenValues();
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);

        var sphere = new SceneObject("Sphere");
        // 201 segments and 200 rings give 199 x 201 + 2 = 40,001 vertices.
        var mesh = Sphere(1f, 201, 200);
        SphereVertices = mesh.VertexCount;
        sphere.AddComponent<MeshFilter>().SharedMesh = mesh;
        var noise = sphere.AddComponent<Mesh3DNoise>();
        noise.EditorReset();
        noise.Depth = 0.3f;

        var cylinder = new SceneObject("Cylinder");
        cylinder.AddComponent<MeshFilter>();
        _cylinder = cylinder.AddComponent<CylinderMeshGeneratorMono>();
        _cylinder.EditorReset();
        _cylinder.RadialCount = 255;
        _cylinder.YCount = 252;
        _cylinder.GenerateMesh();
        CylinderVertices = _cylinder.Mesh!.VertexCount;

        _runtime.Step(1f / 60f); // the noise takes its copy before its first frame
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "Mesh3DNoise frame, 40,001-vertex sphere")]
    public void NoiseFrame() => _runtime.Step(1f / 60f);

    [Benchmark(Description = "ApplyCurveToEntireMesh, 65,278 vertices")]
    public void ApplyCurve() => _cylinder.ApplyCurveToEntireMesh(_curve);

    // A sphere whose faces share vertices: (rings - 1) x segments + 2 poles.
    private static Mesh Sphere(float radius, int segments, int rings)
    {
        int count = (rings - 1) * segments + 2;
        var v = new Vector3[count];
        v[0] = new Vector3(0f, radius, 0f);
        for (int r = 1; r < rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                // Index 0 is the top pole, so ring r starts at 1 + (r - 1) * segments. With 201
                // segments ring 2 starts at 202, and ring 199 ends at 39,999, just before the
                // bottom pole at 40,000.
                v[1 + (r - 1) * segments + s] = new Vector3(MathF.Cos(a) * MathF.Sin(polar), MathF.Cos(polar), MathF.Sin(a) * MathF.Sin(polar)) * radius;
            }
        }
        v[count - 1] = new Vector3(0f, -radius, 0f);
        var t = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            // The modulo joins the last column to the first, so the seam needs no doubled
            // vertices. b is the first vertex of the lowest ring, 39,799 for the sphere used here.
            int s1 = (s + 1) % segments, b = 1 + (rings - 2) * segments;
            t.AddRange(new[] { 0, 1 + s1, 1 + s, count - 1, b + s, b + s1 });
        }
        for (int r = 1; r < rings - 1; r++)
        {
            int top = 1 + (r - 1) * segments, below = top + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                // Both triangles wind like those at the poles: the cross product of their first
                // two edges points out of the sphere. Keep one winding throughout, because
                // neighbouring faces share vertices.
                t.AddRange(new[] { top + s, top + s1, below + s, below + s, top + s1, below + s1 });
            }
        }
        var mesh = new Mesh("Bench Sphere");
        mesh.SetVertices(v);
        mesh.SetTriangles(t, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
