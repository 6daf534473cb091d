using System.Numerics;

namespace Platform;

public enum FullBodyBipedEffector { Body, LeftHand, RightHand, LeftFoot, RightFoot }

public enum FullBodyBipedChain { LeftArm = 0, RightArm = 1, LeftLeg = 2, RightLeg = 3 }

/// <summary>Where a body part should go: a target (or a position and rotation) and how strongly.</summary>
[Serializable]
public sealed class IKEffector
{
    public Transform? Bone;
    public Transform? Target;
    public float PositionWeight = 1f;
    public float RotationWeight;

    /// <summary>The goal used when no target is set and <see cref="UsePosition"/> is on (world).</summary>
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public bool UsePosition;

    /// <summary>An effector works with a live target, or without one on its own position.</summary>
    internal bool Active(out Vector3 pos, out Quaternion rot)
    {
        if (Target != null && Target.IsAlive) { pos = Target.Position; rot = Target.Rotation; return true; }
        pos = Position;
        rot = Rotation;
        return Target is null && UsePosition;
    }
}

/// <summary>Pulls the middle joint of a limb (elbow or knee) toward a goal.</summary>
[Serializable]
public sealed class IKBendConstraint
{
    public Transform? BendGoal;
    public float Weight;
}

/// <summary>One limb of the full-body solver: three bones and a bend constraint.</summary>
[Serializable]
public sealed class FBIKChain
{
    public Transform? Bone1;
    public Transform? Bone2;
    public Transform? Bone3;
    public IKBendConstraint BendConstraint = new();

    /// <summary>Bend used when the limb is straight, in the space of Bone1's parent.</summary>
    public Vector3 BendDirectionHint;
}

/// <summary>
/// Full-body biped solver, approximated: first the body effector moves the pelvis toward its target
/// (position weight × solver weight; its rotation weight turns the pelvis), carrying the whole skeleton;
/// then each limb is solved as a two-bone chain toward its hand or foot effector, bending toward its bend
/// goal by the bend weight, legs before arms. The limbs do not pull the body and the spine does not bend:
/// an effector beyond reach leaves its limb straight, pointing at it.
/// </summary>
[Serializable]
public sealed class IKSolverFullBodyBiped : IKSolver
{
    public Transform? Root;
    public Transform? Pelvis;

    public IKEffector BodyEffector = new();
    public IKEffector LeftHandEffector = new();
    public IKEffector RightHandEffector = new();
    public IKEffector LeftFootEffector = new();
    public IKEffector RightFootEffector = new();

    /// <summary>The limbs: left arm 0, right arm 1, left leg 2, right leg 3.</summary>
    public FBIKChain[] Chain =
    {
        new() { BendDirectionHint = -Vector3.UnitZ },
        new() { BendDirectionHint = -Vector3.UnitZ },
        new() { BendDirectionHint = Vector3.UnitZ },
        new() { BendDirectionHint = Vector3.UnitZ },
    };

    public IKEffector GetEffector(FullBodyBipedEffector e) => e switch
    {
        FullBodyBipedEffector.Body => BodyEffector,
        FullBodyBipedEffector.LeftHand => LeftHandEffector,
        FullBodyBipedEffector.RightHand => RightHandEffector,
        FullBodyBipedEffector.LeftFoot => LeftFootEffector,
        _ => RightFootEffector,
    };

    public FBIKChain GetChain(FullBodyBipedChain c) => Chain[(int)c];

    public IKEffector GetEffector(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => LeftFootEffector,
        AvatarIKGoal.RightFoot => RightFootEffector,
        AvatarIKGoal.LeftHand => LeftHandEffector,
        _ => RightHandEffector,
    };

    public override bool IsValid
    {
        get
        {
            if (!Alive(Pelvis) || Chain == null || Chain.Length < 4) return false;
            for (int i = 0; i < 4; i++)
                if (Chain[i] == null || !Alive(Chain[i].Bone1) || !Alive(Chain[i].Bone2) || !Alive(Chain[i].Bone3)) return false;
            return true;
        }
    }

    protected override void CollectBones(List<Transform> into)
    {
        into.Add(Pelvis!);
        for (int i = 0; i < 4; i++)
        {
            into.Add(Chain[i].Bone1!);
            into.Add(Chain[i].Bone2!);
            into.Add(Chain[i].Bone3!);
        }
    }

    /// <summary>Fills bones and effector bones from a humanoid animator.</summary>
    public void SetupFrom(Animator animator)
    {
        Root = animator.Transform;
        Pelvis = animator.GetBoneTransform(HumanBone.Hips);
        SetChain(0, animator, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        SetChain(1, animator, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        SetChain(2, animator, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        SetChain(3, animator, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        BodyEffector.Bone = Pelvis;
        LeftHandEffector.Bone = Chain[0].Bone3;
        RightHandEffector.Bone = Chain[1].Bone3;
        LeftFootEffector.Bone = Chain[2].Bone3;
        RightFootEffector.Bone = Chain[3].Bone3;
        ResetBones();
    }

    private void SetChain(int i, Animator a, HumanBone b1, HumanBone b2, HumanBone b3)
    {
        Chain[i].Bone1 = a.GetBoneTransform(b1);
        Chain[i].Bone2 = a.GetBoneTransform(b2);
        Chain[i].Bone3 = a.GetBoneTransform(b3);
    }

    protected override void OnSolve()
    {
        float w = Mathx.Clamp01(IKPositionWeight);
        if (w <= 0f) return;
        var pelvis = Pelvis!;
        if (BodyEffector.Active(out var bodyPos, out var bodyRot))
        {
            float bw = Mathx.Clamp01(BodyEffector.PositionWeight) * w;
            if (bw > 0f) pelvis.Position = Vector3.Lerp(pelvis.Position, bodyPos, bw);
            float rw = Mathx.Clamp01(BodyEffector.RotationWeight) * w;
            if (rw > 0f) pelvis.Rotation = Quaternion.Normalize(Quaternion.Slerp(pelvis.Rotation, bodyRot, rw));
        }
        SolveLimb(Chain[2], LeftFootEffector, w);
        SolveLimb(Chain[3], RightFootEffector, w);
        SolveLimb(Chain[0], LeftHandEffector, w);
        SolveLimb(Chain[1], RightHandEffector, w);
    }

    private static void SolveLimb(FBIKChain chain, IKEffector effector, float w)
    {
        if (!effector.Active(out var pos, out var rot)) return;
        var a = chain.Bone1!;
        var b = chain.Bone2!;
        var c = chain.Bone3!;
        float pw = Mathx.Clamp01(effector.PositionWeight) * w;
        if (pw > 0f)
        {
            var goal = Vector3.Lerp(c.Position, pos, pw);
            var bend = IKSolverLimb.BendDirection(a, b, goal, chain.BendConstraint.BendGoal, chain.BendConstraint.Weight, chain.BendDirectionHint);
            SolveTwoBone(a, b, c, goal, bend);
        }
        float rw = Mathx.Clamp01(effector.RotationWeight) * w;
        if (rw > 0f) c.Rotation = Quaternion.Normalize(Quaternion.Slerp(c.Rotation, rot, rw));
    }
}

/// <summary>The full-body biped solver as a component; set up from the humanoid below it when added by content.</summary>
public sealed class FullBodyBipedIK : IK
{
    public IKSolverFullBodyBiped Solver = new();

    public override IKSolver GetIKSolver() => Solver;

    protected override void Reset()
    {
        var a = SceneObject.GetComponentInChildren<Animator>(true) ?? SceneObject.GetComponentInParent<Animator>(true);
        if (a != null) Solver.SetupFrom(a);
    }
}

/// <summary>
/// Turns a chain of bones so that <see cref="AimTransform"/>'s local <see cref="Axis"/> points at the
/// goal: each iteration turns every bone, from the last to the first, by the rotation that would aim the
/// axis from where it is now (cyclic coordinate descent on the aim direction).
/// </summary>
[Serializable]
public sealed class IKSolverAim : IKSolver
{
    public Transform? AimTransform;
    public Vector3 Axis = Vector3.UnitZ;
    public Transform[] Bones = Array.Empty<Transform>();
    public int Iterations = 4;

    public override bool IsValid
    {
        get
        {
            if (!Alive(AimTransform) || Bones == null || Bones.Length == 0) return false;
            foreach (var b in Bones) if (!Alive(b)) return false;
            return true;
        }
    }

    protected override void CollectBones(List<Transform> into)
    {
        foreach (var b in Bones) into.Add(b);
    }

    protected override void OnSolve()
    {
        float w = Mathx.Clamp01(IKPositionWeight);
        if (w <= 0f) return;
        int iterations = Iterations < 1 ? 1 : Iterations;
        for (int it = 0; it < iterations; it++)
            for (int i = Bones.Length - 1; i >= 0; i--)
            {
                var aim = AimTransform!;
                var dir = aim.TransformDirection(Axis);
                var toGoal = IKPosition - aim.Position;
                if (toGoal.LengthSquared() < 1e-10f || dir.LengthSquared() < 1e-10f) return;
                var turn = Rotations.FromToRotation(dir, toGoal);
                if (w < 1f) turn = Quaternion.Slerp(Quaternion.Identity, turn, w);
                var bone = Bones[i];
                bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
            }
    }
}

public sealed class AimIK : IK
{
    public IKSolverAim Solver = new();
    public override IKSolver GetIKSolver() => Solver;
}

/// <summary>
/// Cyclic coordinate descent: the last bone of <see cref="Bones"/> is the tip; each iteration turns every
/// other bone, from the tip's parent back to the first, so the tip moves toward the goal, until it is within
/// <see cref="Tolerance"/>.
/// </summary>
[Serializable]
public sealed class IKSolverCCD : IKSolver
{
    public Transform[] Bones = Array.Empty<Transform>();
    public int Iterations = 8;
    public float Tolerance = 0.001f;

    public override bool IsValid
    {
        get
        {
            if (Bones == null || Bones.Length < 2) return false;
            foreach (var b in Bones) if (!Alive(b)) return false;
            return true;
        }
    }

    protected override void CollectBones(List<Transform> into)
    {
        foreach (var b in Bones) into.Add(b);
    }

    protected override void OnSolve()
    {
        float w = Mathx.Clamp01(IKPositionWeight);
        if (w <= 0f) return;
        var tip = Bones[^1];
        var goal = Vector3.Lerp(tip.Position, IKPosition, w);
        int iterations = Iterations < 1 ? 1 : Iterations;
        for (int it = 0; it < iterations; it++)
        {
            for (int i = Bones.Length - 2; i >= 0; i--)
            {
                var bone = Bones[i];
                var p = bone.Position;
                var turn = Rotations.FromToRotation(tip.Position - p, goal - p);
                bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
            }
            if (Vector3.DistanceSquared(tip.Position, goal) <= Tolerance * Tolerance) break;
        }
    }
}

public sealed class CCDIK : IK
{
    public IKSolverCCD Solver = new();
    public override IKSolver GetIKSolver() => Solver;
}
