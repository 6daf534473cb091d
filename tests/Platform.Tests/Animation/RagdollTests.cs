/*
 * Tests the ragdoll that RagdollBuilder puts on a mannequin: its structure, how it follows the
 * animation, how it falls, and how it returns to animation. Figure makes a mannequin and builds
 * its ragdoll, and Scene wraps that with a ground and a playing state. Tests then step the fixture
 * and switch modes through EnableRagdoll and DisableRagdoll. WorstJointGap and Bend turn the pose
 * into a distance and an angle, and AssertFallsAndRestsTogether steps five seconds of simulation
 * around the first of these. It therefore has to be called after EnableRagdoll, and it changes the
 * scene's time for whatever follows.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class RagdollTests
{
    /// <summary>
    /// One row per bone that must have a body, with the bone whose body its joint connects to and
    /// the exact joint type. Hips is the root and has neither. Elbows and knees are hinges, the
    /// rest character joints. The row count is also the expected number of bodies.
    /// </summary>
    private static readonly (HumanBone bone, HumanBone? parent, Type? joint)[] s_expected =
    {
        (HumanBone.Hips, null, null),
        (HumanBone.Spine, HumanBone.Hips, typeof(CharacterJoint)),
        (HumanBone.Head, HumanBone.Spine, typeof(CharacterJoint)),
        (HumanBone.LeftUpperArm, HumanBone.Spine, typeof(CharacterJoint)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, typeof(HingeJoint)),
        (HumanBone.RightUpperArm, HumanBone.Spine, typeof(CharacterJoint)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, typeof(HingeJoint)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, typeof(CharacterJoint)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, typeof(HingeJoint)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, typeof(CharacterJoint)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, typeof(HingeJoint)),
    };

    /// <summary>
    /// The handles to one figure that the tests need; Figure fills the three fields before handing
    /// it out.
    /// </summary>
    private sealed class Rig
    {
        public SceneObject Root = null!;
        public Animator Animator = null!;
        public RagdollUtility Ragdoll = null!;
        /// <summary>
        /// Looked up through the animator on each call. A bone the skeleton lacks would give null
        /// here despite the non-null return type.
        /// </summary>
        public Transform Bone(HumanBone b) => Animator.GetBoneTransform(b)!;
    }

    private static Rig Figure(string name, Vector3 position, float mass = 60f)
    {
        var r = new Rig { Root = Mannequin.Create(name, Color.White) };
        // The figure is placed before the ragdoll is built, so the bodies are created where the
        // figure stands.
        r.Root.Transform.Position = position;
        r.Animator = r.Root.GetComponent<Animator>()!;
        r.Ragdoll = RagdollBuilder.Build(r.Root, mass)!;
        return r;
    }

    private static Rig Scene(HeadlessFixture f, string state = "Idle")
    {
        Rig r = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            r = Figure("M", Vector3.Zero);
        });
        // Play comes after BuildScene has returned, and no frame is stepped here; the caller
        // decides how far the state has run.
        r.Animator.Play(state);
        return r;
    }

    // Worst distance between a jointed bone and the anchor on its parent's body.
    private static float WorstJointGap(RagdollUtility rag)
    {
        // Stays 0 when no bone has a connected joint, so it says nothing about whether joints
        // exist; the building test covers that.
        float worst = 0f;
        foreach (var b in rag.Bones)
        {
            var j = b.Joint;
            // Skips the hips, which have no joint, and a joint that is not connected to a body.
            if (j?.ConnectedBody == null) continue;
            // The two anchors describe the same point in different local spaces, one of the
            // parent's body and one of the bone. Taken to world space they coincide when the joint
            // holds, and their distance is how far it has been pulled apart.
            var anchorOnParent = j.ConnectedBody.Transform.TransformPoint(j.ConnectedAnchor);
            worst = MathF.Max(worst, Vector3.Distance(b.Bone!.TransformPoint(j.Anchor), anchorOnParent));
        }
        return worst;
    }

    /// <summary>
    /// Indexed by the hinge argument of Bend. The middle bone carries the HingeJoint; the outer two
    /// only supply the directions of the limb's two halves.
    /// </summary>
    private static readonly (HumanBone upper, HumanBone lower, HumanBone end)[] s_hinges =
    {
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };

    // Degrees an elbow bends forward or a knee back (negative: the wrong way).
    private static float Bend(Rig r, int hinge)
    {
        var (upper, lower, end) = s_hinges[hinge];
        var l = r.Bone(lower);
        // The hinge axis is stored in the lower bone's space and has to be turned into world space
        // to match the positions below.
        var axis = l.TransformDirection(l.GetComponent<HingeJoint>()!.Axis);
        var a = Vector3.Normalize(l.Position - r.Bone(upper).Position);
        var b = Vector3.Normalize(r.Bone(end).Position - l.Position);
        // Atan2 of the sine and cosine parts gives a signed angle over the full circle, where an
        // arccosine would lose the direction. A straight limb has a equal to b, so the cross
        // product vanishes and the result is 0. A right-angle bend about the axis gives Atan2(1,
        // 0), or 90 degrees; the same bend the other way gives -90.
        return MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * 180f / MathF.PI;
    }

    // Three seconds after the switch the limbs sit on their joints; within two more everything lies still.
    private static void AssertFallsAndRestsTogether(HeadlessFixture f, Rig r)
    {
        float worstGap = 0f;
        for (int i = 0; i < 180; i++)
        {
            // One frame at a time, because a joint that stretches briefly and springs back would
            // not show in a check made only at the end. 180 frames of 1/60 s are three seconds.
            f.Step(1);
            worstGap = MathF.Max(worstGap, WorstJointGap(r.Ragdoll));
        }
        // The limit is wider during the fall, where impacts pull at the joints, than for the
        // settled pose checked next.
        Assert.True(worstGap < 0.08f, "joints stretched by " + worstGap + " on the way down");
        Assert.True(WorstJointGap(r.Ragdoll) < 0.02f, "a limb is off its joint by " + WorstJointGap(r.Ragdoll));
        f.StepSeconds(2f);
        Assert.True(WorstJointGap(r.Ragdoll) < 0.02f, "a limb is off its joint by " + WorstJointGap(r.Ragdoll));
        // Each body is checked, since a single twitching limb would be lost in an average. The
        // height range catches a bone that sank through the ground as well as one left hanging in
        // the air.
        foreach (var b in r.Ragdoll.Bones)
        {
            var rb = b.Rigidbody!;
            Assert.True(rb.Velocity.Length() < 0.1f, b.Bone!.SceneObject.Name + " still moves at " + rb.Velocity.Length());
            Assert.InRange(b.Bone.Position.Y, -0.03f, 0.6f);
        }
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(85f)]
    public void Building_puts_kinematic_bodies_colliders_and_joints_on_the_main_bones(float mass)
    {
        using var f = new HeadlessFixture();
        Rig r = null!;
        f.BuildScene(_ => r = Figure("M", Vector3.Zero, mass));
        f.Step(2);

        // The count together with the loop below rules out extra bodies: each listed bone has one,
        // and there are no more than listed.
        Assert.Equal(s_expected.Length, r.Ragdoll.Bones.Count);
        float total = 0f;
        foreach (var (bone, parent, jointType) in s_expected)
        {
            var t = r.Bone(bone);
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            Assert.NotNull(rb);
            Assert.True(rb!.IsKinematic, bone + " is kinematic while animated");
            Assert.NotNull(t.SceneObject.GetComponent<Collider>());
            total += rb.Mass;
            var joint = t.SceneObject.GetComponent<Joint>();
            // For the hips both sides are null, which asserts that the root has no joint.
            Assert.Equal(jointType, joint?.GetType());
            // The pattern matches only a non-null parent, so the hips are passed over and joint
            // can be used without a null check.
            if (parent is { } p) Assert.Same(r.Bone(p).SceneObject.GetComponent<Rigidbody>(), joint!.ConnectedBody);
        }
        // The requested mass must be shared out completely among the bodies. Running with two
        // masses shows that it is really passed on and not a fixed figure.
        Assert.Equal(mass, total, 2);
        // The split has to favour the trunk: equal shares would still give the right total but
        // fail here.
        Assert.True(r.Bone(HumanBone.Spine).GetComponent<Rigidbody>()!.Mass > 5f * r.Bone(HumanBone.LeftLowerArm).GetComponent<Rigidbody>()!.Mass);

        // Hands, feet, chest, neck and shoulders ride on their parents' bodies.
        foreach (var rider in new[] { HumanBone.Chest, HumanBone.Neck, HumanBone.LeftShoulder, HumanBone.LeftHand, HumanBone.RightFoot })
            Assert.Null(r.Bone(rider).SceneObject.GetComponent<Rigidbody>());
        // Each lower limb carries a box for its hand or foot beside its capsule.
        foreach (var lower in new[] { HumanBone.LeftLowerArm, HumanBone.RightLowerArm, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg })
        {
            Assert.NotNull(r.Bone(lower).GetComponent<CapsuleCollider>());
            Assert.NotNull(r.Bone(lower).GetComponent<BoxCollider>());
        }

        // The thigh's capsule spans the thigh.
        var thigh = r.Bone(HumanBone.LeftUpperLeg).GetComponent<CapsuleCollider>()!;
        Assert.Equal(1, thigh.Direction);
        Assert.InRange(thigh.Height, 0.44f, 0.56f);

        var colliders = new List<Collider>();
        r.Root.GetComponentsInChildren(colliders);
        // Eleven bones with a collider each, plus the extra box on the four lower limbs, make 15.
        Assert.Equal(15, colliders.Count);
        // Visits each unordered pair once, 15 * 14 / 2 = 105 in all. Colliders of one figure
        // overlap around the joints, and contacts between them would push against the joints that
        // hold them together.
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
                Assert.True(Physics.GetIgnoreCollision(colliders[i], colliders[j]));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Building_twice_or_on_a_root_without_hips_is_handled()
    {
        using var f = new HeadlessFixture();
        Rig r = null!;
        RagdollUtility? again = null, none = null, badMass = null;
        SceneObject other = null!;
        f.BuildScene(_ =>
        {
            r = Figure("M", Vector3.Zero);
            // A second build on the same root has to hand back the existing ragdoll. The body
            // count below confirms that nothing was added along the way.
            again = RagdollBuilder.Build(r.Root);
            none = RagdollBuilder.Build(new SceneObject("Empty"));
            other = Mannequin.CreateSkeleton("Other");
            // NaN cannot be shared out as a mass. The build reports it and goes on with 60, so
            // this still yields a ragdoll, unlike the root without hips, which yields null.
            badMass = RagdollBuilder.Build(other, float.NaN);
        });
        Assert.Same(r.Ragdoll, again);
        var bodies = new List<Rigidbody>();
        r.Root.GetComponentsInChildren(bodies);
        Assert.Equal(s_expected.Length, bodies.Count);

        Assert.Null(none);
        Assert.Contains(f.Errors, e => e.Contains("no Hips bone"));
        Assert.NotNull(badMass);
        // The list is reused, so the first figure's bodies are dropped before the other figure's
        // masses are added up.
        bodies.Clear();
        other.GetComponentsInChildren(bodies);
        float total = 0f;
        foreach (var b in bodies) total += b.Mass;
        Assert.Equal(60f, total, 2);
        Assert.Contains(f.Errors, e => e.Contains("total mass"));
    }

    [Fact]
    public void While_animated_the_bodies_follow_the_bones_and_no_joint_acts()
    {
        using var f = new HeadlessFixture();
        var r = Scene(f, "Walk");
        // Gives the walk time to get going before the start position is taken.
        f.Step(20);
        var hand = r.Bone(HumanBone.LeftLowerArm);
        var handBody = hand.GetComponent<Rigidbody>()!;
        var start = hand.Position;
        for (int i = 0; i < 30; i++)
        {
            // Taken before the step because a kinematic body trails its bone by one frame.
            // Comparing with the bone's position after the step would measure that lag as an
            // error.
            var bonePositions = new Vector3[r.Ragdoll.Bones.Count];
            for (int k = 0; k < bonePositions.Length; k++) bonePositions[k] = r.Ragdoll.Bones[k].Bone!.Position;
            // The next physics step places each body where its bone was after this frame's animation.
            f.Step(1, 0.02f);
            for (int k = 0; k < bonePositions.Length; k++)
            {
                var rb = r.Ragdoll.Bones[k].Rigidbody!;
                Assert.True(rb.IsKinematic);
                Assert.True(Vector3.Distance(bonePositions[k], rb.Position) < 1e-4f, rb.SceneObject.Name + " lags its bone");
            }
        }
        // Without real movement the comparison in the loop would hold trivially, so bone and body
        // both have to have travelled.
        Assert.True(Vector3.Distance(start, hand.Position) > 0.05f, "the walk moves the arm");
        Assert.True(Vector3.Distance(start, handBody.Position) > 0.05f);
        // A bone without a joint counts as not formed. An acting joint would compete with the
        // animation for the bone's body.
        foreach (var b in r.Ragdoll.Bones) Assert.False(b.Joint?.IsFormed ?? false);
        Assert.InRange(r.Bone(HumanBone.Hips).Position.Y, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Dance_1")]
    [InlineData("Boxer_Idle")]
    public void Switched_to_physical_it_falls_and_rests_in_one_piece(string state)
    {
        using var f = new HeadlessFixture();
        var r = Scene(f, state);
        // Lets each state run for three quarters of a second, so the fall starts from a moving
        // pose and not from the clip's first frame.
        f.Step(45);
        r.Ragdoll.EnableRagdoll();
        // Checked with no frame in between: EnableRagdoll itself must stop the animator and free
        // the bodies. An animator still running would overwrite the simulated pose.
        Assert.True(r.Ragdoll.IsRagdoll);
        Assert.False(r.Animator.Enabled);
        foreach (var b in r.Ragdoll.Bones) Assert.False(b.Rigidbody!.IsKinematic);

        // Elbows and knees keep to their hinge range (measured from the rest pose) all the way down, but for a
        // little give at the impact.
        for (int i = 0; i < 120; i++)
        {
            // Hinges are checked in these first two seconds, frame by frame, because the limits
            // are under most strain during the fall; the helper afterwards looks only at gaps,
            // speed and height.
            f.Step(1);
            for (int h = 0; h < s_hinges.Length; h++)
                Assert.True(Bend(r, h) is > -25f and < 165f, "hinge " + h + " at " + Bend(r, h) + " in step " + i);
        }
        AssertFallsAndRestsTogether(f, r);
        // At rest the range is narrower at both ends, as the give allowed for the impact should
        // have gone.
        for (int h = 0; h < s_hinges.Length; h++)
            Assert.True(Bend(r, h) is > -6f and < 155f, "hinge " + h + " rests at " + Bend(r, h));
        Assert.True(r.Bone(HumanBone.Hips).Position.Y < 0.4f, "it fell");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Limbs_stay_on_their_joints_whatever_order_the_world_keeps_its_bodies_in()
    {
        using var f = new HeadlessFixture();
        Rig r = null!;
        SceneObject crate = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            // Created before the figure on purpose: the test relies on the crate coming first, so
            // that its removal reorders what was added after it.
            crate = Make.Box("Crate", new Vector3(5f, 0.5f, 0f), Vector3.One, body: false);
            r = Figure("M", Vector3.Zero);
        });
        f.Step(5);
        // Removing an earlier body moves the last one (a shin) ahead of its thigh in the world's list.
        EngineObject.Destroy(crate);
        // The step lets the destruction take effect before the ragdoll is switched on, so the
        // whole fall runs with the changed order.
        f.Step(1);
        r.Ragdoll.EnableRagdoll();
        AssertFallsAndRestsTogether(f, r);
    }

    [Fact]
    public void A_moving_figure_keeps_its_velocity_when_it_turns_physical()
    {
        using var f = new HeadlessFixture();
        var r = Scene(f);
        var root = r.Root.Transform;
        for (int i = 0; i < 30; i++)
        {
            // 3/60 of a unit per frame at 60 frames a second is 3 units per second, the speed
            // expected of the hips below, within ten percent.
            root.Position += new Vector3(3f / 60f, 0f, 0f);
            f.Step(1);
        }
        r.Ragdoll.EnableRagdoll();
        // Read straight after the switch, before gravity or contact with the ground can change it.
        // The bodies were moved as kinematic ones until now, so this velocity has to come from
        // that movement.
        var v = r.Bone(HumanBone.Hips).GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(v.X, 2.7f, 3.3f);
        // The start point is recorded at the switch, so the distance checked at the end excludes
        // the half second of being carried.
        float x0 = r.Bone(HumanBone.Hips).Position.X;
        AssertFallsAndRestsTogether(f, r);
        Assert.True(r.Bone(HumanBone.Hips).Position.X - x0 > 0.5f, "the body carried on moving");
    }

    [Fact]
    public void An_explosion_knocks_a_physical_ragdoll_over_and_away()
    {
        using var f = new HeadlessFixture();
        Rig r = null!, still = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            r = Figure("Blasted", Vector3.Zero);
            // A control figure that becomes physical at the same moment but gets no impulse, since
            // the loop below touches only the first figure's bodies.
            still = Figure("Still", new Vector3(10f, 0f, 0f));
        });
        f.Step(10);
        r.Ragdoll.EnableRagdoll();
        still.Ragdoll.EnableRagdoll();
        var blast = new Vector3(0f, 1f, 1f); // in front of the chest
        // The impulse goes to each body separately, so the joints have to cope with limbs that are
        // pushed by different amounts.
        foreach (var b in r.Ragdoll.Bones) b.Rigidbody!.AddExplosionForce(25f, blast, 5f, 1f, ForceMode.Impulse);
        f.Step(20);
        Assert.True(r.Bone(HumanBone.Head).Position.Z < -0.6f, "the head was thrown back: " + r.Bone(HumanBone.Head).Position);
        AssertFallsAndRestsTogether(f, r);
        float back = r.Bone(HumanBone.Hips).Position.Z;
        // A collapsing figure drifts by itself. Measuring against the control figure leaves the
        // part of the movement that the blast caused.
        float dropped = still.Bone(HumanBone.Hips).Position.Z;
        Assert.True(back < dropped - 0.8f, "pushed away from the blast: " + back + " vs " + dropped);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Switching_back_restores_the_animation_and_kinematic_bodies(float blendTime)
    {
        using var f = new HeadlessFixture();
        Rig r = null!, twin = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            r = Figure("M", Vector3.Zero);
            // The twin is never switched to physical, so its pose is pure animation and serves as
            // the reference after the first figure has come back.
            twin = Figure("Twin", new Vector3(5f, 0f, 0f));
        });
        r.Ragdoll.RagdollToAnimationTime = blendTime;
        r.Animator.Play("Walk");
        f.Step(10);
        r.Ragdoll.EnableRagdoll();
        f.StepSeconds(2f);

        r.Ragdoll.DisableRagdoll();
        // As with enabling, the change of state is complete when the call returns: animator on,
        // bodies kinematic, joints off. Only the pose may take the blend time to catch up.
        Assert.False(r.Ragdoll.IsRagdoll);
        Assert.True(r.Animator.Enabled);
        foreach (var b in r.Ragdoll.Bones)
        {
            Assert.True(b.Rigidbody!.IsKinematic);
            Assert.False(b.Joint?.Enabled ?? false);
        }
        // Both figures at the same moment of the same clip from here on.
        r.Animator.Play("Walk", 0, 0.3f);
        // Starting both at the same normalised time makes the poses comparable bone by bone; the
        // first figure's clock stood still while it lay on the ground.
        twin.Animator.Play("Walk", 0, 0.3f);
        f.Step(1);
        // One frame is about 0.017 s of the 0.25 s blend, so most of the fallen pose must still be
        // visible. With a blend time of 0 there is nothing to see and the check is skipped.
        if (blendTime > 0f)
            Assert.True(Vector3.Distance(r.Bone(HumanBone.Hips).LocalPosition, twin.Bone(HumanBone.Hips).LocalPosition) > 0.1f, "still blending out of the fallen pose");
        // The extra 0.05 s carries the clock safely past the end of the blend, and with a blend
        // time of 0 it still steps a few frames.
        f.StepSeconds(blendTime + 0.05f);
        // Goes through the whole enum, so bones that only ride on a parent's body are compared
        // too.
        foreach (HumanBone bone in Enum.GetValues<HumanBone>())
        {
            var a = r.Bone(bone);
            var b = twin.Bone(bone);
            Assert.True(Vector3.Distance(a.LocalPosition, b.LocalPosition) < 1e-3f, bone + " position " + a.LocalPosition + " vs " + b.LocalPosition);
            // The absolute value is needed because q and -q describe the same rotation. A dot
            // product above 0.9999 means the two differ by less than about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(a.LocalRotation, b.LocalRotation)) > 0.9999f, bone + " rotation");
        }
        // Frames of 0.02 s give the physics time to move the kinematic bodies after their bones.
        // The tolerance is loose because a body trails its walking bone by a frame.
        f.Step(2, 0.02f);
        foreach (var b in r.Ragdoll.Bones)
            Assert.True(Vector3.Distance(b.Bone!.Position, b.Rigidbody!.Position) < 0.05f, "the kinematic bodies follow again");

        // A second fall holds together as well as the first.
        r.Ragdoll.EnableRagdoll();
        // Repeats the full check on used joints and bodies, which would show state left over from
        // the first fall or from switching back.
        AssertFallsAndRestsTogether(f, r);
    }

    [Fact]
    public void Animated_and_resting_frames_allocate_nothing()
    {
        using var f = new HeadlessFixture();
        var r = Scene(f, "Walk");
        // Four seconds of walking let buffers reach their final size. Any allocation after that
        // would recur frame after frame, hence the limit of exactly 0.
        f.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        r.Ragdoll.EnableRagdoll();
        // The fall itself is outside the measurement: six seconds are one more than the five in
        // which the other tests expect a figure to come to rest.
        f.StepSeconds(6f);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
