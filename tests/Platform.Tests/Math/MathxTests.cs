/*
 * Tests the scalar, angle and vector helpers of Mathx, mostly at the inputs where a plain formula
 * breaks down: zero lengths, equal ends, negative values, halves and angles across 360. Most cases
 * are single calls with values worked out by hand. SmoothDamp is different, because it keeps its
 * velocity in a ref argument between calls, so its test steps it through simulated time. Exact
 * equality is used where the result must be exact, and MathAssert.Near where rounding is expected.
 */
using System.Numerics;

namespace Platform.Tests;

public class MathxTests
{
    /// <summary>
    /// Reversed ends work as well: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide by zero,
    /// so the answer there is 0, even for a value far beyond them.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 100f, 0f)]
    public void InverseLerpClampsAndIsZeroForEqualEnds(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v));

    [Fact]
    public void LerpClampsAndLerpUnclampedExtrapolates()
    {
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathx.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, Mathx.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(new Vector3(2, 4, 6), Mathx.Lerp(Vector3.Zero, new Vector3(2, 4, 6), 5f));
        Assert.Equal(new Vector2(-2, -4), Mathx.LerpUnclamped(Vector2.Zero, new Vector2(2, 4), -1f));
        MathAssert.Near(Color.Gray, Mathx.Lerp(Color.Black, Color.White, 0.5f));
        // Black and white both have alpha 1, so alpha stays 1 while the other channels run on to
        // 2.
        MathAssert.Near(new Color(2, 2, 2, 1), Mathx.LerpUnclamped(Color.Black, Color.White, 2f));
    }

    /// <summary>
    /// The result lies in [0, length), for negative input too: -6 with length 5 needs two lengths
    /// added and gives 4. A length of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(-5f, 5f, 0f)]
    [InlineData(-6f, 5f, 4f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-0.0001f, 360f, 359.9999f)]
    public void RepeatWrapsIntoHalfOpenRange(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathx.Repeat(t, length), 1e-3f);

    /// <summary>
    /// The full cycle is twice the length. For length 2, time 3 is on the way back and gives 4 - 3
    /// = 1; time -1 is the same as 3 and gives 1 too.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-3f, 2f, 1f)]
    [InlineData(-2f, 2f, 2f)]
    [InlineData(5f, 0f, 0f)]
    public void PingPongBouncesForNegativeTimesToo(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathx.PingPong(t, length));

    /// <summary>
    /// Results lie in (-180, 180], so a half turn comes out as +180 whichever way the target is
    /// written. From 10 to 350 the raw 340 becomes -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-370f, 370f, 20f)]
    public void DeltaAngleTakesTheShortWay(float current, float target, float expected) =>
        MathAssert.Near(expected, Mathx.DeltaAngle(current, target), 1e-3f);

    [Fact]
    public void AngleHelpersWrapAroundThreeSixty()
    {
        // The result is not wrapped back: half of the 20 degree turn from 350 is 360, not 0.
        MathAssert.Near(360f, Mathx.LerpAngle(350f, 10f, 0.5f));
        MathAssert.Near(370f, Mathx.LerpAngle(350f, 10f, 5f)); // clamped t
        MathAssert.Near(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f));
        // A step larger than the remaining 20 degrees returns the target as given, 10 and not 370.
        MathAssert.Near(10f, Mathx.MoveTowardsAngle(350f, 10f, 30f));
    }

    /// <summary>
    /// Adding 0.5 and flooring would turn 2.5 into 3 and fail here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void RoundToIntSendsHalvesToEven(float f, int expected) => Assert.Equal(expected, Mathx.RoundToInt(f));

    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(2.5f, 2, 3)]
    [InlineData(-2f, -2, -2)]
    public void FloorAndCeil(float f, int floor, int ceil)
    {
        Assert.Equal(floor, Mathx.FloorToInt(f));
        Assert.Equal(ceil, Mathx.CeilToInt(f));
    }

    /// <summary>
    /// The % operator keeps the sign of the dividend, so -1 % 5 is -1 and has to be shifted up to
    /// 4. The sign of the modulus does not matter, and a modulus of 0 gives 0 where % would throw.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(-1, 5, 4)]
    [InlineData(-5, 5, 0)]
    [InlineData(-6, 5, 4)]
    [InlineData(0, 5, 0)]
    [InlineData(-1, -5, 4)]
    [InlineData(3, 0, 0)]
    [InlineData(int.MinValue, 7, 5)] // -2^31 = -306783379 * 7 + 5
    public void PositiveModuloInt(int a, int m, int expected) => Assert.Equal(expected, Mathx.PositiveModulo(a, m));

    [Theory]
    [InlineData(-30f, 360f, 330f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(-1e-9f, 360f, 0f)] // would round up to 360
    [InlineData(1f, 0f, 0f)]
    public void PositiveModuloFloatStaysBelowModulus(float a, float m, float expected)
    {
        float r = Mathx.PositiveModulo(a, m);
        MathAssert.Near(expected, r, 1e-3f);
        // No result can be below a modulus of 0, so that row is let off; the others must stay
        // strictly below.
        Assert.True(m == 0f || r < m);
    }

    [Fact]
    public void SignOfZeroIsOne()
    {
        Assert.Equal(1f, Mathx.Sign(0f));
        // Negative zero compares equal to zero, so it counts as positive too.
        Assert.Equal(1f, Mathx.Sign(-0f));
        Assert.Equal(-1f, Mathx.Sign(-0.001f));
    }

    [Fact]
    public void NormalizeSafeReturnsZeroBelowThreshold()
    {
        // The cut-off lies between the lengths tried here: 5e-6 still gives zero, 1e-4 is
        // normalised.
        Assert.Equal(Vector3.Zero, Mathx.NormalizeSafe(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Vector3.Zero, Mathx.NormalizeSafe(Vector3.Zero));
        Assert.Equal(Vector2.Zero, Mathx.NormalizeSafe(new Vector2(0, 5e-6f)));
        MathAssert.Near(Vector3.UnitY, Mathx.NormalizeSafe(new Vector3(0, 1e-4f, 0)));
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0), Mathx.NormalizeSafe(new Vector3(3, 4, 0)));
    }

    /// <summary>
    /// Vectors of length 1e-20 count as zero, as their squares all but vanish in float. Length 1e-6
    /// must still give a true angle, although NormalizeSafe already treats that length as zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, -Vector3.UnitX, 180f },
        { Vector3.UnitX, new Vector3(5, 0, 0), 0f },
        { Vector3.Zero, Vector3.UnitY, 0f },
        { Vector3.UnitY, Vector3.Zero, 0f },
        { Vector3.Zero, Vector3.Zero, 0f },
        { new Vector3(1e-20f, 0, 0), new Vector3(0, 1e-20f, 0), 0f },
        { new Vector3(1e-6f, 0, 0), new Vector3(0, 1e-6f, 0), 90f },
        { new Vector3(1, 1, 0), Vector3.UnitX, 45f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void AngleIsDefinedForZeroVectors(Vector3 a, Vector3 b, float expected)
    {
        float angle = Mathx.Angle(a, b);
        Assert.False(float.IsNaN(angle));
        MathAssert.Near(expected, angle, 1e-3f);
    }

    [Fact]
    public void SignedAngleFollowsTheLeftHandedConvention()
    {
        // forward to right about up is a positive turn (cross(up, forward) = right).
        MathAssert.Near(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
        MathAssert.Near(-90f, Mathx.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));
        // In 2D there is no axis to pass: a turn from +X to +Y is positive.
        MathAssert.Near(90f, Mathx.SignedAngle(Vector2.UnitX, Vector2.UnitY));
        MathAssert.Near(-90f, Mathx.SignedAngle(Vector2.UnitY, Vector2.UnitX));
    }

    [Fact]
    public void ApproximateEquality()
    {
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.True(Mathx.Approximately(0f, 0f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        // The vector tolerance lies between the two offsets tried: 5e-6 passes and 2e-5 does not.
        Assert.True(Mathx.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + 5e-6f)));
        Assert.False(Mathx.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + 2e-5f)));
        Assert.True(Mathx.Approximately(new Vector2(1, 2), new Vector2(1, 2)));
        var q = Rotations.Euler(10, 20, 30);
        // A quaternion and its negation describe the same rotation, so they must compare as equal
        // although all components differ.
        Assert.True(Mathx.Approximately(q, new Quaternion(-q.X, -q.Y, -q.Z, -q.W)));
        Assert.False(Mathx.Approximately(q, Rotations.Euler(10, 20, 31)));
    }

    [Fact]
    public void VectorHelpers()
    {
        // The normal has length 2, so the projection has to divide by its squared length;
        // otherwise y would not come out as 0. A zero normal returns the vector unchanged.
        Assert.Equal(new Vector3(1, 0, 1), Mathx.ProjectOnPlane(new Vector3(1, 5, 1), new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(1, 5, 1), Mathx.ProjectOnPlane(new Vector3(1, 5, 1), Vector3.Zero));
        Assert.Equal(new Vector3(1, 1, 0), Mathx.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        // Length 5 limited to 1 means scaling by 0.2. The next vector has length 0.5 and must come
        // back untouched.
        MathAssert.Near(new Vector3(0, 3, 4) * 0.2f, Mathx.ClampMagnitude(new Vector3(0, 3, 4), 1f));
        Assert.Equal(new Vector3(0, 0.3f, 0.4f), Mathx.ClampMagnitude(new Vector3(0, 0.3f, 0.4f), 1f));
        MathAssert.Near(new Vector3(0, 0, 2.5f), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2.5f));
        // Only 1 unit is left and the step is 2.5, so the result is the target itself and does not
        // run past it.
        Assert.Equal(new Vector3(0, 0, 10), Mathx.MoveTowards(new Vector3(0, 0, 9), new Vector3(0, 0, 10), 2.5f));
        Assert.Equal(4f, Mathx.MoveTowards(5f, 0f, 1f));
        Assert.Equal(0f, Mathx.MoveTowards(0.5f, 0f, 1f));
        MathAssert.Near(0.5f, Mathx.SmoothStep(0f, 1f, 0.5f));
        // 3 * 0.0625 - 2 * 0.015625 = 0.15625, the same easing as a smoothstep curve.
        MathAssert.Near(0.15625f, Mathx.SmoothStep(0f, 1f, 0.25f));
        Assert.Equal(1f, Mathx.SmoothStep(0f, 1f, 3f));
    }

    [Fact]
    public void SlerpOfVectorsKeepsArcAndBlendsLength()
    {
        var mid = Mathx.Slerp(Vector3.UnitX, new Vector3(0, 0, 3), 0.5f);
        // Direction and length are blended separately: lengths 1 and 3 give 2, and the 90 degree
        // arc gives 45.
        MathAssert.Near(2f, mid.Length());
        MathAssert.Near(45f, Mathx.Angle(mid, Vector3.UnitX), 1e-2f);
        // Opposite vectors define no single plane to turn in, so only length and perpendicularity
        // are checked, not a direction.
        var half = Mathx.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f); // opposite: any perpendicular
        MathAssert.Near(1f, half.Length());
        MathAssert.Near(0f, Vector3.Dot(half, Vector3.UnitX));
        MathAssert.Near(new Vector3(0, 0, 3), Mathx.Slerp(Vector3.UnitX, new Vector3(0, 0, 3), 7f)); // clamped
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershootAndRespectsMaxSpeed()
    {
        float x = 0f, v = 0f, prev = 0f;
        for (int i = 0; i < 300; i++)
        {
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            // Each step must neither pass the target nor move backwards; looking at the final
            // value alone would miss a swing in between.
            Assert.True(x <= 10f && x >= prev, $"step {i}: {x}");
            prev = x;
        }
        MathAssert.Near(10f, x, 1e-2f);

        x = 0f;
        // The velocity carries over between calls, so it is cleared to keep the first run from
        // influencing this one.
        v = 0f;
        for (int i = 0; i < 60; i++) x = Mathx.SmoothDamp(x, 1000f, ref v, 0.1f, 5f, 1f / 60f);
        // Sixty steps of 1/60 s at 5 units/s cover at most 5 units; the lower bound leaves room
        // for the start from rest.
        Assert.InRange(x, 4f, 5.01f); // one second at no more than 5 units/s

        // v still holds the speed from the loop above, so it is the zero time step that keeps the
        // value at 3.
        Assert.Equal(3f, Mathx.SmoothDamp(3f, 10f, ref v, 0.3f, 1f, 0f)); // no time, no motion

        var p = Vector3.Zero;
        var pv = Vector3.Zero;
        var goal = new Vector3(3, 0, -4);
        for (int i = 0; i < 600; i++)
        {
            p = Mathx.SmoothDamp(p, goal, ref pv, 0.2f, float.PositiveInfinity, 1f / 60f);
            // Motion starts at the origin, so goal is also the direction of travel. A negative dot
            // product would mean the point had gone past; the small margin absorbs rounding.
            Assert.True(Vector3.Dot(goal - p, goal) >= -1e-4f, "overshot");
        }
        MathAssert.Near(goal, p, 1e-3f);
    }
}
