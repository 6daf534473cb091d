/*
 * Checks the Rotations helpers for Euler angles in degrees, look and from-to rotations, and angle
 * steps. Most tests build a quaternion, then either read its angles back or apply it to a vector,
 * because a rotation can have several Euler triples and quaternions q and -q turn alike. Angles
 * are compared directly only where the expected reading is unique; at gimbal lock the rebuilt
 * rotation is compared instead.
 */
using System.Numerics;

namespace Platform.Tests;

public class RotationsTests
{
    /// <summary>
    /// Each x here lies in 0 to 80 or 280 to 350, inside the pitch range that ToEuler reports, so
    /// the same three numbers must come back. An x such as 180 would return as a different triple.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0, 0, 0 },
        { 30, 0, 0 },
        { 0, 45, 0 },
        { 0, 0, 60 },
        { 10, 20, 30 },
        { 45, 135, 225 },
        { 300, 200, 100 },
        { 350, 359, 1 },
        { 80, 270, 15 },
        { 280, 90, 330 },
        { 0, 180, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void EulerRoundTripsAndReadsBackInZeroTo360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // The upper limit sits just under 360, so a full turn must be reported as 0.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        MathAssert.Near(new Vector3(x, y, z), e, 2e-2f);
        MathAssert.SameRotation(q, Rotations.Euler(e));
    }

    /// <summary>
    /// Negative angles gain a turn (-30 reads as 330) and larger ones lose whole turns (370 reads
    /// as 10).
    /// </summary>
    [Theory]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(370, 720, -360, 10, 0, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)] // the same rotation, read with x in [-90, 90]
    public void EulerReadsEquivalentAnglesBackNormalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        MathAssert.Near(new Vector3(ex, ey, ez), e, 2e-2f);
    }

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(270, 0, 0)]
    [InlineData(90, 30, 40)]
    [InlineData(270, 200, 10)]
    [InlineData(89.9f, 10, 20)]
    public void GimbalLockStillReproducesTheRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // At x = 90 or 270 the y and z turns share one axis, so many y and z pairs give the same
        // rotation. Only the range and the rebuilt rotation can be checked.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        MathAssert.SameRotation(q, Rotations.Euler(e));
    }

    public static TheoryData<Vector3, Vector3, Vector3> Mappings => new()
    {
        // angles, vector, rotated vector
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch down
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // yaw right
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },   // roll
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY }, // x before y
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },  // z before x
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },  // z before y
    };

    /// <summary>
    /// Example: for angles (90, 0, 90), z first turns X to Y, then x turns Y to Z. The reverse
    /// order would leave X unchanged by x and end at Y, so the row tells the orders apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mappings))]
    public void EulerAppliesZThenXThenY(Vector3 angles, Vector3 v, Vector3 expected) =>
        MathAssert.Near(expected, Vector3.Transform(v, Rotations.Euler(angles)));

    [Fact]
    public void LookRotationPointsForwardAndIsIdentityForZero()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // A direction this short counts as zero, because normalising it would give an arbitrary
        // heading.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(1e-9f, 0, 0)));
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        MathAssert.Near(new Vector3(0, 45, 0), Rotations.ToEuler(q), 1e-2f);
        var up = Rotations.LookRotation(Vector3.UnitY); // parallel to up: still looks along it
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
    }

    [Fact]
    public void FromToAndAngleAxis()
    {
        var q = Rotations.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Opposite vectors have a zero cross product and so no unique turning axis. The test
        // accepts any half turn that maps one onto the other.
        var flip = Rotations.FromToRotation(Vector3.UnitX, -Vector3.UnitX);
        MathAssert.Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, flip));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
        MathAssert.SameRotation(Rotations.Euler(0, 30, 0), Rotations.AngleAxis(30, Vector3.UnitY));
        MathAssert.Near(30f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 30, 0)), 1e-2f);
        // The target is 90 degrees away, so the 30 degree limit decides the step.
        var step = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0, 90, 0), 30f);
        MathAssert.Near(30f, Rotations.Angle(Quaternion.Identity, step), 1e-2f);
    }
}
