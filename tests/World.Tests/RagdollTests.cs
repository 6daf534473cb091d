/*
 * Builds small jointed characters in code and checks how GenericRagdoll lets them go limp on Die,
 * how it treats layers and masses, and how GenericRagdollSyncController hands bone poses to a
 * second character. A test calls BuildCharacter inside BuildScene, then advances frames with Step
 * or StepSeconds around the call it examines, because the hand-over and the fall need frames to
 * show. Events are collected in local lists, so one comparison checks both how often they were
 * raised and with what value. Where a reference is null, a layer is unknown or bone counts differ,
 * f.Errors is compared as well.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class RagdollTests
{
    /// <summary>
    /// The numbers gain names through NameLayers, which a test must call itself before it relies on
    /// a lookup by name. BuildCharacter needs the number alone.
    /// </summary>
    private const int PlayerLayer = 8;
    private const int NonPlayerLayer = 9;

    /// <summary>A primitive character: a kinematic main body with a capsule on the root, an animator, and below an
    /// "Armature" three bones (hips, chest, head) joined by the engine's joints, plus a prop and a switched-off
    /// marker that carry no body.</summary>
    private sealed class Character
    {
        public GenericRagdoll Ragdoll = null!;
        public GenericRagdollSyncController Sync = null!;
        public SceneObject Armature = null!, Hips = null!, Prop = null!, Hidden = null!;
        public Animator Animator = null!;
        public Rigidbody Main = null!;
        public CapsuleCollider Capsule = null!;
    }

    /// <summary>
    /// Works for a boneCount of 1 to 3: the name and height arrays hold three entries, and with no
    /// bone Hips would stay null when the prop is parented to it. Call it inside BuildScene, and
    /// override settings on the returned character within the same callback.
    /// </summary>
    private static Character BuildCharacter(string name, Vector3 at, int boneCount = 3)
    {
        var c = new Character();
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.Layer = PlayerLayer;
        c.Main = root.AddComponent<Rigidbody>();
        c.Main.IsKinematic = true;
        c.Main.Constraints = RigidbodyConstraints.FreezeRotation;
        c.Capsule = root.AddComponent<CapsuleCollider>();
        c.Capsule.Center = new Vector3(0f, 0.9f, 0f);
        c.Capsule.Height = 1.8f;
        c.Capsule.Radius = 0.3f;
        var controller = new AnimatorController("Test");
        // Starts at 1 so that the 0 read after Die can be told from a value nobody touched.
        controller.AddFloat("Speed", 1f);
        controller.AddLayer("Base Layer");
        c.Animator = root.AddComponent<Animator>();
        c.Animator.Controller = controller;
        var ac = root.AddComponent<SimpleAnimationController>();
        ac.Animator = c.Animator;

        c.Armature = new SceneObject("Armature");
        c.Armature.Transform.SetParent(root.Transform, false);
        Transform parent = c.Armature.Transform;
        Rigidbody? parentBody = null;
        var heights = new[] { 1f, 1.4f, 1.75f };
        var bones = new List<Rigidbody>();
        for (int i = 0; i < boneCount; i++)
        {
            var bone = new SceneObject(new[] { "Hips", "Chest", "Head" }[i]);
            bone.Transform.SetParent(parent, false);
            // Set in world space after parenting, so the heights don't add up along the chain.
            // With the root at y = 0 the chest stands at 1.4, which is 0.4 above the hips in local
            // terms.
            bone.Transform.Position = at + new Vector3(0f, heights[i], 0f);
            bone.Layer = PlayerLayer;
            bone.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.2f);
            var body = bone.AddComponent<Rigidbody>();
            // The hips have no body above them and get no joint, so three bones make two joints:
            // chest to hips and head to chest.
            if (parentBody != null)
            {
                var joint = bone.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parentBody;
            }
            if (i == 0) c.Hips = bone;
            bones.Add(body);
            parent = bone.Transform;
            parentBody = body;
        }
        // Both extras keep layer 0, unlike the root and bones. The prop hangs below the hips
        // without a body and the marker hangs inactive below the root, which separates "bones",
        // "everything below" and "inactive too" in the layer test.
        c.Prop = new SceneObject("Prop");
        c.Prop.Transform.SetParent(c.Hips.Transform, false);
        c.Hidden = new SceneObject("Hidden");
        c.Hidden.Transform.SetParent(root.Transform, false);
        c.Hidden.SetActive(false);

        // Added once the bones exist, and given its root object before the colliders are cached.
        // The tests rely on the resulting order of RagdollRigidbodies: 0 hips, 1 chest, 2 head,
        // with the main body left out.
        c.Ragdoll = root.AddComponent<GenericRagdoll>();
        c.Ragdoll.RagdollRootObject = c.Hips;
        c.Ragdoll.CacheRagdollColliders();
        c.Ragdoll.MyRigidbody = c.Main;
        c.Ragdoll.AC = ac;
        c.Ragdoll.MainCollider = c.Capsule;
        c.Sync = root.AddComponent<GenericRagdollSyncController>();
        c.Sync.EditorReset();
        // Alive, the bones should not meet the character's own capsule.
        foreach (var b in bones) Physics.IgnoreCollision(c.Capsule, b.GetComponent<Collider>()!);
        return c;
    }

    private static void NameLayers()
    {
        PhysicsKit.NameLayer(PlayerLayer, "Player");
        PhysicsKit.NameLayer(NonPlayerLayer, "NonPlayer");
    }

    /// <summary>
    /// Follows one death from start to finish: bones held at their built height for ten frames,
    /// then released, then fallen with the joints still holding.
    /// </summary>
    [Fact]
    public void Bones_are_kinematic_while_alive_and_fall_as_one_ragdoll_after_Die()
    {
        using var f = new HeadlessFixture();
        Character c = null!;
        var deaths = new List<Vector3>();
        f.BuildScene(_ =>
        {
            NameLayers();
            PhysicsKit.Ground();
            c = BuildCharacter("Hero", new Vector3(2f, 0f, 0f));
            c.Ragdoll.OnDiePosition.AddListener(deaths.Add);
        });
        f.Step(10);
        Assert.Equal(3, c.Ragdoll.RagdollRigidbodies.Count);
        Assert.All(c.Ragdoll.RagdollRigidbodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(1.75f, c.Ragdoll.RagdollRigidbodies[2].Position.Y, 3);

        // Moves the character away from x = 2 before it dies, so the reported position has to be
        // the one at death. Die is called twice while the list below expects a single entry, which
        // pins that a second call raises nothing.
        c.Main.Transform.Position = new Vector3(3f, 0f, 0f);
        f.Step();
        c.Ragdoll.Die();
        c.Ragdoll.Die();
        f.Step();
        Assert.Equal(new[] { new Vector3(3f, 0f, 0f) }, deaths);
        Assert.False(c.Main.IsAlive);
        Assert.False(c.Capsule.Enabled);
        Assert.False(c.Animator.Enabled);
        Assert.Equal(0f, c.Animator.GetFloat("Speed"));
        Assert.All(c.Ragdoll.RagdollRigidbodies, b => Assert.False(b.IsKinematic));

        // The head starts at 1.75 and must end below 0.6. It starts 0.35 from the chest, so a gap
        // under 0.6 leaves slack for the solver yet fails if the two drift apart.
        f.StepSeconds(3f);
        var head = c.Ragdoll.RagdollRigidbodies[2].Position;
        Assert.True(head.Y < 0.6f, "the head is still up at " + head);
        Assert.True(Vector3.Distance(head, c.Ragdoll.RagdollRigidbodies[1].Position) < 0.6f, "the joints let go");
    }

    [Fact]
    public void Die_without_a_main_body_reports_the_component_position_and_shows_the_ragdoll_root()
    {
        using var f = new HeadlessFixture();
        Character c = null!;
        var deaths = new List<Vector3>();
        f.BuildScene(_ =>
        {
            c = BuildCharacter("Hero", new Vector3(-1f, 0f, 2f));
            // With these three references null, Die has to fall back on the component's own
            // position. The animator staying enabled further down shows that Die reaches it
            // through AC, and the empty error list shows that the nulls are tolerated.
            c.Ragdoll.MyRigidbody = null;
            c.Ragdoll.AC = null;
            c.Ragdoll.MainCollider = null;
            c.Hips.SetActive(false);
            c.Ragdoll.OnDiePosition.AddListener(deaths.Add);
        });
        f.Step();
        c.Ragdoll.Die();
        Assert.Equal(new[] { new Vector3(-1f, 0f, 2f) }, deaths);
        Assert.True(c.Hips.ActiveSelf);
        Assert.True(c.Animator.Enabled);
        Assert.Empty(f.Errors);
    }

    // Which objects end up on the "NonPlayer" layer: the bones only, or everything below (inactive objects too).
    // A name that is no layer leaves every layer as it was.
    [Theory]
    [InlineData("NonPlayer", false, NonPlayerLayer, 0, 0, PlayerLayer)]
    [InlineData("NonPlayer", true, NonPlayerLayer, NonPlayerLayer, NonPlayerLayer, NonPlayerLayer)]
    [InlineData("Nowhere", true, PlayerLayer, 0, 0, PlayerLayer)]
    [InlineData("Nowhere", false, PlayerLayer, 0, 0, PlayerLayer)]
    public void Die_moves_the_bones_or_everything_below_to_the_named_layer(string layerName, bool allSubobjects, int bone, int prop, int hidden, int root)
    {
        using var f = new HeadlessFixture();
        Character c = null!;
        f.BuildScene(_ =>
        {
            // Registers "NonPlayer" so that its rows resolve to layer 9, while "Nowhere" stays
            // unregistered and takes the error path.
            NameLayers();
            c = BuildCharacter("Hero", Vector3.Zero);
            c.Ragdoll.ChangePhysicsLayerOnDie = true;
            c.Ragdoll.PhysicsLayerName = layerName;
            c.Ragdoll.ChangeLayerOfAllSubobjects = allSubobjects;
        });
        f.Step();
        c.Ragdoll.Die();
        Assert.All(c.Ragdoll.RagdollRigidbodies, b => Assert.Equal(bone, b.SceneObject.Layer));
        Assert.Equal(prop, c.Prop.Layer);
        Assert.Equal(hidden, c.Hidden.Layer);
        Assert.Equal(root, c.Ragdoll.SceneObject.Layer);
        var expectedErrors = layerName == "Nowhere"
            ? new[] { "GenericRagdoll - no layer named \"Nowhere\", the layers stay as they are" }
            : Array.Empty<string>();
        Assert.Equal(expectedErrors, f.Errors);
        // An unknown layer name must not cut the death short: the bones are released in the
        // "Nowhere" rows too.
        Assert.All(c.Ragdoll.RagdollRigidbodies, b => Assert.False(b.IsKinematic));
    }

    /// <summary>
    /// Uses unequal masses, so that a body left out or counted twice would change the sum. No frame
    /// is stepped, as the tools act directly on the built scene.
    /// </summary>
    [Fact]
    public void The_mass_tools_record_scale_and_sum_every_body_below()
    {
        using var f = new HeadlessFixture();
        Character c = null!;
        f.BuildScene(_ =>
        {
            c = BuildCharacter("Hero", Vector3.Zero);
            c.Hidden.AddComponent<Rigidbody>().Mass = 4f; // inactive, still counted
            c.Ragdoll.RagdollRigidbodies[1].Mass = 2f;
        });
        // Must come before the scaling, which multiplies the recorded masses and not the current
        // ones. The list is gathered separately from RagdollRigidbodies, which holds just the
        // three bones.
        c.Ragdoll.CacheRigidbodiesMass();
        Assert.Equal(5, c.Ragdoll.RigidbodyMassDataList.Count); // main body, three bones, the hidden one
        c.Ragdoll.SumRigidbodyMass();
        Assert.Equal(1f + 1f + 2f + 1f + 4f, c.Ragdoll.TotalRigidbodyMass, 4);
        // Half of the recorded 9 is 4.5 however often the scale is applied, whereas scaling
        // current masses twice would give 2.25. The chest goes from 2 to 1. The sum is taken again
        // before the total is read.
        c.Ragdoll.RigidbodyMassScale = 0.5f;
        c.Ragdoll.ApplyRigidbodyMassScale();
        c.Ragdoll.ApplyRigidbodyMassScale(); // from the recorded masses: no compounding
        c.Ragdoll.SumRigidbodyMass();
        Assert.Equal(4.5f, c.Ragdoll.TotalRigidbodyMass, 4);
        Assert.Equal(1f, c.Ragdoll.RagdollRigidbodies[1].Mass, 4);
    }

    [Fact]
    public void A_synced_copy_turns_limp_free_of_collisions_mirrored_and_takes_the_bone_poses()
    {
        using var f = new HeadlessFixture();
        Character hero = null!, copy = null!;
        f.BuildScene(_ =>
        {
            PhysicsKit.Ground();
            hero = BuildCharacter("Hero", new Vector3(-2f, 0f, 0f));
            copy = BuildCharacter("Copy", new Vector3(2f, 0f, 0f));
            // Leaves the copy's bones free at first, so that finding them kinematic later is proof
            // of the hand-over and not of the default on enable.
            copy.Ragdoll.SetToKinematicOnEnable = false;
            hero.Sync.OtherSync = copy.Sync;
        });
        // BuildCharacter assigns no ScaleTransform, so the component has found the armature by
        // itself.
        Assert.Same(hero.Armature.Transform, hero.Sync.ScaleTransform);
        f.Step();
        hero.Sync.SetIsSyncing(true);
        Assert.Equal(3, hero.Sync.OtherTransformsList.Count);
        Assert.False(copy.Ragdoll.RagdollRigidbodies[1].IsKinematic); // the hand-over waits a frame
        f.Step();
        Assert.All(copy.Ragdoll.RagdollRigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(copy.Ragdoll.RagdollRigidbodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        Assert.Equal(-1f, copy.Armature.Transform.LocalScale.X);

        // The hero alone is told to die; the copy's bones are kinematic and can move just by
        // taking the hero's poses.
        hero.Ragdoll.Die();
        f.StepSeconds(2f);
        for (int i = 0; i < 3; i++)
        {
            // Local positions are compared because the characters stand four units apart and the
            // copy is mirrored, so their world positions differ even when the poses agree.
            var mine = hero.Ragdoll.RagdollRigidbodies[i].Transform;
            var theirs = copy.Ragdoll.RagdollRigidbodies[i].Transform;
            Assert.True(Vector3.Distance(mine.LocalPosition, theirs.LocalPosition) < 0.1f, "bone " + i + " " + mine.LocalPosition + " vs " + theirs.LocalPosition);
        }
        // Two ragdolls that had both stayed upright would pass the loop above. The copy's head
        // dropping from 1.75 to below 1 rules that out.
        Assert.True(copy.Ragdoll.RagdollRigidbodies[2].Position.Y < 1f, "the copy's head did not follow the fall");
    }

    [Fact]
    public void Syncing_ragdolls_of_different_bone_counts_pairs_the_common_bones_and_says_so()
    {
        using var f = new HeadlessFixture();
        Character hero = null!, copy = null!;
        f.BuildScene(_ =>
        {
            hero = BuildCharacter("Hero", new Vector3(-2f, 0f, 0f));
            copy = BuildCharacter("Copy", new Vector3(2f, 0f, 0f), boneCount: 2);
            hero.Sync.OtherSync = copy.Sync;
        });
        f.Step();
        hero.Sync.SetIsSyncing(true);
        // Several frames pass while syncing, and the single expected message shows that the
        // mismatch is reported once and not per frame. Pairing three bones with two leaves two
        // entries in the hero's own list.
        f.Step(3);
        Assert.Equal(2, hero.Sync.MyTransformsList.Count);
        Assert.Equal(new[] { "GenericRagdollSyncController - \"Hero\" has 3 bones and its copy 2, only the common ones are paired" }, f.Errors);
    }
}
