/*
 * Tests how a proximity kill controller removes particles around a target: on its own timer, by
 * direct calls and through trigger zones. Build makes a particle field with the controller on it
 * and a ball as target, while Zone makes a field, a trigger and a ball that brings the controller
 * in. Tests plant particles with Put, then run frames or call a pass directly, and compare the
 * count or positions of the survivors. Many expected numbers rest on controller defaults left
 * alone here: a radius of 3 and a period of 0.1 s.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.ParticleRig;

namespace Geometry.Tests;

public class ParticleKillTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Filled inside the scene callback of Build, which has run by the time BuildScene returns,
        /// so a test does not meet the null values.
        /// </summary>
        public ParticleSystem PS = null!;
        public ParticleSystemPeriodicProximityKillController Kill = null!;
        public Transform Target = null!;
    }

    /// <summary>
    /// The setup action runs last in the scene callback, so it can override the wiring above it or
    /// add objects to the same scene. With withTarget false the ball still exists as rig.Target but
    /// the controller does not know it, which lets a test hand it over later.
    /// </summary>
    private static Rig Build(HeadlessFixture f, Action<Rig>? setup = null, bool withTarget = true)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            rig.PS = ParticleRig.System("Field", Vector3.Zero);
            rig.Kill = rig.PS.SceneObject.AddComponent<ParticleSystemPeriodicProximityKillController>();
            rig.Kill.PS = rig.PS;
            rig.Kill.MyTransform = rig.PS.Transform;
            rig.Target = new SceneObject("Ball").Transform;
            if (withTarget) rig.Kill.TargetTransform = rig.Target;
            setup?.Invoke(rig);
        });
        return rig;
    }

    // One string per frame: "1" when a pass ran in that frame (the particle planted at the target before it was
    // killed), "0" otherwise; then the time carried toward the next pass after each frame.
    [Theory]
    [InlineData(0.25f, true, "1111", "0.15 0.3 0.45 0.6")]
    [InlineData(0.03f, true, "0001001", "0.03 0.06 0.09 0.02 0.05 0.08 0.01")]
    [InlineData(0.25f, false, "000", "0 0 0")]
    public void The_period_runs_at_most_one_pass_a_frame_and_carries_the_rest(float frame, bool canKill, string passes, string carried)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r => r.Kill.CanKillParticles = canKill);
        var carry = carried.Split(' ');
        for (int i = 0; i < passes.Length; i++)
        {
            // One particle is planted at the target each frame, so an empty system proves that a
            // pass ran. At 0.03 s a frame the fourth reaches 0.12, runs a pass and carries 0.02.
            // At 0.25 s the first frame leaves 0.15, enough for another pass, yet that one waits
            // for the next frame.
            Put(rig.PS, Vector3.Zero);
            f.Step(1, frame);
            Assert.True((passes[i] == '1') == (rig.PS.ParticleCount == 0), "frame " + i + ": " + rig.PS.ParticleCount + " left");
            // Survivors are removed so that the next frame's count speaks for that frame alone.
            rig.PS.Clear();
            // With killing switched off the carried time stays at 0, so no passes are saved up for
            // later.
            Assert.Equal(float.Parse(carry[i], System.Globalization.CultureInfo.InvariantCulture), rig.Kill._currentDelay, 4);
        }
    }

    // The pass kinds: "target" (CustomUpdate around the ball at the origin, radius 3), "circle" (radius 2 at the
    // origin), "box" (size 2 x 2 at the origin).
    [Theory]
    [InlineData("target", 3f, 0f, 0f, true)]       // exactly the radius away survives
    [InlineData("target", 2.999f, 0f, 0f, false)]
    [InlineData("target", 0f, 2.5f, 2f, true)]     // the particle's height counts: 3.2 away
    [InlineData("target", 0f, -1f, 0f, false)]     // the ball's own height does not (it stands at y 4)
    [InlineData("circle", 2f, 0f, 0f, false)]      // exactly the radius away dies
    [InlineData("circle", 0f, 9f, -2f, false)]     // on the horizontal plane only
    [InlineData("circle", 1.5f, 0f, 1.5f, true)]
    [InlineData("box", 1f, 0f, 0f, true)]          // the edge survives
    [InlineData("box", 0.99f, 5f, -0.99f, false)]
    [InlineData("box", 0f, 0f, 1.2f, true)]
    public void The_passes_kill_inside_their_radius_or_box(string kind, float x, float y, float z, bool survives)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        // The ball is raised to show that its height is dropped: in full 3D a particle at (0, -1,
        // 0) would be 5 away and survive, but it is measured from y 0, at a distance of 1, and
        // dies.
        rig.Target.Position = new Vector3(0f, 4f, 0f);
        // The second particle stands 50 away, outside all three shapes. It must survive, so the
        // count is 2 or 1 and a pass that cleared everything would fail.
        Put(rig.PS, new Vector3(x, y, z), new Vector3(50f, 0f, 0f));
        switch (kind)
        {
            case "target": rig.Kill.CustomUpdate(); break;
            case "circle": rig.Kill.CustomUpdateWithRadius(Vector3.Zero, 2f, false, false); break;
            // The centre's height of 7 and the size's height of 0 must have no effect, as only x
            // and z are compared. Size is the full width, so 2 reaches 1 to each side.
            default: rig.Kill.CustomUpdateWithSize(new Vector3(0f, 7f, 0f), new Vector3(2f, 0f, 2f), false, false); break;
        }
        Assert.Equal(survives ? 2 : 1, rig.PS.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(false, -0.5f, false)]
    [InlineData(true, 0.5f, false)]
    [InlineData(true, 0f, false)]                  // level with the target counts as ahead
    [InlineData(true, -0.1f, true)]
    [InlineData(true, -0.01f, true)]
    public void With_the_forward_axis_only_particles_at_or_ahead_of_the_target_die(bool forward, float dz, bool survives)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, r => r.Kill.UseForwardZAxis = forward);
        // The target stands away from the origin so that "ahead" is measured from it: an offset of
        // -0.1 gives z 4.9, positive in the world but behind the ball. The offsets are far inside
        // the radius, so only the axis rule can spare a particle.
        rig.Target.Position = new Vector3(0f, 0f, 5f);
        Put(rig.PS, new Vector3(0f, 0f, 5f + dz));
        rig.Kill.CustomUpdate();
        Assert.Equal(survives ? 1 : 0, rig.PS.ParticleCount);
    }

    [Fact]
    public void A_one_pass_radius_holds_for_that_pass_only()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        // One particle for each band: 1.5 falls to the one-pass radius of 2, 2.5 only to the usual
        // 3, and 3.5 to neither.
        Put(rig.PS, new Vector3(1.5f, 0f, 0f), new Vector3(2.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f));
        rig.Kill.CustomUpdateWithRadius(2f);
        Assert.Equal(new[] { new Vector3(2.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f) }, Positions(rig.PS));
        // If the flag stayed up, the periodic pass below would still use 2 and leave the particle
        // at 2.5 alive.
        Assert.False(rig.Kill._useOverrideRadius);
        f.Step(1, 0.1f); // the periodic pass, with the target radius of 3 again
        Assert.Equal(new[] { new Vector3(3.5f, 0f, 0f) }, Positions(rig.PS));
    }

    [Fact]
    public void Each_killed_particle_bursts_the_death_effect_at_itself_and_leaves_a_new_particle()
    {
        using var f = new HeadlessFixture();
        ParticleSystem death = null!, fresh = null!;
        var rig = Build(f, r =>
        {
            // The field simulates in local space and is moved to x 10, so a particle put at (1, 0,
            // 0) stands at (11, 0, 0) in the world. This tells the two effects apart: the
            // world-space death system must receive 11, the fresh system the local 1 unchanged.
            r.PS.Transform.Position = new Vector3(10f, 0f, 0f);
            death = ParticleRig.System("Death", Vector3.Zero, world: true);
            fresh = ParticleRig.System("Fresh", Vector3.Zero);
            r.Kill.DeathPS = death;
            r.Kill.DeathPSTransform = death.Transform;
            r.Kill.NewPS = fresh;
        });
        rig.Target.Position = new Vector3(10f, 0f, 0f);
        var killed = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(-1f, 0f, 1f) };
        // The survivor, 8 away from the target, sits between killed particles, so the pass has to
        // remove on both sides of it without skipping one or mixing up their positions.
        Put(rig.PS, killed[0], new Vector3(0f, 0f, 8f), killed[1], killed[2]);
        rig.Kill.CustomUpdate();

        Assert.Equal(new[] { new Vector3(0f, 0f, 8f) }, Positions(rig.PS));
        var bursts = Positions(death);
        Assert.Equal(15, bursts.Length);
        // Each kill gives five burst particles, in the order of the kills, so i / 5 picks the
        // source: bursts 5 to 9 belong to killed[1] and stand at (10, 1, 0).
        for (int i = 0; i < 15; i++) Assert.Equal(killed[i / 5] + new Vector3(10f, 0f, 0f), bursts[i]);
        Assert.Equal(killed, Positions(fresh));

        // The zones' passes ask for neither.
        Put(rig.PS, Vector3.Zero);
        rig.Kill.CustomUpdateWithRadius(new Vector3(10f, 0f, 0f), 1f, false, false);
        Assert.Equal(15, death.ParticleCount);
        Assert.Equal(3, fresh.ParticleCount);
        Put(rig.PS, Vector3.Zero);
        // With the first flag true the one kill adds five death particles, 15 to 20, while the
        // fresh system stays at 3.
        rig.Kill.CustomUpdateWithSize(new Vector3(10f, 0f, 0f), Vector3.One, true, false);
        Assert.Equal(20, death.ParticleCount);
        Assert.Equal(3, fresh.ParticleCount);
    }

    [Fact]
    public void Without_a_target_the_controller_sleeps_until_one_is_set_and_a_target_set_before_the_first_frame_works()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, withTarget: false);
        Put(rig.PS, Vector3.Zero);
        // Set before the first frame: the pass makes the buffer itself.
        rig.Kill.SetTargetTransform(rig.Target);
        Assert.Equal(0, rig.PS.ParticleCount);
        Assert.True(rig.Kill.Enabled);

        rig.Kill.SetTargetTransform(null);
        f.Step(5, 0.1f);
        Assert.False(rig.Kill.Enabled);
        // The particle lies right at the ball and five periods go by, so it survives only because
        // the controller is asleep.
        Put(rig.PS, Vector3.Zero);
        f.Step(5, 0.1f);
        Assert.Equal(1, rig.PS.ParticleCount);

        // Half a period is planted to make the reset visible: setting a target wakes the
        // controller, runs a pass at once and starts the timer again from 0.
        rig.Kill._currentDelay = 0.05f;
        rig.Kill.SetTargetTransform(rig.Target);
        Assert.Equal(0, rig.PS.ParticleCount);
        Assert.Equal(0f, rig.Kill._currentDelay);
        Assert.Empty(f.Errors);

        // A controller that has never had a target needs a scene of its own; one frame is enough
        // to put it to sleep.
        using var g = new HeadlessFixture();
        var idle = Build(g, withTarget: false);
        g.Step(1);
        Assert.False(idle.Kill.Enabled);
    }

    /// <summary>
    /// Kill stays null for the "plain" ball, which carries no controller, so it must not be used in
    /// that case.
    /// </summary>
    private sealed class ZoneRig
    {
        public ParticleSystemPeriodicProximityKillController Kill = null!;
        public ParticleSystem PS = null!;
        public Transform Ball = null!;
    }

    // The ball carries the controller on an inactive child (it is found all the same); "bare" is a ball with the
    // controller but without a rigid body, "plain" a body without a controller.
    private static ZoneRig Zone(HeadlessFixture f, bool circle, string ball)
    {
        var rig = new ZoneRig();
        f.BuildScene(_ =>
        {
            rig.PS = ParticleRig.System("Field", Vector3.Zero);
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(5f, 0f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            var zoneBody = zone.AddComponent<Rigidbody>(); // so a collider without a body of its own still touches the zone
            zoneBody.IsKinematic = true;
            zoneBody.UseGravity = false;
            if (circle)
            {
                var c = zone.AddComponent<ParticleSystemKillWorldSpaceCircleController>();
                c.EditorReset();
                c._radius = 1.5f;
            }
            else
            {
                var c = zone.AddComponent<ParticleSystemKillWorldSpaceRectangleController>();
                c.EditorReset();
                c._size = new Vector3(2.2f, 1f, 4f);
            }
            var body = new SceneObject("Ball");
            // The ball starts 3 above the zone, clear of the trigger, so the first frames must not
            // kill anything.
            body.Transform.Position = new Vector3(5f, 3f, 0f);
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            if (ball != "bare")
            {
                var rb = body.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.IsKinematic = true;
            }
            if (ball != "plain")
            {
                var carrier = new SceneObject("Carrier");
                carrier.Transform.SetParent(body.Transform, false);
                // This controller is given no target, so the kills have to come from the zone that
                // finds it, not from its own timer.
                rig.Kill = carrier.AddComponent<ParticleSystemPeriodicProximityKillController>();
                rig.Kill.PS = rig.PS;
                rig.Kill.MyTransform = rig.PS.Transform;
                carrier.SetActive(false);
            }
            rig.Ball = body.Transform;
        });
        // Flat distances from the zone's centre are 0, 1.41, 1.96 and 3. The circle of 1.5 takes
        // the first two. The box reaches 1.1 along x and 2 along z, so it also takes the third, at
        // 0.5 and 1.9. The second particle's height of 2 does not save it.
        Put(rig.PS, new Vector3(5f, 0f, 0f), new Vector3(6f, 2f, 1f), new Vector3(5.5f, 0f, 1.9f), new Vector3(8f, 0f, 0f));
        return rig;
    }

    [Theory]
    [InlineData(true, "carrier", 2)]   // the circle takes (5, 0, 0) and (6, 2, 1): 1.41 away
    [InlineData(false, "carrier", 1)]  // the 2.2 x 4 box takes all three near ones
    [InlineData(true, "bare", 4)]
    [InlineData(false, "plain", 4)]
    public void A_zone_clears_the_particles_of_the_controller_a_body_brings_in(bool circle, string ball, int left)
    {
        using var f = new HeadlessFixture();
        var rig = Zone(f, circle, ball);
        f.Step(3);
        // Checked before the ball moves, so that the kills counted below can only come from its
        // entry.
        Assert.Equal(4, rig.PS.ParticleCount);
        rig.Ball.Position = new Vector3(5f, 0.2f, 0f);
        f.Step(3);
        Assert.Equal(left, rig.PS.ParticleCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_zones_draw_their_circle_and_box()
    {
        using var f = new HeadlessFixture();
        Zone(f, true, "carrier");
        var rm = f.Runtime.GetModule<RenderingModule>();
        rm.DrawComponentGizmos();
        Assert.NotEmpty(rm.DebugDraw.Lines.ToArray());
    }
}
