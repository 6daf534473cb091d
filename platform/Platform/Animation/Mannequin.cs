using System.Numerics;

namespace Platform;

/// <summary>
/// A humanoid built in code: an object with an <see cref="Animator"/> and the bones of <see cref="HumanBone"/>
/// below it (the root stands on the ground at its origin, facing +z, about 1.8 tall; bones have identity
/// rest rotations with the arms held out to the sides), segment meshes per bone with one tintable material,
/// and a face on the head whose expressions are blend shapes.
/// </summary>
public static partial class Mannequin
{
    /// <summary>The face's blend shapes, in index order.</summary>
    public static readonly string[] FaceShapes =
    {
        "EyeClosedR", "EyeClosedL", "EyesClosed", "Smirk", "SmileOpenMouth", "Happy", "SmileTeeth",
        "SadMouthOpen", "SadMouthClosed", "Serious", "Growl", "SeriousAngry", "AngryMouthClosed", "AngryMouthOpen",
        "smile", "frown", "blink", "surprise",
    };

    /// <summary>Name of the face object below the head.</summary>
    public const string FaceName = "Face";

    internal readonly struct BoneSpec
    {
        public readonly HumanBone Bone;
        public readonly HumanBone? Parent;
        public readonly Vector3 Local;

        public BoneSpec(HumanBone bone, HumanBone? parent, Vector3 local)
        {
            Bone = bone;
            Parent = parent;
            Local = local;
        }
    }

    // Parents come before their children.
    internal static readonly BoneSpec[] Skeleton =
    {
        new(HumanBone.Hips, null, new Vector3(0f, 1.0f, 0f)),
        new(HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.12f, 0f)),
        new(HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.2f, 0f)),
        new(HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.26f, 0f)),
        new(HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.1f, 0f)),
        new(HumanBone.LeftShoulder, HumanBone.Chest, new Vector3(-0.06f, 0.2f, 0f)),
        new(HumanBone.LeftUpperArm, HumanBone.LeftShoulder, new Vector3(-0.13f, 0f, 0f)),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(-0.28f, 0f, 0f)),
        new(HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(-0.25f, 0f, 0f)),
        new(HumanBone.RightShoulder, HumanBone.Chest, new Vector3(0.06f, 0.2f, 0f)),
        new(HumanBone.RightUpperArm, HumanBone.RightShoulder, new Vector3(0.13f, 0f, 0f)),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0.28f, 0f, 0f)),
        new(HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0.25f, 0f, 0f)),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.1f, -0.06f, 0f)),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -0.44f, 0f)),
        new(HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -0.43f, 0f)),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.1f, -0.06f, 0f)),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -0.44f, 0f)),
        new(HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -0.43f, 0f)),
    };

    public const float HeadRadius = 0.12f;

    private static readonly string[] s_paths = BuildPaths();

    private static string[] BuildPaths()
    {
        var paths = new string[Skeleton.Length];
        foreach (var s in Skeleton)
            paths[(int)s.Bone] = s.Parent is { } p ? paths[(int)p] + "/" + s.Bone : s.Bone.ToString();
        return paths;
    }

    /// <summary>The path of a bone below the mannequin's root ("Hips/Spine/Chest").</summary>
    public static string PathOf(HumanBone bone) => s_paths[(int)bone];

    /// <summary>The path of the face object below the root.</summary>
    public static string FacePath => PathOf(HumanBone.Head) + "/" + FaceName;

    /// <summary>The bones, the animator (without a controller) and the face's blend shapes, without meshes.</summary>
    public static SceneObject CreateSkeleton(string name)
    {
        var root = new SceneObject(name);
        var bones = new Transform[Skeleton.Length];
        foreach (var s in Skeleton)
        {
            var o = new SceneObject(s.Bone.ToString());
            var t = o.Transform;
            t.SetParent(s.Parent is { } p ? bones[(int)p] : root.Transform, false);
            t.LocalPosition = s.Local;
            bones[(int)s.Bone] = t;
        }
        var face = new SceneObject(FaceName);
        face.Transform.SetParent(bones[(int)HumanBone.Head], false);
        face.Transform.LocalPosition = new Vector3(0f, 0.1f, HeadRadius - 0.002f);
        AddFaceShapes(face);
        root.AddComponent<Animator>();
        return root;
    }

    private static BlendShapeRenderer AddFaceShapes(SceneObject face)
    {
        var shapes = face.AddComponent<BlendShapeRenderer>();
        var geo = FaceGeometry.Instance;
        foreach (var shapeName in FaceShapes) shapes.AddBlendShape(new BlendShape(shapeName, geo.Delta(shapeName)));
        return shapes;
    }

    /// <summary>
    /// The vertices of a simple face drawn on a plane (x right, y up, facing +z): two eyes (upper and
    /// lower lid rows), two brows and a mouth (upper and lower lip rows); the blend shapes move those rows.
    /// </summary>
    internal sealed class FaceGeometry
    {
        public static readonly FaceGeometry Instance = new();

        public readonly Vector3[] Vertices;
        public readonly int[] Triangles;

        // Index ranges of the parts.
        private const int EyeCols = 5, MouthCols = 7, BrowCols = 3;
        private readonly int _eyeR, _eyeL, _mouth, _browR, _browL;

        private const float EyeX = 0.045f, EyeY = 0.005f, EyeW = 0.03f, EyeH = 0.013f;
        private const float MouthY = -0.06f, MouthW = 0.07f, MouthGap = 0.004f;
        private const float BrowY = 0.035f, BrowW = 0.034f, BrowH = 0.006f;

        private FaceGeometry()
        {
            var v = new List<Vector3>();
            var tris = new List<int>();
            _eyeR = Strip(v, tris, EyeCols, i => Eye(EyeX, i, true), i => Eye(EyeX, i, false));
            _eyeL = Strip(v, tris, EyeCols, i => Eye(-EyeX, i, true), i => Eye(-EyeX, i, false));
            _mouth = Strip(v, tris, MouthCols, i => Mouth(i, true), i => Mouth(i, false));
            _browR = Strip(v, tris, BrowCols, i => Brow(EyeX, i, true), i => Brow(EyeX, i, false));
            _browL = Strip(v, tris, BrowCols, i => Brow(-EyeX, i, true), i => Brow(-EyeX, i, false));
            Vertices = v.ToArray();
            Triangles = tris.ToArray();
        }

        private static float U(int i, int cols) => i / (float)(cols - 1) * 2f - 1f; // -1..1

        private static Vector3 Eye(float cx, int i, bool upper)
        {
            float u = U(i, EyeCols);
            float h = EyeH * MathF.Sqrt(MathF.Max(0f, 1f - u * u));
            return new Vector3(cx + u * EyeW * 0.5f, EyeY + (upper ? h : -h), 0f);
        }

        private static Vector3 Mouth(int i, bool upper)
        {
            float u = U(i, MouthCols);
            float inner = 1f - u * u;
            return new Vector3(u * MouthW * 0.5f, MouthY + (upper ? MouthGap * inner : -MouthGap * inner - 0.002f * inner), 0f);
        }

        private static Vector3 Brow(float cx, int i, bool upper)
        {
            float u = U(i, BrowCols);
            return new Vector3(cx + u * BrowW * 0.5f, BrowY + (upper ? BrowH * 0.5f : -BrowH * 0.5f) + 0.004f * (1f - u * u), 0f);
        }

        // A strip of quads between an upper and a lower row; both windings so it shows from either side.
        private static int Strip(List<Vector3> v, List<int> tris, int cols, Func<int, Vector3> upper, Func<int, Vector3> lower)
        {
            int start = v.Count;
            for (int i = 0; i < cols; i++) v.Add(upper(i));
            for (int i = 0; i < cols; i++) v.Add(lower(i));
            for (int i = 0; i < cols - 1; i++)
            {
                int a = start + i, b = start + i + 1, c = start + cols + i, d = start + cols + i + 1;
                tris.AddRange(new[] { a, b, c, b, d, c });
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
            return start;
        }

        /// <summary>The vertex offsets of a shape (all zero for unknown names).</summary>
        public Vector3[] Delta(string shape)
        {
            var d = new Vector3[Vertices.Length];
            switch (shape)
            {
                case "EyeClosedR": CloseEye(d, _eyeR); break;
                case "EyeClosedL": CloseEye(d, _eyeL); break;
                case "EyesClosed":
                case "blink": CloseEye(d, _eyeR); CloseEye(d, _eyeL); break;
                case "Smirk": MouthCurve(d, 0.012f, -0.004f, 0f, 0.5f); break;
                case "SmileOpenMouth": MouthCurve(d, 0.016f, 0f, 0.018f, 0f); Brows(d, 0.004f, 0.004f); break;
                case "Happy": MouthCurve(d, 0.014f, 0f, 0.006f, 0f); SquintEyes(d, 0.4f); Brows(d, 0.002f, 0.005f); break;
                case "SmileTeeth": MouthCurve(d, 0.015f, 0f, 0.01f, 0f); Widen(d, 0.012f); break;
                case "smile": MouthCurve(d, 0.015f, -0.002f, 0f, 0f); break;
                case "SadMouthOpen": MouthCurve(d, -0.012f, 0f, 0.012f, 0f); Brows(d, 0f, 0.008f); break;
                case "SadMouthClosed":
                case "frown": MouthCurve(d, -0.014f, 0.002f, 0f, 0f); Brows(d, 0f, 0.007f); break;
                case "Serious": Widen(d, -0.012f); Brows(d, -0.003f, -0.002f); break;
                case "Growl": MouthCurve(d, -0.006f, 0f, 0.01f, 0f); Widen(d, 0.008f); Brows(d, -0.004f, -0.008f); break;
                case "SeriousAngry": Brows(d, -0.002f, -0.009f); Widen(d, -0.01f); break;
                case "AngryMouthClosed": MouthCurve(d, -0.01f, 0f, 0f, 0f); Brows(d, 0f, -0.01f); break;
                case "AngryMouthOpen": MouthCurve(d, -0.01f, 0f, 0.016f, 0f); Brows(d, 0f, -0.01f); break;
                case "surprise": OpenMouth(d); WidenEyes(d); Brows(d, 0.012f, 0.012f); break;
            }
            return d;
        }

        private static void CloseEye(Vector3[] d, int start)
        {
            for (int i = 0; i < EyeCols; i++)
            {
                var up = Eye(0f, i, true);
                var lo = Eye(0f, i, false);
                float meet = lo.Y + (up.Y - lo.Y) * 0.2f;
                d[start + i].Y += meet - up.Y;
                d[start + EyeCols + i].Y += meet - lo.Y;
            }
        }

        private static void SquintEyes(Vector3[] d, float amount)
        {
            foreach (int start in new[] { Instance0EyeR, Instance0EyeL })
                for (int i = 0; i < EyeCols; i++)
                {
                    float h = Eye(0f, i, true).Y - EyeY;
                    d[start + EyeCols + i].Y += h * 2f * amount;
                }
        }

        private static void WidenEyes(Vector3[] d)
        {
            foreach (int start in new[] { Instance0EyeR, Instance0EyeL })
                for (int i = 0; i < EyeCols; i++)
                {
                    float h = Eye(0f, i, true).Y - EyeY;
                    d[start + i].Y += h * 0.6f;
                    d[start + EyeCols + i].Y -= h * 0.4f;
                }
        }

        // Eye strips are laid out first: right eye at 0, left eye after it.
        private const int Instance0EyeR = 0;
        private const int Instance0EyeL = EyeCols * 2;
        private const int MouthStart = EyeCols * 4;
        private const int BrowRStart = MouthStart + MouthCols * 2;
        private const int BrowLStart = BrowRStart + BrowCols * 2;

        // Corners up by "corners" (down when negative), centre by "centre", lower lip down by "open",
        // an asymmetric smirk lifting one side by "oneSided".
        private static void MouthCurve(Vector3[] d, float corners, float centre, float open, float oneSided)
        {
            for (int i = 0; i < MouthCols; i++)
            {
                float u = U(i, MouthCols);
                float side = u * u;
                float lift = corners * side + centre * (1f - side);
                if (oneSided > 0f) lift *= u > 0f ? 1f : 1f - oneSided * 2f;
                d[MouthStart + i].Y += lift;
                d[MouthStart + MouthCols + i].Y += lift - open * (1f - side);
            }
        }

        private static void Widen(Vector3[] d, float amount)
        {
            for (int i = 0; i < MouthCols; i++)
            {
                float u = U(i, MouthCols);
                d[MouthStart + i].X += u * amount * 0.5f;
                d[MouthStart + MouthCols + i].X += u * amount * 0.5f;
            }
        }

        private static void OpenMouth(Vector3[] d)
        {
            for (int i = 0; i < MouthCols; i++)
            {
                float u = U(i, MouthCols);
                float inner = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
                d[MouthStart + i].X -= u * MouthW * 0.2f;
                d[MouthStart + MouthCols + i].X -= u * MouthW * 0.2f;
                d[MouthStart + i].Y += 0.008f * inner;
                d[MouthStart + MouthCols + i].Y -= 0.02f * inner;
            }
        }

        // Outer ends of the brows up by "outer", inner ends up by "inner" (down when negative).
        private static void Brows(Vector3[] d, float outer, float inner)
        {
            for (int side = 0; side < 2; side++)
            {
                int start = side == 0 ? BrowRStart : BrowLStart;
                for (int i = 0; i < BrowCols; i++)
                {
                    float u = U(i, BrowCols);
                    // For the right brow (+x) the inner end is at u = -1; mirrored for the left one.
                    float toInner = side == 0 ? (1f - u) * 0.5f : (1f + u) * 0.5f;
                    float lift = inner * toInner + outer * (1f - toInner);
                    d[start + i].Y += lift;
                    d[start + BrowCols + i].Y += lift;
                }
            }
        }
    }
}
