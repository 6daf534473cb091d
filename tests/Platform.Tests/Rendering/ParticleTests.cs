/*
 * Runs particle systems with fixed time steps and checks emission, lifetime, motion, playback and
 * the exchange of particles with a caller's buffer. Tests that need a system in a scene mostly get
 * it from Build, which applies quiet defaults and then the test's own settings. They then emit by
 * hand or call Step, and look at ParticleCount or copy the live set out with GetParticles. That
 * buffer is a snapshot: it must be read again after each step, and edits reach the system only
 * through SetParticles. Tests of random values rely on the fixture's seed, so equal setups must
 * draw equal numbers.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class ParticleTests
{
    /// <summary>
    /// Creates a system whose particles live 10 s and which emits nothing over time, so counts come
    /// only from what a test adds. The setup callback runs after these defaults and can override
    /// them, and it finishes before any step. The return value depends on BuildScene having run its
    /// callback by the time it returns.
    /// </summary>
    private static ParticleSystem Build(HeadlessFixture f, Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        f.BuildScene(_ =>
        {
            ps = new SceneObject("ps").AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 10f;
            ps.Emission.RateOverTime = 0f;
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => p.Emission.RateOverTime = 10f);
        f.Step(60, 1f / 60f);
        // One second at 10 per second gives 10 particles; 9 is accepted because summing sixtieths
        // may leave the last one just short of due.
        Assert.InRange(ps.ParticleCount, 9, 10);
        f.Step(60, 1f / 60f);
        Assert.InRange(ps.ParticleCount, 19, 20);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => { p.Main.StartLifetime = 0.5f; p.Main.PlayOnAwake = false; });
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        // Twenty steps reach 0.33 s, inside the 0.5 s lifetime; twelve more reach 0.53 s, just
        // past it.
        f.Step(20, 1f / 60f);
        Assert.Equal(7, ps.ParticleCount);
        f.Step(12, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_time_for_their_cycles()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p =>
        {
            p.Main.Duration = 2f;
            p.Main.Loop = false;
            p.Emission.Bursts.Add(new Burst(0f, 5f));
            // The three cycles fall at 0.5, 0.75 and 1.0 s.
            p.Emission.Bursts.Add(new Burst(0.5f, 3f, cycles: 3, repeatInterval: 0.25f));
        });
        f.Step(1, 0.1f);
        Assert.Equal(5, ps.ParticleCount);
        f.Step(4, 0.1f); // t = 0.5: first of the repeating bursts
        // A burst due exactly where a step ends waits for the next step, so the count is still 5
        // here and becomes 8 one step later.
        Assert.Equal(5, ps.ParticleCount);
        f.Step(1, 0.1f);
        Assert.Equal(8, ps.ParticleCount);
        f.Step(10, 0.1f);
        // At 1.6 s all cycles have fired: 5 + 3 * 3 = 14. The 10 s lifetime keeps every particle
        // alive to be counted.
        Assert.Equal(14, ps.ParticleCount);
        f.Step(10, 0.1f); // past the duration, not looping
        Assert.Equal(14, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Looping_systems_repeat_their_bursts()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p =>
        {
            // Loop is not set, so the expected 3 * 4 = 12 particles depend on looping being the
            // default.
            p.Main.Duration = 1f;
            p.Emission.Bursts.Add(new Burst(0f, 4f));
        });
        f.Step(25, 0.1f); // loops begin at 0, 1 and 2 s
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_the_count()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => { p.Main.MaxParticles = 5; p.Main.PlayOnAwake = false; });
        ps.Emit(20);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_optionally_clears()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => { p.Emission.RateOverTime = 100f; p.Main.StartLifetime = 0.2f; });
        // Ten steps last 0.17 s, less than the 0.2 s lifetime, so no particle has died yet when
        // the count is taken.
        f.Step(10, 1f / 60f);
        int alive = ps.ParticleCount;
        Assert.True(alive > 0);
        // A plain Stop only ends emission. The system counts as playing until its last particle
        // dies, which the 21 steps below (0.35 s) make certain.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // particles still alive
        f.Step(1, 1f / 60f);
        Assert.True(ps.ParticleCount <= alive);
        f.Step(20, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Play();
        f.Step(5, 1f / 60f);
        Assert.True(ps.ParticleCount > 0);
        // This behaviour removes the particles at once, so the count is zero without another step.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Pause_freezes_the_particles()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => { p.Main.PlayOnAwake = true; p.Main.StartSpeed = 1f; });
        ps.Emit(1);
        f.Step(1, 0.1f);
        var buf = new Particle[4];
        ps.GetParticles(buf);
        var before = buf[0].Position;
        ps.Pause();
        // At speed 1, these ten steps would move the particle by a full unit if the pause failed.
        f.Step(10, 0.1f);
        ps.GetParticles(buf);
        Assert.Equal(before, buf[0].Position);
        ps.Play();
        f.Step(1, 0.1f);
        ps.GetParticles(buf);
        Assert.NotEqual(before, buf[0].Position);
    }

    [Fact]
    public void Gravity_and_start_values_drive_the_motion()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSpeed = 0f;
            p.Main.GravityModifier = 1f;
            p.Main.StartSize = new MinMaxCurve(0.5f, 1.5f);
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        });
        ps.Emit(50);
        f.Step(10, 0.1f);
        var buf = new Particle[50];
        Assert.Equal(50, ps.GetParticles(buf));
        foreach (var p in buf)
        {
            Assert.InRange(p.StartSize, 0.5f, 1.5f);
            // One second of gravity gives a speed of 9.81 whichever way steps are integrated. The
            // distance does depend on it, from about 4.4 to 5.4 with ten steps, hence the loose
            // limit of -4.
            Assert.InRange(p.Velocity.Y, -9.82f, -9.80f);
            Assert.True(p.Position.Y < -4f);
        }
    }

    [Fact]
    public void Emit_params_override_start_values()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => p.Main.PlayOnAwake = false);
        var ep = new EmitParams { Position = new Vector3(1, 2, 3), StartColor = new Color32(10, 20, 30, 40), StartLifetime = 2f };
        ps.Emit(ep, 2);
        var buf = new Particle[2];
        ps.GetParticles(buf);
        // The second particle is checked to show that the parameters apply to each one emitted,
        // not just to the first.
        Assert.Equal(new Vector3(1, 2, 3), buf[1].Position);
        Assert.Equal(new Color32(10, 20, 30, 40), buf[1].StartColor);
        Assert.Equal(2f, buf[1].RemainingLifetime);
    }

    [Fact]
    public void SetParticles_replaces_the_live_set()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => p.Main.PlayOnAwake = false);
        ps.Emit(5);
        var buf = new Particle[5];
        ps.GetParticles(buf);
        buf[0].RemainingLifetime = 0f; // killed
        buf[1].Position = new Vector3(9, 9, 9);
        // Only the first three entries are taken, which drops two particles, and the one with no
        // remaining lifetime goes as well. The survivors close up, so the entry moved to (9, 9, 9)
        // becomes number 0.
        ps.SetParticles(buf, 3);
        Assert.Equal(2, ps.ParticleCount);
        ps.GetParticles(buf);
        Assert.Equal(new Vector3(9, 9, 9), buf[0].Position);
    }

    [Fact]
    public void A_particle_written_back_with_a_start_lifetime_of_zero_is_removed()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => p.Main.PlayOnAwake = false);
        ps.Emit(4);
        var buf = new Particle[4];
        ps.GetParticles(buf);
        buf[1].StartLifetime = 0f;
        buf[3].StartLifetime = -1f;
        buf[2].Position = new Vector3(5, 0, 0);
        // Entries 1 and 3 still have remaining lifetime, so their start lifetime alone removes
        // them. Entries 0 and 2 keep their order, which puts the moved particle in slot 1.
        ps.SetParticles(buf, 4);
        Assert.Equal(2, ps.ParticleCount);
        ps.GetParticles(buf);
        Assert.Equal(new Vector3(5, 0, 0), buf[1].Position);
        Assert.True(buf[0].RemainingLifetime > 0f && buf[1].RemainingLifetime > 0f);
    }

    [Fact]
    public void The_start_size_multiplier_scales_drawn_sizes_but_not_a_size_given_to_emit()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartSize = new MinMaxCurve(1f, 2f);
            p.Main.StartSizeMultiplier = 10f;
        });
        ps.Emit(20);
        ps.Emit(new EmitParams { StartSize = 0.5f }, 1);
        var buf = new Particle[21];
        ps.GetParticles(buf);
        // The range of 1 to 2 times the multiplier 10 gives 10 to 20. The particle emitted with
        // its own size comes last, at index 20, and stays at 0.5.
        for (int i = 0; i < 20; i++) Assert.InRange(buf[i].StartSize, 10f, 20f);
        Assert.Equal(0.5f, buf[20].StartSize);
    }

    [Fact]
    public void Three_d_start_rotations_are_drawn_only_when_switched_on_and_leave_the_random_stream_alone_when_off()
    {
        // Each call runs in a fresh fixture with the same seed, so any difference between the
        // results comes from the switch alone.
        Particle[] Run(bool threeD)
        {
            using var f = new HeadlessFixture(seed: 7);
            var ps = Build(f, p =>
            {
                p.Main.PlayOnAwake = false;
                p.Main.StartSpeed = new MinMaxCurve(1f, 3f);
                p.Main.StartRotationX = 10f;
                p.Main.StartRotationY = new MinMaxCurve(0f, 90f);
                p.Main.StartRotationZ = -30f;
                p.Main.StartRotation3D = threeD;
            });
            ps.Emit(8);
            var buf = new Particle[8];
            ps.GetParticles(buf);
            return buf;
        }
        var flat = Run(false);
        Assert.All(flat, p => Assert.Equal(Vector3.Zero, p.Rotation3D));
        var turned = Run(true);
        Assert.All(turned, p =>
        {
            Assert.Equal(10f, p.Rotation3D.X);
            Assert.InRange(p.Rotation3D.Y, 0f, 90f);
            Assert.Equal(-30f, p.Rotation3D.Z);
        });
        // Y is a range drawn for each particle, so two neighbours must differ; X and Z are
        // constants.
        Assert.True(turned[0].Rotation3D.Y != turned[1].Rotation3D.Y);

        // Off, the curves draw nothing: the same seed gives the speeds it gave before they existed.
        using var g = new HeadlessFixture(seed: 7);
        var plain = Build(g, p => { p.Main.PlayOnAwake = false; p.Main.StartSpeed = new MinMaxCurve(1f, 3f); });
        plain.Emit(8);
        var reference = new Particle[8];
        plain.GetParticles(reference);
        // Speeds are random as well, so a single extra draw for rotation would shift the sequence
        // and change them.
        for (int i = 0; i < 8; i++) Assert.Equal(reference[i].Velocity, flat[i].Velocity);
    }

    /// <summary>
    /// Besides one plain quarter turn, the cases combine axes, use negative angles and go beyond
    /// 180 degrees, where a wrong sign or axis order would show.
    /// </summary>
    public static IEnumerable<object[]> Turns() => new[]
    {
        new object[] { new Vector3(0f, 90f, 0f) },
        new object[] { new Vector3(30f, 45f, 0f) },
        new object[] { new Vector3(-20f, 200f, 15f) },
        new object[] { new Vector3(80f, 10f, 170f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_mesh_particle_written_with_the_negated_angles_of_a_turn_is_drawn_with_that_turn(Vector3 euler)
    {
        var q = Rotations.Euler(euler);
        // A particle's angles run opposite to the turn it is drawn with, so the negated angles
        // must bring back the rotation q.
        var p = new Particle { Rotation3D = -Rotations.ToEuler(q) };
        // The rotations are compared rather than their angles, because different Euler angles can
        // describe the same turn.
        Assert.True(Mathx.Approximately(q, p.MeshRotation) || Rotations.Angle(q, p.MeshRotation) < 0.01f,
            "angle " + Rotations.Angle(q, p.MeshRotation));
    }

    [Fact]
    public void Child_systems_play_and_stop_with_the_parent()
    {
        using var f = new HeadlessFixture();
        ParticleSystem parent = null!, child = null!;
        f.BuildScene(_ =>
        {
            var p = new SceneObject("parent");
            parent = p.AddComponent<ParticleSystem>();
            parent.Main.PlayOnAwake = false;
            var c = new SceneObject("child");
            c.Transform.SetParent(p.Transform, false);
            child = c.AddComponent<ParticleSystem>();
            child.Main.PlayOnAwake = false;
        });
        parent.Play();
        // Play and Stop reach child systems by default; the child is never started directly before
        // this check.
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsEmitting);
        child.Play();
        parent.Play(false);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            using var f = new HeadlessFixture(seed: 99);
            var ps = Build(f, p =>
            {
                p.Emission.RateOverTime = 30f;
                p.Shape.ShapeType = ParticleSystemShapeType.Sphere;
                p.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            });
            f.Step(30, 1f / 60f);
            var buf = new Particle[ps.ParticleCount];
            ps.GetParticles(buf);
            return buf.Select(p => p.Position).ToArray();
        }
        var a = Run();
        // Two empty arrays would also be equal, so this makes sure that the comparison has
        // something to compare.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Min_max_values_blend_between_their_ends()
    {
        var two = new MinMaxCurve(2f, 6f);
        // The second argument blends between the two constants: 2 + 4 * 0.5 = 4, and the time of
        // 0.3 has no effect. In the next case the 2 scales the curve instead, giving 2 * 0.5 = 1.
        Assert.Equal(4f, two.Evaluate(0.3f, 0.5f), 4);
        var curve = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        var grad = new MinMaxGradient(Color.Black, Color.White);
        Assert.Equal(0.25f, grad.Evaluate(0f, 0.25f).R, 4);
    }

    [Fact]
    public void Steady_simulation_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        var ps = Build(f, p => { p.Emission.RateOverTime = 200f; p.Main.StartLifetime = 1f; p.Main.MaxParticles = 1000; });
        // Two seconds at 200 per second with a 1 s lifetime settle near 200 live particles, so
        // births and deaths balance before measuring starts.
        f.Step(120, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60, 1f / 60f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ps.ParticleCount > 100);
        // The measured span covers the fixture's whole step, not just the particles, so a small
        // total is allowed for all 60 frames together.
        Assert.True(used < 1024, "allocated " + used + " bytes");
    }
}
