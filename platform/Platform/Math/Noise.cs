namespace Platform;

/// <summary>
/// Smooth pseudo-random noise for procedural content. <see cref="Perlin"/> is 2D gradient noise: a unit
/// gradient on every integer lattice point, blended with a quintic fade, so the value and its first
/// derivative are continuous. Deterministic: the same point gives the same value on every run and machine.
/// </summary>
public static class Noise
{
    private const int Period = 256;
    private const int Mask = Period - 1;

    // 2D gradient noise with unit gradients stays within ±√½; this maps it onto [0, 1].
    private const float ToUnitRange = 0.70710678f;

    private const float Diagonal = 0.70710678f;
    private static readonly float[] s_gradientX = { 1f, -1f, 0f, 0f, Diagonal, -Diagonal, Diagonal, -Diagonal };
    private static readonly float[] s_gradientY = { 0f, 0f, 1f, -1f, Diagonal, Diagonal, -Diagonal, -Diagonal };

    // A fixed shuffle of 0 … 255, doubled so a hash never wraps. Built once and never changed.
    private static readonly int[] s_permutation = BuildPermutation();

    /// <summary>
    /// Noise at (<paramref name="x"/>, <paramref name="y"/>), in [0, 1]: exactly 0.5 on every integer
    /// lattice point (so at the origin), varying over about one unit, and repeating every 256 units along
    /// each axis. A NaN coordinate gives NaN.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & Mask, yi = (int)fy & Mask;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        var p = s_permutation;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float n00 = Dot(p[a], dx, dy);
        float n01 = Dot(p[a + 1], dx, dy - 1f);
        float n10 = Dot(p[b], dx - 1f, dy);
        float n11 = Dot(p[b + 1], dx - 1f, dy - 1f);
        float n0 = n00 + (n10 - n00) * u;
        float n1 = n01 + (n11 - n01) * u;
        float n = n0 + (n1 - n0) * v;
        float value = 0.5f + n * ToUnitRange;
        return value < 0f ? 0f : value > 1f ? 1f : value;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Dot(int hash, float x, float y)
    {
        int g = hash & 7;
        return s_gradientX[g] * x + s_gradientY[g] * y;
    }

    private static int[] BuildPermutation()
    {
        var table = new int[Period * 2 + 1];
        for (int i = 0; i < Period; i++) table[i] = i;
        // Fisher-Yates with a fixed xorshift sequence: the table is part of the noise's definition.
        uint state = 0x9E3779B9u;
        for (int i = Period - 1; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        for (int i = 0; i <= Period; i++) table[Period + i] = table[i & Mask];
        return table;
    }
}
