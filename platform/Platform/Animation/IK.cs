using System.Numerics;

namespace Platform;

/// <summary>
/// Base of the IK solvers: a goal position (<see cref="IKPosition"/>, taken from <see cref="Target"/> when
/// set) and a weight. Solvers run after LateUpdate, on the pose the animation (and LateUpdate) left; before
/// the next frame's animation the bones they moved get their pre-IK pose back, so a solver never builds on
/// its own previous result (which matters when nothing animates those bones).
/// </summary>
[Serializable]
public abstract class IKSolver
{
    /// <summary>Blend of the solved pose over the input pose, 0..1.</summary>
    public float IKPositionWeight = 1f;

    /// <summary>The goal in world space (overwritten from <see cref="Target"/> each frame when set).</summary>
    public Vector3 IKPosition;

    public Transform? Target;

    [NonSerialized] private Transform[] _fixBones = Array.Empty<Transform>();
    [NonSerialized] private Vector3[] _fixPos = Array.Empty<Vector3>();
    [NonSerialized] private Quaternion[] _fixRot = Array.Empty<Quaternion>();
    [NonSerialized] private int _fixCount;
    [NonSerialized] private bool _fixValid;

    public Vector3 GetIKPosition() => IKPosition;
    public void SetIKPosition(Vector3 position) => IKPosition = position;
    public void SetIKPositionWeight(float weight) => IKPositionWeight = Mathx.Clamp01(weight);

    /// <summary>True when every bone the solver needs is set and alive.</summary>
    public abstract bool IsValid { get; }

    /// <summary>The bones the solver moves (into <paramref name="into"/>).</summary>
    protected abstract void CollectBones(List<Transform> into);

    protected abstract void OnSolve();

    /// <summary>Called after every solve, with the solved pose in place and before the frame renders: a change
    /// made here shows in the frame (and is undone with the solve's own before the next animation pass).</summary>
    [field: NonSerialized] public event Action? OnPostSolve;

    public void Solve()
    {
        if (!IsValid) return;
        if (Target != null && Target.IsAlive) IKPosition = Target.Position;
        Record();
        OnSolve();
        OnPostSolve?.Invoke();
    }

    // The local pose before solving, restored before the next animation pass.
    [NonSerialized] private List<Transform>? _scratch;

    private void Record()
    {
        if (!_fixValid)
        {
            _scratch ??= new List<Transform>();
            _scratch.Clear();
            CollectBones(_scratch);
            _fixBones = _scratch.ToArray();
            _fixPos = new Vector3[_fixBones.Length];
            _fixRot = new Quaternion[_fixBones.Length];
            _fixValid = true;
        }
        _fixCount = _fixBones.Length;
        for (int i = 0; i < _fixCount; i++)
        {
            var b = _fixBones[i];
            if (b == null || !b.IsAlive) continue;
            _fixPos[i] = b.LocalPosition;
            _fixRot[i] = b.LocalRotation;
        }
    }

    /// <summary>Puts the bones back to the pose they had before the last solve.</summary>
    public void FixTransforms()
    {
        for (int i = 0; i < _fixCount; i++)
        {
            var b = _fixBones[i];
            if (b == null || !b.IsAlive) continue;
            b.SetLocalPositionAndRotation(_fixPos[i], _fixRot[i]);
        }
        _fixCount = 0;
    }

    /// <summary>Forget the recorded bones (after changing the solver's references).</summary>
    public void ResetBones()
    {
        _fixValid = false;
        _fixCount = 0;
    }

    internal static bool Alive(Transform? t) => t != null && t.IsAlive;

    /// <summary>
    /// Bends a two-bone chain a-b-c (b a child of a, c a child of b) so that c reaches
    /// <paramref name="goal"/>, keeping the bone lengths. A goal out of reach gives a straight chain pointing
    /// at it. The bend plane contains <paramref name="bendDirection"/> (world; any vector off the a-goal
    /// line); when it is degenerate the chain's current bend is kept, or any perpendicular used.
    /// </summary>
    public static void SolveTwoBone(Transform a, Transform b, Transform c, Vector3 goal, Vector3 bendDirection)
    {
        var pa = a.Position;
        var pb = b.Position;
        var pc = c.Position;
        float l1 = Vector3.Distance(pa, pb), l2 = Vector3.Distance(pb, pc);
        if (l1 < 1e-6f || l2 < 1e-6f) return;
        var toGoal = goal - pa;
        float d = toGoal.Length();
        if (d < 1e-6f) return;
        var axis = toGoal / d;
        float min = MathF.Abs(l1 - l2) + 1e-5f, max = l1 + l2 - 1e-6f;
        float dc = d < min ? min : d > max ? max : d;

        var bend = bendDirection - axis * Vector3.Dot(bendDirection, axis);
        if (bend.LengthSquared() < 1e-10f)
        {
            var cur = pb - pa;
            bend = cur - axis * Vector3.Dot(cur, axis);
        }
        if (bend.LengthSquared() < 1e-10f)
        {
            bend = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);

        float cosA = (l1 * l1 + dc * dc - l2 * l2) / (2f * l1 * dc);
        cosA = cosA < -1f ? -1f : cosA > 1f ? 1f : cosA;
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var newB = pa + l1 * (cosA * axis + sinA * bend);

        a.Rotation = Quaternion.Normalize(Rotations.FromToRotation(pb - pa, newB - pa) * a.Rotation);
        var bNow = b.Position;
        var cNow = c.Position;
        var end = pa + axis * dc;
        b.Rotation = Quaternion.Normalize(Rotations.FromToRotation(cNow - bNow, end - bNow) * b.Rotation);
    }
}

/// <summary>A component that runs one IK solver after LateUpdate while enabled.</summary>
public abstract class IK : Behaviour
{
    /// <summary>Restore the pre-IK pose before the next animation pass (see <see cref="IKSolver"/>).</summary>
    public bool FixTransforms = true;

    public abstract IKSolver GetIKSolver();

    protected override void OnEnable() => IKModule.Of(SceneObject)?.Register(this);

    protected override void OnDisable()
    {
        IKModule.Of(SceneObject)?.Unregister(this);
        RunFix();
    }

    internal virtual void RunFix()
    {
        if (FixTransforms) GetIKSolver().FixTransforms();
    }

    internal virtual void RunSolve() => GetIKSolver().Solve();
}

/// <summary>
/// Runs the IK components: restores the bones they moved just before the animation pass (so they solve
/// on fresh input every frame) and solves them after LateUpdate, in the order they were enabled.
/// </summary>
public sealed class IKModule : IAfterUpdateModule, IAfterLateUpdateModule
{
    private readonly List<IK> _solvers = new();
    private bool _iterating, _dirty;

    public int Order => -10;

    public void Attach(Runtime runtime) { }

    internal static IKModule? Of(SceneObject o)
    {
        if (o.IsTemplate) return null;
        return (o.Runtime ?? Runtime.Current)?.GetModule<IKModule>();
    }

    internal void Register(IK ik)
    {
        if (!_solvers.Contains(ik)) _solvers.Add(ik);
    }

    internal void Unregister(IK ik)
    {
        int i = _solvers.IndexOf(ik);
        if (i < 0) return;
        if (_iterating) { _solvers[i] = null!; _dirty = true; }
        else _solvers.RemoveAt(i);
    }

    public void AfterUpdate()
    {
        for (int i = 0; i < _solvers.Count; i++)
        {
            var s = _solvers[i];
            if (s == null || !s.IsAlive) continue;
            try { s.RunFix(); } catch (Exception e) { Log.Exception(e, s); }
        }
    }

    public void AfterLateUpdate()
    {
        _iterating = true;
        try
        {
            int n = _solvers.Count;
            for (int i = 0; i < n; i++)
            {
                var s = _solvers[i];
                if (s == null || !s.IsActiveAndEnabled) continue;
                try { s.RunSolve(); } catch (Exception e) { Log.Exception(e, s); }
            }
        }
        finally { _iterating = false; }
        if (_dirty)
        {
            _dirty = false;
            _solvers.RemoveAll(static s => s == null);
        }
    }
}

/// <summary>
/// Two-bone limb: <see cref="Bone1"/> (upper arm or thigh), <see cref="Bone2"/> (forearm or shin),
/// <see cref="Bone3"/> (hand or foot) reach for the goal; the elbow or knee bends toward
/// <see cref="BendGoal"/> by <see cref="BendGoalWeight"/>, otherwise keeps the animated bend (or, for a
/// straight limb, <see cref="BendDirectionHint"/> given in the space of Bone1's parent). The end bone takes
/// the target's rotation by <see cref="IKRotationWeight"/>. The position weight blends the goal between
/// the animated end and the target (so 0.5 reaches halfway).
/// </summary>
[Serializable]
public sealed class IKSolverLimb : IKSolver
{
    public Transform? Bone1;
    public Transform? Bone2;
    public Transform? Bone3;
    public float IKRotationWeight;
    public Quaternion IKRotation = Quaternion.Identity;
    public Transform? BendGoal;
    public float BendGoalWeight;
    public Vector3 BendDirectionHint;
    public AvatarIKGoal Goal;

    public void SetChain(Transform bone1, Transform bone2, Transform bone3)
    {
        Bone1 = bone1;
        Bone2 = bone2;
        Bone3 = bone3;
        ResetBones();
    }

    public override bool IsValid => Alive(Bone1) && Alive(Bone2) && Alive(Bone3);

    protected override void CollectBones(List<Transform> into)
    {
        into.Add(Bone1!);
        into.Add(Bone2!);
        into.Add(Bone3!);
    }

    protected override void OnSolve()
    {
        if (Target != null && Target.IsAlive) IKRotation = Target.Rotation;
        float w = Mathx.Clamp01(IKPositionWeight);
        float rw = Mathx.Clamp01(IKRotationWeight);
        if (w <= 0f && rw <= 0f) return;
        var a = Bone1!;
        var b = Bone2!;
        var c = Bone3!;
        if (w > 0f)
        {
            var goal = Vector3.Lerp(c.Position, IKPosition, w);
            SolveTwoBone(a, b, c, goal, BendDirection(a, b, goal, BendGoal, BendGoalWeight, BendDirectionHint));
        }
        if (rw > 0f) c.Rotation = Quaternion.Normalize(Quaternion.Slerp(c.Rotation, IKRotation, rw));
    }

    /// <summary>The world bend direction: animated bend (or the hint when straight), turned toward the
    /// bend goal by its weight.</summary>
    internal static Vector3 BendDirection(Transform a, Transform b, Vector3 goal, Transform? bendGoal, float bendWeight, Vector3 hint)
    {
        var pa = a.Position;
        var axis = goal - pa;
        float len = axis.Length();
        if (len < 1e-6f) return Vector3.Zero;
        axis /= len;
        var cur = b.Position - pa;
        var dir = cur - axis * Vector3.Dot(cur, axis);
        float boneLen = cur.Length();
        if (dir.LengthSquared() < 1e-6f * boneLen * boneLen && hint.LengthSquared() > 0f)
        {
            var parent = a.Parent;
            var h = parent != null ? parent.TransformDirection(hint) : hint;
            dir = h - axis * Vector3.Dot(h, axis);
        }
        float bw = Mathx.Clamp01(bendWeight);
        if (bendGoal != null && bendGoal.IsAlive && bw > 0f)
        {
            var g = bendGoal.Position - pa;
            g -= axis * Vector3.Dot(g, axis);
            if (g.LengthSquared() > 1e-10f)
            {
                var from = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.Normalize(g);
                dir = Vector3.Lerp(from, Vector3.Normalize(g), bw);
                if (dir.LengthSquared() < 1e-8f) dir = g; // opposite sides at half weight: take the goal's
            }
        }
        return dir;
    }
}

/// <summary>A two-bone limb solver component (arm or leg).</summary>
public sealed class LimbIK : IK
{
    public IKSolverLimb Solver = new();

    public override IKSolver GetIKSolver() => Solver;
}

/// <summary>Four limb solvers for a humanoid (left foot, right foot, left hand, right hand), solved feet
/// first. When added by content they are set up from the humanoid's bones below the object.</summary>
public sealed class BipedIK : IK
{
    public IKSolverLimb LeftFoot = new() { Goal = AvatarIKGoal.LeftFoot, IKPositionWeight = 0f, BendDirectionHint = Vector3.UnitZ };
    public IKSolverLimb RightFoot = new() { Goal = AvatarIKGoal.RightFoot, IKPositionWeight = 0f, BendDirectionHint = Vector3.UnitZ };
    public IKSolverLimb LeftHand = new() { Goal = AvatarIKGoal.LeftHand, IKPositionWeight = 0f, BendDirectionHint = -Vector3.UnitZ };
    public IKSolverLimb RightHand = new() { Goal = AvatarIKGoal.RightHand, IKPositionWeight = 0f, BendDirectionHint = -Vector3.UnitZ };

    public IKSolverLimb GetGoalIK(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => LeftFoot,
        AvatarIKGoal.RightFoot => RightFoot,
        AvatarIKGoal.LeftHand => LeftHand,
        _ => RightHand,
    };

    public override IKSolver GetIKSolver() => LeftFoot;

    protected override void Reset() => SetupFrom(SceneObject.GetComponentInChildren<Animator>(true));

    /// <summary>Takes the limb bones from a humanoid animator.</summary>
    public void SetupFrom(Animator? animator)
    {
        if (animator == null) return;
        Set(LeftFoot, animator, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Set(RightFoot, animator, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        Set(LeftHand, animator, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Set(RightHand, animator, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    private static void Set(IKSolverLimb s, Animator a, HumanBone b1, HumanBone b2, HumanBone b3)
    {
        var t1 = a.GetBoneTransform(b1);
        var t2 = a.GetBoneTransform(b2);
        var t3 = a.GetBoneTransform(b3);
        if (t1 != null && t2 != null && t3 != null) s.SetChain(t1, t2, t3);
    }

    internal override void RunSolve()
    {
        LeftFoot.Solve();
        RightFoot.Solve();
        LeftHand.Solve();
        RightHand.Solve();
    }

    internal override void RunFix()
    {
        if (!FixTransforms) return;
        RightHand.FixTransforms();
        LeftHand.FixTransforms();
        RightFoot.FixTransforms();
        LeftFoot.FixTransforms();
    }
}
