/*
 * Builds particle systems that emit nothing by themselves, fills them at chosen points and reads
 * them back, so that controller tests can compare exact counts and positions.
 */
using System.Numerics;
using Platform;

namespace Geometry.Tests;

/// <summary>Particle systems for the controller tests: still, long-lived particles placed exactly where emitted.</summary>
internal static class ParticleRig
{
    public static ParticleSystem System(string name, Vector3 position, bool world = false, int maxParticles = 1000)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 100f;
        ps.Main.StartSpeed = 0f;
        ps.Main.MaxParticles = maxParticles;
        ps.Main.SimulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.Enabled = false;
        return ps;
    }

    public static void Put(ParticleSystem ps, params Vector3[] positions)
    {
        // One Emit per position keeps the given order, which tests rely on when they address
        // particles by index. Positions are in the system's simulation space: local unless world
        // was asked for.
        for (int i = 0; i < positions.Length; i++) ps.Emit(new EmitParams { Position = positions[i] }, 1);
    }

    public static Particle[] Read(ParticleSystem ps)
    {
        // Sized to the live count, so there are no unused entries at the end. Tests that edit the
        // buffer write it back with SetParticles.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    public static Vector3[] Positions(ParticleSystem ps)
    {
        var buffer = Read(ps);
        var positions = new Vector3[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) positions[i] = buffer[i].Position;
        return positions;
    }

    /// <summary>
    /// A NaN distance fails the comparison, so a broken vector cannot pass.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);
}
