/*
 * Checks EngineRandom, which wraps a System.Random or a seed, and the static Rng that forwards to
 * the running runtime. Range ends are tested with a rigged source that yields only its extremes,
 * while distribution and shape are tested with fixed seeds, so results repeat from run to run. The
 * Rng test needs a live HeadlessFixture; the others construct their generators directly.
 */
using System.Numerics;
using Testing;

namespace Platform.Tests;

public class RandomTests
{
    /// <summary>Draws the smallest or the largest value every time.</summary>
    private sealed class ExtremeSource : System.Random
    {
        /// <summary>
        /// Switches both overrides between their lowest and highest result; it may be flipped while
        /// a generator is using the source.
        /// </summary>
        public bool High;
        public override int Next(int minValue, int maxValue) => High ? maxValue - 1 : minValue;
        /// <summary>
        /// The high value is the largest double below 1. It rounds to 1 as a float, which lets a
        /// float range reach its maximum.
        /// </summary>
        public override double NextDouble() => High ? 1.0 - 1e-16 : 0.0;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 7.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1e6f, 1e6f + 64f)]
    public void FloatRangesIncludeBothEnds(float min, float max)
    {
        var src = new ExtremeSource();
        var rng = new EngineRandom(src);
        Assert.Equal(min, rng.Range(min, max));
        Assert.Equal(0f, rng.Value);
        src.High = true;
        Assert.Equal(max, rng.Range(min, max));
        Assert.Equal(1f, rng.Value);
    }

    [Fact]
    public void IntRangesExcludeTheMaximumAndGiveMinForEqualEnds()
    {
        var src = new ExtremeSource { High = true };
        Assert.Equal(9, new EngineRandom(src).Range(0, 10));
        // With High set, Next(4, 4) would return 3, so expecting 4 means Range must not pass that
        // result on for equal ends.
        Assert.Equal(4, new EngineRandom(src).Range(4, 4));

        var rng = new EngineRandom(7);
        var seen = new bool[5];
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(3, 8);
            Assert.InRange(v, 3, 7);
            seen[v - 3] = true;
            Assert.Equal(-2, rng.Range(-2, -2));
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void ManySeededFloatSamplesStayInsideAndSpanTheRange()
    {
        var rng = new EngineRandom(42);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // About 40 of the 20000 samples should land in each outer 0.01 of this 5-wide range, so
        // missing an end by chance is very unlikely.
        Assert.True(lo < -1.99f && hi > 2.99f, $"{lo} .. {hi}");
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new EngineRandom(99);
        var b = new EngineRandom(5);
        // Reseeding must discard everything seed 5 set up. The loop then draws in the same order
        // from both, since each draw advances the sequence.
        b.InitState(99);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
            Assert.Equal(a.Rotation, b.Rotation);
        }
    }

    [Fact]
    public void GeometricSamplesHaveTheirShapes()
    {
        var rng = new EngineRandom(3);
        var sum = Vector3.Zero;
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(rng.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(rng.InsideUnitCircle.LengthSquared() <= 1f);
            var on = rng.OnUnitSphere;
            MathAssert.Near(1f, on.Length());
            sum += on;
            var q = rng.Rotation;
            MathAssert.Near(1f, q.Length());
            var c = rng.ColorHSV(0f, 1f, 0.5f, 1f, 0.5f, 1f);
            Assert.Equal(1f, c.A);
            // The largest colour component equals the HSV value, which is drawn from 0.5 to 1; the
            // small slack covers rounding.
            Assert.True(c.MaxColorComponent >= 0.5f - 1e-5f);
        }
        // The mean of 2000 even directions has a length near 1/sqrt(2000), about 0.022, so 0.1
        // leaves ample room.
        Assert.True((sum / 2000f).Length() < 0.1f, "on-sphere samples are lopsided");
    }

    [Fact]
    public void RngReachesTheRunningRuntime()
    {
        using var f = new HeadlessFixture(seed: 1);
        Rng.InitState(11);
        float a = Rng.Value;
        int b = Rng.Range(0, 1000);
        Rng.InitState(11);
        Assert.Equal(a, Rng.Value);
        Assert.Equal(b, Rng.Range(0, 1000));
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.InRange(Rng.Range(2f, 2.5f), 2f, 2.5f);
    }
}
