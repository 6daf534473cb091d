/*
 * Exercises MeshCombineController, which merges the meshes below it into one mesh on its own
 * filter and switches the merged parts off. CanCombine and Combine are checked against the vertex
 * limit with blank meshes of a chosen size from Group; placement, clean-up and repeated combining
 * use real cubes. Combine(true) takes in inactive parts as well, which changes both the vertex
 * total and the result of combining twice.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class MeshCombineControllerTests
{
    private static Mesh MeshOf(int vertices)
    {
        var mesh = new Mesh();
        // The vertices stay at zero and get no triangles, since only their number matters for the
        // limit.
        mesh.SetVertices(new Vector3[vertices]);
        return mesh;
    }

    // A controller with its own (empty) filter and one child per count; negative counts are inactive children.
    private static MeshCombineController Group(HeadlessFixture f, params int[] counts)
    {
        MeshCombineController controller = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Group");
            root.AddComponent<MeshFilter>();
            root.AddComponent<MeshRenderer>();
            controller = root.AddComponent<MeshCombineController>();
            for (int i = 0; i < counts.Length; i++)
            {
                var child = new SceneObject("Part " + i);
                child.Transform.SetParent(root.Transform, false);
                // The sign only marks the child as inactive, so the size is the absolute value:
                // -30000 gives 30000 vertices.
                child.AddComponent<MeshFilter>().SharedMesh = MeshOf(Math.Abs(counts[i]));
                if (counts[i] < 0) child.SetActive(false);
            }
        });
        return controller;
    }

    /// <summary>
    /// The rows sit on either side of the limit: 40000 + 25535 = 65535 fits, one vertex more does
    /// not. A group without parts counts as combinable.
    /// </summary>
    [Theory]
    [InlineData(new[] { 65535 }, true)]
    [InlineData(new[] { 65536 }, false)]
    [InlineData(new[] { 40000, 25535 }, true)]
    [InlineData(new[] { 40000, 25536 }, false)]
    [InlineData(new[] { 40000, -30000 }, true)] // an inactive one does not count here
    [InlineData(new int[0], true)]
    public void Active_meshes_fit_up_to_65535_vertices(int[] counts, bool expected)
    {
        using var f = new HeadlessFixture();
        Assert.Equal(65535, MeshCombineController.MAX_VERTEX_COUNT);
        Assert.Equal(expected, Group(f, counts).CanCombine());
    }

    [Fact]
    public void Combining_inactive_meshes_counts_them_and_refuses_past_the_limit()
    {
        using var f = new HeadlessFixture();
        var controller = Group(f, 40000, -30000);
        // CanCombine sees 40000 active vertices and agrees, yet Combine(true) arrives at 70000 and
        // has to refuse, leaving the filter empty and the part switched on.
        Assert.True(controller.CanCombine());
        controller.Combine(true);
        Assert.Equal(new[] { "Cannot combine meshes" }, f.Errors);
        Assert.Null(controller.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.True(controller.Transform.GetChild(0).SceneObject.ActiveSelf);

        controller.Combine(false);
        // Still the one error from before: a refusal must leave the controller usable.
        Assert.Single(f.Errors);
        Assert.Equal(40000, controller.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void Combining_merges_in_world_space_switches_the_parts_off_and_keeps_the_controller_on()
    {
        using var f = new HeadlessFixture();
        MeshCombineController controller = null!;
        SceneObject a = null!, b = null!, loose = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Group");
            root.AddComponent<MeshFilter>();
            root.AddComponent<MeshRenderer>();
            controller = root.AddComponent<MeshCombineController>();
            a = Primitives.CreatePrimitive(PrimitiveType.Cube);
            a.Transform.SetParent(root.Transform, false);
            a.Transform.Position = new Vector3(3f, 0f, 0f);
            b = Primitives.CreatePrimitive(PrimitiveType.Cube);
            b.Transform.SetParent(a.Transform, false);
            b.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            b.Transform.LocalScale = new Vector3(2f);
            loose = Primitives.CreatePrimitive(PrimitiveType.Cube); // not in the group, drawing the same shared mesh
        });
        var cube = PrimitiveMeshes.Cube;
        controller.Combine(false);

        var combined = controller.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(2 * cube.VertexCount, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        // Unit cube a spans y -0.5 to 0.5 at x = 3; b, doubled in size and 2 higher, spans y 1 to
        // 3 and x 2 to 4. Together y runs from -0.5 to 3, hence centre 1.25 and height 3.5.
        Assert.Equal(new Bounds(new Vector3(3f, 1.25f, 0f), new Vector3(2f, 3.5f, 2f)), combined.Bounds);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(controller.SceneObject.ActiveSelf);
        Assert.True(controller.Enabled && controller.SceneObject.ActiveInHierarchy);

        // Again: the parts are off, so the new mesh is the old combination through the controller's own filter.
        controller.Combine(false);
        // Gives the destruction of the replaced mesh a frame to take effect before IsAlive is
        // read.
        f.Step();
        var again = controller.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotSame(combined, again);
        Assert.False(combined.IsAlive);
        Assert.Equal(combined.VertexCount, again.VertexCount);
        // Only the controller's own old mesh may be destroyed; the cube mesh is shared with an
        // object outside the group.
        Assert.True(cube.IsAlive);
        Assert.Same(cube, loose.GetComponent<MeshFilter>()!.SharedMesh);

        // Including inactive parts now merges them once more with the old combination.
        controller.Combine(true);
        // Two cubes' worth from the old combination plus the two inactive cubes makes four.
        Assert.Equal(4 * cube.VertexCount, controller.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void Without_a_filter_of_its_own_nothing_is_combined()
    {
        using var f = new HeadlessFixture();
        MeshCombineController controller = null!;
        SceneObject part = null!;
        f.BuildScene(_ =>
        {
            controller = new SceneObject("Group").AddComponent<MeshCombineController>();
            part = Primitives.CreatePrimitive(PrimitiveType.Cube);
            part.Transform.SetParent(controller.Transform, false);
        });
        controller.Combine(false);
        Assert.Single(f.Errors);
        // A refusal must not switch the part off, or it would vanish with no combined mesh to
        // replace it.
        Assert.True(part.ActiveSelf);
    }
}
