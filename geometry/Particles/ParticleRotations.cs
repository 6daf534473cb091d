using System.Numerics;
using Platform;

/// <summary>What the particle rotation controllers share: their random own turns and the strength lookup.</summary>
internal static class ParticleRotations
{
    /// <summary>Grows <paramref name="rotations"/> to <paramref name="count"/> entries, each new one a random turn about
    /// the vertical by a whole number of degrees from 0 to 359; existing entries stay.</summary>
    public static void Ensure(ref Quaternion[] rotations, int count)
    {
        if (rotations.Length >= count) return;
        int old = rotations.Length;
        Array.Resize(ref rotations, count);
        for (int i = old; i < count; i++) rotations[i] = Rotations.Euler(0f, Rng.Range(0, 360), 0f);
    }

    /// <summary>The curve at the flat distance over the radius, clamped to 0..1 (1 for a radius of 0 or less).</summary>
    public static float Strength(AnimationCurve? curve, float flatDistance, float radius)
    {
        float t = radius > 0f ? Mathx.Clamp01(flatDistance / radius) : 1f;
        return curve?.Evaluate(t) ?? 1f;
    }
}
