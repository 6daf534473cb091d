/*
 * Exercises the inverse kinematics solvers and the ragdoll switch end to end: a test builds a
 * small scene in a headless fixture, places targets, steps frames and then reads bone transforms
 * back. Scene objects are created inside the BuildScene callback and stored in outer variables, so
 * the callback has to finish before the test goes on to use them. Targets and weights must be set
 * before Step, because the solve happens during the frame. The tests share no state, since each
 * one creates and disposes its own fixture. Positions are compared within small tolerances, not
 * exactly.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class IKTests
{
    // Shoulder at the origin, an arm hanging down: Upper (origin) -> Lower (0,-1,0) -> Hand (0,-2,0).
    private sealed class Arm : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the fixture already exists
        /// when BuildScene is called.
        /// </summary>
        public HeadlessFixture F = new();
        /// <summary>
        /// Assigned inside the BuildScene callback, hence null! here. Goal is created for every Arm
        /// but stays unconnected until a test assigns it to the solver's BendGoal.
        /// </summary>
        public Transform Upper = null!, Lower = null!, Hand = null!, Target = null!, Goal = null!;
        public LimbIK IK = null!;

        public Arm()
        {
            F.BuildScene(_ =>
            {
                var root = new SceneObject("Root");
                Upper = Child(root.Transform, "Upper", Vector3.Zero);
                Lower = Child(Upper, "Lower", new Vector3(0f, -1f, 0f));
                Hand = Child(Lower, "Hand", new Vector3(0f, -1f, 0f));
                Target = new SceneObject("Target").Transform;
                Goal = new SceneObject("Goal").Transform;
                IK = root.AddComponent<LimbIK>();
                IK.Solver.SetChain(Upper, Lower, Hand);
                IK.Solver.Target = Target;
            });
        }

        /// <summary>
        /// The offset is set after parenting, so it is relative to the parent: Hand gets (0,-1,0)
        /// under Lower and ends at (0,-2,0) in the world.
        /// </summary>
        private static Transform Child(Transform parent, string name, Vector3 local)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The three targets lie about 1.41, 1.12 and 1.3 from the shoulder, all inside the arm's reach
    /// of 2, so the hand can arrive exactly. They point in different directions, so a solver that
    /// works in one plane alone would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(-1.2f, 0.3f, -0.4f)]
    public void The_limb_reaches_a_reachable_target_keeping_its_lengths(float x, float y, float z)
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(x, y, z);
        arm.F.Step(1);
        Assert.True(Vector3.Distance(arm.Hand.Position, arm.Target.Position) < 1e-3f);
        // Checks that the solve rotates the bones and does not stretch them; the last argument
        // compares to three decimals.
        Assert.Equal(1f, Vector3.Distance(arm.Upper.Position, arm.Lower.Position), 3);
        Assert.Equal(1f, Vector3.Distance(arm.Lower.Position, arm.Hand.Position), 3);
    }

    [Fact]
    public void An_unreachable_target_gets_a_straight_limb_pointing_at_it()
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(3f, 4f, 0f); // 5 away, the arm is 2 long
        arm.F.Step(1);
        // The direction is (0.6, 0.8, 0), so the straight arm should put the elbow at (0.6, 0.8,
        // 0) and the hand at (1.2, 1.6, 0).
        var dir = Vector3.Normalize(arm.Target.Position);
        Assert.True(Vector3.Distance(arm.Hand.Position, dir * 2f) < 1e-3f);
        Assert.True(Vector3.Distance(arm.Lower.Position, dir * 1f) < 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_bend_goal_chooses_the_elbow_side(float side)
    {
        using var arm = new Arm();
        // With the target 1.2 away and two bones of length 1, the elbow sits sqrt(1 - 0.6²) = 0.8
        // off the shoulder-to-hand line. The goal lies level with the middle of that line, offset
        // purely along Z, so it decides the side.
        arm.Target.Position = new Vector3(0f, -1.2f, 0f);
        arm.Goal.Position = new Vector3(0f, -0.6f, side);
        arm.IK.Solver.BendGoal = arm.Goal;
        arm.IK.Solver.BendGoalWeight = 1f;
        arm.F.Step(1);
        // Multiplying by side makes one check serve both cases: an elbow at z = -0.8 with side =
        // -1 gives 0.8, above the 0.5 limit.
        Assert.True(arm.Lower.Position.Z * side > 0.5f, "elbow z " + arm.Lower.Position.Z);
        Assert.True(Vector3.Distance(arm.Hand.Position, arm.Target.Position) < 1e-3f);
    }

    [Fact]
    public void Weights_blend_and_the_pose_is_restored_before_the_next_frame()
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(2f, 0f, 0f);
        arm.IK.Solver.IKPositionWeight = 0.5f;
        arm.F.Step(1);
        // Vector3 is a value type, so this keeps the first frame's result while the hand moves on.
        var half = arm.Hand.Position;
        Assert.True(Vector3.Distance(half, new Vector3(0f, -2f, 0f)) > 0.5f);
        // At half weight, a solver that started from its own last result would get closer to the
        // target every frame. An unchanged hand after five more frames shows that each solve
        // starts from the restored pose.
        arm.F.Step(5);
        Assert.True(Vector3.Distance(arm.Hand.Position, half) < 1e-3f); // no creeping from frame to frame
        // No Step follows before the check, so disabling must itself put the hanging pose back.
        arm.IK.Enabled = false;
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(0f, -2f, 0f)) < 1e-4f);
    }

    [Fact]
    public void Full_body_moves_the_pelvis_then_reaches_with_the_limbs()
    {
        using var f = new HeadlessFixture();
        FullBodyBipedIK ik = null!;
        Animator animator = null!;
        Transform handTarget = null!, bodyTarget = null!, kneeGoal = null!;
        f.BuildScene(_ =>
        {
            var m = Mannequin.CreateSkeleton("Model");
            animator = m.GetComponent<Animator>()!;
            ik = m.AddComponent<FullBodyBipedIK>();
            ik.EditorReset();
            handTarget = new SceneObject("HandTarget").Transform;
            bodyTarget = new SceneObject("BodyTarget").Transform;
            kneeGoal = new SceneObject("KneeGoal").Transform;
        });
        var hips = animator.GetBoneTransform(HumanBone.Hips)!;
        var hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        var knee = animator.GetBoneTransform(HumanBone.LeftLowerLeg)!;
        var foot = animator.GetBoneTransform(HumanBone.LeftFoot)!;
        // Taken before the pelvis moves; the foot is then pinned to this point by position,
        // without a target transform.
        var footStart = foot.Position;
        // Lowering the pelvis by 0.2 while the foot is pinned shortens the hip-to-foot distance,
        // which forces the knee to bend.
        bodyTarget.Position = hips.Position + new Vector3(0f, -0.2f, 0.1f);
        handTarget.Position = hips.Position + new Vector3(0.3f, 0.6f, 0.35f);
        kneeGoal.Position = knee.Position + new Vector3(0f, 0f, 1f);
        var s = ik.Solver;
        s.BodyEffector.Target = bodyTarget;
        s.RightHandEffector.Target = handTarget;
        s.LeftFootEffector.UsePosition = true;
        s.LeftFootEffector.Position = footStart;
        s.GetChain(FullBodyBipedChain.LeftLeg).BendConstraint.BendGoal = kneeGoal;
        s.GetChain(FullBodyBipedChain.LeftLeg).BendConstraint.Weight = 1f;
        f.Step(1);
        Assert.True(Vector3.Distance(hips.Position, bodyTarget.Position) < 1e-3f);
        Assert.True(Vector3.Distance(hand.Position, handTarget.Position) < 1e-3f);
        Assert.True(Vector3.Distance(foot.Position, footStart) < 1e-3f); // the foot stays planted
        // The hips have moved 0.1 forward, so subtracting 0.1 recovers their starting Z; the knee
        // must be more than 0.05 ahead of that.
        Assert.True(knee.Position.Z > hips.Position.Z - 0.1f + 0.05f);   // the knee bends forward, toward its goal

        s.IKPositionWeight = 0f;
        f.Step(1);
        // With zero weight the pelvis returns to its unsolved place, about 0.22 from the target
        // (offsets 0.2 and 0.1).
        Assert.True(Vector3.Distance(hips.Position, bodyTarget.Position) > 0.1f);
    }

    [Fact]
    public void A_change_made_after_the_solve_shows_in_the_frame_and_is_undone_before_the_next_animation()
    {
        using var f = new HeadlessFixture();
        FullBodyBipedIK ik = null!;
        Animator animator = null!;
        Transform handTarget = null!;
        f.BuildScene(_ =>
        {
            var m = Mannequin.CreateSkeleton("Model");
            animator = m.GetComponent<Animator>()!;
            ik = m.AddComponent<FullBodyBipedIK>();
            ik.EditorReset();
            handTarget = new SceneObject("HandTarget").Transform;
        });
        var hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        // Read before the first Step, this is the pose that disabling the solver must bring back.
        var rest = hand.LocalRotation;
        var turned = Rotations.Euler(new Vector3(0f, 0f, 50f));
        var held = Rotations.Euler(new Vector3(30f, 0f, 0f));
        handTarget.Position = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position + new Vector3(0.2f, -0.3f, 0.3f);
        handTarget.Rotation = turned;
        var s = ik.Solver;
        s.RightHandEffector.Target = handTarget;
        s.RightHandEffector.RotationWeight = 1f;
        var seen = new List<Quaternion>();
        // The hook records the solved rotation first and then overwrites it, so the test can tell
        // the solver's result from the later change.
        s.OnPostSolve += () =>
        {
            seen.Add(hand.LocalRotation);
            hand.LocalRotation = held;
        };
        f.Step(1);
        Assert.Single(seen);
        // The absolute value is needed because q and -q are the same rotation. A dot below 0.999
        // means a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(seen[0], rest)) < 0.999f); // the solve turned the hand before the hook ran
        Assert.Equal(held, hand.LocalRotation);          // the frame shows the hook's change

        ik.Enabled = false;                              // the next pass puts back the pose found before the solve
        // Compared before another Step, so the restore comes from setting Enabled. It must return
        // to the pose from before the solve, discarding the hook's value as well.
        Assert.Equal(rest, hand.LocalRotation);
        f.Step(1);
        Assert.Single(seen);                             // a disabled solver neither solves nor calls the hook
    }

    [Fact]
    public void Ccd_and_aim_chains_reach_their_goals()
    {
        using var f = new HeadlessFixture();
        CCDIK ccd = null!;
        AimIK aim = null!;
        Transform[] bones = new Transform[4];
        Transform aimBone = null!, pointer = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Tail");
            Transform parent = root.Transform;
            // Builds a straight chain of four bones, each the child of the one before, with three
            // 0.5 segments and so a reach of 1.5. The goal is about 1.2 from the base, within
            // reach.
            for (int i = 0; i < 4; i++)
            {
                bones[i] = new SceneObject("B" + i).Transform;
                bones[i].SetParent(parent, false);
                bones[i].LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0f, 0.5f, 0f);
                parent = bones[i];
            }
            ccd = root.AddComponent<CCDIK>();
            ccd.Solver.Bones = bones;
            ccd.Solver.IKPosition = new Vector3(0.8f, 0.9f, 0f);

            var head = new SceneObject("Head");
            head.Transform.Position = new Vector3(5f, 0f, 0f);
            aimBone = head.Transform;
            pointer = new SceneObject("Pointer").Transform;
            // The pointer sits 0.2 in front of the head, so turning the head also moves the point
            // that the aim is measured from.
            pointer.SetParent(aimBone, false);
            pointer.LocalPosition = new Vector3(0f, 0f, 0.2f);
            aim = head.AddComponent<AimIK>();
            aim.Solver.Bones = new[] { aimBone };
            aim.Solver.AimTransform = pointer;
            aim.Solver.IKPosition = new Vector3(5f, 3f, 3f);
        });
        f.Step(1);
        // The last bone is the chain's tip. The tolerance is looser than for the limb tests, as
        // CCD approaches its goal by iteration.
        Assert.True(Vector3.Distance(bones[3].Position, new Vector3(0.8f, 0.9f, 0f)) < 0.01f);
        var pointing = pointer.TransformDirection(Vector3.UnitZ);
        // Measured from the pointer's position after the solve, since the turn has shifted it. A
        // dot above 0.999 allows an error of about 2.5 degrees.
        var wanted = Vector3.Normalize(new Vector3(5f, 3f, 3f) - pointer.Position);
        Assert.True(Vector3.Dot(pointing, wanted) > 0.999f);
    }

    /// <summary>
    /// A body with no simulation behind it: its properties just hold what was last written, so the
    /// checks see what RagdollUtility handed over.
    /// </summary>
    private sealed class FakeBody : IRagdollBody
    {
        public bool IsAlive => true;
        public bool IsKinematic { get; set; }
        public Vector3 Velocity { get; set; }
        public Vector3 AngularVelocity { get; set; }
    }

    [Fact]
    public void The_ragdoll_switch_hands_bones_to_physics_and_back()
    {
        using var f = new HeadlessFixture();
        RagdollUtility ragdoll = null!;
        Animator animator = null!;
        var bodies = new List<FakeBody>();
        f.BuildScene(_ =>
        {
            var m = Mannequin.CreateSkeleton("Model");
            animator = m.GetComponent<Animator>()!;
            animator.Controller = MannequinController.Create();
            ragdoll = m.AddComponent<RagdollUtility>();
            ragdoll.Animator = animator;
            foreach (var bone in new[] { HumanBone.Hips, HumanBone.Head, HumanBone.LeftHand })
            {
                var body = new FakeBody();
                bodies.Add(body);
                ragdoll.Bones.Add(new RagdollBone { Bone = animator.GetBoneTransform(bone), Body = body });
            }
        });
        animator.Play("Walk");
        // Several frames of walking give the bones motion from which a velocity can be taken.
        f.Step(10);
        // FakeBody starts with IsKinematic false, so a true here was written by the utility while
        // animation drives the bones.
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        ragdoll.EnableRagdoll();
        Assert.True(ragdoll.IsRagdoll);
        Assert.False(animator.Enabled);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // Velocities start at zero and the test never sets them. One moving body is enough,
        // because a given bone may be nearly still at this moment of the walk.
        Assert.Contains(bodies, b => b.Velocity.LengthSquared() > 0f); // carried over from the walk
        ragdoll.DisableRagdoll();
        Assert.True(animator.Enabled);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
    }
}
