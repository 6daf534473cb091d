/*
 * Checks components that drive IK solvers, a ragdoll and copied or aimed transforms, by building
 * small scenes in a HeadlessFixture and reading the result back. The limb tests run one scenario
 * table against two IK types: Biped and FullBody wrap an IK component and its bridge in a LimbRig
 * of delegates, and Journal turns the limbs into one string to compare. Several later tests add an
 * Animate behaviour that overwrites a transform in Update, so a pass shows that the tested
 * component wrote after it. Objects are configured inside BuildScene, and Step then runs the frame
 * whose outcome is asserted.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class IKBridgeTests
{
    // ---------------------------------------------------------------- limb goals

    /// <summary>Either limb bridge, driven and read the same way.</summary>
    private sealed class LimbRig
    {
        /// <summary>
        /// The null! defaults are filled by the object initialisers in Biped and FullBody; a new
        /// member must be set in both, or the shared test fails on a null delegate for one kind.
        /// </summary>
        public Action<bool> SetIKActive = null!;
        public Action Refresh = null!;
        public Action<AvatarIKGoal, bool, Transform?, float, float> AddGoal = null!;
        /// <summary>
        /// The int is a position in the bridge's goal list, in the order of the AddGoal calls, and
        /// not a limb number.
        /// </summary>
        public Action<int, bool> SetGoalActive = null!;
        public Func<AvatarIKGoal, (Transform? target, float pos, float rot)> Limb = null!;
    }

    /// <summary>
    /// Adds the IK before the bridge, because EditorReset is what fills the bridge's _bipedIK and
    /// the assertion expects it to find this very component. The flag is set last, after
    /// EditorReset, so a reset cannot overwrite it.
    /// </summary>
    private static LimbRig Biped(SceneObject o, bool refreshInStart)
    {
        var ik = o.AddComponent<BipedIK>();
        var bridge = o.AddComponent<BipedIKCustomPosekitBridgeController>();
        bridge.EditorReset();
        Assert.Same(ik, bridge._bipedIK);
        bridge._refreshInStart = refreshInStart;
        return new LimbRig
        {
            SetIKActive = bridge.SetIKActive,
            Refresh = bridge.Refresh,
            AddGoal = (g, active, t, p, r) => bridge._avatarIKGoalDataList.Add(new BipedIKCustomPosekitBridgeController.AvatarIKGoalData
            {
                AvatarIKGoalType = g, IsActive = active, TargetTransform = t, PositionWeight = p, RotationWeight = r,
            }),
            SetGoalActive = (i, active) => bridge._avatarIKGoalDataList[i].IsActive = active,
            Limb = g => (ik.GetGoalIK(g).Target, ik.GetGoalIK(g).IKPositionWeight, ik.GetGoalIK(g).IKRotationWeight),
        };
    }

    /// <summary>
    /// Mirrors Biped for the full body solver, with the same order of IK, bridge and EditorReset.
    /// The limb values live on solver effectors here, so Limb reads them through GetEffector and
    /// not through a goal object.
    /// </summary>
    private static LimbRig FullBody(SceneObject o, bool refreshInStart)
    {
        var ik = o.AddComponent<FullBodyBipedIK>();
        var bridge = o.AddComponent<FullBodyBipedIKCustomPosekitBridgeController>();
        bridge.EditorReset();
        Assert.Same(ik, bridge._fullBodyBipedIK);
        bridge._refreshInStart = refreshInStart;
        // The solver's effectors start at full position weight; start every limb from nothing.
        foreach (AvatarIKGoal g in Enum.GetValues<AvatarIKGoal>()) ik.Solver.GetEffector(g).PositionWeight = 0f;
        // Zeroing the position weights above lets both kinds share one expected string: a limb
        // without a goal then reads "-,0,0" here too, even in the scenario where no refresh runs.
        return new LimbRig
        {
            SetIKActive = bridge.SetIKActive,
            Refresh = bridge.Refresh,
            AddGoal = (g, active, t, p, r) => bridge._avatarIKGoalDataList.Add(new FullBodyBipedIKCustomPosekitBridgeController.AvatarIKGoalData
            {
                AvatarIKGoalType = g, IsActive = active, TargetTransform = t, PositionWeight = p, RotationWeight = r,
            }),
            SetGoalActive = (i, active) => bridge._avatarIKGoalDataList[i].IsActive = active,
            Limb = g =>
            {
                var e = ik.Solver.GetEffector(g);
                return (e.Target, e.PositionWeight, e.RotationWeight);
            },
        };
    }

    /// <summary>
    /// Writes each limb as name:target,position weight,rotation weight, with "-" for no target, so
    /// a left hand aimed at A gives "LeftHand:A,0.8,0.3". Enum.GetValues orders by numeric value,
    /// which fixes the order of the limbs in the expected strings. The invariant culture keeps the
    /// decimal point from turning into a comma, and "0.##" hides float noise beyond two decimals.
    /// </summary>
    private static string Journal(LimbRig rig)
    {
        var parts = new List<string>();
        foreach (AvatarIKGoal g in Enum.GetValues<AvatarIKGoal>())
        {
            var (t, p, r) = rig.Limb(g);
            parts.Add(g + ":" + (t?.Name ?? "-") + "," + p.ToString("0.##", CultureInfo.InvariantCulture) + "," + r.ToString("0.##", CultureInfo.InvariantCulture));
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Yields seven scenarios for each of the two kinds, fourteen cases in all. The scenario text
    /// is matched literally in the test, so renaming one here without changing it there silently
    /// drops its special step.
    /// </summary>
    public static IEnumerable<object[]> LimbCases()
    {
        foreach (var kind in new[] { "biped", "full body" })
        {
            // What happens after the build (the goals: left hand to A, right foot to B, both active), then the limbs.
            yield return new object[] { kind, "start", "LeftFoot:-,0,0 RightFoot:B,1,0.5 LeftHand:A,0.8,0.3 RightHand:-,0,0" };
            // The goals are in the list, yet no limb shows them: filling the list writes nothing
            // to the IK until a refresh runs.
            yield return new object[] { kind, "no start refresh", "LeftFoot:-,0,0 RightFoot:-,0,0 LeftHand:-,0,0 RightHand:-,0,0" };
            // Turning IK off zeroes both weights but leaves A and B in place as targets, so only
            // the weights tell an idle limb from a driven one.
            yield return new object[] { kind, "ik off", "LeftFoot:-,0,0 RightFoot:B,0,0 LeftHand:A,0,0 RightHand:-,0,0" };
            yield return new object[] { kind, "ik off and on", "LeftFoot:-,0,0 RightFoot:B,1,0.5 LeftHand:A,0.8,0.3 RightHand:-,0,0" };
            yield return new object[] { kind, "hand inactive", "LeftFoot:-,0,0 RightFoot:B,1,0.5 LeftHand:A,0,0 RightHand:-,0,0" };
            // Two goals name the left hand, first A with 0.8 and 0.3, then C with 0.4 and 1. The
            // list is applied in order, so the values of the last entry remain.
            yield return new object[] { kind, "later goal wins", "LeftFoot:-,0,0 RightFoot:B,1,0.5 LeftHand:C,0.4,1 RightHand:-,0,0" };
            // The second left hand goal is inactive and names C. It zeroes the weights that the
            // first goal set but does not write its own target, which is why A is still shown.
            yield return new object[] { kind, "later inactive goal wins", "LeftFoot:-,0,0 RightFoot:B,1,0.5 LeftHand:A,0,0 RightHand:-,0,0" };
        }
    }

    /// <summary>
    /// Builds the same figure for each case, lets one frame pass so that a start refresh can
    /// happen, applies the scenario's extra step and compares the whole journal. Comparing every
    /// limb also catches a write to one that has no goal.
    /// </summary>
    [Theory]
    [MemberData(nameof(LimbCases))]
    public void A_refresh_sets_active_goals_and_zeroes_the_rest_keeping_their_targets(string kind, string scenario, string expected)
    {
        using var f = new HeadlessFixture();
        LimbRig rig = null!;
        f.BuildScene(_ =>
        {
            var a = new SceneObject("A").Transform;
            var b = new SceneObject("B").Transform;
            var c = new SceneObject("C").Transform;
            var o = new SceneObject("Figure");
            // The kind picks the rig and the scenario picks the start flag; it has to be known
            // here, since the bridge may refresh itself once the scene runs.
            rig = kind == "biped" ? Biped(o, scenario != "no start refresh") : FullBody(o, scenario != "no start refresh");
            rig.SetIKActive(true);
            rig.AddGoal(AvatarIKGoal.LeftHand, true, a, 0.8f, 0.3f);
            rig.AddGoal(AvatarIKGoal.RightFoot, true, b, 1f, 0.5f);
            // Both extra goals must be added after the first left hand goal, because their
            // position in the list decides which one wins.
            if (scenario == "later goal wins") rig.AddGoal(AvatarIKGoal.LeftHand, true, c, 0.4f, 1f);
            if (scenario == "later inactive goal wins") rig.AddGoal(AvatarIKGoal.LeftHand, false, c, 0.4f, 1f);
        });
        f.Step();
        // The scenarios without a case here are settled by the build and the first frame alone, so
        // they go straight to the comparison.
        switch (scenario)
        {
            case "ik off":
                rig.SetIKActive(false);
                Assert.Contains("LeftHand:A,0.8", Journal(rig)); // only at the next refresh
                rig.Refresh();
                break;
            case "ik off and on":
                rig.SetIKActive(false);
                // This refresh really zeroes the weights before the second one, so the expected
                // 0.8 and 0.3 can only come back from the goal data, which must survive the time
                // spent off.
                rig.Refresh();
                rig.SetIKActive(true);
                rig.Refresh();
                break;
            case "hand inactive":
                // Index 0 is the left hand goal, the first one added above. The bridge holds the
                // data object itself, so changing IsActive is enough for the next refresh to see
                // it.
                rig.SetGoalActive(0, false);
                rig.Refresh();
                break;
        }
        Assert.Equal(expected, Journal(rig));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Neither object has an IK component, and Refresh is not called by the test, so the messages
    /// come from the bridges' own start of life. The exact array demands one message from each, in
    /// the order the objects were built.
    /// </summary>
    [Fact]
    public void A_bridge_without_its_IK_says_so_and_changes_nothing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            // An empty goal is added so that the list is not empty; a refresh that skipped the IK
            // check would have an entry to work on.
            new SceneObject("Biped").AddComponent<BipedIKCustomPosekitBridgeController>()._avatarIKGoalDataList.Add(new());
            new SceneObject("Full").AddComponent<FullBodyBipedIKCustomPosekitBridgeController>()._avatarIKGoalDataList.Add(new());
        });
        f.Step();
        Assert.Equal(new[]
        {
            "BipedIKCustomPosekitBridgeController - no BipedIK to drive",
            "FullBodyBipedIKCustomPosekitBridgeController - no FullBodyBipedIK to drive",
        }, f.Errors);
    }

    /// <summary>
    /// The transform stands at (4, 5, 6) and the explicit point is (1, 2, 3), so each assertion can
    /// be met only by the call just before it. No frame is stepped, which shows that both calls
    /// write IKPosition at once.
    /// </summary>
    [Fact]
    public void The_goal_bridge_moves_the_solver_goal_to_a_point_or_a_transform()
    {
        using var f = new HeadlessFixture();
        IKCustomPosekitBridgeController bridge = null!;
        CCDIK ik = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Arm");
            ik = o.AddComponent<CCDIK>();
            bridge = o.AddComponent<IKCustomPosekitBridgeController>();
            bridge.IK = ik;
            bridge.TargetTransform = new SceneObject("Goal").Transform;
            bridge.TargetTransform.Position = new Vector3(4f, 5f, 6f);
        });
        bridge.SetTargetPosition(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), ik.Solver.IKPosition);
        bridge.SetTargetPositionFromTransform();
        Assert.Equal(new Vector3(4f, 5f, 6f), ik.Solver.IKPosition);
    }

    /// <summary>
    /// The ragdoll follows the bridge's enabled state both ways. It is already on when BuildScene
    /// returns, with no Step, so the reference has to be assigned inside the callback.
    /// </summary>
    [Fact]
    public void The_ragdoll_bridge_turns_the_ragdoll_on_while_enabled()
    {
        using var f = new HeadlessFixture();
        RagdollUtility ragdoll = null!;
        RagdollUtilityPosekitBridgeController bridge = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Figure");
            ragdoll = o.AddComponent<RagdollUtility>();
            bridge = o.AddComponent<RagdollUtilityPosekitBridgeController>();
            bridge.RagdollUtility = ragdoll;
        });
        Assert.True(ragdoll.IsRagdoll);
        bridge.Enabled = false;
        Assert.False(ragdoll.IsRagdoll);
        bridge.Enabled = true;
        Assert.True(ragdoll.IsRagdoll);
    }

    // ---------------------------------------------------------------- late copies

    /// <summary>Stands in for the animation: poses a transform in Update, every frame.</summary>
    private sealed class Animate : Behaviour
    {
        /// <summary>
        /// While this is null, Update does nothing; each test assigns it inside the build, before
        /// the first frame.
        /// </summary>
        public Transform? Pose;
        /// <summary>
        /// Far from the source and prop values used below, so a transform that still holds the
        /// animated pose cannot pass for a copied one.
        /// </summary>
        public Vector3 LocalPosition = new(9f, 9f, 9f);
        public Quaternion LocalRotation = Rotations.Euler(0f, 0f, 45f);
        /// <summary>
        /// Writes the local pose, so under a turned parent the world pose differs from these
        /// numbers. Update comes before LateUpdate in a frame, and that is what the late components
        /// rely on to have the last word.
        /// </summary>
        protected override void Update() => Pose?.SetLocalPositionAndRotation(LocalPosition, LocalRotation);
    }

    private static readonly Quaternion SourceLocal = Rotations.Euler(10f, 20f, 30f);
    private static readonly Vector3 SourcePosition = new(1f, 2f, 3f);

    /// <summary>
    /// Covers each flag alone, both together and neither. The last row has both off, and the target
    /// must then keep the animated pose entirely.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, false, false)]
    public void The_late_sync_copies_rotation_and_position_after_the_animation(bool rotation, bool position, bool local)
    {
        using var f = new HeadlessFixture();
        Transform source = null!, target = null!;
        Animate animation = null!;
        f.BuildScene(_ =>
        {
            var sourceParent = new SceneObject("Source Parent").Transform;
            // The two parents have different positions and rotations. With equal parents, a local
            // copy and a world copy would give the same pose and the local flag would go untested.
            sourceParent.SetPositionAndRotation(new Vector3(-4f, 0f, 2f), Rotations.Euler(0f, 90f, 0f));
            var targetParent = new SceneObject("Target Parent").Transform;
            targetParent.SetPositionAndRotation(new Vector3(5f, 1f, 0f), Rotations.Euler(30f, 0f, 0f));
            source = new SceneObject("Source").Transform;
            source.SetParent(sourceParent, false);
            source.SetLocalPositionAndRotation(SourcePosition, SourceLocal);
            target = new SceneObject("Target").Transform;
            target.SetParent(targetParent, false);
            animation = target.SceneObject.AddComponent<Animate>();
            animation.Pose = target;
            var sync = new SceneObject("Sync").AddComponent<LateUpdateSyncTransformRotateController>();
            sync.Source = source;
            sync.Target = target;
            sync.UpdateRotation = rotation;
            sync.UpdatePosition = position;
            sync.IsLocal = local;
        });
        f.Step();
        // A channel that is switched off must still hold the animation's value. A copied one is
        // compared in the space it was copied in: local against the constants, world against the
        // source's own world pose.
        if (!rotation) AssertSame(animation.LocalRotation, target.LocalRotation);
        else if (local) AssertSame(SourceLocal, target.LocalRotation);
        else AssertSame(source.Rotation, target.Rotation);
        if (!position) AssertClose(animation.LocalPosition, target.LocalPosition);
        else if (local) AssertClose(SourcePosition, target.LocalPosition);
        else AssertClose(source.Position, target.Position);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between them, and 0.9999 therefore allows
    /// about 1.6 degrees.
    /// </summary>
    private static void AssertSame(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, "rotation " + actual + " is not " + expected);

    /// <summary>
    /// Compares by distance, since values that pass through parent transforms pick up float error;
    /// differences of 0.0001 units or more fail.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, actual + " is not " + expected);

    /// <summary>
    /// The bone sits under a moved and turned parent while the prop has none, so copying local
    /// values in place of world ones would put the prop at (9, 9, 9).
    /// </summary>
    [Fact]
    public void A_prop_takes_the_bone_pose_after_the_animation()
    {
        using var f = new HeadlessFixture();
        Transform bone = null!, prop = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Arm").Transform;
            parent.SetPositionAndRotation(new Vector3(1f, 1f, 1f), Rotations.Euler(0f, 45f, 0f));
            bone = new SceneObject("Hand").Transform;
            bone.SetParent(parent, false);
            bone.SceneObject.AddComponent<Animate>().Pose = bone;
            prop = new SceneObject("Prop").Transform;
            prop.SceneObject.AddComponent<CopyTransformPositionAndRotation>()._transform = bone;
        });
        f.Step();
        AssertClose(bone.Position, prop.Position);
        AssertSame(bone.Rotation, prop.Rotation);
        // The first two checks would also hold if neither transform had been animated. This one
        // pins the bone's world position to the animated pose, so the prop must have read it after
        // Update.
        AssertClose(bone.Parent!.TransformPoint(new Vector3(9f, 9f, 9f)), prop.Position);
    }

    // ---------------------------------------------------------------- two-hand grab

    [Theory]
    [InlineData(TwoHandGrabController.Axis.mX, TwoHandGrabController.Axis.pX, true)]
    [InlineData(TwoHandGrabController.Axis.pZ, TwoHandGrabController.Axis.mY, true)]
    [InlineData(TwoHandGrabController.Axis.mX, TwoHandGrabController.Axis.mX, false)]
    public void The_grab_turns_each_root_axis_toward_its_point_on_the_held_object(TwoHandGrabController.Axis left, TwoHandGrabController.Axis right, bool used)
    {
        using var f = new HeadlessFixture();
        TwoHandGrabController grab = null!;
        Transform leftRoot = null!, rightRoot = null!, bar = null!;
        // The local rotation that the animation gives both roots each frame; the aim has to
        // override it, and an unused grab has to leave it.
        var pose = Rotations.Euler(5f, 10f, 15f);
        f.BuildScene(_ =>
        {
            var body = new SceneObject("Body").Transform;
            // Turning and raising the body keeps local and world directions apart, so an aim
            // written in the wrong space misses the goal.
            body.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Rotations.Euler(0f, 160f, 0f));
            leftRoot = new SceneObject("Left Arm").Transform;
            leftRoot.SetParent(body, false);
            leftRoot.LocalPosition = new Vector3(-0.2f, 0.4f, 0f);
            rightRoot = new SceneObject("Right Arm").Transform;
            rightRoot.SetParent(body, false);
            rightRoot.LocalPosition = new Vector3(0.2f, 0.4f, 0f);
            bar = new SceneObject("Bar").Transform;
            bar.SetPositionAndRotation(new Vector3(0.3f, 1.2f, -0.6f), Rotations.Euler(0f, 30f, 20f));
            grab = new SceneObject("Grab").AddComponent<TwoHandGrabController>();
            grab.IsUsed = used;
            grab.TargetTransform = bar;
            grab.LeftRootTransform = leftRoot;
            grab.LeftRootForwardAxis = left;
            grab.RightRootTransform = rightRoot;
            grab.RightRootForwardAxis = right;
            // Only the right offset is set. The left one keeps the component's default, and the
            // check below reads both back from the component.
            grab.RightLocalOffset = new Vector3(0.25f, 0f, 0f);
            foreach (var root in new[] { leftRoot, rightRoot })
            {
                var animation = root.SceneObject.AddComponent<Animate>();
                animation.Pose = root;
                // Animate writes position as well as rotation, so it gets the root's own position;
                // with its default (9, 9, 9) the arms would fly off their shoulders.
                animation.LocalPosition = root.LocalPosition;
                animation.LocalRotation = pose;
            }
        });
        f.Step();
        if (!used)
        {
            AssertSame(pose, leftRoot.LocalRotation);
            AssertSame(pose, rightRoot.LocalRotation);
            return;
        }
        // The goal is the offset carried into world space by the bar, and the chosen axis, turned
        // by the root's world rotation, must point at it. The roll about that axis is not checked
        // here.
        foreach (var (root, axis, offset) in new[] { (leftRoot, left, grab.LeftLocalOffset), (rightRoot, right, grab.RightLocalOffset) })
        {
            var toGoal = Vector3.Normalize(bar.TransformPoint(offset) - root.Position);
            var pointing = Vector3.Transform(TwoHandGrabController.AxisVector(axis), root.Rotation);
            AssertClose(toGoal, pointing);
        }
    }

    /// <summary>
    /// Uses an unparented root with no animation, so its rotation is just the aim plus the
    /// addition. With the root at (0, 1, 0) and the bar at (1, 1, 2), the direction is (1, 0, 2)
    /// normalised, about (0.447, 0, 0.894).
    /// </summary>
    [Fact]
    public void The_rotation_addition_turns_the_root_in_its_own_space_after_the_aim()
    {
        using var f = new HeadlessFixture();
        TwoHandGrabController grab = null!;
        Transform root = null!, bar = null!;
        f.BuildScene(_ =>
        {
            root = new SceneObject("Arm").Transform;
            root.Position = new Vector3(0f, 1f, 0f);
            bar = new SceneObject("Bar").Transform;
            bar.Position = new Vector3(1f, 1f, 2f);
            grab = new SceneObject("Grab").AddComponent<TwoHandGrabController>();
            grab.IsUsed = true;
            grab.TargetTransform = bar;
            grab.LeftRootTransform = root;
            // A zero offset makes the goal the bar's own position, which lets the check below
            // subtract the two positions directly.
            grab.LeftLocalOffset = Vector3.Zero;
            grab.LeftRootForwardAxis = TwoHandGrabController.Axis.pZ;
            grab.LeftLocalRotationAddition = new Vector3(0f, 0f, 90f);
        });
        f.Step();
        // A turn about the root's own forward axis keeps it on the goal and rolls its right axis onto its up.
        var toGoal = Vector3.Normalize(bar.Position - root.Position);
        AssertClose(toGoal, Vector3.Transform(Vector3.UnitZ, root.Rotation));
        // Rebuilds the aim without the addition. A 90 degree turn about local Z carries the X axis
        // onto the aim's Y axis; the same turn made about the world's Z would also pull the
        // forward axis off the goal.
        var aim = Rotations.LookRotation(toGoal, Vector3.UnitY);
        AssertClose(Vector3.Transform(Vector3.UnitY, aim), Vector3.Transform(Vector3.UnitX, root.Rotation));
    }
}
