/*
 * Builds, converts and compares quaternions using degrees at the interface and radians inside.
 * Inputs are normalised where the formulas need unit length, and near-zero vectors give the
 * identity in place of a division by zero. The Euler builder and its inverse must agree on the
 * same order of axes, and stepping towards a target relies on the angle measurement. The methods
 * keep no state.
 */
using System.Numerics;

namespace Platform;

/// <summary>Quaternion helpers in the engine's convention: left-handed, y up, Euler degrees applied z, then x, then y.</summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // In a quaternion product the right-hand factor acts first, so this applies z, then x,
        // then y. ToEuler takes its matrix terms from this order; changing one means changing the
        // other.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix terms below are only correct for a unit quaternion.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // This rotation-matrix term equals minus the sine of the x angle.
        float r12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        // Beyond this limit, at about 89.74 degrees of x rotation, the terms used for y and z
        // shrink towards zero and their angles become unreliable.
        if (MathF.Abs(r12) < 0.99999f)
        {
            ex = MathF.Asin(-r12);
            float r10 = 2f * (x * y + w * z), r11 = 1f - 2f * (x * x + z * z);
            float r02 = 2f * (x * z + w * y), r22 = 1f - 2f * (x * x + y * y);
            // Both arguments carry the same positive factor, the cosine of x, which cancels in
            // Atan2.
            ez = MathF.Atan2(r10, r11);
            ey = MathF.Atan2(r02, r22);
        }
        else
        {
            // With x at plus or minus 90 degrees, y and z turn about the same line and only their
            // combination can be recovered. It all goes into y: Euler(90, 30, 10) comes back as
            // about (90, 20, 0).
            ex = r12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            float r20 = 2f * (x * z - w * y), r00 = 1f - 2f * (y * y + z * z);
            ey = MathF.Atan2(-r20, r00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        // The remainder keeps the sign of its input, so -90 stays -90 and becomes 270 on the next
        // line.
        float r = deg % 360f;
        if (r < 0) r += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself, which lies outside the
        // promised range; values this close count as 0.
        if (r >= 359.9999f) r = 0f;
        return MathF.Abs(r) < 1e-4f ? 0f : r;
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/>; identity for a zero forward.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        // Up cross forward gives right here: +y cross +z is +x. Swapping the operands would mirror
        // the basis.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        // Needs no normalising, as f and r are perpendicular unit vectors. The result is the given
        // up made square to forward.
        var u = Vector3.Cross(f, r);
        // System.Numerics transforms row vectors, so the rows are the images of the x, y and z
        // axes.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Gives the shortest turn that takes one direction onto the other; the lengths do not matter.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions have a zero cross product and no unique axis, so any
            // perpendicular one serves for the half turn. If the vector lies along x, the first
            // cross product vanishes and y is tried.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product and 1 + cosine are in the proportions of a half-angle quaternion, so
        // normalising finishes the job. From +x to +y gives (0, 0, 1, 1), a 90-degree turn about
        // z.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>
    /// The axis may have any length, as it is normalised first; a near-zero axis gives the
    /// identity.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. The cap at 1 stops rounding
        // from making Acos return NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Rotations less than about 0.16 degrees apart report exactly 0.
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero, and also snaps to the target once Angle reports 0.
        if (angle < 1e-6f) return to;
        // The cap prevents overshoot: 90 degrees apart with a step of 30 gives a fraction of 1/3,
        // and a step of 120 gives 1.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
