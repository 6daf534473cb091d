/*
 * Checks which body a grass patch follows and when it lets go. Build makes a Rig, a patch with a
 * trigger at the origin and its kill, rotation and painting controllers; Body makes spheres parked
 * at Away. A test moves a sphere, calls Step so that the contact is noticed, then calls Following,
 * which requires the patch and the three controllers to agree on one target. Leaving the trigger
 * clears the target or, with the overlap box on, a box without a fitting body does.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class GrassPatchTests
{
    /// <summary>
    /// A layer number, not a mask: the patch gets 1 &lt;&lt; 8, which a body on layer 9 does not
    /// match.
    /// </summary>
    private const int TrackedLayer = 8;
    private const int OtherLayer = 9;
    /// <summary>
    /// 40 units out is beyond both the trigger, which reaches 1 from the origin, and the widest box
    /// used, which reaches 3.
    /// </summary>
    private static readonly Vector3 Away = new(40f, 0f, 0f);

    private sealed class Rig
    {
        public GenericGrassPatchController Patch = null!;
        public ParticleSystemPeriodicProximityKillController Kill = null!;
        public ParticleSystemPeriodicRotationController Turn = null!;
        public WorldSpaceUVPaintingController Paint = null!;
        public readonly List<string> Journal = new();
    }

    // A patch whose trigger is 2 wide at the origin, with its three controllers; the overlap box, when used, is
    // boxSize wide at the origin too.
    private static Rig Build(HeadlessFixture f, bool boxOverlap = false, float boxSize = 1f, bool patchBody = false)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Patch");
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 2f, 2f);
            if (patchBody) o.AddComponent<Rigidbody>().IsKinematic = true;
            var ps = ParticleRig.System("Grass", Vector3.Zero);
            rig.Kill = o.AddComponent<ParticleSystemPeriodicProximityKillController>();
            rig.Kill.PS = ps;
            rig.Turn = o.AddComponent<ParticleSystemPeriodicRotationController>();
            rig.Turn.PS = ps;
            var painter = o.AddComponent<UVPaintingController>();
            painter.ResolutionX = painter.ResolutionY = 2;
            rig.Paint = o.AddComponent<WorldSpaceUVPaintingController>();
            rig.Paint.UVPaintingController = painter;
            rig.Paint.Material = new Material(Shader.Find("Unlit/Texture"));
            rig.Patch = o.AddComponent<GenericGrassPatchController>();
            rig.Patch._proximityKillController = rig.Kill;
            rig.Patch._rotationController = rig.Turn;
            rig.Patch._paintingController = rig.Paint;
            rig.Patch._trackedLayerRigidbody = 1 << TrackedLayer;
            rig.Patch._canUseBoxOverlap = boxOverlap;
            rig.Patch._boxSize = new Vector3(boxSize);
            rig.Patch.OnEnter.AddListener(() => rig.Journal.Add("enter"));
        });
        Step(f);
        return rig;
    }

    private static void Step(HeadlessFixture f, int steps = 2) => f.Step(steps, 0.02f);

    private static Transform Body(string name, int layer, bool trigger = false, bool withBody = true, bool colliderOnChild = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        // Starts outside, so that creating the body causes no contact and the first enter comes
        // from the test's own move.
        o.Transform.Position = Away;
        var colliderObject = o;
        if (colliderOnChild)
        {
            // The child is on the untracked layer while the body above it may be tracked, so
            // following it proves that the body's layer decides and not the collider's. Parenting
            // with false keeps the child's local position at zero, on top of the body.
            colliderObject = new SceneObject(name + " Collider") { Layer = OtherLayer };
            colliderObject.Transform.SetParent(o.Transform, false);
        }
        var c = colliderObject.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = trigger;
        if (withBody)
        {
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        return o.Transform;
    }

    /// <summary>
    /// With null this demands the released state: no target anywhere and the three controllers
    /// disabled, not just idle. With a transform, they must all hold that same object and be
    /// enabled.
    /// </summary>
    private static void Following(Rig rig, Transform? expected)
    {
        Assert.Equal(expected != null, rig.Patch.HasTransform);
        Assert.Same(expected, rig.Kill.TargetTransform);
        Assert.Same(expected, rig.Turn.TargetTransform);
        Assert.Same(expected, rig.Paint.TargetTransform);
        Assert.Equal(expected != null, rig.Kill.Enabled);
        Assert.Equal(expected != null, rig.Turn.Enabled);
        Assert.Equal(expected != null, rig.Paint.Enabled);
    }

    // What enters: a tracked body, a body on another layer, a collider without a body (the patch then has a body of
    // its own so the contact is seen), a tracked body whose collider sits on an untracked child.
    [Theory]
    [InlineData("tracked", true)]
    [InlineData("untracked", false)]
    [InlineData("no body", false)]
    [InlineData("collider on a child", true)]
    public void Only_bodies_on_the_tracked_layers_are_followed(string kind, bool followed)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, patchBody: kind == "no body");
        var body = kind switch
        {
            "untracked" => Body("Ball", OtherLayer),
            "no body" => Body("Ball", TrackedLayer, withBody: false),
            "collider on a child" => Body("Ball", TrackedLayer, colliderOnChild: true),
            _ => Body("Ball", TrackedLayer),
        };
        body.Position = Vector3.Zero;
        Step(f);
        Following(rig, followed ? body : null);
        // OnEnter is tied to being followed, not to the contact itself: a body that is turned down
        // leaves the journal empty.
        Assert.Equal(followed ? new[] { "enter" } : Array.Empty<string>(), rig.Journal);

        body.Position = Away;
        Step(f);
        Following(rig, null);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_the_box_a_second_body_leaving_clears_the_patch_while_the_first_is_still_inside()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var first = Body("First", TrackedLayer);
        var second = Body("Second", TrackedLayer);
        first.Position = new Vector3(-0.5f, 0f, 0f);
        Step(f);
        Following(rig, first);
        second.Position = new Vector3(0.5f, 0f, 0f);
        Step(f);
        Following(rig, second);
        second.Position = Away;
        Step(f);
        // The exit clears the target without looking for others inside. The first body, which
        // never left, causes no new enter, so it is not picked up again and the journal stays at
        // two.
        Following(rig, null);
        Assert.Equal(new[] { "enter", "enter" }, rig.Journal);
    }

    [Fact]
    public void With_the_box_leaving_the_trigger_is_ignored_and_the_box_lets_go_once_no_body_is_inside_it()
    {
        using var f = new HeadlessFixture();
        // The box reaches 3 from the origin and the trigger 1, so a body at distance 2 is out of
        // the trigger yet in the box.
        var rig = Build(f, boxOverlap: true, boxSize: 6f);
        var ball = Body("Ball", TrackedLayer);
        var other = Body("Other Ball", TrackedLayer);
        ball.Position = Vector3.Zero;
        Step(f);
        Following(rig, ball);
        Assert.True(rig.Patch._isUsingBoxOverlap);

        // Out of the trigger, still in the box: followed.
        ball.Position = new Vector3(2f, 0f, 0f);
        Step(f);
        Following(rig, ball);

        // Out of the box; a collider without a body and a body with only a trigger collider do not hold the patch.
        var post = new SceneObject("Post") { Layer = TrackedLayer };
        // Post and ghost both stand beyond the trigger but within the box, so they could only
        // count for the box. Each is on the tracked layer and lacks just one thing: the post a
        // body, the ghost a solid collider.
        post.Transform.Position = new Vector3(0f, 0f, 2f);
        post.AddComponent<BoxCollider>();
        var ghost = Body("Ghost", TrackedLayer, trigger: true);
        ghost.Position = new Vector3(-2f, 0f, 0f);
        ball.Position = Away;
        Step(f);
        Following(rig, null);
        // The flag stays on after the target is gone, so it does not tell whether a body is held;
        // HasTransform does.
        Assert.True(rig.Patch._isUsingBoxOverlap);

        // The box never picks a body up: only the trigger does.
        other.Position = new Vector3(2f, 0f, 2f);
        Step(f);
        Following(rig, null);
        other.Position = Vector3.Zero;
        Step(f);
        Following(rig, other);
    }

    [Fact]
    public void SetTransform_hands_the_target_to_the_kill_and_rotation_controllers_and_the_painter_and_none_lets_go()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var target = new SceneObject("Target").Transform;
        rig.Patch.SetTransform(target);
        Following(rig, target);
        rig.Patch.SetTransform(null);
        Following(rig, null);
        // The patch must work without these two controllers and still pass the target to the
        // painter. Following does not fit here, since the rig still holds both controllers while
        // the patch no longer reaches them.
        rig.Patch._proximityKillController = null;
        rig.Patch._rotationController = null;
        rig.Patch.SetTransform(target);
        Assert.True(rig.Patch.HasTransform);
        Assert.Same(target, rig.Paint.TargetTransform);
    }
}
