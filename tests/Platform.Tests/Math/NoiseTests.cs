/*
 * Pins Noise.Perlin from several sides: exact outputs at fixed points, the value at whole-number
 * coordinates, and range, period and smoothness over a dense sweep. The tests share no state and
 * call the static function directly, so their order doesn't matter. A change that keeps the
 * general properties but shifts a golden point by more than 1e-6 still fails.
 */
namespace Platform.Tests;

public class NoiseTests
{
    // The noise is part of generated content (terrain heights): these values must never drift.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.46338832f)]
    [InlineData(0.25f, 0f, 0.46118164f)]
    [InlineData(1.3f, 0f, 0.54481757f)]
    [InlineData(3.7f, 0f, 0.374462f)]
    [InlineData(-2.45f, 0f, 0.3112682f)]
    [InlineData(12.6f, 7.2f, 0.291752f)]
    [InlineData(100.1f, -33.3f, 0.5266073f)]
    [InlineData(0.1f, 0.9f, 0.5019405f)]
    public void Perlin_noise_keeps_its_golden_values(float x, float y, float expected) =>
        MathAssert.Near(expected, Noise.Perlin(x, y), 1e-6f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-7f, 12f)]
    [InlineData(255f, -256f)]
    public void Perlin_noise_is_one_half_on_the_lattice(float x, float y) => Assert.Equal(0.5f, Noise.Perlin(x, y));

    [Fact]
    public void Perlin_noise_stays_in_the_unit_range_repeats_every_256_and_moves_smoothly()
    {
        // Inverted start values, so the first sample within 0 to 1 replaces both.
        float min = 1f, max = 0f;
        for (float x = -40f; x < 40f; x += 0.073f)
        {
            for (float y = -3f; y < 3f; y += 0.091f)
            {
                float v = Noise.Perlin(x, y);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // The tolerance is loose because adding 256 or 512 to a float coordinate rounds
                // away some of its low bits.
                MathAssert.Near(v, Noise.Perlin(x + 256f, y - 512f), 1e-3f);
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - v) < 0.01f, "a jump at " + x + ", " + y);
            }
        }
        // The sweep must also reach both outer quarters; a flat 0.5 would pass the other checks
        // here but fail this one.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
    }

    [Fact]
    public void Perlin_noise_of_nan_is_nan() => Assert.True(float.IsNaN(Noise.Perlin(float.NaN, 0f)));
}
