/*
 * Exercises two components that bend a mesh at run time: one pushes vertices out of a sphere, the
 * other displaces them by noise from frame to frame. Dent and Wobble build a scene with the
 * component under test, which the tests then drive through direct calls or fixture frames.
 * Expected positions are worked out by hand from LineMesh or recomputed from the noise formula.
 * Ownership matters throughout: a component edits its own copy, and the mesh handed in keeps its
 * shape.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class DeformerTests
{
    // Points along +x: at the centre, inside, exactly on the radius, outside (sphere of radius 1 at the origin).
    private static Mesh LineMesh()
    {
        var mesh = new Mesh("Line");
        // The first four points lie on one line, so a triangle of them would have no area. Index 4
        // gives the triangle its height; at about 1.118 from the origin it stays outside a unit
        // sphere there.
        mesh.SetVertices(new[] { new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0.5f, 1f, 0f) });
        mesh.SetTriangles(new[] { 1, 4, 3 }, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static DeformMeshInsideSphereController Dent(HeadlessFixture f, Mesh mesh, float scale = 1f)
    {
        DeformMeshInsideSphereController d = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Dented");
            o.Transform.LocalScale = new Vector3(scale);
            var filter = o.AddComponent<MeshFilter>();
            filter.SharedMesh = mesh;
            d = o.AddComponent<DeformMeshInsideSphereController>();
            d.MeshFilter = filter;
        });
        return d;
    }

    [Fact]
    public void A_dent_pushes_reached_vertices_to_the_surface_plus_the_margin()
    {
        using var f = new HeadlessFixture();
        var shared = LineMesh();
        var d = Dent(f, shared);
        f.Step(); // the first frame initialises
        Assert.Same(shared, d.OriginalMesh);
        Assert.NotSame(shared, d.DeformingMesh);
        Assert.Same(d.DeformingMesh, d.GetComponent<MeshFilter>()!.SharedMesh);

        // RadiusOffset is left alone here, so the expected 1.1 depends on its default being 0.1.
        d.Deform(Vector3.Zero, 1f);
        var v = d.DeformingMesh!.VertexSpan;
        Assert.Equal(Vector3.Zero, v[0]);                  // at the centre: no direction, stays
        Near(new Vector3(1.1f, 0f, 0f), v[1]);             // inside: out to 1 + 0.1
        Assert.Equal(new Vector3(1f, 0f, 0f), v[2]);       // exactly on the radius: not reached
        Assert.Equal(new Vector3(2f, 0f, 0f), v[3]);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), v[4]);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), shared.VertexSpan[1]); // the shared mesh is untouched

        // A second dent with the same sphere finds everything outside: the mesh is not touched.
        int version = d.DeformingMesh.Version;
        d.Deform(Vector3.Zero, 1f);
        Assert.Equal(version, d.DeformingMesh.Version);
        Near(new Vector3(1.1f, 0f, 0f), d.DeformingMesh.VertexSpan[1]);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// A reached vertex goes to centre + direction * (radius + 0.1) in local units: 1.5 + 1.1 = 2.6
    /// and 1.5 - 1.1 = 0.4. No Step comes first, so a dent has to work before the first frame.
    /// </summary>
    [Fact]
    public void Dents_accumulate_and_the_radius_is_in_the_filters_local_units()
    {
        using var f = new HeadlessFixture();
        var d = Dent(f, LineMesh(), scale: 2f);
        // Radius 1 reaches 1 local unit, 2 in the world; the centre is given in world space.
        d.Deform(new Vector3(3f, 0f, 0f), 1f); // local 1.5: [3] at 0.5 goes on to 2.6, [2] at 0.5 back to 0.4
        var v = d.DeformingMesh!.VertexSpan;
        Near(new Vector3(2.6f, 0f, 0f), v[3]);
        Near(new Vector3(0.4f, 0f, 0f), v[2]);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), v[1]); // 1 local unit away: on the radius

        // World 0.8 over scale 2 gives 0.4. Vertex 1 goes to 0.4 + 1.1 = 1.5 and vertex 0 to 0.4 -
        // 1.1 = -0.7. Vertex 3 is 2.2 away and keeps the place the first dent gave it.
        d.Deform(new Vector3(0.8f, 0f, 0f), 1f); // local 0.4: where [2] now is
        v = d.DeformingMesh.VertexSpan;
        Near(new Vector3(0.4f, 0f, 0f), v[2]); // at the centre: stays
        Near(new Vector3(1.5f, 0f, 0f), v[1]);
        Near(new Vector3(-0.7f, 0f, 0f), v[0]);
        Near(new Vector3(2.6f, 0f, 0f), v[3]);
        // Vertex 0 is now the leftmost point, so the bounds must follow the dent; the rest shape
        // starts at x = 0.
        Near(new Vector3(-0.7f, 0f, 0f), d.DeformingMesh.Bounds.Min);
    }

    /// <summary>
    /// The y and z scales of 4 are there to be ignored: counting one would give a radius of 4.8,
    /// and no scaling at all 1.2. Either would reach vertex 2 and move it.
    /// </summary>
    [Fact]
    public void TestDeform_scales_the_radius_by_the_test_spheres_local_x_scale_only()
    {
        using var f = new HeadlessFixture();
        var d = Dent(f, LineMesh());
        var sphere = new SceneObject("Ball").Transform;
        sphere.LocalScale = new Vector3(0.5f, 4f, 4f);
        sphere.Position = new Vector3(2f, 0f, 0f);
        d.TestSphere = sphere;
        d.TestSphereRadius = 1.2f; // 0.6 after the x scale: reaches [3] (distance 0) but not [2] (distance 1)
        d.RadiusOffset = 0f;
        d.TestDeform();
        var v = d.DeformingMesh!.VertexSpan;
        Assert.Equal(new Vector3(1f, 0f, 0f), v[2]);
        Assert.Equal(new Vector3(2f, 0f, 0f), v[3]);
        d.TestSphere = null;
        d.TestDeform();
        Assert.Single(f.Errors);
    }

    [Fact]
    public void ResetDeform_shows_the_original_destroys_the_copy_and_the_next_dent_starts_over()
    {
        using var f = new HeadlessFixture();
        var shared = LineMesh();
        var d = Dent(f, shared);
        d.Deform(Vector3.Zero, 1f);
        var copy = d.DeformingMesh!;
        d.ResetDeform();
        Assert.Same(shared, d.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Null(d.DeformingMesh);
        f.Step();
        Assert.False(copy.IsAlive); // it used to stay alive, one copy per reset

        // Had the first dent survived the reset, vertex 1 would still be at 1.1. Radius 0.2 leaves
        // vertex 2, which is 0.5 away, out of reach.
        d.Deform(new Vector3(0.5f, 0f, 0f), 0.2f);
        var fresh = d.DeformingMesh!;
        Assert.NotSame(copy, fresh);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), fresh.VertexSpan[1]); // from the undented shape: centre vertex stays
        Assert.Equal(new Vector3(1f, 0f, 0f), fresh.VertexSpan[2]);
        // The list has to be refilled for the new copy, not appended to, or the count would exceed
        // that of the mesh.
        Assert.Equal(shared.NormalSpan.Length, d.normals.Count);
    }

    /// <summary>
    /// Here a dent in the filter's own mesh would destroy the undented shape. The deformer has to
    /// work on a separate copy and keep this mesh for ResetDeform to put back.
    /// </summary>
    [Fact]
    public void A_filter_that_owns_its_mesh_keeps_it_undented()
    {
        using var f = new HeadlessFixture();
        var own = LineMesh();
        var d = Dent(f, own);
        d.GetComponent<MeshFilter>()!.Mesh = own; // owned: the filter's copy would be the mesh itself
        d.Deform(Vector3.Zero, 1f);
        Assert.NotSame(own, d.DeformingMesh);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), own.VertexSpan[1]);
        d.ResetDeform();
        Assert.Same(own, d.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Without_a_mesh_the_deformer_logs_and_does_nothing()
    {
        using var f = new HeadlessFixture();
        DeformMeshInsideSphereController d = null!;
        f.BuildScene(_ => d = new SceneObject("Empty").AddComponent<DeformMeshInsideSphereController>());
        f.Step();
        d.Deform(Vector3.Zero, 1f);
        Assert.Null(d.DeformingMesh);
        Assert.Equal(2, f.Errors.Length);
    }

    // ---------------------------------------------------------------- the wobble

    private static Mesh3DNoise Wobble(HeadlessFixture f, Mesh mesh, Action<Mesh3DNoise> setup)
    {
        Mesh3DNoise n = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Wobbling");
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            n = o.AddComponent<Mesh3DNoise>();
            // Comes before setup, so the defaults cannot overwrite the values a test chooses.
            n.EditorReset();
            setup(n);
        });
        return n;
    }

    /// <summary>
    /// Setup is empty, so the defaults left by EditorReset must mean no displacement and no
    /// scaling. The move in each frame changes the noise input, which must not show at depth 0.
    /// </summary>
    [Fact]
    public void Depth_0_keeps_the_rest_shape_every_frame()
    {
        using var f = new HeadlessFixture();
        var sphere = PrimitiveMeshes.Build(PrimitiveType.Sphere);
        var rest = sphere.Vertices;
        var noise = Wobble(f, sphere, _ => { });
        for (int i = 0; i < 5; i++)
        {
            noise.Transform!.Position += new Vector3(0.37f, 0.1f, 0f);
            f.Step();
            Assert.Equal(rest, noise.Mesh!.Vertices);
        }
        Assert.NotSame(sphere, noise.Mesh);
        Assert.Same(noise.Mesh, noise.GetComponent<MeshFilter>()!.SharedMesh);
    }

    /// <summary>
    /// The factor is k = Depth * (noise + 1) / 2 + 1, so noise from -1 to 1 gives 1 to 1.5 at depth
    /// 0.5. Dividing the length by MeshScale and by the rest length isolates k.
    /// </summary>
    [Fact]
    public void Each_vertex_moves_out_between_one_and_one_plus_Depth_times_its_scaled_rest_position()
    {
        using var f = new HeadlessFixture();
        var sphere = PrimitiveMeshes.Build(PrimitiveType.Sphere);
        var rest = sphere.Vertices;
        var noise = Wobble(f, sphere, n => { n.Depth = 0.5f; n.MeshScale = 2f; n.NoiseScale = 3f; });
        f.Step();
        var first = noise.Mesh!.Vertices;
        // Has to be built with the same argument as the component's own noise, or the recomputed
        // values will not match.
        var checker = new Noise(0);
        for (int i = 0; i < rest.Length; i++)
        {
            float k = first[i].Length() / (2f * rest[i].Length());
            Assert.InRange(k, 0.999f, 1.501f);
            float expected = 0.5f * ((checker.Evaluate(rest[i] * 3f) + 1f) * 0.5f) + 1f;
            Assert.Equal(expected, k, 3);
        }
        Assert.Equal(sphere.VertexSpan.ToArray(), rest); // the shared mesh is untouched

        // Moving the transform shifts the noise, scaled by PositionScale.
        noise.PositionScale = 0.5f;
        // The shift is 2 * 0.5 = 1 along x, added after the rest position is multiplied by
        // NoiseScale.
        noise.Transform!.Position = new Vector3(2f, 0f, 0f);
        f.Step();
        var moved = noise.Mesh.Vertices;
        Assert.NotEqual(first, moved);
        float shifted = 0.5f * ((checker.Evaluate(rest[10] * 3f + new Vector3(1f, 0f, 0f)) + 1f) * 0.5f) + 1f;
        Assert.Equal(shifted, moved[10].Length() / (2f * rest[10].Length()), 3);
    }

    /// <summary>
    /// Three frames run first, so that one-time work such as copying the mesh falls outside the
    /// count. The move gives each measured frame new noise input.
    /// </summary>
    [Fact]
    public void The_wobble_allocates_nothing_per_frame()
    {
        using var f = new HeadlessFixture();
        var noise = Wobble(f, PrimitiveMeshes.Build(PrimitiveType.Sphere), n => n.Depth = 0.3f);
        f.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            noise.Transform!.Position += new Vector3(0.01f, 0f, 0f);
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Three frames but one error: the component must not repeat its complaint in each frame.
    /// </summary>
    [Fact]
    public void A_wobble_without_a_mesh_logs_once_and_idles()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => new SceneObject("Bare").AddComponent<Mesh3DNoise>().EditorReset());
        f.Step(3);
        Assert.Single(f.Errors);
    }
}
