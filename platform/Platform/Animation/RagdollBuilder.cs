using System.Numerics;

namespace Platform;

/// <summary>
/// Builds the physical side of a humanoid's ragdoll: rigid bodies, colliders and joints on the main bones,
/// driven by a <see cref="RagdollUtility"/> on the root.
/// </summary>
public static class RagdollBuilder
{
    private enum Link { None, Character, Hinge }

    private readonly struct Part
    {
        public readonly HumanBone Bone;
        public readonly HumanBone? End;   // the bone whose origin ends the segment
        public readonly float Radius;     // capsule radius for a 1.8 tall figure
        public readonly float Weight;     // share of the total mass
        public readonly Link Link;
        public readonly float Swing, LowTwist, HighTwist; // character joints; hinges use Swing as their bend

        public Part(HumanBone bone, HumanBone? end, float radius, float weight, Link link, float swing = 0f, float lowTwist = 0f, float highTwist = 0f)
        {
            Bone = bone;
            End = end;
            Radius = radius;
            Weight = weight;
            Link = link;
            Swing = swing;
            LowTwist = lowTwist;
            HighTwist = highTwist;
        }
    }

    // Parents come before their children. Hands and feet ride on the lower limbs; the chest and neck ride on the spine.
    private static readonly Part[] s_parts =
    {
        new(HumanBone.Hips, HumanBone.Spine, 0f, 14f, Link.None),
        new(HumanBone.Spine, HumanBone.Neck, 0f, 28f, Link.Character, 30f, -25f, 25f),
        new(HumanBone.Head, null, 0.12f, 8f, Link.Character, 45f, -60f, 60f),
        new(HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, 0.05f, 3f, Link.Character, 90f, -60f, 60f),
        new(HumanBone.LeftLowerArm, HumanBone.LeftHand, 0.045f, 2.5f, Link.Hinge, 150f),
        new(HumanBone.RightUpperArm, HumanBone.RightLowerArm, 0.05f, 3f, Link.Character, 90f, -60f, 60f),
        new(HumanBone.RightLowerArm, HumanBone.RightHand, 0.045f, 2.5f, Link.Hinge, 150f),
        new(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, 0.07f, 10f, Link.Character, 75f, -30f, 30f),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 0.055f, 6f, Link.Hinge, 140f),
        new(HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, 0.07f, 10f, Link.Character, 75f, -30f, 30f),
        new(HumanBone.RightLowerLeg, HumanBone.RightFoot, 0.055f, 6f, Link.Hinge, 140f),
    };

    // Hips to head of the code-built mannequin; sizes above are for that figure and scale with it.
    private const float ReferenceTorso = 0.68f;

    /// <summary>
    /// Gives the main bones of the humanoid below <paramref name="mannequinRoot"/> (hips, spine, head, upper and
    /// lower arms and legs) a kinematic rigid body, colliders sized from the bone segments (hands and feet get
    /// boxes on the lower limbs' bodies), and a joint to the parent bone's body: character joints with swing and
    /// twist limits, hinges for elbows and knees. <paramref name="totalMass"/> is split by segment. The colliders
    /// of the ragdoll ignore each other. Build in the rest pose: the joint limits are measured from the pose the
    /// bones have now. Returns the root's <see cref="RagdollUtility"/> (added when missing; an already built one is
    /// returned unchanged), or null with an error when the root has no hips bone.
    /// </summary>
    public static RagdollUtility? Build(SceneObject mannequinRoot, float totalMass = 60f)
    {
        if (mannequinRoot == null || !mannequinRoot.IsAlive)
        {
            Log.Error("RagdollBuilder.Build: no root object");
            return null;
        }
        var existing = mannequinRoot.GetComponent<RagdollUtility>();
        if (existing != null && existing.Bones.Count > 0) return existing;

        var root = mannequinRoot.Transform;
        var bones = new Transform?[Enum.GetValues<HumanBone>().Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var name = ((HumanBone)i).ToString();
            bones[i] = root.SceneObject.Name == name ? root : root.FindDeep(name);
        }
        if (bones[(int)HumanBone.Hips] == null)
        {
            Log.Error("RagdollBuilder.Build: \"" + mannequinRoot.Name + "\" has no Hips bone", mannequinRoot);
            return null;
        }
        if (!float.IsFinite(totalMass) || totalMass <= 0f)
        {
            Log.Error("RagdollBuilder.Build: total mass must be positive, using 60", mannequinRoot);
            totalMass = 60f;
        }

        var hips = bones[(int)HumanBone.Hips]!;
        var head = bones[(int)HumanBone.Head];
        float scale = head != null ? Vector3.Distance(hips.Position, head.Position) / ReferenceTorso : 1f;
        if (!(scale > 1e-3f)) scale = 1f;

        float weightSum = 0f;
        foreach (var p in s_parts)
            if (bones[(int)p.Bone] != null) weightSum += p.Weight;

        var utility = existing ?? mannequinRoot.AddComponent<RagdollUtility>();
        utility.Animator ??= mannequinRoot.GetComponentInChildren<Animator>(true);
        utility.Bones.Clear();
        utility.JointPose.Clear();

        var colliders = new List<Collider>();
        var bodyOf = new Rigidbody?[bones.Length];
        foreach (var p in s_parts)
        {
            var t = bones[(int)p.Bone];
            if (t == null) continue;
            var end = p.End is { } e ? EndOf(bones, e) : null;
            var rb = t.SceneObject.GetComponent<Rigidbody>() ?? t.SceneObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = totalMass * p.Weight / weightSum;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.6f;
            rb.MaxAngularVelocity = 20f;
            bodyOf[(int)p.Bone] = rb;
            AddColliders(p, t, end, bones, root, scale, colliders);

            Joint? joint = null;
            var parentBody = ParentBody(t, bodyOf, bones);
            if (p.Link != Link.None && parentBody != null)
                joint = AddJoint(p, t, end, root, parentBody);
            utility.Bones.Add(new RagdollBone { Bone = t, Rigidbody = rb, Joint = joint });
        }

        RecordJointPose(utility, bones, bodyOf);

        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
        return utility;
    }

    // The pose of the bones with bodies and of the bones between them: what sets the bodies' relative poses.
    private static void RecordJointPose(RagdollUtility utility, Transform?[] bones, Rigidbody?[] bodyOf)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t == null || !CarriesBody(t, bones, bodyOf)) continue;
            utility.JointPose.Add(new RagdollPoseBone { Bone = t, LocalPosition = t.LocalPosition, LocalRotation = t.LocalRotation });
        }
    }

    private static bool CarriesBody(Transform t, Transform?[] bones, Rigidbody?[] bodyOf)
    {
        for (int i = 0; i < bones.Length; i++)
            if (bodyOf[i] != null && bones[i]!.IsChildOf(t)) return true;
        return false;
    }

    // The end of a segment: the named bone, or for a spine without a neck the head (else the chest).
    private static Transform? EndOf(Transform?[] bones, HumanBone end)
    {
        var t = bones[(int)end];
        if (t != null) return t;
        return end == HumanBone.Neck ? bones[(int)HumanBone.Head] ?? bones[(int)HumanBone.Chest] : null;
    }

    private static Rigidbody? ParentBody(Transform t, Rigidbody?[] bodyOf, Transform?[] bones)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            for (int i = 0; i < bones.Length; i++)
                if (bones[i] == p && bodyOf[i] != null) return bodyOf[i];
        return null;
    }

    private static void AddColliders(in Part p, Transform t, Transform? end, Transform?[] bones, Transform root, float scale, List<Collider> into)
    {
        var o = t.SceneObject;
        switch (p.Bone)
        {
            case HumanBone.Hips:
            {
                // A box from the hip joints up to the spine, as wide as the legs apart plus a leg.
                var l = bones[(int)HumanBone.LeftUpperLeg];
                var r = bones[(int)HumanBone.RightUpperLeg];
                var top = end != null ? t.InverseTransformPoint(end.Position) : new Vector3(0f, 0.12f * scale, 0f);
                var legs = l != null && r != null ? (t.InverseTransformPoint(l.Position) + t.InverseTransformPoint(r.Position)) * 0.5f : new Vector3(0f, -0.06f * scale, 0f);
                float width = l != null && r != null ? Vector3.Distance(l.Position, r.Position) + 0.12f * scale : 0.32f * scale;
                var box = o.AddComponent<BoxCollider>();
                box.Center = (top + legs) * 0.5f;
                box.Size = Oriented(t, root, width, MathF.Abs(top.Y - legs.Y) + 0.08f * scale, 0.2f * scale);
                into.Add(box);
                break;
            }
            case HumanBone.Spine:
            {
                var top = end != null ? t.InverseTransformPoint(end.Position) : new Vector3(0f, 0.46f * scale, 0f);
                var box = o.AddComponent<BoxCollider>();
                box.Center = top * 0.5f;
                box.Size = Oriented(t, root, 0.3f * scale, top.Length(), 0.2f * scale);
                into.Add(box);
                break;
            }
            case HumanBone.Head:
            {
                var sphere = o.AddComponent<SphereCollider>();
                float radius = p.Radius * scale;
                sphere.Radius = radius;
                sphere.Center = t.InverseTransformDirection(root.Up) * (radius * 0.85f);
                into.Add(sphere);
                break;
            }
            default:
            {
                float radius = p.Radius * scale;
                var seg = end != null ? t.InverseTransformPoint(end.Position) : t.InverseTransformDirection(-root.Up) * (0.3f * scale);
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Direction = MainAxis(seg);
                capsule.Radius = radius;
                capsule.Height = seg.Length() + radius;
                capsule.Center = seg * 0.5f;
                into.Add(capsule);
                if (end != null && p.Link == Link.Hinge) AddExtremity(t, seg, root, scale, into);
                break;
            }
        }
    }

    // A box for the hand or foot on the lower limb's own object, at the far end of its segment. On the limb itself
    // rather than on the hand or foot: an animated wrist or ankle would otherwise reshape the body every frame.
    private static void AddExtremity(Transform lower, Vector3 seg, Transform root, float scale, List<Collider> into)
    {
        var box = lower.SceneObject.AddComponent<BoxCollider>();
        if (MainAxis(seg) != 1)
        {
            // A hand: along the forearm, flat like a palm.
            var dir = Vector3.Normalize(seg);
            box.Center = seg + dir * (0.07f * scale);
            box.Size = Vector3.Abs(dir) * (0.14f * scale)
                + Vector3.Abs(lower.InverseTransformDirection(root.Up)) * (0.05f * scale)
                + Vector3.Abs(lower.InverseTransformDirection(root.Forward)) * (0.09f * scale);
        }
        else
        {
            // A foot: below the ankle, reaching forward.
            box.Center = seg + lower.InverseTransformDirection(-root.Up) * (0.035f * scale) + lower.InverseTransformDirection(root.Forward) * (0.05f * scale);
            box.Size = Oriented(lower, root, 0.1f * scale, 0.07f * scale, 0.24f * scale);
        }
        into.Add(box);
    }

    // Box size given along the root's right, up and forward, in the bone's local axes.
    private static Vector3 Oriented(Transform t, Transform root, float right, float up, float forward) =>
        Vector3.Abs(t.InverseTransformDirection(root.Right)) * right
        + Vector3.Abs(t.InverseTransformDirection(root.Up)) * up
        + Vector3.Abs(t.InverseTransformDirection(root.Forward)) * forward;

    private static int MainAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    private static Joint AddJoint(in Part p, Transform t, Transform? end, Transform root, Rigidbody parentBody)
    {
        var o = t.SceneObject;
        var seg = end != null ? t.InverseTransformPoint(end.Position) : t.InverseTransformDirection(root.Up);
        if (seg.LengthSquared() < 1e-10f) seg = Vector3.UnitY;
        seg = Vector3.Normalize(seg);
        Joint joint;
        if (p.Link == Link.Hinge)
        {
            // Elbows bend the forearm forward, knees bend the shin back; the hinge turns the segment toward that
            // side for positive angles.
            bool arm = p.Bone is HumanBone.LeftLowerArm or HumanBone.RightLowerArm;
            var toward = t.InverseTransformDirection(arm ? root.Forward : -root.Forward);
            var axis = Vector3.Cross(seg, toward);
            if (axis.LengthSquared() < 1e-8f) axis = t.InverseTransformDirection(root.Right);
            var hinge = o.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.Normalize(axis);
            hinge.UseLimits = true;
            // A hinge's angle grows as this body turns negatively about the axis against the connected one.
            hinge.MinAngle = -p.Swing;
            hinge.MaxAngle = 2f;
            joint = hinge;
        }
        else
        {
            var cj = o.AddComponent<CharacterJoint>();
            cj.Axis = seg;
            cj.SwingLimit = p.Swing;
            cj.LowTwistLimit = p.LowTwist;
            cj.HighTwistLimit = p.HighTwist;
            joint = cj;
        }
        joint.Anchor = Vector3.Zero;
        joint.ConnectedBody = parentBody;
        // The ragdoll utility forms the joints when it turns physical.
        joint.Enabled = false;
        return joint;
    }
}
