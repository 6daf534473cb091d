/*
 * Runs physics-driven components in a headless scene and checks what they do to bodies and
 * colliders: a see-saw that tilts under weight, a bumper that pushes its surroundings away, a
 * switch for child colliders and a layer data asset. Each scene test builds its objects inside the
 * BuildScene callback, steps the fixture for a set time and then reads angles, velocities or
 * flags. SeeSaw and CrateOn work as a pair: the crate is placed from the plank's current
 * transform, so the plank has to be in its final place first.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class PlatformTests
{
    /// <summary>
    /// The see-saw mask is built from this layer; layer 9 serves as the one outside the masks.
    /// </summary>
    private const int CrateLayer = 8;

    /// <summary>
    /// Brings an angle above 180 down to its negative equal, so it can be compared with signed
    /// limits: 340 becomes -20, while 20 stays 20.
    /// </summary>
    private static float ZAngle(Transform t)
    {
        float a = t.EulerAngles.Z;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A 6-wide kinematic see-saw at height 2, tilted by <paramref name="angle"/>, fast to answer.</summary>
    private static AngledPlatformController SeeSaw(float angle)
    {
        var plank = PhysicsKit.Box("See-saw", new Vector3(0f, 2f, 0f), new Vector3(6f, 0.2f, 2f));
        plank.Transform.Rotation = Rotations.Euler(0f, 0f, angle);
        // Kinematic, so neither gravity nor the crate's push moves the plank, and a change of
        // angle comes from the controller.
        plank.GetComponent<Rigidbody>()!.IsKinematic = true;
        var seeSaw = plank.AddComponent<AngledPlatformController>();
        // The reset comes before the test's own limits and factor, so no default it writes can
        // replace them.
        seeSaw.EditorReset();
        seeSaw.AngleLimits = new Vector2(-20f, 20f);
        seeSaw.RotationFactor = 4f;
        return seeSaw;
    }

    // A heavy crate placed just above the plank, at x along it (boxes do not roll off a 20 degree slope).
    private static Rigidbody CrateOn(AngledPlatformController seeSaw, float x, int layer = CrateLayer)
    {
        var t = seeSaw.Transform;
        // The offset is turned with the plank, so x runs along its surface. Half the plank (0.1)
        // plus half the crate (0.3) is 0.4, which leaves a gap of 0.02 at a height of 0.42 and
        // avoids a start with overlapping shapes.
        var at = t.Position + Vector3.Transform(new Vector3(x, 0.42f, 0f), t.Rotation);
        var crate = PhysicsKit.Box("Crate", at, new Vector3(0.6f, 0.6f, 0.6f));
        // With the plank's rotation the crate lands flat on its face instead of on an edge, and
        // its weight stays near x.
        crate.Transform.Rotation = t.Rotation;
        crate.Layer = layer;
        var body = crate.GetComponent<Rigidbody>()!;
        body.Mass = 5f;
        return body;
    }

    [Theory]
    [InlineData(0f, 1.5f, true, 0f)] // exactly level: the curve is 0 there, it never starts to tilt
    [InlineData(5f, -1.5f, true, 20f)] // the weight on the low left side takes it to the upper limit and holds it there
    [InlineData(-5f, 1.5f, true, -20f)] // on the right it goes down to the lower limit
    [InlineData(5f, -1.5f, false, 5f)] // a crate on a layer outside the mask weighs nothing
    public void The_see_saw_tilts_under_weight_up_to_its_limits(float startAngle, float crateX, bool inMask, float expected)
    {
        using var f = new HeadlessFixture();
        AngledPlatformController seeSaw = null!;
        f.BuildScene(_ =>
        {
            seeSaw = SeeSaw(startAngle);
            // The second mask holds only bit 9, so the crate on layer 8 still rests on the plank
            // but is not counted.
            seeSaw.LayerMask = inMask ? 1 << CrateLayer : 1 << 9;
            CrateOn(seeSaw, crateX);
        });
        f.StepSeconds(3f);
        Assert.Equal(expected, ZAngle(seeSaw.Transform), 2);
        Assert.Equal(inMask ? 1 : 0, seeSaw.RigidbodyList.Count);
        // One more second at the same angle shows that the see-saw rests there and was not just
        // passing through.
        f.StepSeconds(1f);
        Assert.Equal(expected, ZAngle(seeSaw.Transform), 2);
    }

    [Fact]
    public void Bodies_to_the_right_lower_the_angle_in_proportion_to_mass_and_distance()
    {
        using var f = new HeadlessFixture();
        AngledPlatformController light = null!, heavy = null!;
        f.BuildScene(_ =>
        {
            light = SeeSaw(-5f);
            // Replaces the mass of 5 that CrateOn sets. The two crates weigh 2 and 6, a ratio of
            // 3, at the same distance.
            CrateOn(light, 1.5f).Mass = 2f;
            heavy = SeeSaw(-5f);
            // The plank moves before its crate is made, because CrateOn reads the plank's
            // position. Ten units along z keep the two rigs from touching.
            heavy.Transform.Position = new Vector3(0f, 2f, 10f);
            CrateOn(heavy, 1.5f).Mass = 6f;
        });
        // The run is kept short because a see-saw at its lower limit stops changing: from -5 to
        // -20 it can turn by 15 at most, and a capped heavy one would hide the ratio.
        f.StepSeconds(0.4f);
        // Adding 5 takes out the start angle of -5 and leaves the change alone: a reading of -11
        // means a turn of -6.
        float lightTilt = ZAngle(light.Transform) + 5f, heavyTilt = ZAngle(heavy.Transform) + 5f;
        // Both changes are negative, so "less than twice" means a stronger tilt: with light at -2,
        // heavy must be below -4. Asking for a factor of 2 where the masses differ by 3 leaves
        // room for the time the crates need to settle.
        Assert.True(lightTilt < 0f && heavyTilt < lightTilt * 2f, "light " + lightTilt + ", heavy " + heavyTilt);
    }

    // Bodies removed while touching leave the sum: destroyed ones and switched-off ones alike.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_see_saw_drops_bodies_removed_while_touching_it(bool destroy)
    {
        using var f = new HeadlessFixture();
        AngledPlatformController seeSaw = null!;
        Rigidbody crate = null!;
        f.BuildScene(_ =>
        {
            seeSaw = SeeSaw(5f);
            crate = CrateOn(seeSaw, -1.5f);
        });
        f.StepSeconds(0.5f);
        Assert.Single(seeSaw.RigidbodyList);
        float before = ZAngle(seeSaw.Transform);
        // The angle has to have left 5 but not come near 20; otherwise the later standstill could
        // be the limit's doing and would prove nothing about the removed crate.
        Assert.True(before > 5.5f && before < 19f, "angle " + before);
        if (destroy) EngineObject.Destroy(crate.SceneObject);
        else crate.SceneObject.SetActive(false);
        // A few steps let the removal reach the controller before the resting angle is read.
        f.Step(3);
        float stopped = ZAngle(seeSaw.Transform);
        f.StepSeconds(1f);
        Assert.Empty(seeSaw.RigidbodyList);
        Assert.Equal(stopped, ZAngle(seeSaw.Transform), 3);
        Assert.Empty(f.Errors);
    }

    // A ball falls on the bumper; everything with a collider inside its sphere is pushed away, once per collider.
    [Theory]
    [InlineData(1, false, 2f)]
    [InlineData(2, false, 4f)] // two colliders of one body: pushed twice
    [InlineData(1, true, 0f)] // outside the cast mask
    public void AddForceOnCollision_pushes_every_body_in_its_sphere_away(int colliders, bool maskedOut, float expectedSpeed)
    {
        using var f = new HeadlessFixture();
        Rigidbody bystander = null!, far = null!;
        f.BuildScene(_ =>
        {
            var bumper = PhysicsKit.Ball("Bumper", new Vector3(0f, 1f, 0f));
            bumper.GetComponent<Rigidbody>()!.IsKinematic = true;
            var push = bumper.AddComponent<AddForceOnCollision>();
            push.EditorReset();
            push.ForceAmount = 2f;
            // VelocityChange leaves mass out, so a force of 2 gives a speed of 2 per push, and two
            // pushes in the same direction give 4.
            push.ForceMode = ForceMode.VelocityChange;
            push.UseCastMask = true;
            push.CastMask = ~(1 << 9);
            // The two radii add up to 1 and the centres are 1.3 apart, so the ball falls 0.3
            // before it touches the bumper, well within the half second of the run.
            PhysicsKit.Ball("Ball", new Vector3(0f, 2.3f, 0f)).Layer = 9; // the ball itself is not pushed

            bystander = PhysicsKit.Box("Bystander", new Vector3(1.5f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f)).GetComponent<Rigidbody>()!;
            // Without gravity the body stays at rest until pushed, so its speed at the end is the
            // push alone.
            bystander.UseGravity = false;
            if (maskedOut) bystander.SceneObject.Layer = 9;
            if (colliders == 2)
            {
                var part = new SceneObject("Part");
                // A child collider without a body of its own belongs to the parent's body, which
                // gives the bystander two colliders in the sphere.
                part.Transform.SetParent(bystander.Transform, false);
                part.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            }
            far = PhysicsKit.Box("Far", new Vector3(5f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f)).GetComponent<Rigidbody>()!;
            far.UseGravity = false;
        });
        f.StepSeconds(0.5f);
        Assert.Equal(expectedSpeed, bystander.Velocity.Length(), 2);
        // The length says nothing about direction. The body stands to the right of the bumper, so
        // more than 90% of the speed must lie along +x: above 3.6 for an expected 4.
        if (expectedSpeed > 0f) Assert.True(bystander.Velocity.X > 0.9f * expectedSpeed, "not pushed away: " + bystander.Velocity);
        Assert.Equal(0f, far.Velocity.Length(), 4);
    }

    [Fact]
    public void ChangeColliderActiveInChildren_switches_the_colliders_of_active_objects()
    {
        using var f = new HeadlessFixture();
        ChangeColliderActiveInChildren change = null!;
        Collider own = null!, child = null!, hidden = null!;
        f.BuildScene(_ =>
        {
            var o = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One, body: false);
            own = o.GetComponent<Collider>()!;
            child = PhysicsKit.Ball("Knob", Vector3.UnitY, body: false).GetComponent<Collider>()!;
            child.Transform.SetParent(o.Transform, true);
            hidden = PhysicsKit.Ball("Hidden", Vector3.UnitX, body: false).GetComponent<Collider>()!;
            hidden.Transform.SetParent(o.Transform, true);
            // Only the object is switched off; its collider keeps Enabled as true, which the next
            // check relies on.
            hidden.SceneObject.SetActive(false);
            change = o.AddComponent<ChangeColliderActiveInChildren>();
        });
        change.DisableAllColliders();
        // The hidden collider still reads true, which shows that DisableAllColliders passed over
        // the inactive object. After the enable call below, true would not tell the two cases
        // apart.
        Assert.Equal((false, false, true), (own.Enabled, child.Enabled, hidden.Enabled));
        change.EnableAllColliders();
        Assert.Equal((true, true, true), (own.Enabled, child.Enabled, hidden.Enabled));
    }

    [Fact]
    public void The_layer_data_asset_neither_reads_nor_writes_the_engine_in_the_game()
    {
        using var f = new HeadlessFixture();
        var data = DataAsset.Create<PhysicsMatrixAndLayersDataSO>();
        data._layerNameList.Add("Balls");
        // The entry asks for layer 0 not to collide with itself, a setting that would be visible
        // in the physics matrix if Apply wrote it.
        data._physics3DLayerCollisionMatrix.Add(new PhysicsMatrixData { Layer1 = 0, Layer2 = 0, IsColliding = false });
        data.Apply();
        data.Cache();
        Assert.False(Physics.GetIgnoreLayerCollision(0, 0));
        Assert.Equal("", LayerMask.LayerToName(8));
        // Still just the one name added above, so Cache did not refill the list from the engine's
        // layers.
        Assert.Equal(new[] { "Balls" }, data._layerNameList);
        Assert.Single(data._physics3DLayerCollisionMatrix);
        Assert.Equal(32, PhysicsMatrixAndLayersDataSO.ENGINE_LAYER_COUNT);
    }
}
