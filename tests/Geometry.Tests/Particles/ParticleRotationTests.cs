/*
 * Tests two controllers that turn mesh particles toward a target: one working by period within a
 * radius, the other on each frame without a radius limit. Both blend between facing the target and
 * a fixed turn kept per particle slot in rotations, with a strength curve over the flat distance
 * choosing the share. Periodic builds the scene for the first kind and runs one frame; tests then
 * emit particles, move the target, run a pass and read the rotations back. Replacing the curve by
 * a constant 0 isolates pure facing, and comparing with rotations at the particle's index isolates
 * the own turn.
 */
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.ParticleRig;

namespace Geometry.Tests;

public class ParticleRotationTests
{
    /// <summary>
    /// A roll about z, which neither facing a level target nor a turn about the vertical gives, so
    /// finding it unchanged shows that the pass left the particle alone.
    /// </summary>
    private static readonly Vector3 Marker = new(0f, 0f, 33f);

    /// <summary>
    /// The setup action runs after the wiring, so it can also take the target away again. One frame
    /// has already run when the tuple is returned; a test that counts time therefore has to set
    /// _currentDelay itself.
    /// </summary>
    private static (ParticleSystem ps, ParticleSystemPeriodicRotationController turn, Transform target) Periodic(HeadlessFixture f, Action<ParticleSystemPeriodicRotationController>? setup = null)
    {
        ParticleSystem ps = null!;
        ParticleSystemPeriodicRotationController turn = null!;
        Transform target = null!;
        f.BuildScene(_ =>
        {
            ps = ParticleRig.System("Grass", new Vector3(0f, 0f, 0f));
            turn = ps.SceneObject.AddComponent<ParticleSystemPeriodicRotationController>();
            turn.PS = ps;
            turn.MyTransform = ps.Transform;
            target = new SceneObject("Ball").Transform;
            turn.TargetTransform = target;
            setup?.Invoke(turn);
        });
        f.Step(1);
        return (ps, turn, target);
    }

    /// <summary>
    /// Turns the mesh's local +Z into the direction it looks in, so tests can compare directions
    /// without depending on how the angles are split.
    /// </summary>
    private static Vector3 Forward(Particle p) => Vector3.Transform(Vector3.UnitZ, p.MeshRotation);

    [Fact]
    public void The_own_turns_are_whole_degrees_about_the_vertical_one_per_slot()
    {
        using var f = new HeadlessFixture();
        var (ps, turn, _) = Periodic(f);
        Assert.Equal(ps.Main.MaxParticles, turn.rotations.Length);
        var seen = new HashSet<float>();
        foreach (var q in turn.rotations)
        {
            var e = Rotations.ToEuler(q);
            Assert.Equal(0f, e.X, 3);
            Assert.Equal(0f, e.Z, 3);
            Assert.Equal(MathF.Round(e.Y), e.Y, 2);
            seen.Add(MathF.Round(e.Y));
        }
        // Whole degrees allow only about 360 different values for the 1000 slots, so more than 300
        // of them means the turns are spread around the whole circle.
        Assert.True(seen.Count > 300, "only " + seen.Count + " different turns");
    }

    // A flat distance of 0 blends halfway between facing the target and the own turn; just inside the radius it
    // is the own turn; at the radius or beyond the particle is left alone.
    [Theory]
    [InlineData(0.001f, 0.5f)]
    [InlineData(2.999f, 1f)]
    [InlineData(3f, -1f)]
    [InlineData(7f, -1f)]
    public void The_strength_curve_blends_from_facing_at_the_target_to_the_own_turn_at_the_edge(float distance, float blend)
    {
        using var f = new HeadlessFixture();
        var (ps, turn, target) = Periodic(f);
        // Looking from the particle along -x to the target; the own turn differs from that by less than 180°.
        target.Position = new Vector3(-distance, 0f, 0f);
        ps.Emit(new EmitParams { Position = Vector3.Zero }, 1);
        var buffer = Read(ps);
        buffer[0].Rotation3D = Marker;
        ps.SetParticles(buffer, 1);
        // The first particle emitted sits in slot 0, so its own turn is rotations[0].
        var own = turn.rotations[0];
        var facing = Rotations.LookRotation(-Vector3.UnitX);
        turn.CustomUpdate();

        var p = Read(ps)[0];
        if (blend < 0f)
        {
            Assert.Equal(Marker, p.Rotation3D);
            return;
        }
        float whole = Rotations.Angle(facing, own);
        // The two angles together pin the result to the shortest arc between facing and own turn:
        // at a blend of 0.5 it must be half the whole angle from each end. One angle alone would
        // also accept a turn to the wrong side.
        Assert.Equal(blend * whole, Rotations.Angle(facing, p.MeshRotation), 0.5f);
        Assert.Equal((1f - blend) * whole, Rotations.Angle(own, p.MeshRotation), 0.5f);
    }

    /// <summary>
    /// Each vector is an offset from the particle, not a world position, and each lies within the
    /// default radius of 3. The last row adds a height offset of 0.5, so the mesh must look along
    /// (0, 0.5, -1).
    /// </summary>
    public static IEnumerable<object[]> Targets() => new[]
    {
        new object[] { new Vector3(1f, 0f, 2f), 0f },
        new object[] { new Vector3(-2f, 0f, -0.5f), 0f },
        new object[] { new Vector3(0.5f, 1f, 0.5f), 0f },
        new object[] { new Vector3(0f, 0f, -1f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Where_the_curve_gives_0_the_mesh_faces_the_target_raised_by_the_height_offset(Vector3 target, float yOffset)
    {
        using var f = new HeadlessFixture();
        var (ps, turn, ball) = Periodic(f, t =>
        {
            // A curve of 0 at every distance removes the own turn from the blend, so the exact
            // direction can be checked.
            t.StrengthCurve = AnimationCurve.Constant(0f, 1f, 0f);
            t.YOffset = yOffset;
        });
        // Kept off the origin so that a direction taken from the origin instead of the particle
        // would fail.
        var particle = new Vector3(0.3f, 0f, -0.2f);
        ball.Position = particle + target;
        ps.Emit(new EmitParams { Position = particle }, 1);
        turn.CustomUpdate();
        Near(Vector3.Normalize(target + new Vector3(0f, yOffset, 0f)), Forward(Read(ps)[0]), 1e-3f);
    }

    [Fact]
    public void The_cached_rotation_blends_from_the_particles_present_angles()
    {
        using var f = new HeadlessFixture();
        var (ps, turn, target) = Periodic(f, t => t.UseCachedRotation = true);
        target.Position = new Vector3(0f, 0f, 0.001f); // straight ahead: facing is no turn
        ps.Emit(new EmitParams { Position = Vector3.Zero }, 1);
        var buffer = Read(ps);
        // At almost no flat distance the curve gives one half, so 80 degrees blended with a facing
        // of 0 must come out as 40. The cached mode starts from this angle in place of the slot's
        // own turn.
        buffer[0].Rotation3D = new Vector3(0f, 80f, 0f);
        ps.SetParticles(buffer, 1);
        turn.CustomUpdate();
        Assert.Equal(40f, Rotations.Angle(Quaternion.Identity, Read(ps)[0].MeshRotation), 0.5f);
    }

    [Fact]
    public void The_period_turns_the_particles_every_delay_and_the_controller_sleeps_without_a_target()
    {
        using var f = new HeadlessFixture();
        var (ps, turn, target) = Periodic(f);
        target.Position = new Vector3(0f, 0f, 1f);
        ps.Emit(new EmitParams { Position = Vector3.Zero }, 1);
        // Drops the time left by the frame that Periodic ran, so the sums below start from 0: 0.05
        // stays under the period of 0.1, then 0.11 passes it and carries 0.01.
        turn._currentDelay = 0f;
        f.Step(1, 0.05f);
        Assert.Equal(Vector3.Zero, Read(ps)[0].Rotation3D);
        f.Step(1, 0.06f);
        // The target is straight ahead, where facing is no turn, so the rotation seen here comes
        // from the own turn's share.
        Assert.NotEqual(Vector3.Zero, Read(ps)[0].Rotation3D);
        Assert.Equal(0.01f, turn._currentDelay, 4);

        turn.SetTargetTransform(null);
        Assert.False(turn.Enabled);
        turn.SetTargetTransform(target);
        Assert.True(turn.Enabled);
        Assert.Equal(0f, turn._currentDelay);

        using var g = new HeadlessFixture();
        var idle = Periodic(g, t => t.TargetTransform = null);
        Assert.False(idle.turn.Enabled);
    }

    [Fact]
    public void A_kill_controller_and_a_rotation_controller_share_one_buffer_whatever_starts_first()
    {
        using var f = new HeadlessFixture();
        ParticleSystem ps = null!;
        ParticleSystemPeriodicProximityKillController kill = null!;
        ParticleSystemPeriodicRotationController turn = null!;
        Transform ball = null!;
        f.BuildScene(_ =>
        {
            ps = ParticleRig.System("Grass", Vector3.Zero, maxParticles: 64);
            turn = ps.SceneObject.AddComponent<ParticleSystemPeriodicRotationController>();
            turn.PS = ps;
            kill = ps.SceneObject.AddComponent<ParticleSystemPeriodicProximityKillController>();
            kill.PS = ps;
            kill.TargetRadius = 1f;
            // The buffer is handed over before either controller has run a frame, and the rotation
            // controller was added first, so sharing must work whichever of them starts up first.
            turn.SetParticles(kill.Particles!);
            ball = new SceneObject("Ball").Transform;
        });
        // One particle for each outcome: 0.5 lies inside the kill radius of 1, 2 lies only inside
        // the rotation radius of 3, and 5 lies outside both.
        Put(ps, new Vector3(0.5f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f));
        f.Step(1);
        // Setting a target runs a pass at once, so the kill comes first and the rotation pass then
        // sees two particles. The one that stood at 2 has moved to index 0 by then.
        kill.SetTargetTransform(ball);
        turn.SetTargetTransform(ball);
        var left = Read(ps);
        Assert.Equal(2, left.Length);
        Assert.NotEqual(Vector3.Zero, left[0].Rotation3D);
        Assert.Equal(Vector3.Zero, left[1].Rotation3D);
        Assert.Equal(64, turn.rotations.Length);
    }

    [Fact]
    public void The_per_frame_controller_turns_every_particle_and_does_nothing_without_a_target()
    {
        using var f = new HeadlessFixture();
        ParticleSystem ps = null!;
        ParticleSystemRotationController turn = null!;
        f.BuildScene(_ =>
        {
            ps = ParticleRig.System("Cubes", Vector3.Zero, world: true);
            turn = ps.SceneObject.AddComponent<ParticleSystemRotationController>();
            turn.PS = ps;
            turn.StrengthCurve = AnimationCurve.Constant(0f, 1f, 0f);
        });
        Put(ps, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 40f));
        f.Step(3);
        Assert.All(Read(ps), p => Assert.Equal(Vector3.Zero, p.Rotation3D));
        Assert.Empty(f.Errors);

        var ball = new SceneObject("Ball").Transform;
        ball.Position = new Vector3(1f, 2f, 1f);
        // Assigning the property is enough for this controller, which reads its target as the
        // frames run.
        turn.TargetTransform = ball;
        f.Step(1);
        var turned = Read(ps);
        Near(Vector3.Normalize(new Vector3(0f, 2f, 1f)), Forward(turned[0]), 1e-3f);
        Near(Vector3.Normalize(new Vector3(1f, 2f, -39f)), Forward(turned[1]), 1e-3f); // no radius limit

        // A radius of 0 reads as the edge (the own turn) instead of dividing by it.
        turn.StrengthCurve = AnimationCurve.EaseInOut(0f, 0.5f, 1f, 1f);
        // Distance and radius are both 0 here, and a plain division would give NaN, which would
        // spread into the angles.
        turn.TargetRadius = 0f;
        ball.Position = new Vector3(1f, 0f, 0f); // right above the first particle: a flat distance of 0
        f.Step(1);
        var own = Read(ps);
        Assert.All(own, p => Assert.False(float.IsNaN(p.Rotation3D.X) || float.IsNaN(p.Rotation3D.Y) || float.IsNaN(p.Rotation3D.Z)));
        Assert.True(Rotations.Angle(turn.rotations[0], own[0].MeshRotation) < 0.1f);
        turn.TargetRadius = 3f;

        // With the default curve, far beyond the radius means the own turn.
        turn.StrengthCurve = AnimationCurve.EaseInOut(0f, 0.5f, 1f, 1f);
        // The second particle is about 40 away, far past the radius, and the curve's end value of
        // 1 leaves nothing but its own turn.
        f.Step(1);
        Assert.True(Rotations.Angle(turn.rotations[1], Read(ps)[1].MeshRotation) < 0.1f);
    }
}
