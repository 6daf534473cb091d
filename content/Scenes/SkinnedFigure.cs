using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// A small figure built in code as one skinned mesh: hips, spine, head, two arms and two legs with knees,
/// each part a box bound to its bone, with the knees, hips and waist shared between two bones so they bend
/// smoothly. Two material slots: the body and the head. Its animator plays "Idle" or, while the bool
/// "Walking" is set, "Walk" (a 0.8 s stride).
/// </summary>
public static class SkinnedFigure
{
    public const string WalkingParameter = "Walking";

    // Bone indices of the skinned mesh.
    private const int Hips = 0, Spine = 1, Head = 2, LeftArm = 3, RightArm = 4, LeftLeg = 5, RightLeg = 6, LeftShin = 7, RightShin = 8;

    private static readonly string[] s_paths =
    {
        "Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/Spine/LeftArm", "Hips/Spine/RightArm",
        "Hips/LeftLeg", "Hips/RightLeg", "Hips/LeftLeg/LeftShin", "Hips/RightLeg/RightShin",
    };

    /// <summary>The figure standing at the origin, facing +z, its feet at y 0: the root holds the animator, a
    /// child "Body" the skinned mesh renderer.</summary>
    public static SceneObject Build(string name, Material body, Material head, AnimatorController controller)
    {
        var root = new SceneObject(name);
        var bones = new Transform[s_paths.Length];
        bones[Hips] = Bone("Hips", root.Transform, new Vector3(0f, 0.92f, 0f));
        bones[Spine] = Bone("Spine", bones[Hips], new Vector3(0f, 0.08f, 0f));
        bones[Head] = Bone("Head", bones[Spine], new Vector3(0f, 0.5f, 0f));
        bones[LeftArm] = Bone("LeftArm", bones[Spine], new Vector3(-0.27f, 0.44f, 0f));
        bones[RightArm] = Bone("RightArm", bones[Spine], new Vector3(0.27f, 0.44f, 0f));
        bones[LeftLeg] = Bone("LeftLeg", bones[Hips], new Vector3(-0.12f, -0.04f, 0f));
        bones[RightLeg] = Bone("RightLeg", bones[Hips], new Vector3(0.12f, -0.04f, 0f));
        bones[LeftShin] = Bone("LeftShin", bones[LeftLeg], new Vector3(0f, -0.42f, 0f));
        bones[RightShin] = Bone("RightShin", bones[RightLeg], new Vector3(0f, -0.42f, 0f));

        var bodyObject = new SceneObject("Body");
        bodyObject.Transform.SetParent(root.Transform, false);
        var renderer = bodyObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Mesh(bones, bodyObject.Transform);
        renderer.Bones = bones;
        renderer.SharedMaterials = new Material?[] { body, head };

        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    // ---------------------------------------------------------------- the mesh

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<BoneWeight> Weights = new();
        public readonly List<int>[] Triangles = { new(), new() };

        // A box from y0 to y1 (mesh space) with its x and z sizes; each vertex weighted by its height.
        public void Box(int subMesh, Vector3 centre, Vector3 size, Func<float, BoneWeight> weight)
        {
            var h = size * 0.5f;
            Face(subMesh, centre, new Vector3(0f, 0f, h.Z), new Vector3(h.X, 0f, 0f), new Vector3(0f, h.Y, 0f), weight);
            Face(subMesh, centre, new Vector3(0f, 0f, -h.Z), new Vector3(h.X, 0f, 0f), new Vector3(0f, h.Y, 0f), weight);
            Face(subMesh, centre, new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), new Vector3(0f, h.Y, 0f), weight);
            Face(subMesh, centre, new Vector3(-h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), new Vector3(0f, h.Y, 0f), weight);
            Face(subMesh, centre, new Vector3(0f, h.Y, 0f), new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), weight);
            Face(subMesh, centre, new Vector3(0f, -h.Y, 0f), new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), weight);
        }

        private void Face(int subMesh, Vector3 centre, Vector3 outward, Vector3 u, Vector3 v, Func<float, BoneWeight> weight)
        {
            var normal = Vector3.Normalize(outward);
            var c = centre + outward;
            var corners = new[] { c - u - v, c - u + v, c + u + v, c + u - v };
            // Front faces wind clockwise seen from the side they face.
            if (Vector3.Dot(Platform.Mesh.FaceNormal(corners[0], corners[1], corners[2]), normal) < 0f) Array.Reverse(corners);
            int at = Positions.Count;
            foreach (var p in corners)
            {
                Positions.Add(p);
                Normals.Add(normal);
                Weights.Add(weight(p.Y));
            }
            Triangles[subMesh].AddRange(new[] { at, at + 1, at + 2, at, at + 2, at + 3 });
        }
    }

    // Heights in mesh space (the figure at rest at the origin): feet 0, knees 0.46, hips 0.88, waist 1.0,
    // shoulders 1.44, neck 1.5.
    private static Mesh Mesh(Transform[] bones, Transform body)
    {
        var b = new Builder();
        BoneWeight Blend(float y, float low, float high, int lower, int upper) =>
            BoneWeight.Two(lower, upper, Mathx.InverseLerp(low, high, y));
        b.Box(0, new Vector3(0f, 1.17f, 0f), new Vector3(0.44f, 0.6f, 0.24f), y => Blend(y, 0.9f, 1.1f, Hips, Spine));
        b.Box(0, new Vector3(0f, 0.9f, 0f), new Vector3(0.4f, 0.16f, 0.22f), _ => BoneWeight.One(Hips));
        b.Box(1, new Vector3(0f, 1.64f, 0.01f), new Vector3(0.26f, 0.28f, 0.26f), _ => BoneWeight.One(Head));
        foreach (var (arm, x) in new[] { (LeftArm, -0.3f), (RightArm, 0.3f) })
            b.Box(0, new Vector3(x, 1.16f, 0f), new Vector3(0.1f, 0.58f, 0.11f), y => Blend(y, 1.38f, 1.46f, arm, Spine));
        foreach (var (leg, shin, x) in new[] { (LeftLeg, LeftShin, -0.12f), (RightLeg, RightShin, 0.12f) })
        {
            b.Box(0, new Vector3(x, 0.67f, 0f), new Vector3(0.15f, 0.42f, 0.16f), y => y > 0.84f ? BoneWeight.Two(leg, Hips, 0.3f) : Blend(y, 0.44f, 0.5f, shin, leg));
            b.Box(0, new Vector3(x, 0.25f, 0.02f), new Vector3(0.13f, 0.46f, 0.15f), y => y > 0.45f ? BoneWeight.Two(shin, leg, 0.5f) : BoneWeight.One(shin));
            b.Box(0, new Vector3(x, 0.03f, 0.07f), new Vector3(0.13f, 0.06f, 0.26f), _ => BoneWeight.One(shin));
        }

        var mesh = new Mesh("Skinned Figure");
        mesh.SetVertices(b.Positions);
        mesh.SetNormals(b.Normals);
        mesh.BoneWeights = b.Weights.ToArray();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(b.Triangles[0], 0);
        mesh.SetTriangles(b.Triangles[1], 1);
        // Bound where the bones stand now: mesh space to each bone's space.
        var poses = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            Matrix4x4.Invert(bones[i].LocalToWorldMatrix, out var worldToBone);
            poses[i] = body.LocalToWorldMatrix * worldToBone;
        }
        mesh.BindPoses = poses;
        return mesh;
    }

    // ---------------------------------------------------------------- animation

    /// <summary>"Idle" (a slow breath) and "Walk" (legs and arms swinging, the hips bobbing), switched by the
    /// bool "Walking".</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Skinned Figure");
        controller.AddBool(WalkingParameter);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var walk = layer.AddState("Walk", Walk());
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0f, WalkingParameter).WithDuration(0.15f);
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, WalkingParameter).WithDuration(0.25f);
        return controller;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        for (int k = 0; k <= 2; k++)
        {
            float breath = k == 1 ? 1f : 0f;
            Pose(clip, k, 0f, 0f, 0f, 0f, 0f, 0.92f - 0.01f * breath, 4f + 3f * breath);
        }
        return clip;
    }

    private static AnimationClip Walk()
    {
        var clip = new AnimationClip("Walk") { WrapMode = WrapMode.Loop };
        const float length = 0.8f;
        for (int k = 0; k <= 8; k++)
        {
            float phase = k / 8f * MathF.PI * 2f;
            float swing = MathF.Sin(phase);
            // Each knee bends while its leg swings forward.
            float kneeL = 40f * MathF.Max(0f, MathF.Sin(phase + 1.2f));
            float kneeR = 40f * MathF.Max(0f, MathF.Sin(phase + 1.2f + MathF.PI));
            Pose(clip, k * length / 8f, 28f * swing, -28f * swing, -32f * swing, kneeL, kneeR, 0.92f + 0.03f * MathF.Abs(MathF.Cos(phase)), 6f);
        }
        return clip;
    }

    // Every clip keys every bone, so the two blend cleanly. Arms and legs swing about x (the right leg opposite
    // the left), the hips sit at the given height and the spine leans forward by the given degrees.
    private static void Pose(AnimationClip clip, float t, float leftArm, float rightArm, float leftLeg, float kneeL, float kneeR, float hipsHeight, float lean)
    {
        clip.AddPositionKey(s_paths[Hips], t, new Vector3(0f, hipsHeight, 0f));
        clip.AddRotationKey(s_paths[Spine], t, new Vector3(lean, 0f, 0f));
        clip.AddRotationKey(s_paths[Head], t, new Vector3(-lean * 0.5f, 0f, 0f));
        clip.AddRotationKey(s_paths[LeftArm], t, new Vector3(leftArm, 0f, -6f));
        clip.AddRotationKey(s_paths[RightArm], t, new Vector3(rightArm, 0f, 6f));
        clip.AddRotationKey(s_paths[LeftLeg], t, new Vector3(leftLeg, 0f, 0f));
        clip.AddRotationKey(s_paths[RightLeg], t, new Vector3(-leftLeg, 0f, 0f));
        clip.AddRotationKey(s_paths[LeftShin], t, new Vector3(kneeL, 0f, 0f));
        clip.AddRotationKey(s_paths[RightShin], t, new Vector3(kneeR, 0f, 0f));
    }
}
