/*
 * Tests SkinnedMeshRenderer on a tiny strip whose skinned positions can be worked out by hand.
 * Strip makes the mesh with its weights and bind poses, and Build puts it on a two-bone figure. A
 * test then turns or moves a bone, steps a frame or calls BakeMesh, and compares vertices through
 * Near. Most cases reuse one pose, the upper bone turned 90 degrees about z, which takes the tip
 * from (0, 2, 0) to (-1, 1, 0).
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class SkinnedMeshRendererTests
{
    // A strip up the y axis: a vertex on the lower bone, one shared half and half at y 1.5, one on the upper
    // bone. The upper bone's pivot is at y 1. Two sub-meshes, so the bake keeps them apart.
    private static Mesh Strip()
    {
        var mesh = new Mesh("Strip");
        // The fourth vertex lies off the y axis so that the triangles have an area; it belongs to
        // the lower bone like the first.
        mesh.SetVertices(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1.5f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1f, 0f, 0f) });
        mesh.Normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX };
        mesh.Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 0.75f), new Vector2(0f, 1f), new Vector2(1f, 0f) };
        // Set before the triangles, because the second SetTriangles call addresses sub-mesh 1.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 3 }, 0);
        mesh.SetTriangles(new[] { 1, 2, 3 }, 1);
        // The indices refer to positions in the renderer's Bones array and in BindPoses, so the
        // three have to keep the same order: 0 lower, 1 upper. The upper bind pose shifts by -1 in
        // y, which puts the tip at (0, 1, 0) relative to its pivot.
        mesh.BoneWeights = new[] { BoneWeight.One(0), BoneWeight.Two(0, 1, 0.5f), BoneWeight.One(1), BoneWeight.One(0) };
        // Bound with the lower bone at the origin and the upper one at y 1.
        mesh.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f) };
        return mesh;
    }

    /// <summary>
    /// Handles to one built figure; Build fills them all.
    /// </summary>
    private sealed class Rig
    {
        public SceneObject Root = null!;
        public Transform Lower = null!, Upper = null!;
        public SkinnedMeshRenderer Renderer = null!;
    }

    /// <summary>
    /// Hierarchy: Figure holds Lower and Body, and Lower holds Upper. Body sits beside the bones,
    /// so a bone can move without taking the renderer along. Passing bones replaces the default
    /// pair, which is how a missing bone is set up.
    /// </summary>
    private static Rig Build(Mesh mesh, Transform?[]? bones = null)
    {
        var rig = new Rig();
        rig.Root = new SceneObject("Figure");
        var lower = new SceneObject("Lower");
        lower.Transform.SetParent(rig.Root.Transform, false);
        var upper = new SceneObject("Upper");
        upper.Transform.SetParent(lower.Transform, false);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        rig.Lower = lower.Transform;
        rig.Upper = upper.Transform;
        var body = new SceneObject("Body");
        body.Transform.SetParent(rig.Root.Transform, false);
        rig.Renderer = body.AddComponent<SkinnedMeshRenderer>();
        rig.Renderer.SharedMesh = mesh;
        rig.Renderer.Bones = bones ?? new Transform?[] { rig.Lower, rig.Upper };
        // One material for each of the mesh's two sub-meshes.
        rig.Renderer.SharedMaterials = new Material?[] { new Material(Shader.Standard), new Material(Shader.Standard) };
        return rig;
    }

    /// <summary>
    /// Compares by distance because rotations leave rounding errors that an exact comparison would
    /// trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    [Fact]
    public void Vertices_follow_their_bones_each_frame_in_the_renderers_space_and_the_shared_mesh_stays()
    {
        using var f = new HeadlessFixture();
        var mesh = Strip();
        Rig rig = null!;
        f.BuildScene(_ => rig = Build(mesh));
        f.Step();
        // Kept over the whole test: the later checks read new positions from this same object, so
        // the renderer has to rewrite its mesh in place and not replace it each frame.
        var skinned = rig.Renderer.SkinnedMesh!;
        Assert.NotNull(skinned);
        Assert.Same(skinned, rig.Renderer.DrawnMesh);
        Near(new Vector3(0f, 1.5f, 0f), skinned.VertexSpan[1]); // at rest the skin is the mesh

        // The upper bone turns a quarter about z: (0, 1) above its pivot goes to (-1, 0).
        rig.Upper.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        f.Step();
        var v = skinned.VertexSpan;
        Near(Vector3.Zero, v[0]);
        Near(new Vector3(-0.25f, 1.25f, 0f), v[1]); // half of (0, 1.5) and half of (-0.5, 1)
        Near(new Vector3(-1f, 1f, 0f), v[2]);
        // Normals turn with the bone but are not shifted by its position; here UnitX should come
        // out as UnitY.
        Near(Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, 0f, 90f)), skinned.NormalSpan[2]);
        // The source mesh may be shared by other renderers and has to keep its rest positions.
        Assert.Equal(new Vector3(0f, 2f, 0f), mesh.VertexSpan[2]);

        // Moving the whole figure leaves the skin where it is in the renderer's space; the bounds move.
        rig.Root.Transform.Position = new Vector3(10f, 0f, 0f);
        rig.Root.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        f.Step();
        // Body moves along with the root, so relative to it the bones have not changed. A skin
        // computed in world space would be off by the figure's new position and turn.
        Near(new Vector3(-1f, 1f, 0f), skinned.VertexSpan[2]);
        Assert.True(rig.Renderer.Bounds.Center.X > 9f);

        // A bone moved without the renderer: the skin follows in the renderer's space.
        rig.Lower.LocalPosition = new Vector3(0f, 0f, 3f);
        f.Step();
        Near(new Vector3(0f, 0f, 3f), skinned.VertexSpan[0]);
    }

    [Fact]
    public void An_animator_drives_the_skin_within_the_same_frame()
    {
        using var f = new HeadlessFixture();
        var clip = new AnimationClip("Bend") { WrapMode = WrapMode.Loop };
        // Both keys hold the same angle, so the pose is 90 degrees at any time and the result does
        // not depend on how far the first step advances the clip.
        clip.AddRotationKey("Lower/Upper", 0f, new Vector3(0f, 0f, 90f));
        clip.AddRotationKey("Lower/Upper", 1f, new Vector3(0f, 0f, 90f));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Bend", clip);
        Rig rig = null!;
        f.BuildScene(_ =>
        {
            rig = Build(Strip());
            rig.Root.AddComponent<Animator>().Controller = controller;
        });
        // A single step has to be enough. If skinning ran before the animator wrote the bones, the
        // tip would still be at its rest position.
        f.Step();
        Near(new Vector3(-1f, 1f, 0f), rig.Renderer.SkinnedMesh!.VertexSpan[2]);
    }

    [Fact]
    public void Baking_writes_the_current_pose_with_the_uvs_and_sub_meshes_and_no_bones()
    {
        using var f = new HeadlessFixture();
        Rig rig = null!;
        f.BuildScene(_ => rig = Build(Strip()));
        rig.Upper.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        var baked = new Mesh("Baked");
        rig.Renderer.BakeMesh(baked); // before any frame: skinned from the bones as they stand now
        Near(new Vector3(-1f, 1f, 0f), baked.VertexSpan[2]);
        // The sub-mesh layout and texture coordinates are carried over, while weights and bind
        // poses are left out: the positions already contain the pose, and skinning them again
        // would apply it twice.
        Assert.Equal(2, baked.SubMeshCount);
        Assert.Equal(new[] { 1, 2, 3 }, baked.GetTriangles(1));
        Assert.Equal(new Vector2(0f, 0.75f), baked.UvSpan[1]);
        Assert.Equal(0, baked.BoneWeightSpan.Length);
        Assert.Equal(0, baked.BindPoseSpan.Length);

        // Baking again into the same mesh after the pose changed replaces the positions.
        rig.Upper.LocalRotation = Quaternion.Identity;
        rig.Renderer.BakeMesh(baked);
        Near(new Vector3(0f, 2f, 0f), baked.VertexSpan[2]);
    }

    [Fact]
    public void A_clone_skins_its_own_copy_with_its_own_bones()
    {
        using var f = new HeadlessFixture();
        Rig rig = null!;
        SkinnedMeshRenderer clone = null!;
        f.BuildScene(_ => rig = Build(Strip()));
        f.Step();
        // Cloned after a frame, when the source already owns a skinned mesh that the clone could
        // wrongly take over.
        var copy = EngineObject.Instantiate(rig.Root);
        clone = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var cloneUpper = copy.Transform.Find("Lower/Upper")!;
        // The bone reference has to be redirected into the cloned hierarchy. Otherwise turning the
        // clone's bone would do nothing and the source's bones would drive both.
        Assert.Same(cloneUpper, clone.Bones[1]);
        cloneUpper.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        f.Step();
        Assert.NotSame(rig.Renderer.SkinnedMesh, clone.SkinnedMesh);
        Near(new Vector3(-1f, 1f, 0f), clone.SkinnedMesh!.VertexSpan[2]);
        Near(new Vector3(0f, 2f, 0f), rig.Renderer.SkinnedMesh!.VertexSpan[2]);

        // Destroying the clone takes its skinned copy with it.
        var cloneSkin = clone.SkinnedMesh;
        EngineObject.Destroy(copy);
        f.Step();
        Assert.False(cloneSkin.IsAlive);
    }

    [Fact]
    public void A_missing_bone_holds_its_vertices_and_is_reported_once()
    {
        using var f = new HeadlessFixture();
        Rig rig = null!;
        // The array has one null entry while the mesh refers to two bones, so index 0 is empty and
        // index 1 lies beyond the end. Both cases must leave the vertices at their mesh positions.
        f.BuildScene(_ => rig = Build(Strip(), new Transform?[] { null }));
        // Three frames, so a warning repeated per frame would appear more than once in the error
        // list.
        f.Step(3);
        var v = rig.Renderer.SkinnedMesh!.VertexSpan;
        Near(new Vector3(0f, 1.5f, 0f), v[1]);
        Near(new Vector3(0f, 2f, 0f), v[2]);
        Assert.Single(f.Errors, e => e.Contains("SkinnedMeshRenderer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mesh_without_bone_weights_is_drawn_as_it_is_and_a_disabled_renderer_is_not_skinned()
    {
        using var f = new HeadlessFixture();
        var plain = Strip();
        plain.BoneWeights = Array.Empty<BoneWeight>();
        Rig rig = null!, off = null!;
        f.BuildScene(_ =>
        {
            rig = Build(plain);
            // This mesh does have weights, so the missing skinned copy can only be due to the
            // renderer being disabled.
            off = Build(Strip());
            off.Renderer.Enabled = false;
        });
        f.Step();
        // Nothing needs skinning without weights, so the source mesh is drawn directly and no copy
        // is made.
        Assert.Same(plain, rig.Renderer.DrawnMesh);
        Assert.Null(rig.Renderer.SkinnedMesh);
        Assert.Null(off.Renderer.SkinnedMesh);
    }

    [Fact]
    public void Steady_skinning_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        Rig rig = null!;
        f.BuildScene(_ => rig = Build(Strip()));
        // The skinned copy and its buffers are created in the first frames, ahead of the
        // measurement.
        f.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // The angle grows by a degree per frame, so the pose keeps changing and the skin has
            // to be computed anew; a still pose might pass just by being skipped.
            rig.Upper.LocalRotation = Rotations.Euler(0f, 0f, i);
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
