/*
 * Checks the Noise class from the outside in: known values and the overall range of Evaluate, then
 * the seeded table behind it, then the small arithmetic helpers. A seed only shuffles the lookup
 * table, so equal tables must give equal noise and different ones another field. The expected
 * values for seed 0 tie the results down to four decimals, and any change to the tables or the
 * arithmetic shows up there first.
 */
using System.Numerics;

namespace Geometry.Tests;

public class NoiseTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0.1f, 0.2f, 0.3f, 0.6359f)]
    [InlineData(1.5f, -2.25f, 3.75f, -0.5694f)]
    public void Seed_0_gives_the_known_values(float x, float y, float z, float expected)
    {
        var point = new Vector3(x, y, z);
        Assert.Equal(expected, new Noise().Evaluate(point), 4);
        // The constructor without arguments is the same as seed 0.
        Assert.Equal(new Noise().Evaluate(point), new Noise(0).Evaluate(point));
    }

    [Fact]
    public void Values_stay_within_about_minus_one_to_one_and_vary_smoothly()
    {
        var noise = new Noise(12345);
        // A fixed seed makes the 20000 sample points the same in each run.
        var random = new Random(7);
        float min = 0f, max = 0f;
        for (int i = 0; i < 20000; i++)
        {
            var p = new Vector3((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 40f - 20f);
            float v = noise.Evaluate(p);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            // A step of a thousandth of a unit changes the value by little: no jumps at cell borders.
            Assert.True(MathF.Abs(noise.Evaluate(p + new Vector3(1e-3f)) - v) < 0.05f);
        }
        // Both ends are bounded: the outer limit allows a little overshoot, and the inner one
        // fails a field that is nearly flat.
        Assert.InRange(min, -1.01f, -0.5f);
        Assert.InRange(max, 0.5f, 1.01f);
    }

    /// <summary>
    /// Whole numbers below zero also step down: −2.0 truncates to −2 and then gives −3.
    /// </summary>
    [Theory]
    [InlineData(-2.0, -3)]
    [InlineData(-0.5, -1)]
    [InlineData(0.0, 0)]
    [InlineData(0.999, 0)]
    [InlineData(2.0, 2)]
    [InlineData(-1e-9, -1)]
    public void FastFloor_truncates_and_steps_down_below_zero(double x, int expected) =>
        Assert.Equal(expected, Noise.FastFloor(x));

    /// <summary>
    /// Only the XOR of the seed's four bytes matters: 256 has the bytes 0, 1, 0, 0 and so acts like
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0x01010101)]
    [InlineData(0, -1)] // four bytes of 0xFF
    [InlineData(0, 0x7F7F7F7F)]
    [InlineData(1, 256)]
    [InlineData(1, 65536)]
    [InlineData(3, 0x00000300 | 0x00010000 | 0x01000000)] // 3 ^ 1 ^ 1
    public void Seeds_whose_bytes_XOR_alike_give_the_same_table(int seed, int other)
    {
        Assert.Equal(new Noise(seed).Table.ToArray(), new Noise(other).Table.ToArray());
        var p = new Vector3(0.3f, -1.7f, 2.2f);
        Assert.Equal(new Noise(seed).Evaluate(p), new Noise(other).Evaluate(p));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12345)]
    [InlineData(int.MinValue)]
    public void Every_table_is_a_permutation_written_twice(int seed)
    {
        var table = new Noise(seed).Table.ToArray();
        Assert.Equal(512, table.Length);
        // The second half repeats the first, so the sum of two byte values, at most 510, is a
        // valid index without wrapping.
        Assert.Equal(table[..256], table[256..]);
        var sorted = table[..256];
        Array.Sort(sorted);
        Assert.Equal(Enumerable.Range(0, 256), sorted);
    }

    [Fact]
    public void The_source_table_starts_as_known_and_a_seed_changes_the_field()
    {
        Assert.Equal(new[] { 151, 160, 137, 91, 90, 15 }, Noise.Source[..6]);
        Assert.Equal(12, Noise.Grad3.Length);
        Assert.Equal(new[] { 0, -1, -1 }, Noise.Grad3[11]);
        Assert.NotEqual(new Noise(0).Table.ToArray(), new Noise(1).Table.ToArray());
        var p = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.NotEqual(new Noise(0).Evaluate(p), new Noise(1).Evaluate(p));

        var noise = new Noise(1);
        // Reseeding starts from the source table again, not from the current one, so seed 0 gives
        // its usual value.
        noise.Randomize(0);
        Assert.Equal(0.6359f, noise.Evaluate(p), 4);
    }

    [Fact]
    public void UnpackLittleUint32_writes_least_significant_first_and_grows_a_short_buffer()
    {
        var buffer = new byte[1];
        var result = Noise.UnpackLittleUint32(0x12345678, ref buffer);
        // The one-byte array is replaced through the ref parameter, and the result is that new
        // array.
        Assert.Same(buffer, result);
        Assert.Equal(new byte[] { 0x78, 0x56, 0x34, 0x12 }, buffer);

        var longer = new byte[6];
        Assert.Same(longer, Noise.UnpackLittleUint32(-2, ref longer));
        // A buffer that is long enough is kept, and the bytes after the fourth stay untouched.
        Assert.Equal(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0, 0 }, longer);
    }

    [Fact]
    public void Dot_adds_the_products_of_as_many_components_as_given()
    {
        // The shorter overloads ignore the remaining components: −3.5, then −6.5, then −5.5. These
        // values are exact in binary, so no tolerance is needed.
        var g = new[] { 1, -2, 3, 4 };
        Assert.Equal(1 * 0.5 - 2 * 2.0, Noise.Dot(g, 0.5, 2.0));
        Assert.Equal(1 * 0.5 - 2 * 2.0 + 3 * -1.0, Noise.Dot(g, 0.5, 2.0, -1.0));
        Assert.Equal(1 * 0.5 - 2 * 2.0 + 3 * -1.0 + 4 * 0.25, Noise.Dot(g, 0.5, 2.0, -1.0, 0.25));
    }
}
