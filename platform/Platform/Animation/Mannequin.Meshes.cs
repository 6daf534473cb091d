using System.Numerics;

namespace Platform;

public static partial class Mannequin
{
    private enum Shape { Capsule, Sphere, Box }

    private readonly struct Segment
    {
        public readonly HumanBone Bone;
        public readonly Shape Shape;
        public readonly Vector3 Center;
        public readonly Vector3 Scale;
        public readonly Vector3 Euler;

        public Segment(HumanBone bone, Shape shape, Vector3 center, Vector3 scale, Vector3 euler = default)
        {
            Bone = bone;
            Shape = shape;
            Center = center;
            Scale = scale;
            Euler = euler;
        }
    }

    // Capsules are 2 long (with their caps) along y and 1 wide; spheres and boxes are 1 across.
    private static readonly Segment[] s_segments = BuildSegments();

    private static Segment[] BuildSegments()
    {
        var list = new List<Segment>
        {
            new(HumanBone.Hips, Shape.Sphere, new Vector3(0f, 0.01f, 0f), new Vector3(0.32f, 0.2f, 0.2f)),
            new(HumanBone.Spine, Shape.Capsule, new Vector3(0f, 0.1f, 0f), new Vector3(0.27f, 0.11f, 0.17f)),
            new(HumanBone.Chest, Shape.Capsule, new Vector3(0f, 0.12f, 0f), new Vector3(0.36f, 0.15f, 0.21f)),
            new(HumanBone.Neck, Shape.Capsule, new Vector3(0f, 0.04f, 0f), new Vector3(0.08f, 0.06f, 0.08f)),
            new(HumanBone.Head, Shape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.21f, 0.25f, 0.22f)),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            HumanBone B(string part) => Enum.Parse<HumanBone>((left ? "Left" : "Right") + part);
            var across = new Vector3(0f, 0f, 90f);
            list.Add(new(B("Shoulder"), Shape.Sphere, new Vector3(side * 0.1f, 0f, 0f), new Vector3(0.11f)));
            list.Add(new(B("UpperArm"), Shape.Capsule, new Vector3(side * 0.14f, 0f, 0f), new Vector3(0.095f, 0.155f, 0.095f), across));
            list.Add(new(B("LowerArm"), Shape.Capsule, new Vector3(side * 0.125f, 0f, 0f), new Vector3(0.08f, 0.14f, 0.08f), across));
            list.Add(new(B("Hand"), Shape.Box, new Vector3(side * 0.07f, 0f, 0f), new Vector3(0.12f, 0.045f, 0.08f)));
            list.Add(new(B("UpperLeg"), Shape.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.245f, 0.15f)));
            list.Add(new(B("LowerLeg"), Shape.Capsule, new Vector3(0f, -0.215f, 0f), new Vector3(0.115f, 0.235f, 0.115f)));
            list.Add(new(B("Foot"), Shape.Box, new Vector3(0f, -0.035f, 0.05f), new Vector3(0.1f, 0.07f, 0.24f)));
        }
        return list.ToArray();
    }

    /// <summary>
    /// A complete mannequin: the skeleton, a segment mesh per bone drawn with one material tinted
    /// <paramref name="tint"/> (shared by the segments, so changing its colour recolours the figure), a face
    /// on the head with its blend shapes, and the animator running <paramref name="controller"/>
    /// (<see cref="MannequinController.Create"/> when none is given).
    /// </summary>
    public static SceneObject Create(string name, Color tint, AnimatorController? controller = null)
    {
        var root = CreateSkeleton(name);
        var animator = root.GetComponent<Animator>()!;
        var body = new Material(DefaultMaterials.Lit) { Name = name + " Body", Color = tint };
        foreach (var seg in s_segments)
        {
            var bone = animator.GetBoneTransform(seg.Bone)!;
            var o = new SceneObject(seg.Bone + "Mesh");
            o.Transform.SetParent(bone, false);
            o.Transform.LocalPosition = seg.Center;
            o.Transform.LocalRotation = Rotations.Euler(seg.Euler);
            o.Transform.LocalScale = seg.Scale;
            o.AddComponent<MeshFilter>().SharedMesh = seg.Shape switch
            {
                Shape.Capsule => PrimitiveMeshes.Capsule,
                Shape.Sphere => PrimitiveMeshes.Sphere,
                _ => PrimitiveMeshes.Cube,
            };
            o.AddComponent<MeshRenderer>().SharedMaterial = body;
        }

        AddFaceMesh(animator.Transform.Find(FacePath)!.SceneObject, name);
        animator.Controller = controller ?? MannequinController.Create();
        return root;
    }

    /// <summary>A face on its own (eyes, brows and mouth on a plane facing +z, about 0.14 wide, drawn dark)
    /// with the blend shapes of <see cref="FaceShapes"/>; scale it for a close-up.</summary>
    public static SceneObject CreateFace(string name)
    {
        var face = new SceneObject(name);
        AddFaceShapes(face);
        AddFaceMesh(face, name);
        return face;
    }

    private static void AddFaceMesh(SceneObject face, string name)
    {
        var mesh = new Mesh(name + " Face");
        var geo = FaceGeometry.Instance;
        mesh.SetVertices(geo.Vertices);
        mesh.SetTriangles(geo.Triangles, 0);
        var normals = new Vector3[geo.Vertices.Length];
        Array.Fill(normals, Vector3.UnitZ);
        mesh.SetNormals(normals);
        mesh.RecalculateBounds();
        face.AddComponent<MeshFilter>().SharedMesh = mesh;
        face.AddComponent<MeshRenderer>().SharedMaterial = new Material(DefaultMaterials.Lit) { Name = name + " Face", Color = new Color(0.12f, 0.1f, 0.12f) };
        face.GetComponent<BlendShapeRenderer>()!.SharedMesh = mesh;
    }

    /// <summary>The body material of a mannequin made by <see cref="Create"/> (null for a bare skeleton).</summary>
    public static Material? BodyMaterial(SceneObject mannequin)
    {
        var hips = mannequin.Transform.Find(PathOf(HumanBone.Hips));
        var seg = hips?.Find(HumanBone.Hips + "Mesh");
        return seg?.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
    }
}
